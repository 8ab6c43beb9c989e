// One category row of the map: its order string (remote list, stored order or favourites) laid
// out on two rows of cells, column by column. Game icons come from the icon pool (made there when
// missing), cross-promotion places from their templates; the row's rectangle is widened so the
// scroller can scroll it. Built when created and again whenever the map becomes the active
// scene; when another scene becomes active the icons go back to the pool and the places are
// destroyed.
//
// Order entries: g + S/H/L (a game icon of 1, 2 high or 2 long cells), g + VS/VH/VL (a cartoon),
// n + C (a promotion place). Cells: c even is the top of column c/2, c odd its bottom.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Data;
using static Common.Scripts.Independent.Helpers.GamesHelper;

namespace Zoriri.Map
{
    public sealed class SetIconsPositions : Behaviour
    {
        public const string MapSceneName = "ICONS";
        public const string IconsPoolVariable = "Roror/IconsPool";
        public const string CategoryOrderPrefix = "categoryGamesNew_";
        public const string FavouritesCountKey = "favourites_gamesCountPaid";
        public const string FavouritesCrossPlacesKey = "favourites_crossPlaces";
        /// <summary>The variable of a promotion place's machine that holds the number of its promotion icon.</summary>
        public const string PromotionIndexVariable = "icoIndex";
        public const string NewBadgeName = "NEW";
        public const string MissingIconWarning = "<color=red>Dont loaded need icon</color> {0}";

        private static float? halfIconSize;

        public GameCategory category;
        public float additiveEndSpace = 350f;
        public string iconsContainerPath = GameIconHelper.IconsContainerPath;
        public string placesContainerPath = GameIconHelper.PlacesContainerPath;
        public SceneObject? Content;
        public string remoteOrder = "";
        public float Xdeley = 450f;
        public float Ydeley = 450f;
        public float multStartSize;

        [NonSerialized] public Vector3 startPosition;
        [NonSerialized] public int placesCount;
        [NonSerialized] public int index;
        [NonSerialized] public int crossCount;
        [NonSerialized] public int lastCrossIconsIndex;
        [NonSerialized] public List<string> _gamesOrder = new();
        [NonSerialized] public Dictionary<int, int> crossIconsIndexes = new();
        [NonSerialized] public List<GridCell> grid = new();
        [NonSerialized] public bool manSceneChange = true;
        [NonSerialized] public SceneObject? _iconsPool;

        private readonly ILog log = LogFactory.CreateFor<SetIconsPositions>();
        private readonly List<Transform> handBack = new();
        private IFavouriteGames? favouriteGames;

        static SetIconsPositions() => EngineLoop.AddResetAction(static () => halfIconSize = null);

        /// <summary>One covered cell: its local position and the object that covers it.</summary>
        public readonly record struct GridCell(Vector3 Position, SceneObject Icon);

        /// <summary>Half the width of the small place template, measured once for every row of the process.</summary>
        public static float? HalfIconSize => halfIconSize;

        public void Construct(IFavouriteGames favouriteGames) => this.favouriteGames = favouriteGames;

        protected override void Awake()
        {
            if (ProjectContext.HasInstance && favouriteGames is null) ProjectContext.Instance.Container.Inject(this);
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
            Tiko.CrossPromotion.CrossPromotionController.IconsArrived += OnPromotionIconsArrived;
            var camera = Camera.Main;
            if (camera.IsAlive() && camera!.Aspect > 2f) multStartSize *= 2.75f;
            _iconsPool = PoolFromVariable();
            InitMapIconsPositions();
        }

        protected override void OnDestroy()
        {
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
            Tiko.CrossPromotion.CrossPromotionController.IconsArrived -= OnPromotionIconsArrived;
        }

        // Promotion icons that arrive while the map is shown get their places at once.
        private void OnPromotionIconsArrived()
        {
            if (!manSceneChange || !string.Equals(SceneManager.GetActiveScene().Name, MapSceneName, StringComparison.Ordinal)) return;
            InitMapIconsPositions();
        }

        private static SceneObject? PoolFromVariable()
        {
            var pool = FsmVariables.Global.Find(IconsPoolVariable) is FsmSceneObject v ? v.Value : null;
            return pool.IsAlive() ? pool : null;
        }

