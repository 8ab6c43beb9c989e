// Component and settings types by name, for content: built by reflection over the loaded
// assemblies. A short name two types share must be written with its namespace; asking
// for it short is an error that names both.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;

namespace Engine;

public static class TypeRegistry
{
    private static readonly object gate = new();
    private static Dictionary<string, List<Type>>? byShortName;
    private static Dictionary<string, Type>? byFullName;
    private static readonly HashSet<Assembly> scanned = new();

    /// <summary>Adds an assembly's types (the engine's own and every loaded one that references it are added on first use).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            EnsureBuilt();
            AddLocked(assembly);
        }
    }

    /// <summary>The type of that short or full name; null when none. Throws when a short name is ambiguous.</summary>
    public static Type? Resolve(string name)
    {
        lock (gate)
        {
            EnsureBuilt();
            if (byFullName!.TryGetValue(name, out var t)) return t;
            if (!byShortName!.TryGetValue(name, out var list)) return null;
            if (list.Count == 1) return list[0];
            throw new AmbiguousTypeException(name, list.Select(x => x.FullName ?? x.Name).ToArray());
        }
    }

    /// <summary>A type of that name deriving from <typeparamref name="TBase"/>; null when none.</summary>
    public static Type? Resolve<TBase>(string name)
    {
        lock (gate)
        {
            EnsureBuilt();
            if (byFullName!.TryGetValue(name, out var t)) return typeof(TBase).IsAssignableFrom(t) ? t : null;
            if (!byShortName!.TryGetValue(name, out var list)) return null;
            var fit = list.Where(x => typeof(TBase).IsAssignableFrom(x)).ToList();
            if (fit.Count == 0) return null;
            if (fit.Count == 1) return fit[0];
            throw new AmbiguousTypeException(name, fit.Select(x => x.FullName ?? x.Name).ToArray());
        }
    }

    /// <summary>Every concrete type deriving from <typeparamref name="TBase"/>.</summary>
    public static List<Type> AllOf<TBase>()
    {
        lock (gate)
        {
            EnsureBuilt();
            return byFullName!.Values.Where(t => typeof(TBase).IsAssignableFrom(t) && !t.IsAbstract).Distinct().ToList();
        }
    }

    private static void EnsureBuilt()
    {
        if (byShortName is not null) return;
        byShortName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var engine = typeof(TypeRegistry).Assembly;
        AddLocked(engine);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) AddLocked(a);
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (e.LoadedAssembly.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
                lock (gate) AddLocked(e.LoadedAssembly);
        };
    }

    private static void AddLocked(Assembly a)
    {
        if (!scanned.Add(a) || a.IsDynamic) return;
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsNested && !t.IsNestedPublic) continue;
            if (t.IsGenericTypeDefinition || t.Name.StartsWith('<')) continue;
            var full = t.FullName!.Replace('+', '.');
            byFullName![full] = t;
            if (!byShortName!.TryGetValue(t.Name, out var list)) byShortName[t.Name] = list = new List<Type>();
            if (!list.Contains(t)) list.Add(t);
        }
    }
}

public sealed class AmbiguousTypeException : Exception
{
    public AmbiguousTypeException(string name, string[] candidates)
        : base($"Type name '{name}' is ambiguous: write one of {string.Join(", ", candidates)}.")
    {
        Candidates = candidates;
    }

    public string[] Candidates { get; }
}
