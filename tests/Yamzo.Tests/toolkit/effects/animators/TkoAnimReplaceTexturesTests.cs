/*
 * Checks a component that swaps a renderer's texture according to an animated float index, a
 * direct call or a bus message. Make builds an activated object with two textures and an empty
 * third entry, and Shown reads the name of the texture on display. An index outside the list
 * stands for the original texture, which the component must also bring back when its object is
 * deactivated or it is destroyed. The last test covers the animation-event decorator, which finds
 * the component by its object's name below the rig.
 */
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
        // The bus is static and outlives the test, so listeners left on it would hear messages
        // from later tests.
        MessageBus.Clear();
        host.Dispose();
    }

    private TkoAnimReplaceTextures Make(string name = "drawing", bool material = true)
    {
        var obj = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        if (material) obj.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Sprites/Default")) { MainTexture = original };
        // Textures are set while the object is inactive, and the step after activation lets the
        // component start before a test changes the index.
        obj.SetActive(false);
        var c = obj.AddComponent<TkoAnimReplaceTextures>();
        c.textures = new Texture?[] { t0, t1, null };
        obj.SetActive(true);
        host.Step();
        return c;
    }

    private static string? Shown(Component c) => c.GetComponent<MeshRenderer>()!.Material.MainTexture?.Name;

    /// <summary>
    /// The fraction is cut off towards zero: 1.7 gives 1, and -0.5 gives 0 and so t0, where
    /// rounding down would give -1. Index 5 is past the list and shows the original.
    /// </summary>
    [Theory]
    [InlineData(1.7f, "t1")]
    [InlineData(-0.5f, "t0")]
    [InlineData(2f, "original")]      // an empty entry changes nothing
    [InlineData(5f, "original")]
    public void TheIntegerPartOfTheIndexPicksTheTexture(float index, string expected)
    {
        var c = Make();
        // Going to 1 and back to -1 first proves that the original returns after a swap, and
        // leaves a known state for the tested index.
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
        // Both objects listen to the same message; the scene object sent with it decides which one
        // acts.
        MessageBus.Publish(TkoAnimReplaceTextures.ReplaceTextureMessage, 1, other.SceneObject);
        Assert.Equal(("original", -1f), (Shown(c), c.activeTextureIndex));
        MessageBus.Publish(TkoAnimReplaceTextures.ReplaceTextureMessage, 0, c.SceneObject);
        // No step comes between publishing and checking: the message is handled within the call,
        // and the animated index is brought into line with it.
        Assert.Equal(("t0", 0f), (Shown(c), c.activeTextureIndex));
    }

    [Fact]
    public void DeactivatingShowsTheOriginalAndReactivatingBringsTheIndexBack()
    {
        var c = Make();
        c.activeTextureIndex = 1f;
        host.Step();
        c.SceneObject.SetActive(false);
        // The original returns within SetActive itself, and the texture for index 1 does so on
        // reactivation, again without a step.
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
    public void AMissingRendererIsReportedAndTheIndexStillTaken()
    {
        // Built without a MeshRenderer, which Make would add.
        var obj = new SceneObject("bare", typeof(MeshFilter));
        var c = obj.AddComponent<TkoAnimReplaceTextures>();
        c.textures = new Texture?[] { t0 };
        host.Step();
        Assert.False(c.ReplaceTexture(0));
        // The call reports failure, yet the index counts as taken, both as the current one and as
        // the animated value.
        Assert.Equal((0, 0f), (c.CurrentIndex, c.activeTextureIndex));
        Assert.Contains("bare ReplaceTexture internal error: no access to renderer!", EngineLog.Errors);
    }

    /// <summary>An index the scene set before the start is taken as the current one, whole, without touching the
    /// material: its texture stays until the index next changes.</summary>
    [Fact]
    public void AnIndexSetBeforeTheStartLeavesTheMaterialUntilTheIndexChanges()
    {
        var obj = new SceneObject("drawing", typeof(MeshFilter), typeof(MeshRenderer));
        obj.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Sprites/Default")) { MainTexture = original };
        obj.SetActive(false);
        var c = obj.AddComponent<TkoAnimReplaceTextures>();
        c.textures = new Texture?[] { t0, t1 };
        // Set before activation, which Make does not allow for. The start cuts 1.6 to 1 and writes
        // 1 back to the field.
        c.activeTextureIndex = 1.6f;
        obj.SetActive(true);
        host.Step();
        Assert.Equal(("original", 1f, 1), (Shown(c), c.activeTextureIndex, c.CurrentIndex));
        // 1.2 still has the integer part 1, so nothing counts as changed; only the move to 0 below
        // swaps the texture.
        c.activeTextureIndex = 1.2f;
        host.Step();
        Assert.Equal("original", Shown(c));
        c.activeTextureIndex = 0f;
        host.Step();
        Assert.Equal("t0", Shown(c));
    }

    /// <summary>Switching the component itself off and on keeps what it shows; it does not follow the index while
    /// off; destroyed, even while off, it puts the original texture back.</summary>
    [Fact]
    public void TheComponentSwitchedOffKeepsItsTextureAndDestroyedPutsTheOriginalBack()
    {
        var c = Make();
        c.activeTextureIndex = 1f;
        host.Step();
        c.Enabled = false;
        Assert.Equal("t1", Shown(c));
        // While switched off, even a direct call is refused with false and leaves the texture
        // alone.
        Assert.False(c.ReplaceTexture(0));
        Assert.Equal("t1", Shown(c));
        c.Enabled = true;
        host.Step();
        Assert.Equal("t1", Shown(c));
        // Destroyed while switched off (so switching off showed nothing new).
        var renderer = c.GetComponent<MeshRenderer>()!;
        c.Enabled = false;
        EngineObject.Destroy(c);
        host.Step();
        // Read through the renderer taken earlier, because Shown would go through the destroyed
        // component.
        Assert.Equal("original", renderer.Material.MainTexture?.Name);
    }

    /// <summary>In the authoring tools the shared material itself shows the texture: no copy is made.</summary>
    [Fact]
    public void OutsideThePlayedGameTheSharedMaterialShowsTheTexture()
    {
        Application.IsPlaying = false;
        var shared = new Material(Shader.Find("Sprites/Default")) { MainTexture = original };
        var obj = new SceneObject("drawing", typeof(MeshFilter), typeof(MeshRenderer));
        obj.GetComponent<MeshRenderer>()!.SharedMaterial = shared;
        var c = obj.AddComponent<TkoAnimReplaceTextures>();
        c.textures = new Texture?[] { t0, t1 };
        // Called directly, with no step before it, so the swap does not depend on the component
        // having started.
        Assert.True(c.ReplaceTexture(1));
        Assert.Same(shared, obj.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(t1, shared.MainTexture);
        // Index 5 is past the list, which here means putting the original back on the shared
        // material; that counts as success.
        Assert.True(c.ReplaceTexture(5));
        Assert.Same(original, shared.MainTexture);
    }

    [Fact]
    public void TheDecoratorSendsTheEventToTheNamedDescendant()
    {
        var anim = host.Add<ClipAnimation>("rig");
        var decorator = anim.SceneObject.AddComponent<TkoAnimEventDecorator>();
        var c = Make("hat");
        // The hat must hang under the rig before the event is sent, since the decorator looks for
        // the name among its descendants.
        c.Transform.SetParent(anim.Transform, false);
        decorator.ReplaceTexture(new AnimationEvent { StringParameter = "hat", IntParameter = 1 });
        Assert.Equal("t1", Shown(c));
        // The event asks for index 0, so t0 would appear if an unknown name fell back to some
        // other object.
        decorator.ReplaceTexture(new AnimationEvent { StringParameter = "nobody", IntParameter = 0 });
        Assert.Equal("t1", Shown(c));

        AnimationEvent? heard = null;
        MessageBus.AddListener<AnimationEvent>(TkoAnimEventDecorator.TransparentEffectMessage, e => heard = e);
        var fade = new AnimationEvent { StringParameter = "hat", FloatParameter = 0.5f, IntParameter = 30 };
        decorator.TransparentEffect(fade);
        // The decorator passes on the same event object, so listeners can read its other
        // parameters too.
        Assert.Same(fade, heard);
    }
}
