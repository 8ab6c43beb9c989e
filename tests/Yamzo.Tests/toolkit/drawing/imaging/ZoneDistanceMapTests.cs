/*
 * Checks the conversion of a picture into a distance field stored in the alpha of a white image.
 * Encode is tested alone on single distances, then FromPicture on a disc loaded from an SVG file,
 * whose result must also survive being written and read as PNG. The last test covers the settings
 * FromPicture refuses.
 */
using System;
using System.IO;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Tests;

public class ZoneDistanceMapTests
{
    /// <summary>
    /// Negative distances lie inside the shape. Alpha is 255 * (0.5 - distance / 16) for a spread
    /// of 8, rounded and clamped: distance 4 gives 63.75, so 64, and anything beyond the spread in
    /// either direction gives 0 or 255.
    /// </summary>
    [Theory]
    [InlineData(0f, 128)]
    [InlineData(-8f, 255)]
    [InlineData(8f, 0)]
    [InlineData(-100f, 255)]
    [InlineData(100f, 0)]
    [InlineData(4f, 64)]
    public void TheOutlineSitsAtHalfAlpha(float distance, int alpha)
    {
        var encoded = ZoneDistanceMap.Encode(new Pixmap<float>(1, 1, distance), 8f);
        Assert.Equal(new Color32(255, 255, 255, (byte)alpha), encoded[0, 0]);
    }

    [Fact]
    public void AnSvgShapeBecomesItsDistanceFieldPicture()
    {
        using var host = new EngineTestHost();
        var folder = Path.Combine(host.DataDir, "zone");
        Directory.CreateDirectory(folder);
        var svg = Path.Combine(folder, "disc.svg");
        // A disc of radius 20 in the lower half of a 64 x 64 picture (SVG y runs down).
        System.IO.File.WriteAllText(svg, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\"><circle cx=\"32\" cy=\"40\" r=\"20\" fill=\"#e05040\"/></svg>");
        var picture = (Pixmap<Color32>)Pictures.Load(svg);
        var map = ZoneDistanceMap.FromPicture(picture, 0.5f, 2f, 4f);
        Assert.Equal((32, 32), (map.Width, map.Height));
        // Row 0 is the bottom: the disc's centre (32, 40 from the top) is at (16, 12) at half scale.
        Assert.Equal(255, map[16, 12].A);
        // The top row and the corner are 9 or more pixels outside the outline, far enough for
        // alpha to reach 0.
        Assert.Equal(0, map[16, 31].A);
        Assert.Equal(0, map[0, 0].A);
        // Across the outline (source radius 20, here 10 pixels) the alpha falls through 128.
        Assert.True(map[16 + 9, 12].A > 128 && map[16 + 11, 12].A < 100, $"{map[16 + 9, 12].A} {map[16 + 11, 12].A}");

        var png = Screenshot.EncodePng(map.ToBytes(), map.Width, map.Height);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        // Equality covers the colour too, so the white under fully transparent pixels must survive
        // the PNG, and both steps must agree on the row order.
        Assert.Equal(map.Pixels, ((Pixmap<Color32>)back).Pixels);
    }

    /// <summary>
    /// Each case spoils one setting and keeps the others valid. NaN needs its own case because it
    /// compares false with any limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 8f, 128)]
    [InlineData(1f, 0.5f, 8f, 128)]
    [InlineData(1f, 1f, 0f, 128)]
    [InlineData(1f, 1f, float.NaN, 128)]
    [InlineData(1f, 1f, 8f, 0)]
    [InlineData(1f, 1f, 8f, 256)]
    public void BadSettingsAreRefusedByName(float scale, float quality, float spread, int threshold)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            ZoneDistanceMap.FromPicture(new Pixmap<Color32>(4, 4), scale, quality, spread, threshold));
        Assert.Contains(error.ParamName!, new[] { "scale", "quality", "spread", "threshold" });
    }
}
