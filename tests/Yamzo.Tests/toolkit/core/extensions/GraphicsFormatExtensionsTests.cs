/*
 * Checks the extension methods that describe pixel formats and convert between graphics, texture
 * and render texture formats. The theories pin single formats with literal numbers, while the two
 * loops walk whole enums, so a newly added member is tested without a new row. The consistency
 * loop compares one query with another, and the round-trip loop converts out and back. Neither
 * loop says which format is right, so the literal asserts beside them carry that. The queries are
 * pure calls on enum values, and the tests share no state.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public sealed class GraphicsFormatExtensionsTests
{
    /// <summary>
    /// The PVRTC rows need power-of-two sides with or without mipmaps, ETC2 needs them only when
    /// mipmaps are present, and the remaining rows, ASTC among them, are tested without mipmaps and
    /// need none.
    /// </summary>
    [Theory]
    [InlineData(GraphicsFormat.R8G8B8A8_UNorm, true, false)]
    [InlineData(GraphicsFormat.R8G8B8A8_UNorm, false, false)]
    [InlineData(GraphicsFormat.RGBA_PVRTC_4Bpp_UNorm, true, true)]
    [InlineData(GraphicsFormat.RGB_PVRTC_2Bpp_SRGB, false, true)]
    [InlineData(GraphicsFormat.RGB_ETC2_UNorm, true, true)]
    [InlineData(GraphicsFormat.RGB_ETC2_UNorm, false, false)]
    [InlineData(GraphicsFormat.RGBA_ASTC6X6_SRGB, false, false)]
    public void PowerOfTwoRule(GraphicsFormat format, bool mipmaps, bool expected)
        => Assert.Equal(expected, format.IsPowerOfTwo(mipmaps));

    /// <summary>
    /// The square flag is separate from the minimum sides: the 16 by 8 row must still be square,
    /// while the 4 by 4 ETC row need not be.
    /// </summary>
    [Theory]
    [InlineData(GraphicsFormat.RGBA_PVRTC_4Bpp_UNorm, 8, 8, 16, true)]
    [InlineData(GraphicsFormat.RGB_PVRTC_2Bpp_UNorm, 16, 8, 16, true)]
    [InlineData(GraphicsFormat.RGB_ETC_UNorm, 4, 4, 8, false)]
    [InlineData(GraphicsFormat.RGBA_ASTC10X10_UNorm, 10, 10, 16, false)]
    [InlineData(GraphicsFormat.R8G8B8A8_SRGB, 1, 1, 4, false)]
    public void MinimumSizes(GraphicsFormat format, int width, int height, int size, bool square)
    {
        Assert.Equal((width, height, size, square), (format.GetMinWidth(), format.GetMinHeight(), format.GetMinSize(), format.IsSquare()));
    }

    [Fact]
    public void EveryFormatIsConsistent()
    {
        foreach (var f in Enum.GetValues<GraphicsFormat>())
        {
            // A format counts as compressed exactly when its block covers more than one pixel on
            // some axis.
            Assert.Equal(f.IsCompressedFormat(), f.GetBlockWidth() > 1 || f.GetBlockHeight() > 1);
            Assert.Equal(f.GetComponentCount(), f.GetColorComponentCount() + f.GetAlphaComponentCount());
            Assert.Equal(f.HasAlphaChannel(), f.GetAlphaComponentCount() > 0);
            // sRGB and linear partners lead to each other and differ only in the sRGB flag.
            var lin = f.GetLinearFormat();
            var srgb = f.GetSRGBFormat();
            Assert.False(lin.IsSRGBFormat());
            // A linear format without an sRGB partner can pass by returning itself, because
            // nothing here demands that srgb carries the flag.
            Assert.Equal(lin, srgb.GetLinearFormat());
            Assert.Equal(f.GetBlockSize(), lin.GetBlockSize());
            if (f.IsSRGBFormat()) Assert.Equal(f, srgb);
            var alpha = f.ConvertToAlphaFormat();
            // The conversion may hand back the input unchanged, but a different result must have
            // an alpha channel.
            Assert.True(alpha == f || alpha.HasAlphaChannel(), $"{f} -> {alpha}");
            Assert.Equal(f.ToString(), f.GetFormatString());
            // Depth formats are exempt and may report both signs.
            Assert.False(f.IsSignedFormat() && f.IsUnsignedFormat() && !f.IsDepthFormat(), $"{f} is both signed and unsigned");
        }
    }

    [Fact]
    public void TextureFormatsRoundTrip()
    {
        // The round trip works only for formats that map one to one; ARGB32 is left out, so the
        // loop pins nothing about it.
        foreach (var t in Enum.GetValues<TextureFormat>().Where(t => t != TextureFormat.ARGB32))
        {
            // Linear and sRGB variants lead back to the same texture format, so the colour space
            // is lost on the way.
            Assert.Equal(t, t.ToGraphicsFormat(false).ToTextureFormat());
            Assert.Equal(t, t.ToGraphicsFormat(true).ToTextureFormat());
            Assert.False(t.IsCrunchFormat());
        }
        Assert.Equal(GraphicsFormat.R8G8B8A8_SRGB, TextureFormat.RGBA32.ToGraphicsFormat(true));
        Assert.Equal(RenderTextureFormat.ARGB32, TextureFormat.RGBA32.ToRenderTextureFormat());
        Assert.Equal(TextureFormat.RGBA32, RenderTextureFormat.ARGB32.ToTextureFormat());
        Assert.Equal(RenderTextureFormat.Depth, RenderTextureFormat.Depth.ToGraphicsFormat(false).ToRenderTextureFormat());
        Assert.Equal(GraphicsFormat.R8_SRGB, RenderTextureFormat.R8.ToGraphicsFormat(RenderTextureReadWrite.sRGB));
        // Default read-write picks the linear format here, the same as if sRGB had not been asked
        // for.
        Assert.Equal(GraphicsFormat.R8_UNorm, RenderTextureFormat.R8.ToGraphicsFormat(RenderTextureReadWrite.Default));
    }

    [Fact]
    public void FormatsWithoutACounterpartAreRefused()
    {
        // Assert.Throws matches the exact exception type, so the derived
        // ArgumentOutOfRangeException would not satisfy this check.
        var e = Assert.Throws<ArgumentException>(() => GraphicsFormat.RGBA_BC7_UNorm.ToTextureFormat());
        Assert.Contains("RGBA_BC7_UNorm", e.Message);
        Assert.Throws<ArgumentException>(() => TextureFormat.RGB565.ToRenderTextureFormat());
        // The cast yields a value that the enum does not declare, which has to fail rather than
        // answer false.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((GraphicsFormat)9999).IsSRGBFormat());
    }

    /// <summary>
    /// Uncompressed sizes are plain products, 3 * 5 * 4 = 60. Block formats round each side up to
    /// whole blocks: 5 by 5 in DXT1 takes 2 * 2 blocks of 8 bytes, 32. Depth multiplies the result,
    /// so one 16-byte DXT5 block over two slices is also 32.
    /// </summary>
    [Theory]
    [InlineData(GraphicsFormat.R8G8B8A8_UNorm, 3, 5, 1, 60)]
    [InlineData(GraphicsFormat.RGBA_DXT1_UNorm, 5, 5, 1, 32)]
    [InlineData(GraphicsFormat.RGBA_DXT5_SRGB, 4, 4, 2, 32)]
    [InlineData(GraphicsFormat.RGBA_PVRTC_4Bpp_UNorm, 4, 4, 1, 32)]
    [InlineData(GraphicsFormat.R5G6B5_UNormPack16, 1, 1, 1, 2)]
    public void MipmapSizes(GraphicsFormat format, int w, int h, int d, int bytes)
    {
        Assert.Equal(bytes, format.ComputeMipmapSize(w, h, d));
        if (d == 1) Assert.Equal(bytes, format.ComputeMipmapSize(w, h));
    }

    /// <summary>
    /// A colour channel that the format lacks reads as Zero and a lacking alpha reads as One, so R8
    /// stays opaque.
    /// </summary>
    [Theory]
    [InlineData(GraphicsFormat.R8_UNorm, FormatSwizzle.R, FormatSwizzle.Zero, FormatSwizzle.Zero, FormatSwizzle.One)]
    [InlineData(GraphicsFormat.A8_UNorm, FormatSwizzle.Zero, FormatSwizzle.Zero, FormatSwizzle.Zero, FormatSwizzle.A)]
    [InlineData(GraphicsFormat.RGB_ETC2_SRGB, FormatSwizzle.R, FormatSwizzle.G, FormatSwizzle.B, FormatSwizzle.One)]
    public void Swizzles(GraphicsFormat f, FormatSwizzle r, FormatSwizzle g, FormatSwizzle b, FormatSwizzle a)
        => Assert.Equal((r, g, b, a), (f.GetSwizzleR(), f.GetSwizzleG(), f.GetSwizzleB(), f.GetSwizzleA()));
}
