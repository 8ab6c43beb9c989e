using System;
using System.Linq;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using LegacyScripts.Lifecycle.Tests;
using LegacyScripts.Map.Services;
using LegacyScripts.UI.NavigationButtons;
using Pivra.Orvel;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Map;

namespace Yamzo.Games.Tests;

/// <summary>The shipped games play their own music in both editions: a game opened from the map brings its loop in at the
/// music's volume, the child's voices are heard over it, and the map takes its own music back when the game is left.</summary>
public sealed class GamesOwnMusicTests
{
    /// <summary>Every game of the catalogue has a loop of its own among the content's sounds.</summary>
    [Fact]
    public void EveryCatalogueGameHasATrackOfItsOwn()
    {
        using var rig = new ShellFlowRig();
        var order = GameIconHelper.GamesOrder;
        Assert.Equal(order.vs.Count, order.audioClips.Count);
        for (int i = 0; i < order.vs.Count; i++)
        {
            var clip = order.audioClips[i];
            Assert.True(clip is not null, $"{order.vs[i]} has no music");
            Assert.True(clip!.Length > 4f, $"{order.vs[i]}'s music lasts {clip.Length} s");
            Assert.Equal(order.vs[i], clip.Name);
        }
        Assert.Equal(order.vs.Count, order.audioClips.Distinct().Count());
    }

    /// <summary>A voice speaking in the game while its music plays (one source of a voice group with a clip that plays).</summary>
    private static AudioSource? Speaking(AudioSource music) =>
        EngineObject.FindObjectsOfType<AudioSource>().FirstOrDefault(s => s != music && s.IsPlaying && s.Clip is not null
            && (s.OutputAudioMixerGroup?.Name ?? "").StartsWith("voice", StringComparison.Ordinal));

    [Fact]
    public void FirstEditionAGameFadesItsOwnLoopInUnderTheVoicesAndTheMapTakesItsMusicBack()
    {
        using var rig = new ShellFlowRig();
        rig.OpenFromTheMap("Math", "10S");
        Assert.Equal("COMPARING", rig.ActiveScene);
        var player = EngineObject.FindObjectOfType<Total_PlayBackgroundSound>()!;
        var game = player.sourceBack!;
        var map = player.sourceMain!;
        rig.Host.StepSeconds(player.fadeSpeed + 0.1f);
        Assert.Same(GameIconHelper.GamesOrder.audioClips[GameIconHelper.GamesOrder.IndexOf("COMPARING")], game.Clip);
        Assert.True(game.IsPlaying && game.Loop, "the game's music plays in a loop");
        Assert.Equal(player.volume, game.Volume, 3);
        Assert.Equal(0f, map.Volume, 3);

        // The voices speak over the music, which goes on at its volume.
        rig.StepUntil(() => Speaking(game) is not null, 20);
        Assert.True(game.IsPlaying);
        Assert.Equal(player.volume, game.Volume, 3);
        // A loop longer than its clip: still the game's music.
        rig.Host.StepSeconds(game.Clip!.Length + 0.5f);
        Assert.True(game.IsPlaying, "the game's music loops");

        rig.Container.Resolve<IGameStateMachine>().Enter<Zoriri.Infrastructure.StateMachine.SceneLoaderState, string>("ICONS");
        rig.StepUntil(() => rig.ActiveState is Zoriri.Infrastructure.StateMachine.MapSceneState && rig.ActiveScene == "ICONS", 15);
        // The map comes back with its own player: the game's music went with the game's player, the map's loop plays.
        Assert.False(game.IsPlaying, "the game's music stops when the game is left");
        var back = EngineObject.FindObjectsOfType<Total_PlayBackgroundSound>().Single();
        Assert.True(back.sourceMain!.IsPlaying && back.sourceMain.Loop);
        Assert.Same(GameIconHelper.GamesOrder.menu, back.sourceMain.Clip);
        Assert.Equal(back.volume, back.sourceMain.Volume, 3);
        Assert.False(back.sourceBack!.IsPlaying);
    }

    [Fact]
    public void SecondEditionAGameSwitchesToItsOwnLoopUnderTheVoicesAndTheMapTakesItsMusicBack()
    {
        using var rig = new SecondShellRig();
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is LegacyScripts.StateMachine.States.MapSceneState, 16);
        rig.Host.Step(5);
        var sound = SecondShellRig.Find("ApplicationManager(Clone)").GetComponent<BackgroundSound>()!;
        var music = sound.Source!;
        var mapTrack = sound.backgroundAudioOnStartAndMap;
        Assert.Same(mapTrack, music.Clip);
        Assert.True(music.IsPlaying);

        var first = rig.Container.Resolve<IGameRangeCollections>().Units[0];
        rig.TapOn(SecondShellRig.Find(first.Name));
        rig.StepUntil(() => rig.ActiveState is LegacyScripts.StateMachine.States.GameSceneState, 10);
        var order = sound.gamesOrder!;
        Assert.Same(order.audioClips[order.IndexOf(first.Name)], music.Clip);
        Assert.True(music.IsPlaying && music.Loop && !music.Mute, $"{first.Name}'s music plays in a loop");
        float volume = music.Volume;
        rig.StepUntil(() => Speaking(music) is not null, 20);
        Assert.True(music.IsPlaying);
        Assert.Equal(volume, music.Volume, 3);

        rig.Host.StepSeconds(0.5f);
        rig.Container.Resolve<INavigationButtonsService>().OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is LegacyScripts.StateMachine.States.MapSceneState, 10);
        Assert.Same(mapTrack, music.Clip);
        Assert.True(music.IsPlaying, "the map's music is back");
    }
}
