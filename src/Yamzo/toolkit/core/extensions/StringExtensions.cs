// Slicing with end-relative indices, line splitting, fallbacks and the time texts of logs and
// stored times. Lengths and indices count 16-bit code units.
using System;
using System.Globalization;
using System.IO;

namespace Tiko.ToolKit.Extensions.Code;

public static class StringExtensions
{
    /// <summary>In precedence order: where several match at one position the earlier wins.</summary>
    public static readonly string[] NewlineSeparators = { "\r\n", "\n\r", "\n", "\r" };

    public const string UtcDateTimeFormat = "yyyy.MM.dd HH:mm:ss.fff";

    public static string[] SplitLines(this string value, StringSplitOptions options = StringSplitOptions.None)
    {
        if (value is null) throw new NullReferenceException("SplitLines needs a string.");
        return value.Split(NewlineSeparators, options);
    }

    public static string? Slice(this string? value, int start, int end = int.MaxValue)
    {
        if (string.IsNullOrEmpty(value)) return value;
        int n = value.Length;
        start = RelativeIndex.Normalize(start, n);
        end = RelativeIndex.Normalize(end, n);
        return start >= end ? "" : value.Substring(start, end - start);
    }

    public static bool IsNullOrEmpty(this string? value) => value is null || value.Length == 0;

    public static string? Or(this string? value, string? another) => string.IsNullOrEmpty(value) ? another : value;

    public static string WithTime(this string? message)
        => DateTime.Now.ToString(UtcDateTimeFormat, CultureInfo.InvariantCulture) + ": " + message;

    /// <summary>The text as a UTC time; the current UTC time when it does not parse.</summary>
    public static DateTimeOffset ToUtcDateTime(this string? strDateTime)
    {
        if (strDateTime is not null &&
            DateTime.TryParseExact(strDateTime, UtcDateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
            return new DateTimeOffset(parsed.Ticks, TimeSpan.Zero);
        return DateTimeOffset.UtcNow;
    }

    public static string EngineStylePath(this string path)
    {
        if (path is null) throw new NullReferenceException("EngineStylePath needs a path.");
        return path.Replace(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
    }

    public static string ToEngineAnalytics(this string? value) => string.IsNullOrEmpty(value) ? "none" : value;
}

/// <summary>The end-relative index rule of Slice and Fill: below 0 counts from the end, then limited to 0..n.</summary>
internal static class RelativeIndex
{
    public static int Normalize(int index, int length)
    {
        if (index < 0)
        {
            index += length;
            if (index < 0) index = 0;
        }
        return index > length ? length : index;
    }
}
