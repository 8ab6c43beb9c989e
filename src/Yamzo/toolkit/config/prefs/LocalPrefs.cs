// The toolkit's own small persistent values (counters, cached texts, identifiers) in one private
// file of the persistent data folder: Base64 of the UTF-8 JSON of a string dictionary. LocalPrefs
// is the one shared store ("vrllocalprefs.bytes"); on first use it also takes over the values of
// older builds' files, which it never changes. A save replaces the file whole through AtomicFile,
// so a crash mid-write never leaves a half file; temporary files of a crash are removed at load.
// Loading never throws. The store's own file that cannot be decoded is moved aside
// (".corrupt-<UTC time>") and the store starts without it; a pair that cannot be read costs only
// that pair: the others load, a copy of the file is kept aside, and the next save writes the rest.
// When the file cannot be read or kept aside, saves are refused so that it is never replaced.
using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Serialization;

namespace Tiko.ToolKit.Preferences.Local;

public interface ILocalPrefs
{
    void Reset();
    bool Save(bool noBackupFlag = false);
    string? GetBy(string? key);
    void SetBy(string? key, string value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
    string[] Keys();
    void DeleteKey(string key);
}

public class LocalStorage : ILocalPrefs, IDisposable
{
    public const string Extension = "bytes";

    protected static readonly ILog Log = LogFactory.CreateFor<LocalPrefs>();

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes a store's file whole; tests put a failing disk in its place.</summary>
    internal static Action<string, byte[]> WriteFile = DefaultWriteFile;

    private static void DefaultWriteFile(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);

    static LocalStorage() => EngineLoop.AddResetAction(static () => WriteFile = DefaultWriteFile);

    private bool unchanged;
    // The own file could not be read or kept aside: a save would replace what is still in it.
    private bool writeBlocked;
    public readonly string SaveFileName;
    protected StringDictionaryData Container = new();
    public bool AutoSave;

    public LocalStorage(string saveFileName, bool autoSave)
    {
        ArgumentException.ThrowIfNullOrEmpty(saveFileName);
        unchanged = true;
        SaveFileName = saveFileName;
        Load();
        AutoSave = autoSave;
    }

    public static LocalStorage SettingsBy(string file) => new(file, false);

    public static string Folder => Application.PersistentDataPath;

    public string FilePath => Folder + "/" + SaveFileName + "." + Extension;

    /// <summary>True while the file holds everything that is in memory.</summary>
    public bool IsUnchanged => unchanged;

    public virtual void Dispose()
    {
        Save(true);
        GC.SuppressFinalize(this);
    }

    public virtual void Reset()
    {
        Container = new StringDictionaryData();
        unchanged = false;
        Save();
    }

    /// <summary>The flag has no meaning on this platform.</summary>
    public virtual bool Save(bool noBackupFlag = false)
    {
        if (unchanged) return true;
        string path = FilePath;
        if (writeBlocked)
        {
            Log.Error(new IOException($"'{path}' could not be read or kept aside when it was loaded; it is not replaced, so nothing in it is lost."), "save");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            var text = Convert.ToBase64String(Utf8NoBom.GetBytes(Container.SaveToString()));
            WriteFile(path, Encoding.ASCII.GetBytes(text));
            unchanged = true;
            return true;
        }
        catch (Exception e)
        {
            // A full disk or a read-only folder: the person can mend it, so the line says what and where; the
            // stack is a developer note. The console counts the same line again rather than reprinting it.
            Log.Error("The settings could not be saved to '{0}': {1}", path, e.Message);
            Log.Debug(e);
            return false;
        }
    }

    public virtual string? GetBy(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return Container.data.TryGetValue(key, out var value) ? value : null;
    }

    public virtual void SetBy(string? key, string value)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (unchanged && Container.data.TryGetValue(key, out var old))
        {
            if (string.Equals(old, value, StringComparison.Ordinal)) return;
            unchanged = false;
        }
        else
        {
            unchanged = false;
        }
        Container.data[key] = value;
        TryAutoSave();
    }

