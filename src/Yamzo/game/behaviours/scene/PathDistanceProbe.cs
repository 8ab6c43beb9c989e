// A tuning aid for how close a finger must stay to a path: tells every frame whether the pointer
// lies within a band around the object's tweened path, and marks the band with dots at start.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Zoriri.Behaviours
{
    public sealed class QVX_Look : Behaviour
    {
        private const int Probes = 29999;
        private const float MarkScale = 10f;

        public List<Vector3> wps = new();
        public Vector3[] fwps = Array.Empty<Vector3>();
        public bool RangeLessThat;
        public float Distatnce = 100f;
        public Vector3 P;
        public TweenPath? dtp;

        public static int p1;
        public static int p2;
        public static float a;
        public static float b;
        public static float c;
        public static float abc;

        private static Mesh? markMesh;

        protected override void Start()
        {
            dtp = GetComponent<TweenPath>();
            if (dtp is null) return;
            wps = new List<Vector3>(dtp.Waypoints);
            fwps = dtp.GetDrawPoints(10);
            var camera = Camera.Main;
            if (camera is null || fwps.Length < 2) return;
            for (var i = 0; i < Probes; i++)
            {
                var pixel = new Vector3(Engine.Random.Range(0, Screen.Width), Engine.Random.Range(0, Screen.Height), 0f);
                var point = camera.ScreenToWorldPoint(pixel);
                if (RangeTo(point) < Distatnce) Mark(new Vector3(point.X, point.Y, 0f));
            }
        }

        protected override void Update()
        {
            var camera = Camera.Main;
            if (camera is null || fwps.Length < 2) return;
            var mouse = Input.MousePosition;
            P = camera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, 0f)) with { Z = 0f };
            RangeLessThat = RangeTo(P) < Distatnce;
        }

        /// <summary>
        /// The distance used for the band test: the height over the side between the two nearest
        /// polyline points, or twice the band when either of them is farther than the band.
        /// </summary>
        public float RangeTo(Vector3 p)
        {
            if (fwps.Length < 2) return float.PositiveInfinity;
            float D(int i) => Vector3.Distance(p, fwps[i]);
            if (D(1) < D(0)) { p2 = 1; p1 = 0; }
            else { p2 = 0; p1 = 1; }
            if (D(0) == D(1)) { p1 = 0; p2 = 1; }
            for (var j = 2; j < fwps.Length; j++)
            {
                var dj = D(j);
                if (!(dj < D(p1))) continue;
                if (dj < D(p2)) { p1 = p2; p2 = j; }
                else p1 = j;
            }
            a = D(p1);
            b = D(p2);
            c = Vector3.Distance(fwps[p1], fwps[p2]);
            abc = (a + b + c) / 2f;
            if (Distatnce < MathF.Max(a, b)) return 2f * Distatnce;
            if (c == 0) return 0f; // both nearest points coincide with each other
            return 2f * MathF.Sqrt(MathF.Max(0f, abc * (abc - a) * (abc - b) * (abc - c))) / c;
        }

        private void Mark(Vector3 at)
        {
            var so = new SceneObject("Sphere");
            so.Transform.Position = at;
            so.Transform.LocalScale = new Vector3(MarkScale, MarkScale, MarkScale);
            so.AddComponent<MeshFilter>().SharedMesh = MarkerMesh;
            so.AddComponent<MeshRenderer>();
        }

        /// <summary>A flat unit disc, enough to see a marked point from a game's camera.</summary>
        internal static Mesh MarkerMesh => markMesh.IsAlive() ? markMesh! : markMesh = Disc();

        private static Mesh Disc()
        {
            const int n = 12;
            var vertices = new Vector3[n + 1];
            var triangles = new int[n * 3];
            for (var i = 0; i < n; i++)
            {
                var angle = i * 2f * MathF.PI / n;
                vertices[i + 1] = new Vector3(MathF.Cos(angle) * 0.5f, MathF.Sin(angle) * 0.5f, 0f);
                triangles[i * 3] = 0;
                triangles[i * 3 + 1] = i + 1;
                triangles[i * 3 + 2] = i == n - 1 ? 1 : i + 2;
            }
            return new Mesh { Name = "Sphere", Vertices = vertices, Triangles = triangles };
        }
    }
}
