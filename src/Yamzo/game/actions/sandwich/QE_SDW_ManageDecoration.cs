// The sandwich game's decorations: a few of the stack's decorations placed on the first positions,
// avoiding those chosen on earlier entries (of this or another scene of the run) as long as unused
// ones remain. Each position loses what it held before it gets its new copy.
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Sandwich
{
    public sealed class QE_SDW_ManageDecoration : FsmStateAction
    {
        /// <summary>The names of every decoration chosen so far, in order, for the whole run.</summary>
        public static readonly List<string> used = new();

        public FsmOwnerDefault decorationStack = new();
        public FsmOwnerDefault positionsStack = new();
        public FsmInt countDecorations = new() { Value = 3 };
        public FsmBool random = new() { Value = true };
        public FsmBool instantiateAsActive = new() { Value = true };

        private readonly List<SceneObject> candidates = new();
        private readonly List<Transform> positions = new();
        private readonly List<SceneObject> choices = new();

        public override void Reset()
        {
            decorationStack = new FsmOwnerDefault();
            positionsStack = new FsmOwnerDefault();
            countDecorations = new FsmInt { Value = 3 };
            random = new FsmBool { Value = true };
            instantiateAsActive = new FsmBool { Value = true };
        }

        public override void OnEnter()
        {
            var positionsRoot = GetOwnerDefaultTarget(positionsStack);
            if (positionsRoot.IsAlive())
            {
                positions.Clear();
                foreach (var child in positionsRoot!.Transform.Children) positions.Add(child);
            }
            var stack = GetOwnerDefaultTarget(decorationStack);
            if (stack.IsAlive())
            {
                candidates.Clear();
                foreach (var child in stack!.Transform.Children) candidates.Add(child.SceneObject);
                WorkWithDecoration(stack);
            }
            Finish();
        }

        /// <summary>Chooses the entry's decorations and places them.</summary>
        public void WorkWithDecoration(SceneObject stack)
        {
            candidates.RemoveAll(c => used.Contains(c.Name));
            choices.Clear();
            for (int k = 0; k < countDecorations.Value; k++)
            {
                if (candidates.Count == 0) Refill(stack, k);
                // A stack without decorations has nothing to give.
                if (candidates.Count == 0) break;
                int index = random.Value ? Random.Range(0, candidates.Count) : 0;
                var choice = candidates[index];
                choices.Add(choice);
                used.Add(choice.Name);
                candidates.RemoveAt(index);
            }
            Place();
        }

        private void Refill(SceneObject stack, int k)
        {
            // Entry k of the used list is left out when there is one: early in the run, with fewer
            // decorations than places, that entry is not there yet.
            string? leftOut = k < used.Count ? used[k] : null;
            foreach (var child in stack.Transform.Children)
                if (child.SceneObject.Name != leftOut) candidates.Add(child.SceneObject);
            // A stack of that one decoration alone gives it again rather than nothing.
            if (candidates.Count == 0)
                foreach (var child in stack.Transform.Children) candidates.Add(child.SceneObject);
        }

        private void Place()
        {
            // Choices beyond the last position have nowhere to go.
            for (int k = 0; k < choices.Count && k < positions.Count; k++)
            {
                var spot = positions[k];
                if (!spot.IsAlive()) continue;
                for (int i = spot.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(spot.GetChild(i).SceneObject);
                SandwichCopy.Under(choices[k], spot).SetActive(instantiateAsActive.Value);
            }
        }
    }
}
