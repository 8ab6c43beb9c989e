// The first shell's sharing of promotion icons over the map's categories. Starting at the current
// category and wrapping round the category order, each category takes as many icon numbers as it
// has promotion places (capped at the icons there are), so the category the child looks at gets
// the first icons and the ones after it the next. It also trims a row's layout to the icons there
// are, and while a promotion gallery is open it lays a blocker over the map so the map under it
// does not scroll.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Data;

namespace Tiko.CrossPromotion
{
    /// <summary>One category's share: how many of its promotion places get an icon, and its first icon number.</summary>
    public sealed class QK_CrossPromoData
    {
        public string Category = "";
        public int CrossPromoIconsCount;
        public int CrossPromoStartIndex;
    }

    public sealed class QK_CrossPromoHelper : Behaviour
    {
        public const string IconsCountKey = "app_cp_iconsCount";
        public const string InterestsOrderKey = "poll/CategoriesOrderBasedOnInterests";
        public const string CurrentCategoryKey = "Roror/curCategory";
        public const string FavouritesPlacesKey = "favourites_crossPlaces";
        public const string CategoryLayoutKeyPrefix = "categoryGamesNew_";
        public const string FavouritesCategory = "FAVOURITES";
        public const string CartoonsCategory = "CARTOONS";
        public const string MapSceneName = "ICONS";
        public const string BlockerName = "CrossGalleryBlocker";
        public const float BlockerSize = 5000f;
        private static readonly ILog Log = LogFactory.CreateFor<QK_CrossPromoHelper>();

        private readonly List<QK_CrossPromoData> distribution = new();
        private IFavouriteGames? favouriteGames;
        private CrossPromotionController? crossPromotionController;
        private SceneObject? blocker;
        private bool listening;

        /// <summary>The promotion icons there are to share (the shell's count: none while promotion is off).</summary>
        public Func<int> IconsSource { get; set; } = static () => Common.Scripts.Independent.Helpers.CrossPromoHelper.Count;

        /// <summary>The catalogue's category order (1-based category numbers), used when the parents' answers gave none.</summary>
        public Func<IReadOnlyList<string>> RemoteCategoryOrder { get; set; } = static () => GamesHelper.GetCategoriesOrder();

        /// <summary>The games order's category names, in category-number order.</summary>
        public Func<IReadOnlyList<string>> CategoryNames { get; set; } = static () => GameIconHelper.GamesOrder.category;

        /// <summary>The cartoons category's layout for the user's country type.</summary>
        public Func<string> CartoonsLayout { get; set; } = static () => GamesHelper.GetGamesCategoryForCountryType(GamesHelper.GameCategory.Cartoons);

        public int IconsForCurrentLanguage { get; private set; }

        /// <summary>The shares in map order from the current category on.</summary>
        public IReadOnlyList<QK_CrossPromoData> Distribution => distribution;

        public SceneObject? GalleryBlocker => blocker.IsAlive() ? blocker : null;

        public void Construct(IFavouriteGames favouriteGames, CrossPromotionController crossPromotionController)
        {
            this.favouriteGames = favouriteGames;
            this.crossPromotionController = crossPromotionController;
        }

        protected override void Awake()
        {
            if (crossPromotionController is not null) crossPromotionController.Finished += Init;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
        }

        protected override void Start() => Init();

        protected override void OnEnable()
        {
            if (listening) return;
            listening = true;
            CrossManager.BannerOpened += OnGalleryOpened;
            CrossManager.BannerClosed += OnGalleryClosed;
        }

        protected override void OnDisable()
        {
            if (!listening) return;
            listening = false;
            CrossManager.BannerOpened -= OnGalleryOpened;
            CrossManager.BannerClosed -= OnGalleryClosed;
        }

        protected override void OnDestroy()
        {
            if (crossPromotionController is not null) crossPromotionController.Finished -= Init;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            OnGalleryClosed();
        }

        private void OnSceneUnloaded(Scene scene)
        {
            if (string.Equals(scene.Name, MapSceneName, StringComparison.Ordinal)) Init();
        }

        /// <summary>Shares the icons out again from the current category on.</summary>
        public void Init()
        {
            distribution.Clear();
            var names = CategoryNames();
            var order = CategoryOrder();
            IconsForCurrentLanguage = Math.Max(0, IconsSource());
            var current = Zoriri.PlayerPrefs.GetString(CurrentCategoryKey, "");
            var numbers = order.Select(ParseNumber).ToList();
            if (current.Length == 0 && numbers.Count > 0 && NameAt(names, numbers[0]) is { } first) current = first;
            // A current category outside the order starts the round at the order's beginning.
            int start = Math.Max(0, numbers.FindIndex(n => NameAt(names, n) == current));
            for (int i = 0; i < names.Count && numbers.Count > 0; i++)
            {
                if (NameAt(names, numbers[(start + i) % numbers.Count]) is not { } name) continue;
                var data = new QK_CrossPromoData { Category = name, CrossPromoIconsCount = Math.Min(PlacesOf(name), IconsForCurrentLanguage) };
                int at = distribution.FindIndex(d => d.Category == name);
                if (at >= 0) distribution[at] = data;
                else distribution.Add(data);
            }
            int sum = 0;
            foreach (var d in distribution)
            {
                d.CrossPromoStartIndex = sum;
                sum += d.CrossPromoIconsCount;
            }
            Log.Debug("{0} promotion icon(s) shared over {1} categories from {2}.", IconsForCurrentLanguage, distribution.Count, current);
        }

