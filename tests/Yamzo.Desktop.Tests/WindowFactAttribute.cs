using System;
using System.IO;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>A test that needs a window: skipped (saying why) when there is neither a display nor
/// Xvfb, except under CI=true, where it runs and fails instead.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = Display.WindowSkipReason;
}

/// <summary>A table of window tests, skipped or run as <see cref="WindowFactAttribute"/> says.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = Display.WindowSkipReason;
}

public static class Display
{
    public static bool XvfbInstalled => OnPath("Xvfb");

    /// <summary>Why a window test cannot run here, or null when it can (or must, under CI=true).</summary>
    public static string? WindowSkipReason =>
        CanOpen || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? null
            : "Window test skipped: no DISPLAY and no Xvfb on PATH (install the xvfb package to run it).";

    public static bool CanOpen => XvfbInstalled || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }
}
