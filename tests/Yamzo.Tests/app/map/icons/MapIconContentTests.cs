using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tiko.CrossPromotion;
using Xunit;
using Yamzo.Tests;
using Zoriri.Infrastructure.MiniGameLaucnh;

namespace Zoriri.Map.Icons.Tests;

/// <summary>The shipped icon, place and menu templates fit the code that assembles them: each game's small icon names
/// its game for the launch, carries its mask tool and at most three idle clips, and sits in a place with a badge.</summary>
public sealed class MapIconContentTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ShippedContent shipped = new();

    public void Dispose()
    {
        shipped.Dispose();
        host.Dispose();
    }

    public static TheoryData<int, string> GamesAndSizes()
    {
        var data = new TheoryData<int, string>();
        for (int game = 0; game <= 6; game++)
            foreach (var size in new[] { "S", "H", "L" }) data.Add(game, size);
        return data;
    }

    /// <summary>Every icon template of the map, as an entry of the layout (12S).</summary>
    public static TheoryData<string> EveryIconEntry()
    {
        var data = new TheoryData<string>();
        var root = System.IO.Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Resources", Common.Scripts.Independent.Helpers.GameIconHelper.IconsContainerPath);
        foreach (var dir in System.IO.Directory.GetDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
            foreach (var file in System.IO.Directory.GetFiles(dir, "*.template.yaml").OrderBy(f => f, StringComparer.Ordinal))
                data.Add(System.IO.Path.GetFileName(file).Split('.')[0] + System.IO.Path.GetFileName(dir));
        return data;
    }

    /// <summary>What an icon draws stays on its tile: a picture drawn at the wrong size would cover the map.</summary>
    [Theory]
    [MemberData(nameof(EveryIconEntry))]
    public void EveryIconDrawsWithinItsTile(string entry)
    {
        IconsPool.PoolObject = host.Create("Pool").Transform;
        var icon = IconsPool.CreateAdditionalIco(entry).Transform.GetChild(0).GetChild(0).SceneObject;
        // The tile is the icon's first picture; the assembly test holds it to the size of the icon's tap area.
        var renderers = icon.GetComponentsInChildren<SpriteRenderer>(true);
        var touch = renderers[0].Bounds;
        Assert.InRange(touch.Size.X, 300f, 900f);
        foreach (var renderer in renderers.Skip(1))
        {
            var drawn = renderer.Bounds;
            Assert.True(drawn.Min.X >= touch.Min.X - 10f && drawn.Max.X <= touch.Max.X + 10f && drawn.Min.Y >= touch.Min.Y - 10f && drawn.Max.Y <= touch.Max.Y + 10f,
                $"{entry}'s {renderer.SceneObject.Name} is drawn over {drawn.Min}..{drawn.Max}, its tile over {touch.Min}..{touch.Max}");
        }
    }

    [Theory]
    [MemberData(nameof(GamesAndSizes))]
    public void EachGamesIconOfEverySizeIsAssembledIntoAPlaceThatLaunchesItsGame(int game, string size)
    {
        IconsPool.PoolObject = host.Create("Pool").Transform;
        var place = IconsPool.CreateAdditionalIco(game + size);

        var icon = place.Transform.GetChild(0).GetChild(0).SceneObject;
        Assert.Equal(game.ToString(), icon.Name);
        Assert.Equal(game, GameIconButton.IndexOf(icon));
        Assert.NotNull(icon.GetComponent<GameIconButton>());
        // A high icon takes the taps of its column's two cells, a long one those of its row's two.
        var touch = icon.GetComponent<BoxCollider2D>()!.Size;
        Assert.Equal(size == "L" ? 830f : 380f, touch.X);
        Assert.Equal(size == "H" ? 830f : 380f, touch.Y);
        var tile = icon.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;
        var drawn = tile.Bounds.Size;
        Assert.InRange(drawn.X, touch.X, touch.X + 10f);
        Assert.InRange(drawn.Y, touch.Y, touch.Y + 10f);
        Assert.True(icon.GetComponent<Total_MaskSettingsTool>()!.IsCreatedMask);
        var idle = icon.GetComponentInChildren<ClipAnimation>(true)!;
        Assert.InRange(idle.ClipCount, 1, 3);
        Assert.All(idle, s => Assert.True(s.Length > 0));
        Assert.NotNull(place.Transform.DirectChild(NewIconController1.BadgeName));
    }

    [Theory]
    [InlineData("S", false, true)]
    [InlineData("H", false, true)]
    [InlineData("L", false, true)]
    [InlineData("C", false, false)]
    [InlineData("VS", true, true)]
    [InlineData("VH", true, true)]
    [InlineData("VL", true, true)]
    public void EveryPlaceHasItsAnchorFirstAndCartoonPlacesTheirMark(string size, bool cartoon, bool badge)
    {
        var place = Resources.Load<SceneObject>("Prefabs/MAP/PLACES_CONTAINER/" + size)!;
        Assert.Equal("Anchor", place.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(cartoon, place.GetComponent<CartoonIcon>() is not null);
        Assert.Equal(badge, place.Transform.DirectChild(NewIconController1.BadgeName) is not null);
    }

    [Fact]
    public void TheCategoryMenuTemplateHasAGridOfTwelveSlotsEndingWithTwelve()
    {
        var menu = Resources.Load<SceneObject>(Zoriri.CategoryMenuCreater.TemplatePath)!;
        var grid = menu.Transform.GetChild(0);
        Assert.NotNull(grid.SceneObject.GetComponent<GridLayoutGroup>());
        var panel = menu.Transform.DirectChild("Panel")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.True(panel.Sprite.IsAlive(), "sprite");
        Assert.True(panel.Enabled && panel.SceneObject.ActiveInHierarchy, "enabled");
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString()), Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i).SceneObject.Name));
    }
}
