// Sprite masks: a component that shows a sprite's shape (texels whose alpha is above AlphaCutoff)
// through its transform, like a sprite renderer would place it, but is never drawn itself.
// Sprite renderers choose how they meet masks (SpriteRenderer.MaskInteraction): None ignores
// them, VisibleInsideMask draws only where some mask covers the pixel, VisibleOutsideMask only
// where none does. A camera masks with the union of the enabled masks on active objects whose
// layer it renders; with no mask at all, inside draws nothing and outside draws everything.
// A mask with IsCustomRangeActive affects only renderers whose sorting order lies in
// (BackSortingOrder, FrontSortingOrder], whatever their sorting layer; others affect every renderer.
// The render pass draws the coverage into a target-sized mask texture that masked sprites
// sample in screen space (RenderPass); OverlapPoint answers the same question on the CPU,
// for a mask seen along the Z axis.
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>How a sprite renderer is clipped by sprite masks.</summary>
public enum SpriteMaskInteraction
{
    None = 0,
    VisibleInsideMask = 1,
    VisibleOutsideMask = 2,
}

public sealed class SpriteMask : Behaviour, ISlotListMember
{
    private static readonly SlotList<SpriteMask> active = new();

    [SerializeField] private Sprite? sprite;
    [SerializeField] private float alphaCutoff = 0.2f;
    [SerializeField] private bool isCustomRangeActive;
    [SerializeField] private int frontSortingOrder;
    [SerializeField] private int backSortingOrder;

    private int slot = -1;

    int ISlotListMember.ListSlot { get => slot; set => slot = value; }

    /// <summary>Masks enabled on active objects, in no particular order.</summary>
    internal static IReadOnlyList<SpriteMask> Active => active;

    /// <summary>The shape: texels of this sprite with alpha above AlphaCutoff mask.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>0..1: a texel masks when its alpha is above this.</summary>
    public float AlphaCutoff
    {
        get => alphaCutoff;
        set
        {
            CheckCutoff(value);
            alphaCutoff = value;
        }
    }

    /// <summary>Affect only renderers in (BackSortingOrder, FrontSortingOrder]; off, every renderer.</summary>
    public bool IsCustomRangeActive { get => isCustomRangeActive; set => isCustomRangeActive = value; }

    /// <summary>The highest sorting order affected (inclusive) while the custom range is active.</summary>
    public int FrontSortingOrder { get => frontSortingOrder; set => frontSortingOrder = value; }

    /// <summary>The sorting order below the range (exclusive) while the custom range is active.</summary>
    public int BackSortingOrder { get => backSortingOrder; set => backSortingOrder = value; }

