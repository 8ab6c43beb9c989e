// The survey's character: the service makes it when a survey window that carries the marker
// starts and removes it when the window closes; the factories place the render container (once,
// kept across scenes) and the character in it; the voice player speaks the phrases in the
// interface language; the wrapper drives the character's animation parameters. The appear wait
// lasts as long as the clips the appearance plays, not one second per clip.
using System;
using System.Collections;
using System.Numerics;
using Common.Scripts.Modules.KidsAssistance.Code.Analytics;
using AnalyticsSender = Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender;
using Common.Scripts.Modules.Survey;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;

namespace Common.Scripts.Modules.KidsAssistance.Code
{
    /// <summary>
    /// How a touch on the character gets in: the click component calls this, and the service passes
    /// it to whichever script is running.
    /// </summary>
    public interface IKidsAssistanceService
    {
        void OnAssistanceClicked();
    }

    /// <summary>The script a character follows while its window is open.</summary>
    public interface IEventReaction
    {
        /// <summary>
        /// Called once, right after the script is made for an opened window.
        /// </summary>
        void Subscribe();
        /// <summary>
        /// Called when the window closes, when another marked window takes its place, or when the
        /// service is disposed with a script running.
        /// </summary>
        void UnSubscribe();
        void OnAssistanceClicked();
    }

    /// <summary>
    /// Joins the survey's window events to one character at a time. Opening a marked window makes
    /// the character and its script, and closing it ends the script and drops both references.
    /// </summary>
    public sealed class KidsAssistanceService : IKidsAssistanceService, IDisposable
    {
        private readonly SurveyEvents survey;
        private readonly IRoutineRunner routineRunner;
        private readonly RenderCameraFactory renderCameraFactory;
        private readonly AssistanceFactory assistanceFactory;
        private readonly AssistanceVoiceActing assistanceVoiceActing;
        private readonly AnalyticsSender analyticsSender;
        /// <summary>
        /// Doubles as the sign that a character is up: opening and disposal test it to decide
        /// whether a close is still due.
        /// </summary>
        private IEventReaction? eventReaction;
        private KidsAssistanceAnimator? animator;

        public KidsAssistanceService(SurveyEvents survey, IRoutineRunner routineRunner, RenderCameraFactory renderCameraFactory,
            AssistanceFactory assistanceFactory, AssistanceVoiceActing assistanceVoiceActing, AnalyticsSender analyticsSender)
        {
            this.survey = survey ?? throw new ArgumentNullException(nameof(survey));
            this.routineRunner = routineRunner ?? throw new ArgumentNullException(nameof(routineRunner));
            this.renderCameraFactory = renderCameraFactory ?? throw new ArgumentNullException(nameof(renderCameraFactory));
            this.assistanceFactory = assistanceFactory ?? throw new ArgumentNullException(nameof(assistanceFactory));
            this.assistanceVoiceActing = assistanceVoiceActing ?? throw new ArgumentNullException(nameof(assistanceVoiceActing));
            this.analyticsSender = analyticsSender ?? throw new ArgumentNullException(nameof(analyticsSender));
            // Only the opening event is hooked for the service's whole life; the closing one is
            // hooked per window, so windows without a marker cause no close work.
            survey.OpenedMeeting += OnOpenSurvey;
            // The container must exist before the first character: AssistanceFactory.Create throws
            // when no live container has registered itself.
            CreateRenderCamera();
        }

        /// <summary>
        /// Reads the marker's static value at each call, so it follows the last marker to awake and
        /// is not fixed for the running character.
        /// </summary>
        public AssistanceType AssistanceType => KidsAssistanceConfig.kidsAssistanceType;

        /// <summary>The running script, none while no window with a character is open.</summary>
        public IEventReaction? EventReaction => eventReaction;

        public KidsAssistanceAnimator? Animator => animator;

        /// <summary>
        /// Nothing is cached: each call makes another container, and the marker that awakes last
        /// becomes the place for new characters.
        /// </summary>
        public Transform CreateRenderCamera() => renderCameraFactory.Create();

