// The maker's data-sharing plug-in: texts by key, the same for every program of the maker on the
// machine. Desktop: one JSON object in "shared-storage.json" beside the data folders of all the
// maker's programs (the data folder's parent), read afresh on every call so that another program's
// writes are seen, and written atomically.
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.External.Android;

public interface ISharedStorage
{
    void SetData(string key, string value);
    /// <summary>The stored text, or null when there is none.</summary>
    string? GetData(string key);
    /// <summary>Removes the key; answers the removed text ("" when there was none).</summary>
    string DeleteKey(string key);
}

public sealed class DesktopSharedStorage : ISharedStorage
{
    public const string FileName = "shared-storage.json";

    public static string FilePath => DataFiles.SharedPathOf(FileName);

    public void SetData(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var all = Load();
        all[key] = value ?? "";
        Save(all);
        EngineLog.Info($"[shared storage] set {key}");
    }

    public string? GetData(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Load().TryGetValue(key, out var v) ? v : null;
    }

    public string DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var all = Load();
        if (!all.Remove(key, out var old)) return "";
        Save(all);
        EngineLog.Info($"[shared storage] deleted {key}");
        return old;
    }

    private static Dictionary<string, string> Load()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = FilePath;
        var text = DataFiles.ReadOrNull(path);
        if (string.IsNullOrWhiteSpace(text)) return result;
        try
        {
            if (JToken.Parse(text) is not JObject o) throw new JsonReaderException("not a JSON object");
            foreach (var p in o.Properties())
                if (p.Value.Type == JTokenType.String) result[p.Name] = (string)p.Value!;
        }
        catch (JsonReaderException e)
        {
            // Kept aside, not overwritten blindly: another program may be able to tell what it was.
            var aside = path + ".corrupt";
            try { System.IO.File.Copy(path, aside, true); } catch (System.IO.IOException) { }
            EngineLog.Error($"{path}: shared storage is damaged ({e.Message}); a copy is in {aside} and the storage starts empty.");
        }
        return result;
    }

    private static void Save(Dictionary<string, string> all)
    {
        var o = new JObject();
        foreach (var (k, v) in all) o[k] = v;
        DataFiles.WriteAtomic(FilePath, o.ToString(Formatting.Indented));
    }
}
