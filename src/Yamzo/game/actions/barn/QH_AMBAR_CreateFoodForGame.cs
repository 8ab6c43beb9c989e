// The barn game's food setup. The owner holds colour groups, each holding food templates. For each right
// kind a template is drawn from a colour group and copied as many times as the drawn row of the copy table
// says, plus one sample for the cart, named with that number; for each wrong kind a template of another
// group is copied, the kinds sharing a drawn total. Every used template and group goes to the trash, so
// later kinds draw from other colours.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Barn
{
    public sealed class QH_AMBAR_CreateFoodForGame : FsmStateAction
    {
        public const int MaxRightKinds = 3;

        /// <summary>Copies of right kinds 0, 1 and 2, one row drawn per setup.</summary>
        public static readonly int[,] Copies =
        {
            { 1, 2, 3 }, { 1, 3, 4 }, { 1, 4, 5 }, { 2, 3, 4 }, { 2, 4, 5 }, { 3, 4, 5 }, { 1, 2, 4 }, { 1, 2, 5 },
        };

        private static readonly ILog log = LogFactory.CreateFor<QH_AMBAR_CreateFoodForGame>();

        public FsmSceneObject rightBucket = new();
        public FsmSceneObject wrongBucket = new();
        public FsmSceneObject trash = new();
        public FsmSceneObject telegaNeedsFood = new();
        public FsmInt storeRightFoodCount = new();
        public FsmInt storeWrongFoodCount = new();

        public override void Reset()
        {
            rightBucket = new FsmSceneObject();
            wrongBucket = new FsmSceneObject();
            trash = new FsmSceneObject();
            telegaNeedsFood = new FsmSceneObject();
            storeRightFoodCount = new FsmInt { IsNone = true };
            storeWrongFoodCount = new FsmInt { IsNone = true };
        }

        public override void OnEnter()
        {
            try
            {
                Create();
            }
            catch (InvalidOperationException e)
            {
                log.Error(e.Message);
            }
            Finish();
        }

        private void Create()
        {
            var owner = Owner;
            int row = Engine.Random.Range(0, Copies.GetLength(0));
            int rightKinds = Math.Clamp(BarnGlobals.Int(BarnGlobals.NeedGamesCount).Value, 0, MaxRightKinds);
            int wrongKinds = BarnGlobals.Int(BarnGlobals.WrongFoodCount).Value;
            int wrongFrom = BarnGlobals.Int(BarnGlobals.WrongFrom).Value, wrongTo = BarnGlobals.Int(BarnGlobals.WrongTo).Value;
            bool sameRight = BarnGlobals.Bool(BarnGlobals.SameRightFoodColor).Value;
            bool similarWrong = BarnGlobals.Bool(BarnGlobals.SimilarWrongFoodColor).Value;
            int wrongTotal = Engine.Random.Range(wrongFrom, wrongTo + 1);

            // The foods the child must find: the copies of the kinds made, not the whole row.
            int rightTotal = 0;
            for (int i = 0; i < rightKinds; i++) rightTotal += Copies[row, i];
            if (!storeRightFoodCount.IsNone) storeRightFoodCount.Value = rightTotal;
            if (!storeWrongFoodCount.IsNone) storeWrongFoodCount.Value = wrongTotal;

            var trashAt = trash.Value.IsAlive() ? trash.Value!.Transform : null;
            Transform? shared = null;
            for (int i = 0; i < rightKinds; i++)
            {
                Transform group;
                if (sameRight) group = shared ??= Need(RandomChild(owner.Transform), "colour group");
                else group = Need(RandomChild(owner.Transform), "colour group");
                var template = Need(RandomChild(group), "food template in " + group.SceneObject.Name);
                int v = Copies[row, i];
                for (int c = 0; c < v; c++) Copy(template, rightBucket);
                MakeSample(Copy(template, telegaNeedsFood), v);
                template.SetParent(trashAt, true);
                if (!sameRight) group.SetParent(trashAt, true);
            }
            if (shared is not null) shared.SetParent(trashAt, true);

            if (wrongKinds < 1 || similarWrong) return;
            var counts = WrongCounts(wrongTotal, wrongKinds);
            for (int i = 0; i < wrongKinds; i++)
            {
                var group = Need(RandomChild(owner.Transform), "colour group");
                var template = Need(RandomChild(group), "food template in " + group.SceneObject.Name);
                for (int c = 0; c < counts[i]; c++) Copy(template, wrongBucket);
                group.SetParent(trashAt, true);
            }
        }

        /// <summary>How the wrong total is shared among the wrong kinds: each kind but the last draws in 1..what leaves
        /// at least one for every later kind, and the last takes the rest. A total smaller than the number of kinds
        /// gives one copy to each kind while it lasts and none to the rest.</summary>
        public static int[] WrongCounts(int total, int kinds)
        {
            var counts = new int[Math.Max(0, kinds)];
            int remaining = Math.Max(0, total);
            for (int i = 1; i <= kinds; i++)
            {
                int later = kinds - i;
                int count;
                if (later == 0) count = remaining;
                else if (remaining <= later) count = Math.Min(remaining, 1);
                // Uniform over the counts that leave every later kind one or more, as redrawing until one fits would be.
                else count = Engine.Random.Range(1, remaining - later + 1);
                counts[i - 1] = count;
                remaining -= count;
            }
            return counts;
        }

        /// <summary>A random child: none without children, the only one, or one drawn.</summary>
        public static Transform? RandomChild(Transform parent)
        {
            int n = parent.ChildCount;
            if (n == 0) return null;
            return parent.GetChild(n == 1 ? 0 : Engine.Random.Range(0, n));
        }

        private static Transform Need(Transform? found, string what) =>
            found ?? throw new InvalidOperationException($"The barn setup ran out of a {what}: the owner needs one colour group per kind.");

        private static SceneObject Copy(Transform template, FsmSceneObject parent)
        {
            var into = parent.Value.IsAlive() ? parent.Value!.Transform : null;
            var copy = EngineObject.Instantiate(template.SceneObject, into, false);
            copy.Name = template.SceneObject.Name;
            copy.Transform.LocalPosition = template.LocalPosition;
            copy.Transform.LocalRotation = template.LocalRotation;
            copy.Transform.LocalScale = template.LocalScale;
            return copy;
        }

        /// <summary>The cart's sample: its first child named with the number to find, no machines, no clips, put away.</summary>
        private static void MakeSample(SceneObject sample, int count)
        {
            if (sample.Transform.ChildCount > 0)
            {
                var first = sample.Transform.GetChild(0).SceneObject;
                first.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", count, first.Name);
            }
            foreach (var machine in new List<FsmComponent>(sample.GetComponents<FsmComponent>())) EngineObject.DestroyImmediate(machine);
            if (sample.GetComponent<ClipAnimation>() is { } clips) EngineObject.DestroyImmediate(clips);
            sample.SetActive(false);
        }
    }
}
