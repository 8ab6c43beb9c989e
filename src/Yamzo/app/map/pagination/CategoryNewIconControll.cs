// The new-games badge of a category button: shown while the category holds a game the child has not
// opened yet (or a cartoon not watched yet), read again each time the button is shown. The list of
// opened games comes from the map's new-badge base.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Independent.Helpers.Extensions;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    /// <summary>
    /// Switches the badge object of one category button on or off by looking for the first unopened
    /// game or unwatched cartoon among that category's entries. Start finds the badge and reads the
    /// category from the object's name; after that, each OnEnable repeats the check. Refresh calls
    /// Init first, then works out the badge at once and again at the end of the frame. The category
    /// must be set before the entries are read, so ActivateIcons returns early while it is null.
    /// </summary>
    public sealed class CategoryNewIconControll : NewIconController1
    {
        public SceneObject? attention;
        private bool initCompleted;
        private GamesHelper.GameCategory? category;
        private readonly ILog log = LogFactory.CreateFor<CategoryNewIconControll>();

        protected override void Start()
        {
            initCompleted = true;
            if (Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 0) attention = Transform.GetChild(1).GetChild(0).SceneObject;
            string key = GamesHelper.KeyForm(SceneObject.Name);
            // TryParse also accepts plain numbers, so a key such as "99" could parse; IsDefined
            // turns away values that are no member of the enum.
            if (!Enum.TryParse<GamesHelper.GameCategory>(key, false, out var parsed) || !Enum.IsDefined(parsed))
                throw new InvalidOperationException($"The category badge \"{SceneObject.Name}\" is not named after a category.");
            category = parsed;
            Refresh();
        }

        protected override void OnEnable()
        {
            // Until Start has run, neither the badge nor the category is known, so the first check
            // is left to Start.
            if (initCompleted) Refresh();
        }

        private void Refresh()
        {
            Init();
            ActivateIcons();
            StartRoutine(AgainAtEndOfFrame());
        }

        private IEnumerator AgainAtEndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            ActivateIcons();
        }

        private List<string> GetIconsIndexes()
        {
            var entries = new List<string>(GamesHelper.GetGamesCategoryForCountryType(category!.Value).Split('_', StringSplitOptions.RemoveEmptyEntries));
            CleanLoadedGamesList(entries, false);
            return entries;
        }

        public void ActivateIcons()
        {
            if (!attention.IsAlive() || category is null) return;
            try
            {
                foreach (var entry in GetIconsIndexes())
                {
                    string index = entry.TrimEnd(GameIconHelper.IconTypeChars);
                    if (entry.IsCartoonIcon())
                    {
                        // Without a controller the call gives null, and null != true holds, so the
                        // cartoon counts as unwatched. An entry whose number cannot be parsed is
                        // skipped.
                        if (int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) && Tiko.CrossPromotion.Cartoons.CartoonController.Instance?.GetIfCartoonWasWatched(number) != true)
                        {
                            attention!.SetActive(true);
                            return;
                        }
                        continue;
                    }
                    if (!loadedGameList.Contains(index))
                    {
                        attention!.SetActive(true);
                        return;
                    }
                }
                // Reached only when no entry was new, which includes an empty list.
                attention!.SetActive(false);
            }
            catch (Exception e)
            {
                // A failure while reading the entries leaves the badge in its last state.
                log.Error(e, "The category badge could not be worked out.");
            }
        }
    }
}
