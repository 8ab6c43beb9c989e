// Helpers on components: one enabled switch for every kind that has one, ensuring and
// enumerating components of the same object. Sequences are lazy and start afresh on each walk.
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static partial class ComponentExtensions
{
    // Kinds that are not behaviours but carry a public settable "Enabled" flag (colliders,
    // level-of-detail groups), found once per type.
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> switches = new();

    public static T EnsureComponent<T>(this Component component) where T : Component, new()
        => component.SceneObject.EnsureComponent<T>();

    public static Component EnsureComponent(this Component component, Type type)
        => component.SceneObject.EnsureComponent(type);

    public static IEnumerable<T> EnumerateComponents<T>(this Component component, bool multicomponent = true) where T : class
        => component.SceneObject.EnumerateComponents<T>(multicomponent);

    public static IEnumerable<Component> EnumerateComponents(this Component component, Type type, bool multicomponent = true)
        => component.SceneObject.EnumerateComponents(type, multicomponent);

    /// <summary>For each live input component, the live components of kind T of its object.</summary>
    public static IEnumerable<T> ToComponents<T>(this IEnumerable<Component> components, bool multicomponent = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(components);
        return Walk(components, multicomponent);

        static IEnumerable<T> Walk(IEnumerable<Component> components, bool multicomponent)
        {
            foreach (var c in components)
            {
                if (!c.IsAlive()) continue;
                foreach (var found in c.SceneObject.EnumerateComponents<T>(multicomponent)) yield return found;
            }
        }
    }

    public static IEnumerable<SceneObject> ToSceneObjects(this IEnumerable<Component> components)
    {
        ArgumentNullException.ThrowIfNull(components);
        return Walk(components);

        static IEnumerable<SceneObject> Walk(IEnumerable<Component> components)
        {
            foreach (var c in components)
                if (c.IsAlive()) yield return c.SceneObject;
        }
    }

    public static bool IsEnabled(this Component? component, bool checkSceneObject = false)
    {
        if (!component.IsAlive()) return false;
        if (checkSceneObject && !component!.SceneObject.ActiveInHierarchy) return false;
        if (component is Behaviour b) return b.Enabled;
        var flag = SwitchOf(component!.GetType());
        return flag is null || (bool)flag.GetValue(component)!;
    }

    public static void SetEnabled(this Component? component, bool enabled)
    {
        if (!component.IsAlive()) return;
        if (component is Behaviour b)
        {
            b.Enabled = enabled;
            return;
        }
        SwitchOf(component!.GetType())?.SetValue(component, enabled);
    }

    private static PropertyInfo? SwitchOf(Type type) => switches.GetOrAdd(type, static t =>
    {
        if (typeof(Transform).IsAssignableFrom(t)) return null;
        var p = t.GetProperty("Enabled", BindingFlags.Public | BindingFlags.Instance);
        return p is { PropertyType: var pt, CanRead: true, CanWrite: true } && pt == typeof(bool) && p.SetMethod!.IsPublic ? p : null;
    });
}
