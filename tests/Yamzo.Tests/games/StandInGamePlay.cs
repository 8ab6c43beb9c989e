using System;
using System.Linq;
using Engine;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Yamzo.Games.Tests;

/// <summary>The road a child takes through one of the small games the shell shows until the real ones replace
/// them: from its map icon into the game, a tap on its star, the fanfares rising, and after their end the
/// debriefing (the shipped settings offer the transfer menu with the other games). The games have no wrong
/// answer: the star is their one thing to do.</summary>
public abstract class StandInGamePlay : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    protected void PlaysFromItsIconToTheDebriefing(string icon, string scene)
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.1f);

        rig.TapOn(ShellFlowRig.MapIcon(icon), Camera("ICONS"));
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal(scene, rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);

        var debriefing = rig.Container.Resolve<IDebriefingService>();
        Assert.False(debriefing.IsTransferMenuShow);
        rig.TapOn(Button(scene, "Win"), Camera(scene));
        rig.Host.Step(30);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<Total_fanfares_move>());
        Assert.False(debriefing.IsTransferMenuShow);

        rig.StepUntil(() => debriefing.IsTransferMenuShow, 40);
        Assert.Equal(scene, rig.ActiveScene);
        Assert.False(Button(scene, "Win").ActiveSelf);
    }

    private static Camera Camera(string scene) =>
        SceneManager.GetSceneByName(scene)!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;

    private static SceneObject Button(string scene, string name) =>
        SceneManager.GetSceneByName(scene)!.GetRootObjects().First(o => o.Name == "Buttons").Transform.Find(name)!.SceneObject;
}
