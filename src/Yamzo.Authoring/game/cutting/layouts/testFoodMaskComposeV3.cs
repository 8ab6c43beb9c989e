// A later regrouping tried in a test scene only: the group is composed detached at the origin at unit scale.
using System.Numerics;
using Engine;

namespace Zoriri.Cutting.Layouts
{
    /// <summary>The later regrouping: the group is composed detached at the origin at unit scale, a small group of
    /// nine or more foods makes its grandparent larger, and the fit follows the group's global scale.</summary>
    public sealed class testFoodMaskComposeV3 : RegroupComposeAction
    {
        private Vector3 position;

        protected override float PlaceFactor => 1f;

        protected override float BeforeWalk(SceneObject g, Transform? parent)
        {
            position = g.Transform.Position;
            float gs = g.Transform.LossyScale.X;
            g.Transform.SetParent(null, true);
            g.Transform.Position = Vector3.Zero;
            g.Transform.LocalScale = Vector3.One;
            return gs;
        }

        protected override void AfterWalk(SceneObject g, SceneObject root, Transform? parent, ref float gs)
        {
            if (gs < 0.6f && g.Transform.ChildCount >= 9)
            {
                if (parent?.Parent is { } grandparent) grandparent.LocalScale *= 1.4f;
                gs = 0.75f;
            }
            g.Transform.SetParent(parent, true);
            g.Transform.Position = position;
            Unwrap(g, root, () => g.Transform.LocalScale = Vector3.One);
        }

        protected override (Vector2, float, float) Fit(SceneObject g, float gs)
        {
            if (gs < 0.6f) return (new Vector2(0f, 145f), 260f, 1f);
            if (gs < 0.9f) return (new Vector2(0f, 100f), 70f, 1f);
            return (new Vector2(0f, 180f), 0f, 1f);
        }
    }
}
