/*
 * Checks how remote values steer the rating menu: which address ReviewRequestProxy opens, what the
 * switches of ReviewSettingManager read, and how its keys are spelled. A test writes remote values
 * through RateWorld, calls the static members, then compares what the world recorded as opened or
 * logged. xUnit builds a new instance for each case, so no case shares a RateWorld with another.
 */
using System;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.RateApp.Tests;

public sealed class ReviewSettingsTests : IDisposable
{
    private const string Page = RateWorld.StorePage;
    private readonly RateWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(null, Page + "&reviewId=0")]
    [InlineData("appPage", Page)]
    [InlineData("APPPAGE", Page)]
    [InlineData("https://reviews.example/foods?x=1", "https://reviews.example/foods?x=1")]
    [InlineData("http://reviews.example/", "http://reviews.example/")]
    [InlineData("market://details?id=com.yamzo.other", "market://details?id=com.yamzo.other")]
    public void The_remote_url_may_replace_the_store_page_with_a_web_or_store_address(string? remote, string opened)
    {
        // A null case leaves the key unset, so it covers the default address, the only one here
        // that gains "&reviewId=0".
        if (remote is not null) world.Remote(("vtk_rw_url", remote));

        ReviewRequestProxy.OpenStore();

        // Comparing the whole list also fails the test if a second address was opened.
        Assert.Equal(new[] { opened }, RateWorld.Opened);
        Assert.False(world.Log.Has(LogLevel.Warning, "neither a web nor a store address"), string.Join("\n", world.Log.Lines));
    }

    [Theory]
    [InlineData("mailto:someone@example.com")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("reviews.example/foods")]
    public void Any_other_remote_url_is_not_opened_and_the_store_page_opens_instead(string remote)
    {
        world.Remote(("vtk_rw_url", remote));

        ReviewRequestProxy.OpenReview();

        // The refused value falls back to the same address as an unset key, not to the bare page
        // that "appPage" gives.
        Assert.Equal(new[] { Page + "&reviewId=0" }, RateWorld.Opened);
        Assert.True(world.Log.Has(LogLevel.Warning, "'" + remote + "' is neither a web nor a store address"));
    }

    [Fact]
    public void The_older_requests_switches_follow_their_remote_integers_and_keep_their_defaults_without()
    {
        // Read before the remote values are written, so these are the built-in defaults.
        Assert.Equal((true, false, 2), (ReviewSettingManager.IsParentalGateEnabled, ReviewSettingManager.IsAlwaysStoreEnabled, ReviewSettingManager.MaxShowCount));

        world.Remote(("vtk_rw_pg", "0"), ("vtk_rw_moveToStore", "1"), ("vtk_rw_maxShows", "4"));

        Assert.Equal((false, true, 4), (ReviewSettingManager.IsParentalGateEnabled, ReviewSettingManager.IsAlwaysStoreEnabled, ReviewSettingManager.MaxShowCount));
    }

    [Fact]
    public void Keys_of_topic_rw()
    {
        Assert.Equal("vtk_goo_rw_rateUs", ReviewSettingManager.CreateStringAnalyticsKey("rateUs"));
        Assert.Equal("vtk_rw_rateUs", RateAppEngine.AnalyticsKey.ToStringWithoutStore());
        Assert.Equal("vtk/rw/IsRated", ReviewSettingManager.CreateLocalPrefsKey("IsRated"));
    }
}
