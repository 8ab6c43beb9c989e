// The cafe game's ground: its three settings assets, the event relay between its parts (which is
// also the scene's unfade notifier), the camera's half-extents, the four scene installers with
// every binding and id, the start component and the two states factories.
using System;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Desert;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.StateMachine;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport;
using Common.Scripts.Independent.MiniGames.Events;
using Common.Scripts.Independent.MiniGames.Sandwich;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase
{
    /// <summary>
    /// Installers bind under these ids and constructors ask for them through Inject. Many bindings
    /// share the type Transform, SceneObject or IGameStateMachine, so the id is what tells them
    /// apart.
    /// </summary>
    public static class CafeIds
    {
        public const string StateMachine = "CafeStateMachine";
        /// <summary>
        /// Taken from GamePhasesStateMachine itself, so the id under which the café's factory is
        /// bound cannot drift from the one that class declares.
        /// </summary>
        public const string StatesFactory = GamePhasesStateMachine.StatesFactoryId;
        public const string AnimationStateMachine = "AnimationStateMachine";
        public const string AnimationStateMachineFactory = "AnimationStateMachineFactory";
        public const string Bootstrap = "CafeBootstrapObject";
        public const string ButtonContainer = "ButtonContainer";
        public const string DesertContainer = "DesertContainer";
        public const string TransportContainer = "TransportContainer";
        public const string YamzikContainer = "YamzikContainer";
        public const string PlaceForFood = "PlaceForFood";
        public const string LettersContainer = "LettersContainer";
        public const string LampContainer = "LampContainer";
        public const string Curtain = "Curtain";
        public const string LetterParticle = "LetterParticle";
    }

    /// <summary>
    /// Default values for the scene's settings. CameraService overwrites both offsets on a squarer
    /// screen, which is why CafeInstaller binds a copy of the asset.
    /// </summary>
    public sealed class CafeGameData : SettingsAsset
    {
        public const string ResourcePath = "CafeGameResources/Data/CafeGameData";

        public uint GameplayStages = 3;
        /// <summary>Where an arriving vehicle stops, measured in from the right half-width.</summary>
        public float OffsetStart = 400f;
        /// <summary>How far beyond the left half-width a leaving vehicle goes.</summary>
        public float OffsetFinish = 600f;
        /// <summary>Where the dessert lands relative to the visitor.</summary>
        public Vector2 FinalPositionOffset = new(110f, 80f);
        public float FullLengthOfProgressBars;
        public bool ProgressByY;
        public bool IsReverse;
        public float Volume = 1f;
        public float Speed = 1f;
        public bool Loop;
        public bool WaitForEnd;
        public bool MuteOnExit;
    }

    /// <summary>
    /// Bound as the loaded asset itself, not a copy, so a change made to the list while playing
    /// would outlast the scene.
    /// </summary>
    public sealed class TransportData : SettingsAsset
    {
        public const string ResourcePath = "CafeGameResources/Data/TransportData";

        public List<SceneObject> Transports = new();
    }

    [Serializable]
    public sealed class WaterParameters
    {
        public float HueValue;
        public float SaturationValue;
        public float Value;
        public Color ColorValue = new(1f, 1f, 1f, 1f);
        public float WaterTexScale = 165f;
        public string PathTexture = "Graphics/anim_water";
    }

    public sealed class IngredientsColor : SettingsAsset
    {
        public const string ResourcePath = "CafeGameResources/Data/IngredientsColor";

        public List<Color> ColorsList = new();
        public List<float> Hue = new();
        public float Value = -0.05f;
        public List<WaterParameters> WaterParameters = new();
    }
}

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Events
{
    /// <summary>
    /// Each method raises one event: GetButtonClick raises OnClick, LetterWasFinished raises
    /// LetterIsFinished and TransportOutOfCamera raises OnExitFromState. Despite its name,
    /// GetButtonClick returns nothing; it reports a tap.
    /// </summary>
    public interface IEventRetranslator
    {
        event Action<int>? OnClick;
        event Action? LetterIsFinished;
        event Action<SceneObject>? OnExitFromState;
        void GetButtonClick(int buttonIndex);
        void LetterWasFinished();
        void TransportOutOfCamera(SceneObject transport);
    }

    /// <summary>One relay behind both names: the scene's fade and the game's taps, full letters and leaving vehicles meet here.
    /// Handlers run in the order they were added; raising an event nobody listens to does nothing.</summary>
    public sealed class EventRetranslator : IUnFadeNotifier, IEventRetranslator
    {
        public event Action? OnGameStarted;
        public event Action<int>? OnClick;
        public event Action? LetterIsFinished;
        public event Action<SceneObject>? OnExitFromState;

        /// <summary>
        /// CafeBootstrap listens to this event and enters GameplayState, so the call is what moves
        /// the game from its preparation to play.
        /// </summary>
        public void UnFade() => OnGameStarted?.Invoke();

        /// <summary>
        /// The index is passed on unchecked; listeners have to cope with its range.
        /// </summary>
        public void GetButtonClick(int buttonIndex) => OnClick?.Invoke(buttonIndex);

        public void LetterWasFinished() => LetterIsFinished?.Invoke();

        /// <summary>
        /// Hands over the vehicle itself, so a listener knows which one has left.
        /// </summary>
        public void TransportOutOfCamera(SceneObject transport) => OnExitFromState?.Invoke(transport);
    }
}

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.CameraService
{
    /// <summary>
    /// Both values are half-extents, measured from the middle of the view to its edge, so the full
    /// view is twice as high and twice as wide.
    /// </summary>
    public interface ICameraService
    {
        float Height { get; }
        float Width { get; }
    }

    public sealed class CameraService : ICameraService
    {
        public static readonly Vector3 NarrowScreenPosition = new(95f, 0f, -500f);
        /// <summary>
        /// These replace the defaults of 400 and 600. With a half-width of 750, a stop 100 in from
        /// the right lies at 650, where the default would give 350.
        /// </summary>
        public const float NarrowOffsetStart = 100f;
        public const float NarrowOffsetFinish = 400f;

        /// <summary>
        /// Building the service also adapts the scene, by moving the camera and changing the data.
        /// Code that reads the offsets before this has run gets the stored values, so the service
        /// has to be made first.
        /// </summary>
        public CameraService(CafeGameData data)
        {
            var camera = Zoriri.SceneCamera.GetMainCamera() ?? throw new InvalidOperationException("The cafe scene has no main camera.");
            Height = camera.OrthographicSize;
            // The orthographic size is half the view's height, and the aspect turns it into half
            // the width: size 500 at aspect 1.5 gives a Height of 500 and a Width of 750.
            Width = Height * camera.Aspect;
            // A squarer screen: the camera looks a little right and the vehicles stop and leave nearer the edges. The game's
            // data is the scene's own copy, so the next scene starts again from the stored values.
            if (IsNarrow(camera.Aspect))
            {
                camera.Transform.Position = NarrowScreenPosition;
                data.OffsetStart = NarrowOffsetStart;
                data.OffsetFinish = NarrowOffsetFinish;
            }
        }

        /// <summary>
        /// Both limits are excluded. 4:3 (about 1.33) and 3:2 (1.5) count as narrow; 16:9 (about
        /// 1.78) does not, nor does a portrait screen, whose aspect is below 1.
        /// </summary>
        public static bool IsNarrow(float aspect) => aspect > 1.2f && aspect < 1.6f;

        public float Height { get; }

        public float Width { get; }
    }
}

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Installers
{
    using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.CameraService;
    using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Events;
    using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.StateMachine.States;
    using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport.AnimationStates;

    /// <summary>
    /// Base of the four installers. Its helpers check a scene reference before binding it, so an
    /// empty field stops the installation with a message that names it.
    /// </summary>
    public abstract class CafeComponentInstaller : ComponentInstaller
    {
        protected void Node(string id, SceneObject? node, string field) =>
            Container.Bind<SceneObject>().WithId(id).FromInstance(Need(node, field)).AsTransient();

        /// <summary>
        /// Takes a SceneObject field but binds its Transform; a request under this id must
        /// therefore ask for a Transform, where Node needs a SceneObject.
        /// </summary>
        protected void TransformNode(string id, SceneObject? node, string field) =>
            Container.Bind<Transform>().WithId(id).FromInstance(Need(node, field).Transform).AsTransient();

        /// <summary>
        /// Two tests are made: the first for a plain null, the second through the engine object's
        /// own conversion to bool, which can be false for a reference that is not null. The error
        /// names the installer, its object and the field, so the gap can be found in the scene.
        /// </summary>
        protected T Need<T>(T? value, string field) where T : EngineObject =>
            value is not null && value ? value : throw new InjectionException($"{GetType().Name} on \"{SceneObject.Name}\" has no {field}.");
    }

    /// <summary>
    /// Binds the settings, the states and the two state machines with their factories. The game's
    /// phases and the visitor's animation run on separate machines.
    /// </summary>
    public sealed class CafeInstaller : CafeComponentInstaller
    {
        public SceneObject? gameLoad;

        public override void InstallBindings()
        {
            // Copies: the camera adapts the offsets to the screen, and that must not stay in the loaded asset for later scenes.
            Container.Bind<CafeGameData>().FromResourceCopy(CafeGameData.ResourcePath).AsSingle();
            // These two are shared with whatever else loads them, so treat them as read-only.
            Container.Bind<TransportData>().FromResource(TransportData.ResourcePath).AsSingle();
            Container.Bind<IngredientsColor>().FromResource(IngredientsColor.ResourcePath).AsSingle();

            // Each state is bound as IState under its own class name, and the factory's
            // constructor asks for it by the same nameof. A new phase needs a binding here, a
            // constructor parameter and a place in the array of CafeStateMachineFactory; without
            // the last, GetState throws when the phase is entered.
            Container.Bind<IState>().WithId(nameof(InitializeState)).To<InitializeState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(GameInitializeState)).To<GameInitializeState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(GameplayState)).To<GameplayState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(EndStepState)).To<EndStepState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(FinalState)).To<FinalState>().AsSingle();

            // The states of the animation machine follow the same pattern, with
            // AnimationStateMachineFactory as their collector.
            Container.Bind<IState>().WithId(nameof(IdleState)).To<IdleState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(GoState)).To<GoState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(GotFoodState)).To<GotFoodState>().AsSingle();

            // Both factories share one interface, and so do both machines. A request has to carry
            // the id, or it does not say which of the two it means.
            Container.Bind<IStatesFactory>().WithId(CafeIds.StatesFactory).To<CafeStateMachineFactory>().AsSingle();
            Container.Bind<IGameStateMachine>().WithId(CafeIds.StateMachine).To<GamePhasesStateMachine>().AsSingle();
            Container.Bind<IStatesFactory>().WithId(CafeIds.AnimationStateMachineFactory).To<AnimationStateMachineFactory>().AsSingle();
            Container.Bind<IGameStateMachine>().WithId(CafeIds.AnimationStateMachine).To<AnimationStateMachine>().AsSingle();

            Node(CafeIds.Bootstrap, gameLoad, nameof(gameLoad));
        }
    }

    /// <summary>
    /// The lamp container is bound as a SceneObject and the other six as Transforms, so a
    /// constructor parameter has to match the type as well as the id.
    /// </summary>
    public sealed class ContainersInstaller : CafeComponentInstaller
    {
        public SceneObject? buttonContainer;
        public SceneObject? desertContainer;
        public SceneObject? transportContainer;
        public SceneObject? yamzikContainer;
        public SceneObject? placeForFood;
        public SceneObject? lettersContainer;
        public SceneObject? lampContainer;

        public override void InstallBindings()
        {
            TransformNode(CafeIds.ButtonContainer, buttonContainer, nameof(buttonContainer));
            TransformNode(CafeIds.DesertContainer, desertContainer, nameof(desertContainer));
            TransformNode(CafeIds.TransportContainer, transportContainer, nameof(transportContainer));
            TransformNode(CafeIds.YamzikContainer, yamzikContainer, nameof(yamzikContainer));
            TransformNode(CafeIds.PlaceForFood, placeForFood, nameof(placeForFood));
            TransformNode(CafeIds.LettersContainer, lettersContainer, nameof(lettersContainer));
            Node(CafeIds.LampContainer, lampContainer, nameof(lampContainer));
        }
    }

    /// <summary>
    /// Binds the parts of play: the pools, the curtain, the letters, the progress bars with their
    /// reset, and the dessert.
    /// </summary>
    public sealed class GameLogicInstaller : CafeComponentInstaller
    {
        public List<SceneObject> progressBars = new();
        public SceneObject? particle;
        public SceneObject? curtain;

        public override void InstallBindings()
        {
            Container.Bind<IDesertPool>().To<DesertPool>().AsSingle();
            Container.Bind<ITransportPool>().To<TransportPool>().AsSingle();
            Node(CafeIds.Curtain, curtain, nameof(curtain));
            Container.Bind<CurtainController>().AsSingle();
            Container.Bind<LettersController>().AsSingle();
            // Checked one by one so that an empty slot fails here, under the field's name, and not
            // later when a bar is first used. An empty list passes.
            foreach (var bar in progressBars) Need(bar, nameof(progressBars));
            // Bound without an id, so a request for a plain list of SceneObjects gets the progress
            // bars. Another list of this type would need an id of its own.
            Container.Bind<List<SceneObject>>().FromInstance(progressBars).AsSingle();
            Node(CafeIds.LetterParticle, particle, nameof(particle));
            // One controller stands behind both interfaces, so the object that is ticked is the
            // same one CafeBootstrap later unsubscribes.
            Container.Bind<IEventManager, ITickable>().To<ProgressBarController>().AsSingle();
            // Bound under IIndicatorsReset alone, since IEventManager already leads to the
            // progress bars. CafeBootstrap reaches its unsubscribe method through a cast.
            Container.Bind<IIndicatorsReset>().To<LampAndProgressBarReset>().AsSingle();
            Container.Bind<IngredientsColorControl>().AsSingle();
            Container.Bind<DesertController>().AsSingle();
        }
    }

    /// <summary>
    /// Binds the camera, the input, the event relay, the animation players and the routine runner,
    /// and publishes the container for the scene's state machine actions.
    /// </summary>
    public sealed class ServicesInstaller : CafeComponentInstaller
    {
        public ButtonClickDetector? buttonClickDetector;
        public IndicatorController? indicatorController;

        public override void InstallBindings()
        {
            Container.Bind<ICameraService>().To<CameraService>().AsSingle();
            // Optional, unlike the fields that go through Need: without a detector in the scene no
            // binding is made and installation goes on.
            if (buttonClickDetector is not null && buttonClickDetector) Container.Bind<ButtonClickDetector>().FromInstance(buttonClickDetector);
            Container.Bind<ButtonClickReaction>().AsSingle();
            // Both interfaces must lead to one relay. With two instances, a fade or tap could be
            // raised on one while the listeners waited on the other.
            Container.Bind<IUnFadeNotifier, IEventRetranslator>().To<EventRetranslator>().AsSingle();
            Container.Bind<AnimationController>().AsSingle();
            Container.Bind<DesertAnimationController>().AsSingle();
            // The look-around routine runs on the shared runner, which outlives the scene: this one stops what it started.
            Container.Bind<IRoutineRunner, IDisposable>().To<SceneRoutineRunner>().AsSingle();
            // The slot is static and holds one container, so actions derived from
            // FsmInjectSceneContext see the container of the scene installed last.
            FsmInjectSceneContext.Container = Container;
            if (indicatorController is not null && indicatorController) Container.Bind<IndicatorController>().FromInstance(indicatorController);
        }
    }

    /// <summary>The game starts when this component is made; when its object goes (with the scene) the game lets go of its events.</summary>
    public sealed class CafeBootstrap : Behaviour
    {
        /// <summary>
        /// These stay null until Construct has run, so Awake and OnDestroy test them before use and
        /// do nothing for what was not injected.
        /// </summary>
        private IGameStateMachine? stateMachine;
        private IUnFadeNotifier? unFadeNotifier;
        private ButtonClickReaction? buttonClickReaction;
        private IEventManager? progressBarController;
        private IIndicatorsReset? indicatorsReset;
        private LettersController? lettersController;

        /// <summary>
        /// Has to run before Awake, which would otherwise find no machine and start nothing.
        /// Subscribing here also has StartGameplay in place before the fade can end.
        /// </summary>
        public void Construct([Inject(Id = CafeIds.StateMachine)] IGameStateMachine stateMachine, IUnFadeNotifier unFadeNotifier,
            ButtonClickReaction buttonClickReaction, IEventManager progressBarController, IIndicatorsReset indicatorsReset, LettersController lettersController)
        {
            this.stateMachine = stateMachine;
            this.unFadeNotifier = unFadeNotifier;
            this.buttonClickReaction = buttonClickReaction;
            this.progressBarController = progressBarController;
            this.indicatorsReset = indicatorsReset;
            this.lettersController = lettersController;
            unFadeNotifier.OnGameStarted += StartGameplay;
        }

        /// <summary>
        /// Entering the first state sets the preparation going. Play itself waits for the fade and
        /// starts through StartGameplay.
        /// </summary>
        protected override void Awake() => stateMachine?.Enter<InitializeState>();

        private void StartGameplay() => stateMachine?.Enter<GameplayState>();

        /// <summary>
        /// Undoes the subscription made in Construct and has the other listeners drop theirs, so
        /// that a later event does not call into a scene that is gone.
        /// </summary>
        protected override void OnDestroy()
        {
            buttonClickReaction?.UnsubscribeFromEvent();
            progressBarController?.UnsubscribeEvent();
            (indicatorsReset as IEventManager)?.UnsubscribeEvent();
            // Each collaborator removes its own handlers; this component removes only
            // StartGameplay, the one it added.
            lettersController?.UnsubscribeEvent();
            if (unFadeNotifier is not null) unFadeNotifier.OnGameStarted -= StartGameplay;
        }
    }

    /// <summary>
    /// Collects the five injected phases and hands them out by type. The states are made once by
    /// the container, so entering a phase again returns the same object with whatever it still
    /// holds.
    /// </summary>
    public sealed class CafeStateMachineFactory : IStatesFactory
    {
        private readonly Dictionary<Type, IExitableState> states = new();

        public CafeStateMachineFactory([Inject(Id = nameof(InitializeState))] IState initializeState, [Inject(Id = nameof(GameInitializeState))] IState gameInitializeState,
            [Inject(Id = nameof(GameplayState))] IState gameplayState, [Inject(Id = nameof(EndStepState))] IState endStepState, [Inject(Id = nameof(FinalState))] IState finalState)
        {
            // The key is the object's concrete class, not IState. Add throws if two ids were bound
            // to the same class, so such a mix-up shows when the factory is built.
            foreach (var s in new[] { initializeState, gameInitializeState, gameplayState, endStepState, finalState }) states.Add(s.GetType(), s);
        }

        /// <summary>
        /// The type asked for must be the exact class: GetState&lt;GameplayState&gt;() finds its
        /// entry, while GetState&lt;IState&gt;() throws because no entry has that key.
        /// </summary>
        public TState GetState<TState>() where TState : class, IExitableState => (TState)states[typeof(TState)];
    }

    /// <summary>
    /// The counterpart for the animation machine, with three states. It is kept apart so that each
    /// machine can reach only its own states.
    /// </summary>
    public sealed class AnimationStateMachineFactory : IStatesFactory
    {
        private readonly Dictionary<Type, IExitableState> states = new();

        public AnimationStateMachineFactory([Inject(Id = nameof(IdleState))] IState idle, [Inject(Id = nameof(GoState))] IState go, [Inject(Id = nameof(GotFoodState))] IState gotFood)
        {
            foreach (var s in new[] { idle, go, gotFood }) states.Add(s.GetType(), s);
        }

        /// <summary>
        /// As in the other factory, a type outside the three throws instead of returning null.
        /// </summary>
        public TState GetState<TState>() where TState : class, IExitableState => (TState)states[typeof(TState)];
    }
}
