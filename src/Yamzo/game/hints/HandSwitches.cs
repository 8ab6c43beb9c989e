// The small pieces around the hint hands: the action that fills the shared hint record and sets
// up the spotlight for it, the components that switch a scene's hand off by a stored setting or
// when the scene starts, the per-scene first-launch flag, and two small hand-material actions.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Hints;

public enum FadePos
{
    Yes = 0,
    No = 1,
}

/// <summary>Fills HandHelpValues and gives the scene's spotlight its positions, mode and hole size; the hand that shows the hint closes it in.</summary>
public sealed class QG_TotalHelpHand : FsmStateAction
{
    public FsmSceneObject OriginalObject = new();
    public FsmVector2 OriginalPos = new();
    public FsmSceneObject TargetObject = new();
    public FsmArray TargetPos = new() { ElementKind = VariableKind.Vector3 };
    public FadePos copyHandPosition = FadePos.Yes;
    public FsmArray positionsFade = new() { ElementKind = VariableKind.Vector2 };
    public MaskCreator.Mode mode = MaskCreator.Mode.circl;
    public FsmFloat range = 200f;
    public FsmFloat positionFadeZ = -500f;

    public MaskCreator? fadeControl;

    public override void Reset()
    {
        OriginalObject = new FsmSceneObject();
        OriginalPos = new FsmVector2();
        TargetObject = new FsmSceneObject();
        TargetPos = new FsmArray { ElementKind = VariableKind.Vector3 };
        copyHandPosition = FadePos.Yes;
        positionsFade = new FsmArray { ElementKind = VariableKind.Vector2 };
        mode = MaskCreator.Mode.circl;
        range = 200f;
        positionFadeZ = -500f;
    }

    public override void OnEnter()
    {
        HandHelpValues.OriginalObject = OriginalObject.Value;
        HandHelpValues.OriginalPos = new Vector3(OriginalPos.Value, 0f);
        HandHelpValues.TargetObject = TargetObject.Value;
        HandHelpValues.TargetPos = TargetPos is { IsNone: false } ? TargetPos.Values : Array.Empty<object?>();
        fadeControl = HandHelpValues.Mask();
        if (fadeControl is not null && fadeControl.Enabled && fadeControl.SceneObject.ActiveInHierarchy) Configure(fadeControl);
        Finish();
    }

    private void Configure(MaskCreator mask)
    {
        var camera = SceneCamera.GetMainCamera();
        var c = camera is not null ? camera.Transform.Position : Vector3.Zero;
        mask.Transform.Position = new Vector3(c.X, c.Y, positionFadeZ.Value);
        var list = new List<Vector2>();
        if (copyHandPosition == FadePos.No)
        {
            if (positionsFade is { IsNone: false })
                foreach (var v in positionsFade.Values)
                    if (HintMath.XY(v) is { } p) list.Add(p);
        }
        else
        {
            if (OriginalObject.Value.IsAlive()) list.Add(XY(OriginalObject.Value!.Transform.Position));
            else if (OriginalPos.Value != Vector2.Zero) list.Add(OriginalPos.Value);
            if (TargetObject.Value.IsAlive()) list.Add(XY(TargetObject.Value!.Transform.Position));
            foreach (var v in HandHelpValues.TargetPos)
                if (HintMath.XY(v) is { } p) list.Add(p);
        }
        mask.mode = mode;
        mask.range = range.Value;
        mask.positions = list.ToArray();
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}

/// <summary>Hides its whole object, machine off, when the stored "YZ2/HelpHand" is 1.</summary>
public sealed class YZ2_HelpHandSwitcher : Behaviour
{
    public const string Key = "YZ2/HelpHand";

    protected override void Start()
    {
        if (Zoriri.PlayerPrefs.GetInt(Key, 0) != 1) return;
        if (GetComponent<FsmComponent>() is { } machine) machine.Enabled = false;
        SceneObject.SetActive(false);
    }
}

/// <summary>Stops its object's machine when the stored "Roror/DisableHelpHand" is 1; the object stays.</summary>
public sealed class YZ3_HelpHandSwitcher : Behaviour
{
    public const string Key = "Roror/DisableHelpHand";

