// The transfer menu: over the finished game's scene a row of slots slides in, one after another,
// each holding the small map icon of a game the navigator suggests; then the icons are
// highlighted at random and, when the settings allow it, the carrot jumps in beside the row.
// A tap on an icon starts its game through the shell's ordinary icon handling.
// The row and the carrot's room after it stand together in the middle of the game's view, fitted
// to its camera (TransferMenuFit) and drawn above everything of the game, so every plate is whole,
// finger-sized and free, whatever the game and the screen.
// The menu copes with what the settings and the catalogue give it: a game without a map icon
// gives its slot to the next candidate, fewer games than slots leaves the extra slots hidden, fewer than three slots highlights the ones there are, and with
// no game at all the scene's own end buttons are brought in instead.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Injection;
using Engine.Localization;
using Engine.StateMachines;
using Engine.Tweening;
using Engine.UI;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Effects;
using Zoriri.Infrastructure.Debriefing.Navigator;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;

namespace Zoriri.Infrastructure.Debriefing
{
    /// <summary>Makes and removes the transfer menu's container.</summary>
    public interface IGamesFactory
    {
        SceneObject Create();

        void Destroy();
    }

    /// <summary>The menu template under the scene's "UI" object, fitted to the game's camera; gone at the next scene load or unload.</summary>
    public sealed class PlacesFactory : IGamesFactory
    {
        public const string TemplatePath = "Prefabs/Map/TransferMenu";
        public const string UIObjectName = "UI";

        private static readonly ILog Log = LogFactory.CreateFor<PlacesFactory>();
        private readonly IAssetProvider asset;
        private readonly DiContainer diContainer;
        private readonly Action<Scene> onUnloaded;
        private readonly Action<Scene, LoadSceneMode> onLoaded;
        private SceneObject? transferMenu;

        public PlacesFactory(IAssetProvider asset, DiContainer diContainer)
        {
            this.asset = asset ?? throw new ArgumentNullException(nameof(asset));
            this.diContainer = diContainer ?? throw new ArgumentNullException(nameof(diContainer));
            onUnloaded = _ => Destroy();
            onLoaded = (_, _) => Destroy();
        }

        public SceneObject? TransferMenu => transferMenu;

        public SceneObject Create()
        {
            SceneManager.SceneUnloaded -= onUnloaded;
            SceneManager.SceneLoaded -= onLoaded;
            SceneManager.SceneUnloaded += onUnloaded;
            SceneManager.SceneLoaded += onLoaded;
            var template = asset.Load<SceneObject>(TemplatePath)
                ?? throw new InvalidOperationException($"The transfer menu's template \"{TemplatePath}\" is not among the built-in resources.");
            var ui = FindActive(UIObjectName);
            if (ui is null) Log.Debug("No \"{0}\" object in the loaded scenes: the transfer menu stands at the scene's root.", UIObjectName);
            transferMenu = diContainer.InstantiatePrefab(template, ui?.Transform);
            (transferMenu.GetComponent<TransferMenuFit>() ?? transferMenu.AddComponent<TransferMenuFit>()).Fit();
            return transferMenu;
        }

        public void Destroy()
        {
            SceneManager.SceneUnloaded -= onUnloaded;
            SceneManager.SceneLoaded -= onLoaded;
            if (transferMenu.IsAlive()) EngineObject.Destroy(transferMenu);
        }

        private static SceneObject? FindActive(string name)
        {
            var found = SceneObject.Find(name);
            return found.IsAlive() && found!.ActiveInHierarchy ? found : null;
        }
    }

    public sealed class DebriefingTransferMenu : IDebriefingType
    {
        public const string MoveUIButtonsTransferMenuEvent = "Roror/MoveUIbuttonsTransferMenu";
        public const float SlotSlideSeconds = 0.3f;
        public const float SlotPauseSeconds = 0.1f;
        public const int HighlightedSlots = 3;
        public const string EnglishLanguage = "English";
        /// <summary>The room beside the row where the carrot lands, in the template's units: clear of the last plate.</summary>
        public const float CarrotRoom = 320f;
        /// <summary>The band behind the row reaches this far past the row and the carrot, in the template's units.</summary>
        public const float BandMargin = 80f;
        public const string BandName = "Band";

        private static readonly ILog Log = LogFactory.CreateFor<DebriefingTransferMenu>();

