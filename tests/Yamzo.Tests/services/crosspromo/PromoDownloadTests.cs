/*
 * Follows promotion bundles from request to arrival against a local server, through single
 * loaders, the manager and the item loader, and checks the speed and storage labels used in
 * analytics. A loader leaves Downloading either as Completed or as WaitingToRepeatRequest with a
 * RetryAt; tests then set the clock to that time and call Tick to start the next try. The server's
 * Answers and Files decide what a try meets, and HitsOf counts the tries. Warnings are gathered
 * from the engine log between constructor and Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class PromoDownloadTests : IDisposable
{
    private const string Icon = "google-prefab-berrygarden-ico-1-2-en";
    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();
    private readonly FakeCrossEnvironment env = new();
    private readonly List<string> warnings = new();
    private readonly string dir;
    private readonly Bundles bundles;
    private double clock;

    public PromoDownloadTests()
    {
        CrossEnvironment.Current = env;
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        DesktopSettings.Override(BundleDownload.DownloadTimeoutSetting, "2");
        dir = Path.Combine(host.DataDir, "promo-out");
        bundles = server.ServeBuiltBundles(dir);
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        // The log event is static, so a handler left on it would keep this finished test alive and
        // go on collecting.
        EngineLog.MessageLogged -= OnLog;
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Adding under the lock lets messages from several threads arrive together without corrupting
    /// the list.
    /// </summary>
    private void OnLog(LogType type, string message, string stack)
    {
        // Only this storage's warnings count: work left over from another test may warn meanwhile.
        if (type == LogType.Warning && message.Contains(server.Url, StringComparison.Ordinal)) lock (warnings) warnings.Add(message);
    }

    /// <summary>
    /// Loaders read the clock field through a function, so moving it affects those already waiting.
    /// </summary>
    private CrossBundleLoader Loader() => new(bundles.HashOf) { Clock = () => clock };

    [Fact]
    public void The_bundles_document_names_every_built_file_with_its_hash()
    {
        Assert.Equal(new[] { "berrygarden", "pancaketrain", "souppot" }, bundles.bundles!.Select(b => b.appTag));
        // The published hash covers the whole zip and is looked up by the file name without its
        // extension, which is the bundle's name.
        foreach (var zip in Directory.GetFiles(dir, "*.zip"))
            Assert.Equal(Hash128.ComputeFile(zip), bundles.HashOf(Path.GetFileNameWithoutExtension(zip)));
    }

    [Fact]
    public void A_served_bundle_arrives_and_its_template_is_found()
    {
        var manager = new CrossBundleManager(bundles.HashOf);
        SceneObject? template = null;
        manager.GetTemplateAsync(Icon, e => template = e.Object, _ => { });
        // The manager is not ticked here: a first download finishes without it, and Tick matters
        // for starting a retry.
        host.WaitFor(() => template is not null);
        Assert.NotNull(template!.Transform.Find(CrossConstants.PromoScalingContainerObjName + "/" + PromoIconOriginal.BoundsLeftTop));
        var picture = Tiko.ToolKit.Extensions.SceneObjectExtensions.FindChild(template!, CrossConstants.IcoMainAnimObjName)!.GetComponent<SpriteRenderer>();
        Assert.NotNull(picture!.Sprite);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The second value says whether the loader tries again, the third what its warning must
    /// contain. A 404 is final; a server error, a hanging answer and an unreadable file are all
    /// tried again.
    /// </summary>
    public static TheoryData<PromoServer.Answer, bool, string> FailingAnswers => new()
    {
        { PromoServer.Answer.NotFound, false, "404" },
        { PromoServer.Answer.ServerError, true, "500" },
        { PromoServer.Answer.Hang, true, "" },
        { PromoServer.Answer.Garbage, true, "not a usable bundle" },
    };

    [Theory]
    [MemberData(nameof(FailingAnswers))]
    public void A_failed_download_warns_once_and_is_tried_again_later(PromoServer.Answer answer, bool retried, string said)
    {
        var path = CrossBundleLoader.PathOf(Icon);
        server.Answers[path] = answer;
        var loader = Loader();
        int firstFailures = 0;
        PromoBundleLoadEventArgs? end = null;
        loader.FirstLoadFailed += (_, _) => firstFailures++;
        loader.LoadCompleted += (_, e) => end = e;
        loader.LoadAsync(Icon);
        host.WaitFor(() => loader.State != LoadState.Downloading, 60);

        Assert.Single(warnings);
        Assert.Contains(said, warnings[0]);
        Assert.Equal(1, server.HitsOf(path));
        if (!retried)
        {
            Assert.Equal(LoadState.Completed, loader.State);
            Assert.Null(end!.Bundle);
            // FirstLoadFailed announces a failure that will be retried; a final one is told
            // through LoadCompleted with a null bundle instead.
            Assert.Equal(0, firstFailures);
            return;
        }
        Assert.Equal(LoadState.WaitingToRepeatRequest, loader.State);
        Assert.Equal(1, firstFailures);
        Assert.Equal(CPRemoteSettings.DefaultBundleRequestDelay, loader.RetryAt - clock);
        // The clock has not reached RetryAt, so this tick must not send a request, and the hit
        // count stays at 1.
        loader.Tick();
        Assert.Equal(1, server.HitsOf(path));

        // The next try finds the file: the bundle arrives.
        server.Answers[path] = PromoServer.Answer.File;
        clock = loader.RetryAt;
        loader.Tick();
        host.WaitFor(() => loader.State == LoadState.Completed, 60);
        Assert.Equal(2, server.HitsOf(path));
        Assert.NotNull(end!.Bundle);
        // Still 1 after the second try, and LoadCompleted has now brought the bundle.
        Assert.Equal(1, firstFailures);
    }

    [Fact]
    public void A_file_that_is_not_the_published_one_is_dropped_and_tried_again_with_a_longer_wait()
    {
        var path = CrossBundleLoader.PathOf(Icon);
        // Another bundle's zip under the icon's path is a readable file, so what gives it away is
        // its hash, which differs from the one in the document.
        server.Files[path] = File.ReadAllBytes(Path.Combine(dir, "google-prefab-souppot-ico-1-2-en.zip"));
        var loader = Loader();
        loader.LoadAsync(Icon);
        host.WaitFor(() => loader.State != LoadState.Downloading, 60);
        Assert.Equal(LoadState.WaitingToRepeatRequest, loader.State);
        Assert.Contains("hash mismatch", Assert.Single(warnings));
        // The refused file must stay neither in the cache nor loaded, or the next try could pick
        // it up instead of downloading.
        Assert.Empty(Caching.GetCachedVersions(Icon));
        Assert.Null(AssetBundle.GetLoaded(Icon));

        clock = loader.RetryAt;
        loader.Tick();
        host.WaitFor(() => loader.State != LoadState.Downloading, 60);
        // The clock still stands at the moment of the second try, so the difference is the new
        // wait alone: one default delay after the first failure, two after the second.
        Assert.Equal(2 * CPRemoteSettings.DefaultBundleRequestDelay, loader.RetryAt - clock);
    }

    [Fact]
    public void Only_the_first_attempts_stages_are_reported_and_a_success_carries_its_speed_band()
    {
        var events = RecordedPromoEvents.Listen(CPAnalytics.LoadingBundlesEvent);
        var path = CrossBundleLoader.PathOf(Icon);
        server.Answers[path] = PromoServer.Answer.ServerError;
        var loader = Loader();
        loader.LoadAsync(Icon);
        // Each pass waits for a failure and starts the next try. Requests one to three fail, and
        // the file is put back just before the third tick, so the fourth request succeeds.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            host.WaitFor(() => loader.State == LoadState.WaitingToRepeatRequest, 60);
            if (attempt == 3) server.Answers[path] = PromoServer.Answer.File;
            clock = loader.RetryAt;
            loader.Tick();
        }
        host.WaitFor(() => loader.State == LoadState.Completed, 60);

        // Four requests were made, yet two events were sent, both from the first; the later
        // success goes unreported.
        Assert.Equal(new[] { "request", "failure" }, events.Sent.Select(e => (string)e["stage"]!));
        Assert.All(events.Sent, e => Assert.Equal(("berrygarden-ico-1-2-en", 1), ((string)e["bundle"]!, (int)e["attempt"]!)));
        Assert.Equal("500InternalServerError", events.Sent[1]["failureReason"]);

        // A first attempt that succeeds reports its band (no time passed on this loader's clock).
        events.Sent.Clear();
        var banner = Loader();
        banner.LoadAsync("google-prefab-berrygarden-banner-1-2-en");
        host.WaitFor(() => banner.State == LoadState.Completed, 60);
        Assert.Equal(new[] { "request", "success" }, events.Sent.Select(e => (string)e["stage"]!));
        Assert.Equal("zeroTime", events.Sent[1]["downloadSpeed"]);
    }

    /// <summary>
    /// The upper end of a band belongs to it: 1024 KB in half a second is exactly 2 MB/sec and
    /// falls in (1, 2], while 129 KB in one second is just past 128 and moves up a band. Zero time
    /// or size has a label of its own, as no speed can be worked out.
    /// </summary>
    [Theory]
    [InlineData(1.0, 128 * 1024UL, "<=128 KB/sec")]
    [InlineData(1.0, 129 * 1024UL, "(128, 256] KB/sec")]
    [InlineData(0.5, 1024 * 1024UL, "(1, 2] MB/sec")]
    [InlineData(1.0, 2049 * 1024UL, "(2, 10] MB/sec")]
    [InlineData(0.01, 2000 * 1024UL, ">100 MB/sec")]
    [InlineData(0.0, 500UL, "zeroTime")]
    [InlineData(2.0, 0UL, "zeroSize")]
    [InlineData(0.0, 0UL, "zeroTimeAndSize")]
    public void Download_speeds_fall_in_their_bands(double seconds, ulong bytes, string band) =>
        Assert.Equal(band, CPBundleLoadingAnalytics.SpeedLabel(seconds, bytes));

    /// <summary>
    /// Region and account are each cut to five characters, so "sbg-longer" becomes "sbg-l" and
    /// "a1b2c3d4e5" becomes "a1b2c", while a shorter "abc" stays whole. An address of another form,
    /// an empty account, a blank in the region or null gives "Unknown".
    /// </summary>
    [Theory]
    [InlineData("https://storage.gra.cloud.ovh.net/v1/AUTH_a1b2c3d4e5/app-communication/x.zip", "OVH_gra_a1b2c")]
    [InlineData("https://storage.sbg-longer.cloud.ovh.net/v1/AUTH_abc/x.zip", "OVH_sbg-l_abc")]
    [InlineData("http://127.0.0.1:8080/app-communication/release/x.zip", "Unknown")]
    [InlineData("https://storage.gra.cloud.ovh.net/v1/AUTH_/x.zip", "Unknown")]
    [InlineData("https://storage.gra .cloud.ovh.net/v1/AUTH_abc/x.zip", "Unknown")]
    [InlineData(null, "Unknown")]
    public void A_download_address_names_its_storage_region_and_account(string? url, string label) =>
        Assert.Equal(label, CrossStorageUtils.GetStorageTypeFromUrl(url));

    [Fact]
    public void A_bundle_the_document_gives_no_hash_for_is_never_requested()
    {
        var loader = new CrossBundleLoader(_ => default);
        PromoBundleLoadEventArgs? end = null;
        loader.LoadCompleted += (_, e) => end = e;
        loader.LoadAsync(Icon);
        // Read without waiting, so the loader must report the missing hash from within LoadAsync,
        // before any request goes out.
        Assert.Equal(CrossBundleLoader.NoHashReason, end!.Error);
        Assert.Equal(0, server.HitsOf(CrossBundleLoader.PathOf(Icon)));
    }

    [Fact]
    public void The_item_loader_fetches_one_bundle_at_a_time_icon_before_banner()
    {
        var manager = new CrossBundleManager(bundles.HashOf);
        var holder = new SceneObject("loader");
        var items = new CrossItemLoader(manager, holder.Transform, () => VorlinAppUILang.en);
        var arrived = new List<string>();
        items.OnIconDownloaded += i => arrived.Add(i.SceneObject.Name);
        items.OnBannerDownloaded += b => arrived.Add(b.SceneObject.Name);
        items.SetBundleInfos(CrossManager.CrossPromoQueue, VorlinAppUILang.en, bundles.bundles!, true);
        int mostAtOnce = 0;
        host.WaitFor(() =>
        {
            items.Tick();
            // Sampled after each tick, when a newly started download is already counted in
            // Running.
            mostAtOnce = Math.Max(mostAtOnce, manager.Running.Count);
            // Three apps with an icon and a banner each make six arrivals.
            return arrived.Count == 6;
        }, 120);
        Assert.Equal(1, mostAtOnce);
        // Apps come in the document's order, and an app's banner arrives before the next app's
        // icon.
        Assert.Equal(new[] { "berrygarden-ico-en", "berrygarden-banner-en", "pancaketrain-ico-en", "pancaketrain-banner-en", "souppot-ico-en", "souppot-banner-en" }, arrived);
        Assert.Equal(3, items.EnumerateIcons(CrossManager.CrossPromoQueue, VorlinAppUILang.en).Count);
    }
}
