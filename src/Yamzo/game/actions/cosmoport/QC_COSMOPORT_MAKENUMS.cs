// The cosmoport's three parts ask for numbers that grow from part to part: each part's range comes
// from a fixed table keyed by the game's largest number, and the last part always ends at it.
using Engine.StateMachines;

namespace Zoriri.GameActions.Cosmoport
{
    public sealed class QC_COSMOPORT_MAKENUMS : FsmStateAction
    {
        /// <summary>The ranges (first min, max, second min, max, third min, max) of each largest number from 3 to 10.</summary>
        public static readonly int[][] Ranges =
        {
            new[] { 1, 3, 1, 3, 1, 3 },
            new[] { 1, 3, 1, 4, 2, 4 },
            new[] { 1, 3, 2, 5, 3, 5 },
            new[] { 1, 4, 2, 6, 4, 6 },
            new[] { 1, 4, 4, 7, 5, 7 },
            new[] { 1, 4, 4, 7, 6, 8 },
            new[] { 1, 4, 5, 7, 7, 9 },
            new[] { 1, 4, 5, 7, 8, 10 },
        };

        public const int SmallestMax = 3;

        public FsmInt MaxValue = 1;
        public FsmInt firstRoundMin = 1;
        public FsmInt firstRoundMax = 1;
        public FsmInt secondRoundMin = 1;
        public FsmInt secondRoundMax = 1;
        public FsmInt thirdRoundMin = 1;
        public FsmInt thirdRoundMax = 1;

        public override void Reset()
        {
            MaxValue = 1;
            firstRoundMin = 1;
            firstRoundMax = 1;
            secondRoundMin = 1;
            secondRoundMax = 1;
            thirdRoundMin = 1;
            thirdRoundMax = 1;
        }

        public override void OnEnter()
        {
            MakeNums();
            Finish();
        }

        /// <summary>Writes the six range variables; a largest number outside the table writes nothing.</summary>
        public void MakeNums()
        {
            int row = MaxValue.Value - SmallestMax;
            if (row < 0 || row >= Ranges.Length) return;
            var r = Ranges[row];
            firstRoundMin.Value = r[0];
            firstRoundMax.Value = r[1];
            secondRoundMin.Value = r[2];
            secondRoundMax.Value = r[3];
            thirdRoundMin.Value = r[4];
            thirdRoundMax.Value = r[5];
        }
    }
}
