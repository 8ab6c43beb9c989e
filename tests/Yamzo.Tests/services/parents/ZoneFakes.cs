using System;
using System.Collections.Generic;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>A form queue that only writes down what is queued.</summary>
internal sealed class QueuedForms : IOrderableFormsController
{
    public List<(FormType type, bool meetingMode)> Queue { get; } = new();
    public Dictionary<FormType, IOrderableForm> ChildForms { get; } = new();
    /// <summary>
    /// Subscribers are accepted and dropped; the event is never raised, so code that waits for it
    /// does not continue.
    /// </summary>
    public event Action? OnOrderFinished { add { } remove { } }
    public void Initialize() { }
    public void Destroy() { }
    public bool FormWasShownOnActiveScene(FormType type) => false;
    public void ShowForm(FormType type, bool meetingMode) => Queue.Add((type, meetingMode));
    /// <summary>
    /// The form to follow, like the index below, is discarded: Queue holds the order of the calls,
    /// not the order of display.
    /// </summary>
    public void ShowFormAfter(FormType type, FormType afterType, bool meetingMode) => ShowForm(type, meetingMode);
    public void InsertForm(FormType type, int index, bool meetingMode) => ShowForm(type, meetingMode);
}

/// <summary>A state machine that goes nowhere: the scene stays as it is.</summary>
internal sealed class StayingStates : IGameStateMachine
{
    public void Enter<TState>() where TState : class, IState { }
    public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> { }
    /// <summary>
    /// There is no state to hand back, so a call fails loudly instead of returning null.
    /// </summary>
    public TState ChangeState<TState>() where TState : class, IExitableState => throw new NotSupportedException();
}
