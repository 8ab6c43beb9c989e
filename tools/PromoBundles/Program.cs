// Builds the promotion bundles of the promoted programs from tools/PromoBundles/art and the
// bundles document that lists them with their hashes:
//   dotnet run --project tools/PromoBundles -- OUT_DIR [DOCUMENT.json]
// The zips go to OUT_DIR (to be published under app-communication/release/<tag>/); the document
// to DOCUMENT.json (default: OUT_DIR/<document name>.json).
//   dotnet run --project tools/PromoBundles -- --storage ROOT [--art DIR] [--version N]
// lays the bundles out as a promotion storage instead: each zip under ROOT/app-communication/release/<tag>/
// and the document, as version N (default 1), under ROOT/app-config/release/<tag>/ of every packed program,
// so each of them reads it as its own, and under ROOT/app-config/release/ as the shared one. The program's shipped storage (content/CrossPromo) is built so
// from tools/PromoBundles/editions. Exits 2 on bad arguments.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.Json;
using Tiko.CrossPromotion;
using Tiko.ToolKit;

string? storage = null, art = null;
int version = 1;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--storage": storage = Next(); break;
        case "--art": art = Next(); break;
        case "--version" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0: version = v; break;
        case "--version": return Usage();
        default: rest.Add(args[i]); break;
    }
}
if (args.Length == 0 || args[0] is "-h" or "--help" || (storage is null ? rest.Count is < 1 or > 2 : rest.Count > 0 || storage.Length == 0)) return Usage();

if (art is null)
{
    art = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "art");
    if (!Directory.Exists(art)) art = Path.Combine(Directory.GetCurrentDirectory(), "tools", "PromoBundles", "art");
}
var languages = new[] { VorlinAppUILang.en, VorlinAppUILang.ru };
if (storage is null)
{
    var doc = PromoBundleBuilder.Build(art, rest[0], languages, version: version);
    var target = rest.Count > 1 ? rest[1] : Path.Combine(rest[0], Bundles.AssetName + ".json");
    File.WriteAllText(target, JsonFields.ToJson(doc, pretty: true));
    Console.WriteLine($"{doc.bundles!.Count} programs packed into {rest[0]}; document {target}");
    return 0;
}

var packed = Path.Combine(storage, "packed");
var built = PromoBundleBuilder.Build(art, packed, languages, version: version);
foreach (var zip in Directory.GetFiles(packed, "*" + CrossConstants.AssetBundleSuffix))
{
    var to = Path.Combine(storage, CrossBundleLoader.PathOf(Path.GetFileNameWithoutExtension(zip)));
    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
    File.Move(zip, to, true);
}
Directory.Delete(packed, true);
// The shared copy (no tag) serves a program that does not know its own tag when it asks.
foreach (var tag in built.bundles!.Select(b => b.appTag).Prepend(""))
{
    var to = Path.Combine(storage, Bundles.BuildRemoteABUri(version, tag));
    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
    File.WriteAllText(to, JsonFields.ToJson(built, pretty: true));
}
Console.WriteLine($"{built.bundles!.Count} programs packed into the storage {storage} as bundles document v{version}");
return 0;

static int Usage()
{
    Console.Error.WriteLine("usage: PromoBundles OUT_DIR [DOCUMENT.json] | PromoBundles --storage ROOT [--art DIR] [--version N]");
    return 2;
}
