// Pictures to pixels and back, on SkiaSharp: decoding PNG (and the other formats Skia
// reads), rasterising SVG through Svg.Skia, encoding PNG. Skia's rows run top-down; ours
// run bottom-up, so every path in or out flips. Pixels are straight (not premultiplied)
// alpha, as textures keep them.
using System;
using System.IO;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Engine;

internal readonly record struct DecodedImage(int Width, int Height, Color32[] Pixels);

internal static class ImageCodec
{
    /// <summary>Decodes an encoded image; null when the bytes are not a readable image.</summary>
    public static DecodedImage? Decode(byte[] data)
    {
        if (data.Length == 0) return null;
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null) return null;
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > Texture2D.MaxSize || h > Texture2D.MaxSize) return null;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var topDown = new Color32[w * h];
        SKCodecResult result;
        unsafe
        {
            fixed (Color32* p = topDown) result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result != SKCodecResult.Success) return null;
        FlipRowsInPlace(topDown, w, h);
        return new DecodedImage(w, h, topDown);
    }

    /// <summary>The pixel size an encoded image declares, without decoding it; false when the bytes are not a readable image.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length == 0) return false;
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null) return false;
        (width, height) = (codec.Info.Width, codec.Info.Height);
        return true;
    }

    /// <summary>Rasterises an SVG file at <paramref name="scale"/> times its own size (see <see cref="OpenSvg"/>).</summary>
    public static DecodedImage RasterizeSvg(string path, float scale, int maxSide) => OpenSvg(path, scale, maxSide).Rasterize();

    /// <summary>Reads an SVG file (through <see cref="SafeSvgReader"/>) into a drawing that rasterises at
    /// <paramref name="scale"/> times the picture's own size (its width and height, else its view box); a raster larger than
    /// <paramref name="maxSide"/> either way is refused here, so every error of the file shows before any pixel is made.</summary>
    public static SvgPicture OpenSvg(string path, float scale, int maxSide)
    {
        SvgDocument document;
        try
        {
            document = SafeSvgReader.Open(path, path);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException and not InvalidDataException)
        {
            throw new InvalidDataException($"{path}: not a readable SVG picture: {e.Message}", e);
        }
        // The library gives nothing for XML whose root is not an <svg> of the SVG namespace.
        if (document is null) throw new InvalidDataException($"{path}: not an SVG picture (its root is not an <svg> element of the SVG namespace).");
        // Without a view box, a size in percent means "as large as the page": a picture has no page.
        if (document.ViewBox.Equals(SvgViewBox.Empty)
            && (document.Width.Type == SvgUnitType.Percentage || document.Height.Type == SvgUnitType.Percentage))
            throw new InvalidDataException($"{path}: the SVG picture has no size (give it width and height or a viewBox).");

        using var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        SKPicture? picture;
        try
        {
            picture = svg.FromSvgDocument(document);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"{path}: not a readable SVG picture: {e.Message}", e);
        }
        if (picture is null) throw new InvalidDataException($"{path}: not a readable SVG picture.");
        var size = picture.CullRect;
        // In doubles: a huge size or scale must be refused, not wrap around in an int.
        double wd = Math.Ceiling(size.Width * (double)scale - 1e-3), hd = Math.Ceiling(size.Height * (double)scale - 1e-3);
        if (!(wd > 0) || !(hd > 0))
            throw new InvalidDataException($"{path}: the SVG picture has no size (give it width and height or a viewBox).");
        if (wd > maxSide || hd > maxSide)
            throw new InvalidDataException(
                $"{path}: {wd:0}x{hd:0} pixels at raster scale {scale.ToString(System.Globalization.CultureInfo.InvariantCulture)} is larger than {maxSide} pixels a side; make the picture or its rasterScale smaller.");
        // The library's picture goes with it (and with its document's model); a recording of it is Skia's alone.
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(size).DrawPicture(picture);
        return new SvgPicture(path, recorder.EndRecording(), size, scale, (int)wd, (int)hd);
    }

    /// <summary>A PNG of RGBA32 pixels given with row 0 at the bottom.</summary>
    public static byte[] EncodePng(ReadOnlySpan<Color32> bottomUp, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image of {width}x{height} pixels is not possible.");
        if (bottomUp.Length != width * height)
            throw new ArgumentException($"{bottomUp.Length} pixels given for a {width}x{height} image.", nameof(bottomUp));
        var topDown = FlipRows(bottomUp, width, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, MemoryMarshal.AsBytes(topDown.AsSpan()), width * 4)
            ?? throw new InvalidOperationException("Could not wrap the pixels for PNG encoding.");
        using var png = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("PNG encoding failed.");
        return png.ToArray();
    }

    /// <summary>Reverses the row order (top-down to bottom-up and back) into a new array.</summary>
    public static Color32[] FlipRows(ReadOnlySpan<Color32> source, int width, int height)
    {
        var result = new Color32[width * height];
        for (int row = 0; row < height; row++)
            source.Slice(row * width, width).CopyTo(result.AsSpan((height - 1 - row) * width, width));
        return result;
    }

    /// <summary>Reverses the row order where the pixels are: a picture is decoded into one buffer, not two.</summary>
    public static void FlipRowsInPlace(Span<Color32> pixels, int width, int height)
    {
        Span<Color32> row = width <= 1024 ? stackalloc Color32[width] : new Color32[width];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.Slice(top * width, width);
            var b = pixels.Slice(bottom * width, width);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }

    internal static void Unpremultiply(Color32[] pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            if (c.A == 255) continue;
            if (c.A == 0) { pixels[i] = default; continue; }
            int a = c.A, half = a / 2;
            pixels[i] = new Color32(
                (byte)Math.Min(255, (c.R * 255 + half) / a),
                (byte)Math.Min(255, (c.G * 255 + half) / a),
                (byte)Math.Min(255, (c.B * 255 + half) / a),
                c.A);
        }
    }
}

/// <summary>An SVG picture read and checked, kept as Skia's recording of its drawing (a few kilobytes, where its pixels
/// are four bytes each): it gives its pixels when they are wanted, as often as they are wanted, always the same ones.</summary>
internal sealed class SvgPicture
{
    private readonly string path;
    private readonly SKPicture picture;
    private readonly SKRect size;
    private readonly float scale;

    private static int lastId;

    internal SvgPicture(string path, SKPicture picture, SKRect size, float scale, int width, int height)
    {
        Id = System.Threading.Interlocked.Increment(ref lastId);
        this.path = path;
        this.picture = picture;
        this.size = size;
        this.scale = scale;
        Width = width;
        Height = height;
    }

    /// <summary>A number unique to this reading of the file.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, straight alpha, row 0 at the bottom.</summary>
    public DecodedImage Rasterize()
    {
        int w = Width, h = Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new Color32[w * h];
        unsafe
        {
            fixed (Color32* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, w * 4)
                    ?? throw new InvalidOperationException($"{path}: could not make a {w}x{h} drawing surface.");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.Translate(-size.Left, -size.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        ImageCodec.Unpremultiply(pixels);
        ImageCodec.FlipRowsInPlace(pixels, w, h);
        return new DecodedImage(w, h, pixels);
    }
}
