// Stand-ins for the cross-promotion pieces the map's forms and trackers call until that
// subsystem is built: a gallery that never opens and a banner counter with nothing to reset.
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
}
