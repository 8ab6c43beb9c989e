// Setting and reading one member of an object from a machine: FsmProperty names the target
// (an object variable), the member path (MemberPath) and the value (a variable of any kind).
// Content writes it as { target: <object value>, property: "LocalPosition.X", value: <var> }.
// A bad path or a value that does not fit is logged with the action and the state, never thrown
// into the machine.
using System;

namespace Engine.StateMachines;

/// <summary>One member of a target object, and the value to write into it or the variable to read it into.</summary>
public sealed class FsmProperty
{
    /// <summary>The object whose member is meant (a component, an object, an asset).</summary>
    public FsmObject TargetObject { get; set; } = new();

    /// <summary>The dotted member path ("Enabled", "Transform.LocalScale.Y").</summary>
    public string PropertyName { get; set; } = "";

    /// <summary>The value written by SetValue, or the variable GetValue stores into.</summary>
    public FsmVar Value { get; set; } = new();

    /// <summary>No target given: the property is not used.</summary>
    public bool IsNone => TargetObject.IsNone || TargetObject.Value is null;

    /// <summary>Writes <see cref="Value"/> into the member. Throws MemberPathException when it cannot.</summary>
    public void SetValue()
    {
        var target = Target();
        MemberPath.SetValue(target, PropertyName, Value.Value);
    }

    /// <summary>Reads the member into <see cref="Value"/>'s variable. Throws MemberPathException when it cannot.</summary>
    public void GetValue()
    {
        var target = Target();
        var v = MemberPath.GetValue(target, PropertyName);
        if (Value.IsNone) return;
        try { Value.Value = v; }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or InvalidOperationException)
        {
            throw new MemberPathException($"'{PropertyName}' gave a {v?.GetType().Name ?? "null"}, which the {Value.Kind} variable '{Value.Variable!.Name}' cannot hold.", e);
        }
    }

    private object Target()
    {
        var t = TargetObject.Value;
        if (t is null || !t) throw new MemberPathException($"The property '{PropertyName}' has no target object (or it is destroyed).");
        return t;
    }

    public override string ToString() => $"{(TargetObject.Value is { } t && t ? t.Name : "none")}.{PropertyName}";
}

/// <summary>The shared part of the property actions: one member path, reported once per visit when it fails.</summary>
public abstract class PropertyAction : EveryFrameAction
{
    public FsmProperty targetProperty = new();

    public override void Reset()
    {
        targetProperty = new FsmProperty();
        everyFrame = false;
    }

    /// <summary>Reads or writes the member.</summary>
    protected abstract void Apply();

    protected override void Work()
    {
        if (targetProperty.IsNone) return;
        try { Apply(); }
        catch (MemberPathException e)
        {
            EngineLog.Error($"{Fsm.File}: {this} in state '{State.Name}' of machine '{Fsm.Name}': {e.Message}");
            // A bad path fails the same way every frame: say it once and stop for this visit.
            Finish();
        }
    }
}

/// <summary>Writes value into a member of an object (once, or each frame with everyFrame).</summary>
public sealed class SetProperty : PropertyAction
{
    protected override void Apply() => targetProperty.SetValue();

    public override string ErrorCheck() =>
        targetProperty.PropertyName.Length == 0 ? "No member path to set." : "";
}

/// <summary>Reads a member of an object into a variable (once, or each frame with everyFrame).</summary>
public sealed class GetProperty : PropertyAction
{
    protected override void Apply() => targetProperty.GetValue();

    public override string ErrorCheck() =>
        targetProperty.PropertyName.Length == 0 ? "No member path to read."
        : targetProperty.Value.IsNone ? "No variable to store the value in." : "";
}
