// The small components around the category row: the category button (a tap moves the row to its
// category; a menu button also closes the menu), the factory of injected menu buttons, the drag
// guard of the games' scroll area (the row holds still while the games are dragged).
using System;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Messaging;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Runtime;

namespace Zoriri
{
    public sealed class CategoryInputController : Behaviour
    {
        public float deltaToMouseDown;
        public bool switchImmidiately;
        private float mouseXPos;
        public const string closeUIView = "Roror/CloseUIView";

        public void OnMouseDownMT() => mouseXPos = PointerSceneX();

        public void OnMouseUpAsButtonMT()
        {
            if (switchImmidiately)
            {
                MessageBus.Publish(PaginationControl.StopScrollPaginationMessage, true);
                MessageBus.Publish(PaginationControl.StopScrollGameMessage, true);
                Fsm.Broadcast(closeUIView);
            }
            if (Math.Abs(mouseXPos - PointerSceneX()) > deltaToMouseDown) return;
            string name = SceneObject.Name;
            MessageBus.Publish(PaginationControl.ChangeCategoryPaginationMessage, name, false);
            MessageBus.Publish(PaginationControl.StopScrollGameMessage, false);
            QK_AnalyticsController.Instance?.Notify(switchImmidiately
                ? QK_AnalyticsController.ActionTypes.CategoryInsideCategoriesMenuTapped
                : QK_AnalyticsController.ActionTypes.CategoryTapped, name);
        }

        private static float PointerSceneX()
        {
            var camera = SceneCamera.GetMainCamera() ?? Camera.Main;
            var screen = InputMT.mousePosition;
            return camera.IsAlive() ? camera!.ScreenToWorldPoint(screen).X : screen.X;
        }
    }

    /// <summary>Makes category-menu buttons as injected copies of a prototype button.</summary>
    public sealed class CategoryButtonFactory
    {
        private readonly DiContainer container;

        public CategoryButtonFactory(DiContainer container) => this.container = container;

        public CategoryInputController Create(CategoryInputController prototype)
        {
            ArgumentNullException.ThrowIfNull(prototype);
            return container.InstantiatePrefabForComponent<CategoryInputController>(prototype.SceneObject);
        }
    }

    /// <summary>On the games' scroll area: the category row's scroll view is off from the start of a drag until the area stops.</summary>
    public sealed class DragController : Behaviour, IBeginDragHandler, IDragHandler, IScrollHandler
    {
        public bool scrolling;
        public SceneObject? content;
        private float scrollDelta;
        private float scrollPrevPos;

        protected override void Start()
        {
            if (Transform.ChildCount > 0) content = Transform.GetChild(0).SceneObject;
        }

        public void BeginScrolling() => scrolling = true;

        public void OnBeginDrag(PointerEventData eventData)
        {
            scrolling = true;
            // So that the next frame sees movement even if the content has not moved yet.
            scrollPrevPos -= 10f;
            MessageBus.Publish(PaginationControl.StopScrollPaginationMessage, false);
        }

        public void OnDrag(PointerEventData eventData) => scrolling = true;

        public void OnScroll(PointerEventData eventData) => scrolling = true;

        protected override void Update()
        {
            if (!content.IsAlive()) return;
            float x = content!.Transform.LocalPosition.X;
            scrollDelta = x - scrollPrevPos;
            if (scrollDelta == 0f && scrolling)
            {
                scrolling = false;
                MessageBus.Publish(PaginationControl.StopScrollPaginationMessage, true);
            }
            scrollPrevPos = x;
        }
    }
}
