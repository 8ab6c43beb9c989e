using System;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Engine.UI;
using Zoriri;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Map;

namespace Benchmarks;

/// <summary>The map's rows. <see cref="ReturnToTheMap"/>: 13 category rows of 20 icons each (small, high and long
/// ones mixed) laid out again when the map becomes the active scene after a game gave their icons back to the pool;
/// target under 4 ms. </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 60, invocationCount: 1)]
public class MapRelayoutBenchmark
{
    private const int Rows = 13, IconsPerRow = 20;
    private static readonly string[] Sizes = { "S", "S", "H", "S", "L", "S", "S", "H", "H", "S" };
    private EngineTestHost host = null!;
    private Scene map = null!, game = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        var pool = new SceneObject("Pool");
        IconsPool.PoolObject = pool.Transform;
        map = SceneManager.CreateScene(SetIconsPositions.MapSceneName);
        game = SceneManager.CreateScene("GAME");
        for (int r = 0; r < Rows; r++)
        {
            var order = new StringBuilder();
            for (int i = 0; i < IconsPerRow; i++)
            {
                var entry = (r * IconsPerRow + i) + Sizes[i % Sizes.Length];
                if (order.Length > 0) order.Append('_');
                order.Append(entry);
                var icon = new SceneObject(entry);
                icon.Transform.SetParent(pool.Transform, false);
                for (int c = 0; c < 3; c++) new SceneObject("Part").Transform.SetParent(icon.Transform, false);
                icon.SetActive(false);
                IconsPool.IconsList.Add(icon);
            }
            Zoriri.PlayerPrefs.SetString(SetIconsPositions.CategoryOrderPrefix + "Row" + r, order.ToString());
            new SceneObject("ROW" + r, typeof(RectTransform)).AddComponent<SetIconsPositions>().multStartSize = 0.6f;
        }
        SceneManager.SetActiveScene(map);
    }

    [IterationSetup]
    public void LeaveForAGame() => SceneManager.SetActiveScene(game);

    [Benchmark]
    public void ReturnToTheMap() => SceneManager.SetActiveScene(map);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>One steady frame of the shipped map, headless (the first edition started as the program does, the map
/// settled, nothing touched): target allocation-free and under 8 ms of CPU in a Release build.</summary>
[MemoryDiagnoser]
public class MapFrameBenchmark
{
    private const float Frame = 1f / 60f;
    private EngineTestHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost(Frame);
        Graphics.Device = new NullGraphicsDevice(960, 540) { RecordDraws = false };
        var content = RepositoryContent.Folder;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        var edition = BuildConfig.Load(content)["first"];
        SceneManager.Source = new ContentSceneSource(content);
        SceneManager.SetBuildList(edition.Scenes);
        ProjectContext.InstallerNames = new(edition.Installers);
        Application.RunLoadHooks(afterFirstScene: false, new[] { typeof(EngineObject).Assembly, typeof(SceneLoaderState).Assembly });
        SceneManager.LoadScene(0);
        GameStateMachine? machine = null;
        for (int frames = 0; frames < 3600; frames++)
        {
            host.Step();
            if (!ProjectContext.HasInstance) continue;
            machine ??= (GameStateMachine)ProjectContext.Instance.Container.Resolve<IGameStateMachine>();
            if (machine.ActiveState is MapSceneState) break;
        }
        if (machine?.ActiveState is not MapSceneState) throw new InvalidOperationException("The start did not reach the map within 60 s of program time.");
        // The fade, the forms and the first-frame work settle before the steady frames are measured.
        host.StepSeconds(5f);
    }

    [Benchmark]
    public void SteadyMapFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
