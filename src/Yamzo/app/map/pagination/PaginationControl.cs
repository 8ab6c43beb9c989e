// The category row of the map: one card per category, the middle card the current category. At start
// the row drops the favourites and cartoons cards when those categories are off, turns the remote
// category order into card order (the first category of the order lands in the middle), dresses every
// card with its category's visual, colour and text material, and makes the nearest card current.
// Other map parts talk to it over the message bus; its motion and animations are in the other parts
// of this class.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using Engine.Localization;
using Engine.Messaging;
using Engine.StateMachines;
using Engine.Tweening;
using Engine.UI;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Zoriri.Data;

namespace Zoriri
{
    public sealed partial class PaginationControl : Behaviour, Zoriri.Map.ICategoryPagination
    {
        public const string StopScrollPaginationMessage = "STOP_SCROLL_PAGINATION";
        public const string ChangeCategoryPaginationMessage = "CHANGE_CATEGORY_PAGINATION";
        public const string CategoryAnimationMessage = "CATEGORY_ANIMATION";
        /// <summary>
        /// Published with a direction and a card name. A tap sends 1 for a card right of the middle
        /// and -1 for one on the left; a snap sends its own direction with the sign turned round.
        /// </summary>
        public const string SetAnotherCategoryGameMessage = "SET_ANOTHER_CATEGORY_GAME";
        public const string StopScrollGameMessage = "STOP_SCROLL_GAME";
        /// <summary>
        /// SetItems writes the current card's name here and ChangeStartCategory reads it on the
        /// next build, so Start has to order the cards before it calls SetItems.
        /// </summary>
        public const string CurrentCategoryKey = "Roror/curCategory";
        /// <summary>
        /// The value 1 opens the row on the stored category and also makes a stored category that
        /// can't be found count as an error.
        /// </summary>
        public const string StartPreviousCategoryKey = "map_isStartPreviousCategory";
        /// <summary>
        /// Fallback order, used when GamesHelper gives none: category numbers counted from 1 and
        /// joined by underscores, such as 3_1_2.
        /// </summary>
        public const string InterestsOrderKey = "poll/CategoriesOrderBasedOnInterests";
        /// <summary>
        /// Global state machine variable: true when the row is enabled, false once the scroll
        /// content travels more than 0.001 in a frame.
        /// </summary>
        public const string ResetPaginationVariable = "Roror/ResetPagination";
        public const string BadgeName = "ATTENTION";
        public const string StartCategoryMissingMessage = "Start category doesn't exist";

        /// <summary>
        /// Spacing between neighbouring cards in local units. Layout, recycling and the step count
        /// of a tap all use it; at 0 a tap takes no recycle steps.
        /// </summary>
        public float distance;
        /// <summary>
        /// Travel per frame below which MoveIcons, with the button up, stops following the scroll
        /// and snaps to a card.
        /// </summary>
        public float closer;
        public SceneObject? scroll;
        /// <summary>
        /// Largest travel per frame the cards follow; MoveIcons cuts a faster scroll down to it and
        /// keeps its sign.
        /// </summary>
        public float speedLimit;
        /// <summary>
        /// Seconds a tapped card takes to reach the middle. A snap works out its own time and
        /// passes this one to its animation alone.
        /// </summary>
        public float closestPointMoveTime = 1f;
        /// <summary>
        /// Travel, summed over frames regardless of sign, that a drag must reach before the cards
        /// follow it.
        /// </summary>
        public float deltaToScroll;
        public SceneObject? Icon;
        public SceneObject? Button;
        public SceneObject? CentralCategoryName;
        public SceneObject? Favorite;
        public SceneObject? Cartoons;
        public SceneObject? categoriesContainer;
        public SceneObject? bc;
        public SceneObject? bc2;
        public SceneObject? curItem;
        public SceneObject? nextItem;
        public SceneObject? prevItem;
        public float anim1Delay;
        public float anim2Delay = 0.35f;
        public float animFullDelay = 0.2f;
        public float changeColorDelay = 0.1f;
        public float changeColorDuration = 0.5f;
        /// <summary>
        /// Stretches the snap time. A card 200 units away, a scroll of 20 units per frame and a
        /// smoothed frame time of 0.016 s give 200 / 20 * 0.016 * 1.35 = 0.216 s.
        /// </summary>
        public float timeMultCoef = 1.35f;
        public AnimationCurve? Curve;
        public List<Material?> matList = new();
        public bool canScrollAnim = true;

