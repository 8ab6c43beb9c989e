// Global finds over the live scenes (and the survivors), in scene and hierarchy order.
using System;
using System.Collections.Generic;

namespace Engine;

internal static class ObjectRegistry
{
    public static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in SceneManager.AllLiveScenes())
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
                if (root is T r && (includeInactive || root.ActiveInHierarchy)) return r;
            }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.AllLiveScenes())
            foreach (var root in scene.Roots)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public static EngineObject? FindFirst(Type type, bool includeInactive)
    {
        foreach (var scene in SceneManager.AllLiveScenes())
            foreach (var root in scene.Roots)
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive))
                    if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>By plain name (first active object anywhere) or by path ("a/b", or "/a/b" from a root).</summary>
    public static SceneObject? FindByName(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            string rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (var scene in SceneManager.AllLiveScenes())
                foreach (var root in scene.Roots)
                {
                    if (root.Name != rootName) continue;
                    var t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var scene in SceneManager.AllLiveScenes())
            foreach (var root in scene.Roots)
            {
                var found = FindInTree(root, nameOrPath);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindInTree(SceneObject so, string name)
    {
        if (!so.ActiveInHierarchy) return null;
        if (so.Name == name) return so;
        foreach (var c in so.Transform.children)
        {
            var f = FindInTree(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var so in EnumerateActive())
            if (so.Tag == tag) return so;
        return null;
    }

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var so in EnumerateActive())
            if (so.Tag == tag) list.Add(so);
        return list;
    }

    private static IEnumerable<SceneObject> EnumerateActive()
    {
        var stack = new Stack<SceneObject>();
        foreach (var scene in SceneManager.AllLiveScenes())
        {
            var roots = scene.Roots;
            for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
            while (stack.Count > 0)
            {
                var so = stack.Pop();
                if (!so.ActiveInHierarchy) continue;
                yield return so;
                var ch = so.Transform.children;
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].SceneObject);
            }
        }
    }
}
