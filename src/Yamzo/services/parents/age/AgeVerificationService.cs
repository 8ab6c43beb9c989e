// The age check on the start-up road: the platform's age signals decide whether the user may go
// on (a verified adult, a supervised user, or one who declared an age). Otherwise a blocking
// pop-up names the reason and offers to try again or to open the store, and the wait ends only
// when a later answer lets the user in. The gate fails closed: only a stored status that allows
// entry opens it, never the device's clock. An answer that does not come within the time limit
// (or a check that cannot start) reads as a network failure, so the user sees the network pop-up
// with its try-again button instead of a logo that waits forever. A pop-up that breaks while it is
// made is logged and stands aside for the network pop-up; when no pop-up can be shown at all, the
// wait asks again by itself, less often each time, so the gate still opens once the answer allows.
// The plug-in's test switches come from storage other programs share, so only a debug build reads them.
using System;
using System.Collections;
using System.Threading.Tasks;
using Engine;
using Engine.External;
using Engine.Injection;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Prefs;

namespace Tiko.ToolKit.AgeVerification;

[Serializable]
public sealed class AgeVerificationConfig
{
    /// <summary>Whether the age check runs at start.</summary>
    public bool IsEnabled = true;
}

public enum ErrorMessage
{
    GenericError = 0,
    AppNotOwned = 1,
    PlayServicesNotFound = 2,
    PlayStoreNotFound = 4,
    CantVerifyAccount = 5,
    SdkVersionOutdated = 6,
}

public interface IAgeVerificationPanel
{
    void SetErrorMessage(ErrorMessage errorMessage);
    void SetClosable(bool isClosable);
}

public interface IAgeVerificationService
{
    /// <summary>Starts one age-signals check; returns at once.</summary>
    void RequestAge();
    /// <summary>Forgets the stored answer and completes when a new one has arrived.</summary>
    Task RefreshAge();
    bool IsAgeVerified();
    /// <summary>Completes once the user may go on; until then a blocking pop-up stays on screen (unless closable).</summary>
    Task VerifyAge(bool isClosable);
    void OpenStore();
    string GetStatus();
}

public sealed class OpenAgePopupEvent : IAnalyticsEvent
{
    public AnalyticsKey Key { get; } = new AppAnalyticsKey("pu", "startAgeVerification");

    public System.Collections.Generic.Dictionary<string, object?>? ToDictionary() => new() { ["value"] = null };
}

public sealed class CloseAgePopupEvent : IAnalyticsEvent
{
    private readonly int error;

    public CloseAgePopupEvent(int error) => this.error = error;

    public AnalyticsKey Key { get; } = new AppAnalyticsKey("pu", "endAgeVerification");

    public System.Collections.Generic.Dictionary<string, object?>? ToDictionary() => new() { ["error"] = error };
}

public sealed class AgeVerificationServiceAndroid : IAgeVerificationService
{
    public const string SIGN_IN_TO_STORE_POPUP = "AgeVerification_SignInToStorePopup";
    public const string MISSING_AGE_VERIFICATION_POPUP = "AgeVerification_MissingAgeVerificationPopup";
    public const string GUARDIAN_APPROVAL_POPUP = "AgeVerification_GuardianApprovalPopup";
    public const string GENERIC_ERROR_POPUP = "AgeVerification_GenericErrorPopup";
    public const string NETWORK_FAILURE_POPUP = "AgeVerification_NetworkFailurePopup";
    public const string AGE_VERIFICATION_DEBUG_ENABLED_KEY = "app_dbg_age_verification_debug_enabled";
    public const string AGE_VERIFICATION_DEBUG_TYPE = "app_dbg_age_verification_debug_type";
    /// <summary>Where the pop-up templates live in the content.</summary>
    public const string PopupFolder = "Prefabs/AgeVerification/";
    /// <summary>The half-height of the camera the pop-ups are laid out for; they are scaled to the camera they show on.</summary>
    public const float PopupLayoutHalfHeight = 5.4f;
    public const float LookSeconds = 0.1f;
    /// <summary>With no pop-up on screen, the first wait (unscaled seconds) before the check is asked again; each later one doubles, up to the last.</summary>
    public const float NoPopupRetryFirstSeconds = 2f;
    public const float NoPopupRetryLastSeconds = 60f;

