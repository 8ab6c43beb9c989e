// The older toolkit's single-instance bases: VrlObjectSingleton for plain objects (created once
// under a class-wide lock, from any thread) and LegacyKitSingleton for scene components (the
// first component created registers itself; a read with none finds one in the loaded scenes or
// makes a temporary object carrying one).
using System;
using Engine;
using Tiko.ToolKit.Extensions.Code;

namespace Tiko.Legacy.ToolKit;

public abstract class VrlObjectSingleton<T> where T : class, new()
{
    private static readonly object _lock = new();
    private static volatile T? _instance;

    public static T Instance
    {
        get
        {
            var current = _instance;
            if (current is not null) return current;
            lock (_lock)
            {
                _instance ??= new T();
                return _instance;
            }
        }
    }

    public static void Release()
    {
        lock (_lock) _instance = null;
    }
}

public abstract class LegacyKitSingleton<T> : Behaviour where T : LegacyKitSingleton<T>
{
    private static T? _instance;

    static LegacyKitSingleton() => EngineLoop.AddResetAction(static () => _instance = null);

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            var found = EngineObject.FindObjectOfType<T>();
            if (found.IsAlive())
            {
                _instance = found;
                return _instance;
            }
            string name = typeof(T).FullName ?? typeof(T).Name;
            EngineLog.Warning(("No instance of " + name + ", a temporary one is created.").WithTime());
            try
            {
                var holder = new SceneObject("Temp Instance of " + name);
                _instance = (T)holder.AddComponent(typeof(T));
            }
            catch (Exception)
            {
                EngineLog.Error(("Problem during the creation of " + name).WithTime());
            }
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (_instance.IsAlive()) return;
        _instance = (T)this;
        Init();
    }

    public virtual void Init() { }

    /// <summary>Forgets the instance; the next read finds or makes one again.</summary>
    public virtual void Release() => _instance = null;

    protected override void OnApplicationQuit() => _instance = null;
}
