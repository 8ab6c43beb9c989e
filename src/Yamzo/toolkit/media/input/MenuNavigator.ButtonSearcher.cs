// The search for the next button: from the centre of the selected box, the candidate whose
// centre lies ahead in the pressed direction, within the menu's angle limit, at the lowest
// cost (distance plus sideways offset). With looping, copies of each button one total width
// or height away are candidates too, so the selection wraps around.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyInput;

public sealed partial class MenuNavigator
{
    /// <summary>
    /// The inputs of one search sit in fields while it runs, so the delegate made once in the
    /// constructor can read them and no closure is allocated per search.
    /// </summary>
    public sealed class ButtonSearcher
    {
        private readonly Action<InputMTButton> consider;

        internal InputMTMenu? menu;
        internal SceneObject? selected;
        internal InputMTButton? selectedButton;
        internal Bounds totalBounds;
        internal bool pressX, pressY;
        internal Vector2 origin, direction;
        internal int flipX, flipY;
        internal float bestCost;
        internal InputMTButton? bestButton;

        public ButtonSearcher() => consider = Consider;

        /// <summary>
        /// Returns null when no button qualifies. It relies on boxes that the navigator's pass over
        /// the same menu has just recomputed.
        /// </summary>
        internal SceneObject? Search(InputMTMenu forMenu, SceneObject? selectedObject, InputMTButton? selectedButtonOf, Bounds active,
            Bounds total, int moveX, int moveY, bool canGoX, bool canGoY)
        {
            menu = forMenu;
            selected = selectedObject;
            selectedButton = selectedButtonOf;
            totalBounds = total;
            pressX = canGoX;
            pressY = canGoY;
            origin = new Vector2(active.Center.X, active.Center.Y);
            var d = new Vector2(moveX, moveY);
            float length = d.Length();
            // Right and up together give about (0.71, 0.71). A zero direction makes every
            // candidate fail the test for lying ahead.
            direction = length <= 0.00001f ? Vector2.Zero : d / length;
            flipX = forMenu.LoopX ? 1 : 0;
            flipY = forMenu.LoopY ? 1 : 0;
            bestButton = null;
            bestCost = float.PositiveInfinity;
            forMenu.Process(consider);
            var result = bestButton.IsAlive() ? bestButton!.SceneObject : null;
            menu = null;
            selected = null;
            selectedButton = bestButton = null;
            return result;
        }

        private void Consider(InputMTButton button)
        {
            if (!button.Selectable || !button.bounds_initialized || ReferenceEquals(button.SceneObject, selected)) return;
            // Both ends must allow the link; an empty list allows any partner on its axis, and so
            // does having no selection.
            if (!button.CanConnect(selected, pressX, pressY)) return;
            if (selectedButton is not null && !selectedButton.CanConnect(button.SceneObject, pressX, pressY)) return;
            var size = totalBounds.Size;
            var centre = new Vector2(button.bounds.Center.X, button.bounds.Center.Y);
            // With LoopX, a total width of 800 and the origin at x = 700, a button at x = 100 is
            // also tried at 900, which is 200 ahead when moving right.
            for (int i = -flipY; i <= flipY; i++)
                for (int j = -flipX; j <= flipX; j++)
                    Try(button, centre + new Vector2(j * size.X, i * size.Y));
        }

        private void Try(InputMTButton button, Vector2 p)
        {
            var v = p - origin;
            float along = Vector2.Dot(v, direction);
            if (along <= 0f) return;
            float across = (v - direction * along).Length();
            // Moving right, an offset of (30, 40) lies 53° off the direction and fails a limit of
            // 45°.
            if (MathF.Atan2(across, along) * (180f / MathF.PI) > menu!.AngleLimit) return;
            // An offset of (40, 30) costs 50 + 30 = 80, so a button 75 straight ahead beats it.
            float cost = v.Length() + across;
            // The strict comparison leaves a tie to the button visited first.
            if (cost < bestCost)
            {
                bestCost = cost;
                bestButton = button;
            }
        }
    }
}
