// The maker's data-sharing plug-in: texts by key, the same for every program of the maker on the
// machine. Desktop: one JSON object of texts, "shared-storage.json", in the maker's shared folder
// beside the data folders of all the maker's programs ($XDG_DATA_HOME/Tiko/), read afresh on every
// call so that another program's writes are seen, and written atomically.
// Only a file that reads as ours (a JSON object of texts) is ever replaced: anything else there
// belongs to someone else, stays as it is, and the values live in memory for the run. A write that
// fails (a full disk, a folder in the way) is logged and the values live in memory until one works.
// A file of ours at the place of earlier versions (right in the data home) is moved in once.
using System;
using System.Collections.Generic;
using System.IO;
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

    /// <summary>Where earlier versions kept the file; one of ours there is moved to <see cref="FilePath"/>.</summary>
    public static string OldFilePath => DataFiles.OldSharedPathOf(FileName);

    // Values not on the disk: the last write failed, or the file there is not ours.
    private Dictionary<string, string>? inMemory;
    private string? reportedForeign;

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

    private Dictionary<string, string> Load()
    {
        if (inMemory is not null) return new Dictionary<string, string>(inMemory, StringComparer.Ordinal);
        var path = FilePath;
        MoveOldFile(path);
        var text = DataFiles.ReadOrNull(path);
        if (Parse(text) is { } ours) return ours;
        if (Directory.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        ReportForeign(path, "it is not a JSON object of texts");
        return inMemory = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private void Save(Dictionary<string, string> all)
    {
        var path = FilePath;
        // A file there that is not ours is never replaced.
        if (File.Exists(path) && Parse(DataFiles.ReadOrNull(path)) is null)
        {
            ReportForeign(path, "it is not a JSON object of texts");
            inMemory = all;
            return;
        }
        var o = new JObject();
        foreach (var (k, v) in all) o[k] = v;
        inMemory = DataFiles.TryWriteAtomic(path, o.ToString(Formatting.Indented), "shared storage") ? null : all;
    }

    /// <summary>The values of a file of ours (none or blank is an empty one); null when the text is not ours.</summary>
    private static Dictionary<string, string>? Parse(string? text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text)) return result;
        try
        {
            if (JToken.Parse(text) is not JObject o) return null;
            foreach (var p in o.Properties())
            {
                if (p.Value.Type != JTokenType.String) return null;
                result[p.Name] = (string)p.Value!;
            }
            return result;
        }
        catch (JsonReaderException) { return null; }
    }

    private static void MoveOldFile(string path)
    {
        var old = OldFilePath;
        if (File.Exists(path) || Directory.Exists(path) || !File.Exists(old)) return;
        // A file of that name in the data home may be another program's: only ours moves.
        if (Parse(DataFiles.ReadOrNull(old)) is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Move(old, path);
            EngineLog.Info($"[shared storage] moved {old} to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[shared storage] {old} could not be moved to {path} ({e.Message}); it is left where it is.");
        }
    }

    private void ReportForeign(string path, string why)
    {
        if (reportedForeign == path) return;
        reportedForeign = path;
        EngineLog.Error($"{path}: not shared storage of ours ({why}); it is left as it is and the values are kept in memory for this run.");
    }
}
