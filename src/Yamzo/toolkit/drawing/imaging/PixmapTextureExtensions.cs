// The bridge between colour rasters and 2D textures, and the codec between Pixmap<Color32> and
// raw bytes in eight texture layouts: RGBA32 (moved as one block, being the in-memory layout),
// ARGB32, BGRA32, RGB24, Alpha8 and the 16-bit RGBA4444, ARGB4444 and RGB565 (little-endian
// words). Pixels go in slot order, so row 0 comes first and, in a texture, is the bottom row.
// Narrowing truncates (c div 17, c·31 div 255, c·63 div 255); widening is c4·17, c5·255 div 31,
// c6·255 div 63; missing alpha reads 255 and missing colour 0. A buffer or pixel array too short
// fails out of range: the block copy before it copies anything, the per-pixel codecs at the
// first slot that does not fit.
using System;
using System.Runtime.InteropServices;
using Engine;
using Tiko.ToolKit.LegacyDrawing;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

/// <summary>
/// Moves pixels between rasters, 2D textures and byte buffers. The ToTexture overloads either fill
/// a given texture or make one through NewTexture and then fill it, ending in a set of the pixels
/// followed by Apply. ToBytes and FromBytes take the pixel array and count from the raster and pick
/// one codec by format; the codecs keep no state and can also be called directly on arrays. Each To
/// codec returns the buffer it wrote, and its From partner reads the same byte order back. The
/// 16-bit codecs share the small To and From helpers for narrowing and widening channels.
/// </summary>
public static class PixmapTextureExtensions
{
    /// <summary>
    /// With mipmap false, the lower levels of a texture that has them are not remade and may no
    /// longer match the top one.
    /// </summary>
    public static Texture ToTexture(this Pixmap<Color> pixmap, Texture texture) => pixmap.ToTexture(texture, false);

    /// <summary>Writes the pixels into the 2D texture's top level and applies it (lower levels remade with mipmap); it stays readable.</summary>
    public static Texture ToTexture(this Pixmap<Color> pixmap, Texture texture, bool mipmap)
    {
        // Another kind of texture fails at this cast, before any pixel is written.
        var texture2D = (Texture2D)texture;
        texture2D.SetPixels(pixmap.Pixels);
        // Apply has to follow the setting of the pixels, because it is what puts them into effect.
        texture2D.Apply(mipmap, false);
        return texture2D;
    }

    /// <summary>A new RGBA32 texture of the raster's size (point filtering, clamped), owned by the caller.</summary>
    public static Texture2D ToTexture(this Pixmap<Color> pixmap, bool mipmap = false)
    {
        // The same flag goes to both calls: here it gives the texture its lower levels, and in the
        // next call it fills them.
        var texture = NewTexture(pixmap.Width, pixmap.Height, mipmap);
        pixmap.ToTexture(texture, mipmap);
        return texture;
    }

    public static Texture ToTexture(this Pixmap<Color32> pixmap, Texture texture) => pixmap.ToTexture(texture, false);

    public static Texture ToTexture(this Pixmap<Color32> pixmap, Texture texture, bool mipmap)
    {
        var texture2D = (Texture2D)texture;
        texture2D.SetPixels32(pixmap.Pixels);
        texture2D.Apply(mipmap, false);
        return texture2D;
    }

    public static Texture2D ToTexture(this Pixmap<Color32> pixmap, bool mipmap = false)
    {
        var texture = NewTexture(pixmap.Width, pixmap.Height, mipmap);
        pixmap.ToTexture(texture, mipmap);
        return texture;
    }

