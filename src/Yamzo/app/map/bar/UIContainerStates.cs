// A small state machine over a container of interface views: a view ("…UIView…") that lands in
// the container is moved under the main camera's "UIContainer" one frame later; when the container
// is empty again the application state's interface flags are reset. States are plain objects
// replaced on each change of the container's children.
using System.Collections;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Zoriri.Runtime;
using Zoriri.UI;

namespace Zoriri.Map.Bar
{
    public interface IUIContainerState
    {
        void ChangeState(UIContainerStateManager manager);
    }

    public sealed class UIContainerStateManager
    {
        public UIContainerStateManager(IUIContainerState state, Transform transform)
        {
            State = state;
            Transform = transform;
        }

        public Transform Transform { get; }

        public IUIContainerState State { get; set; }

        public void ChangeState() => State.ChangeState(this);
    }

    /// <summary>No view moved: an empty container resets the interface flags, a view starts its move.</summary>
    public sealed class CleanUIContainerState : IUIContainerState
    {
        public const string ViewMark = "UIView";

        public void ChangeState(UIContainerStateManager manager)
        {
            var container = manager.Transform;
            if (container.ChildCount == 0)
            {
                var state = WidgetApp.State;
                if (state.IsAlive()) state!.ResetState();
                return;
            }
            for (int i = 0; i < container.ChildCount; i++)
            {
                var child = container.GetChild(i);
                if (child.SceneObject.Name.Contains(ViewMark, System.StringComparison.Ordinal))
                    manager.State = new RateUsUIContainerState(child);
            }
        }
    }

    /// <summary>A view found: it moves under the camera's container; the next change returns to clean without a reset.</summary>
    public sealed class RateUsUIContainerState : IUIContainerState
    {
        public const string ContainerName = "UIContainer";

        public RateUsUIContainerState(Transform view) => RoutineHelper.StartRoutine(Move(view));

        public void ChangeState(UIContainerStateManager manager) => manager.State = new CleanUIContainerState();

        private static IEnumerator Move(Transform view)
        {
            if (!view.IsAlive()) yield break;
            yield return null;
            // The view may be closed during the wait; a gone view has nothing to move.
            if (!view.IsAlive()) yield break;
            var camera = SceneCamera.GetMainCamera();
            if (!camera.IsAlive()) yield break;
            var container = QBExtensions.GetChildByName(camera!.Transform, ContainerName, true);
            if (!container.IsAlive())
            {
                container = new SceneObject(ContainerName);
                container.Transform.SetParent(camera.Transform, false);
                container.AddComponent<UIContainerAdaptation>();
            }
            view.SetParent(container!.Transform, false);
            view.LocalPosition = Vector3.Zero;
            view.LocalScale = Vector3.One;
        }
    }

    /// <summary>Watches its own object's children with a fresh clean machine each time it is enabled.</summary>
    public sealed class UIContainerState : Behaviour
    {
        public UIContainerStateManager? uiContainer;

        protected override void OnEnable() => uiContainer = new UIContainerStateManager(new CleanUIContainerState(), Transform);

        private void OnTransformChildrenChanged() => StartRoutine(ChangeAfterPhysics());

        private IEnumerator ChangeAfterPhysics()
        {
            yield return new WaitForFixedUpdate();
            uiContainer?.ChangeState();
        }
    }
}