        private void OnActiveSceneChanged(Scene previous, Scene next)
        {
            if (!_iconsPool.IsAlive()) _iconsPool = PoolFromVariable() ?? (IconsPool.PoolObject.IsAlive() ? IconsPool.PoolObject!.SceneObject : null);
            if (string.Equals(next.Name, MapSceneName, StringComparison.Ordinal))
            {
                InitMapIconsPositions();
                manSceneChange = true;
            }
            else if (manSceneChange)
            {
                HandIconsBack();
                manSceneChange = false;
            }
        }

        /// <summary>Every child goes back under the pool, switched off; promotion places are destroyed.</summary>
        public void HandIconsBack()
        {
            handBack.Clear();
            for (int i = 0; i < Transform.ChildCount; i++) handBack.Add(Transform.GetChild(i));
            var pool = _iconsPool.IsAlive() ? _iconsPool!.Transform : IconsPool.PoolObject;
            foreach (var child in handBack)
            {
                if (child.SceneObject.Name.Contains('C')) EngineObject.Destroy(child.SceneObject);
                child.SetParent(pool.IsAlive() ? pool : null, false);
                child.SceneObject.SetActive(false);
            }
            handBack.Clear();
        }

        /// <summary>Chooses the order, reconciles its promotion places with the icons there are, lays the row out and sizes it.</summary>
        public void InitMapIconsPositions()
        {
            if (!ChooseOrder()) return;
            // A row laid out again while it still holds its icons (the map's first activation follows its creation)
            // gives them back first, so the layout takes the same icons instead of making a second set.
            if (Transform.ChildCount > 0) HandIconsBack();
            halfIconSize ??= MeasureHalfIconSize();
            startPosition = new Vector3(halfIconSize.Value + multStartSize * Xdeley, 0f, 0f);

            _gamesOrder.Clear();
            _gamesOrder.AddRange(remoteOrder.Split('_'));
            CountCrossIcons();
            ReplaceCrossIcons(CrossPromoHelper.Count);
            _gamesOrder.RemoveAll(static e => e.Length == 0);

            int last = _gamesOrder.Count - 1;
            if (last >= 0 && _gamesOrder[last].Contains('H')) _gamesOrder[last] = _gamesOrder[last].Replace('H', 'S');

            placesCount = 0;
            foreach (var e in _gamesOrder) placesCount += CellsOf(e);
            bool endsLong = last >= 0 && _gamesOrder[last].Contains('L');
            if (endsLong) placesCount--;

            index = 0;
            grid.Clear();
            for (int c = 0; c < placesCount; c++) WalkCell(c);
            if (endsLong) placesCount++;
            SizeRow();
        }

        private static int CellsOf(string entry) => entry.Contains('S') || entry.Contains('C') ? 1 : 2;

        private bool ChooseOrder()
        {
            switch (category)
            {
                case GameCategory.Cartoons:
                    if (!MapCategories.CartoonsEnabled()) return false;
                    var cartoons = GetGamesCategoryForCountryType(GameCategory.Cartoons);
                    if (cartoons.Length == 0) return false;
                    remoteOrder = cartoons;
                    return true;
                case GameCategory.Favourites:
                    if (favouriteGames is null || !favouriteGames.OnFavourite() || !favouriteGames.HasFavourites()) return false;
                    remoteOrder = FavouriteRemoteOrder(favouriteGames.GetFavourites(), FavouritesCrossPositions());
                    return true;
                default:
                    var name = GetRemoteOrderName(SceneObject.Name);
                    if (MapCategories.TryParseCategory(name, out var named))
                    {
                        remoteOrder = GetGamesCategoryForCountryType(named);
                        return true;
                    }
                    var key = CategoryOrderPrefix + name;
                    if (!Zoriri.PlayerPrefs.HasKey(key)) return false;
                    remoteOrder = Zoriri.PlayerPrefs.GetString(key);
                    return true;
            }
        }

        /// <summary>The key form of a row's name: COUNTING gives Counting, FUNNY_GAMES gives FunnyGames.</summary>
        public static string GetRemoteOrderName(string rowName) => KeyForm(rowName);

        private static string[] FavouritesCrossPositions()
        {
            var remote = CrossPromoPositionInCategories(Product, GameCategory.Favourites);
            if (remote.Length > 0) return remote;
            if (!Zoriri.PlayerPrefs.HasKey(FavouritesCrossPlacesKey)) return Array.Empty<string>();
            var stored = Zoriri.PlayerPrefs.GetString(FavouritesCrossPlacesKey);
            if (stored.Contains('_')) return stored.Split('_');
            var each = new string[stored.Length];
            for (int i = 0; i < stored.Length; i++) each[i] = stored[i].ToString();
            return each;
        }

