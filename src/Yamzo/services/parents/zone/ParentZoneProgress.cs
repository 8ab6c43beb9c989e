// Progress per category: the categories asset (names and colours, completed from the games order),
// the settings' goals, the record of one category (games completed, different games, games it
// holds, goal, percentage capped at 100) and the list of records with its ordering (goal reached
// first, then the most played). A category without a goal, or with a goal of 0 or less, takes the
// default goal 10, the same for the medal check, the rows and the status, so no division by zero
// can grant a medal. A name the catalogue does not know holds no games.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Common.Scripts.Independent.Helpers;
using Engine;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using GamesHelper = Common.Scripts.Independent.Helpers.GamesHelper;

namespace Common.Scripts.Modules.ParentZone
{
    /// <summary>The parents'-zone settings document: per category the number of completed games that earns its medal.</summary>
    public sealed class ParentZoneSettings
    {
        public const string DefaultsFile = "sc_parentZone.json";

        public sealed class CategoriesSettings
        {
            /// <summary>Goals in document order.</summary>
            public List<KeyValuePair<string, int>> Goals = new();

            public Dictionary<string, int> NumberOfGamesForMedal
            {
                get
                {
                    var d = new Dictionary<string, int>();
                    foreach (var (k, v) in Goals) d[k] = v;
                    return d;
                }
            }
        }

        public CategoriesSettings Categories = new();

        /// <summary>Reads the document; throws on text that is not such a document.</summary>
        public static ParentZoneSettings Parse(string json)
        {
            var root = JObject.Parse(json);
            var settings = new ParentZoneSettings();
            if (root["Categories"] is JObject categories && categories["NumberOfGamesForMedal"] is JObject goals)
                foreach (var member in goals.Properties())
                    settings.Categories.Goals.Add(new KeyValuePair<string, int>(member.Name, member.Value.Value<int>()));
            return settings;
        }

        /// <summary>The built-in document shipped with the content, used until a stored one was read.</summary>
        public static ParentZoneSettings? Defaults()
        {
            var file = Path.Combine(Application.ContentPath, "RemoteConfig", DefaultsFile);
            return File.Exists(file) ? Parse(File.ReadAllText(file)) : null;
        }
    }

    [Serializable]
    public sealed class CategoryColorEntry
    {
        public string name = "";
        public Color color = Color.White;
    }

    /// <summary>The zone's categories in order with their colours; the games order's categories are appended at load.</summary>
    public sealed class CategoriesScriptable : SettingsAsset
    {
        public const string ResourcePath = "ParentZoneCategories";

        public static readonly (string Name, string Color)[] CategoryNames =
        {
            ("LETTERS", "#FA4DFB"), ("NUMBERS", "#F47F1F"), ("COUNTING", "#2A8FEC"), ("CARTOON", "#00DDBC"),
            ("CREATION", "#924DF2"), ("PUZZLES", "#FB4E3D"), ("MEMORY_AND_ATTENTION", "#3DD600"), ("LOGIC_AND_THINKING", "#F47E1E"),
            ("MATH", "#5341E3"), ("FORMS_AND_SIZES", "#00DDBC"), ("FUNNY_GAMES", "#3DD600"), ("COLORS", "#FA4DFB"),
        };

        public List<CategoryColorEntry> categories = new();

        public int Count => categories.Count;

        public string NameAt(int i) => categories[i].name;

        public Color CategoryColor(string name)
        {
            foreach (var e in categories)
                if (e.name == name) return e.color;
            return Color.White;
        }

        /// <summary>Appends each category of the games order that is missing (favourites left out), in its default colour.</summary>
        public void Complete(IEnumerable<string> orderCategories)
        {
            foreach (var name in orderCategories)
            {
                if (name == QE_ParentZoneInfoGames.FavouritesCategory || categories.Exists(e => e.name == name)) continue;
                categories.Add(new CategoryColorEntry { name = name, color = DefaultColor(name) });
            }
        }

        /// <summary>The default colour of a category; a name without one takes the warm grey of the zone's text.</summary>
        public static Color DefaultColor(string name)
        {
            foreach (var (n, c) in CategoryNames)
                if (n == name) return ParseHex(c);
            return ParseHex("#8A7F74");
        }

        public static Color ParseHex(string hex)
        {
            int v = int.Parse(hex.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        }
    }

    public sealed class CategoryPriority
    {
        public string Name;
        public float Priority;

