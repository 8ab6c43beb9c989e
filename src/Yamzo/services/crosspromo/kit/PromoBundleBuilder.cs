// Builds the promotion bundles from their art folders (<tag>/ico and <tag>/banner, each laid out
// like a content folder) for each language, and the bundles document that names them with the
// content hash of every file. The zips are written with fixed entry times, so the same art gives
// the same bytes and hashes on every build.
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Linq;
using Engine;
using Tiko.ToolKit;

namespace Tiko.CrossPromotion
{
    public static class PromoBundleBuilder
    {
        public const string DefaultCode = "1-2";
        private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

        /// <summary>Packs every application folder under <paramref name="artRoot"/> into <paramref name="outputDir"/>; returns the document.</summary>
        public static Bundles Build(string artRoot, string outputDir, IReadOnlyList<VorlinAppUILang> languages, string code = DefaultCode, int version = 1)
        {
            Directory.CreateDirectory(outputDir);
            var doc = new Bundles { codeVersion = version, bundles = new List<AppBundleInfo>() };
            foreach (var appDir in Directory.GetDirectories(artRoot).OrderBy(d => d, StringComparer.Ordinal))
            {
                var tag = Path.GetFileName(appDir);
                var entry = new AppBundleVersionInfo { appVersion = "0.0.0", icoBundleCode = code, bannerBundleCode = code, languages = languages.ToList(), hashes = new List<BundleHashInfo>() };
                var info = new AppBundleInfo { appTag = tag, versions = new List<AppBundleVersionInfo> { entry } };
                foreach (var type in new[] { CrossConstants.DefaultIcoBundleName, CrossConstants.DefaultBannerBundleName })
                {
                    var source = Path.Combine(appDir, type);
                    if (!Directory.Exists(source)) throw new DirectoryNotFoundException($"No {type} art for {tag} at {source}.");
                    foreach (var lang in languages)
                    {
                        var name = info.GetAssetBundleName(type, code, lang);
                        var zip = Path.Combine(outputDir, name + CrossConstants.AssetBundleSuffix);
                        PackStable(source, zip, name);
                        entry.hashes.Add(new BundleHashInfo { bundle = name, hash = Hash128.ComputeFile(zip).ToString() });
                    }
                }
                doc.bundles.Add(info);
            }
            return doc;
        }

        private static void PackStable(string source, string zip, string name)
        {
            var temp = zip + ".packed";
            BundlePacker.Pack(source, temp, name);
            try
            {
                using var input = ZipFile.OpenRead(temp);
                using var output = new FileStream(zip, FileMode.Create, FileAccess.Write);
                using var archive = new ZipArchive(output, ZipArchiveMode.Create);
                foreach (var e in input.Entries)
                {
                    var copy = archive.CreateEntry(e.FullName, CompressionLevel.Optimal);
                    copy.LastWriteTime = EntryTime;
                    using var from = e.Open();
                    using var to = copy.Open();
                    from.CopyTo(to);
                }
            }
            finally { File.Delete(temp); }
        }
    }
}
