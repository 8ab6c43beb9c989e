using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Engine.Tests;

/// <summary>How a WAV fixture stores its samples.</summary>
public enum WavSamples { Pcm8, Pcm16, Pcm24, Pcm32, Float32, Float64 }

/// <summary>Sound files made in code: WAV bytes of any sample kind, and OGG through an encoder when one is installed.</summary>
internal static class SoundFixtures
{
    public static byte[] Wav(int frames, int channels, int rate, Func<int, int, float> sample) =>
        Wav(frames, channels, rate, sample, WavSamples.Pcm16);

    /// <param name="extensible">The format in the extensible header (a sub-format GUID) rather than the plain one.</param>
    /// <param name="otherChunks">Odd-sized chunks of other kinds before, between and after the two a reader needs.</param>
    public static byte[] Wav(int frames, int channels, int rate, Func<int, int, float> sample, WavSamples kind, bool extensible = false, bool otherChunks = false)
    {
        int bytesPer = kind switch { WavSamples.Pcm8 => 1, WavSamples.Pcm16 => 2, WavSamples.Pcm24 => 3, WavSamples.Float64 => 8, _ => 4 };
        short tag = kind is WavSamples.Float32 or WavSamples.Float64 ? (short)3 : (short)1;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (otherChunks) OddChunk(w, "LIST"u8);
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write(extensible ? unchecked((short)0xFFFE) : tag); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)(bytesPer * 8));
        if (extensible)
        {
            w.Write((short)22); w.Write((short)(bytesPer * 8)); w.Write(channels == 2 ? 3 : 4);
            w.Write(tag); w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        if (otherChunks) OddChunk(w, "cue "u8);
        w.Write("data"u8); w.Write(frames * channels * bytesPer);
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                double v = Math.Clamp(sample(f, c), -1f, 1f);
                switch (kind)
                {
                    case WavSamples.Pcm8: w.Write((byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255)); break;
                    case WavSamples.Pcm16: w.Write((short)Math.Round(v * 32767)); break;
                    case WavSamples.Pcm24:
                        int v24 = (int)Math.Round(v * 8388607);
                        w.Write((byte)v24); w.Write((byte)(v24 >> 8)); w.Write((byte)(v24 >> 16));
                        break;
                    case WavSamples.Pcm32: w.Write((int)Math.Round(v * int.MaxValue)); break;
                    case WavSamples.Float32: w.Write((float)v); break;
                    default: w.Write(v); break;
                }
            }
        if ((frames * channels * bytesPer) % 2 == 1) w.Write((byte)0);
        if (otherChunks) OddChunk(w, "note"u8);
        w.Flush();
        var bytes = ms.ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    // Five bytes of body and the pad byte after it.
    private static void OddChunk(BinaryWriter w, ReadOnlySpan<byte> id)
    {
        w.Write(id); w.Write(5); w.Write("abcde"u8); w.Write((byte)0);
    }

    /// <summary>A sound file kept with the tests (Audio/Fixtures).</summary>
    public static byte[] Stored(string fileName)
    {
        using var stream = typeof(SoundFixtures).Assembly.GetManifestResourceStream("Audio." + fileName)
            ?? throw new InvalidOperationException($"No stored sound fixture '{fileName}'.");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>The first of ffmpeg or sox found on PATH; null when neither is installed.</summary>
    public static string? OggEncoder()
    {
        foreach (var tool in new[] { "ffmpeg", "sox" })
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
                if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    public static void EncodeOgg(string wavPath, string oggPath)
    {
        var tool = OggEncoder() ?? throw new InvalidOperationException("no OGG encoder");
        var args = Path.GetFileName(tool) == "ffmpeg"
            ? new[] { "-loglevel", "error", "-y", "-i", wavPath, "-c:a", "libvorbis", oggPath }
            : new[] { wavPath, oggPath };
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(30000);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {p.StandardError.ReadToEnd()}");
    }
}

/// <summary>A fact that needs an OGG encoder (ffmpeg or sox) to make its fixture; skipped with that reason otherwise.</summary>
public sealed class OggFactAttribute : FactAttribute
{
    public OggFactAttribute()
    {
        if (SoundFixtures.OggEncoder() is null) Skip = "Neither ffmpeg nor sox is installed, so no OGG fixture can be made (apt-get install sox).";
    }
}