        private TextMesh? centralCategoryNameText;
        private Localize? centralCategoryNameLocalize;
        /// <summary>
        /// Travel of the scroll content since the last recorded position. While it isn't 0,
        /// ChangeCategoryToTarget turns requests down, even those with ignore set.
        /// </summary>
        private float scrollDelta;
        private float scrollPrevPos;
        /// <summary>
        /// Set once in Start after the cards are dressed. Half of it is the left shift of the first
        /// layout and, with meshSize added, the recycle edge.
        /// </summary>
        private float scrollWidth;
        private float ScrollDistanceToStartScroll;
        private float meshSize;
        /// <summary>
        /// Each card gets its own sequence and this keeps the last one, which carries the MovesDone
        /// callback. Completing it before a new tap lets the flags of the old move clear first.
        /// </summary>
        private Sequence? scrollMoving;
        /// <summary>
        /// Seconds for the next card move. It has to be set before MoveIconsToTargetPos runs, which
        /// treats a negative value as 0.
        /// </summary>
        private float closestPointMoveTimeRelative;
        private SceneObject? prevObj;
        private string nameForSound = "";
        private string groupName = "";
        private ScrollRect? scrollRect;
        private readonly ILog log = LogFactory.CreateFor<PaginationControl>();
        /// <summary>
        /// Left to right order of the row. Code that moves a card in this list must change its
        /// sibling index too, because SetItems finds neighbours by sibling index while layout and
        /// recycling go by list place.
        /// </summary>
        private List<SceneObject> categoriesList = new();
        private Dictionary<string, Color> categoryColorDict = new();
        private Vector2 paginPos;
        private Sequence? mySequence2;
        private List<Tween> tweensList = new();
        /// <summary>
        /// True from the first frame of a drag until its release is handled or a card move ends.
        /// </summary>
        private bool scrollNow;
        /// <summary>
        /// Set when a card move begins and cleared by MovesDone. While it is true Update keeps
        /// recording the scroll position but ignores the drag.
        /// </summary>
        private bool waitForCloseFinish;
        private bool canTouch = true;
        private bool hasFavourite;
        private string favouriteName = "";
        private bool hasCartoons;
        private string cartoonsName = "";
        private IFavouriteGames? favouriteGames;
        private IRoutineRunner? routineRunner;
        private AppState? appState;

        /// <summary>
        /// The delegates are kept in fields so that Start and OnDestroy hand the bus the same
        /// objects when adding and removing.
        /// </summary>
        private readonly Action<bool> onStopScroll;
        private readonly Action<string, bool> onChangeCategory;
        private readonly Action<bool> onAnimationFinished;

        // A map built again in the same run (the shell rebuilds it after a game to take in the promotion icons that came
        // meanwhile) opens on the category the child left, as the map kept loaded does.
        private static bool builtInThisRun;

        /// <summary>
        /// A static flag outlives the row, so the engine loop's reset has to clear it; otherwise
        /// the first map after a reset would count as a rebuilt one.
        /// </summary>
        static PaginationControl() => EngineLoop.AddResetAction(static () => builtInThisRun = false);

        public PaginationControl()
        {
            onStopScroll = ScrollActivate;
            onChangeCategory = ChangeCategoryToTarget;
            onAnimationFinished = AnimationFinished;
        }

        /// <summary>
        /// The services have to be in place before Start checks the favourites, since a null
        /// favouriteGames counts as favourites off. Without a routine runner, OnRunner falls back
        /// to RoutineHelper.
        /// </summary>
        public void Construct(IFavouriteGames favouriteGames, IRoutineRunner routineRunner, AppState appState)
        {
            this.favouriteGames = favouriteGames;
            this.routineRunner = routineRunner;
            this.appState = appState;
        }

        /// <summary>The cards in row order, left to right.</summary>
        public IReadOnlyList<SceneObject> Cards => categoriesList;

        SceneObject? Zoriri.Map.ICategoryPagination.CurItem => curItem;
        SceneObject? Zoriri.Map.ICategoryPagination.PrevItem => prevItem;
        SceneObject? Zoriri.Map.ICategoryPagination.NextItem => nextItem;

