/*
 * Checks what rich-text tags do to a laid-out TextMesh: the characters left after parsing, their
 * styles and quads, the bars, the links, and the flag that reports a pending layout. The tests
 * build texts through AddText and mostly read TextInfo, which brings the layout up to date on
 * access, then compare it with a plain twin or with a table row. The host is stepped only where
 * drawing itself is under test. Link lookups go the other way round, from a laid-out character
 * through the camera to a screen point and back to a link index.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Rich-text tags that change the quads: bold, italic, underline and strikethrough bars, links.</summary>
public class TextTagsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host, device and camera
    /// are not carried over between cases, and Dispose closes the host after each.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);
    private readonly Camera camera;

    public TextTagsTests()
    {
        // The content root and the device are static state, so they are set again for each case
        // before a test makes its texts.
        Resources.SetContentRoot(Engine.Tests.RepoContent.Folder);
        Graphics.Device = device;
        camera = host.Create("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The text is not laid out here; that waits for the first read of TextInfo, so a test can
    /// still set the box, colour or transform at no cost. The default size of 10 makes an em one
    /// unit, which keeps the expected widths simple.
    /// </summary>
    private TextMesh AddText(string text, float size = 10f)
    {
        var t = host.Create("text").AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        return t;
    }

    /// <summary>
    /// Rebuilds the visible string from the laid-out characters, so tags that were understood are
    /// missing from it and malformed ones still show. It reads through the indexer up to
    /// CharacterCount.
    /// </summary>
    private static string Shown(TextInfo info) => new(Enumerable.Range(0, info.CharacterCount).Select(i => info[i].Character).ToArray());

    /// <summary>
    /// The styles are flags: a character inside two tags carries both, as in I | U.
    /// </summary>
    private const FontStyles N = FontStyles.Normal, B = FontStyles.Bold, I = FontStyles.Italic, U = FontStyles.Underline, S = FontStyles.Strikethrough;

    /// <summary>
    /// Each row holds the source text, the text that must remain, and one style per remaining
    /// character. In the nesting row the first close only takes the depth from two to one, so y is
    /// still bold, and z is the first normal character. The malformed rows count the tag itself as
    /// characters: 14 for the tag plus the x give the 15 styles.
    /// </summary>
    public static IEnumerable<object[]> StyleCases() => new[]
    {
        new object[] { "<b>x</b>y", "xy", new[] { B, N } },
        new object[] { "<i><u>x</u></i>y", "xy", new[] { I | U, N } },
        new object[] { "<b><b>x</b>y</b>z", "xyz", new[] { B, B, N } },          // nesting counts
        new object[] { "</b>x<s>y", "xy", new[] { N, S } },                      // a stray close; an open tag runs to the end
        new object[] { "<U>x</U><S>y</s>", "xy", new[] { U, S } },               // any case
        new object[] { "<s color=#00FF00>x</s><u color=\"red\">y</u>", "xy", new[] { S, U } },
        new object[] { "<s color=nope>x", "<s color=nope>x", Enumerable.Repeat(N, 15).ToArray() },   // malformed: shown as text
        new object[] { "<link=>x", "<link=>x", Enumerable.Repeat(N, 8).ToArray() },
        new object[] { "<link=\"a\"><b>x</b></link>", "x", new[] { B } },
    };

    [Theory]
    [MemberData(nameof(StyleCases))]
    public void TagsGiveTheirCharactersStylesAndLeaveTheText(string text, string shown, FontStyles[] styles)
    {
        var info = AddText(text).TextInfo;
        Assert.Equal(shown, Shown(info));
        Assert.Equal(styles, Enumerable.Range(0, info.CharacterCount).Select(i => info[i].Style));
    }

    [Fact]
    public void BoldWidensTheAdvanceAndMarksItsVerticesWithTheWeight()
    {
        var plain = AddText("mmm");
        var bold = AddText("<b>mmm</b>");
        float extra = bold.PreferredWidth - plain.PreferredWidth;
        // Each of the three letters widens by the bold weight's share of the spread on both sides,
        // hence 3 times 2. Dividing Spread by SampleSize turns it into a fraction of an em.
        Assert.Equal(3f * 2f * TextMesh.BoldWeight * Font.Spread / Font.SampleSize, extra, 4);   // 10 points: an em of one unit

        var info = bold.TextInfo;
        var uv2 = info.UVs2[info[1].VertexIndex];
        // The weight is stored as an angle on the unit circle, where a quarter turn stands for 1.
        // A weight of 0.5 would be stored as about (0.707, 0.707), and Atan2 divided by half of pi
        // gives 0.5 back.
        Assert.Equal(TextMesh.BoldWeight, MathF.Atan2(uv2.Y, uv2.X) / (MathF.PI * 0.5f), 4);   // what the shader decodes
        // A unit length keeps a bold vertex apart from the zero vector that marks a plain one.
        Assert.Equal(1f, uv2.Length(), 4);
        // Only the first VertexCount entries belong to the text, so the check stops there.
        Assert.All(plain.TextInfo.UVs2.Take(plain.TextInfo.VertexCount), v => Assert.Equal(Vector2.Zero, v));
        // The wider face sits in the middle of its wider advance.
        var c = info[1];
        var p = plain.TextInfo[1];
        // The extra width covers three letters, so one letter gets a third of it and half of that
        // third, a sixth, lies to the left of the face.
        Assert.Equal((p.BottomLeft.X - p.Origin) + extra / 6f, c.BottomLeft.X - c.Origin, 4);

        host.Step();
        // Single demands that all bold vertices arrive in one draw. Plain vertices may share that
        // draw, which is why the next line counts only the marked ones: three letters of four
        // vertices each.
        var draw = device.Draws.Single(d => d.Vertices.Any(v => v.UV2 != Vector2.Zero));
        Assert.Equal(12, draw.Vertices.Count(v => v.UV2 != Vector2.Zero));
    }

    [Fact]
    public void ItalicShearsTheQuadsAboutTheBaselineAndKeepsTheAdvance()
    {
        var plain = AddText("HH");
        var italic = AddText("<i>HH</i>");
        // Equal sizes show that the slant adds no advance. The second letter can therefore be
        // compared with its plain twin at the same origin.
        Assert.Equal(plain.PreferredSize, italic.PreferredSize);
        var info = italic.TextInfo;
        var c = info[1];
        var p = plain.TextInfo[1];
        // A point moves right by its height above the baseline times the shear. Points on the
        // baseline stay put and points below it move left, so the same formula serves the top and
        // bottom corners.
        Assert.Equal(p.TopLeft.X + (p.TopLeft.Y - p.Baseline) * TextMesh.ItalicShear, c.TopLeft.X, 4);
        Assert.Equal(p.BottomLeft.X + (p.BottomLeft.Y - p.Baseline) * TextMesh.ItalicShear, c.BottomLeft.X, 4);
        Assert.True(c.TopLeft.X - c.BottomLeft.X > 0.1f, "the top leans right");
        // A quad's vertices run bottom left, top left, top right from VertexIndex, so offset 2 is
        // the top right here and offset 1 is the top left on the next line.
        Assert.Equal(c.TopRight, info.Vertices[c.VertexIndex + 2]);
        Assert.Equal(p.TopLeft.X, plain.TextInfo.Vertices[p.VertexIndex + 1].X);
    }

    // Each case: text, then per bar its kind, first character, length and colour.
    public static IEnumerable<object[]> BarCases() => new[]
    {
        new object[] { "a <u>bc d</u> e", new[] { (U, 2, 4, Color.White) } },
        new object[] { "<u> bc </u>", new[] { (U, 1, 2, Color.White) } },                          // blanks at the ends: no bar
        new object[] { "<color=red><u>ab</u></color>", new[] { (U, 0, 2, Color.Red) } },           // the characters' colour
        new object[] { "<u color=#0000FF>ab</u>", new[] { (U, 0, 2, Color.Blue) } },               // the tag's colour
        new object[] { "<u>a<color=red>b</color></u>", new[] { (U, 0, 1, Color.White), (U, 1, 1, Color.Red) } },
        new object[] { "<s>ab</s>\n<s>cd</s>", new[] { (S, 0, 2, Color.White), (S, 3, 2, Color.White) } },
        new object[] { "<u><s color=red>ab</s></u>", new[] { (U, 0, 2, Color.White), (S, 0, 2, Color.Red) } },
        new object[] { "<u>ab</u><u>cd</u>", new[] { (U, 0, 4, Color.White) } },                  // touching runs join
        new object[] { "ab<u></u>", Array.Empty<(FontStyles, int, int, Color)>() },
    };

    [Theory]
    [MemberData(nameof(BarCases))]
    public void BarsRunUnderTheirCharactersAfterTheGlyphQuads(string text, (FontStyles Kind, int First, int Length, Color Color)[] expected)
    {
        var t = AddText(text);
        // Half alpha tells the two colours apart: a decoration keeps the colour given by its tag
        // or characters, while its vertices carry that colour multiplied by the text's own.
        t.Color = new Color(1f, 1f, 1f, 0.5f);
        var info = t.TextInfo;
        int glyphs = Enumerable.Range(0, info.CharacterCount).Count(i => info[i].IsVisible);
        // Blanks have no quad, and each bar adds one. The first row shows five letters and one
        // bar, so it needs 6 * 4 = 24 vertices.
        Assert.Equal((glyphs + expected.Length) * 4, info.VertexCount);
        Assert.Equal(expected, info.Decorations.Select(d => (d.Style, d.FirstCharacterIndex, d.Length, d.Color)));
        var f = t.Font;
        foreach (var d in info.Decorations)
        {
            // Bars come after the last glyph quad, so the vertex indices of the glyphs do not
            // depend on how many bars there are.
            Assert.True(d.VertexIndex >= glyphs * 4);
            var first = info[d.FirstCharacterIndex];
            var last = info[d.FirstCharacterIndex + d.Length - 1];
            var bl = info.Vertices[d.VertexIndex];
            var tr = info.Vertices[d.VertexIndex + 2];
            // A bar runs from the pen position of its first character to the advance of its last,
            // not between the edges of the ink.
            Assert.Equal(first.Origin, bl.X, 4);
            Assert.InRange(tr.X, last.XAdvance - 0.01f, last.XAdvance + 0.01f);
            // The quad is taller than the visible line, so its middle is what has to match the
            // font's position, measured from the baseline.
            float mid = (bl.Y + tr.Y) * 0.5f - first.Baseline;
            Assert.Equal(d.Style == U ? f.UnderlinePosition : f.StrikethroughPosition, mid, 4);
            // Guards the font's own numbers too: the check above would also pass if both sides had
            // the wrong sign.
            Assert.True(d.Style == U ? mid < 0f : mid > 0.1f, $"{d.Style} at {mid}");
            Assert.Equal(d.Color * t.Color, info.Colors[d.VertexIndex]);
            // Zero is the mark of a plain glyph, so a bar is drawn without any added weight.
            Assert.Equal(Vector2.Zero, info.UVs2[d.VertexIndex]);
        }
    }

    [Fact]
    public void ABarSamplesASolidStripWhoseEdgesAreTheFontsThickness()
    {
        var t = AddText("<u>ab</u>");
        var info = t.TextInfo;
        var d = Assert.Single(info.Decorations);
        var atlas = t.Font.Atlas;
        // Samples the font atlas at a height within the bar, where 0 is the bottom edge of the
        // quad and 1 the top.
        float Alpha(float fraction)
        {
            var lo = info.UVs[d.VertexIndex];
            var hi = info.UVs[d.VertexIndex + 1];
            Assert.Equal(lo.X, hi.X);                                    // one column, stretched
            return atlas.GetPixelBilinear(lo.X, lo.Y + (hi.Y - lo.Y) * fraction).A;
        }
        Assert.True(Alpha(0.5f) > 0.75f, $"middle {Alpha(0.5f)}");   // well inside the edge, so dilation and outlines keep it
        Assert.True(Alpha(0.02f) < 0.1f && Alpha(0.98f) < 0.1f);
        // The shader's edge (alpha 0.5) lies the font's thickness apart.
        float height = info.Vertices[d.VertexIndex + 1].Y - info.Vertices[d.VertexIndex].Y;
        // The visible line is centred in the quad, so its lower edge lies half a thickness below
        // the middle. With a height of 0.2 and a thickness of 0.05 that is 0.5 - 0.125 = 0.375 of
        // the way up.
        float edge = 0.5f - t.Font.UnderlineThickness * 0.5f / height;
        Assert.InRange(Alpha(edge), 0.35f, 0.65f);
    }

    [Fact]
    public void WrappedUnderlinesGetABarPerLine()
    {
        var t = AddText("<u>one two three four five</u>");
        // Six units are too narrow for the whole phrase at one unit per em, so it has to wrap.
        t.RectSize = new Vector2(6f, 10f);
        var info = t.TextInfo;
        // Without a second line the checks below would hold trivially and say nothing about
        // wrapping.
        Assert.True(info.LineCount > 1);
        Assert.Equal(info.LineCount, info.Decorations.Count);
        // The bars come in line order, one for each line, with none left out or doubled.
        Assert.Equal(Enumerable.Range(0, info.LineCount), info.Decorations.Select(d => info[d.FirstCharacterIndex].LineNumber));
        // The space at which a line breaks belongs to the underlined run, but the bar must stop
        // before it.
        Assert.All(info.Decorations, d => Assert.NotEqual(' ', info[d.FirstCharacterIndex + d.Length - 1].Character));
    }

    /// <summary>
    /// Each row lists the id, first visible character and length of its links. "Read " fills
    /// indices 0 to 4, so the first link starts at 5. Quotes of either kind are optional, a stray
    /// close is ignored, and a link without characters is still listed with length 0.
    /// </summary>
    public static IEnumerable<object[]> LinkCases() => new[]
    {
        new object[] { "Read <link=\"privacy\">our policy</link> now", new[] { ("privacy", 5, 10) } },
        new object[] { "<link='a'>x</link>y<LINK=b>zz</LINK>", new[] { ("a", 0, 1), ("b", 2, 2) } },
        new object[] { "<link=a>xy<link=b>z", new[] { ("a", 0, 2), ("b", 2, 1) } },        // no nesting; open to the end
        new object[] { "x</link><link=https://e.org/p?q=1>y</link>", new[] { ("https://e.org/p?q=1", 1, 1) } },
        new object[] { "<link=a></link>x", new[] { ("a", 0, 0) } },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void LinksKeepTheirIdAndCharacters(string text, (string Id, int First, int Length)[] expected)
    {
        var t = AddText(text);
        Assert.Equal(expected, t.TextInfo.LinkInfo.Select(l => (l.Id, l.FirstCharacterIndex, l.Length)));
        Assert.Equal(expected.Length, t.TextInfo.LinkCount);
        // Only the first row starts with "Read"; there the range is also checked against the words
        // it should cover.
        if (text.StartsWith("Read", StringComparison.Ordinal)) Assert.Equal("our policy", Shown(t.TextInfo).Substring(5, 10));
    }

    /// <summary>
    /// Gives the screen point over a character, midway between its origin and its advance. The
    /// parameter up runs from 0 at the descender to 1 at the ascender, so 1.2 lies above the line.
    /// The point goes from local to world to screen, the reverse of what the lookup has to do.
    /// </summary>
    private Vector3 ScreenOf(TextMesh t, int character, float up = 0.5f)
    {
        var c = t.TextInfo[character];
        var local = new Vector3((c.Origin + c.XAdvance) * 0.5f, c.Descender + (c.Ascender - c.Descender) * up, 0f);
        return camera.WorldToScreenPoint(t.Transform.TransformPoint(local));
    }

    [Fact]
    public void TheLinkUnderAScreenPointIsFoundThroughTheCamera()
    {
        // The visible text is "go here or there": index 1 is the o of go, 2 the space, 4 lies in
        // "here", and 11 to 15 are "there".
        var t = AddText("go <link=one>here</link> or <link=two>there</link>");
        // A moved and scaled text makes the lookup fail if it leaves out the object's transform.
        t.Transform.Position = new Vector3(1f, -2f, 3f);
        t.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(0, t.FindIntersectingLink(ScreenOf(t, 4), camera));
        Assert.Equal(1, t.FindIntersectingLink(ScreenOf(t, 15), camera));
        Assert.Equal(1, t.FindIntersectingLink(ScreenOf(t, 15, 0.02f), camera));   // anywhere in the line's cell
        Assert.Equal(-1, t.FindIntersectingLink(ScreenOf(t, 1), camera));         // a plain word
        Assert.Equal(-1, t.FindIntersectingLink(ScreenOf(t, 15, 1.2f), camera));   // above the line
        Assert.Equal(-1, t.FindIntersectingLink(ScreenOf(t, 2), camera));          // the space before the link

        // Repeats the lookup in perspective, where the text's depth also affects where it lands on
        // the screen.
        camera.Orthographic = false;
        Assert.Equal(1, t.FindIntersectingLink(ScreenOf(t, 13), camera));
        Assert.Throws<ArgumentNullException>(() => t.FindIntersectingLink(Vector3.Zero, null!));
        // The point is one that hits a link in the other text; a text without links must still
        // answer -1.
        Assert.Equal(-1, AddText("no links").FindIntersectingLink(ScreenOf(t, 4), camera));
    }

    /// <summary>
    /// Each row pairs a label, used as the message of a failing assert, with one change to a text.
    /// The casts are needed because a lambda with an untyped parameter cannot be stored as a plain
    /// object.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "text", (Action<TextMesh>)(t => t.Text = "other") },
        new object[] { "font size", (Action<TextMesh>)(t => t.FontSize = 12f) },
        new object[] { "colour", (Action<TextMesh>)(t => t.Color = Color.Red) },
        new object[] { "alignment", (Action<TextMesh>)(t => t.Alignment = TextAlignment.Left) },
        new object[] { "line spacing", (Action<TextMesh>)(t => t.LineSpacing = 10f) },
        new object[] { "character spacing", (Action<TextMesh>)(t => t.CharacterSpacing = 5f) },
        new object[] { "box", (Action<TextMesh>)(t => t.RectSize = new Vector2(3f, 3f)) },
        new object[] { "rich text", (Action<TextMesh>)(t => t.RichText = false) },
        new object[] { "auto-size", (Action<TextMesh>)(t => t.AutoSize = true) },
        new object[] { "font", (Action<TextMesh>)(t => t.Font = Font.Default) },
        new object[] { "marked", (Action<TextMesh>)(t => t.HavePropertiesChanged = true) },
        new object[] { "all dirty", (Action<TextMesh>)(t => t.SetAllDirty()) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesThatNeedALayoutAreReportedUntilTheRebuild(string what, Action<TextMesh> change)
    {
        var t = AddText("<b>some</b> text");
        Assert.True(t.HavePropertiesChanged, "a new text has no layout yet");
        // Reading TextInfo runs the first layout and clears the flag, so that what follows can be
        // put down to the change alone.
        _ = t.TextInfo;
        Assert.False(t.HavePropertiesChanged);
        int rebuilt = 0;
        // TextChanged is static and hears of other texts as well, hence the comparison with t.
        // Subscribing after the first layout leaves only the forced rebuild to be counted.
        TextMesh.TextChanged += x => { if (x == t) rebuilt++; };
        change(t);
        Assert.True(t.HavePropertiesChanged, what);
        t.ForceMeshUpdate();
        Assert.False(t.HavePropertiesChanged, what);
        Assert.Equal(1, rebuilt);
    }

    [Fact]
    public void ClearingTheReportKeepsThePendingLayoutAndVertexEditsReportNothing()
    {
        var t = AddText("ab");
        _ = t.TextInfo;
        t.Text = "ab";                                        // the same text: nothing to do
        Assert.False(t.HavePropertiesChanged);
        // Edits the laid-out vertices in place; UpdateVertexData then hands them on without asking
        // for a new layout.
        t.TextInfo.Vertices[0] += Vector3.UnitY;
        t.UpdateVertexData();
        Assert.False(t.HavePropertiesChanged);

        t.Text = "abc";
        // Clearing the flag only silences the report. The layout is still owed, and the next read
        // of TextInfo carries it out, so all three characters appear.
        t.HavePropertiesChanged = false;
        Assert.False(t.HavePropertiesChanged);
        Assert.Equal(3, t.TextInfo.CharacterCount);           // nothing lost

        host.Step();                                          // drawing lays out too
        t.Text = "abcd";
        host.Step();
        Assert.False(t.HavePropertiesChanged);
    }
}
