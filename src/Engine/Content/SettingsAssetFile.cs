// The file form of settings assets: `type: TypeName`, then the fields at top level, in the
// value grammar of every content file. The writer gives back the same form, so an asset
// saved and loaded again has the same field values.
using System;
using System.Collections;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>
/// Turns a parsed settings document into a live asset in a fixed order: find the type, construct
/// it, fill the fields, run deferred work, then call OnAfterLoad. ResourceStore caches the result
/// only after Read returns, so an exception at any step leaves nothing cached and the next load
/// reads the file again.
/// </summary>
internal static class SettingsAssetReader
{
    public static SettingsAsset Read(string file, YamlNode document, ResourceStore store, string name)
    {
        var map = ContentYaml.ExpectMap(file, document, "A settings asset file");
        var typeNode = ContentYaml.Get(map, "type") ?? throw ContentYaml.Error(file, map, "a settings asset needs a 'type:' line naming its type");
        var typeName = ContentYaml.ExpectText(file, typeNode, "The settings type");
        Type? type;
        try { type = TypeRegistry.Resolve<SettingsAsset>(typeName); }
        catch (AmbiguousTypeException e)
        {
            throw ContentYaml.Error(file, typeNode, $"settings type '{typeName}' is ambiguous: write one of {string.Join(", ", e.Candidates)}");
        }
        if (type is null)
        {
            // This second, unrestricted lookup only picks the better message: a known type of the
            // wrong kind is named in full. An ambiguous name leaves other null and is reported as
            // unknown.
            Type? other = null;
            try { other = TypeRegistry.Resolve(typeName); } catch (AmbiguousTypeException) { }
            throw ContentYaml.Error(file, typeNode, other is null
                ? $"unknown settings type '{typeName}'"
                : $"type '{typeName}' ({other.FullName}) is not a settings asset");
        }
        // Must come before CreateInstance, which cannot construct an abstract type and would fail
        // without naming the file or node.
        if (type.IsAbstract) throw ContentYaml.Error(file, typeNode, $"{type.Name} is abstract: name a concrete settings type");

        var asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = name;
        var ctx = new ContentReadContext(file, store);
        ctx.ReadFields(map, asset, "type");
        // Has to run before OnAfterLoad, which may derive values from the fields and so needs them
        // complete.
        ctx.RunDeferred();
        try { asset.OnAfterLoad(); }
        catch (Exception e)
        {
            throw new ContentException(file, $"{type.Name}.OnAfterLoad failed: {e.GetType().Name}: {e.Message}", e);
        }
        return asset;
    }
}

/// <summary>
/// Builds a YAML tree by reflection over the asset's content fields, with Node recursing into
/// lists, structs and record classes, and then prints it. An unsupported value throws while the
/// tree is being built, so SaveTo has not yet touched the disk.
/// </summary>
internal static class SettingsAssetWriter
{
    public static string Write(SettingsAsset asset)
    {
        var type = asset.GetType();
        var root = new YamlMappingNode();
        root.Add("type", TypeNameFor(type));
        foreach (var f in Cloner.ContentFields(type))
            root.Add(f.Name, Node(f.GetValue(asset), f.FieldType, $"{type.Name}.{f.Name}"));
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        new YamlStream(new YamlDocument(root)).Save(writer, assignAnchors: false);
        // StringWriter uses the platform's line ending, so the closing marker is looked for in
        // both forms below; the line break before it is kept.
        var text = writer.ToString();
        // The emitter closes the document with "...": not needed for one document per file.
        if (text.EndsWith("...\n", StringComparison.Ordinal)) text = text[..^4];
        else if (text.EndsWith("...\r\n", StringComparison.Ordinal)) text = text[..^5];
        return text;
    }

    /// <summary>
    /// The short name is used only if it resolves back to this very type. Otherwise the full name
    /// is written with dots for nesting: Game.Outer+Inner becomes Game.Outer.Inner.
    /// </summary>
    private static string TypeNameFor(Type type)
    {
        try
        {
            if (TypeRegistry.Resolve<SettingsAsset>(type.Name) == type) return type.Name;
        }
        catch (AmbiguousTypeException) { }
        return type.FullName!.Replace('+', '.');
    }

