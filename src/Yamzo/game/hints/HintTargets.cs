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

    /// <summary>Turns the direction of <paramref name="a"/> toward <paramref name="b"/> by the fraction t of the angle between them while the length goes linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        float s = MathF.Sin(angle);
        if (s < 1e-5f) return Vector3.Lerp(a, b, t);
        var dir = da * (MathF.Sin((1 - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        return dir * length;
    }

    /// <summary>Per-axis division that leaves an axis alone where the divisor is zero.</summary>
    public static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X != 0 ? a.X / b.X : a.X, b.Y != 0 ? a.Y / b.Y : a.Y, b.Z != 0 ? a.Z / b.Z : a.Z);
}
