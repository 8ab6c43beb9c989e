using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;

namespace Benchmarks;

/// <summary>Takes the pointer messages without doing anything with them.</summary>
public sealed class PointerSink : Behaviour
{
    public int Messages;
    private void OnMouseOverMT() => Messages++;
    private void OnMouseDragMT() => Messages++;
}

/// <summary>One frame with 100 sprites carrying 2D colliders, the finger held on one of them (a
/// hit test, over and drag messages and machine events every frame), against the same frame
/// without the pointer layer: the difference is the pointer refresh.
/// Target: under 0.1 ms per frame for the refresh, and no allocation per frame.</summary>
[MemoryDiagnoser]
public class PointerBenchmark
{
    private EngineTestHost host = null!;

    [Params(100)]
    public int Colliders;

    [Params(false, true)]
    public bool Pointer;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        for (int i = 0; i < Colliders; i++)
        {
            var so = new SceneObject("Food " + i);
            so.Transform.Position = new Vector3(-3.6f + (i % 10) * 0.8f, -2.7f + (i / 10) * 0.6f, 0f);
            so.AddComponent<SpriteRenderer>();
            so.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            so.AddComponent<PointerSink>();
            so.AddComponent<FsmComponent>();
        }
        // The finger lands in the middle of the screen and stays (the benchmark never reaches the end).
        host.Script.Hold(new Vector2(400f + 40f, 300f + 30f), frame: host.NextFrame, frames: int.MaxValue / 4);
        if (Pointer) _ = InputMT.Instance;
        host.Step(3); // past Start and the press: the steady drag
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => EngineLoop.Current.Step(1f / 60f);
}
