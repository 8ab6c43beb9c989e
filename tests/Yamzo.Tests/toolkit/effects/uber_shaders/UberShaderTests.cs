/*
 * Checks the naming scheme of the uber shader family and the helpers built on it. A name such as
 * TikoUber/RGB+A/TVC/Blend: Alpha parses into an UberShaderInfo of three switches and a variant,
 * which converts back to a name or a Shader, and UberShader moves materials between members by
 * changing one of those parts. Other tests cover the cached list of variant names, the mapping of
 * grayscale modes to vectors and the global values a TikoUberLight publishes when the host steps.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.Effects.UberShaders.Tests;

public sealed class UberShaderTests : IDisposable
{
    private readonly UberShaderTestContent content = new();

    public void Dispose() => content.Dispose();

    // name, separate alpha, constant colour, vertex colour, variant (null: the empty info)
    [Theory]
    [InlineData("TikoUber/RGB+A/TVC/Blend: Alpha", true, true, true, "Blend: Alpha")]
    [InlineData("TikoUber/RGBA/TC/Color: Silhouette Alpha", false, true, false, "Color: Silhouette Alpha")]
    [InlineData("TikoUber/RGBA/TV/X", false, false, true, "X")]
    [InlineData("TikoUber/RGBA/T/", false, false, false, "")]
    [InlineData("TikoUber/RGBA", false, false, false, null)]
    [InlineData("TikoUber/RGBA/TV", false, false, false, null)]
    [InlineData("TikoUber/RGBA/CT/X", false, false, false, null)]
    [InlineData("TikoUber/RGB-A/T/X", false, false, false, null)]
    [InlineData("Sprites/Default", false, false, false, null)]
    [InlineData("", false, false, false, null)]
    public void NamesParseIntoTheirSwitchesAndVariant(string name, bool alpha, bool color, bool vertex, string? variant)
    {
        var info = (UberShaderInfo)name;
        // The letters have a fixed order, T, V, C, so CT is refused, and so is a name without a
        // variant part. Refused names equal the empty info, whose variant is null, while a
        // trailing slash gives an empty variant; both convert to false and to a null name.
        Assert.Equal(new UberShaderInfo(variant, alpha, color, vertex), info);
        Assert.Equal(!string.IsNullOrEmpty(variant), (bool)info);
        Assert.Equal(string.IsNullOrEmpty(variant) ? null : name, (string?)info);
    }

    [Fact]
    public void InfoOfAShaderAndShaderOfAnInfo()
    {
        var shader = Shader.Find("TikoUber/RGB+A/TC/Color: HSV");
        var info = (UberShaderInfo)shader;
        Assert.Equal(new UberShaderInfo("Color: HSV", true, true, false), info);
        Assert.Same(shader, (Shader?)info);
        // The changed info is well formed but no shader has its name, so the conversion gives null
        // instead of throwing.
        Assert.Null((Shader?)(info with { Name = "Nothing: Here" }));
        Assert.Equal(default, (UberShaderInfo)(Shader?)null);
    }

    /// <summary>
    /// Outside the family the switches are derived: _Color gives C, _MainTex_Alpha gives RGB+A, and
    /// the particle shader also gets V where Sprites/Default does not. A family member keeps its
    /// own switches even when it has _Color, and an empty or unknown variant leaves the shader as
    /// it was.
    /// </summary>
    public static TheoryData<string, string[], string, string> Sets => new()
    {
        // shader of the material, its properties, variant asked, shader after
        { "TikoUber/RGB+A/TC/Blend: Alpha", Array.Empty<string>(), "Color: HSV", "TikoUber/RGB+A/TC/Color: HSV" },
        { "Legacy Shaders/Particles/Alpha Blended", new[] { "_Color" }, "Blend: Alpha", "TikoUber/RGBA/TVC/Blend: Alpha" },
        { "Sprites/Default", new[] { "_Color", "_MainTex_Alpha" }, "Blend: Alpha", "TikoUber/RGB+A/TC/Blend: Alpha" },
        { "TikoUber/RGBA/T/Blend: Alpha", new[] { "_Color" }, "Blend: Alpha", "TikoUber/RGBA/T/Blend: Alpha" },
        { "TikoUber/RGBA/T/Blend: Alpha", Array.Empty<string>(), "", "TikoUber/RGBA/T/Blend: Alpha" },
        { "TikoUber/RGBA/T/Blend: Alpha", Array.Empty<string>(), "Color: Missing", "TikoUber/RGBA/T/Blend: Alpha" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void SetKeepsOrDerivesTheSwitches(string shader, string[] properties, string variant, string expected)
    {
        var material = new Material(Shader.Find(shader));
        // Writing a float is enough to give the material the property; the value 1 plays no part
        // in the expected names.
        foreach (var p in properties) material.SetFloat(p, 1f);
        UberShader.Set(material, variant);
        Assert.Equal(expected, material.Shader.Name);
    }

    [Fact]
    public void SwitchHelpersChangeOneSwitchOfFamilyMembersOnly()
    {
        var material = new Material(Shader.Find("TikoUber/RGBA/T/Blend: Alpha"));
        UberShader.UseConstantColor(material, true);
        Assert.Equal("TikoUber/RGBA/TC/Blend: Alpha", material.Shader.Name);
        UberShader.UseSeparateAlpha(material, true);
        Assert.Equal("TikoUber/RGB+A/TC/Blend: Alpha", material.Shader.Name);
        UberShader.UseVertexColor(material, true);
        Assert.Equal("TikoUber/RGB+A/TVC/Blend: Alpha", material.Shader.Name);

        var plain = new Material(Shader.Find("Sprites/Default"));
        // A shader outside the family has no switch to change and stays as it is; a null material
        // is accepted too.
        UberShader.UseConstantColor(plain, true);
        Assert.Equal("Sprites/Default", plain.Shader.Name);
        UberShader.UseConstantColor(null, true);
    }

    [Fact]
    public void NamesListRegisteredVariantsOnceSortedAndFollowTheStamp()
    {
        var names = UberShader.Names;
        // Three infos are registered, one for Blend: Alpha and two for Color: HSV, so the repeat
        // must be dropped.
        Assert.Equal(new[] { "Blend: Alpha", "Color: HSV" }, names);
        Assert.Same(names, UberShader.Names);
        // The list is cached until LastUpdated changes. That stamp is static, so the finally block
        // sets it back to null to keep it out of later tests.
        ShaderInfo.LastUpdated = "changed";
        try { Assert.NotSame(names, UberShader.Names); }
        finally { ShaderInfo.LastUpdated = null; }
    }

    [Theory]
    [InlineData(GrayscaleMode.Lightness, 1f, 1f, 1f, -1f)]
    [InlineData(GrayscaleMode.Luminosity, 0.21f, 0.72f, 0.07f, 0f)]
    [InlineData(GrayscaleMode.Average, 1f / 3f, 1f / 3f, 1f / 3f, 0f)]
    [InlineData(GrayscaleMode.Perceived, 0.490918f, 0.831264f, 0.260768f, 1f)]
    [InlineData(GrayscaleMode.W3C, 0.299f, 0.587f, 0.114f, 0f)]
    public void GrayscaleModesAndVectorsMapBothWays(GrayscaleMode mode, float x, float y, float z, float w)
    {
        // Luminosity, Average and W3C share a w of 0, so the way back has to tell them apart by
        // their weights; Lightness and Perceived have -1 and 1.
        var v = UberShader.GrayscaleModeToVector4(mode);
        Assert.Equal(new Vector4(x, y, z, w), v);
        Assert.Equal(mode, UberShader.Vector4ToGrayscaleMode(v));
    }

    [Fact]
    public void UnknownGrayscaleModeIsZeroAndZeroReadsAsAverage()
    {
        Assert.Equal(Vector4.Zero, UberShader.GrayscaleModeToVector4((GrayscaleMode)7));
        // An unknown mode such as 7 therefore does not survive the round trip: it becomes zero and
        // reads back as Average.
        Assert.Equal(GrayscaleMode.Average, UberShader.Vector4ToGrayscaleMode(Vector4.Zero));
    }

    [Fact]
    public void PointLightFeedsTheGlobalsAndOtherLightsLeaveThem()
    {
        var obj = new SceneObject("light", typeof(Light), typeof(TikoUberLight));
        var light = obj.GetComponent<Light>()!;
        light.Range = 2f;
        light.Color = new Color(0.5f, 0.25f, 1f, 1f);
        light.Intensity = 3f;
        obj.Transform.Position = new Vector3(1, 2, 3);
        content.Host.Step();
        // For a range of 2 the fourth component is 0.25, the inverse of its square. The colour
        // below is not multiplied by the intensity, which takes the place of alpha.
        Assert.Equal(new Vector4(1, 2, 3, 0.25f), Shader.GetGlobalVector("_LightPosSize"));
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 3f), Shader.GetGlobalVector("_LightColor"));

        // As a spot light at (9, 9, 9) it publishes nothing, and the globals keep the last point
        // light values instead of being cleared.
        light.Type = LightType.Spot;
        obj.Transform.Position = new Vector3(9, 9, 9);
        content.Host.Step();
        Assert.Equal(new Vector4(1, 2, 3, 0.25f), Shader.GetGlobalVector("_LightPosSize"));
    }
}
