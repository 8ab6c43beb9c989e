// The texture square that cuts are planned in: (0,0) bottom-left to (1,1) top-right, and a point on its
// outline as one float in [0, 4) running clockwise from (0,0): 0 at (0,0), 1 at (0,1), 2 at (1,1), 3 at (1,0).
using System;
using System.Numerics;

namespace Zoriri.Cutting
{
    public static class CutSquare
    {
        public static readonly Vector2 Zero = new(0f, 0f), Up = new(0f, 1f), One = new(1f, 1f), Right = new(1f, 0f);

        // The engine's vector equality: squared distance below (1e-5)^2 in single precision.
        private const float EqualSquared = 9.9999994e-11f;

        public static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EqualSquared;

        /// <summary>The outline point of a perimeter position; any position is brought into [0, 4] first.</summary>
        public static Vector2 P(float t)
        {
            while (t > 4f) t -= 4f;
            while (t < 0f) t += 4f;
            if (t < 1f) return new Vector2(0f, t);
            if (t < 2f) return new Vector2(t - 1f, 1f);
            if (t < 3f) return new Vector2(1f, 3f - t);
            return new Vector2(4f - t, 0f);
        }

        /// <summary>The perimeter position of a point. Corners and points exactly on an edge read as such; any other
        /// point (inside, outside, or an edge point carrying rounding, such as x = 0.99999994) reads as the nearest
        /// point of the outline, instead of falling to the corner (0,0) and turning a wedge inside out.</summary>
        public static float F(Vector2 p)
        {
            if (Same(p, Zero)) return 0f;
            if (Same(p, One)) return 2f;
            if (Same(p, Up)) return 1f;
            if (Same(p, Right)) return 3f;
            if (p.X == 0f) return p.Y;
            if (p.X == 1f) return 3f - p.Y;
            if (p.Y == 0f) return 4f - p.X;
            if (p.Y == 1f) return p.X + 1f;
            return OfNearest(p);
        }

        // The perimeter position of the outline point nearest to p; a point with no position (NaN) reads as 0.
        private static float OfNearest(Vector2 p)
        {
            if (float.IsNaN(p.X) || float.IsNaN(p.Y)) return 0f;
            var q = Nearest(p);
            if (q.X == 0f) return q.Y;
            if (q.Y == 1f) return q.X + 1f;
            if (q.X == 1f) return 3f - q.Y;
            float t = 4f - q.X;
            return t >= 4f ? 0f : t;
        }

        /// <summary>The point of the square's outline nearest to p.</summary>
        public static Vector2 Nearest(Vector2 p)
        {
            float x = Math.Clamp(p.X, 0f, 1f), y = Math.Clamp(p.Y, 0f, 1f);
            float left = x, right = 1f - x, bottom = y, top = 1f - y;
            float m = MathF.Min(MathF.Min(left, right), MathF.Min(bottom, top));
            if (m == left) return new Vector2(0f, y);
            if (m == top) return new Vector2(x, 1f);
            if (m == right) return new Vector2(1f, y);
            return new Vector2(x, 0f);
        }

        /// <summary>The outline polygon of a wedge from the centre clockwise over the outline from first to second,
        /// passing the corners between them; <paramref name="fullTurn"/> makes a wedge whose ends share an edge with
        /// first at or after second go the whole way round (the generator's sector) instead of staying a triangle.</summary>
        public static int Wedge(Vector2 centre, Vector2 first, Vector2 second, bool fullTurn, Span<Vector2> into)
        {
            float a = F(first), b = F(second);
            int ea = (int)a, eb = (int)b, k = eb - ea;
            int n = 0;
            into[n++] = centre;
            into[n++] = first;
            if (k == 0)
            {
                if (fullTurn && !(a < b))
                    for (int i = 1; i <= 4; i++) into[n++] = P(ea + i);
            }
            else if (k == 1 || k == -3) into[n++] = P(eb);
            else if (k == 2 || k == -2) { into[n++] = P(ea + 1); into[n++] = P(eb); }
            else { into[n++] = P(ea + 1); into[n++] = P(ea + 2); into[n++] = P(eb); }
            into[n++] = second;
            return n;
        }

        /// <summary>Fan triangles from vertex 0 over a polygon of n points.</summary>
        public static int[] Fan(int n)
        {
            var t = new int[Math.Max(0, n - 2) * 3];
            for (int j = 1, i = 0; j < n - 1; j++)
            {
                t[i++] = 0; t[i++] = j; t[i++] = j + 1;
            }
            return t;
        }
    }
}
