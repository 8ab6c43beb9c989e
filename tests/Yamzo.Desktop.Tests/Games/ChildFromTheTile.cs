using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Threading;
using System.Threading.Tasks;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The whole program in a window held at a frame rate, with a child who opens a game from its tile on the map
/// and plays it as a small child does: by the gestures the test makes (the first a child tries, not always the hint's),
/// or by the turns it gives until the fanfares, or by a <see cref="GamePlay"/> while a watcher looks at the game; then
/// the fanfares, the transfer menu (or the medal on the map) and back to the map. Shots are kept in the
/// run's from-the-tile folder (TestShots).</summary>
public sealed class ChildFromTheTile : IDisposable
{
    /// <summary>The window a game opened by <see cref="ChildFromTheTile(string, int)"/> is played in: a laptop's.</summary>
    public const int W = 1280, H = 720;

    /// <summary>How long a wait for the game's answer may take on a busy machine.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>How long a child's turns may take to reach the fanfares.</summary>
    public static readonly TimeSpan PlayLimit = TimeSpan.FromMinutes(3);

    private readonly XvfbSession display;
    private readonly ProgramRun run;

    /// <summary>The program in a <see cref="W"/> × <see cref="H"/> window at <paramref name="fps"/>, the game
    /// <paramref name="scene"/> opened from its tile.</summary>
    public ChildFromTheTile(string scene, int fps) : this($"{scene}-{fps}", fps, W, H, null) => Open(scene);

