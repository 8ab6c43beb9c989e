// Draws a sprite as one quad: the sprite's rectangle around its pivot, PixelsPerUnit pixels
// to a unit, through the object's transform, multiplied by Color. FlipX/FlipY mirror the
// picture around the pivot.
using System;
using System.Numerics;

namespace Engine;

public class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Tint: the sprite's pixels are multiplied by it.</summary>
    public Color Color { get => color; set => color = value; }

    public bool FlipX { get => flipX; set => flipX = value; }

    public bool FlipY { get => flipY; set => flipY = value; }

    /// <summary>The drawn quad's world box; an empty box at the object's position when there is no sprite.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (!TryGetQuad(out var q)) return new Bounds(Transform.Position, Vector3.Zero);
            var min = Vector3.Min(Vector3.Min(q.BottomLeft, q.TopLeft), Vector3.Min(q.TopRight, q.BottomRight));
            var max = Vector3.Max(Vector3.Max(q.BottomLeft, q.TopLeft), Vector3.Max(q.TopRight, q.BottomRight));
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal override bool TryGetQuad(out WorldQuad quad)
    {
        quad = default;
        var s = sprite;
        if (!s.IsAlive() || !s!.Texture.IsAlive()) return false;
        var (min, max) = s.LocalExtent;
        if (flipX) (min.X, max.X) = (-min.X, -max.X);
        if (flipY) (min.Y, max.Y) = (-min.Y, -max.Y);
        var m = Transform.LocalToWorldMatrix;
        quad.Texture = s.Texture;
        quad.Source = s.Rect;
        quad.Tint = color;
        quad.BottomLeft = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        quad.TopLeft = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        quad.TopRight = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        quad.BottomRight = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        return true;
    }
}
