// The grammar of the map's order strings: entries joined by "_", each a decimal number and a
// kind (S, H, L game icons by game index; C a cross-promotion place; VS, VH, VL partner
// cartoons). The tests on one entry look for their letter anywhere, so a cartoon kind also
// answers the size test of its last letter. Also the shared catalogue asset and the choice of
// the next free cross-promotion place of a page.
using System;
using System.Collections.Generic;
using Engine;
using Zoriri.Modules.GamesHelper;

namespace Common.Scripts.Independent.Helpers
{
    public static class GameIconHelper
    {
        public const string IconsContainerPath = "Prefabs/MAP/ICONS_CONTAINER/";
        public const string PlacesContainerPath = "Prefabs/MAP/PLACES_CONTAINER/";
        public const string AllIconsIndexesKey = "app_cp_allIconsIndexes";
        public const string AllIconsIndexesDefault = "1_2_3_4_5_6_7_8";

        public static readonly char[] IconTypeChars = { 'C', 'S', 'L', 'H', 'V' };

        private static GamesOrder? gamesOrder;

        static GameIconHelper() => EngineLoop.AddResetAction(static () => gamesOrder = null);

        /// <summary>The catalogue asset, loaded from "GamesOrder" on first use and kept.</summary>
        public static GamesOrder GamesOrder
        {
            get
            {
                if (!gamesOrder.IsAlive()) gamesOrder = GamesOrder.Require(Resources.Load<GamesOrder>(GamesOrder.ResourcePath));
                return gamesOrder!;
            }
        }

        /// <summary>The kind of an entry: the entry without its leading decimal digits (12L gives L, 0VS gives VS).</summary>
        public static string GetIconType(string name)
        {
            int i = 0;
            while (i < name.Length && char.IsAsciiDigit(name[i])) i++;
            return name[i..];
        }

        /// <summary>The number of an entry: the entry without its trailing kind letters, read as a decimal; null when it is no number.</summary>
        public static int? GetIconNumber(string entry)
        {
            var number = entry.TrimEnd(IconTypeChars);
            return int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
        }

        /// <summary>The first stored promotion place (in stored order) that the page does not use yet, as its entry (3C).</summary>
        public static string GetNextUnusedIconsIndex(IReadOnlyCollection<string> order)
        {
            var stored = Zoriri.PlayerPrefs.GetString(AllIconsIndexesKey, AllIconsIndexesDefault);
            foreach (var piece in stored.Split('_'))
            {
                var entry = piece + "C";
                bool used = false;
                foreach (var e in order)
                    if (e == entry) { used = true; break; }
                if (!used) return entry;
            }
            throw new InvalidOperationException($"Every stored cross-promotion place ({stored}) is already on the page.");
        }
    }
}

namespace Common.Scripts.Independent.Helpers.Extensions
{
    public static class IconsExtensions
    {
        public static bool IsCrossPromoIcon(this string value) => value.Contains('C');

        /// <summary>A kind (VS) or a whole entry (0VS) whose second-to-last character is V.</summary>
        public static bool IsCartoonIcon(this string? untrimmedName) =>
            untrimmedName is { Length: >= 2 } && untrimmedName[^2] == 'V';

        public static bool IsLongIcon(this string value) => value.Contains('L');

        public static bool IsHighIcon(this string value) => value.Contains('H');

        public static bool IsSmallIcon(this string value) => value.Contains('S');
    }
}
