// The second edition's stored settings behind static accessors: language, music, hint hand,
// current map and the launch count. Every change goes to the preference store and is saved at
// once (a killed program keeps what the child chose), and language, music and hints are copied
// into the scenes' global state-machine variables, which is how the scenes learn them.
// Languages reach the localisation manager by their BCP 47 tag ("zhTW" is "zh-TW"), so a regional
// language never falls back to English there.
using System;
using Engine;
using Engine.Injection;
using Engine.Localization;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using ZPrefs = Zoriri.PlayerPrefs;

namespace Pivra.Orvel
{
    /// <summary>The remote switch of the series-3 games.</summary>
    public static class RemoteKeys
    {
        public static readonly AnalyticsKey YamzoThreeEnable = new AppAnalyticsKey("app", "YamzoThreeEnable");
    }

    /// <summary>Names the shell's interface templates.</summary>
    public sealed class ApplicationPrefabs : SettingsAsset
    {
        public LegacyScripts.UI.NavigationButtons.UIPrefabs? UIPrefabs;
    }

    public static class ApplicationConstants
    {
        /// <summary>
        /// Both CurrentMapName.Get, when no map has been stored, and the scene loader, until it has
        /// shown a map, fall back to this name, so it has to name a map scene that can be loaded.
        /// </summary>
        public const string DefaultMap = "DefaultMap";
        public const string StartScene = "Start";
        public const string InitializeScene = "InitializeScene";
        public const string LogoScene = "ZUVLogo";
    }

    /// <summary>
    /// The language, sound, hint hand and map accessors keep no copy here: they forward to the
    /// GetterSetter classes, where a read goes to the preference store and a write also carries the
    /// side effects. Code that writes the store directly skips the scene variables and the language
    /// event.
    /// </summary>
    public static class ApplicationData
    {
        public const string LaunchesKey = "ApplicationLaunches";

        public static string CurrentLanguage
        {
            get => GetterSetter.ApplicationLanguage.Get();
            set => GetterSetter.ApplicationLanguage.Set(value);
        }

        public static VorlinAppUILang CurrentLanguageEnum
        {
            get => GetterSetter.ApplicationLanguage.GetEnum();
            set => GetterSetter.ApplicationLanguage.SetEnum(value);
        }

        public static bool ApplicationSoundEnable
        {
            get => GetterSetter.ApplicationSound.Get();
            set => GetterSetter.ApplicationSound.Set(value);
        }

        public static bool HelpHandEnable
        {
            get => GetterSetter.HelpHandState.Get();
            set => GetterSetter.HelpHandState.Set(value);
        }

        public static string CurrentMapName
        {
            get => GetterSetter.CurrentMapName.Get();
            set => GetterSetter.CurrentMapName.Set(value);
        }

        /// <summary>
        /// Reads 0 when nothing is stored. The setter saves at once and writes the number it is
        /// given, so a caller that counts a launch has to read, add one and assign.
        /// </summary>
        public static int ApplicationLaunches
        {
            get => ZPrefs.GetInt(LaunchesKey, 0);
            set
            {
                ZPrefs.SetInt(LaunchesKey, value);
                ZPrefs.Save();
            }
        }

        /// <summary>
        /// True only while the count is exactly 1. Asked before the first launch is counted it sees
        /// 0 and answers false, and from the second launch (2) on it is false again.
        /// </summary>
        public static bool IsFirstLaunch => ApplicationLaunches == 1;

        public static Scene CurrentScene => SceneManager.GetActiveScene();

        public static bool HasInternetConnection => Application.InternetReachability != NetworkReachability.NotReachable;

        public static bool YZ3Enabled => true;

        public static VorlinAppCountryCode UserCountryEnum => Zoriri.Ads.CountryAnalyzer.UserCountry;

        public static string UserCountry => UserCountryEnum.ToString();

        /// <summary>The toolkit's application state, when the project container has one.</summary>
        // Static, so no injection: both editions' project containers bind it; without a project container (a settings
        // helper used on its own) the stored language alone is kept.
        internal static AppState? AppStateOrNull =>
            ProjectContext.HasInstance && ProjectContext.Instance.Container.TryResolve<AppState>(out var s) ? s : null;
    }
}

namespace Pivra.Orvel.GetterSetter
{
    using Pivra.Orvel.StateMachines;

