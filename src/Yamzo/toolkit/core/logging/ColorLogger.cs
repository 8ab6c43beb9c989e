// An older static console logger: "HH:mm:ss.fff source: parts..." at a fixed severity.
using System;
using System.Globalization;
using System.Text;
using Engine;

namespace Tiko.ToolKit.Logging.Core;

/// <summary>
/// The public methods all end in LogGenericMsg, which builds one line and passes it to the
/// EngineLog method for its severity.
/// </summary>
public static class ColorLogger
{
    public enum MessageType
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    /// <summary>The colour is kept for callers; the console shows none.</summary>
    public static void LogMsg(MessageType type, Color colour, string source, params object?[] parts)
        => LogGenericMsg(type, source, parts);

    public static void LogInfoMsg(string source, params object?[] parts) => LogGenericMsg(MessageType.Info, source, parts);

    public static void LogErrorMsg(string source, params object?[] parts) => LogGenericMsg(MessageType.Error, source, parts);

    public static void LogGenericMsg(MessageType type, string source, params object?[] parts)
    {
        var line = new StringBuilder();
        // Local time, not UTC; the invariant culture keeps the separators the same on every
        // machine.
        line.Append(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ')
            .Append(source).Append(": ");
        // The array itself is null when a caller passes a bare null; the line then ends after
        // "source: ". Parts are joined without a separator, and a null part adds nothing.
        if (parts is not null)
            foreach (var part in parts) line.Append(Convert.ToString(part, CultureInfo.InvariantCulture));
        switch (type)
        {
            case MessageType.Warning: EngineLog.Warning(line.ToString()); break;
            case MessageType.Info: EngineLog.Info(line.ToString()); break;
            // Takes Error and also any number outside the enum, so an unknown severity is still
            // written.
            default: EngineLog.Error(line.ToString()); break;
        }
    }
}
