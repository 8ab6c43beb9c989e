// The user's country: the two-letter country of the app-store account as the store client last
// reported it (on the desktop, the "store.country" setting), read afresh at every call. A code the
// country list lacks gives UN with one console line.
using Engine.External;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;

namespace Zoriri.Ads
{
    public static class CountryAnalyzer
    {
        public static VorlinAppCountryCode UserCountry => DesktopServices.Store.CountryCode.ConvertToEnum(VorlinAppCountryCode.UN);
    }
}
