// Authoring helpers for rig hierarchies: copying objects from one rig into others at the same places
// (rebinding skinned renderers to the target rig's bones), and renaming a whole hierarchy.
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.AnimatorsTools;

public sealed class CopyObjectsInHierarhyTools : Behaviour
{
    /// <summary>The root of the hierarchy the objects to copy live in.</summary>
    public SceneObject? example;
    public SceneObject?[] objects = System.Array.Empty<SceneObject?>();
    /// <summary>The roots of the hierarchies to copy into.</summary>
    public SceneObject?[] targets = System.Array.Empty<SceneObject?>();

    public void CopyMany()
    {
        foreach (var target in targets)
        {
            if (!target.IsAlive()) continue;
            foreach (var obj in objects)
                if (obj.IsAlive()) CopyObj(target!, obj!);
        }
    }

    /// <summary>Copies the object with its children under the target's node at the object's place; null when the
    /// target hierarchy has no such node.</summary>
    public SceneObject? CopyObj(SceneObject target, SceneObject obj)
    {
        var parent = GetChildByPath(target.Transform, GetPath(obj));
        if (parent is null)
        {
            EngineLog.Warning($"'{target.Name}' has no place for '{obj.Name}': nothing copied there.");
            return null;
        }
        var copy = Instantiate(obj, parent, false);
        copy.Name = obj.Name;
        copy.Transform.LocalScale = obj.Transform.LocalScale;
        copy.Transform.LocalPosition = obj.Transform.LocalPosition;
        copy.Transform.Rotation = obj.Transform.Rotation;
        var from = obj.GetComponent<SkinnedMeshRenderer>();
        var to = copy.GetComponent<SkinnedMeshRenderer>();
        if (from.IsAlive() && to.IsAlive()) CopySkin(target.Transform, from!, to!);
        return copy;
    }

    /// <summary>The names of the object's ancestors, nearest first, stopping below the example root (all of them
    /// up to the topmost for an object outside it).</summary>
    public List<string> GetPath(SceneObject obj)
    {
        var names = new List<string>();
        var root = example.IsAlive() ? example!.Transform : null;
        for (var t = obj.Transform.Parent; t is not null && !ReferenceEquals(t, root); t = t.Parent) names.Add(t.SceneObject.Name);
        return names;
    }

    /// <summary>Down from the target root by the names taken last first, each step to the child of that name.</summary>
    public static Transform? GetChildByPath(Transform target, List<string> list)
    {
        var node = target;
        for (int i = list.Count - 1; i >= 0 && node is not null; i--) node = Child(node, list[i]);
        return node;
    }

    private static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i);
        return null;
    }

    /// <summary>Gives <paramref name="to"/> the bones of the target hierarchy at the places and names of <paramref name="from"/>'s bones.</summary>
    public void CopySkin(Transform target, SkinnedMeshRenderer from, SkinnedMeshRenderer to)
    {
        var bones = from.Bones;
        var mapped = new Transform?[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (!bone.IsAlive()) continue;
            var node = GetChildByPath(target, GetPath(bone!.SceneObject));
            mapped[i] = node is null ? null : Child(node, bone.SceneObject.Name);
        }
        to.Bones = mapped;
    }
}

public sealed class SceneObject_Rename : Behaviour
{
    public string from = "";
    public string to = "";

    /// <summary>Renames the object and its descendants, depth first: an empty <c>from</c> puts <c>to</c> in front,
    /// otherwise every occurrence of <c>from</c> becomes <c>to</c>.</summary>
    public void rename() => Rename(Transform);

    private void Rename(Transform t)
    {
        var obj = t.SceneObject;
        obj.Name = string.IsNullOrEmpty(from) ? to + obj.Name : obj.Name.Replace(from, to ?? "");
        for (int i = 0; i < t.ChildCount; i++) Rename(t.GetChild(i));
    }
}
