using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Localization;
using Xunit;
using YamlDotNet.RepresentationModel;

namespace Yamzo.Tests;

/// <summary>
/// The program's translated terms, loaded behind a stand-in first language that translates nothing: a term missing
/// from a language then gives no text, instead of the English one standing in. Call <see cref="LocalizationManager.Reset"/>
/// after the test.
/// </summary>
public static class ShippedTerms
{
    private const string StandIn = "eo";

    public static void LoadWithoutFallback()
    {
        var folder = Path.Combine(ShippedContent.DefaultRoot, "Localization");
        var languages = File.ReadAllText(Path.Combine(folder, "Languages.yaml"));
        var noFallback = languages.Replace("languages:\n", $"languages:\n  - {{ name: Esperanto, code: {StandIn} }}\n", System.StringComparison.Ordinal);
        Assert.NotEqual(languages, noFallback);
        var sources = Directory.GetFiles(folder, "*.yaml").Where(f => Path.GetFileName(f) != "Languages.yaml")
            .Select(f => (File.ReadAllText(f), "Localization/" + Path.GetFileName(f)))
            .Prepend((noFallback, "Localization/Languages.yaml")).ToArray();
        LocalizationManager.LoadText(sources);
    }

    /// <summary>The codes of the enabled interface languages, the stand-in left out.</summary>
    public static List<string> InterfaceCodes() =>
        LocalizationManager.Languages.Where(l => l.Enabled && l.Code != StandIn).Select(l => l.Code).ToList();

    /// <summary>The term's text in a language (its own, or its base language's), or null.</summary>
    public static string? Text(string term, string code) =>
        LocalizationManager.TryGetTranslation(term, out var text, code) && !string.IsNullOrWhiteSpace(text) ? text : null;

    public static string BaseOf(string code) => code.Split('-')[0];

    /// <summary>"term in code" for each interface language that has no text of the term: neither one of its own nor,
    /// for a regional language ("pt-BR"), one of its base language ("pt"). A regional language whose base is no
    /// language of the program ("zh-TW") needs its own: the lookup would give it a sibling's ("zh-CN").</summary>
    public static List<string> Untranslated(IEnumerable<string> terms)
    {
        var codes = InterfaceCodes();
        var entries = Entries();
        bool Has(string term, string code) => entries.TryGetValue(term, out var own) && own.Contains(code) && Text(term, code) is not null;
        return (from term in terms
                from code in codes
                where !Has(term, code) && !(codes.Contains(BaseOf(code)) && Has(term, BaseOf(code)))
                select term + " in " + code).ToList();
    }

    /// <summary>For each term of the localisation files, the language codes that have an entry of it.</summary>
    private static Dictionary<string, HashSet<string>> Entries()
    {
        var entries = new Dictionary<string, HashSet<string>>(System.StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedContent.DefaultRoot, "Localization"), "*.yaml"))
        {
            var yaml = new YamlStream();
            yaml.Load(new StringReader(File.ReadAllText(file)));
            if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode root
                || !root.Children.TryGetValue(new YamlScalarNode("terms"), out var node) || node is not YamlMappingNode terms) continue;
            foreach (var (term, byCode) in terms.Children)
            {
                var key = ((YamlScalarNode)term).Value!;
                if (!entries.TryGetValue(key, out var set)) entries[key] = set = new HashSet<string>(System.StringComparer.OrdinalIgnoreCase);
                foreach (var code in ((YamlMappingNode)byCode).Children.Keys) set.Add(((YamlScalarNode)code).Value!);
            }
        }
        return entries;
    }

    /// <summary>"term in code ("text"): U+XXXX ..." for each text of the terms with a character no shipped font draws.</summary>
    public static List<string> Undrawn(IEnumerable<string> terms) =>
        (from term in terms
         from code in InterfaceCodes()
         let text = Text(term, code)
         where text is not null
         let missing = MissingGlyphs(text)
         where missing.Count > 0
         select $"{term} in {code} (\"{text}\"): {string.Join(" ", missing)}").ToList();

    /// <summary>The characters of a text that no shipped font draws (the system's fonts left out: the program cannot
    /// count on them), as "U+XXXX".</summary>
    public static List<string> MissingGlyphs(string text)
    {
        var missing = new List<string>();
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsWhiteSpace(text, i) || char.GetUnicodeCategory(text, i) == System.Globalization.UnicodeCategory.Format) continue;
            if (!FontCatalog.Shipped.Any(f => f.Has(cp))) missing.Add($"U+{cp:X4}");
        }
        return missing;
    }
}
