// Starts the download of the current language's sound bundle and publishes it in the global
// "Roror/AssetBandleSound" once it arrives (a bundle already in memory at once). The first real
// download of each language reports its time, in buckets, to analytics once per installation.
// The series-2 copy names the bundle by the whole language in lower case and logs at debug level.
// The timer stops when the bundle arrives and also when the download has failed for good.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Preferences;
using Tiko.ToolKit.Storage;

namespace Zoriri.Runtime;

public abstract class LoadSoundBandleAction : FsmStateAction
{
    public const string EventName = "AudioBundlesLoadStatus";
    public const string TimeParameter = "AudioBundleLoadingTime";
    public const string LoadedKeySuffix = "_audioLoaded";
    public const string FailedFormat = "Something went wrong while downloading. Response code: {0}";
    public const int Attempts = 120;
    public const float AttemptsDelay = 5f;

    private static readonly (double Below, string Bucket)[] Buckets =
    {
        (1, "0<<1"), (2, "1<<2"), (3, "2<<3"), (5, "3<<5"), (8, "5<<8"), (10, "8<<10"), (15, "10<<15"), (20, "15<<20"), (30, "20<<30"),
    };

    public FsmObject bandle = new();

    private double loadTime;
    private Routine? timer;

    protected abstract ILog Log { get; }

    /// <summary>The seconds counted since the download started.</summary>
    public double LoadTime => loadTime;

    /// <summary>The timer still counts.</summary>
    public bool TimerRunning => timer is { IsRunning: true };

    public override void OnEnter()
    {
        Global.Value = null;
        loadTime = 0;
        StopTimer();
        timer = StartRoutine(CountTime());
        try
        {
            var download = LanguageBundleSource.GetAssetBundle(BundleName(SoundActionKit.LanguageName), Attempts, AttemptsDelay);
            if (download is null) NoDownload();
            else
            {
                download.OnComplited += OnLoadComplete;
                OnLoadComplete(download);
            }
        }
        catch (Exception e)
        {
            Log.Error(e, e.Message);
        }
        Finish();
    }

    /// <summary>The bundle of a language name.</summary>
    public abstract string BundleName(string languageName);

    /// <summary>What happens when there is nothing to download.</summary>
    protected abstract void NoDownload();

    protected abstract void ReportFailure(int responseCode);

    protected virtual void ReportTime(double time) { }

    private static FsmObject Global => FsmVariables.Global.GetOrAdd<FsmObject>(QBExtensions.AssetBundleSoundVariable);

    private IEnumerator CountTime()
    {
        // From the next frame on, so that a bundle published during the entry took no time.
        while (true)
        {
            yield return new WaitForEndOfFrame();
            yield return null;
            loadTime += Time.DeltaTime;
        }
    }

    private void StopTimer()
    {
        if (timer is { IsRunning: true }) StopRoutine(timer);
        timer = null;
    }

    public void OnLoadComplete(DownloadingProgress progress)
    {
        if (!progress.result.IsAlive())
        {
            Global.Value = null;
            ReportFailure(progress.responseCode);
            // A download that has ended without a bundle will not bring one: its timer would count forever.
            if (progress.isDone) StopTimer();
            return;
        }
        loadTime = Round(loadTime);
        StopTimer();
        string key = LocalizationManager.CurrentLanguageCode + LoadedKeySuffix;
        if (loadTime > 0)
        {
            ReportTime(loadTime);
            if (!ActionPrefs.HasKey(key))
            {
                ActionPrefs.SetString(key, "load");
                AnalyticsService.TrackEvent(EventName, new Dictionary<string, object?> { [TimeParameter] = BucketOf(loadTime) });
            }
        }
        Global.Value = progress.result;
    }

    /// <summary>Two decimals, ties to even.</summary>
    public static double Round(double seconds) => Math.Round(seconds, 2, MidpointRounding.ToEven);

    public static string BucketOf(double seconds)
    {
        foreach (var (below, bucket) in Buckets)
            if (seconds < below) return bucket;
        return "30>>";
    }
}

public class YZ3_Total_LoadSoundBandle : LoadSoundBandleAction
{
    private static readonly ILog log = LogFactory.Create(typeof(YZ3_Total_LoadSoundBandle), null);

    protected override ILog Log => log;

    public override string BundleName(string languageName) => languageName.Replace("msMY", "msmy", StringComparison.Ordinal);

    protected override void NoDownload() { }

    protected override void ReportFailure(int responseCode) => log.Warning(FailedFormat, responseCode);
}

public class YZ2_Total_LoadSoundBandle : LoadSoundBandleAction
{
    public const string NoDownloadMessage = "No download of the language sound bundle to wait for.";

    private static readonly ILog log = LogFactory.Create(typeof(YZ2_Total_LoadSoundBandle), null);

    protected override ILog Log => log;

    public override string BundleName(string languageName) => languageName.ToLowerInvariant();

    protected override void NoDownload() => throw new InvalidOperationException(NoDownloadMessage);

    protected override void ReportFailure(int responseCode) => log.Debug(FailedFormat, responseCode);

    protected override void ReportTime(double time) => log.Debug("loadTime: " + time.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
