using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Tiko.CrossPromotion.Tests;

/// <summary>The game rooms of the remote group as the program ships them: each bundle of Downloads/ is the packing of
/// its room's files (a room edited without packing again is caught), the catalogue names each with its content hash and
/// size, no remote room is also a built-in scene, and the shipped download source makes every remote room ready at
/// start without a byte to fetch, so a child loses none of them.</summary>
public sealed class ShippedRoomsTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "ICONS");
    private readonly string content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
    private readonly string previousContent = Application.ContentPath;

    public ShippedRoomsTests()
    {
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
    }

    public void Dispose()
    {
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private Catalogue ShippedCatalogue()
    {
        var file = Path.Combine(content, "StreamingAssets", "aa", "catalog.json");
        return Catalogue.Parse(File.ReadAllText(file), file, EngineContentAddressing.BundleBase(DesktopSettings.GetString(EngineContentAddressing.SourceSetting)));
    }

    [Fact]
    public void Each_shipped_bundle_is_its_rooms_files_packed_and_the_catalogue_names_its_hash_and_size()
    {
        var catalogue = ShippedCatalogue();
        var rooms = Directory.GetDirectories(Path.Combine(content, "Downloads"));
        Assert.NotEmpty(rooms);
        foreach (var room in rooms)
        {
            var name = Path.GetFileName(room);
            var repacked = BundlePacker.Pack(room, Path.Combine(host.DataDir, name + ".zip"), name);
            var bundle = catalogue.GetBundle(name);
            Assert.NotNull(bundle);
            var shipped = new Uri(bundle!.Url).LocalPath;
            Assert.Equal(repacked.Hash, bundle.Hash);
            Assert.True(repacked.Hash == AssetBundle.ReadManifest(shipped).Hash, $"{shipped} is not the packing of {room}: run tools/GameBundles");
            Assert.Equal(new FileInfo(shipped).Length, bundle.Size);
            foreach (var scene in repacked.Scenes.Select(BundleManifest.SceneNameOf))
                Assert.Equal(name, catalogue.GetEntry(scene)?.Bundle);
        }
    }

    [Fact]
    public void Every_remote_room_has_an_address_and_is_no_built_in_scene()
    {
        var groups = Resources.Load<AddressedAssetsGroupsConfig>(nameof(AddressedAssetsGroupsConfig));
        Assert.NotNull(groups);
        Assert.NotEmpty(groups!.SceneNamesRemote);
        var catalogue = ShippedCatalogue();
        var build = File.ReadAllText(Path.Combine(content, "build.yaml"));
        foreach (var room in groups.SceneNamesRemote)
        {
            Assert.NotNull(catalogue.GetEntry(room)?.Scene);
            Assert.False(File.Exists(Path.Combine(content, "Scenes", room + SceneManager.SceneFileExtension)), $"{room} is also a built-in scene");
            Assert.DoesNotMatch(new Regex($@"scenes: \[[^\]]*\b{Regex.Escape(room)}\b"), build);
        }
    }

    [Fact]
    public void The_shipped_source_makes_every_remote_room_ready_at_start_with_nothing_to_fetch()
    {
        var service = new AdditionalContentDownloadService(new AssetProvider(), new WaitForDownloadPopUpFactory());
        int started = 0;
        service.StartedToLoad += () => started++;
        service.Initialize();
        host.WaitFor(() => service.RemoteDataLoaded || service.ErrorText.Length > 0);
        Assert.Equal("", service.ErrorText);
        Assert.All(service.Groups.SceneNamesRemote, room => Assert.True(service.IsGameReadyToLoad(room)));
        Assert.Equal(100f, service.PercentComplete);
        Assert.Equal(0, started);
    }
}
