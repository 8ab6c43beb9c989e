// Helpers on scene objects: ensuring and enumerating components, switching them all, searches
// and paths. Sequences are lazy and start afresh on each walk.
using System;
using System.Collections.Generic;
using System.Text;
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Adds component, hierarchy and mesh helpers to scene objects. Methods that look up a component
/// treat a dead one as missing, even where the reference is not null. The enumerators check their
/// arguments at the call and leave the work to a nested lazy iterator; ToComponents chains the
/// generic one over many objects. EnableAllComponents and FindChild recurse through the transform's
/// children, while GetRendererMesh and SetRendererMesh share one order of preference and have to be
/// changed together.
/// </summary>
public static class SceneObjectExtensions
{
    public static T EnsureComponent<T>(this SceneObject obj) where T : Component, new()
    {
        var existing = obj.GetComponent<T>();
        // A component that is found but no longer alive counts as absent, so the caller gets a
        // newly added one instead of a dead reference.
        return existing.IsAlive() ? existing! : obj.AddComponent<T>();
    }

    public static Component EnsureComponent(this SceneObject obj, Type type)
    {
        var existing = obj.GetComponent(type);
        return existing.IsAlive() ? existing! : obj.AddComponent(type);
    }

    /// <summary>
    /// T may be an interface, as it is only constrained to be a class type; matching is by type
    /// test, so derived components count too.
    /// </summary>
    public static IEnumerable<T> EnumerateComponents<T>(this SceneObject obj, bool multicomponent = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Walk(obj, multicomponent);

        static IEnumerable<T> Walk(SceneObject obj, bool multicomponent)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not T match) continue;
                // Liveness is asked of the component, since T itself may be an interface. With
                // multicomponent false the first match ends the walk whether or not it was
                // yielded, so a dead first match gives an empty sequence.
                if (components[i].IsAlive()) yield return match;
                if (!multicomponent) yield break;
            }
        }
    }

    public static IEnumerable<Component> EnumerateComponents(this SceneObject obj, Type type, bool multicomponent = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(type);
        return Walk(obj, type, multicomponent);

        static IEnumerable<Component> Walk(SceneObject obj, Type type, bool multicomponent)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!type.IsInstanceOfType(c)) continue;
                if (c.IsAlive()) yield return c;
                if (!multicomponent) yield break;
            }
        }
    }

    /// <summary>
    /// The multicomponent flag applies to each object separately: false gives at most one component
    /// per object, not one in total. Dead objects are skipped.
    /// </summary>
    public static IEnumerable<T> ToComponents<T>(this IEnumerable<SceneObject> sceneObjects, bool multicomponent = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(sceneObjects);
        return Walk(sceneObjects, multicomponent);

        static IEnumerable<T> Walk(IEnumerable<SceneObject> objects, bool multicomponent)
        {
            foreach (var so in objects)
            {
                if (!so.IsAlive()) continue;
                foreach (var c in so.EnumerateComponents<T>(multicomponent)) yield return c;
            }
        }
    }

    public static void EnableAllComponents(this SceneObject obj, bool state, bool recursive = false, bool nonBehaviors = true, bool behaviors = true)
    {
        // With both kinds switched off nothing could change, so the recursion over the children is
        // avoided as well.
        if (!nonBehaviors && !behaviors) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            bool isBehaviour = c is Behaviour;
            // Each component belongs to exactly one kind, and its own flag decides whether it is
            // switched; behaviors = false leaves every Behaviour in its present state.
            if ((isBehaviour && behaviors) || (!isBehaviour && nonBehaviors)) c.SetEnabled(state);
        }
        if (!recursive) return;
        var children = obj.Transform.Children;
        // Passes true for recursive, so the switch reaches all depths, with the same two filters.
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.EnableAllComponents(state, true, nonBehaviors, behaviors);
    }

    /// <summary>
    /// Inactive objects are included. A null callback throws even when there is nothing to call it
    /// on.
    /// </summary>
    public static void ForComponentsInChildren<T>(this SceneObject obj, Action<T> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var c in obj.GetComponentsInChildren<T>(includeInactive: true)) callback(c);
    }

    public static void ForComponentsInParents<T>(this SceneObject obj, Action<T> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var c in obj.GetComponentsInParent<T>(includeInactive: true)) callback(c);
    }

    /// <summary>Pre-order depth-first: the object itself, then its children in order; the first match wins.</summary>
    public static SceneObject? FindChild(this SceneObject obj, string name)
    {
        // The comparison is ordinal and case-sensitive, and the starting object can be its own
        // result.
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].IsAlive()) continue;
            // A whole branch is searched before the next sibling. If A has the children B and X,
            // and B also has a child X, the one under B is returned although the other lies nearer
            // to A.
            var found = children[i].SceneObject.FindChild(name);
            if (found.IsAlive()) return found;
        }
        return null;
    }

    public static string GetFullName(this SceneObject obj) => obj.GetHierarchyPath();

    public static string GetHierarchyPath(this SceneObject obj) => obj.Transform.GetHierarchyPath()!;

    public static SceneObject GetRoot(this SceneObject obj) => obj.Transform.Root.SceneObject;

    /// <summary>The shared mesh of the live skinned renderer, else of the live mesh filter, else null.</summary>
    public static Mesh? GetRendererMesh(this SceneObject obj)
    {
        var skin = obj.GetComponent<SkinnedMeshRenderer>();
        // A live skinned renderer settles the answer even when its mesh is null; the mesh filter
        // is then not consulted.
        if (skin.IsAlive()) return skin!.SharedMesh;
        var filter = obj.GetComponent<MeshFilter>();
        return filter.IsAlive() ? filter!.SharedMesh : null;
    }

    /// <summary>Sets the shared mesh on the same target GetRendererMesh reads; nothing when neither is there.</summary>
    public static void SetRendererMesh(this SceneObject obj, Mesh? mesh)
    {
        var skin = obj.GetComponent<SkinnedMeshRenderer>();
        // The early return keeps a mesh filter on the same object unchanged, so a following
        // GetRendererMesh reads the component just written. A null mesh is passed on to clear the
        // slot.
        if (skin.IsAlive()) { skin!.SharedMesh = mesh; return; }
        var filter = obj.GetComponent<MeshFilter>();
        if (filter.IsAlive()) filter!.SharedMesh = mesh;
    }
}
