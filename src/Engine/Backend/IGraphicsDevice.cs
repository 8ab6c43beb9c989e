// What rendering needs from a GPU: textures made from RGBA32 pixels, a frame of viewport
// clears and textured quads, and the back buffer read for screenshots. Every position is
// in screen pixels from the lower-left corner and every pixel array has row 0 at the
// bottom; a backend whose native origin is elsewhere flips inside itself.
using System;
using System.Numerics;

namespace Engine;

/// <summary>A texture living on a graphics device; 0 is no texture.</summary>
public readonly record struct TextureHandle(int Id)
{
    public bool IsValid => Id != 0;

    public static TextureHandle None => default;
}

/// <summary>The four corners of a quad on screen, each paired with the same corner of the source rectangle.</summary>
public readonly record struct ScreenQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight);

public interface IGraphicsDevice
{
    /// <summary>The drawable size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Uploads <paramref name="pixels"/> (width * height, row 0 at the bottom) as a new texture.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap);

    /// <summary>Replaces a texture's pixels and sampling; the size may change.</summary>
    void UpdateTexture(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap);

    void DestroyTexture(TextureHandle texture);

    /// <summary>Starts the frame's drawing (the window's frame is already open).</summary>
    void BeginFrame();

    /// <summary>Clears colour and/or depth inside <paramref name="viewport"/> (whole pixels).</summary>
    void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth);

    /// <summary>Draws the <paramref name="source"/> rectangle of a texture (pixels) onto <paramref name="corners"/>, multiplied by <paramref name="tint"/>.</summary>
    void DrawQuad(TextureHandle texture, Rect source, in ScreenQuad corners, Color tint);

    /// <summary>Finishes the frame's drawing: everything drawn is in the back buffer (not yet shown).</summary>
    void EndFrame();

    /// <summary>The back buffer as RGBA32, ScreenWidth * ScreenHeight * 4 bytes, row 0 at the bottom.</summary>
    byte[] ReadScreenPixels();
}
