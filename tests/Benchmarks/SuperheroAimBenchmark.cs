using System;
using System.Linq;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Zoriri.SuperheroGame;

namespace Benchmarks;

/// <summary>One frame's aiming preview of the superhero slingshot in the shipped scene, with a path of 100 dots: the
/// flight is stepped as the physics will step it, each step's move is tested with three rays (the hero's front and
/// sides) until a board is met or the flight leaves the play limits, and each dot is placed and turned on the flight
/// with the line following (so a path that meets nothing casts about 700 rays). Target: under 1 ms per preview.</summary>
[MemoryDiagnoser]
public class SuperheroAimBenchmark
{
    /// <summary>Up over everything (every ray cast, none hits) or low across the boards (the path stops at the first).</summary>
    [Params("Clear", "AtBoards")]
    public string Path = "Clear";

    private EngineTestHost host = null!;
    private QG_SUPERHERO_CONTROL control = null!;
    private Vector3 start;
    private Vector3 velocity;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost(sceneName: "SUPERHERO");
        Graphics.Device = new NullGraphicsDevice(1280, 720) { RecordDraws = false };
        Application.ContentPath = RepositoryContent.Folder;
        Resources.SetContentRoot(RepositoryContent.Folder);
        SceneManager.Source = new ContentSceneSource(RepositoryContent.Folder);
        _ = InputMT.Instance;
        SceneManager.LoadScene("SUPERHERO");
        host.Step(5);
        var hero = SceneObject.Find("Hero")!.GetComponents<FsmComponent>().Single(c => c.FsmName == "Hero");
        control = hero.Fsm!.GetState("Aim")!.Actions.OfType<QG_SUPERHERO_CONTROL>().Single();
        control.countDots.Value = 100;
        hero.Fsm.SetState("Aim");
        host.Step(2);
        start = SceneObject.Find("Hero")!.Transform.LocalPosition;
        float angle = Path == "Clear" ? 80f : 25f;
        velocity = new Vector3(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f), 0f) * QG_SUPERHERO_CONTROL.MaxVelocity;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    [Benchmark]
    public void Preview() => control.SetTrajectoryPoints(start, velocity);
}