        public CategoryPriority(string name, int priority)
        {
            Name = name;
            Priority = priority;
        }
    }

    /// <summary>The progress of one category; the view fields are filled when a row of the zone carries it.</summary>
    public sealed partial class ProgressCategory
    {
        public const int DefaultGoal = 10;

        public string Name;
        public int Index;
        public int CountGamesPlayedForAchievement;
        public int CountAllGames;
        public int CountCompletedUniqueGames;
        public int CountGamesNeedForAchievement = DefaultGoal;

        public ProgressCategory(string categoryName, int index)
        {
            Name = categoryName;
            Index = index;
            RecalculateValues();
        }

        /// <summary>Completed games toward the goal, in percent, at most 100.</summary>
        public float PercentForAchievement =>
            CountGamesNeedForAchievement <= 0 ? 0f : MathF.Min(100f, (float)CountGamesPlayedForAchievement / CountGamesNeedForAchievement * 100f);

        public bool GoalReached => PercentForAchievement >= 100f;

        public void RecalculateValues()
        {
            CountGamesPlayedForAchievement = GetCountAllGamesPlayed(Name);
            CountCompletedUniqueGames = GetCountUniqueGamesPlayed();
            CountAllGames = GetCountGamesOnCategory();
        }

        public static int GetCountAllGamesPlayed(string nameCategory)
        {
            int sum = 0;
            foreach (var g in QE_ParentZoneInfoGames.Games)
                if (g.Category == nameCategory) sum += g.CountComplete;
            return sum;
        }

        public int GetCountUniqueGamesPlayed()
        {
            var names = new HashSet<string>();
            foreach (var g in QE_ParentZoneInfoGames.Games)
                if (g.Category == Name) names.Add(g.Name);
            return names.Count;
        }

        public int GetCountGamesOnCategory() => CountGamesOnCategory(Name, GamesHelper.GetGamesCategoryForCountryType);

        /// <summary>The games of a category in the catalogue: entries joined by "_", promotion places ("C") left out.
        /// A name that is no catalogue category holds no games.</summary>
        public static int CountGamesOnCategory(string name, Func<GamesHelper.GameCategory, string> entriesOf)
        {
            if (!Enum.TryParse<GamesHelper.GameCategory>(GamesHelper.KeyForm(name), false, out var category) || !Enum.IsDefined(category)) return 0;
            var text = entriesOf(category);
            int underscores = 0, promotions = 0;
            foreach (var ch in text)
            {
                if (ch == '_') underscores++;
                else if (ch is 'C' or 'c') promotions++;
            }
            return underscores + 1 - promotions;
        }
    }

    public sealed partial class QE_ParentZoneProgressOfCategory
    {
        private static readonly ILog Log = LogFactory.CreateFor<QE_ParentZoneProgressOfCategory>();
        private static CategoriesScriptable? categoriesScriptable;

        static QE_ParentZoneProgressOfCategory() => EngineLoop.AddResetAction(static () =>
        {
            ProgressCategories = new List<ProgressCategory>();
            categoryPriorities = new List<CategoryPriority>();
            countCategory = 12;
            categoriesScriptable = null;
            CategoryIconsPub = new List<SceneObject>();
        });

        public static List<ProgressCategory> ProgressCategories { get; set; } = new();
        public static int countCategory = 12;
        public static List<CategoryPriority> categoryPriorities = new();

        /// <summary>The categories asset, loaded on first use and completed from the games order; null while missing.</summary>
        public static CategoriesScriptable? CategoriesScriptable
        {
            get
            {
                if (categoriesScriptable.IsAlive()) return categoriesScriptable;
                var asset = Resources.Load<CategoriesScriptable>(CategoriesScriptable_ResourcePath);
                if (!asset.IsAlive())
                {
                    Log.Warning("The categories asset \"{0}\" is missing.", CategoriesScriptable_ResourcePath);
                    return null;
                }
                asset!.Complete(GameIconHelper.GamesOrder.category);
                return categoriesScriptable = asset;
            }
            set => categoriesScriptable = value;
        }

        private const string CategoriesScriptable_ResourcePath = Common.Scripts.Modules.ParentZone.CategoriesScriptable.ResourcePath;

