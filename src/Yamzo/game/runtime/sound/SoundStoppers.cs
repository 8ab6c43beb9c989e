// Actions that stop sounds played through Audio by destroying their audio sources on the audio
// controller's object: by exact clip name (given, or taken from the scene), by a part of the
// clip name, or all of them. Without an audio controller they do nothing.
using System;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public class QB_MuteSound : FsmStateAction
{
    public string SoundName = "";
    public MuteTypes MuteType = MuteTypes.FoodName;

    public override void OnEnter()
    {
        string name = NameFromScene() ?? SoundName ?? "";
        foreach (var source in SoundActionKit.ControllerSources())
            if (source.Clip.IsAlive() && source.Clip!.Name == name) EngineObject.Destroy(source);
        Finish();
    }

    private string? NameFromScene()
    {
        var t = Owner.Transform;
        switch (MuteType)
        {
            case MuteTypes.FoodName:
                var grand = t.Parent?.Parent;
                return grand is null ? null : CutAtUnderscore(grand.SceneObject.Name);
            case MuteTypes.PersName:
                var fourth = t.Parent?.Parent?.Parent?.Parent;
                return fourth?.SceneObject.Tag;
            default:
                return null;
        }
    }

    /// <summary>The text before the first "_", or the whole text.</summary>
    internal static string CutAtUnderscore(string text)
    {
        int i = text.IndexOf('_');
        return i >= 0 ? text[..i] : text;
    }
}

public class QG_Mute_Sound : FsmStateAction
{
    public FsmString nameSound = "";
    public FsmBool oneSoundOff = new();

    public override void Reset()
    {
        nameSound = "";
        oneSoundOff = new FsmBool { IsNone = true };
    }

    public override void OnEnter()
    {
        SoundName(nameSound.Value ?? "");
        Finish();
    }

    /// <summary>Destroys the sources whose clip name contains the text; with oneSoundOff only the first.</summary>
    public void SoundName(string text)
    {
        foreach (var source in SoundActionKit.ControllerSources())
        {
            if (!source.Clip.IsAlive() || !source.Clip!.Name.Contains(text, StringComparison.Ordinal)) continue;
            EngineObject.Destroy(source);
            if (oneSoundOff is { IsNone: false, Value: true }) return;
        }
    }
}

public class QD_MuteAllSounds : FsmStateAction
{
    public override void OnEnter()
    {
        foreach (var source in SoundActionKit.ControllerSources()) EngineObject.Destroy(source);
        Finish();
    }
}
