/*
 * Follows the voice bundle of the current language from the streaming assets, through a wait for a
 * connection, to the report that none was found. The constructor lays out bundles for it, ru and
 * fr; German has none, which makes it the language for the fallback cases. A test sets the
 * language, calls Initialize and steps frames, as loading finishes on the engine's loop. Outcomes
 * are read from AudioBundle, the state machines' global variable and the recorded log.
 */
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Zoriri.SoundLoader.Tests;

public sealed class AudioAssetBundlePivraTests : IDisposable
{
    private readonly SoundWorld world = new();
    private readonly LogRecorder log = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces the
    /// context; Dispose puts it back.
    /// </summary>
    private readonly System.Threading.SynchronizationContext? testContext = System.Threading.SynchronizationContext.Current;

    public AudioAssetBundlePivraTests()
    {
        // The loads start from this thread as from the main thread: their continuations must come back
        // through the engine's loop, not through the test framework's context on another thread.
        System.Threading.SynchronizationContext.SetSynchronizationContext(Engine.Async.MainLoopContext.Instance);
        // Not "en": the audio-loader tests download an "en" bundle that may still arrive late.
        foreach (var lang in new[] { "it", "ru", "fr" })
            world.Bundle("StreamingAssets/AssetBundles/" + lang, lang, $"assets/sounds/{lang}/voiceprompt/bravo.wav");
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose()
    {
        System.Threading.SynchronizationContext.SetSynchronizationContext(testContext);
        Application.ReachabilityOverride = null;
        log.Dispose();
        world.Dispose();
    }

    private static object? StateMachineBundle => FsmVariables.Global.Find(SoundLoaderExtensions.BundleVariable)?.RawValue;

    /// <summary>
    /// True as long as no "res == null" warning has been logged. That warning marks a load that ran
    /// to its end without a bundle.
    /// </summary>
    private bool NoBundleWarning => !log.Has(LogLevel.Warning, "res == null");

    [Fact]
    public void The_language_bundle_loads_from_the_streaming_assets_without_holding_up_the_frame()
    {
        world.Language(VorlinAppUILang.it);

        AudioAssetBundlePivra.Initialize();
        // Still null straight after Initialize: the load must not complete inside the call.
        Assert.Null(AudioAssetBundlePivra.AudioBundle);

        world.StepUntil(() => AudioAssetBundlePivra.AudioBundle is not null);
        var bundle = AudioAssetBundlePivra.AudioBundle!;
        Assert.Equal("it", bundle.Name);
        Assert.True(AudioAssetBundlePivra.LoadedFromStreamingAssets);
        Assert.Same(bundle, StateMachineBundle);
        // The fixture names clip files after the bundle and an index, so "it0" is the first asset
        // of bundle it. The upper-case path also shows that lookup ignores case, as the manifest
        // is in lower case.
        Assert.Equal("it0", SoundLoader.GetAudioClip("IT/VoicePrompt/BRAVO")?.Name);
    }

    [Fact]
    public void Two_language_changes_in_quick_succession_load_only_the_last_language()
    {
        var app = world.Language(VorlinAppUILang.it);
        AudioAssetBundlePivra.Initialize();
        world.StepUntil(() => AudioAssetBundlePivra.AudioBundle is not null);

        app.currentLang = VorlinAppUILang.ru;
        world.Host.StepSeconds(0.2f);
        app.currentLang = VorlinAppUILang.fr;
        world.Host.StepSeconds(0.45f);
        // The ru change is now 0.65 s old and the fr change 0.45 s, and the Italian bundle must
        // still be in place.
        Assert.Equal("it", AudioAssetBundlePivra.AudioBundle?.Name);

        world.StepUntil(() => AudioAssetBundlePivra.AudioBundle?.Name == "fr");
        // Checked once fr has arrived: the skipped language must not have a loaded bundle.
        Assert.Null(AssetBundle.GetLoaded("ru"));
        // The streaming bundle of the language left is unloaded.
        Assert.Null(AssetBundle.GetLoaded("it"));
        Assert.Equal("fr0", SoundLoader.GetAudioClip("FR/VoicePrompt/BRAVO")?.Name);
    }

    [Fact]
    public void Without_a_streaming_bundle_the_load_waits_for_a_connection_and_a_language_change_cancels_that_wait()
    {
        var app = world.Language(VorlinAppUILang.de);
        // Set before Initialize, so the German load finds neither a streaming bundle nor a
        // connection and has to wait.
        Application.ReachabilityOverride = NetworkReachability.NotReachable;

        AudioAssetBundlePivra.Initialize();
        world.Host.Step(30);
        Assert.True(log.Has(LogLevel.Warning, "streamingAssetsPath"));
        Assert.Null(StateMachineBundle);
        Assert.True(NoBundleWarning);

        app.currentLang = VorlinAppUILang.ru;
        world.StepUntil(() => AudioAssetBundlePivra.AudioBundle?.Name == "ru");
        // Going online would release the German wait if it were still alive, and its failure would
        // log the warning. Ten frames without it show that the language change ended the wait.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        world.Host.Step(10);
        Assert.True(NoBundleWarning);
    }

    [Fact]
    public void Once_online_a_language_without_any_bundle_is_asked_of_the_download_and_reported_missing()
    {
        world.Language(VorlinAppUILang.de);
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        AudioAssetBundlePivra.Initialize();
        world.Host.Step(5);
        Assert.True(NoBundleWarning);

        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        world.Host.Step(2);

        // The same German wait, this time not cancelled, goes on within two frames of the
        // connection returning and reports the missing bundle.
        Assert.False(NoBundleWarning);
        Assert.Null(AudioAssetBundlePivra.AudioBundle);
    }

    [Fact]
    public void A_language_whose_voices_are_built_in_needs_no_bundle_and_says_nothing()
    {
        // Written before Language, which makes the folder the engine's content; Resources would
        // not see a file added later.
        world.Wav("Resources/Sounds/DE/VoicePrompt/Bravo.wav");
        world.Language(VorlinAppUILang.de);

        AudioAssetBundlePivra.Initialize();
        world.Host.Step(30);

        Assert.Null(AudioAssetBundlePivra.AudioBundle);
        Assert.Null(StateMachineBundle);
        Assert.Empty(log.Lines.FindAll(l => l.Level >= LogLevel.Warning));
        // The clip bears the file's own name, not an indexed one such as "de0", so it came from
        // the built-in resources.
        Assert.Equal("Bravo", SoundLoader.GetAudioClip("DE/VoicePrompt/Bravo")?.Name);
    }
}
