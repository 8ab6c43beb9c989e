/*
 * Checks the two-way mapping between layer names and numbers, the masks built from names, and that
 * a layer named by code can be used in a scene file.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class LayerMaskTests : IDisposable
{
    private const int Extra = 9;

    public LayerMaskTests() => EngineState.Reset();

    /// <summary>
    /// Layer names are static, so the name given to Extra is cleared after each test, also a failed
    /// one.
    /// </summary>
    public void Dispose() => LayerMask.SetLayerName(Extra, "");

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    public void NamesMapToLayers(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0) Assert.Equal(layer, LayerMask.NameToLayer(LayerMask.LayerToName(layer)));
    }

    [Fact]
    public void MasksSetTheBitsOfKnownNamesOnly()
    {
        // Water, UI and Default give 16 + 32 + 1 = 49. Nowhere must be skipped: its number is -1,
        // and shifting by that would set bit 31.
        Assert.Equal((1 << 4) | (1 << 5) | 1, LayerMask.GetMask("UI", "Water", "Default", "Nowhere"));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    [Fact]
    public void LayersNamedByCodeAreUsableInContent()
    {
        LayerMask.SetLayerName(Extra, "Food");
        Assert.Equal(1 << Extra, LayerMask.GetMask("Food"));
        using var content = new ContentFolder();
        content.Write("Scenes/Layered.scene.yaml", "objects:\n  - name: A\n    layer: Food\n");
        var scene = new Scene("Layered", -1, "");
        new ContentSceneSource(content.Dir).Build("layered", scene);
        Assert.Equal(Extra, scene.GetRootObjects()[0].Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Too far"));
    }
}
