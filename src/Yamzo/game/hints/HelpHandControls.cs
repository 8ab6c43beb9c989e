// The adaptive hand and its copies, each chosen by the scenes of one group of games:
//  - QC_HelpHandControl: the reference; takes new targets from QG_Set_Help_Array while its state
//    is active and is the hand other actions ask whether a show runs (instanc).
//  - YZ1_, YZ2_, YZ3_QC_HelpHandControl: the series hands, which obey the stored switch
//    "Roror/HelpHand" and differ in how the copy is stripped and turned and the fade coloured.
//  - QG_HelpHandControl: starts switched off, takes its further destinations from HandHelpValues
//    and can close the spotlight in before a forced show.
//  - QC_HelpHandControl_Legasy: takes source and positions from HandHelpValues, moves at z −700 and
//    brings the spotlight on its own rhythm, releasing it when the child succeeds.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Zoriri.Runtime.Actions;

namespace Zoriri.Hints;

public sealed class QC_HelpHandControl : HelpHandWithTargets
{
    public FsmBool AddTime = true;

    private bool subscribed;

    /// <summary>The hand whose state was entered last.</summary>
    public static QC_HelpHandControl? instanc;

    static QC_HelpHandControl() => EngineLoop.AddResetAction(static () => instanc = null);

    public override void Reset()
    {
        base.Reset();
        AddTime = true;
    }

    protected override bool PushOnReset => AddTime.Value;

    public override void OnEnter()
    {
        instanc = this;
        if (!subscribed)
        {
            QG_Set_Help_Array.ChangArray += ChangArray;
            subscribed = true;
        }
        base.OnEnter();
    }

    public override void OnExit()
    {
        Unsubscribe();
        base.OnExit();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        QG_Set_Help_Array.ChangArray -= ChangArray;
        subscribed = false;
    }

    /// <summary>New destinations, ignored while a show runs.</summary>
    public void ChangArray(FsmArray array)
    {
        // A hand whose scene went away without leaving its state stops listening.
        if (Fsm is null || !Fsm.Owner.IsAlive())
        {
            Unsubscribe();
            return;
        }
        if (_moveInProcess) return;
        if (array is null || array.IsNone)
        {
            TargetPos = Array.Empty<FsmVector3>();
            return;
        }
        var targets = new FsmVector3[array.Length];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = new FsmVector3 { Value = AsPosition(array.Values[i]) ?? Vector3.Zero };
        TargetPos = targets;
    }
}

/// <summary>What the three series hands share: the stored switch, a skill routine that always runs, and the fade in the hand's colour.</summary>
public abstract class SeriesHelpHand : HelpHandWithTargets
{
    public const string SwitchKey = "Roror/HelpHand";

    protected override bool BeforeEntry()
    {
        if (ActionPrefs.GetInt(SwitchKey, 0) == 1) return true;
        var parent = Owner.Transform.Parent;
        (parent is not null ? parent.SceneObject : Owner).SetActive(false);
        Finish();
        return false;
    }

    protected override bool SkillRunsWhenInactive => true;
    protected override bool RemovesCompositeColliders => false;
    protected override bool RemovesColliders2D => false;

    protected override Color? FadeColour(Material material, Color hand, float alpha) => hand.WithAlpha(alpha);
}

public sealed class YZ1_QC_HelpHandControl : SeriesHelpHand
{
    public FsmBool resetScale = true;

    public override void Reset()
    {
        base.Reset();
        resetScale = true;
    }

    protected override float CopyShownZ => 10f;
    protected override bool ResetsCopyRotation => resetScale.Value;

    protected override void PlaceTapEffect(SceneObject effect)
    {
        effect.Transform.LocalScale = new Vector3(1f, 1f, 0.01f);
        effect.Transform.LocalPosition = new Vector3(-20f, 20f, 1f);
    }

    protected override Color? FadeColour(Material material, Color hand, float alpha)
    {
        var name = material.Shader.Name;
        bool own = name is "TikoUber/RGB+A/TC/Color: Silhouette Alpha" or "TikoUber/RGBA/TC/Color: Silhouette Alpha" || name.Contains("TC", StringComparison.Ordinal);
        return (own ? material.Color : hand).WithAlpha(alpha);
    }
}

public sealed class YZ2_QC_HelpHandControl : SeriesHelpHand
{
    public FsmBool resetRotation = true;

    public override void Reset()
    {
        base.Reset();
        resetRotation = true;
    }

    protected override bool ResetsCopyRotation => resetRotation.Value;

    // Without a parent there is nothing to test: the show goes ahead.
    protected override bool AnimationBlocks(SceneObject source) =>
        source.Transform.Parent is not null && base.AnimationBlocks(source);

    protected override void PlaceTapEffect(SceneObject effect)
    {
        base.PlaceTapEffect(effect);
        effect.Layer = Owner.Layer;
    }

    protected override void BeforeBodyRemoval(SceneObject copy)
    {
        if (copy.GetComponent<ConstantForce2D>() is { } force) EngineObject.Destroy(force);
    }
}

public sealed class YZ3_QC_HelpHandControl : SeriesHelpHand
{
    protected override void BeforeFsmRemoval(SceneObject copy)
    {
        foreach (var machine in copy.GetComponents<FsmComponent>()) machine.Enabled = false;
    }

    protected override void AfterLookers(SceneObject copy)
    {
        if (copy.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
    }
}

/// <summary>The hand that starts switched off, can close the spotlight in first, and takes its further destinations from the shared record.</summary>
public sealed class QG_HelpHandControl : HelpHandWithTargets
{
    public FsmFloat moveTime = new();
    public FsmFloat rangeScale = new();
    public FsmEnum modeDrow = new(typeof(MaskCreator.Mode));
    public FsmColor colorFade = new();
    public FsmBool ForceHandFade = new();

