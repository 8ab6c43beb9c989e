// The older mini-games' in-game button bar: back, repeat and settings buttons with a press
// bounce, a manager showing the buttons the active scene's node in the scene tree lists, corner
// positioners, and the marker of a window the back key closes. The scene tree is a hierarchy of
// objects named like scenes: a node's parent is where "back" leads, the root is the home scene.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Scenario.Utils;

namespace Zoriri.Behaviours
{
    public enum ButtonsNames { backButton = 0, repeatButton = 1, settingsButton = 2, infoButton = 3 }

    /// <summary>A button that grows while pressed and acts on a release over it, unless the pointer left it first.</summary>
    public abstract class BouncingInGameButton : Behaviour
    {
        public float bounceDelta = 1.05f;
        public float scale;
        public bool isExit;

        protected override void Awake() => scale = Transform.LocalScale.X;

        public void OnMouseDownMT()
        {
            isExit = false;
            SetScale(scale * bounceDelta);
        }

        public void OnMouseUpMT() => Release();

        public void OnMouseExitMT() => Release();

        public void OnMouseUpAsButtonMT()
        {
            if (isExit) return;
            SetScale(scale);
            Act();
        }

        protected abstract void Act();

        private void Release()
        {
            isExit = true;
            SetScale(scale);
        }

        private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, Transform.LocalScale.Z);

        /// <summary>The node of the active scene in the tree under <paramref name="root"/> (the root itself for the home scene).</summary>
        internal static SceneObject? ActiveNode(SceneObject? root, out bool isHome)
        {
            isHome = false;
            if (root is null) return null;
            var name = SceneManager.GetActiveScene().Name;
            if (name == root.Name)
            {
                isHome = true;
                return root;
            }
            return root.FindChild(name);
        }
    }

    public sealed class QB_BackButton : BouncingInGameButton
    {
        public const string StartLoadSceneEvent = "YZ2/StartLoadScene";
        public SceneObject? root;

        protected override void Act() => Back(root);

        /// <summary>To the parent scene of the active one; nothing in the home scene or outside the tree.</summary>
        public static void Back(SceneObject? root)
        {
            var node = ActiveNode(root, out var isHome);
            if (isHome || node is null) return;
            var target = node.Transform.Parent;
            if (target is null) return;
            Time.TimeScale = 1f;
            FsmComponent.BroadcastEvent(StartLoadSceneEvent);
            SceneManager.LoadScene(target.SceneObject.Name);
        }
    }

    public sealed class QB_RepeatButton : BouncingInGameButton
    {
        protected override void Act()
        {
            Time.TimeScale = 1f;
            SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
        }
    }

    public sealed class QB_SettingsButton : BouncingInGameButton
    {
        public const string VolumeGlobal = "Zoriri/SystemVolume";

        public SceneObject? GUIContainer;
        public string SettingsTemplatePath = "";
        public string ClickSound = "";

        protected override void Act()
        {
            ScenarioUtils.PlaySound(ClickSound, FsmVariables.Global.GetFsmFloat(VolumeGlobal).Value);
            if (string.IsNullOrEmpty(SettingsTemplatePath) || Resources.Load<SceneObject>(SettingsTemplatePath) is not { } template) return;
            var window = Instantiate(template);
            window.Name = template.Name;
            if (GUIContainer is not null) window.Transform.SetParent(GUIContainer.Transform, false);
            window.Transform.LocalPosition = Vector3.Zero;
        }
    }

    public sealed class QB_SceneSetting : Behaviour
    {
        public ButtonsNames[] buttons = Array.Empty<ButtonsNames>();
    }

    /// <summary>Shows exactly the buttons the active scene's node lists; again after every scene load.</summary>
    public sealed class QB_ButtonsManager : Behaviour
    {
        public SceneObject? buttons;
        public SceneObject? root;

        protected override void Awake() => Switch();

        protected override void OnEnable()
        {
            Switch();
            SceneManager.SceneLoaded += OnSceneLoaded;
        }

        protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Switch();

        public void Switch()
        {
            var node = BouncingInGameButton.ActiveNode(root, out _);
            if (node?.GetComponent<QB_SceneSetting>() is not { } setting || buttons is null) return;
            for (var i = 0; i < buttons.Transform.ChildCount; i++) buttons.Transform.GetChild(i).SceneObject.SetActive(false);
            foreach (var entry in setting.buttons ?? Array.Empty<ButtonsNames>())
                buttons.FindChild(entry.ToString())?.SetActive(true);
        }
    }

    /// <summary>Marks a window with the object and event that close it; the back key reads it.</summary>
    public sealed class QB_GUIObjectSetting : Behaviour
    {
        public SceneObject? closeGUIObject;
        public string closeGUIEvent = "";
    }

    /// <summary>Keeps its button in a screen corner of the main camera's view, whatever the aspect ratio.</summary>
    public sealed class QB_ButtonPositioner : Behaviour
    {
        public enum Positions { leftTop = 0, rightTop = 1, leftBottom = 2, rightBottom = 3 }

        public Positions position;
        public float indent;
        public float zPos;
        public Vector2 colliderSize;

        protected override void Update()
        {
            var camera = Camera.Main;
            if (camera is null) return;
            var h = camera.OrthographicSize;
            var a = camera.Aspect;
            var w = h * a;
            var size = GetComponent<BoxCollider>() is { } box ? new Vector2(box.Size.X, box.Size.Y)
                : GetComponent<BoxCollider2D>() is { } box2d ? box2d.Size : Vector2.Zero;
            colliderSize = size * Transform.LocalScale.X;
            var (sx, sy, i) = (colliderSize.X, colliderSize.Y, indent);
            // On screens of 2:1 and wider the top buttons keep within 80 % of the half width.
            var topW = a >= 2f ? 0.8f * w : w;
            Transform.LocalPosition = position switch
            {
                Positions.leftTop => new Vector3(i + sx / 2 - topW, h - sy / 2 - i, 0),
                Positions.rightTop => new Vector3(topW - sx / 2 - i, h - sy / 2 - i, 0),
                Positions.leftBottom => new Vector3(i + sx / 2 - w, i + sy / 2 - h, 0),
                _ => new Vector3(w - sx / 2 - i, i + sy / 2 - h, 0),
            };
            if (zPos != 0) Transform.LocalPosition = Transform.LocalPosition with { Z = zPos };
        }
    }

    /// <summary>Keeps a small object at the top-left or top-right corner of a main button.</summary>
    public sealed class QL_SetButtonCornerPos : Behaviour
    {
        public bool right;
        public SceneObject? mainGO;
        public float sizeX;
        public float sizeY;

        protected override void Update()
        {
            if (mainGO?.GetComponent<BoxCollider>() is not { } box) return;
            sizeX = box.Size.X;
            sizeY = box.Size.Y;
            Transform.LocalPosition = new Vector3(sizeX * (right ? 0.5f : -0.5f) * 1.65f, sizeY * -0.5f * 0.9f, Transform.LocalPosition.Z);
        }
    }
}
