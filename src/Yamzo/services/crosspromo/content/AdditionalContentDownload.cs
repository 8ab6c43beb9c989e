// Game scenes that are not shipped: the remote group of the addressing system, downloaded once per
// run. The first remote scene's download stands for the whole group. Errors that are not final
// ("memory", "login") are retried as soon as the device is online again; readiness is two look-ups.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;

namespace Tiko.CrossPromotion;

public interface IAdditionalContentDownload
{
    event Action? StartedToLoad;
    event Action? FinishedToLoad;
    float PercentComplete { get; }
    bool RemoteDataLoaded { get; }
    string ErrorText { get; }
    void Initialize();
    bool IsGameReadyToLoad(string name);
}

/// <summary>Nothing to download: every game is ready.</summary>
public sealed class NullAdditionalContentDownload : IAdditionalContentDownload
{
    public event Action? StartedToLoad { add { } remove { } }
    public event Action? FinishedToLoad { add { } remove { } }
    public float PercentComplete => 0f;
    public bool RemoteDataLoaded => false;
    public string ErrorText => "";
    public void Initialize() { }
    public bool IsGameReadyToLoad(string name) => true;
}

public sealed class AdditionalContentDownloadService : IAdditionalContentDownload
{
    private const string WarningPrefix = "Additional content download failed: ";

    /// <summary>Seconds between a failed attempt and the next one: a server that keeps cutting the
    /// download off is not asked again at every frame.</summary>
    public const float RetryDelaySeconds = 2f;
    private static readonly ILog Log = LogFactory.CreateFor<AdditionalContentDownloadService>();

    private readonly string catalogPath;
    private readonly IAssetProvider assetProvider;
    private readonly IContentAddressing addressing;
    private readonly AnalyticsSender analyticsSender;
    private readonly WaitForDownloadPopUpFactory? popUpFactory;
    private IAddressedAssetsGroupsConfig groups = new NullAddressedAssetsGroupsConfig();
    private AddressingOperation<bool>? dependencyDownload;
    private bool completed;
    // An attempt ended with an error another attempt may mend (not "memory" or "login", not a lost
    // connection, which is retried by itself): the next wait pop-up, the child asking again, tries again.
    private bool failedForNow;

    public AdditionalContentDownloadService(IAssetProvider assetProvider, WaitForDownloadPopUpFactory popUpFactory, IContentAddressing? addressing = null)
    {
        this.assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
        this.addressing = addressing ?? new EngineContentAddressing();
        catalogPath = Application.StreamingAssetsPath + "/aa/catalog.json";
        this.popUpFactory = popUpFactory;
        analyticsSender = new AnalyticsSender(this, popUpFactory);
    }

    public event Action? StartedToLoad;
    public event Action? FinishedToLoad;

    public float PercentComplete { get; private set; }
    public bool RemoteDataLoaded { get; private set; }
    public string ErrorText { get; private set; } = "";

