// WAV and OGG decoding through Raylib's wave loader, which works on bytes in memory and needs
// neither a window nor an audio device. Results are converted to interleaved floats. Sound
// content files become clips through the content loaders registered here.
using System;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine;

internal static class WaveDecoder
{
    private static readonly object gate = new();

    public static unsafe (float[] samples, int channels, int rate) Decode(byte[] bytes, string fileType, string name)
    {
        fileType = fileType.ToLowerInvariant();
        if (fileType is not (".wav" or ".ogg"))
            throw new InvalidDataException($"'{name}': sound type '{fileType}' is not supported (use .wav or .ogg).");
        if (bytes.Length < 12) throw new InvalidDataException($"'{name}': {bytes.Length} bytes is too short for a {fileType} sound.");
        lock (gate)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var wave = Raylib.LoadWaveFromMemory(fileType, bytes);
            try
            {
                if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                    throw new InvalidDataException($"'{name}': not a readable {fileType} sound.");
                int channels = (int)wave.Channels;
                long count = (long)wave.SampleCount * channels;
                if (count > int.MaxValue) throw new InvalidDataException($"'{name}': the sound is too long.");
                float* raw = Raylib.LoadWaveSamples(wave);
                try
                {
                    var samples = new float[count];
                    new ReadOnlySpan<float>(raw, (int)count).CopyTo(samples);
                    return (samples, channels, (int)wave.SampleRate);
                }
                finally { Raylib.UnloadWaveSamples(raw); }
            }
            finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
        }
    }
}

internal static class AudioStartup
{
    private static readonly Func<AssetRequest, object?> loader = LoadClip;
    private static readonly Func<AssetRequest, object?> mixerLoader = LoadMixer;

    private static object? LoadMixer(AssetRequest request)
    {
        if (!request.RequestedType.IsAssignableFrom(typeof(AudioMixer))) return null;
        var mixer = AudioMixer.Parse(File.ReadAllText(request.FilePath), request.FilePath, Path.GetFileName(request.ResourcePath));
        AudioMixer.Track(mixer);
        return mixer;
    }

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Sound loaders must be known before the first content lookup.")]
    internal static void Initialize()
    {
        AssetLoaders.Register(".wav", loader);
        AssetLoaders.Register(".ogg", loader);
        AssetLoaders.Register(".mixer.yaml", mixerLoader);
        AudioOutput.EnsureHooked();
    }

    private static object? LoadClip(AssetRequest request)
    {
        if (!request.RequestedType.IsAssignableFrom(typeof(AudioClip))) return null;
        var clip = AudioClip.LoadFromFile(request.FilePath);
        if (clip is not null) clip.Name = Path.GetFileName(request.ResourcePath);
        return clip;
    }
}
