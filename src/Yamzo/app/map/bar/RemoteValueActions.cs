// State actions that bring remote values into the machines: one value by its app key (module,
// store and country slots), and the once-per-run copy of the map's remote settings with the
// first-launch record; plus the branches on the user's country and the build's store.
using System;
using System.Globalization;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Zoriri.Runtime;

namespace Zoriri.Map.Bar
{
    // Named so because the machines' content names it so.
#pragma warning disable CS8981
    public enum module
    {
        vtk = 0,
        app = 1,
    }
#pragma warning restore CS8981

    /// <summary>
    /// Builds the key on entry, writes the remote text into the value variable and finishes in the
    /// same call. When no key can be built, the variable keeps its content and the action still
    /// finishes.
    /// </summary>
    public sealed class Total_GetRemoteValue : FsmStateAction
    {
        private static readonly ILog log = LogFactory.CreateFor<Total_GetRemoteValue>();

        public module moduleKey = module.vtk;
        public VorlinAppStore store = VorlinAppStore.std;
        public FsmString? topic;
        public FsmString? action;
        public VorlinAppUILang uILang;
        public bool useCountryCode;
        public VorlinAppCountryCode countryCode;
        public bool useDefaultValue;
        public FsmVar defaultValue = new();
        public string key = "";
        public FsmVar value = new();

        public override void Reset()
        {
            moduleKey = module.vtk;
            store = VorlinAppStore.std;
            useCountryCode = false;
            useDefaultValue = false;
        }

        public override void OnEnter()
        {
            var analyticsKey = BuildKey();
            // Set before Write, which quotes this text in its warning.
            key = analyticsKey?.ToString() ?? "";
            if (analyticsKey is not null) Write(analyticsKey);
            Finish();
        }

        /// <summary>The app key of the topic and action with its store and country slots; none when the module is
        /// vtk or the topic or action is missing.</summary>
        public AnalyticsKey? BuildKey()
        {
            var t = topic?.Value ?? "";
            var a = action?.Value ?? "";
            if (t.Length == 0 || a.Length == 0 || moduleKey == module.vtk) return null;
            var analyticsKey = new AppAnalyticsKey(t, a);
            // The store std leaves the store slot unset, so std without a country code gives a key
            // of topic and action alone.
            if (store != VorlinAppStore.std) analyticsKey.SetStore(store);
            if (useCountryCode) analyticsKey.SetCountry(countryCode);
            return analyticsKey;
        }

