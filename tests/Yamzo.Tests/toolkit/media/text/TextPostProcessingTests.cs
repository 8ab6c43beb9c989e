/*
 * Checks TextPostProcessing, which runs a list of filters over a label, together with the filters
 * themselves. Processed creates the label, adds each filter to the same object in list order and
 * steps the host once so that the components start and the filters run. The warp cases skip this
 * path and call ApplyCurveToText directly on a label whose mesh has been built, comparing vertices
 * before and after.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.TextFilters.Tests;

/// <summary>Counts how often it runs.</summary>
public sealed class CountingFilter : TextFilter
{
    /// <summary>
    /// Raised once per Apply, which makes repeated passes over the same text visible.
    /// </summary>
    public int Runs;

    public override string FilterTitle => "Counting";

    public override void Apply(TextMesh text) => Runs++;
}

public sealed class TextPostProcessingTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static TextMesh Label(string text)
    {
        var obj = new SceneObject("Label");
        var mesh = obj.AddComponent<TextMesh>();
        mesh.Text = text;
        return mesh;
    }

    /// <summary>A label with post-processing over the given filters, started.</summary>
    private TextMesh Processed(string text, params Func<SceneObject, TextFilter?>[] filters)
    {
        var label = Label(text);
        var post = label.SceneObject.AddComponent<TextPostProcessing>();
        foreach (var make in filters) post.filters.Add(make(label.SceneObject));
        // The filters must be in the list before this step, because the first pass runs here.
        host.Step();
        return label;
    }

    /// <summary>
    /// Returns a factory and not a filter, since the filter has to be added to the label's object,
    /// which Processed has yet to create. The setup runs right after the filter is added and so
    /// before the first pass.
    /// </summary>
    private static Func<SceneObject, TextFilter?> Filter<T>(Action<T>? setup = null) where T : TextFilter, new()
        => obj =>
        {
            var filter = obj.AddComponent<T>();
            setup?.Invoke(filter);
            return filter;
        };

    /// <summary>
    /// A lone &lt; without a closing &gt; is ordinary text and stays, while an opening tag without
    /// its partner is still removed.
    /// </summary>
    [Theory]
    [InlineData("<b>Apple</b>", "Apple")]
    [InlineData("2 < 3", "2 < 3")]
    [InlineData("<color=red>red</color> <i>pear", "red pear")]
    public void RemoveTagsLeavesTheBareText(string text, string expected)
        => Assert.Equal(expected, Processed(text, Filter<RemoveTagsFilter>()).Text);

    [Fact]
    public void StrikeTagsGetTheColourOnceAndClosingTagsStay()
    {
        var label = Processed("<s>one</s> and <s>two</s>",
            Filter<StrikeColorInTagFilter>(f => f.singleData = new StrikeColorInTagFilter.Data { color = new Color(0.2f, 0.4f, 0.6f, 1f) }));
        // The channels are scaled to 255 and written in hex: 0.2 gives 51 or 33, 0.4 gives 102 or
        // 66, and 0.6 gives 153 or 99.
        Assert.Equal("<s color=#336699>one</s> and <s color=#336699>two</s>", label.Text);
        // Channels outside 0 to 1 are clamped, 2 to FF and -1 to 00, and alpha is left out.
        Assert.Equal("FF0000", StrikeColorInTagFilter.Hex(new Color(2f, -1f, 0f, 0.5f)));
    }

    [Fact]
    public void EmptySlotsAreSkippedAndEachFilterRunsOncePerChange()
    {
        CountingFilter? counter = null;
        var label = Processed("<b>x</b>", _ => null, Filter<RemoveTagsFilter>(), Filter<StrikeColorInTagFilter>(),
            obj => counter = obj.AddComponent<CountingFilter>());
        Assert.Equal("x", label.Text);
        // The tag filter has rewritten the text by now, and that change did not start a second
        // pass.
        Assert.Equal(1, counter!.Runs);

        label.Text = "<s>y</s>";
        label.ForceMeshUpdate();
        // The tag filter stands before the strike filter, so no strike tag is left to be coloured.
        Assert.Equal("y", label.Text);
        Assert.Equal(2, counter.Runs);
    }

    [Fact]
    public void SizePositionAndOutlineFiltersSetTheirValues()
    {
        var label = Processed("Plum",
            Filter<FontSizeFilter>(f => f.singleData = new FontSizeFilter.Data { FontSize = 42f }),
            Filter<PositionFilter>(f => f.singleData = new PositionFilter.Data { Position = new Vector3(1f, 2f, 3f) }),
            Filter<TextOutlineFilter>(f => f.singleData = new TextOutlineFilter.Data { Size = 0.3f }));
        Assert.Equal(42f, label.FontSize);
        Assert.Equal(new Vector3(1f, 2f, 3f), label.Transform.LocalPosition);
        var material = label.Material;
        Assert.True(material.IsKeywordEnabled(TextOutlineFilter.OutlineKeyword));
        // The filter data sets just the size, so this magenta is the default outline colour.
        Assert.Equal(new Color(1f, 0f, 1f, 1f), material.GetColor("_OutlineColor"));
        Assert.Equal(0.3f, material.GetFloat("_OutlineWidth"));
    }

    /// <summary>How far the warp lifted the character nearest the middle, in text units.</summary>
    private static float MiddleLift(string text)
    {
        var label = Label(text);
        label.ForceMeshUpdate();
        // The warp changes the vertices in place, so a copy is needed to measure against.
        var before = label.TextInfo.Vertices.ToArray();
        WarpTextFilter.ApplyCurveToText(label, WarpTextFilter.Data.DefaultCurve(), 10f);
        var info = label.TextInfo;
        int middle = info.CharacterCount / 2;
        int v = info[middle].VertexIndex;
        // Averages the heights of two vertices of the middle character, then subtracts the same
        // average from before the warp. For 5 characters the middle index is 2, and for 11 it is
        // 5.
        return (info.Vertices[v] + info.Vertices[v + 2]).Y / 2f - (before[v] + before[v + 2]).Y / 2f;
    }

    [Fact]
    public void WarpBendsLongerTextsMoreStrongly()
    {
        float shortLift = MiddleLift("abcde");
        float longLift = MiddleLift("abcdefghijk");
        Assert.True(shortLift > 0f);
        // Both calls use the same curve and strength, so the difference comes from the text length
        // alone.
        Assert.True(longLift > 1.5f * shortLift, $"{longLift} vs {shortLift}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void WarpLeavesTextsWithoutVisibleCharactersAlone(string text)
    {
        var label = Label(text);
        label.ForceMeshUpdate();
        var before = label.TextInfo.Vertices.ToArray();
        WarpTextFilter.ApplyCurveToText(label, WarpTextFilter.Data.DefaultCurve(), 10f);
        // The comparison is cut to the copied length, because the vertex list may hold more
        // entries than before.
        Assert.Equal(before, label.TextInfo.Vertices.Take(before.Length));
    }

    [Fact]
    public void DefaultCurveArchesAndIsClampedOutside()
    {
        var curve = WarpTextFilter.Data.DefaultCurve();
        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
        // The curve starts and ends at 0, and a position outside 0 to 1 takes the nearest end
        // value instead of continuing the slope.
        Assert.Equal(0f, curve.Evaluate(-1f), 4);
        Assert.Equal(0f, curve.Evaluate(2f), 4);
    }
}
