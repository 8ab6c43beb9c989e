/*
 * Exercises AppState: its start-up sequence spread over frames, the view mode bits, the current
 * and default language, and the interface container under the main camera. Create builds the
 * component with a scene manager and a settings object that the test keeps and can still change.
 * The start-up tests subscribe through Listen, call Create and then run frames with host.Step,
 * because handlers added later could miss the early stages. Listen stores each event's name with
 * its frame number in a shared list, and Dispose removes the handlers again.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Json;
using Engine.Messaging;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.State.Tests;

public sealed class AppStateTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly AppSettings settings = SettingsAsset.CreateInstance<AppSettings>();
    private readonly List<(string name, int frame)> raised = new();
    private readonly List<Action> unsubscribe = new();

    public void Dispose()
    {
        // The handlers sit on static events and would outlive this test, so they are removed
        // before the host goes.
        foreach (var u in unsubscribe) u();
        host.Dispose();
    }

    private AppState Create()
    {
        var sceneManager = new AppSceneManager();
        // The scene manager gets its own settings before AppState receives it. The settings passed
        // to app.Init are the field of this class, so changes a test makes to the field after
        // Create are still seen by the component.
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Init(sceneManager, settings);
        return app;
    }

    private void Listen(string eventName)
    {
        // Finding the event by name lets the theory pass plain strings made with nameof. The null
        // target below marks a static event, and removal gets the same delegate instance that was
        // added.
        var info = typeof(AppState).GetEvent(eventName)!;
        Action handler = () => raised.Add((eventName, Time.FrameCount));
        info.AddEventHandler(null, handler);
        unsubscribe.Add(() => info.RemoveEventHandler(null, handler));
    }

    /// <summary>
    /// The number is the offset from the first frame stepped after Create. With a single subscriber
    /// the other stages are skipped, so these offsets hold for an event listened to alone: OnInited
    /// comes at startFrame + 7.
    /// </summary>
    [Theory]
    [InlineData(nameof(AppState.AppsIdentifiersContollerInitialization), 0)]
    [InlineData(nameof(AppState.CountryAnalyzerInitialization), 0)]
    [InlineData(nameof(AppState.AppsCountriesControllerInitialization), 0)]
    [InlineData(nameof(AppState.AndroidInstallReferrerServiceInitialization), 1)]
    [InlineData(nameof(AppState.InputMTInitialization), 2)]
    [InlineData(nameof(AppState.AdsControllerInitialization), 4)]
    [InlineData(nameof(AppState.CrossPromoInitialization), 7)]
    [InlineData(nameof(AppState.OnInited), 7)]
    public void Each_start_up_event_comes_once_on_its_frame_while_the_stages_without_subscribers_are_skipped(string eventName, int frame)
    {
        Listen(eventName);
        Create();
        int startFrame = host.NextFrame;

        // Twenty frames go well past the largest offset of 7, so an event raised a second time
        // would show up as an extra entry in the list.
        host.Step(20);

        Assert.Equal(new[] { (eventName, startFrame + frame) }, raised);
    }

    [Fact]
    public void Start_up_raises_its_events_in_order_and_switches_multi_touch_on_after_the_input_stage()
    {
        string[] order =
        {
            nameof(AppState.AppsIdentifiersContollerInitialization), nameof(AppState.CountryAnalyzerInitialization),
            nameof(AppState.AppsCountriesControllerInitialization), nameof(AppState.AndroidInstallReferrerServiceInitialization),
            nameof(AppState.InputMTInitialization), nameof(AppState.AdsControllerInitialization),
            nameof(AppState.CrossPromoInitialization), nameof(AppState.OnInited),
        };
        foreach (var e in order) Listen(e);
        Create();
        Assert.False(Input.MultiTouchEnabled);
        Assert.Equal(60, Application.TargetFrameRate);

        // By the offsets in the theory above, three frames cover offsets 0 to 2 and end with the
        // input stage. Multi-touch is still off then and goes on in the fourth frame.
        host.Step(3);
        Assert.False(Input.MultiTouchEnabled);
        host.Step(1);
        Assert.True(Input.MultiTouchEnabled);
        host.Step(10);

        // Only the names are compared, since the order is the point here and the frames are
        // covered by the theory.
        Assert.Equal(order, raised.Select(r => r.name));
    }

    [Fact]
    public void The_first_start_up_frames_set_the_sleep_time_out_make_the_common_analytics_component_and_start_the_audio_loader()
    {
        Create();
        // Changed after Create on purpose: the value must still reach Screen, which shows that it
        // is read in the first frame and not during Init.
        settings.UI.sleepTimeout = Screen.NeverSleep;
        // Reading the instance would make it: look for its object instead.
        Assert.Null(SceneObject.Find(Tiko.ToolKit.Analytics.VtkSomeAnalytics.ObjectName));

        host.Step(1);

        Assert.NotNull(SceneObject.Find(Tiko.ToolKit.Analytics.VtkSomeAnalytics.ObjectName));
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        // The analytics component and the sleep time-out belong to the first frame, the audio
        // loader to the second, hence one step before this check and one after it.
        Assert.False(Tiko.ToolKit.Storage.AudioLoader.isInited);
        host.Step(1);
        Assert.True(Tiko.ToolKit.Storage.AudioLoader.isInited);

        var analytics = Tiko.ToolKit.Analytics.VtkSomeAnalytics.Instance;
        Assert.NotNull(analytics);
        Assert.Equal(1, analytics!.GameLaunchCount);
        // Further frames must neither replace the component nor count another launch.
        host.Step(8);
        Assert.Same(analytics, Tiko.ToolKit.Analytics.VtkSomeAnalytics.Instance);
        Assert.Equal(1, analytics.GameLaunchCount);
    }

    /// <summary>
    /// Bit 8192 is the dummy view, 16 the parental gate, 8 cross promotion and 64 fading. 8192
    /// alone leaves isShowUIView false, while 8192 + 16 makes it true because of the gate. 8 + 64
    /// sets cross promotion and fading together.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(8192, false, false, false, true)]
    [InlineData(8192 + 16, true, true, false, true)]
    [InlineData(8 + 64, true, false, true, false)]
    public void View_flags_follow_the_bits_and_the_dummy_view_alone_is_no_view(int bits, bool anyView, bool gate, bool crossPromo, bool dummy)
    {
        var app = Create();
        app.uiViewMode = (VorlinAppUIViewMode)bits;

        Assert.Equal((anyView, gate, crossPromo, dummy), (app.isShowUIView, app.isShowParentalGate, app.isShowCrossPromotion, app.isShowDummyView));
        // The properties exist in two spellings, which have to agree.
        Assert.Equal((anyView, gate, crossPromo, dummy), (app.IsShowUIView, app.IsShowParentalGate, app.IsShowCrossPromotion, app.IsShowDummyView));
        Assert.Equal((bits & 64) != 0, app.IsShowFadingView);
    }

    [Fact]
    public void Only_a_real_change_of_the_view_bits_sends_the_message()
    {
        var app = Create();
        var sent = new List<VorlinAppUIViewMode>();
        MessageBus.AddListener<VorlinAppUIViewMode>(AppState.ViewModeMessage, sent.Add);

        app.uiViewMode = VorlinAppUIViewMode.SettingsView;
        app.uiViewMode = VorlinAppUIViewMode.SettingsView;
        // The state machine view is refused while SettingsView is set; after ResetState it is
        // accepted.
        Assert.False(app.ApplyStateMachineUIView());
        app.ResetState();
        Assert.True(app.ApplyStateMachineUIView());
        Assert.Equal(VorlinAppUIViewMode.StateMachineView, app.uiViewMode);
        app.ResetStateMachineUIView();

        Assert.Equal((VorlinAppUIViewMode)0, app.uiViewMode);
        // One entry for the whole sequence: the repeated assignment, ResetState and both state
        // machine calls send nothing.
        Assert.Equal(new[] { VorlinAppUIViewMode.SettingsView }, sent);
    }

    public static IEnumerable<object[]> DefaultLanguages => new[]
    {
        new object[] { "multi-language, nothing supported, no default", true, VorlinAppUILang.none, VorlinAppUILang.en },
        new object[] { "single language, no default", false, VorlinAppUILang.none, VorlinAppUILang.ru },
        new object[] { "single language with a default", false, VorlinAppUILang.fr, VorlinAppUILang.fr },
    };

    [Theory]
    [MemberData(nameof(DefaultLanguages))]
    public void The_default_language_falls_back_by_kind_of_application(string name, bool multi, VorlinAppUILang configured, VorlinAppUILang expected)
    {
        // Writing the fields through JSON bypasses the defaultLang setter, which would refuse a
        // language without a supported flag. The third row needs this, as fr is configured while
        // the table below marks each language as unsupported.
        JsonFields.FromJsonOverwrite($"{{\"_isMultiLang\": {(multi ? "true" : "false")}, \"_defaultLang\": {(int)configured}}}", settings.ui);
        var table = new VorlinAppUILangAndBoolDictionary();
        // Leaves out none and fills the table with false for the first langCount languages, so no
        // result can come from a supported flag.
        foreach (var l in Enum.GetValues<VorlinAppUILang>().Where(l => l != VorlinAppUILang.none).Take(UISettings.langCount)) table[l] = false;
        settings.ui.supportedLang = table;

        Assert.True(expected == Create().defaultLang, name);
    }

    [Fact]
    public void The_stored_language_is_read_once_and_only_a_change_is_stored_and_announced()
    {
        PlayerPrefsStore.SetString(AppState.LangKey, "de");
        var app = Create();
        var changes = new List<(VorlinAppUILang, VorlinAppUILang)>();
        var messages = new List<VorlinAppUILang>();
        app.AppLanguageChanged += e => changes.Add((e.PreviousLanguage, e.CurrentLanguage));
        MessageBus.AddListener<VorlinAppUILang>(AppState.LangKey, messages.Add);

        Assert.Equal(VorlinAppUILang.de, app.currentLang);
        // With the key gone, the next assertions show two things: the language was kept from the
        // first read, and assigning the same value again doesn't write it back.
        PlayerPrefsStore.DeleteKey(AppState.LangKey);
        app.currentLang = VorlinAppUILang.de;
        Assert.False(PlayerPrefsStore.HasKey(AppState.LangKey));
        app.currentLangStr = "ptBR";
        // Assigning none is ignored; ptBR stays current and stored.
        app.currentLang = VorlinAppUILang.none;

        Assert.Equal(new[] { (VorlinAppUILang.de, VorlinAppUILang.ptBR) }, changes);
        // The bus carries de as well as ptBR, while the event above reports just the step from de
        // to ptBR.
        Assert.Equal(new[] { VorlinAppUILang.de, VorlinAppUILang.ptBR }, messages);
        Assert.Equal("ptBR", PlayerPrefsStore.GetString(AppState.LangKey));
        Assert.Equal("ptBR", app.currentLangStr);
        // An unknown name throws when it is assigned, in contrast to an unknown stored name, which
        // falls back to the default in the next test.
        Assert.ThrowsAny<Exception>(() => app.currentLangStr = "klingon");
    }

    [Fact]
    public void An_unreadable_stored_language_gives_the_default()
    {
        PlayerPrefsStore.SetString(AppState.LangKey, "klingon");
        Assert.Equal(VorlinAppUILang.en, Create().currentLang);
    }

    [Fact]
    public void The_interface_container_is_found_or_made_under_the_main_camera_only()
    {
        var app = Create();
        // Without a main camera the result is null, and no container may be left at the root of
        // the scene either.
        Assert.Null(app.uiContainer);
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootObjects(), o => o.Name == AppConfig.UIContainerName);

        var camera = host.Add<Camera>("Main Camera");
        camera.SceneObject.Tag = "MainCamera";
        var container = app.uiContainer!;
        Assert.Same(camera.Transform, container.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 10), container.Transform.LocalPosition);
        Assert.Same(container, app.UIContainer);
        Assert.True(container.GetComponent<Tiko.Legacy.ToolKit.AdaptiveUIContainer>().IsAlive());
    }

    [Fact]
    public void An_interface_container_already_under_the_camera_is_used_and_none_is_made()
    {
        var app = Create();
        var camera = host.Add<Camera>("Main Camera");
        camera.SceneObject.Tag = "MainCamera";
        // The container sits one level below the camera's direct children, so the search has to go
        // deeper than those. The child counts at the end prove that no second container was added.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(camera.Transform, false);
        var existing = new SceneObject(AppConfig.UIContainerName);
        existing.Transform.SetParent(holder.Transform, false);

        Assert.Same(existing, app.uiContainer);
        Assert.Equal(1, holder.Transform.ChildCount);
        Assert.Equal(1, camera.Transform.ChildCount);
    }

    [Fact]
    public void The_container_follows_the_main_camera_when_a_game_brings_its_own_and_comes_back_after_it()
    {
        var app = Create();
        var map = host.Add<Camera>("Main Camera");
        map.SceneObject.Tag = "MainCamera";
        var mapContainer = app.uiContainer!;

        // A game over the map: the map's camera is switched off and the game's camera carries its own container.
        map.Enabled = false;
        var game = host.Add<Camera>("Main Camera");
        game.SceneObject.Tag = "MainCamera";
        var gameContainer = new SceneObject(AppConfig.UIContainerName);
        gameContainer.Transform.SetParent(game.Transform, false);
        Assert.Same(gameContainer, app.uiContainer);
        // Read a second time so that a repeated read is checked as well as the one that switches
        // cameras.
        Assert.Same(gameContainer, app.uiContainer);

        // Destroyed immediately because no frame runs before the next read, which must already
        // find the map's camera.
        EngineObject.DestroyImmediate(game.SceneObject);
        map.Enabled = true;
        // The very same object as before the game, not a newly made container.
        Assert.Same(mapContainer, app.uiContainer);
    }
}
