/*
 * Tests a canvas brush that turns an image, or a generated round shape when there is none, into a
 * resized and tinted pixmap, a skipmap and a texture. Set compares its image, size and colour with
 * the previous ones and returns whether anything changed, so the tests hold on to the cached
 * objects and check which are kept and which replaced. They also cover ownership: the brush
 * destroys the texture it generated but leaves textures handed to it alone. Tests that create
 * textures or pixmap brushes do so inside an engine test host.
 */
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class CanvasPainterBrushTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    private static Texture2D Solid(int w, int h, Color32 c)
    {
        var texture = new Texture2D(w, h);
        var pixels = new Color32[w * h];
        System.Array.Fill(pixels, c);
        texture.SetPixels32(pixels);
        return texture;
    }

    [Fact]
    public void TheSameImageSizeAndColourChangeNothing()
    {
        using var host = new EngineTestHost();
        var brush = new CanvasPainterBrush(Solid(8, 8, White), 6f, White);
        var (texture, pixmap, skipmap) = (brush.CachedTexture, brush.CachedPixmap, brush.CachedSkipmap);

        // Passing back the brush's own texture makes all three inputs equal to the stored ones, so
        // Set returns false and the cached objects must be the same instances.
        Assert.False(brush.Set(brush.BrushTexture, 6f, White));
        Assert.Same(texture, brush.CachedTexture);
        Assert.Same(pixmap, brush.CachedPixmap);
        Assert.Same(skipmap, brush.CachedSkipmap);
    }

    [Fact]
    public void AColourChangeRetintsWithoutResampling()
    {
        using var host = new EngineTestHost();
        var brush = new CanvasPainterBrush(new Pixmap<Color32>(4, 4, new Color32(200, 100, 50, 255)), 4f, White);
        var (texture, resized, pixmap, skipmap) = (brush.CachedTexture, brush.Resized, brush.CachedPixmap, brush.CachedSkipmap);

        Assert.True(brush.Set(brush.BrushPixmap, 4f, new Color32(128, 255, 0, 100)));

        Assert.Same(texture, brush.CachedTexture);
        // Resized holds the pixels before tinting, which is why a new colour can start from it
        // again without another resampling.
        Assert.Same(resized, brush.Resized);
        Assert.NotSame(pixmap, brush.CachedPixmap);
        Assert.NotSame(skipmap, brush.CachedSkipmap);
        // ⌊p × c / 255⌋ per channel.
        Assert.Equal(new Color32(100, 100, 0, 100), brush.CachedPixmap![2, 2]);
        Assert.True(texture.IsAlive());
    }

    /// <summary>
    /// The size sets the longer side and the other side follows: 64 on a 32 x 16 image doubles it
    /// to 64 x 32. Zero, negative and NaN sizes fall back to the image's own longer side, 32.
    /// </summary>
    [Theory]
    [InlineData(0f, 32f, 32f, 16f)]
    [InlineData(64f, 64f, 64f, 32f)]
    [InlineData(float.NaN, 32f, 32f, 16f)]
    [InlineData(-5f, 32f, 32f, 16f)]
    public void ATextureBrushKeepsItsProportions(float size, float brushSize, float width, float height)
    {
        using var host = new EngineTestHost();
        var brush = new CanvasPainterBrush(Solid(32, 16, White), size, White);
        Assert.Equal((brushSize, width, height), (brush.BrushSize, brush.Width, brush.Height));
        Assert.Equal(((int)width, (int)height), (brush.CachedPixmap!.Width, brush.CachedPixmap.Height));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4, while a whole odd size such
    /// as 3 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(3f, 3)]
    public void ASquareImageIsResampledToTheSizeRoundedHalfToEven(float size, int pixels)
    {
        using var host = new EngineTestHost();
        var brush = new CanvasPainterBrush(new Pixmap<Color32>(8, 8, White), size, White);
        Assert.Equal((pixels, pixels), (brush.CachedPixmap!.Width, brush.CachedPixmap.Height));
    }

    [Fact]
    public void WithoutAnImageTheBrushIsTheRoundBrushAndOwnsItsTexture()
    {
        using var host = new EngineTestHost();
        var brush = new CanvasPainterBrush();
        Assert.True(brush.Set((Texture?)null, 10f, new Color32(0, 255, 0, 255)));
        var round = PixmapPainter.CircleBrush(10f);

        Assert.Equal((10, 10), (brush.CachedPixmap!.Width, brush.CachedPixmap.Height));
        // The green tint zeroes red and blue and, with 255 for green and alpha, leaves those two
        // channels of the round brush unchanged.
        for (int i = 0; i < round.Count; i++)
            Assert.Equal(new Color32(0, round.Pixels[i].G, 0, round.Pixels[i].A), brush.CachedPixmap.Pixels[i]);
        var own = brush.CachedTexture!;
        Assert.Equal((10, 10), (own.Width, own.Height));

        brush.Set((Texture?)null, 12f, White);
        // The step lets a destruction that is put off until the end of the frame take effect
        // before the check.
        host.Step();
        Assert.False(own.IsAlive());
    }

    [Fact]
    public void AGivenTextureIsNeverDestroyedAndAnotherTextureGivesItsPixels()
    {
        using var host = new EngineTestHost();
        var first = Solid(4, 4, new Color32(10, 20, 30, 255));
        var second = Solid(4, 4, new Color32(40, 50, 60, 255));
        var brush = new CanvasPainterBrush(first, 0f, White);

        // Replacing the first texture and then clearing the second covers both ways in which the
        // brush lets go of a given texture.
        brush.Set(second, 0f, White);
        brush.Clear();
        host.Step();

        Assert.True(first.IsAlive() && second.IsAlive());
        Assert.Null(brush.CachedPixmap);
        Assert.Equal((0f, 0f, 0f), (brush.BrushSize, brush.Width, brush.Height));
        // Clear has also forgotten the previous inputs, so setting the same texture again must
        // rebuild the pixmap and not count as unchanged.
        brush.Set(second, 0f, White);
        Assert.Equal(new Color32(40, 50, 60, 255), brush.CachedPixmap![1, 1]);
    }

    [Fact]
    public void AnUnreadableTextureFailsTheSetAndLeavesNothingToStamp()
    {
        using var host = new EngineTestHost();
        var brush = new CanvasPainterBrush(new Pixmap<Color32>(4, 4, White), 4f, White);
        var locked = Solid(8, 8, White);
        // The second argument makes the texture unreadable, so its pixels can no longer be fetched
        // by the brush.
        locked.Apply(false, true);

        Assert.ThrowsAny<System.Exception>(() => brush.Set(locked, 8f, White));
        // The new texture and size are already recorded when the read fails, while the results of
        // the earlier image are gone, so the old brush cannot be stamped under the new settings.
        Assert.Same(locked, brush.BrushTexture);
        Assert.Equal(8f, brush.BrushSize);
        Assert.Null(brush.CachedPixmap);
        Assert.Null(brush.CachedSkipmap);
        Assert.Null(brush.OriginalSize);
    }

    [Fact]
    public void ClearingAnEmptyBrushChangesNothing()
    {
        var brush = new CanvasPainterBrush();
        brush.Clear();
        // No image and size 0 match the state of an empty brush, so no round brush is made; with a
        // size of 10 the same call would build one.
        Assert.False(brush.Set((Texture?)null, 0f, White));
        Assert.Null(brush.CachedTexture);
    }
}
