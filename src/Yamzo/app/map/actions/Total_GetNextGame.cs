// What follows a mini-game or partner cartoon: the next game of the current map category (in the
// category's stored order, wrapping round, passing over entries the catalogue does not list under
// the category), or in the cartoon player the next partner cartoon. The scene to load goes into a
// string variable and one of two events is broadcast: a choice was made, or there is none. A
// current game that cannot be read leads back to the map as "none", never as a success, and every
// error on the way is logged.
using System;
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Independent.Helpers.Extensions;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Data;
using Zoriri.Modules.GamesHelper;
using Zoriri.Runtime;
using static Common.Scripts.Independent.Helpers.GamesHelper;

namespace Zoriri.Map.Actions
{
    /// <summary>
    /// Picks the scene that follows a mini-game or cartoon and reports it to the state machines by
    /// an event. OnEnter branches on the active scene: NextCartoon steps through the cartoon
    /// player's list, while NextGame takes IconsPool.CurrentGame, checks it with InCatalogue and
    /// walks the category's order from there. Both write nextSceneName before they broadcast, so
    /// that a listener finds the new name in place. Where no current game or next cartoon can be
    /// settled, NoGame names the map scene instead. Construct must run before OnEnter for
    /// favourites and play counts to take part.
    /// </summary>
    public sealed class Total_GetNextGame : FsmInjectAction
    {
        public const string MapScene = "ICONS";
        public const string CartoonPlayerScene = "BOBUN_CARTOON_PLAYER";
        public const string FavouritesCategory = "FAVOURITES";
        public const string LoadedGameListKey = "Roror/LoadedGameList";
        public const string CategoryOrderPrefix = "categoryGamesNew_";

        private static readonly ILog log = LogFactory.CreateFor<Total_GetNextGame>();

        public FsmString? nextSceneName;
        public FsmEvent? nextGamePlayEvent;
        public FsmEvent? noNextGameEvent;

        private IFavouriteGames? favouriteGames;

        public void Construct(IFavouriteGames favouriteGames) => this.favouriteGames = favouriteGames;

        /// <summary>
        /// Splits a "category&gt;game" text: "3&gt;12" gives CategoryIndex 3 and GameIndex 12,
        /// while "3" alone gives GameIndex -1. Unreadable parts become -1 instead of throwing, so a
        /// caller must check the ranges before indexing, as NextGame does through InCatalogue.
        /// </summary>
        public sealed class GameIndexData
        {
            public GameIndexData(string text)
            {
                var parts = text.Split('>');
                CategoryIndex = Parse(parts[0]);
                GameIndex = parts.Length > 1 ? Parse(parts[1]) : -1;
            }

            /// <summary>
            /// Counts from 1, so NextGame lowers it by one to index order.category.
            /// </summary>
            public int CategoryIndex { get; }

            public int GameIndex { get; }

            /// <summary>
            /// NumberStyles.None admits digits only: a sign, a space or a number too large for an
            /// int ends as -1, which no readable text can produce.
            /// </summary>
            private static int Parse(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : -1;
        }

        public override void OnEnter()
        {
            if (SceneManager.GetActiveScene().Name == CartoonPlayerScene)
            {
                // This path does not call Finish; the state is left through the event that
                // NextCartoon broadcasts.
                NextCartoon();
                return;
            }
            NextGame();
            Finish();
        }

