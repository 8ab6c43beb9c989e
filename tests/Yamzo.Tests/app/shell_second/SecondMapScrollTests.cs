using System;
using Engine;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The shipped map's scroll reach at the screen shapes of real windows, the carrot on as it ships.</summary>
public sealed class SecondMapScrollTests
{
    private static (float Left, float Right) Screen()
    {
        var camera = Camera.Main!;
        float x = camera.Transform.Position.X, half = camera.OrthographicSize * camera.Aspect;
        return (x - half, x + half);
    }

    private static (float Left, float Right) TapBox(IconContainer icon)
    {
        var box = icon.SceneObject.GetComponent<Collider2D>()!.Bounds;
        return (box.Min.X, box.Max.X);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void EveryIconComesOnScreenTheFirstAtTheStartTheLastAtTheEndOfTheTravel(int width, int height)
    {
        using var rig = new SecondShellRig(width, height);
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        var scroller = SecondShellRig.Find("Scroller").GetComponent<ScrollerManager>()!;
        rig.StepUntil(() => scroller.Initialized, 5);
        rig.Host.Step(2);
        Assert.True(scroller.AssistantEnabled);
        var icons = SecondShellRig.Find("Icons").GetComponent<MapIconsContainer>()!.IconContainers;
        var screen = Screen();

        var first = TapBox(icons[0]);
        Assert.InRange(first.Left, screen.Left, screen.Right);
        Assert.InRange(first.Right, screen.Left, screen.Right);

        // Dragged as far as it goes, and once more: the end holds.
        Assert.True(scroller.ScrollBy(-100000f));
        rig.Host.Step(2);
        Assert.False(scroller.ScrollBy(-100f));
        var last = TapBox(icons[^1]);
        Assert.InRange(last.Left, screen.Left, screen.Right);
        // On screen, and the travel ends soon after it rather than on an empty stretch.
        Assert.InRange(last.Right, screen.Right - 400f, screen.Right);
    }
}
