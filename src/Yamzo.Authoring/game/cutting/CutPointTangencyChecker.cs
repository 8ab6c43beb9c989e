// The touch checker: a swipe counts only from one cut point to the other.
using System.Numerics;
using Engine.StateMachines;

namespace Zoriri.Cutting
{
    /// <summary>Good only when the swipe starts on one cut point and ends on the other (screen units).</summary>
    public sealed class YZ2_СutPointTangencyChecker : SwipeCheckBase
    {
        public FsmInt Iteration = new();
        public FsmVector2 point5 = new(), point6 = new();
        public FsmBool MouseEnter = new();
        public FsmEvent? noResult;

        public Vector2 p1, p2;

        public override void OnEnter()
        {
            SwitchIteration();
            Line(false, CrossingRule.BySlope);
            CheckCutPointTouches();
            Finish();
        }

        /// <summary>
        /// Sets the pair that CheckCutPointTouches reads, so it has to run first. An Iteration
        /// outside 0 to 2 matches no case and leaves p1 and p2 as they were.
        /// </summary>
        private void SwitchIteration()
        {
            switch (Iteration.Value)
            {
                case 0: p1 = new Vector2(0.3f, 0.4f); p2 = new Vector2(0.7f, 0.6f); break;
                case 1: p1 = new Vector2(0.4f, 0.8f); p2 = new Vector2(0.5f, 0.2f); break;
                case 2: p1 = point5.Value; p2 = point6.Value; break;
            }
        }

        private void CheckCutPointTouches()
        {
            // A fresh list per check, because CheckPoints removes the point it matches: in
            // iteration 0 a start near (0.3, 0.4) leaves only (0.7, 0.6) for the end, so a swipe
            // back to its own start fails. Either direction passes.
            var left = new System.Collections.Generic.List<Vector2> { p1, p2 };
            if (!CheckPoints(left, new Vector2(inX.Value, inY.Value)) || !CheckPoints(left, new Vector2(outX.Value, outY.Value)))
            {
                SendResult(badResult);
                return;
            }
            SendResult(goodResult);
        }

        private bool CheckPoints(System.Collections.Generic.List<Vector2> points, Vector2 touch)
        {
            for (int i = 0; i < points.Count; i++)
            {
                // Strictly less: a touch exactly at the limit misses. The first point in range is
                // taken, not the nearest.
                if (Vector2.Distance(touch, points[i]) < maxNormalizzedDistance.Value)
                {
                    points.RemoveAt(i);
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// While MouseEnter is false, good and bad outcomes alike are replaced by noResult.
        /// </summary>
        private void SendResult(FsmEvent? e) => SendEvent(MouseEnter.Value ? e : noResult);
    }
}
