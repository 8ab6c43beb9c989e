// Builds the map's category menu: the template "Prefabs/CATEGORY_MENU/Categories" (built-in
// resources first, else the "gamesPref" bundle) goes into the interface container, and its grid
// gets one working button per category of the menu order, made from the pagination row's card of
// that category. More than twelve categories grow the grid with flat slots and a spacer so that
// the panel scrolls, with the slot "12" kept last.
using System;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.UI;
using Zoriri.Runtime;

namespace Zoriri
{
    /// <summary>
    /// Runs once when its state is entered: OnEnter loads the template, collects the cards through
    /// GetCategories and hands both to CreateMenu, which arranges the slots, pairs them with the
    /// cards and has CreateButton fill each one. Slots are found partly by name and partly by
    /// sibling position, so the order of steps in CreateMenu decides which card lands where. A
    /// template without the expected parts throws before the state finishes. Construct has to run
    /// before the state is entered if the copies are to come from the button factory.
    /// </summary>
    public sealed class CategoryMenuCreater : FsmInjectAction
    {
        public const string TemplatePath = "Prefabs/CATEGORY_MENU/Categories";
        public const string Bundle = "gamesPref";
        /// <summary>
        /// Serves as a limit: exactly twelve cards need no extra slot, and the thirteenth switches
        /// to the tall layout.
        /// </summary>
        public const int GridSlots = 12;
        public const float TallCellHeight = 75f;
        public const string LastSlotName = "12";
        public const string SpacerName = "SPACE";
        public FsmSceneObject categoryContainer = new();
        public FsmTemplate? effectTemplate;
        public FsmSceneObject UIContainer = new();
        private CategoryButtonFactory? categoryButtonFactory;

        public void Construct(CategoryButtonFactory categoryButtonFactory) => this.categoryButtonFactory = categoryButtonFactory;

        public override void Reset()
        {
            categoryContainer = new FsmSceneObject();
            effectTemplate = null;
            UIContainer = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var instance = LoadTemplateAsset.LoadTemplateFromBundle(TemplatePath, Bundle, true, true)
                ?? throw new InvalidOperationException($"The category menu template \"{TemplatePath}\" is neither built in nor in the bundle \"{Bundle}\".");
            // Without a living interface container the menu is still built, but it stays where the
            // loader put it.
            if (UIContainer.Value.IsAlive()) instance.Transform.SetParent(UIContainer.Value!.Transform, true);
            // The lazy sequence is copied into a list because CreateMenu needs the count before it
            // touches the grid and then reads the cards by index.
            CreateMenu(instance, new List<SceneObject>(GetCategories()));
            Finish();
        }

        /// <summary>The cards of the menu order: for each menu name, every card of the container with exactly that name.</summary>
        public IEnumerable<SceneObject> GetCategories()
        {
            var container = categoryContainer.Value;
            // A missing container ends the sequence empty, so the menu opens without buttons
            // instead of failing.
            if (!container.IsAlive()) yield break;
            foreach (var name in GameIconHelper.GamesOrder.categoryMenu)
            {
                var cards = container!.Transform;
                for (int i = 0; i < cards.ChildCount; i++)
                    if (cards.GetChild(i).SceneObject.Name == name) yield return cards.GetChild(i).SceneObject;
            }
        }

