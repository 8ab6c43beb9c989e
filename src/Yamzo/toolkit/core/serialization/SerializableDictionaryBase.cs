// A dictionary the engine's serializer can store in settings assets and components: entries
// live in a hash dictionary and are copied into (or taken from) two parallel arrays only around
// serialization. The older array names "_keys"/"_values" are read when the new ones are absent
// and are never written. Users derive an empty named class from one instantiation.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Serialization;

[Serializable]
public class SerializableDictionaryBase<TKey, TValue> : IDictionary<TKey, TValue>, ISerializationCallbackReceiver where TKey : notnull
{
    [SerializeField] private TKey[]? keys;
    [SerializeField] private TValue[]? values;
    [SerializeField] private TValue[]? _values;
    [SerializeField] private TKey[]? _keys;

    [NonSerialized] private Dictionary<TKey, TValue>? dictionary;
    [NonSerialized] private readonly IEqualityComparer<TKey>? comparer;

    public SerializableDictionaryBase()
    {
        dictionary = new Dictionary<TKey, TValue>();
    }

    /// <summary>A copy of source with the default key comparison; the comparer is only recorded.</summary>
    public SerializableDictionaryBase(IDictionary<TKey, TValue> source, IEqualityComparer<TKey>? comparer)
    {
        ArgumentNullException.ThrowIfNull(source);
        dictionary = new Dictionary<TKey, TValue>(source);
        this.comparer = comparer;
    }

    public SerializableDictionaryBase(IEqualityComparer<TKey>? comparer)
    {
        dictionary = new Dictionary<TKey, TValue>(comparer);
        this.comparer = comparer;
    }

    public IEqualityComparer<TKey>? Comparer => comparer;

    private Dictionary<TKey, TValue> Live => dictionary ??= new Dictionary<TKey, TValue>();

    /// <summary>The live dictionary itself (not a copy).</summary>
    public static implicit operator Dictionary<TKey, TValue>(SerializableDictionaryBase<TKey, TValue> wrapper) => wrapper.Live;

    public static implicit operator SerializableDictionaryBase<TKey, TValue>(Dictionary<TKey, TValue> source) => new(source, null);

    public virtual TValue this[TKey key]
    {
        get => Live[key];
        set => Live[key] = value;
    }

    public virtual ICollection<TKey> Keys => Live.Keys;
    public virtual ICollection<TValue> Values => Live.Values;
    public virtual bool ContainsKey(TKey key) => Live.ContainsKey(key);
    public virtual void Add(TKey key, TValue value) => Live.Add(key, value);
    public virtual bool Remove(TKey key) => Live.Remove(key);
    public virtual bool TryGetValue(TKey key, out TValue value) => Live.TryGetValue(key, out value!);
    public virtual int Count => dictionary?.Count ?? 0;
    public virtual bool IsReadOnly => false;
    public virtual void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);
    public virtual void Clear() => dictionary?.Clear();

    public virtual bool Contains(KeyValuePair<TKey, TValue> item)
        => dictionary is not null && dictionary.TryGetValue(item.Key, out var v) && EqualityComparer<TValue>.Default.Equals(v, item.Value);

    public virtual void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)Live).CopyTo(array, arrayIndex);

    public virtual bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && dictionary!.Remove(item.Key);

    public virtual IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => Live.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual void OnBeforeSerialize()
    {
        if (dictionary is { Count: > 0 })
        {
            keys = new TKey[dictionary.Count];
            values = new TValue[dictionary.Count];
            int i = 0;
            foreach (var pair in dictionary)
            {
                keys[i] = pair.Key;
                values[i] = pair.Value;
                i++;
            }
        }
        else
        {
            keys = null;
            values = null;
        }
        _values = null;
        _keys = null;
    }

    /// <summary>Keys beyond the last value get the default value; of two equal keys the later wins.
    /// A null key stops the load at its position (the entries before it stay).</summary>
    public virtual void OnAfterDeserialize()
    {
        var k = keys ?? _keys;
        var v = values ?? _values;
        try
        {
            if (k is null || v is null) return;
            var live = Live;
            live.Clear();
            for (int i = 0; i < k.Length; i++)
            {
                if (k[i] is null) throw new ArgumentNullException(nameof(keys), $"The stored dictionary has a missing key at position {i}.");
                live[k[i]] = i < v.Length ? v[i] : default!;
            }
        }
        finally
        {
            keys = null;
            values = null;
            _values = null;
            _keys = null;
        }
    }
}
