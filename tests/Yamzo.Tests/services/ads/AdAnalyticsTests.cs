/*
 * Raises ad events by calling the three handlers directly and checks which analytics events come
 * out. The constructor wires the handlers and a recording service into AdvertisingAnalytics and
 * initializes it, so each test starts with the subscriptions in place. An event then runs from
 * handler to analytics to the recorder, whose names and parameters the tests compare in sending
 * order. The click count is also read back from local storage.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Tiko.ToolKit.AdvertisementService.Analytics;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Preferences.Local;
using Xunit;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>Ad events turned into analytics: clicks and impressions of every kind, the installation's milestones.</summary>
public sealed class AdAnalyticsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Recorder sent = new();
    private readonly BannerEventsHandler banner = new();
    private readonly InterstitialEventsHandler interstitial = new();
    private readonly RewardEventsHandler reward = new();
    private readonly AdvertisingAnalytics analytics;

    public AdAnalyticsTests()
    {
        analytics = new AdvertisingAnalytics(interstitial, reward, banner, sent);
        analytics.Initialize();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Leaves TimeFromRequest unset, which the zero load time check relies on; the new Guid gives
    /// every call its own third argument.
    /// </summary>
    private static AdEventArgs Args(string unit = "u") => new(unit, "MobileAds", Guid.NewGuid().ToString(), "");

    [Fact]
    public void TheThirdAndFifthClickOfAnyKindAddTheirMilestoneBeforeTheClick()
    {
        // Clicks are counted across the kinds: the third is the rewarded one and the fifth an
        // interstitial, so no single kind reaches either milestone alone.
        banner.HandleBannerAdClicked(null, Args());
        interstitial.HandleInterstitialAdClicked(null, Args());
        reward.HandleRewardedAdClicked(null, Args());
        banner.HandleBannerAdClicked(null, Args());
        interstitial.HandleInterstitialAdClicked(null, Args());
        banner.HandleBannerAdClicked(null, Args());
        Assert.Equal(new[] { "vtk_ad_click", "vtk_ad_click", "vtk_ad_3clicks", "vtk_ad_click", "vtk_ad_click", "vtk_ad_5clicks", "vtk_ad_click", "vtk_ad_click" }, sent.Names);
        Assert.Equal(new[] { "banner", "inter", "reward", "banner", "inter", "banner" }, sent.Of("vtk_ad_click").Select(p => p["format"]));
        // The count is saved at once: a crash cannot make a milestone fire twice.
        Assert.Equal(6, LocalStorage.SettingsBy(LocalPrefs.SaveFileName).GetInt(GlobalAdvertisementAnalytics.ClickCounterKey, 0));
    }

    [Fact]
    public void ImpressionsShareTheStoredCountButEachKindNumbersItsOwnAndCarryTheLoadTime()
    {
        var loaded = Args();
        // The values count 100 ns ticks, so 25,000,000 of them are 2.5 s and the event must carry
        // 2500 ms.
        loaded.TimeFromRequest = loaded.RealtimeSinceStartup - 25_000_000; // 2.5 s earlier
        interstitial.HandleInterstitialAdDidRecordImpression(null, loaded);
        // With the interstitial before them, nine banners bring the shared count to ten, while the
        // banners' own numbers run only from 1 to 9.
        for (int i = 0; i < 9; i++) banner.HandleBannerAdShowing(null, Args());
        var first = sent.Of("vtk_ad_impression").First();
        Assert.Equal(2500f, (float)first["time"]!, 1f);
        Assert.Equal(new object?[] { 1, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, sent.Of("vtk_ad_impression").Select(p => p["number_impression"]));
        // The milestone goes out just before the impression that reaches it, so it is the last but
        // one event.
        Assert.Equal("vtk_ad_10impressions", sent.Names[^2]);
        // A banner report without a load time reads 0, not the date.
        Assert.Equal(0f, (float)sent.Of("vtk_ad_impression").Last()["time"]!);
    }

    [Fact]
    public void AfterDisposeNothingIsSentAnyMoreNotEvenRevenue()
    {
        // The handlers stay usable after this; only the analytics behind them must have stopped
        // listening. The empty list also shows that initializing sent nothing.
        analytics.Dispose();
        banner.HandleBannerAdPaid(null, new RevenueAdEventArgs("u", "MobileAds", "1", "") { Revenue = 0.5 });
        interstitial.HandleInterstitialAdClicked(null, Args());
        Assert.Empty(sent.Names);
    }

    /// <summary>
    /// Keeps only what arrives as an IAnalyticsEvent. The other overloads drop their input, so an
    /// event sent through one of them would be missing from the assertions.
    /// </summary>
    private sealed class Recorder : IAnalyticsService
    {
        public readonly List<(string Name, Dictionary<string, object?> Parameters)> Events = new();
        public List<string> Names => Events.Select(e => e.Name).ToList();
        public IEnumerable<Dictionary<string, object?>> Of(string name) => Events.Where(e => e.Name == name).Select(e => e.Parameters);
        public void Initialize() { }
        /// <summary>
        /// An event without parameters is stored with an empty dictionary, so Events never holds
        /// null there.
        /// </summary>
        public void TrackEvent(IAnalyticsEvent @event) => Events.Add((@event.Key.ToString(), @event.ToDictionary() ?? new()));
        public void TrackEvent(string @event, Dictionary<string, object?>? parameters) { }
        public void TrackEvent(string @event, string keyName, object value) { }
        public void TrackEvent(string @event, int value) { }
        public void TrackEvent(string @event, string value) { }
        public void TrackEvent(string @event, float value) { }
        public void TrackEvent(string @event, object? value) { }
    }
}
