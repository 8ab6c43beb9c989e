// Names and values of one enumeration, read once per enumeration type, with sorted views and
// lookups both ways. Names and values keep the enumeration order: ascending by value read as
// unsigned 64 bits (negative values come last).
using System;
using System.Collections.Generic;
using System.Collections.ObjectModel;

namespace Tiko.ToolKit.Core.Types;

/// <summary>
/// The static constructor fills all the tables on first use of a given TEnum, and the members
/// afterwards only read them. With A = 1, B = 1, C = -1, Names is A, B, C and Values is 1, 1, -1,
/// while SortedValues is -1, 1 and GetNames(1) gives A, B.
/// </summary>
public static class Enum<TEnum> where TEnum : struct, System.Enum
{
    private static readonly ReadOnlyCollection<string> names;
    private static readonly ReadOnlyCollection<TEnum> values;
    private static readonly ReadOnlyCollection<string> sortedNames;
    private static readonly ReadOnlyCollection<TEnum> sortedValues;
    private static readonly Dictionary<string, TEnum> namesToValues;
    private static readonly Dictionary<TEnum, IReadOnlyList<string>> valuesToNames;

    static Enum()
    {
        names = Array.AsReadOnly(System.Enum.GetNames<TEnum>());
        values = Array.AsReadOnly(System.Enum.GetValues<TEnum>());
        Count = names.Count;
        IsEmpty = Count == 0;
        namesToValues = new Dictionary<string, TEnum>(Count, StringComparer.Ordinal);
        var lists = new Dictionary<TEnum, List<string>>(Count);
        // Names and values are parallel arrays, so index i pairs a name with its value. Aliases
        // share a value, so each value collects a list of names in enumeration order.
        for (int i = 0; i < Count; i++)
        {
            namesToValues[names[i]] = values[i];
            if (!lists.TryGetValue(values[i], out var list)) lists[values[i]] = list = new List<string>(1);
            list.Add(names[i]);
        }
        var nameKeys = new List<string>(namesToValues.Keys);
        // The default string comparer follows the current culture, unlike the ordinal name lookup,
        // so this order is for display and not for an ordinal binary search.
        nameKeys.Sort(Comparer<string>.Default);
        sortedNames = nameKeys.AsReadOnly();
        var valueKeys = new List<TEnum>(lists.Keys);
        // Enum comparison follows the signedness of the underlying type, so for 0, 2, -1 this
        // gives -1, 0, 2.
        valueKeys.Sort(Comparer<TEnum>.Default);
        sortedValues = valueKeys.AsReadOnly();
        valuesToNames = new Dictionary<TEnum, IReadOnlyList<string>>(lists.Count);
        foreach (var (value, list) in lists) valuesToNames[value] = list.AsReadOnly();
        // An enumeration without members leaves MinValue and MaxValue at default(TEnum); check
        // IsEmpty before relying on them.
        if (sortedValues.Count > 0)
        {
            MinValue = sortedValues[0];
            MaxValue = sortedValues[^1];
        }
    }

    public static IReadOnlyList<string> Names => names;

    public static IReadOnlyList<TEnum> Values => values;

    public static IReadOnlyList<string> SortedNames => sortedNames;

    /// <summary>The distinct values, ascending by the underlying integer; may be shorter than <see cref="Values"/>.</summary>
    public static IReadOnlyList<TEnum> SortedValues => sortedValues;

    /// <summary>
    /// Counts names, aliases included, so it can exceed SortedValues.Count.
    /// </summary>
    public static int Count { get; }

    public static bool IsEmpty { get; }

    public static TEnum MinValue { get; }

    public static TEnum MaxValue { get; }

    public static bool HasName(string name) => name is not null && namesToValues.ContainsKey(name);

    /// <summary>
    /// Matches declared values exactly: a combination of flags without a name of its own gives
    /// false.
    /// </summary>
    public static bool HasValue(TEnum value) => valuesToNames.ContainsKey(value);

    /// <summary>
    /// The lookup is case-sensitive. Null throws here, whereas HasName answers false for it.
    /// </summary>
    public static TEnum GetValue(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (namesToValues.TryGetValue(name, out var value)) return value;
        throw new KeyNotFoundException("The enumeration " + typeof(TEnum).Name + " has no name '" + name + "'.");
    }

    /// <summary>The first name, in enumeration order, that carries the value.</summary>
    public static string GetName(TEnum value) => GetNames(value)[0];

    /// <summary>
    /// A returned list holds at least one name, which is what lets GetName take index 0; an
    /// undeclared value throws instead.
    /// </summary>
    public static IReadOnlyList<string> GetNames(TEnum value)
    {
        if (valuesToNames.TryGetValue(value, out var list)) return list;
        throw new KeyNotFoundException("The enumeration " + typeof(TEnum).Name + " has no name for the value " + value.ToString("D") + ".");
    }
}
