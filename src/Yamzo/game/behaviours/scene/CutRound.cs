// Cuts a circular hole where the child touches a flat rectangular sheet (dough, a slice): the
// object's own mesh is rebuilt as the rectangle minus a circle, so one hole follows the finger.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Behaviours
{
    public sealed class CutRound : Behaviour
    {
        private const int ArcPoints = 91;
        private const int QuarterVertices = 92;

        public float mouseX;
        public float mouseY;
        public float R = 200f;

        // The sheet's size, from the mesh as it was before the first cut: a hole past an edge must not
        // widen the sheet on the next rebuild.
        private Vector2? sheet;

        private void OnMouseDown() => CutAtPointer();

        private void OnMouseDrag() => CutAtPointer();

        private void CutAtPointer()
        {
            var camera = Camera.Main;
            if (camera is null) return;
            var mouse = Input.MousePosition;
            var world = camera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, 0f));
            // The hole is cut where the finger is, whatever the sheet's position and scale.
            var local = Transform.InverseTransformPoint(world);
            mouseX = local.X;
            mouseY = local.Y;
            RoundCut(mouseX, mouseY);
        }

        /// <summary>Rebuilds the mesh with the hole centred at the point, in the mesh's own coordinates.</summary>
        public void RoundCut(float mouseXpos, float mouseYpos)
        {
            var mesh = GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null) return;
            sheet ??= new Vector2(mesh.Bounds.Extents.X * 2f, mesh.Bounds.Extents.Y * 2f);
            var (w, h) = (sheet.Value.X, sheet.Value.Y);
            var corners = new[] { new Vector3(w / 2, h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(-w / 2, -h / 2, 0), new Vector3(w / 2, -h / 2, 0) };

            var vertices = new Vector3[4 * QuarterVertices];
            var triangles = new int[4 * 90 * 3 + 12];
            var t = 0;
            for (var q = 0; q < 4; q++)
            {
                var first = q * QuarterVertices;
                for (var k = 0; k < ArcPoints; k++)
                {
                    var angle = (k + 90 * q) * MathF.PI / 180f;
                    vertices[first + k] = new Vector3(MathF.Cos(angle) * R + mouseXpos, MathF.Sin(angle) * R + mouseYpos, 0f);
                }
                vertices[first + ArcPoints] = corners[q];
                for (var k = 0; k < 90; k++)
                {
                    triangles[t++] = first + k;
                    triangles[t++] = first + k + 1;
                    triangles[t++] = first + ArcPoints;
                }
            }
            // The gaps between neighbouring quarters.
            int[] gaps = { 0, 91, 367, 91, 90, 183, 276, 367, 275, 275, 183, 182 };
            gaps.CopyTo(triangles, t);

            var uv = new Vector2[vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
                uv[i] = new Vector2(MathF.Abs((vertices[i].X + w / 2) / w), MathF.Abs((vertices[i].Y + h / 2) / h));

            mesh.Clear();
            mesh.Vertices = vertices;
            mesh.Triangles = triangles;
            mesh.UV = uv;
        }
    }
}
