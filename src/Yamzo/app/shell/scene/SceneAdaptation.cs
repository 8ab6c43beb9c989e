// Scene pieces of the first shell that set themselves up for the screen: a camera that takes its
// position and size from a table of screen aspects, a record that places one object for a chosen
// reference aspect, a close button that sits at a corner of the view, a top camera that puts its
// target back after every scene unload, a one-shot fix that
// makes a configuration source, and the settings asset that describes one remote value.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Configuration;

namespace Zoriri
{
    public enum Aspects
    {
        aspect18x9 = 0,
        aspect16x9 = 1,
        aspect3x2 = 2,
        aspect4x3 = 3,
    }

    public static class AspectsRatio
    {
        /// <summary>The reference width-to-height ratio of an aspect.</summary>
        public static float Of(Aspects aspect) => aspect switch
        {
            Aspects.aspect18x9 => 2f,
            Aspects.aspect16x9 => 16f / 9f,
            Aspects.aspect3x2 => 1.5f,
            Aspects.aspect4x3 => 4f / 3f,
            _ => throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "Not a reference aspect."),
        };
    }

    public sealed class CameraAdaptation : Behaviour
    {
        [Serializable]
        public sealed class Aspect
        {
            /// <summary>x: the lower, y: the upper bound of the screen aspect (both excluded).</summary>
            public Vector2 ratio;
            public Vector3 position;
            public float orthographicSize;

            public Aspect() { }

            public Aspect(Vector2 ratio) => this.ratio = ratio;
        }

        public List<Aspect> aspects = new();
        public Camera? mainCamera;

        public float CameraAspect => Camera.Aspect;

        private Camera Camera => mainCamera.IsAlive() ? mainCamera! : mainCamera = SceneObject.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"{nameof(CameraAdaptation)} on '{SceneObject.Name}' has no camera.");

        /// <summary>The first entry whose bounds hold the camera's aspect; null when none does.</summary>
        public Aspect? AspectsWithSatisfactoryRatio
        {
            get
            {
                float a = CameraAspect;
                foreach (var entry in aspects)
                    if (entry is not null && entry.ratio.X < a && a < entry.ratio.Y) return entry;
                return null;
            }
        }

        protected override void Start()
        {
            if (AspectsWithSatisfactoryRatio is { } entry) SetCameraPositionAndAspect(entry);
        }

        public void SetCameraPositionAndAspect(Aspect entry)
        {
            Transform.LocalPosition = entry.position;
            Camera.OrthographicSize = entry.orthographicSize;
        }
    }

    [Serializable]
    public sealed class SceneObjectConfiguration
    {
        public SceneObject? target;
        public bool Active = true;
        public bool LocalPosition = true;
        public Vector3 Position;
        public bool UseAutoResize = true;
        public Vector3 Scale;

        public void Configuration(Aspects aspect)
        {
            if (!target.IsAlive()) return;
            target!.SetActive(Active);
            if (!Active) return;
            if (LocalPosition) target.Transform.LocalPosition = Position;
            else target.Transform.Position = Position;
            if (UseAutoResize)
            {
                var camera = SceneCamera.GetMainCamera();
                float a = camera.IsAlive() ? camera!.Aspect : AspectsRatio.Of(aspect);
                float k = a / AspectsRatio.Of(aspect);
                target.Transform.LocalScale = new Vector3(Scale.X * k, Scale.Y * k, 1f);
            }
            else target.Transform.LocalScale = Scale;
        }
    }

    public enum EPositionOnScreen
    {
        TopLeft = 0,
        TopRight = 1,
        ButtonLeft = 2,
        ButtonRight = 3,
    }

    /// <summary>Puts a button at a corner of the view, by its collider's size, whenever it starts or is enabled.</summary>
    public sealed class BtnCloseLocation : Behaviour
    {
        public Vector2 offset = new(50f, -50f);
        public EPositionOnScreen PositionOnScreen;
        private Vector2 buttonSize = Vector2.One;
        private float halfHeight, halfWidth;

        protected override void Start() => PlacementButton();

        protected override void OnEnable() => PlacementButton();

        public void PlacementButton()
        {
            var camera = SceneCamera.GetMainCamera();
            if (!camera.IsAlive()) return;
            halfHeight = camera!.OrthographicSize;
            halfWidth = halfHeight * camera.Aspect;
            var box = SceneObject.GetComponent<BoxCollider2D>();
            if (box is not null)
            {
                var s = Transform.LossyScale;
                buttonSize = new Vector2(box.Size.X * s.X, box.Size.Y * s.Y);
            }
            else buttonSize = Vector2.One;
            bool left = PositionOnScreen is EPositionOnScreen.TopLeft or EPositionOnScreen.ButtonLeft;
            bool top = PositionOnScreen is EPositionOnScreen.TopLeft or EPositionOnScreen.TopRight;
            float x = left ? offset.X + buttonSize.X / 2f - halfWidth : offset.X + halfWidth - buttonSize.X / 2f;
            float y = top ? offset.Y + halfHeight - buttonSize.Y / 2f : offset.Y + buttonSize.Y / 2f - halfHeight;
            Transform.Position = new Vector3(x, y, Transform.Position.Z);
        }
    }

    /// <summary>After every scene unload, puts its target back at its place.</summary>
    public sealed class TopUICamera : Behaviour
    {
        public static Transform? Camera;

        public Transform? TargetTransform;
        public Vector3 Position = new(0f, 0f, -1000f);
        private readonly Action<Scene> onUnloaded;

        static TopUICamera() => EngineLoop.AddResetAction(static () => Camera = null);

        public TopUICamera() => onUnloaded = _ => PutBack();

        protected override void Awake() => Camera = Transform;

        protected override void OnEnable()
        {
            SceneManager.SceneUnloaded -= onUnloaded;
            SceneManager.SceneUnloaded += onUnloaded;
        }

        protected override void OnDisable() => SceneManager.SceneUnloaded -= onUnloaded;

        protected override void OnDestroy() => SceneManager.SceneUnloaded -= onUnloaded;

        private void PutBack()
        {
            if (TargetTransform.IsAlive()) TargetTransform!.Position = Position;
        }
    }

    /// <summary>Makes one configuration source (so its type is kept and set up once), then removes itself.</summary>
    public sealed class MissingConstructorFix : Behaviour
    {
        protected override void Awake()
        {
            _ = new ConfigurationSource(Array.Empty<IConfigurationProvider>());
            Destroy(SceneObject);
        }
    }
}

// Its own namespace: the toolkit's remote-document front end is also called RemoteData.
namespace Zoriri.Assets
{
    public sealed class RemoteData : SettingsAsset
    {
        public enum TypeVar
        {
            INT = 0,
            FLOAT = 1,
            STRING = 2,
            BOOL = 3,
            ENUM = 4,
        }

        public string key = "";
        public TypeVar typeVariable = TypeVar.INT;

        public RemoteData() { }

        public RemoteData(string key, TypeVar typeVariable)
        {
            this.key = key;
            this.typeVariable = typeVariable;
        }
    }
}
