// Queries over every loaded scene (and the objects kept across scene loads). Sequences are
// lazy: the engine's lists are read at the first step, and each walk starts afresh.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class SceneObjects
{
    /// <summary>The hide flags that keep an object out of the queries (hide-and-don't-save bits).</summary>
    private const int HiddenMask = 0x3D;

    public static IEnumerable<T> All<T>(bool includeInactive = true) where T : class
        => includeInactive ? EnumerateAll<T>() : EnumerateActive<T>();

    public static IEnumerable<SceneObject> All(bool includeInactive = true)
    {
        foreach (var t in All<Transform>(includeInactive)) yield return t.SceneObject;
    }

    public static IEnumerable<T> EnumerateActive<T>() where T : class
    {
        foreach (var found in EngineObject.FindObjectsOfType<T>(includeInactive: false))
            if (found is not EngineObject eo || eo.IsAlive()) yield return found;
    }

    public static IEnumerable<T> EnumerateAll<T>() where T : class
    {
        foreach (var found in EngineObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (found is EngineObject eo && (!eo.IsAlive() || ((int)eo.HideFlags & HiddenMask) != 0)) continue;
            yield return found;
        }
    }

    public static IEnumerable<SceneObject> ByName(string name, bool includeInactive = true)
    {
        foreach (var so in All(includeInactive))
            if (string.Equals(so.Name, name, StringComparison.Ordinal)) yield return so;
    }

    public static IEnumerable<SceneObject> ByTag(string tag, bool includeInactive = true)
    {
        foreach (var so in All(includeInactive))
            if (so.CompareTag(tag)) yield return so;
    }

    public static IEnumerable<SceneObject> Roots(bool includeInactive = true)
    {
        var roots = new List<SceneObject>();
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            SceneManager.GetSceneAt(i).GetRootObjects(roots);
            foreach (var root in roots)
                if (root.IsAlive() && (includeInactive || root.ActiveSelf)) yield return root;
        }
    }

    public static IEnumerable<T> Roots<T>(bool includeInactive = true, bool multicomponent = true) where T : class
    {
        foreach (var root in Roots(includeInactive))
            foreach (var c in root.EnumerateComponents<T>(multicomponent)) yield return c;
    }

    /// <summary>One component of kind T, preferring one on an active object (or an enabled one when
    /// checkOnlySceneObjects is false); else the first seen; else null.</summary>
    public static T? Any<T>(bool includeInactive = true, bool checkOnlySceneObjects = true) where T : class
    {
        if (!includeInactive && checkOnlySceneObjects) return EngineObject.FindObjectOfType<T>(includeInactive: false);
        T? first = null;
        foreach (var item in All<T>(includeInactive))
        {
            if (item is not Component c) continue;
            bool qualifies = checkOnlySceneObjects ? c.SceneObject.ActiveInHierarchy : c.IsEnabled(checkSceneObject: true);
            if (qualifies) return item;
            if (first is null || (first is EngineObject eo && !eo.IsAlive())) first = item;
        }
        return first;
    }
}
