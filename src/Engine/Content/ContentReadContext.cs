// Reading values of content files into fields, with the file and node at hand for errors.
// A value is converted by the type of the field it goes to:
//   bool, integers, floats, char, string; enums by name (any case) or number;
//   Nullable<T>; lists and arrays of anything here;
//   structs from [x, y...] through a public constructor of that many numeric parameters
//   (Vector2/3/4, Color, Rect, Vector2Int...), from "#RRGGBB[AA]" through a static FromHex
//   or a constructor of 4 floats (or 4 bytes), or from a map of their fields;
//   Quaternion from 3 numbers (Euler degrees) or 4 (x, y, z, w);
//   records ([Serializable] classes and structs) from a map of their content fields;
//   objects and components: { ref: Path } or { ref: "Path:Type" } (an object of the file),
//   { asset: Resource/Path } (through the resources), { none: true } (null).
// References resolve against the file's objects: a scene's paths start at a root's name,
// a template's are relative to its root ("" or "." is the root).
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace Engine;

public sealed class ContentReadContext
{
    private readonly IReadOnlyList<SceneObject>? sceneRoots;
    private readonly List<Action> deferred = new();

    internal ContentReadContext(string file, ResourceStore store, IReadOnlyList<SceneObject>? sceneRoots = null, SceneObject? templateRoot = null)
    {
        File = file;
        Store = store;
        this.sceneRoots = sceneRoots;
        TemplateRoot = templateRoot;
    }

    /// <summary>The file being read, relative to the content folder.</summary>
    public string File { get; }

    internal ResourceStore Store { get; }

    internal SceneObject? TemplateRoot { get; set; }

    /// <summary>Whether { ref: } values can be resolved here (scenes and templates; not settings assets).</summary>
    public bool HasReferenceScope => sceneRoots is not null || TemplateRoot is not null;

    /// <summary>An error at a node of this file, to throw.</summary>
    public ContentException Error(YamlNode node, string reason) => ContentYaml.Error(File, node, reason);

    /// <summary>Runs after every object's fields in the file are read, before overrides apply.</summary>
    public void Defer(Action action) => deferred.Add(action);

    /// <summary>Reads a value later (after all fields are set) and hands it to <paramref name="assign"/>.</summary>
    public void DeferValue(YamlNode node, Type type, Action<object?> assign) => Defer(() => assign(ReadValue(node, type)));

    internal void RunDeferred()
    {
        // A deferred action may defer more.
        for (int i = 0; i < deferred.Count; i++) deferred[i]();
        deferred.Clear();
    }

    public T? ReadValue<T>(YamlNode node) => (T?)ReadValue(node, typeof(T));

    /// <summary>Converts a node to a value of <paramref name="type"/>; a node of the wrong kind is an error at it.</summary>
    public object? ReadValue(YamlNode node, Type type)
    {
        if (node is YamlMappingNode map && SpecialKey(map, type) is { } special)
            return ReadSpecial(special.Key, special.KeyNode, special.Value, type);

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (ContentYaml.IsNull(node)) return null;
            type = underlying;
        }

