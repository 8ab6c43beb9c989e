// Clip checks for content authors and machines: which built-in clips of a set of names are
// missing, and fetching a clip from the downloaded language bundle into a machine variable.
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

/// <summary>
/// Two actions look clips up by a composed path and log a warning for a path that yields none. One
/// tries each combination of three name lists against the built-in resources. The other reads the
/// bundle that the load action publishes in a global variable, so that load must have completed
/// first.
/// </summary>
public class CheckSoundExist : FsmStateAction
{
    public const string MissingFormat = "AudioClip {0} doesn`t exist";

    private static readonly ILog log = LogFactory.Create(typeof(CheckSoundExist), null);

    public FsmOwnerDefault owner = new();
    public FsmArray arr = new() { ElementKind = VariableKind.String };
    public FsmArray arr2 = new() { ElementKind = VariableKind.String };
    public FsmArray arr3 = new() { ElementKind = VariableKind.String };

    public override void OnEnter()
    {
        _ = GetOwnerDefaultTarget(owner);
        foreach (var a in arr.Values)
            foreach (var b in arr2.Values)
                foreach (var c in arr3.Values)
                {
                    // "en", "A" and "1" give "en/A1", looked up as "Sounds/en/A1"; lists of 2, 3
                    // and 4 names make 24 lookups, and one empty list makes none.
                    string path = a + "/" + b + c;
                    if (Resources.Load("Sounds/" + path, typeof(AudioClip)) is not AudioClip) log.Warning(MissingFormat, path);
                }
    }
}

public class Total_GetSoundFromBandle : FsmStateAction
{
    private static readonly ILog log = LogFactory.Create(typeof(Total_GetSoundFromBandle), null);

    public FsmString soundName = "";
    public FsmObject clip = new() { ObjectType = typeof(AudioClip) };

    public override void OnEnter()
    {
        if (FsmVariables.Global.GetFsmObject(QBExtensions.AssetBundleSoundVariable).Value is not AssetBundle bundle || !bundle.IsAlive()) return;
        var names = bundle.GetAllAssetNames();
        // An empty bundle does not stop here: the search below then fails and logs its own
        // warning.
        if (names.Length == 0) log.Warning("Bandle is empty");
        // Only the sound name is lowered, so "Dog" under code "en" becomes
        // "assets/resources/sounds/en/dog.wav".
        string path = "assets/resources/sounds/" + LocalizationManager.CurrentLanguageCode + "/" + (soundName.Value ?? "").ToLowerInvariant() + ".wav";
        if (QBExtensions.Contains(names, path))
        {
            log.Debug("Try to play: {0}", path);
            clip.Value = bundle.LoadAsset<AudioClip>(path);
        }
        else
        {
            // The clip variable keeps its earlier value.
            log.Warning("No clip: {0}", path);
        }
        Finish();
    }
}
