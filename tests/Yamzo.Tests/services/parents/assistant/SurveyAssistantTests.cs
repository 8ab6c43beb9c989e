/*
 * Runs the survey's character as the program builds it: Start fills a container and resolves the
 * service, OpenWindow announces a window on the event bus, and the tests then raise page, dropdown
 * and close events on that same bus. Listen steps the world and notes when sounds begin, and the
 * recorder keeps the analytics, so most checks compare times and reported sources. Start has to
 * come before OpenWindow, because the service does not exist until then. A few tests leave the
 * service out and build one part directly, such as the short script, the appearance or the voices.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.Survey;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Xunit;
using Yamzo.Tests.Parents;
using Zoriri.Tests;
using AnalyticsSender = Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender;

namespace Common.Scripts.Modules.KidsAssistance.Code.Tests;

/// <summary>A routine runner on a scene object, as the dispatcher is one in the program.</summary>
internal sealed class TestRunner : Behaviour, IRoutineRunner
{
    /// <summary>
    /// Passes the call on to the method of the same name that Behaviour provides. An explicit
    /// interface member cannot be reached by its simple name, so this does not call itself.
    /// </summary>
    Routine IRoutineRunner.StartRoutine(IEnumerator routine) => StartRoutine(routine);

    void IRoutineRunner.StopRoutine(Routine? routine) => StopRoutine(routine);
}

/// <summary>A survey page of a kind, standing in for the window's pages.</summary>
internal sealed class FakePage : ISurveyPage
{
    public FakePage(PageType type) => PageType = type;
#pragma warning disable CS0067
    /// <summary>
    /// Required by the interface but never raised here; the tests move between pages by calling the
    /// bus, which is why the unused-event warning is turned off around them.
    /// </summary>
    public event Action? OnPreviousPage;
    public event Action? OnNextPage;
    public event Action? OnSharedControlsModeChange;
    public event Action? OnSkip;
#pragma warning restore CS0067
    public string Name => PageType.ToString();
    public PageType PageType { get; }
    public bool PageIsEnabled => true;
    public SceneObject SceneObjectReference { get; } = new("page");
    public SurveySharedControlsMode SharedControlsMode => SurveySharedControlsMode.NotUsed;
    public void PrepareToActivate(bool forward) { }
    /// <summary>
    /// Ends at its first step, so a page takes no time to come or go and the measured delays belong
    /// to the character alone.
    /// </summary>
    public IEnumerator ActivateRoutine(bool forward) { yield break; }
    public IEnumerator DeactivateRoutine(bool forward) { yield break; }
}

/// <summary>
/// The survey's character from the shipped templates, clips and voices: which character a window gets and where, what it
/// says when, what it reports, and how it goes.
/// </summary>
public sealed class SurveyAssistantTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the content is opened.
    /// Dispose goes the other way.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly RecordingAnalytics sent = new();
    private readonly SurveyEvents bus = new();
    private readonly List<(float Time, string Clip)> heard = new();
    /// <summary>
    /// Sounds already written down. A sound plays over many frames but is noted once, while a new
    /// playing of the same clip is another Sound and is noted again, which lets the pointing sounds
    /// be counted.
    /// </summary>
    private readonly HashSet<Tiko.ToolKit.Audio.Sound> known = new();
    private KidsAssistanceService service = null!;
    private DiContainer container = null!;

    public void Dispose()
    {
        // Some tests never call Start and so have no service. Where there is one, it goes first,
        // while the content and the host it works with are still there.
        service?.Dispose();
        content.Dispose();
        host.Dispose();
    }

    private void Start(VorlinAppUILang lang = VorlinAppUILang.en)
    {
        var app = FoodsTestApp.Start(host, lang);
        container = new DiContainer();
        // The service listens to this very instance, so events that a test raises on the bus reach
        // it. The recorder is bound below in the same way, which puts the reports into sent.
        container.BindInstance(bus);
        container.Bind<IRoutineRunner>().FromInstance(host.Add<TestRunner>("runner"));
        container.BindInstance(app);
        container.Bind<global::IAnalyticsService>().FromInstance(sent);
        container.Install<KidsAssistanceInstaller>();
        container.Build();
        // Cast to the class because the tests also read its EventReaction and Animator and click
        // on its character.
        service = (KidsAssistanceService)container.Resolve<IKidsAssistanceService>();
    }

    /// <summary>A survey window's object, with the character marker of a kind or none, that starts.</summary>
    private SceneObject OpenWindow(AssistanceType? kind)
    {
        // As a template sets it: the kind is in place before the marker wakes.
        var window = new SceneObject("window");
        window.SetActive(false);
        // Without a kind the window gets no marker at all, which is the case of a survey that
        // shows no character.
        if (kind is { } k) window.AddComponent<KidsAssistanceConfig>().AssistanceType = k;
        var controller = window.AddComponent<TestRunner>();
        window.SetActive(true);
        host.Step();
        // Announced after the window has been active for a frame. The runner on the window stands
        // in for its controller.
        bus.OnOpenedMeeting(controller);
        return window;
    }

    /// <summary>
    /// Looks the instance up by name, the template's path followed by "(Clone)", and gives null
    /// when there is none, which the tests use to show that a character is gone.
    /// </summary>
    private static SceneObject? Character(AssistanceType kind) => SceneObject.Find(AssistanceFactory.GetPrefabPath(kind) + "(Clone)");

    /// <summary>Steps the world for a time, writing down each voice that starts and when (seconds from now).</summary>
    private void Listen(float seconds)
    {
        float start = Time.Now;
        // The condition doubles as a probe that runs as the host steps, so a sound's time is that
        // of the frame where it was first seen. The times are plain Time.Now readings, and a test
        // subtracts its own start from them. The step limit is 60 a second plus 10 to spare: 3.5
        // seconds allow 220 steps.
        host.StepUntil(() =>
        {
            foreach (var name in Listened)
                foreach (var s in Tiko.ToolKit.Audio.AudioController.Find(name))
                    if (known.Add(s)) heard.Add((Time.Now, name));
            return Time.Now - start >= seconds;
        }, (int)(seconds * 60) + 10);
    }

    /// <summary>
    /// The pointing sound is not one of the phrases and has to be added. A sound that is not in
    /// this list goes unnoticed by Listen.
    /// </summary>
    private static readonly string[] Listened = SurveyEventReactionBase.Phrases.Append("cat_point_enjoy").ToArray();

    /// <summary>
    /// The earliest hearing, as the list is filled in order of time. It throws when the clip was
    /// never heard, which fails the test.
    /// </summary>
    private float HeardAt(string clip) => heard.First(h => h.Clip == clip).Time;

    [Theory]
    [InlineData(AssistanceType.Carrot)]
    [InlineData(AssistanceType.Cat)]
    [InlineData(AssistanceType.CatYellow)]
    public void AWindowWithTheMarkerGetsItsKindsCharacterAtTheContainerInFullSize(AssistanceType kind)
    {
        Start();
        OpenWindow(kind);
        var character = Character(kind);
        Assert.NotNull(character);
        var place = KidsAssistanceContainer.container!;
        Assert.Same(place, character!.Transform.Parent);
        Assert.Equal(place.Position, character.Transform.Position);
        Assert.Equal(Vector3.One, character.Transform.LocalScale);
        // The container's root must stand at the height that the render camera's factory gives, so
        // that the camera and the character are in the same place.
        Assert.Equal(RenderCameraFactory.Position.Y, place.Root.Position.Y);
        Assert.Equal(new[] { ("app_sc_mainCharacterShow", "SurveyStart", kind.ToString()) },
            sent.Events.Select(e => (e.Name, (string)e.Parameters["source"]!, (string)e.Parameters["type"]!)));
    }

    /// <summary>
    /// With no marker there is no script to end, so the close has to pass without an error and
    /// without a report.
    /// </summary>
    [Fact]
    public void AWindowWithoutTheMarkerGetsNoCharacterAndItsCloseChangesNothing()
    {
        Start();
        var window = OpenWindow(null);
        Assert.Null(service.EventReaction);
        bus.OnCloseSurvey();
        host.Step();
        Assert.Null(service.EventReaction);
        Assert.Empty(sent.Events);
        Assert.Null(Character(AssistanceType.Carrot));
    }

    [Fact]
    public void OpeningClosingAndOpeningAgainMakesASecondCharacterAndTheFirstIsGone()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        var first = Character(AssistanceType.Cat)!;
        var firstScript = service.EventReaction;
        bus.OnCloseSurvey();
        // The close is checked after a frame, once the old character has been destroyed. Its
        // reference is kept so that IsAlive can still be asked and the second character compared
        // with it.
        host.Step();
        Assert.False(first.IsAlive());
        Assert.Null(service.EventReaction);
        OpenWindow(AssistanceType.Cat);
        var second = Character(AssistanceType.Cat);
        Assert.True(second.IsAlive());
        Assert.NotSame(first, second);
        Assert.NotNull(service.EventReaction);
        Assert.NotSame(firstScript, service.EventReaction);
    }

    /// <summary>
    /// The window of 0.55 to 0.7 seconds allows for whole frames around the delay of 0.6. Listening
    /// for 3.5 seconds lets one phrase pass before the next page comes. The start page and the
    /// continue add no report of their own, so four sources are expected: one for the opening and
    /// one for each of the three pages.
    /// </summary>
    [Fact]
    public void EachPageAfterTheContinueGetsItsPhraseSixTenthsOfASecondAfterItCameIn()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        float opened = Time.Now;
        Listen(3.5f);
        Assert.InRange(HeardAt(SurveyEventReaction.OpenStartPhrase) - opened, 0.55f, 0.7f);
        var pages = new[] { (PageType.surveyAge, SurveyEventReaction.OpenAgePhrase), (PageType.surveyGender, SurveyEventReaction.OpenGenderPhrase),
            (PageType.surveyBoard, SurveyEventReaction.OpenBoardPhrase) };
        bus.OnPageOpened(new FakePage(PageType.surveyStartPage));
        bus.OnStartPageContinue();
        foreach (var (page, phrase) in pages)
        {
            float cameIn = Time.Now;
            bus.OnPageOpened(new FakePage(page));
            Listen(3.5f);
            Assert.InRange(HeardAt(phrase) - cameIn, 0.55f, 0.7f);
        }
        Assert.Equal(new[] { "SurveyStart", "Survey", "Survey", "Survey" }, sent.Events.Select(e => (string)e.Parameters["source"]!));
        Assert.All(sent.Events, e => Assert.Equal("app_sc_mainCharacterShow", e.Name));
    }

    /// <summary>
    /// The age page comes in and 0.3 seconds later the gender page replaces it, so the age phrase,
    /// due at 0.6, must never start. Both pages are still reported, which shows that the report
    /// goes out with the page and does not wait for the phrase.
    /// </summary>
    [Fact]
    public void APageThatComesInWithinSixTenthsOfASecondCutsThePreviousPhraseBeforeItIsHeard()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        Listen(3.5f);
        bus.OnStartPageContinue();
        bus.OnPageOpened(new FakePage(PageType.surveyAge));
        Listen(0.3f);
        bus.OnPageOpened(new FakePage(PageType.surveyGender));
        Listen(3.5f);
        Assert.DoesNotContain(heard, h => h.Clip == SurveyEventReaction.OpenAgePhrase);
        Assert.Contains(heard, h => h.Clip == SurveyEventReaction.OpenGenderPhrase);
        Assert.Equal(2, sent.Events.Count(e => (string)e.Parameters["source"]! == "Survey"));
    }

    [Fact]
    public void PagesBeforeTheContinueAndASecondContinueGiveNoExtraPhrase()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        Listen(3.5f);
        bus.OnPageOpened(new FakePage(PageType.surveyAge));
        // More than twice the delay of 0.6 seconds, so a phrase that was going to come would have
        // been heard by now.
        Listen(1.5f);
        Assert.DoesNotContain(heard, h => h.Clip == SurveyEventReaction.OpenAgePhrase);
        bus.OnStartPageContinue();
        // A second continue must not subscribe or count twice: the age phrase is then heard a
        // single time.
        bus.OnStartPageContinue();
        bus.OnPageOpened(new FakePage(PageType.surveyAge));
        Listen(3.5f);
        Assert.Single(heard, h => h.Clip == SurveyEventReaction.OpenAgePhrase);
    }

    /// <summary>
    /// This page shares the gender page's phrase. After it, the pointing sounds must lie 4.2
    /// seconds apart, give or take a tenth, and 15 seconds leave room for at least two of them.
    /// </summary>
    [Fact]
    public void OnTheOnePageSurveyTheCharacterPointsEveryFourPointTwoSecondsUntilTheNextPage()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        Listen(3.5f);
        bus.OnStartPageContinue();
        bus.OnPageOpened(new FakePage(PageType.surveyFewQuestions));
        Listen(15f);
        var phrase = heard.First(h => h.Clip == SurveyEventReaction.OpenGenderPhrase);
        var points = heard.Where(h => h.Clip == "cat_point_enjoy").Select(h => h.Time).ToList();
        Assert.True(points.Count >= 2, $"the pointing sound came {points.Count} time(s)");
        Assert.InRange(points[1] - points[0], 4.1f, 4.3f);
        Assert.True(points[0] > phrase.Time + 1.2f, "the first pointing sound comes after the phrase and the gesture");
        bus.OnPageOpened(new FakePage(PageType.surveyBoard));
        int before = heard.Count(h => h.Clip == "cat_point_enjoy");
        // Longer than two intervals of 4.2 seconds, so a pointing routine that was still running
        // would have been heard again.
        Listen(9f);
        Assert.Equal(before, heard.Count(h => h.Clip == "cat_point_enjoy"));
    }

    [Fact]
    public void TheFirstDropdownHidesTheCharacterQuicklyForGoodAndLaterPhrasesAreStillHeard()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        Listen(3.5f);
        var animator = service.Animator!;
        bus.OnStartPageContinue();
        bus.OnDropdownOpen();
        var controller = animator.animator!;
        // Read before any step: the dropdown sets the fast speed at once. The speed goes back to 1
        // when the character has hidden.
        Assert.Equal(100f, controller.GetFloat(KidsAssistanceAnimator.DisappearanceSpeed));
        host.StepUntil(() => animator.IsAssistanceHide(), 60);
        host.Step();
        Assert.Equal(1f, controller.GetFloat(KidsAssistanceAnimator.DisappearanceSpeed));
        bus.OnDropdownOpen();
        // Still 1, so the second dropdown does not start another hiding. If it did, the speed
        // would be 100 again here.
        Assert.Equal(1f, controller.GetFloat(KidsAssistanceAnimator.DisappearanceSpeed));
        bus.OnPageOpened(new FakePage(PageType.surveyBoard));
        Listen(3.5f);
        Assert.Contains(heard, h => h.Clip == SurveyEventReaction.OpenBoardPhrase);
        // The phrase of the board is heard, yet it must not bring the character back.
        Assert.True(animator.IsAssistanceHide());
    }

    /// <summary>
    /// The first click falls before the continue and reports SurveyStart; the second, with the age
    /// page open, reports Survey. The keys are compared as a whole list, so an extra parameter
    /// fails the test.
    /// </summary>
    [Fact]
    public void ATouchIsReportedWithTheSourceOfTheMomentAndTheKind()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        service.OnAssistanceClicked();
        bus.OnStartPageContinue();
        bus.OnPageOpened(new FakePage(PageType.surveyAge));
        service.OnAssistanceClicked();
        var clicks = sent.Events.Where(e => e.Name == "app_sc_mainCharacterClicked").ToList();
        Assert.Equal(new[] { "SurveyStart", "Survey" }, clicks.Select(e => (string)e.Parameters["source"]!));
        Assert.All(clicks, c => Assert.Equal(new[] { "source", "type" }, c.Parameters.Keys));
        Assert.All(clicks, c => Assert.Equal("Cat", c.Parameters["type"]));
    }

    // The sender has no analytics of its own to fall back on: where the container has no service, it cannot be made.
    [Fact]
    public void TheSenderIsNotMadeWithoutTheContainersAnalyticsService()
    {
        var bare = new DiContainer();
        bare.Bind<AnalyticsSender>().AsSingle();
        var error = Assert.Throws<InjectionException>(() => bare.Resolve<AnalyticsSender>());
        // The space after the name makes it match as a whole word, so a longer type name that
        // merely begins the same way would not pass.
        Assert.Contains("Unable to resolve IAnalyticsService ", error.Message);
    }

    [Fact]
    public void ClosingTheWindowDuringAPhraseStopsTheVoiceAtOnceAndLeavesNoCharacter()
    {
        Start();
        OpenWindow(AssistanceType.Cat);
        // Waits for the sound directly and not through Listen, so heard stays empty and can later
        // show that nothing more was said.
        host.StepUntil(() => Tiko.ToolKit.Audio.Audio.FindSound(SurveyEventReaction.OpenStartPhrase) is not null, 120);
        bus.OnCloseSurvey();
        // Asked before any step, so the voice has to stop within the close itself. The character
        // is looked for a frame later.
        Assert.Null(Tiko.ToolKit.Audio.Audio.FindSound(SurveyEventReaction.OpenStartPhrase));
        host.Step();
        Assert.Null(Character(AssistanceType.Cat));
        Listen(2f);
        Assert.Empty(heard);
    }

    /// <summary>
    /// Built by hand and not through the service, since no window is opened here. Subscribing
    /// reports SurveyStart at once, but the greeting comes about 3 seconds later, after the
    /// appearance. The board reports SurveyFinish as it opens, shows the character again and thanks
    /// between 1 and 2.2 seconds later. UnSubscribe also removes the character.
    /// </summary>
    [Fact]
    public void TheShortScriptGreetsAfterTheCharacterAppearedAndThanksOnTheBoard()
    {
        Start();
        var character = container.Resolve<AssistanceFactory>().Create(AssistanceType.CatYellow);
        var script = new SurveyEventReactionShort(bus, container.Resolve<AssistanceVoiceActing>(), character, container.Resolve<IRoutineRunner>(),
            AssistanceType.CatYellow, container.Resolve<AnalyticsSender>());
        float opened = Time.Now;
        script.Subscribe();
        Assert.Equal("SurveyStart", Assert.Single(sent.Events).Parameters["source"]);
        Listen(6f);
        Assert.InRange(HeardAt(SurveyEventReactionShort.OpenStartPhrase) - opened, 2.7f, 3.1f);
        bus.OnStartPageContinue();
        bus.OnPageOpened(new FakePage(PageType.surveyAge));
        Listen(1f);
        Assert.True(character.IsAssistanceHide(), "any other page hides the character");
        float board = Time.Now;
        bus.OnPageOpened(new FakePage(PageType.surveyBoard));
        Assert.Equal("SurveyFinish", sent.Events[^1].Parameters["source"]);
        Listen(6f);
        Assert.InRange(HeardAt(SurveyEventReactionShort.OpenBoardPhrase) - board, 1f, 2.2f);
        Assert.False(character.IsAssistanceHide());
        script.UnSubscribe();
        host.Step();
        Assert.False(character.IsAlive());
    }

    /// <summary>The appearance waits as long as the clip the appear layer plays, whatever its length (not a second per clip).</summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(2.5f)]
    public void TheAppearanceLastsAsLongAsItsClip(float clipLength)
    {
        // A small controller made in memory, so that the clip's length can be chosen. The wrapper
        // relies on the name "Appear", used both for the trigger and for the layer whose clip it
        // waits for.
        var controller = new AnimatorController();
        controller.AddParameter("Appear", AnimatorControllerParameterType.Trigger);
        controller.AddLayer("Base Layer").AddState("Idle");
        var layer = controller.AddLayer("Appear");
        var waiting = layer.AddState("Waiting");
        var appearing = layer.AddState("Appearing", new AnimationClip("appear") { Length = clipLength });
        waiting.AddTransition(appearing).AddCondition(AnimatorConditionMode.If, 0f, "Appear");
        var character = new SceneObject("character");
        var animator = character.AddComponent<Animator>();
        animator.Controller = controller;
        var wrapper = character.AddComponent<KidsAssistanceAnimator>();
        wrapper.animator = animator;
        host.Step();
        var runner = host.Add<TestRunner>("runner");
        float start = Time.Now;
        var routine = runner.StartRoutine(wrapper.PlayAppear());
        host.StepUntil(() => !routine.IsRunning, 400);
        // The two lengths lie on either side of one second, so a fixed wait of a second would fail
        // both: it is too long for 0.4, which allows up to 0.5, and too short for 2.5.
        Assert.InRange(Time.Now - start, clipLength, clipLength + 0.1f);
    }

    /// <summary>
    /// Pairs each voice file with each kind, so two files and three kinds would give six cases. A
    /// new file or a new kind in the enum adds its cases without a change here.
    /// </summary>
    public static TheoryData<string, AssistanceType> LanguagesAndKinds()
    {
        var data = new TheoryData<string, AssistanceType>();
        foreach (var file in Directory.GetFiles(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "Voices", "KidsAssistance"), "*.yaml").Order(StringComparer.Ordinal))
            foreach (var kind in Enum.GetValues<AssistanceType>())
                data.Add(Path.GetFileNameWithoutExtension(file), kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndKinds))]
    public void EveryPhraseIsSpokenByEveryCharacterInEveryVoiceLanguage(string language, AssistanceType kind)
    {
        var app = FoodsTestApp.Start(host, Enum.Parse<VorlinAppUILang>(language));
        var voice = new AssistanceVoiceActing(app);
        string path = SurveyEventReactionBase.Path + kind;
        // A clip that is not found is null and fails the pattern just as one that is not mono or
        // lasts 0.3 seconds or less does, so all three count as missing and are named together.
        var missing = SurveyEventReactionBase.Phrases.Where(p => voice.GetAudioClip(path, p) is not { Channels: 1, Length: > 0.3f }).ToList();
        Assert.True(missing.Count == 0, $"{language}/{path}: nothing to say for {string.Join(", ", missing)}");
        // The path is made of the language, the folder with its kind, and the phrase, joined by
        // slashes. The kind is added straight onto Path, so Path itself has to end with a slash.
        Assert.Equal("ru/KidsAssistance/Onboarding/CatYellow/WE_ARE_THE_BEST_FRIENDS",
            AssistanceVoiceActing.ClipPath("ru", SurveyEventReactionBase.Path + AssistanceType.CatYellow, SurveyEventReaction.OpenBoardPhrase));
    }
}
