/*
 * Builds a grid of icons under one page object, then times direct calls to each tool's UpdateMask,
 * so the rest of an engine step stays out of the figures. Setup fills the tools array that both
 * benchmarks walk. Scrolling moves only the shared parent, while resting makes the same calls with
 * nothing moved.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Zoriri;

namespace Benchmarks;

/// <summary>The mask settings tool's per-frame step on the 60 icons of a map page (target: under 0.1 ms a frame,
/// nothing allocated): once while the page scrolls (every rectangle re-centred and written), once while it rests.</summary>
[MemoryDiagnoser]
public class MaskSettingsToolBenchmark
{
    private const int Icons = 60;
    private EngineTestHost host = null!;
    private readonly Total_MaskSettingsTool[] tools = new Total_MaskSettingsTool[Icons];
    private SceneObject page = null!;
    private float scroll;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        Resources.SetContentRoot(RepositoryContent.Folder);
        var picture = new Material(Shader.Find("SVG/Complex/Default"));
        var outline = new Material(Shader.Find("SVG/LinearAtlas/Alpha"));
        page = new SceneObject("Page");
        for (int i = 0; i < Icons; i++)
        {
            var icon = new SceneObject("Icon" + i);
            icon.Transform.SetParent(page.Transform);
            // Ten icons a row, by integer division: icon 37 lands at x = 7 * 220 = 1540, y = 3 *
            // 220 = 660.
            icon.Transform.LocalPosition = new Vector3(i % 10 * 220f, i / 10 * 220f, 0);
            // Inactive until the materials and PositionSize are set, so activation finds both in
            // place.
            icon.SetActive(false);
            icon.AddComponent<MeshRenderer>().SharedMaterials = new[] { picture, outline };
            var tool = icon.AddComponent<Total_MaskSettingsTool>();
            tool.PositionSize = new Vector4(0, 0, 200, 200);
            icon.SetActive(true);
            tools[i] = tool;
        }
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Resources.SetContentRoot(null);
    }

    [Benchmark]
    public void ScrollingPage()
    {
        // Keeps growing across calls, so each call gives the page a new position.
        scroll += 3f;
        page.Transform.Position = new Vector3(scroll, 0, 0);
        for (int i = 0; i < tools.Length; i++) tools[i].UpdateMask();
    }

    [Benchmark]
    public void RestingPage()
    {
        for (int i = 0; i < tools.Length; i++) tools[i].UpdateMask();
    }
}