        /// <summary>The colour of each category by its card name.</summary>
        public IReadOnlyDictionary<string, Color> CategoryColors => categoryColorDict;

        public bool CanTouch => canTouch;

        /// <summary>A card move is running; dragging waits for it.</summary>
        public bool IsMoving => waitForCloseFinish;

        protected override void OnEnable()
        {
            canScrollAnim = true;
            SetResetPagination(true);
        }

        /// <summary>
        /// The steps depend on each other: injection comes before the favourites check, dropping
        /// cards before ordering, dressing before the width is measured, and the width before the
        /// cards are placed.
        /// </summary>
        protected override void Start()
        {
            ProjectContext.Instance.Container.Inject(this);
            MessageBus.AddListener(StopScrollPaginationMessage, onStopScroll);
            MessageBus.AddListener(ChangeCategoryPaginationMessage, onChangeCategory);
            MessageBus.AddListener(CategoryAnimationMessage, onAnimationFinished);

            categoryColorDict = new Dictionary<string, Color>();
            tweensList = new List<Tween>();
            categoriesList = new List<SceneObject>();
            var position = Transform.Position;
            paginPos = new Vector2(position.X, position.Y);
            // Both names serve twice: as the text that finds the card to drop and as the exact
            // entry to take out of the category order.
            favouriteName = Favorite.IsAlive() ? Favorite!.Name : "";
            cartoonsName = Cartoons.IsAlive() ? Cartoons!.Name : "";

            // Half the width of the first card's mesh, measured before cards are dropped or given
            // a visual. It widens the recycle edge so that a card is clear of the row before it
            // changes ends.
            meshSize = FirstCardMeshBounds().Size.X * 0.5f;
            if (CentralCategoryName.IsAlive())
            {
                centralCategoryNameText = CentralCategoryName!.GetComponent<TextMesh>();
                centralCategoryNameLocalize = CentralCategoryName.GetComponent<Localize>();
            }

            foreach (var child in Transform.Children) categoriesList.Add(child.SceneObject);
            RemoveFavouriteIfItOff();
            RemoveCartoonIfItOff();
            SetStartSiblingIndexes(categoriesList, categoriesContainer);

            if (scroll.IsAlive())
            {
                // Starting from the present position keeps the first Update from reading the
                // content's offset as a drag.
                scrollPrevPos = scroll!.Transform.LocalPosition.X;
                scrollRect = scroll.Transform.Parent?.SceneObject.GetComponent<ScrollRect>();
            }
            scrollWidth = GetScrollWidth(categoriesList);
            // First of two layouts. With distance 100, five cards and a scrollWidth of 580 the
            // cards stand at -290, -190, -90, 10 and 110. The card at 10 is nearest, so the second
            // layout shifts by -10 and puts it at exactly 0.
            SetCategoryPositionOnPagiantion(0f);

            var nearest = NearestCard(out _);
            // An empty row stops here: no category is stored and builtInThisRun stays as it was.
            if (nearest is null) return;
            // The routine reads curItem after its wait, so it can be started before SetItems has
            // chosen the card.
            StartRoutine(SetTitleLater());
            SetCategoryPositionOnPagiantion(-nearest.Transform.LocalPosition.X);
            SetItems(nearest);
            // Set after SetItems has stored a category, so a later build in this run has one to
            // open on.
            builtInThisRun = true;
            // The lookups go by category name, which works because SetStartSiblingIndexes has
            // renamed the buttons, icons and cards from slot numbers.
            ActivateUnder(Button, nearest.Name);
            ActivateUnder(Icon, nearest.Name);
            StartRoutine(ChangeColor(nearest, nearest, 0f, 0, true));
            var badge = nearest.FindChild(BadgeName);
            if (badge.IsAlive()) badge!.Transform.LocalScale = Vector3.Zero;
            // The current card waits folded under the big sign, as a change of category leaves it (its squeeze ends at
            // scale 0): the cards are wider than the sign and would show round it.
            nearest.Transform.LocalScale = Vector3.Zero;
        }

