// A sprite: a rectangle of a texture (pixels, lower-left origin), a pivot in pixels from
// that rectangle's lower-left corner, and a scale (pixels per world unit). Drawn, its pivot
// sits at the renderer's transform origin and one world unit covers PixelsPerUnit pixels.
using System;
using System.Numerics;

namespace Engine;

public sealed class Sprite : EngineObject, ICloneHook
{
    private Texture2D texture = null!;
    private Rect rect;
    private Vector2 pivot;
    private float pixelsPerUnit = 100f;
    private Vector4 border;

    private Sprite() { }

    /// <summary>A sprite of <paramref name="rect"/> (pixels) of a texture; <paramref name="pivot"/> is normalised over the rectangle (0.5, 0.5 its centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (!texture) throw new ArgumentException("A sprite needs a live texture.", nameof(texture));
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be a positive number.");
        if (!(rect.Width > 0f) || !(rect.Height > 0f) || rect.XMin < 0f || rect.YMin < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect,
                $"The sprite rectangle must be non-empty and inside texture '{texture.Name}' of {texture.Width}x{texture.Height}.");
        return new Sprite
        {
            Name = texture.Name,
            texture = texture,
            rect = rect,
            pivot = new Vector2(pivot.X * rect.Width, pivot.Y * rect.Height),
            pixelsPerUnit = pixelsPerUnit,
        };
    }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), pivot, pixelsPerUnit);

    public Texture2D Texture => texture;

    /// <summary>The sprite's pixels within its texture.</summary>
    public Rect Rect => rect;

    public Rect TextureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 Pivot => pivot;

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 NormalizedPivot => new(pivot.X / rect.Width, pivot.Y / rect.Height);

    public float PixelsPerUnit => pixelsPerUnit;

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top (zero: not sliced).</summary>
    public Vector4 Border
    {
        get => border;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f || value.W < 0f || value.X + value.Z > rect.Width || value.Y + value.W > rect.Height)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Borders of sprite '{Name}' must be non-negative and fit its {rect.Width}x{rect.Height} pixels.");
            border = value;
        }
    }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size => new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);

    /// <summary>The sprite's rectangle in its own space (world units, pivot at the origin): lower-left and upper-right.</summary>
    public (Vector2 Min, Vector2 Max) LocalExtent =>
        (new Vector2(-pivot.X / pixelsPerUnit, -pivot.Y / pixelsPerUnit),
         new Vector2((rect.Width - pivot.X) / pixelsPerUnit, (rect.Height - pivot.Y) / pixelsPerUnit));

    /// <summary>The sprite's box in its own space (world units, pivot at the origin, no depth).</summary>
    public Bounds Bounds
    {
        get
        {
            var (min, max) = LocalExtent;
            return new Bounds(new Vector3((min + max) * 0.5f, 0f), new Vector3(max - min, 0f));
        }
    }

    /// <summary>The sprite's mesh in its own space (world units, pivot at the origin): its rectangle's corners
    /// lower-left, upper-left, upper-right, lower-right, as drawn. A new array each call.</summary>
    public Vector2[] Vertices
    {
        get
        {
            var (min, max) = LocalExtent;
            return new[] { min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y) };
        }
    }

    /// <summary>Three indices into Vertices per triangle, in drawing order.</summary>
    public ushort[] Triangles => new ushort[] { 0, 1, 2, 0, 2, 3 };

    /// <summary>Texture coordinates (0..1 over the texture) of each vertex.</summary>
    public Vector2[] UV
    {
        get
        {
            float w = texture.Width, h = texture.Height;
            float u0 = rect.XMin / w, u1 = rect.XMax / w, v0 = rect.YMin / h, v1 = rect.YMax / h;
            return new[] { new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0) };
        }
    }

    void ICloneHook.AfterClone(EngineObject copy)
    {
        var s = (Sprite)copy;
        s.texture = texture;
        s.rect = rect;
        s.pivot = pivot;
        s.pixelsPerUnit = pixelsPerUnit;
        s.border = border;
    }
}
