// The cake game's drawing along a path. QM_CAK_Drawing runs one stroke: the path object's tweening path is
// resampled into evenly spaced points, the finger is matched to them within a zone around the path, and each
// time it has moved one spacing further a decoration piece is placed under it (or on the path in perfect mode).
// The stroke ends with MaskLeaved (the finger left the zone, or was lifted short of the end) or DrawingFinished.
// Pieces stay under the path object, so a stroke entered again goes on from its last piece; the path object's
// circle collider follows the last piece, which is where the scene waits for the finger to come back.
// QM_CAK_SetHandParams fills the cake hand's path container from the same kind of paths, so that the hand's
// points line up with the stroke's when both use the same step.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Behaviours;
using Zoriri.Hints;

namespace Zoriri.GameActions.Cake
{
    /// <summary>Evenly spaced points along a tweening path, as the drawing and the hand both take them.</summary>
    public static class CakePathSampling
    {
        /// <summary>Directions of segments this short or shorter count as none.</summary>
        public const float ShortSegment = 1e-5f;

        /// <summary>The path's drawing points (10 per waypoint segment of a curved path) resampled: each segment, the first
        /// running from <paramref name="start"/>, gets ⌈multiplier × length ÷ spacing⌉ points, one step of spacing ÷
        /// multiplier apart, the last on the segment's end. A segment of length 0 adds none. Spacing and multiplier must
        /// be above 0; otherwise there are no points.</summary>
        public static Vector3[] Resample(TweenPath path, Vector3 start, float spacing, float multiplier)
        {
            if (!(spacing > 0f) || !(multiplier > 0f)) return Array.Empty<Vector3>();
            var points = path.GetDrawPoints(10);
            float[]? stored = path.IsLinear ? path.GetWaypointSegmentLengths() : null;
            var counts = new int[points.Length];
            var lengths = new float[points.Length];
            int total = 0;
            var flatStart = start with { Z = 0f };
            for (int i = 0; i < points.Length; i++)
            {
                var from = i == 0 ? flatStart : points[i - 1];
                lengths[i] = stored is not null && i < stored.Length ? stored[i] : Vector3.Distance(from, points[i]);
                counts[i] = (int)MathF.Ceiling(multiplier * lengths[i] / spacing);
                total += counts[i];
            }
            var result = new Vector3[total];
            int n = 0;
            float step = spacing / multiplier;
            for (int i = 0; i < points.Length; i++)
            {
                var from = i == 0 ? flatStart : points[i - 1];
                var dir = Direction(points[i] - from);
                for (int k = 1; k < counts[i]; k++) result[n++] = from + dir * (k * step);
                if (counts[i] > 0) result[n++] = points[i];
            }
            return result;
        }

        /// <summary>The unit vector, or zero for a vector of length <see cref="ShortSegment"/> or less.</summary>
        public static Vector3 Direction(Vector3 v)
        {
            float l = v.Length();
            return l <= ShortSegment ? Vector3.Zero : v / l;
        }
    }

    /// <summary>One stroke of decoration drawn with the finger along the path of the path object.</summary>
    public sealed class QM_CAK_Drawing : FsmStateAction
    {
        private static readonly ILog Log = LogFactory.CreateFor<QM_CAK_Drawing>();

        public FsmOwnerDefault DrawingPathParent = new();
        public FsmSceneObject SpawningObj = new();
        public FsmSceneObject Hand = new();
        public FsmFloat DistanceForSpawningObj = new();
        public FsmFloat DistanceForDrawingZone = new();
        public FsmFloat DistanceForSpawningZone = new();
        public FsmFloat PointMultiplier = new();
        public FsmEvent? MaskLeaved;
        public FsmEvent? DrawingFinished;
        public FsmInt MaxPointsJump = 15;
        public FsmFloat CurrZPosForObj = new();
        public FsmFloat FinishDragDistance = 0.8f;
        public FsmFloat FinishMouseUpDistance = 1.5f;
        public FsmFloat RotateAngle = new();
        public FsmBool RandomRotate = new();
        public FsmBool DebudMode = new();
        public FsmBool PerfectMode = new();

