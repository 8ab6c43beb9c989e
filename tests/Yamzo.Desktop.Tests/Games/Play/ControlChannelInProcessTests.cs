using System.IO;
using System.Numerics;
using System.Text.Json;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>The control channel's scheduling, run in the test's own process: it reads the engine's frame and clock, which
/// the other in-process tests step and reset, so it runs apart from them.</summary>
[Collection(InProcessEngine.Name)]
public class ControlChannelInProcessTests
{
    /// <summary>A channel run in the test's own process, its input scripted and its answers kept.</summary>
    private static (ScriptedInput Input, StringWriter Answers, ControlChannel Channel) InProcess()
    {
        var input = new ScriptedInput();
        var answers = new StringWriter();
        return (input, answers, new ControlChannel(input, answers));
    }

    private static JsonElement LastAnswer(StringWriter answers) =>
        JsonDocument.Parse(answers.ToString().Trim().Split('\n')[^1]["control: ".Length..]).RootElement;

    [Fact]
    public void APathIsOnePressThroughItsPointsAtAnEvenSpeedLetGoAfterItsLastFrame()
    {
        var (input, answers, channel) = InProcess();
        // An L: 100 px right, then 50 px up, in 6 moves: held on 7 frames, 25 px a frame along the way, the corner on
        // the fifth.
        channel.Enqueue("path 6 100 100 200 100 200 150");
        channel.RunPending();
        var answer = LastAnswer(answers);
        int from = answer.GetProperty("from").GetInt32();
        Assert.Equal(from + 7, answer.GetProperty("until").GetInt32());
        var expected = new[] { (100f, 100f), (125f, 100f), (150f, 100f), (175f, 100f), (200f, 100f), (200f, 125f), (200f, 150f) };
        for (int f = 0; f < expected.Length; f++)
        {
            var state = new RawInput();
            input.Read(from + f, state);
            Assert.True(state.MouseButtons[0], $"the button is held on frame {f} of the path");
            Assert.True(Vector2.Distance(new Vector2(expected[f].Item1, expected[f].Item2), state.MousePosition) < 0.01f, $"frame {f}: at {state.MousePosition}, not {expected[f]}");
        }
        var after = new RawInput();
        input.Read(from + expected.Length, after);
        Assert.False(after.MouseButtons[0], "the finger lifts after the path");
        Assert.Equal(new Vector2(200, 150), after.MousePosition);
    }

    [Fact]
    public void AHoldAtATimeStartsOnTheFrameAfterTheProgramsClockReachesIt()
    {
        var (input, answers, channel) = InProcess();
        channel.Enqueue("hold 30 40 3 at 1e9");
        channel.Enqueue("hold 10 20 3 at -1");
        channel.RunPending();
        Assert.Contains("\"at\":-1}", answers.ToString());
        // Its time come by the next frames' look, the past one is held from the frame after; the far one waits.
        channel.RunPending();
        int next = Time.FrameCount + 1;
        for (int f = 0; f < 3; f++)
        {
            var state = new RawInput();
            input.Read(next + f, state);
            Assert.True(state.MouseButtons[0], $"the press is held on its frame {f}");
            Assert.Equal(new Vector2(10, 20), state.MousePosition);
        }
        var after = new RawInput();
        input.Read(next + 3, after);
        Assert.False(after.MouseButtons[0], "the finger lifts after three frames, and the far press has not begun");
    }

    [Fact]
    public void AHoldIfSomethingShowsPressesNothingWhenItIsNotFound()
    {
        var (input, answers, channel) = InProcess();
        // No scene holds the medal here: the press is not made, and the answer says so.
        channel.Enqueue("hold 10 20 3 if PARENT_ZONE_WINDOW_CONTROL/Medal");
        channel.RunPending();
        var answer = LastAnswer(answers);
        Assert.False(answer.GetProperty("held").GetBoolean());
        int next = Time.FrameCount + 1;
        for (int f = 0; f < 3; f++)
        {
            var state = new RawInput();
            input.Read(next + f, state);
            Assert.False(state.MouseButtons[0], $"no press on frame {f}");
        }
    }
}