    /// <summary>The shape's world box; an empty box at the object's position when there is no sprite.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!TryGetCorners(out var bl, out var tl, out var tr, out var br)) return new Bounds(Transform.Position, Vector3.Zero);
            var min = Vector3.Min(Vector3.Min(bl, tl), Vector3.Min(tr, br));
            var max = Vector3.Max(Vector3.Max(bl, tl), Vector3.Max(tr, br));
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The mask covers this world point (x, y) seen along the Z axis: the sprite's texel there, filtered
    /// as the GPU samples it, has alpha above AlphaCutoff. Whether the mask is enabled is not asked.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var s = sprite;
        if (!s.IsAlive() || !s!.Texture.IsAlive()) return false;
        var m = Transform.LocalToWorldMatrix;
        // The sprite's plane as the camera sees it: local x and y axes and origin, in world x and y.
        // A zero z scale (flat masks) leaves that plane intact, where a 3D inverse would fail.
        float ax = m.M11, ay = m.M12, bx = m.M21, by = m.M22;
        float det = ax * by - bx * ay;
        if (MathF.Abs(det) < 1e-12f) return false;
        float dx = worldPoint.X - m.M41, dy = worldPoint.Y - m.M42;
        float lx = (dx * by - bx * dy) / det;
        float ly = (ax * dy - dx * ay) / det;
        var r = s.Rect;
        float px = s.Pivot.X + lx * s.PixelsPerUnit, py = s.Pivot.Y + ly * s.PixelsPerUnit;
        if (px < 0f || py < 0f || px > r.Width || py > r.Height) return false;
        var t = s.Texture;
        return t.GetPixelBilinear((r.XMin + px) / t.Width, (r.YMin + py) / t.Height).A > alphaCutoff;
    }

    /// <summary>Some enabled mask on an active object, on a layer of <paramref name="layerMask"/>, covers the world point
    /// (x, y): where a VisibleInsideMask renderer of that camera would draw and a VisibleOutsideMask one would not.</summary>
    public static bool AnyOverlapPoint(Vector2 worldPoint, int layerMask = ~0)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var m = active[i];
            if (m.CountsFor(layerMask) && m.OverlapPoint(worldPoint)) return true;
        }
        return false;
    }

    /// <summary>Masks for a camera with that culling mask: enabled, active, on a rendered layer, with a shape.</summary>
    internal bool CountsFor(int cullingMask) =>
        IsActiveAndEnabled && (cullingMask & (1 << SceneObject.Layer)) != 0 && sprite.IsAlive() && sprite!.Texture.IsAlive();

    /// <summary>Whether this mask clips a renderer of that sorting order.</summary>
    internal bool Affects(int sortingOrder) =>
        !isCustomRangeActive || (sortingOrder > backSortingOrder && sortingOrder <= frontSortingOrder);

    private bool TryGetCorners(out Vector3 bl, out Vector3 tl, out Vector3 tr, out Vector3 br)
    {
        bl = tl = tr = br = default;
        var s = sprite;
        if (!s.IsAlive() || !s!.Texture.IsAlive()) return false;
        var (min, max) = s.LocalExtent;
        var m = Transform.LocalToWorldMatrix;
        bl = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        tl = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        tr = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        br = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        return true;
    }

    /// <summary>Writes the shape's quad; the second coordinate pair carries the cutoff to the coverage shader as a
    /// direction (cos, sin of cutoff times a quarter turn), which survives the device normalising that pair.</summary>
    internal void WriteGeometry(GeometrySink sink)
    {
        if (!TryGetCorners(out var bl, out var tl, out var tr, out var br)) return;
        var s = sprite!;
        var r = s.Rect;
        float w = s.Texture.Width, h = s.Texture.Height;
        float u0 = r.XMin / w, u1 = r.XMax / w, v0 = r.YMin / h, v1 = r.YMax / h;
        float angle = alphaCutoff * (MathF.PI / 2f);
        var cut = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        int a = sink.Vertex(bl, new Vector2(u0, v0), Color.White, cut);
        sink.Vertex(tl, new Vector2(u0, v1), Color.White, cut);
        sink.Vertex(tr, new Vector2(u1, v1), Color.White, cut);
        sink.Vertex(br, new Vector2(u1, v0), Color.White, cut);
        sink.Quad(a);
    }

    internal override void EngineEnable() => active.Add(this);

    internal override void EngineDisable() => active.Remove(this);

    internal override void EngineRemove() => active.Remove(this);

    private static void ResetAll()
    {
        active.Clear();
        RenderPass.ResetMasking();
    }

    private static void CheckCutoff(float value)
    {
        if (!(value >= 0f && value <= 1f))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A sprite mask's alpha cutoff lies in 0..1.");
    }

    // Content values are checked where they are read, so a bad one names its file and line.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine assembly must register its content readers before any content loads.")]
    internal static void Register()
    {
        EngineLoop.AddResetAction(ResetAll);
        ContentReaders.Register(typeof(SpriteMask), "alphaCutoff", (ctx, node, c) =>
        {
            float v = ctx.ReadValue<float>(node);
            if (!(v >= 0f && v <= 1f)) throw ctx.Error(node, $"alphaCutoff {v} is outside 0..1");
            ((SpriteMask)c).alphaCutoff = v;
        });
        ContentReaders.Register(typeof(SpriteRenderer), "maskInteraction", (ctx, node, c) =>
        {
            var v = ctx.ReadValue<SpriteMaskInteraction>(node);
            if (!Enum.IsDefined(v))
                throw ctx.Error(node, $"maskInteraction {(int)v} is not a SpriteMaskInteraction (one of {string.Join(", ", Enum.GetNames<SpriteMaskInteraction>())})");
            ((SpriteRenderer)c).MaskInteraction = v;
        });
    }
}
