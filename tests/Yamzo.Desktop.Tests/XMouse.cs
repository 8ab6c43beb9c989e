using System;
using System.Diagnostics;

namespace Yamzo.Desktop.Tests;

/// <summary>The X server's own pointer over a program's window, moved and pressed through xdotool: what a person's mouse
/// does, for gestures the program's scripted input has no words for (both buttons held: the mouse's two fingers).
/// Positions are the window's pixels from its top-left corner.</summary>
public sealed class XMouse
{
    public const int Left = 1, Right = 3;

    private readonly string display;
    private readonly ulong window;

    public XMouse(string display, ulong window)
    {
        this.display = display;
        this.window = window;
    }

    public void Move(int x, int y) => Send("mousemove", "--window", window.ToString(), x.ToString(), y.ToString());

    public void Down(int button) => Send("mousedown", button.ToString());

    public void Up(int button) => Send("mouseup", button.ToString());

    private void Send(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool).");
        var errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10000) || p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
    }
}
