/*
 * Runs the text and shape styling actions QC_DistanceTextControls, QA_CSF_Test and
 * QA_RoundRectMesh on one object each. Run passes the action and the object's YAML to RunOne,
 * which loads the scene and steps a single frame, so the assertions read the component, its
 * material and the log right after that frame.
 */
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.Gui.UI;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class TextStylingTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    private void Run(string action, string objects) => w.RunOne(action, objects);

    /// <summary>
    /// The first test gives no FontSize and expects this 2 to survive.
    /// </summary>
    private const string Label = "  - name: Label\n    components:\n      - { type: TextMesh, text: \"banana\", fontSize: 2 }\n";

    private static TextMesh LabelText => SceneObject.Find("Label")!.GetComponent<TextMesh>()!;

    /// <summary>
    /// UnderlayEnabled is given as false and must add no keyword, while the two true flags add one
    /// each. The keywords are sorted before comparing, so the order in which they were set does not
    /// matter.
    /// </summary>
    [Fact]
    public void Text_controls_set_the_text_and_exactly_the_keywords_of_the_flags_and_leave_out_what_is_not_given()
    {
        Run("{ type: QC_DistanceTextControls, TextObject: { ref: Label }, Text: banana, FontRegister: UpperCase, OutlineEnabled: true, UnderlayEnabled: false, UseBevel: true, OutlineThickness: 0.25, FaceColor: [1, 0.5, 0, 1] }", Label);
        var text = LabelText;
        Assert.Equal("BANANA", text.Text);
        Assert.Equal(2f, text.FontSize);
        var keywords = text.Material.ShaderKeywords;
        Array.Sort(keywords, StringComparer.Ordinal);
        Assert.Equal(new[] { "BEVEL_ON", "OUTLINE_ON" }, keywords);
        Assert.Equal(0.25f, text.Material.GetFloat("_OutlineWidth"));
        // The colour passes through bytes: 0.5 x 255 = 127.5 becomes 128, and 128 / 255 is about
        // 0.502, which differs from 0.5 at three decimals.
        Assert.Equal(128f / 255f, text.Material.GetColor("_FaceColor").G, 3);
        Assert.Equal("Done", w.State);
    }

    /// <summary>
    /// With setOnlyText the font size is still applied, but the outline flag and thickness in the
    /// same action are ignored.
    /// </summary>
    [Fact]
    public void Text_controls_with_only_the_text_change_no_material_value()
    {
        Run("{ type: QC_DistanceTextControls, TextObject: { ref: Label }, Text: Kiwi, setOnlyText: true, FontSize: 3, OutlineEnabled: true, OutlineThickness: 0.4 }", Label);
        var text = LabelText;
        Assert.Equal(("Kiwi", 3f), (text.Text, text.FontSize));
        Assert.Empty(text.Material.ShaderKeywords);
        Assert.Equal(0f, text.Material.GetFloat("_OutlineWidth"));
    }

    [Fact]
    public void The_fit_makes_a_centred_text_span_its_box_less_the_margin()
    {
        Run("{ type: QA_CSF_Test, goWithText: { ref: Label }, weightProcent: 0.1 }",
            "  - name: Label\n    components:\n      - { type: TextMesh, text: \"banana\", fontSize: 1, rectSize: [10, 4], alignment: Center }\n");
        var b = LabelText.TextBounds;
        // The box is 10 wide and the margin 0.1, so the text should span 10 x 0.9 = 9. Centred
        // text reaches equally far to both sides of the origin, so twice its farthest right or top
        // edge, here 4.5, is the span.
        Assert.Equal(9f, 2f * MathF.Max(b.Center.X + b.Extents.X, b.Center.Y + b.Extents.Y), 1);
        Assert.Equal("Done", w.State);
    }

    [Fact]
    public void The_fit_logs_an_object_without_text_and_still_finishes()
    {
        Run("{ type: QA_CSF_Test, goWithText: { ref: Plain }, weightProcent: 0.1 }", "  - name: Plain\n");
        Assert.Equal("Done", w.State);
        Assert.True(w.Log.Has(LogLevel.Error, "holds no distance-field text"));
    }

    /// <summary>
    /// The radius 7 comes from the scene and must stay, because the action gives no borderRadius.
    /// With debugLog on, values that were not given are logged as None.
    /// </summary>
    [Fact]
    public void Round_rect_mesh_values_are_set_when_given_and_reported_when_none()
    {
        Run("{ type: QA_RoundRectMesh, go: { ref: Shape }, gradientX: 0.25, size: [3, 4], debugLog: true }",
            "  - name: Shape\n    components:\n      - { type: RoundRectMesh, roundRect: { borderRadius: 7 } }\n");
        var mesh = SceneObject.Find("Shape")!.GetComponent<RoundRectMesh>()!;
        Assert.Equal(0.25f, mesh.roundRect!.gradientPosition.X);
        Assert.Equal(new System.Numerics.Vector2(3, 4), mesh.size);
        Assert.Equal(7f, mesh.roundRect.borderRadius);
        Assert.True(w.Log.Has(LogLevel.Info, "gradientY is None"));
        Assert.True(w.Log.Has(LogLevel.Info, "borderRadius is None"));
        Assert.True(w.Log.Has(LogLevel.Info, "pivot is None"));
    }
}
