// The sandwich game's decoration: bowls, sauces, bowls, then the sandwich is closed.
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// The phase advances by events: EndDecoration calls NextIteration, which reads
    /// info.NumberIterationDecoration and brings out what that number asks for. The count is only
    /// read here, never raised. At 3 a chain of moves begins, each started by the end of the last:
    /// plate, salad, top bread, then FeedingPhaseState.
    /// </summary>
    public sealed class DecorationPhaseState : IState
    {
        private readonly SceneObject[] bowls;
        private readonly DataSandwich data;
        private readonly IGameStateMachine stateMachine;
        private readonly SandwichEventService events;
        private readonly SandwichAudioService audio;
        private readonly InfoContainer info;
        private readonly IScreenService screen;
        private readonly IRoutineRunner runner;
        private readonly Transform salad;
        private readonly Transform plate;
        private readonly Transform[] sauces;
        private readonly SceneObject hand;
        private readonly SandwichVoice voice;
        /// <summary>
        /// Set when the closing starts and not set back, so this instance closes one sandwich.
        /// </summary>
        private bool closing;

        public DecorationPhaseState(
            [Inject(Id = SandwichIds.Bowls)] SceneObject[] bowls, DataSandwich data, [Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine,
            SandwichEventService events, SandwichAudioService audio, InfoContainer info, IScreenService screen, IRoutineRunner runner,
            [Inject(Id = SandwichIds.Salad)] Transform salad, [Inject(Id = SandwichIds.Plate)] Transform plate,
            [Inject(Id = SandwichIds.Sauces)] Transform[] sauces, [Inject(Id = SandwichIds.HandDecor)] SceneObject hand, SandwichVoice voice)
        {
            this.voice = voice;
            this.bowls = bowls;
            this.data = data;
            this.stateMachine = stateMachine;
            this.events = events;
            this.audio = audio;
            this.info = info;
            this.screen = screen;
            this.runner = runner;
            this.salad = salad;
            this.plate = plate;
            this.sauces = sauces;
            this.hand = hand;
        }

        /// <summary>Whether the closing of the sandwich has begun (it runs once, however many bowls come back).</summary>
        public bool Closing => closing;

        public void Enter()
        {
            // Removing first keeps a single subscription even if Enter runs twice without Exit;
            // removing a handler that is not there does nothing.
            events.EndDecoration -= NextIteration;
            events.EndDecoration += NextIteration;
            SandwichMoves.SetActive(hand, true);
            // The first step has no event before it, so it is called directly: with the count at 0
            // the bowls come out at once.
            NextIteration();
        }

        public void Exit() => events.EndDecoration -= NextIteration;

        private void NextIteration()
        {
            // The count runs 0 bowls, 1 sauces, 2 bowls again, 3 closing; other numbers do
            // nothing. Several calls may arrive with the same count, so each case has to bear
            // repeating: showing what is already shown changes nothing, and TellOnce and closing
            // guard the rest.
            switch (info.NumberIterationDecoration)
            {
                case 0:
                case 2:
                    foreach (var bowl in bowls) SandwichMoves.SetActive(bowl, true);
                    TellOnce(SandwichStep.Toppings);
                    break;
                case 1:
                    foreach (var sauce in sauces)
                        if (sauce.IsAlive()) sauce.SceneObject.SetActive(true);
                    TellOnce(SandwichStep.Sauce);
                    break;
                case 3:
                    // Every returning bowl reports its end; the sandwich is closed once.
                    if (closing) return;
                    closing = true;
                    MovePlate();
                    break;
            }
        }

        // Each returning bowl reports its end: the step they bring back is said once.
        private void TellOnce(SandwichStep step)
        {
            // Relies on voice.Step being the step told last. Toppings is thus said at count 0 and
            // again at 2, because Sauce was told in between.
            if (voice.Step != step) voice.Tell(step);
        }

        /// <summary>
        /// Only X changes, to the camera's, so the plate, salad and top bread end up in one column
        /// at their own heights.
        /// </summary>
        private void MovePlate()
        {
            var p = plate.Position;
            plate.MoveTo(new Vector3(SandwichMoves.CamX(screen), p.Y, p.Z), data.durationMove).SetEase(Ease.InOutBack).OnComplete(MoveSalad);
            audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }

        private void MoveSalad()
        {
            // The trigger is optional: a salad without an Animator just makes the jump.
            if (salad.GetComponent<Animator>() is { } animator) animator.SetTrigger("IsEnable");
            var p = salad.Position;
            salad.JumpTo(new Vector3(SandwichMoves.CamX(screen), p.Y, p.Z), 1f, 1, data.durationMove).OnComplete(MoveTopBread);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
        }

        private void MoveTopBread()
        {
            // Done only after the salad has landed; true keeps its place in the world, and from
            // here on it follows the bottom bread. Both breads must be set in info by now.
            salad.SetParent(info.BottomBread!.Transform, true);
            var top = info.TopBread!.Transform;
            var p = top.Position;
            top.JumpTo(new Vector3(SandwichMoves.CamX(screen), p.Y, p.Z), 1f, 1, data.durationMove).OnComplete(EnterNextState);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
            // Times the sound to 0.3 seconds before the top bread lands: with durationMove at 1 it
            // plays after 0.7. The runner is needed because this state is a plain class that
            // cannot start routines itself.
            runner.StartRoutine(Routines.WaitThen(data.durationMove - 0.3f, () => audio.PlayAudioClip(SandwichAudioEnum.Pum, false)));
        }

        /// <summary>
        /// The top bread is attached before the phase changes, so that feeding starts with the
        /// salad and both breads moving as one.
        /// </summary>
        private void EnterNextState()
        {
            info.TopBread!.Transform.SetParent(info.BottomBread!.Transform, true);
            stateMachine.Enter<FeedingPhaseState>();
        }
    }
}
