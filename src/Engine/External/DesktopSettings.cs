// Settings of the desktop stand-ins for outside services, read from content/desktop.yaml.
// Nested maps become dotted keys ("ads.latencyFrames"); a sequence becomes a list of texts.
// Code and the command line override any key (Override); the overrides clear on engine reset.
// A missing file means built-in defaults; a broken file or a value of the wrong kind is
// logged as an error naming the file and line or the key, and the default is used.
// The file also says which keys exist and what kind of value each takes, by the value it
// holds there: true/false, a whole number, a number with a decimal point, a list, or text
// (quoted, empty or anything else). CheckArguments holds command-line values to that.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.External;

/// <summary>The kind of value a desktop setting takes, as its value in the settings file shows.</summary>
public enum DesktopSettingKind
{
    Text,
    TrueFalse,
    WholeNumber,
    Number,
    List,
}

public static class DesktopSettings
{
    public const string FileName = "desktop.yaml";

    private static readonly Dictionary<string, object> fileValues = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, DesktopSettingKind> kinds = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> overrides = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedBadKeys = new(StringComparer.Ordinal);
    private static bool loaded;
    private static string? path;

    static DesktopSettings() => EngineLoop.AddResetAction(Reset);

    /// <summary>The file the values come from: the content folder's desktop.yaml unless set.</summary>
    public static string FilePath
    {
        get => path ?? Path.Combine(Application.ContentPath, FileName);
        set { path = value; loaded = false; }
    }

    /// <summary>Sets a key for this run, above the file. A null value removes the key (its default applies).</summary>
    public static void Override(string key, string? value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        overrides[key] = value;
        reportedBadKeys.Remove(key);
    }

