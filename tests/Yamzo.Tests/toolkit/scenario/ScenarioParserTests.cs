using System.Linq;
using Engine;
using Tiko.ToolKit.Scenario.Utils;
using Xunit;
using TWF = Tiko.ToolKit.Scenario.TextWithFields.TextWithFields;

namespace Tiko.ToolKit.Scenario.Tests;

public class ScenarioParserTests
{
    private static ScenarioEntry Parse(string script, SceneObject? root = null, params string[] objects)
    {
        var doc = ScenarioRig.Document(script, objects);
        var entry = new ScenarioEntry("");
        ScenarioParser.Parse(doc.Lines, doc.Objects, root, entry);
        return entry;
    }

    [Theory]
    [InlineData("a\n  b\n c", "a[b;c]")] // relative indentation: c joins a, not b
    [InlineData("a\n\tb\n b2", "a[b;b2]")] // a tab and a space are one level each
    [InlineData("a\n    b\n      c\n  d\ne", "a[b[c];d];e")]
    [InlineData("a\n\n   \n«#fold=1»\nb", "a;b")] // blank, white-space and fold-only lines give no entry
    [InlineData("nested 3\n  x := [x] + 1\n  if [x] == 3 >\n    goto end\nmacro m [a] [b]=2\n  rec [a]\nend ^",
        "nested 3[x := [x] + 1;if [x] == 3 >[goto end]];macro m [a] [b]=2[rec [a]];end ^")]
    [InlineData("wait «&object=0» 1", "wait  1")] // fields leave no trace in the text
    [InlineData("«&object=9»  x", "  x")] // an unknown object still ends the indentation count
    [InlineData("«&object=zz»\n  y", "[y]")] // a line of only an object field is an entry with empty text
    public void Parses_scripts_into_trees(string script, string tree) =>
        Assert.Equal(tree, TreeDump.Of(Parse(script, null, "")));

    [Fact]
    public void Line_numbers_count_every_source_line_and_object_fields_resolve_from_the_player()
    {
        using var rig = new ScenarioRig();
        var root = new SceneObject("Root");
        var apple = new SceneObject("Apple");
        apple.Transform.SetParent(root.Transform);
        var entry = Parse("a\n\n  wait «&object=0» «&object=1»", root, "0☺Nope", "0☺Apple");
        var wait = entry.Subentries[0].Subentries[0];
        Assert.Equal(2, wait.Line);
        Assert.Same(apple, wait.ObjectData); // a later field replaces an earlier one
    }

    [Theory]
    [InlineData("abc", new[] { "a", "b", "c" })]
    [InlineData("e\u0301x", new[] { "e\u0301", "x" })] // a base character with its mark
    [InlineData("x\U0001F34E", new[] { "x", "\U0001F34E" })] // a surrogate pair at the end
    [InlineData("a\u0003&object=1\u0002b", new[] { "a", "\u0003&object=1\u0002", "b" })]
    [InlineData("a\u0003open", new[] { "a", "\u0003", "o", "p", "e", "n" })] // never closed: a plain element
    [InlineData("\u0003x\u0002y\u0002\u0003z\u0002", new[] { "\u0003x\u0002y\u0002", "\u0003z\u0002" })] // to the last MetaEnd before the next field
    public void Splits_lines_into_text_elements_and_fields(string line, string[] elements) =>
        Assert.Equal(elements, TWF.ParseElements(line).ToArray());

    [Fact]
    public void Tag_and_data_of_an_object_field()
    {
        string s = TWF.MakeMeta("&object=12");
        Assert.True(TWF.IsTag(s, TWF.TagObject));
        Assert.Equal("&object=", TWF.TagAndData(ref s));
        Assert.Equal("12", s);
    }

    [Fact]
    public void Exports_a_tree_as_a_table_with_escaped_cells()
    {
        var root = new ScenarioEntry("");
        root.Add("a");
        root.Subentries[0].Add("say \"hi\"");
        var lines = root.ToText(true).Split(System.Environment.NewLine);
        Assert.Equal("\t\t\ta", lines[0]);
        Assert.Equal("\t\t\t\t\"say \"\"hi\"\"\"", lines[1]);
    }
}
