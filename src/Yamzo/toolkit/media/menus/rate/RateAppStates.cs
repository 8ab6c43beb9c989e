// The states of the rate-the-app flow after an answer. A state does its work when it is made
// (making is entering); it becomes current afterwards unless its own work already ended the
// road, which always ends in RestoreInitialState: a fresh waiting state and RateAppEngine.Closed,
// exactly once per shown rate menu. A menu or gate that cannot be shown ends the road at once.
using System;
using System.Collections;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.StandardMenus.Share;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Support;

namespace Tiko.ToolKit.StandardMenus.RateApp;

public abstract class TerminateState : IRateAppState
{
    // Counts ended roads, so that entering a state can tell whether its entry work ended one.
    private static int roadsEnded;

    protected TerminateState(IReadOnlySettings settings, RateAppPreferences preferences)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    public IReadOnlySettings Settings { get; }

    public RateAppPreferences Preferences { get; }

    protected static ILog Log => RateAppEngine.Log;

    protected static IRateAppState? RateAppState
    {
        get => RateAppServiceLocator.RateApplicationLogic.State;
        set => RateAppServiceLocator.RateApplicationLogic.State = value;
    }

    public virtual void Execute(EventArgs args) { }

    /// <summary>Makes the state (its entry work runs), then makes it current unless that work ended the road.</summary>
    internal static void Enter(Func<IRateAppState> make)
    {
        int before = roadsEnded;
        var state = make();
        if (roadsEnded == before) RateAppState = state;
    }

    public void RestoreInitialState(Action? callback = null) => Restore(Settings, Preferences, callback);

    internal static void Restore(IReadOnlySettings settings, RateAppPreferences preferences, Action? callback)
    {
        roadsEnded++;
        RateAppState = new EvaluationState(settings, preferences);
        callback?.Invoke();
        RateAppEngine.Close();
    }

    /// <summary>Shows a menu of the flow; when it cannot be shown, logs the error and ends the road.</summary>
    protected bool ShowOrEnd(IMenuDesign menu, string name, string design, Action<MenuEventArgs> success, Action<MenuEventArgs> closed)
    {
        if (menu.Show(design, success, closed)) return true;
        Log.Error("Couldn't show " + name + " with design " + design);
        RestoreInitialState();
        return false;
    }
}

/// <summary>The waiting state: evaluates the rate menu's answer.</summary>
public sealed class EvaluationState : IRateAppState
{
    private readonly IReadOnlySettings settings;
    private readonly RateAppPreferences preferences;

    public EvaluationState(IReadOnlySettings settings, RateAppPreferences preferences)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    public void Execute(EventArgs args)
    {
        if (args is not RateButtonEventArgs answer) return;
        if (IsPoor(answer))
        {
            RateAppEngine.SendAnalytics(new RateAppFinishEventArgs { RateAppMenuFailure = true });
            TerminateState.Enter(() => new ParentalOrContactUsMenuState(settings, preferences));
        }
        else
        {
            RateAppEngine.SendAnalytics(new RateAppFinishEventArgs { RateAppMenuSuccess = true });
            TerminateState.Enter(() => new ParentalOrSystemRateState(settings, preferences));
        }
    }

    /// <summary>Three stars or fewer without a yes/no, or a plain no.</summary>
    public static bool IsPoor(RateButtonEventArgs answer) =>
        (answer.Stars is { } stars && stars < RateAppSettings.MinPositiveStarsCount && answer.Rated is null)
        || (answer.Stars is null && answer.Rated == false);
}

/// <summary>A good answer: behind the gate (when on) the store page, then the share step.</summary>
public sealed class ParentalOrSystemRateState : TerminateState
{
    public ParentalOrSystemRateState(IReadOnlySettings settings, RateAppPreferences preferences) : base(settings, preferences)
    {
        if (settings.ShouldUseParental)
        {
            Enter(() => new ParentalGateState(settings, preferences,
                success: () =>
                {
                    RateAppEngine.SendAnalytics(new RateAppFinishEventArgs { ParentalSuccess = true });
                    StoreThenShare(settings, preferences);
                },
                closed: () => RestoreInitialState()));
        }
        else
        {
            StoreThenShare(settings, preferences);
        }
    }

    private static void StoreThenShare(IReadOnlySettings settings, RateAppPreferences preferences)
    {
        Enter(() => new SystemRateUsState(preferences));
        Enter(() => new ShareMenuState(settings, preferences));
    }
}

/// <summary>A poor answer: the contact-us menu, or (when it is off) the gate and the support mail.</summary>
public sealed class ParentalOrContactUsMenuState : TerminateState
{
    public ParentalOrContactUsMenuState(IReadOnlySettings settings, RateAppPreferences preferences) : base(settings, preferences)
    {
        if (settings.ShouldUseContactUsMenu)
        {
            Enter(() => new ContactUsMenuState(settings, preferences));
            return;
        }
        Enter(() => new ParentalGateState(settings, preferences,
            success: () =>
            {
                SupportEngine.OpenSupport();
                RestoreInitialState();
            },
            closed: () => RestoreInitialState()));
    }
}