        if (type == typeof(string))
        {
            if (node is YamlScalarNode s)
            {
                if (ContentYaml.IsNull(s)) return s.Value is null or "" ? "" : null;
                return s.Value ?? "";
            }
            throw WrongKind(node, "a text value");
        }
        if (IsReferenceType(type))
        {
            if (ContentYaml.IsNull(node)) return null;
            throw WrongKind(node, $"{{ ref: PATH }}, {{ asset: PATH }} or {{ none: true }} for a {TypeName(type)}");
        }
        if (type == typeof(bool)) return ReadBool(node);
        if (type.IsEnum) return ReadEnum(node, type);
        if (IsNumeric(type)) return ReadNumber(node, type);
        if (type == typeof(char))
        {
            var text = ScalarText(node, "a single character");
            if (text.Length != 1) throw WrongKind(node, "a single character");
            return text[0];
        }
        if (type == typeof(Quaternion)) return ReadQuaternion(node);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (type.GetArrayRank() != 1) throw Unsupported(node, type);
            var items = ReadItems(node, element, type);
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var items = ReadItems(node, element, type);
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (type.IsValueType) return ReadStruct(node, type);
        if (IsRecordClass(type))
        {
            if (ContentYaml.IsNull(node)) return null;
            if (node is not YamlMappingNode m) throw WrongKind(node, $"a map of {TypeName(type)} fields");
            var record = CreateRecord(type);
            ReadFields(m, record);
            return record;
        }
        throw Unsupported(node, type);
    }

    /// <summary>Sets the content fields of <paramref name="target"/> from a map, leaving out <paramref name="skipKeys"/>.
    /// Registered readers of the target's type are asked first.</summary>
    public void ReadFields(YamlNode node, object target, params string[] skipKeys)
    {
        var map = ContentYaml.ExpectMap(File, node, $"The fields of {TypeName(target.GetType())}");
        var table = ContentFieldTable.For(target.GetType());
        List<FieldInfo>? given = table.Required.Length > 0 ? new List<FieldInfo>() : null;
        foreach (var (key, keyNode, value) in ContentYaml.Entries(File, map))
        {
            if (Array.IndexOf(skipKeys, key) >= 0) continue;
            if (ContentReaders.Find(target.GetType(), key) is { } reader)
            {
                reader(this, value, target);
                continue;
            }
            if (key == "enabled" && !table.HasExact("enabled") && target is Component component)
            {
                SetEnabled(component, keyNode, value);
                continue;
            }
            var field = FindField(table, target.GetType(), key, keyNode);
            field.SetValue(target, ReadValue(value, field.FieldType));
            given?.Add(field);
        }
        if (given is not null && Array.FindAll(table.Required, f => !given.Contains(f)) is { Length: > 0 } missing)
            throw Error(map, $"{TypeName(target.GetType())} lacks {string.Join(", ", missing.Select(f => f.Name))}, which the content must give");
    }

    internal FieldInfo FindField(ContentFieldTable table, Type type, string key, YamlNode keyNode, IEnumerable<string>? extraKnown = null)
    {
        // A leading dot names a field literally, for fields called like a grammar key ("type").
        var name = key.StartsWith('.') ? key[1..] : key;
        FieldInfo? field;
        try { field = table.Find(name); }
        catch (InvalidOperationException e) { throw Error(keyNode, e.Message); }
        if (field is not null) return field;
        var extra = new List<string>(extraKnown ?? Array.Empty<string>());
        extra.AddRange(ContentReaders.KeysFor(type));
        if (typeof(Component).IsAssignableFrom(type) && !table.HasExact("enabled")) extra.Add("enabled");
        throw Error(keyNode, $"unknown field '{name}' on {TypeName(type)} ({table.KnownList(extra.Where(e => e != name).Distinct())})");
    }

    internal void SetEnabled(Component component, YamlNode keyNode, YamlNode value)
    {
        bool on = ReadBool(value);
        if (component is Behaviour b) { b.Enabled = on; return; }
        var prop = component.GetType().GetProperty("Enabled", BindingFlags.Instance | BindingFlags.Public);
        if (prop is { CanWrite: true } && prop.PropertyType == typeof(bool)) { prop.SetValue(component, on); return; }
        throw Error(keyNode, $"{TypeName(component.GetType())} has no enabled flag");
    }

    // References and assets.

    private static (string Key, YamlNode KeyNode, YamlNode Value)? SpecialKey(YamlMappingNode map, Type type)
    {
        if (map.Children.Count != 1) return null;
        var (k, v) = map.Children.First();
        if (k is not YamlScalarNode { Value: "ref" or "asset" or "none" } ks) return null;
        // A record that has a field of that name reads it as a field.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if ((t.IsValueType || IsRecordClass(t)) && !IsReferenceType(t) && ContentFieldTable.For(t).Find(ks.Value!) is not null) return null;
        return (ks.Value!, k, v);
    }

    private object? ReadSpecial(string key, YamlNode keyNode, YamlNode value, Type type)
    {
        switch (key)
        {
            case "none":
                if (value is not YamlScalarNode { Value: "true" or "True" })
                    throw Error(value, $"the none mark is written {{ none: true }}, got {ContentYaml.Describe(value)}");
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                    throw Error(keyNode, $"a {TypeName(type)} cannot be none");
                return null;
            case "ref":
                if (!IsReferenceType(type)) throw Error(keyNode, $"a {TypeName(type)} field cannot hold a reference");
                return ResolveReference(value, ContentYaml.ExpectText(File, value, "A ref path"), type);
            default:
                if (!IsReferenceType(type)) throw Error(keyNode, $"a {TypeName(type)} field cannot hold an asset");
                if (type == typeof(AudioClip)) return LoadSound(value, ContentYaml.ExpectText(File, value, "An asset path"));
                if (type == typeof(Sprite) || typeof(Texture).IsAssignableFrom(type) || type == typeof(Material) || type == typeof(Mesh)) return LoadPicture(value, ContentYaml.ExpectText(File, value, "An asset path"), type);
                return LoadAsset(value, ContentYaml.ExpectText(File, value, "An asset path"), type);
        }
    }

    /// <summary>The object or component a path names in this file ("Root/Hand", "Root/Hand:SpriteRenderer").</summary>
    public EngineObject ResolveReference(YamlNode node, string path, Type type)
    {
        if (!HasReferenceScope) throw Error(node, $"ref '{path}': references to objects are possible only in scenes and templates");
        string objectPath = path, typeName = "";
        int colon = path.LastIndexOf(':');
        if (colon >= 0) { objectPath = path[..colon]; typeName = path[(colon + 1)..].Trim(); }
        var so = FindObject(objectPath, out var why) ?? throw Error(node, $"ref '{path}' finds nothing: {why}");

        EngineObject result;
        if (typeName.Length > 0)
        {
            var ct = ResolveComponentType(node, typeName);
            result = so.GetComponent(ct) ?? throw Error(node, $"ref '{path}': '{objectPath}' has no {TypeName(ct)}");
        }
        else if (type.IsAssignableFrom(typeof(SceneObject))) result = so;
        else if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            result = so.GetComponent(type) ?? throw Error(node, $"ref '{path}': '{objectPath}' has no {TypeName(type)} for this field");
        else throw Error(node, $"ref '{path}' names an object, the field needs a {TypeName(type)}");

        if (!type.IsInstanceOfType(result))
            throw Error(node, $"ref '{path}' gives a {TypeName(result.GetType())}, the field needs a {TypeName(type)}");
        return result;
    }

    /// <summary>An object of this file by path; null with the reason when none.</summary>
    public SceneObject? FindObject(string path, out string why)
    {
        if (TemplateRoot is not null) return FindBelow(TemplateRoot, path, out why);
        if (sceneRoots is null) { why = "this file has no objects"; return null; }
        var trimmed = path.Trim().TrimStart('/');
        int slash = trimmed.IndexOf('/');
        var rootName = (slash < 0 ? trimmed : trimmed[..slash]).Trim();
        if (rootName.Length == 0) { why = "the path is empty"; return null; }
        var root = sceneRoots.FirstOrDefault(r => r.Name == rootName);
        if (root is null) { why = $"no root object is named '{rootName}'"; return null; }
        return FindBelow(root, slash < 0 ? "" : trimmed[(slash + 1)..], out why);
    }

    /// <summary>An object below <paramref name="root"/> by a relative path ("" or "." is the root, ".." goes up, first match by name).</summary>
    internal static SceneObject? FindBelow(SceneObject root, string path, out string why)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == ".") continue;
            if (part == "..")
            {
                if (current == root || current.Transform.Parent is null) { why = "'..' goes above the top of the path"; return null; }
                current = current.Transform.Parent.SceneObject;
                continue;
            }
            SceneObject? next = null;
            foreach (var c in current.Transform.Children)
                if (c.SceneObject.Name == part) { next = c.SceneObject; break; }
            if (next is null)
            {
                why = $"'{current.Name}' has no child named '{part}'";
                return null;
            }
            current = next;
        }
        why = "";
        return current;
    }

    /// <summary>A sound by resource path. A missing or damaged sound is silence and a warning, not an error:
    /// the scene or settings that name it still load (the content check reports the damaged file).</summary>
    private AudioClip? LoadSound(YamlNode node, string path)
    {
        try { return (AudioClip)LoadAsset(node, path, typeof(AudioClip)); }
        catch (ContentException e) when (!ContentChecker.Checking)
        {
            EngineLog.Warning($"{e.Message}; the sound stays silent.");
            return null;
        }
    }

    /// <summary>A picture (sprite, texture, the mesh made of one) or material by resource path. A damaged one (its file is there but does not
    /// load) is left out with an error, not a failed scene: one broken drawing never takes a whole screen with it (the
    /// content check still fails on it). One that is not there at all stays an error at the node.</summary>
    private EngineObject? LoadPicture(YamlNode node, string path, Type type)
    {
        try { return LoadAsset(node, path, type); }
        catch (ContentException e) when (!ContentChecker.Checking && e.File != File && Store.FilesAt(path).Count > 0)
        {
            EngineLog.Error($"{e.Message}; what it draws is left out.");
            return null;
        }
    }

    /// <summary>An asset by resource path, as the field's type; a missing one is an error at the node.</summary>
    public EngineObject LoadAsset(YamlNode node, string path, Type type)
    {
        var want = type == typeof(object) ? typeof(EngineObject) : type;
        EngineObject? asset;
        try { asset = Store.Load(path, want) ?? Store.SharedFallback()?.Load(path, want); }
        catch (ContentException) { throw; }
        catch (Exception e) { throw ContentYaml.Error(File, node, $"asset '{path}' failed to load: {e.Message}", e); }
        if (asset is not null) return asset;
        var found = Store.FilesAt(path);
        if (found.Count == 0) throw Error(node, $"asset '{path}' not found (no file under Resources has that path)");
        throw Error(node, $"asset '{path}' not found as {TypeName(want)} (found {string.Join(", ", found.Select(f => f.File))})");
    }

    internal Type ResolveComponentType(YamlNode node, string name)
    {
        Type? t;
        try { t = TypeRegistry.Resolve<Component>(name); }
        catch (AmbiguousTypeException e)
        {
            throw Error(node, $"component type '{name}' is ambiguous: write one of {string.Join(", ", e.Candidates)}");
        }
        if (t is not null) return t;
        Type? other = null;
        try { other = TypeRegistry.Resolve(name); } catch (AmbiguousTypeException) { }
        if (other is not null) throw Error(node, $"type '{name}' ({other.FullName}) is not a component");
        throw Error(node, $"unknown component type '{name}'");
    }

    // Scalars.

    private string ScalarText(YamlNode node, string expected)
    {
        if (node is YamlScalarNode s && !ContentYaml.IsNull(s)) return s.Value ?? "";
        throw WrongKind(node, expected);
    }

    internal bool ReadBool(YamlNode node)
    {
        var text = ScalarText(node, "true or false");
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        throw WrongKind(node, "true or false");
    }

    private object ReadEnum(YamlNode node, Type type)
    {
        var names = string.Join(", ", Enum.GetNames(type));
        var text = ScalarText(node, $"one of {names}").Trim();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return Enum.ToObject(type, n);
        // Names only (TryParse alone would take any number); flags may be combined "A, B".
        foreach (var part in text.Split(','))
            if (!Enum.GetNames(type).Any(x => string.Equals(x, part.Trim(), StringComparison.OrdinalIgnoreCase)))
                throw Error(node, $"'{part.Trim()}' is not a {TypeName(type)} (one of {names})");
        return Enum.Parse(type, text, ignoreCase: true);
    }

    private static readonly Type[] numericTypes =
    {
        typeof(float), typeof(double), typeof(decimal), typeof(int), typeof(long), typeof(short),
        typeof(byte), typeof(sbyte), typeof(uint), typeof(ulong), typeof(ushort),
    };

    private static bool IsNumeric(Type t) => Array.IndexOf(numericTypes, t) >= 0;

    private static bool IsInteger(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    internal object ReadNumber(YamlNode node, Type type)
    {
        var what = IsInteger(type) ? "a whole number" : "a number";
        var text = ScalarText(node, what).Trim().Replace("_", "");
        var inv = CultureInfo.InvariantCulture;
        try
        {
            if (IsInteger(type))
            {
                if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
                {
                    if (!ulong.TryParse(text[2..], NumberStyles.AllowHexSpecifier, inv, out var hex)) throw WrongKind(node, what);
                    return Convert.ChangeType(hex, type, inv);
                }
                if (type == typeof(ulong))
                {
                    if (ulong.TryParse(text, NumberStyles.Integer, inv, out var u)) return u;
                }
                else if (long.TryParse(text, NumberStyles.Integer, inv, out var l)) return Convert.ChangeType(l, type, inv);
                if (double.TryParse(text, NumberStyles.Float, inv, out _)) throw Error(node, $"{text} is not a whole number (the field's type is {TypeName(type)})");
                throw WrongKind(node, what);
            }
            // Content numbers are finite: an infinity or NaN (written so, or a number too large for
            // the field, "1e309") would only come out later as a fault far from its line.
            if (text.Contains("inf", StringComparison.OrdinalIgnoreCase) || text.Contains("nan", StringComparison.OrdinalIgnoreCase))
                throw Error(node, $"{text} is not a finite number; content numbers must be finite");
            if (!double.TryParse(text, NumberStyles.Float, inv, out var d)) throw WrongKind(node, what);
            if (!double.IsFinite(d) || (type == typeof(float) && !float.IsFinite((float)d)))
                throw Error(node, $"{text} is out of range for a {TypeName(type)}; content numbers must be finite");
            if (type == typeof(float)) return (float)d;
            if (type == typeof(double)) return d;
            return Convert.ChangeType(d, type, inv);
        }
        catch (OverflowException)
        {
            throw Error(node, $"{text} is out of range for a {TypeName(type)}");
        }
    }

    // Structs, quaternions, records, lists.

    private object ReadQuaternion(YamlNode node)
    {
        if (node is YamlSequenceNode seq)
        {
            var n = seq.Children.Select(c => (float)ReadNumber(c, typeof(float))).ToArray();
            if (n.Length == 3) return MathUtil.Euler(n[0], n[1], n[2]);
            if (n.Length == 4) return Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3]));
            throw Error(node, $"a rotation takes 3 numbers (Euler degrees) or 4 (x, y, z, w), got {n.Length}");
        }
        if (node is YamlMappingNode) return ReadStruct(node, typeof(Quaternion));
        throw WrongKind(node, "[x, y, z] Euler degrees or [x, y, z, w]");
    }

    private object ReadStruct(YamlNode node, Type type)
    {
        switch (node)
        {
            case YamlSequenceNode seq:
            {
                var ctor = NumericConstructor(type, seq.Children.Count);
                if (ctor is null)
                {
                    var counts = NumericConstructorCounts(type);
                    throw Error(node, counts.Length == 0
                        ? $"a {TypeName(type)} is written as a map of its fields, got {ContentYaml.Describe(node)}"
                        : $"a {TypeName(type)} takes {string.Join(" or ", counts)} numbers, got {seq.Children.Count}");
                }
                var ps = ctor.GetParameters();
                var args = new object[ps.Length];
                for (int i = 0; i < ps.Length; i++) args[i] = ReadNumber(seq.Children[i], ps[i].ParameterType);
                return ctor.Invoke(args);
            }
            case YamlScalarNode s when !ContentYaml.IsNull(s) && (s.Value ?? "").StartsWith('#'):
                return ReadHex(s, type);
            case YamlMappingNode m:
            {
                var boxed = CreateRecord(type);
                ReadFields(m, boxed);
                return boxed;
            }
            default:
                var forms = new List<string>();
                var cnt = NumericConstructorCounts(type);
                if (cnt.Length > 0) forms.Add($"[{string.Join(" or ", cnt)} numbers]");
                if (HexCapable(type)) forms.Add("\"#RRGGBB\"");
                forms.Add("a map of its fields");
                throw WrongKind(node, $"a {TypeName(type)} as {string.Join(", ", forms)}");
        }
    }

    private object ReadHex(YamlScalarNode node, Type type)
    {
        var text = node.Value!;
        var fromHex = type.GetMethod("FromHex", BindingFlags.Public | BindingFlags.Static, null, new[] { typeof(string) }, null);
        if (fromHex is not null && type.IsAssignableFrom(fromHex.ReturnType))
        {
            try { return fromHex.Invoke(null, new object[] { text })!; }
            catch (TargetInvocationException e) { throw Error(node, $"'{text}' is not a colour: {e.InnerException?.Message}"); }
        }
        var floats = type.GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) });
        var bytes = type.GetConstructor(new[] { typeof(byte), typeof(byte), typeof(byte), typeof(byte) });
        if (floats is null && bytes is null) throw Error(node, $"a {TypeName(type)} cannot be written as a hex colour");
        var hex = text[1..];
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw Error(node, $"'{text}' is not a colour: write #RRGGBB or #RRGGBBAA");
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        byte r = (byte)(v >> 24), g = (byte)(v >> 16), b = (byte)(v >> 8), a = (byte)v;
        return floats is not null
            ? floats.Invoke(new object[] { r / 255f, g / 255f, b / 255f, a / 255f })
            : bytes!.Invoke(new object[] { r, g, b, a });
    }

    private static bool HexCapable(Type type) =>
        type.GetMethod("FromHex", BindingFlags.Public | BindingFlags.Static, null, new[] { typeof(string) }, null) is not null
        || type.GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) }) is not null
        || type.GetConstructor(new[] { typeof(byte), typeof(byte), typeof(byte), typeof(byte) }) is not null;

    private static readonly Dictionary<(Type, int), ConstructorInfo?> ctorCache = new();

    /// <summary>The public constructor of <paramref name="count"/> numeric parameters; all-float ones preferred.</summary>
    private static ConstructorInfo? NumericConstructor(Type type, int count)
    {
        lock (ctorCache)
        {
            if (ctorCache.TryGetValue((type, count), out var c)) return c;
            c = type.GetConstructors()
                .Where(x => x.GetParameters() is var ps && ps.Length == count && count > 0 && ps.All(p => IsNumeric(p.ParameterType)))
                .OrderBy(x => x.GetParameters().All(p => p.ParameterType == typeof(float)) ? 0 : x.GetParameters().All(p => p.ParameterType == typeof(double)) ? 1 : 2)
                .FirstOrDefault();
            ctorCache[(type, count)] = c;
            return c;
        }
    }

    private static int[] NumericConstructorCounts(Type type) =>
        type.GetConstructors().Select(x => x.GetParameters())
            .Where(ps => ps.Length > 0 && ps.All(p => IsNumeric(p.ParameterType)))
            .Select(ps => ps.Length).Distinct().OrderBy(n => n).ToArray();

    private List<object?> ReadItems(YamlNode node, Type element, Type collection)
    {
        var items = new List<object?>();
        if (ContentYaml.IsNull(node)) return items;
        if (node is not YamlSequenceNode seq) throw WrongKind(node, $"a list of {TypeName(element)}");
        foreach (var child in seq.Children) items.Add(ReadValue(child, element));
        return items;
    }

    internal static bool IsRecordClass(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), false)
        && !typeof(IEnumerable).IsAssignableFrom(type);

    internal static object CreateRecord(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor the field initialisers cannot run; the fields start empty.
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    internal static bool IsReferenceType(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object) || type.IsInterface;

    private ContentException WrongKind(YamlNode node, string expected) =>
        Error(node, $"expected {expected}, got {ContentYaml.Describe(node)}");

    private ContentException Unsupported(YamlNode node, Type type) =>
        Error(node, $"fields of type {TypeName(type)} cannot be set from content");

    internal static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var n = t.Name;
            int tick = n.IndexOf('`');
            return (tick > 0 ? n[..tick] : n) + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
        }
        return t.Name;
    }
}
