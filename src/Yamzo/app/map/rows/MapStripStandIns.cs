// Stand-ins for two pieces of the map until they are part of this build. The pagination stand-in
// keeps the category cards in the remote category order (categories whose row is switched off
// left out), rotated so that the first category stands in the middle, and follows the strip's
// "CHANGE_CATEGORY_PAGINATION"; it stores the current card under "Roror/curCategory". The row
// follower keeps a shown row lined up with the strip's scrolled content.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Messaging;

namespace Zoriri.Map
{
    public sealed class CategoryPaginationStandIn : Behaviour, ICategoryPagination
    {
        public const string CurrentCategoryKey = "Roror/curCategory";

        public SceneObject? rows;

        private readonly List<SceneObject> cards = new();
        private readonly Action<string, bool> onChange;
        private int current = -1;

        public CategoryPaginationStandIn() => onChange = (name, _) => SetItems(name);

        public SceneObject? CurItem => current >= 0 ? cards[current] : null;
        public SceneObject? PrevItem => current > 0 ? cards[current - 1] : null;
        public SceneObject? NextItem => current >= 0 && current + 1 < cards.Count ? cards[current + 1] : null;
        public IReadOnlyList<SceneObject> Cards => cards;

        protected override void Awake()
        {
            var order = GamesHelper.GetCategoriesOrder();
            var names = GameIconHelper.GamesOrder.category;
            var shown = new List<SceneObject>();
            foreach (var entry in order)
            {
                if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) || number < 1 || number > names.Count) continue;
                var row = RowNamed(names[number - 1].ToUpperInvariant());
                if (row is not null && row.Transform.ChildCount > 0) shown.Add(row);
            }
            // The first category of the order stands in the middle, as on the real row.
            int h = shown.Count / 2;
            for (int k = 0; k < shown.Count; k++) cards.Add(shown[(k + shown.Count - h) % shown.Count]);
            for (int k = 0; k < cards.Count; k++)
            {
                var card = new SceneObject(cards[k].Name);
                card.Transform.SetParent(Transform, false);
                card.Transform.LocalPosition = new Vector3(k, 0f, 0f);
                cards[k] = card;
            }
            if (cards.Count > 0) SetItems(cards[h].Name);
            MessageBus.AddListener(ScrollMenuControll.ChangeCategoryPaginationMessage, onChange);
        }

        protected override void OnDestroy()
        {
            if (MessageBus.HasListener(ScrollMenuControll.ChangeCategoryPaginationMessage))
                MessageBus.RemoveListener(ScrollMenuControll.ChangeCategoryPaginationMessage, onChange);
        }

        private SceneObject? RowNamed(string name)
        {
            if (!rows.IsAlive()) return null;
            var holder = rows!.Transform;
            for (int i = 0; i < holder.ChildCount; i++)
                if (holder.GetChild(i).SceneObject.Name == name) return holder.GetChild(i).SceneObject;
            return null;
        }

        private void SetItems(string name)
        {
            int found = cards.FindIndex(c => c.Name == name);
            if (found < 0) return;
            current = found;
            Zoriri.PlayerPrefs.SetString(CurrentCategoryKey, name);
        }
    }

    public sealed class RowScrollFollowerStandIn : Behaviour
    {
        public SceneObject? scroll;
        public float Zpos;

        protected override void LateUpdate()
        {
            if (!scroll.IsAlive()) return;
            var p = Transform.LocalPosition;
            float x = scroll!.Transform.LocalPosition.X;
            if (p.X != x || p.Z != Zpos) Transform.LocalPosition = new Vector3(x, p.Y, Zpos);
        }
    }
}