    private static readonly ILog Log = LogFactory.CreateFor<AgeVerificationServiceAndroid>();

    private readonly ISharedPrefs sharedPrefs;
    private readonly DiContainer container;
    private readonly IOptions<AgeVerificationConfig> ageVerificationConfig;
    private readonly IAnalyticsService analytics;
    private readonly IRoutineRunner runner;
    private volatile AgeSignals.ResultPayload? _lastResult;
    private volatile AgeSignals.ErrorPayload? _lastError;
    private int requests;

    public AgeVerificationServiceAndroid(ISharedPrefs sharedPrefs, DiContainer container, IOptions<AgeVerificationConfig> ageVerificationConfig,
        IAnalyticsService analytics, IRoutineRunner runner)
    {
        this.sharedPrefs = sharedPrefs ?? throw new ArgumentNullException(nameof(sharedPrefs));
        this.container = container ?? throw new ArgumentNullException(nameof(container));
        this.ageVerificationConfig = ageVerificationConfig ?? throw new ArgumentNullException(nameof(ageVerificationConfig));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
    }

    /// <summary>How long (unscaled seconds) a check may go unanswered before it reads as a network failure.</summary>
    public float AnswerTimeLimitSeconds { get; set; } = 10f;

    /// <summary>The pop-up on screen while a wait runs, if any.</summary>
    public SceneObject? CurrentPopup { get; private set; }

    private bool Enabled => ageVerificationConfig.Value?.IsEnabled ?? true;

    private bool HasAnswer => _lastResult is not null || _lastError is not null;

    public void RequestAge()
    {
        if (!Enabled)
        {
            Log.Error("AGE_VERIFICATION is disabled on remotes!");
            return;
        }
        try
        {
            var (debug, type) = DebugSettings();
            var options = new AgeSignals.Options { isDebug = debug, debugType = type, customParams = null };
            analytics.TrackEvent(new OpenAgePopupEvent());
            int request = ++requests;
            AgeSignals.CheckAgeSignals(result =>
            {
                _lastResult = result;
                _lastError = null;
                analytics.TrackEvent(new CloseAgePopupEvent(0));
            }, error =>
            {
                _lastError = error;
                _lastResult = null;
                if (error.errorCode == (int)AgeSignals.ErrorCodes.SDK_VERSION_OUTDATED) Log.Error("Age Signals SDK version is outdated");
                analytics.TrackEvent(new CloseAgePopupEvent(error.errorCode));
            }, options);
        }
        catch (Exception e)
        {
            Log.Error("Error Occured while checking age verification!\n" + e.Message);
        }
    }

