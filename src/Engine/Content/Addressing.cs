// Content by address: catalogues name, for each address, the bundle that holds it (and the
// bundles that one needs); this front downloads those through the bundle cache, keeps them
// loaded while a handle uses them, and loads assets and scenes from them.
//   InitializeAsync                 loads the default catalogue (content/catalog.yaml) when present
//   LoadContentCatalogAsync(path)   adds a catalogue (later ones win for the same address)
//   GetDownloadSizeAsync(address)   bytes still to download: bundles neither loaded nor cached
//   DownloadDependenciesAsync(a)    downloads and loads them, with progress (GetDownloadStatus)
//   LoadAssetAsync<T>(address)      the asset, after its bundles
//   LoadSceneAsync(address, mode)   the scene, after its bundles; UnloadSceneAsync undoes it
//   Release(handle)                 lets the handle's bundles go (unloaded with no handle left)
// A catalogue bundle with a hash is a downloadable game: it loads only when its content has that
// published hash; one without a hash loads as plain content. Neither replaces what the program
// ships: an address whose scene or asset the program has itself is refused with one warning (once
// a run) and the built-in one is given instead, without fetching anything.
// Operations finish on the main loop; a failure is a Failed status with an exception whose
// inner exceptions hold a RemoteProviderException carrying the web error text, never a throw.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Async;
using Engine.Web;

namespace Engine;

public enum AddressingStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>Bytes of a download: total, received so far, and the share.</summary>
public readonly struct DownloadStatus
{
    public DownloadStatus(long totalBytes, long downloadedBytes, bool isDone)
    {
        TotalBytes = totalBytes;
        DownloadedBytes = downloadedBytes;
        IsDone = isDone;
    }

    public long TotalBytes { get; }
    public long DownloadedBytes { get; }
    public bool IsDone { get; }

    public float Percent => IsDone ? 1f : TotalBytes > 0 ? Math.Clamp((float)DownloadedBytes / TotalBytes, 0f, 1f) : 0f;
}

/// <summary>A bundle download that failed: the web layer's error text and status.</summary>
public sealed class RemoteProviderException : Exception
{
    public RemoteProviderException(string message, string url, long responseCode, string webRequestError)
        : base(message)
    {
        Url = url;
        ResponseCode = responseCode;
        WebRequestError = webRequestError;
    }

    public string Url { get; }
    public long ResponseCode { get; }

    /// <summary>The error text of the web request (or of the bundle check).</summary>
    public string WebRequestError { get; }

    /// <summary>What kind of failure it was: a connection error may pass by itself; a server's refusal
    /// (404) or a download that is not a usable bundle (hash, size, paths) will not.</summary>
    public Engine.Web.WebRequestResult Result { get; init; } = Engine.Web.WebRequestResult.DataProcessingError;
}

/// <summary>A scene loaded by address.</summary>
public readonly struct SceneInstance
{
    internal SceneInstance(Scene scene, AsyncOperation operation)
    {
        Scene = scene;
        Operation = operation;
    }

    public Scene Scene { get; }
    internal AsyncOperation Operation { get; }

    /// <summary>Lets a scene loaded with activation off go live.</summary>
    public AsyncOperation ActivateAsync()
    {
        Operation.AllowSceneActivation = true;
        return Operation;
    }
}

/// <summary>An addressing operation: status, progress, result, completion on the main loop.</summary>
public class AddressingOperation : CustomYieldInstruction, ICompletingWait
{
    private Action<AddressingOperation>? completed;
    internal Func<DownloadStatus>? StatusSource;
    internal readonly List<AssetBundle> Held = new();
    internal bool Released;

    internal AddressingOperation(string debugName) { DebugName = debugName; }

    public string DebugName { get; }

    public AddressingStatus Status { get; private set; }

    public bool IsDone { get; private set; }

    public bool IsValid => !Released;

    public Exception? OperationException { get; private set; }

