/*
 * Runs an EngineTestHost frame by frame on scripted taps, drags, paths and keys, and compares what
 * behaviours observe with the expected frames. The constructor adds a probe whose update logs
 * mouse, Space and touch events as text into the shared list, so it is in place before a test
 * schedules input. Each test then schedules or parses a script, steps the host and checks the log
 * or the sampled positions. xUnit builds a new instance for each test, so the host and the list
 * start fresh.
 */
using System.Collections.Generic;
using System.Linq;
using System.IO;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ScriptedInputTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> seen = new();

    public ScriptedInputTests()
    {
        // The order of these checks fixes the order of entries within one frame: mouse, then
        // Space, then touches. The expected arrays depend on it.
        host.Add<ActionBehaviour>("probe").OnUpdate = () =>
        {
            int f = Time.FrameCount;
            if (Input.GetMouseButtonDown(0)) seen.Add($"down@{f}:{Input.MousePosition.X},{Input.MousePosition.Y}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"up@{f}");
            if (Input.GetKeyDown(KeyCode.Space)) seen.Add($"space@{f}");
            if (Input.GetKeyUp(KeyCode.Space)) seen.Add($"spaceUp@{f}");
            foreach (var t in Input.Touches) seen.Add($"touch{t.FingerId}:{t.Phase}@{f}");
        };
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATapIsDownOneFrameUpTheNextAndAFingerToo()
    {
        // The tap is pressed on frame 3 and released on 4. The key goes down on 4 and up on 5, so
        // six steps cover it all.
        host.Tap(new Vector2(10, 20), frame: 3);
        host.PressKey(KeyCode.Space, frame: 4);
        host.Step(6);
        Assert.Equal(new[]
        {
            "down@3:10,20", "touch0:Began@3", "up@4", "space@4", "touch0:Ended@4", "spaceUp@5",
        }, seen);
    }

    [Fact]
    public void ADragMovesEvenlyAndReportsMovedTouches()
    {
        // 30 units over 3 frames is 10 a frame: x is 0 on frame 2 and 30 on frame 5, with the
        // release on 6. Three frames of movement thus give four held samples.
        host.Script.Drag(new Vector2(0, 0), new Vector2(30, 0), frame: 2, frames: 3);
        var xs = new List<float>();
        host.Add<ActionBehaviour>("x").OnUpdate = () => { if (Input.GetMouseButton(0)) xs.Add(Input.MousePosition.X); };
        host.Step(8);
        Assert.Equal(new[] { 0f, 10f, 20f, 30f }, xs);
        Assert.Contains("touch0:Moved@3", seen);
        Assert.Contains("touch0:Ended@6", seen);
    }

    /// <summary>
    /// Each row holds the points, the number of frames and the x expected on each held frame, which
    /// is one sample more than the frames because the press counts too.
    /// </summary>
    public static TheoryData<Vector2[], int, float[]> Paths => new()
    {
        // Out and back: an even speed over the whole length, the turn on the middle frame.
        { new[] { new Vector2(0, 0), new Vector2(30, 0), new Vector2(0, 0) }, 6, new[] { 0f, 10f, 20f, 30f, 20f, 10f, 0f } },
        // A short piece and a long one: the frames share the length, not the pieces.
        { new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(40, 0) }, 4, new[] { 0f, 10f, 20f, 30f, 40f } },
        // A point said twice adds no length and no pause.
        { new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 0) }, 2, new[] { 0f, 10f, 20f } },
        // No length at all: the press stays where it began.
        { new[] { new Vector2(5, 0), new Vector2(5, 0) }, 2, new[] { 5f, 5f, 5f } },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void APathMovesAtAnEvenSpeedAlongItsPointsAndReleasesOnTheFrameAfter(Vector2[] points, int frames, float[] expected)
    {
        host.Script.Path(points, frame: 2, frames: frames);
        var xs = new List<float>();
        host.Add<ActionBehaviour>("x").OnUpdate = () => { if (Input.GetMouseButton(0)) xs.Add(Input.MousePosition.X); };
        host.Step(frames + 5);
        // Rounding keeps small float errors in the interpolated positions from failing the exact
        // comparison.
        Assert.Equal(expected, xs.Select(x => System.MathF.Round(x, 3)));
        // With 6 frames the button is held from frame 2 to 8 and released on 9, which is also the
        // script's last frame.
        Assert.Contains($"up@{2 + frames + 1}", seen);
        Assert.Equal(2 + frames + 1, host.Script.LastFrame);
    }

    [Fact]
    public void AScriptFileIsReadAndErrorsNameTheLine()
    {
        var script = ScriptedInput.Parse("- { frame: 2, tap: [5, 6] }\n- { frame: 3, key: Space }\n");
        // The parsed script becomes the input source itself, in place of host.Script.
        Input.Source = script;
        host.Step(4);
        Assert.Equal(new[] { "down@2:5,6", "touch0:Began@2", "up@3", "space@3", "touch0:Ended@3", "spaceUp@4" }, seen);
        Assert.Equal(4, script.LastFrame); // the key is seen released on frame 4

        var bad = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse("- { frame: 2, tap: [5, 6] }\n- { frame: 3, key: NoSuchKey }\n", "s.yaml"));
        Assert.StartsWith("s.yaml:2:", bad.Message);
        Assert.Contains("NoSuchKey", bad.Message);
        // Frames count from 1, so frame 0 is refused, and so is a document that is a map instead
        // of a list.
        Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse("- { frame: 0, tap: [5, 6] }"));
        Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse("frame: 1"));

        var path = ScriptedInput.Parse("- { frame: 2, path: [[0, 0], [20, 0], [10, 0]], frames: 3 }\n");
        Assert.Equal(6, path.LastFrame);
        var one = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse("- { frame: 2, path: [[0, 0]], frames: 3 }\n", "p.yaml"));
        Assert.StartsWith("p.yaml:1:", one.Message);
        Assert.Contains("at least two positions", one.Message);
    }
}
