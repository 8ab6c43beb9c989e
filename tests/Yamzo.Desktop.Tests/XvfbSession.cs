using System;
using System.Diagnostics;
using System.IO;

namespace Yamzo.Desktop.Tests;

/// <summary>A private X display: Xvfb picks a free display number and reports it (-displayfd),
/// so sessions never clash. Without Xvfb, the caller's own DISPLAY is used. Each session holds one of the machine's
/// <see cref="WindowSlots"/> while it lives, so that the programs tests run side by side do not outnumber the cores.</summary>
public sealed class XvfbSession : IDisposable
{
    // Waiting for a slot: all the window tests of both assemblies may be queued before this one.
    private static readonly TimeSpan SlotWait = TimeSpan.FromMinutes(30);

    private readonly Process? server;
    private readonly IDisposable slot;

    public XvfbSession(int width = 1280, int height = 720)
    {
        slot = WindowSlots.Machine.Take(SlotWait);
        try { DisplayName = Start(width, height, out server); }
        catch
        {
            slot.Dispose();
            throw;
        }
    }

    private static string Start(int width, int height, out Process? server)
    {
        server = null;
        if (!Display.XvfbInstalled)
        {
            return Environment.GetEnvironmentVariable("DISPLAY")
                ?? throw new InvalidOperationException("Window tests need Xvfb (apt-get install xvfb) or a DISPLAY; neither is there.");
        }
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -noreset: an X server resets when its last client leaves and refuses connections meanwhile; the
        // program's display check is such a client, and the window it opens right after would be refused.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "+extension", "GLX", "-noreset" })
            psi.ArgumentList.Add(a);
        server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var readLine = server.StandardOutput.ReadLineAsync();
        // A minute: Xvfb starting beside many other programs on a busy machine.
        if (!readLine.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(readLine.Result))
        {
            Stop(server);
            throw new InvalidOperationException("Xvfb did not report its display within 60 s.");
        }
        var name = ":" + readLine.Result.Trim();
        // The window library crashes the process when it cannot reach the display, so make sure a
        // client gets through before anyone opens a window there.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!CanConnect(name))
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                Stop(server);
                throw new InvalidOperationException($"Xvfb reported display {name} but no client can connect to it.");
            }
            System.Threading.Thread.Sleep(50);
        }
        return name;
    }

    private static bool CanConnect(string name)
    {
        IntPtr display = XOpenDisplay(name);
        if (display == IntPtr.Zero) return false;
        XCloseDisplay(display);
        return true;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    public string DisplayName { get; }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (server is not null) Stop(server);
        slot.Dispose();
    }

    private static void Stop(Process server)
    {
        try
        {
            // A terminated server removes its lock file and socket; a killed one leaves them behind
            // for the next server that looks for a free display.
            if (!server.HasExited && SendSignal(server.Id, SigTerm) == 0) server.WaitForExit(5000);
            if (!server.HasExited) { server.Kill(entireProcessTree: true); server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
