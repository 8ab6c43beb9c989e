// The application's animation and sub-system listeners, over the application's flow listener and
// pipe system: as the kit's, but a looping clip's sound keeps playing until something stops it.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.GameSystems.WaterWriting;

namespace Zoriri;

public sealed class PipeSystemAnimListener : PipeSystemFlowListener
{
    public bool foneAnimFuzzyLogic = true;
    public Dictionary<FlowDirection, AnimClipItemData> foneAnim = new();
    public bool _autoDisable = true;
    public bool _autoDestroy;
    public bool _fsmAutoEnable;

    public bool autoDisable { get => _autoDisable; set => ListenerOptions.SetAutoDisable(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    public bool autoDestroy { get => _autoDestroy; set => ListenerOptions.SetAutoDestroy(ref _autoDisable, ref _autoDestroy, _fsmAutoEnable, value); }

    public bool fsmAutoEnable { get => _fsmAutoEnable; set => ListenerOptions.SetFsmAutoEnable(ref _autoDisable, ref _autoDestroy, ref _fsmAutoEnable, value); }

    protected override void Start()
    {
        if (!fsm.IsAlive()) isDirectlyListner = true;
    }

    public override void DoOutProgressEvent(PipeSystemBase.ProgressEvent evt)
    {
        var key = evt.isOn ? FlowDirection.Forward : evt.isOff ? FlowDirection.Backward : FlowDirection.None;
        if (!foneAnim.TryGetValue(key, out var entry) && foneAnimFuzzyLogic) foneAnim.TryGetValue(FlowDirection.None, out entry);
        entry?.Play(destroySound: false);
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

    protected override void Start()
    {
        if (!fsm.IsAlive()) isDirectlyListner = true;
        _subSystem = GetComponent<PipeSystem>();
    }

    public override void DoOutProgressEvent(PipeSystemBase.ProgressEvent evt)
    {
        if (!_subSystem.IsAlive()) return;
        _subSystem!.Enabled = true;
        ListenerOptions.Apply(this, _autoDisable, _autoDestroy, _fsmAutoEnable);
    }
}
