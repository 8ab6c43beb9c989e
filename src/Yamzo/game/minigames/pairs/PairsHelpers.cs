// What keeps the pairs game alive and helpful while the child plays: every 10 s a random shell
// opens its eyes and plays an idle clip with a sound; the hint hand points at a shell after 5 s
// without a first touch (and again every 5 s); the partner of an open shell hops after 5 s, and
// higher 5 s after that. The waits run on the shared routine runner, which outlives the scene, so
// the game's container stops them when it ends (the idle cycle as a disposable, the last helper in
// the helper service's late dispose) and every step checks that its shell is still there.
using System;
using System.Collections;
using System.Collections.Generic;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Multithreading;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon
{
    public interface IIdleAnimationService
    {
        void StartIdleAnimationCycle();
        void StopIdleCoroutine();
    }

    /// <summary>
    /// Each cycle is a chain of events on one shell: IdleAnimation opens its eyes,
    /// OnOpenEyesFinished leads to StartRandomIdle, OnRandomIdleFinished leads to FinishIdle, and
    /// that schedules the next IdleAnimation. The chain moves on only when the shell raises these
    /// events.
    /// </summary>
    public sealed class IdleAnimationService : IIdleAnimationService, IDisposable
    {
        public const float IdleWait = 10f;

        private readonly FoodContainerService foodContainerService;
        private readonly PairsAudioService pairsAudioService;
        /// <summary>
        /// Only the clips played between opening and closing the eyes; OpenEyes and CloseEyes are
        /// requested separately around them.
        /// </summary>
        private readonly List<ShellAnimatorEnum> idleEnums = new() { ShellAnimatorEnum.FirstEyesAnim, ShellAnimatorEnum.SecondEyesAnim, ShellAnimatorEnum.ThirdEyesAnim };
        /// <summary>
        /// Drawn when the cycle starts, because the sound depends on it, and kept until the eyes
        /// are open and StartRandomIdle plays it.
        /// </summary>
        private ShellAnimatorEnum shellAnimatorEnum;
        private IFoodContainerParams? currentShell;
        private Routine? idleCoroutine;
        /// <summary>
        /// Tells FinishIdle not to schedule another cycle. StopIdleCoroutine sets it and the next
        /// IdleAnimation clears it.
        /// </summary>
        private bool foodOpened;
        private bool disposed;

        public IdleAnimationService(FoodContainerService foodContainerService, PairsAudioService pairsAudioService)
        {
            this.foodContainerService = foodContainerService;
            this.pairsAudioService = pairsAudioService;
        }

        /// <summary>The shell of the running cycle.</summary>
        public IFoodContainerParams? CurrentShell => currentShell;

        /// <summary>
        /// The first cycle begins at once; the 10 s wait comes only between cycles.
        /// </summary>
        public void StartIdleAnimationCycle() => IdleAnimation();

        /// <summary>
        /// Ends the waiting, not the animation: the handlers stay attached, so a shell in the
        /// middle of its idle still plays it out and closes its eyes, and the flag then keeps
        /// FinishIdle from starting a new wait.
        /// </summary>
        public void StopIdleCoroutine()
        {
            foodOpened = true;
            if (idleCoroutine is not null) RoutineHelper.StopRoutine(idleCoroutine);
            idleCoroutine = null;
        }

        public void Dispose()
        {
            // Never cleared again, so a later start returns without choosing a shell.
            disposed = true;
            StopIdleCoroutine();
            // Must come before currentShell is set to null, because Unsubscribe finds the shell
            // through that field.
            Unsubscribe();
            currentShell = null;
        }

        private void IdleAnimation()
        {
            foodOpened = false;
            // GetRandomElement fails on an empty list, so the cycle ends here when there are no
            // shells, with no further wait.
            if (disposed || foodContainerService.FoodContainers.Count == 0) return;
            // Has to run while currentShell is still the previous shell; once the field is
            // replaced, that shell's handlers could no longer be removed.
            Unsubscribe();
            shellAnimatorEnum = idleEnums.GetRandomElement();
            currentShell = foodContainerService.FoodContainers.GetRandomElement();
            // The pairing does not follow the numbers: the first eyes clip goes with idle sound 3,
            // the second with 1 and the third with 2.
            var sound = shellAnimatorEnum switch
            {
                ShellAnimatorEnum.SecondEyesAnim => PairsAudioEnum.ShellIdle1,
                ShellAnimatorEnum.FirstEyesAnim => PairsAudioEnum.ShellIdle3,
                _ => PairsAudioEnum.ShellIdle2,
            };
            pairsAudioService.PlayAudioClip(sound, false);
            currentShell.ChangeAnimation(ShellAnimatorEnum.OpenEyes);
            currentShell.OnOpenEyesFinished += StartRandomIdle;
        }

        private void StartRandomIdle()
        {
            if (currentShell is null) return;
            // Detached on first use, so that a later opening of the same shell's eyes does not set
            // off another idle.
            currentShell.OnOpenEyesFinished -= StartRandomIdle;
            currentShell.ChangeAnimation(shellAnimatorEnum);
            currentShell.OnRandomIdleFinished += FinishIdle;
        }

        private void FinishIdle()
        {
            if (currentShell is null) return;
            currentShell.ChangeAnimation(ShellAnimatorEnum.CloseEyes);
            Unsubscribe();
            // The 10 s count from the end of the idle clip, so two cycles start further apart than
            // that by the length of the animations.
            if (!foodOpened && !disposed) idleCoroutine = RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(IdleWait, IdleAnimation));
        }

        /// <summary>
        /// Removes both handlers whichever stage the cycle has reached; removing one that is not
        /// attached does nothing.
        /// </summary>
        private void Unsubscribe()
        {
            if (currentShell is null) return;
            currentShell.OnOpenEyesFinished -= StartRandomIdle;
            currentShell.OnRandomIdleFinished -= FinishIdle;
        }
    }

    public interface IHelper
    {
        void ActivateHelper();
        void DeactivateHelper();
    }

    /// <summary>
    /// Remembers the helper passed in last, so that the end of the scene can stop waits that would
    /// otherwise run on.
    /// </summary>
    public sealed class HelperService : ILateDisposable
    {
        private IHelper? currentHelperTemp;

        public HelperService([Inject(Id = PairsIds.Hand)] SceneObject hand) => Hand = hand;

        public SceneObject Hand { get; }

        /// <summary>
        /// The helper held before is not stopped here. A caller that changes helpers must
        /// deactivate the old one first and then activate the new one; in the reverse order the old
        /// one would be the one remembered.
        /// </summary>
        public void ActivateHelper(IHelper? helper)
        {
            currentHelperTemp = helper;
            helper?.ActivateHelper();
        }

        /// <summary>
        /// The helper stays remembered, so LateDispose may deactivate it a second time. Both
        /// helpers below allow that, since they clear their routines. Null only empties the memory.
        /// </summary>
        public void DeactivateHelper(IHelper? helper)
        {
            currentHelperTemp = helper;
            helper?.DeactivateHelper();
        }

        public void LateDispose()
        {
            currentHelperTemp?.DeactivateHelper();
            currentHelperTemp = null;
        }
    }

    /// <summary>The hint hand: after 5 s it points at a random shell, and again every 5 s, until deactivated.</summary>
    public sealed class DefaultHelper : IHelper
    {
        public const string CurrentGoVariable = "YZ4/Pairs/CurrentGO";
        public const string ForceHandVariable = "Roror/ForceHand";
        public const string HandActiveSwitchVariable = "Roror/HandActiveSwitch";
        public const float Wait = 5f;

        private readonly FoodContainerService foodContainerService;
        private readonly HelperService helperService;
        /// <summary>
        /// Holds the first wait, while handCoroutine holds the newest of the repeated ones;
        /// DeactivateHelper has to stop whichever is pending.
        /// </summary>
        private Routine? activateCoroutine;
        private Routine? handCoroutine;

        public DefaultHelper(FoodContainerService foodContainerService, HelperService helperService)
        {
            this.foodContainerService = foodContainerService;
            this.helperService = helperService;
        }

        public void ActivateHelper() => activateCoroutine = RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Wait, ActivateHand));

        private void ActivateHand()
        {
            // The scene is gone: nothing to point at, and no further wait.
            if (!helperService.Hand.IsAlive() || foodContainerService.FoodContainers.Count == 0) return;
            helperService.Hand.SetActive(true);
            SetFsmGlobals();
            // Schedules itself again, so the hand gets a new target at about 5, 10 and 15 s after
            // activation. One repeated wait is pending at a time, so a single field is enough.
            handCoroutine = RoutineHelper.StartRoutine(RoutineHelper.WaitThenCallback(Wait, ActivateHand));
        }

        private void SetFsmGlobals()
        {
            // Each draw is independent, so the hand may get the same shell twice in a row.
            var shell = foodContainerService.FoodContainers.GetRandomElement();
            FsmVariables.Global.GetOrAdd<FsmSceneObject>(CurrentGoVariable).Value = shell.HandObjectPosition;
            FsmVariables.Global.GetOrAdd<FsmBool>(ForceHandVariable).Value = true;
            FsmVariables.Global.GetOrAdd<FsmBool>(HandActiveSwitchVariable).Value = false;
        }

        /// <summary>
        /// May be called before any activation or twice, as both routines are checked for null. The
        /// other two global variables and the hand's active state are left as they are.
        /// </summary>
        public void DeactivateHelper()
        {
            FsmVariables.Global.GetOrAdd<FsmBool>(HandActiveSwitchVariable).Value = false;
            if (activateCoroutine is not null) RoutineHelper.StopRoutine(activateCoroutine);
            if (handCoroutine is not null) RoutineHelper.StopRoutine(handCoroutine);
            activateCoroutine = handCoroutine = null;
        }
    }

    /// <summary>The partner of the open shell hops in place after 5 s, and higher 5 s after that.</summary>
    public sealed class CustomHelper : IHelper
    {
        public const float Wait = 5f;

        /// <summary>
        /// Set to null on deactivation, which also serves as the stop signal for a hop already
        /// under way. An instance therefore serves one activation; afterwards Jump finds no shell.
        /// </summary>
        private SceneObject? container;
        private Routine? routine;

        public CustomHelper(SceneObject container) => this.container = container;

        public void ActivateHelper() => routine = RoutineHelper.StartRoutine(ShellJump());

        private IEnumerator ShellJump()
        {
            yield return new WaitForSeconds(Wait);
            // The second wait starts when the hops have ended, not when they begin: hops at 5 s,
            // landing at 7 s, higher hops at 12 s. If the shell is gone, Jump gives null and the
            // chain ends here.
            Jump(20f, 3)?.OnComplete(StartShellSuperJump);
        }

        private void StartShellSuperJump()
        {
            // Stopping the routine does not stop a running hop, so this callback can still arrive
            // after DeactivateHelper; the container is null by then and no new wait starts.
            if (container.IsAlive()) routine = RoutineHelper.StartRoutine(ShellSuperJump());
        }

        private IEnumerator ShellSuperJump()
        {
            yield return new WaitForSeconds(Wait);
            // Nothing is chained to this jump, so the helper falls silent after it.
            Jump(40f, 4);
        }

        /// <summary>
        /// Jumps to the shell's own position, so it lands where it started. The 2 s cover all the
        /// hops together: three take about 0.67 s each, four take 0.5 s each. Returns null when the
        /// shell is gone or the helper has been deactivated.
        /// </summary>
        private Tween? Jump(float power, int hops)
        {
            if (!container.IsAlive()) return null;
            var t = container!.Transform;
            return t.JumpTo(t.Position, power, hops, 2f).SetEase(Ease.Linear);
        }

        public void DeactivateHelper()
        {
            container = null;
            if (routine is not null) RoutineHelper.StopRoutine(routine);
            routine = null;
        }
    }

    public enum PairsAudioEnum
    {
        ShellClosed = 0,
        ShellIdle1 = 1,
        ShellIdle2 = 2,
        ShellIdle3 = 3,
        ShellOpen = 4,
        ShellOut = 5,
    }

    public sealed class PairsAudioService
    {
        public const string PairsShellClosed = "Sounds/GAMES/PAIRS/pairs_shell_closed";
        public const string PairsShellIdle1 = "Sounds/GAMES/PAIRS/pairs_shell_idle_1";
        public const string PairsShellIdle2 = "Sounds/GAMES/PAIRS/pairs_shell_idle_2";
        public const string PairsShellIdle3 = "Sounds/GAMES/PAIRS/pairs_shell_idle_3";
        public const string PairsShellOpen = "Sounds/GAMES/PAIRS/pairs_shell_open";
        public const string PairsShellOut = "Sounds/GAMES/PAIRS/pairs_shell_out";

        private readonly PairsSounds? sounds;
        private string nameSound = "";
        /// <summary>
        /// The clip looked up last, or null when the loader found none; it is the only one this
        /// service can still abort.
        /// </summary>
        private AudioClip? foodAudioClip;

        /// <summary>A room whose containers are no shells gives its own sounds; a sound it leaves empty is the shell's.</summary>
        // Optional: the room's installer binds sounds only when the room sets them (the chests do, the sea's shells
        // do not); without them every sound is the shell's.
        public PairsAudioService([Inject(Optional = true)] PairsSounds? sounds = null) => this.sounds = sounds;

        /// <summary>The clip name chosen last.</summary>
        public string NameSound => nameSound;

        /// <summary>
        /// Chooses the name, turns it into the loader's form, then looks up and plays the clip. A
        /// value outside the enum keeps the previous name, and a clip that is not found plays
        /// nothing.
        /// </summary>
        public void PlayAudioClip(PairsAudioEnum pairsAudioEnum, bool isBreakSound)
        {
            nameSound = pairsAudioEnum switch
            {
                PairsAudioEnum.ShellClosed => Pick(sounds?.ShellClosed, PairsShellClosed),
                PairsAudioEnum.ShellIdle1 => Pick(sounds?.ShellIdle1, PairsShellIdle1),
                PairsAudioEnum.ShellIdle2 => Pick(sounds?.ShellIdle2, PairsShellIdle2),
                PairsAudioEnum.ShellIdle3 => Pick(sounds?.ShellIdle3, PairsShellIdle3),
                PairsAudioEnum.ShellOpen => Pick(sounds?.ShellOpen, PairsShellOpen),
                PairsAudioEnum.ShellOut => Pick(sounds?.ShellOut, PairsShellOut),
                _ => nameSound,
            };
            // Must come before the lookup, which overwrites the field. Without isBreakSound the
            // earlier clip plays on, and StopCurrentSound can then reach only the newer one.
            if (isBreakSound && foodAudioClip is not null) Audio.AbortSound(foodAudioClip);
            // For example, "Sounds/GAMES/PAIRS/pairs_shell_open" is looked up as
            // "GAMES/PAIRS/pairs_shell_open", while a room's own name without that folder goes
            // through unchanged.
            foodAudioClip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(LoaderName(nameSound));
            if (foodAudioClip is not null) Audio.PlaySound(foodAudioClip, 1f, 1f, false, false);
        }

        /// <summary>
        /// One test covers both cases: null when the room has no sound settings at all, empty when
        /// it leaves this sound unset.
        /// </summary>
        private static string Pick(string? own, string shell) => string.IsNullOrEmpty(own) ? shell : own;

        /// <summary>The loader looks under "Sounds/" itself: a name that already starts there would be looked for under
        /// "Sounds/Sounds/" and never found.</summary>
        public static string LoaderName(string name) =>
            name.StartsWith(Audio.SoundsFolder, StringComparison.Ordinal) ? name[Audio.SoundsFolder.Length..] : name;

        public void StopCurrentSound()
        {
            if (foodAudioClip is not null) Audio.AbortSound(foodAudioClip);
        }
    }

    public sealed class PairsVoicePromptService
    {
        /// <summary>
        /// Prompt names handed to the voice prompt as they are. Neither list may become empty,
        /// since GetRandomElement would then fail.
        /// </summary>
        private static readonly string[] correctPairVoices = { "BRILLIANT", "YOU_MADE_ME_SO_HAPPY", "WONDERFUL" };
        private static readonly string[] wrongPairVoices = { "TRY_ONE_MORE_TIME", "NOT_THIS_TIME", "ITS_OKAY" };

        private readonly IVoicePrompt? voicePrompt;

        public PairsVoicePromptService(IVoicePrompt voicePrompt) => this.voicePrompt = voicePrompt;

        public static IReadOnlyList<string> CorrectPairVoices => correctPairVoices;

        public static IReadOnlyList<string> WrongPairVoices => wrongPairVoices;

        /// <summary>
        /// Does nothing without a voice prompt, and the result of the attempt is not passed on, so
        /// a caller cannot tell whether anything was heard.
        /// </summary>
        public void PlayVoicePrompt(string prompt, float volume, float speed, bool doNotScheduleOtherSoundsUntilThisOneIsFinished) =>
            voicePrompt?.TryPlaySound(prompt, volume, speed, doNotScheduleOtherSoundsUntilThisOneIsFinished, null);

        /// <summary>
        /// Draws anew on each call, so the same phrase can come twice running. The draw uses the
        /// engine's generator, which ListExtensions.Seed does not affect.
        /// </summary>
        public void PlayCorrectPairVoice(float volume, float speed, bool doNotSchedule) => PlayVoicePrompt(correctPairVoices.GetRandomElement(), volume, speed, doNotSchedule);

        public void PlayWrongPairVoice(float volume, float speed, bool doNotSchedule) => PlayVoicePrompt(wrongPairVoices.GetRandomElement(), volume, speed, doNotSchedule);
    }
}
