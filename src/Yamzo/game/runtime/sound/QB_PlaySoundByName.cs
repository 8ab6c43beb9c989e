// Plays a sound by the name the sound loader knows, in the toolkit group "sfx" routed to the
// mixer group the loader reports; the clip is looked up once per name. With waitForEnd the
// action runs until the sound stops (a second entry with the same name while it still plays
// does not restart it). With dontDestroy the sound plays on one persistent object under
// "Roror/MigrationObject", at full volume and normal speed, once.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

public class QB_PlaySoundByName : FsmStateAction
{
    public FsmString clipName = null!;
    public FsmFloat volume;
    public FsmFloat speed;
    public FsmBool loop;
    public FsmBool waitForEnd;
    public FsmBool dontDestroy = null!;

    private AudioClip? clip;
    private string groupName = Audio.GroupNameSound;
    private string? lastPlayed;
    private AudioSource? source;
    private SceneObject? persistent;

    /// <summary>What code that plays sounds directly gets: volume 1, speed 1, no loop, no wait; name and dontDestroy unset.</summary>
    public QB_PlaySoundByName()
    {
        volume = 1f;
        speed = 1f;
        loop = false;
        waitForEnd = false;
    }

    /// <summary>The audio source of the last play.</summary>
    public AudioSource? Source => source;

    /// <summary>The persistent object of the last play with dontDestroy, while it lives.</summary>
    public SceneObject? PersistentObject => persistent.IsAlive() ? persistent : null;

    public override void Reset()
    {
        clipName = "";
        volume = 1f;
        speed = 1f;
        loop = false;
        waitForEnd = false;
        dontDestroy = false;
    }

    private string ClipName => clipName?.Value ?? "";

    private bool DontDestroy => dontDestroy?.Value ?? false;

    public override void OnEnter()
    {
        if (clip is null) Resolve();
        if (ClipName != lastPlayed || ClipName.Length == 0)
        {
            Resolve();
            if (!clip.IsAlive())
            {
                Finish();
                return;
            }
        }
        else if (waitForEnd.Value && source.IsAlive() && source!.IsPlaying)
        {
            return;
        }
        PlaySound(clip, groupName, loop.Value);
        if (!waitForEnd.Value) Finish();
    }

    public override void OnUpdate()
    {
        if (!waitForEnd.Value) return;
        if (source.IsAlive() && source!.IsPlaying) return;
        persistent = null;
        Finish();
    }

    private void Resolve()
    {
        clip = Loader.GetAudioClip(ClipName, out var group);
        groupName = SoundActionKit.GroupName(group);
    }

    /// <summary>Plays the clip: through Audio in "sfx" routed to the group, or on the persistent object with dontDestroy.</summary>
    public void PlaySound(AudioClip? clip, string group, bool loop)
    {
        lastPlayed = ClipName;
        var mixer = SoundActionKit.Mixer();
        if (DontDestroy)
        {
            if (!persistent.IsAlive())
            {
                persistent = new SceneObject("One shot audio: " + (clip.IsAlive() ? clip!.Name : ""));
                source = persistent.AddComponent<AudioSource>();
                SoundActionKit.Route(source, mixer, group);
                source.Clip = clip;
                source.Play();
                var migration = FsmVariables.Global.GetFsmSceneObject(QBExtensions.MigrationObjectVariable).Value;
                if (migration.IsAlive()) persistent.Transform.SetParent(migration!.Transform, true);
                else EngineObject.DontDestroyOnLoad(persistent);
                persistent.AddComponent<Total_DestroyOneShotAudio>();
                return;
            }
            source = persistent!.GetComponent<AudioSource>();
            if (!source.IsAlive()) return;
            SoundActionKit.Route(source, mixer, group);
            source!.Clip = clip;
            source.Play();
            return;
        }
        var sound = Audio.PlaySound(clip, volume.Value, speed.Value, false, loop, null, null);
        source = sound?.Source;
        SoundActionKit.Route(source, mixer, group);
    }
}
