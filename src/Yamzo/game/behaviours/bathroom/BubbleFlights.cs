// How the bathroom game's bubbles fly and end. BubbleFly (on the bubble's own machine) rises to
// YDestination while swaying sideways and slowly turning its food; halfway up, a correct food (one
// whose letter a basket shows) still in the bubble leaves the correct-food count (never below 0),
// so that at most three correct foods rise in the lower half of their flights at once; a food popped
// into a basket before then is counted off by the food placer. When the flight time is over, a
// food still in the bubble goes back to its pool and the bubble goes back to its pool, reset and
// switched off. DecorativeBubbleFly rises and sways, then destroys its
// bubble. BubblesBlower pops every bubble under its owner and switches them off a second later.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Bubbles
{
    /// <summary>The sideways sway both flights share.</summary>
    internal static class BubbleSway
    {
        /// <summary>The bubble's rise to <paramref name="yDestination"/> with a sway of a random side and drift, snapped to whole units.</summary>
        public static Sequence Build(Transform bubble, float yDestination, float duration, int sway, int swayRepeats, out float side)
        {
            side = Engine.Random.Range(0, 2) == 1 ? 1f : -1f;
            int drift = Engine.Random.Range(75, 150);
            float x0 = bubble.Position.X;
            var sequence = Sequence.Create();
            sequence.Append(bubble.MoveYTo(yDestination, duration));
            sequence.Join(bubble.MoveXTo(x0 + side * drift, sway, snapping: true).SetLoops(swayRepeats, LoopType.Yoyo));
            return sequence;
        }
    }

    public sealed class BubbleFly : FsmStateAction
    {
        public FsmArray Baskets = new() { ElementKind = VariableKind.SceneObject };
        public FsmFloat YDestination = new();
        public FsmFloat Duration = new();
        public FsmSceneObject Food = new();
        public FsmSceneObject BubblesParent = new();
        public FsmSceneObject WrongFoodParent = new();
        public FsmSceneObject CorrectFoodParent = new();
        public FsmInt CorrectFoodCounter = new();

        /// <summary>The flight's tweens, killed when the state is left or the flight ends.</summary>
        public Sequence? Sequence { get; private set; }

        public override void OnEnter() => StartRoutine(Fly());

        public override void OnExit() => Sequence?.Kill();

        private IEnumerator Fly()
        {
            var bubble = Owner;
            var food = Food.Value.IsAlive() ? Food.Value : null;
            int sway = Engine.Random.Range(3, 5);
            var sequence = BubbleSway.Build(bubble.Transform, YDestination.Value, Duration.Value, sway, 5, out float side);
            int spin = Engine.Random.Range(4000, 7000);
            if (food is not null)
            {
                food.Transform.LocalRotation = Quaternion.Identity;
                // Half a turn about the view axis over more than an hour: the food barely turns.
                sequence.Join(food.Transform.RotateLocalTo(Quaternion.Normalize(new Quaternion(0f, 0f, side * 360f, 0f)), spin));
            }
            Sequence = sequence;
            yield return new WaitForSeconds(Duration.Value * 0.5f);
            // Halfway up a correct food still in its bubble stops counting: the next bubbles may carry correct foods
            // again while this one rises on, so that a child who lets them pass still sees most bubbles of the baskets.
            if (bubble.GetComponentInChildren<Zoriri.FoodLangManager>() is { } rising && CorrectFoodCounter.Value > 0
                && BathroomShared.BasketWithLetter(Baskets, rising.TranslitLetter) is not null)
                CorrectFoodCounter.Value--;
            yield return new WaitForSeconds(Duration.Value * 0.5f);
            GiveBack(bubble);
            sequence.Kill();
            bubble.SetActive(false);
            Finish();
        }

        private void GiveBack(SceneObject bubble)
        {
            if (bubble.GetComponentInChildren<Zoriri.FoodLangManager>() is { } letter)
            {
                bool correct = BathroomShared.BasketWithLetter(Baskets, letter.TranslitLetter) is not null;
                var pool = correct ? CorrectFoodParent.Value : WrongFoodParent.Value;
                if (pool.IsAlive()) letter.SceneObject.Transform.SetParent(pool!.Transform, true);
            }
            if (BubblesParent.Value.IsAlive()) bubble.Transform.SetParent(BubblesParent.Value!.Transform, true);
            bubble.Transform.LocalPosition = Vector3.Zero;
            bubble.GetComponentInChildren<Animator>()?.Rebind();
        }
    }

    public sealed class DecorativeBubbleFly : FsmStateAction
    {
        public FsmFloat YDestination = new();
        public FsmFloat Duration = new();

        public Sequence? Sequence { get; private set; }

        public override void OnEnter()
        {
            var sequence = BubbleSway.Build(Owner.Transform, YDestination.Value, Duration.Value, Engine.Random.Range(3, 6), 3, out _);
            Sequence = sequence;
            sequence.OnComplete(() =>
            {
                sequence.Kill();
                EngineObject.Destroy(Owner);
                Finish();
            });
        }
    }

    public sealed class BubblesBlower : FsmStateAction
    {
        public const string PopState = "BUBBLE_BUM";

        public override void OnEnter()
        {
            StartRoutine(Blow());
            Finish();
        }

        private IEnumerator Blow()
        {
            foreach (var animator in Owner.GetComponentsInChildren<Animator>())
                if (animator.Enabled) animator.Play(PopState);
            yield return new WaitForSeconds(1f);
            var children = Owner.Transform.Children;
            for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(false);
        }
    }
}
