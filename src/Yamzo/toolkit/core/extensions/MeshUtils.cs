// Bounds of vertex and texture-coordinate lists, mesh copies, and the points of renderers
// mapped into one space so that a hierarchy's bounds can be gathered. The bounds operations
// keep a running point count: while it is 0 the next point replaces the bounds, so callers
// start from 0 with any bounds value and a final 0 means nothing was found.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Turns meshes, sprites and UI rectangles into points, and points into bounds. An UpdateBounds
/// overload picks its points, composes the object's local-to-world matrix with the caller's matrix,
/// and ends in AddPoint, the one place that changes the running bounds and count. Passing the same
/// bounds and count through a series of these calls gathers a whole hierarchy. The public iterators
/// give points lazily to callers who want them one by one. The mesh filter path borrows one static
/// list, so those calls must not overlap.
/// </summary>
public static class MeshUtils
{
    public static Bounds CalculateBounds(IReadOnlyList<Vector3> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        // An empty list gives a zero box at the origin, which looks the same as a single vertex
        // lying there.
        if (vertices.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        // Growth starts from the first vertex; a box that began at the origin would keep the
        // origin inside even for a mesh far away from it.
        var bounds = new Bounds(vertices[0], Vector3.Zero);
        for (int i = 1; i < vertices.Count; i++) bounds.Encapsulate(vertices[i]);
        return bounds;
    }

    /// <summary>
    /// Measures the vertices themselves instead of reading the mesh's stored Bounds, so the two can
    /// differ if the stored box was set by hand.
    /// </summary>
    public static Bounds CalculateBounds(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return CalculateBounds(mesh.Vertices);
    }

    public static Rect CalculateUVBounds(IReadOnlyList<Vector2> uv)
    {
        ArgumentNullException.ThrowIfNull(uv);
        if (uv.Count == 0) return Rect.Zero;
        var r = new Rect(uv[0].X, uv[0].Y, 0f, 0f);
        for (int i = 1; i < uv.Count; i++)
        {
            var p = uv[i];
            // The far edges are taken from the old rectangle before it is replaced, because Rect
            // holds a size and not a maximum. With (0.25, 0.5) then (0.75, 0.25), the maxima are
            // 0.75 and 0.5, the minima 0.25 and 0.25, and the result has width 0.5 and height
            // 0.25.
            float xMax = MathF.Max(r.X + r.Width, p.X), yMax = MathF.Max(r.Y + r.Height, p.Y);
            float x = MathF.Min(r.X, p.X), y = MathF.Min(r.Y, p.Y);
            r = new Rect(x, y, xMax - x, yMax - y);
        }
        return r;
    }

    public static Rect CalculateUVBounds(Mesh mesh, int uvSet = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // A channel outside 0 to 3 gives the zero rectangle instead of an exception, the same
        // answer as an empty channel.
        return uvSet is >= 0 and <= 3 ? CalculateUVBounds(mesh.GetUVs(uvSet)) : Rect.Zero;
    }

    /// <summary>Makes <paramref name="destination"/> a copy of <paramref name="source"/>, sub-meshes included.</summary>
    public static void CopyMesh(Mesh source, Mesh destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        // The destination is cleared before anything is read from the source, so the two must be
        // different meshes.
        destination.Clear();
        destination.Vertices = source.Vertices;
        destination.Bounds = source.Bounds;
        destination.Normals = source.Normals;
        destination.Tangents = source.Tangents;
        destination.BoneWeights = source.BoneWeights;
        destination.BindPoses = source.BindPoses;
        destination.Colors = source.Colors;
        for (int c = 0; c < 4; c++) destination.SetUVs(c, source.GetUVs(c));
        destination.Triangles = source.Triangles;
        // The sub-mesh count is set before the loop so that each index s exists when its triangles
        // are assigned; the loop then restores the split that the single Triangles list does not
        // carry.
        destination.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++) destination.SetTriangles(source.GetTriangles(s), s);
    }

