// What a driver's compile log says, in the terms of our files: the file and line of the first
// error, and the driver's own words. Stages are compiled behind a #line directive (see
// ShaderSource), so the line a driver names is the file's line; source string 1 is the engine's
// sprite vertex stage and 2 the fallback's. The logs of the common drivers are understood:
// "0:12(5): error: ..." (Mesa), "0(12) : error C0000: ..." (NVIDIA), "ERROR: 0:12: ..." (others).
using System;
using System.Text.RegularExpressions;

namespace Engine;

internal static partial class ShaderDiagnostics
{
    [GeneratedRegex(@"(?<![\w.])(\d+):(\d+)(?:\(\d+\))?\s*:")]
    private static partial Regex ColonPosition();

    [GeneratedRegex(@"(?<![\w.])(\d+)\((\d+)\)\s*:")]
    private static partial Regex ParenPosition();

    /// <summary>The source string and line of the first error a log names, preferring a line that says "error".</summary>
    public static (int Source, int Line)? FirstPosition(string log)
    {
        (int, int)? first = null;
        foreach (var raw in log.Split('\n'))
        {
            var m = ColonPosition().Match(raw);
            if (!m.Success) m = ParenPosition().Match(raw);
            if (!m.Success) continue;
            if (!int.TryParse(m.Groups[1].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var source) || !int.TryParse(m.Groups[2].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var line)) continue;
            if (raw.Contains("error", StringComparison.OrdinalIgnoreCase)) return (source, line);
            first ??= (source, line);
        }
        return first;
    }

    /// <summary>The report of a program that did not compile: its file and line where the log names one.</summary>
    public static ContentException Describe(Shader shader, string keywordKey, ShaderCompileException e)
    {
        var keywords = keywordKey.Length > 0 ? $" with keywords {keywordKey}" : "";
        var stage = e.Stage switch
        {
            ShaderStage.Vertex => "does not compile (vertex stage)",
            ShaderStage.Fragment => "does not compile (fragment stage)",
            ShaderStage.Link => "does not link",
            _ => "does not compile",
        };
        var reason = $"shader '{shader.Name}'{keywords} {stage}: {OneLine(e.Log)}";
        var at = FirstPosition(e.Log);
        if (at is not { } pos) return new ContentException(shader.Origin, reason);
        return pos.Source switch
        {
            0 => new ContentException(shader.Origin, pos.Line, 0, reason),
            1 => new ContentException(shader.Origin, $"{reason} (line {pos.Line} of the engine's sprite vertex stage)"),
            _ => new ContentException(shader.Origin, reason),
        };
    }

    // Drivers end every message with a newline and some repeat the program's name: one line reads best in a log.
    private static string OneLine(string log)
    {
        var parts = log.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts.Length == 0 ? "(the driver gave no log)" : string.Join("; ", parts);
    }
}
