// The audio clock and the output device. Each frame, at the start, every playing source moves
// on by the frame's time (scaled, or unscaled where the source asks), so sounds start, end and
// loop on engine time with or without a device. Then, when a real device is open, the playing
// voices are mixed into the device's stream. Without a device (headless, CI, no sound card)
// the silent device takes the place of one and nothing else changes. A tap (EnableTap) keeps the
// last seconds of the mixed output for tests and checks: with a device it copies what the device
// gets; with the silent one the mixer runs in software at the engine's unscaled pace, so a
// machine without a sound card still mixes (and its tap hears) what would be played.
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
    private static AudioTap? tap;
    private static double tapCarry;

    /// <summary>The tap on the mixed output; null until <see cref="EnableTap"/>.</summary>
    public static AudioTap? Tap => tap;

    /// <summary>Starts keeping the last <paramref name="seconds"/> of the mixed output (again: the same tap).</summary>
    public static AudioTap EnableTap(double seconds = 30)
    {
        EnsureHooked();
        return tap ??= new AudioTap(device.SampleRate, seconds);
    }

    public static void DisableTap() => tap = null;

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
        else if (tap is not null) FeedTap();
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
            tap?.Append(span);
            try { device.Submit(span); wanted = device.FramesWanted; }
            catch (Exception e) { Fail(e); return; }
        }
    }

    /// <summary>Without a device: mixes as many frames as the frame's real time covers, into the tap only.</summary>
    private static void FeedTap()
    {
        tapCarry += Time.UnscaledDeltaTime * (double)tap!.SampleRate;
        int frames = (int)tapCarry;
        tapCarry -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, buffer.Length / 2);
            var span = buffer.AsSpan(0, n * 2);
            mixer.Render(sources, span, tap.SampleRate);
            tap.Append(span);
            frames -= n;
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
        tap = null;
        tapCarry = 0;
        AudioListener.ResetStatics();
        AudioMixer.ResetStatics();
    }
}

/// <summary>The last seconds of the mixed output, as interleaved stereo frames; frame numbers count from the tap's start.</summary>
public sealed class AudioTap
{
    private readonly float[] ring;
    private readonly object gate = new();
    private long written;

    internal AudioTap(int sampleRate, double seconds)
    {
        SampleRate = sampleRate;
        ring = new float[Math.Max(1, (int)(sampleRate * Math.Max(0.1, seconds))) * 2];
    }

    public int SampleRate { get; }

    /// <summary>Frames mixed since the tap started.</summary>
    public long FramesMixed { get { lock (gate) return written; } }

    internal void Append(ReadOnlySpan<float> stereo)
    {
        lock (gate)
        {
            int frames = stereo.Length / 2, capacity = ring.Length / 2;
            for (int f = 0; f < frames; f++)
            {
                int at = (int)((written + f) % capacity) * 2;
                ring[at] = stereo[f * 2];
                ring[at + 1] = stereo[f * 2 + 1];
            }
            written += frames;
        }
    }

    /// <summary>Copies frames from <paramref name="fromFrame"/> on that are still kept; returns the first frame copied
    /// (later than asked when the oldest are gone) and how many.</summary>
    public (long First, int Count) Read(long fromFrame, Span<float> stereo)
    {
        lock (gate)
        {
            int capacity = ring.Length / 2;
            long first = Math.Max(fromFrame, Math.Max(0, written - capacity));
            int count = (int)Math.Clamp(written - first, 0, stereo.Length / 2);
            for (int f = 0; f < count; f++)
            {
                int at = (int)((first + f) % capacity) * 2;
                stereo[f * 2] = ring[at];
                stereo[f * 2 + 1] = ring[at + 1];
            }
            return (first, count);
        }
    }

    /// <summary>The loudest sample of the last <paramref name="seconds"/> (0 when silent).</summary>
    public float Peak(double seconds)
    {
        int frames = (int)Math.Min(ring.Length / 2, Math.Max(1, seconds * SampleRate));
        var copy = new float[frames * 2];
        long from = Math.Max(0, FramesMixed - frames);
        var (_, count) = Read(from, copy);
        float peak = 0f;
        for (int i = 0; i < count * 2; i++) peak = Math.Max(peak, Math.Abs(copy[i]));
        return peak;
    }
}
