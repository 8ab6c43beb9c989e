// The analytics stand-ins' shared record: one JSON object per line in "analytics.jsonl" in the
// user's data folder ({"time", "sdk", "event", "params"}), so a run's events can be read back;
// the file rotates at a size, keeping one older file.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.External.Analytics;

/// <summary>One event as an analytics stand-in wrote it.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Sdk, string Event, JObject Parameters);

public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    public static string FilePath => DataFiles.PathOf(FileName);

    public static void Write(string sdk, string eventName, JObject? parameters)
    {
        var line = new JObject
        {
            ["time"] = DesktopClock.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["sdk"] = sdk,
            ["event"] = eventName,
            ["params"] = parameters ?? new JObject(),
        };
        var text = line.ToString(Formatting.None);
        EngineLog.Info($"[{sdk} analytics] {eventName} {line["params"]!.ToString(Formatting.None)}");
        try { DataFiles.AppendLine(FilePath, text); }
        catch (IOException e) { EngineLog.Warning($"Analytics event '{eventName}' not written to {FilePath}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { EngineLog.Warning($"Analytics event '{eventName}' not written to {FilePath}: {e.Message}"); }
    }

    /// <summary>Every event of the file and its older part, in order; a damaged line is reported and skipped.</summary>
    public static List<AnalyticsRecord> ReadAll()
    {
        var result = new List<AnalyticsRecord>();
        // The part rotated away comes first.
        Read(DataFiles.OlderOf(FilePath), result);
        Read(FilePath, result);
        return result;
    }

    private static void Read(string path, List<AnalyticsRecord> result)
    {
        var text = DataFiles.ReadOrNull(path);
        if (text is null) return;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            if (raw.Length == 0) continue;
            try
            {
                var o = JObject.Parse(raw);
                result.Add(new AnalyticsRecord(
                    DateTime.Parse((string?)o["time"] ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                    (string?)o["sdk"] ?? "",
                    (string?)o["event"] ?? "",
                    o["params"] as JObject ?? new JObject()));
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                EngineLog.Warning($"{path}:{lineNo}: not an analytics event ({e.Message}).");
            }
        }
    }
}
