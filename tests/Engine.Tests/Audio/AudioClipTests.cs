/*
 * Checks how sound files become AudioClips: decoding of WAV and Ogg data, the errors for broken
 * input, and how long a loaded clip stays in memory. The constructor points Resources at a content
 * folder in the host's data directory and collects warnings, and SoundFile writes test sounds
 * there. The tests go in by two ways that fail differently: AudioClip.Decode throws
 * InvalidDataException, while loading by path or through Resources warns and gives null. Most
 * sample values are simple functions of the frame number, so an expected value can be worked out
 * from its position.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class AudioClipTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<string> warnings = new();
    private readonly string content;

    public AudioClipTests()
    {
        // Only warnings are kept; tests that look at two loads in turn clear the list between
        // them.
        EngineLog.MessageLogged += (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
        content = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Sounds"));
        Resources.SetContentRoot(content);
    }

    public void Dispose()
    {
        // The content root is static state, so it is put back before the next test can look for
        // assets in this host's folder.
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private string SoundFile(string name, byte[] bytes)
    {
        var path = Path.Combine(content, "Resources", "Sounds", name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void AWavFileDecodesToItsFramesChannelsAndSamples()
    {
        // Left rises, right is its negative: channels must stay apart and in order.
        SoundFile("Ramp.wav", SoundFixtures.Wav(800, 2, 8000, (f, c) => (c == 0 ? 1 : -1) * f / 1000f));
        // The lower-case path finds "Ramp.wav", and the clip takes its name from the file, not
        // from the path asked for.
        var clip = Resources.Load<AudioClip>("Sounds/ramp");
        Assert.NotNull(clip);
        Assert.Equal("Ramp", clip!.Name);
        Assert.Equal((800, 2, 8000), (clip.Samples, clip.Channels, clip.Frequency));
        // 800 frames at 8000 a second are 0.1 s; the two channels do not double the length.
        Assert.Equal(0.1f, clip.Length, 5);
        var frame = new float[2];
        // The offset counts frames, not single values: frame 500 holds 500 / 1000 = 0.5 on the
        // left and -0.5 on the right.
        Assert.True(clip.GetData(frame, 500));
        Assert.Equal(0.5f, frame[0], 3);
        Assert.Equal(-0.5f, frame[1], 3);
        // The last frame is 799, so reading from 800 has nothing to give and returns false.
        Assert.False(clip.GetData(frame, 800));
    }

    [OggFact]
    public void AnOggFileDecodesToo()
    {
        var wav = SoundFile("Src.wav", SoundFixtures.Wav(4410, 1, 44100, (f, _) => MathF.Sin(f * 0.1f) * 0.5f));
        SoundFixtures.EncodeOgg(wav, Path.Combine(content, "Resources", "Sounds", "Tone.ogg"));
        var clip = Resources.Load<AudioClip>("Sounds/Tone");
        Assert.NotNull(clip);
        Assert.Equal(0.1f, clip!.Length, 2);
    }

    [Fact]
    public void ASoundIsTheSameWhileSomethingHoldsItAndLetGoOnceNothingDoes()
    {
        SoundFile("Held.wav", SoundFixtures.Wav(400, 1, 8000, (f, _) => f / 1000f));
        SoundFile("Loose.wav", SoundFixtures.Wav(400, 1, 8000, (f, _) => f / 500f));
        File.WriteAllText(Path.Combine(content, "Resources", "Sounds", "Note.txt"), "kept");
        var held = Resources.Load<AudioClip>("Sounds/Held");
        // Only a weak reference and an id come back, so the test itself does not keep this clip
        // alive.
        var (loose, looseId) = LoadUnheld("Sounds/Loose");
        // Keeps the id and not the asset, so that nothing in the test holds the note during the
        // collection.
        var noteId = Resources.Load<TextAsset>("Sounds/Note")!.InstanceId;

        // The second collection frees objects that had to wait for the finalizers run in between.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Held by a source or a list: the same clip. Held by nothing: gone, with its samples, and read again when asked for.
        Assert.Same(held, Resources.Load<AudioClip>("Sounds/Held"));
        Assert.False(loose.TryGetTarget(out _));
        Assert.DoesNotContain(Resources.FindObjectsOfTypeAll<AudioClip>(), c => c.InstanceId == looseId);
        // A new id shows that the file was read again; the old clip was not brought back. Frame
        // 250 of this sound is 250 / 500 = 0.5.
        var again = Resources.Load<AudioClip>("Sounds/Loose")!;
        Assert.NotEqual(looseId, again.InstanceId);
        var frame = new float[1];
        Assert.True(again.GetData(frame, 250));
        Assert.Equal(0.5f, frame[0], 3);
        Assert.Contains(Resources.FindObjectsOfTypeAll<AudioClip>(), c => ReferenceEquals(c, again));
        // Only sounds go: other assets stay loaded though nothing holds them.
        Assert.Equal(noteId, Resources.Load<TextAsset>("Sounds/Note")!.InstanceId);
        // Keeps the clip reachable up to here; the runtime may otherwise treat a local as dead
        // after its last use.
        GC.KeepAlive(held);
    }

    // In a method of its own so that no local of the test keeps the clip.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<AudioClip>, int) LoadUnheld(string path)
    {
        var clip = Resources.Load<AudioClip>(path)!;
        Assert.Contains(Resources.FindObjectsOfTypeAll<AudioClip>(), c => ReferenceEquals(c, clip));
        return (new WeakReference<AudioClip>(clip), clip.InstanceId);
    }

    /// <summary>
    /// The last column follows from the sample size: 8-bit PCM has steps of 1/128, about 0.008, so
    /// only two decimals can be compared, while 32-bit kinds allow six.
    /// </summary>
    public static TheoryData<WavSamples, int, bool, bool, int> WavKinds => new()
    {
        // kind, channels, extensible header, other chunks, decimals the kind keeps
        { WavSamples.Pcm8, 1, false, false, 2 },
        { WavSamples.Pcm16, 2, false, true, 3 },
        { WavSamples.Pcm24, 2, true, false, 5 },
        { WavSamples.Pcm32, 1, false, true, 6 },
        { WavSamples.Float32, 2, false, false, 6 },
        { WavSamples.Float32, 2, true, true, 6 },
        { WavSamples.Float64, 1, false, false, 6 },
    };

    [Theory]
    [MemberData(nameof(WavKinds))]
    public void EveryWavSampleKindDecodesToItsFramesAndValues(WavSamples kind, int channels, bool extensible, bool otherChunks, int decimals)
    {
        // 333 frames: an odd count, so 8- and 24-bit data chunks need their pad byte.
        var bytes = SoundFixtures.Wav(333, channels, 11025, (f, c) => (c == 0 ? 1 : -1) * (f - 166) / 170f, kind, extensible, otherChunks);
        // The upper-case extension also checks that the choice of decoder ignores case.
        var clip = AudioClip.Decode("Kind", bytes, ".WAV");
        Assert.Equal((333, channels, 11025), (clip.Samples, clip.Channels, clip.Frequency));
        var frame = new float[channels];
        // The first frame, one in between, the zero crossing at 166 and the last frame. The values
        // run from about -0.976 to 0.976, so no kind has to clip them.
        foreach (int f in new[] { 0, 100, 166, 332 })
        {
            Assert.True(clip.GetData(frame, f));
            for (int c = 0; c < channels; c++) Assert.Equal((c == 0 ? 1 : -1) * (f - 166) / 170f, frame[c], decimals);
        }
    }

    /// <summary>
    /// Works on a copy, because several broken cases are made from the same good file.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int offset, params byte[] values)
    {
        var copy = (byte[])bytes.Clone();
        values.CopyTo(copy, offset);
        return copy;
    }

    public static TheoryData<string, byte[], string> BrokenWavs()
    {
        var good = SoundFixtures.Wav(100, 1, 8000, (f, _) => f / 100f);   // fmt at 12, data header at 36, samples at 44
        // The good file has 244 bytes: 44 of headers and 100 samples of 2 bytes. Cut at 150 it
        // keeps 106 of the 200 data bytes; cut at 40 it ends halfway through the 8-byte data
        // header. The patches overwrite single header fields: format at 20, channels at 22, rate
        // at 24, bits at 34, data size at 40. In the extensible file, byte 46 lies within the
        // sub-format identifier.
        return new()
        {
            { "Cut", good[..150], "'data' chunk holds 200 bytes but the file ends 106 bytes" },
            { "HeaderCut", good[..40], "no 'data' chunk, and it ends inside a chunk header: the file is cut short" },
            { "Riff", Patched(good, 8, (byte)'A', (byte)'V', (byte)'I', (byte)' '), "not a RIFF WAVE file" },
            { "NoFormat", Patched(good, 12, (byte)'j', (byte)'u', (byte)'n', (byte)'k'), "no 'fmt ' chunk" },
            { "NoData", Patched(good, 36, (byte)'j', (byte)'u', (byte)'n', (byte)'k'), "no 'data' chunk" },
            { "Adpcm", Patched(good, 20, 2, 0), "format 0x0002 is not supported" },
            { "TwelveBits", Patched(good, 34, 12, 0), "12-bit PCM samples are not supported" },
            { "NoChannels", Patched(good, 22, 0, 0), "0 channels" },
            { "NoRate", Patched(good, 24, 0, 0, 0, 0), "sample rate 0" },
            { "Empty", Patched(good[..44], 40, 0, 0, 0, 0), "no samples" },
            { "SubFormat", Patched(SoundFixtures.Wav(10, 2, 8000, (_, _) => 0f, WavSamples.Pcm16, extensible: true), 46, 0xFF), "sub-format is not PCM or float" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void ABrokenWavIsAnErrorNamingTheSoundAndWhatIsWrong(string name, byte[] bytes, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(name, bytes, ".wav"));
        Assert.StartsWith($"'{name}': ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void AnOggEndsWhereItsLastPageSaysAndACutOrDamagedOneIsAnError()
    {
        // Spoken words (27,348 frames): the decoder hands out 128 frames past the stream's end here.
        var spoken = SoundFixtures.Stored("Spoken.ogg");
        var clip = AudioClip.Decode("Spoken", spoken, ".ogg");
        // Without trimming to the length in the last page the count would be 27348 + 128 = 27476.
        Assert.Equal((27348, 1, 22050), (clip.Samples, clip.Channels, clip.Frequency));

        var damaged = (byte[])spoken.Clone();
        // XOR with a value other than zero changes each of these 100 bytes, so the damage does not
        // depend on what they held.
        for (int i = 4000; i < 4100; i++) damaged[i] ^= 0x5A;
        foreach (var (name, bytes) in new[] { ("Cut", spoken[..3000]), ("Half", spoken[..(spoken.Length / 2)]), ("Damaged", damaged) })
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(name, bytes, ".ogg"));
            Assert.StartsWith($"'{name}': not a readable .ogg sound", e.Message);
        }
    }

    /// <summary>
    /// The cut WAV ends at byte 30, inside its format chunk, so it fails before any sample is
    /// reached.
    /// </summary>
    public static IEnumerable<object[]> BadFiles => new[]
    {
        new object[] { "Empty.wav", Array.Empty<byte>() },
        new object[] { "Noise.wav", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 } },
        new object[] { "Cut.wav", SoundFixtures.Wav(100, 1, 8000, (_, _) => 0f)[..30] },
        new object[] { "Fake.ogg", "OggS but not really a vorbis stream at all"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableSoundWarnsAndGivesNoClip(string file, byte[] bytes)
    {
        var path = SoundFile(file, bytes);
        Assert.Null(AudioClip.LoadFromFile(path));
        Assert.Contains(warnings, w => w.Contains(file));
        // Cleared so that the check after the second load cannot pass on the warning left by the
        // first.
        warnings.Clear();
        Assert.Null(Resources.Load<AudioClip>("Sounds/" + Path.GetFileNameWithoutExtension(file)));
        Assert.NotEmpty(warnings);
    }

    [Fact]
    public void AMissingSoundWarnsAndASourceGivenItPlaysNothing()
    {
        var clip = AudioClip.Load("Sounds/NotThere");
        Assert.Null(clip);
        Assert.Contains(warnings, w => w.Contains("Sounds/NotThere"));
        Assert.Null(AudioClip.LoadFromFile(Path.Combine(content, "nope.wav")));
        var s = host.Add<AudioSource>("s");
        // A null clip is accepted; Play then does nothing, and the source is still silent after a
        // frame.
        s.Clip = clip;
        s.Play();
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(0, 1, 100)]
    [InlineData(3, 2, 100)]     // not a whole number of frames
    [InlineData(4, 0, 100)]
    [InlineData(4, 1, 0)]
    public void CreateRejectsBadShapes(int values, int channels, int rate)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so the rows need not agree on
        // the exact type.
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("x", new float[values], channels, rate));
    }
}
