using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Engine.UI;
using Xunit;
using Zoriri.Runtime.Actions.Tests;
using Zoriri.Runtime.Tests;

namespace Zoriri.Map.Actions.Tests;

/// <summary>The window map of the fourth series, its captions, the code lookup, and the fifteen-slot map with its bounce.</summary>
public sealed class MapSeriesWindowsTests : ActionSceneTest
{
    private static readonly string[] Order = { "WHS", "TEF", "SRH", "PNE", "JYR", "IDC", "WRC", "UWC" };

    // A machine that runs one action on entry and then waits in Done.
    private static string Machine(string action, int indent) => SceneMachines.Indent(
        "components:\n  - type: FsmComponent\n    fsm:\n      start: Run\n      states:\n        - name: Run\n          actions:\n"
        + $"            - {action}\n          transitions: {{ FINISHED: Done }}\n        - name: Done\n", indent);

    private const string WindowTemplate = """
          - name: Window
            active: false
            children:
              - name: Frame
              - name: Caption
                children:
                  - name: Shadow
                  - name: Label
                    components:
                      - { type: QD_MAP_SetIconString, enabled: false }
                      - type: Localize
              - name: Glass
                children:
                  - name: Back
                  - name: Tint
                    components:
                      - type: MeshRenderer
          - name: Windows
            components:
              - type: RectTransform
                sizeDelta: [100, 100]

        """;

    private Fsm WindowMap(params string[] icons)
    {
        var objects = WindowTemplate
            + "  - name: Icons\n" + (icons.Length == 0 ? "" : "    children:\n" + string.Concat(icons.Select(i => $"      - name: {i}\n")));
        const string vars = "{ pos: { array: [[0, 0, 0], [100, 0, 0], [200, 50, 0], [300, 0, 0]], of: vector3 },"
            + " cols: { array: [\"#FF0000\", \"#00FF00\", \"#0000FF\", \"#FFFF00\", \"#00FFFF\", \"#FF00FF\"], of: color },"
            + " icons: { sceneObject: { ref: Icons } } }";
        var fsm = Run(objects, "- { type: QD_SetMapYZ4, goEtalonWnd: { ref: Window }, goParent: { ref: Windows }, arrPos: { var: pos }, arrColors: { var: cols },"
            + " gameIcoContainer: { var: icons }, strCrossWinNumbers: \"1_3\" }\n", vars);
        host.Step(2);
        return fsm;
    }

    private static SceneObject[] Windows() => Obj("Windows").Transform.Children.Select(c => c.SceneObject).ToArray();

    private static Color TintOf(SceneObject window) => window.Transform.GetChild(2).GetChild(1).SceneObject.GetComponent<MeshRenderer>()!.Material.Color;

