/*
 * Drives Total_fanfares_controller directly through whole runs, without the state machine actions.
 * FanfareWorld writes the content a run loads, makes the camera and records starts and finishes in
 * Log. A test optionally calls Initialize to name a parent and a machine, then PlayFanfare, steps
 * the host and reads Objects, Log and the listener's state. The pointer tracking mode, the active
 * scene and the content in use are static, so the world has to be disposed after each test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using AudioFront = Tiko.ToolKit.Audio.Audio;

namespace Zoriri.Tests;

/// <summary>A small fanfares world: a main camera, content with two sets of balloons and a listening machine.</summary>
internal sealed class FanfareWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the content folder is
    /// put to use and before the constructor makes any object.
    /// </summary>
    public readonly EngineTestHost Host = new();
    public readonly ContentFolder Content = new ContentFolder().Use();
    public readonly Camera Camera;

    /// <summary>
    /// Writes the files first, then makes the camera and the controller. Both arguments are pasted
    /// into the options file as they are: sets must be list items indented by two spaces, as Set
    /// returns them, and winSounds an inline YAML list.
    /// </summary>
    public FanfareWorld(string sets, string winSounds = "[{ asset: Sounds/Win }, { asset: Sounds/WinBubble }]")
    {
        // WriteAllBytes does not create folders, so EnsureFolder makes the Sounds folder and hands
        // the path on.
        foreach (var clip in new[] { "Win", "WinBubble", "Pop" })
            File.WriteAllBytes(Path.Combine(Content.Dir, "Resources", "Sounds", clip + ".wav").EnsureFolder(), TestSounds.ToneWav(0.2f));
        // The burst plays once and takes the body's width from 1 to 0 in 0.2 s, while the float
        // loops. The template below lists the burst first, the order the shipped content is also
        // held to.
        Content.Write("Resources/Clips/Burst.anim.yaml", "wrapMode: Once\ncurves:\n  - { type: Transform, property: localScale.x, keys: [[0, 1], [0.2, 0]] }\n");
        Content.Write("Resources/Clips/Float.anim.yaml", "wrapMode: Loop\ncurves:\n  - { type: Transform, property: localEulerAngles.z, keys: [[0, -5], [1, 5]] }\n");
        // The three templates differ in nothing but their name, and that alone gives a SoapBubble
        // set another win sound.
        foreach (var name in new[] { "Balloon", "Kite", "SoapBubble" })
            Content.Write($"Resources/F/{name}.template.yaml", $$"""
                name: {{name}}
                components:
                  - { type: BoxCollider2D, size: [1, 1] }
                  - { type: Total_fanfares_explosion }
                children:
                  - name: Body
                    components:
                      - { type: ClipAnimation, playAutomatically: false, clips: [{ asset: Clips/Burst }, { asset: Clips/Float }] }
                """);
        Content.Write("Resources/Total_fanfares_options.asset.yaml", $"type: Total_fanfares_Data\nsoundsWin: {winSounds}\nposZ: 10\nfanfareList:\n{sets}");
        Content.Write("Resources/Fsm/Listener.fsm.yaml", """
            events: [Roror/FanfaresDone]
            states:
              - name: Waiting
                transitions: { Roror/FanfaresDone: Done }
              - name: Done
            """);
        // The next scene has a listener of its own, still in Waiting, so an event that outlives
        // the scene change would show on it.
        Content.Write("Scenes/Next.scene.yaml", """
            objects:
              - name: Listener
                components:
                  - { type: FsmComponent, template: Fsm/Listener }
            """);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5;
        _ = InputMT.Instance; // the pointer layer runs from the first frame, as in the program
        Controller = new Total_fanfares_controller(new AssetProvider());
        // Both events go into one list, so a test can check their order as well as their number.
        Controller.FanfareStarted += () => Log.Add("started");
        Controller.FanfareFinished += () => Log.Add("finished");
    }

    public Total_fanfares_controller Controller { get; }

    /// <summary>
    /// Initialised before the constructor's body in spite of its place down here, so the handlers
    /// added there can use it.
    /// </summary>
    public readonly List<string> Log = new();

    /// <summary>A set of one template, made <paramref name="count"/> times, flying one second; its sizes are in the
    /// interface container's units, 136.4 of which make one unit of this world's camera (size 5).</summary>
    public static string Set(string template, int count, string extra = "") =>
        $"  - fanfares: [{{ fanfareGO: {{ asset: F/{template} }}, sound: {{ asset: Sounds/Pop }} }}]\n" +
        $"    countFanfares: {count}\n    time: 0.25\n    timeMove: 1\n    timeMoveRC: 0\n    distanse: 1\n    scale: [136.4, 136.4, 1]\n{extra}";

    /// <summary>
    /// Leaves Waiting for Done when Roror/FanfaresDone reaches it. Done has no way out, so a single
    /// delivery stays visible however many frames follow.
    /// </summary>
    public FsmComponent Listener(string name = "Listener")
    {
        var fsm = new SceneObject(name).AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Listener"));
        return fsm;
    }

    /// <summary>
    /// Undoes the making in reverse: the controller goes while its objects and files still exist,
    /// and the host goes last.
    /// </summary>
    public void Dispose()
    {
        Controller.Dispose();
        Content.Dispose();
        Host.Dispose();
    }
}

internal static class PathExtensions
{
    /// <summary>
    /// Returns the path unchanged so the call fits inside another one. An existing folder is left
    /// as it is. The path must have a folder part, since GetDirectoryName gives null for a root.
    /// </summary>
    public static string EnsureFolder(this string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}

public sealed class FanfareControllerTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls World, which is why Dispose checks for it: a constructor that
    /// throws leaves nothing here to dispose.
    /// </summary>
    private FanfareWorld world = null!;

    /// <summary>
    /// Call it once in a test, because Dispose reaches only the last world made. Leaving out
    /// winSounds keeps the default of FanfareWorld's constructor.
    /// </summary>
    private FanfareWorld World(string sets, string? winSounds = null)
    {
        world = winSounds is null ? new FanfareWorld(sets) : new FanfareWorld(sets, winSounds);
        return world;
    }

    public void Dispose() => world?.Dispose();

    [Fact]
    public void ARunMakesItsObjectsInTurnAndFinishesOnceAfterTheLastHasFlownOff()
    {
        var w = World(FanfareWorld.Set("Balloon", 4));
        var listener = w.Listener();
        // Set to something other than First, the mode a run switches to, so that both the switch
        // and the return can be seen.
        InputMT.trackingMode = InputMT.TrackingMode.Last;
        w.Host.Step();
        w.Controller.Initialize(null, listener, null, false, true);
        w.Controller.PlayFanfare();

        Assert.Equal(4, w.Controller.CountFanfares);
        Assert.Equal(new[] { "started" }, w.Log);
        Assert.Equal(InputMT.TrackingMode.First, InputMT.trackingMode);
        var made = new List<float>();
        int seen = 0;
        // The frame limit ends the loop if the finish never comes, and the assertions after it
        // then fail instead of the test hanging.
        for (int frame = 0; frame < 240 && !w.Log.Contains("finished"); frame++)
        {
            // The count is read before the step, so the first balloon, which PlayFanfare makes at
            // once, is noted with the starting time. Later ones are noted after the frame that
            // made them.
            if (w.Controller.Objects.Count > seen) { seen = w.Controller.Objects.Count; made.Add(Time.Now); }
            w.Host.Step();
        }
        // Objects 0.25 s apart; each flies one second; the end check polls every 0.25 s.
        Assert.Equal(4, made.Count);
        // The limits allow for the quarter second being rounded to whole frames.
        for (int i = 1; i < made.Count; i++) Assert.InRange(made[i] - made[i - 1], 0.24f, 0.27f);
        float finishedAt = Time.Now;
        // The lower bound is the flight itself; the upper one leaves room for two polls and a
        // little more: 1 + 2 × 0.25 + 0.05.
        Assert.InRange(finishedAt - made[^1], 1.0f, 1.55f);
        Assert.Equal(new[] { "started", "finished" }, w.Log);
        Assert.Equal("Done", listener.ActiveStateName);
        Assert.Equal(InputMT.TrackingMode.Last, InputMT.trackingMode);
        Assert.Equal(0, RootCount("Balloon(Clone)"));
    }

    /// <summary>
    /// Counts top-level objects of the active scene only, so it sees balloons made without a parent
    /// but not those made under a caller's object.
    /// </summary>
    private static int RootCount(string name) =>
        SceneManager.GetActiveScene().GetRootObjects().Count(o => o.Name == name);

    [Fact]
    public void WithoutWaitingTheFinishComesBeforeTheStartAndTheObjectsStillFly()
    {
        var w = World(FanfareWorld.Set("Balloon", 3));
        w.Host.Step();
        w.Controller.Initialize(null, null, null, false, waitEnd: false);
        w.Controller.PlayFanfare();
        Assert.Equal(new[] { "finished", "started" }, w.Log);
        // Balloons are due at 0, 0.25 and 0.5 s and the first lands at 1 s, so at 0.6 s all three
        // are in the air.
        w.Host.StepSeconds(0.6f);
        Assert.Equal(3, RootCount("Balloon(Clone)"));
    }

    [Fact]
    public void SetsAreUsedInTurnAcrossRuns()
    {
        var w = World(FanfareWorld.Set("Balloon", 1) + FanfareWorld.Set("Kite", 1));
        w.Host.Step();
        var names = new List<string>();
        // Three runs over two sets show the wrap back to the first. Stopping each run leaves
        // Objects with just the next run's balloon, which Single insists on.
        for (int run = 0; run < 3; run++)
        {
            w.Controller.PlayFanfare();
            names.Add(w.Controller.Objects.Single().Name);
            w.Controller.StopFanfare();
            w.Host.Step();
        }
        Assert.Equal(new[] { "Balloon(Clone)", "Kite(Clone)", "Balloon(Clone)" }, names);
    }

    /// <summary>
    /// Both rows offer the same two sounds in the same order, so the choice can come only from the
    /// set's template, not from a position in the list.
    /// </summary>
    [Theory]
    [InlineData("SoapBubble", "WinBubble", "Win")]
    [InlineData("Balloon", "Win", "WinBubble")]
    public void TheWinSoundsFollowWhetherTheSetHasBubbles(string template, string played, string silent)
    {
        var w = World(FanfareWorld.Set(template, 1));
        w.Host.Step();
        w.Controller.PlayFanfare();
        Assert.NotNull(AudioFront.FindSound(played));
        Assert.Null(AudioFront.FindSound(silent));
    }

    /// <summary>
    /// The camera stands at height 0 with size 5, so the view's edges lie at 5 and -5. The
    /// tolerance of 0.2 covers 0.02 s of a flight of ten units a second.
    /// </summary>
    [Theory]
    [InlineData("upToDown", 5f)]
    [InlineData("downToUp", -5f)]
    public void VerticalFlightsStartAtTheirEdge(string direction, float startY)
    {
        var w = World(FanfareWorld.Set("Balloon", 1, $"    directionMove: {direction}\n"));
        w.Host.Step();
        w.Controller.PlayFanfare();
        // The flight's first step runs at once: one frame of a ten-unit, one-second flight.
        Assert.InRange(w.Controller.Objects.Single().Transform.Position.Y - startY, -0.2f, 0.2f);
    }

    /// <summary>
    /// There is nothing to make although the count says 10. The finish must still be raised, or a
    /// caller waiting for the end would never go on.
    /// </summary>
    [Fact]
    public void ASetWithoutObjectsWarnsAndFinishesWithoutStarting()
    {
        var w = World("  - { fanfares: [], countFanfares: 10 }\n");
        w.Host.Step();
        w.Controller.PlayFanfare();
        Assert.Equal(new[] { "finished" }, w.Log);
    }

    [Fact]
    public void APressOnAnObjectBurstsItOnceAndOnlyBurstsRaiseExploded()
    {
        var w = World(FanfareWorld.Set("Balloon", 2));
        // Exploded is static and covers both balloons. The second one flies off unpressed, so a
        // count of 2 would mean that leaving the view also raised it.
        int exploded = 0;
        Total_fanfares_explosion.Exploded += () => exploded++;
        w.Host.Step();
        w.Controller.PlayFanfare();
        w.Host.Step(2);
        var balloon = w.Controller.Objects[0];
        // Held still in the middle of the view: a balloon starts at a random place, possibly outside it, and
        // flies on between reading its place and the press. The second comes a quarter second later.
        balloon.GetComponent<Total_fanfares_move>()!.stopRoutine = true;
        balloon.Transform.Position = new Vector3(0f, 0f, balloon.Transform.Position.Z);
        // One frame at the new place before the press is aimed, so the collider is there when the
        // press arrives.
        w.Host.Step();
        var screen = w.Camera.WorldToScreenPoint(balloon.Transform.Position);
        // Held for several frames: one press, one burst.
        w.Host.Script.Hold(new Vector2(screen.X, screen.Y), w.Host.NextFrame, 4);
        w.Host.Step(2);
        // The collider is off as soon as the burst begins, while the balloon itself lives on for a
        // time; the next wait is for its removal.
        Assert.False(balloon.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.NotNull(AudioFront.FindSound("Pop"));
        w.Host.StepUntil(() => !balloon.IsAlive(), 60);
        // Waits for the whole run, so that the second balloon's end is included before the bursts
        // are counted.
        w.Host.StepUntil(() => w.Log.Contains("finished"), 300);
        Assert.Equal(1, exploded);
    }

    [Fact]
    public void AFingerSlidingOntoAnObjectBurstsIt()
    {
        var w = World(FanfareWorld.Set("Balloon", 1));
        w.Host.Step();
        w.Controller.PlayFanfare();
        w.Host.Step();
        var balloon = w.Controller.Objects[0];
        balloon.GetComponent<Total_fanfares_move>()!.stopRoutine = true; // held still for the finger
        // In the middle of the view: a balloon starts at a random place, possibly still outside it.
        balloon.Transform.Position = new Vector3(0f, 0f, balloon.Transform.Position.Z);
        w.Host.Step();
        var at = w.Camera.WorldToScreenPoint(balloon.Transform.Position);
        // The press starts in a corner, away from the balloon in the middle, so only the movement
        // can bring the finger onto it.
        var from = new Vector2(2, 2);
        w.Host.Script.Drag(from, new Vector2(at.X, at.Y), w.Host.NextFrame, 3);
        w.Host.Step(4);
        Assert.False(balloon.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void StopDuringARunEndsItOnceAndKeepsTheCallingMachinesObject()
    {
        var w = World(FanfareWorld.Set("Balloon", 6));
        var listener = w.Listener();
        w.Host.Step();
        // The balloons become children of the listener's own object, so clearing them up must not
        // take the parent along.
        w.Controller.Initialize(listener.Transform, listener, null, false, true);
        w.Controller.PlayFanfare();
        w.Host.StepSeconds(0.6f);
        // A copy, because the controller's own list may change when the run is stopped and the
        // balloons made so far are checked afterwards.
        var made = w.Controller.Objects.ToList();
        Assert.NotEmpty(made);

        w.Controller.StopFanfare();
        // The sixth balloon would have been made at 1.25 s and landed at 2.25 s. This wait goes
        // past that, so a timer that survived the stop would add a balloon or a second finish.
        w.Host.StepSeconds(3f);

        Assert.True(listener.IsAlive());
        Assert.All(made, o => Assert.False(o.IsAlive()));
        Assert.Equal(0, listener.Transform.ChildCount);
        Assert.Equal(new[] { "started", "finished" }, w.Log);
        Assert.Equal("Done", listener.ActiveStateName);
    }

    [Fact]
    public void ASceneLoadBeforeTheLastObjectEndsTheRunAndPutsThePointerModeBack()
    {
        var w = World(FanfareWorld.Set("Balloon", 8));
        // Differs from the First used during a run, so the final check cannot pass by chance.
        InputMT.trackingMode = InputMT.TrackingMode.Any;
        var listener = w.Listener();
        w.Host.Step();
        w.Controller.Initialize(null, listener, null, false, true);
        w.Controller.PlayFanfare();
        // Two or three of the eight balloons exist by now; the last was due at 1.75 s, so the load
        // falls while balloons are still being made.
        w.Host.StepSeconds(0.5f);

        SceneManager.LoadScene("Next");
        w.Host.StepSeconds(4f);

        Assert.Equal(InputMT.TrackingMode.Any, InputMT.trackingMode);
        Assert.Equal(0, RootCount("Balloon(Clone)"));
        // A run cut off by a scene load raises no finish, unlike one ended by StopFanfare.
        Assert.Equal(new[] { "started" }, w.Log);
    }

    [Fact]
    public void AnEndCheckRunningAtASceneLoadSendsNothingToTheNextScene()
    {
        var w = World(FanfareWorld.Set("Balloon", 1));
        var before = InputMT.trackingMode;
        var listener = w.Listener();
        w.Host.Step();
        w.Controller.Initialize(null, listener, null, false, true);
        w.Controller.PlayFanfare();
        w.Host.StepSeconds(0.4f); // the last object is made; the end check runs

        SceneManager.LoadScene("Next");
        w.Host.StepSeconds(2f);

        // The old listener had the same name, so Single also proves that it went with its scene.
        var next = SceneManager.GetActiveScene().GetRootObjects().Single(o => o.Name == "Listener").GetComponent<FsmComponent>()!;
        Assert.Equal("Waiting", next.ActiveStateName);
        Assert.Equal(before, InputMT.trackingMode);
    }

    /// <summary>
    /// Initialize is not called, so no machine is named and the event goes to a listener the
    /// controller was never told about. The start action, in contrast, tells only its own machine.
    /// </summary>
    [Fact]
    public void CallersThatNameNoMachineGetTheDefaultEventBroadcast()
    {
        var w = World(FanfareWorld.Set("Balloon", 1));
        var listener = w.Listener();
        w.Host.Step();
        w.Controller.PlayFanfare();
        w.Host.StepUntil(() => w.Log.Contains("finished"), 300);
        // One more frame lets the listener act on an event sent in the frame that finished.
        w.Host.Step();
        Assert.Equal("Done", listener.ActiveStateName);
    }
}
