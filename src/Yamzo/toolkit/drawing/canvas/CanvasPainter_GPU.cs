// The canvas painter that draws on the graphics hardware: Paint collects the stamp centres of a
// stroke, End turns them into one mesh of brush quads and arms the texture painter of every
// dirty tile, whose camera then draws the quads over the tile's texture in the next render and
// reads the result back (TexturePainter). The tiles hold a texture and a texture painter, no raster.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyDrawing;

public class CanvasPainter_GPU : CanvasPainter
{
    public Material? PaintMaterial = RuntimeAssets.MarkGC(new Material(Shader.Find("Painter/PaintShader")));
    public Material? EraseMaterial = RuntimeAssets.MarkGC(new Material(Shader.Find("Painter/EraseShader")));
    private Mesh? marker_mesh = NewMarkerMesh();
    private readonly LinkedList<Vector3> dots = new();

    private static Mesh NewMarkerMesh()
    {
        var mesh = RuntimeAssets.MarkGC(new Mesh())!;
        mesh.MarkDynamic();
        return mesh;
    }

    /// <summary>The quads of the stroke last ended (tests read it).</summary>
    internal Mesh? MarkerMesh => marker_mesh;

    protected override void OnBegin()
    {
        if (marker_mesh.IsAlive()) marker_mesh!.Clear();
    }

    protected override void OnPaint(float x, float y) => dots.AddLast(new Vector3(x, y, 0f));

    protected override void UpdateTile(TextureTile tile)
    {
        var painter = tile.tex_painter;
        if (!painter.IsAlive()) return;
        painter!.painter_gpu = this;
        painter.SetEnabled(true);
    }

    protected override void OnEnd()
    {
        UpdateMesh();
        dots.Clear();
    }

    /// <summary>Four vertices and two triangles per dot, the brush's footprint centred on it.</summary>
    public void UpdateMesh()
    {
        if (!marker_mesh.IsAlive()) return;
        marker_mesh!.Clear();
        if (Brush == null) return;
        float hw = Brush.Width / 2f, hh = Brush.Height / 2f;
        int n = dots.Count;
        var vertices = new Vector3[4 * n];
        var uv = new Vector2[4 * n];
        var triangles = new int[6 * n];
        int i = 0;
        foreach (var d in dots)
        {
            int v = 4 * i;
            vertices[v] = new Vector3(d.X - hw, d.Y - hh, 0f);
            vertices[v + 1] = new Vector3(d.X - hw, d.Y + hh, 0f);
            vertices[v + 2] = new Vector3(d.X + hw, d.Y + hh, 0f);
            vertices[v + 3] = new Vector3(d.X + hw, d.Y - hh, 0f);
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(0f, 1f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(1f, 0f);
            int t = 6 * i;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
            i++;
        }
        marker_mesh.Vertices = vertices;
        marker_mesh.UV = uv;
        marker_mesh.Triangles = triangles;
        marker_mesh.RecalculateBounds();
    }

    /// <summary>Draws the stroke into the tile's scratch area and copies it back (called after its camera rendered).</summary>
    public void OnRender(TextureTile tile)
    {
        var material = EraserMode ? EraseMaterial : PaintMaterial;
        if (material.IsAlive() && marker_mesh.IsAlive() && marker_mesh!.VertexCount > 0 && Brush != null)
        {
            var c = Brush.BrushColor;
            material!.Color = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            material.MainTexture = Brush.CachedTexture;
            material.SetPass(0);
            Graphics.DrawMeshNow(marker_mesh, tile.tfm!.LocalToWorldMatrix);
        }
        tile.GrabFront();
    }

    protected override void OnDispose()
    {
        marker_mesh = marker_mesh.Dispose();
        PaintMaterial = PaintMaterial.Dispose();
        EraseMaterial = EraseMaterial.Dispose();
    }
}
