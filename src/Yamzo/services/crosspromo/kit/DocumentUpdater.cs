// Keeps a promotion document current: remote configuration announces a version; when it is
// neither the saved one nor the one being fetched, that version is downloaded, given the
// announced number, saved to the device cache and reported through Updated. A failed download
// is tried again after the remote delay, doubled with each further failure up to a cap; a newer
// announcement cancels the running one, and a late answer for a cancelled version is dropped.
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
        private double retryAt = double.PositiveInfinity;

        protected DocumentUpdater(string logTag) => log = LogFactory.Create(GetType(), logTag);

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
            if (RemoteConfig.IsInitialized) Announce(RemoteConfig.GetInteger(VersionKey, 0));
            RemoteConfig.ClientInitialized += _ => MainThreadDispatcher.Dispatch(() => Announce(RemoteConfig.GetInteger(VersionKey, 0)));
        }

        /// <summary>Handles an announced version.</summary>
        public void Announce(int version)
        {
            if (version == 0)
            {
                // No announcement (the key is absent): nothing to fetch.
                log.Info("Remote Config announces no version. Key = {0}. No further actions required.", VersionKey);
                return;
            }
            if (version < 1)
            {
                log.Warning("Remote Config update failed; can not process value. Key = {0}. No further actions required.", VersionKey);
                return;
            }
            if (version == CurrentlyProcessedVersion) return;
            if (version == SavedVersion)
            {
                Cancel();
                return;
            }
            log.Info("received Remote Config update. Key = {0}, value = {1}. Saved instance is of v {2}, so we'll proceed with config file update.", VersionKey, version, SavedVersion);
            Cancel();
            Failures = 0;
            attempt = 0;
            CurrentlyProcessedVersion = version;
            Download();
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
            var appTag = CPRemoteSettings.GetUseSharedConfig() ? "" : OwnTag();
            var path = RemotePath(version, appTag);
            log.Info("requesting config from server at {0}", path);
            State = UpdaterState.Downloading;
            CrossStorage.Current.GetText(path, response => Process(version, response));
        }

        private static string OwnTag() => CrossEnvironment.Current.OwnTag;

        private void Process(int version, CrossTextResponse response)
        {
            if (version != CurrentlyProcessedVersion) return;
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