        protected override void OnDestroy()
        {
            // Start may not have run before the object is destroyed, so each removal first asks
            // whether the message has a listener.
            if (MessageBus.HasListener(StopScrollPaginationMessage)) MessageBus.RemoveListener(StopScrollPaginationMessage, onStopScroll);
            if (MessageBus.HasListener(ChangeCategoryPaginationMessage)) MessageBus.RemoveListener(ChangeCategoryPaginationMessage, onChangeCategory);
            if (MessageBus.HasListener(CategoryAnimationMessage)) MessageBus.RemoveListener(CategoryAnimationMessage, onAnimationFinished);
        }

        /// <summary>Enables or disables the row's scroll view, when there is one.</summary>
        public void ScrollActivate(bool active)
        {
            // Looks the view up again when none is held or the held one is gone, so a request
            // doesn't depend on the lookup in Start.
            if (!scrollRect.IsAlive() && scroll.IsAlive()) scrollRect = scroll!.Transform.Parent?.SceneObject.GetComponent<ScrollRect>();
            if (scrollRect.IsAlive()) scrollRect!.Enabled = active;
        }

        /// <summary>
        /// Despite its name it takes both values: false blocks taps until true arrives. Calls of
        /// ChangeCategoryToTarget with ignore set pass regardless.
        /// </summary>
        public void AnimationFinished(bool enabled) => canTouch = enabled;

        /// <summary>Makes the card current, remembers it, and finds its neighbours in the row. The row is endless, so
        /// at an end the neighbour is the card at the other end: a neighbour kept from an earlier current card
        /// could be the current card itself, and the strip would then pull towards a category it already shows.</summary>
        public void SetItems(SceneObject card)
        {
            if (curItem.IsAlive()) prevObj = curItem;
            curItem = card;
            Zoriri.PlayerPrefs.SetString(CurrentCategoryKey, card.Name);
            // Neighbours are judged by sibling index. A tap calls this before it recycles the
            // cards, which does no harm: moving a card from one end to the other leaves the
            // neighbours of an endless row unchanged.
            int index = card.Transform.GetSiblingIndex();
            int first = int.MaxValue, last = int.MinValue;
            SceneObject? firstCard = null, lastCard = null;
            bool hasPrev = false, hasNext = false;
            foreach (var other in categoriesList)
            {
                int sibling = other.Transform.GetSiblingIndex();
                if (sibling == index - 1) { prevItem = other; hasPrev = true; }
                else if (sibling == index + 1) { nextItem = other; hasNext = true; }
                // The outermost cards are collected in the same pass for the wrap below. With
                // siblings 0 to 4 and the current card at 4, the next card is the one at 0.
                if (sibling < first) { first = sibling; firstCard = other; }
                if (sibling > last) { last = sibling; lastCard = other; }
            }
            // A lone card has no neighbours, and prevItem and nextItem keep what they held. With
            // two cards both become the other card.
            if (categoriesList.Count < 2) return;
            if (!hasPrev && lastCard is not null && !ReferenceEquals(lastCard, card)) prevItem = lastCard;
            if (!hasNext && firstCard is not null && !ReferenceEquals(firstCard, card)) nextItem = firstCard;
        }

        private Bounds FirstCardMeshBounds()
        {
            // The mesh sits on the first card's second child. Without it the bounds are empty,
            // meshSize is 0 and the recycle edge is just half the row's width.
            if (Transform.ChildCount == 0 || Transform.GetChild(0).ChildCount < 2) return default;
            var filter = Transform.GetChild(0).GetChild(1).SceneObject.GetComponent<MeshFilter>();
            return filter.IsAlive() && filter!.SharedMesh.IsAlive() ? filter.SharedMesh!.Bounds : default;
        }

        private void RemoveFavouriteIfItOff()
        {
            // The card stays when the service exists, favourites are switched on and there is at
            // least something in them as the service reports it. The result is kept because the
            // order must later lose the same entry.
            hasFavourite = favouriteGames is not null && favouriteGames.OnFavourite() && favouriteGames.HasFavourites();
            if (!hasFavourite) RemoveFirstCardNamedLike(favouriteName);
        }

        private void RemoveCartoonIfItOff()
        {
            hasCartoons = CartoonCategory.Enabled;
            if (!hasCartoons) RemoveFirstCardNamedLike(cartoonsName);
        }

