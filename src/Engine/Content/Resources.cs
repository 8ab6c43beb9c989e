// Assets by resource path from the content's Resources folder: `Load<T>("Prefabs/MAP/ICON")`,
// any case on every file system, the path without the file's extensions. What each file
// kind gives, and how files sharing a path are told apart, is described in ResourceStore.
// The content folder is Application.ContentPath unless SetContentRoot names another.
using System;
using System.IO;
using System.Linq;

namespace Engine;

public static class Resources
{
    private static readonly object gate = new();
    private static string? contentRootOverride;
    private static ResourceStore? store;

    static Resources()
    {
        EngineLoop.AddResetAction(Reset);
    }

    /// <summary>The content folder the resources come from.</summary>
    public static string ContentRoot => Path.GetFullPath(contentRootOverride ?? Application.ContentPath);

    /// <summary>The Resources folder inside the content folder.</summary>
    public static string Root => Path.Combine(ContentRoot, "Resources");

    /// <summary>Takes resources from another content folder (null: back to Application.ContentPath); forgets every loaded asset.</summary>
    public static void SetContentRoot(string? contentDir)
    {
        lock (gate)
        {
            contentRootOverride = contentDir;
            store = null;
        }
    }

    internal static ResourceStore Store
    {
        get
        {
            lock (gate)
            {
                var root = ContentRoot;
                if (store is null || !SamePath(store.ContentDir, root)) store = new ResourceStore(root);
                return store;
            }
        }
    }

    /// <summary>The shared store when <paramref name="contentDir"/> is the resources' content folder; null otherwise.</summary>
    internal static ResourceStore? StoreIfShared(string contentDir) => SamePath(Path.GetFullPath(contentDir), ContentRoot) ? Store : null;

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    /// <summary>The asset at that path as <typeparamref name="T"/>; null when no file there gives one.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Store.Load(path, typeof(T));

    public static EngineObject? Load(string path) => Store.Load(path, typeof(EngineObject));

    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Store.Load(path, type);
    }

    /// <summary>Every <typeparamref name="T"/> at or below a folder (recursive), in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject => Store.LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    public static EngineObject[] LoadAll(string folder) => Store.LoadAll(folder, typeof(EngineObject)).ToArray();

    public static EngineObject[] LoadAll(string folder, Type type) => Store.LoadAll(folder, type).ToArray();

    /// <summary>Forgets every loaded asset (the next Load reads the files again) and re-reads the folder.</summary>
    public static void UnloadUnusedAssets() => Store.Clear();

    /// <summary>Forgets one loaded asset; the next Load of its path makes a new one.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Store.Unload(asset);
    }

    /// <summary>The resource path an asset was loaded from; null for anything else.</summary>
    public static string? PathOf(EngineObject asset) => Store.PathOf(asset);

    private static void Reset()
    {
        lock (gate)
        {
            contentRootOverride = null;
            store = null;
        }
    }
}
