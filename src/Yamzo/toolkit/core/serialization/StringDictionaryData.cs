// A string-to-string dictionary stored as two parallel arrays ("_rawKey", "_rawVal"). The
// arrays exist only while a save or load runs; the live dictionary object is never replaced
// (a load clears and refills it). A document with fewer values than keys, or a repeated key,
// stops the load at that position with an error to the caller.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Serialization;

[Serializable]
public sealed class StringDictionaryData : BaseJSONData<StringDictionaryData>
{
    [SerializeField] private string[]? _rawKey;
    [SerializeField] private string[]? _rawVal;

    [NonSerialized] public readonly Dictionary<string, string> data = new();

    public new static StringDictionaryData? CreateFromFile(string uriFile)
    {
        var record = new StringDictionaryData();
        return record.LoadFromFile(uriFile) ? record : null;
    }

    /// <summary>Never null: a failed load leaves the record with an empty dictionary.</summary>
    public new static StringDictionaryData CreateFromString(string? jsonString)
    {
        var record = new StringDictionaryData();
        record.LoadFromString(jsonString);
        return record;
    }

    public override bool SaveToFile(string uriFile, bool noBackupFlag = false)
    {
        FillArrays();
        try { return base.SaveToFile(uriFile, noBackupFlag); }
        finally { ClearArrays(); }
    }

    public override string SaveToString()
    {
        FillArrays();
        try { return base.SaveToString(); }
        finally { ClearArrays(); }
    }

    public override bool LoadFromString(string? jsonString)
    {
        data.Clear();
        try { return base.LoadFromString(jsonString) && FillDictionary(); }
        finally { ClearArrays(); }
    }

    public override bool LoadFromFile(string uriFile)
    {
        data.Clear();
        try { return base.LoadFromFile(uriFile) && FillDictionary(); }
        finally { ClearArrays(); }
    }

    private void FillArrays()
    {
        _rawKey = new string[data.Count];
        _rawVal = new string[data.Count];
        int i = 0;
        foreach (var pair in data)
        {
            _rawKey[i] = pair.Key;
            _rawVal[i] = pair.Value;
            i++;
        }
    }

    private bool FillDictionary()
    {
        // A document without keys is an empty dictionary.
        if (_rawKey is null) return true;
        int values = _rawVal?.Length ?? 0;
        for (int i = 0; i < _rawKey.Length; i++)
        {
            if (i >= values)
                throw new IndexOutOfRangeException($"The stored dictionary has no value for key '{_rawKey[i]}' at position {i}.");
            if (_rawKey[i] is null) throw new ArgumentNullException("_rawKey", $"The stored dictionary has a null key at position {i}.");
            if (!data.TryAdd(_rawKey[i], _rawVal![i]))
                throw new ArgumentException($"The stored dictionary repeats the key '{_rawKey[i]}' at position {i}.");
        }
        return true;
    }

    private void ClearArrays()
    {
        _rawKey = null;
        _rawVal = null;
    }
}
