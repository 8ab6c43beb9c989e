// What rendering needs from a GPU: textures made from RGBA32 pixels, shader programs from
// GLSL 330 source, render targets, a frame of viewport clears and triangle lists, and pixels
// read back. Every position is in pixels of the current target from its lower-left corner,
// and every pixel array has row 0 at the bottom; a backend whose native origin is elsewhere
// flips inside itself. Vertices arrive already placed (the render pass transforms them on the
// CPU so that renderers with different world matrices share one batch); the device only has
// to keep one GPU batch going while consecutive draws carry the same DrawState.Batch number.
using System;
using System.Numerics;

namespace Engine;

/// <summary>A texture living on a graphics device; 0 is no texture.</summary>
public readonly record struct TextureHandle(int Id)
{
    public bool IsValid => Id != 0;

    public static TextureHandle None => default;
}

/// <summary>A compiled shader program on a device; 0 is none.</summary>
public readonly record struct ShaderHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>An offscreen target on a device (0 is the screen) and the texture it draws into.</summary>
public readonly record struct RenderTargetHandle(int Id, TextureHandle Texture)
{
    public bool IsValid => Id != 0;

    public static RenderTargetHandle Screen => default;
}

/// <summary>The four corners of a quad on screen, each paired with the same corner of the source rectangle.</summary>
public readonly record struct ScreenQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight);

/// <summary>One vertex as a device gets it: target pixels (z = distance along the view), texture coordinates, a second
/// coordinate pair for shader data (text styles), colour, and the clip-space w of its projection (the distance along
/// the view for a perspective camera, 1 for flat drawing), so that a device interpolates perspective-correctly.</summary>
public struct DrawVertex
{
    public Vector3 Position;
    public Vector2 UV;
    public Vector2 UV2;
    public Color Color;
    /// <summary>Clip-space w; zero or less (a vertex made without the constructor) counts as 1.</summary>
    public float W;

    public DrawVertex(Vector3 position, Vector2 uv, Color color, Vector2 uv2 = default, float w = 1f)
    {
        Position = position; UV = uv; UV2 = uv2; Color = color; W = w;
    }
}

/// <summary>Per-pixel depth for a draw: off (the default), or the clip range of the perspective camera it is seen
/// through. A device maps a vertex's w to depth affinely in 1/w (0 at Near, 1 at Far), which interpolates exactly across
/// the screen.</summary>
public readonly record struct DepthRange(float Near, float Far)
{
    public static DepthRange Off => default;

    /// <summary>Whether the draw tests against and writes the target's depth buffer.</summary>
    public bool Enabled => Near > 0f && Far > Near;
}

/// <summary>How a draw is shaded. Draws in a row with the same Batch number share shader, texture, blend and values,
/// so a device applies the state once and keeps appending.</summary>
public readonly ref struct DrawState
{
    public DrawState(int batch, ShaderHandle shader, TextureHandle texture, BlendMode blend, ReadOnlySpan<ShaderValue> values, DepthRange depth = default)
    {
        Batch = batch; Shader = shader; Texture = texture; Blend = blend; Values = values; Depth = depth;
    }

    public int Batch { get; }
    public ShaderHandle Shader { get; }
    /// <summary>The main texture (sampler "texture0").</summary>
    public TextureHandle Texture { get; }
    public BlendMode Blend { get; }
    /// <summary>Uniform values by name; textures among them go to further texture units.</summary>
    public ReadOnlySpan<ShaderValue> Values { get; }
    /// <summary>Depth test and write for opaque geometry seen in perspective; off for flat and transparent drawing.</summary>
    public DepthRange Depth { get; }
}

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

    /// <summary>Compiles and links a program from full GLSL 330 stages; throws ShaderCompileException with the driver's log.</summary>
    ShaderHandle CreateShader(string name, string vertexSource, string fragmentSource);

    void DestroyShader(ShaderHandle shader);

    /// <summary>A target of that size with a colour texture (RGBA8) and a depth buffer.</summary>
    RenderTargetHandle CreateRenderTarget(int width, int height, FilterMode filter, TextureWrapMode wrap);

    void DestroyRenderTarget(RenderTargetHandle target);

    /// <summary>Where clears and draws go from now on (RenderTargetHandle.Screen for the back buffer); pending draws are sent first.</summary>
    void SetRenderTarget(RenderTargetHandle target);

    /// <summary>Width and height of the current target.</summary>
    (int Width, int Height) TargetSize { get; }

    /// <summary>Starts the frame's drawing (the window's frame is already open); the target is the screen.</summary>
    void BeginFrame();

    /// <summary>Clears colour and/or depth inside <paramref name="viewport"/> (whole pixels) of the current target.</summary>
    void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth);

    /// <summary>Draws triangles (three indices each into <paramref name="vertices"/>) with the given state.</summary>
    void DrawTriangles(in DrawState state, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Finishes the frame's drawing: everything drawn is in the back buffer (not yet shown).</summary>
    void EndFrame();

    /// <summary>The back buffer as RGBA32, ScreenWidth * ScreenHeight * 4 bytes, row 0 at the bottom.</summary>
    byte[] ReadScreenPixels();

    /// <summary>A block of a target's pixels as RGBA32, row 0 at the bottom.</summary>
    byte[] ReadTargetPixels(RenderTargetHandle target, int x, int y, int width, int height);
}

/// <summary>A graphics device that can keep clears and draws inside one rectangle of the current target, so that a
/// frame which changed in one place is drawn again only there.</summary>
public interface IClippedDrawing
{
    /// <summary>Limits what follows to <paramref name="area"/> (whole pixels from the target's lower left), or lifts the
    /// limit (null). Clears keep to their own viewport inside it.</summary>
    void SetClip(RectInt? area);
}
