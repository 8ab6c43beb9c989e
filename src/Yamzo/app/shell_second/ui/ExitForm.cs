// The exit form of the second edition: on the map the back key (Escape, or the platform's back
// button) and the exit navigation button open the toolkit's form that asks whether to leave.
// While it is open the navigation buttons are hidden; when it is gone (stay chosen, or another
// window put on top of it) the current scene's set comes back. The form stands in a container in
// front of the camera of the scene it was opened in and goes with that scene.
// Beside it, a small module that turns every release of the back key into ButtonDown.
using System;
using System.Collections;
using System.Numerics;
using Common.Scripts.Modules.PrivacyBanner.Services;
using Engine;
using Engine.Injection;
using Engine.Messaging;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;

namespace LegacyScripts.UI.NavigationButtons
{
    public sealed class NavigationButtonExit : NavigationButton
    {
        public const string ExitFormPath = "UI/exitForm";
        public const string ContainerName = "ExitMenuContainer";
        public const string ExitFormOpenedMessage = "ExitFormOpened";
        public static readonly Vector3 ContainerScale = new(1f, 1f, 0.1f);
        // Between the camera and the scene's plane (cameras stand 10 in front of it): the form's backdrop is the
        // nearest thing under a tap, so no map icon behind it takes the tap meant for the form.
        public static readonly Vector3 ContainerOffset = new(0f, 0f, 5f);

        private static readonly ILog Log = LogFactory.CreateFor<NavigationButtonExit>();

        private IAssetProvider? assetProvider;
        private AppState? appState;
        private IPrivacyBanner? privacyBanner;
        private SceneObject? menuContainer;
        private INavigationButtonsState? buttonsService;
        private ISceneInfo? sceneInfo;
        private SceneObject? exitForm;
        private bool isOpenedPrivacyBanner;
        private Action<SceneObject>? onBannerShowed;
        private Action? onBannerFinish;

        public void Construct(AppState appState, IAssetProvider assetProvider, IPrivacyBanner privacyBanner,
            INavigationButtonsState buttonsService, ISceneInfo sceneInfo)
        {
            this.appState = appState;
            this.assetProvider = assetProvider;
            this.privacyBanner = privacyBanner;
            this.buttonsService = buttonsService;
            this.sceneInfo = sceneInfo;
        }

        public bool IsMapScene => sceneInfo is { IsMap: true };
        public bool IsOpenedAniUIView => appState is { isShowUIView: true };
        public bool IsOpenedExitForm => exitForm.IsAlive();
        public bool IsOpenedPrivacyBanner => isOpenedPrivacyBanner;
        public bool CanShowExitForm => IsMapScene && !IsOpenedAniUIView && !IsOpenedExitForm && !isOpenedPrivacyBanner;

        /// <summary>The open form, or none.</summary>
        public SceneObject? ExitForm => exitForm.IsAlive() ? exitForm : null;

        public override void DoStart()
        {
            if (privacyBanner is not null)
            {
                onBannerShowed = _ => isOpenedPrivacyBanner = true;
                onBannerFinish = () => isOpenedPrivacyBanner = false;
                privacyBanner.Showed += onBannerShowed;
                privacyBanner.Finish += onBannerFinish;
            }
            base.DoStart();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (privacyBanner is null) return;
            privacyBanner.Showed -= onBannerShowed;
            privacyBanner.Finish -= onBannerFinish;
        }

        protected override void Update()
        {
            if (BackKeyReleased() && CanShowExitForm) exitForm = InstantiateExitForm();
        }

        /// <summary>Escape let go in this frame, or the platform's back button that is no key.</summary>
        public static bool BackKeyReleased() => Input.GetKeyUp(KeyCode.Escape) || (Input.BackRequested && !Input.GetKey(KeyCode.Escape));

        // The button is only shown on the map while nothing else is open, so a tap does not ask again.
        public override void OnTouch() => exitForm = InstantiateExitForm();

        private SceneObject? InstantiateExitForm()
        {
            var template = assetProvider?.Load<SceneObject>(ExitFormPath);
            if (!template.IsAlive())
            {
                // Without its template the back key must still leave the map usable: nothing is hidden.
                Log.Error("No exit form template at \"{0}\": the exit form cannot open.", ExitFormPath);
                return null;
            }
            buttonsService?.HideButtons();
            MessageBus.Publish(ExitFormOpenedMessage);
            if (!menuContainer.IsAlive())
            {
                menuContainer = new SceneObject(ContainerName);
                menuContainer.Transform.LocalScale = ContainerScale;
                var camera = Camera.Main;
                menuContainer.Transform.Position = (camera.IsAlive() ? camera!.Transform.Position : Vector3.Zero) + ContainerOffset;
            }
            var form = YamzoOneExtension.Instantiate(template!);
            form.Transform.SetParent(menuContainer!.Transform, false);
            form.Transform.LocalPosition = Vector3.Zero;
            form.Transform.LocalScale = Vector3.One;
            StartRoutine(WaitExitFormClose());
            return form;
        }

        // The form marks itself with the dummy view bit while it exists; any other bit (a window on top) ends the wait too.
        private IEnumerator WaitExitFormClose()
        {
            yield return new WaitForEndOfFrame();
            while (appState is not null && appState.uiViewMode == VorlinAppUIViewMode.DummyView) yield return null;
            buttonsService?.ShowButton();
        }
    }
}

namespace LegacyScripts.Services.ButtonSystemExit
{
    using LegacyScripts.UI.NavigationButtons;

    public interface IButtonSystemExitService
    {
        event Action? ButtonDown;
        void OnButtonDown();
    }

    public interface IButtonSystemExitFactory
    {
        ButtonSystemExitBehaviour CreateBehaviour();
    }

    public sealed class ButtonSystemExitService : IButtonSystemExitService, IInitializable
    {
        private readonly IButtonSystemExitFactory factory;

        public ButtonSystemExitService(IButtonSystemExitFactory factory) => this.factory = factory;

        public event Action? ButtonDown;

        public void Initialize() => factory.CreateBehaviour();

        public void OnButtonDown() => ButtonDown?.Invoke();
    }

    public sealed class ButtonSystemExitFactory : IButtonSystemExitFactory
    {
        public const string TemplatePath = "Prefabs/ButtonSystemExit";

        private readonly DiContainer container;
        private readonly IAssetProvider assetProvider;

        public ButtonSystemExitFactory(DiContainer container, IAssetProvider assetProvider)
        {
            this.container = container;
            this.assetProvider = assetProvider;
        }

        public ButtonSystemExitBehaviour CreateBehaviour()
        {
            var template = assetProvider.Load<SceneObject>(TemplatePath)
                ?? throw new InvalidOperationException($"The back-key template \"{TemplatePath}\" is missing from the resources.");
            return container.InstantiatePrefab(template).GetComponent<ButtonSystemExitBehaviour>()
                ?? throw new InvalidOperationException($"The back-key template Resources/{TemplatePath}.template.yaml has no ButtonSystemExitBehaviour.");
        }
    }

    public sealed class ButtonSystemExitBehaviour : Behaviour
    {
        private IButtonSystemExitService? systemExitService;

        public void Construct(IButtonSystemExitService systemExitService) => this.systemExitService = systemExitService;

        protected override void Update()
        {
            if (NavigationButtonExit.BackKeyReleased()) systemExitService?.OnButtonDown();
        }
    }
}
