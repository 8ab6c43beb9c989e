// The graphics device on Raylib's rlgl batch. The engine speaks lower-left origins; Raylib's
// screen has its origin top-left with y down, so each vertex's y becomes height - y, and
// clears use GL's scissor, whose origin is already lower-left. Texture rows are uploaded
// bottom row first, which is GL's own order, so a texture coordinate v is simply y / height.
// Quads may arrive mirrored (flipped sprites): back-face culling is off while drawing.
using System;
using System.Collections.Generic;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Backend;

public sealed class RaylibGraphicsDevice : IGraphicsDevice
{
    private readonly Dictionary<int, RlTexture> textures = new();
    private int nextTexture = 1;
    private bool inFrame;

    /// <summary>The device draws into the window that is open (Raylib has one GL context).</summary>
    public RaylibGraphicsDevice(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (!window.IsOpen) throw new InvalidOperationException("The window is closed.");
    }

    public int ScreenWidth => Raylib.GetRenderWidth();

    public int ScreenHeight => Raylib.GetRenderHeight();

    public int TextureCount => textures.Count;

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        var texture = Upload(width, height, pixels, filter, wrap);
        var handle = new TextureHandle(nextTexture++);
        textures[handle.Id] = texture;
        return handle;
    }

    public unsafe void UpdateTexture(TextureHandle handle, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        var texture = Find(handle);
        if (texture.Width == width && texture.Height == height && texture.Mipmaps == 1 && filter != FilterMode.Trilinear)
        {
            CheckPixels(width, height, pixels);
            fixed (Color32* p = pixels) Raylib.UpdateTexture(texture, p);
            ApplySampling(ref texture, filter, wrap);
            textures[handle.Id] = texture;
            return;
        }
        Raylib.UnloadTexture(texture);
        textures[handle.Id] = Upload(width, height, pixels, filter, wrap);
    }

    public void DestroyTexture(TextureHandle handle)
    {
        Raylib.UnloadTexture(Find(handle));
        textures.Remove(handle.Id);
    }

    public void BeginFrame()
    {
        if (inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        inFrame = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth)
    {
        if (!clearColor && !clearDepth) return;
        // Clearing is immediate while quads wait in the batch: send them first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
        if (clearColor)
        {
            Color32 c = color;
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // rlgl clears colour and depth together; masking colour leaves a depth-only clear.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    public void DrawQuad(TextureHandle handle, Rect source, in ScreenQuad corners, Color tint)
    {
        var texture = Find(handle);
        float u0 = source.XMin / texture.Width, u1 = source.XMax / texture.Width;
        float v0 = source.YMin / texture.Height, v1 = source.YMax / texture.Height;
        float h = ScreenHeight;
        Color32 c = tint;

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(corners.TopLeft.X, h - corners.TopLeft.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(corners.BottomLeft.X, h - corners.BottomLeft.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(corners.BottomRight.X, h - corners.BottomRight.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(corners.TopRight.X, h - corners.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        inFrame = false;
        // Everything drawn reaches the back buffer now, so a screenshot read before the swap sees it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public unsafe byte[] ReadScreenPixels()
    {
        Rlgl.DrawRenderBatchActive();
        int w = ScreenWidth, h = ScreenHeight;
        // rlgl returns the rows top-down (image order), alpha forced opaque.
        byte* topDown = Rlgl.ReadScreenPixels(w, h);
        if (topDown == null) throw new InvalidOperationException("Reading the screen failed.");
        try
        {
            var result = new byte[w * h * 4];
            int stride = w * 4;
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(topDown + (long)(h - 1 - row) * stride, stride).CopyTo(result.AsSpan(row * stride, stride));
            return result;
        }
        finally
        {
            Raylib.MemFree(topDown);
        }
    }

    private static unsafe RlTexture Upload(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        CheckPixels(width, height, pixels);
        RlTexture texture;
        fixed (Color32* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Copies the pixels to the GPU; the image memory stays ours.
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) throw new InvalidOperationException($"The GPU refused a {width}x{height} texture.");
        if (filter == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref texture);
        ApplySampling(ref texture, filter, wrap);
        return texture;
    }

    private static void ApplySampling(ref RlTexture texture, FilterMode filter, TextureWrapMode wrap)
    {
        Raylib.SetTextureFilter(texture, filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(texture, wrap switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Repeat,
        });
    }

    private RlTexture Find(TextureHandle handle) =>
        textures.TryGetValue(handle.Id, out var t)
            ? t
            : throw new InvalidOperationException($"Texture {handle.Id} does not exist on this device.");

    private static void CheckPixels(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is not possible.");
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels given for a {width}x{height} texture.", nameof(pixels));
    }
}
