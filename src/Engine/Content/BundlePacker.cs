// Packs a content folder into a bundle zip: every file goes in at its relative path, files
// under Resources/ become assets named by resource path (the path without its extensions, as
// Resources.Load takes it), every *.scene.yaml becomes a scene, and the manifest bundle.yaml
// is written first with a hash of all the packed paths and bytes. Import settings beside a
// picture (A.svg.yaml next to A.svg) go in as files, not assets. Two files sharing a resource
// path are told apart by their extensions in the name ("Icons/A.txt"). The zip's order is the
// files' path order, so packing the same folder twice gives the same hash.
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Linq;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

public static class BundlePacker
{
    /// <summary>Packs <paramref name="sourceDir"/> into <paramref name="outputZip"/> (replaced when it exists); returns the manifest written.</summary>
    public static BundleManifest Pack(string sourceDir, string outputZip, string name, int version = 1)
    {
        ArgumentNullException.ThrowIfNull(sourceDir);
        ArgumentNullException.ThrowIfNull(outputZip);
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0)
            throw new ArgumentException($"'{name}' is not a bundle name.", nameof(name));
        if (version < 0) throw new ArgumentOutOfRangeException(nameof(version), version, "The version is 0 or more.");
        var root = Path.GetFullPath(sourceDir);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"No content folder at {root}.");
        var outFull = Path.GetFullPath(outputZip);

        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !string.Equals(Path.GetFullPath(f), outFull, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(r => !string.Equals(r, BundleManifest.FileName, StringComparison.OrdinalIgnoreCase))
            .Where(r => !r.Split('/').Any(part => part.StartsWith('.')))
            .OrderBy(r => r, StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) throw new InvalidDataException($"The content folder {root} holds no files to pack.");

        var manifest = new BundleManifest { Name = name.Trim(), Version = version, Hash = HashOf(root, files) };
        var present = new HashSet<string>(files, StringComparer.Ordinal);
        var byResourcePath = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var rel in files)
        {
            if (rel.EndsWith(BundleManifest.SceneExtension, StringComparison.OrdinalIgnoreCase)) { manifest.Scenes.Add(rel); continue; }
            if (!rel.StartsWith("Resources/", StringComparison.Ordinal)) continue;
            if (rel.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && present.Contains(rel[..^5])) continue;
            var inside = rel["Resources/".Length..];
            int slash = inside.LastIndexOf('/');
            int dot = inside.IndexOf('.', slash + 1);
            var resourcePath = dot > slash + 1 ? inside[..dot] : inside;
            if (!byResourcePath.TryGetValue(resourcePath, out var list)) byResourcePath[resourcePath] = list = new List<string>();
            list.Add(rel);
        }
        foreach (var (resourcePath, list) in byResourcePath.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (list.Count == 1) manifest.Assets.Add(new(resourcePath, list[0]));
            else foreach (var rel in list) manifest.Assets.Add(new(rel["Resources/".Length..], rel));
        }

        var dir = Path.GetDirectoryName(outFull);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = outFull + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            var entry = zip.CreateEntry(BundleManifest.FileName, CompressionLevel.Optimal);
            using (var w = new StreamWriter(entry.Open(), new UTF8Encoding(false))) w.Write(manifest.ToYaml());
            foreach (var rel in files) zip.CreateEntryFromFile(Path.Combine(root, rel), rel, CompressionLevel.Optimal);
        }
        File.Move(temp, outFull, overwrite: true);
        return manifest;
    }

    /// <summary>The content hash of a bundle: its file paths and bytes in the given (ordinal) order.</summary>
    internal static Hash128 HashOf(string root, List<string> files)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var rel in files)
        {
            md5.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            md5.AppendData(File.ReadAllBytes(Path.Combine(root, rel)));
            md5.AppendData(new byte[] { 0 });
        }
        var digest = md5.GetHashAndReset();
        ulong h = 0, l = 0;
        for (int i = 0; i < 8; i++) h = (h << 8) | digest[i];
        for (int i = 8; i < 16; i++) l = (l << 8) | digest[i];
        return new Hash128(h, l);
    }
}
