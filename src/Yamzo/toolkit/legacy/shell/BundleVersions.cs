// The remote asset-bundle shell's configuration document ("config.json"): its file version and
// its bundle entries, with look-ups by bundle, updates of entries and the check that tools run
// before publishing (the first problem found, or the empty text).
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.RegularExpressions;
using Tiko.ToolKit.Storage;

namespace Tiko.Legacy.ToolKit.Shell;

[Serializable]
public sealed class BundleVersions
{
    private static readonly Regex NamePattern = new("^[a-zA-Z0-9_]+$", RegexOptions.CultureInvariant);
    private static readonly Regex SubpathPattern = new("^[a-zA-Z0-9_/]+$", RegexOptions.CultureInvariant);
    private static readonly Regex HashPattern = new("^[a-z0-9]+$", RegexOptions.CultureInvariant);

    public int VersionOfFile;
    public List<BundleVersion>? VersionsInfo;

    public static bool IsEmpty(BundleVersions? document) => document?.VersionsInfo is null;

    public bool isEmpty => VersionsInfo is null;

    /// <summary>The entry equal to the bundle: by name and subpath, and also by hash and CRC when a version is given.</summary>
    public BundleVersion? Find(BundleInfo bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (VersionsInfo is null) return null;
        foreach (var entry in VersionsInfo)
        {
            if (entry is null) continue;
            if (bundle is BundleVersion version ? entry.Equals(version) : SameIdentity(entry, bundle)) return entry;
        }
        return null;
    }

    public bool Contain(BundleInfo bundle) => Find(bundle) is not null;

    /// <summary>Overwrites the chosen fields of the entry with the same name, or appends the entry.</summary>
    public void AddOrUpdate(BundleVersion entry, bool rewriteSubpath, bool rewriteCRC, bool rewriteHash)
    {
        ArgumentNullException.ThrowIfNull(entry);
        VersionsInfo ??= new List<BundleVersion>();
        foreach (var existing in VersionsInfo)
        {
            if (existing is null || existing.Name != entry.Name) continue;
            if (rewriteSubpath) existing.Subpath = entry.Subpath;
            if (rewriteCRC) existing.CRC = entry.CRC;
            if (rewriteHash) existing.Hash = entry.Hash;
            return;
        }
        VersionsInfo.Add(entry);
    }

    internal static bool SameIdentity(BundleInfo a, BundleInfo b) =>
        string.Equals(a.Name, b.Name, StringComparison.Ordinal) && string.Equals(a.Subpath, b.Subpath, StringComparison.Ordinal);

    /// <summary>The first problem of the document, each check over every entry before the next; empty when it is sound.</summary>
    public string ErrorCheck()
    {
        var entries = VersionsInfo;
        if (entries is null || entries.Count == 0) return "Empty.";
        foreach (var e in entries)
            if (e is null || e.Name.Length == 0) return "Empty bundle name!";
        foreach (var e in entries)
            if (!NamePattern.IsMatch(e.Name)) return Quote(e.Name) + " Name must contain only letters, numbers and '_'";
        foreach (var e in entries)
            if (e.Subpath.Length == 0) return "Empty bundle subpath! " + Quote(e.Name);
        foreach (var e in entries)
            if (!SubpathPattern.IsMatch(e.Subpath)) return Quote(e.Subpath) + " Subpath must contain only letters, numbers and '_' '/' ";
        foreach (var e in entries)
            if (e.Subpath.StartsWith('/') || e.Subpath.EndsWith('/')) return Quote(e.Subpath) + " Subpath must not contain '/' at start or end.";
        for (int i = 0; i < entries.Count; i++)
            for (int j = i + 1; j < entries.Count; j++)
                if (entries[i].Equals(entries[j])) return "Bundle " + entries[i].Name + " has copy!";
        foreach (var e in entries)
            if (e.Hash.Length == 0) return "Empty hash field!";
        foreach (var e in entries)
            if (e.Hash.Length != 32) return "Hash " + Quote(e.Hash) + " length must be 32 symbols!";
        foreach (var e in entries)
            if (!HashPattern.IsMatch(e.Hash)) return "Hash " + Quote(e.Hash) + " must contain only a-z and 0-9!";
        var hashes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries)
            if (!hashes.Add(e.Hash)) return "Hash '" + e.Hash + "' has copy!";
        // Any non-zero 32-bit CRC is a valid one; only zero means the field was never filled.
        foreach (var e in entries)
            if (e.CRC == 0) return "Empty CRC field!";
        var crcs = new HashSet<uint>();
        foreach (var e in entries)
            if (!crcs.Add(e.CRC)) return "CRC '" + e.CRC.ToString(CultureInfo.InvariantCulture) + "' has copy!";
        return "";
    }

    private static string Quote(string text) => "\"" + text + "\"";
}
