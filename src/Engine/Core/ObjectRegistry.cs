// Global finds over the live scenes (and the survivors), in scene and hierarchy order.
// FindAllLoaded also sees what lives outside scenes: the loaded assets registered here
// (resources, templates with their object trees) until they are unloaded or removed, or nothing holds them any more.
using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Engine;

internal static class ObjectRegistry
{
    // Loaded assets in load order, held weakly: what keeps an asset is its store (or bundle) and whoever uses it, so
    // an asset its store lets go (a sound nothing plays any more) is not kept here for the finds. The table keeps
    // the list unique.
    private static readonly List<WeakReference<EngineObject>> assets = new();
    private static readonly ConditionalWeakTable<EngineObject, object> assetSet = new();
    private static readonly object assetGate = new();
    private static readonly object member = new();
    // The list's length at which entries of assets gone or forgotten are swept out.
    private static int sweepAt = 64;

    static ObjectRegistry()
    {
        EngineLoop.AddResetAction(ForgetAllAssets);
    }

    public static void RegisterAsset(EngineObject? asset)
    {
        if (!asset.IsAlive()) return;
        lock (assetGate)
        {
            if (assetSet.TryGetValue(asset!, out _)) return;
            assetSet.Add(asset!, member);
            // Swept when the list has doubled since it was last swept.
            if (assets.Count >= sweepAt)
            {
                assets.RemoveAll(static w => !w.TryGetTarget(out var a) || !assetSet.TryGetValue(a, out _));
                sweepAt = Math.Max(64, assets.Count * 2);
            }
            assets.Add(new WeakReference<EngineObject>(asset!));
        }
    }

    public static void ForgetAsset(EngineObject asset)
    {
        lock (assetGate) assetSet.Remove(asset);
    }

    public static void ForgetAllAssets()
    {
        lock (assetGate)
        {
            assets.Clear();
            assetSet.Clear();
            sweepAt = 64;
        }
    }

    /// <summary>Every live object of the type: scene objects and components of every loaded scene,
    /// inactive ones included, then loaded assets (a template counts with its objects and components).</summary>
    public static List<EngineObject> FindAllLoaded(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(EngineObject).IsAssignableFrom(type) && !type.IsInterface)
            throw new ArgumentException($"{type.FullName} is not an engine object type.", nameof(type));
        var result = new List<EngineObject>();
        var seen = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (var scene in SceneManager.AllLiveScenes())
            foreach (var root in scene.Roots)
                CollectTree(root, type, result, seen);
        var snapshot = new List<EngineObject>();
        lock (assetGate)
            foreach (var w in assets)
                if (w.TryGetTarget(out var a) && assetSet.TryGetValue(a, out _)) snapshot.Add(a);
        foreach (var asset in snapshot)
        {
            if (!asset.IsAlive()) { ForgetAsset(asset); continue; }
            if (asset is SceneObject tree) CollectTree(tree.Transform.Root.SceneObject, type, result, seen);
            else if (asset is Component { IsAttached: true } part) CollectTree(part.SceneObject.Transform.Root.SceneObject, type, result, seen);
            else if (type.IsInstanceOfType(asset) && seen.Add(asset)) result.Add(asset);
        }
        return result;
    }

    private static void CollectTree(SceneObject so, Type type, List<EngineObject> into, HashSet<EngineObject> seen)
    {
        if (!so.IsAlive()) return;
        if (type.IsInstanceOfType(so) && seen.Add(so)) into.Add(so);
        foreach (var c in so.Components)
            if (c.IsAlive() && type.IsInstanceOfType(c) && seen.Add(c)) into.Add(c);
        foreach (var child in so.Transform.children) CollectTree(child.SceneObject, type, into, seen);
    }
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
