using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Zoriri.Cutting.Capture;

namespace Benchmarks;

/// <summary>One capture of a food of two pictures, 200 x 120 units, into a quad: the camera, the render texture of one
/// pixel per unit, the render, the material and the mesh, and their release with the quad. Target: under 10 ms.</summary>
[MemoryDiagnoser]
public class RenderCaptureBenchmark
{
    private EngineTestHost host = null!;
    private SceneObject shelf = null!;
    private YZ2_QB_RenderTexture capture = null!;

    private SceneObject Picture(string name, Transform parent, Vector3 at, float w, float h)
    {
        var o = host.Create(name, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.SharedMesh = RenderCapture.Quad(name, w, h, Vector3.Zero);
        o.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.Layer = RenderTextureAction.CaptureLayer;
        return o;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        host.Create("Main Camera", typeof(Camera)).Tag = "MainCamera";
        var food = host.Create("Food");
        food.Layer = RenderTextureAction.CaptureLayer;
        Picture("Body", food.Transform, new Vector3(100f, 0f, 0f), 100f, 100f);
        Picture("Hat", food.Transform, new Vector3(150f, 50f, 0f), 100f, 40f);
        shelf = host.Create("Shelf");
        capture = new YZ2_QB_RenderTexture();
        capture.Reset();
        capture.sceneObject = FsmOwnerDefault.Of(new FsmSceneObject { Value = food });
        capture.TexParent = new FsmSceneObject { Value = shelf };
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CaptureAndRelease()
    {
        var quad = capture.Capture()!;
        EngineObject.DestroyImmediate(quad);
    }
}
