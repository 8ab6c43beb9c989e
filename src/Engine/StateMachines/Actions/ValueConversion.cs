// Turning a machine's value into the type a member, a method parameter or a variable needs.
// One set of rules for the member-path setter, the calls by name and the variable writes:
//   numbers between each other and from text, enums from names or numbers, text from
//   numbers and enums (a conversion writes any plain value as text), 2- and 3-vectors and
//   Color and Color32 both ways, a scene object where one of its components is wanted (and a component for its object or
//   a sibling component), a machine component or its object where a machine is wanted,
//   and arrays element by element.
// Fit answers, from the types alone, whether a value can be given (for load-time checks and
// choosing an overload); TryConvert does it, and says why when the value itself does not fit.
using System;
using System.Globalization;

namespace Engine.StateMachines;

public enum ConversionFit
{
    None,
    /// <summary>Fits after a conversion, or after a check of the value at run time.</summary>
    Converted,
    /// <summary>Fits as it is.</summary>
    Exact,
}

public static class ValueConversion
{
    /// <summary>How a value of static type <paramref name="from"/> fits a slot of type <paramref name="to"/>.</summary>
    public static ConversionFit Fit(Type from, Type to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (to.IsAssignableFrom(from)) return ConversionFit.Exact;
        var target = Nullable.GetUnderlyingType(to) ?? to;
        if (target.IsAssignableFrom(from)) return ConversionFit.Exact;
        if (target.IsEnum) return from == typeof(string) || IsInteger(from) ? ConversionFit.Converted : ConversionFit.None;
        if (target == typeof(string)) return IsNumber(from) || from.IsEnum ? ConversionFit.Converted : ConversionFit.None;
        // Text into a number is read as one (checked when the value is given).
        if (IsNumber(target)) return IsNumber(from) || from.IsEnum || from == typeof(string) ? ConversionFit.Converted : ConversionFit.None;
        if (IsPair(from, target, typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3))
            || IsPair(from, target, typeof(Color), typeof(Color32)))
            return ConversionFit.Converted;
        if (target == typeof(Fsm))
            return typeof(EngineObject).IsAssignableFrom(from) ? ConversionFit.Converted : ConversionFit.None;
        if (typeof(EngineObject).IsAssignableFrom(target) && typeof(EngineObject).IsAssignableFrom(from))
        {
            // Narrower than the value's declared type: the value is checked when it is given.
            if (from.IsAssignableFrom(target)) return ConversionFit.Converted;
            bool objectOrComponent = from == typeof(SceneObject) || typeof(Component).IsAssignableFrom(from);
            if (typeof(Component).IsAssignableFrom(target) && objectOrComponent) return ConversionFit.Converted;
            if (target == typeof(SceneObject) && typeof(Component).IsAssignableFrom(from)) return ConversionFit.Converted;
            return ConversionFit.None;
        }
        if (target.IsArray && from.IsArray)
        {
            var fe = from.GetElementType()!;
            return fe == typeof(object) || Fit(fe, target.GetElementType()!) != ConversionFit.None ? ConversionFit.Converted : ConversionFit.None;
        }
        return ConversionFit.None;
    }

    /// <summary>
    /// <paramref name="value"/> as a <paramref name="to"/>. False with a null <paramref name="failure"/> when no rule
    /// turns that kind of value into that type; false with the reason when a rule applies but the value does not fit.
    /// </summary>
    public static bool TryConvert(object? value, Type to, out object? result, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(to);
        result = null;
        failure = null;
        var underlying = Nullable.GetUnderlyingType(to);
        if (value is null) return !to.IsValueType || underlying is not null;
        if (to.IsInstanceOfType(value)) { result = value; return true; }
        var target = underlying ?? to;
        try
        {
            if (target.IsEnum)
            {
                if (value is string name) { result = Enum.Parse(target, name, ignoreCase: false); return true; }
                if (!IsInteger(value.GetType())) return false;
                result = Enum.ToObject(target, System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return true;
            }
            if (target == typeof(string)) { result = System.Convert.ToString(value, CultureInfo.InvariantCulture); return true; }
            switch (value)
            {
                case System.Numerics.Vector2 v2 when target == typeof(System.Numerics.Vector3): result = new System.Numerics.Vector3(v2, 0f); return true;
                case System.Numerics.Vector3 v3 when target == typeof(System.Numerics.Vector2): result = new System.Numerics.Vector2(v3.X, v3.Y); return true;
                case Color c when target == typeof(Color32): result = (Color32)c; return true;
                case Color32 c32 when target == typeof(Color): result = (Color)c32; return true;
            }
            if (value is EngineObject eo) return FromEngineObject(eo, target, out result, out failure);
            if (target.IsArray && value is Array items) return ToArray(items, target.GetElementType()!, out result, out failure);
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            {
                result = System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            failure = e.Message;
        }
        return false;
    }

    /// <summary>The type a variable's values have for conversions (an object variable's narrowed type, an enum's type).</summary>
    public static Type TypeOf(NamedVariable variable) => variable switch
    {
        FsmObject o => o.ObjectType,
        FsmEnum e => e.EnumType ?? typeof(Enum),
        FsmArray a => ElementType(a.ElementKind).MakeArrayType(),
        _ => variable.ValueType,
    };

    /// <summary>Writes <paramref name="value"/> into the variable, converted to its kind; the reason when it cannot.</summary>
    public static string? Store(NamedVariable variable, object? value)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var to = variable is FsmArray ? typeof(object[]) : TypeOf(variable);
        if (!TryConvert(value, to, out var converted, out var failure))
            return $"a {(value is null ? "null" : value.GetType().Name)} does not fit the {variable.Kind} variable '{variable.Name}'{(failure is null ? "" : ": " + failure)}";
        variable.RawValue = converted;
        return null;
    }

    /// <summary>The type of the values an array variable of that element kind holds.</summary>
    public static Type ElementType(VariableKind kind) => kind == VariableKind.Array ? typeof(object) : NamedVariable.CreateOfKind(kind).ValueType;

    private static bool FromEngineObject(EngineObject value, Type target, out object? result, out string? failure)
    {
        result = null;
        failure = null;
        bool wantsComponent = typeof(Component).IsAssignableFrom(target);
        bool wantsObject = target == typeof(SceneObject);
        bool wantsMachine = target == typeof(Fsm);
        if (!wantsComponent && !wantsObject && !wantsMachine) return false;
        var so = value switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null) return false;
        if (!value || !so)
        {
            failure = $"the {value.GetType().Name} is destroyed";
            return false;
        }
        if (wantsObject) { result = so; return true; }
        if (wantsMachine)
        {
            var machine = (value as FsmComponent ?? so.GetComponent<FsmComponent>())?.Fsm;
            if (machine is null) failure = $"'{so.Name}' has no state machine";
            result = machine;
            return machine is not null;
        }
        result = so.GetComponent(target);
        if (result is null) failure = $"'{so.Name}' has no {target.Name}";
        return result is not null;
    }

    private static bool ToArray(Array items, Type element, out object? result, out string? failure)
    {
        result = null;
        failure = null;
        var array = Array.CreateInstance(element, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            if (!TryConvert(items.GetValue(i), element, out var item, out var why))
            {
                failure = $"element {i}: {why ?? $"a {items.GetValue(i)?.GetType().Name ?? "null"} is not a {element.Name}"}";
                return false;
            }
            array.SetValue(item, i);
        }
        result = array;
        return true;
    }

    private static bool IsPair(Type a, Type b, Type x, Type y) => (a == x && b == y) || (a == y && b == x);

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static bool IsNumber(Type t) => IsInteger(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);
}
