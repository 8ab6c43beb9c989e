/*
 * Drives AdditionalContentDownloadService through a hand-operated addressing fake, so that a test
 * decides when a download advances, succeeds or fails. A typical test builds a service over lists
 * of shipped and remote scene names, steps the engine host until the download operation appears,
 * settles that operation, then checks readiness, percentage, error text and recorded events. The
 * host, the fake, the event recorder and the pop-up factory are fields, shared by the services
 * that one test creates. Network reachability is static state, set in the constructor and cleared
 * in Dispose.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Engine.Web;
using Tiko.ToolKit.Analytics;
using Xunit;

namespace Tiko.CrossPromotion.Tests;

public sealed class AdditionalContentDownloadTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly HandAddressing addressing = new();
    private readonly EventRecorder analytics = new();
    private readonly WaitForDownloadPopUpFactory factory = new();

    public AdditionalContentDownloadTests()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AnalyticsServiceLocator.Register(analytics);
        AnalyticsServiceBootstrap.Configure();
    }

    public void Dispose()
    {
        Application.ReachabilityOverride = null;
        host.Dispose();
    }

    /// <summary>
    /// Initialize returns before the download is under way, so callers step the host until
    /// addressing.Download is set before they touch it.
    /// </summary>
    private AdditionalContentDownloadService Start(string[] shipped, string[] remote)
    {
        var service = new AdditionalContentDownloadService(new GroupsProvider(shipped, remote), factory, addressing);
        service.Initialize();
        return service;
    }

    private string[] Keys => analytics.Events.Select(e => e.Key).ToArray();

    [Fact]
    public void Readiness_follows_the_lists_and_the_one_download_makes_every_remote_scene_ready_together()
    {
        var service = Start(new[] { "Orchard" }, new[] { "Bakery", "Dairy" });
        Assert.False(service.IsGameReadyToLoad("Bakery"));
        host.StepUntil(() => addressing.Download is not null);
        // Two remote scenes but a single size query, for the first one listed: its address stands
        // for the whole remote group, which is why both scenes turn ready together below.
        Assert.Equal(new[] { "Bakery" }, addressing.Sized);

        // 250 of 1000 bytes gives 25 percent. The open operation reads the Status field each time
        // it is asked, so assigning the field is enough and the service sees it in a later step.
        addressing.Status = new DownloadStatus(1000, 250, false);
        host.StepUntil(() => service.PercentComplete > 0f);
        Assert.Equal(25f, service.PercentComplete, 3);
        // A shipped scene is ready while the download runs, and so is a name found in neither
        // list. Scenes listed as remote have to wait.
        Assert.True(service.IsGameReadyToLoad("Orchard"));
        Assert.True(service.IsGameReadyToLoad("Nowhere"));
        Assert.False(service.IsGameReadyToLoad("Dairy"));

        int finished = 0;
        // Subscribed before Succeed, because the checks after it run without another host step:
        // completion has to reach the service within that call.
        service.FinishedToLoad += () => finished++;
        addressing.Download!.Result = true;
        addressing.Download.Succeed();
        Assert.True(service.IsGameReadyToLoad("Bakery"));
        Assert.True(service.IsGameReadyToLoad("Dairy"));
        Assert.Equal(100f, service.PercentComplete);
        Assert.Equal(1, finished);
        Assert.Equal(new[] { "app_ss_startLoading", "app_ss_finishLoading" }, Keys.Select(k => k.Split(':')[0]).Select(Short));
        Assert.Equal(LoadingType.auto, analytics.Events[0].Args!["type"]);
        // IsType compares the exact type, so the value must be a boxed double; a float or an int
        // would fail.
        Assert.IsType<double>(analytics.Events[1].Args!["pastTime"]);
    }

    // The keys carry a store slot; the test compares the module, topic and action.
    private static string Short(string key) => string.Join("_", key.Split('_', '.', ' ').Where(p => p is "app" or "ss" or "startLoading" or "finishLoading" or "clickNOLoadGame"));

    [Fact]
    public void Nothing_remote_or_nothing_left_to_download_is_ready_without_events()
    {
        // The parameterless provider returns no groups config at all, which is a different case
        // from a config with empty lists. Scenes then count as ready while RemoteDataLoaded stays
        // false.
        var empty = new AdditionalContentDownloadService(new GroupsProvider(), factory, addressing);
        empty.Initialize();
        host.Step();
        Assert.True(empty.IsGameReadyToLoad("Bakery"));
        Assert.False(empty.RemoteDataLoaded);

        // Has to be set before the service asks, since the fake copies Size into the answer. With
        // 0 bytes to fetch the service goes straight to loaded and 100 percent without requesting
        // a download, so Download stays null.
        addressing.Size = 0;
        var cached = Start(Array.Empty<string>(), new[] { "Bakery" });
        host.StepUntil(() => cached.RemoteDataLoaded);
        Assert.Equal(100f, cached.PercentComplete);
        Assert.True(cached.IsGameReadyToLoad("Bakery"));
        Assert.Null(addressing.Download);
        Assert.Empty(analytics.Events);
    }

    /// <summary>
    /// Each row holds a text expected within ErrorText, a factory for the exception and whether a
    /// second attempt follows. Two rows share ConnectionError and differ only in their text, yet
    /// "login required" is final and "Cannot connect to destination host" is retried, so the result
    /// value alone does not decide.
    /// </summary>
    public static TheoryData<string, Func<Exception>, bool> Failures => new()
    {
        // error text kept, retried?
        { "Out of MEMORY while unpacking", () => HandAddressing.Remote("Out of MEMORY while unpacking", WebRequestResult.DataProcessingError), false },
        { "login required", () => HandAddressing.Remote("login required", WebRequestResult.ConnectionError), false },
        { "HTTP/1.1 404 Not Found", () => HandAddressing.Remote("HTTP/1.1 404 Not Found", WebRequestResult.ProtocolError, 404), false },
        { "content hash mismatch", () => HandAddressing.Remote("content hash mismatch", WebRequestResult.DataProcessingError), false },
        // A failure with no provider error in its chain is a failure, not a download.
        { "No catalogue has the address", () => new InvalidOperationException("No catalogue has the address"), false },
        { "Cannot connect to destination host", () => HandAddressing.Remote("Cannot connect to destination host", WebRequestResult.ConnectionError), true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_is_never_ready_and_only_a_lost_connection_is_tried_again(string error, Func<Exception> failure, bool retried)
    {
        var service = Start(Array.Empty<string>(), new[] { "Bakery" });
        int started = 0;
        // Hooked up after Initialize but before the first host step, so the first attempt is
        // counted too; the retried row expects 2 in the end.
        service.StartedToLoad += () => started++;
        host.StepUntil(() => addressing.Download is not null);
        // Kept for the reference checks below: the fake creates a new operation for each request,
        // so a different object in Download means another attempt.
        var first = addressing.Download!;
        // Offline when it fails: a retry must wait for the connection.
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        first.Fail(failure());

        Assert.False(service.RemoteDataLoaded);
        Assert.False(service.IsGameReadyToLoad("Bakery"));
        Assert.Equal(0f, service.PercentComplete);
        if (!retried)
        {
            // Back online for three steps, so that a retry would have its chance to begin; the
            // same operation and a count of 1 show that none did.
            Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            host.Step(3);
            Assert.Contains(error, service.ErrorText);
            Assert.Same(first, addressing.Download);
            Assert.Equal(1, addressing.Downloads);
            return;
        }
        // The retry clears the text at once and waits for the device to be online.
        host.Step();
        Assert.Equal("", service.ErrorText);
        Assert.Same(first, addressing.Download);
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.StepUntil(() => !ReferenceEquals(first, addressing.Download));
        Assert.Equal(2, started);
        // Result is not set here, unlike in the first test: readiness follows from the operation
        // succeeding.
        addressing.Download!.Succeed();
        Assert.True(service.IsGameReadyToLoad("Bakery"));
    }

    public enum OpenedOn { Loading, NotFound, NoConnection, Done }

    /// <summary>
    /// The type separates failed from not failed and no further: a 404 and a lost connection both
    /// give NoConnection, while a running and a finished download both give LoadingBar.
    /// </summary>
    public static TheoryData<OpenedOn, ContentDownloadSource, PopUpType> PopUpsOpened => new()
    {
        { OpenedOn.Loading, ContentDownloadSource.gameMenu, PopUpType.LoadingBar },
        // The child asking again tries the download again, which clears its error: the report still tells the failure.
        { OpenedOn.NotFound, ContentDownloadSource.transferMenu, PopUpType.NoConnection },
        { OpenedOn.NoConnection, ContentDownloadSource.gameNext, PopUpType.NoConnection },
        { OpenedOn.Done, ContentDownloadSource.parentZone, PopUpType.LoadingBar },
    };

    [Theory]
    [MemberData(nameof(PopUpsOpened))]
    public void The_wait_pop_up_is_reported_with_the_download_state_it_opened_on(OpenedOn state, ContentDownloadSource source, PopUpType type)
    {
        var service = Start(Array.Empty<string>(), new[] { "Bakery" });
        host.StepUntil(() => addressing.Download is not null);
        var first = addressing.Download!;
        switch (state)
        {
            case OpenedOn.Loading:
                addressing.Status = new DownloadStatus(1000, 300, false);
                host.StepUntil(() => service.PercentComplete > 0f);
                break;
            case OpenedOn.NotFound:
                first.Fail(HandAddressing.Remote("HTTP/1.1 404 Not Found", WebRequestResult.ProtocolError, 404));
                break;
            case OpenedOn.NoConnection:
                // Offline before the failure, because this error is one that gets retried: the
                // step lets the service clear its error text, and the new attempt then stays
                // waiting for the network.
                Application.ReachabilityOverride = NetworkReachability.NotReachable;
                first.Fail(HandAddressing.Remote("Cannot connect to destination host", WebRequestResult.ConnectionError));
                host.Step();
                break;
            case OpenedOn.Done:
                first.Succeed();
                break;
        }
        // Removes the download's own events, so that what follows comes from creating the pop-up
        // or later.
        analytics.Events.Clear();

        factory.Create("Bakery", source);

        // The filter tolerates other events in the list but demands exactly one click event.
        var (_, args) = Assert.Single(analytics.Events, e => Short(e.Key.Split(':')[0]) == "app_ss_clickNOLoadGame");
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "Bakery", ["type"] = type, ["source"] = source }, args);
        // Reporting the failure does not keep the asked-for attempt from running.
        if (state == OpenedOn.NotFound) host.StepUntil(() => !ReferenceEquals(first, addressing.Download));
    }
}
