// Authoring: the key points from which a tool makes a pipe. Children whose names begin with "_"
// are the key points in child order; for each, the cross-section's edges after inflation, the drop
// size and direction, the distance along the key points and the weight written in the name
// ("_0.5!" is a bone key point of weight 0.5). Nothing in a running game calls it.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.GameSystems.WaterWriting
{
    public sealed class PipeCreator : Behaviour
    {
        public struct Keypoint
        {
            public Transform child;
            public bool isFirst;
            public bool isLast;
            public bool isBone;
            /// <summary>
            /// Edges in the creator's local space, already pushed outwards by the inflation.
            /// </summary>
            public Vector3 pL;
            public Vector3 pR;
            /// <summary>
            /// Share of the inflated half-width that is inflation, d / (d + r).
            /// </summary>
            public float kL;
            public float kR;
            public float dropScale;
            public float dropScaleK;
            public float dropSize;
            public Vector3 dropDir;
            public float distance;
            public float weight;
        }

        public float Thickness = 10f;
        public float Inflation;
        public bool isBallon;
        public bool isLinear;

        public List<Keypoint> GatherKeypoints()
        {
            var list = new List<Keypoint>();
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var c = Transform.GetChild(i);
                // Collected in a first pass because the second needs the count and both neighbours
                // of each point.
                if (c.SceneObject.Name.StartsWith('_')) list.Add(new Keypoint { child = c });
            }
            int n = list.Count;
            float h = Thickness / 2f, run = 0f;
            for (int i = 0; i < n; i++)
            {
                var k = list[i];
                var t = k.child;
                // Going through the child's transform lets its rotation and scale shape the
                // section: Thickness 10 on a child with X scale 2 gives edges 20 apart.
                var pl = Transform.InverseTransformPoint(t.TransformPoint(new Vector3(-h, 0f, 0f)));
                var pr = Transform.InverseTransformPoint(t.TransformPoint(new Vector3(h, 0f, 0f)));
                var c = (pl + pr) / 2f;
                float r = (pl - c).Length(), w = (pr - c).Length();
                // A section of almost no width gets a zero direction instead of a division by
                // zero.
                var eL = r > 1e-5f ? (pl - c) / r : Vector3.Zero;
                var eR = w > 1e-5f ? (pr - c) / w : Vector3.Zero;
                k.isFirst = i == 0;
                k.isLast = i == n - 1;
                k.isBone = k.isFirst || k.isLast || t.SceneObject.Name.EndsWith('!');
                // The child's Z scale multiplies the inflation for this point alone; zero or
                // negative results are raised to 0.01.
                float d = Math.Max(Inflation * t.LocalScale.Z, 0.01f);
                k.pL = c + eL * (d + r);
                k.pR = c + eR * (d + w);
                float bigH = (eL * (d + r)).Length(), bigL = (eR * (d + w)).Length();
                k.kL = d / bigH;
                k.kR = d / bigL;
                k.dropScale = Math.Clamp(t.LocalScale.Y, 0f, 1f);
                // Takes the inflation back out of the drop: with r = w = 5 and d = 5, kL and kR
                // are 0.5, so at Y scale 1 the factor is 0.5 and dropSize is 20 * 0.5 = 10, the
                // width before inflation.
                k.dropScaleK = ((1f - k.kL) + (1f - k.kR)) * 0.5f * k.dropScale;
                k.dropSize = (bigH + bigL) * k.dropScaleK;
                // The clamped indices make the first point its own predecessor and the last its
                // own successor, so those vectors are zero and the distance starts at 0.
                var dP = list[Math.Max(i - 1, 0)].child.LocalPosition - t.LocalPosition;
                var dN = list[Math.Min(i + 1, n - 1)].child.LocalPosition - t.LocalPosition;
                if (n > 1)
                {
                    if (isBallon)
                    {
                        // Equals next position minus previous. The edges are then laid square to
                        // it in the XY plane, keeping their half-widths; dropDir is left
                        // unnormalised here.
                        var tangent = dN - dP;
                        k.dropDir = tangent;
                        var m = Unit(Vector3.Cross(tangent, Vector3.UnitZ));
                        k.pL = c + bigH * m;
                        k.pR = c - bigL * m;
                    }
                    else
                    {
                        var v = eR * (d + w);
                        // The double cross product gives the direction square to the section and
                        // away from the neighbour: v = (1, 0, 0) with the next point at (0, -3, 0)
                        // yields (0, 1, 0). Inner points get zero.
                        k.dropDir = k.isFirst ? Unit(Vector3.Cross(v, Vector3.Cross(v, dN)))
                            : k.isLast ? Unit(Vector3.Cross(v, Vector3.Cross(v, dP))) : Vector3.Zero;
                    }
                }
                run += dP.Length();
                k.distance = run;
                k.weight = Weight(t.SceneObject.Name);
                // Keypoint is a struct, so k is a copy and must be written back.
                list[i] = k;
            }
            return list;
        }

        private static Vector3 Unit(Vector3 v) => v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;

        /// <summary>The number in a key point's name, in [0, 1] (a negative x counts as x + 1), or −1.</summary>
        internal static float Weight(string name)
        {
            var digits = name.Replace("_", "").Replace("!", "").Replace(" ", "");
            if (!float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return -1f;
            // "_-0.25" becomes 0.75, "_3" is clamped to 1, and a bare "_" has already returned -1.
            if (x < 0f) x += 1f;
            return Math.Clamp(x, 0f, 1f);
        }
    }
}
