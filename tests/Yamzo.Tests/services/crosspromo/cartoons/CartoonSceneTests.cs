/*
 * The shipped scene is run whole: the constructor points the engine at the shipped content, names
 * the installer for the project container and copies the published bundle to where the provider
 * looks for it. Only then may a test load "CARTOON", which reads all of this. Tests find the
 * scene's objects by name, step frames and act through the toggle or the back button. The paths,
 * the identifier and the hash setting are static, so Dispose puts them back for the tests that
 * follow.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.CrossPromotion.Cartoons.Tests;

/// <summary>The shipped "CARTOON" scene over the shipped scenario bundle, put on the device as its download would.</summary>
public sealed class CartoonSceneTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this and the next field still hold
    /// the values from before the constructor changes the content path.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;
    private readonly string previousIdentifier = Application.Identifier;
    private readonly string content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
    private readonly CartoonBundleProvider provider = new(new Tiko.ToolKit.Configuration.AssetProvider());

    public CartoonSceneTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600) { RecordDraws = false };
        // The installer is given by its full type name, not as an object, and has to be set before
        // the first scene is loaded.
        Engine.Injection.ProjectContext.InstallerNames = new() { typeof(CartoonSceneProject).FullName! };
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = AssetBundle.ScenesOver(new ContentSceneSource(content));
        // The published bundle, where the download keeps it.
        Directory.CreateDirectory(Path.GetDirectoryName(provider.assetPath)!);
        File.Copy(Path.Combine(content, "Cartoons", "app-files", "release", "zuv-yamzo4", "apple", CartoonBundleProvider.BundleName), provider.assetPath, true);
    }

    public void Dispose()
    {
        DesktopSettings.Override(CartoonBundleProvider.Sha256Setting, (string?)null);
        Application.ContentPath = previousContent;
        Application.Identifier = previousIdentifier;
        host.Dispose();
    }

    /// <summary>
    /// Takes the first object of that name, or null if there is none; the refusal test relies on
    /// that null to show that nothing was loaded.
    /// </summary>
    private static SceneObject? Find(string name) => SceneObjects.ByName(name).FirstOrDefault();

    [Fact]
    public void The_published_bundle_plays_its_foods_to_the_end_pauses_and_resumes()
    {
        // The hash the settings file ships with is the committed bundle's (the packing tool writes both).
        Assert.True(provider.HasCartoon());
        SceneManager.LoadScene("CARTOON");
        // The friends speak in the application's language.
        Tiko.ToolKit.State.AppState.Instance = Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        host.Step(2);
        var player = Find(Cartoon.Video)!.GetComponent<Tiko.ToolKit.Scenario.ScenarioPlayer>()!;
        var banana = Find("Banana")!.GetComponent<SpriteRenderer>()!;
        var track = Find("Track")!.GetComponent<AudioSource>()!;
        var toggle = Find("Toggle")!.GetComponent<ToggleButton>()!;
        Assert.True(player.IsPlaying());
        Assert.True(track.IsPlaying);
        Assert.False(banana.Enabled);
        // The banana starts hidden and is shown by the scenario, so its appearing within 600
        // frames proves that the scenario really advances.
        host.StepUntil(() => banana.Enabled, 600);
        Assert.True(banana.Enabled);

        // Pausing sets the game's time scale to 0 and pauses the sound track as well; the "Play"
        // sign then offers the way back.
        toggle.Press();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(track.IsPaused);
        Assert.True(Find("Play")!.ActiveSelf);
        toggle.Press();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(track.IsPaused);

        var cartoon = Find("Cartoon")!.GetComponent<CartoonScene>()!.Cartoon!;
        bool finished = false;
        cartoon.OnFinish += () => finished = true;
        // Allows up to 60 * 120 = 7200 frames for the whole scenario; the assertion after it tells
        // a finished cartoon from a used-up limit.
        host.StepUntil(() => finished, 60 * 120);
        Assert.True(finished);
    }

    [Fact]
    public void Leaving_during_the_pause_stops_the_scenario_and_lets_time_and_the_sound_track_go_on()
    {
        // The back button stops the cartoon only in the edition with this identifier; under the
        // other one the pause would stay.
        Application.Identifier = "com.yamzo.vesk";
        SceneManager.LoadScene("CARTOON");
        host.Step(2);
        var player = Find(Cartoon.Video)!.GetComponent<Tiko.ToolKit.Scenario.ScenarioPlayer>()!;
        var track = Find("Track")!.GetComponent<AudioSource>()!;
        Find("Toggle")!.GetComponent<ToggleButton>()!.Press();
        Assert.True(track.IsPaused);

        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.BackClicked();
        // Time and sound go on within the back click itself, while the player needs further frames
        // before it reports that it has stopped.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(track.IsPaused);
        // The stopped scenario's threads end on their next step.
        host.StepUntil(() => !player.IsPlaying(), 300);
        Assert.False(player.IsPlaying());
    }

    /// <summary>
    /// The first value only labels the case. A well-formed hash that is not the bundle's and a
    /// setting without any hash must end alike: no bundle loaded and a single warning.
    /// </summary>
    [Theory]
    [InlineData("wrong", "0000000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("missing", "")]
    public void Without_the_matching_hash_nothing_in_the_bundle_is_loaded_and_one_warning_says_so(string _, string sha256)
    {
        // Set before the scene is loaded, because the bundle is judged when the scene starts.
        DesktopSettings.Override(CartoonBundleProvider.Sha256Setting, sha256);
        using var logs = new global::Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        SceneManager.LoadScene("CARTOON");
        host.Step(3);
        Assert.Null(Find(Cartoon.Video));
        Assert.Null(Find("Banana"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(1f, Time.TimeScale);
        // The toggle has nothing to pause: the game's time is not stopped for nothing.
        Find("Toggle")!.GetComponent<ToggleButton>()!.Press();
        Assert.Equal(1f, Time.TimeScale);
        var warnings = logs.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text).ToList();
        Assert.Single(warnings);
        Assert.Contains("SHA-256", warnings[0], StringComparison.Ordinal);
        Assert.False(provider.HasCartoon());
    }
}

/// <summary>What the program's container gives the cartoon scene: the asset provider and the fanfares.</summary>
public sealed class CartoonSceneProject : Engine.Injection.Installer
{
    public override void InstallBindings()
    {
        Container.Bind<Tiko.ToolKit.Configuration.IAssetProvider>().To<Tiko.ToolKit.Configuration.AssetProvider>().AsSingle();
        // Binds the controller's interfaces and its own type to one shared instance, so whichever
        // of them a class asks for, it gets the same fanfares.
        Container.BindInterfacesAndSelfTo<Zoriri.Total_fanfares_controller>().AsSingle();
    }
}
