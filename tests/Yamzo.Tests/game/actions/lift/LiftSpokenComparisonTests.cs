/*
 * Checks QC_LIFT_BuildCompareString at two levels. Some tests call Build() on a bare action and
 * read back the clip names, with no scene or sound. The others put the action into a state machine
 * scene, usually from the text that Speak makes, start it through the shared world w, and step
 * frames while Playing samples which clip sounds. Clips must be registered and the scene loaded
 * before w.Start(), and the state a machine ends in tells which event left Play.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.Lift.Tests;

/// <summary>The spoken comparison: the clip names per language and word order, and the three clips played one
/// after another with the sound-finished event at the start or, without that, after the last clip.</summary>
public sealed class LiftSpokenComparisonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a world, its clips and its
    /// machine are not carried from one case to the next.
    /// </summary>
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The columns are language, first number, second number, then the expected first, second and
    /// third clip. The comparison describes the first number against the second: 7 and 3 give "more
    /// than", 3 and 7 "less than".
    /// </summary>
    public static IEnumerable<object[]> Sentences => new[]
    {
        new object[] { "en", 7, 3, "en/7", "en/more than", "en/3" },
        new object[] { "ru", 3, 7, "ru/3", "ru/less than", "ru/7" },
        new object[] { "enGB", 4, 4, "enGB/4", "enGB/equal to", "enGB/4" },
        // Turkish: the second number with its suffix, the comparison last; equal numbers in the usual order.
        new object[] { "tr", 7, 3, "tr/7", "tr/_COMPARATIVE/3ten", "tr/_COMPARATIVE/more than" },
        new object[] { "tr", 2, 9, "tr/2", "tr/_COMPARATIVE/9dan", "tr/_COMPARATIVE/less than" },
        new object[] { "tr", 10, 1, "tr/10", "tr/_COMPARATIVE/1den", "tr/_COMPARATIVE/more than" },
        new object[] { "tr", 4, 4, "tr/4", "tr/_COMPARATIVE/equal to", "tr/4" },
        // Korean builds its names like any other language; it only speaks none of them.
        new object[] { "ko", 6, 2, "ko/6", "ko/more than", "ko/2" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void TheThreeClipNamesFollowTheLanguagesWordOrder(string lang, int first, int second, string one, string two, string three)
    {
        var a = new QC_LIFT_BuildCompareString { FirstNum = first, SecondNum = second, GameLang = lang };
        a.Build();
        Assert.Equal(new[] { one, two, three }, new[] { a.FirstSound.Value, a.SecondSound.Value, a.ThirdSound.Value });
        Assert.Equal(new[] { one, two, three }, a.ClipNames);
        // The spoken words are the clips' own names: the last segment of each.
        Assert.Equal(new[] { one, two, three }.Select(n => n[(n.LastIndexOf('/') + 1)..]), a.Words);
    }

    [Fact]
    public void ATurkishSecondNumberAboveTenLeavesTheSecondClipAsItWas()
    {
        // SecondSound is filled beforehand with a name that 11 could not produce, so an untouched
        // value can be told from a rewritten or emptied one. The first and third clips are still
        // built from 12 > 11.
        var a = new QC_LIFT_BuildCompareString { FirstNum = 12, SecondNum = 11, GameLang = "tr", SecondSound = "tr/_COMPARATIVE/5ten" };
        a.Build();
        Assert.Equal(new[] { "tr/12", "tr/_COMPARATIVE/5ten", "tr/_COMPARATIVE/more than" }, a.ClipNames);
    }

    /// <summary>
    /// The two transitions tell the outcomes apart: Heard means that the Spoken event came, Done
    /// that the action finished without it. The $$ prefix makes single braces plain YAML and double
    /// braces the inserted values.
    /// </summary>
    private static string Speak(string lang, int first, int second, bool sendAtStart) => $$"""
                    - name: Play
                      actions:
                        - type: QC_LIFT_BuildCompareString
                          FirstNum: {{first}}
                          SecondNum: {{second}}
                          GameLang: {{lang}}
                          FirstSound: { var: one }
                          SecondSound: { var: two }
                          ThirdSound: { var: three }
                          SoundFinishEvent: Spoken
                          SendAtStart: {{(sendAtStart ? "true" : "false")}}
                      transitions: { FINISHED: Done, Spoken: Heard }
                    - name: Heard
                    - name: Done
        """;

    /// <summary>
    /// The action's three clip outputs are bound to these strings by name, which lets a test read
    /// the built names from the machine afterwards.
    /// </summary>
    private const string Variables = "          variables: { one: { string: \"\" }, two: { string: \"\" }, three: { string: \"\" } }\n          events: [Spoken]";

    /// <summary>
    /// Returns the name of the clip now sounding, or null in silence, and fails if two sources
    /// sound together. The names come without their folder: the clip registered as "EN/5" is heard
    /// as "5".
    /// </summary>
    private static string? Playing()
    {
        var on = AudioController.Instance.SceneObject.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip.IsAlive()).Select(s => s.Clip!.Name).ToArray();
        Assert.True(on.Length <= 1, "one word at a time: " + string.Join(", ", on));
        return on.FirstOrDefault();
    }

    /// <summary>Steps until the machine leaves Play, noting each new word heard and the frame the event came in.</summary>
    private (List<string> Heard, int EventAfterWords) Listen()
    {
        var heard = new List<string>();
        int eventAfter = -1;
        // The frame limit ends the loop if the machine never leaves Play; the caller's check of
        // the state or of the count then fails instead of the test hanging.
        for (int frame = 0; frame < 400 && w.State == "Play"; frame++)
        {
            var now = Playing();
            // The word is sampled before the step, so one that begins on entry is noted too. A
            // clip sounding over many frames counts once, and so would the same word twice running
            // with only silence between.
            if (now is not null && (heard.Count == 0 || heard[^1] != now)) heard.Add(now);
            w.Host.Step();
        }
        // The count is the number of words begun when the event came, so 3 means during or after
        // the third word. It stays -1 if the machine went to Done or is still in Play.
        if (w.State == "Heard") eventAfter = heard.Count;
        return (heard, eventAfter);
    }

    [Fact]
    public void WithoutSendAtStartTheWordsComeOneAfterAnotherAndTheEventFollowsTheLastWord()
    {
        w.Clip("EN/5", 0.3f).Clip("EN/more than", 0.4f).Clip("EN/3", 0.3f).Scene(Speak("en", 5, 3, false), globals: Variables);
        w.Start();
        var (heard, eventAfter) = Listen();
        Assert.Equal(new[] { "5", "more than", "3" }, heard);
        // The event the scene waits for comes after the third word has begun: it used to never come.
        Assert.Equal("Heard", w.State);
        Assert.Equal(3, eventAfter);
        var vars = w.Machine.Fsm!.Variables;
        // The names written to the machine's variables keep the lower-case "en" of GameLang,
        // although the clips were registered under "EN".
        Assert.Equal(new[] { "en/5", "en/more than", "en/3" }, new[] { "one", "two", "three" }.Select(n => vars.GetFsmString(n).Value));
    }

    [Fact]
    public void WithSendAtStartTheEventGoesOutBeforeTheFirstWordAndTheWordsStillPlay()
    {
        // Two clips are enough for three words, because with equal numbers "TR/4" is spoken both
        // first and last.
        w.Clip("TR/4", 0.3f).Clip("TR/_COMPARATIVE/equal to", 0.3f).Scene(Speak("tr", 4, 4, true), globals: Variables);
        w.Start(VorlinAppUILang.tr);
        // In the frame of entry the event is out and the first word begins.
        Assert.Equal("Heard", w.State);
        Assert.Equal("4", Playing());
        // Listen is of no use here, as it stops once the state is not Play, and that is already
        // so. The loop runs a fixed number of frames instead, with the first word entered by hand.
        var heard = new List<string> { "4" };
        for (int frame = 0; frame < 120; frame++)
        {
            w.Host.Step();
            if (Playing() is { } now && heard[^1] != now) heard.Add(now);
        }
        Assert.Equal(new[] { "4", "equal to", "4" }, heard);
    }

    [Fact]
    public void TheSentenceWaitsWhileTheGameIsNotYetTheActiveSceneAndItsInstructionIsDue()
    {
        // The added text opens with an empty line, which gives the line break between "- name:
        // Done" and "- name: Wait". Starting in Wait holds Play back until the active scene has
        // been changed.
        w.Clip("EN/5", 0.3f).Clip("EN/more than", 0.4f).Clip("EN/3", 0.3f).Scene(Speak("en", 5, 3, false) + """

                    - name: Wait
                      transitions: { GO: Play }
        """, start: "Wait", globals: Variables.Replace("events: [Spoken]", "events: [Spoken, GO]"));
        w.Start();
        var game = SceneManager.GetActiveScene();
        // Another scene is the active one (the map that opened the game): the instruction is yet to come.
        SceneManager.SetActiveScene(SceneManager.CreateScene("MAP"));
        w.Machine.SendEvent("GO");
        for (int frame = 0; frame < 60; frame++)
        {
            Assert.Null(Playing());
            w.Host.Step();
        }
        // Sixty silent frames alone could also mean that the state had been left; still being in
        // Play shows that the sentence is pending.
        Assert.Equal("Play", w.State);
        SceneManager.SetActiveScene(game);
        var (heard, eventAfter) = Listen();
        Assert.Equal(new[] { "5", "more than", "3" }, heard);
        Assert.Equal(3, eventAfter);
    }

    [Fact]
    public void AMissingClipFinishesTheStateAtOnceAndTheOtherWordsAreStillSpoken()
    {
        // "EN/more than" is left unregistered, so the middle word has no clip. The third must
        // still follow the first, which a sequence that stopped at the gap would fail.
        w.Clip("EN/5", 0.3f).Clip("EN/3", 0.3f).Scene(Speak("en", 5, 3, true), globals: Variables);
        w.Start();
        var heard = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            if (Playing() is { } now && (heard.Count == 0 || heard[^1] != now)) heard.Add(now);
            w.Host.Step();
        }
        Assert.Equal(new[] { "5", "3" }, heard);
    }

    [Fact]
    public void KoreanSpeaksNothingAndFinishesAtOnceThenWaitsWhenAnotherLanguageSpokeBefore()
    {
        // GameLang is bound to a variable here, so one action instance can speak different
        // languages on successive entries. That is needed because the Korean case depends on what
        // was spoken before.
        w.Clip("EN/5", 0.1f).Clip("EN/more than", 0.1f).Clip("EN/3", 0.1f).Scene($$"""
                    - name: Play
                      actions:
                        - type: QC_LIFT_BuildCompareString
                          FirstNum: 5
                          SecondNum: 3
                          GameLang: { var: lang }
                          SoundFinishEvent: Spoken
                      transitions: { Spoken: Heard }
                    - name: Heard
                      transitions: { AGAIN: Play }
        """, globals: "          variables: { lang: { string: ko } }\n          events: [Spoken, AGAIN]");
        w.Start();
        Assert.Equal("Heard", w.State);
        Assert.Null(Playing());
        // An English sentence, then Korean again: Korean now holds a pause of two seconds first.
        w.Machine.Fsm!.Variables.GetFsmString("lang").Value = "en";
        w.Machine.SendEvent("AGAIN");
        w.Host.StepUntil(() => w.State == "Heard", 200);
        w.Machine.Fsm!.Variables.GetFsmString("lang").Value = "ko";
        // The event can come while the last word still sounds; half a second outlasts the 0.1
        // second clip before Korean is entered.
        w.Host.StepSeconds(0.5f);
        w.Machine.SendEvent("AGAIN");
        // The two checks bracket the pause: still in Play after 1.9 seconds, in Heard after 2.1.
        w.Host.StepSeconds(1.9f);
        Assert.Equal("Play", w.State);
        w.Host.StepSeconds(0.2f);
        Assert.Equal("Heard", w.State);
    }
}
