// Sorting layers: named bands drawn in list order, before sorting order and distance.
// "Default" (id 0) always exists; the list can be set (by content or code) with "Default"
// anywhere in it. Ids stay with their names for the process, so a renderer that stores an
// id keeps its layer when the list is reordered. An unknown name sorts as "Default".
using System;
using System.Collections.Generic;

namespace Engine;

public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static readonly List<string> order = new() { DefaultName };
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal) { [DefaultName] = 0 };
    private static readonly Dictionary<string, int> values = new(StringComparer.Ordinal) { [DefaultName] = 0 };
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>The layer names, first drawn first.</summary>
    public static IReadOnlyList<string> Names => order;

    /// <summary>Replaces the list; it must hold "Default" once and no empty or repeated names.</summary>
    public static void SetLayers(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names)
        {
            if (string.IsNullOrWhiteSpace(n)) throw new ArgumentException("A sorting layer needs a name.", nameof(names));
            if (!seen.Add(n)) throw new ArgumentException($"Sorting layer '{n}' is listed twice.", nameof(names));
        }
        if (!seen.Contains(DefaultName)) throw new ArgumentException("The sorting layers must include \"Default\".", nameof(names));
        order.Clear();
        order.AddRange(names);
        values.Clear();
        Version++;
        for (int i = 0; i < order.Count; i++)
        {
            values[order[i]] = i;
            if (!ids.ContainsKey(order[i])) ids[order[i]] = ids.Count;
        }
    }

    /// <summary>Bumped whenever the list is set or reset: a position read under the same version still holds.</summary>
    internal static int Version { get; private set; }

    public static bool Exists(string name) => values.ContainsKey(name);

    /// <summary>The layer's id, or -1 for an unknown name.</summary>
    public static int NameToId(string name) => name is not null && values.ContainsKey(name) ? ids[name] : -1;

    /// <summary>The name of a listed layer's id, or null.</summary>
    public static string? IdToName(int id)
    {
        foreach (var n in order)
            if (ids[n] == id) return n;
        return null;
    }

    /// <summary>Position in the drawing order; an unknown name counts as "Default" (and is reported once).</summary>
    public static int ValueOf(string name)
    {
        if (values.TryGetValue(name, out var v)) return v;
        if (warned.Add(name)) EngineLog.Warning($"Unknown sorting layer '{name}': drawn as \"{DefaultName}\".");
        return values[DefaultName];
    }

    internal static void Reset()
    {
        Version++;
        order.Clear();
        order.Add(DefaultName);
        ids.Clear();
        ids[DefaultName] = 0;
        values.Clear();
        values[DefaultName] = 0;
        warned.Clear();
    }
}