    public float PercentComplete => IsDone ? 1f : GetDownloadStatus().Percent;

    public DownloadStatus GetDownloadStatus() => StatusSource?.Invoke() ?? new DownloadStatus(0, 0, IsDone);

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised on the main loop when done; a handler added afterwards runs at once.</summary>
    public event Action<AddressingOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    void ICompletingWait.WhenDone(Action resume) => completed += _ => resume();

    internal void Succeed() => Complete(AddressingStatus.Succeeded, null);

    internal void Fail(Exception e)
    {
        EngineLog.Warning($"Addressing: {DebugName} failed: {e.Message}");
        Complete(AddressingStatus.Failed, e);
    }

    private void Complete(AddressingStatus status, Exception? e)
    {
        var final = StatusSource?.Invoke();
        if (final is { } s) StatusSource = () => new DownloadStatus(s.TotalBytes, status == AddressingStatus.Succeeded ? s.TotalBytes : s.DownloadedBytes, true);
        Status = status;
        OperationException = e;
        IsDone = true;
        OnCompleted();
        var c = completed;
        completed = null;
        if (c is null) return;
        foreach (Action<AddressingOperation> h in c.GetInvocationList())
        {
            try { h(this); }
            catch (Exception ex) { EngineLog.Exception(ex, $"Completion of {DebugName}"); }
        }
    }

    private protected virtual void OnCompleted() { }
}

public sealed class AddressingOperation<T> : AddressingOperation
{
    private Action<AddressingOperation<T>>? typedCompleted;

    internal AddressingOperation(string debugName) : base(debugName) { }

    public T? Result { get; internal set; }

    public new event Action<AddressingOperation<T>> Completed
    {
        add { if (IsDone) value(this); else typedCompleted += value; }
        remove => typedCompleted -= value;
    }

    private protected override void OnCompleted()
    {
        var c = typedCompleted;
        typedCompleted = null;
        if (c is null) return;
        foreach (Action<AddressingOperation<T>> h in c.GetInvocationList())
        {
            try { h(this); }
            catch (Exception ex) { EngineLog.Exception(ex, $"Completion of {DebugName}"); }
        }
    }
}

public static class Addressing
{
    private static readonly List<Catalogue> catalogues = new();
    // Bundles this front loaded, with the number of handles using each.
    private static readonly Dictionary<AssetBundle, int> uses = new(ReferenceEqualityComparer.Instance);
    // Addresses already refused for naming built-in content: the warning is given once a run.
    private static readonly HashSet<string> refused = new(StringComparer.OrdinalIgnoreCase);
    private static bool initialized;

    static Addressing()
    {
        EngineLoop.AddResetAction(() =>
        {
            catalogues.Clear();
            uses.Clear();
            refused.Clear();
            initialized = false;
            DefaultCataloguePath = null;
        });
    }

    /// <summary>The catalogue InitializeAsync loads; null means Application.ContentPath/catalog.yaml.</summary>
    public static string? DefaultCataloguePath { get; set; }

    public static bool IsInitialized => initialized;

    public static IReadOnlyList<Catalogue> Catalogues => catalogues;

    public static AddressingOperation<bool> InitializeAsync()
    {
        var op = new AddressingOperation<bool>("InitializeAsync");
        var path = DefaultCataloguePath ?? Path.Combine(Application.ContentPath, "catalog.yaml");
        Later(() =>
        {
            try
            {
                if (!initialized && File.Exists(path)) catalogues.Insert(0, Catalogue.LoadFile(path));
                initialized = true;
                op.Result = true;
                op.Succeed();
            }
            catch (ContentException e) { op.Fail(e); }
        });
        return op;
    }

    public static AddressingOperation<Catalogue> LoadContentCatalogAsync(string path) => LoadContentCatalogAsync(path, null);

