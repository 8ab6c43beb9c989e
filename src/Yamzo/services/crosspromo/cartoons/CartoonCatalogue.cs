// The partner cartoons: the list from the remote document, the chosen cartoon, each cartoon's storage
// state (kept in the preferences), the watched marks and the counted download attempts. A download
// goes to a file beside the cache as it arrives, and is kept only when that file has the SHA-256 the remote
// document publishes for the cartoon (checked and moved into the cache on a worker, the outcome applied on
// the main loop); a
// cartoon already downloading is not downloaded a second time, and one whose file is gone is on the
// server again.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Newtonsoft.Json;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.Analytics;
using RemoteCartoons = Zoriri.Infrastructure.RemoteDocuments.Cartoons;

namespace Tiko.CrossPromotion.Cartoons;

/// <summary>One download attempt, as the analytics read it.</summary>
public sealed class CartoonLoaderInfo
{
    private readonly DateTime start;

    internal CartoonLoaderInfo(string cartoonName, int pastAttempts)
    {
        this.cartoonName = cartoonName;
        this.pastAttempts = pastAttempts;
        start = DateTime.UtcNow;
    }

    public readonly string cartoonName;
    public readonly int pastAttempts;
    public int pastTime;

    internal void Finish() => pastTime = (int)Math.Min(int.MaxValue, Math.Floor((DateTime.UtcNow - start).TotalSeconds));
}

public sealed class CartoonCatalogue
{
    public const string StatesKey = "Roror/CartoonStorageStates";
    public const string WatchedKey = "Roror/CartoonsWatched";
    public const string AttemptsKey = "CartoonLoadingAttempts";
    public const string CategoryNumber = "13";
    public const string NoCartoon = "n_a";

    private static readonly ILog Log = LogFactory.CreateFor<CartoonCatalogue>();

    private readonly RemoteCartoons.CartoonsRoot root;
    private readonly Func<string[]> categoriesOrder;
    private readonly Action<string, string, Action<bool>> download;
    private readonly Action<QK_AnalyticsController.ActionTypes, object> notify;
    private readonly List<(string Type, string Id)> list = new();
    private readonly Dictionary<string, CartoonStorageState> states = new();
    private readonly HashSet<string> watched = new();
    private readonly Dictionary<string, int> attempts;
    private CartoonData? selected;