    [Fact]
    public void EightWindowsFollowThePatternTheColoursAndTheFixedOrder()
    {
        var fsm = WindowMap(Order.Reverse().Append("FAS").ToArray());
        Assert.Equal("Done", fsm.ActiveStateName);

        var windows = Windows();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Window" + i), windows.Select(w => w.Name));
        Assert.Equal(Order, windows.Select(w => w.Transform.GetChild(w.Transform.ChildCount - 1).SceneObject.Name));
        var xs = new[] { 0f, 100f, 200f, 300f, 980f, 1080f, 1180f, 1280f };
        Assert.Equal(xs, windows.Select(w => w.Transform.LocalPosition.X));
        Assert.Equal(50f, windows[6].Transform.LocalPosition.Y);
        var colours = new[] { "#FF0000", "#00FF00", "#0000FF", "#FFFF00", "#00FFFF", "#FF00FF", "#FF0000", "#00FF00" };
        Assert.Equal(colours.Select(Color.FromHex), windows.Select(TintOf));
        Assert.All(windows, w => Assert.True(w.ActiveSelf));

        var icon = windows[0].Transform.GetChild(3);
        Assert.Equal(new Vector3(0f, 0f, -150f), icon.LocalPosition);
        Assert.Equal(Vector3.One, icon.LocalScale);
        // Each window is captioned with its game's title.
        Assert.Equal("Texts/WASH_STATION", windows[0].Transform.Find("Caption/Label")!.SceneObject.GetComponent<Localize>()!.Term);
        Assert.Equal("Texts/UNDERWATER_CANNON", windows[7].Transform.Find("Caption/Label")!.SceneObject.GetComponent<Localize>()!.Term);

        var parent = (RectTransform)Obj("Windows").Transform;
        Assert.Equal(1280f + 220f, parent.SizeDelta.X);
        Assert.Equal(-300f, parent.Position.Z);
        // Not a game code: it stays where it was.
        Assert.Equal("Icons", SceneObject.Find("FAS")!.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void AMissingIconEndsTheMapAtThatWindow()
    {
        WindowMap(Order.Where(c => c != "PNE").ToArray());

        var windows = Windows();
        Assert.Equal(new[] { "WHS", "TEF", "SRH" }, windows.Select(w => w.Transform.GetChild(3).SceneObject.Name));
        // The width still follows the last window made, though it is gone.
        Assert.Equal(1280f + 220f, ((RectTransform)Obj("Windows").Transform).SizeDelta.X);
        Assert.Equal("Icons", SceneObject.Find("JYR")!.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void WithoutIconsEveryWindowGoesAndOnlyTheParentChanges()
    {
        WindowMap();
        Assert.Empty(Windows());
        Assert.Equal(-300f, Obj("Windows").Transform.Position.Z);
    }

    [Theory]
    [InlineData("WHS", "Texts/WASH_STATION")]
    [InlineData("FAS", "Texts/NEW_APP")]
    [InlineData("Anything", "Texts/NEW_APP")]
    public void TheCaptionIsTheTitleOfTheLastIconOfItsWindow(string lastIcon, string term)
    {
        Load("MAP", "  - name: Window\n    children:\n      - name: Frame\n      - name: Caption\n        children:\n          - name: Shadow\n"
            + "          - name: Label\n            components:\n              - type: QD_MAP_SetIconString\n              - type: Localize\n"
            + $"      - name: {lastIcon}\n");
        Assert.Equal(term, Obj("Window/Caption/Label").GetComponent<Localize>()!.Term);
    }

    [Theory]
    [InlineData("IDP", "ISLAND_PLANE")]
    [InlineData("WRC", "WINTER_CANNON")]
    [InlineData("XYZ", "kept")]
    public void AnIconsCodeGivesTheGamesLongName(string icon, string expected)
    {
        var fsm = Run($"  - name: {icon}\n", $"- {{ type: QD_MapSetGameName, goIco: {{ ref: {icon} }}, nameLong: {{ var: name }} }}\n", "{ name: { string: kept } }");
        Assert.Equal(expected, Var<FsmString>(fsm, "name").Value);
    }

    private static readonly string[] Slots =
    {
        "NUMBER_CAKE", "FUN_SHOOTING", "ROLLER_COASTER", "MAGIC_GARDEN", "TELEPHONE", "CAFE", "LETS_MAKE_COOKIES", "SHOP",
        "SPACEPORT", "FUN_KITCHEN", "LIFEGUARDS", "FUNNY_ELEVATOR", "PIZZA", "FACTORY", "SPACE_TRIP",
    };

    // The map: fifteen slots (the last six switched off), each with its picture and title, then the connectors.
    private Fsm SlotMap(string? stored, int maxIndex, int slots = 15)
    {
        if (stored is not null) ActionPrefs.SetString(Total_MapIconsSettings.OrderKey, stored);
        var yaml = "  - name: Map\n    components:\n      - type: RectTransform\n        sizeDelta: [1800, 400]\n"
            + "      - type: FsmComponent\n        fsm:\n          start: Run\n"
            + $"          variables: {{ max: {{ int: {maxIndex} }} }}\n          states:\n"
            + "            - name: Run\n              actions:\n                - { type: Total_MapIconsSettings, maxGameIndex: { var: max } }\n"
            + "              transitions: { FINISHED: Done }\n            - name: Done\n    children:\n";
        for (int i = 0; i < slots; i++)
            yaml += $"      - name: {Slots[i]}\n        active: {(i < 9 ? "true" : "false")}\n        transform: {{ position: [{i * 100}, 0, 0] }}\n"
                + $"        children:\n          - name: MASK\n            children:\n              - name: Picture{i}\n"
                + $"          - name: Label\n            children:\n              - name: Text\n                components:\n                  - {{ type: Localize, term: \"Texts/{Slots[i]}\" }}\n";
        yaml += "      - name: CONNECTORS\n        children:\n" + string.Concat(Enumerable.Range(0, 15).Select(i => $"          - {{ name: C{i}, active: false }}\n"));
        Load("MAP", yaml);
        return Obj("Map").GetComponent<FsmComponent>()!.Fsm!;
    }

    private static SceneObject Slot(int i) => Obj("Map").Transform.GetChild(i).SceneObject;

    private static string PictureOf(int i) => Slot(i).Transform.Find("MASK")!.GetChild(0).SceneObject.Name;

    private static string TitleOf(int i) => Slot(i).Transform.Find("Label/Text")!.SceneObject.GetComponent<Localize>()!.Term;

    [Fact]
    public void TheSlotsTakeTheStoredOrderAndKeepTheirPlaces()
    {
        var fsm = SlotMap("FUN_NUM", 9);

        Assert.Equal(("FUN_SHOOTING", "Picture1", "Texts/FUN_SHOOTING"), (Slot(0).Name, PictureOf(0), TitleOf(0)));
        Assert.Equal(("NUMBER_CAKE", "Picture0", "Texts/NUMBER_CAKE"), (Slot(1).Name, PictureOf(1), TitleOf(1)));
        Assert.Equal(new Vector3(0f, 0f, 0f), Slot(0).Transform.Find("MASK")!.Position);
        Assert.Equal(new Vector3(100f, 0f, 0f), Slot(1).Transform.Find("MASK")!.Position);
        Assert.Equal(Slots.Skip(2), Enumerable.Range(2, 13).Select(i => Slot(i).Name));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void AThirdPlaceOrderReachesPastTheSwapsBeforeIt()
    {
        SlotMap("PIZ_CAF_NUM", 9);
        Assert.Equal(new[] { "PIZZA", "CAFE", "NUMBER_CAKE" }, Enumerable.Range(0, 3).Select(i => Slot(i).Name));
        Assert.Equal(new[] { "Texts/PIZZA", "Texts/CAFE", "Texts/NUMBER_CAKE" }, Enumerable.Range(0, 3).Select(TitleOf));
        Assert.Equal(15, Enumerable.Range(0, 15).Select(i => Slot(i).Name).Distinct().Count());
    }

    [Fact]
    public void MoreGamesWidenTheMapAndTheStateStaysOn()
    {
        var rect = (RectTransform)SlotMap(null, 11).Owner.Transform;

        Assert.Equal(Enumerable.Range(0, 15).Select(i => i <= 11), Enumerable.Range(0, 15).Select(i => Slot(i).ActiveSelf));
        var connectors = Obj("Map/CONNECTORS").Transform;
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i >= 8 && i <= 11), Enumerable.Range(0, 15).Select(i => connectors.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal(220f, rect.AnchoredPosition.X);
        Assert.Equal(1800f + 400f, rect.SizeDelta.X);
        Assert.Equal("Run", Obj("Map").GetComponent<FsmComponent>()!.Fsm!.ActiveStateName);
    }

    [Theory]
    [InlineData("FUN_NUM", 14)]   // a slot short
    [InlineData("XYZ_NUM", 15)]   // a code of no slot
    public void AMapThatDoesNotFitTheTableOrTheOrderIsLeftAsItWas(string stored, int slots)
    {
        SlotMap(stored, 9, slots);
        Assert.Equal(Slots.Take(slots), Enumerable.Range(0, slots).Select(i => Slot(i).Name));
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error);
    }

    [Theory]
    [InlineData("NUM_FUN_ROL", "NUM,FUN,ROL")]
    [InlineData("NUM_NUM_FUN", "NUM")]  // a repeated code stops the reading
    [InlineData("NUM_XYZ", "NUM,XYZ=")] // a code of no game has no long name
    [InlineData("AB_NUM", "")]          // too short before the first separator
    [InlineData("NU", "")]
    [InlineData("TRI", "TRI")]
    [InlineData(null, "")]
    public void TheStoredOrderIsReadThreeLettersBeforeEachSeparatorAndAtTheEnd(string? stored, string expected)
    {
        var parsed = Total_MapIconsSettings.ParseOrder(stored);
        Assert.Equal(expected, string.Join(",", parsed.Select(p => p.LongName.Length > 0 || p.Code.Length == 0 ? p.Code : p.Code + "=")));
    }

    private void BounceRow(string action, int slot, float tilted = 0f)
    {
        var yaml = "  - name: Row\n    children:\n";
        for (int i = 0; i < 15; i++)
            yaml += $"      - name: S{i}\n" + (i == slot ? Machine(action, 8) : "");
        yaml += "      - name: CONNECTORS\n        children:\n" + string.Concat(Enumerable.Range(0, 15).Select(i => $"          - {{ name: C{i}, transform: {{ rotation: [0, 0, {tilted}] }} }}\n"));
        Load("MAP", yaml);
    }

    private static float TiltOf(int connector)
    {
        float z = Obj("Row/CONNECTORS").Transform.GetChild(connector).LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    [InlineData(4, new[] { 3, 4 }, new[] { 1.1f, -1.1f })]
    [InlineData(14, new[] { 13, 14 }, new[] { 1.1f, 0f })] // the last slot has a connector on one side only
    [InlineData(3, new[] { 2, 3 }, new[] { 0f, 0f })]      // odd places only scale
    [InlineData(0, new[] { 0 }, new[] { 0f })]
    public void APressScalesTheSlotAndTiltsItsConnectors(int slot, int[] connectors, float[] tilts)
    {
        BounceRow("{ type: Total_MapIcoBounce, mode: Clicked, clickedScale: [1.1, 1.1, 1], startScale: [1, 1, 1] }", slot);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), Obj($"Row/S{slot}").Transform.LocalScale);
        for (int i = 0; i < connectors.Length; i++) Assert.Equal(tilts[i], TiltOf(connectors[i]), 3);
    }

    [Fact]
    public void LettingGoRestoresTheScaleAndStraightensTheConnectors()
    {
        BounceRow("{ type: Total_MapIcoBounce, mode: UnClicked, clickedScale: [1.1, 1.1, 1], startScale: [0.9, 0.9, 1] }", 6, tilted: 5f);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), Obj("Row/S6").Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, Obj("Row/CONNECTORS").Transform.GetChild(6).LocalRotation);
        Assert.Equal(Quaternion.Identity, Obj("Row/CONNECTORS").Transform.GetChild(5).LocalRotation);
    }
}