        private void Write(AnalyticsKey analyticsKey)
        {
            // Invariant formatting keeps a default of 1.5 as "1.5" under a culture that uses a
            // decimal comma; a null default becomes empty text.
            var fallback = useDefaultValue ? Convert.ToString(defaultValue.Value, CultureInfo.InvariantCulture) ?? "" : "";
            var text = RemoteConfig.GetString(analyticsKey, fallback);
            // Text the variable rejects with one of these three exceptions is logged and the
            // action goes on to finish; any other exception reaches the caller.
            try { value.Value = text; }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                log.Warning("Remote value '{0}' under {1} does not fit the variable {2}.", text, key, value.Variable?.Name ?? "");
            }
        }
    }

    /// <summary>
    /// Copies remote settings into the stored preferences and the global variables, which share key
    /// names. The games order is taken once and then kept, while the entries of Values are
    /// refreshed in each run.
    /// </summary>
    public sealed class QL_GetRemoteSettings : FsmStateAction
    {
        public const string GamesOrderKey = "Roror/GamesOrder";
        public const string DefaultGamesOrder = "NUM_FUN_ROL_MAG_TEL_CAF_MAK_SHO_SPA_KIT_LIF_ELE_PIZ_FAC_TRI";

        /// <summary>Stored key and global, remote key, default: integers first, then the text.</summary>
        public static readonly (string Stored, string Remote, object Default)[] Values =
        {
            ("Roror/GameIconsCount", "GAME_ICONS_COUNT", 9),
            ("Roror/RateUsFirstShow", "RATE_US_FIRST_SHOW", 2),
            ("Roror/RateUsAfterFirstShow", "RATE_US_AFTER_FIRST_SHOW", 4),
            ("Roror/RateUsMode", "RATE_US_MODE", "Pears"),
        };

        public override void OnEnter()
        {
            // The same key name serves two purposes: the global flag says the copy was made in
            // this run, the stored text says whether this is the first launch.
            var copied = FsmVariables.Global.GetOrAdd<FsmBool>(FirstLaunchTime.FirstLaunchKey);
            if (copied.Value)
            {
                Finish();
                return;
            }
            var remote = DesktopServices.RemoteSettings;
            // Remote order is asked for only while none is stored, so a later change of
            // GAMES_ORDER does not replace a stored one.
            if (!ActionPrefs.HasKey(GamesOrderKey))
            {
                var order = remote.GetString("GAMES_ORDER", DefaultGamesOrder);
                ActionPrefs.SetString(GamesOrderKey, order);
                FsmVariables.Global.GetOrAdd<FsmString>(GamesOrderKey).Value = order;
            }
            foreach (var (stored, remoteKey, fallback) in Values)
            {
                // The boxed type of the default picks the branch. A default that is neither int
                // nor string would fail the cast below when nothing is stored yet.
                if (fallback is int number)
                {
                    // The remote value wins, then the stored one, then the default. With nothing
                    // stored and no remote value the icon count is 9; a remote 12 is stored and
                    // stays the fallback in later runs.
                    ActionPrefs.SetInt(stored, remote.GetInt(remoteKey, ActionPrefs.GetInt(stored, number)));
                    FsmVariables.Global.GetOrAdd<FsmInt>(stored).Value = ActionPrefs.GetInt(stored);
                    continue;
                }
                var text = ActionPrefs.HasKey(stored) ? ActionPrefs.GetString(stored) : (string)fallback;
                ActionPrefs.SetString(stored, remote.GetString(remoteKey, text));
                FsmVariables.Global.GetOrAdd<FsmString>(stored).Value = ActionPrefs.GetString(stored);
            }
            // Presence of the key decides, not its text: the first run stores "True" and the time,
            // later runs store "False" and leave that time untouched.
            if (ActionPrefs.HasKey(FirstLaunchTime.FirstLaunchKey)) ActionPrefs.SetString(FirstLaunchTime.FirstLaunchKey, "False");
            else
            {
                ActionPrefs.SetString(FirstLaunchTime.FirstLaunchKey, "True");
                ActionPrefs.SetString(FirstLaunchTime.FirstLaunchTimeKey, FirstLaunchTime.Format(DesktopClock.Now));
            }
            // Set last, so a copy broken off by an exception is repeated on the next entry.
            copied.Value = true;
            Finish();
        }
    }

    /// <summary>
    /// Branches on whether the user's country code occurs in a text of countries, once on entry or
    /// again on every update.
    /// </summary>
    public sealed class QG_StringContainUserCountry : FsmStateAction
    {
        private static readonly ILog log = LogFactory.CreateFor<QG_StringContainUserCountry>();

        public FsmString? countries;
        public FsmEvent? isTrue;
        public FsmEvent? isFalse;
        public bool everyFrame;

        private string kept = "";

        public override void Reset()
        {
            isTrue = null;
            isFalse = null;
            everyFrame = false;
        }

        public override void OnEnter()
        {
            log.Info("User country {0}", Zoriri.Ads.CountryAnalyzer.UserCountry);
            // The list is read once per entry, so later changes to the variable go unseen by
            // OnUpdate, while Test reads the country afresh.
            kept = countries?.Value ?? "";
            Test();
            // With everyFrame the action stays unfinished, and each update sends the matching
            // event again.
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Test();

        private void Test()
        {
            var code = Zoriri.Ads.CountryAnalyzer.UserCountry.ToString();
            // A case-sensitive substring test that needs no separator: a code of DE is found in
            // "FR_DE" but not in "fr_de".
            SendEvent(kept.Contains(code, StringComparison.Ordinal) ? isTrue : isFalse);
        }
    }

    /// <summary>
    /// Sends the event that matches the active build's store, then finishes.
    /// </summary>
    public sealed class Total_GetCurrentPlatform : FsmStateAction
    {
        public FsmEvent? Google;
        public FsmEvent? Aple;
        public FsmEvent? Amazon;

        public override void OnEnter()
        {
            var e = PrjSettings.instance.ActivePlatformSettings.AppStore switch
            {
                VorlinAppStore.google => Google,
                VorlinAppStore.apple => Aple,
                VorlinAppStore.amazon => Amazon,
                _ => null,
            };
            // Null here means a store outside the three cases or an event left unassigned; either
            // way the action finishes without sending one.
            if (e is not null) SendEvent(e);
            Finish();
        }
    }
}
