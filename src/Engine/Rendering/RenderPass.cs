// The frame's rendering (FramePhase.Render). For each enabled camera in Depth order:
// pre-cull hook, gather the renderers it sees (enabled on an active object, layer in its
// culling mask, bounds inside its view and clip range), pre-render hook, clear its viewport
// as its flags say, draw back to front (sorting layer, order, distance far first, creation),
// post-render hook. Without any camera the screen is cleared black, so a frame never shows
// what the last one left. The lists are kept between frames: no allocation per frame.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

internal static class RenderPass
{
    private struct DrawItem
    {
        public WorldQuad Quad;
        public int Layer;
        public int Order;
        public float Distance;
        public int Id;
        public Renderer Renderer;
    }

    private static readonly List<Camera> cameras = new();
    private static readonly List<DrawItem> items = new();
    private static readonly Comparison<DrawItem> drawOrder = CompareDraws;

    public static void Run()
    {
        var device = Graphics.Device;
        Graphics.LastRenderedFrame = Time.FrameCount;
        device.BeginFrame();
        try
        {
            CollectCameras();
            if (cameras.Count == 0)
                device.Clear(new Rect(0f, 0f, device.ScreenWidth, device.ScreenHeight), true, Color.Black, true);
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (!cam.IsActiveAndEnabled) continue; // turned off by an earlier camera's hook
                try { RenderCamera(cam, device); }
                catch (Exception e) { Lifecycle.ReportException(cam, "Render", e); }
                finally { Camera.Current = null; }
            }
        }
        finally
        {
            cameras.Clear();
            items.Clear();
            device.EndFrame();
        }
    }

    private static void CollectCameras()
    {
        cameras.Clear();
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) cameras.Add(all[i]);
        // Insertion sort: stable (equal depths keep their enable order) and cameras are few.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    private static void RenderCamera(Camera cam, IGraphicsDevice device)
    {
        Camera.Current = cam;
        Camera.RaisePreCull(cam);
        var pixels = cam.PixelRect;
        var viewport = Rect.MinMaxRect(MathF.Round(pixels.XMin), MathF.Round(pixels.YMin), MathF.Round(pixels.XMax), MathF.Round(pixels.YMax));
        if (viewport.Width <= 0f || viewport.Height <= 0f) return;

        var worldToCamera = cam.WorldToCameraMatrix;
        var forward = cam.Transform.Forward;
        var origin = cam.Transform.Position;
        Gather(cam, worldToCamera, forward, origin);

        Camera.RaisePreRender(cam);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                device.Clear(viewport, true, cam.BackgroundColor, true);
                break;
            case CameraClearFlags.Depth:
                device.Clear(viewport, false, cam.BackgroundColor, true);
                break;
        }

        items.Sort(drawOrder);
        int frame = Graphics.LastRenderedFrame;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            ref readonly var q = ref item.Quad;
            var handle = q.Texture.Prepare(device);
            var corners = new ScreenQuad(
                ToScreen(cam, worldToCamera, q.BottomLeft),
                ToScreen(cam, worldToCamera, q.TopLeft),
                ToScreen(cam, worldToCamera, q.TopRight),
                ToScreen(cam, worldToCamera, q.BottomRight));
            device.DrawQuad(handle, q.Source, corners, q.Tint);
            item.Renderer.VisibleFrame = frame;
        }
        items.Clear();
        Camera.RaisePostRender(cam);
    }

    private static void Gather(Camera cam, Matrix4x4 worldToCamera, Vector3 forward, Vector3 origin)
    {
        items.Clear();
        var renderers = Renderer.Active;
        int mask = cam.CullingMask;
        float near = cam.NearClipPlane, far = cam.FarClipPlane;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var so = r.SceneObject;
            if ((mask & (1 << so.Layer)) == 0) continue;
            if (!r.TryGetQuad(out var quad)) continue;
            if (!InView(cam, worldToCamera, in quad, near, far)) continue;
            items.Add(new DrawItem
            {
                Quad = quad,
                Layer = SortingLayers.ValueOf(r.SortingLayerName),
                Order = r.SortingOrder,
                Distance = Vector3.Dot(r.Transform.Position - origin, forward),
                Id = r.InstanceId,
                Renderer = r,
            });
        }
    }

    // The quad's corners in viewport space: off when all lie beyond one side of the view
    // or outside the clip range. Perspective views skip quads that reach behind the near
    // plane, whose corners would project mirrored.
    private static bool InView(Camera cam, Matrix4x4 worldToCamera, in WorldQuad q, float near, float far)
    {
        var a = cam.CameraToViewport(Vector3.Transform(q.BottomLeft, worldToCamera));
        var b = cam.CameraToViewport(Vector3.Transform(q.TopLeft, worldToCamera));
        var c = cam.CameraToViewport(Vector3.Transform(q.TopRight, worldToCamera));
        var d = cam.CameraToViewport(Vector3.Transform(q.BottomRight, worldToCamera));
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
        if (max.Z < near || min.Z > far) return false;
        if (!cam.Orthographic && min.Z < near) return false;
        return max.X >= 0f && min.X <= 1f && max.Y >= 0f && min.Y <= 1f;
    }

    private static Vector2 ToScreen(Camera cam, Matrix4x4 worldToCamera, Vector3 world)
    {
        var s = cam.ViewportToScreenPoint(cam.CameraToViewport(Vector3.Transform(world, worldToCamera)));
        return new Vector2(s.X, s.Y);
    }

    private static int CompareDraws(DrawItem a, DrawItem b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        if (c != 0) return c;
        return a.Id.CompareTo(b.Id);
    }
}
