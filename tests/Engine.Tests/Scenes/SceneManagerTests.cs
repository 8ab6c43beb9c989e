/*
 * Exercises SceneManager through scenes registered in code, each built by a callback instead of a
 * scene file. A test asks for a load or an unload, then steps the headless host, because the
 * change takes effect in a frame and not in the call. Results are read from two logs: Recorder.Log
 * holds what components went through, and events holds the manager's own notices in the order
 * raised. The host starts with a live scene named Test, which is why that name appears in the
 * expected lists.
 */
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class SceneManagerTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> events = new();

    public SceneManagerTests()
    {
        // The log is static and shared with other tests, so it is emptied before anything here can
        // write to it.
        Recorder.Log.Clear();
        foreach (var name in new[] { "Map", "Game", "Other" })
        {
            var n = name;
            // The callback runs at each load of the name, and objects made inside it belong to the
            // scene being built. Both are roots, so an activation reports a RootCount of 2, while
            // the single Recorder gives one set of log lines per scene.
            SceneManager.RegisterScene(n, scene =>
            {
                var root = new SceneObject(n + "Root");
                root.AddComponent<Recorder>().Label = n;
                new SceneObject(n + "Second");
            });
        }
        // The order here fixes the indices used below: Map is 0, Game is 1 and Other is 2.
        SceneManager.SetBuildList(new[] { "Map", "Game", "Other" });
        SceneManager.SceneLoaded += (s, m) => events.Add($"loaded:{s.Name}:{m}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded:{s.Name}");
        SceneManager.ActiveSceneChanged += (a, b) => events.Add($"active:{a.Name}->{b.Name}");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The paths are formed from the bare names of the build list, so Map is listed as
    /// Scenes/Map.scene.yaml although no such file is written here.
    /// </summary>
    [Fact]
    public void TheBuildListGivesPathsByIndexAndALoadedSceneCarriesItsPath()
    {
        Assert.Equal(new[] { "Scenes/Map.scene.yaml", "Scenes/Game.scene.yaml", "Scenes/Other.scene.yaml" }, SceneManager.BuildListPaths);
        Assert.Equal("Scenes/Game.scene.yaml", SceneManager.GetScenePathByBuildIndex(1));
        SceneManager.LoadScene(2);
        host.Step();
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(2, scene.BuildIndex);
        Assert.Equal(SceneManager.GetScenePathByBuildIndex(2), scene.Path);
    }

    /// <summary>
    /// With three scenes the valid indices are 0 to 2, so these are the nearest values outside at
    /// either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void APathOutsideTheBuildListIsAnError(int index)
    {
        var e = Assert.Throws<System.ArgumentOutOfRangeException>(() => SceneManager.GetScenePathByBuildIndex(index));
        Assert.Contains("3 scenes", e.Message);
    }

    /// <summary>
    /// The file name decides, whatever its case or folder: Levels/Map.scene.yaml still gives 0
    /// though the list holds Scenes/Map.scene.yaml. A path without a known name, or with no name at
    /// all, gives -1 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Game.scene.yaml", 1)]
    [InlineData("scenes/OTHER.SCENE.YAML", 2)]
    [InlineData("Map", 0)]
    [InlineData("Levels/Map.scene.yaml", 0)]
    [InlineData("Scenes/Missing.scene.yaml", -1)]
    [InlineData("Scenes/", -1)]
    [InlineData("", -1)]
    public void ABuildIndexIsFoundByPathOrName(string path, int expected) =>
        Assert.Equal(expected, SceneManager.GetBuildIndexByScenePath(path));

    /// <summary>
    /// Names come in the manager's own order, so comparing with this checks the order of loading as
    /// well as the set.
    /// </summary>
    private static string[] Loaded() => Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name).ToArray();

    [Fact]
    public void LoadGoesLiveNextFrameAwakeBeforeLoadedEventBeforeStart()
    {
        SceneManager.LoadScene("Map");
        Assert.Equal(new[] { "Test" }, Loaded());
        Assert.Empty(Recorder.Log); // built, not live
        // Both handlers join after LoadScene was called and still hear this load, since its
        // notices are raised in the step below.
        SceneManager.SceneLoaded += (s, _) => Recorder.Log.Add("event");
        SceneManager.SceneActivating += s => Recorder.Log.Add($"activating:{s.Name}:{s.RootCount}");
        host.Step();
        Assert.Equal(new[] { "Map" }, Loaded());
        // The scene has its two roots before anything wakes, and the loaded handler runs between
        // OnEnable and Start, so it can still prepare objects before their first Start.
        Assert.Equal(new[] { "activating:Map:2", "Map:Awake", "Map:OnEnable", "event", "Map:Start", "Map:Update", "Map:LateUpdate" }, Recorder.Log);
        var map = SceneManager.GetActiveScene();
        Assert.Equal("Map", map.Name);
        Assert.Equal(0, map.BuildIndex);
        Assert.Equal(new[] { "MapRoot", "MapSecond" }, map.GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void AdditiveKeepsEarlierScenesAndSingleUnloadsAllButSurvivors()
    {
        SceneManager.LoadScene(0);
        host.Step();
        var keeper = new SceneObject("Keeper");
        // Marked before the single load of Other below, which destroys the Map and Game roots but
        // has to leave this object alive and findable.
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(new[] { "Map", "Game" }, Loaded());
        Assert.Equal("Map", SceneManager.GetActiveScene().Name); // additive does not change the active scene
        Assert.NotNull(SceneObject.Find("MapRoot"));
        Assert.NotNull(SceneObject.Find("GameRoot"));

        var mapRoot = SceneObject.Find("MapRoot")!;
        SceneManager.LoadScene("Other");
        host.Step();
        Assert.Equal(new[] { "Other" }, Loaded());
        Assert.False(mapRoot.IsAlive());
        Assert.Null(SceneObject.Find("GameRoot"));
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.Contains("Map:OnDestroy", Recorder.Log);
        // A single load unloads the earlier scenes in the order they were loaded, then announces
        // the new scene, then the change of active scene. The additive load of Game adds one line
        // only, as the active scene stays Map.
        Assert.Equal(new[]
        {
            "unloaded:Test", "loaded:Map:Single", "active:Test->Map", "loaded:Game:Additive",
            "unloaded:Map", "unloaded:Game", "loaded:Other:Single", "active:Map->Other",
        }, events);
    }

    [Fact]
    public void AsyncLoadReportsProgressWaitsForActivationAndCanBeAwaitedByARoutine()
    {
        var op = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        // Set before the first step, so the scene cannot go live in one of the three frames below;
        // the operation stops at 0.9 and the scene stays hidden from lookups.
        op.AllowSceneActivation = false;
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        host.Step(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(SceneManager.GetSceneByName("Game"));

        var owner = host.Add<ActionBehaviour>("owner");
        bool resumed = false;
        // The routine starts waiting while the load is still held, so resumed can turn true only
        // through the operation completing.
        owner.StartRoutine(Await(op, () => resumed = true));
        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        // One frame is enough for the scene to go live, Completed to be raised and the waiting
        // routine to go on.
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", op.Scene!.Name);
        Assert.True(resumed);
        Assert.Null(op.Error);
    }

    private static IEnumerator Await(AsyncOperation op, System.Action done)
    {
        yield return op;
        done();
    }

    /// <summary>
    /// In each case the throwing handler is added before the one that notes names, so a name in the
    /// list shows that the exception did not cut off later handlers.
    /// </summary>
    [Theory]
    [InlineData("loaded")]
    [InlineData("active")]
    [InlineData("unloaded")]
    public void AHandlerOfASceneEventThatThrowsIsLoggedAndTheOthersAndTheLoadGoOn(string which)
    {
        void Throw() => throw new System.InvalidOperationException("handler broke on " + which);
        var after = new List<string>();
        switch (which)
        {
            case "loaded": SceneManager.SceneLoaded += (_, _) => Throw(); SceneManager.SceneLoaded += (s, _) => after.Add(s.Name); break;
            case "active": SceneManager.ActiveSceneChanged += (_, _) => Throw(); SceneManager.ActiveSceneChanged += (_, b) => after.Add(b.Name); break;
            default: SceneManager.SceneUnloaded += _ => Throw(); SceneManager.SceneUnloaded += s => after.Add(s.Name); break;
        }

        SceneManager.LoadScene("Map");
        host.Step();
        SceneManager.LoadScene("Game");
        host.Step();
        host.Step();

        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
        Assert.Contains(Recorder.Log, l => l.StartsWith("Game:Start", System.StringComparison.Ordinal));
        // Two single loads raise each event twice. Unloading names the scenes left, Test then Map;
        // the other two events name the scenes entered, Map then Game.
        Assert.Equal(which == "unloaded" ? new[] { "Test", "Map" } : new[] { "Map", "Game" }, after);
        Assert.Contains(EngineLog.Errors, e => e.Contains("handler broke on " + which, System.StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadRemovesTheSceneAndMovesTheActiveScene()
    {
        // Both loads are pending when the one step runs, and both go live in it: Map replaces
        // Test, then Game joins it.
        SceneManager.LoadScene("Map");
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        host.Step();
        var game = SceneManager.GetSceneByName("Game")!;
        var gameRoot = game.GetRootObjects()[0];
        // Game has to be the active scene first, or its unloading would not force the manager to
        // choose another.
        Assert.True(SceneManager.SetActiveScene(game));
        var op = SceneManager.UnloadSceneAsync(game);
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(game.IsLoaded);
        Assert.False(gameRoot.IsAlive());
        Assert.Equal("Map", SceneManager.GetActiveScene().Name);
        // Game is no longer loaded, so asking again reports through the operation's Error and does
        // not throw.
        Assert.NotNull(SceneManager.UnloadSceneAsync("Game").Error);
    }

    /// <summary>
    /// The immediate load throws to its caller, while the async one returns an operation already
    /// done that carries the error, with no frame needed. Index 7 lies past the three scenes of the
    /// build list.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void UnknownSceneNamesFailClearly(string name)
    {
        var e = Assert.Throws<System.ArgumentException>(() => SceneManager.LoadScene(name));
        Assert.Contains($"'{name}'", e.Message);
        var op = SceneManager.LoadSceneAsync(name);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Throws<System.ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }

    [Fact]
    public void ASceneThatFailsWhileBuildingLeavesNothingBehind()
    {
        var made = new List<SceneObject>();
        SceneManager.RegisterScene("Broken", _ =>
        {
            // An object is made before the throw so that there is something half built to destroy.
            made.Add(new SceneObject("Half"));
            throw new System.InvalidOperationException("bad content");
        });
        Assert.Throws<System.InvalidOperationException>(() => SceneManager.LoadScene("Broken"));
        var op = SceneManager.LoadSceneAsync("Broken");
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("bad content", op.Error);
        Assert.Equal(new[] { "Test" }, Loaded());
        // The callback ran once for each of the two loads, and both objects must be dead, whether
        // the failure was thrown or reported by the operation.
        Assert.Equal(2, made.Count);
        Assert.All(made, o => Assert.False(o.IsAlive()));
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void FindsSeeLoadedScenesAndSurvivorsButNotInactiveObjectsUnlessAsked()
    {
        SceneManager.LoadScene("Map");
        host.Step();
        var hidden = new SceneObject("Hidden") { Tag = "Secret" };
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.FindWithTag("Secret"));
        // Only MapRoot's Recorder counts here; asking for inactive ones adds the one on Hidden and
        // makes two.
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Count);
        Assert.NotNull(SceneObject.Find("/MapRoot"));
    }
}
