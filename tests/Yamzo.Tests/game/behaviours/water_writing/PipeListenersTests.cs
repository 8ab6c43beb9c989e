/*
 * Checks what pipe listeners do when a flow reaches an event mark. The sub-system listener is
 * driven through a real line whose "out_" events name its object, while the animation listener is
 * handed ProgressEvents directly through DoOutProgressEvent, with no line at all. Between them the
 * tests cover starting a waiting line, the options that exclude one another, the choice of an
 * animation entry by direction, and when a sound ends.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.GameSystems.WaterWriting.Tests;

public sealed class PipeListenersTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cases are a waiting line with its own pipe, one without any pipe, and a listener that
    /// destroys itself instead of only being disabled.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ASubSystemListenerStartsItsOwnLineOnceWhenAnotherLineReachesIt(bool withoutPipe, bool destroy)
    {
        // The second line waits, disabled, on the object that the first line's "out_" event names.
        var first = PipeWorld.Tube("first", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var second = PipeWorld.Tube("second", 20f, new Vector2(0, 50), new Vector2(100, 50));
        var so = new SceneObject("Second");
        so.SetActive(false);
        var line = so.AddComponent<PipeSystem>();
        line.StartingPipe = withoutPipe ? null : second;
        var listener = so.AddComponent<PipeSystemSubListener>();
        listener.autoDestroy = destroy;
        // Disabled before the object is activated, so the line cannot run by itself and only the
        // listener can turn it on.
        line.Enabled = false;
        so.SetActive(true);
        // The head moves 100 units a second at 60 steps a second. It stands near 3 after the first
        // two steps and near 53 after thirty more, so it has crossed both marks, and the second
        // one finds the listener already gone.
        PipeWorld.System(first, 5f, "20 out_Second", "40 out_Second");
        world.Host.Step(2);
        Assert.False(line.Enabled);
        world.Host.Step(30);
        Assert.True(line.Enabled);
        Assert.True(destroy ? !listener.IsAlive() : !listener.Enabled);   // one event, then it leaves the bus
    }

    /// <summary>
    /// The fsm cases show precedence: once fsmAutoEnable is on, setting either other option
    /// afterwards leaves it the only one on.
    /// </summary>
    [Theory]
    [InlineData("disable", true, false, false)]
    [InlineData("destroy", false, true, false)]
    [InlineData("fsm", false, false, true)]
    [InlineData("fsm+disable", false, false, true)]
    [InlineData("fsm+destroy", false, false, true)]
    [InlineData("none", false, false, false)]
    public void TheOptionSettersKeepAtMostOneOptionOn(string steps, bool disable, bool destroy, bool fsm)
    {
        var l = new SceneObject("l").AddComponent<PipeSystemAnimListener>();
        Assert.True(l.autoDisable);
        foreach (var step in steps.Split('+'))
            switch (step)
            {
                // autoDisable starts out on, so autoDestroy is set first to displace it; otherwise
                // setting it again would prove nothing.
                case "disable": l.autoDestroy = true; l.autoDisable = true; break;
                case "destroy": l.autoDestroy = true; break;
                case "fsm": l.fsmAutoEnable = true; break;
                case "none": l.autoDisable = false; break;
            }
        Assert.Equal((disable, destroy, fsm), (l.autoDisable, l.autoDestroy, l.fsmAutoEnable));
    }

    [Fact]
    public void TheAnimationListenerPlaysTheEntryOfTheCrossingDirectionOrFallsBack()
    {
        var clip = new AnimationClip { Name = "Splash", Length = 1f };
        var actor = new SceneObject("actor");
        var player = actor.AddComponent<ClipAnimation>();
        // With automatic play off, a playing state can only come from the listener.
        player.PlayAutomatically = false;
        player.AddClip(clip);
        var l = new SceneObject("l").AddComponent<PipeSystemAnimListener>();
        var entry = new AnimClipItemData { animClip = clip, speed = 2f };
        // The only entry is under None, so the event below plays it without an entry for any other
        // direction.
        l.foneAnim[PipeSystemFlowListener.FlowDirection.None] = entry;
        world.Host.Step();
        Assert.True(l.isDirectlyListner);                  // no machine: it only hears marks naming it
        l.DoOutProgressEvent(new PipeSystemBase.ProgressEvent { name = "out_l", isOn = true, isOff = true });
        Assert.Same(actor, entry.animSource);              // found once among the scene's animations
        Assert.True(player.IsStatePlaying("Splash"));
        Assert.Equal(2f, player["Splash"]!.Speed);
        // autoDisable is on by default, so the listener turns itself off after one event.
        Assert.False(l.Enabled);
        var strict = new SceneObject("s").AddComponent<PipeSystemAnimListener>();
        // With the fuzzy logic off, an event that has only isOff set does not make do with the
        // None entry.
        strict.foneAnimFuzzyLogic = false;
        strict.foneAnim[PipeSystemFlowListener.FlowDirection.None] = new AnimClipItemData { animClip = clip };
        // Stops the clip started by the first listener, which would otherwise still count as
        // playing below.
        player.Stop();
        strict.DoOutProgressEvent(new PipeSystemBase.ProgressEvent { name = "out_s", isOff = true });
        Assert.False(player.IsStatePlaying("Splash"));
    }

    [Theory]
    [InlineData(false, WrapMode.Loop, false)]    // by default a sound plays once, even a looping clip's
    [InlineData(true, WrapMode.Loop, true)]      // kept: the looping sound plays on
    [InlineData(true, WrapMode.Once, false)]     // kept, but a clip that does not loop ends by itself
    public void TheAnimationListenerEndsItsSoundUnlessAskedToKeepALoopingOne(bool keep, WrapMode wrap, bool playsOn)
    {
        var clip = new AnimationClip { Name = "Pour", Length = 1f, WrapMode = wrap };
        var actor = new SceneObject("actor");
        actor.AddComponent<ClipAnimation>().AddClip(clip);
        // 500 samples at 1000 a second last half a second, so a sound still playing after the two
        // seconds stepped below must be looping.
        var tone = AudioClip.Create("pour", new float[500], 1, 1000);
        var l = new SceneObject("l").AddComponent<PipeSystemAnimListener>();
        l.keepLoopingSound = keep;
        // An event with only isOn set counts as Forward, so this entry is the one chosen.
        l.foneAnim[PipeSystemFlowListener.FlowDirection.Forward] = new AnimClipItemData { animClip = clip, audioClip = tone };
        world.Host.Step();
        l.DoOutProgressEvent(new PipeSystemBase.ProgressEvent { name = "out_l", isOn = true });
        // The test has no reference to the source that plays the sound, so it looks for the clip
        // among the scene's audio sources.
        bool Playing() => EngineObject.FindObjectsOfType<AudioSource>().Any(s => s.Clip == tone && s.IsPlaying);
        Assert.True(Playing());
        world.Host.StepSeconds(2f);
        Assert.Equal(playsOn, Playing());
    }
}
