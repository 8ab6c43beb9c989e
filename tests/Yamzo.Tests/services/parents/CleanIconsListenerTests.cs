/*
 * Checks when the map's listener tells that no menu is open any more. The constructor builds a
 * small map in code, with its root, the UI container and the UI camera's canvas, and counts each
 * signal in a field. A test then plays an unfade, with or without a view under one of the two
 * parents, and steps the host to see whether and how often the count moves. The last two tests
 * stand apart: one covers the category list built on enabling and the order of subscribers, the
 * other the looks of the zone's button.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.State;
using Xunit;
using Zoriri;
using Zoriri.UI;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The map's all-menus-closed listener: once per unfade of the map, after its root is shown and the UI
/// container and the UI camera's canvas are empty and still empty one physics step later.</summary>
public sealed class CleanIconsListenerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly SceneObject root;
    private readonly SceneObject container;
    private readonly UICanvas canvas;
    private readonly CleanIconsListener listener;
    private int raised;

    public CleanIconsListenerTests()
    {
        // The scene and the root take their names from the listener's own constants, so a renamed
        // constant does not break the set-up.
        var map = SceneManager.CreateScene(CleanIconsListener.StartSceneName);
        SceneManager.SetActiveScene(map);
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        root = new SceneObject(CleanIconsListener.MapRootName);
        var app = host.Add<AppState>("app");
        container = app.uiContainer!;
        var ui = new SceneObject("UICamera");
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(ui.Transform, false);
        var camera = ui.AddComponent<UICamera>();
        canvas = camera.canvas = canvasObject.AddComponent<UICanvas>();
        listener = host.Add<CleanIconsListener>("listener");
        // Comes before the first host step, so the listener has its app state and UI camera when
        // frames begin to run.
        listener.Construct(app, camera);
        CleanIconsListener.OnClosedAllMenus.Subscribe(() => raised++);
        host.Step();
    }

    /// <summary>
    /// Taken down in the reverse order of the fields' creation: the host was made first and goes
    /// last.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Passes through Faded first because the state is still Unfaded after an earlier call; this
    /// way each call is a real change of state.
    /// </summary>
    private static void Unfade()
    {
        FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Faded);
        FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);
    }

    private static SceneObject View(Transform parent, bool active = true)
    {
        var view = new SceneObject("View");
        view.Transform.SetParent(parent, false);
        view.SetActive(active);
        return view;
    }

    [Fact]
    public void AnUnfadeOfTheEmptyMapTellsOnceAndOnlyOnTheMap()
    {
        // No host step lies between the unfade and the check: on an empty map the signal comes
        // within the unfade call itself. The five steps after it would show a late second one.
        Unfade();
        Assert.Equal(1, raised);
        host.Step(5);
        Assert.Equal(1, raised);

        Unfade();
        Assert.Equal(2, raised);

        // A game's own unfade, the map beneath it, tells nothing.
        var game = SceneManager.CreateScene("GAME");
        // The map's scene stays loaded, so what silences the listener is that it is no longer the
        // active one.
        SceneManager.SetActiveScene(game);
        Unfade();
        host.Step(5);
        Assert.Equal(2, raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpenViewDelaysItUntilTheViewIsGone(bool onTheCanvas)
    {
        var parent = onTheCanvas ? canvas.Transform : container.Transform;
        var view = View(parent);
        Unfade();
        host.Step(10);
        Assert.Equal(0, raised);

        // Removes the view at once, so the steps counted next are the listener's own delay.
        EngineObject.DestroyImmediate(view);
        Assert.True(host.StepUntil(() => raised > 0, 120) > 0, "never told once the view closed");
        host.Step(10);
        Assert.Equal(1, raised);

        // A view that opens and closes afterwards, with no unfade, tells nothing more.
        EngineObject.DestroyImmediate(View(parent));
        host.Step(10);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AHiddenBlockerOnTheCanvasIsNoOpenView()
    {
        // The canvas does have a child here, yet the signal comes without a step: an inactive
        // child does not count as an open view.
        View(canvas.Transform, active: false);
        Unfade();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void WhileTheMapRootIsHiddenItWaitsAndASecondUnfadeStartsNoSecondWait()
    {
        // Both unfades fall while the root is hidden. If each started a wait of its own, the count
        // would reach 2 once the root shows.
        root.SetActive(false);
        Unfade();
        Unfade();
        host.Step(10);
        Assert.Equal(0, raised);
        Assert.True(listener.Waiting);

        root.SetActive(true);
        Assert.True(host.StepUntil(() => raised > 0, 120) > 0, "never told once the root showed");
        host.Step(10);
        Assert.Equal(1, raised);
        Assert.False(listener.Waiting);
    }

    [Fact]
    public void EnablingBuildsTheMapSideCategoryListAndListenersAreToldInSubscriptionOrder()
    {
        // The list is static and may already be filled; emptied first, it can only hold what
        // switching the listener off and on builds.
        QE_ParentZoneProgressOfCategory.ProgressCategories.Clear();
        listener.Enabled = false;
        listener.Enabled = true;
        var names = QE_ParentZoneProgressOfCategory.ProgressCategories.Select(c => c.Name).ToArray();
        Assert.Equal(QE_ParentZoneProgressOfCategory.countCategory, names.Length);
        // Indices must run from 0 without gaps, in the list's own order.
        Assert.Equal(Enumerable.Range(0, names.Length), QE_ParentZoneProgressOfCategory.ProgressCategories.Select(c => c.Index));
        Assert.Equal(QE_ParentZoneProgressOfCategory.CategoriesScriptable!.NameAt(0), names[0]);

        var order = new System.Collections.Generic.List<string>();
        CleanIconsListener.OnClosedAllMenus.Subscribe(() => order.Add("first"));
        CleanIconsListener.OnClosedAllMenus.Subscribe(() => order.Add("second"));
        Unfade();
        Assert.Equal(new[] { "first", "second" }, order);
    }

    /// <summary>
    /// The match ignores case and takes part of a name: "icon" is in both names, so the first look
    /// wins, and "star" is in neither, so both end up hidden.
    /// </summary>
    [Theory]
    [InlineData("medal", "Icon_Medal")]
    [InlineData("LOCK", "Icon_Lock")]
    [InlineData("icon", "Icon_Lock")]
    [InlineData("star", null)]
    public void TheZoneButtonShowsOnlyTheFirstLookWhoseNameHoldsTheType(string type, string? shown)
    {
        var button = host.Add<TypeButtonParentZone>("ParentZone");
        var looks = new[] { "Icon_Lock", "Icon_Medal" }.Select(n => new SceneObject(n)).ToArray();
        // The lock starts shown and the medal hidden, so the "medal" case has to switch one on and
        // the other off.
        looks[1].SetActive(false);
        button.Icons = looks;
        button.SetTypeButton(type);
        Assert.Equal(looks.Where(l => l.Name == shown).Select(l => l.Name), looks.Where(l => l.ActiveSelf).Select(l => l.Name));
    }
}