        private IReadOnlyList<string> CategoryOrder()
        {
            var interests = Zoriri.PlayerPrefs.GetString(InterestsOrderKey, "");
            return interests.Length > 0 ? interests.Split('_') : RemoteCategoryOrder();
        }

        private static int ParseNumber(string text) =>
            int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

        private static string? NameAt(IReadOnlyList<string> names, int number) => number >= 1 && number <= names.Count ? names[number - 1] : null;

        /// <summary>The promotion places of a category, before the cap.</summary>
        public int PlacesOf(string category)
        {
            switch (category)
            {
                case FavouritesCategory:
                    int favourites = favouriteGames?.GetFavourites().Length ?? 0;
                    return Zoriri.PlayerPrefs.GetString(FavouritesPlacesKey, "").Split('_')
                        .Count(e => int.TryParse(e.Split('=')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n <= favourites);
                case CartoonsCategory:
                    return CartoonsLayout().Count(static c => c == 'C');
                default:
                    return Zoriri.PlayerPrefs.GetString(CategoryLayoutKeyPrefix + GamesHelper.KeyForm(category), "").Count(static c => c == 'C');
            }
        }

        /// <summary>The icon numbers for a category's promotion places, in place order.</summary>
        public List<int> GetCategoryIcons(string categoryName)
        {
            var icons = new List<int>();
            if (IconsForCurrentLanguage <= 0 || distribution.Find(d => d.Category == categoryName) is not { } data) return icons;
            for (int k = data.CrossPromoStartIndex; k < data.CrossPromoStartIndex + data.CrossPromoIconsCount; k++) icons.Add(k % IconsForCurrentLanguage);
            return icons;
        }

        /// <summary>Records promotion number to position of every promotion entry; gives their count and the highest number.</summary>
        public static int CalculateCrossCount(List<string> gamesOrder, Dictionary<int, int> crossIconsIndexes, out int lastCrossIconsIndex)
        {
            lastCrossIconsIndex = 0;
            int count = 0;
            for (int i = 0; i < gamesOrder.Count; i++)
            {
                if (!gamesOrder[i].Contains('C')) continue;
                int n = int.Parse(gamesOrder[i].Replace("C", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture);
                crossIconsIndexes.Add(n, i);
                count++;
                if (n > lastCrossIconsIndex) lastCrossIconsIndex = n;
            }
            return count;
        }

        /// <summary>Drops the promotion places this helper has no icon for.</summary>
        public void ReplaceCrossIcons(List<string> order, GamesHelper.GameCategory gameCategory, int lastCrossIconsIndex) =>
            ReplaceCrossIcons(order, gameCategory, lastCrossIconsIndex, IconsForCurrentLanguage);

        /// <summary>Drops promotion places numbered from <paramref name="icons"/> on; a tall or wide icon after a dropped one turns small.</summary>
        public static void ReplaceCrossIcons(List<string> order, GamesHelper.GameCategory gameCategory, int lastCrossIconsIndex, int icons)
        {
            if (lastCrossIconsIndex < icons) return;
            if (gameCategory == GamesHelper.GameCategory.Cartoons)
            {
                order.RemoveAll(static e => e.Contains('C'));
                return;
            }
            int removals = 0;
            while (removals < order.Count)
            {
                int at = order.FindIndex(e => e.Contains('C') && int.TryParse(e.TrimEnd(GameIconHelper.IconTypeChars), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= icons);
                if (at < 0) return;
                order.RemoveAt(at);
                removals++;
                for (int j = at; j < order.Count; j++)
                {
                    if (!order[j].Contains('H') && !order[j].Contains('L')) continue;
                    order[j] = order[j].TrimEnd(GameIconHelper.IconTypeChars) + "S";
                    break;
                }
            }
        }

        private void OnGalleryOpened(string tag)
        {
            if (blocker.IsAlive()) return;
            blocker = new SceneObject(BlockerName);
            if (CrossApp.State?.UIContainer is { } container) blocker.Transform.SetParent(container.Transform, false);
            blocker.Transform.LocalPosition = Vector3.Zero;
            blocker.AddComponent<Zoriri.Map.ScrollEnableControl>();
            blocker.AddComponent<BoxCollider2D>().Size = new Vector2(BlockerSize, BlockerSize);
        }

        private void OnGalleryClosed()
        {
            if (blocker.IsAlive()) Destroy(blocker!);
            blocker = null;
        }
    }
}
