using System;
using System.Globalization;
using System.IO;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace Benchmarks;

/// <summary>A content scene of 3,000 objects with sprites and colliders, loaded while another
/// scene runs. <see cref="FrameOfAsyncBuild"/> is one frame's scene step of an async load, first
/// frame to last; target: every frame under 16 ms (the Max column, outliers kept), so a fade
/// keeps moving. <see cref="WholeSceneAtOnce"/> is the same scene read and built in one go, as
/// LoadScene does with a changed file, for comparison.</summary>
[MaxColumn]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
[SimpleJob(warmupCount: 10, iterationCount: 300, invocationCount: 1)]
public class SceneLoadBenchmark
{
    private const string SceneName = "Orchard";
    private EngineTestHost host = null!;
    private ContentFolder content = null!;
    private string sceneFile = "";
    private AsyncOperation? load;

    [Params(3_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        content = new ContentFolder();
        content.Write("Resources/Sprites/Leaf.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16"><circle cx="8" cy="8" r="7" fill="#5a4"/></svg>""");
        sceneFile = content.Write($"Scenes/{SceneName}.scene.yaml", Scene(Objects));
        content.Use();
        // The sprite is loaded once for every later load, as a game's shared pictures are.
        SceneManager.LoadScene(SceneName, LoadSceneMode.Additive);
        host.Step();
        SceneManager.UnloadSceneAsync(SceneName);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        content.Dispose();
    }

    [IterationSetup(Target = nameof(FrameOfAsyncBuild))]
    public void NextFrameOfALoad()
    {
        if (load is { Progress: < 0.9f }) return;
        // Built (held at 0.9) or not started: give the last one up and start again. The file is
        // parsed already: a first read happens on a worker, outside the frame.
        if (load is not null) SceneManager.UnloadSceneAsync(SceneName);
        load = SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
    }

    [Benchmark]
    public void FrameOfAsyncBuild() => SceneManager.ProcessPending();

    [IterationSetup(Target = nameof(WholeSceneAtOnce))]
    public void FreshFile() => File.SetLastWriteTimeUtc(sceneFile, DateTime.UtcNow);

    [IterationCleanup(Target = nameof(WholeSceneAtOnce))]
    public void UnloadIt()
    {
        host.Step();
        SceneManager.UnloadSceneAsync(SceneName);
        host.Step();
    }

    [Benchmark]
    public void WholeSceneAtOnce() => SceneManager.LoadScene(SceneName, LoadSceneMode.Additive);

    // Rows of trees: each root has a collider and holds 29 leaves with a sprite and a collider each.
    private static string Scene(int objects)
    {
        var sb = new StringBuilder("objects:\n");
        var inv = CultureInfo.InvariantCulture;
        for (int row = 0; row * 30 < objects; row++)
        {
            sb.Append(inv, $"  - name: Tree{row}\n    transform: {{ position: [{row % 10}, {row / 10}, 0] }}\n");
            sb.Append(inv, $"    components:\n      - type: BoxCollider2D\n        size: [2, 3]\n");
            sb.Append("    children:\n");
            for (int leaf = 0; leaf < 29; leaf++)
            {
                sb.Append(inv, $"      - name: Leaf{leaf}\n        transform: {{ position: [{leaf * 0.1f}, {leaf * 0.05f}], rotation: {leaf * 12}, scale: 0.5 }}\n");
                sb.Append(inv, $"        components:\n          - type: SpriteRenderer\n            sprite: {{ asset: Sprites/Leaf }}\n            sortingOrder: {leaf}\n            color: \"#88CC66\"\n");
                sb.Append(inv, $"          - type: CircleCollider2D\n            radius: 0.2\n            isTrigger: true\n");
            }
        }
        return sb.ToString();
    }
}
