// The sound decoders over damaged copies of shipped sounds and of a WAV of every sample kind:
// bytes flipped, runs overwritten with large or negative numbers (sizes, rates, sample counts
// in the headers), cut short, spliced. A decode may succeed or fail with its InvalidDataException
// naming the sound; any other exception, a case past the deadline or a clip claiming more than
// the file can hold fails the test with the seed.
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class SoundFuzzTests : IDisposable
{
    private const int CasesPerFile = 250;
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Files => new()
    {
        "Resources/Sounds/Slide.ogg", "Resources/UI/Sounds/SingleClick.ogg", "pcm16.wav", "pcm24.wav", "float32.wav",
    };

    private static (byte[] Bytes, string Type) Seed(string file) => file switch
    {
        "pcm16.wav" => (SoundFixtures.Wav(400, 2, 8000, (f, c) => MathF.Sin(f * 0.1f + c)), ".wav"),
        "pcm24.wav" => (SoundFixtures.Wav(400, 1, 8000, (f, _) => MathF.Sin(f * 0.2f), WavSamples.Pcm24, extensible: true, otherChunks: true), ".wav"),
        "float32.wav" => (SoundFixtures.Wav(400, 1, 11025, (f, _) => MathF.Cos(f * 0.05f), WavSamples.Float32), ".wav"),
        _ => (File.ReadAllBytes(Path.Combine(RepoContent.Folder, file)), Path.GetExtension(file)),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_damaged_sound_fails_only_with_its_own_error(string file)
    {
        var (seed, type) = Seed(file);
        Assert.True(AudioClip.Decode("seed", seed, type).Samples > 0);
        for (int i = 0; i < CasesPerFile; i++)
        {
            int caseSeed = file.Length * 7919 + i;
            var bytes = Mutate(seed, new System.Random(caseSeed));
            var run = Task.Run(() =>
            {
                try
                {
                    var clip = AudioClip.Decode("case", bytes, type);
                    // What a damaged header claims must never outgrow what the file can carry.
                    return clip.Samples * (long)clip.Channels <= Math.Max(bytes.Length, 1) * 4096L ? null : $"a clip of {clip.Samples} frames from {bytes.Length} bytes";
                }
                catch (InvalidDataException e) when (e.Message.Contains("'case'", StringComparison.Ordinal)) { return null; }
                catch (Exception e) { return e.GetType().Name + ": " + e.Message; }
            });
            // A hang, not a slow machine: a case takes milliseconds.
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, $"{file} case {caseSeed} did not end within 30 s");
            var problem = await run;
            Assert.True(problem is null, $"{file} case {caseSeed}: {problem}");
        }
    }

    [Fact]
    public void A_length_claimed_by_a_damaged_page_costs_no_memory()
    {
        // The last page says the sound lasts 500,000,000 frames; its checksum is made right, so only
        // the claim is wrong.
        var bytes = File.ReadAllBytes(Path.Combine(RepoContent.Folder, "Resources/Sounds/Slide.ogg"));
        int last = bytes.AsSpan().LastIndexOf("OggS"u8);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(last + 6), 500_000_000);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(last + 22), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(last + 22), OggCrc(bytes.AsSpan(last)));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("claim", bytes, ".ogg"));
        Assert.Contains("of 500000000 samples", e.Message);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64L << 20);
    }

    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (byte x in page)
        {
            crc ^= (uint)x << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    private static byte[] Mutate(byte[] seed, System.Random random)
    {
        var b = new List<byte>(seed);
        int steps = 1 + random.Next(4);
        for (int s = 0; s < steps && b.Count > 0; s++)
        {
            int at = random.Next(b.Count);
            switch (random.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: // a header-sized number: huge, negative or zero
                    var n = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(n, random.Next(3) switch { 0 => int.MaxValue - random.Next(1000), 1 => -random.Next(1, 1000), _ => 0 });
                    at = random.Next(Math.Min(b.Count, 96));
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = n[k];
                    break;
                case 2: b.RemoveRange(at, b.Count - at); break;
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(64))); break;
                default:
                    int from = random.Next(b.Count);
                    b.InsertRange(at, b.GetRange(from, Math.Min(b.Count - from, 1 + random.Next(256))));
                    break;
            }
        }
        return b.ToArray();
    }
}