    private ChildFromTheTile(string name, int fps, int width, int height, Func<ProgramRun, IEnumerable<string>>? arguments)
    {
        display = new XvfbSession(1280, 1024);
        run = new ProgramRun();
        try
        {
            Shots = TestShots.Folder("from-the-tile", name);
            Program = new ControlledProgram(run, display.DisplayName, width, height, fps,
                new[] { "--lang", "en" }.Concat(arguments?.Invoke(run) ?? Array.Empty<string>()));
            Child = new ChildPlayer(Program, Shots, fps);
            Child.WaitForMap();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>As the constructor, with the program in the language <paramref name="lang"/> ("zh").</summary>
    public static ChildFromTheTile InLanguage(string scene, int fps, string lang)
    {
        var play = new ChildFromTheTile($"{scene}-{lang}-{fps}", fps, W, H, _ => new[] { "--lang", lang });
        play.Open(scene);
        return play;
    }

    /// <summary>The program on its map, no game opened yet, in a 960 × 540 window: <paramref name="name"/> names the
    /// shots' folder; <paramref name="arguments"/> gives more of the program's arguments, made with the run (a content
    /// copy of its own).</summary>
    public static ChildFromTheTile OnTheMap(string name, int fps = 30, Func<ProgramRun, IEnumerable<string>>? arguments = null) =>
        new(name, fps, 960, 540, arguments);

    /// <summary>The game last opened from its tile, or null while none was.</summary>
    public string? Scene { get; private set; }

    public string Shots { get; } = "";

    public ControlledProgram Program { get; } = null!;

    public ChildPlayer Child { get; } = null!;

    public int Fps => Child.Fps;

    /// <summary>Opens <paramref name="scene"/> from its tile on the map.</summary>
    public void Open(string scene)
    {
        Scene = scene;
        Child.OpenFromMap(scene);
    }

    /// <summary>The active state of the machine <paramref name="machine"/> on the object at <paramref name="path"/>.</summary>
    public string? State(string path, string machine) => GameWindow.State(Program, path, machine);

    public bool InState(string path, string machine, params string[] states) => State(path, machine) is { } s && states.Contains(s);

    /// <summary>The game's turn in <paramref name="turn"/>, and a mark to tell later whether the machine went on from it.</summary>
    public long TurnMark(string path, string machine) => GameWindow.Entered(Program, path, machine);

    /// <summary>Waits until the machine has gone on from the turn it was in at <paramref name="mark"/> (<see cref="TurnMark"/>):
    /// it is seen out of <paramref name="turn"/>, or it entered a state since, which a busy test host that looks only once
    /// the game has come round to the next turn still sees; or the fanfares began.</summary>
    public void UntilTurnTaken(string path, string machine, string turn, long mark, string what) =>
        Until(() => FanfaresStarted || !InState(path, machine, turn) || GameWindow.Entered(Program, path, machine) > mark, what);

    /// <summary>Waits until <paramref name="condition"/> holds; a timeout names it and tells the play so far.</summary>
    public void Until(Func<bool> condition, string what)
    {
        try { Program.Until(condition, Limit, what); }
        catch (TimeoutException e)
        {
            Child.Keep(Scene + "-stuck");
            throw new TimeoutException($"{Scene} at {Fps} fps: {e.Message}\n{Report()}", e);
        }
    }

    /// <summary>The object the global object variable <paramref name="name"/> holds, once it shows on the screen.</summary>
    public ShownObject Shown(string name) =>
        Program.Until(() => Program.GlobalObject(name) is { Screen: not null } o ? o : null, Limit, name + " on the screen");

    /// <summary>The only active object at <paramref name="path"/> (its path ending so), once there is one.</summary>
    public ShownObject One(string path) =>
        Program.Until(() => Program.Find(path).FirstOrDefault(), Limit, path + " on the screen");

    public bool FanfaresStarted => Child.HeardInTheGame.Any(c => c.Clip == "Win");

    /// <summary>The number of times <paramref name="clip"/> was heard since the game opened.</summary>
    public int Heard(string clip) => Child.HeardInTheGame.Count(c => c.Clip == clip);

    /// <summary>A press at <paramref name="from"/> that moves to <paramref name="to"/> in <paramref name="seconds"/>
    /// (a frame at least) and lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds * Fps));
        Child.Note($"drag {from} to {to} in {frames} frames");
        Program.Drag(from, to, frames);
    }

    /// <summary>A press moving through <paramref name="points"/> in <paramref name="seconds"/>, lifted at the last.</summary>
    public void Stroke(Vector2[] points, double seconds)
    {
        int frames = Math.Max(2, (int)Math.Round(seconds * Fps));
        Child.Note($"stroke {string.Join(" ", points)} in {frames} frames");
        Program.Path(points, frames);
    }

    public void Tap(Vector2 at)
    {
        Child.Note($"tap {at}");
        Program.Tap(at);
    }

    /// <summary>After the game's play: its fanfares, then the transfer menu (or the medal), and back to the map.</summary>
    public void ToTheTransferMenuAndBack(Action? whileTheFanfaresPlay = null)
    {
        Until(() => FanfaresStarted, "the fanfares");
        Child.Keep(Scene + "-fanfares");
        whileTheFanfaresPlay?.Invoke();
        if (Child.WaitForTransferMenu(Scene!).Count > 0) Child.BackToMap(Scene!);
        else Child.WaitForMap();
    }

    /// <summary>Repeats <paramref name="turn"/> until the fanfares sound (within <see cref="PlayLimit"/>), then waits for
    /// the transfer menu's plates (or the medal on the map). A turn that finds nothing to do yet waits for what it needs
    /// (see <see cref="UntilTurnOrFanfares"/>).</summary>
    public void PlayToTheTransferMenu(Action turn)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!FanfaresStarted)
        {
            if (clock.Elapsed > PlayLimit)
            {
                Child.Keep(Scene + "-stuck");
                throw new TimeoutException($"{Scene} did not reach its fanfares at {Fps} fps.\n{Child.Log}");
            }
            if (Program.ActiveScene != Scene) throw new InvalidOperationException($"{Program.ActiveScene} took {Scene}'s place.\n{Child.Log}");
            turn();
        }
        Child.Note("the fanfares");
        if (Child.WaitForTransferMenu(Scene!).Count == 0) Child.Note("the medal on the map instead of the transfer menu");
    }

    /// <summary>Waits until the child's turn has come (<paramref name="ready"/>) or the fanfares sound: what a turn that
    /// finds nothing to do yet waits for.</summary>
    public void UntilTurnOrFanfares(Func<bool> ready, string what) => Until(() => FanfaresStarted || ready(), what);

    /// <summary>Opens the game from its tile (unless it is the one open) and plays it until its fanfares, calling
    /// <paramref name="watch"/> again and again meanwhile (a problem it returns is noted once); then waits for what
    /// follows the fanfares. The problems noted. (The control channel answers one question at a time, so the watcher
    /// may ask between the child's actions.)</summary>
    public List<string> PlayWatching(GamePlay play, Func<string?> watch, Action? afterTheFanfares = null)
    {
        var problems = new List<string>();
        if (Scene != play.Scene) Open(play.Scene);
        using var stop = new CancellationTokenSource();
        var watcher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (Program.ActiveScene == play.Scene && watch() is { } problem && !problems.Contains(problem))
                {
                    problems.Add(problem);
                    Child.Keep($"{play.Scene}-problem-{problems.Count}");
                }
                Thread.Sleep(20);
            }
        });
        try { Child.PlayUntilTheFanfares(play); }
        finally
        {
            stop.Cancel();
            watcher.Wait();
        }
        afterTheFanfares?.Invoke();
        return problems;
    }

    /// <summary>This frame's picture, kept as <paramref name="name"/> (rows from the top).</summary>
    public SKBitmap Picture(string name) => Program.Picture(Path.Combine(Shots, name + ".png"));

    /// <summary>This frame's picture, kept as <paramref name="name"/>, and the objects at <paramref name="path"/> as it
    /// drew them.</summary>
    public (SKBitmap Picture, IReadOnlyList<ShownObject> Objects) Look(string path, string name) =>
        Program.Look(path, Path.Combine(Shots, name + ".png"));

    /// <summary>The share of pixels that match in the box of half sizes around an engine point (pixels from the lower
    /// left, as the program reports them) of a picture of the window.</summary>
    public static double ShareAround(SKBitmap b, Vector2 at, int halfX, int halfY, Func<SKColor, bool> match)
    {
        int x = (int)at.X, y = b.Height - (int)at.Y;
        return PixelShare.Share(b, x - halfX, y - halfY, x + halfX, y + halfY, match);
    }

    /// <summary>As <see cref="ShareAround(SKBitmap, Vector2, int, int, Func{SKColor, bool})"/>, a pixel counting only
    /// when its <paramref name="neighbours"/> (picture pixels, rows from the top) inside the picture match too: a patch of
    /// a colour, not a line of it.</summary>
    public static double ShareAround(SKBitmap b, Vector2 at, int halfX, int halfY, Func<SKColor, bool> match,
        Func<int, int, IEnumerable<(int X, int Y)>> neighbours)
    {
        int cx = (int)at.X, cy = b.Height - (int)at.Y, hits = 0, total = 0;
        bool Inside((int X, int Y) p) => p.X >= 0 && p.Y >= 0 && p.X < b.Width && p.Y < b.Height;
        for (int y = Math.Max(cy - halfY, 0); y < Math.Min(cy + halfY, b.Height); y += 2)
            for (int x = Math.Max(cx - halfX, 0); x < Math.Min(cx + halfX, b.Width); x += 2)
            {
                total++;
                if (match(b.GetPixel(x, y)) && neighbours(x, y).Where(Inside).All(n => match(b.GetPixel(n.X, n.Y)))) hits++;
            }
        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>Failure text with the child's log and the program's last errors.</summary>
    public string Report() => $"shots in {Shots}\n{Child?.Log}\n{Program?.Errors[^Math.Min(Program.Errors.Length, 3000)..]}";

    /// <summary>Whether two screen boxes overlap.</summary>
    public static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    public static bool InsideWindow((float X0, float Y0, float X1, float Y1) r) => r.X0 >= -1 && r.Y0 >= -1 && r.X1 <= W + 1 && r.Y1 <= H + 1;

    public void Dispose()
    {
        try { Program?.Dispose(); }
        finally
        {
            run.Dispose();
            display.Dispose();
        }
    }
}
