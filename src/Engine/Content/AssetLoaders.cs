// Extension point: how a content file of a given extension becomes an asset.
// Systems register their loaders once (pictures, sounds, clips...); Resources uses them,
// asking first for the file's whole extension (".anim.yaml"), then for its last (".yaml").
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>One asset to load: the file on disk, its resource path and the type asked for.</summary>
public sealed class AssetRequest
{
    public AssetRequest(string filePath, string resourcePath, Type requestedType)
    {
        FilePath = filePath;
        ResourcePath = resourcePath;
        RequestedType = requestedType;
    }

    public string FilePath { get; }
    public string ResourcePath { get; }
    public Type RequestedType { get; }
}

public static class AssetLoaders
{
    private static readonly Dictionary<string, List<Func<AssetRequest, object?>>> loaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registers a loader for files ending in <paramref name="extension"/> (".svg", ".anim.yaml").
    /// The loader returns null when it cannot give the requested type.</summary>
    public static void Register(string extension, Func<AssetRequest, object?> loader)
    {
        if (string.IsNullOrEmpty(extension) || extension[0] != '.')
            throw new ArgumentException($"An extension starts with a dot (\".svg\"), got '{extension}'.", nameof(extension));
        ArgumentNullException.ThrowIfNull(loader);
        if (!loaders.TryGetValue(extension, out var list)) loaders[extension] = list = new List<Func<AssetRequest, object?>>();
        if (!list.Contains(loader)) list.Add(loader);
    }

    public static IEnumerable<string> Extensions => loaders.Keys;

    public static bool IsRegistered(string extension) => loaders.ContainsKey(extension);

    /// <summary>Loads with the first registered loader that gives the requested type; null when none does.</summary>
    public static object? Load(string extension, AssetRequest request)
    {
        if (!loaders.TryGetValue(extension, out var list)) return null;
        foreach (var l in list)
        {
            var result = l(request);
            if (result is not null && request.RequestedType.IsInstanceOfType(result)) return result;
        }
        return null;
    }
}
