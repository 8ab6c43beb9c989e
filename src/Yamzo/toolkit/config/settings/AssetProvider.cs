// The application's way to load assets: built-in resources by path, and assets of bundles on
// the device, reusing a bundle the engine already holds (matched by the file name of the path).
// Bundle assets are asked for by type, so that a picture gives its sprite and a template the
// asked component (the untyped asset is the texture or the object). Missing resources, bundles
// and assets give null; nothing is logged.
using System;
using System.IO;
using Engine;

namespace Tiko.ToolKit.Configuration;

public interface IAssetProvider
{
    T? Load<T>(string path) where T : EngineObject;
    T? LoadData<T>(string path) where T : class;
    T[] LoadAll<T>(string path) where T : EngineObject;
    T? LoadFormBundle<T>(string path, string name) where T : EngineObject;
    AssetBundle? LoadBundle(string path);
    T? LoadFromLoadedBundle<T>(AssetBundle bundle, string name) where T : EngineObject;
    void UnloadBundle(AssetBundle assetBundle);
}

public sealed class AssetProvider : IAssetProvider
{
    public T? Load<T>(string path) where T : EngineObject => Resources.Load<T>(path);

    public T? LoadData<T>(string path) where T : class => Resources.Load(path) as T;

    public T[] LoadAll<T>(string path) where T : EngineObject => Resources.LoadAll<T>(path);

    public AssetBundle? LoadBundle(string path) => FindLoaded(path) ?? TryLoadFile(path);

    public T? LoadFormBundle<T>(string path, string name) where T : EngineObject
    {
        var loaded = FindLoaded(path);
        if (loaded is not null) return LoadFromLoadedBundle<T>(loaded, name);
        var bundle = TryLoadFile(path);
        if (bundle is null) return null;
        try
        {
            return bundle.LoadAsset<T>(name);
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    public T? LoadFromLoadedBundle<T>(AssetBundle bundle, string name) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return bundle.LoadAsset<T>(name);
    }

    public void UnloadBundle(AssetBundle assetBundle)
    {
        ArgumentNullException.ThrowIfNull(assetBundle);
        assetBundle.Unload(false);
    }

    private static AssetBundle? FindLoaded(string path)
    {
        var name = BundleName(path);
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
            if (string.Equals(bundle.Name, name, StringComparison.Ordinal)) return bundle;
        return null;
    }

    private static string BundleName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static AssetBundle? TryLoadFile(string path)
    {
        try
        {
            return AssetBundle.LoadFromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}
