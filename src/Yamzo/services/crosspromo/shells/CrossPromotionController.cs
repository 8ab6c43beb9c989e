// The first shell's side of the promotion: the controller starts the manager when the shell's
// services start and tells when the promotion icons have stopped arriving (so the map is laid
// out again with their places); the place component puts an icon copy on a map promotion place.
using System;
using System.Numerics;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public sealed class CrossPromotionController
    {
        public const string IconsCountKey = "app_cp_iconsCount";
        public const int DefaultIconsCount = 50;
        private static readonly ILog Log = LogFactory.CreateFor<CrossPromotionController>();
        private CrossManager? manager;

        static CrossPromotionController() => EngineLoop.AddResetAction(static () => IconsArrived = null);

        /// <summary>Raised when the number of ready promotion icons changed (the map lays its rows out again).</summary>
        public static event Action? IconsArrived;
        private int icons;

        public bool Initialized { get; private set; }

        /// <summary>Raised once the icons of the current language have arrived (a count that changed and no download left).</summary>
        public event Action? Finished;

        /// <summary>Raised on every change of the number of ready icons.</summary>
        public event Action? CountCrossPromoChanged;

        public CrossManager? Manager => manager;

        /// <summary>The ready promotion icons of the current language; none before the manager starts.</summary>
        public int CountIconsForCurrentLanguage => manager.IsAlive() ? manager!.CountIconsForCurrentLanguage() : 0;

        public void Initialize()
        {
            if (Initialized) return;
            Initialized = true;
            manager = CrossManager.Create();
            manager.ItemLoader.OnIconDownloaded += _ => Changed();
            manager.ItemLoader.OnBannerDownloaded += _ => Changed();
            Zoriri.Infrastructure.StandIns.ShellStandIn.Record(nameof(CrossPromotionController));
            manager.EnableMultipleIconCopies(true);
            manager.SetNumberOfPromosForLanguage(CrossEnvironment.Current.CurrentLanguage, Zoriri.PlayerPrefs.GetInt(IconsCountKey, DefaultIconsCount));
            manager.LoadPromoForCurrentLanguage();
            Log.Debug("Cross-promotion started.");
        }

        private void Changed()
        {
            if (!manager.IsAlive()) return;
            int now = manager!.CountIconsForCurrentLanguage();
            if (now != icons)
            {
                icons = now;
                CountCrossPromoChanged?.Invoke();
                IconsArrived?.Invoke();
            }
            if (!manager.ItemLoader.IsDownloading(CrossManager.CrossPromoQueue, manager.CurrentLanguage)) Finished?.Invoke();
        }

        /// <summary>Reports the end of the icons' arrival.</summary>
        public void ReportFinished() => Finished?.Invoke();
    }

    public static class CrossPromotionControllerInject
    {
        public static DiContainer BindCrossPromotionController(this DiContainer container)
        {
            ArgumentNullException.ThrowIfNull(container);
            container.Bind<CrossPromotionController>().AsSingle().NonLazy();
            return container;
        }
    }

    /// <summary>A map promotion place: it takes the copy of its icon number from the manager when shown.</summary>
    public sealed class CrossPromoPlace : Behaviour
    {
        // Just in front of the place: this map's camera sits 10 units before the rows.
        public const float IconZ = -1f;
        public int icoIndex = -1;
        public float cellSize = 380f;

        public PromoIconCopy? Copy { get; private set; }

        protected override void OnEnable() => Fill();

        public void Fill()
        {
            if (Copy.IsAlive() || icoIndex < 0 || CrossManager.Instance is not { } manager) return;
            if (icoIndex >= manager.CountIconsForCurrentLanguage()) return;
            var copy = manager.GetIconCopyByIndex(icoIndex);
            if (copy is null) return;
            copy.PositionForAnalytics = icoIndex + 1;
            var anchor = SceneObject.FindChild("Anchor")?.Transform ?? Transform;
            copy.SetParent(anchor, new Vector3(0f, 0f, IconZ), Vector3.One);
            copy.SetSize(new Vector3(cellSize, cellSize, 1f));
            Copy = copy;
        }
    }
}
