// Decisions and arithmetic on variables, beyond the basic set and compare actions:
//   comparisons of two bools, objects or scene objects (a destroyed object equals none);
//   switches: a value looked up in a table of values (int, string) or of upper bounds (float),
//     sending the event at the same place of sendEvent, or defaultEvent when nothing matches;
//   arithmetic of two ints or floats into a variable, and clamps (a division by zero or a
//     minimum above the maximum is an error that stores nothing);
//   conversions between int, float and string in the invariant culture (a text that is not a
//     number sends failEvent, or is an error when there is none).
// Each works once on enter or, with everyFrame, on every update too.
using System;
using System.Globalization;
using System.Numerics;

namespace Engine.StateMachines;

public sealed class BoolCompare : EveryFrameAction
{
    public FsmBool bool1 = new();
    public FsmBool bool2 = new();
    public FsmEvent? equal, notEqual;

    protected override void Work() => SendEvent(bool1.Value == bool2.Value ? equal : notEqual);
}

/// <summary>Whether two objects are the same one; a destroyed object counts as none.</summary>
public sealed class ObjectCompare : EveryFrameAction
{
    public FsmObject objectVariable = new();
    public FsmObject compareTo = new();
    public FsmEvent? equalEvent, notEqualEvent;
    public FsmBool storeResult = new() { IsNone = true };

    protected override void Work() => Decide(this, objectVariable.Value, compareTo.Value, storeResult, equalEvent, notEqualEvent);

    internal static void Decide(FsmStateAction a, EngineObject? x, EngineObject? y, FsmBool store, FsmEvent? equal, FsmEvent? notEqual)
    {
        bool liveX = x is not null && x, liveY = y is not null && y;
        bool same = liveX == liveY && (!liveX || ReferenceEquals(x, y));
        if (!store.IsNone) store.Value = same;
        a.SendEvent(same ? equal : notEqual);
    }
}

/// <summary>Whether two scene objects are the same one; a destroyed object counts as none.</summary>
public sealed class SceneObjectCompare : EveryFrameAction
{
    public FsmSceneObject sceneObject = new();
    public FsmSceneObject compareTo = new();
    public FsmEvent? equalEvent, notEqualEvent;
    public FsmBool storeResult = new() { IsNone = true };

    protected override void Work() => ObjectCompare.Decide(this, sceneObject.Value, compareTo.Value, storeResult, equalEvent, notEqualEvent);
}

/// <summary>A value against a table: the first entry that matches sends the event at its place.</summary>
public abstract class SwitchAction : EveryFrameAction
{
    public FsmEvent?[] sendEvent = Array.Empty<FsmEvent?>();
    public FsmEvent? defaultEvent;

    /// <summary>How many entries the table has.</summary>
    protected abstract int Entries { get; }

    /// <summary>Whether the value matches entry i.</summary>
    protected abstract bool Matches(int i);

    protected override void Work()
    {
        int n = Math.Min(Entries, sendEvent.Length);
        for (int i = 0; i < n; i++)
            if (Matches(i)) { SendEvent(sendEvent[i]); return; }
        SendEvent(defaultEvent);
    }

    public override string ErrorCheck() =>
        Entries != sendEvent.Length ? $"The table has {Entries} values but {sendEvent.Length} events: each value needs its event." : "";
}

public sealed class IntSwitch : SwitchAction
{
    public FsmInt intVariable = new();
    public FsmInt[] compareTo = Array.Empty<FsmInt>();
    protected override int Entries => compareTo.Length;
    protected override bool Matches(int i) => intVariable.Value == compareTo[i].Value;
}

public sealed class StringSwitch : SwitchAction
{
    public FsmString stringVariable = new();
    public FsmString[] compareTo = Array.Empty<FsmString>();
    protected override int Entries => compareTo.Length;
    protected override bool Matches(int i) => string.Equals(stringVariable.Value, compareTo[i].Value, StringComparison.Ordinal);
}

/// <summary>Sends the event of the first bound in lessThan that the value is below (list the bounds rising).</summary>
public sealed class FloatSwitch : SwitchAction
{
    public FsmFloat floatVariable = new();
    public FsmFloat[] lessThan = Array.Empty<FsmFloat>();
    protected override int Entries => lessThan.Length;
    protected override bool Matches(int i) => floatVariable.Value < lessThan[i].Value;
}

public enum ArithmeticOperation { Add, Subtract, Multiply, Divide, Min, Max }

/// <summary>integer1 (operation) integer2 into storeResult; Divide rounds toward zero.</summary>
public sealed class IntOperator : EveryFrameAction
{
    public FsmInt integer1 = new();
    public FsmInt integer2 = new();
    public ArithmeticOperation operation = ArithmeticOperation.Add;
    public FsmInt storeResult = new();

    protected override void Work() => Arithmetic.Apply(this, integer1.Value, integer2.Value, operation, storeResult);
}

/// <summary>float1 (operation) float2 into storeResult.</summary>
public sealed class FloatOperator : EveryFrameAction
{
    public FsmFloat float1 = new();
    public FsmFloat float2 = new();
    public ArithmeticOperation operation = ArithmeticOperation.Add;
    public FsmFloat storeResult = new();

    protected override void Work() => Arithmetic.Apply(this, float1.Value, float2.Value, operation, storeResult);
}

