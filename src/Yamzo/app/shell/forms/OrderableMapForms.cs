// The forms the queue shows on the map besides the meeting group: the terms and privacy banner
// (asked for once per run, on the first load of the map), the cross-promotion gallery, the
// parents' zone, the partner-character pop-up, a new medal and the parents' survey. Each raises
// OnClosed when it is gone; one whose window cannot be made closes at once, so the queue goes on.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Modules.ParentZone;
using Common.Scripts.Modules.PrivacyBanner.Services;
using Common.Scripts.Modules.Survey;
using Engine;
using Engine.Injection;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.State;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Map;
using Color = Engine.Color;

namespace Zoriri.FormsOrder
{
    /// <summary>Routines the forms share.</summary>
    public static class OrderableFormRoutines
    {
        /// <summary>Waits one frame, then until the UI container has no children (or is gone), then calls back.</summary>
        public static IEnumerator CloseWhenEmpty(SceneObject ui, Action closed)
        {
            // Ends the first step before the container is looked at, so the callback cannot run
            // within that step even if the container is already empty.
            yield return null;
            while (ui.IsAlive() && ui.Transform.ChildCount > 0) yield return null;
            // Also reached when the container itself was destroyed, since otherwise the queue
            // would wait for ever.
            closed();
        }

        /// <summary>
        /// Gives null when there is no live state, so callers have to test the result before they
        /// use its transform.
        /// </summary>
        public static SceneObject? UiContainer(AppState? appState) => appState.IsAlive() ? appState!.uiContainer : null;
    }

    /// <summary>
    /// Puts itself in the queue: it listens for scene loads, asks the controller for its own type,
    /// and is shown later when its turn comes.
    /// </summary>
    public sealed class OrderableTermsForm : IOrderableForm
    {
        public static readonly string TermsEvent = new AppAnalyticsKey("pu", "terms").ToStringWithoutStore();

        /// <summary>
        /// The three handlers are created once, so that adding and removing them uses the same
        /// delegate.
        /// </summary>
        private readonly Action<Scene, LoadSceneMode> onSceneLoaded;
        private readonly Action<SceneObject> onShowed;
        private readonly Action onFinish;
        private IPrivacyBanner? privacyBanner;
        private AppState? appState;
        private IOrderableFormsController? controller;

        public OrderableTermsForm()
        {
            onSceneLoaded = OnSceneLoaded;
            onShowed = OnShowed;
            onFinish = OnFinish;
        }

        public event Action? OnClosed;

        public FormType Type => FormType.TermsAndPrivacy;

        public void Initialize()
        {
            // Injection comes before the subscription, so that the scene handler finds the
            // controller already set.
            ProjectContext.Instance.Container.Inject(this);
            SceneManager.SceneLoaded += onSceneLoaded;
        }

        public void Construct(IPrivacyBanner privacyBanner, AppState? appState = null, IOrderableFormsController? controller = null)
        {
            this.privacyBanner = privacyBanner;
            this.appState = appState;
            this.controller = controller;
        }

        public void Show()
        {
            // Closing inside Show is allowed, because the queue attaches to OnClosed before it
            // calls Show.
            if (privacyBanner is null)
            {
                OnClosed?.Invoke();
                return;
            }
            // Both handlers are attached before the banner is shown, so an event raised during its
            // Show call is not missed.
            privacyBanner.Showed += onShowed;
            privacyBanner.Finish += onFinish;
            privacyBanner.Show();
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != OrderableFormsController.MapSceneName) return;
            // Removed at the first map load, so later returns to the map do not queue the banner
            // again.
            SceneManager.SceneLoaded -= onSceneLoaded;
            // The request normally just waits in the queue until the map's fade-in ends; the
            // controller ignores it if the type is already queued. False makes the queue call Show
            // directly.
            controller?.ShowForm(FormType.TermsAndPrivacy, false);
        }

        private void OnShowed(SceneObject banner)
        {
            // Without a live container the banner keeps its place, but still gets its scroll
            // component and its analytics event.
            var ui = OrderableFormRoutines.UiContainer(appState);
            if (ui.IsAlive())
            {
                banner.Transform.SetParent(ui!.Transform, false);
                banner.Transform.LocalPosition = Vector3.Zero;
            }
            banner.AddComponent<Zoriri.Map.ScrollEnableControl>();
            AnalyticsService.TrackEvent(TermsEvent, new Dictionary<string, object?> { ["action"] = "open" });
        }

