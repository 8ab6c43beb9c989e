using System;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class TkoAnimReplaceTexturesTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Texture2D original = new(2, 2) { Name = "original" };
    private readonly Texture2D t0 = new(2, 2) { Name = "t0" };
    private readonly Texture2D t1 = new(2, 2) { Name = "t1" };

    public void Dispose()
    {
        MessageBus.Clear();
        host.Dispose();
    }

    private TkoAnimReplaceTextures Make(string name = "drawing", bool material = true)
    {
        var obj = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        if (material) obj.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Sprites/Default")) { MainTexture = original };
        obj.SetActive(false);
        var c = obj.AddComponent<TkoAnimReplaceTextures>();
        c.textures = new Texture?[] { t0, t1, null };
        obj.SetActive(true);
        host.Step();
        return c;
    }

    private static string? Shown(Component c) => c.GetComponent<MeshRenderer>()!.Material.MainTexture?.Name;

    [Theory]
    [InlineData(1.7f, "t1")]
    [InlineData(-0.5f, "t0")]
    [InlineData(2f, "original")]      // an empty entry changes nothing
    [InlineData(5f, "original")]
    public void TheIntegerPartOfTheIndexPicksTheTexture(float index, string expected)
    {
        var c = Make();
        c.activeTextureIndex = 1f;
        host.Step();
        c.activeTextureIndex = -1f;
        host.Step();
        Assert.Equal("original", Shown(c));
        c.activeTextureIndex = index;
        host.Step();
        Assert.Equal(expected, Shown(c));
    }

    [Fact]
    public void TheMessageActsOnlyForItsOwnObject()
    {
        var c = Make();
        var other = Make("other");
        MessageBus.Publish(TkoAnimReplaceTextures.ReplaceTextureMessage, 1, other.SceneObject);
        Assert.Equal(("original", -1f), (Shown(c), c.activeTextureIndex));
        MessageBus.Publish(TkoAnimReplaceTextures.ReplaceTextureMessage, 0, c.SceneObject);
        Assert.Equal(("t0", 0f), (Shown(c), c.activeTextureIndex));
    }

    [Fact]
    public void DeactivatingShowsTheOriginalAndReactivatingBringsTheIndexBack()
    {
        var c = Make();
        c.activeTextureIndex = 1f;
        host.Step();
        c.SceneObject.SetActive(false);
        Assert.Equal("original", Shown(c));
        c.SceneObject.SetActive(true);
        Assert.Equal("t1", Shown(c));
    }

    [Fact]
    public void AMissingMaterialIsReported()
    {
        var c = Make(material: false);
        c.activeTextureIndex = 1f;
        host.Step();
        Assert.Contains("drawing ReplaceTexture internal error: no access to material!", EngineLog.Errors);
    }

    [Fact]
    public void TheDecoratorSendsTheEventToTheNamedDescendant()
    {
        var anim = host.Add<ClipAnimation>("rig");
        var decorator = anim.SceneObject.AddComponent<TkoAnimEventDecorator>();
        var c = Make("hat");
        c.Transform.SetParent(anim.Transform, false);
        decorator.ReplaceTexture(new AnimationEvent { StringParameter = "hat", IntParameter = 1 });
        Assert.Equal("t1", Shown(c));
        decorator.ReplaceTexture(new AnimationEvent { StringParameter = "nobody", IntParameter = 0 });
        Assert.Equal("t1", Shown(c));

        AnimationEvent? heard = null;
        MessageBus.AddListener<AnimationEvent>(TkoAnimEventDecorator.TransparentEffectMessage, e => heard = e);
        var fade = new AnimationEvent { StringParameter = "hat", FloatParameter = 0.5f, IntParameter = 30 };
        decorator.TransparentEffect(fade);
        Assert.Same(fade, heard);
    }
}
