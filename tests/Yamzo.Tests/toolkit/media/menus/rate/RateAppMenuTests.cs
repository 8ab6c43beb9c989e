/*
 * Runs the real RateAppMenu with the shipped templates and taps the buttons of its views, while
 * the gate, contact and share menus remain recording fakes. Open picks a design through remote
 * settings, forces the show and steps the host, then finds the view in the scene. Tap steps half a
 * second further so that the answer can travel from the view through the logic to the analytics.
 * The tests then compare the sent actions, the view mode bit, the bus signals and the follow-up
 * menu.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.RateApp.Tests;

public sealed class RateAppMenuTests : IDisposable
{
    private const string RemoteKey = "vtk_rw_rateUs";
    private const string RateEvent = "vtk_goo_rw_rateUs";
    private readonly RateWorld world = new();
    private readonly Yamzo.Tests.ShippedContent shipped;
    /// <summary>
    /// Names of the bus signals in order of arrival, so a test can check their sequence as well as
    /// their presence.
    /// </summary>
    private readonly List<string> signals = new();

    public RateAppMenuTests()
    {
        // This must come before a view is opened, because it also adds the main camera and puts
        // the real rate menu into the locator in place of a fake.
        shipped = world.UseShippedMenus();
        foreach (var name in new[] { RateAppUIView.SuccessNotification, RateAppUIView.CloseNotification })
            MessageBus.AddListener(name, () => signals.Add(name));
    }

    public void Dispose()
    {
        shipped.Dispose();
        world.Dispose();
    }

    private T Open<T>(string design) where T : RateAppUIView
    {
        // The design goes in as remote JSON because ForceShow takes no argument and reads it from
        // the current settings.
        world.Remote((RemoteKey, "{\"MenuType\":{\"RateUs\":\"" + design + "\"}}"));
        Assert.True(RateAppEngine.ForceShow());
        world.World.Host.Step();
        // A missing view throws here with its type name, which reads better than a null failure
        // later in the test.
        return EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
    }

    private void Tap(ButtonWidget? button)
    {
        WidgetWorld.Tap(button!);
        world.World.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Looks the star up by its StarNumber and not by list position, so the order of rateButtons in
    /// the template does not matter.
    /// </summary>
    private static ButtonWidget Star(RateAppStarsUIView view, int n) => view.rateButtons.Find(m => m.StarNumber == n)!.Button!;

    [Theory]
    [InlineData("rate", "well")]
    [InlineData("reject", "badly")]
    [InlineData("close", "close")]
    [InlineData("backdrop", "close")]
    public void The_yes_no_view_reports_its_answer_and_goes_with_its_bit_and_its_close_signals(string which, string action)
    {
        var view = Open<RateAppStandardUIView>("yes_no_panda");
        // The bit is checked while the view is open too; otherwise its absence after closing would
        // prove nothing.
        Assert.True(world.World.Bits.HasFlag(VorlinAppUIViewMode.ReviewView));

        Tap(which switch { "rate" => view.rateButton, "reject" => view.rejectButton, "close" => view.closeButton, _ => view.lockScreen });

        Assert.Equal(new[] { action }, world.Actions(RateEvent));
        Assert.False(view.IsAlive());
        Assert.False(world.World.Bits.HasFlag(VorlinAppUIViewMode.ReviewView));
        // A yes sends success first and then close. A rejection counts as an answer in the
        // analytics, "badly", but on the bus it sends just the close signal.
        var expected = which == "rate" ? new[] { RateAppUIView.SuccessNotification, RateAppUIView.CloseNotification } : new[] { RateAppUIView.CloseNotification };
        Assert.Equal(expected, signals);
    }

    [Theory]
    [InlineData(0, "well")]
    [InlineData(2, "badly")]
    [InlineData(4, "well")]
    public void The_ok_view_rates_five_when_ok_is_pressed_at_once_and_else_the_last_touched_star(int touched, string action)
    {
        var view = Open<RateAppStarsWithOkButtonUIView>("stars_ok_panda");
        Assert.True(view.checkButton!.ActiveSelf);
        // The check mark stands over the fifth star before any touch, in line with the five stars
        // that an immediate OK reports.
        Assert.Equal(Star(view, 5).Transform.Position.X, view.checkButton.Transform.Position.X, 3);

        if (touched > 0)
        {
            // Star 3 is touched first so that the later touch has something to replace: with
            // touched 2 the mark moves from 3 to 2 and OK reports "badly", with 4 it reports
            // "well".
            Tap(Star(view, 3));
            Tap(Star(view, touched));
            Assert.Equal(Star(view, touched).Transform.Position.X, view.checkButton.Transform.Position.X, 3);
        }
        Tap(view.okButton);

        Assert.Equal(touched == 0 ? 5 : touched, view.selectedStar);
        Assert.Equal(new[] { action }, world.Actions(RateEvent));
        // A good answer leads to the parental gate, so the number of gate shows tells which road
        // the logic took.
        Assert.Equal(action == "well" ? 1 : 0, world.Gate.Designs.Count);
    }

    [Fact]
    public void The_view_without_ok_reports_the_star_half_a_second_of_real_time_later_also_with_the_game_paused()
    {
        var view = Open<RateAppStarsWithoutOkButtonUIView>("stars_panda");
        // Without an OK button no star is chosen beforehand, so the mark stays hidden until the
        // first touch.
        Assert.False(view.checkButton!.ActiveSelf);
        var star = Star(view, 2);
        star.Settings.isTouchEffect = false;
        Time.TimeScale = 0f;
        try
        {
            // Taps directly and not through the Tap helper, whose half-second step would run past
            // the delay being measured.
            WidgetWorld.Tap(star);
            Assert.True(view.checkButton.ActiveSelf);
            Assert.Equal(star.Transform.Position.X, view.checkButton.Transform.Position.X, 3);
            // At 0.4 seconds nothing has been sent yet; the next step reaches 0.6, past the half
            // second, although scaled time stands still.
            world.World.Host.StepSeconds(0.4f);
            Assert.Empty(world.Actions(RateEvent));

            world.World.Host.StepSeconds(0.2f);
            Assert.Equal(new[] { "badly" }, world.Actions(RateEvent));
            Assert.Equal(new[] { "contact_now_rabbit" }, world.Contact.Designs);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Pauses_after_the_view_closed_still_reach_the_flow_and_a_second_view_replaces_the_listener()
    {
        // The spy takes the place of the standard logic, so pauses are recorded as they reach the
        // flow and a yes or a close starts no further menus.
        var spy = new SpyLogic();
        RateAppServiceLocator.Configure(world.Gate, world.Contact, world.Share, new RateAppMenu(), spy, RateWorld.ShareText);
        var view = Open<RateAppStandardUIView>("yes_no_panda");
        var first = RateAppUIView.listener;
        Tap(view.closeButton);

        // The view is gone by now, so these messages can arrive just through the pause listener,
        // which outlives it.
        EngineLoop.SendApplicationMessage(static b => b.OnApplicationPause(true));
        EngineLoop.SendApplicationMessage(static b => b.OnApplicationPause(false));
        Assert.Equal(new[] { true, false }, spy.Pauses);

        Assert.True(RateAppEngine.ForceShow());
        world.World.Host.Step(2);
        Assert.False(first.IsAlive());
        Assert.True(RateAppUIView.listener.IsAlive());
        // One listener must remain after the second show, or a single pause would be reported to
        // the logic twice.
        Assert.Single(EngineObject.FindObjectsOfType<RateMenuPauseListener>());
    }

    [Fact]
    public void Every_shipped_design_of_the_rate_share_and_contact_menus_shows()
    {
        foreach (var design in new[] { "yes_no_panda", "stars_panda", "stars_ok_panda" })
            Assert.True(new RateAppMenu().Show(design, _ => { }, _ => { }), design);
        Assert.True(new Share.ShareMenu().Show("share_panda", _ => { }, _ => { }));
        Assert.True(new Support.ContactUsMenu().Show("contact_now_rabbit", _ => { }, _ => { }));
        // A template can load and still log errors, so the true results above are not enough
        // alone.
        Assert.Empty(EngineLog.Errors);
    }

    private sealed class SpyLogic : IRateAppLogic
    {
        public readonly List<bool> Pauses = new();

        public IRateAppState? State { get; set; }

        public void ApplicationPaused(bool isPaused) => Pauses.Add(isPaused);

        public void Rated(RateButtonEventArgs args, RateAppPreferences preferences) { }

        public void Closed(Action<RateAppFinishEventArgs>? sendAnalytics) { }
    }
}
