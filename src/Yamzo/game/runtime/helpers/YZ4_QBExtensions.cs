// The series-4 copy of the helper library: the same scale, alpha, animation, event, child and
// array operations under YZ4_ names (for the object itself it calls the QBExtensions twin), and
// its own clip lookups: YZ4_GetSoundFromAssetBundle in the language bundle by any extension,
// and YZ4_GetAudioclip, which tries the built-in resources, then the language bundle, then the
// bundle named by the tag.
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

public static class YZ4_QBExtensions
{
    private static readonly ILog log = LogFactory.Create(typeof(YZ4_QBExtensions), null);

    public static void YZ4_SetGlobalScale(SceneObject? obj, float x, float y, float z) => QBExtensions.SetGlobalScale(obj, x, y, z);

    public static void YZ4_SetGlobalScale(SceneObject obj, Vector3 scale) => QBExtensions.SetGlobalScale(obj, scale);

    public static bool YZ4_IsAnimationPlay(SceneObject obj, string name = "") => QBExtensions.IsAnimationPlay(obj, name);

    public static bool YZ4_IsAnimationPlaying(SceneObject obj, string name = "", bool isRecursive = false)
    {
        if (QBExtensions.IsAnimationPlay(obj, name)) return true;
        if (!isRecursive) return false;
        foreach (var child in obj.Transform.Children)
            if (YZ4_IsAnimationPlaying(child.SceneObject, name, true)) return true;
        return false;
    }

    public static void YZ4_SetAlpha(SceneObject? obj, float alpha) => QBExtensions.SetAlpha(obj, alpha);

    public static void YZ4_RecursiveSetAlpha(SceneObject? obj, float alpha)
    {
        if (!obj.IsAlive()) return;
        QBExtensions.SetAlpha(obj, alpha);
        foreach (var child in obj!.Transform.Children) YZ4_RecursiveSetAlpha(child.SceneObject, alpha);
    }

    public static void YZ4_ResetAnimation(SceneObject? obj) => QBExtensions.ResetAnimation(obj);

    public static void YZ4_RecursiveResetAnimation(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        QBExtensions.ResetAnimation(obj);
        foreach (var child in obj!.Transform.Children) YZ4_ResetAnimation(child.SceneObject);
    }

    public static void YZ4_SendEventToSceneObject(SceneObject? obj, string eventName) => QBExtensions.SendEventToSceneObject(obj, eventName);

    public static void YZ4_RecursiveSendEventToSceneObject(SceneObject? obj, string eventName)
    {
        if (!obj.IsAlive() || string.IsNullOrEmpty(eventName)) return;
        QBExtensions.SendEventToSceneObject(obj, eventName);
        foreach (var child in obj!.Transform.Children) YZ4_SendEventToSceneObject(child.SceneObject, eventName);
    }

    /// <summary>Always depth first.</summary>
    public static SceneObject? YZ4_GetChildByName(SceneObject obj, string name) => QBExtensions.GetChildByName(obj, name, true);

    public static bool YZ4_Contains<T>(T[] array, T element) => QBExtensions.Contains(array, element);

    /// <summary>The first asset of the language bundle whose path holds the lower-case name + "." and that loads as a clip.</summary>
    public static AudioClip? YZ4_GetSoundFromAssetBundle(string soundName)
    {
        if (FsmVariables.Global.GetFsmObject(QBExtensions.AssetBundleSoundVariable).Value is not AssetBundle bundle || !bundle.IsAlive()) return null;
        var names = bundle.GetAllAssetNames();
        if (names.Length == 0)
        {
            log.Warning("Bundle is empty");
            return null;
        }
        string part = soundName.ToLowerInvariant() + ".";
        foreach (var name in names)
            if (name.Contains(part, StringComparison.Ordinal) && bundle.LoadAsset<AudioClip>(name) is { } clip) return clip;
        return null;
    }

    /// <summary>"Sounds/" + tag + name from the built-in resources; else the language bundle; else the bundle the tag names.</summary>
    public static AudioClip? YZ4_GetAudioclip(string tag, string soundName)
    {
        if (string.IsNullOrEmpty(soundName)) return null;
        if (Resources.Load("Sounds/" + tag + soundName) is AudioClip builtIn) return builtIn;
        if (string.IsNullOrEmpty(tag)) return null;

        int slash = tag.IndexOf('/');
        string bundleName = slash >= 0 ? tag[..slash] : tag;
        AssetBundle? tagBundle = null;
        var loaded = AssetBundle.GetAllLoadedAssetBundles();
        for (int i = loaded.Count - 1; i >= 0 && tagBundle is null; i--)
            if (loaded[i].Name == bundleName) tagBundle = loaded[i];
        // The cached copy of a streaming-assets bundle is that local file itself.
        tagBundle ??= QBExtensions.LoadBundleFile(Application.StreamingAssetsPath + "/AssetBundles/" + tag);

        if (YZ4_GetSoundFromAssetBundle(soundName) is { } languageClip) return languageClip;
        if (tagBundle is null) return null;
        string lowerTag = tag.ToLowerInvariant();
        foreach (var name in tagBundle.GetAllAssetNames())
            if (name.Contains(lowerTag, StringComparison.Ordinal)
                && string.Equals(Path.GetFileNameWithoutExtension(name), soundName, StringComparison.OrdinalIgnoreCase)
                && tagBundle.LoadAsset<AudioClip>(name) is { } clip)
                return clip;
        return null;
    }
}