    private static Texture2D NewTexture(int width, int height, bool mipmap)
    {
        var texture = new Texture2D(width, height, TexturePixelFormat.RGBA32, mipmap)
        {
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        RuntimeAssets.MarkGC(texture);
        return texture;
    }

    /// <summary>Bytes one pixel takes in a supported layout; 0 for any other format.</summary>
    public static int BytesPerPixel(TexturePixelFormat format) => format switch
    {
        TexturePixelFormat.RGBA32 or TexturePixelFormat.ARGB32 or TexturePixelFormat.BGRA32 => 4,
        TexturePixelFormat.RGB24 => 3,
        TexturePixelFormat.Alpha8 => 1,
        TexturePixelFormat.RGBA4444 or TexturePixelFormat.ARGB4444 or TexturePixelFormat.RGB565 => 2,
        _ => 0,
    };

    public static byte[] ToBytes(this Pixmap<Color32> pixmap, TexturePixelFormat format) => pixmap.ToBytes(null, 0, format);

    /// <summary>
    /// A null buffer is allowed and leads to a new one; use the returned array, which is the given
    /// one when there was one.
    /// </summary>
    public static byte[] ToBytes(this Pixmap<Color32> pixmap, byte[]? data, TexturePixelFormat format) => pixmap.ToBytes(data, 0, format);

    /// <summary>Encodes width × height pixels into data from offset on (a new buffer of exactly that size when data is null).</summary>
    public static byte[] ToBytes(this Pixmap<Color32> pixmap, byte[]? data = null, int offset = 0, TexturePixelFormat format = TexturePixelFormat.RGBA32)
    {
        var pixels = pixmap.Pixels;
        // The count is that of the raster, not the length of the array, so surplus array elements
        // are not encoded.
        int count = pixmap.Count;
        // An unsupported format throws here, while BytesPerPixel answers 0 for it, so callers can
        // ask that first.
        return format switch
        {
            TexturePixelFormat.RGBA32 => ToRGBA32(pixels, count, data, offset),
            TexturePixelFormat.ARGB32 => ToARGB32(pixels, count, data, offset),
            TexturePixelFormat.BGRA32 => ToBGRA32(pixels, count, data, offset),
            TexturePixelFormat.RGB24 => ToRGB24(pixels, count, data, offset),
            TexturePixelFormat.Alpha8 => ToAlpha8(pixels, count, data, offset),
            TexturePixelFormat.RGBA4444 => ToRGBA4444(pixels, count, data, offset),
            TexturePixelFormat.ARGB4444 => ToARGB4444(pixels, count, data, offset),
            TexturePixelFormat.RGB565 => ToRGB565(pixels, count, data, offset),
            _ => throw new ArgumentException("Pixmap<Color32>.ToBytes(): " + format + " not supported", nameof(format)),
        };
    }

    public static void FromBytes(this Pixmap<Color32> pixmap, byte[] data, TexturePixelFormat format) => pixmap.FromBytes(data, 0, format);

    /// <summary>Decodes width × height pixels from data at offset into the raster's own array.</summary>
    public static void FromBytes(this Pixmap<Color32> pixmap, byte[] data, int offset = 0, TexturePixelFormat format = TexturePixelFormat.RGBA32)
    {
        // The data carries no size: the raster must already have the right width and height.
        // Channels the layout lacks are overwritten as well, not kept from the old pixels.
        var pixels = pixmap.Pixels;
        int count = pixmap.Count;
        switch (format)
        {
            case TexturePixelFormat.RGBA32: FromRGBA32(pixels, count, data, offset); break;
            case TexturePixelFormat.ARGB32: FromARGB32(pixels, count, data, offset); break;
            case TexturePixelFormat.BGRA32: FromBGRA32(pixels, count, data, offset); break;
            case TexturePixelFormat.RGB24: FromRGB24(pixels, count, data, offset); break;
            case TexturePixelFormat.Alpha8: FromAlpha8(pixels, count, data, offset); break;
            case TexturePixelFormat.RGBA4444: FromRGBA4444(pixels, count, data, offset); break;
            case TexturePixelFormat.ARGB4444: FromARGB4444(pixels, count, data, offset); break;
            case TexturePixelFormat.RGB565: FromRGB565(pixels, count, data, offset); break;
            default: throw new ArgumentException("Pixmap<Color32>.FromBytes(): " + format + " not supported", nameof(format));
        }
    }

    /// <summary>
    /// 255 / 17 is exactly 15, so the result fits four bits. 254 already drops to 14.
    /// </summary>
    private static byte To4(byte c) => (byte)(c / 17);
    /// <summary>
    /// The product is an int, so it does not overflow a byte. 255 gives 31, and 128 gives 3968 /
    /// 255 = 15.
    /// </summary>
    private static int To5(byte c) => c * 31 / 255;
    /// <summary>
    /// 255 gives 63, and 128 gives 8064 / 255 = 31.
    /// </summary>
    private static int To6(byte c) => c * 63 / 255;
    /// <summary>
    /// Expects 0..15, which spreads evenly over 0..255; To4 gives back the same four bits.
    /// </summary>
    private static byte From4(int c4) => (byte)(c4 * 17);
    /// <summary>
    /// Expects 0..31, and 31 returns to 255. In between the division truncates: 15 gives 3825 / 31
    /// = 123.
    /// </summary>
    private static byte From5(int c5) => (byte)(c5 * 255 / 31);
    private static byte From6(int c6) => (byte)(c6 * 255 / 63);

    /// <summary>
    /// A new buffer has exactly count · size bytes, 20 for 10 pixels of 2 bytes, with no room
    /// before the data. A non-zero offset therefore belongs with a buffer of the caller's own.
    /// </summary>
    private static byte[] Buffer(byte[]? data, int count, int size) => data ?? new byte[count * size];

    public static byte[] ToRGBA32(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 4);
        // The pixels are viewed as bytes without conversion, so the byte order is the field order
        // of Color32 in memory.
        MemoryMarshal.AsBytes(pixels.AsSpan(0, count)).CopyTo(data.AsSpan(offset, count * 4));
        return data;
    }

