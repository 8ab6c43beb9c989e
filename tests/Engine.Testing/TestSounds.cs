// Small sounds for tests that need a clip file in their content: a quiet mono 16-bit tone.
using System;
using System.IO;

namespace Engine.Testing;

public static class TestSounds
{
    /// <summary>The bytes of a mono 16-bit WAV file of a quiet tone lasting <paramref name="seconds"/>.</summary>
    public static byte[] ToneWav(float seconds, int rate = 22050)
    {
        int frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + frames * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.1) * 3000));
        w.Flush();
        return ms.ToArray();
    }
}
