// The one full-screen fade above every interface, kept for the whole run: a background picture
// and the current language's text (or logo) fade in together over 0.15 s, and the fade's collider
// takes every touch while the screen is covered or being uncovered. Starting a new fade first
// brings a running one to its end, so every covering reports its end. A service turns the four
// fade events into global machine events, a state action starts a fade or an unfade, and a
// dimming layer darkens the game while the fanfares play, until the next covering starts.
using System;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Engine.Tweening;
using Engine.UI;
using Zoriri.Runtime;
using Zoriri.UI;

namespace Zoriri.Fade
{
    public enum FadeAction
    {
        Fade = 0,
        Unfade = 1,
    }

    public sealed class Fade : Behaviour
    {
        public const float Duration = 0.15f;
        public const string FallbackLanguage = "en";

        public Collider2D? collider;
        public Image? backgroundImage;
        public Transform? logoRoot;
        public Canvas? canvas;
        private UICamera? camera;
        private Renderer? currentTextRenderer;
        private Tween? fadeTween;
        private Material? backgroundMaterial;
        private bool languageSubscribed;

        public event Action? OnFadeStart;
        public event Action? OnFadeFinish;
        public event Action? OnUnfadeStart;
        public event Action? OnUnfadeFinish;

        /// <summary>The current alpha: the background material colour's alpha.</summary>
        public float GetAlpha => BackgroundMaterial()?.Color.A ?? 0f;

        /// <summary>The text object of the current language, if any.</summary>
        public Renderer? CurrentText => currentTextRenderer;

        public void Construct(UICamera camera) => this.camera = camera;

        protected override void Awake() => DontDestroyOnLoad(SceneObject);

        public void Initialize()
        {
            if (!languageSubscribed)
            {
                languageSubscribed = true;
                LocalizationManager.LanguageChanged += OnLanguageChanged;
            }
            if (canvas.IsAlive() && camera.IsAlive()) canvas!.WorldCamera = camera!.Camera;
            UpdateLanguage();
            DoUnfadeImmediately();
            if (canvas.IsAlive()) canvas!.Enabled = true;
        }

        public void DoFade()
        {
            StopTween();
            SetCollider(true);
            fadeTween = AlphaTween(1f, () => OnFadeFinish?.Invoke());
            OnFadeStart?.Invoke();
        }

        public void DoUnfade()
        {
            StopTween();
            fadeTween = AlphaTween(0f, () =>
            {
                SetCollider(false);
                OnUnfadeFinish?.Invoke();
            });
            OnUnfadeStart?.Invoke();
        }

        public void DoFadeImmediately()
        {
            ActivateText();
            StopTween();
            SetAlpha(1f);
            SetCollider(true);
        }

        public void DoUnfadeImmediately()
        {
            StopTween();
            SetAlpha(0f);
            SetCollider(false);
        }

        /// <summary>Brings a running tween to its end (its alpha and its completion step) before it is dropped.</summary>
        public void StopTween()
        {
            var running = fadeTween;
            fadeTween = null;
            if (running is { IsActive: true, IsComplete: false }) running.Kill(complete: true);
        }

        private Tween AlphaTween(float target, Action completed)
        {
            ActivateText();
            Tween tween = null!;
            tween = Tween.To(() => GetAlpha, SetAlpha, target, Duration).OnComplete(() =>
            {
                // Dropped before the step runs: a step that starts another fade must not end this one again.
                if (ReferenceEquals(fadeTween, tween)) fadeTween = null;
                completed();
            });
            return tween;
        }

        private void SetAlpha(float alpha)
        {
            var white = new Color(1f, 1f, 1f, alpha);
            if (currentTextRenderer.IsAlive())
            {
                currentTextRenderer!.Material.Color = white;
                // A text draws with its own colour, not its material's: its alpha must follow the cover's too.
                if (currentTextRenderer is TextMesh text) text.Color = text.Color with { A = alpha };
            }
            var background = BackgroundMaterial();
            if (background is not null) background.Color = white;
        }

        private Material? BackgroundMaterial() =>
            backgroundImage.IsAlive() ? OwnMaterial(backgroundImage!, ref backgroundMaterial) : null;

        /// <summary>The picture's own copy of its material, made once, so that its alpha is the fade's alone.</summary>
        internal static Material OwnMaterial(Image image, ref Material? own)
        {
            if (own.IsAlive()) return own!;
            var source = image.Material.IsAlive() ? image.Material! : Material.DefaultSprite;
            own = new Material(source) { Name = source.Name + " (Fade)" };
            image.Material = own;
            return own;
        }

        private void SetCollider(bool on)
        {
            if (collider.IsAlive()) collider!.Enabled = on;
        }

