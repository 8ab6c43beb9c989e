/*
 * Checks the table that maps scene names to games, and GameInfoBootstrap, which loads it from a
 * stored asset. Configure reads the asset through AssetProvider and puts a private copy in
 * GameNamesConfig, which is null until then. The tests write small assets to a temporary content
 * folder to cover defaults, replacement and errors. A last class checks the shipped asset against
 * the default table.
 */
using System;
using System.IO;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Common.Scripts.Modules.SceneInfo.GameInfo.Tests;

public sealed class GameInfoTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Several scene names may lead to one game, as PICCA and PICCA_LEVELS do, so the table can't
    /// be inverted without losing entries.
    /// </summary>
    [Theory]
    [InlineData("WINTER_CANNON", GameSceneNames.WinterCannon)]
    [InlineData("SUPERHERO", GameSceneNames.SuperHero)]
    [InlineData("SORTING_2", GameSceneNames.Sorting2)]
    [InlineData("COUNT_TO_5", GameSceneNames.CountTo5)]
    [InlineData("PICCA", GameSceneNames.Picca)]
    [InlineData("PICCA_LEVELS", GameSceneNames.Picca)]
    [InlineData("LETS_MAKE_COOKIES", GameSceneNames.LetsMakeCookies)]
    [InlineData("VODOPROVOD_SC", GameSceneNames.VodoprovodSc)]
    [InlineData("CARTOON", GameSceneNames.Cartoon)]
    public void ANewConfigMapsTheDefaultSceneNames(string scene, GameSceneNames game)
    {
        var config = SettingsAsset.CreateInstance<GameNamesConfig>();
        Assert.Equal(game, config.GameNameByScenePath[scene]);
    }

    [Fact]
    public void TheDefaultTableHasFiftyNineKeysAndNoneForTheCodeWrittenGames()
    {
        var table = GameNamesConfig.DefaultTable();
        // The count is fixed on purpose: adding or removing a default scene name means changing
        // this number too.
        Assert.Equal(59, table.Count);
        Assert.DoesNotContain(GameSceneNames.Sandwich, table.Values);
        Assert.DoesNotContain(GameSceneNames.Mushrooms, table.Values);
        Assert.DoesNotContain(GameSceneNames.Nothing, table.Values);
    }

    [Fact]
    public void ConfigureLoadsAFreshCopyOfTheStoredAsset()
    {
        // The asset names only its type, so its table keeps the defaults; the PICCA_LEVELS check
        // at the end relies on that.
        content.Write("Resources/ConfigFiles/GameNamesConfig.asset.yaml", """
            type: GameNamesConfig
            """);
        var bootstrap = new GameInfoBootstrap(new AssetProvider());
        Assert.Null(bootstrap.GameNamesConfig);
        bootstrap.Configure();
        var first = bootstrap.GameNamesConfig!;
        // Changing the first copy is the probe: if Configure handed out the cached asset itself,
        // SANDWICH would turn up again after the second call.
        first.GameNameByScenePath["SANDWICH"] = GameSceneNames.Sandwich;

        bootstrap.Configure();
        var second = bootstrap.GameNamesConfig!;
        Assert.NotSame(first, second);
        Assert.False(second.GameNameByScenePath.ContainsKey("SANDWICH")); // the stored asset was not touched
        Assert.NotSame(Resources.Load<GameNamesConfig>(AssetPath.GameNamesConfig), second);
        Assert.Equal(GameSceneNames.Picca, second.GameNameByScenePath["PICCA_LEVELS"]);
    }

    [Fact]
    public void TheStoredTableIsTheAssetsOwn()
    {
        // A stored table replaces the defaults and is not merged with them: two entries give a
        // count of 2, not 61. An asset that overrides the table must therefore list each scene it
        // needs.
        content.Write("Resources/ConfigFiles/GameNamesConfig.asset.yaml", """
            type: GameNamesConfig
            GameNameByScenePath:
              SANDWICH: Sandwich
              PAIRS_SEA: PairsSea
            """);
        var bootstrap = new GameInfoBootstrap(new AssetProvider());
        bootstrap.Configure();
        var table = bootstrap.GameNamesConfig!.GameNameByScenePath;
        Assert.Equal(GameSceneNames.PairsSea, table["PAIRS_SEA"]);
        Assert.Equal(2, table.Count);
    }

    /// <summary>
    /// The first row has a value that is no GameSceneNames member, the second an empty scene name.
    /// Both fail while loading, so neither reaches a lookup.
    /// </summary>
    [Theory]
    [InlineData("  SANDWICH: Soup\n", "Soup")]
    [InlineData("  \"\": Sandwich\n", "non-empty")]
    public void AWrongStoredTableNamesTheFileAndLine(string entries, string reason)
    {
        content.Write("Resources/ConfigFiles/GameNamesConfig.asset.yaml", "type: GameNamesConfig\nGameNameByScenePath:\n" + entries);
        var error = Assert.Throws<ContentException>(() => new GameInfoBootstrap(new AssetProvider()).Configure());
        Assert.Contains("ConfigFiles/GameNamesConfig.asset.yaml", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void AMissingAssetFailsConfigure()
    {
        var bootstrap = new GameInfoBootstrap(new AssetProvider());
        // A missing asset gives an InvalidOperationException naming the resource path, unlike the
        // ContentException for an asset that exists but can't be read.
        var error = Assert.Throws<InvalidOperationException>(bootstrap.Configure);
        Assert.Contains("ConfigFiles/GameNamesConfig", error.Message);
    }
}

/// <summary>
/// Reads the real content directory instead of a temporary one, so it guards edits to the shipped
/// table.
/// </summary>
public sealed class ShippedGameNamesConfigTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheShippedTableListsAtLeastTheDefaultKeys()
    {
        // Five levels up from the test's output folder lead past the framework, configuration,
        // bin, project and tests folders to the repository root, where content lies. A changed
        // output layout would break this path.
        Resources.SetContentRoot(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        var bootstrap = new GameInfoBootstrap(new AssetProvider());
        bootstrap.Configure();
        var table = bootstrap.GameNamesConfig!.GameNameByScenePath;
        // Goes through the defaults and not the shipped table, so extra shipped entries are
        // allowed but a missing or remapped default fails.
        foreach (var (scene, game) in GameNamesConfig.DefaultTable()) Assert.Equal(game, table[scene]);
    }
}
