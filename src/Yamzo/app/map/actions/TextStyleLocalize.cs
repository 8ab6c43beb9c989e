// Per-language looks of a translated text: named presets are snapshots of the text component's
// settings (without its text), languages map to presets, and each time the localisation switches
// or re-applies the language the right preset is put back on the component, keeping the
// translated text, the font and the material that are current.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Json;
using Engine.Localization;
using Engine.UI;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Map.Actions
{
    /// <summary>
    /// While enabled, the component listens in two ways: to the manager's event and, if a Localize
    /// sits on the same object, to that component's callback. Both lead to
    /// LocalizationManager_OnLocalizeEvent, which sets currentLang and calls Load. Load finds the
    /// language's pair, then the preset it names, and writes that preset over the text component.
    /// </summary>
    public sealed class TextStyleLocalize : Behaviour
    {
        /// <summary>
        /// Localize is given the handler by name, as a string; nameof keeps the two in step when
        /// the method is renamed.
        /// </summary>
        public const string CallbackName = nameof(LocalizationManager_OnLocalizeEvent);

        public enum TextKinds
        {
            SceneText = 0,
            InterfaceText = 1,
        }

        /// <summary>
        /// An empty textData means that no snapshot has been taken: SetupPresets then takes one,
        /// and Load leaves the component alone.
        /// </summary>
        [Serializable]
        public sealed class Preset
        {
            public string name = "";
            public string textData = "";
            /// <summary>
            /// Save reaches the text component through the owner, so it must be set first. With a
            /// dead owner or no fitting component, Save logs a warning and keeps the old textData.
            /// </summary>
            public TextStyleLocalize? owner;
            [NonSerialized] public ILog log = LogFactory.CreateFor<TextStyleLocalize>();

            public Preset() { }

            public Preset(string name, string textData, TextStyleLocalize? owner)
            {
                this.name = name;
                this.textData = textData;
                this.owner = owner;
            }

            /// <summary>Takes the snapshot of the owner's text component, without its text.</summary>
            public void Save()
            {
                var text = owner.IsAlive() ? owner!.TextComponent() : null;
                if (text is null)
                {
                    log.Warning("TextStyleLocalize: no text component of kind {0} to take a snapshot of.", owner.IsAlive() ? owner!.textKind : TextKinds.SceneText);
                    return;
                }
                var kept = GetText(text);
                // The text is blanked only while the JSON is made and then put back, so the
                // snapshot carries the look and not the words.
                SetText(text, "");
                textData = JsonFields.ToJson(text);
                SetText(text, kept);
            }
        }

        [Serializable]
        public sealed class LangPresetPair
        {
            public VorlinAppUILang lang;
            public string presetName = "";
        }

        [NonSerialized] public ILog log = LogFactory.CreateFor<TextStyleLocalize>();
        public bool debugMode;
        public TextKinds textKind;
        public List<LangPresetPair> langPresets = new();
        public Preset? defaultPreset;
        public List<Preset> presets = new();
        /// <summary>
        /// The last language code that was recognised; Load works from this value and does not ask
        /// the manager.
        /// </summary>
        public VorlinAppUILang currentLang;

        private Action? onLocalize;

        protected override void OnEnable()
        {
            // Defaults are filled in only outside play; in play the presets are used as they
            // stand.
            if (!Application.IsPlaying) InitializeData();
            onLocalize ??= LocalizationManager_OnLocalizeEvent;
            LocalizationManager.OnLocalizeEvent += onLocalize;
            var localize = GetComponent<Localize>();
            if (localize is not null)
            {
                localize.CallbackTarget = this;
                localize.CallbackMethod = CallbackName;
            }
        }

        protected override void OnDisable()
        {
            // Both links made in OnEnable are undone, otherwise a language switch would still
            // restyle the text of a disabled component.
            if (onLocalize is not null) LocalizationManager.OnLocalizeEvent -= onLocalize;
            var localize = GetComponent<Localize>();
            if (localize is not null)
            {
                localize.CallbackTarget = null;
                localize.CallbackMethod = "";
            }
        }

        /// <summary>
        /// Can be called repeatedly: the text kind is found anew each time, but an existing default
        /// preset and a language list with entries are kept.
        /// </summary>
        public void InitializeData()
        {
            // Must come before the snapshot, because Save picks the component by textKind. A
            // TextMesh wins when both kinds are present.
            textKind = GetComponent<TextMesh>() is not null ? TextKinds.SceneText : TextKinds.InterfaceText;
            if (defaultPreset is null)
            {
                defaultPreset = new Preset("Default", "", this);
                defaultPreset.Save();
            }
            if (langPresets.Count > 0) return;
            foreach (var code in LocalizationManager.GetAllLanguagesCode())
            {
                if (TryLanguage(code, out var lang)) langPresets.Add(new LangPresetPair { lang = lang, presetName = defaultPreset.name });
                else log.Error("TextStyleLocalize: the language code '{0}' is no interface language.", code);
            }
        }

        /// <summary>
        /// Fills gaps only: a preset that has a name and a snapshot keeps both, and just its owner
        /// is set again.
        /// </summary>
        public void SetupPresets()
        {
            if (defaultPreset is not null)
            {
                defaultPreset.owner = this;
                if (defaultPreset.name.Length == 0) defaultPreset.name = "Default" + presets.IndexOf(defaultPreset);
                if (defaultPreset.textData.Length == 0) defaultPreset.Save();
            }
            for (int i = 0; i < presets.Count; i++)
            {
                var preset = presets[i];
                preset.owner = this;
                // Named by its place in the list, counted from 0: a nameless third preset becomes
                // "Default2".
                if (preset.name.Length == 0) preset.name = "Default" + i;
                if (preset.textData.Length == 0) preset.Save();
            }
        }

        public void LocalizationManager_OnLocalizeEvent()
        {
            // Enum member names cannot hold a hyphen, so a code such as "zh-CN" is looked up as
            // "zhCN".
            var code = LocalizationManager.CurrentLanguageCode.Replace("-", "", StringComparison.Ordinal);
            if (!TryLanguage(code, out var lang))
            {
                log.Error("TextStyleLocalize: the language code '{0}' is no interface language; no style applied.", code);
                // An unknown code leaves both currentLang and the present look unchanged.
                return;
            }
            currentLang = lang;
            Load();
        }

        /// <summary>
        /// A language without a pair changes nothing, while a pair that names a missing preset
        /// falls back to defaultPreset. All this is settled before the text component is touched or
        /// added.
        /// </summary>
        public void Load()
        {
            var pair = FindLangPresetPair(currentLang);
            if (pair is null) return;
            var preset = FindPreset(pair.presetName) ?? defaultPreset;
            if (preset is null || preset.textData.Length == 0) return;
            var text = TextComponent() ?? AddTextComponent();
            // Text, font and material are read before the overwrite, since the snapshot holds an
            // empty text and may bring the font and material of the time it was taken.
            var keptText = GetText(text);
            var keptFont = text switch { TextMesh mesh => mesh.Font, UIText ui => ui.Font, _ => null };
            var keptMaterial = text switch { TextMesh mesh => mesh.SharedMaterial, UIText ui => ui.Material, _ => null };
            JsonFields.FromJsonOverwrite(preset.textData, text);
            switch (text)
            {
                case TextMesh mesh:
                    // A material or font that was null before the overwrite is not put back, so
                    // whatever the snapshot brought stays.
                    if (keptMaterial is not null) mesh.SharedMaterial = keptMaterial;
                    if (keptFont is not null) mesh.Font = keptFont;
                    mesh.Text = keptText;
                    mesh.SetAllDirty();
                    break;
                case UIText ui:
                    if (keptMaterial is not null) ui.Material = keptMaterial;
                    if (keptFont is not null) ui.Font = keptFont;
                    ui.Text = keptText;
                    ui.HavePropertiesChanged = true;
                    break;
            }
        }

        /// <summary>
        /// The first pair wins if a language is listed twice; null if it is not listed.
        /// </summary>
        public LangPresetPair? FindLangPresetPair(VorlinAppUILang lang) => langPresets.Find(p => p.lang == lang);

        /// <summary>
        /// Searches the list only, not defaultPreset. The pairs made by InitializeData name the
        /// default preset, so unless the list has a preset of that name, they reach it through the
        /// fallback in Load.
        /// </summary>
        public Preset? FindPreset(string presetName) => presets.Find(p => p.name == presetName);

        /// <summary>
        /// Goes by textKind, not by what is on the object: with the wrong kind set, the result is
        /// null even if the other text component is there.
        /// </summary>
        internal Component? TextComponent() => textKind == TextKinds.SceneText ? GetComponent<TextMesh>() : GetComponent<UIText>();

        private Component AddTextComponent() => textKind == TextKinds.SceneText ? SceneObject.AddComponent<TextMesh>() : SceneObject.AddComponent<UIText>();

        private static string GetText(Component text) => text switch { TextMesh mesh => mesh.Text, UIText ui => ui.Text, _ => "" };

        private static void SetText(Component text, string value)
        {
            if (text is TextMesh mesh) mesh.Text = value;
            else if (text is UIText ui) ui.Text = value;
        }

        /// <summary>
        /// The match is case-sensitive. Enum.TryParse also accepts numbers, so a code such as "3"
        /// would pass as a language; the integer test refuses it, and "none" is refused as well.
        /// </summary>
        private static bool TryLanguage(string code, out VorlinAppUILang lang) =>
            Enum.TryParse(code, false, out lang) && lang != VorlinAppUILang.none && !int.TryParse(code, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    /// <summary>Whole snapshots of text style components, one per component, kept while the program runs.</summary>
    public sealed class TextStyleLocalizeData : SettingsAsset
    {
        public readonly Dictionary<TextStyleLocalize, string> localizeData = new();

        /// <summary>
        /// A later save of the same component replaces its earlier snapshot.
        /// </summary>
        public void Save(TextStyleLocalize component) => localizeData[component] = JsonFields.ToJson(component);

        public void Load(TextStyleLocalize component)
        {
            // A component that was never saved is left as it is.
            if (localizeData.TryGetValue(component, out var json)) JsonFields.FromJsonOverwrite(json, component);
        }
    }
}
