// A text's own size, line and character spacing and auto-sizing for one font: applied when the
// text is drawn with a font material of that name, at start and after each re-localisation
// (one frame later, once the localisation has set the text's font).
using System;
using System.Collections;
using Engine;
using Engine.Localization;

namespace Zoriri.Map
{
    [Serializable]
    public sealed class TextFontParams
    {
        public string language = "";
        public int fontSize;
        public int line;
        public int characterInterval;
        public string DisableAutoSize = "";
    }

    public sealed class TextFontSettings : Behaviour
    {
        public const string AutoSizeOn = "NO";

        public string fontName = "";
        public TextFontParams fontOverridingParams = new();

        private TextMesh? text;
        private readonly Action onLocalize;

        public TextFontSettings() => onLocalize = () => StartRoutine(Apply());

        protected override void Start()
        {
            text = GetComponent<TextMesh>();
            LocalizationManager.OnLocalizeEvent += onLocalize;
            StartRoutine(Apply());
        }

        protected override void OnDestroy() => LocalizationManager.OnLocalizeEvent -= onLocalize;

        private IEnumerator Apply()
        {
            yield return null;
            if (!text.IsAlive() || string.IsNullOrEmpty(fontName)) yield break;
            var material = text!.SharedMaterial;
            if (!material.IsAlive() || !material!.Name.Contains(fontName, StringComparison.Ordinal)) yield break;
            var p = fontOverridingParams;
            text.FontSize = p.fontSize;
            text.LineSpacing = p.line;
            text.CharacterSpacing = p.characterInterval;
            text.AutoSize = p.DisableAutoSize == AutoSizeOn;
        }
    }
}
