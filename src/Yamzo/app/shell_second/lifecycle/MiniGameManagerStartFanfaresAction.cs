using Zoriri;

namespace LegacyScripts.StateMachine.Actions
{
    /// <summary>A game scene's machine starts the end-of-game fanfares and goes on at once.</summary>
    public sealed class MiniGameManagerStartFanfaresAction : Zoriri.Runtime.FsmInjectAction
    {
        private ITotal_fanfares_controller? fanfares;

        public void Construct(ITotal_fanfares_controller fanfares) => this.fanfares = fanfares;

        public override void OnEnter()
        {
            fanfares?.PlayFanfare();
            Finish();
        }
    }
}
