// Starts the sandwich game as soon as its container is up.
using Engine;
using Engine.Injection;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>Made as the game's container starts: the game begins without any scene event.</summary>
    public sealed class Bootstrap
    {
        public Bootstrap([Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine) => stateMachine.Enter<InitializeState>();
    }
}
