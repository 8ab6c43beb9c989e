// The bathroom game's baskets: BasketSetter makes the row (templates in turn, centred on the
// parent and filled from the middle outwards), LabelSetter writes each basket's letter and puts
// a small copy of its food on it (which also gives the basket its letter), BasketRotator wiggles
// them, BasketCapOpener opens every cap, and BasketCapCloser packs one full basket, closes it and
// counts it off the global "BRoom/BasketsCount", sending its finish event after the last one.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Zoriri;
using Zoriri.Runtime;
using Zoriri.Runtime.Actions;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Baskets
{
    public sealed class BasketSetter : FsmStateAction
    {
        public FsmArray BasketsArray = new() { ElementKind = VariableKind.SceneObject };
        public FsmInt BasketsCount = new();
        public SceneObject[] Baskets = Array.Empty<SceneObject>();
        public FsmInt CountOfBaskets = new();
        public Transform? Parent;
        public FsmInt PositionModificator = new();
        public FsmFloat XCoordinate = new();
        public FsmFloat BasketWidth = new();

        /// <summary>
        /// Starting values for a centred row: with offset 0 the first basket stays put, then the
        /// sign turns to +1 and the second goes one width to the right. FanOut writes its progress
        /// back into the offset and the sign, so both need these values again before another
        /// centred row.
        /// </summary>
        public override void Reset()
        {
            PositionModificator = -1;
            XCoordinate = 0f;
            BasketWidth = 630f;
        }

        public override void OnEnter()
        {
            int n = CountOfBaskets.Value;
            BasketsCount.Value = n;
            SceneObject[] baskets;
            try
            {
                var parent = Parent.IsAlive() ? Parent : null;
                baskets = BathroomShared.CopiesInTurn(Baskets, n, t => EngineObject.Instantiate(t, parent, false), "baskets");
            }
            catch (InvalidOperationException e)
            {
                // An empty template list or a dead template ends the action here, with
                // BasketsArray untouched.
                ActionHelpers.Error(this, e.Message);
                Finish();
                return;
            }
            // An even row has no middle basket, so the first starts half a width to the left. Four
            // baskets of width 630 around x 0 land at -315, 315, -945 and 945; three land at 0,
            // 630 and -630. Moving the first is enough, since FanOut places each later basket from
            // the one before it.
            if (n > 0 && n % 2 == 0)
            {
                var p = baskets[0].Transform.LocalPosition;
                baskets[0].Transform.LocalPosition = new Vector3(p.X + BasketWidth.Value * -0.5f, p.Y, p.Z);
            }
            BathroomShared.FanOut(baskets, baskets.Length, XCoordinate, PositionModificator, BasketWidth.Value, activate: false);
            // Kept in the order of making, which runs outwards from the middle and not from left
            // to right.
            BasketsArray.Values = Array.ConvertAll(baskets, static b => (object?)b);
            Finish();
        }
    }

    public sealed class LabelSetter : FsmStateAction
    {
        public const string LetterTitleName = "LetterTitle";
        public const string FruitIconName = "FruitIcon";
        public const float IconScale = 0.15f;
        public static readonly Vector3 IconPosition = new(0f, 0f, -10f);

        public FsmEventTarget EventTarget = new();
        public FsmEvent? FinishEvent;
        public Transform? Food;

        /// <summary>
        /// Owner's child i is paired with Food's child i, so both must be in the same order. A
        /// basket lacking a food, title or icon is reported and the loop goes on; the finish event
        /// goes out either way.
        /// </summary>
        public override void OnEnter()
        {
            var baskets = Owner.Transform.Children;
            for (int i = 0; i < baskets.Count; i++)
            {
                var basket = baskets[i].SceneObject;
                var food = Food.IsAlive() && i < Food!.ChildCount ? Food.GetChild(i).SceneObject : null;
                if (food is null || food.GetComponent<FoodLangManager>() is not { } letter)
                {
                    ActionHelpers.Error(this, $"basket {i} ('{basket.Name}') has no food with a letter: the food holder needs a child {i} carrying its letter.");
                    continue;
                }
                // The title shows OriginalLetter, while BathroomShared.BasketWithLetter compares
                // TranslitLetter, so the shown text is not what a basket is found by.
                if (QBExtensions.GetChildByName(basket.Transform, LetterTitleName, true) is { } title) SetText(title, letter.OriginalLetter);
                else ActionHelpers.Error(this, $"basket '{basket.Name}' has no '{LetterTitleName}'.");
                if (QBExtensions.GetChildByName(basket.Transform, FruitIconName, true) is { } icon)
                {
                    var copy = EngineObject.Instantiate(food, icon.Transform, true);
                    copy.Name = food.Name;
                    copy.Transform.LocalPosition = IconPosition;
                    copy.Transform.LocalScale = new Vector3(IconScale);
                    // The search for a basket's letter sees active objects only, so an inactive
                    // copy would leave the basket without one.
                    copy.SetActive(true);
                }
                else ActionHelpers.Error(this, $"basket '{basket.Name}' has no '{FruitIconName}'.");
            }
            if (FinishEvent is not null) SendEvent(EventTarget, FinishEvent);
            Finish();
        }

        /// <summary>
        /// Tries a TextMesh first and a UIText only if there is none.
        /// </summary>
        private void SetText(SceneObject title, string text)
        {
            if (title.GetComponent<TextMesh>() is { } mesh) mesh.Text = text;
            else if (title.GetComponent<Engine.UI.UIText>() is { } ui) ui.Text = text;
            else ActionHelpers.Error(this, $"'{title.Name}' has no text to show the letter on.");
        }
    }

    public sealed class BasketRotator : FsmStateAction
    {
        public FsmSceneObject Baskets = new();
        public FsmVector3 AngleOfRotation = new();
        public FsmFloat Duration = new();
        public FsmInt CountOfRotation = new();

        /// <summary>
        /// Each basket gets its own sequence, so they move side by side. An angle of (0, 0, 10)
        /// turns to 10, then to -10, and the last step returns to zero. The action finishes without
        /// waiting for the tweens.
        /// </summary>
        public override void OnEnter()
        {
            if (Baskets.Value.IsAlive())
                foreach (var basket in Baskets.Value!.Transform.Children)
                {
                    var angle = AngleOfRotation.Value;
                    var wiggle = Sequence.Create();
                    wiggle.Append(basket.RotateTo(angle, Duration.Value));
                    wiggle.Append(basket.RotateTo(-angle, Duration.Value));
                    wiggle.SetLoops(CountOfRotation.Value);
                    wiggle.Append(basket.RotateTo(Vector3.Zero, Duration.Value));
                }
            Finish();
        }
    }

    public sealed class BasketCapOpener : FsmStateAction
    {
        public const string OpenState = "BASKET_CUP_OUT";

        public override void OnEnter()
        {
            foreach (var basket in Owner.Transform.Children)
            {
                if (basket.SceneObject.GetComponentInChildren<Animator>() is { } animator) animator.Play(OpenState);
                else ActionHelpers.Error(this, $"basket '{basket.SceneObject.Name}' has no animator to open its cap.");
            }
            Finish();
        }
    }

    /// <summary>
    /// Owner is the one basket to close here, not the row as in BasketCapOpener.
    /// </summary>
    public sealed class BasketCapCloser : FsmStateAction
    {
        public const string CloseState = "BASKET_CUP_IN";
        public const string BasketsCountVariable = "BRoom/BasketsCount";
        public const float PackTime = 0.5f;

        public FsmEventTarget EventTarget = new();
        public FsmEvent? FinishEvent;

        /// <summary>
        /// Finish comes right after the routine starts, so the event for the last basket follows
        /// about a second later, from Close.
        /// </summary>
        public override void OnEnter()
        {
            StartRoutine(Close());
            Finish();
        }

        private IEnumerator Close()
        {
            var animator = Owner.GetComponentInChildren<Animator>();
            var slots = new List<Transform>();
            foreach (var child in Owner.Transform.Children)
                if (child.SceneObject.Name.Contains("Place", StringComparison.Ordinal)) slots.Add(child);
            // The slots draw a third closer to the centre and shrink to two thirds.
            foreach (var slot in slots)
            {
                var p = slot.LocalPosition;
                var s = slot.LocalScale;
                // A slot at x 90, y -30 goes to 60, -20, and a scale of 1.2 shrinks to 0.8; z
                // stays in both.
                slot.MoveLocalTo(new Vector3(p.X - p.X / 3f, p.Y - p.Y / 3f, p.Z), PackTime);
                slot.ScaleTo(new Vector3(s.X - s.X / 3f, s.Y - s.Y / 3f, s.Z), PackTime);
            }
            animator?.Play(CloseState);
            // Longer than PackTime, so the slots have arrived before the basket is counted.
            yield return new WaitForSeconds(1f);
            var open = FsmVariables.Global.GetFsmInt(BasketsCountVariable);
            // Each closed basket lowers the shared count once: with three left it goes 2, 1, 0,
            // and the one that brings it to 0 sends the event. The count has to hold the number of
            // baskets beforehand.
            open.Value--;
            if (open.Value <= 0) SendEvent(EventTarget, FinishEvent);
        }
    }
}
