using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Infrastructure.StateMachine.Tests;

/// <summary>A game state machine that writes down what it is asked to enter.</summary>
public sealed class RecordingGameStateMachine : IGameStateMachine
{
    public static readonly List<string> Entered = new();

    public void Enter<TState>() where TState : class, IState => Entered.Add(typeof(TState).Name);

    public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> =>
        Entered.Add(typeof(TState).Name + " " + payload);

    public TState ChangeState<TState>() where TState : class, IExitableState => throw new NotSupportedException();
}

public sealed class RecordingGameStateMachineInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<IGameStateMachine>().To<RecordingGameStateMachine>().AsSingle();
}

/// <summary>The two actions through which the scenes' machines change the game state.</summary>
public sealed class ChangeStateActionsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public ChangeStateActionsTests()
    {
        RecordingGameStateMachine.Entered.Clear();
        ProjectContext.InstallerNames = new() { nameof(RecordingGameStateMachineInstaller) };
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>A machine that runs the action once and goes to "Done" when it finishes.</summary>
    private FsmComponent Run(string action)
    {
        content.Write("Resources/Fsm/Change.fsm.yaml", $$"""
            states:
              - name: Change
                actions:
                  - {{action}}
                transitions: { FINISHED: Done }
              - name: Done
            """);
        var fsm = new SceneObject("Button").AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Change"));
        host.Step();
        return fsm;
    }

    [Fact]
    public void TheMapActionLoadsTheMapAndFinishes()
    {
        Assert.Equal("Done", Run("{ type: ChangeStateToMapState }").ActiveStateName);
        Assert.Equal(new[] { "SceneLoaderState ICONS" }, RecordingGameStateMachine.Entered);
    }

    [Theory]
    [InlineData("PIZZA", "SceneLoaderState PIZZA")]
    [InlineData("icons", "SceneLoaderState icons")]
    [InlineData(" CAKE ", "SceneLoaderState  CAKE ")]   // handed on as it stands
    [InlineData("", null)]
    [InlineData("   ", null)]
    public void TheGameActionLoadsTheNamedLevelAndABlankNameChangesNothing(string level, string? entered)
    {
        var fsm = Run($"{{ type: ChangeStateToMiniGameState, LevelName: \"{level}\" }}");
        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Equal(entered is null ? Array.Empty<string>() : new[] { entered }, RecordingGameStateMachine.Entered);
    }

    [Fact]
    public void TheGameActionReadsItsLevelFromAVariableWhenItEnters()
    {
        content.Write("Resources/Fsm/Level.fsm.yaml", """
            variables: { level: { string: "" } }
            events: [Go]
            states:
              - name: Idle
                transitions: { Go: Change }
              - name: Change
                actions:
                  - { type: ChangeStateToMiniGameState, LevelName: { var: level } }
                transitions: { FINISHED: Idle }
            """);
        var fsm = new SceneObject("Icon").AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Level"));
        host.Step();
        fsm.Fsm!.Variables.GetFsmString("level")!.Value = "HELICOPTERS";
        fsm.SendEvent("Go");
        host.Step();
        Assert.Equal(new[] { "SceneLoaderState HELICOPTERS" }, RecordingGameStateMachine.Entered);
    }
}
