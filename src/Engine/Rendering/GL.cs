// Immediate drawing: primitives drawn at once, in the order called, into the current target (the
// active render texture, the camera's target inside its hooks, or the screen), through the material
// of the last Material.SetPass (the plain sprite material when none was bound).
// Supports: Begin(Lines | LineStrip | Triangles | Quads) ... Vertex3/Vertex with TexCoord2 and
// Color ... End; a model-view and a projection matrix with a push/pop stack (LoadOrtho: 0..1 over
// the viewport, LoadPixelMatrix: pixels of the viewport or a given rectangle, LoadIdentity,
// MultMatrix, LoadProjectionMatrix); Viewport; Clear; Graphics.DrawMeshNow goes through here too.
// Matrices are row-vector (System.Numerics): a point p lands at p * modelview * projection in clip
// space, then on the viewport. Inside a camera's hooks the matrices start as the camera's (view and
// projection) and the viewport as its pixel rectangle; elsewhere both matrices are identity and the
// viewport the whole target. Switching RenderTexture.Active resets the viewport to the new target.
// Lines become one-pixel quads, as the render pass draws line meshes. Vertices are placed through
// the matrices and viewport current at Begin (or at DrawMeshNow).
// A primitive left incomplete at End (a lone line end, a quad's three corners) is dropped with a warning.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public static class GL
{
    public const int Lines = 1;
    public const int LineStrip = 2;
    public const int Triangles = 4;
    public const int Quads = 7;

    /// <summary>Deepest push/pop nesting; deeper means a PopMatrix is missing somewhere.</summary>
    public const int MaxStackDepth = 32;

    private static readonly GeometrySink sink = new();
    private static readonly Stack<(Matrix4x4 Modelview, Matrix4x4 Projection)> stack = new();
    private static Matrix4x4 modelview = Matrix4x4.Identity;
    private static Matrix4x4 projection = Matrix4x4.Identity;
    private static Rect? viewport;        // set by Viewport
    private static Rect? cameraViewport;  // the camera's pixels while its hooks run
    private static Material? bound;

    private static int mode;              // 0: no Begin open
    private static int firstVertex;       // this primitive batch's first vertex in the sink
    private static Vector2 texCoord;
    private static Engine.Color color = Engine.Color.White;

    /// <summary>The model-view matrix (world or model space to view space).</summary>
    public static Matrix4x4 Modelview
    {
        get => modelview;
        set => modelview = Finite(value, nameof(value));
    }

    /// <summary>The projection matrix (view space to clip space).</summary>
    public static Matrix4x4 Projection => projection;

    /// <summary>The material the next draws use (bound by Material.SetPass), or null for the plain sprite material.</summary>
    public static Material? BoundMaterial => bound.IsAlive() ? bound : null;

    /// <summary>Saves both matrices.</summary>
    public static void PushMatrix()
    {
        if (stack.Count >= MaxStackDepth)
            throw new InvalidOperationException($"GL.PushMatrix: the matrix stack is {MaxStackDepth} deep; a PopMatrix is missing.");
        stack.Push((modelview, projection));
    }

    /// <summary>Restores both matrices saved by the matching PushMatrix.</summary>
    public static void PopMatrix()
    {
        if (stack.Count == 0) throw new InvalidOperationException("GL.PopMatrix without a matching PushMatrix.");
        (modelview, projection) = stack.Pop();
    }

    /// <summary>Model-view identity, projection (0, 0)..(1, 1) over the viewport.</summary>
    public static void LoadOrtho()
    {
        modelview = Matrix4x4.Identity;
        projection = Ortho(0f, 1f, 0f, 1f);
    }

    /// <summary>Model-view identity, projection in pixels of the viewport (0, 0 at its lower-left corner).</summary>
    public static void LoadPixelMatrix()
    {
        var v = CurrentViewport();
        modelview = Matrix4x4.Identity;
        projection = Ortho(0f, v.Width, 0f, v.Height);
    }

    /// <summary>Model-view identity, projection mapping left..right and bottom..top onto the viewport.</summary>
    public static void LoadPixelMatrix(float left, float right, float bottom, float top)
    {
        if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(bottom) || !float.IsFinite(top) || left == right || bottom == top)
            throw new ArgumentException($"GL.LoadPixelMatrix needs finite, distinct edges (left {left}, right {right}, bottom {bottom}, top {top}).");
        modelview = Matrix4x4.Identity;
        projection = Ortho(left, right, bottom, top);
    }

    /// <summary>LoadPixelMatrix over a rectangle (its x range left to right, y range bottom to top).</summary>
    public static void LoadPixelMatrix(Rect rect) => LoadPixelMatrix(rect.XMin, rect.XMax, rect.YMin, rect.YMax);

    /// <summary>Sets the projection matrix.</summary>
    public static void LoadProjectionMatrix(Matrix4x4 matrix) => projection = Finite(matrix, nameof(matrix));

    /// <summary>Model-view identity (the projection stays).</summary>
    public static void LoadIdentity() => modelview = Matrix4x4.Identity;

    /// <summary>Applies <paramref name="matrix"/> before the current model-view (a model matrix under a view).</summary>
    public static void MultMatrix(Matrix4x4 matrix) => modelview = Finite(matrix, nameof(matrix)) * modelview;

    /// <summary>The pixel rectangle of the current target that clip space maps onto (until the target changes).</summary>
    public static void Viewport(Rect pixelRect)
    {
        if (!(pixelRect.Width > 0f) || !(pixelRect.Height > 0f) || !float.IsFinite(pixelRect.X) || !float.IsFinite(pixelRect.Y)
            || !float.IsFinite(pixelRect.Width) || !float.IsFinite(pixelRect.Height))
            throw new ArgumentOutOfRangeException(nameof(pixelRect), pixelRect, "A viewport needs a finite position and a positive size.");
        viewport = pixelRect;
    }

    /// <summary>Clears depth and/or colour inside the viewport of the current target.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Engine.Color backgroundColor)
    {
        if (mode != 0) throw new InvalidOperationException("GL.Clear between Begin and End.");
        bool opened = Graphics.OpenFrame(out var d);
        try
        {
            RenderPass.EndBatch();
            d.Clear(WholePixels(CurrentViewport(d)), clearColor, backgroundColor, clearDepth);
        }
        finally { Graphics.CloseFrame(opened, d); }
    }

    /// <summary>Starts a batch of primitives of one kind: Lines, LineStrip, Triangles or Quads.</summary>
    public static void Begin(int primitive)
    {
        if (mode != 0) throw new InvalidOperationException("GL.Begin while another Begin is open; call End first.");
        if (primitive is not (Lines or LineStrip or Triangles or Quads))
            throw new ArgumentOutOfRangeException(nameof(primitive), primitive, "GL.Begin takes GL.Lines, GL.LineStrip, GL.Triangles or GL.Quads.");
        sink.BeginMatrices(modelview, projection, CurrentViewport());
        firstVertex = 0;
        mode = primitive;
    }

    /// <summary>The texture coordinates of the vertices that follow.</summary>
    public static void TexCoord2(float x, float y) => texCoord = new Vector2(x, y);

    /// <summary>The colour of the vertices that follow.</summary>
    public static void Color(Engine.Color c) => color = c;

    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    /// <summary>Adds a vertex with the current texture coordinates and colour, placed through the current matrices.</summary>
    public static void Vertex(Vector3 v)
    {
        if (mode == 0) throw new InvalidOperationException("GL.Vertex outside Begin/End.");
        sink.Vertex(v, texCoord, color);
    }

    /// <summary>Draws the primitives given since Begin.</summary>
    public static void End()
    {
        if (mode == 0) throw new InvalidOperationException("GL.End without Begin.");
        int kind = mode;
        mode = 0;
        int count = sink.VertexCount - firstVertex;
        int used = kind switch
        {
            Lines => count - count % 2,
            LineStrip => count >= 2 ? count : 0,
            Triangles => count - count % 3,
            _ => count - count % 4,
        };
        if (used != count)
            EngineLog.Warning($"GL.End: {count - used} vertices do not make a whole {Name(kind)} primitive and are not drawn.");
        switch (kind)
        {
            case Lines:
                for (int i = 0; i < used; i += 2) sink.Line(i, i + 1);
                break;
            case LineStrip:
                for (int i = 0; i + 1 < used; i++) sink.Line(i, i + 1);
                break;
            case Triangles:
                for (int i = 0; i < used; i += 3) sink.Triangle(i, i + 1, i + 2);
                break;
            default:
                for (int i = 0; i < used; i += 4)
                {
                    sink.Triangle(i, i + 1, i + 2);
                    sink.Triangle(i, i + 2, i + 3);
                }
                break;
        }
        Send();
    }

    internal static void DrawMesh(Mesh mesh, Matrix4x4 matrix, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!mesh.IsAlive()) throw new ArgumentException($"Mesh '{mesh.Name}' was destroyed.", nameof(mesh));
        if (mode != 0) throw new InvalidOperationException("Graphics.DrawMeshNow between GL.Begin and GL.End.");
        Finite(matrix, nameof(matrix));
        if (subMesh < -1 || subMesh >= mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes (-1 draws all).");
        if (mesh.VertexCount == 0) return;
        int from = subMesh < 0 ? 0 : subMesh, to = subMesh < 0 ? mesh.SubMeshCount : subMesh + 1;
        for (int s = from; s < to; s++)
        {
            sink.BeginMatrices(modelview, projection, CurrentViewport());
            mesh.Write(s, matrix, sink, Engine.Color.White);
            Send();
        }
    }

    // The sink's triangles, at once, into the current target.
    private static void Send()
    {
        if (sink.IndexCount == 0) { sink.Reset(); return; }
        var material = bound;
        if (material is not null && !material.IsAlive())
        {
            sink.Reset();
            throw new InvalidOperationException($"The material '{material.Name}' bound by SetPass was destroyed; bind another before drawing.");
        }
        bool opened = Graphics.OpenFrame(out var d);
        try
        {
            RenderPass.EndBatch();
            RenderPass.Submit(sink, d, material ?? Material.DefaultSprite, null, null);
            RenderPass.EndBatch();
        }
        finally { Graphics.CloseFrame(opened, d); }
        sink.Reset();
    }

    internal static void Bind(Material material) => bound = material;

    private static Rect CurrentViewport() => CurrentViewport(Graphics.Device);

    private static Rect CurrentViewport(IGraphicsDevice d)
    {
        if (viewport is { } v) return v;
        if (cameraViewport is { } c) return c;
        var (w, h) = d.TargetSize;
        return new Rect(0f, 0f, w, h);
    }

    private static Rect WholePixels(Rect r) =>
        Rect.MinMaxRect(MathF.Round(r.XMin), MathF.Round(r.YMin), MathF.Round(r.XMax), MathF.Round(r.YMax));

    // Maps left..right, bottom..top to clip -1..1; z passes through unchanged (flat drawing has no depth test).
    private static Matrix4x4 Ortho(float left, float right, float bottom, float top)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        return m;
    }

    private static Matrix4x4 Finite(Matrix4x4 m, string param)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (!float.IsFinite(m[r, c]))
                    throw new ArgumentException($"A matrix needs finite numbers (row {r}, column {c} is {m[r, c]}).", param);
        return m;
    }

    private static string Name(int kind) => kind switch { Lines => "line", LineStrip => "line strip", Triangles => "triangle", _ => "quad" };

    // The render pass calls these around each camera: its hooks start from its matrices and viewport.
    internal static void BeginCamera(Camera cam, Rect pixels)
    {
        stack.Clear();
        modelview = cam.WorldToCameraMatrix;
        projection = cam.ProjectionMatrix;
        viewport = null;
        cameraViewport = pixels;
    }

    internal static void EndCamera()
    {
        stack.Clear();
        modelview = Matrix4x4.Identity;
        projection = Matrix4x4.Identity;
        viewport = null;
        cameraViewport = null;
    }

    internal static void TargetChanged()
    {
        viewport = null;
        cameraViewport = null;
    }

    internal static void ResetState()
    {
        EndCamera();
        bound = null;
        mode = 0;
        texCoord = Vector2.Zero;
        color = Engine.Color.White;
        sink.Reset();
    }
}
