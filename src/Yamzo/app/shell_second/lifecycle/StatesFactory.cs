/*
 * Fills the state table inherited from the base class with five states taken from the injection
 * container, each keyed by its concrete type.
 */
using Engine.Injection;
using StatesFactoryBase = Zoriri.Infrastructure.StateMachine.StatesFactoryBase;

namespace LegacyScripts.StateMachine.Factories
{
    using LegacyScripts.StateMachine.States;

    public sealed class StatesFactory : StatesFactoryBase
    {
        /// <summary>
        /// All five states are resolved during construction, not on first use, so their bindings
        /// and dependencies must be in place before this factory is created.
        /// </summary>
        public StatesFactory(DiContainer container)
        {
            states[typeof(BootstrapState)] = container.Resolve<BootstrapState>();
            states[typeof(StartSceneState)] = container.Resolve<StartSceneState>();
            states[typeof(MapSceneState)] = container.Resolve<MapSceneState>();
            states[typeof(GameSceneState)] = container.Resolve<GameSceneState>();
            states[typeof(SceneLoaderState)] = container.Resolve<SceneLoaderState>();
        }
    }
}
