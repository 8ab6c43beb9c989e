// Small pieces that texts and banners carry: per-language text settings (size, spacing, automatic
// sizing, material) chosen by the interface language of the localisation's current language name;
// a switch that draws a text over everything else;
// a text box that grows with its text; the privacy banner's accept button (it stores the
// acceptance, reports it and removes the banner).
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

    /// <summary>Draws its text over everything: at the end of each frame the text's own material takes the overlay
    /// variant of the distance-field shader, whatever set another since. Without that shader it switches itself off.</summary>
    public sealed class TextOverlayShader : Behaviour
    {
        public const string OverlayShaderName = TextMesh.ShaderName + " Overlay";

        private static readonly ILog Log = LogFactory.CreateFor<TextOverlayShader>();

        public TextMesh? textComponent;
        private Shader? overlay;

        protected override void Awake()
        {
            textComponent ??= GetComponent<TextMesh>();
            if (Shader.Exists(OverlayShaderName)) overlay = Shader.Find(OverlayShaderName);
            if (overlay is not null) return;
            Log.Warning($"The overlay shader \"{OverlayShaderName}\" was not found; {nameof(TextOverlayShader)} on {Name} is disabled.");
            Enabled = false;
        }

        protected override void OnEnable()
        {
            if (overlay is not null) StartRoutine(EveryFrameEnd());
        }

        private IEnumerator EveryFrameEnd()
        {
            var endOfFrame = new WaitForEndOfFrame();
            while (true)
            {
                yield return endOfFrame;
                // Its own copy: the shared font material also draws every other text of the font.
                if (textComponent.IsAlive() && overlay is not null && textComponent!.Material.Shader != overlay) textComponent.Material.Shader = overlay;
            }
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

    /// <summary>The privacy banner's accept button. The banner's service hears the tap (Clicked) to let its caller go on.</summary>
    public sealed class PassPrivacyBanner : Behaviour, IButton
    {
        public const string PassKey = "PrivacyBannerPass";

        public SceneObject? privacyBanner;

        public event Action? Clicked;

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
            Clicked?.Invoke();
        }
    }
}

namespace Common.Scripts.Modules.UiTools
{
    /// <summary>
    /// Particles under the finger, drawn by an overlay camera over everything: one holder for the whole application
    /// (a later copy removes its own object), the effect following the touch and leaving half a second after it.
    /// </summary>
    public sealed class TouchEffect : Behaviour
    {
        public const float Depth = 5f;
        public const float LingerSeconds = 0.5f;
        public const string OverlayLayer = "TransparentFX";

        public SceneObject? effectTouch;
        public bool dontDestroy = true;
        private SceneObject? effect;
        private static TouchEffect? instance;

        static TouchEffect() => EngineLoop.AddResetAction(static () => instance = null);

        public static TouchEffect? Instance => instance.IsAlive() ? instance : null;

        /// <summary>The live effect, while a touch is down and for a moment after.</summary>
        public SceneObject? Effect => effect.IsAlive() ? effect : null;

        private SceneObject Holder => Transform.Parent is { } p ? p.SceneObject : SceneObject;

        protected override void Awake()
        {
            if (!dontDestroy) return;
            if (Instance is not null && !ReferenceEquals(instance, this))
            {
                Holder.SetActive(false);
                Destroy(Holder);
                return;
            }
            DontDestroyOnLoad(Holder);
            instance = this;
        }

        private static bool TouchDown => Input.TouchCount > 0 || Input.GetMouseButton(0);

        protected override void Update()
        {
            if (TouchDown)
            {
                if (effect.IsAlive()) effect!.Transform.Position = PointerInScene();
                else Create();
            }
            else if (effect.IsAlive())
            {
                Destroy(effect!, LingerSeconds);
                effect = null;
            }
        }

        private Vector3 PointerInScene()
        {
            var camera = GetComponent<Camera>();
            var screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
            var world = camera is not null ? camera.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
            return new Vector3(world.X, world.Y, Depth);
        }

