// The older generation of map rows. IconsPool (this namespace's component, not the static pool of
// the current map) keeps the finished icons and empty places that rows gave back and builds new
// ones through the icon and place factories. IconsCreation lays one category row out on two rows
// of cells from its order (remote tables, favourites, cartoons or a stored order), with
// promotion places filled from the promotion icons, and gives its icons back to the pool when the
// scene is about to reload and when it is destroyed.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Independent.Helpers.Extensions;
using Engine;
using Engine.StateMachines;
using Engine.UI;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Data;
using Zoriri.Scripts.Legacy.Extensions;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;
using GameCategory = Common.Scripts.Independent.Helpers.GamesHelper.GameCategory;

namespace Zoriri.Scripts.Legacy.MapGeneration
{
    /// <summary>
    /// Supplies map rows with icon objects and lays them out, using object names as the record of
    /// what each object is. A row's first OnEnable chooses an order, turns it into entries such as
    /// "12S", and asks the pool for one object per entry; the pool takes a kept one or has a
    /// factory build it. The pool must have had its Construct and Awake before a row builds icons,
    /// because rows reach it through the static instance. Rows give objects back by parenting them
    /// to the pool, which files them when it next reads its children.
    /// </summary>
    public sealed class IconsPool : Behaviour
    {
        public const string MapSceneName = "ICONS";

        public static IconsPool? IconsPoolInstance;

        private IPlaceFactory? placeFactory;
        private IIconsFactory? iconsFactory;
        /// <summary>
        /// Finished icons by game index and size. Together with the dictionary of places it lists
        /// what can be handed out; TakeFirst removes an entry, so an object is given to one row at
        /// a time.
        /// </summary>
        private Dictionary<(int, IconSize), List<SceneObject>> availableReadyIcons = new();
        private Dictionary<IconSize, List<SceneObject>> availablePlaces = new();
        private bool listening;

        /// <summary>
        /// Static state outlives the engine loop's reset, so the reference is cleared there to keep
        /// a later run from seeing an old pool.
        /// </summary>
        static IconsPool() => EngineLoop.AddResetAction(static () => IconsPoolInstance = null);

        public IReadOnlyDictionary<(int, IconSize), List<SceneObject>> AvailableReadyIcons => availableReadyIcons;

        public IReadOnlyDictionary<IconSize, List<SceneObject>> AvailablePlaces => availablePlaces;

        public void Construct(IPlaceFactory placeFactory, IIconsFactory iconsFactory)
        {
            this.placeFactory = placeFactory;
            this.iconsFactory = iconsFactory;
        }

        protected override void Awake()
        {
            // The first living pool becomes the shared one; a pool on another object removes
            // itself before it registers any children.
            if (!IconsPoolInstance.IsAlive()) IconsPoolInstance = this;
            else if (IconsPoolInstance!.SceneObject != SceneObject)
            {
                EngineObject.Destroy(SceneObject);
                return;
            }
            RegisterChildren();
        }

        protected override void Start()
        {
            // The flag keeps the handler from being added twice and tells OnDestroy whether there
            // is one to remove.
            if (listening) return;
            SceneManager.SceneLoaded += OnSceneLoaded;
            listening = true;
        }

        protected override void OnDestroy()
        {
            if (listening) SceneManager.SceneLoaded -= OnSceneLoaded;
            listening = false;
            // Only the shared pool clears the reference, so a duplicate that is destroyed leaves
            // the real one in place.
            if (IconsPoolInstance == this) IconsPoolInstance = null;
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != MapSceneName) return;
            if (!IconsPoolInstance.IsAlive()) IconsPoolInstance = EngineObject.FindObjectOfType<IconsPool>();
            if (IconsPoolInstance != this) return;
            // Both lists are rebuilt from the children, which drops entries for objects that are
            // gone and takes in what rows gave back since the last reading.
            availableReadyIcons = new Dictionary<(int, IconSize), List<SceneObject>>();
            availablePlaces = new Dictionary<IconSize, List<SceneObject>>();
            RegisterChildren();
        }

