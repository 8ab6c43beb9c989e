// The key-value preference store: int, float and string values under string keys, in one JSON
// file "prefs.json" in the preferences folder (Application.ConfigPath unless Open names one).
//  - A value keeps its kind: reading a key as another kind gives the caller's default.
//  - Changes are written at the end of the frame they were made in, when the program quits, and
//    at once by Save(), so a value set before a crash is on disk after its frame. Every write
//    replaces the file whole through AtomicFile (temporary file, flush, rename, folder flush), so
//    the file on disk is always a whole document; temporary files a crash left behind are removed
//    when the folder is first used.
//  - A file that is not a preferences document is moved aside ("prefs.json.corrupt-<UTC time>"),
//    reported, and the store starts empty. An entry that cannot be read costs only that entry:
//    the others load, a copy of the file is kept aside under the same kind of name, and the next
//    write leaves the unreadable entry out. Nothing at start-up throws. When the folder cannot be
//    read or written, or the file cannot be kept aside, the values stay in memory, the file is
//    left untouched, and the failure is logged once.
// File form: { "key": { "int": 3 }, "volume": { "float": "0.5" }, "name": { "string": "Ada" } };
// floats are kept as round-trip invariant text, so every float (NaN too) comes back exact.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

public static class PlayerPrefsStore
{
    public const string FileName = "prefs.json";

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly object gate = new();
    private static readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private static readonly Action frameEndHook = OnFrameEnd;
    private static readonly Action quittingHook = OnQuitting;
    private static string? folder;
    private static bool loaded;
    private static bool dirty;
    private static bool quitHooked;
    private static bool failureLogged;

    // A file that could not be read or moved aside must not be replaced by our smaller copy.
    private static bool writeBlocked;

    static PlayerPrefsStore()
    {
        EngineLoop.AddHook(FramePhase.FrameEnd, frameEndHook);
        EngineLoop.AddResetAction(Forget);
    }

    /// <summary>The folder whose file the store uses (Application.ConfigPath until Open names another).</summary>
    public static string Folder
    {
        get
        {
            lock (gate)
            {
                EnsureLoaded();
                return folder!;
            }
        }
    }

