using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Localization;
using Xunit;
using Yamzo.Tests;
using YamlDotNet.RepresentationModel;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>
/// Every text of every localisation file as the program ships it, read in each base interface language (the regional
/// ones read their base language's): it is that language's own entry, not the English one standing in, with the
/// English text's placeholders, tags and line breaks, in characters the shipped fonts draw. A term added in English
/// only fails here, whichever file it lands in.
/// </summary>
public sealed class ParentsSideLanguagesTests : IDisposable
{
    private static readonly string Folder = Path.Combine(ShippedContent.DefaultRoot, "Localization");

    /// <summary>English texts that other languages write the same by nature: borrowed words and brand-free symbols.</summary>
    private static readonly HashSet<string> SameEverywhere = new(StringComparer.Ordinal)
    {
        "OK", "{0} s", "Pizza", "Café", "Aquarium", "Sandwich", "Puzzles", "Superstar", "Champion",
    };

    private static readonly Regex Marks = new(@"\{\d+\}|</?[A-Za-z][^>]*>|\n", RegexOptions.Compiled);

    private readonly ShippedContent shipped = new();

    public ParentsSideLanguagesTests() => ShippedTerms.LoadWithoutFallback();

    public void Dispose()
    {
        LocalizationManager.Reset();
        shipped.Dispose();
    }

    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.yaml").Select(Path.GetFileName).Order(StringComparer.Ordinal))
            if (file != "Languages.yaml") files.Add(file!);
        return files;
    }

    /// <summary>The interface languages that have no base language of their own among them ("zh-TW" is one: no "zh").</summary>
    private static List<string> BaseCodes()
    {
        var codes = ShippedTerms.InterfaceCodes();
        return codes.Where(c => c == ShippedTerms.BaseOf(c) || !codes.Contains(ShippedTerms.BaseOf(c))).ToList();
    }

    /// <summary>The file's terms, each with its texts by language code, as written in the file.</summary>
    private static Dictionary<string, Dictionary<string, string>> Entries(string file)
    {
        var yaml = new YamlStream();
        yaml.Load(new StringReader(File.ReadAllText(Path.Combine(Folder, file))));
        var root = (YamlMappingNode)yaml.Documents[0].RootNode;
        var terms = (YamlMappingNode)root.Children[new YamlScalarNode("terms")];
        return terms.Children.ToDictionary(
            t => ((YamlScalarNode)t.Key).Value!,
            t => ((YamlMappingNode)t.Value).Children.ToDictionary(e => ((YamlScalarNode)e.Key).Value!, e => ((YamlScalarNode)e.Value).Value ?? ""),
            StringComparer.Ordinal);
    }

    private static string MarksOf(string text) => string.Join(" ", Marks.Matches(text).Select(m => m.Value == "\n" ? "\\n" : m.Value).Order(StringComparer.Ordinal));

    private static bool PluralForm(string term) =>
        term.LastIndexOf('/') is var at and > 0 && term[(at + 1)..] is "zero" or "one" or "two" or "few" or "many";

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_text_reads_in_each_base_language_in_its_own_words_with_the_english_marks(string file)
    {
        var codes = BaseCodes();
        Assert.Contains("zh-TW", codes);
        Assert.DoesNotContain("pt-BR", codes);
        Assert.True(codes.Count >= 17, string.Join(", ", codes));
        var entries = Entries(file);
        Assert.NotEmpty(entries);

        var faults = new List<string>();
        foreach (var (term, byCode) in entries)
        {
            // A counted text's plural forms ("TERM/few") stand only in the languages whose numbers take them; the
            // form they stand beside is the one every language has.
            if (PluralForm(term)) continue;
            var english = byCode["en"];
            foreach (var code in codes)
            {
                var text = ShippedTerms.Text(term, code);
                if (text is null || !byCode.ContainsKey(code)) faults.Add($"{term} in {code}: no text of its own" + (text is null ? "" : $" (reads \"{text}\")"));
                else if (code != "en" && text == english && !SameEverywhere.Contains(english)) faults.Add($"{term} in {code}: the English \"{english}\"");
            }
            // Regional entries too: a variant must not lose a placeholder or a line break either.
            foreach (var (code, text) in byCode)
                if (MarksOf(text) != MarksOf(english)) faults.Add($"{term} in {code}: \"{text}\" has [{MarksOf(text)}], the English [{MarksOf(english)}]");
        }
        faults.AddRange(ShippedTerms.Undrawn(entries.Keys));
        Assert.True(faults.Count == 0, $"{faults.Count} faults in {file}:\n" + string.Join("\n", faults));
    }
}
