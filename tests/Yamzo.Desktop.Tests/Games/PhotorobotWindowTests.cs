using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The photo robot in the real program, mid-game: the apple's face is mixed up in its frame. One screenshot shows
/// the frame, the apple's own middle strip in it with its eyes, another fruit's top and bottom piece in the face (the
/// strips stand shifted), and the other fruits' pieces beside the frame, fitted to the face's width.</summary>
public class PhotorobotWindowTests
{
    // The scene's view is 1120 units high, centred on the origin.
    private static (int x, int y) At(double x, double y) => Pixel(x * 1536.0 / 1120.0, y * 1536.0 / 1120.0);

    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match)
    {
        var (x0, y0) = At(x - hx, y + hy);
        var (x1, y1) = At(x + hx, y - hy);
        return Share(b, x0, y0, x1, y1, match);
    }

    private static bool Fruit(SKColor c, params SKColor[] of) => of.Any(t => Near(c, t, 14));

    [WindowFact]
    public void MidGameTheMixedUpFaceStandsInItsFrameWithTheOtherFruitsPiecesBesideIt()
    {
        using var game = new GameWindow("PHOTOROBOT");
        using var b = game.ShotWhen(() => game.InState("Game", "Photorobot", "Play")
            && game.InState("Face0/1", "Strip", "Idle") && game.InState("Face0/3", "Strip", "Idle"), "the apple's face mixed up");

        Assert.True(Box(b, -700, -420, 200, 80, c => Near(c, Background, 8)) > 0.9, "the warm background is drawn");
        Assert.True(Box(b, 0, 10, 190, 320, c => Near(c, Frame, 8)) > 0.08, "the photo frame is drawn around the face");
        // The middle strip is the apple's own, with its eyes.
        Assert.True(Box(b, 0, 0, 140, 90, c => Fruit(c, Apple)) > 0.35, "the apple's middle piece stands in the face");
        Assert.True(Box(b, 0, 0, 140, 90, c => Near(c, White, 10)) > 0.05, "the apple's eyes are drawn");
        // Its top and bottom stand shifted: another fruit's piece is in the face.
        Assert.True(Box(b, 0, 180, 110, 50, c => Fruit(c, Others)) > 0.4, "another fruit's top piece is in the face");
        Assert.True(Box(b, 0, -160, 90, 40, c => Fruit(c, Others)) > 0.4, "another fruit's bottom piece is in the face");
        // Beside the frame, the middle strip's wrong pieces and the top and bottom strips' others.
        foreach (int x in new[] { -420, 420 })
            Assert.True(Box(b, x, 0, 120, 80, c => Fruit(c, Others)) > 0.4, $"a wrong middle piece stands at {x}");
        Assert.True(Box(b, 420, 0, 150, 300, c => Fruit(c, Apple)) > 0.1 || Box(b, -420, 0, 150, 300, c => Fruit(c, Apple)) > 0.1, "the apple's own top and bottom stand beside the frame");
    }

    private static readonly SKColor Background = new(0xFF, 0xE9, 0xC7), Frame = new(0xFF, 0xF6, 0xE0), White = new(0xFF, 0xFF, 0xFF),
        Apple = new(0xE8, 0x41, 0x3A);

    // The six other fruits: orange, pear, plum, lemon, berry, peach.
    private static readonly SKColor[] Others = { new(0xFF, 0x9A, 0x3C), new(0x9B, 0xCB, 0x4A), new(0x9B, 0x6F, 0xE0), new(0xFF, 0xD9, 0x3C),
        new(0x4D, 0x9D, 0xE8), new(0xF5, 0xA3, 0xB5) };

    /// <summary>The child drags the face's own piece that it sees beside the frame into the frame, slowly or fast, on the
    /// top strip and on the bottom one: each strip follows and comes whole.</summary>
    [WindowTheory]
    [InlineData(12)]
    [InlineData(240)]
    public void APieceBesideTheFrameDraggedIntoItMakesItsStripWhole(int frames)
    {
        using var game = new GameWindow("PHOTOROBOT", 1280, 720);
        var program = game.Program;
        game.UntilState("Game", "Photorobot", "Play");
        foreach (var (strip, piece) in new[] { ("1", "Apple_1"), ("3", "Apple_3") })
        {
            game.UntilState("Face0/" + strip, "Strip", "Idle");
            var own = program.Find($"Face0/{strip}/1_PLACE/{piece}").Single();
            var frame = program.Find("Face0/Frame").Single();
            Assert.True(Math.Abs(own.Centre.X - frame.Centre.X) > frame.Width / 2, $"the own piece of strip {strip} stands beside the frame");
            program.Drag(own.Centre, new Vector2(frame.Centre.X, own.Centre.Y), frames);
            game.UntilState("Face0/" + strip, "Strip", "Hop", "Held_Still");
        }
    }

    /// <summary>A child who waits for the hint hand and copies the drag it shows, from the map tile to the transfer menu:
    /// the hand takes the face's own piece from beside the frame straight across into it, and that one drag makes its
    /// strip whole, with no wrong piece on the way; two faces of two strips.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void TheHintCarriesTheOwnPieceIntoTheFrameAndThatDragMakesTheStripWhole(int fps)
    {
        using var play = new ChildFromTheTile("PHOTOROBOT", fps);
        var program = play.Program;
        int copied = 0;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                bool Turn() => play.InState("Game", "Photorobot", "Play") && play.Child.HintIsOn;
                if (!Turn())
                {
                    play.UntilTurnOrFanfares(Turn, "the face's turn with the hint on");
                    return;
                }
                // The hand is followed from the start of a showing: one seen already on its way (a test host held up on a
                // loaded machine) is let finish, and its next showing is followed.
                var ways = OneStraightDrag(play.Child.FollowTheHand("HelpHand/HAND", GameWindow.Limit, jump: 80, fromItsStart: true));
                Assert.True(ways.Count == 1, $"the hand shows one drag, not {ways.Count}\n{play.Report()}");
                var (from, to) = (ways[0][0], ways[0][^1]);
                var frame = program.Find("Face0/Frame").Concat(program.Find("Face1/Frame")).Single();
                string strip = frame.Path[..frame.Path.LastIndexOf('/')] + (from.Y > frame.Centre.Y ? "/1" : "/3");
                var own = program.Find(strip + "/1_PLACE/*").Single();
                var taken = program.GlobalObject("Roror/Hand/OriginalObject");
                Assert.True(taken?.Path == own.Path, $"the hand takes {taken?.Path ?? "nothing"}, not the own piece {own.Path}");
                Assert.True(Math.Abs(own.Centre.X - frame.Centre.X) > frame.Width / 2, $"the own piece {own.Path} {own.Centre} stands in the frame {frame.Rect}");
                // Where the hand goes is what the game's hint shows the way to: it must stand in the frame's middle.
                var target = program.GlobalObject("Roror/Hand/TargetObject")?.Screen
                    ?? throw new Xunit.Sdk.XunitException($"the hand shows no end\n{play.Report()}");
                Assert.True(Math.Abs(target.X - frame.Centre.X) < frame.Width / 4, $"the hand goes to {target}, not into the frame {frame.Rect}\n{play.Report()}");
                // The looks at the hand: a loaded test host sees it from some way into its drag to some way before its end,
                // so every point seen must lie on the way from the own piece to that end, nearer the strip's row than any
                // other strip's (the hand holds the piece below its middle and dips as it presses), heading for the end.
                float row = own.Centre.Y, lo = Math.Min(own.Centre.X, target.X) - 8, hi = Math.Max(own.Centre.X, target.X) + 8;
                var off = ways[0].FirstOrDefault(p => Math.Abs(p.Y - row) >= StripsApart / 2 || p.X < lo || p.X > hi);
                Assert.True(off == default, $"the hand, seen at {off}, left the way from {own.Path} {own.Centre} to {target}\n{play.Report()}");
                Assert.True(Math.Abs(to.X - target.X) <= Math.Abs(from.X - target.X), $"the hand, seen from {from} to {to}, does not head for {target}\n{play.Report()}");
                Assert.True(Math.Abs(target.Y - row) < StripsApart / 2, $"the hand goes across its strip, from {own.Centre} to {target}");
                play.Child.Note($"the hand seen from {from} to {to}, on its way from {own.Centre} to {target}");
                // The child copies it: from over the own piece, on the hand's row, to the frame's middle.
                var start = new Vector2(own.Centre.X, from.Y);
                to = new Vector2(target.X, from.Y);
                int wrong = play.Child.HeardInTheGame.Count(c => c.Clip == "wrong");
                play.Child.Note($"copy the hand's drag from {start} to {to} on {strip}");
                program.Drag(start, to, fps);
                program.Until(() => play.InState(strip, "Strip", "Whole", "Hop", "Held_Still"), GameWindow.Limit, $"{strip} whole");
                Assert.True(play.Child.HeardInTheGame.Count(c => c.Clip == "wrong") == wrong, $"a wrong piece came on the way on {strip}\n{play.Report()}");
                copied++;
            });
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.True(copied == 4, $"the hand was copied {copied} times for two faces of two strips\n{play.Report()}");
    }

    // The strips' rows stand this far apart on the 1280x720 screen.
    private const float StripsApart = 250;

    /// <summary>The ways as followed, with pieces of one straight drag joined: on a loaded machine a long gap between two
    /// looks at the hand reads as a jump. Pieces join when every point stays on the first one's row and the run goes on
    /// the same way along it.</summary>
    private static IReadOnlyList<IReadOnlyList<Vector2>> OneStraightDrag(IReadOnlyList<IReadOnlyList<Vector2>> ways)
    {
        if (ways.Count < 2) return ways;
        var all = ways.SelectMany(w => w).ToList();
        float row = all[0].Y, sign = Math.Sign(all[^1].X - all[0].X);
        bool straight = sign != 0 && all.All(p => Math.Abs(p.Y - row) < StripsApart / 2)
            && all.Zip(all.Skip(1), (a, b) => (b.X - a.X) * sign >= -2).All(ok => ok);
        return straight ? new[] { all } : ways;
    }
}
