// Copies remote settings into the stored preferences, for features that read preferences and
// not remote configuration. At start: the defaults when no fill ever completed on this device;
// the remote values once remote configuration is ready (at most once a run); and, when it is
// not ready within 2 s, the fallback, after which remote values are not written in this run.
// The fallback keeps what earlier runs stored (it writes defaults only for keys never stored),
// yet still completes, so that readers waiting for a fill go on. Every completed fill raises
// Finished, stores the flag and raises OnRemoteSettingsAvaiable; FilledThisRun tells a reader
// that subscribes late whether it has missed the fills of this run.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Singletons;

namespace Zoriri.Infrastructure.RemoteSettings
{
    public sealed class RemoteSettingsFill : GlobalSingletonBehaviour<RemoteSettingsFill>, IFinisher
    {
        public const string RemoteSettingsAreAvailableKey = "RSFill/RemoteSettingsAreAvailable";
        public const float FallbackSeconds = 2f;
        public const string DefaultsMode = "rsfill DEFAULTS FILL MODE";
        public const string CountryFormat = "rsfill COUNTRY: {0}";
        public const string MissingDataMessage = "rsfill defaults data not found!";

        private static readonly ILog Log = LogFactory.CreateFor<RemoteSettingsFill>();
        private readonly Action remoteFill;
        private bool subscribed;

        static RemoteSettingsFill() => EngineLoop.AddResetAction(static () =>
        {
            OnRemoteSettingsAvaiable = null;
            FilledThisRun = false;
        });

        public RemoteSettingsFill() => remoteFill = RemoteFill;

        /// <summary>Raised after every completed fill.</summary>
        public static event Action? OnRemoteSettingsAvaiable;

        public event Action? Finished;

        public static bool RemoteSettingsAreAvailable => PlayerPrefs.GetInt(RemoteSettingsAreAvailableKey, 0) == 1;

        /// <summary>A fill completed in this run (its report may have gone before a reader subscribed).</summary>
        public static bool FilledThisRun { get; private set; }

        protected override void Start()
        {
            if (!RemoteSettingsAreAvailable) Fill(remote: false, keepStored: false);
            RemoteConfig.Initialized += remoteFill;
            subscribed = true;
            if (RemoteConfig.IsInitialized) RemoteFill();
            StartRoutine(Fallback());
        }

        protected override void DoDestroy() => Unsubscribe();

        private IEnumerator Fallback()
        {
            yield return new WaitForSeconds(FallbackSeconds);
            if (RemoteConfig.IsInitialized) yield break;
            Unsubscribe();
            Fill(remote: false, keepStored: true);
        }

        private void RemoteFill()
        {
            // Once a run: the first initialisation report fills, later ones do nothing.
            if (!subscribed) return;
            Unsubscribe();
            Fill(remote: true, keepStored: false);
        }

        private void Unsubscribe()
        {
            if (!subscribed) return;
            subscribed = false;
            RemoteConfig.Initialized -= remoteFill;
        }

        private void Fill(bool remote, bool keepStored)
        {
            if (remote) Log.Info(CountryFormat, DesktopServices.Store.CountryCode);
            else Log.Info(DefaultsMode);
            var data = Resources.Load<RemoteSettingsFillData>(RemoteSettingsFillData.ResourcePath)
                ?? throw new NullReferenceException(MissingDataMessage);
            foreach (var entry in data.GetRemotesListForPlatform(EnumExtensions.Platform))
            {
                var storedKey = entry.GetShortKeyName();
                if (keepStored && PlayerPrefs.HasKey(storedKey)) continue;
                Store(entry, storedKey, remote);
            }
            Finished?.Invoke();
            PlayerPrefs.SetInt(RemoteSettingsAreAvailableKey, 1);
            FilledThisRun = true;
            OnRemoteSettingsAvaiable?.Invoke();
        }

        private static void Store(RemoteEntry entry, string storedKey, bool remote)
        {
            switch (entry.Type)
            {
                case RemoteEntryTypes.Float:
                    var f = entry.GetFloatValue();
                    PlayerPrefs.SetFloat(storedKey, remote ? RemoteConfig.GetFloat(entry.GetAnalyticsKey(true), f, true) : f);
                    break;
                case RemoteEntryTypes.Int:
                    var i = entry.GetIntValue();
                    PlayerPrefs.SetInt(storedKey, remote ? RemoteConfig.GetInteger(entry.GetAnalyticsKey(true), i, true) : i);
                    break;
                case RemoteEntryTypes.Bool:
                    var b = entry.GetBoolValue();
                    PlayerPrefs.SetInt(storedKey, (remote ? RemoteConfig.GetBool(entry.GetAnalyticsKey(true), b, true) : b) ? 1 : 0);
                    break;
                default:
                    PlayerPrefs.SetString(storedKey, remote ? RemoteConfig.GetString(entry.GetAnalyticsKey(true), entry.StringValue, true) : entry.StringValue);
                    break;
            }
        }
    }

    /// <summary>Writes the build's fixed default preferences at start, under their full key names; a start-up loader in
    /// the scene waits for it (one start-up job interface serves both, so the loader can hold the first load for it).</summary>
    public sealed class PlayerPrefsDefaultSetter : Behaviour, IFinisher
    {
        public event Action? Finished;

        protected override void Start()
        {
            if (BootstrapController.Instance is { } loader) loader.RegisterFinisher(this);
            var data = Resources.Load<PlayerPrefsData>(PlayerPrefsData.ResourcePath);
            foreach (var entry in data?.PlayersPrefsDefaultValues ?? new List<RemoteEntry>())
            {
                switch (entry.Type)
                {
                    case RemoteEntryTypes.Float: PlayerPrefs.SetFloat(entry.FullKeyName, entry.GetFloatValue()); break;
                    case RemoteEntryTypes.Int: PlayerPrefs.SetInt(entry.FullKeyName, entry.GetIntValue()); break;
                    case RemoteEntryTypes.Bool: PlayerPrefs.SetInt(entry.FullKeyName, entry.GetBoolValue() ? 1 : 0); break;
                    default: PlayerPrefs.SetString(entry.FullKeyName, entry.StringValue); break;
                }
            }
            Finished?.Invoke();
        }
    }
}
