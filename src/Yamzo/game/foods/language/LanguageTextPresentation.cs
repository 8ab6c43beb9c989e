// Scene components that make texts, materials and objects fit the interface language: text metrics
// per language (two variants), the font material that belongs to a text's current font, a mesh's
// material per language, object positions per language, and a test grid of food objects. Every value
// is set in the scene; the components only choose among them when the language changes.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.UI;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Serialization;

namespace Zoriri
{
    /// <summary>Interface languages from the localisation's language names.</summary>
    public static class LanguageByName
    {
        public const string ChineseTraditionalName = "Chinese (Traditional)";
        public const string HindiName = "Hindi";
        /// <summary>
        /// TryParse refuses this name, since the spaces and brackets cannot be part of an enum
        /// member; YZ4_QL_SetTextFontParams therefore tests for it before it calls TryParse.
        /// </summary>
        public const string MalayMalaysiaName = "Malay (Malaysia)";

        /// <summary>The language of a system-language name ("Chinese (Traditional)" and "Hindi" included); false for any other name.</summary>
        public static bool TryParse(string? name, out VorlinAppUILang language)
        {
            // Set first, so that a false result leaves none in the out value.
            language = VorlinAppUILang.none;
            // The match is exact and case-sensitive. In the enum branch a leading digit is refused
            // because Enum.TryParse also accepts numbers: "10" would otherwise pass as whichever
            // member has that value. IsDefined then rejects parsed values that no member has.
            if (name == ChineseTraditionalName) language = VorlinAppUILang.zhTW;
            else if (name == HindiName) language = VorlinAppUILang.hi;
            else if (!string.IsNullOrEmpty(name) && !char.IsAsciiDigit(name[0]) && Enum.TryParse<SystemLanguage>(name, false, out var system) && Enum.IsDefined(system))
                language = system.ToVorlinAppUILang();
            else return false;
            return true;
        }
    }

    [Serializable]
    public sealed class TextFontParams
    {
        public VorlinAppUILang language;
        public int fontSize;
        public int line;
        public int characterInterval;
        /// <summary>
        /// A text flag: just the exact value "YES" counts, and any other text leaves the auto size
        /// of the text as it is.
        /// </summary>
        public string DisableAutoSize = "NO";
    }

    /// <summary>
    /// Start records the text's own metrics as a fallback, applies the entry of the current
    /// language and then listens to the global localise event until OnDestroy. A TextMesh is
    /// preferred; a UIText is used when there is no live TextMesh.
    /// </summary>
    public sealed class QL_SetTextFontParams : Behaviour
    {
        public TextFontParams[] parameters = Array.Empty<TextFontParams>();
        /// <summary>
        /// Limits Apply to the line spacing and the auto-size flag; font size and character spacing
        /// then stay as they are.
        /// </summary>
        public bool onlyLine;
        /// <summary>
        /// Metrics for languages without an entry. A value already present at Start is kept;
        /// otherwise Start fills it from the text.
        /// </summary>
        public TextFontParams? startParams;
        private TextMesh? meshText;
        private UIText? canvasText;
        private readonly Action apply;

        public QL_SetTextFontParams() => apply = Apply;

        protected override void Start()
        {
            meshText = GetComponent<TextMesh>();
            canvasText = GetComponent<UIText>();
            // Must run before the first Apply, which overwrites the text's metrics: afterwards the
            // fallback would hold the values of one language instead of the scene's.
            if (startParams is null)
            {
                if (meshText.IsAlive()) startParams = From(meshText!.FontSize, meshText.LineSpacing, meshText.CharacterSpacing);
                else if (canvasText.IsAlive()) startParams = From(canvasText!.FontSize, canvasText.LineSpacing, canvasText.CharacterSpacing);
            }
            // Called directly so that the text fits the current language without waiting for an
            // event.
            Apply();
            LocalizationManager.OnLocalizeEvent += apply;
        }

        /// <summary>
        /// The event is static, so a handler left on it would keep this component referenced and
        /// call Apply after its destruction.
        /// </summary>
        protected override void OnDestroy() => LocalizationManager.OnLocalizeEvent -= apply;

        /// <summary>
        /// The casts cut off the fraction, so a size of 36.7 is remembered as 36 and a spacing of
        /// -0.5 as 0.
        /// </summary>
        private static TextFontParams From(float size, float line, float spacing) =>
            new() { language = VorlinAppUILang.none, fontSize = (int)size, line = (int)line, characterInterval = (int)spacing };

