// The first two readers of a sound name: the built-in clip under "Sounds/", else the current
// language's voice bundle, whose asset names end in ".wav" or ".ogg" after the lower-case name.
using System;
using Engine;

namespace Zoriri.SoundLoader;

public static class DownloadAudioAssetBundle
{
    public static AssetBundle? bundle;
    public static string? name;

    public static AudioClip? LoadAssetFromBundle(string tag, string assetName)
    {
        string path = tag + assetName;
        if (Tiko.ToolKit.Audio.Audio.LoadClip(Tiko.ToolKit.Audio.Audio.SoundsFolder + path) is { } builtIn) return builtIn;
        bundle = AudioAssetBundlePivra.AudioBundle;
        if (!bundle.IsAlive()) return null;
        string lower = path.ToLowerInvariant();
        var names = bundle!.GetAllAssetNames();
        name = FirstContaining(names, lower + ".wav") ?? FirstContaining(names, lower + ".ogg");
        return name is null ? null : bundle.LoadAsset<AudioClip>(name);
    }

    private static string? FirstContaining(string[] names, string part)
    {
        foreach (var n in names)
            if (n.Contains(part, StringComparison.Ordinal)) return n;
        return null;
    }
}
