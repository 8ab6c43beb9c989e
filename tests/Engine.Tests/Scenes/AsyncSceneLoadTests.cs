using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Points at another object of its scene (a reference read after every object is made).</summary>
public sealed class Pointer : Behaviour
{
    public SceneObject? Target;
}

/// <summary>Keeps every instance made, live scene or not, so that a test sees what a build left behind.</summary>
public sealed class Tracked : Behaviour
{
    public static readonly List<Tracked> Made = new();
    public Tracked() => Made.Add(this);
}

/// <summary>Counts the frames its live scene ran.</summary>
public sealed class FrameCounter : Behaviour
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

/// <summary>Runs a routine that loads a scene over the live one, makes it the active scene and notes each step.</summary>
public sealed class SceneOpener : Behaviour
{
    public Routine? Running;

    public void Open(string scene, bool makeActive) => Running = StartRoutine(OpenRoutine(scene, makeActive));

    private System.Collections.IEnumerator OpenRoutine(string scene, bool makeActive)
    {
        var op = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        yield return op;
        Recorder.Log.Add("resumed:" + SceneManager.GetActiveScene().Name);
        if (makeActive) SceneManager.SetActiveScene(op.Scene!);
        yield return SceneManager.UnloadSceneAsync(op.Scene!);
        Recorder.Log.Add("unloaded:" + SceneManager.GetSceneByName(scene)?.Name);
    }
}

/// <summary>Notes, as it starts, which scene is active.</summary>
public sealed class ActiveSceneWitness : Behaviour
{
    protected internal override void Start() => Recorder.Log.Add("start sees:" + SceneManager.GetActiveScene().Name);
}

public class AsyncSceneLoadTests : IDisposable
{
    private const int Crates = 30;
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();
    private readonly List<string> events = new();

    public AsyncSceneLoadTests()
    {
        Recorder.Log.Clear();
        Tracked.Made.Clear();
        content.Write("Scenes/Big.scene.yaml", CrateScene(Crates));
        content.Write("Scenes/Small.scene.yaml", "objects:\n  - name: Lone\n    components:\n      - { type: Recorder, Label: Lone }\n");
        content.Use();
        // One piece of building a frame: the steps show frame by frame.
        SceneManager.AsyncBuildTimePerFrame = TimeSpan.Zero;
        SceneManager.SceneLoaded += (s, m) => events.Add($"loaded:{s.Name}:{m}");
        SceneManager.SceneActivating += s => Recorder.Log.Add($"activating:{s.Name}");
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    // Crates in a row, each with a lid; the first points at the last (a reference forward across the whole build).
    private static string CrateScene(int crates, string? lastCrateExtra = null)
    {
        var sb = new StringBuilder("objects:\n");
        for (int i = 0; i < crates; i++)
        {
            sb.Append($"  - name: Crate{i}\n    components:\n      - {{ type: Recorder, Label: Crate{i} }}\n      - {{ type: Tracked }}\n");
            if (i == 0) sb.Append($"      - {{ type: Pointer, Target: {{ ref: Crate{crates - 1} }} }}\n");
            if (i == crates - 1 && lastCrateExtra is not null) sb.Append(lastCrateExtra);
            sb.Append("    children:\n      - name: Lid\n");
        }
        return sb.ToString();
    }

    private static string[] Loaded() => Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name).ToArray();

    private static bool AnyCrateExists() => Tracked.Made.Any(t => t.IsAlive());

    [Fact]
    public void ABigSceneBuildsOverManyFramesWhileTheLiveSceneRunsAndWakesOnlyWhenLive()
    {
        var counter = host.Add<FrameCounter>("fade");
        var op = SceneManager.LoadSceneAsync("Big", LoadSceneMode.Additive);
        var progress = new List<float>();
        int frames = 0;
        while (!op.IsDone && frames < 1000)
        {
            host.Step();
            frames++;
            progress.Add(op.Progress);
            if (op.IsDone) break;
            Assert.Empty(Recorder.Log);
            Assert.Null(SceneObject.Find("Crate0"));
            Assert.Null(SceneManager.GetSceneByName("Big"));
        }

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.True(frames > Crates, $"the build took {frames} frame(s)");
        Assert.Equal(frames, counter.Updates);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress.Distinct().Count() > Crates);
        Assert.InRange(progress[^2], 0.8f, 0.9f);
        Assert.Equal(1f, progress[^1]);

