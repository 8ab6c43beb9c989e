// Layer names and masks. The engine knows the built-in layers; systems that need more name
// them by code (SetLayerName) before content that uses the names loads.
using System;
using System.Collections.Generic;

namespace Engine;

public static class LayerMask
{
    private static readonly string[] names = CreateDefaults();

    private static string[] CreateDefaults()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>The layer of that name (case-sensitive first, then ignoring case); -1 when none.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (names)
        {
            for (int i = 0; i < names.Length; i++)
                if (names[i] == name) return i;
            for (int i = 0; i < names.Length; i++)
                if (names[i].Length > 0 && string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= 32) return "";
        lock (names) return names[layer];
    }

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names (or renames) a layer; an empty name frees it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        lock (names) names[layer] = name ?? "";
    }

    /// <summary>The named layers as (layer, name) pairs, lowest first.</summary>
    public static IEnumerable<(int Layer, string Name)> NamedLayers
    {
        get
        {
            var list = new List<(int, string)>();
            lock (names)
                for (int i = 0; i < names.Length; i++)
                    if (names[i].Length > 0) list.Add((i, names[i]));
            return list;
        }
    }
}