        /// <summary>
        /// With no window open there is no script, and the touch is dropped silently.
        /// </summary>
        public void OnAssistanceClicked() => eventReaction?.OnAssistanceClicked();

        private void OnOpenSurvey(Component component)
        {
            // The marker is sought on the component's own object, not its children, so it has to
            // sit on the same object as the component the event carries.
            if (!component.IsAlive() || component.SceneObject.GetComponent<KidsAssistanceConfig>() is null) return;
            // A window that opens while another's character stands takes its place.
            if (eventReaction is not null) OnCloseSurvey();
            survey.OnClose += OnCloseSurvey;
            // The kind comes from the static that the marker's Awake writes, so the window must
            // have awoken before OpenedMeeting is raised; otherwise the previous window's kind
            // would be used.
            animator = assistanceFactory.Create(AssistanceType);
            eventReaction = new SurveyEventReaction(survey, assistanceVoiceActing, animator, routineRunner, AssistanceType, analyticsSender);
            // The field is already set here, so a touch or a close raised while Subscribe runs
            // finds the script.
            eventReaction.Subscribe();
        }

        /// <summary>
        /// Runs both as the OnClose handler and by direct call, when a window is replaced or the
        /// service ends. It destroys no scene object itself.
        /// </summary>
        private void OnCloseSurvey()
        {
            // Taken off at each close because each opening adds it again; left on, the handlers
            // would pile up and one close would run this several times.
            survey.OnClose -= OnCloseSurvey;
            eventReaction?.UnSubscribe();
            eventReaction = null;
            animator = null;
        }

        public void Dispose()
        {
            // Unhooked first, so no new character can be started while the running one is being
            // closed.
            survey.OpenedMeeting -= OnOpenSurvey;
            if (eventReaction is not null) OnCloseSurvey();
        }
    }

    /// <summary>Makes the render container far above the scene, kept across scene loads so it stands when any survey opens.</summary>
    public sealed class RenderCameraFactory
    {
        public const string RenderCameraPrefabPath = "UIKidsAssistanceContainer";
        /// <summary>
        /// World position of the container's root, replacing whatever the template holds;
        /// characters are later placed at the marker's position inside it.
        /// </summary>
        public static readonly Vector3 Position = new(0f, 1500f, 0f);

        /// <summary>
        /// The runtime runs this by itself when the module loads, so no code has to call it.
        /// Lacking is handed over as the check: null means the template will do, a text says what
        /// is missing.
        /// </summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "The template's needs must hold before the first content lookup.")]
        internal static void RegisterNeeds() => TemplateRequirements.Add(RenderCameraPrefabPath, Lacking);

        /// <summary>What the container's template lacks for its use: the place the characters stand in, and a camera that
        /// draws them over the screen. A camera that clears colour paints its part of the screen over the map and takes
        /// the taps there (or, drawn first, shows nothing), whatever its depth.</summary>
        internal static string? Lacking(SceneObject template)
        {
            // Passing true includes inactive children, so a part that is switched off in the
            // template still counts as present.
            if (template.GetComponentInChildren<KidsAssistanceContainer>(true) is null)
                return $"the render container has no {nameof(KidsAssistanceContainer)}, the place its characters stand in";
            // Only the first camera found is judged; the flags of any further camera in the
            // template are not looked at.
            var camera = template.GetComponentInChildren<Camera>(true);
            if (camera is null) return "the render container has no Camera to draw its characters";
            if (camera.ClearFlags is not (CameraClearFlags.Depth or CameraClearFlags.Nothing))
                return $"the render container's camera clears the screen ({camera.ClearFlags}): it draws over what is shown only with clearFlags Depth or Nothing";
            return null;
        }

        private readonly DiContainer container;

