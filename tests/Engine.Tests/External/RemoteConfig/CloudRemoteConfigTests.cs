/*
 * Tests the desktop cloud configuration client against a cloud.json that each test writes into the
 * world's content folder. A fetch answers through a callback some frames later, so the tests step
 * the host until it arrives; a separate activation then makes the fetched values readable.
 * Activated values are also stored, and a later client object starts from them. Settings overrides
 * give the latency, the offline mode and the throttle.
 */
using System;
using System.Collections.Generic;
using Engine.External.RemoteConfig;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.RemoteConfig.Tests;

public sealed class CloudRemoteConfigTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    /// <summary>
    /// Pins the latency to three frames for all tests here; the frame-by-frame test counts on
    /// exactly that number.
    /// </summary>
    public CloudRemoteConfigTests() => ExternalTestWorld.Set(("remoteConfig.cloud.latencyFrames", "3"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Activates only after the fetch has answered, since activation works on what the fetch
    /// brought. The limit of 20 frames leaves ample room over the latency of three. Both results
    /// are nullable, so null means that the callback has not come.
    /// </summary>
    private (TaskOutcome? outcome, bool? activated) FetchAndActivate(ICloudRemoteConfig rc)
    {
        TaskOutcome? outcome = null;
        bool? activated = null;
        rc.FetchAsync(TimeSpan.Zero, o => outcome = o);
        world.Host.StepUntil(() => outcome is not null, 20);
        rc.ActivateAsync(a => activated = a);
        world.Host.StepUntil(() => activated is not null, 20);
        return (outcome, activated);
    }

    /// <summary>
    /// In order: a good file, no file at all (null), a syntax error, which is reported with file
    /// and line, and valid JSON whose root is not an object.
    /// </summary>
    public static IEnumerable<object?[]> Sources() => new[]
    {
        new object?[] { "{\"a\": 1, \"b\": \"x\"}", TaskOutcome.Completed, LastFetchStatus.Success, 2, null },
        new object?[] { null, TaskOutcome.Faulted, LastFetchStatus.Failure, 0, "no such values file" },
        new object?[] { "{\"a\": 1,,}", TaskOutcome.Faulted, LastFetchStatus.Failure, 0, "cloud.json:1:" },
        new object?[] { "[1, 2]", TaskOutcome.Faulted, LastFetchStatus.Failure, 0, "one JSON object" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void FetchReportsTheValuesFileOrWhyItFailed(string? json, TaskOutcome outcome, LastFetchStatus status, int keys, string? warning)
    {
        if (json is not null) world.WriteValues("cloud", json);
        var warnings = new List<string>();
        EngineLog.MessageLogged += (t, m, _) => { if (t == LogType.Warning) warnings.Add(m); };
        var rc = new DesktopCloudRemoteConfig();
        var (o, activated) = FetchAndActivate(rc);
        Assert.Equal(outcome, o);
        Assert.Equal(status, rc.Info.LastFetchStatus);
        // Activation reports true only when there was something new to activate, so a failed fetch
        // gives false and leaves no keys.
        Assert.Equal(keys > 0, activated);
        Assert.Equal(keys, rc.Keys.Count);
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        if (status == LastFetchStatus.Failure) Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
    }

    [Fact]
    public void FetchCompletesAfterTheConfiguredFramesAndIsPendingMeanwhile()
    {
        world.WriteValues("cloud", "{\"a\": 1}");
        var rc = new DesktopCloudRemoteConfig();
        TaskOutcome? outcome = null;
        rc.FetchAsync(TimeSpan.Zero, o => outcome = o);
        // The status turns Pending inside the call itself, before any frame has run.
        Assert.Equal(LastFetchStatus.Pending, rc.Info.LastFetchStatus);
        // With a latency of three frames, two steps must leave the callback uncalled and the third
        // must bring it.
        world.Step(2);
        Assert.Null(outcome);
        world.Step();
        Assert.Equal(TaskOutcome.Completed, outcome);
    }

    /// <summary>
    /// A null expectation means that the view throws FormatException. As a long, 2.5 is cut to 2,
    /// while 1e300 and the 23-digit integer do not fit and throw. That integer keeps all its digits
    /// as a string but is 1e23 as a double. Plain JSON integers read as true, but the string "17"
    /// does not, although it does read as a number.
    /// </summary>
    [Theory]
    [InlineData("true", true, null, null, "true")]
    [InlineData("42", true, 42L, 42.0, "42")]
    [InlineData("2.5", null, 2L, 2.5, "2.5")]
    [InlineData("\"17\"", null, 17L, 17.0, "17")]
    [InlineData("{\"k\": [1, 2]}", null, null, null, "{\"k\":[1,2]}")]
    [InlineData("99999999999999999999999", true, null, 1e23, "99999999999999999999999")]
    [InlineData("1e300", null, null, 1e300, "1E+300")]
    public void TypedViewsReadOrThrowAsTheSdkDoes(string json, bool? asBool, long? asLong, double? asDouble, string asString)
    {
        world.WriteValues("cloud", "{\"v\": " + json + "}");
        var rc = new DesktopCloudRemoteConfig();
        FetchAndActivate(rc);
        var v = rc.GetValue("v");
        Assert.Equal(ValueSource.RemoteValue, v.Source);
        Assert.Equal(asString, v.StringValue);
        if (asBool is { } b) Assert.Equal(b, v.BooleanValue); else Assert.Throws<FormatException>(() => v.BooleanValue);
        if (asLong is { } l) Assert.Equal(l, v.LongValue); else Assert.Throws<FormatException>(() => v.LongValue);
        if (asDouble is { } d) Assert.Equal(d, v.DoubleValue); else Assert.Throws<FormatException>(() => v.DoubleValue);
        // A key that was never sent does not throw; it gives a value whose source is StaticValue.
        Assert.Equal(ValueSource.StaticValue, rc.GetValue("missing").Source);
    }

    [Fact]
    public void ActivatedValuesSurviveIntoTheNextRunWhenItsFetchFails()
    {
        world.WriteValues("cloud", "{\"a\": 5}");
        FetchAndActivate(new DesktopCloudRemoteConfig());
        // Set only after the first client has fetched and activated, so the second client's fetch
        // must fail and its key can come only from the stored values.
        ExternalTestWorld.Set(("remoteConfig.offline", "true"));
        var next = new DesktopCloudRemoteConfig();
        var (outcome, activated) = FetchAndActivate(next);
        Assert.Equal(TaskOutcome.Faulted, outcome);
        Assert.False(activated);
        Assert.Equal(new[] { "a" }, next.Keys);
        Assert.Equal(5, next.GetValue("a").LongValue);
    }

    /// <summary>
    /// The values file is good, so the throttle setting alone makes this fetch fail.
    /// </summary>
    [Fact]
    public void ThrottledFetchNamesTheEndOfTheThrottle()
    {
        world.WriteValues("cloud", "{\"a\": 5}");
        ExternalTestWorld.Set(("remoteConfig.cloud.throttleSeconds", "60"));
        var rc = new DesktopCloudRemoteConfig();
        var start = DesktopClock.Now;
        var (outcome, _) = FetchAndActivate(rc);
        Assert.Equal(TaskOutcome.Faulted, outcome);
        Assert.Equal(FetchFailureReason.Throttled, rc.Info.LastFetchFailureReason);
        // The clock moves on while the fetch takes its frames, so the end is checked to within a
        // second of start plus 60, not for equality.
        Assert.InRange((rc.Info.ThrottledEndTime - start).TotalSeconds, 59.0, 61.0);
    }
}
