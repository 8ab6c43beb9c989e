// A content catalogue: which bundle holds each address, and where each bundle comes from.
// YAML or JSON (JSON reads as YAML), `catalog.yaml` by default:
//   bundles:
//     games:
//       url: games.zip            absolute (http, https, file) or relative to the catalogue's own place
//       hash: 0123...cdef          the version kept in the download cache (32 hex digits)
//       crc: 0                    optional CRC-32 of the zip
//       size: 48213               bytes to download, for download sizes and progress
//       dependencies: [common]    bundles that must be loaded with it
//   addresses:
//     Orchard: { bundle: games, scene: Orchard }
//     Icons/Apple: { bundle: games, asset: Icons/Apple }
// Every error names the catalogue file and line.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using YamlDotNet.RepresentationModel;

namespace Engine;

public sealed class CatalogueBundle
{
    public required string Name { get; init; }

    /// <summary>The absolute URL or file path of the bundle.</summary>
    public required string Url { get; init; }

    public Hash128 Hash { get; init; }
    public uint Crc { get; init; }
    public long Size { get; init; }
    public IReadOnlyList<string> Dependencies { get; init; } = Array.Empty<string>();
}

public sealed class CatalogueEntry
{
    public required string Address { get; init; }
    public required string Bundle { get; init; }

    /// <summary>The asset name inside the bundle; null for a scene address.</summary>
    public string? Asset { get; init; }

    /// <summary>The scene name inside the bundle; null for an asset address.</summary>
    public string? Scene { get; init; }
}

public sealed class Catalogue
{
    private readonly Dictionary<string, CatalogueBundle> bundles = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, CatalogueEntry> entries = new(StringComparer.OrdinalIgnoreCase);

    public string Source { get; private set; } = "";

    public IReadOnlyCollection<CatalogueBundle> Bundles => bundles.Values;
    public IReadOnlyCollection<CatalogueEntry> Entries => entries.Values;

    public CatalogueBundle? GetBundle(string name) => bundles.TryGetValue(name, out var b) ? b : null;

    public CatalogueEntry? GetEntry(string address) => entries.TryGetValue(address, out var e) ? e : null;

