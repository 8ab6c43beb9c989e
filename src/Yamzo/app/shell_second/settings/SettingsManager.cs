// The second edition's settings window, kept for the whole run: music and hint-hand switches and
// the language list (every enabled interface language, by its own name). Each choice is stored at once and applied at once: the music mutes, the hint
// hand stops, the interface and the voices change language. Opening hides the navigation
// buttons, closing shows them again; the window announces itself through static events.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Tweening;
using LegacyScripts.Lifecycle;
using LegacyScripts.UI.NavigationButtons;
using Pivra.Orvel.GetterSetter;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.UI;

namespace Pivra.UI
{
    /// <summary>
    /// A two-state switch on a rounded track: the knob (its first child) slides left (off) or right (on),
    /// and the track's gradient edge moves with it, so the fill shows on the knob's far side when on.
    /// </summary>
    public class UISlider : UIElement
    {
        public const float SwitchX = 40f;
        public const float SwitchDuration = 0.3f;

        public Transform? knob;
        /// <summary>How far the knob sits from the middle, in its parent's units.</summary>
        public float knobTravel = SwitchX;
        public RoundRectMesh? rectMesh;
        protected bool isSwitchedOn;

        public bool IsSwitchedOn
        {
            get => isSwitchedOn;
            set
            {
                isSwitchedOn = value;
                OnSwitch(value);
            }
        }

        public override void DoStart() => TakeParts();

        private void TakeParts()
        {
            rectMesh ??= GetComponent<RoundRectMesh>();
            if (!knob.IsAlive() && Transform.ChildCount > 0) knob = Transform.GetChild(0);
        }

        public override void OnTouch() => SwitchState();

        public void SwitchState()
        {
            isSwitchedOn = !isSwitchedOn;
            OnSwitch(isSwitchedOn);
        }

        public virtual void OnSwitch(bool status) => PlaySwitchAnimation(status);

        public virtual void PlaySwitchAnimation(bool status)
        {
            TakeParts();
            float x = status ? knobTravel : -knobTravel;
            if (rectMesh.IsAlive() && rectMesh!.roundRect is { } shape)
                Tween.To(shape, static r => r.gradientPosition, static (r, v) => r.gradientPosition = v, new Vector2(status ? SwitchX : -SwitchX, 0f), SwitchDuration)
                    .SetEase(Ease.OutQuad).SetTarget(SceneObject);
            if (knob.IsAlive()) Tween.To(knob!, TweenProperties.LocalPositionX, x, SwitchDuration).SetEase(Ease.OutQuad);
        }

        public override void PlayTouchSound()
        {
            if (Zoriri.SoundLoader.SoundLoader.GetAudioClip("SVET_ON") is { } clip) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f, groupName: "sfx");
        }
    }

    public sealed class CloseButton : UIButton
    {
        public UIElement? controlElement;
        private AppState? appState;
        private LegacyScripts.Infrastructure.SceneLoader.Services.ISceneLoader? sceneLoader;

        public void Construct(AppState appState, LegacyScripts.Infrastructure.SceneLoader.Services.ISceneLoader sceneLoader)
        {
            this.appState = appState;
            this.sceneLoader = sceneLoader;
        }

        public void SetUiElement(UIElement element) => controlElement = element;

        public override void OnTouch()
        {
            appState?.ResetState();
            sceneLoader?.FreezeSceneManagement(0.3f);
            controlElement?.Hide();
        }
    }
}

namespace Pivra.UI.Settings
{
    public sealed class SettingsManager : UIElement
    {
        private static SettingsManager? instance;
        public static bool crossPromoLoaded;
        public static VorlinAppUILang previousLanguage;

        static SettingsManager() => EngineLoop.AddResetAction(static () =>
        {
            instance = null;
            SettingsOpened = SettingsClosed = SettingsClosedAfterChangeLanguage = null;
            ChangeSoundState = null;
        });

        public static SettingsManager? Instance => instance.IsAlive() ? instance : null;

        public static event Action? SettingsOpened;
        public static event Action? SettingsClosed;
        public static event Action<bool>? ChangeSoundState;
        public static event Action? SettingsClosedAfterChangeLanguage;

        public const float TabSlide = 0.3f;
        // The list out: the main tab moves left just far enough that the two panels meet on a 4:3 screen.
        public const float MainTabShownX = -400f;
        public const float LanguageTabShownX = 570f;

        public Transform? tabsParent;
        public Transform? mainTab;
        public Transform? languageTab;
        public UIElement[] controlElements = Array.Empty<UIElement>();
        private IApplicationLifecycle? lifecycle;
        private AppState? appState;
        private INavigationButtonsState? buttons;
        private bool languagesOut;

        public bool IsOpened { get; set; }

        public void Construct(IApplicationLifecycle lifecycle, AppState appState, INavigationButtonsState buttons)
        {
            this.lifecycle = lifecycle;
            this.appState = appState;
            this.buttons = buttons;
        }

