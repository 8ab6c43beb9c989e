// A texture: RGBA32 pixels kept in memory (always readable) with row 0 at the bottom, and
// a copy on the graphics device made when it is first drawn. Pixel edits reach the device
// after Apply(); the upload itself happens when the texture is next drawn, so a texture
// edited many times in a frame is sent once. A texture on an older device (after an engine
// reset or a device swap) is sent again to the current one.
// Reads outside the texture follow WrapMode; writes outside it are errors.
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

public sealed class Texture2D : EngineObject, ICloneHook
{
    /// <summary>The largest width or height a texture may have.</summary>
    public const int MaxSize = 16384;

    private Color32[] pixels;
    private int width, height;
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    private IGraphicsDevice? device;
    private TextureHandle handle;
    private bool uploadPending = true;

    /// <summary>A texture of transparent black pixels.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    // For Instantiate; AfterClone fills it in.
    private Texture2D()
    {
        pixels = Array.Empty<Color32>();
    }

    public int Width => width;

    public int Height => height;

    /// <summary>The size of one texel in UV units.</summary>
    public Vector2 TexelSize => new(1f / width, 1f / height);

    public bool IsReadable => true;

    public FilterMode FilterMode
    {
        get => filterMode;
        set { if (filterMode != value) { filterMode = value; uploadPending = true; } }
    }

    public TextureWrapMode WrapMode
    {
        get => wrapMode;
        set { if (wrapMode != value) { wrapMode = value; uploadPending = true; } }
    }

    /// <summary>The pixel at (x, y), row 0 at the bottom; outside the texture the wrap mode decides which pixel.</summary>
    public Color GetPixel(int x, int y) => pixels[Wrap(y, height) * width + Wrap(x, width)];

    public Color32 GetPixel32(int x, int y) => pixels[Wrap(y, height) * width + Wrap(x, width)];

    public void SetPixel(int x, int y, Color color)
    {
        CheckInside(x, y, 1, 1);
        pixels[y * width + x] = color;
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, width, height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckInside(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = pixels[(y + row) * width + x + col];
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, width, height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckInside(x, y, blockWidth, blockHeight);
        if (colors.Length != blockWidth * blockHeight)
            throw new ArgumentException($"{colors.Length} colours given for a block of {blockWidth}x{blockHeight}.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                pixels[(y + row) * width + x + col] = colors[row * blockWidth + col];
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"{colors.Length} colours given for a {width}x{height} texture.", nameof(colors));
        Array.Copy(colors, pixels, pixels.Length);
    }

    /// <summary>The pixels as bytes R, G, B, A, row 0 at the bottom.</summary>
    public byte[] GetRawTextureData() => MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();

    public void LoadRawTextureData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != pixels.Length * 4)
            throw new ArgumentException($"{data.Length} bytes given for a {width}x{height} RGBA32 texture ({pixels.Length * 4} needed).", nameof(data));
        data.AsSpan().CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
    }

    /// <summary>Filtered colour at UV (0..1 across the texture), between the four nearest texel centres.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        Color top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>Marks the pixels for upload; they reach the device when the texture is next drawn.</summary>
    public void Apply() => uploadPending = true;

    /// <summary>Replaces size and pixels with a decoded PNG (or JPEG...) image; false, and nothing changed, when the data is no image.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var image = ImageCodec.Decode(data);
        if (image is null) return false;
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
        uploadPending = true;
    }

    /// <summary>Direct access for engine code that only reads (drawing, physics outlines).</summary>
    internal ReadOnlySpan<Color32> PixelSpan => pixels;

    /// <summary>The device copy, made or refreshed as needed.</summary>
    internal TextureHandle Prepare(IGraphicsDevice target)
    {
        if (IsRemoved) throw new InvalidOperationException($"Texture '{Name}' was destroyed.");
        if (device != target || !handle.IsValid)
        {
            ReleaseDeviceCopy();
            handle = target.CreateTexture(width, height, pixels, filterMode, wrapMode);
            device = target;
        }
        else if (uploadPending)
        {
            target.UpdateTexture(handle, width, height, pixels, filterMode, wrapMode);
        }
        uploadPending = false;
        return handle;
    }

    /// <summary>The handle on the device it was last sent to (None before the first draw).</summary>
    internal TextureHandle DeviceHandle => handle;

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
        t.pixels = (Color32[])pixels.Clone();
        t.filterMode = filterMode;
        t.wrapMode = wrapMode;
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
