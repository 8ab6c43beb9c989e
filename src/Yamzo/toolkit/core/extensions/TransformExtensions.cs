// Hierarchy helpers: searches, walks (depth-first pre-order or level by level), paths,
// parent tests, matrices between transforms, recursive layer and tag, re-parenting with reset.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static partial class TransformExtensions
{
    /// <summary>
    /// Depth-first search for an exact, case-sensitive name. Each child's whole subtree is searched
    /// before the next child: with children A and X, where A also holds an X, the one inside A is
    /// returned. With includeSelf false the start's own name is not tested, but its descendants are
    /// still searched.
    /// </summary>
    public static Transform? FindRecursive(this Transform transform, string name, bool includeSelf = true)
    {
        if (includeSelf && transform.Name == name) return transform;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].FindRecursive(name, true);
            // A miss comes back as null, which does not count as alive, so the loop moves on to
            // the next sibling.
            if (found.IsAlive()) return found;
        }
        return null;
    }

    /// <summary>The first transform below the start whose name (or, for a text with "/", whose path
    /// from the start's parent followed by "/") contains part; breadth-first by default.</summary>
    public static Transform? FindPartial(this Transform transform, string part, bool depthFirst = false)
    {
        ArgumentNullException.ThrowIfNull(part);
        bool isPath = part.Contains('/');
        // Taking the parent as root makes each path begin with the start's own name. From start
        // Root, the child Arm is tested as "Root/Arm/"; the closing "/" lets "Arm/" match just the
        // end of a name.
        var pathRoot = transform.Parent;
        return transform.WalkHierarchy(t =>
        {
            // The walk yields the start first, so it has to be refused here. Its name still counts
            // in the paths: searching for "Root/" from Root returns its first child.
            if (ReferenceEquals(t, transform)) return false;
            var text = isPath ? t.GetHierarchyPath(pathRoot) + "/" : t.Name;
            return text.Contains(part, StringComparison.Ordinal);
        }, depthFirst);
    }

    /// <summary>
    /// Tests the start itself first and stops at the first match, leaving the rest of the hierarchy
    /// unread; null when nothing matches.
    /// </summary>
    public static Transform? WalkHierarchy(this Transform transform, Func<Transform, bool> predicate, bool depthFirst = true)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (var t in Walk(transform, depthFirst))
            if (predicate(t)) return t;
        return null;
    }

    /// <summary>
    /// The action runs on a transform before that transform's children are read, so children it
    /// adds there are visited too, and an action that keeps adding them never lets the walk end.
    /// </summary>
    public static void WalkHierarchy(this Transform transform, Action<Transform> action, bool depthFirst = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var t in Walk(transform, depthFirst)) action(t);
    }

    /// <summary>
    /// Returns the transform that holds the first accepted component, not the component. Objects
    /// that yield no T are passed over without calling the predicate.
    /// </summary>
    public static Transform? WalkHierarchy<T>(this Transform transform, Func<T, bool> predicate, bool allComponents = false, bool depthFirst = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (var t in Walk(transform, depthFirst))
            foreach (var c in t.SceneObject.EnumerateComponents<T>(allComponents))
                if (predicate(c)) return t;
        return null;
    }

    /// <summary>
    /// Calls the action for each component that EnumerateComponents yields, finishing one object
    /// before the walk goes on to the next.
    /// </summary>
    public static void WalkHierarchy<T>(this Transform transform, Action<T> action, bool allComponents = false, bool depthFirst = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var t in Walk(transform, depthFirst))
            foreach (var c in t.SceneObject.EnumerateComponents<T>(allComponents)) action(c);
    }

    /// <summary>
    /// A lazy iterator behind the WalkHierarchy overloads; it uses its own stack or queue, so deep
    /// hierarchies do not use up the call stack. For A with children B and C, and D below B,
    /// depth-first gives A, B, D, C and level by level gives A, B, C, D.
    /// </summary>
    private static IEnumerable<Transform> Walk(Transform start, bool depthFirst)
    {
        if (depthFirst)
        {
            var stack = new Stack<Transform>();
            stack.Push(start);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                yield return t;
                var children = t.Children;
                // Pushed last to first, because the stack hands back the latest entry first;
                // pushing forwards would visit siblings in reverse.
                for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
            }
        }
        else
        {
            var queue = new Queue<Transform>();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var t = queue.Dequeue();
                yield return t;
                var children = t.Children;
                for (int i = 0; i < children.Count; i++) queue.Enqueue(children[i]);
            }
        }
    }

    /// <summary>Whether parent is above (or, with checkSelf, is) the transform; null matches the top.</summary>
    public static bool HasParent(this Transform transform, Transform? parent, bool checkSelf = false)
    {
        if (checkSelf && ReferenceEquals(transform, parent)) return true;
        for (var p = transform.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, parent)) return true;
        // The loop compares non-null ancestors only, so a null parent always ends here and yields
        // true, while a parent that was not met yields false.
        return parent is null;
    }

    /// <summary>Names from below root (from the top when root is null) down to the transform, joined
    /// by "/"; "" for the root itself; null when root is not an ancestor.</summary>
    public static string? GetHierarchyPath(this Transform transform, Transform? root = null)
    {
        if (ReferenceEquals(transform, root)) return "";
        var path = transform.Name;
        for (var p = transform.Parent; p is not null; p = p.Parent)
        {
            // Tested before the name is added, so root's own name stays out of the path.
            if (ReferenceEquals(p, root)) return path;
            path = p.Name + "/" + path;
        }
        return root is null ? path : null;
    }

    public static bool IsSelectedInHierarchy(this Transform transform, bool checkSelf = true) => false;

    /// <summary>Maps this transform's local points into other's local space (global space when other is dead).</summary>
    public static Matrix4x4 GetLocalToObjectMatrix(this Transform transform, Transform? other)
        => other.IsAlive() ? transform.LocalToWorldMatrix * other!.WorldToLocalMatrix : transform.LocalToWorldMatrix;

    /// <summary>Maps other's local points into this transform's local space.</summary>
    public static Matrix4x4 GetObjectToLocalMatrix(this Transform transform, Transform? other)
        => other.IsAlive() ? other!.LocalToWorldMatrix * transform.WorldToLocalMatrix : transform.WorldToLocalMatrix;

    /// <summary>
    /// With row vectors the left factor acts first: scale, then rotation, then translation. With
    /// scale 2, no rotation and position (5, 0, 0), the point (1, 0, 0) becomes (7, 0, 0). Another
    /// order would scale or turn the position as well.
    /// </summary>
    public static Matrix4x4 GetLocalToParentMatrix(this Transform transform)
        => Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) * Matrix4x4.CreateTranslation(transform.LocalPosition);

    /// <summary>
    /// Undoes GetLocalToParentMatrix, taking (7, 0, 0) in that example back to (1, 0, 0). A scale
    /// of 0 on any axis flattens space, so no inverse exists and the call throws.
    /// </summary>
    public static Matrix4x4 GetParentToLocalMatrix(this Transform transform)
        => Matrix4x4.Invert(transform.GetLocalToParentMatrix(), out var inverse) ? inverse : throw new InvalidOperationException($"The local matrix of '{transform.Name}' cannot be inverted (a scale of zero).");

    /// <summary>
    /// Overwrites the layer of the object and of each descendant, parent before children; earlier
    /// values are not kept.
    /// </summary>
    public static void RecursiveSetLayer(this Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].RecursiveSetLayer(layer);
    }

    public static void RecursiveSetLayer(this Transform transform, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        // Checked before the recursion starts, so an unknown name throws with no object changed.
        if (layer < 0) throw new ArgumentException($"No layer is named '{layerName}'.", nameof(layerName));
        transform.RecursiveSetLayer(layer);
    }

    /// <summary>
    /// Parents are set before their children, so an exception partway leaves the objects already
    /// visited with the new tag.
    /// </summary>
    public static void RecursiveSetTag(this Transform transform, string tag)
    {
        transform.SceneObject.Tag = tag;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].RecursiveSetTag(tag);
    }

    /// <summary>
    /// Leaves the transform exactly on the parent's origin, unrotated and at scale 1; a null parent
    /// means the top level.
    /// </summary>
    public static void ResetToParent(this Transform transform, Transform? parent)
        => transform.ResetToParent(parent, Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static void ResetToParent(this Transform transform, Transform? parent, Vector3 position)
        => transform.ResetToParent(parent, position, Quaternion.Identity, Vector3.One);

    /// <summary>
    /// The second vector is the scale, not Euler angles; the rotation is reset to identity.
    /// </summary>
    public static void ResetToParent(this Transform transform, Transform? parent, Vector3 position, Vector3 scale)
        => transform.ResetToParent(parent, position, Quaternion.Identity, scale);

    /// <summary>Re-parents without keeping the global position, then sets the local values.</summary>
    public static void ResetToParent(this Transform transform, Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Parenting comes first because the local values below are relative to the new parent. The
        // call is skipped when the parent already matches, but the local values are still
        // overwritten.
        if (!ReferenceEquals(transform.Parent, parent)) transform.SetParent(parent, false);
        transform.LocalPosition = position;
        transform.LocalRotation = rotation;
        transform.LocalScale = scale;
    }
}