    /// <summary>Adds a catalogue whose relative bundle URLs are taken against <paramref name="bundleBase"/>
    /// (a folder or an http address where the bundles are published) instead of the catalogue's own place.</summary>
    public static AddressingOperation<Catalogue> LoadContentCatalogAsync(string path, Uri? bundleBase)
    {
        ArgumentNullException.ThrowIfNull(path);
        var op = new AddressingOperation<Catalogue>($"LoadContentCatalogAsync({path})");
        Later(() =>
        {
            try
            {
                var c = bundleBase is null ? Catalogue.LoadFile(path) : Catalogue.Parse(ReadCatalogue(path), path, bundleBase);
                catalogues.Add(c);
                initialized = true;
                op.Result = c;
                op.Succeed();
            }
            catch (ContentException e) { op.Fail(e); }
        });
        return op;
    }

    /// <summary>The entry of an address in the newest catalogue that has it; null when none.</summary>
    public static (Catalogue Catalogue, CatalogueEntry Entry)? Locate(string address)
    {
        for (int i = catalogues.Count - 1; i >= 0; i--)
            if (catalogues[i].GetEntry(address) is { } e) return (catalogues[i], e);
        return null;
    }

    /// <summary>Bytes still to download for an address: its bundles that are neither loaded nor cached.</summary>
    public static AddressingOperation<long> GetDownloadSizeAsync(string address)
    {
        var op = new AddressingOperation<long>($"GetDownloadSizeAsync({address})");
        Later(() =>
        {
            if (!TryBundles(address, op, out var list)) return;
            op.Result = list.Where(NeedsDownload).Sum(b => b.Size);
            op.Succeed();
        });
        return op;
    }

    /// <summary>Downloads and loads an address's bundles; the handle keeps them loaded until released
    /// (or at once when <paramref name="autoReleaseHandle"/> is true and the download succeeded).</summary>
    public static AddressingOperation<bool> DownloadDependenciesAsync(string address, bool autoReleaseHandle = false)
    {
        var op = new AddressingOperation<bool>($"DownloadDependenciesAsync({address})");
        Later(() =>
        {
            if (!TryBundles(address, op, out var list)) return;
            Acquire(op, list, () =>
            {
                op.Result = true;
                op.Succeed();
                if (autoReleaseHandle) Release(op);
            });
        });
        return op;
    }

    public static AddressingOperation<T> LoadAssetAsync<T>(string address) where T : EngineObject
    {
        var op = new AddressingOperation<T>($"LoadAssetAsync<{typeof(T).Name}>({address})");
        Later(() =>
        {
            if (!TryBundles(address, op, out var list)) return;
            var entry = Locate(address)!.Value.Entry;
            if (entry.Asset is null) { op.Fail(new InvalidOperationException($"Address '{address}' is a scene, not an asset.")); return; }
            if (AssetBundle.ShipsResourcePath(entry.Asset))
            {
                Refuse(entry, "asset", entry.Asset);
                if (Resources.Load(entry.Asset, typeof(T)) is T builtIn)
                {
                    op.Result = builtIn;
                    op.Succeed();
                }
                else op.Fail(new InvalidOperationException($"The built-in resource '{entry.Asset}' is no {typeof(T).Name} (address '{address}')."));
                return;
            }
            Acquire(op, list, () =>
            {
                try
                {
                    var bundle = op.Held.Last();
                    var asset = bundle.LoadAsset<T>(entry.Asset);
                    if (asset is null)
                    {
                        Release(op);
                        op.Fail(new InvalidOperationException($"Bundle '{bundle.Name}' has no {typeof(T).Name} named '{entry.Asset}' (address '{address}')."));
                        return;
                    }
                    op.Result = asset;
                    op.Succeed();
                }
                catch (ContentException e)
                {
                    Release(op);
                    op.Fail(e);
                }
            });
        });
        return op;
    }