    public MaskCreator? fadeControl;
    private Routine? waitFade;

    public override void Reset()
    {
        base.Reset();
        moveTime = new FsmFloat();
        rangeScale = new FsmFloat();
        modeDrow = new FsmEnum(typeof(MaskCreator.Mode));
        colorFade = new FsmColor();
        ForceHandFade = new FsmBool();
    }

    protected override void AfterSceneName() => fadeControl = MaskCreator.FindActive();

    protected override void AtEntryEnd() => ActiveSwitch.Value = false;

    protected override bool SkillRunsWhenInactive => true;
    protected override bool RemovesCompositeColliders => false;
    protected override bool RemovesColliders2D => false;
    protected override Color? FadeColour(Material material, Color hand, float alpha) => hand.WithAlpha(alpha);

    // A forced fade closes the spotlight in and keeps the hand back while it does; the show
    // then starts at once (the spotlight's own time, not a whole delay, later).
    protected override bool BeforeTrigger()
    {
        if (!ForceHandFade.Value) return false;
        ActiveSwitch.Value = true;
        ForceHandFade.Value = false;
        _moveInProcess = true;
        _handAwakeTime = DesktopClock.Now;
        SetValueFade();
        return true;
    }

    /// <summary>Configures and closes the spotlight in, then frees the hand after its time.</summary>
    public void SetValueFade()
    {
        if (fadeControl.IsAlive())
        {
            fadeControl!.range = rangeScale.Value;
            fadeControl.timeMove = moveTime.Value;
            if (modeDrow.Value is MaskCreator.Mode m) fadeControl.mode = m;
            fadeControl.colorFade = colorFade.Value;
            fadeControl.Create();
        }
        StopRoutine(waitFade);
        waitFade = StartRoutine(WaitFade(moveTime.Value));
    }

    public IEnumerator WaitFade(float timeWait)
    {
        yield return new WaitForSeconds(timeWait);
        _moveInProcess = false;
    }

    protected override Vector3? FurtherDestination(int index, float handZ) =>
        HandHelpValues.TargetXY(index) is { } p ? new Vector3(p.X, p.Y, handZ) : null;
}

/// <summary>The older hand: everything it shows comes from the shared record, at z −700, with the spotlight every few shows.</summary>
public sealed class QC_HelpHandControl_Legasy : HelpHandCore
{
    public const float PathZ = -700f;

    public FsmArray TargetPos = new() { ElementKind = VariableKind.Vector3 };
    public FsmInt countForFade = 3;
    public FsmInt levelForFade = 1;

    public int _countForFade;

    public override void Reset()
    {
        base.Reset();
        TargetPos = new FsmArray { ElementKind = VariableKind.Vector3 };
        countForFade = 3;
        levelForFade = 1;
    }

    /// <summary>The values the scene gave, into the shared record (the machine's values at load).</summary>
    public override void Awake()
    {
        HandHelpValues.OriginalObject = OriginalObject.Value;
        HandHelpValues.OriginalPos = OriginalPos.Value;
        HandHelpValues.TargetObject = TargetObject.Value;
        if (TargetPos is { IsNone: false }) HandHelpValues.TargetPos = TargetPos.Values;
    }

    protected override SceneObject? Source => Alive(HandHelpValues.OriginalObject);
    protected override SceneObject? ScaleSource => HandHelpValues.OriginalObject;
    protected override bool SkillRunsWhenInactive => true;
    protected override bool RemovesCompositeColliders => false;
    protected override bool RemovesColliders2D => false;
    protected override Color? FadeColour(Material material, Color hand, float alpha) => hand.WithAlpha(alpha);

    protected override void AtEntryEnd()
    {
        _countForFade = 0;
        ActiveSwitch.Value = false;
        HandHelpValues.Mask();
    }

    protected override void ShowDue()
    {
        if (_countForFade >= countForFade.Value || _levelHandMode > levelForFade.Value)
        {
            _countForFade = 0;
            if (HandHelpValues.fadeControl.IsAlive()) HandHelpValues.fadeControl!.Create();
        }
        else
        {
            _countForFade++;
        }
    }

    protected override Vector3 StartPoint(SceneObject? source)
    {
        if (source is not null) return source.Transform.Position;
        if (HandHelpValues.TargetXY(0) is { } first) HandHelpValues.OriginalPos = new Vector3(first, 0f);
        return HandHelpValues.OriginalPos;
    }

    protected override void OnSuccess()
    {
        _countForFade = 0;
        if (HandHelpValues.fadeControl.IsAlive()) HandHelpValues.fadeControl!.Done();
    }

    protected override (Vector3 Start, Vector3 End)? FirstSegment(SceneObject? source, float handZ)
    {
        var target = Alive(HandHelpValues.TargetObject);
        if (source is not null && target is not null) return (source.Transform.Position, target.Transform.Position);
        if (HandHelpValues.TargetXY(0) is not { } first) return null;
        var start = source is not null ? source.Transform.Position : HandHelpValues.OriginalPos;
        return (start, new Vector3(first, PathZ));
    }

    protected override Vector3? FurtherDestination(int index, float handZ) =>
        HandHelpValues.TargetXY(index) is { } p ? new Vector3(p, PathZ) : null;

    protected override (Vector3 A, Vector3 B) SegmentEnds(Vector3 a, Vector3 b) =>
        (new Vector3(a.X, a.Y, PathZ), new Vector3(b.X, b.Y, PathZ));

    protected override float SegmentLength(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
