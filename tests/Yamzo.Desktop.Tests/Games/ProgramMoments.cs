using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The moments a window test waits for on a controlled program: <see cref="GameWindow"/>'s, and those of a
/// program a test started itself (another edition, content edited before the start).</summary>
public static class ProgramMoments
{
    /// <summary>The objects at <paramref name="path"/> stand where they stood a moment ago: their screen boxes moved less
    /// than a pixel over at least two frames.</summary>
    public static bool Still(this ControlledProgram program, string path)
    {
        var before = program.Find(path);
        int frame = program.Frame;
        program.Until(() => program.Frame >= frame + 2, GameWindow.Limit, "two more frames");
        var after = program.Find(path);
        return before.Count > 0 && before.Count == after.Count && before.Zip(after).All(p => p.First.Path == p.Second.Path
            && Vector2.Distance(p.First.Centre, p.Second.Centre) < 1f && Math.Abs(p.First.Width - p.Second.Width) < 1f
            && Math.Abs(p.First.Height - p.Second.Height) < 1f);
    }

    /// <summary>The hint hand is away (or so faint that it covers nothing).</summary>
    public static bool HandAway(this ControlledProgram program) => HandAway(program.Find("HelpHand/HAND"));

    /// <summary>The picture of a frame at which <paramref name="moment"/> held before and after it was taken (rows from
    /// the top), kept under <paramref name="folder"/>; the moment must come within <see cref="GameWindow.Limit"/>.</summary>
    public static SKBitmap ShotWhen(this ControlledProgram program, Func<bool> moment, string what, string folder)
    {
        int shot = 0;
        return program.ShotWhen(moment, what, () => program.Picture(Path.Combine(folder, $"moment-{++shot}.png")), GameWindow.Limit);
    }

