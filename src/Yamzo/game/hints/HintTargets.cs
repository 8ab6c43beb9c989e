// How target positions reach the hint hands. QG_Set_Help_Array hands an array of 3-vectors to
// every adaptive hand subscribed to its static event (in subscription order); HandHelpValues is
// the one shared record of the current hint (source, targets, the scene's spotlight mask) that
// QG_TotalHelpHand fills and two of the adaptive hand's copies read. Both live for the whole run.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Hints;

/// <summary>A handler of new hint target positions.</summary>
public delegate void ArraySystem(FsmArray array);

/// <summary>Hands its array of target positions to the subscribed hint hands, then finishes.</summary>
public sealed class QG_Set_Help_Array : FsmStateAction
{
    public FsmArray ArrayTargetPos = new() { ElementKind = VariableKind.Vector3 };

    public static event ArraySystem? ChangArray;

    static QG_Set_Help_Array() => EngineLoop.AddResetAction(static () => ChangArray = null);

    public override void Reset() => ArrayTargetPos = new FsmArray { ElementKind = VariableKind.Vector3 };

    public override void OnEnter()
    {
        SetArray(ArrayTargetPos);
        Finish();
    }

    /// <summary>Calls every subscriber with the array; nothing without subscribers.</summary>
    public static void SetArray(FsmArray array) => ChangArray?.Invoke(array);

    /// <summary>How many handlers listen (one per running adaptive hand).</summary>
    public static int SubscriberCount => ChangArray?.GetInvocationList().Length ?? 0;
}

/// <summary>The current hint, shared by every scene and hand.</summary>
public static class HandHelpValues
{
    public static SceneObject? OriginalObject;
    public static Vector3 OriginalPos;
    public static SceneObject? TargetObject;
    /// <summary>The values of a machine array (2- or 3-vectors), shared, not copied.</summary>
    public static object?[] TargetPos = Array.Empty<object?>();
    public static MaskCreator? fadeControl;

    static HandHelpValues() => EngineLoop.AddResetAction(Clear);

    public static void Clear()
    {
        OriginalObject = null;
        OriginalPos = Vector3.Zero;
        TargetObject = null;
        TargetPos = Array.Empty<object?>();
        fadeControl = null;
    }

    /// <summary>The x and y of target value <paramref name="index"/> (a 2- or 3-vector), or null when it is missing.</summary>
    public static Vector2? TargetXY(int index)
    {
        if (index < 0 || index >= TargetPos.Length) return null;
        return HintMath.XY(TargetPos[index]);
    }

    /// <summary>The held mask when it is alive, else the first active one of the loaded scenes (stored).</summary>
    public static MaskCreator? Mask()
    {
        if (fadeControl.IsAlive()) return fadeControl;
        fadeControl = MaskCreator.FindActive();
        return fadeControl;
    }
}

/// <summary>Small geometry the hint hands share.</summary>
internal static class HintMath
{
    public static Vector2? XY(object? value) => value switch
    {
        Vector3 v => new Vector2(v.X, v.Y),
        Vector2 v => v,
        _ => null,
    };

    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>Per-axis division that leaves an axis alone where the divisor is zero.</summary>
    public static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X != 0 ? a.X / b.X : a.X, b.Y != 0 ? a.Y / b.Y : a.Y, b.Z != 0 ? a.Z / b.Z : a.Z);
}

/// <summary>Copies of scene objects the hands carry, made as the copy action makes them: named and turned like the source, untagged, unparented.</summary>
internal static class HintCopies
{
    /// <summary>One copy of <paramref name="what"/>, at <paramref name="at"/> (the source's place when null); null when nothing could be copied.</summary>
    public static SceneObject? Copy(SceneObject what, Vector3? at)
    {
        var maker = new Zoriri.Runtime.Actions.QB_CreateObject();
        maker.Reset();
        maker.gameObject = new FsmSceneObject { Value = what };
        maker.newObjectCount = 1;
        if (at is { } p) maker.position = new FsmVector3 { Value = p };
        maker.tag = "Untagged";
        maker.getSourceObjectName = true;
        maker.getSourceObjectRotation = true;
        maker.DontUseFinish = true;
        var store = new FsmSceneObject();
        maker.storeObject = store;
        maker.OnEnter();
        return store.Value.IsAlive() ? store.Value : null;
    }
}

/// <summary>The game's time scale while a hand slows it, and the scale to give back.</summary>
internal sealed class SlowTimeHold
{
    private bool held;
    private float before = 1f;

    public void Begin(float scale)
    {
        if (!held)
        {
            before = Time.TimeScale;
            held = true;
        }
        Time.TimeScale = scale;
    }

    /// <summary>Gives the scale back; false when the hand had not slowed the game.</summary>
    public bool End()
    {
        if (!held) return false;
        held = false;
        Time.TimeScale = before;
        return true;
    }
}
