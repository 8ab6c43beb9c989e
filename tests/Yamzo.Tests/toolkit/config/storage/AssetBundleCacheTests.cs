/*
 * Checks the name lookup of AssetBundleCache with real bundles loaded from folders under the
 * host's data directory. Bundle creates and loads one, and each test adds such bundles to a fresh
 * cache and reads them back. Bundles destroyed behind the cache's back are covered too.
 */
using System;
using System.IO;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class AssetBundleCacheTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly AssetBundleCache cache = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The loader is given a folder with a bundle.yaml inside; each name gets its own folder, so
    /// bundles of one test don't overwrite each other.
    /// </summary>
    private AssetBundle Bundle(string name)
    {
        var dir = Path.Combine(host.DataDir, "bundles", name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bundle.yaml"), "name: " + name + "\n");
        return AssetBundle.LoadFromFile(dir);
    }

    [Fact]
    public void Bundles_are_found_by_their_exact_name()
    {
        var sounds = Bundle("sounds");
        var icons = Bundle("icons");
        cache.Add("sounds", sounds);
        cache.Add("icons", icons);
        Assert.Same(sounds, cache.Get("sounds"));
        Assert.Same(icons, cache.Get("icons"));
        Assert.True(cache.Has("icons"));
        // Case matters in the lookup.
        Assert.Null(cache.Get("Sounds"));
        Assert.False(cache.Has("SOUNDS"));
        Assert.Null(cache.Get(""));
        Assert.False(cache.Has(""));
    }

    [Fact]
    public void Empty_names_and_missing_bundles_are_not_added_and_a_live_name_cannot_be_added_twice()
    {
        var first = Bundle("first");
        cache.Add("", first);
        cache.Add("nothing", null);
        Assert.Equal(0, cache.Count);

        cache.Add("same", first);
        // A name held by a live bundle is refused with an exception, and the first bundle stays in
        // place.
        Assert.Throws<ArgumentException>(() => cache.Add("same", Bundle("second")));
        Assert.Same(first, cache.Get("same"));
    }

    [Fact]
    public void A_destroyed_bundle_counts_as_absent_and_its_name_can_be_added_again()
    {
        var old = Bundle("old");
        var other = Bundle("other");
        cache.Add("old", old);
        cache.Add("other", other);
        // Destroys the bundle while the cache still holds its entry.
        old.Unload(true);

        Assert.Null(cache.Get("old"));
        Assert.False(cache.Has("old"));
        // The walk dropped the dead entry, and the live one stays.
        Assert.Equal(1, cache.Count);
        Assert.Same(other, cache.Get("other"));

        var fresh = Bundle("fresh");
        cache.Add("old", fresh);
        Assert.Same(fresh, cache.Get("old"));
    }
}