    /// <summary>The picture <paramref name="take"/> makes of a frame at which <paramref name="moment"/> held before and
    /// after it was taken; a picture taken as the moment passed is dropped and the wait begins again, all of it within
    /// <paramref name="limit"/>.</summary>
    public static SKBitmap ShotWhen(this ControlledProgram program, Func<bool> moment, string what, Func<SKBitmap> take, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var left = limit - clock.Elapsed;
            program.Until(moment, left > TimeSpan.Zero ? left : TimeSpan.Zero, what);
            var bitmap = take();
            if (moment()) return bitmap;
            bitmap.Dispose();
        }
    }

    /// <summary>The hint hand is away in a look's objects (it was looked at with "HelpHand/HAND" among them).</summary>
    public static bool HandAway(IReadOnlyList<ShownObject> look) =>
        look.Where(o => o.Path.EndsWith("HelpHand/HAND", StringComparison.Ordinal)).All(h => h.Alpha is null or < 0.03f);

    /// <summary>A look at <paramref name="paths"/> (joined by "|") whose objects, as that very frame drew them, show
    /// <paramref name="moment"/>, with <paramref name="around"/> (what stays a while: a machine's state) holding before
    /// and after it; null, the look dropped, when either did not. Positions that change every frame are judged in the
    /// look, so no round trip of a loaded machine comes between them and the picture.</summary>
    public static (SKBitmap Picture, IReadOnlyList<ShownObject> Objects)? LookIf(this ControlledProgram program, string paths,
        Func<IReadOnlyList<ShownObject>, bool> moment, Func<bool> around, string file)
    {
        if (!around()) return null;
        var look = program.Look(paths, file);
        if (moment(look.Objects) && around()) return look;
        look.Picture.Dispose();
        return null;
    }

    /// <summary>The first look at <paramref name="paths"/> that shows <paramref name="moment"/> (see <see cref="LookIf"/>)
    /// within <paramref name="limit"/>; the last look is kept under <paramref name="folder"/>, and a moment that never came
    /// fails with what the last look showed.</summary>
    public static (SKBitmap Picture, IReadOnlyList<ShownObject> Objects) LookWhen(this ControlledProgram program, string paths,
        Func<IReadOnlyList<ShownObject>, bool> moment, Func<bool> around, string what, string folder, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        IReadOnlyList<ShownObject>? last = null;
        while (true)
        {
            if (program.LookIf(paths, o => moment(last = o), around, Path.Combine(folder, "last-look.png")) is { } shown) return shown;
            if (clock.Elapsed > limit)
                throw new TimeoutException($"No {what} within {limit.TotalSeconds:0} s; the last look (under {folder}) showed "
                    + (last is null ? "nothing: the state around it never held" : Told(last)));
            // The next look comes a frame or more later.
            int frame = program.Frame;
            program.Until(() => program.Frame > frame, limit, "the next frame");
        }
    }

    /// <summary>A look at <paramref name="paths"/> (joined by "|") once their objects have come to rest and are
    /// <paramref name="ready"/>, whose objects, as the pictured frame drew them, stand where the rest was read: what was
    /// judged at rest and moved on before the picture (the next row of an entrance, a slide begun late) drops the look
    /// and the wait begins again; all within <paramref name="limit"/>, failing with what the last rest and look showed.</summary>
    public static (SKBitmap Picture, IReadOnlyList<ShownObject> Objects) LookAtRest(this ControlledProgram program, string paths,
        Func<IReadOnlyList<ShownObject>, bool> ready, string what, string file, TimeSpan limit)
    {
        IReadOnlyList<ShownObject> Found() => paths.Split('|', StringSplitOptions.RemoveEmptyEntries).SelectMany(p => program.Find(p)).ToList();
        var clock = Stopwatch.StartNew();
        string last = "no rest";
        while (true)
        {
            var left = limit - clock.Elapsed;
            TimeoutException Late(Exception? inner = null) => new($"No look at {what} at rest within {limit.TotalSeconds:0} s; {last}", inner);
            if (left <= TimeSpan.Zero) throw Late();
            IReadOnlyList<ShownObject> rest;
            try { rest = program.UntilAtRest(Found, left, what); }
            catch (TimeoutException e) { throw Late(e); }
            if (!ready(rest))
            {
                last = "at rest but not ready: " + Told(rest);
                continue;
            }
            var look = program.Look(paths, file);
            if (Alike(rest, look.Objects)) return look;
            last = $"at rest {Told(rest)}; the look (see {file}) {Told(look.Objects)}";
            look.Picture.Dispose();
        }
    }

    /// <summary>What a look or a reading showed, for a failure's words.</summary>
    private static string Told(IReadOnlyList<ShownObject> objects) => objects.Count == 0 ? "nothing"
        : string.Join(", ", objects.Select(o => $"{o.Path} {o.Rect?.ToString() ?? o.Screen?.ToString()} alpha {o.Alpha}"));

    /// <summary>The same objects with the same opacity and boxes within half a pixel: two readings of one picture.</summary>
    internal static bool Alike(IReadOnlyList<ShownObject> a, IReadOnlyList<ShownObject> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.Path == p.Second.Path
            && Math.Abs((p.First.Alpha ?? 1f) - (p.Second.Alpha ?? 1f)) < 0.01f
            && (p.First.Rect is null) == (p.Second.Rect is null)
            && (p.First.Rect is not { } r || p.Second.Rect is not { } q
                || Math.Max(Math.Max(Math.Abs(r.X0 - q.X0), Math.Abs(r.Y0 - q.Y0)), Math.Max(Math.Abs(r.X1 - q.X1), Math.Abs(r.Y1 - q.Y1))) < 0.5f));

    /// <summary>Quits the program as the window's close would and checks that it ended without a fault.</summary>
    public static void QuitsCleanly(this ControlledProgram program)
    {
        program.Ask("quit");
        program.Until(() => program.HasExited, GameWindow.Limit, "the program's end after quit");
        Xunit.Assert.True(program.ExitCode == 0, $"exit {program.ExitCode}\n{program.Errors}");
    }
}
