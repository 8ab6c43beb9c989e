// The games played since the cross-promotion banner was last offered; the banner's form starts
// the count again whenever it shows the gallery.
using Engine;

namespace Tiko.CrossPromotion
{
    public static class BannerIAPAndCrossController
    {
        static BannerIAPAndCrossController() => EngineLoop.AddResetAction(static () => GamesSinceCrossBanner = 0);

        public static int GamesSinceCrossBanner { get; private set; }

        public static void CountGame() => GamesSinceCrossBanner++;

        public static void ResetCrossBannerCounter() => GamesSinceCrossBanner = 0;
    }
}
