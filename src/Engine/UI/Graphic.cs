// Graphics of a canvas: each writes its triangles in its rect transform's own space into a
// UIMesh; the canvas drawing places them. Colour is the graphic's colour times a tint that
// selectables fade (so a script's colour is never overwritten) times the group alpha.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

/// <summary>Triangles in a graphic's local space, kept between frames.</summary>
public sealed class UIMesh
{
    internal DrawVertex[] Vertices = new DrawVertex[64];
    internal int[] Indices = new int[96];
    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        Vertices[VertexCount] = new DrawVertex(new Vector3(position, 0f), uv, color);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > Indices.Length) Array.Resize(ref Indices, Indices.Length * 2);
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }

    /// <summary>A rectangle with texture coordinates over <paramref name="uv"/>.</summary>
    public void AddQuad(Rect r, Rect uv, Color color)
    {
        int a = AddVertex(new Vector2(r.XMin, r.YMin), new Vector2(uv.XMin, uv.YMin), color);
        AddVertex(new Vector2(r.XMin, r.YMax), new Vector2(uv.XMin, uv.YMax), color);
        AddVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv.XMax, uv.YMax), color);
        AddVertex(new Vector2(r.XMax, r.YMin), new Vector2(uv.XMax, uv.YMin), color);
        AddTriangle(a, a + 1, a + 2);
        AddTriangle(a, a + 2, a + 3);
    }

    public DrawVertex GetVertex(int index) =>
        (uint)index < (uint)VertexCount ? Vertices[index] : throw new ArgumentOutOfRangeException(nameof(index));
}

public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;
    [SerializeField] private Material? material;

    private Color tint = Color.White, tintFrom = Color.White, tintTo = Color.White;
    private float fadeStart, fadeDuration;
    private bool fadeUnscaled;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether pointer events can land on this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The material drawn with (null: the plain sprite material).</summary>
    public Material? Material { get => material; set => material = value; }

    public RectTransform RectTransform => UIObjects.RectOf(this);

    /// <summary>The root canvas this graphic draws on; null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>The tint a transition set (white when none).</summary>
    public Color Tint => CurrentTint();

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.A = CurrentTint().A;
        tintFrom = CurrentTint();
        tintTo = target;
        fadeDuration = MathF.Max(0f, duration);
        fadeUnscaled = ignoreTimeScale;
        fadeStart = ignoreTimeScale ? Time.UnscaledTime : Time.Now;
        if (fadeDuration == 0f) tint = target;
    }

    private Color CurrentTint()
    {
        if (fadeDuration <= 0f) return tint;
        float t = ((fadeUnscaled ? Time.UnscaledTime : Time.Now) - fadeStart) / fadeDuration;
        if (t >= 1f) { fadeDuration = 0f; tint = tintTo; return tint; }
        return Color.Lerp(tintFrom, tintTo, MathF.Max(0f, t));
    }

    /// <summary>The material drawing uses: the given one, else the graphic's default.</summary>
    internal virtual Material DrawMaterial => material.IsAlive() ? material! : Engine.Material.DefaultSprite;

    /// <summary>The texture drawn with; null draws white.</summary>
    public virtual Texture? MainTexture => null;

    protected internal override void Awake() => UIObjects.RectOf(this);

    /// <summary>Writes the graphic's triangles in its own rect space.</summary>
    protected internal abstract void PopulateMesh(UIMesh mesh);

    /// <summary>Draws a graphic makes, each with its own material (a mesh with sub-meshes makes several).</summary>
    internal virtual int PassCount => 1;

    protected internal virtual void PopulateMesh(UIMesh mesh, int pass) => PopulateMesh(mesh);

    internal virtual Material PassMaterial(int pass) => DrawMaterial;

    internal virtual Texture? PassTexture(int pass) => MainTexture;

    /// <summary>Whether a point in the rect's own space hits this graphic (the rectangle itself was already tested).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite on a canvas: stretched, nine-sliced by the sprite's borders, or filled.</summary>