        public void CreateMenu(SceneObject instance, List<SceneObject> cards)
        {
            if (instance.Transform.ChildCount == 0) throw new InvalidOperationException("The category menu template has no grid.");
            var grid = instance.Transform.GetChild(0);
            int n = cards.Count;
            // The extra slots must exist before "12" is moved, because its target index n - 1 can
            // lie past the template's own slots.
            if (n > GridSlots) AddNewContainer(cards, grid);
            var last = grid.DirectChild(LastSlotName)
                ?? throw new InvalidOperationException($"The category menu's grid has no slot \"{LastSlotName}\".");
            // For a template with slots 1 to 12 in order, 14 cards give 1 to 11, 13, 14, 12, so
            // the last card goes into "12"; with 5 cards "12" moves to index 4 and takes the
            // fifth. Max keeps the index at 0 when there are no cards.
            last.SetSiblingIndex(Math.Max(n - 1, 0));
            // The pairs are fixed before the spacer is inserted: afterwards index n - 1 is the
            // spacer, and looking slots up by index would put the last card into it.
            var pairs = new List<(SceneObject card, Transform slot)>();
            for (int i = 0; i < cards.Count && i < grid.ChildCount; i++) pairs.Add((cards[i], grid.GetChild(i)));
            if (n > GridSlots) AddSpace(cards, grid);
            foreach (var (card, slot) in pairs)
            {
                var button = CreateButton(card, slot);
                ResetScaleAndColorRecursively(button, card.Name);
                if (button.Transform.ChildCount < 3 || button.Transform.GetChild(2).ChildCount == 0)
                    throw new InvalidOperationException($"The menu button \"{card.Name}\" lacks its tint part (first child of its third child).");
                var tint = button.Transform.GetChild(2).GetChild(0).SceneObject.GetComponent<MeshRenderer>()?.Material;
                // An alpha of 0.5 becomes opaque white, while a tint that is already opaque keeps
                // its own colour.
                if (tint is not null && tint.Color.A < 1f) tint.Color = new Color(1f, 1f, 1f, 1f);
            }
        }

        public static void AddNewContainer(List<SceneObject> cards, Transform grid)
        {
            if (grid.SceneObject.GetComponent<GridLayoutGroup>() is { } layout)
                layout.CellSize = new Vector2(layout.CellSize.X, TallCellHeight);
            // The names go on from 13, so the later lookup of "12" still finds the template's own
            // slot.
            for (int i = GridSlots + 1; i <= cards.Count; i++) AddFlatChild(grid, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// The spacer takes the index that "12" holds and pushes it one further: with 14 cards the
        /// spacer sits at 13 and "12" at 14. It must therefore run after that slot was moved.
        /// </summary>
        public static void AddSpace(List<SceneObject> cards, Transform grid) =>
            AddFlatChild(grid, SpacerName).SetSiblingIndex(cards.Count - 1);

        private static Transform AddFlatChild(Transform grid, string name)
        {
            var slot = new SceneObject(name, typeof(RectTransform)).Transform;
            slot.SetParent(grid, false);
            slot.LocalPosition = Vector3.Zero;
            slot.LocalScale = new Vector3(0f, 0f, 1f);
            return slot;
        }

        public SceneObject CreateButton(SceneObject card, Transform slot)
        {
            var copy = MakeButtonCopy(card);
            // Parenting comes first, because the position and scale set next are relative to the
            // slot.
            copy.Transform.SetParent(slot, true);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
            copy.Name = card.Name;
            if (copy.GetComponent<CategoryNewIconControll>() is { } badge) badge.Enabled = false;
            var machine = copy.AddComponent<FsmComponent>();
            if (effectTemplate is not null) machine.SetTemplate(effectTemplate);
            if (copy.GetComponent<CategoryInputController>() is { } input) input.switchImmidiately = true;
            return copy;
        }

        // The container's button factory makes an injected copy of the card; an action that was never injected (made
        // outside a playing state machine) has the project container inject the copy itself.
        private SceneObject MakeButtonCopy(SceneObject card)
        {
            // The factory takes the input controller as its pattern, so a card without one goes to
            // the container as well.
            if (categoryButtonFactory is not null && card.GetComponent<CategoryInputController>() is { } input)
                return categoryButtonFactory.Create(input).SceneObject;
            return ProjectContext.Instance.Container.InstantiatePrefab(card);
        }

        /// <summary>
        /// Works on everything below the given object at any depth, but not on the object itself,
        /// whose scale CreateButton has set. A part named like the category shrinks to three
        /// quarters in width and height.
        /// </summary>
        public static void ResetScaleAndColorRecursively(SceneObject obj, string categoryName)
        {
            var t = obj.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                child.LocalScale = child.SceneObject.Name == categoryName ? new Vector3(0.75f, 0.75f, 1f) : Vector3.One;
                if (child.SceneObject.GetComponent<TextMesh>() is { } text)
                {
                    var c = text.Color;
                    // Only the alpha changes, so a faded label becomes opaque in its own colour.
                    text.Color = new Color(c.R, c.G, c.B, 1f);
                }
                ResetScaleAndColorRecursively(child.SceneObject, categoryName);
            }
        }
    }
}
