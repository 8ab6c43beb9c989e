// The behaviours the age-verification pop-ups are built from: the two panels the service sets up
// right after making a pop-up (closable or not; the text and action of the message), the buttons
// that call the service (try again, open store), the close button, the click sound, the platform
// switch and the full-screen blocker that keeps touches from the scene behind the pop-up.
// An answer the user cannot fix by trying again (the program not owned, an outdated version)
// offers the store instead, and the outdated version has a text of its own. The store button asks
// the parental gate first.
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.UI;
using Tiko.ToolKit.AgeVerification;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.ToolKit.AgeVerification
{
    /// <summary>Plays the click sound on every touch of the button on the same object.</summary>
    public sealed class ButtonClickAudio : Behaviour
    {
        private ToolkitButton? button;

        protected override void Awake()
        {
            button ??= GetComponent<ToolkitButton>();
            if (button.IsAlive()) button!.OnTouched += _ => PlayTouchSound();
        }

        public void PlayTouchSound() => Tiko.ToolKit.Audio.Audio.PlayClick(1f);
    }
}

namespace Tiko.Template
{
    /// <summary>Shows the close button of a closable pop-up, the try-again button of a blocking one.</summary>
    public sealed class AgeVerificationClosableSeter : Behaviour, IAgeVerificationPanel
    {
        public SceneObject? closeButton;
        public SceneObject? tryAgainButton;

        public void SetErrorMessage(ErrorMessage errorMessage) { }

        public void SetClosable(bool isClosable)
        {
            if (closeButton.IsAlive()) closeButton!.SetActive(isClosable);
            if (tryAgainButton.IsAlive()) tryAgainButton!.SetActive(!isClosable);
        }
    }

    /// <summary>Shows the text of the message and the one action that can help.</summary>
    public sealed class AgeVerificationErrorMessageSeter : Behaviour, IAgeVerificationPanel
    {
        public SceneObject? genericErrorText;
        public SceneObject? appNotOwnedText;
        public SceneObject? playServicesNotFoundText;
        public SceneObject? playStoreNotFoundText;
        public SceneObject? cantVerifyAccountText;
        public SceneObject? sdkVersionOutdatedText;
        public SceneObject? tryAgainButton;
        public SceneObject? openStoreButton;

        public void SetClosable(bool isClosable) { }

        public void SetTryAgainActive(bool isTryAgainActive) { }

        public void SetErrorMessage(ErrorMessage errorMessage)
        {
            foreach (var o in new[] { genericErrorText, appNotOwnedText, playServicesNotFoundText, playStoreNotFoundText, cantVerifyAccountText, sdkVersionOutdatedText, tryAgainButton, openStoreButton })
                if (o.IsAlive()) o!.SetActive(false);
            var (text, button) = errorMessage switch
            {
                ErrorMessage.AppNotOwned => (appNotOwnedText, openStoreButton),
                ErrorMessage.PlayServicesNotFound => (playServicesNotFoundText, openStoreButton),
                ErrorMessage.PlayStoreNotFound => (playStoreNotFoundText, tryAgainButton),
                ErrorMessage.CantVerifyAccount => (cantVerifyAccountText, openStoreButton),
                ErrorMessage.SdkVersionOutdated => (sdkVersionOutdatedText.IsAlive() ? sdkVersionOutdatedText : playStoreNotFoundText, openStoreButton),
                _ => (genericErrorText, tryAgainButton),
            };
            if (text.IsAlive()) text!.SetActive(true);
            if (button.IsAlive()) button!.SetActive(true);
        }
    }

    /// <summary>A pop-up button's action, wired to the button on the same object while enabled, so it runs once per click.</summary>
    public abstract class PopupButtonAction : Behaviour
    {
        private ToolkitButton? btn;

        private ToolkitButton? Btn => btn.IsAlive() ? btn : btn = GetComponent<ToolkitButton>();

        protected override void OnEnable()
        {
            if (Btn.IsAlive()) Btn!.OnTouched += Touched;
        }

        protected override void OnDisable()
        {
            if (btn.IsAlive()) btn!.OnTouched -= Touched;
        }

        private void Touched(ToolkitButton _) => Act();

        protected abstract void Act();
    }

    /// <summary>Destroys the pop-up. (Named for the pop-ups: the second edition has a CloseButton component of its own.)</summary>
    public sealed class AgeVerificationCloseButton : PopupButtonAction
    {
        public SceneObject? panel;

        protected override void Act() => Close();

