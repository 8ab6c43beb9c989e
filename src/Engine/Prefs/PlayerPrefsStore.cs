// The key-value preference store: int, float and string values under string keys, in one JSON
// file "prefs.json" in the preferences folder (Application.ConfigPath unless Open names one).
//  - A value keeps its kind: reading a key as another kind gives the caller's default.
//  - Changes are written at the end of the frame they were made in, when the program quits, and
//    at once by Save(), so a value set before a crash is on disk after its frame. Every write
//    goes to a temporary file in the same folder that then replaces the old one, so the file on
//    disk is always a whole document.
//  - A file that is not a preferences document is moved aside ("prefs.json.corrupt-<UTC time>"),
//    reported, and the store starts empty; nothing at start-up throws. When the folder cannot be
//    read or written the values stay in memory and the failure is logged once.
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

        string? problem = Parse(text, values);
        if (problem is null) return;
        values.Clear();
        MoveAside(path, problem);
    }

    /// <summary>Fills <paramref name="into"/> from a document; returns what is wrong with it, or null.</summary>
    private static string? Parse(string text, Dictionary<string, Entry> into)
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
            if (property.Value is not JObject holder || holder.Count != 1)
                return $"entry '{property.Name}' is not an object with one of \"int\", \"float\" or \"string\"";
            var only = (JProperty)holder.First!;
            string kindName = only.Name;
            JToken value = only.Value;
            // Raw values only (a huge integer arrives as a BigInteger): nothing here may throw.
            object? raw = (value as JValue)?.Value;
            switch (kindName)
            {
                case "int" when raw is long l && l >= int.MinValue && l <= int.MaxValue:
                    into[property.Name] = new Entry(Kind.Int, (int)l, 0f, null);
                    break;
                case "float" when raw is string digits && float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    into[property.Name] = new Entry(Kind.Float, 0, f, null);
                    break;
                case "float" when raw is double d:
                    into[property.Name] = new Entry(Kind.Float, 0, (float)d, null);
                    break;
                case "float" when raw is long whole:
                    into[property.Name] = new Entry(Kind.Float, 0, whole, null);
                    break;
                case "string" when raw is string str:
                    into[property.Name] = new Entry(Kind.String, 0, 0f, str);
                    break;
                default:
                    return $"entry '{property.Name}' has an unreadable {kindName} value {value.ToString(Formatting.None)}";
            }
        }
        return null;
    }

    private static void MoveAside(string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            EngineLog.Error($"Preferences: '{path}' is not a preferences file ({problem}); moved it to '{aside}' and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            EngineLog.Error($"Preferences: '{path}' is not a preferences file ({problem}) and could not be moved to '{aside}' ({e.Message}); preferences are kept in memory only and that file is left untouched.");
        }
    }

    private static void SaveLocked()
    {
        dirty = false;
        string dir = folder!;
        string path = Path.Combine(dir, FileName);
        if (writeBlocked)
        {
            LogFailureOnce($"Preferences: not writing '{path}': the file there could not be read or moved aside, and replacing it would lose it.");
            return;
        }
        string temp = Path.Combine(dir, "." + FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(Serialize());
                stream.Write(bytes, 0, bytes.Length);
                // On disk before the rename, so a crash leaves either the old file or the new one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDelete(temp);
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

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
