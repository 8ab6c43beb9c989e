using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;
using Zoriri.LearningSystem;

namespace Common.Scripts.Independent.MiniGames.Sandwich.Tests;

/// <summary>The letters the sandwich game can be asked for: every letter the learning documents teach, in every
/// language, has its template to trace, with strokes a finger can follow and a text the shipped fonts can draw.</summary>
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
}
