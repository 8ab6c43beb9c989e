/*
 * Checks the shared analytics log and the ids that the desktop analytics SDKs hand out. The cloud,
 * attribution and engine SDKs append to the same file at AnalyticsLog.FilePath, one JSON object to
 * a line, and ReadAll turns it back into records in writing order. The world supplies the data
 * folder and the frames on which delayed callbacks arrive.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Analytics.Tests;

public sealed class AnalyticsLogTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Values keep their JSON type on the way through the file: 3L returns as an integer, 0.5 as a
    /// float, a null as a JSON null under its key, and the text "1.99" stays text. An event without
    /// parameters reads back with an empty set, not a null one.
    /// </summary>
    [Fact]
    public void EventsOfEverySdkAreWrittenAsJsonLinesAndReadBackInOrder()
    {
        var cloud = new DesktopCloudAnalytics();
        cloud.LogEvent("vtk_ab_engineAB", new AnalyticsParameter("testName", "t1"), new AnalyticsParameter("n", 3L), new AnalyticsParameter("x", 0.5));
        cloud.LogEvent("plain");
        var attribution = new DesktopAttributionSdk();
        attribution.Start();
        attribution.SendEvent("ab_cd", new Dictionary<string, string> { ["af_revenue"] = "1.99" });
        new DesktopEngineAnalytics().CustomEvent("engine_event", new Dictionary<string, object?> { ["none"] = null, ["k"] = 2 });

        var lines = File.ReadAllLines(AnalyticsLog.FilePath);
        Assert.Equal(4, lines.Length);
        var all = AnalyticsLog.ReadAll();
        Assert.Equal(new[] { "cloud", "cloud", "attribution", "engine" }, all.ConvertAll(r => r.Sdk));
        Assert.Equal(new[] { "vtk_ab_engineAB", "plain", "ab_cd", "engine_event" }, all.ConvertAll(r => r.Event));
        var p = all[0].Parameters;
        Assert.Equal("t1", (string?)p["testName"]);
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Integer, p["n"]!.Type);
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Float, p["x"]!.Type);
        Assert.Empty(all[1].Parameters);
        Assert.Equal("1.99", (string?)all[2].Parameters["af_revenue"]);
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Null, all[3].Parameters["none"]!.Type);
    }

    [Fact]
    public void ADamagedLineIsSkippedWithAWarning()
    {
        new DesktopCloudAnalytics().LogEvent("first");
        // The line break at the end matters: without it the next event would be joined to the
        // broken text and be lost with it.
        File.AppendAllText(AnalyticsLog.FilePath, "{half a line\n");
        new DesktopCloudAnalytics().LogEvent("second");
        var all = AnalyticsLog.ReadAll();
        Assert.Equal(new[] { "first", "second" }, all.ConvertAll(r => r.Event));
    }

    /// <summary>
    /// The callback may not run inside the call, hence the null check before the step. The second,
    /// newly built SDK object has to give the same id, so the id can't live in the first object
    /// alone.
    /// </summary>
    [Fact]
    public void InstanceIdArrivesOnALaterFrameAndStaysTheSameForTheDataFolder()
    {
        var cloud = new DesktopCloudAnalytics();
        string? first = null, second = null;
        cloud.GetAnalyticsInstanceId(id => first = id);
        Assert.Null(first);
        world.Step();
        Assert.False(string.IsNullOrEmpty(first));
        new DesktopCloudAnalytics().GetAnalyticsInstanceId(id => second = id);
        world.Step();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Before Start the id is null rather than empty, and once started, repeated calls return one
    /// and the same value.
    /// </summary>
    [Fact]
    public void AttributionDeviceIdExistsOnlyOnceTheSdkStarted()
    {
        var sdk = new DesktopAttributionSdk();
        Assert.Null(sdk.GetDeviceId());
        sdk.Start();
        var id = sdk.GetDeviceId();
        Assert.False(string.IsNullOrEmpty(id));
        Assert.Equal(id, sdk.GetDeviceId());
    }
}
