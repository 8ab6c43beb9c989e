// A list the engine's JSON utility can write and read: the items sit in a small serializable
// holder whose JSON form is {"List":[...]}.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine.Json;

namespace Tiko.ToolKit.Serialization;

public class SerializableList<T> : IList<T>
{
    [Serializable]
    public class InternalList
    {
        public List<T> List = new();
    }

    private InternalList content = new();

    public SerializableList() { }

    public SerializableList(IEnumerable<T> enumerable)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        content.List.AddRange(enumerable);
    }

    public virtual T this[int index]
    {
        get => content.List[index];
        set => content.List[index] = value;
    }

    public virtual int IndexOf(T item) => content.List.IndexOf(item);
    public virtual void Insert(int index, T item) => content.List.Insert(index, item);
    public virtual void RemoveAt(int index) => content.List.RemoveAt(index);
    public virtual int Count => content.List.Count;
    public virtual bool IsReadOnly => false;
    public virtual void Add(T item) => content.List.Add(item);
    public virtual void Clear() => content.List.Clear();
    public virtual bool Contains(T item) => content.List.Contains(item);
    public virtual void CopyTo(T[] array, int arrayIndex) => content.List.CopyTo(array, arrayIndex);
    public virtual bool Remove(T item) => content.List.Remove(item);
    public virtual IEnumerator<T> GetEnumerator() => content.List.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public string ToJson() => JsonFields.ToJson(content);

    /// <summary>Replaces the items from the text; text that yields no object keeps them. Parse errors reach the caller.</summary>
    public void FromJson(string? json)
    {
        var parsed = JsonFields.FromJson<InternalList>(json);
        if (parsed is not null) content = parsed;
    }
}
