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
        folder.Write("Resources/S/Worse.scenario.yaml", "lines: |\n  wait 1\ncolour: red\n");
        var errors = ContentChecker.Check(folder.Dir).Where(e => e.File.EndsWith(".scenario.yaml")).Select(e => e.Message).ToList();
        string[] expected =
        {
            "Resources/S/Bad.scenario.yaml:5: unknown command 'Wait'",
            "Resources/S/Bad.scenario.yaml:6: object field '3' names no object (the document has 1)",
            "Resources/S/Bad.scenario.yaml:7: macro 'blink' declares parameter '[o]' twice",
            "Resources/S/Bad.scenario.yaml:13: unknown command 'jump_about'",
            "Resources/S/Worse.scenario.yaml:3:1: unknown key 'colour' in a scenario document (objects, lines)",
        };
        Assert.Equal(expected.OrderBy(e => e, StringComparer.Ordinal), errors.OrderBy(e => e, StringComparer.Ordinal));
    }

    [Fact]
    public void The_shipped_scenarios_pass_the_check()
    {
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "Resources"), "*" + ScenarioDocumentFile.Extension, SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(content, file).Replace('\\', '/');
            Assert.Empty(ScenarioDocumentFile.Check(file, rel).Select(e => e.Message));
        }
    }
}