    /// <summary>The rectangle in the mesh's x-y plane that texture coordinates 0 to 1 span, when
    /// channel 0 maps linearly from positions; zero for a dead mesh or degenerate coordinates.</summary>
    public static Rect FullUVRect(Mesh? mesh)
    {
        if (!mesh.IsAlive()) return Rect.Zero;
        var bounds = CalculateBounds(mesh!);
        var uv = CalculateUVBounds(mesh!);
        // float.Epsilon is the smallest positive float, so this stops a zero width or height, by
        // which the scale below would divide, while tiny extents still pass.
        if (MathF.Min(uv.Width, uv.Height) <= float.Epsilon) return Rect.Zero;
        var min = new Vector2(bounds.Min.X, bounds.Min.Y);
        var max = new Vector2(bounds.Max.X, bounds.Max.Y);
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.X + uv.Width, uv.Y + uv.Height);
        // Mesh units per unit of texture coordinate, for each axis. If x runs from 0 to 2 while u
        // runs from 0.25 to 0.75, the scale is 2 / 0.5 = 4, the left edge moves to 0 + 4 * (0 -
        // 0.25) = -1 and the right edge to 2 + 4 * (1 - 0.75) = 3.
        var scale = (max - min) / (uvMax - uvMin);
        var newMin = min + scale * (Vector2.Zero - uvMin);
        var newMax = max + scale * (Vector2.One - uvMax);
        return Rect.MinMaxRect(newMin.X, newMin.Y, newMax.X, newMax.Y);
    }

    // Per-frame callers (the 2D shadows) walk meshes here: the vertices go through one reused list, not an iterator.
    private static readonly List<Vector3> scratchVertices = new();

    /// <summary>
    /// With useVertices false the mesh's stored box stands in for its vertices: less work, but
    /// usually a looser result once the object is rotated. A dead mesh adds nothing either way.
    /// </summary>
    public static void UpdateBounds(MeshFilter filter, Matrix4x4 matrix, ref Bounds bounds, ref int count, bool useVertices = true)
    {
        if (!useVertices)
        {
            Take(IterateTransformedBoundingBoxCorners(filter, matrix), ref bounds, ref count);
            return;
        }
        var mesh = filter.SharedMesh;
        if (!mesh.IsAlive() || mesh!.VertexCount == 0) return;
        // System.Numerics multiplies row vectors from the left, so the left factor applies first:
        // local to world, then the caller's matrix. Swapping the factors would change the result.
        var m = filter.Transform.LocalToWorldMatrix * matrix;
        mesh.GetVertices(scratchVertices);
        try
        {
            for (int i = 0; i < scratchVertices.Count; i++) AddPoint(Vector3.Transform(scratchVertices[i], m), ref bounds, ref count);
        }
        finally { scratchVertices.Clear(); }
    }

    /// <summary>
    /// maxBones matters just for the vertex path; a negative value lets the helper use the
    /// renderer's own quality or the project setting. Take finishes the walk before returning,
    /// which respects the helper's rule that walks over its shared bone cache run one at a time.
    /// </summary>
    public static void UpdateBounds(SkinnedMeshRenderer skin, Matrix4x4 matrix, ref Bounds bounds, ref int count, bool useVertices = true, int maxBones = -1) =>
        Take(useVertices ? SkinnedMeshHelper.IterateSkinnedVertices(skin, matrix, maxBones) : IterateTransformedBoundingBoxCorners(skin, matrix), ref bounds, ref count);

    public static void UpdateBounds(SpriteRenderer sprite, Matrix4x4 matrix, ref Bounds bounds, ref int count, bool useVertices = true)
    {
        if (!useVertices)
        {
            Take(IterateTransformedBoundingBoxCorners(sprite, matrix), ref bounds, ref count);
            return;
        }
        var s = sprite.Sprite;
        if (!s.IsAlive()) return;
        // The four corners are added directly, in the order of the sprite overload of
        // IterateTransformedVertices, so no iterator is created; a change to the quad has to be
        // made in both places.
        var (min, max) = s!.LocalExtent;
        var m = sprite.Transform.LocalToWorldMatrix * matrix;
        AddPoint(Vector3.Transform(new Vector3(min.X, min.Y, 0f), m), ref bounds, ref count);
        AddPoint(Vector3.Transform(new Vector3(min.X, max.Y, 0f), m), ref bounds, ref count);
        AddPoint(Vector3.Transform(new Vector3(max.X, max.Y, 0f), m), ref bounds, ref count);
        AddPoint(Vector3.Transform(new Vector3(max.X, min.Y, 0f), m), ref bounds, ref count);
    }

    public static void UpdateBounds(RectTransform rect, Matrix4x4 matrix, ref Bounds bounds, ref int count) =>
        Take(IterateTransformedBoundingBoxCorners(rect, matrix), ref bounds, ref count);

    /// <summary>Adds one point under the counter rule.</summary>
    public static void AddPoint(Vector3 point, ref Bounds bounds, ref int count)
    {
        // Replacing the box at count 0 keeps the caller's initial value out of the result. Adding
        // (1, 2, 3) and then (3, 2, 3) leaves x from 1 to 3 and a count of 2, whatever the box
        // held before.
        if (count == 0) bounds = new Bounds(point, Vector3.Zero);
        else bounds.Encapsulate(point);
        count++;
    }

    /// <summary>
    /// Runs the whole sequence at once; an empty one leaves bounds and count untouched, which is
    /// how dead meshes and sprites drop out.
    /// </summary>
    private static void Take(IEnumerable<Vector3> points, ref Bounds bounds, ref int count)
    {
        foreach (var p in points) AddPoint(p, ref bounds, ref count);
    }

    public static IEnumerable<Vector3> IterateTransformedVertices(MeshFilter filter, Matrix4x4 matrix)
    {
        // The check sits outside the iterator because an iterator body does not run until the
        // first step; here a null filter throws at the call itself. The other overloads with a
        // nested Walk are split for the same reason.
        ArgumentNullException.ThrowIfNull(filter);
        return Walk(filter, matrix);

        static IEnumerable<Vector3> Walk(MeshFilter filter, Matrix4x4 matrix)
        {
            var mesh = filter.SharedMesh;
            if (!mesh.IsAlive() || mesh!.VertexCount == 0) yield break;
            var vertices = mesh.Vertices;
            // The matrix is composed once, at the first step: a move of the object before the walk
            // is seen, a move during it is not.
            var m = filter.Transform.LocalToWorldMatrix * matrix;
            for (int i = 0; i < vertices.Length; i++) yield return Vector3.Transform(vertices[i], m);
        }
    }

    /// <summary>The four corners of the renderer's sprite quad (z = 0), through its transform and <paramref name="matrix"/>.</summary>
    public static IEnumerable<Vector3> IterateTransformedVertices(SpriteRenderer renderer, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Walk(renderer, matrix);

        static IEnumerable<Vector3> Walk(SpriteRenderer renderer, Matrix4x4 matrix)
        {
            var sprite = renderer.Sprite;
            if (!sprite.IsAlive()) yield break;
            var (min, max) = sprite!.LocalExtent;
            var m = renderer.Transform.LocalToWorldMatrix * matrix;
            yield return Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
            yield return Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
            yield return Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
            yield return Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        }
    }

    public static IEnumerable<Vector3> IterateTransformedBoundingBoxCorners(Bounds bounds, Matrix4x4 matrix)
    {
        var lo = bounds.Min;
        var hi = bounds.Max;
        // The bits of k choose the side for each axis: 4 for x, 2 for y, 1 for z. So k = 5 gives
        // high x, low y, high z, and 0 to 7 cover the eight corners with z changing fastest.
        for (int k = 0; k < 8; k++)
            yield return Vector3.Transform(new Vector3((k & 4) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 1) == 0 ? lo.Z : hi.Z), matrix);
    }

    public static IEnumerable<Vector3> IterateTransformedBoundingBoxCorners(Rect rect, Matrix4x4 matrix)
    {
        // These corners go column by column and not round the edge as the sprite quad does, so
        // joining them in sequence would cross the rectangle.
        yield return Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), matrix);
        yield return Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), matrix);
        yield return Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), matrix);
        yield return Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), matrix);
    }

    public static IEnumerable<Vector3> IterateTransformedBoundingBoxCorners(MeshFilter filter, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return Walk(filter, matrix);

        static IEnumerable<Vector3> Walk(MeshFilter filter, Matrix4x4 matrix)
        {
            var mesh = filter.SharedMesh;
            // Only liveness is tested here, not the vertex count, so a live mesh without vertices
            // still yields the corners of its stored box.
            if (!mesh.IsAlive()) yield break;
            foreach (var p in IterateTransformedBoundingBoxCorners(mesh!.Bounds, filter.Transform.LocalToWorldMatrix * matrix)) yield return p;
        }
    }

    /// <summary>The corners of the skinned renderer's local box (the box it was given, else its mesh's bounds).</summary>
    public static IEnumerable<Vector3> IterateTransformedBoundingBoxCorners(SkinnedMeshRenderer skin, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(skin);
        return Walk(skin, matrix);

        static IEnumerable<Vector3> Walk(SkinnedMeshRenderer skin, Matrix4x4 matrix)
        {
            foreach (var p in IterateTransformedBoundingBoxCorners(skin.LocalBounds, skin.Transform.LocalToWorldMatrix * matrix)) yield return p;
        }
    }

    public static IEnumerable<Vector3> IterateTransformedBoundingBoxCorners(SpriteRenderer renderer, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Walk(renderer, matrix);

        static IEnumerable<Vector3> Walk(SpriteRenderer renderer, Matrix4x4 matrix)
        {
            var sprite = renderer.Sprite;
            if (!sprite.IsAlive()) yield break;
            foreach (var p in IterateTransformedBoundingBoxCorners(sprite!.Bounds, renderer.Transform.LocalToWorldMatrix * matrix)) yield return p;
        }
    }

    public static IEnumerable<Vector3> IterateTransformedBoundingBoxCorners(RectTransform rect, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Walk(rect, matrix);

        static IEnumerable<Vector3> Walk(RectTransform rect, Matrix4x4 matrix)
        {
            foreach (var p in IterateTransformedBoundingBoxCorners(rect.Rect, rect.LocalToWorldMatrix * matrix)) yield return p;
        }
    }
}
