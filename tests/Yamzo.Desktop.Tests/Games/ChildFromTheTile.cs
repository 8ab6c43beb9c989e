using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>One game played in the real program as a small child plays it: from its tile on the map, in a window of a
/// laptop's 1280 × 720, held at the given frame rate, with the gestures the test makes (the first a child tries, not
/// the hint's), through its fanfares to the transfer menu (or the medal on the map) and back to the map. The shots
/// are kept under the temporary folder's yamzo-shots/child-from-the-tile.</summary>
public sealed class ChildFromTheTile : IDisposable
{
    public const int W = 1280, H = 720;

    /// <summary>How long a wait for the game's answer may take on a busy machine.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly XvfbSession display;
    private readonly ProgramRun run;

    public ChildFromTheTile(string scene, int fps)
    {
        Scene = scene;
        display = new XvfbSession(1280, 1024);
        run = new ProgramRun();
        try
        {
            Program = new ControlledProgram(run, display.DisplayName, W, H, fps, new[] { "--lang", "en" });
            Child = new ChildPlayer(Program, Path.Combine(Path.GetTempPath(), "yamzo-shots", "child-from-the-tile"), fps);
            Child.WaitForMap();
            Child.OpenFromMap(scene);
        }
        catch
        {
            Program?.Dispose();
            run.Dispose();
            display.Dispose();
            throw;
        }
    }

    public string Scene { get; }

    public ControlledProgram Program { get; }

    public ChildPlayer Child { get; }

    public int Fps => Child.Fps;

    /// <summary>The active state of the machine <paramref name="machine"/> on the object at <paramref name="path"/>.</summary>
    public string? State(string path, string machine) => GameWindow.State(Program, path, machine);

    public bool InState(string path, string machine, params string[] states) => State(path, machine) is { } s && states.Contains(s);

    /// <summary>Waits until <paramref name="condition"/> holds; a timeout names it and tells the play so far.</summary>
    public void Until(Func<bool> condition, string what)
    {
        try { Program.Until(condition, Limit, what); }
        catch (TimeoutException e)
        {
            Child.Keep(Scene + "-stuck");
            throw new TimeoutException($"{Scene} at {Fps} fps: {e.Message}\n{Child.Log}", e);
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
        if (Child.WaitForTransferMenu(Scene).Count > 0) Child.BackToMap(Scene);
        else Child.WaitForMap();
    }

    /// <summary>Whether two screen boxes overlap.</summary>
    public static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    public static bool InsideWindow((float X0, float Y0, float X1, float Y1) r) => r.X0 >= -1 && r.Y0 >= -1 && r.X1 <= W + 1 && r.Y1 <= H + 1;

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
