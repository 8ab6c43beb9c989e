// The second edition's side of the transfer menu after a game's fanfares: the container for the
// menu's places, the choice of the games it offers (by popularity, cycling on from the game it
// offered last, never the game just played, only games of this map's catalogue) and the tap on
// one of its icons (the game's name spoken, an interstitial when one is ready, then the game).
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Injection;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using global::Pivra.Orvel;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.Configuration;
using Zoriri.Data;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.Debriefing.Navigator;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Modules.GamesHelper;
using Zoriri.UI;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;

namespace LegacyScripts.TransferMenu
{
    /// <summary>
    /// Turns menu places into game offers and a tap into one scene change. OrvelPlacesFactory
    /// builds the container, a navigator yields game names, and OrvelGameIconClickObserver resolves
    /// the tapped index to a name, plays the voice clip and enters the scene-loader state. Both
    /// navigators filter the ratings through OpenPopularity; the cycling one also reads and moves
    /// the stored ShowedGame record. Navigators are lazy iterators, so they work while the caller
    /// enumerates, and the cycling one saves its record only when enumeration reaches the end.
    /// </summary>
    public static class AssetPath
    {
        public const string TransferMenu = "Prefabs/Map/TransferMenu";
        public const string TransferMenuIcons = "Prefabs/Map/TransferMenuIcons";
    }

    /// <summary>The tap on a transfer-menu icon: at most one launch per scene. Disposed with its container, it stops
    /// following scene loads (the scene manager's event would keep it, and its services, alive).</summary>
    public sealed class OrvelGameIconClickObserver : IGameIconClickObserver, IDisposable
    {
        private readonly IRoutineRunner runner;
        private readonly IGameStateMachine stateMachine;
        private readonly IGameRangeCollections games;
        private readonly IUIBlockerService blocker;
        private readonly IAdService ads;
        private readonly Func<GamesOrder?> gamesOrder;
        private string gameSceneName = string.Empty;
        /// <summary>
        /// Set by a launch or by DisableTouch and cleared by the next scene load; while it is set,
        /// OnTouch returns at once.
        /// </summary>
        private bool isIconTouched;
        /// <summary>
        /// Held in a field because Dispose must remove the very delegate that was added; a second,
        /// identical lambda would not match.
        /// </summary>
        private readonly Action<Scene, LoadSceneMode> onSceneLoaded;

        [Engine.Injection.Inject]
        public OrvelGameIconClickObserver(IRoutineRunner runner, IGameStateMachine stateMachine, IGameRangeCollections games, IUIBlockerService blocker,
            IAdService ads)
            : this(runner, stateMachine, games, blocker, ads, static () => Resources.Load<GamesOrder>(GamesOrder.ResourcePath)) { }

        public OrvelGameIconClickObserver(IRoutineRunner runner, IGameStateMachine stateMachine, IGameRangeCollections games, IUIBlockerService blocker,
            IAdService ads, Func<GamesOrder?> gamesOrder)
        {
            this.runner = runner;
            this.stateMachine = stateMachine;
            this.games = games;
            this.blocker = blocker;
            this.ads = ads;
            this.gamesOrder = gamesOrder;
            onSceneLoaded = (_, _) => isIconTouched = false;
            SceneManager.SceneLoaded += onSceneLoaded;
        }

        public void Dispose() => SceneManager.SceneLoaded -= onSceneLoaded;

        public event Action<string>? OnIconTouched;
        public event Action<string, GameLoadSource>? OnGameLaunch;

        public bool IsIconTouched => isIconTouched;

        /// <summary>
        /// Maps the index to a name through the games order. An index without a name leaves the
        /// flag unset, so another tap can still launch. OnIconTouched is raised after the guard, so
        /// a handler that calls DisableTouch does not cancel this launch.
        /// </summary>
        public void OnTouch(SceneObject iconObject, int indexOfGame, Action<string, GameLoadSource>? gameLoad, GameLoadSource source)
        {
            if (isIconTouched) return;
            var name = gamesOrder()?.NameAt(indexOfGame);
            if (name is null) return;
            gameSceneName = name;
            OnIconTouched?.Invoke(gameSceneName);
            LoadGame(gameLoad, source);
        }

