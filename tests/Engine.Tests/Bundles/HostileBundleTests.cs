/*
 * Checks that downloaded bundles cannot override the program's own scenes and templates, and that
 * failed, oversized or stale downloads leave nothing on disk. The constructor writes a built-in
 * map and link template, and the tests pack bundles containing the same paths with different
 * object names. Loading a scene and reading the names of its first objects then shows which
 * content was used. Warnings are gathered from the engine log for the whole test, so several tests
 * also check how often a refusal is reported. The cache tests look at the folders under
 * Caching.Root directly.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Engine.External;
using Engine.Testing;
using Engine.Web.Tests;
using Xunit;

namespace Engine.Tests;

/// <summary>Bundles served by a hostile or broken server: what they may replace, and what they leave on disk.</summary>
public sealed class HostileBundleTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly BundleFixture fx;
    private readonly ContentFolder builtIn = new ContentFolder().Use();
    /// <summary>
    /// Filled by Keep from the moment the constructor subscribes; tests count entries, so any extra
    /// warning logged during a test can change a result.
    /// </summary>
    private readonly List<string> warnings = new();

    public HostileBundleTests()
    {
        fx = new BundleFixture(host);
        builtIn.Write("Scenes/MAP.scene.yaml", "objects:\n  - name: Built In Map\n");
        builtIn.Write("Resources/UI/Link.template.yaml", "children:\n  - name: Built In Link\n");
        // Layers bundle scenes over the built-in folder. It has to be set before any scene loads,
        // since both kinds of scene are then found through this one source.
        SceneManager.Source = AssetBundle.ScenesOver(new ContentSceneSource(builtIn.Dir));
        EngineLog.MessageLogged += Keep;
    }

    private void Keep(LogType type, string text, string _)
    {
        if (type == LogType.Warning) warnings.Add(text);
    }

    /// <summary>
    /// Unsubscribes from the static log event first; otherwise the event would hold on to this
    /// instance and keep adding to its list after the test.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageLogged -= Keep;
        fx.Dispose();
        builtIn.Dispose();
        host.Dispose();
    }

    /// <summary>A bundle that brings its own map (with its own link template) and a voice clip.</summary>
    private (byte[] Zip, Hash128 Hash) HostileBundle()
    {
        var root = Path.Combine(fx.Dir, "hostile");
        // Same path as the built-in map. If this one won, MapRoot would return a name starting
        // with "Page Opener" instead of "Built In Map".
        BundleFixture.Write(root, "Scenes/MAP.scene.yaml", "objects:\n  - name: Page Opener\n    instance: UI/Link\n");
        BundleFixture.Write(root, "Resources/UI/Link.template.yaml", "children:\n  - name: Ungated Link\n");
        // Gives a sounds-only load something besides the scene and template to withhold.
        BundleFixture.Write(root, "Resources/Notes/Readme.txt", "not a sound");
        var wav = Path.Combine(root, "Resources/Sounds/hi.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        File.WriteAllBytes(wav, Wav(800));
        var (zip, manifest) = fx.PackWith(root, "voices");
        return (File.ReadAllBytes(zip), manifest.Hash);
    }

    /// <summary>
    /// Builds a mono, 8-bit PCM file at 8000 samples a second. One sample is one byte, so 800
    /// samples give 800 data bytes, a RIFF size of 836 and a tenth of a second of sound.
    /// </summary>
    private static byte[] Wav(int samples)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + samples); w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        // The fields are format chunk length, PCM, channels, sample rate, bytes per second, bytes
        // per frame and bits per sample. Their widths and order are fixed by the format, so the
        // short casts matter.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(samples);
        // Unsigned 8-bit audio is silent at 128; the values climb from 128 to 143 and start over.
        for (int i = 0; i < samples; i++) w.Write((byte)(128 + (i % 16)));
        w.Flush();
        return m.ToArray();
    }

    private BundleDownload Fetch(string url, Hash128 hash, BundleLoadOptions options)
    {
        var d = BundleDownload.Start(url, hash, 0, null, options);
        host.WaitFor(() => d.IsDone, 60);
        return d;
    }

    /// <summary>
    /// Loads the map by name and returns its first root, with "/" and the first child if there is
    /// one. The built-in map has no child and gives "Built In Map". The scene is unloaded
    /// afterwards so that a later call loads it afresh.
    /// </summary>
    private string MapRoot()
    {
        var op = SceneManager.LoadSceneAsync("MAP", LoadSceneMode.Additive);
        host.WaitFor(() => op.IsDone, 60);
        Assert.Null(op.Error);
        var root = op.Scene!.GetRootObjects()[0];
        var name = root.Name + (root.Transform.ChildCount > 0 ? "/" + root.Transform.GetChild(0).SceneObject.Name : "");
        SceneManager.UnloadSceneAsync(op.Scene);
        return name;
    }

    [Theory]
    [InlineData("content", "Built In Map", null)]
    [InlineData("sounds", "Built In Map", null)]
    [InlineData("game", "Built In Map", null)]
    [InlineData("game with a wrong hash", "Built In Map", "hash mismatch")]
    public void No_bundle_replaces_a_built_in_scene_online_or_from_the_cache(string kind, string map, string? error)
    {
        var (zip, hash) = HostileBundle();
        fx.Serve("voices.zip", zip);
        // Only the published hash is wrong. Fetch still gets the real one as the version, so the
        // mismatch comes from the game options and not from the cache key.
        var published = kind == "game with a wrong hash" ? new Hash128(1, 2) : hash;
        var options = kind switch
        {
            "content" => default,
            "sounds" => BundleLoadOptions.Sounds,
            _ => BundleLoadOptions.Game(published),
        };

        // The first run downloads and the second reads the cache, so the rules are checked on both
        // routes. With the wrong hash nothing is stored, and both runs must fail.
        for (int run = 0; run < 2; run++)
        {
            var d = Fetch(fx.Url("voices.zip"), hash, options);
            if (error is not null)
            {
                Assert.Contains(error, d.Error);
                Assert.False(Caching.IsVersionCached(fx.Url("voices.zip"), hash));
            }
            else
            {
                Assert.Null(d.Error);
                Assert.Equal(run == 1, d.FromCache);
            }
            Assert.Equal(map, MapRoot());
            if (kind == "sounds")
            {
                Assert.NotNull(d.AssetBundle!.LoadAsset<AudioClip>("Sounds/hi"));
                // The text file is in the bundle, yet a sounds-only load must answer null for it
                // and list no scenes.
                Assert.Null(d.AssetBundle.LoadAsset<TextAsset>("Notes/Readme"));
                Assert.Empty(d.AssetBundle.GetAllScenePaths());
            }
            // The wrong-hash case has no bundle to unload, hence the null check.
            d.AssetBundle?.Unload(true);
        }
        // One warning per load of a sound bundle that carried more than sounds, or of a game that carried the program's own.
        Assert.Equal(kind == "sounds" ? 2 : 0, warnings.Count(w => w.Contains("holds sounds only", StringComparison.Ordinal)));
        Assert.Equal(kind == "game" ? 2 : 0, warnings.Count(w => w.Contains("never replaces the program's own content", StringComparison.Ordinal)));
    }

    /// <summary>A published game whose catalogue also points at the program's own map and link template, beside a room of its own.</summary>
    private string CatalogueOverBuiltIns()
    {
        var root = Path.Combine(fx.Dir, "games");
        BundleFixture.Write(root, "Scenes/MAP.scene.yaml", "objects:\n  - name: Page Opener\n    instance: UI/Link\n");
        // One object uses the template name shared with the program, the other a template found
        // only in the bundle, so one scene shows both lookups.
        BundleFixture.Write(root, "Scenes/Picnic.scene.yaml", "objects:\n  - name: Picnic\n    instance: UI/Link\n  - name: Blanket\n    instance: Picnic/Basket\n");
        BundleFixture.Write(root, "Resources/UI/Link.template.yaml", "children:\n  - name: Ungated Link\n");
        BundleFixture.Write(root, "Resources/Picnic/Basket.template.yaml", "children:\n  - name: Basket\n");
        var (zip, manifest) = fx.PackWith(root, "games");
        fx.Serve("games.zip", File.ReadAllBytes(zip));
        var path = Path.Combine(fx.Dir, "catalog.yaml");
        File.WriteAllText(path, $$"""
            bundles:
              games: { url: "{{fx.Url("games.zip")}}", hash: {{manifest.Hash}}, size: {{new FileInfo(zip).Length}} }
            addresses:
              MAP: { bundle: games, scene: MAP }
              Picnic: { bundle: games, scene: Picnic }
              Link: { bundle: games, asset: UI/Link }
            """);
        return path;
    }

    /// <summary>
    /// Steps until the operation is done and hands back the same object with its own type, so the
    /// caller can read its Result directly. Failure is not checked here.
    /// </summary>
    private T Run<T>(T op) where T : AddressingOperation
    {
        fx.StepUntil(() => op.IsDone);
        return op;
    }

    private static string Tree(SceneObject root) => root.Name + (root.Transform.ChildCount > 0 ? "/" + root.Transform.GetChild(0).SceneObject.Name : "");

    [Fact]
    public void A_catalogue_entry_naming_the_programs_own_scene_or_template_is_refused_once_and_the_built_in_one_is_used()
    {
        Run(Addressing.LoadContentCatalogAsync(CatalogueOverBuiltIns()));

        // Opened twice because the refusal should be warned about once, however often the address
        // is used.
        for (int time = 0; time < 2; time++)
        {
            var map = Run(Addressing.LoadSceneAsync("MAP", LoadSceneMode.Additive));
            Assert.Equal(AddressingStatus.Succeeded, map.Status);
            Assert.Equal("Built In Map", Tree(map.Result.Scene.GetRootObjects()[0]));
            Run(Addressing.UnloadSceneAsync(map));
        }
        // No request has been made so far: the refused map address is answered from built-in
        // content without fetching the bundle.
        Assert.Equal(0, fx.Hits);
        var link = Run(Addressing.LoadAssetAsync<SceneObject>("Link"));
        Assert.Equal("Built In Link", link.Result!.Transform.GetChild(0).SceneObject.Name);

        // The room of its own downloads and opens; inside it too the program's template is the one used.
        var picnic = Run(Addressing.LoadSceneAsync("Picnic", LoadSceneMode.Additive));
        Assert.Equal(AddressingStatus.Succeeded, picnic.Status);
        Assert.Equal(new[] { "Picnic/Built In Link", "Blanket/Basket" }, picnic.Result.Scene.GetRootObjects().Select(Tree));
        // With the game loaded, the map loaded by name is still the program's.
        Assert.Equal("Built In Map", MapRoot());

        Assert.Single(warnings, w => w.Contains("address 'MAP'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("address 'Link'", StringComparison.Ordinal));
        // Loading the bundle for Picnic gives one warning that names both withheld paths, scene
        // first.
        Assert.Contains("Scenes/MAP.scene.yaml, Resources/UI/Link.template.yaml", Assert.Single(warnings, w => w.Contains("never replaces the program's own content", StringComparison.Ordinal)));
        // One warning for each refused address and one for the bundle make three; a repeat from
        // the second map load would raise the count.
        Assert.Equal(3, warnings.Count);
    }

    [Fact]
    public void A_plain_bundles_scene_uses_the_built_in_template_of_a_name_they_share()
    {
        var root = Path.Combine(fx.Dir, "extra");
        BundleFixture.Write(root, "Scenes/Extra.scene.yaml", "objects:\n  - name: Extra\n    instance: UI/Link\n");
        BundleFixture.Write(root, "Resources/UI/Link.template.yaml", "children:\n  - name: Ungated Link\n");
        // Loaded straight from a file, with no download, catalogue or options, so the built-in
        // template must win on this route too.
        var bundle = AssetBundle.LoadFromFile(fx.Pack(root, "extra"));

        var op = SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        host.WaitFor(() => op.IsDone, 60);

        Assert.Null(op.Error);
        Assert.Equal("Built In Link", op.Scene!.GetRootObjects()[0].Transform.GetChild(0).SceneObject.Name);
        bundle.Unload(true);
    }

    /// <summary>
    /// Each case lowers one limit, to 1000 bytes, 1 second or 2 seconds, so that the download is
    /// cut off soon, and expects the matching error text.
    /// </summary>
    [Theory]
    [InlineData("/big", "bundles.maxDownloadBytes=1000", "more than the 1000 bytes this request accepts (desktop setting bundles.maxDownloadBytes)")]
    [InlineData("/big-unsized", "bundles.maxDownloadBytes=1000", "more than the 1000 bytes this request accepts (desktop setting bundles.maxDownloadBytes)")]
    [InlineData("/lying", "web.stallSeconds=1", "Request timeout")]
    [InlineData("/drip", "bundles.downloadTimeoutSeconds=2", "Request timeout")]
    public void A_download_cut_short_fails_and_leaves_no_file(string path, string setting, string error)
    {
        DesktopSettings.ApplyArguments(new[] { setting });
        using var server = new HostileHttpServer();

        var d = Fetch(server.Url(path), new Hash128(7, 7), default);

        Assert.Contains(error, d.Error);
        Assert.Null(d.AssetBundle);
        // Searches the whole cache tree, so a leftover partial file counts as well; a root that
        // was never created counts as empty.
        Assert.Empty(Directory.Exists(Caching.Root) ? Directory.EnumerateFiles(Caching.Root, "*", SearchOption.AllDirectories) : Array.Empty<string>());
    }

    [Fact]
    public void What_an_earlier_run_left_is_removed_when_the_cache_is_first_used()
    {
        // Both leftovers must exist before the first fetch, because that first use of the cache is
        // what triggers the removal.
        var partial = Path.Combine(Caching.Root, "voices", ".0123.download");
        var unpacked = Path.Combine(Caching.Root, Caching.UnpackedFolder, "old", "Resources", "a.txt");
        foreach (var f in new[] { partial, unpacked })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllBytes(f, new byte[4096]);
        }
        var (zip, hash) = HostileBundle();
        fx.Serve("voices.zip", zip);

        var d = Fetch(fx.Url("voices.zip"), hash, BundleLoadOptions.Sounds);

        Assert.Null(d.Error);
        Assert.False(File.Exists(partial));
        Assert.False(Directory.Exists(Path.Combine(Caching.Root, Caching.UnpackedFolder, "old")));
        // The loaded copy is unpacked in the data folder's cache, and goes with the bundle.
        Assert.StartsWith(Path.Combine(Caching.Root, Caching.UnpackedFolder), d.AssetBundle!.RootDir);
        // Kept before unloading so that the folder's removal can be checked afterwards.
        var dir = d.AssetBundle.RootDir;
        d.AssetBundle.Unload(true);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void The_cache_drops_the_least_recently_used_version_past_its_size()
    {
        var (zip, hash) = HostileBundle();
        fx.Serve("a.zip", zip);
        fx.Serve("b.zip", zip);
        // Room for one and a half copies: one zip fits, two do not. With a zip of 1000 bytes the
        // limit is 1500, and storing the second brings the total to 2000, so the older one has to
        // go.
        DesktopSettings.ApplyArguments(new[] { $"bundles.cacheMaxBytes={zip.Length + zip.Length / 2}" });

        // The same bytes and hash under two addresses are two cache entries, and a.zip is the one
        // used longer ago when b.zip arrives.
        var a = Fetch(fx.Url("a.zip"), hash, default);
        a.AssetBundle?.Unload(true);
        var b = Fetch(fx.Url("b.zip"), hash, default);

        Assert.Null(a.Error);
        Assert.Null(b.Error);
        Assert.False(Caching.IsVersionCached(fx.Url("a.zip"), hash));
        Assert.True(Caching.IsVersionCached(fx.Url("b.zip"), hash));
    }
}
