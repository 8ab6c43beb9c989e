// The second edition's screen fader: a cover of one or more pictures kept under the life-cycle
// root, tweened to its covered colour before every scene change and back after the new scene is
// ready. The scene loader runs ActiveFader (cover) and DisableFade (uncover) and waits for each.
// Covering: FadeStarted, ten frames, FadeActiveted and "Roror/Faded", then the colour tween.
// Uncovering: the colour tween (AdativeCameraForBanner once the cover is below 0.7 alpha), then
// the pictures are switched off and FadeEnded is raised.
using System;
using System.Collections;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Engine.UI;
using LegacyScripts.Infrastructure.AssetProvider;
using LegacyScripts.Lifecycle;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;

namespace LegacyScripts.UI.Fader
{
    /// <summary>
    /// Loads the cover's settings and template through FaderFactory, then lets FaderService drive
    /// the pictures' colours from two coroutines that the caller has to run to their end. Configure
    /// must come first, because both coroutines reach the pictures through Images, which throws
    /// while no live container exists. The settings and the container are the state they share.
    /// Picture 0 takes its colours from the settings and is the one whose alpha and tween are
    /// watched; later pictures only go between clear and opaque white.
    /// </summary>
    public sealed class FaderConfig : SettingsAsset
    {
        public float FaderDuration = 0.5f;
        public Color FaderActiveColor = new(1f, 0.957f, 0.863f, 1f);
        /// <summary>
        /// Red, green and blue equal those of the active colour, so the default tween changes alpha
        /// alone and the cover does not shift in tint.
        /// </summary>
        public Color FaderInactiveColor = new(1f, 0.957f, 0.863f, 0f);
        public string Path = "Prefabs/Shell2/Fader";
    }

    public sealed class FaderContainer : Behaviour
    {
        /// <summary>
        /// Order matters: index 0 gets the configured colours, the rest are tweened as white. The
        /// empty default makes the factory reject a template in which no picture was set.
        /// </summary>
        public Image[] FaderImage = Array.Empty<Image>();
    }

    public interface IFaderFactory
    {
        FaderContainer Create(string path);
        FaderConfig CreateConfig();
    }

    public sealed class FaderFactory : IFaderFactory
    {
        private readonly IAssetProvider assetProvider;
        private readonly Transform parent;

        public FaderFactory(IAssetProvider assetProvider, IApplicationLifecycle lifecycle)
        {
            this.assetProvider = assetProvider;
            parent = lifecycle.Parent;
        }

        public FaderConfig CreateConfig() => assetProvider.Load<FaderConfig>(AssetPath.ConfigFiles.FaderConfig)
            ?? throw new InvalidOperationException($"The fader settings \"{AssetPath.ConfigFiles.FaderConfig}\" are missing from the resources.");

        public FaderContainer Create(string path)
        {
            var template = assetProvider.Load<SceneObject>(path) ?? throw new InvalidOperationException($"The fader template \"{path}\" is missing from the resources.");
            var made = EngineObject.Instantiate(template, parent);
            var container = made.GetComponent<FaderContainer>();
            // Checked once here, so that ManageFader and HalfPatsColor can index picture 0 without
            // testing the length.
            if (!container.IsAlive() || container!.FaderImage.Length == 0)
                throw new InvalidOperationException($"The fader template Resources/{path}.template.yaml needs a FaderContainer with at least one picture.");
            return container;
        }
    }

    public interface IFaderService
    {
        event Action<Scene, LoadSceneMode>? FadeEnded;
        event Action<Scene>? FadeStarted;
        event Action? FadeActiveted;
        event Action? AdativeCameraForBanner;
        void Configure();
        IEnumerator ActiveFader();
        IEnumerator DisableFade();
    }

    public sealed class FaderService : IFaderService
    {
        public const string FadedEvent = "Roror/Faded";
        public const float BannerAlpha = 0.7f;

        private readonly IRoutineRunner runner;
        private readonly IFaderFactory factory;
        private FaderConfig? config;
        private FaderContainer? imageContainer;

        public FaderService(IRoutineRunner runner, IFaderFactory factory)
        {
            this.runner = runner;
            this.factory = factory;
        }

        public event Action<Scene, LoadSceneMode>? FadeEnded;
        public event Action<Scene>? FadeStarted;
        public event Action? FadeActiveted;
        public event Action? AdativeCameraForBanner;

        public FaderContainer? Container => imageContainer;

        /// <summary>
        /// The settings are loaded first because they hold the template's path. The container is
        /// set last, so once Images answers, config is set as well.
        /// </summary>
        public void Configure()
        {
            config = factory.CreateConfig();
            imageContainer = factory.Create(config.Path);
        }

        /// <summary>
        /// Tests for life on each read, so a container destroyed after Configure also ends in this
        /// exception.
        /// </summary>
        private FaderContainer Images => imageContainer.IsAlive() ? imageContainer! : throw new InvalidOperationException("The fader is not configured.");

        /// <summary>
        /// Returns the tween of picture 0 only. The others start in the same call with the same
        /// duration, so waiting for that one covers them too.
        /// </summary>
        private Tween ManageFader(bool active)
        {
            var images = Images.FaderImage;
            float duration = config!.FaderDuration;
            for (int i = 1; i < images.Length; i++)
                Tween.To(images[i], TweenProperties.GraphicColor, new Color(1f, 1f, 1f, active ? 1f : 0f), duration);
            return Tween.To(images[0], TweenProperties.GraphicColor, active ? config.FaderActiveColor : config.FaderInactiveColor, duration);
        }

        private void SetActive(bool active)
        {
            foreach (var image in Images.FaderImage)
                if (image.IsAlive()) image.SceneObject.SetActive(active);
        }

        /// <summary>
        /// As an iterator it does nothing, not even raise FadeStarted, until the runner takes its
        /// first step. It ends with the pictures still switched on.
        /// </summary>
        public IEnumerator ActiveFader()
        {
            FadeStarted?.Invoke(SceneManager.GetActiveScene());
            // Switched on before the colour moves, so components on the pictures, such as
            // ChangeFadeLogo, get their OnEnable before the cover starts to fill.
            SetActive(true);
            yield return new WaitFrames(10);
            FadeActiveted?.Invoke();
            FsmComponent.BroadcastEvent(FadedEvent);
            var tween = ManageFader(true);
            while (tween.IsPlaying) yield return null;
        }

        public IEnumerator DisableFade()
        {
            var tween = ManageFader(false);
            // The alpha watch runs as a routine of its own, because this one is busy waiting for
            // the tween.
            runner.StartRoutine(HalfPatsColor());
            while (tween.IsPlaying) yield return null;
            // The pictures go off before FadeEnded is raised, so its listeners already find the
            // scene uncovered.
            SetActive(false);
            FadeEnded?.Invoke(SceneManager.GetActiveScene(), LoadSceneMode.Single);
        }

        private IEnumerator HalfPatsColor()
        {
            // Polls once a frame and raises the event at most once per uncovering. Alpha 0.7 still
            // waits, 0.69 raises it, and a cover destroyed meanwhile ends the routine without the
            // event.
            var cover = Images.FaderImage[0];
            while (cover.IsAlive() && cover.Color.A >= BannerAlpha) yield return null;
            if (cover.IsAlive()) AdativeCameraForBanner?.Invoke();
        }
    }
}
