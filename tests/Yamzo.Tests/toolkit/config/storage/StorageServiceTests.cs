using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class StorageServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly FakeObjectStore store = new();
    private readonly FakeRemote remote = new();
    private readonly List<string> logged = new();

    public StorageServiceTests()
    {
        StorageServiceClient.Settings = new StorageSettings { StorageUrl = store.BaseUrl + "/v1/", Account = FakeObjectStore.Account, Container = "Q3X/" };
        StorageServiceClient.RemoteValues = remote;
        EngineLog.MessageLogged += Capture;
        StorageTrace.Sink = t => { lock (logged) logged.Add(t); };
        StorageTrace.ErrorSink = t => { lock (logged) logged.Add(t); };
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Capture;
        StorageTrace.Sink = null;
        StorageTrace.ErrorSink = null;
        store.Dispose();
        host.Dispose();
    }

    private void Capture(LogType type, string message, string stack) { lock (logged) logged.Add(message); }

    private sealed class FakeRemote : IStorageRemoteValues
    {
        public readonly Dictionary<string, string> Values = new();
        public event Action? Initialized;
        public string GetString(string action) => Values.TryGetValue(action, out var v) ? v : "";
        public bool GetBool(string action, bool fallback) => Values.TryGetValue(action, out var v) ? v == "true" : fallback;
        public int GetInteger(string action, int fallback) => Values.TryGetValue(action, out var v) ? int.Parse(v) : fallback;
        public void RaiseInitialized() => Initialized?.Invoke();
    }

    private T Wait<T>(Func<T?> result) where T : class
    {
        for (int i = 0; i < 5000; i++)
        {
            if (result() is { } r) return r;
            host.Step();
            Thread.Sleep(1);
        }
        throw new TimeoutException("No answer from the storage service.");
    }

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
        store.RequireToken = false;
        store.Objects["Q3X/app-config/doc.txt"] = "body"u8.ToArray();
        var service = StorageServiceClient.Create().GetBlobService();
        RestResponse? got = null;
        service.GetTextBlob(r => got = r, "app-config/doc.txt");
        var response = Wait(() => got);
        Assert.False(response.IsError, response.ErrorMessage);
        Assert.Equal("body", response.Content);
        Assert.Equal(sent ? token : null, store.Requests.Last().Token);
        Assert.All(logged, l => Assert.DoesNotContain("remote-token-1", l));
    }

    [Fact]
    public void Put_json_get_and_delete_reach_the_account_and_errors_come_back_in_the_response()
    {
        store.RequireToken = false;
        var service = StorageServiceClient.Create().GetBlobService();
        RestResponse? put = null;
        service.PutTextBlob(r => put = r, "[{\"a\":1},{\"a\":2}]", "app-files", "local/dir/list.json", "application/json");
        Assert.Equal(201, Wait(() => put).StatusCode);
        Assert.True(store.Objects.ContainsKey("Q3X/app-files/list.json"));

        IRestResponse<Item[]>? list = null;
        service.GetJsonArrayBlob<Item>(r => list = r, "app-files/list.json");
        Assert.Equal(new[] { 1, 2 }, Wait(() => list).Data!.Select(i => i.a));

        IRestResponse<byte[]>? blob = null;
        service.GetBlob(r => blob = r, "//app-files//list.json/");
        Assert.Equal(store.Objects["Q3X/app-files/list.json"], Wait(() => blob).Data);

        RestResponse? deleted = null;
        service.DeleteBlob(r => deleted = r, "app-files", "list.json");
        Assert.Equal(204, Wait(() => deleted).StatusCode);

        RestResponse? missing = null;
        service.GetTextBlob(r => missing = r, "app-files/list.json");
        var m = Wait(() => missing);
        Assert.True(m.IsError);
        Assert.Equal(404, m.StatusCode);
        Assert.NotNull(m.ErrorMessage);
    }

    [Fact]
    public void A_changed_remote_root_is_used_by_the_next_request()
    {
        var client = StorageServiceClient.Create();
        Assert.StartsWith(store.BaseUrl + "/v1/AUTH_acc1/Q3X/", client.PrimaryEndpoint());
        remote.Values[StorageServiceClient.UrlAction] = "http://127.0.0.1:9/other/";
        Assert.Equal("http://127.0.0.1:9/other/AUTH_acc1/Q3X/a//", Auth.RequestUrl(client, null, "a/"));
    }

    [Theory]
    [InlineData("/a//b/", "a/b")]
    [InlineData("a///b", "a//b")]
    [InlineData("", "")]
    [InlineData("/", "")]
    public void Paths_are_normalised(string path, string expected) => Assert.Equal(expected, StorageService.CheckPath(path));

    [Serializable]
    public class Item { public int a; }

    [Fact]
    public void Load_sets_share_one_service_and_remote_storage_kinds_are_applied()
    {
        var prefs = new MemoryPrefs();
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

    private sealed class MemoryPrefs : IStoragePreferences
    {
        public readonly Dictionary<string, int> Values = new();
        public bool TryGetInt(string action, out int value) => Values.TryGetValue(action, out value);
        public void SetInt(string action, int value) => Values[action] = value;
    }
}
