// The helicopter game's two decisions: whether a food is of its food group's own colour, and the
// numbers of one game (three distinct targets, then twenty numbers in which they recur among
// fillers). Both act when their state is entered and finish at once.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.HelicopterGame
{
    /// <summary>Sends NotOK when the food is listed among its group's own-colour foods, OK for any other food.</summary>
    public sealed class QC_HELI_CheckForFoodColor : FsmStateAction
    {
        private static readonly string[] Brown = { "MAFIN", "COCONUT", "COOKIE", "ICECREAM_BROWN", "CHOCOLATE", "MUSHROOM_BROWN", "POTATO", "WALNUT" };
        private static readonly string[] Green = { "WATERMELON", "CUCUMBER", "CABBAGE_GREEN", "APPLE_GREEN", "BROKKOLI", "PEAS" };
        private static readonly string[] Orange = { "PUMPKIN", "BELLPEPPER", "ONION", "CARROT", "ORANGE", "PERSIMMON" };
        private static readonly string[] Yellow = { "BANANA", "APPLE_YELLOW", "MELON", "CORN_YELLOW", "CHEESE", "LEMON", "PEAR" };
        private static readonly string[] Black = { "BLACKBERRY_BLACK", "CORN_BLACK", "MULBERRY", "RADISH_BLACK" };
        private static readonly string[] Blue = { "PLUM_BLUE", "JELLY_BLUE", "BLUEBERRY", "LOLLIPOP", "GRAPES_BLUE" };
        private static readonly string[] Pink = { "GRAPES_PINK", "ICECREAM_PINK", "JELLY_PINK", "PLUM_PINK", "RASPBERRY", "RADISH_PINK" };

        // Each group's colour sets, in order. "HillTreeGroup" is the scenes' own spelling.
        private static readonly (string Group, string[][] Sets)[] Table =
        {
            ("BrevnoFoodGroup", new[] { Brown }),
            ("PlotFoodGroup", new[] { Brown }),
            ("HillFoodGroup", new[] { Brown }),
            ("BridgeFoodGroup", new[] { Brown }),
            ("CaveTreeFoodGroup", new[] { Brown }),
            ("HillBoatFoodGroup", new[] { Brown, Yellow }),
            ("NestFoodGroup", new[] { Green, Brown }),
            ("HillTreeGroup", new[] { Green }),
            ("Palm2FoodGroup", new[] { Green }),
            ("Palm3FoodGroup", new[] { Green }),
            ("BushFoodGroup", new[] { Green, Orange }),
            ("SharFoodGroup", new[] { Orange, Yellow }),
            ("SubmarineFoodGroup", new[] { Yellow }),
            ("CaveFoodGroup", new[] { Orange, Black }),
            ("WhaleFoodGroup", new[] { Blue }),
            ("BlueSharkFoodGroup", new[] { Blue }),
            ("UFOFoodGroup", new[] { Pink }),
        };

        public FsmSceneObject foodObject = new();
        public FsmSceneObject foodGroup = new();
        public FsmEvent? OK;
        public FsmEvent? NotOK;

        public override void Reset()
        {
            foodObject = new FsmSceneObject();
            foodGroup = new FsmSceneObject();
            OK = null;
            NotOK = null;
        }

        public override void OnEnter()
        {
            DoCompare();
            Finish();
        }

        /// <summary>The foods listed for a group, built afresh; empty for a name not in the table.</summary>
        public static List<string> ListFor(string groupName)
        {
            var list = new List<string>();
            foreach (var (group, sets) in Table)
            {
                if (!string.Equals(group, groupName, StringComparison.Ordinal)) continue;
                foreach (var set in sets) list.AddRange(set);
                break;
            }
            return list;
        }

        public void DoCompare()
        {
            var food = foodObject.Value;
            var group = foodGroup.Value;
            if (!food.IsAlive() || !group.IsAlive()) return;
            bool listed = ListFor(group!.Name).Contains(food!.Name);
            SendEvent(listed ? NotOK : OK);
        }
    }

    /// <summary>Draws three distinct target numbers below the maximum and a sequence of twenty in which they recur.</summary>
    public sealed class QC_HELI_GenerateValues : FsmStateAction
    {
        private static readonly ILog log = LogFactory.CreateFor<QC_HELI_GenerateValues>();

        public FsmInt MaxValue = new() { Value = 1 };
        public FsmArray SaveNumsArray = new() { ElementKind = VariableKind.Int };
        public FsmArray TrueNumsArray = new() { ElementKind = VariableKind.Int };

        // Kept for the action's lifetime: a later entry sees the previous targets and fillers.
        private readonly int[] foodNums = new int[3];
        private readonly int[] sequence = new int[20];
        private readonly List<int> candidates = new();

        public override void Reset()
        {
            MaxValue = new FsmInt { Value = 1 };
            SaveNumsArray = new FsmArray { ElementKind = VariableKind.Int };
            TrueNumsArray = new FsmArray { ElementKind = VariableKind.Int };
        }

        public override void OnEnter()
        {
            int max = MaxValue.Value;
            // Three distinct targets need at least three values in 1 to max - 1; a redraw would never end.
            if (max - 1 < foodNums.Length)
            {
                log.Error($"MaxValue {max} leaves fewer than three distinct numbers from 1 to {max - 1}: no numbers are drawn.");
                Finish();
                return;
            }
            for (int k = 0; k < foodNums.Length; k++)
            {
                MakeFoodNums(k, max);
                TrueNumsArray.Add(foodNums[k]);
            }
            for (int i = 0; i < foodNums.Length; i++)
            {
                int j = Random.Range(i, foodNums.Length);
                (foodNums[i], foodNums[j]) = (foodNums[j], foodNums[i]);
            }
            for (int i = 0; i < 5; i++)
                for (int k = 0; k < foodNums.Length; k++)
                    sequence[i * 4 + k] = foodNums[k];
            for (int i = 0; i < sequence.Length; i++)
                if (sequence[i] == 0) sequence[i] = Random.Range(1, max + 1);
            foreach (var n in sequence) SaveNumsArray.Add(n);
            Finish();
        }

        /// <summary>
        /// Draws target k among the numbers the buffer does not hold. Slots from k on still hold the
        /// previous game's targets; when they leave no free number (a repeated entry with a small range)
        /// only this game's earlier targets are kept out, so the draw always ends.
        /// </summary>
        private void MakeFoodNums(int k, int max)
        {
            candidates.Clear();
            for (int v = 1; v < max; v++)
                if (!QBExtensions.Contains(foodNums, v)) candidates.Add(v);
            if (candidates.Count == 0)
                for (int v = 1; v < max; v++)
                    if (Array.IndexOf(foodNums, v, 0, k) < 0) candidates.Add(v);
            foodNums[k] = candidates[Random.Range(0, candidates.Count)];
            SaveNumsArray.Add(foodNums[k]);
        }
    }
}
