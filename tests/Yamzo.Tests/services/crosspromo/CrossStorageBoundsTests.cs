using System;
using System.Collections.Generic;
using System.Linq;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.CrossPromotion.Cartoons;
using Tiko.ToolKit.Storage.Tests;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>A promotion storage that answers without end: a document is read only up to its bound and fails naming the
/// setting, and the documents are fetched one after the other.</summary>
public sealed class CrossStorageBoundsTests : IDisposable
{
    private const long Bound = 1L << 20;
    private readonly EngineTestHost host = new();

    public CrossStorageBoundsTests() => DesktopSettings.Override(DesktopCrossStorage.MaxTextBytesSetting, Bound.ToString());

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_endless_document_fails_at_its_bound_naming_the_setting(bool declared)
    {
        using var server = new EndlessBodyServer(_ => true) { DeclaredLength = declared ? 1L << 40 : null };
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        CrossTextResponse? got = null;
        new DesktopCrossStorage().GetText("app-config/release/bundles.json", r => got = r);
        host.WaitFor(() => got is not null, 60);

        Assert.False(got!.Value.Ok);
        Assert.Null(got.Value.Text);
        Assert.Contains(DesktopCrossStorage.MaxTextBytesSetting, got.Value.Error);
        server.WaitForHangUps(1);
        Assert.True(server.Sent[0] < (declared ? 0 : Bound) + EndlessBodyServer.InFlight, $"{server.Sent[0]} bytes sent before the reader hung up");
    }

    [Fact]
    public void Documents_asked_for_at_once_are_fetched_one_after_the_other()
    {
        // Each endless answer holds its body back a while: a second request meanwhile would be two bodies open at once.
        using var server = new EndlessBodyServer(p => !p.EndsWith("short.json", StringComparison.Ordinal)) { Hold = TimeSpan.FromSeconds(2) };
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        var storage = new DesktopCrossStorage();
        var got = new List<CrossTextResponse>();
        foreach (var name in new[] { "a.json", "b.json", "short.json" }) storage.GetText("app-config/" + name, got.Add);
        host.WaitFor(() => got.Count == 3, 60);

        Assert.False(server.Overlapped, "two documents of one storage were open at once");
        Assert.Equal(new[] { "a.json", "b.json", "short.json" }, got.Select(r => r.Url[(r.Url.LastIndexOf('/') + 1)..]));
        Assert.All(got.Take(2), r => Assert.Contains(DesktopCrossStorage.MaxTextBytesSetting, r.Error));
        Assert.True(got[2].Ok);
        Assert.Equal("[]", got[2].Text);
    }

    [Fact]
    public void Every_download_of_one_storage_waits_its_turn()
    {
        // Promotion bundles and documents, cartoons, their icons and the scenario cartoon, all from one storage that
        // answers without end: each is cut at its bound, and no two are open at once. (The cartoon client's check that
        // the storage is readable reads no body: it is answered at once.)
        using var server = new EndlessBodyServer(p => !p.Contains("limit=", StringComparison.Ordinal)) { Hold = TimeSpan.FromMilliseconds(500) };
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        DesktopSettings.Override(CartoonOvhClient.EndPointSetting, server.Url);
        DesktopSettings.Override(CartoonSource.SourceSetting, server.Url);
        DesktopSettings.Override(CartoonOvhClient.MaxBytesSetting, Bound.ToString());
        DesktopSettings.Override(Engine.BundleDownload.MaxDownloadBytesSetting, Bound.ToString());
        try
        {
            var storage = new DesktopCrossStorage();
            var done = new List<string>();
            foreach (var name in new[] { "one", "two" })
                storage.GetBundle("app-bundles/" + name, Engine.Hash128.Parse("000000000000000000000000000000a1"))!.Completed += _ => done.Add(name);
            storage.GetText("app-config/release/bundles.json", _ => done.Add("document"));
            CartoonOvhClient.DownloadFile("app-files/cartoons/a/1", System.IO.Path.Combine(host.DataDir, "film.part"), _ => done.Add("cartoon"));
            CartoonOvhClient.DownloadAssetBundle("app-files/icons/Linux/bobunicons_a_1", (_, _) => done.Add("icons"));
            CartoonSource.GetBlobToFile("app-files/scenario/cartoon", System.IO.Path.Combine(host.DataDir, "scenario.part"), _ => done.Add("scenario"));
            host.WaitFor(() => done.Count == 6, 120);

            Assert.False(server.Overlapped, "two downloads of one storage were open at once: " + string.Join(", ", server.Paths));
            Assert.Equal(6, server.Paths.Count(p => !p.Contains("limit=", StringComparison.Ordinal)));
        }
        finally
        {
            foreach (var setting in new[] { CartoonOvhClient.EndPointSetting, CartoonSource.SourceSetting, CartoonOvhClient.MaxBytesSetting, Engine.BundleDownload.MaxDownloadBytesSetting })
                DesktopSettings.Override(setting, (string?)null);
        }
    }
}
