// The crash-reporting SDK: log lines that travel with the next report and non-fatal exception
// reports. Desktop: both appended to "crash-reports.log" in the user's data folder and logged.
using System;
using System.Globalization;
using System.IO;

namespace Engine.External.Crash;

public interface ICrashReports
{
    /// <summary>Touches the SDK's default instance (reporting starts).</summary>
    void EnsureDefaultInstance();
    void Log(string message);
    void RecordException(Exception exception);
}

public sealed class DesktopCrashReports : ICrashReports
{
    public const string FileName = "crash-reports.log";

    public static string FilePath => DataFiles.PathOf(FileName);

    public bool Started { get; private set; }

    public int LinesLogged { get; private set; }

    public int ExceptionsRecorded { get; private set; }

    public void EnsureDefaultInstance()
    {
        if (Started) return;
        Started = true;
        EngineLog.Info("[crash reports] default instance ready");
    }

    public void Log(string message)
    {
        LinesLogged++;
        Append("log", message ?? "");
    }

    public void RecordException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ExceptionsRecorded++;
        var text = $"{exception.GetType().FullName}: {exception.Message}";
        if (!string.IsNullOrEmpty(exception.StackTrace)) text += "\n" + exception.StackTrace;
        Append("non-fatal", text);
    }

    private void Append(string kind, string text)
    {
        if (!Started) EngineLog.Warning($"[crash reports] {kind} before the SDK's default instance was touched.");
        // Written without going back through EngineLog's error path: the logger target feeds this.
        EngineLog.Info($"[crash reports] {kind}: {text}");
        try { DataFiles.AppendLine(FilePath, $"{DesktopClock.UtcNow.ToString("o", CultureInfo.InvariantCulture)} [{kind}] {text}"); }
        catch (IOException e) { EngineLog.Warning($"Crash report not written to {FilePath}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { EngineLog.Warning($"Crash report not written to {FilePath}: {e.Message}"); }
    }
}
