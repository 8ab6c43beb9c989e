// Scenes by name or build index, single or additive, sync or async, and unloading.
// LoadScene builds the scene at once (so content errors reach the caller); LoadSceneAsync
// builds it in pieces at the start of the following frames, a few milliseconds a frame
// (AsyncBuildTimePerFrame), while the live scenes keep running. Either way a built scene
// goes live at the start of a frame: its objects wake, then SceneLoaded fires.
// Loads take effect in the order asked: one still building holds back the loads after it
// (unloads go ahead), while one held at 0.9 (activation not allowed) lets them pass. A single
// load unloads every scene but the survivors ("DontDestroyOnLoad"). Unloading by name or build
// index a scene that is still loading gives that load up. A load given up or failed leaves
// none of its objects behind, and its operation ends with the reason in Error; so does one whose
// scene-wide set-up (injection) refuses it as it goes live, the reason naming the scene's file.
using System;
using System.Collections.Generic;
using System.Diagnostics;

namespace Engine;

/// <summary>Builds the objects of a named scene into a scene that is not live yet.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    void Build(string name, Scene target);

    /// <summary>The same build in pieces: each MoveNext does a small piece of it, Current is the
    /// fraction done (0 to 1), or <see cref="SceneManager.BuildWaits"/> while it waits for work
    /// done elsewhere (a file read on a worker). A source that cannot split its work builds all
    /// at the first step.</summary>
    IEnumerator<float> BuildInSteps(string name, Scene target)
    {
        Build(name, target);
        yield break;
    }
}

public static class SceneManager
{
    private sealed class Pending
    {
        public string Name = "";
        public int BuildIndex;
        public LoadSceneMode Mode;
        public Scene? Target;                  // the scene being built or built
        public IEnumerator<float>? Steps;      // the rest of an async build; null once built
        public Scene? Unload;
        public AsyncOperation? Op;
        public bool Finished;                  // gone live, unloaded, failed or given up
    }

    private static readonly TimeSpan defaultBuildTime = TimeSpan.FromMilliseconds(4);
    private static readonly List<Scene> loaded = new();
    private static readonly List<Pending> pending = new();
    private static readonly Predicate<Pending> isFinished = static p => p.Finished;
    private static readonly Dictionary<string, Action<Scene>> codeScenes = new(StringComparer.OrdinalIgnoreCase);
    private static List<string> buildList = new();
    private static Scene? active;
    private static Scene? survivors;
    private static Scene? building;
    private static TimeSpan buildTimePerFrame = defaultBuildTime;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>A built scene is about to go live: its objects exist and have not woken yet
    /// (scene-wide set-up such as injection runs here).</summary>
    public static event Action<Scene>? SceneActivating;

    /// <summary>Where scenes come from (the content loader); scenes registered by code come first.</summary>
    public static ISceneSource? Source { get; set; }

    /// <summary>What a build step reports while it waits for work done off the main thread: the frame's
    /// building stops there and goes on next frame.</summary>
    public const float BuildWaits = -1f;

    /// <summary>How long async loads may build in a frame. A frame always does at least one piece of a
    /// build, so zero builds a piece a frame.</summary>
    public static TimeSpan AsyncBuildTimePerFrame
    {
        get => buildTimePerFrame;
        set => buildTimePerFrame = value >= TimeSpan.Zero ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The build time per frame cannot be negative.");
    }

    /// <summary>Scene names by build index.</summary>
    public static IReadOnlyList<string> BuildList => buildList;

    public static void SetBuildList(IEnumerable<string> names) => buildList = new List<string>(names);

    public static int SceneCountInBuildSettings => buildList.Count;

    /// <summary>The file extension of content scenes.</summary>
    public const string SceneFileExtension = ".scene.yaml";

