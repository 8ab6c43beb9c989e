// Components live on a scene object; Behaviour adds the enabled flag, the life cycle,
// routines and Invoke.
using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    /// <summary>The object the component is on.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => sceneObject?.Name ?? base.Name;
        set { if (sceneObject is not null) sceneObject.Name = value; else base.Name = value; }
    }

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal bool Awoken;
    internal bool EngineEnabled;   // for components without the enabled flag

    internal virtual void Attach(SceneObject owner) => sceneObject = owner;

    internal bool IsAttached => sceneObject is not null;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => SceneObject.SendMessage(methodName, value, options);
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => SceneObject.SendMessageUpwards(methodName, value, options);
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => SceneObject.BroadcastMessage(methodName, value, options);

    // Engine-side hooks for components that are not behaviours (renderers register with cameras...).
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineRemove() { }

    internal override void RemoveNow()
    {
        if (IsRemoved) return;
        if (this is Transform && sceneObject is { IsRemoved: false })
            throw new InvalidOperationException("A transform cannot be removed from its object; destroy the object instead.");
        Lifecycle.RemoveComponent(this);
        sceneObject?.components.Remove(this);
        base.RemoveNow();
    }

    internal void DetachForObjectRemoval() => base.RemoveNow();
}

/// <summary>A component with an enabled flag and the life-cycle callbacks.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool EnableCalled;   // OnEnable ran without a matching OnDisable
    internal bool Started;
    internal bool StartQueued;
    internal readonly BehaviourCaps Caps;
    internal int UpdateSlot = -1, LateSlot = -1, FixedSlot = -1;
    internal List<Routine>? routines;
    internal List<InvokeEntry>? invokes;

    protected Behaviour()
    {
        Caps = BehaviourCaps.Of(GetType());
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsRemoved || !IsAttached) return;
            if (value) { if (SceneObject.activeInHierarchy && SceneObject.InLiveWorld) Lifecycle.ActivateComponent(this); }
            else if (EnableCalled) Lifecycle.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && SceneObject.activeInHierarchy && !IsRemoved;

    // The life cycle. Overrides are found once per type (BehaviourCaps) so that only
    // behaviours that have an Update are visited each frame.
    // Other engine messages are plain methods found by name (no parameter), declared only where
    // wanted: OnTransformChildrenChanged, OnTransformParentChanged, OnRectTransformDimensionsChange,
    // OnWillRenderObject (ObjectMessages), the pointer messages OnMouseEnter/Over/Exit/Down/Drag/
    // Up/UpAsButton (MouseEvents), and the contact messages (ContactMessages).
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Routines.

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (routine is null) throw new ArgumentNullException(nameof(routine));
        if (IsRemoved || !IsAttached || !SceneObject.activeInHierarchy)
            throw new InvalidOperationException($"Routine cannot start: '{Name}' ({GetType().Name}) is inactive or destroyed.");
        var r = new Routine(this, routine);
        (routines ??= new List<Routine>()).Add(r);
        EngineLoop.Current.Routines.Start(r);
        return r;
    }

    /// <summary>Starts a routine from a method of this behaviour by name (no arguments or one).</summary>
    public Routine StartRoutine(string methodName, object? value = null)
    {
        var m = Messages.FindMethod(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().FullName, methodName);
        var args = m.GetParameters().Length == 0 ? null : new[] { value };
        if (m.Invoke(this, args) is not IEnumerator e)
            throw new InvalidOperationException($"{GetType().Name}.{methodName} does not return an IEnumerator.");
        return StartRoutine(e);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    // Invoke by method name.

    public void Invoke(string methodName, float delay) => Invoker.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be positive.");
        Invoker.Add(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);
    public bool IsInvoking() => Invoker.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);
}
