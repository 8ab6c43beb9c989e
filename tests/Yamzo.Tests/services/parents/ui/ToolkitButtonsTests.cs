/*
 * Drives the toolkit's tap button, toggle and bouncer on a test host and reads the outcome from
 * their events, flags, sprites and scale. No real touch is simulated: the touch hooks are invoked
 * by name through reflection, in the order a touch would reach them. xUnit builds a new instance
 * for each test case, so each case gets its own host, which is disposed afterwards.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.UiTools.Tests;

/// <summary>The tap button that ignores a touch it slid away from, the toggle's selection and block flag, and the bouncer.</summary>
public sealed class ToolkitButtonsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looks the hook up on the runtime type, so an inherited protected hook is found but a private
    /// one of a base class is not. Renaming a hook breaks these tests at run time with a null
    /// reference, not at compile time.
    /// </summary>
    private static void Call(object button, string hook) =>
        button.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(button, null);

    /// <summary>
    /// The move happens between the start and the end of the touch. The limit is exclusive: 4.9
    /// units still raises the event, exactly 5 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(30f, false)]
    public void ATapCountsOnlyWhenTheButtonStayedWithinFiveUnits(float moved, bool raised)
    {
        var button = host.Add<ToolkitButton>("Button");
        int touched = 0;
        button.OnTouched += _ => touched++;
        Call(button, "DoStartTouch");
        button.Transform.Position += new Vector3(moved, 0f, 0f);
        Call(button, "DoTouch");
        Assert.Equal(raised ? 1 : 0, touched);
    }

    /// <summary>
    /// The list keeps the value passed with each change in order, so repeated notifications of the
    /// same state show up as repeated entries.
    /// </summary>
    private (ToolkitToggleButton Button, List<bool> Raised) Toggle()
    {
        var button = host.Add<ToolkitToggleButton>("Toggle");
        button.NormalSprite = host.Create("Normal").Transform;
        button.SelectedSprite = host.Create("Selected").Transform;
        var raised = new List<bool>();
        button.OnSelectedChanged += (_, on) => raised.Add(on);
        return (button, raised);
    }

    [Fact]
    public void SelectingAgainRaisesNothingUnlessTheBlockFlagWasSet()
    {
        var (button, raised) = Toggle();
        button.SetIsSelected(true, false, false);
        button.SetIsSelected(true, false, false);
        Assert.Equal(new[] { true }, raised);
        button.SetIsSelected(true, false, true);
        button.SetIsSelected(true, false, false);
        // The last two calls together add just one more true, though the selection itself stayed
        // true throughout.
        Assert.Equal(new[] { true, true }, raised);
        Assert.False(button.dontSwitchSelectionOnNextTouch);
        Assert.True(button.SelectedSprite!.SceneObject.ActiveSelf);
        Assert.False(button.NormalSprite!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first tap uses up the block: it raises true again and keeps the selection. The second
    /// tap raises false.
    /// </summary>
    [Fact]
    public void ATapOnABlockedSelectedToggleKeepsItAndTheNextTapDeselects()
    {
        var (button, raised) = Toggle();
        button.SetIsSelected(true, false, true);
        Call(button, "DoTouch");
        Assert.True(button.IsSelected);
        Call(button, "DoTouch");
        Assert.False(button.IsSelected);
        Assert.Equal(new[] { true, true, false }, raised);
    }

    [Fact]
    public void ABouncerSwitchedOnWhileItsObjectIsOffNeverStartsUntilSwitchedOnAgain()
    {
        var bouncer = host.Add<ToolkitButtonBouncer>("Bouncer");
        // With no start delay, a wait cannot be the reason why the bouncer stays still below.
        bouncer.StartDelay = 0f;
        bouncer.SceneObject.SetActive(false);
        bouncer.CanExecute = true;
        bouncer.SceneObject.SetActive(true);
        host.StepSeconds(0.5f);
        Assert.False(bouncer.IsBouncing);
        Assert.Equal(1f, bouncer.Transform.LocalScale.X, 3);
        bouncer.CanExecute = true;
        float peak = 0f;
        // The scale rises and falls, so the highest value over twenty steps is kept; a single
        // sample could miss the peak.
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            peak = MathF.Max(peak, bouncer.Transform.LocalScale.X);
        }
        Assert.True(bouncer.IsBouncing);
        Assert.InRange(peak, 1.05f, 1.101f);
        bouncer.CanExecute = false;
        Assert.False(bouncer.IsBouncing);
    }
}