        public readonly List<MiniGameRating.MiniGame> GameIconsInfo = new();
        public readonly List<LayoutElement> LayoutElements = new();
        public SceneObject? TransferMenuContainer;

        private IGamesFactory? placesFactory;
        private IGamesNavigator? gamesNavigator;
        private MiniGameRating miniGameRating;
        private ReadRemote? remote;
        private AsyncProcessor? asyncProcessor;
        private IIconsFactory? iconsFactory;
        private IDataset? dataset;
        private IHighlightControl? highlightControl;
        private ITransferMenuCarrot? carrot;
        private IGameIconClickObserver? gameIconClickObserver;
        private Sequence? mySequence;
        private int filledSlots;
        private float rowCentre;

        /// <summary>Injected from the project container.</summary>
        public DebriefingTransferMenu() : this(ProjectContext.Instance.Container) { }

        public DebriefingTransferMenu(DiContainer container)
        {
            container.Inject(this);
            miniGameRating = dataset!.GetData<MiniGameRating>();
        }

        public List<string>? CurrentGamesList { get; private set; } = new();

        public ITransferMenuCarrot? Carrot => carrot;

        public Sequence? SlideIn => mySequence;

        public IHighlightControl? HighlightControl => highlightControl;

        /// <summary>The slots that received a game, in slot order.</summary>
        public int FilledSlots => filledSlots;

        /// <summary>Where the carrot lands (its anchored position): beside the row's last plate, at the row's height.</summary>
        public Vector2 CarrotLandingPlace { get; private set; }

        public void Construct([Inject(Id = DebriefingService.ReaderId)] ReadRemote remote, IIconsFactory iconsFactory, IDataset dataset, AsyncProcessor asyncProcessor,
            IGamesNavigator gamesNavigator, IGamesFactory placesFactory, IGameIconClickObserver gameIconClickObserver)
        {
            this.remote = remote;
            this.iconsFactory = iconsFactory;
            this.dataset = dataset;
            this.asyncProcessor = asyncProcessor;
            this.gamesNavigator = gamesNavigator;
            this.placesFactory = placesFactory;
            this.gameIconClickObserver = gameIconClickObserver;
        }

        private TransferMenuSettings Settings => remote!.TransferMenuSettings ?? new TransferMenuSettings();

        public void Show()
        {
            Fsm.Broadcast(MoveUIButtonsTransferMenuEvent);
            TransferMenuContainer = placesFactory!.Create();
            CreateIcons();
            if (filledSlots == 0)
            {
                // Nothing to offer: the child still needs a way on.
                Log.Warning("The transfer menu has no game to offer; the scene's own end buttons are shown.");
                Fsm.Broadcast(DebriefingOnlyButtons.MoveUIButtonsEvent);
                placesFactory.Destroy();
                return;
            }
            FitAroundRow();
            DrawAboveTheGame();
            AnimatedShow();
            carrot = LocalizationManager.CurrentLanguage == EnglishLanguage
                ? new TransferMenuCarrotRightSide(gameIconClickObserver!)
                : new TransferMenuCarrotLeftSide(gameIconClickObserver!);
        }

        public void Destroy()
        {
            mySequence?.Kill();
            if (TransferMenuContainer.IsAlive()) EngineObject.DestroyImmediate(TransferMenuContainer);
            highlightControl?.StopHighlight();
        }

        private void CreatePlaces()
        {
            foreach (var element in TransferMenuContainer!.GetComponentsInChildren<LayoutElement>())
                if (element.IsAlive() && element.SceneObject != TransferMenuContainer) LayoutElements.Add(element);
            if (LayoutElements.Count == 0)
                throw new InvalidOperationException($"The transfer menu's template \"{PlacesFactory.TemplatePath}\" has no slot.");
            var first = LayoutElements[0];
            while (LayoutElements.Count < Settings.GamesSequence.Count)
            {
                var copy = EngineObject.Instantiate(first.SceneObject, first.Transform.Parent);
                LayoutElements.Add(copy.GetComponent<LayoutElement>()!);
            }
        }

