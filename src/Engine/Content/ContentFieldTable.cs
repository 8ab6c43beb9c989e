// The fields content may set on a type (Cloner.ContentFields: public and [SerializeField]),
// found by name: exactly as written in code first, then ignoring case and a leading "_" or
// "m_", so `orthographicSize` finds a field called `OrthographicSize` or `_orthographicSize`.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;

namespace Engine;

internal sealed class ContentFieldTable
{
    private static readonly Dictionary<Type, ContentFieldTable> cache = new();
    private readonly Dictionary<string, FieldInfo> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<FieldInfo>> loose = new(StringComparer.Ordinal);

    private ContentFieldTable(Type type)
    {
        Fields = Cloner.ContentFields(type);
        Required = Array.FindAll(Fields, f => f.IsDefined(typeof(ContentRequiredAttribute), inherit: true));
        foreach (var f in Fields)
        {
            exact.TryAdd(f.Name, f);
            var key = Loose(f.Name);
            if (!loose.TryGetValue(key, out var list)) loose[key] = list = new List<FieldInfo>();
            list.Add(f);
        }
    }

    public static ContentFieldTable For(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var t)) cache[type] = t = new ContentFieldTable(type);
            return t;
        }
    }

    public FieldInfo[] Fields { get; }

    /// <summary>The fields a file must give (<see cref="ContentRequiredAttribute"/>).</summary>
    public FieldInfo[] Required { get; }

    public bool HasExact(string name) => exact.ContainsKey(name);

    /// <summary>The field for a content key; null when none; throws InvalidOperationException when the key fits several.</summary>
    public FieldInfo? Find(string name)
    {
        if (exact.TryGetValue(name, out var f)) return f;
        if (!loose.TryGetValue(Loose(name), out var list)) return null;
        if (list.Count == 1) return list[0];
        throw new InvalidOperationException($"'{name}' fits several fields ({string.Join(", ", list.Select(x => x.Name))}): write the name exactly");
    }

    public string KnownList(IEnumerable<string>? extra = null)
    {
        var names = Fields.Select(f => f.Name).Concat(extra ?? Array.Empty<string>()).ToList();
        return names.Count == 0 ? "it has no content fields" : "known: " + string.Join(", ", names);
    }

    private static string Loose(string name)
    {
        if (name.StartsWith("m_", StringComparison.Ordinal)) name = name[2..];
        return name.TrimStart('_').ToLowerInvariant();
    }
}
