// The helicopter game's movers without the finger: the helicopter flies and tilts by itself to a
// food group, an object follows another in the plane, a food is carried along a quadratic curve,
// distances to food groups pick the nearest one with the right number of foods, and the UFO's
// outline is drawn with two line renderers.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.HelicopterGame;

namespace Zoriri.HelicopterGame
{
    /// <summary>Flies the helicopter to the point beside and above the current food group (or onto the group).</summary>
    public sealed class QC_HELI_AutoMovement : FsmStateAction
    {
        /// <summary>
        /// Planar distance at which braking starts; QC_HELI_AutoRotation compares with the same
        /// constant to bring the helicopter level, so changing it changes both.
        /// </summary>
        public const float SlowDownDistance = 300f;
        /// <summary>
        /// Measured in three dimensions, unlike SlowDownDistance. The target takes fixedZ as its
        /// depth, so a helicopter still at its entry depth is in effect measured in the plane.
        /// </summary>
        public const float ArriveDistance = 10f;

        public FsmOwnerDefault ownerObject = new();
        public FsmFloat movementSpeed = new();
        public FsmSceneObject currentFoodGroup = new();
        public FsmVector2 direction = new();
        public FsmFloat minY = new();
        public FsmFloat maxY = new();
        public FsmBool DoNotExit = new();
        public FsmBool MoveToPoint = new();
        public FsmFloat timeToMaxDelta = new();
        public FsmEvent? finishEvent;
        public FsmBool byTime = new();
        public FsmFloat duration = new();

        /// <summary>
        /// The value movementSpeed had on entry, and the speed the flight is smoothed towards. It
        /// stays fixed for the entry while OnUpdate raises movementSpeed itself.
        /// </summary>
        public float cruiseSpeed;
        public float speed;
        private float fixedZ;
        private float entryClock;

        /// <summary>
        /// Renews only the values the scene sets; the running state below them is started in
        /// OnEnter.
        /// </summary>
        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            movementSpeed = new FsmFloat();
            currentFoodGroup = new FsmSceneObject();
            direction = new FsmVector2();
            minY = new FsmFloat();
            maxY = new FsmFloat();
            DoNotExit = new FsmBool();
            MoveToPoint = new FsmBool();
            timeToMaxDelta = new FsmFloat();
            finishEvent = null;
            byTime = new FsmBool();
            duration = new FsmFloat();
        }

        public override void OnEnter()
        {
            cruiseSpeed = movementSpeed.Value;
            // The depth is taken once, or 0 without an owner object, and goes into each frame's
            // target, so the group's own z never pulls the helicopter out of its plane.
            fixedZ = GetOwnerDefaultTarget(ownerObject)?.Transform.Position.Z ?? 0f;
            speed = 0f;
            entryClock = Time.Now;
        }

