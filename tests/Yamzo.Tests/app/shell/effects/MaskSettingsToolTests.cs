/*
 * Checks Total_MaskSettingsTool, which on waking swaps vector shaders under its object for masking
 * variants and then writes the mask rectangle and texture to the materials it made. Tests build an
 * inactive icon, set the tool's fields, activate it and look at the shaders. Later steps of the
 * host let the tool follow the object. The rectangle holds the lower corner in x and y and the
 * size in z and w, with the object's position at its centre.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;
using Yamzo.Tests;

namespace Zoriri.Tests;

public sealed class MaskSettingsToolTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ShippedContent shipped = new();

    public void Dispose()
    {
        shipped.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Gives the owner one new material per shader name, in the order passed; that order matters,
    /// since the first material decides whether the renderer is converted.
    /// </summary>
    private static MeshRenderer Renderer(SceneObject owner, params string[] shaders)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = shaders.Select(s => new Material(Shader.Find(s))).ToArray();
        return renderer;
    }

    /// <summary>An icon whose tool is added while the object is inactive, so its fields are set before it wakes.</summary>
    private static (SceneObject Icon, Total_MaskSettingsTool Tool) Icon(bool needAlpha, params string[] shaders)
    {
        var icon = new SceneObject("icon");
        icon.SetActive(false);
        Renderer(icon, shaders);
        var tool = icon.AddComponent<Total_MaskSettingsTool>();
        tool.NeedAlpha = needAlpha;
        tool.PositionSize = new Vector4(0, 0, 400, 400);
        return (icon, tool);
    }

    [Theory]
    [InlineData("SVG/Complex/Default", false, "SVG/Complex/Mask")]
    [InlineData("SVG/Complex/Default", true, "SVG/Complex/MaskAlpha")]
    [InlineData("SVG/LinearAtlas/Default", false, "SVG/LinearAtlas/Mask")]
    [InlineData("SVG/LinearAtlas/Default", true, "SVG/LinearAtlas/MaskAlpha")]
    [InlineData("SVG/LinearAtlas/Alpha", false, "SVG/LinearAtlas/MaskAlpha")]
    [InlineData("SVG/Complex/Alpha", false, "SVG/Complex/MaskAlpha")]
    [InlineData("SVG/Complex/Mask_Color", false, "SVG/Complex/MaskAlpha")]
    [InlineData("SVG/SolidColor", false, "SVG/Complex/Mask_Color")]
    [InlineData("SVG/Linear", false, "SVG/Complex/Mask")]
    [InlineData("Sprites/Default", false, null)]
    public void EachVectorShaderGetsItsMaskingVariant(string shader, bool needAlpha, string? masked)
    {
        var (icon, tool) = Icon(needAlpha, shader);
        icon.SetActive(true);
        var renderer = icon.GetComponent<MeshRenderer>()!;
        // A null expectation means the shader cannot mask: it stays as it was and no material is
        // made, yet the tool still reports its mask as created.
        Assert.Equal(masked ?? shader, renderer.SharedMaterials[0]!.Shader.Name);
        Assert.Equal(masked is null ? 0 : 1, tool.Materials.Count);
        Assert.True(tool.IsCreatedMask);
    }

    [Fact]
    public void ARendererWhoseFirstMaterialCannotMaskKeepsItsMaterialsButItsCopiesAreStillUpdated()
    {
        // The second material could be masked, but the first cannot, so the renderer must keep
        // both as they are.
        var (icon, tool) = Icon(false, "Sprites/Default", "SVG/Complex/Default");
        var child = new SceneObject("child");
        child.Transform.SetParent(icon.Transform);
        child.SetActive(false);
        Renderer(child, "SVG/LinearAtlas/Default");
        var before = icon.GetComponent<MeshRenderer>()!.SharedMaterials;
        icon.SetActive(true);

        Assert.Equal(before, icon.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal("SVG/LinearAtlas/Mask", child.GetComponent<MeshRenderer>()!.SharedMaterials[0]!.Shader.Name); // inactive, still converted
        // One is the child's converted material, the other the copy for the icon's second slot,
        // which is kept up to date although the icon's renderer does not use it.
        Assert.Equal(2, tool.Materials.Count);
        icon.Transform.Position = new Vector3(10, 20, 0);
        host.Step();
        // Half the size is taken from the position: 10 - 200 = -190 and 20 - 200 = -180.
        Assert.All(tool.Materials, m => Assert.Equal(new Vector4(-190, -180, 400, 400), m.GetVector(Total_MaskSettingsTool.PosSizeProperty)));
    }

    [Fact]
    public void TheRectangleFollowsTheObjectUnlessStoppedAndNewTexturesAndSizesAreWritten()
    {
        var (icon, tool) = Icon(false, "SVG/Complex/Default");
        icon.Transform.Position = new Vector3(10, 20, 0);
        icon.SetActive(true);
        host.Step();
        var material = tool.Materials[0];
        Assert.Equal(new Vector4(-190, -180, 400, 400), tool.PositionSize);
        Assert.Equal(tool.PositionSize, material.GetVector(Total_MaskSettingsTool.PosSizeProperty));

        icon.Transform.Position = new Vector3(110, 20, 0); // a scroll
        host.Step();
        // Only x moved, so 110 - 200 = -90 while y stays at -180.
        Assert.Equal(new Vector4(-90, -180, 400, 400), material.GetVector(Total_MaskSettingsTool.PosSizeProperty));

        tool.StopUpdateMaskPosition = true;
        icon.Transform.Position = new Vector3(500, 20, 0);
        host.Step();
        // While updates are stopped the material keeps the rectangle from before the move to 500.
        Assert.Equal(new Vector4(-90, -180, 400, 400), material.GetVector(Total_MaskSettingsTool.PosSizeProperty));

        tool.StopUpdateMaskPosition = false;
        var mask = new Texture2D(4, 4);
        tool.MaskTexture = mask;
        // Only the size survives from this value; the zero corner is worked out again in the next
        // step. The move made while stopped now counts: 500 - 100 = 400 and 20 - 50 = -30.
        tool.PositionSize = new Vector4(0, 0, 200, 100);
        host.Step();
        Assert.Equal(new Vector4(400, -30, 200, 100), material.GetVector(Total_MaskSettingsTool.PosSizeProperty));
        Assert.Same(mask, material.GetTexture(Total_MaskSettingsTool.MaskTexProperty));
    }

    [Fact]
    public void TheMaterialsAreMadeOnce()
    {
        var (icon, tool) = Icon(false, "SVG/Complex/Default");
        icon.SetActive(true);
        var made = tool.Materials[0];
        // Activation has already made the material, so this second call must neither add another
        // nor replace the one on the renderer.
        tool.CreateMask();
        Assert.Same(made, Assert.Single(tool.Materials));
        Assert.Same(made, icon.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
    }
}