        // Children named as a size (S, C ...) are free places; the others finished icons under (index, size).
        private void RegisterChildren()
        {
            var pool = Transform;
            for (int i = 0; i < pool.ChildCount; i++)
            {
                var child = pool.GetChild(i).SceneObject;
                // TryParse also accepts numbers, so a child named "5" could pass as a size; the
                // digit test sends it on to the icon branch. An empty name already fails TryParse,
                // so reading its first character is not reached.
                if (Enum.TryParse<IconSize>(child.Name, true, out var size) && Enum.IsDefined(size) && !char.IsAsciiDigit(child.Name[0]))
                {
                    ListOf(availablePlaces, size).Add(child);
                    continue;
                }
                // "12S" gives index 12 once the type letters are trimmed. A name with anything but
                // digits left is ignored and stays unregistered under the pool.
                if (!int.TryParse(child.Name.TrimEnd(GameIconHelper.IconTypeChars), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) continue;
                if (!Enum.TryParse<IconSize>(GameIconHelper.GetIconType(child.Name), true, out var type) || !Enum.IsDefined(type)) continue;
                ListOf(availableReadyIcons, (index, type)).Add(child);
            }
        }

        private static List<SceneObject> ListOf<TKey>(Dictionary<TKey, List<SceneObject>> lists, TKey key) where TKey : notnull
        {
            if (!lists.TryGetValue(key, out var list)) lists[key] = list = new List<SceneObject>();
            return list;
        }

        private static SceneObject? TakeFirst<TKey>(Dictionary<TKey, List<SceneObject>> lists, TKey key) where TKey : notnull
        {
            // Skips over destroyed objects until a living one turns up, and removes a list once it
            // is empty, so a key in the dictionary means there is something to try.
            while (lists.TryGetValue(key, out var list) && list.Count > 0)
            {
                var first = list[0];
                list.RemoveAt(0);
                if (list.Count == 0) lists.Remove(key);
                if (first.IsAlive()) return first;
            }
            return null;
        }

        public SceneObject GetCachedPlaces(IconSize size)
        {
            var kept = TakeFirst(availablePlaces, size);
            if (kept is not null) return kept;
            var place = Factory(placeFactory).CreatePlace(size)
                ?? throw new InvalidOperationException($"No place template for the size {size}.");
            // The name is the size itself, which lets RegisterChildren recognise the place as free
            // when it comes back unfilled.
            place.Name = size.ToString();
            return place;
        }

        public SceneObject GetCachedReadyIcon(int gameIndex, IconSize size) =>
            TakeFirst(availableReadyIcons, (gameIndex, size)) ?? CreateReadyIcon(gameIndex, size);

        /// <summary>
        /// Despite its name it looks in no store: each call asks the factory, and null means that
        /// there is no template.
        /// </summary>
        public SceneObject? GetCachedIcon(int gameIndex, IconSize size) => Factory(iconsFactory).CreateIcon(gameIndex, size);

        public SceneObject CreateReadyIcon(int gameIndex, IconSize size)
        {
            // The icon is made before a place is taken, so a missing template does not cost the
            // pool a place.
            var icon = GetCachedIcon(gameIndex, size)
                ?? throw new InvalidOperationException($"No icon template for the game {gameIndex} in the size {size}.");
            var place = GetCachedPlaces(size);
            place.Transform.SetParent(Transform, false);
            if (place.Transform.ChildCount == 0) throw new InvalidOperationException($"The place of size {size} has no anchor for its icon.");
            icon.Transform.SetParent(place.Transform.GetChild(0), false);
            // The place takes over the icon's name, because RegisterChildren and the grid layout
            // read the name of the place, not of the icon inside it.
            place.Name = icon.Name;
            icon.Transform.LocalPosition = new Vector3(0, 0, -1);
            icon.Transform.LocalScale = new Vector3(1, 1, 0.1f);
            var mask = icon.GetComponent<Total_MaskSettingsTool>()
                ?? throw new InvalidOperationException($"The icon \"{icon.Name}\" has no mask settings tool.");
            mask.CreateMask();
            return place;
        }

        private static T Factory<T>(T? factory) where T : class =>
            factory ?? throw new InvalidOperationException($"The legacy icon pool was not given its {typeof(T).Name}.");
    }