    public bool GetFloat(string key, out float value)
    {
        value = 0f;
        var text = GetBy(key);
        return text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public virtual float GetFloat(string key, float defaultValue) => GetFloat(key, out float value) ? value : defaultValue;

    public virtual void SetFloat(string key, float value) => SetBy(key, value.ToString(CultureInfo.InvariantCulture));

    public bool GetInt(string key, out int value)
    {
        value = 0;
        var text = GetBy(key);
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public virtual int GetInt(string key, int defaultValue) => GetInt(key, out int value) ? value : defaultValue;

    public virtual void SetInt(string key, int value) => SetBy(key, value.ToString(CultureInfo.InvariantCulture));

    public bool GetValue<T>(string key, out T? value)
    {
        value = default;
        var text = GetBy(key);
        if (text is null) return false;
        try
        {
            var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            object? converted = type.IsEnum
                ? Enum.Parse(type, text, ignoreCase: false)
                : TypeDescriptor.GetConverter(type).ConvertFromInvariantString(text);
            value = (T?)converted;
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidCastException or NotSupportedException or OverflowException)
        {
            Log.Error("Invalid cast GetValue " + text);
            value = default;
            return false;
        }
    }

    public void SetValue<T>(string key, T value)
    {
        unchanged = false;
        var text = value switch
        {
            null => "",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        SetBy(key, text);
    }

    public virtual bool HasKey(string key) => key is not null && Container.data.ContainsKey(key);

    public virtual string[] Keys()
    {
        var keys = new string[Container.data.Count];
        Container.data.Keys.CopyTo(keys, 0);
        return keys;
    }

    public virtual void DeleteKey(string key)
    {
        if (key is null || !Container.data.Remove(key)) return;
        unchanged = false;
        TryAutoSave();
    }

    public void TryAutoSave()
    {
        if (!unchanged && AutoSave) Save();
    }

    protected void Load()
    {
        unchanged = true;
        writeBlocked = false;
        Container = new StringDictionaryData();
        string path = FilePath;
        AtomicFile.CleanOrphans(path);
        // Earlier builds wrote through one fixed temporary name.
        TryDelete(path + ".tmp");
        switch (ReadPairs(path, out string? problem))
        {
            case Damage.Unreadable:
                writeBlocked = true;
                EngineLog.Error($"Local preferences: cannot read '{path}' ({problem}); its values are not loaded and the file is not replaced.");
                break;
            case Damage.Whole:
                KeepAside(path, problem!, move: true);
                break;
            case Damage.Pairs:
                // Written back without the bad pairs by the next save, once the whole file is safe aside.
                if (KeepAside(path, problem!, move: false)) unchanged = false;
                break;
        }
    }

    /// <summary>Adds the file's readable pairs whose keys are not there yet; never marks the store changed, never throws.</summary>
    protected void LoadData(string path)
    {
        var damage = ReadPairs(path, out string? problem);
        if (damage != Damage.None) EngineLog.Error($"Local preferences: '{path}': {problem}; the file is left as it is.");
    }

    private enum Damage
    {
        None,
        Unreadable,
        Whole,
        Pairs,
    }

    private Damage ReadPairs(string path, out string? problem)
    {
        problem = null;
        string json;
        try
        {
            if (!File.Exists(path)) return Damage.None;
            json = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(path)));
        }
        catch (FormatException e)
        {
            problem = "not Base64 text: " + e.Message;
            return Damage.Whole;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            problem = e.Message;
            return Damage.Unreadable;
        }

        var parsed = new StringDictionaryData();
        bool whole;
        try { whole = parsed.LoadFromString(json); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            whole = false;
        }
        if (whole)
        {
            foreach (var pair in parsed.data) Container.data.TryAdd(pair.Key, pair.Value);
            return Damage.None;
        }

        // Not every pair is readable: take the ones that are.
        var bad = new List<string>();
        var pairs = SalvagePairs(json, bad);
        if (pairs is null)
        {
            problem = "not a stored dictionary (an object with the string arrays \"_rawKey\" and \"_rawVal\")";
            return Damage.Whole;
        }
        foreach (var (key, value) in pairs) Container.data.TryAdd(key, value);
        problem = (bad.Count == 1 ? "the pair " : "the pairs ") + string.Join(", ", bad) + " cannot be read";
        return Damage.Pairs;
    }

    /// <summary>
    /// The readable pairs of a stored dictionary, the first of a repeated key winning; null when the
    /// text is not a JSON object with a "_rawKey" array.
    /// </summary>
    private static List<(string Key, string Value)>? SalvagePairs(string json, List<string> bad)
    {
        JObject root;
        try { root = JObject.Parse(json); }
        catch (JsonReaderException) { return null; }
        if (root["_rawKey"] is not JArray keys) return null;
        var values = root["_rawVal"] as JArray;
        var pairs = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < keys.Count; i++)
        {
            var value = values is not null && i < values.Count ? values[i] : null;
            if (keys[i].Type != JTokenType.String)
                bad.Add($"at position {i} (the key is {keys[i].ToString(Formatting.None)})");
            else if (value is null || value.Type != JTokenType.String)
                bad.Add($"'{(string)keys[i]!}' at position {i} (the value is {value?.ToString(Formatting.None) ?? "missing"})");
            else if (!seen.Add((string)keys[i]!))
                bad.Add($"'{(string)keys[i]!}' at position {i} (a repeated key)");
            else
                pairs.Add(((string)keys[i]!, (string)value!));
        }
        return pairs;
    }

