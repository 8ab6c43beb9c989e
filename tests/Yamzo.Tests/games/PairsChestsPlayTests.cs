using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The attic's chests, and the downloaded picnic room that plays as they do, headless from their first turn to
/// the fanfares: the chests level after level, the picnic's one spread drawn from its three. A wrong pair is heard and
/// seen and the game goes on; the room's containers sound with the room's own sounds, each of which the sound loader
/// finds.</summary>
public sealed class PairsChestsPlayTests : IDisposable
{
    private GameSceneWorld? world;
    private readonly List<string> errors = new();

    public PairsChestsPlayTests() => Engine.EngineLog.MessageLogged += Logged;

    private void Logged(Engine.LogType type, string message, string stack)
    {
        if (type is Engine.LogType.Error or Engine.LogType.Exception or Engine.LogType.Assert) errors.Add(message);
    }

    public void Dispose()
    {
        Engine.EngineLog.MessageLogged -= Logged;
        world?.Dispose();
    }

    public static TheoryData<string, bool, int[], string> Rooms => new()
    {
        // Every level in order, from two pairs to four.
        { "PairsChests", false, new[] { 4, 6, 8 }, "pairs_chest_open" },
        // One level drawn from three spreads (six or eight baskets), then the end.
        { "PairsPicnic", true, new[] { 6, 8 }, "pairs_basket_open" },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void TheRoomIsPlayedThroughItsLevelsWithItsOwnSoundsToTheFanfares(string scene, bool oneDrawn, int[] sizes, string openSound)
    {
        world = PairsWorld.Make(scene);
        var round = new PairsRound(world);
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(11);
        world.Load();

        var sounds = PairsRound.Container.Resolve<PairsSounds>();
        foreach (var name in new[] { sounds.ShellOpen, sounds.ShellClosed, sounds.ShellIdle1, sounds.ShellIdle2, sounds.ShellIdle3, sounds.ShellOut })
            Assert.True(Zoriri.SoundLoader.SoundLoader.GetAudioClip(PairsAudioService.LoaderName(name)) is not null, $"the sound {name} is found");

        var played = new List<int>();
        while (played.Count < (oneDrawn ? 1 : sizes.Length))
        {
            int count = round.WaitForLevel(played.Count + 1);
            played.Add(count);
            round.PlayLevel(count, wrongPairFirst: played.Count == 1, onFirstTap: played.Count == 1
                ? () => Assert.True(world.Until(() => PairsRound.Container.Resolve<PairsAudioService>().NameSound == "Sounds/GAMES/PAIRS/" + openSound, 120),
                    $"an opening container sounds {openSound}")
                : null);
        }

        if (oneDrawn) Assert.Contains(played[0], sizes);
        else Assert.Equal(sizes, played);
        // No level comes after the last: the game goes to its end.
        round.FanfaresEndTheGame(() => ended);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void ASoundTheRoomLeavesEmptyIsTheShells()
    {
        // The sound loader needs the application's language: a room's world gives it.
        world = PairsWorld.Make("PairsSea");
        world.Load();
        var audio = new PairsAudioService(new PairsSounds { ShellOpen = "Sounds/GAMES/PAIRS/pairs_chest_open" });
        audio.PlayAudioClip(PairsAudioEnum.ShellOpen, false);
        Assert.Equal("Sounds/GAMES/PAIRS/pairs_chest_open", audio.NameSound);
        audio.PlayAudioClip(PairsAudioEnum.ShellClosed, false);
        Assert.Equal(PairsAudioService.PairsShellClosed, audio.NameSound);
        var sea = new PairsAudioService();
        sea.PlayAudioClip(PairsAudioEnum.ShellOut, false);
        Assert.Equal(PairsAudioService.PairsShellOut, sea.NameSound);
    }
}
