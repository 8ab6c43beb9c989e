using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.IslandCar.Tests;

/// <summary>The island car's actions, run by the machine of a small scene on "Go": the letter spawn rules and their
/// shared counters, the stars, the switch-off of children, and the scenery's reactions to taps and the play line.</summary>
public sealed class IslandCarActionsTests : ActionRunnerTest
{
    private static int Int(string name) => Vars.GetFsmInt(name).Value;

    private static string Str(string name) => Vars.GetFsmString(name).Value;

    private static QJ_AZB_BukvaState PointState(string name) => (QJ_AZB_BukvaState)Vars.Find(name)!.RawValue!;

    private static SceneObject Letter(string point) => SceneObject.Find(point)!.Transform.Find("Bukva")!.SceneObject;

    private static string Point(string name, float x, float y = 0f, bool letterActive = false) =>
        $"  - name: {name}\n    transform: {{ position: [{x}, {y}, 0] }}\n    children:\n      - {{ name: Bukva, active: {(letterActive ? "true" : "false")} }}\n";

    private static string Controller(string point, float roadSpeed = 0f) =>
        $"                - {{ type: QJ_AZB_BukvaSpawnPointController, ownerObject: {{ ref: {point} }}, bukva: {{ ref: {point}/Bukva }}, trueChar: T, "
        + "falseChars: { var: wrong }, screenWidth: 2048, screenHeight: 1100, currentAliveBukvaCount: { var: alive }, currentTrueBukvaCount: { var: right }, "
        + $"currentAliveBukvaGoal: 3, currentTrueBukvaGoal: 1, tileSpeedModifier: {roadSpeed}, bukvaState: {{ var: state{point} }}, enableBukvaSpawn: true, "
        + $"currentBukva: {{ var: letter{point} }}, destroyX: {{ var: destroyX }} }}";

    private static string SpawnVariables(string wrong, string state = "ReadyToSpawn", int alive = 0, int right = 0, params string[] points) =>
        $"{{ wrong: {{ array: [{wrong}], of: string }}, alive: {{ int: {alive} }}, right: {{ int: {right} }}, destroyX: {{ float: 0 }}, "
        + string.Join(", ", points.Select(p => $"state{p}: {{ enum: {state}, type: QJ_AZB_BukvaState }}, letter{p}: {{ string: \"{(state == "ReadyToSpawn" ? "" : "T")}\" }}")) + " }";

    [Fact]
    public void TheRightLetterComesFirstThenWrongOnesUpToTheGoalAndEachIsCountedIn()
    {
        LoadRun(Point("A", 0f) + Point("B", 300f) + Point("C", 600f) + Point("D", 800f),
            string.Join("\n", new[] { "A", "B", "C", "D" }.Select(p => Controller(p))),
            SpawnVariables("\"X\", \"Y\"", points: new[] { "A", "B", "C", "D" }));
        Go();
        Assert.Equal((3, 1), (Int("alive"), Int("right")));
        Assert.Equal("T", Str("letterA"));
        Assert.All(new[] { "B", "C" }, p => Assert.Contains(Str("letter" + p), new[] { "X", "Y" }));
        Assert.Equal(QJ_AZB_BukvaState.Spawned, PointState("stateC"));
        // The goal is reached: the fourth point waits, and the machine shows the letters (the action only chose them).
        Assert.Equal((QJ_AZB_BukvaState.ReadyToSpawn, ""), (PointState("stateD"), Str("letterD")));
        Assert.False(Letter("A").ActiveSelf);
        Assert.Equal(-924f, Vars.GetFsmFloat("destroyX").Value);
    }

