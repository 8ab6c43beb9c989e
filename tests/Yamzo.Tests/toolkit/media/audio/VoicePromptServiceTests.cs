/*
 * Drives the voice prompt service frame by frame and checks which prompts it accepts, queues,
 * plays, stops and drops. The constructor sets up the sound files, the interface language and the
 * analytics client. Each test then calls Start, which puts the remote switch in place before it
 * builds and initializes the service, and steps the world until clips have ended. Some tests call
 * the service directly, others go through the PlayVoicePrompt action, whose Finished flag shows
 * what a state machine would see.
 */
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Common.Scripts.Modules.VoicePrompts.Scripts.Tests;

public sealed class VoicePromptServiceTests : IDisposable
{
    /// <summary>
    /// Start scripts this key into the remote client, and prompts are accepted only in tests where
    /// its value is "true".
    /// </summary>
    private const string SwitchKey = "app_gp_SoundHelperConfig";

    private readonly SoundWorld world = new();
    private readonly LogRecorder log = new();
    private readonly ClientA analytics = new(new List<string>());
    /// <summary>
    /// Stays null until Start runs, so a test must call Start before StepUntilIdle; Dispose copes
    /// with a test that never did.
    /// </summary>
    private VoicePromptService? service;

    public VoicePromptServiceTests()
    {
        // BRAVO lasts 0.5 in English and 0.4 in Russian, so the length of a playing clip tells
        // which language it was loaded from.
        world.Wav("Resources/Sounds/EN/VoicePrompt/BRAVO.wav", 0.5f)
            .Wav("Resources/Sounds/EN/VoicePrompt/GOOD.wav", 0.3f)
            .Wav("Resources/Sounds/EN/VoicePrompt/WELL_DONE.wav", 0.3f)
            .Wav("Resources/Sounds/RU/VoicePrompt/BRAVO.wav", 0.4f);
        world.Language(VorlinAppUILang.en);
        // Analytics has to be listening before Start, because the service reports its sound
        // settings while it starts.
        AnalyticsServiceLocator.Register(analytics);
        AnalyticsServiceBootstrap.Configure();
    }

    public void Dispose()
    {
        // The service goes first because it was built on the App of the world disposed below.
        service?.Dispose();
        log.Dispose();
        world.Dispose();
    }

    /// <summary>The service after its start-up, with the remote switch at <paramref name="remote"/> (null: absent).</summary>
    private VoicePromptService Start(string? remote = "true")
    {
        // Null leaves the key out of the client altogether, which is a different case from a key
        // holding "false".
        var client = remote is null ? new ScriptedClient(Source.CloudRemoteConfig) : new ScriptedClient(Source.CloudRemoteConfig, (SwitchKey, remote));
        RemoteConfigServiceLocator.Register(client);
        RemoteConfigBootstrap.Configure();
        // The provider reports itself ready before the service exists, so the service never starts
        // against a pending configuration here.
        client.Report(ProviderState.Initialized);
        service = new VoicePromptService(world.App!, new VoicePromptRemoteSettings());
        service.Initialize();
        return service;
    }

    /// <summary>
    /// QueuedCount includes the prompt now playing, so zero means that nothing plays and nothing
    /// waits.
    /// </summary>
    private void StepUntilIdle() => world.StepUntil(() => service!.QueuedCount == 0);

    [Theory]
    [InlineData(null)]
    [InlineData("false")]
    public void With_the_remote_switch_absent_or_off_every_prompt_is_refused_and_the_action_says_so(string? remote)
    {
        var prompts = Start(remote);
        var action = new PlayVoicePrompt { AudioClipName = AudioClipNames.BRAVO };
        action.Construct(prompts);

        Assert.False(prompts.TryPlaySound("BRAVO"));
        action.OnEnter();

        // A refused prompt still finishes the action, so a state that plays it is not left waiting
        // for a sound that never started.
        Assert.True(action.Finished);
        Assert.True(log.Has(LogLevel.Warning, "<color=red>[VoicePrompts]</color> Unable to start sound BRAVO"));
        Assert.Equal(0, prompts.QueuedCount);
    }

    [Fact]
    public void Of_three_prompts_asked_in_one_frame_two_are_accepted_and_play_one_after_the_other()
    {
        var prompts = Start();
        var ended = new List<string>();

        Assert.True(prompts.TryPlaySound("BRAVO", () => ended.Add("BRAVO")));
        Assert.True(prompts.TryPlaySound("GOOD", () => ended.Add("GOOD")));
        // Two prompts already fill the queue, one playing and one waiting, so the third is turned
        // away rather than kept for later.
        Assert.False(prompts.TryPlaySound("WELL_DONE"));
        Assert.Equal(2, prompts.QueuedCount);

        Assert.True(prompts.CheckSoundIsPlaying("BRAVO"));
        // GOOD was accepted but only waits; being queued does not count as playing.
        Assert.False(prompts.CheckSoundIsPlaying("GOOD"));
        Assert.Equal(Tiko.ToolKit.Audio.Audio.GroupNameVoice, Tiko.ToolKit.Audio.Audio.FindSound("BRAVO")!.Group.Name);

        world.StepUntil(() => ended.Count == 1);
        // The callback of BRAVO comes before GOOD starts, so a couple of frames are needed for the
        // queue to move on.
        world.Host.Step(2);
        Assert.True(prompts.CheckSoundIsPlaying("GOOD"));
        StepUntilIdle();
        Assert.Equal(new[] { "BRAVO", "GOOD" }, ended);
        Assert.True(prompts.TryPlaySound("WELL_DONE"));
    }

