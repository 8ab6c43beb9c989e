/*
 * Boots the second shell through SecondShellRig and follows one dimming object through a whole
 * session in a single test. The steps build on each other: the boot leaves it transparent,
 * fanfares in a game darken it and set it before the camera, loading the map clears it, and the
 * application's exit destroys it. The alpha is read from the fader's material and the place from
 * the object's transform, so fading and following are checked apart.
 */
using System;
using System.Numerics;
using Engine;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.Fanfares;
using Xunit;
using Zoriri;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The fanfare dimming: clear after the boot, half dark in front of the camera while the fanfares play, clear again with the next scene.</summary>
public sealed class SecondFanfareFaderTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheDimmingFollowsTheCameraOfEachFanfareAndClearsWhenTheSceneIsUnloaded()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        var fader = (FanfaresFader)rig.Container.Resolve<IFanfareFader>();
        var dim = fader.FaderObject!;
        Assert.Same(rig.Container.Resolve<IApplicationLifecycle>().Parent, dim.Transform.Parent);
        Assert.Equal(0f, fader.Material!.Color.A, 3);
        Assert.True(SecondShellRig.Find("Fanfare(Clone)").IsAlive(), "the boot made the fanfare object");

        var load = rig.Container.Resolve<IApplicationSceneLoad>();
        var fanfares = rig.Container.Resolve<ITotal_fanfares_controller>();
        load.LoadSceneBy("COUNT_TO_5");
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 20);
        fanfares.PlayFanfare();
        // The alpha fades over time, so 0.4 s must pass before it is read as settled at 0.5. The
        // position check further down needs a single step, because the object is placed without a
        // fade.
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(0.5f, fader.Material!.Color.A, 3);
        Assert.Equal(Camera.Main!.Transform.Position + new Vector3(0f, 0f, 70f), dim.Transform.Position);
        fanfares.StopFanfare();

        // The camera moved since: the next fanfares dim in front of it again.
        Camera.Main!.Transform.Position += new Vector3(300f, 0f, 0f);
        fanfares.PlayFanfare();
        rig.Host.Step();
        Assert.Equal(Camera.Main!.Transform.Position + new Vector3(0f, 0f, 70f), dim.Transform.Position);
        fanfares.StopFanfare();

        load.LoadMap();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(0f, fader.Material!.Color.A, 3);

        rig.Container.Resolve<IApplicationLifecycle>().ApplicationExit();
        rig.Host.Step();
        Assert.False(dim.IsAlive(), "the lifecycle's tear-down takes the dimming away");
        // With the object already destroyed, another play must neither throw nor darken the
        // material, whose alpha stays 0.
        fanfares.PlayFanfare();
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(0f, fader.Material!.Color.A, 3);
    }
}
