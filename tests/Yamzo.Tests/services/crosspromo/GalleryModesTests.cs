/*
 * Drives the promotion gallery from opening to closing on bundles served by a PromoServer, and
 * checks what it shows, how it moves and which events it reports. The gallery tests take a manager
 * with three applications from CrossManagerTests, open a gallery through it or through TryOpen,
 * step the host until the items have grown in, then close it. BannerGallery.Settings, the
 * gallery's events and the content root are static, so a test that changes them relies on a
 * finally block or on Dispose to put them back. Sent reads the recorded analytics back by event
 * name.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Common.Scripts.Modules.UiTools;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The gallery's three ways of opening: the scrolling list, one banner alone (which the remote
/// "positionScroll" picks per icon place), and one promotion shown as an advertisement, each reported under its event.</summary>
public sealed class GalleryModesTests : IDisposable
{
    private readonly ShippedContent shipped = new();
    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();
    private readonly Bundles bundles;
    private readonly RecordedPromoEvents events = RecordedPromoEvents.Listen(CPAnalytics.BannerScrollEvent, CPAnalytics.BannerCustomEvent, CPAnalytics.BannerAdsEvent);

    public GalleryModesTests()
    {
        CrossEnvironment.Current = new FakeCrossEnvironment();
        // Overridden before a test makes its manager, so that promotion content is asked for from
        // the test server.
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        bundles = server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out"));
        AppStoreProxy.AppIdOf = tag => "com.yamzo." + tag;
        // Each request to the gate is refused at once, inside the call, so no test has to wait for
        // an answer.
        WidgetGate.Show = (_, refused) =>
        {
            refused();
            return true;
        };
    }

    public void Dispose()
    {
        // The settings are static: an ItemsLimit of 0 left behind would keep the next test's
        // gallery from opening. After that the server, the host and the shipped content end in the
        // reverse of their creation.
        BannerGallery.Settings = new BannerGallerySettings();
        server.Dispose();
        host.Dispose();
        shipped.Dispose();
    }

    /// <summary>Remote values in which "positionScroll" is <paramref name="n"/>.</summary>
    internal static void PositionScroll(int n) =>
        PromoRemote.Start((CPRemoteSettings.PositionScrollKey, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Keeps the order in which the events were sent. An event must carry an action and a tag,
    /// while a missing appIcon reads as null, which is how the tests tell a banner opened alone
    /// from one opened in the list.
    /// </summary>
    private List<(string Action, string Tag, object? Icon)> Sent(string eventName) =>
        events.SentByName.Where(e => e.Event == eventName).Select(e => ((string)e.Args["action"]!, (string)e.Args["tag"]!, e.Args.GetValueOrDefault("appIcon"))).ToList();

    /// <summary>
    /// With 3, places 1 and 3 open the list and place 4 is the first to open alone; zero and
    /// negative numbers put every place from 1 on after the limit. A large number turns the single
    /// banner off altogether: 150 keeps the list even for place 1000.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(0, 1, true)]
    [InlineData(-2, 5, true)]
    [InlineData(99, 100, true)]
    [InlineData(100, 100, false)]
    [InlineData(150, 1000, false)]
    public void The_remote_position_scroll_picks_one_banner_alone_for_the_places_after_it(int positionScroll, int place, bool single) =>
        Assert.Equal(single, OpenUIViewPromo.SingleBannerAt(positionScroll, place));

    /// <summary>
    /// Places count from 1, so 0 makes any tapped icon open alone, while 150 is large enough to
    /// give the list for any place.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(150, false)]
    public void A_tapped_icon_opens_its_banner_alone_or_the_scrolling_list_as_the_remote_says(int positionScroll, bool single)
    {
        PositionScroll(positionScroll);
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        manager.CountIconsForCurrentLanguage();
        var copy = manager.GetIconCopyByIndex(1)!;
        copy.Widget!.Tap();
        var gallery = manager.Gallery!;
        host.Step();

        Assert.Equal(single, gallery.IsSingleBanner);
        Assert.False(gallery.IsAd);
        // The tags are sorted before the comparison, so this checks which applications are in the
        // gallery and not their order.
        Assert.Equal(single ? new[] { "souppot" } : new[] { "berrygarden", "pancaketrain", "souppot" }, gallery.Entries.Select(e => e.Tag).OrderBy(t => t, StringComparer.Ordinal));
        Assert.Equal(single ? 0 : 3, gallery.IconObjects.Count);
        Assert.Equal(!single, gallery.LeftArrow!.ActiveSelf && gallery.RightArrow!.ActiveSelf);
        Assert.False(gallery.AdAlert!.ActiveSelf);
        // The banner in view is reported under the opening's event; the list names the icon it was opened from.
        var eventName = single ? CPAnalytics.BannerCustomEvent : CPAnalytics.BannerScrollEvent;
        // Single also proves that the opening was reported just once, although the list holds
        // three banners.
        Assert.Equal(("show", "souppot", single ? null : "souppot"), Sent(eventName).Single());

        gallery.OpenStore();
        Assert.Equal(("request", "souppot", single ? null : "souppot"), Sent(eventName).Last());

        // Alone, a tap beside the banner closes it; the list stays open.
        var background = gallery.Background!.GetComponent<ToolkitButton>();
        Assert.Equal(single, background is not null);
        if (single)
        {
            background!.TriggerTouch();
            host.StepUntil(() => !manager.Gallery.IsAlive());
        }
        else gallery.Close();
        host.Step();
        // Neither of these openings reports its close; an advertisement does, and so does a
        // gallery under ForceSendCloseAnalytics.
        Assert.DoesNotContain(Sent(eventName), s => s.Action == "close");
    }

    [Fact]
    public void An_advertisement_shows_one_promotion_at_a_time_in_turn_with_its_mark_and_reports_its_close()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        var shown = new List<string>();
        // Four passes over three applications: the first three must all differ, and the fourth
        // must come back to the first.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(manager.ShowCrossPromoAd(null));
            var gallery = manager.Gallery!;
            host.Step();
            Assert.True(gallery.IsSingleBanner && gallery.IsAd);
            Assert.True(gallery.AdAlert!.ActiveSelf);
            shown.Add(gallery.Entries.Single().Tag);
            // A second advertisement is turned down while one is open. The next pass succeeds
            // because this one is closed and the host stepped first.
            Assert.False(manager.ShowCrossPromoAd(null));
            gallery.Close();
            host.Step();
        }
        Assert.Equal(3, shown.Take(3).Distinct().Count());
        Assert.Equal(shown[0], shown[3]);
        // Each pass adds two events, a show with the application's tag and a close with an empty
        // tag, so four passes give eight in strict order. Neither names an icon.
        Assert.Equal(shown.SelectMany(t => new[] { ("show", t, (object?)null), ("close", "", null) }), Sent(CPAnalytics.BannerAdsEvent));

        Assert.True(manager.ShowCrossPromoAd("pancaketrain"));
        Assert.Equal("pancaketrain", manager.Gallery!.Entries.Single().Tag);
        manager.Gallery.Close();
        host.Step();
        Assert.False(manager.ShowCrossPromoAd("nosuchapp"));
    }

    [Fact]
    public void The_items_grow_into_the_row_as_the_gallery_opens_and_end_in_their_cells()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        Assert.True(manager.ShowCrossPromoGallery("souppot", manager.CurrentLanguage));
        var gallery = manager.Gallery!;
        // Nothing shows before the first layout of the items.
        Assert.All(gallery.IconObjects, i => Assert.Equal(0f, i.Transform.LocalScale.X));
        Assert.All(gallery.ItemProgress, p => Assert.Equal(0f, p));
        float closeAtOpen = gallery.CloseButton!.Transform.LocalScale.X;

        host.Step();
        var early = gallery.ItemProgress.ToList();
        // Both bounds matter: after one step each item must have begun to grow and must not have
        // finished.
        Assert.All(early, p => Assert.InRange(p, 1e-6f, 0.999f));
        float earlyWidth = IconWidth(gallery, "souppot");
        host.StepUntil(() => gallery.ItemProgress.All(p => p >= 1f));
        host.StepSeconds(0.6f);

        // Grown in: each icon fills its cell of the row but for its margins, the central one in the middle.
        float h = gallery.Rects.IconRow.Height;
        Assert.True(h > 0f);
        Assert.True(earlyWidth < IconWidth(gallery, "souppot"));
        // The margins take a fifth of the cell, so a row 160 pixels high gives icons 128 pixels
        // wide. The tolerance is one decimal, since the width is measured from rendered bounds.
        foreach (var tag in new[] { "berrygarden", "pancaketrain", "souppot" })
            Assert.Equal(0.8f * h, IconWidth(gallery, tag), 1);
        Assert.Equal(Screen.Width / 2f, PixelX(gallery, CrossUtils.GetVisibleBounds(gallery.IconObjects.Single(i => i.Name == "souppot")).Center), 1);
        // The close button grows in too.
        Assert.True(gallery.CloseButton.Transform.LocalScale.X > closeAtOpen);
        gallery.Close();
        host.Step();
    }

    /// <summary>
    /// The gallery's local space is laid out in screen pixels, so taking a world point into it
    /// gives a value that can be compared with Screen.Width.
    /// </summary>
    private static float PixelX(BannerGallery gallery, System.Numerics.Vector3 world) => gallery.Transform.InverseTransformPoint(world).X;

    /// <summary>
    /// Icon objects are named by their application's tag, and Single fails if a tag is missing or
    /// doubled. Both edges are converted before subtracting, so the gallery's own place and scale
    /// in the world drop out.
    /// </summary>
    private static float IconWidth(BannerGallery gallery, string tag)
    {
        var b = CrossUtils.GetVisibleBounds(gallery.IconObjects.Single(i => i.Name == tag));
        return PixelX(gallery, b.Max) - PixelX(gallery, b.Min);
    }

    [Fact]
    public void Choosing_one_application_rotates_through_the_list_and_starts_over_after_the_last()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        var entries = GalleryEntriesOf(manager);
        var shownApps = entries.Select(e => e.Tag).ToHashSet();
        // The set already holds all three tags, so the choice starts over: it returns the first
        // entry and leaves only that tag in the set. The next call finds the first one used, and
        // returns the second.
        Assert.Equal(entries[0].Tag, CrossManager.FindAnyAvailableItem(entries, shownApps)!.Tag);
        Assert.Equal(new[] { entries[0].Tag }, shownApps);
        Assert.Equal(entries[1].Tag, CrossManager.FindAnyAvailableItem(entries, shownApps)!.Tag);
        // Without a set there is no memory of what was shown, so the first entry is returned.
        Assert.Equal(entries[0].Tag, CrossManager.FindAnyAvailableItem(entries, null)!.Tag);
        Assert.Null(CrossManager.FindAnyAvailableItem(Array.Empty<GalleryEntry>(), shownApps));
        Assert.Empty(CrossManager.FilterOneItem(entries, "nosuchapp", null));
    }

    [Fact]
    public void An_application_that_comes_in_after_the_opening_joins_in_its_place_and_grows_in_while_the_middle_one_stays()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        var all = GalleryEntriesOf(manager);
        var tags = all.Select(e => e.Tag).ToList();
        // The middle tag is held back, so its arrival must be inserted between two items and moves
        // the centred one from index 1 to index 2.
        string late = tags[1];
        bool arrived = false;
        // Answers null for the late application until arrived is set, and gives the entry for the
        // others from the start. The gallery asks again as it steps, which is how flipping the
        // flag brings the item in.
        GalleryEntry? Lookup(string tag) => arrived || tag != late ? all.Single(e => e.Tag == tag) : null;
        var opening = new GalleryOpening(CPAnalytics.BannerScrollEvent, CanAdd: true);
        // The entries leave out the late application, while tags lists all three in order; that
        // list tells the gallery where a later arrival belongs.
        var gallery = BannerGallery.TryOpen(all.Where(e => e.Tag != late).ToList(), tags[2], manager.StoreProxy, opening, tags, Lookup)!;
        host.StepUntil(() => gallery.ItemProgress.All(p => p >= 1f));
        Assert.Equal(new[] { tags[0], tags[2] }, gallery.Entries.Select(e => e.Tag));
        Assert.Equal(tags[2], gallery.CurrentTag);

        arrived = true;
        host.Step();
        Assert.Equal(tags, gallery.Entries.Select(e => e.Tag));
        Assert.Equal(tags[2], gallery.CurrentTag);
        var progress = gallery.ItemProgress.ToList();
        // Progress belongs to the item and not to its index: the first item stays fully grown
        // while the newcomer at index 1 starts from the beginning.
        Assert.Equal(1f, progress[0]);
        Assert.InRange(progress[1], 1e-6f, 0.999f);
        host.StepUntil(() => gallery.ItemProgress.All(p => p >= 1f));
        Assert.Equal(3, gallery.IconObjects.Count);
        gallery.Close();
        host.Step();

        // A single banner takes no later arrivals, and an empty list without adding does not open.
        arrived = false;
        // CanAdd is still true in this copy of the opening, so it is IsSingleBanner that keeps the
        // others out, including tags[2], which Lookup would give at any time.
        var single = BannerGallery.TryOpen(all.Take(1).ToList(), tags[0], manager.StoreProxy, opening with { IsSingleBanner = true }, tags, Lookup)!;
        arrived = true;
        host.Step();
        Assert.Single(single.Entries);
        single.Close();
        host.Step();
    }

    [Fact]
    public void The_gallery_reports_its_opening_the_application_asked_for_and_its_close_in_order_and_an_opening_on_nothing_as_failed()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        var heard = new List<string>();
        void Opened(object? s, CrossAdEventArgs e) => heard.Add("opened " + (e.ActualAppTag ?? "none"));
        void Activated(object? s, CrossAdEventArgs e) => heard.Add("activated " + (e.ActualAppTag ?? "none"));
        void Closed(object? s, CrossAdEventArgs e) => heard.Add("closed " + (e.ActualAppTag ?? "none"));
        void Zero() => heard.Add("zero items");
        void Failed() => heard.Add("failed");
        BannerGallery.OnOpened += Opened;
        BannerGallery.OnItemActivated += Activated;
        BannerGallery.OnClosed += Closed;
        BannerGallery.OnZeroItems += Zero;
        BannerGallery.OnFailedToOpen += Failed;
        // The events are static, so the handlers must come off even when an assertion fails, or
        // they would go on hearing the galleries of later tests.
        try
        {
            Assert.True(manager.ShowCrossPromoGallery("souppot", VorlinAppUILang.en));
            var first = manager.Gallery!.Entries[0].Tag;
            host.Step();
            manager.Gallery.OpenStore();
            manager.Gallery.Close();
            host.Step();
            Assert.False(manager.ShowCrossPromoAd("nosuchapp"));
            // The opening names the first entry of the list, while the activation names the
            // application asked for, and the close names none. The unknown tag leaves no entries,
            // so it adds zero items and then failed, without a second opened.
            Assert.Equal(new[] { "opened " + first, "activated souppot", "closed none", "zero items", "failed" }, heard);
        }
        finally
        {
            BannerGallery.OnOpened -= Opened;
            BannerGallery.OnItemActivated -= Activated;
            BannerGallery.OnClosed -= Closed;
            BannerGallery.OnZeroItems -= Zero;
            BannerGallery.OnFailedToOpen -= Failed;
        }
    }

    /// <summary>
    /// Pairs each icon with the banner of the same appTag and keeps the icons' order, which the
    /// tests use as the expected order of the list. Single throws if an application has no banner
    /// or more than one.
    /// </summary>
    private static List<GalleryEntry> GalleryEntriesOf(CrossManager manager)
    {
        var icons = manager.ItemLoader.EnumerateIcons(CrossManager.CrossPromoQueue, VorlinAppUILang.en);
        var banners = manager.ItemLoader.EnumerateBanners(CrossManager.CrossPromoQueue, VorlinAppUILang.en);
        return icons.Select(i => new GalleryEntry(i.appTag, banners.Single(b => b.appTag == i.appTag), i)).ToList();
    }

    public static TheoryData<string, BannerGallerySettings> ForcedSettings => new()
    {
        { "limit", new BannerGallerySettings { ItemsLimit = 2 } },
        { "no limit", new BannerGallerySettings { ItemsLimit = -1 } },
        { "nothing", new BannerGallerySettings { ItemsLimit = 0 } },
        { "single", new BannerGallerySettings { ForceSingleBanner = true } },
        { "ad", new BannerGallerySettings { ForceShowAdMode = true } },
        { "close analytics", new BannerGallerySettings { ForceSendCloseAnalytics = true } },
    };

    [Theory]
    [MemberData(nameof(ForcedSettings))]
    public void The_gallery_settings_limit_the_list_and_force_their_modes_into_every_opening(string name, BannerGallerySettings settings)
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        // The second tag is the one asked for: it is still inside a limit of two, and as it is not
        // the first, a forced single banner proves that the request was followed.
        var tags = GalleryEntriesOf(manager).Select(e => e.Tag).ToList();
        Assert.Equal(3, tags.Count);
        BannerGallery.Settings = settings;
        bool opened = manager.ShowCrossPromoGallery(tags[1], VorlinAppUILang.en);
        // Only a limit of 0 stops the opening, since it leaves nothing to show; -1 means no limit.
        // The case's name is the message on failure.
        Assert.True(opened == (settings.ItemsLimit != 0), name);
        if (!opened) return;
        var gallery = manager.Gallery!;
        host.StepUntil(() => gallery.ItemProgress.All(p => p >= 1f));
        // A forced single banner keeps only the asked-for tag, a limit of 2 keeps the first two in
        // order, and a negative limit keeps all three.
        var expected = settings.ForceSingleBanner ? new[] { tags[1] } : settings.ItemsLimit >= 0 ? tags.Take(settings.ItemsLimit).ToArray() : tags.ToArray();
        Assert.Equal(expected, gallery.Entries.Select(e => e.Tag));
        Assert.Equal(settings.ForceSingleBanner, gallery.IsSingleBanner);
        Assert.Equal(!settings.ForceSingleBanner, gallery.LeftArrow!.ActiveSelf);
        Assert.Equal(settings.ForceShowAdMode, gallery.IsAd && gallery.AdAlert!.ActiveSelf);
        gallery.Close();
        host.Step();
        // A forced single banner is reported under the custom event, the rest under the scroll
        // event. One close is expected only where the settings force it; with forced ad mode none
        // is counted under the scroll event.
        var closes = Sent(settings.ForceSingleBanner ? CPAnalytics.BannerCustomEvent : CPAnalytics.BannerScrollEvent).Count(e => e.Action == "close");
        Assert.Equal(settings.ForceSendCloseAnalytics ? 1 : 0, closes);
    }

    [Fact]
    public void With_a_random_loading_time_the_applications_join_one_by_one_within_that_time()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        BannerGallery.Settings = new BannerGallerySettings { RandomLoadingDuration = 2f };
        Assert.True(manager.ShowCrossPromoGallery(null, VorlinAppUILang.en));
        var gallery = manager.Gallery!;
        float opened = Time.Now;
        // Drawn from [0, 2) seconds: nothing is in at the opening (a zero draw is one in 2^48).
        Assert.Empty(gallery.Entries);
        var counts = new List<int>();
        host.StepUntil(() =>
        {
            counts.Add(gallery.Entries.Count);
            return gallery.Entries.Count == 3;
        });
        // The extra tenth of a second leaves room for the last step, as an item can only join when
        // the host steps.
        Assert.InRange(Time.Now - opened, 0f, 2.1f);
        // Sorting must change nothing, so the number of entries never falls between steps. Two
        // items joining in the same step would pass as well.
        Assert.Equal(counts.OrderBy(c => c), counts);
        gallery.Close();
        host.Step();
    }

    [Fact]
    public void Without_its_template_the_gallery_reports_that_it_could_not_initialize_and_does_not_open()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        var heard = new List<string>();
        void FailedToInitialize() => heard.Add("failed to initialize");
        void Failed() => heard.Add("failed");
        void Zero() => heard.Add("zero items");
        Engine.Messaging.MessageBus.AddListener<Tiko.ToolKit.State.VorlinAppUIViewMode, bool>(UIViewEvents.ShowUIView, (_, shown) => heard.Add("shown " + shown));
        BannerGallery.OnFailedToInitialize += FailedToInitialize;
        BannerGallery.OnFailedToOpen += Failed;
        BannerGallery.OnZeroItems += Zero;
        var empty = Path.Combine(host.DataDir, "no-content");
        // An existing but empty Resources folder makes the root valid while the gallery's template
        // cannot be loaded from it.
        Directory.CreateDirectory(Path.Combine(empty, "Resources"));
        try
        {
            Resources.SetContentRoot(empty);
            Assert.Null(BannerGallery.TryOpen(GalleryEntriesOf(manager), null, manager.StoreProxy, new GalleryOpening(CPAnalytics.BannerScrollEvent)));
            // The entries are not empty, so zero items must not be heard. The view is announced as
            // not shown before the two failures, and no gallery object may be left in the scene.
            Assert.Equal(new[] { "shown False", "failed to initialize", "failed" }, heard);
            Assert.Null(SceneObject.Find("BannerGallery"));
        }
        finally
        {
            Resources.SetContentRoot(shipped.Root);
            BannerGallery.OnFailedToInitialize -= FailedToInitialize;
            BannerGallery.OnFailedToOpen -= Failed;
            BannerGallery.OnZeroItems -= Zero;
        }
    }

    /// <summary>
    /// The box of an object's visible bounds in the gallery's pixels, made from two opposite
    /// corners; it holds as long as the gallery is not rotated against the world axes.
    /// </summary>
    private static Rect PixelBox(BannerGallery gallery, SceneObject obj)
    {
        var b = CrossUtils.GetVisibleBounds(obj);
        var min = gallery.Transform.InverseTransformPoint(b.Min);
        var max = gallery.Transform.InverseTransformPoint(b.Max);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    [Fact]
    public void Each_icon_stands_on_a_plate_that_takes_its_taps_and_the_row_behind_them_catches_the_rest()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        Assert.True(manager.ShowCrossPromoGallery("souppot", VorlinAppUILang.en));
        var gallery = manager.Gallery!;
        // Grown in is not enough for measuring: the row must also have stopped scrolling and be
        // back at offset 0, or the positions compared below would still be moving.
        host.StepUntil(() => gallery.ItemProgress.All(p => p >= 1f) && gallery.Scroll.Routine == ScrollRoutine.None && gallery.Scroll.Offset == 0f);
        host.Step();
        Assert.Equal("Plate", gallery.Options.IconBackdropName);
        var plates = gallery.IconBackdrops;
        Assert.Equal(3, plates.Count);
        float h = gallery.Rects.IconRow.Height;
        // Plates and icons are paired by index, so both lists must follow the same order; the
        // centres compared below would differ otherwise.
        foreach (var (plate, icon) in plates.Zip(gallery.IconObjects))
        {
            // The plate fills the icon's cell but for the margins, and the icon keeps no touch area of its own.
            var box = PixelBox(gallery, plate);
            Assert.Equal(0.8f * h, box.Width, 1);
            Assert.Equal(PixelBox(gallery, icon).Center.X, box.Center.X, 1);
            Assert.Empty(icon.GetComponentsInChildren<Collider2D>(true));
        }
        // The glow stands fully behind the icon in the middle.
        Assert.Equal(1f, gallery.GlowOpacity, 3);
        var row = gallery.BackScroll!;
        Assert.True(row.ActiveInHierarchy);
        var area = row.GetComponentInChildren<BoxCollider2D>()!;
        var t = row.Transform;
        // The rounded rim reaches one radius beyond the core on each side, so twice the radius is
        // added before scaling to pixels.
        Assert.Equal(gallery.Rects.IconRow.Width, (area.Size.X + 2f * area.EdgeRadius) * t.LocalScale.X, 1);

        // The first entry that is not in the middle. The same index serves the plates and the
        // entries, so a tap on that plate must scroll its application to the centre.
        int target = gallery.Entries.ToList().FindIndex(e => e.Tag != "souppot");
        plates[target].GetComponentInChildren<ToolkitButton>()!.TriggerTouch();
        host.StepUntil(() => gallery.CurrentTag == gallery.Entries[target].Tag && gallery.Scroll.Routine == ScrollRoutine.None);
        gallery.Close();
        host.Step();
    }

    [Fact]
    public void A_backdrop_the_options_name_but_the_template_lacks_is_reported_and_the_icons_stand_alone()
    {
        // The program's content, but for options that name a backdrop nobody drew.
        var root = Path.Combine(host.DataDir, "content");
        var ui = Path.Combine(root, "Resources", "UI");
        Directory.CreateDirectory(ui);
        // The UI folder is made for real and the rest of Resources is linked. Were UI a link as
        // well, the options file written below would land in the shipped content.
        foreach (var entry in new DirectoryInfo(Path.Combine(shipped.Root, "Resources")).EnumerateFileSystemInfos())
            if (entry.Name != "UI") File.CreateSymbolicLink(Path.Combine(root, "Resources", entry.Name), entry.FullName);
        foreach (var entry in new DirectoryInfo(Path.Combine(shipped.Root, "Resources", "UI")).EnumerateFileSystemInfos())
            if (!entry.Name.StartsWith("CrossPromotion_Gallery_Options", StringComparison.Ordinal)) File.CreateSymbolicLink(Path.Combine(ui, entry.Name), entry.FullName);
        File.WriteAllText(Path.Combine(ui, "CrossPromotion_Gallery_Options.asset.yaml"), "type: Tiko.CrossPromotion.BannerGalleryOptions\nIconBackdropName: Saucer\n");
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        try
        {
            Resources.SetContentRoot(root);
            // Capturing starts before the opening, because the missing backdrop is reported during
            // it.
            using var logs = new LogCapture();
            Assert.True(manager.ShowCrossPromoGallery(null, VorlinAppUILang.en));
            var errors = logs.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();
            var gallery = manager.Gallery!;
            host.StepUntil(() => gallery.ItemProgress.All(p => p >= 1f));
            Assert.Equal("Saucer", gallery.Options.IconBackdropName);
            // The inner Single requires this to be the only error, so the missing plate must not
            // cause others for the three icons.
            Assert.Contains("BannerGallery: Backdrop 'Saucer' was not found!", Assert.Single(errors), StringComparison.Ordinal);
            Assert.Empty(gallery.IconBackdrops);
            Assert.Equal(3, gallery.IconObjects.Count);
            gallery.Close();
            host.Step();
        }
        finally
        {
            Resources.SetContentRoot(shipped.Root);
        }
    }

    [Fact]
    public void The_copies_animations_switch_to_culling_once_their_intro_has_had_its_time()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        Assert.True(manager.ShowCrossPromoGallery("souppot", VorlinAppUILang.en));
        var gallery = manager.Gallery!;
        host.Step();
        // The icons in the row together with the banners, which are the children of the object
        // named Banners, so that both kinds of copy are checked.
        var copies = gallery.IconObjects.Concat(gallery.Transform.Children.First(c => c.SceneObject.Name == "Banners").Children.Select(c => c.SceneObject)).ToList();
        var players = copies.Select(c => c.GetComponentInChildren<PromoAnimationBehaviour>(true)).ToList();
        Assert.All(players, Assert.NotNull);
        var clips = copies.SelectMany(c => c.GetComponentsInChildren<ClipAnimation>(true)).ToList();
        Assert.NotEmpty(clips);
        // The banners' intros run in full.
        float intro = players.Max(p => p!.GetIntroClipLength());
        Assert.True(intro > 0f);
        // Shows that some clip still animates off screen after the first step; without it, clips
        // that were set to culling from the start would pass the last check.
        Assert.Contains(clips, c => c.CullingType == AnimationCullingType.AlwaysAnimate);
        // Waits for the longest intro among the copies and a little more, so that the shorter ones
        // have ended too.
        host.StepSeconds(intro + 0.2f);
        Assert.All(clips, c => Assert.Equal(AnimationCullingType.BasedOnRenderers, c.CullingType));
        gallery.Close();
        host.Step();
    }

    [Fact]
    public void The_gallery_announces_its_view_as_it_opens_and_closes()
    {
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        var heard = new List<string>();
        // These three events carry only the view mode, while ShowUIView also carries a flag and
        // needs a listener of its own type. Each handler keeps its own name, as foreach gives a
        // new variable on each pass.
        foreach (var name in new[] { UIViewEvents.BeforeCreateUIView, UIViewEvents.CloseUIView, UIViewEvents.AfterCloseUIView })
            Engine.Messaging.MessageBus.AddListener<Tiko.ToolKit.State.VorlinAppUIViewMode>(name, m => heard.Add(name + " " + m));
        Engine.Messaging.MessageBus.AddListener<Tiko.ToolKit.State.VorlinAppUIViewMode, bool>(UIViewEvents.ShowUIView, (m, shown) => heard.Add(UIViewEvents.ShowUIView + " " + m + " " + shown));

        Assert.True(manager.ShowCrossPromoGallery(null, VorlinAppUILang.en));
        manager.Gallery!.Close();
        host.Step();
        const string mode = "CrossPromotionView";
        // Opening gives the first two messages and closing the last two. The listeners share one
        // list, so the order across the four events is checked and not only that each was sent.
        Assert.Equal(new[]
        {
            UIViewEvents.BeforeCreateUIView + " " + mode, UIViewEvents.ShowUIView + " " + mode + " True",
            UIViewEvents.CloseUIView + " " + mode, UIViewEvents.AfterCloseUIView + " " + mode,
        }, heard);
    }
}
