// Tells a child who cannot read what the game wants: the game's instruction prompt is said when the game (or a
// step of it) starts. The hint hand comes every few seconds whatever the child does, so a showing of the hand says
// it again only to a child idle a while, as a person would: nothing touched and the instruction not said for
// RepeatAfterIdle seconds; a child busy trying is not talked over. Each success the game reports to the hand
// ("Roror/Hand/Success") is praised, the praises said in turn. The hint hand template carries it, so every game with
// the hand speaks; which prompt belongs to which game is the template's table ("SCENE=PROMPT"), looked up by the
// scene the action's object lives in. A game with a hand of its own (the cake hand walking a trail, the colouring
// hand tracing a zone) puts the action beside that hand instead: the instruction follows that hand's showing, and
// the game reports its successes to the action's own success flag, which is praised and cleared. A step whose task
// is a number (or another word of the game's own) says that word in place of the prompt: the scene puts the action
// in a state of its own for the step and fills its line. A word changed since it was last said is news, not a
// repeat: the next showing says it at once.
using System;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyDrawing;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Hints;

namespace Zoriri.Runtime;

public sealed class SayGameInstruction : FsmInjectAction
{
    private static readonly ILog log = LogFactory.Create(typeof(SayGameInstruction), null);

    /// <summary>One entry per game: the scene's name, "=", the voice prompt's identifier.</summary>
    public string[] prompts = Array.Empty<string>();

    /// <summary>The praise prompts, said in turn.</summary>
    public string[] praises = Array.Empty<string>();

    /// <summary>A word the game says in place of the prompt while set: a clip under the child's language, else under its
    /// voice language ("3" says three), read each time the instruction is said.</summary>
    public FsmString line = "";

    /// <summary>The hand object beside this one whose showing is followed.</summary>
    public FsmString handName = "HAND";

    /// <summary>Where a game with a hand of its own reports a success (set true; praised and cleared here). The
    /// standard hand takes the game's flag itself, so this one is read only when no such hand runs.</summary>
    public FsmBool success = new();

    /// <summary>A game's instruction waits to be said (until its scene is the active one): the game's own voice
    /// lines wait for it.</summary>
    public static bool StartPending { get; private set; }

    /// <summary>How long, in seconds of real time, the child has touched nothing and heard no instruction before a
    /// showing of the hand says it again: longer than the hand's shortest waits (4-6 s), so a child at play is not told
    /// again, short enough that a child who sits and waits hears it within a show or two.</summary>
    public const float RepeatAfterIdle = 15f;

    static SayGameInstruction() => EngineLoop.AddResetAction(static () => StartPending = false);

    private IVoicePrompt? voicePrompt;
    private bool started;
    private string? prompt;
    private bool handWasShowing;
    private float lastPress, lastSaid;
    private string? lineSaid;
    private HelpHandCore? lastHand;
    private int lastSuccesses;
    private int praised;

    public void Construct(IVoicePrompt voicePrompt) => this.voicePrompt = voicePrompt;

    public override void Reset()
    {
        prompts = Array.Empty<string>();
        praises = Array.Empty<string>();
        line = "";
        handName = "HAND";
        success = new FsmBool();
    }

    /// <summary>The prompt of the game scene named <paramref name="scene"/>; null for a game without one.</summary>
    public static string? PromptOf(string[] table, string scene)
    {
        foreach (var entry in table)
        {
            int eq = entry.IndexOf('=');
            if (eq > 0 && string.Equals(entry[..eq].Trim(), scene, StringComparison.Ordinal)) return entry[(eq + 1)..].Trim();
        }
        return null;
    }

    public override void OnEnter()
    {
        prompt = PromptOf(prompts, Owner.Scene?.Name ?? "");
        if (prompt is null && string.IsNullOrEmpty(line.Value))
        {
            Finish();
            return;
        }
        var hand = Hand();
        handWasShowing = hand?.GetProces() ?? OwnHandShowing() ?? false;
        lastHand = hand;
        lastSuccesses = hand?.Successes ?? 0;
        started = false;
        lastPress = Time.RealtimeSinceStartup;
        StartPending = true;
        SayAtStart();
    }

