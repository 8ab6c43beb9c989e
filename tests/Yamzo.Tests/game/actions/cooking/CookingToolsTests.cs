using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Cooking.Tests;

/// <summary>The cooking game's measuring and shaping tools on small scenes: a food's proportions against a target, the
/// particles gathered and let go, bounds and mesh offsets, a piece's move target, masked colours, masks and collider
/// paths copied and replaced.</summary>
public sealed class CookingToolsTests : ActionRunnerTest
{
    public CookingToolsTests()
    {
        content.Write("Resources/Mats/Paint.mat.yaml", "shader: Test/Plain\ncolors: { _Color: \"#FFFFFF\" }\n");
        content.Write("Resources/Mats/Mask.mat.yaml", "shader: Test/Plain\ncolors: { _Color: \"#FFFFFF\" }\n");
    }

    /// <summary>A mesh of the given size, its middle at the given point of its own space.</summary>
    private static Mesh Quad(float w, float h, float cx = 0f, float cy = 0f) => new()
    {
        Vertices = new[] { new Vector3(cx - w / 2, cy - h / 2, 0), new Vector3(cx + w / 2, cy - h / 2, 0), new Vector3(cx + w / 2, cy + h / 2, 0), new Vector3(cx - w / 2, cy + h / 2, 0) },
        UV = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Shape(string path, Mesh mesh) => SceneObject.Find(path)!.GetComponent<MeshFilter>()!.SharedMesh = mesh;

    private const string Drawn = "components: [{ type: MeshFilter }, { type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]";

    private static string Food(bool hair) =>
        "  - name: Pers\n    children:\n      - name: Food\n        " + Drawn + "\n"
        + (hair ? "      - name: HAIR_CONTROL\n        children:\n          - name: Hair\n            transform: { position: [0, 3, 0] }\n            " + Drawn + "\n" : "");

    private const string Aspect = "                - { type: QF_COO_GetTExtureAspect, owner: { ref: Pers/Food }, aspect: ASPECT, headDeltaSize: { var: d }, reverse: REVERSE, isHead: HEAD, height: Done }";

    [Theory]
    // A food 2 wide and 4 high is 2 high for each unit of its width: below a target of 3 it is fitted by its width
    // (the state finishes, as that event is unset), at 2 or above by its height ("Done").
    [InlineData(2f, 4f, 3f, false, "Idle")]
    [InlineData(2f, 4f, 2f, false, "Ended")]
    [InlineData(2f, 4f, 1.5f, false, "Ended")]
    // Reversed, the width is measured over the height: 0.5.
    [InlineData(2f, 4f, 0.6f, true, "Idle")]
    [InlineData(2f, 4f, 0.5f, true, "Ended")]
    public void AFoodIsFittedByItsWidthWhenItsProportionIsUnderTheTargetElseByItsHeight(float w, float h, float aspect, bool reverse, string state)
    {
        LoadRun(Food(false), Aspect.Replace("ASPECT", aspect.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("REVERSE", reverse ? "true" : "false").Replace("HEAD", "false"), "{ d: { float: 7 } }");
        Shape("Pers/Food", Quad(w, h));
        Go();
        Assert.Equal(state, Runner.ActiveStateName);
        // Fitted by the height, the hair's extra half-height is cleared; fitted by the width it stays as it was.
        Assert.Equal(state == "Ended" ? 0f : 7f, Vars.GetFsmFloat("d").Value);
    }

    [Fact]
    public void AHeadIsMeasuredWithItsHairAndWithoutHairItIsTheFoodAlone()
    {
        // The food 2 x 2 about its middle, the hair 3 wide and 2 high about a point 3 above it: together 3 wide and 5
        // high (from the food's bottom at -1 to the hair's top at 4), the hair adding half of 3 on top.
        LoadRun(Food(true), Aspect.Replace("ASPECT", "1.6").Replace("REVERSE", "false").Replace("HEAD", "true"), "{ d: { float: 0 } }");
        Shape("Pers/Food", Quad(2f, 2f));
        Shape("Pers/HAIR_CONTROL/Hair", Quad(3f, 2f));
        Go();
        // 5 / 3 is at least 1.6: fitted by the height, which clears the extra.
        Assert.Equal("Ended", Runner.ActiveStateName);
        LoadRun(Food(true), Aspect.Replace("ASPECT", "1.7").Replace("REVERSE", "false").Replace("HEAD", "true"), "{ d: { float: 0 } }");
        Shape("Pers/Food", Quad(2f, 2f));
        Shape("Pers/HAIR_CONTROL/Hair", Quad(3f, 2f));
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(1.5f, Vars.GetFsmFloat("d").Value, 0.001f);

        // No hair beside the food: the food alone, 1 for 1, and no extra.
        LoadRun(Food(false), Aspect.Replace("ASPECT", "1.2").Replace("REVERSE", "false").Replace("HEAD", "true"), "{ d: { float: 9 } }");
        Shape("Pers/Food", Quad(2f, 2f));
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(0f, Vars.GetFsmFloat("d").Value);
    }

    /// <summary>A component line of a particle: a machine of that name holding "moveTo".</summary>
    private static string Machine(string name) =>
        $"          - {{ type: FsmComponent, fsm: {{ name: {name}, start: Rest, variables: {{ moveTo: {{ vector3: [0, 0, 0] }} }}, states: [{{ name: Rest }}] }} }}\n";

    private static string Particle(string name, params string[] machines) =>
        $"      - name: {name}\n        active: false\n        components:\n          - {{ type: MeshRenderer, sharedMaterials: [{{ asset: Mats/Paint }}] }}\n"
        + string.Concat(machines.Select(Machine));

    // Three hidden particles: one with the "FSM" machine, one with another machine before it, one with none.
    private static string Particles => "  - name: Holder\n    children:\n" + Particle("P", "FSM") + Particle("Q", "Other", "FSM") + Particle("R");

    private static Transform Holder => SceneObject.Find("Holder")!.Transform;

    private static Vector3 MoveTo(int child, int machine) =>
        Holder.GetChild(child).SceneObject.GetComponents<Engine.StateMachines.FsmComponent>()[machine].Fsm!.Variables.GetFsmVector3("moveTo").Value;

    [Fact]
    public void PointsAreGatheredTwoAtATimeAtTheirDepthAndTheParticlesFlyFromTheStartToThem()
    {
        LoadRun(Particles,
            "                - { type: QF_COO_ParticlesControl, owner: { ref: Holder }, nextPoint: { var: a }, nextPoint2: { var: b }, startPos: [5, 6, 7], nextFood: { var: next }, zPos: -3, setFood: { var: gather }, count: { var: n }, points: { var: at } }",
            "{ a: { vector3: [1, 2, 9] }, b: { vector3: [3, 4, 9] }, next: { bool: true }, gather: { bool: true }, n: { int: 0 }, at: { array: [], of: vector3 } }");
        Go();
        Assert.False(Vars.GetFsmBool("next").Value);
        Assert.Equal(2, Vars.GetFsmInt("n").Value);
        Assert.Equal(new object[] { new Vector3(1, 2, -3), new Vector3(3, 4, -3) }, Vars.GetFsmArray("at").Values);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(Holder.GetChild(i).SceneObject.ActiveSelf));

        // Let go: the first two children, each as opaque as can be, numbered, at the start, told its point and shown;
        // the third has no point. The points are spent; the count stays.
        for (int i = 0; i < 2; i++) Holder.GetChild(i).SceneObject.GetComponent<Renderer>()!.Material.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        Vars.GetFsmBool("gather").Value = false;
        Go();
        var holder = Holder;
        Assert.Equal(new[] { "P0", "Q1", "R" }, Enumerable.Range(0, 3).Select(i => holder.GetChild(i).SceneObject.Name).ToArray());
        Assert.All(Enumerable.Range(0, 2).Select(i => holder.GetChild(i).SceneObject), o =>
        {
            Assert.True(o.ActiveSelf);
            Assert.Equal(new Vector3(5, 6, 7), o.Transform.Position);
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), o.GetComponent<Renderer>()!.Material.Color);
        });
        Assert.Equal(new Vector3(1, 2, -3), MoveTo(0, 0));
        // Only the machine named "FSM" is told.
        Assert.Equal((Vector3.Zero, new Vector3(3, 4, -3)), (MoveTo(1, 0), MoveTo(1, 1)));
        Assert.False(holder.GetChild(2).SceneObject.ActiveSelf);
        Assert.Equal(0, Vars.GetFsmArray("at").Length);
        Assert.Equal(2, Vars.GetFsmInt("n").Value);
    }

    private const string Measured = """
          - name: Box
            transform: { position: [10, 20, 0], scale: [2, 3, 1] }
            components: [{ type: MeshFilter }, { type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]

        """;

    [Fact]
    public void AnObjectsDrawnSizeAndMiddleAndTheMiddlesOffsetFromItsPositionAreMeasuredInTheScene()
    {
        LoadRun(Measured, """
                            - { type: QF_COO_Bounds, owner: { ref: Box }, xSize: { var: w }, ySize: { var: h }, zSize: { var: d }, center: { var: c } }
                            - { type: QF_COO_GetMeshOffset, owner: { ref: Box }, offset: { var: off } }
            """, "{ w: { float: 0 }, h: { float: 0 }, d: { float: 5 }, c: { vector2: [0, 0] }, off: { vector3: [9, 9, 9] } }");
        // A 4 x 2 mesh whose middle lies 1 right of and 2 above the object's own point, scaled by 2 and 3.
        Shape("Box", Quad(4f, 2f, 1f, 2f));
        Go();
        Assert.Equal((8f, 6f, 0f), (Vars.GetFsmFloat("w").Value, Vars.GetFsmFloat("h").Value, Vars.GetFsmFloat("d").Value));
        Assert.Equal(new Vector2(12f, 26f), Vars.GetFsmVector2("c").Value);
        Assert.Equal(new Vector3(2f, 6f, 0f), Vars.GetFsmVector3("off").Value);
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Theory]
    // A piece with a child moves by delta times k: left from above its row's line, right from on it or below.
    [InlineData(true, 3f, 2f, 1f, 2f)]
    [InlineData(true, 3f, -2f, 5f, 2f)]
    [InlineData(true, 3f, 0f, 5f, 2f)]
    // One without children moves by delta alone: its k becomes 1.
    [InlineData(false, 3f, 2f, 2f, 1f)]
    [InlineData(false, -3f, -0.5f, -2f, 1f)]
    public void APiecesMoveTargetIsInwardsByDeltaTimesKFromItsSideOfTheRow(bool withChild, float x, float y, float target, float k)
    {
        LoadRun($$"""
              - name: Row
                transform: { position: [100, 100, 0] }
                children:
                  - name: Piece
                    transform: { position: [{{F(x)}}, {{F(y)}}, 0] }
                    children: [{{(withChild ? "{ name: Part }" : "")}}]

            """,
            "                - { type: QF_COO_SetDirectionMoveTo, owner: { ref: Row/Piece }, delta: 1, outDelta: { var: out }, k: { var: k } }",
            "{ out: { float: 0 }, k: { float: 2 } }");
        Go();
        Assert.Equal((target, k), (Vars.GetFsmFloat("out").Value, Vars.GetFsmFloat("k").Value));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void AFoodOfThreeSlicesOrFewerHasItsThreeMaskedColoursCleared(int slices, bool cleared)
    {
        LoadRun("  - name: Food\n    components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]\n",
            $"                - {{ type: QF_COO_SetChaderSDliceAlpha, owner: {{ ref: Food }}, sliceCount: {slices} }}");
        var m = SceneObject.Find("Food")!.GetComponent<Renderer>()!.Material;
        string[] names = { "_MaskedColor", "_MaskedColor2", "_MaskedColor3" };
        var mark = new Color(0.4f, 0.2f, 0.1f, 1f);
        foreach (var n in names) m.SetColor(n, mark);
        m.SetColor("_Color", mark);
        Go();
        Assert.All(names, n => Assert.Equal(cleared ? new Color(0f, 0f, 0f, 0f) : mark, m.GetColor(n)));
        Assert.Equal(mark, m.GetColor("_Color"));
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Fact]
    public void AMaskTakesTheFoodsPictureTiledByTheOffsetAndItsHalfSize()
    {
        LoadRun("""
              - name: Food
                transform: { scale: [5, 5, 1] }
                components: [{ type: MeshFilter }, { type: MeshRenderer, sharedMaterials: [{ asset: Mats/Paint }] }]
              - name: Mask
                components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Mats/Mask }] }]

            """, "                - { type: QF_COO_CreateMask, owner: { ref: Mask }, GOWithTex: { ref: Food }, offset: 0.5 }");
        Shape("Food", Quad(4f, 3f, 7f, 7f));
        var picture = new Texture2D(8, 8);
        SceneObject.Find("Food")!.GetComponent<Renderer>()!.SharedMaterial!.MainTexture = picture;
        Go();
        var m = SceneObject.Find("Mask")!.GetComponent<Renderer>()!.Material;
        Assert.Same(picture, m.MainTexture);
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (m.MainTextureScale, m.MainTextureOffset));
        // The size of the food's own mesh, not of its scaled drawing, nor where the mesh lies.
        Assert.Equal(new Vector4(2f, -1.5f, 1f, 1f), m.GetVector("_PosScale"));
    }

    private static readonly Vector2[] Triangle = { new(0, 0), new(2, 0), new(1, 3) };

    [Fact]
    public void AColliderPathIsCopiedOntoANewColliderOfAnotherObject()
    {
        LoadRun("""
              - name: From
                components: [{ type: PolygonCollider2D, paths: [[[0, 0], [2, 0], [1, 3]], [[5, 5], [6, 5], [6, 6]]] }]
              - name: To
                components: [{ type: PolygonCollider2D, paths: [[[-1, -1], [1, -1], [1, 1], [-1, 1]]] }]

            """, "                - { type: QF_COO_CopyProperty, owner: { ref: From }, destination: { ref: To } }");
        Go();
        var colliders = SceneObject.Find("To")!.GetComponents<PolygonCollider2D>();
        // The one it had stays; the new one holds the first path of the owner's.
        Assert.Equal(2, colliders.Count);
        Assert.Equal(4, colliders[0].GetPath(0).Length);
        Assert.Equal(Triangle, colliders[1].GetPath(0));
        Assert.Equal(Triangle, SceneObject.Find("From")!.GetComponent<PolygonCollider2D>()!.GetPath(0));
        Assert.Equal("Idle", Runner.ActiveStateName);
    }

    [Theory]
    [InlineData("Shaped")]
    [InlineData("Bare")]
    public void AColliderPathIsReplacedByTheGivenPointsAndAnObjectWithoutOneIsLeftAlone(string owner)
    {
        LoadRun("""
              - name: Shaped
                components: [{ type: PolygonCollider2D, paths: [[[-1, -1], [1, -1], [1, 1], [-1, 1]], [[5, 5], [6, 5], [6, 6]]] }]
              - name: Bare

            """, $"                - {{ type: QF_COO_changePaths, objs: {{ ref: {owner} }}, newPath: {{ var: path }} }}",
            "{ path: { array: [[0, 0], [2, 0], [1, 3]], of: vector2 } }");
        Go();
        var col = SceneObject.Find("Shaped")!.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(owner == "Shaped" ? Triangle : new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }, col.GetPath(0));
        Assert.Equal(3, col.GetPath(1).Length);
        Assert.Null(SceneObject.Find("Bare")!.GetComponent<PolygonCollider2D>());
        Assert.Equal("Idle", Runner.ActiveStateName);
    }
}

