// What the parents' zone remembers of play: the completed games per (game, category), the medal
// entries per category ("NAME:get " pending, "NAME:got " shown), and the category and game at the
// moment a game is completed. Both texts are edition preferences, saved at every write so that a
// killed program keeps what it had counted. Medal entries are matched by their whole category
// name, never by a piece of text: a category whose name lies inside another's stays its own.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Common.Scripts.Independent.Helpers;
using Engine;

namespace Common.Scripts.Modules.ParentZone
{
    public enum StateOfAchievement
    {
        get = 0,
        got = 1,
    }

    [Serializable]
    public sealed class Game
    {
        public string Name;
        public int CountComplete;
        public string Category;

        public Game(string name, int countComplete, string category)
        {
            Name = name;
            CountComplete = countComplete;
            Category = category;
        }

        public Game() : this("", 0, "") { }

        public void AddedCountGamesCompleted() => CountComplete++;

        public override string ToString() => $"{Category}.{Name} {CountComplete}";
    }

    public static class QE_ParentZoneInfoGames
    {
        public const string CountCompleteGamesKey = "parentZone/CountCompleteGamesPlayed";
        public const string FavouritesCategory = "FAVOURITES";
        public const string CartoonsCategory = "CARTOONS";

        static QE_ParentZoneInfoGames() => EngineLoop.AddResetAction(static () => Games = new List<Game>());

        public static List<Game> Games { get; private set; } = new();

        /// <summary>Reads the records and subscribes the steps of the finish chain, in their order.</summary>
        public static void Initialize()
        {
            ReadCountCompleteGamesPlayed();
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(QE_ParentZoneCurrentGame.GetActiveScene);
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(QE_ParentZoneCurrentCategory.GetActiveCategory);
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(QE_ParentZoneProgressOfCategory.MakeChangesToCategories);
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(TryChangeCountCompleteGamesPlayed);
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(SaveCountCompleteGamesPlayed);
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(QE_ParentZoneInformationAboutObtainingAchievements.CheckObtainingAchievements);
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(QE_ParentZoneProgressOfCategory.RecalculateValues);
            QE_ParentZoneController.OnFinishGameTrigger.Subscribe(QE_ParentZoneStatus.SetStatusNumber);
        }

        /// <summary>Replaces the list from storage; a missing key leaves it as it is.</summary>
        public static void ReadCountCompleteGamesPlayed()
        {
            if (!Zoriri.PlayerPrefs.HasKey(CountCompleteGamesKey)) return;
            Games = Parse(Zoriri.PlayerPrefs.GetString(CountCompleteGamesKey));
        }

