// A single-instance component that registers itself when created or enabled; a read searches
// the loaded scenes once (an enabled component preferred) and creates the instance only when the
// class carries [SceneSingleton(AutoCreate = true)]. A second live instance is refused with a
// console error and left alone. State is locked per class: reads may come from other threads.
using System;
using System.Reflection;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Singletons;

[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SceneSingletonAttribute : Attribute
{
    private bool autoCreate;
    private bool surviveSceneLoads;

    /// <summary>Search active objects only.</summary>
    public bool OnlyActive { get; set; }

    /// <summary>Create the instance when none is found (only while the engine is playing).</summary>
    public bool AutoCreate
    {
        get => autoCreate;
        set => autoCreate = value && Application.IsPlaying;
    }

    /// <summary>The created object survives scene loads (only while the engine is playing).</summary>
    public bool SurviveSceneLoads
    {
        get => surviveSceneLoads;
        set => surviveSceneLoads = value && Application.IsPlaying;
    }
}

public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static readonly object lockObject = new();
    private static SceneSingletonAttribute? attribute;
    private static T? instance;
    private static bool wasSearched;
    private static bool applicationIsQuitting;

    static SceneSingleton()
    {
        EngineLoop.AddResetAction(static () =>
        {
            lock (lockObject)
            {
                attribute = null;
                instance = null;
                wasSearched = false;
                applicationIsQuitting = false;
            }
        });
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                if (Application.IsPlaying) return null;
                applicationIsQuitting = false;
            }
            lock (lockObject) return GetInstance();
        }
        set
        {
            if (applicationIsQuitting && Application.IsPlaying) return;
            lock (lockObject) SetInstance(value);
        }
    }

    private static T? GetInstance()
    {
        if (attribute is null) InitializeAttribute();
        if (!instance.IsAlive()) InitializeInstance();
        return instance;
    }

    private static void InitializeAttribute()
        => attribute = typeof(T).GetCustomAttribute<SceneSingletonAttribute>(inherit: true) ?? new SceneSingletonAttribute();

    private static void InitializeInstance()
    {
        var options = attribute!;
        if (!wasSearched)
        {
            instance = SceneObjects.Any<T>(includeInactive: !options.OnlyActive, checkOnlySceneObjects: false);
            wasSearched = true;
        }
        if (!instance.IsAlive() && options.AutoCreate && Application.IsPlaying)
        {
            wasSearched = false;
            var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
            // The component registers itself in Awake, on this thread, inside the held lock.
            instance = (T)obj.AddComponent(typeof(T));
            if (options.SurviveSceneLoads) DontDestroyOnLoad(obj);
        }
    }

    private static void SetInstance(T? value)
    {
        wasSearched = false;
        if (ReferenceEquals(value, instance)) return;
        if (instance.IsAlive() && value.IsAlive())
        {
            EngineLog.Error(string.Format("{0} instance already exists!\nCurrent: {1}\nNew: {2}", typeof(T), ObjectInfo(instance), ObjectInfo(value)));
            return;
        }
        if (value.IsAlive()) instance = value;
    }

    /// <summary>"scene path/hierarchy path" of a component, or "null".</summary>
    internal static string ObjectInfo(Component? component)
    {
        if (!component.IsAlive()) return "null";
        return (component!.SceneObject.Scene?.Path ?? "") + "/" + component.Transform.GetHierarchyPath();
    }

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void Awake() => Instance = (T)this;

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnEnable() => Instance = (T)this;

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnApplicationQuit() => applicationIsQuitting = true;
}
