// The sandwich game's scene bindings and its five phases: initialize (the scene's spawner chooses
// the letter and the characters, then the sandwich is built), start (plate and tray slide in, the
// letter is spawned), cooking (the letter is traced while ingredients are chosen), decoration
// (bowls, sauces, bowls, then the sandwich is closed) and feeding (the sandwich is dragged to the
// character that was asked for). Everything that changes the phase asks for the game's own machine
// by "StateMachine", never the application's.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Wires the sandwich game's container and checks the scene's references, after which the game
    /// drives itself: Bootstrap enters InitializeState as the container starts, and each phase asks
    /// the machine for the next from an event or from the end of a tween. The phases never call one
    /// another. They share InfoContainer, where an earlier phase leaves what a later one needs
    /// (breads, characters, decoration places, the tray's start position), so the order of phases
    /// is also the order in which those values become valid. Timings and offsets come from
    /// DataSandwich.
    /// </summary>
    public sealed class SandwichInstaller : ComponentInstaller
    {
        /// <summary>
        /// Single references are nullable here but go through Required when bound, so an empty one
        /// stops the installation with the field's name instead of failing in a later phase.
        /// </summary>
        public SceneObject? foodSpawner;
        public Transform? plate;
        public Transform? tray;
        /// <summary>
        /// Arrays start empty and are bound without a Required check, so an empty one is allowed:
        /// the loops over it simply do nothing.
        /// </summary>
        public SceneObject[] ingredients = Array.Empty<SceneObject>();
        public Transform? topBread;
        public SceneObject? handChoiceIngredient;
        public SceneObject[] bowls = Array.Empty<SceneObject>();
        public Transform[] sauces = Array.Empty<Transform>();
        public Transform? salad;
        public SceneObject? sandwich;
        public SceneObject? handDecor;
        public SceneObject? handFeed;
        public Transform? sceneObject;
        public SceneObject? arrow;

        /// <summary>
        /// Objects of the same type are told apart by their SandwichIds id, and a constructor
        /// parameter must carry the same id to receive the right one. The five phases are all bound
        /// as IState, with their class name as the id.
        /// </summary>
        public override void InstallBindings()
        {
            // Its waits stop with the scene: bound first, so that everything here gets it.
            Container.Bind<IRoutineRunner, IDisposable>().To<SceneRoutineRunner>().AsSingle();
            // NonLazy matters here: nothing asks for Bootstrap, so without it the object would not
            // be made and no phase would be entered.
            Container.Bind<Bootstrap>().AsSingle().NonLazy();
            Container.Bind<IGameStateMachine>().WithId(SandwichIds.StateMachine).To<GamePhasesStateMachine>().AsSingle();
            Container.Bind<IStatesFactory>().WithId(GamePhasesStateMachine.StatesFactoryId).To<FactoryGamePhaseStates>().AsSingle();
            Container.Bind<InfoContainer>().AsSingle();
            Container.Bind<SceneObject>().WithId(SandwichIds.FoodSpawner).FromInstance(Required(foodSpawner, nameof(foodSpawner)));
            Container.Bind<SandwichEventService>().AsSingle();
            Container.Bind<LettersFactory>().AsSingle();
            Container.Bind<Transform>().WithId(SandwichIds.Plate).FromInstance(Required(plate, nameof(plate)));
            Container.Bind<IIngredientsFactory>().To<IngredientsFactory>().AsSingle();
            Container.Bind<SceneObject[]>().WithId(SandwichIds.Ingredients).FromInstance(ingredients);
            Container.Bind<IBreadFactory>().To<BreadFactory>().AsSingle();
            Container.Bind<Transform>().WithId(SandwichIds.TopBread).FromInstance(Required(topBread, nameof(topBread)));
            Container.Bind<Camera>().WithId(SandwichIds.GameCamera).FromInstance(MainCamera());
            Container.Bind<IScreenService>().To<ScreenService>().AsSingle();
            Container.Bind<Transform>().WithId(SandwichIds.Tray).FromInstance(Required(tray, nameof(tray)));
            // The settings are bound from a copy of the resource, and AsSingle gives all phases
            // the same copy.
            Container.Bind<DataSandwich>().FromResourceCopy(SandwichIds.DataPath).AsSingle();
            Container.Bind<IState>().WithId(nameof(InitializeState)).To<InitializeState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(StartPhaseState)).To<StartPhaseState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(CookingPhaseState)).To<CookingPhaseState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(DecorationPhaseState)).To<DecorationPhaseState>().AsSingle();
            Container.Bind<IState>().WithId(nameof(FeedingPhaseState)).To<FeedingPhaseState>().AsSingle();
            Container.Bind<SceneObject>().WithId(SandwichIds.HandChoiceIngredient).FromInstance(Required(handChoiceIngredient, nameof(handChoiceIngredient)));
            Container.Bind<IDecorFactory>().To<DecorFactory>().AsSingle();
            Container.Bind<SceneObject[]>().WithId(SandwichIds.Bowls).FromInstance(bowls);
            Container.Bind<Transform>().WithId(SandwichIds.Salad).FromInstance(Required(salad, nameof(salad)));
            Container.Bind<SceneObject>().WithId(SandwichIds.Sandwich).FromInstance(Required(sandwich, nameof(sandwich)));
            Container.Bind<FeedingFoodService>().AsSingle();
            Container.Bind<PositionFoodCalculation>().AsSingle();
            Container.Bind<IBackgroundFactory>().To<BackgroundFactory>().AsSingle();
            Container.Bind<ScaleFoodSetter>().AsSingle();
            Container.Bind<ScreenSandwichAdaptation>().AsSingle();
            Container.Bind<ISaucesFactory>().To<SaucesFactory>().AsSingle();
            Container.Bind<Transform[]>().WithId(SandwichIds.Sauces).FromInstance(sauces);
            Container.Bind<SceneObject>().WithId(SandwichIds.HandDecor).FromInstance(Required(handDecor, nameof(handDecor)));
            Container.Bind<SceneObject>().WithId(SandwichIds.HandFeed).FromInstance(Required(handFeed, nameof(handFeed)));
            Container.Bind<IFoodAnimationFactory>().To<FoodAnimationFactory>().AsSingle();
            Container.Bind<DecorManager>().AsSingle().NonLazy();
            Container.Bind<Transform>().WithId(SandwichIds.SceneObject).FromInstance(Required(sceneObject, nameof(sceneObject)));
            Container.Bind<PathController>().AsSingle();
            Container.Bind<SceneObject>().WithId(SandwichIds.Arrow).FromInstance(Required(arrow, nameof(arrow)));
            Container.Bind<ArrowController>().AsSingle();
            Container.Bind<SandwichAudioService>().AsSingle();
            Container.Bind<SandwichVoice>().AsSingle();
            // Scene state machine actions are not built by this container, so they reach it
            // through this static property. SandwichHintHand, for one, derives from
            // FsmInjectSceneContext and takes its SandwichVoice through Construct. Being static,
            // the property holds the container of whichever installer ran last.
            FsmInjectSceneContext.Container = Container;
        }

        /// <summary>
        /// Looks at the scene's root objects alone, so a camera parented under another object is
        /// not found. The tag and the Camera component must be on the same object; the first match
        /// wins, and no match throws, as the camera binding cannot do without one.
        /// </summary>
        private Camera MainCamera()
        {
            foreach (var root in SceneObject.Scene!.GetRootObjects())
                if (root.CompareTag(Camera.MainCameraTag) && root.GetComponent<Camera>() is { } camera) return camera;
            throw new InjectionException($"{nameof(SandwichInstaller)}: the scene \"{SceneObject.Scene.Name}\" has no main camera.");
        }

        /// <summary>
        /// Tests twice because the engine's own truth test on an object covers more than a C# null:
        /// a reference can be non-null and still stand for an object that is destroyed or
        /// unassigned.
        /// </summary>
        private T Required<T>(T? value, string field) where T : EngineObject =>
            value is not null && value ? value : throw new InjectionException($"{nameof(SandwichInstaller)} on \"{SceneObject.Name}\" has no {field}.");
    }

    /// <summary>Made as the game's container starts: the game begins without any scene event.</summary>
    public sealed class Bootstrap
    {
        /// <summary>
        /// Entering the first phase inside the constructor means InitializeState.Enter runs while
        /// the container is still starting, so whatever that phase uses must already be bound by
        /// then.
        /// </summary>
        public Bootstrap([Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine) => stateMachine.Enter<InitializeState>();
    }

    /// <summary>
    /// Hands the machine its phases by type. All five are constructor arguments, so they exist
    /// together from the moment this factory is made, and a phase's constructor must not count on
    /// an earlier phase having run.
    /// </summary>
    public sealed class FactoryGamePhaseStates : IStatesFactory
    {
        /// <summary>
        /// Keyed by the concrete phase class, which must match the type argument given to Enter. A
        /// new phase needs a binding in the installer, a parameter here and an entry in this table.
        /// </summary>
        private readonly Dictionary<Type, IExitableState> states = new();

        public FactoryGamePhaseStates(
            [Inject(Id = nameof(InitializeState))] IState initialize,
            [Inject(Id = nameof(StartPhaseState))] IState start,
            [Inject(Id = nameof(FeedingPhaseState))] IState feeding,
            [Inject(Id = nameof(DecorationPhaseState))] IState decoration,
            [Inject(Id = nameof(CookingPhaseState))] IState cooking)
        {
            states.Add(typeof(InitializeState), initialize);
            states.Add(typeof(StartPhaseState), start);
            states.Add(typeof(FeedingPhaseState), feeding);
            states.Add(typeof(DecorationPhaseState), decoration);
            states.Add(typeof(CookingPhaseState), cooking);
        }

        /// <summary>
        /// The lookup is by exact type, not by base type: GetState&lt;IState&gt;() throws
        /// KeyNotFoundException although every stored phase is an IState. The second exception
        /// covers an entry filed under the wrong key, for example through swapped constructor
        /// arguments.
        /// </summary>
        public TState GetState<TState>() where TState : class, IExitableState
        {
            if (!states.TryGetValue(typeof(TState), out var state)) throw new KeyNotFoundException($"The sandwich game has no phase {typeof(TState).Name}.");
            return state as TState ?? throw new InvalidCastException($"The phase stored for {typeof(TState).Name} is a {state.GetType().Name}.");
        }
    }

    internal static class SandwichMoves
    {
        /// <summary>
        /// Reads the camera's world X anew at each call, so a move aims at where the camera stands
        /// when that move begins.
        /// </summary>
        public static float CamX(IScreenService screen) => screen.GameCamera.Transform.Position.X;

        /// <summary>
        /// Objects that are null or no longer alive are passed over, so callers can hand in scene
        /// objects without checking them first.
        /// </summary>
        public static void SetActive(SceneObject? o, bool active)
        {
            if (o.IsAlive()) o!.SetActive(active);
        }
    }

    /// <summary>
    /// Waits for the spawner to fill InfoContainer, then builds everything the later phases read
    /// from it. Enter only subscribes and wakes the spawner; the work is done in InitializeSandwich
    /// once FinishFilling is raised.
    /// </summary>
    public sealed class InitializeState : IState
    {
        /// <summary>
        /// Clip is the name the animation factory loads by, and Name is the one the clip is added
        /// under. PERS_DANCE, for example, is played as "Dance", so code that plays a character's
        /// clips must use the second name.
        /// </summary>
        public static readonly (string Clip, string Name)[] Clips = { ("PERS_DANCE", "Dance"), ("PERS_idle", "Idle"), ("PERS_Yam-yam", "Eat"), ("ResetPers", "Reset") };

        /// <summary>The reactions a character template holds itself; a character that comes without an animation
        /// component gets one with these too, or it could never react.</summary>
        public static readonly string[] TemplateClips = { "PERS_NEDOVOLEN", "PERS_SUPERradost", "PERS_MORGANIE" };

        private readonly SceneObject foodSpawner;
        private readonly InfoContainer info;
        private readonly SandwichEventService events;
        private readonly IIngredientsFactory ingredientsFactory;
        private readonly SceneObject[] ingredients;
        private readonly IBreadFactory breadFactory;
        private readonly Transform topBreadParent;
        private readonly IGameStateMachine stateMachine;
        private readonly SceneObject sandwich;
        private readonly Transform sceneObject;
        private readonly IBackgroundFactory backgroundFactory;
        private readonly ScaleFoodSetter scaleFoodSetter;
        private readonly IFoodAnimationFactory animationFactory;
        private readonly DiContainer container;
        private SceneObject? bottomBread;

        public InitializeState(
            [Inject(Id = SandwichIds.FoodSpawner)] SceneObject foodSpawner, InfoContainer info, SandwichEventService events,
            IIngredientsFactory ingredientsFactory, [Inject(Id = SandwichIds.Ingredients)] SceneObject[] ingredients,
            IBreadFactory breadFactory, [Inject(Id = SandwichIds.TopBread)] Transform topBreadParent,
            [Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine, [Inject(Id = SandwichIds.Sandwich)] SceneObject sandwich,
            [Inject(Id = SandwichIds.SceneObject)] Transform sceneObject, IBackgroundFactory backgroundFactory, ScaleFoodSetter scaleFoodSetter,
            IFoodAnimationFactory animationFactory, DiContainer container)
        {
            this.foodSpawner = foodSpawner;
            this.info = info;
            this.events = events;
            this.ingredientsFactory = ingredientsFactory;
            this.ingredients = ingredients;
            this.breadFactory = breadFactory;
            this.topBreadParent = topBreadParent;
            this.stateMachine = stateMachine;
            this.sandwich = sandwich;
            this.sceneObject = sceneObject;
            this.backgroundFactory = backgroundFactory;
            this.scaleFoodSetter = scaleFoodSetter;
            this.animationFactory = animationFactory;
            this.container = container;
        }

        public void Enter()
        {
            // Both subscriptions come before the spawner is switched on, so that an event raised
            // during its activation is not missed.
            events.FinishFilling += InitializeSandwich;
            events.StartGame += NextPhaseState;
            foodSpawner.SetActive(true);
        }

        public void Exit()
        {
            events.FinishFilling -= InitializeSandwich;
            events.StartGame -= NextPhaseState;
        }

        /// <summary>
        /// Handles FinishFilling, so TrueFood and FalseFoods must be set before that event is
        /// raised. The order inside counts: the bottom bread comes first because both the
        /// decoration places and the top bread are taken from it.
        /// </summary>
        private void InitializeSandwich()
        {
            info.Background = backgroundFactory.Create(sceneObject);
            // Puts the character that was asked for and the others into one sequence so that all
            // get the same setup. The liveness test also covers a TrueFood that is null.
            foreach (var food in new[] { info.TrueFood }.Concat(info.FalseFoods))
                if (food.IsAlive()) PrepareCharacter(food!);

            bottomBread = breadFactory.Create(sandwich.Transform);
            info.BottomBread = bottomBread;
            var places = new Stack<Transform>();
            // The second child of the bottom bread holds the decoration places; a bread with fewer
            // than two children leaves the stack empty rather than throwing. Pushing in hierarchy
            // order means popping in reverse: for a root A with children B and C, the order is A,
            // B, C and the pops give C, B, A.
            if (bottomBread.Transform.ChildCount > 1)
                foreach (var t in HierarchyOrder(bottomBread.Transform.GetChild(1))) places.Push(t);
            info.PlaceDecors = places;
            // The top bread is a clone of the bottom one, made before the letter is spawned under
            // the bottom bread. It therefore carries no spawned letter, and
            // StartPhaseState.SpawnLetter copies the text across later.
            info.TopBread = EngineObject.Instantiate(bottomBread, topBreadParent, false);

            foreach (var slot in ingredients) ingredientsFactory.Create(slot);
            // Chooses the first slot's ingredient in advance, after the loop above has filled all
            // slots. An empty array or a slot without a switcher skips this.
            if (ingredients.Length > 0 && ingredients[0].GetComponent<IngredientSwitcher>() is { } first) first.ChoiceIngredient();
            NextPhaseState();
        }

        /// <summary>
        /// Centres and scales the character, gives it its state components and makes sure it has an
        /// animation to load clips into. The components are made through the container so that
        /// their dependencies are injected, which a plain AddComponent would not do.
        /// </summary>
        private void PrepareCharacter(SceneObject food)
        {
            food.Transform.LocalPosition = Vector3.Zero;
            scaleFoodSetter.SetScale(food);
            container.InstantiateComponent<FoodStatesFactory>(food);
            container.InstantiateComponent<FoodAnimations>(food);
            container.InstantiateComponent<FoodStateMachine>(food);
            // The search includes inactive children, so a character whose animated part is
            // switched off is not given a second animation component.
            var animation = food.GetComponentInChildren<ClipAnimation>(true);
            if (animation is null)
            {
                // Without a child there is nothing to put the animation on: the character keeps
                // its state components but gets no clips.
                if (food.Transform.ChildCount == 0) return;
                animation = food.Transform.GetChild(0).SceneObject.AddComponent<ClipAnimation>();
                // Keeps the new component from starting a clip by itself; clips are to be played
                // on request.
                animation.PlayAutomatically = false;
                foreach (var name in TemplateClips)
                    if (animationFactory.Create(name) is { } own) animation.AddClip(own, name);
            }
            // Runs for characters with their own animation component as well as for those given
            // one above. A clip the factory cannot deliver is skipped, so the remaining ones are
            // still added.
            foreach (var (clip, name) in Clips)
                if (animationFactory.Create(clip) is { } loaded) animation.AddClip(loaded, name);
        }

        /// <summary>The transform, then its descendants depth first.</summary>
        private static IEnumerable<Transform> HierarchyOrder(Transform t)
        {
            yield return t;
            for (int i = 0; i < t.ChildCount; i++)
                foreach (var d in HierarchyOrder(t.GetChild(i))) yield return d;
        }

        /// <summary>
        /// Reached in two ways: at the end of InitializeSandwich and through the StartGame event.
        /// Exit removes both subscriptions, so neither event can bring the game back to the start
        /// phase later on.
        /// </summary>
        private void NextPhaseState() => stateMachine.Enter<StartPhaseState>();
    }

    /// <summary>
    /// A chain of tweens: the plate's arrival starts the tray, and the tray's arrival spawns the
    /// letter and enters cooking. If one of these tweens is killed before it completes, the steps
    /// after it do not run.
    /// </summary>
    public sealed class StartPhaseState : IState
    {
        private readonly Transform tray;
        private readonly IScreenService screen;
        private readonly Transform plate;
        private readonly LettersFactory lettersFactory;
        private readonly InfoContainer info;
        private readonly DataSandwich data;
        private readonly PathController pathController;
        private readonly SandwichAudioService audio;
        private readonly SceneObject[] ingredients;
        private readonly IGameStateMachine stateMachine;
        /// <summary>
        /// Optional, and null when nothing in the container provides it; Enter checks for that
        /// before setting the flag.
        /// </summary>
        private readonly IMiniGameLoading? loading;

        public StartPhaseState(
            [Inject(Id = SandwichIds.Tray)] Transform tray, IScreenService screen, [Inject(Id = SandwichIds.Plate)] Transform plate,
            LettersFactory lettersFactory, InfoContainer info, DataSandwich data, PathController pathController, SandwichAudioService audio,
            [Inject(Id = SandwichIds.Ingredients)] SceneObject[] ingredients, [Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine,
            [Inject(Optional = true)] IMiniGameLoading? loading)
        {
            this.tray = tray;
            this.screen = screen;
            this.plate = plate;
            this.lettersFactory = lettersFactory;
            this.info = info;
            this.data = data;
            this.pathController = pathController;
            this.audio = audio;
            this.ingredients = ingredients;
            this.stateMachine = stateMachine;
            this.loading = loading;
        }

        public void Enter()
        {
            FsmComponent.BroadcastEvent(SandwichIds.StartGameEvent);
            // Both editions bind the flag; a scene opened on its own has nobody waiting for it.
            if (loading is not null) loading.GameLoaded = true;
            // Must be stored before MoveTray shifts the tray: CookingPhaseState sends the tray
            // back to this position once the letter is drawn.
            info.TrayStartPosition = tray.Position;
            // The target is measured from the camera, with Y and Z at 0. With the camera at X 10
            // and an offset of 3, the plate stops at X 13; the tray subtracts its offset instead
            // and so goes to the other side for a positive value.
            plate.MoveTo(new Vector3(SandwichMoves.CamX(screen) + data.plateOffsetX, 0f, 0f), data.durationMove).SetEase(Ease.OutBack).OnComplete(MoveTray);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, true);
        }

        public void Exit() { }

        private void MoveTray()
        {
            tray.MoveTo(new Vector3(SandwichMoves.CamX(screen) - data.trayOffsetX, 0f, 0f), data.durationMove).SetEase(Ease.OutBack).OnComplete(SpawnLetter);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
        }

        private void SpawnLetter()
        {
            // Ingredient sounds are switched on only now, with plate and tray in place. Just the
            // first child of each slot is looked at, and empty slots or children without the
            // component are passed over.
            foreach (var slot in ingredients)
                if (slot.IsAlive() && slot.Transform.ChildCount > 0 && slot.Transform.GetChild(0).GetComponent<SoundIngredient>() is { } sound) sound.Enabled = true;
            // Relies on InitializeState having set BottomBread and on that bread having at least
            // one child, which is where the letter goes.
            var bottom = info.BottomBread!;
            info.Letter = lettersFactory.Create(bottom.Transform.GetChild(0));
            // Comes after info.Letter is set, so the path control starts with the new letter
            // already in the shared container.
            pathController.StartControlPath();
            // The letter's text is looked for on its first child only. If it or the top bread's
            // text is missing, the copying below is skipped and the game goes on to cooking all
            // the same.
            var letterText = info.Letter.Transform.ChildCount > 0 ? info.Letter.Transform.GetChild(0).GetComponent<TextMesh>() : null;
            if (letterText is not null && info.TopBread is { } top && top.GetComponentInChildren<TextMesh>(true) is { } topText)
            {
                topText.Text = letterText.Text;
                topText.Enabled = true;
            }
            stateMachine.Enter<CookingPhaseState>();
        }
    }

    /// <summary>
    /// Lasts until LetterDrawn is raised and the tray has then slid away. The choosing of
    /// ingredients does not end the phase; only the finished letter does.
    /// </summary>
    public sealed class CookingPhaseState : IState
    {
        private readonly SceneObject hand;
        private readonly IGameStateMachine stateMachine;
        private readonly SandwichEventService events;
        private readonly Transform tray;
        private readonly ArrowController arrow;
        private readonly SandwichAudioService audio;
        private readonly InfoContainer info;
        private readonly DataSandwich data;
        private readonly PathController pathController;
        private readonly SandwichVoice voice;

        public CookingPhaseState(
            [Inject(Id = SandwichIds.HandChoiceIngredient)] SceneObject hand, [Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine,
            SandwichEventService events, [Inject(Id = SandwichIds.Tray)] Transform tray, ArrowController arrow, SandwichAudioService audio,
            InfoContainer info, DataSandwich data, PathController pathController, SandwichVoice voice)
        {
            this.voice = voice;
            this.hand = hand;
            this.stateMachine = stateMachine;
            this.events = events;
            this.tray = tray;
            this.arrow = arrow;
            this.audio = audio;
            this.info = info;
            this.data = data;
            this.pathController = pathController;
        }

        public void Enter()
        {
            events.LetterDrawn += ResetPositionTray;
            SandwichMoves.SetActive(hand, true);
            voice.Tell(SandwichStep.Trace);
        }

        public void Exit()
        {
            events.LetterDrawn -= ResetPositionTray;
            // The path control was started by StartPhaseState, yet it is released here, because
            // this phase is the one that ends the tracing.
            pathController.Unsubscribe();
            arrow.Unsubscribe();
        }

        /// <summary>
        /// The next phase is entered when the tray has arrived, not when the letter is done, so
        /// this phase stays current and subscribed for another durationMove seconds.
        /// </summary>
        private void ResetPositionTray()
        {
            tray.MoveTo(info.TrayStartPosition, data.durationMove).SetEase(Ease.InBack).OnComplete(() => stateMachine.Enter<DecorationPhaseState>());
            audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }
    }

    /// <summary>
    /// Works in rounds picked by info.NumberIterationDecoration, which this class reads but does
    /// not change. Whoever raises EndDecoration must have moved the count on beforehand, or the
    /// same round is set up again.
    /// </summary>
    public sealed class DecorationPhaseState : IState
    {
        private readonly SceneObject[] bowls;
        private readonly DataSandwich data;
        private readonly IGameStateMachine stateMachine;
        private readonly SandwichEventService events;
        private readonly SandwichAudioService audio;
        private readonly InfoContainer info;
        private readonly IScreenService screen;
        private readonly IRoutineRunner runner;
        private readonly Transform salad;
        private readonly Transform plate;
        private readonly Transform[] sauces;
        private readonly SceneObject hand;
        private readonly SandwichVoice voice;
        /// <summary>
        /// Set once and not reset, as the phase is a single object for the whole scene: entering it
        /// a second time would not close the sandwich again.
        /// </summary>
        private bool closing;

        public DecorationPhaseState(
            [Inject(Id = SandwichIds.Bowls)] SceneObject[] bowls, DataSandwich data, [Inject(Id = SandwichIds.StateMachine)] IGameStateMachine stateMachine,
            SandwichEventService events, SandwichAudioService audio, InfoContainer info, IScreenService screen, IRoutineRunner runner,
            [Inject(Id = SandwichIds.Salad)] Transform salad, [Inject(Id = SandwichIds.Plate)] Transform plate,
            [Inject(Id = SandwichIds.Sauces)] Transform[] sauces, [Inject(Id = SandwichIds.HandDecor)] SceneObject hand, SandwichVoice voice)
        {
            this.voice = voice;
            this.bowls = bowls;
            this.data = data;
            this.stateMachine = stateMachine;
            this.events = events;
            this.audio = audio;
            this.info = info;
            this.screen = screen;
            this.runner = runner;
            this.salad = salad;
            this.plate = plate;
            this.sauces = sauces;
            this.hand = hand;
        }

        /// <summary>Whether the closing of the sandwich has begun (it runs once, however many bowls come back).</summary>
        public bool Closing => closing;

        public void Enter()
        {
            // Removing a handler that is not there does nothing, so this pair leaves exactly one
            // subscription even if the phase is entered twice without an Exit. A doubled handler
            // would run every round twice.
            events.EndDecoration -= NextIteration;
            events.EndDecoration += NextIteration;
            SandwichMoves.SetActive(hand, true);
            // No bowl has reported yet, so the first round is started by hand.
            NextIteration();
        }

        public void Exit() => events.EndDecoration -= NextIteration;

        /// <summary>
        /// Rounds 0 and 2 bring out the bowls, round 1 the sauces, and round 3 closes the sandwich.
        /// Any other count does nothing.
        /// </summary>
        private void NextIteration()
        {
            switch (info.NumberIterationDecoration)
            {
                case 0:
                case 2:
                    foreach (var bowl in bowls) SandwichMoves.SetActive(bowl, true);
                    TellOnce(SandwichStep.Toppings);
                    break;
                case 1:
                    foreach (var sauce in sauces)
                        if (sauce.IsAlive()) sauce.SceneObject.SetActive(true);
                    TellOnce(SandwichStep.Sauce);
                    break;
                case 3:
                    // Every returning bowl reports its end; the sandwich is closed once.
                    if (closing) return;
                    closing = true;
                    MovePlate();
                    break;
            }
        }

        // Each returning bowl reports its end: the step they bring back is said once.
        private void TellOnce(SandwichStep step)
        {
            if (voice.Step != step) voice.Tell(step);
        }

        /// <summary>
        /// First step of the closing, which runs as plate, salad, top bread, next phase, each begun
        /// by the one before. Only X changes, so that the pieces meet in the camera's vertical line
        /// while keeping their own height and depth.
        /// </summary>
        private void MovePlate()
        {
            var p = plate.Position;
            plate.MoveTo(new Vector3(SandwichMoves.CamX(screen), p.Y, p.Z), data.durationMove).SetEase(Ease.InOutBack).OnComplete(MoveSalad);
            audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }

        private void MoveSalad()
        {
            if (salad.GetComponent<Animator>() is { } animator) animator.SetTrigger("IsEnable");
            var p = salad.Position;
            salad.JumpTo(new Vector3(SandwichMoves.CamX(screen), p.Y, p.Z), 1f, 1, data.durationMove).OnComplete(MoveTopBread);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
        }

        private void MoveTopBread()
        {
            // Done after the salad has landed, keeping its world position, so that it does not
            // jump now and follows the bottom bread from here on.
            salad.SetParent(info.BottomBread!.Transform, true);
            var top = info.TopBread!.Transform;
            var p = top.Position;
            top.JumpTo(new Vector3(SandwichMoves.CamX(screen), p.Y, p.Z), 1f, 1, data.durationMove).OnComplete(EnterNextState);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
            // Plays the landing sound 0.3 seconds before the jump ends: with a durationMove of 1
            // it comes after 0.7 seconds. At 0.3 or less WaitThen does not wait at all.
            runner.StartRoutine(Routines.WaitThen(data.durationMove - 0.3f, () => audio.PlayAudioClip(SandwichAudioEnum.Pum, false)));
        }

        private void EnterNextState()
        {
            // With the top bread attached as well, the whole sandwich moves as one piece, which
            // the scaling and dragging of the feeding phase depend on.
            info.TopBread!.Transform.SetParent(info.BottomBread!.Transform, true);
            stateMachine.Enter<FeedingPhaseState>();
        }
    }

    /// <summary>
    /// Shows the characters, lets the child drag the sandwich, and clears the scene once EndFeeding
    /// is raised. It enters no further phase of this machine.
    /// </summary>
    public sealed class FeedingPhaseState : IState
    {
        private readonly InfoContainer info;
        private readonly Transform plate;
        private readonly PositionFoodCalculation positions;
        private readonly SceneObject sandwich;
        private readonly IScreenService screen;
        private readonly SandwichAudioService audio;
        private readonly SandwichEventService events;
        private readonly SceneObject hand;
        private readonly DataSandwich data;
        private readonly SandwichVoice voice;

        public FeedingPhaseState(
            InfoContainer info, [Inject(Id = SandwichIds.Plate)] Transform plate, PositionFoodCalculation positions,
            [Inject(Id = SandwichIds.Sandwich)] SceneObject sandwich, IScreenService screen, SandwichAudioService audio, SandwichEventService events,
            [Inject(Id = SandwichIds.HandFeed)] SceneObject hand, DataSandwich data, SandwichVoice voice)
        {
            this.voice = voice;
            this.info = info;
            this.plate = plate;
            this.positions = positions;
            this.sandwich = sandwich;
            this.screen = screen;
            this.audio = audio;
            this.events = events;
            this.hand = hand;
            this.data = data;
        }

        public void Enter()
        {
            // Two handlers on one event, so the plate and the false characters leave at the same
            // time. The true character is not among them: it waits for the plate's tween to
            // finish.
            events.EndFeeding += MovePlateFinish;
            events.EndFeeding += MoveFalseFoodsFinish;
            ScaleSandwich();
            MoveFoods();
        }

        public void Exit()
        {
            events.EndFeeding -= MovePlateFinish;
            events.EndFeeding -= MoveFalseFoodsFinish;
        }

        /// <summary>
        /// Divides the current scale, so a scale of 1 with a plateScale of 2 ends at 0.5.
        /// plateScale must not be 0. Cloth and plate use the same divisor and the same second,
        /// which keeps them in proportion. The plate's shift is likewise added to where it stands,
        /// so entering again would shrink and shift it further.
        /// </summary>
        private void ScaleSandwich()
        {
            if (info.Background is { } cloth && cloth) cloth.Transform.ScaleTo(cloth.Transform.LocalScale / data.plateScale, 1f);
            plate.ScaleTo(plate.LocalScale / data.plateScale, 1f);
            plate.MoveTo(plate.Position + data.plateOffsetFeedingPosition, 1f);
        }

        private void MoveFoods()
        {
            var trueFood = info.TrueFood!;
            // The true character's arrival is the signal that starts the idle state of all
            // characters, along with the hand and the spoken prompt. All characters travel for the
            // same 1.2 seconds.
            trueFood.Transform.MoveTo(positions.CalculateRandomPosition(), 1.2f).SetEase(Ease.OutBack).OnComplete(StartIdleFoods);
            audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
            foreach (var food in info.FalseFoods)
            {
                // A false character's arrival is what makes the sandwich draggable. With two of
                // them the handler runs twice, and the second run only sets the same values again.
                food.Transform.MoveTo(positions.CalculateRandomPosition(), 1.2f).SetEase(Ease.OutBack).OnComplete(ActivateMoveSandwich);
                audio.PlayAudioClip(SandwichAudioEnum.Slip, false);
            }
        }

        private void StartIdleFoods()
        {
            SandwichMoves.SetActive(hand, true);
            voice.Tell(SandwichStep.Feed);
            foreach (var food in new[] { info.TrueFood }.Concat(info.FalseFoods))
                if (food.IsAlive() && food!.GetComponent<FoodStateMachine>() is { } machine) machine.Enter<IdleFoodState>();
        }

        /// <summary>
        /// Collider and mover are searched for from the sandwich upwards through its parents, so
        /// they may sit on an object above it.
        /// </summary>
        private void ActivateMoveSandwich()
        {
            if (sandwich.GetComponentInParent<Collider2D>() is { } collider) collider.Enabled = true;
            if (sandwich.GetComponentInParent<SandwichMover>() is { } mover) mover.Enabled = true;
        }

        private void MovePlateFinish()
        {
            var p = plate.Position;
            // Lifts the plate by 1000 units, from Y -200 to 800 for example, and sets Z to 0. The
            // true character moves only when this is finished.
            plate.MoveTo(new Vector3(p.X, p.Y + 1000f, 0f), 1f).SetEase(Ease.InBack).OnComplete(MoveTrueFoodFinish);
        }

        private void MoveTrueFoodFinish()
        {
            // A second has passed since feeding ended, so the character is checked again before it
            // is moved.
            if (!info.TrueFood.IsAlive()) return;
            var t = info.TrueFood!.Transform;
            var p = t.Position;
            // Brings the character to the camera's X and shifts its height by the configured
            // offset, leaving its depth alone.
            t.MoveTo(new Vector3(SandwichMoves.CamX(screen), p.Y + data.trueFoodFinishOffsetY, p.Z), 1f);
            audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }

        private void MoveFalseFoodsFinish()
        {
            foreach (var food in info.FalseFoods)
            {
                var f = food;
                var p = f.Transform.Position;
                f.Transform.MoveTo(new Vector3(p.X, p.Y - 1000f, 0f), 1f).OnComplete(() =>
                {
                    // The stop state is entered after the character has dropped its 1000 units, so
                    // it keeps its current state on the way down.
                    if (f.GetComponent<FoodStateMachine>() is { } machine) machine.Enter<StopFoodState>();
                });
                audio.PlayAudioClip(SandwichAudioEnum.Slide, false);
            }
        }
    }

    internal static class Routines
    {
        /// <summary>
        /// An iterator, so calling it does nothing until a runner steps through it. For zero or
        /// negative seconds the action runs on the first step; the wait ends with the runner, and
        /// an action still waiting then is not run.
        /// </summary>
        public static System.Collections.IEnumerator WaitThen(float seconds, Action then)
        {
            if (seconds > 0f) yield return new WaitForSeconds(seconds);
            then();
        }
    }
}