    /// <summary>The groups configuration in force (the empty one until <see cref="Initialize"/>).</summary>
    public IAddressedAssetsGroupsConfig Groups => groups;

    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        bool first = !Initialized;
        Initialized = true;
        groups = (IAddressedAssetsGroupsConfig?)assetProvider.Load<AddressedAssetsGroupsConfig>(nameof(AddressedAssetsGroupsConfig))
            ?? new NullAddressedAssetsGroupsConfig();
        analyticsSender.Initialize();
        // Only after the sender: the try again clears the error at once, and the sender must still read the
        // failed download the pop-up was opened on (handlers run in the order they subscribed).
        if (first && popUpFactory is not null) popUpFactory.Created += (_, _) => TryAgainWhenAsked();
        RoutineHelper.StartRoutine(Module());
    }

    public bool IsGameReadyToLoad(string name)
    {
        var shipped = groups.SceneNamesIncludeInBuild;
        if (shipped.Count > 0 && shipped.Contains(name)) return true;
        var remote = groups.SceneNamesRemote;
        if (remote.Count > 0 && remote.Contains(name)) return RemoteDataLoaded;
        return true;
    }

    private void TryAgainWhenAsked()
    {
        if (!failedForNow || !Initialized) return;
        failedForNow = false;
        RoutineHelper.StartRoutine(Download(waitForConnection: false));
    }

    private IEnumerator Module()
    {
        yield return addressing.InitializeAsync();
        // A build whose games are all shipped has no remote group and no catalogue for it.
        if (groups.SceneNamesRemote.Count > 0 || System.IO.File.Exists(catalogPath))
        {
            var catalogue = addressing.LoadContentCatalogAsync(catalogPath);
            yield return catalogue;
            if (catalogue.Status == AddressingStatus.Failed)
                Log.Warning(WarningPrefix + "the catalogue {0} could not be read: {1}", catalogPath, catalogue.OperationException?.Message ?? "");
        }
        yield return Download(waitForConnection: false);
    }

    private IEnumerator Download(bool waitForConnection)
    {
        ErrorText = "";
        if (groups.SceneNamesRemote.Count == 0) yield break;
        if (waitForConnection)
        {
            var until = Time.UnscaledTime + RetryDelaySeconds;
            while (Time.UnscaledTime < until || Application.InternetReachability == NetworkReachability.NotReachable) yield return null;
        }
        var key = groups.SceneNamesRemote[0];
        var size = addressing.GetDownloadSizeAsync(key);
        yield return size;
        if (size.Status == AddressingStatus.Failed)
        {
            // Nothing to measure means nothing can be fetched either: the same error path as a failed download.
            Complete(size);
            yield break;
        }
        Log.Info("Size of remote bundle (" + size.DebugName + ") = " + size.Result);
        if (size.Result < 1)
        {
            PercentComplete = 100f;
            RemoteDataLoaded = true;
            yield break;
        }
        StartedToLoad?.Invoke();
        yield return DownloadDependencies(key);
    }

    private IEnumerator DownloadDependencies(string key)
    {
        completed = false;
        try { dependencyDownload = addressing.DownloadDependenciesAsync(key); }
        catch (Exception e)
        {
            Log.Warning(WarningPrefix + e.Message);
            yield break;
        }
        dependencyDownload.Completed += Complete;
        while (!completed)
        {
            try { PercentComplete = dependencyDownload.GetDownloadStatus().Percent * 100f; }
            catch (Exception) { /* the status of one frame may be unreadable; the next is read again */ }
            yield return null;
        }
    }

    private void Complete(AddressingOperation operation)
    {
        completed = true;
        var error = ErrorOf(operation);
        if (string.IsNullOrEmpty(error))
        {
            Log.Info("Additional content downloaded.");
            ErrorText = "";
            PercentComplete = 100f;
            RemoteDataLoaded = true;
            FinishedToLoad?.Invoke();
            return;
        }
        ErrorText = error;
        Log.Warning(WarningPrefix + error);
        PercentComplete = 0f;
        if (IsRetryable(operation, error)) RoutineHelper.StartRoutine(Download(waitForConnection: true));
        else if (!IsFinal(error)) failedForNow = true;
    }

    /// <summary>The error of a finished operation: none when it succeeded; the web error text of the first
    /// remote-provider exception in its chain; and for a failure without one, the failure's own message,
    /// so that a failed operation is never taken for a download.</summary>
    public static string? ErrorOf(AddressingOperation operation)
    {
        if (operation.Status != AddressingStatus.Failed) return null;
        var e = operation.OperationException;
        if (e is not null && Find(e) is { } remote) return string.IsNullOrEmpty(remote.WebRequestError) ? remote.Message : remote.WebRequestError;
        return string.IsNullOrEmpty(e?.Message) ? "The content download failed." : e!.Message;
    }

    /// <summary>Only a lost connection is tried again by itself once the device is online: "memory" and "login"
    /// are final, and a server's refusal or a download that is not a usable bundle is shown to the child and
    /// tried again only when the child asks again (at once it would fetch the same answer for ever, and the
    /// child would never be told).</summary>
    public static bool IsRetryable(AddressingOperation operation, string error)
    {
        if (IsFinal(error)) return false;
        var remote = operation.OperationException is { } e ? Find(e) : null;
        return remote is { Result: Engine.Web.WebRequestResult.ConnectionError };
    }

    /// <summary>Errors that end the download for the rest of the run.</summary>
    public static bool IsFinal(string error)
    {
        var lower = error.ToLowerInvariant();
        return lower.Contains("memory") || lower.Contains("login");
    }

    private static RemoteProviderException? Find(Exception e)
    {
        if (e is RemoteProviderException r) return r;
        if (e is AggregateException a)
            foreach (var inner in a.InnerExceptions)
                if (Find(inner) is { } found) return found;
        return e.InnerException is { } next ? Find(next) : null;
    }
}
