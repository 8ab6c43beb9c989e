// How a dialog is fitted in front of its camera. The scene form scales the dialog's design frame
// to the camera's width when the camera is narrower than the frame, else to its height, and puts
// it just beyond the near plane facing the camera; the canvas form only follows the camera (a
// canvas lays itself out). Bounds are what the fitting covers.
using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.StandardMenus.Core;

[Serializable]
public abstract class DialogFittingOptionsBase
{
    public Color GizmoColor = new(0.5f, 0f, 0.75f, 1f);
    [SerializeField] private Transform? transform;
    [SerializeField] private Camera? camera;

    protected Transform? Root => transform;

    public Camera? Camera { get => camera; set => camera = value; }

    public void Initialize(Transform root) => transform = root;

    public void Initialize(Transform root, Camera? cam, int? layer = null)
    {
        transform = root;
        camera = cam.IsAlive() ? cam : Camera.Main;
        if (layer is { } l) SetLayer(l);
    }

    public void SetLayer(int layer)
    {
        if (transform.IsAlive()) transform!.RecursiveSetLayer(layer);
    }

    public void Update2D() => Update(0f, true);

    public abstract void Update(float boundsMinZ, bool keepZ);

    public abstract Rect Bounds { get; }

    /// <summary>The outline of the bounds in the transform's space, in GizmoColor (an editor aid: drawn as lines here).</summary>
    public void DrawGizmo(Transform at)
    {
        ArgumentNullException.ThrowIfNull(at);
        var b = Bounds;
        var corners = new[] { new Vector3(b.XMin, b.YMin, 0f), new Vector3(b.XMin, b.YMax, 0f), new Vector3(b.XMax, b.YMax, 0f), new Vector3(b.XMax, b.YMin, 0f) };
        GL.Begin(GL.LineStrip);
        GL.Color(GizmoColor);
        foreach (var c in corners) GL.Vertex(at.TransformPoint(c));
        GL.Vertex(at.TransformPoint(corners[0]));
        GL.End();
    }

    /// <summary>Places the root in global space while it is detached, then puts it back under its parent.</summary>
    protected void PlaceDetached(Vector3 position, Quaternion rotation, Vector3? localScale)
    {
        var root = transform!;
        var parent = root.Parent;
        root.SetParent(null, true);
        root.Position = position;
        root.Rotation = rotation;
        if (localScale is { } s) root.LocalScale = s;
        root.SetParent(parent, true);
    }
}

[Serializable]
public sealed class DialogFittingOptions : DialogFittingOptionsBase
{
    public Rect FrameRect;
    public float ZOffset = 1f;

    public override void Update(float boundsMinZ, bool keepZ)
    {
        var cam = Camera;
        if (!cam.IsAlive() || !Root.IsAlive() || FrameRect.Width <= 0f || FrameRect.Height <= 0f) return;
        float a = cam!.Aspect, h = cam.OrthographicSize;
        float w = FrameRect.Width, fh = FrameRect.Height;
        float scale = a < w / fh ? a * 2f * h / w : 2f * h / fh;
        var t = cam.Transform;
        var position = t.Position + t.Right * (-scale * FrameRect.X) + t.Up * (-scale * FrameRect.Y)
            + t.Forward * (cam.NearClipPlane + ZOffset - boundsMinZ);
        if (keepZ) position.Z = Root!.Position.Z;
        PlaceDetached(position, t.Rotation, new Vector3(scale, scale, 1f));
    }

    public override Rect Bounds => FrameRect;
}

[Serializable]
public sealed class DialogFittingOptionsCanvasUI : DialogFittingOptionsBase
{
    [SerializeField] private Canvas? Canvas;

    public void SetCanvas(Canvas? canvas) => Canvas = canvas;

    public override void Update(float boundsMinZ, bool keepZ)
    {
        var cam = Camera;
        if (Canvas.IsAlive() || !cam.IsAlive() || !Root.IsAlive()) return;
        PlaceDetached(cam!.Transform.Position, cam.Transform.Rotation, null);
    }

    public override Rect Bounds
    {
        get
        {
            if (Canvas.IsAlive())
            {
                var p = Canvas!.Transform.Position;
                return new Rect(p.X, p.Y, Screen.Width, Screen.Height);
            }
            var cam = Camera;
            if (!cam.IsAlive()) return new Rect();
            var c = cam!.Transform.Position;
            float h = cam.OrthographicSize;
            return new Rect(c.X, c.Y, cam.Aspect * 2f * h, 2f * h);
        }
    }
}