        private void CreateIcons()
        {
            CreatePlaces();
            // A game the map has no icon for cannot be offered: the navigator goes on to the next candidate, so every
            // slot is filled while there are games.
            var icons = new List<SceneObject>();
            CurrentGamesList = new List<string>();
            var slots = Enumerable.Repeat(0, LayoutElements.Count).ToList();
            foreach (var game in gamesNavigator!.GetGames(slots, OfferableWithIcon).ToList())
            {
                if (!made.Remove(game, out var icon)) continue;
                icons.Add(icon);
                CurrentGamesList.Add(game);
            }
            foreach (var left in made.Values) EngineObject.Destroy(left);
            made.Clear();
            filledSlots = icons.Count;
            for (int i = 0; i < LayoutElements.Count; i++)
            {
                var slot = LayoutElements[i].Transform;
                if (i >= filledSlots)
                {
                    // A slot the navigator had no game for stays out of the row.
                    slot.SceneObject.SetActive(false);
                    continue;
                }
                var name = CurrentGamesList[i];
                var icon = icons[i];
                var holder = slot.GetChild(0);
                icon.Transform.SetParent(holder, false);
                icon.Transform.LocalPosition = Vector3.Zero;
                icon.Transform.LocalScale = new Vector3(1f, 1f, 0.33f);
                if (icon.Transform.ChildCount > 0)
                {
                    var last = icon.Transform.GetChild(icon.Transform.ChildCount - 1);
                    var s = last.LocalScale;
                    last.LocalScale = new Vector3(s.X, s.Y, 0.01f);
                    var p = last.LocalPosition;
                    last.LocalPosition = new Vector3(p.X, p.Y, -50f);
                }
                for (int c = 1; c < slot.ChildCount; c++) slot.GetChild(c).SceneObject.SetActive(false);
                GameIconsInfo.Add(new MiniGameRating.MiniGame { minigame = name, category = CategoryOf(name) });
                var mask = icon.GetComponent<Total_MaskSettingsTool>();
                if (mask is not null)
                {
                    float size = icon.Transform.LossyScale.X * 400f;
                    mask.PositionSize = new Vector4(mask.PositionSize.X, mask.PositionSize.Y, size, size);
                }
            }
        }

        private readonly Dictionary<string, SceneObject> made = new();

        private bool OfferableWithIcon(string game)
        {
            if (made.ContainsKey(game)) return true;
            var icon = iconsFactory!.CreateIcon(game, IconSize.S);
            if (!icon.IsAlive())
            {
                Log.Warning("The map has no icon of {0}: the transfer menu offers the next game instead.", game);
                return false;
            }
            made[game] = TransferMenuIcon.ForGameScene(icon!);
            return true;
        }

        private string CategoryOf(string game)
        {
            foreach (var entry in miniGameRating.MiniGames)
                if (entry is not null && entry.minigame == game) return entry.category ?? DebriefingService.DefaultCategory;
            return DebriefingService.DefaultCategory;
        }

        // The row of filled slots and the carrot's room after it stand together in the middle of the view, on a band
        // as long as they are; the fit keeps that whole width on screen, however many slots there are.
        private void FitAroundRow()
        {
            float half = 0f;
            for (int i = 0; i < filledSlots; i++) half += Width(LayoutElements[i]) / 2f;
            rowCentre = -CarrotRoom / 2f;
            CarrotLandingPlace = new Vector2(half, 0f);
            float width = 2f * half + CarrotRoom;
            var container = TransferMenuContainer!;
            if (container.GetComponent<TransferMenuFit>() is { } fit) fit.ContentWidth = width + BandMargin;
            if (container.Transform.Find(BandName) is { } band && band.SceneObject.GetComponent<SpriteRenderer>()?.Sprite is { } sprite && sprite.Bounds.Size.X > 0f)
                band.LocalScale = new Vector3((width + BandMargin) / sprite.Bounds.Size.X, band.LocalScale.Y, band.LocalScale.Z);
        }

        // Games draw their play, and their hint hand, at sorting orders of their own choosing: the whole menu is raised
        // above the highest of the scene it stands over, keeping its own order inside.
        private void DrawAboveTheGame()
        {
            var container = TransferMenuContainer!;
            var scene = container.Scene ?? SceneManager.GetActiveScene();
            var menu = container.GetComponentsInChildren<Renderer>(includeInactive: true);
            if (scene is null || menu.Count == 0) return;
            int top = int.MinValue;
            foreach (var root in scene.GetRootObjects())
                foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
                    if (!renderer.Transform.IsChildOf(container.Transform)) top = Math.Max(top, renderer.SortingOrder);
            int bottom = menu.Min(r => r.SortingOrder);
            if (top == int.MinValue || top < bottom) return;
            foreach (var renderer in menu) renderer.SortingOrder += top + 1 - bottom;
        }

