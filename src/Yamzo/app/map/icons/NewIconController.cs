// The "new" badges of the map: the games the child already opened are read from
// "Roror/LoadedGameList" (entries joined by '_', type letters and promotion entries allowed), and
// a container of icons shows the direct child "NEW" of each icon whose game was not opened yet,
// or whose cartoon was not watched yet. The shell notes each game it opens here, so the badge goes
// once the game was played and stays gone after a restart.
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Independent.Helpers.Extensions;
using Engine;

namespace Zoriri
{
    public class NewIconController1 : Behaviour
    {
        public const string LoadedGameListKey = "Roror/LoadedGameList";
        public const string BadgeName = "NEW";

        public List<string> loadedGameList = new();

        public void Init()
        {
            var stored = PlayerPrefs.GetString(LoadedGameListKey, "");
            var list = new List<string>(stored.Split('_'));
            CleanLoadedGamesList(list, true);
            loadedGameList = list;
        }

        /// <summary>Notes a game as opened: its icon entry (12S) joins the stored list unless its game is there
        /// already, under any icon letter. A promotion place or an entry without a game index is no game.</summary>
        public static void MarkOpened(string entry)
        {
            var index = entry.TrimEnd(GameIconHelper.IconTypeChars);
            if (index.Length == 0 || entry.Contains('C')) return;
            var stored = PlayerPrefs.GetString(LoadedGameListKey, "");
            var opened = new List<string>(stored.Split('_'));
            CleanLoadedGamesList(opened, true);
            if (opened.Contains(index)) return;
            PlayerPrefs.SetString(LoadedGameListKey, stored.TrimEnd('_') + "_" + entry);
            // Written at once: a program that ends without its quit still knows the game next time.
            PlayerPrefsStore.Save();
        }

        /// <summary>Drops empty and promotion entries; with <paramref name="trimChars"/> keeps only the index part of the rest.</summary>
        public static void CleanLoadedGamesList(List<string> list, bool trimChars)
        {
            list.RemoveAll(static e => e.Length == 0 || e.Contains('C'));
            if (!trimChars) return;
            for (int i = 0; i < list.Count; i++) list[i] = list[i].TrimEnd(GameIconHelper.IconTypeChars);
        }
    }

    public sealed class MenuNewIconController : NewIconController1
    {
        protected override void OnEnable()
        {
            Init();
            ActivateNewIcon();
        }

        public void ActivateNewIcon()
        {
            var container = Transform;
            for (int i = 0; i < container.ChildCount; i++)
            {
                var icon = container.GetChild(i);
                var badge = icon.DirectChild(BadgeName);
                if (badge is null) continue;
                var name = icon.SceneObject.Name;
                var index = name.TrimEnd(GameIconHelper.IconTypeChars);
                bool show = name.IsCartoonIcon()
                    ? int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int cartoon) && Tiko.CrossPromotion.Cartoons.CartoonController.Instance?.GetIfCartoonWasWatched(cartoon) != true
                    : !loadedGameList.Contains(index);
                badge.SceneObject.SetActive(show);
            }
        }
    }
}
