/*
 * Drives the scene loader and the scene classifier against scenes registered from code, on a test
 * host whose frames pass only when stepped. The first class builds a loader over small doubles: a
 * fader that logs its covers and uncovers, initializers that count their runs, and factories that
 * list two games. Its tests ask for loads, step the host, then compare the fader's log with the
 * list filled by the finish callbacks. The second class builds scene info from a game table given
 * by the test and checks typing, memory of the previous scene and the frame-counting wait.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Common.Scripts.Modules.MiniGameLoading;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Common.Scripts.Modules.SceneInfo.GameInfo.Factories;
using Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables;
using Engine;
using Engine.Testing;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Factories;
using LegacyScripts.Infrastructure.SceneInfo.Scriptables;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.Infrastructure.ScenesConfig;
using LegacyScripts.UI.Fader;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Xunit;


namespace LegacyScripts.Infrastructure.SceneLoader.Services.Tests;

/// <summary>The second edition's scene loader over code scenes, with a fader that covers and uncovers in one frame each.</summary>
public sealed class SceneLoaderServiceTests : IDisposable
{
    private sealed class Runner : Behaviour, IRoutineRunner { }

    private sealed class Fader : IFaderService
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Empty accessors satisfy the interface but drop the subscriber, so a load can follow the
        /// fade only by running the two routines below.
        /// </summary>
        public event Action<Scene, LoadSceneMode>? FadeEnded { add { } remove { } }
        public event Action<Scene>? FadeStarted { add { } remove { } }
        public event Action? FadeActiveted { add { } remove { } }
        public event Action? AdativeCameraForBanner { add { } remove { } }
        public void Configure() { }
        /// <summary>
        /// The entry is logged when the routine is first advanced, not when this method is called;
        /// the yield then holds the caller for a frame.
        /// </summary>
        public IEnumerator ActiveFader() { Log.Add("cover"); yield return null; }
        /// <summary>
        /// The active scene's name is read as the uncovering starts, so the log also proves which
        /// scene was revealed.
        /// </summary>
        public IEnumerator DisableFade() { Log.Add("uncover " + SceneManager.GetActiveScene().Name); yield return null; }
    }

    private sealed class Initializer : ISceneInitializer
    {
        public int Runs;
        /// <summary>
        /// The body runs only when the enumerator is advanced, so Runs counts initializations
        /// carried out, not enumerators asked for.
        /// </summary>
        public IEnumerator InitializeSceneServices() { Runs++; yield break; }
    }

    private sealed class Games : IGameInfoFactory
    {
        public GameNamesConfig CreateGameNamesConfig()
        {
            var c = GameNamesConfig.CreateInstance<GameNamesConfig>();
            // Only these two names are games; the other scenes registered by the constructor get
            // their type elsewhere or have none.
            c.GameNameByScenePath = new GameNameByScenePathDictionary(new Dictionary<string, GameSceneNames> { ["PIZZA"] = GameSceneNames.Pizza, ["SHOP"] = GameSceneNames.Shop });
            return c;
        }
    }

    private sealed class Names : ISceneInfoFactory
    {
        public SceneNamesConfig? SceneNamesConfig { get; private set; }
        public SceneNamesConfig CreateSceneNamesConfig() => SceneNamesConfig = SceneNamesConfig.CreateInstance<SceneNamesConfig>();
    }

    /// <summary>
    /// Field initializers run in textual order before the constructor body, so the host exists
    /// before the scene info, the runner object and the registered scenes.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly Fader fader = new();
    private readonly MiniGameLoading loading = new();
    private readonly LegacyScripts.Infrastructure.SceneInfo.Services.SceneInfo info = new(new Games(), new Names(), new TimeInScene());
    private readonly MiniGameConfig game;
    private readonly SceneLoaderService loader;
    /// <summary>
    /// Holds the scene that was active as each finish callback ran, in the order the callbacks
    /// came.
    /// </summary>
    private readonly List<string> done = new();

    public SceneLoaderServiceTests()
    {
        foreach (var name in new[] { "DefaultMap", "StartScreen", "PIZZA", "SHOP", "Elsewhere" }) SceneManager.RegisterScene(name, _ => { });
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        // The loader gets this component as its routine runner, so it has to outlive the scenes
        // that the loader replaces.
        Behaviour.DontDestroyOnLoad(runner.SceneObject);
        info.Initialize();
        game = new MiniGameConfig(info, loading, new Tiko.ToolKit.Configuration.AssetProvider());
        loader = new SceneLoaderService(runner, fader, game, new Tiko.ToolKit.Configuration.AssetProvider());
    }

    public void Dispose() => host.Dispose();

    private void Load(string name, SceneType type) => loader.LoadScene(name, type, () => done.Add(SceneManager.GetActiveScene().Name), 0f);

    /// <summary>
    /// A result equal to the limit fails, so a load that never finishes is caught here and not by a
    /// later, less clear assertion.
    /// </summary>
    private void StepUntilDone(int count, int frames = 300) => Assert.True(host.StepUntil(() => done.Count >= count, frames) < frames);

    [Fact]
    public void ASecondChangeAskedDuringALoadWaitsForItAndBothEndInOrder()
    {
        loader.SceneInitializer = new Initializer();
        Load("StartScreen", SceneType.Start);
        var map = new Initializer();
        // One frame gets the first load under way, so the map is asked for in the middle of it and
        // not before it begins.
        host.Step();
        Load("DefaultMap", SceneType.Map);
        // The map registers its initializer as it loads (as its scene's installer does).
        SceneManager.SceneLoaded += (s, _) => { if (s.Name == "DefaultMap") loader.SceneInitializer = map; else if (s.Name == "StartScreen") loader.SceneInitializer = new Initializer(); };
        StepUntilDone(2);
        Assert.Equal(new[] { "StartScreen", "DefaultMap" }, done);
        // The strict alternation shows that the second cover waits for the first scene's
        // uncovering; overlapping loads would put the two covers side by side.
        Assert.Equal(new[] { "cover", "uncover StartScreen", "cover", "uncover DefaultMap" }, fader.Log);
        Assert.Equal(1, map.Runs);
    }

    [Fact]
    public void AnUnlistedSceneNeverRunsTheInitializerOfTheSceneBeforeIt()
    {
        var previous = new Initializer();
        loader.SceneInitializer = previous;
        // This scene is registered but stands in no list, and nothing here supplies a new
        // initializer for it, so the earlier one is the only one that could run by mistake.
        Load("Elsewhere", SceneType.Nothing);
        StepUntilDone(1);
        Assert.Equal(0, previous.Runs);
        // The stale initializer must be dropped as well as skipped, or a later load could still
        // pick it up.
        Assert.Null(loader.SceneInitializer);
    }

    [Fact]
    public void AGameIsUncoveredOnlyOnceItReportsReadyAndTheCallbackFollowsTheUncovering()
    {
        // Listing the name here makes the load wait for GameLoaded; SHOP, which is not listed,
        // finishes without any report.
        game.Reporting.Add("PIZZA");
        Load("PIZZA", SceneType.Game);
        // The SHOP test finishes in fewer than 30 frames, so an empty list after 30 means that the
        // load is waiting, not that it is slow.
        host.Step(30);
        Assert.Empty(done);
        Assert.DoesNotContain("uncover PIZZA", fader.Log);
        loading.GameLoaded = true;
        StepUntilDone(1);
        Assert.Equal("uncover PIZZA", fader.Log[^1]);
    }

    [Fact]
    public void AGameThatNeverReportsReadyIsShownAfterTheTimeLimit()
    {
        game.Reporting.Add("PIZZA");
        game.TimeLimit = 2f;
        Load("PIZZA", SceneType.Game);
        // 1.5 seconds lies inside the limit of 2, so nothing may have finished yet. GameLoaded is
        // not set by this test, so the finish that follows comes from the limit.
        host.StepSeconds(1.5f);
        Assert.Empty(done);
        StepUntilDone(1, 120);
    }

    [Fact]
    public void AGameThatDoesNotReportIsReadyAfterItsFirstFrame()
    {
        Load("SHOP", SceneType.Game);
        StepUntilDone(1, 30);
        // The test never sets this flag itself, so it is the load that marks a game without a
        // report as ready.
        Assert.True(loading.GameLoaded);
    }

    [Fact]
    public void AFrozenLoaderStartsCoveringOnlyOnceTheFreezeIsOver()
    {
        loader.FreezeSceneManagement(0.3f);
        host.StepSeconds(0.1f);
        loader.SceneInitializer = new Initializer();
        Load("StartScreen", SceneType.Start);
        // 0.1 + 0.15 = 0.25 seconds is still inside the 0.3 second freeze; the next 0.1 brings the
        // total to 0.35 and the cover may begin.
        host.StepSeconds(0.15f);
        Assert.Empty(fader.Log);
        host.StepSeconds(0.1f);
        Assert.Equal("cover", fader.Log[0]);
    }
}

/// <summary>What a scene is, by its name, and what the scene before it was.</summary>
public sealed class SceneInfoTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static LegacyScripts.Infrastructure.SceneInfo.Services.SceneInfo Info(params (string Name, GameSceneNames Game)[] games)
    {
        var table = new Dictionary<string, GameSceneNames>();
        // Writing through the indexer lets a name given twice keep its later game instead of
        // throwing.
        foreach (var (n, g) in games) table[n] = g;
        var factory = new FixedGames(table);
        var info = new LegacyScripts.Infrastructure.SceneInfo.Services.SceneInfo(factory, new FixedNames(), new TimeInScene());
        info.Initialize();
        return info;
    }

    private sealed class FixedGames : IGameInfoFactory
    {
        private readonly Dictionary<string, GameSceneNames> table;
        public FixedGames(Dictionary<string, GameSceneNames> table) => this.table = table;
        public GameNamesConfig CreateGameNamesConfig()
        {
            var c = GameNamesConfig.CreateInstance<GameNamesConfig>();
            c.GameNameByScenePath = new GameNameByScenePathDictionary(table);
            return c;
        }
    }

    private sealed class FixedNames : ISceneInfoFactory
    {
        public SceneNamesConfig? SceneNamesConfig { get; private set; }
        /// <summary>
        /// The config is returned with its own defaults, so the start and map names that the tests
        /// expect come from the config type, not from this factory.
        /// </summary>
        public SceneNamesConfig CreateSceneNamesConfig() => SceneNamesConfig = SceneNamesConfig.CreateInstance<SceneNamesConfig>();
    }

    [Theory]
    [InlineData("StartScreen", SceneType.Start)]
    [InlineData("Start", SceneType.Nothing)]
    [InlineData("DefaultMap", SceneType.Map)]
    [InlineData("PIZZA", SceneType.Game)]
    [InlineData("pizza", SceneType.Nothing)]
    [InlineData("", SceneType.Nothing)]
    public void NamesAreTypedByTheListsExactly(string name, SceneType expected) =>
        Assert.Equal(expected, Info(("PIZZA", GameSceneNames.Pizza)).GetTypeByName(name));

    [Fact]
    public void ANameListedAsGameAndMapIsAGameAndRaisesBothEvents()
    {
        var info = Info(("DefaultMap", GameSceneNames.Pizza));
        int games = 0, maps = 0;
        info.MiniGameStarted += () => games++;
        info.MapSceneLoaded += () => maps++;
        SceneManager.RegisterScene("DefaultMap", _ => { });
        SceneManager.LoadScene("DefaultMap");
        host.Step();
        // The game list wins when the single type is chosen, yet each list still raises its own
        // event.
        Assert.Equal(SceneType.Game, info.SceneType);
        Assert.Equal((1, 1), (games, maps));
    }

    [Fact]
    public void ThePreviousSceneIsRememberedAcrossLoads()
    {
        var info = Info(("PIZZA", GameSceneNames.Pizza));
        foreach (var n in new[] { "PIZZA", "DefaultMap" }) SceneManager.RegisterScene(n, _ => { });
        SceneManager.LoadScene("PIZZA");
        host.Step();
        Assert.False(info.IsPreviouslySceneGame);
        // Loading the same scene again makes it its own predecessor: SceneRepeated turns true, and
        // the previous scene now counts as a game.
        SceneManager.LoadScene("PIZZA");
        host.Step();
        Assert.True(info.SceneRepeated);
        Assert.True(info.IsPreviouslySceneGame);
        SceneManager.LoadScene("DefaultMap");
        host.Step();
        Assert.Equal((true, false, false, GameSceneNames.Pizza), (info.IsPreviouslySceneGame, info.IsPreviouslySceneMap, info.SceneRepeated, info.GameNameByPreviouslyScene));
    }

    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(10, 10)]
    public void WaitFramesEndsOnceTheFrameCountExceedsTheStartByMoreThanItsFrames(int asked, int frames)
    {
        var wait = new WaitFrames(asked);
        // No frame passes between making the wait and reading the start, so both count from the
        // same frame. Asked for -3, the wait raises its frames to 1, holds at differences 0 and 1
        // and ends at 2, after 2 steps; asked for 10, it ends after 11.
        int start = Time.FrameCount, steps = 0;
        while (wait.KeepWaiting)
        {
            host.Step();
            steps++;
        }
        Assert.Equal(frames, wait.frames);
        Assert.Equal(frames + 1, Time.FrameCount - start);
        Assert.Equal(frames + 1, steps);
    }
}
