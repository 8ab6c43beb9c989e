/*
 * Opens the parental gates from their shipped templates on a null graphics device and checks what
 * a tap, key press or swipe leads to. Each test first calls World, which sets the screen size and
 * fills app and camera. A gate is then put up, mostly through Open or ShowAgeGate, and ScreenOf
 * turns its objects into the positions that Press feeds to the scripted input. Callbacks append a
 * word to outcome and the age gate's Closed event fills a list, so a test sees both the result and
 * how often it was reported.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.StandardMenus.Gate.Dialogs;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.ScreenMetrics;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

/// <summary>The gate templates the program ships, shown by the service and answered by taps and swipes
/// at the screen positions a parent would touch.</summary>
public sealed class ParentalGateTemplateTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list starts empty and
    /// holds the callbacks of one case only, in the order they came.
    /// </summary>
    private readonly List<string> outcome = new();
    private AppState app = null!;
    private Camera camera = null!;

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Fills app and camera, which are null until it runs, so it must come before anything that
    /// opens a gate or asks for a screen position. The device size is set before the aspect is
    /// reset and the camera made, and the steps at the end give the new objects their first frames.
    /// </summary>
    private void World(int width, int height)
    {
        Graphics.Device = new NullGraphicsDevice(width, height);
        ScreenUtilities.ResetAspect();
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        app = host.Add<AppState>(AppState.ObjectName);
        app.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
        var cam = host.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5.4f;
        _ = InputMT.Instance;
        host.Step(2);
    }

    /// <summary>
    /// The two routes report a refusal differently: CreateUIView takes separate callbacks for a
    /// wrong answer and for closing, while Show has one for both. A wrong answer therefore gives
    /// "reject" with CanvasUI but "closed" with standard. The result tells whether a gate was
    /// shown.
    /// </summary>
    private bool Open(string design) => design == "CanvasUI"
        ? ParentalGate.GateService.CreateUIView(_ => outcome.Add("success"), _ => outcome.Add("reject"), _ => outcome.Add("close"))
        : new ParentalGate().Show(design, _ => outcome.Add("success"), _ => outcome.Add("closed"));

    private Vector2 ScreenOf(SceneObject so)
    {
        var p = camera.WorldToScreenPoint(so.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The hold begins at the next frame and lasts 3. The frames stepped beyond it, 3 with the
    /// default of 6, let the release and the gate's reaction run before the caller asserts.
    /// </summary>
    private void Press(Vector2 at, int frames = 6)
    {
        host.Script.Hold(at, host.NextFrame, 3);
        host.Step(frames);
    }

    /// <summary>A pad key, held and left to finish its squash reaction (0.3 s) before the next.</summary>
    private void PressKey(ParentalGateAgeUIView view, string key) => Press(ScreenOf(view.SceneObject.FindChild(key)!), 30);

    /// <summary>
    /// Finds the button by comparing its answer with the gate's TrueAnswer, so a test need not know
    /// which sum was asked. The wrong button must also not be the close button, whose answer
    /// differs from the truth too. Any other word means close.
    /// </summary>
    private static SceneObject AnswerButton(ParentalGateControllerUni gate, string which)
    {
        string truth = gate.TrueAnswer.ToString(CultureInfo.InvariantCulture);
        foreach (var b in gate.SceneObject.GetComponentsInChildren<ParentalGateSelectAnswer>())
        {
            bool match = which switch
            {
                "true" => b.Answer == truth,
                "wrong" => b.Answer != truth && b.Answer != ParentalGateControllerUni.CloseAnswer,
                _ => b.Answer == ParentalGateControllerUni.CloseAnswer,
            };
            if (match) return b.SceneObject;
        }
        throw new InvalidOperationException($"the gate has no '{which}' button");
    }

    [Theory]
    [InlineData(1280, 720, "CanvasUI", "true", "success")]
    [InlineData(1280, 720, "CanvasUI", "wrong", "reject")]
    [InlineData(1280, 720, "CanvasUI", "close", "close")]
    [InlineData(720, 1280, "CanvasUI", "true", "success")]
    [InlineData(720, 1280, "CanvasUI", "wrong", "reject")]
    [InlineData(1280, 720, "standard", "true", "success")]
    [InlineData(1280, 720, "standard", "wrong", "closed")]
    [InlineData(720, 1280, "standard", "close", "closed")]
    public void TheArithmeticGateIsDecidedByTheFirstAnswerTapped(int width, int height, string design, string answer, string expected)
    {
        World(width, height);
        Assert.True(Open(design));
        host.Step(2);
        var gate = EngineObject.FindObjectOfType<ParentalGateControllerUni>()!;
        var question = gate.SceneObject.FindChild("questionBanner")!.GetComponent<TextMesh>()!.Text;
        Assert.Matches(@"^\d+[+-]\d+=\?$", question);
        Assert.True(app.isShowParentalGate);

        Press(ScreenOf(AnswerButton(gate, answer)));

        // Compares the whole list, so a second callback for the same tap would fail here as well.
        Assert.Equal(new[] { expected }, outcome);
        Assert.False(app.isShowParentalGate);
        Assert.Null(EngineObject.FindObjectOfType<ParentalGateControllerUni>());
    }

    public static TheoryData<bool, int, int, string> EveryFamilyOrientationAndDesign()
    {
        // Two values of UseCanvasUi, two orientations and three designs give 12 cases.
        var data = new TheoryData<bool, int, int, string>();
        foreach (bool canvas in new[] { false, true })
            foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
                foreach (var design in new[] { "CanvasUI", "standard", "swipe" })
                    data.Add(canvas, w, h, design);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryFamilyOrientationAndDesign))]
    public void EveryTemplateTheServiceAsksForShowsAGate(bool canvas, int width, int height, string design)
    {
        World(width, height);
        var service = new ParentalGateService { UseCanvasUi = canvas };
        Assert.True(design == "CanvasUI" ? service.CreateUIView(_ => { }) : service.Show(design, _ => { }, _ => { }), service.ResourceName(" (" + design + ")"));
        host.Step(2);
        Assert.NotNull(EngineObject.FindObjectOfType<BaseParentalGateController>());
        Assert.True(app.isShowParentalGate);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void ATapBesideTheAnswersChangesNothing(int width, int height)
    {
        World(width, height);
        Assert.True(Open("CanvasUI"));
        host.Step(2);
        // On the card below the answers, and on the veil in a corner.
        var gate = EngineObject.FindObjectOfType<ParentalGateControllerUni>()!;
        // Screen y grows upwards, so subtracting moves down, by 13% of the height: about 94 pixels
        // at 720 and 166 at 1280.
        var below = ScreenOf(gate.SceneObject.FindChild("buttons")!) - new Vector2(0f, height * 0.13f);
        Press(below);
        Press(new Vector2(10f, 10f));
        Assert.Empty(outcome);
        Assert.True(app.isShowParentalGate);
    }

    [Theory]
    [InlineData(1280, 720, -300f, "success")]
    [InlineData(1280, 720, 300f, "")]
    [InlineData(720, 1280, -300f, "success")]
    public void TheSwipeGatePassesTwoFingersDrawnDownWithTheRightButtonAsTheSecond(int width, int height, float dy, string expected)
    {
        World(width, height);
        Assert.True(Open("swipe"));
        host.Step(2);
        var from = new Vector2(width / 2f, height / 2f);
        // Both gestures are timed from this one number, read before any step, so their overlap is
        // fixed.
        int frame = host.NextFrame;
        // The right button held over the left-button drag adds the second finger.
        host.Script.Hold(from, frame, 14, button: 1);
        // Starts one frame after the right button goes down and takes 10 frames of its 14, so the
        // second finger is there for the whole drag. The 18 steps then run past the end of both.
        host.Script.Drag(from, from + new Vector2(0f, dy), frame + 1, 10);
        host.Step(18);
        // An empty expected means no callback came: joining an empty list gives an empty string,
        // and the gate must then still be open, as after the upward drag of 300.
        Assert.Equal(expected, string.Join(",", outcome));
        Assert.Equal(expected.Length == 0, app.isShowParentalGate);
    }

    [Theory]
    [InlineData("centre")]
    [InlineData("close")]
    public void AOneFingerTapRefusesTheSwipeGate(string where)
    {
        World(1280, 720);
        Assert.True(Open("swipe"));
        host.Step(2);
        var at = where == "centre" ? new Vector2(640f, 360f) : ScreenOf(SceneObject.Find("closeButton")!);
        Press(at);
        Assert.Equal(new[] { "closed" }, outcome);
        Assert.False(app.isShowParentalGate);
    }

    /// <summary>
    /// Builds the view straight from its resource and not through the service, so attaching the
    /// handler, giving it the camera and calling Initialize fall to this helper.
    /// </summary>
    private ParentalGateAgeUIView ShowAgeGate(List<ParentalGateEventArgs> results)
    {
        var view = EngineObject.Instantiate(Resources.Load<SceneObject>("UI/parentalGateAgeUIView")!).GetComponent<ParentalGateAgeUIView>()!;
        view.Closed += e => results.Add(e);
        view.SetCamera(camera);
        view.Initialize();
        host.Step(2);
        return view;
    }

    [Theory]
    [InlineData(1280, 720, 35, ParentalGateCloseAction.Success)]
    [InlineData(1280, 720, 16, ParentalGateCloseAction.Success)]
    [InlineData(720, 1280, 4, ParentalGateCloseAction.Rejected)]
    public void TheAgeGateTakesAYearTypedOnItsPad(int width, int height, int age, ParentalGateCloseAction expected)
    {
        World(width, height);
        var results = new List<ParentalGateEventArgs>();
        var view = ShowAgeGate(results);
        // Counted back from the current year so that the cases hold in any year: in 2026, age 35
        // is typed as 1, 9, 9, 1. Age 16 is the youngest that passes.
        var year = (ParentalGateUserAge.GetCurrentYear() - age).ToString(CultureInfo.InvariantCulture);
        // A slip first, taken back with backspace.
        PressKey(view, "7");
        PressKey(view, "backspace");
        foreach (var digit in year) PressKey(view, digit.ToString());
        host.StepSeconds(0.5f);
        var result = Assert.Single(results);
        // Answer carries the age worked out from the typed year, not the year itself.
        Assert.Equal((expected, (object)age), (result.CloseAction, result.Answer));
        Assert.False(view.IsAlive());
    }

    [Fact]
    public void ATapOnTheVeilClosesTheAgeGate()
    {
        World(1280, 720);
        var results = new List<ParentalGateEventArgs>();
        ShowAgeGate(results);
        Press(new Vector2(10f, 10f));
        // Closing by the veil is reported as Manual, which keeps it apart from the Rejected of a
        // child's age.
        Assert.Equal(ParentalGateCloseAction.Manual, Assert.Single(results).CloseAction);
    }
}
