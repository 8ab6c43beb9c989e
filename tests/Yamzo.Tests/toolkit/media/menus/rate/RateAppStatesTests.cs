/*
 * Follows the road after a rating answer through StandardRateAppLogic: a good answer leads by the
 * gate to the store and then to sharing, a poor one to contact us and by the gate to the support
 * mail. The menus are fakes that keep their callbacks, so a test moves the flow one step at a time
 * with Succeed or Close. The current step is read from logic.State, and the end of a road from the
 * Closed count and a return to EvaluationState. Some steps also depend on the platform and on
 * pause messages, which the tests set or send by hand.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.Share;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.StandardMenus.Share;
using Tiko.ToolKit.StandardMenus.Support;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.RateApp.Tests;

public sealed class RateAppStatesTests : IDisposable
{
    private const string RemoteKey = "vtk_rw_rateUs";
    private const string RateEvent = "vtk_goo_rw_rateUs";
    private readonly RateWorld world = new();
    private readonly StandardRateAppLogic logic;

    public RateAppStatesTests()
    {
        // Keeps the same logic object that the locator hands to the engine, so the tests can read
        // its state and send it pauses directly.
        logic = world.Configure();
        AppConfig.Init(VorlinAppBrand.TIKO);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Shows the rate menu and answers it at once. The fake drops its callbacks with the answer, so
    /// a further answer needs a new show, which this makes each time.
    /// </summary>
    private void Answer(RateButtonEventArgs answer)
    {
        Assert.True(RateAppEngine.ForceShow());
        world.Rate.Succeed(answer);
    }

    private static RateButtonEventArgs Stars(int n) => new() { Stars = n, MenuType = "stars_panda" };

    private static RateButtonEventArgs YesNo(bool yes) => new() { Rated = yes, MenuType = "yes_no_panda" };

    [Fact]
    public void A_good_rating_goes_behind_the_gate_to_the_store_and_then_behind_the_gate_to_the_share_sheet()
    {
        var share = (DesktopShareSheet)DesktopServices.ShareSheet;
        Answer(Stars(5));
        Assert.Equal(new[] { "standard" }, world.Gate.Designs);
        // The gate has been shown but not answered, so the store must still be closed; this is the
        // rule the whole road has to keep.
        Assert.Empty(RateWorld.Opened);

        // Passing the gate runs several steps within this one call: the store opens, the
        // application is marked as rated and the share menu appears without a host step.
        world.Gate.Succeed();
        Assert.Equal(new[] { RateWorld.StorePage + "&reviewId=0" }, RateWorld.Opened);
        Assert.True(world.Prefs.IsRated);
        Assert.Equal(new[] { "share_panda" }, world.Share.Designs);
        // The key is gone once the share step has used it, so nothing is left behind to release a
        // later share early.
        Assert.False(LocalPrefs.HasKey(SystemRateUsState.ReadyToShareKey));

        world.Share.Succeed(new ShareMenuEventArgs { Action = "touch", MenuType = "share_panda" });
        // Touching share asks the gate a second time, so the road is still open here and needs the
        // second Succeed below.
        Assert.Equal(0, world.ClosedCount);
        world.Gate.Succeed();

        Assert.Equal(RateWorld.ShareText, share.LastShared);
        Assert.Equal(new[] { "well", "request", "openStore" }, world.Actions(RateEvent));
        Assert.Equal(new[] { "touch", "openMenu" }, world.Actions(ShareEngine.AnalyticsKey));
        Assert.Equal(1, world.ClosedCount);
        // Back in evaluation, the logic can take the answer of the next prompt.
        Assert.IsType<EvaluationState>(logic.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_closed_gate_ends_the_road_without_store_or_share(bool goodRating)
    {
        // The good case meets the gate right after the answer, the poor one just after contact us
        // has been touched, which is why the block below is needed.
        Answer(goodRating ? YesNo(true) : Stars(2));
        if (!goodRating)
        {
            world.Contact.Succeed(new ContactUsMenuEventArgs { Action = "touch", MenuType = "contact_now_rabbit" });
        }
        world.Gate.Close();

        Assert.Empty(RateWorld.Opened);
        Assert.Empty(world.Share.Designs);
        // The answer itself was already reported; no "request" or "openStore" follows when the
        // gate is closed.
        Assert.Equal(new[] { goodRating ? "well" : "badly" }, world.Actions(RateEvent));
        Assert.Equal(1, world.ClosedCount);
        Assert.IsType<EvaluationState>(logic.State);
    }

    [Theory]
    [InlineData(1, null, "badly")]
    [InlineData(3, null, "badly")]
    [InlineData(4, null, "well")]
    [InlineData(5, null, "well")]
    [InlineData(null, false, "badly")]
    [InlineData(null, true, "well")]
    [InlineData(2, true, "well")]
    public void Four_stars_or_more_or_a_yes_is_a_good_answer(int? stars, bool? rated, string action)
    {
        // The line runs between 3 and 4 stars, and a yes wins over a low number: 2 stars with
        // Rated true is still "well".
        Answer(new RateButtonEventArgs { Stars = stars, Rated = rated });

        Assert.Equal(new[] { action }, world.Actions(RateEvent));
        Assert.Equal(action == "well" ? 1 : 0, world.Gate.Designs.Count);
        Assert.Equal(action == "well" ? 0 : 1, world.Contact.Designs.Count);
    }

    [Fact]
    public void A_poor_rating_offers_contact_us_and_behind_the_gate_the_support_mail()
    {
        Answer(YesNo(false));
        Assert.Equal(new[] { "contact_now_rabbit" }, world.Contact.Designs);

        // A touch in contact us does not write the mail yet; it leads to the gate, which is passed
        // two lines below.
        world.Contact.Succeed(new ContactUsMenuEventArgs { Action = "touch", MenuType = "contact_now_rabbit" });
        Assert.Equal(new[] { "touch" }, world.Actions(SupportEngine.AnalyticsKey));
        world.Gate.Succeed();

        var mail = Assert.Single(RateWorld.Opened);
        // Just the start is compared, since the subject and what follows it are not the concern of
        // this test.
        Assert.StartsWith("mailto:support@tiko.example?subject=", mail, StringComparison.Ordinal);
        Assert.Equal(1, world.ClosedCount);
    }

    [Fact]
    public void Closing_contact_us_reports_close_as_the_road_ends()
    {
        Answer(Stars(1));
        // Leaving contact us ends the road without a gate, as nothing outside the application
        // would be opened.
        world.Contact.Close(new ContactUsMenuEventArgs { Action = "close", MenuType = "contact_now_rabbit" });

        Assert.Equal(new[] { "close" }, world.Actions(SupportEngine.AnalyticsKey));
        Assert.Empty(world.Gate.Designs);
        Assert.Equal(1, world.ClosedCount);
    }

    [Fact]
    public void Without_contact_us_three_stars_go_straight_to_the_gate_and_the_support_mail()
    {
        // With ContactUs off, the poor answer skips that menu but not the gate in front of the
        // mail.
        world.Remote((RemoteKey, "{\"Settings\":{\"ContactUs\":false}}"));
        Answer(Stars(3));
        Assert.Empty(world.Contact.Designs);

        world.Gate.Succeed();

        Assert.StartsWith("mailto:", Assert.Single(RateWorld.Opened), StringComparison.Ordinal);
        Assert.Equal(new[] { "badly" }, world.Actions(RateEvent));
        Assert.Equal(1, world.ClosedCount);
    }

    [Fact]
    public void With_the_remote_gate_switch_off_four_stars_still_ask_the_gate_and_open_the_store_only_behind_it()
    {
        // Sharing is switched off as well, so the road ends after the store and a single pass of
        // the gate is enough for Closed.
        world.Remote((RemoteKey, "{\"Settings\":{\"Parental\":false,\"SharingMenuLink\":false}}"));
        Answer(Stars(4));
        world.World.Host.Step();

        // The remote value false for Parental does not remove the gate: it is still shown, and the
        // store waits for it.
        Assert.Equal(new[] { "standard" }, world.Gate.Designs);
        Assert.Empty(RateWorld.Opened);

        world.Gate.Succeed();
        world.World.Host.Step();

        Assert.Equal(new[] { RateWorld.StorePage + "&reviewId=0" }, RateWorld.Opened);
        Assert.True(world.Prefs.IsRated);
        Assert.Equal(1, world.ClosedCount);
        Assert.IsType<EvaluationState>(logic.State);
    }

    [Theory]
    [InlineData("gate")]
    [InlineData("contact")]
    [InlineData("share")]
    public void A_menu_that_cannot_be_shown_ends_the_road_at_once_and_the_next_prompt_is_evaluated_as_usual(string missing)
    {
        var menu = missing switch { "gate" => world.Gate, "contact" => world.Contact, _ => world.Share };
        menu.Shows = false;
        // The answer is chosen to reach the failing menu: contact us is met after a poor rating,
        // the gate and the share menu after a good one.
        Answer(missing == "contact" ? Stars(1) : Stars(5));
        // The share menu comes after the store, so in that case the gate has to be passed before
        // the failure can happen.
        if (missing == "share") world.Gate.Succeed();

        var name = missing switch { "gate" => "ParentalGate with design standard", "contact" => "ContactUsMenu with design contact_now_rabbit", _ => "ShareMenu with design share_panda" };
        Assert.True(world.Log.Has(LogLevel.Error, "Couldn't show " + name));
        Assert.Equal(1, world.ClosedCount);
        // A failed menu must not leave the logic stuck in its step, or the next prompt would be
        // judged by the wrong state.
        Assert.IsType<EvaluationState>(logic.State);

        menu.Shows = true;
        Answer(Stars(1));
        Assert.Equal("badly", world.Actions(RateEvent)[^1]);
        // Still 1 from the failed road, because the second road is now waiting in the open contact
        // us menu.
        Assert.Equal(1, world.ClosedCount);
    }

    [Fact]
    public void Pausing_while_the_rate_menu_or_the_gate_is_shown_changes_nothing()
    {
        Assert.True(RateAppEngine.ForceShow());
        logic.ApplicationPaused(true);
        logic.ApplicationPaused(false);
        // A fresh logic has no state until the first answer, and pauses before that must not
        // create one.
        Assert.Null(logic.State);

        world.Rate.Succeed(Stars(5));
        logic.ApplicationPaused(true);
        logic.ApplicationPaused(false);

        // The gate is still unanswered, so coming back from a pause must neither pass it nor end
        // the road.
        Assert.IsType<ParentalOrSystemRateState>(logic.State);
        Assert.Equal(new[] { "well" }, world.Actions(RateEvent));
        Assert.Equal(0, world.ClosedCount);
    }

    [Fact]
    public void A_flow_keeps_the_switches_of_the_settings_it_started_with()
    {
        Answer(Stars(1));
        world.Contact.Close(new ContactUsMenuEventArgs { Action = "close" });
        // Arrives between two flows of the same logic object, turning contact us off and changing
        // the rate design.
        world.Remote((RemoteKey, "{\"Settings\":{\"ContactUs\":false},\"MenuType\":{\"RateUs\":\"stars_panda\"}}"));

        Answer(Stars(1));

        Assert.Equal(new[] { "yes_no_panda", "stars_panda" }, world.Rate.Designs);
        // The new design is used at once, but contact us appears a second time: the logic goes on
        // with the switches it took before the change.
        Assert.Equal(2, world.Contact.Designs.Count);
    }

    [Fact]
    public void On_the_other_mobile_platform_the_share_waits_until_the_parent_comes_back_from_the_review_prompt()
    {
        // The platform is a static value shared with other tests, so it is kept here and put back
        // in the finally block.
        var platform = Application.Platform;
        Application.Platform = RuntimePlatform.IPhonePlayer;
        try
        {
            Answer(Stars(5));
            world.Gate.Succeed();
            Assert.Single(RateWorld.Opened);
            // Here the application is not marked as rated after the gate; the flow counts the
            // shown review prompt instead.
            Assert.False(world.Prefs.IsRated);
            Assert.Equal(1, SystemRateUsState.SystemRateUsShowedCount);
            // Time alone must not release the share menu, so several steps pass without a pause.
            world.World.Host.Step(3);
            Assert.Empty(world.Share.Designs);

            // Going into the background is not enough either; the share menu opens after the
            // return, on the next step.
            logic.ApplicationPaused(true);
            world.World.Host.Step();
            Assert.Empty(world.Share.Designs);
            logic.ApplicationPaused(false);
            world.World.Host.Step();

            Assert.Equal(new[] { "share_panda" }, world.Share.Designs);
            Assert.False(LocalPrefs.HasKey(SystemRateUsState.ReadyToShareKey));
        }
        finally { Application.Platform = platform; }
    }

    [Fact]
    public void A_share_step_that_is_given_up_while_it_waits_never_opens()
    {
        var platform = Application.Platform;
        Application.Platform = RuntimePlatform.IPhonePlayer;
        try
        {
            Answer(Stars(5));
            world.Gate.Succeed();
            var waiting = Assert.IsType<ShareMenuState>(logic.State);
            // Confirms that the step really waits, or the test would pass without having stopped
            // anything.
            Assert.True(waiting.IsWaiting);

            waiting.Stop();
            // Set by hand after Stop, this is the signal the waiting step looks for; a step that
            // was merely delayed would now open the share menu.
            ShareMenuState.readyToShare = true;
            world.World.Host.Step(2);

            Assert.False(waiting.IsWaiting);
            Assert.Empty(world.Share.Designs);
        }
        finally { Application.Platform = platform; }
    }
}
