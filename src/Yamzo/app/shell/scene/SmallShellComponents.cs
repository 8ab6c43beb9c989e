// Small components that scenes and templates of the first shell carry, each settling one detail
// when its object is made, starts, changes or goes: physics and camera resets, canvas set-up,
// positions kept fixed, the first version for analytics, a one-time language correction, the
// parental gate's placement, the removal of copies of an object that must exist once, and a mesh
// drawn inside a canvas.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.Injection;
using Engine.Localization;
using Engine.Messaging;
using Engine.UI;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.State;
using Zoriri.Map;
using Zoriri.Runtime;
using Zoriri.UI;

namespace Zoriri
{
    /// <summary>Gives the 3D physics its usual gravity back when its object goes (a game that changed it).</summary>
    public sealed class QK_GravityResetter : Behaviour
    {
        public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

        protected override void OnDestroy() => Physics.Gravity = DefaultGravity;
    }

    /// <summary>Points the emulated mouse at each mini-game's main camera as its scene becomes active.</summary>
    public sealed class MouseEmulatorResetCamera : Behaviour
    {
        public static readonly string[] ShellScenes = { "ZUVLogo", "ICONS", "Bootstrap", "BOBUN_CARTOON_PLAYER" };
        private readonly Action<Scene, Scene> onActiveSceneChanged;

        public MouseEmulatorResetCamera() => onActiveSceneChanged = (_, next) => ActiveSceneChanged(next);

        protected override void Awake()
        {
            DontDestroyOnLoad(SceneObject);
            SceneManager.ActiveSceneChanged += onActiveSceneChanged;
        }

        protected override void OnDestroy() => SceneManager.ActiveSceneChanged -= onActiveSceneChanged;

        private static void ActiveSceneChanged(Scene next)
        {
            if (Array.IndexOf(ShellScenes, next.Name) >= 0) return;
            var emulator = MouseEmulator.Instance;
            if (emulator.IsAlive()) emulator!.CameraForTouch = SceneCamera.GetMainCamera();
        }
    }

    /// <summary>Reports the version the application was first installed with as an analytics user property.</summary>
    public sealed class CloudSetVersionApplication : Behaviour
    {
        public string version = "version";
        public string versionName = "appFirstVersion";

        protected override void Awake()
        {
            string first;
            if (Zoriri.PlayerPrefs.HasKey(versionName)) first = Zoriri.PlayerPrefs.GetString(versionName);
            else
            {
                first = Application.Version;
                Zoriri.PlayerPrefs.SetString(versionName, first);
            }
            string property = version;
            CloudBootstrap.RegisterCallback(_ => DesktopServices.CloudAnalytics.SetUserProperty(property, first));
        }
    }

    /// <summary>The café game's camera size and shift by screen aspect, and its interface shown.</summary>
    public sealed class QF_COO_AspectSetter : Behaviour
    {
        public const string GuiElementsName = "GUIElements";

        public float CameraXShift;
        public float CameraYShift;
        public bool CorrectThisCam;
        public SceneObject[] SetActiveObjects = Array.Empty<SceneObject>();

        protected override void Awake()
        {
            var camera = CorrectThisCam ? SceneObject.GetComponent<Camera>() : Camera.Main;
            if (camera.IsAlive()) Apply(camera!);
            SceneObject.FindChild(GuiElementsName)?.SetActive(true);
            foreach (var o in SetActiveObjects)
                if (o.IsAlive()) o.SetActive(true);
        }

        private void Apply(Camera camera)
        {
            float a = camera.Aspect;
            float size = a >= 1.85f ? 604f : a >= 1.7f ? 578f : a >= 1.49f ? 683f : 768f;
            var p = camera.Transform.Position;
            camera.Transform.Position = a >= 1.49f ? p + new Vector3(CameraXShift, CameraYShift, 0f) : new Vector3(0f, 0f, p.Z);
            camera.OrthographicSize = size;
        }
    }

    /// <summary>A tap on an object that was not dragged blocks the map's touches for a moment.</summary>
    public sealed class ButtonClickDispatcher : Behaviour
    {
        public int MaxDelta = 5;
        public Vector3 startTouchPosition;

        public void OnMouseDownMT() => startTouchPosition = Transform.Position;