        public void Close()
        {
            if (panel.IsAlive()) Destroy(panel!);
        }
    }

    /// <summary>Hides the objects of the other platform and shows this one's.</summary>
    public sealed class ObjectsEnabler : Behaviour
    {
        public List<SceneObject> iosObjects = new();
        public List<SceneObject> androidObjects = new();

        protected override void Awake()
        {
            foreach (var o in iosObjects)
                if (o.IsAlive()) o.SetActive(false);
            foreach (var o in androidObjects)
                if (o.IsAlive()) o.SetActive(true);
        }
    }

    /// <summary>Opens the program's store page behind the parental gate, as every link out of the program does: the
    /// pop-up stands before a child, and the store is for the parent. The pop-up is hidden while the gate asks.</summary>
    public sealed class OpenStoreButton : PopupButtonAction
    {
        private static readonly ILog Log = LogFactory.CreateFor<OpenStoreButton>();
        private IAgeVerificationService? ageVerificationService;

        public void Construct(IAgeVerificationService ageVerificationService) => this.ageVerificationService = ageVerificationService;

        protected override void Act() => OpenStore();

        public void OpenStore()
        {
            // The gate comes up beneath the pop-up's layers: the pop-up steps aside while the gate asks, and comes back
            // however the gate ends.
            var popup = Transform.Root.SceneObject;
            popup.SetActive(false);
            WidgetGate.Ask(() =>
            {
                Back(popup);
                OpenStorePage();
            }, () => Back(popup));
        }

        private static void Back(SceneObject popup)
        {
            if (popup.IsAlive()) popup.SetActive(true);
        }

        private void OpenStorePage()
        {
            try { ageVerificationService?.OpenStore(); }
            catch (System.InvalidOperationException e) { Log.Warning(e.Message); }
        }
    }

    /// <summary>Starts a new check; the service's wait removes or replaces the pop-up when it is answered.</summary>
    public sealed class TryAgainButton : PopupButtonAction
    {
        private IAgeVerificationService? ageVerificationService;

        public void Construct(IAgeVerificationService ageVerificationService) => this.ageVerificationService = ageVerificationService;

        protected override void Act() => Retry();

        public void Retry() => ageVerificationService?.RequestAge();
    }

    /// <summary>A full-screen collider before the front-most camera, behind the pop-up, while the pop-up shows.</summary>
    public sealed class AgeVerificationPanelInputBlocker : Behaviour
    {
        public const float ColliderSize = 5000f;
        public const int BlockerCanvasSortingOrder = 32767;
        public const string BlockerCanvasObjectName = "AgeVerificationInputBlockerCanvas";
        public const string BlockerColliderObjectName = "InputBlockerCollider";
        public const int BlockerLayer = 14;

        private static readonly ILog Log = LogFactory.CreateFor<AgeVerificationPanelInputBlocker>();
        private SceneObject? blockerCanvasObject;

        public SceneObject? BlockerObject => blockerCanvasObject.IsAlive() ? blockerCanvasObject : null;

        protected override void OnEnable()
        {
            if (blockerCanvasObject.IsAlive()) return;
            Camera? front = null;
            foreach (var c in Camera.AllCameras)
                if (c.IsAlive() && c.Enabled && c.SceneObject.ActiveInHierarchy && (front is null || c.Depth > front.Depth)) front = c;
            if (front is null)
            {
                Log.Warning("[AgeVerificationPanelInputBlocker] No active camera found; input blocker will not be created.");
                return;
            }
            var canvasObject = new SceneObject(BlockerCanvasObjectName) { Layer = BlockerLayer };
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = front;
            canvas.SortingOrder = BlockerCanvasSortingOrder;
            canvas.PlaneDistance = front.NearClipPlane + 0.01f;
            // Just behind the pop-up, whose own buttons are colliders too and must stay in front of it.
            var p = front.Transform.Position;
            canvasObject.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, Transform.Position.Z + 0.5f);
            var collider = new SceneObject(BlockerColliderObjectName) { Layer = BlockerLayer };
            collider.Transform.SetParent(canvasObject.Transform, false);
            collider.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(ColliderSize, ColliderSize);
            blockerCanvasObject = canvasObject;
        }

        protected override void OnDisable() => Remove();

        protected override void OnDestroy() => Remove();

        private void Remove()
        {
            if (blockerCanvasObject.IsAlive()) Destroy(blockerCanvasObject!);
            blockerCanvasObject = null;
        }
    }
}
