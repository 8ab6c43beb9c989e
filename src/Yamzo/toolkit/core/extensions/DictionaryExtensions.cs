// Lookups with defaults and merging. Adding only when absent is the standard library's
// TryAdd (same rule); a second one here would make every call on a dictionary ambiguous.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Extensions.Code;

public static class DictionaryExtensions
{
    public static TValue? Get<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue? defaultValue = default)
    {
        if (dictionary is null) throw new NullReferenceException("Get needs a dictionary.");
        return dictionary.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>The value of key, else of defaultKey; when both are missing an error line and the default value.</summary>
    public static TValue? GetWithDefaultKey<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TKey defaultKey)
    {
        if (dictionary is null) throw new NullReferenceException("GetWithDefaultKey needs a dictionary.");
        if (dictionary.TryGetValue(key, out var value)) return value;
        if (dictionary.TryGetValue(defaultKey, out value)) return value;
        EngineLog.Error(("Unexpected error: instance " + dictionary.GetType().Name + " doesn't contain default key: " + defaultKey).WithTime());
        return default;
    }

    /// <summary>Stores every pair of other in its order (keeping present keys when overwrite is false); returns dictionary.</summary>
    public static IDictionary<TKey, TValue> Update<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, IEnumerable<KeyValuePair<TKey, TValue>> other, bool overwrite = true)
    {
        if (dictionary is null) throw new NullReferenceException("Update needs a dictionary.");
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(dictionary, other)) return dictionary;
        foreach (var pair in other)
        {
            if (!overwrite && dictionary.ContainsKey(pair.Key)) continue;
            dictionary[pair.Key] = pair.Value;
        }
        return dictionary;
    }
}
