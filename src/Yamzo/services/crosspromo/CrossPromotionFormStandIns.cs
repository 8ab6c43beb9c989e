// Stand-ins for the cross-promotion pieces the map's forms and trackers call until that
// subsystem is built: a gallery that never opens, a banner counter with nothing to reset,
// the partner pop-up's watched flag (stored under "BobunPopupWindowWatched"), and the cartoon
// controller's selected cartoon (none until one is chosen).
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public static class CrossManagerStandIn
    {
        private static readonly ILog Log = LogFactory.CreateFor<CrossPromotionController>();

        static CrossManagerStandIn() => EngineLoop.AddResetAction(static () => BannerClosed = null);

        /// <summary>Raised when a promotion banner gallery closes.</summary>
        public static event Action? BannerClosed;

        /// <summary>Opens the gallery: never, in this build.</summary>
        public static bool ShowInAppGallery(string? activeTag, bool singleBanner)
        {
            Log.Debug("The cross-promotion gallery is not part of this build.");
            return false;
        }

        public static void RaiseBannerClosed() => BannerClosed?.Invoke();
    }

    public static class BannerIAPAndCrossControllerStandIn
    {
        public static int ResetCount { get; private set; }

        static BannerIAPAndCrossControllerStandIn() => EngineLoop.AddResetAction(static () => ResetCount = 0);

        public static void ResetCrossBannerCounter() => ResetCount++;
    }

    public static class BobunPopupWindowStandIn
    {
        public const string WatchedKey = "BobunPopupWindowWatched";

        /// <summary>True unless the partner pop-up was watched.</summary>
        public static bool NeedToShow => PlayerPrefsStore.GetInt(WatchedKey, 0) != 1;
    }

    public sealed class CartoonStandIn
    {
        public CartoonStandIn(string cartoonId) => CartoonId = cartoonId;

        public string CartoonId { get; }
    }
}
