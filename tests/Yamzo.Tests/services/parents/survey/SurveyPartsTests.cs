/*
 * Checks the survey's factory, window, board, page dots, shared controls and completion rule in
 * small scenes. Window tests build a container over a document of their own, ask its factory for a
 * window and step the host until the window reaches a page or is gone. The other tests add a
 * component to the host, or call a static method, and read the result directly. Shipped content is
 * set up for the whole class, and is released before the host.
 */
using System;
using System.Linq;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Zoriri.Infrastructure.RemoteDocuments;
using SurveyDocument = Zoriri.Infrastructure.RemoteDocuments.Survey;
using Xunit;

namespace Common.Scripts.Modules.Survey.Tests;

/// <summary>The survey's small parts on their own: the board's percentage, the page dots, the shared controls' modes, the completion state.</summary>
public sealed class SurveyPartsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>The survey module over a remote document of the test's own.</summary>
    private static (DiContainer container, Zoriri.FormsOrder.Tests.FakeRemoteData remote) Module(SurveyDocument document, System.Collections.Generic.List<SceneObject>? templates = null)
    {
        // The document is wrapped as the remote data and bound together with a recorder before
        // BindSurvey adds the survey's own services, so a test can resolve the factory or the
        // event bus straight from the returned container.
        var remote = new Zoriri.FormsOrder.Tests.FakeRemoteData { GetSurvey = document };
        var container = new DiContainer();
        container.BindInstance<IRedefinedRemoteData>(remote);
        container.BindInstance<IAnalyticsService>(new Yamzo.Tests.Parents.RecordingAnalytics());
        container.BindSurvey(templates);
        return (container, remote);
    }

    [Fact]
    public void ARemoteTypeThatNoTemplateBearsIsAnErrorAndMakesNothing()
    {
        // Every type has a shipped window; a list that lacks one stands for content that does.
        var templates = SurveyFactory.ShippedTemplates().Where(t => t.Name != nameof(SurveyType.SurveyC)).ToList();
        var (container, _) = Module(new SurveyDocument { Type = SurveyType.SurveyC }, templates);
        // Windows are counted before and after the failed call, so one left behind half made would
        // show as a difference.
        var before = SceneObject.FindObjectsOfType<WindowController>(true).Count;
        var e = Assert.Throws<InvalidOperationException>(() => container.Resolve<ISurveyFactory>().InstantiateSurvey());
        Assert.Contains("SurveyC", e.Message);
        Assert.Equal(before, SceneObject.FindObjectsOfType<WindowController>(true).Count);
    }

    [Fact]
    public void AWindowWhoseDocumentListsNoPageClosesAtOnceWithoutAQuitEvent()
    {
        var (container, _) = Module(new SurveyDocument());
        // The bus is resolved and listened to before the window is made, because with no page to
        // show the window closes by itself.
        var events = container.Resolve<SurveyEvents>();
        int quits = 0, closes = 0;
        events.QuitBySkip += (_, _) => quits++;
        events.OnClose += () => closes++;
        var window = container.Resolve<ISurveyFactory>().InstantiateSurvey().GetComponent<WindowController>()!;
        // The wait ends when the window object is gone; by then the close must have been told
        // exactly once and the skip event not at all.
        host.StepUntil(() => !window.IsAlive(), 120);
        Assert.Equal((0, 1), (quits, closes));
    }

    [Fact]
    public void TheRemoteListPicksAndOrdersThePagesAndDropsTheOthers()
    {
        // The board is put first on purpose: the window must follow the list's order and open on
        // its first entry, while AGE_PAGE, which is not listed, must be gone from the window's
        // children.
        var slides = new[] { "BOARD_PAGE", "START_PAGE", "GENDER_PAGE" }.Select(n => new SurveyDocument.QuestionsRoot { SlideName = n }).ToArray();
        var (container, _) = Module(new SurveyDocument { SurveyQuestions = slides });
        var window = container.Resolve<ISurveyFactory>().InstantiateSurvey().GetComponent<WindowController>()!;
        // The current page is set some steps after the window is made, so the pages are read once
        // it is there.
        host.StepUntil(() => window.CurrentPage is not null, 120);
        Assert.Equal(new[] { "BOARD_PAGE", "START_PAGE", "GENDER_PAGE" }, window.Pages.Select(p => p.Name));
        Assert.Null(window.Transform.Find("AGE_PAGE"));
        Assert.Equal("BOARD_PAGE", window.CurrentPage!.Name);
    }

    /// <summary>
    /// The halves show the rounding: 0.125 gives 12.5 and goes down to 12, 0.375 gives 37.5 and
    /// goes up to 38, both even. 0.999 gives 99.9 and so shows as 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.999f, 100)]
    public void TheBoardShowsItsValueAsAPercentageWithHalvesToTheEvenNeighbour(float value, int percent) =>
        Assert.Equal(percent, BoardPage.Percent(value));

    [Fact]
    public void TheLoadingBarKeepsItsValueBetweenNoneAndJustBelowFull()
    {
        var bar = host.Add<BoardLoadingBar>("Bar");
        // Values outside the range are pulled to its nearest end and do not throw: -1 reads back
        // as 0, and 2 as MaxValue.
        bar.CurrentValue = -1f;
        Assert.Equal(0f, bar.CurrentValue);
        bar.CurrentValue = 2f;
        Assert.Equal(BoardLoadingBar.MaxValue, bar.CurrentValue);
    }

    [Fact]
    public void FiveDotsStandAHundredApartAroundTheMiddleAndOneIsCurrent()
    {
        var bar = host.Add<PageIndicatorsBar>("Dots");
        // The bar gets a single dot as its child, and Init has to bring the row to the number
        // asked for.
        var dot = new SceneObject("Dot").AddComponent<PageIndicator>();
        dot.Transform.SetParent(bar.Transform, false);
        bar.Init(5);
        // With five dots the middle one, index 2, sits at 0, so dot i stands at (i - 2) * 100.
        Assert.Equal(new[] { -200f, -100f, 0f, 100f, 200f }, bar.Indicators.Select(i => i.Transform.LocalPosition.X));
        bar.CurrentPage = 3;
        Assert.Equal(3, bar.CurrentPage);
        // With no pages even the dot that was placed by hand is switched off.
        bar.Init(0);
        Assert.False(dot.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The four flags stand for previous, next, dots and close, in that order; the close flag
    /// follows the SkipButton bit. The second row leaves out the previous button and the third
    /// leaves out skip, so a control that followed another one's bit would be caught.
    /// </summary>
    [Theory]
    [InlineData(SurveySharedControlsMode.NotUsed, false, false, false, false)]
    [InlineData(SurveySharedControlsMode.NextButton | SurveySharedControlsMode.PageIndicator | SurveySharedControlsMode.SkipButton, false, true, true, true)]
    [InlineData(SurveySharedControlsMode.NextButton | SurveySharedControlsMode.PreviousButton | SurveySharedControlsMode.PageIndicator, true, true, true, false)]
    public void EachSharedControlShowsByItsOwnBitAndHidesOffTheScreen(SurveySharedControlsMode mode, bool previous, bool next, bool dots, bool close)
    {
        var page = host.Add<SharedControlsPage>("SharedControls");
        ToolkitButton Button(string name, float y)
        {
            var b = new SceneObject(name).AddComponent<ToolkitButton>();
            b.Transform.SetParent(page.Transform, false);
            b.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
            return b;
        }
        page.PreviousButton = Button("Previous", 400);
        page.NextButton = Button("Next", 400);
        page.SkipButton = Button("Close", -400);
        page.PageIndicatorsBar = new SceneObject("Dots").AddComponent<PageIndicatorsBar>();
        page.PageIndicatorsBar.Transform.SetParent(page.Transform, false);
        page.PageIndicatorsBar.Transform.LocalPosition = new System.Numerics.Vector3(0, -420, 0);
        // The controls get their places before these steps, so the page starts with them already
        // laid out.
        host.Step(2);
        page.SetControlsEnabled(true);
        // No steps follow this call, so with true as the second argument the controls must be in
        // their final places when it returns.
        page.SetMode(mode, true);
        // The absolute value lets a control leave by the top or by the bottom and count as hidden
        // either way.
        bool Shown(Transform t) => MathF.Abs(t.LocalPosition.Y) < Constants.OutOfScreenY;
        Assert.Equal((previous, next, dots, close),
            (Shown(page.PreviousButton.Transform), Shown(page.NextButton.Transform), Shown(page.PageIndicatorsBar.Transform), Shown(page.SkipButton.Transform)));
        // A hidden button must also refuse to act; the dots are left out because they are not a
        // button.
        Assert.Equal((previous, next, close), (page.PreviousButton.CanExecute, page.NextButton.CanExecute, page.SkipButton.CanExecute));
    }

    /// <summary>
    /// The four rows cover both flags in full, and one flag without the other is not enough.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void TheSurveyIsCompleteOnlyWithAnAnswerAndTheBoardSeen(bool answered, bool boardSeen, bool complete)
    {
        // A false case writes nothing, so the rule is also checked against keys this test has not
        // set.
        if (answered) PlayerPrefsStore.SetInt(PrefsKeys.IsAnyAnswerSelected, 1);
        if (boardSeen) PlayerPrefsStore.SetInt(PrefsKeys.IsBoardPageViewed, 1);
        Assert.Equal(complete, SurveyState.Complete());
    }
}
