/*
 * Checks that mixer files parse into a tree of groups whose volumes add up in decibels, and that
 * exposed parameters override a group's volume by name. Mixer builds a small tree from YAML text,
 * Master with sfx and music below it and loud under sfx, so most tests need no file. One test
 * loads the program's own mixer from the repository, which ties it to the group and parameter
 * names used there.
 */
using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class AudioMixerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only sfx is exposed, under the name SfxVolume. The braces are doubled because the string is
    /// interpolated; the parser sees single ones.
    /// </summary>
    private static AudioMixer Mixer(float master, float sfx, float loud = 0f) => AudioMixer.Parse($@"
groups:
  - name: Master
    volume: {master}
    children:
      - name: sfx
        volume: {sfx}
        children:
          - {{ name: loud, volume: {loud} }}
      - {{ name: music }}
exposed:
  - {{ name: SfxVolume, group: sfx }}
", "test.mixer.yaml", "test");

    /// <summary>
    /// The gain is 10^(dB / 20) of the sum along the path: -6 and -6 make -12 dB, or 0.25119, and
    /// -10 - 10 + 20 is 0 dB, or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(-6f, 0f, 0f, 0.50119f)]
    [InlineData(-6f, -6f, 0f, 0.25119f)]       // -12 dB along the path
    [InlineData(-10f, -10f, 20f, 1f)]        // a child can undo its parents
    [InlineData(0f, -80f, 0f, 0f)]           // the silence floor
    public void GroupVolumesAddInDecibelsAlongThePath(float master, float sfx, float loud, float gain)
    {
        var m = Mixer(master, sfx, loud);
        var g = m.FindMatchingGroups("Master/sfx/loud")[0];
        Assert.Equal(gain, g.Gain, 3);
        var s = host.Add<AudioSource>("s");
        s.OutputAudioMixerGroup = g;
        s.Volume = 0.5f;
        // The source's own volume is linear and multiplies the group gain: at -6 dB, 0.50119 * 0.5
        // is about 0.2506.
        Assert.Equal(gain * 0.5f, s.EffectiveVolume, 3);
    }

    [Fact]
    public void ExposedParametersSetReadAndClearAGroupVolume()
    {
        var m = Mixer(0f, -3f);
        // The search also returns the loud group below; sfx comes first because parents precede
        // their children.
        var sfx = m.FindMatchingGroups("sfx")[0];
        Assert.True(m.GetFloat("SfxVolume", out float v));
        Assert.Equal(-3f, v);
        Assert.True(m.SetFloat("SfxVolume", -20f));
        // The set value replaces the -3 from the file: -20 dB is 0.1, while adding both would give
        // about 0.071.
        Assert.Equal(0.1f, sfx.Gain, 4);
        Assert.True(m.GetFloat("SfxVolume", out v));
        Assert.Equal(-20f, v);
        Assert.True(m.ClearFloat("SfxVolume"));
        // Clearing goes back to the volume written in the file, not to 0.
        Assert.Equal(-3f, sfx.VolumeDb);
        // An unknown parameter name is answered with false, not with an exception.
        Assert.False(m.SetFloat("Nope", 0f));
        Assert.False(m.GetFloat("Nope", out _));
    }

    [Fact]
    public void MatchingGroupsComeInTreeOrderAndEmptyMatchesAll()
    {
        var m = Mixer(0f, 0f);
        // Depth first: loud, below sfx, comes before music, its parent's sibling.
        Assert.Equal(new[] { "Master", "Master/sfx", "Master/sfx/loud", "Master/music" }, Array.ConvertAll(m.FindMatchingGroups(""), g => g.Path));
        Assert.Equal(new[] { "Master/sfx", "Master/sfx/loud" }, Array.ConvertAll(m.FindMatchingGroups("sfx"), g => g.Path));
        Assert.Empty(m.FindMatchingGroups("voice"));
    }

    /// <summary>
    /// Lines count from 1 and point at the entry at fault: the second of two equal names, or the
    /// exposed parameter that refers to a missing group.
    /// </summary>
    [Theory]
    [InlineData("groups:\n  - name: A\n  - name: A\n", 3, "two groups named 'A'")]
    [InlineData("groups:\n  - name: A\n    volume: loud\n", 3, "is a number")]
    [InlineData("groups:\n  - name: A\n    gain: 1\n", 3, "unknown group key 'gain'")]
    [InlineData("groups:\n  - name: A\nexposed:\n  - { name: P, group: B }\n", 4, "no group 'B'")]
    [InlineData("groups: []\n", 1, "at least one group")]
    [InlineData("groups:\n  - name: \"\"\n", 2, "a group name cannot be blank")]
    [InlineData("groups:\n  - name: A\n    children:\n      - { name: \"  \" }\n", 4, "a group name cannot be blank")]
    public void BadMixerFilesNameTheLine(string text, int line, string reason)
    {
        var e = Assert.Throws<ContentException>(() => AudioMixer.Parse(text, "bad.mixer.yaml", "bad"));
        Assert.Contains(reason, e.Message);
        Assert.Contains($"bad.mixer.yaml:{line}:", e.Message);
    }

    [Fact]
    public void TheProgramsMixerLoadsWithEverySoundGroup()
    {
        // Climbs from the test's output folder to the one holding the solution file. At the drive
        // root GetDirectoryName gives null, and the throw ends the search.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Yamzo.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("repository root");
        // Static state shared with other tests, hence the reset in the finally block even when an
        // assertion fails.
        Resources.SetContentRoot(Path.Combine(dir, "content"));
        try
        {
            var m = Resources.Load<AudioMixer>("AudioMixers/VorlinAudioMixer");
            Assert.NotNull(m);
            foreach (var name in new[] { "Master", "sfx", "voice_main", "voice_back", "music" })
                Assert.Contains(m!.Groups, g => g.Name == name);
            Assert.True(m!.SetFloat("MusicVolume", -10f));
        }
        finally { Resources.SetContentRoot(null); }
    }

    /// <summary>
    /// Decibels are 20 * log10(linear), so 0.5 gives -6.0206. Zero has no logarithm and is mapped
    /// to SilenceDb, which has to convert back to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, AudioMixer.SilenceDb)]
    public void DecibelsAndLinearConvertBothWays(float linear, float db)
    {
        Assert.Equal(db, AudioMixer.LinearToDecibels(linear), 3);
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(db), 4);
    }
}
