// A sound held in memory as interleaved float samples (-1..1), decoded once at load.
// Length and sample counts are what sources keep time with, so a clip is fully usable with
// no audio device. Clips come from content (.wav, .ogg through Resources.Load), from a file
// or from bytes (downloads), or are made from samples in code.
using System;
using System.IO;

namespace Engine;

public sealed class AudioClip : EngineObject
{
    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>The resource path the clip was loaded from ("Sounds/RU/_GAMES/Letters"); null for clips from files,
    /// bytes or samples.</summary>
    public string? ResourcePath { get; internal set; }

    /// <summary>Sample frames (one value per channel each); the engine's "samples" count.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>Interleaved samples, for output mixing (not to be modified).</summary>
    internal ReadOnlySpan<float> Data => data;

    /// <summary>A clip from interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The frequency must be positive.");
        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
            throw new ArgumentException($"A clip needs a whole number of frames of {channels} channel(s), got {interleaved.Length} values.", nameof(interleaved));
        return new AudioClip(name, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> on into <paramref name="destination"/>; false when out of range.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= Samples) return false;
        int start = offsetSamples * Channels;
        int n = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(destination);
        return true;
    }

    /// <summary>Decodes WAV or OGG bytes; <paramref name="fileType"/> is ".wav" or ".ogg". Throws InvalidDataException on bad data.</summary>
    public static AudioClip Decode(string name, byte[] bytes, string fileType)
    {
        var (samples, channels, rate) = WaveDecoder.Decode(bytes, fileType, name);
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>A clip from a sound file; a missing or unreadable file logs a warning and gives null.</summary>
    public static AudioClip? LoadFromFile(string path)
    {
        string name = Path.GetFileName(path);
        int dot = name.IndexOf('.');
        if (dot > 0) name = name[..dot];
        string? readError = null;
        (float[] Samples, int Channels, int Rate)? decoded;
        try
        {
            // A clip never writes to its samples, so one decoding may serve every clip of the file.
            decoded = ContentFileCache.GetOrRead<(float[], int, int)?>("sound", path, "", () =>
            {
                byte[] bytes;
                try { bytes = File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    readError = e.Message;
                    return null;
                }
                return WaveDecoder.Decode(bytes, Path.GetExtension(path), name);
            }, static (d, _) => d!.Value.Item1.LongLength * sizeof(float));
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warning($"Sound '{path}' cannot be decoded ({e.Message}); it will not play.");
            return null;
        }
        if (decoded is not { } d)
        {
            EngineLog.Warning($"Sound '{path}' cannot be read ({readError}); it will not play.");
            return null;
        }
        return new AudioClip(name, d.Samples, d.Channels, d.Rate);
    }

    /// <summary>A clip by resource path ("Sounds/UI/Click"); a missing one logs a warning and gives null.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        var clip = Resources.Load<AudioClip>(resourcePath);
        if (!clip.IsAlive()) EngineLog.Warning($"Sound '{resourcePath}' was not found in the resources; it will not play.");
        return clip;
    }
}