    /// <summary>Loads the scene of an address; with <paramref name="activateOnLoad"/> false it waits at 0.9 for ActivateAsync.</summary>
    public static AddressingOperation<SceneInstance> LoadSceneAsync(string address, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        var op = new AddressingOperation<SceneInstance>($"LoadSceneAsync({address})");
        Later(() =>
        {
            if (!TryBundles(address, op, out var list)) return;
            var entry = Locate(address)!.Value.Entry;
            if (entry.Scene is null) { op.Fail(new InvalidOperationException($"Address '{address}' is an asset, not a scene.")); return; }
            if (SceneManager.ShipsScene(entry.Scene))
            {
                Refuse(entry, "scene", entry.Scene);
                LoadScene(op, entry, address, mode, activateOnLoad, priority);
                return;
            }
            Acquire(op, list, () =>
            {
                var bundle = op.Held.Last();
                if (!bundle.HasScene(entry.Scene))
                {
                    Release(op);
                    op.Fail(new InvalidOperationException($"Bundle '{bundle.Name}' has no scene '{entry.Scene}' (address '{address}')."));
                    return;
                }
                EnsureSceneSource();
                LoadScene(op, entry, address, mode, activateOnLoad, priority);
            });
        });
        return op;
    }

    private static void LoadScene(AddressingOperation<SceneInstance> op, CatalogueEntry entry, string address, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        var load = SceneManager.LoadSceneAsync(entry.Scene!, mode);
        load.AllowSceneActivation = activateOnLoad;
        load.Priority = priority;
        load.Completed += l =>
        {
            if (l.Error is not null || l.Scene is null)
            {
                Release(op);
                op.Fail(new InvalidOperationException($"Loading scene '{entry.Scene}' of address '{address}' failed: {l.Error}"));
                return;
            }
            op.Result = new SceneInstance(l.Scene, l);
            op.Succeed();
        };
    }

    private static void Refuse(CatalogueEntry entry, string what, string name)
    {
        if (!refused.Add(entry.Address)) return;
        EngineLog.Warning($"Addressing: address '{entry.Address}' of bundle '{entry.Bundle}' names the {what} '{name}', which the program ships; a download never replaces it, so the built-in one is used.");
    }

    /// <summary>Unloads a scene loaded by address and releases its bundles.</summary>
    public static AddressingOperation<SceneInstance> UnloadSceneAsync(AddressingOperation<SceneInstance> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var op = new AddressingOperation<SceneInstance>($"UnloadSceneAsync({handle.DebugName})");
        if (!handle.IsDone || handle.Status != AddressingStatus.Succeeded)
        {
            Later(() => op.Fail(new InvalidOperationException($"{handle.DebugName} did not load a scene.")));
            return op;
        }
        var unload = SceneManager.UnloadSceneAsync(handle.Result.Scene);
        unload.Completed += u =>
        {
            Release(handle);
            op.Result = handle.Result;
            if (u.Error is not null) op.Fail(new InvalidOperationException(u.Error));
            else op.Succeed();
        };
        return op;
    }

