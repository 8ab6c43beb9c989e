// Two stacked texts (a text and its first child's) centred together on a control's collider, once
// both are laid out in the current language: the top of the first line and the bottom of the last
// meet the collider's middle from either side.
using System.Collections;
using System.Numerics;
using Engine;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed class QE_SetTextOnCenter : Behaviour
    {
        public Transform? TextControl;
        private TextMesh? ownText;
        private TextMesh? childText;

        protected override void OnEnable()
        {
            ownText = GetComponent<TextMesh>();
            childText = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<TextMesh>() : null;
            if (TextControl.IsAlive()) StartRoutine(Centre());
        }

        private IEnumerator Centre()
        {
            yield return new WaitForEndOfFrame();
            Apply();
        }

        /// <summary>Moves the texts vertically so that they stand centred on the control's collider.</summary>
        public void Apply()
        {
            if (!TextControl.IsAlive() || ownText is null || childText is null) return;
            var own = ownText.TextInfo;
            var child = childText.TextInfo;
            if (own.CharacterCount == 0 || child.CharacterCount == 0) return;
            float a = TextControl!.Position.Y;
            float b = TextControl.SceneObject.GetComponent<BoxCollider2D>()?.Offset.Y ?? 0f;
            float c = ownText.Transform.TransformPoint(own[0].TopLeft).Y;
            float d = childText.Transform.TransformPoint(child[child.CharacterCount - 1].BottomLeft).Y;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + a + b - (c + d) / 2f, p.Z);
        }
    }
}
