// The toolkit's one application-state component: the interface language (default and current,
// persisted, with a changed event), the bits of open interface views, the interface container
// under the main camera, and the toolkit's staged start-up. The start-up raises the static
// start-up events one stage per frame, counted from the frame the component starts in:
// frame 0 apps catalogue, country lookup, apps-countries list; frame 1 install referrer and the
// storage client; frame 2 pointer input (multi-touch one frame later); frame 4 ads; frame 7
// cross-promotion and then OnInited. Services subscribe when the application loads; an event
// without subscribers is skipped.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Localization;
using Engine.Messaging;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Extensions.Code;
using Tiko.Legacy.ToolKit;
using Tiko.ToolKit.Singletons;
using Tiko.ToolKit.Utilities.ScreenMetrics;
using Tiko.ToolKit.Utilities.SystemInfo;

namespace Tiko.ToolKit.State;

[Flags]
public enum VorlinAppUIViewMode
{
    InfoView = 1,
    HelpView = 2,
    SettingsView = 4,
    CrossPromotionView = 8,
    ParentalGateView = 16,
    FadingView = 64,
    ReviewView = 128,
    SceneObjectView = 2048,
    StateMachineView = 4096,
    DummyView = 8192,
    AppLinksView = 16384,
    ContactUsView = 32768,
    ShareMenuView = 65536,
    AnalyticsATT = 131072,
}

public sealed class LanguageChangedEventArgs : EventArgs
{
    public LanguageChangedEventArgs(VorlinAppUILang previousLanguage, VorlinAppUILang currentLanguage)
    {
        PreviousLanguage = previousLanguage;
        CurrentLanguage = currentLanguage;
    }

    public VorlinAppUILang PreviousLanguage { get; }
    public VorlinAppUILang CurrentLanguage { get; }
}

public delegate void LanguageChangedEventHandler(LanguageChangedEventArgs args);

public sealed class AppState : GlobalSingletonBehaviourDI<AppState>
{
    public const string ObjectName = "_autoGlobal_AppState";
    /// <summary>The stored interface language, and the message sent when it is set.</summary>
    public const string LangKey = "VorlinAppUIViewEvent.LangUI";
    /// <summary>The message sent when the view bits change.</summary>
    public const string ViewModeMessage = "VorlinAppUIViewMode";

    private AppSceneManager? appSceneManager;
    private event LanguageChangedEventHandler? appLanguageChanged;
    private AppSettings? _appSettings;
    public bool forceCreateUIContainer = true;
    public Vector3 uiContainerLocalPos = new(0f, 0f, 10f);
    private VorlinAppAspectRatio _aspect = VorlinAppAspectRatio.AspectOthers;
    private int _aspectIndex = -1;
    private SceneObject? _uiContainer;
    public bool lockWidgets;
    public bool breakScroll;
    private VorlinAppUIViewMode _uiViewMode;
    private VorlinAppUILang _defaultLang;
    private VorlinAppUILang _currentLang;

    // Start-up events, in declaration order. Field-like events update their list atomically,
    // so load-time hooks may subscribe from any thread.
    public static event Action? CrossPromoInitialization;
    public static event Action? AppsIdentifiersContollerInitialization;
    public static event Action? AppsCountriesControllerInitialization;
    public static event Action? CountryAnalyzerInitialization;
    public static event Action? AndroidInstallReferrerServiceInitialization;
    public static event Action? InputMTInitialization;
    public static event Action? ButtonWidgetResettingTouchInProcess;
    public static event Action? AdsControllerInitialization;
    public static event Action? OnInited;

    [Inject]
    public void Init(AppSceneManager appSceneManager, AppSettings appSettings)
    {
        this.appSceneManager = appSceneManager ?? throw new ArgumentNullException(nameof(appSceneManager));
        _appSettings = appSettings ?? throw new ArgumentNullException(nameof(appSettings));
    }

    private AppSettings Settings => _appSettings ?? throw new InvalidOperationException($"{nameof(AppState)} has no application settings (Init was not called).");

    private AppSceneManager SceneManagerOfApp => appSceneManager ?? throw new InvalidOperationException($"{nameof(AppState)} has no scene manager (Init was not called).");

    public event LanguageChangedEventHandler? AppLanguageChanged
    {
        add => appLanguageChanged += value;
        remove => appLanguageChanged -= value;
    }

    public VorlinAppPlatform platform => EnumExtensions.Platform;

    protected override void DoAwake()
    {
        Application.TargetFrameRate = 60;
        Input.MultiTouchEnabled = false;
    }

