/*
 * Checks the cached names and values of an enum type, using one enum with a shared value and a
 * negative one, and one with no members. The cache is read through static members of Enum<T>,
 * whose lists cannot be changed by callers.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Tiko.ToolKit.Core.Types.Tests;

public class EnumCacheTests
{
    /// <summary>
    /// Zed and Beta share the value 2, so four names stand for three distinct values.
    /// </summary>
    public enum Shared { Zed = 2, Alpha = 1, Beta = 2, Minus = -5 }
    public enum Nothing { }

    [Fact]
    public void NamesSharingAValue()
    {
        Assert.Equal(4, Enum<Shared>.Count);
        // Values has one entry per name and follows the unsigned bit pattern, which puts -5 last.
        // SortedValues uses the signed order and drops the repeat: -5, 1, 2.
        Assert.Equal(new[] { Shared.Alpha, Shared.Zed, Shared.Beta, Shared.Minus }, Enum<Shared>.Values);
        Assert.Equal(new[] { Shared.Minus, Shared.Alpha, Shared.Zed }, Enum<Shared>.SortedValues);
        Assert.Equal(new[] { "Alpha", "Beta", "Minus", "Zed" }, Enum<Shared>.SortedNames);
        var names = Enum<Shared>.GetNames(Shared.Beta);
        Assert.Equal(2, names.Count);
        // For a shared value GetName gives the first entry of GetNames. Which of the two names
        // that is stays open.
        Assert.Equal(names[0], Enum<Shared>.GetName(Shared.Zed));
        Assert.Contains("Zed", names);
        Assert.Contains("Beta", names);
        Assert.Equal(Shared.Minus, Enum<Shared>.MinValue);
        Assert.Equal(Shared.Beta, Enum<Shared>.MaxValue);
        Assert.Equal(Shared.Alpha, Enum<Shared>.GetValue("Alpha"));
    }

    /// <summary>
    /// Names are matched with regard to case, and 3 is not a declared value. The Has methods answer
    /// false where the Get methods throw.
    /// </summary>
    [Fact]
    public void LookupsOfMissingNamesAndValuesFail()
    {
        Assert.False(Enum<Shared>.HasName("alpha"));
        Assert.True(Enum<Shared>.HasName("Alpha"));
        Assert.False(Enum<Shared>.HasValue((Shared)3));
        Assert.Throws<KeyNotFoundException>(() => Enum<Shared>.GetValue("alpha"));
        Assert.Throws<KeyNotFoundException>(() => Enum<Shared>.GetName((Shared)3));
        Assert.Throws<KeyNotFoundException>(() => Enum<Shared>.GetNames((Shared)3));
    }

    [Fact]
    public void AnEnumerationWithoutValues()
    {
        Assert.True(Enum<Nothing>.IsEmpty);
        Assert.Equal(0, Enum<Nothing>.Count);
        Assert.Equal(default, Enum<Nothing>.MinValue);
        Assert.Equal(default, Enum<Nothing>.MaxValue);
        Assert.Empty(Enum<Nothing>.Names);
        Assert.Empty(Enum<Nothing>.SortedValues);
    }

    [Fact]
    public void ListsAreReadOnly()
    {
        // The cast reaches the members that would change the list, which must refuse.
        var names = (IList<string>)Enum<Shared>.Names;
        Assert.Throws<NotSupportedException>(() => names[0] = "x");
        Assert.Throws<NotSupportedException>(() => ((IList<string>)Enum<Shared>.GetNames(Shared.Beta)).Add("x"));
    }
}
