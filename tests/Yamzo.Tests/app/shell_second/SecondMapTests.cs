using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Threading.Tasks;
using Engine;
using Engine.External;
using Engine.Testing;
using LegacyScripts.Map.Services;
using Pivra.Animation;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.RemoteDocuments;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The second edition's map: its layout, track, catalogue ring, launches and idle loop.</summary>
public sealed class SecondMapTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        // Cartoon writes a checksum into this shared setting, so it is set back to null after each
        // test and does not reach the next one.
        DesktopSettings.Override(Tiko.CrossPromotion.Cartoons.CartoonBundleProvider.Sha256Setting, (string?)null);
        host.Dispose();
    }

    /// <summary>
    /// Icons step 300 to the right and a category change adds 600, so C at 235 is followed by D at
    /// 1135. An empty category adds nothing: A at -365 leads to B at 535. Stones stand 142 right of
    /// an upper icon, or 162 right of a lower one and mirrored: -365 gives -223, -65 gives 97. In
    /// the last case the first A equals the category's last name and gets no stones, while B still
    /// does.
    /// </summary>
    public static TheoryData<string[][], (float X, float Y)[], (float X, bool Mirrored)[]> Layouts => new()
    {
        // Three and two: the zigzag runs on across the category gap; the last of each category has no stones after it.
        {
            new[] { new[] { "A", "B", "C" }, new[] { "D", "E" } },
            new[] { (-365f, 45f), (-65f, -405f), (235f, 45f), (1135f, -405f), (1435f, 45f) },
            new[] { (-223f, false), (97f, true), (1297f, true) }
        },
        // One game alone gets no stones; an emptied category adds neither icons nor its gap.
        { new[] { new[] { "A" }, Array.Empty<string>(), new[] { "B", "C" } }, new[] { (-365f, 45f), (535f, -405f), (835f, 45f) }, new[] { (697f, true) } },
        // A repeat of the category's last name ends the run of stones early, as names are compared.
        { new[] { new[] { "A", "B", "A" } }, new[] { (-365f, 45f), (-65f, -405f), (235f, 45f) }, new[] { (97f, true) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void IconsZigzagWithStonesBetweenNeighboursOfACategoryAndAGapBetweenCategories(string[][] categories, (float X, float Y)[] icons, (float X, bool Mirrored)[] stones)
    {
        var placed = new List<IconPlacement>();
        var links = new List<ConnectorPlacement>();
        // Layout adds to lists that the caller owns, so both start empty here.
        IconsPlacer.Layout(categories, placed, links);
        Assert.Equal(icons, placed.Select(p => (p.X, p.Y)).ToArray());
        Assert.Equal(stones, links.Select(c => (c.X, c.Mirrored)).ToArray());
        Assert.All(links, c => Assert.Equal(-173f, c.Y));
    }

    /// <summary>
    /// The icons span 1135 + 365 = 1500 in each case. The margin is 620 up to an aspect of 1.8 and
    /// 820 at 2.0. The assistant adds 650 on the wide screen but only 250 at 1.3, hence 1500 + 820
    /// + 650 = 2970.
    /// </summary>
    [Theory]
    [InlineData(1.6f, false, 2120f)]
    [InlineData(2.0f, false, 2320f)]
    [InlineData(2.0f, true, 2970f)]
    [InlineData(1.3f, true, 1500f + 250f + 620f)]
    [InlineData(1.8f, false, 2120f)]
    public void TheTrackIsAsWideAsTheIconsPlusItsMarginsForTheScreenAndTheAssistant(float aspect, bool assistant, float width) =>
        Assert.Equal(width, TrackAdaptation.Width(-365f, 1135f, aspect, assistant), 3);

    /// <summary>
    /// Only whole stretches of 1200 get a place, the first at -65 and each next one 1200 further:
    /// 3599 holds two, 3600 three, and 1199 none, which gives an empty list and no error.
    /// </summary>
    [Theory]
    [InlineData(3599f, new[] { -65f, 1135f })]
    [InlineData(3600f, new[] { -65f, 1135f, 2335f })]
    [InlineData(1199f, new float[0])]
    public void CrossPromotionPlacesStandOnePer1200OfTheTrack(float width, float[] xs)
    {
        var got = new List<float>();
        CrossPromoPlacer.Positions(width, got);
        Assert.Equal(xs, got);
    }

    /// <summary>
    /// Some rooms are spoken from a clip of another name, while PairsSea uses its own. The language
    /// goes in as en and comes out in capitals.
    /// </summary>
    [Theory]
    [InlineData("PICCA", "EN/_GAMES/ANGLES_PARTS_AND_WHOLES")]
    [InlineData("BATHROOM", "EN/_GAMES/FIND_AND_TAP")]
    [InlineData("COUNT_TO_5", "EN/_GAMES/COUNTING")]
    [InlineData("PairsSea", "EN/_GAMES/PairsSea")]
    public void AGamesNameIsSpokenFromItsVoiceClip(string scene, string path) => Assert.Equal(path, GetIconSoundClipName.VoicePath("en", scene));

    private sealed class Reader : IGameCollectionSettingsReader
    {
        public MapConfigSettings MapConfigSettings { get; set; } = new();
        public void Initialize() { }
    }

    private sealed class Assets : IAssetProvider
    {
        public readonly GameIconsContainer Icons = SettingsAsset.CreateInstance<GameIconsContainer>();
        /// <summary>
        /// The path is ignored: a request for a GameIconsContainer gets the one above, and a
        /// request for another type gets null through the cast. A game has an icon only if the test
        /// added it.
        /// </summary>
        public T? Load<T>(string path) where T : EngineObject => Icons as T;
        public T? LoadData<T>(string path) where T : class => null;
        public T[] LoadAll<T>(string path) where T : EngineObject => Array.Empty<T>();
        public T? LoadFormBundle<T>(string path, string name) where T : EngineObject => null;
        public AssetBundle? LoadBundle(string path) => null;
        public T? LoadFromLoadedBundle<T>(AssetBundle bundle, string name) where T : EngineObject => null;
        public void UnloadBundle(AssetBundle assetBundle) { }
    }

    // The scene tables of a build whose every named scene is a game room.
    private sealed class EveryNameAGame : LegacyScripts.Infrastructure.SceneInfo.Services.ISceneInfo
    {
#pragma warning disable CS0067
        public event Action? UpdatedSceneInfo;
        public event Action? MiniGameStarted;
        public event Action? MapSceneLoaded;
        public event Action? StartSceneLoaded;
#pragma warning restore CS0067
        public bool IsPreviouslySceneGame => false;
        public bool SceneRepeated => false;
        public bool IsGameScene => false;
        public bool IsMap => true;
        public bool IsStartScreen => false;
        public LegacyScripts.Infrastructure.SceneInfo.Enums.SceneType SceneType => LegacyScripts.Infrastructure.SceneInfo.Enums.SceneType.Map;
        public LegacyScripts.Infrastructure.SceneInfo.Scriptables.SceneNamesConfig SceneNamesConfig { get; set; } = null!;
        public Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables.GameNamesConfig GameNamesConfig { get; set; } = null!;
        public bool IsPreviouslySceneMap => false;
        public Common.Scripts.Modules.SceneInfo.GameInfo.Enums.GameSceneNames GameNameByCurrentScene() => default;
        public Common.Scripts.Modules.SceneInfo.GameInfo.Enums.GameSceneNames GameNameByPreviouslyScene => default;
        public Common.Scripts.Modules.SceneInfo.GameInfo.Enums.GameSceneNames GameNameByCurrentScene(string sceneName) => default;
        public void Destroy() { }
        /// <summary>
        /// Each name counts as a game, so the scene type drops nothing from the catalogue and only
        /// icons and the cartoon's bundle decide what stays.
        /// </summary>
        public LegacyScripts.Infrastructure.SceneInfo.Enums.SceneType GetTypeByName(string sceneName) => LegacyScripts.Infrastructure.SceneInfo.Enums.SceneType.Game;
        public void Initialize() { }
    }

    // The scenario cartoon as the catalogue meets it: the bundle provider, with the published bundle put on the device on demand.
    private sealed class Cartoon
    {
        /// <summary>
        /// The constructor publishes the hash of these bytes and Arrive writes the same bytes, so
        /// the provider finds the file matching its checksum. Both must go on using this one array.
        /// </summary>
        private static readonly byte[] Bundle = { 80, 75, 5, 6, 7, 7 };
        public readonly Tiko.CrossPromotion.Cartoons.CartoonBundleProvider Provider;

        public Cartoon(IAssetProvider assets)
        {
            Provider = new(assets);
            DesktopSettings.Override(Tiko.CrossPromotion.Cartoons.CartoonBundleProvider.Sha256Setting,
                Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Bundle)));
        }

        /// <summary>
        /// Puts the bundle where the provider looks for it. Until a test calls this the cartoon has
        /// an icon but no bundle, and the catalogue leaves it out.
        /// </summary>
        public void Arrive()
        {
            System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Provider.assetPath)!);
            System.IO.File.WriteAllBytes(Provider.assetPath, Bundle);
        }
    }

    private static MapConfigSettings Document(params string[][] categories) => new()
    {
        Categories = categories.Select(c => new MapConfigSettings.Category { Units = c.Select(n => new MapConfigSettings.Unit { Name = n }).ToArray() }).ToArray(),
    };

    /// <summary>
    /// Builds a catalogue in which only the names in withIcons have map icons. The build list is
    /// filled from the same categories before Build runs, so no game is lost for want of a scene.
    /// The reader and the cartoon are returned so that a test can inspect the document or deliver
    /// the bundle and build again.
    /// </summary>
    private static (GameRangeCollectionsService Games, Reader Reader, Cartoon Cartoon) Catalogue(string[] withIcons, params string[][] categories)
    {
        var assets = new Assets();
        foreach (var n in withIcons) assets.Icons.Add(n, new SceneObject(n + "Icon"));
        var reader = new Reader { MapConfigSettings = Document(categories) };
        var cartoon = new Cartoon(assets);
        SceneManager.SetBuildList(categories.SelectMany(c => c));
        var games = new GameRangeCollectionsService(reader, assets, cartoon.Provider, new EveryNameAGame());
        games.Build();
        return (games, reader, cartoon);
    }

    [Fact]
    public void TheCatalogueKeepsGamesWithIconsInOrderAndRingsBackFromTheLastToTheFirst()
    {
        // X and Y have no icon and CARTOON has no bundle yet, so A, B and C remain and are
        // numbered 0 to 2 across the categories.
        var (games, reader, cartoon) = Catalogue(new[] { "A", "B", "C", "CARTOON" }, new[] { "A", "X" }, new[] { "Y" }, new[] { "B", "CARTOON", "C" });
        Assert.Equal(new[] { "A", "B", "C" }, games.Units.Select(u => u.Name));
        Assert.Equal(new[] { 0, 1, 2 }, games.Units.Select(u => u.Id));
        // The category whose only game has no icon stays, empty.
        Assert.Equal(3, games.MapConfigSettings.Categories!.Length);
        Assert.Empty(games.MapConfigSettings.Categories[1].Units!);
        // Id 2 is the last of three, so the next game wraps round to id 0.
        games.CurrentSceneId = 2;
        Assert.Equal(("A", 0), (games.GetNextGameData().Name, games.GetNextGameData().Id));
        games.CurrentSceneId = 0;
        Assert.Equal("B", games.GetNextGameData().Name);
        // The document itself is never changed: a rebuild starts from it again, and the cartoon joins once there is one.
        Assert.Equal(2, reader.MapConfigSettings.Categories![0].Units!.Length);
        cartoon.Arrive();
        games.Build();
        Assert.Equal(new[] { "A", "B", "CARTOON", "C" }, games.Units.Select(u => u.Name));
        // With four games the ids run from 0 to 3; an id outside them throws and is not wrapped
        // into the ring.
        games.CurrentSceneId = 9;
        Assert.Throws<InvalidOperationException>(() => games.GetNextGameData());
    }

    [Fact]
    public void OneGameIsItsOwnNextAndTwoUnitsOfOneNameAreToldApartByIdentity()
    {
        var (single, _, _) = Catalogue(new[] { "A" }, new[] { "A" });
        Assert.Equal(("A", 0), (single.GetNextGameData().Name, single.GetNextGameData().Id));
        var (twice, _, _) = Catalogue(new[] { "A", "B" }, new[] { "A", "B", "A" });
        var units = twice.MapConfigSettings.Categories![0].Units!;
        // A search by name would give 0 for the third unit as well. The ids 0, 1, 2 show that the
        // unit object itself is looked up, which is why a new unit named A throws below.
        Assert.Equal(new[] { 0, 1, 2 }, units.Select(twice.GetCurrentUnitId));
        Assert.Throws<InvalidOperationException>(() => twice.GetCurrentUnitId(new MapConfigSettings.Unit { Name = "A" }));
    }

    [Fact]
    public void TheShippedMapDocumentNamesOnlyRoomsOfTheSecondEditionsBuildOrTheRemoteGroupAndEachHasAnIcon()
    {
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        // The content path is static and shared with other tests, so the old value is kept and put
        // back even when an assertion fails.
        var previous = Application.ContentPath;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        try
        {
            var document = GameCollectionSettingsReader.BuiltIn();
            var names = document.Categories!.SelectMany(c => c.Units!).Select(u => u.Name!).ToList();
            Assert.Contains("Sandwich", names);
            Assert.Contains("PairsSea", names);
            // A room is a built-in scene of the edition or one of the remote group, which comes through the catalogue.
            var build = BuildConfig.Load(content)["second"].Scenes
                .Concat(Resources.Load<Tiko.CrossPromotion.AddressedAssetsGroupsConfig>(nameof(Tiko.CrossPromotion.AddressedAssetsGroupsConfig))!.SceneNamesRemote).ToList();
            var icons = Resources.Load<GameIconsContainer>(GameIconsContainer.ResourcePath)!;
            Assert.All(names, n =>
            {
                Assert.Contains(n, build);
                Assert.True(icons.IconsByGameName.ContainsKey(n), n + " has a map icon");
            });
        }
        finally
        {
            Application.ContentPath = previous;
        }
    }

    [Fact]
    public void ASecondIconPressedWhileTheFirstIsHeldNeitherGrowsNorRecordsItsPress()
    {
        var first = new SceneObject("A").AddComponent<LoadLevelButton>();
        var second = new SceneObject("B").AddComponent<LoadLevelButton>();
        host.Step();
        // The held flag is static and shared by the buttons: the first press takes it, and the
        // second is ignored while it is set. Only the first icon grows, to 1.05.
        first.OnMouseDownUI();
        second.OnMouseDownUI();
        host.StepSeconds(0.5f);
        Assert.Equal(1.05f, first.Transform.LocalScale.X, 3);
        Assert.Equal(1f, second.Transform.LocalScale.X, 3);
        first.OnMouseUpUI();
        // The release has to clear the shared flag, or no icon could be pressed afterwards.
        Assert.False(LoadLevelButton.IconHeld);
    }

    private sealed class Probe : IAnimation
    {
        public bool Visible = true;
        public int Played;
        public int AnimateFrames;
        /// <summary>
        /// Starts below any frame number, so a probe is not animating before its first Animate.
        /// </summary>
        private int until = -1;
        public bool IsAnimate => Time.FrameCount < until;
        public bool IsVisible => Visible;
        public void Animate()
        {
            Played++;
            // With AnimateFrames at 10, a play at frame 100 keeps IsAnimate true through frame 109
            // and false from 110. At the default of 0 the clip is over at once.
            until = Time.FrameCount + AnimateFrames;
        }

        public void SetDependencies() { }
    }

    [Fact]
    public async Task TheIdleLoopYieldsWithNothingToPlaySoTheFramesGoOn()
    {
        var manager = host.Add<AnimationManagerMap>("Animations");
        manager.Initialize();
        // A loop that never yields would hold this step for ever; the limit is generous for a busy machine.
        var stepping = Task.Run(() => host.Step(30));
        var first = await Task.WhenAny(stepping, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(first == stepping, "the frames went on with an empty animation list");
    }

    [Fact]
    public void IconsOffScreenAreSkippedWithoutAPauseAndOnlyPlayedOnesAreFollowedByOne()
    {
        var manager = host.Add<AnimationManagerMap>("Animations");
        var hidden = Enumerable.Range(0, 5).Select(_ => new Probe { Visible = false }).ToList();
        var shown = new Probe { AnimateFrames = 10 };
        manager.Initialize();
        // The probes go straight into the manager's list after Initialize; the running loop picks
        // them up from there.
        manager.animations.AddRange(hidden);
        manager.animations.Add(shown);
        // Six entries a frame each: the shown one plays within the first pass of a few frames.
        host.StepUntil(() => shown.Played == 1, 20);
        Assert.All(hidden, h => Assert.Equal(0, h.Played));
        int before = Time.FrameCount;
        host.StepUntil(() => shown.Played == 2, 400);
        // Its clip (10 frames) and the pause of 1 to 2 s came between, the skipped ones only a frame each.
        Assert.InRange(Time.FrameCount - before, 10 + 60, 10 + 120 + 12);
    }
}
