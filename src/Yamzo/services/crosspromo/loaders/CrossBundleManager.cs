// Turns promotion bundles into ready objects for whoever asks: one loader per bundle, every
// request queued, and each waiting requester handed its own instance once the bundle is in;
// later requests are answered from the kept bundle. A bundle's template is checked
// (PromoTemplateRules) before any instance of it is made: a refused one warns once and the bundle
// counts as unusable for the rest of the run. Instances hang under the manager's object with this
// program's shaders re-bound by name when they start; in test set-ups each can carry a switched-off
// marker in the colour of the storage it came from.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.LocalNotification;

namespace Tiko.CrossPromotion
{
    public enum BundleState
    {
        InitialDownload = 0,
        RepeatedDownload = 1,
        Processing = 2,
        Unavailable = 3,
        Available = 4,
    }

    public sealed class BundleData
    {
        public BundleState State { get; set; }
        public AssetBundle? Bundle { get; set; }
        public string Storage { get; set; } = "";
        public string? ActualName { get; set; }
    }

    public sealed class PromoTemplateLoadEventArgs : EventArgs
    {
        public PromoTemplateLoadEventArgs(string bundleName, bool completed, SceneObject? obj)
        {
            BundleName = bundleName;
            Completed = completed;
            Object = obj;
        }

        public string BundleName { get; }

        /// <summary>True when nothing more will come for this bundle: a success, or a failure that is final.</summary>
        public bool Completed { get; }

        public SceneObject? Object { get; }
    }

    public sealed class TemplateRequestCallbacks
    {
        public TemplateRequestCallbacks(string bundleName) => BundleName = bundleName;

        public string BundleName { get; }
        public Queue<Action<PromoTemplateLoadEventArgs>> Successes { get; } = new();
        public List<Action<PromoTemplateLoadEventArgs>> Failures { get; } = new();
    }

    public sealed class CrossBundleManager
    {
        public const string MarkerObjName = "(tech)serverMarker";
        public const string CacheStorageName = "cache";
        public const string MarkerResource = "UI/bundleServerMark";
        public const string ColorProperty = "_Color";
        public const string UnusableReason = "unusable";
        private static readonly ILog Log = LogFactory.CreateFor<CrossBundleManager>("LoadingBundlesLog");

        private readonly Func<string, Hash128> hashOf;
        private readonly Dictionary<string, BundleData> bundles = new(StringComparer.Ordinal);
        private readonly Dictionary<string, TemplateRequestCallbacks> templatesRequestCallbacks = new(StringComparer.Ordinal);
        private readonly Dictionary<string, CrossBundleLoader> running = new(StringComparer.Ordinal);
        private readonly List<Extraction> extractions = new();
        private Dictionary<string, Color>? bundleStorageMarkersColors;

        public CrossBundleManager(Func<string, Hash128> hashOf, Transform? parent = null)
        {
            this.hashOf = hashOf;
            Parent = parent;
        }

        /// <summary>Where every handed-out object hangs: the promotion manager's object.</summary>
        public Transform? Parent { get; set; }

        public IReadOnlyDictionary<string, CrossBundleLoader> Running => running;
        public IReadOnlyDictionary<string, BundleData> Bundles => bundles;

        public Func<double>? Clock { get; set; }

        /// <summary>The "storage=colour" text the marker colours come from (a test remote value).</summary>
        public Func<string> StorageMarkersSetting { get; set; } = static () => RemoteConfig.GetString(CPRemoteSettings.ShowBundleStorageKey, "");

        /// <summary>The marker object's original among the built-in resources; null when there is none.</summary>
        public Func<SceneObject?> MarkerSource { get; set; } = static () => Resources.Load<SceneObject>(MarkerResource);

        public IReadOnlyDictionary<string, Color> BundleStorageMarkersColors => bundleStorageMarkersColors ??= ParseMarkerColors(StorageMarkersSetting());

