/*
 * Checks the advertising defaults that each edition's installer adds on top of the toolkit's
 * installer. Each case builds the project container from three installers given by name, then
 * resolves the common settings, the display options and the advertisement ids from it. Most values
 * are the same for all editions; the ids and one analytics binding differ. Logging state set up by
 * the installers is global and is reset after each test.
 */
using System;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.AdvertisementService.MobileAds.Configurations;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Infrastructure.Installers.Tests;

/// <summary>Each edition's advertising installer over the toolkit's, with no remote advertising settings.</summary>
public sealed class AdvertisementInstallersTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    /// <summary>
    /// The id is static and another test class sets it, so it is cleared before the container is
    /// built.
    /// </summary>
    public AdvertisementInstallersTests() => TestEnvironmentInstaller.DevelopmentId = "";

    public void Dispose()
    {
        // The logging resets come before the content and the host are disposed of, so no target
        // from this run reaches the next test.
        LoggerKernel.ResetForTests();
        LoggingTargetsBootstrap.ResetForTests();
        ConsoleFormatLogTargetBootstrap.ResetForTests();
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The app id also serves as the prefix of the others: house-vesk leads to
    /// house-vesk-interstitial and house-vesk-banner. The last value tells whether the edition
    /// binds the extra analytics service, which here only the Vesk installer does.
    /// </summary>
    [Theory]
    [InlineData(nameof(AdvertisementInstallerToolkitDremba), "house-dremba", false)]
    [InlineData(nameof(AdvertisementInstallerToolkitOrvel), "house-orvel", false)]
    [InlineData(nameof(AdvertisementInstallerToolkitVesk), "house-vesk", true)]
    public void TheEditionsDefaultsServeChildDirectedBannersAndInterstitialsAtTheBottomOnBlack(string installer, string app, bool userFacts)
    {
        // The names have to be set before Instance is read, because the container is built from
        // them. The edition's installer comes last, after the toolkit it builds on.
        ProjectContext.InstallerNames = new() { nameof(ToolKitInstaller), nameof(TestEnvironmentInstaller), installer };
        var container = ProjectContext.Instance.Container;

        var settings = container.Resolve<ICommonAdSettings>();
        Assert.True(settings.BannerEnable);
        Assert.True(settings.InterstitialEnable);
        Assert.False(settings.RewardEnable);
        Assert.True(settings.ForChild);
        Assert.True(settings.ForUnderAge);
        Assert.Equal("G", settings.ContentRating);
        Assert.Equal(2147479f, settings.AdLoadTimeout);
        Assert.Equal(2147479f, settings.DelayForRepeatLoad);
        Assert.Equal(45, settings.DelayAfterSuccessfulLoad);

        var display = container.Resolve<IAdDisplayOptions>();
        Assert.Equal(BannerPosition.Bottom, display.BannerPosition);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), display.BannerBackgroundColor);
        Assert.IsType<AdaptiveBannerSize>(display.BannerAdSize);

        var ids = container.Resolve<IOptions<MobileAdsAdIds>>().Value!;
        Assert.Equal(app, ids.App);
        // Single fails on none or on several, so each edition must have exactly one id of each
        // kind.
        Assert.Equal(app + "-interstitial", Assert.Single(ids.Interstitial).Id);
        Assert.Equal(app + "-banner", Assert.Single(ids.Banner).Id);
        Assert.Equal(userFacts, container.HasBinding<Tiko.ToolKit.Analytics.VtkSomeAnalytics>());
    }
}