    [Fact]
    public void A_prompt_that_keeps_the_floor_refuses_every_other_until_it_has_finished()
    {
        var prompts = Start();
        var action = new PlayVoicePrompt { AudioClipName = AudioClipNames.BRAVO, WaitForEnd = true, DoNotScheduleOtherSoundsUntilThisOneIsFinished = true };
        action.Construct(prompts);

        action.OnEnter();
        Assert.False(action.Finished);
        Assert.True(log.Has(LogLevel.Info, "<color=green>[VoicePrompts]</color> Was started sound BRAVO"));
        // Only one prompt is queued, so there would normally be room for GOOD; it is the hold of
        // BRAVO that refuses it.
        Assert.False(prompts.TryPlaySound("GOOD"));

        StepUntilIdle();
        // One more frame after the queue empties lets the action take note of the end.
        world.Host.Step();
        Assert.True(action.Finished);
        Assert.True(prompts.TryPlaySound("GOOD"));
    }

    [Fact]
    public void A_prompt_that_ends_after_its_state_was_left_finishes_nothing()
    {
        var prompts = Start();
        var action = new PlayVoicePrompt { AudioClipName = AudioClipNames.BRAVO, WaitForEnd = true };
        action.Construct(prompts);

        action.OnEnter();
        // Leaving the state does not cut the sound: it plays out below, and its end must not
        // finish an action that is no longer active.
        action.OnExit();
        StepUntilIdle();
        world.Host.Step();

        Assert.False(action.Finished);
    }

    [Fact]
    public void A_forced_stop_takes_the_head_in_any_letter_case_but_not_a_prompt_waiting_behind_it()
    {
        var prompts = Start();
        int bravoEnded = 0, goodEnded = 0;
        prompts.TryPlaySound("BRAVO", 1f, 1f, doNotScheduleOtherSounds: true, () => bravoEnded++);

        prompts.ForceStopSound("bravo");
        world.Host.Step(2);
        // A forced stop still runs the end callback, exactly once.
        Assert.Equal(1, bravoEnded);
        Assert.Equal(0, prompts.QueuedCount);

        prompts.TryPlaySound("BRAVO");
        prompts.TryPlaySound("GOOD", () => goodEnded++);
        // GOOD is second in the queue, so the call has no effect: both prompts stay, BRAVO plays
        // on, and GOOD later ends normally with its callback.
        prompts.ForceStopSound("GOOD");
        Assert.Equal(2, prompts.QueuedCount);
        Assert.True(prompts.CheckSoundIsPlaying("BRAVO"));
        StepUntilIdle();
        Assert.Equal(1, goodEnded);
    }

    [Fact]
    public void A_scene_change_drops_a_waiting_prompt_without_its_callback_and_clears_its_hold()
    {
        var prompts = Start();
        int waitingEnded = 0;
        prompts.TryPlaySound("BRAVO");
        // GOOD waits behind BRAVO and carries the hold, so the hold must vanish together with a
        // prompt that never played.
        prompts.TryPlaySound("GOOD", 1f, 1f, doNotScheduleOtherSounds: true, () => waitingEnded++);

        SceneManager.SetActiveScene(SceneManager.CreateScene("Next"));
        // The queue is empty straight after the scene change, before any frame has passed.
        Assert.Equal(0, prompts.QueuedCount);
        world.Host.Step(2);

        Assert.True(prompts.TryPlaySound("WELL_DONE"));
        // Long enough for the 0.3 clip of GOOD to have played out, so a late callback would have
        // been counted by now.
        world.Host.StepSeconds(1.5f);
        Assert.Equal(0, waitingEnded);
    }

    /// <summary>
    /// The cases are zero volume, zero speed, spaces only, an empty name and a name with no clip
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData("BRAVO", 0f, 1f)]
    [InlineData("BRAVO", 1f, 0f)]
    [InlineData("   ", 1f, 1f)]
    [InlineData("", 1f, 1f)]
    [InlineData("NOT_A_CLIP", 1f, 1f)]
    public void A_silent_stopped_blank_or_missing_prompt_is_refused_without_touching_the_queue(string name, float volume, float speed)
    {
        var prompts = Start();

        Assert.False(prompts.TryPlaySound(name, volume, speed));
        Assert.Equal(0, prompts.QueuedCount);
        Assert.False(prompts.CheckSoundIsPlaying(name));
    }

    [Fact]
    public void The_clip_follows_the_interface_language_and_the_sound_settings_are_reported_at_start_and_on_change()
    {
        var prompts = Start();
        // The language changes after the service has started, so the path must be worked out at
        // the time of the request and not kept from start-up.
        world.Language(VorlinAppUILang.ru);

        Assert.Equal("RU/VoicePrompt/BRAVO", prompts.ClipPath("BRAVO"));
        Assert.True(prompts.TryPlaySound("BRAVO"));
        Assert.Equal(0.4f, Tiko.ToolKit.Audio.Audio.FindSound("BRAVO")!.Length, 2);
        var start = Assert.Single(analytics.Sent, e => e.Event.Contains("startSoundInfo"));
        Assert.Equal("1", start.Parameters!["value"]);

        // Changing the stored volume is enough to send the second event; the test makes no call on
        // the service for it.
        Analytics.Data.TotalInformation.MusicVolume = 0f;
        var setting = Assert.Single(analytics.Sent, e => e.Event.Contains("settingSoundInfo"));
        Assert.Equal("off", setting.Parameters!["value"]);
    }
}