        private void ActivateText()
        {
            if (currentTextRenderer.IsAlive()) currentTextRenderer!.SceneObject.SetActive(true);
        }

        private void OnLanguageChanged(LanguageInfo? previous, LanguageInfo current) => UpdateLanguage();

        /// <summary>Chooses the text object named by the current language code ("en" when there is none).</summary>
        public void UpdateLanguage()
        {
            if (currentTextRenderer.IsAlive()) currentTextRenderer!.SceneObject.SetActive(false);
            if (!logoRoot.IsAlive()) return;
            var found = TextNamed(LocalizationManager.CurrentLanguageCode) ?? TextNamed(FallbackLanguage);
            if (found is not null) currentTextRenderer = found;
        }

        private Renderer? TextNamed(string code)
        {
            foreach (var r in logoRoot!.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
                if (r.SceneObject.Name == code) return r;
            return null;
        }

        protected override void OnDestroy()
        {
            if (languageSubscribed) LocalizationManager.LanguageChanged -= OnLanguageChanged;
            languageSubscribed = false;
        }
    }

    /// <summary>Tells every machine when covering and uncovering start and end.</summary>
    public sealed class FadeService
    {
        public const string FadeStarted = "Roror/FadeStarted";
        public const string Faded = "Roror/Faded";
        public const string UnfadeStarted = "Roror/UnfadeStarted";
        public const string UnfadeCompleted = "Roror/UnfadeCompleted";

        private bool initialized;

        public FadeService(Fade fade) => Fade = fade;

        public Fade Fade { get; }

        public void Initialize()
        {
            if (initialized) return;
            initialized = true;
            Fade.OnFadeStart += static () => Fsm.Broadcast(FadeStarted);
            Fade.OnFadeFinish += static () => Fsm.Broadcast(Faded);
            Fade.OnUnfadeStart += static () => Fsm.Broadcast(UnfadeStarted);
            Fade.OnUnfadeFinish += static () => Fsm.Broadcast(UnfadeCompleted);
        }

        public void DoFade() => Fade.DoFade();

        public void DoUnfade() => Fade.DoUnfade();
    }

    public sealed class FadeBootstrap
    {
        private readonly FadeService fadeService;
        private readonly Fade fade;

        public FadeBootstrap(FadeService fadeService, Fade fade)
        {
            this.fadeService = fadeService;
            this.fade = fade;
        }

        public void Initialize()
        {
            fade.Initialize();
            fadeService.Initialize();
        }
    }

    /// <summary>Starts the fade or the unfade and finishes at once, without waiting for it.</summary>
    public sealed class FadeEventListener : FsmInjectAction
    {
        public FadeAction fadeActionType;
        private FadeService? fadeService;

        public void Construct(FadeService fadeService) => this.fadeService = fadeService;

        public override void OnEnter()
        {
            if (fadeActionType == FadeAction.Fade) fadeService?.Fade.DoFade();
            else if (fadeActionType == FadeAction.Unfade) fadeService?.Fade.DoUnfade();
            Finish();
        }
    }

    /// <summary>Dims the game behind the fanfares and keeps touches off it, until the top fade starts covering.</summary>
    public sealed class FanfaresFade : Behaviour
    {
        public const float DimAlpha = 0.7f;

        public Image? fadeImage;
        public Collider2D? fadeCollider;
        private Fade? fade;
        private ITotal_fanfares_controller? fanfaresController;
        private Material? imageMaterial;

        public void Construct(Fade fade, ITotal_fanfares_controller fanfaresController)
        {
            Unsubscribe();
            this.fade = fade;
            this.fanfaresController = fanfaresController;
            fade.OnFadeStart += HideFade;
            fanfaresController.FanfareStarted += ShowFade;
        }

        protected override void Awake() => HideFade();

        public void ShowFade()
        {
            SetAlpha(DimAlpha);
            if (fadeCollider.IsAlive()) fadeCollider!.Enabled = true;
        }

        public void HideFade()
        {
            SetAlpha(0f);
            if (fadeCollider.IsAlive()) fadeCollider!.Enabled = false;
        }

        private void SetAlpha(float alpha)
        {
            if (!fadeImage.IsAlive()) return;
            var c = fadeImage!.Color;
            fadeImage.Color = new Color(c.R, c.G, c.B, alpha);
            var material = Fade.OwnMaterial(fadeImage, ref imageMaterial);
            var m = material.Color;
            material.Color = new Color(m.R, m.G, m.B, alpha);
        }

        private void Unsubscribe()
        {
            if (fade.IsAlive()) fade!.OnFadeStart -= HideFade;
            if (fanfaresController is not null) fanfaresController.FanfareStarted -= ShowFade;
        }

        protected override void OnDestroy() => Unsubscribe();
    }
}
