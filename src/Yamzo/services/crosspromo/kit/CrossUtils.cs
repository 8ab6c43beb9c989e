// Geometry helpers of the promotion objects: the box their pictures cover and the sizing and
// placing of the copies. Downloaded objects come from outside the program, so none of these
// throws: a failure is logged in debug builds and gives the neutral result.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.CrossPromotion
{
    public static class CrossUtils
    {
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.Create(typeof(CrossUtils), "CrossPromoLog");

        // Children so named are no part of an object's visible box (shadows, touch areas): "_excl" leaves out
        // the child's own renderer, "_exclgr" its whole subtree.
        public const string ExcludeSuffix = "_excl";
        public const string ExcludeGroupSuffix = "_exclgr";

        private static T Safe<T>(string operation, Func<T> work, T neutral)
        {
            try { return work(); }
            catch (Exception e)
            {
#if DEBUG
                Log.Error(operation + "() failed! " + e + " At " + Time.Now);
#else
                _ = e;
                _ = operation;
#endif
                return neutral;
            }
        }

        /// <summary>The box the renderers among the object's descendants cover (inactive ones included, named
        /// exclusions left out); the empty box at the origin when none covers anything.</summary>
        public static Bounds GetBoundsOfFilteredObjectGroup(SceneObject? obj) => Safe(nameof(GetBoundsOfFilteredObjectGroup), () =>
        {
            if (!obj.IsAlive()) return default;
            var renderers = new List<Renderer>();
            Collect(obj!.Transform, renderers);
            return GetBoundsOfObjectGroup(renderers);
        }, default(Bounds));

        /// <summary>The box an object's picture covers: its own renderer and its descendants' (named exclusions left out).</summary>
        public static Bounds GetVisibleBounds(SceneObject? obj) => Safe(nameof(GetVisibleBounds), () =>
        {
            if (!obj.IsAlive()) return default;
            var renderers = new List<Renderer>();
            if (obj!.GetComponent<Renderer>() is { } own) renderers.Add(own);
            Collect(obj.Transform, renderers);
            return GetBoundsOfObjectGroup(renderers);
        }, default(Bounds));

        private static void Collect(Transform parent, List<Renderer> into)
        {
            foreach (var child in parent.Children)
            {
                if (!child.IsAlive()) continue;
                var name = child.SceneObject.Name;
                if (name.EndsWith(ExcludeGroupSuffix, StringComparison.Ordinal)) continue;
                if (!name.EndsWith(ExcludeSuffix, StringComparison.Ordinal) && child.SceneObject.GetComponent<Renderer>() is { } r) into.Add(r);
                Collect(child, into);
            }
        }

        /// <summary>The smallest box holding every renderer that is not flat in x or y.</summary>
        public static Bounds GetBoundsOfObjectGroup(IReadOnlyList<Renderer> renderers) => Safe(nameof(GetBoundsOfObjectGroup), () =>
        {
            Bounds? all = null;
            foreach (var r in renderers)
            {
                if (!r.IsAlive()) continue;
                var b = r.Bounds;
                if (IsZero(b.Size.X) || IsZero(b.Size.Y)) continue;
                if (all is { } a) { a.Encapsulate(b); all = a; }
                else all = b;
            }
            return all ?? default;
        }, default(Bounds));

        private static bool IsZero(float v) => MathF.Abs(v) < float.Epsilon * 8f;

        /// <summary>Scales so that <paramref name="baseSize"/> fits <paramref name="targetSize"/>, keeping x and y alike.</summary>
        public static void SetSize(Transform? t, Vector3 baseSize, Vector3 targetSize)
        {
            if (baseSize.X == 0f || baseSize.Y == 0f || baseSize.Z == 0f) return;
            float xy = MathF.Min(targetSize.X / baseSize.X, targetSize.Y / baseSize.Y);
            SetScale(t, new Vector3(xy, xy, targetSize.Z / baseSize.Z), scaleIsLocal: false);
        }

        /// <summary>Sets the local scale, or the scale in scene space turned into a local one; z never above 1.</summary>
        public static void SetScale(Transform? t, Vector3 targetScale, bool scaleIsLocal) => Safe(nameof(SetScale), () =>
        {
            if (!t.IsAlive()) return false;
            var scale = targetScale;
            if (!scaleIsLocal)
            {
                var lossy = t!.LossyScale;
                var local = t.LocalScale;
                scale = new Vector3(Div(targetScale.X, lossy.X) * local.X, Div(targetScale.Y, lossy.Y) * local.Y, Div(targetScale.Z, lossy.Z) * local.Z);
            }
            t!.LocalScale = scale with { Z = MathF.Min(scale.Z, 1f) };
            return true;
        }, false);

        private static float Div(float a, float b) => b == 0f ? a : a / b;

        public static void SetPosition(Transform? t, Vector3 position, bool positionIsLocal)
        {
            if (!t.IsAlive()) return;
            if (positionIsLocal) t!.LocalPosition = position;
            else t!.Position = position;
        }

        /// <summary>Re-parents with that local placement and no rotation.</summary>
        public static void SetParent(Transform? t, Transform? parent, Vector3 localPosition, Vector3 localScale)
        {
            if (!t.IsAlive()) return;
            t!.SetParent(parent, false);
            t.LocalPosition = localPosition;
            t.LocalScale = localScale;
            t.LocalRotation = Quaternion.Identity;
        }

        /// <summary>Re-parents; with <paramref name="resetToParent"/> at the parent's origin with unit scale, else keeping the scene placement.</summary>
        public static void SetParent(Transform? t, Transform? parent, bool resetToParent)
        {
            if (!t.IsAlive()) return;
            if (resetToParent) SetParent(t, parent, Vector3.Zero, Vector3.One);
            else t!.SetParent(parent, true);
        }
    }
}