    public static string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Uses the preferences file of that folder from now on; pending changes go to the old file first.</summary>
    public static void Open(string preferencesFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(preferencesFolder);
        lock (gate)
        {
            if (loaded && dirty) SaveLocked();
            Load(Path.GetFullPath(preferencesFolder));
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    /// <summary>The stored keys, in no particular order (a copy).</summary>
    public static IReadOnlyCollection<string> Keys()
    {
        lock (gate)
        {
            EnsureLoaded();
            return new List<string>(values.Keys);
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            if (values.Remove(key)) MarkDirty();
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            if (values.Count == 0) return;
            values.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes the store to disk now.</summary>
    public static void Save()
    {
        lock (gate)
        {
            EnsureLoaded();
            SaveLocked();
        }
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return values.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            // Setting the same value again writes nothing (callers may set every frame).
            if (values.TryGetValue(key, out var old) && Same(old, entry)) return;
            values[key] = entry;
            MarkDirty();
        }
    }

    private static bool Same(Entry a, Entry b) =>
        a.Kind == b.Kind && a.Int == b.Int
        && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private static void MarkDirty()
    {
        dirty = true;
        if (!quitHooked)
        {
            Application.Quitting += quittingHook;
            quitHooked = true;
        }
    }

    private static void OnFrameEnd()
    {
        lock (gate)
        {
            if (loaded && dirty) SaveLocked();
        }
    }

    private static void OnQuitting()
    {
        lock (gate)
        {
            if (loaded && dirty) SaveLocked();
        }
    }

    /// <summary>Engine reset (between tests): drop the values without writing them.</summary>
    private static void Forget()
    {
        lock (gate)
        {
            values.Clear();
            folder = null;
            loaded = false;
            dirty = false;
            failureLogged = false;
            writeBlocked = false;
            // Application's reset clears its events, and runs after this: subscribe again on next change.
            if (quitHooked) Application.Quitting -= quittingHook;
            quitHooked = false;
        }
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        string configured = Application.ConfigPath;
        string full;
        try
        {
            full = Path.GetFullPath(string.IsNullOrWhiteSpace(configured) ? "." : configured);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            // Start-up never fails for a bad folder setting: keep the values in memory.
            values.Clear();
            folder = configured;
            loaded = true;
            dirty = false;
            writeBlocked = true;
            failureLogged = true;
            EngineLog.Error($"Preferences: the preferences folder '{configured}' is not a usable path ({e.Message}); preferences are kept in memory only.");
            return;
        }
        Load(full);
    }

    private static void Load(string newFolder)
    {
        values.Clear();
        folder = newFolder;
        loaded = true;
        dirty = false;
        failureLogged = false;
        writeBlocked = false;

        string path = Path.Combine(newFolder, FileName);
        AtomicFile.CleanOrphans(path);
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            writeBlocked = true;
            EngineLog.Error($"Preferences: cannot read '{path}' ({e.Message}); preferences are kept in memory only and that file is left untouched.");
            return;
        }

        var badEntries = new List<string>();
        string? problem = Parse(text, values, badEntries);
        if (problem is not null)
        {
            values.Clear();
            KeepAside(path, problem, move: true);
        }
        else if (badEntries.Count > 0)
        {
            string what = (badEntries.Count == 1 ? "entry " : "entries ") + string.Join(", ", badEntries);
            // The rest is good: write it back without the bad entries once the whole file is safe aside.
            if (KeepAside(path, what + " cannot be read", move: false)) MarkDirty();
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> from a document. Returns what makes the whole document unreadable,
    /// or null; entries that cannot be read are left out and described in <paramref name="badEntries"/>.
    /// </summary>
    private static string? Parse(string text, Dictionary<string, Entry> into, List<string> badEntries)
    {
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            root = JToken.ReadFrom(reader);
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment) return $"more text after the document at line {reader.LineNumber}";
        }
        catch (JsonReaderException e)
        {
            return $"not JSON: {e.Message}";
        }
        if (root is not JObject obj) return $"the document is a JSON {root.Type.ToString().ToLowerInvariant()}, not an object";
        foreach (var property in obj.Properties())
        {
            if (ReadEntry(property) is { } entry) into[property.Name] = entry;
            else badEntries.Add($"'{property.Name}' ({property.Value.ToString(Formatting.None)})");
        }
        return null;
    }

    /// <summary>The entry of one property; null when it is not an object with one readable "int", "float" or "string".</summary>
    private static Entry? ReadEntry(JProperty property)
    {
        if (property.Value is not JObject holder || holder.Count != 1) return null;
        var only = (JProperty)holder.First!;
        // Raw values only (a huge integer arrives as a BigInteger): nothing here may throw.
        object? raw = (only.Value as JValue)?.Value;
        return only.Name switch
        {
            "int" when raw is long l && l >= int.MinValue && l <= int.MaxValue => new Entry(Kind.Int, (int)l, 0f, null),
            "float" when raw is string digits && float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => new Entry(Kind.Float, 0, f, null),
            "float" when raw is double d => new Entry(Kind.Float, 0, (float)d, null),
            "float" when raw is long whole => new Entry(Kind.Float, 0, whole, null),
            "string" when raw is string str => new Entry(Kind.String, 0, 0f, str),
            _ => null,
        };
    }

    /// <summary>
    /// Keeps the file under a ".corrupt-" name: moved when nothing of it loaded, copied when the rest
    /// of it did. When that fails, writes are blocked so that our copy never replaces it.
    /// </summary>
    private static bool KeepAside(string path, string problem, bool move)
    {
        try
        {
            string aside = AtomicFile.KeepAside(path, move);
            EngineLog.Error(move
                ? $"Preferences: '{path}' is not a preferences file ({problem}); moved it to '{aside}' and started with empty preferences."
                : $"Preferences: in '{path}', {problem}; kept a copy of the file at '{aside}' and loaded the other entries.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            EngineLog.Error($"Preferences: in '{path}', {problem}, and the file could not be kept aside ({e.Message}); preferences are kept in memory only and that file is left untouched.");
            return false;
        }
    }

    private static void SaveLocked()
    {
        dirty = false;
        string dir = folder!;
        string path = Path.Combine(dir, FileName);
        if (writeBlocked)
        {
            LogFailureOnce($"Preferences: not writing '{path}': the file there could not be read or kept aside, and replacing it would lose it.");
            return;
        }
        try
        {
            Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(Serialize()));
            failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            LogFailureOnce($"Preferences: cannot write '{path}' ({e.Message}); values are kept in memory.");
        }
    }

    private static string Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2 })
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                var e = values[key];
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WritePropertyName("int");
                        w.WriteValue(e.Int);
                        break;
                    case Kind.Float:
                        w.WritePropertyName("float");
                        w.WriteValue(e.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case Kind.String:
                        w.WritePropertyName("string");
                        w.WriteValue(e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return text.ToString() + "\n";
    }

    private static void LogFailureOnce(string message)
    {
        if (failureLogged) return;
        failureLogged = true;
        EngineLog.Error(message);
    }
}
