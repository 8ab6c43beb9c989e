// A map tile opens its game on a tap only: a press that the finger then drags (the pointer, or the
// tile carried by the scrolled strip, travels more than MaxDelta scene units from the press) is a
// pull of the strip, and the tile lets go of it, so that its release is never taken as a tap, even
// when the tile has followed the finger and is still under it at the release.
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.LegacyInput.Internal;

namespace Zoriri.Map
{
    public sealed class MapIconTapGuard : Behaviour
    {
        /// <summary>The travel of a finger's wobble, in scene units (the tap limit of the map's icons).</summary>
        public float MaxDelta = 5f;

        private Vector3 pointerAtPress, tileAtPress;
        private bool pressed;

        /// <summary>Presses this tile gave up because they became drags.</summary>
        public int Drags { get; private set; }

        private void OnMouseDownMT()
        {
            pressed = true;
            pointerAtPress = PointerInScene();
            tileAtPress = Transform.Position;
        }

        private void OnMouseDragMT()
        {
            if (!pressed) return;
            if (Vector3.Distance(PointerInScene(), pointerAtPress) <= MaxDelta && Vector3.Distance(Transform.Position, tileAtPress) <= MaxDelta) return;
            pressed = false;
            Drags++;
            // The press no longer belongs to the tile: no up-as-button at the release, and its button takes back its rest size.
            if (ReferenceEquals(InputMT.DragObject, SceneObject)) InputMT.DragObject = null;
            MessageUtility.Send(SceneObject, InputMT.MouseExitName);
        }

        private void OnMouseUpMT() => pressed = false;

        protected override void OnDisable() => pressed = false;

        private static Vector3 PointerInScene()
        {
            var camera = SceneCamera.GetMainCamera();
            var p = InputMT.mousePosition;
            if (!camera.IsAlive()) return p;
            var w = camera!.ScreenToWorldPoint(p);
            return new Vector3(w.X, w.Y, 0f);
        }
    }
}
