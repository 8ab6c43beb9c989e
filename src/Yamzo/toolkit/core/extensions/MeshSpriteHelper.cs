// One textured quad (a sprite mesh) for a rectangle, upright or lying in the x-z plane. The
// four scratch buffers are reused by every call: the mesh takes copies of them.
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class MeshSpriteHelper
{
    private static readonly Vector3[] spriteVertices = new Vector3[4];
    private static readonly Vector3[] spriteNormals = new Vector3[4];
    private static readonly Vector2[] spriteUV = new Vector2[4];
    private static readonly int[] spriteTriangles = { 0, 1, 2, 0, 2, 3 };

    /// <summary>Maps (x, y, 0) to (x, 0, y): the quad lies flat.</summary>
    public static Matrix4x4 HorizontalMatrix { get; } = new(
        1, 0, 0, 0,
        0, 0, 1, 0,
        0, 0, 1, 0,
        0, 0, 0, 1);

    /// <summary>Fills <paramref name="mesh"/> (not cleared first) with a quad over <paramref name="position"/>.
    /// Corner j (bottom-left, top-left, top-right, bottom-right) goes to slot (start index + j) mod 4.</summary>
    public static void SetSpriteMesh(Mesh mesh, Matrix4x4? matrix, Rect position, int positionIndex = 0,
        Rect? uv0 = null, int iuv0Index = 0, Rect? uv1 = null, int iuv1Index = 0, Rect? uv2 = null, int iuv2Index = 0)
    {
        System.ArgumentNullException.ThrowIfNull(mesh);
        for (int j = 0; j < 4; j++)
        {
            var corner = Corner(position, j);
            var p = new Vector3(corner, 0f);
            spriteVertices[Slot(positionIndex, j)] = matrix is { } m ? Vector3.TransformNormal(p, m) : p;
        }
        var normal = new Vector3(0f, 0f, -1f);
        if (matrix is { } nm) normal = Vector3.TransformNormal(normal, nm);
        for (int j = 0; j < 4; j++) spriteNormals[j] = normal;
        mesh.Vertices = spriteVertices;
        mesh.Normals = spriteNormals;
        SetChannel(mesh, 0, uv0, iuv0Index);
        SetChannel(mesh, 1, uv1, iuv1Index);
        SetChannel(mesh, 2, uv2, iuv2Index);
        mesh.Triangles = spriteTriangles;
        mesh.RecalculateBounds();
    }

    private static void SetChannel(Mesh mesh, int channel, Rect? rect, int startIndex)
    {
        if (rect is not { } r) return;
        for (int j = 0; j < 4; j++) spriteUV[Slot(startIndex, j)] = Corner(r, j);
        mesh.SetUVs(channel, spriteUV);
    }

    private static int Slot(int start, int j) => ((start + j) % 4 + 4) % 4;

    private static Vector2 Corner(Rect r, int j) => j switch
    {
        0 => new Vector2(r.X, r.Y),
        1 => new Vector2(r.X, r.Y + r.Height),
        2 => new Vector2(r.X + r.Width, r.Y + r.Height),
        _ => new Vector2(r.X + r.Width, r.Y),
    };

    public static Mesh SpriteMesh(Rect rect, bool horizontal)
    {
        var mesh = new Mesh();
        SetSpriteMesh(mesh, horizontal ? HorizontalMatrix : null, rect, 0, new Rect(0f, 0f, 1f, 1f));
        return mesh;
    }

    public static Mesh SpriteMesh(Bounds bounds, bool horizontal) => SpriteMesh(SpriteRect(bounds, horizontal), horizontal);

    /// <summary>A new object "sprite" drawing SpriteMesh(rect, horizontal).</summary>
    public static SceneObject Sprite(Rect rect, bool horizontal)
    {
        var obj = new SceneObject("sprite", typeof(MeshRenderer));
        obj.AddComponent<MeshFilter>().SharedMesh = SpriteMesh(rect, horizontal);
        return obj;
    }

    public static SceneObject Sprite(Bounds bounds, bool horizontal) => Sprite(SpriteRect(bounds, horizontal), horizontal);

    public static Rect SpriteRect(Bounds bounds, bool horizontal)
    {
        var min = bounds.Min;
        var size = bounds.Size;
        return horizontal ? new Rect(min.X, min.Z, size.X, size.Z) : new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The part of <paramref name="bounds"/> that <paramref name="region"/> covers in a grid of <paramref name="size"/> units.</summary>
    public static Rect SpriteSubregion(Rect bounds, Rect region, Vector2 size) => new(
        bounds.X + bounds.Width * (region.X / size.X),
        bounds.Y + bounds.Height * (region.Y / size.Y),
        bounds.Width * (region.Width / size.X),
        bounds.Height * (region.Height / size.Y));

    public static Rect SpriteSubregion(Bounds bounds, Rect region, Vector2 size, bool horizontal)
        => SpriteSubregion(SpriteRect(bounds, horizontal), region, size);
}
