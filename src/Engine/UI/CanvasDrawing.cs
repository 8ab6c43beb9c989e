// Draws the canvases once the cameras are done: camera and world canvases through their
// camera's projection, then overlay canvases in screen pixels, each in its graphics' hierarchy
// order. Masked graphics are clipped on the CPU in canvas space (the device has no scissor).
using System;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the entries of the root canvases into triangles for RenderPass. DrawAll first brings the
/// canvases up to date, then hands each one to Draw, which walks its visible entries and runs
/// DrawPass once per pass of each graphic. DrawPass fills the shared mesh, moves it into canvas
/// space, cuts it by Clip where the entry asks for it, and copies the result into the sink before
/// submitting. The mesh and the clip buffers are static and overwritten by each pass, so one pass
/// must be copied out before the next begins.
/// </summary>
internal static class CanvasDrawing
{
    private static readonly UIMesh mesh = new();
    /// <summary>
    /// Grown on demand and never shrunk; only the counts Clip returns mark what is valid, and older
    /// data may follow them.
    /// </summary>
    private static DrawVertex[] clipped = new DrawVertex[64];
    private static int[] clippedIdx = new int[96];

    internal static void DrawAll()
    {
        Canvas.ForceUpdateCanvases();
        var device = Graphics.Device;
        device.SetRenderTarget(RenderTargetHandle.Screen);
        var canvases = Canvas.RootCanvases;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                bool overlay = c.EventCamera is null;
                if (overlay != (pass == 1)) continue;
                // A failure costs only the rest of this canvas: it is reported and the loop goes
                // on to the next.
                try { Draw(c, device, overlay ? null : c.EventCamera); }
                catch (Exception e) { Lifecycle.ReportException(c, "Canvas", e); }
            }
        RenderPass.EndBatch();
    }

    private static void Draw(Canvas canvas, IGraphicsDevice device, Camera? cam)
    {
        var entries = canvas.Entries;
        var toCanvas = canvas.Transform.WorldToLocalMatrix;
        var canvasToWorld = canvas.Transform.LocalToWorldMatrix;
        RenderPass.EndBatch();
        for (int e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            var g = entry.Graphic;
            if (!entry.Drawn || entry.Alpha <= 0f) continue;
            for (int pass = 0, passes = g.PassCount; pass < passes; pass++) DrawPass(g, pass, entry, device, cam, toCanvas, canvasToWorld);
        }
    }

    private static void DrawPass(Graphic g, int pass, CanvasEntry entry, IGraphicsDevice device, Camera? cam, Matrix4x4 toCanvas, Matrix4x4 canvasToWorld)
    {
        var sink = RenderPass.Sink;
        mesh.Clear();
        g.PopulateMesh(mesh, pass);
        if (mesh.IndexCount == 0) return;
        var tint = g.Tint;
        // Row vectors apply the left matrix first: graphic to world, then world to canvas, the
        // space the clip rectangle is compared in.
        var toCanvasSpace = g.Transform.LocalToWorldMatrix * toCanvas;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            // By reference, so the changes land in the mesh itself, which Clip reads afterwards.
            ref var dv = ref mesh.Vertices[v];
            dv.Position = Vector3.Transform(dv.Position, toCanvasSpace);
            dv.Color = new Color(dv.Color.R * tint.R, dv.Color.G * tint.G, dv.Color.B * tint.B, dv.Color.A * tint.A * entry.Alpha);
        }
        DrawVertex[] verts = mesh.Vertices;
        int[] idx = mesh.Indices;
        int vc = mesh.VertexCount, ic = mesh.IndexCount;
        if (entry.Clipped)
        {
            Clip(mesh, entry.Clip, out vc, out ic);
            // Fetched only after Clip, since growing a buffer there replaces the array.
            verts = clipped;
            idx = clippedIdx;
            if (ic == 0) return;
        }
        if (cam is null)
        {
            // Without a camera the sink's array is filled directly, so its size and VertexCount
            // are kept by hand here.
            sink.Reset();
            if (sink.Vertices.Length < vc) Array.Resize(ref sink.Vertices, Math.Max(vc, sink.Vertices.Length * 2));
            for (int v = 0; v < vc; v++)
            {
                var dv = verts[v];
                dv.Position = Vector3.Transform(dv.Position, canvasToWorld);
                dv.Position.Z = 0f;
                sink.Vertices[v] = dv;
            }
            sink.VertexCount = vc;
        }
        else
        {
            sink.Begin(cam, cam.WorldToCameraMatrix, cam.PixelRect);
            for (int v = 0; v < vc; v++)
            {
                var dv = verts[v];
                sink.Vertex(Vector3.Transform(dv.Position, canvasToWorld), dv.UV, dv.Color, dv.UV2);
            }
        }
        // Vertices entered the sink in the order of verts, so the indices carry over unchanged.
        for (int k = 0; k < ic; k += 3) sink.Triangle(idx[k], idx[k + 1], idx[k + 2]);
        RenderPass.Submit(device, g.PassMaterial(pass), g.PassTexture(pass) ?? Texture.WhiteTexture, null);
    }

    // Each triangle clipped against the rectangle's four edges (Sutherland-Hodgman), the
    // result written as a fan; texture coordinates and colours follow the cut.
    private static void Clip(UIMesh m, Rect r, out int vc, out int ic)
    {
        vc = 0; ic = 0;
        // Each of the four cuts adds at most one corner to a convex shape, so a triangle ends with
        // at most 7 and fits in 12.
        Span<DrawVertex> a = stackalloc DrawVertex[12];
        Span<DrawVertex> b = stackalloc DrawVertex[12];
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            a[0] = m.Vertices[m.Indices[t]];
            a[1] = m.Vertices[m.Indices[t + 1]];
            a[2] = m.Vertices[m.Indices[t + 2]];
            int n = 3;
            // The buffers swap roles at each cut; after four the result is back in a.
            n = ClipEdge(a, n, b, 0, r.XMin, false);
            n = ClipEdge(b, n, a, 0, r.XMax, true);
            n = ClipEdge(a, n, b, 1, r.YMin, false);
            n = ClipEdge(b, n, a, 1, r.YMax, true);
            if (n < 3) continue;
            if (clipped.Length < vc + n) Array.Resize(ref clipped, Math.Max(vc + n, clipped.Length * 2));
            // A polygon of n corners makes n - 2 triangles: 5 corners need 9 indices.
            if (clippedIdx.Length < ic + (n - 2) * 3) Array.Resize(ref clippedIdx, Math.Max(ic + (n - 2) * 3, clippedIdx.Length * 2));
            int first = vc;
            for (int i = 0; i < n; i++) clipped[vc++] = a[i];
            // With n = 5 the fan is (0,1,2), (0,2,3), (0,3,4), each offset by first.
            for (int i = 1; i < n - 1; i++)
            {
                clippedIdx[ic++] = first;
                clippedIdx[ic++] = first + i;
                clippedIdx[ic++] = first + i + 1;
            }
        }
    }

    /// <summary>
    /// Writes the part of the polygon on the kept side of one edge to dst and returns its corner
    /// count; an empty input gives 0.
    /// </summary>
    private static int ClipEdge(Span<DrawVertex> src, int n, Span<DrawVertex> dst, int axis, float limit, bool keepBelow)
    {
        int outN = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float pv = axis == 0 ? p.Position.X : p.Position.Y;
            float qv = axis == 0 ? q.Position.X : q.Position.Y;
            // A point exactly on the limit counts as inside.
            bool pin = keepBelow ? pv <= limit : pv >= limit;
            bool qin = keepBelow ? qv <= limit : qv >= limit;
            if (pin) dst[outN++] = p;
            if (pin != qin)
            {
                // The ends lie on different sides, so qv - pv is not zero. From 4 to 16 with limit
                // 10, t is 0.5.
                float t = (limit - pv) / (qv - pv);
                dst[outN++] = new DrawVertex(Vector3.Lerp(p.Position, q.Position, t), Vector2.Lerp(p.UV, q.UV, t),
                    Color.Lerp(p.Color, q.Color, t), Vector2.Lerp(p.UV2, q.UV2, t));
            }
        }
        return outN;
    }
}
