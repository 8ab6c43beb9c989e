/*
 * Drives the music component and the two blockers on a headless host, with a temporary content
 * folder that supplies a two-game catalogue. The music tests build their component through Music,
 * then switch scenes through Activate, which waits out the crossfade before volumes are read. The
 * blocker tests need neither helper: one counts covered frames, the other records bus messages.
 * Preferences and bus listeners are set before the component they concern is added, because it may
 * act as soon as it wakes.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Tests;

/// <summary>The map music across scene changes and its switch, and the short touch blocker and scroll blocker.</summary>
public sealed class MapMusicAndBlockersTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    /// <summary>
    /// The two lists run in parallel: G0 belongs to category A and G1 to category B.
    /// </summary>
    public MapMusicAndBlockersTests() =>
        content.Write("Resources/GamesOrder.asset.yaml", "type: GamesOrder\nvs: [G0, G1]\ncategory: [A, B]\n");

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// 22050 samples on one channel at 22050 Hz make one second of silence.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[22050], 1, 22050);

    private Total_PlayBackgroundSound Music()
    {
        // Clips are matched to games by position, so G1 at index 1 gets "g1". This reads the
        // catalogue, so the constructor must have written it already.
        Common.Scripts.Independent.Helpers.GameIconHelper.GamesOrder.audioClips.AddRange(new[] { Clip("g0"), Clip("g1") });
        var main = host.Create("Main").AddComponent<AudioSource>();
        main.PlayOnAwake = false;
        main.Clip = Clip("map");
        var back = host.Create("Back").AddComponent<AudioSource>();
        back.PlayOnAwake = false;
        var holder = host.Create("Music");
        // The holder stays inactive until both sources are assigned, so the component wakes with
        // them in place. Callers check playback straight afterwards, without a step.
        holder.SetActive(false);
        var music = holder.AddComponent<Total_PlayBackgroundSound>();
        music.sourceMain = main;
        music.sourceBack = back;
        holder.SetActive(true);
        return music;
    }

    private void Activate(string scene)
    {
        SceneManager.SetActiveScene(SceneManager.CreateScene(scene));
        host.StepSeconds(0.6f);
    }

    [Fact]
    public void AGameFadesTheMapOutAndItsOwnMusicInAndTheMapBringsItBack()
    {
        Zoriri.PlayerPrefs.SetString("Roror/curCategory", "B");
        var music = Music();
        Assert.True(music.sourceMain!.IsPlaying);

        Activate("G1");
        // B is second in the category list and is noted as "2", counting from one.
        Assert.Equal(("2", "2>1"), (IconsPool.CurrentCategory, IconsPool.CurrentGame));
        Assert.Equal(0f, music.sourceMain.Volume, 3);
        Assert.Equal("g1", music.sourceBack!.Clip!.Name);
        Assert.True(music.sourceBack.IsPlaying);
        Assert.Equal(0.5f, music.sourceBack.Volume, 3);

        // Full volume here is 0.5. The game's source is stopped as well as silenced.
        Activate(SetIconsPositions.MapSceneName);
        Assert.Equal(0.5f, music.sourceMain.Volume, 3);
        Assert.False(music.sourceBack.IsPlaying);
        Assert.Equal(0f, music.sourceBack.Volume, 3);

        Activate(Total_PlayBackgroundSound.CartoonPlayerScene);
        Assert.Equal(0f, music.sourceMain.Volume, 3);
    }

    [Fact]
    public void WithMusicOffEveryFadeGoesToSilenceWhileTheMapMusicStillRuns()
    {
        Zoriri.PlayerPrefs.SetInt(Total_PlayBackgroundSound.MusicEnabledKey, 0);
        var music = Music();
        // The switch acts on volume only: the source plays on at zero.
        Assert.True(music.sourceMain!.IsPlaying);
        Assert.Equal(0f, music.sourceMain.Volume);
        Activate("G0");
        Assert.Equal(0f, music.sourceBack!.Volume);
        // A category not in the catalogue is noted as 0.
        Assert.Equal("0>0", IconsPool.CurrentGame);

        // The preference is written before the messages go out, so a listener that reads it finds
        // 1. Both sources then rise, although G0 is still the active scene.
        Zoriri.PlayerPrefs.SetInt(Total_PlayBackgroundSound.MusicEnabledKey, 1);
        MessageBus.Publish(Total_PlayBackgroundSound.MusicEnabledMessage);
        MessageBus.Publish(Total_PlayBackgroundSound.MusicOnMessage);
        host.StepSeconds(0.6f);
        Assert.Equal(0.5f, music.sourceMain.Volume, 3);
        Assert.Equal(0.5f, music.sourceBack.Volume, 3);
    }

    [Fact]
    public void TwoBlocksFiveFramesApartCoverFifteenFramesFromTheFirst()
    {
        var blocker = host.Create("Blocker").AddComponent<BoxCollider2D>();
        var controller = blocker.SceneObject.AddComponent<ScreenBlockerController>();
        host.Step();
        Assert.False(blocker.Enabled);

        controller.BlockScreen();
        // The frame of the call counts: the cover is on at once.
        int covered = blocker.Enabled ? 1 : 0;
        // Thirty steps run well past the cover's end. The second call comes after five steps, and
        // the total of 15 is the calling frame plus 14 covered steps.
        for (int f = 0; f < 30; f++)
        {
            if (f == 5) controller.BlockScreen();
            host.Step();
            if (blocker.Enabled) covered++;
        }
        Assert.Equal(15, covered);
        Assert.Same(controller, ScreenBlockerController.Instance);
    }

    [Fact]
    public void TheScrollBlockerKeepsBothScrollsOffUntilItIsDisabled()
    {
        var pagination = new List<bool>();
        var games = new List<bool>();
        // Listeners go on before the component, whose first message to the games' scroll is sent
        // while it is being added.
        MessageBus.AddListener<bool>(ScrollMenuControll.StopScrollPaginationMessage, pagination.Add);
        MessageBus.AddListener<bool>(ScrollMenuControll.StopScrollGameMessage, games.Add);

        var control = host.Create("Banner").AddComponent<ScrollEnableControl>();
        Assert.Equal(new[] { false }, games);
        host.StepSeconds(0.35f);
        // The pagination message is repeated: four arrive within 0.35 s, all false.
        Assert.Equal(4, pagination.Count);
        Assert.All(pagination, Assert.False);

        control.Enabled = false;
        Assert.True(games[^1]);
        Assert.True(pagination[^1]);
        // Once disabled, the component sends the games' scroll nothing more, so the closing true
        // stands.
        int sent = games.Count;
        host.StepSeconds(0.5f);
        Assert.Equal(sent, games.Count);
    }
}
