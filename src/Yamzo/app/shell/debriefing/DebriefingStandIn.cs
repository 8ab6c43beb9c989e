// Stand-in for the end-of-game debriefing until it is built: it always shows the scene's own end
// buttons (the global event "Roror/MoveUIbuttons"), never the transfer menu, and reports that the
// debriefing was left once a game is launched from the icons or the active scene changes.
using System;
using Engine;
using Engine.StateMachines;
using Zoriri.Infrastructure.MiniGameLaucnh;

namespace Zoriri.Debriefing.StandIns
{
    public sealed class DebriefingServiceStandIn
    {
        public const string MoveUIButtonsEvent = "Roror/MoveUIbuttons";

        private readonly IGameIconsEvents iconsEvents;
        private bool listening;

        public DebriefingServiceStandIn(IGameIconsEvents iconsEvents) => this.iconsEvents = iconsEvents;

        public event Action? OnWentOut;

        public bool IsTransferMenuShow => false;

        /// <summary>How often the debriefing was shown in this run.</summary>
        public int Shown { get; private set; }

        public void DebriefingShow()
        {
            Shown++;
            Fsm.Broadcast(MoveUIButtonsEvent);
            if (listening) return;
            listening = true;
            iconsEvents.OnGameLaunch += OnGameLaunch;
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        }

        private void OnGameLaunch(string sceneName, GameLoadSource source) => WentOut();

        private void OnActiveSceneChanged(Scene previous, Scene next) => WentOut();

        private void WentOut()
        {
            listening = false;
            iconsEvents.OnGameLaunch -= OnGameLaunch;
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
            OnWentOut?.Invoke();
        }
    }
}