        public void Apply()
        {
            // Entries are compared by the text of their enum member, which cannot hold a hyphen,
            // so the regional codes are rewritten: "zh-TW" becomes "zhTW". Codes such as "en" go
            // through unchanged.
            string code = LocalizationManager.CurrentLanguageCode switch
            {
                "zh-TW" => "zhTW",
                "ms-MY" => "msMY",
                var other => other,
            };
            TextFontParams? chosen = null;
            // The first matching entry wins; null entries and later duplicates are passed over.
            foreach (var entry in parameters)
                if (entry is not null && entry.language.ToString() == code) { chosen = entry; break; }
            if (chosen is null)
            {
                // A fallback with both size and line at 0 counts as empty and leaves the text
                // untouched. A size of 0 with a line of 10 is still applied. Without any text
                // component startParams may be null, which also ends here.
                if (startParams is null || (startParams.fontSize == 0 && startParams.line == 0)) return;
                chosen = startParams;
            }
            // Apply can switch auto size off but has no step that switches it on, so the effect
            // outlasts a later language change.
            bool noAutoSize = chosen.DisableAutoSize == "YES";
            if (meshText.IsAlive())
            {
                if (!onlyLine)
                {
                    meshText!.FontSize = chosen.fontSize;
                    meshText.CharacterSpacing = chosen.characterInterval;
                }
                meshText!.LineSpacing = chosen.line;
                if (noAutoSize) meshText.AutoSize = false;
            }
            else if (canvasText.IsAlive())
            {
                // A canvas text refuses a size of 0 or less: such an entry keeps the size it has.
                if (!onlyLine)
                {
                    if (chosen.fontSize > 0) canvasText!.FontSize = chosen.fontSize;
                    canvasText!.CharacterSpacing = chosen.characterInterval;
                }
                canvasText!.LineSpacing = chosen.line;
                if (noAutoSize) canvasText.AutoSize = false;
            }
        }
    }

    /// <summary>
    /// Metrics of one language for YZ4_QL_SetTextFontParams, with neither character spacing nor an
    /// auto-size flag.
    /// </summary>
    [Serializable]
    public sealed class YZ4_TextFontParams
    {
        public VorlinAppUILang language;
        public int fontSize;
        public int line;
    }

    /// <summary>
    /// Unlike QL_SetTextFontParams, this listens to the Localize component on the same object, not
    /// to the global event. Without a Localize, the metrics are set at Start and by direct calls of
    /// Apply.
    /// </summary>
    public sealed class YZ4_QL_SetTextFontParams : Behaviour
    {
        public YZ4_TextFontParams[] parameters = Array.Empty<YZ4_TextFontParams>();
        public bool onlyLine;
        private Component? text;
        /// <summary>
        /// The last matching entry, kept between calls: a language without an entry gets these
        /// metrics again, and until a first match Apply changes nothing.
        /// </summary>
        private YZ4_TextFontParams? mPparams;
        private readonly Action onLocalize;

        public YZ4_QL_SetTextFontParams() => onLocalize = Apply;

        protected override void Awake()
        {
            var localize = GetComponent<Localize>();
            if (localize.IsAlive()) localize!.LocalizeEvent += onLocalize;
            text = FindText();
        }

        protected override void Start() => Apply();

        protected override void OnDestroy()
        {
            var localize = GetComponent<Localize>();
            if (localize.IsAlive()) localize!.LocalizeEvent -= onLocalize;
        }

        /// <summary>
        /// A TextMesh wins when the object has both kinds of text.
        /// </summary>
        private Component? FindText() => (Component?)GetComponent<TextMesh>() ?? GetComponent<UIText>();

        public void Apply()
        {
            string name = LocalizationManager.CurrentLanguage;
            // A name that is not recognised becomes none, which can still match an entry whose
            // language is none.
            VorlinAppUILang language = name == LanguageByName.MalayMalaysiaName ? VorlinAppUILang.msMY
                : LanguageByName.TryParse(name, out var parsed) ? parsed : VorlinAppUILang.none;
            foreach (var entry in parameters)
                if (entry is not null && entry.language == language) { mPparams = entry; break; }
            if (mPparams is null) return;
            // The text found in Awake may be missing or destroyed by now, so it is looked up again
            // before use.
            if (!text.IsAlive()) text = FindText();
            switch (text)
            {
                case TextMesh mesh when mesh.IsAlive():
                    if (!onlyLine) mesh.FontSize = mPparams.fontSize;
                    mesh.LineSpacing = mPparams.line;
                    break;
                case UIText canvas when canvas.IsAlive():
                    // As in QL_SetTextFontParams, a canvas text skips a size of 0 or less, while
                    // the TextMesh case above takes the size unchecked.
                    if (!onlyLine && mPparams.fontSize > 0) canvas.FontSize = mPparams.fontSize;
                    canvas.LineSpacing = mPparams.line;
                    break;
            }
        }
    }

