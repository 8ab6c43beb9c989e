// The application's animation and sub-system listeners, over the application's flow listener and
// pipe system: as the kit's, but a looping clip's sound keeps playing until something stops it.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.GameSystems.WaterWriting;

namespace Zoriri;

/// <summary>
/// Reacts to a pipe system's out-progress event in one of two ways: by playing the animation clip
/// entry found for that event, or by waking the pipe system that Start obtained through
/// ListenerOptions. Both listeners hold three option flags and leave the rules between them to
/// ListenerOptions, whose setters receive backing fields by reference, so setting one option may
/// change another. On an event the reaction goes first, and Apply then acts on the flags.
/// </summary>
public sealed class PipeSystemAnimListener : PipeSystemFlowListener
{
    public bool foneAnimFuzzyLogic = true;
    public Dictionary<FlowDirection, AnimClipItemData> foneAnim = new();
    public bool _autoDisable = true;
    public bool _autoDestroy;
    public bool _fsmAutoEnable;

    public bool autoDisable { get => _autoDisable; set => ListenerOptions.SetAutoDisable(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    public bool autoDestroy { get => _autoDestroy; set => ListenerOptions.SetAutoDestroy(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    /// <summary>
    /// Here alone all three flags go in by reference; the other two setters pass _fsmAutoEnable by
    /// value and cannot change it.
    /// </summary>
    public bool fsmAutoEnable { get => _fsmAutoEnable; set => ListenerOptions.SetFsmAutoEnable(ref _autoDisable, ref _autoDestroy, ref _fsmAutoEnable, value); }

    protected override void Start() => ListenerOptions.StartOf(this);

    public override void DoOutProgressEvent(PipeSystemBase.ProgressEvent evt)
    {
        // With no entry for the event nothing plays, yet Apply still runs.
        ListenerOptions.EntryFor(foneAnim, foneAnimFuzzyLogic, evt)?.Play(destroySound: false);
        ListenerOptions.Apply(this, _autoDisable, _autoDestroy, _fsmAutoEnable);
    }
}

public sealed class PipeSystemSubListener : PipeSystemFlowListener
{
    public bool _autoDisable = true;
    public bool _autoDestroy;
    public bool _fsmAutoEnable;
    public PipeSystem? _subSystem;

    public bool autoDisable { get => _autoDisable; set => ListenerOptions.SetAutoDisable(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    public bool autoDestroy { get => _autoDestroy; set => ListenerOptions.SetAutoDestroy(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    public bool fsmAutoEnable { get => _fsmAutoEnable; set => ListenerOptions.SetFsmAutoEnable(ref _autoDisable, ref _autoDestroy, ref _fsmAutoEnable, value); }

    protected override void Start() => _subSystem = ListenerOptions.StartOf(this, GetComponent<PipeSystem>());

    public override void DoOutProgressEvent(PipeSystemBase.ProgressEvent evt)
    {
        // The options are applied only when Wake returns true.
        if (ListenerOptions.Wake(_subSystem)) ListenerOptions.Apply(this, _autoDisable, _autoDestroy, _fsmAutoEnable);
    }
}
