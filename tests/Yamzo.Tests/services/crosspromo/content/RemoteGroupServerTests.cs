/*
 * Runs the service over the engine's own addressing: a small bundle is packed to disk, offered by
 * a local object store and described by a catalogue in the host's data folder. A test settles the
 * store's answer and the catalogue first, then starts the service, gives it to a pop-up and pumps
 * the host until the outcome shows. One test follows a good bundle to the scene load, the other
 * takes five bad answers and asks again after each. The settings and reachability overrides are
 * static, so Dispose takes them back.
 */
using System;
using System.IO;
using System.IO.Compression;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Storage.Tests;
using Xunit;

namespace Tiko.CrossPromotion.Tests;

/// <summary>The remote group fetched from a local server through the engine's addressing, against the server's answers.</summary>
public sealed class RemoteGroupServerTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "ICONS");
    private readonly FakeObjectStore store = new() { RequireToken = false };
    private readonly string content;
    private readonly string bundle;
    private readonly Hash128 hash;
    private readonly WaitForDownloadPopUpFactory factory = new();

    public RemoteGroupServerTests()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        content = Path.Combine(host.DataDir, "content");
        Application.ContentPath = content;
        // The game of the remote group: one scene, packed as the publishing does it.
        var game = Path.Combine(host.DataDir, "game");
        Directory.CreateDirectory(Path.Combine(game, "Scenes"));
        File.WriteAllText(Path.Combine(game, "Scenes", "Bakery.scene.yaml"), "objects:\n  - name: Oven\n");
        bundle = Path.Combine(host.DataDir, "games.zip");
        // Kept for the catalogue, which publishes this hash for the bundle, or a different one
        // where a mismatch is wanted.
        hash = BundlePacker.Pack(game, bundle, "games").Hash;
        // The catalogue gives the relative url "games.zip"; this setting is its base, so the
        // request arrives at the store as the object "box/games.zip".
        DesktopSettings.Override(EngineContentAddressing.SourceSetting, store.AccountUrl + "/box/");
    }

    public void Dispose()
    {
        DesktopSettings.Override(EngineContentAddressing.SourceSetting, (string?)null);
        DesktopSettings.Override(BundleDownload.MaxDownloadBytesSetting, (string?)null);
        Application.ReachabilityOverride = null;
        store.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Reads the size from the bundle file at the time of the call, so a test that rewrites the zip
    /// does so first. The service is started only after the catalogue has been written.
    /// </summary>
    private void Catalogue(Hash128 published)
    {
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets", "aa"));
        File.WriteAllText(Path.Combine(content, "StreamingAssets", "aa", "catalog.json"),
            $"{{\"bundles\": {{\"games\": {{\"url\": \"games.zip\", \"hash\": \"{published}\", \"size\": {new FileInfo(bundle).Length}}}}}, " +
            "\"addresses\": {\"Bakery\": {\"bundle\": \"games\", \"scene\": \"Bakery\"}}}");
    }

    private AdditionalContentDownloadService Start()
    {
        var service = new AdditionalContentDownloadService(new GroupsProvider(Array.Empty<string>(), new[] { "Bakery" }), factory);
        service.Initialize();
        return service;
    }

    [Fact]
    public void The_published_bundle_makes_the_game_ready_and_the_open_pop_up_opens_it()
    {
        store.Objects["box/games.zip"] = File.ReadAllBytes(bundle);
        Catalogue(hash);
        var service = Start();
        var sceneLoad = new SceneLoadRecorder();
        var popUp = factory.Create("Bakery", ContentDownloadSource.gameMenu);
        // From here the pop-up follows the service and opens the scene by itself; the test only
        // keeps the host running.
        popUp.Construct(service, sceneLoad);
        host.WaitFor(() => sceneLoad.Calls.Count > 0);
        Assert.Equal(new[] { "scene Bakery" }, sceneLoad.Calls);
        Assert.True(service.IsGameReadyToLoad("Bakery"));
        Assert.Equal(100f, service.PercentComplete);
    }

    public enum Answer { NotFound, CutOff, WrongHash, ZipSlip, TooBig }

    [Theory]
    [InlineData(Answer.NotFound)]
    [InlineData(Answer.CutOff)]
    [InlineData(Answer.WrongHash)]
    [InlineData(Answer.ZipSlip)]
    [InlineData(Answer.TooBig)]
    public void A_bad_answer_loads_nothing_writes_nothing_outside_the_cache_and_the_pop_up_says_so(Answer answer)
    {
        var published = hash;
        var bytes = File.ReadAllBytes(bundle);
        switch (answer)
        {
            case Answer.CutOff: store.BreakMidBody["box/games.zip"] = true; break;
            // The bytes stay good and only the published hash is wrong, so the comparison of the
            // two is what has to fail.
            case Answer.WrongHash: published = Hash128.Compute("another game"); break;
            // A zip with a single entry is over 64 bytes by its fixed records alone: 30 for the
            // local header, 46 for the directory entry and 22 for the end record make 98.
            case Answer.TooBig: DesktopSettings.Override(BundleDownload.MaxDownloadBytesSetting, "64"); break;
            case Answer.ZipSlip:
                using (var zip = ZipFile.Open(bundle, ZipArchiveMode.Update))
                using (var w = new StreamWriter(zip.CreateEntry("../../escaped.txt").Open())) w.Write("out");
                // Read again only now, because the archive writes its changes to the file when the
                // using statement above disposes it.
                bytes = File.ReadAllBytes(bundle);
                break;
        }
        // NotFound needs no case in the switch: the object is left out of the store, while the
        // catalogue still names it.
        if (answer != Answer.NotFound) store.Objects["box/games.zip"] = bytes;
        Catalogue(published);
        var service = Start();
        var sceneLoad = new SceneLoadRecorder();
        var popUp = factory.Create("Bakery", ContentDownloadSource.gameMenu);
        popUp.Construct(service, sceneLoad);

        host.WaitFor(() => popUp.State == WaitForDownloadPopUp.WaitState.Error);
        // The child reads that the game did not come; the download's own text stays with the service and its log.
        Assert.Equal(WaitForDownloadPopUp.DownloadFailedTerm, popUp.ShownErrorTerm);
        Assert.DoesNotContain(service.ErrorText, popUp.ShownError);
        Assert.False(service.IsGameReadyToLoad("Bakery"));
        Assert.Null(AssetBundle.GetLoaded("games"));
        Assert.Empty(sceneLoad.Calls);
        // Searches the whole data folder, since where "../../" leads depends on the folder the
        // bundle is unpacked in.
        Assert.Empty(Directory.EnumerateFiles(host.DataDir, "escaped.txt", SearchOption.AllDirectories));
        // The pop-up goes by itself; from the map the child stays there.
        host.WaitFor(() => !popUp.IsAlive());
        Assert.Empty(sceneLoad.Calls);

        // Asking again tries again, once.
        int asked = store.Requests.Count(r => r.Path.EndsWith("games.zip"));
        factory.Create("Bakery", ContentDownloadSource.gameMenu).Construct(service, sceneLoad);
        // These three answers must cause exactly one more request to the store. For WrongHash and
        // ZipSlip the test checks only that there is an error text and that the game is still not
        // ready.
        if (answer == Answer.NotFound || answer == Answer.CutOff || answer == Answer.TooBig)
            host.WaitFor(() => store.Requests.Count(r => r.Path.EndsWith("games.zip")) == asked + 1);
        host.WaitFor(() => service.ErrorText.Length > 0);
        Assert.False(service.IsGameReadyToLoad("Bakery"));
    }
}