    /// <summary>Lets go of the bundles a handle holds; each is unloaded when no handle holds it.</summary>
    public static void Release(AddressingOperation handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Released) return;
        handle.Released = true;
        foreach (var b in handle.Held)
        {
            if (!uses.TryGetValue(b, out var n)) continue;
            if (n > 1) { uses[b] = n - 1; continue; }
            uses.Remove(b);
            b.Unload(true);
        }
        handle.Held.Clear();
    }

    /// <summary>Whether a bundle must be fetched: not loaded, and its version not cached.</summary>
    private static bool NeedsDownload(CatalogueBundle b)
    {
        if (AssetBundle.GetLoaded(b.Name) is not null) return false;
        if (IsLocal(b.Url)) return false;
        return !b.Hash.IsValid || !Caching.IsVersionCached(b.Url, b.Hash);
    }

    private static bool IsLocal(string url) => !Uri.TryCreate(url, UriKind.Absolute, out var u) || u.IsFile;

    private static bool TryBundles(string address, AddressingOperation op, out List<CatalogueBundle> list)
    {
        list = new List<CatalogueBundle>();
        if (Locate(address) is not { } found)
        {
            op.Fail(new KeyNotFoundException($"No catalogue has the address '{address}' ({catalogues.Count} catalogue(s) loaded)."));
            return false;
        }
        list = found.Catalogue.BundlesFor(found.Entry);
        return true;
    }

    /// <summary>Loads (downloading where needed) every bundle of the list into the handle, then runs <paramref name="done"/>.</summary>
    private static void Acquire(AddressingOperation op, List<CatalogueBundle> list, Action done)
    {
        var downloads = new Dictionary<CatalogueBundle, BundleDownload>();
        long total = list.Where(NeedsDownload).Sum(b => b.Size);
        op.StatusSource = () =>
        {
            long got = 0;
            foreach (var (b, d) in downloads) got += d.IsDone ? b.Size : Math.Min((long)d.DownloadedBytes, b.Size > 0 ? b.Size : long.MaxValue);
            return new DownloadStatus(total, got, false);
        };
        int pending = 0;
        var errors = new List<Exception>();
        void Hold(AssetBundle b, bool loadedHere)
        {
            op.Held.Add(b);
            // Bundles loaded by others are used, never unloaded, by this front.
            if (uses.TryGetValue(b, out var n)) uses[b] = n + 1;
            else if (loadedHere) uses[b] = 1;
        }
        void Settle()
        {
            if (pending > 0) return;
            // Keep the held list in dependency order, whatever order the downloads ended in.
            op.Held.Sort((a, b) => list.FindIndex(x => string.Equals(x.Name, a.Name, StringComparison.OrdinalIgnoreCase))
                .CompareTo(list.FindIndex(x => string.Equals(x.Name, b.Name, StringComparison.OrdinalIgnoreCase))));
            if (errors.Count > 0)
            {
                Release(op);
                op.Fail(new AggregateException($"{op.DebugName}: {errors.Count} bundle(s) could not be loaded: {errors[0].Message}", errors));
                return;
            }
            done();
        }
        foreach (var b in list)
        {
            if (AssetBundle.GetLoaded(b.Name) is { } loaded) { Hold(loaded, false); continue; }
            if (IsLocal(b.Url))
            {
                var path = Uri.TryCreate(b.Url, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : b.Url;
                try { Hold(AssetBundle.LoadFromFile(path, b.Crc, OptionsOf(b)), true); }
                catch (ContentException e) { errors.Add(new RemoteProviderException(e.Message, b.Url, 0, e.Message)); }
                continue;
            }
            pending++;
            var d = BundleDownload.Start(b.Url, b.Hash, b.Crc, null, OptionsOf(b));
            downloads[b] = d;
            d.Completed += x =>
            {
                pending--;
                if (x.AssetBundle is { } got) Hold(got, true);
                else if (AssetBundle.GetLoaded(b.Name) is { } other) Hold(other, false);
                else errors.Add(new RemoteProviderException($"Bundle '{b.Name}' from {b.Url}: {x.Error}", b.Url, x.ResponseCode, x.Error ?? "unknown error") { Result = x.Result });
                Settle();
            };
        }
        Settle();
    }

    private static BundleLoadOptions OptionsOf(CatalogueBundle b) => b.Hash.IsValid ? BundleLoadOptions.Game(b.Hash) : default;

    private static void EnsureSceneSource()
    {
        if (SceneManager.Source is BundleSceneSource) return;
        // Wrap the current source so bundle scenes load by name next to the content's own.
        SceneManager.Source = AssetBundle.ScenesOver(SceneManager.Source);
    }

    private static string ReadCatalogue(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"cannot read the catalogue: {e.Message}", e);
        }
    }

    private static void Later(Action action)
    {
        MainLoopContext.EnsureInstalled();
        MainLoopContext.Instance.Post(_ => action(), null);
    }
}
