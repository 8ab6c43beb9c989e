// The sandwich game's scene bindings: its services, its phases and the scene objects they move, in the
// game's own container. Everything that changes the phase asks for the game's own machine by
// "StateMachine", never the application's.
using System;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Fills the scene's container in one pass of InstallBindings, so that the classes of the game
    /// receive each other and the scene objects through their constructors or Construct methods.
    /// Single scene references pass through Required and the camera through MainCamera; both throw
    /// an InjectionException, which ends the installation at the first missing piece. Objects of
    /// one type are told apart by their id. The finished container is handed to the state machine
    /// actions at the end.
    /// </summary>
    public sealed class SandwichInstaller : ComponentInstaller
    {
        public SceneObject? foodSpawner;
        public Transform? plate;
        public Transform? tray;
        /// <summary>
        /// Bound unchecked, since Required takes a single EngineObject and not an array; with no
        /// slots set, the empty array is bound and IngredientSwitcher has nothing to reset.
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

        public override void InstallBindings()
        {
            // Its waits stop with the scene: bound first, so that everything here gets it.
            Container.Bind<IRoutineRunner, IDisposable>().To<SceneRoutineRunner>().AsSingle();
            Container.Bind<Bootstrap>().AsSingle().NonLazy();
            Container.Bind<IGameStateMachine>().WithId(SandwichIds.StateMachine).To<GamePhasesStateMachine>().AsSingle();
            Container.Bind<IStatesFactory>().WithId(GamePhasesStateMachine.StatesFactoryId).To<FactoryGamePhaseStates>().AsSingle();
            // Single because it carries values between classes: PlaceHolderContainer writes
            // TrueLetter and LettersFactory reads it, IngredientSwitcher writes CurrentIngredient
            // and IngredientTransmitter reads it. With separate instances the reader would miss
            // what was written.
            Container.Bind<InfoContainer>().AsSingle();
            Container.Bind<SceneObject>().WithId(SandwichIds.FoodSpawner).FromInstance(Required(foodSpawner, nameof(foodSpawner)));
            // The state actions raise their events on this instance and PathController and
            // ArrowController subscribe to it, so all must share one.
            Container.Bind<SandwichEventService>().AsSingle();
            Container.Bind<LettersFactory>().AsSingle();
            Container.Bind<Transform>().WithId(SandwichIds.Plate).FromInstance(Required(plate, nameof(plate)));
            // Each draw removes a template from the factory's own list, so ingredients stay
            // distinct only while one instance serves the whole game.
            Container.Bind<IIngredientsFactory>().To<IngredientsFactory>().AsSingle();
            Container.Bind<SceneObject[]>().WithId(SandwichIds.Ingredients).FromInstance(ingredients);
            // The bread is drawn and stored in the constructor, so one instance means one draw:
            // with "Bread" stored, the choice is between "Biscuit" and "Toast". A second instance
            // would draw again and overwrite the stored name.
            Container.Bind<IBreadFactory>().To<BreadFactory>().AsSingle();
            Container.Bind<Transform>().WithId(SandwichIds.TopBread).FromInstance(Required(topBread, nameof(topBread)));
            // MainCamera runs here, during the installation, so the camera must already be in the
            // scene.
            Container.Bind<Camera>().WithId(SandwichIds.GameCamera).FromInstance(MainCamera());
            Container.Bind<IScreenService>().To<ScreenService>().AsSingle();
            Container.Bind<Transform>().WithId(SandwichIds.Tray).FromInstance(Required(tray, nameof(tray)));
            Container.Bind<DataSandwich>().FromResourceCopy(SandwichIds.DataPath).AsSingle();
            // The phases share the type IState and are told apart by class name; renaming a class
            // changes its id too.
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
            // Subscribes to FinishDraw in its constructor; a second instance would answer each
            // finished stroke as well.
            Container.Bind<PathController>().AsSingle();
            Container.Bind<SceneObject>().WithId(SandwichIds.Arrow).FromInstance(Required(arrow, nameof(arrow)));
            Container.Bind<ArrowController>().AsSingle();
            Container.Bind<SandwichAudioService>().AsSingle();
            Container.Bind<SandwichVoice>().AsSingle();
            // Set on the type itself, so that actions derived from it, such as SendEventStartDraw,
            // share this container.
            FsmInjectSceneContext.Container = Container;
        }

        /// <summary>
        /// Searches root objects only, and the first with both the tag and a Camera component wins;
        /// a camera lower in the hierarchy is not found.
        /// </summary>
        private Camera MainCamera()
        {
            foreach (var root in SceneObject.Scene!.GetRootObjects())
                if (root.CompareTag(Camera.MainCameraTag) && root.GetComponent<Camera>() is { } camera) return camera;
            throw new InjectionException($"{nameof(SandwichInstaller)}: the scene \"{SceneObject.Scene.Name}\" has no main camera.");
        }

        /// <summary>
        /// The second test uses the object's own conversion to bool, which also rejects a reference
        /// that is not null but counts as false. The field's name goes into the message, as in "has
        /// no plate."
        /// </summary>
        private T Required<T>(T? value, string field) where T : EngineObject =>
            value is not null && value ? value : throw new InjectionException($"{nameof(SandwichInstaller)} on \"{SceneObject.Name}\" has no {field}.");
    }
}
