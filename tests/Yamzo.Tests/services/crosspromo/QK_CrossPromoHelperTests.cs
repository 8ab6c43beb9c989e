/*
 * Checks how QK_CrossPromoHelper deals out promotion icons to the map's categories, counts a
 * category's places and trims a layout when icons are short. Helper builds the component on fakes
 * and on lambdas that read this class's fields, so a test can change a field later and have the
 * icons shared again. Layouts, the current category and the parents' answers come from
 * PlayerPrefs, which a test fills before it calls Helper. In a layout the entries ending in C are
 * the promotion places.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Xunit;
using Zoriri.Map.Actions.Tests;
using GameCategory = Common.Scripts.Independent.Helpers.GamesHelper.GameCategory;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The first shell's sharing of promotion icons over the map's categories and the trimming of a row's layout.</summary>
public sealed class QK_CrossPromoHelperTests : IDisposable
{
    // Category number k is ROW_k; the favourites and cartoons are numbers 12 and 13.
    private static readonly List<string> Names = Enumerable.Range(1, 11).Select(i => "ROW_" + i).Concat(new[] { "FAVOURITES", "CARTOONS" }).ToList();

    private readonly EngineTestHost host = new();
    private readonly MemoryFavourites favourites = new();
    private readonly CrossPromotionController controller = new();
    /// <summary>
    /// Read through lambdas at the time of sharing, so a new value counts from the next
    /// ReportFinished or Init.
    /// </summary>
    private int icons = 4;
    private string[] remoteOrder = { "11", "9", "8" };
    private string cartoons = "";

    public void Dispose() => host.Dispose();

    private QK_CrossPromoHelper Helper()
    {
        var obj = new SceneObject("Helper");
        // Kept inactive until Construct and the sources are set, so the component does not start
        // without them; the step afterwards gives it its first frame.
        obj.SetActive(false);
        var helper = obj.AddComponent<QK_CrossPromoHelper>();
        helper.Construct(favourites, controller);
        helper.IconsSource = () => icons;
        helper.RemoteCategoryOrder = () => remoteOrder;
        helper.CategoryNames = () => Names;
        helper.CartoonsLayout = () => cartoons;
        obj.SetActive(true);
        host.Step();
        return helper;
    }

    /// <summary>
    /// The layout keys spell a row as Row9, while the categories are named ROW_9.
    /// </summary>
    private static void Layout(string row, string layout) => Zoriri.PlayerPrefs.SetString(QK_CrossPromoHelper.CategoryLayoutKeyPrefix + row, layout);

    [Fact]
    public void The_current_category_takes_the_first_icons_and_the_next_ones_follow_round_the_order()
    {
        Layout("Row9", "1S_0C_2C");
        Layout("Row8", "0C_3L_1C_2C");
        Layout("Row11", "5C");
        Zoriri.PlayerPrefs.SetString(QK_CrossPromoHelper.CurrentCategoryKey, "ROW_9");
        var helper = Helper();

        // The order 11, 9, 8 is entered at the current category 9 and followed round: 9, 8, 11.
        // They have 2, 3 and 1 places, so the four icons are dealt as 0 1, then 2 3 0, then 1.
        // ROW_1 is not in the order and gets none.
        Assert.Equal(new[] { "ROW_9", "ROW_8", "ROW_11" }, helper.Distribution.Select(d => d.Category));
        Assert.Equal(new[] { 0, 1 }, helper.GetCategoryIcons("ROW_9"));
        Assert.Equal(new[] { 2, 3, 0 }, helper.GetCategoryIcons("ROW_8"));
        Assert.Equal(new[] { 1 }, helper.GetCategoryIcons("ROW_11"));
        Assert.Empty(helper.GetCategoryIcons("ROW_1"));

        // The parents' answers order the categories before the catalogue does; without a current category the
        // order's first one leads. A finished arrival of icons shares them again.
        Zoriri.PlayerPrefs.SetString(QK_CrossPromoHelper.InterestsOrderKey, "8_9");
        Zoriri.PlayerPrefs.DeleteKey(QK_CrossPromoHelper.CurrentCategoryKey);
        icons = 2;
        controller.ReportFinished();
        Assert.Equal(new[] { "ROW_8", "ROW_9" }, helper.Distribution.Select(d => d.Category));
        // ROW_8 has three places but there are only two icons, and an icon is not repeated within
        // a row, so it gets two. The dealing then comes round to icon 0 for ROW_9.
        Assert.Equal(new[] { 0, 1 }, helper.GetCategoryIcons("ROW_8"));
        Assert.Equal(new[] { 0, 1 }, helper.GetCategoryIcons("ROW_9"));
        Assert.Empty(helper.GetCategoryIcons("ROW_11"));

        icons = 0;
        helper.Init();
        // With no icons the earlier shares must be cleared as well, not just left as they were.
        Assert.All(Names, n => Assert.Empty(helper.GetCategoryIcons(n)));
    }

    [Theory]
    [InlineData("FAVOURITES", "1=3_3=1_x=2", "", 1)]
    [InlineData("FAVOURITES", "2=5", "", 1)]
    [InlineData("FAVOURITES", "", "", 0)]
    [InlineData("CARTOONS", "", "0VS_0C_1VH_1C", 2)]
    [InlineData("ROW_4", "", "", 0)]
    public void Favourites_count_the_places_within_their_games_and_cartoons_the_catalogue_layout(string category, string favouritePlaces, string cartoonsLayout, int places)
    {
        // Two games are stored. The entry 2=5 counts as one place, while the three entries of the
        // first row give only one between them. The cartoons row counts its 0C and 1C.
        favourites.Stored = new[] { "1S=4", "2S=1" };
        Zoriri.PlayerPrefs.SetString(QK_CrossPromoHelper.FavouritesPlacesKey, favouritePlaces);
        cartoons = cartoonsLayout;
        Assert.Equal(places, Helper().PlacesOf(category));
    }

    /// <summary>
    /// With two icons for three places a Numbers row loses its last place, 2C, and the 4H after it
    /// turns into 4S; with three icons nothing changes. A Cartoons row in the same shortage loses
    /// all three places and keeps its 4H.
    /// </summary>
    [Theory]
    [InlineData("0C_3S_1C_2C_4H_5S", GameCategory.Numbers, 2, "0C_3S_1C_4S_5S")]
    [InlineData("0C_3S_1C_2C_4H_5S", GameCategory.Numbers, 3, "0C_3S_1C_2C_4H_5S")]
    [InlineData("0VS_0C_1C_2C_4H", GameCategory.Cartoons, 2, "0VS_4H")]
    // No icons: removals stop once they reach the entries left, so the last place stays.
    [InlineData("0C_1C_2C", GameCategory.Numbers, 0, "2C")]
    public void A_layout_loses_the_promotion_places_beyond_the_icons(string layout, GameCategory category, int available, string expected)
    {
        var order = layout.Split('_').ToList();
        // The count comes first because the trimming needs the last value it gives out. The list
        // is changed in place, so the joined result is read from the same list.
        QK_CrossPromoHelper.CalculateCrossCount(order, new Dictionary<int, int>(), out int last);
        QK_CrossPromoHelper.ReplaceCrossIcons(order, category, last, available);
        Assert.Equal(expected, string.Join("_", order));
    }
}
