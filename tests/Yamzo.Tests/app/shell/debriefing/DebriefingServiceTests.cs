using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;
using Zoriri.Map.StandIns;

namespace Zoriri.Infrastructure.Debriefing.Tests;

/// <summary>Which debriefing the finished game gets, how long it stays, and what a launch from it remembers.</summary>
public sealed class DebriefingServiceTests : IDisposable
{
    private readonly DebriefingWorld world = new();
    private readonly List<(IDebriefingType Kind, List<string>? Games)> shows = new();
    private int wentOut;

    public void Dispose() => world.Dispose();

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
    [InlineData(true, "TransferMenu", "CAFE SHOP", true, 1)]
    public void TheSettingsChooseTheScenesButtonsOrTheTransferMenu(bool enable, string buttons, string? games, bool transferMenuShown, int menus)
    {
        var service = Service(DebriefingWorld.Document(enable, popularity: DebriefingWorld.ThreeGames));
        service.DebriefingShow();
        world.Host.Step();

        Assert.Equal(buttons, world.ButtonsState);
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
        Assert.Null(world.Remote!.TransferMenuSettings);
        service.DebriefingShow();
        world.Host.Step();
        Assert.Equal("Debriefing", world.ButtonsState);
        Assert.Single(shows);

        SceneManager.LoadScene("OTHER");
        world.Host.Step(2);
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

        SceneManager.LoadScene("OTHER");
        world.Host.Step(2);
        SceneManager.LoadScene("PIZZA");
        world.Host.Step(2);
        Assert.Equal(1, wentOut);
        Assert.False(service.IsTransferMenuShow);
        Assert.Equal(0, Menus);
    }

    [Theory]
    [InlineData("FUNNY_GAMES", "FUNNY_GAMES")]
    [InlineData(null, "")] // recorded as "default", which is no map page: the map keeps its page
    public void ALaunchFromTheMenuRemembersTheGamesCategoryForTheMap(string? category, string stored)
    {
        var scrollerObject = new SceneObject("Scroller");
        scrollerObject.SetActive(false);
        var scroller = scrollerObject.AddComponent<ScrollMenuControllStandIn>();
        var service = Service(DebriefingWorld.Document(popularity: new[] { (category, "CAFE"), ("FUN_KITCHEN", "SHOP") }));
        service.DebriefingShow();
        var menu = (DebriefingTransferMenu)service.DebriefingType;
        Assert.Equal(category ?? DebriefingService.DefaultCategory, menu.GameIconsInfo[0].category);

        world.Observer.Launch("CAFE");
        Assert.Equal(1, wentOut);
        Assert.False(service.IsTransferMenuShow);
        Assert.Equal(stored, Zoriri.PlayerPrefs.GetString(DebriefingService.CurrentCategoryKey));

        // The map switches once its scroller is back on screen.
        world.Host.Step(2);
        Assert.Equal("", scroller.LastCategory);
        scrollerObject.SetActive(true);
        world.Host.Step(2);
        Assert.Equal(stored, scroller.LastCategory);
        Assert.False(scroller.LastForced);
    }

    [Fact]
    public void AGameTheMenuDidNotOfferHidesItWithoutStoringACategory()
    {
        var service = Service(DebriefingWorld.Document(popularity: DebriefingWorld.ThreeGames));
        service.DebriefingShow();
        world.Observer.Launch("Letters");
        Assert.Equal(1, wentOut);
        Assert.False(Zoriri.PlayerPrefs.HasKey(DebriefingService.CurrentCategoryKey));
        world.Host.Step();
        Assert.Equal(0, Menus);
    }
}
