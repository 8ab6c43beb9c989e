// Tells a child who cannot read what the game wants: the game's instruction prompt is said when the
// game starts and again each time the hint hand starts to show the way. The hint hand template
// carries it, so every game with the hand speaks; which prompt belongs to which game is the
// template's table ("SCENE=PROMPT"), looked up by the scene the action's object lives in.
using System;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Hints;

namespace Zoriri.Runtime;

public sealed class SayGameInstruction : FsmInjectAction
{
    private static readonly ILog log = LogFactory.Create(typeof(SayGameInstruction), null);

    /// <summary>One entry per game: the scene's name, "=", the voice prompt's identifier.</summary>
    public string[] prompts = Array.Empty<string>();

    /// <summary>The hand object beside this one whose showing is followed.</summary>
    public FsmString handName = "HAND";

    private IVoicePrompt? voicePrompt;
    private string? prompt;
    private bool handWasShowing;

    public void Construct(IVoicePrompt voicePrompt) => this.voicePrompt = voicePrompt;

    public override void Reset()
    {
        prompts = Array.Empty<string>();
        handName = "HAND";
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
        if (prompt is null)
        {
            Finish();
            return;
        }
        handWasShowing = HandShowing();
        Say();
    }

    public override void OnUpdate()
    {
        bool showing = HandShowing();
        if (showing && !handWasShowing) Say();
        handWasShowing = showing;
    }

    private void Say()
    {
        if (voicePrompt?.TryPlaySound(prompt!) == true) log.Info(VoicePromptAction.StartedPrefix + prompt);
    }

    /// <summary>The hand's machine runs a show (appearing, moving or fading) now.</summary>
    private bool HandShowing()
    {
        var hand = Owner.Transform.Parent?.Find(handName.Value ?? "");
        var state = hand?.SceneObject.GetComponent<FsmComponent>()?.Fsm?.ActiveState;
        if (state is null) return false;
        foreach (var action in state.Actions)
            if (action is HelpHandCore core && core.GetProces()) return true;
        return false;
    }
}