        /// <summary>Storage label to colour; a value that is no HTML colour is skipped.</summary>
        public static Dictionary<string, Color> ParseMarkerColors(string? setting)
        {
            var colors = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var (storage, text) in CPRemoteSettings.ParseStringValue(setting))
                if (NotificationTexts.TryParseHtmlColor(text, out var color)) colors[storage] = color;
            return colors;
        }

        public static string TemplateAssetOf(string bundleName) =>
            StringUtils.GetAppTagAndBundleType(bundleName).EndsWith(CrossConstants.DefaultBannerBundleName, StringComparison.Ordinal)
                ? CrossConstants.BannerTemplateAsset
                : CrossConstants.IconTemplateAsset;

        /// <summary>Asks for one instance of the bundle's object; the handlers are called later, or at once for a known failure.</summary>
        public void GetTemplateAsync(string bundleName, Action<PromoTemplateLoadEventArgs>? success, Action<PromoTemplateLoadEventArgs>? failure)
        {
            if (!bundles.TryGetValue(bundleName, out var data))
            {
                Wait(bundleName, success, failure);
                bundles[bundleName] = new BundleData { State = BundleState.InitialDownload };
                StartLoader(bundleName);
                return;
            }
            switch (data.State)
            {
                case BundleState.InitialDownload:
                case BundleState.Processing:
                    Wait(bundleName, success, failure);
                    break;
                case BundleState.RepeatedDownload:
                    // The first attempt has failed already: this caller hears it now and may still get the bundle later.
                    failure?.Invoke(new PromoTemplateLoadEventArgs(bundleName, false, null));
                    Wait(bundleName, success, null);
                    break;
                case BundleState.Unavailable:
                    failure?.Invoke(new PromoTemplateLoadEventArgs(bundleName, true, null));
                    break;
                case BundleState.Available:
                    Wait(bundleName, success, failure);
                    Extract(bundleName, first: false, attempt: -1);
                    break;
            }
        }

        private void Wait(string bundleName, Action<PromoTemplateLoadEventArgs>? success, Action<PromoTemplateLoadEventArgs>? failure)
        {
            var callbacks = Callbacks(bundleName);
            if (success is not null) callbacks.Successes.Enqueue(success);
            if (failure is not null) callbacks.Failures.Add(failure);
        }

        private TemplateRequestCallbacks Callbacks(string bundleName)
        {
            if (!templatesRequestCallbacks.TryGetValue(bundleName, out var c)) templatesRequestCallbacks[bundleName] = c = new TemplateRequestCallbacks(bundleName);
            return c;
        }

        private void StartLoader(string bundleName)
        {
            var loader = new CrossBundleLoader(hashOf);
            if (Clock is not null) loader.Clock = Clock;
            running[bundleName] = loader;
            loader.LoadCompleted += (_, e) => OnLoadCompleted(NameOf(e, bundleName), e);
            loader.FirstLoadFailed += (_, e) => OnFirstLoadFailed(NameOf(e, bundleName), e);
            loader.LoadAsync(bundleName);
        }

        private static string NameOf(PromoBundleLoadEventArgs e, string requested) => e.BundleName.Length > 0 ? e.BundleName : requested;

        private BundleData Registered(string bundleName)
        {
            if (bundles.TryGetValue(bundleName, out var data)) return data;
            Log.Error("Bundle {0} supposed to be registered, but it is not! Registering it now.", bundleName);
            return bundles[bundleName] = new BundleData();
        }

        private void OnLoadCompleted(string bundleName, PromoBundleLoadEventArgs e)
        {
            running.Remove(bundleName);
            var data = Registered(bundleName);
            data.ActualName = e.ActualBundleName.Length > 0 ? e.ActualBundleName : bundleName;
            data.Storage = e.Storage.Length > 0 ? e.Storage : CacheStorageName;
            if (e.Bundle is not null)
            {
                data.Bundle = e.Bundle;
                Extract(bundleName, first: true, e.Attempt);
                return;
            }
            data.State = BundleState.Unavailable;
            Fail(bundleName, completed: true);
        }

