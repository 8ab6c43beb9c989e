// The reader of the bundle that state machines hold in the global object "Roror/AssetBandleSound":
// an asset matches a sound name when it lies under the name's folder and its file name without
// extension equals the name's last segment (see NameMatches).
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.SoundLoader;

public static class SoundLoaderExtensions
{
    public const string BundleVariable = "Roror/AssetBandleSound";
    public const string EmptyBundleMessage = "Bandle is empty";

    private static readonly ILog log = LogFactory.Create(typeof(SoundLoaderExtensions), null);

    public static AudioClip? GetSoundFromAssetBundle(string fileName)
    {
        if (FsmVariables.Global.Find(BundleVariable) is not FsmObject { Value: AssetBundle bundle } || !bundle.IsAlive()) return null;
        var names = bundle.GetAllAssetNames();
        if (names.Length == 0)
        {
            log.Warning(EmptyBundleMessage);
            return null;
        }
        string lower = fileName.ToLowerInvariant();
        foreach (var asset in names)
            if (NameMatches(asset, lower) && bundle.LoadAsset<AudioClip>(asset) is { } clip) return clip;
        return null;
    }

    /// <summary>en/voiceprompt/bravo matches assets/sounds/en/voiceprompt/bravo.wav: the folder is contained and both give /bravo.</summary>
    public static bool NameMatches(string assetName, string lowerName) =>
        assetName.Contains(CutTail(lowerName, '/'), StringComparison.Ordinal)
        && string.Equals(CutHead(lowerName, '/'), CutTail(CutHead(assetName, '/'), '.'), StringComparison.Ordinal);

    /// <summary>The text before the last <paramref name="c"/>; whole when it lacks it or has it only at index 0.</summary>
    internal static string CutTail(string s, char c)
    {
        int i = s.LastIndexOf(c);
        return i <= 0 ? s : s[..i];
    }

    /// <summary>The text from the last <paramref name="c"/> on; whole when it lacks it or has it only at index 0.</summary>
    internal static string CutHead(string s, char c)
    {
        int i = s.LastIndexOf(c);
        return i <= 0 ? s : s[i..];
    }
}
