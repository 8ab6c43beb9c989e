/*
 * Checks the tools that author a static map, from the category list and icon table to the commands
 * that lay out, rename and reorder groups of scene objects. xUnit builds a new instance of the
 * class for each test, so each gets its own EngineTestHost, disposed afterwards. The group tests
 * build a container with MapOf, run a MapCreator command and compare the result through Layout,
 * which turns the hierarchy into strings such as G0:a,b,c. Further tests cover the analytics
 * switches, the map controller and a key press that fires a handler named in scene text.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using LegacyScripts.Map.Tools;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The static-map authoring helpers: the category list, the icon table and the zigzag builder.</summary>
public sealed class SecondMapToolsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AddingToACategoryMakesItOnceAtTheEndAndKeepsRepeatsAndTheTableFindsTheFirstOfAName()
    {
        var categories = SettingsAsset.CreateInstance<GamesCategories>();
        categories.Add("Fun", "A");
        categories.Add("Letters", "B");
        // The repeat lands in the existing Fun group, which keeps its place before Letters, and A
        // is stored twice because names within a group are not made unique.
        categories.Add("Fun", "A");
        Assert.Equal(new[] { "Fun:A,A", "Letters:B" }, categories.GameGroups.Select(g => g.Name + ":" + string.Join(",", g.Games)));
        var table = SettingsAsset.CreateInstance<GameIconsDictionary>();
        var first = new SceneObject("first");
        table.Add("A", first);
        table.Add("A", new SceneObject("second"));
        Assert.Same(first, table["A"]);
        Assert.Null(table["Z"]);
    }

    [Fact]
    public void BuildZigzagsTheIconsAcrossCategoriesAndSaveReadsTheLayoutBack()
    {
        var categories = SettingsAsset.CreateInstance<GamesCategories>();
        categories.Add("One", "A");
        categories.Add("One", "B");
        categories.Add("Two", "C");
        categories.Add("Two", "D");
        var table = SettingsAsset.CreateInstance<GameIconsDictionary>();
        foreach (var n in new[] { "A", "B", "C", "D" }) table.Add(n, new SceneObject(n + "Template"));
        var creator = host.Add<GameIconsCreator>("Creator");
        creator.gamesCategories = categories;
        creator.gameIconsDictionary = table;
        creator.gameIcons = new SceneObject("Icons");
        creator.UpperConnector = new SceneObject("Up");
        creator.LowerConnector = new SceneObject("Down");
        creator.Build();
        var icons = creator.gameIcons.Transform;
        var placed = Enumerable.Range(0, 2).SelectMany(c => Enumerable.Range(0, 2).Select(i => icons.GetChild(c).GetChild(i))).ToList();
        Assert.Equal(new[] { "A", "B", "C", "D" }, placed.Select(t => t.SceneObject.Name));
        // Steps in X are 294 between the icons of a category and 880 from one category's last icon
        // to the next one's first (-72.6 to 807.4), while Y alternates between 45 and -409. X is
        // rounded to one decimal to absorb float error; Y is compared exactly.
        Assert.Equal(new[] { (-366.6f, 45f), (-72.6f, -409f), (807.4f, 45f), (1101.4f, -409f) },
            placed.Select(t => ((float)Math.Round(t.LocalPosition.X, 1), t.LocalPosition.Y)));
        // The first icon of each category leads on; the category's last has its connector taken away.
        Assert.Equal(new[] { 1, 0, 1, 0 }, placed.Select(t => t.ChildCount));
        Assert.Equal(creator.LowerConnectorPosition, placed[0].GetChild(0).LocalPosition);

        // Emptying the list first means that the groups found afterwards can only come from Save
        // reading the placed objects.
        categories.Clear();
        creator.Save();
        Assert.Equal(new[] { "One:A,B", "Two:C,D" }, categories.GameGroups.Select(g => g.Name + ":" + string.Join(",", g.Games)));
    }

    // A container of groups named G0..Gn-1, each with the named children.
    private MapCreator MapOf(params string[][] groups)
    {
        var creator = host.Add<MapCreator>("Creator");
        creator.Container = new SceneObject("Container").Transform;
        for (int g = 0; g < groups.Length; g++)
        {
            var group = new SceneObject("G" + g);
            group.Transform.SetParent(creator.Container, false);
            foreach (var child in groups[g]) new SceneObject(child).Transform.SetParent(group.Transform, false);
        }
        return creator;
    }

    /// <summary>
    /// Reads groups and children in sibling order; a group without children ends in a bare colon,
    /// so a child raised to the container appears as "c:" in the expected lists.
    /// </summary>
    private static string[] Layout(MapCreator creator) => Enumerable.Range(0, creator.Container!.ChildCount)
        .Select(i => creator.Container.GetChild(i))
        .Select(g => g.SceneObject.Name + ":" + string.Join(",", Enumerable.Range(0, g.ChildCount).Select(c => g.GetChild(c).SceneObject.Name))).ToArray();

    [Fact]
    public void CreateMapLaysActiveCopiesOfTheGroupOneStepApartToItsRight()
    {
        var creator = MapOf();
        var template = new SceneObject("Group");
        template.Transform.Position = new Vector3(10f, 20f, 1f);
        // An inactive template tells the two states apart: the copies must be switched on while
        // the template itself stays off.
        template.SetActive(false);
        creator.IconGroup = template;
        creator.IterationCount = 3;
        creator.CreateMap();
        var copies = Enumerable.Range(0, 3).Select(i => creator.Container!.GetChild(i)).ToList();
        // The step is 527.4, and the first copy is already one step away from the template: 10 +
        // 527.4 = 537.4, then 1064.8 and 1592.2.
        Assert.Equal(new[] { 537.4f, 1064.8f, 1592.2f }, copies.Select(c => (float)Math.Round(c.Position.X, 1)));
        Assert.All(copies, c => Assert.Equal((20f, 1f), (c.Position.Y, c.Position.Z)));
        Assert.All(copies, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.False(template.ActiveSelf);
    }

    /// <summary>
    /// Each row pairs a command's name with the layout it must give for G0 holding a, b, c and G1
    /// holding d. SetChildRange brings the last child to the front, so a,b,c becomes c,a,b and a
    /// lone d stays; CreateGameContainer appends a GamePlace child to each group.
    /// </summary>
    public static TheoryData<string, string[]> Commands => new()
    {
        // The children of every group rise to the container, each group's last first; the groups are gone.
        { nameof(MapCreator.Rename), new[] { "c:", "b:", "a:", "d:" } },
        { nameof(MapCreator.SetChildRange), new[] { "G0:c,a,b", "G1:d" } },
        { nameof(MapCreator.CreateGameContainer), new[] { "G0:a,b,c,GamePlace", "G1:d,GamePlace" } },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void TheGroupCommandsReorderTheMapsObjects(string command, string[] expected)
    {
        var creator = MapOf(new[] { "a", "b", "c" }, new[] { "d" });
        // Lookup by name finds only public methods and the null argument list allows no
        // parameters, so a command listed above must be public and parameterless. An exception
        // inside it arrives wrapped in a TargetInvocationException.
        typeof(MapCreator).GetMethod(command)!.Invoke(creator, null);
        Assert.Equal(expected, Layout(creator));
        // No pattern or helper object is left over at the top of the scene.
        Assert.DoesNotContain(host.Scene.GetRootObjects(), o => o.Name is MapCreator.GamePlaceName or MapCreator.TempParentName);
    }

    [Fact]
    public void GroupsAlternateRowsWithTheirTapCirclesWhileTheirChildrenStayWhereTheyWere()
    {
        var creator = MapOf(new[] { "a", "b", "c" }, new[] { "d", "e", "f" }, new[] { "g" });
        creator.Top_Y = 45f;
        creator.Bottom_Y = -409f;
        creator.TopCollider_Y = 12f;
        creator.BottomCollider_Y = -30f;
        var groups = Enumerable.Range(0, 3).Select(i => creator.Container!.GetChild(i)).ToList();
        foreach (var g in groups)
        {
            g.LocalPosition = new Vector3(100f, 7f, 2f);
            g.SceneObject.AddComponent<CircleCollider2D>();
        }
        // ToList takes the world positions now; a lazy query would read them after the move and
        // compare them with themselves. Keeping them means new local offsets: G0 rises from 7 to
        // 45, so its child goes to local Y -38.
        var before = groups.Select(g => g.GetChild(0).Position).ToList();
        creator.Set_Y_Position();
        Assert.Equal(new[] { new Vector3(100f, 45f, 2f), new Vector3(100f, -409f, 2f), new Vector3(100f, 45f, 2f) }, groups.Select(g => g.LocalPosition));
        Assert.Equal(new[] { new Vector2(0f, 12f), new Vector2(0f, -30f), new Vector2(0f, 12f) },
            groups.Select(g => g.SceneObject.GetComponent<CircleCollider2D>()!.Offset));
        Assert.Equal(before, groups.Select(g => g.GetChild(0).Position));
        Assert.Equal(new[] { "G0:a,b,c", "G1:d,e,f", "G2:g" }, Layout(creator));
        Assert.DoesNotContain(host.Scene.GetRootObjects(), o => o.Name == MapCreator.TempParentName);

        // Only the odd groups' third child moves to its corner; each group's first child goes back to the origin.
        groups[0].GetChild(0).LocalPosition = new Vector3(5f, 5f, 5f);
        // G1 is the only odd group, so f alone goes to ExtraPosition. The row move left d at local
        // Y 416 (7 + 409), so the reset has an offset to clear there as well as in G0.
        creator.AddSomeShitToGameIcons();
        creator.ResetTransfor();
        Assert.Equal(MapCreator.ExtraPosition, groups[1].GetChild(2).LocalPosition);
        Assert.NotEqual(MapCreator.ExtraPosition, groups[0].GetChild(2).LocalPosition);
        Assert.All(groups, g => Assert.Equal(Vector3.Zero, g.GetChild(0).LocalPosition));
    }

    [Fact]
    public void GroupsTakeTheThirdPartOfTheirFirstTextsTermAndAShortTermLeavesTheName()
    {
        var creator = MapOf(new[] { "a" }, new[] { "b" });
        // Split at the slashes, the term's third part is SUPERHERO, and the group takes it
        // although the component sits on its child. The two-part term below has no third part, so
        // G1 keeps its name.
        creator.Container!.GetChild(0).GetChild(0).SceneObject.AddComponent<Engine.Localization.Localize>().Term = "Map/Icons/SUPERHERO/Title";
        creator.Container.GetChild(1).GetChild(0).SceneObject.AddComponent<Engine.Localization.Localize>().Term = "Map/Icons";
        creator.SetNameIconFromLocalizeTerm();
        Assert.Equal(new[] { "SUPERHERO:a", "G1:b" }, Layout(creator));
    }

    [Fact]
    public void TheSelectorsSwitchTheEnginesOwnReportingOffWhenTheirObjectIsMade()
    {
        // Set to true beforehand so that the final check fails if the component leaves this flag
        // alone. No step follows the Add, so the switching has to happen while the object is made.
        Engine.External.Analytics.EngineAnalyticsSettings.LimitUserTracking = true;
        host.Add<DisableSelectors>("Selectors");
        Assert.False(Engine.External.Analytics.EngineAnalyticsSettings.Enabled || Engine.External.Analytics.EngineAnalyticsSettings.InitializeOnStartup
            || Engine.External.Analytics.EngineAnalyticsSettings.PerformanceReportingEnabled || Engine.External.Analytics.EngineAnalyticsSettings.DeviceStatsEnabled
            || Engine.External.Analytics.EngineAnalyticsSettings.LimitUserTracking);
    }

    [Fact]
    public void WithTheThirdSeriesOnTheMapKeepsItsSeriesThreeIconsAndEveryConnector()
    {
        var icons = new SceneObject("Icons");
        var series = new SceneObject(MapController.SeriesThree);
        var row = new SceneObject("Row");
        row.Transform.SetParent(icons.Transform, false);
        series.Transform.SetParent(row.Transform, false);
        var connectors = new SceneObject("Connectors");
        for (int i = 0; i < 20; i++) new SceneObject("c" + i).Transform.SetParent(connectors.Transform, false);
        var map = host.Add<MapController>("Map");
        // The parents are assigned after the component is added, so the controller can only find
        // them in work it does from the step onward.
        map.iconsParent = icons;
        map.connectorsParent = connectors;
        host.Step();

        Assert.True(series.ActiveInHierarchy);
        Assert.All(Enumerable.Range(0, 20), i => Assert.True(connectors.Transform.GetChild(i).SceneObject.ActiveSelf));
    }

    public sealed class KeyClicks : Behaviour
    {
        public int count;

        public void Clicked() => count++;
    }

    [Fact]
    public void ItsKeyGoingDownFiresTheClickWrittenInTheSceneOncePerPress()
    {
        using var content = new ContentFolder().Use();
        content.Write("Scenes/DESK.scene.yaml", """
            objects:
              - name: Emulator
                components:
                  - type: KeyClicks
                  - type: MultiTouchEmulate
                    keyCode: Space
                    mOnClick: [{ target: { ref: "Emulator:KeyClicks" }, method: Clicked }]
            """);
        SceneManager.LoadScene("DESK");
        host.Step(2);
        var clicks = SceneObject.Find("Emulator")!.GetComponent<KeyClicks>()!;

        // Return comes first as a key that must not count. Space is then held for five frames, so
        // a count of 1 shows that the press fires on going down and not in each frame held.
        host.PressKey(KeyCode.Return);
        host.Script.Key(KeyCode.Space, host.NextFrame + 2, frames: 5);
        host.StepUntil(() => Time.FrameCount > host.Script.LastFrame);

        Assert.Equal(1, clicks.count);
    }
}