        public void OnMouseUpAsButtonMT()
        {
            if (Vector3.Distance(startTouchPosition, Transform.Position) >= MaxDelta) return;
            var blockers = FindObjectsOfType<ScreenBlockerController>();
            if (blockers.Count > 0) blockers[0].BlockScreen();
        }
    }

    /// <summary>Once per installation: device languages the language detection misses are set by name.</summary>
    public sealed class QK_LanguageAutodetectFixer : Behaviour
    {
        public const string AutodetectCompleteKey = "languageAutodetectComplete";

        protected override void Start()
        {
            if (Zoriri.PlayerPrefs.HasKey(AutodetectCompleteKey)) return;
            VorlinAppUILang? lang = LocalizationManager.DeviceLanguage switch
            {
                "Hindi" => VorlinAppUILang.hi,
                "Indonesian" => VorlinAppUILang.id,
                "Malay (Malaysia)" or "Malay" => VorlinAppUILang.msMY,
                _ => null,
            };
            if (lang is { } found)
            {
                var state = AppState.Instance;
                if (state.IsAlive()) state!.currentLang = found;
            }
            Zoriri.PlayerPrefs.SetInt(AutodetectCompleteKey, 1);
        }
    }

    /// <summary>Keeps its object at a fixed place in its parent's pixels, whatever the parent's scale.</summary>
    public sealed class QK_SetPositionEveryFrame : Behaviour
    {
        public Vector3 TargetLocalPosition;
        public RectTransform? parentRectTransform;
        public RectTransform? rectTransform;
        public Vector3 parentScale;

        protected override void Start()
        {
            rectTransform = Transform as RectTransform;
            parentRectTransform = Transform.Parent as RectTransform;
            Place();
        }

        protected override void Update() => Place();

        private void Place()
        {
            parentScale = parentRectTransform.IsAlive() ? parentRectTransform!.LocalScale : Vector3.One;
            var p = TargetLocalPosition / parentScale;
            if (rectTransform.IsAlive())
            {
                rectTransform!.AnchoredPosition = new Vector2(p.X, p.Y);
                var l = rectTransform.LocalPosition;
                rectTransform.LocalPosition = new Vector3(l.X, l.Y, p.Z);
            }
            else Transform.LocalPosition = p;
        }
    }

    /// <summary>A short text hugs its content; a long one wraps at the maximum width.</summary>
    public sealed class InfoOverlay : Behaviour
    {
        public float MaxWidth = 1920f;
        public float SideOffset = 60f;
        public Canvas? Canvas;
        public TextMesh? ChildText;

        protected override void Start()
        {
            Canvas.ForceUpdateCanvases();
            var fitter = SceneObject.GetComponent<ContentSizeFitter>();
            var rect = Transform as RectTransform;
            if (fitter is null || rect is null || !ChildText.IsAlive()) return;
            float width = ChildText!.PreferredWidth;
            switch (fitter.HorizontalFit)
            {
                case FitMode.PreferredSize:
                    if (width > MaxWidth)
                    {
                        fitter.HorizontalFit = FitMode.Unconstrained;
                        rect.SizeDelta = new Vector2(MaxWidth, rect.SizeDelta.Y);
                    }
                    break;
                case FitMode.Unconstrained:
                    if (width < MaxWidth - SideOffset) fitter.HorizontalFit = FitMode.PreferredSize;
                    else rect.SizeDelta = new Vector2(MaxWidth, rect.SizeDelta.Y);
                    break;
            }
        }
    }

    /// <summary>Puts the arithmetic gate in front of everything, under the top UI camera, each time a gate is shown.</summary>
    public sealed class ParentalGatePositioner : Behaviour
    {
        public Transform? CameraWithoutCanvas;
        public Transform? cameraWithCanvas;
        public Vector3 Position = new(0f, 0f, 110f);
        public string Layer = "TopUI";
        private readonly Action<bool> onShown;

        public ParentalGatePositioner() => onShown = shown => { if (shown) StartRoutine(Place()); };

        public void Construct(UICamera uiCamera) => cameraWithCanvas = uiCamera.IsAlive() ? uiCamera.Transform : null;

        protected override void Awake()
        {
            if (cameraWithCanvas is null && ProjectContext.HasInstance && ProjectContext.Instance.Container.HasBinding<UICamera>())
                Construct(ProjectContext.Instance.Container.Resolve<UICamera>());
        }

        protected override void OnEnable() => MessageBus.AddListener(ParentalGateEvents.ShowUIView, onShown);

