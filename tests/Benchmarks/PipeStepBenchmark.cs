using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.GameSystems.WaterWriting.Tests;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Tiko.ToolKit.LegacyInput;

namespace Benchmarks;

/// <summary>The per-frame step of a water-writing line (its flow update and its water frames) on a line of a little
/// over 1,000 path points: a tube, a curled balloon and a tube (null device, three water frames). Flow: the head
/// runs by itself to the end and back, passing named events. Drag: inside the balloon the child drags the head
/// back and forth, 12 units a frame, so the drag walk runs every frame. Targets: 0 B and under 0.1 ms a step.</summary>
[MemoryDiagnoser]
public class PipeStepBenchmark
{
    public enum Mode { Flow, Drag }

    [Params(Mode.Flow, Mode.Drag)]
    public Mode Case;

    private const float Frame = 1f / 60f;

    private PipeWorld world = null!;
    private PipeSystem system = null!;
    private MouseEmulator pointer = null!;
    private readonly Vector3[] track = new Vector3[12];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new PipeWorld();
        for (int i = 0; i < 3; i++)
            world.Content.Write($"Resources/Pipes/Water/f{i}.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 4 4'><rect width='4' height='4' fill='#48f'/></svg>");
        Graphics.Device = new NullGraphicsDevice(800, 600) { RecordDraws = false };
        pointer = MouseEmulator.Instance!;

        // A balloon of twelve drops curling round a widening spiral, between two straight tubes.
        var drops = new Vector3[12];
        for (int i = 0; i < drops.Length; i++)
        {
            float angle = i * 0.35f, radius = 40f + 4f * i;
            drops[i] = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 12f);
        }
        var last = drops[^1];
        var entry = PipeWorld.Tube("entry", 20f, new Vector2(-260f, 0f), new Vector2(drops[0].X - 20f, drops[0].Y));
        var balloon = PipeWorld.Balloon("balloon", drops);
        var exit = PipeWorld.Tube("exit", 20f, new Vector2(last.X + 20f, last.Y), new Vector2(last.X + 120f, last.Y));
        entry.Connect(1, balloon, 0);
        balloon.Connect(1, exit, 0);

        system = PipeWorld.System(entry, 2f, "50 Half", "150 Full", "300 Half", "450 Full", "600 Half");
        system.water_frames = PipeSystem.LoadFrames("Pipes/Water", false);
        system.AutoManualSegment = Case == Mode.Drag;
        system.FlowSpeed = 300f;
        world.Host.Step();

        int points = 0;
        foreach (var pipe in system.pipes) points += pipe.path_points.Count;
        if (points < 1000 || points > 1200) throw new InvalidOperationException($"The line has {points} path points, not a little over 1,000.");
        if (system.water_frames.Length != 3) throw new InvalidOperationException("The water frames did not load.");
        if (Case == Mode.Drag)
        {
            world.Host.StepUntil(() => system.ManualFlow);
            // The child holds the head; the pointer is moved by the benchmark alone.
            pointer.UserInput = false;
            system.ManualHold = true;
            system.MousePosInitialized = true;
            for (int i = 0; i < track.Length; i++) track[i] = system.PointAtProgress(system.ManualMin + 60f + 12f * i);
            system.PipeProgress = system.PrevProgress = system.ManualMin + 60f;
            system.PrevMousePos = new Vector2(track[0].X, track[0].Y);
            pointer.SetPos(new Vector3(track[0].X, track[0].Y, 0f));
        }
        for (int i = 0; i < 200; i++) Step();
        if (Case == Mode.Drag && !(system.ManualFlow && system.ManualHold)) throw new InvalidOperationException("The drag let go of the head.");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>One frame of the line: the game clock moves on a frame, then the flow update and the water frames.</summary>
    [Benchmark]
    public float Step()
    {
        frame++;
        Time.NowDouble += Frame;
        Time.DeltaTime = Frame;
        Time.FrameCount++;
        if (Case == Mode.Drag)
        {
            // 12 units a frame along the balloon, there and back.
            int phase = frame % (2 * track.Length - 2);
            var p = track[phase < track.Length ? phase : 2 * track.Length - 2 - phase];
            pointer.SetPos(new Vector3(p.X, p.Y, 0f));
        }
        else if (system.PipeProgress >= system.TotalLength + system.InflationLength || system.PipeProgress <= 0f)
            system.FlowSpeed = system.PipeProgress <= 0f ? 300f : -300f;
        system.UpdateFlow();
        system.UpdateWaterFrames();
        return system.PipeProgress;
    }
}