    protected override void Start() => StartRoutine(Startup());

    protected override void DoDestroy() => Tiko.ToolKit.Preferences.Local.LocalPrefs.Save(true);

    private IEnumerator Startup()
    {
        // Frame 0.
        Screen.SleepTimeout = Settings.UI.sleepTimeout;
        SceneManagerOfApp.ResetLoadSceneIndex();
        AppsIdentifiersContollerInitialization?.Invoke();
        Tiko.ToolKit.Analytics.VtkSomeAnalytics.Run();
        CountryAnalyzerInitialization?.Invoke();
        AppsCountriesControllerInitialization?.Invoke();
        yield return null;
        // Frame 1.
        AndroidInstallReferrerServiceInitialization?.Invoke();
        Tiko.ToolKit.Storage.Client.Init();
        Tiko.ToolKit.Storage.AudioLoader.Init();
        Input.MultiTouchEnabled = false;
        yield return null;
        // Frame 2.
        InitInputMT();
        yield return null;
        // Frame 3: nothing.
        yield return null;
        // Frame 4.
        AdsControllerInitialization?.Invoke();
        yield return null;
        yield return null;
        yield return null;
        // Frame 7.
        CrossPromoInitialization?.Invoke();
        OnInited?.Invoke();
    }

    /// <summary>Tells the pointer layer to start, and switches multi-touch on one frame later.</summary>
    public void InitInputMT()
    {
        InputMTInitialization?.Invoke();
        StartRoutine(EnableMultiTouchNextFrame());
    }

    private static IEnumerator EnableMultiTouchNextFrame()
    {
        yield return new WaitForFrames(1);
        Input.MultiTouchEnabled = true;
    }

    /// <summary>Back to a clean interface: no views, widgets unlocked, input restarted.</summary>
    public void ResetState()
    {
        SceneManagerOfApp.ResetLoadSceneIndex();
        lockWidgets = false;
        breakScroll = false;
        _uiViewMode = 0;
        ButtonWidgetResettingTouchInProcess?.Invoke();
        ResetAspect();
        InitInputMT();
    }

    // View bits.

    public VorlinAppUIViewMode uiViewMode
    {
        get => _uiViewMode;
        set
        {
            if (_uiViewMode == value) return;
            _uiViewMode = value;
            if (MessageBus.HasListener(ViewModeMessage)) MessageBus.Publish(ViewModeMessage, value);
        }
    }

    public VorlinAppUIViewMode UIViewMode { get => uiViewMode; set => uiViewMode = value; }

    /// <summary>Any view open; the dummy view alone counts as none.</summary>
    public bool isShowUIView => _uiViewMode != 0 && _uiViewMode != VorlinAppUIViewMode.DummyView;
    public bool isShowParentalGate => (_uiViewMode & VorlinAppUIViewMode.ParentalGateView) != 0;
    public bool isShowCrossPromotion => (_uiViewMode & VorlinAppUIViewMode.CrossPromotionView) != 0;
    public bool isShowDummyView => (_uiViewMode & VorlinAppUIViewMode.DummyView) != 0;
    public bool isShowFadingView => (_uiViewMode & VorlinAppUIViewMode.FadingView) != 0;
    public bool IsShowUIView => isShowUIView;
    public bool IsShowParentalGate => isShowParentalGate;
    public bool IsShowCrossPromotion => isShowCrossPromotion;
    public bool IsShowDummyView => isShowDummyView;
    public bool IsShowFadingView => isShowFadingView;

    /// <summary>Marks a state machine's view as open when no other view is; the bits change without a message.</summary>
    public bool ApplyStateMachineUIView()
    {
        if (isShowUIView) return false;
        _uiViewMode |= VorlinAppUIViewMode.StateMachineView;
        return true;
    }

    public void ResetStateMachineUIView() => _uiViewMode &= ~VorlinAppUIViewMode.StateMachineView;

    // Screen aspect. The not-computed mark equals AspectOthers, so such a screen is classified on every read.

    public VorlinAppAspectRatio aspect
    {
        get
        {
            if (_aspect == VorlinAppAspectRatio.AspectOthers) _aspect = ScreenUtilities.GetAspectRatio();
            return _aspect;
        }
    }

    public int aspectIndex
    {
        get
        {
            if (_aspectIndex < 0) _aspectIndex = ScreenUtilities.GetAspectRatioToIndex();
            return _aspectIndex;
        }
    }

