/*
 * Tests CrossManager from start to gallery: the delays it starts with, the icons it loads and
 * hands out, the ways to the store and the events it reports. The constructor sets up static state
 * (environment, storage address, application ids, parental gate) and serves freshly built bundles
 * from a local server. Most tests then take a manager from ManagerWithIcons, which returns once
 * the promotions are loaded. Time passes when the host is stepped, so effects that need a frame
 * are checked after Step or WaitFor.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.Map.Actions;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class CrossManagerTests : IDisposable
{
    /// <summary>
    /// The store ids by tag; the constructor's lookup gives an empty id for a tag that is not
    /// listed.
    /// </summary>
    private static readonly Dictionary<string, string> Ids = new()
    {
        ["berrygarden"] = "com.yamzo.berrygarden",
        ["souppot"] = "com.yamzo.souppot",
        ["pancaketrain"] = "com.yamzo.pancaketrain",
    };

    // The gallery's template comes from the program's content.
    private readonly ShippedContent shipped = new();
    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();
    private readonly FakeCrossEnvironment env = new();
    private readonly Bundles bundles;
    private int gateAsked;
    /// <summary>
    /// False at the start, so the gate refuses until a test says otherwise.
    /// </summary>
    private bool gatePasses;

    public CrossManagerTests()
    {
        CrossEnvironment.Current = env;
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        DesktopSettings.Override("store.webHost", "play.google.com");
        // The bundles are built under the host's own data folder, so the host must exist before
        // this line.
        bundles = server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out"));
        AppStoreProxy.AppIdOf = tag => Ids.GetValueOrDefault(tag, "");
        // Answers at once, inside the call, so a test can check the outcome directly after opening
        // an application. The count shows that the gate was asked, whichever way it answers.
        WidgetGate.Show = (success, refused) =>
        {
            gateAsked++;
            if (gatePasses) success();
            else refused();
            return true;
        };
    }

    public void Dispose()
    {
        // Taken down in the reverse order of their making.
        server.Dispose();
        host.Dispose();
        shipped.Dispose();
    }

    private CrossManager ManagerWithIcons(int places = 3) => ManagerWithIcons(host, bundles, places);

    /// <summary>
    /// One user type with one list, filed under the language none, which English also finds. The
    /// three weights add up to 1.
    /// </summary>
    internal static State PromotingAll() => new()
    {
        priorities = new List<UserTypeList>
        {
            new() { languages = new List<PriorityListEntry> { new() { language = VorlinAppUILang.none, tags = new List<TagInfo> { new("berrygarden", 0.4), new("souppot", 0.35), new("pancaketrain", 0.25) } } } },
        },
    };

    /// <summary>A manager whose three promotions (English) come from the built bundles that <paramref name="server"/>
    /// serves as the promotion storage.</summary>
    internal static CrossManager ManagerWithServedIcons(EngineTestHost host, PromoServer server)
    {
        // Used from other test classes, whose setup does not run the constructor above, so the
        // environment and the storage address are set here before the manager is made.
        CrossEnvironment.Current = new FakeCrossEnvironment();
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        return ManagerWithIcons(host, server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out")));
    }

    internal static CrossManager ManagerWithIcons(EngineTestHost host, Bundles bundles, int places = 3)
    {
        var manager = CrossManager.Create();
        // With this algorithm the tests can rely on the order of the list: berrygarden, souppot,
        // pancaketrain at index 0, 1 and 2.
        manager.Algorithm = (int)SwitchingListAlgorithm.Shifting;
        manager.Install(PromotingAll(), bundles);
        host.Step();
        // The number of places has to be known before loading starts.
        manager.SetNumberOfPromosForLanguage(VorlinAppUILang.en, places);
        manager.LoadPromoForCurrentLanguage();
        // Waits for all three banners even when there are fewer places for icons. Without this
        // wait, tests would race the download.
        host.WaitFor(() => manager.ItemLoader.EnumerateBanners(CrossManager.CrossPromoQueue, VorlinAppUILang.en).Count == 3, 60);
        return manager;
    }

    [Fact]
    public void Icons_arrive_in_list_order_up_to_the_places_and_copies_are_handed_out_by_index()
    {
        // A manager with nothing installed answers null, as do the indexes below and above the
        // range further down; none of them throws.
        Assert.Null(CrossManager.Create().GetIconCopyByIndex(0));
        var manager = ManagerWithIcons(places: 2);
        Assert.Equal(2, manager.CountIconsForCurrentLanguage());
        Assert.Equal(new[] { "berrygarden", "souppot" }, manager.IconOriginals.Select(i => i.appTag));
        Assert.Null(manager.GetIconCopyByIndex(-1));
        Assert.Null(manager.GetIconCopyByIndex(2));
        var copy = manager.GetIconCopyByIndex(1)!;
        Assert.Equal("souppot", copy.appTag);
        Assert.NotNull(copy.Widget);
        Assert.NotNull(copy.GetComponent<PromoAnimationBehaviour>());
    }

    /// <summary>Remote values holding "langLoadingDelays" and the flag that deletes cached bundles.</summary>
    private static void Remote(string delays, bool deleteCachedBundles = false) => PromoRemote.Start(
        (CPRemoteSettings.LangLoadingDelaysKey, delays), (CPRemoteSettings.DeleteCachedBundlesKey, deleteCachedBundles ? "true" : "false"));

    /// <summary>
    /// Each remote key replaces its own delay and leaves the other: "delete=7" gives 45 and 7. Text
    /// that is no number, or no text, leaves both as the settings had them.
    /// </summary>
    [Theory]
    [InlineData("load=30,delete=90", 60, 120, 30, 90)]
    [InlineData("load=abc", 45, 100, 45, 100)]
    [InlineData("delete=7", 45, 100, 45, 7)]
    [InlineData("", 45, 100, 45, 100)]
    public void The_start_takes_the_settings_delays_then_the_remote_ones(string remote, int assetLoad, int assetDelete, int load, int delete)
    {
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        Remote(remote);
        var manager = CrossManager.Create(new PromoSettings { loadNewLangDelay = assetLoad, unloadUnusedPromoDelay = assetDelete });
        // Before the first frame the delays are those of the settings object; the remote ones come
        // with the start routine.
        Assert.Equal(assetLoad, manager.LoadNewLangDelay);
        Assert.Equal(assetDelete, manager.UnloadUnusedPromoDelay);
        // Offline there is nothing to wait for: the routine ends in its first frame.
        host.Step(2);
        Assert.True(manager.Initialized);
        Assert.Equal(load, manager.LoadNewLangDelay);
        Assert.Equal(delete, manager.UnloadUnusedPromoDelay);
        Assert.Equal(new Vector3(-10000f, -10000f, 10000f), manager.Transform.Position);
    }

    [Fact]
    public void With_a_network_the_start_waits_a_second_before_it_takes_the_remote_delays()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Remote("load=30");
        var manager = CrossManager.Create(new PromoSettings());
        double created = Time.RealtimeDouble;
        host.Step(2);
        Assert.False(manager.Initialized);
        // After two frames the default of the settings still holds, though the remote 30 is
        // already there to be read.
        Assert.Equal(60, manager.LoadNewLangDelay);
        host.WaitFor(() => manager.Initialized);
        // The small tolerance is for rounding in the clock's floating-point sum.
        Assert.True(Time.RealtimeDouble - created >= 1.0 - 1e-6);
        Assert.Equal(30, manager.LoadNewLangDelay);
    }

    /// <summary>
    /// On request the "ico" bundle is deleted, the "sound" bundle beside it stays, and the
    /// expiration is not touched. Without the request both stay and the expiration is set to the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(true, false, 100)]
    [InlineData(false, true, Caching.DefaultExpirationDelay)]
    public void The_start_deletes_cached_promotion_bundles_on_request_or_else_keeps_them_a_week(bool delete, bool promoLeft, int expiration)
    {
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        var promo = Path.Combine(Caching.Root, "google-prefab-nosuchapp-ico-9-9-en");
        var other = Path.Combine(Caching.Root, "google-prefab-nosuchapp-sound-9-9-en");
        Directory.CreateDirectory(Path.Combine(promo, "0123"));
        Directory.CreateDirectory(other);
        // A value unlike the default, so the assertion can tell whether the start changed it.
        Caching.ExpirationDelay = 100;
        Remote("", deleteCachedBundles: delete);
        var manager = CrossManager.Create(new PromoSettings());
        host.StepUntil(() => manager.Initialized);
        Assert.Equal(promoLeft, Directory.Exists(promo));
        Assert.True(Directory.Exists(other));
        Assert.Equal(expiration, Caching.ExpirationDelay);
    }

    /// <summary>
    /// The 7 is a fallback from the caller: English has its own number, 2, and German has none set,
    /// so 7 comes back. The count of promotions does not depend on places, and English has 3 with 2
    /// places.
    /// </summary>
    [Fact]
    public void Places_are_what_the_shell_sets_and_promotions_what_the_list_has()
    {
        var manager = CrossManager.Create();
        manager.Install(PromotingAll(), bundles);
        manager.SetNumberOfPromosForLanguage(VorlinAppUILang.en, 2);
        Assert.Equal(2, manager.GetPlacesCountForCurrentLanguage(7));
        Assert.Equal(3, manager.GetPromosCountForCurrentLanguage());
        env.CurrentLanguage = VorlinAppUILang.de;
        Assert.Equal(7, manager.GetPlacesCountForCurrentLanguage(7));
        Assert.Equal(0, manager.GetPromosCountForCurrentLanguage());
    }

    [Fact]
    public void Counting_the_icons_makes_the_next_pick_fresh()
    {
        var manager = ManagerWithIcons();
        var pick = manager.Lists.Tags();
        // Until icons are handed out, asking again gives the very same pick. Counting raises
        // IconsReturned, and that is what clears it.
        Assert.Same(pick, manager.Lists.Tags());
        int returned = 0;
        manager.IconsReturned += icons => returned = icons.Count;
        Assert.Equal(3, manager.CountIconsForCurrentLanguage());
        Assert.Equal(3, returned);
        Assert.NotSame(pick, manager.Lists.Tags());
    }

    [Fact]
    public void The_container_makes_the_manager_and_its_settings_once_when_it_starts()
    {
        var container = new Engine.Injection.DiContainer();
        container.DiCrossPromotion().BindCrossPromotion();
        // Binding alone makes nothing; the manager appears during Build, before anyone resolves
        // it.
        Assert.Null(CrossManager.Instance);
        container.Build();
        var made = CrossManager.Instance;
        Assert.NotNull(made);
        Assert.Equal(CrossManager.ObjectName, made!.SceneObject.Name);
        Assert.Same(made, container.Resolve<CrossManager>());
        Assert.Same(made, container.Resolve<CrossManager>());
        var settings = container.Resolve<PromoSettings>();
        Assert.Same(settings, made.Settings);
        Assert.Same(settings, container.Resolve<PromoSettings>());
        Assert.Equal(IconAnimationControlType.ManualBckg, settings.iconAnimationControlType);
    }

    public static TheoryData<bool, bool, bool, bool> Ways => new()
    {
        // installed, gate passed, store page opened, application launched
        { false, false, false, false },
        { false, true, true, false },
        { true, false, false, false },
        { true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Every_way_out_asks_the_parental_gate_first(bool installed, bool passes, bool storeOpened, bool launched)
    {
        var manager = ManagerWithIcons();
        if (installed) env.Installed.Add("souppot");
        gatePasses = passes;
        var opened = new List<string>();
        var apps = new List<string>();
        manager.StoreProxy.StoreOpened += opened.Add;
        manager.StoreProxy.AppOpened += apps.Add;
        int urlsBefore = Application.OpenedUrls.Count;

        // True in all four cases, also when the gate refuses, so the result does not tell whether
        // anything was opened.
        Assert.True(manager.StoreProxy.OpenApp("souppot"));
        Assert.Equal(1, gateAsked);
        Assert.Equal(storeOpened, opened.Count == 1);
        Assert.Equal(launched, apps.Count == 1);
        var urls = Application.OpenedUrls.Skip(urlsBefore).ToList();
        // A launched application leaves no address behind; only the way to the store opens one.
        if (storeOpened) Assert.Equal("https://play.google.com/store/apps/details?id=com.yamzo.souppot", Assert.Single(urls));
        else Assert.Empty(urls);
    }

    /// <summary>
    /// The limit itself is already too late: 599 seconds are reported and 600 are not. The third
    /// case replaces the resume with a new proxy, as after a restart of the program.
    /// </summary>
    [Theory]
    [InlineData(599, false, true)]
    [InlineData(600, false, false)]
    [InlineData(30, true, true)]
    public void A_return_from_the_store_is_reported_once_within_the_come_back_time(int secondsAway, bool restarted, bool reported)
    {
        var events = RecordedPromoEvents.Listen(CPAnalytics.BannerCustomEvent);
        gatePasses = true;
        var proxy = new AppStoreProxy();
        Assert.True(proxy.OpenApp("souppot"));
        Assert.True(proxy.WaitForComeBack);
        // Moves the clock instead of waiting.
        DesktopClock.SetNow(DesktopClock.Now.AddSeconds(secondsAway));
        int returned = 0;
        proxy.ReturnFromStore += () => returned++;

        // Back in front of the child: the program was resumed, or closed meanwhile and started again.
        if (restarted) _ = new AppStoreProxy();
        else proxy.OnResumed();

        var comeBacks = events.Sent.Where(e => (string?)e["action"] == "comeBackStore").ToList();
        Assert.Equal(reported ? 1 : 0, comeBacks.Count);
        if (reported) Assert.Equal("souppot", comeBacks[0]["tag"]);
        // ReturnFromStore is raised on a resume even after the limit, since it is separate from
        // the report. After a restart the listener still hangs on the old proxy and hears nothing.
        Assert.Equal(restarted ? 0 : 1, returned);
        // The record is gone either way: a second return reports nothing.
        _ = new AppStoreProxy();
        Assert.Equal(reported ? 1 : 0, events.Sent.Count(e => (string?)e["action"] == "comeBackStore"));
        Assert.Null(CPLocalPrefs.GetString(AppStoreProxy.OpenLinkKey + "Source"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_open_app_button_shows_how_it_opens_and_opens_only_behind_the_gate(bool installed, bool passes)
    {
        var manager = CrossManager.Create();
        host.Step();
        if (installed) env.Installed.Add("souppot");
        gatePasses = passes;
        var opened = new List<string>();
        manager.StoreProxy.StoreOpened += opened.Add;
        manager.StoreProxy.AppOpened += opened.Add;
        var obj = host.Create("OpenSoup");
        // Kept inactive while the component is added and its fields are filled, so that it does
        // not start without its key and its two pictures.
        obj.SetActive(false);
        var button = obj.AddComponent<OpenAppLinkButton>();
        button.appKey = "souppot";
        (button.localAppLink, button.storeAppLink) = (host.Create("Play"), host.Create("Store"));
        obj.SetActive(true);
        host.Step();
        Assert.Equal((installed, !installed), (button.localAppLink.ActiveSelf, button.storeAppLink.ActiveSelf));

        button.TriggerTouch();
        // The touch need not act in the same frame, so the test waits for the gate to be asked.
        host.WaitFor(() => gateAsked == 1);
        Assert.Equal(passes ? new[] { "souppot" } : Array.Empty<string>(), opened);
    }

    /// <summary>
    /// Japanese and traditional Chinese get a fixed size and lose automatic sizing; English keeps
    /// both its 30 and the automatic sizing.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.ja, 502f)]
    [InlineData(VorlinAppUILang.zhTW, 576f)]
    [InlineData(VorlinAppUILang.en, 30f)]
    public void Banner_texts_take_their_scripts_size(VorlinAppUILang language, float size)
    {
        env.CurrentLanguage = language;
        var text = host.Create("Title").AddComponent<TextMesh>();
        text.AutoSize = true;
        text.FontSize = 30f;
        text.SceneObject.AddComponent<BannerTextLangAdaptator>();
        host.Step();
        Assert.Equal((size, language == VorlinAppUILang.en), (text.FontSize, text.AutoSize));
    }

    /// <summary>Rebuilds the manager's lists that many times; weak references to each of them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> Rebuild(CrossManager manager, Bundles bundles, int times)
    {
        // Not inlined, so no local of the calling test holds on to a list, which would keep it
        // alive through the collection there.
        var made = new List<WeakReference>();
        for (int i = 0; i < times; i++)
        {
            manager.Install(PromotingAll(), bundles);
            made.Add(new WeakReference(manager.Lists));
        }
        return made;
    }

    [Fact]
    public void Rebuilt_lists_leave_one_handler_on_the_icons_hand_out()
    {
        var manager = ManagerWithIcons();
        var earlier = Rebuild(manager, bundles, 5);
        var current = manager.Lists;
        var pick = current.Tags();

        GC.Collect();
        // Objects with finalizers are freed only by a collection after those have run, hence the
        // second Collect.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Only the last rebuild is still alive: nothing holds on to the ones before.
        Assert.Equal(new[] { false, false, false, false, true }, earlier.Select(w => w.IsAlive));
        // An event can't be read from outside its class, but the compiler keeps its handlers in a
        // private field of the same name.
        var handlers = typeof(CrossManager).GetField(nameof(CrossManager.IconsReturned), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(manager) as Delegate;
        Assert.Single(handlers!.GetInvocationList());
        // That one handler still clears the current pick when icons are handed out.
        manager.GetIconCopiesForCurrentLanguage();
        Assert.NotSame(pick, current.Tags());
    }

    [Fact]
    public void A_tapped_icon_reports_its_touch_with_its_tag_place_and_category()
    {
        var manager = ManagerWithIcons();
        // Listening starts after the icons have loaded, so the single event expected below is the
        // tap's.
        var events = RecordedPromoEvents.Listen(CPAnalytics.IconEvent);
        manager.CountIconsForCurrentLanguage();
        var copy = manager.GetIconCopyByIndex(2)!;
        // The reported place is this number, set by whoever shows the icon, and not the index 2 it
        // was taken with.
        copy.PositionForAnalytics = 3;
        copy.categoryForAnalytics = "FunnyGames";
        copy.Widget!.Tap();
        var sent = Assert.Single(events.Sent);
        Assert.Equal(("touch", "pancaketrain", 3, "FunnyGames"), ((string)sent["action"]!, (string)sent["tag"]!, (int)sent["position"]!, (string)sent["category"]!));
    }

    [Fact]
    public void A_tap_on_an_icon_opens_the_gallery_whose_store_button_asks_the_gate()
    {
        // Every place opens the scrolling list.
        GalleryModesTests.PositionScroll(100);
        var manager = ManagerWithIcons();
        var helper = host.Add<QK_CrossPromoHelper>("Helper");
        helper.IconsSource = () => 3;
        host.Step();
        manager.CountIconsForCurrentLanguage();
        var copy = manager.GetIconCopyByIndex(1)!;
        copy.Widget!.Tap();
        var gallery = manager.Gallery!;
        // The map under the open gallery is held still.
        Assert.NotNull(helper.GalleryBlocker!.GetComponent<Zoriri.Map.ScrollEnableControl>());
        Assert.Equal("souppot", gallery.CurrentTag);
        // Opening the gallery from an icon stays inside the program, so the gate is asked first at
        // the store button.
        Assert.Equal(0, gateAsked);
        gallery.OpenStore();
        Assert.Equal(1, gateAsked);

        gallery.Scroll.Step(+1);
        host.WaitFor(() => gallery.Scroll.Routine == ScrollRoutine.None);
        Assert.Equal("pancaketrain", gallery.CurrentTag);
        bool closed = false;
        CrossManager.BannerClosed += () => closed = true;
        gallery.Close();
        // The closed gallery needs a frame before it counts as gone.
        host.Step();
        Assert.True(closed);
        Assert.False(manager.Gallery.IsAlive());
        Assert.Null(helper.GalleryBlocker);
    }

    [Fact]
    public void The_banner_form_opens_the_gallery_and_closes_with_it()
    {
        var manager = ManagerWithIcons();
        // Counts one game first, so that the zero checked below shows that opening the gallery
        // reset the count.
        BannerIAPAndCrossController.CountGame();
        var form = new Zoriri.FormsOrder.OrderableBannerCrossForm();
        int closed = 0;
        form.OnClosed += () => closed++;
        form.Show();
        Assert.True(manager.Gallery.IsAlive());
        Assert.Equal((0, 0), (closed, BannerIAPAndCrossController.GamesSinceCrossBanner));
        // A gallery already open is not opened twice.
        Assert.False(CrossManager.ShowInAppGallery(null, false));

        manager.Gallery!.Close();
        // The form reports its closing once the gallery is gone, so a frame has to pass first.
        host.Step();
        Assert.Equal(1, closed);
    }
}
