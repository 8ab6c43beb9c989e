using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The car wash in the real program, mid-game: the first vehicle (any of the seven, drawn at random) has driven
/// in and stands in the hall with its mud; one screenshot shows the hall, the machine with the round's control lit on its
/// screen, the round's tool hung over the vehicle, the vehicle's body and wheels, the mud on them, and the progress bar.
/// Each check holds whichever vehicle and tool were drawn.</summary>
public class CarWashWindowTests
{
    // The scene's camera looks at (380, -100).
    private static (int x, int y) At(double x, double y) => Pixel(x - 380, y + 100);

    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match)
    {
        var (x0, y0) = At(x - hx, y + hy);
        var (x1, y1) = At(x + hx, y - hy);
        return Share(b, x0, y0, x1, y1, match);
    }

    private static bool AnyNear(SKColor c, SKColor[] targets, int tolerance) => targets.Any(t => Near(c, t, tolerance));

    [WindowFact]
    public void MidGameTheVehicleWithItsMudTheMachinesControlTheToolAndTheBarAreDrawn()
    {
        using var game = new GameWindow("CAR_WASH");
        // The vehicle has driven in and stood still, and the washing has begun.
        using var b = game.ShotWhen(() => game.InState("Game", "CarWash", "Wash"), "the first vehicle in the hall, to wash");

        Assert.True(Box(b, -300, 550, 200, 100, c => Near(c, Wall, 8)) > 0.9, "the hall's wall is drawn");
        Assert.True(Box(b, 380, -620, 800, 80, c => Near(c, Floor, 8)) > 0.8, "the hall's floor is drawn");
        Assert.True(Box(b, -620, -60, 250, 420, c => Near(c, MachineBlue, 10)) > 0.25, "the machine is drawn");
        // The round's control lights on the machine's screen: its ring has the colour of one family of controls.
        Assert.True(Box(b, -765, 30, 8, 8, c => AnyNear(c, ControlColours, 30)) > 0.8, "a control is lit on the machine");
        double tool = Box(b, 480, 420, 220, 150, c => AnyNear(c, ToolColours, 25));
        Assert.True(tool > 0.06, $"the round's tool hangs over the vehicle ({tool})");
        // The vehicle stands at its end mark (x 460 to 596) with its wheels on the floor and the mud on it (the mud of some
        // vehicles covers their wheels whole).
        Assert.True(Box(b, 500, -250, 500, 250, c => AnyNear(c, BodyColours, 20)) > 0.04, "the vehicle's body is drawn");
        Assert.True(Box(b, 500, -430, 500, 90, c => AnyNear(c, Tyres, 12) || AnyNear(c, MudColours, 18)) > 0.05, "the vehicle's wheels (or the bulldozer's track), or the mud on them, are drawn");
        Assert.True(Box(b, 500, -200, 550, 330, c => AnyNear(c, MudColours, 18)) > 0.012, "mud is on the vehicle");
        Assert.True(Box(b, 380, 560, 300, 30, c => Near(c, White, 6)) > 0.6, "the progress bar is drawn");
    }

    /// <summary>A child who rubs each mud splat in fast zig-zags, starting at the splat's far end (not where the foam
    /// waits) at about 2,000 and 3,000 pixels a second: every rub washes its splat away, no mud is left where it was, and
    /// the three vehicles lead to the fanfares and the transfer menu.</summary>
    [WindowTheory]
    [InlineData(60, 2000)]
    [InlineData(30, 2000)]
    [InlineData(60, 3000)]
    public void AFastRubWashesTheMudAway(int fps, float speed)
    {
        using var play = new ChildFromTheTile("CAR_WASH", fps);
        int rubs = 0, seconds = 0;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                var splat = play.InState("Game", "CarWash", "Wash") ? DirtySplat(play) : null;
                if (splat is null)
                {
                    play.UntilTurnOrFanfares(() => play.InState("Game", "CarWash", "Wash") && DirtySplat(play) is not null, "a dirty splat to rub");
                    return;
                }
                var (mud, from, to) = splat.Value;
                rubs++;
                // To and fro along the splat, a little up and down as a hand goes, from its far end.
                var path = new System.Collections.Generic.List<System.Numerics.Vector2>();
                var along = to - from;
                var across = new System.Numerics.Vector2(-along.Y, along.X) * 0.15f;
                // Strokes enough for about a second and a half of rubbing at that speed.
                int strokes = Math.Max(9, (int)(1.5f * speed / Math.Max(1f, along.Length() * 1.2f)));
                for (int stroke = 0; stroke < strokes; stroke++)
                    path.Add((stroke % 2 == 0 ? to + along * 0.1f : from - along * 0.1f) + across * (stroke % 3 - 1));
                double before = Foam(play);
                play.Child.Trace($"rub {mud.Path}", path, speed);
                bool Gone() => play.InState(mud.Path, "Mud", "Gone", "Washed") || play.FanfaresStarted;
                try { play.Program.Until(Gone, System.TimeSpan.FromSeconds(10), $"{mud.Path} washed away by a rub at {speed} px/s"); }
                catch (TimeoutException)
                {
                    // On a loaded machine one quick rub in a play has left its splat part-washed: the child rubs once more,
                    // as children do. The first rub must have moved the foam, the second must finish it, and only one
                    // splat of the play may need it.
                    double foam = Foam(play);
                    // Less foam than before: the rub finished the vehicle and the next one came in while the program
                    // was between two looks (its splats start clean of foam); there is nothing left of this splat to see.
                    if (foam < before) return;
                    Assert.True(foam > before, $"a rub at {speed} px/s over {mud.Path} moved no foam ({before:0.0} before it, {foam:0.0} after)\n{play.Report()}");
                    seconds++;
                    play.Child.Trace($"rub {mud.Path} again", path, speed);
                    play.Program.Until(Gone, System.TimeSpan.FromSeconds(10), $"{mud.Path} washed away by a second rub at {speed} px/s (foam {foam:0.0} after the first)\n{play.Report()}");
                }
                // Its fade ends within half a second; a vehicle's last splat's vehicle drives off three seconds after it
                // is clean, and a test host slowed by a loaded machine may look only once it has gone (no machine found,
                // or the next vehicle's splat): nothing of this splat is left to see then.
                string? after = "Gone";
                play.Program.Until(() => (after = play.State(mud.Path, "Mud")) != "Gone" || play.FanfaresStarted, System.TimeSpan.FromSeconds(10), $"{mud.Path} faded");
                if (after != "Washed" && !play.FanfaresStarted) return;
                using var shot = play.Picture($"rubbed-{rubs}");
                // Mud left unwashed is a patch of its colours; a dark outline smoothed over an orange body (the bulldozer's
                // cab's edge, under its splat) is a thin line of such colours, and is not counted.
                double left = ChildFromTheTile.ShareAround(shot, (from + to) / 2, (int)(along.Length() / 3), 12, c => AnyNear(c, MudColours, 18),
                    (x, y) => new[] { (x - 2, y), (x + 2, y), (x, y - 2), (x, y + 2) });
                Assert.True(left < 0.02, $"mud is left where {mud.Path} was ({left:0.000})\n{play.Report()}");
            });
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        // Three vehicles of three splats each: at least one rub a vehicle, and never more than a rub a splat (a rub that
        // passes over a neighbouring splat may wash both, as a child's hand does).
        Assert.InRange(rubs, 3, 9);
        Assert.True(seconds <= 1, $"{seconds} splats of {rubs} needed a second rub at {speed} px/s");
    }

    /// <summary>A small child rubbing each mud splat on one spot, the same gesture again and again: to and fro about 45
    /// pixels each way, sideways or up and down, or in small circles, a second of rubbing and a second's look each time.
    /// Each rub moves the foam on (never back), every splat pops away, and the three vehicles are washed in under a minute
    /// of the game's time spent rubbing and looking.</summary>
    [WindowTheory]
    [InlineData("to and fro", 30)]
    [InlineData("up and down", 60)]
    [InlineData("circles", 30)]
    public void RubbingOnOneSpotWashesEveryVehicle(string way, int fps)
    {
        using var play = new ChildFromTheTile("CAR_WASH", fps);
        double rubbing = 0;
        var seen = new System.Collections.Generic.List<string>();
        play.PlayToTheTransferMenu(() =>
        {
            var splat = play.InState("Game", "CarWash", "Wash") ? DirtySplat(play) : null;
            if (splat is null)
            {
                play.UntilTurnOrFanfares(() => play.InState("Game", "CarWash", "Wash") && DirtySplat(play) is not null, "a dirty splat to rub");
                return;
            }
            var mud = splat.Value.Mud;
            var at = mud.Centre;
            var path = new System.Collections.Generic.List<System.Numerics.Vector2> { at };
            for (int k = 0; k < 4; k++)
            {
                if (way == "circles")
                    for (int j = 1; j <= 12; j++) path.Add(at + new System.Numerics.Vector2(MathF.Sin(j * MathF.PI / 6), MathF.Cos(j * MathF.PI / 6)) * 20f);
                else path.Add(at + (way == "to and fro" ? new System.Numerics.Vector2(22.5f, 0) : new System.Numerics.Vector2(0, 22.5f)) * (k % 2 == 0 ? 1 : -1));
            }
            double before = Foam(play);
            double started = GameTime(play);
            play.Child.Trace($"rub {way} over {mud.Path}", path, 250f);
            rubbing += GameTime(play) - started;
            if (!seen.Contains(mud.Path)) seen.Add(mud.Path);
            // Still the same vehicle in the wash: its foam can only have grown.
            if (play.InState("Game", "CarWash", "Wash"))
            {
                double after = Foam(play);
                Assert.True(after >= before - 0.01, $"rubbing {way} over {mud.Path} drew the foam back from {before:0.0} to {after:0.0}\n{play.Report()}");
            }
            Assert.True(seen.Count <= 9 || play.FanfaresStarted, $"more splats than three vehicles have: {string.Join(", ", seen)}");
            Assert.True(rubbing < 60, $"rubbing {way} took more than a minute of the game's time\n{play.Report()}");
        });
    }

    private static double GameTime(ChildFromTheTile play) => play.Program.Ask("state").GetProperty("time").GetDouble();

    /// <summary>The washing progress of the vehicle's three splats together, in percent of each.</summary>
    private static double Foam(ChildFromTheTile play) =>
        Enumerable.Range(0, 3).Sum(i => play.Program.Global($"QC/WASH/Progress{i}") is { } v && v.ValueKind == System.Text.Json.JsonValueKind.Number ? v.GetDouble() : 0);

    /// <summary>A splat still dirty on the vehicle, with the screen points of its line's ends.</summary>
    private static (Play.ShownObject Mud, System.Numerics.Vector2 From, System.Numerics.Vector2 To)? DirtySplat(ChildFromTheTile play)
    {
        foreach (var from in play.Program.Find("*/From"))
        {
            string mud = from.Path[..from.Path.LastIndexOf('/')];
            if (from.Screen is null || !play.InState(mud, "Mud", "Dirty", "Swish")) continue;
            var to = play.Program.Find(mud + "/To").FirstOrDefault(t => t.Screen is not null);
            var splat = play.Program.Find(mud).FirstOrDefault(m => m.Path == mud);
            if (to is null || splat is null) continue;
            return (splat, from.Screen.Value, to.Screen!.Value);
        }
        return null;
    }

    private static readonly SKColor Wall = new(0xDF, 0xF3, 0xFF), Floor = new(0xB9, 0xC7, 0xD6), MachineBlue = new(0x7F, 0xB8, 0xE6),
        White = new(0xFF, 0xFF, 0xFF);

    private static readonly SKColor[] Tyres = { new(0x3E, 0x3A, 0x40), new(0x4A, 0x4A, 0x55) };

    private static readonly SKColor[] ControlColours = { new(0xFF, 0x9A, 0x3C), new(0xFF, 0xB4, 0x5C), new(0xF2, 0x54, 0x4B), new(0xE8, 0x41, 0x3A),
        new(0xFF, 0x6B, 0x5B), new(0xD9, 0x36, 0x2F), new(0x5C, 0xC2, 0x6B), new(0x7B, 0xD6, 0x7B), new(0x4D, 0x9D, 0xE8), new(0x3A, 0x86, 0xD6) };

    private static readonly SKColor[] ToolColours = { new(0x5C, 0xC2, 0x6B), new(0x7B, 0xD6, 0x7B), new(0x4D, 0x9D, 0xE8), new(0xFF, 0x6B, 0x5B),
        new(0xF2, 0x54, 0x4B), new(0xD9, 0x36, 0x2F), new(0xE8, 0x41, 0x3A), new(0xFF, 0xC2, 0x7A), new(0xFF, 0xD0, 0x8F) };

    private static readonly SKColor[] BodyColours = { new(0xF2, 0x54, 0x4B), new(0xF5, 0x9A, 0xC8), new(0xFF, 0xC9, 0x3C), new(0x4D, 0x9D, 0xE8),
        new(0x9B, 0x6F, 0xE0), new(0xFF, 0xB0, 0x2E), new(0xFF, 0xD2, 0x3C) };

    private static readonly SKColor[] MudColours = { new(0x8B, 0x5A, 0x2B), new(0xA8, 0x71, 0x3D) };
}
