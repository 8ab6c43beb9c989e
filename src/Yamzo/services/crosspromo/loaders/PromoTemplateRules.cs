// What a promotion bundle's template may be: data to show, never behaviour. The bundles document
// that gives a bundle's hash comes from the same storage as the bundle, so the hash proves nothing
// about who made it; what a template holds is checked instead, before any copy of it is made (a
// made copy already runs its components). A template holds pictures, texts, clip animations of
// those and of transforms, the promotion's own view components, and box colliders that stay
// inside its own box: an icon's the common icon square, a banner's its pictures. An icon's pictures
// and texts stay inside its square too: one scaled past it would cover the map. Anything else
// (buttons, links, scenario scripts, clip events, a clip that moves a collider) refuses the whole
// template; the caller warns once and shows nothing of it.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.CrossPromotion
{
    public static class PromoTemplateRules
    {
        // The icon's touch area is added by the program at the common size; a little slack for rounding.
        private const float Slack = 0.01f;

        private static readonly HashSet<Type> Allowed = new()
        {
            typeof(Transform),
            typeof(SpriteRenderer),
            typeof(TextMesh),
            typeof(ClipAnimation),
            typeof(BoxCollider),
            typeof(PromoAnimationBehaviour),
            typeof(ReApplyShadersBehaviour),
            typeof(BannerTextLangAdaptator),
        };

        // What a clip may animate: how things look and where they stand, never what takes taps.
        private static readonly HashSet<Type> Animatable = new() { typeof(Transform), typeof(SpriteRenderer), typeof(TextMesh), typeof(SceneObject) };

        /// <summary>Why the delivered template may not be used, or null when it holds only what a template may.</summary>
        public static string? Refusal(SceneObject template)
        {
            var root = template.Transform;
            foreach (var t in Walk(root))
            {
                foreach (var c in t.SceneObject.GetComponents<Component>())
                {
                    // Exact types only: a subclass of an allowed type is someone else's code.
                    if (!Allowed.Contains(c.GetType())) return $"'{PathOf(t, root)}' carries {c.GetType().Name}, which a promotion template may not hold";
                    if (c is ClipAnimation clips && ClipRefusal(clips, root) is { } why) return why;
                }
            }
            return null;
        }

        private static string? ClipRefusal(ClipAnimation animation, Transform root)
        {
            var owner = animation.Transform;
            foreach (var state in animation)
            {
                var clip = state.Clip;
                if (clip.Events.Length > 0) return $"the clip '{clip.Name}' of '{PathOf(owner, root)}' calls functions";
                var targets = new List<(string Path, Type Type)>();
                foreach (var c in clip.Curves) targets.Add((c.Path, c.Type));
                foreach (var c in clip.ObjectCurves) targets.Add((c.Path, c.Type));
                foreach (var (path, type) in targets)
                {
                    if (!Animatable.Contains(type)) return $"the clip '{clip.Name}' of '{PathOf(owner, root)}' animates {type.Name}";
                    var target = path.Length == 0 ? owner : owner.Find(path);
                    if (target is null) continue;
                    // The touch area sits on the template's root: moving it, or any collider, would move what takes taps.
                    if (target == root || target.SceneObject.GetComponentsInChildren<Collider>(true).Count > 0)
                        return $"the clip '{clip.Name}' of '{PathOf(owner, root)}' moves '{PathOf(target, root)}', which holds what takes taps";
                }
            }
            return null;
        }

        /// <summary>The first collider under <paramref name="holder"/> that reaches out of the box of
        /// <paramref name="size"/> centred on it (in its own space, across and up), or null.</summary>
        public static string? ColliderOutside(SceneObject holder, Vector2 size) =>
            ColliderOutside(holder, c => Inside(holder.Transform, c.Bounds, size));

        /// <summary>The first collider, picture or text under <paramref name="holder"/> that reaches out of the box of
        /// <paramref name="size"/> centred on it (in its own space, across and up), or null.</summary>
        public static string? OutsideIcon(SceneObject holder, Vector2 size)
        {
            if (ColliderOutside(holder, size) is { } collider) return collider;
            foreach (var r in holder.GetComponentsInChildren<Renderer>(true))
            {
                var bounds = r.Bounds;
                // Nothing drawn (a picture without its sprite): nothing to cover.
                if (bounds.Size == Vector3.Zero) continue;
                if (!Inside(holder.Transform, bounds, size))
                    return $"the {(r is TextMesh ? "text" : "picture")} of '{PathOf(r.Transform, holder.Transform)}' reaches out of the promotion's own box";
            }
            return null;
        }

        /// <summary>The first collider under <paramref name="root"/> that reaches out of <paramref name="box"/> (world space, across and up), or null.</summary>
        public static string? ColliderOutside(SceneObject root, Bounds box) =>
            ColliderOutside(root, c => c.Bounds.Min.X >= box.Min.X - Slack && c.Bounds.Min.Y >= box.Min.Y - Slack
                                       && c.Bounds.Max.X <= box.Max.X + Slack && c.Bounds.Max.Y <= box.Max.Y + Slack);

        private static string? ColliderOutside(SceneObject root, Func<Collider, bool> inside)
        {
            foreach (var c in root.GetComponentsInChildren<Collider>(true))
                if (!inside(c)) return $"the collider of '{PathOf(c.Transform, root.Transform)}' reaches out of the promotion's own box";
            return null;
        }

        private static bool Inside(Transform space, Bounds world, Vector2 size)
        {
            var half = size / 2f + new Vector2(Slack * MathF.Max(size.X, size.Y));
            var min = world.Min;
            var max = world.Max;
            foreach (var x in new[] { min.X, max.X })
                foreach (var y in new[] { min.Y, max.Y })
                {
                    var p = space.InverseTransformPoint(new Vector3(x, y, world.Center.Z));
                    if (MathF.Abs(p.X) > half.X || MathF.Abs(p.Y) > half.Y) return false;
                }
            return true;
        }

        private static IEnumerable<Transform> Walk(Transform t)
        {
            yield return t;
            foreach (var child in t.Children)
                foreach (var d in Walk(child))
                    yield return d;
        }

        private static string PathOf(Transform t, Transform root)
        {
            var parts = new List<string>();
            for (var at = t; at is not null && at != root; at = at.Parent) parts.Insert(0, at.SceneObject.Name);
            return parts.Count == 0 ? root.SceneObject.Name : string.Join("/", parts);
        }
    }
}
