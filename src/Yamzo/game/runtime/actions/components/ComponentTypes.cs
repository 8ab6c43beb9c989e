// Component types that a machine may name by a string: only concrete components of the engine
// and of the system itself, never of another assembly (a machine string must not reach code
// that merely happens to be loaded). The lookup order: (optionally) the system's full type name,
// the name as the registry knows it (short or full), then with the engine's and the machine
// package's namespaces in front.
using System;
using System.Reflection;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime.Actions;

public static class ComponentTypes
{
    private static readonly Assembly engine = typeof(Component).Assembly;
    private static readonly Assembly system = typeof(ComponentTypes).Assembly;
    private static readonly string enginePrefix = typeof(Component).Namespace + ".";
    private static readonly string machinePrefix = typeof(FsmComponent).Namespace + ".";

    /// <summary>The component type of that name, or null; <paramref name="systemFullNameFirst"/> tries the system's full names first.</summary>
    public static Type? Find(string? name, bool systemFullNameFirst = false)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (systemFullNameFirst && Allowed(system.GetType(name, false))) return system.GetType(name, false);
        return Lookup(name) ?? Lookup(enginePrefix + name) ?? Lookup(machinePrefix + name);
    }

    private static Type? Lookup(string name)
    {
        try
        {
            var t = TypeRegistry.Resolve<Component>(name);
            return Allowed(t) ? t : null;
        }
        catch (AmbiguousTypeException e)
        {
            // Other assemblies may share the short name: the one of the engine or the system counts.
            Type? only = null;
            foreach (var full in e.Candidates)
            {
                var t = TypeRegistry.Resolve<Component>(full);
                if (!Allowed(t)) continue;
                if (only is not null) return null;
                only = t;
            }
            return only;
        }
    }

    private static bool Allowed(Type? t) =>
        t is not null && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t)
        && (t.Assembly == engine || t.Assembly == system);
}
