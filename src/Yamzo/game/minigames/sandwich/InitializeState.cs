// The sandwich game's first phase: the scene's spawner chooses the letter and the characters, then
// the sandwich is built.
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Waits for the spawner to finish, then turns the scene's raw objects into a playable sandwich
    /// and moves the game on. Enter subscribes to the event service and switches the spawner on;
    /// when FinishFilling arrives, InitializeSandwich reads the characters from the shared
    /// InfoContainer, equips them, and builds background, bread and ingredients. What later phases
    /// need (background, both slices, the stack of topping places) is written back to InfoContainer
    /// before StartPhaseState is entered. Exit undoes the subscriptions made in Enter.
    /// </summary>
    public sealed class InitializeState : IState
    {
        /// <summary>
        /// Pairs the asset to load with the name the clip gets on the component.
        /// FoodAnimations.Choose asks for these second names, so a change to one must be made in
        /// both places.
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
            // Subscribed before the spawner is switched on, so that an event raised during its
            // activation is not missed.
            events.FinishFilling += InitializeSandwich;
            events.StartGame += NextPhaseState;
            foodSpawner.SetActive(true);
        }

        public void Exit()
        {
            // Without this, entering the state again would build the sandwich once per earlier
            // visit.
            events.FinishFilling -= InitializeSandwich;
            events.StartGame -= NextPhaseState;
        }

        private void InitializeSandwich()
        {
            info.Background = backgroundFactory.Create(sceneObject);
            foreach (var food in new[] { info.TrueFood }.Concat(info.FalseFoods))
                if (food.IsAlive()) PrepareCharacter(food!);

            // The slice must exist before its places can be read from its second child, and before
            // it can be copied for the top.
            bottomBread = breadFactory.Create(sandwich.Transform);
            info.BottomBread = bottomBread;
            // Pushed in hierarchy order and so popped in reverse: a parent P with children A and B
            // is pushed P, A, B and handed out B, A, P. A slice with fewer than two children
            // leaves the stack empty, and toppings and sauces then place nothing.
            var places = new Stack<Transform>();
            if (bottomBread.Transform.ChildCount > 1)
                foreach (var t in HierarchyOrder(bottomBread.Transform.GetChild(1))) places.Push(t);
            info.PlaceDecors = places;
            // The copy is taken while the slice is still undecorated, so the top starts without
            // toppings.
            info.TopBread = EngineObject.Instantiate(bottomBread, topBreadParent, false);

            foreach (var slot in ingredients) ingredientsFactory.Create(slot);
            // The slots are filled first; only then is the first one asked to make its choice, if
            // it has a switcher.
            if (ingredients.Length > 0 && ingredients[0].GetComponent<IngredientSwitcher>() is { } first) first.ChoiceIngredient();
            NextPhaseState();
        }

        private void PrepareCharacter(SceneObject food)
        {
            food.Transform.LocalPosition = Vector3.Zero;
            scaleFoodSetter.SetScale(food);
            // The order matters: FoodStateMachine.Construct looks for FoodStatesFactory on the
            // same object, so the factory has to be added first.
            container.InstantiateComponent<FoodStatesFactory>(food);
            container.InstantiateComponent<FoodAnimations>(food);
            container.InstantiateComponent<FoodStateMachine>(food);
            var animation = food.GetComponentInChildren<ClipAnimation>(true);
            if (animation is null)
            {
                // A character without children has nothing to animate. FoodAnimations then has no
                // target either and its PlayAnimation returns null.
                if (food.Transform.ChildCount == 0) return;
                animation = food.Transform.GetChild(0).SceneObject.AddComponent<ClipAnimation>();
                animation.PlayAutomatically = false;
                // These clips keep their asset names, which is how Choose refers to them; the ones
                // added below get the short names.
                foreach (var name in TemplateClips)
                    if (animationFactory.Create(name) is { } own) animation.AddClip(own, name);
            }
            // Done for characters with their own component as well as for those just given one. A
            // clip that does not load is skipped, and the state that wants it later passes
            // straight on.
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

        private void NextPhaseState() => stateMachine.Enter<StartPhaseState>();
    }
}
