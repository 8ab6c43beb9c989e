using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;

namespace Yamzo.Desktop.Tests;

/// <summary>Runs the built program (never `dotnet run`) with its own data folder and a timeout.</summary>
public sealed class ProgramRun : IDisposable
{
    public ProgramRun()
    {
        WorkDir = Path.Combine(Path.GetTempPath(), "yamzo-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(WorkDir);
    }

    public string WorkDir { get; }

    public string DataDir => Path.Combine(WorkDir, "data");

    public static string ProgramDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Yamzo.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("The program is not built next to the tests.", dll);
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
    }

    /// <summary>A copy of the program's content in the work folder, to change on purpose.</summary>
    public string CopyContent()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var target = Path.Combine(WorkDir, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    /// <summary>Changes <paramref name="text"/>, which stands exactly once in the scene file of a content copy, to
    /// <paramref name="with"/>: a test's copy of a game made to hold a moment longer, say.</summary>
    public static void ReplaceInScene(string content, string scene, string text, string with)
    {
        var file = Path.Combine(content, "Scenes", scene + ".scene.yaml");
        var yaml = File.ReadAllText(file);
        Xunit.Assert.Single(yaml.Split(text)[1..]);
        File.WriteAllText(file, yaml.Replace(text, with));
    }

    /// <summary>A copy of the content whose cloud remote configuration answers <paramref name="key"/> with the text.</summary>
    public string CopyContentWithRemote(string key, string value)
    {
        var content = CopyContent();
        var cloud = Path.Combine(content, "RemoteConfig", "cloud.json");
        var values = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(cloud))!.AsObject();
        values[key] = value;
        File.WriteAllText(cloud, values.ToJsonString());
        return content;
    }

    /// <summary>A copy of the content whose first edition opens <paramref name="scene"/> straight away, without the shell.</summary>
    public string CopyContentOpening(string scene)
    {
        var content = CopyContent();
        // A room shipped in a bundle of Downloads/ (for the catalogue) opens as a built-in scene of the copy.
        foreach (var room in Directory.GetDirectories(Path.Combine(content, "Downloads")))
            if (File.Exists(Path.Combine(room, "Scenes", scene + ".scene.yaml")))
                foreach (var file in Directory.GetFiles(room, "*", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(content, Path.GetRelativePath(room, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(file, to, overwrite: true);
                }
        var build = Path.Combine(content, "build.yaml");
        var yaml = File.ReadAllText(build);
        // The installers a game needs without the shell around it: the voice prompts too, which the hint hand's spoken
        // instruction takes, as in the whole program.
        yaml = new System.Text.RegularExpressions.Regex(@"(first:(?:\n  .*)*?\n  installers: )\[[^\]]*\]").Replace(yaml, "$1[ToolKitInstaller, VeskInstaller, VoicePromptInstaller]", 1);
        yaml = new System.Text.RegularExpressions.Regex(@"(first:(?:\n  .*)*?\n  scenes: )\[[^\]]*\]").Replace(yaml, "$1[" + scene + "]", 1);
        File.WriteAllText(build, yaml);
        return content;
    }

    /// <remarks><paramref name="environment"/> is added to the program's environment only: tests run side by side, so
    /// one test's change to this process's environment would reach every program started meanwhile.</remarks>
    /// <summary>Starts the program with <paramref name="args"/> (plus its own --data-dir) and waits for it.</summary>
    public Result Run(IEnumerable<string> args, string? display, TimeSpan timeout, Action<Process>? whileRunning = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = WorkDir,
        };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // No sound card in test machines: the program must not care.
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        foreach (var (name, value) in CrashReports.Environment(WorkDir)) psi.Environment[name] = value;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("The program did not start.");
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
            throw new TimeoutException($"The program ran past {timeout.TotalSeconds} s.\n{output}\n{errors}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), errors.ToString() + CrashReports.Describe(WorkDir));
    }

    public void Dispose()
    {
        try { Directory.Delete(WorkDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
