/*
 * Builds bare scene objects on a headless engine host, drives them by direct calls or bus
 * messages, and reads the result back after stepping frames. xUnit makes a new instance for each
 * test case, so each case starts with its own host, and Dispose releases it. Both tests set
 * components up first and step once before acting on them.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Tiko.ToolKit.StandardMenus.Gate;
using Xunit;

namespace Zoriri.Map.Tests;

/// <summary>The ping-pong button's alternating runs and refusals, and the depth an opened parental gate is given.</summary>
public sealed class MapButtonsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EachAcceptedTapRunsTheClipTheOtherWayAndATapWhilePlayingIsRefused()
    {
        var button = host.Create("Lid");
        var animation = button.AddComponent<ClipAnimation>();
        // Half a second outlasts the single step before the second tap, while the later one-second
        // waits let the clip end.
        animation.AddClip(new AnimationClip("Open") { Length = 0.5f }, "Open");
        button.AddComponent<BoxCollider2D>();
        var ping = button.AddComponent<PingPongAnimBtn>();
        ping.animationClipName = "Open";
        // The action runs at the tap itself, not after the button's squash.
        ping.Settings.isTouchEffect = false;
        host.Step();

        ping.TriggerTouch();
        host.Step();
        Assert.Equal(1f, animation["Open"]!.Speed);
        Assert.True(ping.reverse);
        ping.TriggerTouch();                 // still playing: refused
        // Had the refused tap counted, the flag would have flipped back to false.
        Assert.True(ping.reverse);

        host.StepSeconds(1f);
        ping.TriggerTouch();
        host.Step();
        Assert.Equal(-1f, animation["Open"]!.Speed);
        Assert.False(ping.reverse);

        host.StepSeconds(1f);
        ping.TriggerTouch();
        host.Step();
        Assert.Equal(1f, animation["Open"]!.Speed);
    }

    [Theory]
    [InlineData("ICONS", -90f)]
    [InlineData("PIZZA", -9f)]     // one unit in front of the game camera at z -10
    public void AShownParentalGateStandsInFrontOfTheScene(string activeScene, float z)
    {
        var scene = SceneManager.CreateScene(activeScene);
        SceneManager.SetActiveScene(scene);
        var camera = host.Create("Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 0, -10);
        SceneManager.MoveObjectToScene(camera.SceneObject, scene);
        host.Create("Fix").AddComponent<ParentalZFix>();
        var gate = host.Create("Gate").AddComponent<BaseParentalGateController>();
        // X and Y are set so the last assertion shows that only the depth moves; 50 differs from
        // both expected depths.
        gate.Transform.Position = new Vector3(3, 4, 50);
        host.Step();

        MessageBus.Publish(ParentalZFix.ShowViewMessage, false);
        host.Step(2);
        // A message carrying false leaves the gate where it was.
        Assert.Equal(50f, gate.Transform.Position.Z);
        MessageBus.Publish(ParentalZFix.ShowViewMessage, true);
        host.Step(2);
        Assert.Equal(new Vector3(3, 4, z), gate.Transform.Position);
    }
}
