// Typed machine variables and the tables that hold them. A parameter of an action is one of
// these objects: bound to a variable it is that very object (so every reader sees the latest
// write), a constant is a private instance, and IsNone marks an unused optional parameter.
// Kinds: float, int, bool, string, vector2, vector3, color, rect, quaternion, object,
// sceneObject, material, texture, enum, array; FsmVar holds a variable of any kind.
// The global table is looked up by slash-separated name; a name it lacks gives an empty,
// unbound variable whose writes no one sees. Globals may be added at run time, one by one
// (Add) or by installing a longer array of a kind (IntVariables = ...), then ApplyValues.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.StateMachines;

public enum VariableKind
{
    Float, Int, Bool, String, Vector2, Vector3, Color, Rect, Quaternion,
    Object, SceneObject, Material, Texture, Enum, Array,
}

public abstract class NamedVariable
{
    public string Name { get; set; } = "";

    /// <summary>Marks an optional parameter as not used.</summary>
    public bool IsNone { get; set; }

    /// <summary>True for a variable that lives in a machine's or the global table.</summary>
    public bool UseVariable { get; internal set; }

    public abstract VariableKind Kind { get; }

    /// <summary>The type of <see cref="RawValue"/>.</summary>
    public abstract Type ValueType { get; }

    public abstract object? RawValue { get; set; }

    /// <summary>A fresh variable of the same kind (and element or enum type) with the default value.</summary>
    public NamedVariable CreateEmpty(string name)
    {
        var v = CreateOfKind(Kind);
        v.Name = name;
        if (this is FsmEnum e) ((FsmEnum)v).EnumType = e.EnumType;
        if (this is FsmArray a) ((FsmArray)v).ElementKind = a.ElementKind;
        if (this is FsmObject o) ((FsmObject)v).ObjectType = o.ObjectType;
        return v;
    }

    public static NamedVariable CreateOfKind(VariableKind kind) => kind switch
    {
        VariableKind.Float => new FsmFloat(),
        VariableKind.Int => new FsmInt(),
        VariableKind.Bool => new FsmBool(),
        VariableKind.String => new FsmString(),
        VariableKind.Vector2 => new FsmVector2(),
        VariableKind.Vector3 => new FsmVector3(),
        VariableKind.Color => new FsmColor(),
        VariableKind.Rect => new FsmRect(),
        VariableKind.Quaternion => new FsmQuaternion(),
        VariableKind.Object => new FsmObject(),
        VariableKind.SceneObject => new FsmSceneObject(),
        VariableKind.Material => new FsmMaterial(),
        VariableKind.Texture => new FsmTexture(),
        VariableKind.Enum => new FsmEnum(),
        VariableKind.Array => new FsmArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static Type ClassOf(VariableKind kind) => CreateOfKind(kind).GetType();

    public override string ToString() => $"{Name} = {RawValue}";
}

public abstract class FsmVariable<T> : NamedVariable
{
    public T Value { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? RawValue
    {
        get => Value;
        set => Value = value is null ? default! : (T)value;
    }
}

public sealed class FsmFloat : FsmVariable<float>
{
    public override VariableKind Kind => VariableKind.Float;
    public override object? RawValue { get => Value; set => Value = value is null ? 0f : Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture); }
    public static implicit operator FsmFloat(float v) => new() { Value = v };
}

public sealed class FsmInt : FsmVariable<int>
{
    public override VariableKind Kind => VariableKind.Int;
    public override object? RawValue { get => Value; set => Value = value is null ? 0 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture); }
    public static implicit operator FsmInt(int v) => new() { Value = v };
}

public sealed class FsmBool : FsmVariable<bool>
{
    public override VariableKind Kind => VariableKind.Bool;
    public static implicit operator FsmBool(bool v) => new() { Value = v };
}

