// Choosing and restoring the game language: the language screen's buttons (one per language,
// named by it) switch the localisation at once and store the choice; the screen saves it and
// refreshes cross-promotion when it closes on another language. Button names that are no
// interface language of their own ("ua", "ma", "zh_tw") map to the one they stand for, so a tap
// never throws.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Localization;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Zoriri.Runtime;

namespace Zoriri.Map.Bar
{
    /// <summary>
    /// Translates language names and applies them to the localisation, the application state and
    /// the stored settings. GameLanguages holds the name rules that both other classes rely on.
    /// Total_SetLanguage listens for its message from Start to OnDestroy: each tap takes effect at
    /// once, and closing the screen on a different language applies the final choice again and
    /// saves it. Total_SetSystemLanguage applies the name stored under its own key when its state
    /// is entered, and then finishes. A name that maps to no interface language leaves the
    /// application language as it was.
    /// </summary>
    public static class GameLanguages
    {
        // Names of the ready texts that are not interface-language names.
        private static readonly Dictionary<string, VorlinAppUILang> aliases = new(StringComparer.Ordinal)
        {
            ["ua"] = VorlinAppUILang.uk,
            ["ma"] = VorlinAppUILang.ms,
            ["zh_tw"] = VorlinAppUILang.zhTW,
        };

        /// <summary>
        /// Enum parsing also accepts numeric text, so "5" would pass as a language without the
        /// integer test. Matching is case-sensitive.
        /// </summary>
        public static bool IsReady(string name) => Enum.TryParse<ReadyLanguages>(name, false, out _) && !int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _);

