/*
 * Checks the order in which a GamePhasesStateMachine leaves and enters phases, and when an
 * FsmInjectSceneContext action receives its services. Make builds a machine over two phases that
 * write to one shared Journal, so a test can compare the whole sequence of calls as a list of
 * strings. The machine needs Construct, which hands it the states factory, before the first Enter.
 * The injection tests work through the static slot FsmInjectSceneContext.Container, which they
 * fill themselves before an action wakes.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Tests;

/// <summary>The phase machine of the code-written games: one active phase, the exit before the new phase, the new phase
/// active while its own enter runs; and the slot from which the games' state actions are injected.</summary>
public sealed class GamePhasesStateMachineTests
{
    public sealed class Journal : List<string> { }

    public abstract class Phase : IState
    {
        private readonly Journal journal;
        protected Phase(Journal journal) => this.journal = journal;
        public Action? OnEnter { get; set; }
        /// <summary>
        /// Writes one line before the callback and one after it, so a phase change started inside
        /// OnEnter appears in the journal between "enter" and "entered". GetType().Name gives the
        /// concrete phase, not Phase.
        /// </summary>
        public virtual void Enter() { journal.Add("enter " + GetType().Name); OnEnter?.Invoke(); journal.Add("entered " + GetType().Name); }
        public void Exit() => journal.Add("exit " + GetType().Name);
    }

    public sealed class First : Phase { public First(Journal j) : base(j) { } }

    public sealed class Second : Phase { public Second(Journal j) : base(j) { } }

    public sealed class NotHeld : Phase { public NotHeld(Journal j) : base(j) { } }

    private sealed class Factory : IStatesFactory
    {
        /// <summary>
        /// Keyed by the concrete type of the held state. GetState for a type that was not passed in
        /// throws KeyNotFoundException from the indexer, which the test of the missing phase relies
        /// on.
        /// </summary>
        private readonly Dictionary<Type, IExitableState> states = new();
        public Factory(params IExitableState[] held) { foreach (var s in held) states.Add(s.GetType(), s); }
        public TState GetState<TState>() where TState : class, IExitableState => (TState)states[typeof(TState)];
    }

    private static (GamePhasesStateMachine machine, First first, Second second, Journal journal) Make()
    {
        var journal = new Journal();
        var first = new First(journal);
        var second = new Second(journal);
        var machine = new GamePhasesStateMachine();
        machine.Construct(new Factory(first, second));
        return (machine, first, second, journal);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the steps to run, the exact journal they
    /// must leave and the phase that must be active at the end.
    /// </summary>
    public static IEnumerable<object[]> Paths() => new[]
    {
        // Entering another phase from inside an enter: the first is exited before its enter has returned.
        new object[] { "from inside Enter", (Action<GamePhasesStateMachine, First, Second>)((m, f, s) => { f.OnEnter = () => m.Enter<Second>(); m.Enter<First>(); }),
            new[] { "enter First", "exit First", "enter Second", "entered Second", "entered First" }, typeof(Second) },
        // Entering the active phase again: exit, then enter on the same instance.
        new object[] { "the active phase again", (Action<GamePhasesStateMachine, First, Second>)((m, f, s) => { m.Enter<First>(); m.Enter<First>(); }),
            new[] { "enter First", "entered First", "exit First", "enter First", "entered First" }, typeof(First) },
        // A change without enter: the old phase exited, the new one active but not entered.
        new object[] { "a change without enter", (Action<GamePhasesStateMachine, First, Second>)((m, f, s) => { m.Enter<First>(); m.ChangeState<Second>(); }),
            new[] { "enter First", "entered First", "exit First" }, typeof(Second) },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void PhasesChangeInOrder(string path, Action<GamePhasesStateMachine, First, Second> run, string[] expected, Type active)
    {
        var (machine, first, second, journal) = Make();
        run(machine, first, second);
        // Compares the full sequence, so an extra, missing or swapped call fails, and the message
        // prints what was really written.
        Assert.True(expected.AsSpan().SequenceEqual(journal.ToArray()), $"{path}: {string.Join(", ", journal)}");
        Assert.IsType(active, machine.CurrentState);
    }

    [Fact]
    public void APhaseTheFactoryDoesNotHoldIsAnErrorAfterTheActivePhaseWasLeft()
    {
        var (machine, _, _, journal) = Make();
        machine.Enter<First>();
        // The exit comes before the factory is asked for the new phase. When that lookup throws,
        // First has already been left, so the machine holds no phase at all rather than falling
        // back to the old one.
        Assert.Throws<KeyNotFoundException>(() => machine.Enter<NotHeld>());
        Assert.Equal("exit First", journal[^1]);
        Assert.Null(machine.CurrentState);
    }

    [Fact]
    public void AMachineWithoutItsFactorySaysSo()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new GamePhasesStateMachine().Enter<First>());
        Assert.Contains("states factory", e.Message);
    }

    private sealed class Needs { public string Value = ""; }

    /// <summary>
    /// A probe for injection: Got stays null unless the container's Needs reached Construct.
    /// </summary>
    private sealed class NeedsAction : FsmInjectSceneContext
    {
        public Needs? Got;
        public void Construct(Needs needs) => Got = needs;
    }

    [Fact]
    public void ActionsAreInjectedFromTheRunningGamesContainerAndNeverFromAGoneOne()
    {
        using var host = new EngineTestHost();
        var first = new DiContainer();
        first.BindInstance(new Needs { Value = "first" });
        FsmInjectSceneContext.Container = first;
        var a = new NeedsAction();
        a.Awake();
        Assert.Equal("first", a.Got!.Value);

        // The first game's scene is gone: its container is disposed, and the slot no longer answers it.
        first.Dispose();
        Assert.Null(FsmInjectSceneContext.Container);
        var orphan = new NeedsAction();
        orphan.Awake();
        Assert.Null(orphan.Got);

        // The next game publishes its own: its actions get its services, once.
        var second = new DiContainer();
        second.BindInstance(new Needs { Value = "second" });
        FsmInjectSceneContext.Container = second;
        var b = new NeedsAction();
        b.Awake();
        Assert.Equal("second", b.Got!.Value);
        var third = new DiContainer();
        third.BindInstance(new Needs { Value = "third" });
        FsmInjectSceneContext.Container = third;
        // This is the second Awake of b, now with another container in the slot. Were the action
        // injected again, Got would read "third".
        b.Awake();
        Assert.Equal("second", b.Got!.Value);
    }

    [Fact]
    public void AnActionThatWakesOutsidePlayIsNotInjected()
    {
        using var host = new EngineTestHost();
        var c = new DiContainer();
        c.BindInstance(new Needs());
        FsmInjectSceneContext.Container = c;
        // IsPlaying is static, so the old value is kept and put back in the finally block even
        // when the assertion fails; otherwise later tests would run outside play.
        bool was = Application.IsPlaying;
        Application.IsPlaying = false;
        try
        {
            // The slot holds a live container with a Needs bound, so a null Got can come only from
            // IsPlaying being false.
            var a = new NeedsAction();
            a.Awake();
            Assert.Null(a.Got);
        }
        finally { Application.IsPlaying = was; }
    }
}
