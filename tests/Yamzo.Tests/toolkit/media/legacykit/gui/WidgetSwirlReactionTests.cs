/*
 * Checks WidgetSwirlReaction, which answers a tap on its widget by turning it, or by cycling
 * pictures when rotateTextures is set. The constructor builds one widget with the reaction and
 * steps a frame before a test begins. A tap is only queued by Host.Tap, so its effect shows after
 * the next Step. Turning is measured from the frame-to-frame change of the z angle, and the
 * picture mode must leave that angle at 0.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyDrawing.Tests;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.GUI.Tests;

public sealed class WidgetSwirlReactionTests : IDisposable
{
    private static readonly Vector2 Centre = new(400f, 300f);
    private readonly SpriteGUIWorld world = new();
    private readonly WidgetSwirlReaction swirl;

    public WidgetSwirlReactionTests()
    {
        _ = InputMT.Instance;
        var widget = world.Widget("w", 100f, 100f, setup: w => w.CollisionMode = SpriteGUIWidget.CollisionModes.Geometry);
        swirl = widget.SceneObject.AddComponent<WidgetSwirlReaction>();
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private float ZAngle => swirl.Transform.LocalEulerAngles.Z;

    /// <summary>Steps until the swirl ends and sums the turn of each frame (each below 180 degrees).</summary>
    private float TotalTurn()
    {
        float total = 0f, last = ZAngle;
        // The limit of 120 frames, 2 s, keeps a swirl that does not end from hanging the test; the
        // assertion after the loop then fails.
        for (int i = 0; i < 120 && !swirl.ReactionEnded; i++)
        {
            world.Host.Step();
            float now = ZAngle;
            float d = now - last;
            // The angle starts again at 0 after a full turn: from 350 to 10 the difference is
            // -340, and adding 360 gives the true 20. This holds for turns towards larger angles.
            total += d < -180f ? d + 360f : d;
            last = now;
        }
        Assert.True(swirl.ReactionEnded);
        return total;
    }

    [Fact]
    public void TapTurnsTheWidgetAboutFiveHundredDegreesWithTheDefaults()
    {
        world.Host.Tap(Centre);
        Assert.InRange(TotalTurn(), 490f, 530f);
        Assert.False(swirl.IsReacting);
        float rest = ZAngle;
        // Further frames must not move the widget, so it rests where the swirl left it and does
        // not return to its first angle.
        world.Host.Step(5);
        Assert.Equal(rest, ZAngle);
    }

    [Fact]
    public void TapOffTheWidgetDoesNothing()
    {
        world.Host.Tap(new Vector2(10f, 10f));
        world.Host.Step(3);
        Assert.False(swirl.IsReacting);
        Assert.Equal(0f, ZAngle);
    }

    [Fact]
    public void RotatingTexturesCyclesThePicturesOnItsOwnMaterialInsteadOfTurning()
    {
        var shared = new Material(Shader.Find(Shader.SpriteDefaultName));
        var renderer = swirl.SceneObject.AddComponent<MeshRenderer>();
        // Two renderers share this material so that a change made to it, and not to the renderer's
        // own copy, would be seen.
        renderer.SharedMaterial = shared;
        var other = new SceneObject("other").AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;
        var pictures = new[] { new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1) };
        swirl.rotateTextures = true;
        swirl.textures.AddRange(pictures);
        swirl.Speed = 12f; // cycles per second: 0.2 of a cycle in the first 1/60 s frame
        swirl.PowerDecay = 1f;

        world.Host.Tap(Centre);
        world.Host.Step();
        // With four pictures, 0.2 of a cycle is 0.8 of a picture, so index 0; the 0.392 reached
        // next is 1.568, so index 1.
        Assert.Same(pictures[0], renderer.Material.MainTexture);
        world.Host.Step();
        Assert.Same(pictures[1], renderer.Material.MainTexture); // 0.2 + 0.192 = 0.392 of a cycle
        Assert.Null(shared.MainTexture);
        Assert.Equal(0f, ZAngle);
    }

    [Fact]
    public void RotatingAnEmptyPictureListChangesNothing()
    {
        var renderer = swirl.SceneObject.AddComponent<MeshRenderer>();
        swirl.rotateTextures = true;
        world.Host.Tap(Centre);
        world.Host.Step(10);
        // The reaction still runs with no pictures, but it neither falls back to turning nor gives
        // the renderer a material.
        Assert.True(swirl.IsReacting);
        Assert.Equal(0f, ZAngle);
        Assert.Null(renderer.SharedMaterial);
    }
}