    public void ResetAspect()
    {
        _aspect = VorlinAppAspectRatio.AspectOthers;
        _aspectIndex = -1;
        ScreenUtilities.ResetAspect();
    }

    // Interface container.

    public SceneObject? uiContainer
    {
        get
        {
            var camera = Camera.Main;
            // Kept while it stands under the main camera: a game opened over the map brings a camera of its
            // own, and a container left under the map's switched-off camera would hide whatever it holds.
            if (_uiContainer.IsAlive() && (!camera.IsAlive() || IsUnder(_uiContainer!.Transform, camera!.Transform))) return _uiContainer;
            _uiContainer = camera.IsAlive() ? FindDepthFirst(camera!.Transform, AppConfig.UIContainerName) : null;
            if (_uiContainer.IsAlive() || !camera.IsAlive() || !forceCreateUIContainer) return _uiContainer;
            var created = new SceneObject(AppConfig.UIContainerName);
            created.Transform.SetParent(camera!.Transform, false);
            created.Transform.LocalPosition = uiContainerLocalPos;
            created.Transform.LocalScale = Vector3.One;
            created.AddComponent<AdaptiveUIContainer>();
            return _uiContainer = created;
        }
    }

    public SceneObject? UIContainer => uiContainer;

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static SceneObject? FindDepthFirst(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return root.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindDepthFirst(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    // Languages.

    public VorlinAppUILang defaultLang
    {
        get
        {
            if (_defaultLang != VorlinAppUILang.none) return _defaultLang;
            var ui = Settings.ui;
            var d = ui.defaultLang;
            if (ui.isMultiLang)
            {
                var supported = new System.Collections.Generic.List<VorlinAppUILang>();
                foreach (var pair in ui.supportedLang)
                    if (pair.Value) supported.Add(pair.Key);
                if (supported.Count > 0)
                {
                    if (d == VorlinAppUILang.none) d = supported[0];
                    _defaultLang = SystemUtilitiesProxy.GetPreferredAppLanguage(supported, d);
                }
                else _defaultLang = d == VorlinAppUILang.none ? VorlinAppUILang.en : d;
            }
            else _defaultLang = d == VorlinAppUILang.none ? VorlinAppUILang.ru : d;
            return _defaultLang;
        }
    }

    public VorlinAppUILang DefaultLang => defaultLang;

    /// <summary>The current language has been read or set (reading <see cref="currentLang"/> then decides nothing).</summary>
    public bool HasLanguage => _currentLang != VorlinAppUILang.none;

    public VorlinAppUILang currentLang
    {
        get
        {
            if (_currentLang != VorlinAppUILang.none) return _currentLang;
            var lang = defaultLang;
            if (Settings.ui.isMultiLang)
                lang = PlayerPrefsStore.GetString(LangKey, lang.ConvertToString() ?? "").ConvertToEnum(lang);
            _currentLang = lang;
            ApplyToLocalization(lang);
            return lang;
        }
        set
        {
            if (value == VorlinAppUILang.none)
            {
                EngineLog.Error(("CurrentLang: attempt set " + value.ConvertToString()).WithTime());
                return;
            }
            var previous = _currentLang;
            _currentLang = value;
            ApplyToLocalization(value);
            if (MessageBus.HasListener(LangKey)) MessageBus.Publish(LangKey, value);
            if (previous == value) return;
            appLanguageChanged?.Invoke(new LanguageChangedEventArgs(previous, value));
            PlayerPrefsStore.SetString(LangKey, value.ConvertToString() ?? "");
            PlayerPrefsStore.Save();
        }
    }

    /// <summary>The current language's value name; setting an unknown name is an error.</summary>
    public string currentLangStr
    {
        get => currentLang.ConvertToString() ?? "";
        set => currentLang = value.ConvertToEnum<VorlinAppUILang>();
    }

    private static void ApplyToLocalization(VorlinAppUILang lang)
    {
        if (lang.ToBCP47Tag() is { } tag) LocalizationManager.TrySetLanguage(tag);
    }
}

public static class AppStateInjectExtension
{
    public static AppStateInject DiAppState(this DiContainer container) => new(container);
}

public sealed class AppStateInject
{
    private readonly DiContainer container;

    public AppStateInject(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>The application state as a component on its own object, made when the container starts.</summary>
    public DiContainer BindAppState()
    {
        container.BindInterfacesAndSelfTo<AppState>().FromNewComponentOnNewObject(AppState.ObjectName).AsSingle().NonLazy();
        return container;
    }
}
