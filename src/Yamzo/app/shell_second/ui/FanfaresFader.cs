// The fanfare fader: a dimming object under the application object that darkens the scene half
// way while the end-of-game fanfares play, moved in front of the camera of the moment each time,
// and clears when the scene is unloaded. Beside it the factory of the "Fanfare" object that the
// boot makes once under the application object.
using System;
using System.Numerics;
using Engine;
using Engine.Tweening;
using LegacyScripts.Lifecycle;
using Tiko.ToolKit.Configuration;
using Zoriri;

namespace LegacyScripts.UI.Fanfares
{
    /// <summary>
    /// Dims the scene by tweening the alpha of the material on the fader object's mesh renderer: to
    /// half on FanfareStarted, to zero on a scene unload. FanfaresFader gets that object from a
    /// factory whose base class loads a template by its path and instantiates it under the
    /// lifecycle's parent. Configure creates the object, finds the material and subscribes; Destroy
    /// takes the subscriptions back. Before Configure there is no material, and a fade does
    /// nothing.
    /// </summary>
    public interface IFanfareFader
    {
        void Configure();
        void Destroy();
    }

    public interface IFanfaresFaderFactory
    {
        SceneObject Create();
    }

    public interface IFanfareFactory
    {
        SceneObject Create();
    }

    /// <summary>Loads a template and makes it under the application object.</summary>
    public abstract class ShellObjectFactory
    {
        private readonly IAssetProvider assetProvider;
        private readonly IApplicationLifecycle lifecycle;
        private readonly string path;

        protected ShellObjectFactory(IAssetProvider assetProvider, IApplicationLifecycle lifecycle, string path)
        {
            this.assetProvider = assetProvider;
            this.lifecycle = lifecycle;
            this.path = path;
        }

        public SceneObject Create()
        {
            var template = assetProvider.Load<SceneObject>(path)
                ?? throw new InvalidOperationException($"The template \"{path}\" is missing from the resources.");
            // The parent is read at each call, not kept from the constructor, so the object goes
            // under the parent of that moment.
            return EngineObject.Instantiate(template, lifecycle.Parent);
        }
    }

    /// <summary>
    /// The inherited public Create fulfils the interface, so the class adds only its template path.
    /// </summary>
    public sealed class FanfaresFaderFactory : ShellObjectFactory, IFanfaresFaderFactory
    {
        public const string Path = "FanfareFader";

        public FanfaresFaderFactory(IAssetProvider assetProvider, IApplicationLifecycle lifecycle) : base(assetProvider, lifecycle, Path) { }
    }

    public sealed class FanfareFactory : ShellObjectFactory, IFanfareFactory
    {
        public const string Path = "Fanfare";

        public FanfareFactory(IAssetProvider assetProvider, IApplicationLifecycle lifecycle) : base(assetProvider, lifecycle, Path) { }
    }

    public sealed class FanfaresFader : IFanfareFader
    {
        public const float Duration = 0.3f;
        public const float DimAlpha = 0.5f;
        /// <summary>
        /// Added along the world axes and not turned with the camera: a camera at (10, 5, -100)
        /// puts the fader at (10, 5, -30).
        /// </summary>
        public static readonly Vector3 CameraOffset = new(0f, 0f, 70f);

        private readonly ITotal_fanfares_controller fanfares;
        private readonly IFanfaresFaderFactory factory;
        /// <summary>
        /// Both handlers are kept in fields because -= needs an equal delegate; a lambda written
        /// anew at the removal would not match.
        /// </summary>
        private readonly Action onFanfare;
        private readonly Action<Scene> onUnloaded;
        private Material? faderSharedMaterial;
        private SceneObject? fanfaresFaderObject;

        public FanfaresFader(ITotal_fanfares_controller fanfares, IFanfaresFaderFactory factory)
        {
            this.fanfares = fanfares;
            this.factory = factory;
            onFanfare = Fade;
            onUnloaded = _ => UnFade();
        }

        public SceneObject? FaderObject => fanfaresFaderObject;

        public Material? Material => faderSharedMaterial;

        public void Configure()
        {
            fanfaresFaderObject = factory.Create();
            // Stays null when the object has no mesh renderer; TweenAlpha then returns at once.
            faderSharedMaterial = fanfaresFaderObject.GetComponent<MeshRenderer>()?.SharedMaterial;
            // Removed before it is added, so a repeated Configure does not run Fade twice for one
            // fanfare.
            fanfares.FanfareStarted -= onFanfare;
            fanfares.FanfareStarted += onFanfare;
            SceneManager.SceneUnloaded -= onUnloaded;
            SceneManager.SceneUnloaded += onUnloaded;
            // Brings the material to clear whatever alpha the template came with.
            TweenAlpha(0f);
        }

        public void Fade()
        {
            // Without a live main camera the object keeps its last position, and the dimming still
            // goes ahead.
            if (fanfaresFaderObject.IsAlive() && SceneCamera.GetMainCamera() is { } camera && camera.IsAlive())
                fanfaresFaderObject!.Transform.Position = camera.Transform.Position + CameraOffset;
            TweenAlpha(DimAlpha);
        }

        public void UnFade() => TweenAlpha(0f);

        private void TweenAlpha(float alpha)
        {
            if (!faderSharedMaterial.IsAlive()) return;
            var c = faderSharedMaterial!.Color;
            // An earlier fade is ended first, or Fade and UnFade close together would pull the
            // alpha two ways. The new tween keeps red, green and blue and takes the full 0.3 s
            // even from a half-finished alpha.
            Tween.Kill(faderSharedMaterial);
            Tween.To(faderSharedMaterial, TweenProperties.MaterialColor, new Color(c.R, c.G, c.B, alpha), Duration);
        }

        public void Destroy()
        {
            fanfares.FanfareStarted -= onFanfare;
            SceneManager.SceneUnloaded -= onUnloaded;
            // The object may already be gone with its parent, so only a live one is destroyed.
            if (fanfaresFaderObject.IsAlive()) EngineObject.Destroy(fanfaresFaderObject!);
            fanfaresFaderObject = null;
        }
    }
}
