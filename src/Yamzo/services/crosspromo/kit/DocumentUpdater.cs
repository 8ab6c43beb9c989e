// Keeps a promotion document current: remote configuration announces a version; when it is
// neither the saved one nor the one being fetched, that version is downloaded, given the
// announced number, saved to the device cache and reported through Updated. A failed download
// is tried again after the remote delay, doubled with each further failure up to a cap; a newer
// announcement cancels the running one, and a late answer for a cancelled version is dropped.
// The state document's updater reports each stage as the analytics event "loadingConfig".
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Multithreading;

namespace Tiko.CrossPromotion
{
    public enum UpdaterState
    {
        Idle,
        Downloading,
        Waiting,
    }

    public abstract class DocumentUpdater<T> where T : RemoteJsonConfig<T>, new()
    {
        private readonly ILog log;
        private bool running;
        private int attempt;
        private int updatesHandled;
        private int processedUpdate = -1;
        private double retryAt = double.PositiveInfinity;

        protected DocumentUpdater(string logTag) => log = LogFactory.Create(GetType(), logTag);

        /// <summary>The request of one download: which notification started it, the version and the attempt.</summary>
        protected readonly record struct Request(int Update, int Version, int DownloadAttempt);

        /// <summary>Remote-configuration notifications handled so far.</summary>
        public int RemoteConfigUpdatesCounter => updatesHandled;

        public event Action<T>? Updated;

        /// <summary>The version being fetched; -1 when none.</summary>
        public int CurrentlyProcessedVersion { get; private set; } = -1;

        public UpdaterState State { get; private set; }

        public bool ProcessingUpdate => CurrentlyProcessedVersion >= 0;

        /// <summary>Failed downloads of the version being fetched.</summary>
        public int Failures { get; private set; }

        public double RetryAt => retryAt;

        /// <summary>The clock of the retry waits: real seconds, not scaled by the game's time.</summary>
        public Func<double> Clock { get; set; } = static () => Time.RealtimeSinceStartup;

        protected abstract AnalyticsKey VersionKey { get; }

        public abstract int SavedVersion { get; }

        protected abstract string RemotePath(int version, string appTag);

        protected abstract void SetVersion(T document, int version);

        protected abstract bool Save(T document);

        /// <summary>Why a downloaded document is refused for good (no retry), or null to take it.</summary>
        protected virtual string? Refusal(T document, int version, string url) => null;

        public void Run()
        {
            if (running) return;
            running = true;
            if (RemoteConfig.IsInitialized) UpdateRemoteConfigData(Source.NoSource);
            RemoteConfig.ClientInitialized += client => MainThreadDispatcher.Dispatch(() => UpdateRemoteConfigData(client));
        }

        /// <summary>Handles a notification of remote configuration: reads the announced version from whichever client has it.</summary>
        public void UpdateRemoteConfigData(Source client)
        {
            int version = RemoteConfig.GetInteger(VersionKey, out var source, 0);
            Handle(version, client, source, keyFound: source != Source.NoSource);
        }

        /// <summary>Handles a version announced directly (a debug command, or a test).</summary>
        public void Announce(int version) => Handle(version, Source.NoSource, Source.NoSource, keyFound: true);