        var big = SceneManager.GetSceneByName("Big")!;
        Assert.Equal(Enumerable.Range(0, Crates).Select(i => $"Crate{i}"), big.GetRootObjects().Select(o => o.Name));
        Assert.Same(big.GetRootObjects()[^1], SceneObject.Find("Crate0")!.GetComponent<Pointer>()!.Target);
        Assert.Equal("activating:Big", Recorder.Log[0]);
        Assert.Equal(Crates, Recorder.Log.Count(l => l.EndsWith(":Awake", StringComparison.Ordinal)));
        Assert.Equal(new[] { "loaded:Big:Additive" }, events);
    }

    [Theory]
    [InlineData(true, "Witnessed")]
    [InlineData(false, "Test")]
    public void ARoutineWaitingOnALoadGoesOnAsTheSceneGoesLiveBeforeItsComponentsStart(bool makeActive, string seenAtStart)
    {
        content.Write("Scenes/Witnessed.scene.yaml", "objects:\n  - name: Witness\n    components:\n      - { type: ActiveSceneWitness }\n");
        var opener = host.Add<SceneOpener>("opener");
        opener.Open("Witnessed", makeActive);
        host.StepUntil(() => Recorder.Log.Count >= 2);

        Assert.Equal(new[] { "activating:Witnessed", "resumed:Test", "start sees:" + seenAtStart }, Recorder.Log.Take(3));
        // An unload resumes its routine in the frame it takes effect, too.
        host.Step();
        Assert.Equal("unloaded:", Recorder.Log[^1]);
        Assert.False(opener.Running!.IsRunning);
    }

    [Fact]
    public void ARoutineStoppedWhileItsLoadRunsIsNotResumedByTheLoad()
    {
        var opener = host.Add<SceneOpener>("opener");
        opener.Open("Small", makeActive: true);
        opener.StopAllRoutines();
        host.StepUntil(() => SceneManager.GetSceneByName("Small") is not null);
        host.Step(3);
        Assert.DoesNotContain(Recorder.Log, l => l.StartsWith("resumed", StringComparison.Ordinal));
        Assert.Equal("Test", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void AHeldLoadWaitsAtNinetyPercentBuiltButAsleepUntilAllowed()
    {
        var op = SceneManager.LoadSceneAsync("Big", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        host.StepUntil(() => op.Progress >= 0.9f);
        host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(Recorder.Log);
        Assert.Null(SceneManager.GetSceneByName("Big"));

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "Test", "Big" }, Loaded());
        Assert.Equal(new[] { "activating:Big", "Crate0:Awake", "Crate0:OnEnable" }, Recorder.Log.Take(3));
    }

    public static TheoryData<string, string[], string[]> Interruptions => new()
    {
        // what happens a few frames into the build, the scenes loaded in the end, the loads that went live
        { "unload it by name", new[] { "Test" }, Array.Empty<string>() },
        { "unload it by build index", new[] { "Test" }, Array.Empty<string>() },
        // Later loads wait for the one building and go live after it, in the order asked.
        { "load another at once, single", new[] { "Small" }, new[] { "loaded:Big:Additive", "loaded:Small:Single" } },
        { "load another async, single", new[] { "Small" }, new[] { "loaded:Big:Additive", "loaded:Small:Single" } },
        { "load another at once, additive", new[] { "Test", "Big", "Small" }, new[] { "loaded:Big:Additive", "loaded:Small:Additive" } },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void AnAsyncLoadInterruptedEndsWithWholeScenesOnly(string interruption, string[] loadedAtEnd, string[] wentLive)
    {
        SceneManager.SetBuildList(new[] { "Small", "Big" });
        var op = SceneManager.LoadSceneAsync("Big", LoadSceneMode.Additive);
        host.Step(5);
        Assert.False(op.IsDone);
        var other = interruption switch
        {
            "unload it by name" => SceneManager.UnloadSceneAsync("Big"),
            "unload it by build index" => SceneManager.UnloadSceneAsync(1),
            "load another async, single" => SceneManager.LoadSceneAsync("Small"),
            _ => null,
        };
        if (other is null) SceneManager.LoadScene("Small", interruption.EndsWith("additive", StringComparison.Ordinal) ? LoadSceneMode.Additive : LoadSceneMode.Single);
        host.StepUntil(() => op.IsDone && (other?.IsDone ?? true));
        host.Step(Crates);

        Assert.Equal(loadedAtEnd, Loaded());
        Assert.Null(other?.Error);
        Assert.Equal(wentLive, events);
        bool bigWentLive = wentLive.Contains("loaded:Big:Additive");
        Assert.Equal(bigWentLive, Recorder.Log.Contains("Crate0:Awake"));
        Assert.Equal(loadedAtEnd.Contains("Big"), AnyCrateExists());
        if (!bigWentLive)
        {
            Assert.Contains("given up", op.Error);
            Assert.Null(op.Scene);
        }
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        // the scene file, what the error names
        { "Late", CrateScene(Crates, "      - { type: Pointer, Nowhere: 1 }\n"), "Scenes/Late.scene.yaml:" },
        // Large enough to be read on a worker; the error still reaches the operation.
        { "Garbled", CrateScene(400) + "  - name: [unclosed\n", "Scenes/Garbled.scene.yaml:" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void AContentErrorPartWayLeavesNothingOfTheSceneAndReachesTheOperation(string name, string yaml, string where)
    {
        content.Write($"Scenes/{name}.scene.yaml", yaml);
        var errors = EngineLog.Errors.Count;
        var op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        // Headless frames take no time; the worker's read takes some.
        host.WaitFor(() => op.IsDone);
        host.Step();

        Assert.Contains(where, op.Error);
        // The asker reports a failed load it asked for, once: the engine adds no error line of its own.
        Assert.Equal(errors, EngineLog.Errors.Count);
        Assert.Equal(new[] { "Test" }, Loaded());
        Assert.False(AnyCrateExists());
        Assert.Empty(Recorder.Log);
        Assert.Empty(events);
    }
}
