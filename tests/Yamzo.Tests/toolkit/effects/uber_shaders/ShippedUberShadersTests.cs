/*
 * Runs the uber shader helpers against the program's shipped shaders. The first test takes each
 * full name through UberShaderInfo to a Shader and back; the second moves one material through
 * several variants and switches. Both need the engine host and the shipped content, which the
 * fields create in that order for each test case.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Effects.UberShaders.Tests;

/// <summary>The family members the system's code asks for by name are in the program's own shaders, and the helpers
/// move a shipped material between them.</summary>
public sealed class ShippedUberShadersTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        // The content goes first, the reverse of the creation order, while the engine host still
        // exists.
        content.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData("TikoUber/RGB+A/T/Blend: Alpha")]
    [InlineData("TikoUber/RGB+A/T/Color: HSV")]
    [InlineData("TikoUber/RGB+A/TC/Blend: Alpha")]
    [InlineData("TikoUber/RGB+A/TC/Color: HSV")]
    [InlineData("TikoUber/RGB+A/TC/Color: Silhouette Alpha")]
    [InlineData("TikoUber/RGB+A/TC/Compose: Outline")]
    [InlineData("TikoUber/RGBA/T/Blend: Alpha")]
    [InlineData("TikoUber/RGBA/T/Color: HSV")]
    [InlineData("TikoUber/RGBA/TC/Blend: Alpha")]
    [InlineData("TikoUber/RGBA/TC/Color: Silhouette Alpha")]
    public void EachMemberAskedForByNameIsShippedAndItsInfoFindsIt(string name)
    {
        Assert.Contains(name, Shader.DeclaredNames);
        var info = (UberShaderInfo)name;
        Assert.True(info);
        var shader = (Shader?)info;
        Assert.NotNull(shader);
        Assert.Equal(name, shader!.Name);
        Assert.Equal(info, (UberShaderInfo)shader);
    }

    [Fact]
    public void AShippedMaterialMovesBetweenVariantsKeepingItsSwitches()
    {
        var material = new Material(Shader.Find("TikoUber/RGB+A/TC/Blend: Alpha"));
        UberShader.Set(material, "Compose: Outline");
        Assert.Equal("TikoUber/RGB+A/TC/Compose: Outline", material.Shader.Name);
        // The cleared switch has to survive the Set that follows: RGB+A becomes RGBA here, and the
        // new variant is then looked up under RGBA/TC. Clearing constant colour later turns TC
        // into T in the same way.
        UberShader.UseSeparateAlpha(material, false);
        UberShader.Set(material, "Color: Silhouette Alpha");
        Assert.Equal("TikoUber/RGBA/TC/Color: Silhouette Alpha", material.Shader.Name);
        UberShader.UseConstantColor(material, false);
        UberShader.Set(material, "Color: HSV");
        Assert.Equal("TikoUber/RGBA/T/Color: HSV", material.Shader.Name);
    }
}