    public static Catalogue LoadFile(string path)
    {
        var full = Path.GetFullPath(path);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"cannot read the catalogue: {e.Message}", e);
        }
        return Parse(text, path, new Uri(full));
    }

    /// <summary>Reads a catalogue; relative bundle URLs are taken against <paramref name="baseUri"/>.</summary>
    public static Catalogue Parse(string text, string file, Uri? baseUri = null)
    {
        var root = ContentYaml.Parse(text, file) ?? throw new ContentException(file, "the catalogue is empty");
        var map = ContentYaml.ExpectMap(file, root, "the catalogue");
        var c = new Catalogue { Source = file };
        // Where each bundle and address was written, for errors of references checked once all are read.
        var nodes = new Dictionary<object, YamlNode>();
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            if (key == "bundles")
            {
                if (ContentYaml.IsNull(value)) continue;
                foreach (var (name, _, b) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, value, "bundles")))
                    nodes[c.bundles[name] = ReadBundle(file, name, ContentYaml.ExpectMap(file, b, $"bundle '{name}'"), baseUri)] = b;
            }
            else if (key == "addresses")
            {
                if (ContentYaml.IsNull(value)) continue;
                foreach (var (address, node, e) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, value, "addresses")))
                {
                    if (c.entries.ContainsKey(address)) throw ContentYaml.Error(file, node, $"address '{address}' is listed twice");
                    nodes[c.entries[address] = ReadEntry(file, address, ContentYaml.ExpectMap(file, e, $"address '{address}'"))] = e;
                }
            }
            else throw ContentYaml.Error(file, keyNode, $"unknown catalogue key '{key}' (known: bundles, addresses)");
        }
        // Every reference must resolve now, not at the first download.
        foreach (var e in c.entries.Values)
            if (!c.bundles.ContainsKey(e.Bundle)) throw ContentYaml.Error(file, nodes[e], $"address '{e.Address}' names bundle '{e.Bundle}', which the catalogue does not list");
        foreach (var b in c.bundles.Values)
            foreach (var d in b.Dependencies)
                if (!c.bundles.ContainsKey(d)) throw ContentYaml.Error(file, nodes[b], $"bundle '{b.Name}' depends on '{d}', which the catalogue does not list");
        return c;
    }

    private static CatalogueBundle ReadBundle(string file, string name, YamlMappingNode map, Uri? baseUri)
    {
        string? url = null;
        YamlNode? urlNode = null;
        Hash128 hash = default;
        uint crc = 0;
        long size = 0;
        var deps = new List<string>();
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            var what = $"'{key}' of bundle '{name}'";
            switch (key)
            {
                case "url":
                    url = ContentYaml.ExpectText(file, value, what);
                    urlNode = value;
                    break;
                case "hash":
                    if (!Hash128.TryParse(ContentYaml.ExpectText(file, value, what), out hash)) throw ContentYaml.Error(file, value, $"{what} must be 32 hex digits");
                    break;
                case "crc":
                    if (!uint.TryParse(ContentYaml.ExpectText(file, value, what), NumberStyles.Integer, CultureInfo.InvariantCulture, out crc)) throw ContentYaml.Error(file, value, $"{what} must be a whole number");
                    break;
                case "size":
                    if (!long.TryParse(ContentYaml.ExpectText(file, value, what), NumberStyles.Integer, CultureInfo.InvariantCulture, out size) || size < 0)
                        throw ContentYaml.Error(file, value, $"{what} must be a byte count, 0 or more");
                    break;
                case "dependencies":
                    foreach (var d in ContentYaml.ExpectList(file, value, what)) deps.Add(ContentYaml.ExpectText(file, d, "a dependency"));
                    break;
                default: throw ContentYaml.Error(file, keyNode, $"unknown key '{key}' in bundle '{name}' (known: url, hash, crc, size, dependencies)");
            }
        }
        if (url is null) throw ContentYaml.Error(file, map, $"bundle '{name}' has no url");
        var resolved = Resolve(url, baseUri) ?? throw ContentYaml.Error(file, urlNode!, $"'url' of bundle '{name}' is not a URL or a path: '{url}'");
        return new CatalogueBundle { Name = name, Url = resolved, Hash = hash, Crc = crc, Size = size, Dependencies = deps };
    }

    private static CatalogueEntry ReadEntry(string file, string address, YamlMappingNode map)
    {
        string? bundle = null, asset = null, scene = null;
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            var text = ContentYaml.ExpectText(file, value, $"'{key}' of address '{address}'");
            switch (key)
            {
                case "bundle": bundle = text; break;
                case "asset": asset = text; break;
                case "scene": scene = text; break;
                default: throw ContentYaml.Error(file, keyNode, $"unknown key '{key}' in address '{address}' (known: bundle, asset, scene)");
            }
        }
        if (bundle is null) throw ContentYaml.Error(file, map, $"address '{address}' names no bundle");
        if ((asset is null) == (scene is null)) throw ContentYaml.Error(file, map, $"address '{address}' needs exactly one of asset and scene");
        return new CatalogueEntry { Address = address, Bundle = bundle, Asset = asset, Scene = scene };
    }

    /// <summary>The URL as the catalogue's place makes it; null when it cannot be one (a broken host, say).</summary>
    private static string? Resolve(string url, Uri? baseUri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var abs) && (abs.Scheme is "http" or "https" or "file")) return abs.ToString();
        if (baseUri is null) return url;
        return Uri.TryCreate(baseUri, url, out var joined) ? joined.ToString() : null;
    }

    /// <summary>The bundle of an entry and every bundle it depends on, each once, dependencies first.</summary>
    public List<CatalogueBundle> BundlesFor(CatalogueEntry entry)
    {
        var result = new List<CatalogueBundle>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        void Add(string name)
        {
            if (!seen.Add(name)) return;
            var b = bundles[name];
            foreach (var d in b.Dependencies) Add(d);
            result.Add(b);
        }
        Add(entry.Bundle);
        return result;
    }
}
