// Marks engine objects that code creates at run time (textures, materials, meshes, render
// targets) with one marker name and destroys every marked object in one sweep, materials
// first. Objects loaded from content keep their names. A sweep also destroys marked objects
// that are still in use: callers sweep only around scene changes.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.LegacyDrawing;

public static class RuntimeAssets
{
    /// <summary>The marker name: bell, blank, "DELETE ME", blank, bell.</summary>
    public const string GC_NAME = "\u0007 DELETE ME \u0007";

    // Code-made assets live in no scene and no asset registry, so the kit remembers what it marked.
    private static readonly List<EngineObject> marked = new();
    private static readonly object gate = new();

    static RuntimeAssets() => EngineLoop.AddResetAction(static () => { lock (gate) marked.Clear(); });

    /// <summary>Gives an object made at run time the marker name; returns the object.</summary>
    public static T? MarkGC<T>(T? obj, bool mark = true) where T : EngineObject
    {
        if (obj == null) return null;
        if (IsCreatedAtRunTime(obj))
        {
            obj.Name = GC_NAME;
            lock (gate) marked.Add(obj);
        }
        return obj;
    }

    private static bool IsCreatedAtRunTime(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so: return so.Scene != null;
            case Component c: return c.SceneObject?.Scene != null;
            default:
                // Loaded assets are the ones the engine lists besides the scenes.
                return Array.IndexOf(EngineObject.FindObjectsOfTypeAll(obj.GetType()), obj) < 0;
        }
    }

    /// <summary>Destroys every loaded object that bears the marker name, materials first.</summary>
    public static void GCCollect()
    {
        var gathered = new List<EngineObject>();
        var seen = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        lock (gate)
        {
            foreach (var obj in marked)
            {
                if (obj.IsAlive() && obj.Name == GC_NAME && seen.Add(obj)) gathered.Add(obj);
            }
            marked.Clear();
        }
        foreach (var obj in EngineObject.FindObjectsOfTypeAll(typeof(EngineObject)))
        {
            if (obj.IsAlive() && obj.Name == GC_NAME && seen.Add(obj)) gathered.Add(obj);
        }
        Order<Material>(gathered);
        foreach (var obj in gathered)
        {
            if (!obj.IsAlive()) continue;
            try
            {
                EngineObject.Destroy(obj);
            }
            catch (Exception)
            {
                // One object that cannot go must not keep the rest.
            }
        }
    }

    /// <summary>Moves the elements of type <typeparamref name="T"/> to the front, keeping their order.</summary>
    public static void Order<T>(List<EngineObject> list)
    {
        int front = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T) continue;
            (list[front], list[i]) = (list[i], list[front]);
            front++;
        }
    }
}
