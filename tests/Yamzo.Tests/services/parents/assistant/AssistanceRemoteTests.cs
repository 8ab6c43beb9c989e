/*
 * Drives AssistanceRemote with a scripted remote client and checks which settings MapData gives.
 * The theory builds the holder first and then reports the client as initialized, while the last
 * test reports first and builds afterwards, so both orders are covered. A new instance of the
 * class, with its own host and defaults, serves each test case.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;
using RemoteKind = Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Enums.AssistanceType;

namespace Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Tests;

/// <summary>The map assistant's settings from the remote document, over the default asset.</summary>
public sealed class AssistanceRemoteTests : IDisposable
{
    private const string Key = "app_gp_AssistantMapConfig";
    private readonly EngineTestHost host = new();
    private readonly AssistanceData defaults = SettingsAsset.CreateInstance<AssistanceData>();

    /// <summary>
    /// The two rows that replace the defaults each differ from these values in one setting: the
    /// first changes Carrot to Cat, the second changes true to false.
    /// </summary>
    public AssistanceRemoteTests()
    {
        defaults.EnableAssistant = true;
        defaults.AssistantType = RemoteKind.Carrot;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Registers the client before Initialize, and leaves the Initialized report to the caller, who
    /// thereby decides whether a holder exists by then.
    /// </summary>
    private static ScriptedClient Remote(string? document)
    {
        var client = document is null ? new ScriptedClient(Source.CloudRemoteConfig) : new ScriptedClient(Source.CloudRemoteConfig, (Key, document));
        RemoteConfigServiceLocator.Register(client);
        RemoteConfig.Initialize();
        return client;
    }

    /// <summary>A document, and the settings the map then has (null: the defaults stay).</summary>
    [Theory]
    [InlineData("{\"AssistantMapConfig\": {\"EnableAssistant\": true, \"AssistantType\": 0, \"Animation\": false}}", true, RemoteKind.Cat)]
    [InlineData("{\"AssistantMapConfig\": {\"EnableAssistant\": false, \"AssistantType\": \"Carrot\"}, \"Other\": 1}", false, RemoteKind.Carrot)]
    [InlineData("{\"AssistanceSurveyConfig\": {\"EnableAssistant\": false}}", null, null)]
    [InlineData("{\"AssistantMapConfig\": {\"EnableAssistant\": true, \"AssistantType\": 7}}", null, null)]
    [InlineData("not a document", null, null)]
    [InlineData("[1, 2]", null, null)]
    [InlineData("", null, null)]
    public void TheMapEntryOfAReadableDocumentReplacesTheDefaultsAndAnythingElseLeavesThem(string document, bool? enabled, RemoteKind? kind)
    {
        var client = Remote(document);
        var remote = new AssistanceRemote(defaults);
        client.Report(ProviderState.Initialized);
        if (enabled is null)
        {
            // Compares the instance, so a copy holding equal values would fail too.
            Assert.Same(defaults, remote.MapData);
            return;
        }
        // The casts to nullable types let the tuple match the theory's nullable parameters.
        Assert.Equal((enabled, kind), ((bool?)remote.MapData.EnableAssistant, (RemoteKind?)remote.MapData.AssistantType));
    }

    [Fact]
    public void AHolderMadeAfterTheRemoteWasReadStillReadsTheDocument()
    {
        var client = Remote("{\"AssistantMapConfig\": {\"EnableAssistant\": false, \"AssistantType\": 0}}");
        client.Report(ProviderState.Initialized);
        Assert.True(RemoteConfig.IsInitialized);
        var remote = new AssistanceRemote(defaults);
        // Both values differ from the defaults, so neither check can pass on them.
        Assert.False(remote.MapData.EnableAssistant);
        Assert.Equal(RemoteKind.Cat, remote.MapData.AssistantType);
    }
}
