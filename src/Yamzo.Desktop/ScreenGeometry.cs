// Where an object shows on the screen, as a person sees it: through the camera that draws it (its
// canvas's camera, or the highest enabled camera whose culling mask holds its layer; an overlay
// canvas is drawn in screen pixels already). Rectangles cover what the object and its active
// children draw or can be touched by: renderers (cut to the rectangle a masking material clips them to),
// 2D colliders, canvas rectangles.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Yamzo.Desktop;

public static class ScreenGeometry
{
    /// <summary>The screen point of the object's position; null when no camera draws it.</summary>
    public static Vector2? ScreenPoint(SceneObject o)
    {
        if (!ViewOf(o, out var cam)) return null;
        var p = o.Transform.Position;
        return cam is null ? new Vector2(p.X, p.Y) : Flat(cam.WorldToScreenPoint(p));
    }

    /// <summary>The screen box of what the object draws or takes touches on; null when it has none or no camera draws it.</summary>
    public static Rect? ScreenRect(SceneObject o)
    {
        if (!ViewOf(o, out var cam)) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        void Add(Vector3 world)
        {
            var s = cam is null ? new Vector2(world.X, world.Y) : Flat(cam.WorldToScreenPoint(world));
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            any = true;
        }
        void AddBounds(Bounds b)
        {
            var min = b.Min;
            var max = b.Max;
            for (int i = 0; i < 8; i++)
                Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        }
        if (o.Transform is RectTransform && o.GetComponentInParent<Canvas>() is not null)
        {
            var corners = new Vector3[4];
            foreach (var rt in o.GetComponentsInChildren<RectTransform>())
            {
                rt.GetWorldCorners(corners);
                foreach (var c in corners) Add(c);
            }
        }
        else
        {
            foreach (var r in o.GetComponentsInChildren<Renderer>())
                if (r.Enabled && Clipped(r) is { } b) AddBounds(b);
            foreach (var c in o.GetComponentsInChildren<Collider2D>())
                if (c.Enabled) AddBounds(c.Bounds);
        }
        return any ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>A renderer's bounds cut to the scene rectangle its masking material clips it to ("_PosSize": lower-left
    /// corner and size; a zero size clips nothing); null when nothing of it is left.</summary>
    private static Bounds? Clipped(Renderer r)
    {
        var b = r.Bounds;
        var m = r.SharedMaterial;
        if (!m.IsAlive() || !m!.HasProperty(MaskRect)) return b;
        var clip = m.GetVector(MaskRect);
        if (clip.Z <= 0f || clip.W <= 0f) return b;
        var min = new Vector3(MathF.Max(b.Min.X, clip.X), MathF.Max(b.Min.Y, clip.Y), b.Min.Z);
        var max = new Vector3(MathF.Min(b.Max.X, clip.X + clip.Z), MathF.Min(b.Max.Y, clip.Y + clip.W), b.Max.Z);
        if (min.X > max.X || min.Y > max.Y) return null;
        var cut = new Bounds();
        cut.SetMinMax(min, max);
        return cut;
    }

    private const string MaskRect = "_PosSize";

    /// <summary>The camera that draws <paramref name="o"/> (null with true: an overlay canvas, in screen pixels).</summary>
    private static bool ViewOf(SceneObject o, out Camera? camera)
    {
        camera = null;
        if (o.GetComponentInParent<Canvas>() is { } canvas)
        {
            var root = canvas.RootCanvas;
            switch (root.RenderMode)
            {
                case RenderMode.ScreenSpaceOverlay: return true;
                case RenderMode.ScreenSpaceCamera when root.WorldCamera.IsAlive():
                    camera = root.WorldCamera;
                    return true;
                case RenderMode.ScreenSpaceCamera: return true;
                default:
                    camera = root.WorldCamera.IsAlive() ? root.WorldCamera : Camera.Main;
                    return camera is not null;
            }
        }
        int layerBit = 1 << o.Layer;
        foreach (var cam in Camera.AllCameras)
        {
            if (!cam.IsAlive() || !cam.IsActiveAndEnabled || (cam.CullingMask & layerBit) == 0) continue;
            // Of equal depths the later enabled draws over the earlier one.
            if (camera is null || cam.Depth >= camera.Depth) camera = cam;
        }
        return camera is not null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
