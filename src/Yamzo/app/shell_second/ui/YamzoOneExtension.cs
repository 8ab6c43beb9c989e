// The second edition's general helpers on scene objects: placement, finding children, tweens,
// copies. SetLossyScale divides by the parent's global scale, and DeepClone copies through JSON
// instead of a binary serializer.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Newtonsoft.Json;

/// <summary>
/// Adds chainable helpers to scene objects and transforms, with a few for JSON, lists and strings.
/// Being in the global namespace, they can be called anywhere without a using. The overloads funnel
/// into a few that write: single-axis setters re-read the other axes and pass on a full vector.
/// Position setters work in world space unless their name says local, while scale setters write the
/// local scale, SetLossyScale after converting from a global one. The one piece of shared state is
/// Randomizer, which Shuffle draws from; Random uses the engine's generator.
/// </summary>
public static class YamzoOneExtension
{
    /// <summary>
    /// System.Random instances are not thread-safe, so Shuffle calls must not overlap on different
    /// threads.
    /// </summary>
    public static readonly System.Random Randomizer = new();

    public static SceneObject SetPositionX(this SceneObject o, float x) => o.SetPosition(x, o.Transform.Position.Y, o.Transform.Position.Z);
    public static SceneObject SetPositionY(this SceneObject o, float y) => o.SetPosition(o.Transform.Position.X, y, o.Transform.Position.Z);
    public static SceneObject SetPositionZ(this SceneObject o, float z) => o.SetPosition(o.Transform.Position.X, o.Transform.Position.Y, z);

    public static SceneObject SetLocalPositionX(this SceneObject o, float x) => SetLocal(o, 0, x);
    public static SceneObject SetLocalPositionY(this SceneObject o, float y) => SetLocal(o, 1, y);
    public static SceneObject SetLocalPositionZ(this SceneObject o, float z) => SetLocal(o, 2, z);

    /// <summary>
    /// Axis 0 is x, 1 is y and any other value z. The position is a struct, so the changed copy has
    /// to be assigned back to take effect.
    /// </summary>
    private static SceneObject SetLocal(SceneObject o, int axis, float value)
    {
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = axis == 0 ? p with { X = value } : axis == 1 ? p with { Y = value } : p with { Z = value };
        return o;
    }

    public static SceneObject SetLocalScaleX(this SceneObject o, float x) => o.SetLocalScale(o.Transform.LocalScale with { X = x });
    public static SceneObject SetLocalScaleY(this SceneObject o, float y) => o.SetLocalScale(o.Transform.LocalScale with { Y = y });
    public static SceneObject SetLocalScaleZ(this SceneObject o, float z) => o.SetLocalScale(o.Transform.LocalScale with { Z = z });

    public static SceneObject SetLocalScale(this Transform t, Vector3 scale)
    {
        t.LocalScale = scale;
        return t.SceneObject;
    }

    public static SceneObject SetPosition(this SceneObject o, SceneObject target) => o.SetPosition(target.Transform.Position);

    public static SceneObject SetPosition(this SceneObject o, Transform target) => o.SetPosition(target.Position);

    internal static SceneObject SetPosition(this SceneObject o, float x, float y, float z)
    {
        o.Transform.Position = new Vector3(x, y, z);
        return o;
    }

    /// <summary>
    /// Goes through the Vector2 overload, which keeps the object's present z.
    /// </summary>
    public static SceneObject SetPosition(this SceneObject o, float x, float y) => o.SetPosition(new Vector2(x, y));

    public static float GetPositionX(this SceneObject o) => o.Transform.Position.X;
    public static float GetPositionY(this SceneObject o) => o.Transform.Position.Y;
    public static float GetPositionZ(this SceneObject o) => o.Transform.Position.Z;
    public static Vector3 GetPosition(this SceneObject o) => o.Transform.Position;

    /// <summary>Re-parents the object under the parent's node, keeping its place in the scene.</summary>
    public static SceneObject SetParent(this SceneObject o, SceneObject parent)
    {
        o.Transform.SetParent(parent.Transform, true);
        return o;
    }

    public static SceneObject ResetTransform(this SceneObject o)
    {
        o.Transform.ResetTransform();
        return o;
    }

    /// <summary>
    /// Position and rotation are reset in world space but the scale locally: under a parent scaled
    /// by 2 the object still shows at twice its size.
    /// </summary>
    public static Transform ResetTransform(this Transform t)
    {
        t.Position = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.Rotation = Quaternion.Identity;
        return t;
    }

