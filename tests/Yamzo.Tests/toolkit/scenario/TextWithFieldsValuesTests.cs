/*
 * Checks the data classes behind the field text editor. TextWithFields passes its value lists on
 * to the document in textWithFieldsInstance, and the first test covers it with and without one.
 * The others build DisplayElement and DisplayLine objects by hand and check the properties derived
 * from them: line rectangle, field mark, folding, comment state and indentation text. No engine
 * host is needed.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.Scenario.Utils;
using Xunit;

namespace Tiko.ToolKit.Scenario.TextWithFields.Tests;

public sealed class TextWithFieldsValuesTests
{
    [Fact]
    public void TheAccessorForwardsTheValueListsAndHasEmptyOnesWithoutADocument()
    {
        // With no document behind it the accessor ignores what is set and returns empty lists, so
        // callers need no null check.
        var empty = new TextWithFields();
        empty.Colors = new[] { Color.Red };
        empty.Toggles = new[] { true };
        Assert.Empty(empty.Curves);
        Assert.Empty(empty.Colors);
        Assert.Empty(empty.Toggles);
        Assert.Empty(empty.Percentages);

        var doc = new TextWithFieldsScriptable();
        Assert.Empty(doc.Curves);
        var accessor = new TextWithFields { textWithFieldsInstance = doc };
        var curve = new TextWithFields.CurveContainer(new AnimationCurve(new Keyframe(0, 1)));
        accessor.Curves = new[] { curve };
        accessor.Colors = new[] { Color.Red };
        accessor.Toggles = new[] { false, true };
        accessor.Percentages = new[] { 0.25f };
        // The document must hold the very container that was set, so a later change to that curve
        // is seen from both sides.
        Assert.Same(curve, doc.Curves.Single());
        Assert.Equal(new[] { Color.Red }, doc.Colors);
        Assert.Equal(new[] { false, true }, accessor.Toggles);
        Assert.Equal(new[] { 0.25f }, ((ITextWithFieldsScriptable)doc).Percentages);

        // A container built without a curve, or with null, holds a curve with no keys rather than
        // null.
        Assert.Equal(0, new TextWithFields.CurveContainer().ccurve.Length);
        Assert.Equal(0, new TextWithFields.CurveContainer(null).ccurve.Length);
        Assert.Equal(0, new TextWithFieldsOld.CurveContainer().curve.Length);
    }

    private static DisplayElement El(string text) => new() { Text = text };

    [Fact]
    public void ADisplayElementSpansItsLinesAndKnowsAField()
    {
        var e = new DisplayElement { Text = TextWithFields.MakeMeta("&object=1"), Rect = new Rect(3, 40, 7, 9), YMinL = 2, YMaxL = 5 };
        // X and width come from Rect, while the vertical span comes from the line bounds: y is
        // YMinL = 2 and height is YMaxL - YMinL = 3. The 40 and 9 in Rect play no part.
        Assert.Equal(new Rect(3, 2, 7, 3), e.RectL);
        Assert.True(e.IsMeta);
        Assert.Equal(e.Text, e.ToString());
        Assert.False(El("x").IsMeta);
        // An element whose text was never set counts as plain text and prints as an empty string.
        Assert.False(new DisplayElement().IsMeta);
        Assert.Equal("", new DisplayElement().ToString());
    }

    /// <summary>
    /// The limit is exclusive: a height of exactly 1 is still shown. An infinite height counts as
    /// folded as well.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(0.99f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    [InlineData(18f, false)]
    public void ADisplayLineIsFoldedWhenItTakesLessThanOneUnit(float height, bool folded) =>
        Assert.Equal(folded, new DisplayLine { Rect = new Rect(0, 0, 10, height) }.IsFolded);

    /// <summary>
    /// Tabs and empty elements are passed over and the next element decides alone, so a mark after
    /// "w" has no effect. A line with nothing to decide on is not a comment.
    /// </summary>
    public static TheoryData<string[]?, bool> CommentLines => new()
    {
        { null, false },
        { new string[0], false },
        { new[] { "\t", "", "\t" }, false },
        { new[] { "\t", "", "'", "x" }, true },
        { new[] { "\t", "w", "'" }, false },
        { new[] { " ", "/" }, false }, // a space is not passed over
        { new[] { "\t", "~" }, true },
    };

    [Theory]
    [MemberData(nameof(CommentLines))]
    public void TheFirstElementPastTabsTellsWhetherALineIsAComment(string[]? texts, bool comment) =>
        Assert.Equal(comment, new DisplayLine { Elements = texts?.Select(El).ToList() }.IsComment);

    [Fact]
    public void TheIndentationTextJoinsTheLeadingElements()
    {
        // Indentation counts elements, not characters: 2 joins the tab and the space. A count of 9
        // exceeds the four elements and joins them all, and a line without elements gives an empty
        // string.
        var line = new DisplayLine { Elements = new List<DisplayElement> { El("\t"), El(" "), El("w"), El("a") }, Indentation = 2 };
        Assert.Equal("\t ", line.IndentationText);
        line.Indentation = 9;
        Assert.Equal("\t wa", line.IndentationText);
        Assert.Equal("", new DisplayLine { Indentation = 2 }.IndentationText);
        Assert.Empty(new SerializerState().Styles);
    }
}
