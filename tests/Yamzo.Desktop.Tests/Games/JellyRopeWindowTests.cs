using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The jelly rope game in the real program once the first letter is on the rope: one screenshot shows the
/// branch, the pink jelly rope hanging from it with the letter in its bubble at the end, and the two cakes on either side.
/// (The letters are drawn at random, so the shot does not count on one.)</summary>
public class JellyRopeWindowTests
{
    private static readonly SKColor Cream = new(0xFF, 0xEF, 0xD6), Branch = new(0xB0, 0x7A, 0x4F), Bead = new(0xFF, 0x7B, 0xA9),
        Cake = new(0xF6, 0xC1, 0x77), Icing = new(0xFF, 0x8F, 0xB1), Bubble = new(0xFF, 0xFF, 0xFF),
        Ink = new(0x5A, 0x3E, 0x33);

    private static double Around(SKBitmap b, double x, double y, int halfX, int halfY, System.Func<SKColor, bool> match)
    {
        var (px, py) = Pixel(x, y);
        return Share(b, px - halfX, py - halfY, px + halfX, py + halfY, match);
    }

    /// <summary>The box (image pixels, rows from the top) under the branch where the rope hangs while the child's turn lasts.</summary>
    private static (int X0, int Y0, int X1, int Y1) UnderTheBranch
    {
        get
        {
            var (px, py) = Pixel(0, 400);
            return (px - 130, py - 110, px + 130, py + 110);
        }
    }

    /// <summary>What the program has at <paramref name="path"/> draws inside <paramref name="box"/> (image pixels, rows from the top).</summary>
    private static bool Inside(ControlledProgram program, string path, (int X0, int Y0, int X1, int Y1) box) =>
        program.Find(path) is { Count: > 0 } found && found.All(o => o.Rect is { } r
            && r.X0 >= box.X0 && r.X1 <= box.X1 && program.Height - r.Y1 >= box.Y0 && program.Height - r.Y0 <= box.Y1);

    /// <summary>The cakes stand plain, neither grown for a right letter nor shaking for a wrong one.</summary>
    private static bool CakesPlain(ControlledProgram program) =>
        new[] { "Cakes/CakeLeft", "Cakes/CakeRight" }.All(c => GameWindow.State(program, c, "FSM") == "Idle");

    [WindowFact]
    public void TheBranchTheRopeWithItsLetterAndTheTwoCakesAreDrawn()
    {
        // The picture once the first letter has jumped on (the child's turn) and hangs at rest under the branch.
        using var game = new GameWindow("JELLY_ROPE");
        var program = game.Program;
        using var b = game.ShotWhen(() => game.InState("Game", "JellyRope", "Swing") && CakesPlain(program)
            && Inside(program, "RopeLetter/Bubble", UnderTheBranch) && Inside(program, "Weight", UnderTheBranch) && game.Still("RopeLetter"),
            "the first letter at rest on the rope under the branch");
        Assert.True(Share(b, 120, 300, 360, 400, c => Near(c, Cream, 8)) > 0.95, "the cream background");
        Assert.True(Around(b, -250, 640, 40, 5, c => Near(c, Branch, 14)) > 0.5, "the branch");
        // Under the branch, where the letter hangs: the rope's pink beads and the white bubble of the letter.
        var (x0, y0, x1, y1) = UnderTheBranch;
        Assert.True(Share(b, x0, y0, x1, y1, c => Near(c, Bead, 20)) > 0.01, "the rope's beads");
        Assert.True(Share(b, x0, y0, x1, y1, c => Near(c, Bubble, 6)) > 0.01, "the letter's bubble on the rope");
        foreach (var x in new[] { -580.0, 580.0 })
        {
            Assert.True(Around(b, x, 170, 60, 20, c => Near(c, Cake, 14)) > 0.5, $"the cake at {x}");
            Assert.True(Around(b, x, 335, 45, 5, c => Near(c, Icing, 14)) > 0.5, $"the icing of the cake at {x}");
        }
        program.QuitsCleanly();
    }