    /// <summary>
    /// One category row. The order and the icons are made on the first enable only; later enables
    /// just recompute the width.
    /// </summary>
    public sealed class IconsCreation : Behaviour
    {
        public const string TouchControlName = "TOUCH_CTRL";
        public const string CategoryGamesKeyPrefix = "categoryGamesNew_";

        public GameCategory Category;
        public string RemoteOrder = "";
        public float additiveEndSpace = 350f;
        public SceneObject? Content;
        public float startSizeCoefficient = 0.275f;
        public float Xdeley = 450f;
        public float Ydeley = 450f;
        public int placesCount = 1;
        public int lastCrossIconsIndex;
        public int crossCount;
        public bool firstLaunch = true;
        public float? halfIconSize = 100f;
        public Vector3 startPosition;
        /// <summary>
        /// The order split into entries, one per icon; an icon that covers two cells is listed once
        /// here but twice in grid.
        /// </summary>
        public List<string> gamesOrder = new();
        public List<int> iconsIndexes = new();
        /// <summary>
        /// Grid entries in cell order, each with its position and object. A two-cell icon appears
        /// twice with the same object, so the values are not distinct.
        /// </summary>
        public List<KeyValuePair<Vector3, SceneObject>> grid = new();
        public Dictionary<int, int> crossIconsIndexes = new();
        private QK_CrossPromoHelper? crossPromoHelper;
        private IFavouriteGames? favouriteGames;
        private bool listening;

        public void Construct(IFavouriteGames favouriteGames) => this.favouriteGames = favouriteGames;
        // The scene's helper, found on first use; without one no place gets an icon.
        private QK_CrossPromoHelper? Helper => crossPromoHelper.IsAlive() ? crossPromoHelper : crossPromoHelper = FindObjectOfType<QK_CrossPromoHelper>();

        protected override void OnEnable()
        {
            if (firstLaunch)
            {
                firstLaunch = false;
                if (Camera.Main is { } camera && camera.Aspect > 2.0f) startSizeCoefficient *= 2.75f;
                // With the default fields x is 100 + 0.275 * 450 = 223.75; on a screen wider than
                // 2:1 the coefficient grows to 0.75625 and x to about 440.3.
                startPosition = new Vector3((halfIconSize ?? 100f) + startSizeCoefficient * Xdeley, 0, 0);
                bool chosen = ChooseOrder();
                if (chosen)
                {
                    // An empty order splits into one empty entry, for which MakeIcon builds
                    // nothing.
                    foreach (var part in RemoteOrder.Split('_')) gamesOrder.Add(part);
                    // Must run before ReplaceCrossIcons, which needs the last index found here.
                    crossCount = QK_CrossPromoHelper.CalculateCrossCount(gamesOrder, crossIconsIndexes, out lastCrossIconsIndex);
                    QK_CrossPromoHelper.ReplaceCrossIcons(gamesOrder, Category, lastCrossIconsIndex, Helper?.IconsForCurrentLanguage ?? 0);
                }
                // Counted only after the promotion entries were replaced, because the cell count
                // follows from the letters of the final entries.
                placesCount = CountPlaces(gamesOrder);
                BuildGrid();
                // A row that is switched off leaves here without listening for the reload and
                // without setting its width; OnDestroy still gives back any children.
                if (SwitchedOff()) return;
                SendEventSceneWillBeReloaded.SceneWillBeReloaded += GiveBackToPool;
                listening = true;
            }
            SetWidth();
        }

