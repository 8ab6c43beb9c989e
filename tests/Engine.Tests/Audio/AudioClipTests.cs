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
        EngineLog.MessageLogged += (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
        content = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Sounds"));
        Resources.SetContentRoot(content);
    }

    public void Dispose()
    {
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
        var clip = Resources.Load<AudioClip>("Sounds/ramp");
        Assert.NotNull(clip);
        Assert.Equal("Ramp", clip!.Name);
        Assert.Equal((800, 2, 8000), (clip.Samples, clip.Channels, clip.Frequency));
        Assert.Equal(0.1f, clip.Length, 5);
        var frame = new float[2];
        Assert.True(clip.GetData(frame, 500));
        Assert.Equal(0.5f, frame[0], 3);
        Assert.Equal(-0.5f, frame[1], 3);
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
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("x", new float[values], channels, rate));
    }
}
