// Assets by resource path from the content's Resources folder: `Load<T>("Prefabs/MAP/ICON")`,
// any case on every file system, the path without the file's extensions. What each file
// kind gives, and how files sharing a path are told apart, is described in ResourceStore.
// The content folder is Application.ContentPath unless SetContentRoot names another.
using System;
using System.Collections.Generic;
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
        ObjectRegistry.ForgetAllAssets();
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
    public static T? Load<T>(string path) where T : EngineObject => (T?)Registered(Store.Load(path, typeof(T)));

    public static EngineObject? Load(string path) => Registered(Store.Load(path, typeof(EngineObject)));

    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Registered(Store.Load(path, type));
    }

    /// <summary>Every <typeparamref name="T"/> at or below a folder (recursive), in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject => Registered(Store.LoadAll(folder, typeof(T))).Cast<T>().ToArray();

    public static EngineObject[] LoadAll(string folder) => Registered(Store.LoadAll(folder, typeof(EngineObject))).ToArray();

    public static EngineObject[] LoadAll(string folder, Type type) => Registered(Store.LoadAll(folder, type)).ToArray();

    /// <summary>Every loaded object of <typeparamref name="T"/>: scene objects and components of
    /// the loaded scenes (inactive included) and the assets loaded through Resources.</summary>
    public static T[] FindObjectsOfTypeAll<T>() where T : EngineObject => ObjectRegistry.FindAllLoaded(typeof(T)).Cast<T>().ToArray();

    /// <summary>Forgets every loaded asset (the next Load reads the files again) and re-reads the folder.</summary>
    public static void UnloadUnusedAssets()
    {
        Store.Clear();
        ObjectRegistry.ForgetAllAssets();
    }

    /// <summary>Forgets one loaded asset; the next Load of its path makes a new one.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Store.Unload(asset);
        ObjectRegistry.ForgetAsset(asset);
    }

    // Loaded assets are listed for FindObjectsOfTypeAll.
    private static EngineObject? Registered(EngineObject? asset)
    {
        ObjectRegistry.RegisterAsset(asset);
        return asset;
    }

    private static List<EngineObject> Registered(List<EngineObject> assets)
    {
        foreach (var a in assets) ObjectRegistry.RegisterAsset(a);
        return assets;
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
