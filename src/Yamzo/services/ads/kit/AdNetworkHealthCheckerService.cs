// Brings the ad networks up once the internet is reachable, retries a failed network every
// 10 seconds for the whole run, and raises InitializationComplete when every network is ready
// or when a second passed without more of them becoming ready, so the service can start with
// the networks that are up.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.AdvertisementService
{
    /// <summary>
    /// Two independent strands share the network map: one initialises and retries each network, the
    /// other polls once a second and only reads Status. A retry that succeeds is noticed by the
    /// poll through Status, with no signal between the two.
    /// </summary>
    public sealed class AdNetworkHealthCheckerService : IDisposable
    {
        public const float RetrySeconds = 10f;
        public const float CheckSeconds = 1f;

        private readonly ILog log = LogFactory.Create(typeof(AdNetworkHealthCheckerService), AdLog.Tag);
        private readonly IRoutineRunner runner;
        private readonly ICommonAdSettings settings;
        private readonly Dictionary<string, IAdNetwork> networks;
        private Routine? checkRoutine;

        public AdNetworkHealthCheckerService(IRoutineRunner runner, ICommonAdSettings settings, IEnumerable<IAdNetwork> networks)
        {
            this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
            this.networks = ByAlias(networks ?? Array.Empty<IAdNetwork>(), log);
        }

        public event EventHandler? InitializationComplete;

        /// <summary>The networks by alias in list order. A second network under an alias is left out
        /// (logged), so one misconfigured adapter does not keep the others from serving.</summary>
        public static Dictionary<string, IAdNetwork> ByAlias(IEnumerable<IAdNetwork> networks, ILog log)
        {
            // AdService calls this as well, with the same list, so checker and loader agree on
            // which network owns an alias. For aliases a, b, a the map holds the first a and b,
            // and the third network is logged. Null entries are skipped without a log line.
            var map = new Dictionary<string, IAdNetwork>();
            foreach (var network in networks)
            {
                if (network is null) continue;
                if (!map.TryAdd(network.Alias, network))
                    log.Error("ad network alias {0} is bound twice; only the first network of that alias is used", network.Alias);
            }
            return map;
        }

        private static bool Online => Application.InternetReachability != NetworkReachability.NotReachable;

        /// <summary>
        /// Meant to be called once per checker, since a second call would initialise every network
        /// again; AdService ensures this by making and starting the checker in one guarded method.
        /// </summary>
        public void StartChecking()
        {
            runner.StartRoutine(InitializeNetworks());
            checkRoutine = runner.StartRoutine(Check());
        }

        /// <summary>
        /// Stops the polling, so no more events come from it. The initialisation and retry routines
        /// are not held here and run on. A second call does nothing.
        /// </summary>
        public void Dispose()
        {
            if (checkRoutine is null) return;
            runner.StopRoutine(checkRoutine);
            checkRoutine = null;
        }

        private IEnumerator InitializeNetworks()
        {
            while (!Online)
            {
                LogOffline();
                yield return new WaitForSecondsRealtime(RetrySeconds);
            }
            // One routine per network, so a slow or failing one does not hold up the others.
            foreach (var network in networks.Values) runner.StartRoutine(InitializeNetwork(network));
        }

        private void LogOffline() => log.Warning("Something wrong with Internet connection... Waiting for {0}s to try again...", RetrySeconds);

        private IEnumerator InitializeNetwork(IAdNetwork network)
        {
            var task = network.Initialize(settings);
            yield return task;
            // The yield ends when the task stops waiting for any reason, a cancelled one included;
            // everything but Completed counts as a failure.
            if (task.Status == InstructionStatus.Completed) yield break;
            log.Error("ad network {0} initialization error", network.Alias);
            // Started as a routine of its own so that this one can end; repeated failures then
            // follow one another instead of nesting ever deeper.
            runner.StartRoutine(Repeat(network.Alias));
        }

        private IEnumerator Repeat(string alias)
        {
            yield return new WaitForSecondsRealtime(RetrySeconds);
            while (!Online)
            {
                LogOffline();
                yield return new WaitForSecondsRealtime(RetrySeconds);
            }
            yield return InitializeNetwork(networks[alias]);
        }

        private IEnumerator Check()
        {
            yield return new WaitForSecondsRealtime(CheckSeconds);
            int total = networks.Count;
            // With no networks the event is not raised at all.
            if (total == 0) yield break;
            int last = 0;
            while (true)
            {
                int ready = 0;
                // With three networks and counts of 1, 2, 2, 3, the first two only raise the mark,
                // the third equals it and raises the event, and the fourth raises it again and
                // ends the routine. Listeners must therefore accept repeats.
                foreach (var network in networks.Values)
                    if (network.Status == NetworkStatus.IsReady) ready++;
                if (ready == total)
                {
                    log.Debug("All advertisement networks initialized");
                    InitializationComplete?.Invoke(this, EventArgs.Empty);
                    // Forgets the finished routine, so Dispose does not try to stop it.
                    checkRoutine = null;
                    yield break;
                }
                if (ready > last) last = ready;
                else if (ready == last) InitializationComplete?.Invoke(this, EventArgs.Empty);
                // Fewer than before (a network re-initialising): wait and count again.
                yield return new WaitForSecondsRealtime(CheckSeconds);
            }
        }
    }
}
