// The two listeners over the flow listener: the animation listener (an animation and its sound per
// crossing direction) and the sub-system listener (switches on the pipe system of its own object
// when another line's water reaches the event meant for it).
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public sealed class PipeSystemAnimListener : PipeSystemFlowListener
{
    public bool foneAnimFuzzyLogic = true;
    public Dictionary<FlowDirection, AnimClipItemData> foneAnim = new();
    /// <summary>A looping clip's sound plays on until something stops it; by default each sound ends after one play.</summary>
    public bool keepLoopingSound;
    public bool _autoDisable = true;
    public bool _autoDestroy;
    public bool _fsmAutoEnable;

    public bool autoDisable { get => _autoDisable; set => ListenerOptions.SetAutoDisable(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    public bool autoDestroy { get => _autoDestroy; set => ListenerOptions.SetAutoDestroy(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    public bool fsmAutoEnable { get => _fsmAutoEnable; set => ListenerOptions.SetFsmAutoEnable(ref _autoDisable, ref _autoDestroy, ref _fsmAutoEnable, value); }

    protected override void Start() => ListenerOptions.StartOf(this);

    public override void DoOutProgressEvent(PipeSystemBase.ProgressEvent evt)
    {
        ListenerOptions.EntryFor(foneAnim, foneAnimFuzzyLogic, evt)?.Play(destroySound: !keepLoopingSound);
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
        if (ListenerOptions.Wake(_subSystem)) ListenerOptions.Apply(this, _autoDisable, _autoDestroy, _fsmAutoEnable);
    }
}
