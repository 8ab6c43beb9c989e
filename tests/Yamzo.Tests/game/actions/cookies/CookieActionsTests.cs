using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.GameActions.Cookies.Tests;

/// <summary>The cookie decorations from a part-position asset written as content, and the three-piece strip reset,
/// each run by a content machine.</summary>
public sealed class CookieActionsTests : MachineSceneTest
{
    private const string PartsAsset = """
        type: QD_CreateDataCookies
        dicPartPos:
          STAR:
            - { position: [10, 20, 0], rotation: [0, 0, 30], scale: [1, 1, 1] }
            - { position: [-40, 5, 0], rotation: [0, 0, 0], scale: [2, 2, 1] }
            - { position: [0, -30, -1], rotation: [0, 0, 90], scale: [0.5, 0.5, 1] }
          EMPTY: []
        """;

    public CookieActionsTests()
    {
        Write(content);
        content.Write("Resources/Cookies/Parts.asset.yaml", PartsAsset);
    }

    private static Transform T(string path) => SceneObject.Find(path)!.Transform;

    /// <summary>A cookie named <paramref name="name"/> at (100, 50) with four children; its holder (child 3) is moved
    /// and scaled, so parts that keep their placement relative to the cookie show it; an inactive part template.</summary>
    private void LoadCookie(string name, string data = "data: { asset: Cookies/Parts }")
    {
        string machine = Machine($"{{ type: QD_AddPartToCookies, goCookis: {{ var: cookie }}, EtalonParticle: {{ ref: Part }}, {data} }}",
            $"{{ cookie: {{ sceneObject: {{ ref: {name} }} }} }}", start: "Idle");
        Load("Cookies", Obj("Baker", machine)
            + $"  - name: {name}\n    transform: {{ position: [100, 50, 0] }}\n    children:\n"
            + "      - { name: Dough }\n      - { name: Icing }\n      - { name: Shine }\n"
            + "      - { name: Parts, transform: { position: [7, -3, 0], scale: [2, 2, 1] } }\n"
            + "  - { name: Part, active: false }\n");
    }

    [Fact]
    public void ACookieGetsOneActivePartPerStoredPlacementUnderItsFourthChildWhereTheAssetPutsIt()
    {
        LoadCookie("STAR");
        Go("Baker");
        host.Step(2);
        Assert.Equal("Done", StateOf("Baker"));

        var holder = T("STAR/Parts");
        Assert.Equal(3, holder.ChildCount);
        var cookie = T("STAR");
        var expected = new[] { (new Vector3(10, 20, 0), 30f, 1f), (new Vector3(-40, 5, 0), 0f, 2f), (new Vector3(0, -30, -1), 90f, 0.5f) };
        for (int i = 0; i < 3; i++)
        {
            var part = holder.GetChild(i);
            Assert.True(part.SceneObject.ActiveSelf, $"part {i} is active");
            // The placement is the cookie's: the holder's own offset and scale do not move the part.
            var inCookie = cookie.InverseTransformPoint(part.Position);
            Assert.Equal(expected[i].Item1.X, inCookie.X, 3);
            Assert.Equal(expected[i].Item1.Y, inCookie.Y, 3);
            Assert.Equal(expected[i].Item2, part.EulerAngles.Z, 2);
            Assert.Equal(expected[i].Item3, part.LossyScale.X, 3);
        }
        var action = (QD_AddPartToCookies)SceneObject.Find("Baker")!.GetComponent<FsmComponent>()!.Fsm!.GetState("Run")!.Actions[0];
        Assert.Same(holder.GetChild(2).SceneObject, action.go);
        Assert.False(action.EtalonParticle!.ActiveSelf, "the template itself stays inactive");
    }

    [Theory]
    [InlineData("EMPTY", "data: { asset: Cookies/Parts }")]   // an entry without placements
    [InlineData("ROUND", "data: { asset: Cookies/Parts }")]   // a name the asset does not know: reported, nothing made
    [InlineData("STAR", "")]                                  // no asset
    public void ACookieWithoutPlacementsGetsNoPartAndTheStateStillFinishes(string name, string data)
    {
        LoadCookie(name, data);
        Go("Baker");
        host.Step(2);
        Assert.Equal("Done", StateOf("Baker"));
        Assert.Equal(0, T($"{name}/Parts").ChildCount);
    }

