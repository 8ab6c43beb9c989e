// Stand-ins for the advertising services the shell starts until advertising is built: the
// banner bootstrap and the interstitial conditions. They show no ads.
using Zoriri.Infrastructure.StandIns;

namespace Tiko.Ads.StandIns
{
    public sealed class BannerAdsBootstrapStandIn : ShellStandIn { }

    public sealed class InterstitialShowConditionsStandIn : ShellStandIn { }
}