        /// <summary>The goal of a category: its settings entry when above 0, else the default.</summary>
        public static int GoalOf(string category)
        {
            var goals = QE_ParentZoneController.ParentZoneSettings?.Categories.Goals;
            if (goals is not null)
                foreach (var (name, goal) in goals)
                    if (name == category) return goal > 0 ? goal : ProgressCategory.DefaultGoal;
            return ProgressCategory.DefaultGoal;
        }

        /// <summary>The map-side list: one data record per category of the asset, up to the count.</summary>
        public static void Initialize()
        {
            var asset = CategoriesScriptable;
            var list = new List<ProgressCategory>();
            int n = asset is null ? 0 : Math.Min(countCategory, asset.Count);
            for (int i = 0; i < n; i++) list.Add(new ProgressCategory(asset!.NameAt(i), i));
            ProgressCategories = list;
        }

        /// <summary>The goal pass: each settings member, in document order, gives its listed category an index, its goal and a priority entry.</summary>
        public static void MakeChangesToCategories()
        {
            // The map-side list, when no map or zone built one yet this run: the status counts over it.
            if (ProgressCategories.Count == 0) Initialize();
            int running = 0;
            var goals = QE_ParentZoneController.ParentZoneSettings?.Categories.Goals;
            if (goals is null) return;
            foreach (var (name, goal) in goals)
            {
                var record = ProgressCategories.Find(p => p.Name == name);
                if (record is null) continue;
                record.Index = running;
                record.CountGamesNeedForAchievement = goal > 0 ? goal : ProgressCategory.DefaultGoal;
                AddCategoryPriority(name);
                running++;
            }
        }

        public static void RecalculateValues()
        {
            foreach (var p in ProgressCategories) p.RecalculateValues();
            MakeChangesToCategories();
        }

        public static void AddCategoryPriority(string categoryKey) => categoryPriorities.Add(new CategoryPriority(categoryKey, 0));

        /// <summary>Orders the records: goal reached first (every priority entry, the first one too), then by completed games;
        /// equal priorities keep the settings' order. Categories without an entry go last, in their order.</summary>
        public static void Prioritize()
        {
            // The goal pass appends entries each time it runs: the latest pass's entries are the last ones.
            var entries = new List<CategoryPriority>();
            foreach (var e in categoryPriorities)
            {
                int at = entries.FindIndex(x => x.Name == e.Name);
                if (at >= 0) entries.RemoveAt(at);
                entries.Add(e);
            }
            int biggestGoal = 0;
            foreach (var p in ProgressCategories) biggestGoal = Math.Max(biggestGoal, p.CountGamesNeedForAchievement);
            foreach (var e in entries)
            {
                e.Priority = ProgressCategory.GetCountAllGamesPlayed(e.Name);
                var record = ProgressCategories.Find(p => p.Name == e.Name);
                if (record is not null && record.GoalReached) e.Priority += biggestGoal;
            }
            var sorted = StableSorted(entries, static (a, b) => b.Priority.CompareTo(a.Priority));
            categoryPriorities = sorted;
            int unlisted = sorted.Count;
            foreach (var p in ProgressCategories)
            {
                int at = sorted.FindIndex(e => e.Name == p.Name);
                p.Index = at >= 0 ? at : unlisted++;
            }
            ProgressCategories = StableSorted(ProgressCategories, static (a, b) => a.Index.CompareTo(b.Index));
        }

        private static List<T> StableSorted<T>(List<T> items, Comparison<T> compare)
        {
            var indexed = new List<(T Item, int Index)>();
            for (int i = 0; i < items.Count; i++) indexed.Add((items[i], i));
            indexed.Sort((a, b) => compare(a.Item, b.Item) is var c && c != 0 ? c : a.Index.CompareTo(b.Index));
            var result = new List<T>(items.Count);
            foreach (var (item, _) in indexed) result.Add(item);
            return result;
        }
    }

    public sealed partial class QE_ParentZoneStatus
    {
        public const string StatusNumberKey = "parentZone/StatusNumber";

        public static int CountMedals()
        {
            int n = 0;
            foreach (var p in QE_ParentZoneProgressOfCategory.ProgressCategories)
                if (p.GoalReached) n++;
            return n;
        }

        public static void SetStatusNumber() => SaveCountMedals();

        public static void SaveCountMedals()
        {
            Zoriri.PlayerPrefs.SetInt(StatusNumberKey, CountMedals());
            Zoriri.PlayerPrefs.Save();
        }
    }
}
