// The machine through which the shell moves between its top-level states: one active state,
// no queue, no history. Entering exits the active state, records the new one and enters it
// (with a payload when given); the new state is already active while its own Enter runs. The
// new state is looked up before the old one is left, so a state the factory does not hold is
// an error that leaves the machine as it was (the old state neither exited nor replaced).
using System;
using System.Collections.Generic;

namespace Zoriri.Infrastructure.StateMachine
{
    public interface IExitableState
    {
        void Exit();
    }

    public interface IState : IExitableState
    {
        void Enter();
    }

    public interface IPayloadedState<TPayload> : IExitableState
    {
        void Enter(TPayload sceneName);
    }

    public interface IStatesFactory
    {
        TState GetState<TState>() where TState : class, IExitableState;
    }

    public interface IGameStateMachine
    {
        void Enter<TState>() where TState : class, IState;

        void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload>;

        TState ChangeState<TState>() where TState : class, IExitableState;
    }

    public sealed class GameStateMachine : IGameStateMachine
    {
        private IStatesFactory? statesFactory;
        private IExitableState? activeState;

        public void Construct(IStatesFactory statesFactory) => this.statesFactory = statesFactory ?? throw new ArgumentNullException(nameof(statesFactory));

        /// <summary>The state entered last; none before the first change.</summary>
        public IExitableState? ActiveState => activeState;

        public void Enter<TState>() where TState : class, IState => ChangeState<TState>().Enter();

        public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload>
            => ChangeState<TState>().Enter(payload);

        public TState ChangeState<TState>() where TState : class, IExitableState
        {
            var factory = statesFactory ?? throw new InvalidOperationException("The game state machine has no states factory: it was not made by the container.");
            var state = factory.GetState<TState>();
            activeState?.Exit();
            activeState = state;
            return state;
        }
    }

    /// <summary>The single instances of a shell's states, by type.</summary>
    public abstract class StatesFactoryBase : IStatesFactory
    {
        protected readonly Dictionary<Type, IExitableState> states = new();

        public TState GetState<TState>() where TState : class, IExitableState
        {
            if (!states.TryGetValue(typeof(TState), out var state))
                throw new KeyNotFoundException($"The states factory holds no {typeof(TState).Name}.");
            return state as TState ?? throw new InvalidCastException($"The state stored for {typeof(TState).Name} is a {state.GetType().Name}.");
        }
    }
}
