// The state actions through which scene state machines change the game state.
using Engine.StateMachines;
using Zoriri.Runtime;

namespace Zoriri.Infrastructure.StateMachine
{
    /// <summary>
    /// Enter on the loader state only schedules the load and returns, so Finish runs before the map
    /// begins to load. Until Construct has supplied a machine, the change is skipped and the action
    /// still finishes.
    /// </summary>
    public sealed class ChangeStateToMapState : FsmInjectAction
    {
        private IGameStateMachine? stateMachine;

        public void Construct(IGameStateMachine stateMachine) => this.stateMachine = stateMachine;

        public override void OnEnter()
        {
            stateMachine?.Enter<SceneLoaderState, string>(SceneLoaderState.MapSceneName);
            Finish();
        }
    }

    public sealed class ChangeStateToMiniGameState : FsmInjectAction
    {
        public FsmString LevelName = new();
        private IGameStateMachine? stateMachine;

        public void Construct(IGameStateMachine stateMachine) => this.stateMachine = stateMachine;

        public override void OnEnter()
        {
            var level = LevelName.Value;
            // An empty or blank name starts no load, yet the action finishes all the same. A name
            // other than "ICONS" is loaded as a mini-game.
            if (!string.IsNullOrWhiteSpace(level)) stateMachine?.Enter<SceneLoaderState, string>(level);
            Finish();
        }
    }
}
