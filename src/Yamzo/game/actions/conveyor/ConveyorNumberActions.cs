// The conveyor game's numbers and blinking: the three pairs of numbers a round compares (the conveyor
// shows more in stages 0 and 2, the box in stage 1), the children of a group chosen to blink by a fixed
// table of child count and blink count, and the colour fade that makes a group blink.
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Conveyor
{
    /// <summary>Draws the conveyor and box numbers of the three stages, 1 ≤ smaller &lt; larger ≤ the maximum.</summary>
    public sealed class QC_CON_GenerateConveyerValues : FsmStateAction
    {
        public const int Stages = 3;
        /// <summary>The smallest maximum with which three stages can be drawn.</summary>
        public const int SmallestMaximum = 3;
        public const string MaximumTooSmall = "A maximum of {0} leaves no three conveyor numbers to draw: the numbers go up to {1}.";

        private static readonly ILog log = LogFactory.CreateFor<QC_CON_GenerateConveyerValues>();

        public FsmArray ConvValuesArray = new() { ElementKind = VariableKind.Int };
        public FsmArray BoxBaluesArray = new() { ElementKind = VariableKind.Int };
        public FsmInt maxValue = new();

        private int maximum;
        private readonly int[] checkBuffer = new int[6];
        private int k;

        public override void Reset()
        {
            ConvValuesArray = new FsmArray { ElementKind = VariableKind.Int };
            BoxBaluesArray = new FsmArray { ElementKind = VariableKind.Int };
            maxValue = new FsmInt();
        }

        public override void OnEnter()
        {
            maximum = maxValue.Value;
            if (maximum < SmallestMaximum)
            {
                log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MaximumTooSmall, maximum, SmallestMaximum));
                maximum = SmallestMaximum;
            }
            Calculate();
            Finish();
        }

        private void Calculate()
        {
            // Each run starts from a fresh check buffer: a kept one would be full on the next entry.
            System.Array.Clear(checkBuffer);
            k = 0;
            for (int e = 0; e < Stages; e++) MakeValues(e);
        }

        private void MakeValues(int stage)
        {
            while (true)
            {
                int s = Random.Range(1, maximum);
                int l = Random.Range(s + 1, maximum + 1);
                var (conv, box) = Pair(stage, s, l);
                if (!Accepted(conv, box, s, l, Used())) continue;
                // A draw that leaves a later stage nothing to draw is refused too, so the loop always ends.
                var used = Used();
                Note(used, conv, box);
                if (!Feasible(stage + 1, used)) continue;
                Write(conv, box);
                ConvValuesArray.Add(conv);
                BoxBaluesArray.Add(box);
                return;
            }
        }

        private static (int conv, int box) Pair(int stage, int s, int l) => stage == 1 ? (s, l) : (l, s);

        private bool Accepted(int conv, int box, int s, int l, List<int> used)
        {
            if (used.Contains(conv)) return false;
            if (maximum < 6) return true;
            return !used.Contains(box) && l - s >= 2 && l - s <= 5;
        }

        private void Note(List<int> used, int conv, int box)
        {
            used.Add(conv);
            if (maximum >= 6) used.Add(box);
        }

        private void Write(int conv, int box)
        {
            checkBuffer[k++] = conv;
            if (maximum >= 6) checkBuffer[k++] = box;
        }

        private List<int> Used()
        {
            var used = new List<int>(6);
            for (int i = 0; i < k; i++) used.Add(checkBuffer[i]);
            return used;
        }

        /// <summary>Whether the stages from <paramref name="stage"/> on can still all be drawn.</summary>
        private bool Feasible(int stage, List<int> used)
        {
            if (stage >= Stages) return true;
            for (int s = 1; s < maximum; s++)
                for (int l = s + 1; l <= maximum; l++)
                {
                    var (conv, box) = Pair(stage, s, l);
                    if (!Accepted(conv, box, s, l, used)) continue;
                    var next = new List<int>(used);
                    Note(next, conv, box);
                    if (Feasible(stage + 1, next)) return true;
                }
            return false;
        }
    }

    /// <summary>Chooses the children of a group that blink, by the group's child count and the blink count.</summary>
    public sealed class QC_GetBlinkObjectsArray : FsmStateAction
    {
        // Rows by child count 2 to 10, columns by blink count 1 to 5; null where there is no cell.
        private static readonly int[]?[][] Table =
        {
            new[] { new[] { 1 }, null, null, null, null },
            new[] { new[] { 2 }, new[] { 1, 2 }, null, null, null },
            new[] { new[] { 3 }, new[] { 2, 3 }, new[] { 1, 2, 3 }, null, null },
            new[] { new[] { 4 }, new[] { 3, 4 }, new[] { 2, 3, 4 }, new[] { 1, 2, 3, 4 }, null },
            new[] { new[] { 2 }, new[] { 2, 1 }, new[] { 5, 2, 1 }, new[] { 5, 4, 2, 1 }, new[] { 5, 4, 2, 1, 0 } },
            new[] { new[] { 3 }, new[] { 3, 2 }, new[] { 6, 3, 2 }, new[] { 6, 5, 3, 2 }, new[] { 6, 5, 3, 2, 1 } },
            new[] { new[] { 3 }, new[] { 3, 2 }, new[] { 7, 3, 2 }, new[] { 7, 6, 3, 2 }, new[] { 7, 6, 3, 2, 1 } },
            new[] { new[] { 4 }, new[] { 4, 3 }, new[] { 8, 4, 3 }, new[] { 8, 7, 4, 3 }, new[] { 8, 7, 4, 3, 2 } },
            new[] { new[] { 4 }, new[] { 4, 3 }, new[] { 9, 4, 3 }, new[] { 9, 8, 4, 3 }, new[] { 9, 8, 4, 3, 2 } },
        };

        public FsmOwnerDefault ownerObject = new();
        public FsmInt blinkCount = new();
        public FsmArray StoreArray = new() { ElementKind = VariableKind.SceneObject };

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            blinkCount = new FsmInt();
            StoreArray = new FsmArray { ElementKind = VariableKind.SceneObject };
        }

        /// <summary>The child indices that blink, or an empty list where the table has no cell.</summary>
        public static int[] Cell(int children, int blinks) =>
            children >= 2 && children <= 10 && blinks >= 1 && blinks <= 5 ? Table[children - 2][blinks - 1] ?? System.Array.Empty<int>() : System.Array.Empty<int>();

        public override void OnEnter()
        {
            StoreArray.Clear();
            var group = GetOwnerDefaultTarget(ownerObject);
            if (group.IsAlive())
            {
                var t = group!.Transform;
                var cell = Cell(t.ChildCount, blinkCount.Value);
                StoreArray.Resize(cell.Length);
                for (int i = 0; i < cell.Length; i++) StoreArray.Set(i, t.GetChild(cell[i]).SceneObject);
            }
            Finish();
        }
    }

    /// <summary>Fades the colour of an object, or of its tree except eye parts, from a colour to another; a group with
    /// nothing to colour ends at once instead of waiting for ever.</summary>
    public sealed class QC_CON_BlinkGroup : SetColorAction
    {
        private static readonly string[] EyeParts = { "GLAZ", "ORBIT", "PUPIL" };

        public FsmOwnerDefault TargetObject = new();

        private bool entering;

        public override void Reset()
        {
            base.Reset();
            TargetObject = new FsmOwnerDefault();
        }

        public override void OnEnter()
        {
            GO = TargetObject;
            entering = true;
            base.OnEnter();
            entering = false;
        }

        protected override void Apply(SceneObject obj)
        {
            // Eyes keep their colour while the body blinks; the walk still goes on below them.
            if (!entering && isRecursive && IsEyePart(obj.Name)) return;
            base.Apply(obj);
        }

        private static bool IsEyePart(string name)
        {
            foreach (var part in EyeParts)
                if (name.Contains(part, System.StringComparison.Ordinal)) return true;
            return false;
        }
    }
}
