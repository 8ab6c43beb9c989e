// The sandwich game's letter for a turn: the letter given (the round's taught one) or else one drawn
// from a bag of the scene's food letters, each letter once until the bag is empty, and shown by
// copying its letter object onto the sandwich.
// The bag lives as long as the application, so a new visit goes on with the letters still in it.
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Sandwich
{
    public sealed class QE_SDW_CreateLetter : FsmStateAction
    {
        /// <summary>The letters still to come, shared by every instance for the whole run.</summary>
        public static readonly List<string> letters = new();

        public FsmOwnerDefault lettersStack = new();
        public FsmOwnerDefault foodsStack = new();
        public FsmOwnerDefault cakeForPaste = new();
        public FsmInt numberFoodForLetter = new();
        /// <summary>The letter to paste, when given: the round's taught letter rather than one drawn from the bag.</summary>
        public FsmString letter = new() { IsNone = true };

        public override void Reset()
        {
            lettersStack = new FsmOwnerDefault();
            foodsStack = new FsmOwnerDefault();
            cakeForPaste = new FsmOwnerDefault();
            numberFoodForLetter = new FsmInt();
            letter = new FsmString { IsNone = true };
        }

        public override void OnEnter()
        {
            var source = GetOwnerDefaultTarget(lettersStack);
            var cake = GetOwnerDefaultTarget(cakeForPaste);
            if (!letter.IsNone && !string.IsNullOrEmpty(letter.Value) && FindLetter(source, letter.Value.ToUpperInvariant()) is { } given)
            {
                string upper = letter.Value.ToUpperInvariant();
                letters.RemoveAll(l => l.ToUpperInvariant() == upper);
                Paste(given, cake);
                Finish();
                return;
            }
            bool refilled = false;
            while (true)
            {
                if (letters.Count == 0)
                {
                    // One refill per entry: with foods whose letters have no letter object the bag
                    // would otherwise be refilled and emptied for ever.
                    if (refilled) break;
                    Fill(GetOwnerDefaultTarget(foodsStack));
                    refilled = true;
                    if (letters.Count == 0) break;
                }
                int index = Random.Range(0, letters.Count);
                var found = FindLetter(source, letters[index].ToUpperInvariant());
                // A letter left from the foods of an earlier visit that no letter object shows any more
                // leaves the bag; kept, it would stay drawn and the turn would never get its letter.
                letters.RemoveAt(index);
                if (found is null) continue;
                Paste(found, cake);
                break;
            }
            Finish();
        }

        private static void Fill(SceneObject? foods)
        {
            if (!foods.IsAlive()) return;
            foreach (var child in foods!.Transform.Children)
            {
                var lang = child.SceneObject.GetComponent<FoodLangManager>();
                if (lang is not null) letters.Add(lang.OriginalLetter);
            }
        }

        private static SceneObject? FindLetter(SceneObject? stack, string upper)
        {
            if (!stack.IsAlive()) return null;
            foreach (var child in stack!.Transform.Children)
                if (child.SceneObject.Name.ToUpperInvariant() == upper) return child.SceneObject;
            return null;
        }

        private static void Paste(SceneObject letter, SceneObject? cake)
        {
            var copy = SandwichCopy.Under(letter, cake.IsAlive() ? cake!.Transform : null);
            copy.SetActive(true);
            copy.Name = letter.Name;
        }
    }
}
