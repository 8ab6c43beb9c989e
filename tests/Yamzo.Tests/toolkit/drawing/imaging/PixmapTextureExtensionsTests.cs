/*
 * Checks how Color32 rasters are packed into raw texture bytes, read back, and moved to and from
 * engine textures. Most encoding tests share TwoPixels, whose bytes are compared with hand-worked
 * hex strings and then decoded again to show what each layout loses. The remaining tests cover
 * buffer lengths, offsets, refused formats and the row order of textures, the last of which needs
 * a running engine host.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Tests;

public class PixmapTextureExtensionsTests
{
    /// <summary>
    /// The channels differ within each pixel, so a swapped order shows. The packed 16-bit formats
    /// store the low byte first: in RGB565 the first pixel becomes 24, 3 and 2, or 0xC062, written
    /// as 62 C0.
    /// </summary>
    private static Pixmap<Color32> TwoPixels() =>
        new(new[] { new Color32(200, 16, 17, 255), new Color32(8, 9, 128, 34) }, 2, 1);

    // Worked by hand from the layouts: 4-bit c div 17, 5-bit c·31 div 255, 6-bit c·63 div 255.
    [Theory]
    [InlineData(TexturePixelFormat.RGBA32, "C81011FF08098022")]
    [InlineData(TexturePixelFormat.ARGB32, "FFC8101122080980")]
    [InlineData(TexturePixelFormat.BGRA32, "1110C8FF80090822")]
    [InlineData(TexturePixelFormat.RGB24, "C81011080980")]
    [InlineData(TexturePixelFormat.Alpha8, "FF22")]
    [InlineData(TexturePixelFormat.RGBA4444, "1FB07200")]
    [InlineData(TexturePixelFormat.ARGB4444, "01FB0720")]
    [InlineData(TexturePixelFormat.RGB565, "62C04F00")]
    public void EncodingsMatchTheGoldenBytes(TexturePixelFormat format, string golden) =>
        Assert.Equal(golden, Convert.ToHexString(TwoPixels().ToBytes(format)));

    /// <summary>
    /// Decoding also cuts fractions: 200 becomes 4-bit code 11 and returns as 11 * 17 = 187, or
    /// 5-bit code 24 and returns as 24 * 255 / 31 = 197. Formats without alpha read back as 255,
    /// and Alpha8 reads back with black colour.
    /// </summary>
    [Theory]
    [InlineData(TexturePixelFormat.RGBA32, 200, 16, 17, 255, 8, 9, 128, 34)]
    [InlineData(TexturePixelFormat.ARGB32, 200, 16, 17, 255, 8, 9, 128, 34)]
    [InlineData(TexturePixelFormat.BGRA32, 200, 16, 17, 255, 8, 9, 128, 34)]
    [InlineData(TexturePixelFormat.RGB24, 200, 16, 17, 255, 8, 9, 128, 255)]
    [InlineData(TexturePixelFormat.Alpha8, 0, 0, 0, 255, 0, 0, 0, 34)]
    [InlineData(TexturePixelFormat.RGBA4444, 187, 0, 17, 255, 0, 0, 119, 34)]
    [InlineData(TexturePixelFormat.ARGB4444, 187, 0, 17, 255, 0, 0, 119, 34)]
    [InlineData(TexturePixelFormat.RGB565, 197, 12, 16, 255, 0, 8, 123, 255)]
    public void RoundTripsKeepWhatTheLayoutHolds(TexturePixelFormat format, int r0, int g0, int b0, int a0, int r1, int g1, int b1, int a1)
    {
        var back = new Pixmap<Color32>(2, 1);
        back.FromBytes(TwoPixels().ToBytes(format), format);
        Assert.Equal(new[] { new Color32((byte)r0, (byte)g0, (byte)b0, (byte)a0), new Color32((byte)r1, (byte)g1, (byte)b1, (byte)a1) }, back.Pixels);
    }

    [Fact]
    public void OfTheFiveBitCodesOnlyTheEndsSurviveADecodeAndEncode()
    {
        var survivors = Enumerable.Range(0, 32).Where(code =>
        {
            var p = new Pixmap<Color32>(1, 1);
            // The low five bits are one channel and the other bits are zero, so the first byte
            // alone holds the code under test.
            p.FromBytes(new[] { (byte)code, (byte)0 }, TexturePixelFormat.RGB565);
            return p.ToBytes(TexturePixelFormat.RGB565)[0] == code;
        });
        // Both directions round down, so a code survives only where code * 255 / 31 is whole. Code
        // 1 decodes to 8, and 8 * 31 / 255 is below 1, so it returns as 0.
        Assert.Equal(new[] { 0, 31 }, survivors);
        var green = new Pixmap<Color32>(1, 1);
        // Green has 63 steps and shares the factor 3 with 255, so multiples of 21 are exact: 21
        // gives 85 and returns, while 20 gives 80 and drops to 19.
        foreach (var (code, back) in new[] { (1, 0), (21, 21), (20, 19) })
        {
            green.FromBytes(BitConverter.GetBytes((ushort)(code << 5)), TexturePixelFormat.RGB565);
            Assert.Equal(back, (BitConverter.ToUInt16(green.ToBytes(TexturePixelFormat.RGB565)) >> 5) & 63);
        }
    }

    /// <summary>
    /// The raster has 6 pixels, so the lengths are 6 times 4, 3, 2 or 1 bytes.
    /// </summary>
    [Theory]
    [InlineData(TexturePixelFormat.RGBA32, 24)]
    [InlineData(TexturePixelFormat.RGB24, 18)]
    [InlineData(TexturePixelFormat.RGB565, 12)]
    [InlineData(TexturePixelFormat.ARGB4444, 12)]
    [InlineData(TexturePixelFormat.Alpha8, 6)]
    public void ANewBufferHoldsExactlyThePixels(TexturePixelFormat format, int length) =>
        Assert.Equal(length, new Pixmap<Color32>(3, 2).ToBytes(format).Length);

    [Fact]
    public void AnOffsetLeavesTheBytesBeforeItAndTheCountIgnoresExtraSlots()
    {
        var data = Enumerable.Repeat((byte)0xEE, 16).ToArray();
        // The array has five slots but the raster is 2 x 1. Only two pixels, 8 bytes, are written,
        // which exactly fills the buffer after the offset; the 0xEE marks show that nothing before
        // it was touched.
        var p = new Pixmap<Color32>(new Color32[5], 2, 1);
        p.Pixels[0] = new Color32(1, 2, 3, 4);
        p.ToBytes(data, 8, TexturePixelFormat.RGBA32);
        Assert.Equal("EEEEEEEEEEEEEEEE0102030400000000", Convert.ToHexString(data));
    }

    [Fact]
    public void UnsupportedFormatsAndShortBuffersFailWithoutWriting()
    {
        var p = TwoPixels();
        var error = Assert.Throws<ArgumentException>(() => p.ToBytes(TexturePixelFormat.R8));
        Assert.StartsWith("Pixmap<Color32>.ToBytes(): R8 not supported", error.Message);
        var data = new byte[4];
        error = Assert.Throws<ArgumentException>(() => p.FromBytes(data, TexturePixelFormat.R8));
        Assert.StartsWith("Pixmap<Color32>.FromBytes(): R8 not supported", error.Message);

        var shortBuffer = new byte[7];
        // RGBA32 needs 8 bytes here and refuses the short buffer before the first write.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.ToBytes(shortBuffer, TexturePixelFormat.RGBA32));
        Assert.All(shortBuffer, b => Assert.Equal(0, b));
        var pixelShort = new byte[5];
        // RGB24 writes as it goes, so the first pixel's three bytes are already in the buffer when
        // the second runs out of room.
        Assert.Throws<IndexOutOfRangeException>(() => p.ToBytes(pixelShort, TexturePixelFormat.RGB24));
        Assert.Equal("C81011", Convert.ToHexString(pixelShort, 0, 3));
    }

    [Fact]
    public void TexturesTakeTheRasterBottomRowFirstAndGiveItBack()
    {
        using var host = new EngineTestHost();
        var p = new Pixmap<Color32>(new[] { new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8), new Color32(9, 10, 11, 12), new Color32(13, 14, 15, 16) }, 2, 2);
        var texture = p.ToTexture();
        Assert.Equal((TexturePixelFormat.RGBA32, FilterMode.Point, TextureWrapMode.Clamp), (texture.Format, texture.FilterMode, texture.WrapMode));
        // Row 0 of the raster is row 0 of the texture, which is its bottom row, so no flip happens
        // in either direction.
        Assert.Equal(new Color32(5, 6, 7, 8), texture.GetPixel32(1, 0));
        Assert.Equal(p.Pixels, ((Pixmap<Color32>)texture).Pixels);

        var floats = new Pixmap<Color>(2, 2, new Color(1f, 0f, 0f, 1f));
        // This overload writes into an existing texture, here one made from a Color32 raster, so
        // the float colours must arrive as bytes.
        floats.ToTexture(texture, true);
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
        Assert.True(texture.IsReadable);
        Assert.Throws<InvalidCastException>(() => p.ToTexture(new RenderTexture(2, 2)));
    }
}
