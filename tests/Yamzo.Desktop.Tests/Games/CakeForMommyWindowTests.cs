using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The cake game in the real program, mid-game: a finger has drawn the wave of cream along the first trail, then
/// the strawberries halfway along the second and lifted; one screenshot, on the child's next turn, shows the cake, the
/// cream along the wave (its trail gone), the strawberries up to where the finger stopped with the ring waiting there,
/// the dotted trail that is left of the second and the untouched third.</summary>
public class CakeForMommyWindowTests
{
    private const double Scale = H / 1536.0;

    /// <summary>A scene point as the control channel takes it: engine pixels from the window's lower-left corner.</summary>
    private static Vector2 At((double X, double Y) p) => new((float)(W / 2 + p.X * Scale), (float)(H / 2 + p.Y * Scale));

    [WindowFact]
    public void MidGameTheCreamWaveTheStrawberriesUpToTheFingerAndTheTrailsLeftAreDrawnOnTheCake()
    {
        using var game = new GameWindow("CAKE_FOR_MOMMY");
        var program = game.Program;
        int Heard(string clip) => program.Clips().Count(c => c.Clip == clip);
        bool Shown(string path) => program.Find(path).Count == 1;

        // The first trail in one press through its waypoints (the curve stays well inside the finger's zone), half a
        // second a stretch at 60 frames a second; the press goes by frames, whatever the frames' time.
        game.UntilState("Game", "Cake", "Turn");
        program.Path(Trails[0].Select(At).ToList(), 4 * 31);
        program.Until(() => Heard("oops") > 0 || !Shown("Cake/Guides/Guide0"), GameWindow.Limit, "the wave drawn");
        Assert.True(Heard("oops") == 0, "the finger slipped off the first trail");

        // On the strawberries' turn, a press from the ring halfway along and a lift there: "uh-oh", the trail shakes and
        // the ring comes to the last strawberry, where the child's next turn waits.
        program.Until(() => game.InState("Game", "Cake", "Turn") && Shown("Cake/Starts/Start1"), GameWindow.Limit, "the strawberries' turn");
        long entered = GameWindow.Entered(program, "Game", "Cake");
        program.Path(new[] { At((-540, -110)), At((-60, -110)) }, 40);
        program.Until(() => GameWindow.Entered(program, "Game", "Cake") > entered && game.InState("Game", "Cake", "Turn"),
            GameWindow.Limit, "the game's answer to the lift halfway");
        Assert.True(Heard("oops") == 1 && Shown("Cake/Guides/Guide1") && Shown("Cake/Starts/Start1"),
            "a lift halfway along the strawberries' trail leaves it to be finished from the ring");

        // The picture before the cake hand shows the rest of the trail (it waits a while on each turn).
        bool HandAway() => game.InState("Help/CakeHand", "CakeHand", "Rest", "Stop", "Wait")
            && program.Find("Help/CakeHand").All(h => h.Alpha is null or < 0.03f);
        using var b = game.ShotWhen(() => game.InState("Game", "Cake", "Turn") && Shown("Cake/Starts/Start1") && HandAway(),
            "the strawberries' turn again, the cake hand away");

        double Box(double x, double y, int hx, int hy, Func<SKColor, bool> match)
        {
            var (px, py) = Pixel(x, y);
            return Share(b, px - hx, py - hy, px + hx, py + hy, match);
        }

        Assert.InRange(Share(b, 0, 0, W, 20, c => Near(c, Cream, 8)), 0.9, 1.0);
        Assert.True(Box(-400, -200, 10, 6, c => Near(c, Pink, 12)) > 0.8, "the cake is drawn");
        // The cream along the whole wave: its dotted trail is gone, so the white is the cream's.
        foreach (var (x, y) in new[] { (-270.0, 140.0), (0.0, 60.0), (270.0, 140.0), (500.0, 70.0) })
            Assert.True(Box(x, y, 30, 30, c => Near(c, White, 10)) > 0.12, $"cream is drawn at {x},{y}");
        // Strawberries up to where the finger stopped, the ring waiting at the last one; past it, the trail's dots only.
        Assert.True(Box(-380, -110, 60, 18, c => Near(c, Berry, 30)) > 0.15, "strawberries are drawn on the left of the second trail");
        Assert.True(Box(-90, -110, 40, 40, c => Near(c, Ring, 25)) > 0.03, "the ring waits at the last strawberry");
        Assert.True(Box(-540, -110, 30, 30, c => Near(c, Ring, 25)) < 0.01, "the ring left the trail's start");
        Assert.True(Box(300, -110, 60, 12, c => Near(c, Berry, 40)) < 0.01, "no strawberry past the finger");
        Assert.True(Box(300, -110, 60, 12, c => Near(c, White, 20)) > 0.08, "the second trail's dots are drawn past the finger");
        // The third trail is untouched: dots, no candy.
        Assert.True(Box(-270, -250, 60, 12, c => Near(c, White, 20)) > 0.05, "the third trail's dots are drawn");
        Assert.True(Box(0, -295, 300, 60, c => Near(c, Candy, 30)) < 0.005, "no candy yet");
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC), Pink = new(0xF7, 0xA1, 0xC4), White = new(0xFF, 0xFF, 0xFF),
        Berry = new(0xE8, 0x41, 0x3C), Ring = new(0xFF, 0xC9, 0x3C), Candy = new(0x4F, 0xA3, 0xE8);

