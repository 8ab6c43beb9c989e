// A texture: pixels kept in memory with row 0 at the bottom, and
// a copy on the graphics device made when it is first drawn. Pixel edits reach the device
// after Apply(); the upload itself happens when the texture is next drawn, so a texture
// edited many times in a frame is sent once. A texture on an older device (after an engine
// reset or a device swap) is sent again to the current one.
// Reads outside the texture follow WrapMode; writes outside it are errors.
// Apply(_, makeNoLongerReadable: true) ends the texture's script access: it still draws (the
// engine keeps its pixels to send to a new device), but reading or writing pixels is an error.
// A texture made from a content picture holds no pixels before its first draw and drops them again once
// they are on the device; its picture gives them again when code reads or writes them, it is cloned
// or it goes to another device: a picture's pixels would otherwise sit in managed memory beside the
// driver's copy (or, not drawn yet, in place of it) for nothing. Code that reads them once keeps them
// from then on (hit tests and outlines read often); a texture written by code keeps its own pixels,
// as there is no file to read them from.
// Formats: pixels are held as RGBA32 but every write is cut to what the format keeps
// (RGBA4444 keeps 4 bits a channel, Alpha8 only alpha and reads white, RGB24 drops alpha...),
// so reads give what a texture of that format would give; raw data is in the format's layout
// (16-bit formats little-endian, RGBA4444 red in the top nibble). The one-channel formats (Alpha8,
// R8: font atlases, masks) hold their one byte a texel instead, and widen it only for a read or an
// upload: an atlas kept for the glyphs still to come would otherwise hold four.
using System;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
    MirrorOnce,
}

public enum TextureFormat
{
    Alpha8 = 1,
    ARGB4444 = 2,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGB565 = 7,
    R8 = 63,
    RGBA4444 = 13,
    BGRA32 = 14,
}

public sealed class Texture2D : Texture, ICloneHook
{
    /// <summary>The largest width or height a texture may have.</summary>
    public const int MaxSize = 16384;

    // Null while only the device or the source holds them (see PixelsFrom), and in a one-channel format.
    private Color32[]? pixels;
    // A one-channel format's texels (alpha of Alpha8, red of R8); null in the other formats.
    private byte[]? texels;
    // Where dropped pixels come back from; null for a texture made or changed by code.
    private Func<DecodedImage>? source;
    // Code read the pixels: they stay in memory from then on.
    private bool pixelsWanted;
    private int width, height;
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    private IGraphicsDevice? device;
    private TextureHandle handle;
    private bool uploadPending = true;

    private TextureFormat format = TextureFormat.RGBA32;

