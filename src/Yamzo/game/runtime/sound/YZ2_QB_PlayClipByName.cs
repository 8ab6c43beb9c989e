// The series-2 clip player: a clip by name (a missing ru/APPLE is tried as ru/HEAPPLE), with an
// event once the clip's length has passed. With dontDestroy the clip plays on its own object,
// "Audio:" + the clip's name, under the main camera (moved under the series-2 "GUICamera" when
// the migration objects hold one); that object is removed once its sound has ended.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

public class YZ2_QB_PlayClipByName : FsmStateAction
{
    public const string MigrationObjectsVariable = "YZ2/MigrationObjects";
    public const string GuiCameraName = "GUICamera";
    public const string ObjectPrefix = "Audio:";

    public FsmString clipName = "";
    public FsmEvent? finishEvent;
    public FsmFloat volume = 1f;
    public FsmFloat speed = 1f;
    public FsmBool dontDestroy = false;

    private SceneObject? clipObject;
    private ClipClock clock;

    /// <summary>The object of the last play with dontDestroy, while it lives.</summary>
    public SceneObject? ClipObject => clipObject.IsAlive() ? clipObject : null;

    public override void Reset()
    {
        clipName = "";
        finishEvent = null;
        volume = 1f;
        speed = 1f;
        dontDestroy = false;
    }

    public override void OnEnter()
    {
        string name = clipName.Value ?? "";
        var clip = Loader.GetAudioClip(name, out var group);
        int slash = name.IndexOf('/');
        if (!clip.IsAlive() && slash >= 0) clip = Loader.GetAudioClip(name.Insert(slash + 1, "HE"), out group);
        clock.Start(0f);
        if (clip.IsAlive())
        {
            clock.Start(clip!.Length);
            if (dontDestroy.Value) PlayOnOwnObject(clip, SoundActionKit.GroupName(group));
            else Audio.PlaySound(clip, volume.Value, speed.Value, false, false, null, SoundActionKit.GroupName(group));
        }
        if (finishEvent is null) Finish();
    }

    public override void OnUpdate() => this.FinishWhenClipPassed(ref clock, finishEvent);

    private void PlayOnOwnObject(AudioClip clip, string group)
    {
        var camera = Zoriri.SceneCamera.GetMainCamera();
        string objectName = ObjectPrefix + clip.Name;
        clipObject = new SceneObject(objectName);
        var source = clipObject.AddComponent<AudioSource>();
        source.Clip = clip;
        if (camera.IsAlive()) clipObject.Transform.SetParent(camera!.SceneObject.Transform, false);
        SoundActionKit.Route(source, SoundActionKit.Mixer(), group);
        source.Play();
        // Without this the object outlived its sound for as long as its parent lived.
        clipObject.AddComponent<Total_DestroyOneShotAudio>();
        if (!camera.IsAlive()) return;
        var found = QBExtensions.GetChildByName(camera!.SceneObject.Transform, objectName);
        var migration = FsmVariables.Global.GetFsmSceneObject(MigrationObjectsVariable).Value;
        if (!found.IsAlive() || !migration.IsAlive()) return;
        var gui = QBExtensions.GetChildByName(migration!.Transform, GuiCameraName);
        if (gui.IsAlive()) found!.Transform.SetParent(gui!.Transform, true);
    }
}
