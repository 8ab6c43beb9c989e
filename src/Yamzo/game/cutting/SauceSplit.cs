// A sauce rectangle shown in two or three colours: every coloured part (and its highlight, the part's first
// child) gets a mesh of only its share of the rectangle, recentred on the share's centroid, and is moved so that
// the shares stay where they lie in the whole. Two colours split along the diagonal from the upper-left to the
// lower-right corner; three give two left shares above and below the middle and one right share.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting
{
    public sealed class QB_SetSousCount : FsmStateAction
    {
        public FsmInt ColorCount = new();
        public FsmSceneObject Parent = new();

        private static readonly Vector2[] Uv =
        {
            new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f), new(0.85f, 1f), new(0.85f, 0f), new(0f, 0.5f), new(0.5f, 0.5f),
        };

        private static readonly (int[] triangles, int[] centroid)[] Two =
        {
            (new[] { 0, 1, 2 }, new[] { 0, 1, 2 }),
            (new[] { 3, 0, 2 }, new[] { 0, 3, 2 }),
        };

        private static readonly (int[] triangles, int[] centroid)[] Three =
        {
            (new[] { 0, 7, 6, 0, 4, 7 }, new[] { 0, 4, 6, 7 }),
            (new[] { 3, 6, 7, 3, 7, 5 }, new[] { 3, 5, 6, 7 }),
            (new[] { 5, 7, 4, 5, 4, 1, 5, 1, 2 }, new[] { 1, 2, 4, 5, 7 }),
        };

        public override void OnEnter()
        {
            var shares = ColorCount.Value switch { 2 => Two, 3 => Three, _ => null };
            // Any other count changes nothing and leaves the state to an event.
            if (shares is null) return;
            var group = Parent.Value?.Transform ?? throw new InvalidOperationException("QB_SetSousCount has no sauce group.");
            if (group.ChildCount < shares.Length)
                throw new InvalidOperationException($"The sauce group '{group.SceneObject.Name}' has {group.ChildCount} parts for {shares.Length} colours.");
            var extents = group.GetChild(0).SceneObject.GetComponent<Renderer>()?.Bounds.Extents
                ?? throw new InvalidOperationException($"The sauce part '{group.GetChild(0).SceneObject.Name}' has no renderer.");
            float bx = extents.X, by = extents.Y;
            var verts = new Vector3[]
            {
                new(-bx, by, 0f), new(bx, by, 0f), new(bx, -by, 0f), new(-bx, -by, 0f),
                new(0.7f * bx, by, 0f), new(0.7f * bx, -by, 0f), new(-bx, 0f, 0f), new(0f, 0f, 0f),
            };
            for (int i = 0; i < shares.Length; i++)
            {
                var part = group.GetChild(i);
                CutSous(part, verts, shares[i].triangles, shares[i].centroid);
            }
            Finish();
        }

        // The rectangle and the centroid are in scene units; each piece's mesh is in its own units, so a piece under a
        // scaled parent still covers its share. The highlight is the part's child and has been carried along when the
        // part moved, so it is placed from where it stood before, not moved a second time.
        private static void CutSous(Transform part, Vector3[] verts, int[] triangles, int[] centroid)
        {
            var c = Vector3.Zero;
            foreach (var i in centroid) c += verts[i];
            c /= centroid.Length;
            c.Z = 0f;
            if (part.ChildCount == 0) throw new InvalidOperationException($"The sauce part '{part.SceneObject.Name}' has no highlight.");
            var highlight = part.GetChild(0);
            var pieces = new[] { (piece: part, from: part.Position), (piece: highlight, from: highlight.Position) };
            foreach (var (t, from) in pieces)
            {
                var filter = t.SceneObject.GetComponent<MeshFilter>()
                    ?? throw new InvalidOperationException($"The sauce piece '{t.SceneObject.Name}' has no mesh filter.");
                var s = t.LossyScale;
                var own = new Vector3[verts.Length];
                for (int i = 0; i < verts.Length; i++) own[i] = new Vector3((verts[i].X - c.X) / s.X, (verts[i].Y - c.Y) / s.Y, 0f);
                // The piece's own copy: the mesh it was given may be shared by every copy of the sauce.
                var mesh = filter.Mesh ?? (filter.Mesh = new Mesh());
                mesh.Clear();
                mesh.Vertices = own;
                mesh.UV = Uv;
                mesh.Triangles = triangles;
                t.Position = from + c;
            }
        }
    }
}