        /// <summary>The favourites row: the first favourites (at most the stored count) with promotion places at their
        /// positions in the finished row; 3S=9, 7L=5, 1S=2 with places 1 and 3 give 3S_1C_7L_3C_1S.</summary>
        public static string FavouriteRemoteOrder(string[] favourites, string[] positions)
        {
            int count = Math.Min(Zoriri.PlayerPrefs.GetInt(FavouritesCountKey, favourites.Length), favourites.Length);
            var order = new StringBuilder();
            int inserted = 0;
            for (int i = 0; i < count; i++)
            {
                foreach (var p in positions)
                {
                    if (p.Length > 0 && int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && i == v - inserted)
                    {
                        order.Append(p).Append("C_");
                        inserted++;
                    }
                }
                var favourite = favourites[i];
                int eq = favourite.IndexOf('=');
                order.Append(eq < 0 ? favourite : favourite[..eq]).Append('_');
            }
            return order.ToString().TrimEnd('_');
        }

        private float MeasureHalfIconSize()
        {
            var template = IconsPool.LoadTemplateWithCache(placesContainerPath + "S");
            if (template is null || template.Transform.ChildCount == 0)
            {
                log.Warning("No small place template \"{0}\" to measure the icons by; the rows start at their margin.", placesContainerPath + "S");
                return 0f;
            }
            var first = template.Transform.GetChild(0).SceneObject;
            var mesh = first.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is not null) return mesh.Bounds.Size.X * 0.5f;
            var sprite = first.GetComponent<SpriteRenderer>()?.Sprite;
            return sprite is not null ? sprite.Bounds.Size.X * 0.5f : 0f;
        }