    [Fact]
    public void WithoutWrongLettersOnlyTheRightOneIsPlacedAndNothingBreaks()
    {
        LoadRun(Point("A", 0f) + Point("B", 300f), Controller("A") + "\n" + Controller("B"), SpawnVariables("", points: new[] { "A", "B" }));
        Go();
        Assert.Equal("Run", Runner.ActiveStateName);
        Assert.Equal((1, 1), (Int("alive"), Int("right")));
        Assert.Equal((QJ_AZB_BukvaState.Spawned, "T"), (PointState("stateA"), Str("letterA")));
        Assert.Equal((QJ_AZB_BukvaState.ReadyToSpawn, ""), (PointState("stateB"), Str("letterB")));
    }

    // With a screen 2048 units wide the spawn window is -400 < x < 924 and the destroy line -924: a letter left behind
    // is counted off below -924 and taken away below -3424.
    [Theory]
    [InlineData("Spawned", -923f, "Spawned", true, 1)]
    [InlineData("Spawned", -925f, "ReadyToDestroy", true, 0)]
    [InlineData("ReadyToDestroy", -3423f, "ReadyToDestroy", true, 1)]
    [InlineData("ReadyToDestroy", -3425f, "Destroyed", false, 1)]
    [InlineData("ReadyToDestroy", 1025f, "Destroyed", false, 1)]
    public void ALetterLeftBehindIsCountedOffPastTheLineAndTakenAwayFarBeyondIt(string state, float x, string expected, bool stillShown, int alive)
    {
        LoadRun(Point("A", x, letterActive: true), Controller("A"), SpawnVariables("\"X\"", state, alive: 1, right: 1, points: new[] { "A" }));
        Go();
        Assert.Equal(System.Enum.Parse<QJ_AZB_BukvaState>(expected), PointState("stateA"));
        Assert.Equal(stillShown, Letter("A").ActiveSelf);
        Assert.Equal(alive, Int("alive"));
    }

    [Fact]
    public void ALetterTheSceneTookIsCountedOffAndWhileTheRoadMovesItsPointReArmsOnlyRightOfTheWindow()
    {
        LoadRun(Point("A", 100f), Controller("A", roadSpeed: 2f), SpawnVariables("\"X\"", "Spawned", alive: 2, right: 1, points: new[] { "A" }));
        Go();
        Assert.Equal((QJ_AZB_BukvaState.Destroyed, 1, 0), (PointState("stateA"), Int("alive"), Int("right")));
        host.Step(3);
        Assert.Equal(QJ_AZB_BukvaState.Destroyed, PointState("stateA"));
        SceneObject.Find("A")!.Transform.Position = new Vector3(925f, 0f, 0f);
        host.Step();
        Assert.Equal(QJ_AZB_BukvaState.ReadyToSpawn, PointState("stateA"));
    }

    private const string Stars = "  - { name: S1 }\n  - { name: S2 }\n  - { name: S3 }\n  - { name: S4 }\n";