    public static void FromRGBA32(Color32[] pixels, int count, byte[] data, int offset) =>
        data.AsSpan(offset, count * 4).CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan(0, count)));

    /// <summary>
    /// A pixel with R 1, G 2, B 3, A 4 is stored as 4, 1, 2, 3.
    /// </summary>
    public static byte[] ToARGB32(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 4);
        for (int i = 0, o = offset; i < count; i++, o += 4)
        {
            var c = pixels[i];
            data[o] = c.A; data[o + 1] = c.R; data[o + 2] = c.G; data[o + 3] = c.B;
        }
        return data;
    }

    public static void FromARGB32(Color32[] pixels, int count, byte[] data, int offset)
    {
        // The constructor takes red, green, blue, alpha, so the indices undo the stored order,
        // with alpha read from the first byte.
        for (int i = 0, o = offset; i < count; i++, o += 4)
            pixels[i] = new Color32(data[o + 1], data[o + 2], data[o + 3], data[o]);
    }

    /// <summary>
    /// A pixel with R 1, G 2, B 3, A 4 is stored as 3, 2, 1, 4.
    /// </summary>
    public static byte[] ToBGRA32(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 4);
        for (int i = 0, o = offset; i < count; i++, o += 4)
        {
            var c = pixels[i];
            data[o] = c.B; data[o + 1] = c.G; data[o + 2] = c.R; data[o + 3] = c.A;
        }
        return data;
    }

    public static void FromBGRA32(Color32[] pixels, int count, byte[] data, int offset)
    {
        for (int i = 0, o = offset; i < count; i++, o += 4)
            pixels[i] = new Color32(data[o + 2], data[o + 1], data[o], data[o + 3]);
    }

    /// <summary>
    /// Alpha is dropped and rows follow each other without padding: 5 x 2 pixels take 30 bytes.
    /// </summary>
    public static byte[] ToRGB24(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 3);
        for (int i = 0, o = offset; i < count; i++, o += 3)
        {
            var c = pixels[i];
            data[o] = c.R; data[o + 1] = c.G; data[o + 2] = c.B;
        }
        return data;
    }

    public static void FromRGB24(Color32[] pixels, int count, byte[] data, int offset)
    {
        for (int i = 0, o = offset; i < count; i++, o += 3)
            pixels[i] = new Color32(data[o], data[o + 1], data[o + 2], 255);
    }

    public static byte[] ToAlpha8(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 1);
        for (int i = 0; i < count; i++) data[offset + i] = pixels[i].A;
        return data;
    }

    public static void FromAlpha8(Color32[] pixels, int count, byte[] data, int offset)
    {
        for (int i = 0; i < count; i++) pixels[i] = new Color32(0, 0, 0, data[offset + i]);
    }

    public static byte[] ToRGBA4444(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 2);
        for (int i = 0, o = offset; i < count; i++, o += 2)
        {
            var c = pixels[i];
            // The word reads R, G, B, A from its highest four bits down, low byte first. R 255, G
            // 136, B 0, A 255 narrow to 15, 8, 0, 15, the word 0xF80F, stored as 0x0F, 0xF8. Each
            // part is at most 15, so the sum cannot carry into the upper half.
            data[o] = (byte)(To4(c.B) * 16 + To4(c.A));
            data[o + 1] = (byte)(To4(c.R) * 16 + To4(c.G));
        }
        return data;
    }

    public static void FromRGBA4444(Color32[] pixels, int count, byte[] data, int offset)
    {
        for (int i = 0, o = offset; i < count; i++, o += 2)
        {
            int low = data[o], high = data[o + 1];
            pixels[i] = new Color32(From4(high >> 4), From4(high & 15), From4(low >> 4), From4(low & 15));
        }
    }

    public static byte[] ToARGB4444(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 2);
        for (int i = 0, o = offset; i < count; i++, o += 2)
        {
            var c = pixels[i];
            // Here the word reads A, R, G, B from the top, so the same colour becomes 0xFF80,
            // stored as 0x80, 0xFF.
            data[o] = (byte)(To4(c.G) * 16 + To4(c.B));
            data[o + 1] = (byte)(To4(c.A) * 16 + To4(c.R));
        }
        return data;
    }

    public static void FromARGB4444(Color32[] pixels, int count, byte[] data, int offset)
    {
        for (int i = 0, o = offset; i < count; i++, o += 2)
        {
            int low = data[o], high = data[o + 1];
            pixels[i] = new Color32(From4(high & 15), From4(low >> 4), From4(low & 15), From4(high >> 4));
        }
    }

    public static byte[] ToRGB565(Color32[] pixels, int count, byte[]? data, int offset)
    {
        data = Buffer(data, count, 2);
        for (int i = 0, o = offset; i < count; i++, o += 2)
        {
            var c = pixels[i];
            // The factors 2048 and 32 shift red by 11 bits and green by 5. R 255, G 128, B 0 give
            // 31·2048 + 31·32 = 64480, or 0xFBE0, stored as 0xE0, 0xFB. The largest word is 65535,
            // so two bytes hold it.
            int word = To5(c.R) * 2048 + To6(c.G) * 32 + To5(c.B);
            data[o] = (byte)word;
            data[o + 1] = (byte)(word >> 8);
        }
        return data;
    }

    public static void FromRGB565(Color32[] pixels, int count, byte[] data, int offset)
    {
        for (int i = 0, o = offset; i < count; i++, o += 2)
        {
            int word = data[o] | (data[o + 1] << 8);
            // Red needs no mask, since a word of two bytes leaves at most 31 after the shift.
            // 0xFBE0 comes back as 255, 125, 0.
            pixels[i] = new Color32(From5(word >> 11), From6((word >> 5) & 63), From5(word & 31), 255);
        }
    }
}