        /// <summary>
        /// Detaches from the banner before raising OnClosed, so that another Show would not leave
        /// each handler attached twice.
        /// </summary>
        private void OnFinish()
        {
            if (privacyBanner is not null)
            {
                privacyBanner.Showed -= onShowed;
                privacyBanner.Finish -= onFinish;
            }
            OnClosed?.Invoke();
        }
    }

    public sealed class OrderableBannerCrossForm : IOrderableForm
    {
        /// <summary>
        /// Kept in a field because the gallery's close event is static: the handler must come off
        /// again, or it would also answer galleries opened elsewhere.
        /// </summary>
        private readonly Action onBannerClosed;

        public OrderableBannerCrossForm() => onBannerClosed = OnBannerClosed;

        public event Action? OnClosed;

        public FormType Type => FormType.BannerCross;

        /// <summary>
        /// Nothing to inject: the gallery is reached through static members.
        /// </summary>
        public void Initialize() { }

        public void Show()
        {
            // Attached before the gallery is opened, so that a close reported during the call is
            // heard.
            CrossManager.BannerClosed += onBannerClosed;
            var opened = CrossManager.ShowInAppGallery(null, false);
            // The counter is reset whether or not the gallery opened.
            BannerIAPAndCrossController.ResetCrossBannerCounter();
            // A gallery that did not open will never report its close.
            if (!opened) OnBannerClosed();
        }

        private void OnBannerClosed()
        {
            CrossManager.BannerClosed -= onBannerClosed;
            OnClosed?.Invoke();
        }
    }

    /// <summary>
    /// Unlike the pop-ups below, it does not wait for its window: opening and closing, as the queue
    /// sees them, happen in one call.
    /// </summary>
    public sealed class OrderableParentZoneForm : IOrderableForm, IOrderableMeetingForm
    {
        public const string TemplatePath = "Prefabs/ParentZone/ParentZonePrefab";

        private static readonly ILog Log = LogFactory.CreateFor<OrderableParentZoneForm>();
        private IAssetProvider? assets;
        private DiContainer? container;

        public event Action? OnClosed;

        public FormType Type => FormType.ParentZone;

        public void Initialize() => ProjectContext.Instance.Container.Inject(this);

        public void Construct(IAssetProvider assets, DiContainer container)
        {
            this.assets = assets;
            this.container = container;
        }

        /// <summary>
        /// True even if the prefab was missing. OnClosed has then already taken this form off the
        /// queue, and returning false would make the queue advance a second time, past the form
        /// that follows.
        /// </summary>
        public bool TryToShowInMeeting()
        {
            Show();
            return true;
        }

        public void Show()
        {
            var template = assets?.Load<SceneObject>(TemplatePath);
            var camera = Camera.Main;
            // Placed under the main camera when there is one, otherwise without a parent.
            if (template.IsAlive() && container is not null) container.InstantiatePrefab(template!, camera.IsAlive() ? camera!.Transform : null);
            else Log.Error("The parents' zone \"{0}\" is missing; it is not opened.", TemplatePath);
            // Raised on success and on failure alike, so the queue moves on while the zone may
            // still be open.
            OnClosed?.Invoke();
        }
    }

    /// <summary>A pop-up made from a template in the UI container at depth 20; it closes when the container is empty again.</summary>
    public abstract class UiContainerPopUpForm : IOrderableForm, IOrderableMeetingForm
    {
        private static readonly ILog Log = LogFactory.CreateFor<UiContainerPopUpForm>();
        private IAssetProvider? assets;
        private DiContainer? container;
        private AppState? appState;

        public event Action? OnClosed;

        public abstract FormType Type { get; }

        /// <summary>
        /// The asset path that Show loads; a subclass supplies this and its form type, and inherits
        /// the rest.
        /// </summary>
        protected abstract string PopUpPath { get; }

        public void Initialize() => ProjectContext.Instance.Container.Inject(this);

        public void Construct(IAssetProvider assets, DiContainer container, AppState appState)
        {
            this.assets = assets;
            this.container = container;
            this.appState = appState;
        }

        /// <summary>
        /// True means handled, not necessarily visible: when something is missing, Show has already
        /// raised OnClosed, and false would advance the queue twice. An override may return false
        /// only if it has not called Show.
        /// </summary>
        public virtual bool TryToShowInMeeting()
        {
            Show();
            return true;
        }

        public void Show()
        {
            var ui = OrderableFormRoutines.UiContainer(appState);
            var template = assets?.Load<SceneObject>(PopUpPath);
            // Everything is checked before anything is made, so a failure leaves no half-built
            // pop-up in the container.
            if (!ui.IsAlive() || !template.IsAlive() || container is null)
            {
                Log.Error("The pop-up \"{0}\" or the UI container is missing; the pop-up is not shown.", PopUpPath);
                OnClosed?.Invoke();
                return;
            }
            var popUp = container.InstantiatePrefab(template!, ui!.Transform);
            popUp.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
            // The wait is on the whole container, not on this pop-up, so any other child in it
            // delays the close as well.
            RoutineHelper.StartRoutine(OrderableFormRoutines.CloseWhenEmpty(ui, () => OnClosed?.Invoke()));
        }
    }

    /// <summary>The partner-character pop-up; in a meeting only while it was not watched.</summary>
    public sealed class OrderableBobunPopupForm : UiContainerPopUpForm
    {
        public const string TemplatePath = "Prefabs/MAP/Bobun Popup";

        public override FormType Type => FormType.BobunPopup;

        protected override string PopUpPath => TemplatePath;

        /// <summary>
        /// When it is not needed, the base is not called and OnClosed is not raised; the false
        /// result alone makes the queue go on. A request outside meeting mode calls Show and skips
        /// this test.
        /// </summary>
        public override bool TryToShowInMeeting() => Tiko.CrossPromotion.Cartoons.BobunPopupWindow.NeedToShow && base.TryToShowInMeeting();
    }

    /// <summary>
    /// Works on objects already in the scene instead of a prefab, with two routines: one presents
    /// the medal, the other watches the UI container and raises OnClosed.
    /// </summary>
    public sealed class OrderableParentZoneMedal : IOrderableForm, IOrderableMeetingForm
    {
        public const string WindowControlName = "PARENT_ZONE_WINDOW_CONTROL";
        public const string AppearanceAnimation = "MedalAppearance";
        public const string WaitingAnimation = "MedalWaiting";

        public event Action? OnClosed;

        private AppState? appState;

        public FormType Type => FormType.ParentZoneMedal;

        public void Initialize() => ProjectContext.Instance.Container.Inject(this);

        public void Construct(AppState appState) => this.appState = appState;

        /// <summary>
        /// Returns once the routine is started; the close is reported later by
        /// WaitWhileUiHasChildren.
        /// </summary>
        public void Show() => RoutineHelper.StartRoutine(ShowMedal());

        public bool TryToShowInMeeting()
        {
            Show();
            return true;
        }

        /// <summary>
        /// Looked up anew at each use, so a container that appears or changes between frames is
        /// picked up.
        /// </summary>
        private SceneObject? Ui() => OrderableFormRoutines.UiContainer(appState);

        private IEnumerator ShowMedal()
        {
            while (!QE_ParentZoneMedalBlockUIContainer.CreateBlockUIContainer(Ui())) yield return null;
            // Started before the window control is searched for, so OnClosed is still raised when
            // the routine stops early below.
            RoutineHelper.StartRoutine(WaitWhileUiHasChildren(Ui()));
            var control = SceneObject.Find(WindowControlName);
            // Two children are needed because index 0 is the medal and index 1 the shade behind
            // it.
            if (!control.IsAlive() || control!.Transform.ChildCount < 2) yield break;
            var shade = control.Transform.GetChild(1).SceneObject;
            shade.SetActive(true);
            if (shade.GetComponent<Engine.UI.Graphic>()?.Material is { } material && material.IsAlive())
                material.SetColor("_Color", new Color(0f, 0f, 0f, 0.5f));
            // Only X is set to zero here, and only Y for the medal below; the other coordinates
            // stay as the scene has them.
            var p = control.Transform.Position;
            control.Transform.Position = new Vector3(0f, p.Y, p.Z);
            var medal = control.Transform.GetChild(0).SceneObject;
            medal.SetActive(true);
            var m = medal.Transform.Position;
            medal.Transform.Position = new Vector3(m.X, 0f, m.Z);
            var animation = medal.GetComponent<ClipAnimation>();
            // If the clip cannot be started there is nothing to wait for. The animation is tested
            // again each frame because the medal may be destroyed while it plays.
            if (animation.IsAlive() && animation!.Play(AppearanceAnimation))
                while (animation.IsAlive() && animation.IsStatePlaying(AppearanceAnimation)) yield return null;
            // Also reached when the appearance clip did not start, so the medal still gets its
            // waiting animation.
            if (animation.IsAlive()) animation!.Play(WaitingAnimation);
        }

        /// <summary>
        /// Has no initial frame of delay, unlike CloseWhenEmpty: an empty or missing container
        /// raises OnClosed in the first step.
        /// </summary>
        private IEnumerator WaitWhileUiHasChildren(SceneObject? ui)
        {
            while (ui.IsAlive() && ui!.Transform.ChildCount > 0) yield return null;
            OnClosed?.Invoke();
        }
    }

    public sealed class OrderablePollForm : IOrderableForm, IOrderableMeetingForm
    {
        /// <summary>
        /// A stored 1 keeps the survey out of meetings; Show itself does not read it.
        /// </summary>
        public const string DontShowAgainKey = "poll/DontShowAgain";

        private static readonly ILog Log = LogFactory.CreateFor<OrderablePollForm>();
        private readonly Action onWindowClosed;
        private ISurveyFactory? surveyFactory;
        private AppState? appState;
        private IRedefinedRemoteData? remoteData;
        private IOrderableFormsController? controller;
        /// <summary>
        /// Set only while a survey is open, so that OnWindowClosed can detach from the window it
        /// was attached to.
        /// </summary>
        private WindowController? window;

        public OrderablePollForm() => onWindowClosed = OnWindowClosed;

        public event Action? OnClosed;

        public FormType Type => FormType.Questionnaire;

        public void Initialize() => ProjectContext.Instance.Container.Inject(this);

        public void Construct(ISurveyFactory surveyFactory, IRedefinedRemoteData remoteData, AppState? appState = null, IOrderableFormsController? controller = null)
        {
            this.surveyFactory = surveyFactory;
            this.appState = appState;
            this.remoteData = remoteData;
            this.controller = controller;
        }

        public bool TryToShowInMeeting()
        {
            // Each condition is tested before Show, so false is returned with nothing made and
            // OnClosed not raised, as the queue expects. Absent remote survey data counts as a
            // disabled poll.
            if (remoteData?.GetSurvey is not { EnablePoll: true } || SurveyState.Complete()
                || PlayerPrefsStore.GetInt(DontShowAgainKey, 0) == 1 || controller is null)
                return false;
            Show();
            return true;
        }

        public void Show()
        {
            var ui = OrderableFormRoutines.UiContainer(appState);
            SceneObject? survey = null;
            // Only InvalidOperationException is turned into a log entry and a null survey; other
            // exceptions reach the caller.
            try { survey = ui.IsAlive() ? surveyFactory?.InstantiateSurvey(ui!.Transform) : null; }
            catch (InvalidOperationException e) { Log.Error(e.Message); }
            window = survey.IsAlive() ? survey!.GetComponent<WindowController>() : null;
            if (!window.IsAlive())
            {
                Log.Error("The parents' survey window could not be made; the survey is not shown.");
                // A survey without a window controller is destroyed, because a child left in the
                // UI container would keep the pop-ups that wait for it to empty from closing.
                if (survey.IsAlive()) EngineObject.Destroy(survey!);
                OnClosed?.Invoke();
                return;
            }
            // In the UI container's plane: the window's own layers stay between the camera and the map.
            survey!.Transform.LocalPosition = Vector3.Zero;
            // Attached only after the checks above, so the failure path raises OnClosed once and
            // has no handler to remove.
            window!.OnClosed += onWindowClosed;
        }

        private void OnWindowClosed()
        {
            // A plain null test, not IsAlive, so the handler comes off even if the window object
            // has already been destroyed.
            if (window is not null) window.OnClosed -= onWindowClosed;
            // Cleared before OnClosed is raised, since that call can run the queue and show the
            // next form straight away.
            window = null;
            OnClosed?.Invoke();
        }
    }
}