    /// <summary>The plug-in's test switches: read only in a debug build, since any program on the device may write them.</summary>
    private (bool debug, int type) DebugSettings()
    {
        if (!Application.IsDebugBuild) return (false, 0);
        var enabledText = sharedPrefs.GetBy(AGE_VERIFICATION_DEBUG_ENABLED_KEY);
        var typeText = sharedPrefs.GetBy(AGE_VERIFICATION_DEBUG_TYPE);
        Log.Debug("AGE_VERIFICATION_DEBUG_ENABLED - " + enabledText);
        Log.Debug("AGE_VERIFICATION_DEBUG_TYPE - " + typeText);
        bool debug = bool.TryParse(enabledText, out var d) && d;
        int type = int.TryParse(typeText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : 0;
        return (debug, type);
    }

    public Task RefreshAge()
    {
        if (!Enabled)
        {
            Log.Error("AGE_VERIFICATION is disabled on remotes!");
            return Task.CompletedTask;
        }
        _lastResult = null;
        _lastError = null;
        RequestAge();
        return Run(AwaitAnswer());
    }

    public bool IsAgeVerified()
    {
        if (_lastError is not null || _lastResult is not { } result) return false;
        return result.Status is AgeSignals.UserStatus.VERIFIED or AgeSignals.UserStatus.SUPERVISED or AgeSignals.UserStatus.DECLARED;
    }

    public Task VerifyAge(bool isClosable)
    {
        if (!Enabled)
        {
            Log.Error("AGE_VERIFICATION is disabled on remotes!");
            return Task.CompletedTask;
        }
        return Run(Verify(isClosable));
    }

    private IEnumerator Verify(bool isClosable)
    {
        // A wait that ended in a failure may have left its pop-up; this wait shows its own.
        DestroyPopup();
        if (!HasAnswer) RequestAge();
        yield return AwaitAnswer();
        if (IsAgeVerified()) yield break;
        string key = GetErrorPopupName();
        CurrentPopup = ShowPopup(key, isClosable);
        if (isClosable)
        {
            CurrentPopup = null;
            yield break;
        }
        float retryWait = NoPopupRetryFirstSeconds;
        float since = Time.UnscaledTime;
        while (true)
        {
            if (IsAgeVerified())
            {
                DestroyPopup();
                yield break;
            }
            yield return new WaitForSeconds(LookSeconds);
            var now = GetErrorPopupName();
            if (CurrentPopup.IsAlive())
            {
                retryWait = NoPopupRetryFirstSeconds;
                since = Time.UnscaledTime;
                if (now == key) continue;
            }
            else if (now == key)
            {
                // Nothing on screen to try again with: the wait asks again itself, and makes the pop-up again.
                if (Time.UnscaledTime - since < retryWait) continue;
                Log.Warning("No age-verification pop-up could be shown; asking the age signals again (next time in {0} s).", Math.Min(retryWait * 2f, NoPopupRetryLastSeconds));
                RequestAge();
                since = Time.UnscaledTime;
                retryWait = Math.Min(retryWait * 2f, NoPopupRetryLastSeconds);
            }
            DestroyPopup();
            key = now;
            CurrentPopup = ShowPopup(now, isClosable);
        }
    }

    /// <summary>Waits for an answer; one that does not come within the time limit reads as a network failure. The
    /// answer is taken on the main loop, so the wait counts the loop's time, each frame for at most
    /// <see cref="Time.MaximumDeltaTime"/>: a frame held up (a scene loading, a busy machine) cannot have taken in an
    /// answer that came meanwhile, and must not use up the limit by itself. Nor more than the real time that passed: a
    /// loop whose clock runs ahead of the world's (a headless run's set steps) gives the answer's thread no more time.</summary>
    private IEnumerator AwaitAnswer()
    {
        float waited = 0f;
        var real = System.Diagnostics.Stopwatch.StartNew();
        double realBefore = 0;
        while (!HasAnswer)
        {
            if (waited >= AnswerTimeLimitSeconds)
            {
                Log.Warning("No age-signals answer within {0} s; treating it as a network failure.", AnswerTimeLimitSeconds);
                _lastResult = null;
                _lastError = new AgeSignals.ErrorPayload((int)AgeSignals.ErrorCodes.NETWORK_ERROR);
                yield break;
            }
            yield return null;
            double realNow = real.Elapsed.TotalSeconds;
            waited += (float)Math.Min(Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime), realNow - realBefore);
            realBefore = realNow;
        }
    }

    private void DestroyPopup()
    {
        if (CurrentPopup.IsAlive()) EngineObject.DestroyImmediate(CurrentPopup!);
        CurrentPopup = null;
    }

    // A pop-up that cannot be loaded or made would leave the user before an empty screen: the
    // network-failure pop-up (with its try-again button) stands in for it.
    private SceneObject? ShowPopup(string key, bool isClosable)
    {
        var popup = InstantiatePopup(key, isClosable);
        if (popup is null && key != NETWORK_FAILURE_POPUP) popup = InstantiatePopup(NETWORK_FAILURE_POPUP, isClosable);
        return popup;
    }

