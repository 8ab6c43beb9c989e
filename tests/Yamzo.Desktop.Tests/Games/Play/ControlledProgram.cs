using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Threading;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>An object as the running program reports it: its path, scene, screen point and screen box (engine pixels,
/// from the window's lower-left corner).</summary>
public sealed record ShownObject(string Path, string Scene, Vector2? Screen, (float X0, float Y0, float X1, float Y1)? Rect, float? Alpha = null,
    string? Text = null)
{
    public Vector2 Centre => Rect is { } r ? new Vector2((r.X0 + r.X1) / 2, (r.Y0 + r.Y1) / 2) : Screen ?? Vector2.Zero;
    public float Width => Rect is { } r ? r.X1 - r.X0 : 0;
    public float Height => Rect is { } r ? r.Y1 - r.Y0 : 0;

    /// <summary>Its hierarchy path ends with <paramref name="path"/>, name by whole name ("*" any one), as "find" matches.</summary>
    public bool IsAt(string path)
    {
        string[] names = Path.Split('/'), wanted = path.Split('/');
        if (wanted.Length > names.Length) return false;
        for (int i = 1; i <= wanted.Length; i++)
            if (wanted[^i] != "*" && wanted[^i] != names[^i]) return false;
        return true;
    }

    /// <summary>What it draws lies inside the screen (an object that draws nothing: its point does).</summary>
    public bool InsideScreen(int w, int h) => Rect is { } r
        ? r.X0 >= -1 && r.Y0 >= -1 && r.X1 <= w + 1 && r.Y1 <= h + 1
        : Screen is { } p && p.X >= 0 && p.Y >= 0 && p.X <= w && p.Y <= h;

    internal static ShownObject? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        Vector2? screen = e.GetProperty("screen") is { ValueKind: JsonValueKind.Array } s ? new Vector2(s[0].GetSingle(), s[1].GetSingle()) : null;
        (float, float, float, float)? rect = e.GetProperty("rect") is { ValueKind: JsonValueKind.Array } r
            ? (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle()) : null;
        float? alpha = e.TryGetProperty("alpha", out var a) ? a.GetSingle() : null;
        string? text = e.TryGetProperty("text", out var t) ? t.GetString() : null;
        return new ShownObject(e.GetProperty("path").GetString()!, e.GetProperty("scene").GetString() ?? "", screen, rect, alpha, text);
    }
}

/// <summary>A sound the program started; <paramref name="Path"/> is the resource path of a built-in clip;
/// <paramref name="Time"/> the program's unscaled time it started at, in seconds (the clock its sounds play by).</summary>
public sealed record StartedClip(string Clip, string Group, int Frame, string? Path = null, double Time = 0);