        protected override void OnDestroy()
        {
            GiveBackToPool();
            if (listening) SendEventSceneWillBeReloaded.SceneWillBeReloaded -= GiveBackToPool;
            listening = false;
        }

        private bool ChooseOrder()
        {
            switch (Category)
            {
                case GameCategory.Cartoons:
                    // The order has to be loaded before SwitchedOff is asked, because for cartoons
                    // an empty order counts as off.
                    RemoteOrder = GamesHelper.GetGamesCategoryForCountryType(GameCategory.Cartoons);
                    return !SwitchedOff();
                case GameCategory.Favourites:
                    // Passing this test also proves that favouriteGames is not null, which the
                    // next step relies on.
                    if (SwitchedOff()) return false;
                    favouriteGames!.GetFavouriteRemoteOrder(out var favourites);
                    RemoteOrder = favourites;
                    return true;
                default:
                    var key = CategoryKey(SceneObject.Name);
                    // The object's name decides the source: a key that names a known category
                    // takes the order for the country type, and any other key reads the stored
                    // order under its own name, empty when nothing was stored.
                    RemoteOrder = Enum.TryParse<GameCategory>(key, false, out var category) && Enum.IsDefined(category) && !char.IsAsciiDigit(key[0])
                        ? GamesHelper.GetGamesCategoryForCountryType(category)
                        : PlayerPrefs.GetString(CategoryGamesKeyPrefix + key, "");
                    return true;
            }
        }

        /// <summary>FUNNY_GAMES gives FunnyGames.</summary>
        public static string CategoryKey(string objectName)
        {
            var parts = objectName.Split('_');
            for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].ToLowerInvariant().FirstLetterToUpper()!;
            return string.Concat(parts);
        }

        private bool SwitchedOff() => Category switch
        {
            GameCategory.Favourites => favouriteGames is null || !favouriteGames.OnFavourite() || !favouriteGames.HasFavourites(),
            GameCategory.Cartoons => Tiko.CrossPromotion.Cartoons.CartoonController.Instance?.CategoryEnabled != true || RemoteOrder.Length == 0,
            _ => false,
        };

        /// <summary>Cells of an order: one per small or promotion entry, two per other; one less when it ends with a long icon.</summary>
        public static int CountPlaces(IReadOnlyList<string> order)
        {
            // For "5S", "7H", "9L" the sum is 1 + 2 + 2 = 5, and the long icon at the end takes
            // one off, leaving 4 cells.
            int count = 0;
            foreach (var e in order) count += e.Contains('S') ? 1 : e.Contains('C') ? 1 : 2;
            if (order.Count > 0 && order[^1].Contains('L')) count--;
            return count;
        }

        /// <summary>
        /// Cells run down each column and then to the right: even ones are on the upper row, odd
        /// ones below. Cell 5 is in column 2, so by default it lies 900 right of the start and 450
        /// below it.
        /// </summary>
        public Vector3 CellPosition(int i) =>
            new(startPosition.X + Xdeley * (i / 2), i % 2 == 0 ? startPosition.Y : startPosition.Y - Ydeley, 0f);

        private static bool Has(SceneObject? obj, char letter) => obj.IsAlive() && obj!.Name.Contains(letter);

