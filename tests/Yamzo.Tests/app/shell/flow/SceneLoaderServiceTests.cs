/*
 * Drives the faded scene loader over small scenes registered in code, with the real fade answering
 * its requests. The constructor connects the fade and scene events to one log, and Load clears
 * that log, requests a scene and steps three seconds, so a test compares the exact order of events
 * of a single change. The map stays loaded beneath a game, and "map built" appears only when it is
 * really built again. Two helper components report from their Start method: one which scene is
 * active, the other an exception.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.Fade;
using Zoriri.Infrastructure.Installers;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.UI;

namespace Zoriri.Infrastructure.SceneLoader.Tests;

/// <summary>Notes, as it starts, which scene is active (a game's machines start the same way).</summary>
public sealed class ActiveSceneAtStart : Behaviour
{
    /// <summary>
    /// The scene's builder sets this list right after adding the component, before Start runs; when
    /// it is null nothing is noted.
    /// </summary>
    public List<string>? Seen;

    protected internal override void Start() => Seen?.Add(SceneManager.GetActiveScene().Name);
}

/// <summary>Reports an exception as it starts, from the loop's thread or, as a task nobody observed is reported, from
/// another one.</summary>
public sealed class ReportsAtStart : Behaviour
{
    public bool OffTheLoop;

    protected internal override void Start()
    {
        // The second argument is the context given with the exception: empty from the loop,
        // "Unobserved task" from another thread, as such a task would be reported.
        void Report() => EngineLog.Exception(new InvalidOperationException("broken at start"), OffTheLoop ? "Unobserved task" : "");
        if (!OffTheLoop)
        {
            Report();
            return;
        }
        var thread = new System.Threading.Thread(Report);
        thread.Start();
        // Joining makes the report arrive before Start returns, so the outcome does not depend on
        // thread timing.
        thread.Join();
    }
}

/// <summary>The faded scene loader over code scenes, with the shipped top fade answering its requests.</summary>
public sealed class SceneLoaderServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly CrossPromotionController crossPromotion = new();
    private readonly List<string> log = new();
    private readonly List<string> startedIn = new();
    /// <summary>
    /// Each builder notes the time per frame allowed while it runs, the only moment at which a
    /// temporary change of that setting can be seen.
    /// </summary>
    private readonly List<(string Scene, TimeSpan PerFrame)> budgets = new();
    private readonly SceneLoaderService loader;

    public SceneLoaderServiceTests()
    {
        ProjectContext.InstallerNames = new() { "VeskInstallerFade" };
        // The fade is drawn by the top UI camera, which the main installer makes.
        ProjectContext.Instance.Container.Bind<UICamera>().FromComponentInNewPrefabResource(VeskInstaller.UICameraResource).AsSingle();
        // The fade has to be initialized before any load, because the loader waits for the answers
        // to its fade requests.
        ProjectContext.Instance.Container.Resolve<FadeBootstrap>().Initialize();
        SceneManager.RegisterScene("Bootstrap", _ => new SceneObject("Main Camera"));
        // Built once and then kept, the map adds one entry to the budgets for each real build, not
        // for each return to it.
        SceneManager.RegisterScene("ICONS", _ => { new SceneObject("Root"); log.Add("map built"); budgets.Add(("ICONS", SceneManager.AsyncBuildTimePerFrame)); });
        SceneManager.RegisterScene("GAME_A", _ =>
        {
            budgets.Add(("GAME_A", SceneManager.AsyncBuildTimePerFrame));
            new SceneObject("A").AddComponent<ActiveSceneAtStart>().Seen = startedIn;
        });
        SceneManager.RegisterScene("GAME_B", _ => new SceneObject("B").AddComponent<ActiveSceneAtStart>().Seen = startedIn);
        SceneManager.LoadScene("Bootstrap");
        host.Step();
        FadeDispatcher.OnFading += () => log.Add("fading");
        FadeDispatcher.OnUnfading += () => log.Add("unfading");
        SceneManager.SceneLoaded += (s, _) => log.Add("loaded " + s.Name);
        SceneManager.SceneUnloaded += s => log.Add("unloaded " + s.Name);
        loader = new SceneLoaderService(host.Add<AsyncProcessor>("async"), crossPromotion, new AssetProvider());
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Clearing the log first keeps earlier loads out of the comparison, and three seconds cover a
    /// whole change with both fades. The callback is logged too, which fixes its place among the
    /// events.
    /// </summary>
    private void Load(string scene, SceneType type)
    {
        log.Clear();
        loader.LoadScene(scene, type, () => log.Add("called back"), 0f);
        host.StepSeconds(3f);
    }

    private static bool IsLoaded(string name) => SceneManager.GetSceneByName(name) is not null;

    /// <summary>
    /// The screen is still covered at the start, so neither "fading" nor "unfading" is logged, and
    /// the loader leaves the cover in place afterwards. Tests that need an open map therefore call
    /// Unfade themselves.
    /// </summary>
    [Fact]
    public void AtStartTheMapReplacesTheMainSceneUnderTheCoverWithoutAFadeOfItsOwn()
    {
        Load("ICONS", SceneType.Map);
        Assert.Equal(new[] { "map built", "unloaded Bootstrap", "loaded ICONS", "called back" }, log);
        Assert.Equal(FadeDispatcher.FadeState.Faded, FadeDispatcher.CurrentState);
    }

    [Fact]
    public void OnlyTheMapUnderTheStartsCoverBuildsWithTheLongerFramesAndTheOrdinaryBudgetComesBack()
    {
        var ordinary = SceneManager.AsyncBuildTimePerFrame;
        Assert.True(ordinary < SceneLoaderService.CoveredBuildTimePerFrame);
        Load("ICONS", SceneType.Map);
        Assert.Equal(ordinary, SceneManager.AsyncBuildTimePerFrame);
        // The cover is taken away so that the game loads from an open map; the longer frames
        // belong to the start's cover alone.
        FadeDispatcher.Unfade();
        host.StepSeconds(1f);
        Load("GAME_A", SceneType.MiniGame);
        Load("ICONS", SceneType.Map);

        // There are two entries for three loads: going back to ICONS finds the map still loaded
        // and builds nothing.
        Assert.Equal(new[] { ("ICONS", SceneLoaderService.CoveredBuildTimePerFrame), ("GAME_A", ordinary) }, budgets);
        Assert.Equal(ordinary, SceneManager.AsyncBuildTimePerFrame);
    }

    [Fact]
    public void AGameLoadsOverTheMapBehindTheFadeAndGoingBackUnloadsOnlyTheGame()
    {
        Load("ICONS", SceneType.Map);
        FadeDispatcher.Unfade();
        host.StepSeconds(1f);

        Load("GAME_A", SceneType.MiniGame);
        Assert.Equal(new[] { "fading", "loaded GAME_A", "called back", "unfading" }, log);
        Assert.Equal("GAME_A", SceneManager.GetActiveScene().Name);
        Assert.True(IsLoaded("ICONS"));

        Load("ICONS", SceneType.Map);
        // There is no "loaded ICONS" here: the way back only removes the game and uncovers the map
        // that was beneath it.
        Assert.Equal(new[] { "fading", "unloaded GAME_A", "called back", "unfading" }, log);
        Assert.Equal(FadeDispatcher.FadeState.Unfaded, FadeDispatcher.CurrentState);
    }

    /// <summary>
    /// A component that looks up the active scene in Start must find its own game. The sequence
    /// covers a game over the map, a game directly after another, and a game loaded again after a
    /// return to the map.
    /// </summary>
    [Fact]
    public void AGamesComponentsStartWithTheGameAlreadyTheActiveSceneOverTheMapAndAfterAnotherGame()
    {
        Load("ICONS", SceneType.Map);
        Load("GAME_A", SceneType.MiniGame);
        Load("GAME_B", SceneType.MiniGame);
        Load("ICONS", SceneType.Map);
        Load("GAME_A", SceneType.MiniGame);
        Assert.Equal(new[] { "GAME_A", "GAME_B", "GAME_A" }, startedIn);
    }

    [Fact]
    public void AGameAfterAGameReplacesItAndTheMapStaysLoaded()
    {
        Load("ICONS", SceneType.Map);
        Load("GAME_A", SceneType.MiniGame);
        Load("GAME_A", SceneType.MiniGame);
        // Loading the same game again unloads it first, so a restart gets a fresh scene instead of
        // the used one.
        Assert.Equal(new[] { "fading", "unloaded GAME_A", "loaded GAME_A", "called back", "unfading" }, log);
        Load("GAME_B", SceneType.MiniGame);
        Assert.False(IsLoaded("GAME_A"));
        Assert.True(IsLoaded("GAME_B") && IsLoaded("ICONS"));
    }

    /// <summary>
    /// The finished cross-promotion only raises NeedReloadMap while the game goes on; the map is
    /// built again on the way back, which lowers the flag. The second round trip proves this, as
    /// its return does not build the map.
    /// </summary>
    [Fact]
    public void CrossPromotionFinishingDuringAGameRebuildsTheMapOnceOnTheWayBack()
    {
        Load("ICONS", SceneType.Map);
        Load("GAME_A", SceneType.MiniGame);
        crossPromotion.ReportFinished();
        Assert.True(loader.NeedReloadMap);
        Load("ICONS", SceneType.Map);
        Assert.Contains("map built", log);
        Assert.False(IsLoaded("GAME_A"));
        Assert.False(loader.NeedReloadMap);

        Load("GAME_B", SceneType.MiniGame);
        Load("ICONS", SceneType.Map);
        Assert.DoesNotContain("map built", log);
    }

    /// <summary>
    /// The map's first load leaves the screen covered, so the game skips "fading" but still ends
    /// with "unfading"; otherwise the player would stay behind the cover.
    /// </summary>
    [Fact]
    public void AnAlreadyCoveredScreenIsNotCoveredAgainButStillClearedAfterTheGameLoads()
    {
        Load("ICONS", SceneType.Map);
        Assert.Equal(FadeDispatcher.FadeState.Faded, FadeDispatcher.CurrentState);
        Load("GAME_A", SceneType.MiniGame);
        Assert.Equal(new[] { "loaded GAME_A", "called back", "unfading" }, log);
    }

    [Fact]
    public void ARequestDuringAChangeRunsAfterItAndNoneIsLost()
    {
        Load("ICONS", SceneType.Map);
        log.Clear();
        // The loader is called directly because Load would step the first change to its end. After
        // one frame the change to GAME_A is still under way when GAME_B is requested.
        loader.LoadScene("GAME_A", SceneType.MiniGame, () => log.Add("A"), 0f);
        host.Step();
        loader.LoadScene("GAME_B", SceneType.MiniGame, () => log.Add("B"), 0f);
        host.StepSeconds(6f);
        // The two callbacks log a single letter each, so filtering by length leaves just them, in
        // the order in which they ran.
        Assert.Equal(new[] { "A", "B" }, log.FindAll(e => e.Length == 1));
        Assert.Equal("GAME_B", SceneManager.GetActiveScene().Name);
        Assert.False(IsLoaded("GAME_A"));
    }

    [Fact]
    public void AMissingSceneIsReportedAndNothingChanges()
    {
        Load("ICONS", SceneType.Map);
        Load("NOWHERE", SceneType.MiniGame);
        // An empty log means that the request was refused before the fade began, and that its
        // callback was not called.
        Assert.Empty(log);
        Assert.Contains(EngineLog.Errors, e => e.Contains("\"NOWHERE\"") && e.Contains("neither in this build nor addressed"));
        // The error list is shared, so the expected error is taken out again once it has been
        // checked.
        EngineLog.Errors.Clear();
    }

    [Theory]
    [InlineData("ICONS", SceneType.Map, 1)]
    [InlineData("GAME_A", SceneType.MiniGame, 0)]
    public void AScenesDamagedContentIsReportedAndOnlyAMapAtTheStartEndsTheProgram(string scene, SceneType type, int exitCode)
    {
        // A game needs the map beneath it to fall back on. The map case skips this, so that its
        // failure happens at the start, with only Bootstrap loaded.
        if (type == SceneType.MiniGame) Load("ICONS", SceneType.Map);
        // Registering the name again replaces the working builder from the constructor, so it must
        // come after the map has been loaded above.
        SceneManager.RegisterScene(scene, _ => throw new ContentException($"Scenes/{scene}.scene.yaml", "malformed YAML"));

        Load(scene, type);

        // A game is left for the map, said once with its cause; a map that does not load at the start ends the program.
        string said = type == SceneType.MiniGame ? $"\"{scene}\" could not start and was left for the map" : $"\"{scene}\" did not load";
        Assert.Contains(EngineLog.Errors, e => e.Contains(said) && e.Contains($"Scenes/{scene}.scene.yaml"));
        Assert.Equal(exitCode != 0, Application.IsQuitting);
        Assert.Equal(exitCode, Application.ExitCode);
        // In both cases the scene that was active before the failed load is active again, or still
        // is.
        Assert.Equal(type == SceneType.Map ? "Bootstrap" : "ICONS", SceneManager.GetActiveScene().Name);
        EngineLog.Errors.Clear();
    }

    /// <summary>A game that throws as it starts is left for the map and rests; an exception another thread reports
    /// meanwhile (the collector's finalizer reporting a task of something else) is not the game's.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGameIsLeftForWhatItsOwnLoopReportsNotForAnotherThreads(bool offTheLoop)
    {
        Load("ICONS", SceneType.Map);
        SceneManager.RegisterScene("GAME_C", _ => new SceneObject("C").AddComponent<ReportsAtStart>().OffTheLoop = offTheLoop);

        Load("GAME_C", SceneType.MiniGame);
        // Steps one second past the time during which a started game is watched, so a game that is
        // still active has outlasted the watch.
        host.StepSeconds(GameStartWatch.FirstSecondsShown + 1f);

        Assert.Equal(offTheLoop ? "GAME_C" : "ICONS", SceneManager.GetActiveScene().Name);
        // The three results go together: an exception from the loop sends the player to the map,
        // puts the game to rest and logs the cause, while one from another thread does none of
        // this.
        Assert.Equal(!offTheLoop, RestingGames.IsResting("GAME_C"));
        Assert.Equal(!offTheLoop, EngineLog.Errors.Exists(e => e.Contains("\"GAME_C\" could not start") && e.Contains("broken at start")));
        EngineLog.Errors.Clear();
    }

    /// <summary>
    /// Another scene type is refused by an exception from the call itself, before any frame is
    /// stepped, even though the scene name is a known one.
    /// </summary>
    [Fact]
    public void OnlyTheMapAndMiniGamesAreLoaded()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => loader.LoadScene("ICONS", SceneType.Nothing, null, 0f));
        Assert.Equal("sceneType", e.ParamName);
    }

    /// <summary>
    /// A scene included in the build is addressed only when the flag says so, a remote one even
    /// without the flag, and one in neither list is not addressed although the flag is set.
    /// </summary>
    [Theory]
    [InlineData(false, "BUILT", false)]
    [InlineData(true, "BUILT", true)]
    [InlineData(false, "REMOTE", true)]
    [InlineData(true, "OTHER", false)]
    public void AScenesRoadFollowsTheAddressingConfiguration(bool includeInBuildAsAddressed, string scene, bool addressable)
    {
        var root = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        File.WriteAllText(Path.Combine(root, "Resources", "AddressedAssetsGroupsConfig.asset.yaml"),
            $"type: AddressedAssetsGroupsConfig\nincludeInBuildAsAddressed: {includeInBuildAsAddressed.ToString().ToLowerInvariant()}\n" +
            "sceneNamesIncludeInBuild: [BUILT]\nsceneNamesRemote: [REMOTE]\n");
        Resources.SetContentRoot(root);
        // A new loader is made after the content root has changed, since the configuration is not
        // picked up by one that already exists: the loader from the constructor still does not
        // treat REMOTE as addressed.
        var configured = new SceneLoaderService(host.Add<AsyncProcessor>("async2"), crossPromotion, new AssetProvider());
        Assert.Equal(addressable, configured.IsAddressable(scene));
        Assert.False(loader.IsAddressable("REMOTE"));
    }
}