        public RenderCameraFactory(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

        /// <summary>
        /// Throws when the template is missing. The service calls this from its constructor, so
        /// such a fault shows when the service is made and not at the first survey.
        /// </summary>
        public Transform Create()
        {
            var template = Resources.Load<SceneObject>(RenderCameraPrefabPath)
                ?? throw new InvalidOperationException($"The template \"{RenderCameraPrefabPath}\" is missing.");
            var made = container.InstantiatePrefab(template);
            made.Transform.Position = Position;
            made.Transform.Rotation = Quaternion.Identity;
            // The service makes the container only in its constructor. Were it lost with a scene,
            // later characters would have no place and AssistanceFactory.Create would throw.
            EngineObject.DontDestroyOnLoad(made);
            return made.Transform;
        }
    }

    /// <summary>Makes a survey character under the container marker.</summary>
    public sealed class AssistanceFactory
    {
        public const string EndPrefabName = "_ASSISTANT_CONTROL";

        private readonly DiContainer container;

        public AssistanceFactory(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

        /// <summary>
        /// The enum member's name is part of the path: Cat gives "Cat_ASSISTANT_CONTROL". Renaming
        /// a member therefore means renaming its template.
        /// </summary>
        public static string GetPrefabPath(AssistanceType assistanceType) => assistanceType + EndPrefabName;

        public KidsAssistanceAnimator Create(AssistanceType assistanceType)
        {
            // The marker's property also gives null for a destroyed container, so this refuses a
            // stale place as well as one never made.
            var place = KidsAssistanceContainer.container ?? throw new InvalidOperationException("No assistance container stands in the scene.");
            string path = GetPrefabPath(assistanceType);
            var template = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"The template \"{path}\" is missing.");
            var made = container.InstantiatePrefab(template, place);
            // Position and rotation are set outright, so the template's own values do not matter;
            // the scale of one is relative to the container, whose scale still applies.
            made.Transform.Position = place.Position;
            made.Transform.Rotation = Quaternion.Identity;
            made.Transform.LocalScale = Vector3.One;
            return made.GetComponent<KidsAssistanceAnimator>()
                ?? throw new InvalidOperationException($"The template \"{path}\" has no {nameof(KidsAssistanceAnimator)} on its root.");
        }
    }

    /// <summary>Speaks the survey phrases: language / kind folder / phrase, through the sound loader.</summary>
    public sealed class AssistanceVoiceActing
    {
        private readonly AppState appState;
        /// <summary>
        /// The clip of the last Play, kept so that Stop can find its sound. Each Play overwrites
        /// it, with null when the clip was not found.
        /// </summary>
        private AudioClip? audioClip;

        public AssistanceVoiceActing(AppState appState) => this.appState = appState;

        /// <summary>
        /// Read at each lookup, so a change of interface language takes effect from the next
        /// phrase.
        /// </summary>
        private string Language => appState.currentLangStr ?? "";

        /// <summary>
        /// For example "en", "Cat" and "Hello" give "en/Cat/Hello"; the voice folders must follow
        /// this order.
        /// </summary>
        public static string ClipPath(string language, string pathByType, string clipName) => language + "/" + pathByType + "/" + clipName;

        public AudioClip? GetAudioClip(string pathByType, string clipName) =>
            Zoriri.SoundLoader.SoundLoader.GetAudioClip(ClipPath(Language, pathByType, clipName));

        /// <summary>
        /// Gives null when the language has no such clip. SoundIsPlaying answers false for null, so
        /// a caller waiting on the phrase goes on at once.
        /// </summary>
        public Sound? Play(string pathByType, string audioClipName)
        {
            audioClip = GetAudioClip(pathByType, audioClipName);
            return audioClip is null ? null : Audio.PlaySound(audioClip, 1f, 1f, false, false, 0f, Audio.GroupNameSound);
        }

        public void Stop()
        {
            // The sound is looked up by its clip, not by the Sound that Play returned; if none is
            // found, nothing happens.
            if (audioClip is not null && Audio.FindSound(audioClip) is { } sound) sound.Destroy(0f);
        }

        /// <summary>
        /// A sound marked stopped still counts while it reports that it is playing; only one that
        /// is both stopped and silent has ended.
        /// </summary>
        public static bool SoundIsPlaying(Sound? sound) =>
            sound is not null && sound.Source is not null && (!sound.Stopped || sound.IsPlaying);
    }

