// What every wedge slicer shares: the cut points on the food's outline (given, or one of the fixed or random
// layouts), ordered clockwise from (0,0), and the polygon of one wedge from the centre over the outline between
// two neighbouring cut points, with its texture coordinates, mesh vertices and fan triangles.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting
{
    public static class WedgeCut
    {
        /// <summary>The cut points of one entry: the given ones when there are two or more, else the layout of version
        /// (0: one of 1-4 at random; 1 corners; 2 edge midpoints; 3 and 4 off-centre; below 0 four random steps); a
        /// version above 4 keeps the points of the last entry. The result lies on the outline, clockwise from (0,0).</summary>
        public static void ArrayCreator(IReadOnlyList<FsmVector2>? given, int version, List<Vector2> points)
        {
            if (given is not null && given.Count >= 2)
            {
                points.Clear();
                foreach (var g in given) points.Add(g.Value);
            }
            else
            {
                int v = version == 0 ? Engine.Random.Range(1, 5) : version;
                switch (v)
                {
                    case 1: Set(points, CutSquare.Zero, CutSquare.Up, CutSquare.One, CutSquare.Right); break;
                    case 2: Set(points, new(0f, 0.5f), new(0.5f, 1f), new(1f, 0.5f), new(0.5f, 0f)); break;
                    case 3: Set(points, new(0f, 1f / 1.33f), new(0.75f, 1f), new(1f, 0.75f), new(1f / 1.33f, 0f)); break;
                    case 4: Set(points, new(0f, 1f / 3f), new(0.33f, 1f), new(1f, 0.33f), new(1f / 3f, 0f)); break;
                    case < 0:
                        float r1, r2, r3, r4;
                        do
                        {
                            r1 = Engine.Random.Range(0.65f, 1.2f); r2 = Engine.Random.Range(0.65f, 1.2f);
                            r3 = Engine.Random.Range(0.65f, 1.2f); r4 = Engine.Random.Range(0.65f, 1.2f);
                        } while (r1 + r2 + r3 + r4 > 4f);
                        Set(points, CutSquare.P(r1), CutSquare.P(r1 + r2), CutSquare.P(r1 + r2 + r3), CutSquare.P(r1 + r2 + r3 + r4));
                        break;
                }
            }
            Normalise(points);
        }

        private static void Set(List<Vector2> points, params Vector2[] values)
        {
            points.Clear();
            points.AddRange(values);
        }

        /// <summary>Puts every point on the outline and sorts them clockwise from (0,0); equal positions keep their order.</summary>
        public static void Normalise(List<Vector2> points)
        {
            var t = new float[points.Count];
            for (int i = 0; i < t.Length; i++) t[i] = CutSquare.F(points[i]);
            for (int i = 0; i < t.Length - 1; i++)
                for (int j = 0; j < t.Length - 1 - i; j++)
                    if (t[j] > t[j + 1]) (t[j], t[j + 1]) = (t[j + 1], t[j]);
            for (int i = 0; i < t.Length; i++) points[i] = CutSquare.P(t[i]);
        }

        /// <summary>The wedge polygon in texture-square coordinates (3 to 6 points, centre first).</summary>
        public static Vector2[] Polygon(Vector2 centre, Vector2 first, Vector2 second)
        {
            Span<Vector2> into = stackalloc Vector2[7];
            int n = CutSquare.Wedge(centre, first, second, false, into);
            return into[..n].ToArray();
        }

        /// <summary>A texture-square point mapped into the food mesh's bounds.</summary>
        public static Vector3 Vert(Vector2 min, Vector2 max, Vector2 p) => new(min.X + p.X * (max.X - min.X), min.Y + p.Y * (max.Y - min.Y), 0f);

        /// <summary>The mesh of a wedge, named by its whole wedge number so that ten or more wedges stay apart.</summary>
        public static Mesh Build(string name, Vector3[] vertices, Vector2[] uv)
        {
            var mesh = new Mesh { Name = name };
            mesh.Vertices = vertices;
            mesh.UV = uv;
            mesh.Triangles = CutSquare.Fan(vertices.Length);
            return mesh;
        }

        public static void Outline(SceneObject wedge, Vector3[] vertices, bool onlyWhenMissing)
        {
            if (onlyWhenMissing && wedge.GetComponent<PolygonCollider2D>() is not null) return;
            // A passed corner that is the wedge's own end repeats a point; the physics shape wants each point once.
            var outline = new List<Vector2>(vertices.Length);
            foreach (var v in vertices)
            {
                var p = new Vector2(v.X, v.Y);
                if (outline.TrueForAll(q => Vector2.DistanceSquared(p, q) > 1e-6f)) outline.Add(p);
            }
            // A point on the straight line between its neighbours (the centre on the chord of a half cut) adds nothing
            // to the outline and trips the physics' decomposition.
            for (int i = 0; outline.Count >= 3 && i < outline.Count;)
            {
                var a = outline[(i + outline.Count - 1) % outline.Count];
                var b = outline[i];
                var c = outline[(i + 1) % outline.Count];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                float scale = Vector2.Distance(a, b) * Vector2.Distance(b, c);
                if (MathF.Abs(cross) <= 1e-5f * scale) outline.RemoveAt(i);
                else i++;
            }
            var collider = wedge.AddComponent<PolygonCollider2D>();
            // A wedge of no width (two cut points at one place) has no outline to touch.
            if (outline.Count >= 3 && MathF.Abs(Area(outline)) > 1e-6f) collider.Points = outline.ToArray();
            else collider.Points = Array.Empty<Vector2>();
        }

        private static float Area(List<Vector2> p)
        {
            float a = 0f;
            for (int i = 0; i < p.Count; i++) a += p[i].X * p[(i + 1) % p.Count].Y - p[(i + 1) % p.Count].X * p[i].Y;
            return a / 2f;
        }

        /// <summary>The food's mesh bounds corners, its main texture, and a clear error when the food cannot be cut.</summary>
        public static (Vector2 min, Vector2 max, Texture? tex) Food(SceneObject food)
        {
            var mesh = food.GetComponent<MeshFilter>()?.SharedMesh
                ?? throw new InvalidOperationException($"The food '{food.Name}' has no mesh to cut.");
            var material = food.GetComponent<Renderer>()?.SharedMaterial
                ?? throw new InvalidOperationException($"The food '{food.Name}' has no material to cut.");
            var b = mesh.Bounds;
            return (new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y), material.MainTexture);
        }

        public static SceneObject Container(string name, SceneObject food)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(food.Transform, false);
            c.Transform.LocalPosition = Vector3.Zero;
            c.Transform.LocalScale = Vector3.One;
            return c;
        }

        public static Material Textured(string shader, Texture? tex) => new(Shader.Find(shader)) { MainTexture = tex };

        /// <summary>Adds a state machine from the template and hands it the silhouette through the named variable.</summary>
        public static FsmComponent Machine(SceneObject wedge, FsmTemplate? template, string varName, SceneObject? silhouette)
        {
            var fsm = wedge.AddComponent<FsmComponent>();
            fsm.SetTemplate(template);
            if (silhouette is not null && varName.Length > 0 && fsm.Fsm is { } m)
            {
                var v = m.Variables.Find(varName) as FsmSceneObject
                    ?? throw new InvalidOperationException($"The wedge machine '{template?.FsmName}' has no scene-object variable '{varName}'.");
                v.Value = silhouette;
            }
            return fsm;
        }
    }
}
