using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The jelly rope game in the real program, five seconds in: one screenshot shows the branch, the pink jelly
/// rope hanging from it with the first letter in its bubble at the end, and the two cakes on either side. (The letters
/// are drawn at random, so the shot does not count on one.)</summary>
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

    [WindowFact]
    public void TheBranchTheRopeWithItsLetterAndTheTwoCakesAreDrawn()
    {
        using var b = Take("JELLY_ROPE", 300);
        Assert.True(Share(b, 120, 300, 360, 400, c => Near(c, Cream, 8)) > 0.95, "the cream background");
        Assert.True(Around(b, -250, 640, 40, 5, c => Near(c, Branch, 14)) > 0.5, "the branch");
        // Under the branch, wherever the swing has it: the rope's pink beads and the white bubble of the letter.
        Assert.True(Around(b, 0, 400, 130, 110, c => Near(c, Bead, 20)) > 0.01, "the rope's beads");
        Assert.True(Around(b, 0, 400, 130, 110, c => Near(c, Bubble, 6)) > 0.01, "the letter's bubble on the rope");
        foreach (var x in new[] { -580.0, 580.0 })
        {
            Assert.True(Around(b, x, 170, 60, 20, c => Near(c, Cake, 14)) > 0.5, $"the cake at {x}");
            Assert.True(Around(b, x, 335, 45, 5, c => Near(c, Icing, 14)) > 0.5, $"the icing of the cake at {x}");
        }
    }

    /// <summary>In Arabic, with the cakes given jeem and ain (letters whose bowls reach far below the line), each cake's
    /// letter is drawn above its cherry: beside the cherry, above the icing, there is only the cream background.</summary>
    [WindowFact]
    public void InArabicLettersWithDeepBowlsStandAboveTheCakesCherries()
    {
        static void GiveTheCakesLetters(string content)
        {
            var scene = System.IO.Path.Combine(content, "Scenes", "JELLY_ROPE.scene.yaml");
            var yaml = System.IO.File.ReadAllText(scene);
            foreach (var (side, letter) in new[] { ("Left", "ج"), ("Right", "ع") })
            {
                string shown = $"Cakes/Cake{side}/Letter }}, component: TextMesh, property: Text, value: {{ var: {side.ToLowerInvariant()}Letter }}";
                Assert.Contains(shown, yaml);
                yaml = yaml.Replace(shown, $"Cakes/Cake{side}/Letter }}, component: TextMesh, property: Text, value: {{ string: \"{letter}\" }}");
            }
            System.IO.File.WriteAllText(scene, yaml);
        }
        using var b = Take("JELLY_ROPE", 300, lang: "ar", editContent: GiveTheCakesLetters);
        foreach (var x in new[] { -580.0, 580.0 })
        {
            Assert.True(Around(b, x, 530, 42, 35, c => Near(c, Ink, 20)) > 0.03, $"the cake at {x} shows its letter above the cherry");
            // The cherry (radius 29 with its rim) sits at 388 on the icing's top (367 at most); the band beside it, both ways.
            foreach (var side in new[] { -1, 1 })
                Assert.True(ShareAround(b, x + side * 95, 395, 57, 20, c => Near(c, Ink, 30)) == 0,
                    $"the letter of the cake at {x} is drawn beside its cherry, on the {(side < 0 ? "left" : "right")}");
        }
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
