/*
 * Drives HScrollProxyWidget with scripted touches in a headless engine host and checks the row's
 * position, its messages and its state-machine events. The constructor sets up the screen, camera,
 * application state and two bus listeners that record taps; a test then builds a widget, queues
 * finger input for coming frames and steps the host until the input has been recognised. Items lie
 * 600 units apart unless a distance is set, so positions are compared with multiples of 600.
 * Touches, moves and button locks all advance with host frames, so the number of steps is part of
 * a test's meaning.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.Standard;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.ScreenMetrics;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class HScrollProxyWidgetTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly AppState state;
    private readonly List<(string, int, int)> published = new();
    /// <summary>
    /// Kept in fields because the listeners must be removed with the same delegates they were added
    /// with.
    /// </summary>
    private readonly Action<int, int> onNav, onActive;

    // A 1024 x 768 screen seen by a camera of half height 384: one scene unit per pixel, the
    // origin at the screen's centre. Side areas at x -400 and 400, a centre item at 0.
    public HScrollProxyWidgetTests()
    {
        ((NullGraphicsDevice)Graphics.Device).SetScreenSize(1024, 768);
        ScreenUtilities.ResetAspect();
        var camera = host.Add<Camera>("Main Camera");
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 384f;
        camera.Aspect = 4f / 3f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var holder = host.Create("AppState");
        // The component is added to an inactive object, so the test only uses it as a holder of
        // values and assigns Instance itself.
        holder.SetActive(false);
        state = holder.AddComponent<AppState>();
        AppState.Instance = state;
        onNav = (a, b) => published.Add((HScrollProxyWidget.TapNavItemMessage, a, b));
        onActive = (a, b) => published.Add((HScrollProxyWidget.TapActiveItemMessage, a, b));
        MessageBus.AddListener(HScrollProxyWidget.TapNavItemMessage, onNav);
        MessageBus.AddListener(HScrollProxyWidget.TapActiveItemMessage, onActive);
    }

    /// <summary>
    /// The bus is static, so listeners left on it would record into later tests. One test removes
    /// them earlier, so removing them twice has to be harmless.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        MessageBus.RemoveListener(HScrollProxyWidget.TapNavItemMessage, onNav);
        MessageBus.RemoveListener(HScrollProxyWidget.TapActiveItemMessage, onActive);
        host.Dispose();
    }

    private SceneObject Area(string name, float x)
    {
        var obj = host.Create(name);
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 100f);
        return obj;
    }

    /// <summary>
    /// The object stays inactive until its tap areas and settings are in place, because the widget
    /// reads them when it starts. Options changed after activation could come too late, as for the
    /// long-press duration.
    /// </summary>
    private HScrollProxyWidget Widget(Action<HScrollSettings>? configure = null)
    {
        var obj = host.Create("Row");
        obj.SetActive(false);
        var widget = obj.AddComponent<HScrollProxyWidget>();
        widget.settings.tapObjects.tapLeft.Add(Area("Left", -400f));
        widget.settings.tapObjects.tapRight.Add(Area("Right", 400f));
        widget.settings.tapObjects.tapCenter.Add(Area("Centre", 0f));
        configure?.Invoke(widget.settings);
        obj.SetActive(true);
        host.Step();
        return widget;
    }

    private static Vector2 ScreenOf(float x) => new(512f + x, 384f);

    /// <summary>A tap after one frame without touches, so the tap recogniser is ready again; it is recognised 3 frames on.</summary>
    private void TapAt(float worldX) => host.Script.Finger(0, ScreenOf(worldX), ScreenOf(worldX), host.NextFrame + 1, 2);

    private float X(HScrollProxyWidget w) => w.Transform.LocalPosition.X;

    /// <summary>
    /// Halves go to the even neighbour: both 1.5 and 2.5 give 2, and -0.5 gives 0. A row resting
    /// exactly between two items therefore does not lean to one side.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(0.49f, 0)]
    [InlineData(-3.2f, -3)]
    public void Item_index_rounds_halves_to_even_with_the_sign_of_x(float items, int index)
    {
        Assert.Equal(index, HScrollProxyWidget.ItemIndex(items * 600f, 600f));
    }

    /// <summary>
    /// The Power rows fit an exponent of 0.5: 0.25^0.5 = 0.5, and 0.5 * (2 * 0.125)^0.5 = 0.25 for
    /// PowerInOut, which the value 3 matches. The Back curves leave the range 0 to 1 on purpose, by
    /// 0.0625 at the middle.
    /// </summary>
    [Theory]
    [InlineData(TypeMoving.CircOut, 0.5f, 0.8660254f)]
    [InlineData(TypeMoving.CircIn, 0.5f, 0.1339746f)]
    [InlineData(TypeMoving.SineOut, 0.5f, 0.7071068f)]
    [InlineData(TypeMoving.Power, 0.25f, 0.5f)]
    [InlineData(TypeMoving.PowerInOut, 0.125f, 0.25f)]
    [InlineData((TypeMoving)3, 0.125f, 0.25f)]
    [InlineData(TypeMoving.Sin, 0.5f, 1f)]
    [InlineData(TypeMoving.BackIn, 0.5f, -0.0625f)]
    [InlineData(TypeMoving.BackOut, 0.5f, 1.0625f)]
    [InlineData(TypeMoving.SineInOut, 0.75f, 0.8535534f)]
    public void Easing_curves(TypeMoving type, float t, float expected)
    {
        var ease = HScrollEasing.For(new MovingData { type = type });
        Assert.Equal(expected, ease(t), 4);
        // Sin reaches 1 halfway rather than at the end, so it is left out of this check.
        if (type != TypeMoving.Sin) Assert.Equal(1f, ease(1f), 4);
    }

    [Fact]
    public void A_tap_on_a_side_area_steps_one_item_and_taps_during_the_move_are_ignored()
    {
        var widget = Widget(s => s.sendMoveFinishedEvent = true);
        int finished = 0;
        void OnFinished() => finished++;
        MessageBus.AddListener(HScrollProxyWidget.MoveFinishedMessage, OnFinished);
        try
        {
            TapAt(400f);
            host.Step(4);
            Assert.True(widget.IsMovingItems);
            // The two numbers are the item index at the time of the tap, still 0, and the
            // direction, 1 for the right side.
            Assert.Equal((HScrollProxyWidget.TapNavItemMessage, 0, 1), Assert.Single(published));

            // This tap lands while the row is moving and must add no second message; the position
            // check below also shows that it was not queued.
            TapAt(-400f);
            host.Step(4);
            Assert.Single(published);

            host.StepSeconds(0.5f);
            Assert.False(widget.IsMovingItems);
            Assert.Equal(600f, X(widget));
            // The finished message comes once for the whole move, and only because the setting
            // asks for it.
            Assert.Equal(1, finished);
        }
        finally { MessageBus.RemoveListener(HScrollProxyWidget.MoveFinishedMessage, OnFinished); }
    }

    [Fact]
    public void A_tap_on_a_centre_item_is_reported_and_a_locked_scroller_ignores_taps()
    {
        var widget = Widget();
        TapAt(0f);
        host.Step(4);
        Assert.Equal((HScrollProxyWidget.TapActiveItemMessage, 0, 0), Assert.Single(published));

        // The application state can lock scrolling from outside. The earlier message stays the
        // only one and the row does not move.
        state.breakScroll = true;
        TapAt(400f);
        host.Step(4);
        Assert.Single(published);
        Assert.Equal(0f, X(widget));
    }

    /// <summary>
    /// The lock is a static flag set by both kinds of button, so pressing a button anywhere stops
    /// the row. The same tap is ignored while the flag is set and works after it clears.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_being_pressed_locks_the_scroller_until_its_touch_completes(bool standard)
    {
        var widget = Widget();
        var obj = host.Create("Button");
        Behaviour button = standard ? obj.AddComponent<ButtonWidgetStd>() : obj.AddComponent<ButtonWidget>();
        host.Step();
        if (button is ButtonWidget b) b.TriggerTouch(); else ((ButtonWidgetStd)button).TriggerTouch();
        Assert.True(HScrollProxyWidget.ButtonTouchInProgress);
        TapAt(400f);
        host.Step(4);
        Assert.Empty(published);
        Assert.Equal(0f, X(widget));

        host.StepUntil(() => !HScrollProxyWidget.ButtonTouchInProgress);
        TapAt(400f);
        host.Step(4);
        Assert.Equal(HScrollProxyWidget.TapNavItemMessage, Assert.Single(published).Item1);
    }

    [Fact]
    public void A_slow_pan_drags_the_row_and_it_returns_to_the_nearest_item()
    {
        var widget = Widget();
        host.Script.Finger(0, ScreenOf(0f), ScreenOf(-200f), host.NextFrame, 40);
        host.Step(39);
        // The row follows the finger one to one, about -200 near the end of the drag; the margin
        // allows for the frames before the pan is recognised.
        Assert.InRange(X(widget), -230f, -170f);
        host.Step(2);
        // On release the nearest item is chosen: -200 / 600 rounds to 0, so the row slides back
        // instead of moving on.
        Assert.True(widget.IsSmoothMoving);
        host.StepSeconds(0.45f);
        Assert.False(widget.IsSmoothMoving);
        Assert.Equal(0f, X(widget));
    }

    /// <summary>
    /// The count is taken with its sign: 3 items take 0.7 s, but -3 gets the lower limit of 0.4 s,
    /// just like 0. Five items are held at the upper limit of 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(3, 0.7f)]
    [InlineData(-3, 0.4f)]
    [InlineData(5, 0.8f)]
    [InlineData(0, 0.4f)]
    public void Settling_takes_longer_for_more_items_within_the_time_limits(int n, float seconds)
    {
        var widget = Widget();
        widget.SettleBy(n);
        int frames = host.StepUntil(() => !widget.IsSmoothMoving);
        // Frames are counted in whole steps, so the time can only be checked to within a few
        // hundredths of a second.
        Assert.InRange(frames * host.FrameDelta, seconds - 0.04f, seconds + 0.04f);
        Assert.Equal(600f * n, X(widget));
    }

    /// <summary>
    /// BackOut on its own would reach 1.0625 of the way, or 637.5 units, at half time, so the
    /// widget has to cap the position at the target.
    /// </summary>
    [Theory]
    [InlineData(TypeMoving.CircOut)]
    [InlineData(TypeMoving.BackOut)]
    public void A_step_move_never_passes_its_target(TypeMoving type)
    {
        var widget = Widget(s => s.moving.type = type);
        widget.StepMove(1, 0.4f);
        float furthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            // The furthest point is kept over all 40 frames, since an overshoot in the middle
            // would be gone by the end.
            furthest = MathF.Max(furthest, X(widget));
        }
        Assert.Equal(600f, furthest);
        Assert.Equal(600f, X(widget));
    }

    [Fact]
    public void A_long_press_on_a_side_area_glides_and_settles_on_a_whole_item_after_release()
    {
        var widget = Widget();
        host.Script.Finger(0, ScreenOf(400f), ScreenOf(400f), host.NextFrame, 60);
        host.Step(55);
        // The finger is still down at frame 55, so the row must already be moving before the
        // release.
        Assert.True(X(widget) > 0f);
        host.StepSeconds(1f);
        Assert.False(widget.IsMovingItems);
        // How far the glide goes depends on timing, so the test asks only for a whole number of
        // items and at least one.
        Assert.Equal(0f, X(widget) % 600f);
        Assert.True(X(widget) >= 600f);
    }

    [Fact]
    public void State_machines_hear_the_taps_and_moves_with_their_numbers_even_without_bus_listeners()
    {
        // The number is appended to the event name: item 0 gives the suffix _0 and a step to the
        // left _-1, while the finished event has none. Global transitions apply from whatever
        // state is active, so the state name tells which event came last. The template must be
        // written before it is loaded.
        content.Write("Resources/Fsm/Listener.fsm.yaml", """
            events: ["UI_SP_TAP_ACTIVE_OBJECT_0", "UI_SP_MoveItems_-1", "UI_SP_MoveFinished"]
            globalTransitions: { "UI_SP_TAP_ACTIVE_OBJECT_0": Tapped, "UI_SP_MoveItems_-1": MovedLeft, "UI_SP_MoveFinished": Finished }
            states:
              - name: Idle
              - name: Tapped
              - name: MovedLeft
              - name: Finished
            """);
        // With no listener left on the bus, the events can reach the machine only by the widget's
        // own route, and the empty list at the end confirms it.
        MessageBus.RemoveListener(HScrollProxyWidget.TapNavItemMessage, onNav);
        MessageBus.RemoveListener(HScrollProxyWidget.TapActiveItemMessage, onActive);
        var machine = host.Create("Listener").AddComponent<FsmComponent>();
        machine.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Listener")!);
        var widget = Widget(s => s.sendMoveFinishedEvent = true);

        TapAt(0f);
        host.Step(4);
        Assert.Equal("Tapped", machine.ActiveStateName);
        TapAt(-400f);
        host.Step(4);
        Assert.Equal("MovedLeft", machine.ActiveStateName);
        host.StepSeconds(0.5f);
        Assert.Equal("Finished", machine.ActiveStateName);
        Assert.Equal(-600f, X(widget));
        Assert.Empty(published);
    }

    /// <summary>
    /// The widget decides this when it starts: the initial duration gives a long press, while 0.3
    /// is too short to have one.
    /// </summary>
    [Fact]
    public void A_short_long_press_duration_leaves_out_the_long_press()
    {
        Assert.True(Widget().HasLongPress);
        Assert.False(Widget(s => s.durationLongTap = 0.3f).HasLongPress);
    }

    /// <summary>
    /// The distance is added to 600, and the most specific one wins: the entry for the current
    /// aspect gives 620, else the AspectOthers entry gives 700, else itemDistance gives 650.
    /// </summary>
    [Fact]
    public void The_item_step_takes_the_distance_of_the_screen_class_or_the_fallback()
    {
        Assert.Equal(VorlinAppAspectRatio.Aspect4by3, state.aspect);
        Assert.Equal(650f, Widget(s => s.itemDistance = 50f).ItemStep);
        Assert.Equal(700f, Widget(s => { s.itemDistance = 50f; s.ItemDistanceByAspect[VorlinAppAspectRatio.AspectOthers] = 100f; }).ItemStep);
        Assert.Equal(620f, Widget(s => { s.ItemDistanceByAspect[VorlinAppAspectRatio.AspectOthers] = 100f; s.ItemDistanceByAspect[VorlinAppAspectRatio.Aspect4by3] = 20f; }).ItemStep);
    }
}
