/*
 * Follows the state document's updater through the analytics events it sends while a PromoServer
 * plays the storage. A test serves documents by version, sets the remote values or announces a
 * version directly, and then reads the recorded stages in the order they were sent. Stages and
 * Stage are two views of that one recording: the first checks the sequence, the second the fields
 * of a single event. Downloads finish over several host frames, so those tests wait, while an
 * announcement that needs no download is reported within the call.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Remote;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The state document's updater reports every stage of its loading as "loadingConfig".</summary>
public sealed class StateUpdaterTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();
    private readonly RecordedPromoEvents events;
    private int saved;

    /// <summary>
    /// The environment and the storage address are in place before any updater is made, and
    /// listening starts here so that no stage is missed.
    /// </summary>
    public StateUpdaterTests()
    {
        CrossEnvironment.Current = new FakeCrossEnvironment();
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        events = RecordedPromoEvents.Listen(CPAnalytics.LoadingConfigEvent);
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The tag in the path has to match the environment's own tag, or the server would be asked for
    /// a file it does not hold.
    /// </summary>
    private static string PathOf(int version) => State.BuildRemoteABUri(version, "self");

    private void Serve(int version) => server.Files[PathOf(version)] = Encoding.UTF8.GetBytes("{\"_codeVersion\":2}");

    /// <summary>
    /// The saved version is read through a delegate, so the updater sees what the field holds at
    /// the time it asks.
    /// </summary>
    private StateUpdater Updater() => new(() => saved);

    /// <summary>Remote configuration announcing <paramref name="version"/> (no version key when null).</summary>
    private static void Remote(string? version)
    {
        if (version is null) PromoRemote.Start();
        else PromoRemote.Start((CPRemoteSettings.ConfigVersionKey, version));
    }

    private List<string> Stages() => events.Sent.Select(e => (string)e["stage"]!).ToList();

    /// <summary>
    /// Takes the latest event of that stage and throws if there is none.
    /// </summary>
    private Dictionary<string, object?> Stage(string stage) => events.Sent.Last(e => (string)e["stage"]! == stage);

    [Theory]
    [InlineData(PromoServer.Answer.File, "configUpdate", null)]
    [InlineData(PromoServer.Answer.ServerError, "configFailure", "500InternalServerError")]
    [InlineData(PromoServer.Answer.Garbage, "configFailure", "parseError")]
    public void A_download_reports_the_request_and_how_it_ended(PromoServer.Answer answer, string end, string? reason)
    {
        Serve(5);
        server.Answers[PathOf(5)] = answer;
        Remote("5");
        var updater = Updater();
        updater.UpdateRemoteConfigData(Source.CloudRemoteConfig);
        // A complete run sends three events: the remote request, the document request and one
        // ending.
        host.WaitFor(() => Stages().Count == 3, 60);

        Assert.Equal(new[] { "rsRequest", "configRequest", end }, Stages());
        var request = Stage("rsRequest");
        Assert.Equal(1, request["attempt"]);
        Assert.Equal("cloudRemoteConfig", request["client"]);
        Assert.Equal("cloudRemoteConfig", request["source"]);
        foreach (var stage in new[] { "configRequest", end })
        {
            var sent = Stage(stage);
            Assert.Equal(1, sent["attempt"]);
            Assert.Equal(5, sent["version"]);
            Assert.Equal(1, sent["downloadAttempt"]);
            Assert.Equal("Unknown", sent["server"]);
        }
        // A missing key reads as null here, so the successful row expects no failure reason at
        // all.
        Assert.Equal(reason, Stage(end).GetValueOrDefault("configFailureReason"));
    }

    /// <summary>
    /// With version 4 saved, a missing key gives noKey, zero and negative numbers give wrongValue,
    /// and 4 itself gives sameValue.
    /// </summary>
    [Theory]
    [InlineData(null, "noKey", "noSource")]
    [InlineData("0", "wrongValue", "cloudRemoteConfig")]
    [InlineData("-3", "wrongValue", "cloudRemoteConfig")]
    [InlineData("4", "sameValue", "cloudRemoteConfig")]
    public void An_announcement_that_asks_for_nothing_says_why(string? announced, string reason, string source)
    {
        saved = 4;
        Remote(announced);
        Updater().UpdateRemoteConfigData(Source.EngineConfig);
        Assert.Equal(new[] { "rsRequest", "rsNoUpdate" }, Stages());
        // The client is whoever asked for the update, while the source is where the announced
        // value was found; the two differ in every row here.
        Assert.Equal("engineConfig", Stage("rsRequest")["client"]);
        Assert.Equal(source, Stage("rsRequest")["source"]);
        Assert.Equal(reason, Stage("rsNoUpdate")["rsNoUpdateReason"]);
        Assert.Equal(0, server.HitsOf(PathOf(4)));
    }

    [Fact]
    public void A_newer_announcement_drops_the_answer_to_the_older_one_as_cancelled()
    {
        Serve(5);
        Serve(6);
        var updater = Updater();
        updater.Announce(5);
        // No frame runs between the two announcements, so version 6 arrives while 5 is still
        // unanswered.
        updater.Announce(6);
        // Waits for both endings, since their order is not part of the rule.
        host.WaitFor(() => Stages().Contains("configUpdate") && Stages().Contains("configFailure"), 60);

        var cancelled = Stage("configFailure");
        Assert.Equal("cancelled", cancelled["configFailureReason"]);
        Assert.Equal(5, cancelled["version"]);
        Assert.Equal(1, cancelled["attempt"]);
        var update = Stage("configUpdate");
        Assert.Equal(6, update["version"]);
        // The attempt number grows with each announcement, so the cancelled one keeps 1 and the
        // one that wins has 2.
        Assert.Equal(2, update["attempt"]);
    }
}