public sealed class FsmString : FsmVariable<string>
{
    public FsmString() { Value = ""; }
    public override VariableKind Kind => VariableKind.String;
    public override object? RawValue { get => Value; set => Value = value as string ?? (value as IFormattable)?.ToString(null, System.Globalization.CultureInfo.InvariantCulture) ?? value?.ToString() ?? ""; }
    public static implicit operator FsmString(string v) => new() { Value = v ?? "" };
}

public sealed class FsmVector2 : FsmVariable<Vector2>
{
    public override VariableKind Kind => VariableKind.Vector2;
}

public sealed class FsmVector3 : FsmVariable<Vector3>
{
    public override VariableKind Kind => VariableKind.Vector3;
}

public sealed class FsmColor : FsmVariable<Color>
{
    public override VariableKind Kind => VariableKind.Color;
}

public sealed class FsmRect : FsmVariable<Rect>
{
    public override VariableKind Kind => VariableKind.Rect;
}

public sealed class FsmQuaternion : FsmVariable<Quaternion>
{
    public FsmQuaternion() { Value = Quaternion.Identity; }
    public override VariableKind Kind => VariableKind.Quaternion;
}

/// <summary>Any engine object; <see cref="ObjectType"/> narrows what content may put in it.</summary>
public sealed class FsmObject : FsmVariable<EngineObject?>
{
    public Type ObjectType { get; set; } = typeof(EngineObject);
    public override VariableKind Kind => VariableKind.Object;
}

public sealed class FsmSceneObject : FsmVariable<SceneObject?>
{
    public override VariableKind Kind => VariableKind.SceneObject;
}

/// <summary>A material. The engine has no material type yet, so any engine object fits.</summary>
public sealed class FsmMaterial : FsmVariable<EngineObject?>
{
    public override VariableKind Kind => VariableKind.Material;
}

public sealed class FsmTexture : FsmVariable<Texture2D?>
{
    public override VariableKind Kind => VariableKind.Texture;
}

public sealed class FsmEnum : FsmVariable<Enum?>
{
    public FsmEnum() { }
    public FsmEnum(Type enumType) { EnumType = enumType; Value = (Enum)Enum.ToObject(enumType, 0); }

    public Type? EnumType { get; set; }
    public override VariableKind Kind => VariableKind.Enum;

    public override object? RawValue
    {
        get => Value;
        set
        {
            if (value is null) { Value = EnumType is null ? null : (Enum)Enum.ToObject(EnumType, 0); return; }
            if (value is Enum e) { Value = e; EnumType ??= e.GetType(); return; }
            if (EnumType is null) throw new InvalidOperationException($"Enum variable '{Name}' has no enum type to convert {value} to.");
            Value = (Enum)Enum.ToObject(EnumType, value);
        }
    }
}

/// <summary>An array of values of one kind.</summary>
public sealed class FsmArray : NamedVariable
{
    public VariableKind ElementKind { get; set; } = VariableKind.Object;
    public object?[] Values { get; set; } = System.Array.Empty<object?>();
    public int Length => Values.Length;
    public override VariableKind Kind => VariableKind.Array;
    public override Type ValueType => typeof(object?[]);

    public override object? RawValue
    {
        get => Values;
        set => Values = value as object?[] ?? System.Array.Empty<object?>();
    }

    public object? Get(int index) => Values[CheckIndex(index, Values.Length)];
    public void Set(int index, object? value) => Values[CheckIndex(index, Values.Length)] = value;