    public CartoonCatalogue(RemoteCartoons.CartoonsRoot? root, Func<string[]> categoriesOrder,
        Action<string, string, Action<bool>>? download = null, Action<QK_AnalyticsController.ActionTypes, object>? notify = null)
    {
        this.root = root ?? new RemoteCartoons.CartoonsRoot { IconsBundleVersion = "default_0" };
        this.categoriesOrder = categoriesOrder ?? throw new ArgumentNullException(nameof(categoriesOrder));
        this.download = download ?? CartoonOvhClient.DownloadFile;
        this.notify = notify ?? Notify;
        foreach (var (type, ids) in this.root.FilesOnServer ?? new Dictionary<string, string>())
            foreach (var id in (ids ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                list.Add((type, id));
        LoadStates();
        foreach (var id in Read<List<string>>(WatchedKey) ?? new List<string>()) watched.Add(id);
        attempts = Read<Dictionary<string, int>>(AttemptsKey) ?? new Dictionary<string, int>();
    }

    /// <summary>The cartoons of the remote document in the catalogue's own form (the typed remote data's entry of this application).</summary>
    public static RemoteCartoons.CartoonsRoot? RootOf(RemoteCartoons? document) =>
        document?.Game is { } game && game.TryGetValue(Project.Yamzo, out var r) ? r : null;

    public event Action? OnCartoonStorageStateChanged;

    public IReadOnlyList<(string Type, string Id)> FilesOnServer => list;

    public bool StreamingEnabled => root.Streaming;

    public string IconsBundleVersion => root.IconsBundleVersion ?? "default_0";

    public bool CategoryEnabled => Array.IndexOf(categoriesOrder() ?? Array.Empty<string>(), CategoryNumber) >= 0 && list.Count > 0;

    public CartoonData SelectedCartoon
    {
        get
        {
            if (selected is not null) return selected;
            return selected = list.Count == 0 ? new CartoonData(NoCartoon, null, 0, CartoonStorageState.Remote) : Make(list[0].Id, 0);
        }
        set => selected = value;
    }

    public string? GetCartoonIdByIndex(int index) => index >= 0 && index < list.Count ? list[index].Id : null;

    public bool GetIfCartoonWasWatched(int index)
    {
        if (index < 0 || index >= list.Count) return false;
        var (type, id) = list[index];
        if (string.IsNullOrEmpty(type) && string.IsNullOrEmpty(id)) return false;
        return watched.Contains(id);
    }

    /// <summary>The stored state; a cartoon that says it is on the device but whose file is gone is on the server again.</summary>
    public CartoonStorageState GetCartoonStorageState(string cartoonId)
    {
        if (!states.TryGetValue(cartoonId, out var s)) return CartoonStorageState.Remote;
        if (s == CartoonStorageState.Local && !File.Exists(Make(cartoonId, IndexOf(cartoonId), CartoonStorageState.Remote).LocalCachePath))
        {
            states[cartoonId] = CartoonStorageState.Remote;
            SaveStates();
            return CartoonStorageState.Remote;
        }
        return s;
    }

    /// <summary>Selects the cartoon (its type and state looked up) and marks it watched.</summary>
    public void QueueNextCartoon(string cartoonId, int index)
    {
        selected = Make(cartoonId, index);
        MarkWatched(cartoonId);
    }

    public void MarkWatched(string cartoonId)
    {
        if (!watched.Add(cartoonId)) return;
        Zoriri.PlayerPrefs.SetString(WatchedKey, JsonConvert.SerializeObject(watched.ToList()));
    }

    /// <summary>Downloads a cartoon into the cache; false (nothing started) while that cartoon is already downloading.</summary>
    public bool DownloadCartoon(string cartoonId, int index)
    {
        if (states.TryGetValue(cartoonId, out var now) && now == CartoonStorageState.Downloading) return false;
        var info = StartAttempt(cartoonId);
        var cartoon = Make(cartoonId, index, CartoonStorageState.Remote);
        states[cartoonId] = CartoonStorageState.Downloading;
        OnCartoonStorageStateChanged?.Invoke();
        string part;
        try { part = CartoonOvhClient.DownloadTarget(cartoon); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The cartoon {0} cannot be downloaded: {1}", cartoonId, e.Message);
            Finished(cartoonId, info, false);
            return true;
        }
        download(cartoon.DownloadUrl, part, ok =>
        {
            if (!ok)
            {
                CartoonOvhClient.TryDelete(part);
                Finished(cartoonId, info, false);
                return;
            }
            // Up to downloads.cartoons.maxBytes to hash and move: on a worker, so the frame loop goes on meanwhile.
            string? expected = Sha256Of(cartoonId);
            CartoonWork.OffLoop(() => Keep(cartoon, part, expected), static e => e.Message, error =>
            {
                if (error is not null) Log.Error("The download of the cartoon {0} is not kept: {1}", cartoonId, error);
                Finished(cartoonId, info, error is null);
            });
        });
        return true;
    }

    /// <summary>Worker thread: makes the downloaded file the cartoon's cache file when it has the published hash, else
    /// removes it; why not, or null.</summary>
    private static string? Keep(CartoonData cartoon, string part, string? expected)
    {
        try
        {
            bool matches;
            using (var file = File.OpenRead(part)) matches = CartoonWork.MatchesSha256(file, expected);
            if (!matches)
            {
                CartoonOvhClient.TryDelete(part);
                return "it does not have its published SHA-256";
            }
            File.Move(part, cartoon.LocalCachePath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CartoonOvhClient.TryDelete(part);
            return "it could not be written to the cache: " + e.Message;
        }
    }

    private void Finished(string cartoonId, CartoonLoaderInfo info, bool ok)
    {
        states[cartoonId] = ok ? CartoonStorageState.Local : CartoonStorageState.Remote;
        OnCartoonStorageStateChanged?.Invoke();
        SaveStates();
        info.Finish();
        notify(ok ? QK_AnalyticsController.ActionTypes.BobunFinishLoad : QK_AnalyticsController.ActionTypes.BobunFailedLoad, info);
    }

    /// <summary>The published SHA-256 of a cartoon's file, or null when the document gives none.</summary>
    public string? Sha256Of(string cartoonId) => root.Sha256 is { } map && map.TryGetValue(cartoonId, out var h) ? h : null;

    private CartoonLoaderInfo StartAttempt(string cartoonId)
    {
        notify(QK_AnalyticsController.ActionTypes.BobunStartLoad, cartoonId);
        attempts[cartoonId] = attempts.TryGetValue(cartoonId, out var n) ? n + 1 : 1;
        Zoriri.PlayerPrefs.SetString(AttemptsKey, JsonConvert.SerializeObject(attempts));
        return new CartoonLoaderInfo(cartoonId, attempts[cartoonId]);
    }

    private int IndexOf(string id) => list.FindIndex(e => e.Id == id);

    private CartoonData Make(string id, int index, CartoonStorageState? state = null)
    {
        var i = IndexOf(id);
        var type = i >= 0 ? list[i].Type : null;
        return new CartoonData(id, type, index, state ?? GetCartoonStorageState(id));
    }

    private void LoadStates()
    {
        foreach (var (id, s) in Read<Dictionary<string, CartoonStorageState>>(StatesKey) ?? new Dictionary<string, CartoonStorageState>())
            states[id] = s;
        foreach (var (_, id) in list) states.TryAdd(id, CartoonStorageState.Remote);
        foreach (var id in states.Keys.ToList())
        {
            if (!list.Any(e => e.Id == id)) states.Remove(id);
            // A download cut off by the end of the last run starts over.
            else if (states[id] == CartoonStorageState.Downloading) states[id] = CartoonStorageState.Remote;
        }
        SaveStates();
    }

    private void SaveStates() => Zoriri.PlayerPrefs.SetString(StatesKey, JsonConvert.SerializeObject(states));

    private static T? Read<T>(string key) where T : class
    {
        var text = Zoriri.PlayerPrefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonConvert.DeserializeObject<T>(text); }
        catch (JsonException) { return null; }
    }

    private static void Notify(QK_AnalyticsController.ActionTypes action, object arg)
    {
        if (QK_AnalyticsController.Instance is { } analytics) analytics.Notify(action, arg);
    }
}
