// Writing and reading a member of an object by a dotted path of public fields and properties
// ("Transform.LocalPosition.X", "settings.volume"). A property with one integer index takes it
// from the next segment ("Items.2.name" reads Items[2]). Value types met on the way are
// written back level by level, so "LocalPosition.X" changes the position itself, not a copy.
// The value is converted to the member's type (numbers, enums by name or number, strings);
// every failure names the member and the object where the walk stopped.
using System;
using System.Globalization;
using System.Reflection;

namespace Engine.StateMachines;

public static class MemberPath
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    // "Nothing to write back" is not the same as "write null": a reference member may be set to null.
    private static readonly object NoWriteBack = new();

    /// <summary>Sets the member at <paramref name="path"/> of <paramref name="target"/> to <paramref name="value"/>.</summary>
    public static void SetValue(object target, string path, object? value)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new ArgumentException("A member path needs at least one member name.", nameof(path));
        // A value-type target (a boxed struct) is changed in the box the caller gave.
        Write(target, path, value);
    }

    /// <summary>The value of the member at <paramref name="path"/> of <paramref name="target"/>.</summary>
    public static object? GetValue(object target, string path)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new ArgumentException("A member path needs at least one member name.", nameof(path));
        object? current = target;
        var rest = path;
        while (rest.Length > 0)
        {
            if (current is null) throw new MemberPathException($"Member path '{path}' reaches null before '{rest}'.");
            var step = Step(current, ref rest);
            current = step.Read(current);
        }
        return current;
    }

    /// <summary>The type of the member at the end of the path (for checks before a write).</summary>
    public static Type GetMemberType(object target, string path)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new ArgumentException("A member path needs at least one member name.", nameof(path));
        object? current = target;
        var rest = path;
        while (true)
        {
            if (current is null) throw new MemberPathException($"Member path '{path}' reaches null before '{rest}'.");
            var step = Step(current, ref rest);
            if (rest.Length == 0) return step.Type;
            current = step.Read(current);
        }
    }

    // Returns what the level above must write into its member: a changed value-type copy, or NoWriteBack.
    private static object? Write(object current, string path, object? value)
    {
        var rest = path;
        var step = Step(current, ref rest);
        object? toWrite;
        if (rest.Length == 0) toWrite = Convert(value, step.Type, step.Describe(current));
        else
        {
            var next = step.Read(current)
                ?? throw new MemberPathException($"Member '{step.Name}' on target {Describe(current)} is null: cannot go on to '{rest}'.");
            toWrite = Write(next, rest, value);
            if (ReferenceEquals(toWrite, NoWriteBack)) return NoWriteBack;
        }
        step.Write(current, toWrite);
        return current.GetType().IsValueType ? current : NoWriteBack;
    }

    private readonly struct MemberStep
    {
        public MemberStep(string name, FieldInfo? field, PropertyInfo? property, object? index)
        {
            Name = name;
            Field = field;
            Property = property;
            Index = index;
        }

        public readonly string Name;
        public readonly FieldInfo? Field;
        public readonly PropertyInfo? Property;
        public readonly object? Index;

        public Type Type => Field?.FieldType ?? Property!.PropertyType;

        public object? Read(object target)
        {
            try
            {
                if (Field is not null) return Field.GetValue(target);
                if (!Property!.CanRead) throw new MemberPathException($"Property '{Name}' on target {MemberPath.Describe(target)} cannot be read.");
                return Index is null ? Property.GetValue(target) : Property.GetValue(target, new[] { Index });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new MemberPathException($"Reading '{Name}' on target {MemberPath.Describe(target)} failed: {e.InnerException.Message}", e.InnerException);
            }
        }

        public void Write(object target, object? value)
        {
            try
            {
                if (Field is not null)
                {
                    if (Field.IsInitOnly || Field.IsLiteral) throw new MemberPathException($"Field '{Name}' on target {MemberPath.Describe(target)} is readonly");
                    Field.SetValue(target, value);
                    return;
                }
                if (!Property!.CanWrite || Property.SetMethod is not { IsPublic: true })
                    throw new MemberPathException($"Property '{Name}' on target {MemberPath.Describe(target)} is readonly");
                if (Index is null) Property.SetValue(target, value);
                else Property.SetValue(target, value, new[] { Index });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new MemberPathException($"Writing '{Name}' on target {MemberPath.Describe(target)} failed: {e.InnerException.Message}", e.InnerException);
            }
        }

        public string Describe(object target) => $"'{Name}' on target {MemberPath.Describe(target)}";
    }

    // The member named by the first segment of rest; rest becomes what follows it (and its index).
    private static MemberStep Step(object current, ref string rest)
    {
        int dot = rest.IndexOf('.');
        var head = dot < 0 ? rest : rest[..dot];
        rest = dot < 0 ? "" : rest[(dot + 1)..];
        if (head.Length == 0) throw new MemberPathException($"Member path has an empty member name before '{rest}' on target {Describe(current)}.");
        var type = current.GetType();
        var field = type.GetField(head, Public);
        if (field is not null) return new MemberStep(head, field, null, null);
        PropertyInfo? plain = null, indexed = null;
        foreach (var p in type.GetProperties(Public))
        {
            if (p.Name != head) continue;
            var ps = p.GetIndexParameters();
            if (ps.Length == 0) plain ??= p;
            else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) indexed ??= p;
        }
        if (indexed is not null && plain is null)
        {
            int d = rest.IndexOf('.');
            var first = d < 0 ? rest : rest[..d];
            if (!int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
                throw new MemberPathException($"Property '{head}' on target {Describe(current)} needs an integer index after it, not '{first}'.");
            rest = d < 0 ? "" : rest[(d + 1)..];
            return new MemberStep(head, null, indexed, index);
        }
        if (plain is not null) return new MemberStep(head, null, plain, null);
        throw new MemberPathException($"Member '{head}' on target {Describe(current)} is neither a field nor property");
    }

    private static object? Convert(object? value, Type to, string where)
    {
        var underlying = Nullable.GetUnderlyingType(to);
        if (value is null)
        {
            if (!to.IsValueType || underlying is not null) return null;
            throw new MemberPathException($"Cannot write null into {where}: it is a {to.Name}.");
        }
        if (to.IsInstanceOfType(value)) return value;
        var target = underlying ?? to;
        try
        {
            if (target.IsEnum)
            {
                if (value is string name) return Enum.Parse(target, name, ignoreCase: false);
                return Enum.ToObject(target, System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
            if (target == typeof(string)) return System.Convert.ToString(value, CultureInfo.InvariantCulture);
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
                return System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            throw new MemberPathException($"Cannot write {Describe(value)} into {where}: {e.Message}", e);
        }
        throw new MemberPathException($"Cannot write a {value.GetType().Name} into {where}: it is a {to.Name}.");
    }

    private static string Describe(object o) => o switch
    {
        EngineObject eo => $"{eo.GetType().Name} '{(eo ? eo.Name : "destroyed")}'",
        string s => $"\"{s}\"",
        _ => $"{o.GetType().Name} ({o})",
    };
}

/// <summary>A member path that does not lead to a member, or a value that does not fit it.</summary>
public sealed class MemberPathException : Exception
{
    public MemberPathException(string message) : base(message) { }
    public MemberPathException(string message, Exception inner) : base(message, inner) { }
}
