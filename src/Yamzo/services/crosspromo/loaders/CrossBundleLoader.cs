// Downloads one promotion bundle (an application's icon or banner in one language) from the
// promotion storage, "app-communication/release/<tag>/<name>.zip", through the engine's bundle
// downloads. The bundle is asked for under the content hash that the bundles document gives for
// it: the file is checked against that hash before it is cached, so a wrong or damaged file is
// dropped, and a bundle the document gives no hash for is not fetched at all. A failure other
// than "not found" is tried again after the remote delay, doubled with every further failure up
// to a cap; the first failure is announced at once so that waiting callers can go on.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public enum LoadState
    {
        Idle = 0,
        Downloading = 1,
        WaitingToRepeatRequest = 2,
        Completed = 3,
    }

    public sealed class PromoBundleLoadEventArgs : EventArgs
    {
        public PromoBundleLoadEventArgs(string bundleName, int attempt, AssetBundle? bundle, string error, string storage = "", string downloadSpeed = "")
        {
            BundleName = bundleName;
            Attempt = attempt;
            Bundle = bundle;
            Error = error;
            Storage = storage;
            DownloadSpeed = downloadSpeed;
        }

        public string BundleName { get; }
        public int Attempt { get; }
        public AssetBundle? Bundle { get; }
        public string Error { get; }

        /// <summary>The label of the storage that answered; empty when the bundle came from the engine's cache.</summary>
        public string Storage { get; }

        /// <summary>The speed band of a server download; empty otherwise.</summary>
        public string DownloadSpeed { get; }

        /// <summary>The name of the bundle file that was loaded.</summary>
        public string ActualBundleName => BundleName;
    }

    public sealed class CrossBundleLoader
    {
        public const string CommunicationContainer = "app-communication";
        public const string WrongNameReason = "wrong bundle name";
        public const string NoHashReason = "noHash";
        private static readonly ILog Log = LogFactory.CreateFor<CrossBundleLoader>("LoadingBundlesLog");

        private readonly Func<string, Hash128> hashOf;
        private double retryAt = double.PositiveInfinity;
        private BundleDownload? download;
        private double startTime;
        private string analyticsBundleName = "";
        private bool sendExtendedAnalytics;

        public CrossBundleLoader(Func<string, Hash128> hashOf) => this.hashOf = hashOf;

        public event Action<CrossBundleLoader, PromoBundleLoadEventArgs>? FirstLoadFailed;
        public event Action<CrossBundleLoader, PromoBundleLoadEventArgs>? LoadCompleted;

        public LoadState State { get; private set; }
        public string BundleName { get; private set; } = "";
        public string Path { get; private set; } = "";
        public int Attempt { get; private set; }
        public Hash128 Hash { get; private set; }
        public double RetryAt => retryAt;

        /// <summary>The clock of the retry waits, in seconds.</summary>
        public Func<double> Clock { get; set; } = static () => Time.RealtimeSinceStartup;

        public static string PathOf(string bundleName) =>
            CommunicationContainer + "/release/" + StringUtils.GetAppTag(bundleName) + "/" + bundleName + CrossConstants.AssetBundleSuffix;

        public void LoadAsync(string? bundleName)
        {
            if (string.IsNullOrEmpty(bundleName))
            {
                Log.Error("received empty bundle name, download will be cancelled!");
                End(null, WrongNameReason);
                return;
            }
            if (State != LoadState.Idle)
            {
                Log.Error("{0} - loader is already running, new download request is useless!", bundleName);
                return;
            }
            BundleName = bundleName;
            Path = PathOf(bundleName);
            Hash = hashOf(bundleName);
            if (!Hash.IsValid)
            {
                // Unchecked content is never loaded: a bundle without its published hash is refused.
                Log.Error("{0} - the bundles document gives no hash for this bundle; it is not downloaded.", bundleName);
                End(null, NoHashReason);
                return;
            }
            if (AssetBundle.GetLoaded(bundleName) is { } loaded)
            {
                End(loaded, "");
                return;
            }
            CPBundleLoadingAnalytics.IncreaseBundlesToLoadCounter();
            analyticsBundleName = CPBundleLoadingAnalytics.GetAnalyticsBundleName(bundleName);
            sendExtendedAnalytics = CPRemoteSettings.GetFullBundleAnalytics();
            Request();
        }

        private void Request()
        {
            if (State == LoadState.Downloading) return;
            Attempt++;
            State = LoadState.Downloading;
            Log.Info("{0} (attempt #{1}) - requesting download. Folder hierarchy = {2}.", BundleName, Attempt, Path);
            startTime = Clock();
            download = CrossStorage.Current.GetBundle(Path, Hash);
            if (StageAnalytics) CPBundleLoadingAnalytics.SendStageAnalytics(analyticsBundleName, "request", Attempt, CrossStorageUtils.GetStorageTypeFromUrl(download?.Url));
            if (download is null)
            {
                Failure(0, "no storage address");
                return;
            }
            download.Completed += Response;
        }

        private void Response(BundleDownload d)
        {
            if (!ReferenceEquals(d, download) || State != LoadState.Downloading) return;
            download = null;
            var storage = CrossStorageUtils.GetStorageTypeFromUrl(d.Url);
            if (d.AssetBundle is { } bundle)
            {
                double seconds = Clock() - startTime;
                var speed = CPBundleLoadingAnalytics.SpeedLabel(seconds, d.DownloadedBytes);
                Log.Info("{0} (attempt #{1}) - server download finished successfully! Bundle size = {2:0.##} KB; download time = {3:0.##} sec; speed: {4}. Url = {5}",
                    BundleName, Attempt, d.DownloadedBytes / 1024.0, seconds, speed, d.Url);
                if (StageAnalytics) CPBundleLoadingAnalytics.SendSuccessfulLoadAnalytics(analyticsBundleName, Attempt, storage, speed);
                else CPBundleLoadingAnalytics.IncreaseLoadedBundlesCounter();
                if (d.FromCache) End(bundle, "");
                else End(bundle, "", storage, speed);
                return;
            }
            // The engine has logged the failure as its one warning; this is the loader's own trace.
            Failure(d.ResponseCode, d.Error ?? "empty content", storage);
        }

        // Stages are reported for the first attempt, or for every one when the remote switch asks for all.
        private bool StageAnalytics => Attempt == 1 || sendExtendedAnalytics;

        private void Failure(long status, string error, string storage = "Unknown")
        {
            var reason = CrossStorageUtils.ParseErrorFromServerResponse(status, error);
            if (StageAnalytics) CPBundleLoadingAnalytics.SendFailedLoadAnalytics(analyticsBundleName, Attempt, storage, reason);
            Log.Info("{0} (attempt #{1}) - failed: {2}", BundleName, Attempt, error);
            if (status == 404)
            {
                End(null, reason, storage);
                return;
            }
            if (Attempt == 1) FirstLoadFailed?.Invoke(this, new PromoBundleLoadEventArgs(BundleName, 1, null, reason, storage));
            double delay = CrossBackOff.Delay(CPRemoteSettings.GetBundleRequestDelay(), Attempt);
            Log.Info("{0} (attempt #{1}) - waiting {2} seconds to repeat request.", BundleName, Attempt, delay);
            retryAt = Clock() + delay;
            State = LoadState.WaitingToRepeatRequest;
        }

        /// <summary>Makes the next request once the wait is over; called once per frame.</summary>
        public void Tick()
        {
            if (State != LoadState.WaitingToRepeatRequest || Clock() < retryAt) return;
            retryAt = double.PositiveInfinity;
            State = LoadState.Idle;
            Request();
        }

        /// <summary>Gives the load up: a running download's answer is ignored.</summary>
        public void Abandon()
        {
            download?.Abort();
            download = null;
            State = LoadState.Completed;
        }

        private void End(AssetBundle? bundle, string error, string storage = "", string speed = "")
        {
            State = LoadState.Completed;
            Log.Info(bundle is not null ? "{0} - loading finished successfully." : "{0} - loading finished with failure.", BundleName);
            LoadCompleted?.Invoke(this, new PromoBundleLoadEventArgs(BundleName, Attempt, bundle, error, storage, speed));
        }
    }
}
