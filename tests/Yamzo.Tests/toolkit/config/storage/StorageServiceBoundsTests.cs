using System;
using System.Collections.Generic;
using System.Linq;
using Engine.External;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

/// <summary>A storage account that answers without end: a text or document is read only up to its bound and fails
/// naming the setting, and what is read whole is fetched one request after the other.</summary>
public sealed class StorageServiceBoundsTests : IDisposable
{
    private const long Bound = 1L << 20;
    private readonly EngineTestHost host = new();

    public StorageServiceBoundsTests() => DesktopSettings.Override(StorageService.MaxTextBytesSetting, Bound.ToString());

    public void Dispose()
    {
        StorageServiceClient.Settings = null;
        host.Dispose();
    }

    private static StorageService Service(EndlessBodyServer server)
    {
        StorageServiceClient.Settings = new StorageSettings { StorageUrl = server.Url + "/v1/", Account = "acc", Container = "Q3X/" };
        return StorageServiceClient.Create().GetBlobService();
    }

    private sealed class Doc { public string? Name = null; }

    // Each answers with whether it failed and why.
    public static TheoryData<string, Action<StorageService, Action<bool, string?>>> Texts => new()
    {
        { "text", (s, done) => s.GetTextBlob(r => done(r.IsError, r.ErrorMessage), "app-config/a.txt") },
        { "json", (s, done) => s.GetJsonBlob<Doc>(r => done(r.IsError, r.ErrorMessage), "app-config/a.json") },
        { "json array", (s, done) => s.GetJsonArrayBlob<Doc>(r => done(r.IsError, r.ErrorMessage), "app-config/a.json") },
        { "xml", (s, done) => s.GetXmlBlob<Doc>(r => done(r.IsError, r.ErrorMessage), "app-config/a.xml") },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void An_endless_text_fails_at_its_bound_naming_the_setting(string what, Action<StorageService, Action<bool, string?>> get)
    {
        using var server = new EndlessBodyServer(_ => true);
        (bool Failed, string? Error)? got = null;
        get(Service(server), (failed, error) => got = (failed, error));
        host.WaitFor(() => got is not null, 60);
        Assert.True(got!.Value.Failed, what);
        Assert.Contains(StorageService.MaxTextBytesSetting, got.Value.Error);
        server.WaitForHangUps(1);
        Assert.True(server.Sent[0] < Bound + EndlessBodyServer.InFlight, $"{what}: {server.Sent[0]} bytes sent before the reader hung up");
    }

    [Fact]
    public void Answers_read_whole_are_fetched_one_after_the_other()
    {
        // Each endless answer holds its body back a while: a second request meanwhile would be two bodies open at once.
        using var server = new EndlessBodyServer(p => !p.EndsWith("short.json", StringComparison.Ordinal)) { Hold = TimeSpan.FromSeconds(2) };
        var service = Service(server);
        var got = new List<string>();
        service.GetTextBlob(r => got.Add("text " + r.IsError), "app-config/a.txt");
        service.GetBlob(r => got.Add("blob " + r.IsError), "app-config/b.bin");
        service.GetTextBlob(r => got.Add("short " + r.IsError + " " + r.Content), "app-config/short.json");
        host.WaitFor(() => got.Count == 3, 60);

        Assert.False(server.Overlapped, "two bodies of one storage were open at once");
        Assert.Equal(new[] { "text True", "blob True", "short False []" }, got);
    }
}
