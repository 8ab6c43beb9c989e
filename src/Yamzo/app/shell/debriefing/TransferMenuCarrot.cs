// The carrot beside the transfer menu, shown once the slots have slid in. From the left it hops
// above the first slots (at most three) and lands beside the row, clear of every plate, then waves, blinks and chimes
// on a routine of its own object; from the right (English) it makes one jump in and plays its
// timeline. Any icon tap stops it: its routine, jumps and sounds end at once. The container may
// go first (a scene change): then nothing of the carrot is touched any more.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tiko.ToolKit.Audio;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.Debriefing
{
    public interface ITransferMenuCarrot
    {
        void Show(DebriefingTransferMenu menu);
    }

    /// <summary>The parts of the carrot in the menu's template: its rectangle, body and head animators.</summary>
    public abstract class TransferMenuCarrotBase : ITransferMenuCarrot
    {
        public const string JumpState = "CARROT_JUMP3+";
        public const string BlinkState = "BLINK";
        public const string WaveClip = "CARROT_WAW3";

        protected readonly IGameIconClickObserver gameIconClickObserver;
        protected RectTransform? carrotRect;
        protected Animator? carrotAnimator;
        protected Animator? carrotGolovaAnimator;
        private readonly Action<string> onIconTouched;

        protected TransferMenuCarrotBase(IGameIconClickObserver gameIconClickObserver)
        {
            this.gameIconClickObserver = gameIconClickObserver ?? throw new ArgumentNullException(nameof(gameIconClickObserver));
            onIconTouched = _ => StopAll();
        }

        public RectTransform? CarrotRect => carrotRect;

        public abstract void Show(DebriefingTransferMenu menu);

        protected bool FindParts(DebriefingTransferMenu menu)
        {
            var container = menu.TransferMenuContainer;
            if (!container.IsAlive() || container!.Transform.ChildCount == 0) return false;
            carrotRect = container.Transform.GetChild(0) as RectTransform;
            if (carrotRect is null) return false;
            var body = carrotRect.ChildCount > 0 ? carrotRect.GetChild(0) : null;
            carrotAnimator = body?.SceneObject.GetComponent<Animator>();
            var head = body is not null && body.ChildCount > 0 ? body.GetChild(0) : null;
            carrotGolovaAnimator = head?.SceneObject.GetComponent<Animator>();
            return true;
        }

        protected void Place(Vector2 start)
        {
            carrotRect!.AnchoredPosition = start;
            carrotRect.SceneObject.SetActive(true);
        }

        protected void ListenForIconTouch() => gameIconClickObserver.OnIconTouched += onIconTouched;

        private void StopAll()
        {
            gameIconClickObserver.OnIconTouched -= onIconTouched;
            Stop();
        }

        protected abstract void Stop();

        protected void PlayHead(string state)
        {
            if (carrotGolovaAnimator.IsAlive()) carrotGolovaAnimator!.Play(state);
        }

        protected void StopHead()
        {
            if (carrotGolovaAnimator.IsAlive()) carrotGolovaAnimator!.StopPlayback();
        }

        /// <summary>A jump of the anchored position; the carrot keeps its depth.</summary>
        protected static Tweener<Vector3> AnchoredJump(RectTransform rect, Vector2 end, float power, float duration) =>
            TweenExtensions.Jump(rect, AnchoredPosition3, new Vector3(end, rect.LocalPosition.Z), power, 1, duration, snapping: true);

        private static readonly TweenProperty<RectTransform, Vector3> AnchoredPosition3 = new(
            static t => new Vector3(t.AnchoredPosition, t.LocalPosition.Z),
            static (t, v) => t.AnchoredPosition = new Vector2(v.X, v.Y));
    }

    public sealed class TransferMenuCarrotLeftSide : TransferMenuCarrotBase
    {
        // The sound loader looks for built-in clips under the "Sounds/" folder, so these live in Sounds/Sounds/.
        public const string JumpSoundPath = "Sounds/TransferMenuCarrot/carrot_jump_1";
        public const string LoopingSoundPath = "Sounds/TransferMenuCarrot/carrot_looping";
        public const string ToneSoundPath = "Sounds/TransferMenuCarrot/carrot_tone";
        public static readonly Vector2 StartPlace = new(-1500f, -300f);
        /// <summary>How far above the row's middle the carrot's hops land, in the template's units: its feet above the plates.</summary>
        public const float HopHeight = 380f;

        private DebriefingTransferMenu? debriefingTransferMenu;
        private AsyncProcessor? asyncProcessor;
        private AudioClip? jump1, blink, looping;
        private Sound? jump1Sound, blinkSound, loopingSound;
        private Routine? runningRoutine;
        private Sequence? sequenceJumping;

        public TransferMenuCarrotLeftSide(IGameIconClickObserver gameIconClickObserver) : base(gameIconClickObserver) { }

        public Sequence? Jumps => sequenceJumping;

        public bool Idling => runningRoutine is not null && asyncProcessor.IsAlive();

        public override void Show(DebriefingTransferMenu menu)
        {
            debriefingTransferMenu = menu;
            if (!FindParts(menu)) return;
            asyncProcessor = carrotRect!.SceneObject.AddComponent<AsyncProcessor>();
            jump1 = Zoriri.SoundLoader.SoundLoader.GetAudioClip(JumpSoundPath);
            looping = Zoriri.SoundLoader.SoundLoader.GetAudioClip(LoopingSoundPath);
            blink = Zoriri.SoundLoader.SoundLoader.GetAudioClip(ToneSoundPath);
            Place(StartPlace);
            var rect = carrotRect;
            sequenceJumping = Sequence.Create();
            int slots = Math.Min(menu.FilledSlots, 3);
            // It hops from plate to plate above the row, never onto a plate: a carrot standing on a game's tile hides it
            // and takes the tap meant for it.
            float above = HopHeight * menu.TransferMenuContainer!.Transform.LossyScale.Y;
            for (int i = 0; i < slots; i++)
            {
                var slot = menu.LayoutElements[i].Transform;
                var target = new Vector3(slot.Position.X, slot.Position.Y + above, rect.Position.Z);
                var jump = rect.JumpTo(target, 500f * rect.LossyScale.Y, 1, 0.7f, snapping: false);
                sequenceJumping.Append(WithSounds(jump));
            }
            // Past the last plate still above the row, then straight down to its place beside it.
            if (slots > 0) sequenceJumping.Append(WithSounds(AnchoredJump(rect, menu.CarrotLandingPlace + new Vector2(0f, HopHeight), 300f, 0.5f)));
            sequenceJumping.Append(WithSounds(AnchoredJump(rect, menu.CarrotLandingPlace, slots > 0 ? 100f : 300f, slots > 0 ? 0.4f : 0.7f)));
            sequenceJumping.OnComplete(() =>
            {
                if (!rect.IsAlive() || !asyncProcessor.IsAlive()) return;
                StopHead();
                runningRoutine = asyncProcessor!.StartRoutine(StartAnimationForCarrot());
            });
            ListenForIconTouch();
        }

        private Tween WithSounds(Tween jump) => jump
            .OnStart(() => PlayHead(JumpState))
            .OnComplete(() => jump1Sound = Play(jump1));

        private static Sound? Play(AudioClip? clip) => clip is null ? null : Audio.PlaySound(clip, 1f, 1f, false, false, null, "sfx");

        private IEnumerator StartAnimationForCarrot()
        {
            AnimationClip? found = null;
            var clips = carrotGolovaAnimator.IsAlive() ? carrotGolovaAnimator!.Controller?.AnimationClips : null;
            if (clips is not null)
                foreach (var clip in clips)
                    if (clip.IsAlive() && clip.Name == WaveClip)
                    {
                        found = clip;
                        PlayHead(clip.Name);
                        loopingSound = Play(looping);
                    }
            PlayHead(found?.Name ?? "");
            yield return new WaitForSeconds(found?.Length ?? 0f);
            PlayHead(BlinkState);
            yield return new WaitForSeconds(1f);
            blinkSound = Play(blink);
        }

        protected override void Stop()
        {
            if (runningRoutine is not null && asyncProcessor.IsAlive()) asyncProcessor!.StopRoutine(runningRoutine);
            runningRoutine = null;
            sequenceJumping?.Kill();
            jump1Sound?.Destroy();
            blinkSound?.Destroy();
            loopingSound?.Destroy();
        }
    }

    public sealed class TransferMenuCarrotRightSide : TransferMenuCarrotBase
    {
        public static readonly Vector2 StartPlace = new(1500f, -300f);

        private TimelinePlayer? carrotPlayable;

        public TransferMenuCarrotRightSide(IGameIconClickObserver gameIconClickObserver) : base(gameIconClickObserver) { }

        public TimelinePlayer? Playable => carrotPlayable;

        public override void Show(DebriefingTransferMenu menu)
        {
            if (!FindParts(menu)) return;
            carrotPlayable = carrotRect!.SceneObject.GetComponent<TimelinePlayer>();
            Place(StartPlace);
            PlayHead(JumpState);
            var rect = carrotRect;
            AnchoredJump(rect, menu.CarrotLandingPlace, 300f, 1f).OnComplete(() =>
            {
                if (!rect.IsAlive()) return;
                StopHead();
                if (carrotPlayable.IsAlive()) carrotPlayable!.Play();
            });
            ListenForIconTouch();
        }

        protected override void Stop()
        {
            if (carrotPlayable.IsAlive()) carrotPlayable!.Stop();
        }
    }
}
