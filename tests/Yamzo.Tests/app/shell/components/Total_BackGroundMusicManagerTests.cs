/*
 * Checks how background music follows the scene: which track plays, in which mixer group, how one
 * track fades into the next, and when the sound is muted. The constructor builds a small mixer
 * tree and one object with a source and the manager, with the map tune listed for "ICONS" and the
 * kitchen tune for "PIZZA" and "SOUP". Each test then calls SwitchMusic and reads the manager's
 * current source. Fades advance only when a test steps the host.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Components.Tests;

public sealed class Total_BackGroundMusicManagerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly AudioClip mapTune = Clip("map");
    private readonly AudioClip kitchenTune = Clip("kitchen");
    private readonly Total_BackGroundMusicManager music;
    private readonly AudioMixerGroup musicGroup;

    public Total_BackGroundMusicManagerTests()
    {
        var mixer = new AudioMixer("Main");
        var master = mixer.AddGroup("Master");
        var sounds = mixer.AddGroup("sounds", master);
        musicGroup = mixer.AddGroup("music", sounds);
        var obj = new SceneObject("music");
        // The object stays inactive until the source, its clip and the scene table are set, so
        // activation finds them complete.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = mapTune;
        // The source starts in "master", so the tests can tell that the manager moves it to the
        // nested "music" group.
        source.OutputAudioMixerGroup = master;
        music = obj.AddComponent<Total_BackGroundMusicManager>();
        music.audioSource = source;
        music.dicSoundScene.Add(mapTune, new Total_BackGroundMusicManager.ArrayString { arrayString = new[] { "ICONS" } });
        music.dicSoundScene.Add(kitchenTune, new Total_BackGroundMusicManager.ArrayString { arrayString = new[] { "PIZZA", "SOUP" } });
        obj.SetActive(true);
        PlayerPrefs.SetString(Total_BackGroundMusicManager.MusicKey, "on");
    }

    public void Dispose() => host.Dispose();

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[4410], 1, 44100);

    [Fact]
    public void AtOnceTheFirstTrackThatListsTheSceneTakesOverInTheMusicGroup()
    {
        Assert.Same(musicGroup, music.MixerGroup);
        // Stopped by hand so that a restart would show: the map tune already lists "ICONS", so
        // this switch must leave it silent.
        music.audioSource!.Stop();
        music.SwitchMusic("ICONS");
        Assert.False(music.audioSource!.IsPlaying);

        music.SwitchMusic("PIZZA");
        Assert.Same(kitchenTune, music.audioSource!.Clip);
        Assert.Same(musicGroup, music.audioSource.OutputAudioMixerGroup);
        Assert.True(music.audioSource.IsPlaying);

        // The same scene, or another of the same track, changes nothing.
        music.audioSource.Stop();
        music.SwitchMusic("PIZZA");
        music.SwitchMusic("SOUP");
        Assert.False(music.audioSource.IsPlaying);
        Assert.Equal("SOUP", music.CurrentSceneName);
    }

    [Fact]
    public void ACrossFadeEndsWithTheNewTrackAloneAtFullVolume()
    {
        music.timeFade = 0.5f;
        var old = music.audioSource!;
        music.SwitchMusic("PIZZA");
        // Half of the 0.5 s fade: both sources exist and the old one is near 0.5, with room for
        // frame rounding.
        host.StepSeconds(0.25f);
        Assert.Equal(2, music.SceneObject.GetComponents<AudioSource>().Count);
        Assert.InRange(old.Volume, 0.3f, 0.7f);

        host.StepSeconds(0.5f);
        var left = Assert.Single(music.SceneObject.GetComponents<AudioSource>());
        Assert.Same(music.audioSource, left);
        Assert.Same(kitchenTune, left.Clip);
        Assert.Equal(1f, left.Volume);
        Assert.False(old.IsAlive());
    }

    [Fact]
    public void ASwitchDuringACrossFadeCompletesItFirst()
    {
        music.timeFade = 1f;
        music.SwitchMusic("PIZZA");
        host.StepSeconds(0.3f);
        // Only 0.3 s of the 1 s fade has run here; the 1.5 s that follow outlast a whole new fade
        // back to the map tune.
        music.SwitchMusic("ICONS");
        host.StepSeconds(1.5f);
        var left = Assert.Single(music.SceneObject.GetComponents<AudioSource>());
        Assert.Same(mapTune, left.Clip);
        Assert.Equal(1f, left.Volume);
    }

    [Theory]
    [InlineData("off", "PIZZA", false)]
    [InlineData("off", "CARTOON_TEST", true)]
    [InlineData("on", "CARTOON_TEST", true)]
    public void MusicOffKeepsTheTrackUnmutedAndTheCartoonSceneMutes(string setting, string scene, bool muted)
    {
        PlayerPrefs.SetString(Total_BackGroundMusicManager.MusicKey, setting);
        // Mute starts opposite to the expected value, so the check passes only if SwitchMusic sets
        // it.
        music.audioSource!.Mute = !muted;
        music.SwitchMusic(scene);
        Assert.Equal(muted, music.audioSource.Mute);
        Assert.Same(mapTune, music.audioSource.Clip);
    }
}