public sealed class ContactUsMenuState : TerminateState
{
    public ContactUsMenuState(IReadOnlySettings settings, RateAppPreferences preferences) : base(settings, preferences)
    {
        ShowOrEnd(RateAppServiceLocator.ContactUsMenu, "ContactUsMenu", settings.ContactUsMenuDesign,
            success: data =>
            {
                SupportEngine.SendAnalytics(data as ContactUsMenuEventArgs);
                Enter(() => new ParentalGateState(settings, preferences,
                    success: () =>
                    {
                        SupportEngine.OpenSupport();
                        RestoreInitialState();
                    },
                    closed: () => RestoreInitialState()));
            },
            closed: data => RestoreInitialState(() => SupportEngine.SendAnalytics(data as ContactUsMenuEventArgs)));
    }
}

public sealed class ParentalGateState : TerminateState
{
    public ParentalGateState(IReadOnlySettings settings, RateAppPreferences preferences, Action success, Action closed)
        : base(settings, preferences)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(closed);
        ShowOrEnd(RateAppServiceLocator.ParentalMenu, "ParentalGate", settings.ParentalMenuDesign, _ => success(), _ => closed());
    }
}

/// <summary>Opens the store page (the system review prompt on the other mobile platform) and marks the share as pending.</summary>
public sealed class SystemRateUsState : IRateAppState
{
    public static readonly string ReadyToShareKey = ReviewSettingManager.CreateLocalPrefsKey("ReadyToShare");
    public static readonly string SystemRateUsShowedCountKey = ReviewSettingManager.CreateLocalPrefsKey("RateAppShowsCount");

    private readonly RateAppPreferences preferences;

    public SystemRateUsState(RateAppPreferences preferences)
    {
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        if (Application.Platform == RuntimePlatform.IPhonePlayer && SystemRateUsShowedCount < RateAppSettings.MaxSystemRateUsShows)
        {
            ReviewRequestProxy.OpenReview();
            MarkShareReady();
            ShareMenuLockScreen.Load();
            SystemRateUsShowedCount++;
            return;
        }
        ReviewRequestProxy.OpenStore();
        preferences.MarkAsRated();
        RateAppEngine.SendAnalytics(new RateAppFinishEventArgs { StoreOpened = true });
        MarkShareReady();
        ShareMenuState.readyToShare = true;
    }

    public static int SystemRateUsShowedCount
    {
        get => LocalPrefs.GetInt(SystemRateUsShowedCountKey, 0);
        set
        {
            LocalPrefs.SetInt(SystemRateUsShowedCountKey, value);
            LocalPrefs.Save(true);
        }
    }

    public void Execute(EventArgs args) { }

    private static void MarkShareReady()
    {
        LocalPrefs.SetValue(ReadyToShareKey, true);
        LocalPrefs.Save(true);
    }
}

/// <summary>Waits until the share is ready, then offers the share menu and, behind the gate, the share sheet.</summary>
public sealed class ShareMenuState : TerminateState
{
    public static readonly string ReadyToShareKey = SystemRateUsState.ReadyToShareKey;

    public static bool readyToShare;

    private Routine? openShareMenu;
    private bool waiting = true;

    static ShareMenuState() => EngineLoop.AddResetAction(static () => readyToShare = false);

    public ShareMenuState(IReadOnlySettings settings, RateAppPreferences preferences) : base(settings, preferences)
    {
        var handle = RoutineHelper.StartRoutine(OpenShareMenu());
        if (waiting) openShareMenu = handle;
    }

    /// <summary>The share step has not opened yet.</summary>
    public bool IsWaiting => waiting;

    /// <summary>Stops a share step that still waits (the state is given up).</summary>
    public void Stop()
    {
        if (!waiting) return;
        RoutineHelper.StopRoutine(openShareMenu);
        openShareMenu = null;
        waiting = false;
    }

    public override void Execute(EventArgs args)
    {
        if (args is PauseStateEventArgs { Paused: true }) return;
        readyToShare = LocalPrefs.HasKey(ReadyToShareKey);
    }

    private IEnumerator OpenShareMenu()
    {
        while (!readyToShare) yield return null;
        if (Settings.ShouldUseShareMenu)
            ShowOrEnd(RateAppServiceLocator.SharingLinkMenu, "ShareMenu", Settings.ShareMenuDesign, Shared, Closed);
        else
            RestoreInitialState();
        LocalPrefs.DeleteKey(ReadyToShareKey);
        LocalPrefs.Save(true);
        readyToShare = false;
        openShareMenu = null;
        waiting = false;
    }

    private void Shared(MenuEventArgs data)
    {
        ShareEngine.SendAnalytics(data as ShareMenuEventArgs);
        Enter(() => new ParentalGateState(Settings, Preferences,
            success: () =>
            {
                ShareEngine.Share(RateAppServiceLocator.ShareAppLink);
                RestoreInitialState();
            },
            closed: () => RestoreInitialState()));
    }

    private void Closed(MenuEventArgs data) => RestoreInitialState(() => ShareEngine.SendAnalytics(data as ShareMenuEventArgs));
}
