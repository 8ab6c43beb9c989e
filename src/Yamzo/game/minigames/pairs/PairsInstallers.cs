// The pairs game's scene bindings, one installer a concern: the game's services, hint hand and
// fader; its sounds and voices; its three settings assets (and a room's own sounds); its food spawner and the turn logic;
// its phase machine and phases. The game installer publishes the scene's container for the
// scene's state actions once its bindings are made. Everything is one instance per scene container.
using System;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon;
using Engine;
using Engine.Injection;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase
{
    public sealed class PairsInstaller : ComponentInstaller
    {
        public GameFaderService? fader;
        public SceneObject? hand;

        public override void InstallBindings()
        {
            // No other class here depends on Bootstrap, so NonLazy is what gets it made; its
            // constructor enters the first phase and so starts the game.
            Container.Bind<Bootstrap>().AsSingle().NonLazy();
            Container.Bind<GamePhaseService>().AsSingle();
            Container.Bind<GameFactory>().AsSingle();
            Container.Bind<SceneBuilder>().AsSingle();
            Container.Bind<IndexQueueBuilder>().AsSingle();
            Container.Bind<EventService>().AsSingle();
            Container.Bind<IGameFaderService>().FromInstance(Required(fader, nameof(fader)));
            // Disposed with the container: its 10 s wait runs on the shared runner, which outlives the scene.
            Container.Bind<IIdleAnimationService, IDisposable>().To<IdleAnimationService>().AsSingle();
            Container.Bind<HelperService, ILateDisposable>().To<HelperService>().AsSingle();
            // The food spawner is bound as a SceneObject too, so the id is what tells the two
            // apart: a class that wants the hand must ask with this id.
            Container.Bind<SceneObject>().WithId(PairsIds.Hand).FromInstance(Required(hand, nameof(hand)));
            // The slot is static, so a later run of this installer replaces the container that is
            // there.
            FsmInjectSceneContext.Container = Container;
        }

        /// <summary>
        /// Stops the install with the field's name in the message. The null test covers a field
        /// left unset; the second asks the engine object's own truth value, so a reference that
        /// exists but counts as false is refused too.
        /// </summary>
        private T Required<T>(T? value, string field) where T : EngineObject =>
            value is not null && value ? value : throw new InjectionException($"{nameof(PairsInstaller)} on \"{SceneObject.Name}\" has no {field}.");
    }

    public sealed class PairsAudioInstaller : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<PairsVoicePromptService>().AsSingle();
            Container.Bind<PairsAudioService>().AsSingle();
        }
    }

    public sealed class PairsConfigInstaller : ComponentInstaller
    {
        public VisualSettings? visualSettings;
        public GamePhaseConfig? camePhaseConfig;
        public DifficultyConfig? highModeConfig;
        public PairsSounds? sounds;

        public override void InstallBindings()
        {
            // May be left unset, and the type then stays unbound. The levels played don't depend
            // on it: GamePhaseService draws them from the phase config's DifficultyConfigs.
            if (highModeConfig is not null) Container.Bind<DifficultyConfig>().FromInstance(highModeConfig);
            if (sounds is not null) Container.Bind<PairsSounds>().FromInstance(sounds);
            // GamePhaseService and SceneBuilder take these two in their constructors, so a missing
            // one is refused here, by name, before either is made.
            Container.Bind<GamePhaseConfig>().FromInstance(camePhaseConfig ?? throw new InjectionException($"{nameof(PairsConfigInstaller)} has no phase config."));
            Container.Bind<VisualSettings>().FromInstance(visualSettings ?? throw new InjectionException($"{nameof(PairsConfigInstaller)} has no visual settings."));
        }
    }

    public sealed class PairsFoodInstaller : ComponentInstaller
    {
        public SceneObject? foodSpawner;
        public FoodCollectorService? foodCollectorService;

        public override void InstallBindings()
        {
            Container.Bind<FoodContainerService>().AsSingle();
            Container.Bind<SceneObject>().WithId(PairsIds.FoodSpawner).FromInstance(foodSpawner is not null && foodSpawner ? foodSpawner : throw new InjectionException($"{nameof(PairsFoodInstaller)} has no food spawner."));
            Container.Bind<FoodSpawnerService>().AsSingle();
            // The collector is a component whose children are the spawned foods, so that very
            // instance is bound instead of a new one.
            Container.Bind<IFoodCollectorService>().FromInstance(foodCollectorService is not null && foodCollectorService ? foodCollectorService : throw new InjectionException($"{nameof(PairsFoodInstaller)} has no food collector."));
            Container.Bind<IContainersActivationService>().To<ContainersActivationService>().AsSingle();
            Container.Bind<PairsService>().AsSingle();
            Container.Bind<CompareService>().AsSingle();
        }
    }

    public sealed class PairsStateMachineInstaller : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<IGameStateMachine>().WithId(PairsIds.StateMachine).To<GamePhasesStateMachine>().AsSingle();
            Container.Bind<IStatesFactory>().WithId(GamePhasesStateMachine.StatesFactoryId).To<PairsGameStatesFactory>().AsSingle();
            // Each phase is bound under its class name, and PairsGameStatesFactory.SetDependencies
            // asks for the same names. A new phase needs a binding here, a parameter there and a
            // place in that method's array.
            Container.Bind<IExitableState>().WithId(nameof(InitializeState)).To<InitializeState>().AsSingle();
            Container.Bind<IExitableState>().WithId(nameof(ScenePrepareState)).To<ScenePrepareState>().AsSingle();
            Container.Bind<IExitableState>().WithId(nameof(GameplayState)).To<GameplayState>().AsSingle();
            Container.Bind<IExitableState>().WithId(nameof(ResetLevelState)).To<ResetLevelState>().AsSingle();
            Container.Bind<IExitableState>().WithId(nameof(FinishState)).To<FinishState>().AsSingle();
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.FSMScripts
{
    using Engine.StateMachines;
    using Engine.Tweening;

    /// <summary>The scene's hint hand: each time the game asks for it (the forced flag), it goes to the point it is given,
    /// shows itself, taps and fades again.</summary>
    public sealed class PairsHintHand : FsmStateAction
    {
        public FsmSceneObject Target = new();
        /// <summary>
        /// A one-shot request: set from outside, taken back by the next update.
        /// </summary>
        public FsmBool ForceHand = new();
        public FsmFloat ShowSeconds = 1.6f;

        private MeshRenderer? picture;

        public override void OnEnter()
        {
            picture = Owner.GetComponent<MeshRenderer>();
            if (picture is not null && picture) SetAlpha(0f);
        }

        public override void OnUpdate()
        {
            if (!ForceHand.Value) return;
            // Cleared before the checks, so a request whose target is gone is dropped and not
            // tried again every frame.
            ForceHand.Value = false;
            var target = Target.Value;
            if (!target.IsAlive() || picture is null || !picture) return;
            var hand = Owner.Transform;
            // Movement is keyed to the transform and alpha to the material, through SetTarget
            // below. Killing both lets a new request start over while the last one still runs.
            Tween.Kill(hand);
            Tween.Kill(picture.Material);
            var at = target!.Transform.Position;
            // X and Y come from the target; the hand keeps its own Z, and with it its depth in the
            // scene.
            hand.Position = new System.Numerics.Vector3(at.X, at.Y, hand.Position.Z);
            float show = ShowSeconds.Value;
            picture.Material.FadeTo(1f, 0.25f).OnComplete(() =>
            {
                // ShowSeconds covers both fades: 0.55 is 0.25 in plus 0.3 out. With 1.6 the wait
                // is 1.05 s, and 0.25 + 1.05 + 0.3 = 1.6; the sum holds from 0.55 up. The picture
                // is tested again because it may be gone by then.
                if (picture) picture.Material.FadeTo(0f, 0.3f).SetDelay(show - 0.55f).SetTarget(picture.Material);
            }).SetTarget(picture.Material);
            // The tap starts 0.1 s after the fade-in ends. From Y 100 the hand goes down to 75 in
            // 0.2 s, and the second, yoyo loop brings it back to 100.
            hand.MoveYTo(at.Y - 25f, 0.2f).SetDelay(0.35f).SetLoops(2, LoopType.Yoyo).SetTarget(hand);
        }

        private void SetAlpha(float a)
        {
            var c = picture!.Material.Color;
            picture.Material.Color = new Color(c.R, c.G, c.B, a);
        }
    }
}