    public static class ApplicationLanguage
    {
        public const string Key = "ApplicationLanguage";
        public const string DirectKey = "YZ2/GameLang";
        public const string TextOnlyGlobal = "YZ2/AppLangForTextOnly";
        public static readonly string[] LanguageGlobals = { "YZ2/GameLang", "Roror/GameLang", "Zoriri/AppLang" };

        /// <summary>
        /// A static event keeps its subscribers alive as long as the program runs. The reset action
        /// empties the list, so whoever still wants the event after a reset must subscribe again.
        /// </summary>
        static ApplicationLanguage() => EngineLoop.AddResetAction(static () => ApplicationLanguageChanged = null);

        public static event Action? ApplicationLanguageChanged;

        /// <summary>
        /// Falls back to en when there is no project container or it has no AppState bound.
        /// </summary>
        private static VorlinAppUILang ToolkitLanguage => ApplicationData.AppStateOrNull?.currentLang ?? VorlinAppUILang.en;

        /// <summary>
        /// The default is worked out at each call and not written back: until Set has stored a
        /// language, the answer follows the toolkit's current one.
        /// </summary>
        public static string Get() => ZPrefs.GetString(Key, ToolkitLanguage.ConvertToString() ?? "en");

        public static VorlinAppUILang GetEnum() => Get().ConvertToEnum(ToolkitLanguage);

        /// <summary>
        /// A value without a text form throws here, before any store, variable or subscriber has
        /// seen a change.
        /// </summary>
        public static void SetEnum(VorlinAppUILang language) => Set(language.ConvertToString() ?? throw new ArgumentOutOfRangeException(nameof(language)));

        /// <summary>
        /// Order matters: the toolkit state, the stores, the localisation manager and the scene
        /// variables are updated before the event, so a subscriber that reads the language back
        /// gets the new one. There is no check for an unchanged value; setting the same language
        /// again repeats the writes and raises the event.
        /// </summary>
        public static void Set(string language)
        {
            ArgumentNullException.ThrowIfNull(language);
            var parsed = ParseOrNone(language);
            // The toolkit takes only its own names; "zh_TW" and the like still reach the stores and the scenes.
            if (parsed != VorlinAppUILang.none && ApplicationData.AppStateOrNull is { } state) state.currentLang = parsed;
            // The text is stored as given, not as parsed, so a name the toolkit does not know
            // still comes back unchanged from Get.
            ZPrefs.SetString(Key, language);
            PlayerPrefsStore.SetString(DirectKey, language);
            PlayerPrefsStore.Save();
            SetLocalizationManagerLanguage(language);
            SetLanguageToStateMachineGlobals(language);
            ApplicationLanguageChanged?.Invoke();
        }

        /// <summary>The tag the localisation manager knows the language by.</summary>
        public static string LocalizationCode(string language)
        {
            // The underscore form is mapped by hand before parsing. Other names go through the
            // enum to their tag; a name that does not parse, or has no tag, is passed on as it is.
            if (language == "zh_TW") return "zh-TW";
            var parsed = ParseOrNone(language);
            return parsed == VorlinAppUILang.none ? language : parsed.ToBCP47Tag() ?? language;
        }

        public static void SetLocalizationManagerLanguage(string language) => LocalizationManager.TrySetLanguage(LocalizationCode(language));

        /// <summary>
        /// Gives back the language only if it is exactly the name of a ReadyLanguages member,
        /// otherwise "en". The comparison after parsing is needed for the same reason as in
        /// ParseOrNone.
        /// </summary>
        public static string TextOnlyLanguage(string language) => Enum.TryParse<Zoriri.Runtime.ReadyLanguages>(language, false, out var ready)
            && ready.ConvertToString() == language ? language : "en";

        /// <summary>
        /// Only pushes values and stores nothing. The text-only variable gets the narrowed language
        /// while the LanguageGlobals get the full one, so the two can differ: a language outside
        /// ReadyLanguages leaves "en" in the first and its own name in the others.
        /// </summary>
        public static void SetLanguageToStateMachineGlobals(string language)
        {
            StateMachineGlobals.SetFsmString(TextOnlyGlobal, TextOnlyLanguage(language));
            foreach (var name in LanguageGlobals) StateMachineGlobals.SetFsmString(name, language);
        }

        /// <summary>
        /// Enum.TryParse also accepts numbers and surrounding spaces: "1" would parse although it
        /// is no language name. Converting the result back and comparing it with the input turns
        /// such texts into none.
        /// </summary>
        private static VorlinAppUILang ParseOrNone(string language)
            => Enum.TryParse<VorlinAppUILang>(language, false, out var v) && v.ConvertToString() == language ? v : VorlinAppUILang.none;
    }

