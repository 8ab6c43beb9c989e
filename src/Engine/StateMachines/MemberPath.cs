// Writing and reading a member of an object by a dotted path of public fields and properties
// ("Transform.LocalPosition.X", "settings.volume"). A property with one integer index takes it
// from the next segment ("Items.2.name" reads Items[2]). Value types met on the way are
// written back level by level, so "LocalPosition.X" changes the position itself, not a copy.
// The value is converted to the member's type by ValueConversion (numbers, enums by name or
// number, text, vectors, a scene object for one of its components...); every failure names the
// member and the object where the walk stopped. CheckPath walks the declared types alone, so
// content can be checked before any object exists. Paths and member lookups are cached: a
// setter that runs every frame looks nothing up again.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;

namespace Engine.StateMachines;

public static class MemberPath
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    // "Nothing to write back" is not the same as "write null": a reference member may be set to null.
    private static readonly object NoWriteBack = new();

    private static readonly Dictionary<string, Segments> paths = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type, string), Member?> members = new();

    /// <summary>Sets the member at <paramref name="path"/> of <paramref name="target"/> to <paramref name="value"/>.</summary>
    public static void SetValue(object target, string path, object? value)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A value-type target (a boxed struct) is changed in the box the caller gave.
        Write(target, Parse(path), 0, value);
    }

    /// <summary>The value of the member at <paramref name="path"/> of <paramref name="target"/>.</summary>
    public static object? GetValue(object target, string path)
    {
        ArgumentNullException.ThrowIfNull(target);
        var segments = Parse(path);
        object? current = target;
        for (int i = 0; i < segments.Names.Length;)
        {
            if (current is null) throw new MemberPathException($"Member path '{path}' reaches null before '{segments.Rest(i)}'.");
            var step = Step(current.GetType(), segments, ref i, current);
            current = step.Read(current);
        }
        return current;
    }

    /// <summary>The type of the member at the end of the path (for checks before a write).</summary>
    public static Type GetMemberType(object target, string path)
    {
        ArgumentNullException.ThrowIfNull(target);
        var segments = Parse(path);
        object? current = target;
        for (int i = 0; ;)
        {
            if (current is null) throw new MemberPathException($"Member path '{path}' reaches null before '{segments.Rest(i)}'.");
            var step = Step(current.GetType(), segments, ref i, current);
            if (i == segments.Names.Length) return step.Type;
            current = step.Read(current);
        }
    }

    /// <summary>
    /// Walks the path over declared member types from <paramref name="type"/> and returns the last one's
    /// type; throws MemberPathException where no such member is declared. Members whose objects turn out
    /// to be of a derived type at run time may have more than this sees.
    /// </summary>
    public static Type CheckPath(Type type, string path, bool forWriting)
    {
        ArgumentNullException.ThrowIfNull(type);
        var segments = Parse(path);
        var current = type;
        for (int i = 0; ;)
        {
            var step = Step(current, segments, ref i, null);
            if (i == segments.Names.Length)
            {
                if (forWriting) step.CheckWritable(null);
                return step.Type;
            }
            current = step.Type;
        }
    }

    // Returns what the level above must write into its member: a changed value-type copy, or NoWriteBack.
    private static object? Write(object current, Segments segments, int at, object? value)
    {
        int i = at;
        var step = Step(current.GetType(), segments, ref i, current);
        object? toWrite;
        if (i == segments.Names.Length) toWrite = Convert(value, step.Type, step.Describe(current));
        else
        {
            var next = step.Read(current)
                ?? throw new MemberPathException($"Member '{step.Name}' on target {Describe(current)} is null: cannot go on to '{segments.Rest(i)}'.");
            toWrite = Write(next, segments, i, value);
            if (ReferenceEquals(toWrite, NoWriteBack)) return NoWriteBack;
        }
        step.Write(current, toWrite);
        return current.GetType().IsValueType ? current : NoWriteBack;
    }

    /// <summary>A path split once: its member names, and each name as an index argument when it is an integer.</summary>
    private sealed class Segments
    {
        public Segments(string path)
        {
            Path = path;
            Names = path.Split('.');
            Indexes = new object[]?[Names.Length];
            for (int i = 0; i < Names.Length; i++)
                if (int.TryParse(Names[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) Indexes[i] = new object[] { n };
        }

        public string Path { get; }
        public string[] Names { get; }
        public object[]?[] Indexes { get; }

        public string Rest(int from) => string.Join('.', Names, from, Names.Length - from);
    }

    private static Segments Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new ArgumentException("A member path needs at least one member name.", nameof(path));
        lock (paths)
        {
            if (!paths.TryGetValue(path, out var s)) paths[path] = s = new Segments(path);
            return s;
        }
    }

    /// <summary>What one name means on one type: a field, a plain property or a property with an integer index.</summary>
    private sealed class Member
    {
        public FieldInfo? Field;
        public PropertyInfo? Property;
        public bool Indexed;
    }

    private static Member? Find(Type type, string name)
    {
        lock (members)
        {
            if (members.TryGetValue((type, name), out var m)) return m;
            m = Lookup(type, name);
            members[(type, name)] = m;
            return m;
        }
    }

    private static Member? Lookup(Type type, string name)
    {
        var field = type.GetField(name, Public);
        if (field is not null) return new Member { Field = field };
        PropertyInfo? plain = null, indexed = null;
        foreach (var p in type.GetProperties(Public))
        {
            if (p.Name != name) continue;
            var ps = p.GetIndexParameters();
            if (ps.Length == 0) plain ??= p;
            else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) indexed ??= p;
        }
        if (plain is not null) return new Member { Property = plain };
        if (indexed is not null) return new Member { Property = indexed, Indexed = true };
        return null;
    }

    private readonly struct MemberStep
    {
        public MemberStep(string name, Member member, object[]? index)
        {
            Name = name;
            Field = member.Field;
            Property = member.Property;
            Index = index;
        }

        public readonly string Name;
        public readonly FieldInfo? Field;
        public readonly PropertyInfo? Property;
        public readonly object[]? Index;

        public Type Type => Field?.FieldType ?? Property!.PropertyType;

        public object? Read(object target)
        {
            try
            {
                if (Field is not null) return Field.GetValue(target);
                if (!Property!.CanRead || Property.GetMethod is not { IsPublic: true })
                    throw new MemberPathException($"Property '{Name}' on target {MemberPath.Describe(target)} cannot be read.");
                return Property.GetValue(target, Index);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new MemberPathException($"Reading '{Name}' on target {MemberPath.Describe(target)} failed: {e.InnerException.Message}", e.InnerException);
            }
        }

        /// <summary>Throws when the member cannot be written; <paramref name="target"/> null names the declaring type.</summary>
        public void CheckWritable(object? target)
        {
            var on = target is null ? $"type {(Field?.DeclaringType ?? Property!.DeclaringType)!.Name}" : $"target {MemberPath.Describe(target)}";
            if (Field is not null)
            {
                if (Field.IsInitOnly || Field.IsLiteral) throw new MemberPathException($"Field '{Name}' on {on} is readonly");
                return;
            }
            if (!Property!.CanWrite || Property.SetMethod is not { IsPublic: true })
                throw new MemberPathException($"Property '{Name}' on {on} is readonly");
        }

        public void Write(object target, object? value)
        {
            CheckWritable(target);
            try
            {
                if (Field is not null) Field.SetValue(target, value);
                else Property!.SetValue(target, value, Index);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new MemberPathException($"Writing '{Name}' on target {MemberPath.Describe(target)} failed: {e.InnerException.Message}", e.InnerException);
            }
        }

        public string Describe(object target) => $"'{Name}' on target {MemberPath.Describe(target)}";
    }

    // The member named by segment i of the path on the type; i moves past it (and its index).
    // The target, when there is one, only names where the walk stopped.
    private static MemberStep Step(Type type, Segments segments, ref int i, object? target)
    {
        var head = segments.Names[i++];
        if (head.Length == 0) throw new MemberPathException($"Member path has an empty member name before '{segments.Rest(i)}' on {On(type, target)}.");
        var member = Find(type, head) ?? throw new MemberPathException($"Member '{head}' on {On(type, target)} is neither a field nor property");
        if (!member.Indexed) return new MemberStep(head, member, null);
        var index = i < segments.Names.Length ? segments.Indexes[i] : null;
        if (index is null)
            throw new MemberPathException($"Property '{head}' on {On(type, target)} needs an integer index after it, not '{(i < segments.Names.Length ? segments.Names[i] : "")}'.");
        i++;
        return new MemberStep(head, member, index);
    }

    private static string On(Type type, object? target) => target is null ? $"type {type.Name}" : $"target {Describe(target)}";

    private static object? Convert(object? value, Type to, string where)
    {
        if (ValueConversion.TryConvert(value, to, out var result, out var failure)) return result;
        if (value is null) throw new MemberPathException($"Cannot write null into {where}: it is a {to.Name}.");
        if (failure is not null) throw new MemberPathException($"Cannot write {Describe(value)} into {where}: {failure}");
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
