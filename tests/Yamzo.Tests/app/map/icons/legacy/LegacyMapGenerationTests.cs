/*
 * Checks IconsCreation, which turns an order such as 1S_2S into a two-row grid of icons, together
 * with the IconsPool those icons come from and the promotion helpers of QK_CrossPromoHelper. The
 * constructor writes small templates and sets up a pool; Row then saves an order in the player
 * prefs and opens a row on it, and the test reads the row's grid, placesCount and children. The
 * pool has to exist first, since a row is handed no pool yet gives its icons back to the one in
 * place. Reload tests raise SendEventSceneWillBeReloaded and look at where the icons went.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.Data;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;
using GameCategory = Common.Scripts.Independent.Helpers.GamesHelper.GameCategory;

namespace Zoriri.Scripts.Legacy.MapGeneration.Tests;

/// <summary>Older map rows: the two-row grid of an order, the start margin on wide screens, the row's width, switched-off
/// rows, icons given back to the legacy pool and taken from it again.</summary>
public sealed class LegacyMapGenerationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the pool, rows
    /// or templates of another.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly IconsPool pool;

    public LegacyMapGenerationTests()
    {
        content.Write("Resources/GamesOrder.asset.yaml", "type: GamesOrder\nvs: [A, B, C, D, E, F, G, H]\ncategory: [FUN]\n");
        foreach (var size in new[] { "S", "H", "L", "C" })
            content.Write($"Resources/Prefabs/MAP/PLACES_CONTAINER/{size}.template.yaml", $"name: {size}\nchildren:\n  - name: Anchor\n");
        // The template's name is the path without its size folder: icon[2..] makes 1 of S/1. An
        // order used by a row test has to keep to these pairs of number and size, because an icon
        // with no template cannot be built.
        foreach (var icon in new[] { "S/1", "S/2", "L/3", "S/4", "H/5", "S/6", "S/7" })
            content.Write($"Resources/Prefabs/MAP/ICONS_CONTAINER/{icon}.template.yaml",
                $"name: \"{icon[2..]}\"\ncomponents:\n  - {{ type: Total_MaskSettingsTool }}\n");
        var assets = new AssetProvider();
        pool = host.Create("LegacyPool").AddComponent<IconsPool>();
        pool.Construct(new PlaceFactory(assets), new IconsFactory(assets));
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Opens a row on the given order and returns it with its grid already filled, so callers need
    /// no host step. The order is saved under TestRow while the object is called TEST_ROW; the two
    /// spellings belong together, so change both or neither.
    /// </summary>
    private static IconsCreation Row(string order, GameCategory category = GameCategory.Numbers, IFavouriteGames? favourites = null)
    {
        Zoriri.PlayerPrefs.SetString(IconsCreation.CategoryGamesKeyPrefix + "TestRow", order);
        var row = new SceneObject("TEST_ROW", typeof(RectTransform));
        // The object stays inactive while the component is added and given its category and
        // favourites. On an active object the component would wake inside AddComponent, before
        // Construct had run.
        row.SetActive(false);
        var creation = row.AddComponent<IconsCreation>();
        creation.Category = category;
        creation.Construct(favourites ?? new Favourites(on: true, order: ""));
        row.SetActive(true);
        return creation;
    }

    /// <summary>
    /// Each case gives an order, the icon name in each cell and the cells' positions. Columns stand
    /// 450 apart and the second row 450 below the first. An L icon spans two columns of one row: 3L
    /// holds the tops of columns two and three, with 4S under its first half. An H icon spans both
    /// rows of one column, so 5H fills column one alone.
    /// </summary>
    public static TheoryData<string, string[], float[][]> Grids => new()
    {
        { "1S_2S_3L_4S", new[] { "1S", "2S", "3L", "4S", "3L" },
            new[] { new[] { 223.75f, 0f }, new[] { 223.75f, -450f }, new[] { 673.75f, 0f }, new[] { 673.75f, -450f }, new[] { 1123.75f, 0f } } },
        { "5H_6S_7S", new[] { "5H", "5H", "6S", "7S" },
            new[] { new[] { 223.75f, 0f }, new[] { 223.75f, -450f }, new[] { 673.75f, 0f }, new[] { 673.75f, -450f } } },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void AnOrderFillsTheCellsOfTwoRowsWithBigIconsListedUnderBothTheirCells(string order, string[] names, float[][] cells)
    {
        var row = Row(order);

        Assert.Equal(names, row.grid.Select(c => c.Value.Name));
        Assert.Equal(cells.Select(c => new Vector3(c[0], c[1], 0)), row.grid.Select(c => c.Key));
        Assert.Equal(cells.Length, row.placesCount);
        // A big icon is listed once per cell but is one object, so duplicates go before the
        // parents are checked. The first order has five cells and four icons, hence four children.
        var placed = row.grid.Select(c => c.Value).Distinct().ToList();
        Assert.All(placed, p => Assert.Same(row.Transform, p.Transform.Parent));
        Assert.Equal(order.Split('_').Length, row.Transform.ChildCount);
    }

    [Fact]
    public void TheRowIsAsWideAsItsColumnsAndMarginsPlusTheEndSpace()
    {
        var row = Row("1S_2S_3L_4S");
        // Three columns, because 3L reaches into a third: 1350 for the columns, 247.5 for the two
        // margins and 350 at the end make 1947.5.
        Assert.Equal(450f * 3 + 450f * 0.275f * 2 + 350f, ((RectTransform)row.Transform).Rect.Width, 3);
    }

    [Fact]
    public void OnAWideScreenTheFirstCellMovesInByTheLargerMargin()
    {
        // The resolution and the tagged main camera are set before the row opens, because the
        // first cell is placed while it opens. At 2100 by 1000 that cell stands at 440.3125
        // instead of the 223.75 of the other grids.
        Screen.SetResolution(2100, 1000, false);
        var camera = host.Create("Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;

        var row = Row("1S");
        Assert.Equal(440.3125f, row.grid[0].Key.X, 3);
    }

    [Fact]
    public void ASwitchedOffFavouritesRowBuildsNothingAndIgnoresReloads()
    {
        var row = Row("1S", GameCategory.Favourites, new Favourites(on: false, order: "1S_2S"));
        // The stray child shows whether the row reacts to the reload: a working row empties itself
        // then, so a child that stays put means the event was ignored.
        var stray = new SceneObject("stray");
        stray.Transform.SetParent(row.Transform, false);

        SendEventSceneWillBeReloaded.Raise();

        Assert.Empty(row.grid);
        Assert.Equal(0, row.placesCount);
        Assert.Same(row.Transform, stray.Transform.Parent);
    }

    [Fact]
    public void TheFavouritesRowTakesItsOrderFromTheFavourites()
    {
        var row = Row("", GameCategory.Favourites, new Favourites(on: true, order: "6S_7S"));
        Assert.Equal(new[] { "6S", "7S" }, row.grid.Select(c => c.Value.Name));
    }

    [Fact]
    public void BeforeAReloadTheRowGivesItsIconsBackAndASecondPoolRemovesItself()
    {
        // The icon is kept in a variable before the event, since the row no longer holds it as a
        // child afterwards.
        var row = Row("1S_2S");
        var first = row.grid[0].Value;

        SendEventSceneWillBeReloaded.Raise();
        Assert.Equal(0, row.Transform.ChildCount);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(-2000, -2000, 0), first.Transform.LocalPosition);

        var again = new SceneObject("Pool2");
        again.AddComponent<IconsPool>();
        // The second pool's object is gone only after a frame has run, so the check for it needs
        // this step.
        host.Step();
        Assert.False(again.IsAlive());
        Assert.Same(pool, IconsPool.IconsPoolInstance);
    }

    [Fact]
    public void ThePoolListsItsChildrenAsFreePlacesOrFinishedIconsAndHandsThemOutOnce()
    {
        var place = new SceneObject("c");
        var icon = new SceneObject("12S");
        var pool2Holder = host.Create("Other");
        // Both children are in place before the pool component is added, so the pool can sort them
        // by name: c is a free place of size C, whatever the case of the letter, and 12S is a
        // finished icon with index 12 and size S.
        place.Transform.SetParent(pool2Holder.Transform, false);
        icon.Transform.SetParent(pool2Holder.Transform, false);
        // The fixture's pool must be gone at once, not at the end of the frame, or the new one
        // would find an instance in place and remove itself.
        EngineObject.DestroyImmediate(pool.SceneObject);
        var second = pool2Holder.AddComponent<IconsPool>();
        var assets = new AssetProvider();
        second.Construct(new PlaceFactory(assets), new IconsFactory(assets));

        Assert.Same(second, IconsPool.IconsPoolInstance);
        Assert.Same(place, second.GetCachedPlaces(IconSize.C));
        Assert.Same(icon, second.GetCachedReadyIcon(12, IconSize.S));
        Assert.Empty(second.AvailablePlaces);
        Assert.Empty(second.AvailableReadyIcons);

        // With both lists empty the pool falls back on its factories, and the new objects carry
        // the names C and 4S.
        var made = second.GetCachedPlaces(IconSize.C);
        Assert.Equal("C", made.Name);
        var ready = second.GetCachedReadyIcon(4, IconSize.S);
        Assert.Equal("4S", ready.Name);
        // A finished icon is a place whose first child, the Anchor of the template, holds the
        // picture.
        var shown = ready.Transform.GetChild(0).GetChild(0);
        Assert.Equal((new Vector3(0, 0, -1), new Vector3(1, 1, 0.1f)), (shown.LocalPosition, shown.LocalScale));
        // No template exists for number 99, so the request throws rather than returning null.
        Assert.Throws<InvalidOperationException>(() => second.GetCachedReadyIcon(99, IconSize.S));
    }

    [Fact]
    public void AnUnknownSizeOrIndexEndsTheRowBuilding()
    {
        // The capture starts before the row opens, because the error is logged during opening.
        // Building stops at xS, whose index is no number: 2S is valid but is not placed, while 1S
        // stays.
        using var logs = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        Assert.Equal(new[] { "1S" }, Row("1S_xS_2S").grid.Select(c => c.Value.Name));
        Assert.Contains(logs.Lines, l => l.Type == LogType.Exception || l.Type == LogType.Error);
    }

    [Theory]
    [InlineData("1S_3C_4L_9C_2H", 10, "1S_3C_4L_9C_2H")]
    [InlineData("1S_3C_4L_9C_2H", 4, "1S_3C_4L_2S")]
    [InlineData("1S_3C_4L_9C_2H", 3, "1S_4S_2S")]
    [InlineData("1S_2C_3H", 2, "1S_3S")]
    public void PromotionEntriesBeyondTheLanguagesIconsGoAndTheNextBigIconShrinks(string order, int icons, string expected)
    {
        var list = order.Split('_').ToList();
        int count = QK_CrossPromoHelper.CalculateCrossCount(list, new Dictionary<int, int>(), out int last);
        QK_CrossPromoHelper.ReplaceCrossIcons(list, GameCategory.Numbers, last, icons);
        Assert.Equal((order.Count(c => c == 'C'), order.Contains("9C") ? 9 : 2), (count, last));
        Assert.Equal(expected, string.Join("_", list));
        // A promotion number that comes twice is refused with the exception Dictionary.Add gives
        // for a repeated key.
        Assert.Throws<ArgumentException>(() => QK_CrossPromoHelper.CalculateCrossCount(new List<string> { "1C", "1C" }, new Dictionary<int, int>(), out _));
    }

    /// <summary>
    /// Stands in for the favourites with two settings, whether the row is on and which order it
    /// has; the remaining members return empty results or do nothing.
    /// </summary>
    private sealed class Favourites : IFavouriteGames
    {
        private readonly bool on;
        private readonly string order;

        public Favourites(bool on, string order)
        {
            this.on = on;
            this.order = order;
        }

        public bool OnFavourite() => on;
        public bool HasFavourites() => order.Length > 0;
        public void GetFavouriteRemoteOrder(out string favouriteRemoteOrder) => favouriteRemoteOrder = order;
        public OrderedDictionary<string, int> GetFavouriteMiniGames() => new();
        public List<string> GetFavouriteMiniGameNames() => new();
        public void GetMiniGamesForFavourites(out List<int> indexResults, out List<string> iconResults) { indexResults = new(); iconResults = new(); }
        public void IncrementGame(int thisSceneIndex) { }
        public void LoadFavouritesVariables() { }
        public string[] GetFavourites() => Array.Empty<string>();
        public void IncrementGame(string thisSceneName) { }
        public void AddGame(string thisSceneName, int count) { }
    }
}
