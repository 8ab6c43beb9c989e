using System;
using Engine.Testing;
using Xunit;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Zoriri.Modules.Advertisement.Interstitial.Remote;
using Zoriri.Modules.GamesHelper.Interfaces;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>The remote show conditions: which moments of which game may show an interstitial.</summary>
public sealed class InterstitialShowConditionsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static InterstitialShowConditions Conditions(string? document)
    {
        var remote = new RemoteData(_ => document ?? "");
        var conditions = new InterstitialShowConditions();
        conditions.Construct(remote, new Games());
        conditions.Initialize();
        return conditions;
    }

    private sealed class Games : IGamesHelper
    {
        public int TryGetGameNumberByName(string gameName) => gameName == "PIZZA" ? 12 : -1;
        public string? TryGetGameNameByNumber(int gameNumber) => gameNumber == 12 ? "PIZZA" : null;
    }

    [Theory]
    // No document, an empty one or one that does not parse: no interstitial at any real moment.
    [InlineData(null, Source.gameStart, "PIZZA", false)]
    [InlineData("{ not json", Source.gameFinish, "PIZZA", false)]
    // A game's own value: every bit of the moment must be allowed.
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":3}}", Source.gameStart, "PIZZA", true)]
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":3}}", Source.gameFinish, "PIZZA", true)]
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":3}}", Source.gameRestart, "PIZZA", false)]
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":6}}", Source.gameStart | Source.gameFinish, "PIZZA", false)]
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":\"gameNext, gameRestart\"}}", Source.gameNext, "PIZZA", true)]
    // A game absent from the table falls back to "Default"; with none, nothing shows.
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":3}}", Source.gameStart, "CAFE", false)]
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":null},\"Default\":15}", Source.gameStart, "PIZZA", false)]
    [InlineData("{\"interstitialSettings\":{\"PIZZA\":null},\"Default\":15}", Source.all, "CAFE", true)]
    // "Default" without a table reads as an empty table.
    [InlineData("{\"Default\":8}", Source.gameNext, "CAFE", true)]
    public void AMomentOfAGamePassesWhenTheDocumentAllowsAllItsBits(string? document, Source source, string game, bool shows) =>
        Assert.Equal(shows, Conditions(document).CheckNeedToShowByName(source, game));

    [Theory]
    [InlineData("12", true)]
    [InlineData("12abc", true)]
    [InlineData("abc12", true)]
    [InlineData("abc", false)]
    [InlineData("13", false)]
    public void AGameNumberInTextIsReadFromItsDigits(string number, bool shows) =>
        Assert.Equal(shows, Conditions("{\"Default\":15}").CheckNeedToShowByNumber(Source.gameStart, number));
}
