/*
 * Runs the fanfare start and stop actions inside real state machines, with the controller reached
 * through the project container. Each test sets the installer names, writes a machine template as
 * YAML, steps the host and reads the active state names to see how far the run has come.
 * FanfareWorld supplies the camera, the balloons and the listener. The controller it builds for
 * itself is another instance than the one the container gives, so these tests resolve theirs where
 * they need it.
 */
using System;
using System.Linq;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;

namespace Zoriri.Tests;

public sealed class FanfaresInstaller : Installer
{
    public override void InstallBindings()
    {
        // The controller's constructor takes an asset provider, so the container needs this
        // binding to build it.
        Container.Bind<IAssetProvider>().To<AssetProvider>().AsSingle();
        Container.BindInterfacesAndSelfTo<Total_fanfares_controller>().AsSingle();
    }
}

public sealed class FanfareActionsTests : IDisposable
{
    /// <summary>
    /// Two balloons a quarter second apart, each flying one second, so a run lasts about 1.25 s
    /// plus the end check.
    /// </summary>
    private readonly FanfareWorld world = new(FanfareWorld.Set("Balloon", 2));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a machine whose first state holds only the given action. FINISHED leads to Wait once
    /// the action ends, and only Roror/FanfaresDone leads on to Done.
    /// </summary>
    private FsmComponent Machine(string firstAction)
    {
        // With two dollar signs only double braces are interpolated, so the single braces stay
        // YAML mappings.
        world.Content.Write("Resources/Fsm/Win.fsm.yaml", $$"""
            events: [Roror/FanfaresDone]
            states:
              - name: Play
                actions:
                  - { type: {{firstAction}} }
                transitions: { FINISHED: Wait }
              - name: Wait
                transitions: { Roror/FanfaresDone: Done }
              - name: Done
            """);
        var fsm = new SceneObject("Game").AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Win"));
        return fsm;
    }

    [Fact]
    public void TheStartActionFliesTheObjectsInItsOwnObjectAndItsMachineHearsTheEnd()
    {
        // The bindings come from this list; with an empty one the start action finds no
        // controller, as the last test shows.
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller) };
        var fsm = Machine(nameof(Total_fanfares_controller_PM));
        var other = world.Listener();
        world.Host.Step(2);

        Assert.Equal("Wait", fsm.ActiveStateName);
        // After two frames just the first of the two balloons exists, as a child of the machine's
        // object.
        Assert.Equal(1, fsm.Transform.ChildCount);
        world.Host.StepUntil(() => fsm.ActiveStateName == "Done", 300);
        Assert.Equal("Waiting", other.ActiveStateName); // sent to the caller, not broadcast
    }

    [Fact]
    public void TheStopActionEndsTheRunAndTheStartingMachineHearsItOnce()
    {
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller) };
        world.Content.Write("Resources/Fsm/Stop.fsm.yaml", """
            states:
              - name: Stop
                actions:
                  - { type: QK_FindAndDestroyFanfares }
            """);
        var fsm = Machine(nameof(Total_fanfares_controller_PM));
        world.Host.Step(2);
        // The container's controller runs the fanfare here, so its event is the one to count, not
        // that of world.Controller.
        var controller = ProjectContext.Instance.Container.Resolve<Total_fanfares_controller>();
        int finished = 0;
        controller.FanfareFinished += () => finished++;

        var stopper = new SceneObject("Stopper").AddComponent<FsmComponent>();
        stopper.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Stop"));
        world.Host.Step(2);

        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.True(fsm.IsAlive());
        // Two seconds outlast what was left of the run, so a second finish from a leftover timer
        // would be counted.
        world.Host.StepSeconds(2f);
        Assert.True(finished == 1, "finished " + finished);
        Assert.Equal(0, fsm.Transform.ChildCount);
    }

    [Fact]
    public void TheStartActionSendsItsOwnEventToTheMachineItNames()
    {
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller) };
        world.Content.Write("Resources/Fsm/Named.fsm.yaml", """
            events: [Game/Won]
            states:
              - name: Play
                actions:
                  - type: Total_fanfares_controller_PM
                    goFsmFinishEvent: { target: machine, machine: Judge }
                    finishEvent: Game/Won
                    waitEnd: false
            """);
        world.Content.Write("Resources/Fsm/Judge.fsm.yaml", """
            name: Judge
            events: [Game/Won]
            states:
              - name: Waiting
                transitions: { Game/Won: Won }
              - name: Won
            """);
        // Both machines sit on one object, so the event has to pick its target by the name Judge.
        var game = new SceneObject("Game");
        game.AddComponent<FsmComponent>().SetTemplate(Resources.Load<FsmTemplate>("Fsm/Named"));
        var judge = game.AddComponent<FsmComponent>();
        judge.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Judge"));
        world.Host.Step(2);
        Assert.Equal("Won", judge.ActiveStateName); // at once: the caller does not wait
    }

    [Fact]
    public void WithoutAControllerTheStartActionLogsAndFinishesItsState()
    {
        using var log = new LogCapture();
        ProjectContext.InstallerNames = new();
        var fsm = Machine(nameof(Total_fanfares_controller_PM));
        world.Host.Step(2);

        // FINISHED is the one way out of Play, so an action that failed without finishing would
        // hold the machine there.
        Assert.Equal("Wait", fsm.ActiveStateName);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("Don't have script \"Total_fanfares_controller\"", StringComparison.Ordinal));
    }
}
