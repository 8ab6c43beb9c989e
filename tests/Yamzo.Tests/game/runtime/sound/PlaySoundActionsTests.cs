using System;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class PlaySoundActionsTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    private static string PlayThenDone(string action) => $$"""
                    - name: Play
                      actions:
                        - {{action}}
                      transitions: { FINISHED: Done }
                    - name: Done
        """;

    private static int SoundsIn(string group) => AudioController.GetGroup(group).SoundsCount;

    [Fact]
    public void QB_PlaySoundByName_waiting_for_the_end_plays_in_sfx_and_finishes_when_the_clip_has_played()
    {
        w.Clip("GAMES/TONGUE_FOOD/shot", 0.5f).Scene(PlayThenDone("{ type: QB_PlaySoundByName, clipName: \"GAMES/TONGUE_FOOD/shot\", waitForEnd: true, volume: 0.5 }"));
        w.Start();
        Assert.Equal(1, SoundsIn(Audio.GroupNameSound));
        Assert.Equal("shot", Audio.FindSound("shot")!.Clip!.Name);
        w.Host.StepSeconds(0.3f);
        Assert.Equal("Play", w.State);
        w.Host.StepSeconds(0.35f);
        Assert.Equal("Done", w.State);
    }

    [Fact]
    public void QB_PlaySoundByName_entered_again_with_the_same_name_does_not_restart_and_ends_with_the_first_sound()
    {
        w.Clip("GAMES/TONGUE_FOOD/shot", 0.5f).Scene($$"""
                    - name: Play
                      actions:
                        - { type: QB_PlaySoundByName, clipName: "GAMES/TONGUE_FOOD/shot", waitForEnd: true }
                      transitions: { FINISHED: Done, AGAIN: Play }
                    - name: Done
        """);
        w.Start();
        w.Host.StepSeconds(0.3f);
        w.Machine.SendEvent("AGAIN");
        w.Host.Step();
        Assert.Equal(1, SoundsIn(Audio.GroupNameSound));
        w.Host.StepSeconds(0.3f);
        Assert.Equal("Done", w.State);
    }

    [Fact]
    public void QB_PlaySoundByName_looping_and_waiting_never_finishes_and_an_unknown_name_finishes_at_once()
    {
        w.Clip("GAMES/A/loop", 0.2f).Scene($$"""
                    - name: Play
                      actions:
                        - { type: QB_PlaySoundByName, clipName: "GAMES/A/loop", waitForEnd: true, loop: true }
                      transitions: { FINISHED: Done }
                    - name: Done
                      actions:
                        - { type: QB_PlaySoundByName, clipName: "GAMES/A/none" }
                      transitions: { FINISHED: End }
                    - name: End
        """);
        w.Start();
        w.Host.StepSeconds(1f);
        Assert.Equal("Play", w.State);
        w.Machine.SendEvent("FINISHED");
        w.Host.Step(2);
        Assert.Equal("End", w.State);
    }

    [Fact]
    public void QB_PlaySoundByName_with_dontDestroy_plays_on_under_the_migration_object_across_a_scene_change_at_full_volume()
    {
        w.Clip("GAMES/A/long", 1f).Scene(PlayThenDone("{ type: QB_PlaySoundByName, clipName: \"GAMES/A/long\", dontDestroy: true, volume: 0.2, speed: 2 }"));
        var migration = new SceneObject("Migration");
        EngineObject.DontDestroyOnLoad(migration);
        w.Start(beforeLoad: () => FsmVariables.Global.GetOrAdd<FsmSceneObject>(QBExtensions.MigrationObjectVariable).Value = migration);
        var sound = migration.Transform.GetChild(0).SceneObject;
        var source = sound.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 1f, false), (source.Volume, source.Pitch, source.Loop));
        Assert.Equal(0, SoundsIn(Audio.GroupNameSound));

        w.World.Text("Scenes/OTHER.scene.yaml", "objects: []\n");
        SceneManager.LoadScene("SOUNDS");
        w.Host.StepSeconds(0.5f);
        Assert.True(source.IsAlive() && source.IsPlaying);
        w.Host.StepSeconds(1.5f);
        Assert.False(sound.IsAlive());
    }

    [Theory]
    // A language these games voiced in English speaks its own clip where it has one, English where it has none.
    [InlineData("ja", VorlinAppUILang.fr, "en")]
    [InlineData("ko", VorlinAppUILang.ko, "en")]
    [InlineData("zh", VorlinAppUILang.zh, "zh")]
    [InlineData("zh", VorlinAppUILang.fr, "zh")]
    [InlineData("fr", VorlinAppUILang.fr, "fr")]
    [InlineData("fr", VorlinAppUILang.ja, "fr")]
    public void YZ4_QB_PlaySoundByName_speaks_English_only_where_the_language_has_no_clip(string tag, VorlinAppUILang lang, string expected)
    {
        // The clips differ by length only, so the length tells which one plays.
        w.Clip("en/hello", 0.25f).Clip("fr/hello", 0.75f).Clip("zh/hello", 0.5f);
        w.Scene(PlayThenDone($"{{ type: YZ4_QB_PlaySoundByName, tag: \"{tag}\", clipName: \"/hello\", mixerGroup: voice_main }}"));
        w.Start(lang);
        var sound = AudioController.GetGroup(Audio.GroupNameVoice).SoundsCount == 1 ? Audio.FindSound("hello") : null;
        Assert.NotNull(sound);
        Assert.Equal(expected switch { "en" => 0.25f, "zh" => 0.5f, _ => 0.75f }, sound!.Clip!.Length, 2);
        Assert.Equal("Done", w.State);
    }

    [Fact]
    public void YZ4_QB_PlaySoundByName_with_muteOnExit_pauses_the_sound_at_the_camera_when_the_state_is_left()
    {
        w.Clip("GAMES/TONGUE_FOOD/cloak", 1f).Scene($$"""
                    - name: Play
                      actions:
                        - { type: YZ4_QB_PlaySoundByName, tag: "GAMES/TONGUE_FOOD/", clipName: cloak, waitForEnd: true, muteOnExit: true }
                      transitions: { LEAVE: Done, FINISHED: Done }
                    - name: Done
        """);
        w.Start();
        w.Host.Step(3);
        var sound = Audio.FindSound("cloak")!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, -10), sound.Source!.SceneObject.Transform.Position);
        w.Machine.SendEvent("LEAVE");
        w.Host.Step();
        Assert.True(sound.Source!.IsAlive() && sound.Source.IsPaused);
    }

    [Fact]
    public void YZ4_QB_PlaySoundByName_warns_of_a_missing_clip_and_finishes()
    {
        w.Scene(PlayThenDone("{ type: YZ4_QB_PlaySoundByName, tag: \"GAMES/X/\", clipName: nothing, waitForEnd: true }"));
        w.Start();
        w.Host.Step();
        Assert.Equal("Done", w.State);
        Assert.True(w.Log.Has(LogLevel.Warning, "Missing Audio Clip! GAMES/X/nothing"));
    }

    [Fact]
    public void YZ2_QB_PlayClipByName_retries_with_HE_and_sends_its_event_after_the_clip_length()
    {
        w.Clip("ru/HEAPPLE", 0.5f).Scene($$"""
                    - name: Play
                      actions:
                        - { type: YZ2_QB_PlayClipByName, clipName: "ru/APPLE", finishEvent: SAID }
                      transitions: { SAID: Done }
                    - name: Done
        """);
        w.Start(VorlinAppUILang.ru);
        Assert.NotNull(Audio.FindSound("HEAPPLE"));
        w.Host.StepSeconds(0.4f);
        Assert.Equal("Play", w.State);
        w.Host.StepSeconds(0.2f);
        Assert.Equal("Done", w.State);
    }

    [Fact]
    public void YZ2_QB_PlayClipByName_dontDestroy_object_goes_under_the_GUI_camera_and_is_removed_after_its_sound()
    {
        w.Clip("GAMES/A/pop", 0.3f).Scene($$"""
                    - name: Wait
                      transitions: { AGAIN: Play }
                    - name: Play
                      actions:
                        - { type: YZ2_QB_PlayClipByName, clipName: "GAMES/A/pop", dontDestroy: true }
        """, start: "Wait",
            extraObjects: "  - name: Migration\n    children:\n      - name: UI\n        children:\n          - name: GUICamera\n");
        w.Start();
        FsmVariables.Global.GetOrAdd<FsmSceneObject>(YZ2_QB_PlayClipByName.MigrationObjectsVariable).Value = SceneObject.Find("Migration");
        w.Machine.SendEvent("AGAIN");
        w.Host.Step();
        var gui = SceneObject.Find("Migration/UI/GUICamera")!;
        Assert.Equal("Audio:pop", gui.Transform.GetChild(0).SceneObject.Name);
        var clipObject = gui.Transform.GetChild(0).SceneObject;
        w.Host.StepSeconds(1.5f);
        Assert.False(clipObject.IsAlive());
    }

    [Fact]
    public void QA_PathToIntrodactionSound_tells_the_folder_and_name_or_speaks_the_instruction()
    {
        w.Clip("ru/_INSTRUCTIONS/Advice_make_cookie").Scene($$"""
                    - name: Play
                      actions:
                        - { type: QA_PathToIntrodactionSound, sound: Advice_tort, dontPlayFromAction: true, name: { var: n }, path: { var: p } }
                      transitions: { FINISHED: Speak }
                    - name: Speak
                      actions:
                        - { type: QA_PathToIntrodactionSound, sound: Advice_make_cookie, waitForEnd: true }
                      transitions: { FINISHED: Done }
                    - name: Done
        """, globals: "          variables: { n: { string: \"\" }, p: { string: \"\" } }");
        var fsm = w.Start(VorlinAppUILang.ru);
        w.Host.Step();
        Assert.Equal("ru/_INSTRUCTIONS/", fsm.Fsm!.Variables.GetFsmString("p").Value);
        Assert.Equal("Advice_tort", fsm.Fsm!.Variables.GetFsmString("n").Value);
        Assert.NotNull(Audio.FindSound("Advice_make_cookie"));
        Assert.Equal("Speak", w.State);
        w.Host.StepSeconds(0.7f);
        Assert.Equal("Done", w.State);
    }
}

