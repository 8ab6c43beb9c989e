using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core.Tests;
using Tiko.ToolKit.State;
using Xunit;
using Zoriri.LearningSystem;

namespace Common.Scripts.Independent.MiniGames.Sandwich.Tests;

/// <summary>The letters the sandwich game can be asked for: every letter the learning documents teach, in every
/// language, has its template to trace, with strokes a finger can follow and a text the shipped fonts can draw; a letter
/// without one is stood in for by the language's first letter that has one.</summary>
public sealed class SandwichLetterTemplatesTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>What is wrong with a letter's template, or nothing.</summary>
    private static IEnumerable<string> Faults(string letter)
    {
        var template = Resources.Load<SceneObject>(LettersFactory.Folder + letter);
        if (template is null)
        {
            yield return "no template";
            yield break;
        }
        var root = template.Transform;
        var strokes = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(t => t.SceneObject.Name.StartsWith("Stroke", StringComparison.Ordinal)).ToList();
        if (strokes.Count == 0) yield return "no stroke";
        foreach (var stroke in strokes)
        {
            // The tracing follows the finger from the first point to the last: it needs two at least.
            var points = stroke.Find("Points");
            if (points is null || points.ChildCount < 2) yield return $"{stroke.SceneObject.Name} has {points?.ChildCount ?? 0} points";
        }
        var text = root.Find("Text")?.GetComponent<TextMesh>();
        if (text?.Text != letter) yield return $"its text is \"{text?.Text}\"";
        foreach (var cp in letter.EnumerateRunes().Select(r => r.Value))
            if (!FontCatalog.Shipped.Any(f => f.Has(cp))) yield return $"no shipped font has U+{cp:X4}";
    }

    [Fact]
    public void EveryTaughtLetterOfEveryLanguageHasATemplateToTrace()
    {
        var settings = Resources.Load<LSSettingsAsset>(nameof(LSSettingsAsset))!;
        var faults = new List<string>();
        foreach (var (lang, groups) in settings.langCharGroups)
            foreach (var letter in groups.SelectMany(g => g.chars.EnumerateRunes().Select(r => r.ToString())).Distinct())
                faults.AddRange(Faults(letter).Select(f => $"{lang} {letter}: {f}"));
        Assert.True(settings.langCharGroups.ContainsKey(VorlinAppUILang.ru) && settings.langCharGroups[VorlinAppUILang.ru].Length > 0, "the documents teach no Russian");
        Assert.True(faults.Count == 0, $"{faults.Count} letters cannot be traced:\n  " + string.Join("\n  ", faults));
    }

    // The letter asked for, the language's groups (Ъ, Ы and Ь have no template), the letter traced or null when the game
    // has none to give.
    [Theory]
    [InlineData("Ж", new[] { "ЪЖ" }, "Ж", false)]
    [InlineData("Ъ", new[] { "ЪЫ", "ЬБВ" }, "Б", true)]
    [InlineData("", new[] { "ЪВ" }, "В", true)]
    [InlineData("Ъ", new[] { "ЪЫ", "Ь" }, null, false)]
    public void ALetterWithoutATemplateIsTracedAsTheLanguagesFirstLetterThatHasOne(string asked, string[] groups, string? traced, bool warned)
    {
        using var log = new LogCapture();
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.ru);
        var settings = SettingsAsset.CreateInstance<LSSettingsAsset>();
        settings.testLang = VorlinAppUILang.ru;
        settings.langCharGroups = new LangCharGroupsDictionary(new Dictionary<VorlinAppUILang, LSSettingsAsset.LangGroup[]>
        {
            [VorlinAppUILang.en] = new[] { new LSSettingsAsset.LangGroup("A") },
            [VorlinAppUILang.ru] = groups.Select(g => new LSSettingsAsset.LangGroup(g)).ToArray(),
        });
        var before = LSController.lsSettings;
        LSController.lsSettings = settings;
        try
        {
            var factory = new LettersFactory(new InfoContainer { TrueLetter = asked }, new AssetProvider());
            var parent = new SceneObject("LetterSpot").Transform;
            if (traced is null)
            {
                var e = Assert.Throws<InvalidOperationException>(() => factory.Create(parent));
                Assert.Contains($"\"{asked}\"", e.Message);
                Assert.Equal(0, parent.ChildCount);
                return;
            }
            var letter = factory.Create(parent);
            Assert.Same(parent, letter.Transform.Parent);
            Assert.Equal(traced, letter.Transform.Find("Text")!.GetComponent<TextMesh>()!.Text);
            var warnings = log.Lines.Where(l => l.Type == LogType.Warning && l.Text.Contains("sandwich", StringComparison.Ordinal)).Select(l => l.Text).ToList();
            Assert.Equal(warned, warnings.Count == 1);
            if (warned) Assert.Contains($"\"{asked}\"", warnings[0]);
        }
        finally
        {
            LSController.lsSettings = before;
        }
    }
}
