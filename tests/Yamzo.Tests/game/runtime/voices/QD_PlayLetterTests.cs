/*
 * Tests QD_PlayLetter, which says a letter by its clip and lets one voice speak at a time through
 * the static flag isPlaying. The letters come from another static,
 * QA_LoadFoodByLang.foodCollection, which Alphabet fills; tests pass it to Start so that it is in
 * place before the scene's first action runs. Letters builds a machine with two such actions, the
 * second reached by the SECOND event.
 */
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class QD_PlayLetterTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    /// <summary>
    /// The flag is static and outlives a test; if it were left true, the next test's first letter
    /// would stay silent.
    /// </summary>
    public QD_PlayLetterTests() => QD_PlayLetter.isPlaying = false;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The Cyrillic letter has a Latin clip name: Ш is looked up as SH.
    /// </summary>
    private void Alphabet()
    {
        var a = new Letter();
        a.SetValue("A", "A", "APPLE", "APPLE");
        var sh = new Letter();
        sh.SetValue("Ш", "SH", "SHOKOLAD", "SHOKOLAD");
        QA_LoadFoodByLang.foodCollection = new LetterContainer { Letters = new[] { a, sh } };
    }

    private static string Letters(string first, string second) => $$"""
                    - name: Play
                      actions:
                        - {{first}}
                      transitions: { FINISHED: Done, SECOND: Second }
                    - name: Second
                      actions:
                        - {{second}}
                      transitions: { FINISHED: Done }
                    - name: Done
        """;

    /// <summary>
    /// The sign shows a lower-case ш on an inactive child, so the test also covers matching without
    /// regard to case and the search through inactive children.
    /// </summary>
    [Fact]
    public void A_letter_shown_by_a_text_is_said_at_the_camera_and_a_second_letter_waits_its_turn_silently()
    {
        w.Clip("ru/_LETTERS/SH", 0.5f).Clip("ru/_LETTERS_LOVE/A", 0.5f);
        w.Scene(Letters("{ type: QD_PlayLetter, letterGo: { ref: Sign }, inChildren: true, waitForEnd: true }",
                "{ type: QD_PlayLetter, letter: a, .type: _LETTERS_LOVE }"),
            extraObjects: "  - name: Sign\n    children:\n      - name: Label\n        active: false\n        components:\n          - { type: TextMesh, text: \"ш\" }\n");
        w.Start(VorlinAppUILang.ru, Alphabet);
        var sound = Audio.FindSound("SH");
        Assert.NotNull(sound);
        // The position is that of the main camera written by SoundActionWorld.Scene.
        Assert.Equal((Audio.GroupNameVoice, new System.Numerics.Vector3(1, 2, -10)), (sound!.Group.Name, sound.Source!.SceneObject.Transform.Position));
        Assert.True(QD_PlayLetter.isPlaying);

        // The event arrives while the 0.5 s clip is still playing, so the second action finishes
        // at once without a sound.
        w.Machine.SendEvent("SECOND");
        w.Host.Step(2);
        Assert.Equal("Done", w.State);
        Assert.Null(Audio.FindSound("A"));
        // The flag must clear when the clip ends, although the machine has long left the state
        // that started it.
        w.Host.StepSeconds(0.6f);
        Assert.False(QD_PlayLetter.isPlaying);
    }

    [Theory]
    [InlineData(VorlinAppUILang.tr, "A", "Show_letter")]
    [InlineData(VorlinAppUILang.de, "Show_letter", "A")]
    public void Show_letter_says_the_letter_first_in_Turkish_and_the_kind_first_elsewhere(VorlinAppUILang lang, string first, string second)
    {
        string code = lang.ToString();
        w.Clip(code + "/Show_letter", 0.3f).Clip(code + "/_LETTERS/A", 0.3f);
        w.Scene(Letters("{ type: QD_PlayLetter, letter: A, .type: Show_letter, waitForEnd: true }", "{ type: QD_PlayLetter }"));
        w.Start(lang, Alphabet);
        var heard = new List<string>();
        // The two clips last 0.6 s together, about 36 frames, so 60 frames are enough; the flag
        // must stay set across both for the loop to hear the second.
        for (int i = 0; i < 60 && QD_PlayLetter.isPlaying; i++)
        {
            // A clip plays for many frames, so a name is added only when it differs from the last
            // one heard.
            foreach (var s in SoundActionKit.ControllerSources())
                if (s.IsAlive() && s.IsPlaying && (heard.Count == 0 || heard[^1] != s.Clip!.Name)) heard.Add(s.Clip!.Name);
            w.Host.Step();
        }
        Assert.Equal(new[] { first, second }, heard);
        Assert.False(QD_PlayLetter.isPlaying);
    }
}