        private void OnFirstLoadFailed(string bundleName, PromoBundleLoadEventArgs e)
        {
            var data = Registered(bundleName);
            data.ActualName = e.ActualBundleName.Length > 0 ? e.ActualBundleName : bundleName;
            data.State = BundleState.RepeatedDownload;
            Fail(bundleName, completed: false);
        }

        // The failure handlers hear each failure once; the success handlers stay queued for a later success.
        private void Fail(string bundleName, bool completed)
        {
            var callbacks = Callbacks(bundleName);
            var failures = callbacks.Failures.ToArray();
            callbacks.Failures.Clear();
            foreach (var f in failures) f(new PromoTemplateLoadEventArgs(bundleName, completed, null));
        }

        private sealed record Extraction(string BundleName, bool First, int Attempt, string Asset, AssetBundleRequest Request);

        private void Extract(string bundleName, bool first, int attempt)
        {
            var data = bundles[bundleName];
            data.State = BundleState.Processing;
            if (!data.Bundle.IsAlive())
            {
                Log.Error("Lost bundle {0} somewhere. Does not suppose to happen.", bundleName);
                if (first) SendFailedProcessingAnalytics(bundleName, attempt, data.Storage);
                ProcessingFailed(bundleName);
                return;
            }
            var asset = TemplateAssetOf(data.ActualName ?? bundleName);
            var extraction = new Extraction(bundleName, first, attempt, asset, data.Bundle!.LoadAssetAsync<SceneObject>(asset));
            if (extraction.Request.IsDone) Finish(extraction);
            else extractions.Add(extraction);
        }

        private void Finish(Extraction x)
        {
            var data = bundles[x.BundleName];
            if (x.Request.Asset is not SceneObject asset)
            {
                if (x.First)
                {
                    Log.Error("Bundle {0} is supposed to contain asset named {1} so we can process it, but it does not contain it. Bundle is unusable and won't be reloaded.", x.BundleName, x.Asset);
                    SendFailedProcessingAnalytics(x.BundleName, x.Attempt, data.Storage);
                }
                else Log.Error("Bundle {0} somehow lost its content even though it was fine previously. Does not suppose to happen.", x.BundleName);
                ProcessingFailed(x.BundleName);
                return;
            }
            // Checked before any copy is made: a made copy already runs what it carries.
            if (x.First && PromoTemplateRules.Refusal(asset) is { } why)
            {
                Log.Warning("The promotion bundle {0} is refused: {1}; nothing of it is shown.", x.BundleName, why);
                SendFailedProcessingAnalytics(x.BundleName, x.Attempt, data.Storage);
                ProcessingFailed(x.BundleName);
                return;
            }
            if (Instance(asset) is not { } instance)
            {
                if (x.First)
                {
                    Log.Error("Can not instantiate bundle's {0} content. Bundle is unusable and won't be reloaded.", x.BundleName);
                    SendFailedProcessingAnalytics(x.BundleName, x.Attempt, data.Storage);
                }
                else Log.Error("Can not instantiate bundle's {0} content even though it was fine previously. Does not suppose to happen.", x.BundleName);
                ProcessingFailed(x.BundleName);
                return;
            }
            Serve(x.BundleName, asset, instance, data.Storage);
            data.State = BundleState.Available;
        }

        private static SceneObject? Instance(SceneObject asset)
        {
            try { return EngineObject.Instantiate(asset); }
            catch (Exception e) when (e is ContentException or InvalidOperationException or ArgumentException)
            {
                Log.Error("{0}", e.Message);
                return null;
            }
        }

        private void ProcessingFailed(string bundleName)
        {
            var data = bundles[bundleName];
            if (data.Bundle.IsAlive()) data.Bundle!.Unload(true);
            data.Bundle = null;
            data.State = BundleState.Unavailable;
            Fail(bundleName, completed: true);
        }

