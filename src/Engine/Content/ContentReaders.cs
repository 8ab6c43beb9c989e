// Content keys that are not plain fields: a system registers a reader for a key on its
// component type (a state machine's `fsm:` map) or settings type, and the loader hands it
// the key's node instead of looking for a field. Readers of base types apply to derived ones.
using System;
using System.Collections.Generic;
using YamlDotNet.RepresentationModel;

namespace Engine;

public static class ContentReaders
{
    private static readonly Dictionary<(Type, string), Action<ContentReadContext, YamlNode, object>> readers = new();

    /// <summary>Reads <paramref name="key"/> of components of <paramref name="componentType"/> (and derived types).</summary>
    public static void Register(Type componentType, string key, Action<ContentReadContext, YamlNode, Component> reader)
    {
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.FullName} is not a component type.", nameof(componentType));
        Add(componentType, key, (ctx, node, target) => reader(ctx, node, (Component)target));
    }

    /// <summary>Reads <paramref name="key"/> of settings assets of <paramref name="assetType"/> (and derived types).</summary>
    public static void RegisterForSettings(Type assetType, string key, Action<ContentReadContext, YamlNode, SettingsAsset> reader)
    {
        if (!typeof(SettingsAsset).IsAssignableFrom(assetType))
            throw new ArgumentException($"{assetType.FullName} is not a settings asset type.", nameof(assetType));
        Add(assetType, key, (ctx, node, target) => reader(ctx, node, (SettingsAsset)target));
    }

    private static void Add(Type type, string key, Action<ContentReadContext, YamlNode, object> reader)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A reader needs a key.", nameof(key));
        lock (readers) readers[(type, key)] = reader;
    }

    internal static Action<ContentReadContext, YamlNode, object>? Find(Type type, string key)
    {
        lock (readers)
        {
            if (readers.Count == 0) return null;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                if (readers.TryGetValue((t, key), out var r)) return r;
        }
        return null;
    }

    internal static List<string> KeysFor(Type type)
    {
        var keys = new List<string>();
        lock (readers)
            foreach (var (t, k) in readers.Keys)
                if (t.IsAssignableFrom(type)) keys.Add(k);
        return keys;
    }
}
