using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>A display that answers the program's own check and then refuses the window library (as right after a killed
/// run on the same display) ends the start with one error line and exit 1, never a signal.</summary>
public class DisplayRefusedProgramTests
{
    // Every connection to the X server after the first is refused: the program's check has the first.
    private const string Shim = """
        #include <dlfcn.h>
        #include <stddef.h>
        void *XOpenDisplay(const char *name) {
            static int calls;
            void *(*real)(const char *) = (void *(*)(const char *))dlsym(dlopen(REAL, RTLD_NOW), "XOpenDisplay");
            return ++calls >= 2 ? NULL : real(name);
        }
        """;

    [WindowFact]
    public void AWindowTheDisplayRefusesAfterItsCheckEndsWithOneErrorLineAndExitOne()
    {
        using var display = new XvfbSession(640, 480);
        using var run = new ProgramRun();
        var libraries = RefusingX11(Path.Combine(run.WorkDir, "x11"));
        var result = run.Run(new[] { "--frames", "20", "--width", "640", "--height", "480" }, display.DisplayName,
            TimeSpan.FromSeconds(120), environment: new Dictionary<string, string> { ["LD_LIBRARY_PATH"] = libraries });
        Assert.True(result.ExitCode == 1, result.ToString());
        var lines = result.Errors.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
        Assert.True(lines.Length == 1 && lines[0].StartsWith("error: Could not open a 640x480 window", StringComparison.Ordinal), result.ToString());
    }

    /// <summary>A folder whose libX11.so.6 passes everything to the system's but refuses the second display opened.</summary>
    private static string RefusingX11(string folder)
    {
        Directory.CreateDirectory(folder);
        var real = SystemX11();
        File.WriteAllText(Path.Combine(folder, "shim.c"), Shim);
        File.WriteAllText(Path.Combine(folder, "stub.c"), "void stub(void) {}\n");
        // The stub's name is the system library's path, so the shim needs that file itself (not a libX11.so.6 found
        // again in this folder) and every other X function is found through it.
        Gcc(folder, "-shared", "-fPIC", "-o", "libreal.so", "stub.c", "-Wl,-soname," + real);
        Gcc(folder, "-shared", "-fPIC", $"-DREAL=\"{real}\"", "-o", "libX11.so.6", "shim.c", "-Wl,-soname,libX11.so.6",
            "-Wl,--no-as-needed", Path.Combine(folder, "libreal.so"), "-ldl");
        return folder;
    }

    private static string SystemX11()
    {
        var (_, listing) = Execute("ldconfig", null, "-p");
        var line = listing.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith("libX11.so.6 ", StringComparison.Ordinal) && l.Contains("=>"));
        Assert.True(line is not null, "ldconfig lists no libX11.so.6:\n" + listing);
        return line!.Split("=>")[1].Trim();
    }

    private static void Gcc(string folder, params string[] args)
    {
        var (code, output) = Execute("gcc", folder, args);
        Assert.True(code == 0, "gcc " + string.Join(' ', args) + ":\n" + output);
    }

    private static (int Code, string Output) Execute(string program, string? folder, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (folder is not null) psi.WorkingDirectory = folder;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors);
    }
}
