using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Zoriri;

namespace Benchmarks;

/// <summary>A frame of a 256-segment aquarium whose surface a body keeps disturbing (null device, three texture
/// frames). Target: 0 B per frame after the first (the spring step, the vertex and uv writes, the contacts and the
/// texture frames allocate nothing). While the body touches the water, the physics library's own overlap test of a
/// sensor makes a small vertex list per shape and test (about 90 B a frame here); what this program adds is nothing.</summary>
[MemoryDiagnoser]
public class AquariumWaterBenchmark
{
    [Params(false, true)]
    public bool Diving;

    private EngineTestHost host = null!;
    private ContentFolder content = null!;
    private Transform body = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        content = new ContentFolder().Use();
        for (int i = 0; i < 3; i++)
            content.Write($"Resources/Aquarium/Water/f{i}.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 4 4'><rect width='4' height='4' fill='#48f'/></svg>");
        Graphics.Device = new NullGraphicsDevice(1280, 720) { RecordDraws = false };
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var tank = new SceneObject("Tank");
        tank.SetActive(false);
        tank.Transform.LocalScale = new Vector3(0.05f, 0.05f, 1f);
        tank.AddComponent<MeshFilter>().SharedMesh = new Mesh { Vertices = new[] { new Vector3(-100, -50, 0), new Vector3(100, 50, 0) } };
        tank.AddComponent<MeshRenderer>();
        tank.AddComponent<AquariumWater>().WaterTexPath = "Aquarium/Water";
        tank.SetActive(true);
        tank.GetComponent<BoxCollider2D>()!.Enabled = true;

        var diver = new SceneObject("Diver");
        diver.SetActive(Diving);
        diver.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        diver.AddComponent<Rigidbody2D>().GravityScale = 0f;
        diver.AddComponent<KinematicVelocityTracker>();
        body = diver.Transform;
        host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        content.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        // Up and down through the surface, so that contacts come and go.
        frame++;
        body.Position = new Vector3(0f, 2.5f + 0.8f * ((frame % 40) < 20 ? (frame % 20) / 20f : 1f - (frame % 20) / 20f) - 0.4f, 0f);
        host.Step();
    }
}
