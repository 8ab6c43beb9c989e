using System;
using System.Text;
using Xunit;

namespace Engine.Tests;

/// <summary>Reading order of mixed-direction lines: the paragraph's direction, numbers and Latin words kept
/// left to right inside right-to-left text, blanks at the end of a line.</summary>
public class BidiTests
{
    // The line in display order, left to right.
    private static string Display(string logical)
    {
        var cps = new int[logical.Length];
        for (int i = 0; i < cps.Length; i++) cps[i] = logical[i];
        var levels = new byte[cps.Length];
        int para = Bidi.ResolveLevels(cps, levels, new BidiClass[cps.Length]);
        Bidi.ResetLineEnd(cps, levels, para);
        var order = new int[cps.Length];
        Bidi.Reorder(levels, order);
        var sb = new StringBuilder();
        foreach (int i in order) sb.Append(logical[i]);
        return sb.ToString();
    }

    [Theory]
    [InlineData("abc def", "abc def")]
    [InlineData("אבג", "גבא")]
    [InlineData("abc אבג דה def", "abc הד גבא def")]        // a right-to-left phrase inside left-to-right text
    [InlineData("אבג abc def", "abc def גבא")]              // Latin words inside right-to-left text keep their order
    [InlineData("אבג 123", "123 גבא")]                      // so do numbers
    [InlineData("אבג 1.5-2 דה", "הד 1.5-2 גבא")]            // with their separators
    [InlineData("אבג abc 123 def", "abc 123 def גבא")]      // digits after Latin belong to the Latin run
    [InlineData("١٢٣ ب", "ب ١٢٣")]                          // Arabic digits, left to right, read first
    [InlineData("بيت 25 abc", "abc 25 تيب")]
    [InlineData("אבג  ", "  גבא")]                          // blanks at the end stay at the end (the left here)
    [InlineData("abc אבג ", "abc גבא ")]
    [InlineData("\u200Fabc", "abc\u200F")]                  // a right-to-left mark sets the paragraph's direction
    [InlineData("", "")]
    public void LinesAreShownInReadingOrder(string logical, string display)
    {
        Assert.Equal(display, Display(logical));
    }

    [Theory]
    [InlineData("123 abc", 0)]
    [InlineData("123 אבג abc", 1)]   // the first strong letter decides
    [InlineData("... سلام", 1)]
    [InlineData("123", 0)]
    public void TheFirstStrongLetterGivesTheParagraphsDirection(string text, int level)
    {
        var cps = new int[text.Length];
        for (int i = 0; i < cps.Length; i++) cps[i] = text[i];
        Assert.Equal(level, Bidi.ParagraphLevel(cps));
    }

    [Theory]
    [InlineData('a', "L")]
    [InlineData('\u05D0', "R")]
    [InlineData('\u0628', "AL")]
    [InlineData('7', "EN")]
    [InlineData('\u0663', "AN")]
    [InlineData('%', "ET")]
    [InlineData('\u064E', "NSM")]
    [InlineData(' ', "WS")]
    [InlineData('\u200D', "BN")]
    [InlineData('\u4E00', "L")]
    public void CharactersHaveTheirBidirectionalClass(char c, string expected)
    {
        Assert.Equal(expected, Bidi.ClassOf(c).ToString());
    }
}
