/*
 * Exercises the service that loads, places and closes the arithmetic gate, and the ways to reach
 * it: by design name, by callbacks alone, under a parent view and from a gated button. A test
 * writes only the template it expects to be loaded, so a wrong resource path shows up as a gate
 * that is not made. Results are read from three places: the return value and callbacks, the
 * recorded signals, and the view-mode bits, which must be back at zero once no gate or view is
 * left.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

public sealed class ParentalGateServiceTests : IDisposable
{
    private const string Landscape = "UI/parentalGateUIView (CanvasUI)";
    private readonly GateWorld gate = new();
    private readonly ParentalGateService service = new();

    public void Dispose() => gate.Dispose();

    private static void ScreenSize(int w, int h) => ((NullGraphicsDevice)Graphics.Device).SetScreenSize(w, h);

    /// <summary>
    /// A screen higher than wide takes the _P template, and so does a square one, as 800 by 800
    /// shows. A null design adds no bracketed suffix to the name.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, null, "UI/parentalGateUIView")]
    [InlineData(720, 1280, null, "UI/parentalGateUIView_P")]
    [InlineData(800, 800, "Blue", "UI/parentalGateUIView_P (Blue)")]
    [InlineData(1280, 720, "Blue", "UI/parentalGateUIView (Blue)")]
    public void ADesignShowsTheTemplateOfTheScreensOrientation(int w, int h, string? design, string resource)
    {
        ScreenSize(w, h);
        gate.Template(resource);
        Assert.True(service.Show(design!, _ => { }, _ => { }));
        Assert.NotNull(GateWorld.Shown());
        Assert.Equal(new[] { "vrl_pgShowUIView True" }, gate.Signals);
    }

    /// <summary>
    /// These forms take no design name, so the service itself picks CanvasUI and still follows the
    /// orientation.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, "UI/parentalGateUIView_P (CanvasUI)")]
    [InlineData(1280, 720, Landscape)]
    public void TheCallerFormsShowTheCanvasDesign(int w, int h, string resource)
    {
        ScreenSize(w, h);
        gate.Template(resource);
        Assert.True(service.CreateUIView(_ => { }));
    }

    /// <summary>
    /// The menu form has two callbacks, so a wrong answer and a close both arrive as "closed".
    /// </summary>
    [Theory]
    [InlineData("true", "success")]
    [InlineData("wrong", "closed")]
    [InlineData("close", "closed")]
    public void ThroughTheMenuDesignOnlySuccessReachesSuccess(string answer, string expected)
    {
        gate.Template("UI/parentalGateUIView (x)");
        var calls = new List<string>();
        Assert.True(new ParentalGate().Show("x", _ => calls.Add("success"), _ => calls.Add("closed")));
        gate.Host.Step();
        GateWorld.Tap(GateWorld.Button(GateWorld.Shown()!, answer));
        Assert.Equal(new[] { expected }, calls);
    }

    [Fact]
    public void ASecondRequestWhileAGateIsShownIsRefusedSilently()
    {
        gate.Template(Landscape);
        Assert.True(service.CreateUIView(_ => { }, _ => { }));
        // Asked before the first gate has ended: the result is false, no second signal is sent and
        // the scene still holds one gate.
        Assert.False(service.CreateUIView(_ => { }, _ => { }));
        Assert.Equal(new[] { "vrl_pgShowUIView True" }, gate.Signals);
        Assert.Single(EngineObject.FindObjectsOfType<ParentalGateControllerUni>());
    }

    /// <summary>
    /// Null leaves the template out altogether; the other row loads, but its object has only a
    /// collider and no gate controller.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("name: gate\ncomponents:\n  - type: BoxCollider2D\n")]
    public void AMissingOrControllerlessTemplateShowsNothingAndLeavesTheScreenUsable(string? yaml)
    {
        if (yaml is not null) gate.Template(Landscape, yaml);
        bool reached = false;
        Assert.False(service.CreateUIView(_ => reached = true, _ => reached = true, _ => reached = true));
        gate.Host.Step();
        Assert.False(reached);
        // The failed attempt is still announced, with False, although no callback is called.
        Assert.Equal(new[] { "vrl_pgShowUIView False" }, gate.Signals);
        Assert.Equal((VorlinAppUIViewMode)0, gate.Bits);
        // The copy made from the controllerless template must be gone too, or its collider would
        // stay in the scene.
        Assert.Empty(EngineObject.FindObjectsOfType<BoxCollider2D>());
        Assert.False(service.CloseUIView());
    }

    [Fact]
    public void CloseUIViewRejectsTheShownGateOnce()
    {
        gate.Template(Landscape);
        int rejects = 0;
        service.CreateUIView(_ => { }, _ => rejects++);
        // Closing from code counts as a rejection, unlike the Back key, which raises the close
        // event. The second call finds no gate and returns false, so the callback runs once.
        Assert.True(service.CloseUIView());
        gate.Host.Step();
        Assert.False(service.CloseUIView());
        Assert.Equal(1, rejects);
        Assert.Equal(new[] { "vrl_pgShowUIView True", ParentalGateEvents.Reject }, gate.Signals);
        Assert.Equal((VorlinAppUIViewMode)0, gate.Bits);
    }

    [Fact]
    public void TheBackKeyClosesTheGate()
    {
        gate.Template(Landscape);
        var outcome = new List<string>();
        service.CreateUIView(_ => outcome.Add("success"), _ => outcome.Add("reject"), _ => outcome.Add("close"));
        gate.Host.PressKey(KeyCode.Escape);
        gate.Host.Step(3);
        Assert.Equal(new[] { "close" }, outcome);
        Assert.Equal(new[] { "vrl_pgShowUIView True", ParentalGateEvents.Close }, gate.Signals);
        Assert.Null(GateWorld.Shown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlacementFollowsTheCallerOrTheParentView(bool parented)
    {
        gate.Template(Landscape);
        var parent = new SceneObject("parent");
        // Placed away from the origin, so that a gate positioned relative to its parent would be
        // caught: the expected (0, 0, -1) is a world position.
        parent.Transform.Position = new Vector3(5f, 5f, 5f);
        if (parented) service.CreateUIView2(_ => { }, parent, _ => { });
        else service.CreateUIView(_ => { }, _ => { }, new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f));
        var shown = GateWorld.Shown()!.Transform;
        Assert.Equal(parented ? new Vector3(0f, 0f, -1f) : new Vector3(1f, 2f, 3f), shown.Position);
        Assert.Equal(parented ? Vector3.One : new Vector3(2f, 2f, 2f), shown.LocalScale);
        Assert.Equal(parented ? parent.Transform : null, shown.Parent);
    }

    /// <summary>
    /// The second column says whether the true answer is tapped. Without a template no gate can be
    /// answered, and the request must end as a wrong answer does: cancelled, with nothing opened.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AGatedButtonAsksTheInstalledGate(bool templateExists, bool answerTrue)
    {
        gate.World.Content.Write("Resources/UI/settingsView.template.yaml", "name: settingsView\n");
        if (templateExists) gate.Template(Landscape);
        var cancelled = new List<VorlinAppUIViewMode>();
        var shown = new List<bool>();
        // Records the flag that says whether the view was made, so an empty list means that no
        // view was announced at all.
        MessageBus.AddListener<VorlinAppUIViewMode, bool>(UIViewEvents.ShowUIView, (_, made) => shown.Add(made));
        MessageBus.AddListener<VorlinAppUIViewMode>(UIViewEvents.CancelCreateUIView, cancelled.Add);
        ParentalGate.Install();
        var open = gate.World.Button<OpenUIView>("Open", s => { s.isTouchEffect = false; s.parentalGate = true; });
        open.modeUIView = VorlinAppUIViewMode.SettingsView;
        open.uriUIView = "UI/settingsView";
        gate.Host.Step();

        WidgetWorld.Tap(open);
        if (templateExists)
        {
            // The settings bit is already taken while the gate is up, so a refusal has to give it
            // back along with the gate's own.
            Assert.Equal(VorlinAppUIViewMode.SettingsView | VorlinAppUIViewMode.ParentalGateView, gate.Bits);
            gate.Host.Step();
            GateWorld.Tap(GateWorld.Button(GateWorld.Shown()!, answerTrue ? "true" : "wrong"));
            gate.Host.Step();
        }

        Assert.Equal(answerTrue ? new[] { true } : Array.Empty<bool>(), shown);
        Assert.Equal(answerTrue ? VorlinAppUIViewMode.SettingsView : 0, gate.Bits);
        // The cancel message names the settings view that was asked for, not the gate.
        Assert.Equal(answerTrue ? Array.Empty<VorlinAppUIViewMode>() : new[] { VorlinAppUIViewMode.SettingsView }, cancelled);
    }
}