        protected override void OnDisable() => MessageBus.RemoveListener(ParentalGateEvents.ShowUIView, onShown);

        private IEnumerator Place()
        {
            var gates = FindObjectsOfType<ParentalGateControllerUni>();
            if (gates.Count == 0) yield break;
            var gate = gates[0].Transform;
            gate.LocalScale = Vector3.Zero;
            Transform? parent = gate is RectTransform
                ? (cameraWithCanvas.IsAlive() && cameraWithCanvas!.ChildCount > 0 ? cameraWithCanvas.GetChild(0) : null)
                : CameraWithoutCanvas;
            if (parent.IsAlive()) gate.SetParent(parent, false);
            yield return new WaitForEndOfFrame();
            if (!gate.IsAlive()) yield break;
            gate.LocalPosition = Position;
            int layer = Engine.LayerMask.NameToLayer(Layer);
            if (layer >= 0) QBExtensions.SetLayer(gate.SceneObject, layer, recursive: true);
            gate.LocalScale = Vector3.One;
        }
    }

    /// <summary>The first such object survives scene loads; copies that later scenes bring remove themselves.</summary>
    public sealed class Total_DontDestroyOnLoad : Behaviour
    {
        public static SceneObject? checkDuplication;

        static Total_DontDestroyOnLoad() => EngineLoop.AddResetAction(static () => checkDuplication = null);

        protected override void Awake()
        {
            if (!checkDuplication.IsAlive())
            {
                DontDestroyOnLoad(SceneObject);
                checkDuplication = SceneObject;
            }
            else Destroy(SceneObject);
        }
    }

    /// <summary>Draws its object's mesh inside a canvas: after every frame's updates the canvas renderer takes the mesh
    /// filter's mesh and the mesh renderer's materials; switched off, it draws nothing.</summary>
    public sealed class MeshRendererToCanvasRenderer : Behaviour
    {
        private CanvasRenderer? canvasRenderer;
        private MeshFilter? meshFilter;
        private MeshRenderer? meshRenderer;

        protected override void LateUpdate()
        {
            if (!canvasRenderer.IsAlive()) canvasRenderer = GetComponent<CanvasRenderer>();
            if (!meshFilter.IsAlive()) meshFilter = GetComponent<MeshFilter>();
            if (!meshRenderer.IsAlive()) meshRenderer = GetComponent<MeshRenderer>();
            if (!canvasRenderer.IsAlive()) return;
            canvasRenderer!.SetMesh(meshFilter.IsAlive() ? meshFilter!.SharedMesh : null);
            if (!meshRenderer.IsAlive()) return;
            var materials = meshRenderer!.SharedMaterials;
            if (canvasRenderer.MaterialCount != materials.Length) canvasRenderer.MaterialCount = materials.Length;
            for (int i = 0; i < materials.Length; i++) canvasRenderer.SetMaterial(materials[i], i);
        }

        protected override void OnDisable()
        {
            if (canvasRenderer.IsAlive()) canvasRenderer!.Clear();
        }
    }

    /// <summary>The canvas takes touches only while no UI view is open in the container.</summary>
    public sealed class QD_CeckUIwnd : Behaviour
    {
        public bool isEnableRaycaster = true;
        public SceneObject? uiContainer;
        public GraphicRaycaster? raycaster;

        protected override void Start() => raycaster = SceneObject.GetComponent<GraphicRaycaster>();

        protected override void Update()
        {
            if (!raycaster.IsAlive()) return;
            bool empty = !uiContainer.IsAlive() || uiContainer!.Transform.ChildCount == 0;
            raycaster!.Enabled = empty && isEnableRaycaster;
        }
    }

    /// <summary>Its canvas draws through the scene's main camera.</summary>
    public sealed class SetCanvasCamera : Behaviour
    {
        protected override void Start()
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas is not null) canvas.WorldCamera = SceneCamera.GetMainCamera();
        }
    }

    /// <summary>Its canvas draws in screen space through the main camera.</summary>
    public sealed class QF_SetCanvasRenderMode : Behaviour
    {
        protected override void Awake()
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas is null) return;
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = Camera.Main;
        }
    }

    /// <summary>Shows its object when it starts.</summary>
    public sealed class CheckPlatform : Behaviour
    {
        protected override void Start() => SceneObject.SetActive(true);
    }
}