        /// <summary>"CAT.GAME COUNT " pieces; a count that does not parse is 0, a piece without "." has an empty category.</summary>
        public static List<Game> Parse(string text)
        {
            var games = new List<Game>();
            var pieces = text.Split(' ');
            for (int i = 0; i + 1 < pieces.Length; i += 2)
            {
                var names = pieces[i].Split('.');
                string category = names.Length > 1 ? names[0] : "";
                string name = names.Length > 1 ? names[1] : names[0];
                int count = int.TryParse(pieces[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
                games.Add(new Game(name, count, category));
            }
            return games;
        }

        public static string Format(IEnumerable<Game> games)
        {
            var text = new StringBuilder();
            foreach (var game in games)
                text.Append(game.Category).Append('.').Append(game.Name).Append(' ')
                    .Append(game.CountComplete.ToString(CultureInfo.InvariantCulture)).Append(' ');
            return text.ToString();
        }

        public static void SaveCountCompleteGamesPlayed()
        {
            Zoriri.PlayerPrefs.SetString(CountCompleteGamesKey, Format(Games));
            Zoriri.PlayerPrefs.Save();
        }

        public static void TryChangeCountCompleteGamesPlayed()
        {
            if (!string.IsNullOrEmpty(QE_ParentZoneCurrentGame.CurrentSceneName)) ChangeCountCompleteGamesPlayed();
        }

        /// <summary>Counts the current game in the current category; from the favourites row it goes to the
        /// category the game was counted in last, and nothing is counted for a game never counted before.</summary>
        public static void ChangeCountCompleteGamesPlayed()
        {
            var game = QE_ParentZoneCurrentGame.CurrentSceneName;
            var category = QE_ParentZoneCurrentCategory.CurrentCategoryName ?? "";
            int index = Games.FindIndex(g => g.Name == game && g.Category == category);
            if (index >= 0)
            {
                var record = Games[index];
                record.AddedCountGamesCompleted();
                Games.RemoveAt(index);
                Games.Add(record);
                return;
            }
            if (category == FavouritesCategory)
            {
                int last = Games.FindLastIndex(g => g.Name == game);
                if (last >= 0) Games[last].AddedCountGamesCompleted();
                return;
            }
            Games.Add(new Game(game, 1, category));
        }

        /// <summary>The category a finished game counted toward: from the favourites row, the category it was credited to.</summary>
        public static string CreditedCategory(string game, string category)
        {
            if (category != FavouritesCategory) return category;
            int last = Games.FindLastIndex(g => g.Name == game);
            return last >= 0 ? Games[last].Category : "";
        }

        /// <summary>The most completed (game, category) pairs, cartoons left out, highest first, ties in list order.</summary>
        public static List<Game> GetFavoriteGames(int count)
        {
            var groups = new List<Game>();
            foreach (var g in Games)
            {
                if (string.Equals(g.Category, CartoonsCategory, StringComparison.OrdinalIgnoreCase)) continue;
                var group = groups.Find(x => x.Name == g.Name && x.Category == g.Category);
                if (group is null) groups.Add(new Game(g.Name, g.CountComplete, g.Category));
                else group.CountComplete += g.CountComplete;
            }
            var ordered = new List<Game>(groups.Count);
            // A stable order: List.Sort is not stable, so ties keep their place through the index.
            var indexed = new List<(Game Game, int Index)>();
            for (int i = 0; i < groups.Count; i++) indexed.Add((groups[i], i));
            indexed.Sort(static (a, b) => a.Game.CountComplete != b.Game.CountComplete ? b.Game.CountComplete.CompareTo(a.Game.CountComplete) : a.Index.CompareTo(b.Index));
            foreach (var (g, _) in indexed)
            {
                if (ordered.Count >= count) break;
                ordered.Add(g);
            }
            return ordered;
        }
    }

    /// <summary>The medal entries, "NAME:STATE " each, matched by whole entries.</summary>
    public static class AchievementsRecord
    {
        public const string Key = "parentZone/AchievementsInCategories";

        public static string Read() => Zoriri.PlayerPrefs.GetString(Key, "");

        public static void Write(string text)
        {
            Zoriri.PlayerPrefs.SetString(Key, text);
            Zoriri.PlayerPrefs.Save();
        }

        public static List<(string Category, string State)> Entries(string text)
        {
            var entries = new List<(string, string)>();
            foreach (var piece in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = piece.LastIndexOf(':');
                if (colon <= 0) continue;
                entries.Add((piece[..colon], piece[(colon + 1)..]));
            }
            return entries;
        }

        public static string Format(IEnumerable<(string Category, string State)> entries)
        {
            var text = new StringBuilder();
            foreach (var (category, state) in entries) text.Append(category).Append(':').Append(state).Append(' ');
            return text.ToString();
        }

        public static bool HasEntry(string text, string category) => Entries(text).Exists(e => e.Category == category);

        /// <summary>A medal waits to be shown.</summary>
        public static bool AnyDue(string text) => Entries(text).Exists(e => e.State == nameof(StateOfAchievement.get));

        /// <summary>The first pending entry turned to "got"; its category, or null when none was pending.</summary>
        public static string? MarkFirstDue(ref string text)
        {
            var entries = Entries(text);
            int i = entries.FindIndex(e => e.State == nameof(StateOfAchievement.get));
            if (i < 0) return null;
            entries[i] = (entries[i].Category, nameof(StateOfAchievement.got));
            text = Format(entries);
            return entries[i].Category;
        }

        /// <summary>The category's entry (only that one) replaced by a pending entry at the end.</summary>
        public static string Rearm(string text, string category)
        {
            var entries = Entries(text);
            entries.RemoveAll(e => e.Category == category);
            entries.Add((category, nameof(StateOfAchievement.get)));
            return Format(entries);
        }
    }

    public static class QE_ParentZoneInformationAboutObtainingAchievements
    {
        /// <summary>Records a pending medal when the category the game counted toward reached its goal.</summary>
        public static void CheckObtainingAchievements()
        {
            var category = QE_ParentZoneInfoGames.CreditedCategory(QE_ParentZoneCurrentGame.CurrentSceneName, QE_ParentZoneCurrentCategory.CurrentCategoryName ?? "");
            if (string.IsNullOrEmpty(category)) return;
            int goal = QE_ParentZoneProgressOfCategory.GoalOf(category);
            if (goal <= 0) return;
            int count = ProgressCategory.GetCountAllGamesPlayed(category);
            if ((float)count / goal * 100f >= 100f) SaveAchievementsInCategory(category);
        }

        /// <summary>The settings goal of the current category, 0 when it has none.</summary>
        public static int ReadSequenceCategory()
        {
            var settings = QE_ParentZoneController.ParentZoneSettings;
            var category = QE_ParentZoneCurrentCategory.CurrentCategoryName ?? "";
            return settings?.Categories?.NumberOfGamesForMedal is { } goals && goals.TryGetValue(category, out int goal) ? goal : 0;
        }

        public static void SaveAchievementsInCategory() => SaveAchievementsInCategory(QE_ParentZoneCurrentCategory.CurrentCategoryName ?? "");

        public static void SaveAchievementsInCategory(string category)
        {
            if (string.IsNullOrEmpty(category)) return;
            var text = AchievementsRecord.Read();
            if (AchievementsRecord.HasEntry(text, category)) return;
            AchievementsRecord.Write(text + category + ":" + nameof(StateOfAchievement.get) + " ");
        }
    }

    public static class QE_ParentZoneCurrentCategory
    {
        public const string CurrentCategoryKey = "Roror/curCategory";

        static QE_ParentZoneCurrentCategory() => EngineLoop.AddResetAction(static () => CurrentCategoryName = "");

        /// <summary>The map category the current game was started from; null when none was ever stored.</summary>
        public static string? CurrentCategoryName { get; set; } = "";

        public static void GetActiveCategory() =>
            CurrentCategoryName = Zoriri.PlayerPrefs.HasKey(CurrentCategoryKey) ? Zoriri.PlayerPrefs.GetString(CurrentCategoryKey) : null;
    }

    public static class QE_ParentZoneCurrentGame
    {
        public const string CartoonPlayerScene = "BOBUN_CARTOON_PLAYER";

        static QE_ParentZoneCurrentGame() => EngineLoop.AddResetAction(static () =>
        {
            CurrentSceneName = "";
            SelectedCartoon = NoCartoon;
        });

        private static readonly Func<string?> NoCartoon = static () => null;

        public static string CurrentSceneName { get; set; } = "";

        /// <summary>The identifier of the partner cartoon being watched; the cartoon player sets it when it opens.</summary>
        public static Func<string?> SelectedCartoon { get; set; } = NoCartoon;

        public static void GetActiveScene()
        {
            var scene = SceneManager.GetActiveScene().Name;
            if (scene == CartoonPlayerScene) CurrentSceneName = SelectedCartoon() ?? "";
            else CurrentSceneName = GameIconHelper.GamesOrder.vs.Contains(scene) ? scene : "";
        }
    }
}
