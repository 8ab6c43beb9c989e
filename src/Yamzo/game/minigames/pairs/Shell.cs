// One shell of the pairs game, from its template: FoodContainerParams holds the shell's pair index,
// its food's letter and the hub of its events; AnimatorService sets the animation controller's
// triggers and throws the food off the screen when its pair is found; LetterBehaviour shows the
// food's letter for about four seconds; FoodContainersInput takes the touch (while the shell's collider
// is off, a press on it is told as an early touch, which the turn may keep); AnimationEventDispatcher turns the clips' events into the shell's events.
// Raising an event nobody listens to does nothing.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tiko.ToolKit.LegacyInput;
using Zoriri;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase
{
    /// <summary>
    /// The member names matter as text: AnimatorService hashes value.ToString() into the trigger it
    /// sets, so renaming a member asks the animation controller for another trigger. The numbers
    /// play no part in that.
    /// </summary>
    public enum ShellAnimatorEnum
    {
        OpenShell = 0,
        CloseShell = 1,
        OpenEyes = 2,
        CloseEyes = 3,
        FirstEyesAnim = 4,
        SecondEyesAnim = 5,
        ThirdEyesAnim = 6,
    }

    public interface IFoodContainerParams
    {
        event Action? OnFinishedOpenAnimation;
        event Action? OnFinishedCloseAnimation;
        event Action? OnLetterFinishAnimation;
        event Action? OnRandomIdleFinished;
        event Action? OnFinishedCorrectAnimation;
        event Action? OnOpenEyesFinished;
        event Action? OnShellOpening;
        event Action? OnShellClosing;
        event Action<FoodContainerParams>? FoodContainerOpened;
        event Action<FoodContainerParams>? TouchedWhileShut;

        int ContainerIndex { get; }
        SceneObject? Shell { get; }
        SceneObject? HandObjectPosition { get; }

        void ConfigureFoodContainer(SceneObject food, int containerIndex);
        void ChangeAnimation(ShellAnimatorEnum animation);
        void InputSystemSwitcher(bool enable);
        void ActivateFinishAnimation();
        void CreateLetter();
    }

    public interface IAnimPosition
    {
        (float x, float zAngle) GetFinishPosition();
    }

    /// <summary>Where a food leaves to: half the visible width plus 700 units beside the camera.</summary>
    public abstract class AnimPositionBase : IAnimPosition
    {
        public const float Beyond = 700f;
        protected readonly Camera camera;

        protected AnimPositionBase(Camera camera) => this.camera = camera;

        /// <summary>
        /// OrthographicSize is half the visible height, so times Aspect it gives half the width.
        /// With size 500 and aspect 1.6 the bound is 800 + 700 = 1500; for a camera at X 100 the
        /// food leaves to -1400 on the left or 1600 on the right.
        /// </summary>
        protected float Bound => camera.OrthographicSize * camera.Aspect + Beyond;

        public abstract (float x, float zAngle) GetFinishPosition();
    }

    public sealed class LeftAnimPosition : AnimPositionBase
    {
        public LeftAnimPosition(Camera camera) : base(camera) { }

        public override (float x, float zAngle) GetFinishPosition() => (camera.Transform.Position.X - Bound, 180f);
    }

    public sealed class RightAnimPosition : AnimPositionBase
    {
        public RightAnimPosition(Camera camera) : base(camera) { }

        public override (float x, float zAngle) GetFinishPosition() => (camera.Transform.Position.X + Bound, -180f);
    }

    public sealed class FoodContainerParams : Behaviour, IFoodContainerParams
    {
        /// <summary>
        /// The linked parts are optional: code that uses one checks it first, so a shell lacking a
        /// part skips that step and the events which that step would have raised.
        /// </summary>
        public AnimatorService? AnimatorService;
        public LetterBehaviour? letterBehaviour;
        public FoodContainersInput? foodContainersInput;
        public Transform? pers;
        public Transform? persControl;
        public BoxCollider2D? shellCollider;
        public SceneObject? handObjectPosition;
        public SceneObject? food;

        public int ContainerIndex { get; private set; }
        public string FoodLetterOriginalLetter { get; private set; } = "";
        public string FoodLetterTranslitLetter { get; private set; } = "";
        public SceneObject? Shell { get; private set; }
        public SceneObject? HandObjectPosition => handObjectPosition;

        /// <summary>
        /// Raised by the touch itself, right after the opening trigger is set. The end of the
        /// opening clip is told apart from it, by OnFinishedOpenAnimation.
        /// </summary>
        public event Action<FoodContainerParams>? FoodContainerOpened;
        /// <summary>A press on the shell while it takes no touch (its collider is off).</summary>
        public event Action<FoodContainerParams>? TouchedWhileShut;
        public event Action? OnFinishedOpenAnimation;
        public event Action? OnFinishedCloseAnimation;
        public event Action? OnOpenEyesFinished;
        public event Action? OnRandomIdleFinished;
        public event Action? OnShellEyesCloseFinish;
        public event Action? OnShellOpening;
        public event Action? OnShellClosing;
        public event Action? OnLetterFinishAnimation;
        public event Action? OnFinishedCorrectAnimation;
        public event Action? OnShellFirstIdle { add { } remove { } }
        public event Action? OnShellSecondIdle { add { } remove { } }
        public event Action? OnShellThirdIdle { add { } remove { } }

        /// <summary>
        /// Prepares the shell before play: it puts a copy of the food under pers, links the input,
        /// reads the letters and hands the leaving side to AnimatorService. It needs a main camera
        /// to exist. A further call would put one more copy under pers, since no earlier one is
        /// removed.
        /// </summary>
        public void ConfigureFoodContainer(SceneObject food, int containerIndex)
        {
            ContainerIndex = containerIndex;
            this.food = food;
            Shell = SceneObject;
            if (pers is not null && pers)
            {
                var copy = EngineObject.Instantiate(food, pers, false);
                copy.Transform.LocalPosition = Vector3.Zero;
                copy.SetActive(true);
                // The shell takes the touch: the food inside it must not catch it first.
                foreach (var c in copy.GetComponentsInChildren<Collider2D>(true)) c.Enabled = false;
                // 2D and 3D colliders are separate types, so one pass does not cover the other.
                // Only the copy is changed; the food passed in keeps its colliders as they were.
                foreach (var c in copy.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
            }
            if (persControl is not null && persControl) persControl.SceneObject.SetActive(true);
            // Without this link the input tells neither touches nor early presses, as both of its
            // methods check it first.
            if (foodContainersInput is not null && foodContainersInput) foodContainersInput.foodContainerParams = this;
            var camera = Camera.Main!;
            float x = pers is not null && pers ? pers.Position.X : Transform.Position.X;
            // A shell left of the camera's centre, or exactly on it, throws its food to the left,
            // the others to the right. With the camera at X 0, a shell at -200 or 0 goes left and
            // one at 50 goes right. The camera is read now, so moving it later does not shift the
            // target.
            IAnimPosition side = x <= camera.Transform.Position.X ? new LeftAnimPosition(camera) : new RightAnimPosition(camera);
            // A food without a FoodLangManager leaves both letters empty. CreateLetter then still
            // runs its full course with an empty text and ends in OnLetterFinishAnimation.
            var letter = food.GetComponent<FoodLangManager>();
            FoodLetterOriginalLetter = letter is not null && letter ? letter.OriginalLetter : "";
            FoodLetterTranslitLetter = letter is not null && letter ? letter.TranslitLetter : "";
            AnimatorService?.InitializeHashes(side);
        }

        public void ChangeAnimation(ShellAnimatorEnum animation) => AnimatorService?.ChangeAnimation(animation);

        /// <summary>
        /// The collider's state decides which event a press becomes: enabled, it leads to
        /// SendTouchEvent; disabled, ShutAndHolds may accept it and TouchedWhileShut is raised
        /// instead.
        /// </summary>
        public void InputSystemSwitcher(bool enable)
        {
            if (shellCollider is not null && shellCollider) shellCollider.Enabled = enable;
        }

        public void ActivateFinishAnimation() => AnimatorService?.ActivateFinishAnimation();

        public void CreateLetter() => letterBehaviour?.ActivateLetter(FoodLetterOriginalLetter, FoodLetterTranslitLetter);

        /// <summary>
        /// The opening trigger is set before the listeners run, so an animation a listener asks for
        /// comes after it. The collider is left on here: refusing further touches is up to whoever
        /// calls InputSystemSwitcher(false).
        /// </summary>
        public void SendTouchEvent()
        {
            ChangeAnimation(ShellAnimatorEnum.OpenShell);
            FoodContainerOpened?.Invoke(this);
        }

        public void SendTouchWhileShut() => TouchedWhileShut?.Invoke(this);

        /// <summary>Whether the shell is off to touch, with <paramref name="world"/> inside its box.</summary>
        public bool ShutAndHolds(Vector3 world)
        {
            // An enabled box answers false because its touches come through OnMouseDownMT; a
            // missing or destroyed one holds nothing.
            if (shellCollider is not { } box || !box || box.Enabled) return false;
            // The point is brought into the box's own space, where Offset and Size are given, so
            // the shell's place, turn and scale are accounted for. With size (4, 2) and offset (1,
            // 0), local point (2.5, 0.5) gives d = (1.5, 0.5) and is inside; (-1.5, 0) gives -2.5
            // and is outside. Edges count as inside, and Z is ignored.
            var local = box.Transform.InverseTransformPoint(world);
            var d = new Vector2(local.X, local.Y) - box.Offset;
            return Math.Abs(d.X) <= box.Size.X / 2f && Math.Abs(d.Y) <= box.Size.Y / 2f;
        }

        public void SendOnShellOutFinishEvent() => OnFinishedOpenAnimation?.Invoke();
        public void SendOnShellInFinishEvent() => OnFinishedCloseAnimation?.Invoke();
        public void SendOnOpenEyesFinished() => OnOpenEyesFinished?.Invoke();
        public void SendOnRandomIdleFinished() => OnRandomIdleFinished?.Invoke();
        public void SendOnShellEyesCloseFinished() => OnShellEyesCloseFinish?.Invoke();
        public void SendOnShellOpening() => OnShellOpening?.Invoke();
        public void SendOnShellClosing() => OnShellClosing?.Invoke();
        /// <summary>
        /// Unlike the clip events above, this one and the next come from tweens: LetterBehaviour
        /// raises this when the letter has shrunk away, AnimatorService the next when the food has
        /// left.
        /// </summary>
        public void SendOnLetterFinishEvent() => OnLetterFinishAnimation?.Invoke();
        public void SendCorrectAnimationFinish() => OnFinishedCorrectAnimation?.Invoke();
    }

    /// <summary>On the animated part of a shell: the clips' events, by the names the clips call.</summary>
    public sealed class AnimationEventDispatcher : Behaviour
    {
        public FoodContainerParams? foodContainerParams;

        /// <summary>
        /// The clips reach these methods by name, so renaming one would still compile but lose its
        /// event.
        /// </summary>
        public void ShellOutFinish() => foodContainerParams?.SendOnShellOutFinishEvent();
        public void ShellInFinish() => foodContainerParams?.SendOnShellInFinishEvent();
        public void ShellEyesOpenFinish() => foodContainerParams?.SendOnOpenEyesFinished();
        public void ShellEyesIdleFinish() => foodContainerParams?.SendOnRandomIdleFinished();
        public void ShellEyesCloseFinish() => foodContainerParams?.SendOnShellEyesCloseFinished();
        public void ShellOpening() => foodContainerParams?.SendOnShellOpening();
        public void ShellClosing() => foodContainerParams?.SendOnShellClosing();
    }

    public sealed class AnimatorService : Behaviour
    {
        public const float JumpPower = 100f;
        public const int NumJumps = 5;
        /// <summary>
        /// Shared by the jump and the turn, in seconds, so that both end together.
        /// </summary>
        public const float Duration = 2f;

        public Transform? pers;
        public Animator? animator;
        public FoodContainerParams? foodContainerParams;

        private readonly Dictionary<ShellAnimatorEnum, int> animationHashes = new();
        private float xMovePosition;
        private float zRotateAngle;

        public float XMovePosition => xMovePosition;
        public float ZRotateAngle => zRotateAngle;

        /// <summary>
        /// Must run before ActivateFinishAnimation: until then the target X and the angle are both
        /// 0. The hashes are only a cache, rebuilt on each call.
        /// </summary>
        public void InitializeHashes(IAnimPosition side)
        {
            (xMovePosition, zRotateAngle) = side.GetFinishPosition();
            animationHashes.Clear();
            foreach (ShellAnimatorEnum value in Enum.GetValues<ShellAnimatorEnum>())
                animationHashes[value] = Animator.StringToHash(value.ToString());
        }

        public void ChangeAnimation(ShellAnimatorEnum animation)
        {
            if (animator is null || !animator) return;
            // A trigger asked for before InitializeHashes is hashed on the spot, so animations
            // work without the cache.
            animator.SetTrigger(animationHashes.TryGetValue(animation, out int hash) ? hash : Animator.StringToHash(animation.ToString()));
        }

        /// <summary>
        /// Starts from where pers is now and changes only X, keeping Y and Z. Join runs the turn
        /// alongside the jump, and OnFinishedCorrectAnimation follows when both are done. Without
        /// pers it returns at once and that event is not raised.
        /// </summary>
        public void ActivateFinishAnimation()
        {
            if (pers is null || !pers) return;
            var p = pers.Position;
            Sequence.Create()
                .Append(pers.JumpTo(new Vector3(xMovePosition, p.Y, p.Z), JumpPower, NumJumps, Duration, snapping: true))
                .Join(pers.RotateLocalTo(new Vector3(0f, 0f, zRotateAngle), Duration))
                .SetTarget(pers)
                .OnComplete(() => foodContainerParams?.SendCorrectAnimationFinish());
        }
    }

    public sealed class LetterBehaviour : Behaviour
    {
        public TextMesh? letter;
        public FoodContainerParams? foodContainerParams;

        /// <summary>
        /// Grows the text to full size in 1 second, holds it for 2 and shrinks it in 1, which makes
        /// the four seconds. Each stage starts from the end of the one before. Growth begins at
        /// whatever scale the text has, as none is set here.
        /// </summary>
        public void ActivateLetter(string letterOriginalLetter, string foodLetterTranslitLetter)
        {
            // SetLetterOff destroys the text, so a second call stops here, without a finish event.
            if (letter is null || !letter) return;
            var text = letter;
            text.Text = letterOriginalLetter;
            text.SceneObject.SetActive(true);
            text.Transform.ScaleTo(1f, 1f).OnComplete(() =>
            {
                // The text may have been destroyed while it grew, hence the check before a routine
                // is started on it.
                if (text) text.StartRoutine(LetterDelay(text));
            });
        }

        private IEnumerator LetterDelay(TextMesh text)
        {
            yield return new WaitForSeconds(2f);
            text.Transform.ScaleTo(0f, 1f).OnComplete(() => SetLetterOff(text));
        }

        /// <summary>
        /// The finish event is raised even if the text is already gone, so a listener waiting for
        /// it is not left hanging at this point.
        /// </summary>
        private void SetLetterOff(TextMesh text)
        {
            if (text) EngineObject.Destroy(text);
            foodContainerParams?.SendOnLetterFinishEvent();
        }
    }

    public sealed class FoodContainersInput : Behaviour
    {
        public FoodContainerParams? foodContainerParams;

        private void OnMouseDownMT()
        {
            if (foodContainerParams is not null && foodContainerParams) foodContainerParams.SendTouchEvent();
        }

        // A shut shell's collider takes no press: the press is found here, so that the turn can keep it for later.
        protected override void Update()
        {
            var shell = foodContainerParams;
            // GetMouseButtonDown holds only in the frame the press begins, so keeping a finger
            // down tells one early touch and not one per frame.
            if (shell is null || !shell || !InputMT.GetMouseButtonDown(0) || Camera.Main is not { } camera || !camera) return;
            if (shell.ShutAndHolds(camera.ScreenToWorldPoint(InputMT.mousePosition))) shell.SendTouchWhileShut();
        }
    }
}
