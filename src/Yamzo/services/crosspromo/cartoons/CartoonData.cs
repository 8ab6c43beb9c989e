// One partner cartoon: its id and type from the remote list, its place in the partner storage, and
// its file in the device cache. The cache file's name is made of the type and id, cleaned so that no
// remote value can name a file outside the cache folder.
using System;
using System.IO;
using System.Text;

namespace Tiko.CrossPromotion.Cartoons;

public enum CartoonStorageState
{
    Remote = 0,
    Downloading = 1,
    Local = 2,
}

public sealed class CartoonData
{
    public CartoonData(string cartoonId, string? cartoonType, int cartoonIndex, CartoonStorageState storageState)
    {
        CartoonId = cartoonId ?? "";
        CartoonType = cartoonType;
        CartoonIndex = cartoonIndex;
        StorageState = storageState;
    }

    public string CartoonId { get; }
    public string? CartoonType { get; }
    public int CartoonIndex { get; }
    public CartoonStorageState StorageState { get; }

    /// <summary>The cartoon's path in the partner storage.</summary>
    public string DownloadUrl => CartoonOvhClient.DownloadFolder + CartoonType + "/" + CartoonId;

    public string LocalCachePath => CacheFile(CartoonOvhClient.LocalCachePath, CartoonType, CartoonId);

    /// <summary>What the video player opens: the cached file, or (not on the device) the stream path in the storage.</summary>
    public string VideoPlayerUrl => StorageState == CartoonStorageState.Local ? LocalCachePath : DownloadUrl;

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}",
            "CartoonId", CartoonId, "CartoonType", CartoonType, "CartoonIndex", CartoonIndex);

    /// <summary>The cache file of a cartoon: type + "_" + id inside <paramref name="cacheFolder"/>. Characters
    /// that could leave the folder (separators, "..", a drive or root) become "_", so ordinary ids keep
    /// their names and nothing the remote list says is written elsewhere.</summary>
    public static string CacheFile(string cacheFolder, string? type, string id)
    {
        var raw = (type ?? "") + "_" + (id ?? "");
        var name = new StringBuilder(raw.Length);
        foreach (var c in raw)
            name.Append(char.IsLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        var clean = name.ToString().Replace("..", "__", StringComparison.Ordinal);
        if (clean.StartsWith('.')) clean = "_" + clean[1..];
        var folder = Path.GetFullPath(cacheFolder);
        var full = Path.GetFullPath(Path.Combine(folder, clean));
        // The cleaning above already keeps the name inside; this guards the rule itself.
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidOperationException($"The cache name of the cartoon '{id}' leaves the cache.");
        return full;
    }
}

/// <summary>An icon bundle: its type and version ("bobunicons_{type}_{version}").</summary>
public readonly struct CartoonIconData : IEquatable<CartoonIconData>
{
    public CartoonIconData(string? type, int version)
    {
        Type = type;
        Version = version;
    }

    public string? Type { get; }
    public int Version { get; }

    public string GetFullName() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "bobunicons_{0}_{1}", Type, Version);

    public bool Equals(CartoonIconData other) => Type == other.Type && Version == other.Version;
    public override bool Equals(object? obj) => obj is CartoonIconData o && Equals(o);
    public override int GetHashCode() => Type is null ? Version : (Type.GetHashCode(StringComparison.Ordinal) * 397) ^ Version;
}
