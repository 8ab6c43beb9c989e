// Stand-in for the first shell's cross-promotion helper until that subsystem is built: the
// promotion entries of an order are counted and trimmed to the icons the current language has
// (none in this build), and no category has promotion icons.
using System;
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Engine;

namespace Tiko.CrossPromotion
{
    public sealed class QK_CrossPromoHelperStandIn
    {
        static QK_CrossPromoHelperStandIn() => EngineLoop.AddResetAction(static () => Shared = new QK_CrossPromoHelperStandIn());

        public static QK_CrossPromoHelperStandIn Shared { get; private set; } = new();

        /// <summary>Promotion icons loaded for the current language.</summary>
        public int IconsForLanguage { get; set; }

        /// <summary>Promotion icon indexes per category name (empty unless set).</summary>
        public Dictionary<string, List<int>> CategoryIcons { get; } = new();

        /// <summary>Fills number to position of every promotion entry; gives their count and the highest number. A repeated number throws.</summary>
        public int CalculateCrossCount(List<string> order, Dictionary<int, int> crossIconsIndexes, out int lastCrossIconsIndex)
        {
            lastCrossIconsIndex = 0;
            int count = 0;
            for (int i = 0; i < order.Count; i++)
            {
                if (!order[i].Contains('C')) continue;
                int n = int.Parse(order[i].Replace("C", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture);
                crossIconsIndexes.Add(n, i);
                count++;
                if (n > lastCrossIconsIndex) lastCrossIconsIndex = n;
            }
            return count;
        }

        /// <summary>Keeps only promotion entries the language has icons for; a big icon after a removed one shrinks to small.</summary>
        public void ReplaceCrossIcons(List<string> order, GamesHelper.GameCategory category, int lastCrossIconsIndex)
        {
            if (lastCrossIconsIndex < IconsForLanguage) return;
            if (category == GamesHelper.GameCategory.Cartoons)
            {
                order.RemoveAll(static e => e.Contains('C'));
                return;
            }
            while (true)
            {
                int at = order.FindIndex(e => e.Contains('C') && int.TryParse(e.Replace("C", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= IconsForLanguage);
                if (at < 0) return;
                order.RemoveAt(at);
                for (int j = at; j < order.Count; j++)
                {
                    if (!order[j].Contains('H') && !order[j].Contains('L')) continue;
                    order[j] = order[j].TrimEnd(GameIconHelper.IconTypeChars) + "S";
                    break;
                }
            }
        }

        public List<int> GetCategoryIcons(string categoryName) =>
            IconsForLanguage > 0 && CategoryIcons.TryGetValue(categoryName, out var icons) ? new List<int>(icons) : new List<int>();
    }
}
