using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Yamzo.Tests;

/// <summary>What the program says to its developers (logs, errors, checks of content) is English, whatever language the
/// child plays in: no string of the source is in Cyrillic, but for the texts a parent reads (the support mail's headings
/// for a Russian-speaking parent).</summary>
public sealed class DeveloperMessagesTests
{
    private static readonly string Src = Path.GetFullPath(Path.Combine(ShippedContent.DefaultRoot, "..", "src"));

    // Files whose Cyrillic strings are shown to people, not logged.
    private static readonly string[] ForParents = { "Yamzo/toolkit/media/menus/support/SupportEngine.cs" };

    private static readonly Regex StringLiteral = new(@"@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""", RegexOptions.Compiled);
    private static readonly Regex Cyrillic = new(@"\p{IsCyrillic}", RegexOptions.Compiled);

    [Fact]
    public void No_string_of_the_source_is_in_Cyrillic_but_the_ones_parents_read()
    {
        var files = Directory.GetFiles(Src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)).ToList();
        Assert.True(files.Count > 100, $"the source is under {Src}");
        var russian = (from file in files
                       let name = Path.GetRelativePath(Src, file).Replace('\\', '/')
                       where !ForParents.Contains(name)
                       from line in File.ReadLines(file).Select((text, i) => (text, number: i + 1))
                       from Match literal in StringLiteral.Matches(line.text)
                       where Cyrillic.IsMatch(literal.Value)
                       select $"{name}:{line.number}: {literal.Value}").ToList();
        Assert.Empty(russian);
    }
}
