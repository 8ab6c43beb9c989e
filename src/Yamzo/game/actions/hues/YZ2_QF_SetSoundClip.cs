// Loads a sound by its path-like name into an object's audio source, routed to the mixer group the sound
// loader names for it, and switches the source on again (a source that plays on enable starts it).
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Hues
{
    public sealed class YZ2_QF_SetSoundClip : FsmStateAction
    {
        private readonly ILog log = LogFactory.CreateFor<YZ2_QF_SetSoundClip>();

        public FsmOwnerDefault ownerObject = new();
        public FsmString audioClipPath = new();
        public FsmEvent? finishEvent;

        public override void OnEnter()
        {
            var obj = GetOwnerDefaultTarget(ownerObject);
            var source = obj.IsAlive() ? obj!.GetComponent<AudioSource>() : null;
            if (!source.IsAlive())
                log.Error(new InvalidOperationException($"'{(obj.IsAlive() ? obj!.Name : "the object")}' has no audio source to load '{audioClipPath.Value}' into."));
            else
            {
                source!.Enabled = false;
                var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(audioClipPath.Value, out var group);
                if (clip is null) log.Warning("Missing Audio Clip! " + audioClipPath.Value);
                source.Clip = clip;
                var groups = Resources.Load<AudioMixer>(QBExtensions.MixerPath)?.FindMatchingGroups(group.ToString());
                if (groups is { Length: > 0 }) source.OutputAudioMixerGroup = groups[0];
                else log.Warning($"No mixer group {group} in {QBExtensions.MixerPath}: the sound plays on the master output.");
                source.Enabled = true;
            }
            if (finishEvent is not null) SendEvent(finishEvent);
            else Finish();
        }
    }
}
