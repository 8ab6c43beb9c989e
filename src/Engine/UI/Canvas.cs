// A canvas: the root of a tree of rect transforms whose graphics draw after the cameras.
// An overlay canvas covers the screen (one canvas unit is one pixel times the scale factor);
// a camera canvas sits PlaneDistance in front of its camera, filling its view; a world canvas
// stays where its transform puts it and draws through its camera (or the main camera).
// Each refresh drives the root rectangle, runs layout, and collects the graphics in
// hierarchy order with their group alpha, raycast blocking and mask clipping: drawing and
// the event system read that list.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> enabled = new();
    private static readonly List<Canvas> sorted = new();
    private static bool hooked, drawing;
    private static int enableCounter;

    [SerializeField] private RenderMode renderMode;
    [SerializeField] private int sortingOrder;
    [SerializeField] private Camera? worldCamera;
    [SerializeField] private float planeDistance = 100f;
    [SerializeField] private float scaleFactor = 1f;
    [SerializeField] private float referencePixelsPerUnit = 100f;
    [SerializeField] private bool overrideSorting;

    private int enableOrder;
    internal readonly List<CanvasEntry> Entries = new();

    public RenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Higher orders draw later (on top) and receive pointer events first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The camera of a camera or world canvas (world canvases fall back to the main camera).</summary>
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Canvas units per screen pixel's worth of size (set by a CanvasScaler when there is one).</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor is a positive number.");
    }

    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>A canvas inside another that draws (and takes pointer events) at its own sorting order
    /// instead of in its parent's hierarchy order. It needs its own GraphicRaycaster.</summary>
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }

    /// <summary>Draws as a list of its own: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool DrawsItself => overrideSorting || IsRootCanvas;

    /// <summary>The canvas whose draw list holds <paramref name="c"/>'s graphics: the nearest one up that draws itself.</summary>
    internal static Canvas? DrawingCanvasOf(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas && canvas.Enabled && canvas.DrawsItself) return canvas;
        return null;
    }

    public RectTransform RectTransform => UIObjects.RectOf(this);

    /// <summary>No canvas above this one: it draws and sorts itself.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.Enabled) root = c;
            return root;
        }
    }

    /// <summary>The camera the canvas draws and takes pointer events through; null for overlay canvases.</summary>
    internal Camera? EventCamera => !IsRootCanvas ? RootCanvas.EventCamera : renderMode switch
    {
        RenderMode.ScreenSpaceCamera => worldCamera.IsAlive() ? worldCamera : null,
        RenderMode.WorldSpace => worldCamera.IsAlive() ? worldCamera : Camera.Main,
        _ => null,
    };

    /// <summary>Enabled canvases that draw themselves, in draw order: sorting order, then the order they were enabled in.</summary>
    public static IReadOnlyList<Canvas> RootCanvases => sorted;

    protected internal override void Awake() => UIObjects.RectOf(this);

    protected internal override void OnEnable()
    {
        EnsureHooked();
        enableOrder = ++enableCounter;
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    protected internal override void OnDisable()
    {
        enabled.Remove(this);
        sorted.Remove(this);
        Entries.Clear();
    }

    /// <summary>Brings every canvas up to date now: scale, root rectangle, layout and the graphics list.</summary>
    public static void ForceUpdateCanvases()
    {
        sorted.Clear();
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (c.IsActiveAndEnabled && c.DrawsItself) sorted.Add(c);
            else c.Entries.Clear();
        }
        // Insertion sort: stable, canvases are few.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Later(sorted[j], c)) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        for (int i = 0; i < sorted.Count; i++) sorted[i].Refresh();
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.enableOrder > b.enableOrder;

    /// <summary>The size the canvas covers in pixels (the screen, or its camera's view).</summary>
    internal Vector2 PixelSize
    {
        get
        {
            if (renderMode == RenderMode.ScreenSpaceCamera && EventCamera is { } cam)
                return cam.PixelRect.Size;
            var d = Graphics.Device;
            return new Vector2(d.ScreenWidth, d.ScreenHeight);
        }
    }

    private void Refresh()
    {
        var rt = RectTransform;
        if (IsRootCanvas)
        {
            if (GetComponent<CanvasScaler>() is { } scaler && scaler.Enabled)
                scaleFactor = scaler.ComputeScaleFactor(PixelSize, Screen.Dpi);
            if (renderMode != RenderMode.WorldSpace) DriveRoot(rt);
        }
        UIObjects.PlaceTree(rt);
        LayoutPass.Run(rt);
        Entries.Clear();
        InheritedGroups(out float alpha, out bool blocks);
        Collect(rt, alpha, blocks, false, default);
    }

    private void DriveRoot(RectTransform rt)
    {
        var pixels = PixelSize;
        float s = scaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = pixels / s;
        var cam = renderMode == RenderMode.ScreenSpaceCamera ? EventCamera : null;
        if (cam is null)
        {
            rt.SetLocalRaw(new Vector3(pixels.X * 0.5f, pixels.Y * 0.5f, 0f), Quaternion.Identity, new Vector3(s, s, 1f));
            return;
        }
        // World units per pixel at the plane, so that the canvas fills the view exactly.
        float worldHeight = cam.Orthographic
            ? 2f * cam.OrthographicSize
            : 2f * planeDistance * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        float perPixel = worldHeight / MathF.Max(1f, pixels.Y);
        var ct = cam.Transform;
        var world = ct.Position + ct.Forward * planeDistance;
        var parent = rt.Parent;
        var local = parent is null ? world : parent.InverseTransformPoint(world);
        rt.SetLocalRaw(local, parent is null ? ct.Rotation : Quaternion.Inverse(parent.Rotation) * ct.Rotation,
            new Vector3(s * perPixel, s * perPixel, s * perPixel));
    }

    // A nested canvas starts from the groups above it (a root one has none).
    private void InheritedGroups(out float alpha, out bool blocks)
    {
        alpha = 1f;
        blocks = true;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) return;
            }
        }
    }

    // Hierarchy order, depth first: the order of drawing, and of raycast priority reversed.
    private void Collect(Transform t, float alpha, bool blocks, bool clipped, Rect clip)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
            {
                if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
            }
        }
        bool hidden = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Mask mk && mk.Enabled && !mk.ShowMaskGraphic) hidden = true;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsRemoved)
                Entries.Add(new CanvasEntry(gr, alpha, blocks, clipped, clip, !hidden));
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if ((comps[i] is RectMask2D m && m.Enabled || comps[i] is Mask mk && mk.Enabled) && t is RectTransform mrt)
            {
                var r = CanvasSpaceRect(mrt);
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A nested canvas that sorts itself keeps its graphics out of this list.
            if (children[i].SceneObject.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) continue;
            Collect(children[i], alpha, blocks, clipped, clip);
        }
    }

    /// <summary>A rectangle's bounds in this canvas's root space.</summary>
    internal Rect CanvasSpaceRect(RectTransform rt)
    {
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private static void EnsureHooked()
    {
        Graphics.EnsureInitialized();
        // Engine resets clear the event (and this flag); subscribing once keeps the canvases'
        // place among the other after-camera handlers (the debug GUI draws over them).
        if (!drawing)
        {
            drawing = true;
            Graphics.AfterCameras += CanvasDrawing.DrawAll;
        }
        if (hooked) return;
        hooked = true;
        EngineLoop.AddResetAction(ResetAll);
    }

    private static void ResetAll()
    {
        enabled.Clear();
        sorted.Clear();
        enableCounter = 0;
        drawing = false;
        EventSystem.ResetAll();
    }
}

