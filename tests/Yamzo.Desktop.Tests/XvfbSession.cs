using System;
using System.Diagnostics;
using System.IO;

namespace Yamzo.Desktop.Tests;

/// <summary>A private X display: Xvfb picks a free display number and reports it (-displayfd),
/// so sessions never clash. Without Xvfb, the caller's own DISPLAY is used.</summary>
public sealed class XvfbSession : IDisposable
{
    private readonly Process? server;

    public XvfbSession(int width = 1280, int height = 720)
    {
        if (!Display.XvfbInstalled)
        {
            DisplayName = Environment.GetEnvironmentVariable("DISPLAY")
                ?? throw new InvalidOperationException("Window tests need Xvfb (apt-get install xvfb) or a DISPLAY; neither is there.");
            return;
        }
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "+extension", "GLX" })
            psi.ArgumentList.Add(a);
        server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var readLine = server.StandardOutput.ReadLineAsync();
        if (!readLine.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(readLine.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display within 20 s.");
        }
        DisplayName = ":" + readLine.Result.Trim();
    }

    public string DisplayName { get; }

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            if (!server.HasExited) { server.Kill(entireProcessTree: true); server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
