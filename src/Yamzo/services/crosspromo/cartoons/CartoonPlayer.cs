// The player scene's cartoon: it opens the chosen cartoon's cached file, downloading it first (checked
// against its published SHA-256, streaming on or off) when it is not on the device, shows a loading
// indicator until the picture moves, pauses and resumes with the pause button (and when the
// application loses focus), and at the end broadcasts the events that finish a game. A download
// that fails ends the wait: the no-internet message stays up and the child leaves by the back button.
using System;
using System.Collections;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Video;
using Zoriri;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.StateMachine;

namespace Tiko.CrossPromotion.Cartoons;

public sealed class CartoonPlayer : Behaviour
{
    public const string FinishCartoonEvent = "Roror/FinishCartoon";
    public const string FanfaresDoneEvent = "Roror/FanfaresDone";

    public enum CartoonState { Initializing = 0, Active = 1, Finished = 2 }

    public SceneObject? PlayerControls;
    public SceneObject? LoadingIndicator;
    public SceneObject? NoInternetMessageOverlay;

    /// <summary>Where the picture is drawn: its sprite becomes the video's texture once prepared.</summary>
    public SpriteRenderer? Screen;

    /// <summary>The height the picture fills, in scene units.</summary>
    public float ScreenHeight = 1536f;

    private VideoPlayer? video;
    private ToolkitToggleButton? pauseButton;
    private IGameStateMachine? stateMachine;
    private bool playing;
    private bool pauseOnFocus;
    private bool subscribedUnfade;

    public CartoonState State { get; private set; } = CartoonState.Initializing;

    /// <summary>Whether the wait for the download ended in a failure.</summary>
    public bool DownloadFailed { get; private set; }

    public VideoPlayer? Video => video;

    [Inject]
    public void Construct(IGameStateMachine? stateMachine = null) => this.stateMachine = stateMachine;

    private static CartoonController Controller => CartoonController.Instance!;

    protected override void Awake()
    {
        video = SceneObject.GetComponentInChildren<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();
        pauseButton = SceneObject.GetComponentInChildren<ToolkitToggleButton>(true);
        // A cartoon watched to its end counts in the parents' zone like a completed game, under its identifier.
        Common.Scripts.Modules.ParentZone.QE_ParentZoneCurrentGame.SelectedCartoon = static () => CartoonController.Instance?.SelectedCartoon.CartoonId;
        video.Url = AddressOf(Controller.SelectedCartoon);
        if (video.Url.Length > 0) video.Prepare();
        pauseButton?.SetIsSelected(false, false, false);
        LoadingIndicator?.SetActive(true);
        NoInternetMessageOverlay?.SetActive(false);
        PlayerControls?.SetActive(false);
        FadeDispatcher.OnFaded += OnFaded;
        FadeDispatcher.OnUnfaded += OnUnfaded;
        subscribedUnfade = true;
        video.PlaybackStarted += OnStarted;
        video.LoopPointReached += OnEnded;
        video.PrepareCompleted += OnPrepared;
        if (pauseButton is not null) pauseButton.OnSelectedChanged += OnPauseSelected;
        // Entered with the screen already clear (no fade in this run): begin at once.
        if (FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded) OnUnfaded();
    }

    protected override void OnDestroy()
    {
        FadeDispatcher.OnFaded -= OnFaded;
        if (subscribedUnfade) FadeDispatcher.OnUnfaded -= OnUnfaded;
        if (video is not null)
        {
            video.PlaybackStarted -= OnStarted;
            video.LoopPointReached -= OnEnded;
            video.PrepareCompleted -= OnPrepared;
        }
        if (pauseButton is not null) pauseButton.OnSelectedChanged -= OnPauseSelected;
    }

    /// <summary>The address the video opens: the cached file, checked against its published SHA-256 when it was kept;
    /// empty while the cartoon is not on the device. With streaming on too, the decoder never reads bytes straight from
    /// the storage: they are downloaded and checked first, and a tap plays from any state, the wait showing meanwhile.</summary>
    public static string AddressOf(CartoonData cartoon) => cartoon.StorageState == CartoonStorageState.Local ? cartoon.LocalCachePath : "";

