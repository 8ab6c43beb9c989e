// The food court's closed path: two quadratic curves through four markers (west over north to
// east, east over south back to west) sampled at 2520 evenly spaced parameter steps, starting at
// the middle of the southern curve; every step-th point goes to the scene for placing foods.
// The points are spaced along the curve parameter, not along the arc length.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Cosmoport
{
    public sealed class QC_RC_FoodCort : FsmStateAction
    {
        public const int PointCount = 2520;
        public const int HalfCount = PointCount / 2;
        /// <summary>The path is turned so that it starts this many points before the old start.</summary>
        public const int Turn = 630;
        public static readonly string[] MarkerNames = { "westPoint", "northPoint", "eastPoint", "southPoint" };

        public const string MissingMarker = "The food court {0} has no marker \"{1}\": no points are made.";
        public const string NoPoints = "Half a point count of {0} asks for no points: none are made.";
        public const string TooManyPoints = "Half a point count of {0} asks for more than the path's {1} points: every point is given.";

        private static readonly ILog log = LogFactory.CreateFor<QC_RC_FoodCort>();

        public FsmOwnerDefault FoodCort = new();
        public FsmArray vectorArray = new() { ElementKind = VariableKind.Vector3 };
        public FsmInt Count = new();

        /// <summary>The last point computed.</summary>
        public Vector3 lastPoint;

        private readonly Vector3[] path = new Vector3[PointCount];
        private readonly Vector3[] turned = new Vector3[PointCount];

        public override void Reset()
        {
            FoodCort = new FsmOwnerDefault();
            vectorArray = new FsmArray { ElementKind = VariableKind.Vector3 };
            Count = new FsmInt();
        }

        public override void OnEnter()
        {
            var court = GetOwnerDefaultTarget(FoodCort);
            if (Markers(court) is { } m) AppendPoints(Build(m[0], m[1], m[2], m[3]), Count.Value, vectorArray);
            Finish();
        }

        private static Vector3[]? Markers(SceneObject? court)
        {
            var found = new Vector3[MarkerNames.Length];
            for (int i = 0; i < MarkerNames.Length; i++)
            {
                var marker = court.IsAlive() ? QBExtensions.GetChildByName(court!, MarkerNames[i], true) : null;
                if (marker is null)
                {
                    log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingMarker, court.IsAlive() ? court!.Name : "(none)", MarkerNames[i]));
                    return null;
                }
                found[i] = marker.Transform.Position;
            }
            return found;
        }

        /// <summary>The turned path through the markers (reused between entries): it starts at the middle of the
        /// southern curve and runs on through west, north, east and south.</summary>
        public Vector3[] Build(Vector3 w, Vector3 n, Vector3 e, Vector3 s)
        {
            // The step is added up in single precision, as the scene's point places were measured with.
            const float step = 1f / HalfCount;
            float t = 0f;
            for (int i = 0; i <= HalfCount; i++, t += step) path[i] = lastPoint = Curve(w, n, e, t);
            t = step;
            for (int i = HalfCount + 1; i < PointCount; i++, t += step) path[i] = lastPoint = Curve(e, s, w, t);
            // Turning right by 630 places in one pass: the point 630 from the end comes first.
            Array.Copy(path, PointCount - Turn, turned, 0, Turn);
            Array.Copy(path, 0, turned, Turn, PointCount - Turn);
            return turned;
        }

        private static Vector3 Curve(Vector3 from, Vector3 over, Vector3 to, float t)
        {
            float u = 1f - t;
            return u * u * from + 2f * t * u * over + t * t * to;
        }

        /// <summary>Appends every step-th point, step = 2520 / (2 × half count); a half count that gives no step
        /// appends nothing (0 or less) or every point (above 1260) instead of appending for ever.</summary>
        public static void AppendPoints(Vector3[] points, int halfCount, FsmArray into)
        {
            if (halfCount <= 0)
            {
                log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoPoints, halfCount));
                return;
            }
            int step = PointCount / (2 * Math.Min(halfCount, HalfCount));
            if (halfCount > HalfCount) log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, TooManyPoints, halfCount, PointCount));
            // Grown once: adding the points one by one would copy the array for every point.
            int picked = (points.Length + step - 1) / step, had = into.Length;
            var values = new object?[had + picked];
            Array.Copy(into.Values, values, had);
            for (int i = 0, k = had; i < points.Length; i += step, k++) values[k] = points[i];
            into.Values = values;
        }
    }
}
