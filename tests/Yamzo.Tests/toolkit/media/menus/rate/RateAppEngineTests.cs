/*
 * Checks the static RateAppEngine: when a prompt is due, how remote JSON becomes settings, what a
 * failed or closed menu reports, and how the service locator is filled. The constructor puts
 * recording menus and a fresh standard logic into the locator, so a show lands in world.Rate and
 * the test plays the user by calling Succeed or Close on it. TryShow goes through the rule over
 * the stored counters, while ForceShow passes it by. Results are read from the preferences, the
 * log, the sent analytics and the count of Closed events.
 */
using System;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.RateApp.Tests;

public sealed class RateAppEngineTests : IDisposable
{
    private const string RemoteKey = "vtk_rw_rateUs";
    private const string RateEvent = "vtk_goo_rw_rateUs";
    private readonly RateWorld world = new();

    public RateAppEngineTests() => world.Configure();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The count must go up before the question, since the rule compares the stored number of
    /// finished games, this one included, with its threshold.
    /// </summary>
    private static bool FinishThenTry()
    {
        RateAppEngine.IncrementGameFinished();
        return RateAppEngine.TryShow();
    }

    [Fact]
    public void On_a_fresh_install_the_prompt_comes_after_the_second_finished_game_and_then_after_every_third()
    {
        // With the default settings the first game gives 1 of 2 and is refused. The second gives
        // 2, shows the menu and resets the count to 0, so the next two games reach 1 and 2 of 3
        // and the fifth game shows again.
        Assert.False(FinishThenTry());
        Assert.True(world.Log.Has(LogLevel.Debug, "because First is 2 and GameFinishedCount is 1"));
        Assert.True(FinishThenTry());
        Assert.Equal((true, 0, 1), (world.Prefs.IsFirstShowed, world.Prefs.GameFinishedCount, world.Prefs.ShowedCount));
        Assert.False(FinishThenTry());
        Assert.False(FinishThenTry());
        Assert.True(FinishThenTry());

        Assert.Equal(new[] { "yes_no_panda", "yes_no_panda" }, world.Rate.Designs);
        Assert.Equal(2, world.Prefs.ShowedCount);
    }

    [Fact]
    public void After_the_most_prompts_the_rule_refuses_for_ever_but_a_forced_show_still_shows_and_counts()
    {
        world.Prefs.MarkAsFirstShowed();
        world.Prefs.ShowedCount = 5;
        // Fifty unfinished games would make a later prompt due, so the refusal can come from
        // nothing but the five prompts already shown.
        world.Prefs.GameNotFinishedCount = 50;

        Assert.False(RateAppEngine.TryShow());
        Assert.True(RateAppEngine.ForceShow());
        // A forced show still adds to the stored count, taking it from 5 past the maximum to 6.
        Assert.Equal(6, world.Prefs.ShowedCount);
        Assert.Single(world.Rate.Designs);
    }

    [Fact]
    public void Remote_json_with_only_a_periodicity_keeps_the_other_defaults_and_a_later_client_replaces_the_settings()
    {
        world.Remote((RemoteKey, "{\"Periodicity\":{\"First\":1}}"));
        Assert.Equal("yes_no_panda", RateAppEngine.Settings.RateUsMenuDesign);
        Assert.True(RateAppEngine.Settings.ShouldUseContactUsMenu);
        // First is now 1, so a single finished game is enough where the default would ask for two.
        Assert.True(FinishThenTry());

        // An explicit null for Settings must not wipe the switches: ShouldUseParental still reads
        // true, as it does by default.
        world.Remote((RemoteKey, "{\"MenuType\":{\"RateUs\":\"stars_panda\"},\"Settings\":null}"));
        Assert.Equal("stars_panda", RateAppEngine.Settings.RateUsMenuDesign);
        Assert.True(RateAppEngine.Settings.ShouldUseParental);
    }

    [Theory]
    [InlineData("{\"Periodicity\":")]
    [InlineData("{\"Periodicity\":{\"First\":\"many\"}}")]
    [InlineData("[1, 2]")]
    public void Remote_json_that_does_not_parse_is_logged_and_the_earlier_settings_stay(string json)
    {
        // The bad client comes first in order but is ready only after the good one was read.
        var bad = new ScriptedClient(Source.EngineConfig, (RemoteKey, json));
        var good = new ScriptedClient(Source.CloudRemoteConfig, (RemoteKey, "{\"MenuType\":{\"RateUs\":\"stars_panda\"}}"));
        RemoteConfigServiceLocator.Register(bad);
        RemoteConfigServiceLocator.Register(good);
        RemoteConfigBootstrap.Configure();
        // Just the good client is ready here, so its design is in force before the broken JSON is
        // read.
        good.Report(ProviderState.Initialized);
        Assert.Equal("stars_panda", RateAppEngine.Settings.RateUsMenuDesign);

        // Readiness of the second client triggers another read, which now meets the broken JSON;
        // it must cost one error line and leave stars_panda in place.
        bad.Report(ProviderState.Initialized);

        Assert.Equal(1, world.Log.Count(LogLevel.Error));
        Assert.True(world.Log.Has(LogLevel.Error, "The rate-the-app settings " + RateAppEngine.AnalyticsKey.ToStringWithoutStore() + " cannot be read"));
        Assert.Equal("stars_panda", RateAppEngine.Settings.RateUsMenuDesign);
    }

