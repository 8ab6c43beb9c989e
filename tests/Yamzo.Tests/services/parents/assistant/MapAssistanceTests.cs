/*
 * Checks the map assistant from its smallest part to the whole service, with fakes for the voice,
 * timer, touch input and game icons. Most tests build map events with Events(), or events wired to
 * a reaction with Player(), then raise an event by hand and step the engine host so that routines
 * move on. Results are read from the shared fakes: what the voice was asked to say, whether the
 * timer is enabled, and which analytics were recorded. Tests that need the real character or real
 * clips open ShippedContent before they load anything.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using Common.Scripts.Modules.KidsAssistance.Code.Tests;
using Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code;
using Engine;
using Engine.Injection;
using Engine.Testing;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.KidsAssistanceMap.Code.Analytics;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Xunit;
using Yamzo.Tests.Parents;
using Zoriri.Tests;
using AssistanceSender = Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender;
using RemoteKind = Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Enums.AssistanceType;

namespace LegacyScripts.KidsAssistanceMap.Code.Tests;

/// <summary>Clips of a given length; writes down what it was asked to say and how often it was stopped.</summary>
internal sealed class FakeVoice : IVoiceActing
{
    /// <summary>
    /// Seconds. The reaction is expected to last this long, so the test of a reaction's end
    /// measures elapsed time against it.
    /// </summary>
    public float Length = 2f;
    public readonly List<string> Said = new();
    public int Stops;

    public float LocalizedPlay(string clipName)
    {
        Said.Add(clipName);
        // An empty name is still written down but lasts no time. That is how a tap on a game shows
        // up: the last entry in Said is "" and no reaction stays current.
        return clipName.Length == 0 ? 0f : Length;
    }

    public float Play(string clipName) => 0f;

    public void Stop() => Stops++;
}

/// <summary>
/// Counts no time itself. A test raises the two events by hand, and Enable simply holds the last
/// value written, so a test can read what the reaction or the map events left there.
/// </summary>
internal sealed class FakeTimer : IFeatureIdleTimer
{
    public event Action? TimerFinish;
    public event Action? TimerForceReset;
    public bool Enable { get; set; }
    public int Refreshes;
    public void RefreshTimer() => Refreshes++;
    public void Finish() => TimerFinish?.Invoke();
    public void ForceReset() => TimerForceReset?.Invoke();
}

internal sealed class FakeState : IFeatureState
{
    public bool EnableFeature { get; set; } = true;
}

/// <summary>
/// Touch keeps its value until a test changes it, so the timer test sets it before each Tick.
/// </summary>
internal sealed class FakeInput : IInputService
{
    public bool Touch;
    public bool HasTouch() => Touch;
}

/// <summary>
/// Subscribe does nothing because there are no icons to watch. A test calls Touch to play the part
/// of a tap on a game icon.
/// </summary>
internal sealed class FakeObserver : IKidsAssistanceGameLoadObserver
{
    public event Action? GameTouched;
    public void Subscribe() { }
    public void Touch() => GameTouched?.Invoke();
}

/// <summary>Scene information that only knows whether the scene before was a game.</summary>
public class SceneInfoStub : DispatchProxy
{
    public bool PreviousWasGame;

    /// <summary>
    /// Calls made through the interface arrive here. The getter of IsPreviouslySceneGame gets the
    /// stored answer, another value-returning member gets its type's default (an int gives 0, a
    /// bool false), and the rest get null. void is tested for separately because it counts as a
    /// value type, yet no instance of it can be created.
    /// </summary>
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        targetMethod?.Name == "get_" + nameof(ISceneInfo.IsPreviouslySceneGame) ? PreviousWasGame
        : targetMethod?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null;

    public static ISceneInfo Create(bool previousWasGame)
    {
        // The object made here is of a generated type that derives from SceneInfoStub and also
        // implements ISceneInfo, which is why it can be cast to the stub to set its answer. The
        // stub must stay unsealed for this to work.
        var info = DispatchProxy.Create<ISceneInfo, SceneInfoStub>();
        ((SceneInfoStub)(object)info).PreviousWasGame = previousWasGame;
        return info;
    }
}

/// <summary>The map assistant: its idle timer, which greeting a start gets, which event cuts which reaction, the tables'
/// choice, what the character's parameters become, and the character the settings name.</summary>
public sealed class MapAssistanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host and the fakes start
    /// fresh and no count carries over from one case to the next.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly RecordingAnalytics sent = new();
    private readonly FakeVoice voice = new();
    private readonly FakeTimer timer = new();
    private readonly FakeObserver icons = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Settings made in memory with just the two values the tests vary. The kind given here is the
    /// one that later appears as "type" in the analytics.
    /// </summary>
    private static AssistanceRemote Remote(bool enabled, RemoteKind kind = RemoteKind.Carrot)
    {
        var data = SettingsAsset.CreateInstance<AssistanceData>();
        data.EnableAssistant = enabled;
        data.AssistantType = kind;
        return new AssistanceRemote(data);
    }

    /// <summary>
    /// Joins the map events to the shared timer, icons and recorder. With no remote given, the
    /// assistant is enabled and is a Carrot, which is where the "Carrot" in the expected analytics
    /// comes from.
    /// </summary>
    private MapKidsAssistanceEvents Events(bool previousWasGame = false, AssistanceRemote? remote = null) =>
        new(SceneInfoStub.Create(previousWasGame), timer, icons, new AnalyticsService(new AssistanceSender(sent), remote ?? Remote(true)));

    /// <summary>
    /// The reaction is subscribed to the events here, but the events are not yet subscribed to the
    /// icons, so a test that taps an icon has to call SubscribeToEvents itself. With no animator
    /// given, the reaction runs on voice and timer alone.
    /// </summary>
    private (EventReaction Reaction, MapKidsAssistanceEvents Events) Player(KidsAssistanceMapAnimator? animator = null)
    {
        var events = Events();
        var reaction = new EventReaction(events, animator, host.Add<TestRunner>("runner"), voice, timer);
        reaction.Subscribe();
        return (reaction, events);
    }

    /// <summary>Each frame: the feature's state, whether a finger is down, and the frame's length; then the count of
    /// finished timers and forced resets, and the seconds left.</summary>
    public static TheoryData<bool, bool, bool[], float, int, int, float> TimerCases() => new()
    {
        // Fifteen seconds without a touch finish the timer once, and it starts again from 15.
        { true, true, Enumerable.Repeat(false, 151).ToArray(), 0.1f, 1, 0, 14.9f },
        // A touch on the way starts the count again.
        { true, true, Enumerable.Repeat(false, 100).Append(true).Concat(Enumerable.Repeat(false, 100)).ToArray(), 0.1f, 0, 0, 5f },
        // Settings open (the feature off): the timer stands still and keeps what is left; a touch forces a reset.
        { false, true, new[] { false, false, false }, 5f, 0, 0, 15f },
        { false, true, new[] { true }, 0.1f, 0, 1, 15f },
        // While a reaction plays (disabled) a touch asks to stop an idle reaction.
        { true, false, new[] { false, true, false, true }, 1f, 0, 2, 15f },
    };

    /// <summary>
    /// Rows are worked out from a start of 15 seconds. In the second, 100 frames of 0.1 use up 10
    /// seconds, the touch puts the count back to 15 without a forced reset, and 100 more frames
    /// leave 5. In the third, three frames of 5 seconds would finish the timer if they were
    /// counted, so 15 left and no finish prove that it stood still.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimerCases))]
    public void TheIdleTimerCountsOnlyWhileItMayAndATouchResetsIt(bool feature, bool enabled, bool[] touches, float frame, int finished, int forced, float left)
    {
        var state = new FakeState { EnableFeature = feature };
        var input = new FakeInput();
        var idle = new FeatureIdleTimer(state, input) { Enable = enabled };
        int finishes = 0, resets = 0;
        idle.TimerFinish += () => finishes++;
        idle.TimerForceReset += () => resets++;
        foreach (var touch in touches)
        {
            input.Touch = touch;
            idle.Tick(frame);
        }
        Assert.Equal((finished, forced), (finishes, resets));
        // Three decimals are enough to tell the cases apart and leave room for the rounding that
        // builds up over some 200 float subtractions.
        Assert.Equal(left, idle.Remaining, 3);
    }

    /// <summary>
    /// The table above switches the feature off from the first frame; here time has already run.
    /// Ten of the 15 seconds pass, the feature goes off, and ten more pass. Had those been counted
    /// the timer would have finished, so exactly 5 must be left.
    /// </summary>
    [Fact]
    public void TheIdleTimerKeepsWhatIsLeftWhileTheFeatureIsOff()
    {
        var state = new FakeState();
        var idle = new FeatureIdleTimer(state, new FakeInput()) { Enable = true };
        idle.Tick(10f);
        state.EnableFeature = false;
        idle.Tick(10f);
        Assert.Equal(5f, idle.Remaining, 3);
    }

    /// <summary>
    /// Coming back from a game decides the greeting whatever the launch count is. Otherwise a count
    /// of 0 gives FirstLaunch and a higher one, here 3, gives NextLaunch.
    /// </summary>
    [Theory]
    [InlineData(false, 0, MapEvent.FirstLaunch)]
    [InlineData(false, 3, MapEvent.NextLaunch)]
    [InlineData(true, 0, MapEvent.BackToMapAfterGame)]
    [InlineData(true, 5, MapEvent.BackToMapAfterGame)]
    public void TheStartGreetsByWhatCameBeforeAndCountsTheStart(bool previousWasGame, int launches, MapEvent expected)
    {
        var events = Events(previousWasGame);
        events.AssistanceLaunches = launches;
        var raised = new List<MapEvent>();
        events.MapEvent += raised.Add;
        // Switched on beforehand so that the later check proves Initialize switches it off, and
        // does not merely find it off.
        timer.Enable = true;
        events.Initialize();
        // The second call must change nothing: one event raised, one launch counted and one show
        // event reported. With 3 launches before, the count ends at 4, not 5.
        events.Initialize();
        Assert.Equal(new[] { expected }, raised);
        Assert.False(timer.Enable);
        Assert.Equal(launches + 1, events.AssistanceLaunches);
        Assert.Equal(new[] { ("app_sc_mainCharacterShow", "Map", "Carrot") },
            sent.Events.Select(e => (e.Name, (string)e.Parameters["source"]!, (string)e.Parameters["type"]!)));
    }

    /// <summary>The reaction playing, the event that comes, and whether it cuts in.</summary>
    [Theory]
    [InlineData(MapEvent.Idle, MapEvent.AssistanceTouch, true)]
    [InlineData(MapEvent.Idle, MapEvent.NextLaunch, true)]
    [InlineData(MapEvent.AssistanceTouch, MapEvent.AssistanceTouch, false)]
    [InlineData(MapEvent.AssistanceTouch, MapEvent.Idle, false)]
    [InlineData(MapEvent.FirstLaunch, MapEvent.AssistanceTouch, false)]
    [InlineData(MapEvent.BackToMapAfterGame, MapEvent.FirstLaunch, true)]
    [InlineData(MapEvent.NextLaunch, MapEvent.TapOnMiniGame, true)]
    public void AMoreUrgentEventCutsTheReactionShortAndAnotherIsDropped(MapEvent playing, MapEvent coming, bool cuts)
    {
        // Urgency is not the order of arrival. A touch cuts an idle phrase but not another touch,
        // and a first-launch greeting gives way to neither a touch nor a repeat of the same low
        // rank, while a tap on a mini game cuts a greeting.
        var (reaction, events) = Player();
        events.CallMapEvent(playing);
        host.Step();
        // Taken after a frame, so that whatever the first reaction says or stops already lies in
        // the baseline and later differences come from the second event.
        int said = voice.Said.Count, stops = voice.Stops;
        events.CallMapEvent(coming);
        host.Step();
        if (cuts)
        {
            Assert.True(voice.Stops > stops, "the playing phrase was stopped");
            // A tap on a mini game silences the character and starts nothing that lasts, so the
            // current event falls back to None. The other events that cut in become the current
            // one.
            Assert.Equal(coming == MapEvent.TapOnMiniGame ? MapEvent.None : coming, reaction.CurrentMapEvent);
        }
        else
        {
            Assert.Equal((said, stops), (voice.Said.Count, voice.Stops));
            Assert.Equal(playing, reaction.CurrentMapEvent);
        }
    }

    /// <summary>
    /// With a clip of 2 seconds the reaction must end between 1.95 and 2.1 seconds after it began;
    /// the margin covers whole frames. The timer is off while the phrase plays, then is refreshed
    /// exactly once and enabled again, so the quiet time is counted from the end of the phrase.
    /// </summary>
    [Fact]
    public void AReactionEndsAfterItsClipResetsTheTimerAndLetsItRunAgain()
    {
        var (reaction, events) = Player();
        events.CallMapEvent(MapEvent.BackToMapAfterGame);
        Assert.False(timer.Enable);
        int refreshes = timer.Refreshes;
        float start = Time.Now;
        host.StepUntil(() => reaction.CurrentMapEvent == MapEvent.None, 300);
        Assert.InRange(Time.Now - start, voice.Length - 0.05f, voice.Length + 0.1f);
        Assert.True(timer.Enable);
        Assert.Equal(refreshes + 1, timer.Refreshes);
    }

    [Fact]
    public void ATapOnAGameStopsAnyReactionAndSaysNothing()
    {
        var (reaction, events) = Player();
        // Connects the icons to the events. Without it the Touch below would reach nobody and the
        // idle phrase would go on.
        events.SubscribeToEvents();
        events.CallMapEvent(MapEvent.Idle);
        host.Step();
        int stops = voice.Stops;
        icons.Touch();
        // Checked without stepping the host, so the stop has to happen inside the tap itself and
        // not a frame later.
        Assert.Equal(MapEvent.None, reaction.CurrentMapEvent);
        Assert.Equal("", voice.Said[^1]);
        Assert.True(voice.Stops > stops, "the idle phrase was stopped");
        Assert.True(timer.Enable);
    }

    /// <summary>
    /// The forced reset reaches the reaction straight from the timer. It leaves a NextLaunch
    /// greeting alone, and the greeting is then ended by hand, so that the Idle reaction starts
    /// from rest and the second reset can be seen to stop it.
    /// </summary>
    [Fact]
    public void ATouchOnTheScreenStopsOnlyAnIdleReaction()
    {
        var (reaction, events) = Player();
        events.CallMapEvent(MapEvent.NextLaunch);
        timer.ForceReset();
        Assert.Equal(MapEvent.NextLaunch, reaction.CurrentMapEvent);
        reaction.StopAnimation();
        events.CallMapEvent(MapEvent.Idle);
        timer.ForceReset();
        Assert.Equal(MapEvent.None, reaction.CurrentMapEvent);
        Assert.True(timer.Enable);
    }

    /// <summary>
    /// The greeting of a first launch refuses the touch and stays current, yet the click is still
    /// sent. The whole parameter dictionary is compared, so an added or missing key fails the test
    /// too.
    /// </summary>
    [Fact]
    public void ATapOnTheCharacterIsReportedAlsoWhenItsReactionIsRefused()
    {
        var (reaction, events) = Player();
        events.CallMapEvent(MapEvent.FirstLaunch);
        events.OnTapToAssistance();
        Assert.Equal(MapEvent.FirstLaunch, reaction.CurrentMapEvent);
        var click = Assert.Single(sent.Events, e => e.Name == "app_sc_mainCharacterClicked");
        Assert.Equal(new Dictionary<string, object?> { ["source"] = "Map", ["type"] = "Carrot", ["action"] = "Animation" }, click.Parameters);
    }

    /// <summary>
    /// The same table is drawn from for three cycles, which also covers its refill. Both sides are
    /// sorted, so the random order does not matter: 13 draws must give the 13 idle clips once each,
    /// and a repeat within a cycle leaves another clip out and fails.
    /// </summary>
    [Theory]
    [InlineData(typeof(IdleReactionConfig), 13)]
    [InlineData(typeof(TouchReactionConfig), 4)]
    public void TheIdleAndTouchTablesPlayEveryEntryOnceBeforeAnyComesAgain(Type tableType, int count)
    {
        var table = (ReactionConfig)Activator.CreateInstance(tableType)!;
        Assert.Equal(count, table.Entries.Count);
        for (int cycle = 0; cycle < 3; cycle++)
        {
            var clips = Enumerable.Range(0, count).Select(_ => table.GetRandom().Clip).ToList();
            Assert.Equal(table.Entries.Select(e => e.Clip).Order(), clips.Order());
        }
    }

    /// <summary>The shipped map character, with its controller, under a container of its own.</summary>
    private KidsAssistanceMapAnimator ShippedCharacter(RemoteKind kind, out SceneObject made)
    {
        // The caller must have ShippedContent open, since the factory loads the character's
        // template from it. The map events are bound in the container that the factory works with.
        var container = new DiContainer();
        container.BindInstance(Events());
        var factory = new AssistanceFactory(new AssetProvider(), container);
        made = factory.InstantiateAssistance(factory.InstantiateAssistanceContainer(), kind, MapKidsAssistanceService.AssistanceLocalPosition);
        // A frame passes before the character is handed out, so the tests work with components
        // that have already started.
        host.Step();
        return made.GetComponent<KidsAssistanceMapAnimator>()!;
    }

    [Fact]
    public void ABoredEntrySetsItsThreeParametersAndItsEndResetsTheTalkingOnesButNotTheLevel()
    {
        using var content = new Yamzo.Tests.ShippedContent();
        var character = ShippedCharacter(RemoteKind.Carrot, out _);
        var controller = character.animator!;
        var table = new IdleReactionConfig();
        // Single fails when the clip is absent or listed twice, so the name here has to match the
        // table's spelling exactly.
        var bored = table.Entries.Single(e => e.Clip == "BORED_LETS_PLAY");
        character.Play(bored.Settings);
        Assert.Equal((1, 3f, 1), (controller.GetInteger("bored_talk"), controller.GetFloat("Bored_Blend"), controller.GetInteger("bored_talk_mouth")));
        // The entry did not raise these four. They are set by hand so that finding them at 0
        // afterwards shows that the stop clears the talking parameters of the whole table, and not
        // just those of the entry that played.
        foreach (var p in new[] { "impatience_talk", "impatience_talk_mouth", "Interested_talk", "Interested_talk_mouth" }) controller.SetInteger(p, 1);
        character.StopPlayingAnimation(table);
        foreach (var p in new[] { "impatience_talk", "impatience_talk_mouth", "bored_talk", "bored_talk_mouth", "Interested_talk", "Interested_talk_mouth" })
            Assert.Equal(0, controller.GetInteger(p));
        // The blend level stays at the 3 that the entry set, since stopping touches the talk and
        // mouth parameters alone.
        Assert.Equal(3f, controller.GetFloat("Bored_Blend"));
    }

    /// <summary>
    /// Play sets impatience_talk_mouth, and hello_talk is raised by hand because the test wants
    /// both at 1 before the stop. The table passed to StopPlayingAnimation should be the one the
    /// entry came from, as here.
    /// </summary>
    [Fact]
    public void TheNextLaunchEntryWithTheMouthResetsBothTheMouthAndTheHello()
    {
        using var content = new Yamzo.Tests.ShippedContent();
        var character = ShippedCharacter(RemoteKind.Carrot, out _);
        var controller = character.animator!;
        var table = new NextLaunchReactionConfig();
        character.Play(table.Entries.Single(e => e.Clip == "MY_FRINEDS_HAVE_NEARLY_WITHERED").Settings);
        Assert.Equal(1, controller.GetInteger("impatience_talk_mouth"));
        controller.SetInteger("hello_talk", 1);
        character.StopPlayingAnimation(table);
        Assert.Equal((0, 0), (controller.GetInteger("impatience_talk_mouth"), controller.GetInteger("hello_talk")));
    }

    /// <summary>
    /// The name ends in "(Clone)" because the object is an instance of its template. A sprite
    /// carries just the last part of its picture's path, so "KidsAssistance/Pictures/Cat" is
    /// compared as "Cat".
    /// </summary>
    [Theory]
    [InlineData(RemoteKind.Carrot, "CarrotAssistanceControl(Clone)", "KidsAssistance/Pictures/Carrot")]
    [InlineData(RemoteKind.Cat, "CatAssistanceControl(Clone)", "KidsAssistance/Pictures/Cat")]
    public void TheMapShowsTheCharacterOfTheKindTheSettingsName(RemoteKind kind, string name, string picture)
    {
        using var content = new Yamzo.Tests.ShippedContent();
        ShippedCharacter(kind, out var made);
        Assert.Equal(name, made.Name);
        Assert.Equal(MapKidsAssistanceService.AssistanceLocalPosition, made.Transform.LocalPosition);
        var sprite = made.Transform.Find("Rig/Body/Pose/Picture")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(Path.GetFileName(picture), sprite.Name);
    }

    [Theory]
    [InlineData(RemoteKind.Carrot)]
    [InlineData(RemoteKind.Cat)]
    public void TheCharacterStandsOverTheMeadowButUnderTheGameIconsItsPopUpsAndThePromotionsGallery(RemoteKind kind)
    {
        using var content = new Yamzo.Tests.ShippedContent();
        ShippedCharacter(kind, out var made);
        // The lowest sorting order in a template, with inactive renderers included, so a part that
        // is hidden at first still counts.
        int Lowest(string template) => Resources.Load<SceneObject>(template)!.GetComponentsInChildren<SpriteRenderer>(true).Min(r => r.SortingOrder);
        var orders = made.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.SortingOrder).ToList();
        // The map's near hills, the meadow the character stands on, draw at 1.
        Assert.All(orders, o => Assert.True(o > 1, $"order {o} is under the meadow"));
        // Icons scroll past the character: it must never hide one.
        var icons = Resources.Load<LegacyScripts.Map.Services.GameIconsContainer>(LegacyScripts.Map.Services.GameIconsContainer.ResourcePath)!.IconsByGameName.Values;
        // Strictly below the lowest order among all the icons: sharing an order would already
        // fail. Together with the check above, the character has to fit between 1 and the lowest
        // order of whatever may cover it, which a change to any of these templates can break.
        Assert.All(orders, o => Assert.True(o < icons.Min(i => i.GetComponentsInChildren<SpriteRenderer>(true).Min(r => r.SortingOrder)), $"order {o} is over a game icon"));
        Assert.All(orders, o => Assert.True(o < Lowest("Prefabs/MAP/Bobun Popup"), $"order {o} is over the cartoons' pop-up"));
        Assert.All(orders, o => Assert.True(o < Lowest("Prefabs/CrossPromo/BannerGallery"), $"order {o} is over the promotions' gallery"));
    }

    /// <summary>
    /// The container is empty and no shipped content is opened, as nothing should be loaded. A
    /// second passes after the start so that a late phrase would be caught too. The launch count
    /// must stay at 0, since that is what makes a later, enabled start greet as the first one.
    /// </summary>
    [Fact]
    public void ADisabledAssistantMakesNothingSaysNothingAndCountsNothing()
    {
        var remote = Remote(false);
        var events = Events(remote: remote);
        var start = new KidAssistanceMapFeatureStart();
        var service = new MapKidsAssistanceService(new AssistanceFactory(new AssetProvider(), new DiContainer()), remote, events,
            host.Add<TestRunner>("runner"), voice, start, timer);
        service.Initialize();
        start.DispatchFeatureStart();
        host.StepSeconds(1f);
        Assert.Null(service.Assistance);
        Assert.Empty(voice.Said);
        Assert.Empty(sent.Events);
        Assert.Equal(0, events.AssistanceLaunches);
    }

    /// <summary>
    /// Initialize makes the character but leaves it silent; the greeting waits for the feature's
    /// start. With no launches counted yet the greeting is the FirstLaunch one. The timer is
    /// already enabled by the time the first phrase is heard, while that greeting is still the
    /// current reaction.
    /// </summary>
    [Fact]
    public void TheStartPopsTheCharacterUpThenGreetsAndLetsTheTimerRun()
    {
        using var content = new Yamzo.Tests.ShippedContent();
        FoodsTestApp.Start(host, VorlinAppUILang.en);
        var remote = Remote(true);
        var events = Events(remote: remote);
        var container = new DiContainer();
        container.BindInstance(events);
        var start = new KidAssistanceMapFeatureStart();
        var service = new MapKidsAssistanceService(new AssistanceFactory(new AssetProvider(), container), remote, events,
            host.Add<TestRunner>("runner"), voice, start, timer);
        service.Initialize();
        host.Step();
        Assert.Equal("CarrotAssistanceControl(Clone)", service.Assistance!.Name);
        Assert.Empty(voice.Said);
        start.DispatchFeatureStart();
        host.StepUntil(() => voice.Said.Count > 0, 120);
        Assert.Equal("WELCOM_TO_YZ_ORVEL", voice.Said[0]);
        Assert.True(timer.Enable);
        Assert.Equal(1, events.AssistanceLaunches);
        Assert.Equal(MapEvent.FirstLaunch, service.EventReaction!.CurrentMapEvent);
        service.Dispose();
    }

    /// <summary>
    /// One case per voice file, so a new language is tested as soon as its file is there. The file
    /// name is later parsed as a VorlinAppUILang, so it must match a member of that enum. Ordinal
    /// order keeps the cases in the same order on any machine.
    /// </summary>
    public static TheoryData<string> VoiceLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "Voices", "MapAssistance"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(VoiceLanguages))]
    public void EveryReactionClipIsSpokenInEveryVoiceLanguage(string language)
    {
        using var content = new Yamzo.Tests.ShippedContent();
        var app = FoodsTestApp.Start(host, Enum.Parse<VorlinAppUILang>(language));
        var speaker = new VoiceActing(app);
        // Uses the real voice, whose LocalizedPlay returns the clip's length; anything under 0.3
        // seconds counts as nothing to say. The failures are gathered first so that one run names
        // every missing clip of the language.
        var missing = ReactionConfig.AllClips().Where(c => speaker.LocalizedPlay(c) < 0.3f).ToList();
        Assert.True(missing.Count == 0, $"{language}: nothing to say for {string.Join(", ", missing)}");
        Assert.True(speaker.Play(MapKidsAssistanceService.Appearance) > 2f);
    }
}