public sealed class SoundActionsFromCodeTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Mini_games_play_and_stop_sounds_through_actions_made_in_code()
    {
        w.Clip("GAMES/TONGUE_FOOD/shot", 1f).Clip("GAMES/TONGUE_FOOD/cloak", 1f).Clip("GAMES/ISLAND_CAR/horn", 1f);
        w.Scene("            - name: Play\n");
        w.Start();

        var horn = Zoriri.SoundLoader.SoundLoader.GetAudioClip("GAMES/ISLAND_CAR/horn", out var group);
        new QB_PlaySoundByName().PlaySound(horn, group.ToString(), false);
        var played = Audio.FindSound("horn")!;
        Assert.Equal((Audio.GroupNameSound, 1f, 1f, false), (played.Group.Name, played.volume, played.Pitch, played.Loop));

        var shot = new YZ4_QB_PlaySoundByName { loop = true };
        shot.DoPlaySound("GAMES/TONGUE_FOOD/", "shot", "sfx");
        shot.DoPlaySound("GAMES/TONGUE_FOOD/", "missing", "sfx");
        new YZ4_QB_PlaySoundByName().DoPlaySound("GAMES/TONGUE_FOOD/", "cloak", "sfx");
        Assert.True(Audio.FindSound("shot")!.Loop);
        Assert.True(w.Log.Has(LogLevel.Warning, "Missing Audio Clip! GAMES/TONGUE_FOOD/missing"));

        new QG_Mute_Sound { oneSoundOff = true }.SoundName("cloak");
        w.Host.Step(2);
        Assert.Null(Audio.FindSound("cloak"));
        Assert.NotNull(Audio.FindSound("shot"));
    }
}