        public static VorlinAppUILang GetCurrentLanguage() => ApplicationLanguage.GetEnum();
        public static void OnLanguageSelected(VorlinAppUILang lang) => ApplicationLanguage.SetEnum(lang);
        public static bool IsSettingsHintsEnabled() => HelpHandState.Get();
        public static void OnSettingsHintsButtonPressed(bool hintsOn) => HelpHandState.Set(hintsOn);
        public static bool IsSettingsMusicEnabled() => ApplicationSound.Get();

        public static void OnSettingsMusicButtonPressed(bool musicOn)
        {
            ApplicationSound.Set(musicOn);
            ChangeSoundState?.Invoke(musicOn);
        }

        public void ShowLanguageTab()
        {
            languagesOut = true;
            if (languageTab.IsAlive()) languageTab!.SceneObject.SetActive(true);
            SlideTabs(MainTabShownX, LanguageTabShownX);
        }

        /// <summary>Slides the list back behind the main tab and then switches it off: it is taller than the main
        /// panel, and would show above and below it.</summary>
        public void HideLanguageTab()
        {
            languagesOut = false;
            SlideTabs(0f, 0f)?.OnComplete(() =>
            {
                if (!languagesOut && languageTab.IsAlive()) languageTab!.SceneObject.SetActive(false);
            });
        }

        private Tween? SlideTabs(float main, float languages)
        {
            if (mainTab.IsAlive()) Tween.To(mainTab!, TweenProperties.LocalPositionX, main, TabSlide);
            return languageTab.IsAlive() ? Tween.To(languageTab!, TweenProperties.LocalPositionX, languages, TabSlide) : null;
        }

        public override void DoAwake()
        {
            if (Instance is not null && !ReferenceEquals(Instance, this))
            {
                Destroy(SceneObject);
                return;
            }
            instance = this;
            DontDestroyOnLoad(SceneObject);
            previousLanguage = ApplicationLanguage.GetEnum();
        }

        public override void DoStart()
        {
            if (tabsParent.IsAlive()) tabsParent!.LocalScale = Vector3.Zero;
            DoHide();
        }

        public override void DoShow()
        {
            if (tabsParent.IsAlive())
            {
                tabsParent!.LocalScale = Vector3.Zero;
                Tween.To(tabsParent, TweenProperties.LocalScale, Vector3.One, 0.3f);
            }
            foreach (var e in controlElements)
                if (e.IsAlive()) e.Show();
            buttons?.HideButtons();
            // The window counts as an open window: the scene's buttons and routines wait for it.
            if (appState is not null) appState.uiViewMode |= VorlinAppUIViewMode.SettingsView;
            SettingsOpened?.Invoke();
            IsOpened = true;
        }

        public override void DoHide()
        {
            if (lifecycle is not null && Transform.Parent != lifecycle.Parent) Transform.SetParent(lifecycle.Parent, true);
            if (tabsParent.IsAlive()) Tween.To(tabsParent!, TweenProperties.LocalScale, Vector3.Zero, 0.3f);
            foreach (var e in controlElements)
                if (e.IsAlive()) e.Hide();
            if (appState is not null) appState.uiViewMode &= ~VorlinAppUIViewMode.SettingsView;
            var current = ApplicationLanguage.GetEnum();
            if (current != previousLanguage)
            {
                SettingsClosedAfterChangeLanguage?.Invoke();
                previousLanguage = current;
            }
            if (IsOpened) buttons?.ShowButton();
            SettingsClosed?.Invoke();
            IsOpened = false;
        }
    }

    public sealed class SettingsMusicSlider : UISlider
    {
        public override void DoStart()
        {
            base.DoStart();
            IsSwitchedOn = ApplicationSound.Get();
        }

        public override void OnSwitch(bool status)
        {
            base.OnSwitch(status);
            if (status != ApplicationSound.Get()) SettingsManager.OnSettingsMusicButtonPressed(status);
        }
    }

    public sealed class SettingsHintsSlider : UISlider
    {
        /// <summary>Shown while the hint hand is on, and while it is off.</summary>
        public SceneObject? hintsOn, hintsOff;

        public override void DoStart()
        {
            base.DoStart();
            IsSwitchedOn = HelpHandState.Get();
        }

        public override void PlaySwitchAnimation(bool status)
        {
            base.PlaySwitchAnimation(status);
            if (hintsOn.IsAlive()) hintsOn!.SetActive(status);
            if (hintsOff.IsAlive()) hintsOff!.SetActive(!status);
        }

        public override void OnSwitch(bool status)
        {
            base.OnSwitch(status);
            if (status != HelpHandState.Get()) HelpHandState.Set(status);
        }
    }

    /// <summary>Each time the window opens, puts the window's content back at its own scale.</summary>
    public sealed class SettingWindowAdaptation : Behaviour
    {
        private Action? onOpened;

        protected override void Awake()
        {
            onOpened = () => Transform.LocalScale = Vector3.One;
            SettingsManager.SettingsOpened += onOpened;
        }

        protected override void OnDestroy() => SettingsManager.SettingsOpened -= onOpened;
    }

