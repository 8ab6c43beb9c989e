/*
 * Tests the waterfall loader alone and the ad service on top of it, with fake networks in place of
 * real ones. A fake either answers each load with a preset status or, when its Answer is null,
 * leaves the load open until the test calls Finish on the ad it made. Callbacks and timeouts
 * advance only as the test steps the shared host, on which the dispatcher runs. The tests then
 * look at the ads made, the units tried and the results handed back.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.AdvertisementService.Loaders;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Xunit;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>The ad service and its waterfall over networks that answer when told.</summary>
public sealed class AdServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly MainThreadDispatcher runner;
    private readonly BannerEventsHandler bannerEvents = new();

    public AdServiceTests()
    {
        // The override is static, so it outlives this instance unless Dispose clears it.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        runner = host.Add<MainThreadDispatcher>("dispatcher");
    }

    public void Dispose()
    {
        Application.ReachabilityOverride = null;
        host.Dispose();
    }

    /// <summary>
    /// Switches on all three ad kinds, so a test varies only the load timeout in seconds and the
    /// launch from which ads are wanted.
    /// </summary>
    private static AdSettings Settings(int timeout = 5, int countStart = 0) => new(
        new FixedOptions<MainSettings>(new MainSettings { Interstitial = true, Banner = true, Reward = true }),
        new FixedOptions<AdRestrictions>(new AdRestrictions()),
        new FixedOptions<AdOptionalSettings>(new AdOptionalSettings { AdLoadTimeout = timeout, CountStart = countStart }), static () => 0);

    private AdService Started(params IAdNetwork[] networks) => Started(Settings(), networks);

    private AdService Started(AdSettings settings, params IAdNetwork[] networks)
    {
        var service = new AdService(runner, settings, bannerEvents, networks.ToList());
        service.Initialize(true);
        // Gives up after 200 steps without asserting, so a test that needs the service ready must
        // check that itself.
        host.StepUntil(() => service.SdkInitialized, 200);
        return service;
    }

    /// <summary>
    /// Builds the loader without a service around it. ToDictionary throws on a repeated alias, so
    /// networks sharing one can only be tested through the service.
    /// </summary>
    private MultiAdUnitLoader Loader(params IAdNetwork[] networks) =>
        new(runner, Settings(), networks.ToDictionary(n => n.Alias), bannerEvents);

    [Fact]
    public void UnitsAreTriedByRatingAcrossReadyNetworksInTheirOrder()
    {
        var a = new FakeNetwork("a", new AdUnitId("a3", 3), new AdUnitId("a1", 1)) { Answer = InstructionStatus.Faulted };
        var b = new FakeNetwork("b", new AdUnitId("b1", 1), new AdUnitId("b2", 2)) { Answer = InstructionStatus.Faulted };
        var down = new FakeNetwork("down", new AdUnitId("d0", 0)) { Status = NetworkStatus.Broken };
        // One shared list records the tries of all three networks in a single order.
        b.Tried = down.Tried = a.Tried;
        // Starts as a real ad so that the null answer of a failed waterfall can be told from no
        // answer yet.
        IInterstitialAd? got = new FakeAd(a, new AdUnitId("none"));
        Loader(a, b, down).LoadInterstitialAd(ad => got = ad);
        host.StepUntil(() => got is null, 60);
        // Lower ratings go first and a tie follows the network order: a1 and b1 both have 1, then
        // b2 has 2 and a3 has 3. The unit rated 0 would lead, but its network is broken.
        Assert.Equal(new[] { "a1", "b1", "b2", "a3" }, a.Tried);
    }

    [Fact]
    public void AHeldBannersUnitStopsTheWaterfallAndASecondRequestWhileOneRunsIsDropped()
    {
        var net = new FakeNetwork("n", new AdUnitId("first", 0), new AdUnitId("second", 1)) { Answer = null };
        var loader = Loader(net);
        int answers = 0;
        // The held unit is the first in line, so nothing ahead of it could be tried; the callback
        // still comes once, with no ad made.
        loader.LoadBannerAd(_ => answers++, new AdUnitId("first"));
        host.Step(2);
        Assert.Equal(1, answers);
        Assert.Empty(net.Made);

        loader.LoadInterstitialAd(_ => answers++);
        // Adding 100 makes an answer to the dropped request show up in the total, which must end
        // at 2: one for the banner, one for the first interstitial.
        loader.LoadInterstitialAd(_ => answers += 100);
        host.Step(2);
        net.Made[0].Finish(InstructionStatus.Completed);
        host.Step(2);
        Assert.Equal(2, answers);
        Assert.Single(net.Made);
    }

    [Fact]
    public void AnAdLateForItsTimeOutIsParkedAndHandedOutWhenItHasLoaded()
    {
        var net = new FakeNetwork("n", new AdUnitId("slow")) { Answer = null };
        var loader = new MultiAdUnitLoader(runner, Settings(timeout: 1), new Dictionary<string, IAdNetwork> { ["n"] = net }, bannerEvents);
        var results = new List<IInterstitialAd?>();
        loader.LoadInterstitialAd(results.Add);
        // Steps just past the one second timeout while the fake still holds its answer.
        host.StepSeconds(1.2f);
        Assert.Equal(new IInterstitialAd?[] { null }, results);
        Assert.Equal(InstructionStatus.Canceled, net.Made[0].Task!.Status);

        // Still loading: the unit is skipped, not asked again.
        loader.LoadInterstitialAd(results.Add);
        host.Step(2);
        Assert.Null(results[^1]);
        // The waiting task was cancelled, but the ad itself goes on loading and can still
        // complete.
        net.Made[0].Finish(InstructionStatus.Completed);
        loader.LoadInterstitialAd(results.Add);
        host.Step(2);
        Assert.Same(net.Made[0], results[^1]);
        // Three requests led to a single load, since the last was served from the parked ad.
        Assert.Single(net.Made);
    }

    [Fact]
    public void ShowingTakesTheHeldInterstitialAndABannerShowsOrHidesAsWantedWhenItArrives()
    {
        var net = new FakeNetwork("n", new AdUnitId("u")) { Answer = null };
        var service = Started(net);
        // The loop's first pass asks for the interstitial and the rewarded ad, not yet for a banner.
        Assert.Equal(2, net.Made.Count);
        net.Made.ForEach(ad => ad.Finish(InstructionStatus.Completed));
        host.Step(2);
        Assert.True(service.IsReadyAd(AdType.Interstitial));
        Assert.True(service.ShowAd(AdType.Interstitial));
        // The first show used up the held ad, and no step has run in which another could arrive.
        Assert.False(service.ShowAd(AdType.Interstitial));

        // Refused because no banner is held, yet the call starts loading one, which is why the
        // newest ad made is the banner.
        Assert.False(service.ShowAd(AdType.Banner));
        var banner = net.Made[^1];
        // Withdraws the wish while the banner is loading, so it must arrive hidden but be kept for
        // the later show.
        service.HideBanner();
        banner.Finish(InstructionStatus.Completed);
        host.Step(2);
        Assert.False(banner.Visible);
        Assert.True(service.ShowAd(AdType.Banner));
        Assert.True(banner.Visible);
        Assert.Equal(50f, service.GetBannerHeightInPixels());
    }

    [Fact]
    public void BadKindsAreRefusedAndNothingIsReadyBeforeTheNetworksAreUp()
    {
        var service = new AdService(runner, Settings(), bannerEvents, new List<IAdNetwork> { new FakeNetwork("n", new AdUnitId("u")) });
        Assert.False(service.IsReadyAd(AdType.Interstitial));
        // Assert.Throws wants the exact type, so the two methods must keep their different
        // exceptions for None; the derived ArgumentOutOfRangeException would not pass for
        // ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.IsReadyAd(AdType.None));
        Assert.Throws<ArgumentException>(() => service.ShowAd(AdType.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => service.ShowAd((AdType)3));
        // With no banner held the height is -1, not 0.
        Assert.Equal(-1f, service.GetBannerHeightInPixels());
    }

    [Fact]
    public void TwoNetworksUnderOneAliasStillServeFromTheFirst()
    {
        var first = new FakeNetwork("same", new AdUnitId("one"));
        var second = new FakeNetwork("same", new AdUnitId("two"));
        var service = Started(first, second);
        host.Step(2);
        Assert.True(service.IsReadyAd(AdType.Interstitial));
        // The second network is not even asked for an ad.
        Assert.Empty(second.Made);
    }

    [Fact]
    public void AdsAreWantedFromTheLaunchCountedAsTheThird()
    {
        // Each pass stands for one launch: a new service on the same host, with the launch count
        // carried over. With a start of 3, the first two passes must make no ad and the third
        // must.
        for (int launch = 1; launch <= 3; launch++)
        {
            var net = new FakeNetwork("n", new AdUnitId("u"));
            Started(Settings(countStart: 3), net);
            Assert.Equal(launch == 3, net.Made.Count > 0);
        }
    }
}
