// What the helicopter game's movers share: tilt about z, the signed angle of an offset from "up",
// planar distances, the point beside and above a food group, the critically damped speed step and
// the timed step of the "by time" modes. Everything stays on the x-y plane; z is kept by the callers.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri.HelicopterGame
{
    internal static class HeliMotion
    {
        /// <summary>The z Euler angle brought into (-180, 180].</summary>
        public static float Tilt(Transform t)
        {
            float z = t.EulerAngles.Z % 360f;
            if (z < 0f) z += 360f;
            if (z > 180f) z -= 360f;
            else if (z < -180f) z += 360f;
            return z;
        }

        public static void SetTilt(Transform t, float angle) => t.Rotation = MathUtil.Euler(0f, 0f, angle);

        /// <summary>Degrees between the offset and up (0, 1); negative to the right, 0 for a vanishing offset.</summary>
        public static float AnglePoint(Vector2 offset)
        {
            var up = new Vector2(0f, 1f);
            float lengths = offset.Length() * up.Length();
            if (lengths < 1e-15f) return 0f;
            float cos = Math.Clamp(Vector2.Dot(offset, up) / lengths, -1f, 1f);
            float angle = MathF.Acos(cos) * Mathf.Rad2Deg;
            return offset.X > 0f ? -angle : angle;
        }

        public static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

        /// <summary>Beside and above the group: its x plus its box's x extent and 120, its y plus 500.</summary>
        public static Vector3 GroupPoint(SceneObject group)
        {
            var p = group.Transform.Position;
            float extent = group.GetComponent<BoxCollider>() is { } box ? box.Bounds.Extents.X : 0f;
            return new Vector3(p.X + extent + 120f, p.Y + 500f, p.Z);
        }

        /// <summary>The unit direction from one point to another in x and y, zero when they (nearly) meet.</summary>
        public static Vector2 Direction(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            if (len <= 1e-5f) return Vector2.Zero;
            d /= len;
            return new Vector2(d.X, d.Y);
        }

        /// <summary>One critically damped step with a velocity that starts at 0 in this step.</summary>
        private static float SmoothStep(float current, float target, float smoothTime, float frameTime)
        {
            float velocity = 0f;
            return Mathf.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, frameTime);
        }

        /// <summary>
        /// The speed smoothed towards <paramref name="target"/> over this frame and the way flown meanwhile. The
        /// smoothing's fresh velocity makes one step stronger the longer it is, so a frame longer than a sixtieth of a
        /// second is taken in steps of a sixtieth: the helicopter speeds up and coasts as far at 30 fps as at 60 (a
        /// frame of a sixtieth or shorter is one step, as it always was).
        /// </summary>
        public static float Advance(ref float speed, float target, float smoothTime) => Advance(ref speed, target, smoothTime, Time.DeltaTime);

        public static float Advance(ref float speed, float target, float smoothTime, float frameTime)
        {
            int steps = Math.Clamp((int)MathF.Ceiling(frameTime * 60f - 0.01f), 1, 20);
            float step = frameTime / steps, way = 0f;
            for (int i = 0; i < steps; i++)
            {
                speed = SmoothStep(speed, target, smoothTime, step);
                way += speed * step;
            }
            return way;
        }

        /// <summary>
        /// The step of a "by time" move: the time since entry over the duration. A duration of 0 (or
        /// less) would divide by zero; it means "arrive at once", so the step is unbounded.
        /// </summary>
        public static float TimedStep(float entryClock, float duration) =>
            duration > 0f ? (Time.Now - entryClock) / duration : float.PositiveInfinity;

        /// <summary>The pointer's position in the scene, through the engine's main camera.</summary>
        public static Vector3 PointerScenePoint()
        {
            var screen = InputMT.mousePosition;
            var camera = Camera.Main;
            return camera is null ? screen : camera.ScreenToWorldPoint(screen);
        }

        public static bool PointerHeld() => InputMT.GetMouseButton(true);
    }
}
