// One swipe of the child's finger for the swipe checks: from a press to its release, its start and end as fractions
// of the camera's view (0 to 1 from the lower-left corner, the checks' screen points), whether it went over the food,
// and one event when it ends: a swipe, or a tap when the finger hardly moved.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri.Cutting
{
    public sealed class SwipeOverFood : FsmStateAction
    {
        public FsmOwnerDefault food = new();
        public FsmFloat inX = new(), inY = new(), outX = new(), outY = new();
        /// <summary>Written: whether the finger was over the food (inside its 2D collider, else its drawn bounds) at some
        /// point of the swipe.</summary>
        public FsmBool MouseEnter = new();
        /// <summary>The shortest swipe, as a share of the view's height; a shorter one is a tap.</summary>
        public FsmFloat minLength = new() { Value = 0.05f };
        /// <summary>Broadcast when the finger comes down (the hint hand gives way).</summary>
        public FsmString touchEvent = new();
        public FsmEvent? swiped, tapped;

        private bool pressed, over;
        private Vector2 start;

        public override void OnEnter()
        {
            pressed = false;
            over = false;
        }

        public override void OnUpdate()
        {
            var camera = Camera.Main ?? throw new InvalidOperationException("SwipeOverFood: no main camera.");
            var screen = InputMT.mousePosition;
            if (!pressed)
            {
                if (!InputMT.GetMouseButtonDown(true)) return;
                pressed = true;
                start = View(camera, screen);
                if (touchEvent.Value.Length > 0) Fsm.Broadcast(touchEvent.Value);
            }
            over |= Over(camera, screen);
            if (InputMT.GetMouseButton(true)) return;
            var end = View(camera, screen);
            (inX.Value, inY.Value, outX.Value, outY.Value) = (start.X, start.Y, end.X, end.Y);
            MouseEnter.Value = over;
            pressed = false;
            float length = Vector2.Distance(new Vector2(start.X * camera.Aspect, start.Y), new Vector2(end.X * camera.Aspect, end.Y));
            SendEvent(length < minLength.Value ? tapped : swiped);
        }

        private static Vector2 View(Camera camera, Vector3 screen)
        {
            var v = camera.ScreenToViewportPoint(screen);
            return new Vector2(v.X, v.Y);
        }

        private bool Over(Camera camera, Vector3 screen)
        {
            var target = GetOwnerDefaultTarget(food) ?? throw new InvalidOperationException("SwipeOverFood has no food.");
            var w = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
            var p = new Vector2(w.X, w.Y);
            if (target.GetComponent<Collider2D>() is { } c) return c.OverlapPoint(p);
            var b = CutLine.RendererBounds(target, "SwipeOverFood");
            return p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
        }
    }
}
