/*
 * Checks the analytics events sent around a transfer menu. A fake debriefing service announces
 * menus, a fake icon observer raises launches, and the scene's buttons are pressed through their
 * static listener; the sender turns these into events collected in world.Sent. A shown menu opens
 * a reporting period, which a launch or a button closes with an action name. The carrot test goes
 * past the sender and calls the tapped component directly.
 */
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.Infrastructure.Analytics.Tests;
using Zoriri.Infrastructure.Debriefing.Tests;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.SceneInfo;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Debriefing.Analytics.Tests;

/// <summary>The events of a shown transfer menu: what it offered, what was tapped, how it was left, and the carrot.</summary>
public sealed class TransferMenuAnalyticsTests : IDisposable
{
    private readonly TrackersWorld world = new();
    private readonly Debriefing debriefing = new();
    private readonly DebriefingWorld.Icons icons = new();
    private readonly AnalyticSender sender;

    public TransferMenuAnalyticsTests()
    {
        world.Start();
        world.Load("PIZZA");
        sender = new AnalyticSender(debriefing, (IGameIconsEvents)icons);
        sender.Initialize();
        // The second call is deliberate: if it subscribed again, events would come twice and the
        // checks for a single event would fail.
        sender.Initialize();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Raises OnDebriefingShow on request and does nothing else. OnWentOut drops its subscribers,
    /// so the sender can't learn from it that a menu was left.
    /// </summary>
    private sealed class Debriefing : IDebriefingService
    {
        public event Action? OnWentOut { add { } remove { } }
        public event Action<IDebriefingType, List<string>?>? OnDebriefingShow;

        public bool IsTransferMenuShow => false;

        public void DebriefingShow() { }

        public void DebriefingHide() { }

        public void Show(IDebriefingType kind) => OnDebriefingShow?.Invoke(kind, kind.CurrentGamesList);
    }

    /// <summary>A transfer menu (never put on screen) that offered the given games of the kitchen category.</summary>
    private static DebriefingTransferMenu Menu(params string[] games)
    {
        // The container gets all the services a menu is injected with, but the offered games are
        // written straight into GameIconsInfo, so no navigator chooses them.
        var dataset = new Dataset(new SaveLoadService(), new DefaultData(new AssetProvider()));
        var container = new DiContainer();
        DebriefingWorld.BindMenuServices(container, dataset, new ReadRemote(dataset), new DebriefingWorld.Icons());
        var menu = new DebriefingTransferMenu(container);
        foreach (var game in games) menu.GameIconsInfo.Add(new MiniGameRating.MiniGame { category = "FUN_KITCHEN", minigame = game });
        return menu;
    }

    /// <summary>
    /// Fails when the event is missing as well as when it was sent twice.
    /// </summary>
    private Dictionary<string, object?> Single(string eventName) => Assert.Single(world.Sent, s => s.Event == eventName).Parameters!;

    [Fact]
    public void TheOpenedMenuReportsItsGamesInSlotOrderAndTheirCount()
    {
        debriefing.Show(Menu("CAFE", "SHOP", "WATER_WRITING"));
        Assert.Equal(new Dictionary<string, object?> { ["game1"] = "CAFE", ["game2"] = "SHOP", ["game3"] = "WATER_WRITING", ["freeGames"] = 3 },
            Single("app_gp_openTransferMenu"));
    }

    [Fact]
    public void ATapOnAnOfferedGameReportsItThenTheClose()
    {
        debriefing.Show(Menu("CAFE", "SHOP"));
        // Launch raises the icon touch first and the game launch second; the click has to be
        // reported before the close.
        icons.Launch("SHOP");
        Assert.Equal(new[] { "app_gp_openTransferMenu", "app_gp_clickTransferMenu", "app_gp_closeTransferMenu" }, world.Sent.ConvertAll(s => s.Event));
        Assert.Equal(new Dictionary<string, object?> { ["minigameName"] = "SHOP", ["category"] = "FUN_KITCHEN", ["type"] = "open" }, world.Sent[1].Parameters);
        Assert.Equal("clickOpenGame", world.Sent[2].Parameters!["action"]!.ToString());
    }

    [Fact]
    public void ATapOnAGameTheMenuDidNotOfferReportsOnlyTheClose()
    {
        debriefing.Show(Menu("CAFE"));
        // This name is not in the menu's list, so there is no category to report and the click
        // event is left out, while the menu still closes.
        icons.Launch("Letters");
        Assert.DoesNotContain(world.Sent, s => s.Event == "app_gp_clickTransferMenu");
        Assert.Equal("clickOpenGame", Single("app_gp_closeTransferMenu")["action"]!.ToString());
    }

    [Theory]
    [InlineData(nameof(ButtonClickListener.BackClicked), "close")]
    [InlineData(nameof(ButtonClickListener.NextClicked), "next")]
    [InlineData(nameof(ButtonClickListener.NextAutoClicked), "autoNext")]
    [InlineData(nameof(ButtonClickListener.ReloadClicked), "restart")]
    [InlineData(nameof(ButtonClickListener.ReloadAutoClicked), "autoRestart")]
    public void TheScenesButtonsReportHowTheMenuWasLeftUntilTheSceneChanges(string button, string action)
    {
        debriefing.Show(Menu("CAFE"));
        Press(button);
        Assert.Equal(action, Single("app_gp_closeTransferMenu")["action"]!.ToString());

        // Once the scene has changed, the same button and a launch must add nothing: the close
        // count stays at one.
        world.Load("CAFE");
        Press(button);
        icons.Launch("CAFE");
        Assert.Single(world.Sent, s => s.Event == "app_gp_closeTransferMenu");
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases carry method names and the static method
    /// is found by reflection. It takes no target and no arguments.
    /// </summary>
    private static void Press(string button) => typeof(ButtonClickListener).GetMethod(button)!.Invoke(null, null);

    [Fact]
    public void AButtonsOnlyDebriefingReportsNothing()
    {
        debriefing.Show(new DebriefingOnlyButtons());
        ButtonClickListener.BackClicked();
        icons.Launch("CAFE");
        // The open, click and close events all have "Transfer" in their names, so this one filter
        // covers them.
        Assert.DoesNotContain(world.Sent, s => s.Event.Contains("Transfer", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondMenuBeforeTheSceneChangedReportsEachCloseOnce()
    {
        debriefing.Show(Menu("CAFE"));
        // Shown while the first menu's period is still open. One press must give one close, not
        // one per menu.
        debriefing.Show(Menu("SHOP"));
        ButtonClickListener.NextClicked();
        Assert.Single(world.Sent, s => s.Event == "app_gp_closeTransferMenu");
    }

    [Fact]
    public void ATapOnTheCarrotIsReportedWithAnEmptyValueAndNoWarning()
    {
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        new SceneObject("carrot").AddComponent<ClickOnCarrot>().OnMouseUpAsButtonMT();
        var parameters = Single("app_goo_ia_clickTransferCarrot");
        // The key must be present even though its value is null.
        Assert.Equal(new[] { "value" }, parameters.Keys);
        Assert.Null(parameters["value"]);
        // The event is defined without data: nothing for the person at the terminal.
        Assert.DoesNotContain(log.Lines, l => l.Type is LogType.Warning or LogType.Error);
    }
}
