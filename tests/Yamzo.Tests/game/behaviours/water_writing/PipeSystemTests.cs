/*
 * Runs whole PipeSystems frame by frame and checks where the head of the water is, which events
 * fire and how a finger moves it. Straight() gives a plain line on which progress equals x, and
 * Dragged() one with a balloon that the water crosses only by hand. The world's host advances time
 * in fixed steps and plays scripted touches, so expected positions follow from speed times steps.
 * Fired events are read from RecordPipeEvent.Log as object name and event name. A system gathers
 * its pipes only when it runs, so the tests step before they look at the line.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Tiko.ToolKit.GameSystems.WaterWriting.Tests;

public sealed class PipeSystemTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Two straight tubes end to end along x from 0 to 200, so that progress equals x.</summary>
    private static (Pipe A, Pipe B) Straight()
    {
        var a = PipeWorld.Tube("a", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var b = PipeWorld.Tube("b", 20f, new Vector2(100, 0), new Vector2(200, 0));
        a.Connect(1, b, 0);
        return (a, b);
    }

    /// <summary>A tube from 0 to 100 that feeds a balloon on to 300 and a tube after it: the balloon is dragged.</summary>
    private static (PipeSystem System, Pipe Balloon) Dragged(params string[] events)
    {
        var tube = PipeWorld.Tube("tube", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var balloon = PipeWorld.Balloon("balloon", new Vector3(120, 0, 12), new Vector3(200, 0, 12), new Vector3(300, 0, 12));
        var exit = PipeWorld.Tube("exit", 20f, new Vector2(320, 0), new Vector2(360, 0));
        tube.Connect(1, balloon, 0);
        balloon.Connect(1, exit, 0);
        var system = PipeWorld.System(tube, 5f, events);
        // At 200 units a second, the 60 steps the tests begin with would cover 200 units, enough
        // to pass the tube and wait at the balloon.
        system.FlowSpeed = 200f;
        return (system, balloon);
    }

    /// <summary>
    /// An x of -1 stands for the line's last point, whose exact place is taken from the built path
    /// rather than written here.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37.5f, 37.5f)]
    [InlineData(100f, 100f)]
    [InlineData(150f, 150f)]
    [InlineData(-10f, 0f)]      // before the line: its first point
    [InlineData(1000f, -1f)]    // past the line: its last point
    public void APointAtAProgressLiesThatFarAlongTheLine(float progress, float x)
    {
        var (a, _) = Straight();
        var system = PipeWorld.System(a);
        // One step builds the line, and with no speed the head stays where it is.
        system.FlowSpeed = 0f;
        world.Host.Step();
        Assert.Equal(2, system.pipes.Count);
        var last = system.pipes[1].path_points[^1];
        // W is the progress along the whole line, not within one pipe, so the last point carries
        // the total length.
        Assert.Equal(last.W, system.TotalLength);
        var p = system.PointAtProgress(progress);
        Assert.Equal(x < 0 ? last.X : x, p.X, 2);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(10f, p.Z, 3);
        // The hint names the pipe to try first and starts out wrong for progress in the first
        // tube. The answer must be the same as without it, and the hint must come back corrected,
        // for example from 1 to 0 at 37.5.
        int hint = 1;
        Assert.Equal(p, system.PointAtProgress(progress, ref hint));
        Assert.Equal(progress >= 100f ? 1 : 0, hint);   // the second tube begins at its mouth, 100
    }

    /// <summary>
    /// 30 steps of 1/60 s at 100 units a second make 50. The 300 steps after that could add 500,
    /// but the head stops 100 beyond the total length, where the fading front has left the last
    /// pipe too.
    /// </summary>
    [Fact]
    public void TheHeadFlowsAtItsSpeedAndStopsOneFadeBeyondTheLine()
    {
        var (a, _) = Straight();
        var system = PipeWorld.System(a);
        world.Host.Step(30);
        Assert.Equal(50f, system.PipeProgress, 2);
        Assert.True(a.Active!.IsKeywordEnabled("PARTIALLY_FILLED"));
        world.Host.Step(300);
        Assert.Equal(system.TotalLength + 100f, system.PipeProgress, 3);
        Assert.True(system.pipes.All(p => p.ProgressRelative > 1f));
        system.StopFlow = true;
        // A head placed by hand stays put too while StopFlow is on.
        system.PipeProgress = 10f;
        world.Host.Step(5);
        Assert.Equal(10f, system.PipeProgress);
    }

    /// <summary>
    /// An event is a number of zero or more and a name, parted by spaces. Repeated and outer spaces
    /// do not matter and a third word is dropped, but a tab does not part words. Text with no
    /// number, no name, a negative number or the bare name "&lt;&gt;" is left out, while
    /// "&lt;Full&gt;" is an ordinary name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "20 Full", "10  >", "30\t<", "40 fsm_Half extra", "x Full", "5", "-3 Full", "50 <>", "60 <Full>" }, "(20 Full) (10 >) (40 fsm_Half) (60 <Full>)")]
    [InlineData(new[] { "  7 <  " }, "(7 <)")]
    public void EventTextIsReadByItsRules(string[] info, string expected)
    {
        // Without a line the events keep the order of the text.
        var system = PipeWorld.System(null, 5f, info);
        Assert.Equal(expected, string.Join(" ", system.ProgressEvents));
    }

    /// <summary>
    /// The marks are given out of order and fire by progress. 40 steps bring the head to about 67,
    /// past both; 60 steps back at the same speed would end below zero, so the head stops at 0,
    /// having crossed them in reverse order.
    /// </summary>
    [Fact]
    public void NamedEventsFireEachTimeTheHeadCrossesThemInOrder()
    {
        var (a, _) = Straight();
        var system = PipeWorld.System(a, 5f, "30 Half", "20 Full");
        var machine = world.Machine(new SceneObject("scene"));
        world.Host.Step(40);
        Assert.Equal(new[] { "scene Full", "scene Half" }, RecordPipeEvent.Log);
        system.FlowSpeed = -100f;
        world.Host.Step(60);
        Assert.Equal(new[] { "scene Full", "scene Half", "scene Half", "scene Full" }, RecordPipeEvent.Log);
        Assert.Equal(0, system.NextEventID);
        Assert.Equal(0f, system.PipeProgress);
        _ = machine;
    }

    /// <summary>
    /// A flow listener on the bus keeps plain event names from being broadcast to the scene's
    /// machines unless forceBrodcastFSM is set.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "me PSF_Full", "scene Full" })]
    [InlineData(false, new[] { "me PSF_Full" })]
    public void WithABusListenerTheBroadcastIsForcedOnlyWhenAsked(bool force, string[] expected)
    {
        var (a, _) = Straight();
        var system = PipeWorld.System(a, 5f, "20 fsm_Full", "30 Full");
        system.forceBrodcastFSM = force;
        world.Machine(new SceneObject("scene"));
        var me = new SceneObject("me");
        world.Machine(me);
        me.AddComponent<PipeSystemFlowListener>();
        world.Host.Step(40);
        // "fsm_Full" reaches the listener's machine as PSF_Full; "Full" reaches the scene only by the broadcast.
        Assert.Equal(expected, RecordPipeEvent.Log.Where(e => e != "me Full").Distinct());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheWaterFramesCycleAndAnEmptyFolderLeavesThePipesWithoutTexture(int frames)
    {
        for (int i = 0; i < frames; i++)
            world.Content.Write($"Resources/Water/Frames/f{i}.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 4 4'><rect width='4' height='4' fill='#48f'/></svg>");
        var (a, _) = Straight();
        var so = new SceneObject("line");
        // Inactive until the folder and the rate are set, so the frames are loaded from the right
        // place when the system starts.
        so.SetActive(false);
        var system = so.AddComponent<PipeSystem>();
        system.StartingPipe = a;
        system.WaterTexPath = "Water/Frames";
        // At 8 frames a second a picture lasts 0.125 s, or 7.5 steps. Seven steps after the first
        // one the picture is still the same, and the eighth moves on, wrapping from 1 to 0 as
        // there are two frames.
        system.WaterTexFPS = 8f;
        so.SetActive(true);
        Texture2D? Frame(int i) => frames == 0 ? null : system.water_frames[i];
        world.Host.Step();
        Assert.Equal(frames, system.water_frames.Length);
        Assert.Equal(frames == 0 ? 0 : 1, system.water_frame_id);   // the first update already moves on
        Assert.Equal(frames == 0 ? null : Frame(1), a.Active!.GetTexture("_WaterTex"));  // the first frame's own update hands it out
        world.Host.Step(7);
        Assert.Equal(Frame(1), system.current_tex);
        world.Host.Step();                                           // 1/8 s later
        Assert.Equal(0, system.water_frame_id);
        // On the step in which the index wraps to 0, the pipe's material still holds frame 1.
        Assert.Equal(Frame(1), a.Active!.GetTexture("_WaterTex"));
    }

    /// <summary>
    /// With no pipes the total length is 0, so 60 steps take the head to the inflation length of
    /// 100. The "&gt;" and "&lt;" marks have no line to hold the water on and are passed, while the
    /// named event still fires.
    /// </summary>
    [Fact]
    public void AManualSegmentOnASystemWithoutALineIsPassedBy()
    {
        var system = PipeWorld.System(null, 5f, "10 >", "50 <", "60 Full");
        world.Machine(new SceneObject("scene"));
        world.Host.Step(60);
        Assert.False(system.ManualFlow);
        Assert.Equal(100f, system.PipeProgress, 3);   // between 0 and InflationLength
        Assert.Equal(new[] { "scene Full" }, RecordPipeEvent.Log);
        Assert.Equal(Vector3.Zero, system.PointAtProgress(30f));
    }

    [Fact]
    public void ALineThatLoopsBackOnItselfEndsBeforeEnteringAPipeTwice()
    {
        var (a, b) = Straight();
        b.Connect(1, a, 0);
        // With both ends linked there is no hanging end to tell which way the water runs, so the
        // direction is given.
        a.flow_direction = 1;
        var system = PipeWorld.System(a);
        world.Host.Step();
        Assert.Equal(new PipeSegment[] { a, b }, system.pipes);
    }

    [Fact]
    public void TheChildDragsTheWaterThroughTheBalloonAndItFlowsOnAfterIt()
    {
        var (system, balloon) = Dragged();
        world.Host.Step(60);
        Assert.True(system.ManualFlow);
        // The manual range is drawn in by 10 at both ends of the balloon's own segment.
        Assert.Equal(balloon.ManualSegmentStart + 10f, system.ManualMin, 3);
        Assert.Equal(balloon.ManualSegmentFinish - 10f, system.ManualMax, 3);
        Assert.Equal(system.ManualMin, system.PipeProgress);   // the head waits on the start
        var head = system.PointAtProgress(system.PipeProgress);
        // The drag lasts 40 frames and ends beyond the balloon's last point. After 20 steps the
        // finger is still down and the head is on its way; 30 more finish the drag and release the
        // flow.
        world.Host.Script.Drag(PipeWorld.Screen(head.X, head.Y), PipeWorld.Screen(320f, 5f), world.Host.NextFrame, 40);
        world.Host.Step(20);
        Assert.True(system.ManualHold);
        Assert.InRange(system.PipeProgress, system.ManualMin + 40f, system.ManualMax);
        world.Host.Step(30);
        Assert.False(system.ManualFlow);
        world.Host.Step(120);
        // 120 steps at 200 units a second could cover 400, more than is left, so the head must be
        // resting at its limit.
        Assert.Equal(system.TotalLength + system.InflationLength, system.PipeProgress, 3);
    }

    [Fact]
    public void APressAwayFromTheHeadNeverGrabsItAndALeftHeadSlidesBackToTheStart()
    {
        var (system, _) = Dragged();
        world.Host.Step(60);
        var head = system.PointAtProgress(system.PipeProgress);
        // The press lands 80 short of the head, but the finger then passes over it. Only where the
        // press begins decides whether the head is held.
        world.Host.Script.Drag(PipeWorld.Screen(head.X - 80f, head.Y), PipeWorld.Screen(320f, 0f), world.Host.NextFrame, 30);
        world.Host.Step(40);
        Assert.False(system.ManualHold);
        Assert.Equal(system.ManualMin, system.PipeProgress);

        // Grab, drag half way, let go: a second later the head slides back at 50 a second, down to the start.
        world.Host.Script.Drag(PipeWorld.Screen(head.X, head.Y), PipeWorld.Screen(head.X + 60f, head.Y), world.Host.NextFrame, 20);
        world.Host.Step(25);
        float dragged = system.PipeProgress;
        Assert.InRange(dragged, system.ManualMin + 50f, system.ManualMin + 62f);
        // These 50 steps and the few since the release stay under the 60 that make up the
        // one-second delay.
        world.Host.Step(50);                                   // within the delay
        Assert.Equal(dragged, system.PipeProgress);
        world.Host.Step(30);
        // Of the 30 steps, those after the delay move the head back by 50 / 60 each, so it has
        // lost at most 25 units.
        Assert.InRange(system.PipeProgress, dragged - 26f, dragged - 5f);
        // Two seconds at 50 a second are 100 units, more than the head was dragged, so it is
        // stopped by the start of the range and not by time.
        world.Host.Step(120);
        Assert.Equal(system.ManualMin, system.PipeProgress);
        Assert.True(system.ManualFlow);
    }

    /// <summary>A scrubbed line: a held finger rubbing over one spot of the balloon, whichever way it goes, pushes the
    /// head on by half of its way and never back, and rubbed on, the water flows on beyond the balloon; a rub beside
    /// the line, further than the reach, does nothing.</summary>
    [Theory]
    [InlineData("to and fro", 0f)]
    [InlineData("up and down", 0f)]
    [InlineData("circles", 0f)]
    [InlineData("to and fro", 70f)]
    public void ARubOnOneSpotRunsTheWaterOnByHalfItsWayAndNeverBack(string way, float aside)
    {
        var (system, _) = Dragged();
        system.RubRate = 0.5f;
        // A rub 70 beside the line swings by only 20, so it never comes within this reach of 40.
        system.InteractionRadius = 40f;
        world.Host.Step(60);
        Assert.True(system.ManualFlow);
        var at = PipeWorld.Screen(140f, aside);
        var points = new System.Collections.Generic.List<Vector2> { at };
        // To and fro gives a stroke of 20 and three of 40, 140 in all, so the head should gain
        // about 70. The circle is walked in eight points 45 degrees apart.
        for (int k = 1; k <= (way == "circles" ? 8 : 4); k++)
            points.Add(at + way switch
            {
                "to and fro" => new Vector2(k % 2 == 0 ? -20f : 20f, 0f),
                "up and down" => new Vector2(0f, k % 2 == 0 ? -20f : 20f),
                _ => new Vector2(MathF.Sin(k * MathF.PI / 4), MathF.Cos(k * MathF.PI / 4)) * 20f,
            });
        float length = 0f;
        for (int k = 1; k < points.Count; k++) length += Vector2.Distance(points[k - 1], points[k]);
        float start = system.PipeProgress, before = start;
        for (int rub = 0; rub < 6 && system.ManualFlow; rub++)
        {
            world.Host.Script.Path(points.ToArray(), world.Host.NextFrame, 100);
            // Three steps more than the path has frames, so the finger is up before the next rub
            // begins.
            for (int i = 0; i < 103; i++)
            {
                world.Host.Step();
                Assert.True(system.PipeProgress >= before, $"rub {rub}, frame {i}: the water ran back from {before} to {system.PipeProgress}");
                before = system.PipeProgress;
            }
            // Only the first rub is measured. A later one may push the head out of the manual
            // range, after which the flow adds its own way.
            if (aside > 0f) Assert.Equal(start, system.PipeProgress);
            else if (rub == 0) Assert.InRange(system.PipeProgress - start, length * 0.45f, length * 0.5f + 0.01f);
        }
        if (aside == 0f) Assert.True(Until(() => system.PipeProgress >= system.TotalLength, 120), "rubbed on, the water flows on to the end");
    }

    /// <summary>A finger that draws the water down one arm of a V tube and up the other in <paramref name="seconds"/>
    /// at <paramref name="fps"/>: between two frames it goes round the point of the V, the fewer the frames the
    /// further. The water follows it round and up to the end and never runs back while the finger goes on.</summary>
    [Theory]
    [InlineData(60, 1f)]
    [InlineData(30, 1f)]
    [InlineData(60, 0.5f)]
    [InlineData(30, 0.5f)]
    [InlineData(20, 0.5f)]
    public void AFastStrokeRoundACornerCarriesTheWaterOnToTheEnd(int fps, float seconds)
    {
        // Sets the length of each step before anything runs, so that frame rate and stroke time
        // together decide how far the finger jumps.
        world.Host.FrameDelta = 1f / fps;
        var tube = PipeWorld.Tube("v", 20f, new Vector2(-100, 200), new Vector2(0, -100), new Vector2(100, 200));
        // Here the manual range comes from the ">" and "<" marks instead of a balloon. Each arm is
        // about 316 long, so 600 lies shortly before the end at about 632.
        var system = PipeWorld.System(tube, 5f, "4 >", "600 <");
        system.FlowSpeed = 200f;
        system.InteractionRadius = 60f;
        Assert.True(Until(() => system.ManualFlow, 120), "the water waits for the finger");
        var head = system.PointAtProgress(system.PipeProgress);
        // At 20 frames a second half a second leaves 10 frames for about 630 units, some 63 a
        // frame and so more than the reach of 60.
        int frames = (int)(fps * seconds);
        world.Host.Script.Path(new[] { PipeWorld.Screen(head.X, head.Y), PipeWorld.Screen(0, -100), PipeWorld.Screen(100, 200) },
            world.Host.NextFrame, frames);
        float before = system.PipeProgress;
        for (int i = 0; i < frames; i++)
        {
            world.Host.Step();
            // Checked after each frame, because a slip backwards at the point of the V could be
            // made good by the end of the stroke.
            Assert.True(system.PipeProgress >= before, $"frame {i}: the water ran back from {before} to {system.PipeProgress}");
            before = system.PipeProgress;
        }
        Assert.True(Until(() => !system.ManualFlow, 10), $"the finger reached the end ({system.PipeProgress} of {system.ManualMax})");
        Assert.True(Until(() => system.PipeProgress >= system.TotalLength, 120), "the water runs on to the end");
    }

    /// <summary>
    /// Turns the host's timeout into false, so that the caller's assertion fails with its own
    /// message. Any other exception still passes through.
    /// </summary>
    private bool Until(Func<bool> condition, int frames)
    {
        try { world.Host.StepUntil(condition, frames); return true; }
        catch (TimeoutException) { return false; }
    }

    /// <summary>
    /// The head waits at the start of the range when the speed drops to zero. A single step then
    /// ends the manual flow and puts the head before ManualMin, without any touch.
    /// </summary>
    [Fact]
    public void AManualSegmentIsLeftAtOnceThroughItsStartWhenTheFlowStands()
    {
        var (system, _) = Dragged();
        world.Host.Step(60);
        system.FlowSpeed = 0f;
        world.Host.Step();
        Assert.False(system.ManualFlow);
        Assert.True(system.PipeProgress < system.ManualMin);
    }
}