    /// <summary>The content path of a scene name, relative to the content folder ("Scenes/Orchard.scene.yaml").</summary>
    public static string ScenePathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return "Scenes/" + name + SceneFileExtension;
    }

    /// <summary>The path of the scene at the build index, as <see cref="ScenePathOf"/> makes it; the scene's
    /// name is the last part of the path without the extension. An index outside the build list is an error.</summary>
    public static string GetScenePathByBuildIndex(int buildIndex) => ScenePathOf(NameAt(buildIndex));

    /// <summary>The paths of the build list, by build index.</summary>
    public static IReadOnlyList<string> BuildListPaths => buildList.ConvertAll(ScenePathOf);

    /// <summary>The build index of a scene path or name (any case, with or without the folder and extension); -1 when not in the build list.</summary>
    public static int GetBuildIndexByScenePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = path.Replace('\\', '/');
        file = file[(file.LastIndexOf('/') + 1)..];
        if (file.EndsWith(SceneFileExtension, StringComparison.OrdinalIgnoreCase)) file = file[..^SceneFileExtension.Length];
        return IndexOf(file);
    }

    /// <summary>Number of loaded scenes (the survivors' scene not counted).</summary>
    public static int SceneCount => loaded.Count;

    public static Scene GetSceneAt(int index) => loaded[index];

    public static Scene? GetSceneByName(string name) => loaded.Find(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public static Scene? GetSceneByBuildIndex(int index) => loaded.Find(s => s.BuildIndex == index);

    public static Scene GetActiveScene() => active ?? EnsureDefaultScene();

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == survivors) return false;
        if (scene == active) return true;
        var old = active;
        active = scene;
        if (old is not null) RaiseActiveSceneChanged(old, scene);
        return true;
    }

    /// <summary>Registers a scene built by code (tests, tools); it is found like a content scene.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => codeScenes[name] = build;

    /// <summary>Makes an empty live scene.</summary>
    public static Scene CreateScene(string name)
    {
        if (GetSceneByName(name) is not null) throw new InvalidOperationException($"A scene named '{name}' is already loaded.");
        var s = new Scene(name, -1, "");
        s.IsLoaded = true;
        s.IsLive = true;
        loaded.Add(s);
        if (active is null) active = s;
        return s;
    }

    public static void MoveObjectToScene(SceneObject so, Scene scene)
    {
        if (so.Transform.Parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        if (!scene.IsLoaded) throw new InvalidOperationException($"{scene} is not loaded.");
        so.Scene?.RemoveRoot(so);
        Transform.SetSceneRecursive(so, scene);
        scene.AddRoot(so);
        Lifecycle.WakeTree(so);
    }

    // Loading.

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, IndexOf(name), mode, null);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Request(NameAt(buildIndex), buildIndex, mode, null);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        RequestAsync(name, IndexOf(name), mode, op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            var msg = $"Scene with build index {buildIndex} is not in the build list ({buildList.Count} scenes).";
            EngineLog.Error(msg);
            op.Finish(msg);
            return op;
        }
        RequestAsync(NameAt(buildIndex), buildIndex, mode, op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation { Scene = scene };
        if (!scene.IsLoaded || scene == survivors)
        {
            op.Finish($"{scene} is not loaded.");
            return op;
        }
        pending.Add(new Pending { Unload = scene, Op = op, Name = scene.Name });
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        if (s is not null) return UnloadSceneAsync(s);
        var op = new AsyncOperation();
        if (GiveUpLoad(p => string.Equals(p.Target!.Name, name, StringComparison.OrdinalIgnoreCase), op)) return op;
        op.Finish($"Scene '{name}' is not loaded.");
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(int buildIndex)
    {
        var s = GetSceneByBuildIndex(buildIndex);
        if (s is not null) return UnloadSceneAsync(s);
        var op = new AsyncOperation();
        if (GiveUpLoad(p => p.BuildIndex == buildIndex, op)) return op;
        op.Finish($"No loaded scene has build index {buildIndex}.");
        return op;
    }

    // An unload of a scene still loading: the first such load is given up and the unload is done.
    private static bool GiveUpLoad(Func<Pending, bool> matches, AsyncOperation unload)
    {
        foreach (var p in pending)
        {
            if (p.Finished || p.Target is null || !matches(p)) continue;
            unload.Scene = p.Target;
            Drop(p, $"Loading scene '{p.Name}' was given up: the scene was unloaded before it went live.");
            unload.Finish();
            return true;
        }
        return false;
    }

    /// <summary>Whether the program itself has the scene (registered in code or in its content), whatever bundles are loaded.</summary>
    public static bool ShipsScene(string name) => codeScenes.ContainsKey(name) || (BundleSceneSource.BuiltIn(Source)?.HasScene(name) ?? false);

    /// <summary>Whether a scene of that name can be loaded.</summary>
    public static bool CanLoad(string name) => codeScenes.ContainsKey(name) || (Source?.HasScene(name) ?? false);

    private static int IndexOf(string name) => buildList.FindIndex(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    private static string NameAt(int index)
    {
        if (index < 0 || index >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Scene with build index {index} is not in the build list ({buildList.Count} scenes).");
        return buildList[index];
    }

    private static void Request(string name, int index, LoadSceneMode mode, AsyncOperation? op)
    {
        var scene = NewScene(name, index);
        try
        {
            BuildInto(scene, () =>
            {
                if (codeScenes.TryGetValue(name, out var build)) build(scene);
                else Source!.Build(name, scene);
            });
        }
        catch
        {
            // Drop whatever was built: the scene never goes live.
            RemoveObjects(scene);
            throw;
        }
        pending.Add(new Pending { Name = name, BuildIndex = index, Mode = mode, Target = scene, Op = op });
    }

    private static void RequestAsync(string name, int index, LoadSceneMode mode, AsyncOperation op)
    {
        Scene scene;
        try { scene = NewScene(name, index); }
        catch (ArgumentException e)
        {
            // The failure is on the operation and in the log; nothing is loaded.
            EngineLog.Exception(e, $"Loading scene '{name}'");
            op.Finish(e.Message);
            return;
        }
        pending.Add(new Pending { Name = name, BuildIndex = index, Mode = mode, Target = scene, Steps = StepsFor(name, scene), Op = op });
    }

    private static Scene NewScene(string name, int index)
    {
        if (!CanLoad(name))
            throw new ArgumentException($"Scene '{name}' cannot be loaded: it is neither in the content nor registered.", nameof(name));
        var canonical = codeScenes.ContainsKey(name) ? name : CanonicalName(name);
        return new Scene(canonical, index, ScenePathOf(canonical));
    }

    private static IEnumerator<float> StepsFor(string name, Scene scene) =>
        codeScenes.TryGetValue(name, out var code) ? CodeSteps(code, scene) : Source!.BuildInSteps(name, scene);

    // A scene built by code is one piece.
    private static IEnumerator<float> CodeSteps(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    // A load that will not go live: its objects go, its operation ends with the reason.
    private static void Drop(Pending p, string reason)
    {
        p.Finished = true;
        p.Steps?.Dispose();
        p.Steps = null;
        RemoveObjects(p.Target!);
        EngineLog.Info(reason);
        p.Op?.Finish(reason);
    }

    private static void RemoveObjects(Scene scene)
    {
        foreach (var root in scene.GetRootObjects()) root.RemoveNow();
    }

    /// <summary>Runs <paramref name="build"/> with new objects joining <paramref name="target"/>, a scene that is not live.</summary>
    internal static void BuildInto(Scene target, Action build)
    {
        var previous = building;
        building = target;
        try { build(); }
        finally { building = previous; }
    }

    private static string CanonicalName(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? buildList[i] : name;
    }

    /// <summary>Frame step 2: loads and unloads asked for before this frame advance or take effect, in order.</summary>
    internal static void ProcessPending()
    {
        if (pending.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        // Entries asked for from here on (by scene-loaded handlers, say) wait for the next frame.
        int count = pending.Count;
        bool heldBack = false;
        for (int i = 0; i < count; i++)
        {
            var p = pending[i];
            if (p.Finished) continue;
            if (p.Unload is not null)
            {
                p.Finished = true;
                DoUnload(p.Unload, p.Op);
                continue;
            }
            if (heldBack) continue;
            if (p.Steps is not null && !BuildSome(p, start))
            {
                heldBack = true;
                continue;
            }
            if (p.Finished) continue;
            if (p.Op is { AllowSceneActivation: false })
            {
                p.Op.Progress = 0.9f;
                continue;
            }
            p.Finished = true;
            Activate(p);
        }
        pending.RemoveAll(isFinished);
    }

    // Builds until the scene is complete or the frame's build time is used, at least one piece;
    // true when it is built (or failed: then it is finished, with nothing left of it).
    private static bool BuildSome(Pending p, long frameStart)
    {
        var steps = p.Steps!;
        var previous = building;
        building = p.Target;
        try
        {
            while (steps.MoveNext())
            {
                float done = steps.Current;
                if (done == BuildWaits) return false;
                if (p.Op is { } op) op.Progress = 0.9f * Math.Clamp(done, 0f, 1f);
                if (Stopwatch.GetElapsedTime(frameStart) >= buildTimePerFrame) return false;
            }
            steps.Dispose();
            p.Steps = null;
            return true;
        }
        catch (Exception e)
        {
            p.Finished = true;
            p.Steps = null;
            steps.Dispose();
            RemoveObjects(p.Target!);
            // An asked-for load hands the failure to its asker, who reports it; the stack is a developer note.
            if (p.Op is not null) EngineLog.Info($"Loading scene '{p.Name}' failed: {e}");
            else EngineLog.Exception(e, $"Loading scene '{p.Name}'");
            p.Op?.Finish(e.Message);
            return true;
        }
        finally { building = previous; }
    }

    private static void Activate(Pending p)
    {
        var scene = p.Target!;
        if (p.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) RemoveScene(s);
            Time.LevelLoadDouble = Time.NowDouble;
        }
        scene.IsLoaded = true;
        loaded.Add(scene);
        var old = active;
        if (p.Mode == LoadSceneMode.Single || active is null || !active.IsLoaded) active = scene;
        try { SceneActivating?.Invoke(scene); }
        catch (Exception e)
        {
            FailActivation(p, old, e);
            return;
        }
        scene.IsLive = true;
        // A scene coming in (its fade, its first moves) runs at the full frame rate.
        FrameRate.KeepFull(1.0);
        foreach (var root in scene.GetRootObjects()) Lifecycle.WakeTree(root);
        if (p.Op is not null) p.Op.Scene = scene;
        Raise(SceneLoaded, nameof(SceneLoaded), h => h(scene, p.Mode));
        if (old != active && old is not null) RaiseActiveSceneChanged(old, active!);
        else if (old is null && active is not null) RaiseActiveSceneChanged(new Scene("", -1, ""), active);
        p.Op?.Finish();
    }

    // The scene-wide set-up refused the built scene (its injection found no binding, say): it never goes live, and the
    // reason names its file. An asked-for load hands it to its asker; a load nobody waits for throws it.
    private static void FailActivation(Pending p, Scene? old, Exception e)
    {
        var scene = p.Target!;
        RemoveObjects(scene);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = old is { IsLoaded: true } ? old : loaded.Count > 0 ? loaded[0] : null;
        var reason = $"{(scene.Path.Length > 0 ? scene.Path : $"scene '{scene.Name}'")}: {e.Message}";
        if (p.Op is null) throw new Injection.InjectionException(reason, e);
        EngineLog.Info($"Loading scene '{p.Name}' failed: {e}");
        p.Op.Finish(reason);
    }

    private static void DoUnload(Scene scene, AsyncOperation? op)
    {
        if (!scene.IsLoaded) { op?.Finish($"{scene} is not loaded."); return; }
        RemoveScene(scene);
        if (active == scene)
        {
            var old = active;
            active = loaded.Count > 0 ? loaded[0] : null;
            if (active is not null) RaiseActiveSceneChanged(old, active);
        }
        op?.Finish();
    }

    private static void RemoveScene(Scene s)
    {
        foreach (var root in s.GetRootObjects()) root.RemoveNow();
        s.IsLoaded = false;
        s.IsLive = false;
        loaded.Remove(s);
        Raise(SceneUnloaded, nameof(SceneUnloaded), h => h(s));
    }

    private static void RaiseActiveSceneChanged(Scene old, Scene now) =>
        Raise(ActiveSceneChanged, nameof(ActiveSceneChanged), h => h(old, now));

    /// <summary>Calls every handler of a scene event; one that throws is logged with the event and
    /// its method, as a component callback is, and the others and the frame go on.</summary>
    private static void Raise<T>(T? handlers, string eventName, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e)
            {
                if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
                EngineLog.Exception(e, $"{eventName} handler {d.Method.DeclaringType?.Name}.{d.Method.Name}");
            }
        }
    }

    // Survivors and defaults.

    /// <summary>The scene of the objects kept across loads; null until one is kept.</summary>
    public static Scene? SurvivorScene => survivors;

    internal static void MoveToSurvivors(SceneObject root)
    {
        if (root.Scene == survivors && survivors is not null) return;
        survivors ??= new Scene("DontDestroyOnLoad", -1, "") { IsLoaded = true, IsLive = true };
        root.Scene?.RemoveRoot(root);
        Transform.SetSceneRecursive(root, survivors);
        survivors.AddRoot(root);
        Lifecycle.WakeTree(root);
    }

    /// <summary>The scene that new objects join: the one being built, else the active one.</summary>
    internal static Scene SceneForNewObjects => building ?? active ?? EnsureDefaultScene();

    private static Scene EnsureDefaultScene()
    {
        if (active is not null) return active;
        return CreateScene("Untitled");
    }

    /// <summary>Live scenes including the survivors (finds and broadcasts walk these).</summary>
    internal static IEnumerable<Scene> AllLiveScenes()
    {
        foreach (var s in loaded) if (s.IsLive) yield return s;
        if (survivors is not null) yield return survivors;
    }

    internal static void Reset()
    {
        foreach (var s in loaded.ToArray())
            foreach (var root in s.GetRootObjects()) root.RemoveNow();
        if (survivors is not null)
            foreach (var root in survivors.GetRootObjects()) root.RemoveNow();
        foreach (var p in pending)
        {
            p.Steps?.Dispose();
            if (p.Target is { } built && !p.Finished) RemoveObjects(built);
        }
        loaded.Clear();
        pending.Clear();
        buildTimePerFrame = defaultBuildTime;
        codeScenes.Clear();
        buildList = new List<string>();
        active = survivors = building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        SceneActivating = null;
        Source = null;
    }
}
