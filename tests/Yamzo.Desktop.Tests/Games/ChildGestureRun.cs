using System;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The whole program in a 1280 x 720 window held at a frame rate, with a child who opens one game from its map
/// tile and plays it by the gestures a test gives (a drag where the hint taps, a tap where it drags, a fast rub), then
/// sees the fanfares and the transfer menu. Screenshots are kept under the temp folder's "yamzo-shots".</summary>
public sealed class ChildGestureRun : IDisposable
{
    public const int W = 1280, H = 720;
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly XvfbSession display;
    private readonly ProgramRun run;

    public ChildGestureRun(string scene, int fps)
    {
        Scene = scene;
        display = new XvfbSession(W, H);
        run = new ProgramRun();
        Shots = Path.Combine(Path.GetTempPath(), "yamzo-shots", "gestures", $"{scene}-{fps}");
        Directory.CreateDirectory(Shots);
        Program = new ControlledProgram(run, display.DisplayName, W, H, fps, new[] { "--lang", "en" });
        Child = new ChildPlayer(Program, Shots, fps);
        Child.WaitForMap();
        Child.OpenFromMap(scene);
    }

    public string Scene { get; }
    public string Shots { get; }
    public ControlledProgram Program { get; }
    public ChildPlayer Child { get; }

    public bool FanfaresStarted => Child.HeardInTheGame.Any(c => c.Clip == "Win");

    /// <summary>The active state of the machine named <paramref name="machine"/> on the object at <paramref name="path"/>.</summary>
    public string? State(string path, string machine) =>
        Program.Ask("fsm " + path).GetProperty("machines").EnumerateArray()
            .Where(m => m.GetProperty("name").GetString() == machine)
            .Select(m => m.GetProperty("state").GetString())
            .FirstOrDefault();

    public bool InState(string path, string machine, params string[] states) => State(path, machine) is { } s && states.Contains(s);

    /// <summary>Repeats <paramref name="turn"/> until the fanfares sound (within <see cref="Limit"/>), then waits for the
    /// transfer menu's plates.</summary>
    public void PlayToTheTransferMenu(Action turn)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!FanfaresStarted)
        {
            if (clock.Elapsed > Limit)
            {
                Child.Keep(Scene + "-stuck");
                throw new TimeoutException($"{Scene} did not reach its fanfares at {Child.Fps} fps.\n{Child.Log}");
            }
            if (Program.ActiveScene != Scene) throw new InvalidOperationException($"{Program.ActiveScene} took {Scene}'s place.\n{Child.Log}");
            turn();
        }
        Child.Note("the fanfares");
        if (Child.WaitForTransferMenu(Scene).Count == 0) Child.Note("the medal on the map instead of the transfer menu");
    }

    /// <summary>This frame's picture, kept as <paramref name="name"/> (rows from the top).</summary>
    public SKBitmap Picture(string name) => Program.Picture(Path.Combine(Shots, name + ".png"));

    /// <summary>The share of pixels that match in the box of half sizes around an engine point (pixels from the lower
    /// left, as the program reports them).</summary>
    public static double ShareAround(SKBitmap b, Vector2 at, int halfX, int halfY, Func<SKColor, bool> match)
    {
        int x = (int)at.X, y = H - (int)at.Y;
        return PixelShare.Share(b, x - halfX, y - halfY, x + halfX, y + halfY, match);
    }

    /// <summary>Failure text with the child's log and the program's last errors.</summary>
    public string Report() => $"shots in {Shots}\n{Child.Log}\n{Program.Errors[^Math.Min(Program.Errors.Length, 3000)..]}";

    public void Dispose()
    {
        try { Program.Dispose(); }
        finally
        {
            run.Dispose();
            display.Dispose();
        }
    }
}
