/*
 * Lays out TextMesh components and checks the resulting TextInfo, sizes and bounds, and in some
 * tests what reaches the graphics device. The constructor sets the shipped content, a recording
 * device of 800 by 600 and a camera; AddText then makes a text at 10 points, where an em is one
 * unit. Reading TextInfo or a size after a property change gives the new layout, so most tests
 * never step the host. Those that check drawing call host.Step and read the device's Draws.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Distance-field text: layout, rich text, missing scripts, auto-size, vertex write-back, drawing.</summary>
public class TextMeshTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);

    public TextMeshTests()
    {
        Resources.SetContentRoot(Engine.Tests.RepoContent.Folder);
        Graphics.Device = device;
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    private TextMesh AddText(string text, float size = 10f)
    {
        var t = host.Create("text").AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        return t;
    }

    /// <summary>
    /// The numbers are characters, visible characters and lines. Spaces and line breaks count as
    /// characters but draw nothing: "two\nlines" has 9 characters, 8 visible, on 2 lines. An empty
    /// text still has one line.
    /// </summary>
    [Theory]
    [InlineData("Hello", 5, 5, 1)]
    [InlineData("Hi there", 8, 7, 1)]
    [InlineData("two\nlines", 9, 8, 2)]
    [InlineData("Привет", 6, 6, 1)]
    [InlineData("", 0, 0, 1)]
    public void GlyphCountsBoundsAndPreferredSizeAreStable(string text, int characters, int visible, int lines)
    {
        var t = AddText(text);
        var info = t.TextInfo;
        Assert.Equal(characters, info.CharacterCount);
        Assert.Equal(visible, Enumerable.Range(0, info.CharacterCount).Count(i => info[i].IsVisible));
        Assert.Equal(visible * 4, info.VertexCount);
        Assert.Equal(lines, info.LineCount);
        Assert.All(Enumerable.Range(0, info.CharacterCount), i => Assert.False(info[i].IsMissingGlyph));

        var size = t.PreferredSize;
        var bounds = t.TextBounds;
        // A forced rebuild, a second text with the same content and a bare measurement must all
        // give the same size, so layout may not depend on earlier runs.
        t.ForceMeshUpdate();
        Assert.Equal(size, t.PreferredSize);
        Assert.Equal(bounds, t.TextBounds);
        Assert.Equal(size, AddText(text).PreferredSize);
        Assert.Equal(size, t.GetPreferredValues(text));
        if (visible > 0)
        {
            // The distance-field padding reaches a little past the advance box, never far.
            Assert.InRange(bounds.Size.X, size.X * 0.8f, size.X + 0.5f);
            var f = t.Font;                                                // 10 points: an em of one unit
            Assert.Equal(f.Ascent + f.Descent + (lines - 1) * f.LineHeight, size.Y, 3);
            Assert.InRange(f.LineHeight, 1f, 2f);
        }
    }

    [Fact]
    public void TwiceTheFontSizeIsTwiceTheSize()
    {
        var small = AddText("Sandwich", 10f).PreferredSize;
        var big = AddText("Sandwich", 20f).PreferredSize;
        Assert.True(Vector2.Distance(small * 2f, big) < 1e-3f, $"{small} then {big}");
    }

    [Theory]
    [InlineData("\U000F0000\U000F0001")]   // private use: no font has these, boxes
    [InlineData("a\uE000b")]
    [InlineData("a\U0001F600b")]            // outside the basic plane
    public void ScriptsWithoutAFontDegradeVisiblyWithoutThrowing(string text)
    {
        var t = AddText(text);
        var info = t.TextInfo;
        // A character outside the basic plane takes two chars in the string but one entry in
        // TextInfo, so low surrogates are skipped: "a\U0001F600b" has 4 chars and counts 3.
        int letters = text.Count(c => !char.IsLowSurrogate(c));
        Assert.Equal(letters, info.CharacterCount);
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = info[i];
            Assert.True(c.IsVisible, $"character {i} of '{text}' draws nothing");
            // Character holds only the first char of a surrogate pair, so the full code point is
            // read back from the string at that char's position.
            Assert.Equal(!t.Font.HasCharacter(char.ConvertToUtf32(text, text.IndexOf(c.Character))), c.IsMissingGlyph);
        }
        host.Step();
        Assert.Single(device.Draws);
    }

    [Fact]
    public void ColourTagsColourTheirCharactersAndOtherTagsAreRemoved()
    {
        // Closing a colour returns to the one around it, so d is red again after the blue c. The
        // unknown tag foo stays as five visible characters.
        var t = AddText("a<color=#FF0000>b<color=blue>c</color>d</color><b>e</b><foo>");
        t.Color = new Color(1f, 1f, 1f, 0.5f);
        var info = t.TextInfo;
        Assert.Equal("abcde<foo>", new string(Enumerable.Range(0, info.CharacterCount).Select(i => info[i].Character).ToArray()));
        Assert.Equal(new[] { Color.White, Color.Red, Color.Blue, Color.Red, Color.White }, Enumerable.Range(0, 5).Select(i => info[i].Color));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), info.Colors[info[1].VertexIndex]);   // times the text's colour

        t.RichText = false;
        // With RichText off the tags are ordinary text, and the first seven characters are the
        // letter a and the start of its tag.
        Assert.StartsWith("a<color", new string(Enumerable.Range(0, 7).Select(i => t.TextInfo[i].Character).ToArray()));
    }

    [Fact]
    public void LinesWrapInTheBoxAndAlignToItsSides()
    {
        var t = AddText("one two three four five six");
        // The box is centred on the origin, so it spans -3 to 3 across and -5 to 5 up. The ranges
        // below allow for glyph padding and for the gap between letters and line edges.
        t.RectSize = new Vector2(6f, 10f);
        t.Alignment = TextAlignment.TopLeft;
        var info = t.TextInfo;
        Assert.True(info.LineCount > 1);
        Assert.All(Enumerable.Range(0, info.CharacterCount).Where(i => info[i].IsVisible), i => Assert.True(info[i].TopRight.X <= 3.3f));
        Assert.InRange(t.TextBounds.Min.X, -3.2f, -2.8f);
        Assert.InRange(t.TextBounds.Max.Y, 4.0f, 5.2f);

        t.Alignment = TextAlignment.BottomRight;
        Assert.InRange(t.TextBounds.Max.X, 2.8f, 3.4f);
        Assert.InRange(t.TextBounds.Min.Y, -5.3f, -4.5f);
    }

    /// <summary>
    /// The box is made as wide as the second string, which ends inside a word, so the break must
    /// move back to the last space or hyphen. With neither, "Математика" splits after the six
    /// letters that fit.
    /// </summary>
    [Theory]
    [InlineData("Quebra-cabeças", "Quebra-cabe", "Quebra-|cabeças")]
    [InlineData("Teka-teki", "Teka-tek", "Teka-|teki")]
    [InlineData("Memory and attention", "Memory and att", "Memory and |attention")]
    [InlineData("Математика", "Матема", "Матема|тика")]    // one word wider than the box breaks where it must
    public void LinesBreakAfterSpacesAndAfterHyphensBetweenLetters(string text, string boxWidthOf, string lines)
    {
        var t = AddText(text);
        // The extra 0.05 keeps rounding from pushing the measured string itself over the edge.
        t.RectSize = new Vector2(t.GetPreferredValues(boxWidthOf).X + 0.05f, 20f);
        var info = t.TextInfo;
        // Rebuilds the text with a bar wherever the line number changes; spaces and hyphens stay
        // at the end of their line.
        var shown = string.Concat(Enumerable.Range(0, info.CharacterCount)
            .Select(i => (i > 0 && info[i].LineNumber != info[i - 1].LineNumber ? "|" : "") + info[i].Character));
        Assert.Equal(lines, shown);
    }

    [Fact]
    public void AutoSizeTakesTheLargestSizeThatFits()
    {
        var t = AddText("Banana bread");
        t.AutoSize = true;
        t.FontSizeMin = 1f;
        t.FontSizeMax = 200f;
        t.RectSize = new Vector2(4f, 2f);
        // Read before the box changes, since the same property gives the new fitted size
        // afterwards.
        float fitted = t.UsedFontSize;
        Assert.True(t.PreferredSize.X <= 4f + 1e-3f && t.PreferredSize.Y <= 2f + 1e-3f);
        // One side is enough, because the size stops growing once either width or height is used
        // up.
        Assert.True(t.GetPreferredValues("Banana bread").X > 3.5f || t.PreferredSize.Y > 1.8f, "the text should nearly fill the box");
        // Doubling both sides should roughly double the size; 1.5 leaves room for the fit being
        // approximate.
        t.RectSize = new Vector2(8f, 4f);
        Assert.True(t.UsedFontSize > fitted * 1.5f);
    }

    [Fact]
    public void ChangedVerticesAreDrawnAndAStyledOwnMaterialKeepsTheAtlas()
    {
        var t = AddText("ab");
        var info = t.TextInfo;
        int v = info[1].VertexIndex;
        // Moves a single corner of the second character up by one unit. UpdateVertexData must
        // follow, and no property that changes the layout may be set in between, or the edit could
        // be replaced.
        info.Vertices[v] += new Vector3(0f, 1f, 0f);
        t.UpdateVertexData();
        t.Material.EnableKeyword("OUTLINE_ON");
        t.Material.SetFloat("_OutlineWidth", 0.2f);
        host.Step();
        // Styling the text's material must neither add a draw nor lose the font's atlas as its
        // texture.
        var draw = Assert.Single(device.Draws);
        Assert.Equal(t.Font.Atlas.DeviceHandle, draw.Texture);
        Assert.Equal(0.2f, draw.Value("_OutlineWidth")!.Value.Value.X);
        Assert.Contains("#define OUTLINE_ON 1", device.GetShader(draw.Shader)!.FragmentSource);
        // 800x600, orthographic size 5: 60 pixels a unit.
        Assert.Equal(draw.Vertices[v + 3].Position.Y + 60f, draw.Vertices[v].Position.Y, 2);
        Assert.False(Shader.Find(TextMesh.ShaderName).IsFallback);
    }
}
