// Built-in actions that set and compare variables. SetVariable and CompareVariable take
// variables of any kind; the typed ones cover the common float, int, bool and string cases.
// Each works once on enter (then finishes) or, with everyFrame, on every update too.
using System;

namespace Engine.StateMachines;

/// <summary>Shared shape: work on enter, again each frame with everyFrame, finish otherwise.</summary>
public abstract class EveryFrameAction : FsmStateAction
{
    public bool everyFrame;

    public override void OnEnter()
    {
        Work();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Work();

    protected abstract void Work();
}

/// <summary>Copies value into variable (any kind; numbers convert between int and float).</summary>
public sealed class SetVariable : EveryFrameAction
{
    public FsmVar variable = new();
    public FsmVar value = new();

    protected override void Work()
    {
        if (variable.IsNone || value.Variable is null) return;
        variable.Value = value.Value;
    }
}

/// <summary>Compares a with b: equal / notEqual for every kind, less / greater for numbers and strings.</summary>
public sealed class CompareVariable : EveryFrameAction
{
    public FsmVar a = new();
    public FsmVar b = new();
    public FsmEvent? equal, notEqual, less, greater;
    public FsmBool storeEqual = new();

    protected override void Work()
    {
        int? order = Order(a.Value, b.Value, out bool same);
        if (!storeEqual.IsNone) storeEqual.Value = same;
        if (same) { SendEvent(equal); return; }
        SendEvent(notEqual);
        if (order < 0) SendEvent(less);
        else if (order > 0) SendEvent(greater);
    }

    internal static int? Order(object? x, object? y, out bool same)
    {
        if (x is int or float && y is int or float)
        {
            double dx = Convert.ToDouble(x, System.Globalization.CultureInfo.InvariantCulture), dy = Convert.ToDouble(y, System.Globalization.CultureInfo.InvariantCulture);
            same = dx == dy;
            return dx.CompareTo(dy);
        }
        if (x is string sx && y is string sy)
        {
            int c = string.CompareOrdinal(sx, sy);
            same = c == 0;
            return c;
        }
        if (x is EngineObject ox && y is EngineObject oy) { same = ReferenceEquals(ox, oy) || (!ox && !oy); return null; }
        if (x is EngineObject eo && y is null) { same = !eo; return null; }
        if (y is EngineObject eo2 && x is null) { same = !eo2; return null; }
        if (x is object?[] ax && y is object?[] ay)
        {
            same = ax.Length == ay.Length;
            for (int i = 0; same && i < ax.Length; i++) same = Equals(ax[i], ay[i]);
            return null;
        }
        same = Equals(x, y);
        return null;
    }
}

public sealed class SetFloatValue : EveryFrameAction
{
    public FsmFloat floatVariable = new();
    public FsmFloat floatValue = new();
    protected override void Work() => floatVariable.Value = floatValue.Value;
}

public sealed class SetIntValue : EveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmInt intValue = new();
    protected override void Work() => intVariable.Value = intValue.Value;
}

public sealed class SetBoolValue : EveryFrameAction
{
    public FsmBool boolVariable = new();
    public FsmBool boolValue = new();
    protected override void Work() => boolVariable.Value = boolValue.Value;
}

public sealed class SetStringValue : EveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmString stringValue = new();
    protected override void Work() => stringVariable.Value = stringValue.Value;
}

/// <summary>Adds add to intVariable (each frame with everyFrame).</summary>
public sealed class IntAdd : EveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmInt add = new();
    protected override void Work() => intVariable.Value += add.Value;
}

/// <summary>Adds add to floatVariable; perSecond scales it by the frame's delta time.</summary>
public sealed class FloatAdd : EveryFrameAction
{
    public FsmFloat floatVariable = new();
    public FsmFloat add = new();
    public bool perSecond;
    protected override void Work() => floatVariable.Value += perSecond ? add.Value * Time.DeltaTime : add.Value;
}

public sealed class FloatCompare : EveryFrameAction
{
    public FsmFloat float1 = new();
    public FsmFloat float2 = new();
    public FsmFloat tolerance = new();
    public FsmEvent? equal, lessThan, greaterThan;

    protected override void Work()
    {
        float d = float1.Value - float2.Value;
        if (MathF.Abs(d) <= tolerance.Value) SendEvent(equal);
        else if (d < 0f) SendEvent(lessThan);
        else SendEvent(greaterThan);
    }
}

public sealed class IntCompare : EveryFrameAction
{
    public FsmInt integer1 = new();
    public FsmInt integer2 = new();
    public FsmEvent? equal, lessThan, greaterThan;

    protected override void Work()
    {
        int a = integer1.Value, b = integer2.Value;
        SendEvent(a == b ? equal : a < b ? lessThan : greaterThan);
    }
}

public sealed class BoolTest : EveryFrameAction
{
    public FsmBool boolVariable = new();
    public FsmEvent? isTrue, isFalse;
    protected override void Work() => SendEvent(boolVariable.Value ? isTrue : isFalse);
}

public sealed class StringCompare : EveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmString compareTo = new();
    public FsmEvent? equalEvent, notEqualEvent;
    public FsmBool storeResult = new();

    protected override void Work()
    {
        bool same = string.Equals(stringVariable.Value, compareTo.Value, StringComparison.Ordinal);
        if (!storeResult.IsNone) storeResult.Value = same;
        SendEvent(same ? equalEvent : notEqualEvent);
    }
}

/// <summary>Sets a 3-vector variable (the common case of the vector kinds; others go through SetVariable).</summary>
public sealed class SetVector3Value : EveryFrameAction
{
    public FsmVector3 vector3Variable = new();
    public FsmVector3 vector3Value = new();
    protected override void Work() => vector3Variable.Value = vector3Value.Value;
}

/// <summary>Sets a scene-object variable.</summary>
public sealed class SetSceneObject : EveryFrameAction
{
    public FsmSceneObject variable = new();
    public FsmSceneObject sceneObject = new();
    protected override void Work() => variable.Value = sceneObject.Value;
}
