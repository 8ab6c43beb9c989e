// The three events of the content download: a download with bytes began ("ss startLoading"), it
// ended ("ss finishLoading", with the seconds it took), and a child launched a game whose content
// was not there ("ss clickNOLoadGame", with the pop-up's kind and origin).
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;

namespace Tiko.CrossPromotion;

/// <summary>
/// The event dictionary carries the enum value itself, not text made from it, so a member's name
/// and number both belong to the reported data; keep both stable.
/// </summary>
public enum LoadingType { auto = 0, click = 1 }

public enum PopUpType { NoConnection = 0, LoadingBar = 1 }

/// <summary>
/// Topic and event name together make up each event's key, so changing the spelling of one here
/// sends that event under another key.
/// </summary>
public static class AnalyticsNames
{
    public const string Topic = "ss";
    public const string StartLoading = "startLoading";
    public const string FinishLoading = "finishLoading";
    public const string ClickNOLoadGame = "clickNOLoadGame";
}

/// <summary>The values the download events carry, shared by the sender and the events.</summary>
public static class TotalInformation
{
    /// <summary>
    /// Runs once, before the class is first used, so Reset is registered a single time.
    /// </summary>
    static TotalInformation() => EngineLoop.AddResetAction(Reset);

    public static string MiniGameName { get; set; } = "";
    public static LoadingType LoadingType { get; set; } = LoadingType.auto;
    public static DateTime StartLoadTime { get; set; }
    public static DateTime FinishLoadTime { get; set; }
    public static ContentDownloadSource Source { get; set; } = ContentDownloadSource.gameMenu;
    public static PopUpType PopUpType { get; set; } = PopUpType.LoadingBar;

    /// <summary>
    /// Restores the same values as the property initialisers; a property added above needs its
    /// default here too, or it keeps its old value after a reset.
    /// </summary>
    public static void Reset()
    {
        MiniGameName = "";
        LoadingType = LoadingType.auto;
        StartLoadTime = default;
        FinishLoadTime = default;
        Source = ContentDownloadSource.gameMenu;
        PopUpType = PopUpType.LoadingBar;
    }
}

public sealed class SsStartLoading : IAnalyticsEvent
{
    public AnalyticsKey Key { get; } = new AppAnalyticsKey(AnalyticsNames.Topic, AnalyticsNames.StartLoading).SetStore();

    public Dictionary<string, object?>? ToDictionary() => new() { ["type"] = TotalInformation.LoadingType };
}

public sealed class SsFinishLoading : IAnalyticsEvent
{
    public AnalyticsKey Key { get; } = new AppAnalyticsKey(AnalyticsNames.Topic, AnalyticsNames.FinishLoading).SetStore();

    /// <summary>
    /// Measures the last attempt only, because a retry that has bytes to fetch raises StartedToLoad
    /// again and moves StartLoadTime: begun at 10:00:00, restarted at 10:00:40 and finished at
    /// 10:01:10 gives 30, not 70.
    /// </summary>
    public Dictionary<string, object?>? ToDictionary() =>
        new() { ["pastTime"] = (TotalInformation.FinishLoadTime - TotalInformation.StartLoadTime).TotalSeconds };
}

public sealed class SsClickNOLoadGame : IAnalyticsEvent
{
    public AnalyticsKey Key { get; } = new AppAnalyticsKey(AnalyticsNames.Topic, AnalyticsNames.ClickNOLoadGame).SetStore();

    public Dictionary<string, object?>? ToDictionary() => new()
    {
        ["name"] = TotalInformation.MiniGameName,
        ["type"] = TotalInformation.PopUpType,
        ["source"] = TotalInformation.Source,
    };
}

public sealed class AnalyticsSender
{
    private readonly IAdditionalContentDownload download;
    private readonly WaitForDownloadPopUpFactory? factory;

    /// <summary>
    /// The download service passes itself in from its own constructor, so this only stores the
    /// reference; subscribing waits for Initialize. Without a factory, no click event is sent.
    /// </summary>
    public AnalyticsSender(IAdditionalContentDownload download, WaitForDownloadPopUpFactory? factory)
    {
        this.download = download ?? throw new ArgumentNullException(nameof(download));
        this.factory = factory;
    }

    /// <summary>
    /// Each call adds another set of handlers, so calling it again without LateDispose would send
    /// every event twice.
    /// </summary>
    public void Initialize()
    {
        download.StartedToLoad += OnStarted;
        download.FinishedToLoad += OnFinished;
        if (factory is not null) factory.Created += OnCreated;
    }

    public void LateDispose()
    {
        download.StartedToLoad -= OnStarted;
        download.FinishedToLoad -= OnFinished;
        if (factory is not null) factory.Created -= OnCreated;
    }

    private void OnStarted()
    {
        TotalInformation.StartLoadTime = DateTime.Now;
        AnalyticsService.TrackEvent(new SsStartLoading());
    }

    /// <summary>
    /// Reached only after a successful download; a failed attempt, or one with nothing to fetch,
    /// raises no FinishedToLoad.
    /// </summary>
    private void OnFinished()
    {
        TotalInformation.FinishLoadTime = DateTime.Now;
        AnalyticsService.TrackEvent(new SsFinishLoading());
    }

    private void OnCreated(string sceneName, ContentDownloadSource source)
    {
        TotalInformation.MiniGameName = sceneName;
        TotalInformation.Source = source;
        // An error left by the last attempt counts as NoConnection even when the device is online;
        // LoadingBar needs an empty error text and a reachable network. The error must be read
        // here, before a new attempt empties it.
        TotalInformation.PopUpType = !string.IsNullOrEmpty(download.ErrorText) || Application.InternetReachability == NetworkReachability.NotReachable
            ? PopUpType.NoConnection
            : PopUpType.LoadingBar;
        AnalyticsService.TrackEvent(new SsClickNOLoadGame());
    }
}