    /// <summary>In Arabic, with the cakes given jeem and ain (letters whose bowls reach far below the line), each cake's
    /// letter is drawn above its cherry: beside the cherry, above the icing, there is only the cream background.</summary>
    [WindowFact]
    public void InArabicLettersWithDeepBowlsStandAboveTheCakesCherries()
    {
        var letters = new[] { ("Left", "ج"), ("Right", "ع") };
        // The content is edited before the program starts, so the game is opened here as GameWindow opens it.
        using var run = new ProgramRun();
        var content = run.CopyContentOpening("JELLY_ROPE");
        var scene = System.IO.Path.Combine(content, "Scenes", "JELLY_ROPE.scene.yaml");
        var yaml = System.IO.File.ReadAllText(scene);
        foreach (var (side, letter) in letters)
        {
            string shown = $"Cakes/Cake{side}/Letter }}, component: TextMesh, property: Text, value: {{ var: {side.ToLowerInvariant()}Letter }}";
            Assert.Contains(shown, yaml);
            yaml = yaml.Replace(shown, $"Cakes/Cake{side}/Letter }}, component: TextMesh, property: Text, value: {{ string: \"{letter}\" }}");
        }
        System.IO.File.WriteAllText(scene, yaml);
        using var display = new XvfbSession(1280, 1024);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, fps: 60, new[] { "--lang", "ar", "--content", content });

        // The picture once the cakes show their letters, at rest, and stand plain, with the hint hand away.
        bool Shown() => letters.All(l => program.Find($"Cakes/Cake{l.Item1}/Letter").SingleOrDefault()?.Text == l.Item2);
        using var b = program.ShotWhen(() => GameWindow.State(program, "Game", "JellyRope") is "TakeLetter" or "Swing" && CakesPlain(program)
            && Shown() && program.Still("Cakes/*/Letter") && program.HandAway(), "the cakes plain with their letters at rest, the hint hand away", run.WorkDir);
        foreach (var x in new[] { -580.0, 580.0 })
        {
            Assert.True(Around(b, x, 530, 42, 35, c => Near(c, Ink, 20)) > 0.03, $"the cake at {x} shows its letter above the cherry");
            // The cherry (radius 29 with its rim) sits at 388 on the icing's top (367 at most); the band beside it, both ways.
            foreach (var side in new[] { -1, 1 })
                Assert.True(ShareAround(b, x + side * 95, 395, 57, 20, c => Near(c, Ink, 30)) == 0,
                    $"the letter of the cake at {x} is drawn beside its cherry, on the {(side < 0 ? "left" : "right")}");
        }
        program.QuitsCleanly();
    }

    /// <summary>From the map's tile to the transfer menu, each letter sent to its cake by the first thing a child tries,
    /// once: the letter dragged quickly to the cake, the jelly drop dragged slowly toward it, a tap on the letter the cake
    /// shows (above the cake's face). The jelly balls keep out from under the back button.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void EachLetterGoesToItsCakeWithOneQuickOrSlowDragOrATapOnTheCakesLetter(int fps)
    {
        using var game = new ChildFromTheTile("JELLY_ROPE", fps);
        var back = game.One("Buttons/Back").Rect!.Value;
        foreach (var ball in game.Program.Find("Balls/*"))
            Assert.False(ChildFromTheTile.Overlap(ball.Rect!.Value, back), $"{ball.Path} {ball.Rect} lies under the back button {back}");

        for (int round = 0; round < 3; round++)
        {
            game.Until(() => game.InState("Game", "JellyRope", "Swing") && game.Program.Find("RopeLetter").Any(), $"letter {round + 1} on the rope");
            var cake = game.Shown("Roror/Hand/OriginalObject");
            var letter = game.One("RopeLetter");
            switch (round)
            {
                case 0:
                    game.Drag(letter.Centre, cake.Centre, 0.15);
                    break;
                case 1:
                    var drop = game.One("Weight");
                    game.Drag(drop.Centre, System.Numerics.Vector2.Lerp(drop.Centre, cake.Centre, 0.5f), 1.5);
                    break;
                default:
                    var onCake = game.One(cake.Path + "/Letter");
                    // The letter stands higher above the cake's middle than a round touch area of the cake's size reaches.
                    Assert.True(onCake.Centre.Y > cake.Screen!.Value.Y + 110, $"the cake's letter {onCake.Rect} stands well above the cake's middle {cake.Screen}");
                    game.Tap(onCake.Centre);
                    break;
            }
            game.Until(() => game.InState(cake.Path, "FSM", "Right"), $"letter {round + 1} on {cake.Path} after one gesture");
            Assert.Equal(0, game.Heard("bad"));
        }
        game.ToTheTransferMenuAndBack();
    }
}
