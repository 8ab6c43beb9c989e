// Array variables from a machine: read and write one element, the length, and whether (and
// where) a value is in the array. Values are converted to and from the array's element kind
// (an int into a float array is stored as a float). An index outside the array sends
// indexOutOfRange, or is an error when there is no such event; nothing is read or written.
// Each works once on enter or, with everyFrame, on every update too.
using System;

namespace Engine.StateMachines;

/// <summary>An array and an index into it.</summary>
public abstract class ArrayIndexAction : EveryFrameAction
{
    public FsmArray array = new();
    public FsmInt index = new();
    public FsmEvent? indexOutOfRange;

    /// <summary>Whether index is inside the array; sends or reports it when not.</summary>
    protected bool InRange()
    {
        int i = index.Value, n = array.Length;
        if (i >= 0 && i < n) return true;
        if (indexOutOfRange is not null) SendEvent(indexOutOfRange);
        else
        {
            ActionSupport.Error(this, n == 0 ? $"Index {i} is outside the array '{array.Name}': it is empty."
                : $"Index {i} is outside the array '{array.Name}' of {n} values (0 to {n - 1}).");
            Finish();
        }
        return false;
    }

    /// <summary>Finishes with an error when a value does not fit; true when it went in.</summary>
    protected bool Report(string? problem)
    {
        if (problem is null) return true;
        ActionSupport.Error(this, problem);
        Finish();
        return false;
    }
}

/// <summary>Reads array[index] into storeValue.</summary>
public sealed class ArrayGet : ArrayIndexAction
{
    public FsmVar storeValue = new();

    protected override void Work()
    {
        if (!InRange() || storeValue.IsNone) return;
        Report(ValueConversion.Store(storeValue.Variable!, array.Get(index.Value)));
    }

    public override string ErrorCheck() => storeValue.IsNone ? "No variable to store the value in." : "";
}

/// <summary>Writes value into array[index], as the array's element kind.</summary>
public sealed class ArraySet : ArrayIndexAction
{
    public FsmVar value = new();
    private NamedVariable? element;

    protected override void Work()
    {
        if (!InRange()) return;
        // One variable of the element kind does the conversion, made again only when the kind changes.
        if (element is null || element.Kind != array.ElementKind)
        {
            element = NamedVariable.CreateOfKind(array.ElementKind);
            element.Name = array.Name + " element";
        }
        if (Report(ValueConversion.Store(element, value.Value))) array.Set(index.Value, element.RawValue);
    }
}

public sealed class ArrayLength : EveryFrameAction
{
    public FsmArray array = new();
    public FsmInt length = new();
    protected override void Work() => length.Value = array.Length;
}

/// <summary>Whether value is in the array (numbers equal across int and float; a destroyed object equals none):
/// stores the first index (-1) and the answer, and sends isContained or isNotContained.</summary>
public sealed class ArrayContains : EveryFrameAction
{
    public FsmArray array = new();
    public FsmVar value = new();
    public FsmInt index = new() { IsNone = true };
    public FsmBool isContained = new() { IsNone = true };
    public FsmEvent? isContainedEvent, isNotContainedEvent;

    protected override void Work()
    {
        int found = -1;
        var wanted = value.Value;
        var values = array.Values;
        for (int i = 0; i < values.Length && found < 0; i++)
        {
            CompareVariable.Order(values[i], wanted, out bool same);
            if (same) found = i;
        }
        if (!index.IsNone) index.Value = found;
        if (!isContained.IsNone) isContained.Value = found >= 0;
        SendEvent(found >= 0 ? isContainedEvent : isNotContainedEvent);
    }
}
