// The climbing character: a food character sized to the game's box, dropped in from above the
// screen, straightened after landing, with its clip animations (each with its voice, the
// animation object's tag before the clip's name) and its own small state machine: falling in,
// idle glances, joy or indignation after each landing, a neutral pose at every tap, the dance at
// the end, and nothing once the game is over. The dance's end ends the game.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.CameraService;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Data;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Sounds;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.StateMachine.States;
using Engine;
using Engine.Injection;
using Engine.Messaging;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Utilities.Animation;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character
{
    /// <summary>On the character parent: the object whose clip player the animation states play on.</summary>
    public sealed class CharacterAnimationContainer : Behaviour
    {
        /// <summary>
        /// Null until Initialize is called. The states read it when they are entered, so it has to
        /// be set before the first of them plays.
        /// </summary>
        public SceneObject? AnimationObject { get; private set; }

        public void Initialize(ClipAnimation animation) => AnimationObject = animation.SceneObject;
    }

    /// <summary>Added to the character when the game starts: touching the "Ground" object counts as a landing.</summary>
    public sealed class CharacterLanding : Behaviour
    {
        /// <summary>
        /// Compared exactly, including case, so renaming the scene object would silently end
        /// landing detection.
        /// </summary>
        public const string GroundName = "Ground";

        private IEventRetranslator? eventRetranslator;

        /// <summary>
        /// Must be called after the component is added; until then collisions are ignored, because
        /// there is nobody to report them to.
        /// </summary>
        public void Construct(IEventRetranslator eventRetranslator) => this.eventRetranslator = eventRetranslator;

        /// <summary>
        /// Runs when a contact begins, so a character that bounces off the ground and touches it
        /// again reports a second landing.
        /// </summary>
        public void OnCollisionEnter2D(Collision2D collision)
        {
            if (collision.OtherCollider is { } other && other && other.SceneObject.Name == GroundName) eventRetranslator?.HasFelt();
        }
    }

    public sealed class CharacterSetUp
    {
        private readonly SceneObject characterParent;
        private readonly ICameraService cameraService;
        private readonly MushroomsGameData mushroomsGameData;

        public CharacterSetUp([Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, ICameraService cameraService, MushroomsGameData mushroomsGameData)
        {
            this.characterParent = characterParent;
            this.cameraService = cameraService;
            this.mushroomsGameData = mushroomsGameData;
        }

        /// <summary>
        /// Resets the character, puts its parent above the view and returns the falling tween, so
        /// the caller can act on its end. With a camera Height of 1000 the parent starts at y =
        /// 1200 and reaches -500 after 2.2 seconds.
        /// </summary>
        public Tween ActivateCharacter()
        {
            // The scale is settled before the parent is moved, so the character already has its
            // size when it comes into view.
            ResetTransform();
            var t = characterParent.Transform;
            t.Position = new Vector3(0f, cameraService.Height + 200f, 0f);
            return t.MoveYTo(-500f, 2.2f).SetEase(Ease.InOutSine);
        }

        /// <summary>
        /// Turns the parent upright over half a second. Its position and the child's scale are left
        /// as they are.
        /// </summary>
        public Tween ResetCharacter() => characterParent.Transform.RotateTo(Quaternion.Identity, 0.5f);

        /// <summary>The character's first child is scaled so that its collider's diagonal, as it is now, becomes the game's box.</summary>
        internal void ResetTransform()
        {
            var character = characterParent.Transform.GetChild(0);
            var collider = characterParent.GetComponentInChildren<PolygonCollider2D>();
            float s = 1f;
            // Without a polygon collider there is nothing to measure, and the scale stays at 1.
            if (collider is not null)
            {
                var e = collider.Bounds.Extents;
                // Extents are half sizes, hence the factor 4 under the root. Extents of 3 and 4
                // give the square root of 36 + 64, a diagonal of 10; with a CharacterBoxScale of
                // 200 the scale becomes 20.
                float d = MathF.Sqrt(4f * e.X * e.X + 4f * e.Y * e.Y);
                // A collider with no size would mean a division by zero, so it keeps the scale of
                // 1.
                if (d > 0f) s = mushroomsGameData.CharacterBoxScale / d;
            }
            character.LocalPosition = Vector3.Zero;
            character.LocalScale = new Vector3(s, s, 0.1f);
            character.LocalRotation = Quaternion.Identity;
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation
{
    public sealed class CharacterAnimation
    {
        private readonly ISoundPlayer soundPlayer;

        public CharacterAnimation(ISoundPlayer soundPlayer) => this.soundPlayer = soundPlayer;

        /// <summary>
        /// Starts the voice and the clip together. A missing or destroyed object gets no voice,
        /// because its tag could not be read. The result can be null, so callers that wait for the
        /// clip treat a missing one as length 0.
        /// </summary>
        public AnimBasic? Play(SceneObject? animationObject, string animationName, WrapMode wrapMode)
        {
            if (animationObject.IsAlive()) soundPlayer.Play(animationObject!.Tag + animationName);
            return Anim.PlayWithSound(animationObject, animationName, 1f, false, wrapMode, 1f, null, true);
        }

        /// <summary>
        /// The sound starts as the jump is created, not when it lands. The tween is returned so the
        /// caller can chain what follows the jump.
        /// </summary>
        public Tween PlayTweenJump(Transform node, Vector3 position, MushroomsAdditionalSounds sound, float duration, Ease ease)
        {
            soundPlayer.Play(sound);
            return node.JumpTo(position, 1f, 1, duration).SetEase(ease);
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine
{
    using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine.States;

    /// <summary>The character's own machine, with the phase machine's rules: the active state exits, the new one becomes active, then enters.</summary>
    public sealed class AnimationStateMachine : IGameStateMachine
    {
        /// <summary>
        /// Null until the container calls Construct; ChangeState throws if a state is requested
        /// earlier.
        /// </summary>
        private IStatesFactory? statesFactory;
        private IExitableState? currentState;

        // By method, not constructor: the states it hands out ask for this machine in turn.
        [Inject]
        public void Construct([Inject(Id = MushroomsIds.AnimationStateMachineFactory)] IStatesFactory statesFactory) => this.statesFactory = statesFactory;

        public IExitableState? CurrentState => currentState;

        public void Enter<TState>() where TState : class, IState => ChangeState<TState>().Enter();

        public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> => ChangeState<TState>().Enter(payload);

        /// <summary>
        /// Exits the old state and records the new one without entering it, which is left to the
        /// Enter overloads. Recording it first means that a state which switches again while being
        /// entered is itself exited properly.
        /// </summary>
        public TState ChangeState<TState>() where TState : class, IExitableState
        {
            var factory = statesFactory ?? throw new InvalidOperationException("The character's machine has no states factory: it was not made by the game's container.");
            currentState?.Exit();
            var state = factory.GetState<TState>();
            currentState = state;
            return state;
        }
    }

    /// <summary>
    /// Holds one instance per state class and returns that same instance on each request, so
    /// whatever a state keeps in its fields carries over from one entry to the next.
    /// </summary>
    public sealed class AnimationStateMachineFactory : IStatesFactory
    {
        private readonly Dictionary<Type, IExitableState> states = new();

        /// <summary>
        /// The injection ids are the class names of the states, so renaming a state class also
        /// changes the id its binding must use.
        /// </summary>
        public AnimationStateMachineFactory([Inject(Id = nameof(IdleState))] IState idle, [Inject(Id = nameof(FallState))] IState fall,
            [Inject(Id = nameof(IndignationState))] IState indignation, [Inject(Id = nameof(JoyState))] IState joy,
            [Inject(Id = nameof(DanceState))] IState dance, [Inject(Id = nameof(ZeroState))] IState zero, [Inject(Id = nameof(EmptyState))] IState empty)
        {
            // Keyed by the concrete class, not by the id. If two ids were bound to the same class,
            // Add would throw here instead of one state quietly replacing the other.
            foreach (var s in new[] { idle, fall, indignation, joy, dance, zero, empty }) states.Add(s.GetType(), s);
        }

        /// <summary>
        /// A state type that was not passed to the constructor throws KeyNotFoundException. A new
        /// state therefore needs a constructor parameter and a place in the array above.
        /// </summary>
        public TState GetState<TState>() where TState : class, IExitableState => (TState)states[typeof(TState)];
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine.States
{
    /// <summary>What every character state holds: the character parent's container, whose animation object is played on.</summary>
    public abstract class CharacterState : IState
    {
        private readonly CharacterAnimationContainer container;

        /// <summary>
        /// The container component is looked up once, at construction, so it must be on the
        /// character parent before any of these states is created.
        /// </summary>
        protected CharacterState(SceneObject characterParent) =>
            container = characterParent.GetComponent<CharacterAnimationContainer>()
                ?? throw new InvalidOperationException($"\"{characterParent.Name}\" has no {nameof(CharacterAnimationContainer)}.");

        /// <summary>
        /// Read through the container each time, so the states may be built before Initialize has
        /// supplied the object.
        /// </summary>
        protected SceneObject? AnimationObject => container.AnimationObject;

        public abstract void Enter();

        public virtual void Exit() { }
    }

    /// <summary>
    /// Plays the neutral clip and schedules nothing after it, so the character stays in this state
    /// until something else switches the machine.
    /// </summary>
    public sealed class ZeroState : CharacterState
    {
        public const string Clip = "Pers_0";

        private readonly CharacterAnimation characterAnimation;

        public ZeroState([Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, CharacterAnimation characterAnimation) : base(characterParent) =>
            this.characterAnimation = characterAnimation;

        public override void Enter() => characterAnimation.Play(AnimationObject, Clip, WrapMode.Default);
    }

    /// <summary>
    /// Entering it still makes the machine exit the previous state, which is how the idle loop gets
    /// stopped. It needs no character parent, so it does not derive from CharacterState.
    /// </summary>
    public sealed class EmptyState : IState
    {
        public void Enter() { }

        public void Exit() { }
    }

    public sealed class FallState : CharacterState
    {
        public const string FallClip = "Pers_Fall";
        public const string ZeroClip = "Pers_0";

        private readonly CharacterAnimation characterAnimation;
        private readonly ISoundPlayer soundPlayer;
        /// <summary>
        /// Kept from Enter so that Exit stops this very animation, on the object it was started on.
        /// </summary>
        private AnimBasic? animation;
        private SceneObject? animationObject;

        public FallState([Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, CharacterAnimation characterAnimation, ISoundPlayer soundPlayer)
            : base(characterParent)
        {
            this.characterAnimation = characterAnimation;
            this.soundPlayer = soundPlayer;
        }

        /// <summary>
        /// Loops the fall clip until the state is left. The appearance sound follows one second
        /// later on its own timer, which does not depend on the clip.
        /// </summary>
        public override void Enter()
        {
            animationObject = AnimationObject;
            animation = characterAnimation.Play(animationObject, FallClip, WrapMode.Loop);
            Tween.DelayedCall(1f, () => soundPlayer.Play(MushroomsAdditionalSounds.mushrooms_pers_appearance_1)).SetUpdate(true);
        }

        /// <summary>
        /// The current animation and object are passed as arguments, so the routine keeps working
        /// on them even if the state is entered again and its fields change.
        /// </summary>
        public override void Exit() => RoutineHelper.StartRoutine(StopFall(animation, animationObject));

        private IEnumerator StopFall(AnimBasic? fall, SceneObject? on)
        {
            fall?.Stop();
            // Waits a frame between stopping the loop and playing the neutral clip. The machine
            // has already entered the next state by then, as the switch completes without waiting
            // for this routine.
            yield return null;
            // Tested after the wait, because the object may have been destroyed in the meantime.
            if (on.IsAlive()) characterAnimation.Play(on, ZeroClip, WrapMode.Default);
        }
    }

    public sealed class IdleState : CharacterState
    {
        public const string Clip = "PERS_OGLYADIVANIE";

        private readonly CharacterAnimation characterAnimation;
        /// <summary>
        /// The running glance loop, handed to StopIdle on exit. Without this handle the loop could
        /// not be ended from outside.
        /// </summary>
        private Routine? idle;
        private SceneObject? animationObject;
        private AnimBasic? lastAnimation;

        public IdleState([Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, CharacterAnimation characterAnimation) : base(characterParent) =>
            this.characterAnimation = characterAnimation;

        public override void Enter()
        {
            animationObject = AnimationObject;
            idle = RoutineHelper.StartRoutine(Idle());
        }

        private IEnumerator Idle()
        {
            while (true)
            {
                // Waits before the first glance too, so a stay in this state that ends within 5
                // seconds shows none. The pause is a whole number of seconds.
                yield return new WaitForSeconds(Engine.Random.Range(5, 12));
                // The scene went while the glance waited: nothing left to play on.
                if (!animationObject.IsAlive()) yield break;
                lastAnimation = characterAnimation.Play(animationObject, Clip, WrapMode.Default);
            }
        }

        /// <summary>
        /// The loop's handle is passed along, so a new entry that starts another loop and
        /// overwrites the field does not get its own loop stopped.
        /// </summary>
        public override void Exit() => RoutineHelper.StartRoutine(StopIdle(idle));

        private IEnumerator StopIdle(Routine? routine)
        {
            // The loop is stopped before the wait, so it cannot start a new glance while the last
            // one is waiting to be stopped.
            RoutineHelper.StopRoutine(routine);
            yield return new WaitForEndOfFrame();
            // Null when the state was left before its first glance.
            lastAnimation?.Stop();
        }
    }

    /// <summary>Plays one phrase of its list, then the character goes back to idle after the phrase's length.</summary>
    public abstract class PhraseState : CharacterState
    {
        private readonly CharacterAnimation characterAnimation;
        private readonly IGameStateMachine characterMachine;
        /// <summary>
        /// Must not be empty: Enter picks an index from it without checking the length.
        /// </summary>
        private readonly string[] phrases;

        protected PhraseState(SceneObject characterParent, CharacterAnimation characterAnimation, IGameStateMachine characterMachine, string[] phrases) : base(characterParent)
        {
            this.characterAnimation = characterAnimation;
            this.characterMachine = characterMachine;
            this.phrases = phrases;
        }

        public string? LastPhrase { get; private set; }

        /// <summary>
        /// Picks at random on each entry, with no memory of earlier picks, so the same phrase can
        /// come twice in a row. A phrase of 1.5 seconds leads back to IdleState after 1.5 seconds;
        /// if no animation was started, the delay is 0.
        /// </summary>
        public override void Enter()
        {
            LastPhrase = phrases[Engine.Random.Range(0, phrases.Length)];
            var played = characterAnimation.Play(AnimationObject, LastPhrase, WrapMode.Default);
            Tween.DelayedCall(played?.Length ?? 0f, () => characterMachine.Enter<IdleState>()).SetUpdate(true);
        }
    }

    public sealed class IndignationState : PhraseState
    {
        /// <summary>
        /// This array itself is handed to the base class, not a copy, so changing an entry changes
        /// what is played later.
        /// </summary>
        public static readonly string[] indignationPhrases = { "PERS_NEDOVOLEN", "PERS_UDIVLENIE" };

        /// <summary>
        /// Asks for the character's own machine by id. The game's phase machine has the same
        /// interface, and mixing them up would send IdleState to the wrong one.
        /// </summary>
        public IndignationState([Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, CharacterAnimation characterAnimation,
            [Inject(Id = MushroomsIds.AnimationStateMachine)] IGameStateMachine characterMachine)
            : base(characterParent, characterAnimation, characterMachine, indignationPhrases) { }
    }

    public sealed class JoyState : PhraseState
    {
        public static readonly string[] joyPhrases = { "PERS_RADOST", "PERS_SHTIRIT", "PERS_URA" };

        public JoyState([Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, CharacterAnimation characterAnimation,
            [Inject(Id = MushroomsIds.AnimationStateMachine)] IGameStateMachine characterMachine)
            : base(characterParent, characterAnimation, characterMachine, joyPhrases) { }
    }

    /// <summary>
    /// Chains two clips by their lengths and then closes the game. A dance of 6 seconds and a joy
    /// of 2 seconds end it about 8 seconds after Enter, with the song running through both.
    /// </summary>
    public sealed class DanceState : CharacterState
    {
        public const string DanceClip = "PERS_DANCE";
        public const string SuperJoyClip = "PERS_SUPERradost";
        public const string MusicOff = "Roror/musicOff";
        public const string MusicOn = "Roror/musicOn";
        public const string FinishGameEvent = "Roror/FinishGame";
        public static readonly string[] danceSounds = { "SokoBachiVira", "AramZamZam" };

        private readonly CharacterAnimation characterAnimation;
        private readonly ISoundPlayer soundPlayer;
        /// <summary>
        /// The machine of the game's phases, not the character's: FinalState is entered there,
        /// while the character's machine stays in this state.
        /// </summary>
        private readonly IGameStateMachine gamePhasesStateMachine;

        public DanceState([Inject(Id = MushroomsIds.CharacterParent)] SceneObject characterParent, CharacterAnimation characterAnimation, ISoundPlayer soundPlayer,
            [Inject(Id = MushroomsIds.StateMachine)] IGameStateMachine gamePhasesStateMachine) : base(characterParent)
        {
            this.characterAnimation = characterAnimation;
            this.soundPlayer = soundPlayer;
            this.gamePhasesStateMachine = gamePhasesStateMachine;
        }

        public override void Enter()
        {
            // The background music is switched off before the song starts, so the two don't play
            // over each other.
            MessageBus.Publish(MusicOff);
            // Read once and kept for the callbacks, so the dance and the joy play on the same
            // object.
            var obj = AnimationObject;
            var dance = characterAnimation.Play(obj, DanceClip, WrapMode.Default);
            // The handle is kept because the song is stopped by hand at the end, whatever its own
            // length.
            var song = soundPlayer.Play(danceSounds[Engine.Random.Range(0, danceSounds.Length)]);
            // If the dance could not be played its length counts as 0, so the chain still goes on
            // to the joy and the game can finish.
            Tween.DelayedCall(dance?.Length ?? 0f, () =>
            {
                var joy = characterAnimation.Play(obj, SuperJoyClip, WrapMode.Default);
                Tween.DelayedCall(joy?.Length ?? 0f, () =>
                {
                    // The order matters: the song stops before the music returns, and FinalState
                    // is entered before the finish event goes out, so listeners to that event find
                    // the phase machine already in its last state.
                    soundPlayer.Stop(song);
                    gamePhasesStateMachine.Enter<FinalState>();
                    MessageBus.Publish(MusicOn);
                    FsmComponent.BroadcastEvent(FinishGameEvent);
                }).SetUpdate(true);
            }).SetUpdate(true);
        }
    }
}
