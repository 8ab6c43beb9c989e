// What the map asks of its categories: a row name's category (by exact enumeration name, never by
// number) and whether the partner cartoons have a category of their own (it is in the remote
// order as number 13 and at least one cartoon is known).
using System;
using Common.Scripts.Independent.Helpers;
using static Common.Scripts.Independent.Helpers.GamesHelper;

namespace Zoriri.Map
{
    public static class MapCategories
    {
        public const string CartoonsNumber = "13";

        /// <summary>The category named exactly so (FunnyGames); numbers and other spellings name none.</summary>
        public static bool TryParseCategory(string name, out GameCategory category)
        {
            foreach (var value in Enum.GetValues<GameCategory>())
            {
                if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
                {
                    category = value;
                    return true;
                }
            }
            category = default;
            return false;
        }

        public static bool CartoonsEnabled()
        {
            if (IconsPool.Cartoons is not { } cartoons || cartoons.Ids.Count == 0) return false;
            return Array.IndexOf(GetCategoriesOrder(), CartoonsNumber) >= 0;
        }
    }
}
