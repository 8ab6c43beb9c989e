// The manifest at the root of every bundle, `bundle.yaml`:
//   name: foods                      the bundle's name (one loaded bundle per name)
//   version: 3                       a whole number the packer counts up, for people
//   hash: 0123...cdef                 32 hex digits: the content version (hash of the packed files)
//   assets:                          asset name -> path of its file inside the bundle
//     Icons/Apple: Resources/Icons/Apple.svg
//   scenes:                          paths of the scene files inside the bundle
//     - Scenes/Orchard.scene.yaml
// Paths are relative, with forward slashes, and never leave the bundle.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using YamlDotNet.RepresentationModel;

namespace Engine;

public sealed class BundleManifest
{
    public const string FileName = "bundle.yaml";
    public const string SceneExtension = ".scene.yaml";

    public string Name { get; set; } = "";
    public int Version { get; set; } = 1;
    public Hash128 Hash { get; set; }

    /// <summary>Asset name -> path inside the bundle, in manifest order.</summary>
    public List<KeyValuePair<string, string>> Assets { get; } = new();

    public List<string> Scenes { get; } = new();

    /// <summary>Reads a manifest; <paramref name="file"/> names it in errors (the bundle file and the manifest).</summary>
    public static BundleManifest Parse(string yaml, string file)
    {
        var root = ContentYaml.Parse(yaml, file) ?? throw new ContentException(file, "the bundle manifest is empty");
        var map = ContentYaml.ExpectMap(file, root, "the bundle manifest");
        var m = new BundleManifest();
        var seenAssets = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            switch (key)
            {
                case "name":
                    m.Name = ContentYaml.ExpectText(file, value, "name").Trim();
                    if (m.Name.Length == 0 || m.Name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0)
                        throw ContentYaml.Error(file, value, $"'{m.Name}' is not a bundle name");
                    break;
                case "version":
                    if (!int.TryParse(ContentYaml.ExpectText(file, value, "version"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
                        throw ContentYaml.Error(file, value, "version must be a whole number, 0 or more");
                    m.Version = v;
                    break;
                case "hash":
                    if (!Hash128.TryParse(ContentYaml.ExpectText(file, value, "hash"), out var h))
                        throw ContentYaml.Error(file, value, "hash must be 32 hex digits");
                    m.Hash = h;
                    break;
                case "assets":
                    if (ContentYaml.IsNull(value)) break;
                    foreach (var (name, nameNode, pathNode) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, value, "assets")))
                    {
                        if (!seenAssets.Add(name)) throw ContentYaml.Error(file, nameNode, $"asset '{name}' is listed twice");
                        m.Assets.Add(new(name, CheckPath(file, pathNode, ContentYaml.ExpectText(file, pathNode, $"the path of asset '{name}'"))));
                    }
                    break;
                case "scenes":
                    if (ContentYaml.IsNull(value)) break;
                    foreach (var node in ContentYaml.ExpectList(file, value, "scenes"))
                    {
                        var p = CheckPath(file, node, ContentYaml.ExpectText(file, node, "a scene path"));
                        if (!p.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase))
                            throw ContentYaml.Error(file, node, $"scene path '{p}' does not end in {SceneExtension}");
                        m.Scenes.Add(p);
                    }
                    break;
                default:
                    throw ContentYaml.Error(file, keyNode, $"unknown manifest key '{key}' (known: name, version, hash, assets, scenes)");
            }
        }
        if (m.Name.Length == 0) throw new ContentException(file, "the bundle manifest has no name");
        return m;
    }

    private static string CheckPath(string file, YamlNode node, string path)
    {
        var p = NormalizePath(path);
        if (p is null) throw ContentYaml.Error(file, node, $"'{path}' is not a path inside the bundle");
        return p;
    }

    /// <summary>A relative path with forward slashes; null when it is absolute, climbs out or holds a control character.</summary>
    internal static string? NormalizePath(string path)
    {
        // No file system takes a NUL, and control characters in a name only hide what it is.
        if (path.Any(char.IsControl)) return null;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || path.StartsWith('/') || path.StartsWith('\\') || path.Contains(':')) return null;
        if (parts.Any(x => x == ".." || x == ".")) return null;
        return string.Join('/', parts);
    }

    /// <summary>The scene name of a scene path ("Scenes/Orchard.scene.yaml" -> "Orchard").</summary>
    public static string SceneNameOf(string scenePath)
    {
        var file = scenePath[(scenePath.LastIndexOf('/') + 1)..];
        return file.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase) ? file[..^SceneExtension.Length] : file;
    }

    public string ToYaml()
    {
        var sb = new StringBuilder();
        sb.Append("name: ").Append(Quote(Name)).Append('\n');
        sb.Append("version: ").Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("hash: ").Append(Hash.ToString()).Append('\n');
        if (Assets.Count == 0) sb.Append("assets: {}\n");
        else
        {
            sb.Append("assets:\n");
            foreach (var (name, path) in Assets) sb.Append("  ").Append(Quote(name)).Append(": ").Append(Quote(path)).Append('\n');
        }
        if (Scenes.Count == 0) sb.Append("scenes: []\n");
        else
        {
            sb.Append("scenes:\n");
            foreach (var s in Scenes) sb.Append("  - ").Append(Quote(s)).Append('\n');
        }
        return sb.ToString();
    }

    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
