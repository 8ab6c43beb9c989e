// The toolkit's own small persistent values (counters, cached texts, identifiers) in one private
// file of the persistent data folder: Base64 of the UTF-8 JSON of a string dictionary. LocalPrefs
// is the one shared store ("vrllocalprefs.bytes"); on first use it also takes over the values of
// older builds' files, which it never changes. A save writes a temporary file beside the real one
// and then replaces it, so a crash mid-write never leaves a half file.
using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;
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

    private bool unchanged;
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
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var text = Convert.ToBase64String(Utf8NoBom.GetBytes(Container.SaveToString()));
            File.WriteAllText(temp, text, Encoding.ASCII);
            File.Move(temp, path, overwrite: true);
            unchanged = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e, "save");
            TryDelete(temp);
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
        Container = new StringDictionaryData();
        LoadData(FilePath);
    }

    /// <summary>Adds the file's pairs whose keys are not there yet; never marks the store changed.</summary>
    protected void LoadData(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(path)));
            var parsed = StringDictionaryData.CreateFromString(json);
            foreach (var pair in parsed.data) Container.data.TryAdd(pair.Key, pair.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            EngineLog.Exception(e, "Local preferences: cannot load '" + path + "'");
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
            // The next save writes the same temporary file again.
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
