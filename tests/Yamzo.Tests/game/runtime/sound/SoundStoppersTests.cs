/*
 * Runs the sound-stopping actions, CheckSoundExist and Total_GetSoundFromBandle inside a state
 * machine in a headless scene. For the main theory the machine rests in Wait while PlayThree
 * starts three looping sounds; the GO event then enters Play, where the action under test runs,
 * and StillPlaying lists what is left. The other tests need no running sound, so they start
 * straight in Play and judge by the reached state, the log and the machine's variables. Each test
 * gets its own SoundActionWorld, because xUnit creates and disposes the class once per test.
 */
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class SoundStoppersTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looping keeps a sound from ending by itself, so one that is gone afterwards was stopped by
    /// the action. Call it after Start, which makes the written clips loadable.
    /// </summary>
    private void PlayThree()
    {
        foreach (var name in new[] { "APPLE", "cloak_1", "cloak_2" })
            Audio.PlaySound(Resources.Load<AudioClip>("Sounds/GAMES/A/" + name), loop: true);
    }

    /// <summary>
    /// Wait has no action and leaves only on GO, which gives a test time to start sounds before the
    /// action runs.
    /// </summary>
    private static string Stop(string action) => $$"""
                    - name: Wait
                      transitions: { GO: Play }
                    - name: Play
                      actions:
                        - {{action}}
                      transitions: { FINISHED: Done }
                    - name: Done
        """;

    /// <summary>
    /// Steps two frames to let the stopper take effect, then sorts the clip names by ordinal value.
    /// Capitals come first in that order, so expected arrays must put APPLE before cloak_1.
    /// </summary>
    private string[] StillPlaying()
    {
        w.Host.Step(2);
        var names = new System.Collections.Generic.List<string>();
        foreach (var s in SoundActionKit.ControllerSources())
            if (s.IsAlive() && s.Clip is { } c) names.Add(c.Name);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    /// <summary>
    /// The FoodName row stops APPLE, taken from the grandparent APPLE_3, although SoundName says
    /// cloak_1; the ColorName row stops the clip that SoundName gives. The name cloak matches both
    /// cloak_1 and cloak_2, and oneSoundOff limits the stop to one of them.
    /// </summary>
    [Theory]
    [InlineData("{ type: QB_MuteSound, MuteType: FoodName, SoundName: cloak_1 }", new[] { "cloak_1", "cloak_2" })]
    [InlineData("{ type: QB_MuteSound, MuteType: ColorName, SoundName: cloak_1 }", new[] { "APPLE", "cloak_2" })]
    [InlineData("{ type: QG_Mute_Sound, nameSound: cloak, oneSoundOff: true }", new[] { "APPLE", "cloak_2" })]
    [InlineData("{ type: QG_Mute_Sound, nameSound: cloak }", new[] { "APPLE" })]
    [InlineData("{ type: QD_MuteAllSounds }", new string[0])]
    public void Stoppers_destroy_the_sounds_they_name(string action, string[] left)
    {
        foreach (var name in new[] { "APPLE", "cloak_1", "cloak_2" }) w.Clip("GAMES/A/" + name, 2f);
        // The machine sits on a food whose grandparent is APPLE_3.
        w.World.Text("Scenes/SOUNDS.scene.yaml", $$"""
            objects:
              - name: APPLE_3
                children:
                  - name: Body
                    children:
                      - name: Player
                        components:
                          - type: FsmComponent
                            fsm:
                              start: Wait
                              states:
            {{SceneMachines.Indent(Stop(action), 16)}}
            """);
        w.Start();
        PlayThree();
        SceneObject.Find("APPLE_3/Body/Player")!.GetComponent<FsmComponent>()!.SendEvent("GO");
        Assert.Equal(left, StillPlaying());
    }

    /// <summary>
    /// No sound is played here, so the last assertion also shows that the action does not create an
    /// AudioController just to mute it.
    /// </summary>
    [Fact]
    public void Stoppers_without_an_audio_controller_do_nothing_and_finish()
    {
        w.Scene(Stop("{ type: QD_MuteAllSounds }"), start: "Play");
        w.Start();
        w.Host.Step();
        Assert.Equal("Done", w.State);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioController>());
    }

    /// <summary>
    /// The three lists combine into 2 x 1 x 2 = 4 paths. Only the two ending in A are written, so
    /// both B paths must be warned of. The machine is still in Play afterwards: the action does not
    /// finish.
    /// </summary>
    [Fact]
    public void CheckSoundExist_warns_of_every_missing_clip_of_the_name_sets()
    {
        w.Clip("en/_LETTERS/A").Clip("ru/_LETTERS/A");
        w.Scene(Stop("{ type: CheckSoundExist, arr: [en, ru], arr2: [\"_LETTERS/\"], arr3: [A, B] }"), start: "Play");
        w.Start();
        w.Host.Step();
        Assert.Equal("Play", w.State);
        Assert.True(w.Log.Has(LogLevel.Warning, "AudioClip en/_LETTERS/B doesn`t exist"));
        Assert.True(w.Log.Has(LogLevel.Warning, "AudioClip ru/_LETTERS/B doesn`t exist"));
        Assert.False(w.Log.Has(LogLevel.Warning, "_LETTERS/A doesn`t"));
    }

    /// <summary>
    /// The path looked up joins the language code and the lower-cased soundName: APPLE becomes
    /// assets/resources/sounds/en/apple.wav, which the bundle holds, while PEAR gives a path it
    /// lacks and leaves d null.
    /// </summary>
    [Fact]
    public void Total_GetSoundFromBandle_fetches_the_clip_of_the_current_language_or_warns()
    {
        w.World.Text("Localization/languages.yaml", "languages:\n  - { name: English, code: en }\n");
        string dir = w.World.Bundle("Bundles/en", "en", "assets/resources/sounds/en/apple.wav");
        w.Scene($$"""
                    - name: Play
                      actions:
                        - { type: Total_GetSoundFromBandle, soundName: APPLE, clip: { var: c } }
                        - { type: Total_GetSoundFromBandle, soundName: PEAR, clip: { var: d } }
                      transitions: { FINISHED: Done }
                    - name: Done
        """, globals: "          variables: { c: { object: null }, d: { object: null } }");
        // The bundle has to be in its global before the scene loads, because Play is the start
        // state and reads it at once.
        var fsm = w.Start(beforeLoad: () => FsmVariables.Global.GetOrAdd<FsmObject>(QBExtensions.AssetBundleSoundVariable).Value = AssetBundle.LoadFromFile(dir));
        w.Host.Step();
        Assert.Equal("Done", w.State);
        Assert.IsType<AudioClip>(fsm.Fsm!.Variables.GetFsmObject("c").Value);
        Assert.Null(fsm.Fsm.Variables.GetFsmObject("d").Value);
        Assert.True(w.Log.Has(LogLevel.Warning, "No clip: assets/resources/sounds/en/pear.wav"));
    }
}
