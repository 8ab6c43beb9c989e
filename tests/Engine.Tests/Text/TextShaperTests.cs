using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Shaped text: the shipped font for each script, clusters mapped back to characters, joining,
/// reordering, kerning and reading order as laid out.</summary>
public class TextShaperTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public TextShaperTests()
    {
        Resources.SetContentRoot(RepoContent.Folder);
        Graphics.Device = new NullGraphicsDevice(800, 600);
    }

    public void Dispose() => host.Dispose();

    private TextMesh AddText(string text)
    {
        var t = host.Create("text").AddComponent<TextMesh>();
        t.Text = text;
        return t;
    }

    private static int[] Codepoints(string s) => s.EnumerateRunes().Select(r => r.Value).ToArray();

    private static TextShaper Shape(string text)
    {
        var shaper = new TextShaper();
        shaper.Shape(Codepoints(text), Font.Default);
        return shaper;
    }

    [Theory]
    [InlineData("Привет, Hello", "Andika-Regular")]
    [InlineData("سلام", "NotoSansArabic-Regular")]
    [InlineData("नमस्ते।", "NotoSansDevanagari-Regular")]
    [InlineData("苹果", "NotoSansSC-Common")]
    [InlineData("水果", "NotoSansSC-Common")]          // both Chinese and Japanese fonts have these: the richer
    [InlineData("りんごと水", "NotoSansJP-Common")]    // kana make it Japanese, the kanji too
    [InlineData("사과", "NotoSansKR-Common")]
    public void EachScriptIsDrawnWithItsShippedFont(string text, string font)
    {
        var shaper = Shape(text);
        Assert.All(shaper.Glyphs, g => Assert.Equal(font, g.Face?.Name));
    }

    [Fact]
    public void FontsChangeByRunAndCommonCharactersStayWithTheRunBeforeThem()
    {
        var shaper = Shape("Hello мир 苹果 1");
        var byChar = shaper.Glyphs.ToDictionary(g => g.Cluster, g => g.Face!.Name);
        Assert.Equal("Andika-Regular", byChar[0]);
        Assert.Equal("Andika-Regular", byChar[9]);       // the space after "мир"
        Assert.Equal("NotoSansSC-Common", byChar[10]);
        Assert.Equal("NotoSansSC-Common", byChar[12]);   // space and digit after the hanzi
        Assert.Equal("NotoSansSC-Common", byChar[13]);
    }

    // Clusters as (first character, characters, glyphs).
    public static IEnumerable<object[]> ClusterCases() => new[]
    {
        new object[] { "ab", new[] { (0, 1, 1), (1, 1, 1) } },
        new object[] { "fi", new[] { (0, 2, 1) } },                                     // a ligature
        new object[] { "\u0644\u0627", new[] { (0, 2, 1) } },                           // lam-alef
        new object[] { "\u0628\u064E\u0628", new[] { (0, 1, 1), (1, 1, 1), (2, 1, 1) } },  // a mark keeps its own
        new object[] { "\u0915\u093F", new[] { (0, 2, 2) } },                           // ka + i: one syllable, reordered
        new object[] { "a\U0001F600b", new[] { (0, 1, 1), (1, 1, 1), (2, 1, 1) } },     // outside the basic plane
    };

    [Theory]
    [MemberData(nameof(ClusterCases))]
    public void GlyphClustersMapBackToTheirCharacters(string text, (int First, int Size, int Glyphs)[] clusters)
    {
        var info = AddText(text).TextInfo;
        var chars = text.EnumerateRunes().ToArray();
        Assert.Equal(chars.Length, info.CharacterCount);
        int quads = 0;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = info[i];
            Assert.Equal(i, c.Index);
            Assert.Equal(chars[i].ToString()[0], c.Character);
            quads += c.GlyphCount;
            var cluster = Array.Find(clusters, k => i >= k.First && i < k.First + k.Size);
            if (i == cluster.First)
            {
                Assert.True(c.IsVisible, $"character {i} draws its cluster");
                Assert.Equal(cluster.Glyphs, c.GlyphCount);
                Assert.True(c.TopRight.X > c.BottomLeft.X);
            }
            else
            {
                Assert.False(c.IsVisible, $"character {i} is drawn by its cluster's first");
                Assert.Equal(-1, c.VertexIndex);
                // It shares the cluster's width, in reading order after the character before it.
                Assert.Equal(info[i - 1].XAdvance, c.Origin, 4);
            }
        }
        Assert.Equal(quads * 4, info.VertexCount);
    }

    private static RectInt AtlasRectOf(TextInfo info, int vertex, Texture2D atlas)
    {
        var lo = info.UVs[vertex];
        var hi = info.UVs[vertex + 2];
        return new RectInt((int)MathF.Round(lo.X * atlas.Width), (int)MathF.Round(lo.Y * atlas.Height),
            (int)MathF.Round((hi.X - lo.X) * atlas.Width), (int)MathF.Round((hi.Y - lo.Y) * atlas.Height));
    }

    [Fact]
    public void ArabicLettersTakeTheirJoinedFormsAcrossColourTags()
    {
        var isolated = AddText("\u0628");
        var word = AddText("\u0628\u0628\u0628");
        var coloured = AddText("<color=red>\u0628</color>\u0628\u0628");
        var atlas = word.Font.Atlas;
        _ = isolated.TextInfo; _ = coloured.TextInfo;
        var forms = Enumerable.Range(0, 3).Select(i => AtlasRectOf(word.TextInfo, word.TextInfo[i].VertexIndex, atlas)).ToArray();
        var alone = AtlasRectOf(isolated.TextInfo, 0, atlas);
        Assert.Equal(3, forms.Distinct().Count());                  // initial, medial, final
        Assert.DoesNotContain(alone, forms);
        // Read right to left: the first letter is on the right.
        Assert.True(word.TextInfo[0].BottomLeft.X > word.TextInfo[2].BottomLeft.X);
        // A colour tag changes the colour only.
        var c = coloured.TextInfo;
        Assert.Equal(forms[0], AtlasRectOf(c, c[0].VertexIndex, atlas));
        Assert.Equal(Color.Red, c.Colors[c[0].VertexIndex]);
        Assert.Equal(Color.White, c.Colors[c[1].VertexIndex]);
    }

    [Fact]
    public void ADevanagariVowelSignIsDrawnBeforeItsConsonant()
    {
        var ka = AddText("\u0915").TextInfo;
        var ki = AddText("\u0915\u093F").TextInfo;
        var atlas = Font.Default.Atlas;
        var consonant = AtlasRectOf(ka, 0, atlas);
        int v = ki[0].VertexIndex;
        // The sign's glyph first (left), the consonant's after it.
        Assert.NotEqual(consonant, AtlasRectOf(ki, v, atlas));
        Assert.Equal(consonant, AtlasRectOf(ki, v + 4, atlas));
        Assert.True(ki.Vertices[v].X < ki.Vertices[v + 4].X);
    }

    [Fact]
    public void KerningFromThePositioningTableChangesTheAdvances()
    {
        // Noto's Japanese font kerns these kana; unshaped, the pair would take its two full advances.
        var t = AddText("\u3042\u3066");
        var f = t.Font;
        float nominal = f.GetGlyph('\u3042').Advance + f.GetGlyph('\u3066').Advance;   // 10 points: an em of one unit
        Assert.True(t.PreferredWidth < nominal - 0.005f, $"kerned {t.PreferredWidth} against {nominal}");
        Assert.Equal(t.PreferredWidth, t.TextInfo[1].XAdvance - t.TextInfo[0].Origin, 4);
    }

    [Fact]
    public void RightToLeftTextKeepsNumbersAndLatinWordsInTheirOrder()
    {
        var info = AddText("\u0633\u0644\u0627\u0645 123 abc").TextInfo;   // salam 123 abc
        float X(int i) => (info[i].Origin + info[i].XAdvance) * 0.5f;
        // The Arabic word, read first, on the right, its letters going left.
        Assert.True(info[0].Origin > info[0].XAdvance);
        Assert.True(X(0) > X(1) && X(1) > X(3));
        // The number left of it, its digits left to right; the Latin word left of the number.
        Assert.True(X(5) < X(6) && X(6) < X(7) && X(7) < X(3));
        Assert.True(X(9) < X(10) && X(10) < X(11) && X(11) < X(5));

        var ltr = AddText("abc \u0633\u0644\u0627\u0645 def").TextInfo;
        float L(int i) => (ltr[i].Origin + ltr[i].XAdvance) * 0.5f;
        Assert.True(L(0) < L(7) && L(7) < L(4) && L(4) < L(9));   // abc, then the word from its end, then def
    }

    [Fact]
    public void AnUnderlineRunsUnderARightToLeftWord()
    {
        var info = AddText("<u>\u0633\u0644\u0627\u0645</u>").TextInfo;
        var bar = Assert.Single(info.Decorations);
        Assert.Equal((0, 4), (bar.FirstCharacterIndex, bar.Length));
        float left = Enumerable.Range(0, 4).Min(i => Math.Min(info[i].Origin, info[i].XAdvance));
        float right = Enumerable.Range(0, 4).Max(i => Math.Max(info[i].Origin, info[i].XAdvance));
        Assert.Equal(left, info.Vertices[bar.VertexIndex].X, 4);
        Assert.Equal(right, info.Vertices[bar.VertexIndex + 2].X, 4);
    }

    [Fact]
    public void JapaneseWrapsBetweenCharactersButNotBeforeClosingPunctuation()
    {
        var t = AddText("\u308A\u3093\u3054\u3001\u308A\u3093\u3054\u3001\u308A\u3093\u3054\u3001\u308A\u3093\u3054\u3002");
        t.RectSize = new Vector2(3.2f, 10f);
        var info = t.TextInfo;
        Assert.True(info.LineCount >= 4, $"{info.LineCount} lines");
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = info[i];
            Assert.True(c.XAdvance <= 1.6f + 1e-3f, $"character {i} ends at {c.XAdvance}, outside the box");
            if (i > 0 && c.LineNumber != info[i - 1].LineNumber) Assert.NotEqual('\u3001', c.Character);
        }
    }

    [Fact]
    public void ACharacterNoFontHasIsABoxAndATabIsFourSpaces()
    {
        var t = AddText("a\U000F0000\tb");
        var info = t.TextInfo;
        Assert.True(info[1].IsVisible && info[1].IsMissingGlyph);
        Assert.False(t.Font.HasCharacter(0xF0000));
        Assert.False(info[0].IsMissingGlyph);
        float space = t.Font.GetGlyph(' ').Advance;
        Assert.Equal(4f * space, info[3].Origin - info[2].Origin, 3);
    }
}
