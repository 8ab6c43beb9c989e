// A few facts about the user and the use of the application, kept in the local preferences for
// other features: birth year and age, launch count, first launch, minutes played, and country.
// Times are whole minutes of the device's local clock counted from the start of year 1. Play
// time is added at each pause in whole minutes; the seconds of a stretch past its last whole
// minute are dropped. It sends no events itself.
using System;
using Engine;
using Engine.External;
using Engine.Injection;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.Analytics;

public sealed class VtkSomeAnalytics : GlobalSingletonBehaviour<VtkSomeAnalytics>
{
    public const string ObjectName = "_autoGlobal_VtkSomeAnalytics";
    public const long TicksToMinutes = 600000000;
    public const string KeyUserBirthYear = "UserBirthYear";
    public const string KeyCurrentGameLaunchCount = "CurrentGameLaunchCount";
    // The stored key keeps its historical spelling so existing installs keep their first launch.
    public const string KeyTimeFirstLaunchInMinutes = "TimeFristLaunchInMinutes";
    public const string KeyTotalGameTimeInMinutes = "TotalGameTimeInMinutes";

    private long timeSessionsStart;
    private bool isPaused;

    private static long NowTicks => DesktopClock.Now.Ticks;

    public int UserBirthYear
    {
        get => LocalPrefs.GetInt(KeyUserBirthYear, 0);
        set => Store(KeyUserBirthYear, value);
    }

    /// <summary>0 without a birth year; otherwise the UTC year minus the birth year.</summary>
    public int UserAge
    {
        get
        {
            int birthYear = UserBirthYear;
            return birthYear == 0 ? 0 : DesktopClock.UtcNow.Year - birthYear;
        }
    }

    public int GameLaunchCount
    {
        get => LocalPrefs.GetInt(KeyCurrentGameLaunchCount, 0);
        set => Store(KeyCurrentGameLaunchCount, value);
    }

    /// <summary>The minute of the first launch. Setting records the current minute (whatever is given), only when none is stored, without saving.</summary>
    public int FirstLaunch
    {
        get => LocalPrefs.GetInt(KeyTimeFirstLaunchInMinutes, 0);
        set
        {
            if (!LocalPrefs.HasKey(KeyTimeFirstLaunchInMinutes)) LocalPrefs.SetInt(KeyTimeFirstLaunchInMinutes, CurrentTime);
        }
    }

    /// <summary>The current local minute.</summary>
    public int CurrentTime => (int)(NowTicks / TicksToMinutes);

    public int TimeSinceFirstLaunch => CurrentTime - FirstLaunch;

    public int TotalGameTimeInMinutes
    {
        get => LocalPrefs.GetInt(KeyTotalGameTimeInMinutes, 0);
        set => Store(KeyTotalGameTimeInMinutes, value);
    }

    /// <summary>The stored total plus the whole minutes of the current stretch of play (none while paused).</summary>
    public int TotalInGameTime => TotalGameTimeInMinutes + (isPaused ? 0 : (int)((NowTicks - timeSessionsStart) / TicksToMinutes));

    /// <summary>The country the store last reported; UN when it reported none or a code that names no country.</summary>
    public VorlinAppCountryCode CountryCode => DesktopServices.Store.CountryCode.ConvertToEnum(VorlinAppCountryCode.UN);

    protected override void DoAwake()
    {
        GameLaunchCount = GameLaunchCount + 1;
        if (FirstLaunch == 0) FirstLaunch = CurrentTime;
        timeSessionsStart = NowTicks;
        LocalPrefs.Save();
    }

    // The stretch is stored once at its pause: a second pause before the resume (or a read while
    // paused) would otherwise count the same stretch, and the paused time, again.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (isPaused) return;
            TotalGameTimeInMinutes = TotalInGameTime;
            isPaused = true;
        }
        else
        {
            isPaused = false;
            timeSessionsStart = NowTicks;
        }
    }

    private static void Store(string key, int value)
    {
        LocalPrefs.SetInt(key, value);
        LocalPrefs.Save();
    }
}

public static class VtkSomeAnalyticsInjectExtension
{
    /// <summary>The component on its own object, made when the container starts.</summary>
    public static DiContainer BindVtkSomeAnalytics(this DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindInterfacesAndSelfTo<VtkSomeAnalytics>().FromNewComponentOnNewObject(VtkSomeAnalytics.ObjectName).AsSingle().NonLazy();
        return container;
    }
}
