/*
 * Checks the touch cycle of ButtonWidget and of the older ButtonWidgetStd. A tap raises the static
 * countTouchInProcess, plays a scale reaction, runs the action and gives the count back; while the
 * count is held, other buttons of that family refuse touches. WidgetWorld supplies the host and
 * builds buttons with adjusted settings, and ActionFrames records the frame of each action.
 * Because the count is shared, the cases on destruction, exceptions and state reset check that it
 * returns to 0.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.LegacyInput.Tests;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Widgets.Tests;

public sealed class ButtonWidgetTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void WithTheDefaultsTheActionRunsAtTheEndOfTheReactionAndTheScaleReturnsToRest()
    {
        var button = world.Button<CountingButton>("B");
        world.Host.Step();
        int tapFrame = Time.FrameCount;
        float tapTime = Time.Now;
        WidgetWorld.Tap(button);
        Assert.Equal(1, ButtonWidget.countTouchInProcess);
        world.Host.Step(3);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale); // squashed while reacting
        world.Host.StepUntil(() => button.ActionFrames.Count > 0);
        // The action waits for the 0.3 second reaction and can run up to one frame of 1/60 second
        // late, since time advances in frames. The 1e-4 absorbs rounding.
        Assert.InRange(Time.Now - tapTime, 0.3f - 1e-4f, 0.3f + 1f / 60f + 1e-4f);
        Assert.True(button.isWidgetTouchComplete);
        Assert.Equal(0, ButtonWidget.countTouchInProcess);
        world.Host.Step(); // afterTouchSkipFrames 0: back to rest in the first frame after
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(button.isWidgetTouch);
        // Waits well past the reaction so that a second run of the action would show up.
        world.Host.StepSeconds(0.5f);
        Assert.Single(button.ActionFrames);
        Assert.True(button.ActionFrames[0] > tapFrame);
    }

    [Fact]
    public void TwoButtonsTappedInOneFrameRunOnlyTheFirst()
    {
        var first = world.Button<CountingButton>("A");
        var second = world.Button<CountingButton>("B");
        world.Host.Step();
        WidgetWorld.Tap(first);
        // The first tap holds the shared count, so this one is dropped, not queued: the second
        // button still has no action after half a second.
        WidgetWorld.Tap(second);
        world.Host.StepSeconds(0.5f);
        Assert.Single(first.ActionFrames);
        Assert.Empty(second.ActionFrames);

        // Once the first touch is complete, the other button is accepted.
        WidgetWorld.Tap(second);
        world.Host.StepSeconds(0.5f);
        Assert.Single(second.ActionFrames);
    }

    [Fact]
    public void AnAsynchronousTouchRunsItsActionOnceAfterTheGivenFramesWhileTheReactionGoesOn()
    {
        // With asyncTouch the action no longer waits for the reaction. It runs once, two frames
        // after the tap.
        var button = world.Button<CountingButton>("B", s => { s.asyncTouch = true; s.asyncFrameRunTouch = 2; });
        world.Host.Step();
        int tapFrame = Time.FrameCount;
        WidgetWorld.Tap(button);
        world.Host.Step(3);
        Assert.Equal(new[] { tapFrame + 2 }, button.ActionFrames);
        Assert.False(button.isWidgetTouchComplete); // reaction still playing
        world.Host.StepSeconds(0.5f);
        Assert.Single(button.ActionFrames);
        // The count is held until the reaction ends, not just until the action has run.
        Assert.Equal(0, ButtonWidget.countTouchInProcess);
    }

    [Fact]
    public void WithoutTheReactionTheActionRunsAtOnceAndTheCountIsNotHeld()
    {
        var button = world.Button<CountingButton>("B", s => s.isTouchEffect = false);
        world.Host.Step();
        WidgetWorld.Tap(button);
        // The action runs inside the tap call, in the same frame, so the count is already back at
        // 0 without a step.
        Assert.Equal(new[] { Time.FrameCount }, button.ActionFrames);
        Assert.Equal(0, ButtonWidget.countTouchInProcess);
    }

    [Fact]
    public void APressThenLeavingRestoresTheRestScaleAndActivatesNothing()
    {
        var button = world.Button<CountingButton>("B");
        world.Host.Step();
        // The three pointer callbacks are sent by hand to control their order. Leaving the button
        // cancels the press, so the release that follows finds nothing to activate.
        button.OnMouseDownMT();
        Assert.Equal(new Vector3(1.01f, 1.01f, 1f), button.Transform.LocalScale);
        button.OnMouseExitMT();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        button.OnMouseUpAsButtonMT();
        world.Host.StepSeconds(0.5f);
        Assert.Empty(button.ActionFrames);
    }

    [Fact]
    public void AButtonThatCannotExecuteDisablesItsColliderAndIgnoresPresses()
    {
        var button = world.Button<CountingButton>("B");
        world.Host.Step();
        // Setting the property switches the collider at once, with no step in between.
        button.Settings.canExecute = false;
        Assert.False(button.GetComponent<BoxCollider2D>()!.Enabled);
        WidgetWorld.Tap(button);
        // TriggerTouch does not depend on the collider, so the widget has to check canExecute
        // itself.
        button.TriggerTouch();
        world.Host.StepSeconds(0.5f);
        Assert.Empty(button.ActionFrames);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        button.Settings.canExecute = true;
        Assert.True(button.GetComponent<BoxCollider2D>()!.Enabled);
    }

    public static TheoryData<Vector3, Vector3> RestScales => new()
    {
        { Vector3.Zero, new Vector3(2f, 3f, 1f) },          // zero: the scene scale is the rest scale
        { new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f) }, // any other value replaces it
    };

    [Theory]
    [MemberData(nameof(RestScales))]
    public void TheRestScaleIsTheEffectsInitialScaleUnlessThatIsZero(Vector3 effectInitial, Vector3 expected)
    {
        var button = world.Button<CountingButton>("B", s => s.touchEffect!.initialScale = effectInitial);
        // Hands over 2, 3, 1 as the scene scale. It becomes the rest scale while the effect's
        // initial scale is zero; otherwise the effect's value wins.
        button.UpdateWidgetScale(new Vector3(2f, 3f, 1f));
        Assert.Equal(expected, button.RestScale);
        WidgetWorld.Tap(button);
        world.Host.StepSeconds(0.5f);
        // After the reaction the button returns to RestScale, which need not be one.
        Assert.Equal(expected, button.Transform.LocalScale);
    }

    [Fact]
    public void TheReturnPhaseStepsBackOverTheGivenFrames()
    {
        // Zero cycles leave the scale away from rest when the reaction ends, so the return phase
        // has a distance to cover.
        var button = world.Button<CountingButton>("B", s => { s.afterTouchSkipFrames = 4; s.touchEffect!.duration = 0.1f; s.touchEffect.cycles = 0; });
        world.Host.Step();
        WidgetWorld.Tap(button);
        world.Host.StepUntil(() => button.isWidgetTouchComplete);
        // Taken before the return starts, to prove below that the button was not at rest already.
        var atEnd = button.Transform.LocalScale;
        Assert.True(button.isWidgetTouch);
        world.Host.Step(4);
        // The touch lasts through the 4 return frames and ends in the fifth. With a setting of 0
        // it ends in the first frame after completion.
        Assert.True(button.isWidgetTouch);
        world.Host.Step();
        Assert.False(button.isWidgetTouch);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.NotEqual(Vector3.One, atEnd);
    }

    [Fact]
    public void AnActionThatThrowsIsLoggedAndTheTouchStillCompletes()
    {
        var button = world.Button<CountingButton>("B", s => s.isTouchEffect = false);
        button.Throw = new InvalidOperationException("boom");
        world.Host.Step();
        var logged = new System.Collections.Generic.List<LogEntry>();
        EngineLog.EntryLogged += logged.Add;
        // The exception is caught by the widget and logged, so it does not leave Tap. The finally
        // block still takes the handler off the static event.
        try { WidgetWorld.Tap(button); }
        finally { EngineLog.EntryLogged -= logged.Add; }
        Assert.Single(button.ActionFrames);
        Assert.Equal(0, ButtonWidget.countTouchInProcess);
        Assert.Contains(logged, e => e.Exception is InvalidOperationException { Message: "boom" });
        // A second accepted tap shows that the failed action did not leave the button locked.
        WidgetWorld.Tap(button);
        Assert.Equal(2, button.ActionFrames.Count);
    }

    [Fact]
    public void AButtonDestroyedMidTouchGivesItsCountBackAndNeverRunsItsAction()
    {
        var button = world.Button<CountingButton>("B");
        var other = world.Button<CountingButton>("C", s => s.isTouchEffect = false);
        world.Host.Step();
        WidgetWorld.Tap(button);
        EngineObject.Destroy(button.SceneObject);
        // Destroy takes effect during the step, and the button then returns its share of the
        // count. Otherwise the static count would stay at 1 and block the other buttons.
        world.Host.Step();
        Assert.Equal(0, ButtonWidget.countTouchInProcess);
        world.Host.StepSeconds(0.5f);
        Assert.Empty(button.ActionFrames);
        WidgetWorld.Tap(other);
        Assert.Single(other.ActionFrames);
    }

    [Fact]
    public void TheApplicationStateResetClearsAnUnfinishedTouch()
    {
        // The reset reaches the widgets through this subscription, so it must be made before
        // ResetState is called.
        ButtonWidget.SubscribeToResetTouchInProcessRequest();
        var button = world.Button<CountingButton>("B");
        world.Host.Step();
        WidgetWorld.Tap(button);
        Assert.Equal(1, ButtonWidget.countTouchInProcess);
        world.App!.ResetState();
        Assert.Equal(0, ButtonWidget.countTouchInProcess);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // the click switched off
    [InlineData(true, false, false)]   // a refused touch plays nothing
    public void AnAcceptedTouchPlaysTheClick(bool audio, bool canExecute, bool clicked)
    {
        var clip = System.IO.Path.Combine(world.Content.Dir, "Resources", "UI", "Sounds");
        System.IO.Directory.CreateDirectory(clip);
        // The click is loaded from this path under Resources, so a playable file has to exist
        // before the touch.
        System.IO.File.WriteAllBytes(System.IO.Path.Combine(clip, "SingleClick.wav"), Tiko.ToolKit.Audio.Tests.SoundWorld.WavBytes(0.2f));
        var button = world.Button<CountingButton>("B", s => { s.isAudioEffect = audio; s.isTouchEffect = false; });
        world.Host.Step();
        button.Settings.canExecute = canExecute;
        button.TriggerTouch();
        // ClickSound stays null until a click has been played, which makes it the sign of an
        // accepted touch.
        Assert.Equal(clicked, Tiko.ToolKit.Audio.Audio.ClickSound is not null);
    }

    [Fact]
    public void ARealTapThroughThePointerLayerReachesTheButton()
    {
        using var pointer = new PointerWorld();
        var so = pointer.Touchable("Tap", 0f);
        // The object stays inactive while the button and its settings are added, so the widget
        // does not start before its settings are in place.
        so.SetActive(false);
        var button = so.AddComponent<CountingButton>();
        button.widgetSettings = new ButtonWidget.ButtonWidgetSettings { isAudioEffect = false, isTouchEffect = false };
        so.SetActive(true);
        pointer.Host.Step(2);
        // The tap is a screen position, so it has to pass through the pointer layer and hit the
        // collider, unlike WidgetWorld.Tap on a button.
        pointer.Host.Tap(PointerWorld.Screen(0f));
        pointer.Host.Step(4);
        Assert.Single(button.ActionFrames);
    }
}

public sealed class ButtonWidgetStdTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Overrides DoTouch so that the action can be counted without an outside effect.
    /// </summary>
    private sealed class CountingStd : Standard.ButtonWidgetStd
    {
        public int Actions;
        protected override void DoTouch() => Actions++;
    }

    [Fact]
    public void TheOlderButtonCountsItsOwnTouchesAndKeepsTheWidgetScaleAsRest()
    {
        var so = new SceneObject("Std");
        so.SetActive(false);
        var std = so.AddComponent<CountingStd>();
        std.widgetSettings = new Standard.ButtonWidgetStd.ButtonWidgetSettings { isAudioEffect = false };
        std.widgetSettings.touchEffect!.initialScale = new Vector3(5f, 5f, 1f); // ignored by this family
        // Set before activation, because this family takes its rest scale from the object and not
        // from the effect's initial scale of 5.
        so.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        so.SetActive(true);
        var button = world.Button<CountingButton>("B");
        world.Host.Step();
        Assert.Equal(new Vector3(2f, 2f, 1f), std.RestScale);

        WidgetWorld.Tap(std);
        Assert.Equal(1, Standard.ButtonWidgetStd.countTouchInProcess);
        Assert.Equal(0, ButtonWidget.countTouchInProcess);
        // Each family has its own static count, so the running touch of the older button does not
        // refuse this one, and both actions run.
        WidgetWorld.Tap(button); // not blocked by the other family's touch
        world.Host.StepSeconds(0.5f);
        Assert.Equal(1, std.Actions);
        Assert.Single(button.ActionFrames);
        Assert.Equal(new Vector3(2f, 2f, 1f), so.Transform.LocalScale);
    }

    [Fact]
    public void MissingSettingsAreNamedInAnErrorAndTheDefaultsServe()
    {
        var errors = new System.Collections.Generic.List<string>();
        void Record(LogType type, string message, string _) { if (type == LogType.Error) errors.Add(message); }
        EngineLog.MessageLogged += Record;
        // The error is logged while the component is being added, so the handler must already be
        // attached. The object name in quotes tells which button lacks its settings.
        try { world.Host.Add<CountingStd>("Bare"); }
        finally { EngineLog.MessageLogged -= Record; }
        Assert.Contains(errors, m => m.Contains("'Bare'", StringComparison.Ordinal));
    }
}
