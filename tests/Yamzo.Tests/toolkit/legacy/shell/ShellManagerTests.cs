/*
 * Exercises the shell's choice of configuration, its retries and its bundle lists without network
 * or disk cache. The constructor replaces the text loader with a queue of prepared answers and the
 * bundle cache with an in-memory one. A test fills the preferences, cache and queue first, because
 * Init reads them at once and a queued answer is delivered inside the request itself. The results
 * are then read from the static managers and from the preferences they write.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Storage;
using Xunit;

namespace Tiko.Legacy.ToolKit.Shell.Tests;

public sealed class ShellManagerTests : IDisposable
{
    private const string HashA1 = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa1";
    private const string HashA2 = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa2";
    private const string HashB = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb1";
    private const string HashC = "ccccccccccccccccccccccccccccccc1";

    private readonly EngineTestHost host = new();
    private readonly FakeCache cache = new();
    private readonly List<string> requested = new();
    private readonly Queue<RestResponse> answers = new();

    public ShellManagerTests()
    {
        // Preferences outlive a test, so they are cleared here and again in Dispose; a leftover
        // configuration or New list would change what Init does.
        LocalPrefs.Reset();
        var prj = SettingsAsset.CreateInstance<PrjSettings>();
        prj.ActivePlatformSettings = new PrjPlatformSettings { AppStore = VorlinAppStore.google };
        PrjSettings.instance = prj;
        var app = SettingsAsset.CreateInstance<AppSettings>();
        app.appInfo.appTag = "foods";
        AppSettings.instance = app;
        // Of the table "1.0.0 5;1.2.0 6;2.0.0 9" this version selects 1.2.0, since 2.0.0 lies
        // above it.
        RemoteSettingsManager.RunningVersion = () => "1.5.3";
        // Records the path and answers synchronously. With an empty queue the callback is not
        // called, so the request stays pending.
        ConfigManager.TextLoader = (path, callback) =>
        {
            requested.Add(path);
            if (answers.Count > 0) callback(answers.Dequeue());
        };
        ShellManager.Cache = cache;
    }

    public void Dispose()
    {
        LocalPrefs.Reset();
        host.Dispose();
    }

    private sealed class FakeCache : IShellBundleCache
    {
        public readonly Dictionary<string, List<Hash128>> Versions = new();

        public void Put(string name, string hash)
        {
            if (!Versions.TryGetValue(name, out var list)) Versions[name] = list = new List<Hash128>();
            list.Add(Hash128.Parse(hash));
        }

        public bool IsCached(string bundleName, Hash128 hash) => Versions.TryGetValue(bundleName, out var l) && l.Contains(hash);

        /// <summary>
        /// Returns a copy, so a caller can walk the result while ClearVersion removes entries from
        /// the stored list.
        /// </summary>
        public List<Hash128> CachedVersions(string bundleName) => Versions.TryGetValue(bundleName, out var l) ? new List<Hash128>(l) : new List<Hash128>();

        public void ClearAll(string bundleName) => Versions.Remove(bundleName);

        /// <summary>
        /// Leaves the bundle's key behind even when its list becomes empty, unlike ClearAll. A test
        /// can therefore tell from Versions which of the two emptied a bundle.
        /// </summary>
        public void ClearVersion(string bundleName, Hash128 hash)
        {
            if (Versions.TryGetValue(bundleName, out var l)) l.Remove(hash);
        }
    }

    /// <summary>
    /// Builds the JSON text of a configuration with the given file version; all entries use the
    /// subpath "ui".
    /// </summary>
    private static string Doc(int version, params (string name, string hash, uint crc)[] entries) =>
        "{\"VersionOfFile\":" + version + ",\"VersionsInfo\":["
        + string.Join(",", entries.Select(e => "{\"name\":\"" + e.name + "\",\"subpath\":\"ui\",\"hash\":\"" + e.hash + "\",\"crc\":" + e.crc + "}"))
        + "]}";

    private static RestResponse Ok(string content) => new() { StatusCode = 200, Content = content };

    private static string[] Names(List<BundleInfo> list) => list.Select(b => b.Name).ToArray();

    [Fact]
    public void Fetches_the_configuration_of_the_selected_version_with_retries_and_builds_the_lists()
    {
        LocalPrefs.SetBy(RemoteSettingsManager.RemoteKey, "1.0.0 5;1.2.0 6;2.0.0 9");
        cache.Put("b", HashB);
        // The first request fails with a server error, which must lead to a retry and not to an
        // end state.
        answers.Enqueue(new RestResponse { IsError = true, StatusCode = 500 });
        int updates = 0;
        ShellManager.OnUpdated += () => updates++;

        ShellManager.Init();
        Assert.Equal("1.2.0", RemoteSettingsManager.GetCompatibleAppVersionString());
        // The failure was delivered during Init, yet there is one request and the status is still
        // updating: the retry waits for time to pass.
        var path = Assert.Single(requested);
        Assert.Equal("shell/google/foods/1.2.0/release/config.json", path);
        Assert.Equal(ConfigManager.Status.updating, ConfigManager.ConfigStatus);

        // A text that is no document waits 4 s; a document after a byte-order mark is taken.
        answers.Enqueue(Ok("not json at all"));
        // The first retry comes within 2.1 s and receives the text that is no document.
        host.StepSeconds(2.1f);
        Assert.Equal(2, requested.Count);
        answers.Enqueue(Ok("\uFEFF" + Doc(6, ("a", HashA1, 1), ("b", HashB, 2))));
        // After 3 s the second retry must still be waiting; the further 1.2 s carry it past its 4
        // s.
        host.StepSeconds(3f);
        Assert.Equal(2, requested.Count);
        host.StepSeconds(1.2f);
        Assert.Equal(3, requested.Count);

        Assert.Equal(ConfigManager.Status.ready, ConfigManager.ConfigStatus);
        // Listeners hear of the finished configuration once, not once per attempt.
        Assert.Equal(1, updates);
        Assert.Equal(new[] { "a", "b" }, Names(ShellManager.All));
        // Bundle b was put in the cache with the hash the configuration names, so it counts as
        // downloaded and is not offered as new.
        Assert.Equal(new[] { "b" }, Names(ShellManager.Downloaded));
        Assert.Equal(new[] { "a" }, Names(ShellManager.NotDownloaded));
        Assert.Equal(new[] { "a" }, Names(ShellManager.New));
        Assert.Equal("1.2.0", LocalPrefs.GetBy(ConfigManager.AppVersionKey));
        Assert.StartsWith("{\"VersionOfFile\":6", LocalPrefs.GetBy(ConfigManager.ConfigKey));
        Assert.Contains("\"a\"", LocalPrefs.GetBy(ShellManager.NewListKey));
    }

    [Fact]
    public void A_newer_configuration_keeps_the_current_cached_bundles_and_drops_removed_and_outdated_ones()
    {
        LocalPrefs.SetBy(RemoteSettingsManager.RemoteKey, "1.2.0 6");
        LocalPrefs.SetBy(ConfigManager.AppVersionKey, "1.2.0");
        // The stored file version 5 differs from the selected 6, so the configuration is fetched
        // although the app version matches.
        LocalPrefs.SetBy(ConfigManager.ConfigKey, Doc(5, ("a", HashA1, 1), ("b", HashB, 2), ("gone", HashC, 3)));
        cache.Put("a", HashA1);
        cache.Put("b", HashB);
        cache.Put("gone", HashC);
        // Against the stored list, a has a new hash, b is unchanged, c is added and "gone" is
        // absent.
        answers.Enqueue(Ok(Doc(6, ("a", HashA2, 4), ("b", HashB, 2), ("c", HashC, 5))));

        ShellManager.Init();

        Assert.Single(requested);
        Assert.Equal(6, ConfigManager.bundleVersions!.VersionOfFile);
        // b is current and stays cached; a's old version and the bundle that left the list go.
        Assert.Equal(new[] { Hash128.Parse(HashB) }, cache.CachedVersions("b"));
        Assert.Empty(cache.CachedVersions("a"));
        // The missing key shows that the bundle was removed whole through ClearAll.
        Assert.False(cache.Versions.ContainsKey("gone"));
        Assert.Equal(new[] { "b" }, Names(ShellManager.Downloaded));
        Assert.Equal(new[] { "a", "c" }, Names(ShellManager.NotDownloaded));
        // a was offered by the stored configuration already; c is new since then.
        Assert.Equal(new[] { "c" }, Names(ShellManager.New));
    }

    [Fact]
    public void A_stored_configuration_of_the_selected_version_is_used_without_a_request()
    {
        LocalPrefs.SetBy(RemoteSettingsManager.RemoteKey, "1.2.0 6");
        LocalPrefs.SetBy(ConfigManager.AppVersionKey, "1.2.0");
        // The stored app version and file version both equal the selected "1.2.0 6", which makes a
        // request needless.
        LocalPrefs.SetBy(ConfigManager.ConfigKey, Doc(6, ("a", HashA1, 1)));
        LocalPrefs.SetBy(ShellManager.NewListKey, "{\"bundles\":[{\"name\":\"old\",\"subpath\":\"ui\"}]}");

        ShellManager.Init();

        Assert.Empty(requested);
        Assert.Equal(ConfigManager.Status.ready, ConfigManager.ConfigStatus);
        // The stored entry "old" is kept in front although the configuration does not name it, and
        // a follows it.
        Assert.Equal(new[] { "old", "a" }, Names(ShellManager.New));
        // A name the configuration does not list, or an empty one, yields null instead of a
        // progress object.
        Assert.Null(ShellManager.DownloadBundle(new BundleInfo("missing", "ui"), 3));
        Assert.Null(ShellManager.DownloadBundle(new BundleInfo("", "ui"), 3));
    }

    [Fact]
    public void Nothing_is_loaded_while_no_version_is_selected()
    {
        // The preferences hold no version table here, so there is no selected version to build a
        // path from, and the status stays at none.
        ShellManager.Init();
        Assert.Empty(requested);
        Assert.Equal("", PathUtil.AppPath);
        Assert.Equal(ConfigManager.Status.none, ConfigManager.ConfigStatus);
        Assert.Null(ConfigManager.bundleVersions);
    }
}
