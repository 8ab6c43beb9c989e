// One bundle download with retries: every response is counted; a bundle finishes it, a 404 ends
// it at once, any other failure asks the request creator for a fresh request and sends it again
// after AttemptsDelay seconds until Attempts responses came back. OnComplited is raised exactly
// once, when it ends; OnRetry before each retry. Responses arrive on the main loop; the retry
// wait is always started on the main thread through the dispatcher.
using System;
using System.Collections;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Multithreading;

namespace Tiko.ToolKit.Storage;

public sealed class DownloadingProgress : IDisposable
{
    private Action<DownloadingProgress>? onComplited;
    private Action<DownloadingProgress>? onRetry;
    private bool stopped;

    /// <summary>An already finished record: with a bundle a success (200), without one a failure (0). It raises no event.</summary>
    public DownloadingProgress(BundleVersion bundleVersion, AssetBundle? assetBundle)
    {
        this.bundleVersion = bundleVersion ?? throw new ArgumentNullException(nameof(bundleVersion));
        isDone = true;
        bool has = assetBundle.IsAlive();
        result = has ? assetBundle : null;
        responseCode = has ? 200 : 0;
        StartTimeUTC = EndTimeUTC = DateTime.UtcNow;
    }

    /// <summary>Starts the download by sending <paramref name="restRequest"/>.</summary>
    /// <param name="requestCreator">Makes a fresh, unsent request for the same bundle; null means no retries.</param>
    public DownloadingProgress(RestRequest restRequest, BundleVersion bundleVersion, Func<RestRequest?>? requestCreator, int attempts, float attemptsDelay)
    {
        this.restRequest = restRequest ?? throw new ArgumentNullException(nameof(restRequest));
        this.bundleVersion = bundleVersion ?? throw new ArgumentNullException(nameof(bundleVersion));
        this.requestCreator = requestCreator;
        AttemptsDelay = attemptsDelay > 0f ? attemptsDelay : 0f;
        Attempts = requestCreator is null || attempts < 2 ? 1 : attempts;
        StartTimeUTC = DateTime.UtcNow;
        EndTimeUTC = DateTime.MinValue;
        if (!string.IsNullOrEmpty(restRequest.Url))
            isLoadedFromCache = Caching.IsVersionCached(restRequest.Url, bundleVersion.GetHash128());
        Send(restRequest);
    }

    public bool isDone { get; private set; }

    /// <summary>The HTTP status of the last response; 0 before any.</summary>
    public int responseCode { get; private set; }

    public AssetBundle? result { get; private set; }

    public int Attempts { get; private set; }

    public int AttemptsPast { get; private set; }

    public float AttemptsDelay { get; private set; }

    public DateTime StartTimeUTC { get; private set; }

    /// <summary>DateTime.MinValue while running.</summary>
    public DateTime EndTimeUTC { get; private set; }

    /// <summary>The engine's bundle cache already held this version of the address when the download began.</summary>
    public bool isLoadedFromCache { get; }

    public BundleVersion bundleVersion { get; }

    /// <summary>Failed attempts during which the device had no internet connection.</summary>
    public int noConnection { get; private set; }

    public RestRequest? restRequest { get; private set; }

    public Func<RestRequest?>? requestCreator { get; }

    public event Action<DownloadingProgress> OnComplited
    {
        add => onComplited += value;
        remove => onComplited -= value;
    }

    public event Action<DownloadingProgress> OnRetry
    {
        add => onRetry += value;
        remove => onRetry -= value;
    }

    public string name => bundleVersion.Name;

    public string bundleSubpath => bundleVersion.Subpath;

    public BundleInfo bundleInfo => new(bundleVersion.Name, bundleVersion.Subpath);

    /// <summary>The current request's download progress, 0 to 1.</summary>
    public float progress => isDone ? 1f : restRequest?.Progress ?? 0f;

    public TimeSpan TimePast => (isDone ? EndTimeUTC : DateTime.UtcNow) - StartTimeUTC;

    public float TimePastInSeconds => (float)TimePast.TotalSeconds;

    /// <summary>100 with no offline failures, else the share of responses that came while online, 0 to 100.</summary>
    public int ConnectionQuality
    {
        get
        {
            if (noConnection == 0) return 100;
            float past = AttemptsPast;
            float quality = past > 0 ? 100f - noConnection * 100f / past : 0f;
            return (int)Math.Clamp(quality, 0f, 100f);
        }
    }

    /// <summary>Stops the download: the end time is now and the current request is disposed. Raises nothing; later answers are ignored.</summary>
    public void StopAndDispose()
    {
        stopped = true;
        EndTimeUTC = DateTime.UtcNow;
        restRequest?.Dispose();
    }

    /// <summary>Disposes the current request when the record is no longer wanted.</summary>
    public void Dispose() => restRequest?.Dispose();

    private void Send(RestRequest request) =>
        request.Send<AssetBundle>(response => OnResponse(request, response), static _ => null);

    private void OnResponse(RestRequest from, RestResponse<AssetBundle> response)
    {
        // An answer to a request that was replaced or stopped changes nothing.
        if (stopped || isDone || !ReferenceEquals(from, restRequest)) return;
        AttemptsPast += 1;
        responseCode = (int)response.StatusCode;
        if (response.Data.IsAlive())
        {
            Finish(response.Data);
            return;
        }
        if (responseCode == 404)
        {
            isDone = true;
            result = null;
            Attempts = 0;
            AttemptsDelay = 0f;
            EndTimeUTC = DateTime.UtcNow;
            RaiseCompleted();
            return;
        }
        if (Application.InternetReachability == NetworkReachability.NotReachable) noConnection += 1;
        if (Attempts - AttemptsPast > 0 && requestCreator is not null && requestCreator() is { } next)
        {
            onRetry?.Invoke(this);
            from.Dispose();
            restRequest = next;
            MainThreadDispatcher.Dispatch(() => RoutineHelper.StartRoutine(SendAfterDelay(next)));
            return;
        }
        Finish(null);
    }

    private IEnumerator SendAfterDelay(RestRequest request)
    {
        if (AttemptsDelay > 0f) yield return new WaitForSeconds(AttemptsDelay);
        if (stopped || isDone || !ReferenceEquals(request, restRequest)) yield break;
        Send(request);
    }

    private void Finish(AssetBundle? bundle)
    {
        isDone = true;
        result = bundle;
        EndTimeUTC = DateTime.UtcNow;
        RaiseCompleted();
    }

    private void RaiseCompleted()
    {
        var handlers = onComplited;
        onComplited = null;
        handlers?.Invoke(this);
    }
}