    /// <summary>The three trails in scene units: from the yellow ring along the dots to the end.</summary>
    private static readonly (double X, double Y)[][] Trails =
    {
        new[] { (-540.0, 60.0), (-270.0, 140.0), (0.0, 60.0), (270.0, 140.0), (540.0, 60.0) },
        new[] { (-540.0, -110.0), (540.0, -110.0) },
        new[] { (-540.0, -340.0), (-270.0, -250.0), (0.0, -340.0), (270.0, -250.0), (540.0, -340.0) },
    };

    /// <summary>From the map's tile to the transfer menu, each decoration drawn in one stroke from its ring, quick, slow
    /// or in between, the finger lifted a little short of the trail's end (less than a finger's width): each is done at
    /// once, with no "uh-oh"; and once the fanfares play the cake hand stays away.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void EachTrailLiftedJustShortOfItsEndIsDrawnQuickOrSlowAndTheHandStaysAwayAfterTheWin(int fps)
    {
        using var game = new ChildFromTheTile("CAKE_FOR_MOMMY", fps);
        double scale = ChildFromTheTile.H / 1536.0;
        Vector2 Screen((double X, double Y) p) => new((float)(ChildFromTheTile.W / 2 + p.X * scale), (float)(ChildFromTheTile.H / 2 + p.Y * scale));
        double[] seconds = { 0.6, 3.0, 1.2 };
        for (int round = 0; round < 3; round++)
        {
            game.Until(() => game.InState("Game", "Cake", "Turn"), $"trail {round + 1}'s turn");
            var points = Trails[round].Select(Screen).ToArray();
            // 30 pixels short of the end, along the last stretch.
            var last = points[^1] - points[^2];
            points[^1] -= Vector2.Normalize(last) * 30f;
            int good = game.Heard("good");
            game.Stroke(points, seconds[round]);
            // Heard, or seen in its state: on a loaded machine the answer's states can pass between two looks.
            game.Until(() => game.Heard("good") > good || game.Heard("oops") > 0
                || game.InState("Game", "Cake", "Good", "Next", "Pick", "Won", "Cheer", "Oops", "Shake", "Still", "Back"), $"trail {round + 1} answered");
            Assert.Equal(0, game.Heard("oops"));
        }
        game.ToTheTransferMenuAndBack(() =>
        {
            double until = game.Program.Ask("state").GetProperty("time").GetDouble() + 4.0;
            Vector2? first = null;
            while (game.Program.Ask("state").GetProperty("time").GetDouble() < until)
                foreach (var hand in game.Program.Find("Help/CakeHand"))
                {
                    Assert.True(hand.Alpha is null or < 0.03f, $"the cake hand shows (alpha {hand.Alpha}) during the fanfares");
                    first ??= hand.Screen;
                    if (first is { } f && hand.Screen is { } at) Assert.True(Vector2.Distance(f, at) < 1f, $"the cake hand moves from {f} to {at} during the fanfares");
                }
        });
    }
}
