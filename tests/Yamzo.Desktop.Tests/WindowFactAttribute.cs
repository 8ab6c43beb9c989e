using System;
using System.IO;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>A test that needs a window: skipped (saying why) when there is neither a display nor
/// Xvfb, except under CI=true, where it runs and fails instead.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.CanOpen) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) return;
        Skip = "Window test skipped: no DISPLAY and no Xvfb on PATH (install the xvfb package to run it).";
    }
}

public static class Display
{
    public static bool XvfbInstalled => OnPath("Xvfb");

    public static bool CanOpen => XvfbInstalled || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }
}
