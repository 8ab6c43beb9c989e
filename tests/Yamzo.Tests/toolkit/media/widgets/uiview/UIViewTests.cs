/*
 * Tests the buttons that open, close, show and hide views, together with the bits that record
 * which views are up. UIViewTests writes a small view template, subscribes to the view messages
 * and keeps them in one list, so tests can check their order as well as the end state. Most tests
 * tap a button made by Open, find the view through its close button, and step the host when a fade
 * or a destruction needs time. ShippedViewTests runs the same round trip with the shipped content,
 * a camera and taps at screen positions.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Widgets.UIView.Tests;

public sealed class UIViewTests : IDisposable
{
    /// <summary>
    /// This mode appears in the recorded messages as "bits 4", while HelpView appears as "bits 2".
    /// </summary>
    private const VorlinAppUIViewMode Settings = VorlinAppUIViewMode.SettingsView;
    private readonly WidgetWorld world = new WidgetWorld().WithFaderTemplate();
    private readonly List<string> events = new();

    public UIViewTests()
    {
        // The template does not say which view the close button belongs to. The button has to work
        // that out from its place in the hierarchy.
        world.Content.Write("Resources/UI/settingsView.template.yaml", """
            name: settingsView
            children:
              - name: Close
                components:
                  - type: BoxCollider2D
                  - type: CloseUIView
                    UIViewMode: SettingsView
                    widgetSettings: { isAudioEffect: false, isTouchEffect: false }
            """);
        // The recorder subscribes before any button exists. These five messages carry just the
        // mode, while ShowUIView also says whether the view was made and so needs its own
        // listener.
        foreach (var name in new[] { UIViewEvents.BeforeCreateUIView, UIViewEvents.CancelCreateUIView, UIViewEvents.CloseUIView, UIViewEvents.AfterCloseUIView, UIViewEvents.BreakCloseUIView })
            MessageBus.AddListener<VorlinAppUIViewMode>(name, m => events.Add(Short(name) + " " + m));
        MessageBus.AddListener<VorlinAppUIViewMode, bool>(UIViewEvents.ShowUIView, (m, made) => events.Add($"ShowUIView {m} {made}"));
        MessageBus.AddListener<VorlinAppUIViewMode>(AppState.ViewModeMessage, m => events.Add("bits " + (int)m));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Drops everything up to the first dot. A name without a dot is kept whole, because IndexOf
    /// returns -1 and the cut then starts at 0.
    /// </summary>
    private static string Short(string name) => name.Substring(name.IndexOf('.') + 1);

    private OpenUIView Open(VorlinAppUIViewMode mode = Settings, bool gate = false, string uri = "UI/settingsView")
    {
        var open = world.Button<OpenUIView>("Open", s => { s.isTouchEffect = false; s.parentalGate = gate; });
        open.modeUIView = mode;
        open.uriUIView = uri;
        return open;
    }

    /// <summary>
    /// Stands in for looking up the view: each test view holds a close button, so null means that
    /// no view is open.
    /// </summary>
    private static CloseUIView? CloseButton() => EngineObject.FindObjectOfType<CloseUIView>();

    [Fact]
    public void AViewOpensWithItsBitAndItsCloseButtonClearsIt()
    {
        var open = Open();
        world.Host.Step();
        WidgetWorld.Tap(open);
        Assert.Equal(Settings, world.Bits);
        var close = CloseButton()!;
        Assert.Same(close.Transform.Parent!.SceneObject, close.UIView);
        Assert.StartsWith("settingsView", close.UIView!.Name);
        world.Host.Step();
        WidgetWorld.Tap(close);
        // Destruction takes effect with the frame, so the lookup below needs this step.
        world.Host.Step();
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
        Assert.Null(CloseButton());
        // The bit is set before the view is announced, and is cleared after CloseUIView but before
        // AfterCloseUIView. Listeners that read the bits depend on this order.
        Assert.Equal(new[] { "bits 4", "BeforeCreateUIView SettingsView", "ShowUIView SettingsView True", "CloseUIView SettingsView", "bits 0", "AfterCloseUIView SettingsView" }, events);
    }

    [Fact]
    public void AnOpenButtonIgnoresTheCloseOfAnotherView()
    {
        var open = Open();
        world.Host.Step();
        WidgetWorld.Tap(open);
        // The message names another view, so the Settings bit must survive. Calling the handler
        // with the button's own mode then clears it.
        MessageBus.Publish(UIViewEvents.CloseUIView, VorlinAppUIViewMode.HelpView);
        Assert.Equal(Settings, world.Bits);
        open.OnCloseUIView(Settings);
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
    }

    public static TheoryData<string> Blockers => new() { "another view", "fading", "locked" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void AnOpenTapDoesNothingWhileSomethingElseHoldsTheScreen(string blocker)
    {
        var open = Open();
        world.Host.Step();
        switch (blocker)
        {
            case "another view": world.App!.uiViewMode = VorlinAppUIViewMode.HelpView; break;
            case "fading": VrlScreenFaderController.Run(Tiko.ToolKit.Configuration.VorlinAppFadingMode.OutContinued, 1f); break;
            default: world.App!.lockWidgets = true; break;
        }
        // Setting up a blocker can record messages of its own, such as the bits of the other view.
        // They are dropped so that an empty list speaks for the tap alone.
        events.Clear();
        WidgetWorld.Tap(open);
        Assert.Empty(events);
        Assert.Null(CloseButton());
    }

    [Fact]
    public void AnOpenTapWithOnlyTheDummyViewShownIsAccepted()
    {
        var open = Open();
        world.Host.Step();
        // DummyView is the exception to the rule tested above: its bit is set, yet it does not
        // count as another view holding the screen.
        world.App!.uiViewMode = VorlinAppUIViewMode.DummyView;
        WidgetWorld.Tap(open);
        Assert.NotNull(CloseButton());
    }

    [Fact]
    public void ARefusedGateTakesTheBitBackAfterTheBeforeCreateAnnouncement()
    {
        WidgetGate.Show = (success, refused) => { refused(); return true; };
        var open = Open(gate: true);
        world.Host.Step();
        WidgetWorld.Tap(open);
        // The bit and the first announcement come before the gate is asked, so a refusal has to
        // undo the bit and send a cancel. ShowUIView is missing because creation was not reached.
        Assert.Equal(new[] { "bits 4", "BeforeCreateUIView SettingsView", "bits 0", "CancelCreateUIView SettingsView" }, events);
        Assert.Null(CloseButton());
    }

    [Theory]
    [InlineData(true, true)]    // a gate that succeeds opens the view
    [InlineData(false, false)]  // no gate installed: refused
    public void AGatedOpenCreatesTheViewOnlyWhenTheGateSucceeds(bool installGate, bool created)
    {
        // Without this line no gate is installed, and a button that requires one treats that as a
        // refusal.
        if (installGate) WidgetGate.Show = (success, refused) => { success(); return true; };
        var open = Open(gate: true);
        world.Host.Step();
        WidgetWorld.Tap(open);
        Assert.Equal(created, CloseButton() is not null);
        Assert.Equal(created ? Settings : 0, world.Bits);
    }

    [Fact]
    public void AMissingTemplateIsAnnouncedAndLeavesNoBitBehind()
    {
        var open = Open(uri: "UI/noSuchView");
        world.Host.Step();
        WidgetWorld.Tap(open);
        Assert.Contains("ShowUIView SettingsView False", events);
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
        Assert.False(world.App!.isShowUIView);
        // This second button uses the working template and a different mode. It would be blocked
        // if the failed opening had left its bit or a lock behind.
        WidgetWorld.Tap(Open(VorlinAppUIViewMode.HelpView)); // the screen still takes touches
        Assert.NotNull(CloseButton());
    }

    [Fact]
    public void AFadedOpenCreatesTheViewBehindTheFadeAndTakesTouchesAgainAfterTheFadeIn()
    {
        var open = Open();
        open.fading = true;
        world.Host.Step();
        float start = Time.Now;
        WidgetWorld.Tap(open);
        // The button is disabled from the tap until the fade in ends, which keeps a second tap
        // from starting another view.
        Assert.False(open.Settings.canExecute);
        world.Host.StepUntil(() => CloseButton() is not null);
        // The view appears 0.7 s after the tap. The upper bound allows one more frame of 1/60 s,
        // and the 0.001 s on both ends absorbs rounding of the clock.
        Assert.InRange(Time.Now - start, 0.7f - 1e-3f, 0.7f + 1f / 60f + 1e-3f);
        float fadeInStart = Time.Now;
        world.Host.StepUntil(() => open.Settings.canExecute);
        // The fade in takes 0.5 s, and the button is enabled one to two frames after that.
        Assert.InRange(Time.Now - fadeInStart, 0.5f + 1f / 60f - 1e-3f, 0.5f + 2f / 60f + 1e-3f);
        Assert.Equal(0f, VrlScreenFaderController.Instance!.Fader!.DrawnOpacity);
    }

    /// <summary>An open view whose close button fades.</summary>
    private CloseUIView FadingClose()
    {
        // The open button does not fade, so the view exists as soon as the tap returns and its
        // close button can be fetched at once.
        WidgetWorld.Tap(Open());
        var close = CloseButton()!;
        close.fading = true;
        world.Host.Step();
        return close;
    }

    [Fact]
    public void AFadedCloseLocksWidgetsUntilTheViewIsGoneAndThenFadesBackIn()
    {
        var close = FadingClose();
        float start = Time.Now;
        WidgetWorld.Tap(close);
        Assert.True(world.App!.lockWidgets);
        // The bit goes at the tap although the view stays until the screen is covered. In between,
        // lockWidgets is what holds other buttons back.
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits & Settings); // the close was announced at the tap
        world.Host.StepUntil(() => CloseButton() is null);
        // The bound allows two frames here, since the destroyed view is gone from the lookup a
        // frame after its removal is requested.
        Assert.InRange(Time.Now - start, 0.7f - 1e-3f, 0.7f + 2f / 60f + 1e-3f);
        Assert.False(world.App.lockWidgets);
        // Longer than the 0.5 s fade in, so the cover must be fully transparent by now.
        world.Host.StepSeconds(0.6f);
        Assert.Equal(0f, VrlScreenFaderController.Instance!.Fader!.DrawnOpacity);
        Assert.False(world.App.isShowUIView);
        Assert.Contains("AfterCloseUIView SettingsView", events);
    }

    [Fact]
    public void ACloseButtonDestroyedDuringItsFadeStillUnlocksAndUncoversTheScreen()
    {
        var close = FadingClose();
        WidgetWorld.Tap(close);
        // The close button is a child of this view and dies with it in the middle of its fade. The
        // lock and the dark cover outlive it, so both must be released without its help, or the
        // screen would stay unusable.
        EngineObject.Destroy(close.UIView);
        world.Host.Step();
        Assert.False(world.App!.lockWidgets);
        world.Host.StepSeconds(0.6f);
        Assert.Equal(0f, VrlScreenFaderController.Instance!.Fader!.DrawnOpacity);
    }

    [Fact]
    public void ACloseThatCannotExecuteAnnouncesTheRefusalAndClosesNothing()
    {
        WidgetWorld.Tap(Open());
        var close = CloseButton()!;
        world.Host.Step();
        close.Settings.canExecute = false;
        // Opening the view recorded messages too; clearing them leaves the refusal as the one
        // expected entry.
        events.Clear();
        close.TriggerTouch();
        Assert.Equal(new[] { "breakCloseUIView SettingsView" }, events);
        Assert.NotNull(CloseButton());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // not while the parental gate is shown
    public void TheEscapeKeyClosesAViewWhoseCloseButtonHooksIt(bool gateShown, bool closed)
    {
        WidgetWorld.Tap(Open());
        var close = CloseButton()!;
        close.isHookEsc = true;
        world.Host.Step();
        // The gate's bit is added to the view's own, as when a gate opens on top of a view. Plain
        // assignment would lose the Settings bit.
        if (gateShown) world.App!.uiViewMode |= VorlinAppUIViewMode.ParentalGateView;
        world.Host.PressKey(KeyCode.Escape);
        // A few frames give the key time to be handled and the destroyed view time to disappear
        // before the lookup.
        world.Host.Step(4);
        Assert.Equal(closed, CloseButton() is null);
    }

    [Fact]
    public void ACloseWithoutAViewOnlyRaisesTouched()
    {
        var close = world.Button<CloseUIView>("Loose", s => s.isTouchEffect = false);
        int touched = 0;
        close.Touched += _ => touched++;
        world.Host.Step();
        WidgetWorld.Tap(close);
        // The touch itself still counts, but with no view to name there is no close to announce.
        Assert.Equal(1, touched);
        Assert.Empty(events);
    }

    [Fact]
    public void AShowAndAHideButtonKeepTheBitOfAViewInTheScene()
    {
        var view = new SceneObject("Panel");
        view.SetActive(false);
        var show = world.Button<ActiveUIView>("Show", s => { s.isTouchEffect = false; s.parentalGate = false; });
        show.UIView = view;
        show.modeUIView = VorlinAppUIViewMode.HelpView;
        // Both buttons name the same panel and mode, and makeActive alone decides the direction.
        // The panel is switched on and off, not created or destroyed.
        var hide = world.Button<ActiveUIView>("Hide", s => { s.isTouchEffect = false; s.parentalGate = false; });
        hide.UIView = view;
        hide.modeUIView = VorlinAppUIViewMode.HelpView;
        hide.makeActive = false;
        world.Host.Step();
        WidgetWorld.Tap(show);
        Assert.True(view.ActiveSelf);
        Assert.Equal(VorlinAppUIViewMode.HelpView, world.Bits);
        WidgetWorld.Tap(hide);
        Assert.False(view.ActiveSelf);
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
        // Hiding clears the bit before CloseUIView is sent, the reverse of the order for a
        // CloseUIView button. No ShowUIView is sent, as nothing is created.
        Assert.Equal(new[] { "bits 2", "BeforeCreateUIView HelpView", "bits 0", "CloseUIView HelpView" }, events);
    }

    [Fact]
    public void ARefusedGateUndoesAShowButNotAHide()
    {
        WidgetGate.Show = (success, refused) => { refused(); return true; };
        var view = new SceneObject("Panel");
        var hide = world.Button<ActiveUIView>("Hide", s => s.isTouchEffect = false);
        hide.UIView = view;
        hide.makeActive = false;
        hide.modeUIView = VorlinAppUIViewMode.HelpView;
        var show = world.Button<ActiveUIView>("Show", s => s.isTouchEffect = false);
        show.UIView = view;
        show.modeUIView = VorlinAppUIViewMode.HelpView;
        world.Host.Step();
        // The panel is active from the start without having been opened by a button, so its bit is
        // set by hand.
        world.App!.uiViewMode = VorlinAppUIViewMode.HelpView;
        WidgetWorld.Tap(hide);
        // The refusal keeps the panel on screen, but the bit cleared by the hide is not put back.
        // The show that follows does take its bit back and announces a cancel.
        Assert.True(view.ActiveSelf);
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
        WidgetWorld.Tap(show);
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
        Assert.Contains("CancelCreateUIView HelpView", events);
    }
}

/// <summary>The shipped default view: opened by a tap on an open button, closed by a tap on its own close button.</summary>
public sealed class ShippedViewTests : IDisposable
{
    /// <summary>
    /// Read before the world is built, so Dispose can restore the path that was in force before
    /// this test.
    /// </summary>
    private readonly string previousContent = Application.ContentPath;
    private readonly WidgetWorld world = new(withState: true);

    public ShippedViewTests()
    {
        // Climbs five folders from the test's output folder to reach the content folder. A change
        // in the depth of the output path breaks this.
        var content = System.IO.Path.GetFullPath(System.IO.Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        // Six units over the 600 pixels set above make 100 pixels per unit, which the Screen
        // helper relies on.
        cam.OrthographicSize = 3f;
        cam.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        // Views lay out in points: the open button puts them under the interface container, which scales them to the camera.
        var container = new SceneObject("UIContainer");
        container.Transform.SetParent(cam.Transform, false);
        container.AddComponent<Zoriri.UI.UIContainerAdaptation>();
        // The value is not needed, just the access to the instance. These tests tap through the
        // host's input and not straight on a widget.
        _ = Tiko.ToolKit.LegacyInput.InputMT.Instance;
    }

    public void Dispose()
    {
        // The world is taken down before the paths are restored, so its own clean-up cannot
        // overwrite them.
        world.Dispose();
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(previousContent);
    }

    /// <summary>
    /// Maps world units to pixels for the camera set up above, with the origin at the middle of 800
    /// × 600. For example (-3.5, -2.5) becomes (50, 50).
    /// </summary>
    private static System.Numerics.Vector2 Screen(float x, float y) => new(400f + x * 100f, 300f + y * 100f);

    [Fact]
    public void TheDefaultViewOpensAndItsCloseButtonTakesATap()
    {
        var open = world.Button<OpenUIView>("Open", s => { s.parentalGate = false; s.isTouchEffect = false; });
        open.Transform.Position = new System.Numerics.Vector3(-3.5f, -2.5f, 0f);
        // No template address is given, so the button falls back on its default view.
        open.modeUIView = VorlinAppUIViewMode.InfoView;
        world.Host.Step(2);
        world.Host.Tap(Screen(-3.5f, -2.5f));
        world.Host.Step(3);
        var close = EngineObject.FindObjectOfType<CloseUIView>();
        Assert.NotNull(close);
        Assert.Equal(VorlinAppUIViewMode.InfoView, world.Bits);
        Assert.Empty(EngineLog.Errors);

        var at = Camera.Main!.WorldToScreenPoint(close!.Transform.Position);
        // A close button outside the screen could not be tapped by a player, so its projected
        // position is checked before the tap uses it.
        Assert.InRange(at.X, 0f, 800f);
        Assert.InRange(at.Y, 0f, 600f);
        world.Host.Tap(new System.Numerics.Vector2(at.X, at.Y));
        world.Host.StepSeconds(0.6f);
        Assert.Null(EngineObject.FindObjectOfType<CloseUIView>());
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
    }
}
