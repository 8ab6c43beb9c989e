/*
 * Checks the underscore-separated list of opened games kept in PlayerPrefs and the badges that
 * depend on it. NewIconController1 cleans the list and appends to it, and MenuNewIconController
 * reads it when its row is enabled and switches the NEW child of the row's icons. The stored text
 * must therefore be in place before the row is enabled, or the row has to be switched off and on
 * again.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Icons.Tests;

/// <summary>The opened-games list as the badges read it, and the badge of each icon of a container.</summary>
public sealed class NewIconControllerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Traced for the first case: splitting gives 12S, 5C, an empty text and 3L; the promotion
    /// entry 5C and the empty one go, and trimming leaves 12 and 3. Both letters of 1VS are cut,
    /// and duplicates such as 7 and 7 stay.
    /// </summary>
    [Theory]
    [InlineData("12S_5C__3L", true, new[] { "12", "3" })]
    [InlineData("12S_5C__3L", false, new[] { "12S", "3L" })]
    [InlineData("", true, new string[0])]
    [InlineData("7S_7S_1VS", true, new[] { "7", "7", "1" })]
    public void TheListDropsEmptyAndPromotionEntriesAndTrimsTypeLettersOnRequest(string stored, bool trim, string[] expected)
    {
        // The list is cleaned in place, so the same object is compared afterwards.
        var list = new List<string>(stored.Split('_'));
        NewIconController1.CleanLoadedGamesList(list, trim);
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// A trailing separator is not doubled, 12L already counts as 12S, and promotion or empty
    /// entries change nothing. In the last case 1S is still added beside 13S, so whole numbers are
    /// compared and not parts of the text.
    /// </summary>
    [Theory]
    [InlineData(null, "12S", "_12S")]
    [InlineData("_3S_7L_", "12S", "_3S_7L_12S")]
    [InlineData("_3S_12L", "12S", "_3S_12L")]
    [InlineData("_3S", "5C", "_3S")]
    [InlineData("_3S", "", "_3S")]
    [InlineData("_13S", "1S", "_13S_1S")]
    public void AnOpenedGameJoinsTheListOnceUnderAnyIconLetter(string? stored, string entry, string expected)
    {
        // For null the key stays unset, which is the state before any game was opened.
        if (stored is not null) PlayerPrefs.SetString(NewIconController1.LoadedGameListKey, stored);
        NewIconController1.MarkOpened(entry);
        Assert.Equal(expected, PlayerPrefs.GetString(NewIconController1.LoadedGameListKey));
    }

    [Fact]
    public void EachIconShowsItsBadgeUntilItsGameIsOpenedOrItsCartoonWatched()
    {
        PlayerPrefs.SetString(NewIconController1.LoadedGameListKey, "12S_5C__3L");
        Zoriri.Tests.MapCartoons.Use(10, 2);
        var row = host.Create("Row");
        // The row stays off until its icons exist, since enabling it is what sets the badges.
        row.SetActive(false);
        var opened = Icon(row, "12S", badge: true, badgeOn: true);
        var fresh = Icon(row, "4L", badge: true, badgeOn: false);
        var plain = Icon(row, "3S", badge: false, badgeOn: false);
        var watched = Icon(row, "2VS", badge: true, badgeOn: true);
        var unknownCartoon = Icon(row, "9VS", badge: true, badgeOn: false);
        var deeper = Icon(row, "6S", badge: false, badgeOn: false);
        var nested = new SceneObject("NEW");
        nested.Transform.SetParent(deeper.Transform.GetChild(0), false);
        row.AddComponent<MenuNewIconController>();

        row.SetActive(true);

        Assert.False(Badge(opened).ActiveSelf);
        Assert.True(Badge(fresh).ActiveSelf);
        // An icon that came without a badge must not be given one.
        Assert.Equal(0, plain.Transform.ChildCount);
        Assert.False(Badge(watched).ActiveSelf);
        Assert.True(Badge(unknownCartoon).ActiveSelf);
        Assert.True(nested.ActiveSelf);
    }

    [Fact]
    public void WithoutAStoredListEveryGameShowsItsBadgeAndAnOpeningIsSeenOnTheNextEnable()
    {
        var row = host.Create("Row");
        var icon = Icon(row, "0S", badge: true, badgeOn: false);
        var badges = row.AddComponent<MenuNewIconController>();
        Assert.True(Badge(icon).ActiveSelf);

        // Writing the list alone does not change the badge; switching the row off and on makes the
        // component read it again.
        PlayerPrefs.SetString(NewIconController1.LoadedGameListKey, "0S");
        row.SetActive(false);
        row.SetActive(true);
        Assert.Equal(new[] { "0" }, badges.loadedGameList);
        Assert.False(Badge(icon).ActiveSelf);
    }

    /// <summary>
    /// Callers mostly pass a badgeOn opposite to the expected result, so a passing assertion shows
    /// that the controller really switched the badge.
    /// </summary>
    private static SceneObject Icon(SceneObject row, string name, bool badge, bool badgeOn)
    {
        var icon = new SceneObject(name);
        icon.Transform.SetParent(row.Transform, false);
        if (name == "6S") new SceneObject("Anchor").Transform.SetParent(icon.Transform, false);
        if (!badge) return icon;
        var b = new SceneObject(NewIconController1.BadgeName);
        b.Transform.SetParent(icon.Transform, false);
        b.SetActive(badgeOn);
        return icon;
    }

    /// <summary>
    /// Works for icons made with a badge, whose first child it is. Under "6S" the first child is
    /// the Anchor.
    /// </summary>
    private static SceneObject Badge(SceneObject icon) => icon.Transform.GetChild(0).SceneObject;
}
