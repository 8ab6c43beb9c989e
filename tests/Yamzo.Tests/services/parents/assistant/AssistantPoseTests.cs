/*
 * Plays the shipped characters' reactions and gestures on a stepped host and compares the animator
 * state and the visible face with tables of expected poses. Tests on the map build the events with
 * Events, hand them to MapCharacter, and either play an entry directly or let an EventReaction
 * choose one. The survey test gets its characters from an injection container instead. AwaitPose
 * does the waiting and checking for all of them, and Faces tells it what shows. The fakes for
 * voice, timer and icons are fields that tests use to raise events and read the spoken clip; each
 * test case gets new ones.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.KidsAssistance.Code;
using Common.Scripts.Modules.KidsAssistance.Code.Tests;
using Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code;
using Engine;
using Engine.Injection;
using Engine.Testing;
using LegacyScripts.KidsAssistanceMap.Code.Analytics;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Xunit;
using Yamzo.Tests.Parents;
using Zoriri.Tests;
using AssistanceSender = Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender;
using RemoteKind = Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Enums.AssistanceType;
using SurveyKind = Common.Scripts.Modules.KidsAssistance.Code.AssistanceType;
using SurveyAnimator = Common.Scripts.Modules.KidsAssistance.Code.KidsAssistanceAnimator;

namespace LegacyScripts.KidsAssistanceMap.Code.Tests;

/// <summary>The shipped characters' poses: each reaction of the map's tables shows its mood's pose at its level (the
/// state of the mood layer and the face picture it turns on), the map events lead there, and the survey character's
/// gestures each have a pose of their own; every pose goes back to the friendly face at rest.</summary>
public sealed class AssistantPoseTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly RecordingAnalytics sent = new();
    private readonly FakeVoice voice = new();
    private readonly FakeTimer timer = new();
    private readonly FakeObserver icons = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The resting state and face in both the Mood and the Gesture layer. Smile is also the face of
    /// the Turn gesture, so there only the state tells the pose from rest.
    /// </summary>
    private const string Rest = "Rest", Smile = "Smile";

    /// <summary>Every entry of every reaction table: its table, its clip, and the pose (state and face) it shows.</summary>
    public static TheoryData<Type, string, string> MapPoses() => new()
    {
        { typeof(IdleReactionConfig), "CAT_WAIT_TO_EMBARK", "Impatience1" },
        { typeof(IdleReactionConfig), "GOING_TO_START_PLAY", "Impatience2" },
        { typeof(IdleReactionConfig), "I_WANT_TO_PLAY", "Impatience3" },
        { typeof(IdleReactionConfig), "CANT_WAIT_TO_START", "Impatience4" },
        { typeof(IdleReactionConfig), "IT_SEEMS_YOU_FORGOT_ME", "Impatience5" },
        { typeof(IdleReactionConfig), "WHY_ARE_NOT_WE_PLAYING", "Bored1" },
        { typeof(IdleReactionConfig), "SEEEMS_WE_HERE_TOO_LONG", "Bored2" },
        { typeof(IdleReactionConfig), "BORED_LETS_PLAY", "Bored3" },
        { typeof(IdleReactionConfig), "I_AM_ABOUT_TO_FALL_ASLEEP", "Bored4" },
        { typeof(IdleReactionConfig), "I_AM_ABOUT_TO_WITHER_AWAY", "Bored5" },
        { typeof(IdleReactionConfig), "ZUV_SO_MUCH_STAF", "Interested1" },
        { typeof(IdleReactionConfig), "WHAT_WILL_WE_PLAY", "Interested2" },
        { typeof(IdleReactionConfig), "THESE_GAMES_ARE_SO_FUN", "Interested3" },
        { typeof(TouchReactionConfig), "I_AM_SO_TICKISH", "Giggle" },
        { typeof(TouchReactionConfig), "HA_HA_ZIB 1", "Giggle" },
        { typeof(TouchReactionConfig), "HA_HA_ZIB 2", "Giggle" },
        { typeof(TouchReactionConfig), "HA_HA_ZIB 3", "Giggle" },
        { typeof(BackToMapFromGameReactionConfig), "FUN_TO_PLAY_WITH_YOU", "Giggle" },
        { typeof(BackToMapFromGameReactionConfig), "YOU_ARE_THE_BESTEST", "Giggle" },
        { typeof(BackToMapFromGameReactionConfig), "I_AM_PROUD_OF_YOU", "Giggle" },
        { typeof(BackToMapFromGameReactionConfig), "GOOD_KID", "Giggle" },
        { typeof(BackToMapFromGameReactionConfig), "YOU_AND_I_REAL_TEAM", "Giggle" },
        { typeof(BackToMapFromGameReactionConfig), "AWESOME_YOU_ARE_THE_BEST", "Giggle" },
        { typeof(FirstLaunchReactionConfig), "WELCOM_TO_YZ_ORVEL", "Hello" },
        { typeof(NextLaunchReactionConfig), "MY_BEST_FRIEND_WITH_ME_AGAIN", "Hello" },
        { typeof(NextLaunchReactionConfig), "MY_FRINEDS_HAVE_NEARLY_WITHERED", "Giggle" },
        { typeof(NextLaunchReactionConfig), "YOU_ARE_BACK", "Hello" },
        { typeof(NextLaunchReactionConfig), "YOU_ARE_BACK_LETS_START_PLAYING", "Hello" },
        { typeof(NextLaunchReactionConfig), "WANNA_LEARN_A_SECRET", "Giggle" },
        { typeof(HelloReactionConfig), "WELCOME_TO_THE_YAMZO_ORVEL", "Hello" },
    };

    /// <summary>The pose an entry of a table shows, from the table above.</summary>
    public static string PoseOf(Type table, string clip) =>
        MapPoses().Select(row => ((Type)row[0], (string)row[1], (string)row[2])).First(row => row.Item1 == table && row.Item2 == clip).Item3;

    /// <summary>The face pictures that show, by name.</summary>
    public static List<string> Faces(SceneObject character)
    {
        // The path is part of the contract with the character's hierarchy: without it the loop
        // below throws. ActiveSelf reads each picture's own flag, so an inactive parent does not
        // empty the list, and names come in child order.
        var face = character.Transform.Find("Rig/Body/Pose/Face")!;
        var shown = new List<string>();
        for (int i = 0; i < face.ChildCount; i++)
            if (face.GetChild(i).SceneObject.ActiveSelf) shown.Add(face.GetChild(i).SceneObject.Name);
        return shown;
    }

    /// <summary>Steps until the layer is in the state with only its face showing; fails saying what shows instead.</summary>
    private void AwaitPose(SceneObject character, Animator controller, string layer, string state, string face)
    {
        int index = controller.GetLayerIndex(layer);
        // State and face must hold at the same moment. Two faces showing together do not match, so
        // the old picture must be off as well as the new one on.
        host.StepUntil(() => controller.GetCurrentAnimatorStateInfo(index).IsName(state) && Faces(character).SequenceEqual(new[] { face }), 30);
        // Checked again one by one, so that a failure tells a wrong state from a wrong face.
        Assert.True(controller.GetCurrentAnimatorStateInfo(index).IsName(state), $"the {layer} layer is not in {state}");
        Assert.Equal(new[] { face }, Faces(character));
    }

    /// <summary>
    /// The events are wired to this class's own timer and icons, which is why calling timer.Finish
    /// or icons.Touch in a test reaches them. The data asset is new on each call and has the
    /// assistant enabled.
    /// </summary>
    private MapKidsAssistanceEvents Events(RemoteKind kind = RemoteKind.Carrot)
    {
        var data = SettingsAsset.CreateInstance<AssistanceData>();
        (data.EnableAssistant, data.AssistantType) = (true, kind);
        return new(SceneInfoStub.Create(false), timer, icons, new AnalyticsService(new AssistanceSender(sent), new AssistanceRemote(data)));
    }

    /// <summary>
    /// Only the events are bound in the container, so they must be the same instance the test later
    /// gives to EventReaction; otherwise character and reaction would follow different sources. One
    /// step passes before the component is handed back.
    /// </summary>
    private KidsAssistanceMapAnimator MapCharacter(RemoteKind kind, MapKidsAssistanceEvents events)
    {
        var container = new DiContainer();
        container.BindInstance(events);
        var factory = new AssistanceFactory(new AssetProvider(), container);
        var made = factory.InstantiateAssistance(factory.InstantiateAssistanceContainer(), kind, MapKidsAssistanceService.AssistanceLocalPosition);
        host.Step();
        return made.GetComponent<KidsAssistanceMapAnimator>()!;
    }

    [Theory]
    [MemberData(nameof(MapPoses))]
    public void EachReactionShowsItsMoodsPoseAtItsLevelAndItsEndGoesBackToRest(Type tableType, string clip, string pose)
    {
        // A theory row carries only the table's type, so the table is created by reflection and
        // needs a parameterless constructor.
        var table = (IReactionConfigs)Activator.CreateInstance(tableType)!;
        // Single throws when the clip is missing from the table or listed twice, so a row cannot
        // silently test another entry.
        var entry = ((ReactionConfig)table).Entries.Single(e => e.Clip == clip);
        // Both characters must use the same state and face names, as one expected pose serves the
        // two.
        foreach (var kind in new[] { RemoteKind.Carrot, RemoteKind.Cat })
        {
            var character = MapCharacter(kind, Events(kind));
            var controller = character.animator!;
            // Rest is confirmed first, so the pose seen afterwards comes from Play.
            AwaitPose(character.SceneObject, controller, "Mood", Rest, Smile);
            character.Play(entry.Settings);
            AwaitPose(character.SceneObject, controller, "Mood", pose, pose);
            // Stopping takes the whole table, not the entry that was played.
            character.StopPlayingAnimation(table);
            AwaitPose(character.SceneObject, controller, "Mood", Rest, Smile);
            EngineObject.Destroy(character.SceneObject);
            host.Step();
        }
    }

    [Fact]
    public void AnotherLevelOfTheSameMoodAfterTheResetShowsThatLevelsPose()
    {
        // The blends are not reset: the next reaction's level must still choose its own pose.
        var character = MapCharacter(RemoteKind.Carrot, Events());
        var controller = character.animator!;
        var table = new IdleReactionConfig();
        // The order matters: level 5 comes first, then 1, then 2. A level left over from Bored5
        // would show up in the second round, and one left from Bored1 in the third.
        foreach (var (clip, pose) in new[] { ("I_AM_ABOUT_TO_WITHER_AWAY", "Bored5"), ("WHY_ARE_NOT_WE_PLAYING", "Bored1"), ("SEEEMS_WE_HERE_TOO_LONG", "Bored2") })
        {
            character.Play(table.Entries.Single(e => e.Clip == clip).Settings);
            AwaitPose(character.SceneObject, controller, "Mood", pose, pose);
            character.StopPlayingAnimation(table);
            AwaitPose(character.SceneObject, controller, "Mood", Rest, Smile);
        }
    }

    /// <summary>The pose the reaction of an event shows while its clip plays, by the clip it says.</summary>
    private static string PoseOf(MapEvent mapEvent, string clip) => PoseOf(EventTable(mapEvent), clip);

    /// <summary>
    /// The last arm takes every event not named above it. MapPoses has no rows for that table, so
    /// PoseOf works only for the five named events and throws from First for the rest.
    /// </summary>
    private static Type EventTable(MapEvent mapEvent) => mapEvent switch
    {
        MapEvent.Idle => typeof(IdleReactionConfig),
        MapEvent.AssistanceTouch => typeof(TouchReactionConfig),
        MapEvent.BackToMapAfterGame => typeof(BackToMapFromGameReactionConfig),
        MapEvent.FirstLaunch => typeof(FirstLaunchReactionConfig),
        MapEvent.NextLaunch => typeof(NextLaunchReactionConfig),
        _ => typeof(TapOnMiniGameReactionConfig),
    };

    [Theory]
    [InlineData(MapEvent.FirstLaunch)]
    [InlineData(MapEvent.NextLaunch)]
    [InlineData(MapEvent.BackToMapAfterGame)]
    [InlineData(MapEvent.AssistanceTouch)]
    [InlineData(MapEvent.Idle)]
    public void EachMapEventPutsTheCharacterInThePoseOfThePhraseItSaysUntilThePhraseEnds(MapEvent mapEvent)
    {
        var events = Events();
        var character = MapCharacter(RemoteKind.Carrot, events);
        var reaction = new EventReaction(events, character, host.Add<TestRunner>("runner"), voice, timer);
        // The reaction listens before the events are connected, so whatever is raised from then on
        // finds it subscribed.
        reaction.Subscribe();
        events.SubscribeToEvents();
        // Repeating shows that a finished reaction can be started again, and gives tables with
        // several clips a chance to say another one.
        for (int i = 0; i < 3; i++)
        {
            if (mapEvent == MapEvent.Idle) timer.Finish();
            else if (mapEvent == MapEvent.AssistanceTouch) events.OnTapToAssistance();
            else events.CallMapEvent(mapEvent);
            // The expected pose follows the clip just spoken, since one event can lead to
            // different poses: for NextLaunch, YOU_ARE_BACK gives Hello but WANNA_LEARN_A_SECRET
            // gives Giggle. The clip must already be recorded when the event call returns, or the
            // index fails.
            string pose = PoseOf(mapEvent, voice.Said[^1]);
            AwaitPose(character.SceneObject, character.animator!, "Mood", pose, pose);
            // The limit is 300 instead of the 30 in AwaitPose because the phrase has to play to
            // its end first.
            host.StepUntil(() => reaction.CurrentMapEvent == MapEvent.None, 300);
            AwaitPose(character.SceneObject, character.animator!, "Mood", Rest, Smile);
        }
    }

    [Fact]
    public void ATapOnAGameEndsAnIdlePoseAndATouchCutsItForTheGiggle()
    {
        var events = Events();
        var character = MapCharacter(RemoteKind.Carrot, events);
        var reaction = new EventReaction(events, character, host.Add<TestRunner>("runner"), voice, timer);
        reaction.Subscribe();
        events.SubscribeToEvents();
        timer.Finish();
        string idle = PoseOf(MapEvent.Idle, voice.Said[^1]);
        AwaitPose(character.SceneObject, character.animator!, "Mood", idle, idle);
        // Raised while the idle pose still shows. Giggle can be written out here because all touch
        // clips map to it.
        events.OnTapToAssistance();
        AwaitPose(character.SceneObject, character.animator!, "Mood", "Giggle", "Giggle");
        // The tap arrives during the giggle, so that is the pose that must give way, and within
        // AwaitPose's limit of 30.
        icons.Touch();
        AwaitPose(character.SceneObject, character.animator!, "Mood", Rest, Smile);
    }

    /// <summary>Each gesture of the survey character, the state it plays and the face it shows; the bools hold their
    /// pose until they are switched off, the triggers end theirs by themselves.</summary>
    public static TheoryData<string, string, string> Gestures() => new()
    {
        { nameof(SurveyAnimator.PlayPointStatic), "Point", "Look" },
        { nameof(SurveyAnimator.PlayPointRight), "PointRight", "LookRight" },
        { nameof(SurveyAnimator.PlayWave), "Wave", "Wave" },
        { nameof(SurveyAnimator.PlayTurn), "Turn", "Smile" },
        { nameof(SurveyAnimator.PlayJumpHappy), "Jump", "Joy" },
        { nameof(SurveyAnimator.PlayThinkingLeft), "Think", "Wonder" },
        { nameof(SurveyAnimator.PlayJoyLongCycle), "Joy", "Joy" },
        { nameof(SurveyAnimator.PlayTalk), "Chat", "Hello" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void EachGestureOfTheSurveyCharacterHasItsOwnPoseAndEndsAtRest(string operation, string state, string face)
    {
        var app = FoodsTestApp.Start(host, VorlinAppUILang.en);
        var container = new DiContainer();
        container.BindInstance(app);
        container.Bind<Tiko.ToolKit.Core.Engine.Threading.Routines.IRoutineRunner>().FromInstance(host.Add<TestRunner>("runner"));
        container.Bind<global::IAnalyticsService>().FromInstance(sent);
        container.BindInstance(new Common.Scripts.Modules.Survey.SurveyEvents());
        container.Install<KidsAssistanceInstaller>();
        container.Build();
        // All three kinds come from the same container and must share state and face names.
        foreach (var kind in new[] { SurveyKind.Carrot, SurveyKind.Cat, SurveyKind.CatYellow })
        {
            var character = container.Resolve<Common.Scripts.Modules.KidsAssistance.Code.AssistanceFactory>().Create(kind);
            var controller = character.animator!;
            host.Step();
            AwaitPose(character.SceneObject, controller, "Gesture", Rest, Smile);
            var method = typeof(SurveyAnimator).GetMethod(operation)!;
            // The signature decides how a gesture is driven: one parameter means a bool that is
            // switched on and later off, none means a trigger that is invoked once.
            bool held = method.GetParameters().Length == 1;
            method.Invoke(character, held ? new object[] { true } : null);
            AwaitPose(character.SceneObject, controller, "Gesture", state, face);
            if (held)
            {
                // Three seconds on, the pose must still be there, which a gesture that ends by
                // itself would not manage.
                host.StepSeconds(3f);
                AwaitPose(character.SceneObject, controller, "Gesture", state, face);
                method.Invoke(character, new object[] { false });
            }
            // A trigger gesture first runs its full length, so the wait for the state may take up
            // to 180. AwaitPose then checks that the face is back as well.
            host.StepUntil(() => controller.GetCurrentAnimatorStateInfo(controller.GetLayerIndex("Gesture")).IsName(Rest), 180);
            AwaitPose(character.SceneObject, controller, "Gesture", Rest, Smile);
            EngineObject.Destroy(character.SceneObject);
            host.Step();
        }
    }
}
