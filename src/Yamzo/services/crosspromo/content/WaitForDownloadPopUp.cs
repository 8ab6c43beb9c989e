// What the child sees while a game's content is not on the device: the wait pop-up (waiting with its
// slider, offline with a count-down that closes it, a final error shown for 3 s) that opens the game
// once the content is there, its press-and-release buttons, and the factory that makes it.
using System;
using Engine;
using Engine.Injection;
using Engine.UI;
using Engine.Localization;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.StateMachine;

namespace Tiko.CrossPromotion;

/// <summary>Makes the wait pop-up from its template under the UI camera's canvas.</summary>
public sealed class WaitForDownloadPopUpFactory
{
    public const string PopUp = "Prefabs/WaitForDownloadPopUp";
    private static readonly ILog Log = LogFactory.CreateFor<WaitForDownloadPopUpFactory>();

    private readonly DiContainer? container;
    private readonly Zoriri.UI.UICamera? uiCamera;
    private readonly EngineObject? template;

    public WaitForDownloadPopUpFactory(DiContainer? container = null, Zoriri.UI.UICamera? uiCamera = null, IAssetProvider? assetProvider = null)
    {
        this.container = container;
        this.uiCamera = uiCamera;
        template = assetProvider?.Load<SceneObject>(PopUp);
    }

    public event Action<string, ContentDownloadSource>? Created;

    public WaitForDownloadPopUp Create(string sceneName, ContentDownloadSource source)
    {
        var parent = uiCamera.IsAlive() && uiCamera!.canvas.IsAlive() ? uiCamera.canvas!.Transform : null;
        WaitForDownloadPopUp popUp;
        if (template is not null && container is not null)
            popUp = container.InstantiatePrefabForComponent<WaitForDownloadPopUp>(template, parent);
        else
        {
            // Without its template the pop-up still does its work (waits, then opens the game); it only shows nothing.
            if (template is null) Log.Warning("The template \"{0}\" is missing: the wait for \"{1}\" is not shown.", PopUp, sceneName);
            var obj = new SceneObject("WaitForDownloadPopUp");
            if (parent is not null) obj.Transform.SetParent(parent, false);
            popUp = obj.AddComponent<WaitForDownloadPopUp>();
            container?.Inject(popUp);
        }
        popUp.SceneName = sceneName;
        Created?.Invoke(sceneName, source);
        return popUp;
    }
}

public sealed class WaitForDownloadPopUp : Behaviour
{
    public const float AutoCloseTime = 3f;
    public const string NoFreeSpaceTerm = "vtk/IAP_NO_FREE_SPACE";

    /// <summary>What a child reads for any other failed download: the download's own error text is English meant
    /// for a developer (a status line, a hash, a path), so it goes to the log and the child gets this.</summary>
    public const string DownloadFailedTerm = "Downloads/DOWNLOAD_FAILED";
    private static readonly ILog Log = LogFactory.CreateFor<WaitForDownloadPopUp>();
    private static readonly string[] MapScenes = { "ICONS", "DefaultMap" };

    public SceneObject? WaitLoading;
    public SceneObject? CheckInternetConnection;
    public Slider? Slider;
    public UIButton? FadeButton;
    public UIButton? OkButton;
    public TextMesh? ErrorText;

    private IAdditionalContentDownload? download;
    private IApplicationSceneLoad? sceneLoad;
    private string? sceneName;
    private bool willBeDestroyed;
    private float autoCloseTimer = AutoCloseTime;

    [Inject]
    public void Construct(IAdditionalContentDownload download, IApplicationSceneLoad? sceneLoad = null)
    {
        this.download = download;
        this.sceneLoad = sceneLoad;
    }

    /// <summary>The scene opened once the content is there; only the first value given is taken.</summary>
    public string? SceneName
    {
        get => sceneName;
        set { if (sceneName is null) sceneName = value; }
    }

    /// <summary>The shown state, for the template's texts and for tests.</summary>
    public WaitState State { get; private set; } = WaitState.Waiting;

    /// <summary>The error message shown, when <see cref="State"/> is <see cref="WaitState.Error"/>.</summary>
    public string? ShownError { get; private set; }

    /// <summary>The term of the shown error message.</summary>
    public string? ShownErrorTerm { get; private set; }

    /// <summary>The message term for a final download error: the no-space reason when it speaks of memory, else the
    /// failed download.</summary>
    public static string ErrorTermFor(string error) =>
        error.Contains("memory", StringComparison.OrdinalIgnoreCase) ? NoFreeSpaceTerm : DownloadFailedTerm;

    public enum WaitState { Waiting, Offline, Error }

    protected override void Awake()
    {
        if (FadeButton is not null) FadeButton.Clicked += Close;
        if (OkButton is not null) OkButton.Clicked += Close;
    }

