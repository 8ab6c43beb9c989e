/*
 * Runs the debug console's pages and path commands beside the second edition's services and
 * watches what they do there. Page commands are created by the test and passed to Execute; each
 * then exposes its view, whose buttons are found by category and pressed directly. Path commands
 * must first be registered from their assembly, after which Execute finds them by path.
 * ConsoleWindow is static, so its open state and view stack are shared by whatever runs, and the
 * tests open it again after a command has closed it. Effects are read from services resolved from
 * the rig's container or from a log recorder.
 */
using System;
using System.Linq;
using Engine;
using Engine.DebugConsole;
using Tiko.ToolKit.Utilities.CrashReports;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.RateUs;
using Pivra.Orvel.YamzoDebugConsole;
using Xunit;
using Zoriri;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The second edition's console pages and crash-test commands, run in the edition's own container.</summary>
public sealed class SecondConsoleCommandsTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    private void ToAGame()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        // The game is asked for by scene name from the map state, so no icon has to be found and
        // tapped.
        rig.Container.Resolve<IApplicationSceneLoad>().LoadSceneBy("COUNT_TO_5");
        rig.StepUntil(() => rig.ActiveState is GameSceneState, 20);
    }

    /// <summary>
    /// Single throws when the label is missing or stands twice in the category, so a renamed or
    /// doubled button fails at the lookup.
    /// </summary>
    private static ConsoleButton Button(ConsoleView page, string category, string text) =>
        page.FindCategory(category)!.Children.OfType<ConsoleButton>().Single(b => b.Text == text);

    [Fact]
    public void ThePagesLeaveTheConsoleOpenAndTheirButtonsCloseItBeforeTheyFinishTheGameOrForceRateUs()
    {
        ToAGame();
        var finish = new FinishGameForDebugConsole();
        ConsoleWindow.Show();
        Assert.True(ConsoleWindow.Execute(finish, Array.Empty<string>()).Success);
        Assert.True(ConsoleWindow.IsOpen);
        Assert.Same(finish.ViewBuilder, ConsoleWindow.CurrentView);
        bool fanfares = false;
        rig.Container.Resolve<ITotal_fanfares_controller>().FanfareStarted += () => fanfares = true;
        // No frame is stepped between the press and the checks, so closing the console and
        // starting the fanfare both have to happen within Press.
        Button(finish.ViewBuilder!, "Actions", "FinishGame").Press();
        Assert.False(ConsoleWindow.IsOpen);
        // Closing has to empty the view stack as well as hide the window, or the old page would
        // still be there at the next opening.
        Assert.Empty(ConsoleWindow.Views);
        Assert.True(fanfares, "the running game's fanfare plays");

        // The same page comes back on the next run.
        var page = finish.ViewBuilder;
        ConsoleWindow.Show();
        ConsoleWindow.Execute(finish, Array.Empty<string>());
        // The command keeps its view between runs, so whatever fills the page must cope with being
        // run on one that is already filled.
        Assert.Same(page, finish.ViewBuilder);
        ConsoleWindow.CloseAllViews();

        var rate = new RateUsSettingsForDebugConsole();
        ConsoleWindow.Execute(rate, Array.Empty<string>());
        // Covering the page and uncovering it again shows it a second time, which would leave two
        // rows if the settings were appended rather than replaced.
        ConsoleWindow.PushView(new ConsoleView("other"));
        ConsoleWindow.PopView();
        // Shown twice, the settings category holds one text row: the current settings.
        var settings = rate.ViewBuilder!.FindCategory("Settings")!;
        var row = Assert.IsType<ConsoleText>(Assert.Single(settings.Children));
        Assert.True(row.Resizable);
        Assert.Equal(Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.Settings.ToExtendedSettings(), row.Text);
        bool shown = false;
        // The handler is attached before the press because the flag is checked with no frame in
        // between.
        rig.Container.Resolve<IApplicationRateUsController>().RateUsShow += () => shown = true;
        Button(rate.ViewBuilder, "Actions", "Force show Rate Us").Press();
        Assert.False(ConsoleWindow.IsOpen);
        Assert.True(shown, "rate-the-app is forced");
    }

    [Fact]
    public void TheBannerCommandsRunOnTheMapAndTheEditionShowsNoBannerNorQueuedFormsOfItsOwn()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        ConsoleWindow.RegisterCommands(typeof(Common.Scripts.DebugConsoleExtensions.FinishGame).Assembly);
        foreach (var path in new[] { "Zoriri/BannerAds/ON", "Zoriri/BannerAds/OFF", "Zoriri/BannerAds/Normal" })
        {
            // Opened anew for each path because every one of these commands closes the console,
            // which is checked at the end of the pass.
            ConsoleWindow.Show();
            var result = ConsoleWindow.Execute(path);
            Assert.True(result.Success, result.Message);
            Assert.False(ConsoleWindow.IsOpen);
        }
        // ON has run by now, with OFF and Normal after it, and the service still reports no
        // banner.
        Assert.False(rig.Container.Resolve<Zoriri.Ads.Banner.IBannerAdsService>().IsShown);

        // A form asked for in this edition is dropped: the shared icon buttons never wait for a queue.
        var forms = rig.Container.Resolve<Zoriri.FormsOrder.IOrderableFormsController>();
        bool finished = false;
        forms.OnOrderFinished += () => finished = true;
        forms.ShowForm(Zoriri.FormsOrder.FormType.ParentZone, false);
        forms.InsertForm(Zoriri.FormsOrder.FormType.BannerCross, 0, false);
        // Both ways of asking, showing and inserting, must leave the queue empty; the checks below
        // add that the form is not remembered as shown and that no end of the order is raised.
        Assert.Empty(forms.Queue);
        Assert.False(forms.FormWasShownOnActiveScene(Zoriri.FormsOrder.FormType.ParentZone));
        Assert.False(finished);
    }

    [Fact]
    public void TheNineCrashTestCommandsStandUnderTheEditionsLabelsAndALoggedErrorReachesTheLog()
    {
        ConsoleWindow.RegisterCommands(typeof(ForceLogErrorCommand).Assembly);
        // The same commands stand in the toolkit's folder and in the edition's.
        foreach (var folder in new[] { "Tools/CrashReport", "Tools/CrashReports" })
        {
            var (_, commands) = ConsoleWindow.ListFolder(folder);
            // Titles are sorted by ordinal before the comparison, so the order of registration
            // does not matter, but an extra or missing command fails.
            Assert.Equal(new[] { "Force AbortCrash", "Force AccessViolationCrash", "Force FatalErrorCrash", "Force LogError", "Force NativeAssert",
                "Force NativeError", "Force NativeWarning", "Force PureVirtualFunctionCrash", "Force ThrowException" }, commands.Select(c => c.Title).OrderBy(t => t, StringComparer.Ordinal));
            Assert.All(commands, c => Assert.Equal(folder + "/" + c.Title, c.Path));
        }
        // Types are compared, not instances: the two paths may hold separate objects as long as
        // they run the same command.
        Assert.Same(ConsoleWindow.Find("Tools/CrashReport/Force LogError")!.GetType(), ConsoleWindow.Find("Tools/CrashReports/Force LogError")!.GetType());

        // The recorder has to exist before the command runs, or the error would be logged with
        // nothing listening. Of the nine commands only the logging and throwing ones are executed;
        // the others are checked by title and path alone.
        using var log = new Tiko.ToolKit.Remote.Tests.LogRecorder();
        Assert.True(ConsoleWindow.Execute("Tools/CrashReport/Force LogError").Success);
        Assert.True(log.Has(Tiko.ToolKit.Logging.Core.LogLevel.Error, "This is test error log after debug and warning logs"));
        var thrown = ConsoleWindow.Execute("Tools/CrashReport/Force ThrowException");
        // Execute turns the command's exception into a failed result that carries its message, so
        // the console's caller does not have to catch it.
        Assert.False(thrown.Success);
        Assert.Contains("This is test exception after debug and warning logs", thrown.Message);
    }

    [Fact]
    public void TheCataloguePageListsTheMapsGamesAndTheAnalyticsPagesShowAndForgetTheirGroupsHistory()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        var games = rig.Container.Resolve<LegacyScripts.Map.Services.IGameRangeCollections>();
        var catalogue = new GameRangeCollectionForDebugConsole();
        Assert.True(ConsoleWindow.Execute(catalogue, Array.Empty<string>()).Success);
        var lines = catalogue.ViewBuilder!.Text.Split('\n');
        // The lines are compared in full and in the order of the units, so even a trailing newline
        // would fail by adding an empty line.
        Assert.Equal(games.Units.Select(u => u.Id + ": " + u.Name), lines);

        // The map's load was reported as a menu event, recorded under All and Menu.
        var menu = new global::Analytics.ScMenuAnalyticsLogs();
        var all = new global::Analytics.AllAnalyticsLogs();
        Assert.True(ConsoleWindow.Execute(menu, Array.Empty<string>()).Success);
        Assert.Contains("'value', value = ''", menu.View!.Log);
        Button(menu.View, "Actions", "Remove logs").Press();
        Assert.Equal("", menu.View.Log);
        // Preparing the page again after the removal shows that the history itself is gone; had
        // only the visible text been cleared, the old entries would return here.
        menu.View.OnPrepareToShow();
        Assert.Equal("", menu.View.Log);
        Assert.True(ConsoleWindow.Execute(all, Array.Empty<string>()).Success);
        // This page is opened after the menu's logs were removed, so the menu event must also be
        // held under All, which that removal leaves alone.
        Assert.Contains("menu", all.View!.Log);
    }

    [Fact]
    public void The_promotion_page_lists_the_managers_objects_without_the_banners_once_per_showing()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        var manager = rig.Container.Resolve<Tiko.CrossPromotion.CrossManager>();
        // Two icons with a banner between them show that the banner is left out while the others
        // keep their order.
        foreach (var name in new[] { "souppot-ico-en", "souppot-banner-en", "berrygarden-ico-en" })
            new SceneObject(name).Transform.SetParent(manager.Transform, false);
        var command = new CrossPromoIconForDebugConsole();
        ConsoleWindow.Show();
        ConsoleWindow.Execute(command, Array.Empty<string>());
        ConsoleWindow.PushView(new ConsoleView("other"));
        // Popping the other view shows the page a second time; the names must still fill one row
        // and not be listed twice.
        ConsoleWindow.PopView();

        var row = Assert.IsType<ConsoleText>(Assert.Single(command.ViewBuilder!.Children));
        Assert.True(row.Resizable);
        // Every name ends with a newline, the last one included.
        Assert.Equal("souppot-ico-en\nberrygarden-ico-en\n", row.Text);
        ConsoleWindow.CloseAllViews();
    }
}