/// <summary>The real program in a real window, started with --control: a test reads its state (scenes, objects where
/// they show, state-machine globals, the sounds it started) and acts through its input layer, by frames, as a finger
/// would; without a display it runs headless. Waits are on the program's state with generous limits, never on a number of frames or a sleep.</summary>
public sealed class ControlledProgram : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> answers = new();
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly object gate = new();
    private readonly string workDir;
    private int pictures;

    public ControlledProgram(ProgramRun run, string? display, int width, int height, int fps, IEnumerable<string>? extra = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        Width = width;
        Height = height;
        workDir = run.WorkDir;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = run.WorkDir,
        };
        psi.ArgumentList.Add(ProgramRun.ProgramDll);
        foreach (var a in new[] { "--control", "--fps", fps.ToString(CultureInfo.InvariantCulture), "--width", width.ToString(CultureInfo.InvariantCulture),
                     "--height", height.ToString(CultureInfo.InvariantCulture), "--data-dir", run.DataDir })
            psi.ArgumentList.Add(a);
        foreach (var a in extra ?? Array.Empty<string>()) psi.ArgumentList.Add(a);
        if (display is null)
        {
            psi.ArgumentList.Add("--headless");
            psi.Environment.Remove("DISPLAY");
        }
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        foreach (var (name, value) in CrashReports.Environment(run.WorkDir)) psi.Environment[name] = value;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        process = Process.Start(psi) ?? throw new InvalidOperationException("The program did not start.");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith("control: ", StringComparison.Ordinal)) answers.Add(e.Data["control: ".Length..]);
            else lock (output) output.AppendLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Width { get; }
    public int Height { get; }

    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>What the program printed on standard output besides the control channel's answers.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    public bool HasExited => process.HasExited;

    /// <summary>The exit code, once the program's last output lines are read too (an exited process's output may still be
    /// on its way to <see cref="Errors"/> and <see cref="Output"/>).</summary>
    public int ExitCode
    {
        get
        {
            if (process.HasExited) process.WaitForExit();
            return process.ExitCode;
        }
    }

    /// <summary>One command and its answer; an answer the program marks as an error throws.</summary>
    public JsonElement Ask(string command)
    {
        lock (gate)
        {
            if (process.HasExited) throw new InvalidOperationException($"The program ended (exit {process.ExitCode}) before '{command}'.\n{Tail(Errors)}{CrashReports.Describe(workDir)}");
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
            // A frame on a loaded machine under software GL can take long; a minute means the program is stuck.
            var clock = Stopwatch.StartNew();
            string? line;
            while (!answers.TryTake(out line, TimeSpan.FromMilliseconds(250)))
            {
                // A program that ended after the command was sent never answers it.
                if (process.HasExited && answers.Count == 0)
                    throw new InvalidOperationException($"The program ended (exit {process.ExitCode}) before answering '{command}'.\n{Tail(Errors)}{CrashReports.Describe(workDir)}");
                if (clock.Elapsed > TimeSpan.FromSeconds(60))
                    throw new TimeoutException($"No answer to '{command}' within 60 s.\n{Tail(Errors)}{CrashReports.StackOfStuck(process, workDir)}");
            }
            var root = JsonDocument.Parse(line).RootElement.Clone();
            if (root.TryGetProperty("error", out var error)) throw new InvalidOperationException($"'{command}': {error.GetString()}");
            return root;
        }
    }

    public int Frame => Ask("state").GetProperty("frame").GetInt32();

    public string ActiveScene => Ask("state").GetProperty("active").GetString()!;

    /// <summary>The interface language's value name ("zhTW"), once the program has one.</summary>
    public string? Language => Ask("state").TryGetProperty("lang", out var lang) ? lang.GetString() : null;

    public IReadOnlyList<string> Scenes => Ask("state").GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).ToList();

    /// <summary>Active objects whose path ends with <paramref name="path"/>.</summary>
    public IReadOnlyList<ShownObject> Find(string path) =>
        Ask("find " + path).GetProperty("objects").EnumerateArray().Select(ShownObject.Read).OfType<ShownObject>().ToList();

    public JsonElement? Global(string name)
    {
        var answer = Ask("global " + name);
        return answer.GetProperty("found").GetBoolean() ? answer.GetProperty("value") : null;
    }

    /// <summary>The object a global object variable holds, when it is alive and active.</summary>
    public ShownObject? GlobalObject(string name) => Global(name) is { } v ? ShownObject.Read(v) : null;

    public IReadOnlyList<StartedClip> Clips() =>
        Ask("clips").GetProperty("clips").EnumerateArray()
            .Select(c => new StartedClip(c.GetProperty("clip").GetString()!, c.GetProperty("group").GetString()!, c.GetProperty("frame").GetInt32(),
                c.TryGetProperty("path", out var p) ? p.GetString() : null, c.TryGetProperty("time", out var t) ? t.GetDouble() : 0)).ToList();

    public void Tap(Vector2 at) => Act($"hold {F(at.X)} {F(at.Y)} 3");

    /// <summary>A tap meant for what shows at <paramref name="path"/>: the program presses only if it finds it as the
    /// command runs (the frame before the press), so a slow round trip never lands the tap after it went. False, and
    /// no press, when it was not found; else true once the press is over.</summary>
    public bool TapIf(Vector2 at, string path)
    {
        var answer = Ask($"hold {F(at.X)} {F(at.Y)} 3 if {path}");
        if (!answer.GetProperty("held").GetBoolean()) return false;
        PastFrame(answer.GetProperty("until").GetInt32(), $"the frames of the tap at {at} on {path}");
        return true;
    }

    /// <summary>A tap the program itself starts once its clock (<see cref="Time"/>) reaches <paramref name="time"/>,
    /// so that no round trip delays it; returns the program's time and frame at the first look that found its clock
    /// there (the press starts on the frame after the first at that time), once the press is over.</summary>
    public (double Time, int Frame) TapAt(Vector2 at, double time)
    {
        Ask($"hold {F(at.X)} {F(at.Y)} 3 at {F((float)time)}");
        (double Time, int Frame) pressed = default;
        Until(() =>
        {
            var state = Ask("state");
            pressed = (state.GetProperty("time").GetDouble(), state.GetProperty("frame").GetInt32());
            return pressed.Time >= time;
        }, TimeSpan.FromSeconds(30) + TimeSpan.FromSeconds(Math.Max(0, time - Time)), $"the program's time {time:0.00}");
        Until(() => Frame > pressed.Frame + 4, TimeSpan.FromSeconds(30), $"the frames of the tap at {time:0.00}");
        return pressed;
    }

    public void Drag(Vector2 from, Vector2 to, int frames) => Act($"drag {F(from.X)} {F(from.Y)} {F(to.X)} {F(to.Y)} {frames}");

    /// <summary>A press moving at an even speed along <paramref name="points"/> over <paramref name="frames"/> frames.</summary>
    public void Path(IReadOnlyList<Vector2> points, int frames) => Act(PathCommand(points, frames));

    /// <summary>The press of <see cref="Path"/>, started without waiting for it: what it leads to may come and go while
    /// it runs. Gives the frame its last step runs on.</summary>
    public int StartPath(IReadOnlyList<Vector2> points, int frames) => Ask(PathCommand(points, frames)).GetProperty("until").GetInt32();

    private static string PathCommand(IReadOnlyList<Vector2> points, int frames) =>
        $"path {frames} " + string.Join(" ", points.Select(p => $"{F(p.X)} {F(p.Y)}"));

    public void Key(string key, int frames = 3) => Act($"key {key} {frames}");

    public void Back() => Act("back");

    /// <summary>Ends the running game the way the game itself ends ("Roror/FinishGame"); its fanfares follow.</summary>
    public void Finish() => Ask("finish");

    /// <summary>Keeps this frame's picture in <paramref name="file"/> (written at the frame's end).</summary>
    public void Shot(string file) => Ask("shot " + file);

    /// <summary>This frame's picture, read once the program has written it to <paramref name="file"/>.</summary>
    /// <remarks>Read from a file of this run's own: tests side by side may keep their pictures under the same name.</remarks>
    public SkiaSharp.SKBitmap Picture(string file)
    {
        var own = System.IO.Path.Combine(workDir, $"picture-{Interlocked.Increment(ref pictures)}.png");
        Shot(own);
        SkiaSharp.SKBitmap? bitmap = null;
        Until(() => File.Exists(own) && (bitmap = Decode(own)) is not null, TimeSpan.FromSeconds(30), "the picture " + file);
        var folder = System.IO.Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.Copy(own, file, overwrite: true);
        return bitmap!;
    }

    /// <summary>This frame's picture and the objects at <paramref name="path"/> as that same frame drew them: a position
    /// read in the look that shows it, where a find before or after the picture is a frame or more away from it.</summary>
    public (SkiaSharp.SKBitmap Picture, IReadOnlyList<ShownObject> Objects) Look(string path, string file)
    {
        var own = System.IO.Path.Combine(workDir, $"picture-{Interlocked.Increment(ref pictures)}.png");
        Ask($"look {path} {own}");
        SkiaSharp.SKBitmap? bitmap = null;
        Until(() => File.Exists(own + ".json") && File.Exists(own) && (bitmap = Decode(own)) is not null, TimeSpan.FromSeconds(30), "the look " + file);
        var objects = JsonDocument.Parse(File.ReadAllText(own + ".json")).RootElement.GetProperty("objects").EnumerateArray()
            .Select(ShownObject.Read).OfType<ShownObject>().ToList();
        var folder = System.IO.Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.Copy(own, file, overwrite: true);
        return (bitmap!, objects);
    }

    // A picture still being written reads as nothing yet.
    private static SkiaSharp.SKBitmap? Decode(string file)
    {
        try { return SkiaSharp.SKBitmap.Decode(file); }
        catch (IOException) { return null; }
    }

    /// <summary>Schedules an input step and waits until its last frame has run.</summary>
    private void Act(string command)
    {
        int until = Ask(command).GetProperty("until").GetInt32();
        PastFrame(until, $"the frames of '{command}'");
    }

    /// <summary>How long the program's frame count may stand still before a wait for its frames fails: a stuck program.</summary>
    public static readonly TimeSpan FramesStill = TimeSpan.FromSeconds(30);

    /// <summary>Waits until the program has run past <paramref name="frame"/>. A gesture's frames take as long as the
    /// program needs for them: a two-second press at 60 frames a second is 120 frames, which a fixed half minute gave
    /// only while the program kept 4 frames a second, and a busy machine's software drawing does not always keep that.
    /// So the wait fails only when the frames stop coming for <paramref name="still"/> (<see cref="FramesStill"/>).</summary>
    public void PastFrame(int frame, string what, TimeSpan? still = null)
    {
        var limit = still ?? FramesStill;
        int last = Frame;
        var standing = Stopwatch.StartNew();
        while (last <= frame)
        {
            if (standing.Elapsed > limit)
                throw new TimeoutException($"No {what}: the program stood at frame {last} of {frame + 1} for {limit.TotalSeconds:0} s.\n{Tail(Errors)}");
            Thread.Sleep(50);
            int now = Frame;
            if (now != last) standing.Restart();
            last = now;
        }
    }

    /// <summary>Polls <paramref name="condition"/> until it holds; a timeout names what was awaited and what the program showed.</summary>
    public void Until(Func<bool> condition, TimeSpan limit, string what) => Until(condition, limit, () => what);

    /// <summary>As <see cref="Until(Func{bool}, TimeSpan, string)"/>, the failure's words told when the wait runs out
    /// (what the program showed last, not what it showed as the wait began).</summary>
    public void Until(Func<bool> condition, TimeSpan limit, Func<string> what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
                throw new TimeoutException($"No {what()} within {limit.TotalSeconds:0} s (scenes {string.Join(", ", Scenes)}, active {ActiveScene}).\n{Tail(Errors)}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Polls <paramref name="probe"/> until it gives a value.</summary>
    public T Until<T>(Func<T?> probe, TimeSpan limit, string what) where T : class
    {
        T? found = null;
        Until(() => (found = probe()) is not null, limit, what);
        return found!;
    }

    /// <summary>The program's own clock, in seconds (its frames' time, which a loaded machine slows with them).</summary>
    public double Time => Ask("state").GetProperty("time").GetDouble();

    /// <summary>Waits until the objects <paramref name="probe"/> finds hold still: the same objects, their boxes, points,
    /// opacity and text unchanged over three readings a tenth of a second of the program's time apart (a slide, a tween
    /// or a fade in has played out); gives the last reading.</summary>
    public IReadOnlyList<ShownObject> UntilAtRest(Func<IReadOnlyList<ShownObject>> probe, TimeSpan limit, string what) =>
        UntilStill(probe, Same, limit, what);

    /// <summary>Waits until the points <paramref name="probe"/> reads stay within a pixel over three readings a tenth of
    /// a second of the program's time apart (what moves has stopped, whatever it does in place); gives the last reading.</summary>
    public IReadOnlyList<Vector2> UntilInPlace(Func<IReadOnlyList<Vector2>> probe, TimeSpan limit, string what) =>
        UntilStill(probe, (a, b) => Vector2.Distance(a, b) < 1f, limit, what);

    /// <summary>The objects at <paramref name="path"/> inside the screen once they have stopped moving there (their
    /// centres as <see cref="UntilInPlace(Func{IReadOnlyList{Vector2}}, TimeSpan, string)"/> waits for them; a button
    /// breathing in place is at rest); at least one. What is at rest before its entrance has begun passes too: wait for
    /// the entrance first.</summary>
    public IReadOnlyList<ShownObject> UntilInPlace(string path, TimeSpan limit, string what)
    {
        IReadOnlyList<ShownObject> Shown() => Find(path).Where(o => o.InsideScreen(Width, Height)).ToList();
        Until(() => Shown().Count > 0, limit, what + " on screen");
        UntilInPlace(() => Shown().Select(o => o.Centre).ToList(), limit, what);
        return Until(() => Shown() is { Count: > 0 } found ? found : null, limit, what + " on screen");
    }

    private IReadOnlyList<T> UntilStill<T>(Func<IReadOnlyList<T>> probe, Func<T, T, bool> same, TimeSpan limit, string what)
    {
        var last = probe();
        double at = Time;
        int still = 0;
        Until(() =>
        {
            double now = Time;
            if (now < at + 0.1) return false;
            at = now;
            var next = probe();
            still = next.Count == last.Count && next.Zip(last).All(p => same(p.First, p.Second)) ? still + 1 : 0;
            last = next;
            return still >= 2;
        }, limit, what + " at rest");
        return last;
    }

    private static bool Same(ShownObject a, ShownObject b) =>
        a.Path == b.Path && a.Text == b.Text && Math.Abs((a.Alpha ?? 1f) - (b.Alpha ?? 1f)) < 0.01f &&
        (a.Screen is null) == (b.Screen is null) && Vector2.Distance(a.Screen ?? Vector2.Zero, b.Screen ?? Vector2.Zero) < 1f &&
        (a.Rect is null) == (b.Rect is null) && (a.Rect is not { } r || b.Rect is not { } q ||
            Math.Max(Math.Max(Math.Abs(r.X0 - q.X0), Math.Abs(r.Y0 - q.Y0)), Math.Max(Math.Abs(r.X1 - q.X1), Math.Abs(r.Y1 - q.Y1))) < 1f);

    /// <summary>Lets the program run <paramref name="seconds"/> of its own frames (for an animation to play out).</summary>
    public void RunFor(double seconds)
    {
        double start = Ask("state").GetProperty("time").GetDouble();
        Until(() => Ask("state").GetProperty("time").GetDouble() >= start + seconds, TimeSpan.FromSeconds(seconds * 4 + 30), $"{seconds} s of the program's time");
    }

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Tail(string text) => text.Length <= 4000 ? text : "..." + text[^4000..];

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                try { process.StandardInput.WriteLine("quit"); process.StandardInput.Flush(); }
                catch (IOException) { }
                if (!process.WaitForExit(20000)) process.Kill(entireProcessTree: true);
            }
            process.WaitForExit(5000);
        }
        finally { process.Dispose(); }
    }
}