        public override void OnUpdate()
        {
            var heli = GetOwnerDefaultTarget(ownerObject);
            var group = currentFoodGroup.Value;
            // With either object gone the helicopter stands still and the action goes on without
            // finishing. The group is read anew each frame, so a change of currentFoodGroup turns
            // the flight at once.
            if (!heli.IsAlive() || !group.IsAlive()) return;
            var t = heli!.Transform;
            var goal = MoveToPoint.Value ? group!.Transform.Position : HeliMotion.GroupPoint(group!);
            // Only the height is limited. A group at y 100 gives a point at y 600; with maxY 450
            // the helicopter heads for 450, and arrival is measured to that limited point.
            var target = new Vector3(goal.X, Mathf.Clamp(goal.Y, minY.Value, maxY.Value), fixedZ);
            // An output for the scene: the move below works from the positions and does not read
            // it. It is taken before the move, so it holds the way from the old position.
            direction.Value = HeliMotion.Direction(t.Position, target);
            // Rises by 0.6 a frame, so the full 300 takes 500 frames. The flight of this entry
            // uses cruiseSpeed instead; the raised value counts when an entry next reads
            // movementSpeed.
            movementSpeed.Value = Mathf.MoveTowards(movementSpeed.Value, cruiseSpeed + 300f, 0.6f);
            // Here the step is a distance for this one frame that grows with the time since entry:
            // with a duration of 2, one second in, it is 0.5 units. A duration of 0 makes it
            // unbounded, which reaches the target in this frame.
            if (byTime.Value)
                t.Position = VectorMath.MoveTowards(t.Position, target, HeliMotion.TimedStep(entryClock, duration.Value));
            else
            {
                // Starts at 0 each frame, so only speed carries over between frames. Within a
                // frame the braking call below goes on from the velocity the first call left here.
                float v = 0f;
                speed = Mathf.SmoothDamp(speed, cruiseSpeed, ref v, timeToMaxDelta.Value, float.PositiveInfinity, Time.DeltaTime);
                // Braking comes after the pull towards cruiseSpeed and works on its result, so
                // near the target both act in the same frame, and the move uses the speed left by
                // the second.
                if (HeliMotion.Planar(t.Position, target) <= SlowDownDistance)
                    speed = Mathf.SmoothDamp(speed, 0f, ref v, 1f, float.PositiveInfinity, Time.DeltaTime);
                t.Position = VectorMath.MoveTowards(t.Position, target, speed * Time.DeltaTime);
            }
            // Tested after the move, in both modes. With DoNotExit set the action never finishes
            // by itself and keeps holding the helicopter to the group's point.
            if (!DoNotExit.Value && Vector3.Distance(t.Position, target) <= ArriveDistance)
            {
                SendEvent(finishEvent);
                Finish();
            }
        }
    }

    /// <summary>Makes an object follow another in the plane, with an offset, axis locks and a height clamp.</summary>
    public sealed class QN_TwoDimentionFollowAction : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmSceneObject target = new();
        public FsmFloat followSpeed = new();
        public FsmBool clampsY = new();
        public FsmFloat maxY = new();
        public FsmFloat minY = new();
        public FsmBool useAdditionVector = new();
        public FsmVector2 AdditionVector = new();
        public FsmBool restrictXAxis = new();
        public FsmBool restrictYAxis = new();
        public FsmFloat timeToMaxDelta = new();
        public FsmBool byTime = new();
        public FsmFloat duration = new();

        public float speed;
        // Lives from frame to frame and from one entry to the next.
        public float velocity;
        private float fixedZ;
        private float entryClock;
        /// <summary>
        /// Taken from target on entry only, so another object put into target later is not followed
        /// until the next entry. Its position, however, is read every frame.
        /// </summary>
        private SceneObject? leader;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            target = new FsmSceneObject();
            followSpeed = new FsmFloat();
            clampsY = new FsmBool();
            maxY = new FsmFloat();
            minY = new FsmFloat();
            useAdditionVector = new FsmBool();
            AdditionVector = new FsmVector2();
            restrictXAxis = new FsmBool();
            restrictYAxis = new FsmBool();
            timeToMaxDelta = new FsmFloat();
            byTime = new FsmBool();
            duration = new FsmFloat();
        }

        public override void OnEnter()
        {
            fixedZ = GetOwnerDefaultTarget(owner)?.Transform.Position.Z ?? 0f;
            leader = target.Value;
            // Only speed starts again from 0; velocity is left as it was, so the first smoothing
            // of a new entry goes on from the slope of the last one.
            speed = 0f;
            entryClock = Time.Now;
        }

        public override void OnUpdate()
        {
            var follower = GetOwnerDefaultTarget(owner);
            // A missing follower or leader only pauses the movement. The action has no finish of
            // its own, so leaving the state is up to the scene.
            if (!follower.IsAlive() || !leader.IsAlive()) return;
            var t = follower!.Transform;
            var l = leader!.Transform.Position;
            float x = l.X, y = l.Y;
            // The order matters: the offset comes first, a locked axis then replaces the result
            // with the follower's own coordinate, and the clamp comes last. So the clamp also
            // moves a locked height: own y 650 with maxY 600 gives a goal at 600.
            if (useAdditionVector.Value) { x += AdditionVector.Value.X; y += AdditionVector.Value.Y; }
            if (restrictXAxis.Value) x = t.Position.X;
            if (restrictYAxis.Value) y = t.Position.Y;
            if (clampsY.Value) y = Mathf.Clamp(y, minY.Value, maxY.Value);
            var goal = new Vector3(x, y, fixedZ);
            if (byTime.Value)
            {
                t.Position = VectorMath.MoveTowards(t.Position, goal, HeliMotion.TimedStep(entryClock, duration.Value));
                return;
            }
            // Smoothing is only for speeding up. Once followSpeed is reached, speed and velocity
            // are left alone until followSpeed is raised or the action is entered again.
            if (speed < followSpeed.Value)
                speed = Mathf.SmoothDamp(speed, followSpeed.Value, ref velocity, timeToMaxDelta.Value, float.PositiveInfinity, Time.DeltaTime);
            // A lowered followSpeed takes effect at once: at speed 8, a change to 5 moves the
            // follower at 5 in the same frame.
            speed = MathF.Min(speed, followSpeed.Value);
            t.Position = VectorMath.MoveTowards(t.Position, goal, speed * Time.DeltaTime);
        }
    }

    /// <summary>Carries a food along a quadratic curve to the target point, following a target that moves.</summary>
    public sealed class QC_HELI_BezierMove : FsmStateAction
    {
        public const float ReachDistance = 0.01f;

        public FsmSceneObject currentFood = new();
        public FsmSceneObject targetPoint = new();
        public FsmInt curveSize = new();
        public FsmFloat Zpos = new();
        public FsmFloat speed = new();

        /// <summary>
        /// Start, bend and end of the curve. The bend has the food's x and the target's y, so the
        /// food first goes mostly up or down and then across: from (0, 0) to (10, 20) the bend is
        /// (0, 20) and the middle of the curve (2.5, 15).
        /// </summary>
        public Vector3 p0, p1, p2;
        /// <summary>
        /// The sampled curve, curveSize points long. It is allocated on entry and rewritten in
        /// place each frame, so index stays valid while the curve moves.
        /// </summary>
        public Vector3[] points = Array.Empty<Vector3>();
        public float t;
        public int index;

        public override void Reset()
        {
            currentFood = new FsmSceneObject();
            targetPoint = new FsmSceneObject();
            curveSize = new FsmInt();
            Zpos = new FsmFloat();
            speed = new FsmFloat();
        }

        public override void OnEnter()
        {
            var food = currentFood.Value;
            var target = targetPoint.Value;
            if (!food.IsAlive() || !target.IsAlive()) { Finish(); return; }
            var f = food!.Transform.Position;
            var g = target!.Transform.Position;
            // Zpos is an output: the target's depth replaces whatever the scene had put there, and
            // the whole curve lies at that depth.
            Zpos.Value = g.Z;
            p0 = new Vector3(f.X, f.Y, Zpos.Value);
            p1 = new Vector3(f.X, g.Y, Zpos.Value);
            p2 = new Vector3(g.X, g.Y, Zpos.Value);
            // A negative curveSize would throw here, so it counts as 0, which Carry ends without a
            // flight.
            points = new Vector3[Math.Max(0, curveSize.Value)];
            FillPoints();
            StartRoutine(Carry(food, target));
        }

        private void FillPoints()
        {
            // The samples start at t = 0 and stop one step before 1: with 4 points they are at 0,
            // 0.25, 0.5 and 0.75. The last one therefore lies short of p2.
            float step = points.Length > 0 ? 1f / points.Length : 0f;
            t = 0f;
            for (int i = 0; i < points.Length; i++, t += step)
                points[i] = (1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * p1 + t * t * p2;
        }

        private IEnumerator Carry(SceneObject food, SceneObject target)
        {
            var f = food.Transform.Position;
            // The food changes depth in one jump before the flight, so the distances to the points
            // below are planar and ReachDistance can be met.
            food.Transform.Position = new Vector3(f.X, f.Y, Zpos.Value);
            index = 0;
            // Without points there is nothing to index: the loop below would read past the end of
            // the array.
            if (points.Length == 0) { Finish(); yield break; }
            t = 0f;
            yield return null;
            while (food.IsAlive())
            {
                // The start and the bend's x stay as they were on entry; only the target's side of
                // the curve moves. If the target is removed, the food finishes the last known
                // curve.
                if (target.IsAlive())
                {
                    var g = target.Transform.Position;
                    p1 = new Vector3(p1.X, g.Y, Zpos.Value);
                    p2 = new Vector3(g.X, g.Y, Zpos.Value);
                }
                FillPoints();
                var ft = food.Transform;
                ft.Position = VectorMath.MoveTowards(ft.Position, points[index], speed.Value * Time.DeltaTime);
                // At most one point is passed per frame, and what is left of a step is not carried
                // on to the next point. So 20 points take at least 20 frames however high the
                // speed is.
                if (Vector3.Distance(ft.Position, points[index]) < ReachDistance) index++;
                // Must follow the increment directly, since the next pass reads points[index]
                // without a check.
                if (index >= points.Length) { Finish(); yield break; }
                t = 0f;
                yield return null;
            }
            // The food was removed on its way: there is nothing left to carry.
            Finish();
        }
    }

    /// <summary>One food group of the scene's loop: Found when it holds the right number of foods and is near.</summary>
    public sealed class QC_HELI_FindNearest : FsmStateAction
    {
        public FsmSceneObject gameObject = new();
        public FsmSceneObject target = new();
        public FsmInt trueNum = new();
        public FsmFloat maxDistance = new();
        public FsmInt index = new();
        public FsmFloat MinDistance = new();
        public FsmVector3 currentTarget = new();
        public FsmEvent? Next;
        public FsmEvent? Found;

        public override void Reset()
        {
            gameObject = new FsmSceneObject();
            target = new FsmSceneObject();
            trueNum = new FsmInt();
            maxDistance = new FsmFloat();
            index = new FsmInt();
            MinDistance = new FsmFloat();
            currentTarget = new FsmVector3();
            Next = null;
            Found = null;
        }

        public override void OnEnter()
        {
            var heli = gameObject.Value;
            var group = target.Value;
            if (heli.IsAlive() && group.IsAlive())
            {
                var p = heli!.Transform.Position;
                var q = group!.Transform.Position;
                // The foods are the group's direct children, so any other child object would be
                // counted as a food too.
                int n = group.Transform.ChildCount;
                float d = HeliMotion.Planar(p, q);
                var away = p - q;
                // Points from the group to the helicopter. Normalizing a zero vector would give
                // NaN, so when the two meet the direction is zero and currentTarget becomes the
                // helicopter's own position.
                var u = away.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(away);
                if (n == trueNum.Value && d <= maxDistance.Value) SendEvent(Found);
                // Index 0 starts a new search and overwrites the distance kept from the last one.
                // After that a group must be as near or nearer, so of two equal distances the
                // later one wins.
                if (n == trueNum.Value && (index.Value == 0 || d <= MinDistance.Value))
                {
                    MinDistance.Value = d;
                    // A point 1000 units from the helicopter towards the group, not the group
                    // itself: from (0, 0) with a group at (30, 40) at the same depth, u is (-0.6,
                    // -0.8) and the point is (600, 800).
                    currentTarget.Value = new Vector3(p.X - 1000f * u.X, p.Y - 1000f * u.Y, p.Z);
                }
            }
            // Sent on every path through the entry, also when an object is missing, so a removed
            // group does not stop the scene's loop.
            SendEvent(Next);
        }
    }

    /// <summary>The planar distance between two objects, once or every frame.</summary>
    public sealed class QC_HELI_GetDistance : FsmStateAction
    {
        public FsmOwnerDefault gameObject = new();
        public FsmSceneObject target = new();
        public FsmFloat storeResult = new();
        public bool everyFrame;

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            target = new FsmSceneObject();
            storeResult = new FsmFloat();
            everyFrame = false;
        }

        public override void OnEnter()
        {
            Measure();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Measure();

        private void Measure()
        {
            var a = GetOwnerDefaultTarget(gameObject);
            var b = target.Value;
            // With either object missing the last stored distance stays as it is.
            if (a.IsAlive() && b.IsAlive()) storeResult.Value = HeliMotion.Planar(a!.Transform.Position, b!.Transform.Position);
        }
    }

    /// <summary>Draws the UFO: an ellipse on the owner's line renderer and a dome on its first child's.</summary>
    public sealed class QC_HELI_ProceduralUFO : FsmStateAction
    {
        public const string BadStepMessage = "The outline step tdelta must be above 0: the UFO's outline is not drawn.";

        private static readonly ILog log = LogFactory.CreateFor<QC_HELI_ProceduralUFO>();

        public FsmOwnerDefault owner = new();
        /// <summary>
        /// One step serves both loops: radians on the ring, the curve's parameter from 0 to 1 on
        /// the dome. A step of 0.25 gives 26 ring points but only 4 dome points.
        /// </summary>
        public FsmFloat tdelta = new();
        /// <summary>
        /// With b, the half-axes of the ring: its x runs between -a and a and its y between -b and
        /// b. The dome's size does not depend on them.
        /// </summary>
        public FsmFloat a = new();
        public FsmFloat b = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            tdelta = new FsmFloat();
            a = new FsmFloat();
            b = new FsmFloat();
        }

        public override void OnEnter()
        {
            var ufo = GetOwnerDefaultTarget(owner);
            float step = tdelta.Value;
            // A step of 0 or less (or not a number) would never reach the end of either loop.
            if (!(step > 0f))
            {
                log.Warning(BadStepMessage);
                Finish();
                return;
            }
            if (ufo.IsAlive())
            {
                if (ufo!.GetComponent<LineRenderer>() is { } ring)
                    for (float t = 0f; t <= MathF.PI * 2f; t += step)
                        Append(ring, new Vector3(a.Value * MathF.Cos(t), b.Value * MathF.Sin(t), 0f));
                // The dome is a quadratic curve from (-100, 0) with its bend at (0, 200), so its
                // top is at (0, 100) for t = 0.5. The loop stops before t = 1, so (100, 0) itself
                // is not added.
                if (ufo.Transform.ChildCount > 0 && ufo.Transform.GetChild(0).SceneObject.GetComponent<LineRenderer>() is { } dome)
                    for (float t = 0f; t < 1f; t += step)
                        Append(dome, new Vector3((1 - t) * (1 - t) * -100f + t * t * 100f, 2f * (1 - t) * t * 200f, 0f));
            }
            Finish();
        }

        private static void Append(LineRenderer line, Vector3 point)
        {
            int n = line.PositionCount;
            // The count must grow first, because SetPosition can only write an index that exists.
            // Points already on the line are kept and the new one goes after them.
            line.PositionCount = n + 1;
            line.SetPosition(n, point);
        }
    }
}

