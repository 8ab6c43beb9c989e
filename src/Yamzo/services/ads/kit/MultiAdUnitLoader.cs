// The waterfall: a request for one kind tries every unit of every ready network in ascending
// rating, each with the load time-out, until one delivers. An ad that misses its time-out is
// parked under its unit and handed out on a later pass once it has loaded, so a slow network's
// late answer is used instead of asked for again. One load per kind runs at a time.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.AdvertisementService.Loaders
{
    /// <summary>
    /// Each method answers through its callback with an ad, or with null when no unit delivered. A
    /// call made while a load of the same kind is still running returns without invoking its
    /// callback. The three kinds do not block one another.
    /// </summary>
    public interface IMultiLoader
    {
        void LoadInterstitialAd(Action<IInterstitialAd?> callback);
        void LoadBannerAd(Action<IBannerAd?> callback, AdUnitId? bannerUnitId);
        void LoadRewardAd(Action<IRewardAd?> callback);
    }

    /// <summary>
    /// One step of the waterfall. Carrying the network's alias and factory next to the unit lets
    /// units of different networks be mixed and sorted in a single list.
    /// </summary>
    public sealed class LoaderAdUnit
    {
        public LoaderAdUnit(string adNetworkId, AdUnitId unitId, Func<AdUnitId, IAd> factory)
        {
            AdNetworkId = adNetworkId;
            UnitId = unitId;
            Factory = factory;
        }

        public string AdNetworkId { get; }
        public AdUnitId UnitId { get; }
        /// <summary>
        /// Makes the ad object only when the waterfall reaches this unit, so units after the one
        /// that delivers cost nothing.
        /// </summary>
        public Func<AdUnitId, IAd> Factory { get; }
    }

    public sealed class MultiAdUnitLoader : IMultiLoader
    {
        private readonly ILog log = LogFactory.Create(typeof(MultiAdUnitLoader), AdLog.Tag);
        private readonly IRoutineRunner runner;
        private readonly ICommonAdSettings settings;
        private readonly IReadOnlyDictionary<string, IAdNetwork> networks;
        /// <summary>
        /// Parked ads of all three kinds, keyed by unit id alone. An entry stays until a later pass
        /// finds it loaded or destroyed and takes it out.
        /// </summary>
        private readonly Dictionary<string, IAd> loadingPool = new();
        // Set while a kind's routine runs; the flags, not the handles, make a routine that
        // delivers inside its start call leave the kind free.
        private bool interstitialLoader, bannerLoader, rewardLoader;

        public MultiAdUnitLoader(IRoutineRunner runner, ICommonAdSettings settings, IReadOnlyDictionary<string, IAdNetwork> networks, IBannerAdEvents bannerEvents)
        {
            this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
            this.networks = networks ?? throw new ArgumentNullException(nameof(networks));
            ArgumentNullException.ThrowIfNull(bannerEvents);
            // A parked banner finishes loading outside any running waterfall, so this event is how
            // the loader learns of it.
            bannerEvents.BannerAdLoaded += OnBannerLoaded;
        }

        /// <summary>Unit ids of the parked ads (for the log and for checks).</summary>
        public IReadOnlyCollection<string> Parked => loadingPool.Keys;

        public void LoadInterstitialAd(Action<IInterstitialAd?> callback)
        {
            if (interstitialLoader) return;
            interstitialLoader = true;
            var candidates = Candidates(n => n.AdUnitConfiguration.InterstitialIds, n => id => n.AdvertisementFactory.CreateInterstitial(id));
            // The flag is cleared before the callback runs, so a callback that asks for the next
            // interstitial at once is not turned away.
            runner.StartRoutine(Waterfall(candidates, null, ad => { interstitialLoader = false; callback((IInterstitialAd?)ad); }));
        }

        public void LoadBannerAd(Action<IBannerAd?> callback, AdUnitId? bannerUnitId)
        {
            // The banner flag is separate from the other two, so a long interstitial or reward
            // pass does not hold up banners.
            if (bannerLoader) return;
            bannerLoader = true;
            var candidates = Candidates(n => n.AdUnitConfiguration.BannerIds, n => id => n.AdvertisementFactory.CreateBanner(id));
            runner.StartRoutine(Waterfall(candidates, bannerUnitId, ad => { bannerLoader = false; callback((IBannerAd?)ad); }));
        }

        public void LoadRewardAd(Action<IRewardAd?> callback)
        {
            if (rewardLoader) return;
            rewardLoader = true;
            var candidates = Candidates(n => n.AdUnitConfiguration.RewardIds, n => id => n.AdvertisementFactory.CreateReward(id));
            runner.StartRoutine(Waterfall(candidates, null, ad => { rewardLoader = false; callback((IRewardAd?)ad); }));
        }

        /// <summary>
        /// Builds the whole list before the routine starts, so a network that becomes ready halfway
        /// through is first used on the next request. Ratings 2, 1, 1 come out as the first 1, the
        /// second 1, then 2.
        /// </summary>
        private List<LoaderAdUnit> Candidates(Func<IAdNetwork, IEnumerable<AdUnitId>> units, Func<IAdNetwork, Func<AdUnitId, IAd>> factory)
        {
            var list = new List<LoaderAdUnit>();
            foreach (var (alias, network) in networks)
            {
                if (network.Status != NetworkStatus.IsReady) continue;
                // A network without a list for this kind adds nothing, and null entries within a
                // list are passed over.
                foreach (var unit in units(network) ?? Array.Empty<AdUnitId>())
                    if (unit is not null) list.Add(new LoaderAdUnit(alias, unit, factory(network)));
            }
            // OrderBy is stable: equal ratings keep the networks' and units' order.
            return list.OrderBy(c => c.UnitId.Rating).ToList();
        }

        /// <summary>
        /// Runs as a routine that is suspended at each load. Every path through it ends in a single
        /// deliver call, which is what frees the kind for its next request.
        /// </summary>
        private IEnumerator Waterfall(List<LoaderAdUnit> candidates, AdUnitId? heldBanner, Action<IAd?> deliver)
        {
            foreach (var candidate in candidates)
            {
                string id = candidate.UnitId.Id;
                // Stops at the banner the caller already holds, since the units from there on sort
                // no earlier than it. With A, B, C in rating order and B held, only A is tried; if
                // A fails, null is delivered.
                if (heldBanner is not null && id == heldBanner.Id) break;
                if (loadingPool.TryGetValue(id, out var parked))
                {
                    if (TakeParked(candidate, parked) is { } ready)
                    {
                        deliver(ready);
                        yield break;
                    }
                    // A parked unit is not requested again in this pass, whether it is still
                    // loading or was just dropped as destroyed. This also covers an id listed
                    // twice, where the second entry meets the ad parked by the first.
                    continue;
                }
                var ad = candidate.Factory(candidate.UnitId);
                string kind = KindName(ad);
                log.Debug("Attempting to load {0} ad with uid = {1} on network = {2}", kind, id, candidate.AdNetworkId);
                float started = Time.RealtimeSinceStartup;
                var task = ad.Load(settings);
                // The time-out can only be set here, because Load itself creates the task.
                task.waitTime = settings.AdLoadTimeout;
                yield return task;
                log.Debug("Attempting to load {0} ad with uid = {1} on network = {2} ended with result {3}, time to run {4}",
                    kind, id, candidate.AdNetworkId, task.Status, Time.RealtimeSinceStartup - started);
                if (task.Status == InstructionStatus.Completed)
                {
                    deliver(ad);
                    yield break;
                }
                // Failed loads are parked as well as late ones. A mobile ad that failed is already
                // destroyed, so the next pass removes it and skips the unit, and the pass after
                // that requests it afresh.
                loadingPool[id] = ad;
            }
            deliver(null);
        }

        /// <summary>
        /// Decides by the ad's own state, not by its task, which keeps the time-out's verdict even
        /// after the ad has loaded. Null means there is nothing to hand out; an ad still loading
        /// stays in the pool.
        /// </summary>
        private IAd? TakeParked(LoaderAdUnit candidate, IAd parked)
        {
            switch (parked.AdEntityState)
            {
                case AdEntityState.Destroyed:
                    loadingPool.Remove(candidate.UnitId.Id);
                    return null;
                case AdEntityState.Loaded:
                    loadingPool.Remove(candidate.UnitId.Id);
                    log.Debug("Loaded {0} ad with uid = {1} on network = {2} from cache", KindName(parked), candidate.UnitId.Id, candidate.AdNetworkId);
                    return parked;
                default:
                    return null;
            }
        }

        /// <summary>
        /// Names the interface instead of the concrete class, so the log lines read the same for
        /// every network.
        /// </summary>
        private static string KindName(IAd ad) => ad switch
        {
            IBannerAd => typeof(IBannerAd).FullName!,
            IInterstitialAd => typeof(IInterstitialAd).FullName!,
            IRewardAd => typeof(IRewardAd).FullName!,
            _ => typeof(IAd).FullName!,
        };

        // A parked banner that loads in the background must not appear on screen by itself.
        private void OnBannerLoaded(object? sender, AdEventArgs args)
        {
            foreach (var parked in loadingPool.Values)
            {
                // Compares by reference, so a banner that loads within its time-out, and is
                // therefore not in the pool, is left visible.
                if (!ReferenceEquals(parked, sender) || parked is not IBannerAd b) continue;
                log.Info("Banner " + b.UniqueId + " loaded in cache");
                b.Hide();
                // Leaving right after the hide means the enumerator is not advanced again, so
                // handlers of the hiding report cannot upset this loop.
                return;
            }
        }
    }
}
