// Base of everything the engine owns: scene objects, components and assets.
// Liveness: a destroyed object is never null, it tests false (`if (obj)`, `obj.IsAlive()`).
// `Destroy` marks it and the loop removes it at the end of the frame; until then it is alive.
// Every object counts as live from its creation until it is removed (LiveCount), so that a test can tell whether
// what a feature makes is also destroyed.
using System;
using System.Collections.Generic;
using System.Threading;

namespace Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}

public abstract class EngineObject
{
    private static int nextInstanceId;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> live = new();

    private string name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        live.AddOrUpdate(GetType(), 1, static (_, n) => n + 1);
    }

    /// <summary>How many objects of the type (and of the types derived from it) were made and not yet removed.</summary>
    public static int LiveCount(Type type)
    {
        int n = 0;
        foreach (var (t, count) in live)
            if (type.IsAssignableFrom(t)) n += count;
        return n;
    }

    /// <summary>Bumped by every removal: what a cache looked up by reference may have gone.</summary>
    internal static int Removals;

    private protected void CountRemoved()
    {
        if (IsRemoved) return;
        live.AddOrUpdate(GetType(), 0, static (_, n) => n - 1);
        Removals++;
    }

    /// <summary>The object's name; a component shares its scene object's name.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public int InstanceId { get; }

    public HideFlags HideFlags { get; set; }

    /// <summary>True once removed (end of frame after Destroy, or at once after DestroyImmediate).</summary>
    internal bool IsRemoved { get; private protected set; }

    /// <summary>True from the moment Destroy was called.</summary>
    internal bool IsMarkedForDestroy { get; set; }

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsRemoved;

    /// <summary>Removes the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj) return;
        if (delay > 0f)
        {
            EngineLoop.Current.ScheduleDestroy(obj!, delay);
            return;
        }
        if (obj!.IsMarkedForDestroy) return;
        obj.IsMarkedForDestroy = true;
        obj.OnDestroyRequested();
        EngineLoop.Current.QueueDestroy(obj);
    }

    /// <summary>Removes the object now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj) return;
        obj!.IsMarkedForDestroy = true;
        obj.RemoveNow();
    }

    /// <summary>Keeps a root scene object (or the object of a component) through single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!obj) return;
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null) return;
        SceneManager.MoveToSurvivors(so.Transform.Root.SceneObject);
    }

    /// <summary>Deep copy of a template, scene object or component, named "(Clone)".</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Cloner.Instantiate(original, parent, false, position, rotation);
        return copy;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => ObjectRegistry.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => ObjectRegistry.FindAll<T>(includeInactive);

    public static EngineObject? FindObjectOfType(Type type, bool includeInactive = false)
        => ObjectRegistry.FindFirst(type, includeInactive);

    /// <summary>Every loaded object of the type, inactive ones and loaded assets (resources,
    /// templates and their objects) included; scene objects first, in scene and hierarchy order.</summary>
    public static EngineObject[] FindObjectsOfTypeAll(Type type) => ObjectRegistry.FindAllLoaded(type).ToArray();

    /// <summary>Hook for subclasses: Destroy was asked for (the object stays alive until end of frame).</summary>
    private protected virtual void OnDestroyRequested() { }

    /// <summary>Actually removes the object: lifecycle callbacks and unregistering.</summary>
    internal virtual void RemoveNow()
    {
        CountRemoved();
        IsRemoved = true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The liveness test: false for null and for removed objects.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsRemoved;
}