        private RectTransform Row => (RectTransform)LayoutElements[0].Transform.Parent!;

        private RectTransform Strip => (RectTransform)Row.Parent!;

        private void AnimatedShow()
        {
            int n = filledSlots;
            var row = Row;
            var strip = Strip;
            row.Pivot = n < 4 ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f);
            float stripX = n < 4 ? 250f : 500f;
            mySequence = Sequence.Create().SetAutoKill(false);
            for (int i = n - 1; i >= 0; i--)
            {
                int slotIndex = i;
                var slot = LayoutElements[slotIndex];
                mySequence.Append(strip.AnchorPosXTo(stripX, SlotSlideSeconds).SetEase(Ease.OutQuart));
                mySequence.AppendCallback(() => SetMaskUpdateStopped(true));
                mySequence.AppendCallback(() =>
                {
                    if (!slot.IsAlive()) return;
                    slot.IgnoreLayout = false;
                    ArrangeRow();
                    strip.AnchoredPosition = Vector2.Zero;
                });
                mySequence.AppendInterval(SlotPauseSeconds);
                mySequence.AppendCallback(() => SetMaskUpdateStopped(false));
                mySequence.Append(slot.Transform.GetChild(0).MoveLocalTo(Vector3.Zero, SlotSlideSeconds).SetEase(Ease.OutQuart));
                mySequence.AppendCallback(() =>
                {
                    if (!slot.IsAlive()) return;
                    for (int c = 1; c < slot.Transform.ChildCount; c++) slot.Transform.GetChild(c).SceneObject.SetActive(true);
                });
            }
            mySequence.OnComplete(AfterSlideIn);
            mySequence.Play();
        }

        /// <summary>Places the slots that take part in the layout side by side, by their preferred widths, from the row's
        /// pivot; the row itself keeps them centred in the strip (there is no scrolling here to bring a long row in).</summary>
        private void ArrangeRow()
        {
            var row = Row;
            float total = 0f;
            foreach (var slot in LayoutElements)
                if (InLayout(slot)) total += Width(slot);
            row.AnchoredPosition = new Vector2(rowCentre + (row.Pivot.X - 0.5f) * total, row.AnchoredPosition.Y);
            float x = -row.Pivot.X * total;
            foreach (var slot in LayoutElements)
            {
                if (!InLayout(slot)) continue;
                float w = Width(slot);
                var p = slot.Transform.LocalPosition;
                slot.Transform.LocalPosition = new Vector3(x + w / 2f, p.Y, p.Z);
                x += w;
            }
        }

        private static bool InLayout(LayoutElement slot) => slot.IsAlive() && !slot.IgnoreLayout && slot.SceneObject.ActiveSelf;

        private static float Width(LayoutElement slot) =>
            slot.PreferredWidth > 0f ? slot.PreferredWidth : slot.Transform is RectTransform rt ? rt.SizeDelta.X : 0f;

        private void SetMaskUpdateStopped(bool stopped)
        {
            foreach (var slot in LayoutElements)
            {
                if (!slot.IsAlive() || slot.Transform.ChildCount == 0) continue;
                var holder = slot.Transform.GetChild(0);
                if (holder.ChildCount < 2) continue;
                var mask = holder.GetChild(1).SceneObject.GetComponent<Total_MaskSettingsTool>();
                if (mask is not null) mask.StopUpdateMaskPosition = stopped;
            }
        }

        private void StartHighlight()
        {
            var highlights = new List<Highlight>();
            for (int i = 0; i < Math.Min(HighlightedSlots, filledSlots); i++)
                highlights.Add(new HighlightByTween(LayoutElements[i].Transform));
            highlightControl = new RandomHighlightControl(highlights, TimeSpan.FromSeconds(1));
            asyncProcessor!.StartRoutine(highlightControl.HighlightObjects());
        }

        // The highlights wait for the slots to be in: a slot scaled while its plate still rises carries the plate
        // further below, and the plate swings on its way up.
        private void AfterSlideIn()
        {
            if (TransferMenuContainer.IsAlive()) StartHighlight();
            ShowCarrot();
        }

        private void ShowCarrot()
        {
            mySequence?.OnComplete(null);
            if (!Settings.CarrotEnable || !TransferMenuContainer.IsAlive()) return;
            carrot?.Show(this);
        }
    }
}
