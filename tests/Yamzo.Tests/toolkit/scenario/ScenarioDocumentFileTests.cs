/*
 * Checks how scenario YAML files become documents and how their mistakes are reported. Most tests
 * write small files into a temporary content folder, then either load them with
 * ScenarioDocumentFile or run a check over them. Loading throws a ContentException for a value it
 * can't read, while the check returns a list of problems found in a document. In both cases the
 * message has to lead back to the place in the file.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Scenario.Tests;
using Xunit;

namespace Tiko.ToolKit.Scenario.TextWithFields.Tests;

public sealed class ScenarioDocumentFileTests : IDisposable
{
    private readonly ScenarioRig rig = new();
    private readonly ContentFolder folder = new();

    public void Dispose()
    {
        folder.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void Loads_lines_fields_and_objects_with_their_file_lines()
    {
        folder.Write("Resources/Sounds/Pop.wav", "");
        var full = folder.Write("Resources/S/Doc.scenario.yaml", "objects:\n  - \"0☺Apple\"\nlines: |\n  wait 1\n    anim hop «&object=0»\n");
        var doc = ScenarioDocumentFile.Load(full, "Resources/S/Doc.scenario.yaml", loadAssets: false);
        Assert.Equal("Doc", doc.Name);
        Assert.Equal(new[] { "wait 1", "  anim hop \u0003&object=0\u0002" }, doc.Lines);
        Assert.Equal(new[] { 4, 5 }, doc.SourceLines);
        Assert.Equal(new[] { "0☺Apple" }, doc.Objects!.patches);
    }

    [Fact]
    public void The_content_check_names_file_and_line_of_each_problem()
    {
        folder.Write("Resources/S/Bad.scenario.yaml", string.Join("\n",
            "# a broken script",
            "objects: [\"0☺Apple\"]",
            "lines: |",
            "  wait 1",
            "  Wait 2",
            "  anim hop «&object=3»",
            "  macro blink [o] [o]=2",
            "    show {}",
            "  blink",
            "  goto there",
            "  there wait 1",
            "  nested -1",
            "    jump_about",
            "    [n] := [n] + 1",
            "  ' a comment",
            ""));
        // An unknown key is reported with line and column (3:1), unlike the script problems above,
        // which carry a line only.
        folder.Write("Resources/S/Worse.scenario.yaml", "lines: |\n  wait 1\ncolour: red\n");
        var errors = ContentChecker.Check(folder.Dir).Where(e => e.File.EndsWith(".scenario.yaml")).Select(e => e.Message).ToList();
        string[] expected =
        {
            "Resources/S/Bad.scenario.yaml:5: unknown command 'Wait'",
            "Resources/S/Bad.scenario.yaml:6: object field '3' names no object (the document has 1)",
            "Resources/S/Bad.scenario.yaml:7: macro 'blink' declares parameter '[o]' twice",
            "Resources/S/Bad.scenario.yaml:13: unknown command 'jump_about'",
            "Resources/S/Worse.scenario.yaml:3:1: unknown key 'colour' in a scenario document (objects, lines, curves, colors, toggles, percentages)",
        };
        // Both sides are sorted, so the order in which files and problems are found is not part of
        // the contract.
        Assert.Equal(expected.OrderBy(e => e, StringComparer.Ordinal), errors.OrderBy(e => e, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void ADocumentFileCarriesCurvesColoursTogglesAndPercentages(string culture)
    {
        // A curve key is either time and value or, with four numbers, also the in and out
        // tangents; an empty list gives a curve without keys. The capitalised False and the
        // exponent form -1e-2 are valid spellings too.
        var full = folder.Write("Resources/S/Values.scenario.yaml", string.Join("\n",
            "lines: |",
            "  wait 1 «&color=1» «&percentage=0»",
            "curves:",
            "  - [[0, 0], [1.5, 2, 0.5, -0.5]]",
            "  - []",
            "colors: [\"#FF8000\", \"#00000080\"]",
            "toggles: [true, False]",
            "percentages: [12.5, -1e-2]",
            ""));
        // German writes decimals with a comma and Turkish has its own casing of the letter i, so
        // parsing that followed the current culture could misread 12.5 or a keyword.
        var doc = global::Yamzo.Tests.CultureInvarianceTests.Under(culture, () => ScenarioDocumentFile.Load(full, "Resources/S/Values.scenario.yaml", loadAssets: false));
        Assert.Equal(2, doc.Curves.Length);
        Assert.Equal(new[] { new Keyframe(0, 0), new Keyframe(1.5f, 2, 0.5f, -0.5f) }, doc.Curves[0].ccurve.Keys);
        Assert.Equal(2f, doc.Curves[0].ccurve.Evaluate(1.5f));
        Assert.Empty(doc.Curves[1].ccurve.Keys);
        // The last hex pair is alpha: 80 is 128 of 255.
        Assert.Equal(new[] { Color.FromHex("#FF8000"), new Color(0, 0, 0, 128 / 255f) }, doc.Colors);
        Assert.Equal(new[] { true, false }, doc.Toggles);
        Assert.Equal(new[] { 12.5f, -0.01f }, doc.Percentages);
        Assert.Empty(ScenarioDocumentFile.Check(doc, "Resources/S/Values.scenario.yaml"));
    }

    [Theory]
    [InlineData("percentages: [\"12,5\"]", "3:15: '12,5' is not a number (write it with a decimal point)")]
    [InlineData("percentages: [.nan]", "3:15: '.nan' is not a number (write it with a decimal point)")]
    [InlineData("toggles: [maybe]", "3:11: a toggle is true or false, got 'maybe'")]
    [InlineData("colors: [red]", "3:10: 'red' is not a colour: #RRGGBB or #RRGGBBAA")]
    [InlineData("curves: [[[0, 1, 2]]]", "3:11: a curve key is [time, value] or [time, value, in, out], got 3 numbers")]
    [InlineData("curves: [5]", "3:10: A curve (a list of keys)")]
    public void ABadValueIsAnErrorAtItsPlace(string yaml, string error)
    {
        var full = folder.Write("Resources/S/Bad.scenario.yaml", "lines: |\n  wait 1\n" + yaml + "\n");
        var e = Assert.Throws<ContentException>(() => ScenarioDocumentFile.Load(full, "Resources/S/Bad.scenario.yaml", loadAssets: false));
        // The expected text is cut at its first space: "3:15:" must follow the file name directly,
        // while the rest may stand anywhere in the message.
        Assert.StartsWith("Resources/S/Bad.scenario.yaml:" + error.Split(' ')[0], e.Message);
        Assert.Contains(error[(error.IndexOf(' ') + 1)..], e.Message);
    }

    [Fact]
    public void TheCheckReportsValueFieldsThatNameNoEntry()
    {
        // Built in memory, so SourceLines alone supplies the reported numbers. Indices count from
        // 0: color 0 exists, toggle 1 is past the single toggle, and a list left unset counts as 0
        // entries. An index that is no number is reported like a missing entry, and the fold field
        // needs no entry.
        var doc = new TextWithFieldsScriptable
        {
            Lines = new[]
            {
                "wait 1 " + TextWithFields.MakeMeta("&color=0") + TextWithFields.MakeMeta("&toggle=1"),
                "wait 2 " + TextWithFields.MakeMeta("&curve=0") + " " + TextWithFields.MakeMeta("&percentage=x"),
                TextWithFields.MakeMeta("#fold=3"),
            },
            SourceLines = new[] { 4, 5, 6 },
            Colors = new[] { Color.Red },
            Toggles = new[] { true },
        };
        Assert.Equal(new[]
        {
            "D:4: toggle field '1' names no toggle (the document has 1)",
            "D:5: curve field '0' names no curve (the document has 0)",
            "D:5: percentage field 'x' names no percentage (the document has 0)",
        }, ScenarioDocumentFile.Check(doc, "D").Select(e => e.Message));
    }

    [Fact]
    public void The_shipped_scenarios_pass_the_check()
    {
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "Resources"), "*" + ScenarioDocumentFile.Extension, SearchOption.AllDirectories))
        {
            // Forward slashes keep the reported path the same on every platform.
            string rel = Path.GetRelativePath(content, file).Replace('\\', '/');
            Assert.Empty(ScenarioDocumentFile.Check(file, rel).Select(e => e.Message));
        }
    }
}
