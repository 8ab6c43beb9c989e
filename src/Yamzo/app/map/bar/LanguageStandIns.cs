// Stand-ins for the services of other subsystems that the language and country actions need:
// the user's country (from the system's region until the advertising side tells it) and the
// cross-promotion manager's language refresh.
using System;
using System.Globalization;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Map.Bar.StandIns
{
    public static class CountryAnalyzerStandIn
    {
        private static VorlinAppCountryCode? country;

        static CountryAnalyzerStandIn() => EngineLoop.AddResetAction(static () => country = null);

        /// <summary>The user's country; UN when it cannot be told.</summary>
        public static VorlinAppCountryCode UserCountry
        {
            get => country ??= FromRegion();
            set => country = value;
        }

        private static VorlinAppCountryCode FromRegion()
        {
            try
            {
                var region = new RegionInfo(CultureInfo.CurrentCulture.Name).TwoLetterISORegionName;
                return Enum.TryParse<VorlinAppCountryCode>(region, false, out var code) && !int.TryParse(region, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? code : VorlinAppCountryCode.UN;
            }
            catch (ArgumentException)
            {
                return VorlinAppCountryCode.UN;
            }
        }
    }

    public static class CrossManagerLanguageStandIn
    {
        private static readonly ILog log = LogFactory.Create(typeof(CrossManagerLanguageStandIn), null);

        static CrossManagerLanguageStandIn() => EngineLoop.AddResetAction(static () => { Removals = 0; LanguageChanges = 0; });

        public static int Removals { get; private set; }

        public static int LanguageChanges { get; private set; }

        public static void RemoveAllActiveIcons(bool markAsUnused)
        {
            Removals++;
            log.Info("Promotion icons removed (other languages unused: {0}).", markAsUnused);
        }

        public static void ChangedLanguage()
        {
            LanguageChanges++;
            log.Info("Promotions of the new language queued.");
        }
    }
}