        private void Create()
        {
            if (!effectTouch.IsAlive()) return;
            var camera = GetComponent<Camera>();
            var main = Camera.Main;
            if (camera is not null && main.IsAlive() && !ReferenceEquals(camera, main))
            {
                camera.OrthographicSize = main!.OrthographicSize;
                camera.Depth = main.Depth + 10f;
                // The effect's layer is drawn by the overlay camera only.
                int layer = LayerMask.NameToLayer(OverlayLayer);
                if (layer >= 0) main.CullingMask &= ~(1 << layer);
            }
            var at = PointerInScene();
            effectTouch!.Transform.Position = at;
            effect = Instantiate(effectTouch);
            effect.Transform.SetParent(Transform, true);
            effect.Transform.Position = at;
            effect.SetActive(true);
        }
    }
}

namespace Common.Scripts.Modules.UiTools
{
    /// <summary>Before the first scene: the engine vendor's own analytics and reports are switched off, and tracking limited.</summary>
    public static class DataPrivacyOptInFlow
    {
        [OnApplicationLoad]
        public static void InitStepOne()
        {
            Engine.External.Analytics.EngineAnalyticsSettings.PerformanceReportingEnabled = false;
            Engine.External.Analytics.EngineAnalyticsSettings.InitializeOnStartup = false;
            Engine.External.Analytics.EngineAnalyticsSettings.Enabled = false;
            Engine.External.Analytics.EngineAnalyticsSettings.DeviceStatsEnabled = false;
            Engine.External.Analytics.EngineAnalyticsSettings.LimitUserTracking = true;
        }
    }
}

namespace Common.Scripts.Modules.UiTools
{
    /// <summary>
    /// A text of the privacy banner with links in it: a click on a link opens its address. A child may be the one
    /// tapping, so the address opens only behind the parental gate, and only when it is a web address. The text is a
    /// canvas text, clicked through the canvas, or a scene text with a collider, tapped through the pointer layer.
    /// </summary>
    public sealed class PrivacyBannerLinkedText : Behaviour, Engine.UI.IPointerClickHandler
    {
        public Engine.UI.UIText? textComponent;
        public TextMesh? sceneText;
        private Camera? mainCamera;

        protected override void Awake()
        {
            textComponent ??= GetComponent<Engine.UI.UIText>();
            if (textComponent is null) sceneText ??= GetComponent<TextMesh>();
            mainCamera = Camera.Main;
        }

        /// <summary>The address of the link under a screen point, when it is one a browser may open.</summary>
        public string? LinkAt(Vector2 screen)
        {
            if (!mainCamera.IsAlive()) mainCamera = Camera.Main;
            int index = textComponent is not null ? textComponent.FindIntersectingLink(new Vector3(screen, 0f), mainCamera)
                : sceneText is not null && mainCamera.IsAlive() ? sceneText.FindIntersectingLink(new Vector3(screen, 0f), mainCamera!)
                : -1;
            if (index < 0) return null;
            var id = (textComponent is not null ? textComponent.TextInfo : sceneText!.TextInfo).LinkInfo[index].Id;
            return Common.Scripts.Modules.ParentZone.SafeLinks.IsWebAddress(id) ? id.Trim() : null;
        }

        public void OnPointerClick(Engine.UI.PointerEventData eventData) => Open(eventData.Position);

        /// <summary>A tap on the scene text's collider, as the pointer layer reports it.</summary>
        public void OnMouseUpAsButtonMT()
        {
            var at = Tiko.ToolKit.LegacyInput.InputMT.mousePosition;
            Open(new Vector2(at.X, at.Y));
        }

        private void Open(Vector2 screen)
        {
            var address = LinkAt(screen);
            if (address is null) return;
            Tiko.ToolKit.StandardMenus.Widgets.WidgetGate.Ask(() => Tiko.ToolKit.Utilities.Links.UriUtilities.OpenUri(address), static () => { });
        }
    }
}
