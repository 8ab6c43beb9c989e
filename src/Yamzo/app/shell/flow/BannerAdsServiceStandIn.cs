// Stand-in for the banner service until advertising is built: it keeps the banner mode the debug
// console sets and shows no banner.
using Tiko.ToolKit.Logging.Core;

namespace Tiko.Ads
{
    public enum BannerAdsMode
    {
        disabled = 0,
        enabledAlways = 1,
        remotes = 2,
    }

    public interface IBannerAdsService
    {
        void SetBannerAdsMode(BannerAdsMode mode);
    }
}

namespace Tiko.Ads.StandIns
{
    public sealed class BannerAdsServiceStandIn : IBannerAdsService
    {
        private static readonly ILog Log = LogFactory.CreateFor<BannerAdsServiceStandIn>();

        public BannerAdsMode Mode { get; private set; } = BannerAdsMode.remotes;

        public void SetBannerAdsMode(BannerAdsMode mode)
        {
            Mode = mode;
            Log.Debug("Banner mode {0}: banners are not part of this build.", mode);
        }
    }
}