    /// <summary>Keeps the file under a ".corrupt-" name (moved or copied); when that fails, saves are refused.</summary>
    private bool KeepAside(string path, string problem, bool move)
    {
        try
        {
            string aside = AtomicFile.KeepAside(path, move);
            EngineLog.Error(move
                ? $"Local preferences: '{path}' is {problem}; moved it to '{aside}' and started without its values."
                : $"Local preferences: in '{path}', {problem}; kept a copy of the file at '{aside}' and loaded the other pairs.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            EngineLog.Error($"Local preferences: '{path}': {problem}, and the file could not be kept aside ({e.Message}); it is not replaced.");
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover of an earlier build; it is never read.
        }
    }
}

/// <summary>The toolkit's one shared local store, with older builds' files merged in.</summary>
public sealed class LocalPrefs : LocalStorage
{
    public new const string SaveFileName = "vrllocalprefs";
    public const string ToolKitSaveFileName = "tiko.toolkit.preferences.local.localprefs";
    public const string LegacyFileName = "tiko.legacy.localprefs.localprefs";

    private static LocalPrefs? storage;

    static LocalPrefs()
    {
        EngineLoop.AddResetAction(static () => storage = null);
    }

    private readonly List<string> localFiles;

    private LocalPrefs() : base(SaveFileName, false)
    {
        localFiles = new List<string>
        {
            Folder + "/" + SaveFileName + "." + Extension + " ",
            Folder + "/" + LegacyFileName + "." + Extension,
            Folder + "/" + LegacyFileName + "." + Extension + " ",
            Folder + "/" + ToolKitSaveFileName + "." + Extension,
            Folder + "/" + ToolKitSaveFileName + "." + Extension + " ",
        };
        LoadOldSettings();
    }

    /// <summary>The shared store, made (and the older files merged) on first use.</summary>
    public static LocalPrefs Storage => storage ??= new LocalPrefs();

    public IReadOnlyList<string> LocalFiles => localFiles;

    private void LoadOldSettings()
    {
        foreach (var path in localFiles) LoadData(path);
    }

    public static new void Reset() => ((LocalStorage)Storage).Reset();
    public static new bool Save(bool noBackupFlag = false) => ((LocalStorage)Storage).Save(noBackupFlag);
    public static new string? GetBy(string? key) => ((LocalStorage)Storage).GetBy(key);
    public static new void SetBy(string? key, string value) => ((LocalStorage)Storage).SetBy(key, value);
    public static new bool GetValue<T>(string key, out T? value) => ((LocalStorage)Storage).GetValue(key, out value);
    public static new void SetValue<T>(string key, T value) => ((LocalStorage)Storage).SetValue(key, value);
    public static new bool GetFloat(string key, out float value) => ((LocalStorage)Storage).GetFloat(key, out value);
    public static new float GetFloat(string key, float defaultValue) => ((LocalStorage)Storage).GetFloat(key, defaultValue);
    public static new void SetFloat(string key, float value) => ((LocalStorage)Storage).SetFloat(key, value);
    public static new bool GetInt(string key, out int value) => ((LocalStorage)Storage).GetInt(key, out value);
    public static new int GetInt(string key, int defaultValue) => ((LocalStorage)Storage).GetInt(key, defaultValue);
    public static new void SetInt(string key, int value) => ((LocalStorage)Storage).SetInt(key, value);
    public static new bool HasKey(string key) => ((LocalStorage)Storage).HasKey(key);
    public static new string[] Keys() => ((LocalStorage)Storage).Keys();
    public static new void DeleteKey(string key) => ((LocalStorage)Storage).DeleteKey(key);
}
