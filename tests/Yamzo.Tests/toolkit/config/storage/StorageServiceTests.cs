/*
 * Exercises the storage client, its blob service, the request builder and the file loader against
 * a local fake object store. The constructor points the static settings, remote values and trace
 * sinks at this test's own fakes, so a test must change them before it creates a client, unless
 * the late change is what it checks. Requests are answered through callbacks on later frames: a
 * test stores the answer in a local and lets Wait pump the host until it is there. What was sent
 * is then read from the store's recorded requests and objects, and what was traced from the shared
 * list of log lines.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class StorageServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly FakeObjectStore store = new();
    private readonly FakeRemote remote = new();
    /// <summary>
    /// Filled by the engine log and by both trace sinks, possibly from request threads, so
    /// additions and the copy made by Traces take the list itself as their lock.
    /// </summary>
    private readonly List<string> logged = new();

    public StorageServiceTests()
    {
        StorageServiceClient.Settings = new StorageSettings { StorageUrl = store.BaseUrl + "/v1/", Account = FakeObjectStore.Account, Container = "Q3X/" };
        StorageServiceClient.RemoteValues = remote;
        EngineLog.MessageLogged += Capture;
        StorageTrace.Sink = t => { lock (logged) logged.Add(t); };
        StorageTrace.ErrorSink = t => { lock (logged) logged.Add(t); };
    }

    /// <summary>
    /// The log event and the sinks are static: left attached, they would go on feeding this test's
    /// list while later tests run. They are detached before the store and the host are torn down.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageLogged -= Capture;
        StorageTrace.Sink = null;
        StorageTrace.ErrorSink = null;
        store.Dispose();
        host.Dispose();
    }

    private void Capture(LogType type, string message, string stack) { lock (logged) logged.Add(message); }

    /// <summary>
    /// Answers from the dictionary at the moment of each call, so a test can change a value under a
    /// living client. A missing key gives an empty string or the caller's fallback; a present one
    /// wins over the fallback, and for a bool anything but "true" is false.
    /// </summary>
    private sealed class FakeRemote : IStorageRemoteValues
    {
        public readonly Dictionary<string, string> Values = new();
        public event Action? Initialized;
        public string GetString(string action) => Values.TryGetValue(action, out var v) ? v : "";
        public bool GetBool(string action, bool fallback) => Values.TryGetValue(action, out var v) ? v == "true" : fallback;
        public int GetInteger(string action, int fallback) => Values.TryGetValue(action, out var v) ? int.Parse(v) : fallback;
        public void RaiseInitialized() => Initialized?.Invoke();
    }

    // The requests go to a local server on other threads: the wait is in real time.
    private T Wait<T>(Func<T?> result) where T : class
    {
        // T is a reference type, so null can stand for "not answered yet"; the callback sets the
        // captured local and the condition reads it again on each check.
        host.WaitFor(() => result() is not null);
        return result()!;
    }

    /// <summary>
    /// Columns are the switch, the remote token and whether the header is expected. The header
    /// needs both: a token with the switch off is not sent, and the switch without a token sends
    /// nothing.
    /// </summary>
    public static TheoryData<bool, string?, bool> TokenCases => new()
    {
        { false, "remote-token-1", false },
        { true, null, false },
        { true, "remote-token-1", true },
    };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public void The_token_header_follows_the_switch_and_the_remote_value(bool useToken, string? token, bool sent)
    {
        remote.Values[StorageServiceClient.UseTokenAction] = useToken ? "true" : "false";
        if (token is not null) { remote.Values[StorageServiceClient.TokenAction] = token; store.ValidTokens[token] = true; }
        // The store accepts requests with or without a token here, so the download succeeds in all
        // three cases and only the recorded header tells them apart.
        store.RequireToken = false;
        store.Objects["Q3X/app-config/doc.txt"] = "body"u8.ToArray();
        var service = StorageServiceClient.Create().GetBlobService();
        RestResponse? got = null;
        service.GetTextBlob(r => got = r, "app-config/doc.txt");
        var response = Wait(() => got);
        Assert.False(response.IsError, response.ErrorMessage);
        Assert.Equal("body", response.Content);
        Assert.Equal(sent ? token : null, store.Requests.Last().Token);
        // Holds for every case, also the one where the token is really sent: the header may carry
        // it, the log may not.
        Assert.All(logged, l => Assert.DoesNotContain("remote-token-1", l));
    }

    [Fact]
    public void Put_json_get_and_delete_reach_the_account_and_errors_come_back_in_the_response()
    {
        store.RequireToken = false;
        var service = StorageServiceClient.Create().GetBlobService();
        RestResponse? put = null;
        // Only the last part of the file name is used: "local/dir/list.json" put into "app-files"
        // is stored as app-files/list.json under the container.
        service.PutTextBlob(r => put = r, "[{\"a\":1},{\"a\":2}]", "app-files", "local/dir/list.json", "application/json");
        Assert.Equal(201, Wait(() => put).StatusCode);
        Assert.True(store.Objects.ContainsKey("Q3X/app-files/list.json"));

        IRestResponse<Item[]>? list = null;
        service.GetJsonArrayBlob<Item>(r => list = r, "app-files/list.json");
        Assert.Equal(new[] { 1, 2 }, Wait(() => list).Data!.Select(i => i.a));

        IRestResponse<byte[]>? blob = null;
        // The doubled and outer slashes are normalised away, so this reads the same object as
        // "app-files/list.json" and must return its exact bytes.
        service.GetBlob(r => blob = r, "//app-files//list.json/");
        Assert.Equal(store.Objects["Q3X/app-files/list.json"], Wait(() => blob).Data);

        RestResponse? deleted = null;
        service.DeleteBlob(r => deleted = r, "app-files", "list.json");
        Assert.Equal(204, Wait(() => deleted).StatusCode);

        // The object was just deleted, so this read must fail; the failure arrives as an ordinary
        // response with status 404 and a message, not as an exception.
        RestResponse? missing = null;
        service.GetTextBlob(r => missing = r, "app-files/list.json");
        var m = Wait(() => missing);
        Assert.True(m.IsError);
        Assert.Equal(404, m.StatusCode);
        Assert.NotNull(m.ErrorMessage);
    }

    /// <summary>
    /// The client is created while the store's address is still in force and is not created again,
    /// so the second address can only be right if the root is looked up for each request. The
    /// expected "a//" also shows that a path ending in a slash gets a second one.
    /// </summary>
    [Fact]
    public void A_changed_remote_root_is_used_by_the_next_request()
    {
        var client = StorageServiceClient.Create();
        Assert.StartsWith(store.BaseUrl + "/v1/AUTH_acc1/Q3X/", client.PrimaryEndpoint());
        remote.Values[StorageServiceClient.UrlAction] = "http://127.0.0.1:9/other/";
        Assert.Equal("http://127.0.0.1:9/other/AUTH_acc1/Q3X/a//", Auth.RequestUrl(client, null, "a/"));
    }

    /// <summary>
    /// One slash is dropped at each end and each pair inside becomes one, in a single pass:
    /// "/a//b/" gives "a/b", but the three slashes of "a///b" are one pair and one left over, so
    /// two remain. A lone slash ends up empty.
    /// </summary>
    [Theory]
    [InlineData("/a//b/", "a/b")]
    [InlineData("a///b", "a//b")]
    [InlineData("", "")]
    [InlineData("/", "")]
    public void Paths_are_normalised(string path, string expected) => Assert.Equal(expected, StorageService.CheckPath(path));

    /// <summary>
    /// Covers plain, percent-encoded, doubly encoded, half encoded and backslash forms of "..". For
    /// example "%252E%252E" decodes to "%2E%2E" and only then to "..", so a single decoding would
    /// miss it. Each row goes to a different operation, so all seven entry points of the switch
    /// below are exercised.
    /// </summary>
    public static TheoryData<string, string> ClimbingPaths => new()
    {
        { "../Q4X/secret.json", "text" },
        { "app-files/../../AUTH_other/Q3X/x", "blob" },
        { "%2e%2e/Q4X/x", "image" },
        { "%252E%252E/Q4X/x", "audio" },
        { "app-files\\..\\..\\x", "bundle" },
        { "..", "put" },
        { "app-files/%2E./x", "delete" },
    };

    [Theory]
    [MemberData(nameof(ClimbingPaths))]
    public void A_path_climbing_out_of_its_folder_is_refused_in_the_callback_and_nothing_is_sent(string path, string operation)
    {
        store.RequireToken = false;
        var service = StorageServiceClient.Create().GetBlobService();
        Tuple<bool, string?>? seen = null;
        // The operations answer with different response types; this reduces each to the error flag
        // and message so that one set of asserts serves all of them.
        void Seen(bool isError, string? message) => seen = Tuple.Create(isError, message);
        switch (operation)
        {
            case "text": service.GetTextBlob(r => Seen(r.IsError, r.ErrorMessage), path); break;
            case "blob": service.GetBlob(r => Seen(r.IsError, r.ErrorMessage), path); break;
            case "image": service.GetImageBlob(r => Seen(r.IsError, r.ErrorMessage), path); break;
            case "audio": service.GetAudioBlob(r => Seen(r.IsError, r.ErrorMessage), path); break;
            case "bundle": service.GetAssetBundle(r => Seen(r.IsError, r.ErrorMessage), path, new Hash128(1, 2), 0); break;
            case "put": service.PutTextBlob(r => Seen(r.IsError, r.ErrorMessage), "x", path, "f.txt", "text/plain"); break;
            default: service.DeleteBlob(r => Seen(r.IsError, r.ErrorMessage), path, "f.txt"); break;
        }
        // Answered on a later frame, like every request.
        Assert.Null(seen);
        var (isError, error) = Wait(() => seen);
        Assert.True(isError);
        Assert.Contains("'..'", error);
        // The store records what reaches it, so an empty list shows that the path was refused
        // before a request went out and not by the server.
        Assert.Empty(store.Requests);
    }

    /// <summary>
    /// Only a segment that is exactly ".." climbs. "..hidden", "v1..2" and "a..b.txt" merely
    /// contain the two dots, so they must be stored under their names unchanged.
    /// </summary>
    [Fact]
    public void Dots_inside_a_name_are_not_a_climb()
    {
        store.RequireToken = false;
        var service = StorageServiceClient.Create().GetBlobService();
        RestResponse? put = null;
        service.PutTextBlob(r => put = r, "v", "app-files/..hidden/v1..2", "a..b.txt", "text/plain");
        Assert.Equal(201, Wait(() => put).StatusCode);
        Assert.True(store.Objects.ContainsKey("Q3X/app-files/..hidden/v1..2/a..b.txt"));
    }

    /// <summary>
    /// The field name must match the key in the JSON text of the put test, where the two elements
    /// give 1 and 2.
    /// </summary>
    [Serializable]
    public class Item { public int a; }

    [Fact]
    public void Load_sets_share_one_service_and_remote_storage_kinds_are_applied()
    {
        var prefs = new MemoryPrefs();
        // Cross promo has 3 stored and 1 remote, a usable new kind, so 1 is applied and written.
        // Audio loader gets 7, which is not usable, and default gets nothing, so neither key may
        // appear in the preferences. Init is not called by the test: using the loader and the
        // client has to be enough.
        prefs.Values[Client.CrossPromoServerAction] = 3;
        Client.Preferences = prefs;
        remote.Values[Client.CrossPromoServerAction] = "1";
        remote.Values[Client.AudioLoaderServerAction] = "7";
        var first = FileLoader.GetStorageService(FileLoader.LoadSet.Default);
        foreach (var set in new[] { FileLoader.LoadSet.SHELL, FileLoader.LoadSet.AUDIO_LOADER, FileLoader.LoadSet.CROSS_PROMO, (FileLoader.LoadSet)3 })
            Assert.Same(first, FileLoader.GetStorageService(set));
        Assert.Same(Client.ovhClient, Client.GetStorageClient(VorlinAppStorageServices.OVH));
        Assert.Equal(VorlinAppStorageServices.OVH, Client.CrossPromoChoice);
        Assert.Equal(1, prefs.Values[Client.CrossPromoServerAction]);
        Assert.False(prefs.Values.ContainsKey(Client.AudioLoaderServerAction));
        Assert.False(prefs.Values.ContainsKey(Client.DefaultServerAction));
    }

    /// <summary>
    /// Writes counts each SetInt, even one that stores the value already there, which the
    /// dictionary alone could not reveal.
    /// </summary>
    private sealed class MemoryPrefs : IStoragePreferences
    {
        public readonly Dictionary<string, int> Values = new();
        public int Writes;
        public bool TryGetInt(string action, out int value) => Values.TryGetValue(action, out value);
        public void SetInt(string action, int value) { Values[action] = value; Writes++; }
    }

    /// <summary>
    /// Returns a copy taken under the lock, so an assert can walk it while a request thread is
    /// still adding lines.
    /// </summary>
    private List<string> Traces() { lock (logged) return logged.ToList(); }

    /// <summary>
    /// Columns are the stored kind, the remote kind, the expected trace and the kind stored
    /// afterwards; null means the key is absent. The rows are: nothing remote, remote equal to
    /// stored, remote unusable, and remote new and usable. Only the last, 3 replaced by 1, changes
    /// the preferences.
    /// </summary>
    public static TheoryData<int?, int?, string, int?> RemoteKindCases => new()
    {
        { null, null, "Client: RemoteConfig does not contain key = vtk_goo_ss_cpSrv.", null },
        { 1, 1, "Client: Received storage service value from RemoteConfig. Value is equal to the saved one; no action required. Key = vtk_goo_ss_cpSrv value = 1.", 1 },
        { null, 7, "Client: Received new storage service value from RemoteConfig; value is unsuitable. Key = vtk_goo_ss_cpSrv value = 7.", null },
        { 3, 1, "Client: Updated storage service from RemoteConfig. Key = vtk_goo_ss_cpSrv value = OVH.", 1 },
    };

    [Theory]
    [MemberData(nameof(RemoteKindCases))]
    public void Remote_storage_kinds_are_traced_under_the_full_key_and_stored_only_when_they_change(int? stored, int? remoteValue, string trace, int? storedAfter)
    {
        var prefs = new MemoryPrefs();
        if (stored is { } st) prefs.Values[Client.CrossPromoServerAction] = st;
        Client.Preferences = prefs;
        // Without a remote value the key is left out altogether, since the "does not contain key"
        // trace depends on its absence.
        if (remoteValue is { } rv) remote.Values[Client.CrossPromoServerAction] = rv.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Client.Init();

        Assert.Contains(trace, Traces());
        Assert.Equal(storedAfter, prefs.Values.TryGetValue(Client.CrossPromoServerAction, out int v) ? v : null);
        // A stored 3 occurs only in the row that updates, so it stands for "one write expected";
        // an equal or unusable remote value must cause none.
        Assert.Equal(stored == 3 ? 1 : 0, prefs.Writes);
        // The same in each row for different reasons: by default when nothing is stored, from the
        // stored 1, by default again after 7 is turned down, and from the remote 1 that replaces
        // 3.
        Assert.Equal(VorlinAppStorageServices.OVH, Client.CrossPromoChoice);
        Assert.Contains("Client: RemoteConfig does not contain key = vtk_goo_ss_ssSrv.", Traces());
        Assert.Contains("Client: RemoteConfig does not contain key = vtk_goo_ss_alSrv.", Traces());
        // The summary must be the last line, because it reports the choices after the remote
        // values have been applied.
        Assert.Equal("Client: Init: Current storage services: Default: OVH; Audio Loader: OVH; Cross Promo: OVH.", Traces().Last());
    }

    [Fact]
    public void Without_stored_or_remote_kinds_every_choice_is_OVH_and_nothing_is_stored()
    {
        var prefs = new MemoryPrefs();
        Client.Preferences = prefs;
        // The choices are read before any explicit Init, so the default has to be given on first
        // use, and giving it must not write it to the preferences.
        Assert.Equal(VorlinAppStorageServices.OVH, Client.DefaultChoice);
        Assert.Equal(VorlinAppStorageServices.OVH, Client.ShellChoice);
        Assert.Equal(VorlinAppStorageServices.OVH, Client.AudioLoaderChoice);
        Assert.Equal(VorlinAppStorageServices.OVH, Client.CrossPromoChoice);
        Assert.Equal(0, prefs.Writes);
        // A second Init and the remote configuration becoming ready change nothing either.
        Client.Init();
        remote.RaiseInitialized();
        Assert.Equal(0, prefs.Writes);
    }

    [Fact]
    public void A_remote_kind_arriving_when_remote_configuration_becomes_ready_is_applied()
    {
        var prefs = new MemoryPrefs();
        prefs.Values[Client.DefaultServerAction] = 3;
        Client.Preferences = prefs;
        Client.Init();
        // With no remote value yet, the stored 3 is taken as it is; the cast is needed because the
        // test compares with the bare number.
        Assert.Equal((VorlinAppStorageServices)3, Client.DefaultChoice);
        // The event carries no data, so the value must be in place before it is raised: the client
        // reads it again when notified.
        remote.Values[Client.DefaultServerAction] = "1";
        remote.RaiseInitialized();
        Assert.Equal(VorlinAppStorageServices.OVH, Client.DefaultChoice);
        Assert.Equal(1, prefs.Values[Client.DefaultServerAction]);
    }

    [Fact]
    public void Storage_keys_are_of_the_storage_topic_with_the_store_slot()
    {
        var keys = new (AnalyticsKey key, string cloud)[]
        {
            (StorageServiceClient.OVH_SERVER_ACC_KEY, "vtk_ss_ovhAcc"),
            (StorageServiceClient.OVH_SERVER_URL_KEY, "vtk_ss_ovhUrl"),
            (StorageServiceClient.ServerTokenKey, "vtk_ss_ovhToken"),
            (StorageServiceClient.ServerUseAuthentication, "vtk_ss_ovhUseToken"),
            (Client.defaultServerKey, "vtk_ss_ssSrv"),
            (Client.alServerKey, "vtk_ss_alSrv"),
            (Client.cpServerKey, "vtk_ss_cpSrv"),
        };
        // Each key has two spellings: the cloud one without the store slot and the full one with
        // "goo" after the first part, as in vtk_ss_ovhAcc and vtk_goo_ss_ovhAcc.
        foreach (var (key, cloud) in keys)
        {
            Assert.Equal(cloud, key.ToStringWithoutStore());
            Assert.Equal(cloud.Replace("vtk_", "vtk_goo_", StringComparison.Ordinal), key.ToString());
        }
        // Both reads must give the same instance, so the key is kept and not built again on each
        // access.
        Assert.Same(Client.cpServerKey, Client.cpServerKey);
    }

    /// <summary>
    /// The numbers are cast straight to LoadSet, and 99 stands for a value far outside the small
    /// ones: it must still lead to the shared service. The casts of 5 below ask the same of the
    /// storage kind.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(99)]
    public void Every_load_set_and_accessor_gives_the_one_client_and_service(int loadSet)
    {
        var service = FileLoader.GetStorageService((FileLoader.LoadSet)loadSet);
        Assert.Same(Client.ovhStorageService, service);
        foreach (var other in new[] { Client.StorageService, Client.StorageServiceForShell, Client.StorageServiceForAudioLoader, Client.StorageServiceForCrossPromo, Client.GetStorageService(VorlinAppStorageServices.OVH), Client.GetStorageService((VorlinAppStorageServices)5) })
            Assert.Same(service, other);
        foreach (var client in new[] { Client.defaultClient, Client.audioLoaderClient, Client.crossPromotionClient, Client.GetStorageClient(VorlinAppStorageServices.OVH), Client.GetStorageClient((VorlinAppStorageServices)5) })
            Assert.Same(Client.ovhClient, client);
        Assert.Same(Client.ovhClient, ((StorageService)service).Client);
    }

    [Fact]
    public void File_loader_traces_its_operation_load_set_path_and_arguments()
    {
        store.RequireToken = false;
        // The answer is ignored and not waited for; the trace is checked straight after the two
        // calls, so it must be written during the call itself.
        FileLoader.GetTextBlob(FileLoader.LoadSet.CROSS_PROMO, _ => { }, "app-config/a.json");
        var request = FileLoader.GetAssetBundleRequest(FileLoader.LoadSet.AUDIO_LOADER, "/b//c/", new Hash128(1, 2), 77);
        // The operation name and "LoadSet:" run together without a separator, and the comparison
        // is exact, so a change to the trace format shows up here.
        Assert.Contains("FileLoader:GetTextBlobLoadSet: CROSS_PROMO; Path: app-config/a.json", Traces());
        Assert.Contains(Traces(), t => t.StartsWith("FileLoader:GetAssetBundleRequestLoadSet: AUDIO_LOADER; Path: /b//c/", StringComparison.Ordinal) && t.Contains("77", StringComparison.Ordinal));
        // The trace keeps the path as the caller passed it, "/b//c/", while the address uses the
        // normalised "b/c".
        Assert.EndsWith("/Q3X/b/c", request.Url);
    }

    [Fact]
    public void Query_pairs_follow_the_path_and_passed_headers_are_not_applied()
    {
        var client = StorageServiceClient.Create();
        Assert.Equal(client.PrimaryEndpoint() + "x/y?a=1&b=2", Auth.RequestUrl(client, new[] { ("a", "1"), ("b", "2") }, "x/y"));
        // The extra header is passed only to show that it does not reach the request, while the
        // query pair and the method do.
        var request = Auth.CreateAuthorizedStorageRequest(client, RestMethod.PUT, "x", new[] { ("q", "1") }, new Dictionary<string, string> { ["X-Extra"] = "1" }, 99);
        Assert.EndsWith("/Q3X/x?q=1", request.Url);
        Assert.Null(request.GetHeader("X-Extra"));
        Assert.Equal("PUT", request.WebRequest!.Method);
        request.Dispose();
    }

    /// <summary>
    /// Columns are the case name, the call, and the hash and CRC expected on the request. A lone
    /// number is the CRC; with two, the first is the version, so 3u and 5u give a hash whose last
    /// part is 3 and a CRC of 5. A cached bundle contributes its own hash, and whatever is not
    /// given stays at its default.
    /// </summary>
    public static TheoryData<string, Func<StorageServiceClient, StorageRequest>, Hash128, uint> BundleRequests => new()
    {
        { "plain", c => Auth.GetAuthorizedStorageRequestAssetBundle(c, "a/b"), default, 0 },
        { "crc", c => Auth.GetAuthorizedStorageRequestAssetBundle(c, "a/b", 5u), default, 5 },
        { "version", c => Auth.GetAuthorizedStorageRequestAssetBundle(c, "a/b", 3u, 5u), new Hash128(0, 0, 0, 3), 5 },
        { "hash", c => Auth.GetAuthorizedStorageRequestAssetBundle(c, "a/b", new Hash128(7, 8), 5u), new Hash128(7, 8), 5 },
        { "cached", c => Auth.GetAuthorizedStorageRequestAssetBundle(c, "a/b", new CachedAssetBundle("b", new Hash128(9, 1)), 5u), new Hash128(9, 1), 5 },
    };

    [Theory]
    [MemberData(nameof(BundleRequests))]
    public void Bundle_requests_carry_their_version_crc_and_token(string kind, Func<StorageServiceClient, StorageRequest> make, Hash128 hash, uint crc)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = kind;
        // The switch and the token are both set, since the header asserted at the end is left out
        // when either is missing.
        remote.Values[StorageServiceClient.UseTokenAction] = "true";
        remote.Values[StorageServiceClient.TokenAction] = "bundle-token";
        var client = StorageServiceClient.Create();
        var request = make(client);
        Assert.True(request.IsBundleDownload);
        Assert.Equal(client.PrimaryEndpoint() + "a/b", request.Url);
        Assert.Equal(hash, request.BundleHash);
        Assert.Equal(crc, request.BundleCrc);
        Assert.Equal("bundle-token", request.GetHeader("X-Auth-Token"));
    }

    [Fact]
    public void Text_put_without_a_folder_writes_the_file_names_last_part_at_the_base_and_a_folder_path_keeps_two_separators()
    {
        store.RequireToken = false;
        var service = StorageServiceClient.Create().GetBlobService();
        RestResponse? put = null;
        // With an empty folder the object lands directly under the container, and the local
        // directories in the file name are dropped: "local/dir/top.txt" becomes top.txt.
        service.PutTextBlob(r => put = r, "hi", "", "local/dir/top.txt", "text/plain");
        Assert.Equal(201, Wait(() => put).StatusCode);
        Assert.Equal("hi", FakeObjectStore.Text(store.Objects["Q3X/top.txt"]));

        RestResponse? folder = null;
        service.GetTextBlob(r => folder = r, "app-config/dir/");
        // Waits only until the request has been answered; its outcome does not matter, because the
        // test looks at the raw address the store received, where both slashes must survive.
        Wait(() => folder);
        Assert.EndsWith("/Q3X/app-config/dir//", store.Requests.Last().RawUrl);
    }

    [Fact]
    public void A_client_without_an_account_says_so_and_addresses_an_empty_account()
    {
        // Replaces the constructor's settings before Create. The remote values hold no account
        // either, so the empty one becomes null on the client and the address has nothing between
        // "AUTH_" and the next slash.
        StorageServiceClient.Settings = new StorageSettings { StorageUrl = store.BaseUrl + "/v1/", Account = "" };
        var client = StorageServiceClient.Create();
        Assert.Null(client.Account);
        Assert.Contains("No account!!!", Traces());
        Assert.Equal(store.BaseUrl + "/v1/AUTH_/Q3X/", client.PrimaryEndpoint());
    }

    [Fact]
    public void An_empty_path_is_reported_and_asks_for_the_base_address()
    {
        Assert.Equal("", StorageService.CheckPath(""));
        // Compares the whole list, so the one call above must leave exactly one line; it has to
        // come before the request below, which can add traces of its own.
        Assert.Equal(new[] { "BlobService: error in path. it is empty." }, Traces());
        var request = StorageServiceClient.Create().GetBlobService().GetAssetBundleRequest("", default, 0);
        Assert.Equal(StorageServiceClient.Create().PrimaryEndpoint(), request.Url);
    }

    [Fact]
    public void Without_brand_values_set_the_application_config_gives_root_account_container_and_token()
    {
        // With the settings gone, the values come from the application configuration, which must
        // be initialised for a brand before the client is created.
        StorageServiceClient.Settings = null;
        Configuration.AppConfig.Init(Configuration.VorlinAppBrand.ZUVLERNOVA);
        remote.Values[StorageServiceClient.UseTokenAction] = "true";
        var client = StorageServiceClient.Create();
        Assert.Equal(Configuration.AppConfig.OVHStorageAccount, client.Account);
        // The parts are joined with a single added slash, after the account, so the configured
        // root and container must bring their own trailing ones.
        Assert.Equal(Configuration.AppConfig.OVHStorageUrl + "AUTH_" + Configuration.AppConfig.OVHStorageAccount + "/" + Configuration.AppConfig.OVHContainer, client.PrimaryEndpoint());
        // The switch is on but no token was given remotely, so the client has none to offer.
        Assert.True(string.IsNullOrEmpty(client.AuthToken));
        // A brand's account is the bare id: the address adds the "AUTH_" itself.
        Assert.DoesNotContain("AUTH_", Configuration.AppConfig.OVHStorageAccount, StringComparison.Ordinal);
        Assert.EndsWith("/AUTH_zuvlernova0storage/Q3X/", client.PrimaryEndpoint(), StringComparison.Ordinal);

        // The desktop settings, when they give a root, come first.
        Engine.External.DesktopSettings.Override(StorageSettings.StorageUrlSetting, "http://127.0.0.1:9/v9/");
        // The client is the one created before the override, so the root is looked up again
        // whenever the address is asked for.
        Assert.StartsWith("http://127.0.0.1:9/v9/AUTH_", client.PrimaryEndpoint());
    }
}
