using System;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The water-writing letter played headless: the water runs down the stroke, waits at its foot, the
/// child drags it along, the letter fills to its end and its star shows; then the fanfares and the shell's end.
/// A child who waits sees the hint hand draw along the stroke from the water's head.</summary>
public sealed class WaterWritingPlayTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private int fanfaresDone;

    // The scene brings its own touch input; the application state and the fanfares are there as the shell leaves them.
    public WaterWritingPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(960, 540) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        ProjectContext.InstallerNames = new() { nameof(Zoriri.Tests.FanfaresInstaller) };
        FanfaresDoneListener.OnFanfaresDone += CountFanfaresDone;
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
    }

    public void Dispose()
    {
        FanfaresDoneListener.OnFanfaresDone -= CountFanfaresDone;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private void CountFanfaresDone() => fanfaresDone++;

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static PipeSystem Line => SceneObject.Find("Letter")!.GetComponent<PipeSystem>()!;

    private static FsmComponent Machine => SceneObject.Find("Letter")!.GetComponent<FsmComponent>()!;

    /// <summary>A root object, found also while it is hidden.</summary>
    private static SceneObject Root(string name) => System.Linq.Enumerable.First(SceneManager.GetActiveScene().GetRootObjects(), o => o.Name == name);

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private void Load()
    {
        SceneManager.LoadScene("WATER_WRITING");
        host.Step(2);
    }

    // The pipes bake their tubes into plain meshes as they are built.
    private static Mesh Tube(string name) => SceneObject.Find("Letter/" + name)!.GetComponent<MeshFilter>()!.SharedMesh!;

    private static Vector3[] World(string name)
    {
        var t = SceneObject.Find("Letter/" + name)!.Transform;
        return System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(Tube(name).Vertices, v => t.TransformPoint(v)));
    }

    /// <summary>The letter's tube is closed at both its ends, by a round cap whose rim is the tube's edge (where its
    /// outline is drawn), and its end lies on the rounded end of the letter's foot: as wide as the foot's bar with its
    /// outline and ending where it ends, so that one outline goes round it, with no step and nothing past it.</summary>
    [Fact]
    public void TheTubeIsClosedAtItsEndsAndEndsWhereTheLetterEnds()
    {
        Load();
        const int row = PipeTubeMesh.RowSize;
        var stroke = World("Stroke");
        var strokeUv = Tube("Stroke").UV;
        // The top end: the first row is the cap's tip, half a tube's width above the line's first point, on the edge.
        for (int j = 0; j < row; j++)
        {
            Assert.True(Flat(stroke[j], new Vector3(-140f, 200f, 0f)) < 0.5f, $"the top cap's tip vertex {j} is at {stroke[j]}");
            Assert.Equal(1f, strokeUv[j].Y, 3);
        }
        var tip = World("Tip");
        var last = tip[^row..];
        Assert.All(last, v => Assert.True(Flat(v, last[0]) < 0.5f, $"the end is one tip, not an open row ({v} and {last[0]})"));
        // The foot's picture draws its outline out to one unit inside its box.
        var foot = SceneObject.Find("Letter/Track")!.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.InRange(System.Linq.Enumerable.Max(tip, v => v.X), foot.Max.X - 2.5f, foot.Max.X);
        Assert.InRange(System.Linq.Enumerable.Max(tip, v => v.Y), foot.Max.Y - 2.5f, foot.Max.Y);
        Assert.InRange(System.Linq.Enumerable.Min(tip, v => v.Y), foot.Min.Y, foot.Min.Y + 2.5f);
    }

    /// <summary>Across the tube, texture v runs from one rim (0) over the centre line (0.5) to the other (1), and a cap
    /// keeps to one side of it (0.5 to 1, its rim all round); the wall's outline and the water are drawn by the v a
    /// pixel gets between its triangle's corners. So no triangle that covers pixels may join corners from both sides
    /// of the centre: between a rim at 0 and a rim at 1 its pixels would read as the centre line, and water would show
    /// through the wall and its outline.</summary>
    [Theory]
    [InlineData("Stroke")]
    [InlineData("Tip")]
    public void NoTriangleOfATubeBlendsOneRimWithTheOther(string tube)
    {
        Load();
        var vertices = World(tube);
        var uv = Tube(tube).UV;
        var triangles = Tube(tube).Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            var area = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Length() / 2f;
            if (area < 0.01f) continue;
            float low = MathF.Min(uv[a].Y, MathF.Min(uv[b].Y, uv[c].Y)), high = MathF.Max(uv[a].Y, MathF.Max(uv[b].Y, uv[c].Y));
            Assert.False(low < 0.499f && high > 0.501f,
                $"triangle {i / 3} (rows {a / PipeTubeMesh.RowSize}..{c / PipeTubeMesh.RowSize}, area {area:0.0}) joins v {low:0.00} and {high:0.00}");
        }
    }

    [Fact]
    public void TheChildDragsTheWaterAlongTheFootTheLetterFillsItsStarShowsAndTheFanfaresEndTheGame()
    {
        Load();
        var line = Line;
        Assert.Equal(3, line.pipes.Count);
        Assert.True(line.ProgressEvents[^1].progress < line.TotalLength, $"the end event lies inside the line of {line.TotalLength}");
        Assert.False(Root("Buttons").Transform.Find("Win")!.SceneObject.ActiveSelf);
        host.StepUntil(() => line.ManualFlow, 300);
        host.Step(10);
        float waiting = line.PipeProgress;
        Assert.Equal(line.ManualMin, waiting);
        Assert.Equal("Waiting", Machine.ActiveStateName);

        var head = line.PointAtProgress(waiting);
        host.Script.Drag(Screen(head), Screen(new Vector3(230f, -120f, 0f)), host.NextFrame, 60);
        host.Step(70);
        Assert.False(line.ManualFlow);
        for (int i = 0; i < 240 && Machine.ActiveStateName != "Shown"; i++) host.Step();
        Assert.True(Machine.ActiveStateName == "Shown", $"the letter is full (now {Machine.ActiveStateName}, {line.PipeProgress} of {line.TotalLength}, hold {line.ManualHold})");
        var star = Root("Star");
        Assert.True(star.ActiveSelf);
        Assert.True(GameSceneWorld.Playing("star"), "the star is heard");
        Assert.True(line.pipes.TrueForAll(p => p.ProgressRelative > 1f));
        host.Step(40);
        Assert.Equal(0.6f, star.Transform.LocalScale.X, 2);

        host.StepUntil(() => Machine.ActiveStateName == "Cheer", 300);
        host.StepUntil(() => fanfaresDone > 0, 2400);
        Assert.Equal("Done", Machine.ActiveStateName);
        Assert.Equal(1, fanfaresDone);
        Assert.True(star.ActiveSelf);
    }

    [Fact]
    public void WithoutTheChildTheWaterWaitsAtTheFootOfTheLetter()
    {
        Load();
        var line = Line;
        host.Step(600);
        Assert.True(line.ManualFlow);
        Assert.Equal(line.ManualMin, line.PipeProgress);
        Assert.Equal("Waiting", Machine.ActiveStateName);
        Assert.False(Root("Star").ActiveSelf);
        Assert.Equal(0, fanfaresDone);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandDrawFromTheWaterHeadAlongTheStrokeAndItGoesWhenTheChildHoldsTheWater()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Load();
        var line = Line;
        host.StepUntil(() => line.ManualFlow, 300);
        var readyAt = DesktopClock.Now;
        Assert.Equal(0f, GameSceneWorld.HandAlpha);  // no hint while the water runs by itself
        host.StepUntil(() => GameSceneWorld.HandAlpha > 0f, 600);
        Assert.InRange((DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        var head = line.PointAtProgress(line.PipeProgress);
        var hand = GameSceneWorld.HandObject.Transform;
        Assert.True(Flat(head, hand.Position) < 1f, $"the hand starts on the water's head at {head}, it is at {hand.Position}");
        Assert.True(hand.Position.Z < -100f && hand.Position.Z > Camera.Main!.Transform.Position.Z, "the hand is in front of the letter, behind the camera");

        // It draws along the foot to the letter's end.
        var end = SceneObject.Find("Letter/StrokeEnd")!.Transform.Position;
        host.StepUntil(() => Flat(end, hand.Position) < 1f, 240);
        Assert.True(GameSceneWorld.HandAlpha > 0f);

        // The child puts a finger on the water: the hand goes.
        host.StepSeconds(1f);
        host.Script.Hold(Screen(line.PointAtProgress(line.PipeProgress)), host.NextFrame, 20);
        host.Step(5);
        Assert.True(line.ManualHold, "the child holds the water");
        Assert.Equal("Drawing", Machine.ActiveStateName);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        host.Step(20);
        Assert.Equal("Waiting", Machine.ActiveStateName);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
    }
}
