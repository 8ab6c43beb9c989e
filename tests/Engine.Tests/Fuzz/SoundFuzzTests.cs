// The sound decoders over damaged copies of shipped sounds and of a WAV of every sample kind,
// with the fuzz harness's binary damage (bytes flipped, sizes, rates and sample counts in the
// headers overwritten with huge, negative or zero numbers, cut short, spliced). A decode may
// succeed or fail with its InvalidDataException naming the sound; any other exception, a case past the deadline or a clip claiming more than
// the file can hold fails the test with the seed.
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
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
    public void A_damaged_sound_fails_only_with_its_own_error(string file)
    {
        var (seed, type) = Seed(file);
        Assert.True(AudioClip.Decode("seed", seed, type).Samples > 0);
        var target = new BinaryFuzzTarget(file.Length * 7919, new[] { new KeyValuePair<string, byte[]>(file, seed) }, bytes =>
        {
            var clip = AudioClip.Decode("case", bytes, type);
            // What a damaged header claims must never outgrow what the file can carry.
            if (clip.Samples * (long)clip.Channels > Math.Max(bytes.Length, 1) * 4096L)
                throw new InvalidOperationException($"a clip of {clip.Samples} frames from {bytes.Length} bytes");
        }, e => e is InvalidDataException && e.Message.Contains("'case'", StringComparison.Ordinal));
        var failure = FuzzRunner.Verify("sound " + file, target, CasesPerFile);
        Assert.True(failure is null, failure);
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
}
