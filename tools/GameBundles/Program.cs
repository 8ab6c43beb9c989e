// Packs the game rooms that are not shipped inside the program: every folder under the content's
// "Downloads" (laid out like the content folder, Scenes/ and Resources/) becomes the zip bundle beside
// it, and the content catalogue "StreamingAssets/aa/catalog.json" is written anew with each bundle's
// content hash and size and one address per scene. Run it after changing a room there:
//   dotnet run --project tools/GameBundles -- [CONTENT_DIR]
// Exits 1 when packing fails, 2 on bad arguments.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;

if (args.Length > 1 || args.Any(a => a.StartsWith("-", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("usage: GameBundles [CONTENT_DIR]");
    return 2;
}
var content = Path.GetFullPath(args.Length == 1 ? args[0] : "content");
var downloads = Path.Combine(content, "Downloads");
if (!Directory.Exists(downloads))
{
    Console.Error.WriteLine($"GameBundles: no folder {downloads}");
    return 2;
}

try
{
    var bundles = new SortedDictionary<string, object>(StringComparer.Ordinal);
    var addresses = new SortedDictionary<string, object>(StringComparer.Ordinal);
    foreach (var group in Directory.GetDirectories(downloads).OrderBy(d => d, StringComparer.Ordinal))
    {
        var name = Path.GetFileName(group);
        var zip = Path.Combine(downloads, name + ".zip");
        var manifest = BundlePacker.Pack(group, zip, name);
        bundles[name] = new { url = name + ".zip", hash = manifest.Hash.ToString(), size = new FileInfo(zip).Length };
        foreach (var scene in manifest.Scenes.Select(BundleManifest.SceneNameOf))
            addresses[scene] = new { bundle = name, scene };
        Console.WriteLine($"{zip}: hash {manifest.Hash}, {manifest.Assets.Count} asset(s), scenes {string.Join(", ", manifest.Scenes.Select(BundleManifest.SceneNameOf))}");
    }
    var catalogue = Path.Combine(content, "StreamingAssets", "aa", "catalog.json");
    Directory.CreateDirectory(Path.GetDirectoryName(catalogue)!);
    File.WriteAllText(catalogue, JsonSerializer.Serialize(new { bundles, addresses }, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    Console.WriteLine(catalogue);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
{
    Console.Error.WriteLine("GameBundles: " + e.Message);
    return 1;
}
