using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>A picture together with where the objects it shows stand in it.</summary>
public static class PictureAtRest
{
    /// <summary>The picture of a frame at which <paramref name="moment"/> held and the objects <paramref name="probe"/>
    /// reads had come to rest, with those objects as read just before the picture and again just after it: both readings
    /// alike, so the picture shows them where they are given (a reading a few frames off the picture tells nothing of
    /// what slid or faded in between).</summary>
    public static (SKBitmap Picture, IReadOnlyList<ShownObject> Objects) ShotAtRest(this GameWindow game, Func<bool> moment,
        Func<IReadOnlyList<ShownObject>> probe, string what)
    {
        var program = game.Program;
        var clock = Stopwatch.StartNew();
        TimeSpan Left()
        {
            var left = GameWindow.Limit - clock.Elapsed;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
        while (true)
        {
            program.Until(moment, Left(), what);
            var before = program.UntilAtRest(probe, Left(), what);
            if (game.ShotIf(moment) is { } picture)
            {
                var after = probe();
                if (ProgramMoments.Alike(before, after)) return (picture, after);
                picture.Dispose();
            }
            if (Left() == TimeSpan.Zero) throw new TimeoutException($"No picture of {what} with its objects at rest within {GameWindow.Limit.TotalSeconds:0} s");
        }
    }
}