    protected override void Start()
    {
        if (Zoriri.PlayerPrefs.GetInt(Key, 0) != 1) return;
        if (GetComponent<FsmComponent>() is { } machine) machine.Enabled = false;
    }
}

/// <summary>Switches its object off as its scene starts (and whenever it goes with its scene).</summary>
public sealed class QB_HandKiller : Behaviour
{
    protected override void Start() => Destroy(this);

    protected override void OnDestroy()
    {
        if (SceneObject.IsAlive()) SceneObject.SetActive(false);
    }
}

/// <summary>Whether the active scene is launched for the first time, stored under the scene's name.</summary>
public static class Total_HandFirstLunchScene
{
    public static bool IsFirstLunchScene()
    {
        var key = SceneManager.GetActiveScene().Name;
        return !(Zoriri.PlayerPrefs.HasKey(key) && Zoriri.PlayerPrefs.GetInt(key, 0) == 1);
    }

    public static void SetFirstLunch(bool flag) => Zoriri.PlayerPrefs.SetInt(SceneManager.GetActiveScene().Name, flag ? 1 : 0);
}

/// <summary>Reads the first-launch flag into <c>isFirstLunchScene</c> (get), or stores it.</summary>
public sealed class Total_HandGetSetFirstLunchScene : FsmStateAction
{
    public FsmBool isFirstLunchScene = new();
    public FsmBool get = new();

    public override void Reset()
    {
        isFirstLunchScene = new FsmBool();
        get = new FsmBool();
    }

    public override void OnEnter()
    {
        if (get.Value) isFirstLunchScene.Value = Total_HandFirstLunchScene.IsFirstLunchScene();
        else Total_HandFirstLunchScene.SetFirstLunch(isFirstLunchScene.Value);
        Finish();
    }
}

/// <summary>Sets "_PosScale" = (x, −30, 1, 1) on its object's material: once when time is 0, else each frame while time is not negative.</summary>
public sealed class QL_HelpHandSettings : FsmStateAction
{
    public FsmFloat time = new();
    public FsmFloat x = new();

    public override void Reset()
    {
        time = new FsmFloat();
        x = new FsmFloat();
    }

    public override void OnEnter()
    {
        if (time.Value != 0f) return;
        Apply();
        Finish();
    }

    public override void OnUpdate()
    {
        if (time.Value >= 0f) Apply();
    }

    private void Apply() => Owner.GetComponent<Renderer>()?.Material.SetVector("_PosScale", new Vector4(x.Value, -30f, 1f, 1f));
}

/// <summary>Tells by event whether an object's material alpha equals a value.</summary>
public sealed class QA_CheckAlphaInHandHelper : FsmStateAction
{
    public FsmSceneObject checkedObject = new();
    public FsmFloat alpha = new();
    public FsmEventTarget? eventTargetNotEqual;
    public FsmEvent? sendEventNotEqual;
    public FsmEventTarget? eventTargetEqual;
    public FsmEvent? sendEventEqual;
    public bool debugLog;

    private float stored;

    public override void Reset()
    {
        checkedObject = new FsmSceneObject();
        alpha = new FsmFloat();
        eventTargetNotEqual = null;
        sendEventNotEqual = null;
        eventTargetEqual = null;
        sendEventEqual = null;
        debugLog = false;
    }

    public override void OnEnter()
    {
        var so = checkedObject.Value;
        if (so.IsAlive() && so!.GetComponent<Renderer>() is { } r) stored = r.Material.GetColor("_Color").A;
        if (alpha.Value == stored) SendEvent(eventTargetEqual, sendEventEqual);
        else SendEvent(eventTargetNotEqual, sendEventNotEqual);
        Finish();
    }
}
