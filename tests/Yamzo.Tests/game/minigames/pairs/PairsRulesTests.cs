using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.Tests;

/// <summary>The pairs game's rules that stand alone: the shuffle, the pair indexes of a level, where a found pair's food
/// leaves to, and the shells' sounds the loader must find.</summary>
public sealed class PairsRulesTests
{
    [Fact]
    public void EveryOrderOfFourIsEquallyLikely()
    {
        // 24 orders, 24,000 shuffles: chi-square with 23 degrees of freedom stays under 49.7 (p = 0.001) for a fair shuffle;
        // a shuffle that draws k from [0, n] or swaps from the front fails by far.
        ListExtensions.Seed(20261228);
        var counts = new Dictionary<string, int>();
        const int runs = 24000;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            list.ShuffleList();
            var key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(24, counts.Count);
        double expected = runs / 24.0;
        double chi = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi < 49.7, $"chi-square {chi:0.0} over {counts.Count} orders");
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void AListOfNoneOrOneStaysAndDrawsNothing(int[] items)
    {
        ListExtensions.Seed(5);
        var list = items.ToList();
        list.ShuffleList();
        Assert.Equal(items, list);
        // The generator was not touched: the next shuffle is the one a fresh generator makes.
        var after = new List<int> { 0, 1, 2, 3, 4, 5 };
        after.ShuffleList();
        ListExtensions.Seed(5);
        var fresh = new List<int> { 0, 1, 2, 3, 4, 5 };
        fresh.ShuffleList();
        Assert.Equal(fresh, after);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 0, 0, 1, 1, 2, 2 })]
    [InlineData(new[] { 3, 3, 3, 1 })]
    public void AShuffleKeepsTheItems(int[] items)
    {
        ListExtensions.Seed(9);
        for (int i = 0; i < 50; i++)
        {
            var list = items.ToList();
            list.ShuffleList();
            Assert.Equal(items.OrderBy(x => x), list.OrderBy(x => x));
        }
    }

    private static DifficultyConfig Level(params int[] placesPerShelf) => new()
    {
        Shelves = placesPerShelf.Select(n => new DifficultyConfig.Shelf
        {
            FoodContainers = Enumerable.Range(0, n).Select(_ => new DifficultyConfig.FoodContainer()).ToList(),
        }).ToList(),
    };

    [Theory]
    // Two ledges of 2 and 4 places: three pairs, each index twice.
    [InlineData(new[] { 2, 4 }, 3)]
    [InlineData(new[] { 2, 2 }, 2)]
    [InlineData(new[] { 6 }, 3)]
    // An odd count leaves the last place without an index: the pairs are the whole pairs.
    [InlineData(new[] { 3, 4 }, 3)]
    [InlineData(new[] { 1 }, 0)]
    public void ALevelHoldsEachPairIndexTwice(int[] placesPerShelf, int pairs)
    {
        ListExtensions.Seed(3);
        var phases = new GamePhaseService(new GamePhaseConfig()) { CurrentConfig = Level(placesPerShelf) };
        var builder = new IndexQueueBuilder(phases);
        builder.InitializeContainerIndexes();
        Assert.Equal(pairs, builder.FoodContainersCount);
        Assert.Equal(Enumerable.Range(0, pairs), builder.OriginalIndexes);
        Assert.Equal(Enumerable.Range(0, pairs).SelectMany(i => new[] { i, i }), builder.Queue.OrderBy(i => i));
        // Built again for the next level, nothing of the last one stays.
        builder.InitializeContainerIndexes();
        Assert.Equal(pairs * 2, builder.Queue.Count);
    }

    [Fact]
    public void OneRandomPhaseMakesAGameOfOneOfTheLevels()
    {
        using var host = new EngineTestHost();
        var levels = new[] { Level(2), Level(4), Level(6) };
        var config = new GamePhaseConfig { OneRandomPhase = true, DifficultyConfigs = levels.ToList() };
        var phases = new GamePhaseService(config);
        phases.InitializeConfigQueue();
        Assert.Single(phases.ConfigQueue);
        Assert.Contains(phases.ConfigQueue.Peek(), levels);
        config.OneRandomPhase = false;
        phases.InitializeConfigQueue();
        Assert.Equal(levels, phases.ConfigQueue);
    }

    [Theory]
    // Half-height 5 and aspect 2: the bound is 5 x 2 + 700 = 710 beside the camera.
    [InlineData(5f, 2f, 0f, 0f, -710f, 180f)]
    [InlineData(5f, 2f, 100f, 100f, -610f, 180f)]
    [InlineData(5f, 2f, 100f, 100.01f, 810f, -180f)]
    [InlineData(768f, 16f / 9f, 0f, -300f, -2065.33f, 180f)]
    public void AFoundPairsFoodLeavesOnItsSide(float halfHeight, float aspect, float cameraX, float foodX, float x, float angle)
    {
        using var host = new EngineTestHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = halfHeight;
        camera.Aspect = aspect;
        camera.Transform.Position = new Vector3(cameraX, 0, -10);
        IAnimPosition side = foodX <= cameraX ? new LeftAnimPosition(camera) : new RightAnimPosition(camera);
        var (gotX, gotAngle) = side.GetFinishPosition();
        Assert.Equal(x, gotX, 1);
        Assert.Equal(angle, gotAngle);
    }

    public static IEnumerable<object[]> ShellSounds() => new[]
    {
        PairsAudioService.PairsShellClosed, PairsAudioService.PairsShellIdle1, PairsAudioService.PairsShellIdle2,
        PairsAudioService.PairsShellIdle3, PairsAudioService.PairsShellOpen, PairsAudioService.PairsShellOut,
    }.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ShellSounds))]
    public void TheShellsSoundsAreFoundWhereTheLoaderLooks(string name)
    {
        using var world = new Yamzo.Games.Tests.GameSceneWorld("PairsSea");
        // The names start with the loader's own folder: looked up as they stand they would be "Sounds/Sounds/...".
        Assert.Null(Zoriri.SoundLoader.SoundLoader.GetAudioClip(name));
        Assert.NotNull(Zoriri.SoundLoader.SoundLoader.GetAudioClip(PairsAudioService.LoaderName(name)));
    }
}
