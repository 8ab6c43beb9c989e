// The map's opening: its object becomes the icon pool, and one frame later every machine hears
// "Roror/UnFaded". While the map lives, a game counted for the first time (the play counter calls
// AddNewFavouriteIcon) becomes a ready small icon in the pool, at once while "ICONS" is the active
// scene, else when "ICONS" has loaded again, so that the favourites row finds it by name.
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Zoriri.Data;

namespace Zoriri
{
    public sealed class Map_GeneratePoolIcons : NewIconController1
    {
        public const string MapSceneName = "ICONS";
        public const string UnFadedEvent = "Roror/UnFaded";

        public List<string> favouriteIconsQueue = new();
        private IFavouriteGames? favouriteGames;
        private bool listening;

        public IFavouriteGames? FavouriteGames => favouriteGames;

        private Tiko.CrossPromotion.CartoonMapEntries? cartoons;

        public void Construct(IFavouriteGames favouriteGames, Tiko.CrossPromotion.CartoonMapEntries cartoons)
        {
            this.favouriteGames = favouriteGames;
            this.cartoons = cartoons;
        }

        /// <summary>The pool is named as soon as the map's objects exist: the category rows lay themselves out when they
        /// are created, before any component has started, and take their icons from it.</summary>
        protected override void Awake()
        {
            IconsPool.PoolObject = Transform;
            FsmVariables.Global.GetOrAdd<FsmSceneObject>(Zoriri.Data.FavouriteGames.IconsPoolVariable).Value = SceneObject;
            if (cartoons is not null) IconsPool.Cartoons = cartoons;
        }

        protected override void Start() => StartRoutine(OpenMap());

        private IEnumerator OpenMap()
        {
            favouriteIconsQueue = new List<string>();
            Init();
            IconsPool.PoolObject = Transform;
            // The play counter finds the builder through this variable; the scene need not set it too.
            FsmVariables.Global.GetOrAdd<FsmSceneObject>(Zoriri.Data.FavouriteGames.IconsPoolVariable).Value = SceneObject;
            if (!listening)
            {
                SceneManager.SceneLoaded += OnSceneLoaded;
                listening = true;
            }
            yield return null;
            FsmComponent.BroadcastEvent(UnFadedEvent);
        }

        /// <summary>Queues a game's small icon (7S); makes the queue at once while the map is the active scene.</summary>
        public void AddNewFavouriteIcon(string icoName)
        {
            favouriteIconsQueue.Add(icoName);
            if (SceneManager.GetActiveScene().Name == MapSceneName) MakeQueuedIcons();
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name == MapSceneName) MakeQueuedIcons();
        }

        /// <summary>The queue in order; a content error stops it with the queue kept.</summary>
        private void MakeQueuedIcons()
        {
            foreach (var entry in favouriteIconsQueue)
                IconsPool.IconsList.Add(IconsPool.MakePlace(entry, Transform, maskRequired: true));
            favouriteIconsQueue.Clear();
        }

        protected override void OnDestroy()
        {
            if (!listening) return;
            SceneManager.SceneLoaded -= OnSceneLoaded;
            listening = false;
        }
    }
}
