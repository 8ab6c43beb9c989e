// Small pieces that texts and banners carry: per-language text settings (size, spacing, automatic
// sizing, material) chosen by the interface language of the localisation's current language name;
// a text box that grows with its text; the privacy banner's accept button (it stores the
// acceptance, reports it and removes the banner); and a particle-scale holder for the scenes.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Modules.PrivacyBanner.Services;
using Engine;
using Engine.Localization;
using Engine.UI;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Common.Scripts.Modules.UiTools
{
    public static class TextSettingsExtension
    {
        /// <summary>The interface language of a language name as the localisation gives it; none for a name it does not know.</summary>
        public static VorlinAppUILang ToVorlinAppUiLang(this string? name) => name switch
        {
            "Chinese (Traditional)" => VorlinAppUILang.zhTW,
            "Hindi" => VorlinAppUILang.hi,
            "Bahasa Malaysia" or "Malay (Malaysia)" => VorlinAppUILang.msMY,
            _ when name is not null && Enum.TryParse<SystemLanguage>(name, false, out var system) && Enum.IsDefined(system) && system.ToString() == name
                => system.ToVorlinAppUILang(),
            _ => VorlinAppUILang.none,
        };
    }

    [Serializable]
    public sealed class TextSettings
    {
        public int fontSize;
        public int lineSpacing;
        public int characterSpacing;
        public bool enableAutoSizing;
        public Material? fontSharedMaterial;
        public List<VorlinAppUILang> languages = new();

        public TextSettings() { }

        public TextSettings(VorlinAppUILang language) => languages = new List<VorlinAppUILang> { language };

        public TextSettings(TextMesh text, VorlinAppUILang language) : this(language) => SetSettings(text);

        public TextSettings(int fontSize, int lineSpacing, int characterSpacing, bool enableAutoSizing, Material? material, List<VorlinAppUILang> languages)
        {
            this.fontSize = fontSize;
            this.lineSpacing = lineSpacing;
            this.characterSpacing = characterSpacing;
            this.enableAutoSizing = enableAutoSizing;
            if (material is not null) fontSharedMaterial = material;
            this.languages = languages;
        }

        public TextSettings(List<VorlinAppUILang> languages, Material? material)
        {
            this.languages = languages;
            fontSharedMaterial = material;
        }

        /// <summary>Takes the text's settings, the sizes cut to whole numbers.</summary>
        public void SetSettings(TextMesh text)
        {
            fontSize = (int)text.FontSize;
            lineSpacing = (int)text.LineSpacing;
            characterSpacing = (int)text.CharacterSpacing;
            enableAutoSizing = text.AutoSize;
            fontSharedMaterial = text.SharedMaterial;
        }
    }

    public sealed class TextSettingsLocalize : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<TextSettingsLocalize>();

        public List<TextSettings> textSettings = new();
        public TextMesh? textComponent;
        private Localize? localize;
        private Action? onLocalize;

        public static VorlinAppUILang CurrentLanguage => LocalizationManager.CurrentLanguage.ToVorlinAppUiLang();

        /// <summary>The first settings that serve the current language, or none.</summary>
        public TextSettings? SettingsForCurrentLanguage => SettingsFor(CurrentLanguage);

        public TextSettings? SettingsFor(VorlinAppUILang language) => textSettings.Find(s => s.languages.Contains(language));

        protected override void OnEnable()
        {
            textComponent ??= GetComponent<TextMesh>();
            localize = GetComponent<Localize>();
            if (localize is not null && onLocalize is null)
            {
                onLocalize = OnLocalize;
                localize.LocalizeEvent += onLocalize;
            }
        }

        protected override void OnDestroy()
        {
            if (localize is not null && onLocalize is not null) localize.LocalizeEvent -= onLocalize;
            onLocalize = null;
        }

        protected override void Start() => OnLocalize();

        public void OnLocalize() => SetTextParameters(SettingsForCurrentLanguage);

        public void SetTextParameters(TextSettings? settings)
        {
            if (settings is null)
            {
                Log.Error("{0}: the text settings for the current language are empty.", Zoriri.Runtime.QBExtensions.GetFullPath(Transform));
                return;
            }
            if (CurrentLanguage == VorlinAppUILang.none)
            {
                Log.Error("TextSettingsLocalize : This application does not support " + LocalizationManager.CurrentLanguage + " \n Supported languages you can see on AppSettings UI ");
                return;
            }
            if (textComponent is null) return;
            textComponent.FontSize = settings.fontSize;
            textComponent.LineSpacing = settings.lineSpacing;
            textComponent.CharacterSpacing = settings.characterSpacing;
            textComponent.AutoSize = settings.enableAutoSizing;
            if (settings.fontSharedMaterial is not null) textComponent.SharedMaterial = settings.fontSharedMaterial;
        }
    }

    /// <summary>A box as tall as its text (plus an offset), again whenever the language changes.</summary>
    public sealed class SetPreferedSizeForText : Behaviour
    {
        public TextMesh? tmpText;
        public float offset;
        private RectTransform? rect;
        private Action? onLanguage;

        protected override void Start()
        {
            rect = Transform as RectTransform;
            UpdateSizeDelta();
            onLanguage = UpdateSizeDelta;
            LocalizationManager.OnLocalizeEvent += onLanguage;
            StartRoutine(Later());
        }

        protected override void OnDisable()
        {
            if (onLanguage is not null) LocalizationManager.OnLocalizeEvent -= onLanguage;
        }

        private IEnumerator Later()
        {
            yield return new WaitForSeconds(1f);
            UpdateSizeDelta();
        }

        public void UpdateSizeDelta()
        {
            if (tmpText is null || rect is null) return;
            rect.SizeDelta = new Vector2(0f, tmpText.PreferredHeight + offset);
        }
    }

    /// <summary>The privacy banner's accept button.</summary>
    public sealed class PassPrivacyBanner : Behaviour
    {
        public const string PassKey = "PrivacyBannerPass";

        public SceneObject? privacyBanner;

        public void OnMouseDownMT()
        {
            Tiko.ToolKit.Audio.Audio.PlayClick();
            Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        }

        public void OnMouseUpMT() => Transform.LocalScale = Vector3.One;

        public void OnMouseUpAsButtonMT()
        {
            Transform.LocalScale = Vector3.One;
            Zoriri.PlayerPrefs.SetInt(PassKey, 1);
            Zoriri.PlayerPrefs.Save();
            AnalyticsService.TrackEvent(new PrivacyPolicyAnalyticsAgree(PrivacyPolicyAnalyticsType.agree));
            if (privacyBanner.IsAlive()) Destroy(privacyBanner!);
        }
    }

    /// <summary>Values for the scenes' particles; the system reads neither.</summary>
    public sealed class PSScaler : Behaviour
    {
        public SceneObject? parentObj;
        public float scale = 1f;
    }
}