    public void Resize(int length)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"Array '{Name}' cannot have a negative length.");
        var v = Values;
        System.Array.Resize(ref v, length);
        Values = v;
    }

    // The operations below replace Values with a new array rather than editing it in place: an
    // array read earlier (RawValue, a copy made by ApplyValues) keeps what it held.

    /// <summary>Appends a value at the end.</summary>
    public void Add(object? value) => Insert(Values.Length, value);

    /// <summary>Puts a value at <paramref name="index"/> (0 to Length), moving the later ones up.</summary>
    public void Insert(int index, object? value)
    {
        var old = Values;
        if ((uint)index > (uint)old.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Array '{Name}' has {old.Length} values: an insert goes at 0 to {old.Length}.");
        var v = new object?[old.Length + 1];
        System.Array.Copy(old, 0, v, 0, index);
        v[index] = value;
        System.Array.Copy(old, index, v, index + 1, old.Length - index);
        Values = v;
    }

    /// <summary>Takes out the value at <paramref name="index"/>, moving the later ones down.</summary>
    public void RemoveAt(int index)
    {
        var old = Values;
        CheckIndex(index, old.Length);
        var v = new object?[old.Length - 1];
        System.Array.Copy(old, 0, v, 0, index);
        System.Array.Copy(old, index + 1, v, index, old.Length - index - 1);
        Values = v;
    }

    /// <summary>Removes every value (the length becomes 0).</summary>
    public void Clear() => Values = System.Array.Empty<object?>();

    public int IndexOf(object? value) => System.Array.IndexOf(Values, value);

    private int CheckIndex(int index, int length)
    {
        if ((uint)index >= (uint)length)
            throw new ArgumentOutOfRangeException(nameof(index), index, length == 0 ? $"Array '{Name}' is empty." : $"Array '{Name}' has {length} values (0 to {length - 1}).");
        return index;
    }
}

/// <summary>A parameter that takes a variable of any kind (set, compare).</summary>
public sealed class FsmVar
{
    public FsmVar() { }
    public FsmVar(NamedVariable variable) { Variable = variable; }

    public NamedVariable? Variable { get; set; }
    public bool IsNone => Variable is null || Variable.IsNone;
    public VariableKind? Kind => Variable?.Kind;

    public object? Value
    {
        get => Variable?.RawValue;
        set { if (Variable is not null) Variable.RawValue = value; }
    }
}

/// <summary>A value for another machine's variable of that name (what a sub-machine is given to start with).</summary>
public sealed class FsmVarAssignment
{
    public FsmVarAssignment(string name, FsmVar value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Name { get; }
    public FsmVar Value { get; }

    /// <summary>Sets the variable of that name in <paramref name="table"/> (a "none" value sets nothing);
    /// false when the table has no variable of that name and kind.</summary>
    public bool ApplyTo(FsmVariables table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var to = table.Find(Name);
        if (to is null) return false;
        if (Value.IsNone) return true;
        if (to.Kind != Value.Kind) return false;
        FsmVariables.CopyValue(Value.Variable!, to);
        return true;
    }

    public override string ToString() => $"{Name} = {Value.Value}";
}

/// <summary>A table of variables by name: a machine's locals, or the one global table.</summary>
public sealed class FsmVariables
{
    private readonly Dictionary<string, NamedVariable> byName = new(StringComparer.Ordinal);
    private readonly List<NamedVariable> ordered = new();

    static FsmVariables()
    {
        EngineLoop.AddResetAction(() => Global = new FsmVariables());
    }

    /// <summary>The global variables, by slash-separated name ("Roror/GameLang").</summary>
    public static FsmVariables Global { get; private set; } = new();

    public IReadOnlyList<NamedVariable> All => ordered;
    public int Count => ordered.Count;
    public bool Contains(string name) => byName.ContainsKey(name);
    public NamedVariable? Find(string name) => byName.TryGetValue(name, out var v) ? v : null;

    /// <summary>Adds a variable; its name must be new to the table.</summary>
    public T Add<T>(T variable) where T : NamedVariable
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (string.IsNullOrEmpty(variable.Name)) throw new ArgumentException("A variable needs a name.", nameof(variable));
        if (byName.ContainsKey(variable.Name)) throw new ArgumentException($"A variable named '{variable.Name}' is already in the table.", nameof(variable));
        variable.UseVariable = true;
        byName[variable.Name] = variable;
        ordered.Add(variable);
        return variable;
    }

