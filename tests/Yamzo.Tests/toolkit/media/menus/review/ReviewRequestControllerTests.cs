/*
 * Exercises ReviewRequestController.RequestReview: when it shows the rating view, when it refuses,
 * and when a forced call goes straight to the store. Controller() installs the shipped menus and
 * returns the singleton; the tests then check the returned RequestResult, the counters, the
 * addresses RateWorld saw opened and the analytics sent. The later tests tap buttons inside the
 * shown view and let simulated time run before looking at the outcome.
 */
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.StandardMenus.RateApp.Tests;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Review.Tests;

public sealed class ReviewRequestControllerTests : IDisposable
{
    private const string RequestEvent = "vtk_goo_rw_request";
    private readonly RateWorld world = new();
    private Yamzo.Tests.ShippedContent? shipped;

    public void Dispose()
    {
        // Stays null in the test that writes its own bare template. Goes before the world it was
        // made from.
        shipped?.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Installs the menus before the first read of Instance; a second call in the same test reuses
    /// them.
    /// </summary>
    private ReviewRequestController Controller()
    {
        shipped ??= world.UseShippedMenus();
        return ReviewRequestController.Instance!;
    }

    /// <summary>
    /// The analytics carry the result as text, such as "StoreOpened", not as the enum value.
    /// </summary>
    private object? Result() => world.Last(RequestEvent)["result"];

    [Fact]
    public void After_two_shows_an_unforced_request_is_refused_and_a_forced_one_still_opens_the_store()
    {
        var controller = Controller();
        Assert.Equal(RequestResult.Showed, controller.RequestReview());
        Assert.Equal(RequestResult.Showed, controller.RequestReview());
        // Two shows use up the default MaxShowCount of 2.
        Assert.Equal(RequestResult.TooManyCalls, controller.RequestReview());
        Assert.Equal(2, EngineObject.FindObjectsOfType<RateUsControllerUni>().Count);

        Assert.Equal(RequestResult.StoreOpened, controller.RequestReview(force: true));

        Assert.Equal(new[] { RateWorld.StorePage + "&reviewId=0" }, RateWorld.Opened);
        // Shows are 2 views plus the forced opening, so 3. Requests are 4 because the refused call
        // counts too.
        Assert.Equal((3, 4, true), (controller.ShowsCount, controller.RequestCount, controller.IsRated));
        Assert.Equal(true, world.Last(RequestEvent)["forced"]);
        // The rated flag is reported ahead of the show limit, which is also passed by now.
        Assert.Equal(RequestResult.IsRated, controller.RequestReview());
    }

    [Fact]
    public void A_forced_request_offline_opens_the_store_but_counts_no_show_and_marks_nothing()
    {
        var controller = Controller();
        Application.ReachabilityOverride = NetworkReachability.NotReachable;

        Assert.Equal(RequestResult.StoreOpened, controller.RequestReview(force: true));
        Assert.Single(RateWorld.Opened);
        Assert.Equal((0, false), (controller.ShowsCount, controller.IsRated));
        // Not being rated, the application gets as far as the connection check and is refused
        // there.
        Assert.Equal(RequestResult.NoConnection, controller.RequestReview());
    }

    [Fact]
    public void Counts_and_the_rated_flag_survive_a_restart()
    {
        var controller = Controller();
        controller.RequestReview();
        controller.RequestReview(force: true);
        // Destroying the component makes Instance build another one, so the numbers checked below
        // can only come from what was stored: one view plus one forced opening.
        EngineObject.DestroyImmediate(controller.SceneObject);

        var again = ReviewRequestController.Instance!;
        Assert.NotSame(controller, again);
        Assert.Equal((2, 2, true), (again.ShowsCount, again.RequestCount, again.IsRated));
    }

    [Fact]
    public void A_view_closed_without_rating_reports_false_to_the_analytics_and_the_callback()
    {
        var outcomes = new List<bool>();
        Assert.Equal(RequestResult.Showed, Controller().RequestReview(outcomes.Add));
        world.World.Host.Step();
        var close = EngineObject.FindObjectOfType<RateUsControllerUni>()!.GetComponentInChildren<CloseUIView>()!;

        WidgetWorld.Tap(close);
        world.World.Host.StepSeconds(0.5f);

        // Exactly one false: closing the view calls back once.
        Assert.Equal(new[] { false }, outcomes);
        Assert.Equal(false, world.Last("vtk_goo_rw_btn")["result"]);
        Assert.Null(EngineObject.FindObjectOfType<RateUsControllerUni>());
        // Find gives null when nothing matches, so this asks only that an "open" was sent,
        // wherever it stands among the actions.
        Assert.Equal("open", world.Actions(RequestEvent).Find(a => a == "open"));
    }

    [Fact]
    public void With_the_remote_gate_switch_off_the_views_rate_button_still_asks_the_gate_first()
    {
        world.Remote(("vtk_rw_pg", "0"));
        var controller = Controller();
        var outcomes = new List<bool>();
        controller.RequestReview(outcomes.Add);
        world.World.Host.Step();
        var rate = EngineObject.FindObjectOfType<RateUsOpenUrlButton>()!;
        // The remote "0" turns off ReviewSettingManager.IsParentalGateEnabled, but the button
        // keeps its own gate setting.
        Assert.True(rate.Settings.parentalGate);

        WidgetWorld.Tap(rate);
        world.World.Host.StepSeconds(0.5f);

        // The tap stops at the unanswered gate: one attempt is counted, and there is no callback,
        // rating or opened address.
        Assert.Empty(outcomes);
        Assert.False(controller.IsRated);
        Assert.Empty(RateWorld.Opened);
        Assert.Equal(1, rate.ParentalGateAttempts);
    }

    [Fact]
    public void A_view_template_without_a_rate_button_counts_as_shown()
    {
        // The template holds the controller component and no button. It is written before the
        // request that loads it.
        world.World.Content.Write("Resources/UI/rateUsUIView.template.yaml", "name: bare\ncomponents:\n  - type: RateUsControllerUni\n");
        // The shipped menus are not installed here, so the test supplies a tagged main camera
        // itself.
        var camera = world.World.Host.Add<Camera>("Main Camera");
        camera.SceneObject.Tag = "MainCamera";

        var controller = ReviewRequestController.Instance!;
        Assert.Equal(RequestResult.Showed, controller.RequestReview());
        Assert.Equal(1, controller.ShowsCount);
    }

    [Fact]
    public void The_review_button_marks_the_application_rated_through_a_forced_request()
    {
        // Called for its setup only; the result is not needed.
        Controller();
        // Its gate setting off changes nothing: the gate is asked, and this parent passes it.
        int asked = 0;
        // Stands in for a parent who passes at once: it counts the question, runs the success
        // callback and returns true.
        Tiko.ToolKit.StandardMenus.Widgets.WidgetGate.Show = (success, _) => { asked++; success(); return true; };
        var button = world.World.Button<ReviewButton>("review", s => s.parentalGate = false);

        WidgetWorld.Tap(button);
        world.World.Host.StepSeconds(0.5f);

        Assert.Equal(1, asked);
        Assert.Single(RateWorld.Opened);
        Assert.True(RateAppEngine.Preferences.IsRated);
        Assert.Equal("StoreOpened", Result());
    }
}