        public void DisableTouch() => isIconTouched = true;

        /// <summary>
        /// With a clip, gameLoad is called as the voice starts and the scene changes after the
        /// clip's length: for 1.5 seconds, gameLoad at once and the scene about 1.5 seconds later.
        /// Without a clip the scene change is asked for first and gameLoad follows.
        /// </summary>
        private void LoadGame(Action<string, GameLoadSource>? gameLoad, GameLoadSource source)
        {
            // Flag and lock come before the voice, because the old scene stays up until the clip
            // is over.
            isIconTouched = true;
            blocker.Lock();
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(GetIconSoundClipName.VoicePath(ApplicationData.CurrentLanguage, gameSceneName));
            string scene = gameSceneName;
            if (clip is not null)
            {
                Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f);
                runner.StartRoutine(AfterVoice(clip.Length, scene, source));
                gameLoad?.Invoke(scene, source);
            }
            else
            {
                LoadScene(scene, source);
                gameLoad?.Invoke(scene, source);
            }
        }

        private IEnumerator AfterVoice(float seconds, string scene, GameLoadSource source)
        {
            yield return new WaitForSeconds(seconds);
            LoadScene(scene, source);
        }

        /// <summary>
        /// The interstitial is only for names among the open games; any other name still launches,
        /// without it. Listeners hear of the launch before the state machine is asked to change.
        /// </summary>
        private void LoadScene(string sceneName, GameLoadSource source)
        {
            bool inCatalogue = games.OpenGames.Any(u => u.Name == gameSceneName);
            if (inCatalogue && ads.IsReadyAd(AdType.Interstitial)) ads.ShowAd(AdType.Interstitial);
            OnGameLaunch?.Invoke(sceneName, source);
            stateMachine.Enter<SceneLoaderState, string>(sceneName);
        }
    }

    /// <summary>The popularity list kept to this map's catalogue: each name once, in order.</summary>
    public static class OpenPopularity
    {
        /// <summary>
        /// Walks the ratings in their stored order and returns a fresh list; a null leaveOut
        /// excludes nothing. With ratings A, B, A, C, open games A and C and no leaveOut, the
        /// result is A, C: B is not open and the second A is already listed. With leaveOut C only A
        /// remains.
        /// </summary>
        public static List<string> Of(IDataset dataset, IGameRangeCollections games, string? leaveOut)
        {
            var open = new HashSet<string>(StringComparer.Ordinal);
            foreach (var unit in games.OpenGames)
                if (unit.Name is { } n) open.Add(n);
            var list = new List<string>();
            foreach (var entry in dataset.GetData<MiniGameRating>().MiniGames)
            {
                var name = entry?.minigame;
                if (string.IsNullOrEmpty(name) || !open.Contains(name) || name == leaveOut || list.Contains(name)) continue;
                list.Add(name);
            }
            return list;
        }
    }

    public sealed class OrvelGamesCycleNavigator : IGamesNavigator
    {
        private readonly IDataset dataset;
        private readonly IGameRangeCollections games;
        private readonly Func<string> activeScene;

        [Inject]
        public OrvelGamesCycleNavigator(IDataset dataset, IGameRangeCollections games) : this(dataset, games, static () => SceneManager.GetActiveScene().Name) { }

        public OrvelGamesCycleNavigator(IDataset dataset, IGameRangeCollections games, Func<string> activeScene)
        {
            this.dataset = dataset;
            this.games = games;
            this.activeScene = activeScene;
        }

        /// <summary>
        /// Yields one name per place; only the number of places counts, not their values. An empty
        /// list yields nothing, yet the record is still saved.
        /// </summary>
        public IEnumerable<string> GetGames(List<int> places)
        {
            var list = OpenPopularity.Of(dataset, games, activeScene());
            var record = dataset.GetData<ShowedGame>();
            if (list.Count > 0)
                foreach (var _ in places)
                {
                    var game = GamesNavigatorBase.Games(1, record.FreeGame, list).First();
                    // Moved before the yield, so the next pick goes on from this one; a caller
                    // that stops early never reaches the save below.
                    record.FreeGame = game;
                    yield return game;
                }
            dataset.SaveData<ShowedGame>();
        }

        /// <summary>
        /// A count of zero or less yields nothing but saves the record; any positive count asks for
        /// three names.
        /// </summary>
        public IEnumerable<string> GetGames(int count)
        {
            var record = dataset.GetData<ShowedGame>();
            if (count <= 0)
            {
                dataset.SaveData<ShowedGame>();
                yield break;
            }
            var list = OpenPopularity.Of(dataset, games, null);
            var chosen = GamesNavigatorBase.Games(3, record.FreeGame, list).ToList();
            string active = activeScene();
            int at = chosen.IndexOf(active);
            // Say the picks are A, B, C and B is active: B goes, leaving A, C, and one more name
            // is asked for with C as the starting point. If B was the only pick, B itself is the
            // starting point.
            if (at >= 0)
            {
                chosen.RemoveAt(at);
                var p = chosen.Count > 0 ? chosen[^1] : active;
                chosen.AddRange(GamesNavigatorBase.Games(1, p, list));
            }
            foreach (var game in chosen)
            {
                record.FreeGame = game;
                count--;
                yield return game;
            }
            dataset.SaveData<ShowedGame>();
        }
    }

    /// <summary>The least-favoured open games first, then favourites by fewest plays; bound by no installer.</summary>
    public sealed class OrvelGamesNavigator : IGamesNavigator
    {
        private readonly IDataset dataset;
        private readonly IFavouriteGames favourites;
        private readonly IGameRangeCollections games;

        public OrvelGamesNavigator(IDataset dataset, IFavouriteGames favourites, IGameRangeCollections games)
        {
            this.dataset = dataset;
            this.favourites = favourites;
            this.games = games;
        }

        public IEnumerable<string> GetGames(List<int> places) => GetGames(places.Count);

        /// <summary>
        /// Fills the count in three steps. With non-favourites A, B and a count of 4: A and B are
        /// yielded, then A once more, then the favourite with the lowest value. Without
        /// non-favourites, favourites fill everything. The result is shorter than the count when
        /// the favourites run out.
        /// </summary>
        public IEnumerable<string> GetGames(int count)
        {
            var favouriteNames = new HashSet<string>(favourites.GetFavouriteMiniGameNames(), StringComparer.Ordinal);
            // Favourites are left out here because the last step adds them.
            var open = OpenPopularity.Of(dataset, games, null).Where(n => !favouriteNames.Contains(n)).ToList();
            if (count > 0 && open.Count > 0)
                foreach (var g in open.Take(Math.Min(count, open.Count)).ToList())
                {
                    count--;
                    yield return g;
                }
            if (count > 0 && open.Count > 0)
            {
                count--;
                yield return open[0];
            }
            if (count > 0)
                foreach (var pair in favourites.GetFavouriteMiniGames().OrderBy(p => p.Value).Take(count).ToList())
                    yield return pair.Key;
        }
    }

    /// <summary>The menu's container under the navigation buttons' object.</summary>
    public sealed class OrvelPlacesFactory : IGamesFactory
    {
        /// <summary>
        /// Must equal the object's name in the scene; when Find returns nothing, Create makes the
        /// menu with no parent.
        /// </summary>
        public const string ButtonsObject = "NavigationButtonsManager(Clone)";

        private readonly IAssetProvider assets;
        private readonly DiContainer container;
        private SceneObject? transferMenu;

        public OrvelPlacesFactory(IAssetProvider assets, DiContainer container)
        {
            this.assets = assets;
            this.container = container;
        }

        /// <summary>
        /// The parent may be missing, the template may not: a null template throws before anything
        /// is made. Each call makes a new container.
        /// </summary>
        public SceneObject Create()
        {
            var parent = SceneObject.Find(ButtonsObject);
            var template = assets.Load<SceneObject>(AssetPath.TransferMenu)
                           ?? throw new InvalidOperationException($"The transfer menu template \"{AssetPath.TransferMenu}\" is missing.");
            transferMenu = container.InstantiatePrefab(template, parent?.Transform);
            transferMenu.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
            return transferMenu;
        }

        /// <summary>
        /// Any call throws, so whoever got the container from Create must remove it directly.
        /// </summary>
        public void Destroy() => throw new NotImplementedException("The debriefing removes the transfer menu itself.");
    }
}
