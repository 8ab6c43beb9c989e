/*
 * Drives the play-with-sound state machine actions against an object with two short animation
 * clips, and checks the clip, the sounds in the two audio groups and the state reached. The
 * constructor writes the clips and sounds, and each test then loads a scene holding one action,
 * calls Start and steps the host by hand. The transitions lead to differently named states, so the
 * current state tells which event the action sent. Expected results depend on the clip lengths:
 * the steps are chosen to fall before or after a clip's end.
 */
using System;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class PlayWithSoundTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public PlayWithSoundTests()
    {
        // Hop lasts 0.4 s and moves only y, Spin lasts 0.5 s and moves only x. The step times in
        // the tests are picked around these lengths, so change them together.
        w.World.Text("Resources/Anim/Hop.anim.yaml", "wrapMode: Once\ncurves:\n  - type: Transform\n    property: localPosition.y\n    keys: [[0, 0], [0.4, 2]]\n");
        w.World.Text("Resources/Anim/Spin.anim.yaml", "wrapMode: Once\ncurves:\n  - type: Transform\n    property: localPosition.x\n    keys: [[0, 0], [0.5, 3]]\n");
        // The second sound has the path a test gets by putting the tag "en/" before the animation
        // name Hop.
        w.Clip("Hop", 0.4f).Clip("en/Hop", 0.4f);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Automatic playing is off, so a clip that plays was started by the action or by the test
    /// itself. The leading spaces matter, because the text is pasted into the scene's YAML.
    /// </summary>
    private const string Apple = "  - name: Apple\n    components:\n      - { type: ClipAnimation, playAutomatically: false, clips: [{ asset: Anim/Hop }, { asset: Anim/Spin }] }\n";

    /// <summary>
    /// Loads the scene but does not start it, so callers must call Start afterwards. The action is
    /// pasted in as one YAML flow mapping.
    /// </summary>
    private void Run(string action, string extraStates = "", string variables = "")
    {
        w.Scene($$"""
                    - name: Play
                      actions:
                        - {{action}}
                      transitions: { FINISHED: Done, STARTED: Started, ENDED: Ended, LEAVE: Done }
                    - name: Started
                    - name: Ended
                    - name: Done
        {{extraStates}}
        """, extraObjects: Apple, globals: variables);
    }

    private static ClipAnimation AppleAnimation => SceneObject.Find("Apple")!.GetComponent<ClipAnimation>()!;

    /// <summary>
    /// Gives the first sound the group lists under Hop, or null when it lists none. The tagged copy
    /// is found under the same name, so the group tells the two apart.
    /// </summary>
    private static Sound? In(string group)
    {
        foreach (var s in AudioController.GetGroup(group).Find("Hop")) return s;
        return null;
    }

    [Theory]
    [InlineData("QB_PlayWithSound", 0.3f, 1f, 1f)]
    [InlineData("QB_PlayWithSound", 0f, 0f, 0f)]
    [InlineData("PlayWithSound", 0.3f, 0f, 0.3f)]
    [InlineData("YZ4_QB_PlayWithSound, mixerGroup: voice_main", 0.3f, 0.3f, 0.3f)]
    public void The_same_named_and_the_tagged_sound_play_at_the_volume_of_each_copy(string action, float volume, float sameNamed, float tagged)
    {
        // The action text lands right after "type:", which lets a row carry further parameters, as
        // the one with mixerGroup does. At volume 0.3 the rows expect 1 and 1, 0 and 0.3, or 0.3
        // and 0.3 for the plain and the tagged copy.
        Run($"{{ type: {action}, gameObject: {{ ref: Apple }}, animationName: Hop, tag: \"en/\", audioVolume: {volume} }}");
        w.Start();
        Assert.True(AppleAnimation.IsStatePlaying("Hop"));
        Assert.Equal(sameNamed, In(Audio.GroupNameSound)!.volume, 3);
        Assert.Equal(tagged, In(Audio.GroupNameVoice)!.volume, 3);
    }

    [Theory]
    [InlineData("QB_PlayWithSound", "Done")]
    [InlineData("PlayWithSound", "Play")]
    public void Without_wait_or_event_QB_ends_while_the_animation_plays_and_PlayWithSound_ends_with_it(string action, string atOnce)
    {
        Run($"{{ type: {action}, gameObject: {{ ref: Apple }}, animationName: Hop }}");
        w.Start();
        // Checked before any step: the QB action has already left for Done while Hop still runs,
        // whereas PlayWithSound holds the state.
        Assert.Equal(atOnce, w.State);
        Assert.True(AppleAnimation.IsPlaying);
        // 0.6 s outlasts the 0.4 s of Hop, so both actions must have reached Done by now.
        w.Host.StepSeconds(0.6f);
        Assert.Equal("Done", w.State);
    }

    [Fact]
    public void Waiting_for_a_playing_animation_starts_the_clip_after_it_and_the_flag_reads_false_until_the_state_is_left()
    {
        // The machine starts in Done, so that Spin can already be playing when Play is entered.
        w.Scene($$"""
                    - name: Play
                      actions:
                        - { type: QB_PlayWithSound, gameObject: { ref: Apple }, animationName: Hop, waitForEndAnim: { var: wait }, finishEvent: ENDED }
                      transitions: { LEAVE: Done, ENDED: Done }
                    - name: Done
        """, extraObjects: Apple, globals: "          variables: { wait: { bool: true } }", start: "Done");
        w.Start();
        AppleAnimation.Play("Spin");
        w.Machine.Fsm!.SetState("Play");
        // After 0.3 s Spin still has 0.2 s to go, so Hop must not have begun. The next 0.3 s
        // brings the total to 0.6 s: Spin ended at 0.5 s and Hop is early in its own 0.4 s.
        w.Host.StepSeconds(0.3f);
        Assert.False(AppleAnimation.IsStatePlaying("Hop"));
        w.Host.StepSeconds(0.3f);
        Assert.True(AppleAnimation.IsStatePlaying("Hop"));
        Assert.Equal("Play", w.State);
        // The action turns the caller's variable to false while it is active, and leaving the
        // state gives back the true it began with.
        Assert.False(w.Machine.Fsm.Variables.GetFsmBool("wait").Value);
        w.Machine.SendEvent("LEAVE");
        w.Host.Step();
        Assert.True(w.Machine.Fsm.Variables.GetFsmBool("wait").Value);
    }

    [Fact]
    public void Waiting_with_the_animation_idle_plays_once_and_the_finish_event_follows_its_end()
    {
        // Nothing is playing on entry, so there is nothing to wait for and Hop starts at once. The
        // ENDED event must come from Hop's own end.
        Run("{ type: PlayWithSound, gameObject: { ref: Apple }, animationName: Hop, waitForEndAnim: true, finishEvent: ENDED }");
        w.Start();
        Assert.True(AppleAnimation.IsStatePlaying("Hop"));
        w.Host.StepSeconds(0.6f);
        Assert.Equal("Ended", w.State);
        Assert.False(AppleAnimation.IsPlaying);
    }

    [Theory]
    [InlineData("QB_PlayWithSound", false)]
    [InlineData("YZ4_QB_PlayWithSound, mixerGroup: voice_main", true)]
    public void A_looping_action_finishes_at_once_and_its_tagged_sound_stops_with_the_state_except_in_series_4(string action, bool stillPlays)
    {
        Run($"{{ type: {action}, gameObject: {{ ref: Apple }}, animationName: Hop, tag: \"en/\", loopMode: true }}");
        w.Start();
        Assert.Equal("Done", w.State);
        w.Host.Step(2);
        // A group without the sound and a sound that has stopped both count as not playing.
        Assert.Equal(stillPlays, In(Audio.GroupNameVoice) is { } s && !s.Stopped);
    }

    [Fact]
    public void Stop_on_exit_shows_the_first_frame_of_the_playing_clip()
    {
        Run("{ type: QB_PlayWithSound, gameObject: { ref: Apple }, animationName: Hop, finishEvent: ENDED, stopOnExit: true }");
        w.Start();
        // Half of Hop has run, so y is well away from its first key. The later 0 therefore shows
        // that the clip was put back to its start, not just halted where it was.
        w.Host.StepSeconds(0.2f);
        var apple = SceneObject.Find("Apple")!;
        Assert.True(apple.Transform.LocalPosition.Y > 0.5f);
        w.Machine.SendEvent("LEAVE");
        w.Host.Step(2);
        Assert.Equal(0f, apple.Transform.LocalPosition.Y, 3);
        Assert.False(AppleAnimation.IsPlaying);
    }

    [Theory]
    [InlineData("{ type: QB_PlayWithSound, animationName: Hop }", "Havent Animation/Animator Component! obj.name = Player animClipName = Hop fsmOwnerName = Player")]
    [InlineData("{ type: PlayWithSound, animationName: Hop }", "Animator/animaition component missed.\nobj.name = Player")]
    [InlineData("{ type: QB_PlayWithSound, gameObject: { ref: Apple }, animationName: Jump }", "Missing animation: Jump")]
    [InlineData("{ type: QB_PlayWithSound, gameObject: { ref: Apple } }", "Missing animName or no GO!")]
    public void A_missing_component_clip_or_name_is_reported_and_the_action_finishes(string action, string message)
    {
        // The first two rows name no gameObject, so the action falls back to its owner Player,
        // which has no animation component. The messages are matched as logged, odd spelling
        // included, and each failure must still finish, or the machine would hang in Play.
        Run(action);
        w.Start();
        Assert.Equal("Done", w.State);
        Assert.True(w.Log.Has(LogLevel.Warning, message));
    }
}
