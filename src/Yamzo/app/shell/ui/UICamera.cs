// The top UI camera that both shells make once from the template "UICamera" and keep for the run:
// its canvas (the object's first child, a UICanvas) is the parent of every full-screen overlay
// the shells add at run time, and it reports when the canvas's or its own children change.
// Beside it, the full-screen touch blocker under that canvas ("UIBlocker"), made once and
// switched by Lock and Unlock (locks do not nest).
using System;
using Engine;
using Tiko.ToolKit.Configuration;

namespace Zoriri.UI
{
    public sealed class UICanvas : Behaviour
    {
        public Action? ChildrenChanged;

        private void OnTransformChildrenChanged() => ChildrenChanged?.Invoke();
    }

    public sealed class UICamera : Behaviour
    {
        public Action? ChildrenChanged;
        public UICanvas? canvas;
        private Camera? camera;

        public Camera? Camera => camera.IsAlive() ? camera : camera = SceneObject.GetComponent<Camera>();

        protected override void Awake() => DontDestroyOnLoad(SceneObject);

        protected override void OnEnable()
        {
            if (canvas.IsAlive()) canvas!.ChildrenChanged += Changed;
        }

        protected override void OnDisable()
        {
            if (canvas.IsAlive()) canvas!.ChildrenChanged -= Changed;
        }

        private void OnTransformChildrenChanged() => Changed();

        private void Changed() => ChildrenChanged?.Invoke();
    }

    public interface IUIBlockerService
    {
        void Lock();
        void Unlock();
    }

    public sealed class UIBlockerService : IUIBlockerService
    {
        public const string UIBlockerName = "UIBlocker";

        private readonly SceneObject uiBlocker;

        public UIBlockerService(IAssetProvider assetProvider, UICamera camera)
        {
            var template = assetProvider.Load<SceneObject>(UIBlockerName)
                ?? throw new InvalidOperationException($"The touch blocker's template \"{UIBlockerName}\" is missing from the resources.");
            var parent = camera.canvas.IsAlive() ? camera.canvas!.Transform : camera.Transform;
            uiBlocker = EngineObject.Instantiate(template, parent);
            Unlock();
        }

        public bool IsLocked => uiBlocker.IsAlive() && uiBlocker.ActiveSelf;

        public void Lock() => uiBlocker.SetActive(true);

        public void Unlock() => uiBlocker.SetActive(false);
    }
}
