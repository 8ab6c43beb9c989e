/*
 * Runs the debriefing service inside a started shell, with the game "PIZZA" open over the map.
 * Service feeds the settings document to the reader first, then counts the shows and hides the
 * service reports. A test shows the debriefing and leaves it by a scene change or by a launch
 * raised through the world's observer. What remains is read from the scene's buttons, the live
 * menu bands, the map's row and the stored category.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;

namespace Zoriri.Infrastructure.Debriefing.Tests;

/// <summary>Which debriefing the finished game gets, how long it stays, and what a launch from it remembers.</summary>
public sealed class DebriefingServiceTests : IDisposable
{
    private readonly DebriefingWorld world = new();
    private readonly List<(IDebriefingType Kind, List<string>? Games)> shows = new();
    private int wentOut;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Call it once per test: world.Service returns the same instance again, and a second call
    /// would add the handlers twice and double the counts. A null document leaves the settings
    /// unread.
    /// </summary>
    private DebriefingService Service(string? document)
    {
        if (document is not null) world.WithSettings(document);
        var service = world.Service;
        service.OnDebriefingShow += (kind, games) => shows.Add((kind, games));
        service.OnWentOut += () => wentOut++;
        return service;
    }

    // Each menu container carries one band behind its row.
    private static int Menus => Tiko.ToolKit.Extensions.SceneObjects.ByName("Band").Count(o => o.IsAlive());

    [Theory]
    [InlineData(false, "Debriefing", null, false, 0)]
    [InlineData(true, "TransferMenu", "CAFE BATHROOM", true, 1)]
    public void TheSettingsChooseTheScenesButtonsOrTheTransferMenu(bool enable, string buttons, string? games, bool transferMenuShown, int menus)
    {
        var service = Service(DebriefingWorld.Document(enable, popularity: DebriefingWorld.ThreeGames));
        service.DebriefingShow();
        world.Host.Step();

        Assert.Equal(buttons, DebriefingWorld.ButtonsState);
        var (kind, offered) = Assert.Single(shows);
        Assert.Equal(enable, kind is DebriefingTransferMenu);
        Assert.Equal(games, offered is null ? null : string.Join(" ", offered));
        Assert.Equal(transferMenuShown, service.IsTransferMenuShow);
        Assert.Equal(menus, Menus);
    }

    [Fact]
    public void BeforeTheSettingsAreReadTheScenesButtonsComeAndTheChainIsNotLeftWaiting()
    {
        var service = Service(null);
        Assert.Null(world.Remote.TransferMenuSettings);
        service.DebriefingShow();
        world.Host.Step();
        Assert.Equal("Debriefing", DebriefingWorld.ButtonsState);
        Assert.Single(shows);

        // The return waits a limited time for the map state, so a chain still held up by the
        // debriefing would fail here.
        world.BackToTheMap();
        Assert.Equal(1, wentOut);
    }

    [Fact]
    public void ASecondShowRemovesTheFirstMenuAndOneSceneChangeHidesOnce()
    {
        var service = Service(DebriefingWorld.Document(popularity: DebriefingWorld.ThreeGames));
        service.DebriefingShow();
        var first = ((DebriefingTransferMenu)service.DebriefingType).TransferMenuContainer;
        service.DebriefingShow();
        world.Host.Step();
        Assert.False(first.IsAlive());
        Assert.Equal(1, Menus);

        world.BackToTheMap();
        // A second scene change with no menu left: the count must stay at one.
        world.OpenGame("1S");
        Assert.Equal(1, wentOut);
        Assert.False(service.IsTransferMenuShow);
        Assert.Equal(0, Menus);
    }

    /// <summary>
    /// The category row the map shows now; the row's object carries the category's name.
    /// </summary>
    private static Transform ShownRow => ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0);

    [Theory]
    [InlineData("LETTERS", "LETTERS")]
    [InlineData(null, "FUNNY_GAMES")] // recorded as "default", which is no map page: the map keeps its page
    public void ALaunchFromTheMenuRemembersTheGamesCategoryAndTheMapComesBackOnIt(string? category, string shown)
    {
        var service = Service(DebriefingWorld.Document(popularity: new[] { (category, "CAFE"), ("FUNNY_GAMES", "BATHROOM") }));
        service.DebriefingShow();
        var menu = (DebriefingTransferMenu)service.DebriefingType;
        Assert.Equal(category ?? DebriefingService.DefaultCategory, menu.GameIconsInfo[0].category);
        Assert.Equal("FUNNY_GAMES", ShownRow.SceneObject.Name);

        world.Observer.Launch("CAFE");
        // The launch itself hides the menu, before a scene change has taken place.
        Assert.Equal(1, wentOut);
        Assert.False(service.IsTransferMenuShow);
        // With a null category the menu holds "default", yet the stored key still reads
        // "FUNNY_GAMES".
        Assert.Equal(category is null ? "FUNNY_GAMES" : category, Zoriri.PlayerPrefs.GetString(DebriefingService.CurrentCategoryKey));

        // The map's own scroller switches once the map is back on screen.
        world.BackToTheMap();
        world.Host.StepSeconds(2f);
        Assert.Equal(shown, ShownRow.SceneObject.Name);
        Assert.True(ShellFlowRig.Find(shown).ActiveInHierarchy);
    }

    [Fact]
    public void AGameTheMenuDidNotOfferHidesItWithoutStoringACategory()
    {
        var service = Service(DebriefingWorld.Document(popularity: new[] { ("LETTERS", "CAFE"), ((string?)"LETTERS", "BATHROOM") }));
        service.DebriefingShow();
        // Read after the show, so the comparison covers only what the launch does.
        var before = Zoriri.PlayerPrefs.GetString(DebriefingService.CurrentCategoryKey);
        // "Letters" is none of the offered games, CAFE and BATHROOM, though it resembles their
        // category.
        world.Observer.Launch("Letters");
        Assert.Equal(1, wentOut);
        Assert.Equal(before, Zoriri.PlayerPrefs.GetString(DebriefingService.CurrentCategoryKey));
        world.Host.Step();
        Assert.Equal(0, Menus);
    }
}