        public SceneObject? own;
        public TweenPath? path;
        public Vector3[] fwps = Array.Empty<Vector3>();
        public int CurrPosIndex;
        public int LastWaypointIndex;
        public float d, s;
        public QM_CAK_Hand_PathContainer? HandPC;
        public Vector3 MousePos, lastPossiblePos;
        private SceneObject? drawnLast;

        // Rewritten by every distance query, shared by all strokes.
        public static int p1, p2;
        public static float a, b, c, abc;

        public override void Reset()
        {
            DrawingPathParent = new FsmOwnerDefault();
            SpawningObj = new FsmSceneObject();
            Hand = new FsmSceneObject();
            DistanceForSpawningObj = new FsmFloat();
            DistanceForDrawingZone = new FsmFloat();
            DistanceForSpawningZone = new FsmFloat();
            PointMultiplier = new FsmFloat();
            MaskLeaved = null;
            DrawingFinished = null;
            MaxPointsJump = 15;
            CurrZPosForObj = new FsmFloat();
            FinishDragDistance = 0.8f;
            FinishMouseUpDistance = 1.5f;
            RotateAngle = new FsmFloat();
            RandomRotate = new FsmBool();
            DebudMode = new FsmBool();
            PerfectMode = new FsmBool();
        }

        private float Spacing => DistanceForSpawningObj.Value;

        public override void OnEnter()
        {
            own = GetOwnerDefaultTarget(DrawingPathParent);
            path = own.IsAlive() ? own!.GetComponent<TweenPath>() : null;
            if (path is null)
            {
                Log.Error(new InvalidOperationException($"The drawing path object \"{own?.Name}\" has no path."));
                Finish();
                return;
            }
            CorrectPath();
            // Fewer than two points is no stroke to follow: the scene's path is wrong, and neither ending is true.
            if (fwps.Length < 2)
            {
                Log.Error(new InvalidOperationException($"The path of \"{own!.Name}\" gives {fwps.Length} drawing points; a stroke needs two."));
                Finish();
                return;
            }
            d = DistanceForDrawingZone.Value;
            s = DistanceForSpawningZone.Value;
            var t = own!.Transform;
            // The matched indices belong to the stroke (the action is one instance for every stroke its state draws):
            // a fresh stroke, or another than the one drawn last, is matched from its start, and the hand is told so;
            // a stroke entered again is matched on from where it stopped.
            if (t.ChildCount == 0 || !ReferenceEquals(own, drawnLast)) LastWaypointIndex = CurrPosIndex = 0;
            drawnLast = own;
            if (t.ChildCount == 0)
            {
                SpawnInPoint(t.Position);
                if (DebudMode.Value)
                    foreach (var p in fwps) MarkPoint(p);
            }
            // Into a local first: the search starts at the current LastWaypointIndex, which an out argument bound to
            // the field would already have overwritten.
            RangeTo(LastPiece(), out int matched);
            LastWaypointIndex = matched;
            var dir = CakePathSampling.Direction(fwps[^1] - fwps[^2]);
            var beyond = fwps[^1] + dir * (Spacing * 0.5f);
            lastPossiblePos = new Vector3(beyond.X, beyond.Y, 0f);
        }

        public override void OnUpdate()
        {
            if (!own.IsAlive() || fwps.Length < 2) return;
            var camera = Camera.Main;
            var screen = InputMT.mousePosition;
            var scene = camera.IsAlive() ? camera!.ScreenToWorldPoint(screen) : screen;
            MousePos = scene with { Z = 0f };
            var last = LastPiece();

            float r = RangeTo(MousePos, out CurrPosIndex);
            if (r > d || InputMT.GetMouseButtonUp(0))
            {
                if (NearTheEnd(last, FinishMouseUpDistance.Value)) Complete();
                else
                {
                    SendEvent(MaskLeaved);
                    Finish();
                }
                return;
            }
            if (CurrPosIndex <= LastWaypointIndex || Flat(MousePos - last) <= Spacing) return;
            var at = PerfectMode.Value ? NewPos(out CurrPosIndex) : MousePos;
            var piece = SpawnInPoint(at)?.Transform.Position ?? last;
            LastWaypointIndex = CurrPosIndex;
            if (NearTheEnd(piece, FinishDragDistance.Value) || LastWaypointIndex > fwps.Length - 4) Complete();
        }

