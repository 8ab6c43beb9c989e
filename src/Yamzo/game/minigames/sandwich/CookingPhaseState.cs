// The sandwich game's cooking: the letter is traced while ingredients are chosen.
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Between Enter and Exit the state waits for LetterDrawn. That event sends the tray back to
    /// its start, and the end of the move enters DecorationPhaseState.
    /// </summary>
    public sealed class CookingPhaseState : IState
    {
        private readonly SceneObject hand;
        private readonly IGameStateMachine stateMachine;
        private readonly SandwichEventService events;
        private readonly Transform tray;
        private readonly ArrowController arrow;
        private readonly SandwichAudioService audio;
        private readonly InfoContainer info;
        private readonly DataSandwich data;
        private readonly PathController pathController;
        private readonly SandwichVoice voice;

        public CookingPhaseState(
            [Inject(Id = SandwichIds.HandChoiceIngredient)] SceneObject hand, [Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine,
            SandwichEventService events, [Inject(Id = SandwichIds.Tray)] Transform tray, ArrowController arrow, SandwichAudioService audio,
            InfoContainer info, DataSandwich data, PathController pathController, SandwichVoice voice)
        {
            this.voice = voice;
            this.hand = hand;
            this.stateMachine = stateMachine;
            this.events = events;
            this.tray = tray;
            this.arrow = arrow;
            this.audio = audio;
            this.info = info;
            this.data = data;
            this.pathController = pathController;
        }

        public void Enter()
        {
            // Exit must take this handler off again; left on, a letter drawn later would move the
            // tray and enter the decoration from outside this phase.
            events.LetterDrawn += ResetPositionTray;
            SandwichMoves.SetActive(hand, true);
            voice.Tell(SandwichStep.Trace);
        }

        /// <summary>
        /// Besides its own handler it ends the subscriptions of the path and the arrow, which this
        /// state did not start itself, so that tracing stops with the phase.
        /// </summary>
        public void Exit()
        {
            events.LetterDrawn -= ResetPositionTray;
            pathController.Unsubscribe();
            arrow.Unsubscribe();
        }

        private void ResetPositionTray()
        {
            // The next phase waits for OnComplete, so decoration cannot begin with the tray still
            // on its way. MoveTo only starts the move, so the slide sound below plays along with
            // it.
            tray.MoveTo(info.TrayStartPosition, data.durationMove).SetEase(Ease.InBack).OnComplete(() => stateMachine.Enter<DecorationPhaseState>());
            audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }
    }
}
