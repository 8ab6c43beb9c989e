// A headless world for tests: engine state reset, an empty active scene, a private data
// folder, frames stepped with a fixed delta, and scripted input by frame.
// Dispose resets the engine again and deletes the folder.
using System;
using System.IO;
using System.Numerics;

namespace Engine.Testing;

public sealed class EngineTestHost : IDisposable
{
    public EngineTestHost(float frameDelta = 1f / 60f, string sceneName = "Test")
    {
        EngineState.Reset();
        FrameDelta = frameDelta;
        DataDir = Path.Combine(Path.GetTempPath(), "yamzo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = Path.Combine(DataDir, "data");
        Application.ConfigPath = Path.Combine(DataDir, "config");
        Application.IsPlaying = true;
        Input.EnsureHooked();
        Input.Source = Script;
        Scene = SceneManager.CreateScene(sceneName);
    }

    public float FrameDelta { get; set; }

    /// <summary>A private folder for this host: data and config folders live under it.</summary>
    public string DataDir { get; }

    public Scene Scene { get; }

    /// <summary>Scripted input by absolute frame number (Time.FrameCount of the frame that reads it).</summary>
    public ScriptedInput Script { get; } = new();

    /// <summary>The frame the next Step runs.</summary>
    public int NextFrame => Time.FrameCount + 1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Current.Step(FrameDelta);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of unscaled time passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = Time.UnscaledDouble + seconds - 1e-6;
        while (Time.UnscaledDouble < end) Step();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    public SceneObject Create(string name, params Type[] components) => new(name, components);

    public T Add<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>A tap on the next frame (or the given frame), in screen pixels from the lower-left.</summary>
    public void Tap(Vector2 position, int? frame = null) => Script.Tap(position, frame ?? NextFrame);

    public void PressKey(KeyCode key, int? frame = null) => Script.Key(key, frame ?? NextFrame);

    /// <summary>Quits as the host does: application-quit messages to every behaviour, then the quitting event.</summary>
    public void Quit()
    {
        Application.Quit();
        Application.RunQuitCallbacks();
    }

    public void Dispose()
    {
        EngineState.Reset();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