        private bool NearTheEnd(Vector3 piece, float spacings) =>
            LastWaypointIndex > fwps.Length - MaxPointsJump.Value
            && Vector3.Distance(piece with { Z = 0f }, lastPossiblePos) < Spacing * spacings;

        private void Complete()
        {
            if (HandPC is not null) HandPC.Index = 0;
            SendEvent(DrawingFinished);
            Finish();
        }

        private Vector3 LastPiece()
        {
            var t = own!.Transform;
            return t.ChildCount == 0 ? t.Position : t.GetChild(t.ChildCount - 1).Position;
        }

        private static float Flat(Vector3 v) => new Vector2(v.X, v.Y).Length();

        /// <summary>Resamples the path into <see cref="fwps"/>, the first segment from the path object's position.</summary>
        public void CorrectPath()
        {
            fwps = path is null || !own.IsAlive()
                ? Array.Empty<Vector3>()
                : CakePathSampling.Resample(path, own!.Transform.Position, Spacing, PointMultiplier.Value);
            HandPC = Hand.Value.IsAlive() ? Hand.Value!.GetComponent<QM_CAK_Hand_PathContainer>() : null;
        }

        /// <summary>Places one piece at the point's x and y, 0.1 in front of the one before, turned on from it.</summary>
        public SceneObject? SpawnInPoint(Vector3 point)
        {
            var template = SpawningObj.Value;
            if (!template.IsAlive() || !own.IsAlive()) return null;
            var t = own!.Transform;
            float z = t.Position.Z + CurrZPosForObj.Value;
            CurrZPosForObj.Value -= 0.1f;
            var previous = t.ChildCount == 0 ? t.Rotation : t.GetChild(t.ChildCount - 1).Rotation;
            var piece = EngineObject.Instantiate(template!, new Vector3(point.X, point.Y, z), t.Rotation, t);
            piece.SetActive(true);
            piece.Transform.Rotation = previous;
            float f = RandomRotate.Value ? Engine.Random.Range(0.8f, 1.2f) : 1f;
            piece.Transform.Rotate(new Vector3(0f, 0f, -RotateAngle.Value * f));
            var collider = own.GetComponent<CircleCollider2D>();
            if (collider is not null)
            {
                var offset = piece.Transform.Position - t.Position;
                collider.Offset = new Vector2(offset.X, offset.Y);
            }
            if (HandPC is not null) HandPC.Index = CurrPosIndex;
            return piece;
        }

        /// <summary>The point's distance from the path near <see cref="LastWaypointIndex"/> (twice the zone when it is
        /// farther than the zone from both matched points), and the matched point.</summary>
        public float RangeTo(Vector3 p, out int index)
        {
            int count = fwps.Length;
            index = 0;
            if (count < 2) return 2f * d;
            int lastIndex = count - 1;
            float D(int i) => Vector3.Distance(fwps[i], p);
            p1 = Math.Clamp(LastWaypointIndex, 0, lastIndex);
            p2 = p1 == 0 ? 1 : p1 == lastIndex ? p1 - 1 : D(p1 - 1) < D(p1 + 1) ? p1 - 1 : p1 + 1;
            for (int i = p1 + 1; i < count && i < LastWaypointIndex + MaxPointsJump.Value; i++)
            {
                if (!(D(i) < D(p1))) continue;
                p1 = i;
                p2 = i == lastIndex ? i - 1 : D(i - 1) < D(i + 1) ? i - 1 : i + 1;
            }
            a = D(p1);
            b = D(p2);
            c = Vector3.Distance(fwps[p1], fwps[p2]);
            abc = (a + b + c) / 2f;
            index = p1;
            if (MathF.Max(a, b) > d) return 2f * d;
            // Two matched points on one spot have no line between them: the distance is the one to that spot.
            if (c <= CakePathSampling.ShortSegment) return a;
            // A point on the line makes the product a rounding error either side of zero.
            return 2f * MathF.Sqrt(MathF.Max(0f, abc * (abc - a) * (abc - b) * (abc - c))) / c;
        }

