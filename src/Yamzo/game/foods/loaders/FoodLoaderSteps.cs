// The steps the letter-food loaders share: the exception list of a scene's groups and names, the
// alphabet shuffle, the box a food's polygon collider spans, the collider a food ends with, and
// the etalon's behaviour (bodies, trigger relays, machines, clips) copied over three levels.
// The current loader shuffles the shared alphabet of the language; that order holds for the scene
// that shuffled it and goes back to the file's order when the scene is unloaded, so a later game
// with a fixed order never inherits an earlier game's draw.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;

namespace Zoriri
{
    public static class FoodLoaderSteps
    {
        private static LetterContainer? shuffled;
        private static Letter[]? fileOrder;
        private static bool listening;

        static FoodLoaderSteps() => EngineLoop.AddResetAction(static () =>
        {
            shuffled = null;
            fileOrder = null;
            if (listening) SceneManager.SceneUnloaded -= RestoreFileOrder;
            listening = false;
        });

        /// <summary>The exception list: the colour groups' ids, the size groups', then the names (a name that is
        /// not a text is an entry that matches no food).</summary>
        public static void AppendExceptions(List<string?> list, FoodGroups groups, FoodGroups.colors[]? colours, FoodGroups.sizes[]? sizes, FsmArray? names)
        {
            list.AddRange(groups.Exceptions(colours, sizes));
            if (names is null || names.IsNone) return;
            foreach (var value in names.Values) list.Add(value as string);
        }

        /// <summary>Fisher–Yates in place, on the engine's shared generator.</summary>
        public static void Shuffle(Letter[] letters)
        {
            for (int k = letters.Length - 1; k >= 1; k--)
            {
                int j = Random.Range(0, k + 1);
                (letters[j], letters[k]) = (letters[k], letters[j]);
            }
        }

        /// <summary>Shuffles the language's shared alphabet for this scene; the file's order comes back when a scene is unloaded.</summary>
        public static void ShuffleShared(LetterContainer alphabet)
        {
            if (!ReferenceEquals(shuffled, alphabet) || fileOrder is null || fileOrder.Length != alphabet.Letters.Length)
            {
                shuffled = alphabet;
                fileOrder = (Letter[])alphabet.Letters.Clone();
            }
            if (!listening)
            {
                SceneManager.SceneUnloaded += RestoreFileOrder;
                listening = true;
            }
            Shuffle(alphabet.Letters);
        }

        private static void RestoreFileOrder(Scene _)
        {
            var alphabet = shuffled;
            var order = fileOrder;
            shuffled = null;
            fileOrder = null;
            // Only the same letters are put back: an alphabet that was reloaded or replaced meanwhile keeps its own order.
            if (alphabet is null || order is null || alphabet.Letters.Length != order.Length) return;
            var now = new HashSet<Letter>(ReferenceEqualityComparer.Instance);
            foreach (var l in alphabet.Letters) now.Add(l);
            foreach (var l in order)
                if (!now.Contains(l)) return;
            Array.Copy(order, alphabet.Letters, order.Length);
        }

        /// <summary>The box of a polygon collider, from its outlines (so also on an inactive object): width and height in the
        /// object's units (world size ÷ global scale) and the box's centre less the object's position, in world units.</summary>
        public static (float Width, float Height, Vector2 Offset) PolygonBox(PolygonCollider2D collider)
        {
            var t = collider.Transform;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < collider.PathCount; i++)
                foreach (var p in collider.GetPath(i))
                {
                    var w = t.TransformPoint(new Vector3(p + collider.Offset, 0f));
                    min = Vector2.Min(min, new Vector2(w.X, w.Y));
                    max = Vector2.Max(max, new Vector2(w.X, w.Y));
                }
            if (min.X > max.X) return (0f, 0f, Vector2.Zero);
            var scale = t.LossyScale;
            var centre = (min + max) * 0.5f;
            var position = t.Position;
            return ((max.X - min.X) / scale.X, (max.Y - min.Y) / scale.Y, new Vector2(centre.X - position.X, centre.Y - position.Y));
        }

