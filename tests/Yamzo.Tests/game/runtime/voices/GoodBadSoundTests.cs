/*
 * Tests the three series of praise and blame actions, which share GoodBadSoundBase: the random
 * choice of a clip, what happens when a voice is already under the camera, and the event and mute
 * mode of series 3. Praise builds the machine they run in, and Action reaches into it to read
 * which clip was picked.
 */
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class GoodBadSoundTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// AGAIN leads from Done back to Play, so one scene can run the action many times. Said is kept
    /// apart from Done to tell a custom finishEvent from FINISHED.
    /// </summary>
    private static string Praise(string action) => $$"""
                    - name: Play
                      actions:
                        - {{action}}
                      transitions: { FINISHED: Done, SAID: Said }
                    - name: Done
                      transitions: { AGAIN: Play }
                    - name: Said
        """;

    /// <summary>
    /// Relies on Play being the first state in the YAML and the tested action its first entry.
    /// </summary>
    private GoodBadSoundBase Action => (GoodBadSoundBase)w.Machine.Fsm!.States[0].Actions[0];

    [Theory]
    [InlineData("YZ1_QB_GoodBadSound", "GoodOrBadValue: good, Language: en", 10)]
    [InlineData("YZ2_QB_GoodBadSound", "GoodOrBadValue: bad, Language: en", 8)]
    [InlineData("YZ3_QB_GoodBadSound", "mode: bad", 8)]
    public void Every_clip_of_the_list_comes_up(string action, string parameters, int distinct)
    {
        w.Scene(Praise($"{{ type: {action}, {parameters} }}"));
        w.Start();
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < 400; i++)
        {
            seen[Action.ClipName!] = seen.GetValueOrDefault(Action.ClipName!) + 1;
            w.Machine.SendEvent("AGAIN");
            w.Host.Step();
        }
        Assert.Equal(distinct, seen.Count);
        // The choice is random, so the bounds are wide: for 10 clips the mean is 40 and each count
        // must lie in 13 to 120, for 8 clips the mean is 50 and the range 16 to 150.
        Assert.All(seen.Values, n => Assert.InRange(n, 400 / distinct / 3, 400 / distinct * 3));
    }

    [Theory]
    [InlineData("YZ1_QB_GoodBadSound", false, true)]
    [InlineData("YZ2_QB_GoodBadSound", true, false)]
    public void An_earlier_voice_under_the_camera_is_cleared_by_series_1_and_silences_series_2(string action, bool voiceStays, bool speaks)
    {
        foreach (var name in GoodBadSoundBase.GoodSounds) w.Clip("en/" + name);
        // Starting in Done holds the action back until the earlier voice hangs under the camera;
        // AGAIN then runs it.
        w.Scene(Praise($"{{ type: {action}, GoodOrBadValue: good, Language: en }}"), start: "Done");
        w.Start();
        var earlier = new SceneObject("Audio:R_033");
        earlier.Transform.SetParent(Camera.Main!.SceneObject.Transform, false);
        w.Machine.SendEvent("AGAIN");
        w.Host.Step(2);
        Assert.Equal(voiceStays, earlier.IsAlive());
        Assert.Equal(speaks ? 1 : 0, AudioController.GetGroup(Audio.GroupNameVoice).SoundsCount);
        Assert.Equal("Done", w.State);
    }

    [Fact]
    public void Series_3_sends_its_event_after_the_clip_length_and_in_mute_mode_stops_the_praise()
    {
        foreach (var name in GoodBadSoundBase.GoodSounds) w.Clip("ru/" + name, 0.5f);
        w.Scene(Praise("{ type: YZ3_QB_GoodBadSound, mode: good, finishEvent: SAID }") + "\n" + $$"""
                    - name: Hush
                      actions:
                        - { type: YZ3_QB_GoodBadSound, mode: mute }
        """);
        w.Start(VorlinAppUILang.ru);
        Assert.Equal(1, AudioController.GetGroup(Audio.GroupNameSound).SoundsCount);
        // The clip lasts 0.5 s: at 0.4 s the machine must still wait in Play, and at 0.6 s the
        // event has been sent.
        w.Host.StepSeconds(0.4f);
        Assert.Equal("Play", w.State);
        w.Host.StepSeconds(0.2f);
        Assert.Equal("Said", w.State);

        // A looping clip cannot run out, so a group count of 0 after Hush shows that mute mode
        // stopped it. No transition leads to Hush, hence the direct SetState.
        Audio.PlaySound(Resources.Load<AudioClip>("Sounds/ru/R_044"), loop: true);
        w.Machine.Fsm!.SetState("Hush");
        w.Host.Step(2);
        Assert.Equal(0, AudioController.GetGroup(Audio.GroupNameSound).SoundsCount);
    }
}
