// The idle life of the second edition's map and start screen: a manager collects the animated
// objects, shuffles them and plays one after another for as long as the scene lives, with a
// pause after each one it played. On the map only icons on screen take a turn. A pass that
// plays nothing (an empty list, every icon off screen) still yields a frame per round, so the
// loop can never hold the main thread.
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using LegacyScripts.Meeting;
using Tiko.ToolKit.Logging.Core;

namespace Pivra.Animation
{
    public interface IAnimation
    {
        bool IsAnimate { get; }
        bool IsVisible { get; }
        void Animate();
        void SetDependencies();
    }

    /// <summary>The map's loop over its game icons and cross-promotion icons.</summary>
    public sealed class AnimationManagerMap : Behaviour
    {
        public const float MinPause = 1f, MaxPause = 2f;

        public List<IAnimation> animations = new();
        public SceneObject? GameIconsContainer;
        public SceneObject? CrosIconsContainer;

        public void Initialize()
        {
            GetAllAnimation();
            foreach (var a in animations) a.SetDependencies();
            StartAnimation();
        }

        public void StartAnimation() => StartRoutine(Loop());

        public void GetAllAnimation()
        {
            animations.Clear();
            if (GameIconsContainer.IsAlive()) animations.AddRange(GameIconsContainer!.GetComponentsInChildren<IAnimation>(false));
            if (CrosIconsContainer.IsAlive()) animations.AddRange(CrosIconsContainer!.GetComponentsInChildren<IAnimation>(true));
        }

        private IEnumerator Loop()
        {
            yield return null;
            while (true)
            {
                animations.Shuffle();
                // Yields once per entry, and once per pass when there is no entry at all.
                if (animations.Count == 0) yield return null;
                for (int i = 0; i < animations.Count; i++)
                {
                    var a = animations[i];
                    yield return null;
                    if (!a.IsVisible) continue;
                    a.Animate();
                    while (a.IsAnimate) yield return null;
                    // Counted here rather than with a new wait object, so the loop allocates nothing as it runs.
                    float until = Time.Now + Random.Range(MinPause, MaxPause);
                    while (Time.Now < until) yield return null;
                }
            }
        }
    }

    /// <summary>A game icon's idle clip with its sound, played only while the icon is on screen.</summary>
    public sealed class GameIconAnimation : Behaviour, IAnimation
    {
        // Relative to the sounds folder, as every name the sound loader takes.
        public const string IconSounds = "_ICO/";
        private static readonly ILog Log = LogFactory.CreateFor<GameIconAnimation>();

        public Renderer? iconMeshRenderer;
        public ClipAnimation? animationComponent;

        public bool IsAnimate { get; private set; }

        public bool IsVisible
        {
            get
            {
                iconMeshRenderer ??= SceneObject.GetComponentInChildren<Renderer>();
                if (iconMeshRenderer is null)
                {
                    Log.Error("GameIconAnimation  : " + SceneObject.Name + " iconMeshRenderer == null ");
                    return false;
                }
                return iconMeshRenderer.IsVisible;
            }
        }

        public void SetDependencies()
        {
            animationComponent ??= SceneObject.GetComponentInChildren<ClipAnimation>(true);
            if (animationComponent is null)
            {
                Log.Warning("GameIconAnimation  : " + SceneObject.Name + " AnimationComponent == null ");
                return;
            }
            if (animationComponent.Clip is null)
            {
                foreach (var state in animationComponent)
                {
                    animationComponent.Clip = state.Clip;
                    break;
                }
                if (animationComponent.Clip is null) Log.Error("GameIconAnimation  : " + SceneObject.Name + " its animation component has no animation clip");
            }
        }

        public void Animate()
        {
            if (animationComponent is null || animationComponent.Clip is null) return;
            string clip = animationComponent.Clip.Name;
            Tiko.ToolKit.Utilities.Animation.Anim.PlayWithSound(animationComponent.SceneObject, clip, 1f, false, WrapMode.Default, 1f, null, false);
            IsAnimate = true;
            var sound = Zoriri.SoundLoader.SoundLoader.GetAudioClip(IconSounds + clip)
                        ?? Zoriri.SoundLoader.AudioAssetBundlePivra.AudioBundle?.LoadAsset<AudioClip>(clip);
            if (sound is not null) Tiko.ToolKit.Audio.Audio.PlaySound(sound, 1f, 1f, groupName: "sfx");
            StartRoutine(WaitEnd());
        }

