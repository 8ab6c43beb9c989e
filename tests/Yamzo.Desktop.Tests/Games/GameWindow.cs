using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>One game in the real program under its own Xvfb, started straight in the game (English, without the life
/// cycle that would move on to the map) and driven through the control channel: a window test waits for the moment it
/// checks (a machine's state, objects in place, the hint hand away) and takes its screenshot then, however slowly the
/// frames come.</summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>How long any one wait may take: a loaded machine under software GL is slow, a stuck one is stuck.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly XvfbSession? display;
    private readonly ProgramRun run;
    private int shots;

    /// <param name="editContent">Changes the test's copy of the content (its folder) before the program starts.</param>
    public GameWindow(string scene, int width = GameSceneShot.W, int height = GameSceneShot.H, string lang = "en", Action<string>? editContent = null)
    {
        run = new ProgramRun();
        try
        {
            // The content's copy is made before the display is taken: the display's slot is for a running program.
            var content = run.CopyContentOpening(scene);
            editContent?.Invoke(content);
            display = new XvfbSession(1280, 1024);
            Program = new ControlledProgram(run, display.DisplayName, width, height, fps: 60, new[] { "--lang", lang, "--content", content });
            Program.Until(() => Program.ActiveScene == scene, Limit, $"{scene} as the active scene");
        }
        catch
        {
            Program?.Dispose();
            display?.Dispose();
            run.Dispose();
            throw;
        }
        Scene = scene;
    }

    public ControlledProgram Program { get; }

    public string Scene { get; }

    public int Width => Program.Width;

    public int Height => Program.Height;

    /// <summary>The active state of the machine <paramref name="machine"/> on the object at <paramref name="path"/>, or
    /// null while there is none.</summary>
    public string? State(string path, string machine) => State(Program, path, machine);

    /// <summary>The active state of the machine <paramref name="machine"/> on the object at <paramref name="path"/> in
    /// <paramref name="program"/>, or null while there is none.</summary>
    public static string? State(ControlledProgram program, string path, string machine) =>
        program.Ask("fsm " + path).GetProperty("machines").EnumerateArray()
            .Where(m => m.GetProperty("name").GetString() == machine)
            .Select(m => m.GetProperty("state").GetString())
            .FirstOrDefault();

    public bool InState(string path, string machine, params string[] states) => State(path, machine) is { } s && states.Contains(s);

    /// <summary>How many states the machine has entered so far; -1 when there is none.</summary>
    public static long Entered(ControlledProgram program, string path, string machine) =>
        program.Ask("fsm " + path).GetProperty("machines").EnumerateArray()
            .Where(m => m.GetProperty("name").GetString() == machine)
            .Select(m => m.GetProperty("entered").GetInt64())
            .DefaultIfEmpty(-1).First();

    /// <summary>Waits until the machine is in one of <paramref name="states"/>.</summary>
    public void UntilState(string path, string machine, params string[] states)
    {
        string? last = null;
        Program.Until(() => (last = State(path, machine)) is { } s && states.Contains(s), Limit,
            () => $"{Scene}'s {path} {machine} in {string.Join(" or ", states)} (it was last in {last ?? "no state"})");
    }

    /// <summary>The hint hand is away (or so faint that it covers nothing).</summary>
    public bool HandAway() => Program.HandAway();

    /// <summary>The objects at <paramref name="path"/> stand where they stood a moment ago (their screen boxes moved less
    /// than a pixel over at least two frames): what rides in has arrived.</summary>
    public bool Still(string path) => Program.Still(path);

    /// <summary>The picture of a frame at which <paramref name="moment"/> held before and after it was taken, so the
    /// frame shows that moment (rows from the top). The hint hand must be away too unless <paramref name="withHand"/>;
    /// the moment must come within <paramref name="limit"/> (<see cref="Limit"/> when not given).</summary>
    public SKBitmap ShotWhen(Func<bool> moment, string what, bool withHand = false, TimeSpan? limit = null) =>
        Program.ShotWhen(() => moment() && (withHand || HandAway()), what + (withHand ? "" : " with the hint hand away"), Shot, limit ?? Limit);

    /// <summary>The first look at <paramref name="paths"/> (joined by "|") whose objects show <paramref name="moment"/>
    /// with the hint hand away, both as that one frame drew them, and <paramref name="around"/> holding before and after
    /// it; within <paramref name="limit"/> (<see cref="Limit"/> when not given). The last look is kept in this run's
    /// shots.</summary>
    public (SKBitmap Picture, IReadOnlyList<ShownObject> Objects) LookWhen(string paths, Func<IReadOnlyList<ShownObject>, bool> moment,
        Func<bool> around, string what, TimeSpan? limit = null) =>
        Program.LookWhen(paths + "|HelpHand/HAND", o => moment(o) && ProgramMoments.HandAway(o), around, what + " with the hint hand away",
            TestShots.Folder("looks", $"{Scene}-{Path.GetFileName(run.WorkDir)}"), limit ?? Limit);

    /// <summary>A look at <paramref name="paths"/> that shows <paramref name="moment"/> with the hint hand away, both in
    /// that one frame, and <paramref name="around"/> before and after it; null when it did not.</summary>
    public (SKBitmap Picture, IReadOnlyList<ShownObject> Objects)? LookIf(string paths, Func<IReadOnlyList<ShownObject>, bool> moment, Func<bool> around) =>
        Program.LookIf(paths + "|HelpHand/HAND", o => moment(o) && ProgramMoments.HandAway(o), around, Path.Combine(run.WorkDir, $"{Scene}-look.png"));

    /// <summary>The picture of the next frame when <paramref name="moment"/> holds now and still holds once it is taken;
    /// null when the moment has passed.</summary>
    public SKBitmap? ShotIf(Func<bool> moment)
    {
        if (!moment()) return null;
        var bitmap = Shot();
        if (moment()) return bitmap;
        bitmap.Dispose();
        return null;
    }

    /// <summary>The picture of the next frame, once the program has written it (rows from the top).</summary>
    public SKBitmap Shot()
    {
        var file = Path.Combine(run.WorkDir, $"{Scene}-{++shots}.png");
        Program.Shot(file);
        SKBitmap? bitmap = null;
        Program.Until(() => File.Exists(file) && (bitmap = Decode(file)) is { } b && b.Width == Width && b.Height == Height, Limit, $"the screenshot {file}");
        return bitmap!;
    }

    /// <summary>A file still being written does not decode yet.</summary>
    private static SKBitmap? Decode(string file)
    {
        try { return SKBitmap.Decode(file); }
        catch (IOException) { return null; }
    }

    /// <summary>Presses at <paramref name="at"/> (engine pixels from the lower left) for <paramref name="frames"/>
    /// frames from the next one on, without waiting for the press to end; the frame the press starts on.</summary>
    public int Hold(Vector2 at, int frames) =>
        Program.Ask(FormattableString.Invariant($"hold {at.X:0.#} {at.Y:0.#} {frames}")).GetProperty("from").GetInt32();

    /// <summary>Lets at least <paramref name="frames"/> frames and <paramref name="seconds"/> of the program's time pass
    /// from <paramref name="frame"/> on: every frame is at least a 60th of a second of the game's time, so the frames
    /// bound the game's time from below where the game's clock runs slower than the wall's.</summary>
    public void UntilPassed(int frame, int frames, double seconds)
    {
        double start = Program.Ask("state").GetProperty("time").GetDouble();
        Program.Until(() =>
        {
            var state = Program.Ask("state");
            return state.GetProperty("frame").GetInt32() >= frame + frames && state.GetProperty("time").GetDouble() >= start + seconds;
        }, Limit, $"{frames} frames and {seconds} s after frame {frame}");
    }

    public void Dispose()
    {
        try { Program.Dispose(); }
        finally
        {
            // The display goes back first: deleting the content's copy needs no slot.
            display?.Dispose();
            run.Dispose();
        }
    }
}
