/*
 * Checks small components that change scale or transparency, either over time or on demand. Frames
 * last a quarter of a second, so a test can name the elapsed time at each step and compare exact
 * values. The two tweens remove themselves when done, while the alpha controller stays and the
 * animation target acts at the moment it is called.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using VorlinKit.Anim;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class SmallMotionTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so elapsed times add up without rounding and the asserts can
    /// do without a tolerance.
    /// </summary>
    private readonly EngineTestHost host = new(frameDelta: 0.25f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a new material for each object, so a changed alpha on one cannot show up on another.
    /// </summary>
    private static MeshRenderer Painted(SceneObject obj)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Sprites/Default"));
        return renderer;
    }

    [Fact]
    public void ALinearScaleTweenIsHalfWayAtHalfTimeExactAfterItAndThenGone()
    {
        var obj = new SceneObject("Cake");
        var tween = obj.AddComponent<ScaleToByTime>();
        // Starting from scale 1, half the time gives 1 + (3 - 1) / 2 = 2 on x and y, while z has
        // the same start and end and stays at 1.
        tween.destinationScale = new Vector3(3f, 3f, 1f);
        tween.time = 1f;
        tween.easeType = EaseCurvesFunctions.EaseType.linear;
        host.Step(3); // elapsed 0, 0.25, 0.5
        Assert.Equal(new Vector3(2f, 2f, 1f), obj.Transform.LocalScale);
        host.Step(3); // 0.75, 1.0, then past the time
        Assert.Equal(new Vector3(3f, 3f, 1f), obj.Transform.LocalScale);
        // Removal takes a further frame after the final scale has been written.
        host.Step();
        Assert.Null(obj.GetComponent<ScaleToByTime>());
    }

    [Fact]
    public void AnAlphaTweenWithoutTimeIsOpaqueAtOnceOverTheWholeTree()
    {
        var root = new SceneObject("Border");
        var child = new SceneObject("Corner");
        child.Transform.SetParent(root.Transform, false);
        var renderers = new[] { Painted(root), Painted(child) };
        // No time is set, so the first frame must already show the end value, with no share of a
        // duration to work out.
        var fade = root.AddComponent<InterpolateAlpha>();
        fade.fromAlpha = 0f;
        fade.toAlpha = 1f;
        // Needed for the Corner child to be faded too, as the component sits on the root alone.
        fade.isRecursive = true;
        host.Step();
        Assert.All(renderers, r => Assert.Equal(1f, r.Material.Color.A));
        host.Step(2);
        Assert.Null(root.GetComponent<InterpolateAlpha>());
    }

    [Fact]
    public void TheAlphaControllerWritesOnlyWhenTheValueChanges()
    {
        var obj = new SceneObject("Ghost");
        var renderer = Painted(obj);
        var controller = obj.AddComponent<AlphaController>();
        controller.alpha = 0.5f;
        host.Step();
        Assert.Equal(0.5f, renderer.Material.Color.A);
        var c = renderer.Material.Color;
        // Changes the material behind the controller's back. That 0.9 survives the next frame
        // shows that the controller compares alpha with its own last value, not with the material.
        renderer.Material.Color = new Color(c.R, c.G, c.B, 0.9f);
        host.Step();
        Assert.Equal(0.9f, renderer.Material.Color.A); // unchanged value: the material is left alone
        controller.alpha = 0.2f;
        host.Step();
        Assert.Equal(0.2f, renderer.Material.Color.A);
    }

    [Fact]
    public void TheAnimationEventTargetFadesAndFlipsItsBoxCollider()
    {
        var obj = new SceneObject("Door");
        var renderer = Painted(obj);
        var box = obj.AddComponent<BoxCollider>();
        // Acts within the call, as no frame is stepped. The collider was enabled when added, so
        // the flip leaves it disabled.
        obj.AddComponent<TestEvents>().Fade(0.3f);
        Assert.Equal(0.3f, renderer.Material.Color.A);
        Assert.False(box.Enabled);
    }
}
