// The rule of the pairs game. Each level opens with a show (every shell opens and closes once,
// no touch), then turns: the child opens one shell (its partner is hinted after a while), then a
// second; the same food is a pair (its letters show, the foods jump off the screen and the shells
// leave play), another food is a wrong pair (both shells close). Touch comes back only when the
// shells' animations have ended; the level ends with its last pair.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Injection;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon
{
    /// <summary>
    /// The shells still in play: SceneBuilder adds them, PairsService takes found pairs out, and an
    /// empty list ends the level.
    /// </summary>
    public sealed class FoodContainerService
    {
        public List<IFoodContainerParams> FoodContainers { get; } = new();

        public void RemovePairFromList(IFoodContainerParams first, IFoodContainerParams second)
        {
            FoodContainers.Remove(first);
            FoodContainers.Remove(second);
        }
    }

    public sealed class CompareService
    {
        /// <summary>
        /// Looks at the indexes alone, so a shell compared with itself would count as a pair;
        /// SaveContainersIndex prevents that by switching off the first shell's input.
        /// </summary>
        public bool CompareFoodContainers(IFoodContainerParams first, IFoodContainerParams second) => first.ContainerIndex == second.ContainerIndex;
    }

    public interface IContainersActivationService
    {
        void ShowFoodInContainers();
        void EnableFoodContainers(bool enable);
        /// <summary>
        /// Passed by ref so that the caller's own fields become null, which is how PairsService
        /// knows that no turn is open.
        /// </summary>
        void ResetFoodContainers(ref IFoodContainerParams? first, ref IFoodContainerParams? second);
    }

    public sealed class ContainersActivationService : IContainersActivationService
    {
        private readonly FoodContainerService foodContainerService;
        private readonly IIdleAnimationService idleAnimationService;
        /// <summary>
        /// The shells of the running show, copied so that its handlers are taken off the same
        /// shells they were put on.
        /// </summary>
        private readonly List<IFoodContainerParams> shown = new();

        public ContainersActivationService(FoodContainerService foodContainerService, IIdleAnimationService idleAnimationService)
        {
            this.foodContainerService = foodContainerService;
            this.idleAnimationService = idleAnimationService;
        }

        public void ShowFoodInContainers()
        {
            EnableFoodContainers(false);
            shown.Clear();
            shown.AddRange(foodContainerService.FoodContainers);
            foreach (var shell in shown)
            {
                shell.ChangeAnimation(ShellAnimatorEnum.OpenShell);
                // Every shell gets the handler, but the first one to finish opening closes them
                // all and removes it everywhere. With six shells, the other five signals find no
                // handler, so the closing starts once.
                shell.OnFinishedOpenAnimation += CloseShells;
            }
        }

        private void CloseShells()
        {
            foreach (var shell in shown)
            {
                shell.ChangeAnimation(ShellAnimatorEnum.CloseShell);
                shell.OnFinishedOpenAnimation -= CloseShells;
                shell.OnFinishedCloseAnimation += EnableInputOnShells;
            }
        }

        /// <summary>
        /// Run by the first shell to finish closing, which then removes the handler from the rest,
        /// so input and the idle cycle are started once per show.
        /// </summary>
        private void EnableInputOnShells()
        {
            EnableFoodContainers(true);
            foreach (var shell in shown) shell.OnFinishedCloseAnimation -= EnableInputOnShells;
            shown.Clear();
            idleAnimationService.StartIdleAnimationCycle();
        }

        public void EnableFoodContainers(bool enable)
        {
            // Found pairs have left this list, so switching input back on does not bring them into
            // play again.
            foreach (var shell in foodContainerService.FoodContainers) shell.InputSystemSwitcher(enable);
        }

        public void ResetFoodContainers(ref IFoodContainerParams? first, ref IFoodContainerParams? second)
        {
            first = null;
            second = null;
            // Input returns after both fields are cleared, so the next shell opened counts as the
            // first of a new turn.
            EnableFoodContainers(true);
        }
    }

    public sealed class PairsService
    {
        private readonly IGameStateMachine gameStateMachine;
        private readonly FoodContainerService foodContainerService;
        private readonly IContainersActivationService containersActivationService;
        private readonly CompareService compareService;
        private readonly IIdleAnimationService idleAnimationService;
        private readonly HelperService helperService;
        private readonly PairsVoicePromptService pairsVoicePromptService;
        private readonly PairsAudioService pairsAudioService;
        /// <summary>
        /// helperHand is the general hint, made once a level; customHelper points at the partner of
        /// the shell just opened and is made anew each turn.
        /// </summary>
        private IHelper? helperHand;
        private IHelper? customHelper;
        /// <summary>
        /// These two fields are the state of the turn: both null, no shell is open; first set, the
        /// partner is awaited; both set, the pair is being judged or animated. They stay set until
        /// ResetFoodContainers.
        /// </summary>
        private IFoodContainerParams? firstOpenedContainer;
        private IFoodContainerParams? secondOpenedContainer;
        private readonly List<FoodContainerParams> early = new();

        public PairsService([Inject(Id = PairsIds.StateMachine)] IGameStateMachine gameStateMachine, FoodContainerService foodContainerService,
            IContainersActivationService containersActivationService, CompareService compareService, IIdleAnimationService idleAnimationService,
            HelperService helperService, PairsVoicePromptService pairsVoicePromptService, PairsAudioService pairsAudioService)
        {
            this.gameStateMachine = gameStateMachine;
            this.foodContainerService = foodContainerService;
            this.containersActivationService = containersActivationService;
            this.compareService = compareService;
            this.idleAnimationService = idleAnimationService;
            this.helperService = helperService;
            this.pairsVoicePromptService = pairsVoicePromptService;
            this.pairsAudioService = pairsAudioService;
        }

        public IFoodContainerParams? FirstOpenedContainer => firstOpenedContainer;

        public IFoodContainerParams? SecondOpenedContainer => secondOpenedContainer;

        /// <summary>
        /// Must run after the level's shells are built, once per level: a second call would add
        /// each handler twice, and one opening would then count as both shells of a turn.
        /// </summary>
        public void SubscribeOnClickEvent()
        {
            early.Clear();
            helperHand = new DefaultHelper(foodContainerService, helperService);
            helperService.ActivateHelper(helperHand);
            foreach (var shell in foodContainerService.FoodContainers)
            {
                shell.FoodContainerOpened += SaveContainersIndex;
                shell.TouchedWhileShut += KeepEarlyTouch;
                shell.OnShellOpening += FoodContainerOnOnShellOpening;
                shell.OnShellClosing += FoodContainerOnOnShellClosing;
            }
        }

        /// <summary>A shell pressed while the turn's two shells still answer is kept for when touch comes back.</summary>
        private void KeepEarlyTouch(FoodContainerParams shell)
        {
            // Kept only from the second opening until the turn is reset, for shells in play
            // outside that turn, without repeats and at most two, one full turn. Pressing C, C, D,
            // E keeps C and D.
            if (secondOpenedContainer is null || ReferenceEquals(shell, firstOpenedContainer) || ReferenceEquals(shell, secondOpenedContainer)
                || !foodContainerService.FoodContainers.Contains(shell) || early.Contains(shell) || early.Count >= 2) return;
            early.Add(shell);
        }

        /// <summary>Opens the shells kept while touch was off, as the child pressed them.</summary>
        private void OpenEarlyTouches()
        {
            // Works on a copy, and empties the list first, because opening a shell can call back
            // into KeepEarlyTouch and change it.
            var kept = early.ToList();
            early.Clear();
            foreach (var shell in kept)
                if (foodContainerService.FoodContainers.Contains(shell) && !ReferenceEquals(shell, firstOpenedContainer) && !ReferenceEquals(shell, secondOpenedContainer))
                    shell.SendTouchEvent();
        }

        private void FoodContainerOnOnShellOpening() => pairsAudioService.PlayAudioClip(PairsAudioEnum.ShellOpen, false);

        private void FoodContainerOnOnShellClosing() => pairsAudioService.PlayAudioClip(PairsAudioEnum.ShellClosed, false);

        private void SaveContainersIndex(FoodContainerParams shell)
        {
            // The first shell ends the general hint and the idle cycle. Its own input goes off so
            // that it cannot be its own partner, while the other shells stay open to touch.
            if (firstOpenedContainer is null)
            {
                helperService.DeactivateHelper(helperHand);
                idleAnimationService.StopIdleCoroutine();
                firstOpenedContainer = shell;
                shell.InputSystemSwitcher(false);
                ActivateCustomHelper();
                return;
            }
            containersActivationService.EnableFoodContainers(false);
            secondOpenedContainer = shell;
            // The verdict waits until the second shell has finished opening, so its food is seen
            // before the pair is judged.
            shell.OnFinishedOpenAnimation += ComparePair;
        }

        private void ActivateCustomHelper()
        {
            var first = firstOpenedContainer!;
            // First throws if there is no match. One is there because each index is dealt to two
            // shells and both leave the list together.
            var partner = foodContainerService.FoodContainers.First(c => GetCorrectPair(first, c));
            customHelper = new CustomHelper(partner.Shell!);
            helperService.ActivateHelper(customHelper);
        }

        /// <summary>
        /// The opened shell is still in the list and matches its own index, so position rules it
        /// out: its distance to itself is 0, below the limit. 1e-10 is squared, so the partner must
        /// lie at least 0.00001 units away.
        /// </summary>
        private static bool GetCorrectPair(IFoodContainerParams first, IFoodContainerParams candidate) =>
            candidate.ContainerIndex == first.ContainerIndex
            && System.Numerics.Vector3.DistanceSquared(candidate.Shell!.Transform.Position, first.Shell!.Transform.Position) >= 1e-10f;

        private void ComparePair()
        {
            // Removed at once: this shell may be the first of a later turn, and its opening would
            // then call for a verdict with no second shell.
            secondOpenedContainer!.OnFinishedOpenAnimation -= ComparePair;
            if (compareService.CompareFoodContainers(firstOpenedContainer!, secondOpenedContainer)) CorrectPairFound();
            else WrongPairFound();
        }

        private void CorrectPairFound()
        {
            var first = firstOpenedContainer!;
            var second = secondOpenedContainer!;
            pairsVoicePromptService.PlayCorrectPairVoice(1f, 1f, false);
            helperService.DeactivateHelper(customHelper);
            // Taken out before input is switched on again, which leaves the pair untouchable. The
            // two fields keep hold of the shells for the animations still to come.
            foodContainerService.RemovePairFromList(first, second);
            first.FoodContainerOpened -= SaveContainersIndex;
            second.FoodContainerOpened -= SaveContainersIndex;
            first.TouchedWhileShut -= KeepEarlyTouch;
            second.TouchedWhileShut -= KeepEarlyTouch;
            first.CreateLetter();
            second.CreateLetter();
            // One letter's end is enough to go on, so the handler sits on the first shell alone;
            // the exit below is timed by the second in the same way.
            first.OnLetterFinishAnimation += StartFinishPairAnimation;
        }

        private void StartFinishPairAnimation()
        {
            var first = firstOpenedContainer!;
            var second = secondOpenedContainer!;
            first.OnLetterFinishAnimation -= StartFinishPairAnimation;
            first.ActivateFinishAnimation();
            second.ActivateFinishAnimation();
            pairsAudioService.PlayAudioClip(PairsAudioEnum.ShellOut, false);
            second.OnFinishedCorrectAnimation += ActivateInputSystemsOnOpenAnimation;
        }

        private void ActivateInputSystemsOnOpenAnimation()
        {
            // The pair's shells have left play; the handler goes with them.
            secondOpenedContainer!.OnFinishedCorrectAnimation -= ActivateInputSystemsOnOpenAnimation;
            containersActivationService.ResetFoodContainers(ref firstOpenedContainer, ref secondOpenedContainer);
            // Counts what is left after this pair: six shells give 4, then 2, then 0, and at 0 the
            // level is over.
            if (foodContainerService.FoodContainers.Count > 0)
            {
                idleAnimationService.StartIdleAnimationCycle();
                helperService.ActivateHelper(helperHand);
                // Comes last: the fields must be null and input on for a kept shell to count as
                // the first of the new turn, and its opening must be able to switch off the hint
                // just activated.
                OpenEarlyTouches();
                return;
            }
            early.Clear();
            pairsVoicePromptService.PlayVoicePrompt("BEAUTIFUL", 1f, 1f, false);
            idleAnimationService.StopIdleCoroutine();
            gameStateMachine.Enter<ResetLevelState>();
        }

        /// <summary>
        /// Both shells stay in the list with their handlers, so they can be opened again. The turn
        /// is held until the second has closed.
        /// </summary>
        private void WrongPairFound()
        {
            var first = firstOpenedContainer!;
            var second = secondOpenedContainer!;
            pairsVoicePromptService.PlayWrongPairVoice(1f, 1f, false);
            helperService.DeactivateHelper(customHelper);
            first.ChangeAnimation(ShellAnimatorEnum.CloseShell);
            second.ChangeAnimation(ShellAnimatorEnum.CloseShell);
            second.OnFinishedCloseAnimation += ActivateInputSystemsOnCloseAnimation;
        }

        private void ActivateInputSystemsOnCloseAnimation()
        {
            // Must come before the reset, which sets this field to null and would leave the
            // handler on the shell, to fire at its next closing.
            secondOpenedContainer!.OnFinishedCloseAnimation -= ActivateInputSystemsOnCloseAnimation;
            containersActivationService.ResetFoodContainers(ref firstOpenedContainer, ref secondOpenedContainer);
            idleAnimationService.StartIdleAnimationCycle();
            helperService.ActivateHelper(helperHand);
            OpenEarlyTouches();
        }
    }
}
