// Sound files to interleaved floats, by file type: WAV and Ogg Vorbis, both decoded in managed
// code (no window, audio device or native library needed). Sound content files become clips
// through the content loaders registered here.
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Connects sound and mixer files to the engine's content system. When the module loads, Initialize
/// registers the clip and mixer loaders by extension, adds a decoding check for both sound types
/// and hooks the audio output. A loader answers null when the requested type cannot hold what it
/// makes. The check runs Decode only for its exceptions and turns a failure into a
/// ContentException.
/// </summary>
internal static class WaveDecoder
{
    public static (float[] samples, int channels, int rate) Decode(byte[] bytes, string fileType, string name)
    {
        // Makes ".WAV" match ".wav"; the dot is required, so "wav" is refused below.
        fileType = fileType.ToLowerInvariant();
        if (fileType is not (".wav" or ".ogg"))
            throw new InvalidDataException($"'{name}': sound type '{fileType}' is not supported (use .wav or .ogg).");
        // Twelve bytes is the RIFF/WAVE header that WavDecoder reads first; an empty or shorter
        // file of either type is reported here by its length.
        if (bytes.Length < 12) throw new InvalidDataException($"'{name}': {bytes.Length} bytes is too short for a {fileType} sound.");
        return fileType == ".wav" ? WavDecoder.Decode(bytes, name) : OggDecoder.Decode(bytes, name);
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
        // Reached only after a successful parse, so a mixer file that throws leaves nothing
        // tracked.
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
        // The content check decodes every sound, as the loader does: a damaged one only warns while the program runs.
        ContentChecker.AddFileCheck(".wav", CheckSound, alone: true, insteadOfLoad: true);
        ContentChecker.AddFileCheck(".ogg", CheckSound, alone: true, insteadOfLoad: true);
        AudioOutput.EnsureHooked();
    }

    /// <summary>
    /// As an iterator, this decodes nothing until the result is enumerated.
    /// </summary>
    private static IEnumerable<ContentException> CheckSound(string fullPath, string file)
    {
        // C# forbids yield return inside a try with a catch, so the message is carried out in this
        // variable.
        string? why = null;
        try { WaveDecoder.Decode(File.ReadAllBytes(fullPath), Path.GetExtension(fullPath), Path.GetFileName(fullPath)); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        if (why is not null) yield return new ContentException(file, $"the sound cannot be decoded ({why})");
    }

    private static object? LoadClip(AssetRequest request)
    {
        if (!request.RequestedType.IsAssignableFrom(typeof(AudioClip))) return null;
        var clip = AudioClip.LoadFromFile(request.FilePath);
        if (clip is not null)
        {
            // The name keeps its extension: "sfx/hit.wav" gives "hit.wav".
            clip.Name = Path.GetFileName(request.ResourcePath);
            clip.ResourcePath = request.ResourcePath;
        }
        return clip;
    }
}