        /// <summary>
        /// Walks the cells with i and the order with n, so n stands still when a cell repeats an
        /// earlier icon. "1H", "2L", "3S", "4S" fill six cells: 1H in 0 and 1, 2L in 2 and 4, 3S in
        /// 3, 4S in 5. The look back through grid takes it that each earlier cell added exactly one
        /// entry.
        /// </summary>
        private void BuildGrid()
        {
            grid.Clear();
            int n = 0;
            for (int i = 0; i < placesCount; i++)
            {
                SceneObject? last = grid.Count > 0 ? grid[^1].Value : null;
                SceneObject? second = grid.Count > 1 ? grid[^2].Value : null;
                if (i == 0) { MakeIcon(n++, i); continue; }
                if (i >= 2 && Has(second, 'L'))
                {
                    // The entry two back is the cell to the left, and four back the one before
                    // that. If both hold the same long icon it already has its two cells;
                    // otherwise this cell becomes its second half.
                    var x = grid.Count >= 4 ? grid[^4].Value : last;
                    if (x != second) { AddAgain(second!, i); continue; }
                }
                var before = grid.Count == 1 ? last : second;
                // After "1S", "2S", "3H" the tall icon stands in cell 2, and this test gives it
                // cell 3 as well.
                if (Has(last, 'H') && !Has(before, 'H')) AddAgain(last!, i);
                else if (i == 1 && Has(last, 'H')) AddAgain(last!, i);
                else if (i >= 2 && Has(last, 'H') && second is not null && second != last) AddAgain(second, i);
                else MakeIcon(n++, i);
            }
        }

        /// <summary>
        /// Records a further cell for an object already placed; the object itself keeps its first
        /// position.
        /// </summary>
        private void AddAgain(SceneObject obj, int cell) => grid.Add(new KeyValuePair<Vector3, SceneObject>(CellPosition(cell), obj));

        private void MakeIcon(int n, int cell)
        {
            // A cell past the end of the order, or with an empty entry, gets neither an object nor
            // a grid entry.
            if (n >= gamesOrder.Count) return;
            var entry = gamesOrder[n];
            if (entry.Length == 0) return;
            var pool = IconsPool.IconsPoolInstance.IsAlive() ? IconsPool.IconsPoolInstance! : throw new InvalidOperationException("No legacy icon pool for the row " + SceneObject.Name + ".");
            var type = GameIconHelper.GetIconType(entry);
            SceneObject place;
            // Promotion entries are tested first, then cartoons; whatever remains must be digits
            // plus type letters, or int.Parse throws.
            if (entry.IsCrossPromoIcon())
            {
                place = pool.GetCachedPlaces(IconSize.C);
                FillPromotionPlace(place, cell);
            }
            else if (entry.IsCartoonIcon())
            {
                place = pool.GetCachedPlaces(type.ToEnum<IconSize>());
                var index = entry.TrimEnd(GameIconHelper.IconTypeChars);
                int cartoonIndex = int.Parse(index, NumberStyles.None, CultureInfo.InvariantCulture);
                if (place.GetComponent<CartoonIcon>() is { } mark)
                {
                    mark.cartoonIndex = cartoonIndex;
                    mark.cartoonId = IconsPoolCartoons()?.GetCartoonIdByIndex(cartoonIndex) ?? "";
                }
                // Index and size together, such as "7" + "S", keep the size letter in the name for
                // the tests in BuildGrid.
                place.Name = index + place.Name;
            }
            else
            {
                int index = int.Parse(entry.TrimEnd(GameIconHelper.IconTypeChars), NumberStyles.None, CultureInfo.InvariantCulture);
                place = pool.GetCachedReadyIcon(index, type.ToEnum<IconSize>());
            }
            place.Transform.SetParent(Transform, false);
            place.Transform.LocalPosition = CellPosition(cell);
            grid.Add(new KeyValuePair<Vector3, SceneObject>(CellPosition(cell), place));
        }

        /// <summary>
        /// The full name is needed because IconsPool alone means the component of this namespace,
        /// not the static pool.
        /// </summary>
        private static CartoonMapEntries? IconsPoolCartoons() => Zoriri.IconsPool.Cartoons;

