// Remote values that guard the parental gate are read through here: a value outside its sane range
// (or one that does not parse) is not used; the default is, and the first such value of a key
// is reported once per run.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Remote;

namespace Tiko.ToolKit.StandardMenus.Gate;

public static class RemoteBounds
{
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static RemoteBounds() => EngineLoop.AddResetAction(static () => reported.Clear());

    /// <summary>The remote integer of <paramref name="key"/> when it lies in min..max; otherwise <paramref name="fallback"/>.</summary>
    public static int Integer(AnalyticsKey key, int fallback, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (min > max) throw new ArgumentException($"The range {min}..{max} is empty.", nameof(max));
        // Read as text, so a value past the range of int is seen, not wrapped or dropped silently.
        var text = RemoteConfig.GetString(key, "");
        if (text.Length == 0) return fallback;
        if (long.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
            return (int)value;
        if (reported.Add(key.ToString()))
            EngineLog.Warning($"Remote value '{key}' = '{text}' is outside {min}..{max}; {fallback} is used.");
        return fallback;
    }
}