    public static SceneObject ResetLocalTransform(this SceneObject o)
    {
        o.Transform.ResetLocalTransform();
        return o;
    }

    /// <summary>
    /// All three values are relative to the parent, so the object ends exactly on it, with its turn
    /// and size.
    /// </summary>
    public static Transform ResetLocalTransform(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        return t;
    }

    public static Transform ResetLocalPosition(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        return t;
    }

    public static SceneObject ResetLocalPosition(this SceneObject o)
    {
        o.Transform.LocalPosition = Vector3.Zero;
        return o;
    }

    /// <summary>
    /// Place and turn are copied in world space, the scale as the local number. A source of local
    /// scale 1 under a parent scaled by 3 therefore looks three times larger than a copy at the top
    /// level.
    /// </summary>
    public static SceneObject CopyTransformFrom(this Transform t, Transform source)
    {
        t.Position = source.Position;
        t.Rotation = source.Rotation;
        t.LocalScale = source.LocalScale;
        return t.SceneObject;
    }

    /// <summary>
    /// Each side's values are relative to its own parent, so the two coincide in the scene only
    /// where the parents do.
    /// </summary>
    public static SceneObject CopyLocalTransformFrom(this Transform t, Transform source)
    {
        t.LocalPosition = source.LocalPosition;
        t.LocalRotation = source.LocalRotation;
        t.LocalScale = source.LocalScale;
        return t.SceneObject;
    }

    /// <summary>Destroys at once every component of the given one's type on the node and its active descendants.</summary>
    public static void DestroyComponent(this Transform t, Component component)
    {
        var type = component.GetType();
        // The list is taken before the first destruction, hence the test for life on each entry.
        // Types must match exactly: a subclass of the given component's type is left alone.
        foreach (var c in t.SceneObject.GetComponentsInChildren<Component>())
            if (c.GetType() == type && c.IsAlive()) EngineObject.DestroyImmediate(c);
    }

    public static Transform[] GetRootChild(this Transform t) => t.SceneObject.GetRootChild();

    public static SceneObject? FindChildByName(this Transform root, string name) => root.SceneObject.FindChildByName(name);

