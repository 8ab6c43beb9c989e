// On an orthographic scene camera: before each render, moves and zooms the camera so that a
// target rectangle of the scene (on z = 0) fills the free area left between up to four anchor
// widgets of the sprite GUI; the target's height fills the free area's height.
using System;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.LegacyDrawing;

public class SpriteGUICamFitter : Behaviour
{
    private const float Epsilon = 1.4e-45f;

    /// <summary>Its lower edge bounds the free area from above.</summary>
    public SpriteGUIWidget? AnchorUp;
    public float MarginUp = 1f;

    /// <summary>Its upper edge bounds the free area from below.</summary>
    public SpriteGUIWidget? AnchorDown;
    public float MarginDown = 1f;

    /// <summary>Its right edge bounds the free area from the left.</summary>
    public SpriteGUIWidget? AnchorLeft;
    public float MarginLeft = 1f;

    /// <summary>Its left edge bounds the free area from the right.</summary>
    public SpriteGUIWidget? AnchorRight;
    public float MarginRight = 1f;

    public Camera? GUI_Camera;

    /// <summary>The part of the scene to show, in scene units on the plane z = 0.</summary>
    public Rect TargetRect;

    private Camera? cam;
    private Action<Camera>? beforeCull;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        beforeCull ??= OnCameraPreCull;
        Camera.OnPreCull -= beforeCull;
        Camera.OnPreCull += beforeCull;
    }

    protected override void OnDestroy()
    {
        if (beforeCull != null) Camera.OnPreCull -= beforeCull;
    }

    private void OnCameraPreCull(Camera rendering)
    {
        if (ReferenceEquals(rendering, cam) && IsActiveAndEnabled) Fit();
    }

    /// <summary>Places and zooms the camera for the current anchors and target.</summary>
    public void Fit()
    {
        if (!cam.IsAlive() || !GUI_Camera.IsAlive() || !(TargetRect.Size.Length() > Epsilon)) return;

        var r = cam!.Rect;
        var f = r;
        if (AnchorUp.IsAlive())
        {
            float top = MathF.Min(f.YMax, Border(AnchorUp!, -MarginUp).Y);
            f.Height = top - f.Y;
        }
        if (AnchorDown.IsAlive())
        {
            float bottom = MathF.Max(f.Y, Border(AnchorDown!, MarginDown).Y);
            f.Height = f.YMax - bottom;
            f.Y = bottom;
        }
        if (AnchorRight.IsAlive())
        {
            float right = MathF.Min(f.XMax, Border(AnchorRight!, -MarginRight).X);
            f.Width = right - f.X;
        }
        if (AnchorLeft.IsAlive())
        {
            float left = MathF.Max(f.X, Border(AnchorLeft!, MarginLeft).X);
            f.Width = f.XMax - left;
            f.X = left;
        }

        float px = (r.Center.X - f.X) / f.Width;
        var p1 = new Vector2(px, (r.Y - f.Y) / f.Height);
        var p2 = new Vector2(px, (r.YMax - f.Y) / f.Height);

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? TargetRect.XMin : TargetRect.XMax, i < 2 ? TargetRect.YMin : TargetRect.YMax, 0f);
            var v = cam.WorldToViewportPoint(corner);
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        var size = max - min;
        var v1 = min + p1 * size;
        var v2 = min + p2 * size;
        var w1 = cam.ViewportToWorldPoint(new Vector3(v1, 0f));
        var w2 = cam.ViewportToWorldPoint(new Vector3(v2, 0f));
        Transform.Position = (w1 + w2) / 2f;
        cam.OrthographicSize = Vector3.Distance(w1, w2) / 2f;
    }

    /// <summary>The widget's box projected into the GUI camera's viewport: centre + half-extents × m.</summary>
    private Vector3 Border(SpriteGUIWidget widget, float m)
    {
        var b = widget.GetBounds();
        var bmin = b.Min;
        var bmax = b.Max;
        var toScene = widget.Transform;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? bmin.X : bmax.X, (i & 2) == 0 ? bmin.Y : bmax.Y, (i & 4) == 0 ? bmin.Z : bmax.Z);
            var v = GUI_Camera!.WorldToViewportPoint(toScene.TransformPoint(local));
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var center = (lo + hi) / 2f;
        var extents = (hi - lo) / 2f;
        return center + extents * m;
    }
}
