// The scene component that runs one scenario: builds the entry tree at start (from its source
// document, or a ready tree on a Scenario component), starts the root thread and steps every
// thread once per frame. Runs the commands' start and scene-loaded hooks, raises start and
// finish, and lists the lines whose command is unknown.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.TextWithFields;
using Tiko.ToolKit.Scenario.Utils;
using TWF = Tiko.ToolKit.Scenario.TextWithFields.TextWithFields;

namespace Tiko.ToolKit.Scenario;

public sealed partial class ScenarioPlayer : Behaviour
{
    public const int Version = 1;
    private static readonly ILog Log = LogFactory.CreateFor<ScenarioPlayer>();
    /// <summary>
    /// Kept in step with Threads: AddThread enters the player, Step takes it out when its last
    /// thread goes, and OnDestroy covers a player that dies while playing.
    /// </summary>
    private static readonly List<ScenarioPlayer> playing = new();

    /// <summary>
    /// Scenario state held in statics belongs to no single player, so this reset action has to
    /// clear it. A new static that carries scenario state needs its own line here, or its old
    /// values survive a reset.
    /// </summary>
    static ScenarioPlayer() => EngineLoop.AddResetAction(static () =>
    {
        GlobalVars.Clear();
        GlobalObjVars.Clear();
        AllThreadTags.Clear();
        SyncTimeRealtime = false;
        SyncTimeSound = null;
        playing.Clear();
    });

    public Dictionary<string, string> LocalValues = new();
    public Dictionary<string, object?> LocalObjectValues = new();
    public bool PrintTrace;
    public bool InitOnAwake;
    public bool InitOnStart = true;
    public bool UseText;
    public bool UseBracketComments;
    public TextWithFieldsScriptable? SourceCode;
    public ScenarioPlayerRunner Runner = new();
    public TWF TextWithFields = new();
    public Action<ScenarioPlayer>? OnScenarioStart;
    public Action<ScenarioPlayer>? OnScenarioFinish;
    public readonly List<ScenarioThread> Threads = new();
    private List<int> errorsLines = new();
    private Utils.Scenario? scenario;
    private ScenarioEntry? rootEntry;

    /// <summary>Lines already reported for a problem that repeats each time they run.</summary>
    internal readonly HashSet<ScenarioEntry> ReportedLines = new(ReferenceEqualityComparer.Instance);

    /// <summary>Players that have at least one thread.</summary>
    internal static IReadOnlyList<ScenarioPlayer> Playing => playing;

    public List<int> ErrorsLines => errorsLines;

    public ScenarioEntry? RootEntry => rootEntry;

    public void ClearErrorLines() => errorsLines.Clear();

    /// <summary>
    /// A finished thread still counts until Step sweeps it out of the list, so this can be true for
    /// a scenario whose commands have all ended.
    /// </summary>
    public bool IsPlaying() => Threads.Count > 0;

    /// <summary>Starts the scenario. False when it is already playing or there is nothing to play (no source).</summary>
    public bool TryStart()
    {
        // The source document is required even when a Scenario component supplies the ready tree.
        if (IsPlaying() || SourceCode is null) return false;
        Initialize();
        if (!IsPlaying()) return false;
        // By now the root thread has already made its first step inside Initialize. Finished
        // threads leave the list only in Step, so even a scenario that ends in that first step
        // raises start before finish. A throwing handler is logged and the start still counts.
        try { OnScenarioStart?.Invoke(this); }
        catch (Exception e) { Log.Error(e, "Scenario start handler failed"); }
        return true;
    }

    public bool TryStop()
    {
        if (!IsPlaying()) return false;
        // Only a request: the threads stay listed until their block runner acts on the flag and
        // Step removes them. A TryStart straight after TryStop therefore returns false.
        foreach (var t in Threads) t.StopScenario = true;
        return true;
    }

    public void Initialize()
    {
        if (IsPlaying() || SourceCode is null) return;
        Link();
        UpdateTimeVars();
        // The table has one record per command word, so a class that carries two StageAttributes
        // has its hook called twice per start and the hook must bear that.
        foreach (var info in ScenarioStages.StageInfo.Values) info.OnScenarioInit?.Invoke();
        scenario = GetComponent<Utils.Scenario>();
        // Without a ready tree the document text is the only source. The flag stays set on the
        // player, so later starts and CheckErrors parse the text too.
        if (scenario is null) UseText = true;
        ReportedLines.Clear();
        if (scenario is not null && !UseText)
        {
            rootEntry = scenario.RootEntry;
            AddRootStageThread(true);
            return;
        }
        rootEntry = new ScenarioEntry("");
        ParseSourceCode();
        AddRootStageThread(true);
    }

    public void ParseSourceCode()
    {
        if (rootEntry is not null) ParseSourceCode(rootEntry);
    }

    public void ParseSourceCode(ScenarioEntry root)
    {
        if (SourceCode is null) return;
        ScenarioParser.Parse(SourceCode.Lines, SourceCode.Objects, SceneObject, root);
    }

    /// <summary>
    /// Block and thread refer to each other, so the block is made first, handed to the thread's
    /// constructor, then given the thread, and Init runs last when everything is wired. The thread
    /// is not entered in Threads, which lets CheckErrors use a block that is never stepped; its tag
    /// is recorded all the same.
    /// </summary>
    private StageNested MakeRootBlock(ScenarioEntry root, out ScenarioThread thread)
    {
        var block = new StageNested();
        block.Setup(null, root);
        block.Substitutes = new Dictionary<string, string>();
        block.ObjSubstitutes = new Dictionary<string, EngineObject?>();
        block.ScenarioPlayer = this;
        thread = new ScenarioThread("", block, SceneObject.Name);
        block.ScenarioThread = thread;
        block.Init("", Array.Empty<string>());
        return block;
    }

