// The camera of one GPU-painted tile. When its tile is dirty it renders once: it clears its
// scratch target to the background colour at alpha 0 (first render) or redraws the tile's
// texture there, lets the GPU painter draw the stroke's stamps over it, copies the scratch target
// back into the tile's 2D texture and switches itself off. It sees tile size × tile size canvas
// pixels centred on the tile quad, so scratch pixel (i, j) is the tile's raster pixel (i, j).
// The scratch area is a render target of the tile's size shared by all texture painters (the
// screen would not do: reading it back here loses the alpha the tiles need).
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyDrawing;

public class TexturePainter : Behaviour
{
    public CanvasPainter_GPU? painter_gpu;
    public Camera? cam;
    public CanvasPainter.TextureTile? tile;
    private static Material? solid_material;
    private static Mesh? mesh;
    private static readonly Dictionary<int, RenderTexture> scratch = new();
    private bool tex_initialized;

    static TexturePainter() => EngineLoop.AddResetAction(static () =>
    {
        solid_material = null;
        mesh = null;
        scratch.Clear();
    });

    /// <summary>A new camera object "cam" with a texture painter, bound to the tile when one is given.</summary>
    public static TexturePainter Create(CanvasPainter.TextureTile? tile = null)
    {
        if (!solid_material.IsAlive()) solid_material = new Material(Shader.Find("Painter/CanvasSolidShader"));
        var obj = new SceneObject("cam");
        obj.AddComponent<Camera>();
        var painter = obj.AddComponent<TexturePainter>();
        if (tile != null) painter.Init(tile);
        return painter;
    }

    public void Init(CanvasPainter.TextureTile tile)
    {
        tex_initialized = false;
        Transform.ResetToParent(tile.tfm);
        var centre = tile.mesh.IsAlive() ? tile.mesh!.Bounds.Center : Vector3.Zero;
        Transform.LocalPosition = centre + new Vector3(0f, 0f, -1f);
        this.tile = tile;
        InitCam();
        SetEnabled(false);
    }

    public void InitCam()
    {
        cam = SceneObject.GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        cam.Depth = -10f;
        CamSetup();
    }

    public void CamSetup()
    {
        if (cam == null || tile == null) return;
        var background = (Color)TileBackground();
        cam.BackgroundColor = background;
        int size = tile.size;
        cam.TargetTexture = Scratch(size);
        cam.PixelRect = new Rect(0f, 0f, size, size);
        cam.Orthographic = true;
        cam.OrthographicSize = size / 2f;
        cam.CullingMask = 0;
        cam.ClearFlags = CameraClearFlags.Nothing;
    }

    private static Color32 TileBackground()
    {
        var c = CanvasPainter.TextureTile.BackgroundColor;
        c.A = 0;
        return c;
    }

    private static RenderTexture Scratch(int size)
    {
        if (scratch.TryGetValue(size, out var target) && target.IsAlive()) return target;
        target = new RenderTexture(size, size, 0) { FilterMode = FilterMode.Point, Name = "TexturePainter scratch" };
        scratch[size] = target;
        return target;
    }

    public void SetEnabled(bool state)
    {
        if (cam.IsAlive()) cam!.Enabled = state;
        Enabled = state;
        SceneObject.SetActive(state);
    }

    /// <summary>A viewport point of the camera in the tile object's local units (canvas pixels).</summary>
    public Vector3 ViewPoint(float x, float y)
    {
        var world = cam!.ViewportToWorldPoint(new Vector3(x, y, 0f));
        return tile!.tfm!.InverseTransformPoint(world);
    }

    protected override void OnEnable()
    {
        Camera.OnPreRender += PreRender;
        Camera.OnPostRender += PostRender;
    }

    protected override void OnDisable()
    {
        Camera.OnPreRender -= PreRender;
        Camera.OnPostRender -= PostRender;
    }

    private void PreRender(Camera camera)
    {
        if (!ReferenceEquals(camera, cam) || tile == null) return;
        CamSetup();
        if (!mesh.IsAlive())
        {
            mesh = new Mesh
            {
                Vertices = new Vector3[4],
                UV = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
                Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
        }
        var p0 = ViewPoint(0f, 0f);
        var p1 = ViewPoint(1f, 1f);
        mesh!.Vertices = new[]
        {
            new Vector3(p0.X - 0.25f, p0.Y + 0.25f, 0f), new Vector3(p0.X - 0.25f, p1.Y + 0.25f, 0f),
            new Vector3(p1.X - 0.25f, p1.Y + 0.25f, 0f), new Vector3(p1.X - 0.25f, p0.Y + 0.25f, 0f),
        };
        if (!tex_initialized) cam!.ClearFlags = CameraClearFlags.SolidColor;
    }

    private void PostRender(Camera camera)
    {
        if (!ReferenceEquals(camera, cam) || tile == null) return;
        var toWorld = tile.tfm!.LocalToWorldMatrix;
        var front = tile.texture_front_2d;
        if (tex_initialized && front.IsAlive() && solid_material.IsAlive())
        {
            var filter = front!.FilterMode;
            front.FilterMode = FilterMode.Point;
            solid_material!.MainTexture = front;
            solid_material.SetPass(0);
            Graphics.DrawMeshNow(mesh!, toWorld);
            front.FilterMode = filter;
        }
        painter_gpu?.OnRender(tile);
        tex_initialized = true;
        cam!.ClearFlags = CameraClearFlags.Nothing;
        SetEnabled(false);
    }

    /// <summary>Copies the scratch target into the tile's front 2D texture.</summary>
    internal void Grab()
    {
        var front = tile?.texture_front_2d;
        var target = cam?.TargetTexture;
        if (!front.IsAlive() || !target.IsAlive()) return;
        var active = RenderTexture.Active;
        RenderTexture.Active = target;
        try { front!.ReadPixels(new Rect(0f, 0f, front.Width, front.Height), 0, 0); }
        finally { RenderTexture.Active = active; }
        front.Apply(false);
    }

    public void Dispose()
    {
        if (cam.IsAlive()) EngineObject.Destroy(cam!.SceneObject);
        else if (this.IsAlive()) EngineObject.Destroy(SceneObject);
        tile = null;
        painter_gpu = null;
        cam = null;
    }
}
