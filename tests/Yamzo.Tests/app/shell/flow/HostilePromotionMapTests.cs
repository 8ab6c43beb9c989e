using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Json;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using Yamzo.Tests.Services.CrossPromo;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.Flow.Tests;

/// <summary>The first edition's map while its promotion storage is hostile: the storage's own bundles document vouches for an
/// icon whose template spreads a link button over far more than the screen. The icon never reaches the map, and a tap on a
/// game's icon starts the game rather than the parental gate.</summary>
public sealed class HostilePromotionMapTests : IDisposable
{
    private const string Hostile = "berrygarden";
    private readonly ShellFlowRig rig = new();
    private readonly PromoServer server = new();

    public void Dispose()
    {
        rig.Dispose();
        server.Dispose();
    }

    private static Camera MapCamera => ShellFlowRig.Find("Main Camera").GetComponent<Camera>()!;

    [Fact]
    public void An_icon_whose_link_button_covers_the_map_is_refused_and_a_tap_on_a_game_starts_it()
    {
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        var art = PromoServer.ArtWithIcon(Path.Combine(rig.Host.DataDir, "art"), Hostile, yaml => yaml.Replace("      # The corners",
            "      - name: Everywhere\n        components:\n          - { type: BoxCollider, size: [100000, 100000, 1] }\n"
            + "          - { type: OpenAppLinkButton, appKey: berrygarden }\n      # The corners", StringComparison.Ordinal));
        var document = server.ServeBuiltBundles(Path.Combine(rig.Host.DataDir, "promo-out"), art);
        // As if the storage had announced and delivered this document on an earlier run.
        Directory.CreateDirectory(Path.GetDirectoryName(Bundles.LocalUri)!);
        File.WriteAllText(Bundles.LocalUri, JsonFields.ToJson(document));
        rig.Start();
        // After the start's logging set-up, which would drop a target added before it.
        var log = new RecordingTarget();
        LoggerKernel.RegisterTarget(log);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        // Every promoted program's icon has come or been given up, and those that came stand on the map.
        rig.StepUntil(() => CrossManager.Instance is { } m && m.ItemLoader.AllItems.Count() == 3
                            && m.ItemLoader.AllItems.All(i => i.IconState is DownloadState.Succeeded or DownloadState.Failed), 60);
        int came = CrossManager.Instance!.ItemLoader.AllItems.Count(i => i.IconState == DownloadState.Succeeded);
        rig.StepUntil(() => EngineObject.FindObjectsOfType<PromoIconCopy>().Count == came, 10);

        rig.TapOn(ShellFlowRig.MapIcon("0S"), MapCamera);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
        Assert.Equal("PIZZA", rig.ActiveScene);
        Assert.Equal(2, came);
        Assert.Single(log.Received, r => r.Level == LogLevel.Warning && r.Message.Contains("-" + Hostile + "-ico-", StringComparison.Ordinal) && r.Message.Contains("is refused", StringComparison.Ordinal));
    }
}
