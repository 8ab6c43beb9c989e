/*
 * Drives the static IconsPool with entries such as "12S", an icon number followed by a size, and
 * checks the scene objects it builds. The constructor writes the place and icon templates and
 * hands the pool its parent object, which has to happen before an entry is created. The tests then
 * read the results from the returned place, from IconsPool.IconsList and from the template and
 * shader caches. Those are static members, so the tests share them within the process, and the
 * exact counts asserted here need the list to be empty when a test begins.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Xunit;

namespace Zoriri.Map.Icons.Tests;

/// <summary>Icon places made from entries: the place under the pool with its icon on the anchor, cartoon places
/// with and without a known cartoon, the caches that load a path once, and content errors.</summary>
public sealed class IconsPoolTests : IDisposable
{
    /// <summary>
    /// The host is created first because the constructor uses it to make the pool object.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly Transform pool;

    public IconsPoolTests()
    {
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/S.template.yaml", "name: PlaceS\nchildren:\n  - name: Anchor\n");
        // Size VS is a cartoon place: its template carries the CartoonIcon component that the pool
        // later fills with the cartoon's id and index.
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/VS.template.yaml",
            "name: PlaceVS\ncomponents:\n  - { type: CartoonIcon }\nchildren:\n  - name: Anchor\n");
        // The position of 5, 5, 5 is there to be overridden: the first test expects the icon at 0,
        // 0, -1 on its anchor, whatever the template says.
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/12.template.yaml",
            "name: Pizza\ntransform: { position: [5, 5, 5] }\nchildren:\n  - name: Picture\n    components:\n      - { type: Total_MaskSettingsTool }\n");
        pool = host.Create("Pool").Transform;
        IconsPool.PoolObject = pool;
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void AGameEntryGivesAnInactivePlaceUnderThePoolWithItsIconOnTheAnchor()
    {
        // "12S" splits into icon 12 and size S, giving the templates ICONS_CONTAINER/S/12 and
        // PLACES_CONTAINER/S. The place takes the entry as its name, while the icon keeps the name
        // Pizza from its template.
        var place = IconsPool.CreateAdditionalIco("12S");

        Assert.Equal("12S", place.Name);
        Assert.False(place.ActiveSelf);
        Assert.Same(pool, place.Transform.Parent);
        // The first GetChild(0) is the Anchor, the second the icon placed on it.
        var icon = place.Transform.GetChild(0).GetChild(0);
        Assert.Equal("Pizza", icon.SceneObject.Name);
        Assert.Equal(new Vector3(0, 0, -1), icon.LocalPosition);
        // The place is inactive, so the search must include inactive objects to find the mask
        // tool.
        Assert.True(icon.SceneObject.GetComponentInChildren<Total_MaskSettingsTool>(true)!.IsCreatedMask);
        Assert.Equal(new[] { place }, IconsPool.IconsList);
    }

    [Fact]
    public void AMissingIconLeavesTheRightPlaceEmptyAndAMissingPlaceIsAContentError()
    {
        // Place S exists but icon 7 does not: the place is still made and listed, with nothing on
        // its anchor.
        var place = IconsPool.CreateAdditionalIco("7S");
        Assert.Equal(0, place.Transform.GetChild(0).ChildCount);
        Assert.Single(IconsPool.IconsList);

        var error = Assert.Throws<InvalidOperationException>(() => IconsPool.CreateAdditionalIco("7L"));
        Assert.Contains("Prefabs/MAP/PLACES_CONTAINER/L", error.Message);
        // The count is still one, so the failed "7L" left no entry in the list.
        Assert.Single(IconsPool.IconsList);
    }

    [Fact]
    public void ADamagedTemplateIsReportedOnceAndTheMapGoesOnAsIfItWereMissing()
    {
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        // The unclosed bracket makes the YAML unreadable. The place template on the next line
        // fails through the wrong indent of its second line, which is why the log is later
        // searched for ":2".
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/9.template.yaml", "name: Soup\nchildren: [\n");
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/H.template.yaml", "name: PlaceH\n  children: x\n");

        var place = IconsPool.CreateAdditionalIco("9S");
        Assert.Equal(0, place.Transform.GetChild(0).ChildCount);
        // The second request for the same entry shows that the failure is remembered; loading the
        // file again would log a second error and break the Assert.Single below.
        IconsPool.CreateAdditionalIco("9S");
        var error = Assert.Throws<InvalidOperationException>(() => IconsPool.CreateAdditionalIco("9H"));
        Assert.Contains("Prefabs/MAP/PLACES_CONTAINER/H", error.Message);

        Assert.Single(log.Lines, l => l.Type is LogType.Error && l.Text.Contains("Prefabs/MAP/ICONS_CONTAINER/S/9 does not load", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Type is LogType.Error && l.Text.Contains("PLACES_CONTAINER/H.template.yaml:2", StringComparison.Ordinal));
    }

    [Fact]
    public void ACartoonEntryIsMarkedWithItsCartoonOrHeldByAnEmptyObjectWhenNoneIsKnown()
    {
        var cartoons = new CartoonMapEntries();
        IconsPool.Cartoons = cartoons;
        // No cartoon ids are known yet, so the number 3 leads to nothing. The result is a bare
        // object that is active and has no parent, unlike a real place, which waits inactive under
        // the pool.
        var empty = IconsPool.CreateAdditionalIco("3VS");
        Assert.Equal("3VS", empty.Name);
        Assert.True(empty.ActiveSelf);
        Assert.Null(empty.Transform.Parent);
        Assert.All(empty.Components, c => Assert.IsType<Transform>(c));

        // The ids are added to the object the pool already holds. The entry's number is a
        // zero-based index into them, so 3 now picks the fourth, "dino".
        cartoons.Ids.Add("c0"); cartoons.Ids.Add("c1"); cartoons.Ids.Add("c2"); cartoons.Ids.Add("dino");
        var place = IconsPool.CreateAdditionalIco("3VS");
        var mark = place.GetComponent<CartoonIcon>()!;
        Assert.Equal(("dino", 3), (mark.cartoonId, mark.cartoonIndex));
        // Two entries means that the empty object was listed as well as the real place.
        Assert.Equal(2, IconsPool.IconsList.Count);

        // The part before the size must be a number for a cartoon entry; "x" throws instead of
        // giving an empty object.
        Assert.Throws<FormatException>(() => IconsPool.CreateAdditionalIco("xVS"));
    }

    [Fact]
    public void APathIsLookedUpOnceAndAnAbsentOneIsRememberedAsAbsentUntilTheCacheIsCleared()
    {
        var found = IconsPool.LoadTemplateWithCache("Prefabs/MAP/ICONS_CONTAINER/S/12");
        Assert.Same(found, IconsPool.LoadTemplateWithCache("Prefabs/MAP/ICONS_CONTAINER/S/12"));
        Assert.Null(IconsPool.LoadTemplateWithCache("Prefabs/MAP/ICONS_CONTAINER/S/99"));
        Assert.Null(IconsPool.LoadShaderWithCache("No/Such/Shader"));
        // A null result alone would not show that the miss was stored; the key in the cache does.
        // Shaders have a cache of their own, and ClearCache empties both.
        Assert.True(IconsPool.templatesCache.ContainsKey("Prefabs/MAP/ICONS_CONTAINER/S/99"));
        Assert.True(IconsPool.shadersCache.ContainsKey("No/Such/Shader"));

        IconsPool.ClearCache();
        Assert.Empty(IconsPool.templatesCache);
        Assert.Empty(IconsPool.shadersCache);
    }

    [Fact]
    public void ThePoolGivesBackTheLastLivingIconOfAnEntryThatWaitsUnderIt()
    {
        var first = IconsPool.CreateAdditionalIco("12S");
        var second = IconsPool.CreateAdditionalIco("12S");
        Assert.NotSame(first, second);
        // Both icons match the entry, and the one created last is given back.
        Assert.Same(second, IconsPool.TakeFromPool("12S"));

        // Moved to another parent, the second icon is in use and no longer counts as waiting, so
        // the search falls back to the first.
        second.Transform.SetParent(host.Create("Row").Transform, false);
        Assert.Same(first, IconsPool.TakeFromPool("12S"));
        // Once the first is destroyed, its stale reference must not be handed out, and the second
        // is still in the row, so nothing is left.
        EngineObject.DestroyImmediate(first);
        Assert.Null(IconsPool.TakeFromPool("12S"));
    }
}
