// The player on every promotion icon and banner: it finds the intro clip and the background
// animation under the object's "CTRL" tree, plays the intro once and then the background in a
// loop with random pauses, poses the object at its first or idle frame, and lets the map play an
// icon's background by hand when the application asks for manual control.
using System;
using System.Collections;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    /// <summary>
    /// The choice takes effect once the intro ends. With Auto, Sequence goes on into the background
    /// loop by itself. With any other value an icon's sequence stops there, and
    /// PlayBackgroundClipAsync accepts calls only for ManualBckg. Banners ignore the setting and
    /// always run the full sequence.
    /// </summary>
    public enum IconAnimationControlType
    {
        Auto = 0,
        ManualBckg = 1,
    }

    public enum IconMovementType
    {
        Static = 0,
        Dynamic = 1,
    }

    /// <summary>One of the promotion's usage logs, with the colours its boxes are drawn in for inspection.</summary>
    public sealed class PromoUsageAnalyticsLog
    {
        public bool _enabled;
        public bool _drawIconBoundingBox;
        public Color iconIsVisibleColor = new(0f, 1f, 0f, 1f);
        public Color iconIsChangingStateColor = new(0.5f, 0.5f, 0.5f, 1f);
        public Color iconIsHiddenColor = new(1f, 0f, 0f, 1f);
        public Color cameraColor = new(0f, 1f, 1f, 1f);
        public Color iconOverlappingObjectsColor = new(1f, 0f, 1f, 1f);
        internal PromoSettings? owner;

        /// <summary>
        /// Two switches must both be on: the owner's logMessages and this log's own _enabled. With
        /// logMessages false the result is false even when _enabled is true, and a log that has no
        /// owner also reads as off.
        /// </summary>
        public bool enabled => (owner?.logMessages ?? false) && _enabled;

        /// <summary>
        /// Builds on enabled, so the boxes disappear together with the log even while
        /// _drawIconBoundingBox stays set.
        /// </summary>
        public bool drawIconBoundingBox => enabled && _drawIconBoundingBox;
    }

    /// <summary>The application's own promotion choices.</summary>
    public sealed class PromoSettings
    {
        public int loadNewLangDelay = 60;
        public int unloadUnusedPromoDelay = 120;
        public IconMovementType iconMovementType = IconMovementType.Static;
        public IconAnimationControlType iconAnimationControlType = IconAnimationControlType.Auto;
        public bool sendAnalyticsInEditor;
        public bool logMessages;
        public readonly PromoUsageAnalyticsLog analytics = new();
        public readonly PromoUsageAnalyticsLog animation = new();

        public PromoSettings()
        {
            // The logs read logMessages through this back reference. Without it their enabled
            // property would stay false whatever the settings say.
            analytics.owner = this;
            animation.owner = this;
        }

        /// <summary>This program's choice when the project binds none: its maps take turns playing the icons'
        /// backgrounds (the map's idle animations), so the icons hand their background over after the intro; and
        /// the maps scroll, so an icon's visibility is measured as it moves.</summary>
        public static PromoSettings ForThisProgram() => new() { iconAnimationControlType = IconAnimationControlType.ManualBckg, iconMovementType = IconMovementType.Dynamic };

        /// <summary>The project's settings when it binds them, else this program's.</summary>
        // Static, so no injection: both editions' project containers bind the settings (this program's choice); a
        // promotion view used with no project container takes the same choice made here.
        public static PromoSettings Resolve() =>
            ProjectContext.HasInstance && ProjectContext.Instance.Container.TryResolve<PromoSettings>(out var found) && found is not null ? found : ForThisProgram();
    }

    public sealed class PromoAnimationBehaviour : Behaviour
    {
        /// <summary>
        /// FindAnimations moves Init to Stop (ready) or Disabled. From Stop a run goes to Play and
        /// a pose request to Reset, and both come back to Stop when they are cut short. Init and
        /// Disabled refuse playback, and only another search through Init or RefreshSettings can
        /// leave Disabled.
        /// </summary>
        public enum State
        {
            Init = 0,
            Reset = 1,
            Play = 2,
            Stop = 3,
            Disabled = 4,
        }

        public const string ControlObjectName = "CTRL";
        public const string IconRootName = "ICO_CTRL";
        public const string BannerRootName = "BANNER_CTRL";
        public const string IntroClip = "intro";
        public const string BackgroundClip = "background";
        public const string ScenariosName = "Scenarios";
        public const string BackgroundScenariosName = "background";

        /// <summary>
        /// Shared by all instances: the number of icons registered as playing. Change it only
        /// through Register and Unregister, which pair each increment with one decrement by means
        /// of registeredPlayback.
        /// </summary>
        private static int activeIconAnimationsCounter;

        /// <summary>
        /// A static count outlives the objects it counted, so the engine's reset sets it back to
        /// zero.
        /// </summary>
        static PromoAnimationBehaviour() => EngineLoop.AddResetAction(static () => activeIconAnimationsCounter = 0);

        private readonly ILog log = LogFactory.CreateFor<PromoAnimationBehaviour>();

        // Copied with the object; the found animations and the state are not.
        [SerializeField] private PromoAnimationSettings? settings;
        [SerializeField] private bool isIcon;
        [SerializeField] private int bundleRevision;

        /// <summary>
        /// Both items are null until FindAnimations succeeds and again after Disable, so reach them
        /// through UsesIntro and UsesBackground, which check for that.
        /// </summary>
        private PromoAnimationClip? introAnimation;
        private IPromoAnimationItem? backgroundAnimation;
        /// <summary>
        /// Set when the first sequence starts and not cleared afterwards. It keeps a manual
        /// background from running on an icon whose sequence has never been started.
        /// </summary>
        private bool firstAnimationSequencePlaybackStarted;
        /// <summary>
        /// Remembers whether this component is in the static count, which makes repeated Register
        /// or Unregister calls harmless.
        /// </summary>
        private bool registeredPlayback;
        /// <summary>
        /// Holds the callbacks of manual requests still in progress. The routine that would call
        /// them dies when the object is switched off, so OnDisable needs them here to answer the
        /// callers.
        /// </summary>
        private Action? manualCallback;
        private State animationState = State.Init;
        private PromoSettings? applicationSettings;

        /// <summary>Who starts icons' background animations; the project's settings when it has them.</summary>
        public PromoSettings ApplicationSettings
        {
            get
            {
                // Resolved on first use and then kept, so settings bound later are not picked up
                // unless they are assigned through the setter.
                return applicationSettings ??= PromoSettings.Resolve();
            }
            set => applicationSettings = value;
        }

        /// <summary>The remote icon settings that say whether icons have a background animation.</summary>
        public static PromoAnimationSettings? IconRemoteSettings { get; set; }

        /// <summary>
        /// Counts registered icons, not clips in motion. An Auto icon is counted from
        /// RefreshSettings until it is destroyed or refreshed into Disabled, pauses included. A
        /// manual icon drops out after its intro and counts again only during each background run.
        /// </summary>
        public static bool IsAnyIconAnimationPlaying => activeIconAnimationsCounter > 0;

        public static bool IsIconBackgroundAnimationEnabled => IconRemoteSettings?.useBckg ?? false;

        public State AnimationState
        {
            get => animationState;
            private set
            {
                animationState = value;
                log.Info("changed state to {0}", value);
            }
        }

        /// <summary>
        /// Stays true through the random pauses of the background loop, because the state remains
        /// Play between clips.
        /// </summary>
        public bool IsPlaying => animationState == State.Play;

        /// <summary>How many background runs began on this component.</summary>
        public int Plays { get; private set; }

        public PromoAnimationSettings? Settings => settings;

        /// <summary>
        /// Stores the values before searching, since FindAnimations reads all three. It does not
        /// add an icon to the playing count; RefreshSettings does that.
        /// </summary>
        public void Init(int bundleRevision, bool isIcon, PromoAnimationSettings? settings)
        {
            this.bundleRevision = bundleRevision;
            this.isIcon = isIcon;
            if (settings is null)
            {
                log.Error("Init() call: you passed empty settings set. Default values will be used!");
                // A new record has useIntro and useBckg both false, so its disabled property is
                // true and the search that follows ends in Disabled.
                settings = new PromoAnimationSettings();
            }
            this.settings = settings;
            FindAnimations();
        }

        /// <summary>
        /// Prepares a copied object: the serialized settings, isIcon and bundleRevision came with
        /// the copy, but its state is back at Init, so the animations must be found again before
        /// anything can play.
        /// </summary>
        public void RefreshSettings()
        {
            if (settings is null)
            {
                log.Error("RefreshSettings() call: copy has empty settings set. Default values will be used!");
                settings = new PromoAnimationSettings();
            }
            // Counts the icon as playing before its sequence starts, so code that waits for icons
            // to be still also waits for this one. The count is given back below if the search
            // ends in Disabled.
            Register();
            FindAnimations();
            if (animationState == State.Disabled) Unregister();
        }

        private void Register()
        {
            // Banners are never counted, and an icon already in the count is not added twice.
            if (!isIcon || registeredPlayback) return;
            registeredPlayback = true;
            activeIconAnimationsCounter++;
        }

        private void Unregister()
        {
            if (!registeredPlayback) return;
            registeredPlayback = false;
            // The engine's reset may have zeroed the count while this icon was still registered.
            // The lower bound then keeps it at 0 instead of -1, which would hide the next icon
            // that registers.
            activeIconAnimationsCounter = Math.Max(0, activeIconAnimationsCounter - 1);
        }

        /// <summary>
        /// The common exit for each failed search. An empty error skips the error log, which suits
        /// playback switched off on purpose, and dropping both items makes UsesIntro and
        /// UsesBackground false.
        /// </summary>
        private void Disable(string error, params object?[] args)
        {
            if (error.Length > 0) log.Error(error, args);
            introAnimation = null;
            backgroundAnimation = null;
            AnimationState = State.Disabled;
        }

        /// <summary>
        /// Searches from the control object to the icon or banner root and then to its clip
        /// animation. A required part that is missing ends in Disabled, with no partial setup kept:
        /// an intro already found is dropped when the background cannot be found.
        /// </summary>
        private void FindAnimations()
        {
            introAnimation = null;
            backgroundAnimation = null;
            // Not null here, because Init and RefreshSettings both put a default record in place
            // before calling.
            var s = settings!;
            if (s.disabled)
            {
                log.Info("Init(): animation playback disabled through settings");
                Disable("");
                return;
            }
            const string noChild = "GetAnimation() failed: No child object named '{0}' found. Animation playback is disabled";
            var control = SceneObject.FindChild(ControlObjectName);
            if (control is null)
            {
                Disable(noChild, ControlObjectName);
                return;
            }
            string rootName = isIcon ? IconRootName : BannerRootName;
            var root = control.Transform.Find(rootName)?.SceneObject;
            if (root is null)
            {
                Disable(noChild, rootName);
                return;
            }
            var animation = root.GetComponentInChildren<ClipAnimation>();
            if (animation is null)
            {
                Disable("GetAnimation() failed: No animation component found on object '{0}'. Animation playback is disabled", root.Name);
                return;
            }
            // Takes the component over from its own start-up behaviour: whatever runs is stopped,
            // automatic play is turned off and the default clip is removed, so clips start only
            // when this player asks for them by name.
            animation.Stop();
            animation.PlayAutomatically = false;
            animation.Clip = null;
            if (s.useIntro)
            {
                // With useIntro set the clip is mandatory. Its absence disables the background
                // too, even if that one exists.
                if (animation.GetClip(IntroClip) is null)
                {
                    Disable("GetAnimation() failed: No intro animation found. Animation playback is disabled");
                    return;
                }
                introAnimation = new PromoAnimationClip(animation, IntroClip);
            }
            if (s.useBckg)
            {
                // A single background clip wins whenever it exists, whatever the revision. Only
                // without it does the revision decide between giving up and looking for the
                // scenario pair.
                if (animation.GetClip(BackgroundClip) is not null) backgroundAnimation = new PromoAnimationClip(animation, BackgroundClip);
                else if (!PromoBundleRevisions.DoesRevisionSupportScenario(bundleRevision))
                {
                    Disable("GetAnimation() failed: background animation should consist of single clip, which can't be found! Animation playback is disabled");
                    return;
                }
                else
                {
                    // The scenarios sit beside the icon or banner root, under the control object,
                    // so the search starts again from there and not from root.
                    var scenarios = control.Transform.Find(ScenariosName)?.SceneObject;
                    if (scenarios is null)
                    {
                        Disable("GetAnimation() failed: can not find scenarios parent ('{0}')! Animation playback is disabled", ScenariosName);
                        return;
                    }
                    var background = scenarios.Transform.Find(BackgroundScenariosName)?.SceneObject;
                    if (background is null)
                    {
                        Disable("GetAnimation() failed: can not find background scenarios parent ('{0}')! Animation playback is disabled", BackgroundScenariosName);
                        return;
                    }
                    // Both scripts are needed: the pose methods run copies of "reset", while each
                    // background run uses a copy of "play".
                    var reset = background.Transform.Find("reset")?.SceneObject;
                    var play = background.Transform.Find("play")?.SceneObject;
                    if (reset is null || play is null)
                    {
                        Disable("GetAnimation() failed: background animation should have both 'reset' and 'play' scenarios! Animation playback is disabled");
                        return;
                    }
                    backgroundAnimation = new PromoAnimationScenario(root, reset, play);
                }
            }
            log.Info("GetAnimation(): Successfully initialized");
            // Reached only when every requested part was found. Stop is the ready state from which
            // PlayAnimationSequence and the resets are accepted.
            AnimationState = State.Stop;
        }

        /// <summary>
        /// Tests the setting as well as the found clip. The settings object is held by reference,
        /// so turning useIntro off later takes effect without a new search.
        /// </summary>
        private bool UsesIntro => settings is { useIntro: true } && introAnimation is not null;

        private bool UsesBackground => settings is { useBckg: true } && backgroundAnimation is not null;

        private void StopRun()
        {
            // Routines go first, so none can start another clip while the items are being stopped.
            // The items then clear their own isPlaying flags, which the ended routines can no
            // longer do.
            StopAllRoutines();
            if (UsesIntro) introAnimation!.Stop();
            if (UsesBackground) backgroundAnimation!.Stop();
            AnimationState = State.Stop;
        }

        /// <summary>
        /// Returns true when a sequence was started or one is already running, and false in Init or
        /// Disabled. Only Stop and Reset get past the switch.
        /// </summary>
        public bool PlayAnimationSequence()
        {
            switch (animationState)
            {
                case State.Disabled:
                    log.Info("Play() won't be started: animation playback is disabled");
                    return false;
                case State.Play:
                    log.Info("Play() is already working!");
                    return true;
                case State.Init:
                    log.Info("Play() call is prohibited. Call Init() or RefreshSettings() first!");
                    return false;
            }
            log.Info("Play() started");
            // A reset still in progress would go on posing the object under the new sequence, so
            // it is cancelled first.
            if (animationState == State.Reset) StopRun();
            StartRoutine(Sequence());
            return true;
        }

        private IEnumerator Sequence()
        {
            AnimationState = State.Play;
            firstAnimationSequencePlaybackStarted = true;
            bool introPlayed = false;
            if (UsesIntro)
            {
                log.Info("play intro animation");
                // The sequence resumes only when the nested routine has finished, that is when the
                // intro has ended. An intro item that has disabled itself finishes at once.
                yield return introAnimation!.PlayAsync();
                introPlayed = true;
            }
            else log.Info("intro animation is disabled");
            // This is where manual icons part from automatic ones: the state returns to Stop and
            // the icon leaves the playing count, so it waits for PlayBackgroundClipAsync. Banners
            // always pass on to the background.
            if (isIcon && ApplicationSettings.iconAnimationControlType != IconAnimationControlType.Auto)
            {
                log.Info("animation sequence stopped. Switching to manual control.");
                AnimationState = State.Stop;
                Unregister();
                yield break;
            }
            if (!UsesBackground)
            {
                log.Info("bckg animation is disabled");
                yield break;
            }
            // The pause separates the intro from the background, so it is skipped when no intro
            // ran. With switchDelay [1, 3] the wait is a random value from 1 to 3 seconds; with
            // [0, 0] useSwitchDelay is false and the background follows directly.
            if (introPlayed && settings!.useSwitchDelay)
            {
                float wait = settings.switchDelay.GetRandomValue();
                log.Info("wait {0} s before bckg animation", wait);
                yield return new WaitForSeconds(wait);
            }
            // The loop has no exit of its own. It ends when StopRun stops the routines or the
            // object is switched off, and a new random pause is drawn on each turn.
            while (true)
            {
                log.Info("play bckg animation");
                Plays++;
                yield return backgroundAnimation!.PlayAsync();
                if (settings!.useBckgDelay)
                {
                    float wait = settings.bckgDelay.GetRandomValue();
                    log.Info("wait {0} s before next bckg animation", wait);
                    yield return new WaitForSeconds(wait);
                }
                else yield return null; // a clip that ends at once must not spin the frame
            }
        }

        /// <summary>
        /// Ends the run and returns the object to its first frame. It also accepts Reset, cutting a
        /// pose in progress short, while a call in Stop leaves the current pose alone.
        /// </summary>
        public void StopAnimationSequence()
        {
            switch (animationState)
            {
                case State.Disabled:
                    log.Info("Stop() won't be started: animation playback is disabled");
                    return;
                case State.Stop:
                    log.Info("Stop() won't be executed: animation isn't playing");
                    return;
                case State.Init:
                    log.Error("Stop() call is prohibited. Call Init() or RefreshSettings() first!");
                    return;
            }
            StopRun();
            // The intro is posed last so that its first frame prevails where both animations touch
            // the same objects.
            if (UsesBackground) backgroundAnimation!.SetFirstFrame();
            if (UsesIntro) introAnimation!.SetFirstFrame();
        }

        /// <summary>
        /// Shows the object as it looks before the intro. The callback also runs when the request
        /// is refused, so a caller can wait on it without checking the state first.
        /// </summary>
        public void ResetToFirstFrameAsync(Action? callback = null) => StartReset("ResetToFirstFrameAsync()", toIdle: false, callback);

        /// <summary>
        /// Shows the object as it looks between the intro and the background: the intro's last
        /// frame, then the background's first frame over it.
        /// </summary>
        public void ResetToIdleAsync(Action? callback = null) => StartReset("ResetToIdleAsync()", toIdle: true, callback);

        private void StartReset(string name, bool toIdle, Action? callback)
        {
            if (animationState == State.Disabled)
            {
                log.Info(name + " won't be started: animation playback is disabled");
                callback?.Invoke();
                return;
            }
            if (animationState == State.Init)
            {
                log.Error(name + " call is prohibited. Call Init() or RefreshSettings() first!");
                callback?.Invoke();
                return;
            }
            log.Info(name + " started");
            // Ends any sequence or earlier reset and leaves the state at Stop, which is also the
            // final state of the inactive branch below.
            StopRun();
            if (!SceneObject.ActiveInHierarchy)
            {
                // No routine runs on an inactive object: pose at once so the caller is not left waiting.
                if (toIdle) { if (UsesIntro) introAnimation!.SetLastFrameAsync().MoveNext(); if (UsesBackground) backgroundAnimation!.SetFirstFrame(); }
                else { if (UsesBackground) backgroundAnimation!.SetFirstFrame(); if (UsesIntro) introAnimation!.SetFirstFrame(); }
                callback?.Invoke();
                return;
            }
            StartRoutine(Reset(toIdle, callback));
        }

        private IEnumerator Reset(bool toIdle, Action? callback)
        {
            AnimationState = State.Reset;
            // The two orders mirror each other because the later pose prevails: idle ends on the
            // background's first frame, the other reset on the intro's.
            if (toIdle)
            {
                if (UsesIntro) yield return introAnimation!.SetLastFrameAsync();
                if (UsesBackground) yield return backgroundAnimation!.SetFirstFrameAsync();
            }
            else
            {
                if (UsesBackground) yield return backgroundAnimation!.SetFirstFrameAsync();
                if (UsesIntro) yield return introAnimation!.SetFirstFrameAsync();
            }
            // Set before the callback, so that a callback which starts playback finds the player
            // ready and not still in Reset.
            AnimationState = State.Stop;
            callback?.Invoke();
        }

        /// <summary>
        /// Plays an icon's background once. When a run is already under way it starts nothing and
        /// only reports its end. Every refusal calls the callback at once, so a map that takes
        /// turns between icons is not held up.
        /// </summary>
        public void PlayBackgroundClipAsync(Action? callback = null)
        {
            // The checks are ordered and the first that applies gives the logged reason.
            // UsesBackground is tested only after Disabled and Init, where the items may be
            // missing for a more basic reason.
            string? refusal = null;
            if (!isIcon) refusal = "PlayBackgroungClip() won't be started: manual animation control is not available for banners.";
            else if (ApplicationSettings.iconAnimationControlType != IconAnimationControlType.ManualBckg)
                refusal = "PlayBackgroungClip() won't be started: you need to enable bckg animation manual playback in AppSettings (set 'iconAnimationControlType' option to 'ManualBckg').";
            else if (animationState == State.Disabled) refusal = "PlayBackgroungClip() won't be started: animation playback is disabled";
            else if (animationState == State.Init) refusal = "PlayBackgroungClip() call is prohibited. Call Init() or RefreshSettings() first!";
            else if (!UsesBackground) refusal = "bckg animation is disabled";
            else if (!firstAnimationSequencePlaybackStarted) refusal = "intro animation has not been played yet";
            // Routines do not run on an inactive object, so such a call is answered immediately,
            // like a refusal.
            if (refusal is not null || !SceneObject.ActiveInHierarchy)
            {
                log.Debug(refusal ?? "PlayBackgroungClip() won't be started: the object is inactive");
                callback?.Invoke();
                return;
            }
            log.Debug("PlayBackgroungClip() started");
            if (animationState == State.Reset) StopRun();
            StartRoutine(ManualBackground(callback));
        }

        private IEnumerator ManualBackground(Action? callback)
        {
            if (animationState != State.Play)
            {
                // The icon left the count when its sequence handed over, so it is counted again
                // for just this one run.
                Register();
                AnimationState = State.Play;
                log.Info("play bckg animation");
                Plays++;
                manualCallback += callback;
                yield return backgroundAnimation!.PlayAsync();
                // Taken out of the field before it is called, so an OnDisable triggered from
                // inside the callback cannot call it a second time.
                manualCallback -= callback;
                AnimationState = State.Stop;
                Unregister();
                callback?.Invoke();
                yield break;
            }
            log.Debug("waiting for playing animation to stop");
            // The state is already Play, so this request only waits. If the intro is running it
            // waits for the intro's end and does not start a background afterwards; the caller has
            // to ask again for that.
            if (UsesIntro && introAnimation!.isPlaying)
            {
                manualCallback += callback;
                while (introAnimation.isPlaying) yield return null;
                manualCallback -= callback;
            }
            else if (!backgroundAnimation!.isPlaying)
            {
                // The state says Play but neither clip is running, so there is nothing to wait
                // for. The state goes back to Stop and the caller is answered at once.
                AnimationState = State.Stop;
                callback?.Invoke();
                yield break;
            }
            else
            {
                // Another request's background is running. This one shares its end, without
                // raising Plays or starting a second clip.
                manualCallback += callback;
                while (backgroundAnimation.isPlaying) yield return null;
                manualCallback -= callback;
            }
            AnimationState = State.Stop;
            callback?.Invoke();
        }

        /// <summary>
        /// Gives 0 when there is no usable intro, so a caller can add the result to a waiting time
        /// without checking the state.
        /// </summary>
        public float GetIntroClipLength() =>
            animationState is State.Init or State.Disabled || !UsesIntro ? 0f : introAnimation!.GetClipLength();

        // The object's routines end when it is switched off: a run cut short is over, so a manually played icon
        // no longer counts as playing (else every wait for the icons to be still would wait for ever) and the one
        // waiting for the end of its clip is told. Automatically run icons stay counted while they live.
        protected override void OnDisable()
        {
            // In the other states no run has been cut short, so there is nothing to stop and
            // nobody to tell.
            if (animationState is not (State.Play or State.Reset)) return;
            StopRun();
            if (!isIcon || ApplicationSettings.iconAnimationControlType == IconAnimationControlType.Auto) return;
            Unregister();
            // The field is emptied before the call, so a callback that makes a new request does
            // not have its own callback wiped or an old one repeated.
            var callback = manualCallback;
            manualCallback = null;
            callback?.Invoke();
        }

        protected override void OnDestroy()
        {
            // The items are told directly because their waiting routines will not reach their own
            // clean-up. For a scenario background this also destroys the running copy, and
            // Unregister then takes the icon out of the shared count.
            backgroundAnimation?.NotifyDestroyed();
            introAnimation?.NotifyDestroyed();
            Unregister();
        }
    }
}
