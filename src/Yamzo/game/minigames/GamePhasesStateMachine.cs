// The phase machine of a code-written game: one active phase at a time, no queue, no history.
// Changing the phase exits the active one first, then takes the new phase from the game's own
// states factory (bound in the game's scene container under "GameStatesFactory") and makes it
// the active one; the Enter forms then enter it. The new phase is already the active one while
// its Enter runs, so a phase may move on from inside its own Enter. A phase the factory does not
// hold is an error raised after the old phase was left.
using System;
using Engine.Injection;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames
{
    public sealed class GamePhasesStateMachine : IGameStateMachine
    {
        /// <summary>The id under which a game binds its states factory.</summary>
        public const string StatesFactoryId = "GameStatesFactory";

        private IStatesFactory? statesFactory;
        private IExitableState? currentState;

        [Inject]
        public void Construct([Inject(Id = StatesFactoryId)] IStatesFactory statesFactory) =>
            this.statesFactory = statesFactory ?? throw new ArgumentNullException(nameof(statesFactory));

        /// <summary>The active phase; none before the first change.</summary>
        public IExitableState? CurrentState => currentState;

        public void Enter<TState>() where TState : class, IState => ChangeState<TState>().Enter();

        public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> =>
            ChangeState<TState>().Enter(payload);

        public TState ChangeState<TState>() where TState : class, IExitableState
        {
            var factory = statesFactory ?? throw new InvalidOperationException("The game's phase machine has no states factory: it was not made by the game's container.");
            currentState?.Exit();
            currentState = null;
            var state = factory.GetState<TState>();
            currentState = state;
            return state;
        }
    }
}
