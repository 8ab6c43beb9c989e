using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Security.Cryptography;
using Engine;
using Engine.External;
using Engine.Testing;
using Engine.Video;
using Xunit;
using Zoriri;
using RemoteCartoons = Zoriri.Infrastructure.RemoteDocuments.Cartoons;

namespace Tiko.CrossPromotion.Cartoons.Tests;

/// <summary>The player scene's cartoon, from the chosen cartoon's storage state to its end.</summary>
public sealed class CartoonPlayerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<(string Path, Action<bool, byte[]?> Done)> requests = new();

    public void Dispose()
    {
        DesktopSettings.Override(CartoonOvhClient.EndPointSetting, (string?)null);
        host.Dispose();
    }

    private byte[] Film()
    {
        var path = Path.Combine(host.DataDir, "film.mkv");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=16x16:r=10:d=0.5", "-f", "lavfi", "-i",
                     "sine=f=440:d=0.5", "-c:v", "ffv1", "-c:a", "pcm_s16le", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return File.ReadAllBytes(path);
    }

    private CartoonCatalogue Use(bool streaming, string? hash)
    {
        var root = new RemoteCartoons.CartoonsRoot
        {
            FilesOnServer = new Dictionary<string, string> { ["bobun"] = "1" },
            Streaming = streaming,
            Sha256 = hash is null ? null : new Dictionary<string, string> { ["1"] = hash },
        };
        var catalogue = new CartoonCatalogue(root, () => new[] { "13" }, (p, d) => requests.Add((p, d)), (_, _) => { });
        CartoonController.Instance!.Use(catalogue);
        return catalogue;
    }

    private CartoonPlayer Open()
    {
        var root = new SceneObject("CartoonPlayer");
        var loading = new SceneObject("Loading");
        var offline = new SceneObject("NoInternet");
        var controls = new SceneObject("Controls");
        foreach (var o in new[] { loading, offline, controls }) o.Transform.SetParent(root.Transform, false);
        var player = root.AddComponent<CartoonPlayer>();
        player.LoadingIndicator = loading;
        player.NoInternetMessageOverlay = offline;
        player.PlayerControls = controls;
        return player;
    }

    private static void Unfade() => FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);

    [Fact]
    public void A_remote_cartoon_is_downloaded_then_played_with_its_sound_and_ends_like_a_game()
    {
        var film = Film();
        Use(streaming: false, Convert.ToHexString(SHA256.HashData(film)));
        var player = Open();
        Unfade();
        host.StepUntil(() => requests.Count == 1);
        Assert.True(player.LoadingIndicator!.ActiveSelf);
        Assert.Equal(CartoonPlayer.CartoonState.Initializing, player.State);

        requests[0].Done(true, film);
        host.WaitFor(() => player.State == CartoonPlayer.CartoonState.Active);
        Assert.False(player.LoadingIndicator.ActiveSelf);
        Assert.True(player.PlayerControls!.ActiveSelf);
        Assert.True(player.Video!.SoundTrack!.IsPlaying);
        Assert.Equal(CartoonController.Instance!.SelectedCartoon.LocalCachePath, player.Video.Url);

        player.Pause();
        Assert.False(player.Video.IsPlaying);
        Assert.True(player.Video.SoundTrack.IsPaused);
        player.Pause();
        Assert.True(player.Video.IsPlaying);
        host.WaitFor(() => player.State == CartoonPlayer.CartoonState.Finished);
    }

    [Fact]
    public void A_failed_download_ends_the_wait_with_the_message_and_starts_no_second_one()
    {
        Use(streaming: false, hash: "00");
        var player = Open();
        Unfade();
        host.StepUntil(() => requests.Count == 1);
        requests[0].Done(false, null);
        host.StepUntil(() => player.DownloadFailed);
        Assert.False(player.LoadingIndicator!.ActiveSelf);
        Assert.True(player.NoInternetMessageOverlay!.ActiveSelf);
        host.Step(5);
        Assert.Single(requests);
        // Before it started, pausing does nothing.
        player.Pause();
        Assert.Equal(CartoonPlayer.CartoonState.Initializing, player.State);
    }

    [Fact]
    public void Streaming_gives_the_player_the_storage_address_and_no_address_without_a_storage()
    {
        Use(streaming: true, hash: null);
        var player = Open();
        Assert.Equal("", player.Video!.Url);
        DesktopSettings.Override(CartoonOvhClient.EndPointSetting, "http://127.0.0.1:9/v1/AUTH_x");
        DesktopSettings.Override(CartoonOvhClient.ContainerSetting, "films");
        try
        {
            Assert.Equal("http://127.0.0.1:9/v1/AUTH_x/films/app-files/cartoons/bobun/1", player.AddressOf(CartoonController.Instance!.SelectedCartoon));
        }
        finally { DesktopSettings.Override(CartoonOvhClient.ContainerSetting, (string?)null); }
    }
}
