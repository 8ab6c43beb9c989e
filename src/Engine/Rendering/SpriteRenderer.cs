// Draws a sprite as one quad: the sprite's rectangle around its pivot, PixelsPerUnit pixels
// to a unit, through the object's transform, multiplied by Color. FlipX/FlipY mirror the
// picture around the pivot. The sprite's texture stands in for the material's _MainTex, so
// sprites of one texture and material draw in one batch. MaskInteraction clips the sprite by
// the sprite masks of the camera (SpriteMask).
using System;
using System.Numerics;

namespace Engine;

public class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;
    [SerializeField] private SpriteMaskInteraction maskInteraction;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Tint: the sprite's pixels are multiplied by it.</summary>
    public Color Color { get => color; set => color = value; }

    public bool FlipX { get => flipX; set => flipX = value; }

    public bool FlipY { get => flipY; set => flipY = value; }

    internal override SpriteMaskInteraction MaskClipping => maskInteraction;

    /// <summary>Drawn everywhere (None), only where a sprite mask covers the pixel, or only where none does.</summary>
    public SpriteMaskInteraction MaskInteraction
    {
        get => maskInteraction;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a SpriteMaskInteraction: None, VisibleInsideMask or VisibleOutsideMask.");
            maskInteraction = value;
        }
    }

    /// <summary>The drawn quad's world box; an empty box at the object's position when there is no sprite.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (!TryGetCorners(out var bl, out var tl, out var tr, out var br)) return new Bounds(Transform.Position, Vector3.Zero);
            var min = Vector3.Min(Vector3.Min(bl, tl), Vector3.Min(tr, br));
            var max = Vector3.Max(Vector3.Max(bl, tl), Vector3.Max(tr, br));
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal override int DrawCount => sprite.IsAlive() && sprite!.Texture.IsAlive() ? 1 : 0;

    internal override Texture? MainTextureOverride(int index) => sprite?.Texture;

    private bool TryGetCorners(out Vector3 bl, out Vector3 tl, out Vector3 tr, out Vector3 br)
    {
        bl = tl = tr = br = default;
        var s = sprite;
        if (!s.IsAlive() || !s!.Texture.IsAlive()) return false;
        var (min, max) = s.LocalExtent;
        if (flipX) (min.X, max.X) = (-min.X, -max.X);
        if (flipY) (min.Y, max.Y) = (-min.Y, -max.Y);
        var m = Transform.LocalToWorldMatrix;
        bl = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        tl = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        tr = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        br = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        return true;
    }

    internal override void WriteGeometry(int index, GeometrySink sink)
    {
        if (!TryGetCorners(out var bl, out var tl, out var tr, out var br)) return;
        var s = sprite!;
        var r = s.Rect;
        float w = s.Texture.Width, h = s.Texture.Height;
        float u0 = r.XMin / w, u1 = r.XMax / w, v0 = r.YMin / h, v1 = r.YMax / h;
        var c = color;
        int a = sink.Vertex(bl, new Vector2(u0, v0), c);
        sink.Vertex(tl, new Vector2(u0, v1), c);
        sink.Vertex(tr, new Vector2(u1, v1), c);
        sink.Vertex(br, new Vector2(u1, v0), c);
        sink.Quad(a);
    }
}