    /// <summary>The survey character's animation parameters.</summary>
    public sealed class KidsAssistanceAnimator : Behaviour
    {
        public const int BaseLayerIndex = 0;
        public const int AppearLayerIndex = 1;
        /// <summary>
        /// The same state name is awaited for each character kind. A controller whose base layer
        /// lacks it would keep PlayDisappear waiting until the character is destroyed.
        /// </summary>
        public const string HiddenStateName = "Zero_Cat";

        /// <summary>
        /// The names are hashed once and must match the parameters in the characters' controllers
        /// letter for letter.
        /// </summary>
        public static readonly int Appear = Engine.Animator.StringToHash("Appear");
        public static readonly int Disappear = Engine.Animator.StringToHash("Disappear");
        public static readonly int DisappearanceSpeed = Engine.Animator.StringToHash("DisappearanceSpeed");
        public static readonly int TalkingMouth = Engine.Animator.StringToHash("Talking_Mouth");
        public static readonly int Talk = Engine.Animator.StringToHash("Talk");
        public static readonly int JoyLongCycle = Engine.Animator.StringToHash("Joy_Long_Cycle");
        public static readonly int PointStatic = Engine.Animator.StringToHash("Point_Static");
        public static readonly int PointRight = Engine.Animator.StringToHash("Point_Right");
        public static readonly int Wave = Engine.Animator.StringToHash("Wave");
        public static readonly int Turn = Engine.Animator.StringToHash("Turn");
        public static readonly int JumpHappy = Engine.Animator.StringToHash("Jump_Happy");
        public static readonly int ThinkingLeft = Engine.Animator.StringToHash("Thinking_Left");

        public Engine.Animator? animator;

        /// <summary>
        /// The gate for the methods below: null when the animator is unset, destroyed or has no
        /// controller, which turns their calls into no-ops instead of exceptions.
        /// </summary>
        private Engine.Animator? Controller => animator.IsAlive() && animator!.Controller is not null ? animator : null;

        /// <summary>
        /// Ends at once without a usable controller, so a script that waits for the appearance is
        /// not held up.
        /// </summary>
        public IEnumerator PlayAppear()
        {
            if (Controller is not { } a) yield break;
            yield return AssistanceAnimatorWaits.TriggerAndWait(a, Appear, AppearLayerIndex);
        }

        /// <summary>
        /// Polls for the hidden state instead of timing a clip, so the wait holds whatever the
        /// disappearance speed is. A character already hidden gets no trigger.
        /// </summary>
        public IEnumerator PlayDisappear()
        {
            if (Controller is not { } a || IsAssistanceHide()) yield break;
            a.SetTrigger(Disappear);
            while (this.IsAlive() && !IsAssistanceHide()) yield return null;
        }

        /// <summary>
        /// False also when there is no usable controller, so false does not prove that the
        /// character can be seen.
        /// </summary>
        public bool IsAssistanceHide() =>
            Controller is { } a && a.GetCurrentAnimatorStateInfo(BaseLayerIndex).IsName(HiddenStateName);

        public void SetDisappearanceSpeedMultiplier(float speed) => Controller?.SetFloat(DisappearanceSpeed, speed);

        public void PlayTalkingMouth(int talking) => Controller?.SetInteger(TalkingMouth, talking);

        /// <summary>
        /// A lasting flag: it stays as set until a call with false or StopAllPlayingAnimation,
        /// unlike the triggers below, which need no switching off.
        /// </summary>
        public void PlayTalk(bool talk) => Controller?.SetBool(Talk, talk);

        public void PlayJoyLongCycle(bool joy) => Controller?.SetBool(JoyLongCycle, joy);

        public void PlayPointStatic() => Controller?.SetTrigger(PointStatic);

        public void PlayPointRight() => Controller?.SetTrigger(PointRight);

        public void PlayWave() => Controller?.SetTrigger(Wave);

