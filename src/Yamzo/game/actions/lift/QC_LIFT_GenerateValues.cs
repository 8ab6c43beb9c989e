// The lift game's three tasks: each a food number, a wanted relation (stage 1: the fitting weight
// is lighter than the food, 2: equal, 3: heavier; each stage once) and three weights to choose
// from, one lighter, one equal and one heavier where the numbers allow. Small maximums (4 or less)
// take one of five fixed layouts of the numbers 1 to 3 instead of drawing them.
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Lift
{
    public sealed class QC_LIFT_GenerateValues : FsmStateAction
    {
        public const int TaskCount = 3;
        public const int SmallMaximum = 3;

        /// <summary>The fixed layouts of small maximums: food numbers and stages, chosen by a draw of 1 to 6 (5 and 6 share one).</summary>
        public static readonly (int[] Foods, int[] Stages)[] SmallLayouts =
        {
            (new[] { 1, 2, 3 }, new[] { 2, 3, 1 }),
            (new[] { 3, 2, 1 }, new[] { 1, 3, 2 }),
            (new[] { 3, 1, 2 }, new[] { 1, 2, 3 }),
            (new[] { 2, 1, 3 }, new[] { 3, 2, 1 }),
            (new[] { 2, 3, 1 }, new[] { 1, 2, 3 }),
        };

        public FsmInt MaxValue = 1;
        public FsmArray SaveGiriArray = new() { ElementKind = VariableKind.Int };
        public FsmArray SaveFoodNumsArray = new() { ElementKind = VariableKind.Int };
        public FsmArray SaveStageArray = new() { ElementKind = VariableKind.Int };
        public FsmArray SaveFoodStageArray = new() { ElementKind = VariableKind.Int };
        public FsmArray TrueWeightNumsArray = new() { ElementKind = VariableKind.Int };

        private readonly int[] foodBuffer = new int[TaskCount];
        private readonly int[] stageBuffer = new int[TaskCount];
        private readonly int[] taskWeights = new int[TaskCount];

        public override void Reset()
        {
            MaxValue = 1;
            SaveGiriArray = new FsmArray { ElementKind = VariableKind.Int };
            SaveFoodNumsArray = new FsmArray { ElementKind = VariableKind.Int };
            SaveStageArray = new FsmArray { ElementKind = VariableKind.Int };
            SaveFoodStageArray = new FsmArray { ElementKind = VariableKind.Int };
            TrueWeightNumsArray = new FsmArray { ElementKind = VariableKind.Int };
        }

        public override void OnEnter()
        {
            // A second game in the same scene draws anew: buffers kept from the last tasks would leave
            // no stage to draw (all three are taken) and the redraws would never end.
            System.Array.Clear(foodBuffer);
            System.Array.Clear(stageBuffer);
            int max = MaxValue.Value;
            if (max >= 5)
            {
                for (int i = 0; i < TaskCount; i++)
                {
                    int food = MakeFoodNums(i, max);
                    int stage = MakePositions(i);
                    MakeEtapGiry(food, stage, max);
                }
            }
            else
            {
                MakeForLessValues();
            }
            int at = SaveFoodStageArray.Length;
            SaveFoodStageArray.Resize(at + TaskCount);
            SaveFoodStageArray.Set(0, SaveStageArray.Get(2));
            SaveFoodStageArray.Set(1, SaveStageArray.Get(0));
            SaveFoodStageArray.Set(2, SaveStageArray.Get(1));
            Finish();
        }

        private int MakeFoodNums(int slot, int max)
        {
            int food;
            do food = Random.Range(2, max);
            while (QBExtensions.Contains(foodBuffer, food));
            foodBuffer[slot] = food;
            SaveFoodNumsArray.Add(food);
            return food;
        }

        private int MakePositions(int slot)
        {
            int stage;
            do stage = Random.Range(1, 4);
            while (QBExtensions.Contains(stageBuffer, stage));
            stageBuffer[slot] = stage;
            SaveStageArray.Add(stage);
            return stage;
        }

        private void MakeForLessValues()
        {
            int draw = Random.Range(1, 7);
            var (foods, stages) = SmallLayouts[System.Math.Min(draw, 5) - 1];
            SaveFoodNumsArray.Resize(SaveFoodNumsArray.Length + TaskCount);
            SaveStageArray.Resize(SaveStageArray.Length + TaskCount);
            for (int i = 0; i < TaskCount; i++)
            {
                SaveFoodNumsArray.Set(i, foods[i]);
                SaveStageArray.Set(i, stages[i]);
            }
            for (int i = 0; i < TaskCount; i++)
                MakeEtapGiry(System.Convert.ToInt32(SaveFoodNumsArray.Get(i), System.Globalization.CultureInfo.InvariantCulture), System.Convert.ToInt32(SaveStageArray.Get(i), System.Globalization.CultureInfo.InvariantCulture), SmallMaximum);
        }

        /// <summary>The three weights of one task, in the drawn order, and the one that fits its stage.</summary>
        private void MakeEtapGiry(int food, int stage, int max)
        {
            System.Array.Clear(taskWeights);
            taskWeights[0] = food;
            int order = Random.Range(1, 7);
            int heavier = food == max ? MakeCleverRandom(1, food) : Random.Range(food + 1, max + 1);
            taskWeights[1] = heavier;
            int lighter = food == 1 ? MakeCleverRandom(2, max + 1) : Random.Range(1, food);
            int l = lighter, h = heavier, t = food;
            int[] weights = order switch
            {
                1 => new[] { l, h, t },
                2 => new[] { l, t, h },
                3 => new[] { t, l, h },
                4 => new[] { h, l, t },
                5 => new[] { t, h, l },
                _ => new[] { h, t, l },
            };
            foreach (var w in weights) SaveGiriArray.Add(w);
            foreach (var candidate in new[] { t, h, l })
            {
                bool fits = stage switch { 1 => candidate < t, 2 => candidate == t, 3 => candidate > t, _ => false };
                if (!fits) continue;
                TrueWeightNumsArray.Add(candidate);
                return;
            }
        }

        /// <summary>A draw from the range that is not yet among the task's weights; a range with no such value gives its first draw.</summary>
        private int MakeCleverRandom(int min, int max)
        {
            bool free = false;
            for (int v = min; v < max && !free; v++) free = !QBExtensions.Contains(taskWeights, v);
            int value = Random.Range(min, max);
            while (free && QBExtensions.Contains(taskWeights, value)) value = Random.Range(min, max);
            return value;
        }
    }
}
