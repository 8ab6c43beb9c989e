/*
 * Drives two buttons with simulated touches: one that asks the parental gate before it opens the
 * store, and one that removes a view after a delay. A test makes its button in the RateWorld's
 * widget world, taps it and steps the host by seconds, then reads the recorded analytics, the
 * opened addresses or the view's life. The gate is answered by tapping its "true" button, so what
 * happened before and after the answer can be checked apart.
 */
using System;
using Engine;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Gate.Tests;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.RateApp.Tests;

public sealed class RateAppButtonsTests : IDisposable
{
    private const string ButtonEvent = "vtk_goo_rw_rateAppButton";
    private readonly RateWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void With_the_gate_on_the_first_touch_reports_no_success_and_one_attempt_and_the_store_opens_after_the_gate()
    {
        world.World.Content.Write("Resources/UI/parentalGateUIView (CanvasUI).template.yaml", GateWorld.ArithmeticGate);
        var button = world.World.Button<RateAppOpenButton>("rate");
        // Starts as null because Assert.False also fails on null, so the test proves that the
        // event was raised with false and not merely that nothing came.
        bool? requested = null;
        button.RateAppRequestController!.OnRateAppRequested += (_, e) => requested = e.IsRateAppMenuRequested;

        WidgetWorld.Tap(button);
        world.World.Host.StepSeconds(0.5f);
        var sent = world.Last(ButtonEvent);
        // The event leaves while the gate is still unanswered, hence result false with attempts
        // already 1.
        Assert.Equal((false, 1, true), (sent["result"], sent["attempts"], sent["pg"]));
        Assert.False(requested);
        Assert.Empty(RateWorld.Opened);

        GateWorld.Tap(GateWorld.Button(GateWorld.Shown()!, "true"));

        Assert.Equal(new[] { RateWorld.StorePage + "&reviewId=0" }, RateWorld.Opened);
        Assert.True(world.Prefs.IsRated);
        Assert.True(button.RateAppRequestController.IsSuccessful);
    }

    [Fact]
    public void With_the_remote_gate_switch_off_the_open_button_still_asks_the_gate_and_opens_nothing_before()
    {
        // The switch is set before the button is made, and pg is still reported as true below.
        world.Remote(("vtk_rw_pg", "0"));
        world.World.Content.Write("Resources/UI/parentalGateUIView (CanvasUI).template.yaml", GateWorld.ArithmeticGate);
        var button = world.World.Button<RateAppOpenButton>("rate");

        WidgetWorld.Tap(button);
        world.World.Host.StepSeconds(0.5f);

        var sent = world.Last(ButtonEvent);
        Assert.Equal((false, 1, true), (sent["result"], sent["attempts"], sent["pg"]));
        Assert.Empty(RateWorld.Opened);
        Assert.NotNull(GateWorld.Shown());
    }

    [Fact]
    public void The_delayed_close_removes_its_view_half_a_second_of_real_time_after_the_touch()
    {
        var view = world.World.Host.Create("view");
        var close = world.World.Button<CloseUIViewWithDelay>("close", s => s.isTouchEffect = false);
        close.UIView = view;
        // With scaled time stopped, just a timer on real time can run out; the checks at 0.4 and
        // 0.6 seconds bracket the half second.
        Time.TimeScale = 0f;
        try
        {
            WidgetWorld.Tap(close);
            world.World.Host.StepSeconds(0.4f);
            Assert.True(view.IsAlive());
            world.World.Host.StepSeconds(0.2f);
            Assert.False(view.IsAlive());
        }
        finally { Time.TimeScale = 1f; }
    }
}
