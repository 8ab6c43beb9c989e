// The state-machine layer's helper library: child lookup, scale and layers over a tree, alpha
// on mesh renderers, legacy clip animations (rewind, query), events to an object's machine,
// clips from the language bundle ("Roror/AssetBandleSound") and the streaming bundle "sounds",
// one-shot sounds that outlive a scene change, small routines, and array helpers. Callers in
// other subsystems rely on each operation's exact reach (one level or the whole tree).
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

public static partial class QBExtensions
{
    public const string AssetBundleSoundVariable = "Roror/AssetBandleSound";
    public const string MigrationObjectVariable = "Roror/MigrationObject";
    public const string MixerPath = "AudioMixers/VorlinAudioMixer";
    public const string AlphaShaderName = "Unlit/AlphaSelfIllumWithFade";
    public const string StreamingSoundsBundle = "sounds";

    private static readonly ILog log = LogFactory.Create(typeof(QBExtensions), null);

    // Hierarchy and transform.

    /// <summary>The first descendant named exactly <paramref name="name"/>, depth first; null for an absent root or an empty name.</summary>
    public static SceneObject? GetChildByName(Transform? root, string name, bool recursive = true)
    {
        if (!root.IsAlive()) return null;
        foreach (var child in root!.Children)
        {
            if (!string.IsNullOrEmpty(name) && child.SceneObject.Name == name) return child.SceneObject;
            if (recursive && GetChildByName(child, name, true) is { } found) return found;
        }
        return null;
    }

    public static SceneObject? GetChildByName(SceneObject root, string name, bool recursive = true) =>
        GetChildByName(root.Transform, name, recursive);

    /// <summary>Gives the object the overall scale (x, y, z) whatever its parents' scales; an absent object is ignored.</summary>
    public static void SetGlobalScale(SceneObject? obj, float x, float y, float z)
    {
        if (!obj.IsAlive()) return;
        var t = obj!.Transform;
        var parent = t.Parent;
        if (parent is null) { t.LocalScale = new Vector3(x, y, z); return; }
        var p = parent.LossyScale;
        t.LocalScale = new Vector3(x / p.X, y / p.Y, z / p.Z);
    }

    public static void SetGlobalScale(SceneObject obj, Vector3 scale) => SetGlobalScale(obj, scale.X, scale.Y, scale.Z);

    /// <summary>Sets the layer; with recursive, every descendant first (children before their parent).</summary>
    public static void SetLayer(SceneObject obj, int layer, bool recursive = false)
    {
        if (recursive)
            foreach (var child in obj.Transform.Children) SetLayer(child.SceneObject, layer, true);
        obj.Layer = layer;
    }

    /// <summary>The names from the root down to the node, joined by "/".</summary>
    public static string GetFullPath(Transform node)
    {
        var path = node.SceneObject.Name;
        for (var p = node.Parent; p is not null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    /// <summary>Scales the object by the main camera's orthographic size over 670 (the camera argument is not consulted).</summary>
    public static void AdjustToCameraDimensions(SceneObject obj, Camera? camera)
    {
        _ = camera;
        var main = SceneCamera.GetMainCamera()
            ?? throw new InvalidOperationException($"No main camera to fit '{obj.Name}' to.");
        float s = main.OrthographicSize / 670f;
        obj.Transform.LocalScale = new Vector3(s, s, obj.Transform.LocalScale.Z);
    }

    // Alpha, animation and events.

    /// <summary>Sets the alpha of the mesh renderer's own material, switching to the fade shader when it has no colour.</summary>
    public static void SetAlpha(SceneObject? obj, float alpha)
    {
        if (!obj.IsAlive()) return;
        var renderer = obj!.GetComponent<MeshRenderer>();
        if (renderer is null) return;
        var material = renderer.Material;
        if (!material.HasProperty("_Color")) material.Shader = Shader.Find(AlphaShaderName);
        var c = material.Color;
        material.Color = new Color(c.R, c.G, c.B, alpha);
    }

    public static void RecursiveSetAlpha(SceneObject? obj, float alpha)
    {
        if (!obj.IsAlive()) return;
        SetAlpha(obj, alpha);
        foreach (var child in obj!.Transform.Children) RecursiveSetAlpha(child.SceneObject, alpha);
    }

    /// <summary>Rewinds every playing clip to its first frame, applies it and stops the clip.</summary>
    public static void ResetAnimation(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        var animation = obj!.GetComponent<ClipAnimation>();
        if (animation is null) return;
        var playing = new List<AnimationState>();
        foreach (var state in animation)
            if (state.Enabled) { state.Time = 0f; playing.Add(state); }
        if (playing.Count == 0) return;
        animation.Sample();
        foreach (var state in playing) state.Enabled = false;
    }

    /// <summary>ResetAnimation on the object and its direct children only.</summary>
    public static void RecursiveResetAnimation(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        ResetAnimation(obj);
        foreach (var child in obj!.Transform.Children) ResetAnimation(child.SceneObject);
    }

    public static bool IsAnimationPlay(SceneObject obj, string name = "")
    {
        var animation = obj.GetComponent<ClipAnimation>();
        if (animation is null) return false;
        return string.IsNullOrEmpty(name) ? animation.IsPlaying : animation.IsStatePlaying(name);
    }

    public static bool IsAnimationPlaying(SceneObject obj, string name = "", bool isRecursive = false)
    {
        if (IsAnimationPlay(obj, name)) return true;
        if (!isRecursive) return false;
        foreach (var child in obj.Transform.Children)
            if (IsAnimationPlaying(child.SceneObject, name, true)) return true;
        return false;
    }

    /// <summary>Sends the event to the object's first state machine; nothing for an absent object, an empty name or no machine.</summary>
    public static void SendEventToSceneObject(SceneObject? obj, string eventName)
    {
        if (!obj.IsAlive() || string.IsNullOrEmpty(eventName)) return;
        obj!.GetComponent<FsmComponent>()?.SendEvent(eventName);
    }

    /// <summary>The event to the object and then to each direct child, one level only.</summary>
    public static void RecursiveSendEventToSceneObject(SceneObject? obj, string eventName)
    {
        if (!obj.IsAlive() || string.IsNullOrEmpty(eventName)) return;
        SendEventToSceneObject(obj, eventName);
        foreach (var child in obj!.Transform.Children) SendEventToSceneObject(child.SceneObject, eventName);
    }

    // Routines: nothing happens until the caller runs them.

    public static IEnumerator DoActionWithDelay(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }

    public static IEnumerator DoActionAfterEndOfFrame(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    public static IEnumerator DoActionAfterActiveSceneObject(SceneObject? obj, Action action)
    {
        while (!obj.IsAlive() || !obj!.ActiveInHierarchy) yield return null;
        action();
    }

    // Collections.

    public static bool Contains<T>(T[] array, T element)
    {
        foreach (var item in array)
            if (EqualityComparer<T>.Default.Equals(item, element)) return true;
        return false;
    }

    public static void Swap<T>(IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);

    /// <summary>For n from the count down to 1, swaps position 0 with a position drawn from [0, n). Not a uniform shuffle.</summary>
    public static void Shuffle<T>(IList<T> list, System.Random random)
    {
        for (int n = list.Count; n >= 1; n--) Swap(list, 0, random.Next(0, n));
    }
}
