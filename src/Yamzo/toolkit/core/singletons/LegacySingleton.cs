// The oldest single-instance base: the first active T in the loaded scenes, else a new
// "(singleton) Full.Name" object that survives scene loads. Reads are locked (they may come
// from other threads before the instance exists). Once the application quits, reads fail with
// "Attempt to get destroyed object." so that nothing is created again during the teardown; the
// destruction of an instance alone only makes the next read find or create a new one.
using System;
using Engine;

namespace Tiko.ToolKit.Singletons;

public abstract class LegacySingleton<T> : Behaviour where T : Behaviour
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static LegacySingleton()
    {
        EngineLoop.AddResetAction(static () =>
        {
            lock (_lock)
            {
                _instance = null;
                applicationIsQuitting = false;
            }
        });
    }

    public static T Instance
    {
        get
        {
            if (applicationIsQuitting)
                throw new ObjectDisposedException(typeof(T).FullName, "Attempt to get destroyed object.");
            lock (_lock)
            {
                if (_instance.IsAlive()) return _instance!;
                var found = EngineObject.FindObjectsOfType<T>();
                if (found.Count > 0 && found[0].IsAlive())
                {
                    EngineLog.Warning("Object of type " + typeof(T).FullName + "was found and used as instance.");
                    _instance = found[0];
                    return _instance;
                }
                return CreateInstance();
            }
        }
    }

    private static T CreateInstance()
    {
        var holder = new SceneObject("(singleton) " + typeof(T).FullName);
        DontDestroyOnLoad(holder);
        _instance = (T)holder.AddComponent(typeof(T));
        return _instance;
    }

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnDestroy()
    {
        lock (_lock)
            if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Derived classes that override this call the base.</summary>
    protected override void OnApplicationQuit()
    {
        applicationIsQuitting = true;
    }
}