public class Image : Graphic, ILayoutSource
{
    [SerializeField] private Sprite? sprite;
    // Not "type": content uses that key for the component's own type.
    [SerializeField] private ImageType imageType;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private FillMethod fillMethod;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private int fillOrigin;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public ImageType Type { get => imageType; set => imageType = value; }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            int max = fillMethod == FillMethod.Radial360 ? 3 : 1;
            fillOrigin = value >= 0 && value <= max ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"A {fillMethod} fill origin runs from 0 to {max}.");
        }
    }

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The multiplier is positive.");
    }

    public override Texture? MainTexture => sprite.IsAlive() ? sprite!.Texture : null;

    /// <summary>The sprite's size in canvas units (its pixels), or 0 without one.</summary>
    public Vector2 PreferredSize => sprite.IsAlive() ? sprite!.Rect.Size : Vector2.Zero;

    public LayoutSizes GetLayoutSizes(int axis) => new(0f, axis == 0 ? PreferredSize.X : PreferredSize.Y, -1f);

    int ILayoutSource.LayoutPriority => 0;

    private Rect OuterUV()
    {
        if (!sprite.IsAlive()) return new Rect(0f, 0f, 1f, 1f);
        var r = sprite!.Rect;
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        return Rect.MinMaxRect(r.XMin / w, r.YMin / h, r.XMax / w, r.YMax / h);
    }

    protected internal override void PopulateMesh(UIMesh mesh)
    {
        var r = RectTransform.Rect;
        var uv = OuterUV();
        var c = Color;
        switch (imageType)
        {
            case ImageType.Sliced when sprite.IsAlive() && SpriteBorders.Get(sprite!) != Vector4.Zero:
                Sliced(mesh, r, uv, c);
                break;
            case ImageType.Filled:
                Filled(mesh, r, uv, c);
                break;
            default:
                if (preserveAspect && sprite.IsAlive()) r = FitAspect(r, sprite!.Rect.Size);
                mesh.AddQuad(r, uv, c);
                break;
        }
    }

    private Rect FitAspect(Rect r, Vector2 size)
    {
        float aspect = size.X / size.Y;
        var pivot = RectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    // Nine slices: the borders keep their size (in canvas units at the canvas's reference
    // pixels per unit), the middle stretches; borders wider than the rectangle shrink evenly.
    private void Sliced(UIMesh mesh, Rect r, Rect uv, Color c)
    {
        var s = sprite!;
        var border = SpriteBorders.Get(s); // left, bottom, right, top in pixels
        float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
        float k = refPpu / s.PixelsPerUnit / pixelsPerUnitMultiplier;
        float l = border.X * k, b = border.Y * k, rr = border.Z * k, t = border.W * k;
        if (l + rr > r.Width && l + rr > 0f) { float f = r.Width / (l + rr); l *= f; rr *= f; }
        if (b + t > r.Height && b + t > 0f) { float f = r.Height / (b + t); b *= f; t *= f; }
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + border.X / tw, uv.XMax - border.Z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.YMin, uv.YMin + border.Y / th, uv.YMax - border.W / th, uv.YMax };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                mesh.AddQuad(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
    }

    private void Filled(UIMesh mesh, Rect r, Rect uv, Color c)
    {
        if (fillAmount <= 0f) return;
        if (fillMethod == FillMethod.Horizontal || fillMethod == FillMethod.Vertical)
        {
            float a = fillOrigin == 0 ? 0f : 1f - fillAmount, b = fillOrigin == 0 ? fillAmount : 1f;
            Rect part, partUV;
            if (fillMethod == FillMethod.Horizontal)
            {
                part = Rect.MinMaxRect(float.Lerp(r.XMin, r.XMax, a), r.YMin, float.Lerp(r.XMin, r.XMax, b), r.YMax);
                partUV = Rect.MinMaxRect(float.Lerp(uv.XMin, uv.XMax, a), uv.YMin, float.Lerp(uv.XMin, uv.XMax, b), uv.YMax);
            }
            else
            {
                part = Rect.MinMaxRect(r.XMin, float.Lerp(r.YMin, r.YMax, a), r.XMax, float.Lerp(r.YMin, r.YMax, b));
                partUV = Rect.MinMaxRect(uv.XMin, float.Lerp(uv.YMin, uv.YMax, a), uv.XMax, float.Lerp(uv.YMin, uv.YMax, b));
            }
            mesh.AddQuad(part, partUV, c);
            return;
        }
        if (fillAmount >= 1f) { mesh.AddQuad(r, uv, c); return; }
        Radial(mesh, r, uv, c);
    }

    // A fan from the centre: the boundary point where the sweep starts, the corners the sweep
    // passes, and the boundary point where it ends. Angles are measured in the unit square so
    // that a quarter fill covers a quarter of any rectangle.
    private void Radial(UIMesh mesh, Rect r, Rect uv, Color c)
    {
        float start = fillOrigin switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = fillAmount * 2f * MathF.PI;
        int centre = mesh.AddVertex(r.Center, Lerp(uv, new Vector2(0.5f, 0.5f)), c);
        int prev = Boundary(mesh, r, uv, c, start);
        Span<float> corners = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float ca = MathF.PI / 4f + i * MathF.PI / 2f;
            float off = (ca - start) * dir;
            off %= 2f * MathF.PI;
            if (off < 0f) off += 2f * MathF.PI;
            corners[i] = off;
        }
        corners.Sort();
        for (int i = 0; i < 4; i++)
        {
            if (corners[i] <= 0f || corners[i] >= sweep) continue;
            int v = Boundary(mesh, r, uv, c, start + dir * corners[i]);
            mesh.AddTriangle(centre, prev, v);
            prev = v;
        }
        int end = Boundary(mesh, r, uv, c, start + dir * sweep);
        mesh.AddTriangle(centre, prev, end);
    }

    private static int Boundary(UIMesh mesh, Rect r, Rect uv, Color c, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        var n = new Vector2(Math.Clamp(0.5f + dx * t, 0f, 1f), Math.Clamp(0.5f + dy * t, 0f, 1f));
        return mesh.AddVertex(new Vector2(float.Lerp(r.XMin, r.XMax, n.X), float.Lerp(r.YMin, r.YMax, n.Y)), Lerp(uv, n), c);
    }

    private static Vector2 Lerp(Rect uv, Vector2 n) => new(float.Lerp(uv.XMin, uv.XMax, n.X), float.Lerp(uv.YMin, uv.YMax, n.Y));

    /// <summary>Sizes the rect transform to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (!sprite.IsAlive()) return;
        RectTransform.SizeDelta = sprite!.Rect.Size - RectTransform.Rect.Size + RectTransform.SizeDelta;
    }
}

/// <summary>A texture (or part of one) on a canvas.</summary>
public class RawImage : Graphic
{
    [SerializeField] private Texture? texture;
    [SerializeField] private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture { get => texture; set => texture = value; }
    public Rect UVRect { get => uvRect; set => uvRect = value; }

    public override Texture? MainTexture => texture.IsAlive() ? texture : null;

    protected internal override void PopulateMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, uvRect, Color);
}

/// <summary>Nine-slice borders of a sprite (left, bottom, right, top, in pixels), kept on the sprite itself.</summary>
public static class SpriteBorders
{
    public static Vector4 Get(Sprite sprite) => sprite.Border;

    public static void Set(Sprite sprite, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.Border = border;
    }
}