        private void Handle(int version, Source client, Source source, bool keyFound)
        {
            updatesHandled++;
            SendStage("rsRequest", new() { ["attempt"] = updatesHandled, ["client"] = RemoteConfigSourceToAnalyticsText(client), ["source"] = RemoteConfigSourceToAnalyticsText(source) });
            if (!keyFound)
            {
                // No announced version is the normal state of a program without a promotion storage: told, not warned.
                log.Info("Remote Config update: no key {0}. No further actions required. Remote Config client = {1}", VersionKey, client);
                NoUpdate("noKey");
                return;
            }
            log.Info("received remote update from Remote Config, client = {0}, value source = {1}", client, source);
            if (version < 1)
            {
                log.Warning("Remote Config update failed; can not process value. Key = {0}. No further actions required.", VersionKey);
                NoUpdate("wrongValue");
                return;
            }
            if (version == CurrentlyProcessedVersion)
            {
                log.Info("received Remote Config update. Key = {0}, value = {1}. Value is the same as the currently processed, no further actions required.", VersionKey, version);
                NoUpdate("sameValue");
                return;
            }
            if (version == SavedVersion)
            {
                log.Info("received Remote Config update. Key = {0}, value = {1}. Value is the same as the one saved previously, no further actions required.", VersionKey, version);
                NoUpdate("sameValue");
                Cancel();
                return;
            }
            log.Info("received Remote Config update. Key = {0}, value = {1}. Saved instance is of v {2}, so we'll proceed with config file update.", VersionKey, version, SavedVersion);
            Cancel();
            Failures = 0;
            attempt = 0;
            processedUpdate = updatesHandled;
            CurrentlyProcessedVersion = version;
            Download();
        }

        private void NoUpdate(string reason) => SendStage("rsNoUpdate", new() { ["attempt"] = updatesHandled, ["rsNoUpdateReason"] = reason });

        /// <summary>The analytics word of a remote-configuration source.</summary>
        public static string RemoteConfigSourceToAnalyticsText(Source source) => source switch
        {
            Source.EngineRemoteSettings => "remoteSettings",
            Source.EngineConfig => "engineConfig",
            Source.CloudRemoteConfig => "cloudRemoteConfig",
            _ => "noSource",
        };

        /// <summary>Reports a stage of the document's loading; only the state document's updater sends these.</summary>
        protected virtual void SendStage(string stage, Dictionary<string, object?> parameters) { }

        private void SendRequestStage(string stage, Request request, string server, string? failureReason = null)
        {
            var parameters = new Dictionary<string, object?>
            {
                ["attempt"] = request.Update,
                ["version"] = request.Version,
                ["downloadAttempt"] = request.DownloadAttempt,
                ["server"] = server,
            };
            if (failureReason is not null) parameters["configFailureReason"] = failureReason;
            SendStage(stage, parameters);
        }

        public void Cancel()
        {
            retryAt = double.PositiveInfinity;
            if (CurrentlyProcessedVersion >= 0) log.Info("cancelled server download of config with version {0}", CurrentlyProcessedVersion);
            CurrentlyProcessedVersion = -1;
            State = UpdaterState.Idle;
        }

        /// <summary>Starts a waiting retry when its time has come; called once per frame.</summary>
        public void Tick()
        {
            if (State != UpdaterState.Waiting || Clock() < retryAt) return;
            retryAt = double.PositiveInfinity;
            Download();
        }

        private void Download()
        {
            if (CurrentlyProcessedVersion < 0) return;
            int version = CurrentlyProcessedVersion;
            attempt++;
            var request = new Request(processedUpdate, version, attempt);
            var appTag = CPRemoteSettings.GetUseSharedConfig() ? "" : OwnTag();
            var path = RemotePath(version, appTag);
            log.Info("requesting config from server at {0}", path);
            SendRequestStage("configRequest", request, CrossStorageUtils.GetCurrentStorageType());
            State = UpdaterState.Downloading;
            CrossStorage.Current.GetText(path, response => Process(request, response));
        }

        private static string OwnTag() => CrossEnvironment.Current.OwnTag;

