using System;
using System.Collections.Generic;
using System.IO;
using Engine.Testing;

namespace Engine.External.Tests;

/// <summary>A headless world with its own content folder (RemoteConfig files written by the test)
/// and no desktop.yaml, so only the settings a test overrides apply.</summary>
public sealed class ExternalTestWorld : IDisposable
{
    private readonly string previousContent = Application.ContentPath;

    public ExternalTestWorld()
    {
        Host = new EngineTestHost();
        ContentDir = Path.Combine(Host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(ContentDir, "RemoteConfig"));
        Application.ContentPath = ContentDir;
        DesktopSettings.FilePath = Path.Combine(ContentDir, DesktopSettings.FileName);
        EngineLog.MessageLogged += KeepWarning;
    }

    public EngineTestHost Host { get; }

    public string ContentDir { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void WriteValues(string provider, string json) =>
        File.WriteAllText(Path.Combine(ContentDir, "RemoteConfig", provider + ".json"), json);

    public void WriteSettings(string yaml)
    {
        File.WriteAllText(DesktopSettings.FilePath, yaml);
        DesktopSettings.Reload();
    }

    public static void Set(params (string key, string value)[] settings)
    {
        foreach (var (k, v) in settings) DesktopSettings.Override(k, v);
    }

    public List<string> Errors => EngineLog.Errors;

    /// <summary>The warnings logged since the world was made.</summary>
    public List<string> Warnings { get; } = new();

    private void KeepWarning(LogType type, string message, string stack)
    {
        if (type == LogType.Warning) lock (Warnings) Warnings.Add(message);
    }

    /// <summary>Runs as the program of that identifier: its data folder beside the other programs' ones.</summary>
    public void RunAs(string identifier) => Application.PersistentDataPath = Path.Combine(Host.DataDir, identifier);

    public void Dispose()
    {
        EngineLog.MessageLogged -= KeepWarning;
        Host.Dispose();
        Application.ContentPath = previousContent;
    }
}
