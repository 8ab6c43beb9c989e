// Praise and gentle reproach voices: a clip drawn at random from fixed lists, looked up in a
// language folder and played, with an event once the clip's length has passed. Series 1 clears
// earlier voices under the main camera first; series 2 stays silent while one is there; series 3
// speaks the current language from built-in clips or the sound bundles, and in mute mode stops
// the praise and reproach voices that play.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

public enum GoodOrBad
{
    good = 0,
    bad = 1,
    mute = 2,
}

public abstract class GoodBadSoundBase : FsmStateAction
{
    public const string VoiceObjectPrefix = "Audio:";

    public static readonly string[] GoodSounds = { "R_011", "R_022", "R_033", "R_044", "R_055", "R_066", "R_077", "R_088", "R_099", "R_100" };
    public static readonly string[] BadSounds = { "W_011", "W_022", "W_033", "W_044", "W_055", "W_066", "W_077", "W_088" };

    public FsmEvent? finishEvent;
    public FsmFloat volume = 1f;
    public FsmFloat speed = 1f;

    protected string[] goodList = Array.Empty<string>();
    protected string[] badList = Array.Empty<string>();
    private protected ClipClock clock;

    /// <summary>The clip name drawn at the last entry that drew one.</summary>
    public string? ClipName { get; protected set; }

    protected void BuildLists(string[] bad)
    {
        goodList = (string[])GoodSounds.Clone();
        badList = (string[])bad.Clone();
    }

    /// <summary>Draws by the mode; mute keeps the name of the previous entry.</summary>
    protected void Draw(GoodOrBad mode)
    {
        if (mode == GoodOrBad.good) ClipName = goodList[Engine.Random.Range(0, goodList.Length)];
        else if (mode == GoodOrBad.bad) ClipName = badList[Engine.Random.Range(0, badList.Length)];
    }

    protected bool IsListed(string name) => Array.IndexOf(goodList, name) >= 0 || Array.IndexOf(badList, name) >= 0;

    /// <summary>The main camera's direct children named "Audio:" + a listed name.</summary>
    protected System.Collections.Generic.List<SceneObject> VoiceObjects()
    {
        var found = new System.Collections.Generic.List<SceneObject>();
        var camera = Zoriri.SceneCamera.GetMainCamera();
        if (!camera.IsAlive()) return found;
        var t = camera!.SceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Name.StartsWith(VoiceObjectPrefix, StringComparison.Ordinal) && IsListed(child.Name[VoiceObjectPrefix.Length..])) found.Add(child);
        }
        return found;
    }

    protected static GoodOrBad ModeOf(FsmEnum e) => e.Value is GoodOrBad m ? m : GoodOrBad.good;

    protected void Play(AudioClip clip, string? group)
    {
        clock.Start(clip.Length);
        Audio.PlaySound(clip, volume.Value, speed.Value, false, false, null, group);
    }

    public override void OnUpdate() => this.FinishWhenClipPassed(ref clock, finishEvent);
}

public class YZ1_QB_GoodBadSound : GoodBadSoundBase
{
    public FsmEnum GoodOrBadValue = new(typeof(GoodOrBad));
    public FsmString Language = "";
    public FsmBool ClearGoodBadSounds = false;

    public override void OnEnter()
    {
        BuildLists(BadSounds);
        clock.Start(0f);
        if (ClearGoodBadSounds.Value)
        {
            ClearVoices();
            return;
        }
        Draw(ModeOf(GoodOrBadValue));
        ClearVoices();
        if (SpeakAndWait()) return;
        Finish();
    }

    private void ClearVoices()
    {
        foreach (var voice in VoiceObjects()) EngineObject.Destroy(voice);
    }

    /// <summary>Plays the drawn clip; true when the action then waits for its finish event.</summary>
    private bool SpeakAndWait()
    {
        if (ClipName is null) return false;
        var clip = Loader.GetAudioClip(Language.Value + "/" + ClipName, out var group);
        if (!clip.IsAlive()) return false;
        Play(clip!, group.ToString());
        return finishEvent is not null;
    }
}

public class YZ2_QB_GoodBadSound : GoodBadSoundBase
{
    public FsmEnum GoodOrBadValue = new(typeof(GoodOrBad));
    public FsmString Language = "";
    public FsmBool ClearGoodBadSounds = false;

    private bool suppressed;

    public override void OnEnter()
    {
        BuildLists(BadSounds);
        clock.Start(0f);
        suppressed = VoiceObjects().Count > 0;
        if (ClearGoodBadSounds.Value) return;
        Draw(ModeOf(GoodOrBadValue));
        if (!suppressed && ClipName is not null)
        {
            var clip = Loader.GetAudioClip(Language.Value + "/" + ClipName, out var group);
            if (clip.IsAlive())
            {
                Play(clip!, group.ToString());
                if (finishEvent is not null) return;
            }
        }
        Finish();
    }
}

public class YZ3_QB_GoodBadSound : GoodBadSoundBase
{
    /// <summary>The series-3 reproach list: the last two clips come twice as often.</summary>
    public static readonly string[] BadSoundsSeries3 = { "W_011", "W_022", "W_033", "W_044", "W_055", "W_066", "W_077", "W_088", "W_077", "W_088" };

    public FsmEnum mode = new(typeof(GoodOrBad));

    private AudioSource? source;

    public AudioSource? Source => source;

    public override void OnEnter()
    {
        BuildLists(BadSoundsSeries3);
        var m = ModeOf(mode);
        if (m == GoodOrBad.mute)
        {
            foreach (var s in SoundActionKit.ControllerSources())
                if (s.Clip.IsAlive() && IsListed(s.Clip!.Name)) EngineObject.Destroy(s);
        }
        else Draw(m);
        string path = SoundActionKit.LanguageName + "/" + ClipName;
        var clip = ClipName is null ? null
            : Resources.Load("Sounds/" + path, typeof(AudioClip)) as AudioClip
              ?? QBExtensions.GetSoundFromAssetBundleServer(path)
              ?? QBExtensions.GetSoundFromAssetBundleStreamingAssets(path);
        if (!clip.IsAlive())
        {
            Finish();
            return;
        }
        var sound = Audio.PlaySound(clip, volume.Value, speed.Value, false, false, null, null);
        source = SoundActionKit.PlaceAtMainCamera(sound);
        clock.Start(clip!.Length);
    }
}
