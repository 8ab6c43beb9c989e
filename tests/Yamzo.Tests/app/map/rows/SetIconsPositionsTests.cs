/*
 * Builds category rows from order strings such as 1L_2S_3S and checks the resulting grid, the
 * row's width and the traffic of icons between row and pool. The pool object and the icon list are
 * static on IconsPool, so the constructor sets the pool before a row is made. Row and Icon prepare
 * the stored order and the pooled icons first, because a row lays itself out as soon as it becomes
 * active. Other tests call the list helpers directly on an order split into entries.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Map.Tests;

/// <summary>Rows laid out from their order strings: which object covers which cell, promotion places reconciled with
/// the icons there are, the favourites order, the row's width, and icons handed back to the pool and taken again.</summary>
public sealed class SetIconsPositionsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly Transform pool;

    public SetIconsPositionsTests()
    {
        // Templates exist here only for the endings S and C, so an entry with another ending can
        // be filled only by an icon from the pool.
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/S.template.yaml", "name: PlaceS\nchildren:\n  - name: Anchor\n");
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/C.template.yaml", "name: PlaceC\nchildren:\n  - name: Anchor\n");
        pool = host.Create("Pool").Transform;
        IconsPool.PoolObject = pool;
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Puts an icon in its resting state: a switched-off child of the pool that is also in
    /// IconsList. Its name is the order entry by which a row asks for it.
    /// </summary>
    private SceneObject Icon(string entry)
    {
        var icon = host.Create(entry);
        icon.Transform.SetParent(pool, false);
        icon.SetActive(false);
        IconsPool.IconsList.Add(icon);
        return icon;
    }

    // A row that reads its order from the store: its name is no category name.
    private SetIconsPositions Row(string order, float minimumWidth = 0f)
    {
        // Entries with a C are promotion places and get no pool icon; empty entries, left by a
        // doubled or trailing underscore, are passed over.
        foreach (var entry in order.Split('_').Where(e => e.Length > 0 && !e.Contains('C'))) Icon(entry);
        Zoriri.PlayerPrefs.SetString("categoryGamesNew_Special", order);
        var holder = host.Create("Holder", typeof(RectTransform));
        ((RectTransform)holder.Transform).SizeDelta = new Vector2(minimumWidth, 100);
        var view = host.Create("View", typeof(RectTransform));
        view.Transform.SetParent(holder.Transform, false);
        var scroll = host.Create("Scroll", typeof(RectTransform));
        scroll.Transform.SetParent(view.Transform, false);
        var row = host.Create("SPECIAL", typeof(RectTransform));
        // Kept inactive until Content is set, because activating the row starts the layout, which
        // reads both the stored order and the area's width.
        row.SetActive(false);
        var layout = row.AddComponent<SetIconsPositions>();
        layout.Content = scroll;
        row.SetActive(true);
        return layout;
    }

    /// <summary>
    /// Lists the grid cell by cell, so an icon that covers two cells appears twice.
    /// </summary>
    private static string Cells(SetIconsPositions row) => string.Join(" ", row.grid.Select(g => g.Icon.Name));

    /// <summary>
    /// Cells are numbered down a column of two and then on to the next column. In 1L_2S_3S the long
    /// 1L takes cells 0 and 2, the upper row of both columns, leaving cell 1 for 2S and cell 3 for
    /// 3S. An H fills both cells of one column. In 5S_3H the tall icon would have to begin in a
    /// lower cell, so 3S is expected there instead.
    /// </summary>
    [Theory]
    [InlineData("1L_2S_3S", "1L 2S 1L 3S")]
    [InlineData("1H_2S_3S", "1H 1H 2S 3S")]
    [InlineData("5S_3H", "5S 3S")]
    [InlineData("1S_2L_3S", "1S 2L 3S 2L")]
    [InlineData("1H_2H_3S_4S", "1H 1H 2H 2H 3S 4S")]
    [InlineData("1S_2S_3L", "1S 2S 3L")]
    public void EachCellIsCoveredByTheIconTheOrderPutsThere(string order, string cells)
    {
        var row = Row(order);
        Assert.Equal(cells, Cells(row));
        Assert.All(row.grid, g => Assert.Same(row.Transform, g.Icon.Transform.Parent));
        Assert.All(row.grid, g => Assert.True(g.Icon.ActiveSelf));
    }

    [Fact]
    public void CellsRunDownEachColumnAndTheIconsStandInTheirFirstCell()
    {
        // 1H covers cells 0 and 1, which puts 3S in cell 3: second column, lower row, hence (450,
        // -450). Columns and rows are both 450 apart.
        var row = Row("1H_2S_3S");
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, -450, 0), new Vector3(450, 0, 0), new Vector3(450, -450, 0) },
            row.grid.Select(g => g.Position));
        Assert.Equal(new Vector3(450, -450, 0), SceneObject.Find("3S")!.Transform.LocalPosition);
        // The child order follows the order string too, with a two-cell icon counted once.
        Assert.Equal(new[] { "1H", "2S", "3S" }, Enumerable.Range(0, 3).Select(i => row.Transform.GetChild(i).SceneObject.Name));
    }

    /// <summary>
    /// Three small icons need two columns, 450 × 2 + 350 = 1250. In the last case the single column
    /// is narrower than the area, so the area's 5000 takes its place and 350 is still added.
    /// </summary>
    [Theory]
    [InlineData("1S_2S_3L", 0f, 450 * 3 + 350)]      // ends long: one cell fewer walked, as wide as four cells
    [InlineData("1S_2S_3S", 0f, 450 * 2 + 350)]
    [InlineData("1S", 5000f, 5000 + 350)]            // a short row is as wide as the area it scrolls in
    public void TheRowIsAsWideAsItsColumnsAndNeverNarrowerThanItsArea(string order, float area, float width)
    {
        var row = Row(order, area);
        Assert.Equal(width, ((RectTransform)row.Transform).Rect.Width, 3);
    }

    /// <summary>
    /// The list is changed in place. With 2C at index 1 of 1S_2C_3L_4S_5S, 4S moves into the gap
    /// and 5S into the place 4S left, while 3L keeps index 2. If no small icon follows, the gap
    /// stays as an empty entry, as in 1S__3L, unless it is at the end, where it is cut off.
    /// </summary>
    [Theory]
    [InlineData("1S_2C_3L_4S_5S", 1, "1S_4S_3L_5S")]
    [InlineData("1S_2C_3L", 1, "1S__3L")]
    [InlineData("1S_2C", 1, "1S")]
    [InlineData("2C_1H_3S", 0, "3S_1H")]
    public void ReplaceToOnePlaceClosesTheGapWithSmallIconsOnly(string order, int start, string result)
    {
        var list = order.Split('_').ToList();
        SetIconsPositions.ReplaceToOnePlace(list, start);
        Assert.Equal(result, string.Join("_", list));
    }

    [Theory]
    [InlineData("1S_0C_2L_3S_1C_4S", 0, false, "1S_3S_2L_4S")]   // no promotion icons: every place goes, small icons move up
    [InlineData("1S_0C_2L_3S_1C_4S", 1, false, "1S_0C_2L_3S_4S")] // one icon: the second place goes
    [InlineData("2C_1S_7C", 3, false, "2C_1S_1C")]                 // a number beyond the icons takes the first free one
    [InlineData("0C_1VS_1C", 0, true, "1VS")]                      // the cartoons row simply drops its places
    public void PromotionPlacesAreFittedToTheIconsAvailable(string order, int available, bool cartoons, string result)
    {
        // This row only provides a built component; its category and order are replaced below, and
        // the places are counted again before they are fitted.
        var row = Row("1S");
        row.category = cartoons ? Common.Scripts.Independent.Helpers.GamesHelper.GameCategory.Cartoons : default;
        row._gamesOrder = order.Split('_').ToList();
        row.CountCrossIcons();
        row.ReplaceCrossIcons(available);
        // Empty entries are left out of the comparison, since closing a gap can leave one behind.
        Assert.Equal(result, string.Join("_", row._gamesOrder.Where(e => e.Length > 0)));
    }

    [Fact]
    public void WithoutPromotionIconsARowLosesItsPlacesWhenItIsBuilt()
    {
        // No promotion icons are set up, so 0C goes and 3S moves up into its cell: 1S and 3S fill
        // the first column and 2L starts the second.
        var row = Row("1S_0C_2L_3S");
        Assert.Equal("1S 3S 2L", Cells(row));
        Assert.DoesNotContain(row.Transform.Children, t => t.SceneObject.Name.StartsWith("Place", StringComparison.Ordinal));
    }

    /// <summary>
    /// The numbers 1 and 3 are zero-based positions in the finished order, so the places land
    /// second and fourth. With a stored count of 2 only 3S and 7L remain, and the place at position
    /// 3 goes as well. A shown value of -1 means that the test leaves the key unwritten.
    /// </summary>
    [Theory]
    [InlineData(-1, "3S_1C_7L_3C_1S")]
    [InlineData(2, "3S_1C_7L")]
    public void TheFavouritesOrderPutsPlacesAtTheirRowPositionsAndShowsNoMoreThanStored(int shown, string order)
    {
        if (shown >= 0) Zoriri.PlayerPrefs.SetInt(SetIconsPositions.FavouritesCountKey, shown);
        Assert.Equal(order, SetIconsPositions.FavouriteRemoteOrder(new[] { "3S=9", "7L=5", "1S=2" }, new[] { "1", "3" }));
    }

    /// <summary>
    /// The row's object is named NUMBERS and gets the list stored under Numbers, separated by
    /// commas instead of underscores. With multStartSize at 1 the first cell stands at 450 for an
    /// aspect of 1.5 and at 1237.5 for 2.2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 450f)]
    [InlineData(2.2f, 450f * 2.75f)]
    public void ACategoryRowTakesItsRemoteListAndWideScreensWidenTheMargin(float aspect, float firstX)
    {
        Common.Scripts.Independent.Helpers.GamesHelper.InitializeRemoteData(
            Common.Scripts.Independent.Helpers.Tests.FixedRemoteData.WithLayout(new() { ["Numbers"] = "2L,1S" }));
        var camera = host.Create("Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.Aspect = aspect;
        Icon("1S");
        Icon("2L");
        var row = host.Create("NUMBERS", typeof(RectTransform));
        // Switched off so that multStartSize is in place before the layout runs; the camera and
        // its aspect have to be ready by then too.
        row.SetActive(false);
        var layout = row.AddComponent<SetIconsPositions>();
        layout.multStartSize = 1f;
        row.SetActive(true);
        Assert.Equal("2L 1S 2L", Cells(layout));
        Assert.Equal(firstX, layout.grid[0].Position.X, 3);
    }

    [Fact]
    public void AnIconThatCannotBeHadIsWarnedAboutAndTheNextCellTriesItAgain()
    {
        Zoriri.PlayerPrefs.SetString("categoryGamesNew_Special", "1S_9L_2S");
        Icon("1S");
        Icon("2S");
        // The object is already active here, so adding the component starts the layout at once;
        // the order and both icons had to be stored beforehand.
        var row = host.Create("SPECIAL", typeof(RectTransform)).AddComponent<SetIconsPositions>();
        // 9L has neither a pool icon nor a place template: nothing takes its cell, and 2S is never reached.
        Assert.Equal("1S", Cells(row));
    }

    [Fact]
    public void AnotherSceneTakesTheIconsBackAndTheMapTakesThemAgain()
    {
        var row = Row("1S_2S");
        // Copied to a list now, because the row's children leave it when the scene changes.
        var icons = row.Transform.Children.Select(t => t.SceneObject).ToList();
        var game = SceneManager.CreateScene("PIZZA");
        var map = SceneManager.CreateScene(SetIconsPositions.MapSceneName);

        // Making a scene other than the map active is enough to send the icons back, switched off;
        // the row itself stays alive and merely ends up empty.
        SceneManager.SetActiveScene(game);
        Assert.Equal(0, row.Transform.ChildCount);
        Assert.All(icons, i => Assert.Same(pool, i.Transform.Parent));
        Assert.All(icons, i => Assert.False(i.ActiveSelf));

        SceneManager.SetActiveScene(map);
        // The comparison covers the order as well: the same objects return to the same child
        // positions.
        Assert.Equal(icons, row.Transform.Children.Select(t => t.SceneObject));

        // Laid out again while it still holds them: the same icons, no second set.
        row.InitMapIconsPositions();
        Assert.Equal(icons, row.Transform.Children.Select(t => t.SceneObject));
        Assert.Equal(2, IconsPool.IconsList.Count);
    }
}
