// Small data records kept as JSON text through the engine's field utility. Every caught
// failure is written as a fixed four-line report straight to the engine log (these records
// are read before the loggers are set up), then answered with null or false.
using System;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;
using Engine.Json;

namespace Tiko.ToolKit.Serialization;

public abstract class BaseJSONData<T> where T : BaseJSONData<T>, new()
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static T? CreateFromFile(string uriFile)
    {
        try
        {
            return Parse(ReadText(uriFile));
        }
        catch (Exception e) when (IsReported(e))
        {
            Report(e);
            return null;
        }
    }

    public static T? CreateFromString(string? jsonString)
    {
        try
        {
            return Parse(jsonString);
        }
        catch (Exception e) when (IsReported(e))
        {
            Report(e);
            return null;
        }
    }

    /// <summary>Writes the pretty-printed JSON (UTF-8, no byte-order mark); the folder must exist.
    /// The backup flag has no meaning on this platform.</summary>
    public virtual bool SaveToFile(string uriFile, bool noBackupFlag = false)
    {
        try
        {
            File.WriteAllText(uriFile, SaveToString(), Utf8NoBom);
            return true;
        }
        catch (Exception e) when (IsReported(e))
        {
            Report(e);
            return false;
        }
    }

    /// <summary>Overwrites the stored fields from the text; fields it lacks keep their values.</summary>
    public virtual bool LoadFromString(string? jsonString)
    {
        try
        {
            Overwrite(jsonString);
            return true;
        }
        catch (Exception e) when (IsReported(e))
        {
            Report(e);
            return false;
        }
    }

    public virtual bool LoadFromFile(string uriFile)
    {
        try
        {
            Overwrite(ReadText(uriFile));
            return true;
        }
        catch (Exception e) when (IsReported(e))
        {
            Report(e);
            return false;
        }
    }

    public virtual string SaveToString() => JsonFields.ToJson(this, pretty: true);

    private static T Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException($"No JSON text to read a {typeof(T).Name} from.");
        return JsonFields.FromJson<T>(json) ?? throw new FormatException($"The JSON text holds no {typeof(T).Name}.");
    }

    private void Overwrite(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException($"No JSON text to read a {typeof(T).Name} from.");
        JsonFields.FromJsonOverwrite(json, this);
    }

    /// <summary>Whole file as text: byte-order mark detected, UTF-8 when there is none.</summary>
    private static string ReadText(string uriFile)
    {
        using var reader = new StreamReader(uriFile, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // Read and write failures and bad text are reported; a caller's own mistakes are not.
    private static bool IsReported(Exception e) => e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    private static string AddTime(string message)
        => DateTime.Now.ToString("yyyy.MM.dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + message;

    private static void Report(Exception e)
    {
        EngineLog.Write(LogType.Error, AddTime("<size=12><color=red><b> === VTK EXCEPTION: ===</b></color></size>"), "");
        EngineLog.Write(LogType.Error, "<size=12><color=yellow><b>message: </b></color></size>" + e.Message, "");
        EngineLog.Write(LogType.Error, "<size=12><color=teal><b>source: </b></color></size>" + (e.Source ?? e.TargetSite?.Module.Assembly.GetName().Name ?? ""), "");
        EngineLog.Write(LogType.Error, AddTime("<size=12><color=red><b>===================</b></color></size>"), "");
    }
}
