/*
 * Checks that a fade set on a component reaches the renderer through a property block and leaves
 * the shared material's own colour alone. The one test advances the host by hand, first without a
 * material and then with one.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class AlphaControllerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AlphaGoesThroughAPropertyBlockLeavingTheMaterial()
    {
        var obj = new SceneObject("fading", typeof(MeshFilter), typeof(MeshRenderer));
        var renderer = obj.GetComponent<MeshRenderer>()!;
        var material = new Material(Shader.Find("Sprites/Default")) { Color = new Color(1, 0, 0, 1) };
        var alpha = obj.AddComponent<AlphaController>();
        alpha.alpha = 0.5f;
        host.Step();
        Assert.False(renderer.HasPropertyBlock);   // no material yet: waits

        renderer.SharedMaterial = material;
        host.Step();
        // Red comes from the material's colour and only the alpha is replaced, so (1, 0, 0, 1) at
        // 0.5 reads back as (1, 0, 0, 0.5).
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Color(1, 0, 0, 0.5f), block.GetColor("_Color"));
        Assert.Equal(new Color(1, 0, 0, 1), material.Color);
        Assert.Same(material, renderer.SharedMaterial);
    }
}
