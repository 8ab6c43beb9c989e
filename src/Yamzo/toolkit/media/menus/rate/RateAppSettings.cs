// The decision whether rate-the-app is due, over the remote settings and the stored counters:
// never offline, once rated, when shut down remotely or after the most prompts; the first prompt
// after `First` finished games; later ones after `FinishedGame` more finished games or
// `NotFinishedGame` unfinished ones. A due prompt resets only the counter that made it due, so the
// rule is asked once per chance to show.
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.StandardMenus.RateApp;

public interface IReadOnlySettings
{
    bool ShouldUseParental { get; }
    bool ShouldUseShareMenu { get; }
    bool ShouldUseContactUsMenu { get; }
    string ParentalMenuDesign { get; }
    string RateUsMenuDesign { get; }
    string ShareMenuDesign { get; }
    string ContactUsMenuDesign { get; }
    int ShowedCount { get; }
    int GameFinishedCount { get; }
    int GameNotFinishedCount { get; }
    string ToExtendedSettings();
}

public sealed class RateAppSettings : IReadOnlySettings
{
    public const int MinPositiveStarsCount = 4;
    public const int MaxSystemRateUsShows = 3;

    private static readonly ILog Log = LogFactory.Create(typeof(RateAppSettings), null);

    public readonly RateAppRemoteSettings remoteSettings;
    public readonly RateAppPreferences preferences;

    public RateAppSettings(RateAppRemoteSettings remoteSettings, RateAppPreferences preferences)
    {
        this.remoteSettings = remoteSettings ?? throw new ArgumentNullException(nameof(remoteSettings));
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        Log.Debug(ToExtendedSettings);
    }

    // The store page is an adult path: a remote value may not take the gate from in front of it,
    // so the remote "Parental" switch is read (and logged) but never obeyed.
    public bool ShouldUseParental => true;
    public bool ShouldUseShareMenu => remoteSettings.Settings.SharingMenuLink;
    public bool ShouldUseContactUsMenu => remoteSettings.Settings.ContactUs;
    public string ParentalMenuDesign => remoteSettings.MenuType.Parental;
    public string RateUsMenuDesign => remoteSettings.MenuType.RateUs;
    public string ShareMenuDesign => remoteSettings.MenuType.SharingMenuLink;
    public string ContactUsMenuDesign => remoteSettings.MenuType.ContactUs;
    public int ShowedCount => preferences.ShowedCount;
    public int GameFinishedCount => preferences.GameFinishedCount;
    public int GameNotFinishedCount => preferences.GameNotFinishedCount;

    public string ToExtendedSettings() => remoteSettings + Environment.NewLine + preferences;

    public override string ToString() => ToExtendedSettings();

    public bool CanShowRateApp()
    {
        var reachability = Application.InternetReachability;
        if (reachability == NetworkReachability.NotReachable)
        {
            Log.Debug("Will not show Rate App because of Internet ({0})", reachability);
            return false;
        }
        if (preferences.IsRated)
        {
            Log.Debug("Will not show Rate App because app is already rated");
            return false;
        }
        var p = remoteSettings.Periodicity;
        if (remoteSettings.Settings.Shutdown)
        {
            Log.Debug("Will not show Rate App because it is shutdown by remotes");
            return false;
        }
        int showed = preferences.ShowedCount;
        if (showed >= p.MaxCount)
        {
            Log.Debug("Will not show Rate App because ShowedCount is {0} and MaxCount is {1}", showed, p.MaxCount);
            return false;
        }
        bool firstShowed = preferences.IsFirstShowed;
        int finished = preferences.GameFinishedCount;
        if (!firstShowed && finished < p.First)
        {
            Log.Debug("Will not show Rate App because First is {0} and GameFinishedCount is {1}", p.First, finished);
            return false;
        }
        if (!firstShowed)
        {
            Log.Debug("Will show Rate App because First is {0} and GameFinishedCount is {1}", p.First, finished);
            preferences.MarkAsFirstShowed();
            preferences.ResetGameFinishedCount();
            return true;
        }
        if (finished >= p.FinishedGame)
        {
            Log.Debug("Will show Rate App because FinishedGame is {0} and GameFinishedCount is {1}", p.FinishedGame, finished);
            preferences.ResetGameFinishedCount();
            return true;
        }
        int notFinished = preferences.GameNotFinishedCount;
        if (notFinished >= p.NotFinishedGame)
        {
            Log.Debug("Will show Rate App because NotFinishedGame is {0} and GameNotFinishedCount is {1}", p.NotFinishedGame, notFinished);
            preferences.ResetGameNotFinishedCount();
            return true;
        }
        Log.Debug("Will not show Rate App because not enough games were played ({0} out of {1}) or attempted ({2} out of {3})",
            new object[] { finished, p.FinishedGame, notFinished, p.NotFinishedGame });
        return false;
    }
}
