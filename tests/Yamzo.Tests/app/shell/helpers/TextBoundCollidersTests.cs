/*
 * Tests two components that follow the geometry of a text: one fits a box collider around it, the
 * other bends its characters along a curve. The collider test depends on time, as the first fit
 * comes a second after the start and later ones come with localisation. The curve tests read the
 * mesh's vertices and compare the two sides of each character, or the whole mesh with a copy taken
 * earlier.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.HelperScripts.Scripts.Tests;

public sealed class TextBoundCollidersTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private static TextMesh Text(string text)
    {
        var mesh = new SceneObject("caption").AddComponent<TextMesh>();
        mesh.FontSize = 20f;
        mesh.Text = text;
        return mesh;
    }

    [Fact]
    public void TheColliderIsFittedASecondAfterStartAndAgainAtEveryLocalisation()
    {
        var text = Text("Go");
        var fitter = text.SceneObject.AddComponent<SetColliderByText>();
        fitter.TargetText = text;
        host.Step();
        var collider = text.SceneObject.GetComponent<BoxCollider>()!;
        // Size before the delayed fit, kept to show that the fit changed it.
        var before = collider.Size;
        // A little over one second, so that the delay has surely run out.
        host.StepSeconds(1.1f);
        var shortWidth = collider.Size.X;
        Assert.NotEqual(before, collider.Size);
        // Extents are half sizes, so they are doubled, and 20 is added to the width and 10 to the
        // height. Extents of 30 by 8 would give a collider of 80 by 26.
        Assert.Equal(2f * text.TextBounds.Extents.X + 20f, shortWidth, 3);
        Assert.Equal(2f * text.TextBounds.Extents.Y + 10f, collider.Size.Y, 3);
        Assert.Equal(1f, collider.Size.Z);

        text.Text = "Go on and play";
        // No frame is stepped after this call, so the new fit has to happen within it, without the
        // one-second delay.
        LocalizationManager.LocalizeAll();
        Assert.Equal(2f * text.TextBounds.Extents.X + 20f, collider.Size.X, 3);
        Assert.True(collider.Size.X > shortWidth);
        var centre = text.TextBounds.Center;
        Assert.Equal(centre.X, collider.Center.X, 1);
    }

    /// <summary>
    /// Gives the heights of each character's left and right side, taken from the first and fourth
    /// of its four vertices. Invisible characters keep zeros, so that positions in the result still
    /// match character indexes.
    /// </summary>
    private static (float Left, float Right)[] Edges(TextMesh text)
    {
        var info = text.TextInfo;
        var result = new (float, float)[info.CharacterCount];
        for (var i = 0; i < info.CharacterCount; i++)
        {
            var c = info[i];
            if (!c.IsVisible) continue;
            result[i] = (info.Vertices[c.VertexIndex].Y, info.Vertices[c.VertexIndex + 3].Y);
        }
        return result;
    }

    [Fact]
    public void TheWaveTiltsCharactersUpWhereItRisesAndDownWhereItFalls()
    {
        var text = Text("ABCDEFGHIJKLMNOP");
        var warp = text.SceneObject.AddComponent<TextCurveWarp>();
        host.Step();
        var info = text.TextInfo;
        var bounds = text.TextBounds;
        var edges = Edges(text);
        var rising = 0;
        var falling = 0;
        for (var i = 0; i < info.CharacterCount; i++)
        {
            var c = info[i];
            // The first and third vertices are opposite corners, so their mean is the character's
            // middle.
            var x = (info.Vertices[c.VertexIndex].X + info.Vertices[c.VertexIndex + 2].X) / 2f;
            var share = (x - bounds.Min.X) / (bounds.Max.X - bounds.Min.X);
            // Share is the position along the text from 0 to 1. The curve rises in the first
            // quarter and falls in the second; the gaps around 0, 0.25 and 0.5 leave out
            // characters near a turning point, where the tilt is too slight to judge.
            if (share is > 0.03f and < 0.22f) { Assert.True(edges[i].Right > edges[i].Left, $"{c.Character} rises"); rising++; }
            if (share is > 0.28f and < 0.47f) { Assert.True(edges[i].Right < edges[i].Left, $"{c.Character} falls"); falling++; }
        }
        // Without this the test would pass even if no character fell into either range.
        Assert.True(rising > 0 && falling > 0);
        Assert.InRange(TextCurveWarp.AngleOf(0f, 1f, 0.1001f, 0.1f, 0.8f, 0.8008f), 0.001f, 90f);
        // A downward slope comes back as an angle just under 360 and not as a negative one, hence
        // the range from 270.
        Assert.InRange(TextCurveWarp.AngleOf(0f, 1f, 0.4001f, 0.4f, 0.8f, 0.7992f), 270f, 359.999f);
    }

    [Fact]
    public void AFlatCurveLeavesTheCharactersInPlaceAndAnEmptyTextIsLeftAlone()
    {
        var text = Text("FLAT");
        text.ForceMeshUpdate();
        // A copy is needed: the warp may write into the same array, which would then be compared
        // with itself.
        var plain = (Vector3[])text.TextInfo.Vertices.Clone();
        var warp = text.SceneObject.AddComponent<TextCurveWarp>();
        // Both keys are at height 0, so the curve neither lifts nor tilts anything.
        warp.vertexCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f));
        warp.WarpText();
        for (var i = 0; i < plain.Length; i++)
        {
            Assert.Equal(plain[i].X, text.TextInfo.Vertices[i].X, 3);
            Assert.Equal(plain[i].Y, text.TextInfo.Vertices[i].Y, 3);
        }

        var empty = Text("");
        // A text without characters has no width to spread the curve over; the call has to return
        // without throwing.
        empty.SceneObject.AddComponent<TextCurveWarp>().WarpText();
        Assert.Equal(0, empty.TextInfo.CharacterCount);
    }
}
