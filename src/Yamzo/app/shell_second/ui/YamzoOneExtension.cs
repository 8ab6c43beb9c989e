// The second edition's general helpers on scene objects: placement, finding children, tweens,
// copies. SetLossyScale leaves an axis whose local scale is zero at its requested value (it has
// no global scale to compare), and DeepClone copies through JSON instead of a binary serializer.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Newtonsoft.Json;

public static class YamzoOneExtension
{
    public static readonly System.Random Randomizer = new();

    public static SceneObject SetLocalScale(this SceneObject o, Vector3 scale)
    {
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>The local scale times the global-to-local ratio per axis; a zero local axis takes the value as it is.</summary>
    public static SceneObject SetLossyScale(this SceneObject o, Vector3 s)
    {
        var lossy = o.Transform.LossyScale;
        var local = o.Transform.LocalScale;
        static float Axis(float want, float g, float l) => l == 0f ? want : want * (g / l);
        o.Transform.LocalScale = new Vector3(Axis(s.X, lossy.X, local.X), Axis(s.Y, lossy.Y, local.Y), Axis(s.Z, lossy.Z, local.Z));
        return o;
    }

    public static Vector3 GetLossyScale(this SceneObject o) => o.Transform.LossyScale;

    /// <summary>A copy of the object at the scene's top level.</summary>
    public static SceneObject Instantiate(this SceneObject o) => EngineObject.Instantiate(o);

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
        if (root.Name == name) return root;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindChildByName(t.GetChild(i).SceneObject, name) is { } found) return found;
        return null;
    }

    public static Transform[] GetRootChild(this SceneObject o)
    {
        var t = o.Transform;
        var result = new Transform[t.ChildCount];
        for (int i = 0; i < result.Length; i++) result[i] = t.GetChild(i);
        return result;
    }

    public static string FirstToLower(this string s) => char.ToLowerInvariant(s[0]) + s[1..];

    public static bool IsTweening(this SceneObject o) => Tween.IsTweening(o);

    public static void DoKillAllTweens(this SceneObject o)
    {
        if (IsTweening(o)) Tween.Kill(o);
    }

    /// <summary>A faithful deep copy of plain data (public fields and properties), through JSON.</summary>
    public static T DeepClone<T>(this T value)
    {
        var settings = new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.Auto,
            ReferenceLoopHandling = ReferenceLoopHandling.Serialize,
            PreserveReferencesHandling = PreserveReferencesHandling.Objects,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
        };
        var text = JsonConvert.SerializeObject(value, typeof(T), settings);
        return JsonConvert.DeserializeObject<T>(text, settings)!;
    }

    public static List<T> Shuffle<T>(this List<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Randomizer.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }
}
