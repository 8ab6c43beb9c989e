// The pizza cutter that follows the finger along the cut line: the drag must start near one end of the line,
// the cutter then keeps to the line under the finger and inside the pizza, rolls as fast as the finger moves,
// grows while held, and reports the cut when it reaches the other end. The pizza is the machine's owner and
// stands at the scene origin; the line passes through its centre at the given angle.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri.GameActions.Pizza
{
    /// <summary>
    /// OnEnter works out the two ends of the cut, OnUpdate passes a held finger to Held and a
    /// lifted one to Released, and Follow moves the cutter and sends Cut. OnExit puts the scale
    /// back.
    /// </summary>
    public sealed class Pizza_FollowMouse : FsmStateAction
    {
        public FsmOwnerDefault movementObject = new();
        public FsmSceneObject animation = new();
        public FsmInt Iteration = new();
        /// <summary>
        /// The end being headed for: 0 is not yet decided, 1 is InPos, 2 is OutPos. Follow sets it
        /// and clears it after a cut.
        /// </summary>
        public FsmInt distancePoint = new();
        public FsmFloat angle = new();
        public FsmFloat needDistance = new();
        public FsmFloat speedAnim = new();
        public FsmFloat scaleMultiplier = new();
        public FsmFloat ScaleTime = new();
        public FsmFloat divideKoef = new();
        /// <summary>
        /// While this is none, the cutter keeps the depth it had on entry.
        /// </summary>
        public FsmFloat z = new() { IsNone = true };
        public FsmVector3 point1 = new(), point2 = new();
        public FsmVector3 StartPos = new();
        /// <summary>
        /// Has to be set from outside this action; while it is false the cutter grows but does not
        /// move.
        /// </summary>
        public FsmBool TriggetEnter = new();
        public FsmBool resetZ = new();
        public FsmBool pointerDownFlag = new();
        public FsmEvent? WrongEnterPoint, Cut, onPointerUp;

        private Transform? cutter;
        private Vector3 storedScale, storedPosition, offset;
        public Vector3 InPos, OutPos;
        public float radius, currentTime, lerpTime, divideKoeftemp, distance;
        public float storeResultX, storeResultY, storeResultX1, storeResultY1, mouseX, mouseY;
        public float i1, i2, i3, tempX, tempY;
        /// <summary>
        /// frame flips between 0 and 1 to choose the pointer slot; deepEnterIndex counts updates up
        /// to 5, and following starts only above 4.
        /// </summary>
        public int frame, deepEnterIndex;
        public bool firstFrame;

        private static readonly Vector3 Parked = new(-1000f, -1000f, 0f);

        public override void OnEnter()
        {
            firstFrame = false;
            radius = currentTime = lerpTime = 0f;
            storeResultX = storeResultY = storeResultX1 = storeResultY1 = 0f;
            i1 = i2 = i3 = tempX = tempY = 0f;
            offset = Vector3.Zero;
            // The negative divisor reverses the sign of speedAnim for iterations 1 and 2.
            divideKoeftemp = Iteration.Value is 1 or 2 ? -divideKoef.Value : divideKoef.Value;
            radius = (Owner.GetComponent<Renderer>()?.Bounds.Size.X ?? 0f) / 2f;
            float a = angle.Value * MathF.PI / 180f;
            // The two ends lie opposite each other on the rim: with radius 300 and angle 90, InPos
            // is (0, 300) and OutPos is (0, -300).
            InPos = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f);
            OutPos = new Vector3(radius * MathF.Cos(a + MathF.PI), radius * MathF.Sin(a + MathF.PI), 0f);
            var p = Pointer();
            // The start is wrong only if the finger is too far from both ends. A set
            // pointerDownFlag skips this test once, as it is cleared right after.
            if (!pointerDownFlag.Value && Planar(p, InPos) > needDistance.Value && Planar(p, OutPos) > needDistance.Value)
                SendEvent(WrongEnterPoint);
            pointerDownFlag.Value = false;
            currentTime = lerpTime = 0f;
            frame = deepEnterIndex = 0;
            if (ScaleTime.Value < 0f) ScaleTime.Value = 0f;
            cutter = (GetOwnerDefaultTarget(movementObject) ?? throw new InvalidOperationException("Pizza_FollowMouse has no cutter.")).Transform;
            storedScale = cutter.LocalScale;
            storedPosition = cutter.LocalPosition;
            // A multiplier below 1 would shrink the held cutter, so the variable itself is raised
            // to 1.
            if (scaleMultiplier.Value < 1f) scaleMultiplier.Value = 1f;
        }

        public override void OnUpdate()
        {
            var t = cutter!;
            if (InputMT.GetMouseButtonDown(0))
            {
                firstFrame = true;
                storedScale = t.LocalScale;
            }
            if (InputMT.GetMouseButton(0)) Held(t);
            if (InputMT.GetMouseButtonUp(0)) Released(t);
            // These advance after Held, so that Held sees the slot and count left by the previous
            // update.
            frame = 1 - frame;
            if (deepEnterIndex <= 4) deepEnterIndex++;
        }

        private void Held(Transform t)
        {
            if (deepEnterIndex > 4)
            {
                // A parked cutter jumps straight to the finger. Otherwise the first followed
                // update stores the gap between cutter and foot, and Follow subtracts it so the
                // cutter does not leap. The foot comes from the previous update's pointer, since
                // mouseX and mouseY are refreshed further down.
                if (Vector3.DistanceSquared(t.Position, Parked) < 1e-10f) offset = Vector3.Zero;
                else if (firstFrame)
                {
                    if (UrovnenieIndex(out var fx, out var fy)) offset = new Vector3(fx - t.Position.X, fy - t.Position.Y, 0f);
                    firstFrame = false;
                }
            }
            var p = Pointer();
            var aim = 1.5f * new Vector2(point1.Value.X, point1.Value.Y);
            if (frame == 1) { storeResultX1 = p.X; storeResultY1 = p.Y; } else { storeResultX = p.X; storeResultY = p.Y; }
            var here = frame == 1 ? new Vector2(storeResultX1, storeResultY1) : new Vector2(storeResultX, storeResultY);
            var other = frame == 1 ? new Vector2(storeResultX, storeResultY) : new Vector2(storeResultX1, storeResultY1);
            // Positive when the finger has moved towards aim: with aim at (0, 450), going from y
            // 100 to y 120 gives 350 - 330 = 20, and a divisor of 10 makes the speed 2.
            distance = Vector2.Distance(other, aim) - Vector2.Distance(here, aim);
            speedAnim.Value = distance / divideKoeftemp;
            mouseX = here.X;
            mouseY = here.Y;
            // Losing contact restarts the count and the offset, so the cutter waits a few updates
            // before following again.
            if (!TriggetEnter.Value)
            {
                speedAnim.Value = 0f;
                firstFrame = true;
                deepEnterIndex = 0;
            }
            currentTime += Time.DeltaTime;
            // A scale time of 0 means full size at once, and avoids dividing by zero.
            lerpTime = ScaleTime.Value > 0f ? currentTime / ScaleTime.Value : 1f;
            float s0 = storedScale.X;
            // With a start scale of 1, a multiplier of 1.2 and half the time gone, this gives 1 +
            // 0.2 × 0.5 = 1.1.
            float s = s0 + (s0 * scaleMultiplier.Value - s0) * Math.Clamp(lerpTime, 0f, 1f);
            t.LocalScale = new Vector3(s, s, storedScale.Z);
            // Called only to refresh i1, i2 and i3, which the distance from pointer to line below
            // is worked out from.
            UrovnenieIndex(out _, out _);
            float norm = MathF.Sqrt(i1 * i1 + i2 * i2);
            distance = norm > 0f ? MathF.Abs(i1 * mouseX + i2 * mouseY + i3) / norm : float.PositiveInfinity;
            var anim = animation.Value?.GetComponent<ClipAnimation>();
            if (TriggetEnter.Value)
            {
                if (anim is not null) anim.Enabled = true;
                if (deepEnterIndex > 4) Follow(t);
                TriggetEnter.Value = true;
            }
            else if (anim is not null) anim.Enabled = false;
        }

        private void Follow(Transform t)
        {
            var start = StartPos.Value;
            // A drag that began near one end heads for the other. If StartPos is within 100 of
            // neither, distancePoint stays 0 and no cut is reported.
            if (distancePoint.Value == 0 && Planar(start, OutPos) <= 100f) distancePoint.Value = 1;
            if (distancePoint.Value == 0 && Planar(start, InPos) <= 100f) distancePoint.Value = 2;
            float zc = z.IsNone ? storedPosition.Z : z.Value;
            var centre = Owner.Transform.Position;
            if (UrovnenieIndex(out var fx, out var fy))
            {
                var target = new Vector3(fx - offset.X, fy - offset.Y, zc);
                // The margin lets the cutter pass slightly over the rim: a radius of 300 allows
                // 315. Beyond that it stays where it is and stops rolling.
                if (Planar(target, centre) <= 1.05f * radius) t.Position = target;
                else speedAnim.Value = 0f;
            }
            else speedAnim.Value = 0f;
            Vector3? end = distancePoint.Value switch { 2 => OutPos, 1 => InPos, _ => null };
            // Coming within 200 of the far end counts as reaching it.
            if (end is { } e && Planar(t.Position, e) <= 200f)
            {
                SendEvent(Cut);
                distancePoint.Value = 0;
            }
        }

        private void Released(Transform t)
        {
            var p = Pointer();
            mouseX = p.X;
            mouseY = p.Y;
            // A release before following has begun, within 10 of either end, hides the animation
            // object.
            if (deepEnterIndex <= 4 && (Planar(p, InPos) <= 10f || Planar(p, OutPos) <= 10f)) animation.Value?.SetActive(false);
            if (resetZ.Value) t.Position = new Vector3(t.Position.X, t.Position.Y, storedPosition.Z);
            // With an event set, the scale is not restored here but in OnExit.
            if (onPointerUp is not null) SendEvent(onPointerUp);
            else t.LocalScale = storedScale;
        }

        public override void OnExit()
        {
            // The cutter may be unset or already destroyed when the state is left.
            if (cutter is not null && cutter.SceneObject.IsAlive()) cutter.LocalScale = storedScale;
        }

        /// <summary>The cut line A·x + B·y + C = 0 through point1 and point2 and the foot of the perpendicular from the
        /// working pointer. The foot is the projection onto the line, which also holds for a vertical line (B = 0);
        /// false only when the two points coincide and give no line.</summary>
        public bool UrovnenieIndex(out float footX, out float footY)
        {
            var a = point1.Value;
            var b = point2.Value;
            i1 = b.Y - a.Y;
            i2 = a.X - b.X;
            i3 = a.Y * b.X - a.X * b.Y;
            float n = i1 * i1 + i2 * i2;
            // Without a line the last foot found is handed back, and callers must check the
            // result.
            if (n == 0f)
            {
                footX = tempX;
                footY = tempY;
                return false;
            }
            // For points (0, 0) and (0, 10) and a pointer at (4, 3), i1 is 10 and i2 is 0, so k =
            // 40 / 100 = 0.4 and the foot is (0, 3).
            float k = (i1 * mouseX + i2 * mouseY + i3) / n;
            tempX = footX = mouseX - i1 * k;
            tempY = footY = mouseY - i2 * k;
            return true;
        }

        /// <summary>
        /// Depth is left out, so a cutter or pizza at another z does not alter the distances.
        /// </summary>
        private static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

        /// <summary>The pointer's scene position on the main camera's near plane, z 0.</summary>
        internal static Vector3 Pointer()
        {
            var screen = InputMT.mousePosition;
            var camera = Camera.Main;
            // Without a main camera, screen pixels are taken as scene units.
            if (camera is null) return new Vector3(screen.X, screen.Y, 0f);
            var w = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.NearClipPlane));
            return new Vector3(w.X, w.Y, 0f);
        }
    }

    /// <summary>Keeps where the finger is now in scene units (z 0): the scene's record of where a drag started.</summary>
    public sealed class QM_PIZ_StorePointer : FsmStateAction
    {
        public FsmVector3 storeVector = new();

        public override void OnEnter()
        {
            // Using the same conversion as the cutter keeps the stored point comparable with the
            // ends of the cut.
            storeVector.Value = Pizza_FollowMouse.Pointer();
            Finish();
        }
    }
}
