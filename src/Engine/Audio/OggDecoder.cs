// Ogg Vorbis files to interleaved floats through NVorbis (managed, no native library): the
// first logical stream, decoded whole and ended where its last page says. Whatever the decoder
// rejects, and a stream that ends before that length, is an InvalidDataException naming the sound.
// Memory follows the samples that decode, never the length the file claims.
using System;
using System.IO;
using NVorbis;

namespace Engine;

internal static class OggDecoder
{
    private const int MaxChannels = 8;
    private const int ChunkFrames = 4096;
    private const int InitialFrames = 1 << 16;

    public static (float[] Samples, int Channels, int Rate) Decode(byte[] file, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > MaxChannels) throw Bad(name, $"{channels} channels is not 1 to {MaxChannels}");
            if (rate < 1) throw Bad(name, $"the sample rate {rate} is not a positive number of frames per second");
            long expected = reader.TotalSamples;
            if (expected * channels > Array.MaxLength) throw Bad(name, "the sound is too long");
            // The length a page claims is only a claim: start small and grow with what really decodes,
            // so a few damaged bytes cannot ask for gigabytes.
            var samples = new float[Math.Clamp(expected, 1, InitialFrames) * channels];
            int count = 0;
            while (true)
            {
                if (samples.Length - count < ChunkFrames * channels)
                {
                    if ((long)samples.Length * 2 > Array.MaxLength) throw Bad(name, "the sound is too long");
                    Array.Resize(ref samples, Math.Max(samples.Length * 2, ChunkFrames * channels));
                }
                int read = reader.ReadSamples(samples, count, ChunkFrames * channels);
                if (read <= 0) break;
                count += read;
            }
            int frames = count / channels;
            if (frames == 0) throw Bad(name, "it has no samples (the file may be cut short or damaged)");
            if (frames < expected) throw Bad(name, $"its stream ends after {frames} of {expected} samples: the file is cut short or damaged");
            // The last page's position is where the sound ends; the decoder may hand out a little more.
            if (expected > 0) frames = (int)expected;
            Array.Resize(ref samples, frames * channels);
            return (samples, channels, rate);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // The decoder reports broken streams in exceptions of many kinds.
            throw Bad(name, e.Message.TrimEnd('.'), e);
        }
    }

    private static InvalidDataException Bad(string name, string why, Exception? inner = null) =>
        new($"'{name}': not a readable .ogg sound: {why}.", inner);
}