internal static class Arithmetic
{
    public static void Parse<T>(EveryFrameAction action, string text, NumberStyles style, FsmVariable<T> into, string what, FsmEvent? failEvent)
        where T : INumber<T>
    {
        if (T.TryParse(text, style, CultureInfo.InvariantCulture, out var v)) { into.Value = v; return; }
        if (failEvent is not null) { action.SendEvent(failEvent); return; }
        ActionSupport.Error(action, $"\"{text}\" is not {what}.");
        action.Finish();
    }

    public static void Apply<T>(EveryFrameAction action, T a, T b, ArithmeticOperation operation, FsmVariable<T> into)
        where T : INumber<T>
    {
        if (operation == ArithmeticOperation.Divide && T.IsZero(b))
        {
            ActionSupport.Error(action, $"{a.ToString(null, CultureInfo.InvariantCulture)} cannot be divided by zero: the result is not stored.");
            action.Finish();
            return;
        }
        into.Value = operation switch
        {
            ArithmeticOperation.Add => a + b,
            ArithmeticOperation.Subtract => a - b,
            ArithmeticOperation.Multiply => a * b,
            ArithmeticOperation.Divide => a / b,
            ArithmeticOperation.Min => T.Min(a, b),
            _ => T.Max(a, b),
        };
    }
}

public sealed class IntClamp : EveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmInt minValue = new();
    public FsmInt maxValue = new();

    protected override void Work()
    {
        if (minValue.Value > maxValue.Value) { ClampError(this, minValue.Value, maxValue.Value); return; }
        intVariable.Value = Math.Clamp(intVariable.Value, minValue.Value, maxValue.Value);
    }

    internal static void ClampError(EveryFrameAction a, IFormattable min, IFormattable max)
    {
        ActionSupport.Error(a, $"The minimum {min.ToString(null, CultureInfo.InvariantCulture)} is above the maximum {max.ToString(null, CultureInfo.InvariantCulture)}: nothing is clamped.");
        a.Finish();
    }
}

public sealed class FloatClamp : EveryFrameAction
{
    public FsmFloat floatVariable = new();
    public FsmFloat minValue = new();
    public FsmFloat maxValue = new();

    protected override void Work()
    {
        if (minValue.Value > maxValue.Value) { IntClamp.ClampError(this, minValue.Value, maxValue.Value); return; }
        floatVariable.Value = Math.Clamp(floatVariable.Value, minValue.Value, maxValue.Value);
    }
}

public sealed class ConvertIntToFloat : EveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmFloat floatVariable = new();
    protected override void Work() => floatVariable.Value = intVariable.Value;
}

public enum FloatRounding { Nearest, Floor, Ceiling, Truncate }

/// <summary>Rounds a float into an int: Nearest takes the even one at .5; a value out of the int range is an error.</summary>
public sealed class ConvertFloatToInt : EveryFrameAction
{
    public FsmFloat floatVariable = new();
    public FsmInt intVariable = new();
    public FloatRounding rounding = FloatRounding.Nearest;

    protected override void Work()
    {
        double v = floatVariable.Value;
        double r = rounding switch
        {
            FloatRounding.Floor => Math.Floor(v),
            FloatRounding.Ceiling => Math.Ceiling(v),
            FloatRounding.Truncate => Math.Truncate(v),
            _ => Math.Round(v, MidpointRounding.ToEven),
        };
        if (double.IsNaN(r) || r < int.MinValue || r > int.MaxValue)
        {
            ActionSupport.Error(this, $"{floatVariable.Value.ToString(CultureInfo.InvariantCulture)} does not fit an int.");
            Finish();
            return;
        }
        intVariable.Value = (int)r;
    }
}

/// <summary>Writes an int as text, with an optional .NET number format ("D3", "N0").</summary>
public sealed class ConvertIntToString : EveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmString stringVariable = new();
    public FsmString format = new();

    protected override void Work() => ConvertFloatToString.Write(this, intVariable.Value, format, stringVariable);
}

/// <summary>Writes a float as text, with an optional .NET number format ("F2", "0.#").</summary>
public sealed class ConvertFloatToString : EveryFrameAction
{
    public FsmFloat floatVariable = new();
    public FsmString stringVariable = new();
    public FsmString format = new();

    protected override void Work() => Write(this, floatVariable.Value, format, stringVariable);

    internal static void Write(EveryFrameAction a, IFormattable value, FsmString format, FsmString into)
    {
        try { into.Value = value.ToString(format.Value.Length == 0 ? null : format.Value, CultureInfo.InvariantCulture); }
        catch (FormatException)
        {
            ActionSupport.Error(a, $"'{format.Value}' is not a number format.");
            a.Finish();
        }
    }
}

/// <summary>Reads an int from text; text that is not one sends failEvent (or is an error) and leaves the variable.</summary>
public sealed class ConvertStringToInt : EveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmInt intVariable = new();
    public FsmEvent? failEvent;

    protected override void Work() => Arithmetic.Parse(this, stringVariable.Value, NumberStyles.Integer, intVariable, "an int", failEvent);
}

/// <summary>Reads a float from text ("2.5", "1e3"); text that is not one sends failEvent (or is an error) and leaves the variable.</summary>
public sealed class ConvertStringToFloat : EveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmFloat floatVariable = new();
    public FsmEvent? failEvent;

    protected override void Work() => Arithmetic.Parse(this, stringVariable.Value, NumberStyles.Float, floatVariable, "a float", failEvent);
}