/// <summary>A graphic as its canvas collected it.</summary>
internal readonly record struct CanvasEntry(Graphic Graphic, float Alpha, bool BlocksRaycasts, bool Clipped, Rect Clip, bool Drawn);

/// <summary>Fades, disables and lets clicks through a subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>Whether the groups above <paramref name="t"/> (itself included) let it be interacted with.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var comps = p.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
    ConstantPhysicalSize,
}

public enum ScreenMatchMode
{
    MatchWidthOrHeight,
    Expand,
    Shrink,
}

/// <summary>Sets its canvas's scale factor from the screen: fixed, from a reference resolution, or from the display's density.</summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode uiScaleMode;
    [SerializeField] private float scaleFactor = 1f;
    [SerializeField] private Vector2 referenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode screenMatchMode;
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float referencePixelsPerUnit = 100f;
    [SerializeField] private float defaultSpriteDpi = 96f;

    public CanvasScaleMode UIScaleMode { get => uiScaleMode; set => uiScaleMode = value; }
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor is positive."); }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive both ways.");
    }

    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }

    /// <summary>0 matches the width, 1 the height, between them a blend in log space.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }
    public float DefaultSpriteDpi { get => defaultSpriteDpi; set => defaultSpriteDpi = value; }

    public float ComputeScaleFactor(Vector2 screen, float dpi)
    {
        switch (uiScaleMode)
        {
            case CanvasScaleMode.ConstantPixelSize:
                return scaleFactor;
            case CanvasScaleMode.ConstantPhysicalSize:
                return dpi / defaultSpriteDpi;
        }
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        float sx = screen.X / referenceResolution.X, sy = screen.Y / referenceResolution.Y;
        float s = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), matchWidthOrHeight)),
        };
        return s;
    }
}

/// <summary>Clips the graphics below it to its rectangle (axis-aligned in canvas space).</summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>Clips the graphics below it to its object's rectangle, optionally hiding its own graphic (which still takes
/// pointer events). The device has no stencil buffer, so the clip is the rectangle, not the sprite's outline.</summary>
public sealed class Mask : Behaviour
{
    [SerializeField] private bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }
}

internal static class UIObjects
{
    /// <summary>The component's rect transform; a plain transform is swapped for one on first use.</summary>
    public static RectTransform RectOf(Component c) =>
        c.Transform as RectTransform ?? (RectTransform)c.SceneObject.AddComponent(typeof(RectTransform));

    public static void PlaceTree(Transform t)
    {
        if (t is RectTransform rt) rt.EnsurePlaced();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) PlaceTree(children[i]);
    }
}
