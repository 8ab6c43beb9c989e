// The end-of-game debriefing over the finished game's scene: either the scene's own end buttons
// ("Roror/MoveUIbuttons") or the transfer menu of suggested games, as the remote transfer-menu
// settings say. It stays until a game is launched from an icon or the active scene changes;
// then the shown kind is removed and OnWentOut raised. A launch from the transfer menu also
// remembers the launched game's category, so the map opens on it when the child comes back.
// Before the settings were read the scene's own buttons are shown, so the child is never left
// without a way on; a second show replaces the shown kind, removing it first.
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Map;
using Zoriri.Modules.GamesHelper;
using Zoriri.Runtime;

namespace Zoriri.Infrastructure
{
    /// <summary>The end-of-game debriefing of the first shell.</summary>
    public interface IDebriefingService
    {
        event Action? OnWentOut;
        event Action<IDebriefingType, List<string>?>? OnDebriefingShow;

        bool IsTransferMenuShow { get; }

        void DebriefingShow();

        void DebriefingHide();
    }

    /// <summary>One kind of debriefing.</summary>
    public interface IDebriefingType
    {
        /// <summary>The scene names the kind offers, in slot order; null when it offers none.</summary>
        List<string>? CurrentGamesList { get; }

        void Show();

        void Destroy();
    }
}

namespace Zoriri.Infrastructure.Debriefing
{
    /// <summary>The scene's own end buttons (back, replay, next), brought in by its machines.</summary>
    public sealed class DebriefingOnlyButtons : IDebriefingType
    {
        public const string MoveUIButtonsEvent = "Roror/MoveUIbuttons";

        public List<string>? CurrentGamesList { get; } = null;

        public void Show() => Fsm.Broadcast(MoveUIButtonsEvent);

        public void Destroy() { }
    }

    public sealed class DebriefingService : IDebriefingService
    {
        public const string ReaderId = "Debriefing";
        public const string CurrentCategoryKey = "Roror/curCategory";
        public const string DefaultCategory = "default";

        private readonly ILog log = LogFactory.CreateFor<DebriefingService>();
        private readonly ReadRemote remote;
        private readonly IGameIconsEvents gameIconClickObserver;
        private readonly Func<IDebriefingType> createTransferMenu;
        private readonly Action<string, GameLoadSource> onGameLaunch;
        private readonly Action<Scene, Scene> onActiveSceneChanged;
        private bool shown;

        [Engine.Injection.Inject]
        public DebriefingService([Engine.Injection.Inject(Id = ReaderId)] ReadRemote remote, IGameIconClickObserver gameIconClickObserver)
            : this(remote, gameIconClickObserver, static () => new DebriefingTransferMenu()) { }

        /// <summary>With the maker of the transfer-menu kind given (tests make theirs without a project container).</summary>
        public DebriefingService(ReadRemote remote, IGameIconsEvents gameIconClickObserver, Func<IDebriefingType> createTransferMenu)
        {
            this.remote = remote ?? throw new ArgumentNullException(nameof(remote));
            this.gameIconClickObserver = gameIconClickObserver ?? throw new ArgumentNullException(nameof(gameIconClickObserver));
            this.createTransferMenu = createTransferMenu;
            onGameLaunch = OnGameLaunch;
            onActiveSceneChanged = OnActiveSceneChanged;
        }

        public event Action? OnWentOut;
        public event Action<IDebriefingType, List<string>?>? OnDebriefingShow;

        public bool IsTransferMenuShow { get; set; }

        /// <summary>The shown (or last shown) kind.</summary>
        public IDebriefingType DebriefingType { get; private set; } = new DebriefingOnlyButtons();

        public bool IsShown => shown;

        public void DebriefingShow()
        {
            var settings = remote.TransferMenuSettings;
            if (settings is null)
                log.Warning("The transfer-menu settings are not read yet: the scene's own end buttons are shown.");
            if (shown)
            {
                // A second show replaces the shown kind; its container must not stay on the screen.
                DebriefingType.Destroy();
                Unsubscribe();
            }
            bool transferMenu = settings is { Enable: true };
            DebriefingType = transferMenu ? createTransferMenu() : new DebriefingOnlyButtons();
            DebriefingType.Show();
            OnDebriefingShow?.Invoke(DebriefingType, DebriefingType.CurrentGamesList);
            if (transferMenu) IsTransferMenuShow = true;
            shown = true;
            gameIconClickObserver.OnGameLaunch += onGameLaunch;
            SceneManager.ActiveSceneChanged += onActiveSceneChanged;
        }

        public void DebriefingHide()
        {
            DebriefingType?.Destroy();
            OnWentOut?.Invoke();
            Unsubscribe();
            shown = false;
            IsTransferMenuShow = false;
        }

        private void Unsubscribe()
        {
            SceneManager.ActiveSceneChanged -= onActiveSceneChanged;
            gameIconClickObserver.OnGameLaunch -= onGameLaunch;
        }

        private void OnGameLaunch(string miniGameName, GameLoadSource source)
        {
            try { SetNewCategory(miniGameName); }
            catch (Exception e) { log.Error("Error SetNewCategory: {0}", e.Message); }
            DebriefingHide();
        }

        private void SetNewCategory(string miniGameName)
        {
            if (DebriefingType is not DebriefingTransferMenu menu) return;
            string? category = null;
            foreach (var info in menu.GameIconsInfo)
                if (info.minigame == miniGameName) { category = info.category; break; }
            if (string.IsNullOrWhiteSpace(category)) return;
            // A game whose rating entry named no category is marked "default", which no map page is:
            // switching to it would leave the map on a page that does not exist.
            if (!IsMapCategory(category))
            {
                log.Info("The game {0} names no map category ({1}); the map keeps its page.", miniGameName, category);
                return;
            }
            Zoriri.PlayerPrefs.SetString(CurrentCategoryKey, category);
            var scrollers = EngineObject.FindObjectsOfType<ScrollMenuControll>(includeInactive: true);
            if (scrollers.Count == 0) return;
            var scroller = scrollers[0];
            var name = category;
            RoutineHelper.StartRoutine(QBExtensions.DoActionAfterActiveSceneObject(scroller.SceneObject,
                () => { if (scroller.IsAlive()) scroller.ChangeCategories(name, false); }));
        }

        /// <summary>A category the catalogue lists (any category but the "default" mark when no catalogue is loaded).</summary>
        private static bool IsMapCategory(string category)
        {
            if (category == DefaultCategory) return false;
            var order = Resources.Load<GamesOrder>(GamesOrder.ResourcePath);
            return !order.IsAlive() || order!.category.Count == 0 || order.category.Contains(category);
        }

        private void OnActiveSceneChanged(Scene previous, Scene next) => DebriefingHide();
    }
}
