/*
 * Checks how shader metadata records turn into typed properties, and how those properties read,
 * write and reset values on materials and property blocks. Every test gets a new
 * UberShaderTestContent, whose constructor writes the shaders and metadata and refreshes the
 * ShaderInfo registry, so lookups by name work at once. Some tests take their property from the
 * registry, others build one with Property.Create from a PropertyInfo, and the last goes through
 * the material extension methods.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Effects.UberShaders.Tests;

public sealed class ShaderInfoTests : IDisposable
{
    private readonly UberShaderTestContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Each call gives a new material, so keywords set by one check do not carry into another. Its
    /// shader is the one whose metadata holds _Outline, _Mode and _Amount.
    /// </summary>
    private static Material Blend() => new(Shader.Find("TikoUber/RGBA/T/Blend: Alpha"));

    [Fact]
    public void RegistryHoldsAssetsWhoseShaderExistsIncludingOlderFieldNames()
    {
        // Four metadata assets are written, but the one for Color: Missing names a shader the
        // content does not declare, so three are registered.
        Assert.Equal(3, ShaderInfo.Count);
        Assert.Null(ShaderInfo.Find("TikoUber/RGBA/T/Color: Missing"));
        var old = ShaderInfo.Find("TikoUber/RGB+A/TC/Color: HSV")!;
        var fade = Assert.IsType<IntProperty>(old["_Fade"]);
        Assert.Equal((3, PropertyValueType.Int), (fade.Value, fade.ValueType));
        Assert.Same(old, (ShaderInfo?)Shader.Find("TikoUber/RGB+A/TC/Color: HSV"));
        Assert.Same(old.Shader, (Shader?)old);
    }

    [Fact]
    public void SameNamedRecordsAreBothListedAndTheLaterIsFound()
    {
        var info = ShaderInfo.Find("TikoUber/RGBA/T/Blend: Alpha")!;
        // _Amount is recorded twice, first as a Range of 0.5 and then as a Float of 2. Enumeration
        // gives both in file order, while the indexer gives the later one, hence the Float context
        // below.
        Assert.Equal(new[] { "_Outline", "_Mode", "_Amount", "_Amount" }, info.Select(p => p.Name));
        var amount = Assert.IsType<FloatProperty>(info["_Amount"]);
        Assert.Equal(PropertyContext.Float, amount.Context);
        Assert.Same(amount, info[Shader.PropertyToID("_Amount")]);
        Assert.Null(info["_Nothing"]);
    }

    [Theory]
    [InlineData("1", "", true, "_OUTLINE_ON")]
    [InlineData("0.0005", "", false, "_OUTLINE_ON")]
    [InlineData("x", "GLOW", false, "GLOW")]
    public void ToggleRecords(string value, string meta, bool expected, string keyword)
    {
        // With an empty Meta the keyword is the upper-cased name plus _ON, so _Outline gives
        // _OUTLINE_ON; a Meta of GLOW is the keyword itself. A value of 0.0005 is too near zero to
        // count as on, and the unreadable x is off.
        var p = (BoolProperty)Property.Create(new PropertyInfo { Name = "_Outline", Value = value, Meta = meta, Context = PropertyContext.Toggle });
        Assert.Equal((expected, keyword), (p.Value, p.Keyword));
        Assert.Null(p.Drawer);

        var material = Blend();
        p.Set(material, true);
        Assert.True(material.IsKeywordEnabled(keyword));
        Assert.True(p.Get(material));
        p.Set(material, false);
        Assert.False(material.IsKeywordEnabled(keyword));
    }

    [Fact]
    public void RangeClampsOnSetButResetsToTheUnclampedDefault()
    {
        var p = (FloatProperty)Property.Create(new PropertyInfo { Name = "_A", Value = "3", Meta = "0,1", Context = PropertyContext.Range });
        Assert.Equal((0f, 1f, 1f), (p.Min, p.Max, p.Power));
        var material = Blend();
        p.Set(material, 2f);
        Assert.Equal(1f, p.Get(material));
        // Reset skips the clamp that Set applies, so the default of 3 comes back although Max is
        // 1.
        p.Reset(material);
        Assert.Equal(3f, p.Get(material));
        var block = new MaterialPropertyBlock();
        p.Set(block, -5f);
        Assert.Equal(0f, p.Get(block));
    }

    [Fact]
    public void FloatKeepsTheExtremesAndItsMetaIsTheDrawer()
    {
        var p = (FloatProperty)Property.Create(new PropertyInfo { Name = "_A", Value = "bad", Meta = "Slider", Context = PropertyContext.Float });
        // An unreadable value becomes 0. In the Float context Meta is not read as bounds, so the
        // limits stay at the float extremes and 1e30 passes through Set unchanged.
        Assert.Equal((0f, float.MinValue, float.MaxValue, "Slider"), (p.Value, p.Min, p.Max, p.Drawer));
        var material = Blend();
        p.Set(material, 1e30f);
        Assert.Equal(1e30f, p.Get(material));
    }

    [Theory]
    [InlineData("Off,0,On,1,Extra", new[] { "Off", "On" }, new[] { 0, 1 })]
    [InlineData("NoSuchEnumAnywhere", new string[0], new int[0])]
    [InlineData("Tiko.ToolKit.Extensions.GrayscaleMode", new[] { "Lightness", "Luminosity", "Average", "Perceived", "W3C" }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData("A,2.9,B,x", new[] { "A", "B" }, new[] { 2, 0 })]
    public void EnumItemsFromPairsOrAnEnumerationType(string meta, string[] names, int[] values)
    {
        // Pairs are read two at a time, so the lone Extra is dropped; 2.9 is cut to 2 and x
        // becomes 0. A single name is taken as an enumeration type, and one that matches no type
        // gives no items.
        var p = (EnumProperty)Property.Create(new PropertyInfo { Name = "_E", Value = "1", Meta = meta, Context = PropertyContext.Enum });
        Assert.Equal(names, p.Items.Select(i => i.Name));
        Assert.Equal(values, p.Items.Select(i => i.Value));
        Assert.All(p.Items, i => Assert.Null(i.Keyword));
        // Only the Off/On and GrayscaleMode rows have an item with value 1; in the others both
        // sides are null, so ValueName must give null instead of throwing.
        Assert.Equal(p.Items.FirstOrDefault(i => i.Value == 1).Name, p.ValueName);
        Assert.Equal(-1, p["Nope"]);
        Assert.Null(p[99]);
    }

    [Fact]
    public void KeywordEnumSwitchesItsKeywordsOnMaterialsNotBlocks()
    {
        var p = (EnumProperty)ShaderInfo.Find("TikoUber/RGBA/T/Blend: Alpha")!["_Mode"]!;
        Assert.Equal(new[] { "_MODE_ADD", "_MODE_MULTIPLY", "_MODE_SCREEN" }, p.Items.Select(i => i.Keyword));
        var material = Blend();
        // Enabling _MODE_ADD beforehand lets the next check show that Set turns the old keyword
        // off as well as the new one on.
        material.EnableKeyword("_MODE_ADD");
        p.Set(material, 1);
        Assert.Equal(new[] { false, true, false }, p.Items.Select(i => material.IsKeywordEnabled(i.Keyword!)));
        Assert.Equal("Multiply", p.GetName(material));
        p.SetName(material, "Screen");
        Assert.Equal(2, p.Get(material));

        var block = new MaterialPropertyBlock();
        var other = Blend();
        p.Set(block, 0);
        Assert.Equal(0, p.Get(block));
        Assert.Empty(other.ShaderKeywords);
    }

    [Fact]
    public void VectorColorIntAndTextureDefaults()
    {
        var v = (VectorProperty)Property.Create(new PropertyInfo { Name = "_V", Value = "1,2", Context = PropertyContext.Vector });
        // Absent or unreadable components fall back by position to 0, 0, 0, 1, so "1,2" gives (1,
        // 2, 0, 1) and the colour "0.5,,x" gives (0.5, 0, 0, 1).
        Assert.Equal(new Vector4(1, 2, 0, 1), v.Value);
        var c = (ColorProperty)Property.Create(new PropertyInfo { Name = "_C", Value = "0.5,,x", Context = PropertyContext.Color });
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), c.Value);
        var i = (IntProperty)Property.Create(new PropertyInfo { Name = "_I", Value = "12.00", Context = PropertyContext.Int });
        Assert.Equal(12, i.Value);
        var t = (TextureProperty)Property.Create(new PropertyInfo { Name = "_T", Value = "white", Context = PropertyContext.TexCube });
        Assert.Equal("white", t.Value);

        var block = new MaterialPropertyBlock();
        i.Set(block, 7);
        Assert.Equal(7, i.Get(block));
        c.Reset(block);
        Assert.Equal(c.Value, c.Get(block));
    }

    [Fact]
    public void MaterialExtensionsGoThroughTheShadersMetadata()
    {
        var material = Blend();
        material.SetBool("_Outline", true);
        Assert.True(material.GetBool("_Outline"));
        Assert.True(material.IsKeywordEnabled("_OUTLINE_ON"));
        material.SetEnumName("_Mode", "Multiply");
        Assert.Equal((1, "Multiply"), (material.GetEnum("_Mode"), material.GetEnumName("_Mode")));

        // No metadata is registered for this shader, so SetBool has no visible effect and the
        // getters fall back to false and -1.
        var plain = new Material(Shader.Find("Sprites/Default"));
        plain.SetBool("_Outline", true);
        Assert.False(plain.GetBool("_Outline"));
        Assert.Equal(-1, plain.GetEnum("_Mode"));
        Assert.Null(((Material?)null).GetEnumName("_Mode"));
        // _Mode exists but is an EnumProperty, so the lookup must match the type as well as the
        // name.
        Assert.False(material.GetProperty<BoolProperty>("_Mode", out _));
    }
}
