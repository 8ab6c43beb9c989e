using System;
using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>The program's control channel, headless: what it reports of the running program, the input it schedules,
/// its answer to a bad command, and its end; and the flags that start it. Its scheduling in the test's own process is in
/// <see cref="ControlChannelInProcessTests"/>.</summary>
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
    [InlineData("look Root/Plate", "look needs a path and a file name")]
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
