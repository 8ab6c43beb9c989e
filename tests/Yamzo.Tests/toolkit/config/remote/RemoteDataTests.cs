/*
 * These tests check how RemoteData turns remote JSON values into its meeting and cross-promotion
 * documents, and when it keeps the defaults instead. RemoteData.Initialize takes the defaults and
 * reads the remote values at that moment, so the outcome depends on whether a client has reported
 * Initialized before the call. Most tests use a scripted client for this; the last one runs the
 * real cloud and engine clients on values files. The host and recorder reset the shared static
 * state between tests.
 */
using System;
using System.IO;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

public sealed class RemoteDataTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LogRecorder log = new();
    private readonly ScriptedClient client;

    public RemoteDataTests()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The meeting document leaves out FirstShow and NextShow and carries an unknown "extra";
        // the cross-promotion one has no positions. Both gaps are checked after reading.
        client = new ScriptedClient(Source.CloudRemoteConfig,
            ("vtk_pu_Meeting", "{\"UsedType\": \"Start, Time\", \"meetingSettings\": {\"Game\": {\"MaxShow\": 9, \"Units\": [\"Manual\"], \"extra\": 1}}}"),
            ("vtk_cp_Positions", "{\"other\": 1}"));
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The client is registered and configured but has not reported, so each test decides whether
    /// its report comes before or after RemoteData.Initialize.
    /// </summary>
    private void Start()
    {
        RemoteConfigServiceLocator.Register(client);
        RemoteConfigBootstrap.Configure();
    }

    [Fact]
    public void Documents_read_when_remote_values_are_ready_replace_the_defaults_field_by_field()
    {
        // There is no document at all until Initialize has supplied the defaults.
        Assert.Null(RemoteData.GetMeeting());
        Start();
        client.Report(ProviderState.Initialized);

        RemoteData.Initialize(RemoteDataDefaultValues.MeetingDefault(), RemoteDataDefaultValues.CrossPromoDefault());

        var meeting = RemoteData.GetMeeting()!;
        // The text "Start, Time" is read as a combination of flags, which together make 5.
        Assert.Equal((ShowType)5, meeting.UsedType);
        // Start is among the used types, yet its settings are gone: the document's settings map
        // lists only Game and replaces the default map, which does have a Start entry, instead of
        // merging with it.
        Assert.Null(meeting.GetSettings(ShowType.Start));
        var game = meeting.GetSettings(ShowType.Game)!;
        // Only the 9 comes from the document. The 0 and 2 are what the two omitted fields hold,
        // and "extra" is ignored.
        Assert.Equal((9, 0, 2), (game.MaxShow, game.FirstShow, game.NextShow));
        Assert.Equal(new[] { Unit.Manual }, game.Units);
        // The remote record is used even when it lacks the positions.
        Assert.Null(RemoteData.GetCrossPromo()!.Positions);
    }

    [Fact]
    public void Reading_before_remote_values_are_ready_keeps_the_defaults_until_read_again()
    {
        Start();
        RemoteData.Initialize(RemoteDataDefaultValues.MeetingDefault(), RemoteDataDefaultValues.CrossPromoDefault());
        // This report comes after Initialize has read, and nothing reads again by itself, so the
        // asserts below see the default values throughout.
        client.Report(ProviderState.Initialized);

        var meeting = RemoteData.GetMeeting()!;
        Assert.Equal(ShowType.Start | ShowType.Game, meeting.UsedType);
        var start = meeting.GetSettings(ShowType.Start)!;
        Assert.Equal((4, 0, -1), (start.MaxShow, start.FirstShow, start.NextShow));
        Assert.Equal(new[] { Unit.Questionnaire, Unit.Manual }, start.Units);
        var positions = RemoteData.GetCrossPromo()!.Positions!;
        Assert.Equal(new[] { Project.Mirvel }, positions.Keys);
        Assert.Equal(18, positions[Project.Mirvel].Count);
        Assert.Equal("1,7,15", positions[Project.Mirvel]["Letters"]);
    }

    [Theory]
    [InlineData("not JSON", "{\"UsedType\": ")]
    [InlineData("unknown show type", "{\"UsedType\": \"Sometimes\"}")]
    [InlineData("wrong shape", "[1, 2]")]
    public void A_document_that_does_not_parse_is_logged_and_the_default_kept(string name, string document)
    {
        // This test registers its own client instead of calling Start, because the shared one
        // holds a meeting document that parses.
        var broken = new ScriptedClient(Source.CloudRemoteConfig, ("vtk_pu_Meeting", document));
        var lines = new System.Collections.Generic.List<string>();
        // Errors are collected from the engine's log here, not through the LogRecorder, since that
        // is where the parse failure is looked for.
        EngineLog.Handler = (type, text, _) => { if (type == LogType.Error) lines.Add(text); };
        RemoteConfigServiceLocator.Register(broken);
        RemoteConfigBootstrap.Configure();
        broken.Report(ProviderState.Initialized);
        var fallback = RemoteDataDefaultValues.MeetingDefault();

        RemoteData.Initialize(fallback, RemoteDataDefaultValues.CrossPromoDefault());

        // The very object passed in is kept, so a document that fails halfway, as with the unknown
        // show type, leaves no partly filled copy behind.
        Assert.Same(fallback, RemoteData.GetMeeting());
        Assert.Contains(lines, l => l.Contains("vtk_pu_Meeting", StringComparison.Ordinal));
        Assert.NotNull(RemoteData.GetCrossPromo()!.Positions);
        // Exactly one error is allowed. The client has no cross-promotion value at all, and that
        // absence keeps the default without logging an error.
        Assert.True(lines.Count == 1, name);
    }

    [Fact]
    public void A_values_file_that_does_not_parse_breaks_only_its_client_and_the_other_answers()
    {
        var cloudFile = Path.Combine(host.DataDir, "cloud.json");
        var engineFile = Path.Combine(host.DataDir, "engine.json");
        // The doubled comma makes this file invalid JSON, while the engine file next to it is
        // valid.
        File.WriteAllText(cloudFile, "{ \"vtk_cp_icons\": 3,, }");
        File.WriteAllText(engineFile, "{ \"vtk_cp_icons\": 12 }");
        DesktopSettings.Override("remoteConfig.cloud.file", cloudFile);
        DesktopSettings.Override("remoteConfig.engine.file", engineFile);
        int raised = 0;
        RemoteConfig.Initialized += () => raised++;

        // Both client bootstraps run before RemoteConfigBootstrap.Configure, which throws if it
        // finds no client registered.
        CloudRemoteConfigBootstrap.Configure(TimeSpan.Zero);
        EngineRemoteConfigBootstrap.Configure();
        RemoteConfigBootstrap.Configure();
        Tiko.ToolKit.State.CloudBootstrap.Configure();
        host.StepUntil(() => RemoteConfig.IsInitialized, 60);
        // The extra steps give a second Initialized the chance to appear; without them the count
        // of 1 below would prove little.
        host.Step(5);

        Assert.Equal(1, raised);
        Assert.Equal(ProviderState.Broken, CloudRemoteConfigBootstrap.Client!.ProviderState);
        Assert.False(RemoteConfig.IsClientAvailableBy(Source.CloudRemoteConfig));
        Assert.Equal(12, RemoteConfig.GetInteger(new VtkAnalyticsKey("cp", "icons"), out var source, -1));
        Assert.Equal(Source.EngineConfig, source);
        // One broken client out of two is not enough for this warning.
        Assert.False(log.Has(LogLevel.Warning, RemoteConfig.AllBrokenMessage));
    }
}
