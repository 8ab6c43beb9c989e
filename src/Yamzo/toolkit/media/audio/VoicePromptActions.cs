// State actions of voice prompts: play one (optionally until it has ended), stop the one that
// plays, and tell whether one plays. Each receives the service from the project container the
// first time it wakes while the application runs.
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Common.Scripts.Modules.VoicePrompts.Scripts;

/// <summary>
/// Lets state machine states drive IVoicePrompt. The base holds the clip choice and the service
/// that Construct stores; the subclasses make one service call on entering and answer by Finish or
/// an event. Without a service a play counts as refused and a check as not playing.
/// </summary>
public abstract class VoicePromptAction : FsmStateAction
{
    public const string StartedPrefix = "<color=green>[VoicePrompts]</color> Was started sound ";
    public const string RefusedPrefix = "<color=red>[VoicePrompts]</color> Unable to start sound ";
    public const string StoppedPrefix = "<color=green>[VoicePrompts]</color> Was stopped sound ";

    protected static readonly ILog Log = LogFactory.Create(typeof(VoicePromptAction), null);

    /// <summary>
    /// Set before Inject, so a second wake does not inject again; a wake outside play leaves it
    /// false, and a later one can still inject.
    /// </summary>
    private bool injected;

    public AudioClipNames AudioClipName;

    protected IVoicePrompt? VoicePrompt { get; private set; }

    public void Construct(IVoicePrompt voicePrompt) => VoicePrompt = voicePrompt;

    public override void Awake()
    {
        if (injected || !Application.IsPlaying) return;
        injected = true;
        ProjectContext.Instance.Container.Inject(this);
    }

    protected string ClipName => AudioClipName.ToString();
}

public sealed class PlayVoicePrompt : VoicePromptAction
{
    public FsmFloat Volume = 1f;
    public FsmFloat Speed = 1f;
    public bool WaitForEnd;
    public bool DoNotScheduleOtherSoundsUntilThisOneIsFinished;

    public override void Reset()
    {
        AudioClipName = default;
        Volume = 1f;
        Speed = 1f;
        WaitForEnd = false;
        DoNotScheduleOtherSoundsUntilThisOneIsFinished = false;
    }

    /// <summary>
    /// Moves on at both enter and exit, so a number names one stay: enter gives 1, exit 2, the next
    /// enter 3, and a callback holding 1 no longer matches.
    /// </summary>
    private int visit;

    public override void OnExit() => visit++;

    public override void OnEnter()
    {
        string name = ClipName;
        int thisVisit = ++visit;
        // A prompt that ends after its state was left (or entered again) finishes nothing.
        System.Action? onComplete = WaitForEnd ? () => { if (visit == thisVisit) Finish(); } : null;
        bool accepted = VoicePrompt?.TryPlaySound(name, Volume.Value, Speed.Value, DoNotScheduleOtherSoundsUntilThisOneIsFinished, onComplete) ?? false;
        if (accepted)
        {
            Log.Info(StartedPrefix + name);
            if (!WaitForEnd) Finish();
            return;
        }
        // A refused prompt never calls back, so the action must finish here even with WaitForEnd.
        Log.Warning(RefusedPrefix + name);
        Finish();
    }
}

public sealed class ForceStopVoicePrompt : VoicePromptAction
{
    public override void Reset() => AudioClipName = default;

    public override void OnEnter()
    {
        // The service acts only when this clip heads its queue; one waiting behind another stays.
        VoicePrompt?.ForceStopSound(ClipName);
        Log.Info(StoppedPrefix + ClipName);
        Finish();
    }
}

public sealed class CheckVoicePromptIsPlaying : VoicePromptAction
{
    public bool EveryFrame;
    public FsmEvent? IsPlaying;
    public FsmEvent? IsNotPlaying;

    public override void Reset()
    {
        AudioClipName = default;
        EveryFrame = false;
        IsPlaying = null;
        IsNotPlaying = null;
    }

    public override void OnEnter()
    {
        Check();
        // With EveryFrame the action never finishes itself, and OnUpdate keeps sending the answer.
        if (!EveryFrame) Finish();
    }

    public override void OnUpdate() => Check();

    private void Check() => SendEvent(VoicePrompt?.CheckSoundIsPlaying(ClipName) == true ? IsPlaying : IsNotPlaying);
}