    public override void OnExit() => StartPending = false;

    /// <summary>The first instruction waits for the game's scene to become the active one: the change of the active
    /// scene stops every sound.</summary>
    private void SayAtStart()
    {
        var scene = Owner.Scene;
        if (scene is not null && !ReferenceEquals(SceneManager.GetActiveScene(), scene)) return;
        started = true;
        StartPending = false;
        SayInstruction();
    }

    public override void OnUpdate()
    {
        if (Input.TouchCount > 0) lastPress = Time.RealtimeSinceStartup;
        if (!started)
        {
            SayAtStart();
            return;
        }
        var hand = Hand();
        bool? showing = hand?.GetProces() ?? OwnHandShowing();
        if (showing is null) return;
        if (showing.Value && !handWasShowing && (LineIsNew || ChildIdle)) SayInstruction();
        handWasShowing = showing.Value;
        if (hand is null)
        {
            if (!success.Value) return;
            success.Value = false;
            Praise();
            return;
        }
        // The hand takes the game's success flag and counts it. Only a count risen on the same hand is praised: the
        // hand's state restarted (a new turn, a try after a wrong answer) is no success.
        if (!ReferenceEquals(hand, lastHand)) lastHand = hand;
        else if (hand.Successes != lastSuccesses) Praise();
        lastSuccesses = hand.Successes;
    }

    private void Praise()
    {
        if (praises.Length > 0) Say(praises[praised++ % praises.Length]);
    }

    private bool LineIsNew => !string.IsNullOrEmpty(line.Value) && !string.Equals(line.Value, lineSaid, StringComparison.Ordinal);

    private bool ChildIdle => Time.RealtimeSinceStartup - Math.Max(lastPress, lastSaid) >= RepeatAfterIdle;

    private void SayInstruction()
    {
        lastSaid = Time.RealtimeSinceStartup;
        lineSaid = line.Value;
        if (string.IsNullOrEmpty(line.Value)) Say(prompt!);
        else SayLine(line.Value!);
    }

    /// <summary>The game's own word, after a prompt being said (a praise) rather than over it.</summary>
    private void SayLine(string word)
    {
        // The child's own language where its clip is there; the fallback voice language (English for the languages
        // voiced only in part) otherwise.
        string path = SoundActionKit.LanguageName + "/" + word;
        var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(path);
        if (!clip.IsAlive()) clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(path = SoundActionKit.VoiceLanguageName + "/" + word);
        if (!clip.IsAlive())
        {
            log.Warning(YZ4_QB_PlaySoundByName.MissingClipMessage + path);
            return;
        }
        SoundActionKit.AfterInstruction(Owner, () =>
            SoundActionKit.PlaceAtMainCamera(Tiko.ToolKit.Audio.Audio.PlaySound(clip!, 1f, 1f, false, false, null, Tiko.ToolKit.Audio.Audio.GroupNameVoice)));
    }

    private void Say(string name)
    {
        if (voicePrompt?.TryPlaySound(name) == true) log.Info(VoicePromptAction.StartedPrefix + name);
    }

    /// <summary>Whether a game's own hand is showing the way now; null when the hand object has none of them.</summary>
    private bool? OwnHandShowing()
    {
        var hand = Owner.Transform.Parent?.Find(handName.Value ?? "")?.SceneObject;
        if (!hand.IsAlive()) return null;
        if (hand!.GetComponent<HandPathBase>() is { } walker) return walker.Showing;
        if (hand.GetComponent<DrawableHintAnimator>() is { } tracer) return !tracer.hand_is_hidden;
        return null;
    }

    /// <summary>The hint action the hand's machine runs now, if any.</summary>
    private HelpHandCore? Hand()
    {
        var hand = Owner.Transform.Parent?.Find(handName.Value ?? "");
        var state = hand?.SceneObject.GetComponent<FsmComponent>()?.Fsm?.ActiveState;
        if (state is null) return null;
        foreach (var action in state.Actions)
            if (action is HelpHandCore core) return core;
        return null;
    }
}
