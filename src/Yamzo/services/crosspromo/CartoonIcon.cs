// A cartoon's place on the map: which partner cartoon it opens, its picture (made again when a newer
// icon bundle arrives), and its buttons, which follow the cartoon's storage state (download while on the server, a turning wait while downloading, play
// once on the device or whenever streaming is on).
using System;
using Engine;
using Tiko.CrossPromotion.Cartoons;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion;

public sealed class CartoonIcon : Behaviour
{
    private static readonly ILog Log = LogFactory.CreateFor<CartoonIcon>();

    public CartoonIconSize iconSize;
    public string cartoonId = "";
    public int cartoonIndex;
    public UIButton? playButton;
    public UIButton? downloadButton;
    public Transform? downloadingAnimation;
    public Transform? playIcon;

    private CartoonController? controller;
    private SceneObject? picture;

    /// <summary>Whether the play button takes touches now.</summary>
    public bool PlayAccepted { get; private set; } = true;

    protected override void Start()
    {
        controller = CartoonController.Instance;
        if (controller is null) return;
        UpdateButtons();
        CreatePicture();
        if (playButton is not null) playButton.Clicked += PlayTouched;
        if (downloadButton is not null) downloadButton.Clicked += DownloadTouched;
        controller.OnCartoonStorageStateChanged += UpdateButtons;
        controller.OnCartoonIconLoaded += CreatePicture;
    }

    /// <summary>The cartoon's picture, made anew: under the icon, where the play symbol stands, in front of the place.</summary>
    public void CreatePicture()
    {
        if (controller is null || !SceneObject.IsAlive()) return;
        if (picture.IsAlive()) Destroy(picture!);
        picture = controller.CreateNewIcon(cartoonId, iconSize);
        if (picture is null) return;
        picture.Transform.SetParent(Transform, false);
        var at = playIcon?.LocalPosition ?? System.Numerics.Vector3.Zero;
        picture.Transform.LocalPosition = new System.Numerics.Vector3(at.X, at.Y, -1f);
    }

    /// <summary>The picture shown, for tests.</summary>
    public SceneObject? Picture => picture.IsAlive() ? picture : null;

    protected override void OnDestroy()
    {
        try
        {
            if (playButton is not null) playButton.Clicked -= PlayTouched;
            if (downloadButton is not null) downloadButton.Clicked -= DownloadTouched;
            if (controller is not null)
            {
                controller.OnCartoonStorageStateChanged -= UpdateButtons;
                controller.OnCartoonIconLoaded -= CreatePicture;
            }
        }
        catch (Exception e) { Log.Error("The cartoon icon {0} could not let go of its events: {1}", cartoonId, e.Message); }
    }

    public void UpdateButtons()
    {
        if (controller is null || !SceneObject.IsAlive()) return;
        var state = controller.GetCartoonStorageState(cartoonId);
        bool streaming = controller.StreamingEnabled;
        downloadButton?.SceneObject.SetActive(state == CartoonStorageState.Remote);
        downloadingAnimation?.SceneObject.SetActive(state == CartoonStorageState.Downloading);
        playIcon?.SceneObject.SetActive(state == CartoonStorageState.Local || streaming);
        PlayAccepted = streaming || state != CartoonStorageState.Downloading;
    }

    public void PlayTouched()
    {
        if (controller is null || !PlayAccepted) return;
        var state = controller.GetCartoonStorageState(cartoonId);
        if (controller.StreamingEnabled || state == CartoonStorageState.Local) controller.PlayCartoon(cartoonId, cartoonIndex);
        else if (state == CartoonStorageState.Remote) controller.DownloadCartoon(cartoonId, cartoonIndex);
    }

    public void DownloadTouched() => controller?.DownloadCartoon(cartoonId, cartoonIndex);
}
