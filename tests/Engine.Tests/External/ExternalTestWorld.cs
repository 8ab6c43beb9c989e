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

    public void Dispose()
    {
        Host.Dispose();
        Application.ContentPath = previousContent;
    }
}
