// The engine's field-by-field JSON utility. What it stores of an object:
//  - public fields and [SerializeField] private fields, base class first, in declaration order
//    (the fields Instantiate copies); no properties, no static, readonly or [NonSerialized] fields;
//  - bool, whole numbers, float, double, decimal, char (as a number), string, enums (as numbers;
//    names are accepted when reading);
//  - nested records: [Serializable] classes and structs, the engine's own structs and the
//    System.Numerics vectors and matrices, whose members are written lower-camel ({"x":..,"y":..});
//  - lists and one-dimensional arrays of any of these;
//  - references to engine objects as {"instanceID": n}, skipped when reading;
//  - nothing else: dictionaries, other system types, interfaces and plain classes are skipped.
// A null string, list or record is written as null (never as an empty value, which would lose
// the difference) and read back as null. Members missing from the text keep their values, unknown
// members are ignored. Records implementing ISerializationCallbackReceiver get their hooks.
// A field marked [FormerName("old_name")] is also read under its old names (the current name
// first); two fields of a record that claim one name are an error when the record is first used.
// Every error is an ArgumentException (JsonFieldsException) with the line and position.
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Json;

/// <summary>A JSON text that cannot be read into the target: bad syntax or a value of the wrong kind.</summary>
public sealed class JsonFieldsException : ArgumentException
{
    public JsonFieldsException(string message, int line, int position, Exception? inner = null)
        : base(message, inner)
    {
        Line = line;
        Position = position;
    }

    /// <summary>1-based line of the offending text; 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>Position within the line as the reader counts it; 0 when unknown.</summary>
    public int Position { get; }
}

public static class JsonFields
{
    private static readonly ConcurrentDictionary<Type, ValueContract?> valueContracts = new();
    private static readonly ConcurrentDictionary<Type, RecordContract> recordContracts = new();
    private static readonly Assembly engineAssembly = typeof(EngineObject).Assembly;

