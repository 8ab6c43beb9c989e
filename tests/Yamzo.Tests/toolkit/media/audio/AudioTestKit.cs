// Fixtures of the sound tests: a headless world whose content folder holds the sounds a test
// writes (tiny PCM WAV files), bundles laid out as folders with their manifest, and an
// application state with a chosen language that runs no start-up of its own.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Audio.Tests;

internal sealed class SoundWorld : IDisposable
{
    private readonly ContentFolder folder = new();
    private bool used;

    public SoundWorld()
    {
        Host = new EngineTestHost();
    }

    public EngineTestHost Host { get; }

    public string ContentDir => folder.Dir;

    public AppState? App { get; private set; }

    /// <summary>A mono 16-bit WAV of <paramref name="seconds"/> at 8 kHz under the content folder.</summary>
    public SoundWorld Wav(string relativePath, float seconds = 0.5f)
    {
        var full = Path.Combine(folder.Dir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, WavBytes(seconds));
        return this;
    }

    public SoundWorld Text(string relativePath, string text)
    {
        folder.Write(relativePath, text);
        return this;
    }

    /// <summary>A bundle folder under the content folder: manifest asset names -> WAV files it holds.</summary>
    public string Bundle(string relativeDir, string name, params string[] assetNames)
    {
        var manifest = new StringBuilder($"name: {name}\nversion: 1\nhash: 0123456789abcdef0123456789abcdef\nassets:\n");
        for (int i = 0; i < assetNames.Length; i++)
        {
            string file = $"clips/{name}{i}.wav";
            Wav(Path.Combine(relativeDir, file));
            manifest.Append($"  \"{assetNames[i]}\": {file}\n");
        }
        folder.Write(Path.Combine(relativeDir, BundleManifest.FileName), manifest.ToString());
        return Path.Combine(folder.Dir, relativeDir);
    }

    /// <summary>Makes the folder the engine's content; files written later are not seen by Resources.</summary>
    public SoundWorld Use()
    {
        folder.Use();
        used = true;
        return this;
    }

    /// <summary>An application state speaking <paramref name="lang"/>; its staged start-up is switched off.</summary>
    public AppState Language(VorlinAppUILang lang)
    {
        if (!used) Use();
        if (App is null)
        {
            var sceneManager = new AppSceneManager();
            sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
            var settings = SettingsAsset.CreateInstance<AppSettings>();
            App = Host.Add<AppState>(AppState.ObjectName);
            App.Enabled = false;
            App.Init(sceneManager, settings);
        }
        App.currentLang = lang;
        return App;
    }

    /// <summary>Steps frames, giving background work wall-clock time, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition) => Host.WaitFor(condition);

    public static byte[] WavBytes(float seconds, int rate = 8000)
    {
        int n = Math.Max(2, (int)(seconds * rate));
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + n * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(i * 0.3) * 8000));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
