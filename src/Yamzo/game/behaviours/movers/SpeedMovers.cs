// Components that carry their object to a destination at a constant speed, frame by frame,
// broadcast their finish event on arrival and then remove themselves. State actions add them at
// run time and fill the fields in the same frame, before the first update; a creator tells that
// a move has ended by the mover's absence. The series copies are classes of their own names.
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Behaviours
{
    public abstract class SpeedMoverBase : Behaviour
    {
        private const float Tiny = 0.00001f;

        public Vector3 destinationPosition;
        public float speed;
        public string finishEvent = "";

        /// <summary>The unit vector towards the destination over the last leg.</summary>
        public Vector3 direction;

        protected override void Start() => SetUp();

        protected override void Update()
        {
            if (Step(Time.DeltaTime * speed)) Arrive();
        }

        protected abstract void SetUp();

        /// <summary>Moves by one step; true when this frame reached the destination.</summary>
        protected abstract bool Step(float step);

        protected abstract void Land();

        private void Arrive()
        {
            Land();
            if (!string.IsNullOrEmpty(finishEvent)) FsmComponent.BroadcastEvent(finishEvent);
            // The first mover of this class on the object: itself unless another one came first.
            Destroy(SceneObject.GetComponent(GetType()));
        }

        protected static Vector3 UnitOrZero(Vector3 v)
        {
            var length = v.Length();
            return length > Tiny ? v / length : Vector3.Zero;
        }

        /// <summary>Sets the object's global scale: local scale is the wanted scale over the parent's, per axis.</summary>
        protected void SetGlobalScale(Vector3 scale)
        {
            var parent = Transform.Parent;
            Transform.LocalScale = parent is null ? scale : Divide(scale, parent.LossyScale);
        }

        private static Vector3 Divide(Vector3 a, Vector3 b) =>
            new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
    }

    /// <summary>Straight to a global position, the global scale arriving together with it.</summary>
    public sealed class YZ1_QH_MoveToBySpeed : SpeedMoverBase
    {
        public Vector3 destiantionScale = Vector3.One;
        public Vector3 scaleDirection;
        public float scaleSpeed;

        protected override void SetUp()
        {
            var toGo = destinationPosition - Transform.Position;
            var distance = toGo.Length();
            direction = UnitOrZero(toGo);
            var s = destiantionScale - Transform.LossyScale;
            scaleDirection = UnitOrZero(s);
            // A mover already on its destination lands on its first update; no speed is needed.
            scaleSpeed = distance > 0 ? s.Length() / distance * speed : 0f;
        }

        protected override bool Step(float step)
        {
            if (step >= Vector3.Distance(Transform.Position, destinationPosition)) return true;
            Transform.Position += direction * step;
            SetGlobalScale(Transform.LossyScale + scaleDirection * scaleSpeed * Time.DeltaTime);
            return false;
        }

        protected override void Land()
        {
            Transform.Position = destinationPosition;
            SetGlobalScale(destiantionScale);
        }
    }

    /// <summary>Through optional global waypoints to a global position; the final z may be replaced.</summary>
    public abstract class WaypointSpeedMover : SpeedMoverBase
    {
        public bool useIntermediatePositions;
        public Vector3[] intermediatePositions = System.Array.Empty<Vector3>();
        public bool resetZAtTheEnd;
        public float zForReset;

        public int counter;
        public Vector3[] intermediateDirections = System.Array.Empty<Vector3>();

        private int Waypoints => useIntermediatePositions ? intermediateDirections.Length : 0;

        protected override void SetUp()
        {
            counter = 0;
            var points = intermediatePositions ?? System.Array.Empty<Vector3>();
            if (useIntermediatePositions && points.Length > 0)
            {
                intermediateDirections = new Vector3[points.Length];
                var from = Transform.Position;
                for (var i = 0; i < points.Length; i++)
                {
                    intermediateDirections[i] = UnitOrZero(points[i] - from);
                    from = points[i];
                }
                direction = UnitOrZero(destinationPosition - from);
                return;
            }
            // Waypoints asked for but none given: go straight, as without them.
            intermediateDirections = System.Array.Empty<Vector3>();
            direction = UnitOrZero(destinationPosition - Transform.Position);
        }

        protected override bool Step(float step)
        {
            if (counter < Waypoints)
            {
                var waypoint = intermediatePositions[counter];
                if (step < Vector3.Distance(Transform.Position, waypoint))
                    Transform.Position += intermediateDirections[counter] * step;
                else
                {
                    // Each corner is reached exactly; the rest of that frame's step is dropped.
                    Transform.Position = waypoint;
                    counter++;
                }
                return false;
            }
            if (step >= Vector3.Distance(Transform.Position, destinationPosition)) return true;
            Transform.Position += direction * step;
            return false;
        }

        protected override void Land() =>
            Transform.Position = new Vector3(destinationPosition.X, destinationPosition.Y,
                resetZAtTheEnd ? zForReset : destinationPosition.Z);
    }

    public sealed class YZ2_QH_MoveToBySpeed : WaypointSpeedMover { }

    public sealed class YZ3_QH_MoveToBySpeed : WaypointSpeedMover { }

    public sealed class QH_MoveToBySpeed : WaypointSpeedMover { }

    /// <summary>Straight to a position relative to the parent.</summary>
    public abstract class LocalSpeedMover : SpeedMoverBase
    {
        protected override void SetUp() => direction = UnitOrZero(destinationPosition - Transform.LocalPosition);

        protected override bool Step(float step)
        {
            if (step >= Vector3.Distance(Transform.LocalPosition, destinationPosition)) return true;
            Transform.LocalPosition += direction * step;
            return false;
        }

        protected override void Land() => Transform.LocalPosition = destinationPosition;
    }

    public sealed class YZ2_QL_MoveToBySpeed : LocalSpeedMover { }

    public sealed class YZ3_QL_MoveToBySpeed : LocalSpeedMover { }
}
