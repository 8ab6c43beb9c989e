// Builds the promotion bundles of the promoted programs from tools/PromoBundles/art and the
// bundles document that lists them with their hashes:
//   dotnet run --project tools/PromoBundles -- OUT_DIR [DOCUMENT.json]
// The zips go to OUT_DIR (to be published under app-communication/release/<tag>/); the document
// to DOCUMENT.json (default: OUT_DIR/<document name>.json). Exits 2 on bad arguments.
using System;
using System.IO;
using Engine.Json;
using Tiko.CrossPromotion;
using Tiko.ToolKit;

if (args.Length is < 1 or > 2 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: PromoBundles OUT_DIR [DOCUMENT.json]");
    return 2;
}
var art = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "art");
if (!Directory.Exists(art)) art = Path.Combine(Directory.GetCurrentDirectory(), "tools", "PromoBundles", "art");
var doc = PromoBundleBuilder.Build(art, args[0], new[] { VorlinAppUILang.en, VorlinAppUILang.ru });
var target = args.Length > 1 ? args[1] : Path.Combine(args[0], Bundles.AssetName + ".json");
File.WriteAllText(target, JsonFields.ToJson(doc, pretty: true));
Console.WriteLine($"{doc.bundles!.Count} programs packed into {args[0]}; document {target}");
return 0;
