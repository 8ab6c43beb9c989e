// Which games the transfer menu offers after a finished game. The cycle navigator walks the
// catalogue games in popularity order, skipping the game just played, and remembers the last
// game it offered (the ShowedGame record), so each menu goes on where the previous one stopped;
// the record is saved only when a sequence has been read to its end. The last few games that ended with
// a menu are offered after every other one, so a child is not sent back to what it has just played. The other navigator offers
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

        /// <summary>The games that ended with a menu, the latest first: the menu offers them only when nothing else is left.</summary>
        public List<string>? RecentGames = new();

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

        /// <summary>As <see cref="GetGames(List{int})"/>, taking only games <paramref name="offerable"/> accepts: a game
        /// it refuses (one without a map icon) leaves its slot to the next candidate.</summary>
        IEnumerable<string> GetGames(List<int> slots, Func<string, bool> offerable) => GetGames(slots).Where(offerable);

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

        public virtual IEnumerable<string> GetGames(List<int> slots, Func<string, bool> offerable) => GetGames(slots).Where(offerable);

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

        /// <summary>How many of the games played last the menu holds back while others are left.</summary>
        public const int RecentGamesKept = 4;

        public override IEnumerable<string> GetGames(List<int> slots) => GetGames(slots, static _ => true);

        public override IEnumerable<string> GetGames(List<int> slots, Func<string, bool> offerable)
        {
            var record = dataset.GetData<ShowedGame>();
            var current = CurrentScene;
            var recent = RememberPlayed(record, current);
            var candidates = CatalogueGamesByPopularity();
            candidates.Remove(current);
            // The cycle once round from after the last game offered; the games played last go to its end, the longest
            // ago first, so they fill only slots nothing else can.
            var round = Games(candidates.Count, record.FreeGame, candidates).ToList();
            var order = round.Where(g => !recent.Contains(g)).Concat(round.Where(recent.Contains).OrderByDescending(recent.IndexOf));
            int wanted = slots?.Count ?? 0;
            foreach (var game in order)
            {
                if (wanted == 0) break;
                if (!offerable(game)) continue;
                // The cycle goes on from the fresh games only: a filler from the recent ones does not move it.
                if (!recent.Contains(game)) record.FreeGame = game;
                wanted--;
                yield return game;
            }
            dataset.SaveData<ShowedGame>();
        }

        private static List<string> RememberPlayed(ShowedGame record, string current)
        {
            var recent = record.RecentGames ??= new List<string>();
            if (string.IsNullOrEmpty(current)) return recent;
            recent.Remove(current);
            recent.Insert(0, current);
            if (recent.Count > RecentGamesKept) recent.RemoveRange(RecentGamesKept, recent.Count - RecentGamesKept);
            return recent;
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
