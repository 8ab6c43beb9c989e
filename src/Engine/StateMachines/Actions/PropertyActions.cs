// Setting and reading one member of an object from a machine. FsmProperty names the target
// (an object variable), the member path (MemberPath) and the value (a variable of any kind);
// content writes it as { target: <object value>, property: "LocalPosition.X", value: <var> }.
// The component actions name the member by object, component type and path instead:
//   { type: SetComponentProperty, gameObject: owner, component: SpriteRenderer,
//     property: Color, value: { color: [1, 0, 0, 1] } }
// A type or path that content names as constants is checked when the machine loads; a bad path
// or a value that does not fit is logged with the action and the state, never thrown into the
// machine, and the action finishes for this visit.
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
        MemberAction.Store(PropertyName, v, Value);
    }

    private object Target()
    {
        var t = TargetObject.Value;
        if (t is null || !t) throw new MemberPathException($"The property '{PropertyName}' has no target object (or it is destroyed).");
        return t;
    }

    public override string ToString() => $"{(TargetObject.Value is { } t && t ? t.Name : "none")}.{PropertyName}";
}

/// <summary>The shared part of the member actions: a member that fails is reported once per visit.</summary>
public abstract class MemberAction : EveryFrameAction
{
    /// <summary>Reads or writes the member; throws MemberPathException when it cannot.</summary>
    protected abstract void Apply();

    /// <summary>False when the action has nothing to work on (no target given).</summary>
    protected virtual bool IsUsed => true;

    /// <summary>Set when the load-time check already reported this action: its failures are not logged again.</summary>
    protected bool Reported { get; set; }

    protected override void Work()
    {
        if (!IsUsed) return;
        try { Apply(); }
        catch (MemberPathException e)
        {
            if (!Reported) ActionSupport.Error(this, e.Message);
            // A bad path fails the same way every frame: say it once and stop for this visit.
            Finish();
        }
    }

    /// <summary>Puts a member's value into the variable (converted); throws MemberPathException when it does not fit.</summary>
    internal static void Store(string path, object? value, FsmVar into)
    {
        if (into.IsNone) return;
        var problem = ValueConversion.Store(into.Variable!, value);
        if (problem is not null) throw new MemberPathException($"'{path}': {problem}.");
    }
}

/// <summary>The member actions on an FsmProperty (target object, path, value).</summary>
public abstract class PropertyAction : MemberAction
{
    public FsmProperty targetProperty = new();

    public override void Reset()
    {
        targetProperty = new FsmProperty();
        everyFrame = false;
    }

    protected override bool IsUsed => !targetProperty.IsNone;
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

/// <summary>The member actions that find their target as a component type on an object.</summary>
public abstract class ComponentPropertyAction : MemberAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString component = new();
    public FsmString property = new();
    private Type? type;
    private string typeName = "";

    public override void Reset()
    {
        everyFrame = false;
        gameObject = new FsmOwnerDefault();
        component = new FsmString();
        property = new FsmString();
    }

    /// <summary>The variable the value is read from or stored into.</summary>
    protected abstract FsmVar Value { get; }

    protected abstract bool Writes { get; }

    /// <summary>The target component; null when there is no target object (nothing to do).</summary>
    protected Component? Target()
    {
        if (type is null || typeName != component.Value)
        {
            typeName = component.Value;
            type = ActionSupport.FindType(typeName, component: true, out var problem) ?? throw new MemberPathException(problem);
        }
        var so = GetOwnerDefaultTarget(gameObject);
        if (so is null) return null;
        return so.GetComponent(type) ?? throw new MemberPathException($"'{so.Name}' has no {type.Name} component.");
    }

    public override string ErrorCheck()
    {
        var problem = Check();
        Reported = problem.Length > 0;
        return problem;
    }

    private string Check()
    {
        if (component.UseVariable || property.UseVariable) return "";
        if (property.Value.Length == 0) return "No member path is given.";
        if (Value.IsNone) return Writes ? "No value to set." : "No variable to store the value in.";
        var t = ActionSupport.FindType(component.Value, component: true, out var problem);
        if (t is null) return problem;
        try
        {
            var memberType = MemberPath.CheckPath(t, property.Value, Writes);
            var valueType = ValueConversion.TypeOf(Value.Variable!);
            var fit = Writes ? ValueConversion.Fit(valueType, memberType) : ValueConversion.Fit(memberType, valueType);
            if (fit == ConversionFit.None)
                return Writes ? $"A {Value.Kind} value does not fit '{property.Value}', a {memberType.Name}."
                    : $"'{property.Value}' is a {memberType.Name}, which the {Value.Kind} variable '{Value.Variable!.Name}' cannot hold.";
        }
        catch (MemberPathException e) { return e.Message; }
        return "";
    }
}

/// <summary>Writes value into a member of the object's component of the named type.</summary>
public sealed class SetComponentProperty : ComponentPropertyAction
{
    public FsmVar value = new();

    public override void Reset()
    {
        base.Reset();
        value = new FsmVar();
    }

    protected override FsmVar Value => value;
    protected override bool Writes => true;

    protected override void Apply()
    {
        if (Target() is { } c && !value.IsNone) MemberPath.SetValue(c, property.Value, value.Value);
    }
}

/// <summary>Reads a member of the object's component of the named type into storeValue.</summary>
public sealed class GetComponentProperty : ComponentPropertyAction
{
    public FsmVar storeValue = new();

    public override void Reset()
    {
        base.Reset();
        storeValue = new FsmVar();
    }

    protected override FsmVar Value => storeValue;
    protected override bool Writes => false;

    protected override void Apply()
    {
        if (Target() is { } c) Store(property.Value, MemberPath.GetValue(c, property.Value), storeValue);
    }
}