        private IEnumerator WaitEnd()
        {
            yield return new WaitForEndOfFrame();
            while (animationComponent.IsAlive() && animationComponent!.IsPlaying) yield return null;
            IsAnimate = false;
            if (animationComponent.IsAlive()) animationComponent!.ResetPlayingAnimation();
        }
    }
}

namespace Pivra.Animation.Start
{
    /// <summary>The start screen's loop over its foods, once the start-of-session windows have finished.</summary>
    public sealed class AnimationManagerStart : Behaviour
    {
        public SceneObject? basketFood;
        public SceneObject? crossPromoContainer;
        public List<IAnimation> animations = new();

        private IMeetingContainer? meetings;
        private System.Action? onFinished;

        [Inject]
        public void Construct(IMeetingContainer meetings) => this.meetings = meetings;

        protected override void Awake()
        {
            if (basketFood.IsAlive()) animations.AddRange(basketFood!.GetComponentsInChildren<IAnimation>(true));
            if (crossPromoContainer.IsAlive()) animations.AddRange(crossPromoContainer!.GetComponentsInChildren<IAnimation>(true));
        }

        protected override void Start()
        {
            onFinished = () => StartRoutine(Loop());
            // A visit after the session's windows are done (from the map) starts at once rather than never.
            if (meetings?.InFirstGameLaunch is { HasFinished: false } manager) manager.Finished += onFinished;
            else onFinished();
        }

        protected override void OnDestroy()
        {
            if (meetings?.InFirstGameLaunch is { } manager && onFinished is not null) manager.Finished -= onFinished;
        }

        private IEnumerator Loop()
        {
            yield return new WaitForEndOfFrame();
            while (true)
            {
                animations.Shuffle();
                if (animations.Count == 0) yield return null;
                foreach (var a in new List<IAnimation>(animations))
                {
                    a.Animate();
                    while (a.IsAnimate) yield return null;
                    yield return new WaitForSeconds(1f);
                }
            }
        }
    }

    /// <summary>A start-screen food: one of its clips at random with its sound, also when pressed.</summary>
    public sealed class FoodAnimation : Behaviour, IAnimation
    {
        private static readonly ILog Log = LogFactory.CreateFor<FoodAnimation>();

        public List<string> AnimationNames = new();
        public ClipAnimation? AnimationComponent;
        public AudioClip? audioClip;
        public bool Visible;

        public bool IsAnimate { get; private set; }
        public bool IsVisible => Visible;

        public void SetDependencies() { }

        public void OnMouseDownMT() => Animate();

        public void Animate()
        {
            if (!SceneObject.ActiveInHierarchy) return;
            AnimationComponent ??= SceneObject.GetComponentInChildren<ClipAnimation>(true);
            AnimationComponent?.ResetPlayingAnimation();
            if (AnimationComponent is null)
            {
                Log.Debug("FoodAnimation : " + SceneObject.Name + " AnimationComponent == null ");
                return;
            }
            if (AnimationNames.Count == 0)
            {
                Log.Debug("FoodAnimation : " + SceneObject.Name + " AnimationNames == null ");
                return;
            }
            var first = AnimationComponent[AnimationNames[0]];
            string picked = AnimationNames[Random.Range(0, AnimationNames.Count)];
            if (first is null)
            {
                Log.Debug("FoodAnimation : " + SceneObject.Name + " has no animation " + picked);
                return;
            }
            Tiko.ToolKit.Utilities.Animation.Anim.PlayWithSound(AnimationComponent.SceneObject, picked, 1f, false, WrapMode.Default, 1f, null, false);
            IsAnimate = true;
            audioClip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(AnimationComponent.SceneObject.Tag + picked);
            if (audioClip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(audioClip, 1f, 1f, groupName: "sfx");
            StartRoutine(WaitEnd());
        }

        private IEnumerator WaitEnd()
        {
            yield return new WaitForEndOfFrame();
            while (AnimationComponent.IsAlive() && AnimationComponent!.IsPlaying) yield return null;
            IsAnimate = false;
        }
    }
}