    /// <summary>Gives a text the font material of its font from a set (one material per font, found by the font's name).</summary>
    public sealed class SetTextMaterial : Behaviour
    {
        /// <summary>
        /// Order matters: GetMaterial returns the first live material whose name contains the
        /// font's name.
        /// </summary>
        public Material?[] materials = Array.Empty<Material?>();
        /// <summary>
        /// Optional font that replaces the one of a TextMesh; a canvas text keeps its own font.
        /// </summary>
        public Font? fontAsset;
        private TextMesh? meshText;
        private UIText? canvasText;
        private readonly Action onLocalize;

        public SetTextMaterial() => onLocalize = ChangeLangViaMsg;

        protected override void Awake()
        {
            meshText = GetComponent<TextMesh>();
            canvasText = GetComponent<UIText>();
            // Held from Awake to OnDestroy, not tied to enabling, so a language change reaches the
            // text while the component is disabled too.
            LocalizationManager.OnLocalizeEvent += onLocalize;
        }

        protected override void OnDestroy() => LocalizationManager.OnLocalizeEvent -= onLocalize;

        /// <summary>
        /// If StartRoutine throws InvalidOperationException, the update is skipped here and left to
        /// the next localise event or direct call.
        /// </summary>
        protected override void OnEnable()
        {
            // After this frame, so that a set filled in by code right after adding the component is the one used.
            try { StartRoutine(AtEndOfFrame()); }
            catch (InvalidOperationException) { }
        }

        private IEnumerator AtEndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            ChangeLangViaMsg();
        }

        public void ChangeLangViaMsg()
        {
            // The font is swapped before the lookup below, because the material is chosen by the
            // name of the font in use by then. Comparing names avoids assigning the same font
            // again.
            if (fontAsset.IsAlive() && meshText.IsAlive() && meshText!.Font.Name != fontAsset!.Name) meshText.Font = fontAsset;
            if (meshText.IsAlive())
            {
                var found = GetMaterial(meshText!.Font.Name);
                if (found is not null) meshText.SharedMaterial = found;
            }
            else if (canvasText.IsAlive())
            {
                var found = GetMaterial(canvasText!.Font.Name);
                if (found is not null) canvasText.Material = found;
            }
        }

