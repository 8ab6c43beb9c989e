// The visitors' vehicles and the visitor's own little machine: vehicles are made once per scene
// from the templates (each template once while there are unused ones), one is taken per stage;
// the visitor arrives (Go), looks around (Idle), rejoices at the dessert (GotFood) and drives
// off (Go again), whose end closes the stage.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.CameraService;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Events;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Utilities.Animation;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport
{
    public interface ICafeFactory
    {
        SceneObject CreateObject(Vector3 position, Transform? parent = null);
    }

    /// <summary>
    /// Initialize has to run before the first GetTransportFromPool, which throws while the pool is
    /// empty. GetCurrentTransport may be called at any time and gives null until a vehicle has been
    /// taken.
    /// </summary>
    public interface ITransportPool
    {
        void Initialize();
        SceneObject GetTransportFromPool();
        SceneObject? GetCurrentTransport();
    }

    /// <summary>On a vehicle's child 1: the seat the visitor and then the dessert are put under.</summary>
    public sealed class TransportFieldContainer : Behaviour
    {
        /// <summary>
        /// PlayYamzikAnimationWithSound looks under this object for an active ClipAnimation. While
        /// it is null, or holds no such animation, that method plays nothing and returns null.
        /// </summary>
        public SceneObject? PlaceForFood;
    }

    /// <summary>
    /// Draws templates without replacement: CreateObject removes what it picks from the unused list
    /// and refills that list when it runs out.
    /// </summary>
    public sealed class TransportFactory : ICafeFactory
    {
        private readonly DiContainer container;
        private readonly List<SceneObject> all;
        private readonly List<SceneObject> unused;

        public TransportFactory(DiContainer container, TransportData data)
        {
            this.container = container;
            // FindAll builds a new list, so the scene's own Transports list is not changed by
            // anything done here.
            all = data.Transports.FindAll(static t => t is not null && t);
            // Failing here guarantees that the refill in CreateObject puts at least one template
            // back, so the random pick has something to choose from.
            if (all.Count == 0) throw new InvalidOperationException("The cafe has no vehicle templates.");
            // This must be a copy: CreateObject removes entries from it, and the full list has to
            // stay whole for the refill.
            unused = new List<SceneObject>(all);
        }

        /// <summary>A random template not used yet in this scene; once every one was used, they all come round again.</summary>
        public SceneObject CreateObject(Vector3 position, Transform? parent = null)
        {
            // With 3 templates and 5 vehicles, the first three all differ; the fourth call finds
            // the list empty, refills it and draws from all 3 again.
            if (unused.Count == 0) unused.AddRange(all);
            int i = Engine.Random.Range(0, unused.Count);
            var made = container.InstantiatePrefab(unused[i], parent);
            // The template is struck off after the instance exists, so an InstantiatePrefab that
            // throws leaves it available.
            unused.RemoveAt(i);
            // The position is local, so it is measured from the parent when one is given and not
            // from the scene's origin.
            made.Transform.LocalPosition = position;
            made.Transform.LocalRotation = Quaternion.Identity;
            return made;
        }
    }

    public sealed class TransportPool : ITransportPool
    {
        /// <summary>
        /// Passed to CreateObject as a local position, so it is an offset from the transport
        /// container.
        /// </summary>
        public static readonly Vector3 PoolPosition = new(-400f, 0f, -50f);

        private readonly Transform transportContainer;
        private readonly TransportFactory factory;
        private readonly List<SceneObject> transports = new();
        /// <summary>
        /// Starts at the number of stages and tells Initialize how many vehicles to make, then
        /// falls by one per vehicle taken. It cannot fall before Initialize, because taking from an
        /// empty pool throws first.
        /// </summary>
        private int carCounter;
        /// <summary>
        /// Stays on the last vehicle taken until the next one replaces it; the pool does not clear
        /// it when the vehicle drives off.
        /// </summary>
        private SceneObject? current;
        private bool made;

        public TransportPool(CafeGameData data, [Inject(Id = CafeIds.TransportContainer)] Transform transportContainer, DiContainer container, TransportData transportData)
        {
            carCounter = (int)data.GameplayStages;
            this.transportContainer = transportContainer;
            factory = new TransportFactory(container, transportData);
        }

        /// <summary>
        /// A live view of the pool's own list: it shrinks as vehicles are taken, so don't loop over
        /// it while calling GetTransportFromPool.
        /// </summary>
        public IReadOnlyList<SceneObject> Pooled => transports;

        public void Initialize()
        {
            // Repeated calls do nothing; otherwise a second call would add another set of vehicles
            // to the container.
            if (made) return;
            made = true;
            for (int i = 0; i < carCounter; i++)
            {
                var t = factory.CreateObject(PoolPosition, transportContainer);
                transports.Add(t);
                // Pooled vehicles must be inactive, since FindTransport takes the first active
                // child of the parent for the one on stage.
                t.SetActive(false);
            }
        }

        /// <summary>
        /// Takes a random vehicle out of the pool for good. With 4 stages, four calls succeed and a
        /// fifth throws. The vehicle is handed over as it was stored, still under the container and
        /// not activated here, and FindTransport prefers active children.
        /// </summary>
        public SceneObject GetTransportFromPool()
        {
            if (transports.Count == 0) throw new InvalidOperationException("The cafe's vehicles are used up: more stages than vehicles were made.");
            int i = Engine.Random.Range(0, transports.Count);
            current = transports[i];
            transports.RemoveAt(i);
            carCounter--;
            return current;
        }

        public SceneObject? GetCurrentTransport() => current;
    }

    /// <summary>
    /// Plays clips on whichever vehicle FindTransport picks under the parent, and remembers the
    /// last vehicle sound and the last visitor voice so that they can be cut off later.
    /// </summary>
    public sealed class AnimationController
    {
        public const string TransportSounds = "GAMES/ISLAND_CAR/CARS/";
        public const string Pers = "PERS";

        private readonly CafeGameData data;

        public AnimationController(CafeGameData data) => this.data = data;

        /// <summary>
        /// The vehicle sound requested last, or null if none was requested or the loader returned
        /// none. It is not cleared when the sound ends or is stopped.
        /// </summary>
        public AudioClip? TransportClip { get; private set; }

        public AudioClip? YamzikClip { get; private set; }

        /// <summary>The first active vehicle under the parent, else its child 0.</summary>
        public Transform? FindTransport(Transform parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).SceneObject.ActiveSelf) return parent.GetChild(i);
            return parent.ChildCount > 0 ? parent.GetChild(0) : null;
        }

        /// <summary>
        /// Builds the clip name from the animated object's name and the state's suffix, and uses it
        /// for both sound and animation. An object named "BUS" with "_Go" gives the clip "Bus_Go"
        /// and the sound "GAMES/ISLAND_CAR/CARS/Bus_Go". The vehicle is returned even if it has no
        /// active animation, so callers must check the two results separately.
        /// </summary>
        public (AnimBasic? Animation, Transform? Transport) PlayTransportAnimationWithSound(Transform parent, string animState, WrapMode wrapMode)
        {
            var transport = FindTransport(parent);
            // Before the first vehicle is out none is active: there is nothing to animate yet.
            var animated = transport?.SceneObject.GetComponentInChildren<ClipAnimation>(false);
            if (animated is null) return (null, transport);
            // The whole name is lowered before its first letter is raised, so the object's own
            // casing doesn't matter. The invariant culture keeps the result the same under any
            // system language, and the length test covers an empty name.
            var n = animated.SceneObject.Name.ToLowerInvariant();
            var name = (n.Length > 0 ? char.ToUpperInvariant(n[0]) + n.Substring(1) : n) + animState;
            // The old sound must be stopped before the property is overwritten, as the property
            // holds the reference needed to stop it. This keeps a looping drive from sounding on
            // under the next state.
            StopClipAudio(TransportClip);
            TransportClip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(TransportSounds + name);
            if (TransportClip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(TransportClip, 1f, 1f, false, true);
            return (Anim.PlayWithSound(animated.SceneObject, name, 1f, false, wrapMode), transport);
        }

        /// <summary>
        /// Goes from the vehicle to its seat and then to the animation on the seat. The seat's
        /// container is found even on an inactive child, but the animation itself must be active.
        /// If a link is missing, the result is null and the earlier voice is left alone.
        /// </summary>
        public AnimBasic? PlayYamzikAnimationWithSound(Transform parent, string animState, WrapMode wrapMode)
        {
            var seat = FindTransport(parent)?.SceneObject.GetComponentInChildren<TransportFieldContainer>(true)?.PlaceForFood;
            var animated = seat?.GetComponentInChildren<ClipAnimation>(false);
            if (animated is null) return null;
            var name = Pers + animState;
            var played = Anim.PlayWithSound(animated.SceneObject, name, 1f, false, wrapMode);
            StopClipAudio(YamzikClip);
            // The voice is looked up by the object's tag joined directly to the clip name, so the
            // same clip can have a different voice for each tag.
            YamzikClip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(animated.SceneObject.Tag + name);
            if (YamzikClip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(YamzikClip, 1f);
            return played;
        }

        /// <summary>
        /// Moves the vehicle to the left at constant speed, keeping Y and Z. With a camera Width of
        /// 1000 and an OffsetFinish of 200 it ends at x = -1200. The target is worked out once, so
        /// a later change of camera width does not affect a running tween.
        /// </summary>
        public Tween TransportTweenAnimation(Transform transport, ICameraService cameraService, float duration)
        {
            var p = transport.Position;
            return transport.MoveTo(new Vector3(-(cameraService.Width + data.OffsetFinish), p.Y, p.Z), duration).SetEase(Ease.Linear);
        }

        /// <summary>
        /// Accepts null, so callers can pass the remembered clips without checking whether anything
        /// was played.
        /// </summary>
        public void StopClipAudio(AudioClip? clip)
        {
            if (clip is not null) Tiko.ToolKit.Audio.Audio.AbortSound(clip);
        }

        public void StopAudio()
        {
            StopClipAudio(TransportClip);
            StopClipAudio(YamzikClip);
        }
    }

    /// <summary>The visitor's machine, with the phase machine's rules: the active state exits, the new one becomes active, then enters.</summary>
    public sealed class AnimationStateMachine : IGameStateMachine
    {
        /// <summary>
        /// Null until the container calls Construct; ChangeState throws if it is used before that.
        /// </summary>
        private IStatesFactory? statesFactory;
        private IExitableState? currentState;

        /// <summary>
        /// Injected by method so that the machine can exist before its states: GotFoodState asks
        /// for a machine in its own constructor.
        /// </summary>
        [Inject]
        public void Construct([Inject(Id = CafeIds.AnimationStateMachineFactory)] IStatesFactory statesFactory) => this.statesFactory = statesFactory;

        public IExitableState? CurrentState => currentState;

        public void Enter<TState>() where TState : class, IState => ChangeState<TState>().Enter();

        public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> => ChangeState<TState>().Enter(payload);

        /// <summary>
        /// Makes the state current but does not enter it; the Enter overloads do that. Because
        /// currentState is set first, a state that switches again from inside its own Enter is the
        /// one that gets exited. Asking for the active type again exits and re-enters it.
        /// </summary>
        public TState ChangeState<TState>() where TState : class, IExitableState
        {
            var factory = statesFactory ?? throw new InvalidOperationException("The visitor's machine has no states factory: it was not made by the game's container.");
            currentState?.Exit();
            var state = factory.GetState<TState>();
            currentState = state;
            return state;
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport.AnimationStates
{
    /// <summary>
    /// Serves both arrival and departure, told apart by how often it was entered. This depends on
    /// the states factory returning the same instance for both.
    /// </summary>
    public sealed class GoState : IState
    {
        public const string Go = "_Go";
        public const float DriveOffSeconds = 3f;

        private readonly Transform transportContainer;
        private readonly AnimationController animationController;
        private readonly IEventRetranslator eventRetranslator;
        private readonly ICameraService cameraService;
        /// <summary>
        /// 1 after the arrival, 2 while driving off, and back to 0 when the drive ends, so the next
        /// visitor's arrival counts as 1 again.
        /// </summary>
        private uint counterOfCalls;

        public GoState([Inject(Id = CafeIds.TransportContainer)] Transform transportContainer, AnimationController animationController,
            IEventRetranslator eventRetranslator, ICameraService cameraService)
        {
            this.transportContainer = transportContainer;
            this.animationController = animationController;
            this.eventRetranslator = eventRetranslator;
            this.cameraService = cameraService;
        }

        /// <summary>True while the vehicle drives off the screen.</summary>
        public bool IsLeaving => counterOfCalls >= 2;

        public void Enter()
        {
            counterOfCalls++;
            var (_, transport) = animationController.PlayTransportAnimationWithSound(transportContainer, Go, WrapMode.Loop);
            // The first entry stops here: it plays the driving loop but moves nothing. The second
            // goes on to the drive-off if there is a vehicle to move.
            if (counterOfCalls != 2 || transport is null) return;
            var leaving = transport;
            animationController.TransportTweenAnimation(leaving, cameraService, DriveOffSeconds).OnComplete(() =>
            {
                // Reset before the event is raised, so a listener that sends the next visitor into
                // this state at once is counted as an arrival.
                counterOfCalls = 0;
                // The vehicle may have been destroyed during the three seconds of the tween; in
                // that case no event is raised for it.
                if (leaving.IsAlive()) eventRetranslator.TransportOutOfCamera(leaving.SceneObject);
            });
        }

        public void Exit() { }
    }

    public sealed class GotFoodState : IState
    {
        public const string FastStart = "_FastStart1";
        /// <summary>
        /// Suffixes, not full names: the controller puts "PERS" in front, so "_URA" is played as
        /// "PERS_URA".
        /// </summary>
        public static readonly string[] JoyAnimations = { "_URA", "_RADOST", "_SUPERradost" };

        private readonly Transform transportContainer;
        private readonly AnimationController animationController;
        private readonly IGameStateMachine animationStateMachine;
        /// <summary>
        /// A copy private to this state, used up across entries, so the static list stays complete
        /// for refilling.
        /// </summary>
        private readonly List<string> joy = new(JoyAnimations);

        public GotFoodState([Inject(Id = CafeIds.TransportContainer)] Transform transportContainer, AnimationController animationController,
            [Inject(Id = CafeIds.AnimationStateMachine)] IGameStateMachine animationStateMachine)
        {
            this.transportContainer = transportContainer;
            this.animationController = animationController;
            this.animationStateMachine = animationStateMachine;
        }

        /// <summary>The joy played last.</summary>
        public string? LastJoy { get; private set; }

        /// <summary>
        /// Starts the visitor's joy and the vehicle's start together, then moves on to GoState.
        /// After an arrival that is GoState's second entry, which makes the vehicle leave.
        /// </summary>
        public void Enter()
        {
            // Each joy once while there are unused ones; a longer game takes them round again rather than run dry.
            if (joy.Count == 0) joy.AddRange(JoyAnimations);
            int i = Engine.Random.Range(0, joy.Count);
            LastJoy = joy[i];
            joy.RemoveAt(i);
            animationController.PlayYamzikAnimationWithSound(transportContainer, LastJoy, WrapMode.Once);
            var (start, _) = animationController.PlayTransportAnimationWithSound(transportContainer, FastStart, WrapMode.Once);
            // The wait follows the vehicle's clip and not the joy: a start of 1.2 seconds leads to
            // GoState after 1.2 seconds, even if the joy is longer. Without a start clip the delay
            // is 0.
            Tween.DelayedCall(start?.Length ?? 0f, () => animationStateMachine.Enter<GoState>()).SetUpdate(true);
        }

        public void Exit() { }
    }

    public sealed class IdleState : IState, IDisposable
    {
        public const string Idle = "_Idle";
        public const string LookAround = "_OGLYADIVANIE";

        private readonly Transform transportContainer;
        private readonly AnimationController animationController;
        private readonly IRoutineRunner routineRunner;
        private Routine? routine;

        public IdleState([Inject(Id = CafeIds.TransportContainer)] Transform transportContainer, AnimationController animationController, IRoutineRunner routineRunner)
        {
            this.transportContainer = transportContainer;
            this.animationController = animationController;
            this.routineRunner = routineRunner;
            // The event is static and would keep this state referenced, so the handler is removed
            // on the first unload or in Dispose.
            SceneManager.SceneUnloaded += OnSceneUnloaded;
        }

        public bool IsLookingAround => routine is { IsRunning: true };

        public void Enter()
        {
            animationController.PlayTransportAnimationWithSound(transportContainer, Idle, WrapMode.Loop);
            // Stops a loop left from an earlier entry, so that two loops never make the visitor
            // look around at once. On a first entry the routine is still null.
            routineRunner.StopRoutine(routine);
            routine = routineRunner.StartRoutine(LookAroundRoutine());
        }

        /// <summary>
        /// Looks around at once on entry, then again after a random pause in whole seconds. The
        /// container is tested on each pass because the scene may be gone by the time a pause ends.
        /// </summary>
        private IEnumerator LookAroundRoutine()
        {
            while (true)
            {
                if (!transportContainer.IsAlive()) yield break;
                animationController.PlayYamzikAnimationWithSound(transportContainer, LookAround, WrapMode.Once);
                yield return new WaitForSeconds(Engine.Random.Range(3, 12));
            }
        }

        public void Exit()
        {
            routineRunner.StopRoutine(routine);
            routine = null;
        }

        private void OnSceneUnloaded(Scene scene)
        {
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            Exit();
        }

        /// <summary>
        /// Removing a handler that is already gone does nothing, so calling this after the scene
        /// was unloaded does no harm.
        /// </summary>
        public void Dispose() => SceneManager.SceneUnloaded -= OnSceneUnloaded;
    }
}
