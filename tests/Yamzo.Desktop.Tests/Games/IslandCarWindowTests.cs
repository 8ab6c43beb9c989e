using System;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The island car game in a real window, read by pixels on the child's first turn: the sky, the island's grass and road, the
/// child's orange car, the empty star places, and the three roadside signs with their letters are drawn.</summary>
public class IslandCarWindowTests
{
    private const int W = 1024, H = 768;
    private const float Scale = H / 1100f;                    // the camera shows 1100 units of height

    private static bool Near(Color32 c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    private static bool Sky(Color32 c) => Near(c, 0xBF, 0xE6, 0xFF, 10);

    private static bool Grass(Color32 c) => Near(c, 0x7C, 0xCB, 0x5A, 14);

    private static bool Road(Color32 c) => Near(c, 0xF2, 0xD4, 0x9A, 14);

    private static bool CarPaint(Color32 c) => Near(c, 0xF2, 0xA5, 0x3A, 20);

    private static bool SignCream(Color32 c) => Near(c, 0xFF, 0xF6, 0xDC, 10);

    private static bool LetterInk(Color32 c) => Near(c, 0xC8, 0x50, 0x2E, 40);

    /// <summary>The signs standing by the road (the hint hand's copy of one is no sign).</summary>
    private const string Signs = "Root/Signs/*/Bukva/Art/Sign";

    [WindowFact]
    public void TheIslandRoadTheCarTheStarPlacesAndThreeLetterSignsAreDrawn()
    {
        // The picture on the child's first turn, once the three signs have popped up by the road and stand at rest, the
        // car standing without fuel, with the hint hand away.
        using var game = new GameWindow("ISLAND_CAR", W, H);
        var program = game.Program;
        using var bitmap = game.ShotWhen(() => game.InState("Game", "Game", "Play") && game.InState("Root/Car", "Car", "Stand")
            && program.Find(Signs).Count == 3 && game.Still(Signs),
            "the first turn with three signs at rest");
        // Scene units from the screen's middle to pixels from the lower left.
        Color32 At(float x, float y)
        {
            var c = bitmap.PixelAt((int)(W / 2f + x * Scale), H - 1 - (int)(H / 2f + y * Scale));
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }
        int Count(float x0, float y0, float x1, float y1, Func<Color32, bool> test)
        {
            int hits = 0;
            for (float y = y0; y <= y1; y += 3)
                for (float x = x0; x <= x1; x += 3)
                    if (test(At(x, y))) hits++;
            return hits;
        }
        float half = W / 2f / Scale - 10f;

        Assert.True(Count(-half, 480f, half, 540f, Sky) > 1500, $"no sky: {At(0f, 500f)}");
        // The grass below the scenery and the road along the bottom, whatever stands on them.
        Assert.True(Count(-half, -130f, half, -110f, Grass) > 500, $"no grass: {At(0f, -120f)}");
        Assert.True(Count(-half, -540f, half, -520f, Road) > 500, $"no road: {At(0f, -530f)}");
        // The car stands on the road at the left: its orange body (about 45,000 units² of paint).
        Assert.True(Count(-580f, -460f, -280f, -300f, CarPaint) > 1500, $"no car: {At(-430f, -380f)}");
        // Four star places at the top, none earned yet: pale there, not gold.
        Assert.True(Count(-260f, 420f, 260f, 470f, c => Near(c, 0xFF, 0xD2, 0x3F, 20)) < 20, "a star is lit before any letter");
        // Three signs stand in the grass: each cream disc is some 1,500 samples (two would be 3,000); each bears a letter.
        int cream = Count(-400f, -320f, half, -140f, SignCream);
        Assert.True(cream > 3600, $"not three signs: {cream} cream samples");
        Assert.True(Count(-400f, -320f, half, -140f, LetterInk) > 3 * 40, "no letters on the signs");
        program.QuitsCleanly();
    }
}