        private void Process(Request request, CrossTextResponse response)
        {
            int version = request.Version;
            var server = CrossStorageUtils.GetStorageTypeFromUrl(response.Url);
            if (version != CurrentlyProcessedVersion)
            {
                SendRequestStage("configFailure", request, server, "cancelled");
                return;
            }
            string reason;
            if (!response.Ok)
            {
                log.Warning("received server response with error. {0}. Url: {1}", response.Error ?? "", response.Url);
                reason = CrossStorageUtils.ParseErrorFromServerResponse(response.StatusCode, response.Error);
            }
            else if (RemoteJsonConfig<T>.CreateFromString(response.Text, false) is { } document)
            {
                if (Refusal(document, version, response.Url) is { } refusal)
                {
                    log.Warning("{0}", refusal);
                    Cancel();
                    return;
                }
                SetVersion(document, version);
                if (Save(document))
                {
                    log.Info("successfully updated from server (new version is {0})", version);
                    CurrentlyProcessedVersion = -1;
                    State = UpdaterState.Idle;
                    Failures = 0;
                    Updated?.Invoke(document);
                    SendRequestStage("configUpdate", request, server);
                    return;
                }
                log.Error("failed to save new data to the device. Url: {0}", response.Url);
                reason = "saveError";
            }
            else
            {
                log.Warning("received server response. Can not process file content. Url: {0}", response.Url);
                reason = "parseError";
            }
            SendRequestStage("configFailure", request, server, reason);
            Failures++;
            double delay = CrossBackOff.Delay(CPRemoteSettings.GetBundleRequestDelay(), Failures);
            log.Info("{0}: waiting {1} seconds to repeat download.", reason, delay);
            retryAt = Clock() + delay;
            State = UpdaterState.Waiting;
        }
    }

    public sealed class StateUpdater : DocumentUpdater<State>
    {
        private readonly Func<int> saved;

        public StateUpdater(Func<int> savedVersion) : base("CrossPromoStateLog") => saved = savedVersion;

        protected override AnalyticsKey VersionKey => CPRemoteSettings.ConfigVersionKey;
        public override int SavedVersion => saved();
        protected override string RemotePath(int version, string appTag) => Tiko.CrossPromotion.State.BuildRemoteABUri(version, appTag);
        protected override void SetVersion(State document, int version) => document.codeVersion = version;
        protected override bool Save(State document) => document.SaveToFile();

        protected override void SendStage(string stage, Dictionary<string, object?> parameters)
        {
            var data = new Dictionary<string, object?> { ["stage"] = stage };
            foreach (var (key, value) in parameters) data[key] = value;
            CPAnalytics.SendEvent(CPAnalytics.LoadingConfigEvent, data);
        }

        /// <summary>Sends "loadingConfig" with the one parameter <paramref name="parameterName"/> holding the version of
        /// the current state document.</summary>
        public static void SendConfigVersionAnalytics(string parameterName, int codeVersion) =>
            CPAnalytics.SendEvent(CPAnalytics.LoadingConfigEvent, new Dictionary<string, object?> { [parameterName] = codeVersion });
    }

    public sealed class BundlesUpdater : DocumentUpdater<Bundles>
    {
        private readonly Func<int> saved;

        public BundlesUpdater(Func<int> savedVersion) : base("CrossPromoBundlesLog") => saved = savedVersion;

        protected override AnalyticsKey VersionKey => CPRemoteSettings.BundleConfigVersionKey;
        public override int SavedVersion => saved();
        protected override string RemotePath(int version, string appTag) => Bundles.BuildRemoteABUri(version, appTag);
        protected override void SetVersion(Bundles document, int version) => document.codeVersion = version;
        protected override bool Save(Bundles document) => document.SaveToFile();
    }

    /// <summary>The apps-countries document: fetched without an application tag, and taken only when it carries the announced version.</summary>
    public sealed class AppsCountriesUpdater : DocumentUpdater<AppsCountriesState>
    {
        private readonly Func<int> saved;

        public AppsCountriesUpdater(Func<int> savedVersion) : base("AppsCountriesLog") => saved = savedVersion;

        public static AnalyticsKey ConfigVersionKey => new VtkAnalyticsKey("ac", "configVersion");

        protected override AnalyticsKey VersionKey => ConfigVersionKey;
        public override int SavedVersion => saved();
        protected override string RemotePath(int version, string appTag) => AppsCountriesState.remoteUri;
        protected override void SetVersion(AppsCountriesState document, int version) { }
        protected override bool Save(AppsCountriesState document) => document.SaveToFile();

        protected override string? Refusal(AppsCountriesState document, int version, string url) =>
            document.codeVersion == version ? null
                : string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "received server response. Version on server ({0}) is different from the requested one ({1}). Url: {2}", document.codeVersion, version, url);
    }
}
