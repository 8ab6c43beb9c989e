// content/build.yaml: per edition (first, second...) the application identifier, product
// name, version, project installers and the build list of scenes (index 0 first):
//   first:
//     identifier: com.example.game
//     productName: Game
//     version: "1.2.0"
//     installers: [GameInstaller]
//     scenes: [Logo, Bootstrap, Map]
//     sortingLayers: [Background, Default, Foreground]   # optional, back to front
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>
/// Turns content/build.yaml into checked Edition records, stopping at the first rule broken.
/// BuildConfig.Read parses the file and hands the map under each top-level key to ReadEdition,
/// which collects the fields in whatever order they stand and checks for missing ones only at the
/// end. Load keeps just the editions, keyed by name without regard to case, while Read also hands
/// back the YAML nodes of the scenes, so that a later check can point at a line.
/// </summary>
public sealed record Edition(
    string Name,
    string Identifier,
    string ProductName,
    string Version,
    IReadOnlyList<string> Installers,
    IReadOnlyList<string> Scenes)
{
    /// <summary>The renderers' sorting layers, back to front ("Default" among them); empty: only "Default".</summary>
    public IReadOnlyList<string> SortingLayers { get; init; } = Array.Empty<string>();
}

public static class BuildConfig
{
    public const string FileName = "build.yaml";
    /// <summary>
    /// Serves only the "known:" list in the error for an unknown field. The switch in ReadEdition
    /// decides what is accepted, so a new field needs both a case there and an entry here.
    /// </summary>
    private static readonly string[] keys = { "identifier", "productName", "version", "installers", "scenes", "sortingLayers" };

    /// <summary>The editions of <c>contentDir/build.yaml</c> by name (any case).</summary>
    public static IReadOnlyDictionary<string, Edition> Load(string contentDir) =>
        Read(contentDir).ToDictionary(e => e.Edition.Name, e => e.Edition, StringComparer.OrdinalIgnoreCase);

    /// <summary>Editions with the node of each build-list entry (the content check names their lines).</summary>
    internal static List<(Edition Edition, List<YamlNode> SceneNodes)> Read(string contentDir)
    {
        var full = Path.Combine(contentDir, FileName);
        if (!File.Exists(full)) throw new ContentException(FileName, "the build file is missing");
        // A null document means there is nothing to read; it gets its own message, apart from that
        // of a missing file.
        var doc = ContentYaml.ParseFile(full, FileName) ?? throw new ContentException(FileName, "the build file is empty");
        var root = ContentYaml.ExpectMap(FileName, doc, "The build file");
        var result = new List<(Edition, List<YamlNode>)>();
        foreach (var (name, _, value) in ContentYaml.Entries(FileName, root))
            result.Add(ReadEdition(name, ContentYaml.ExpectMap(FileName, value, $"Edition '{name}'")));
        if (result.Count == 0) throw ContentYaml.Error(FileName, root, "the build file names no edition");
        return result;
    }

    /// <summary>
    /// Relies on the switch to fill the locals, then builds the record once the whole map has been
    /// read.
    /// </summary>
    private static (Edition, List<YamlNode>) ReadEdition(string name, YamlMappingNode map)
    {
        // Null marks a field not seen yet, which Require turns into an error after the loop.
        string? identifier = null, product = null, version = null;
        var installers = new List<string>();
        var scenes = new List<string>();
        // Runs parallel to scenes: sceneNodes[i] is the node that scenes[i] was read from.
        var sceneNodes = new List<YamlNode>();
        var sortingLayers = new List<string>();
        foreach (var (key, keyNode, value) in ContentYaml.Entries(FileName, map))
        {
            switch (key)
            {
                case "identifier":
                    // Only ASCII letters and digits pass, and a leading dot is refused as well:
                    // "com.example.game" is accepted, ".game" and "a/b" are not.
                    identifier = ContentYaml.ExpectText(FileName, value, "The identifier");
                    // It names the data and preference folders.
                    if (!identifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_') || identifier.StartsWith('.'))
                        throw ContentYaml.Error(FileName, value, $"identifier '{identifier}' may hold only letters, digits, '.', '-' and '_'");
                    break;
                case "productName":
                    product = ContentYaml.ExpectText(FileName, value, "The product name");
                    break;
                case "version":
                    version = ContentYaml.ExpectText(FileName, value, "The version");
                    break;
                case "installers":
                    // An "installers:" key with nothing after it counts as an empty list, the same
                    // result as leaving the field out.
                    if (!ContentYaml.IsNull(value))
                        foreach (var item in ContentYaml.ExpectList(FileName, value, "installers").Children)
                            installers.Add(ContentYaml.ExpectText(FileName, item, "An installer name"));
                    break;
                case "scenes":
                    foreach (var item in ContentYaml.ExpectList(FileName, value, "scenes").Children)
                    {
                        // Names are compared without regard to case, so "Map" after "map" is
                        // refused, but each is stored as written. Position gives the build index:
                        // [Logo, Bootstrap, Map] become 0, 1 and 2.
                        var scene = ContentYaml.ExpectText(FileName, item, "A scene name");
                        if (scenes.Contains(scene, StringComparer.OrdinalIgnoreCase))
                            throw ContentYaml.Error(FileName, item, $"scene '{scene}' is in the build list twice");
                        scenes.Add(scene);
                        sceneNodes.Add(item);
                    }
                    break;
                case "sortingLayers":
                    foreach (var item in ContentYaml.ExpectList(FileName, value, "sortingLayers").Children)
                    {
                        // Unlike scenes, layers are compared by exact case, so "Units" and "units"
                        // are two layers.
                        var layer = ContentYaml.ExpectText(FileName, item, "A sorting layer name");
                        if (sortingLayers.Contains(layer, StringComparer.Ordinal))
                            throw ContentYaml.Error(FileName, item, $"sorting layer '{layer}' is listed twice");
                        sortingLayers.Add(layer);
                    }
                    // Checked after the loop because "Default" may stand anywhere in the order. An
                    // empty list passes; [Background, Foreground] fails, and so does a list with
                    // only "default" in lower case.
                    if (sortingLayers.Count > 0 && !sortingLayers.Contains("Default", StringComparer.Ordinal))
                        throw ContentYaml.Error(FileName, value, "sortingLayers must include \"Default\"");
                    break;
                default:
                    // Points at the key, not its value, since the name is what is wrong. Failing
                    // here keeps a misspelt optional field such as "sortingLayer" from being
                    // silently dropped.
                    throw ContentYaml.Error(FileName, keyNode, $"unknown field '{key}' in edition '{name}' (known: {string.Join(", ", keys)})");
            }
        }
        // A missing field has no node of its own, so the error points at the edition's map. The
        // calls below run left to right: with both identifier and version absent, identifier is
        // reported.
        string Require(string? v, string key) => v ?? throw ContentYaml.Error(FileName, map, $"edition '{name}' lacks '{key}'");
        var edition = new Edition(name, Require(identifier, "identifier"), Require(product, "productName"), Require(version, "version"), installers, scenes)
        {
            SortingLayers = sortingLayers,
        };
        // Catches both an absent "scenes" field and an empty list, as either leaves the list
        // without entries.
        if (scenes.Count == 0) throw ContentYaml.Error(FileName, map, $"edition '{name}' has no scenes in its build list");
        return (edition, sceneNodes);
    }
}
