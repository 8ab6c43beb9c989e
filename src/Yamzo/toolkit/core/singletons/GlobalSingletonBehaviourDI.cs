// A single-instance component that the injection container creates; it survives scene loads
// once registered. A read before the container made it raises a clear error. A read while it is
// being destroyed, or after it was destroyed while the application quits, answers null; after a
// destruction at any other time the next read raises the not-installed error again until the
// container registers a new instance (a silent null forever would hide the missing binding).
using System;
using Engine;

namespace Tiko.ToolKit.Singletons;

public abstract class GlobalSingletonBehaviourDI<T> : Behaviour where T : GlobalSingletonBehaviourDI<T>
{
    private static T? _instance;
    private static bool _destroyed;
    private bool _awaken;

    static GlobalSingletonBehaviourDI()
    {
        EngineLoop.AddResetAction(static () =>
        {
            _instance = null;
            _destroyed = false;
        });
    }

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive() || _destroyed) return _instance;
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
        DontDestroyOnLoad(SceneObject);
        DoAwake();
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this) || _destroyed) return;
        _destroyed = true;
        try { DoDestroy(); }
        finally
        {
            _instance = null;
            _destroyed = Application.IsQuitting;
        }
    }

    protected virtual void DoAwake() { }

    protected virtual void DoDestroy() { }
}
