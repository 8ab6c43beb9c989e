// Keeps the current language's voice bundle loaded: from the streaming assets when they hold it
// (read in the background, waited for at most 1 s of real time, so the frame never stalls), else
// downloaded through the audio-bundle loader once the device is online, unless the language's voices
// are built into the resources, which serve every sound lookup without a bundle. A language change loads
// again after 500 ms, only when the language is still the one that was chosen; a new load
// cancels the previous one, whose late results are dropped.
using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Engine.Async;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Storage;

namespace Zoriri.SoundLoader;

public static class AudioAssetBundlePivra
{
    public const string myColor = "<color=red>Bundle: </color>: ";
    public const float StreamingWaitSeconds = 1.0f;
    public const int LanguageChangeDelayMs = 500;
    public const int DownloadAttempts = 120;
    public const float DownloadAttemptsDelay = 5f;

    private static readonly ILog log = LogFactory.Create(typeof(AudioAssetBundlePivra), null);
    private static readonly LanguageChangedEventHandler languageChanged = OnLanguageChanged;

    private static AssetBundle? audioBundle;
    private static bool loadedFromStreamingAssets;

    static AudioAssetBundlePivra()
    {
        EngineLoop.AddResetAction(static () =>
        {
            CancellationTokenSource?.Cancel();
            CancellationTokenSource = null;
            audioBundle = null;
            loadedFromStreamingAssets = false;
        });
    }

    public static CancellationTokenSource? CancellationTokenSource { get; private set; }

    /// <summary>The current language's voice bundle; null while a load runs and after a failed one.</summary>
    public static AssetBundle? AudioBundle
    {
        get => audioBundle.IsAlive() ? audioBundle : null;
        set => audioBundle = value;
    }

    /// <summary>The bundle came from the streaming assets (and is unloaded before the next load).</summary>
    public static bool LoadedFromStreamingAssets => loadedFromStreamingAssets;

    /// <summary>Starts loading the current language's bundle and reloads it on every language change.</summary>
    public static void Initialize()
    {
        GameLanguageGlobal.Follow(SoundLoaderState.AppState);
        var token = Renew();
        Load(token).Forget();
        // Each call subscribes once more, as callers of the start-up expect.
        SoundLoaderState.AppState.AppLanguageChanged += languageChanged;
    }

    private static CancellationToken Renew()
    {
        CancellationTokenSource?.Cancel();
        CancellationTokenSource = new CancellationTokenSource();
        return CancellationTokenSource.Token;
    }

    private static void OnLanguageChanged(LanguageChangedEventArgs args) => ReloadAfterDelay(args.CurrentLanguage).Forget();

    private static async Task ReloadAfterDelay(Tiko.ToolKit.VorlinAppUILang chosen)
    {
        await Frames.Seconds(LanguageChangeDelayMs / 1000f, unscaled: true);
        if (SoundLoaderState.CurrentLang != chosen) return;
        await Load(Renew());
    }

    private static async Task Load(CancellationToken token)
    {
        if (loadedFromStreamingAssets && audioBundle.IsAlive()) audioBundle!.Unload(false);
        audioBundle = null;
        string name = SoundLoaderState.CurrentLangStr.ToLowerInvariant();
        string path = Application.StreamingAssetsPath + "/AssetBundles/" + name;

        var (fromStreaming, readHere) = await ReadStreamingBundle(name, path, token);
        if (token.IsCancellationRequested)
        {
            // A newer load runs: a bundle read here is let go unless that load already took it.
            if (readHere && fromStreaming.IsAlive() && !ReferenceEquals(fromStreaming, audioBundle)) fromStreaming!.Unload(false);
            return;
        }
        if (fromStreaming is not null)
        {
            audioBundle = fromStreaming;
            loadedFromStreamingAssets = true;
        }
        HandToStateMachines(audioBundle);
        if (audioBundle is not null) return;
        if (VoicesBuiltIn(name))
        {
            // Every sound lookup finds the built-in clips when no bundle is there: nothing to fetch.
            log.Debug("{0}the voices of '{1}' are built in; no bundle is needed", myColor, name);
            return;
        }

        loadedFromStreamingAssets = false;
        try
        {
            while (Application.InternetReachability == NetworkReachability.NotReachable) await Frames.NextFrame(token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        try
        {
            var download = AudioLoader.GetAssetBundle(name, DownloadAttempts, DownloadAttemptsDelay);
            if (download is null) Completed(null, token);
            else if (download.isDone) Completed(download, token);
            else download.OnComplited += d => Completed(d, token);
        }
        catch (Exception e)
        {
            log.Error(e, myColor + e.Message);
        }
    }

    /// <summary>The bundle from the streaming assets (null when absent, failed or not there within the wait), and whether this call read it.</summary>
    private static async Task<(AssetBundle? bundle, bool readHere)> ReadStreamingBundle(string name, string path, CancellationToken token)
    {
        if (AssetBundle.GetLoaded(name) is { } loaded && loaded.IsAlive()) return (loaded, false);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            if (!VoicesBuiltIn(name)) log.Warning("{0} streamingAssetsPath {1} : {2}", myColor, path, "no bundle file or folder");
            return (null, false);
        }
        var request = AssetBundle.LoadFromFileAsync(path);
        double end = Application.RealClockSeconds + StreamingWaitSeconds;
        while (!request.IsDone && Application.RealClockSeconds < end && !token.IsCancellationRequested)
        {
            try { await Frames.NextFrame(token); }
            catch (OperationCanceledException) { break; }
        }
        if (!request.IsDone)
        {
            // Too late counts as absent; a bundle that still arrives is let go.
            request.Completed += r => { if (r.AssetBundle.IsAlive()) r.AssetBundle!.Unload(false); };
            return (null, false);
        }
        if (request.Error is not null)
        {
            log.Warning("{0} streamingAssetsPath {1} : {2}", myColor, path, request.Error);
            return (null, false);
        }
        return (request.AssetBundle, true);
    }

    /// <summary>Whether the built-in resources hold a voice folder for the language ("Sounds/EN" for "en"), in any case.</summary>
    public static bool VoicesBuiltIn(string lang)
    {
        var sounds = Path.Combine(Resources.Root, "Sounds");
        if (lang.Length == 0 || !Directory.Exists(sounds)) return false;
        foreach (var dir in Directory.EnumerateDirectories(sounds))
            if (string.Equals(Path.GetFileName(dir), lang, StringComparison.OrdinalIgnoreCase))
                return Directory.EnumerateFileSystemEntries(dir).GetEnumerator().MoveNext();
        return false;
    }

    private static void HandToStateMachines(AssetBundle? bundle)
    {
        try
        {
            var global = FsmVariables.Global.GetOrAdd<FsmObject>(SoundLoaderExtensions.BundleVariable);
            global.Value = null;
            global.Value = bundle;
        }
        catch (Exception e)
        {
            log.Error(e, myColor + e.Message);
        }
    }

    private static void Completed(DownloadingProgress? download, CancellationToken token)
    {
        // A download for a language that was replaced meanwhile must not take the place of the new one.
        if (token.IsCancellationRequested) return;
        if (download?.result is not { } result)
        {
            log.Warning("{0} {1} res == null", myColor, download?.responseCode ?? 0);
            return;
        }
        audioBundle = result;
        if (result.IsAlive()) log.Debug("{0}Bundle download downloadingProgress.isLoadedFromCache: {1}", myColor, download.isLoadedFromCache);
        else log.Warning("{0}Bundle not found, clip = null", myColor);
    }
}
