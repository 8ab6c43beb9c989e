/*
 * Tests the actions that fetch a language's sound bundle, publish it in a global state machine
 * variable and report the load time to analytics. PackRussian writes a real bundle to the content
 * folder, and Run builds a two-state scene, starts it with a given source and returns the action.
 * The action finishes at once while the download goes on, so tests step the world until the bundle
 * or a log line appears. Continuations run on the main loop context, which the constructor
 * installs and Dispose swaps back.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class LoadSoundBandleTests : IDisposable
{
    private readonly SoundActionWorld w = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the context before it
    /// is replaced there.
    /// </summary>
    private readonly System.Threading.SynchronizationContext? testContext = System.Threading.SynchronizationContext.Current;

    private sealed class Recorder : IAnalyticsClient
    {
        private readonly List<string> journal;
        public Recorder(List<string> journal) => this.journal = journal;
        public void Initialize() { }
        /// <summary>
        /// Writes "event:value" with the time bucket as value; null args leave nothing after the
        /// colon.
        /// </summary>
        public void TrackEvent(string @event, Dictionary<string, object?>? args) => journal.Add(@event + ":" + args?[LoadSoundBandleAction.TimeParameter]);
        public void TrackEvent(IAnalyticsEvent @event) { }
    }

    public LoadSoundBandleTests()
    {
        System.Threading.SynchronizationContext.SetSynchronizationContext(Engine.Async.MainLoopContext.Instance);
        w.World.Text("Localization/languages.yaml", "languages:\n  - { name: Russian, code: ru }\n");
    }

    public void Dispose()
    {
        System.Threading.SynchronizationContext.SetSynchronizationContext(testContext);
        w.Dispose();
    }

    /// <summary>
    /// Null both when the variable does not exist and when it holds null, so a null check does not
    /// tell these apart.
    /// </summary>
    private static object? Published => FsmVariables.Global.Find(QBExtensions.AssetBundleSoundVariable)?.RawValue;

    /// <summary>A bundle "ru" packed as a file of the source folder "SoundBundles" of the content.</summary>
    private void PackRussian()
    {
        string src = Path.Combine(w.World.ContentDir, "pack");
        w.World.Wav("pack/Resources/Sounds/ru/APPLE.wav");
        Directory.CreateDirectory(Path.Combine(w.World.ContentDir, "SoundBundles"));
        // The output file carries the bundle name without an extension, directly in the folder
        // that the test gives as source.
        BundlePacker.Pack(src, Path.Combine(w.World.ContentDir, "SoundBundles", "ru"), "ru");
    }

    private LoadSoundBandleAction Run(string action, string source)
    {
        w.Scene($$"""
                    - name: Play
                      actions:
                        - { type: {{action}} }
                      transitions: { FINISHED: Done, AGAIN: Play }
                    - name: Done
                      transitions: { AGAIN: Play }
        """);
        // The callback runs before the scene loads, so the source and the analytics recorder are
        // in place when the action is first entered.
        w.Start(VorlinAppUILang.ru, () =>
        {
            DesktopSettings.Override(LanguageBundleSource.SourceSetting, source);
            AnalyticsServiceLocator.Register(new Recorder(events), null);
            AnalyticsServiceBootstrap.Configure();
        });
        // Relies on Play being the first state and on its single action; reordering the scene text
        // above breaks this cast.
        return (LoadSoundBandleAction)w.Machine.Fsm!.States[0].Actions[0];
    }

    [Fact]
    public void The_first_download_is_published_and_reported_once_and_a_bundle_in_memory_is_published_at_entry()
    {
        PackRussian();
        var action = Run("YZ3_Total_LoadSoundBandle", "SoundBundles");
        // Reached before the bundle is awaited: the state does not wait for the download.
        Assert.Equal("Done", w.State);
        w.World.StepUntil(() => Published is AssetBundle);
        Assert.Equal("ru", ((AssetBundle)Published!).Name);
        Assert.False(action.TimerRunning);
        Assert.Equal(new[] { "AudioBundlesLoadStatus:0<<1" }, events);
        Assert.True(ActionPrefs.HasKey("ru_audioLoaded"));

        w.Machine.SendEvent("AGAIN");
        Assert.IsType<AssetBundle>(Published);
        // The bundle is already in memory on the second entry, so no download is timed and, as
        // checked below, no second event is sent.
        Assert.Equal(0, action.LoadTime);
        w.Host.Step(3);
        Assert.Single(events);
    }

    [Fact]
    public void A_failed_download_empties_the_global_warns_with_the_code_and_stops_its_timer()
    {
        // Nothing is packed and the folder does not exist, so the download fails with response
        // code 0.
        var action = Run("YZ3_Total_LoadSoundBandle", "NoSuchFolder");
        w.World.StepUntil(() => w.Log.Has(LogLevel.Warning, "Something went wrong while downloading. Response code: 0"));
        Assert.Null(Published);
        Assert.False(action.TimerRunning);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData("YZ3_Total_LoadSoundBandle", false)]
    [InlineData("YZ2_Total_LoadSoundBandle", true)]
    public void Without_a_source_nothing_is_downloaded_and_only_series_2_reports_an_error(string action, bool error)
    {
        Run(action, "");
        w.Host.Step(3);
        Assert.Null(Published);
        // Compares in both directions: series 2 must log the message and series 3 must not.
        Assert.Equal(error, w.Log.Has(LogLevel.Error, YZ2_Total_LoadSoundBandle.NoDownloadMessage));
        Assert.Equal("Done", w.State);
    }

    /// <summary>
    /// Rounding comes first and the lower bound belongs to the bucket: 0.996 becomes 1.00 and falls
    /// in 1&lt;&lt;2, 0.994 becomes 0.99 and stays in 0&lt;&lt;1, 4.999 becomes 5.00 and opens
    /// 5&lt;&lt;8. From 30 on the bucket has no upper end.
    /// </summary>
    [Theory]
    [InlineData(0.996, "1<<2")]
    [InlineData(0.994, "0<<1")]
    [InlineData(29.994, "20<<30")]
    [InlineData(30.0, "30>>")]
    [InlineData(4.999, "5<<8")]
    public void Load_times_fall_in_their_bucket_after_rounding_to_two_decimals(double seconds, string bucket) =>
        Assert.Equal(bucket, LoadSoundBandleAction.BucketOf(LoadSoundBandleAction.Round(seconds)));

    /// <summary>
    /// The enum's own name is the input. Series 2 gives lower case in both cases, while series 3
    /// lowers msMY but keeps zhTW as written.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.msMY, "msmy", "msmy")]
    [InlineData(VorlinAppUILang.zhTW, "zhTW", "zhtw")]
    public void Bundle_names_follow_each_series(VorlinAppUILang lang, string series3, string series2)
    {
        Assert.Equal(series3, new YZ3_Total_LoadSoundBandle().BundleName(lang.ToString()));
        Assert.Equal(series2, new YZ2_Total_LoadSoundBandle().BundleName(lang.ToString()));
    }
}
