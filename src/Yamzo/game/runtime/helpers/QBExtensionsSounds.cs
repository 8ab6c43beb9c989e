// Clips from sound bundles for the helper library, and one-shot sounds on temporary objects.
// The language bundle comes from the global "Roror/AssetBandleSound" (set by the language
// download); the streaming bundle "sounds" is loaded from the streaming-assets folder once and
// then stays loaded. Lookups that find nothing warn ("No file name", "Bandle is empty",
// "No clip: {0}") and give null; a missing language bundle gives null silently.
using System;
using System.IO;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public static partial class QBExtensions
{
    /// <summary>A clip of the downloaded language bundle: assets/sounds/NAME.wav, else .ogg.</summary>
    public static AudioClip? GetSoundFromAssetBundleServer(string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            log.Warning("No file name");
            return null;
        }
        fileName = fileName.Replace("ms-MY", "msmy", StringComparison.Ordinal);
        if (FsmVariables.Global.GetFsmObject(AssetBundleSoundVariable).Value is not AssetBundle bundle || !bundle.IsAlive()) return null;
        var names = bundle.GetAllAssetNames();
        if (names.Length == 0)
        {
            log.Warning("Bandle is empty");
            return null;
        }
        string stem = ("assets/sounds/" + fileName.ToLowerInvariant()).Replace("ms-my", "msmy", StringComparison.Ordinal);
        string wav = stem + ".wav", ogg = stem + ".ogg";
        string? found = Array.IndexOf(names, wav) >= 0 ? wav : Array.IndexOf(names, ogg) >= 0 ? ogg : null;
        if (found is null)
        {
            log.Warning("No clip: {0}", ogg);
            return null;
        }
        return bundle.LoadAsset<AudioClip>(found);
    }

    /// <summary>A clip of the streaming bundle "sounds" whose file name (any folder, any extension) is the name.</summary>
    public static AudioClip? GetSoundFromAssetBundleStreamingAssets(string fileName)
    {
        var bundle = GetBundle(StreamingSoundsBundle, null, loadFromGeneralAsset: true);
        if (bundle is null) return null;
        var names = bundle.GetAllAssetNames();
        if (names.Length == 0)
        {
            log.Warning("Bandle is empty");
            return null;
        }
        return GetSound(fileName, bundle, names);
    }

    /// <summary>The last loaded bundle of that name, else the given one, else the one loaded from the streaming-assets folder.</summary>
    public static AssetBundle? GetBundle(string bundleName, AssetBundle? bundle, bool loadFromGeneralAsset = false)
    {
        var loaded = AssetBundle.GetAllLoadedAssetBundles();
        for (int i = loaded.Count - 1; i >= 0; i--)
            if (loaded[i].Name == bundleName) return loaded[i];
        if (bundle.IsAlive()) return bundle;
        string folder = loadFromGeneralAsset ? "/AssetBundles/" : "/YZ3/AssetBundles/";
        return LoadBundleFile(Application.StreamingAssetsPath + folder + bundleName);
    }

    internal static AssetBundle? LoadBundleFile(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            return AssetBundle.LoadFromFile(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            log.Error(e, $"The sound bundle {path} could not be loaded.");
            return null;
        }
    }

    /// <summary>The first asset whose path holds "/" + the lower-case name + "." and that loads as a clip (the third argument is not consulted).</summary>
    public static AudioClip? GetSound(string fileName, AssetBundle bundle, string[]? assetNames = null)
    {
        _ = assetNames;
        string part = "/" + fileName.ToLowerInvariant() + ".";
        foreach (var name in bundle.GetAllAssetNames())
            if (name.Contains(part, StringComparison.Ordinal) && bundle.LoadAsset<AudioClip>(name) is { } clip) return clip;
        return null;
    }

    /// <summary>Plays the clip once on a new object routed to the mixer group; it lives under "Roror/MigrationObject" (or across scene loads) until the sound ends.</summary>
    public static SceneObject PlaySoundAround(AudioClip? clip, string groupName)
    {
        var obj = new SceneObject("One shot audio" + (clip is null ? "" : ": " + clip.Name));
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        var mixer = Resources.Load<AudioMixer>(MixerPath);
        var groups = mixer?.FindMatchingGroups(groupName);
        if (groups is { Length: > 0 }) source.OutputAudioMixerGroup = groups[0];
        else log.Warning("No mixer group {0} in {1}: the sound plays on the master output.", groupName, MixerPath);
        source.Play();
        var migration = FsmVariables.Global.GetFsmSceneObject(MigrationObjectVariable).Value;
        if (migration.IsAlive()) obj.Transform.SetParent(migration!.Transform, true);
        else EngineObject.DontDestroyOnLoad(obj);
        obj.AddComponent<Total_DestroyOneShotAudio>();
        return obj;
    }
}