/// <summary>The food's or the character's name spoken from the current language's voices.</summary>
public sealed class CookingVoiceTests : Zoriri.Runtime.Tests.MachineSceneTest
{
    private const string Say = "{ type: QF_COO_PlayFoodNameByTag, MuteType: KIND, speed: 1.25FINISH }";

    /// <summary>A machine on the object at the end of the path (each part a child of the one before, the first with
    /// the tag) that speaks on "Go", back to "Idle" when it finishes, to "Heard" when its finish event comes.</summary>
    private void Speaker(string[] path, string tag, string kind, bool finishEvent)
    {
        var yaml = new System.Text.StringBuilder();
        for (int i = 0; i < path.Length; i++)
        {
            string pad = new(' ', 2 + 4 * i);
            yaml.Append($"{pad}- name: {path[i]}\n");
            if (i == 0) yaml.Append($"{pad}  tag: \"{tag}\"\n");
            if (i < path.Length - 1) yaml.Append($"{pad}  children:\n");
        }
        string at = new(' ', 4 * path.Length);
        string action = Say.Replace("KIND", kind).Replace("FINISH", finishEvent ? ", finishEvent: Said" : "");
        yaml.Append($"{at}components:\n{at}  - type: FsmComponent\n{at}    fsm:\n{at}      start: Idle\n{at}      events: [Go, Said]\n")
            .Append($"{at}      states:\n{at}        - {{ name: Idle, transitions: {{ Go: Speak }} }}\n")
            .Append($"{at}        - {{ name: Speak, actions: [{action}], transitions: {{ FINISHED: Idle, Said: Heard }} }}\n")
            .Append($"{at}        - {{ name: Heard }}\n");
        Load("Voice", yaml.ToString());
        Tiko.ToolKit.State.AppState.Instance = Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.ru);
        machine = SceneObject.Find(string.Join("/", path))!.GetComponent<Engine.StateMachines.FsmComponent>()!;
    }

    private Engine.StateMachines.FsmComponent? machine;

    private static bool SoundActionKitPlaying(string clip) =>
        Zoriri.Runtime.SoundActionKit.ControllerSources().Any(s => s.Clip is { } c && c.Name == clip && s.IsPlaying);

    private void Voice(string name) => content.WriteBytes($"Resources/Sounds/RU/{name}.ogg",
        File.ReadAllBytes(Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Resources", "Sounds", "RU", "TOMATO.ogg")));

    private string[] Said()
    {
        AudioStartLog.Enabled = true;
        int before = AudioStartLog.Entries.Count;
        try
        {
            machine!.SendEvent("Go");
            host.Step();
            return AudioStartLog.Entries.Skip(before).Select(e => e.Path ?? e.Clip).ToArray();
        }
        finally { AudioStartLog.Enabled = false; }
    }

    [Theory]
    // The food by its object's name up to the first "_"; the character by its fourth ancestor's tag, without
    // "_ANIMALS/"; both from the language's folder.
    [InlineData(new[] { "STRAWBERRY_2" }, "", "FoodName", "STRAWBERRY")]
    [InlineData(new[] { "PEAR" }, "", "FoodName", "PEAR")]
    [InlineData(new[] { "Zoo", "A", "B", "C", "Mouth" }, "_ANIMALS/CAT", "PersName", "CAT")]
    public void TheNameOfTheFoodOrOfTheCharacterIsSpokenInTheCurrentLanguage(string[] path, string tag, string kind, string clip)
    {
        Voice(clip);
        Speaker(path, tag, kind, false);
        var said = Said();
        Assert.Single(said);
        Assert.EndsWith("Sounds/ru/" + clip, said[0], System.StringComparison.OrdinalIgnoreCase);
        Assert.Equal("Idle", machine!.ActiveStateName);
    }

    [Fact]
    public void ANameWithoutAVoiceFinishesAtOnceWithoutTheEventAndWithAVoiceTheEventComesTheNextFrame()
    {
        Voice("PEAR");
        Speaker(new[] { "MANGO_1" }, "", "FoodName", true);
        Assert.Empty(Said());
        Assert.Equal("Idle", machine!.ActiveStateName);
        host.Step(2);
        Assert.Equal("Idle", machine.ActiveStateName);

        // With a voice the state waits: the event comes with the frame after the sound starts.
        Speaker(new[] { "PEAR_3" }, "", "FoodName", true);
        machine!.SendEvent("Go");
        Assert.Equal("Speak", machine.ActiveStateName);
        Assert.True(SoundActionKitPlaying("PEAR"), "the name is spoken at once");
        host.Step();
        Assert.Equal("Heard", machine.ActiveStateName);
    }
}
