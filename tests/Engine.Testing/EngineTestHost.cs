// A headless world for tests: engine state reset, an empty active scene, a private data
// folder, frames stepped with a fixed delta, and scripted input by frame.
// Dispose resets the engine again and deletes the folder.
using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using System.Threading;

namespace Engine.Testing;

public sealed class EngineTestHost : IDisposable
{
    public EngineTestHost(float frameDelta = 1f / 60f, string sceneName = "Test")
    {
        Reset("made");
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

    /// <summary>Where and when the engine was last reset by a host (made or ended): a test whose engine state changed
    /// under it can say which other test did it.</summary>
    public static string LastReset => lastReset is { } r ? $"a host {r.How} at {r.At:HH:mm:ss.fff} on thread {r.Thread}:\n{r.Where}" : "none";

    private static (string How, DateTime At, int Thread, StackTrace Where)? lastReset;

    private static void Reset(string how)
    {
        EngineState.Reset();
        // The trace is kept unresolved: hosts are made thousands of times a run, and it is read only on a failure.
        lastReset = (how, DateTime.Now, Environment.CurrentManagedThreadId, new StackTrace(2, false));
    }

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

    /// <summary>Steps frames until the condition holds, for work that another thread or the real clock
    /// finishes (loads that read aside, downloads, local servers): fails after <paramref name="seconds"/>
    /// of real time, however many frames that was. Returns the frames stepped.</summary>
    public int WaitFor(Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"Condition not met within {seconds} s ({frames} frames).");
            Step();
            // A busy machine's workers get the core between frames.
            Thread.Sleep(1);
        }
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
        Reset("ended");
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
