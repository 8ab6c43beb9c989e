// The feeding: three places at the table's lower edge for the characters, each character sized so
// its outline's diagonal is the same, the check of where the dragged sandwich is (the right
// character eats it; a wrong one pulls a face, once, until the sandwich has been taken well away),
// and the sandwich shrinking into the mouth.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Tweening;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Prepares the characters for the table and then decides what the dragged sandwich does to
    /// them. PositionFoodCalculation hands out places without repeats and ScaleFoodSetter evens out
    /// sizes before play starts. After that DistanceFoodChecker measures distances every frame;
    /// near the right character it starts both EatFoodState and the tween in FeedingFoodService,
    /// which run side by side. Its isUsed flag is shared by the checks for right and wrong
    /// characters, so one approach brings one reaction.
    /// </summary>
    public sealed class PositionFoodCalculation
    {
        public const float PlaceZ = -50f;

        private readonly List<Vector3> foodPositions;

        public PositionFoodCalculation(IScreenService screen, ScreenSandwichAdaptation adaptation)
        {
            var cam = screen.GameCamera.Transform.Position;
            // A positive OffsetFoodX pushes the side places outwards: camera x 0, width 1000 and
            // offset 100 give -600 and 600.
            leftSideX = cam.X - adaptation.OffsetFoodX - 0.5f * screen.Width;
            rightSideX = cam.X + adaptation.OffsetFoodX + 0.5f * screen.Width;
            midX = cam.X;
            positionFoodsY = cam.Y - screen.Height + adaptation.OffsetFoodY;
            foodPositions = new List<Vector3>
            {
                new(leftSideX, positionFoodsY, PlaceZ),
                new(rightSideX, positionFoodsY, PlaceZ),
                new(midX, positionFoodsY, PlaceZ),
            };
        }

        public readonly float leftSideX;
        public readonly float rightSideX;
        public readonly float midX;
        public readonly float positionFoodsY;

        /// <summary>
        /// The live list, not a copy: it gets shorter with each place drawn.
        /// </summary>
        public IReadOnlyList<Vector3> FreePositions => foodPositions;

        /// <summary>
        /// Drawing removes the place, so no two characters share one. There are three places, and a
        /// fourth call on the same instance throws because the list is empty.
        /// </summary>
        public Vector3 CalculateRandomPosition()
        {
            int i = Engine.Random.Range(0, foodPositions.Count);
            var place = foodPositions[i];
            foodPositions.RemoveAt(i);
            return place;
        }
    }

    public sealed class ScaleFoodSetter
    {
        public const float Diagonal = 850f;

        public void SetScale(SceneObject food)
        {
            float diagonal = CalculateDiagonalFood(food);
            // Zero means no polygon collider or an outline without size; the scale is then left
            // alone instead of being divided by zero.
            if (diagonal <= 0f) return;
            // An outline of 300 by 400 has a diagonal of 500 and is scaled by 850 / 500 = 1.7.
            // Multiplying keeps the proportions the character already had.
            food.Transform.LocalScale *= Diagonal / diagonal;
        }

        public static float CalculateDiagonalFood(SceneObject food)
        {
            // Measures the box around the collider, not the polygon itself, so a rotated character
            // can give a different value.
            if (food.GetComponent<PolygonCollider2D>() is not { } collider) return 0f;
            var size = collider.Bounds.Size;
            return MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        }
    }

    public sealed class FeedingFoodService
    {
        public const int MouthIndex = 4;

        private readonly DataSandwich data;
        private readonly SandwichEventService events;

        public FeedingFoodService(DataSandwich data, SandwichEventService events)
        {
            this.data = data;
            this.events = events;
        }

        public void EatFood(SceneObject sandwich, SceneObject food)
        {
            // The character needs at least one child here. The mouth is the fifth child of that
            // one; with fewer, the sandwich goes to the child's own position.
            var visuals = food.Transform.GetChild(0);
            var mouth = visuals.ChildCount > MouthIndex ? visuals.GetChild(MouthIndex).Position : visuals.Position;
            var s = sandwich.Transform;
            // Shrinking and moving have the same length and run together. The mouth position was
            // read once, so a character that moves meanwhile is not followed.
            Sequence.Create()
                .Append(s.ScaleTo(data.endScaleFood, data.durationEatScale).OnComplete(() => EngineObject.Destroy(sandwich)))
                .Join(s.MoveTo(mouth, data.durationEatScale).OnComplete(events.OnEndFeeding))
                .SetTarget(s);
        }
    }

    /// <summary>On the sandwich the child drags: which character it has been brought to.</summary>
    public sealed class DistanceFoodChecker : Behaviour
    {
        private InfoContainer? info;
        private FeedingFoodService? feeding;
        private DataSandwich? data;
        private SceneObject? sandwich;
        private SceneObject? hand;
        /// <summary>
        /// Set by a reaction and cleared only in CheckFalseFoods; while it is set, neither the
        /// right nor a wrong character responds.
        /// </summary>
        private bool isUsed;

        public void Construct(InfoContainer info, FeedingFoodService feeding, DataSandwich data,
            [Inject(Id = SandwichIds.Sandwich)] SceneObject sandwich, [Inject(Id = SandwichIds.HandFeed)] SceneObject hand)
        {
            this.info = info;
            this.feeding = feeding;
            this.data = data;
            this.sandwich = sandwich;
            this.hand = hand;
        }

        public bool IsUsed => isUsed;

        protected override void Update()
        {
            // Nothing to check until the spawner has named the characters.
            if (info?.TrueFood is null) return;
            // The right character is checked first, so it wins when a wrong one is within reach in
            // the same frame.
            CheckTrueFood();
            CheckFalseFoods();
        }

        /// <summary>
        /// Leaves z out, as the characters and the sandwich may lie at different depths.
        /// </summary>
        private static float Distance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

        private void CheckTrueFood()
        {
            var food = info!.TrueFood!;
            if (!food.IsAlive() || isUsed || Distance(Transform.Position, food.Transform.Position) >= data!.distanceSandwich) return;
            isUsed = true;
            SandwichMoves.SetActive(hand, false);
            // The mover goes before the tween starts, or dragging would pull against the flight to
            // the mouth.
            if (sandwich.IsAlive() && sandwich!.GetComponentInParent<SandwichMover>() is { } mover) Destroy(mover);
            if (food.GetComponent<FoodStateMachine>() is { } machine) machine.Enter<EatFoodState>();
            feeding!.EatFood(SceneObject, food);
        }

        private void CheckFalseFoods()
        {
            float reach = data!.distanceSandwich;
            foreach (var food in info!.FalseFoods)
            {
                if (!food.IsAlive() || food.Transform.ChildCount == 0) continue;
                // Measured to the first child, not to the root as for the right character.
                float d = Distance(Transform.Position, food.Transform.GetChild(0).Position);
                if (d < reach && !isUsed)
                {
                    isUsed = true;
                    if (food.GetComponent<FoodStateMachine>() is { } machine) machine.Enter<WrongFoodState>();
                }
                // With a reach of 300 the flag clears at distances from 500 up to but not
                // including 700. The 200 units between reach and band keep a sandwich wavering at
                // the edge from setting off the face again and again.
                if (d >= reach + 200f && d < reach + 400f) isUsed = false;
            }
        }
    }
}