        /// <summary>
        /// The test is an ordinal "contains": font "Round" fits "Round Outline" but also "RoundBold
        /// Outline", so put the closer match first. Null means no match, and the caller then leaves
        /// the material alone.
        /// </summary>
        public Material? GetMaterial(string fontName)
        {
            foreach (var material in materials)
                if (material.IsAlive() && material!.Name.Contains(fontName, StringComparison.Ordinal)) return material;
            return null;
        }
    }

    /// <summary>
    /// A null material is a valid value: the language is listed, but OnLocalize shows the default
    /// for it.
    /// </summary>
    [Serializable]
    public sealed class DictionariLanguagesMaterials : SerializableDictionaryBase<VorlinAppUILang, Material?>
    {
    }

    public sealed class SetMaterialByLanguage : Behaviour
    {
        public const string NoDictionaryWarning = "SetMaterialByLanguage : languageMaterials == null";

        /// <summary>
        /// Must be set if any recognised language may lack a live material, because OnLocalize
        /// assigns it without a check.
        /// </summary>
        public Material? DeffaultMaterial;
        public DictionariLanguagesMaterials? languageMaterials = new();
        private MeshRenderer? meshRenderer;
        private readonly Action onLocalize;
        private readonly ILog log = LogFactory.CreateFor<SetMaterialByLanguage>();
        /// <summary>
        /// The Localize that holds the handler. It lets Subscribe run repeatedly and tells
        /// OnDestroy where to detach.
        /// </summary>
        private Localize? subscribedTo;

        public SetMaterialByLanguage() => onLocalize = OnLocalize;

        protected override void Awake()
        {
            meshRenderer = GetComponent<MeshRenderer>();
            Subscribe();
        }

        protected override void Start() => OnLocalize();

        protected override void OnDestroy()
        {
            if (subscribedTo.IsAlive()) subscribedTo!.LocalizeEvent -= onLocalize;
        }

        /// <summary>
        /// Called from Awake and again by each authoring method, so a Localize added later is
        /// picked up. Meeting the same one again returns early; otherwise OnLocalize would run
        /// twice per event.
        /// </summary>
        private void Subscribe()
        {
            var localize = GetComponent<Localize>();
            if (!localize.IsAlive() || localize == subscribedTo) return;
            localize!.LocalizeEvent += onLocalize;
            subscribedTo = localize;
        }

        public void OnLocalize()
        {
            // With an empty dictionary the mesh keeps its material; the default is not applied.
            if (!meshRenderer.IsAlive() || languageMaterials is null || languageMaterials.Count == 0) return;
            // An unrecognised language name also leaves the current material in place instead of
            // choosing the default.
            if (!LanguageByName.TryParse(LocalizationManager.CurrentLanguage, out var language)) return;
            // An entry without a material (Hindi included) falls back to the default: a mesh never loses its material.
            meshRenderer!.SharedMaterial = languageMaterials.TryGetValue(language, out var material) && material.IsAlive() ? material : DeffaultMaterial;
        }

        /// <summary>Authoring: an entry without material for every enabled language of the localisation.</summary>
        public void SetDictionary()
        {
            Subscribe();
            languageMaterials ??= new DictionariLanguagesMaterials();
            // Existing keys are kept with their materials, so this can be run again after
            // languages are added. ContainsKey also covers two names that lead to the same
            // language.
            foreach (var name in LocalizationManager.GetAllLanguages())
                if (LanguageByName.TryParse(name, out var language) && !languageMaterials.ContainsKey(language)) languageMaterials.Add(language, null);
        }

        public void AddCurrentMaterialToDataBase()
        {
            Subscribe();
            if (languageMaterials is null)
            {
                log.Warning(NoDictionaryWarning);
                return;
            }
            // Adds or overwrites the entry of the current language. The renderer is found in
            // Awake, so before that nothing is stored.
            if (meshRenderer.IsAlive() && LanguageByName.TryParse(LocalizationManager.CurrentLanguage, out var language))
                languageMaterials[language] = meshRenderer!.SharedMaterial;
        }

        public void AddCurrentMaterialToAllLanguages()
        {
            Subscribe();
            if (languageMaterials is null)
            {
                log.Warning(NoDictionaryWarning);
                return;
            }
            if (!meshRenderer.IsAlive()) return;
            // The keys are copied first, so that writing entries does not disturb the enumeration.
            // Just the listed languages are written: on an empty dictionary this does nothing
            // until SetDictionary has filled it.
            foreach (var key in new List<VorlinAppUILang>(languageMaterials.Keys)) languageMaterials[key] = meshRenderer!.SharedMaterial;
        }

        public void SetCurrentMaterialAsDeffault()
        {
            Subscribe();
            if (meshRenderer.IsAlive()) DeffaultMaterial = meshRenderer!.SharedMaterial;
        }
    }

    [Serializable]
    public sealed class PositionForObject
    {
        public Transform? Transform;
        public Vector2 Position;
    }

    [Serializable]
    public sealed class SettingObjectsByLanguage
    {
        public VorlinAppUILang Language;
        public List<PositionForObject> PositionForObjects = new();
    }

    public sealed class QE_SetPositionByLanguage : Behaviour
    {
        public const string LanguageKey = "VorlinAppUIViewEvent.LangUI";

        public List<SettingObjectsByLanguage> SettingObjectsByLanguages = new();

        /// <summary>
        /// Runs on enabling alone, so a language change shows the next time the object is enabled.
        /// The language comes from the stored preference, not from LocalizationManager.
        /// </summary>
        protected override void OnEnable()
        {
            var language = PlayerPrefsStore.GetString(LanguageKey, "").ConvertToEnum(VorlinAppUILang.en);
            foreach (var setting in SettingObjectsByLanguages)
            {
                // The search goes on after a match: several settings for one language are applied
                // in list order, and the last one wins for a shared Transform.
                if (setting is null || setting.Language != language) continue;
                foreach (var entry in setting.PositionForObjects)
                {
                    if (entry?.Transform is not { } target || !target.IsAlive()) continue;
                    var p = target.LocalPosition;
                    // Only X and Y are replaced; keeping Z preserves the object's depth.
                    target.LocalPosition = new Vector3(entry.Position.X, entry.Position.Y, p.Z);
                }
            }
        }
    }

    /// <summary>Test helper: lays the object's children out in rows across the main camera's view.</summary>
    public sealed class Test_SetPositionFood : Behaviour
    {
        public void SetPositionFood()
        {
            var camera = SceneCamera.GetMainCamera() ?? Camera.Main;
            if (!camera.IsAlive()) return;
            // Half the view's height, with w as half its width. For h = 768 and an aspect of 4/3,
            // w is 1024: x starts at -824 and y at 568. Seven children fit, the last at 676; the
            // next x, 926, exceeds 924, so the row drops to y = 293.
            float h = camera!.OrthographicSize;
            float w = h * camera.Aspect;
            float x = 200f - w, y = h - 200f;
            foreach (var child in Transform.Children)
            {
                // Tested before placing, so a new row begins only when there is a child to put in
                // it.
                if (x > w - 100f)
                {
                    x = 200f - w;
                    y -= 275f;
                }
                // Positions are local to this object, so the grid matches the view when the object
                // sits at the camera's centre. Inactive children are switched on as well.
                child.LocalPosition = new Vector3(x, y, -1f);
                child.LocalScale = Vector3.One;
                child.SceneObject.SetActive(true);
                x += 250f;
            }
        }
    }
}
