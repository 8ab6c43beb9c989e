using System;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>The program's control channel, headless: what it reports of the running program, the input it schedules,
/// its answer to a bad command, and its end; and the flags that start it.</summary>
public class ControlChannelTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void ItReportsTheMapAndItsTilesSchedulesATapOnTheNextFrameAndEndsOnQuit()
    {
        using var program = new ControlledProgram(run, display: null, 960, 540, fps: 30);
        // Headless frames are 1/30 s of the program's time: the logo gives way to the map after about six seconds.
        program.Until(() => program.ActiveScene == "ICONS" && program.Find("Strip/CurIconsHolder/*/0S").Count == 1, TimeSpan.FromSeconds(90), "map");
        var tile = program.Find("Strip/CurIconsHolder/*/0S").Single();
        Assert.Equal("ICONS", tile.Scene);
        Assert.True(tile.InsideScreen(960, 540) && tile.Width > 50, $"the first tile shows at {tile.Rect}");
        // Time and frame of one reply: a headless program runs ahead between two questions.
        var state = program.Ask("state");
        double frames = state.GetProperty("frame").GetInt32();
        Assert.InRange(state.GetProperty("time").GetDouble(), frames / 30.0 - 0.5, frames / 30.0 + 0.5);

        int before = program.Frame;
        var tap = program.Ask($"tap {tile.Centre.X} {tile.Centre.Y}");
        // The press starts on a frame still to come and lasts two frames.
        int from = tap.GetProperty("from").GetInt32();
        Assert.True(from > before, $"the tap starts at frame {from}, not after {before}");
        Assert.Equal(from + 2, tap.GetProperty("until").GetInt32());
        // The tap on the tile says the game's name and opens it.
        program.Until(() => program.ActiveScene == ChildPlayer.Catalogue[0], TimeSpan.FromSeconds(60), "the first game");
        Assert.Contains(program.Clips(), c => c.Clip == ChildPlayer.Catalogue[0]);
        // Each sound is told once (the game's own voices may follow meanwhile: a headless program runs ahead).
        Assert.DoesNotContain(program.Clips(), c => c.Clip == ChildPlayer.Catalogue[0]);

        program.Ask("quit");
        program.Until(() => program.HasExited, TimeSpan.FromSeconds(30), "the end after quit");
    }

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

    [Theory]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("hold 1 2 3 at", "takes 'at' and a time")]
    [InlineData("hold 1 2 3 soon 4", "takes 'at' and a time")]
    [InlineData("hold 1 2 3 at never", "takes 'at' and a time")]
    [InlineData("hold 1 2 3 if", "takes 'if' and a path")]
    [InlineData("tap 10", "needs a screen point")]
    [InlineData("tap 1e400 3", "needs a screen point")]
    [InlineData("drag 1 2 3 4 0", "frames of at least 1")]
    [InlineData("path 0 1 2 3 4", "frames of at least 1")]
    [InlineData("path 5 1 2", "at least two screen points")]
    [InlineData("path 5 1 2 3", "at least two screen points")]
    [InlineData("path 5 1 2 3 x", "needs a screen point")]
    [InlineData("key NoSuchKey", "needs a key name")]
    [InlineData("find", "find needs a path")]
    public void ABadCommandIsAnsweredWithAnErrorAndTheProgramGoesOn(string command, string error)
    {
        using var program = new ControlledProgram(run, display: null, 320, 240, fps: 60);
        var e = Assert.Throws<InvalidOperationException>(() => program.Ask(command));
        Assert.Contains(error, e.Message);
        int frame = program.Frame;
        program.Until(() => program.Frame > frame, TimeSpan.FromSeconds(30), "more frames");
        Assert.False(program.Global("No/Such/Variable").HasValue);
    }

    [Theory]
    [InlineData(new[] { "--fps", "0" }, "--fps needs a whole number of at least 1")]
    [InlineData(new[] { "--fps", "thirty" }, "--fps needs a whole number")]
    [InlineData(new[] { "--fps", "5000" }, "--fps is at most 1000")]
    [InlineData(new[] { "--uncapped", "--fps", "30" }, "contradict")]
    public void BadFrameRateFlagsStopTheStart(string[] args, string error)
    {
        var result = run.Run(args.Append("--headless"), display: null, TimeSpan.FromSeconds(60));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(error, result.Errors);
    }
}
