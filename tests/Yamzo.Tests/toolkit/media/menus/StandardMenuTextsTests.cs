using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Pivra.UI.Settings;
using Xunit;
using Yamzo.Tests;
using YamlDotNet.RepresentationModel;

namespace Tiko.ToolKit.StandardMenus.Tests;

/// <summary>The texts a parent reads in the rate, share and contact-us menus, the exit form and the second edition's
/// language list, as the program ships them: each is there in every interface language (a regional one may use its
/// base language's), the fonts the program ships draw every character of it, and a form's text fits the box its
/// template gives it. The templates name no font, so Andika draws them with the shipped fonts behind it.</summary>
public sealed class StandardMenuTextsTests : IDisposable
{
    private static readonly string Ui = Path.Combine(ShippedContent.DefaultRoot, "Resources", "UI");
    private readonly ShippedContent shipped = new();

    public StandardMenuTextsTests() => ShippedTerms.LoadWithoutFallback();

    public void Dispose()
    {
        LocalizationManager.Reset();
        shipped.Dispose();
    }

    public static TheoryData<string> Forms()
    {
        var forms = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Ui, "*.template.yaml").Select(Path.GetFileName).Order(StringComparer.Ordinal))
            if (Regex.IsMatch(file!, "^(rateUsUIView|shareUIView|contactUsUIView|exitFormUIView)")) forms.Add(file!);
        return forms;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_text_of_the_form_is_in_every_interface_language_in_characters_the_shipped_fonts_draw(string form)
    {
        var template = File.ReadAllText(Path.Combine(Ui, form));
        var terms = Regex.Matches(template, @"term: ""?([^""\s}]+)").Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.NotEmpty(terms);
        Assert.DoesNotMatch(@"\bfont:", template);
        Assert.Empty(ShippedTerms.Untranslated(terms));
        Assert.Empty(ShippedTerms.Undrawn(terms));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_text_of_the_form_fits_its_box_in_every_interface_language(string form)
    {
        var yaml = new YamlStream();
        yaml.Load(new StringReader(File.ReadAllText(Path.Combine(Ui, form))));
        var texts = LocalisedTexts(yaml.Documents[0].RootNode).ToList();
        Assert.NotEmpty(texts);
        using var host = new EngineTestHost();
        var overflowing = new List<string>();
        foreach (var (term, settings) in texts)
        {
            Assert.True(settings.Children.ContainsKey(new YamlScalarNode("rectSize")), $"the text of {term} has a box to fit");
            var mesh = new SceneObject(term).AddComponent<TextMesh>();
            mesh.FontSize = Number(settings, "fontSize");
            mesh.AutoSize = ((YamlScalarNode)settings["autoSize"]).Value == "true";
            mesh.FontSizeMin = Number(settings, "fontSizeMin");
            mesh.FontSizeMax = Number(settings, "fontSizeMax");
            var box = (YamlSequenceNode)settings["rectSize"];
            mesh.RectSize = new Vector2(Number(box[0]), Number(box[1]));
            foreach (var code in ShippedTerms.InterfaceCodes())
            {
                mesh.Text = ShippedTerms.Text(term, code)!;
                var need = mesh.PreferredSize;
                if (need.X > mesh.RectSize.X + 1e-3f || need.Y > mesh.RectSize.Y + 1e-3f)
                    overflowing.Add($"{term} in {code} (\"{mesh.Text}\") needs {need.X:0.00} x {need.Y:0.00} at {mesh.UsedFontSize:0.0}");
            }
        }
        Assert.Empty(overflowing);
    }

    /// <summary>Each text mesh of a template that a Localize beside it fills, by the Localize's term.</summary>
    private static IEnumerable<(string Term, YamlMappingNode TextMesh)> LocalisedTexts(YamlNode node)
    {
        if (node is YamlSequenceNode list)
        {
            var components = list.Children.OfType<YamlMappingNode>().ToList();
            var mesh = components.FirstOrDefault(c => Type(c) == "TextMesh");
            var localize = components.FirstOrDefault(c => Type(c) == "Localize");
            if (mesh is not null && localize is not null) yield return (((YamlScalarNode)localize["term"]).Value!, mesh);
        }
        foreach (var child in node switch { YamlMappingNode m => m.Children.Values, YamlSequenceNode s => s.Children, _ => Enumerable.Empty<YamlNode>() })
            foreach (var found in LocalisedTexts(child))
                yield return found;
    }

    private static string? Type(YamlMappingNode component) =>
        component.Children.TryGetValue(new YamlScalarNode("type"), out var t) ? ((YamlScalarNode)t).Value : null;

    private static float Number(YamlMappingNode map, string key) => Number(map[key]);

    private static float Number(YamlNode node) => float.Parse(((YamlScalarNode)node).Value!, CultureInfo.InvariantCulture);

    [Fact]
    public void Every_enabled_language_is_listed_under_a_name_of_its_own_in_characters_the_shipped_fonts_draw()
    {
        var listed = LanguageSelectionForm.ListedLanguages();
        Assert.Equal(ShippedTerms.InterfaceCodes().Order(StringComparer.Ordinal), listed.Select(l => l.Info.Code).Order(StringComparer.Ordinal));
        Assert.DoesNotMatch(@"\bfont:", File.ReadAllText(Path.Combine(ShippedContent.DefaultRoot, "Resources", "Prefabs", "Shell2", "LanguageEntry.template.yaml")));
        var names = listed.Select(l => (l.Info.Code, Name: ShippedTerms.Text(LanguageSelectionForm.OwnNameTerm, l.Info.Code))).ToList();
        Assert.Empty(names.Where(n => n.Name is null).Select(n => n.Code));
        // A regional language without its own entry would show its base language's name twice in the list.
        Assert.Empty(names.GroupBy(n => n.Name).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(n => n.Code)) + " are both " + g.Key));
        Assert.Empty(names.Where(n => ShippedTerms.MissingGlyphs(n.Name!).Count > 0).Select(n => $"{n.Code} (\"{n.Name}\")"));
        // A regional language follows its base language.
        var codes = listed.Select(l => l.Info.Code).ToList();
        Assert.Equal(new[] { "en", "en-GB", "en-AU" }, codes.Skip(codes.IndexOf("en")).Take(3));
        Assert.Equal(codes.IndexOf("zh-CN") + 1, codes.IndexOf("zh-TW"));
    }
}
