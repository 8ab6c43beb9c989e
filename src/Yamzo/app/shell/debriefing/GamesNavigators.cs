// Which games the transfer menu offers after a finished game. The cycle navigator walks the
// catalogue games in popularity order, skipping the game just played, and remembers the last
// game it offered (the ShowedGame record), so each menu goes on where the previous one stopped;
// the record is saved only when a sequence has been read to its end. The other navigator offers
// the most popular game that is no favourite, then the least played favourites. Both give at
// most as many names as they have games (asked for more, the cycle wraps round; favourites run
// out when there are no more).
using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Common.Scripts.Independent.Helpers;
using Engine;
using Zoriri.Data;

namespace Common.Scripts.Modules.ApplicationData
{
    /// <summary>The last game the transfer menu's navigator offered.</summary>
    [Serializable]
    public sealed class ShowedGame : IData
    {
        public string? FreeGame = "";

        public event Action? Changed;

        public void NotifyChanged() => Changed?.Invoke();
    }
}

namespace Zoriri.Infrastructure.Debriefing.Navigator
{
    public interface IGamesNavigator
    {
        /// <summary>At most one scene name per slot (one slot per entry), in slot order.</summary>
        IEnumerable<string> GetGames(List<int> slots);

        IEnumerable<string> GetGames(int count);
    }

    public static class CleanCodeExtensions
    {
        public static bool AboveZero(this int count) => count > 0;
    }

    /// <summary>The shared inputs of the navigators: popularity, the catalogue and the scene just played.</summary>
    public abstract class GamesNavigatorBase : IGamesNavigator
    {
        protected readonly IDataset dataset;
        protected readonly IFavouriteGames favouriteGames;

        protected GamesNavigatorBase(IDataset dataset, IFavouriteGames favouriteGames)
        {
            this.dataset = dataset ?? throw new ArgumentNullException(nameof(dataset));
            this.favouriteGames = favouriteGames;
        }

        public abstract IEnumerable<string> GetGames(List<int> slots);

        public abstract IEnumerable<string> GetGames(int count);

        protected static string CurrentScene => SceneManager.GetActiveScene().Name;

        /// <summary>The rating's scene names, each once, in rating order, that are catalogue games.</summary>
        protected List<string> CatalogueGamesByPopularity()
        {
            var catalogue = GameIconHelper.GamesOrder.vs;
            var result = new List<string>();
            foreach (var entry in dataset.GetData<MiniGameRating>().MiniGames)
            {
                var name = entry?.minigame;
                if (string.IsNullOrEmpty(name) || !catalogue.Contains(name) || result.Contains(name)) continue;
                result.Add(name);
            }
            return result;
        }

        /// <summary>
        /// The <paramref name="count"/> names after <paramref name="previous"/> in <paramref name="list"/>, wrapping
        /// from the last to the first; from the first name when the previous one is empty or not in the list.
        /// </summary>
        public static IEnumerable<string> Games(int count, string? previous, IReadOnlyList<string>? list)
        {
            if (list is null || list.Count == 0 || count < 1) yield break;
            int start = string.IsNullOrEmpty(previous) ? 0 : IndexOf(list, previous) + 1;
            for (int i = 0; i < count; i++) yield return list[(start + i) % list.Count];
        }

        private static int IndexOf(IReadOnlyList<string> list, string value)
        {
            for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
            return -1;
        }
    }

    public sealed class VeskGamesCycleNavigator : GamesNavigatorBase
    {
        public VeskGamesCycleNavigator(IDataset dataset, IFavouriteGames favouriteGames) : base(dataset, favouriteGames) { }

        public override IEnumerable<string> GetGames(List<int> slots)
        {
            var record = dataset.GetData<ShowedGame>();
            var current = CurrentScene;
            var candidates = CatalogueGamesByPopularity();
            candidates.Remove(current);
            int filled = Math.Min(slots?.Count ?? 0, candidates.Count);
            for (int i = 0; i < filled; i++)
            {
                var game = Games(1, record.FreeGame, candidates).First();
                record.FreeGame = game;
                yield return game;
            }
            dataset.SaveData<ShowedGame>();
        }

        public override IEnumerable<string> GetGames(int count)
        {
            var record = dataset.GetData<ShowedGame>();
            var candidates = CatalogueGamesByPopularity();
            if (count < 1)
            {
                dataset.SaveData<ShowedGame>();
                yield break;
            }
            var current = CurrentScene;
            var list = Games(3, record.FreeGame, candidates).ToList();
            int at = list.IndexOf(current);
            if (at >= 0)
            {
                list.RemoveAt(at);
                var previous = list.Count > 0 ? list[^1] : current;
                var next = Games(1, previous, candidates).FirstOrDefault();
                // The name after the last kept one can be the scene just played again: take the one after it.
                if (next == current && candidates.Count > 1) next = Games(1, current, candidates).First();
                if (next is not null) list.Add(next);
            }
            foreach (var game in list)
            {
                record.FreeGame = game;
                yield return game;
            }
            dataset.SaveData<ShowedGame>();
        }
    }

    public sealed class VeskGamesNavigator : GamesNavigatorBase
    {
        public VeskGamesNavigator(IDataset dataset, IFavouriteGames favouriteGames) : base(dataset, favouriteGames) { }

        public override IEnumerable<string> GetGames(List<int> slots) => GetGames(slots?.Count ?? 0);

        public override IEnumerable<string> GetGames(int count)
        {
            if (count < 1) yield break;
            var favourites = favouriteGames.GetFavouriteMiniGameNames();
            var free = CatalogueGamesByPopularity().FirstOrDefault(g => !favourites.Contains(g));
            if (free is not null)
            {
                yield return free;
                count--;
            }
            if (count < 1) yield break;
            // Stable: equal play counts keep their stored order.
            foreach (var favourite in favouriteGames.GetFavouriteMiniGames().OrderBy(static p => p.Value).Take(count))
                yield return favourite.Key;
        }
    }
}
