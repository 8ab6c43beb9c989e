using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The winter field's snowy hills, shipped as a packed vector mesh, in a real window: below the lowest way,
/// where nothing else is drawn, the screen shows the colours of the picture the mesh was made from.</summary>
public class WinterCannonPackedMeshWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    private static readonly string Source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..",
        "tools", "PackedMeshes", "art", "Hills.svg"));

    // Where the scene puts the picture: its centre at (0, -250), 1.4 times as wide, one unit a picture pixel.
    private const float HillsY = -250f, HillsWidth = 1.4f;

    [WindowFact]
    public void BelowTheLowestWayTheHillsShowTheirSourcePicturesColours()
    {
        var picture = ImageCodec.RasterizeSvg(Source, 1f, 4096);
        using var game = new GameWindow("WINTER_CANNON", W, H);
        using var bitmap = game.ShotWhen(() => game.InState("Game", "Game", "Play"), "the child's turn at the cannon");

        int same = 0, total = 0;
        var misses = new List<string>();
        for (float y = -290f; y >= -380f; y -= 15f)
            for (float x = -500f; x <= 500f; x += 25f)
            {
                if (MathF.Abs(x) < 140f) continue;    // the cannon and its light
                int px = (int)(x / HillsWidth + picture.Width / 2f), row = (int)(y - HillsY + picture.Height / 2f);
                var want = picture.Pixels[row * picture.Width + px];
                var got = bitmap.PixelAt((int)(W / 2f + x), H - 1 - (int)(H / 2f + y));
                total++;
                if (Math.Max(Math.Abs(got.Red - want.R), Math.Max(Math.Abs(got.Green - want.G), Math.Abs(got.Blue - want.B))) <= 10) same++;
                else if (misses.Count < 5) misses.Add($"({x}, {y}): screen {got}, picture {want}");
            }
        Assert.True(same >= 0.9 * total, $"{same} of {total} points show the picture's colour; e.g. {string.Join("; ", misses)}");
    }
}
