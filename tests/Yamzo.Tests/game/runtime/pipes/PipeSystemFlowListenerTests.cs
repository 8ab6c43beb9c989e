/*
 * Checks how a PipeSystemFlowListener routes a progress mark by its name: to one of two
 * overridable hooks, or as a local or global event to its own state machine and its subscribers.
 * RecordingListener writes hook calls to the static Hooks list, while events received by machines
 * are read from RecordPipeEvent.Log. Listener builds the scene and steps it once; the tests then
 * pass marks straight to OnProgressEvent, publish them on MessageBus, or let a real pipe system
 * raise them. Hooks outlives a test instance, so Dispose empties it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Tiko.ToolKit.GameSystems.WaterWriting.Tests;
using Xunit;
using ProgressEvent = Tiko.ToolKit.GameSystems.WaterWriting.PipeSystemBase.ProgressEvent;

namespace Pipes.Tests;

public sealed class RecordingListener : PipeSystemFlowListener
{
    public override void DoDirectlyProgressEvent() => PipeSystemFlowListenerTests.Hooks.Add("direct");
    public override void DoOutProgressEvent(ProgressEvent evt) => PipeSystemFlowListenerTests.Hooks.Add("out " + evt.name);
}

public sealed class PipeSystemFlowListenerTests : IDisposable
{
    public static readonly List<string> Hooks = new();
    private readonly PipeWorld world = new();

    public void Dispose()
    {
        Hooks.Clear();
        world.Dispose();
    }

    /// <summary>
    /// "Other" has a machine in every case; the machine flag decides only whether the listener's
    /// own object has one.
    /// </summary>
    private PipeSystemFlowListener Listener(bool direct, bool machine)
    {
        var me = new SceneObject("Me");
        if (machine) world.Machine(me);
        PipeSystemFlowListener l = me.AddComponent<RecordingListener>();
        l.isDirectlyListner = direct;
        var other = new SceneObject("Other");
        world.Machine(other, "Second");
        l.fsmSubscribers.Add(new PipeSystemFlowListener.FsmSceneObjectBridge { fsmOwner = other, fsmName = "Second" });
        // This bridge names the same owner as the one above, yet the expected logs hold a single
        // "Other" entry per mark, so it must deliver nothing.
        l.fsmSubscribers.Add(new PipeSystemFlowListener.FsmSceneObjectBridge { fsmOwner = other, fsmName = "" });
        world.Host.Step();
        return l;
    }

    /// <summary>
    /// The object's own name calls the direct hook in either mode. With direct set, a prefixed mark
    /// passes only if the rest is the object's name, as in out_Me or gl_fsm_Me. The fsm_ prefix
    /// becomes PSF_ and gl_fsm_ becomes GL_PSF_; without an own machine even "Other" receives
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Me", false, true, "direct")]
    [InlineData("Me", true, true, "direct")]
    [InlineData("out_Tube2", false, true, "out out_Tube2")]
    [InlineData("out_Tube2", true, true, "")]
    [InlineData("out_Me", true, false, "out out_Me")]
    [InlineData("fsm_Full", false, true, "Me PSF_Full|Other PSF_Full")]
    [InlineData("fsm_Full", true, true, "")]
    [InlineData("fsm_Full", false, false, "")]
    [InlineData("gl_fsm_Full", false, true, "Me GL_PSF_Full|Other GL_PSF_Full")]
    [InlineData("gl_fsm_Full", true, true, "")]
    [InlineData("gl_fsm_Me", true, true, "Me GL_PSF_Me|Other GL_PSF_Me")]
    [InlineData("gl_fsm_Full", false, false, "")]
    [InlineData("Full", false, true, "")]
    public void AMarkIsRoutedByItsName(string mark, bool direct, bool machine, string expected)
    {
        var l = Listener(direct, machine);
        l.OnProgressEvent(new ProgressEvent { name = mark, progress = 1f });
        world.Host.Step();
        // Hook calls come first in the joined text whatever the real order was, so this compares
        // content, not timing between the two lists.
        Assert.Equal(expected, string.Join("|", Hooks.Concat(RecordPipeEvent.Log)));
        // Splitting "Me GL_PSF_Full|Other GL_PSF_Full" at spaces and bars puts the event name at
        // index 1.
        if (expected.Contains("GL_PSF_")) Assert.True(FsmEvent.IsEventGlobal(expected.Split(' ', '|')[1]));
    }

    [Fact]
    public void OnlyALocalMarkWakesADisabledMachineAndAGoneSubscriberIsSkipped()
    {
        var l = Listener(direct: false, machine: true);
        l.fsm!.Enabled = false;
        l.OnProgressEvent(new ProgressEvent { name = "gl_fsm_Full" });
        Assert.False(l.fsm.Enabled);
        // The bridges to "Other" stay in fsmSubscribers, so the next mark meets a destroyed owner.
        EngineObject.DestroyImmediate(SceneObject.Find("Other")!);
        l.OnProgressEvent(new ProgressEvent { name = "fsm_Full" });
        // Checked before the host steps: the local mark itself must enable the machine.
        Assert.True(l.fsm.Enabled);
        world.Host.Step();
        Assert.Equal(new[] { "Other GL_PSF_Full", "Me PSF_Full" }, RecordPipeEvent.Log);   // the paused machine missed the global event
    }

    [Fact]
    public void AListenerHearsTheBusOnlyWhileEnabled()
    {
        var l = Listener(direct: false, machine: true);
        Assert.True(MessageBus.HasListener("PipeSystem_ProgressEvent"));
        l.Enabled = false;
        Assert.False(MessageBus.HasListener("PipeSystem_ProgressEvent"));
        l.Enabled = true;
        // No step follows, so the bus has to reach the listener within Publish.
        MessageBus.Publish("PipeSystem_ProgressEvent", new ProgressEvent { name = "out_x" });
        Assert.Equal(new[] { "out out_x" }, Hooks);
        // The listener is enabled again here, so its destruction alone has to end the
        // subscription.
        EngineObject.DestroyImmediate(l);
        Assert.False(MessageBus.HasListener("PipeSystem_ProgressEvent"));
    }

    [Fact]
    public void TheKitLineAndTheSeriesFourLineHaveTheirOwnMessageTypes()
    {
        Assert.Equal("PipeSystem_ProgressEvent", PipeSystem.progressEventType);
        Assert.Equal("YZ4_PipeSystem_ProgressEvent", Zoriri.YZ4_PipeSystem.progressEventType);
        // Every listener hears a kit line's events.
        Listener(direct: false, machine: false);
        _ = new SceneObject("Second").AddComponent<RecordingListener>();
        var a = PipeWorld.Tube("a", 20f, new Vector2(0, 0), new Vector2(100, 0));
        PipeWorld.System(a, 5f, "20 out_go");
        world.Host.Step(30);
        // One entry for each of the two listeners; a mark raised twice during the thirty steps
        // would make the list longer.
        Assert.Equal(new[] { "out out_go", "out out_go" }, Hooks);
    }
}
