// A copy of a sandwich-game object under another object, standing there as the original stands under its own parent.
using Engine;

namespace Zoriri.GameActions.Sandwich
{
    internal static class SandwichCopy
    {
        public static SceneObject Under(SceneObject original, Transform? parent)
        {
            var t = original.Transform;
            var copy = EngineObject.Instantiate(original, parent, false);
            copy.Transform.LocalPosition = t.LocalPosition;
            copy.Transform.LocalRotation = t.LocalRotation;
            copy.Transform.LocalScale = t.LocalScale;
            return copy;
        }
    }
}