    [Fact]
    public void Remote_shutdown_refuses_a_due_prompt_and_leaves_the_counters()
    {
        world.Remote((RemoteKey, "{\"Settings\":{\"Shutdown\":true}}"));
        // Four finished games are more than the two needed for a first prompt, so without the
        // shutdown this call would show the menu and reset the count.
        world.Prefs.GameFinishedCount = 4;

        Assert.False(RateAppEngine.TryShow());
        Assert.Equal((4, false), (world.Prefs.GameFinishedCount, world.Prefs.IsFirstShowed));
        Assert.Empty(world.Rate.Designs);
    }

    [Fact]
    public void A_menu_that_cannot_be_shown_logs_raises_closed_and_counts_nothing()
    {
        // The fake still records the design but returns false from Show and keeps no callbacks, so
        // the engine itself has to raise Closed.
        world.Rate.Shows = false;

        Assert.False(RateAppEngine.ForceShow());
        Assert.True(world.Log.Has(LogLevel.Error, "Couldn't show RateAppMenu with design yes_no_panda"));
        // Closed is raised once so that a caller waiting for the end is not left hanging, and the
        // failed show does not use up one of the allowed prompts.
        Assert.Equal((1, 0), (world.ClosedCount, world.Prefs.ShowedCount));

        // The menu is asked of the locator again on the next show.
        var other = new FakeMenu();
        RateAppServiceLocator.Configure(world.Gate, world.Contact, world.Share, other, new StandardRateAppLogic(), RateWorld.ShareText);
        Assert.True(RateAppEngine.ForceShow());
        Assert.Single(other.Designs);
    }

    [Fact]
    public void A_rate_menu_closed_at_once_reports_close_with_its_design_and_the_shows_so_far_and_ends_once()
    {
        // The show raises the stored count from 2 to 3 before the menu is closed, which is why the
        // event carries the number 3.
        world.Prefs.ShowedCount = 2;
        Assert.True(RateAppEngine.ForceShow());
        world.Rate.Close(new RateButtonEventArgs { Closed = true });

        var sent = world.Last(RateEvent);
        Assert.Equal(("close", "yes_no_panda", 3), (sent["action"], sent["menuType"], sent["number"]));
        Assert.Equal(1, world.ClosedCount);
    }

    [Theory]
    [InlineData("parental", "parentalMenu")]
    [InlineData("contact", "contactUsMenu")]
    [InlineData("share", "sharingLinkMenu")]
    [InlineData("rate", "rateAppMenus")]
    [InlineData("logic", "rateApplicationLogic")]
    [InlineData("link", "shareAppLink")]
    public void A_piece_that_was_not_configured_names_itself(string piece, string word)
    {
        // Nulls clear what the constructor configured, so each getter has to throw with the name
        // of its own piece.
        RateAppServiceLocator.Configure(null, null, null, null, null, null);
        // The getters are wrapped in lambdas so that the property is read inside Assert.Throws and
        // not while the switch is evaluated; "link" takes the last arm.
        Func<object> get = piece switch
        {
            "parental" => () => RateAppServiceLocator.ParentalMenu,
            "contact" => () => RateAppServiceLocator.ContactUsMenu,
            "share" => () => RateAppServiceLocator.SharingLinkMenu,
            "rate" => () => RateAppServiceLocator.RateAppMenu,
            "logic" => () => RateAppServiceLocator.RateApplicationLogic,
            _ => () => RateAppServiceLocator.ShareAppLink,
        };

        var e = Assert.Throws<InvalidOperationException>(get);
        Assert.Equal(word + " for RateApp not configured, please call 'RateAppServiceLocator.Configure' before use RateApp", e.Message);
    }

    [Fact]
    public void The_bootstrap_gives_every_absent_piece_its_standard_one()
    {
        RateAppBootstrap.Configure(rateLogic: null);

        Assert.IsType<Gate.ParentalGate>(RateAppServiceLocator.ParentalMenu);
        Assert.IsType<Support.ContactUsMenu>(RateAppServiceLocator.ContactUsMenu);
        Assert.IsType<Share.ShareMenu>(RateAppServiceLocator.SharingLinkMenu);
        Assert.IsType<RateAppMenu>(RateAppServiceLocator.RateAppMenu);
        Assert.IsType<StandardRateAppLogic>(RateAppServiceLocator.RateApplicationLogic);
        // The link joins the web host that RateWorld overrides with the identifier built from the
        // prefix com.yamzo and the short name foods.
        Assert.Equal("https://play.google.com/store/apps/details?id=" + RateWorld.AppId, RateAppServiceLocator.ShareAppLink);
    }
}