        /// <summary>The game indexes and icon entries of a category's stored order, cross-promotion places left out.</summary>
        public static void GetMiniGamesForCategory(string categoryName, out List<int> indexResults, out List<string> iconResults)
        {
            indexResults = new List<int>();
            iconResults = new List<string>();
            var order = ActionPrefs.GetString(CategoryOrderPrefix + KeyForm(categoryName));
            foreach (var entry in order.Split('_'))
            {
                // Empty pieces, as from a doubled or trailing underscore, must go before the slice
                // below, whose length would be -1 for them.
                if (entry.Length == 0 || entry.IsCrossPromoIcon()) continue;
                iconResults.Add(entry);
                // Cutting exactly one letter is what separates games from cartoons: "12S" leaves
                // 12 and is indexed, "3VS" leaves "3V" and is not. The icon list can therefore be
                // longer than the index list, and their positions need not match.
                if (int.TryParse(entry.AsSpan(0, entry.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) indexResults.Add(index);
            }
        }

        /// <summary>An entry without its trailing icon letters (12S gives 12, 3VS gives 3).</summary>
        public static string IndexPart(string entry) => entry.TrimEnd('C', 'S', 'L', 'H', 'V');

        private void NextGame()
        {
            var order = GameIconHelper.GamesOrder;
            // A null current game becomes an empty text, which splits into one part and so takes
            // the "not in the catalogue" exit below.
            var current = IconsPool.CurrentGame ?? "";
            GameIndexData data;
            try
            {
                var parts = current.Split('>');
                if (parts.Length < 2 || !InCatalogue(order, parts[0], parts[1]))
                {
                    NoGame($"the current game '{current}' is not in the catalogue");
                    return;
                }
                data = new GameIndexData(current);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error(e, "Total_GetNextGame: the current game '" + current + "' cannot be read.");
                NoGame(null);
                return;
            }

            // In range because InCatalogue has already held the category number between 1 and the
            // number of categories; the later use of order.vs with the current game relies on the
            // same check.
            var categoryName = order.category[data.CategoryIndex - 1];
            List<int> indexes;
            List<string> entries;
            if (categoryName == FavouritesCategory)
            {
                // InCatalogue recognises favourites by the enum value, this branch by the stored
                // category name, so the service is tested here as well.
                if (favouriteGames is null)
                {
                    NoGame("no favourites service");
                    return;
                }
                favouriteGames.GetMiniGamesForFavourites(out indexes, out entries);
            }
            else GetMiniGamesForCategory(categoryName, out indexes, out entries);

            // Finds the first occurrence, so with a repeated game the walk starts from its
            // earliest place.
            int p = indexes.IndexOf(data.GameIndex);
            if (p < 0)
            {
                NoGame($"game {data.GameIndex} is not in the stored order of {categoryName}");
                return;
            }
            var category = data.CategoryIndex.ToString(CultureInfo.InvariantCulture);
            // One attempt fewer than there are games visits every other position once and stops
            // before the current one. With 4, 9, 2 and current game 9, it tries 2, then 4; with a
            // single game it tries nothing.
            for (int attempt = 0; attempt < indexes.Count - 1; attempt++)
            {
                p = p + 1 >= indexes.Count ? 0 : p + 1;
                int g = indexes[p];
                // This check also guarantees that g is a valid index into order.vs below.
                if (!InCatalogue(order, category, g.ToString(CultureInfo.InvariantCulture))) continue;
                // Recorded before the broadcast; RecordOpened logs its own ordinary failures, so
                // they do not hold up the change of scene.
                RecordOpened(g, EntryAt(entries, indexes, p));
                nextSceneName!.Value = order.vs[g];
                Fsm.Broadcast(nextGamePlayEvent!);
                return;
            }
            // No other game in the category: the current one again.
            nextSceneName!.Value = order.vs[data.GameIndex];
            // Unlike after NoGame, the variable here holds the current game's scene and not the
            // map, so the event alone does not tell where to go.
            Broadcast(noNextGameEvent);
        }

        // The icon entry of the game at position p of the index list. Both lists come from one order, but the
        // entry list also holds entries without a game index (cartoons), so positions are matched by game.
        private static string EntryAt(List<string> entries, List<int> indexes, int p)
        {
            // Counts only entries that have a game index. For entries 3VS, 12S, 5L and p = 1, 3VS
            // is passed over, 12S is number 0 and 5L is returned.
            int seen = -1;
            foreach (var entry in entries)
            {
                if (!int.TryParse(entry.AsSpan(0, entry.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out _)) continue;
                if (++seen == p) return entry;
            }
            return indexes[p].ToString(CultureInfo.InvariantCulture) + "S";
        }

        /// <summary>
        /// Adds the game to the opened list if it is missing, then raises its play count. The two
        /// steps have separate try blocks so that a failure in the first still lets the second run.
        /// </summary>
        private void RecordOpened(int game, string entry)
        {
            try
            {
                var stored = ActionPrefs.GetString(LoadedGameListKey);
                bool opened = false;
                foreach (var item in stored.Split('_'))
                {
                    if (item.Length == 0 || item.IsCrossPromoIcon()) continue;
                    // Compared by index without the letters, so a stored 12L already counts as
                    // game 12 and no 12S is added.
                    if (IndexPart(item) == game.ToString(CultureInfo.InvariantCulture)) opened = true;
                }
                // Trailing underscores are trimmed to keep a single separator: "4S_9S_" with 12S
                // becomes "4S_9S_12S". An empty list becomes "_12S", whose empty first piece the
                // loop above skips.
                if (!opened) ActionPrefs.SetString(LoadedGameListKey, stored.TrimEnd('_') + "_" + entry);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error(e, "Total_GetNextGame: the opened-games list could not be updated for game " + game + ".");
            }
            try
            {
                favouriteGames?.IncrementGame(game);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error(e, "Total_GetNextGame: the play count of game " + game + " could not be raised.");
            }
        }

        /// <summary>Whether the category (1-based number text) lists the game (index text) and the game exists.</summary>
        private bool InCatalogue(GamesOrder order, string categoryText, string gameText)
        {
            if (!int.TryParse(categoryText, NumberStyles.None, CultureInfo.InvariantCulture, out var k)) return false;
            if (!int.TryParse(gameText, NumberStyles.None, CultureInfo.InvariantCulture, out var game) || game >= order.vs.Count) return false;
            // Refuses forms such as "007", because the text itself, not the number, is compared
            // with the entries below.
            if (game.ToString(CultureInfo.InvariantCulture) != gameText) return false;
            // The enum counts from 0 and the text from 1: "3" is checked and cast as value 2.
            if (k < 1 || k > order.category.Count || !Enum.IsDefined(typeof(GameCategory), k - 1)) return false;
            var category = (GameCategory)(k - 1);
            if (category == GameCategory.Favourites)
            {
                if (favouriteGames is null) return false;
                foreach (var favourite in favouriteGames.GetFavourites())
                {
                    // Only the part before the equals sign names the game: "12S=4" gives 12S, then
                    // 12.
                    var entry = favourite.Split('=')[0];
                    if (IndexPart(entry) == gameText) return true;
                }
                return false;
            }
            foreach (var entry in GetGamesCategoryForCountryType(category).Split('_'))
                if (entry.Length > 0 && IndexPart(entry) == gameText) return true;
            return false;
        }

        /// <summary>
        /// Ends the search at the map. A null reason writes no warning, for callers that have
        /// logged the error themselves or have an ordinary end to report.
        /// </summary>
        private void NoGame(string? reason)
        {
            if (reason is not null) log.Warning("Total_GetNextGame: back to the map, {0}.", reason);
            nextSceneName!.Value = MapScene;
            Broadcast(noNextGameEvent);
        }

        /// <summary>
        /// A null or empty event is passed over, so an action with no event assigned here does not
        /// throw.
        /// </summary>
        private static void Broadcast(FsmEvent? e)
        {
            if (!FsmEvent.IsNullOrEmpty(e)) Fsm.Broadcast(e!);
        }

        /// <summary>
        /// Counts the cartoons of the country's list, then moves one on from the selected one. The
        /// player is paused first, whatever the outcome.
        /// </summary>
        private void NextCartoon()
        {
            var cartoons = IconsPool.Cartoons;
            cartoons?.PausePlayer();
            int n = 0;
            foreach (var entry in GetGamesCategoryForCountryType(GameCategory.Cartoons).Split('_', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!entry.Contains('V')) continue;
                // One cartoon entry without a number ends the whole search, since the count could
                // then no longer be relied on as the range of positions.
                if (!int.TryParse(IndexPart(entry), NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    log.Error("Total_GetNextGame: the cartoon entry '{0}' has no index.", entry);
                    NoGame(null);
                    return;
                }
                n++;
            }
            // With fewer than two cartoons the step would only lead back to the same one.
            if (n < 2 || cartoons is null)
            {
                NoGame(null);
                return;
            }
            // Wraps at the end: with 3 cartoons and position 2 selected, 3 becomes 0.
            int i = cartoons.SelectedCartoonIndex + 1;
            if (i >= n) i = 0;
            var id = cartoons.GetCartoonIdByIndex(i);
            if (id is null)
            {
                NoGame(null);
                return;
            }
            // Queued before the broadcast because the scene name is the player's own and does not
            // say which cartoon comes next.
            cartoons.QueueNextCartoon(id, i);
            nextSceneName!.Value = CartoonPlayerScene;
            Broadcast(nextGamePlayEvent);
        }
    }
}
