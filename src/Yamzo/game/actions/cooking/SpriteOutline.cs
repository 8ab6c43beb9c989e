// The outline of a picture's opaque region as one closed path, for the cooking game's traced colliders.
// The largest 4-connected region of pixels at or above the alpha limit is walked round by marching
// squares along the pixel corners (a region that wraps round a hole keeps only its outer edge, so the
// path never runs inside), then straight runs are merged and the loop is thinned to within a tolerance.
// Points are in pixels around the picture's centre, clockwise in the texture's own axes (x along a row, y across rows).
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri.GameActions.Cooking
{
    public static class SpriteOutline
    {
        /// <summary>The alpha (0..255) from which a pixel counts as opaque.</summary>
        public const byte DefaultAlphaLimit = 128;

        /// <summary>How far, in pixels, the thinned path may stray from the pixel edges.</summary>
        public const float Tolerance = 0.75f;

        /// <summary>The outline of the texture's largest opaque region; empty when no pixel is opaque.</summary>
        public static Vector2[] Trace(Texture2D texture, byte alphaLimit = DefaultAlphaLimit)
        {
            if (texture is null) throw new ArgumentNullException(nameof(texture));
            int w = texture.Width, h = texture.Height;
            var pixels = texture.GetPixels32();
            var solid = new bool[w * h];
            for (int i = 0; i < solid.Length; i++) solid[i] = pixels[i].A >= alphaLimit && pixels[i].A > 0;
            return Trace(solid, w, h);
        }

        /// <summary>The outline of the mask's largest 4-connected region (row-major, row 0 first).</summary>
        public static Vector2[] Trace(bool[] solid, int w, int h)
        {
            if (solid.Length != w * h) throw new ArgumentException($"A {w} x {h} mask needs {w * h} cells, not {solid.Length}.", nameof(solid));
            int start = LargestRegion(solid, w, h, out var region, out int label);
            if (start < 0) return Array.Empty<Vector2>();
            var corners = Walk(region, label, w, h, start % w, start / w);
            var thin = Thin(corners);
            var result = new Vector2[thin.Count];
            float cx = w * 0.5f, cy = h * 0.5f;
            for (int i = 0; i < result.Length; i++) result[i] = new Vector2(thin[i].X - cx, thin[i].Y - cy);
            return result;
        }

        // Labels the 4-connected regions; returns the first pixel (in row order) of the largest one, or -1.
        private static int LargestRegion(bool[] solid, int w, int h, out int[] labels, out int best)
        {
            labels = new int[w * h];
            best = 0;
            int bestSize = 0, bestStart = -1, next = 0;
            var stack = new int[Math.Max(16, w * h / 4)];
            for (int s = 0; s < solid.Length; s++)
            {
                if (!solid[s] || labels[s] != 0) continue;
                int label = ++next, size = 0, top = 0;
                labels[s] = label;
                stack[top++] = s;
                while (top > 0)
                {
                    int p = stack[--top];
                    size++;
                    int x = p % w;
                    if (top + 4 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
                    if (x > 0 && solid[p - 1] && labels[p - 1] == 0) { labels[p - 1] = label; stack[top++] = p - 1; }
                    if (x < w - 1 && solid[p + 1] && labels[p + 1] == 0) { labels[p + 1] = label; stack[top++] = p + 1; }
                    if (p >= w && solid[p - w] && labels[p - w] == 0) { labels[p - w] = label; stack[top++] = p - w; }
                    if (p + w < solid.Length && solid[p + w] && labels[p + w] == 0) { labels[p + w] = label; stack[top++] = p + w; }
                }
                if (size > bestSize) { bestSize = size; best = label; bestStart = s; }
            }
            return bestStart;
        }

        // Marching squares over the corner lattice: the cell at corner (x, y) looks at the four pixels
        // around it. The walk starts at the top-left corner of the region's first pixel, whose cell has
        // only its lower-right pixel in the region, and keeps the region on one side until it is back.
        private static List<Vector2> Walk(int[] labels, int label, int w, int h, int sx, int sy)
        {
            bool In(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && labels[y * w + x] == label;
            var pts = new List<Vector2>();
            int x = sx, y = sy, dx = 0, dy = 0;
            int guard = 4 * (w + 1) * (h + 1);
            do
            {
                int state = (In(x - 1, y - 1) ? 1 : 0) | (In(x, y - 1) ? 2 : 0) | (In(x - 1, y) ? 4 : 0) | (In(x, y) ? 8 : 0);
                int pdx = dx, pdy = dy;
                switch (state)
                {
                    case 1: case 5: case 13: dx = 0; dy = -1; break;
                    case 2: case 3: case 7: dx = 1; dy = 0; break;
                    case 4: case 12: case 14: dx = -1; dy = 0; break;
                    case 8: case 10: case 11: dx = 0; dy = 1; break;
                    // Diagonal pixels only: they are not joined here, so the walk turns to keep to its own side.
                    case 6: if (pdy == -1) { dx = -1; dy = 0; } else { dx = 1; dy = 0; } break;
                    case 9: if (pdx == 1) { dx = 0; dy = -1; } else { dx = 0; dy = 1; } break;
                    default: throw new InvalidOperationException($"The outline walk left its region at corner ({x}, {y}).");
                }
                if (dx != pdx || dy != pdy) pts.Add(new Vector2(x, y));
                x += dx;
                y += dy;
                if (--guard < 0) throw new InvalidOperationException("The outline walk did not close.");
            }
            while (x != sx || y != sy);
            return pts;
        }

        // Douglas-Peucker on the closed loop, split at the corner farthest from the first.
        private static List<Vector2> Thin(List<Vector2> loop)
        {
            if (loop.Count <= 4) return loop;
            int far = 0;
            float farD = -1f;
            for (int i = 1; i < loop.Count; i++)
            {
                float d = Vector2.DistanceSquared(loop[0], loop[i]);
                if (d > farD) { farD = d; far = i; }
            }
            var keep = new bool[loop.Count];
            keep[0] = keep[far] = true;
            var spans = new Stack<(int a, int b)>();
            spans.Push((0, far));
            spans.Push((far, loop.Count));
            while (spans.Count > 0)
            {
                var (a, b) = spans.Pop();
                if (b - a < 2) continue;
                var pa = loop[a];
                var pb = loop[b % loop.Count];
                int worst = -1;
                float worstD = Tolerance;
                for (int i = a + 1; i < b; i++)
                {
                    float d = SegmentDistance(loop[i], pa, pb);
                    if (d > worstD) { worstD = d; worst = i; }
                }
                if (worst < 0) continue;
                keep[worst] = true;
                spans.Push((a, worst));
                spans.Push((worst, b));
            }
            var kept = new List<Vector2>();
            for (int i = 0; i < loop.Count; i++)
                if (keep[i]) kept.Add(loop[i]);
            return kept;
        }

        private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float len = ab.LengthSquared();
            float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
