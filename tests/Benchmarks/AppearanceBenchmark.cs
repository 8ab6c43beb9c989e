using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace Benchmarks;

/// <summary>One frame of a colour, alpha or fade action working every frame on a tree of 200 mesh renderers.
/// Target: each renderer's own material is made once, in the first frames; after that a frame walks the tree
/// once and allocates nothing.</summary>
[MemoryDiagnoser]
public class AppearanceBenchmark
{
    private EngineTestHost host = null!;
    private ContentFolder content = null!;

    [Params("QB_SetShaderAndColor", "QH_SetShaderAndColor", "QB_SetAlpha", "QH_SetAlpha", "QB_SetColor", "QB_AppearDisappearGO", "AppareDissappareGO")]
    public string Action = "";

    private string ActionYaml => Action switch
    {
        "QB_SetShaderAndColor" or "QH_SetShaderAndColor" => $"{{ type: {Action}, owner: {{ ref: Tree }}, shaderName: \"Bench/Tinted\", R: 1, G: 0.5, B: 0.25, A: 1, everyFrame: true }}",
        "QB_SetAlpha" or "QH_SetAlpha" => $"{{ type: {Action}, owner: {{ ref: Tree }}, alpha: 0.5, everyFrame: true }}",
        "QB_SetColor" => "{ type: QB_SetColor, GO: { ref: Tree }, isRecursive: true, ToColor: [1, 0, 0, 1], time: 1000000 }",
        _ => $"{{ type: {Action}, objs: [{{ ref: Tree }}], timeToFinish: 1000000, appare: true, recursive: true }}",
    };

    [GlobalSetup]
    public void Setup()
    {
        // The actions live in the system's assembly; content finds them once it is loaded.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Zoriri.Runtime.QB_SetAlpha).TypeHandle);
        host = new EngineTestHost();
        content = new ContentFolder().Use();
        content.Write("Shaders/Bench.glsl", "#shader \"Bench/Tinted\"\n#shader \"TikoUber/RGB+A/TC/Blend: Alpha\"\n#vertex sprite\n#fragment\nin vec2 uv;\nuniform vec4 _Color;\nout vec4 c;\nvoid main() { c = _Color; }\n");
        content.Write("Resources/Bench/Tinted.mat.yaml", "shader: Bench/Tinted\n");
        const string mesh = "components: [ { type: MeshFilter }, { type: MeshRenderer, sharedMaterials: [{ asset: Bench/Tinted }] } ]";
        var scene = new StringBuilder("objects:\n  - name: Tree\n    " + mesh + "\n    children:\n");
        // 1 root, 19 branches of 10 leaves each: 200 renderers.
        for (int b = 0; b < 19; b++)
        {
            scene.Append($"      - name: B{b}\n        {mesh}\n        children:\n");
            for (int l = 0; l < 10; l++) scene.Append($"          - {{ name: L{l}, {mesh} }}\n");
        }
        scene.Append("  - name: Runner\n    components:\n      - type: FsmComponent\n        fsm:\n          states:\n            - name: Run\n              actions: [ " + ActionYaml + " ]\n");
        content.Write("Scenes/Bench.scene.yaml", scene.ToString());
        SceneManager.LoadScene("Bench");
        host.Step(3); // the own materials are made here; from now on a frame reuses them
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        content.Dispose();
    }

    [Benchmark]
    public void Frame() => EngineLoop.Current.Step(1f / 60f);
}
