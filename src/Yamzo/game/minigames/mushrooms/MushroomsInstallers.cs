// The mushrooms game's scene bindings, three installers: the phases, the two machines and the
// settings (this one publishes the scene's container for the scene's state actions); the scene
// nodes the game works on; and the game's services. Everything is one instance per scene
// container, made when first asked for. The start component enters the first phase.
using System;
using System.Collections.Generic;
using Common.Scripts.Independent.MiniGames.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine.States;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.CameraService;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Data;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Input;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Sounds;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.StateMachine.States;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Mushrooms;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Platforms;
using Engine;
using Engine.Injection;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Installers
{
    /// <summary>
    /// Three scene installers split the work; this one needs nothing from the scene, so it is a
    /// plain Installer without fields. Several bindings share one contract (IState, IStatesFactory,
    /// IGameStateMachine), so an id tells them apart, and whoever injects one of them has to name
    /// the same id.
    /// </summary>
    public sealed class MushroomInstaller : Installer
    {
        public override void InstallBindings()
        {
            BindGameStates();
            BindStatesMachine();
            BindAnimationStates();
            BindFsmInject();
            BindData();
        }

        /// <summary>
        /// Each phase goes under its class name as id, and MushroomsStateMachineFactory.Construct
        /// asks for the same names. A new phase therefore needs a binding here, a parameter there
        /// and a place in that method's array; without the last, entering it fails on a missing
        /// dictionary key.
        /// </summary>
        private void BindGameStates()
        {
            Container.Bind<IState>().WithId(nameof(InitializeState)).To<InitializeState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(GameInitializeState)).To<GameInitializeState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(GamePlayState)).To<GamePlayState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(EndGameState)).To<EndGameState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(FinalState)).To<FinalState>().AsSingle();
        }

        /// <summary>
        /// Two pairs of factory and machine, one for the game's phases and one for the character's
        /// animation. The contracts are the same in both pairs, so swapping two ids still compiles,
        /// but would hand the phases the wrong machine.
        /// </summary>
        private void BindStatesMachine()
        {
            Container.Bind<IStatesFactory>().WithId(GamePhasesStateMachine.StatesFactoryId).To<MushroomsStateMachineFactory>().AsSingle();
            Container.Bind<IGameStateMachine>().WithId(MushroomsIds.StateMachine).To<GamePhasesStateMachine>().AsSingle();
            Container.Bind<IStatesFactory>().WithId(MushroomsIds.AnimationStateMachineFactory).To<AnimationStateMachineFactory>().AsSingle();
            Container.Bind<IGameStateMachine>().WithId(MushroomsIds.AnimationStateMachine).To<AnimationStateMachine>().AsSingle();
        }

        private void BindAnimationStates()
        {
            Container.Bind<IState>().WithId(nameof(IdleState)).To<IdleState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(FallState)).To<FallState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(IndignationState)).To<IndignationState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(JoyState)).To<JoyState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(DanceState)).To<DanceState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(ZeroState)).To<ZeroState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(EmptyState)).To<EmptyState>().AsSingle();
        }

        /// <summary>
        /// The container is held in one shared place, so the next scene that installs replaces it.
        /// Only the reference is stored, which is why the settings bound after this step can be
        /// reached through it too.
        /// </summary>
        private void BindFsmInject() => FsmInjectSceneContext.Container = Container;

        private void BindData() => Container.Bind<MushroomsGameData>().FromResource(MushroomsGameData.ResourcePath).AsSingle();
    }

    /// <summary>
    /// The scene's author fills the fields, and each is published as a SceneObject under its own
    /// id. The type alone says nothing about which node is meant, so the phases and services ask by
    /// the constants in MushroomsIds.
    /// </summary>
    public sealed class MushroomsContainersInstaller : ComponentInstaller
    {
        public SceneObject? platformsParent;
        public SceneObject? characterParent;
        public SceneObject? startLetter;
        public SceneObject? backgroundFinalField;
        public SceneObject? startMushroom;

        public override void InstallBindings()
        {
            Node(MushroomsIds.PlatformsParent, platformsParent, nameof(platformsParent));
            Node(MushroomsIds.CharacterParent, characterParent, nameof(characterParent));
            Node(MushroomsIds.StartLetter, startLetter, nameof(startLetter));
            Node(MushroomsIds.Background, backgroundFinalField, nameof(backgroundFinalField));
            Node(MushroomsIds.StartMushroom, startMushroom, nameof(startMushroom));
        }

        /// <summary>
        /// A field left empty in the scene stops the installation at once and is named in the
        /// message: with no start letter it ends in "has no startLetter." The second test, on the
        /// node itself, uses the engine's own notion of a live object, so a reference that is not
        /// null can still be refused.
        /// </summary>
        private void Node(string id, SceneObject? node, string field) =>
            Container.Bind<SceneObject>().WithId(id)
                .FromInstance(node is not null && node ? node : throw new InjectionException($"{nameof(MushroomsContainersInstaller)} on \"{SceneObject.Name}\" has no {field}."))
                .AsTransient();
    }

    public sealed class MushroomsServicesInstaller : ComponentInstaller
    {
        /// <summary>
        /// May stay empty: then nothing is bound under DanceClip, and InitializeState receives null
        /// through its optional parameter.
        /// </summary>
        public AnimationClip? danceAnimationClip;

        public override void InstallBindings()
        {
            // The longer name is needed because CameraService alone would mean the namespace here,
            // not the class inside it.
            Container.Bind<ICameraService>().To<GameCommon.CameraService.CameraService>().AsSingle();
            // One object serves both contracts: InitializeState listens to its unfade event
            // through the first, GameInitializeState to its landing event through the second.
            Container.Bind<IUnFadeNotifier, IEventRetranslator>().To<EventRetranslator>().AsSingle();
            // Shared, because it holds the letters of the running game: the platforms use up its
            // false letters, and the start letter shows the same true letter.
            Container.Bind<LettersSetUp>().AsSingle();
            // Has to be the same object for everyone: InitializeState fills its list of platforms,
            // and GamePlayState brings them in from that list.
            Container.Bind<PlatformsSetUp>().AsSingle();
            Container.Bind<CharacterSetUp>().AsSingle();
            Container.Bind<ClickReaction>().AsSingle();
            // Remembers the mushroom hidden last, which EndGameState stretches in the final leap;
            // a second instance would know of none.
            Container.Bind<MushroomsAnimation>().AsSingle();
            Container.Bind<CharacterAnimation>().AsSingle();
            // Its idle routine runs on the shared runner, which outlives the scene: the container stops it.
            Container.Bind<LetterAnimation, ILateDisposable>().To<LetterAnimation>().AsSingle();
            if (danceAnimationClip is not null) Container.Bind<AnimationClip>().WithId(MushroomsIds.DanceClip).FromInstance(danceAnimationClip);
            Container.Bind<ISoundPlayer>().To<SoundPlayer>().AsSingle();
        }
    }

    /// <summary>The game starts when this component is made; when its object goes (also with the scene), the game is put to rest.</summary>
    public sealed class MushroomsBoostrap : Behaviour
    {
        /// <summary>
        /// Null until Construct has run; Awake and OnDisable then do nothing, so the machine has to
        /// be handed over before Awake for the game to start.
        /// </summary>
        private IGameStateMachine? gamePhasesStateMachine;

        public void Construct([Inject(Id = MushroomsIds.StateMachine)] IGameStateMachine gamePhasesStateMachine) => this.gamePhasesStateMachine = gamePhasesStateMachine;

        protected override void Awake() => gamePhasesStateMachine?.Enter<InitializeState>();

        /// <summary>
        /// Can come at any point of the game, even before a platform was built, so FinalState must
        /// cope with being entered from any phase.
        /// </summary>
        protected override void OnDisable() => gamePhasesStateMachine?.Enter<FinalState>();
    }

    /// <summary>
    /// Gives the phases machine its states by type. The states are made by the container and only
    /// collected here, so entering a phase again meets the same object with its fields as they
    /// were; GamePlayState's level count depends on that.
    /// </summary>
    public sealed class MushroomsStateMachineFactory : IStatesFactory
    {
        private readonly Dictionary<Type, IExitableState> states = new();

        [Inject]
        public void Construct([Inject(Id = nameof(InitializeState))] IState initializeState, [Inject(Id = nameof(GameInitializeState))] IState gameInitializeState,
            [Inject(Id = nameof(GamePlayState))] IState gameplayState, [Inject(Id = nameof(EndGameState))] IState endGameState,
            [Inject(Id = nameof(FinalState))] IState finalState)
        {
            // The key is the object's own class, not the IState it was injected as. Add throws on
            // a repeated key, so binding two ids to one class shows up here and not as a phase
            // that silently replaces another.
            foreach (var s in new[] { initializeState, gameInitializeState, gameplayState, endGameState, finalState }) states.Add(s.GetType(), s);
        }

        /// <summary>
        /// TState has to be the concrete class, as in GetState&lt;GamePlayState&gt;(); an interface
        /// or a phase that was not collected throws KeyNotFoundException.
        /// </summary>
        public TState GetState<TState>() where TState : class, IExitableState => (TState)states[typeof(TState)];
    }
}