        private void Serve(string bundleName, SceneObject asset, SceneObject first, string storage)
        {
            var waiting = Callbacks(bundleName).Successes;
            if (waiting.Count == 0)
            {
                EngineObject.Destroy(first);
                return;
            }
            SceneObject? instance = first;
            while (waiting.Count > 0)
            {
                instance ??= Instance(asset);
                if (instance is null) return;
                Prepare(instance, storage);
                if (!waiting.TryDequeue(out var handler))
                {
                    EngineObject.Destroy(instance);
                    return;
                }
                handler(new PromoTemplateLoadEventArgs(bundleName, true, instance));
                instance = null;
            }
        }

        private void Prepare(SceneObject instance, string storage)
        {
            // At the parent's origin, unrotated; the template's own scale is kept, so what it is drawn and checked at is what it was made at.
            CrossUtils.SetParent(instance.Transform, Parent, System.Numerics.Vector3.Zero, instance.Transform.LocalScale);
            // Bundle materials are pointed at this program's shaders, by name, when the instance starts.
            if (instance.GetComponent<ReApplyShadersBehaviour>() is null) instance.AddComponent<ReApplyShadersBehaviour>();
            var colors = BundleStorageMarkersColors;
            if (colors.Count == 0 || !colors.TryGetValue(storage, out var color) || MarkerSource() is not { } source) return;
            var marker = EngineObject.Instantiate(source);
            marker.Name = MarkerObjName;
            var renderer = marker.GetComponent<Renderer>();
            if (renderer is null || !renderer.SharedMaterial.IsAlive() || !renderer.SharedMaterial!.HasProperty(ColorProperty))
            {
                EngineObject.Destroy(marker);
                return;
            }
            renderer.Material.SetColor(ColorProperty, color);
            CrossUtils.SetParent(marker.Transform, instance.Transform, true);
            // The icon copies switch it on.
            marker.SetActive(false);
        }

        private static void SendFailedProcessingAnalytics(string bundleName, int attempt, string storage) =>
            CPBundleLoadingAnalytics.SendFailedLoadAnalytics(CPBundleLoadingAnalytics.GetAnalyticsBundleName(bundleName), attempt, storage, UnusableReason);

        /// <summary>Advances the loaders' retry waits and the extractions still loading; called once per frame.</summary>
        public void Tick()
        {
            if (running.Count > 0)
                foreach (var loader in new List<CrossBundleLoader>(running.Values)) loader.Tick();
            if (extractions.Count == 0) return;
            foreach (var x in extractions.ToArray())
            {
                if (!x.Request.IsDone) continue;
                extractions.Remove(x);
                Finish(x);
            }
        }

        /// <summary>The bundle cache at start: every cached promotion bundle deleted in a debug build asked to,
        /// else a week's expiration delay on the first cache.</summary>
        public static void PrepareCache(bool debugBuild, bool deleteCachedBundles)
        {
            if (Caching.CacheCount == 0) return;
            if (debugBuild && deleteCachedBundles) DeleteCachedBundles();
            else if (Caching.GetCacheAt(0) is { Valid: true } cache) cache.ExpirationDelay = Caching.DefaultExpirationDelay;
        }

        /// <summary>Deletes every cached icon and banner bundle of the running store from the first bundle cache.</summary>
        public static void DeleteCachedBundles()
        {
            try
            {
                var dir = Caching.GetCacheAt(0).Path;
                var pattern = new Regex(string.Format("{0}-prefab-.*-(ico|banner)-.*", Regex.Escape(CrossConstants.StoreName)), RegexOptions.CultureInvariant);
                Log.Info("Deleting cp bundles at {0} :", dir);
                if (Directory.Exists(dir))
                    foreach (var sub in Directory.GetDirectories(dir))
                    {
                        var name = Path.GetFileName(sub);
                        if (!pattern.IsMatch(name)) continue;
                        Directory.Delete(sub, true);
                        Log.Info("Deleted bundle named {0}", name);
                    }
                Log.Info("Finished deleting cp bundles.");
            }
            catch (Exception e)
            {
                Log.Error("Failed to delete cp bundles: {0}.", e.Message);
            }
        }
    }
}