        private void RemoveFirstCardNamedLike(string part)
        {
            // Without this check an empty name would match the first card, as every string
            // contains the empty one.
            if (part.Length == 0) return;
            int index = categoriesList.FindIndex(c => c.Name.Contains(part, StringComparison.Ordinal));
            if (index < 0) return;
            var card = categoriesList[index];
            categoriesList.RemoveAt(index);
            // At once: the row's child order is rebuilt from the list right after.
            DestroyImmediate(card);
        }

        /// <summary>Orders the cards by the category order and dresses each with its category.</summary>
        private void SetStartSiblingIndexes(List<SceneObject> cards, SceneObject? container)
        {
            // Works on a copy, because entries are removed and rotated below and the helper's own
            // list should not change with them.
            var order = new List<string>(GamesHelper.GetCategoriesOrder());
            if (order.Count == 0) order.AddRange(Zoriri.PlayerPrefs.GetString(InterestsOrderKey, "").Split('_'));
            int startPrevious = Zoriri.PlayerPrefs.GetInt(StartPreviousCategoryKey, 0);
            // The order must lose the entries whose cards were dropped, or its entries and the
            // cards would no longer pair up place by place.
            if (!hasFavourite) order.Remove(favouriteName);
            if (!hasCartoons) order.Remove(cartoonsName);

            int n = cards.Count;
            // The children are copied out first, since the loop below changes their sibling order
            // while it searches them.
            var containerChildren = new List<SceneObject>();
            if (container.IsAlive())
                foreach (var child in container!.Transform.Children) containerChildren.Add(child.SceneObject);
            var result = new List<SceneObject>();

            if (startPrevious == 1 || builtInThisRun) ChangeStartCategory(order, cards, reportMissing: startPrevious == 1);

            var games = GameIconHelper.GamesOrder;
            int m = order.Count;
            // Entries before h form the right half of the row and the rest go in front of them.
            // Order A B C D E has h = 2: A and B are appended, then C, D and E go in at 0, 1 and
            // 2, giving C D E A B.
            int h = (int)Math.Floor(m * 0.5);
            int skipped = 0;
            for (int k = 0; k < m; k++)
            {
                var category = ResolveCategory(order[k], games.category, containerChildren);
                if (category is null)
                {
                    // Counts entries without a category so that the insert place stays right. If A
                    // is missing from A B C D E, C goes in at 1 - 2 + 1 = 0 and the row becomes C
                    // D E B.
                    skipped++;
                    continue;
                }
                if (k < h) result.Add(category);
                // A skip after the middle would push the place past the end; the end is as far as it goes.
                else result.Insert(Math.Clamp(skipped - h + result.Count, 0, result.Count), category);
                category.Transform.SetSiblingIndex(k);
                // Brings the sibling order in line with the list, which ChangeStartCategory may
                // have rotated; SetItems relies on the two agreeing.
                if (k < n) cards[k].Transform.SetSiblingIndex(k);
            }

            for (int i = 0; i < n && i < result.Count; i++)
            {
                var card = cards[i];
                var c = result[i];
                // Until it is dressed a card is named by its slot, counted from 1 and written in
                // digits alone. Card "3" gives s = 2, the index of its colours and the number
                // looked for in the material names. A card with another name is left as it is.
                if (!int.TryParse(card.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int slot)) continue;
                int s = slot - 1;
                if (c.Transform.ChildCount == 0) continue;
                var visual = c.Transform.GetChild(0).SceneObject;
                var shape = visual.Transform.ChildCount > 0 ? visual.Transform.GetChild(0).SceneObject : null;
                SetHsv(shape, games, s);

                string slotText = s.ToString(CultureInfo.InvariantCulture);
                if (visual.Transform.ChildCount > 1)
                {
                    var textObject = visual.Transform.GetChild(1).SceneObject;
                    var text = textObject.GetComponent<TextMesh>();
                    // The number is matched as part of the material's name, so when several names
                    // contain it the order of matList decides.
                    var first = FirstMaterialContaining(slotText);
                    if (text.IsAlive() && first is not null) text!.SharedMaterial = first;
                    var setter = textObject.AddComponent<SetTextMaterial>();
                    setter.materials = MaterialsContaining(slotText);
                }

                visual.Transform.SetParent(card.Transform, true);
                // Set after the change of parent, so the offset is relative to the card.
                visual.Transform.LocalPosition = new Vector3(0f, 0f, -2f);

                // The button and the icon are still found by the card's slot name here, so the
                // card itself has to be renamed last.
                var button = ButtonsParent();
                var buttonOfCard = button?.GetChildByName(card.Name);
                if (buttonOfCard.IsAlive()) buttonOfCard!.Name = c.Name;
                var iconOfCard = Icon.GetChildByName(card.Name);
                if (iconOfCard.IsAlive()) iconOfCard!.Name = c.Name;
                card.Name = c.Name;

                if (shape.IsAlive() && iconOfCard.IsAlive())
                {
                    var copy = Instantiate(shape!, iconOfCard!.Transform);
                    SetHsv(copy, games, s);
                    // Two indexes are in play: the icon's position goes by the category's place in
                    // the games order, its colour by the card's slot. A category not found there
                    // puts the copy at 0, 0.
                    int j = games.category.IndexOf(c.Name);
                    var at = j >= 0 && j < games.iconPos.Count ? games.iconPos[j] : Vector2.Zero;
                    copy.Transform.LocalPosition = new Vector3(at.X, at.Y, -1f);
                    copy.Transform.LocalScale = Vector3.One;
                }
                if (s >= 0 && s < games.categoryColor.Count) categoryColorDict[c.Name] = games.categoryColor[s];
            }
            // Slots beyond the categories of the order stay blank: a blank card would lead nowhere, and one in the
            // middle would become the current category, so they leave the row.
            for (int i = cards.Count - 1; i >= result.Count; i--)
            {
                // Going from the end keeps RemoveAt from shifting places still to visit. With 7
                // cards and 5 categories, places 6 and 5 go. They are destroyed at once because
                // Start measures and lays out the row next.
                var blank = cards[i];
                cards.RemoveAt(i);
                DestroyImmediate(blank);
            }
            categoriesList = cards;
        }

