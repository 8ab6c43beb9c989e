// The pairs game's phases and the services that build a level. A game runs InitializeState (the
// queue of levels) -> ScenePrepareState (the next level: its pair indexes shuffled, its foods
// spawned by the scene, then its shelves and shells) -> GameplayState (the show, then the turns)
// -> ResetLevelState (behind the fade to the next level, or the end) -> FinishState (the scene is
// told the game is over). Everything that changes the phase asks for the game's own machine by
// the id "StateMachine", never the application's.
using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase
{
    /// <summary>
    /// Three kinds of key: the first three are injection ids, FoodCountVariable names a global
    /// state machine variable, and the last two are broadcast events. Both sides of each must use
    /// the same string.
    /// </summary>
    public static class PairsIds
    {
        public const string StateMachine = "StateMachine";
        public const string Hand = "Hand";
        public const string FoodSpawner = "FoodSpawner";
        public const string FoodCountVariable = "YZ4/Pairs/FoodCount";
        public const string StartGameEvent = "Zoriri/StartGame";
        public const string FinishGameEvent = "Roror/FinishGame";
    }

    /// <summary>Made as the game's container starts: the game begins without any scene event.</summary>
    public sealed class Bootstrap
    {
        /// <summary>
        /// The phase is entered inside the constructor, so whatever the machine and its phases need
        /// must be bound before this object is made.
        /// </summary>
        public Bootstrap([Inject(Id = PairsIds.StateMachine)] IGameStateMachine stateMachine) => stateMachine.Enter<InitializeState>();
    }

    public sealed class PairsGameStatesFactory : IStatesFactory
    {
        private readonly Dictionary<Type, IExitableState> states = new();

        /// <summary>
        /// The phases come by method, not by constructor, so the factory object exists before they
        /// are asked for; InitializeState, ScenePrepareState and ResetLevelState take the machine
        /// in their own constructors.
        /// </summary>
        [Inject]
        public void SetDependencies(
            [Inject(Id = nameof(InitializeState))] IExitableState initialize,
            [Inject(Id = nameof(ScenePrepareState))] IExitableState scenePrepare,
            [Inject(Id = nameof(GameplayState))] IExitableState gameplay,
            [Inject(Id = nameof(ResetLevelState))] IExitableState resetLevel,
            [Inject(Id = nameof(FinishState))] IExitableState finish)
        {
            // The key is the object's runtime type, so it matches the class named in Enter<T>. Add
            // throws on a repeated type: this must run once, and no two ids may give the same
            // class.
            foreach (var s in new[] { initialize, scenePrepare, gameplay, resetLevel, finish }) states.Add(s.GetType(), s);
        }

        /// <summary>
        /// The lookup is by exact type: asking with an interface or a base class finds nothing and
        /// throws, even if a stored phase would fit.
        /// </summary>
        public TState GetState<TState>() where TState : class, IExitableState
        {
            if (!states.TryGetValue(typeof(TState), out var state)) throw new KeyNotFoundException($"The pairs game has no phase {typeof(TState).Name}.");
            return state as TState ?? throw new InvalidCastException($"The phase stored for {typeof(TState).Name} is a {state.GetType().Name}.");
        }
    }

    public sealed class GamePhaseService
    {
        private readonly GamePhaseConfig gamePhaseConfig;

        public GamePhaseService(GamePhaseConfig gamePhaseConfig) => this.gamePhaseConfig = gamePhaseConfig;

        /// <summary>
        /// The levels still to come; the one being played has already been taken out.
        /// ResetLevelState reads a count of zero as the end of the game.
        /// </summary>
        public Queue<DifficultyConfig> ConfigQueue { get; set; } = new();

        /// <summary>
        /// Null until the first InitializeCurrentConfig. IndexQueueBuilder and SceneBuilder read it
        /// without a check, so that call must come first.
        /// </summary>
        public DifficultyConfig? CurrentConfig { get; set; }

        public void InitializeConfigQueue()
        {
            // The queue is a copy, so taking levels out leaves the settings asset as it was. With
            // three configs the game has three levels; with OneRandomPhase the copy is emptied and
            // one random config put in, which makes one level.
            ConfigQueue = new Queue<DifficultyConfig>(gamePhaseConfig.DifficultyConfigs);
            if (!gamePhaseConfig.OneRandomPhase) return;
            ConfigQueue.Clear();
            ConfigQueue.Enqueue(gamePhaseConfig.DifficultyConfigs.GetRandomElement());
        }

        /// <summary>
        /// Dequeue throws on an empty queue. ResetLevelState checks the count before the next
        /// level; the first level relies on the phase config listing at least one.
        /// </summary>
        public void InitializeCurrentConfig() => CurrentConfig = ConfigQueue.Dequeue();
    }

    /// <summary>The pair indexes of the level: every index twice, shuffled, one taken per shell.</summary>
    public sealed class IndexQueueBuilder
    {
        private readonly GamePhaseService gamePhaseService;
        private readonly List<int> containersIndexList = new();
        private Queue<int> containersIndexQueue = new();

        public IndexQueueBuilder(GamePhaseService gamePhaseService) => this.gamePhaseService = gamePhaseService;

        /// <summary>
        /// The number of pairs, not of shells: half the level's places. It is also the number of
        /// foods the scene is asked to spawn.
        /// </summary>
        public int FoodContainersCount { get; private set; }

        /// <summary>
        /// Each pair index once, in rising order. FoodCollectorService gives its child number i the
        /// index at position i, so this must be filled before the foods are collected.
        /// </summary>
        public List<int> OriginalIndexes { get; } = new();

        public IReadOnlyCollection<int> Queue => containersIndexQueue;

        public void InitializeContainerIndexes()
        {
            containersIndexList.Clear();
            containersIndexQueue.Clear();
            OriginalIndexes.Clear();
            int places = gamePhaseService.CurrentConfig!.Shelves.Sum(s => s.FoodContainers.Count);
            // Two shelves of three places make 6 places and 3 pairs: the list goes from 0,1,2 to
            // 0,1,2,0,1,2 and is then shuffled. The number of places must be even; 7 would still
            // give six indexes, and the seventh shell would find the queue empty.
            FoodContainersCount = places / 2;
            for (int i = 0; i < FoodContainersCount; i++) containersIndexList.Add(i);
            // Copied before the doubling and the shuffle, while each index is still there once and
            // in order.
            OriginalIndexes.AddRange(containersIndexList);
            containersIndexList.AddRange(containersIndexList.ToArray());
            containersIndexList.ShuffleList();
            containersIndexQueue = new Queue<int>(containersIndexList);
        }

        /// <summary>
        /// Takes the index out, so each call serves one shell; with none left it throws.
        /// SceneBuilder calls it once per place.
        /// </summary>
        public int GetEnumFromQueue() => containersIndexQueue.Dequeue();
    }

    public sealed class FoodSpawnerService
    {
        private readonly IndexQueueBuilder indexQueueBuilder;
        private readonly SceneObject foodSpawner;

        public FoodSpawnerService(IndexQueueBuilder indexQueueBuilder, [Inject(Id = PairsIds.FoodSpawner)] SceneObject foodSpawner)
        {
            this.indexQueueBuilder = indexQueueBuilder;
            this.foodSpawner = foodSpawner;
        }

        public void ConfigureFoodSpawner()
        {
            // The count is written before the spawner is switched on, so it is already there when
            // the spawner starts. GetOrAdd makes the variable if the scene has not.
            FsmVariables.Global.GetOrAdd<FsmInt>(PairsIds.FoodCountVariable).Value = indexQueueBuilder.FoodContainersCount;
            foodSpawner.SetActive(true);
        }

        /// <summary>
        /// Switched off after each load, so that SetActive(true) has something to switch on at the
        /// next level.
        /// </summary>
        public void DisableFoodService() => foodSpawner.SetActive(false);
    }

    /// <summary>
    /// Links the scene's collector back to the phase that waits for it. With no subscriber the call
    /// does nothing, so ScenePrepareState must subscribe before the foods can arrive.
    /// </summary>
    public sealed class EventService
    {
        public event Action? FoodLoaded;

        public void OnFoodLoaded() => FoodLoaded?.Invoke();
    }

    public sealed class GameFactory
    {
        private readonly DiContainer container;

        public GameFactory(DiContainer container) => this.container = container;

        public SceneObject CreateShelf(SceneObject template, System.Numerics.Vector3 position, Transform parent)
        {
            // A plain copy without injection, unlike the shells. It joins its parent with its
            // local values kept, then gets its position and rotation here, so the template still
            // decides its scale.
            var shelf = EngineObject.Instantiate(template, parent, false);
            shelf.Transform.Position = position;
            shelf.Transform.Rotation = System.Numerics.Quaternion.Identity;
            return shelf;
        }

        public IFoodContainerParams CreateFoodContainer(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Vector3 scale, Transform parent)
        {
            // Made through the container, so that the components on the shell get their
            // dependencies.
            var shell = container.InstantiatePrefab(template, parent);
            shell.Transform.Position = position;
            shell.Transform.Rotation = System.Numerics.Quaternion.Identity;
            // The scale is local while the position above is not: the scale of the shelf it hangs
            // on also counts in the shell's size.
            shell.Transform.LocalScale = scale;
            return shell.GetComponent<FoodContainerParams>()
                ?? throw new InvalidOperationException($"The shell template \"{template.Name}\" has no {nameof(FoodContainerParams)}.");
        }
    }

    public sealed class SceneBuilder
    {
        private readonly GameFactory gameFactory;
        private readonly VisualSettings visualSettings;
        private readonly GamePhaseService gamePhaseService;
        private readonly IndexQueueBuilder indexQueueBuilder;
        private readonly FoodContainerService foodContainerService;
        private readonly IFoodCollectorService foodCollectorService;
        private SceneObject? sceneObjectsContainer;

        public SceneBuilder(GameFactory gameFactory, VisualSettings visualSettings, GamePhaseService gamePhaseService,
            IndexQueueBuilder indexQueueBuilder, FoodContainerService foodContainerService, IFoodCollectorService foodCollectorService)
        {
            this.gameFactory = gameFactory;
            this.visualSettings = visualSettings;
            this.gamePhaseService = gamePhaseService;
            this.indexQueueBuilder = indexQueueBuilder;
            this.foodContainerService = foodContainerService;
            this.foodCollectorService = foodCollectorService;
        }

        /// <summary>The root of the level's shelves and shells; none before the first level.</summary>
        public SceneObject? SceneObjectsContainer => sceneObjectsContainer;

        public void BuildScene()
        {
            // The last level's root goes, and the shell list is emptied, before new shells are
            // added. At the first level there is no root and this is skipped.
            if (sceneObjectsContainer.IsAlive()) ResetScene(sceneObjectsContainer!);
            sceneObjectsContainer = new SceneObject("ObjectsContainer");
            foreach (var shelf in gamePhaseService.CurrentConfig!.Shelves)
            {
                var shelfObject = gameFactory.CreateShelf(visualSettings.Shelf!, shelf.SelfTransform.Position, sceneObjectsContainer.Transform);
                foreach (var place in shelf.FoodContainers)
                {
                    var shell = CreateFoodContainer(place, visualSettings.FoodContainers, place.SelfTransform.Scale, shelfObject.Transform);
                    int index = indexQueueBuilder.GetEnumFromQueue();
                    // Two shells draw the same index and so get the same food, which is what makes
                    // them a pair. The index must already be a key in FoodWithIndexes, so this
                    // runs after the collector has finished.
                    shell.ConfigureFoodContainer(foodCollectorService.FoodWithIndexes[index], index);
                    // The show and the turns work from this list; found pairs are taken out of it
                    // until it is empty.
                    foodContainerService.FoodContainers.Add(shell);
                }
            }
        }

        public void ResetScene(SceneObject root)
        {
            EngineObject.Destroy(root);
            foodContainerService.FoodContainers.Clear();
        }

        /// <summary>
        /// The template is drawn at random for each shell without regard to its index, so a closed
        /// shell's look does not give away its partner.
        /// </summary>
        public IFoodContainerParams CreateFoodContainer(DifficultyConfig.FoodContainer place, List<SceneObject> templates, System.Numerics.Vector3 scale, Transform parent) =>
            gameFactory.CreateFoodContainer(templates.GetRandomElement(), place.SelfTransform.Position, scale, parent);
    }

    public sealed class InitializeState : IState
    {
        private readonly IGameStateMachine stateMachine;
        private readonly GamePhaseService gamePhaseService;

        public InitializeState([Inject(Id = PairsIds.StateMachine)] IGameStateMachine stateMachine, GamePhaseService gamePhaseService)
        {
            this.stateMachine = stateMachine;
            this.gamePhaseService = gamePhaseService;
        }

        /// <summary>
        /// Runs once a game: later levels go from ResetLevelState straight to ScenePrepareState, so
        /// the queue is not filled again.
        /// </summary>
        public void Enter()
        {
            gamePhaseService.InitializeConfigQueue();
            stateMachine.Enter<ScenePrepareState>();
        }

        public void Exit() { }
    }

    public sealed class ScenePrepareState : IState
    {
        private readonly IGameStateMachine stateMachine;
        private readonly GamePhaseService gamePhaseService;
        private readonly SceneBuilder sceneBuilder;
        private readonly IndexQueueBuilder indexQueueBuilder;
        private readonly FoodSpawnerService foodSpawnerService;
        private readonly EventService eventService;

        public ScenePrepareState([Inject(Id = PairsIds.StateMachine)] IGameStateMachine stateMachine, GamePhaseService gamePhaseService,
            SceneBuilder sceneBuilder, IndexQueueBuilder indexQueueBuilder, FoodSpawnerService foodSpawnerService, EventService eventService)
        {
            this.stateMachine = stateMachine;
            this.gamePhaseService = gamePhaseService;
            this.sceneBuilder = sceneBuilder;
            this.indexQueueBuilder = indexQueueBuilder;
            this.foodSpawnerService = foodSpawnerService;
            this.eventService = eventService;
        }

        public void Enter()
        {
            // The order matters: the handler must be there before the spawner can report, the
            // indexes are counted from the current config, and the spawner is given the number of
            // pairs that count yields.
            eventService.FoodLoaded += BuildSceneAfterFoodLoaded;
            gamePhaseService.InitializeCurrentConfig();
            indexQueueBuilder.InitializeContainerIndexes();
            foodSpawnerService.ConfigureFoodSpawner();
        }

        /// <summary>
        /// Without this the next Enter would add the handler a second time, and one load would
        /// build the level twice.
        /// </summary>
        public void Exit() => eventService.FoodLoaded -= BuildSceneAfterFoodLoaded;

        private void BuildSceneAfterFoodLoaded()
        {
            // The shells must exist before GameplayState, which opens and subscribes to whatever
            // is in the shell list.
            sceneBuilder.BuildScene();
            stateMachine.Enter<GameplayState>();
        }
    }

    /// <summary>
    /// Enter starts the show and the turns and returns; PairsService leaves this phase, by entering
    /// ResetLevelState, once the last pair is gone.
    /// </summary>
    public sealed class GameplayState : IState
    {
        public const string StartGameEvent = PairsIds.StartGameEvent;

        private readonly FoodSpawnerService foodSpawnerService;
        private readonly IFoodCollectorService foodCollectorService;
        private readonly IGameFaderService gameFaderService;
        private readonly IContainersActivationService containersActivationService;
        private readonly PairsService pairsService;
        private readonly IMiniGameLoading? miniGameLoading;
        private readonly PairsVoicePromptService voicePromptService;

        public GameplayState(FoodSpawnerService foodSpawnerService, IFoodCollectorService foodCollectorService, IGameFaderService gameFaderService,
            IContainersActivationService containersActivationService, PairsService pairsService, IMiniGameLoading miniGameLoading,
            PairsVoicePromptService voicePromptService)
        {
            this.foodSpawnerService = foodSpawnerService;
            this.foodCollectorService = foodCollectorService;
            this.gameFaderService = gameFaderService;
            this.containersActivationService = containersActivationService;
            this.pairsService = pairsService;
            this.miniGameLoading = miniGameLoading;
            this.voicePromptService = voicePromptService;
        }

        public void Enter()
        {
            voicePromptService.PlayVoicePrompt("FIND_PAIRS_OF_YAMZIES", 1f, 1f, false);
            foodSpawnerService.DisableFoodService();
            // Empties the index table along with the foods: the next level starts again from index
            // 0, and Add would throw on a key left behind.
            foodCollectorService.ClearFoodContainer();
            containersActivationService.ShowFoodInContainers();
            // Done at each level, because BuildScene makes new shells that carry no handlers yet.
            pairsService.SubscribeOnClickEvent();
            // The picture fades out over 3 s and the collider goes off at the end of it, so
            // touches stay blocked until then. From the second level on, this lifts the fade that
            // ResetLevelState put up.
            gameFaderService.DeactivateGameCollider(true);
            FsmComponent.BroadcastEvent(StartGameEvent);
            // The shell that waits for the game to be ready is told; a build without the flag has nobody to tell.
            if (miniGameLoading is not null) miniGameLoading.GameLoaded = true;
        }

        public void Exit() { }
    }

    public sealed class ResetLevelState : IState
    {
        private readonly IGameStateMachine stateMachine;
        private readonly GamePhaseService gamePhaseService;
        private readonly IGameFaderService gameFaderService;

        public ResetLevelState([Inject(Id = PairsIds.StateMachine)] IGameStateMachine stateMachine, GamePhaseService gamePhaseService, IGameFaderService gameFaderService)
        {
            this.stateMachine = stateMachine;
            this.gamePhaseService = gamePhaseService;
            this.gameFaderService = gameFaderService;
        }

        public void Enter()
        {
            // The finished level is no longer in the queue. With two levels the count is 1 after
            // the first, so the game fades and goes on, and 0 after the second, so it ends.
            if (gamePhaseService.ConfigQueue.Count > 0)
            {
                gameFaderService.ActivateGameCollider(true);
                // The next level is prepared when the 3 s fade has ended, so the old shelves are
                // replaced behind the full picture.
                gameFaderService.OnFadeFinish += EnterNextState;
            }
            else stateMachine.Enter<FinishState>();
        }

        /// <summary>
        /// Keeps one handler per fade. On the way to FinishState none was added, and removing a
        /// missing one does nothing.
        /// </summary>
        public void Exit() => gameFaderService.OnFadeFinish -= EnterNextState;

        private void EnterNextState() => stateMachine.Enter<ScenePrepareState>();
    }

    /// <summary>
    /// Enters no further phase: what follows is up to the scene's listeners to the broadcast.
    /// </summary>
    public sealed class FinishState : IState
    {
        public const string finishGame = PairsIds.FinishGameEvent;

        private readonly ILog log = LogFactory.CreateFor<FinishState>();

        public void Enter()
        {
            log.Info("Game over");
            FsmComponent.BroadcastEvent(finishGame);
        }

        public void Exit() { }
    }
}
