// The three copies of the animation-with-sound action. PlayWithSound keeps its same-named sound
// silent and ends with the animation; QB_PlayWithSound plays any positive volume at full volume,
// may end while the animation plays, and places the tagged sound at the main camera;
// YZ4_QB_PlayWithSound plays the tagged sound on its own mixer group and keeps its last target.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

/// <summary>
/// These classes fill in the points where PlayWithSoundBase lets its copies differ; the base owns
/// the flow. Its OnEnter resolves the target, prepares the component and starts the clip, and
/// StartClip calls PlayTagged last; when the wait flag held the start back, OnUpdate calls
/// StartClip later. PlayTagged has to set taggedClip, because the base's OnExit uses that field to
/// abort the sound.
/// </summary>
public class PlayWithSound : PlayWithSoundBase
{
    public const string NoComponentFormat = "Animator/animaition component missed.\nobj.name = {0} animClipName = {1} fsmOwnerName = {2}";

    private static readonly ILog log = LogFactory.Create(typeof(PlayWithSound), null);

    public FsmBool waitForEndAnim = false;

    protected override ILog Log => log;

    /// <summary>
    /// The base also writes through this: it clears the flag after a delayed start and restores the
    /// entry value on exit. It must return the field itself, not a new FsmBool.
    /// </summary>
    protected override FsmBool Wait => waitForEndAnim;

    protected override float SameNamedSoundVolume => 0f;

    protected override void WarnNoComponent(SceneObject obj) => log.Warning(NoComponentFormat, obj.Name, animationName.Value, Owner.Name);

    protected override void WarnMissingClip(string name) => log.Error("Missing animation: " + name);

    protected override void PlayTagged(string clipName, float speed, bool loop)
    {
        // A null group lets PlayTaggedClip use the group the loader reports. Without a clip the
        // result is null, and so is taggedSource.
        var sound = PlayTaggedClip(clipName, speed, loop, null, out taggedClip);
        taggedSource = sound?.Source;
    }
}

public class QB_PlayWithSound : PlayWithSoundBase
{
    public const string NoComponentFormat = "Havent Animation/Animator Component! obj.name = {0} animClipName = {1} fsmOwnerName = {2}";

    private static readonly ILog log = LogFactory.Create(typeof(QB_PlayWithSound), null);

    public FsmBool waitForEndAnim = false;

    protected override ILog Log => log;

    protected override FsmBool Wait => waitForEndAnim;

    protected override bool FinishWhilePlaying => true;

    public override void OnEnter()
    {
        // Runs before base.OnEnter, which may already play the sound. A volume of 0.3 becomes 1,
        // while zero stays silent; the change remains in audioVolume afterwards.
        if (audioVolume.Value > 0f) audioVolume.Value = 1f;
        base.OnEnter();
    }

    protected override void WarnNoComponent(SceneObject obj) => log.Warning(NoComponentFormat, obj.Name, animationName.Value, Owner.Name);

    protected override void WarnMissingClip(string name) => log.Warning("Missing animation: {0}", name);

    protected override void PlayTagged(string clipName, float speed, bool loop)
    {
        var sound = PlayTaggedClip(clipName, speed, loop, null, out taggedClip);
        if (sound is not null) taggedSource = SoundActionKit.PlaceAtMainCamera(sound);
    }
}

public class YZ4_QB_PlayWithSound : PlayWithSoundBase
{
    private static readonly ILog log = LogFactory.Create(typeof(YZ4_QB_PlayWithSound), null);

    public FsmEnum mixerGroup = new(typeof(SoundMixerGroup));
    public FsmBool waitForEndAnimation = false;

    protected override ILog Log => log;

    protected override FsmBool Wait => waitForEndAnimation;

    public override void Reset()
    {
        base.Reset();
        mixerGroup = new FsmEnum(typeof(SoundMixerGroup));
    }

    /// <summary>
    /// The base stores this result in target, so when the owner default gives null the object of
    /// the previous visit is used again.
    /// </summary>
    protected override SceneObject? ResolveTarget() => GetOwnerDefaultTarget(gameObject) ?? target;

    /// <summary>
    /// Only the wrap mode is set. The component is not switched off and on as in the base, so
    /// running clips need no resuming.
    /// </summary>
    protected override void PrepareComponent(ClipAnimation component) => component.WrapMode = WrapMode.Once;

    protected override string OwnerTagSource => target.IsAlive() ? target!.Tag : "";

    protected override bool FinishWhenTargetGone => false;

    /// <summary>
    /// A looping tagged sound plays on after the state is left, unless stopOnExit is set.
    /// </summary>
    protected override bool AbortLoopOnExit => false;

    protected override void WarnNoComponent(SceneObject obj) => log.Warning(PlayWithSound.NoComponentFormat, obj.Name, animationName.Value, Owner.Name);

    protected override void WarnMissingClip(string name) => log.Error("Missing animation: " + name);

    protected override void PlayTagged(string clipName, float speed, bool loop)
    {
        // A value that is not a SoundMixerGroup falls back to sfx, so the loader's reported group
        // is not used here.
        string group = (mixerGroup.Value is SoundMixerGroup g ? g : SoundMixerGroup.sfx).ToString();
        var sound = PlayTaggedClip(clipName, speed, loop, group, out taggedClip);
        taggedSource = sound?.Source;
    }
}