        private static SceneObject? ResolveCategory(string entry, List<string> categories, List<SceneObject> containerChildren)
        {
            // An entry is a category number counted from 1: "3" takes categories[2], puts its name
            // in upper case and looks for a container child with exactly that name. Text that
            // isn't a number, a number out of range or a missing child gives null, which the
            // caller counts as skipped.
            if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)) return null;
            int index = number - 1;
            if (index < 0 || index >= categories.Count) return null;
            string name = categories[index].ToUpperInvariant();
            return containerChildren.Find(c => c.Name == name);
        }

        private static void SetHsv(SceneObject? target, Zoriri.Modules.GamesHelper.GamesOrder games, int slot)
        {
            // A slot outside the colour table or an object without a renderer keeps its colours.
            if (!target.IsAlive() || slot < 0 || slot >= games.colorsInHSV.Count) return;
            var renderer = target!.GetComponent<Renderer>();
            if (!renderer.IsAlive()) return;
            var material = renderer!.Material;
            material.SetFloat("_H", games.colorsInHSV[slot].X);
            material.SetFloat("_V", games.colorsInHSV[slot].Y);
        }

        /// <summary>Rotates order and cards together so that the stored category is first; each category keeps its slot.</summary>
        private void ChangeStartCategory(List<string> order, List<SceneObject> cards, bool reportMissing)
        {
            string stored = Zoriri.PlayerPrefs.GetString(CurrentCategoryKey, "");
            if (string.IsNullOrEmpty(stored) || stored == "0") return;
            // The stored name becomes an order entry, counted from 1. An unknown name gives -1 + 1
            // = "0", which is then looked up in the order like any other entry.
            string wanted = (GameIconHelper.GamesOrder.category.IndexOf(stored) + 1).ToString(CultureInfo.InvariantCulture);
            int r = order.IndexOf(wanted);
            if (r < 0)
            {
                if (reportMissing) log.Error(StartCategoryMissingMessage);
                return;
            }
            // Order 1 2 3 4 with category 3 stored has r = 2 and turns into 3 4 1 2, and the cards
            // turn the same way. Slot 3 gets category 1 with or without the turn, so colours,
            // which go by slot, stay with their categories as long as there are as many cards as
            // entries.
            for (int i = 0; i < r; i++)
            {
                order.Add(order[0]);
                order.RemoveAt(0);
                if (cards.Count == 0) continue;
                cards.Add(cards[0]);
                cards.RemoveAt(0);
            }
        }

        private float GetScrollWidth(List<SceneObject> cards)
        {
            if (cards.Count == 0) return 0f;
            // Sums the mesh widths within the first card, inactive ones included, so the visual it
            // was given counts as well. The sum also decides which card starts in the middle: with
            // distance 100 and five cards, a sum of 120 makes the fourth card nearest, a sum of 40
            // the third.
            float widths = 0f;
            foreach (var filter in cards[0].GetComponentsInChildren<MeshFilter>(true))
                if (filter.SharedMesh.IsAlive()) widths += filter.SharedMesh!.Bounds.Size.X;
            return widths * 1.5f + distance * (cards.Count - 1);
        }

        private void SetCategoryPositionOnPagiantion(float offset)
        {
            for (int i = 0; i < categoriesList.Count; i++)
                categoriesList[i].Transform.LocalPosition = new Vector3(i * distance + offset - scrollWidth / 2f, 0f, 0f);
        }

        /// <summary>The card with the smallest distance from the row's middle; on a tie the later one.</summary>
        private SceneObject? NearestCard(out int index)
        {
            // Stays -1 for an empty row, and the result is then null.
            index = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < categoriesList.Count; i++)
            {
                float x = Math.Abs(categoriesList[i].Transform.LocalPosition.X);
                if (x <= best)
                {
                    best = x;
                    index = i;
                }
            }
            return index >= 0 ? categoriesList[index] : null;
        }

        private IEnumerator SetTitleLater()
        {
            yield return new WaitForSeconds(0.05f);
            ShowTitleOf(curItem);
        }

        /// <summary>The title takes the card's terms and the font material that matches the card text's font material.</summary>
        private void ShowTitleOf(SceneObject? card)
        {
            // Text and font are handled separately: a card without localisation can still pass on
            // its font material, and the other way round.
            if (!card.IsAlive()) return;
            var localize = card!.GetComponentInChildren<Localize>(true);
            if (localize.IsAlive() && centralCategoryNameLocalize.IsAlive())
            {
                centralCategoryNameLocalize!.Term = localize!.Term;
                centralCategoryNameLocalize.SecondaryTerm = localize.SecondaryTerm;
            }
            var cardText = card.GetComponentInChildren<TextMesh>(true);
            var cardMaterial = cardText.IsAlive() ? cardText!.SharedMaterial : null;
            if (!cardMaterial.IsAlive() || !centralCategoryNameText.IsAlive()) return;
            // The suffix is cut off so that a material copied at run time still matches its entry
            // in matList: "Font 2 (Instance)" is looked up as "Font 2".
            var match = FirstMaterialContaining(cardMaterial!.Name.Replace(" (Instance)", "", StringComparison.Ordinal));
            if (match is not null) centralCategoryNameText!.SharedMaterial = match;
        }

        private Material? FirstMaterialContaining(string part)
        {
            foreach (var material in matList)
                if (material.IsAlive() && material!.Name.Contains(part, StringComparison.Ordinal)) return material;
            return null;
        }

        private Material?[] MaterialsContaining(string part)
        {
            // Keeps the order of matList and leaves out empty or destroyed entries; without a
            // match the array is empty.
            var found = new List<Material?>();
            foreach (var material in matList)
                if (material.IsAlive() && material!.Name.Contains(part, StringComparison.Ordinal)) found.Add(material);
            return found.ToArray();
        }

        private SceneObject? ButtonsParent() =>
            Button.IsAlive() && Button!.Transform.ChildCount > 1 ? Button.Transform.GetChild(1).SceneObject : null;

        private static void ActivateUnder(SceneObject? parent, string name)
        {
            var found = parent.GetChildByName(name);
            if (found.IsAlive()) found!.SetActive(true);
        }

        /// <summary>
        /// GetOrAdd creates the variable on first use, so the row can write it before anything else
        /// has declared it.
        /// </summary>
        private static void SetResetPagination(bool value) => FsmVariables.Global.GetOrAdd<FsmBool>(ResetPaginationVariable).Value = value;
    }
}
