/*
 * Checks loading by address: a catalogue maps addresses to bundles, and bundles to URLs, and
 * Addressing fetches, loads and releases them. The constructor packs one bundle and serves it over
 * the fixture's local HTTP server, keeping the size and hash that WriteCatalogue puts into the
 * catalogue. A test loads a catalogue first, then starts an operation and steps frames until it is
 * done, because operations advance with the host's frames. The fixture's request count shows
 * whether something came over the network, from the cache or from disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class AddressingTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly BundleFixture fx;
    private readonly long size;
    private readonly Hash128 hash;

    public AddressingTests()
    {
        fx = new BundleFixture(host);
        var (zip, manifest) = fx.PackWith(fx.MakeContent("content", "Plum Tree"), "orchard");
        // Size is taken from the very bytes that are served, so it can be compared with both the
        // catalogue's figure and the bytes downloaded.
        var bytes = File.ReadAllBytes(zip);
        fx.Serve("orchard.zip", bytes);
        size = bytes.Length;
        hash = manifest.Hash;
    }

    public void Dispose()
    {
        // The fixture works in a folder under the host's data folder, so its server stops before
        // the host goes.
        fx.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Passing a file name that was never served keeps the catalogue well formed but makes the
    /// download end in a 404. In the template below, doubled braces are filled in and single ones
    /// are plain YAML.
    /// </summary>
    private string WriteCatalogue(string bundleFile = "orchard.zip")
    {
        var path = Path.Combine(fx.Dir, "catalog.yaml");
        File.WriteAllText(path, $$"""
            bundles:
              orchard: { url: "{{fx.Url(bundleFile)}}", hash: {{hash}}, size: {{size}} }
            addresses:
              Orchard: { bundle: orchard, scene: Orchard }
              Hello: { bundle: orchard, asset: Greeting }
            """);
        return path;
    }

    /// <summary>
    /// Returns the operation once it is done, failed or not; nothing is thrown here, so the caller
    /// has to look at Status.
    /// </summary>
    private T Run<T>(T op) where T : AddressingOperation
    {
        fx.StepUntil(() => op.IsDone);
        return op;
    }

    [Fact]
    public void Download_size_counts_bundles_to_fetch_and_the_download_reports_progress()
    {
        Run(Addressing.LoadContentCatalogAsync(WriteCatalogue()));

        // This figure comes from the catalogue's size entry: the single request counted at the end
        // of the test is the download itself.
        Assert.Equal(size, Run(Addressing.GetDownloadSizeAsync("Orchard")).Result);

        var download = Addressing.DownloadDependenciesAsync("Orchard");
        var seen = new List<float>();
        // The condition runs again and again while frames pass, which makes it a sampler. It
        // records before it looks at IsDone, so the final value is included.
        fx.StepUntil(() => { seen.Add(download.PercentComplete); return download.IsDone; });

        Assert.Equal(AddressingStatus.Succeeded, download.Status);
        Assert.Equal(1f, download.PercentComplete);
        Assert.Equal(size, download.GetDownloadStatus().TotalBytes);
        Assert.Equal(size, download.GetDownloadStatus().DownloadedBytes);
        // Pairs each sample with the next one; equal neighbours are allowed.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "progress never goes back");
        Assert.Equal(0, Run(Addressing.GetDownloadSizeAsync("Orchard")).Result);

        // Released, the bundle is unloaded but stays cached: still nothing to download.
        Addressing.Release(download);
        Assert.Null(AssetBundle.GetLoaded("orchard"));
        Assert.Equal(0, Run(Addressing.GetDownloadSizeAsync("Orchard")).Result);
        // One request covers the whole test, so neither the size queries nor the release caused
        // another.
        Assert.Equal(1, fx.Hits);
    }

    [Fact]
    public void Scene_and_asset_load_by_address_and_release_unloads_the_bundle()
    {
        Run(Addressing.LoadContentCatalogAsync(WriteCatalogue()));

        // Additive, so the scene joins those already open and can later be unloaded alone.
        var scene = Run(Addressing.LoadSceneAsync("Orchard", LoadSceneMode.Additive));
        Assert.Equal(AddressingStatus.Succeeded, scene.Status);
        Assert.Equal("Plum Tree", scene.Result.Scene.GetRootObjects()[0].Name);
        Assert.True(scene.Result.Scene.IsLoaded);

        var text = Run(Addressing.LoadAssetAsync<TextAsset>("Hello"));
        Assert.Equal("hello from the bundle", text.Result!.Text);

        // Two handles hold the bundle: it goes only with the last.
        Run(Addressing.UnloadSceneAsync(scene));
        Assert.False(scene.Result.Scene.IsLoaded);
        Assert.NotNull(AssetBundle.GetLoaded("orchard"));
        Addressing.Release(text);
        Assert.Null(AssetBundle.GetLoaded("orchard"));
        // The asset goes with its bundle: the reference remains, but the object behind it has been
        // destroyed.
        Assert.False(text.Result.IsAlive());
    }

    [Theory]
    [InlineData("Nowhere", "orchard.zip", "No catalogue has the address")]
    [InlineData("Orchard", "gone.zip", "404")]
    [InlineData("Hello", "gone.zip", "404")]
    public void Failures_arrive_as_failed_operations(string address, string bundleFile, string reason)
    {
        Run(Addressing.LoadContentCatalogAsync(WriteCatalogue(bundleFile)));

        // The two calls return different operation types, so one arm is cast to the shared base
        // class. Between them the cases cover both loading an asset and a plain download.
        var op = address == "Hello" ? (AddressingOperation)Run(Addressing.LoadAssetAsync<TextAsset>(address)) : Run(Addressing.DownloadDependenciesAsync(address));

        Assert.Equal(AddressingStatus.Failed, op.Status);
        // The reason may sit in a nested exception, so the messages of the whole chain are joined
        // and searched together.
        Assert.Contains(reason, Flatten(op.OperationException!).Select(e => e.Message).Aggregate((a, b) => a + " | " + b));
        if (bundleFile == "gone.zip")
            Assert.Contains(Flatten(op.OperationException!), e => e is RemoteProviderException { ResponseCode: 404 });
        // A failed operation must not leave a bundle loaded behind it.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// Walks the exception tree depth first, outermost first. AggregateException is handled apart
    /// because its InnerException shows only the first of its InnerExceptions.
    /// </summary>
    private static IEnumerable<Exception> Flatten(Exception e)
    {
        yield return e;
        IEnumerable<Exception> inner = e is AggregateException a ? a.InnerExceptions : e.InnerException is { } i ? new[] { i } : Array.Empty<Exception>();
        foreach (var x in inner)
            foreach (var y in Flatten(x)) yield return y;
    }

    [Theory]
    [InlineData("addresses:\n  A: { bundle: nope, asset: X }\n", 2, "names bundle 'nope'")]
    [InlineData("bundles:\n  b: { size: 12 }\n", 2, "no url")]
    [InlineData("bundles:\n  b: { url: b.zip }\naddresses:\n  A: { bundle: b }\n", 4, "exactly one of asset and scene")]
    [InlineData("bundles:\n  a: { url: a.zip }\n  b: { url: b.zip, dependencies: [c] }\n", 3, "depends on 'c'")]
    [InlineData("bundles:\n  b: { url: \"https://exa[mple/b.zip\" }\n", 2, "is not a URL")]
    public void Bad_catalogue_fails_naming_the_file_and_line(string yaml, int line, string reason)
    {
        var path = Path.Combine(fx.Dir, "bad-catalog.yaml");
        File.WriteAllText(path, yaml);

        var op = Run(Addressing.LoadContentCatalogAsync(path));

        Assert.Equal(AddressingStatus.Failed, op.Status);
        Assert.Contains($"bad-catalog.yaml:{line}:", op.OperationException!.Message);
        Assert.Contains(reason, op.OperationException.Message);
    }

    [Fact]
    public void Relative_urls_follow_the_catalogue_and_dependencies_load_first()
    {
        // Packed into the same folder as the catalogue and orchard.zip, but never handed to the
        // server, so it can only be found as a file.
        fx.PackWith(fx.MakeContent("common", "Shared"), "common", "common.zip");
        var zipDir = fx.Dir;
        File.WriteAllText(Path.Combine(zipDir, "local.json"), """
            { "bundles": { "common": { "url": "common.zip" },
                           "orchard": { "url": "orchard.zip", "dependencies": ["common"] } },
              "addresses": { "Hello": { "bundle": "orchard", "asset": "Greeting" } } }
            """);
        Run(Addressing.LoadContentCatalogAsync(Path.Combine(zipDir, "local.json")));

        // Bundles that resolve to local files count as nothing to download.
        Assert.Equal(0, Run(Addressing.GetDownloadSizeAsync("Hello")).Result);
        var text = Run(Addressing.LoadAssetAsync<TextAsset>("Hello"));

        Assert.Equal(AddressingStatus.Succeeded, text.Status);
        // Only an asset of orchard was asked for; common is loaded because the catalogue lists it
        // as a dependency. No request was made, so both were read from disk.
        Assert.NotNull(AssetBundle.GetLoaded("common"));
        Assert.Equal(0, fx.Hits);
    }
}
