// The crash-reporting SDK: log lines that travel with the next report and non-fatal exception
// reports. Desktop: both appended to "crash-reports.log" in the user's data folder and logged;
// an entry the same as the one before is counted instead, and the file rotates at a size.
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

    // The entry last written and how often it came again since; a loop that fails every frame
    // writes its report once and then the count, not the same text sixty times a second.
    private string? lastEntry;
    private long repeats;

    /// <summary>How many entries were the same as the one before them and were counted, not written.</summary>
    public long RepeatsCounted { get; private set; }

    private void Append(string kind, string text)
    {
        if (!Started) EngineLog.Warning($"[crash reports] {kind} before the SDK's default instance was touched.");
        var entry = $"[{kind}] {text}";
        if (entry == lastEntry)
        {
            repeats++;
            RepeatsCounted++;
            // The count is also written now and then, so a run that ends in the loop still tells it.
            if (IsPowerOfTen(repeats)) WriteRepeats();
            return;
        }
        if (repeats > 0 && !IsPowerOfTen(repeats)) WriteRepeats();
        lastEntry = entry;
        repeats = 0;
        // Written without going back through EngineLog's error path: the logger target feeds this.
        EngineLog.Info($"[crash reports] {kind}: {text}");
        Write(entry);
    }

    private void WriteRepeats() =>
        Write(string.Create(CultureInfo.InvariantCulture, $"[repeated] the entry before came again, {repeats} times so far"));

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private static void Write(string entry)
    {
        try { DataFiles.AppendLine(FilePath, $"{DesktopClock.UtcNow.ToString("o", CultureInfo.InvariantCulture)} {entry}"); }
        catch (IOException e) { EngineLog.Warning($"Crash report not written to {FilePath}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { EngineLog.Warning($"Crash report not written to {FilePath}: {e.Message}"); }
    }
}
