/*
 * The player scene and the map icon are tested on a catalogue whose downloads are recorded as
 * CartoonDownloadRequest objects instead of being sent. A test installs the catalogue in the
 * shared CartoonController, opens the player or builds the icon, and steps frames until a request
 * appears. It then answers that request with bytes or with null. Checking the bytes runs off the
 * frame loop, so results after an answer are waited for with WaitFor, while effects of frames
 * alone use Step or StepUntil.
 */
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
    private readonly List<CartoonDownloadRequest> requests = new();

    public void Dispose()
    {
        DesktopSettings.Override(CartoonOvhClient.EndPointSetting, (string?)null);
        host.Dispose();
    }

    /// <summary>
    /// Makes a real film with ffmpeg: 16 by 16 red pixels at 10 frames a second for 0.5 seconds, so
    /// 5 frames, with a 440 Hz tone beside it. It is short enough to be played to its end, and the
    /// sound gives the player a track to pause.
    /// </summary>
    private byte[] Film()
    {
        var path = Path.Combine(host.DataDir, "film.mkv");
        TestMedia.Ffmpeg("-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=16x16:r=10:d=0.5", "-f", "lavfi", "-i",
            "sine=f=440:d=0.5", "-c:v", "ffv1", "-c:a", "pcm_s16le", path);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Offers the single cartoon "1" and makes it the controller's catalogue. The download function
    /// only adds to the requests, so nothing arrives until a test answers. The hash is stored under
    /// the cartoon's id, and it is what downloaded bytes are judged by.
    /// </summary>
    private CartoonCatalogue Use(bool streaming, string? hash)
    {
        var root = new RemoteCartoons.CartoonsRoot
        {
            FilesOnServer = new Dictionary<string, string> { ["bobun"] = "1" },
            Streaming = streaming,
            Sha256 = hash is null ? null : new Dictionary<string, string> { ["1"] = hash },
        };
        var catalogue = new CartoonCatalogue(root, () => new[] { "13" }, (p, f, d) => requests.Add(new(p, f, d)), (_, _) => { });
        CartoonController.Instance!.Use(catalogue);
        return catalogue;
    }

    /// <summary>
    /// Builds the least a player needs: three child objects for waiting, no connection and
    /// controls. They are assigned right after the component is added and before any frame is
    /// stepped, so the player's first frame already finds them.
    /// </summary>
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

    /// <summary>
    /// Reports the scene's fade as over. The player tests do this after Open and before they wait
    /// for the download request.
    /// </summary>
    private static void Unfade() => FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);

    [Fact]
    public void A_remote_cartoon_is_downloaded_then_played_with_its_sound_and_ends_like_a_game()
    {
        var film = Film();
        // The hash is taken from the very bytes answered below, so the check passes and the film
        // may start.
        Use(streaming: false, Convert.ToHexString(SHA256.HashData(film)));
        var player = Open();
        Unfade();
        host.StepUntil(() => requests.Count == 1);
        Assert.True(player.LoadingIndicator!.ActiveSelf);
        Assert.Equal(CartoonPlayer.CartoonState.Initializing, player.State);

        // Answer writes the file and reports success within this call. The player turns Active
        // only later, once the bytes have passed their check.
        requests[0].Answer(film);
        host.WaitFor(() => player.State == CartoonPlayer.CartoonState.Active);
        Assert.False(player.LoadingIndicator.ActiveSelf);
        Assert.True(player.PlayerControls!.ActiveSelf);
        Assert.True(player.Video!.SoundTrack!.IsPlaying);
        // The video is opened from the local cache file, not from a storage address.
        Assert.Equal(CartoonController.Instance!.SelectedCartoon.LocalCachePath, player.Video.Url);

        // Pause is a switch: the first call halts picture and sound, the second lets them go on.
        // Without the second call the film would not reach its end.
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
        // The answer below is null, so no file is written and there are no bytes to hold against
        // this hash.
        Use(streaming: false, hash: "00");
        var player = Open();
        Unfade();
        host.StepUntil(() => requests.Count == 1);
        requests[0].Answer(null);
        host.StepUntil(() => player.DownloadFailed);
        Assert.False(player.LoadingIndicator!.ActiveSelf);
        Assert.True(player.NoInternetMessageOverlay!.ActiveSelf);
        // Five more frames would show a repeated request; the list must still hold the first one
        // only.
        host.Step(5);
        Assert.Single(requests);
        // Before it started, pausing does nothing.
        player.Pause();
        Assert.Equal(CartoonPlayer.CartoonState.Initializing, player.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_streaming_on_the_decoder_reads_only_downloaded_bytes_that_have_their_hash(bool bytesMatch)
    {
        // Streaming is on in both cases, yet the film is still requested as a whole and its hash
        // checked before the video gets a Url.
        var film = Film();
        Use(streaming: true, Convert.ToHexString(SHA256.HashData(film)));
        var player = Open();
        // Nothing from the storage is opened before its bytes were checked.
        Assert.Equal("", player.Video!.Url);
        Unfade();
        host.StepUntil(() => requests.Count == 1);
        Assert.Equal("", player.Video.Url);
        var answer = (byte[])film.Clone();
        // Flips all bits of the last byte, for example 0x0F to 0xF0. The length stays the same, so
        // only the hash can tell the difference.
        if (!bytesMatch) answer[^1] ^= 0xFF;
        requests[0].Answer(answer);
        if (bytesMatch)
        {
            host.WaitFor(() => player.State == CartoonPlayer.CartoonState.Active);
            Assert.Equal(CartoonController.Instance!.SelectedCartoon.LocalCachePath, player.Video.Url);
        }
        else
        {
            // The hash is checked off the loop, as for matching bytes: waited for by the clock, not by frames.
            host.WaitFor(() => player.DownloadFailed);
            Assert.Equal("", player.Video.Url);
            // Refused bytes must not remain at the cache path, where a later start could take them
            // for the finished film.
            Assert.False(File.Exists(CartoonController.Instance!.SelectedCartoon.LocalCachePath));
        }
    }
}

/// <summary>A cartoon's map icon: its buttons follow the storage state, and a touch plays or downloads.</summary>
public sealed class CartoonIconTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly List<CartoonDownloadRequest> requests = new();
    /// <summary>
    /// Payloads passed to the state machine, in order; for a played cartoon that is the name of the
    /// player scene.
    /// </summary>
    private readonly List<string> entered = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for the game's state machine and only notes where it was sent. Entering a state
    /// without a payload leaves no trace, and ChangeState throws, so a test that came to use it
    /// would fail.
    /// </summary>
    private sealed class Machine : Zoriri.Infrastructure.StateMachine.IGameStateMachine
    {
        private readonly List<string> entered;
        public Machine(List<string> entered) => this.entered = entered;
        public void Enter<TState>() where TState : class, Zoriri.Infrastructure.StateMachine.IState { }
        /// <summary>
        /// A null payload is noted as an empty string, so the entry still counts in the list.
        /// </summary>
        public void Enter<TState, TPayload>(TPayload payload) where TState : class, Zoriri.Infrastructure.StateMachine.IPayloadedState<TPayload> => entered.Add(payload?.ToString() ?? "");
        public TState ChangeState<TState>() where TState : class, Zoriri.Infrastructure.StateMachine.IExitableState => throw new NotSupportedException();
    }

    /// <summary>
    /// The stored hash is that of the single byte 7, which is why answering with { 7 } is accepted.
    /// The icon's parts are attached before the frame step, so its first frame can already set
    /// which of them are visible.
    /// </summary>
    private CartoonIcon Icon(bool streaming)
    {
        var root = new RemoteCartoons.CartoonsRoot { FilesOnServer = new Dictionary<string, string> { ["bobun"] = "1" }, Streaming = streaming, Sha256 = new Dictionary<string, string> { ["1"] = Convert.ToHexString(SHA256.HashData(new byte[] { 7 })) } };
        CartoonController.Instance!.Use(new CartoonCatalogue(root, () => new[] { "13" }, (p, f, d) => requests.Add(new(p, f, d)), (_, _) => { }), null, new Machine(entered));
        var obj = new SceneObject("VS");
        var icon = obj.AddComponent<CartoonIcon>();
        icon.cartoonId = "1";
        // Pairs each child's name with the field it fills. The two buttons need a UIButton
        // component, while the two signs are only switched on and off and need just their
        // transform.
        foreach (var (name, set) in new (string, Action<SceneObject>)[]
                 {
                     ("Play", o => icon.playButton = o.AddComponent<UIButton>()), ("Download", o => icon.downloadButton = o.AddComponent<UIButton>()),
                     ("Wait", o => icon.downloadingAnimation = o.Transform), ("PlayIcon", o => icon.playIcon = o.Transform),
                 })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(obj.Transform, false);
            set(child);
        }
        host.Step();
        return icon;
    }

    /// <summary>
    /// Joins the visible parts into one text. "download " and "wait " end in a space and "play"
    /// does not, so a download button alone reads "download " and both together read "download
    /// play".
    /// </summary>
    private static string Shown(CartoonIcon i) =>
        (i.downloadButton!.SceneObject.ActiveSelf ? "download " : "") + (i.downloadingAnimation!.SceneObject.ActiveSelf ? "wait " : "") + (i.playIcon!.SceneObject.ActiveSelf ? "play" : "");

    [Fact]
    public void Without_streaming_play_downloads_first_refuses_while_downloading_and_plays_once_local()
    {
        var icon = Icon(streaming: false);
        Assert.Equal("download ", Shown(icon));
        // Nothing is local yet and streaming is off, so touching play starts the download instead
        // of entering the player scene.
        icon.playButton!.MouseUpAsButton();
        Assert.Single(requests);
        Assert.Equal("wait ", Shown(icon));
        Assert.False(icon.PlayAccepted);
        // Neither the play touch nor the download touch may add a request while the first is
        // unanswered.
        icon.playButton.MouseUpAsButton();
        icon.DownloadTouched();
        Assert.Single(requests);

        requests[0].Answer(new byte[] { 7 });
        // The bytes are checked and written off the frame loop: the button changes once that is done.
        host.WaitFor(() => Shown(icon) != "wait ");
        Assert.Equal("play", Shown(icon));
        // The file is now local and its bytes matched, so the same touch that started the download
        // before enters the player scene.
        icon.playButton.MouseUpAsButton();
        Assert.Equal(new[] { CartoonController.PlayerScene }, entered);
        // Playing also marks the cartoon as watched. The position asked for is 0, while the
        // cartoon's id is "1".
        Assert.True(CartoonController.Instance!.GetIfCartoonWasWatched(0));
    }

    [Fact]
    public void With_streaming_the_play_symbol_shows_and_plays_in_every_state()
    {
        // Nothing has been downloaded, yet the play sign stands beside the download button, and
        // the touch enters the scene without a request.
        var icon = Icon(streaming: true);
        Assert.Equal("download play", Shown(icon));
        icon.playButton!.MouseUpAsButton();
        Assert.Empty(requests);
        Assert.Equal(new[] { CartoonController.PlayerScene }, entered);
    }
}
