// The base of versioned JSON documents that are downloaded from cloud storage, cached in a file
// on the device and backed by a copy among the built-in resources. Each document class names
// its format iteration: a cached file is trusted only while the iteration stored in the local
// preferences equals the build's, so a build that reads the format differently ignores an older
// cache until it saves a download of its own. A downloaded text is saved exactly as it came; a
// document that was not downloaded is saved as pretty-printed JSON of its fields.
using System;
using System.IO;
using System.Text;
using Engine;
using Engine.Json;
using Tiko.ToolKit.Extensions.Code;
using Tiko.ToolKit.Preferences.Local;

namespace Tiko.ToolKit.Remote;

[Serializable]
public abstract class RemoteJsonConfig<T> where T : RemoteJsonConfig<T>, new()
{
    public const string FormatIterationAction = "formatIteration";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    [NonSerialized] private string fileContent = "";
    [NonSerialized] private string? formatIterationKey;

    /// <summary>The version of the document's format that this build expects.</summary>
    public abstract int FormatIteration { get; }

    /// <summary>The topic word of the format-iteration key.</summary>
    public abstract string LocalPrefsTopic { get; }

    /// <summary>Whether the format-iteration key carries the store's short name (else "all").</summary>
    public abstract bool StoreDependent { get; }

    /// <summary>The downloaded text kept for saving it unchanged; empty when not downloaded or once saved.</summary>
    public string FileContent => fileContent;

    /// <summary>The local-preferences key of the stored format iteration, store slot included.</summary>
    public string FormatIterationKey => formatIterationKey ??= MakeFormatIterationKey();

    /// <summary>Whether a cached file may be read: the stored iteration (0 when absent) equals the build's.</summary>
    public bool CanUseCachedConfig
    {
        get
        {
            int stored = LocalPrefs.GetInt(FormatIterationKey, out int value) ? value : 0;
            return stored == FormatIteration;
        }
    }

    protected void InitWith(string? text)
    {
        fileContent = text ?? "";
        formatIterationKey = MakeFormatIterationKey();
    }

    private string MakeFormatIterationKey() => new VtkAnalyticsKey(LocalPrefsTopic, FormatIterationAction, StoreDependent).ToString();

    /// <summary>The best stored copy: the cache file when allowed and readable, else the built-in copy, else an empty document.</summary>
    public static T CreateFromSavedData(string cachePath, string resourcesPath, out string sourcePath)
    {
        sourcePath = "";
        var empty = new T();
        empty.InitWith("");
        if (empty.CanUseCachedConfig && !string.IsNullOrEmpty(cachePath) && File.Exists(cachePath))
        {
            var cached = CreateFromFile(cachePath);
            if (cached is not null)
            {
                sourcePath = cachePath;
                return cached;
            }
        }
        string text;
        try
        {
            var asset = Resources.Load<TextAsset>(resourcesPath);
            if (!asset.IsAlive()) return empty;
            text = asset!.Text;
        }
        catch (Exception e)
        {
            LogException(e);
            return empty;
        }
        if (string.IsNullOrEmpty(text)) return empty;
        var builtIn = CreateFromString(text, false);
        if (builtIn is null) return empty;
        sourcePath = resourcesPath;
        return builtIn;
    }

    /// <summary>A document parsed from downloaded text, keeping the text for saving; null when it does not parse.</summary>
    public static T? CreateFromServerResponse(string? text) => CreateFromString(text, true);

    /// <summary>A document parsed from the text; null (and the failure logged) when it does not parse.</summary>
    public static T? CreateFromString(string? text, bool keepText)
    {
        try
        {
            // Empty text or a JSON null gives no object, which is as unusable as bad syntax.
            var document = JsonFields.FromJson<T>(text)
                ?? throw new FormatException($"The text holds no JSON object for {typeof(T).Name}.");
            document.InitWith(keepText ? text : "");
            return document;
        }
        catch (Exception e)
        {
            LogException(e);
            return null;
        }
    }

    /// <summary>A document parsed from the whole file; null (and the failure logged) when it cannot be read or parsed.</summary>
    public static T? CreateFromFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e)
        {
            LogException(e);
            return null;
        }
        return CreateFromString(text, false);
    }

    /// <summary>Writes the document and records the build's format iteration; false (content kept) on failure.</summary>
    public bool SaveToFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
            var text = fileContent.Length > 0 ? fileContent : JsonFields.ToJson(this, pretty: true);
            // Written beside and moved into place, so a crash mid-write never leaves half a cache.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, text, Utf8NoBom);
            File.Move(temporary, path, overwrite: true);
            if (!CanUseCachedConfig)
            {
                LocalPrefs.SetInt(FormatIterationKey, FormatIteration);
                LocalPrefs.Save();
            }
            fileContent = "";
            return true;
        }
        catch (Exception e)
        {
            LogException(e);
            return false;
        }
    }

    /// <summary>The four-line exception report these documents write straight to the console.</summary>
    public static void LogException(Exception e)
    {
        EngineLog.Error("<size=12><color=red><b> === VTK EXCEPTION: ===</b></color></size>".WithTime());
        EngineLog.Error("<size=12><color=yellow><b>message: </b></color></size>" + e.Message);
        EngineLog.Error("<size=12><color=teal><b>source: </b></color></size>" + e.Source);
        EngineLog.Error("<size=12><color=red><b>===================</b></color></size>".WithTime());
    }
}