    /// <summary>The pop-up of the key, made through the container and set up for the stored answer; none when its
    /// template cannot be loaded or breaks while it is made (logged), so a broken template never ends a wait.</summary>
    public SceneObject? InstantiatePopup(string addressableKey, bool isClosable)
    {
        SceneObject? template = null;
        try { template = Resources.Load<SceneObject>(PopupFolder + addressableKey); }
        catch (Exception e) { Log.Error(e, "Loading " + addressableKey); }
        if (!template.IsAlive())
        {
            Log.Error("Failed to load Popup with key: " + addressableKey);
            return null;
        }
        SceneObject? instance = null;
        try
        {
            instance = container.InstantiatePrefab(template!);
            var camera = Camera.Main;
            if (camera.IsAlive() && camera!.Orthographic)
            {
                var p = camera.Transform.Position;
                instance.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, p.Z + camera.NearClipPlane + 3f);
                float k = camera.OrthographicSize / PopupLayoutHalfHeight;
                instance.Transform.LocalScale *= k;
            }
            var message = GetErrorMessage();
            foreach (var panel in instance.GetComponentsInChildren<IAgeVerificationPanel>(false))
            {
                panel.SetClosable(isClosable);
                panel.SetErrorMessage(message);
            }
            return instance;
        }
        catch (Exception e)
        {
            Log.Error(e, "Failed to make Popup with key: " + addressableKey);
            if (instance.IsAlive()) EngineObject.DestroyImmediate(instance!);
            return null;
        }
    }

    public string GetErrorPopupName()
    {
        var error = _lastError;
        if (error is not null) return error.errorCode == (int)AgeSignals.ErrorCodes.NETWORK_ERROR ? NETWORK_FAILURE_POPUP : GENERIC_ERROR_POPUP;
        if (_lastResult is { Status: AgeSignals.UserStatus.SUPERVISED_APPROVAL_PENDING or AgeSignals.UserStatus.SUPERVISED_APPROVAL_DENIED })
            return GUARDIAN_APPROVAL_POPUP;
        return GENERIC_ERROR_POPUP;
    }

    public ErrorMessage GetErrorMessage()
    {
        var result = _lastResult;
        if (result is { Status: AgeSignals.UserStatus.UNKNOWN }) return ErrorMessage.CantVerifyAccount;
        return _lastError?.errorCode switch
        {
            -10 => ErrorMessage.SdkVersionOutdated,
            -9 => ErrorMessage.AppNotOwned,
            -7 or -4 => ErrorMessage.PlayServicesNotFound,
            -6 or -5 or -2 or -1 => ErrorMessage.PlayStoreNotFound,
            _ => ErrorMessage.GenericError,
        };
    }

    public void OpenStore()
    {
        var id = Application.Identifier;
        var store = DesktopServices.Store;
        if (store.OpenStorePage(id)) return;
        Log.Warning("OpenPlayStoreForApp failed (trying web fallback): the store application did not open");
        if (!store.OpenUrl(store.WebPageOf(id))) throw new InvalidOperationException("The store page of " + id + " could not be opened.");
    }

    public string GetStatus()
    {
        if (_lastResult is { } r) return "Success - " + r;
        if (_lastError is { } e) return "Error - " + e;
        return "Please use RequestAge to get status!";
    }

    private Task Run(IEnumerator routine)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        runner.StartRoutine(Wrap(routine, done));
        return done.Task;
    }

    private static IEnumerator Wrap(IEnumerator routine, TaskCompletionSource done)
    {
        while (true)
        {
            object? step;
            try
            {
                if (!routine.MoveNext()) break;
                step = routine.Current;
            }
            catch (Exception e)
            {
                done.TrySetException(e);
                yield break;
            }
            yield return step;
        }
        done.TrySetResult();
    }
}

public sealed class AgeVerificationBinder
{
    private readonly DiContainer container;

    public AgeVerificationBinder(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    public AgeVerificationBinder InstallBindings(AgeVerificationConfig? defaultConfig)
    {
        container.Configure(new AppAnalyticsKey("pu", "AgeVerification"), defaultConfig ?? new AgeVerificationConfig());
        container.Bind<IAgeVerificationService>().To<AgeVerificationServiceAndroid>().AsSingle().NonLazy();
        return this;
    }
}

public static class AgeVerificationInjectExtensions
{
    public static AgeVerificationBinder DiAgeVerification(this DiContainer container) => new(container);
}