    /// <summary>The object's stored fields as JSON; "" for null. Pretty output indents by four spaces.</summary>
    public static string ToJson(object? value, bool pretty = false)
    {
        if (value is null) return "";
        var record = RootRecord(value.GetType(), creating: false);
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.Formatting = pretty ? Formatting.Indented : Formatting.None;
            writer.Indentation = 4;
            writer.Culture = CultureInfo.InvariantCulture;
            WriteRecord(writer, value, record);
        }
        return text.ToString();
    }

    /// <summary>A new T filled from the text; default for empty text or a JSON null.</summary>
    public static T? FromJson<T>(string? json) => FromJson(json, typeof(T)) is T value ? value : default;

    /// <summary>A new object of the type filled from the text (fields missing from it keep their initial values); null for empty text or a JSON null.</summary>
    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var record = RootRecord(type, creating: true);
        if (string.IsNullOrWhiteSpace(json)) return null;
        var token = Parse(json);
        if (token.Type == JTokenType.Null) return null;
        if (token is not JObject obj) throw Mismatch(token, type.Name, "a JSON object");
        var target = Create(type);
        ReadRecord(obj, target, record);
        return target;
    }

    /// <summary>Overwrites the target's stored fields from the text; fields missing from it keep their current values.</summary>
    public static void FromJsonOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType)
            throw new ArgumentException($"FromJsonOverwrite needs a class instance: the {type.Name} passed is a boxed copy of a struct, so the caller would never see the change. Use FromJson<{type.Name}> instead.", nameof(target));
        var record = RootRecord(type, creating: false);
        if (string.IsNullOrWhiteSpace(json)) return;
        var token = Parse(json);
        if (token.Type == JTokenType.Null) return;
        if (token is not JObject obj) throw Mismatch(token, type.Name, "a JSON object");
        ReadRecord(obj, target, record);
    }

    /// <summary>Writes one record with the field rules (used by the general writer's converters).</summary>
    internal static void WriteRecordTo(JsonWriter writer, object value) => WriteRecord(writer, value, RootRecord(value.GetType(), creating: false));

    /// <summary>Reads one record with the field rules from a loaded token (used by the general reader's converters).</summary>
    internal static object ReadRecordFrom(JObject obj, Type type)
    {
        var target = Create(type);
        ReadRecord(obj, target, RootRecord(type, creating: true));
        return target;
    }

    // ---- contracts -------------------------------------------------------------------------

    private enum ValueKind
    {
        Bool,
        Integer,
        Float,
        Double,
        Decimal,
        Char,
        String,
        Enum,
        Reference,
        List,
        Array,
        Record,
    }

    private sealed class ValueContract(ValueKind kind, Type type, ValueContract? element = null)
    {
        public ValueKind Kind { get; } = kind;
        public Type Type { get; } = type;
        public ValueContract? Element { get; } = element;

        /// <summary>References are never read back, so a collection of them is left as it is.</summary>
        public bool HoldsReferences => Kind == ValueKind.Reference || (Element?.HoldsReferences ?? false);
    }

    private sealed class MemberContract(FieldInfo field, string name, string[] formerNames, ValueContract value)
    {
        public FieldInfo Field { get; } = field;
        public string Name { get; } = name;
        public string[] FormerNames { get; } = formerNames;
        public ValueContract Value { get; } = value;
    }

    private sealed class RecordContract(Type type, MemberContract[] members)
    {
        public Type Type { get; } = type;
        public MemberContract[] Members { get; } = members;
    }

    private static bool IsSystemType(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    // The vector and matrix structs only: other System.Numerics types (BigInteger, Complex) keep
    // their state in private fields and are skipped like every other system type.
    private static bool IsNumerics(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Plane) || t == typeof(Matrix3x2) || t == typeof(Matrix4x4);

    /// <summary>Structs the general writer stores with the field rules: the numeric vectors and the engine's own structs.</summary>
    internal static bool IsEngineValue(Type t) => t.IsValueType && UsesCamelNames(t) && HasRecordShape(t);

    /// <summary>Types whose members are written lower-camel: the engine's own and the numeric vectors.</summary>
    private static bool UsesCamelNames(Type t) => t.Assembly == engineAssembly || IsNumerics(t);

    private static bool HasRecordShape(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsArray && !t.IsPointer && !t.IsByRef && !t.IsAbstract && !t.IsInterface
        && !t.ContainsGenericParameters && t != typeof(string) && t != typeof(object) && t != typeof(decimal)
        && !typeof(Delegate).IsAssignableFrom(t) && (!IsSystemType(t) || IsNumerics(t));

    private static ValueContract? ValueFor(Type t) => valueContracts.GetOrAdd(t, BuildValue);

    private static ValueContract? BuildValue(Type t)
    {
        if (t == typeof(string)) return new ValueContract(ValueKind.String, t);
        if (t == typeof(bool)) return new ValueContract(ValueKind.Bool, t);
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
            return new ValueContract(ValueKind.Integer, t);
        if (t == typeof(float)) return new ValueContract(ValueKind.Float, t);
        if (t == typeof(double)) return new ValueContract(ValueKind.Double, t);
        if (t == typeof(decimal)) return new ValueContract(ValueKind.Decimal, t);
        if (t == typeof(char)) return new ValueContract(ValueKind.Char, t);
        if (t.IsEnum) return new ValueContract(ValueKind.Enum, t);
        if (typeof(EngineObject).IsAssignableFrom(t)) return new ValueContract(ValueKind.Reference, t);
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) return null;
            var element = ValueFor(t.GetElementType()!);
            return element is null ? null : new ValueContract(ValueKind.Array, t, element);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = ValueFor(t.GetGenericArguments()[0]);
            return element is null ? null : new ValueContract(ValueKind.List, t, element);
        }
        if (!HasRecordShape(t)) return null;
        bool stored = t.IsDefined(typeof(SerializableAttribute), false) || (t.IsValueType && UsesCamelNames(t));
        return stored ? new ValueContract(ValueKind.Record, t) : null;
    }

    /// <summary>The record rules for a top-level object, which need not be marked [Serializable].</summary>
    private static RecordContract RootRecord(Type t, bool creating)
    {
        bool engineObject = typeof(EngineObject).IsAssignableFrom(t);
        if (engineObject && creating)
            throw new ArgumentException($"JsonFields cannot make a new {t.Name}: engine objects are made by the engine. Use FromJsonOverwrite on an existing one.", nameof(t));
        if (!engineObject && !HasRecordShape(t))
            throw new ArgumentException($"JsonFields stores objects by their fields; {t.FullName} is not a class or struct with fields (wrap it in a record).", nameof(t));
        return RecordFor(t);
    }

    private static RecordContract RecordFor(Type t) => recordContracts.GetOrAdd(t, BuildRecord);

    private static RecordContract BuildRecord(Type t)
    {
        var members = new List<MemberContract>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        bool camel = UsesCamelNames(t);
        foreach (var f in Cloner.ContentFields(t))
        {
            var value = ValueFor(f.FieldType);
            if (value is null) continue;
            string name = camel && f.Name.Length > 0 ? char.ToLowerInvariant(f.Name[0]) + f.Name[1..] : f.Name;
            if (!names.Add(name))
                throw new ArgumentException($"{t.FullName} stores two fields named '{name}' (a field hides one of a base class); rename one of them.");
            var former = new List<string>();
            foreach (var a in f.GetCustomAttributes<FormerNameAttribute>(inherit: true))
                if (a.Name != name && !former.Contains(a.Name)) former.Add(a.Name);
            members.Add(new MemberContract(f, name, former.ToArray(), value));
        }
        // A former name must not be another field's name, current or former: the text would be ambiguous.
        var claimed = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in members) claimed[m.Name] = m.Field.Name;
        foreach (var m in members)
            foreach (var old in m.FormerNames)
            {
                if (claimed.TryGetValue(old, out var owner) && owner != m.Field.Name)
                    throw new ArgumentException($"{t.FullName}.{m.Field.Name} names '{old}' as a former name, which {t.Name}.{owner} already uses; a text holding '{old}' would fill either.");
                claimed[old] = m.Field.Name;
            }
        return new RecordContract(t, members.ToArray());
    }

    // ---- writing ---------------------------------------------------------------------------

    private static void WriteRecord(JsonWriter writer, object value, RecordContract record)
    {
        var open = new HashSet<object>(ReferenceEqualityComparer.Instance);
        WriteRecord(writer, value, record, open);
    }

    private static void WriteRecord(JsonWriter writer, object value, RecordContract record, HashSet<object> open)
    {
        bool tracked = !record.Type.IsValueType;
        if (tracked && !open.Add(value))
            throw new ArgumentException($"Cannot write {record.Type.Name} as JSON: it contains itself through its fields (a reference cycle).");
        if (value is ISerializationCallbackReceiver hooks) hooks.OnBeforeSerialize();
        writer.WriteStartObject();
        foreach (var m in record.Members)
        {
            writer.WritePropertyName(m.Name);
            WriteValue(writer, m.Field.GetValue(value), m.Value, open);
        }
        writer.WriteEndObject();
        if (tracked) open.Remove(value);
    }

    private static void WriteValue(JsonWriter writer, object? value, ValueContract contract, HashSet<object> open)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        switch (contract.Kind)
        {
            case ValueKind.Bool:
                writer.WriteValue((bool)value);
                break;
            case ValueKind.Integer:
            case ValueKind.Enum:
                if (value is ulong || (contract.Kind == ValueKind.Enum && Enum.GetUnderlyingType(contract.Type) == typeof(ulong)))
                    writer.WriteValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else
                    writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Float:
                writer.WriteValue((float)value);
                break;
            case ValueKind.Double:
                writer.WriteValue((double)value);
                break;
            case ValueKind.Decimal:
                writer.WriteValue((decimal)value);
                break;
            case ValueKind.Char:
                writer.WriteValue((int)(char)value);
                break;
            case ValueKind.String:
                writer.WriteValue((string)value);
                break;
            case ValueKind.Reference:
                var obj = (EngineObject)value;
                writer.WriteStartObject();
                writer.WritePropertyName("instanceID");
                writer.WriteValue(obj ? obj.InstanceId : 0);
                writer.WriteEndObject();
                break;
            case ValueKind.List:
            case ValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in (IList)value) WriteValue(writer, item, contract.Element!, open);
                writer.WriteEndArray();
                break;
            case ValueKind.Record:
                WriteRecord(writer, value, RecordFor(contract.Type), open);
                break;
        }
    }

    // ---- reading ---------------------------------------------------------------------------

    private static JToken Parse(string json)
    {
        using var text = new StringReader(json);
        using var reader = new JsonTextReader(text)
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
        };
        try
        {
            var token = JToken.ReadFrom(reader, new JsonLoadSettings
            {
                LineInfoHandling = LineInfoHandling.Load,
                CommentHandling = CommentHandling.Ignore,
            });
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new JsonFieldsException($"Bad JSON at line {reader.LineNumber}, position {reader.LinePosition}: more text after the end of the object.", reader.LineNumber, reader.LinePosition);
            }
            return token;
        }
        catch (JsonReaderException e)
        {
            throw new JsonFieldsException($"Bad JSON at line {e.LineNumber}, position {e.LinePosition}: {e.Message}", e.LineNumber, e.LinePosition, e);
        }
    }

    private static object Create(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor there are no initial values to keep; start from zeroes.
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    private static void ReadRecord(JObject obj, object target, RecordContract record)
    {
        foreach (var m in record.Members)
        {
            var property = obj.Property(m.Name, StringComparison.Ordinal) ?? obj.Property(m.Name, StringComparison.OrdinalIgnoreCase);
            for (int i = 0; property is null && i < m.FormerNames.Length; i++)
                property = obj.Property(m.FormerNames[i], StringComparison.Ordinal) ?? obj.Property(m.FormerNames[i], StringComparison.OrdinalIgnoreCase);
            if (property is null) continue;
            var owner = record.Type.Name + "." + m.Field.Name;
            if (TryRead(property.Value, m.Value, m.Field.GetValue(target), owner, out var value))
                m.Field.SetValue(target, value);
        }
        if (target is ISerializationCallbackReceiver hooks) hooks.OnAfterDeserialize();
    }

    /// <summary>Reads a value; false when the current value stays (a reference, or null for a value type).</summary>
    private static bool TryRead(JToken token, ValueContract contract, object? current, string owner, out object? value)
    {
        value = null;
        if (contract.HoldsReferences) return false;
        if (token.Type == JTokenType.Null) return !contract.Type.IsValueType;
        switch (contract.Kind)
        {
            case ValueKind.List:
            case ValueKind.Array:
                if (token is not JArray array) throw Mismatch(token, owner, "a JSON array");
                var element = contract.Element!;
                var elementType = element.Type;
                IList items = contract.Kind == ValueKind.Array
                    ? Array.CreateInstance(elementType, array.Count)
                    : (IList)Activator.CreateInstance(contract.Type, array.Count)!;
                for (int i = 0; i < array.Count; i++)
                {
                    object? item = TryRead(array[i], element, null, owner + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", out var read)
                        ? read
                        : elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
                    if (contract.Kind == ValueKind.Array) items[i] = item;
                    else items.Add(item);
                }
                value = items;
                return true;
            case ValueKind.Record:
                if (token is not JObject obj) throw Mismatch(token, owner, "a JSON object");
                // Nested records are filled in place, so their own missing members keep their values too.
                var target = current ?? Create(contract.Type);
                ReadRecord(obj, target, RecordFor(contract.Type));
                value = target;
                return true;
            default:
                value = ReadScalar(token, contract, owner);
                return true;
        }
    }

    private static object ReadScalar(JToken token, ValueContract contract, string owner)
    {
        var t = contract.Type;
        switch (contract.Kind)
        {
            case ValueKind.String:
                if (token.Type == JTokenType.String) return Text(token);
                throw Mismatch(token, owner, "a string");
            case ValueKind.Bool:
                if (token.Type == JTokenType.Boolean) return (bool)token;
                throw Mismatch(token, owner, "true or false");
            case ValueKind.Integer:
                return ReadWhole(token, t, owner, "a whole number");
            case ValueKind.Char:
                if (token.Type == JTokenType.String && Text(token).Length == 1) return Text(token)[0];
                return (char)(ushort)ReadWhole(token, typeof(ushort), owner, "a character code");
            case ValueKind.Enum:
                if (token.Type == JTokenType.String)
                {
                    if (Enum.TryParse(t, Text(token), ignoreCase: true, out var named)) return named!;
                    throw Mismatch(token, owner, $"a {t.Name} value ({string.Join(", ", Enum.GetNames(t))})");
                }
                return Enum.ToObject(t, ReadWhole(token, Enum.GetUnderlyingType(t), owner, $"a {t.Name} number"));
            case ValueKind.Float:
                return (float)ReadReal(token, owner);
            case ValueKind.Double:
                return ReadReal(token, owner);
            case ValueKind.Decimal:
                try
                {
                    if (token.Type is JTokenType.Integer or JTokenType.Float)
                        return Convert.ToDecimal(((JValue)token).Value, CultureInfo.InvariantCulture);
                }
                catch (OverflowException) { throw Mismatch(token, owner, "a number within the decimal range"); }
                throw Mismatch(token, owner, "a number");
            default:
                throw new InvalidOperationException($"Unhandled value kind {contract.Kind}.");
        }
    }

    private static object ReadWhole(JToken token, Type target, string owner, string expected)
    {
        object? raw = token.Type switch
        {
            JTokenType.Integer => ((JValue)token).Value,
            JTokenType.Float when (double)token is var d && double.IsFinite(d) && Math.Floor(d) == d => d,
            _ => null,
        };
        if (raw is null) throw Mismatch(token, owner, expected);
        try
        {
            if (raw is BigInteger big)
            {
                if (target == typeof(ulong) && big.Sign >= 0 && big <= ulong.MaxValue) return (ulong)big;
                throw new OverflowException();
            }
            return Convert.ChangeType(raw, target, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Mismatch(token, owner, $"{expected} that fits in {target.Name}");
        }
    }

    private static double ReadReal(JToken token, string owner)
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                var raw = ((JValue)token).Value;
                return raw is BigInteger big ? (double)big : Convert.ToDouble(raw, CultureInfo.InvariantCulture);
            case JTokenType.String:
                // Non-finite numbers are written as "NaN", "Infinity" and "-Infinity".
                if (double.TryParse(Text(token), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) return parsed;
                break;
        }
        throw Mismatch(token, owner, "a number");
    }

    private static JsonFieldsException Mismatch(JToken token, string owner, string expected)
    {
        var info = (IJsonLineInfo)token;
        int line = info.HasLineInfo() ? info.LineNumber : 0;
        int position = info.HasLineInfo() ? info.LinePosition : 0;
        string found = token.Type switch
        {
            JTokenType.Object => "an object",
            JTokenType.Array => "an array",
            JTokenType.String => $"the string \"{Shorten(Text(token))}\"",
            JTokenType.Null => "null",
            _ => $"{token.Type.ToString().ToLowerInvariant()} {Shorten(token.ToString(Formatting.None))}",
        };
        string at = token.Path.Length == 0 ? "the top" : $"'{token.Path}'";
        return new JsonFieldsException($"JSON line {line}, position {position}: {at} ({owner}) expects {expected}, found {found}.", line, position);
    }

    private static string Text(JToken token) => (string)((JValue)token).Value!;

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
