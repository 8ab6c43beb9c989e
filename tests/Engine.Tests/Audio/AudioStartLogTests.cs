/*
 * Checks the log of started sounds: what an entry holds, how many are kept and when nothing is
 * logged. AudioStartLog is static, so the constructor switches it on and Dispose switches it off
 * again for tests that do not expect it. Both tests compare exact totals and so rely on the log
 * being empty when they begin.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class AudioStartLogTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.1f);

    public AudioStartLogTests() => AudioStartLog.Enabled = true;

    public void Dispose()
    {
        AudioStartLog.Enabled = false;
        host.Dispose();
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[100], 1, 1000);

    [Fact]
    public void PlaysAndOneShotsAreLoggedInOrderWithTheirGroupAndFrame()
    {
        var mixer = AudioMixer.Parse("groups:\n  - name: Master\n    children:\n      - { name: voice_main }\n", "test.mixer.yaml", "test");
        var voice = host.Add<AudioSource>("voice");
        // The entry carries the group's name; sfx is given no group and is logged with an empty
        // string.
        voice.OutputAudioMixerGroup = mixer.FindMatchingGroups("voice_main")[0];
        voice.Clip = Clip("A");
        var sfx = host.Add<AudioSource>("sfx");
        host.Step(1);
        voice.Play();
        // Frames pass between the two starts so that their frame numbers must differ.
        host.Step(2);
        sfx.PlayOneShot(Clip("ding"));
        voice.PlayOneShot(null);                       // nothing plays: nothing is logged

        Assert.Equal(new[] { ("A", "voice_main"), ("ding", "") }, AudioStartLog.Entries.Select(e => (e.Clip, e.Group)));
        Assert.True(AudioStartLog.Entries[1].Frame > AudioStartLog.Entries[0].Frame);
        Assert.Equal(2, AudioStartLog.Total);
    }

    [Fact]
    public void TheLogKeepsItsNewestEntriesAndCountsAllAndIsOffUnlessAsked()
    {
        var s = host.Add<AudioSource>("s");
        var clip = Clip("tick");
        // The log keeps 512 entries, so the oldest 88 of these 600 drop out while Total still
        // counts them.
        for (int i = 0; i < 600; i++) s.PlayOneShot(clip);
        Assert.Equal(600, AudioStartLog.Total);
        Assert.Equal(512, AudioStartLog.Entries.Count);

        // Switching the log off stops the counting but leaves the total readable.
        AudioStartLog.Enabled = false;
        s.PlayOneShot(clip);
        Assert.Equal(600, AudioStartLog.Total);
    }
}
