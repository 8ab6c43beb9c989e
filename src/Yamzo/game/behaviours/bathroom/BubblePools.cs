// The bathroom game's pools: ObjectPooler makes the pool parents and fills the bubble, wrong-food
// and correct-food pools with copies of their templates taken in turn; BubbleFoodPutter puts a
// free food into a bubble, a correct one while fewer than three are counted (rising in the lower
// half of their flights), else a wrong one.
// A food is free while its parent's name holds neither "BUBBLE" (inside a bubble) nor "Place"
// (in a basket slot). When no food is free the bubble flies empty: CurrentFood is cleared, so
// that no later step moves a food that another bubble or a basket holds.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime.Actions;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Data
{
    public sealed class ObjectPooler : FsmStateAction
    {
        public const string BubblesPoolName = "BubblesPool";
        public const string WrongFoodPoolName = "WrongFoodPool";
        public const string CorrectFoodPoolName = "CorrectFoodPool";

        public Transform? FoodDispenserTransform;
        public FsmInt CountOfBasket = new();
        public FsmInt CountOfBubbles = new();
        public FsmInt CountOfWrongFood = new();
        public FsmInt CountOfCorrectFood = new();
        public SceneObject[] BubbleVariants = Array.Empty<SceneObject>();
        public FsmSceneObject BubblesParent = new();
        public FsmSceneObject WrongFoodParent = new();
        public FsmSceneObject CorrectFodParent = new();
        public FsmArray BubblesPool = new() { ElementKind = VariableKind.SceneObject };
        public FsmArray WrongFoodPool = new() { ElementKind = VariableKind.SceneObject };
        public FsmArray CorrectFoodPool = new() { ElementKind = VariableKind.SceneObject };

        public override void OnEnter()
        {
            // The empty original stays in the scene; its copy, named with "(Clone)", is the parent.
            BubblesParent.Value = PoolParent(BubblesPoolName);
            WrongFoodParent.Value = PoolParent(WrongFoodPoolName);
            CorrectFodParent.Value = PoolParent(CorrectFoodPoolName);
            try
            {
                var foods = FoodTemplates();
                int correct = Math.Clamp(CountOfBasket.Value, 0, foods.Count);
                Fill(BubblesPool, BubbleVariants, CountOfBubbles.Value, BubblesParent.Value, "bubbles");
                Fill(WrongFoodPool, foods.GetRange(correct, foods.Count - correct), CountOfWrongFood.Value, WrongFoodParent.Value, "wrong foods");
                Fill(CorrectFoodPool, foods.GetRange(0, correct), CountOfCorrectFood.Value, CorrectFodParent.Value, "correct foods");
            }
            catch (InvalidOperationException e)
            {
                ActionHelpers.Error(this, e.Message);
            }
            Finish();
        }

        private static SceneObject PoolParent(string name) => EngineObject.Instantiate(new SceneObject(name));

        private List<SceneObject> FoodTemplates()
        {
            var list = new List<SceneObject>();
            if (FoodDispenserTransform.IsAlive())
                foreach (var child in FoodDispenserTransform!.Children) list.Add(child.SceneObject);
            return list;
        }

        private static void Fill(FsmArray pool, IReadOnlyList<SceneObject> templates, int count, SceneObject parent, string what)
        {
            pool.Values = Array.ConvertAll(BathroomShared.CopiesInTurn(templates, count, template =>
            {
                var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                // Foods bear their template's exact name (baskets and sounds go by it); bubbles keep the suffix.
                if (copy.Name.Contains("(Clone)", StringComparison.Ordinal) && !copy.Name.Contains("Bubble", StringComparison.Ordinal))
                    copy.Name = copy.Name[..copy.Name.IndexOf('(')];
                copy.Transform.SetParent(parent.Transform, true);
                return copy;
            }, what), static so => (object?)so);
        }
    }
}

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Bubbles
{
    public sealed class BubbleFoodPutter : FsmStateAction
    {
        /// <summary>At most this many correct foods rise in the lower half of their flights at once.</summary>
        public const int MaxCorrectFoods = 3;

        public FsmSceneObject SpawnedBubble = new();
        public FsmArray CorrectFoodPool = new() { ElementKind = VariableKind.SceneObject };
        public FsmArray WrongFoodPool = new() { ElementKind = VariableKind.SceneObject };
        public FsmVector3 foodLocalPosition = new();
        public FsmVector3 foodLocalScale = new();
        public FsmSceneObject CurrentFood = new();
        public FsmInt CorrectFoodCounter = new();

        public override void OnEnter()
        {
            CurrentFood.Value = null;
            var bubble = SpawnedBubble.Value;
            if (!bubble.IsAlive() || bubble!.Transform.ChildCount == 0)
            {
                ActionHelpers.Warning(this, "the bubble is missing or has no child to hold a food; it gets none.");
                Finish();
                return;
            }
            SceneObject? food;
            if (CorrectFoodCounter.Value < MaxCorrectFoods && FirstFree(CorrectFoodPool) is { } correct)
            {
                food = correct;
                CorrectFoodCounter.Value++;
            }
            else food = FirstFree(WrongFoodPool);
            if (food is null)
            {
                ActionHelpers.Warning(this, "no free food for the bubble: every food of the pools it may take is in a bubble or a basket (the wrong-food pool needs more copies); the bubble flies empty.");
                Finish();
                return;
            }
            food.SetActive(true);
            food.Transform.SetParent(bubble.Transform.GetChild(0), true);
            food.Transform.LocalPosition = foodLocalPosition.Value;
            food.Transform.LocalScale = foodLocalScale.Value;
            CurrentFood.Value = food;
            Finish();
        }

        /// <summary>The first food of the pool that lies neither in a bubble nor in a basket slot.</summary>
        internal static SceneObject? FirstFree(FsmArray pool)
        {
            foreach (var value in pool.Values)
            {
                if (value is not SceneObject food || !food.IsAlive()) continue;
                var parent = food.Transform.Parent;
                var name = parent is null ? "" : parent.SceneObject.Name;
                if (!name.Contains("BUBBLE", StringComparison.Ordinal) && !name.Contains("Place", StringComparison.Ordinal)) return food;
            }
            return null;
        }
    }
}