        private void FillPromotionPlace(SceneObject place, int cell)
        {
            var icons = Helper?.GetCategoryIcons(SceneObject.Name) ?? new List<int>();
            if (icons.Count == 0) return;
            // Takes the icons in turn, using the number already handed out: with icons 4 and 9 the
            // places get 4, 9, 4. The index is recorded even when no copy can be made, so the turn
            // moves on and the place stays unfilled.
            int index = icons[iconsIndexes.Count % icons.Count];
            iconsIndexes.Add(index);
            var copy = CrossManager.Instance?.GetIconCopyByIndex(index);
            if (copy is null) return;
            copy.PositionForAnalytics = cell;
            copy.categoryForAnalytics = Category.ToString();
            var anchor = place.Transform.GetChild(0);
            // A place that comes back from the pool can still carry the promotion icon of its last
            // use.
            if (anchor.ChildCount > 0) EngineObject.Destroy(anchor.GetChild(0).SceneObject);
            copy.SetParent(anchor, new Vector3(0, 0.06f, -1), Vector3.One);
            if (copy.SceneObject.GetChildByName(TouchControlName) is { } touch)
            {
                touch.AddComponent<Map_CrossScrollConnection>();
                touch.AddComponent<ButtonClickDispatcher>();
            }
            var bounds = RendererBounds(anchor.SceneObject);
            // Extents are half sizes, so the icon gets 90 per cent of the measured size: extents
            // of 50 give 90.
            copy.SetSize(bounds.Extents * 2f * 0.9f);
        }

        private static Bounds RendererBounds(SceneObject obj)
        {
            Bounds? all = null;
            foreach (var r in obj.GetComponentsInChildren<Renderer>())
            {
                // b is a copy of the stored bounds, so the grown value must be written back or the
                // renderer would be lost.
                if (all is { } b) { b.Encapsulate(r.Bounds); all = b; }
                else all = r.Bounds;
            }
            return all ?? default;
        }

        private void SetWidth()
        {
            // The integer division gives one column per two cells plus a spare: 4 or 5 cells count
            // as 3 columns. With the defaults that is 1350 + 247.5 = 1597.5, before the end space
            // is added.
            float w = Xdeley * ((placesCount + 2) / 2) + Xdeley * startSizeCoefficient * 2f;
            // A short row is widened to the visible area, taken from the grandparent of Content;
            // the end space comes on top of that as well.
            if (Content.IsAlive() && Content!.Transform.Parent?.Parent is RectTransform visible && visible.Rect.Width > w) w = visible.Rect.Width;
            if (Transform is RectTransform own) own.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w + additiveEndSpace);
        }

        /// <summary>Every child of the row goes under the pool, out of sight; nothing moves without a pool.</summary>
        private void GiveBackToPool()
        {
            if (!IconsPool.IconsPoolInstance.IsAlive()) return;
            var pool = IconsPool.IconsPoolInstance!.Transform;
            // The children are listed first, because moving one changes the child list that the
            // index loop runs over.
            var children = new List<Transform>();
            for (int i = 0; i < Transform.ChildCount; i++) children.Add(Transform.GetChild(i));
            foreach (var child in children)
            {
                // This only moves the object: the pool's lists do not know it until
                // RegisterChildren runs again. A second call, as when a reload is followed by
                // OnDestroy, finds no children and does nothing.
                child.SetParent(pool, false);
                child.LocalPosition = new Vector3(-2000, -2000, 0);
            }
        }
    }

    /// <summary>Tells the rows that the scene is about to reload, so they hand their icons back first.</summary>
    public sealed class SendEventSceneWillBeReloaded : FsmStateAction
    {
        private static readonly ILog Log = LogFactory.CreateFor<SendEventSceneWillBeReloaded>();

        /// <summary>
        /// Rows subscribe on their first enable and unsubscribe when destroyed; as the event is
        /// static, a row that stayed subscribed would be kept in memory by it.
        /// </summary>
        public static event Action? SceneWillBeReloaded;

        static SendEventSceneWillBeReloaded() => EngineLoop.AddResetAction(static () => SceneWillBeReloaded = null);

        public override void OnEnter()
        {
            Log.Error("SceneWillBeReloaded OnEnter");
            // The handlers run to their end inside this call, so the icons are under the pool
            // before Finish lets the machine go on to the next state.
            Raise();
            Finish();
        }

        public static void Raise() => SceneWillBeReloaded?.Invoke();
    }
}
