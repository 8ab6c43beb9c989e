using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Xunit;
using Yamzo.Games.Tests;
using Zoriri.Hints;

namespace Zoriri.Runtime.Tests;

/// <summary>A hand whose showing the test turns on and off.</summary>
public sealed class ShownHand : HandPathBase
{
    public void Show(bool on) => Showing = on;
}

/// <summary>When the game's instruction is said: at the start, and at a showing of the hand only to a child who has
/// touched nothing and heard nothing of it for a while, or when the step's word is new.</summary>
public sealed class SayGameInstructionTests : IDisposable
{
    private const string Prompt = "GO";
    private readonly SoundActionWorld w = new();
    private HeardVoices heard = null!;
    private float start;

    public SayGameInstructionTests() => HeardPrompts.Instance.Said.Clear();

    public void Dispose() => w.Dispose();

    private static ShownHand Hand => SceneObject.Find("Root/HAND")!.GetComponent<ShownHand>()!;

    /// <summary>The voice beside a hand of its own, in a game whose prompt is <see cref="Prompt"/>; its line starts as
    /// <paramref name="word"/>.</summary>
    private void Begin(string word)
    {
        w.Clip("EN/2", 0.3f).Clip("EN/3", 0.3f);
        w.World.Text("Scenes/SOUNDS.scene.yaml", $$"""
            objects:
              - name: Main Camera
                tag: MainCamera
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 5 }
                  - { type: AudioListener }
              - name: Root
                children:
                  - name: HAND
                    components:
                      - { type: ShownHand }
                  - name: VoiceHelp
                    components:
                      - type: FsmComponent
                        fsm:
                          start: Say
                          globals:
                            "T/Word": { string: "{{word}}" }
                          states:
                            - name: Say
                              actions:
                                - type: SayGameInstruction
                                  prompts: [SOUNDS={{Prompt}}]
                                  line: { global: "T/Word" }
            """);
        w.World.Language(Tiko.ToolKit.VorlinAppUILang.en);
        ProjectContext.InstallerNames = new() { nameof(CodeGameShellInstaller) };
        SceneManager.LoadScene("SOUNDS");
        var listener = new SceneObject("Listener");
        EngineObject.DontDestroyOnLoad(listener);
        heard = listener.AddComponent<HeardVoices>();
        w.Host.Step();
        start = Time.RealtimeSinceStartup;
    }

    /// <summary>Everything said so far: the prompts asked for and the words heard.</summary>
    private List<string> Said() => HeardPrompts.Instance.Said.Concat(heard.All.Select(h => h.Name)).ToList();

    /// <summary>Steps to <paramref name="seconds"/> after the start.</summary>
    private void At(float seconds) => w.Host.StepSeconds(start + seconds - Time.RealtimeSinceStartup);

    /// <summary>The hand shows for a second.</summary>
    private void ShowHand()
    {
        Hand.Show(true);
        w.Host.StepSeconds(1f);
        Hand.Show(false);
        w.Host.Step();
    }

    private void Tap() => w.Host.Tap(new Vector2(100, 100));

    [Theory]
    // A child who waits hears it again with the hand, once the hand is not the first thing after the instruction.
    [InlineData("", -1f, "", 16f, true)]
    [InlineData("", -1f, "", 5f, false)]
    // A press restarts the wait: a child who just touched the screen is busy.
    [InlineData("", 10f, "", 16f, false)]
    [InlineData("", 1f, "", 17f, true)]
    // A step's word: the same word is a repeat like the prompt; a new one is said at the next showing, busy or not.
    [InlineData("2", 1f, "2", 2f, false)]
    [InlineData("2", 1f, "3", 2f, true)]
    [InlineData("2", -1f, "2", 16f, true)]
    public void AtAShowingTheInstructionIsSaidAgainOnlyToAChildIdleForAWhileOrWithANewWord(string word, float tapAt, string newWord, float showAt, bool said)
    {
        Begin(word);
        string instruction = word == "" ? Prompt : word;
        Assert.Equal(new[] { instruction }, Said());
        if (tapAt >= 0f)
        {
            At(tapAt);
            Tap();
        }
        FsmVariables.Global.GetFsmString("T/Word").Value = newWord;
        At(showAt);
        ShowHand();
        string expected = newWord == "" ? Prompt : newWord;
        Assert.Equal(said ? 1 : 0, Said().Skip(1).Count(n => n == expected));
        Assert.Equal(said ? 2 : 1, Said().Count);
    }

    /// <summary>A child at play who taps every two seconds while the hand comes every six hears the instruction at the
    /// start only; once the child stops, the first showing a while after the last tap says it.</summary>
    [Fact]
    public void ABusyChildHearsItOnceAndAgainOnlyAfterStoppingAWhile()
    {
        Begin("");
        for (int second = 1; second <= 60; second++)
        {
            At(second);
            if (second % 2 == 0) Tap();
            if (second % 6 == 0) ShowHand();
        }
        Assert.Equal(new[] { Prompt }, Said());
        for (int second = 66; second <= 90; second += 6)
        {
            At(second);
            ShowHand();
            Assert.Equal(second < 60 + SayGameInstruction.RepeatAfterIdle ? 1 : 2, Said().Count);
            if (Said().Count == 2) return;
        }
        Assert.Fail("never said again to a child who stopped");
    }
}
