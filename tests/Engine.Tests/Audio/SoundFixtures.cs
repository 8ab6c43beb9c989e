using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Engine.Tests;

/// <summary>Sound files made in code: 16-bit PCM WAV bytes, and OGG through an encoder when one is installed.</summary>
internal static class SoundFixtures
{
    public static byte[] Wav(int frames, int channels, int rate, Func<int, int, float> sample)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = frames * channels * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                w.Write((short)Math.Round(Math.Clamp(sample(f, c), -1f, 1f) * 32767));
        w.Flush();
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
