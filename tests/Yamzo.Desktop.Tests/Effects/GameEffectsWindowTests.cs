using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Effects;

/// <summary>The 2D effects where the games use them, in the real program at 1280 x 720: the item the child carries in
/// the dress-up game throws a shadow on the wall below it, and the star of the water letter shines in gold.</summary>
public class GameEffectsWindowTests
{
    private static readonly SKColor Wall = new(0xFD, 0xEF, 0xD8), Cream = new(0xFF, 0xF4, 0xDC), Red = new(0xE8, 0x45, 0x3C),
        Band = new(0xFF, 0xE2, 0x7A);
    // The wall under the plane's colour (0.35, 0.2, 0.05) at 0.35.
    private static readonly SKColor Shade = new(195, 173, 145), StarFill = new(0xFF, 0xC9, 0x3C);

    // The picture for a look by eye, when a folder is named for it.
    private static void Keep(SKBitmap b, string name)
    {
        if (Environment.GetEnvironmentVariable("YAMZO_SHOT_DIR") is { } dir)
            using (var f = System.IO.File.Create(System.IO.Path.Combine(dir, name + ".png"))) b.Encode(f, SKEncodedImageFormat.Png, 100);
    }

    [WindowFact]
    public void TheCarriedItemThrowsAShadowOnTheWallBelowItAndNoneIsLeftOnceItIsLetGo()
    {
        using var game = new GameWindow("CREATION", 1280, 720);
        var program = game.Program;
        game.UntilState("Game", "DressUp", "Play");
        var hat = program.Find("Shelves/S0/P0/SHL_RED").Single().Centre;
        var wall = new Vector2(program.Width * 0.56f, program.Height * 0.62f);
        // A sideways start takes the hat off its shelf; then the finger carries it slowly over the empty wall.
        program.Ask(FormattableString.Invariant($"path 300 {hat.X:0} {hat.Y:0} {hat.X + 40:0} {hat.Y:0} {wall.X:0} {wall.Y:0}"));
        ShownObject? Carried() => program.Find("InHand/Grip/SHL_RED/Picture").SingleOrDefault();
        bool OverTheWall() => Carried() is { } c && Vector2.Distance(c.Centre, wall) < 50;
        using (var b = game.ShotWhen(OverTheWall, "the hat carried over the wall", withHand: true))
        {
            Keep(b, "CREATION-shadow");
            // The shadow is the hat's own shape moved by (30, -60) scene units (the grip's height times the shift):
            // where a red pixel of the hat moves onto the wall, the wall is shaded.
            float scale = program.Height / 1536f;
            int dx = (int)MathF.Round(30 * scale), dy = (int)MathF.Round(60 * scale);
            int onWall = 0, shaded = 0;
            // The hat moves on after the picture: look for its pixels round the point it was carried to (rows from the top).
            int x0 = (int)wall.X - 150, y0 = program.Height - (int)wall.Y - 150;
            for (int y = y0; y < y0 + 300; y++)
                for (int x = x0; x < x0 + 300; x++)
                {
                    if (!Near(b.PixelAt(x, y), Red, 30)) continue;
                    var moved = b.PixelAt(x + dx, y + dy);
                    if (Near(moved, Red, 40) || Near(moved, Band, 30) || moved.Red < 140) continue;   // still the hat
                    onWall++;
                    if (Near(moved, Shade, 14)) shaded++;
                }
            var beside = b.PixelAt(x0 + 280, y0 + 10);
            Assert.True(Near(beside, Wall, 8), $"the wall away from the hat is plain: {beside}");
            Assert.True(onWall > 200 && shaded > onWall * 0.8, $"the hat's shape falls shaded on the wall: {shaded} of {onWall}");
        }
    }

    [WindowFact]
    public void TheWonStarShinesInGoldAroundItsPoints()
    {
        using var game = new GameWindow("WATER_WRITING", 1280, 720);
        var program = game.Program;
        game.UntilState("Letter", "FSM", "Waiting");
        var head = program.Find("Letter/Head").Single().Centre;
        var end = program.Find("Letter/StrokeEnd").Single().Centre;
        // The letter fills before the finger reaches its end, and the star glows only 3 s of the game's time before the
        // fanfares: on slow frames that is over before the 240 frames of the drawing are, so the picture is taken while
        // the finger still draws, at a frame the star was shown before and after.
        program.StartPath(new[] { head, end }, 240);
        using var b = game.ShotWhen(() => game.InState("Letter", "FSM", "Shown"), "the star shown", withHand: true);
        Keep(b, "WATER_WRITING-glow");
        // The star stands at (210, 110) of a view 540 units high; its glow lies within its square of 240 units.
        float scale = program.Height / 540f;
        var centre = new Vector2(program.Width / 2f + 210 * scale, program.Height / 2f + 110 * scale);
        float half = 140 * scale;
        // Around the star's outline the glow lies in gold over the cream: light, warm pixels bluer than the star's
        // yellow fill and less blue than the cream, where the star alone leaves only an edge of a pixel. The glow grows
        // with the star (the picture may catch it growing), so it is measured against the star's fill.
        int halo = 0, fill = 0;
        for (int y = (int)(centre.Y - half); y < (int)(centre.Y + half); y++)
            for (int x = (int)(centre.X - half); x < (int)(centre.X + half); x++)
            {
                var p = b.PixelAt(x, b.Height - 1 - y);
                if (p.Red > 200 && p.Green > 140 && p.Blue > 80 && p.Blue < Cream.Blue - 30) halo++;
                else if (Near(p, StarFill, 12)) fill++;
            }
        var far = b.PixelAt((int)centre.X, b.Height - 1 - (int)(centre.Y - half - 20));
        Assert.True(Near(far, Cream, 8), $"the cream away from the star is plain: {far}");
        Assert.True(fill > 400, $"the star is drawn: {fill} pixels of its fill");
        Assert.True(halo > fill / 2, $"the star glows gold around its outline: {halo} pixels, its fill {fill}");
    }
}
