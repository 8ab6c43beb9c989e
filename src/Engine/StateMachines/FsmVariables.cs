// Typed machine variables and the tables that hold them. A parameter of an action is one of
// these objects: bound to a variable it is that very object (so every reader sees the latest
// write), a constant is a private instance, and IsNone marks an unused optional parameter.
// Kinds: float, int, bool, string, vector2, vector3, color, rect, quaternion, object,
// sceneObject, material, texture, enum, array; FsmVar holds a variable of any kind.
// The global table is looked up by slash-separated name; a name it lacks gives an empty,
// unbound variable whose writes no one sees. Globals may be added at run time.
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
    public override object? RawValue { get => Value; set => Value = value as string ?? value?.ToString() ?? ""; }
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

    public object? Get(int index) => Values[index];
    public void Set(int index, object? value) => Values[index] = value;

    public void Resize(int length)
    {
        var v = Values;
        System.Array.Resize(ref v, length);
        Values = v;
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
