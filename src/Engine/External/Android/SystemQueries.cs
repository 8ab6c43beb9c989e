// The questions the toolkit asks the Android system: installed programs and their launch, API
// level, display density and diagonal, television mode, free storage, and the user's preferred
// locale. Desktop: "system.installedPrograms" (a list; "*" means every program),
// "system.apiLevel", "system.dpi" (0 or absent: the screen's), "system.isTV", "system.locale" (else the
// LANG of the environment); the free storage is the real one of the data folder's drive.
using System;
using System.Collections.Generic;
using System.IO;

namespace Engine.External.Android;

public interface ISystemQueries
{
    bool AppIsInstalled(string package);
    /// <summary>Launches an installed program; false (and logged) when it cannot.</summary>
    bool OpenApp(string package);
    int ApiLevel { get; }
    float Dpi { get; }
    float ScreenSize { get; }
    bool IsTV { get; }
    long FreeDiskSpace { get; }
    /// <summary>The user's preferred locale as a BCP-47 tag (language[-Script][-COUNTRY]); "" when unknown.</summary>
    string PreferredLocaleTag { get; }
}

public sealed class DesktopSystemQueries : ISystemQueries
{
    public List<string> Launched { get; } = new();

    public bool AppIsInstalled(string package)
    {
        if (string.IsNullOrEmpty(package)) return false;
        foreach (var p in DesktopSettings.GetList("system.installedPrograms"))
            if (p == "*" || string.Equals(p, package, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool OpenApp(string package)
    {
        if (!AppIsInstalled(package))
        {
            EngineLog.Info($"[system] {DesktopClock.Now:HH:mm:ss} can not open app: {package}");
            return false;
        }
        Launched.Add(package);
        EngineLog.Info($"[system] launch {package}");
        return true;
    }

    public int ApiLevel => DesktopSettings.GetInt("system.apiLevel", 0);

    public float Dpi
    {
        get
        {
            // "system.dpi" 0 (the shipped value) or absent means the screen's own density.
            float d = DesktopSettings.GetFloat("system.dpi", 0f);
            if (d <= 0f) d = Screen.Dpi;
            return d < 1f ? 160f : d;
        }
    }

    public float ScreenSize
    {
        get
        {
            double w = Screen.Width, h = Screen.Height;
            return (float)(Math.Sqrt(w * w + h * h) / Dpi);
        }
    }

    public bool IsTV => DesktopSettings.GetBool("system.isTV");

    public long FreeDiskSpace
    {
        get
        {
            var dir = Path.GetFullPath(Application.PersistentDataPath);
            while (!Directory.Exists(dir) && Path.GetDirectoryName(dir) is { } parent) dir = parent;
            return new DriveInfo(dir).AvailableFreeSpace;
        }
    }

    public string PreferredLocaleTag
    {
        get
        {
            var configured = DesktopSettings.GetString("system.locale");
            if (configured.Length > 0) return configured;
            return FromPosixLocale(Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all : Environment.GetEnvironmentVariable("LANG") ?? "");
        }
    }

    /// <summary>"pt_BR.UTF-8" -> "pt-BR", "sr_RS@latin" -> "sr-Latn-RS"; "C" and "POSIX" are unknown ("").</summary>
    public static string FromPosixLocale(string posix)
    {
        var text = posix.Trim();
        string? script = null;
        int at = text.IndexOf('@');
        if (at >= 0)
        {
            script = text[(at + 1)..] switch { "latin" => "Latn", "cyrillic" => "Cyrl", _ => null };
            text = text[..at];
        }
        int dot = text.IndexOf('.');
        if (dot >= 0) text = text[..dot];
        if (text.Length == 0 || text is "C" or "POSIX") return "";
        var parts = text.Split('_', '-');
        var tag = parts[0].ToLowerInvariant();
        if (script is not null) tag += "-" + script;
        if (parts.Length > 1 && parts[1].Length > 0) tag += "-" + parts[1].ToUpperInvariant();
        return tag;
    }
}
