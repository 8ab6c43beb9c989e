/*
 * Drives a GameStateMachine through small recording states and compares their shared log of Enter
 * and Exit calls with the expected order. The constructor hands the states to the machine through
 * a factory that looks them up by concrete type. The machine exists before the states because
 * StateB needs it to look at the active state and to enter another state from inside its own
 * Enter. xUnit makes a new instance of the class for each test, so log, machine and states start
 * fresh.
 */
using System;
using System.Collections.Generic;
using Engine.Injection;
using Xunit;

namespace Zoriri.Infrastructure.StateMachine.Tests;

public sealed class GameStateMachineTests
{
    private readonly List<string> log = new();
    private readonly GameStateMachine machine = new();
    private readonly StateA a;
    private readonly StateB b;
    private readonly LoaderState loader;

    public GameStateMachineTests()
    {
        a = new StateA(log);
        b = new StateB(log, machine);
        loader = new LoaderState(log);
        machine.Construct(new Factory(a, b, loader));
    }

    private sealed class Factory : StatesFactoryBase
    {
        public Factory(params IExitableState[] all)
        {
            // The key is the runtime type, so of two states of one type only the last would
            // remain, and a type not passed in has no entry at all.
            foreach (var s in all) states[s.GetType()] = s;
        }
    }

    private abstract class Recorded : IExitableState
    {
        protected readonly List<string> Log;
        protected Recorded(List<string> log) => Log = log;
        /// <summary>
        /// GetType gives the concrete class, so this one method logs StateA.Exit, StateB.Exit or
        /// LoaderState.Exit.
        /// </summary>
        public void Exit() => Log.Add(GetType().Name + ".Exit");
    }

    private sealed class StateA : Recorded, IState
    {
        public StateA(List<string> log) : base(log) { }
        public void Enter() => Log.Add("StateA.Enter");
    }

    private sealed class StateB : Recorded, IState
    {
        private readonly GameStateMachine machine;
        public StateB(List<string> log, GameStateMachine machine) : base(log) => this.machine = machine;
        public bool EnterA;
        public IExitableState? ActiveDuringEnter;

        public void Enter()
        {
            // Read before the log entry and before any nested Enter, so it holds what the machine
            // reports as active at the moment this state begins to enter.
            ActiveDuringEnter = machine.ActiveState;
            Log.Add("StateB.Enter");
            if (EnterA) machine.Enter<StateA>();
        }
    }

    private sealed class LoaderState : Recorded, IPayloadedState<string>
    {
        public LoaderState(List<string> log) : base(log) { }
        public void Enter(string sceneName) => Log.Add("LoaderState.Enter " + sceneName);
    }

    /// <summary>
    /// Not passed to the factory in the constructor, so asking the machine for it has to fail.
    /// </summary>
    private sealed class Unlisted : IState
    {
        public void Enter() { }
        public void Exit() { }
    }

    [Fact]
    public void EnteringExitsTheActiveStateAndTheNewOneIsActiveWhileItEnters()
    {
        machine.Enter<StateA>();
        machine.Enter<StateB>();
        Assert.Equal(new[] { "StateA.Enter", "StateA.Exit", "StateB.Enter" }, log);
        Assert.Same(b, b.ActiveDuringEnter);
        Assert.Same(b, machine.ActiveState);
    }

    [Fact]
    public void ThePayloadedStateIsLeftAndEnteredAgainWithItsPayload()
    {
        machine.Enter<LoaderState, string>("ICONS");
        // Entering the state that is already active is not skipped: it is left and entered again,
        // which is how the second payload arrives.
        machine.Enter<LoaderState, string>("PIZZA");
        Assert.Equal(new[] { "LoaderState.Enter ICONS", "LoaderState.Exit", "LoaderState.Enter PIZZA" }, log);
    }

    [Fact]
    public void ChangeStateLeavesTheOldStateWithoutEnteringTheNewOne()
    {
        machine.Enter<StateA>();
        // ChangeState makes the new state active and returns it, but StateB.Enter is absent from
        // the log: calling Enter is left to the caller.
        Assert.Same(b, machine.ChangeState<StateB>());
        Assert.Equal(new[] { "StateA.Enter", "StateA.Exit" }, log);
        Assert.Same(b, machine.ActiveState);
    }

    [Fact]
    public void AStateThatEntersAnotherWhileEnteringLeavesTheInnerOneActive()
    {
        b.EnterA = true;
        machine.Enter<StateB>();
        // StateB logs its own Enter and then enters StateA from inside it, so StateB.Exit comes
        // while the outer Enter call is still running. The outer call must not set the active
        // state once it resumes, or b would replace a.
        Assert.Equal(new[] { "StateB.Enter", "StateB.Exit", "StateA.Enter" }, log);
        Assert.Same(a, machine.ActiveState);
    }

    [Fact]
    public void AStateTheFactoryLacksIsAnErrorThatLeavesTheActiveStateAlone()
    {
        machine.Enter<StateA>();
        var e = Assert.Throws<KeyNotFoundException>(() => machine.Enter<Unlisted>());
        Assert.Contains(nameof(Unlisted), e.Message);
        // No StateA.Exit in the log: the lookup fails before the active state is left.
        Assert.Equal(new[] { "StateA.Enter" }, log);
        Assert.Same(a, machine.ActiveState);
    }

    [Fact]
    public void TheLazyLookupAsksTheContainerOnEveryRead()
    {
        var container = new DiContainer();
        container.Bind<List<string>>().FromMethod(() => new List<string>()).AsTransient();
        var lazy = new LazyResolve<List<string>>().With(container);
        // The binding is transient, so two reads that both ask the container give two lists; a
        // remembered value would give the same list twice.
        Assert.NotSame(lazy.Value, lazy.Value);
        // Without a call to With there is no container to ask, and the read throws instead of
        // returning null.
        Assert.Throws<InvalidOperationException>(() => new LazyResolve<List<string>>().Value);
    }
}
