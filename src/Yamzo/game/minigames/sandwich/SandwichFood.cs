// The food characters' own small state machines: idle while they wait, a face when offered the
// sandwich wrongly, and eat -> dance -> joy when fed, the joy ending the game. A reaction that
// may not be interrupted keeps the character busy until its animation ends. An animation the
// character does not have leaves it free and its state goes on at once, so that a missing clip
// never locks a character nor keeps the game from ending.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Utilities.Animation;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Drives one character through its reactions, with one set of state objects per character.
    /// FoodStateMachine leaves the old state and enters the new one it gets from FoodStatesFactory;
    /// the state starts a routine, plays through FoodAnimations, waits for the end and enters its
    /// successor. Whether a state may play is decided by the isActive flag in FoodAnimations, which
    /// a reaction that must not be interrupted holds until its animation stops. Both factory and
    /// FoodAnimations have to sit on the same object as the machine.
    /// </summary>
    public interface IFoodAnimationFactory
    {
        AnimationClip? Create(string name);
    }

    public sealed class FoodAnimationFactory : IFoodAnimationFactory
    {
        public const string Folder = "Sandwich/Animations/";

        /// <summary>
        /// The result can be null; InitializeState skips such a clip when it fills the animation
        /// component.
        /// </summary>
        public AnimationClip? Create(string name)
        {
            // Every clip here is played by the clip-based animation component.
            return Resources.Load<AnimationClip>(Folder + name);
        }
    }

    public enum FoodAnimationEnum
    {
        Idle = 0,
        WrongFood = 1,
        Eat = 2,
        Dance = 3,
        Joy = 4,
        Looking = 5,
        Reset = 6,
    }

    public sealed class FoodAnimations : Behaviour
    {
        public const string EatSound = "Sounds/_ANIMALS/DOGHEAD_EST";

        /// <summary>
        /// False while a reaction that may not be interrupted is playing. PlayAnimation clears it,
        /// and FreeWhenDone sets it again.
        /// </summary>
        private bool isActive = true;
        private string? nameSound;
        private AudioClip? foodAudioClip;
        private float speedSound = 1f;
        private float speedAnimation = 1f;
        private SceneObject? food;
        private IRoutineRunner? runner;
        private AnimBasic? currentAnimation;

        public void Construct(IRoutineRunner runner)
        {
            this.runner = runner;
            // The first child is what gets animated, not the character's root. It is looked up
            // once, so the child must be in place before this call.
            food = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        }

        /// <summary>Whether the character may start an animation.</summary>
        public bool IsActive => isActive;

        public string? NameSound => nameSound;
        public float SpeedSound => speedSound;
        public float SpeedAnimation => speedAnimation;
        public AnimBasic? CurrentAnimation => currentAnimation;

        /// <summary>
        /// The short names are those given in InitializeState.Clips, the long ones those in
        /// TemplateClips. Two sounds depend on the character: a tag "Cat" gives
        /// "CatPERS_NEDOVOLEN". A null sound speed means the last one stays, and a value outside
        /// the list gives null.
        /// </summary>
        public static (string Animation, string? Sound, float? SoundSpeed, float AnimationSpeed)? Choose(FoodAnimationEnum value, string tag) => value switch
        {
            FoodAnimationEnum.Idle => ("Idle", null, null, 1f),
            FoodAnimationEnum.WrongFood => ("PERS_NEDOVOLEN", tag + "PERS_NEDOVOLEN", 1f, 1f),
            FoodAnimationEnum.Eat => ("Eat", EatSound, 0.8f, 1.8f),
            FoodAnimationEnum.Dance => ("Dance", null, 1f, 1f),
            FoodAnimationEnum.Joy => ("PERS_SUPERradost", tag + "PERS_SUPERradost", 1f, 1f),
            FoodAnimationEnum.Looking => ("PERS_MORGANIE", null, 1f, 1f),
            FoodAnimationEnum.Reset => ("Reset", null, null, 1f),
            _ => null,
        };

        /// <summary>
        /// Returns null when nothing was started, whether the character is busy, has no target or
        /// lacks the clip. With isPlaneAnimation the character stays free and can be interrupted;
        /// without it, later calls are refused until this one ends.
        /// </summary>
        public AnimBasic? PlayAnimation(FoodAnimationEnum value, WrapMode wrapMode, bool isBreakSound, bool isPlaneAnimation)
        {
            if (!food.IsAlive() || Choose(value, food!.Tag) is not { } chosen) return null;
            if (!isActive) return null;
            if (!isPlaneAnimation) isActive = false;
            // Has to come before the new clip is loaded, because the field still holds the
            // previous sound.
            if (isBreakSound && foodAudioClip is not null) Audio.AbortSound(foodAudioClip);
            nameSound = chosen.Sound;
            if (chosen.SoundSpeed is { } s) speedSound = s;
            speedAnimation = chosen.AnimationSpeed;
            foodAudioClip = SandwichAudioService.Load(nameSound);
            if (foodAudioClip is not null) Audio.PlaySound(foodAudioClip, 1f, speedSound, false, false);
            currentAnimation = Anim.PlayWithSound(food, chosen.Animation, speedAnimation, false, wrapMode);
            if (currentAnimation is null)
            {
                // Nothing plays, so nothing would ever free the character.
                isActive = true;
                return null;
            }
            var playing = currentAnimation;
            // The routine is given this animation and not the field, which a later call may
            // replace.
            runner!.StartRoutine(FreeWhenDone(playing));
            return currentAnimation;
        }

        private IEnumerator FreeWhenDone(AnimBasic playing)
        {
            while (playing.IsPlaying) yield return null;
            isActive = true;
        }

        /// <summary>Waits until the animation is no longer playing; with none it never goes on.</summary>
        public static IEnumerator WaitDone(AnimBasic? animation)
        {
            // With no animation the wait ends at once, so the state goes on to its successor
            // instead of hanging.
            if (animation is null) yield break;
            while (animation.IsPlaying) yield return null;
        }
    }

    public interface IFoodState
    {
        void Enter(SceneObject food);
        void Exit();
    }

    public abstract class FoodStateBase : IFoodState
    {
        protected FoodAnimations? animations;
        /// <summary>
        /// The result of the latest Play, null when that call started nothing; WaitDone waits on
        /// it.
        /// </summary>
        protected AnimBasic? started;
        protected SceneObject? food;

        public AnimBasic? Started => started;

        public void Enter(SceneObject food)
        {
            // Both fields are set before OnEnter, since the states' routines rely on them.
            this.food = food;
            animations = food.GetComponent<FoodAnimations>();
            OnEnter();
        }

        protected abstract void OnEnter();

        public virtual void Exit() { }

        /// <summary>Plays the animation; false when the character is busy with a reaction that may not be interrupted
        /// (the state then does not go on: that reaction leads on by itself).</summary>
        protected bool Play(FoodAnimationEnum value, WrapMode wrap, bool breakSound, bool plane)
        {
            if (animations is null || !animations) return false;
            // Read beforehand, because PlayAnimation itself can clear the flag.
            bool wasFree = animations.IsActive;
            started = animations.PlayAnimation(value, wrap, breakSound, plane);
            // True also when the character was free but had nothing to play: with no dance clip,
            // started is null, WaitDone ends at once and joy follows. Only a busy character gives
            // false here, and the calling routine then stops.
            return started is not null || wasFree;
        }

        protected IEnumerator WaitDone() => FoodAnimations.WaitDone(started);

        protected void EnterNext<TState>() where TState : class, IFoodState
        {
            // If the character was destroyed during the wait, the chain simply ends here.
            if (food.IsAlive() && food!.GetComponent<FoodStateMachine>() is { } machine) machine.Enter<TState>();
        }
    }

    public sealed class IdleFoodState : FoodStateBase
    {
        private readonly IRoutineRunner runner;
        private Routine? loop;

        public IdleFoodState(IRoutineRunner runner) => this.runner = runner;

        protected override void OnEnter()
        {
            // Entering idle twice must not leave two loops running.
            if (loop is not null) runner.StopRoutine(loop);
            loop = runner.StartRoutine(Loop());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return new WaitForSeconds(Engine.Random.Range(0.1f, 1f));
                if (!food.IsAlive()) yield break;
                // Asked again after each pause of 0.1 to 1 s. A busy character refuses, and the
                // loop tries again next time, so idling resumes without being told. The animation
                // is interruptible and never blocks a reaction.
                Play(FoodAnimationEnum.Idle, WrapMode.Loop, false, true);
            }
        }

        public override void Exit()
        {
            // The loop is stopped first, or it could start idling again after the animation has
            // been stopped.
            if (loop is not null) runner.StopRoutine(loop);
            loop = null;
            if (started is not null) started.Stop();
            started = null;
            // Played as interruptible, so the reset does not keep the next state from starting its
            // own animation.
            if (food.IsAlive()) Play(FoodAnimationEnum.Reset, WrapMode.Once, false, true);
        }
    }

    public sealed class EatFoodState : FoodStateBase
    {
        private readonly IRoutineRunner runner;

        public EatFoodState(IRoutineRunner runner) => this.runner = runner;

        protected override void OnEnter() => runner.StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(0.2f);
            // Eating holds the character: until the animation ends, other requests to play are
            // turned down.
            if (!Play(FoodAnimationEnum.Eat, WrapMode.Once, false, false)) yield break;
            // The dance can only play once the character is free again, which FreeWhenDone brings
            // about by watching this same animation.
            yield return WaitDone();
            EnterNext<DanceFoodState>();
        }
    }

    public sealed class WrongFoodState : FoodStateBase
    {
        private readonly IRoutineRunner runner;

        public WrongFoodState(IRoutineRunner runner) => this.runner = runner;

        protected override void OnEnter() => runner.StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(0.2f);
            // Held like eating, so the face is shown to its end before idle takes over.
            if (!Play(FoodAnimationEnum.WrongFood, WrapMode.Once, false, false)) yield break;
            yield return WaitDone();
            EnterNext<IdleFoodState>();
        }
    }

    public sealed class DanceFoodState : FoodStateBase
    {
        public const string MusicOff = "Roror/musicOff";
        public const string MusicOn = "Roror/musicOn";

        private readonly IRoutineRunner runner;
        private readonly SandwichAudioService audio;

        public DanceFoodState(IRoutineRunner runner, SandwichAudioService audio)
        {
            this.runner = runner;
            this.audio = audio;
        }

        protected override void OnEnter()
        {
            // Sent on entry and answered by MusicOn once the dance is over; with no dance clip the
            // two follow each other almost directly.
            MessageBus.Publish(MusicOff);
            runner.StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            audio.PlayAudioClip(SandwichAudioEnum.Dance, false);
            // Breaks off the sound of the previous reaction, here the eating. The dance's own
            // sound runs through the audio service and is not touched by this.
            if (!Play(FoodAnimationEnum.Dance, WrapMode.Once, true, true)) yield break;
            yield return WaitDone();
            MessageBus.Publish(MusicOn);
            EnterNext<JoyFoodState>();
        }
    }

    public sealed class JoyFoodState : FoodStateBase
    {
        private readonly IRoutineRunner runner;
        private readonly SandwichAudioService audio;

        public JoyFoodState(IRoutineRunner runner, SandwichAudioService audio)
        {
            this.runner = runner;
            this.audio = audio;
        }

        protected override void OnEnter()
        {
            // Ends the sound the dance started through the audio service, which may outlast the
            // animation.
            audio.StopCurrentSound();
            runner.StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            audio.StopCurrentSound();
            if (!Play(FoodAnimationEnum.Joy, WrapMode.Default, true, true)) yield break;
            yield return WaitDone();
            // The end of the feeding chain. It is also reached when the joy clip is missing, since
            // Play still gives true for a free character.
            FsmComponent.BroadcastEvent(SandwichIds.FinishGameEvent);
        }
    }

    /// <summary>
    /// Does nothing itself. Entering it still runs the previous state's Exit, so it brings an
    /// idling character to rest.
    /// </summary>
    public sealed class StopFoodState : FoodStateBase
    {
        protected override void OnEnter() { }
    }

    public sealed class FoodStatesFactory : Behaviour
    {
        /// <summary>
        /// One instance per state type, reused at each entry, so fields such as the idle loop carry
        /// over from one visit to the next.
        /// </summary>
        private readonly Dictionary<Type, IFoodState> states = new();

        public void Construct(IRoutineRunner runner, SandwichAudioService audio)
        {
            states.Clear();
            states[typeof(IdleFoodState)] = new IdleFoodState(runner);
            states[typeof(EatFoodState)] = new EatFoodState(runner);
            states[typeof(WrongFoodState)] = new WrongFoodState(runner);
            states[typeof(DanceFoodState)] = new DanceFoodState(runner, audio);
            states[typeof(JoyFoodState)] = new JoyFoodState(runner, audio);
            states[typeof(StopFoodState)] = new StopFoodState();
        }

        /// <summary>
        /// Throws for a type not registered in Construct, so a new state has to be added there
        /// before it can be entered.
        /// </summary>
        public IFoodState GetState(Type type) => states[type];
    }

    public sealed class FoodStateMachine : Behaviour
    {
        private IFoodState? currentState;
        private FoodStatesFactory? foodStatesFactory;

        /// <summary>
        /// Finds the factory on the same object and so must run after that component was added;
        /// Enter cannot work before this.
        /// </summary>
        public void Construct() => foodStatesFactory = GetComponent<FoodStatesFactory>();

        public IFoodState? CurrentState => currentState;

        public void Enter<TState>() where TState : class, IFoodState
        {
            // The old state is left before the new one starts, so its cleanup cannot stop what the
            // new one plays. Entering the current state again leaves and re-enters the same
            // instance.
            currentState?.Exit();
            currentState = foodStatesFactory!.GetState(typeof(TState));
            currentState.Enter(SceneObject);
        }

        /// <summary>
        /// The current state is kept, so the next Enter calls its Exit a second time; a state's
        /// Exit has to tolerate that, as idle does with its null checks.
        /// </summary>
        public void Exit() => currentState?.Exit();
    }
}