    /// <summary>
    /// With update set, the thread makes its first step within this call; otherwise it waits for
    /// the next Step.
    /// </summary>
    public void AddRootStageThread(bool update = false)
    {
        UpdateTimeVars();
        var block = MakeRootBlock(rootEntry ?? new ScenarioEntry(""), out var thread);
        AddThread(thread);
        if (update) StepThread(thread);
    }

    // A failing thread is logged, ends, and asks every other thread to stop.
    private void StepThread(ScenarioThread thread)
    {
        var root = thread.RootStage;
        try { root.Update(); }
        catch (Exception e)
        {
            Log.Error(e, $"Scenario '{SceneObject.Name}' failed at line {GetThreadLine(thread)?.ToString() ?? "?"}: {e.Message}");
            // Step drops threads by this flag. Without it the failing block would stay listed and
            // be updated again the next frame.
            root.IsFinished = true;
            TryStop();
        }
    }

    internal void AddThread(ScenarioThread thread)
    {
        Threads.Add(thread);
        if (!playing.Contains(this)) playing.Add(this);
    }

    public void InvokeOnScenarioFinish()
    {
        try { OnScenarioFinish?.Invoke(this); }
        catch (Exception e) { Log.Error(e, "Scenario finish handler failed"); }
    }

    /// <summary>Advances every thread by one step; threads started during the step run in the same frame.</summary>
    public void Step()
    {
        if (!IsPlaying()) return;
        UpdateTimeVars();
        bool anyFinished = false;
        // A command may append to Threads through AddThread during the loop. An index loop that
        // rereads Count picks up the new thread, where foreach would throw on the changed list.
        // Removal waits until after the loop so that Threads[i] is still the thread just stepped.
        for (int i = 0; i < Threads.Count; i++)
        {
            StepThread(Threads[i]);
            anyFinished |= Threads[i].RootStage.IsFinished;
        }
        if (!anyFinished) return;
        // Going backwards, RemoveAt shifts only entries that were already visited.
        for (int i = Threads.Count - 1; i >= 0; i--)
            if (Threads[i].RootStage.IsFinished) Threads.RemoveAt(i);
        if (Threads.Count > 0) return;
        // The player leaves the playing list before the finish event. A handler may then call
        // TryStart: IsPlaying is false by now, and the entry AddThread makes for the new run is
        // not removed afterwards.
        playing.Remove(this);
        InvokeOnScenarioFinish();
    }

    public void CheckErrors(bool fromCode = false)
    {
        if (SourceCode is null)
        {
            Log.Error("Missing scriptable object");
            return;
        }
        var check = GetComponent<Utils.Scenario>();
        if (check is null) UseText = true;
        ScenarioEntry root;
        if (check is not null && !UseText) root = check.RootEntry;
        else
        {
            root = new ScenarioEntry("");
            ParseSourceCode(root);
        }
        // Replaces the list instead of refilling it, so a list taken earlier from ErrorsLines
        // keeps its old content.
        errorsLines = MakeRootBlock(root, out _).CheckErrors(!fromCode);
    }

    public int? GetThreadLine(ScenarioThread? thread)
    {
        if (thread?.RootStage is not StageNested block) return null;
        // Follows the running nested blocks inwards to report the innermost line. At most ten
        // descents are made; with deeper nesting the result is the line of an enclosing block.
        for (int depth = 0; depth < 10 && block.Stage is StageNested inner; depth++) block = inner;
        return block.Line;
    }

    public List<int> ActiveLines
    {
        get
        {
            var lines = new List<int>();
            // Threads without a line are skipped, so positions in the result need not match
            // positions in Threads.
            foreach (var t in Threads)
                if (GetThreadLine(t) is int l) lines.Add(l);
            return lines;
        }
    }

    public int? ActiveLine => Threads.Count > 0 ? GetThreadLine(Threads[0]) : null;

    /// <summary>
    /// Can be repeated without harm. Initialize calls it again after Awake so that a SourceCode
    /// assigned in between reaches TextWithFields.
    /// </summary>
    private void Link()
    {
        TextWithFields ??= new TWF();
        TextWithFields.textWithFieldsInstance = SourceCode;
        TextWithFields.hostObject = SceneObject;
        Runner ??= new ScenarioPlayerRunner();
        Runner.Scenario = this;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Additive loads leave the current scene in place and do not trigger the commands' hooks.
        if (mode != LoadSceneMode.Single) return;
        UpdateTimeVars();
        foreach (var info in ScenarioStages.StageInfo.Values) info.OnLevelWasLoaded?.Invoke();
    }

    protected override void Awake()
    {
        Link();
        SceneManager.SceneLoaded += OnSceneLoaded;
        if (InitOnAwake) TryStart();
    }

    protected override void Start()
    {
        // With InitOnAwake also set, TryStart returns false here while the threads of that earlier
        // start are still listed. The error check below runs whether or not anything was started.
        if (InitOnStart) TryStart();
        CheckErrors(true);
    }

    protected override void Update() => Step();

    protected override void OnDestroy()
    {
        // The subscription from Awake would otherwise keep the destroyed player referenced and
        // called on later scene loads.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        playing.Remove(this);
    }
}

public sealed class ScenarioPlayerRunner
{
    public ScenarioPlayer? Scenario;
}