        public const float ColliderDepth = -30f;

        /// <summary>Replaces the food's polygon collider by a 2D box (the polygon goes at the frame's end), a 3D box, a
        /// capsule or a sphere (the polygon goes at once); the polygon kind keeps it. Returns the new collider, if any.</summary>
        public static Component? ReplaceCollider(SceneObject food, PolygonCollider2D polygon, FoodCollider kind)
        {
            var (width, height, offset) = PolygonBox(polygon);
            var centre = new Vector3(offset, ColliderDepth);
            switch (kind)
            {
                case FoodCollider.Box2D:
                    EngineObject.Destroy(polygon);
                    var box2D = food.AddComponent<BoxCollider2D>();
                    box2D.Size = new Vector2(width, height);
                    box2D.Offset = offset;
                    return box2D;
                case FoodCollider.Box3D:
                    EngineObject.DestroyImmediate(polygon);
                    var box = food.AddComponent<BoxCollider>();
                    box.Size = new Vector3(width, height, 1f);
                    box.Center = centre;
                    return box;
                case FoodCollider.Capsule3D:
                    EngineObject.DestroyImmediate(polygon);
                    var capsule = food.AddComponent<CapsuleCollider>();
                    capsule.Radius = width * 0.5f;
                    capsule.Height = height;
                    capsule.Center = centre;
                    return capsule;
                case FoodCollider.Sphere3D:
                    EngineObject.DestroyImmediate(polygon);
                    var sphere = food.AddComponent<SphereCollider>();
                    sphere.Radius = width;
                    sphere.Center = centre;
                    return sphere;
                default:
                    return null;
            }
        }

        /// <summary>Every component of type T on <paramref name="from"/> (machines excepted) as a copy on <paramref name="to"/>.</summary>
        public static void Copy<T>(SceneObject from, SceneObject to) where T : Component
        {
            foreach (var component in from.GetComponents<T>())
                if (component.IsAlive() && component is not FsmComponent) FoodComponentCopy.CopyComponent(component, to);
        }

        /// <summary>The etalon's level and the food's level, three deep: each pair the first children of the pair before.</summary>
        public static IEnumerable<(SceneObject From, SceneObject To)> Levels(SceneObject etalon, SceneObject food)
        {
            SceneObject? from = etalon, to = food;
            for (int level = 0; level < 3 && from.IsAlive() && to.IsAlive(); level++)
            {
                yield return (from!, to!);
                from = FoodHierarchy.FirstChild(from);
                to = FoodHierarchy.FirstChild(to);
            }
        }

        /// <summary>The current loader's copy of one level: bodies, trigger relays, machines with their templates, the
        /// 2D body type, and the clip animation's clips under their states' names.</summary>
        public static void CopyLevel(SceneObject from, SceneObject to)
        {
            Copy<Rigidbody>(from, to);
            Copy<Rigidbody2D>(from, to);
            Copy<QJ_TriggerEventComponent>(from, to);
            CopyMachines(from, to);
            CopyBodyType(from, to);
            FoodComponentCopy.CopyAnimationComponent(from, to);
        }

        public static void CopyMachines(SceneObject from, SceneObject to)
        {
            foreach (var machine in from.GetComponents<FsmComponent>())
                if (machine.IsAlive()) machine.CopyTo(to);
        }

        public static void CopyBodyType(SceneObject from, SceneObject to)
        {
            var source = from.GetComponent<Rigidbody2D>();
            var target = to.GetComponent<Rigidbody2D>();
            if (source.IsAlive() && target.IsAlive()) target!.BodyType = source!.BodyType;
        }
    }

    /// <summary>The collider a loaded food ends with (the loaders' own enumerations convert to it one to one).</summary>
    public enum FoodCollider
    {
        Polygon2D = 0, Box2D = 1, Box3D = 2, Capsule3D = 3, Sphere3D = 4,
    }
}
