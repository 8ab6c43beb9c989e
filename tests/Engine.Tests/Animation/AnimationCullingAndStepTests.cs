using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Which clock the players follow (frames or fixed steps) and when they stand still off screen.</summary>
public sealed class AnimationCullingAndStepTests : IDisposable
{
    private readonly EngineTestHost host = AnimationTestClips.Host(0.05f);

    public void Dispose() => host.Dispose();

    // A camera looking at the origin and a sprite renderer under the animated object: moving the
    // animated object's parent far away takes the sprite out of the picture.
    private (SceneObject Holder, SceneObject Animated) Scene()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var cam = host.Create("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        var holder = host.Create("Holder");
        var animated = host.Create("Animated");
        animated.Transform.SetParent(holder.Transform, false);
        var picture = host.Create("Picture");
        picture.Transform.SetParent(animated.Transform, false);
        picture.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(10, 10), new Vector2(0.5f, 0.5f), 10f);
        return (holder, animated);
    }

    private static void OffScreen(SceneObject holder) => holder.Transform.Position = new Vector3(1000f, 0f, 0f);

    [Fact]
    public void GetClipFindsTheClipOfAStateByItsName()
    {
        var anim = host.Add<ClipAnimation>("Mover");
        var slide = AnimationTestClips.Slide();
        anim.AddClip(slide, "intro");
        Assert.Same(slide, anim.GetClip("intro"));
        Assert.Null(anim.GetClip("Slide"));
        Assert.Null(anim.GetClip("background"));
        Assert.Equal(1f, anim.GetClip("intro")!.Length);
    }

    // One frame of 0.05 s holds two fixed steps of 0.02 s (0.04 s); the next one three (0.10 s in all).
    [Theory]
    [InlineData(false, 0.05f, 0.10f)]
    [InlineData(true, 0.04f, 0.10f)]
    public void AnimatePhysicsAdvancesByTheFixedSteps(bool physics, float afterOne, float afterTwo)
    {
        var anim = host.Add<ClipAnimation>("Mover");
        anim.AddClip(AnimationTestClips.Slide(), "Slide");
        anim.AnimatePhysics = physics;
        anim.Play("Slide");
        host.Step();
        Assert.Equal(afterOne, anim["Slide"]!.Time, 4);
        host.Step();
        Assert.Equal(afterTwo, anim["Slide"]!.Time, 4);
        Assert.Equal(afterTwo * 2f, anim.Transform.LocalPosition.X, 4);
    }

    // Frame 1 animates (nothing was rendered before it) and is drawn; the object then leaves the
    // picture. Frame 2 still animates (frame 1 drew it); frame 3 sees that frame 2 drew nothing.
    [Theory]
    [InlineData(AnimationCullingType.AlwaysAnimate, true, 0.15f)]
    [InlineData(AnimationCullingType.AlwaysAnimate, false, 0.15f)]
    [InlineData(AnimationCullingType.BasedOnRenderers, true, 0.15f)]
    [InlineData(AnimationCullingType.BasedOnRenderers, false, 0.10f)]
    public void CullingBasedOnRenderersStandsStillWhileNothingIsDrawn(AnimationCullingType culling, bool onScreen, float expectedTime)
    {
        var (holder, animated) = Scene();
        var anim = animated.AddComponent<ClipAnimation>();
        anim.AddClip(AnimationTestClips.Slide(), "Slide");
        anim.CullingType = culling;
        anim.Play("Slide");
        host.Step();
        if (!onScreen) OffScreen(holder);
        host.Step(2);
        Assert.Equal(expectedTime, anim["Slide"]!.Time, 4);
    }

    [Fact]
    public void ACulledClipPlayerGoesOnWhenItsObjectIsDrawnAgain()
    {
        var (holder, animated) = Scene();
        var anim = animated.AddComponent<ClipAnimation>();
        anim.AddClip(AnimationTestClips.Slide(), "Slide");
        anim.CullingType = AnimationCullingType.BasedOnRenderers;
        anim.Play("Slide");
        host.Step();
        OffScreen(holder);
        host.Step(3);
        float still = anim["Slide"]!.Time;
        holder.Transform.Position = Vector3.Zero;
        host.Step(2);   // the first frame back is drawn after the animation pass
        Assert.Equal(still + 0.05f, anim["Slide"]!.Time, 4);
    }

    [Fact]
    public void CullingTypeRefusesUnknownValues()
    {
        var anim = host.Add<ClipAnimation>("Mover");
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.CullingType = (AnimationCullingType)7);
    }

    private static AnimatorController SlideController()
    {
        var c = new AnimatorController { Name = "Slider" };
        c.AddLayer().AddState("Slide", AnimationTestClips.Slide("SlideClip", mode: WrapMode.Loop));
        return c;
    }

    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, 0.15f, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, 0.15f, false)]
    [InlineData(AnimatorCullingMode.CullCompletely, 0.10f, false)]
    public void AnimatorCullingModeDecidesWhatGoesOnOffScreen(AnimatorCullingMode mode, float seconds, bool poseWritten)
    {
        var (holder, animated) = Scene();
        var a = animated.AddComponent<Animator>();
        a.Controller = SlideController();
        a.CullingMode = mode;
        host.Step();
        OffScreen(holder);
        host.Step();    // still animated: the last pass drew it
        float x = animated.Transform.LocalPosition.X;
        host.Step();    // the last pass drew nothing
        Assert.Equal(seconds, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(poseWritten, animated.Transform.LocalPosition.X != x);
    }

    [Fact]
    public void AnimatorOnPhysicsStepsFollowsTheFixedClock()
    {
        var a = host.Add<Animator>("Character");
        a.Controller = SlideController();
        a.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        host.Step();
        Assert.Equal(0.04f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }
}