        public void CountCrossIcons()
        {
            crossIconsIndexes.Clear();
            crossCount = 0;
            lastCrossIconsIndex = -1;
            for (int i = 0; i < _gamesOrder.Count; i++)
            {
                var e = _gamesOrder[i];
                if (!e.Contains('C')) continue;
                if (!int.TryParse(e.Replace("C", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    // A place without a promotion number can hold nothing: it leaves the row.
                    log.Warning("The promotion place \"{0}\" of row {1} has no number; it is left out.", e, SceneObject.Name);
                    _gamesOrder[i] = "";
                    continue;
                }
                if (!crossIconsIndexes.TryAdd(n, i)) log.Warning("The promotion place {0}C is twice in row {1}.", n, SceneObject.Name);
                lastCrossIconsIndex = Math.Max(lastCrossIconsIndex, n);
                crossCount++;
            }
        }

        /// <summary>Keeps no more promotion places than promotion icons are available, closing gaps with small icons.</summary>
        public void ReplaceCrossIcons(int available)
        {
            if (lastCrossIconsIndex < available) return;
            if (category == GameCategory.Cartoons)
            {
                _gamesOrder.RemoveAll(static e => e.Contains('C'));
                return;
            }
            if (crossCount > available)
            {
                for (int k = crossCount - available; k > 0; k--)
                {
                    int at = FindIndex(_gamesOrder, available + 1);
                    if (at < 0) break;
                    ReplaceToOnePlace(_gamesOrder, at);
                }
                return;
            }
            for (int i = 0; i < _gamesOrder.Count; i++)
            {
                var e = _gamesOrder[i];
                if (!e.Contains('C') || GameIconHelper.GetIconNumber(e) is not { } n || n <= available) continue;
                try { _gamesOrder[i] = GameIconHelper.GetNextUnusedIconsIndex(_gamesOrder); }
                catch (InvalidOperationException error)
                {
                    log.Warning("{0} The place {1} leaves row {2}.", error.Message, e, SceneObject.Name);
                    ReplaceToOnePlace(_gamesOrder, i);
                }
            }
        }

        /// <summary>The position of the nth (1-based) promotion entry, empty slots skipped; -1 when there are fewer.</summary>
        public static int FindIndex(List<string> order, int nth)
        {
            for (int i = 0; i < order.Count; i++)
            {
                if (order[i].Length == 0 || !order[i].Contains('C')) continue;
                if (--nth == 0) return i;
            }
            return -1;
        }

        /// <summary>Removes the entry at <paramref name="start"/> and closes the gap with later small entries only:
        /// 1S_2C_3L_4S_5S without the place becomes 1S_4S_3L_5S.</summary>
        public static void ReplaceToOnePlace(List<string> order, int start)
        {
            while (start >= 0)
            {
                int j = start + 1;
                while (j < order.Count && (order[j].Length == 0 || !order[j].Contains('S'))) j++;
                if (j < order.Count)
                {
                    order[start] = order[j];
                    start = j;
                    continue;
                }
                if (start == order.Count - 1) order.RemoveAt(start);
                else order[start] = "";
                return;
            }
        }

        private Vector3 CellPosition(int c) =>
            new(startPosition.X + (c / 2) * Xdeley, c % 2 == 0 ? startPosition.Y : startPosition.Y - Ydeley, 0f);

        // The object k pairs back (1: the last pair), none when the grid is shorter.
        private SceneObject? Back(int k) => grid.Count >= k ? grid[grid.Count - k].Icon : null;

        private static bool NameHas(SceneObject? o, char size) => o is not null && o.Name.Contains(size);

        private void WalkCell(int c)
        {
            if (c == 0)
            {
                CreateIco(c);
                return;
            }
            var back1 = Back(1);
            var back2 = Back(2);
            if (c >= 2 && NameHas(back2, 'L'))
            {
                var before = grid.Count < 4 ? back1 : Back(4);
                if (!ReferenceEquals(back2, before))
                {
                    grid.Add(new GridCell(CellPosition(c), back2!));
                    return;
                }
            }
            if (NameHas(back1, 'H') && !NameHas(grid.Count < 2 ? back1 : back2, 'H'))
            {
                grid.Add(new GridCell(CellPosition(c), back1!));
                return;
            }
            if (c == 1 && NameHas(back1, 'H'))
            {
                grid.Add(new GridCell(CellPosition(c), back1!));
                return;
            }
            if (c >= 2 && NameHas(back1, 'H') && !ReferenceEquals(back1, back2))
            {
                // The lower half of a high icon right after another high one: it belongs to the last icon placed, so
                // the look-backs of the next cells see a whole column again and the rest of the row is placed.
                grid.Add(new GridCell(CellPosition(c), back1!));
                return;
            }
            CreateIco(c);
        }

        private void CreateIco(int c)
        {
            if (index >= _gamesOrder.Count) return;
            var entry = _gamesOrder[index];
            SceneObject? placed;
            if (entry.Contains('C'))
            {
                var size = GameIconHelper.GetIconType(entry);
                if (c % 2 == 1 && size.EndsWith('H')) size = "S";
                var template = IconsPool.LoadTemplateWithCache(placesContainerPath + size);
                if (template is null)
                {
                    log.Warning(MissingIconWarning, entry);
                    return;
                }
                placed = EngineObject.Instantiate(template, Transform);
                placed.Name = template.Name;
                placed.Transform.SetAsLastSibling();
                // The place's machine puts the copy of its promotion icon on it once that icon is there.
                if (GameIconHelper.GetIconNumber(entry) is { } number
                    && placed.GetComponent<FsmComponent>()?.Fsm?.Variables.Find(PromotionIndexVariable) is FsmInt promotion)
                    promotion.Value = number;
            }
            else
            {
                placed = IconsPool.TakeFromPool(entry) ?? MakeIcon(entry);
                if (placed is null)
                {
                    log.Warning(MissingIconWarning, entry);
                    return;
                }
                placed.Transform.SetParent(Transform, false);
                placed.Transform.SetSiblingIndex(index);
            }
            var position = CellPosition(c);
            placed.Transform.LocalPosition = position;
            grid.Add(new GridCell(position, placed));
            placed.SetActive(true);
            index++;
            if (category == GameCategory.Favourites && placed.FindChild(NewBadgeName) is { } badge && !ReferenceEquals(badge, placed))
                EngineObject.Destroy(badge);
        }

        private SceneObject? MakeIcon(string entry)
        {
            try { return IconsPool.CreateAdditionalIco(entry); }
            catch (Exception error) when (error is InvalidOperationException or FormatException or OverflowException)
            {
                log.Warning("{0}", error.Message);
                return null;
            }
        }

        private void SizeRow()
        {
            float width = Xdeley * ((placesCount + 2) / 2) + Xdeley * multStartSize * 2f;
            var holder = Content.IsAlive() ? Content!.Transform.Parent?.Parent as RectTransform : null;
            if (holder is not null && holder.SizeDelta.X > width) width = holder.SizeDelta.X;
            if (Transform is RectTransform rect) rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width + additiveEndSpace);
        }
    }
}
