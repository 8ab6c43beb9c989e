/*
 * Drives a sliding menu panel with scripted pointer input and checks where it comes to rest, how
 * it scales, how its border fades and which events it raises. The constructor builds a camera, a
 * panel and a border with known measures, so that Screen can turn world positions into pixels.
 * Tests pull the panel with DragTo or the host's script, then call Settle to let the snap finish
 * before reading the state. The two counters record how often the block and unblock events fired.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class MenuSliderTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly MenuSlider slider;
    private readonly SceneObject border;
    private int blocked, unblocked;

    public MenuSliderTests()
    {
        // The pixel arithmetic in Screen depends on this size and on the camera's: 600 pixels show
        // 6 units, hence 100 pixels a unit.
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var panel = new SceneObject("Menu");
        panel.AddComponent<BoxCollider2D>();
        border = new SceneObject("Border");
        border.Transform.SetParent(panel.Transform, false);
        border.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Sprites/Default"));
        slider = panel.AddComponent<MenuSlider>();
        slider.border = border;
        slider.startPosition = Vector3.Zero;
        slider.openedPosition = new Vector3(2f, 0f, 0f);
        slider.hidePosition = new Vector3(-1f, 0f, 0f);
        // Leaves x as the one free axis, so the drags below are horizontal.
        slider.blockCoordinats = new BoolXYZ { y = true, z = true };
        // The panel opens from x = 0 to x = 2, so half of the way, the point of no return, lies at
        // x = 1.
        slider.noReturnPercentToOpen = 0.5f;
        slider.noReturnPercentToClose = 0.5f;
        slider.attractionSpeed = 30f;
        slider.slowAttractionSpeed = 30f;
        slider.startScale = Vector3.One;
        slider.destinationScale = new Vector3(1.5f, 1.5f, 1f);
        slider.timeForScale = 0.2f;
        slider.easeType = EaseCurvesFunctions.EaseType.linear;
        slider.blockEvent.AddListener(() => blocked++);
        slider.unblockEvent.AddListener(() => unblocked++);
        // Lets the slider start with its settings already assigned; tests that change them later
        // do so on a running slider.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    // 800x600 screen, orthographic size 3: 100 pixels a unit, the origin at (400, 300).
    private static Vector2 Screen(float x) => new(400f + x * 100f, 300f);

    /// <summary>
    /// The drag begins at the origin, where the closed panel lies, so it only takes hold of a
    /// closed slider. The two extra frames let the release be handled.
    /// </summary>
    private void DragTo(float x, int frames = 30)
    {
        host.Script.Drag(Screen(0f), Screen(x), host.NextFrame, frames);
        host.Step(frames + 2);
    }

    /// <summary>
    /// Thirty frames are meant to outlast both the snap and the 0.2 s scaling; with a much slower
    /// attraction speed the returned state would still be a moving one.
    /// </summary>
    private SlideStates Settle()
    {
        host.Step(30);
        return slider.CurrentState;
    }

    [Fact]
    public void AShortPressOpensAClosedSliderFullyGrowsItAndShowsTheBorder()
    {
        // Starting from an invisible border makes the final alpha of 1 a result of the opening.
        QBExtensions.SetAlpha(border, 0f);
        // A pull of 0.3 is well short of x = 1, so it is the brief three-frame press that opens
        // the panel, not the distance.
        host.Script.Drag(Screen(0f), Screen(0.3f), host.NextFrame, 3);
        host.Step(5);
        Assert.Equal(SlideStates.Opened, Settle());
        Assert.Equal(slider.openedPosition, slider.Transform.Position);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), slider.Transform.LocalScale);
        Assert.Equal(1f, border.GetComponent<MeshRenderer>()!.Material.Color.A);
    }

    [Theory]
    [InlineData(0.8f, SlideStates.Closed, 0f)]
    [InlineData(1.2f, SlideStates.Opened, 2f)]
    public void AReleasedDragOpensOnlyPastTheNoReturnShare(float pulledTo, SlideStates state, float x)
    {
        // 0.8 of 2 units is a share of 0.4, below 0.5, so the panel returns; 1.2 gives 0.6 and it
        // opens.
        DragTo(pulledTo);
        Assert.Equal(state, Settle());
        Assert.Equal(new Vector3(x, 0f, 0f), slider.Transform.Position);
        Assert.Equal(1, blocked);
        // Both rows raise the block event once, but the unblock event comes only with the return
        // to closed.
        Assert.Equal(state == SlideStates.Closed ? 1 : 0, unblocked);
    }

    [Fact]
    public void ATapOnTheOpenSliderSendsItOutAndBackToTheStart()
    {
        DragTo(1.6f);
        Assert.Equal(SlideStates.Opened, Settle());
        // The tap must hit the panel where it now rests, at x = 2, not at its starting place.
        host.Script.Tap(Screen(2f), host.NextFrame);
        host.Step(3);
        Assert.Equal(SlideStates.Closed, Settle());
        Assert.Equal(Vector3.Zero, slider.Transform.Position);
        Assert.Equal(Vector3.One, slider.Transform.LocalScale);
        Assert.Equal(0f, border.GetComponent<MeshRenderer>()!.Material.Color.A);
        // One block from opening and one unblock from closing: the tap itself does not raise the
        // block event again.
        Assert.Equal((1, 1), (blocked, unblocked));
    }

    [Fact]
    public void WhileSnappingThePointerIsIgnored()
    {
        // A speed this low keeps the snap running through all the frames below, so the state can
        // be observed in the middle of it.
        slider.attractionSpeed = slider.slowAttractionSpeed = 0.5f;
        DragTo(0.4f, 20);
        Assert.Equal(SlideStates.Attracting, slider.CurrentState);
        // Starts on the moving panel and pulls far past x = 1, which would open it if the pointer
        // were heeded.
        host.Script.Drag(Screen(0.3f), Screen(1.8f), host.NextFrame, 20);
        host.Step(10);
        Assert.Equal(SlideStates.Attracting, slider.CurrentState);
        Assert.True(slider.Transform.Position.X < 0.4f, "the panel keeps snapping back, whatever the pointer does");
    }

    [Fact]
    public void AZeroOpenDistanceCountsAsNoPullInsteadOfAnUndefinedShare()
    {
        // With no distance between the two positions, the pulled share would be a division by
        // zero. It has to count as 0, which is below 0.5, so the panel closes.
        slider.openedPosition = slider.startPosition;
        slider.moveTolerance = 1f;
        slider.Enabled = false;
        slider.Enabled = true; // recomputes the open range
        DragTo(0.9f);
        Assert.Equal(SlideStates.Closed, Settle());
        Assert.Equal(Vector3.Zero, slider.Transform.Position);
    }
}