        /// <summary>The interface language a language name stands for; false for a name that is none.</summary>
        public static bool TryInterfaceLanguage(string? name, out VorlinAppUILang lang)
        {
            lang = VorlinAppUILang.none;
            // Numbers are refused before the enum parse, which would turn them into values that no
            // name stands for.
            if (string.IsNullOrEmpty(name) || int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _)) return false;
            if (aliases.TryGetValue(name, out lang)) return true;
            // The name "none" parses but is refused, so it cannot clear the current language.
            // After a false result lang carries no meaning.
            return Enum.TryParse(name, false, out lang) && lang != VorlinAppUILang.none;
        }

        /// <summary>The localisation code of a language button's name.</summary>
        public static string LocalizationCode(string name) => name switch
        {
            "zhTW" => "zh-TW",
            "msMY" => "ms-MY",
            _ => name,
        };

        /// <summary>Sets the application's interface language from a name; a name that is no language is logged and changes nothing.</summary>
        public static void SetAppLanguage(string name, ILog log)
        {
            var state = WidgetApp.State;
            // Without a live application state there is nothing to set, and the call ends without
            // a log entry.
            if (!state.IsAlive()) return;
            if (TryInterfaceLanguage(name, out var lang)) state!.currentLang = lang;
            else log.Warning("'{0}' is no interface language; the language stays {1}.", name, state!.currentLangStr);
        }
    }

    /// <summary>The language-selection screen: each child button named by its language.</summary>
    public sealed class Total_SetLanguage : Behaviour
    {
        public const string Message = "SET_NEW_LANG";
        public static readonly Color Chosen = new(0.627f, 0f, 1f, 1f);
        public static readonly Color NotChosen = new(0.243f, 0.709f, 1f, 1f);

        private static readonly ILog log = LogFactory.CreateFor<Total_SetLanguage>();

        /// <summary>
        /// The language tapped last; previousLanguage is the one before it, and startLanguage keeps
        /// the value from opening so that OnDestroy can tell whether anything changed.
        /// </summary>
        public string selectedLanguage = "";
        public string previousLanguage = "";
        public string startLanguage = "";

        private TextMesh? lastRecoloured;
        private SceneObject? startButton;

        protected override void Start()
        {
            ArrangeChinese();
            var state = WidgetApp.State;
            // An empty name makes Button return null, so no button is marked when there is no
            // application state.
            var current = state.IsAlive() ? state!.currentLangStr : "";
            selectedLanguage = previousLanguage = startLanguage = current;
            startButton = Button(current);
            if (startButton.IsAlive())
            {
                // The button of the language in use takes no taps until another one is chosen.
                SetCollider(startButton!, false);
                Colour(startButton!, Chosen);
            }
            // Subscribed only after the three names are filled, since the handler reads
            // selectedLanguage as the previous language.
            MessageBus.AddListener<SceneObject>(Message, OnNewLanguage);
        }

        protected override void OnDestroy()
        {
            // Removed before the early return, so the listener goes even when the language is
            // unchanged.
            MessageBus.RemoveListener<SceneObject>(Message, OnNewLanguage);
            // Only the start and the end count: going from en to fr and back to en skips the save
            // and the promotion refresh.
            if (selectedLanguage.Length == 0 || selectedLanguage == startLanguage) return;
            // A tap gives the application "en" when the name has no ready texts; here the chosen
            // name itself is tried, so the application language can still change on closing.
            GameLanguages.SetAppLanguage(selectedLanguage, log);
            LocalizationManager.TrySetLanguage(GameLanguages.LocalizationCode(selectedLanguage));
            ActionPrefs.Save();
            if (Tiko.CrossPromotion.CrossManager.Instance is { } promotions)
            {
                // Comes after the language calls, so that promotions are refreshed with the new
                // language already applied.
                promotions.RemoveAllActiveIcons(true);
                promotions.ChangedLanguage();
            }
        }

        /// <summary>
        /// Handles a tap: shifts selected to previous, swaps the look and colliders of the two
        /// buttons, then writes the choice to the stored settings and the global variables.
        /// </summary>
        private void OnNewLanguage(SceneObject button)
        {
            if (!button.IsAlive()) return;
            var name = button.Name;
            previousLanguage = selectedLanguage;
            selectedLanguage = name;
            LocalizationManager.TrySetLanguage(GameLanguages.LocalizationCode(name));
            Colour(button, Chosen);
            var selected = Button(selectedLanguage);
            if (selected.IsAlive()) SetCollider(selected!, false);
            // A repeated message for the same language yields no previous button; otherwise the
            // button just marked would be recoloured and enabled again.
            var previous = previousLanguage == selectedLanguage ? null : Button(previousLanguage);
            if (previous.IsAlive())
            {
                Colour(previous!, NotChosen);
                SetCollider(previous!, true);
            }
            ActionPrefs.SetString("YZ2/GameLang", name);
            // Texts fall back to English for a name outside ReadyLanguages, while the
            // localisation, the setting and the three globals below keep the tapped name.
            var textLanguage = GameLanguages.IsReady(name) ? name : "en";
            FsmVariables.Global.GetOrAdd<FsmString>("YZ2/AppLangForTextOnly").Value = textLanguage;
            GameLanguages.SetAppLanguage(textLanguage, log);
            foreach (var global in new[] { "YZ2/GameLang", "Zoriri/AppLang", "Roror/GameLang" })
                FsmVariables.Global.GetOrAdd<FsmString>(global).Value = name;
        }

        /// <summary>
        /// Shows only simplified Chinese for CN and only traditional for TW. Elsewhere the
        /// traditional button is hidden and the simplified one is left as the scene has it.
        /// </summary>
        private void ArrangeChinese()
        {
            var traditional = Button("zhTW");
            var simplified = Button("zh");
            switch (Zoriri.Ads.CountryAnalyzer.UserCountry)
            {
                case VorlinAppCountryCode.CN:
                    if (traditional.IsAlive()) traditional!.SetActive(false);
                    if (simplified.IsAlive()) simplified!.SetActive(true);
                    break;
                case VorlinAppCountryCode.TW:
                    if (traditional.IsAlive()) traditional!.SetActive(true);
                    if (simplified.IsAlive()) simplified!.SetActive(false);
                    break;
                default:
                    if (traditional.IsAlive()) traditional!.SetActive(false);
                    break;
            }
        }

        private SceneObject? Button(string name) => name.Length == 0 ? null : QBExtensions.GetChildByName(Transform, name, true);

        /// <summary>
        /// Recolours the button's text. The "msMY" and "id" buttons are searched for two text
        /// children, the others for one; a child that is missing or has no TextMesh is skipped.
        /// </summary>
        private void Colour(SceneObject button, Color colour)
        {
            foreach (var textName in button.Name is "msMY" or "id" ? new[] { "Text", "Text (1)" } : new[] { "Text" })
            {
                var text = button.Transform.Find(textName)?.SceneObject.GetComponent<TextMesh>();
                if (text is null) continue;
                text.Color = colour;
                lastRecoloured = text;
            }
        }

        private static void SetCollider(SceneObject button, bool enabled)
        {
            // Takes the 2D collider if there is one, otherwise the 3D one. The cast to Behaviour
            // gives both a common type, and a button with neither is left alone.
            var collider = (Behaviour?)button.GetComponent<BoxCollider2D>() ?? button.GetComponent<BoxCollider>();
            if (collider is not null) collider.Enabled = enabled;
        }
    }

    public sealed class Total_SetSystemLanguage : FsmStateAction
    {
        public const string Key = "Roror/GameLang";

        private static readonly ILog log = LogFactory.CreateFor<Total_SetSystemLanguage>();

        /// <summary>
        /// Copies the stored name to the global variable, the localisation and the application
        /// state. Finish follows even if the name is no interface language, so the machine does not
        /// wait here.
        /// </summary>
        public override void OnEnter()
        {
            var state = WidgetApp.State;
            // Without a stored choice, the application's current language is stored first, and the
            // read below then serves both cases.
            if (!ActionPrefs.HasKey(Key) && state.IsAlive()) ActionPrefs.SetString(Key, state!.currentLangStr);
            var name = ActionPrefs.GetString(Key);
            FsmVariables.Global.GetOrAdd<FsmString>(Key).Value = name;
            LocalizationManager.TrySetLanguage(GameLanguages.LocalizationCode(name));
            GameLanguages.SetAppLanguage(name, log);
            Finish();
        }
    }
}