    /// <summary>Pauses a playing cartoon or resumes a paused one; nothing before it started.</summary>
    public void Pause()
    {
        if (State != CartoonState.Active) return;
        pauseButton?.SetIsSelected(playing, true, false);
        if (pauseButton is null) OnPauseSelected(null, playing);
    }

    public void ReturnToIcons() => stateMachine?.Enter<SceneLoaderState, string>(SceneLoaderState.MapSceneName);

    private void OnFaded()
    {
        LoadingIndicator?.SetActive(false);
        NoInternetMessageOverlay?.SetActive(false);
        PlayerControls?.SetActive(false);
    }

    private void OnUnfaded()
    {
        if (!subscribedUnfade) return;
        subscribedUnfade = false;
        FadeDispatcher.OnUnfaded -= OnUnfaded;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        var cartoon = Controller.SelectedCartoon;
        var state = Controller.GetCartoonStorageState(cartoon.CartoonId);
        if (state != CartoonStorageState.Local)
        {
            if (state == CartoonStorageState.Remote)
            {
                NoInternetMessageOverlay?.SetActive(Application.InternetReachability == NetworkReachability.NotReachable);
                Controller.DownloadCartoon(cartoon.CartoonId, cartoon.CartoonIndex);
            }
            while ((state = Controller.GetCartoonStorageState(cartoon.CartoonId)) == CartoonStorageState.Downloading) yield return null;
            if (state != CartoonStorageState.Local)
            {
                // Failed: no second download by itself, and no endless wait either.
                DownloadFailed = true;
                LoadingIndicator?.SetActive(false);
                NoInternetMessageOverlay?.SetActive(true);
                yield break;
            }
            Controller.QueueNextCartoon(cartoon.CartoonId, cartoon.CartoonIndex);
            video!.Url = Controller.SelectedCartoon.LocalCachePath;
            video.Prepare();
        }
        video!.Play();
    }

    private void OnPrepared(VideoPlayer v)
    {
        if (Screen is null || v.TargetTexture is null || v.Height == 0) return;
        Screen.Sprite = Sprite.Create(v.TargetTexture, new System.Numerics.Vector2(0.5f, 0.5f), v.Height / ScreenHeight);
    }

    private void OnStarted(VideoPlayer v)
    {
        playing = true;
        if (State != CartoonState.Initializing) return;
        State = CartoonState.Active;
        LoadingIndicator?.SetActive(false);
        NoInternetMessageOverlay?.SetActive(false);
        PlayerControls?.SetActive(true);
        Notify(QK_AnalyticsController.ActionTypes.BobunCartoonStarted);
    }

    private void OnPauseSelected(ToolkitToggleButton? button, bool selected)
    {
        if (video is null) return;
        if (selected)
        {
            video.Pause();
            playing = false;
            Notify(QK_AnalyticsController.ActionTypes.BobunCartoonPaused);
        }
        else
        {
            video.Play();
            playing = true;
            Notify(QK_AnalyticsController.ActionTypes.BobunCartoonResumed);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (State != CartoonState.Active) return;
        if (!focused)
        {
            if (playing && pauseButton is { IsSelected: false }) pauseOnFocus = true;
            return;
        }
        if (!pauseOnFocus) return;
        pauseOnFocus = false;
        pauseButton?.SetIsSelected(true, true, false);
    }

    private void OnEnded(VideoPlayer v)
    {
        playing = false;
        State = CartoonState.Finished;
        if (pauseButton is not null)
        {
            pauseButton.CanExecute = false;
            pauseButton.SceneObject.SetActive(false);
        }
        Notify(QK_AnalyticsController.ActionTypes.BobunCartoonFinished);
        Fsm.Broadcast(FinishCartoonEvent);
        Fsm.Broadcast(FanfaresDoneEvent);
    }

    private static void Notify(QK_AnalyticsController.ActionTypes action)
    {
        if (QK_AnalyticsController.Instance is { } analytics) analytics.Notify(action);
    }
}