    /// <summary>Sets a list-valued key for this run.</summary>
    public static void Override(string key, IEnumerable<string> values)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        overrides[key] = new List<string>(values);
        reportedBadKeys.Remove(key);
    }

    /// <summary>Applies "key=value" texts (the command line's form); a text without "=" is an error.</summary>
    public static void ApplyArguments(IEnumerable<string> assignments)
    {
        foreach (var a in assignments)
        {
            int eq = a.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"A desktop setting is written key=value, got '{a}'.", nameof(assignments));
            Override(a[..eq].Trim(), a[(eq + 1)..].Trim());
        }
    }

    /// <summary>The keys of the settings file, in file order, with the kind of value each takes.</summary>
    public static IReadOnlyDictionary<string, DesktopSettingKind> Keys
    {
        get { EnsureLoaded(); return kinds; }
    }

    /// <summary>Checks "key=value" texts against the keys of the settings file and their kinds; an empty value
    /// (back to the default) suits every kind. The first mismatch is an ArgumentException saying what is wrong.</summary>
    public static void CheckArguments(IEnumerable<string> assignments)
    {
        foreach (var a in assignments)
        {
            int eq = a.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"A desktop setting is written key=value, got '{a}'.");
            string key = a[..eq].Trim(), value = a[(eq + 1)..].Trim();
            if (!Keys.TryGetValue(key, out var kind))
                throw new ArgumentException(kinds.Count == 0
                    ? $"'{key}' is not a desktop setting: {FilePath} gives none."
                    : $"'{key}' is not a desktop setting (settings: {string.Join(", ", kinds.Keys)}).");
            if (value.Length == 0) continue;
            if (!Suits(kind, value))
                throw new ArgumentException($"'{key}' takes {Describe(kind)}, not '{value}'.");
            if (OutOfRange(key, kind, value) is { } range)
                throw new ArgumentException($"'{key}' takes {range}, not '{value}'.");
        }
    }

    // What the kind alone does not say. A share is a fraction; a count, limit or latency that the file gives
    // as 0 or more is never negative; a whole number the file gives within the program's integers stays there
    // (the reader takes an int).
    private static readonly Dictionary<string, (double Min, double Max)> Ranges = new(StringComparer.Ordinal)
    {
        ["ads.noFillRate"] = (0, 1),
    };

    private static readonly Dictionary<string, (Func<string, bool> Fits, string Described)> Formats = new(StringComparer.Ordinal)
    {
        [Screen.SafeAreaSetting] = (t => Screen.TryParseArea(t, out _), "\"x,y,width,height\" in pixels with a positive size"),
    };

    private static string? OutOfRange(string key, DesktopSettingKind kind, string value)
    {
        if (Formats.TryGetValue(key, out var format)) return format.Fits(value) ? null : format.Described;
        if (kind is not (DesktopSettingKind.Number or DesktopSettingKind.WholeNumber)) return null;
        double v = double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (Ranges.TryGetValue(key, out var r))
            return v >= r.Min && v <= r.Max ? null : string.Create(CultureInfo.InvariantCulture, $"a number from {r.Min} to {r.Max}");
        double fileValue = fileValues.TryGetValue(key, out var f) && f is string ft
            && double.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv) ? fv : 0;
        if (fileValue >= 0 && v < 0) return kind == DesktopSettingKind.WholeNumber ? "a whole number of 0 or more" : "a number of 0 or more";
        if (kind == DesktopSettingKind.WholeNumber && fileValue <= int.MaxValue && v > int.MaxValue)
            return string.Create(CultureInfo.InvariantCulture, $"a whole number up to {int.MaxValue}");
        return null;
    }

    private static bool Suits(DesktopSettingKind kind, string value) => kind switch
    {
        DesktopSettingKind.TrueFalse => ParseBool(value) is not null,
        DesktopSettingKind.WholeNumber => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        DesktopSettingKind.Number => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d),
        _ => true,
    };

    private static string Describe(DesktopSettingKind kind) => kind switch
    {
        DesktopSettingKind.TrueFalse => "true or false",
        DesktopSettingKind.WholeNumber => "a whole number",
        DesktopSettingKind.Number => "a number",
        DesktopSettingKind.List => "a list",
        _ => "a text",
    };

    public static bool HasKey(string key) => TryGetRaw(key, out var v) && v is not null;

    public static string GetString(string key, string fallback = "") =>
        TryGetRaw(key, out var v) && v is not null ? v as string ?? string.Join(",", (List<string>)v) : fallback;

    public static int GetInt(string key, int fallback = 0) =>
        TryGetScalar(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : Bad(key, s, "an integer", fallback);

    public static long GetLong(string key, long fallback = 0) =>
        TryGetScalar(key, out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long r) ? r : Bad(key, s, "an integer", fallback);

    public static float GetFloat(string key, float fallback = 0f) =>
        TryGetScalar(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) && float.IsFinite(r) ? r : Bad(key, s, "a number", fallback);

    public static bool GetBool(string key, bool fallback = false)
    {
        if (!TryGetScalar(key, out var s)) return fallback;
        return ParseBool(s!) ?? Bad(key, s, "true or false", fallback);
    }

    private static bool? ParseBool(string text) => text.ToLowerInvariant() switch
    {
        "true" or "yes" or "on" or "1" => true,
        "false" or "no" or "off" or "0" => false,
        _ => null,
    };

    /// <summary>A list: a YAML sequence, or a comma-separated text (as the command line gives it).</summary>
    public static IReadOnlyList<string> GetList(string key)
    {
        if (!TryGetRaw(key, out var v) || v is null) return Array.Empty<string>();
        if (v is List<string> list) return list;
        var parts = ((string)v).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts;
    }

    /// <summary>Reads the file again on next use (overrides stay).</summary>
    public static void Reload() => loaded = false;

    internal static void Reset()
    {
        overrides.Clear();
        fileValues.Clear();
        kinds.Clear();
        reportedBadKeys.Clear();
        loaded = false;
        path = null;
    }

    private static bool TryGetScalar(string key, out string? value)
    {
        value = null;
        if (!TryGetRaw(key, out var v) || v is null) return false;
        if (v is string s) { value = s; return s.Length > 0; }
        value = "a list";
        return true;
    }

    private static T Bad<T>(string key, string? text, string kind, T fallback)
    {
        if (text is null || text.Length == 0) return fallback;
        if (reportedBadKeys.Add(key)) EngineLog.Error($"Desktop setting '{key}' is '{text}', not {kind}; using {fallback}.");
        return fallback;
    }

    private static bool TryGetRaw(string key, out object? value)
    {
        if (overrides.TryGetValue(key, out value)) return true;
        EnsureLoaded();
        if (fileValues.TryGetValue(key, out var f)) { value = f; return true; }
        value = null;
        return false;
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        fileValues.Clear();
        kinds.Clear();
        var file = FilePath;
        if (!File.Exists(file)) return;
        try
        {
            var root = ContentYaml.ParseFile(file, file);
            if (root is null || ContentYaml.IsNull(root)) return;
            if (root is not YamlMappingNode map)
            {
                EngineLog.Error($"{file}:{root.Start.Line}:{root.Start.Column}: the desktop settings are a map of keys; the desktop stand-ins use their defaults.");
                return;
            }
            Flatten(map, "", file);
        }
        catch (ContentException e)
        {
            fileValues.Clear();
            kinds.Clear();
            EngineLog.Error($"{e.Message}; the desktop stand-ins use their defaults.");
        }
    }

    private static void Flatten(YamlMappingNode map, string prefix, string file)
    {
        foreach (var (k, v) in map.Children)
        {
            if (k is not YamlScalarNode { Value: { } name }) { EngineLog.Error($"{file}:{k.Start.Line}:{k.Start.Column}: a setting key is a plain text."); continue; }
            var key = prefix + name;
            switch (v)
            {
                case YamlMappingNode m: Flatten(m, key + ".", file); break;
                case YamlSequenceNode seq:
                    var list = new List<string>();
                    foreach (var item in seq.Children)
                    {
                        if (item is YamlScalarNode s) list.Add(s.Value ?? "");
                        else EngineLog.Error($"{file}:{item.Start.Line}:{item.Start.Column}: '{key}' lists texts only.");
                    }
                    fileValues[key] = list;
                    kinds[key] = DesktopSettingKind.List;
                    break;
                case YamlScalarNode scalar:
                    if (scalar.Value is { } text && !(scalar.Style == ScalarStyle.Plain && text is "~" or "null")) fileValues[key] = text;
                    kinds[key] = KindOf(scalar);
                    break;
            }
        }
    }

    private static DesktopSettingKind KindOf(YamlScalarNode scalar)
    {
        var text = scalar.Value ?? "";
        if (scalar.Style is not (ScalarStyle.Plain or ScalarStyle.Any) || ContentYaml.IsNull(scalar)) return DesktopSettingKind.Text;
        if (text is "true" or "false" or "True" or "False") return DesktopSettingKind.TrueFalse;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return DesktopSettingKind.WholeNumber;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return DesktopSettingKind.Number;
        return DesktopSettingKind.Text;
    }
}