    /// <summary>
    /// Throws without a mesh renderer, so a caller does not go on measuring with empty bounds.
    /// </summary>
    public static Bounds GetBounds(this SceneObject o) =>
        (o.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"{o.Name} has no mesh renderer to measure.")).Bounds;

    public static void SetSizeDeltaWidth(this Engine.UI.RectTransform rect, float width) => rect.SizeDelta = rect.SizeDelta with { X = width };

    /// <summary>Puts every playing state back to its first pose and stops it, with any sound started under its name.</summary>
    public static void ResetPlayingAnimation(this ClipAnimation animation)
    {
        foreach (var state in animation)
        {
            if (!state.Enabled) continue;
            state.Time = 0f;
            state.Enabled = true;
            // Sampled while the state is still enabled, so that the rewound time reaches the pose;
            // with the state disabled first, the object would stay where the clip had brought it.
            animation.Sample();
            state.Enabled = false;
            var audio = Tiko.ToolKit.Audio.AudioController.Instance.SceneObject;
            // Looks only at sources on the audio controller's own object and matches them by clip
            // name against the state's name. A match is destroyed, not just stopped.
            foreach (var source in audio.GetComponents<AudioSource>())
                if (source.Clip is { } clip && clip.Name == state.Name) EngineObject.DestroyImmediate(source);
        }
    }

    /// <summary>Scales x and y to the camera's size on a 670-high layout, z kept.</summary>
    public static SceneObject AdaptToCameraDimensions(this SceneObject o, Camera camera)
    {
        // An orthographic size of 670 gives 1, 1005 gives 1.5 and 335 gives 0.5. The result
        // replaces the old x and y scale instead of multiplying it, so repeated calls do not add
        // up.
        float s = camera.OrthographicSize / 670f;
        return o.SetLocalScale(o.Transform.LocalScale with { X = s, Y = s });
    }

    /// <summary>
    /// JSON text that is just null deserializes to null and is turned into an exception here, so
    /// callers need no null test. Malformed text throws from the library itself.
    /// </summary>
    public static T LoadFromJson<T>(this string json) => JsonConvert.DeserializeObject<T>(json)
        ?? throw new JsonSerializationException($"The text holds no {typeof(T).Name}.");

    /// <summary>
    /// The argument is the JSON text itself, not a file path; it is parsed as it stands.
    /// </summary>
    public static T LoadFromJsonUsingPath<T>(this string json) => LoadFromJson<T>(json);

    /// <summary>
    /// The list needs at least one entry, since index 0 of an empty list throws.
    /// </summary>
    public static T Random<T>(this List<T> list) => list[Engine.Random.Range(0, list.Count)];

    public static SceneObject SetLocalScale(this SceneObject o, Vector3 scale)
    {
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>A local scale that gives the object the global scale <paramref name="s"/>: each axis divided by the parent's
    /// global scale. An axis the parent flattens to zero cannot reach it and takes the value as it is.</summary>
    public static SceneObject SetLossyScale(this SceneObject o, Vector3 s)
    {
        // An object without a parent counts as having a parent scale of 1. With a parent at (2, 4,
        // 0) and a wanted (1, 1, 1), the local scale becomes (0.5, 0.25, 1).
        var parent = o.Transform.Parent?.LossyScale ?? Vector3.One;
        static float Axis(float want, float p) => p == 0f ? want : want / p;
        o.Transform.LocalScale = new Vector3(Axis(s.X, parent.X), Axis(s.Y, parent.Y), Axis(s.Z, parent.Z));
        return o;
    }

    public static Vector3 GetLossyScale(this SceneObject o) => o.Transform.LossyScale;

    /// <summary>A copy of the object at the scene's top level.</summary>
    public static SceneObject Instantiate(this SceneObject o) => EngineObject.Instantiate(o);

    /// <summary>
    /// Only x and y move; z is read back from the object, so its depth stays.
    /// </summary>
    public static SceneObject SetPosition(this SceneObject o, Vector2 p)
    {
        o.Transform.Position = new Vector3(p.X, p.Y, o.Transform.Position.Z);
        return o;
    }

    public static SceneObject SetPosition(this SceneObject o, Vector3 p)
    {
        o.Transform.Position = p;
        return o;
    }

    /// <summary>Depth-first, pre-order: the root itself first.</summary>
    public static SceneObject? FindChildByName(this SceneObject root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The comparison is exact and case counts. A root bearing the name is returned itself and
        // hides any descendant of the same name.
        if (root.Name == name) return root;
        var t = root.Transform;
        // The whole subtree of one child is searched before the next child, so a deep match under
        // child 0 wins over child 1 itself.
        for (int i = 0; i < t.ChildCount; i++)
            if (FindChildByName(t.GetChild(i).SceneObject, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Direct children only, in sibling order. The array is a snapshot, so a caller can re-parent
    /// or destroy children while looping over it.
    /// </summary>
    public static Transform[] GetRootChild(this SceneObject o)
    {
        var t = o.Transform;
        var result = new Transform[t.ChildCount];
        for (int i = 0; i < result.Length; i++) result[i] = t.GetChild(i);
        return result;
    }

    /// <summary>
    /// Needs at least one character, as s[0] throws on an empty string. "MapScene" becomes
    /// "mapScene", and a single "A" becomes "a".
    /// </summary>
    public static string FirstToLower(this string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>
    /// Asks for tweens registered under the scene object, which is why UIButton calls SetTarget
    /// with it.
    /// </summary>
    public static bool IsTweening(this SceneObject o) => Tween.IsTweening(o);

    public static void DoKillAllTweens(this SceneObject o)
    {
        if (IsTweening(o)) Tween.Kill(o);
    }

    /// <summary>A faithful deep copy of plain data (public fields and properties), through JSON.</summary>
    public static T DeepClone<T>(this T value)
    {
        // Auto writes a type name where the runtime type differs from the declared one, so
        // subclasses survive. Preserved references keep shared objects shared and let cycles
        // close. Replace matters for collections that a constructor fills: without it a default
        // list of 1, restored from 1, 2, would come out as 1, 1, 2.
        var settings = new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.Auto,
            ReferenceLoopHandling = ReferenceLoopHandling.Serialize,
            PreserveReferencesHandling = PreserveReferencesHandling.Objects,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
        };
        // Passing T as the declared type lets the root carry its type name too when the value is
        // of a subclass. A null value comes back as null.
        var text = JsonConvert.SerializeObject(value, typeof(T), settings);
        return JsonConvert.DeserializeObject<T>(text, settings)!;
    }

    /// <summary>
    /// Shuffles in place and returns the same list, not a copy. Lists of zero or one entry skip the
    /// loop.
    /// </summary>
    public static List<T> Shuffle<T>(this List<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            // Drawn before n drops, so an entry may stay where it is, which an even shuffle needs.
            // With three entries, k is 0 to 2 and swaps with index 2, then 0 to 1 and swaps with
            // index 1.
            int k = Randomizer.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }
}
