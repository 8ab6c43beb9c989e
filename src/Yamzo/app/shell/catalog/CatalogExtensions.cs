// Small generic helpers both shells and the code-written games use: a random element of a list,
// the components of a whole scene (inactive objects included, root by root, each hierarchy
// depth first), every object of a scene breadth first as a lazy sequence, and "With" to set up
// a value in an expression (vectors with some components replaced).
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Common.Scripts.Independent.Helpers.Extensions
{
    public static class ListExtension
    {
        /// <summary>A uniformly chosen element; the list must not be empty.</summary>
        public static T GetRandomItem<T>(this IList<T> list)
        {
            if (list.Count == 0) throw new ArgumentException("The list is empty: there is no item to choose.", nameof(list));
            return list[Engine.Random.Range(0, list.Count)];
        }
    }

    public static class SceneExtensions
    {
        public static List<T> GetComponents<T>(this Scene openedScene) where T : class
        {
            var found = new List<T>();
            foreach (var root in openedScene.GetRootObjects()) found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
            return found;
        }

        public static IEnumerable<SceneObject> GetAllSceneObjects(this Scene scene)
        {
            var queue = new Queue<SceneObject>(scene.GetRootObjects());
            while (queue.Count > 0)
            {
                var next = queue.Dequeue();
                yield return next;
                var t = next.Transform;
                for (int i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i).SceneObject);
            }
        }
    }

    public static class WithExtensions
    {
        /// <summary>Runs <paramref name="set"/> on the value and gives the value back (for a struct, the one passed in).</summary>
        public static T With<T>(this T self, Action<T> set)
        {
            set(self);
            return self;
        }

        public static T With<T>(this T self, Action<T> set, Func<bool> when)
        {
            if (when()) set(self);
            return self;
        }

        public static T With<T>(this T self, Action<T> set, bool when)
        {
            if (when) set(self);
            return self;
        }

        public static Vector3 With(this Vector3 origin, float? x = null, float? y = null, float? z = null) =>
            new(x ?? origin.X, y ?? origin.Y, z ?? origin.Z);

        public static Vector2 With(this Vector2 origin, float? x = null, float? y = null) => new(x ?? origin.X, y ?? origin.Y);
    }
}
