// Whether the device is online, for the downloaded voice sounds: a bounded connectivity probe, a
// component that hides its mesh while offline, and the persistent screen that starts the download
// of the language's sound bundle.
using System;
using System.Collections;
using System.Net.Http;
using Engine;
using Engine.External;
using Engine.Web;
using Common.Scripts.Independent.Helpers;
using Tiko.ToolKit.Logging.Core;
using Zoriri.SoundLoader;

namespace Zoriri.Behaviours
{
    public static class QA_CheckInet
    {
        public const string SecureProbeKey = "connectivity.secureProbeUrl";
        public const string TimeoutKey = "connectivity.timeoutSeconds";

        public static bool connectionToInternet;

        private static readonly HttpClient Client = new();

        public static bool ConnectionToInternet => CheckConnection();

        /// <summary>
        /// Online only when the probe page answered with success within the time limit; returns as
        /// soon as it has answered (the main thread waits at most the limit, one second by default).
        /// </summary>
        public static bool CheckConnection()
        {
            if (!CommonHelper.IsInternetConnected) return false;
            var url = DesktopSettings.GetString(SecureProbeKey);
            if (string.IsNullOrEmpty(url)) return false;
            var limit = TimeSpan.FromSeconds(Math.Max(0.05, DesktopSettings.GetFloat(TimeoutKey, 1f)));
            try
            {
                using var cancel = new System.Threading.CancellationTokenSource(limit);
                var probe = Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
                if (!probe.Wait(limit)) return false;
                using var response = probe.Result;
                return response.IsSuccessStatusCode;
            }
            catch (Exception)
            {
                // A refused connection, a bad address or the limit: offline for the caller.
                return false;
            }
        }
    }

    /// <summary>Shows its mesh only while the device reports internet reachability.</summary>
    public sealed class QA_DisableGoInetFalse : Behaviour
    {
        public const string ProbeKey = "connectivity.probeUrl";

        private static readonly ILog log = LogFactory.CreateFor<QA_DisableGoInetFalse>();
        public MeshRenderer? meshRenderer;

        protected override void Awake()
        {
            meshRenderer = GetComponent<MeshRenderer>();
            if (meshRenderer is null)
            {
                log.Warning("MeshRendrer missed");
                return;
            }
            meshRenderer.Enabled = CommonHelper.IsInternetConnected;
        }

        /// <summary>Requests the probe page and shows the mesh exactly when the request completed without an error.</summary>
        public IEnumerator CheckRoutine()
        {
            var url = DesktopSettings.GetString(ProbeKey);
            // The status tells; the page's body is never read.
            using var request = new WebRequest(url);
            yield return request.SendWebRequest();
            if (meshRenderer is not null) meshRenderer.Enabled = request.Result == WebRequestResult.Success;
        }
    }

    /// <summary>The first screen starts the language's voice-sound download and lives across scene loads.</summary>
    public sealed class QA_DownloadSoundScreen : Behaviour
    {
        public static QA_DownloadSoundScreen? instance;

        static QA_DownloadSoundScreen() => EngineLoop.AddResetAction(static () => instance = null);

        protected override void Awake()
        {
            DontDestroyOnLoad(SceneObject);
            if (instance.IsAlive() && instance != this)
            {
                Destroy(this);
                return;
            }
            instance = this;
        }

        protected override void Start()
        {
            if (instance == this) AudioAssetBundlePivra.Initialize();
        }
    }
}
