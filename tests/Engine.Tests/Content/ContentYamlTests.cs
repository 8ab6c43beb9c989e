using System.Collections.Generic;
using System.Linq;
using System.Text;
using Xunit;
using YamlDotNet.RepresentationModel;

namespace Engine.Tests;

/// <summary>Hostile YAML ends in a load error at its line, long before it can exhaust stack, memory or time.</summary>
public class ContentYamlTests
{
    private const string File = "Scenes/Hostile.scene.yaml";

    private static string Lines(int count, System.Func<int, string> line) =>
        string.Concat(Enumerable.Range(0, count).Select(i => line(i) + "\n"));

    // Ten anchors, each a list of ten aliases of the one before: 10^10 values once expanded.
    private static readonly string Laughs =
        "a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n" +
        Lines(9, i => $"a{i + 1}: &a{i + 1} [{string.Join(", ", Enumerable.Repeat($"*a{i}", 10))}]");

    public static IEnumerable<object[]> HostileTexts => new[]
    {
        new object[] { "a list that holds itself", "a: &a [ *a ]\n", 1, "contain itself" },
        new object[] { "a map that holds itself lower down", "root: &r\n  child:\n    again: *r\n", 3, "contain itself" },
        new object[] { "an alias bomb", Laughs, 6, "repeat more than 1000000 values" },
        new object[] { "flow lists thousands deep", new string('[', 5000) + new string(']', 5000), 1, "deeper than 256 levels" },
        new object[] { "block lists thousands deep", Lines(3000, i => new string(' ', 2 * i) + "-"), 257, "deeper than 256 levels" },
        // Each anchor wraps the one before: deep once expanded, though no line is.
        new object[] { "aliases that deepen one another", "a0: &a0 [x]\n" + Lines(300, i => $"a{i + 1}: &a{i + 1} [*a{i}]"), 256, "nests its copy deeper" },
        new object[] { "an alias before its anchor", "first: *later\nsecond: &later 1\n", 1, "names no anchor '&later'" },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void HostileTextsFailAtTheirLine(string what, string text, int line, string reason)
    {
        var e = Assert.Throws<ContentException>(() => ContentYaml.Parse(text, File));
        Assert.True(e.File == File && e.Line == line && e.Reason.Contains(reason), $"{what}: {e.Message}");
    }

    [Fact]
    public void NestingUpToTheLimitAndOrdinaryAliasesStillLoad()
    {
        var deepest = new string('[', BoundedYamlParser.MaxDepth) + new string(']', BoundedYamlParser.MaxDepth);
        Assert.IsType<YamlSequenceNode>(ContentYaml.Parse(deepest, File));
        Assert.Throws<ContentException>(() => ContentYaml.Parse("[" + deepest + "]", File));

        // The same anchor used many times, and an anchor redefined later, are plain YAML.
        var text = new StringBuilder("base: &b { x: 1, y: [1, 2] }\n");
        for (int i = 0; i < 1000; i++) text.Append($"use{i}: *b\n");
        text.Append("base2: &b 7\nlast: *b\n");
        var root = (YamlMappingNode)ContentYaml.Parse(text.ToString(), File)!;
        Assert.Equal("1", ((YamlScalarNode)((YamlMappingNode)ContentYaml.Get(root, "use999")!)["x"]).Value);
        Assert.Equal("7", ((YamlScalarNode)ContentYaml.Get(root, "last")!).Value);
    }
}
