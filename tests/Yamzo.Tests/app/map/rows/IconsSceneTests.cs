using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;
using Zoriri;

namespace Zoriri.Map.Tests;

/// <summary>The shipped map, headless, as the program opens it: the first category's icons on screen, a pull past the
/// strip's end that brings the next category in, and the same icons back after a game.</summary>
public sealed class IconsSceneTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    private static Camera MapCamera => ShellFlowRig.Find("Main Camera").GetComponent<Camera>()!;

    private static Transform ShownRow => ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0);

    private void ToTheMap()
    {
        rig.Start();
        rig.Host.Step(2);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 60);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 30);
    }

    private static Vector2 OnScreen(SceneObject o)
    {
        var p = MapCamera.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void TheMapOpensOnItsFirstCategoryWithEveryIconOnScreen()
    {
        ToTheMap();
        Assert.Equal("FUNNY_GAMES", ShownRow.SceneObject.Name);
        Assert.Equal("FUNNY_GAMES", Zoriri.PlayerPrefs.GetString("Roror/curCategory"));
        Assert.Equal(new[] { "0S", "1S", "2S", "24S", "29S" }, Enumerable.Range(0, ShownRow.ChildCount).Select(i => ShownRow.GetChild(i).SceneObject.Name));
        foreach (var icon in Enumerable.Range(0, ShownRow.ChildCount).Select(i => ShownRow.GetChild(i).SceneObject))
        {
            var at = OnScreen(icon);
            Assert.InRange(at.X, 0, 960);
            Assert.InRange(at.Y, 0, 540);
        }
    }

    private static PaginationControl Pagination => ShellFlowRig.Find("GamesScroller").GetComponent<ScrollMenuControll>()!.categoryScroll!.GetComponent<PaginationControl>()!;

    [Fact]
    public void TheCategoryCardsStandInTheRemoteOrderWithTheFirstCategoryInTheMiddle()
    {
        ToTheMap();
        rig.Host.Step(30);
        var row = Pagination;
        // The remote order 10, 11, 3, 2, 4, 7, 6, 9, 13 (favourites off): the first category at place M - h, no blank slot left.
        Assert.Equal(new[] { "COLORS", "CREATION", "LOGIC_AND_THINKING", "MEMORY_AND_ATTENTION", "CARTOONS", "FUNNY_GAMES", "LETTERS", "MATH", "COUNTING" },
            row.Cards.Select(c => c.Name));
        Assert.Equal("FUNNY_GAMES", row.curItem!.Name);
        Assert.Equal(0f, row.curItem.Transform.Position.X, 1);
        // The cards that are drawn stand above the tiles and clear of the bar's buttons, inside the window: the current one
        // and two on each side (the others wait hidden past the buttons).
        var shown = row.Cards.Where(c => c.Transform.Find("Tile")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled).ToList();
        Assert.Equal(5, shown.Count);
        foreach (var card in shown)
        {
            var at = OnScreen(card);
            Assert.InRange(at.X, 80, 880);
            Assert.InRange(at.Y, 450, 540);
        }
    }

    [Fact]
    public void ATapOnACardChangesTheStripsCategoryAndTheRowAgrees()
    {
        ToTheMap();
        rig.Host.Step(60);
        rig.TapOn(Pagination.Cards.First(c => c.Name == "LETTERS"), MapCamera);
        rig.Host.Step(120);

        Assert.Equal("LETTERS", Pagination.curItem!.Name);
        Assert.Equal("LETTERS", ShownRow.SceneObject.Name);
        Assert.Equal("LETTERS", Zoriri.PlayerPrefs.GetString("Roror/curCategory"));
        Assert.Equal(0f, Pagination.curItem.Transform.Position.X, 1);
        Assert.InRange(OnScreen(ShellFlowRig.MapIcon("4S")).X, 0, 960);
    }

    [Fact]
    public void APullOfTheCardsChangesTheCategoryAndTheStripFollows()
    {
        ToTheMap();
        rig.Host.Step(60);
        // The cards pulled about one place to the right and held still before the release, so that the row snaps
        // where the finger left it.
        var middle = MapCamera.WorldToScreenPoint(Pagination.curItem!.Transform.Position);
        var to = new Vector2(middle.X + 110, middle.Y);
        rig.Host.Script.Drag(new Vector2(middle.X, middle.Y), to, rig.Host.NextFrame, 30).Hold(to, rig.Host.NextFrame + 31, 15);
        rig.Host.Step(200);

        string now = Pagination.curItem!.Name;
        Assert.NotEqual("FUNNY_GAMES", now);
        Assert.Equal(now, ShownRow.SceneObject.Name);
        Assert.Equal(now, Zoriri.PlayerPrefs.GetString("Roror/curCategory"));
        Assert.Equal(0f, Pagination.curItem.Transform.Position.X, 1);
    }

    [Fact]
    public void TheCategoryMenuGetsOneWorkingButtonPerCardFromTheApplicationsButtonFactory()
    {
        ToTheMap();
        rig.Host.Step(30);
        var action = new CategoryMenuCreater();
        action.Reset();
        action.categoryContainer.Value = Pagination.SceneObject;
        action.UIContainer.Value = ShellFlowRig.Find("UIContainer");
        // As the injection base does when the action first wakes: the application installer's factory arrives.
        Engine.Injection.ProjectContext.Instance.Container.Inject(action);
        var menu = EngineObject.Instantiate(Resources.Load<SceneObject>(CategoryMenuCreater.TemplatePath)!);
        action.CreateMenu(menu, action.GetCategories().ToList());

        // The menu order (favourites first, off here) gives the nine cards of the row, the cartoons last.
        var grid = menu.Transform.GetChild(0);
        var buttons = Enumerable.Range(0, 9).Select(i => grid.GetChild(i).GetChild(0).SceneObject).ToArray();
        Assert.Equal(new[] { "FUNNY_GAMES", "LETTERS", "CREATION", "COUNTING", "MATH", "COLORS", "LOGIC_AND_THINKING", "MEMORY_AND_ATTENTION", "CARTOONS" },
            buttons.Select(b => b.Name));
        Assert.All(buttons, b =>
        {
            var input = b.GetComponent<CategoryInputController>()!;
            Assert.True(input.switchImmidiately);
            Assert.DoesNotContain(b, Pagination.Cards);
        });
        Assert.Equal(9, Pagination.Cards.Count);
    }

    [Fact]
    public void PullingTheStripPastItsEndBringsTheNextCategoryIn()
    {
        ToTheMap();
        var pizza = ShellFlowRig.MapIcon("0S");
        float before = pizza.Transform.Position.X;
        // A first release lets the strip change categories; then a long pull to the left, held past the end.
        rig.Host.Tap(new Vector2(480, 530));
        rig.Host.Step(3);
        rig.Host.Script.Drag(new Vector2(900, 150), new Vector2(80, 150), rig.Host.NextFrame, 50);
        rig.Host.Step(25);
        Assert.True(pizza.Transform.Position.X < before - 200, "the strip did not follow the drag");
        rig.Host.Step(60);

        Assert.Equal("LETTERS", ShownRow.SceneObject.Name);
        Assert.Equal("LETTERS", Zoriri.PlayerPrefs.GetString("Roror/curCategory"));
        // The cards followed the strip: the row's current card is the strip's category, brought to the middle.
        Assert.Equal("LETTERS", Pagination.curItem!.Name);
        Assert.Equal(0f, Pagination.curItem.Transform.Position.X, 1);
        Assert.False(ShellFlowRig.Find("FUNNY_GAMES").ActiveSelf);
        var apple = ShellFlowRig.MapIcon("4S");
        Assert.InRange(OnScreen(apple).X, 0, 960);
    }

    [Fact]
    public void AfterAGameTheRowShowsTheSameEntriesAgainFromThePool()
    {
        // Promotion icons that arrive during the game add their places to the row: this looks at the pool alone.
        Engine.External.DesktopSettings.Override(Tiko.CrossPromotion.DesktopCrossStorage.StorageUrlSetting, "");
        ToTheMap();
        var icons = Enumerable.Range(0, ShownRow.ChildCount).Select(i => ShownRow.GetChild(i).SceneObject).ToList();
        int made = IconsPool.IconsList.Count;
        rig.TapOn(ShellFlowRig.MapIcon("1S"), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 60);
        Assert.All(icons, i => Assert.False(i.ActiveInHierarchy));

        rig.Host.Step(2);
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.BackClicked();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 60);
        // The same entries in the same places, taken from the pool: a game played for the first time left one new
        // icon of it there (its favourites icon, which the reuse rule prefers), and icons shared by two rows may
        // change rows; nothing else is made.
        var shown = Enumerable.Range(0, ShownRow.ChildCount).Select(i => ShownRow.GetChild(i).SceneObject).ToList();
        Assert.Equal(icons.Select(i => i.Name), shown.Select(i => i.Name));
        Assert.Equal(icons.Select(i => i.Transform.LocalPosition), shown.Select(i => i.Transform.LocalPosition));
        Assert.All(shown, i => Assert.True(i.ActiveInHierarchy));
        Assert.Equal(made + 1, IconsPool.IconsList.Count);
    }
}
