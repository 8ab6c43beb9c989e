/*
 * Checks the analytics record that holds launches, sessions, play time and the last game and
 * cartoon, along with the text and tap arguments used in notifications. Most tests work through a
 * TrackersWorld: its clock, scene loads and notifications drive the record, and its Heard list
 * collects the resulting notifications in order. Reading world.Shared is enough to start the
 * record, as the first test shows, so saved preferences and the clock have to be set before that
 * read. Heard then begins with the start notifications, which tests skip by index or clear.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Tiko.CrossPromotion;
using Xunit;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics.Tests;

/// <summary>The favourites bound, but no games catalogue among the resources.</summary>
public sealed class FavouritesWithoutCatalogueInstaller : Engine.Injection.Installer
{
    public override void InstallBindings()
    {
        Container.Bind<Tiko.ToolKit.Configuration.IAssetProvider>().To<Tiko.ToolKit.Configuration.AssetProvider>().AsSingle();
        Container.Bind<Zoriri.Data.IFavouriteGames>().To<Zoriri.Data.FavouriteGames>().AsSingle();
    }
}

public sealed class QK_SharedDataTests : IDisposable
{
    private readonly TrackersWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Both dates are in the form of DateTime.ToBinary, which holds the kind as well as the ticks.
    /// LastPlayedCartoon is null here and is expected back as an empty text once the record is
    /// saved again.
    /// </summary>
    private const string Saved =
        "{\"LaunchCounter\":4,\"LastPlayedMiniGameName\":\"PIZZA\",\"LastPlayedCartoon\":null,\"FirstLaunchDate\":5249209487990000000,"
        + "\"LastSuspendDate\":5249209487990000000,\"CurrentSessionTime\":12.0,\"CurrentSessionPlayTime\":3.5,\"TotalTime\":100.0,"
        + "\"TotalPlayTime\":40.0,\"TotalPlayTimeFavouritesOnly\":0.0}";

    [Fact]
    public void TheFirstStartCountsOneLaunchAndEndsAndStartsASession()
    {
        var shared = world.Shared;
        Assert.Equal(1, shared.LaunchCounter);
        // With nothing saved, even the very first start reports the end of a session before it
        // begins a new one.
        Assert.Equal(new[] { "SessionWillEnd", "SessionStarted", "AppStarted" }, world.Heard);
        Assert.Equal(TimeSpan.Zero, shared.TotalTime);
        Assert.Equal("shared", shared.Name);
    }

    [Fact]
    public void FavouritesThatCannotBeMadeDoNotStopTheRecord()
    {
        // The context is built from this list before world.Start, so the record meets the
        // favourites that cannot be made while it starts.
        Engine.Injection.ProjectContext.InstallerNames = new() { nameof(FavouritesWithoutCatalogueInstaller) };
        _ = Engine.Injection.ProjectContext.Instance;
        world.Start();
        world.Load("ICONS");
        world.Load("PIZZA");
        world.Seconds(2);

        Assert.Equal(1, world.Shared.LaunchCounter);
        // The 2 s in PIZZA still count as play; only the favourites total stays at zero.
        Assert.Equal(TimeSpan.FromSeconds(2), world.Shared.TotalPlayTime);
        Assert.Equal(TimeSpan.Zero, world.Shared.TotalPlayTimeFavouritesOnly);
    }

    /// <summary>
    /// The limit is inclusive: 29 minutes away keep the session, exactly 30 already end it.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(600, true)]
    public void AResumeEndsTheSessionOnlyAfterThirtyMinutesAway(int minutesAway, bool newSession)
    {
        world.Seconds(5);
        world.Notify(Actions.AppSuspended);
        // Cleared after the suspension, so that Heard holds just what the resume causes.
        world.Heard.Clear();
        // The clock is moved directly and not through Seconds, so the time away is not counted and
        // TotalTime stays at 5 s.
        world.Now += TimeSpan.FromMinutes(minutesAway);
        world.Notify(Actions.AppResumed);

        var shared = world.Shared;
        Assert.Equal(newSession ? new[] { "SessionWillEnd", "SessionStarted", "AppResumed" } : new[] { "AppResumed" }, world.Heard);
        // A new session sets only the session time back to zero; the total keeps its 5 s either
        // way.
        Assert.Equal(newSession ? TimeSpan.Zero : TimeSpan.FromSeconds(5), shared.CurrentSessionTime);
        Assert.Equal(TimeSpan.FromSeconds(5), shared.TotalTime);
    }

    [Fact]
    public void ASecondCountsPlayAndFavouritePlayOnlyInAMiniGame()
    {
        var favourites = new CountedFavourites();
        // A count of 2 makes PIZZA a favourite and a count of 1 does not make CAFE one, so of all
        // the play time only PIZZA's 2 s reach the favourites total.
        favourites.Counts["PIZZA"] = 2;
        favourites.Counts["CAFE"] = 1;
        world.Shared.Construct(favourites);

        world.Load("ICONS");
        world.Seconds(1);
        world.Load("PIZZA");
        world.Seconds(2);
        world.Load("CAFE");
        world.Seconds(4);
        world.Load("CAFE");
        world.Seconds(8);

        var shared = world.Shared;
        // Total time takes everything, 1 + 2 + 4 + 8 = 15. Play time takes the 2 s of PIZZA and
        // the last 8 s of CAFE, and leaves out the 1 s on the map and the 4 s after the direct
        // change from PIZZA to CAFE.
        Assert.Equal(TimeSpan.FromSeconds(15), shared.TotalTime);
        // Straight from one game to another leaves no game active until the next change.
        Assert.Equal(TimeSpan.FromSeconds(10), shared.CurrentSessionPlayTime);
        Assert.Equal(TimeSpan.FromSeconds(10), shared.TotalPlayTime);
        Assert.Equal(TimeSpan.FromSeconds(2), shared.TotalPlayTimeFavouritesOnly);
        Assert.Equal("CAFE", shared.LastPlayedMiniGameName);
    }

    [Fact]
    public void SceneChangesToAndFromThePlayerAreNotified()
    {
        world.Start();
        CartoonMapEntries.SelectedCartoon = new Tiko.CrossPromotion.Cartoons.CartoonData("A", null, 0, Tiko.CrossPromotion.Cartoons.CartoonStorageState.Remote);
        world.Load("ICONS");
        world.Load("BOBUN_CARTOON_PLAYER");
        // Index 3 skips SessionWillEnd, SessionStarted and AppStarted, which the start itself put
        // into Heard.
        Assert.Equal(new[] { "MapLoaded", "MapToBobunSceneTransition" }, world.Heard.GetRange(3, 2));
        world.Heard.Clear();
        // The player reloaded for the same cartoon, then for the next one.
        world.Load("BOBUN_CARTOON_PLAYER");
        CartoonMapEntries.SelectedCartoon = new Tiko.CrossPromotion.Cartoons.CartoonData("B", null, 0, Tiko.CrossPromotion.Cartoons.CartoonStorageState.Remote);
        world.Load("BOBUN_CARTOON_PLAYER");
        world.Load("ICONS");

        // With A still selected the reload is a restart, with B selected it is the next cartoon,
        // so the selection is compared with the cartoon played last. On the way back MapLoaded
        // comes before the transition.
        Assert.Equal(new[] { "BobunSceneRestarted", "BobunSceneNextCartoonTransition", "MapLoaded", "BobunSceneToMapTransition" }, world.Heard);
        Assert.Equal("B", world.Shared.LastPlayedCartoon);
    }

    [Fact]
    public void TheParentalGatesMessagesBecomeNotificationsAndStopWithTheRecord()
    {
        world.Start();
        MessageBus.Publish(QK_SharedData.GateShown, false);
        MessageBus.Publish(QK_SharedData.GateShown, true);
        MessageBus.Publish(QK_SharedData.GateSuccess);
        MessageBus.Publish(QK_SharedData.GateReject);
        MessageBus.Publish(QK_SharedData.GateClose);
        // Five messages give four notifications: GateShown was published with false and with true,
        // yet ParentalGateOpened is heard once.
        Assert.Equal(new[] { "ParentalGateOpened", "ParentalGateSuccess", "ParentalGateReject", "ParentalGateClosed" }, world.Heard.GetRange(3, 4));

        // The message bus is static, so listeners that Dispose did not remove would outlive the
        // record.
        world.Shared.Dispose();
        Assert.False(MessageBus.HasListener(QK_SharedData.GateSuccess));
    }

    [Fact]
    public void TheSavedRecordSurvivesARestart()
    {
        PlayerPrefs.SetString("qk_an/shared", Saved);
        // The saved text and the clock both have to be set before Shared is read, since that read
        // restores the record and decides whether the session goes on.
        world.Now = DateTime.FromBinary(5249209487990000000).AddMinutes(10);
        var shared = world.Shared;

        // A start within 30 minutes of the saved suspension: the session goes on.
        Assert.Equal(new[] { "SessionStarted", "AppStarted" }, world.Heard);
        // The 4 saved launches plus this one.
        Assert.Equal(5, shared.LaunchCounter);
        Assert.Equal(TimeSpan.FromSeconds(12), shared.CurrentSessionTime);
        Assert.Equal(TimeSpan.FromSeconds(3.5), shared.CurrentSessionPlayTime);
        Assert.Equal(DateTimeKind.Utc, shared.LastSuspendDate.Kind);

        // Losing focus saves the record with the present time as its suspend date. The stored text
        // is therefore compared at its beginning and end only, because LastSuspendDate, which
        // stands between them, has changed.
        Application.SetFocus(false);
        var stored = PlayerPrefs.GetString("qk_an/shared");
        Assert.StartsWith("{\"LaunchCounter\":5,\"LastPlayedMiniGameName\":\"PIZZA\",\"LastPlayedCartoon\":\"\",\"FirstLaunchDate\":5249209487990000000,", stored);
        Assert.EndsWith(",\"CurrentSessionTime\":12.0,\"CurrentSessionPlayTime\":3.5,\"TotalTime\":100.0,\"TotalPlayTime\":40.0,\"TotalPlayTimeFavouritesOnly\":0.0}", stored);
        Assert.Equal(world.Now.ToBinary(), shared.LastSuspendDate.ToBinary());
    }

    /// <summary>
    /// Each field falls back on its own. In the third text "four" and 7 have the wrong type and
    /// become 0 and an empty name, while the TotalTime of 30 beside them still loads.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 0, "", 0.0)]
    [InlineData("[1,2]", 0, "", 0.0)]
    [InlineData("{\"LaunchCounter\":\"four\",\"LastPlayedMiniGameName\":7,\"TotalTime\":30}", 0, "", 30.0)]
    [InlineData("{\"LastPlayedMiniGameName\":\"CAFE\",\"TotalTime\":2.5,\"LastSuspendDate\":true}", 0, "CAFE", 2.5)]
    public void ADamagedRecordLoadsWhatItCanAndDefaultsTheRest(string saved, int launches, string lastGame, double totalSeconds)
    {
        // Built directly and not through world.Shared, so only the loading is seen: the launch
        // counter stays at 0 instead of counting a launch.
        var shared = new QK_SharedData();
        shared.LoadFromJson(saved);
        shared.Dispose();

        Assert.Equal((launches, lastGame, TimeSpan.FromSeconds(totalSeconds)), (shared.LaunchCounter, shared.LastPlayedMiniGameName, shared.TotalTime));
        // A suspend date that is missing or, as in the last text, not a number becomes the present
        // time.
        Assert.Equal(world.Now, shared.LastSuspendDate);
        Assert.Equal(TimeSpan.Zero, shared.TotalPlayTimeFavouritesOnly);
    }

    [Fact]
    public void TapArgumentsAndDictionariesHaveTheirTextForms()
    {
        Assert.Equal("SenderName: G7, SenderParentName: Category2, MinigameMapIndex: 3", new QKAnalyticsMiniGameTapArgs("G7", 3, "Category2").ToString());
        Assert.Equal("dic:[a:1,b:null]", new Dictionary<string, object?> { ["a"] = 1, ["b"] = null }.GetContentString());
        Assert.Equal("dic:[]", new Dictionary<string, int>().GetContentString());
    }

    [Fact]
    public void ATapCountsBackOnlyTheIconsAtOrRightOfTheCamerasLeftEdge()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var row = new SceneObject("Category2");
        var xs = new[] { -20f, -9f, -3f, 2f };
        var icons = new List<SceneObject>();
        for (var i = 0; i < xs.Length; i++)
        {
            var icon = new SceneObject("G" + i);
            icon.Transform.SetParent(row.Transform, false);
            icon.Transform.Position = new System.Numerics.Vector3(xs[i], 0f, 0f);
            icons.Add(icon);
        }
        // Half the view height, 5, times the aspect is half the view width, so this is the left
        // edge for a camera at x = 0.
        var left = -(5f * camera.Aspect);

        var tap = QKAnalyticsMiniGameTapArgs.From(icons[3]);
        Assert.Equal(("G3", "Category2"), (tap.SenderName, tap.SenderParentName));
        // The index counts the icons that stand before the tapped G3 and are not left of the edge.
        // G2 at -3 counts, G0 at -20 does not, and G1 at -9 depends on the aspect: at 16:9 the
        // edge is about -8.9, G1 falls just outside, and the index is 1.
        Assert.Equal(left <= -9f ? 2 : 1, tap.MinigameMapIndex);
        // The row has no parent, so the parent's name becomes the text "null" and the index is the
        // plain sibling index.
        var root = QKAnalyticsMiniGameTapArgs.From(row);
        Assert.Equal(("null", row.Transform.GetSiblingIndex()), (root.SenderParentName, root.MinigameMapIndex));
    }
}
