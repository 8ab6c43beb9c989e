// The headless graphics device: textures are kept in memory, clears and draws are checked,
// counted and recorded for the frame (tests read the records), nothing is rasterised.
// It is strict where a GPU would fail quietly: drawing outside a frame, or with a texture
// that was destroyed or never made, throws.
using System;
using System.Collections.Generic;

namespace Engine;

public sealed class NullGraphicsDevice : IGraphicsDevice
{
    /// <summary>One quad drawn; <see cref="Sequence"/> orders it among the frame's clears and draws.</summary>
    public readonly record struct DrawRecord(int Sequence, TextureHandle Texture, Rect Source, ScreenQuad Corners, Color Tint);

    public readonly record struct ClearRecord(int Sequence, Rect Viewport, bool ClearColor, Color Color, bool ClearDepth);

    /// <summary>A texture as the device holds it.</summary>
    public sealed class StoredTexture
    {
        internal StoredTexture(int width, int height, Color32[] pixels, FilterMode filter, TextureWrapMode wrap)
        {
            Width = width; Height = height; Pixels = pixels; Filter = filter; Wrap = wrap;
        }

        public int Width { get; internal set; }
        public int Height { get; internal set; }
        public Color32[] Pixels { get; internal set; }
        public FilterMode Filter { get; internal set; }
        public TextureWrapMode Wrap { get; internal set; }
        public int Uploads { get; internal set; } = 1;
    }

    private readonly Dictionary<int, StoredTexture> textures = new();
    private readonly List<DrawRecord> draws = new();
    private readonly List<ClearRecord> clears = new();
    private int nextTexture = 1;
    private int sequence;
    private int screenWidth, screenHeight;

    public NullGraphicsDevice(int screenWidth = 1280, int screenHeight = 720) => SetScreenSize(screenWidth, screenHeight);

    public int ScreenWidth => screenWidth;

    public int ScreenHeight => screenHeight;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} pixels is not possible.");
        screenWidth = width;
        screenHeight = height;
    }

    public bool InFrame { get; private set; }

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Quads drawn over the device's life.</summary>
    public long TotalDraws { get; private set; }

    /// <summary>The draws of the frame in progress, or of the last one once it ended.</summary>
    public IReadOnlyList<DrawRecord> Draws => draws;

    public IReadOnlyList<ClearRecord> Clears => clears;

    public int TextureCount => textures.Count;

    /// <summary>The device's copy of a texture, or null when it does not exist (never made or destroyed).</summary>
    public StoredTexture? GetTexture(TextureHandle texture) => textures.TryGetValue(texture.Id, out var t) ? t : null;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        CheckPixels(width, height, pixels);
        var handle = new TextureHandle(nextTexture++);
        textures[handle.Id] = new StoredTexture(width, height, pixels.ToArray(), filter, wrap);
        return handle;
    }

    public void UpdateTexture(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        var t = Find(texture, "update");
        CheckPixels(width, height, pixels);
        t.Width = width;
        t.Height = height;
        t.Pixels = pixels.ToArray();
        t.Filter = filter;
        t.Wrap = wrap;
        t.Uploads++;
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!textures.Remove(texture.Id))
            throw new InvalidOperationException($"Texture {texture.Id} does not exist on this device (destroyed twice?).");
    }

    public void BeginFrame()
    {
        if (InFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        InFrame = true;
        FrameCount++;
        draws.Clear();
        clears.Clear();
        sequence = 0;
    }

    public void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth)
    {
        CheckInFrame("Clear");
        clears.Add(new ClearRecord(sequence++, viewport, clearColor, color, clearDepth));
    }

    public void DrawQuad(TextureHandle texture, Rect source, in ScreenQuad corners, Color tint)
    {
        CheckInFrame("DrawQuad");
        Find(texture, "draw");
        draws.Add(new DrawRecord(sequence++, texture, source, corners, tint));
        TotalDraws++;
    }

    public void EndFrame()
    {
        CheckInFrame("EndFrame");
        InFrame = false;
    }

    /// <summary>Always fails: nothing is rasterised without a window, so there is no picture to read.</summary>
    public byte[] ReadScreenPixels() =>
        throw new NotSupportedException("The headless graphics device draws no pixels; screenshots need a window.");

    private StoredTexture Find(TextureHandle texture, string what)
    {
        if (!textures.TryGetValue(texture.Id, out var t))
            throw new InvalidOperationException($"Cannot {what} texture {texture.Id}: it does not exist on this device.");
        return t;
    }

    private void CheckInFrame(string call)
    {
        if (!InFrame) throw new InvalidOperationException($"{call} outside BeginFrame/EndFrame.");
    }

    private static void CheckPixels(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is not possible.");
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels given for a {width}x{height} texture.", nameof(pixels));
    }
}
