// The identifiers that name the user or device towards the analytics back ends: the cloud SDK's
// app-instance id (kept in the local preferences once known), the self-hosted user id (one
// random GUID that every program of the maker on the device shares, with a local copy so it
// survives a cleared shared store), and the attribution SDK's own device id. Two simulated ids
// serve tests and tools.
using System;
using Engine;
using Engine.External;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Prefs;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Analytics
{
    public interface IAnalyticsId
    {
        event Action<string>? OnInitialized;
        bool Initialized { get; }
        string? AnalyticsId { get; }
    }

    /// <summary>The ids under which the identifiers are bound in the container.</summary>
    public static class AnalyticsIds
    {
        public const string cloud_id = "cloud_id";
        public const string tiko_id = "tiko_id";
        public const string attribution_id = "attribution_id";
    }

    /// <summary>The cloud SDK's app-instance id; known at once when an earlier run stored it.</summary>
    public sealed class CloudUserInfo : IAnalyticsId, IInitializable
    {
        public const string CloudIdSaveKey = "fbinfo_pseudoid";

        private static string? cloudId;
        private readonly ILog log;

        static CloudUserInfo() => EngineLoop.AddResetAction(static () => cloudId = null);

        public CloudUserInfo()
        {
            log = LogFactory.Create(typeof(CloudUserInfo), "TK/Analytics");
            Initialize();
        }

        public event Action<string>? OnInitialized;

        public bool Initialized { get; private set; }

        public string? AnalyticsId
        {
            get
            {
                if (string.IsNullOrEmpty(cloudId)) cloudId = LocalPrefs.GetBy(CloudIdSaveKey);
                return cloudId;
            }
            // Only the store: the cache fills from it on the next read while it is empty.
            set
            {
                if (!string.IsNullOrEmpty(value)) LocalPrefs.SetBy(CloudIdSaveKey, value);
            }
        }

        public void Initialize()
        {
            if (!string.IsNullOrEmpty(AnalyticsId))
            {
                Initialized = true;
                OnInitialized?.Invoke(cloudId!);
                return;
            }
            CloudBootstrap.RegisterCallback(_ => DesktopServices.CloudAnalytics.GetAnalyticsInstanceId(Answered));
        }

        // The SDK may answer on any thread; the rest happens on the main thread.
        private void Answered(string answer) => MainThreadDispatcher.Dispatch(() =>
        {
            Initialized = true;
            AnalyticsId = string.IsNullOrEmpty(answer) ? AnalyticsId : answer;
            var id = AnalyticsId ?? "";
            OnInitialized?.Invoke(id);
            log.Debug("Cloud analytics id {0}", id);
        });
    }

    public static class CloudUserInfoBootstrap
    {
        static CloudUserInfoBootstrap() => EngineLoop.AddResetAction(static () =>
        {
            Initialized = false;
            CloudId = null;
        });

        public static bool Initialized { get; private set; }

        public static CloudUserInfo? CloudId { get; private set; }

        public static void Configure()
        {
            if (Initialized) return;
            Initialized = true;
            CloudId = new CloudUserInfo();
            CloudId.Initialize();
        }
    }

    /// <summary>The self-hosted user id: the shared store's value wins, the local copy backs it up.</summary>
    public sealed class TikoAnalyticsId : IAnalyticsId
    {
        public const string UserIdSaveString = "vtk_sa_userId";

        private readonly ISharedPrefs sharedPrefs;
        private string? id;

        public TikoAnalyticsId(ISharedPrefs sharedPrefs) => this.sharedPrefs = sharedPrefs ?? throw new ArgumentNullException(nameof(sharedPrefs));

        /// <summary>Over the shared preferences' static instance, for code outside the container.</summary>
        public TikoAnalyticsId() : this(SharedPrefsInject.CRUTCH_SingletonInstance) { }

        // Never raised: the id is always there.
        public event Action<string>? OnInitialized { add { } remove { } }

        public bool Initialized => true;

        public string AnalyticsId
        {
            get
            {
                if (!string.IsNullOrEmpty(id)) return id;
                id = sharedPrefs.GetBy(UserIdSaveString);
                if (string.IsNullOrEmpty(id))
                {
                    id = LocalPrefs.GetBy(UserIdSaveString);
                    if (string.IsNullOrEmpty(id)) id = Guid.NewGuid().ToString("D");
                    sharedPrefs.Set(UserIdSaveString, id);
                }
                LocalPrefs.SetBy(UserIdSaveString, id);
                return id;
            }
        }
    }

    /// <summary>The attribution SDK's device id, asked on every read.</summary>
    public sealed class AttributionAnalyticsId : IAnalyticsId
    {
        public event Action<string>? OnInitialized { add { } remove { } }

        public bool Initialized => !string.IsNullOrEmpty(AnalyticsId);

        public string? AnalyticsId => DesktopServices.Attribution.GetDeviceId();
    }

    /// <summary>An id given by the test or tool (a self-hosted one among them): initialised unless told otherwise; the
    /// id may be changed afterwards. Without arguments: no id, not initialised.</summary>
    public sealed class SimulatedAnalyticsId : IAnalyticsId
    {
        public SimulatedAnalyticsId() { }

        public SimulatedAnalyticsId(string? id, bool initialized = true)
        {
            AnalyticsId = id;
            Initialized = initialized;
        }

        public event Action<string>? OnInitialized { add { } remove { } }

        public bool Initialized { get; }

        public string? AnalyticsId { get; set; }
    }
}
