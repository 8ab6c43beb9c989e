/*
 * Checks the code helpers one group per test: string slicing and splitting, fixed-format times,
 * array fill and slice, minimum scans, bisection, emptiness, and dictionary merging and lookup.
 * The tests share no fields, and nearly all of them compare a returned value with a literal. The
 * exceptions are the time test, which compares with the running clock, and the default-key test,
 * which creates an engine host and reads the engine log.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions.Code;
using Xunit;

namespace Tiko.ToolKit.Extensions.Code.Tests;

public sealed class CodeExtensionsTests
{
    /// <summary>
    /// A negative index counts from the end and the end index is exclusive, so (1, -1) on six
    /// letters covers 1 to 4, "bcde". Out-of-range values are clamped: -10 becomes 0 and
    /// int.MaxValue becomes 6. A start beyond the end gives an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData(-2, int.MaxValue, "ef")]
    [InlineData(1, -1, "bcde")]
    [InlineData(4, 2, "")]
    [InlineData(-10, 3, "abc")]
    public void StringSliceUsesEndRelativeIndices(int start, int end, string expected) => Assert.Equal(expected, "abcdef".Slice(start, end));

    [Fact]
    public void StringHelpersAcceptAbsentText()
    {
        Assert.Null(((string?)null).Slice(1));
        Assert.Equal("x", "".Or("x"));
        Assert.Equal("y", "y".Or("x"));
        Assert.Equal("none", "".ToEngineAnalytics());
        // "\r\n" and "\n\r" each count as one break, while "\n\n" is two breaks with an empty line
        // between them.
        Assert.Equal(new[] { "a", "b", "c", "", "d" }, "a\r\nb\n\rc\n\nd".SplitLines());
    }

    [Fact]
    public void TimesUseTheFixedFormat()
    {
        Assert.Equal(new DateTimeOffset(2024, 1, 2, 3, 4, 5, 678, TimeSpan.Zero), "2024.01.02 03:04:05.678".ToUtcDateTime());
        var before = DateTimeOffset.UtcNow;
        // Text in another shape does not throw but yields the current UTC time. Arguments are
        // evaluated left to right, so the upper bound is read after the conversion.
        Assert.InRange("2024-01-02".ToUtcDateTime(), before, DateTimeOffset.UtcNow);
        var stamped = "m".WithTime();
        Assert.Matches(@"^\d{4}\.\d\d\.\d\d \d\d:\d\d:\d\d\.\d{3}: m$", stamped);
        // The stamp takes 23 characters: 10 for the date, a space, and 12 for the time with
        // milliseconds. It is local time, hence the comparison with DateTime.Now.
        var at = DateTime.ParseExact(stamped[..23], StringExtensions.UtcDateTimeFormat, CultureInfo.InvariantCulture);
        // Stamped just now: a busy machine may stall between the two lines, never by a minute.
        Assert.InRange((DateTime.Now - at).TotalSeconds, -1, 60);
    }

    /// <summary>
    /// In five elements -2 means index 3, so only the last two are written. A start of 3 with an
    /// end of 1 writes nothing.
    /// </summary>
    [Theory]
    [InlineData(-2, int.MaxValue, new[] { 0, 0, 0, 9, 9 })]
    [InlineData(3, 1, new[] { 0, 0, 0, 0, 0 })]
    public void FillWritesTheRange(int start, int end, int[] expected)
    {
        var list = new int[5];
        list.Fill(9, start, end);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void ListSliceCopiesTheRange() => Assert.Equal(new[] { 2, 3, 4 }, new[] { 0, 1, 2, 3, 4 }.Slice(2));

    /// <summary>
    /// A global scan reads the whole range. A non-global one stops at the first rise: 5, 3, 4 ends
    /// at index 1 with value 3. A leading NaN must give way to the first real number.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 5, 3, 4, 1, 2 }, true, 3, 1f)]
    [InlineData(new float[] { 5, 3, 4, 1, 2 }, false, 1, 3f)]
    [InlineData(new float[] { float.NaN, 4, 2 }, true, 2, 2f)]
    public void ScanFindsTheMinimum(float[] metrics, bool global, int index, float value)
        => Assert.Equal((index, value), metrics.FindMinimum(m => m, 0, int.MaxValue, global));

    /// <summary>
    /// The search walks downhill both ways from the start and keeps the lower end. From the 3 in 4,
    /// 1, 3, 2, 0 the left gives 1 and the right 0, so index 4 wins. Ties go to the right, equal
    /// neighbours are walked across, and a start of -5 is clamped to 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 4, 1, 3, 2, 0 }, 2, 4)]
    [InlineData(new float[] { 1, 2, 3, 2, 1 }, 2, 4)]
    [InlineData(new float[] { 1, 5, 5, 5, 1 }, 2, 4)]
    [InlineData(new float[] { 3, 2, 1 }, -5, 2)]
    public void LocalMinimumSearchesBothWays(float[] metrics, int start, int index)
        => Assert.Equal(index, metrics.FindMinimum(start, m => m).Index);

    [Fact]
    public void AllNaNKeepsTheStartAndEmptyGivesMinusOne()
    {
        var nan = new[] { float.NaN, float.NaN };
        // The third argument, 0, lies before the start, yet the result still reports index 1 and
        // its NaN. Only an empty list gives -1.
        var r = nan.FindMinimum(m => m, 1, 0);
        Assert.Equal(1, r.Index);
        Assert.True(float.IsNaN(r.Value));
        Assert.Equal(-1, Array.Empty<float>().FindMinimum(m => m).Index);
    }

    /// <summary>
    /// A missing key gives -1 from the binary search, while the insertion search gives the index of
    /// the first element not below the key: 4 goes to 2, and 6 goes to 3, the length.
    /// </summary>
    [Theory]
    [InlineData(4, -1, 2)]
    [InlineData(5, 2, 2)]
    [InlineData(6, -1, 3)]
    [InlineData(0, -1, 0)]
    [InlineData(1, 0, 0)]
    public void BisectionsFindOrPlaceTheKey(int key, int found, int insertAt)
    {
        var list = new[] { 1, 3, 5 };
        Assert.Equal(found, list.BinarySearch(key, (k, e) => k.CompareTo(e)));
        Assert.Equal(insertAt, list.InsertionSearch(key, (k, e) => k.CompareTo(e)));
        Assert.Equal(0, Array.Empty<int>().InsertionSearch(key, (k, e) => k.CompareTo(e)));
    }

    [Fact]
    public void EmptinessTests()
    {
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
        Assert.True(new[] { 1, 3 }.None(x => x % 2 == 0));
        Assert.True(1.ToBool() && !0.ToBool() && true.ToInt() == 1);
    }

    [Fact]
    public void DictionaryUpdateMergesUnlessSelf()
    {
        var d = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Same(d, d.Update(d));
        // Without overwrite, the existing "a" keeps 1 and only "b" is added. The later call shows
        // that overwriting is the default.
        d.Update(new Dictionary<string, int> { ["a"] = 5, ["b"] = 2 }, overwrite: false);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, d);
        d.Update(new Dictionary<string, int> { ["a"] = 5 });
        Assert.Equal(5, d["a"]);
        Assert.Equal(7, d.Get("zz", 7));
    }

    [Fact]
    public void DefaultKeyFallbackLogsWhenBothAreMissing()
    {
        using var host = new EngineTestHost();
        var d = new Dictionary<string, string> { ["en"] = "E" };
        Assert.Equal("E", d.GetWithDefaultKey("fr", "en"));
        Assert.Null(d.GetWithDefaultKey("fr", "de"));
        // Single also requires that the first lookup, answered through "en", logged nothing.
        // Dictionary`2 is the runtime's name for the generic type.
        Assert.Matches(@"^\d{4}\.\d\d\.\d\d \d\d:\d\d:\d\d\.\d{3}: Unexpected error: instance Dictionary`2 doesn't contain default key: de$", Assert.Single(EngineLog.Errors));
    }
}
