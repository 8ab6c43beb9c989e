// A single-instance component found in the loaded scenes or created on demand under the
// shared holder "_autoGlobal_Singleton" (which survives scene loads). A duplicate destroys its
// whole scene object when it is created. Main thread only.
using Engine;

namespace Tiko.ToolKit.Singletons;

public abstract class GlobalSingletonBehaviour<T> : Behaviour where T : GlobalSingletonBehaviour<T>
{
    internal const string HolderName = "_autoGlobal_Singleton";
    internal const string ObjectPrefix = "_autoGlobal_";

    private static T? _instance;
    private static bool _destroyed;
    private bool _awaken;

    static GlobalSingletonBehaviour()
    {
        EngineLoop.AddResetAction(static () =>
        {
            _instance = null;
            _destroyed = false;
        });
    }

    /// <summary>The registered instance; found or created when there is none (not while it is being destroyed).</summary>
    public static T? Instance
    {
        get => _instance.IsAlive() || _destroyed ? _instance : Load();
        set => _instance = value;
    }

    /// <summary>Finds or creates the instance; optionally activates its object; whether one is alive.</summary>
    public static bool Run(bool forceActivateObject = false)
    {
        var current = Instance;
        if (forceActivateObject && current.IsAlive() && !current!.SceneObject.ActiveSelf) current.SceneObject.SetActive(true);
        return current.IsAlive();
    }

    /// <summary>Destroys the registered instance: the component alone or its whole object.</summary>
    public static void Release(bool justComponent = false)
    {
        if (!_instance.IsAlive() || _destroyed) return;
        if (justComponent) Destroy(_instance);
        else Destroy(_instance!.SceneObject);
    }

    public static T Load()
    {
        var component = EngineObject.FindObjectOfType<T>();
        if (!component.IsAlive())
        {
            var obj = new SceneObject(ObjectPrefix + typeof(T).Name);
            component = (T)obj.AddComponent(typeof(T));
            var holder = SceneObject.Find(HolderName);
            if (!holder.IsAlive())
            {
                holder = new SceneObject(HolderName);
                DontDestroyOnLoad(holder);
            }
            obj.Transform.SetParent(holder!.Transform, false);
        }
        component!.Register();
        return component;
    }

    private void Register()
    {
        if (_awaken) return;
        _awaken = true;
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
        DoAwake();
    }

    protected sealed override void Awake() => Register();

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this) || _destroyed) return;
        _destroyed = true;
        try { DoDestroy(); }
        finally
        {
            _instance = null;
            _destroyed = false;
        }
    }

    protected virtual void DoAwake() { }

    protected virtual void DoDestroy() { }
}
