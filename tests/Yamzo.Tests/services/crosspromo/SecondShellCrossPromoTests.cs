/*
 * Checks the promotion icons from the rule that deals icons to places up to what a tapped icon
 * does to the screen. The spawner test builds bare places by hand, lets a loader connect the
 * spawner to a manager whose bundles come from a local PromoServer, and reads the places back as a
 * short string. The tap, pause and animation tests step the test host until a condition holds,
 * because locks, hiding and clips settle over several frames. Where a manager is needed, the
 * environment and the storage address are set before it is built.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Testing;
using LegacyScripts.UI.NavigationButtons;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher;
using Tiko.ToolKit.State;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class SecondShellCrossPromoTests : IDisposable
{
    // The gallery's template comes from the program's content.
    private readonly ShippedContent shipped = new();
    private readonly EngineTestHost host = new();

    /// <summary>
    /// Disposal runs in the reverse order of creation, so the shipped content outlives whatever the
    /// host still runs.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        shipped.Dispose();
    }

    private sealed class CountingLoader : ICrossPromoLoader
    {
        public int Started, Destroyed;
        public void ConfigureAndDownloadCrossPromoIcon() => Started++;
        public void Destroy() => Destroyed++;
    }

    private sealed class Screen : Zoriri.UI.IUIBlockerService, INavigationButtonsState
    {
        public bool Locked, Hidden;
        public void Lock() => Locked = true;
        public void Unlock() => Locked = false;
        public void HideButtons() => Hidden = true;
        public void ShowButton() => Hidden = false;
    }

    /// <summary>
    /// The rows show how long the pattern is: four places for up to three icons, five places for
    /// five. With two icons, place 4 starts again at icon 0, and place 6 falls where place 2 did
    /// and stays empty.
    /// </summary>
    [Theory]
    [InlineData(1, "0 _ _ _ 0 _ _")]
    [InlineData(2, "0 1 _ _ 0 1 _")]
    [InlineData(3, "0 1 2 _ 0 1 2")]
    [InlineData(5, "0 1 2 3 4 0 1")]
    [InlineData(0, "_ _ _ _ _ _ _")]
    public void Seven_places_repeat_the_icons_by_the_pattern(int icons, string expected) =>
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, 7).Select(p => CrossPromoIconsFactory.IconForPlace(p, icons)?.ToString() ?? "_")));

    /// <summary>
    /// The session number is the first launch at which the gate opens: with 3 it is shut at launch
    /// 2 and open at launch 3. Zero keeps it shut even at launch 10, and so does a document that
    /// does not parse.
    /// </summary>
    [Theory]
    [InlineData("{\"Session\":0}", 10, false)]
    [InlineData("{\"Session\":1}", 1, true)]
    [InlineData("{\"Session\":3}", 2, false)]
    [InlineData("{\"Session\":3}", 3, true)]
    [InlineData("not json", 5, false)]
    public void The_gate_starts_and_stops_the_loader_only_from_the_switchs_launch(string document, int launches, bool on)
    {
        var inner = new CountingLoader();
        var gate = new CrossPromoLoaderNBOAndRemotes(inner, new CrossPromoRemote(document), () => launches);
        gate.ConfigureAndDownloadCrossPromoIcon();
        gate.Destroy();
        // Both counts are compared together, so a shut gate has to hold back Destroy as well as
        // the start.
        Assert.Equal(on ? (1, 1) : (0, 0), (inner.Started, inner.Destroyed));
    }

    /// <summary>
    /// Builds the tree the spawner fills: a parent with one child per place, each holding an empty
    /// child under the factory's IconPlace name. The spawner knows its parent from here on but has
    /// no icons until a loader is configured.
    /// </summary>
    private (Transform parent, CrossPromoIconSpawner spawner) Places(int count)
    {
        var parent = new SceneObject("CrossPromo").Transform;
        for (int i = 0; i < count; i++)
        {
            var place = new SceneObject("CrosIcon");
            place.Transform.SetParent(parent, false);
            new SceneObject(CrossPromoIconsFactory.IconPlace).Transform.SetParent(place.Transform, false);
        }
        var spawner = new CrossPromoIconSpawner(new CrossPromoIconsFactory()) { ParentForCrossPromoIcons = parent };
        return (parent, spawner);
    }

    /// <summary>
    /// Gives one mark per place in child order: the first letter of the icon's tag, or an
    /// underscore for an inactive place. An active place without an icon makes this throw, so it
    /// cannot pass for a hidden one.
    /// </summary>
    private static string Shown(Transform parent) => string.Join(" ", Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject)
        .Select(p => p.ActiveSelf ? p.GetComponentInChildren<PromoIconCopy>()!.appTag[..1] : "_"));

    private CrossManager ServedManager(PromoServer server)
    {
        CrossEnvironment.Current = new FakeCrossEnvironment();
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        return CrossManagerTests.ManagerWithIcons(host, server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out")));
    }

    [Fact]
    public void The_spawner_fills_its_places_hides_those_without_an_icon_and_a_language_change_empties_them()
    {
        using var server = new PromoServer();
        var (parent, spawner) = Places(7);
        // Places alone are not enough: before a loader has run, the spawner reports that it
        // created nothing.
        Assert.False(spawner.CreateCrossPromo());
        var manager = ServedManager(server);
        var loader = new CrossPromoLoader(spawner, manager);
        loader.ConfigureAndDownloadCrossPromoIcon();

        Assert.True(spawner.CreateCrossPromo());
        // Three icons over seven places leave the fourth empty and begin again at the fifth.
        Assert.Equal("b s p _ b s p", Shown(parent));
        var fifth = parent.GetChild(4).SceneObject.GetComponentInChildren<PromoIconCopy>()!;
        // The fifth place repeats the first icon, and its analytics position is 1, not 5.
        Assert.Equal((-20f, 1), (fifth.Transform.LocalPosition.Z, fifth.PositionForAnalytics));
        // One icon shows in two places at once.
        Assert.NotSame(parent.GetChild(0).SceneObject.GetComponentInChildren<PromoIconCopy>(), fifth);

        loader.OnLanguageChanged();
        // The places are read only after a frame has passed. They are inactive by then, which is
        // why the search for leftover copies passes true.
        host.Step();
        Assert.Equal("_ _ _ _ _ _ _", Shown(parent));
        Assert.Empty(Enumerable.Range(0, 7).SelectMany(i => parent.GetChild(i).SceneObject.GetComponentsInChildren<PromoIconCopy>(true)));
        // The answer has to be the loader's own constant and not the -1 handed in.
        Assert.Equal(CrossPromoLoader.NumberOfPromos, manager.GetPlacesCountForCurrentLanguage(-1));
        loader.Destroy();

        var (_, placeless) = Places(0);
        Assert.False(placeless.CreateCrossPromo());
    }

    [Fact]
    public void A_tapped_icon_hides_the_buttons_and_its_closed_banner_brings_them_back_only_once_no_view_is_open()
    {
        using var server = new PromoServer();
        var manager = ServedManager(server);
        var holder = new SceneObject(AppState.ObjectName);
        holder.SetActive(false);
        var app = AppState.Instance = holder.AddComponent<AppState>();
        var screen = new Screen();
        // The one Screen object serves as both the blocker and the buttons, so its two flags show
        // the whole reaction.
        var reaction = new UIReactionForCrossPromoState(host.Add<MainThreadDispatcher>("Runner"), screen, screen);
        reaction.Subscribe();

        manager.CountIconsForCurrentLanguage();
        manager.GetIconCopyByIndex(0)!.Widget!.Tap();
        Assert.True(screen.Locked && screen.Hidden);
        Assert.True(manager.Gallery.IsAlive());
        // The lock is lifted while the banner is still open, but the buttons stay hidden until it
        // closes.
        host.WaitFor(() => !screen.Locked);
        Assert.True(screen.Hidden);

        // The blocker is locked again by a second tap; the banner closes while the settings window is still open.
        screen.Lock();
        app.UIViewMode |= VorlinAppUIViewMode.SettingsView;
        manager.Gallery!.Close();
        // Two seconds with the settings flag set must change nothing; clearing that flag is what
        // lets the reaction finish.
        host.StepSeconds(2f);
        Assert.True(screen.Locked && screen.Hidden);
        app.UIViewMode &= ~VorlinAppUIViewMode.SettingsView;
        host.WaitFor(() => !screen.Locked);
        Assert.False(screen.Hidden);

        // Once destroyed, the reaction no longer hears taps, so the second icon leaves the buttons
        // showing.
        reaction.Destroy();
        manager.GetIconCopyByIndex(1)!.Widget!.Tap();
        Assert.False(screen.Hidden);
    }

    private SceneObject Place(bool withIcon)
    {
        var place = host.Create("CrosIcon");
        place.AddComponent<CrossPromoIconContainer>();
        var animation = place.AddComponent<CrossIconAnimation>();
        new SceneObject("Shadow").Transform.SetParent(place.Transform, false);
        var holder = new SceneObject(CrossPromoIconsFactory.IconPlace);
        holder.Transform.SetParent(place.Transform, false);
        if (withIcon)
        {
            var icon = PromoAnimationFixture.ManualIcon("souppot-ico(Copy)", holder.Transform).SceneObject;
            icon.AddComponent<SpriteRenderer>();
        }
        // Called last, when the shadow, the holder and any icon are already in the tree for it to
        // find.
        animation.SetDependencies();
        return place;
    }

    [Fact]
    public void After_a_pause_a_place_whose_icon_went_is_hidden_and_a_filled_one_stays()
    {
        var emptied = Place(withIcon: false);
        var filled = Place(withIcon: true);
        host.Step();
        // The check is driven by the pause and the return from it, so both calls are needed.
        Application.SetPaused(true);
        Application.SetPaused(false);
        host.WaitFor(() => !emptied.ActiveSelf);
        Assert.True(filled.ActiveSelf);
    }

    [Fact]
    public void A_placed_icon_plays_its_clip_for_the_maps_idle_animations_and_one_without_a_player_does_nothing()
    {
        var filled = Place(withIcon: true).GetComponent<CrossIconAnimation>()!;
        filled.Animate();
        Assert.True(filled.IsAnimate);
        // This flag is static and covers all icons, so it has to drop again when the clip ends.
        Assert.True(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        host.WaitFor(() => !filled.IsAnimate);
        Assert.False(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);

        var empty = Place(withIcon: false).GetComponent<CrossIconAnimation>()!;
        empty.Animate();
        Assert.False(empty.IsAnimate);
        Assert.False(empty.IsVisible);
    }
}
