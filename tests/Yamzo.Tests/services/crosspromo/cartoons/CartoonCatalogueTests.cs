/*
 * Tests the cartoon catalogue and the storage client beneath it. Most catalogue tests pass a fake
 * download that records the request, so the test decides when and with what bytes it is answered;
 * the storage tests leave that delegate out, or call the client directly, and use a local server
 * or folder. A download goes from Remote through Downloading to Local, or back to Remote when the
 * bytes or their hash are refused, and the outcome arrives on a later host step. States, watched
 * marks and attempts live in PlayerPrefs, so building a second catalogue acts like a restart.
 * Storage settings and the content path are global, so those tests restore them in finally blocks.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Storage.Tests;
using Xunit;
using Zoriri.Infrastructure.Analytics;
using RemoteCartoons = Zoriri.Infrastructure.RemoteDocuments.Cartoons;

namespace Tiko.CrossPromotion.Cartoons.Tests;

public sealed class CartoonCatalogueTests : IDisposable
{
    private static readonly byte[] Film = { 1, 2, 3, 4, 5 };
    /// <summary>
    /// Has to stay below Film: static fields are initialised in the order they are written, and the
    /// hash needs the bytes.
    /// </summary>
    private static readonly string FilmHash = Convert.ToHexString(SHA256.HashData(Film));

    private readonly EngineTestHost host = new();
    /// <summary>
    /// Filled by the fake download that Catalogue passes in; nothing is fetched until a test
    /// answers an entry.
    /// </summary>
    private readonly List<CartoonDownloadRequest> requests = new();
    private readonly List<QK_AnalyticsController.ActionTypes> reports = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The map yields a/1, a/2 and b/3, the empty pieces around ",3," being dropped. By default
    /// just cartoon 1 has a hash, given in lower case, while other tests pass upper case, so the
    /// comparison must accept both.
    /// </summary>
    private static RemoteCartoons.CartoonsRoot Root(Dictionary<string, string>? hashes = null) => new()
    {
        FilesOnServer = new Dictionary<string, string> { ["a"] = "1,2", ["b"] = ",3," },
        IconsBundleVersion = "bobun_4",
        Sha256 = hashes ?? new Dictionary<string, string> { ["1"] = FilmHash.ToLowerInvariant() },
    };

    /// <summary>
    /// Without an explicit order the category list holds "13", the number that enables the
    /// cartoons. Each call builds a new catalogue that reads PlayerPrefs and the cache folder
    /// afresh.
    /// </summary>
    private CartoonCatalogue Catalogue(RemoteCartoons.CartoonsRoot? root = null, params string[] order) =>
        new(root ?? Root(), () => order.Length > 0 ? order : new[] { "13" }, (p, f, d) => requests.Add(new(p, f, d)), (a, _) => reports.Add(a));

    [Fact]
    public void The_list_comes_from_the_remote_map_and_the_category_needs_both_its_number_and_cartoons()
    {
        var c = Catalogue();
        Assert.Equal(new[] { ("a", "1"), ("a", "2"), ("b", "3") }, c.FilesOnServer);
        Assert.Equal("3", c.GetCartoonIdByIndex(2));
        // Three cartoons use the indexes 0 to 2, so index 3 gives null and does not throw.
        Assert.Null(c.GetCartoonIdByIndex(3));
        Assert.True(c.CategoryEnabled);
        // The cartoons are all there, but the order lacks 13, so the category stays off.
        Assert.False(Catalogue(null, "10", "12").CategoryEnabled);
        Assert.Equal("1", c.SelectedCartoon.CartoonId);
        Assert.Equal("a", c.SelectedCartoon.CartoonType);

        // Here 13 is in the order and the cartoons are missing. The selected cartoon is then the
        // NoCartoon placeholder with a null type, never a null object.
        var empty = Catalogue(new RemoteCartoons.CartoonsRoot());
        Assert.False(empty.CategoryEnabled);
        Assert.Equal(CartoonCatalogue.NoCartoon, empty.SelectedCartoon.CartoonId);
        Assert.Null(empty.SelectedCartoon.CartoonType);
        Assert.False(empty.GetIfCartoonWasWatched(0));
    }

    [Fact]
    public void Stored_states_are_reconciled_with_the_list_and_with_the_cache_files()
    {
        var cache = CartoonOvhClient.LocalCachePath;
        // A stored 2 means Local and 0 means Remote. Cartoon 1 holds 1, a state no download is
        // behind any more, and must come back as Remote.
        Zoriri.PlayerPrefs.SetString(CartoonCatalogue.StatesKey, "{\"1\":1,\"2\":2,\"3\":2,\"gone\":2}");
        Directory.CreateDirectory(cache);
        // Cache files are named type, underscore, id, so this is the file of cartoon 3 in group b.
        File.WriteAllBytes(Path.Combine(cache, "b_3"), Film);

        // The stores and the cache file must exist before this line, because the catalogue
        // reconciles them while it is being built.
        var c = Catalogue();
        Assert.Equal(CartoonStorageState.Remote, c.GetCartoonStorageState("1"));
        // "2" says it is on the device but its file is not there.
        Assert.Equal(CartoonStorageState.Remote, c.GetCartoonStorageState("2"));
        Assert.Equal(CartoonStorageState.Local, c.GetCartoonStorageState("3"));
        // The entry that is no longer listed is removed from the saved text too, not just from
        // memory.
        Assert.DoesNotContain("gone", Zoriri.PlayerPrefs.GetString(CartoonCatalogue.StatesKey));
        // Queueing makes the cartoon the selected one; it then plays from its cache file and index
        // 2 counts as watched.
        c.QueueNextCartoon("3", 2);
        Assert.Equal(Path.GetFullPath(Path.Combine(cache, "b_3")), c.SelectedCartoon.VideoPlayerUrl);
        Assert.True(c.GetIfCartoonWasWatched(2));

        Zoriri.PlayerPrefs.SetString(CartoonCatalogue.StatesKey, "{not json");
        Zoriri.PlayerPrefs.SetString(CartoonCatalogue.WatchedKey, "[oops");
        // The file b_3 still lies in the cache, yet cartoon 3 is Remote: without a stored state a
        // file does not count as downloaded.
        var fresh = Catalogue();
        // Unreadable stores start empty: every cartoon on the server, none watched.
        Assert.Equal(CartoonStorageState.Remote, fresh.GetCartoonStorageState("3"));
        Assert.False(fresh.GetIfCartoonWasWatched(2));
    }

    /// <summary>
    /// Each row has a label, the answer and whether the file is kept. A null answer stands for a
    /// download that failed.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> Answers => new()
    {
        { "the published bytes", Film, true },
        { "other bytes", new byte[] { 9, 9, 9 }, false },
        { "no answer", null, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_download_is_kept_only_with_its_published_hash(string _, byte[]? answer, bool kept)
    {
        var c = Catalogue();
        // Counts state changes. Two are expected, into Downloading and out of it, so the refused
        // second tap must not raise the event.
        int changes = 0;
        c.OnCartoonStorageStateChanged += () => changes++;
        Assert.True(c.DownloadCartoon("1", 0));
        Assert.Equal(CartoonStorageState.Downloading, c.GetCartoonStorageState("1"));
        // A second tap while it downloads starts nothing.
        Assert.False(c.DownloadCartoon("1", 0));
        // Single also proves that the second tap sent no request of its own.
        Assert.Equal("app-files/cartoons/a/1", Assert.Single(requests).Path);

        requests[0].Answer(answer);
        // The verdict is not reached inside the answer, so the host is stepped until the state
        // moves on.
        host.WaitFor(() => c.GetCartoonStorageState("1") != CartoonStorageState.Downloading);
        var file = Path.Combine(CartoonOvhClient.LocalCachePath, "a_1");
        Assert.Equal(kept ? CartoonStorageState.Local : CartoonStorageState.Remote, c.GetCartoonStorageState("1"));
        Assert.Equal(kept, File.Exists(file));
        Assert.Equal(2, changes);
        Assert.Equal(new[] { QK_AnalyticsController.ActionTypes.BobunStartLoad, kept ? QK_AnalyticsController.ActionTypes.BobunFinishLoad : QK_AnalyticsController.ActionTypes.BobunFailedLoad }, reports);
        // The outcome is saved as well: 2 for a kept file, 0 for a refused one, never the state in
        // between.
        Assert.Contains("\"1\":" + (kept ? 2 : 0), Zoriri.PlayerPrefs.GetString(CartoonCatalogue.StatesKey));
    }

    [Fact]
    public void A_large_download_is_hashed_and_written_off_the_frame_loop()
    {
        // 128 << 20 is 134,217,728 bytes, enough for the hashing time to stand out clearly from a
        // mere callback. Random content rules out any shortcut for repeated bytes.
        var film = new byte[128 << 20];
        System.Random.Shared.NextBytes(film);
        // What the frame loop would spend on it: the hash alone, measured here.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var hash = Convert.ToHexString(SHA256.HashData(film));
        var hashing = clock.Elapsed;
        var c = Catalogue(Root(new Dictionary<string, string> { ["1"] = hash }));
        c.DownloadCartoon("1", 0);

        // The storage writes the file as it arrives; what the answer then costs the loop is measured.
        File.WriteAllBytes(requests[0].File, film);
        // Restarted after the file is written, so that the writing is not charged to the answer.
        clock.Restart();
        requests[0].Done(true);
        var onTheLoop = clock.Elapsed;

        // Nothing is decided inside the answer: the outcome comes on a later turn of the loop.
        Assert.Equal(CartoonStorageState.Downloading, c.GetCartoonStorageState("1"));
        // The limit is relative to the hash time just measured on the same machine: if hashing
        // took 400 ms, the answer may take under 100 ms. Hashing inside the callback would exceed
        // it on fast and slow machines alike.
        Assert.True(onTheLoop < hashing / 4, $"the answer held the frame loop {onTheLoop.TotalMilliseconds} ms; the hash takes {hashing.TotalMilliseconds} ms");
        host.WaitFor(() => c.GetCartoonStorageState("1") != CartoonStorageState.Downloading, 60);
        Assert.Equal(CartoonStorageState.Local, c.GetCartoonStorageState("1"));
        Assert.Equal(film.Length, new FileInfo(Path.Combine(CartoonOvhClient.LocalCachePath, "a_1")).Length);
        Assert.Equal(QK_AnalyticsController.ActionTypes.BobunFinishLoad, reports[^1]);
    }

    /// <summary>
    /// Cartoon 2 is on the list but has no hash, so even good bytes are refused. The refusal
    /// returns it to Remote, which is what allows the second download, and the saved attempt count
    /// reaches 2.
    /// </summary>
    [Fact]
    public void A_cartoon_without_a_published_hash_is_never_kept_and_attempts_keep_counting()
    {
        var c = Catalogue();
        c.DownloadCartoon("2", 1);
        requests[0].Answer(Film);
        host.WaitFor(() => c.GetCartoonStorageState("2") != CartoonStorageState.Downloading);
        c.DownloadCartoon("2", 1);
        requests[1].Answer(Film);
        host.WaitFor(() => c.GetCartoonStorageState("2") != CartoonStorageState.Downloading);
        Assert.Equal(CartoonStorageState.Remote, c.GetCartoonStorageState("2"));
        Assert.False(File.Exists(Path.Combine(CartoonOvhClient.LocalCachePath, "a_2")));
        Assert.Contains("\"2\":2", Zoriri.PlayerPrefs.GetString(CartoonCatalogue.AttemptsKey));
    }

    /// <summary>
    /// The type and id come from a remote document, so the rows try climbing, rooted, backslash and
    /// drive names, and empty parts.
    /// </summary>
    [Theory]
    [InlineData("../..", "x")]
    [InlineData("a", "../../outside")]
    [InlineData("", "/etc/passwd")]
    [InlineData("a", "..\\..\\win")]
    [InlineData("C:", "\\Windows\\x")]
    [InlineData("..", "")]
    public void Cache_files_stay_inside_the_cache_whatever_the_remote_names(string type, string id)
    {
        var cache = Path.GetFullPath(Path.Combine(host.DataDir, "cache"));
        var file = CartoonData.CacheFile(cache + "/", type, id);
        // Equality, not a prefix, is required: the file must lie directly in the cache folder,
        // with no subfolder made from a remote name.
        Assert.Equal(cache, Path.GetDirectoryName(file));
        // On Linux a backslash is an ordinary character in a file name, so the folder check alone
        // would let "..\..\win" through.
        Assert.DoesNotContain("..", Path.GetFileName(file));
    }

    [Fact]
    public void The_partner_storage_answers_404_cut_off_too_big_or_the_file()
    {
        using var store = new FakeObjectStore { RequireToken = false };
        DesktopSettings.Override(CartoonOvhClient.EndPointSetting, store.AccountUrl);
        // The container forms the first part of the object keys below, so "films" must match in
        // both places.
        DesktopSettings.Override(CartoonOvhClient.ContainerSetting, "films");
        try
        {
            store.Objects["films/app-files/cartoons/a/1"] = Film;
            store.Objects["films/app-files/cartoons/a/2"] = Film;
            // The server breaks off in the middle of this body, so the hash is published but the
            // full film never arrives.
            store.BreakMidBody["films/app-files/cartoons/a/2"] = true;
            // Longer than the cap by one byte (its hash is the published one: only the size refuses it).
            var big = new byte[Film.Length + 1];
            store.Objects["films/app-files/cartoons/a/4"] = big;
            DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, Film.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var hashes = new Dictionary<string, string> { ["1"] = FilmHash, ["2"] = FilmHash, ["3"] = FilmHash, ["4"] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(big)) };
            // No download delegate is passed, so the catalogue uses the real client against the
            // store. Reports go to an empty delegate.
            var c = new CartoonCatalogue(Root(hashes), () => new[] { "13" }, notify: (_, _) => { });
            var ids = new[] { "1", "2", "3", "4" };
            for (int i = 0; i < ids.Length; i++) c.DownloadCartoon(ids[i], i);
            // All downloads run at the same time, and the states are read once none is left in
            // Downloading.
            host.WaitFor(() => ids.All(id => c.GetCartoonStorageState(id) != CartoonStorageState.Downloading));
            Assert.Equal(CartoonStorageState.Local, c.GetCartoonStorageState("1"));
            Assert.Equal(CartoonStorageState.Remote, c.GetCartoonStorageState("2"));
            Assert.Equal(CartoonStorageState.Remote, c.GetCartoonStorageState("3"));
            Assert.Equal(CartoonStorageState.Remote, c.GetCartoonStorageState("4"));
            Assert.Equal(Film, File.ReadAllBytes(Path.Combine(CartoonOvhClient.LocalCachePath, "a_1")));
            Assert.False(File.Exists(Path.Combine(CartoonOvhClient.LocalCachePath, "a_4")));
            // What failed left no part behind.
            Assert.Equal(new[] { "a_1" }, Directory.GetFiles(CartoonOvhClient.LocalCachePath, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
        }
        finally
        {
            // A null override removes the value, so later tests do not inherit this storage or its
            // small cap.
            DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, (string?)null);
            DesktopSettings.Override(CartoonOvhClient.EndPointSetting, (string?)null);
            DesktopSettings.Override(CartoonOvhClient.ContainerSetting, (string?)null);
        }
    }

    [Fact]
    public void A_storage_answering_without_end_is_read_up_to_the_cap_and_nothing_is_kept()
    {
        // 4 << 20 is 4,194,304 bytes: small enough to reach quickly, but far more than the five
        // bytes of Film, so the cap and not the film's size ends the read.
        const long cap = 4L << 20;
        // The listing that checks the storage is readable too.
        using var server = new EndlessBodyServer(_ => true);
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        DesktopSettings.Override(CartoonOvhClient.EndPointSetting, server.Url);
        DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, cap.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var c = new CartoonCatalogue(Root(), () => new[] { "13" }, notify: (_, _) => { });
            c.DownloadCartoon("1", 0);
            host.WaitFor(() => c.GetCartoonStorageState("1") != CartoonStorageState.Downloading, 60);
            Assert.Equal(CartoonStorageState.Remote, c.GetCartoonStorageState("1"));
            // Nothing may remain anywhere under the cache, partial files included. GetFiles throws
            // for a missing folder, so the cache folder itself must exist.
            Assert.Empty(Directory.GetFiles(CartoonOvhClient.LocalCachePath, "*", SearchOption.AllDirectories));
            // The error has to name the setting, which tells whoever reads the log what limit was
            // hit.
            lock (log.Lines) Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains(CartoonOvhClient.MaxBytesSetting, StringComparison.Ordinal));
            server.WaitForHangUps(2);
            // Two requests are expected, the listing and the film, and both bodies are endless. A
            // third would mean that the client tried again after reaching the cap.
            Assert.Equal(2, server.Paths.Count);
            // The server counts what it sent, not what was read, so the limit leaves room for
            // bytes already under way when the reader hung up.
            Assert.All(server.Sent, n => Assert.True(n < cap + EndlessBodyServer.InFlight, $"{n} bytes sent before the reader hung up"));
        }
        finally
        {
            DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, (string?)null);
            DesktopSettings.Override(CartoonOvhClient.EndPointSetting, (string?)null);
        }
    }

    [Fact]
    public void A_folder_storage_inside_the_content_serves_its_files_within_the_cap_and_nothing_outside_it()
    {
        var content = Path.Combine(host.DataDir, "content");
        var films = Path.Combine(content, "Films", "app-files", "cartoons", "a");
        Directory.CreateDirectory(films);
        File.WriteAllBytes(Path.Combine(films, "1"), Film);
        // One byte longer than Film, whose length becomes the cap below, so this file must be
        // refused.
        File.WriteAllBytes(Path.Combine(films, "4"), new byte[Film.Length + 1]);
        // Beside the storage folder, with a name it begins with: not inside it.
        Directory.CreateDirectory(Path.Combine(content, "FilmsSecret"));
        // From the storage folder, "../FilmsSecret/x" leads here. The file is inside the content
        // folder and its path begins with the storage folder's path, so a plain prefix comparison
        // without a separator would accept it.
        File.WriteAllBytes(Path.Combine(content, "FilmsSecret", "x"), Film);
        // Kept so that the finally block can restore the content path, which is global to the
        // process.
        var contentBefore = Engine.Application.ContentPath;
        Engine.Application.ContentPath = content;
        DesktopSettings.Override(CartoonOvhClient.EndPointSetting, "Films");
        DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, Film.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var got = new Dictionary<string, bool>();
            // Names the target after the last part of the path. The four requests end in 1, 4, 9
            // and x, so their targets do not collide.
            var target = (string path) => Path.Combine(host.DataDir, "got-" + Path.GetFileName(path));
            foreach (var path in new[] { "app-files/cartoons/a/1", "app-files/cartoons/a/4", "app-files/cartoons/a/9", "../FilmsSecret/x" })
                CartoonOvhClient.DownloadFile(path, target(path), ok => got[path] = ok);
            // Refused requests have to call back as well; if one stayed silent, the count would
            // never reach four.
            host.WaitFor(() => got.Count == 4);
            Assert.Equal(Film, File.ReadAllBytes(target("app-files/cartoons/a/1")));
            Assert.True(got["app-files/cartoons/a/1"]);
            Assert.False(got["app-files/cartoons/a/4"]);  // one byte past the cap
            Assert.False(got["app-files/cartoons/a/9"]);  // not there
            Assert.False(got["../FilmsSecret/x"]);        // outside the storage folder
        }
        finally
        {
            Engine.Application.ContentPath = contentBefore;
            DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, (string?)null);
            DesktopSettings.Override(CartoonOvhClient.EndPointSetting, (string?)null);
        }
    }

    /// <summary>A loaded icon bundle of that name (pictures only).</summary>
    private AssetBundle LoadedBundle(string name)
    {
        var dir = Path.Combine(host.DataDir, "bundles", name);
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(Path.Combine(dir, "Resources", "pic.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'/>");
        // The manifest repeats the folder's name, so the loaded bundle has one name whichever of
        // the two is used.
        File.WriteAllText(Path.Combine(dir, "bundle.yaml"), $"name: {name}\nversion: 1\nassets:\n  pic: Resources/pic.svg\n");
        return AssetBundle.LoadFromFile(dir);
    }

    /// <summary>
    /// The path's last part must equal the loaded name in full. The refused rows cover a requested
    /// name that is one digit longer, a loaded name that is only its beginning, one found in its
    /// middle and one that is only its end.
    /// </summary>
    [Theory]
    [InlineData("bobunicons_a_1", "app-files/icons/Linux/bobunicons_a_1", true)]
    [InlineData("bobunicons_a_1", "app-files/icons/Linux/bobunicons_a_12", false)]
    [InlineData("bobunicons_a", "app-files/icons/Linux/bobunicons_a_1", false)]
    [InlineData("icons", "app-files/icons/Linux/bobunicons_a_1", false)]
    [InlineData("a_1", "app-files/icons/Linux/bobunicons_a_1", false)]
    public void Only_a_loaded_icon_bundle_of_the_very_name_is_handed_back(string loadedName, string path, bool handedBack)
    {
        var loaded = LoadedBundle(loadedName);
        try
        {
            // No storage is set: a bundle that is not handed back fails at once.
            (bool Ok, AssetBundle? Bundle)? got = null;
            // The nullable tuple tells "no answer yet" from an answer of false with no bundle, so
            // the wait ends in both cases.
            CartoonOvhClient.DownloadAssetBundle(path, (ok, b) => got = (ok, b));
            host.WaitFor(() => got is not null);
            Assert.Equal(handedBack, got!.Value.Ok);
            // The same instance is expected, not a second copy loaded under that name.
            Assert.Same(handedBack ? loaded : null, got.Value.Bundle);
        }
        finally
        {
            // Loaded bundles are looked up by name, so one left behind by the first row could
            // answer the later rows that ask for the same path.
            loaded.Unload(true);
        }
    }
}
