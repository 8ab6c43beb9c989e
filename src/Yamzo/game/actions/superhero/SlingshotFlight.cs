// The superhero's flight as the physics step will move it, and what the hero meets on the way.
// The aiming path, the flight itself and the hint's pull all ask these same questions, so the path
// shows where the hero goes and the board the path ends at is the board the hero touches, whatever
// the frame rate: the body moves only in the fixed step, and this steps the same sums.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri.SuperheroGame
{
    public static class SlingshotFlight
    {
        /// <summary>Longest aim velocity; the launch multiplies it by <see cref="LaunchFactor"/>.</summary>
        public const float MaxVelocity = 220f;
        public const float LaunchFactor = 10.05f;

        private static readonly RaycastHit[] Hits = new RaycastHit[32];

        /// <summary>The velocity the launch gives the body for an aim velocity (capped at <see cref="MaxVelocity"/>).</summary>
        public static Vector3 LaunchVelocity(Vector3 aim)
        {
            if (aim.Length() > MaxVelocity) aim = Vector3.Normalize(aim) * MaxVelocity;
            return aim * LaunchFactor;
        }

        /// <summary>The aim of a pull (hero minus pointer): the pull length / 3 within 40 and the limit that the angle
        /// allows (110, less above 30°), and the angle within -10° and the limit that the length allows (73°, less below
        /// length 60). The two limits depend on each other; this is the aim where both hold, so it depends on where the
        /// pointer stands only. Returns the aim length.</summary>
        public static float SteadyAim(Vector2 pull, out float angle)
        {
            float raw = MathF.Atan2(pull.Y, pull.X) * MathUtil.Rad2Deg;
            angle = Math.Clamp(raw, -10f, 73f);
            float length = 40f;
            // Settles in two rounds: the length limit falls with the angle, the angle limit rises with the length.
            for (int i = 0; i < 3; i++)
            {
                float maxLength = angle <= 30f ? 110f : MathF.Min(1180f / (angle - 19f) + 50f, 110f);
                length = Math.Clamp(pull.Length() / 3f, 40f, maxLength);
                float upper = length >= 60f ? 73f : 83f - 420f / (length - 20f);
                angle = Math.Clamp(raw, -10f, upper);
            }
            return length;
        }

        /// <summary>The aim velocity of a pull.</summary>
        public static Vector3 AimVelocity(Vector2 pull)
        {
            float length = SteadyAim(pull, out float angle);
            return AimVelocity(length, angle);
        }

        /// <summary>The aim velocity of a length along an angle (degrees).</summary>
        public static Vector3 AimVelocity(float length, float angle)
        {
            float rad = angle * MathUtil.Deg2Rad;
            return new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * (2f * length);
        }

        /// <summary>One fixed step of the free body, as the physics integrates it: gravity, drag, no z movement.</summary>
        public static void Step(ref Vector3 position, ref Vector3 velocity, Vector3 gravity, float dt, float drag)
        {
            velocity = (velocity + gravity * dt) / (1f + drag * dt);
            velocity.Z = 0f;
            if (velocity != Vector3.Zero) position += velocity * dt;
        }

        /// <summary>The hero's size when it meets a board: half the height of its food's 2D outline (0 without one).</summary>
        public static float HeroRadius(SceneObject? food) =>
            food.IsAlive() && food!.GetComponent<PolygonCollider2D>() is { } poly ? poly.Bounds.Extents.Y : 0f;

        /// <summary>Whether a target is a letter board or an intermediate target.</summary>
        public static bool IsTarget(SceneObject o) => o.CompareTag(QG_SUPERHERO_CONTROL.LetterTag) || o.CompareTag(QG_SUPERHERO_CONTROL.InterTag);

        /// <summary>The first target (letter board or intermediate target) that the hero, a disc of the radius, meets
        /// moving straight from <paramref name="from"/> to <paramref name="to"/>: rays along the move from its front
        /// and its two sides. <paramref name="along"/> is the share of the move made when it touches.</summary>
        public static bool Touch(Vector3 from, Vector3 to, float radius, out RaycastHit touched, out float along)
        {
            touched = default;
            along = 0f;
            if (!MoveRays(from, to, radius, out var front, out var left, out var right, out float distance)) return false;
            float best = float.PositiveInfinity;
            Nearest(front, distance, ref best, ref touched);
            Nearest(left, distance, ref best, ref touched);
            Nearest(right, distance, ref best, ref touched);
            if (float.IsInfinity(best)) return false;
            along = best / distance;
            return true;
        }

        private static void Nearest(Ray ray, float distance, ref float best, ref RaycastHit touched)
        {
            int n = Physics.RaycastNonAlloc(ray, Hits, distance);
            for (int i = 0; i < n; i++)
            {
                var h = Hits[i];
                if (h.Distance >= best) return; // nearest first
                if (!h.Collider.IsAlive() || !IsTarget(h.Collider!.SceneObject)) continue;
                best = h.Distance;
                touched = h;
                return;
            }
        }

        // The three rays of a move: from the disc's front and from its two sides, along the move, as long as it.
        private static bool MoveRays(Vector3 from, Vector3 to, float radius, out Ray front, out Ray left, out Ray right, out float distance)
        {
            var move = to - from;
            distance = move.Length();
            front = left = right = default;
            if (!(distance > 0f)) return false;
            var dir = move / distance;
            var side = new Vector3(-dir.Y, dir.X, 0f) * radius;
            front = new Ray(from + dir * radius, dir);
            left = new Ray(from + side, dir);
            right = new Ray(from - side, dir);
            return true;
        }

        /// <summary>The target among <paramref name="targets"/> that a launch from <paramref name="start"/> with the aim
        /// velocity meets first, flying at most <paramref name="seconds"/> and while inside the limits (x below limits.X,
        /// y above limits.Y); null when it meets none. The hero is a disc of the radius. The same test as
        /// <see cref="Touch"/>, on the given colliders only, and given up once the flight has passed them all.</summary>
        public static Collider? FirstTarget(Vector3 start, Vector3 aimVelocity, float radius, Vector2 limits, float seconds,
            Targets targets, float drag = 0f)
        {
            int count = targets.Colliders.Length;
            if (count == 0) return null;
            float right = float.NegativeInfinity, bottom = float.PositiveInfinity;
            foreach (var b in targets.Bounds)
            {
                right = MathF.Max(right, b.Max.X + radius);
                bottom = MathF.Min(bottom, b.Min.Y - radius);
            }
            var p = start;
            var v = LaunchVelocity(aimVelocity);
            float dt = Time.FixedDeltaTime;
            var g = Physics.Gravity;
            if (!(dt > 0f)) return null;
            for (float t = 0f; t < seconds && p.X < limits.X && p.Y > limits.Y; t += dt)
            {
                var last = p;
                Step(ref p, ref v, g, dt, drag);
                if (!MoveRays(last, p, radius, out var front, out var left, out var rightRay, out float distance)) continue;
                var lo = Vector3.Min(last, p) - new Vector3(radius);
                var hi = Vector3.Max(last, p) + new Vector3(radius);
                Collider? first = null;
                float best = float.PositiveInfinity;
                for (int i = 0; i < count; i++)
                {
                    var b = targets.Bounds[i];
                    if (b.Max.X < lo.X || b.Min.X > hi.X || b.Max.Y < lo.Y || b.Min.Y > hi.Y) continue;
                    var c = targets.Colliders[i];
                    Closer(c, front, distance, ref best, ref first);
                    Closer(c, left, distance, ref best, ref first);
                    Closer(c, rightRay, distance, ref best, ref first);
                }
                if (first is not null) return first;
                if ((p.X > right && v.X >= 0f) || (p.Y < bottom && v.Y <= 0f)) return null;
            }
            return null;
        }

        private static void Closer(Collider c, Ray ray, float distance, ref float best, ref Collider? first)
        {
            if (!c.Raycast(ray, out var h, distance) || h.Distance >= best) return;
            best = h.Distance;
            first = c;
        }

        /// <summary>Target colliders with their bounds, taken once for many predicted flights.</summary>
        public sealed class Targets
        {
            public readonly Collider[] Colliders;
            public readonly Bounds[] Bounds;

            public Targets(IEnumerable<Collider> colliders)
            {
                var list = new List<Collider>(colliders);
                Colliders = list.ToArray();
                Bounds = list.ConvertAll(c => c.Bounds).ToArray();
            }
        }

        /// <summary>The enabled target colliders (letter boards, intermediate targets) on active objects under the parent.</summary>
        public static Targets TargetsUnder(SceneObject parent)
        {
            var list = new List<Collider>();
            foreach (var c in parent.GetComponentsInChildren<Collider>(false))
                if (c.IsAlive() && c.Enabled && c.SceneObject.ActiveInHierarchy && IsTarget(c.SceneObject)) list.Add(c);
            return new Targets(list);
        }
    }
}
