/*
 * Checks what the two cut-line actions write to the food's material and back to the machine's
 * variables. Each test describes one action in YAML through Scene, runs it with Go, then reads the
 * shader properties. Iteration picks the slot: 0 writes the plain property names, 1 the names
 * ending in 2.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Zoriri.Cutting.Tests;

public sealed class CutAlphaTests : CuttingScene
{
    private Material Mat => Food.GetComponent<MeshRenderer>()!.SharedMaterial!;

    [Fact]
    public void ASlotTakesTheLineAndAnRValueOverridesTheColour()
    {
        Scene("{ type: YZ2_QB_Sevik_CutAlpha, sceneObject: { ref: Food }, Iteration: { var: slot }, Angle: 30, Wscale: 2, Color: [0.2, 0.4, 0.6, 0.8], Alpha: 0.5, RValue: { var: r } }",
            "{ slot: { int: 1 }, r: { float: 0 } }");
        // An unset variable switches the R value off, so the colour is used, with Alpha 0.5
        // replacing its own 0.8. This must come after Scene, which makes the variables, and before
        // Go.
        Vars.GetFsmFloat("r").IsNone = true;
        Go();
        Assert.Equal(30f, Mat.GetFloat("_Angle2"));
        Assert.Equal(new Vector4(0f, 0f, 1f, 2f), Mat.GetVector("_PosScale2"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), Mat.GetColor("_MaskedColor2"));
        Assert.False(Mat.Properties.HasValue("_Angle"));
        // A slot number out of range keeps the last slot; an R value wins over the colour.
        Vars.GetFsmInt("slot").Value = 7;
        Vars.GetFsmFloat("r").IsNone = false;
        Vars.GetFsmFloat("r").Value = 0.75f;
        Go();
        Assert.Equal(new Vector4(0.75f, 0f, 0f, 1f), Mat.GetVector("_MaskedColor2"));
        // The plain name is still unset, so slot 7 did not fall back to slot 0.
        Assert.False(Mat.Properties.HasValue("_MaskedColor"));
    }

    [Theory]
    // Three pieces: the first slice a third in, the second through the middle; two pieces, third slice: the half width.
    [InlineData(3, 0, 1f / 3f, -512f / 6f)]
    [InlineData(3, 1, 0.5f, 0f)]
    [InlineData(2, 2, 0.5f, 256f)]
    public void ThirdSeriesPlacesTheLineByPiecesAndSlice(int pieces, int slice, float centreX, float lineX)
    {
        Scene("{ type: YZ3_QB_Sevik_CutAlpha, sceneObject: { ref: Food }, Iteration: 0, SliceIteration: " + slice + ", piecesCount: " + pieces
            + ", deltaY: 0, Wscale: 1, center: { var: c } }", "{ c: { vector2: [0, 0] } }", size: new Vector2(512f, 384f));
        Go();
        Assert.Equal(centreX, Vars.GetFsmVector2("c").Value.X, 4);
        Assert.Equal(lineX, Mat.GetVector("_PosScale").X, 2);
    }

    [Fact]
    public void FourOrMorePiecesSwitchToTheShaderOfTheSlotAndMoveTheLineDown()
    {
        Scene("{ type: YZ3_QB_Sevik_CutAlpha, sceneObject: { ref: Food }, Iteration: 1, piecesCount: 4, deltaY: { var: dy }, Wscale: 1, switchShader: true, center: { var: c } }",
            "{ dy: { float: -48 }, c: { vector2: [0, 0] } }", size: new Vector2(512f, 384f));
        Go();
        Assert.Equal("Custom/MaskedTextures_A_AlphaCut2", Mat.Shader.Name);
        // The action writes to the variable it reads: -48 comes back as 48, while the line itself
        // stays at -48 and the centre at 144 / 384 = 0.375.
        Assert.Equal(48f, Vars.GetFsmFloat("dy").Value);
        Assert.Equal(new Vector2(0.5f, (192f - 48f) / 384f), Vars.GetFsmVector2("c").Value);
        Assert.Equal(new Vector4(0f, -48f, 1f, 1f), Mat.GetVector("_PosScale2"));
    }
}
