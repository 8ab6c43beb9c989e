// The "new" badges of the map: the games the child already opened are read from
// "Roror/LoadedGameList" (entries joined by '_', type letters and promotion entries allowed), and
// a container of icons shows the direct child "NEW" of each icon whose game was not opened yet,
// or whose cartoon was not watched yet.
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
                    ? int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int cartoon) && !MapCartoonsStandIn.GetIfCartoonWasWatched(cartoon)
                    : !loadedGameList.Contains(index);
                badge.SceneObject.SetActive(show);
            }
        }
    }
}
