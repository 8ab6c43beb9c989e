using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Threading;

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

    /// <summary>Whether a report in <paramref name="folder"/> is whole: its frames read (one half written does not).</summary>
    public static bool Written(string folder) => Describe(folder) is var d && d.Contains("\n  ", StringComparison.Ordinal)
        && !d.Contains("(unreadable", StringComparison.Ordinal);

    /// <summary>What a program that stopped answering was doing: each of its threads' name, state and kernel wait as
    /// it stands, their native stacks (<see cref="NativeStacks"/>), then the frames of its main thread (the loop's),
    /// which a fault signalled to that thread has the runtime report in <paramref name="folder"/>; the program ends with
    /// it. "" where the process is gone.</summary>
    public static string StackOfStuck(Process process, string folder)
    {
        var text = new StringBuilder();
        try
        {
            if (process.HasExited) return "";
            text.AppendLine($"--- the threads of {process.Id} (name, state, kernel wait) as it stopped answering");
            foreach (var task in Directory.GetDirectories($"/proc/{process.Id}/task").OrderBy(d => d.Length).ThenBy(d => d, StringComparer.Ordinal))
            {
                string Read(string name) { try { return File.ReadAllText(Path.Combine(task, name)).Trim(); } catch (IOException) { return "?"; } }
                var stat = Read("stat");
                // The state follows the name's closing parenthesis (a name may hold spaces or parentheses).
                int close = stat.LastIndexOf(')');
                string state = close > 0 && close + 2 < stat.Length ? stat[(close + 2)..].Split(' ')[0] : "?";
                text.AppendLine($"  {Path.GetFileName(task)} {Read("comm")} {state} {Read("wchan")}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { return text.ToString(); }
        text.Append(NativeStacks(process.Id));
        if (Tgkill(process.Id, process.Id, Segv) != 0) return text.AppendLine($"  (no fault signalled: {Marshal.GetLastPInvokeError()})").ToString();
        // The runtime writes its report before the process ends; a report half written does not read yet.
        SpinWait.SpinUntil(() => process.HasExited || Written(folder), TimeSpan.FromSeconds(90));
        string report = Describe(folder);
        // A runtime that cannot write it (its handler waits on a lock the stuck threads hold) says nothing.
        if (report.Length == 0) report = "  (no crash report within 90 s of the fault)\n";
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        return text.Append(report).ToString();
    }

    /// <summary>Every thread's native stack, by gdb where the machine has it (else ""): where a stuck thread waits, in
    /// which library and on which lock, up to its first managed frame (gdb walks no further up managed code; the crash
    /// report names those).</summary>
    public static string NativeStacks(int pid)
    {
        if (Gdb is not { } gdb) return "";
        var psi = new ProcessStartInfo(gdb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-p", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "-batch", "-nx",
            "-ex", "set pagination off", "-ex", "thread apply all bt 16" })
            psi.ArgumentList.Add(a);
        using var gdbRun = Process.Start(psi)!;
        var read = gdbRun.StandardOutput.ReadToEndAsync();
        var complaints = gdbRun.StandardError.ReadToEndAsync();
        if (!gdbRun.WaitForExit(TimeSpan.FromSeconds(60))) { gdbRun.Kill(); return "  (gdb did not finish within 60 s)\n"; }
        var text = new StringBuilder($"--- the native stacks of {pid} (gdb)\n");
        bool any = false;
        foreach (var line in read.Result.Split('\n'))
        {
            if (line.StartsWith("Thread ", StringComparison.Ordinal)) { text.AppendLine(line); any = true; }
            else if (line.StartsWith('#')) text.Append("  ").AppendLine(line);
        }
        // Attaching needs the right to trace the program (root, or a system that lets a user trace its own processes).
        if (!any) text.AppendLine($"  (gdb read no stacks: {complaints.Result.Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "no reason given"})");
        return text.ToString();
    }

    private static string? Gdb => (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "gdb")).FirstOrDefault(File.Exists);

    /// <summary>Whether <see cref="NativeStacks"/> can read a program's stacks here: gdb on the PATH, and the right to
    /// attach to a process that is not its child (root, or no ptrace restriction).</summary>
    public static bool CanReadStacks => Gdb is not null && (Geteuid() == 0 || PtraceScope() == "0");

    private static string PtraceScope()
    {
        try { return File.ReadAllText("/proc/sys/kernel/yama/ptrace_scope").Trim(); }
        catch (IOException) { return "0"; }   // no such restriction on this kernel
        catch (UnauthorizedAccessException) { return "?"; }
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint Geteuid();

    /// <summary>A segmentation fault, as the runtime's crash report takes it.</summary>
    public const int Segv = 11;

    /// <summary>Sends <paramref name="signal"/> to one thread of a process (its id the process's for the main thread: a
    /// signal to the process lands on whichever of its threads the kernel picks).</summary>
    [DllImport("libc", EntryPoint = "tgkill", SetLastError = true)]
    public static extern int Tgkill(int group, int thread, int signal);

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
