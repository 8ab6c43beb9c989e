/*
 * Follows a single download record, DownloadingProgress, from its first request to its end:
 * retries, waits, events, counters and stopping. Records come either from
 * AudioLoader.GetAssetBundle or straight from the constructors, and the store's status overrides
 * decide how each request is answered. Handlers can be attached after a record is made because
 * answers are handled only in later frames, so each test attaches them before it steps the world.
 * The last test drives the underlying bundle requests directly, without a record.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class DownloadingProgressTests : IDisposable
{
    private const string Versions = "{\"VersionOfFile\":1,\"VersionsInfo\":[{\"AppVersion\":\"1.0\",\"BundleVersions\":[{\"Name\":\"en\",\"Version\":3}]}]}";

    private readonly AudioTestWorld world = new();

    /// <summary>
    /// Each case starts with "en" at version 3 in the versions data and its object in the store;
    /// failures are added on top.
    /// </summary>
    public DownloadingProgressTests()
    {
        world.BuiltIn(Versions);
        world.PutBundle("en", 3);
    }

    public void Dispose() => world.Dispose();

    // failures: how many 500 answers come before the object is served (-1: always 500; 404: missing).
    // The delay is long enough (15 frames at least) that an answer without the wait would rarely come so late.
    [Theory]
    [InlineData("three failures then success, as the sound loaders ask", 3, 120, 5f, 3, 4, true, 200)]
    [InlineData("success at once", 0, 120, 0.25f, 0, 1, true, 200)]
    [InlineData("always failing runs out of attempts", -1, 3, 0.25f, 2, 3, false, 500)]
    [InlineData("one attempt only", -1, 1, 0.25f, 0, 1, false, 500)]
    [InlineData("a missing object ends at once", 404, 120, 0.25f, 0, 1, false, 404)]
    public void Retries_count_answers_and_end_once(string name, int failures, int attempts, float delay, int retries, int past, bool loaded, int code)
    {
        string key = AudioTestWorld.BundleKey("en", 3);
        // A missing object is made by removing it, the other failures by a 500 override. With -1
        // the retry count never equals the number of failures, so the override stays for the whole
        // case.
        if (failures == 404) world.Store.Objects.TryRemove(key, out _);
        else if (failures != 0) world.Store.StatusOverrides["GET " + key] = 500;
        int retried = 0, completed = 0;
        var marks = new List<float>();
        var d = AudioLoader.GetAssetBundle("en", attempts, delay)!;
        d.OnRetry += p =>
        {
            Assert.False(p.isDone);
            marks.Add(Time.Now);
            // With three failures the third OnRetry lifts the override, so the fourth request is
            // served: three retries and four answers.
            if (++retried == failures) world.Store.StatusOverrides.TryRemove("GET " + key, out _);
        };
        d.OnComplited += p => { completed++; marks.Add(Time.Now); Assert.True(p.isDone); };
        world.StepUntil(() => d.isDone);
        // Runs on after the end so that a second completion or a late request would be counted.
        world.Settle(10);

        Assert.True((retries, completed, past) == (retried, 1, d.AttemptsPast), $"{name}: retries {retried}, completions {completed}, answers {d.AttemptsPast}");
        Assert.Equal(code, d.responseCode);
        Assert.Equal(loaded, d.result.IsAlive());
        Assert.Equal(past, world.Gets(key));
        // OnRetry is raised before the wait, so each gap between marks, including the one from the
        // last retry to completion, must hold a full delay. The small margin allows for float
        // rounding.
        for (int i = 1; i < marks.Count; i++)
            Assert.True(marks[i] - marks[i - 1] >= delay - 1e-4f, $"{name}: retry {i} did not wait {delay} s");
        Assert.True(d.EndTimeUTC >= d.StartTimeUTC && d.EndTimeUTC != DateTime.MinValue);
        // Failed answers alone do not lower the quality; it drops only for failures while the
        // device is offline.
        Assert.Equal(100, d.ConnectionQuality);
        // A 404 ends the download at once and sets both the allowed attempts and the delay to
        // zero; other endings keep the number asked for.
        if (code == 404) Assert.Equal((0, 0f), (d.Attempts, d.AttemptsDelay));
        else Assert.Equal(attempts, d.Attempts);
    }

    [Fact]
    public void Failures_while_offline_lower_the_connection_quality()
    {
        string key = AudioTestWorld.BundleKey("en", 3);
        world.Store.StatusOverrides["GET " + key] = 500;
        // Only the reported reachability changes. The local store still answers 500, so the record
        // sees failures that it counts as offline.
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        var d = AudioLoader.GetAssetBundle("en", 10, 0.05f)!;
        d.OnRetry += p =>
        {
            // Offline for the first two failures, back online for the third, then served.
            if (p.AttemptsPast == 2) Application.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
            // The third failure happens online and is not added to the offline count; lifting the
            // override lets the fourth request succeed.
            if (p.AttemptsPast == 3) world.Store.StatusOverrides.TryRemove("GET " + key, out _);
        };
        Assert.Equal(100, d.ConnectionQuality);
        world.StepUntil(() => d.isDone);

        Assert.True(d.result.IsAlive());
        // Four answers, two of them offline. The second failure still counts although its own
        // handler switches the network back on, so the state is read before OnRetry is raised.
        Assert.Equal((4, 2), (d.AttemptsPast, d.noConnection));
        // Two offline failures out of four answers leave half of the full 100.
        Assert.Equal(50, d.ConnectionQuality);
    }

    /// <summary>
    /// At least one attempt is always allowed and the delay is never negative. Without a creator no
    /// further request can be made, so 7 attempts become 1 while the delay of 2 s is kept.
    /// </summary>
    public static TheoryData<string, int, float, bool, int, float> ClampCases => new()
    {
        { "attempts 0 and delay -1", 0, -1f, true, 1, 0f },
        { "attempts 1", 1, 0.5f, true, 1, 0.5f },
        { "attempts 2", 2, 0f, true, 2, 0f },
        { "no request creator", 7, 2f, false, 1, 2f },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Attempts_and_delay_are_clamped(string name, int attempts, float delay, bool withCreator, int expectedAttempts, float expectedDelay)
    {
        var version = new BundleVersion("en", "", AudioLoader.BundleHash.ToString(), 0);
        string path = "app-files/release/foods/google/audio/en_3";
        Func<RestRequest?>? creator = withCreator ? () => AudioLoader.CreateRestRequest(path, AudioLoader.BundleHash, 0) : null;
        // The first request is passed in ready-made; the creator serves only the later attempts.
        // Constructing the record is enough to start the download, as nothing below sends the
        // request.
        var d = new DownloadingProgress(AudioLoader.CreateRestRequest(path, AudioLoader.BundleHash, 0), version, creator, attempts, delay);
        Assert.True((expectedAttempts, expectedDelay) == (d.Attempts, d.AttemptsDelay), name);
        Assert.False(d.isDone);
        Assert.Equal((0, 0, DateTime.MinValue), (d.responseCode, d.AttemptsPast, d.EndTimeUTC));
        world.StepUntil(() => d.isDone);
        Assert.True(d.result.IsAlive());
    }

    [Theory]
    [InlineData("no request at all", 0, 1, 0)]
    [InlineData("one request, then none", 1, 2, 1)]
    public void A_request_creator_that_gives_none_ends_the_download(string name, int requests, int past, int retries)
    {
        // The override is never lifted, so the record can end only by running out of requests,
        // well before its five attempts.
        world.Store.StatusOverrides["GET " + AudioTestWorld.BundleKey("en", 3)] = 500;
        var version = new BundleVersion("en", "", AudioLoader.BundleHash.ToString(), 0);
        string path = AudioLoader.basePath + "en_3";
        int made = 0, retried = 0, completed = 0;
        // Gives a request for the first "requests" calls and null afterwards. With 1, the first
        // failure gets a new request and the second gets none.
        RestRequest? Creator() => made++ < requests ? AudioLoader.CreateRestRequest(path, AudioLoader.BundleHash, 0) : null;
        var d = new DownloadingProgress(AudioLoader.CreateRestRequest(path, AudioLoader.BundleHash, 0), version, Creator, 5, 0.05f);
        d.OnRetry += _ => retried++;
        d.OnComplited += _ => completed++;
        world.StepUntil(() => d.isDone);
        world.Settle(20);

        // OnRetry is raised only when the creator gave a request: none for zero requests, one for
        // one. Completion is still raised once, so a caller waiting for it is not left hanging.
        Assert.True((past, retries, 1) == (d.AttemptsPast, retried, completed), $"{name}: answers {d.AttemptsPast}, retries {retried}, completions {completed}");
        // The last answer's code is kept, and the allowed attempts stay at 5 although fewer were
        // used.
        Assert.Equal((500, 5), (d.responseCode, d.Attempts));
        Assert.False(d.result.IsAlive());
        Assert.Equal(past, world.Gets(AudioTestWorld.BundleKey("en", 3)));
    }

    [Fact]
    public void A_finished_record_raises_nothing_and_reports_its_bundle_or_none()
    {
        var version = new BundleVersion("en", "sub", "", 0);
        // This constructor makes a record that is finished from the start. Without a bundle its
        // code is 0, with one it is 200, and its start and end times are equal.
        var empty = new DownloadingProgress(version, null);
        Assert.Equal((true, 0, 0, 0, 0f), (empty.isDone, empty.responseCode, empty.Attempts, empty.AttemptsPast, empty.AttemptsDelay));
        Assert.Equal(empty.StartTimeUTC, empty.EndTimeUTC);
        Assert.Equal(new BundleInfo("en", "sub"), empty.bundleInfo);
        Assert.Equal(("en", "sub", 1f), (empty.name, empty.bundleSubpath, empty.progress));

        var d = AudioLoader.GetAssetBundle("en", 3, 0f)!;
        world.StepUntil(() => d.isDone);
        var done = new DownloadingProgress(version, d.result);
        int raised = 0;
        // The record was complete before a handler could be attached, so callers must look at
        // isDone instead of waiting for the event.
        done.OnComplited += _ => raised++;
        world.Settle(5);
        Assert.Equal((200, 0), (done.responseCode, raised));
        Assert.Same(d.result, done.result);
    }

    [Fact]
    public void A_stopped_download_ignores_its_answer_and_raises_nothing()
    {
        world.Store.StatusOverrides["GET " + AudioTestWorld.BundleKey("en", 3)] = 500;
        var events = new List<string>();
        var d = AudioLoader.GetAssetBundle("en", 5, 0.05f)!;
        d.OnRetry += _ => events.Add("retry");
        d.OnComplited += _ => events.Add("done");
        // Stops before any frame is stepped, while the first answer is still outstanding.
        d.StopAndDispose();
        Assert.NotEqual(DateTime.MinValue, d.EndTimeUTC);
        // Long enough for the 500 answer and a 0.05 s retry to show up if the stop had not taken
        // hold.
        world.Settle(60);
        Assert.Empty(events);
        // A stopped record has an end time but never becomes done, so code that waits on isDone
        // after stopping would wait forever.
        Assert.Equal((false, 0), (d.isDone, d.AttemptsPast));
    }
    [Fact]
    public void Disposing_a_bundle_request_aborts_its_download_while_a_whole_one_reports_full_progress()
    {
        var path = AudioLoader.basePath + "en_3";
        var aborted = AudioLoader.CreateRestRequest(path, AudioLoader.BundleHash, 0)!;
        RestResponse? abortedAnswer = null;
        aborted.Send(r => abortedAnswer = r);
        // Disposal does not silence the callback: it still arrives, with an error, and nothing of
        // the bundle stays in the cache.
        aborted.Dispose();
        world.StepUntil(() => abortedAnswer is not null);
        Assert.True(abortedAnswer!.IsError);
        Assert.Empty(AudioTestWorld.CacheFiles());

        // Asks for the same path and hash again, which shows that the aborted request does not
        // block a later one.
        var whole = AudioLoader.CreateRestRequest(path, AudioLoader.BundleHash, 0)!;
        Assert.Equal(0f, whole.Progress);
        RestResponse? answer = null;
        whole.Send(r => answer = r);
        world.StepUntil(() => answer is not null);
        Assert.False(answer!.IsError);
        Assert.Equal(1f, whole.Progress);
    }
}
