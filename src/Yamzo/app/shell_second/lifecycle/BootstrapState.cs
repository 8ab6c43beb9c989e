/*
 * Runs the services initializer when this state is entered. Enter is that single call, and Exit is
 * empty, so leaving undoes nothing.
 */
using IState = Zoriri.Infrastructure.StateMachine.IState;

namespace LegacyScripts.StateMachine.States
{
    public sealed class BootstrapState : IState
    {
        private readonly GameServicesInitializer.ServicesInitializer initializer;

        public BootstrapState(GameServicesInitializer.ServicesInitializer initializer) => this.initializer = initializer;

        public void Enter() => initializer.Initialize();

        public void Exit() { }
    }
}
