/*
 * Checks when and in which order life-cycle callbacks run as objects are created, switched on and
 * off, stepped through frames and destroyed. Recorder components append to one static log, which
 * shows the order across objects; ActionBehaviour lets a test act from inside an update. Tests set
 * up objects, advance the host with Step, and compare the log. Because the log outlives a test
 * instance, it is cleared before each test, and again within a test once the setup calls no longer
 * matter.
 */
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Records every life-cycle call as "name:Callback" in one shared log.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Log = new();
    public string Label = "";
    /// <summary>
    /// The label wins if one is set; otherwise the entry carries the scene object's name, as in
    /// "a:Awake".
    /// </summary>
    private string Id => Label.Length > 0 ? Label : Name;

    protected internal override void Awake() => Log.Add(Id + ":Awake");
    protected internal override void OnEnable() => Log.Add(Id + ":OnEnable");
    protected internal override void Start() => Log.Add(Id + ":Start");
    protected internal override void Update() => Log.Add(Id + ":Update");
    protected internal override void LateUpdate() => Log.Add(Id + ":LateUpdate");
    protected internal override void OnDisable() => Log.Add(Id + ":OnDisable");
    protected internal override void OnDestroy() => Log.Add(Id + ":OnDestroy");
}

public class LifecycleTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public LifecycleTests() => Recorder.Log.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void NewComponentWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var r = host.Add<Recorder>("a");
        // Adding the component to an active object runs Awake and OnEnable within the call itself;
        // Start waits for the next step.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Log);
        host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Recorder.Log);
        host.Step();
        // Skips the five entries of the first frame. The second frame adds just two, so Start did
        // not run again.
        Assert.Equal(new[] { "a:Update", "a:LateUpdate" }, Recorder.Log.GetRange(5, 2));
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentOfActiveObjectIsAwokenButNotEnabledOrStarted()
    {
        var so = new SceneObject("a");
        // Switched off before the component is added, so that Enabled can be cleared before any
        // callback has run.
        so.SetActive(false);
        var r = so.AddComponent<Recorder>();
        r.Enabled = false;
        Assert.Empty(Recorder.Log); // inactive object: nothing yet
        so.SetActive(true);
        // Activation wakes even a disabled component, but OnEnable and Start are held back until
        // it is enabled.
        Assert.Equal(new[] { "a:Awake" }, Recorder.Log);
        host.Step(2);
        Assert.Equal(new[] { "a:Awake" }, Recorder.Log);
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndReactivatingEnablesWithoutSecondAwakeOrStart()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        host.Step();
        Recorder.Log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; it is inactive solely through its parent, so
        // reactivating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.Equal(new[] { "c:OnDisable" }, Recorder.Log);

        parent.SetActive(true);
        host.Step();
        // The log was not cleared after deactivation, so its OnDisable entry still leads. Neither
        // Awake nor Start appears a second time.
        Assert.Equal(new[] { "c:OnDisable", "c:OnEnable", "c:Update", "c:LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void DestroyKeepsTheObjectAliveUntilEndOfFrameThenItTestsDead()
    {
        var killer = host.Add<ActionBehaviour>("killer");
        var victim = host.Add<Recorder>("v");
        host.Step();
        bool aliveAfterDestroyCall = false;
        killer.OnUpdate = () =>
        {
            EngineObject.Destroy(victim.SceneObject);
            // A scene object converts to bool as a liveness test, so this covers both the
            // component and its object right after the Destroy call.
            aliveAfterDestroyCall = victim.IsAlive() && victim.SceneObject;
            // Clears the delegate so that the destroy request is made in one frame only.
            killer.OnUpdate = null;
        };
        Recorder.Log.Clear();
        host.Step();
        Assert.True(aliveAfterDestroyCall);
        // Still ran this frame (created after the killer, so updated after it), then removed.
        Assert.Equal(new[] { "v:Update", "v:LateUpdate", "v:OnDisable", "v:OnDestroy" }, Recorder.Log);
        Assert.False(victim.IsAlive());
        Assert.False(victim.SceneObject);
        Assert.NotNull(victim); // a removed object is not null: callers use the liveness test
        host.Step();
        Assert.Equal(4, Recorder.Log.Count); // no callbacks after removal
        Assert.Empty(host.Scene.GetRootObjects().FindAll(o => o.Name == "v"));
    }

    [Fact]
    public void DestroyImmediateRemovesAtOnce()
    {
        var r = host.Add<Recorder>("v");
        host.Step();
        Recorder.Log.Clear();
        EngineObject.DestroyImmediate(r.SceneObject);
        // Both callbacks have run by the time the call returns, without a step in between.
        Assert.Equal(new[] { "v:OnDisable", "v:OnDestroy" }, Recorder.Log);
        Assert.False(r.IsAlive());
        Assert.Equal(0, host.Scene.RootCount);
        host.Step();
        Assert.Equal(2, Recorder.Log.Count);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var so = host.Create("o");
        var r = so.AddComponent<Recorder>();
        host.Step();
        EngineObject.Destroy(r);
        // Destroy only marks the component; lookups keep finding it until the frame has ended.
        Assert.Same(r, so.GetComponent<Recorder>()); // still there this frame
        host.Step();
        Assert.Null(so.GetComponent<Recorder>());
        Assert.True(so.IsAlive());
        Assert.Contains("o:OnDestroy", Recorder.Log);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var so = host.Create("o");
        host.FrameDelta = 0.1f;
        EngineObject.Destroy(so, 0.35f);
        // Three frames of 0.1 reach 0.3, short of the 0.35 delay; the fourth reaches 0.4 and the
        // object goes.
        host.Step(3);
        Assert.True(so.IsAlive());
        host.Step(1);
        Assert.False(so.IsAlive());
    }

    [Fact]
    public void UpdatesRunInCreationOrderAndObjectsMadeDuringUpdateStartNextFrame()
    {
        // Created before the Recorder, so its update runs first and the new object appears in the
        // middle of the frame's update pass.
        var first = host.Add<ActionBehaviour>("first");
        host.Add<Recorder>("second");
        host.Step();
        Recorder.Log.Clear();
        Recorder? spawned = null;
        first.OnUpdate = () =>
        {
            Recorder.Log.Add("first:Update");
            spawned = host.Add<Recorder>("late");
            first.OnUpdate = null;
        };
        host.Step();
        // The new component wakes inside the running update, but gets no Start, Update or
        // LateUpdate in this frame.
        Assert.Equal(new[] { "first:Update", "late:Awake", "late:OnEnable", "second:Update", "second:LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();
        host.Step();
        // Start comes ahead of the updates of older objects too. Then the whole Update pass runs
        // in creation order, followed by the whole LateUpdate pass.
        Assert.Equal(new[] { "late:Start", "second:Update", "late:Update", "second:LateUpdate", "late:LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void AnExceptionInOneCallbackIsLoggedAndOthersStillRun()
    {
        var bad = host.Add<ActionBehaviour>("bad");
        host.Add<Recorder>("good");
        bad.OnUpdate = () => throw new System.InvalidOperationException("boom");
        host.Step();
        Assert.Contains("good:Update", Recorder.Log);
        // The logged error has to name the message, the callback and the object, so that a failure
        // can be traced to its source.
        Assert.Contains(EngineLog.Errors, e => e.Contains("boom") && e.Contains("Update") && e.Contains("bad"));
    }
}

/// <summary>A behaviour whose Update runs a delegate set by the test.</summary>
public class ActionBehaviour : Behaviour
{
    /// <summary>
    /// Null means the callback does nothing. A test may replace or clear it between frames or from
    /// inside the delegate.
    /// </summary>
    public System.Action? OnUpdate;
    public System.Action? OnStart;
    protected internal override void Start() => OnStart?.Invoke();
    protected internal override void Update() => OnUpdate?.Invoke();
}
