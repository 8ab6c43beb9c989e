/*
 * Types years of birth into the age gate's number pad and checks how the gate closes, with which
 * answer and after how many attempts. AgeGateWorld builds and initialises the gate and records
 * each Closed event in Results. The tests tap keys and then step the host, because a full entry is
 * judged in a later step and not during the last tap. Ages 16 to 120 pass, 1 to 15 are rejected,
 * and an impossible year clears the entry once and closes the gate the second time. The second
 * class runs the canvas form and checks the single analytics event sent for its close.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.StandardMenus.Gate.Dialogs;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

public sealed class ParentalGateAgeUIViewTests : IDisposable
{
    /// <summary>
    /// Years are worked out from the current one, so the ages in the cases stay true whenever the
    /// tests run.
    /// </summary>
    private static readonly int Y = ParentalGateUserAge.GetCurrentYear();
    /// <summary>
    /// Not readonly: two tests dispose this gate and put a differently built one in its place,
    /// which Dispose then ends.
    /// </summary>
    private AgeGateWorld gate = new();

    public void Dispose() => gate.Dispose();

    /// <summary>
    /// Pads to four digits, since the gate judges an entry only when all four places are filled.
    /// </summary>
    private static string Year(int year) => year.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>
    /// Fails on no result as well as on two, so each read also proves that the gate has closed
    /// exactly once.
    /// </summary>
    private ParentalGateEventArgs Result => Assert.Single(gate.Results);

    /// <summary>
    /// The rows sit on the limits: 16 is the youngest that passes, 15 the oldest that is rejected,
    /// and 120 the oldest still believed. A rejection carries the age as its answer too.
    /// </summary>
    [Theory]
    [InlineData(16, ParentalGateCloseAction.Success, 16)]
    [InlineData(40, ParentalGateCloseAction.Success, 40)]
    [InlineData(120, ParentalGateCloseAction.Success, 120)]
    [InlineData(15, ParentalGateCloseAction.Rejected, 15)]
    [InlineData(1, ParentalGateCloseAction.Rejected, 1)]
    public void AValidYearOfBirthDecidesAtTheFirstAttempt(int age, ParentalGateCloseAction action, int answer)
    {
        gate.Type(Year(Y - age));
        gate.World.Host.Step();
        Assert.Equal(action, Result.CloseAction);
        Assert.Equal(answer, Result.Answer);
        Assert.Equal(1, Result.NumberOfAttempts);
        Assert.Equal(ParentalGateLogic.Age, Result.Logic);
        // The result is there after the first step; the view's removal is checked after one more.
        gate.World.Host.Step();
        Assert.False(gate.View.IsAlive());
    }

    /// <summary>
    /// Years just outside the accepted ages of 1 to 120. They count as typing errors and not as a
    /// rejection, so the first one leaves the gate open.
    /// </summary>
    public static TheoryData<string> ImpossibleYears() => new()
    {
        Year(Y),            // age 0
        Year(Y - 121),      // older than anyone
        Year(Y + 1),        // a year to come
        "0199",             // leading zeros count: the year 199
    };

    [Theory]
    [MemberData(nameof(ImpossibleYears))]
    public void AnImpossibleYearEmptiesTheEntryOnceAndClosesItselfAtTheSecond(string year)
    {
        gate.Type(year);
        gate.World.Host.Step();
        // The first impossible year raises no event; it only empties the places and unlocks the
        // pad for another try.
        Assert.Empty(gate.Results);
        Assert.Empty(gate.View.Answers);
        Assert.Equal("____", gate.Shown());
        Assert.True(gate.Widget("pad/3").Settings.canExecute, "the pad takes digits again");

        gate.Type(year);
        gate.World.Host.Step();
        // The second one closes the gate by itself, with Auto and no answer, so callers can tell
        // it from a rejected age.
        Assert.Equal(ParentalGateCloseAction.Auto, Result.CloseAction);
        Assert.Null(Result.Answer);
        Assert.Equal(2, Result.NumberOfAttempts);
    }

    [Fact]
    public void AValidYearAfterAnImpossibleOnePassesAtTheSecondAttempt()
    {
        gate.Type(Year(Y + 5));
        gate.World.Host.Step();
        gate.Type(Year(Y - 30));
        gate.World.Host.Step();
        // The failed entry counts as an attempt, hence 2. The cast to object gives both tuples the
        // same type, and the boxed 30 is still compared by value.
        Assert.Equal((ParentalGateCloseAction.Success, 2, (object)30), (Result.CloseAction, Result.NumberOfAttempts, Result.Answer));
    }

    [Fact]
    public void DigitsFillThePlacesInOrderAndBackspaceTakesBackTheLast()
    {
        gate.World.Host.Step();
        // Backspace on an empty entry does nothing and must not fail.
        gate.Type("<");
        Assert.Equal("____", gate.Shown());
        gate.Type("19");
        Assert.Equal("19__", gate.Shown());
        // Takes back the 9 and puts 8 in its place, so 19 becomes 18 and the first digit stays.
        gate.Type("<8");
        Assert.Equal("18__", gate.Shown());
        Assert.Equal(new[] { 1, 8 }, gate.View.Answers);
        Assert.Empty(gate.Results);
    }

    [Fact]
    public void AFullEntryLocksThePadAndIsJudgedAfterItsDisplayTime()
    {
        gate.Dispose();
        // With a display time the full entry stays visible for 0.3 seconds before it is judged,
        // which gives the test a moment to look at the locked pad.
        gate = new AgeGateWorld(displayTime: 0.3f);
        gate.World.Host.Step();
        // The fifth digit and the backspace arrive while the pad is locked, so neither may change
        // the year shown.
        gate.Type(Year(Y - 30) + "5<");
        Assert.Equal(Year(Y - 30), gate.Shown());
        Assert.False(gate.Widget("pad/5").Settings.canExecute);
        Assert.False(gate.Widget("pad/back").Settings.canExecute);
        gate.World.Host.StepSeconds(0.2f);
        Assert.Empty(gate.Results);
        // 0.2 seconds are still short of 0.3; the second 0.2 brings the total to 0.4 and the
        // verdict falls.
        gate.World.Host.StepSeconds(0.2f);
        Assert.Equal(ParentalGateCloseAction.Success, Result.CloseAction);
    }

    /// <summary>
    /// The veil is wired as the gate's LockScreen, and a tap on it closes the gate just as the
    /// close button does.
    /// </summary>
    [Theory]
    [InlineData("veil")]
    [InlineData("close")]
    public void ClosingReportsManualWithNoAnswerAndTheAttemptsMade(string by)
    {
        // A year to come uses up one attempt. The two digits typed after it are no full entry, so
        // the count stays at 1.
        gate.Type(Year(Y + 3));
        gate.World.Host.Step();
        gate.Type("19");
        WidgetWorld.Tap(gate.Widget(by));
        gate.World.Host.Step();
        Assert.Equal((ParentalGateCloseAction.Manual, 1, (object?)null), (Result.CloseAction, Result.NumberOfAttempts, Result.Answer));
        Assert.False(gate.View.IsAlive());
    }

    [Fact]
    public void AFocusedDigitIsHighlightedUntilItIsTouched()
    {
        var pad = gate.Child("pad").GetComponent<ParentalGateNumberPad>()!;
        var marker = gate.Child("pad/marker");
        var label = gate.Child("pad/4/label").GetComponent<TextMesh>()!;
        Assert.False(marker.ActiveSelf);

        pad.numericButtons[4].Focus();
        Assert.True(marker.ActiveSelf);
        // Digit 4 lies at (4, -2, 5) and the shift is (0.5, 1), giving 4.5 and -1. Z stays at the
        // marker's own 7, not the digit's 5.
        Assert.Equal(new System.Numerics.Vector3(4.5f, -1f, 7f), marker.Transform.Position);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), label.Color);

        gate.Type("4");
        Assert.False(marker.ActiveSelf);
        // The touch gives the label back its own blue, so the pad has to remember the colour it
        // replaced.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), label.Color);
        Assert.Equal(4, pad.ActiveNumber);
    }

    /// <summary>A background that records the rectangle it is laid out over.</summary>
    private sealed class RecordingBackground : Core.FullscreenDialogBackgroundBase
    {
        /// <summary>
        /// Null until UpdateLayout is called, so the test can tell a missing layout from an empty
        /// rectangle.
        /// </summary>
        public Rect? Layout;

        public override void UpdateLayout(Rect cameraRect) => Layout = cameraRect;
    }

    [Fact]
    public void ABackgroundWithItsOwnCloseButtonReplacesTheFrameAndClosesOnItsFullScreenPart()
    {
        RecordingBackground bg = null!;
        SceneObject frame = null!, closeRoot = null!;
        gate.Dispose();
        // The callback runs before Initialize, so camera, frame and background are all in place
        // when the gate sets itself up.
        gate = new AgeGateWorld(before: view =>
        {
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
            cam.Orthographic = true;
            cam.OrthographicSize = 5f;
            view.DialogFittingOptions.FrameRect = new Rect(-5f, -3f, 10f, 6f);
            view.SetCamera(cam);
            frame = new SceneObject("frame");
            frame.Transform.SetParent(view.Transform, false);
            closeRoot = new SceneObject("closeRoot");
            closeRoot.Transform.SetParent(view.Transform, false);
            view.FrameRoot = frame;
            view.CloseButtonRoot = closeRoot;
            bg = new SceneObject("bg").AddComponent<RecordingBackground>();
            // Reads bg when called, so the background must be assigned before the first part is
            // made.
            Widgets.ButtonWidget Part(string name)
            {
                var part = new SceneObject(name);
                part.Transform.SetParent(bg.Transform, false);
                part.AddComponent<BoxCollider2D>();
                var button = part.AddComponent<Widgets.ButtonWidget>();
                button.widgetSettings = new Widgets.ButtonWidget.ButtonWidgetSettings { isAudioEffect = false, isTouchEffect = false };
                return button;
            }
            bg.CloseButton = Part("close");
            bg.EscapeButton = Part("escape");
            // Background is a Transform, not a button; the gate gets its LockScreen from the
            // ButtonWidget on the same object.
            bg.Background = Part("full").Transform;
            view.Background = bg;
        });
        gate.World.Host.Step();
        var view = gate.View;
        // The gate takes the background over: it is renamed and moved under the view, while the
        // old frame and close root are destroyed.
        Assert.Equal(("Background", view.Transform), (bg.SceneObject.Name, bg.Transform.Parent));
        Assert.False(frame.IsAlive());
        Assert.False(closeRoot.IsAlive());
        Assert.Same(bg.CloseButton, view.CloseButton);
        Assert.Same(bg.EscapeButton, view.EscapeButton);
        Assert.Same(bg.Background!.GetComponent<Widgets.ButtonWidget>(), view.LockScreen);
        // The full-screen part keeps its own button but has the close button's object as its
        // target widget.
        Assert.Same(bg.CloseButton!.SceneObject, view.LockScreen!.Settings.widget);
        // The camera's whole view (17.78 x 10 units) in the fitted dialog's units (scale 10 / 6).
        var rect = Assert.NotNull(bg.Layout);
        // The 10 by 6 frame fits the view by height, as 10 / 6 = 1.667 is less than 17.78 / 10.
        // Dividing the view by that scale gives 10.667 by 6.
        Assert.Equal(10.667f, rect.Width, 2);
        Assert.Equal(6f, rect.Height, 2);

        WidgetWorld.Tap(view.LockScreen);
        gate.World.Host.Step();
        Assert.Equal(ParentalGateCloseAction.Manual, Result.CloseAction);
    }

    [Fact]
    public void TheYearIsReadOnlyFromFourDigits()
    {
        gate.Type("199");
        var e = Assert.Throws<InvalidOperationException>(() => gate.View.ConvertAnswersToYear());
        // The message is compared letter for letter, so a change to its wording breaks this test.
        Assert.Equal("Number of answers is requires to be equal to 4", e.Message);
    }
}

/// <summary>The canvas age gate's report to analytics.</summary>
public sealed class ParentalGateAgeUIViewCanvasUITests : IDisposable
{
    private static readonly int Y = ParentalGateUserAge.GetCurrentYear();
    private readonly WidgetWorld world = new();
    private readonly ClientA client = new(new List<string>());
    private ParentalGateAgeUIViewCanvasUI view = null!;

    public ParentalGateAgeUIViewCanvasUITests()
    {
        // The client is registered before the service is initialised and before the dialog exists,
        // so that the close event reaches it.
        AnalyticsServiceLocator.Register(client);
        AnalyticsService.Initialize();
        // The canvas form differs in its text components only; its pad is the scene pad of the fixture.
        var yaml = AgeGateWorld.Template(nameof(ParentalGateAgeUIViewCanvasUI), 0f)
            .Replace("places/p0:TextMesh", "places/p0:UIText").Replace("places/p1:TextMesh", "places/p1:UIText")
            .Replace("places/p2:TextMesh", "places/p2:UIText").Replace("places/p3:TextMesh", "places/p3:UIText")
            .Replace("components: [ { type: TextMesh } ]", "components: [ { type: UIText } ]");
        // The last replacement changes only the four places: the pad's labels also carry text and
        // colour, so their component lists do not match and stay TextMesh.
        world.Content.Write("Resources/UI/ageGateCanvas.template.yaml", yaml);
        var parent = world.Host.Create("canvas");
        var raycaster = parent.AddComponent<Engine.UI.GraphicRaycaster>();
        // Switched off first, so the check below proves that the dialog turned it on.
        raycaster.Enabled = false;
        // No Initialize call follows here, unlike in AgeGateWorld; the keys are tapped on the view
        // as instantiated.
        view = EngineObject.Instantiate(Resources.Load<SceneObject>("UI/ageGateCanvas")!, parent.Transform).GetComponent<ParentalGateAgeUIViewCanvasUI>()!;
        Assert.True(raycaster.Enabled, "the dialog's parent raycaster is on while it lives");
    }

    public void Dispose() => world.Dispose();

    private void Type(string keys)
    {
        // An x stands for the close button; any other character names a key of the pad.
        foreach (var k in keys) WidgetWorld.Tap(view.Transform.Find(k == 'x' ? "close" : "pad/" + k)!.GetComponent<Widgets.ButtonWidget>()!);
    }

    /// <summary>
    /// The word close covers both a rejected age and a close by hand; only ageAnswer, under16 or
    /// null, tells them apart.
    /// </summary>
    [Theory]
    [InlineData(30, "", "pass", "over16", 1)]
    [InlineData(10, "", "close", "under16", 1)]
    [InlineData(-1, "", "error", null, 2)]
    [InlineData(-1, "x", "close", null, 1)]
    public void ItsCloseIsReportedWithTheVerdictAndTheAttempts(int age, string then, string close, string? ageAnswer, int attempts)
    {
        var year = (Y - age).ToString("D4", CultureInfo.InvariantCulture);
        Type(year);
        world.Host.Step();
        // Taps the given keys if there are any. Otherwise an age of -1, a year to come, is typed a
        // second time to force the automatic close, and a valid age needs nothing more.
        Type(then.Length > 0 ? then : age < 0 ? year : "");
        world.Host.Step();
        var (name, parameters) = Assert.Single(client.Sent);
        Assert.Equal("app_ad_CMPage", name);
        // The names are compared in order, so reordering the parameters fails the test as well.
        Assert.Equal(new[] { "close", "ageAnswer", "attempts" }, parameters!.Keys);
        Assert.Equal(close, parameters["close"]);
        Assert.Equal(ageAnswer, parameters["ageAnswer"]);
        Assert.Equal(attempts, parameters["attempts"]);
        Assert.False(view.IsAlive());
    }
}
