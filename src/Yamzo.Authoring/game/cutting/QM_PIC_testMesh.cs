// A demonstration of the mesh generator on a picture: dotted cut lines and a picture cut piece by piece.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Cutting
{
    /// <summary>A look at the generator on a picture: when it starts it lays the dotted lines of num pieces from angle0
    /// (the first red); createPizza lays the picture out piece by piece, each copy with one more piece cut off.</summary>
    public sealed class QM_PIC_testMesh : Behaviour
    {
        public Vector2[] uv = Array.Empty<Vector2>();
        public QM_MeshGen? gen;
        public float angle0;
        public int num = 4;
        public Vector2 size = new(512f, 512f);
        public Material? mat0, matRed, mat;

        protected override void Start()
        {
            gen = QM_MeshGen.instance;
            createDotLiness();
        }

        public void createDotLiness()
        {
            gen ??= QM_MeshGen.instance;
            for (int i = 0; i < num; i++)
            {
                float a = angle0 + 360f / num * i;
                var line = new SceneObject("Line " + i);
                line.Transform.Position = Transform.Position - new Vector3(0f, 0f, 1f);
                line.Transform.EulerAngles = new Vector3(0f, 0f, 90f - a);
                line.AddComponent<MeshFilter>().SharedMesh = gen.GenerateDottedLine(SceneObject, size, new Vector2(0.5f, 0.5f), a, 64f, 64f, 0.2f);
                line.AddComponent<MeshRenderer>().SharedMaterial = i == 0 ? matRed : mat0;
                line.Transform.LocalScale = new Vector3(1f, 3f, 1f);
            }
        }

        public void createPizza()
        {
            gen ??= QM_MeshGen.instance;
            mat = GetComponent<Renderer>()?.SharedMaterial;
            float s = 360f / num;
            for (int p = 0; p < num; p++)
            {
                var copy = new SceneObject("Pizza " + p);
                copy.Transform.Position = new Vector3(500f * p, 0f, 0f);
                copy.AddComponent<MeshRenderer>().SharedMaterial = mat;
                if (p != num - 1) copy.AddComponent<MeshFilter>().SharedMesh = gen.AngleMesh(new Vector2(0.5f, 0.5f), size, angle0 + s * (p + 1), angle0, 0f);
                for (int j = 0; j <= p; j++)
                {
                    var sector = new SceneObject("Sector " + j);
                    sector.Transform.SetParent(copy.Transform, false);
                    sector.Transform.LocalPosition = Vector3.Zero;
                    sector.AddComponent<MeshRenderer>().SharedMaterial = mat;
                    sector.AddComponent<MeshFilter>().SharedMesh = gen.AngleMesh(new Vector2(0.5f, 0.5f), size, angle0 + s * j, angle0 + s * (j + 1), 5f);
                }
            }
        }
    }
}