namespace Vormel.HelicopterGame.Core.Movement
{
    /// <summary>Tilts the helicopter towards the point beside and above the current food group; level when near.</summary>
    public sealed class QC_HELI_AutoRotation : FsmStateAction
    {
        public FsmFloat maxRotationValue = new();
        public FsmFloat minRotationValue = new();
        public FsmFloat rotationSpeed = new();
        public FsmOwnerDefault ownerObject = new();
        public FsmSceneObject currentFoodGroup = new();

        /// <summary>
        /// Found once on entry, while the group is read every frame: a new food group is taken up
        /// at once, a new owner only on the next entry.
        /// </summary>
        private SceneObject? heli;

        public override void Reset()
        {
            maxRotationValue = new FsmFloat();
            minRotationValue = new FsmFloat();
            rotationSpeed = new FsmFloat();
            ownerObject = new FsmOwnerDefault();
            currentFoodGroup = new FsmSceneObject();
        }

        public override void OnEnter() => heli = GetOwnerDefaultTarget(ownerObject);

        public override void OnUpdate()
        {
            var group = currentFoodGroup.Value;
            if (!heli.IsAlive() || !group.IsAlive()) return;
            var t = heli!.Transform;
            var goal = HeliMotion.GroupPoint(group!);
            var offset = goal - t.Position;
            // The angle is negative to the right, so an offset of (400, 400) asks for -45 degrees.
            // The goal here is not limited in height as in QC_HELI_AutoMovement, so the two can
            // measure different distances to the same group.
            float a = HeliMotion.Planar(goal, t.Position) <= QC_HELI_AutoMovement.SlowDownDistance ? 0f : HeliMotion.AnglePoint(new Vector2(offset.X, offset.Y));
            // MoveTowards knows nothing of full turns, hence the signed tilt: an Euler angle of
            // 350 is read as -10 and goes 10 degrees back to level instead of 350.
            float tilt = Mathf.MoveTowards(HeliMotion.Tilt(t), a, rotationSpeed.Value * Time.DeltaTime);
            // The limits apply to the tilt, not to the wanted angle: with a minimum of -20, a turn
            // towards -45 stops at -20. SetTilt also sets the x and y angles to 0.
            HeliMotion.SetTilt(t, Mathf.Clamp(tilt, minRotationValue.Value, maxRotationValue.Value));
        }
    }
}
