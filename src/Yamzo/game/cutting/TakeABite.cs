// A bite out of a food: every picture quad under the object gets a round notch cut out of it, placed in the
// picture's own square, so a food that is being eaten shows where it was bitten before it goes.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting
{
    public sealed class TakeABite : FsmStateAction
    {
        /// <summary>The food, or a group of foods: every mesh under it is bitten.</summary>
        public FsmOwnerDefault gameObject = new();
        /// <summary>The bite's middle in the picture's square, (0,0) lower-left to (1,1) upper-right.</summary>
        public FsmVector2 center = new() { Value = new Vector2(0.5f, 0.5f) };
        /// <summary>The bite's radius as a share of the picture's width (it stays round on a picture that is not square).</summary>
        public FsmFloat radius = new() { Value = 0.15f };
        /// <summary>Points on the bite's outline.</summary>
        public FsmInt points = new() { Value = 10 };

        /// <summary>Keeps the outline off the picture's edges: the notch is a hole in the quad, and a point on an edge
        /// would leave no quad around it.</summary>
        private const float Margin = 0.01f;

        public override void OnEnter()
        {
            var food = GetOwnerDefaultTarget(gameObject) ?? throw new InvalidOperationException("TakeABite has no food.");
            foreach (var filter in food.GetComponentsInChildren<MeshFilter>())
                if (filter.SharedMesh is { } mesh && mesh.VertexCount > 0) filter.SharedMesh = Bitten(mesh);
            Finish();
        }

        /// <summary>A new mesh over the same rectangle and texture area as the picture's quad, with the bite cut out;
        /// the picture's own mesh (shared by every copy) is left as it is.</summary>
        public Mesh Bitten(Mesh picture)
        {
            var b = picture.Bounds;
            var size = new Vector2(b.Size.X, b.Size.Y);
            if (size.X <= 0f || size.Y <= 0f) return picture;
            var (uvMin, uvMax) = Range(picture.UV);
            int n = Math.Max(3, points.Value);
            var outline = new Vector2[n];
            float rx = radius.Value, ry = radius.Value * size.X / size.Y;
            for (int i = 0; i < n; i++)
            {
                float a = 2f * MathF.PI * i / n;
                var p = center.Value + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a));
                outline[i] = Vector2.Clamp(p, new Vector2(Margin), new Vector2(1f - Margin));
            }
            var gen = QM_MeshGen.instance;
            var notched = gen.MeshWithNotch(size, outline);
            var middle = new Vector3(b.Center.X, b.Center.Y, 0f);
            var vertices = notched.Vertices;
            for (int i = 0; i < vertices.Length; i++) vertices[i] += middle;
            var uv = notched.UV;
            for (int i = 0; i < uv.Length; i++) uv[i] = uvMin + uv[i] * (uvMax - uvMin);
            notched.Vertices = vertices;
            notched.UV = uv;
            notched.Name = picture.Name + " (bitten)";
            return notched;
        }

        private static (Vector2 min, Vector2 max) Range(Vector2[] uv)
        {
            if (uv.Length == 0) return (Vector2.Zero, Vector2.One);
            Vector2 min = uv[0], max = uv[0];
            foreach (var p in uv) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return (min, max);
        }
    }
}
