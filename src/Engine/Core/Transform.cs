// Position, rotation and scale relative to a parent, with ordered children.
// Conventions: +X right, +Y up, +Z away from the viewer; Euler angles in degrees applied
// Z, then X, then Y. Matrices follow System.Numerics (row vectors: v * M).
// Hierarchy messages go out at once, after the change is complete: OnTransformParentChanged to
// the behaviours of a re-parented object and of its descendants (their chain of parents
// changed), OnTransformChildrenChanged to an object whose direct children were added, removed
// (also by destruction) or reordered; each of the old and the new parent gets one.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // The world matrix as last worked out, and whether it still holds. Invariant: a transform whose matrix holds has
    // a parent whose matrix holds (working one out works out the parent's first), so a change that finds its
    // transform's matrix already stale can stop there: every descendant's is stale too.
    private Matrix4x4 world;
    private bool worldValid;
    private int worldVersion;
    private static int worldVersions;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {children.Count} children.");
        return children[index];
    }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped by every change of any transform's pose or parent: a reader that saw the same value saw
    /// every world pose as it still is.</summary>
    internal static int ChangeEpoch;

    /// <summary>Changes whenever this transform's world pose may have changed (its own pose, an ancestor's, its
    /// parent): a reader that kept what it built from the same version built from the same world matrix.</summary>
    internal int WorldVersion
    {
        get
        {
            if (!worldValid) _ = LocalToWorldMatrix;
            return worldVersion;
        }
    }

    /// <summary>Has the transform changed since this flag was last cleared (set on every change).</summary>
    public bool HasChanged { get; set; } = true;

    // Layout and content set the same pose again every frame: that flags the transform as touched but moves nothing.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { bool moved = localPosition != value; localPosition = value; Changed(moved); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { var q = Quaternion.Normalize(value); bool moved = localRotation != q; localRotation = q; Changed(moved); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { bool moved = localScale != value; localScale = value; Changed(moved); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale as the product of local scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldValid) return world;
            world = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
            worldValid = true;
            return world;
        }
    }

    // A stale matrix here means stale ones below (see the invariant); a forced pass is for where the invariant may
    // not hold, a subtree moved under a transform whose matrix is stale.
    private void InvalidateWorld(bool force = false)
    {
        if (!worldValid && !force) return;
        worldValid = false;
        worldVersion = ++worldVersions;
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].InvalidateWorld(force);
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value); }
    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulers);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays) => Reparent(newParent, worldPositionStays, notifyOldParent: true);

    private void Reparent(Transform? newParent, bool worldPositionStays, bool notifyOldParent)
    {
        if (newParent == parent) return;
        if (newParent is not null)
        {
            if (newParent == this || newParent.IsChildOf(this))
                throw new InvalidOperationException($"Cannot make '{newParent.Name}' the parent of its own ancestor '{Name}'.");
            if (newParent.IsRemoved) throw new InvalidOperationException($"Cannot parent '{Name}' to a destroyed object.");
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var so = SceneObject;
        var oldParent = parent;
        BeforeReparent();
        if (parent is null) so.Scene?.RemoveRoot(so);
        else parent.children.Remove(this);
        parent = newParent;
        Scene? newScene;
        if (newParent is null)
        {
            newScene = so.Scene ?? SceneManager.SceneForNewObjects;
            newScene?.AddRoot(so);
        }
        else
        {
            newParent.children.Add(this);
            newScene = newParent.SceneObject.Scene;
        }
        if (newScene != so.Scene) SetSceneRecursive(so, newScene);

        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Changed();
        AfterReparent();
        so.RefreshActiveInHierarchy();

        SendParentChanged(this);
        if (notifyOldParent && oldParent is not null) SendChildrenChanged(oldParent);
        if (newParent is not null) SendChildrenChanged(newParent);
        SendPendingMessages();
    }

    // Rect transforms compare their sizes across a re-parent (before: record; after: compare,
    // with messages sent once the change is complete).
    internal virtual void BeforeReparent() { }
    internal virtual void AfterReparent() { }
    internal virtual void SendPendingMessages() { }

    private static void SendParentChanged(Transform t)
    {
        ObjectMessages.Send(t.SceneObject, ObjectMessages.ParentChanged);
        var list = t.children;
        for (int i = 0; i < list.Count; i++) SendParentChanged(list[i]);
    }

    // An object that goes (or whose ancestor goes) hears nothing of its children going with it.
    internal static void SendChildrenChanged(Transform t)
    {
        for (var a = t; a is not null; a = a.parent)
            if (a.IsRemoved || a.SceneObject.IsMarkedForDestroy) return;
        ObjectMessages.Send(t.SceneObject, ObjectMessages.ChildrenChanged);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal static void SetSceneRecursive(SceneObject so, Scene? scene)
    {
        so.Scene = scene;
        foreach (var c in so.Transform.children) SetSceneRecursive(c.SceneObject, scene);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        var so = SceneObject;
        return so.Scene?.RootIndexOf(so) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            var list = parent.children;
            int from = list.IndexOf(this);
            int to = Math.Clamp(index, 0, list.Count - 1);
            if (from == to) return;
            list.RemoveAt(from);
            list.Insert(to, this);
            SendChildrenChanged(parent);
        }
        else SceneObject.Scene?.MoveRoot(SceneObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or slash-separated path of names ("a/b"); the first match at each step.</summary>
    public Transform? Find(string path)
    {
        // Game code looks its objects up by path every frame: the walk reads the path in place, allocating nothing.
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.Length == 0) { }
            else if (part.SequenceEqual("..")) { t = t.parent; if (t is null) return null; }
            else
            {
                Transform? next = null;
                var list = t.children;
                for (int i = 0; i < list.Count; i++)
                    if (part.SequenceEqual(list[i].SceneObject.Name)) { next = list[i]; break; }
                if (next is null) return null;
                t = next;
            }
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Makes every child a root (world poses kept); this object hears of it once.</summary>
    public void DetachChildren()
    {
        if (children.Count == 0) return;
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) children[i].Reparent(null, true, notifyOldParent: false);
        SendChildrenChanged(this);
    }

    private void Changed(bool moved = true)
    {
        HasChanged = true;
        if (!moved) return;
        ChangeEpoch++;
        InvalidateWorld();
    }

    /// <summary>Swaps this transform for another (a rect transform), keeping pose, parent and children.</summary>
    internal void ReplaceWith(Transform other)
    {
        var so = SceneObject;
        other.Attach(so);
        other.localPosition = localPosition;
        other.localRotation = localRotation;
        other.localScale = localScale;
        other.parent = parent;
        ChangeEpoch++;
        if (parent is not null) parent.children[parent.children.IndexOf(this)] = other;
        foreach (var c in children) { c.parent = other; other.children.Add(c); }
        other.InvalidateWorld(force: true);
        children.Clear();
        so.components[so.components.IndexOf(this)] = other;
        so.Transform = other;
        other.Awoken = Awoken;
        DetachForObjectRemoval();
    }

    internal void DetachFromParentForRemoval()
    {
        parent?.children.Remove(this);
        parent = null;
        ChangeEpoch++;
        InvalidateWorld();
    }

    // Raw setters used by the content loader and the cloner (no world-space conversion).
    internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        if (p == localPosition && r == localRotation && s == localScale) return;
        localPosition = p;
        localRotation = r;
        localScale = s;
        ChangeEpoch++;
        InvalidateWorld();
    }

    internal void AddChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
        ChangeEpoch++;
        child.InvalidateWorld(force: true);
    }
}

public enum Space
{
    World,
    Self,
}
