// A single-instance component that the injection container creates; it survives scene loads
// once registered. A read before the container made it raises a clear error. Once the
// registered instance is destroyed (while quitting or not), reads answer null until the
// container registers a new one; the first such read outside quitting logs a warning, so that a
// caller reaching for a component that is gone is seen once without flooding the log.
using System;
using Engine;

namespace Tiko.ToolKit.Singletons;

public abstract class GlobalSingletonBehaviourDI<T> : Behaviour where T : GlobalSingletonBehaviourDI<T>
{
    private static T? _instance;
    private static bool _destroyed;
    private static bool _reportedGone;
    private bool _awaken;

    static GlobalSingletonBehaviourDI()
    {
        EngineLoop.AddResetAction(static () =>
        {
            _instance = null;
            _destroyed = false;
            _reportedGone = false;
        });
    }

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            if (_destroyed)
            {
                if (_instance is null && !_reportedGone && !Application.IsQuitting)
                {
                    _reportedGone = true;
                    EngineLog.Warning($"{typeof(T).FullName} was destroyed; its instance reads as null until a new one is registered.");
                }
                return _instance;
            }
            throw new NullReferenceException($"{typeof(T).FullName} is not installed in the dependency-injection container.");
        }
        set => _instance = value;
    }

    public static bool Run(bool forceActivateObject = false)
    {
        var current = Instance;
        if (forceActivateObject && current.IsAlive() && !current!.SceneObject.ActiveSelf) current.SceneObject.SetActive(true);
        return current.IsAlive();
    }

    protected sealed override void Awake()
    {
        if (_awaken) return;
        _awaken = true;
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this)) return;
        _instance = (T)this;
        _destroyed = false;
        _reportedGone = false;
        DontDestroyOnLoad(SceneObject);
        DoAwake();
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this) || _destroyed) return;
        _destroyed = true;
        try { DoDestroy(); }
        finally { _instance = null; }
    }

    protected virtual void DoAwake() { }

    protected virtual void DoDestroy() { }
}
