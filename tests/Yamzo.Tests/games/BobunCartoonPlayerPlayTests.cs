using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Tiko.CrossPromotion.Cartoons;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;
using RemoteCartoons = Zoriri.Infrastructure.RemoteDocuments.Cartoons;

namespace Yamzo.Games.Tests;

/// <summary>The partner cartoon player as a child meets it in the first edition, headless: the remote document lists our
/// two cartoons, the first one already on the device (downloaded on an earlier day), and the start-of-session meeting
/// shows the cartoons' pop-up. Its play button brings the cartoons row in, the first place's play symbol opens the
/// player, and the cartoon plays with its sound track in the mix (the tap on the engine's mixed output): the pause
/// button stops picture and sound and plays them on from where they stood; losing the window pauses it too. The
/// cartoon ends like a game (the transfer menu) or the child leaves by the back button; on the map again the cartoon
/// is marked watched, and the mark and the closed pop-up are kept for the next run.</summary>
public sealed class BobunCartoonPlayerPlayTests : IDisposable
{
    private const string Player = "BOBUN_CARTOON_PLAYER";
    private const float Heard = 0.05f;

    private readonly ShellFlowRig rig = new();
    private readonly AudioTap tap;

    public BobunCartoonPlayerPlayTests()
    {
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        var values = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(content, "RemoteConfig", "cloud.json")))!.AsObject();
        values["vtk_gp_Cartoons"] = "{\"Game\":{\"Yamzo\":{\"FilesOnServer\":{\"bobun\":\"1,2\"},\"IconsBundleVersion\":\"all_1\",\"Streaming\":false}}}";
        values["vtk_gp_CategoriesOrder"] = "{\"Game\":{\"Yamzo\":{\"Category\":\"10,11,3,2,4,7,6,9,12,13\"}}}";
        values["app_pu_MeetingPopUp"] = "{\"UsedType\":\"Start, Game\",\"meetingSettings\":{\"Start\":{\"MaxShow\":1,\"FirstShow\":1,\"NextShow\":0,\"Units\":[\"BobunPopup\"]},"
            + "\"Game\":{\"MaxShow\":0,\"FirstShow\":0,\"NextShow\":-1,\"Units\":[]}}}";
        var cloud = Path.Combine(rig.Host.DataDir, "cloud.json");
        File.WriteAllText(cloud, values.ToJsonString());
        DesktopSettings.Override("remoteConfig.cloud.file", cloud);
        // The first cartoon is in the device cache as its download left it.
        var film = new CartoonData("1", "bobun", 0, CartoonStorageState.Local).LocalCachePath;
        Directory.CreateDirectory(Path.GetDirectoryName(film)!);
        File.Copy(Path.Combine(content, "Cartoons", "app-files", "cartoons", "bobun", "1"), film);
        PlayerPrefs.SetString(CartoonCatalogue.StatesKey, "{\"1\":2,\"2\":0}");
        tap = AudioOutput.EnableTap();
    }

    public void Dispose()
    {
        PlayerHost.ReportFocus(true);
        DesktopSettings.Override("remoteConfig.cloud.file", (string?)null);
        rig.Dispose();
    }

    private static Camera CameraOf(string scene) => SceneManager.GetSceneByName(scene)!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;

    private static bool NewMark(string place) => ShellFlowRig.MapIcon(place).Transform.Find("NEW")!.SceneObject.ActiveInHierarchy;

    /// <summary>The loudest of the mixed output's last fifth of a second.</summary>
    private float Loudness => tap.Peak(0.2);

    /// <summary>From the start to the first cartoon playing: the pop-up of the meeting, its play button, the row, the
    /// place's play symbol.</summary>
    private CartoonPlayer PlayTheFirstCartoon()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        var map = CameraOf("ICONS");
        rig.StepUntil(() => EngineObject.FindObjectOfType<BobunPopupWindow>() is not null, 10);
        rig.Host.StepSeconds(0.5f);
        var popUp = EngineObject.FindObjectOfType<BobunPopupWindow>()!;
        rig.TapOn(popUp.PlayButton!.SceneObject, map);
        rig.StepUntil(() => !popUp.IsAlive(), 5);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(BobunPopupWindow.CategoryName, ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name);
        Assert.False(BobunPopupWindow.NeedToShow);

        // The cartoon on the device offers its play symbol and no download; both are new.
        var place = ShellFlowRig.MapIcon("0VS");
        Assert.True(place.Transform.Find("Play/PlayIcon")!.SceneObject.ActiveInHierarchy);
        Assert.False(place.Transform.Find("Download")!.SceneObject.ActiveInHierarchy);
        Assert.True(NewMark("0VS") && NewMark("1VS"));
        rig.TapOn(place.Transform.Find("Play/PlayIcon")!.SceneObject, map);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
        Assert.Equal(Player, rig.ActiveScene);
        var player = EngineObject.FindObjectOfType<CartoonPlayer>()!;
        rig.StepUntil(() => player.State == CartoonPlayer.CartoonState.Active, 30);
        Assert.Equal(CartoonController.Instance!.SelectedCartoon.LocalCachePath, player.Video!.Url);
        return player;
    }

    private static ToolkitToggleButton PauseButton(CartoonPlayer player) => player.PlayerControls!.Transform.Find("Pause")!.SceneObject.GetComponent<ToolkitToggleButton>()!;

    private void TapPause(CartoonPlayer player) => rig.TapOn(PauseButton(player).SceneObject, CameraOf(Player));

    /// <summary>Picture and sound stand still: the mix falls silent (the tap's click fades first) and stays so, and the
    /// picture's time does not move.</summary>
    private void StandsStill(CartoonPlayer player)
    {
        var video = player.Video!;
        Assert.False(video.IsPlaying);
        try { rig.StepUntil(() => Loudness == 0f, 5); }
        catch (TimeoutException) { Assert.Fail($"the paused cartoon is still heard (peak {Loudness}) at {video.Time:0.00} s"); }
        double at = video.Time;
        long frame = video.Frame;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, Loudness);
        Assert.Equal(at, video.Time);
        Assert.Equal(frame, video.Frame);
    }

    /// <summary>The picture moves on and its sound track is heard throughout the next second.</summary>
    private void PlaysOnWithItsSound(CartoonPlayer player)
    {
        var video = player.Video!;
        long frame = video.Frame;
        for (int quarter = 0; quarter < 4; quarter++)
        {
            rig.Host.StepSeconds(0.25f);
            Assert.True(Loudness > Heard, $"the sound track is not heard at {video.Time:0.00} s (peak {Loudness})");
        }
        // The picture comes from the decoder on its own process: on a busy machine its next frame may come after the
        // second stepped here, so it is waited for on the real clock.
        try { rig.Host.WaitFor(() => video.Frame > frame, 30); }
        catch (TimeoutException) { Assert.Fail("the picture does not move"); }
        Assert.True(video.SoundTrack!.IsPlaying);
    }

    public enum Way { WatchedToTheEnd, LeftByTheBackButton }

    [Theory]
    [InlineData(Way.WatchedToTheEnd)]
    [InlineData(Way.LeftByTheBackButton)]
    public void TheCartoonPlaysWithItsSoundPausesAndPlaysOnThenItsEndOrTheBackButtonLeadsToTheMapWithTheWatchedMarkKept(Way way)
    {
        var player = PlayTheFirstCartoon();
        var video = player.Video!;
        var track = video.SoundTrack!;
        PlaysOnWithItsSound(player);

        TapPause(player);
        Assert.True(PauseButton(player).IsSelected);
        StandsStill(player);
        double pausedAt = video.Time;

        TapPause(player);
        Assert.False(PauseButton(player).IsSelected);
        Assert.True(video.IsPlaying);
        Assert.InRange(video.Time, pausedAt, pausedAt + 0.2);
        PlaysOnWithItsSound(player);

        var scene = SceneManager.GetSceneByName(Player)!;
        var back = scene.GetRootObjects().First(o => o.Name == "Buttons").Transform.Find("Back")!.SceneObject;
        if (way == Way.WatchedToTheEnd)
        {
            rig.StepUntil(() => player.State == CartoonPlayer.CartoonState.Finished, 30);
            Assert.False(track.IsPlaying);
            Assert.False(PauseButton(player).SceneObject.ActiveInHierarchy);
            // The end goes to the shell like a game's: the scene's machine hears the fanfares' end, the transfer menu follows.
            Assert.Equal("Done", scene.GetRootObjects().First(o => o.Name == "Game").GetComponent<FsmComponent>()!.ActiveStateName);
            var debriefing = rig.Container.Resolve<IDebriefingService>();
            rig.StepUntil(() => debriefing.IsTransferMenuShow, 60);
        }
        // Watched to its end, the cartoon counts in the parents' zone like a completed game of its row; left early, it does not.
        Assert.Equal(way == Way.WatchedToTheEnd ? "CARTOONS.1 1 " : "",
            PlayerPrefs.GetString(Common.Scripts.Modules.ParentZone.QE_ParentZoneInfoGames.CountCompleteGamesKey, ""));
        rig.HoldOn(back, CameraOf(Player));
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.Step(2);
        // Nothing of the cartoon is heard on the map.
        Assert.False(player.IsAlive());
        Assert.False(track.IsAlive() && track.IsPlaying);

        Assert.Equal(BobunPopupWindow.CategoryName, ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name);
        Assert.False(NewMark("0VS"));
        Assert.True(NewMark("1VS"));
        // The next run reads the mark and the closed pop-up from the stored preferences.
        var root = new RemoteCartoons.CartoonsRoot { FilesOnServer = new Dictionary<string, string> { ["bobun"] = "1,2" } };
        var nextRun = new CartoonCatalogue(root, () => new[] { CartoonCatalogue.CategoryNumber });
        Assert.True(nextRun.GetIfCartoonWasWatched(0));
        Assert.False(nextRun.GetIfCartoonWasWatched(1));
        Assert.Equal(CartoonStorageState.Local, nextRun.GetCartoonStorageState("1"));
        Assert.False(BobunPopupWindow.NeedToShow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWindowLostAndRegainedLeavesTheCartoonPausedAndOneTapPlaysItOn(bool pausedBefore)
    {
        var player = PlayTheFirstCartoon();
        PlaysOnWithItsSound(player);
        if (pausedBefore)
        {
            TapPause(player);
            StandsStill(player);
        }

        PlayerHost.ReportFocus(false);
        rig.Host.Step(3);
        PlayerHost.ReportFocus(true);
        rig.Host.Step(3);
        Assert.True(PauseButton(player).IsSelected);
        StandsStill(player);

        TapPause(player);
        Assert.False(PauseButton(player).IsSelected);
        PlaysOnWithItsSound(player);
    }
}
