// The catalogue's remote side: a category page's order string from the remote catalogue layout
// (entries kept as written, "," turned into "_"), the product's category order, the
// cross-promotion places of a category, the map categories themselves, and the switches around
// cross-promotion (the stored off switch, the promotion icons the current language has) and the
// network. Missing documents or entries give empty answers, never a failure.
using System;
using System.Collections.Generic;
using System.Text;
using Engine;
using Engine.Injection;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Common.Scripts.Independent.Helpers
{
    public static class GamesHelper
    {
        public const string LayoutUserType = "Subscription";
        public const Project Product = Project.Yamzo;

        public enum GameCategory
        {
            Numbers = 0,
            Counting = 1,
            Math = 2,
            Colors = 3,
            FormsAndSizes = 4,
            LogicAndThinking = 5,
            Creation = 6,
            Puzzles = 7,
            MemoryAndAttention = 8,
            FunnyGames = 9,
            Letters = 10,
            Favourites = 11,
            Cartoons = 12,
        }

        private static IRedefinedRemoteData? remoteData;

        static GamesHelper() => EngineLoop.AddResetAction(static () => remoteData = null);

        public static void InitializeRemoteData(IRedefinedRemoteData data) => remoteData = data;

        /// <summary>The page of one category as an order string (3S,12L,1C in the layout gives 3S_12L_1C); empty when the layout has none.</summary>
        public static string GetGamesCategoryForCountryType(GameCategory category)
        {
            var layout = Layout();
            if (layout?.Category is null || !layout.Category.TryGetValue(category.ToString(), out var entries) || entries is null) return "";
            var joined = new StringBuilder(entries.Length + 1);
            foreach (var piece in entries.Split(',')) joined.Append(piece).Append('_');
            return joined.ToString().TrimEnd('_');
        }

        /// <summary>The product's categories in display order, as 1-based category numbers; empty when the document has none.</summary>
        public static string[] GetCategoriesOrder()
        {
            var order = remoteData?.GetCategoriesOrder?.Game;
            if (order is null || !order.TryGetValue(Product, out var root) || root?.Category is null) return Array.Empty<string>();
            return root.Category.Split(',');
        }

        /// <summary>The cross-promotion places of a category for a product; empty when the positions table has none.</summary>
        public static string[] CrossPromoPositionInCategories(Project project, GameCategory category)
        {
            var positions = RemoteData.GetCrossPromo()?.Positions;
            if (positions is null || !positions.TryGetValue(project, out var table) || table is null) return Array.Empty<string>();
            return table.TryGetValue(category.ToString(), out var places) && places is not null ? places.Split(',') : Array.Empty<string>();
        }

        /// <summary>The key form of a category name: FUNNY_GAMES becomes FunnyGames.</summary>
        public static string KeyForm(string categoryName)
        {
            var key = new StringBuilder(categoryName.Length);
            foreach (var part in categoryName.Split('_'))
            {
                if (part.Length == 0) continue;
                var lower = part.ToLowerInvariant();
                key.Append(char.ToUpperInvariant(lower[0])).Append(lower, 1, lower.Length - 1);
            }
            return key.ToString();
        }

        private static FreeLevels.Root? Layout()
        {
            var game = remoteData?.GetFreeLevels?.Game;
            if (game is null || !game.TryGetValue(Product, out var byUserType) || byUserType is null) return null;
            return byUserType.TryGetValue(LayoutUserType, out var root) ? root : null;
        }
    }

    public static class CommonHelper
    {
        public static bool IsInternetConnected => Application.InternetReachability != NetworkReachability.NotReachable;
    }

    public static class CrossPromoHelper
    {
        public const string DisableKey = "Roror/CrossPromoDisable";

        public static bool Disable
        {
            get => Zoriri.PlayerPrefs.GetInt(DisableKey, 0) == 1;
            set => Zoriri.PlayerPrefs.SetInt(DisableKey, value ? 1 : 0);
        }

        /// <summary>The promotion icons of the current language; none while cross-promotion is switched off.</summary>
        public static int Count => Disable ? 0 : IconsOfCurrentLanguage();

        // Static, so no injection: both editions' project containers bind the controller; without a project container
        // (a map view built on its own) there are no promotion icons to count.
        private static int IconsOfCurrentLanguage() =>
            ProjectContext.HasInstance && ProjectContext.Instance.Container.TryResolve<CrossPromotionController>(out var manager)
                ? manager.CountIconsForCurrentLanguage
                : 0;
    }
}