    protected override void OnDestroy()
    {
        if (FadeButton is not null) FadeButton.Clicked -= Close;
        if (OkButton is not null) OkButton.Clicked -= Close;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the pop-up.</summary>
    public void Step(float deltaTime)
    {
        if (willBeDestroyed || download is null) return;
        var error = download.ErrorText ?? "";
        var lower = error.ToLowerInvariant();
        if (Application.InternetReachability == NetworkReachability.NotReachable
            || lower.Contains("connect") || lower.Contains("internet") || lower.Contains("host"))
        {
            State = WaitState.Offline;
            Show(errorPanel: false, offline: true, waiting: false);
            autoCloseTimer -= deltaTime;
        }
        else if (error.Length > 0)
        {
            State = WaitState.Error;
            ShownErrorTerm = ErrorTermFor(error);
            ShownError = LocalizationManager.GetTranslation(ShownErrorTerm) ?? ShownErrorTerm;
            Log.Info("The wait for \"{0}\" ends with an error: {1}", sceneName ?? "", error);
            if (ErrorText is not null) ErrorText.Text = ShownError;
            Show(errorPanel: true, offline: false, waiting: false);
            willBeDestroyed = true;
            Destroy(SceneObject, AutoCloseTime);
        }
        else
        {
            State = WaitState.Waiting;
            Show(errorPanel: false, offline: false, waiting: true);
            if (Slider is not null) Slider.Value = download.PercentComplete;
            autoCloseTimer = AutoCloseTime;
        }
        if (download.RemoteDataLoaded && sceneName is not null)
        {
            willBeDestroyed = true;
            sceneLoad?.LoadSceneBy(sceneName);
            Destroy(SceneObject);
            return;
        }
        if (autoCloseTimer < 0f) Close();
    }

    /// <summary>Closes the pop-up; from inside a game the child goes back to the map.</summary>
    public void Close()
    {
        if (!SceneObject.IsAlive()) return;
        var active = SceneManager.GetActiveScene().Name;
        if (Array.IndexOf(MapScenes, active) < 0) sceneLoad?.LoadMap();
        willBeDestroyed = true;
        Destroy(SceneObject);
    }

    private void Show(bool errorPanel, bool offline, bool waiting)
    {
        var panel = ErrorText.IsAlive() ? ErrorText!.SceneObject.Transform.Parent?.SceneObject : null;
        panel?.SetActive(errorPanel);
        CheckInternetConnection?.SetActive(offline);
        WaitLoading?.SetActive(waiting);
    }
}

/// <summary>Keeps a pop-up made under the UI camera's canvas (which draws nothing itself) where the child sees it: just
/// in front of the main camera, scaled from the camera half-height it is laid out for to the camera's, whichever
/// scene's camera that is now.</summary>
public sealed class ShownBeforeMainCamera : Behaviour
{
    public float LayoutHalfHeight = 5.4f;
    public float InFront = 3f;
    private System.Numerics.Vector3 laidOutScale;

    protected override void Awake() => laidOutScale = Transform.LocalScale;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var camera = Camera.Main;
        if (!camera.IsAlive() || !camera!.Orthographic || LayoutHalfHeight <= 0f) return;
        var p = camera.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, p.Z + camera.NearClipPlane + InFront);
        float k = camera.OrthographicSize / LayoutHalfHeight;
        var parent = Transform.Parent is { } t ? t.LossyScale : System.Numerics.Vector3.One;
        Transform.LocalScale = new System.Numerics.Vector3(laidOutScale.X * k / parent.X, laidOutScale.Y * k / parent.Y, laidOutScale.Z);
    }
}

/// <summary>A press-and-release button: shrinks while pressed, clicks when released where it was pressed.</summary>
public class UIButton : Behaviour
{
    public float ResizingFactor = 0.9f;
    public float SwipeThreshold = 50f;
    private bool pressed;
    private System.Numerics.Vector3 pressedAt;

    public event Action? Clicked;

    private void OnMouseDown()
    {
        pressedAt = Input.MousePosition;
        Tiko.ToolKit.Audio.Audio.PlayClick();
        if (pressed) return;
        pressed = true;
        Transform.LocalScale *= ResizingFactor;
    }

    private void OnMouseUp() => Unshrink();

    private void OnMouseUpAsButton()
    {
        if (System.Numerics.Vector3.Distance(pressedAt, Input.MousePosition) >= SwipeThreshold) return;
        Unshrink();
        Clicked?.Invoke();
    }

    /// <summary>A click for other code, without the swipe test.</summary>
    public void MouseUpAsButton()
    {
        Unshrink();
        Clicked?.Invoke();
    }

    protected void RaiseClicked() => Clicked?.Invoke();

    private void Unshrink()
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale /= ResizingFactor;
    }
}

/// <summary>The button of a game icon whose content is still downloading.</summary>
public class DownloadingContentButton : UIButton
{
    public bool CanBeClicked = true;

    public void ForceTouch() => RaiseClicked();
}

/// <summary>Opens the wait pop-up for the game named by the object it sits on.</summary>
public sealed class AdditionalDownloadingContentButton : DownloadingContentButton
{
    private WaitForDownloadPopUpFactory? factory;

    [Inject]
    public void Construct(WaitForDownloadPopUpFactory factory) => this.factory = factory;

    protected override void Awake() => Clicked += Open;

    protected override void OnDestroy() => Clicked -= Open;

    private void Open() => factory?.Create(SceneObject.Name, ContentDownloadSource.gameMenu);
}

/// <summary>Where a wait for downloaded content was asked for.</summary>
public enum ContentDownloadSource
{
    gameMenu = 1,
    gameNext = 2,
    transferMenu = 3,
    parentZone = 4,
}
