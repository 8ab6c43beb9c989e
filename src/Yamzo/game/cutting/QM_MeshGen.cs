// The shared generator of flat textured meshes for the cutting games: the basic quad, a quad with a notch cut
// out, the sector of a picture between two angles (apex optionally moved into the sector), a dotted guide line
// from a point to the rim of a 2D polygon collider, and a drawn ribbon extended one cross-row at a time.
// Geometry is planned in the picture's texture square and mapped to local vertices centred on the object, one
// unit per picture pixel. Angles are degrees clockwise from up: angle a points along (sin a, cos a).
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri.Cutting
{
    public sealed class QM_MeshGen : EngineObject
    {
        private static QM_MeshGen? _instance;

        public Vector3[] verticles = Array.Empty<Vector3>();
        public Vector2[] uv = Array.Empty<Vector2>();
        public int[] triangles = Array.Empty<int>();
        public float[]? PowsOf2;
        public PolygonCollider2D? pc;
        public readonly Vector2 zero = CutSquare.Zero, up = CutSquare.Up, one = CutSquare.One, right = CutSquare.Right;
        public Vector2 min, max;
        public Vector2[] URLDV2 = new Vector2[4];
        public int[] URDLInt = new int[4];
        public List<int> Corners = new();

        /// <summary>The centre <see cref="anglePoint"/> measures from.</summary>
        public static Vector2 SortCenter;

        /// <summary>The shared generator, made afresh when there is none or it was destroyed.</summary>
        public static QM_MeshGen instance
        {
            get
            {
                if (_instance is null || !_instance.IsAlive()) _instance = new QM_MeshGen { Name = nameof(QM_MeshGen) };
                return _instance;
            }
        }

        public static float Radians(float degrees) => degrees * 3.1415927f / 180f;

        public Mesh BasicMesh(Vector2 size)
        {
            var mesh = new Mesh { Name = "Basic" };
            mesh.Vertices = BasicVert(size);
            mesh.UV = BasicUV();
            mesh.Triangles = BasicTria();
            return mesh;
        }

        public Vector3[] BasicVert(Vector2 size) => new[]
        {
            new Vector3(-size.X / 2f, -size.Y / 2f, 0f), new Vector3(-size.X / 2f, size.Y / 2f, 0f),
            new Vector3(size.X / 2f, size.Y / 2f, 0f), new Vector3(size.X / 2f, -size.Y / 2f, 0f),
        };

        public Vector2[] BasicUV() => new[] { zero, up, one, right };

        public int[] BasicTria() => new[] { 0, 1, 2, 0, 2, 3 };

        public Mesh MeshFromCurrentArrays()
        {
            var mesh = new Mesh();
            mesh.Vertices = verticles;
            mesh.UV = uv;
            mesh.Triangles = triangles;
            return mesh;
        }

        public Vector2 uvFromVert(Vector2 size, Vector3 vert) => new(vert.X / size.X + 0.5f, vert.Y / size.Y + 0.5f);

        public Vector3 VertFromUV(Vector2 size, Vector2 point, float z) => new(size.X * (point.X - 0.5f), size.Y * (point.Y - 0.5f), z);

        public bool RayCast(Vector2 pos) => pc is not null && pc.OverlapPoint(pos);

        /// <summary>p turned clockwise by angle degrees.</summary>
        public Vector2 RotateV2(Vector2 p, float angle)
        {
            float a = Radians(angle), c = MathF.Cos(a), s = MathF.Sin(a);
            return new Vector2(p.X * c + p.Y * s, p.Y * c - p.X * s);
        }

        public float F(Vector2 point) => CutSquare.F(point);

        public Vector2 P(float f) => CutSquare.P(f);

        private Vector3 vert(Vector2 point) => new(min.X + point.X * (max.X - min.X), min.Y + point.Y * (max.Y - min.Y), 0f);

        /// <summary>The fan from the centre over the picture's outline, clockwise from one to two.</summary>
        public Mesh Creator(Vector2 one, Vector2 two, Vector2 center, Vector2 size)
        {
            min = -size / 2f;
            max = size / 2f;
            Span<Vector2> points = stackalloc Vector2[7];
            int n = CutSquare.Wedge(center, one, two, true, points);
            uv = points[..n].ToArray();
            verticles = new Vector3[n];
            for (int i = 0; i < n; i++) verticles[i] = vert(uv[i]);
            triangles = CutSquare.Fan(n);
            return MeshFromCurrentArrays();
        }

        /// <summary>The sector of the picture swept clockwise from Angle1 to Angle2; with deltaSize the apex moves that
        /// many pixels along each edge direction, which opens a gap along the cut lines.</summary>
        public Mesh AngleMesh(Vector2 center, Vector2 size, float Angle1, float Angle2, float deltaSize)
        {
            var d1 = Direction(Angle1);
            var d2 = Direction(Angle2);
            var c = new Vector2(center.X * size.X + (d1.X + d2.X) * deltaSize, center.Y * size.Y + (d1.Y + d2.Y) * deltaSize);
            var apex = c / size;
            var one = Leave(c, d1, Angle1, size);
            // A whole turn (one piece, or the last piece closing the circle at 360) ends where it starts: the whole
            // picture, not the sliver that rounding leaves between two nearly equal outline points.
            float turn = MathF.Abs(Angle2 - Angle1) % 360f;
            bool whole = Angle2 != Angle1 && (turn < 1e-3f || 360f - turn < 1e-3f);
            return Creator(one, whole ? one : Leave(c, d2, Angle2, size), apex, size);
        }

        /// <summary>The direction of an angle: up turned clockwise.</summary>
        public static Vector2 Direction(float angle)
        {
            float a = Radians(angle);
            return new Vector2(MathF.Sin(a), MathF.Cos(a));
        }

        // Where the ray from c (pixels) along d leaves the picture, in texture-square units. A component that is
        // exactly 0 counts as negative; the nearer of the vertical-edge and horizontal-edge crossings wins (a tie
        // takes the horizontal one).
        private static Vector2 Leave(Vector2 c, Vector2 d, float angle, Vector2 size)
        {
            float tan = MathF.Tan(Radians(angle));
            bool right = d.X > 0f, upward = d.Y > 0f;
            float xe = right ? size.X - c.X : c.X;
            float s = upward ? 1f : -1f;
            var a = new Vector2(right ? 1f : 0f, (c.Y + s * MathF.Abs(xe / tan)) / size.Y);
            float ye = upward ? size.Y - c.Y : c.Y;
            float s2 = right ? 1f : -1f;
            var b = new Vector2((c.X + s2 * MathF.Abs(tan * ye)) / size.X, upward ? 1f : 0f);
            var apex = c / size;
            return Vector2.Distance(a, apex) < Vector2.Distance(b, apex) ? a : b;
        }

        /// <summary>A tiled strip from the centre to the rim of go's 2D polygon collider along the angle, in the
        /// line's own frame along +x: dotHeight · percentHeight / 2 high, the dot texture repeated along it.</summary>
        public Mesh GenerateDottedLine(SceneObject go, Vector2 size, Vector2 center, float angle, float dotWidth, float dotHeight, float percentHeight)
        {
            if (PowsOf2 is null)
            {
                PowsOf2 = new float[10];
                for (int i = 0; i < 10; i++) PowsOf2[i] = MathF.Pow(0.5f, i + 1);
            }
            var d = Direction(angle);
            var position = go.Transform.Position;
            pc = go.GetComponent<PolygonCollider2D>()
                ?? throw new InvalidOperationException($"'{go.Name}' has no 2D polygon collider to end a dotted line at.");
            if (!(dotWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(dotWidth), dotWidth, "A dotted line needs a positive dot width.");
            var C = new Vector2(size.X * (center.X - 0.5f) + position.X, size.Y * (center.Y - 0.5f) + position.Y);
            float R = 0.5f * MathF.Sqrt(size.X * size.X + size.Y * size.Y);
            var q = C + R * d;
            foreach (var s in PowsOf2) q = RayCast(q) ? q + R * s * d : q - R * s * d;
            float L = Vector2.Distance(C, q);
            float h = dotHeight * 0.5f * percentHeight * 0.5f;
            verticles = new[] { new Vector3(0f, -h, 0f), new Vector3(0f, h, 0f), new Vector3(L, h, 0f), new Vector3(L, -h, 0f) };
            float n = MathF.Truncate(L / dotWidth) + 1f;
            float lo = 0.5f - percentHeight / 2f, hi = 0.5f + percentHeight / 2f;
            uv = new[] { new Vector2(0f, lo), new Vector2(0f, hi), new Vector2(n, hi), new Vector2(n, lo) };
            triangles = BasicTria();
            return MeshFromCurrentArrays();
        }

        /// <summary>The quad with the notch polygon cut out; fewer than 3 points give the basic quad. The notch array
        /// comes back sorted clockwise from the left.</summary>
        public Mesh MeshWithNotch(Vector2 size, Vector2[] Notch)
        {
            if (Notch.Length < 3) return BasicMesh(size);
            sortPoints(ref Notch);
            int m = Notch.Length;
            for (int i = 0; i < 4; i++) { URLDV2[i] = Notch[0]; URDLInt[i] = 4; }
            for (int i = 1; i < m; i++)
            {
                var p = Notch[i];
                if (p.X < URLDV2[0].X) { URLDV2[0] = p; URDLInt[0] = i + 4; }
                if (p.Y > URLDV2[1].Y) { URLDV2[1] = p; URDLInt[1] = i + 4; }
                if (p.X > URLDV2[2].X) { URLDV2[2] = p; URDLInt[2] = i + 4; }
                if (p.Y < URLDV2[3].Y) { URLDV2[3] = p; URDLInt[3] = i + 4; }
            }
            uv = new Vector2[4 + m];
            verticles = new Vector3[4 + m];
            BasicUV().CopyTo(uv, 0);
            BasicVert(size).CopyTo(verticles, 0);
            for (int i = 0; i < m; i++)
            {
                uv[i + 4] = Notch[i];
                verticles[i + 4] = new Vector3((Notch[i].X - 0.5f) * size.X, (Notch[i].Y - 0.5f) * size.Y, 0f);
            }
            triangles = new int[12 + 3 * m];
            int L = URDLInt[0], T = URDLInt[1], R = URDLInt[2], B = URDLInt[3];
            int k = 0;
            foreach (var (a, b, c) in new[] { (0, 1, L), (1, 2, T), (2, 3, R), (3, 0, B) })
            {
                triangles[k++] = a; triangles[k++] = b; triangles[k++] = c;
            }
            for (int b = 4; b < 4 + m; b++)
            {
                int corner = b == 4 + m - 1 && b == L ? 1 : CornerIndex(b);
                triangles[k++] = corner; triangles[k++] = 4 + (b - 4 + 1) % m; triangles[k++] = b;
            }
            Corners = new List<int>(URDLInt);
            return MeshFromCurrentArrays();
        }

        private int CornerIndex(int index) =>
            index < URDLInt[1] ? 1 : index < URDLInt[2] ? 2 : index < URDLInt[3] ? 3 : 0;

        /// <summary>Sorts the points clockwise around their centroid, from the left; equal angles keep their order.</summary>
        public void sortPoints(ref Vector2[] P)
        {
            var sum = Vector2.Zero;
            foreach (var p in P) sum += p;
            SortCenter = P.Length > 0 ? sum / P.Length : Vector2.Zero;
            for (int i = 0; i < P.Length - 1; i++)
                for (int j = 0; j < P.Length - 1 - i; j++)
                    if (anglePoint(P[j]) > anglePoint(P[j + 1])) (P[j], P[j + 1]) = (P[j + 1], P[j]);
        }

        /// <summary>The clockwise angle in [0, 360) of p around <see cref="SortCenter"/>, from the left: up 90, right 180.</summary>
        public float anglePoint(Vector2 p)
        {
            var v = p - SortCenter;
            if (v.Length() < 1e-15f) return 0f;
            float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(v), new Vector2(-1f, 0f)), -1f, 1f);
            float a = MathF.Acos(cos) * 57.29578f;
            return p.Y - SortCenter.Y < 0f ? 360f - a : a;
        }

        private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

        /// <summary>Whether segment v1-v2 meets segment v3-v4; touching counts.</summary>
        public bool transection(Vector2 v1, Vector2 v2, Vector2 v3, Vector2 v4)
        {
            float first = Cross(v2 - v1, v3 - v1) * Cross(v2 - v1, v4 - v1);
            float second = ((v1.Y - v3.Y) * (v4.X - v3.X) - (v1.X - v3.X) * (v4.Y - v3.Y))
                * ((v2.Y - v3.Y) * (v4.X - v3.X) - (v2.X - v3.X) * (v4.Y - v3.Y));
            return first <= 0f && second <= 0f;
        }

        private static Vector2 Unit(Vector2 v) => v.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(v);

        /// <summary>A two-row ribbon from start to next; angle receives the direction of the new row.</summary>
        public Mesh CreDraw(Vector2 start, Vector2 next, float TileHeight, float TileWidth, int pointCount, out float angle)
        {
            if (pointCount < 2) throw new ArgumentOutOfRangeException(nameof(pointCount), pointCount, "A ribbon row needs at least 2 points.");
            SortCenter = Vector2.Zero;
            var dir = Unit(next - start);
            var perp = new Vector2(-dir.Y, dir.X);
            var a = start - perp * TileHeight / 2f;
            var b = start + perp * TileHeight / 2f;
            var rowVerts = new Vector3[pointCount];
            var rowUv = new Vector2[pointCount];
            for (int k = 0; k < pointCount; k++)
            {
                float t = k / (float)(pointCount - 1);
                var p = Vector2.Lerp(a, b, t);
                rowVerts[k] = new Vector3(p, 0f);
                rowUv[k] = new Vector2(0f, 0.17f + (0.83f - 0.17f) * t);
            }
            var basic = new Mesh();
            basic.Vertices = rowVerts;
            basic.UV = rowUv;
            return AddDraw(basic, next, TileHeight, TileWidth, pointCount, out _, out angle);
        }

        /// <summary>The ribbon plus one more row at next; a row that would cross the last one pivots about the inner
        /// edge of the turn.</summary>
        public Mesh AddDraw(Mesh basic, Vector2 next, float TileHeight, float TileWidth, int pointCount, out Vector2 newPos, out float angle)
        {
            if (pointCount < 2) throw new ArgumentOutOfRangeException(nameof(pointCount), pointCount, "A ribbon row needs at least 2 points.");
            var oldVerts = basic.Vertices;
            var oldUv = basic.UV;
            var oldTris = basic.Triangles;
            int V = oldVerts.Length, rows = V / pointCount;
            verticles = new Vector3[V + pointCount];
            uv = new Vector2[V + pointCount];
            triangles = new int[(pointCount - 1) * 6 * rows];
            Array.Copy(oldVerts, verticles, V);
            Array.Copy(oldUv, uv, Math.Min(V, oldUv.Length));
            Array.Copy(oldTris, triangles, Math.Min(oldTris.Length, (pointCount - 1) * 6 * (rows - 1)));
            int F0 = V - pointCount, F1 = V - 1;
            var f0 = Flat(verticles[F0]);
            var f1 = Flat(verticles[F1]);
            var D = (f0 + f1) / 2f;
            var p = next - D;
            var perp = Unit(new Vector2(-p.Y, p.X));
            var first = next - perp * TileHeight / 2f;
            var last = next + perp * TileHeight / 2f;
            if (rows >= 2 && transection(f0, f1, first, last))
            {
                var before = (Flat(verticles[V - 2 * pointCount]) + Flat(verticles[V - pointCount - 1])) / 2f;
                var h = D - before;
                float turn = anglePoint(p) - anglePoint(h);
                if (turn > 180f) turn -= 360f;
                if (turn < -180f) turn += 360f;
                if (turn > 0f)
                {
                    last += f0 - first;
                    first = f0;
                }
                else
                {
                    first += f1 - last;
                    last = f1;
                }
                p = (first + last) / 2f - D;
            }
            for (int j = 0; j < pointCount; j++)
            {
                float t = j / (float)(pointCount - 1);
                verticles[V + j] = new Vector3(Vector2.Lerp(first, last, t), 0f);
                uv[V + j] = uv[V - pointCount + j] + new Vector2(p.Length() / TileWidth, 0f);
            }
            int at = (pointCount - 1) * 6 * (rows - 1);
            for (int j = 0; j < pointCount - 1; j++)
            {
                int a = (rows - 1) * pointCount + j, b = rows * pointCount + j;
                triangles[at++] = a; triangles[at++] = a + 1; triangles[at++] = b + 1;
                triangles[at++] = a; triangles[at++] = b + 1; triangles[at++] = b;
            }
            newPos = (first + last) / 2f;
            angle = anglePoint(newPos - D);
            return MeshFromCurrentArrays();
        }

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    }

    /// <summary>Component-wise products and quotients of vectors.</summary>
    public static class QM_Extentions
    {
        public static Vector2 Mul(this Vector2 p1, Vector2 p2) => new(p1.X * p2.X, p1.Y * p2.Y);
        public static Vector2 Div(this Vector2 p1, Vector2 p2) => new(p1.X / p2.X, p1.Y / p2.Y);
        public static Vector3 Mul(this Vector3 p1, Vector3 p2) => new(p1.X * p2.X, p1.Y * p2.Y, p1.Z * p2.Z);
        public static Vector3 Div(this Vector3 p1, Vector3 p2) => new(p1.X / p2.X, p1.Y / p2.Y, p1.Z / p2.Z);
    }
}
