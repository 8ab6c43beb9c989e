using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;

namespace Yamzo.Desktop.Tests;

/// <summary>The runtime's own report of a program that crashed (a native fault ends it with no managed stack to print):
/// the programs the tests start write one into their run's folder, and a failure names the crashed thread's frames.</summary>
public static class CrashReports
{
    /// <summary>The environment that has a crashing program write its report (and a small dump beside it) into
    /// <paramref name="folder"/>.</summary>
    public static IReadOnlyDictionary<string, string> Environment(string folder) => new Dictionary<string, string>
    {
        ["DOTNET_DbgEnableMiniDump"] = "1",
        ["DOTNET_DbgMiniDumpType"] = "1",
        ["DOTNET_EnableCrashReport"] = "1",
        ["DOTNET_DbgMiniDumpName"] = Path.Combine(folder, "crash-%p.dmp"),
    };

    /// <summary>The crashed thread's frames of every report in <paramref name="folder"/>, or "" when none was written.</summary>
    public static string Describe(string folder)
    {
        if (!Directory.Exists(folder)) return "";
        var text = new StringBuilder();
        foreach (var file in Directory.GetFiles(folder, "crash-*.crashreport.json"))
        {
            text.Append("--- crash report ").AppendLine(file);
            try
            {
                using var report = JsonDocument.Parse(File.ReadAllText(file));
                var threads = report.RootElement.GetProperty("payload").GetProperty("threads");
                foreach (var thread in threads.EnumerateArray().Where(t => t.TryGetProperty("crashed", out var c) && c.GetString() == "true"))
                foreach (var frame in thread.GetProperty("stack_frames").EnumerateArray().Take(40))
                    text.AppendLine("  " + Frame(frame));
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                text.AppendLine("  (unreadable: " + e.Message + ")");
            }
        }
        return text.ToString();
    }

    private static string Frame(JsonElement frame)
    {
        string Get(string name) => frame.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
        var module = Get("native_module");
        if (module.Length == 0) module = Get("filename");
        var name = Get("method_name");
        if (name.Length == 0) name = Get("unmanaged_name");
        return $"{module} {name} +{Get("native_image_offset")}".Trim();
    }
}
