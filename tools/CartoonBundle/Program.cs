// Packs the scenario cartoon: the content's "CartoonBundle/yamzocartoon" folder (laid out like the
// content folder, its template under Resources/) becomes the bundle "yamzocartoon", written where the
// cartoon storage serves it to this desktop program ("Cartoons/app-files/<build>/zuv-yamzo4/apple/yamzocartoon",
// for both builds), and its SHA-256 is written into content/desktop.yaml (downloads.cartoons.scenarioSha256),
// since a bundle that carries scripts is never loaded without it.
//   dotnet run --project tools/CartoonBundle -- [CONTENT_DIR]
// Exits 1 when packing fails, 2 on bad arguments.
using System;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Engine;

if (args.Length > 1 || args.Any(a => a.StartsWith("-", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("usage: CartoonBundle [CONTENT_DIR]");
    return 2;
}
const string Name = "yamzocartoon";
var content = Path.GetFullPath(args.Length == 1 ? args[0] : "content");
var source = Path.Combine(content, "CartoonBundle", Name);
if (!Directory.Exists(source))
{
    Console.Error.WriteLine($"CartoonBundle: no folder {source}");
    return 2;
}

try
{
    var packed = Path.Combine(Path.GetTempPath(), $"{Name}-{Environment.ProcessId}.zip");
    var manifest = BundlePacker.Pack(source, packed, Name);
    var bytes = File.ReadAllBytes(packed);
    File.Delete(packed);
    foreach (var build in new[] { "development", "release" })
    {
        var target = Path.Combine(content, "Cartoons", "app-files", build, "zuv-yamzo4", "apple", Name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
        Console.WriteLine(target);
    }
    Console.WriteLine($"bundle hash {manifest.Hash}, {manifest.Assets.Count} asset(s)");
    var sha256 = Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
    var settings = Path.Combine(content, "desktop.yaml");
    var text = File.ReadAllText(settings);
    var setting = new Regex(@"(?m)^(\s+scenarioSha256:\s*)""[0-9a-fA-F]*""");
    if (!setting.IsMatch(text)) throw new InvalidDataException($"{settings} has no scenarioSha256 setting to write.");
    File.WriteAllText(settings, setting.Replace(text, m => m.Groups[1].Value + "\"" + sha256 + "\"", 1));
    Console.WriteLine("sha256 " + sha256 + " written to " + settings);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
{
    Console.Error.WriteLine("CartoonBundle: " + e.Message);
    return 1;
}
