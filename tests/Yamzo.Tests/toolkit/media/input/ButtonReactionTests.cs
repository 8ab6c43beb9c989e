/*
 * Checks how buttons react to the pointer: growing, fading, playing an animation and toggling
 * between two objects. Hover tests send the enter and exit messages straight to the object, while
 * the toggle test taps the screen so that the press takes the whole pointer path. Frames are
 * stepped by hand, so each expected value is the share of the transition that has passed.
 * Reactions whose fields must be complete when they are enabled are built on an inactive object
 * first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput.Internal;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

public sealed class ButtonReactionTests : IDisposable
{
    private readonly PointerWorld world = new(); // 60 frames a second: 0.15 s is 9 frames

    public void Dispose() => world.Dispose();

    /// <summary>An inactive object: content sets the fields before the reaction is enabled.</summary>
    private static SceneObject Button()
    {
        var so = new SceneObject("Button");
        so.SetActive(false);
        return so;
    }

    /// <summary>
    /// Sends the message by name, as the pointer would, so hover can be tested without placing a
    /// finger or a collider.
    /// </summary>
    private static void Enter(SceneObject so) => MessageUtility.Send(so, InputMT.MouseEnterName);
    private static void Exit(SceneObject so) => MessageUtility.Send(so, InputMT.MouseExitName);

    [Fact]
    public void TheGrowthFollowsTheTransitionAndReversesFromWhereItIs()
    {
        var so = new SceneObject("Button");
        // A starting scale of 2 shows that growth multiplies the scale the object already had
        // instead of replacing it.
        so.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var reaction = so.AddComponent<ButtonSelectReaction>();
        reaction.scaleAmount = 0.9f;
        world.Host.Step();

        Enter(so);
        world.Host.Step(3); // a third of the way
        // Three of nine frames give 0.9 * 3/9 = 0.3, so the scale is 2 * 1.3 = 2.6.
        Assert.Equal(2f * 1.3f, so.Transform.LocalScale.X, 3);
        Exit(so);
        world.Host.Step(1);
        // One frame back takes off 0.1, leaving 2 * 1.2 = 2.4. A reversal that began from the full
        // size would give 2 * 1.8.
        Assert.Equal(2f * 1.2f, so.Transform.LocalScale.X, 3);
        // Only two more frames are needed; the rest prove that the scale stops at its starting
        // value and does not shrink past it.
        world.Host.Step(10);
        Assert.Equal(new Vector3(2f, 2f, 1f), so.Transform.LocalScale);
    }

    /// <summary>
    /// In the second case one of nine frames has passed, so the scale is 1 + 0.5/9, about 1.056.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]    // the defaults change nothing
    [InlineData(0.5f, 0.15f, 1f + 0.5f / 9f)]
    [InlineData(0.5f, 0f, 1.5f)] // no duration: the end state in one frame
    public void OneFrameAfterTheEnter(float amount, float duration, float scale)
    {
        var so = new SceneObject("Button");
        var reaction = so.AddComponent<ButtonSelectReaction>();
        reaction.scaleAmount = amount;
        reaction.duration = duration;
        world.Host.Step();
        Enter(so);
        world.Host.Step();
        Assert.Equal(scale, so.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AlphaFadesTheColourAndAMaterialWithoutThePropertyOnlyShowsAndHidesTheRenderer()
    {
        var glow = new SceneObject("Glow");
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        var halo = new SceneObject("Halo");
        var haloRenderer = halo.AddComponent<SpriteRenderer>();
        var so = Button();
        // Two reactions share the button, each with its own target, and one enter message must
        // drive both.
        var fade = so.AddComponent<ButtonSelectReaction>();
        fade.alphaObj = glow;
        fade.alphaAmount = 0.8f;
        fade.duration = 0f;
        var blink = so.AddComponent<ButtonSelectReaction>();
        blink.alphaObj = halo;
        blink.alphaAmount = 1f;
        // The material has no such property, so there is no colour to fade and only the renderer's
        // Enabled flag can change.
        blink.alphaPropName = "_NoSuchProperty";
        so.SetActive(true);
        world.Host.Step();
        Assert.False(haloRenderer.Enabled); // at rest: hidden

        Enter(so);
        world.Host.Step();
        Assert.Equal(0.8f, glowRenderer.Material.GetColor("_Color").A, 4);
        Assert.True(haloRenderer.Enabled);
        Exit(so);
        // The blink keeps its default duration, so it needs the full nine frames before it hides
        // the renderer; twelve leave a margin.
        world.Host.Step(12);
        Assert.Equal(0f, glowRenderer.Material.GetColor("_Color").A, 4);
        Assert.False(haloRenderer.Enabled);
    }

    [Fact]
    public void TheListReactionGrowsEachObjectFromItsOwnScale()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var so = Button();
        var reaction = so.AddComponent<ButtonSelectReaction2>();
        reaction.scaleObjects = new List<SceneObject> { a, b };
        reaction.scaleAmount = 1f;
        reaction.duration = 0f;
        so.SetActive(true);
        world.Host.Step();
        Enter(so);
        world.Host.Step();
        // A goes from 1 to 2 and B from 3 to 6, each doubled from its own scale, while the button,
        // which is not in the list, stays at 1.
        Assert.Equal((2f, 6f, 1f), (a.Transform.LocalScale.X, b.Transform.LocalScale.X, so.Transform.LocalScale.X));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATogglePressedTwiceReturnsToItsFirstState(bool toggleRenderer)
    {
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        var onRenderer = on.AddComponent<SpriteRenderer>();
        var offRenderer = off.AddComponent<SpriteRenderer>();
        var button = world.Touchable("Switch", 0f);
        var toggle = button.AddComponent<ButtonToggleReaction>();
        toggle.objOn = on;
        toggle.objOff = off;
        toggle.toggleRenderer = toggleRenderer;
        // Sets the starting state explicitly, so the first tap is known to switch on.
        toggle.SetState(false);
        // With toggleRenderer the objects stay active and only their renderers change; without it
        // the objects themselves are switched. Both helpers check the two objects together, so
        // showing both or neither fails.
        bool OnShown() => toggleRenderer ? onRenderer.Enabled && !offRenderer.Enabled : on.ActiveSelf && !off.ActiveSelf;
        bool OffShown() => toggleRenderer ? !onRenderer.Enabled && offRenderer.Enabled : !on.ActiveSelf && off.ActiveSelf;
        world.Host.Step();
        Assert.True(OffShown());

        world.Host.Tap(PointerWorld.Screen(0f));
        world.Host.Step(3);
        Assert.True(toggle.isOn);
        Assert.True(OnShown());
        world.Host.Tap(PointerWorld.Screen(0f));
        world.Host.Step(3);
        Assert.False(toggle.isOn);
        Assert.True(OffShown());
    }

    [Fact]
    public void TheEnterAnimationPlaysOnceStretchedToTheTransition()
    {
        var so = new SceneObject("Button");
        var clips = so.AddComponent<ClipAnimation>();
        var clip = new AnimationClip("Wiggle");
        // The last key lies at 0.6, which makes the clip 0.6 s long, twice the transition set
        // below.
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 0.6f, 1f));
        clips.AddClip(clip, "Wiggle");
        var reaction = so.AddComponent<ButtonSelectReaction>();
        reaction.animEnter = "Wiggle";
        reaction.duration = 0.3f;
        world.Host.Step();

        Enter(so);
        var state = clips["Wiggle"]!;
        Assert.True(clips.IsPlaying);
        Assert.Equal(2f, state.Speed, 4); // 0.6 s of clip in 0.3 s
        Assert.Equal(WrapMode.Once, state.WrapMode);
    }
}
