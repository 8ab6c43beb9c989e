/*
 * Checks the size, place, wrapping and colour of canvas text by measuring the vertices that reach
 * the device. The constructor prepares a 300 x 100 box holding "Hello"; each test changes the
 * label, and most then call DrawnBounds, which steps the host and returns the extent of the text's
 * quads. Other tests compare the label's preferred size with what the layout system reports or
 * applies.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Canvas text: sized in canvas units, aligned and wrapped in its rectangle, drawn with the atlas.</summary>
public class UITextTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);
    private readonly UIText label;

    public UITextTests()
    {
        Resources.SetContentRoot(Engine.Tests.RepoContent.Folder);
        Graphics.Device = device;
        label = CanvasLabel.Make(host, 300f);   // the box spans 100..400 x 200..300 on screen
        label.Text = "Hello";
    }

    public void Dispose() => host.Dispose();

    private Rect DrawnBounds()
    {
        host.Step();
        // More than four vertices means more than one quad, which picks the text out from
        // single-quad draws. Single also relies on Draws holding just the latest step, since one
        // test measures twice.
        var d = device.Draws.Single(x => x.Vertices.Length > 4);
        Assert.Equal(Font.Default.Atlas.DeviceHandle, d.Texture);
        return Rect.MinMaxRect(d.Vertices.Min(v => v.Position.X), d.Vertices.Min(v => v.Position.Y), d.Vertices.Max(v => v.Position.X), d.Vertices.Max(v => v.Position.Y));
    }

    [Theory]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.TopLeft)]
    [InlineData(TextAlignment.BottomRight)]
    public void TextSitsWhereItsAlignmentPutsItInTheRectangle(TextAlignment alignment)
    {
        label.Alignment = alignment;
        var b = DrawnBounds();
        // Glyph quads carry the distance field's few pixels of margin around the ink.
        const float margin = 4f;
        Assert.InRange(b.XMin, 100f - margin, 400f);
        Assert.InRange(b.XMax, 100f, 400f + margin);
        Assert.InRange(b.YMin, 200f - margin, 300f);
        Assert.InRange(b.YMax, 200f, 300f + margin);
        switch (alignment)
        {
            case TextAlignment.Center:
                // The box's middle is (250, 250). The vertical range is wider because "Hello" has
                // no descender, so its quads need not be centred on the line.
                Assert.InRange(b.Center.X, 249f, 251f);
                Assert.InRange(b.Center.Y, 240f, 260f);
                break;
            // Y grows upwards, so text at the top lies wholly above the middle, 250, and text at
            // the bottom wholly below it.
            case TextAlignment.TopLeft: Assert.True(b.XMin < 100f + margin && b.YMin > 250f, b.ToString()); break;
            default: Assert.True(b.XMax > 400f - margin && b.YMax < 250f, b.ToString()); break;
        }
    }

    [Fact]
    public void FontSizeIsInCanvasUnits()
    {
        float small = DrawnBounds().Height;
        label.FontSize = 60f;
        float big = DrawnBounds().Height;
        // A ratio of 2 at size 60 means the label started at 30. The bounds include the glyph
        // margins, so these must scale with the size too.
        Assert.Equal(2f, big / small, 2);
        Assert.InRange(big, 30f, 60f * 1.5f);
    }

    [Fact]
    public void LongTextWrapsInsideTheRectangleAndReportsItsPreferredSize()
    {
        label.Text = "one two three four five six seven";
        // The preferred width is that of the unwrapped line; being over 300 it proves that the box
        // forces a wrap.
        var oneLine = label.PreferredSize;
        Assert.True(oneLine.X > 300f, oneLine.ToString());
        var b = DrawnBounds();
        Assert.True(b.Width <= 300f + 1f, b.ToString());
        Assert.True(label.TextInfo.LineCount > 1);
        // Axis 0 is the horizontal one. A minimum of 0 lets a layout make the label narrower than
        // its text.
        Assert.Equal(0f, LayoutUtility.GetMinSize(label.RectTransform, 0));
        Assert.Equal(oneLine.X, LayoutUtility.GetPreferredSize(label.RectTransform, 0));
    }

    [Fact]
    public void PreferredSizeFollowsTheTextAndSteadyLayoutFramesAllocateNothing()
    {
        var column = label.SceneObject.AddComponent<ContentSizeFitter>();
        column.HorizontalFit = FitMode.PreferredSize;
        host.Step(3);
        float shortWidth = label.RectTransform.Rect.Width;
        label.Text = "Hello again";
        host.Step();
        Assert.True(label.RectTransform.Rect.Width > shortWidth * 1.5f, $"{label.RectTransform.Rect.Width} vs {shortWidth}");
        Assert.Equal(label.PreferredSize.X, label.RectTransform.Rect.Width, 3);
        // Draw recording is off and three more frames run first, so that the count covers only
        // layout that has settled.
        device.RecordDraws = false;
        host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Canvas.ForceUpdateCanvases();
        Canvas.ForceUpdateCanvases();
        // The counter covers this thread alone, and it is read while the arguments are evaluated,
        // before Assert can allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TextColourAndRichTextColoursCombine()
    {
        label.Text = "a<color=#FF0000>b</color>";
        label.Color = new Color(1f, 1f, 1f, 0.5f);
        host.Step();
        var d = device.Draws.Single(x => x.Vertices.Length > 4);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), d.Vertices[0].Color);
        // Each glyph has four vertices, so index 4 is the first of 'b'. Its red tag takes the
        // label's alpha: (1, 0, 0) with 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), d.Vertices[4].Color);
    }
}