    /// <summary>Slides the language list out beside the main tab (on) or back behind it (off); the window's closing switches it off.</summary>
    public sealed class SettingsLanguageTabButton : UISlider
    {
        public SettingsManager? settingsManager;
        public Transform? arrow;

        public override void DoHide()
        {
            isSwitchedOn = false;
            OnSwitch(false);
        }

        public override void PlayTouchSound()
        {
            if (Zoriri.SoundLoader.SoundLoader.GetAudioClip("Slide") is { } clip) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f, groupName: "sfx");
        }

        public override void OnSwitch(bool status)
        {
            if (arrow.IsAlive())
                Tween.To(arrow!, TweenProperties.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, status ? MathF.PI : 0f), SettingsManager.TabSlide);
            if (!settingsManager.IsAlive()) return;
            if (status) settingsManager!.ShowLanguageTab();
            else settingsManager!.HideLanguageTab();
        }
    }

    /// <summary>
    /// The language list: one entry (a copy of <see cref="entryTemplate"/>, named like its interface language) per
    /// enabled interface language, each under its own name as written in that language, so that a parent finds theirs
    /// whatever language is on; a regional language follows its base language. The entries fill the rows of
    /// <see cref="columns"/> columns from <see cref="firstCell"/>. One entry is on, the language of the application.
    /// </summary>
    public sealed class LanguageSelectionForm : UIElement
    {
        /// <summary>The term whose text in each language is that language's own name.</summary>
        public const string OwnNameTerm = "Languages/OwnName";

        public SceneObject? entryTemplate;
        public int columns = 2;
        /// <summary>The first entry's local position (the upper left cell).</summary>
        public Vector2 firstCell;
        /// <summary>From one column to the next (x) and one row to the next (y).</summary>
        public Vector2 cellStep = new(400f, -80f);

        public override void DoAwake()
        {
            if (!entryTemplate.IsAlive()) throw new InvalidOperationException("The language list has no entry template.");
            var listed = ListedLanguages();
            for (int i = 0; i < listed.Count; i++)
            {
                var (info, language) = listed[i];
                var entry = Instantiate(entryTemplate!, Transform);
                entry.Name = language.ConvertToString()!;
                entry.Transform.LocalPosition = new Vector3(firstCell.X + i % columns * cellStep.X, firstCell.Y + i / columns * cellStep.Y, -1f);
                entry.GetComponent<LanguageSelector>()!.language = language;
                var name = LocalizationManager.TryGetTranslation(OwnNameTerm, out var own, info.Code) ? own : info.Name;
                foreach (var text in entry.GetComponentsInChildren<TextMesh>(true)) text.Text = name;
            }
        }

        public override void DoStart()
        {
            var current = ApplicationLanguage.GetEnum();
            foreach (var entry in SceneObject.GetComponentsInChildren<LanguageSelector>())
                if (entry.language == current)
                {
                    entry.IsSwitchedOn = true;
                    return;
                }
        }

        /// <summary>The enabled languages that are interface languages, in source order, each regional language moved
        /// up behind the first language of its base ("en-GB" after "en").</summary>
        public static List<(LanguageInfo Info, VorlinAppUILang Language)> ListedLanguages()
        {
            var listed = new List<(LanguageInfo, VorlinAppUILang)>();
            foreach (var group in LocalizationManager.Languages.Where(l => l.Enabled).GroupBy(l => l.Code.Split('-', '_')[0], StringComparer.OrdinalIgnoreCase))
                foreach (var info in group)
                    if (info.Code.ConvertBCP47TagToVorlinAppLanguage(VorlinAppUILang.none) is var language && language != VorlinAppUILang.none)
                        listed.Add((info, language));
            return listed;
        }

        public void SetLanguage(LanguageSelector caller, VorlinAppUILang lang)
        {
            foreach (var entry in SceneObject.GetComponentsInChildren<LanguageSelector>())
                if (!ReferenceEquals(entry, caller)) entry.IsSwitchedOn = false;
            ApplicationLanguage.SetEnum(lang);
        }
    }

    /// <summary>One language of the list: a tap chooses it (never unchooses it); the chosen one is lit.</summary>
    public sealed class LanguageSelector : UISlider
    {
        public VorlinAppUILang language;
        public static readonly Color OnColor = new(1f, 235f / 255f, 4f / 255f, 1f);

        public override void OnTouch()
        {
            if (isSwitchedOn) return;
            IsSwitchedOn = true;
        }

        public override void OnSwitch(bool status)
        {
            foreach (var text in SceneObject.GetComponentsInChildren<TextMesh>(false)) text.Color = status ? OnColor : Color.White;
            if (status) Form?.SetLanguage(this, language);
        }

        private LanguageSelectionForm? Form
        {
            get
            {
                for (var t = Transform.Parent; t is not null; t = t.Parent)
                    if (t.SceneObject.GetComponent<LanguageSelectionForm>() is { } form) return form;
                return null;
            }
        }

        /// <summary>Takes the language from the entry's object name (an authoring aid).</summary>
        public void InitializeLanguageFromName() => language = Enum.Parse<VorlinAppUILang>(SceneObject.Name);
    }
}
