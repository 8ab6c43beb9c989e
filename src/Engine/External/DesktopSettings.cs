// Settings of the desktop stand-ins for outside services, read from content/desktop.yaml.
// Nested maps become dotted keys ("ads.latencyFrames"); a sequence becomes a list of texts.
// Code and the command line override any key (Override); the overrides clear on engine reset.
// A missing file means built-in defaults; a broken file or a value of the wrong kind is
// logged as an error naming the file or key, and the default is used.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.External;

public static class DesktopSettings
{
    public const string FileName = "desktop.yaml";

    private static readonly Dictionary<string, object> fileValues = new(StringComparer.Ordinal);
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
        switch (s!.ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1": return true;
            case "false" or "no" or "off" or "0": return false;
            default: return Bad(key, s, "true or false", fallback);
        }
    }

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
        var file = FilePath;
        if (!File.Exists(file)) return;
        try
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(file)) stream.Load(reader);
            if (stream.Documents.Count == 0) return;
            if (stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                EngineLog.Error($"{file}: the desktop settings are a map of keys.");
                return;
            }
            Flatten(root, "", file);
        }
        catch (YamlException e)
        {
            fileValues.Clear();
            EngineLog.Error($"{file}:{e.Start.Line}:{e.Start.Column}: {e.Message}; the desktop stand-ins use their defaults.");
        }
        catch (IOException e)
        {
            EngineLog.Error($"{file}: cannot be read ({e.Message}); the desktop stand-ins use their defaults.");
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
                    break;
                case YamlScalarNode scalar:
                    if (scalar.Value is { } text && !(scalar.Style == YamlDotNet.Core.ScalarStyle.Plain && text is "~" or "null")) fileValues[key] = text;
                    break;
            }
        }
    }
}
