// The sandwich game's five phases, by type, for its phase machine.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Keeps the five phases under their concrete types, so the machine can ask for one by type
    /// alone.
    /// </summary>
    public sealed class FactoryGamePhaseStates : IStatesFactory
    {
        private readonly Dictionary<Type, IExitableState> states = new();

        /// <summary>
        /// The phases share the type IState, so only the id tells them apart. Each id is the class
        /// name through nameof, and the container's bindings must use the same names.
        /// </summary>
        public FactoryGamePhaseStates(
            [Inject(Id = nameof(InitializeState))] IState initialize,
            [Inject(Id = nameof(StartPhaseState))] IState start,
            [Inject(Id = nameof(FeedingPhaseState))] IState feeding,
            [Inject(Id = nameof(DecorationPhaseState))] IState decoration,
            [Inject(Id = nameof(CookingPhaseState))] IState cooking)
        {
            states.Add(typeof(InitializeState), initialize);
            states.Add(typeof(StartPhaseState), start);
            states.Add(typeof(FeedingPhaseState), feeding);
            states.Add(typeof(DecorationPhaseState), decoration);
            states.Add(typeof(CookingPhaseState), cooking);
        }

        /// <summary>
        /// The lookup wants the exact type: asking for IState itself finds nothing and throws. The
        /// cast fails, with its own message, if a binding supplied another phase under that id.
        /// </summary>
        public TState GetState<TState>() where TState : class, IExitableState
        {
            if (!states.TryGetValue(typeof(TState), out var state)) throw new KeyNotFoundException($"The sandwich game has no phase {typeof(TState).Name}.");
            return state as TState ?? throw new InvalidCastException($"The phase stored for {typeof(TState).Name} is a {state.GetType().Name}.");
        }
    }
}