    /// <summary>A texture of transparent black pixels (as the format reads them).</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        CheckSize(width, height);
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format), format, "Not a texture format this engine keeps.");
        this.width = width;
        this.height = height;
        this.format = format;
        MipChain = mipChain;
        if (IsOneChannel(format))
        {
            // Both read as transparent black cut to the format: alpha 0 (Alpha8), red 0 (R8).
            texels = new byte[width * height];
            return;
        }
        pixels = new Color32[width * height];
        if (format != TextureFormat.RGBA32 && format != TextureFormat.ARGB32 && format != TextureFormat.BGRA32 && format != TextureFormat.ARGB4444 && format != TextureFormat.RGBA4444)
            for (int i = 0; i < pixels.Length; i++) pixels[i] = Cut(default);
    }

    private static bool IsOneChannel(TextureFormat format) => format is TextureFormat.Alpha8 or TextureFormat.R8;

    // A texel as a colour, and a colour as the texel the format keeps of it.
    private Color32 At(int i) => texels is { } t ? Widen(t[i]) : pixels![i];

    private void Put(int i, Color32 c)
    {
        if (texels is { } t) t[i] = format == TextureFormat.Alpha8 ? c.A : c.R;
        else pixels![i] = Cut(c);
    }

    private Color32 Widen(byte v) => format == TextureFormat.Alpha8 ? new Color32(255, 255, 255, v) : new Color32(v, 0, 0, 255);

    // A one-channel texture's texels as the colours a device is sent (a new array: the texture keeps its bytes).
    private Color32[] Widened()
    {
        var t = texels!;
        var result = new Color32[t.Length];
        for (int i = 0; i < t.Length; i++) result[i] = Widen(t[i]);
        return result;
    }

    public TextureFormat Format => format;

    /// <summary>Asked for mip levels (drawn with trilinear filtering on the device when set).</summary>
    public bool MipChain { get; }

    /// <summary>Bytes one pixel takes in the raw data.</summary>
    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 or TextureFormat.R8 => 1,
        TextureFormat.ARGB4444 or TextureFormat.RGBA4444 or TextureFormat.RGB565 => 2,
        TextureFormat.RGB24 => 3,
        _ => 4,
    };

    // What a four-channel format keeps of a colour (the one-channel ones keep a byte: Put).
    private Color32 Cut(Color32 c)
    {
        switch (format)
        {
            case TextureFormat.RGB24: return new Color32(c.R, c.G, c.B, 255);
            case TextureFormat.RGB565: return new Color32(Bits(c.R, 5), Bits(c.G, 6), Bits(c.B, 5), 255);
            case TextureFormat.ARGB4444:
            case TextureFormat.RGBA4444: return new Color32(Bits(c.R, 4), Bits(c.G, 4), Bits(c.B, 4), Bits(c.A, 4));
            default: return c;
        }
    }

    // A byte kept to n bits, read back to the full 0..255 range.
    private static byte Bits(byte v, int n)
    {
        int max = (1 << n) - 1;
        int q = (v * max + 127) / 255;
        return (byte)((q * 255 + max / 2) / max);
    }

    private static int Quant(byte v, int n) => (v * ((1 << n) - 1) + 127) / 255;

    private static byte Expand(int q, int n)
    {
        int max = (1 << n) - 1;
        return (byte)((q * 255 + max / 2) / max);
    }

    // For Instantiate; AfterClone fills it in.
    private Texture2D()
    {
        pixels = Array.Empty<Color32>();
    }

    public override int Width => width;

    public override int Height => height;

    private bool readable = true;

    /// <summary>Pixels may be read and written; false after Apply(_, true).</summary>
    public bool IsReadable => readable;

    private void CheckReadable(string what)
    {
        if (!readable)
            throw new InvalidOperationException($"Texture '{Name}' is not readable: {what} is not possible after Apply(makeNoLongerReadable: true).");
    }

    public override FilterMode FilterMode
    {
        get => filterMode;
        set { if (filterMode != value) { filterMode = value; uploadPending = true; } }
    }

    private protected override void SamplingChanged() => uploadPending = true;

    public override TextureWrapMode WrapMode
    {
        get => wrapMode;
        set { if (wrapMode != value) { wrapMode = value; uploadPending = true; } }
    }

    /// <summary>The pixel at (x, y), row 0 at the bottom; outside the texture the wrap mode decides which pixel.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        CheckReadable("GetPixel");
        ForRead();
        return At(Wrap(y, height) * width + Wrap(x, width));
    }

    public void SetPixel(int x, int y, Color color)
    {
        CheckReadable("SetPixel");
        CheckInside(x, y, 1, 1);
        ForWrite();
        Put(y * width + x, color);
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, width, height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckReadable("GetPixels");
        CheckInside(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        ForRead();
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = At((y + row) * width + x + col);
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, width, height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckReadable("SetPixels");
        ArgumentNullException.ThrowIfNull(colors);
        CheckInside(x, y, blockWidth, blockHeight);
        if (colors.Length != blockWidth * blockHeight)
            throw new ArgumentException($"{colors.Length} colours given for a block of {blockWidth}x{blockHeight}.", nameof(colors));
        ForWrite();
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                Put((y + row) * width + x + col, colors[row * blockWidth + col]);
    }

    public Color32[] GetPixels32()
    {
        CheckReadable("GetPixels32");
        ForRead();
        return texels is not null ? Widened() : (Color32[])pixels!.Clone();
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckReadable("SetPixels32");
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
            throw new ArgumentException($"{colors.Length} colours given for a {width}x{height} texture.", nameof(colors));
        ForWrite();
        for (int i = 0; i < colors.Length; i++) Put(i, colors[i]);
    }

    /// <summary>The pixels in the format's own layout, row 0 at the bottom.</summary>
    public byte[] GetRawTextureData()
    {
        CheckReadable("GetRawTextureData");
        ForRead();
        if (texels is not null) return (byte[])texels.Clone();
        var pixels = this.pixels!;
        if (format == TextureFormat.RGBA32) return MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        int bpp = BytesPerPixel(format);
        var data = new byte[pixels.Length * bpp];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            int o = i * bpp;
            switch (format)
            {
                case TextureFormat.RGB24: data[o] = c.R; data[o + 1] = c.G; data[o + 2] = c.B; break;
                case TextureFormat.ARGB32: data[o] = c.A; data[o + 1] = c.R; data[o + 2] = c.G; data[o + 3] = c.B; break;
                case TextureFormat.BGRA32: data[o] = c.B; data[o + 1] = c.G; data[o + 2] = c.R; data[o + 3] = c.A; break;
                case TextureFormat.RGB565: Put16(data, o, (Quant(c.R, 5) << 11) | (Quant(c.G, 6) << 5) | Quant(c.B, 5)); break;
                case TextureFormat.RGBA4444: Put16(data, o, (Quant(c.R, 4) << 12) | (Quant(c.G, 4) << 8) | (Quant(c.B, 4) << 4) | Quant(c.A, 4)); break;
                case TextureFormat.ARGB4444: Put16(data, o, (Quant(c.A, 4) << 12) | (Quant(c.R, 4) << 8) | (Quant(c.G, 4) << 4) | Quant(c.B, 4)); break;
            }
        }
        return data;
    }

    public void LoadRawTextureData(byte[] data)
    {
        CheckReadable("LoadRawTextureData");
        ArgumentNullException.ThrowIfNull(data);
        int bpp = BytesPerPixel(format);
        if (data.Length != width * height * bpp)
            throw new ArgumentException($"{data.Length} bytes given for a {width}x{height} {format} texture ({width * height * bpp} needed).", nameof(data));
        ForWrite();
        if (texels is not null)
        {
            data.AsSpan().CopyTo(texels);
            return;
        }
        var pixels = this.pixels!;
        if (format == TextureFormat.RGBA32)
        {
            data.AsSpan().CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
            return;
        }
        for (int i = 0; i < pixels.Length; i++)
        {
            int o = i * bpp;
            int v = bpp == 2 ? data[o] | (data[o + 1] << 8) : 0;
            pixels[i] = format switch
            {
                TextureFormat.RGB24 => new Color32(data[o], data[o + 1], data[o + 2], 255),
                TextureFormat.ARGB32 => new Color32(data[o + 1], data[o + 2], data[o + 3], data[o]),
                TextureFormat.BGRA32 => new Color32(data[o + 2], data[o + 1], data[o], data[o + 3]),
                TextureFormat.RGB565 => new Color32(Expand(v >> 11, 5), Expand((v >> 5) & 63, 6), Expand(v & 31, 5), 255),
                TextureFormat.RGBA4444 => new Color32(Expand(v >> 12, 4), Expand((v >> 8) & 15, 4), Expand((v >> 4) & 15, 4), Expand(v & 15, 4)),
                _ => new Color32(Expand((v >> 8) & 15, 4), Expand((v >> 4) & 15, 4), Expand(v & 15, 4), Expand(v >> 12, 4)),
            };
        }
    }

    private static void Put16(byte[] data, int o, int v)
    {
        data[o] = (byte)v;
        data[o + 1] = (byte)(v >> 8);
    }

    /// <summary>Filtered colour at UV (0..1 across the texture), between the four nearest texel centres.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        CheckReadable("GetPixelBilinear");
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        Color top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>Copies a block of RenderTexture.Active (or the screen) into this texture at (destX, destY); row 0 at the bottom both ways.</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        CheckReadable("ReadPixels");
        int x = (int)MathF.Round(source.X), y = (int)MathF.Round(source.Y);
        int w = (int)MathF.Round(source.Width), h = (int)MathF.Round(source.Height);
        CheckInside(destX, destY, w, h);
        var device = Graphics.Device;
        var active = RenderTexture.Active;
        byte[] rgba;
        if (active is not null)
        {
            rgba = device.ReadTargetPixels(active.PrepareTarget(device), x, y, w, h);
        }
        else
        {
            var screen = device.ReadScreenPixels();
            int sw = device.ScreenWidth, sh = device.ScreenHeight;
            if (x < 0 || y < 0 || x + w > sw || y + h > sh)
                throw new ArgumentOutOfRangeException(nameof(source), source, $"The block is outside the {sw}x{sh} screen.");
            rgba = new byte[w * h * 4];
            for (int row = 0; row < h; row++)
                Array.Copy(screen, ((y + row) * sw + x) * 4, rgba, row * w * 4, w * 4);
        }
        var read = MemoryMarshal.Cast<byte, Color32>(rgba);
        ForWrite();
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                Put((destY + row) * width + destX + col, read[row * w + col]);
    }

    /// <summary>Marks the pixels for upload; they reach the device when the texture is next drawn.</summary>
    public void Apply() => Apply(true, false);

    /// <summary>Marks the pixels for upload (mip levels, when the texture has them, are remade from them on the device);
    /// with <paramref name="makeNoLongerReadable"/> the pixels can no longer be read or written from code.</summary>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable = false)
    {
        CheckReadable("Apply");
        uploadPending = true;
        if (makeNoLongerReadable) readable = false;
    }

    /// <summary>Replaces size and pixels with a decoded PNG (or JPEG...) image; false, and nothing changed, when the data is no image.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var image = ImageCodec.Decode(data);
        if (image is null) return false;
        // New pixels from outside: the texture is readable again.
        readable = true;
        Replace(image.Value.Width, image.Value.Height, image.Value.Pixels);
        return true;
    }

    /// <summary>Swaps in new pixels of any size (decoders, resizes); marks them for upload.</summary>
    internal void Replace(int newWidth, int newHeight, Color32[] newPixels)
    {
        CheckSize(newWidth, newHeight);
        if (newPixels.Length != newWidth * newHeight)
            throw new ArgumentException($"{newPixels.Length} pixels given for a {newWidth}x{newHeight} texture.", nameof(newPixels));
        width = newWidth;
        height = newHeight;
        pixels = newPixels;
        texels = null;
        source = null;
        pixelsWanted = false;
        format = TextureFormat.RGBA32;
        uploadPending = true;
    }

    /// <summary>Makes this a texture of <paramref name="width"/> by <paramref name="height"/> pixels that holds none until
    /// they are wanted: <paramref name="source"/> gives them (the same size, or it throws) when the texture is first drawn,
    /// code asks for them, it is cloned or it goes to another device, and they are let go again once on the device. For
    /// textures made from a file that does not change; a write from code ends it.</summary>
    internal void PixelsFrom(int width, int height, Func<DecodedImage> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckSize(width, height);
        ReleaseDeviceCopy();
        this.width = width;
        this.height = height;
        this.source = source;
        pixels = null;
        texels = null;
        pixelsWanted = false;
        format = TextureFormat.RGBA32;
        readable = true;
        uploadPending = true;
    }

    /// <summary>Whether the pixels are in managed memory now (not only on the device).</summary>
    internal bool HoldsPixels => pixels is not null || texels is not null;

    /// <summary>The bytes the pixels take in managed memory now (0 while only the device or the source has them).</summary>
    internal long HeldPixelBytes => texels?.LongLength ?? 4L * (pixels?.LongLength ?? 0);

    /// <summary>One-channel textures to write their bytes straight (a font's glyphs): a block of texels, rows from the bottom.</summary>
    internal void SetTexels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<byte> values)
    {
        CheckReadable("SetTexels");
        if (texels is null) throw new InvalidOperationException($"Texture '{Name}' is {format}, not a one-channel format.");
        CheckInside(x, y, blockWidth, blockHeight);
        if (values.Length != blockWidth * blockHeight)
            throw new ArgumentException($"{values.Length} texels given for a block of {blockWidth}x{blockHeight}.", nameof(values));
        for (int row = 0; row < blockHeight; row++)
            values.Slice(row * blockWidth, blockWidth).CopyTo(texels.AsSpan((y + row) * width + x, blockWidth));
    }

    // The pixels for code that reads them: they stay from now on.
    private void ForRead()
    {
        pixelsWanted = true;
        if (pixels is null && texels is null) Restore();
    }

    // The pixels for code that changes them: the file no longer says what they are.
    private void ForWrite()
    {
        if (pixels is null && texels is null) Restore();
        source = null;
    }

    private Color32[] Restore()
    {
        var from = source ?? throw new InvalidOperationException($"Texture '{Name}' has neither pixels nor a file to read them from.");
        DecodedImage image;
        try { image = from(); }
        catch (Exception e) when (e is System.IO.IOException or System.IO.InvalidDataException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"Texture '{Name}': its pixels are only on the graphics device and its picture cannot be read again: {e.Message}", e);
        }
        if (image.Width != width || image.Height != height || image.Pixels.Length != width * height)
            throw new InvalidOperationException(
                $"Texture '{Name}': its picture now gives {image.Width}x{image.Height} pixels, not the {width}x{height} it was loaded with.");
        pixels = image.Pixels;
        return pixels;
    }

    /// <summary>Direct access for engine code that only reads (drawing, physics outlines).</summary>
    internal ReadOnlySpan<Color32> PixelSpan
    {
        get
        {
            ForRead();
            return texels is not null ? Widened() : pixels!;
        }
    }

    // What a device is sent: the pixels, from the source when only it has them.
    private Color32[] Upload() => texels is not null ? Widened() : pixels ?? Restore();

    /// <summary>The device copy, made or refreshed as needed.</summary>
    internal override TextureHandle Prepare(IGraphicsDevice target)
    {
        if (IsRemoved) throw new InvalidOperationException($"Texture '{Name}' was destroyed.");
        LastDrawnFrame = Time.FrameCount;
        LastDrawnFor = DrawingFor;
        if (device != target || !handle.IsValid)
        {
            var px = Upload();
            ReleaseDeviceCopy();
            handle = target.CreateTexture(width, height, px, filterMode, wrapMode);
            device = target;
            SendAniso(target, handle);
            SentFor = DrawingFor;
            if (SentFor is not null) SceneTextureRelease.Sent(this);
        }
        else if (uploadPending)
        {
            target.UpdateTexture(handle, width, height, Upload(), filterMode, wrapMode);
            SendAniso(target, handle);
        }
        else return handle;
        uploadPending = false;
        if (source is not null && !pixelsWanted) pixels = null;
        return handle;
    }

    /// <summary>The handle on the device it was last sent to (None before the first draw).</summary>
    internal TextureHandle DeviceHandle => handle;

    /// <summary>The scene of the renderer being drawn now (null outside the pass's renderers).</summary>
    internal static Scene? DrawingFor;

    /// <summary>The scene whose renderer first drew the device copy (null: none, or drawn outside a renderer).</summary>
    internal Scene? SentFor { get; set; }

    internal int LastDrawnFrame { get; private set; }
    internal Scene? LastDrawnFor { get; private set; }

    /// <summary>Has a copy on the current device.</summary>
    internal bool OnDevice => handle.IsValid && device is not null && device == Graphics.DeviceOrNull;

    /// <summary>Drops the device copy, and the pixels when its file gives them again: the next draw sends it anew.</summary>
    internal void LetGoOfDevice()
    {
        ReleaseDeviceCopy();
        SentFor = null;
        if (source is not null && !pixelsWanted) pixels = null;
        uploadPending = true;
    }

    private void ReleaseDeviceCopy()
    {
        // Only the device that made the handle knows it, and only while it is current:
        // an older device (torn down with its window or replaced by a reset) is left alone.
        if (handle.IsValid && device is not null && device == Graphics.DeviceOrNull)
            device.DestroyTexture(handle);
        handle = TextureHandle.None;
        device = null;
    }

    internal override void RemoveNow()
    {
        if (IsRemoved) return;
        ReleaseDeviceCopy();
        base.RemoveNow();
    }

    void ICloneHook.AfterClone(EngineObject copy)
    {
        var t = (Texture2D)copy;
        t.width = width;
        t.height = height;
        // A clone of an untouched picture reads the same file when it needs its pixels.
        t.pixels = pixels is null ? null : (Color32[])pixels.Clone();
        t.texels = texels is null ? null : (byte[])texels.Clone();
        t.source = source;
        t.format = format;
        t.filterMode = filterMode;
        t.wrapMode = wrapMode;
        t.readable = readable;
    }

    private int Wrap(int i, int size)
    {
        if ((uint)i < (uint)size) return i;
        switch (wrapMode)
        {
            case TextureWrapMode.Clamp:
                return Math.Clamp(i, 0, size - 1);
            case TextureWrapMode.Mirror:
            {
                int period = size * 2;
                int m = ((i % period) + period) % period;
                return m < size ? m : period - 1 - m;
            }
            case TextureWrapMode.MirrorOnce:
                return Math.Clamp(i < 0 ? -i - 1 : i, 0, size - 1);
            default:
                return ((i % size) + size) % size;
        }
    }

    private void CheckInside(int x, int y, int blockWidth, int blockHeight)
    {
        if (blockWidth < 0 || blockHeight < 0 || x < 0 || y < 0 || x + blockWidth > width || y + blockHeight > height)
            throw new ArgumentOutOfRangeException(nameof(x),
                $"Block at ({x}, {y}) of {blockWidth}x{blockHeight} is outside texture '{Name}' of {width}x{height}.");
    }

    private static void CheckSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > MaxSize || h > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(w), $"A texture of {w}x{h} pixels is not possible (1..{MaxSize} each way).");
    }
}
