/*
 * Tests the shell's data records and settings assets: the default data a Dataset hands out, the
 * JSON round trip of the rating asset, and the choice of a layout by camera width. The file tests
 * work in folders below the host's data directory and point a static content path there before
 * anything is loaded or saved.
 */
using System;
using System.IO;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.Infrastructure.Settings;

namespace Common.Scripts.Modules.ApplicationData.Tests;

public sealed class ShellDataRecordsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheDatasetsDefaultGamePopularityIsTheAssetsRecord()
    {
        var content = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "StaticData"));
        File.WriteAllText(Path.Combine(content, "Resources", "StaticData", "MiniGameRating.asset.yaml"), """
            type: MiniGameRatingData
            MiniGameRating:
              MiniGames:
                - { category: "3", minigame: PIZZA }
                - { category: "1", minigame: SOUP }
            """);
        // Set once the file is written and before the dataset is made, so that the defaults are
        // looked up in this folder.
        Resources.SetContentRoot(content);
        var dataset = new Dataset(new SaveLoadService(), new DefaultData(new AssetProvider()));

        var rating = dataset.GetData<MiniGameRating>();
        Assert.Equal(new[] { "PIZZA", "SOUP" }, rating.MiniGames.ConvertAll(g => g.minigame));
        // The very same object, not a copy: a change made to the record through the dataset is
        // also a change to the loaded asset.
        Assert.Same(Resources.Load<MiniGameRatingData>("StaticData/MiniGameRating")!.MiniGameRating, rating);
        Assert.Empty(dataset.GetData<CategoryRating>().Categories);
    }

    [Fact]
    public void TheAuthoringFileRoundTripsTheRecord()
    {
        Application.ContentPath = Path.Combine(host.DataDir, "project");
        var asset = SettingsAsset.CreateInstance<MiniGameRatingData>();
        asset.MiniGameRating.MiniGames.Add(new MiniGameRating.MiniGame { category = "2", minigame = "CAKE" });
        asset.SaveToJson();
        // Replaced with an empty record, so that CAKE can come back only from the saved file.
        asset.MiniGameRating = new MiniGameRating();
        asset.LoadFromJson();
        Assert.Equal("CAKE", Assert.Single(asset.MiniGameRating.MiniGames).minigame);

        // Valid JSON of the wrong shape, a list where a record is expected; the error has to name
        // the file so that its author can find it.
        File.WriteAllText(Path.Combine(Application.ContentPath, "Resources", "StaticData", "Json", "MiniGameRating.json"), "[1, 2]");
        var e = Assert.Throws<InvalidDataException>(asset.LoadFromJson);
        Assert.Contains("MiniGameRating.json", e.Message);
    }

    [Fact]
    public void ANewMapSettingsLeavesAHundredAtTheEnd() => Assert.Equal(100f, SettingsAsset.CreateInstance<MapSettings>().AdditiveEndSpace);

    /// <summary>
    /// A width of 1280 has its own entry, while 2560 matches none and gets the 1920 one.
    /// </summary>
    [Theory]
    [InlineData(1280, 1280)]
    [InlineData(2560, 1920)]
    public void PlatesFollowTheCameraWidthOrThe1920Layout(int width, int chosen)
    {
        var configurator = SettingsAsset.CreateInstance<ScreenAdaptationConfigurator>();
        configurator.Adaptations = new[]
        {
            new ScreenAdaptationConfigurator.Adaptation { CameraWidth = 1920 },
            new ScreenAdaptationConfigurator.Adaptation { CameraWidth = 1280 },
        };
        configurator.Adaptations[1].PlatesConfig.ThreePlates.CameraSize = 6f;
        var adaptation = configurator.For(width)!;
        Assert.Equal(chosen, adaptation.CameraWidth);
        // A plate count selects the matching configuration, and a count outside the supported
        // range throws instead of falling back as the width does.
        Assert.Same(adaptation.PlatesConfig.ThreePlates, adaptation.PlatesConfig.For(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => adaptation.PlatesConfig.For(11));
    }
}
