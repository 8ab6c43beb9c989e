using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Yamzo.Games.Tests;

/// <summary>The water-writing letter opened from the map after the child has played another game there: the water
/// still follows the child's finger. A game without a pointer of its own leaves the map with one, which then serves
/// every later game (the water writing's own stands aside); it must take each game's camera, or a finger on the
/// water's head is read at the map's scene points and the water never moves.</summary>
public sealed class WaterWritingAfterAnotherGameTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    private void BackToTheMap()
    {
        ButtonClickListener.BackClicked();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1f);
    }

    [Fact]
    public void AfterTheLetterGameTheWaterStillFollowsTheFinger()
    {
        rig.OpenFromTheMap("Letters", "4S");
        Assert.Equal("Letters", rig.ActiveScene);
        BackToTheMap();

        var map = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        rig.TapOn(ShellFlowRig.MapIcon("3S"), map);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
        Assert.Equal("WATER_WRITING", rig.ActiveScene);
        var line = ShellFlowRig.Find("Letter").GetComponent<Tiko.ToolKit.GameSystems.WaterWriting.PipeSystem>()!;
        rig.StepUntil(() => line.ManualFlow, 20);
        rig.Host.Step(10);
        float waiting = line.PipeProgress;

        // The child draws the water from its head along the foot, as the hint hand shows.
        var camera = SceneCamera.GetMainCamera()!;
        Vector2 Screen(Vector3 world) { var p = camera.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }
        rig.Host.Script.Drag(Screen(line.PointAtProgress(waiting)), Screen(new Vector3(230f, -120f, 0f)), rig.Host.NextFrame, 60);
        rig.Host.Step(70);
        Assert.True(line.PipeProgress > waiting + 100f || !line.ManualFlow,
            $"the water stayed at {line.PipeProgress:0} (it waited at {waiting:0}): the finger was not on it");
    }
}
