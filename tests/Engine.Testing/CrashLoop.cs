// For tests of what a crash mid-write leaves on disk: runs a child process that writes in a loop
// and kills it (SIGKILL, no clean-up of any kind) at a random moment. The child is a test
// assembly run through `dotnet` with its own entry point; it prints "saved N" after each write
// that completed, so the test knows what the disk must hold at least.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Threading;

namespace Engine.Testing;

public static class CrashLoop
{
    public const string SavedLine = "saved ";

    /// <summary>
    /// Starts the child, waits for its first completed write, lets it run 0 to
    /// <paramref name="maxDelayMs"/> more milliseconds and kills it. Returns the highest N it
    /// reported saved (-1 when it reported none).
    /// </summary>
    public static long RunAndKill(string assemblyPath, IReadOnlyList<string> arguments, System.Random random, int maxDelayMs, int startTimeoutMs = 60000)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(assemblyPath);
        foreach (var a in arguments) psi.ArgumentList.Add(a);

        long lastSaved = -1;
        using var firstSave = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith(SavedLine, StringComparison.Ordinal)) return;
            if (long.TryParse(line.AsSpan(SavedLine.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
            {
                Interlocked.Exchange(ref lastSaved, n);
                firstSave.Set();
            }
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            if (!WaitForFirstSave(child, firstSave, startTimeoutMs))
                throw new InvalidOperationException($"The child {assemblyPath} {string.Join(' ', arguments)} saved nothing (exit {(child.HasExited ? child.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {errors}");
            Thread.Sleep(random.Next(maxDelayMs + 1));
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            // Also drains the redirected output, so every "saved" line that was written is counted.
            child.WaitForExit();
        }
        return Interlocked.Read(ref lastSaved);
    }

    private static bool WaitForFirstSave(Process child, ManualResetEventSlim firstSave, int timeoutMs)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (firstSave.Wait(50)) return true;
            if (child.HasExited) return firstSave.IsSet;
        }
        return false;
    }

    /// <summary>
    /// The child's side, for a test assembly's entry point: with the arguments "MODE FOLDER" runs
    /// <paramref name="loop"/> on the folder (until killed); anything else is a usage error (exit 2).
    /// </summary>
    public static int ChildMain(string[] args, string mode, Action<string> loop)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(loop);
        if (args.Length != 2 || args[0] != mode)
        {
            Console.Error.WriteLine($"usage: {mode} FOLDER");
            return 2;
        }
        loop(args[1]);
        return 0;
    }

    /// <summary>The dotnet host that runs the tests (the SDK names it), else the one on the PATH.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
