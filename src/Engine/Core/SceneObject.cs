// A scene object: a transform, ordered components, active flag, tag, layer and scene.
// Objects that are not in a loaded scene (templates, scenes still loading) never wake;
// they wake when their scene becomes live or when they are copied into one.
using System;
using System.Collections.Generic;
using Engine.UI;

namespace Engine;

public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(2);
    private bool activeSelf = true;
    private string tag = "Untagged";
    private int layer;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name) : this(name, null) { }

    /// <summary>A new object in the active scene (or, while content builds, in the scene being built).</summary>
    public SceneObject(string name, params Type[]? componentTypes) : this(name, SceneManager.SceneForNewObjects, componentTypes) { }

    internal SceneObject(string name, Scene? scene, Type[]? componentTypes = null, bool rect = false)
    {
        Name = name;
        var transform = rect ? new RectTransform() : new Transform();
        transform.Attach(this);
        Transform = transform;
        components.Add(transform);
        Scene = scene;
        scene?.AddRoot(this);
        activeInHierarchy = true;
        if (componentTypes != null)
            foreach (var t in componentTypes) AddComponent(t);
    }


    public Transform Transform { get; internal set; }

    /// <summary>The scene the object lives in; null for templates and other assets.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Cached: active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;
    internal bool activeInHierarchy;

    /// <summary>Whether the object belongs to a live (loaded, not loading) scene: only then do components wake.</summary>
    internal bool InLiveWorld => Scene is { IsLive: true };

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            layer = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsRemoved) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the cached hierarchy flag for this subtree and runs wake/enable/disable as needed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            // Still possibly needs a wake (first time in a live world).
            if (now) Lifecycle.WakeTree(this);
            return;
        }
        activeInHierarchy = now;
        if (now)
        {
            Lifecycle.ActivateComponents(this);
            foreach (var child in Transform.children) child.SceneObject.RefreshActiveInHierarchy();
        }
        else
        {
            Lifecycle.DeactivateComponents(this);
            foreach (var child in Transform.children) child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Sets the flag without callbacks (copies and content, before the object goes live).</summary>
    internal void SetActiveSelfRaw(bool value)
    {
        activeSelf = value;
        activeInHierarchy = value && (Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // A rect transform replaces the plain transform (UI objects).
            if (type.IsInstanceOfType(Transform)) return Transform;
            var rect = (Transform)Activator.CreateInstance(type)!;
            Transform.ReplaceWith(rect);
            return rect;
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool wake = true)
    {
        c.Attach(this);
        components.Add(c);
        if (wake && activeInHierarchy && InLiveWorld) Lifecycle.ActivateComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsRemoved) return c;
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
            if (!c.IsRemoved && (c.GetType().Name == typeName || c.GetType().FullName == typeName)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) results.Add(t);
    }

    /// <summary>First match on this object or its children, depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) list.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.activeInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.activeInHierarchy) continue;
            foreach (var c in t.SceneObject.components)
                if (c is T x && !c.IsRemoved) list.Add(x);
        }
        return list;
    }

    /// <summary>Calls every method named <paramref name="methodName"/> on this object's behaviours.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messages.Send(this, methodName, value, options);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messages.SendUpwards(this, methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messages.Broadcast(this, methodName, value, options);

    /// <summary>First active object of that name, or a path "a/b/c" from a root, in the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => ObjectRegistry.FindByName(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => ObjectRegistry.FindWithTag(tag);

    public static List<SceneObject> FindObjectsWithTag(string tag) => ObjectRegistry.FindAllWithTag(tag);

    private protected override void OnDestroyRequested()
    {
        foreach (var c in components) c.IsMarkedForDestroy = true;
        foreach (var child in Transform.children) child.SceneObject.MarkTree();
    }

    private void MarkTree()
    {
        IsMarkedForDestroy = true;
        foreach (var c in components) c.IsMarkedForDestroy = true;
        foreach (var child in Transform.children) child.SceneObject.MarkTree();
    }

    internal override void RemoveNow()
    {
        if (IsRemoved) return;
        // Children first, last to first, so that sibling lists stay valid.
        for (int i = Transform.children.Count - 1; i >= 0; i--)
            Transform.children[i].SceneObject.RemoveNow();
        Lifecycle.RemoveComponents(this);
        var parent = Transform.Parent;
        Transform.DetachFromParentForRemoval();
        Scene?.RemoveRoot(this);
        base.RemoveNow();
        // A parent that goes too (marked with this object) hears nothing.
        if (parent is not null) Transform.SendChildrenChanged(parent);
    }
}

public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
