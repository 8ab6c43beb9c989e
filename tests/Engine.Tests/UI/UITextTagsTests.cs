/*
 * Checks how tags in a canvas label's text show up in the drawn vertices, in the layout data and
 * in link lookup. xUnit builds a new instance for each test, so host, device and label are fresh
 * each time. A test sets the text, steps the host through DrawnText, then compares the drawn
 * vertices with label.TextInfo, whose VertexIndex values index straight into the drawn array.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Canvas text shares the scene text's tags: bold weights and bars reach the canvas draw, links are found on screen.</summary>
public class UITextTagsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);
    private readonly UIText label;

    public UITextTagsTests()
    {
        Resources.SetContentRoot(Engine.Tests.RepoContent.Folder);
        Graphics.Device = device;
        label = CanvasLabel.Make(host, 500f);
    }

    public void Dispose() => host.Dispose();

    private DrawVertex[] DrawnText()
    {
        host.Step();
        // Single throws unless exactly one draw uses the atlas texture, so glyphs and bars must
        // arrive in the same draw.
        return device.Draws.Single(d => d.Texture == Font.Default.Atlas.DeviceHandle).Vertices.ToArray();
    }

    [Fact]
    public void BoldWeightsAndBarsReachTheCanvasDraw()
    {
        label.Text = "<b>ab</b> <u>cd</u>";
        var v = DrawnText();
        var info = label.TextInfo;
        // The space has no quad, so a, b, c, d and the bar give 5 x 4 = 20 vertices; the bold a
        // and b alone carry a UV2, 2 x 4 = 8.
        Assert.Equal(5 * 4, v.Length);                                       // four glyphs and a bar
        Assert.Equal(8, v.Count(x => x.UV2 != Vector2.Zero));
        Assert.Equal(info.UVs2[info[0].VertexIndex], v[info[0].VertexIndex].UV2);
        var bar = Assert.Single(info.Decorations);
        // The bar lies under the baseline of 'c', on screen as in the layout.
        float baseline = v[info[3].VertexIndex].Position.Y - info[3].BottomLeft.Y + info[3].Baseline;
        // Index 3 is 'c' because the space counts as character 2. Its drawn corner minus its
        // layout corner is the shift from layout to screen.
        Assert.True(v[bar.VertexIndex + 1].Position.Y < baseline, "the underline's top is below the baseline");
        Assert.Equal(v[info[3].VertexIndex].Position.X - info[3].BottomLeft.X + info[3].Origin, v[bar.VertexIndex].Position.X, 2);
    }

    [Fact]
    public void TheLinkUnderTheScreenPointIsFoundOnAnOverlayCanvas()
    {
        label.Text = "see <link=site>here</link>";
        var v = DrawnText();
        var info = label.TextInfo;
        Vector3 Centre(int character)
        {
            // Vertices k and k + 2 are opposite corners of the quad, so their mean is its centre.
            int k = info[character].VertexIndex;
            var c = (v[k].Position + v[k + 2].Position) * 0.5f;
            return new Vector3(c.X, c.Y, 0f);
        }
        // Tags take no index: in "see here" the link covers 4 to 7, so 5 hits it and 1 misses.
        Assert.Equal(0, label.FindIntersectingLink(Centre(5), null));
        Assert.Equal(-1, label.FindIntersectingLink(Centre(1), null));
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(40f, 0f, -10f);
        Assert.Equal(0, label.FindIntersectingLink(Centre(6), cam));         // an overlay ignores the camera
        Assert.Equal("site", info.LinkInfo[0].Id);
    }

    [Fact]
    public void ChangesAreReportedUntilTheNextLayout()
    {
        label.Text = "one";
        DrawnText();
        Assert.False(label.HavePropertiesChanged);
        label.Text = "<i>two</i>";
        Assert.True(label.HavePropertiesChanged);
        label.ForceMeshUpdate();
        Assert.False(label.HavePropertiesChanged);
        Assert.Equal(FontStyles.Italic, label.TextInfo[0].Style);
    }
}