    public static class ApplicationSound
    {
        public const string Key = "ApplicationSound";
        public const string DirectKey = "Roror/musicEnabled";
        public static readonly string[] Globals = { "YZ2/MusicEnubled", "Zoriri/MusicEnabled" };

        /// <summary>
        /// Music is on when nothing is stored. The comparison is exact, so any stored text other
        /// than "True", even "true" or "1", reads as off.
        /// </summary>
        public static bool Get() => ZPrefs.GetString(Key, "True") == "True";

        /// <summary>
        /// The same choice is kept in two forms, as text under Key and as 1 or 0 under DirectKey.
        /// Get reads only the text, so a change to DirectKey alone does not show here.
        /// </summary>
        public static void Set(bool value)
        {
            ZPrefs.SetString(Key, value ? "True" : "False");
            PlayerPrefsStore.SetInt(DirectKey, value ? 1 : 0);
            PlayerPrefsStore.Save();
            SetApplicationSoundStateToStateMachineGlobals(value);
        }

        public static void SetApplicationSoundStateToStateMachineGlobals(bool value)
        {
            foreach (var name in Globals) StateMachineGlobals.SetFsmBool(name, value);
        }
    }

    public static class HelpHandState
    {
        public const string Key = "HelpHandEnable";
        public static readonly string[] IntKeys = { "VeskYamzo_Total/HelpHand", "VeskYamzo_Total/Hand/Enable", "Roror/HelpHand" };
        /// <summary>
        /// Not the same list as IntKeys: the third entry is "Roror/Hand/Enable" here and
        /// "Roror/HelpHand" there, so neither array can stand in for the other.
        /// </summary>
        public static readonly string[] Globals = { "VeskYamzo_Total/HelpHand", "VeskYamzo_Total/Hand/Enable", "Roror/Hand/Enable" };

        public static bool Get() => ZPrefs.GetString(Key, "True") == "True";

        public static void Set(bool enable)
        {
            ZPrefs.SetString(Key, enable ? "True" : "False");
            foreach (var key in IntKeys) ZPrefs.SetInt(key, enable ? 1 : 0);
            ZPrefs.Save();
            SetHelpHandStateToStateMachineGlobals(enable);
        }

        public static void SetHelpHandStateToStateMachineGlobals(bool enable)
        {
            foreach (var name in Globals) StateMachineGlobals.SetFsmBool(name, enable);
        }
    }

    public static class CurrentMapName
    {
        public const string Key = "CurrentMap";

        public static string Get() => ZPrefs.GetString(Key, ApplicationConstants.DefaultMap);

        public static void Set(string mapName)
        {
            // The null check runs while the arguments are evaluated, so a null name throws before
            // the stored map is touched. Setting a name only records it; no scene is loaded.
            ZPrefs.SetString(Key, mapName ?? throw new ArgumentNullException(nameof(mapName)));
            ZPrefs.Save();
        }
    }
}

namespace Pivra.Orvel.StateMachines
{
    public static class StateMachineGlobals
    {
        /// <summary>
        /// A static class cannot be a type argument in C#, so the logger is made from typeof and
        /// not with a generic call.
        /// </summary>
        private static readonly ILog Log = LoggerKernel.For(typeof(StateMachineGlobals), null);

        /// <summary>
        /// The cast yields null for a missing variable and equally for one of another type, so
        /// callers treat both alike.
        /// </summary>
        public static FsmBool? FindFsmBool(string name) => FsmVariables.Global.Find(name) as FsmBool;

        public static FsmString? FindFsmString(string name) => FsmVariables.Global.Find(name) as FsmString;

        /// <summary>
        /// Writes only to a variable that already exists. Otherwise it logs and returns without
        /// throwing, so a caller looping over several names still reaches the rest. The value is
        /// not held back for later: a variable created afterwards needs the setting pushed again.
        /// </summary>
        public static void SetFsmString(string key, string value)
        {
            if (FindFsmString(key) is { } v) v.Value = value;
            else Log.Info("Can't set value {0} to the global variable {1}: it does not exist (it may have to be created first).", value, key);
        }

        public static void SetFsmBool(string key, bool value)
        {
            if (FindFsmBool(key) is { } v) v.Value = value;
            else Log.Info("Can't set value {0} to the global variable {1}: it does not exist (it may have to be created first).", value ? "True" : "False", key);
        }
    }
}