    // The stars from the count on go out; the last one earned is named, the array's last included once all are earned.
    [Theory]
    [InlineData(0, 0, "-")]
    [InlineData(2, 2, "S2")]
    [InlineData(3, 3, "S3")]
    [InlineData(4, 4, "S4")]
    public void TheStarsPastTheCountGoOutAndTheLastEarnedIsNamed(int active, int stillOn, string last)
    {
        LoadRun(Stars, "                - { type: QJ_AZB_StarController, stars: { var: stars }, activeStars: { var: active }, lastStar: { var: last } }",
            $"{{ stars: {{ array: [{{ ref: S1 }}, {{ ref: S2 }}, {{ ref: S3 }}, {{ ref: S4 }}], of: sceneObject }}, active: {{ int: {active} }}, last: {{ sceneObject: {{ none: true }} }} }}");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        var on = new[] { "S1", "S2", "S3", "S4" }.Select(n => SceneObject.Find(n) is { } s && s.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < stillOn).ToArray(), on);
        Assert.Equal(last, Vars.GetFsmSceneObject("last").Value?.Name ?? "-");
    }

    [Theory]
    [InlineData("  - name: Box\n    children:\n      - { name: C1 }\n      - { name: C2 }\n")]
    [InlineData("  - name: Box\n")]
    public void SwitchingOffChildrenFinishesWithChildrenOrNone(string objects)
    {
        LoadRun(objects, "                - { type: QJ_AZB_DisableAllChilds, ownerObject: { ref: Box } }");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        var box = SceneObject.Find("Box")!.Transform;
        Assert.All(Enumerable.Range(0, box.ChildCount), i => Assert.False(box.GetChild(i).SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1920, 1280f)]
    [InlineData(1001, 667f)]
    public void ThePlayLineIsTwoThirdsOfTheScreensPixelsByIntegerDivision(int width, float line) =>
        Assert.Equal(line, QJ_AZB_AnimationController.PlayLine(width));

    private void LoadTree(float x)
    {
        content.Write("Resources/Clips/AppleTree_Zest.anim.yaml", "curves:\n  - { type: Transform, property: localEulerAngles.z, keys: [[0, 0], [0.2, 5], [0.4, 0]] }\n");
        content.Write("Resources/Clips/AppleTree_Palate.anim.yaml", "curves:\n  - { type: Transform, property: localScale.x, keys: [[0, 1], [0.2, 1.1], [0.4, 1]] }\n");
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);   // the sound loader's language; this content has no sounds
        LoadRun("  - name: Input\n    components:\n      - { type: InputMT }\n      - { type: MouseEmulator }\n  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [" + x + ", 0, -10] }\n    components:\n      - { type: Camera, orthographic: true, orthographicSize: 360 }\n"
            + "  - name: TREE_BIG_CONTROL\n    transform: { position: [" + x + ", 0, 0] }\n    components:\n      - { type: BoxCollider, size: [200, 200, 10] }\n"
            + "    children:\n      - name: TREE_BIG\n        components:\n          - { type: ClipAnimation, clips: [{ asset: Clips/AppleTree_Zest }, { asset: Clips/AppleTree_Palate }] }\n",
            "                - { type: QJ_AZB_AnimationController, ownerObject: { ref: TREE_BIG_CONTROL } }");
    }

    private static ClipAnimation TreeAnimation => SceneObject.Find("TREE_BIG_CONTROL/TREE_BIG")!.GetComponent<ClipAnimation>()!;

    private void TapTree()
    {
        var p = Camera.Main!.WorldToScreenPoint(SceneObject.Find("TREE_BIG_CONTROL")!.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(4);
    }

    [Fact]
    public void ATappedTreeReactsAgainAndAgainThoughItsSoundIsMissing()
    {
        LoadTree(1000f);   // right of the play line (853): no idle play
        Go();
        host.Step(2);
        Assert.False(TreeAnimation.IsPlaying);
        for (int tap = 0; tap < 2; tap++)
        {
            TapTree();
            Assert.True(TreeAnimation.IsStatePlaying("AppleTree_Zest"), $"tap {tap + 1}");
            Assert.Equal("Run", Runner.ActiveStateName);
            host.Step(40);
            Assert.False(TreeAnimation.IsPlaying);
        }
    }

    [Fact]
    public void APieceLeftOfThePlayLinePlaysItsIdleOnceUntilItIsBackRightOfTheLine()
    {
        LoadTree(0f);
        Engine.Random.InitState(7);
        Go();
        Assert.True(TreeAnimation.IsPlaying);
        host.Step(40);
        Assert.False(TreeAnimation.IsPlaying);
        host.Step(10);
        Assert.False(TreeAnimation.IsPlaying);
        // The road brings it back to the right, and past the line again.
        var tree = SceneObject.Find("TREE_BIG_CONTROL")!.Transform;
        tree.Position = new Vector3(900f, 0f, 0f);
        host.Step();
        tree.Position = new Vector3(0f, 0f, 0f);
        host.Step();
        Assert.True(TreeAnimation.IsPlaying);
    }
}
