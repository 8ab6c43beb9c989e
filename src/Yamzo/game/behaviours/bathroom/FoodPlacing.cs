// Where a popped bubble's food goes in the bathroom game: GetTargetBasket finds the basket with
// the food's letter, FoodPlacer picks that basket's next free slot (a direct child without
// children) for a food of its letter and counts the food off the correct-food count,
// SetFoodParent moves the food into the slot or, without one, to the holder of wrong foods,
// IsLastFood reports a basket whose last slot was used, FoodToPoolReseter gives the wrong foods
// back to their pool, and FoodEmotionEventSender answers with the happy or the sad event.
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime.Actions;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Food
{
    public sealed class GetTargetBasket : FsmStateAction
    {
        public FsmSceneObject TargetBasket = new();
        public FsmArray Baskets = new() { ElementKind = VariableKind.SceneObject };

        public override void OnEnter()
        {
            if (BathroomShared.LetterOf(Owner) is { } letter)
            {
                if (BathroomShared.BasketWithLetter(Baskets, letter.TranslitLetter) is { } basket) TargetBasket.Value = basket;
            }
            else ActionHelpers.Error(this, $"'{Owner.Name}' carries no food with a letter.");
            Finish();
        }
    }

    public sealed class FoodPlacer : FsmStateAction
    {
        public FsmSceneObject PlaceForFood = new();
        public FsmSceneObject TargetBasket = new();
        public FsmSceneObject foodToPlace = new();
        public FsmInt CorrectFoodCounter = new();

        public override void OnEnter()
        {
            PlaceForFood.Value = null;
            var basket = TargetBasket.Value;
            if (basket.IsAlive() && LetterText(foodToPlace.Value) == LetterText(basket))
            {
                if (CorrectFoodCounter.Value >= 1) CorrectFoodCounter.Value--;
                foreach (var slot in basket!.Transform.Children)
                    if (slot.ChildCount == 0)
                    {
                        PlaceForFood.Value = slot.SceneObject;
                        break;
                    }
            }
            Finish();
        }

        // A missing letter counts as an empty one.
        private static string LetterText(SceneObject? so) => BathroomShared.LetterOf(so)?.TranslitLetter ?? "";
    }

    public sealed class IsLastFood : FsmStateAction
    {
        public FsmSceneObject basket = new();
        public FsmSceneObject PlaceForFood = new();
        public FsmEventTarget EventTarget = new();
        public FsmEvent? BasketFilledEvent;

        public override void OnEnter()
        {
            // Without a basket the state waits here until something else leaves it.
            var b = basket.Value;
            if (!b.IsAlive()) return;
            var slot = PlaceForFood.Value;
            int count = b!.Transform.ChildCount;
            if (slot.IsAlive() && count > 0 && b.Transform.GetChild(count - 1) == slot!.Transform) SendEvent(EventTarget, BasketFilledEvent);
            Finish();
        }
    }

    public sealed class SetFoodParent : FsmStateAction
    {
        public FsmSceneObject Food = new();
        public FsmSceneObject Parent = new();
        public FsmSceneObject PlaceForWrongFood = new();

        public override void OnEnter()
        {
            if (!Parent.Value.IsAlive()) Parent.Value = PlaceForWrongFood.Value;
            var food = Food.Value;
            if (food.IsAlive()) food!.Transform.SetParent(Parent.Value.IsAlive() ? Parent.Value!.Transform : null, true);
            Finish();
        }
    }

    public sealed class FoodToPoolReseter : FsmStateAction
    {
        public FsmSceneObject WrongFoodPool = new();

        public override void OnEnter()
        {
            // Listed first: moving a child changes the list. The action stays until its state is left.
            var pool = WrongFoodPool.Value;
            if (!pool.IsAlive()) return;
            var children = new Transform[Owner.Transform.ChildCount];
            for (int i = 0; i < children.Length; i++) children[i] = Owner.Transform.GetChild(i);
            foreach (var child in children) child.SetParent(pool!.Transform, true);
        }
    }

    public sealed class FoodEmotionEventSender : FsmStateAction
    {
        public FsmSceneObject PlaceForFood = new();
        public FsmEventTarget EventTarget = new();
        public FsmEvent? PositiveEmotion;
        public FsmEvent? NegativeEmotion;

        public override void OnEnter()
        {
            SendEvent(EventTarget, PlaceForFood.Value.IsAlive() ? PositiveEmotion : NegativeEmotion);
            Finish();
        }
    }
}