    /// <summary>The variable of that name and kind, made with the default value when missing.</summary>
    public NamedVariable GetOrAdd(VariableKind kind, string name)
    {
        if (byName.TryGetValue(name, out var v))
        {
            if (v.Kind != kind) throw new InvalidOperationException($"Variable '{name}' is a {v.Kind} variable, not a {kind} one.");
            return v;
        }
        var made = NamedVariable.CreateOfKind(kind);
        made.Name = name;
        return Add(made);
    }

    public T GetOrAdd<T>(string name) where T : NamedVariable, new() => (T)GetOrAdd(new T().Kind, name);

    // The variables of one kind as an array. Code that adds globals at run time may build a
    // longer array (the old variables, then new ones) and install it; the table then holds
    // exactly the variables of that array for that kind, in its order after the other kinds'.
    // Empty slots are skipped. Parameters bound to a variable the new array leaves out keep it,
    // but it is no longer in the table.

    /// <summary>The table's variables of one kind, in table order (a new array each call).</summary>
    public NamedVariable[] GetVariables(VariableKind kind)
    {
        var list = new List<NamedVariable>();
        foreach (var v in ordered) if (v.Kind == kind) list.Add(v);
        return list.ToArray();
    }

    /// <summary>Makes <paramref name="variables"/> the table's variables of one kind. Nothing changes when any is wrong.</summary>
    public void SetVariables(VariableKind kind, IReadOnlyList<NamedVariable?> variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var incoming = new List<NamedVariable>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < variables.Count; i++)
        {
            var v = variables[i];
            if (v is null) continue;
            if (v.Kind != kind) throw new ArgumentException($"Slot {i} holds the {v.Kind} variable '{v.Name}', not a {kind} one.", nameof(variables));
            if (string.IsNullOrEmpty(v.Name)) throw new ArgumentException($"The {kind} variable in slot {i} has no name.", nameof(variables));
            if (!names.Add(v.Name)) throw new ArgumentException($"The name '{v.Name}' is in the {kind} array twice.", nameof(variables));
            if (byName.TryGetValue(v.Name, out var other) && other.Kind != kind)
                throw new ArgumentException($"The name '{v.Name}' belongs to a {other.Kind} variable of the table.", nameof(variables));
            incoming.Add(v);
        }
        var keep = new HashSet<NamedVariable>(incoming, ReferenceEqualityComparer.Instance);
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var v = ordered[i];
            if (v.Kind != kind || keep.Contains(v)) continue;
            ordered.RemoveAt(i);
            byName.Remove(v.Name);
            v.UseVariable = false;
        }
        // The kind's variables go to the end in the array's order, so GetVariables gives it back.
        ordered.RemoveAll(v => v.Kind == kind);
        foreach (var v in incoming)
        {
            v.UseVariable = true;
            byName[v.Name] = v;
            ordered.Add(v);
        }
    }

    public FsmFloat[] FloatVariables { get => Typed<FsmFloat>(VariableKind.Float); set => SetVariables(VariableKind.Float, value); }
    public FsmInt[] IntVariables { get => Typed<FsmInt>(VariableKind.Int); set => SetVariables(VariableKind.Int, value); }
    public FsmBool[] BoolVariables { get => Typed<FsmBool>(VariableKind.Bool); set => SetVariables(VariableKind.Bool, value); }
    public FsmString[] StringVariables { get => Typed<FsmString>(VariableKind.String); set => SetVariables(VariableKind.String, value); }
    public FsmVector2[] Vector2Variables { get => Typed<FsmVector2>(VariableKind.Vector2); set => SetVariables(VariableKind.Vector2, value); }
    public FsmVector3[] Vector3Variables { get => Typed<FsmVector3>(VariableKind.Vector3); set => SetVariables(VariableKind.Vector3, value); }
    public FsmColor[] ColorVariables { get => Typed<FsmColor>(VariableKind.Color); set => SetVariables(VariableKind.Color, value); }
    public FsmObject[] ObjectVariables { get => Typed<FsmObject>(VariableKind.Object); set => SetVariables(VariableKind.Object, value); }
    public FsmSceneObject[] SceneObjectVariables { get => Typed<FsmSceneObject>(VariableKind.SceneObject); set => SetVariables(VariableKind.SceneObject, value); }
    public FsmEnum[] EnumVariables { get => Typed<FsmEnum>(VariableKind.Enum); set => SetVariables(VariableKind.Enum, value); }
    public FsmArray[] ArrayVariables { get => Typed<FsmArray>(VariableKind.Array); set => SetVariables(VariableKind.Array, value); }

    private T[] Typed<T>(VariableKind kind) where T : NamedVariable
    {
        var list = new List<T>();
        foreach (var v in ordered) if (v.Kind == kind) list.Add((T)v);
        return list.ToArray();
    }

    /// <summary>
    /// Copies the value of every variable of <paramref name="source"/> onto the variable of the
    /// same name and kind in this table (arrays as copies, with their element kind). Names this
    /// table lacks are skipped; a name held by a variable of another kind is logged and skipped.
    /// Run after globals were installed at run time (with the global table as both source and
    /// target, which leaves every value as it is), and to put a machine's locals back to the
    /// values they started with. Returns how many variables took a value.
    /// </summary>
    public int ApplyValues(FsmVariables source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int applied = 0;
        // A copy: a setter could in principle touch the source table.
        foreach (var from in source.ordered.ToArray())
        {
            if (!byName.TryGetValue(from.Name, out var to)) continue;
            if (to.Kind != from.Kind)
            {
                EngineLog.Error($"Variable '{from.Name}' is {to.Kind} here and {from.Kind} in the source: its value was not applied.");
                continue;
            }
            applied++;
            if (!ReferenceEquals(from, to)) CopyValue(from, to);
        }
        return applied;
    }

    /// <summary>Gives <paramref name="to"/> the value of <paramref name="from"/>, a variable of the same kind (arrays as copies).</summary>
    internal static void CopyValue(NamedVariable from, NamedVariable to)
    {
        switch (to)
        {
            case FsmArray a:
                var src = (FsmArray)from;
                a.ElementKind = src.ElementKind;
                a.Values = (object?[])src.Values.Clone();
                break;
            case FsmEnum e:
                if (((FsmEnum)from).EnumType is { } t) e.EnumType = t;
                e.Value = ((FsmEnum)from).Value;
                break;
            default:
                to.RawValue = from.RawValue;
                break;
        }
    }

    /// <summary>The variable of that name and type; an empty unbound one when the table has none.</summary>
    public T Get<T>(string name) where T : NamedVariable, new() =>
        byName.TryGetValue(name, out var v) && v is T t ? t : new T { Name = name };

    public FsmFloat GetFsmFloat(string name) => Get<FsmFloat>(name);
    public FsmInt GetFsmInt(string name) => Get<FsmInt>(name);
    public FsmBool GetFsmBool(string name) => Get<FsmBool>(name);
    public FsmString GetFsmString(string name) => Get<FsmString>(name);
    public FsmVector2 GetFsmVector2(string name) => Get<FsmVector2>(name);
    public FsmVector3 GetFsmVector3(string name) => Get<FsmVector3>(name);
    public FsmColor GetFsmColor(string name) => Get<FsmColor>(name);
    public FsmRect GetFsmRect(string name) => Get<FsmRect>(name);
    public FsmQuaternion GetFsmQuaternion(string name) => Get<FsmQuaternion>(name);
    public FsmObject GetFsmObject(string name) => Get<FsmObject>(name);
    public FsmSceneObject GetFsmSceneObject(string name) => Get<FsmSceneObject>(name);
    public FsmMaterial GetFsmMaterial(string name) => Get<FsmMaterial>(name);
    public FsmTexture GetFsmTexture(string name) => Get<FsmTexture>(name);
    public FsmEnum GetFsmEnum(string name) => Get<FsmEnum>(name);
    public FsmArray GetFsmArray(string name) => Get<FsmArray>(name);
}
