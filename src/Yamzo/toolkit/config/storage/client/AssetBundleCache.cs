// Loaded asset bundles by name for loaders that reuse them. An entry whose bundle the engine has
// destroyed counts as absent and is dropped when a look-up passes it.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Storage;

public sealed class AssetBundleCache
{
    private readonly Dictionary<string, AssetBundle> _cache = new(20, StringComparer.Ordinal);

    /// <summary>Adds a bundle; an empty name or no bundle does nothing; a live name already present is an error.</summary>
    public void Add(string name, AssetBundle? bundle)
    {
        if (string.IsNullOrEmpty(name) || bundle is null) return;
        if (_cache.TryGetValue(name, out var existing) && !existing.IsAlive()) _cache.Remove(name);
        _cache.Add(name, bundle);
    }

    public AssetBundle? Get(string name) => Find(name);

    public bool Has(string name) => Find(name) is not null;

    public int Count => _cache.Count;

    private AssetBundle? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        List<string>? dead = null;
        AssetBundle? found = null;
        foreach (var (key, bundle) in _cache)
        {
            if (!bundle.IsAlive()) { (dead ??= new List<string>()).Add(key); continue; }
            if (key == name) { found = bundle; break; }
        }
        if (dead is not null) foreach (var k in dead) _cache.Remove(k);
        return found;
    }
}