        public void PlayTurn() => Controller?.SetTrigger(Turn);

        public void PlayJumpHappy() => Controller?.SetTrigger(JumpHappy);

        public void PlayThinkingLeft() => Controller?.SetTrigger(ThinkingLeft);

        public void PlayIdle() { }

        public void SetDisappearanceSpeedDefault() => SetDisappearanceSpeedMultiplier(1f);

        /// <summary>
        /// Puts back only the parameters that keep their value: the flags, the mouth number and the
        /// speed. Triggers are not reset, so a gesture already asked for may still play.
        /// </summary>
        public void StopAllPlayingAnimation()
        {
            if (Controller is not { } a) return;
            a.SetBool(JoyLongCycle, false);
            a.SetInteger(TalkingMouth, 0);
            a.SetBool(Talk, false);
            a.SetFloat(DisappearanceSpeed, 1f);
        }
    }

    /// <summary>
    /// Waits for animations whose length is known only once the controller has taken the trigger.
    /// </summary>
    public static class AssistanceAnimatorWaits
    {
        /// <summary>Sets the trigger, waits for the layer to take it (the controller does at its next update, at most a few
        /// frames), then as long as the longest clip the layer plays.</summary>
        public static IEnumerator TriggerAndWait(Engine.Animator animator, int trigger, int layer)
        {
            // With one layer, asking for layer 1 gives 1 < 1, false: the trigger is still set, but
            // the routine ends without a wait.
            bool hasLayer = layer < animator.LayerCount;
            // Noted before the trigger is set, so the loop below can tell a new state from the old
            // one.
            int before = hasLayer ? animator.GetCurrentAnimatorStateInfo(layer).FullPathHash : 0;
            animator.SetTrigger(trigger);
            if (!hasLayer) yield break;
            // Stops early on a transition, a changed state or a destroyed animator. After four
            // frames without any of these it goes on, and the clips of the unchanged state set the
            // wait.
            for (int i = 0; i < 4 && animator.IsAlive() && !animator.IsInTransition(layer) && animator.GetCurrentAnimatorStateInfo(layer).FullPathHash == before; i++)
                yield return null;
            // The character may have been destroyed during the frames above, and the clip queries
            // need a live animator.
            if (!animator.IsAlive()) yield break;
            float seconds = 0f;
            // Takes the longest, not the sum: a current clip of 0.5 s and a next one of 2 s give a
            // wait of 2 s.
            foreach (var c in animator.GetCurrentAnimatorClipInfo(layer)) seconds = MathF.Max(seconds, c.Clip.Length);
            // During a transition the appearance is still the next state, so looking only at the
            // current clips would measure the one being left.
            foreach (var c in animator.GetNextAnimatorClipInfo(layer)) seconds = MathF.Max(seconds, c.Clip.Length);
            if (seconds > 0f) yield return new WaitForSeconds(seconds);
        }
    }

    /// <summary>On the character: a touch goes to the service, which has the script report it.</summary>
    public sealed class KidsAssistanceClickAnalytics : Behaviour
    {
        /// <summary>
        /// Null until Construct has run; touches before that are ignored.
        /// </summary>
        private IKidsAssistanceService? kidsAssistanceService;

        public void Construct(IKidsAssistanceService kidsAssistanceService) => this.kidsAssistanceService = kidsAssistanceService;

        public void OnMouseDownMT() => kidsAssistanceService?.OnAssistanceClicked();
    }

    /// <summary>The survey character's module: the service eagerly (it places the render container), the rest on first use.</summary>
    public sealed class KidsAssistanceInstaller : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<IKidsAssistanceService>().To<KidsAssistanceService>().AsSingle().NonLazy();
            Container.Bind<RenderCameraFactory>().AsSingle();
            Container.Bind<AssistanceFactory>().AsSingle();
            // A single instance matters here: the last clip is remembered per object, so Stop must
            // reach the same one that played it.
            Container.Bind<AssistanceVoiceActing>().AsSingle();
            Container.Bind<AnalyticsSender>().AsSingle();
        }
    }
}
