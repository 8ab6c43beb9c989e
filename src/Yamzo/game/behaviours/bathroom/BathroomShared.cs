// What the bathroom game's actions share: the letter of a food or basket (its first language
// component on it or below, active objects only), the basket that shows a letter, copies made
// from templates taken in turn, and the row that fans out from its first member alternately to
// the right and to the left.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Zoriri;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions
{
    internal static class BathroomShared
    {
        /// <summary>The first food-language component on the object or below; null for an absent object.</summary>
        public static FoodLangManager? LetterOf(SceneObject? so) =>
            so.IsAlive() ? so!.GetComponentInChildren<FoodLangManager>() : null;

        /// <summary>The first basket of the list whose letter equals <paramref name="letter"/>, or null.</summary>
        public static SceneObject? BasketWithLetter(FsmArray baskets, string letter)
        {
            foreach (var value in baskets.Values)
                if (value is SceneObject basket && basket.IsAlive() && LetterOf(basket) is { } l && l.TranslitLetter == letter)
                    return basket;
            return null;
        }

        /// <summary>
        /// <paramref name="count"/> copies of the templates taken in turn (0, 1, ..., last, 0, ...);
        /// none for a count of 0 or less. An empty template list with a positive count is a content fault.
        /// </summary>
        public static SceneObject[] CopiesInTurn(IReadOnlyList<SceneObject> templates, int count, Func<SceneObject, SceneObject> copy, string what)
        {
            if (count <= 0) return Array.Empty<SceneObject>();
            if (templates.Count == 0) throw new InvalidOperationException($"{count} {what} are asked for, but there is no template to copy.");
            var copies = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                var template = templates[i % templates.Count];
                if (!template.IsAlive()) throw new InvalidOperationException($"Template {i % templates.Count} of the {what} is missing.");
                copies[i] = copy(template);
            }
            return copies;
        }

        /// <summary>
        /// Places the first <paramref name="count"/> members: each at the previous one's local place (the first at its own)
        /// moved by <paramref name="offset"/> x <paramref name="sign"/>; after each, the offset grows by <paramref name="step"/>
        /// and the sign flips. The offset and sign keep their new values for the caller's next row.
        /// </summary>
        public static void FanOut(IReadOnlyList<SceneObject> members, int count, FsmFloat offset, FsmInt sign, float step, bool activate)
        {
            for (int i = 0; i < count; i++)
            {
                var basePos = members[i == 0 ? 0 : i - 1].Transform.LocalPosition;
                var t = members[i].Transform;
                t.LocalPosition = new System.Numerics.Vector3(basePos.X + offset.Value * sign.Value, basePos.Y, basePos.Z);
                if (activate) members[i].SetActive(true);
                offset.Value += step;
                sign.Value = -sign.Value;
            }
        }
    }
}
