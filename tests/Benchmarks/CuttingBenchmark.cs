/*
 * Times the cutting game's mesh work and one frame of its tracing action without running the
 * engine loop in the measured methods. Setup builds the food, a round collider and a dotted line,
 * then creates two state machine actions by hand and lends both the Fsm of one idle machine. The
 * benchmarks call OnEnter or OnUpdate on those actions directly, or ask the shared mesh generator
 * for a mesh. The slicing case must remove what it made, because the same food is cut again in the
 * next invocation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Cutting;

namespace Benchmarks;

/// <summary>Cutting a food: one slice of a 512 x 384 food into twelve wedges (meshes, silhouettes, machines and
/// colliders made, then removed again), the generator's picture sector with a notch and a dotted line to a 32-point
/// rim, and one frame of a finger tracing a dotted line. Targets: a slice and a mesh under 10 ms each; the frame of a
/// trace allocates nothing.</summary>
[MemoryDiagnoser]
public class CuttingBenchmark
{
    private EngineTestHost host = null!;
    private SceneObject food = null!;
    private YZ1_Marlo_MeshSliser slicer = null!;
    private QM_PIC_DotLineSlice trace = null!;
    private SceneObject pizza = null!;
    private ContentFolder content = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        Graphics.Device = new NullGraphicsDevice(1280, 720) { RecordDraws = false };
        // Only the read of the property matters here, so its value is discarded.
        _ = InputMT.Instance;
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 540f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var gen = QM_MeshGen.instance;
        food = new SceneObject("Food");
        food.AddComponent<MeshFilter>().SharedMesh = gen.BasicMesh(new Vector2(512f, 384f));
        food.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Sprites/Default")) { MainTexture = new Texture2D(512, 384) };
        pizza = new SceneObject("Pizza");
        var rim = new Vector2[32];
        // Steps of π/16 make 32 points a full turn of radius 240; i = 8, for example, gives about
        // (0, 240).
        for (int i = 0; i < rim.Length; i++) rim[i] = 240f * new Vector2(System.MathF.Cos(i * System.MathF.PI / 16f), System.MathF.Sin(i * System.MathF.PI / 16f));
        pizza.AddComponent<PolygonCollider2D>().Points = rim;
        content = new ContentFolder().Use();
        // The only state has no actions or transitions, so the machine does no work of its own and
        // just serves as owner for the two actions below.
        content.Write("Resources/Fsm/Idle.fsm.yaml", "start: Idle\nstates:\n  - name: Idle\n");
        var machine = new SceneObject("Cutter").AddComponent<FsmComponent>();
        machine.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Idle"));
        host.Step(2);
        slicer = new YZ1_Marlo_MeshSliser { Fsm = machine.Fsm! };
        slicer.fromSceneObject = FsmOwnerDefault.Of(new FsmSceneObject { Value = food });
        slicer.points = new FsmVector2[12];
        // Twelve values a third apart, from 0.1 for i = 0 to about 3.77 for i = 11.
        for (int i = 0; i < 12; i++) slicer.points[i] = new FsmVector2 { Value = CutSquare.P(i / 3f + 0.1f) };
        slicer.center.Value = new Vector2(0.5f, 0.5f);
        // This prefix is part of the names WParent and WSiluette_Parent that the slicing benchmark
        // looks up, so change them together.
        slicer.NameStartForGO.Value = "W";
        var line = new SceneObject("Line");
        line.AddComponent<MeshFilter>().SharedMesh = gen.GenerateDottedLine(pizza, new Vector2(512f, 512f), new Vector2(0.5f, 0.5f), 30f, 64f, 160f, 0.2f);
        line.Transform.EulerAngles = new Vector3(0f, 0f, 60f);
        trace = new QM_PIC_DotLineSlice { Fsm = machine.Fsm! };
        trace.DotLine = FsmOwnerDefault.Of(new FsmSceneObject { Value = line });
        trace.range.Value = 0f;
        // Entered once here, so that TraceFrame measures the update alone.
        trace.OnEnter();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        content.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void SliceIntoTwelveWedges()
    {
        slicer.OnEnter();
        // Both parents go at once, as no frame runs between invocations; otherwise pieces would
        // pile up under the food and Find could return an old one.
        EngineObject.DestroyImmediate(food.Transform.Find("WParent")!.SceneObject);
        EngineObject.DestroyImmediate(food.Transform.Find("WSiluette_Parent")!.SceneObject);
    }

    /// <summary>
    /// Returning the mesh hands it to BenchmarkDotNet, which keeps the call from being optimised
    /// away.
    /// </summary>
    [Benchmark]
    public Mesh NotchedSector() => QM_MeshGen.instance.AngleMesh(new Vector2(0.5f, 0.5f), new Vector2(512f, 512f), 10f, 250f, 6f);

    [Benchmark]
    public Mesh DottedLine() => QM_MeshGen.instance.GenerateDottedLine(pizza, new Vector2(512f, 512f), new Vector2(0.5f, 0.5f), 130f, 64f, 160f, 0.2f);

    [Benchmark]
    public void TraceFrame() => trace.OnUpdate();
}
