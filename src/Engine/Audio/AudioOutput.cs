// The audio clock and the output device. Each frame, at the start, every playing source moves
// on by the frame's time (scaled, or unscaled where the source asks), so sounds start, end and
// loop on engine time with or without a device. Then, when a real device is open, the playing
// voices are mixed into the device's stream. Without a device (headless, CI, no sound card)
// the silent device takes the place of one and nothing else changes.
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>A sound output: takes interleaved stereo float frames at its sample rate.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>True for an output that drops what it gets (no device).</summary>
    bool IsSilent { get; }

    int SampleRate { get; }

    /// <summary>Frames the device can take now; 0 while its buffers are full.</summary>
    int FramesWanted { get; }

    /// <summary>Queues interleaved stereo frames (left, right).</summary>
    void Submit(ReadOnlySpan<float> stereoFrames);
}

/// <summary>No output: sources keep time, nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";
    public bool IsSilent => true;
    public int SampleRate => 44100;
    public int FramesWanted => 0;
    public void Submit(ReadOnlySpan<float> stereoFrames) { }
    public void Dispose() { }
}

public static class AudioOutput
{
    private static IAudioDevice device = new SilentAudioDevice();
    private static readonly List<AudioSource> sources = new();
    private static readonly VoiceMixer mixer = new();
    private static float[] buffer = new float[4096 * 2];
    private static bool hooked;

    /// <summary>The output in use; the silent device until a real one is opened.</summary>
    public static IAudioDevice Device => device;

    /// <summary>Opens a device from <paramref name="open"/>; when that fails (no sound card) logs a warning and keeps the
    /// silent device. Returns whether a real device is in use.</summary>
    public static bool TryOpen(Func<IAudioDevice> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        IAudioDevice opened;
        try { opened = open(); }
        catch (Exception e)
        {
            EngineLog.Warning($"No audio device ({e.Message}); sounds keep time silently.");
            return false;
        }
        Use(opened);
        return !opened.IsSilent;
    }

    /// <summary>Puts a device in place (the previous one is closed).</summary>
    public static void Use(IAudioDevice newDevice)
    {
        ArgumentNullException.ThrowIfNull(newDevice);
        if (ReferenceEquals(newDevice, device)) return;
        var old = device;
        device = newDevice;
        mixer.Forget();
        try { old.Dispose(); }
        catch (Exception e) { EngineLog.Exception(e, "closing the audio device"); }
    }

    /// <summary>Closes the device and goes back to the silent one.</summary>
    public static void Close() => Use(new SilentAudioDevice());

    internal static IReadOnlyList<AudioSource> Sources => sources;

    internal static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        EngineLoop.AddHook(FramePhase.Input, Advance);
        EngineLoop.AddResetAction(Reset);
    }

    internal static void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }

    internal static void Unregister(AudioSource s) => sources.Remove(s);

    private static void Advance()
    {
        // What plays from now on is mixed first; then the clocks move on by this frame.
        if (!device.IsSilent) Feed();
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (i >= sources.Count) continue;
            var s = sources[i];
            if (!s.IsAlive()) { sources.RemoveAt(i); continue; }
            s.Advance(scaled, unscaled);
        }
    }

    private static void Feed()
    {
        int wanted;
        try { wanted = device.FramesWanted; }
        catch (Exception e) { Fail(e); return; }
        while (wanted > 0)
        {
            int n = Math.Min(wanted, buffer.Length / 2);
            var span = buffer.AsSpan(0, n * 2);
            mixer.Render(sources, span, device.SampleRate);
            try { device.Submit(span); wanted = device.FramesWanted; }
            catch (Exception e) { Fail(e); return; }
        }
    }

    private static void Fail(Exception e)
    {
        EngineLog.Warning($"The audio device '{device.Name}' failed ({e.Message}); going on silently.");
        Close();
    }

    private static void Reset()
    {
        sources.Clear();
        mixer.Forget();
        AudioListener.ResetStatics();
        AudioMixer.ResetStatics();
    }
}
