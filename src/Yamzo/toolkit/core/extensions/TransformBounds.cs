// Bounds of a whole hierarchy, gathered from each object's first renderer (or its rectangle)
// into one space.
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tiko.ToolKit.Extensions;

public static partial class TransformExtensions
{
    /// <summary>The bounds of the hierarchy in the transform's own space; returns the point count.</summary>
    public static int UpdateBounds(this Transform transform, ref Bounds bounds, bool useVertices = true, bool includeSelf = true)
        => transform.UpdateBounds(transform.WorldToLocalMatrix, ref bounds, useVertices, includeSelf);

    /// <summary>
    /// Starts the count at 0 and passes the caller's bounds on by reference, so the result covers
    /// this call alone.
    /// </summary>
    public static int UpdateBounds(this Transform transform, Matrix4x4 matrix, ref Bounds bounds, bool useVertices = true, bool includeSelf = true)
    {
        int count = 0;
        transform.UpdateBounds(matrix, ref bounds, ref count, useVertices, includeSelf);
        return count;
    }

    /// <summary>
    /// The matrix goes unchanged to every descendant instead of being combined with local matrices
    /// on the way down, so it must lead from global space to the wanted space, as
    /// WorldToLocalMatrix does in the shorter overload.
    /// </summary>
    public static void UpdateBounds(this Transform transform, Matrix4x4 matrix, ref Bounds bounds, ref int count, bool useVertices = true, bool includeSelf = true)
    {
        if (includeSelf)
        {
            var so = transform.SceneObject;
            // The first renderer found picks the case. A live MeshRenderer without a live
            // MeshFilter adds nothing, and its rectangle is not used instead.
            switch (so.GetComponent<Renderer>())
            {
                case MeshRenderer mesh when mesh.IsAlive():
                    var filter = so.GetComponent<MeshFilter>();
                    if (filter.IsAlive()) MeshUtils.UpdateBounds(filter!, matrix, ref bounds, ref count, useVertices);
                    break;
                case SkinnedMeshRenderer skin when skin.IsAlive():
                    MeshUtils.UpdateBounds(skin, matrix, ref bounds, ref count, useVertices, -1);
                    break;
                case SpriteRenderer sprite when sprite.IsAlive():
                    MeshUtils.UpdateBounds(sprite, matrix, ref bounds, ref count, useVertices);
                    break;
                // Also reached by a renderer of another kind or one that fails its IsAlive guard;
                // a plain Transform then adds nothing itself.
                default:
                    if (transform is RectTransform rect && rect.IsAlive()) MeshUtils.UpdateBounds(rect, matrix, ref bounds, ref count);
                    break;
            }
        }
        // Children are passed true, so includeSelf = false leaves out just the starting object.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].UpdateBounds(matrix, ref bounds, ref count, useVertices, true);
    }
}
