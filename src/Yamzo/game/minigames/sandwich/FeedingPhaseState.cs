// The sandwich game's feeding: the sandwich is dragged to the character that was asked for.
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Enter shrinks the plate and brings in the foods. The true food's arrival starts the idling
    /// and the spoken hint; a false food's arrival unlocks the dragging. EndFeeding then clears the
    /// scene, and this state enters no further phase itself.
    /// </summary>
    public sealed class FeedingPhaseState : IState
    {
        private readonly InfoContainer info;
        private readonly Transform plate;
        private readonly PositionFoodCalculation positions;
        private readonly SceneObject sandwich;
        private readonly IScreenService screen;
        private readonly SandwichAudioService audio;
        private readonly SandwichEventService events;
        private readonly SceneObject hand;
        private readonly DataSandwich data;
        private readonly SandwichVoice voice;

        public FeedingPhaseState(
            InfoContainer info, [Inject(Id = SandwichIds.Plate)] Transform plate, PositionFoodCalculation positions,
            [Inject(Id = SandwichIds.Sandwich)] SceneObject sandwich, IScreenService screen, SandwichAudioService audio, SandwichEventService events,
            [Inject(Id = SandwichIds.HandFeed)] SceneObject hand, DataSandwich data, SandwichVoice voice)
        {
            this.voice = voice;
            this.info = info;
            this.plate = plate;
            this.positions = positions;
            this.sandwich = sandwich;
            this.screen = screen;
            this.audio = audio;
            this.events = events;
            this.hand = hand;
            this.data = data;
        }

        public void Enter()
        {
            // Two handlers answer the same event, so the plate rises while the false foods drop.
            // The true food waits for the plate to finish.
            events.EndFeeding += MovePlateFinish;
            events.EndFeeding += MoveFalseFoodsFinish;
            ScaleSandwich();
            MoveFoods();
        }

        public void Exit()
        {
            events.EndFeeding -= MovePlateFinish;
            events.EndFeeding -= MoveFalseFoodsFinish;
        }

        /// <summary>
        /// Scales are divided by plateScale, which must not be 0: a value of 2 takes scale 1 to
        /// 0.5. Scale and offset apply to the current values, so a second Enter would shrink and
        /// shift again.
        /// </summary>
        private void ScaleSandwich()
        {
            if (info.Background is { } cloth && cloth) cloth.Transform.ScaleTo(cloth.Transform.LocalScale / data.plateScale, 1f);
            plate.ScaleTo(plate.LocalScale / data.plateScale, 1f);
            plate.MoveTo(plate.Position + data.plateOffsetFeedingPosition, 1f);
        }

        /// <summary>
        /// The foods set off together, each to its own position, and take the same 1.2 seconds.
        /// TrueFood must be set, and FalseFoods needs at least one entry, since only a false food's
        /// arrival calls ActivateMoveSandwich.
        /// </summary>
        private void MoveFoods()
        {
            var trueFood = info.TrueFood!;
            trueFood.Transform.MoveTo(positions.CalculateRandomPosition(), 1.2f).SetEase(Ease.OutBack).OnComplete(StartIdleFoods);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
            foreach (var food in info.FalseFoods)
            {
                food.Transform.MoveTo(positions.CalculateRandomPosition(), 1.2f).SetEase(Ease.OutBack).OnComplete(ActivateMoveSandwich);
                audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
            }
        }

        private void StartIdleFoods()
        {
            SandwichMoves.SetActive(hand, true);
            voice.Tell(SandwichStep.Feed);
            // One pass covers the true food and the false ones; those destroyed or without a
            // FoodStateMachine are passed over.
            foreach (var food in new[] { info.TrueFood }.Concat(info.FalseFoods))
                if (food.IsAlive() && food!.GetComponent<FoodStateMachine>() is { } machine) machine.Enter<IdleFoodState>();
        }

        /// <summary>
        /// Runs once for each false food that arrives; enabling again what is enabled changes
        /// nothing. Collider and mover are looked for on the sandwich and then up its parents.
        /// </summary>
        private void ActivateMoveSandwich()
        {
            if (sandwich.GetComponentInParent<Collider2D>() is { } collider) collider.Enabled = true;
            if (sandwich.GetComponentInParent<SandwichMover>() is { } mover) mover.Enabled = true;
        }

        private void MovePlateFinish()
        {
            var p = plate.Position;
            // Lifts the plate 1000 units from where it is and sets Z to 0; only when it is gone
            // does the true food move.
            plate.MoveTo(new Vector3(p.X, p.Y + 1000f, 0f), 1f).SetEase(Ease.InBack).OnComplete(MoveTrueFoodFinish);
        }

        private void MoveTrueFoodFinish()
        {
            // The plate takes a second to leave, and the food may have been destroyed meanwhile.
            if (!info.TrueFood.IsAlive()) return;
            var t = info.TrueFood!.Transform;
            var p = t.Position;
            // Brings the fed character to the camera's centre line, with its height shifted by
            // trueFoodFinishOffsetY.
            t.MoveTo(new Vector3(SandwichMoves.CamX(screen), p.Y + data.trueFoodFinishOffsetY, p.Z), 1f);
            audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }

        private void MoveFalseFoodsFinish()
        {
            foreach (var food in info.FalseFoods)
            {
                var f = food;
                var p = f.Transform.Position;
                f.Transform.MoveTo(new Vector3(p.X, p.Y - 1000f, 0f), 1f).OnComplete(() =>
                {
                    // Stopping waits for the end of the drop, so a food keeps its earlier state
                    // while it is leaving.
                    if (f.GetComponent<FoodStateMachine>() is { } machine) machine.Enter<StopFoodState>();
                });
                audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
            }
        }
    }
}