    /// <summary>A strip in a parent moved to x = 1000 (so parent space differs from the world), pieces with their
    /// picture on child 0; piece 2's picture has no main colour.</summary>
    private void LoadStrip(float x)
    {
        string piece(int i, string mat) => $"      - name: P{i}\n        transform: {{ position: [{i * 111}, 9, 0] }}\n        children:\n" +
            $"          - name: Picture\n            components:\n" + SceneMachines.Indent(Mesh(mat), 8);
        Load("Strip", "  - name: Belt\n    transform: { position: [1000, 0, 0] }\n    children:\n"
            + $"      - name: Strip\n        transform: {{ position: [{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}, 0, 0] }}\n        components:\n"
            + SceneMachines.Indent(Machine("{ type: QE_ShuffleReset }", start: "Idle"), 4)
            + "        children:\n" + SceneMachines.Indent(piece(0, "Tinted") + piece(1, "Tinted") + piece(2, "Plain"), 4));
    }

    [Theory]
    [InlineData(0f, 0, 0, -500, 500)]
    [InlineData(500f, 1, 500, 0, -500)]
    [InlineData(1000f, 2, -500, 500, 0)]
    [InlineData(1500f, 0, 0, -500, 500)]
    [InlineData(750f, 1, 500, 0, -500)]
    // Left of 0 the rows go on round the other way, as a strip slid left needs: the piece that came to the middle shows.
    [InlineData(-500f, 2, -500, 500, 0)]
    [InlineData(-1000f, 1, 500, 0, -500)]
    [InlineData(-250f, 2, -500, 500, 0)]
    public void TheStripsPiecesStandAtTheirRowsOffsetsAndOnlyTheMiddleOneShows(float x, int row, int o0, int o1, int o2)
    {
        Assert.Equal(row, QE_ShuffleReset.Row(x));
        LoadStrip(x);
        Go("Belt/Strip");
        host.Step(2);
        Assert.Equal("Done", StateOf("Belt/Strip"));

        var offsets = new[] { o0, o1, o2 };
        for (int i = 0; i < 3; i++)
        {
            var piece = T($"Belt/Strip/P{i}");
            Assert.Equal(offsets[i] - x, piece.LocalPosition.X, 2);
            Assert.Equal(offsets[i], x + piece.LocalPosition.X, 2);   // in the strip's parent space
            Assert.Equal(9f, piece.LocalPosition.Y);
            var m = piece.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material;
            Assert.Equal(offsets[i] == 0 ? 1f : 0f, m.Color.A);
        }
        // A picture without a main colour was given the first alpha shader; the others keep theirs and their colour.
        Assert.Equal("Unlit/AlphaSelfIllumWithFade", T("Belt/Strip/P2").GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material.Shader.Name);
        var kept = T("Belt/Strip/P0").GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal((Orange.R, Orange.G, Orange.B), (kept.Color.R, kept.Color.G, kept.Color.B));
        Assert.Equal(Tinted, kept.Shader.Name);
    }

    [Fact]
    public void APieceWithoutAPictureIsPlacedAndAStripOfTwoPiecesIsPlacedAsFarAsItGoes()
    {
        Load("Strip", "  - name: Strip\n    transform: { position: [500, 0, 0] }\n    components:\n"
            + SceneMachines.Indent(Machine("{ type: QE_ShuffleReset }", start: "Idle"), 2)
            + "    children:\n      - { name: P0 }\n      - { name: P1, children: [ { name: Bare } ] }\n");
        Go("Strip");
        host.Step(2);
        Assert.Equal("Done", StateOf("Strip"));
        Assert.Equal(new[] { 0f, -500f }, new[] { T("Strip/P0").LocalPosition.X, T("Strip/P1").LocalPosition.X });
    }
}