        /// <summary>Perfect mode: the point on the path one spacing on from the last piece, and its index.</summary>
        public Vector3 NewPos(out int index)
        {
            var last = LastPiece();
            int j = LastWaypointIndex - 1;
            int end = Math.Min(LastWaypointIndex + MaxPointsJump.Value, fwps.Length - 2);
            for (int i = LastWaypointIndex; i < end; i++)
            {
                if (Flat(fwps[i] - last) <= Spacing) j = i;
                else break;
            }
            j = Math.Clamp(j, 0, fwps.Length - 2);
            index = j;
            Vector3 pa = fwps[j], pb = fwps[j + 1];
            float da = Vector3.Distance(pa, last), db = Vector3.Distance(pb, last);
            float f = MathF.Abs(db - da) <= CakePathSampling.ShortSegment ? 1f : Math.Clamp((Spacing - da) / (db - da), 0f, 1f);
            return pa + (pb - pa) * f;
        }

        private static void MarkPoint(Vector3 at)
        {
            var marker = new SceneObject("Sphere");
            marker.Transform.Position = at;
            marker.Transform.LocalScale = Vector3.One * 5f;
            marker.AddComponent<MeshFilter>().SharedMesh = QVX_Look.MarkerMesh;
            marker.AddComponent<MeshRenderer>();
        }
    }

    /// <summary>Fills the cake hand's path container with the sub-paths under the owner, from the child
    /// <see cref="firstPathIndex"/> on, and prepares their lengths.</summary>
    public sealed class QM_CAK_SetHandParams : FsmStateAction
    {
        private static readonly ILog Log = LogFactory.CreateFor<QM_CAK_SetHandParams>();

        public FsmOwnerDefault owner = new();
        public FsmFloat DistanseBetweenPoint = new();
        public FsmSceneObject Hand = new();
        public FsmInt firstPathIndex = 1;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            DistanseBetweenPoint = new FsmFloat();
            Hand = new FsmSceneObject();
            firstPathIndex = 1;
        }

        public override void OnEnter()
        {
            var parent = GetOwnerDefaultTarget(owner);
            var container = Hand.Value.IsAlive() ? Hand.Value!.GetComponent<QM_CAK_Hand_PathContainer>() : null;
            if (parent.IsAlive() && container is not null) Fill(parent!.Transform, container);
            else Log.Warning("The cake hand's paths need an owner and a hand with a path container.");
            Finish();
        }

        private void Fill(Transform parent, QM_CAK_Hand_PathContainer container)
        {
            container.PathPointsIndexes = new System.Collections.Generic.List<int>();
            container.PathPoints = Array.Empty<Vector3>();
            container.Index = 0;
            int previousCount = 0;
            for (int i = Math.Max(0, firstPathIndex.Value); i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                var path = child.SceneObject.GetComponent<TweenPath>();
                if (path is null)
                {
                    Log.Warning($"\"{child.SceneObject.Name}\" has no path; the hand leaves it out.");
                    continue;
                }
                int start = container.PathPointsIndexes.Count == 0 ? 0 : container.PathPointsIndexes[^1] + previousCount;
                container.PathPointsIndexes.Add(start);
                var points = CakePathSampling.Resample(path, child.Position, DistanseBetweenPoint.Value, 1f);
                var all = container.PathPoints;
                Array.Resize(ref all, all.Length + points.Length);
                Array.Copy(points, 0, all, start, points.Length);
                container.PathPoints = all;
                previousCount = points.Length;
            }
            container.MathLength();
        }
    }
}
