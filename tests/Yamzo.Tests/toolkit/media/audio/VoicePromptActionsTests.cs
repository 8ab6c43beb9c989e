/*
 * Runs the state machine actions that stop and check a voice prompt against a real
 * VoicePromptService with short clips. The constructor writes the clips and machine templates,
 * supplies the remote configuration, starts the service and publishes it through a static field to
 * the project container. Tests queue prompts on the service, start a machine with Run, and read
 * the state it reached and what is left in the queue.
 */
using System;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Common.Scripts.Modules.VoicePrompts.Scripts.Tests;

/// <summary>The project container of these tests: the prompt service the test started.</summary>
public sealed class VoicePromptActionsInstaller : Installer
{
    /// <summary>
    /// The installer is listed only by its type name and so cannot be handed the service directly.
    /// This must be set before the project container is built.
    /// </summary>
    internal static IVoicePrompt? Prompts;

    public override void InstallBindings() => Container.Bind<IVoicePrompt>().FromInstance(Prompts!);
}

/// <summary>The stop and the check of a prompt, run by scene machines over the real prompt service.</summary>
public sealed class VoicePromptActionsTests : IDisposable
{
    private readonly SoundWorld world = new();
    private readonly LogRecorder log = new();
    private readonly VoicePromptService prompts;

    public VoicePromptActionsTests()
    {
        world.Wav("Resources/Sounds/EN/VoicePrompt/BRAVO.wav", 0.5f)
            .Wav("Resources/Sounds/EN/VoicePrompt/GOOD.wav", 0.3f)
            .Text("Resources/Fsm/Check.fsm.yaml", Checker("IsNotPlaying: Silent, "))
            .Text("Resources/Fsm/Watch.fsm.yaml", Checker("EveryFrame: true, "))
            .Text("Resources/Fsm/Stop.fsm.yaml", """
                states:
                  - name: Stop
                    actions:
                      - { type: ForceStopVoicePrompt, AudioClipName: BRAVO }
                    transitions: { FINISHED: Done }
                  - name: Done
                """);
        world.Language(VorlinAppUILang.en);
        // The client carries the setting and reports itself initialised before the prompt service
        // is created, so the service starts with the configuration in place.
        var client = new ScriptedClient(Source.CloudRemoteConfig, ("app_gp_SoundHelperConfig", "true"));
        RemoteConfigServiceLocator.Register(client);
        RemoteConfigBootstrap.Configure();
        client.Report(ProviderState.Initialized);
        prompts = new VoicePromptService(world.App!, new VoicePromptRemoteSettings());
        prompts.Initialize();
        VoicePromptActionsInstaller.Prompts = prompts;
        ProjectContext.InstallerNames = new() { nameof(VoicePromptActionsInstaller) };
    }

    public void Dispose()
    {
        // The service is shut down first, while the world it plays its sounds in still exists.
        prompts.Dispose();
        log.Dispose();
        world.Dispose();
    }

    /// <summary>A machine that checks BRAVO on entering and goes to "Playing" or "Silent" by what it hears.</summary>
    private static string Checker(string options) => $$"""
        events: [Playing, Silent]
        states:
          - name: Check
            actions:
              - { type: CheckVoicePromptIsPlaying, AudioClipName: BRAVO, {{options}}IsPlaying: Playing }
            transitions: { Playing: Playing, Silent: Silent, FINISHED: Done }
          - name: Playing
          - name: Silent
          - name: Done
        """;

    /// <summary>
    /// Adds a machine with the named template and steps once, so the returned machine has already
    /// entered its first state and run its actions.
    /// </summary>
    private FsmComponent Run(string template)
    {
        var fsm = new SceneObject(template).AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/" + template));
        world.Host.Step();
        return fsm;
    }

    [Theory]
    [InlineData(new string[0], "Silent")]
    [InlineData(new[] { "BRAVO" }, "Playing")]
    [InlineData(new[] { "GOOD", "BRAVO" }, "Silent")]   // queued behind the one that plays
    [InlineData(new[] { "GOOD" }, "Silent")]
    public void TheCheckTellsWhetherThePromptPlaysAtTheHeadOfTheQueue(string[] queued, string heard)
    {
        // Each prompt must be accepted; otherwise a "Silent" result could come from an empty
        // queue.
        foreach (var name in queued) Assert.True(prompts.TryPlaySound(name));
        Assert.Equal(heard, Run("Check").ActiveStateName);
    }

    [Fact]
    public void EveryFrameTheCheckWaitsForAPromptQueuedBehindAnother()
    {
        prompts.TryPlaySound("GOOD");
        prompts.TryPlaySound("BRAVO");
        var watch = Run("Watch");
        world.Host.Step(3);
        // This template names no event for silence, so "Done" here would mean that the action gave
        // up after a single look.
        Assert.Equal("Check", watch.ActiveStateName);

        // GOOD lasts 0.3 s; when it ends, BRAVO moves to the head of the queue and the check
        // fires.
        world.StepUntil(() => watch.ActiveStateName != "Check");
        Assert.Equal("Playing", watch.ActiveStateName);
        Assert.True(prompts.CheckSoundIsPlaying("BRAVO"));
    }

    [Fact]
    public void TheStopEndsThePlayingPromptItNamesAndFinishes()
    {
        int ended = 0;
        prompts.TryPlaySound("BRAVO", () => ended++);

        Assert.Equal("Done", Run("Stop").ActiveStateName);
        Assert.Equal(0, prompts.QueuedCount);
        Assert.True(log.Has(LogLevel.Info, "<color=green>[VoicePrompts]</color> Was stopped sound BRAVO"));
        world.Host.Step(2);
        // The queue is empty as soon as the stop has run, while the end callback is checked after
        // two more steps and must have come exactly once.
        Assert.Equal(1, ended);
        // The queue still accepts a prompt after a forced stop.
        Assert.True(prompts.TryPlaySound("GOOD"));
    }

    [Fact]
    public void TheStopLeavesAPromptThatOnlyWaitsAndStillFinishes()
    {
        prompts.TryPlaySound("GOOD");
        prompts.TryPlaySound("BRAVO");

        // The machine names BRAVO, which waits second. Nothing is removed, yet the action
        // finishes, so the machine does not hang in Stop.
        Assert.Equal("Done", Run("Stop").ActiveStateName);
        Assert.Equal(2, prompts.QueuedCount);
        Assert.True(prompts.CheckSoundIsPlaying("GOOD"));
    }
}