    /// <summary>
    /// The declared type matters mainly for null, which has no runtime type of its own. The where
    /// text grows with the recursion, as in ShopSettings.Icons[2], so an error names the exact
    /// field.
    /// </summary>
    private static YamlNode Node(object? value, Type type, string where)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (value)
        {
            case null:
                // Null takes three forms by declared type: ~ for strings, nullables and record
                // classes, [] for arrays and generic types, and {none: true} for the rest. Plain
                // style matters, since a quoted "~" would be text.
                if (type == typeof(string) || Nullable.GetUnderlyingType(type) is not null || ContentReadContext.IsRecordClass(type))
                    return new YamlScalarNode("~") { Style = ScalarStyle.Plain };
                if (type.IsArray || type.IsGenericType) return new YamlSequenceNode { Style = SequenceStyle.Flow };
                return new YamlMappingNode(new YamlScalarNode("none"), new YamlScalarNode("true")) { Style = MappingStyle.Flow };
            case string s:
                // Quoted so that texts such as "true", "12" or "~" stay text.
                return new YamlScalarNode(s) { Style = ScalarStyle.DoubleQuoted };
            case bool b:
                return new YamlScalarNode(b ? "true" : "false");
            case float f:
                return new YamlScalarNode(FloatText(f));
            case double d:
                return new YamlScalarNode(DoubleText(d));
            case char c:
                return new YamlScalarNode(c.ToString()) { Style = ScalarStyle.DoubleQuoted };
            // Without this case an enum would reach the struct branch below, as its type is not
            // primitive. Combined flags come out as "A, B".
            case Enum e:
                return new YamlScalarNode(e.ToString());
            // The guard keeps out formattable structs such as Vector3, which belong to the
            // field-by-field branch; decimal is named because it is not a primitive type.
            case IFormattable n when value.GetType().IsPrimitive || value is decimal:
                return new YamlScalarNode(n.ToString(null, inv));
            case Quaternion q:
                return Flow(FloatText(q.X), FloatText(q.Y), FloatText(q.Z), FloatText(q.W));
            case EngineObject eo:
                // The path carries no extension, and only objects that the current shared store
                // loaded have one. An asset made with CreateInstance therefore throws here.
                var path = Resources.PathOf(eo)
                    ?? throw new InvalidOperationException($"{where} refers to '{eo.Name}', which was not loaded from the resources and cannot be written as an asset path.");
                return new YamlMappingNode(new YamlScalarNode("asset"), new YamlScalarNode(path) { Style = ScalarStyle.DoubleQuoted }) { Style = MappingStyle.Flow };
            case IList list:
            {
                var element = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
                var seq = new YamlSequenceNode();
                int i = 0;
                // Items are written by their runtime type; the element type serves only null
                // items, so a null in a string[] becomes ~.
                foreach (var item in list) seq.Add(Node(item, item?.GetType() ?? element, $"{where}[{i++}]"));
                // Short lists of plain values read best on one line.
                if (seq.Children.All(c => c is YamlScalarNode)) seq.Style = SequenceStyle.Flow;
                return seq;
            }
        }
        var vt = value.GetType();
        // Structs and record classes are written field by field, structs on one line. Other
        // classes fall through to the exception.
        if (vt.IsValueType || ContentReadContext.IsRecordClass(vt))
        {
            var map = new YamlMappingNode();
            foreach (var f in Cloner.ContentFields(vt)) map.Add(f.Name, Node(f.GetValue(value), f.FieldType, $"{where}.{f.Name}"));
            if (vt.IsValueType) map.Style = MappingStyle.Flow;
            return map;
        }
        throw new InvalidOperationException($"{where} is a {vt.Name}, which content files cannot hold.");
    }

    private static YamlSequenceNode Flow(params string[] numbers)
    {
        var seq = new YamlSequenceNode { Style = SequenceStyle.Flow };
        foreach (var n in numbers) seq.Add(new YamlScalarNode(n));
        return seq;
    }

    /// <summary>
    /// "R" gives digits that parse back to the same float. Widening to double first would turn 0.1
    /// into 0.10000000149011612. Infinities and NaN need YAML's own spellings.
    /// </summary>
    private static string FloatText(float f) => float.IsPositiveInfinity(f) ? ".inf" : float.IsNegativeInfinity(f) ? "-.inf" : float.IsNaN(f) ? ".nan" : f.ToString("R", CultureInfo.InvariantCulture);

    private static string DoubleText(double d) => double.IsPositiveInfinity(d) ? ".inf" : double.IsNegativeInfinity(d) ? "-.inf" : double.IsNaN(d) ? ".nan" : d.ToString("R", CultureInfo.InvariantCulture);
}
