// The language actions' hold on the cross-promotion manager's language refresh: the calls are
// counted and passed to the manager when it runs.
using System;
using System.Globalization;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Map.Bar.StandIns
{
    /// <summary>
    /// Counts and logs each language action before forwarding it to the cross-promotion manager, so
    /// the counts rise even when there is no manager instance to receive the call. Both counts live
    /// in static state and return to zero through the reset action that the static constructor
    /// registers, once, on first use of the class.
    /// </summary>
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
            Tiko.CrossPromotion.CrossManager.Instance?.RemoveAllActiveIcons(markAsUnused);
        }

        public static void ChangedLanguage()
        {
            LanguageChanges++;
            log.Info("Promotions of the new language queued.");
            Tiko.CrossPromotion.CrossManager.Instance?.ChangedLanguage();
        }
    }
}
