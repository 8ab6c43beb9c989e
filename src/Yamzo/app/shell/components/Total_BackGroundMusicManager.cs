// The background music of the older scenes: each track lists the scenes it belongs to; a
// switch to a scene keeps the current track when it belongs there, else cross-fades (over
// timeFade seconds, or at once) to the first track that lists the scene, in the "music" group.
// Music switched off unmutes and changes nothing; the cartoon scene always mutes. A switch
// during a cross-fade first completes it.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Serialization;

namespace Zoriri.Components
{
    /// <summary>
    /// Picks and plays one looping choice of music per scene, tracked by _currClip, the clip last
    /// chosen. Awake must run before the first SwitchMusic, because it takes over the clip already
    /// on the source and finds the mixer group that later tracks play through. SwitchMusic decides
    /// whether a change is needed and hands the new clip to Switch, which either swaps it on the
    /// same source or starts CrossFade on a second one. From the start of a fade, audioSource
    /// already means the incoming source, while fadingOut holds the outgoing one until the fade
    /// ends or CompleteFade cuts it short.
    /// </summary>
    public sealed class Total_BackGroundMusicManager : Behaviour
    {
        public const string MusicKey = "Roror/BackgroundMusic";
        public const string MusicOn = "on";
        public const string CartoonScene = "CARTOON_TEST";
        public const string MixerPath = "Master/sounds";
        public const string MusicGroup = "music";
        public const string MusicOffFormat = "<color=red>Total_BackGroundMusicManager : </color> SceneName = {0}";

        private static readonly ILog Log = LogFactory.CreateFor<Total_BackGroundMusicManager>();

        public DictionaryAudioClipListString dicSoundScene = new();
        public AudioSource? audioSource;
        public float timeFade;
        /// <summary>
        /// Set when a switch begins, not when its fade ends, so a scene change during a fade is
        /// compared with the incoming clip.
        /// </summary>
        private AudioClip? _currClip;
        private string _currSceneName = "";
        private AudioMixerGroup? mixerGroup;
        private Routine? fading;
        private AudioSource? fadingOut;

        [Serializable]
        public sealed class ArrayString
        {
            public string[] arrayString = Array.Empty<string>();

            /// <summary>
            /// Matches the whole name, case included.
            /// </summary>
            public bool Contains(string name) => Array.IndexOf(arrayString, name) >= 0;
        }

        [Serializable]
        public sealed class ListString
        {
            public List<string> listString = new();
        }

        [Serializable]
        public sealed class DictionaryAudioClipListString : SerializableDictionaryBase<AudioClip, ArrayString> { }

        public AudioClip? CurrentClip => _currClip;

        public string CurrentSceneName => _currSceneName;

        public AudioMixerGroup? MixerGroup => mixerGroup;

        protected override void Awake()
        {
            _currClip = audioSource.IsAlive() ? audioSource!.Clip : null;
            var mixer = audioSource.IsAlive() ? audioSource!.OutputAudioMixerGroup?.AudioMixer : null;
            // Without a mixer the group stays null, and Switch then assigns null as the output
            // group.
            if (mixer is null) return;
            foreach (var group in mixer.FindMatchingGroups(MixerPath))
                if (group.Name == MusicGroup) { mixerGroup = group; break; }
        }

        /// <summary>Plays the music of the scene now shown.</summary>
        public void SwitchMusic(string sceneName)
        {
            // Recorded before any early return, so CurrentSceneName follows the scene even when no
            // music changes.
            _currSceneName = sceneName;
            if (!audioSource.IsAlive()) return;
            if (PlayerPrefs.GetString(MusicKey) == MusicOn && sceneName != CartoonScene)
            {
                // Comes before Switch because CopyOf carries Mute over to the incoming source.
                audioSource!.Mute = false;
                if (_currClip is not null && Lists(_currClip, sceneName)) return;
                // When no track lists the scene, the loop runs out and the current clip plays on.
                foreach (var pair in dicSoundScene)
                {
                    if (ReferenceEquals(pair.Key, _currClip) || !pair.Value.Contains(sceneName)) continue;
                    _currClip = pair.Key;
                    Switch(pair.Key);
                    return;
                }
            }
            else if (sceneName == CartoonScene) audioSource!.Mute = true;
            else
            {
                audioSource!.Mute = false;
                Log.Debug(MusicOffFormat, sceneName);
            }
        }

        private bool Lists(AudioClip clip, string sceneName) => dicSoundScene.TryGetValue(clip, out var scenes) && scenes.Contains(sceneName);

        private void Switch(AudioClip clip)
        {
            // Has to come first: it settles audioSource and clears fadingOut, which the lines
            // below reuse.
            CompleteFade();
            // This branch also keeps zero out of the division by timeFade in CrossFade.
            if (timeFade <= 0f)
            {
                audioSource!.Clip = clip;
                audioSource.OutputAudioMixerGroup = mixerGroup;
                audioSource.Play();
                return;
            }
            var copy = CopyOf(audioSource!);
            copy.Volume = 0f;
            copy.Clip = clip;
            copy.OutputAudioMixerGroup = mixerGroup;
            copy.Play();
            // The old source must be saved before audioSource is repointed, or nothing could fade
            // or destroy it.
            fadingOut = audioSource;
            audioSource = copy;
            fading = StartRoutine(CrossFade(fadingOut!, copy));
        }

        private IEnumerator CrossFade(AudioSource from, AudioSource to)
        {
            float t = 0f;
            // Ends only once t has passed 1, so the last step clamps the volumes to exactly 0 and
            // 1. With timeFade 2 and frames of 0.5 s, t goes 0.25, 0.5, 0.75, 1, 1.25.
            while (t <= 1f)
            {
                t += Time.DeltaTime / timeFade;
                from.Volume = Math.Clamp(1f - t, 0f, 1f);
                to.Volume = Math.Clamp(t, 0f, 1f);
                yield return null;
            }
            EngineObject.Destroy(from);
            fadingOut = null;
            fading = null;
        }

        private void CompleteFade()
        {
            if (fading is null) return;
            StopRoutine(fading);
            fading = null;
            if (fadingOut.IsAlive()) EngineObject.Destroy(fadingOut!);
            fadingOut = null;
            // The stopped routine may have left the incoming source partly faded in, so it is
            // raised to the level a finished fade reaches.
            audioSource!.Volume = 1f;
        }

        /// <summary>A new source on this object with the public settings of the given one.</summary>
        private AudioSource CopyOf(AudioSource source)
        {
            // Clip is left out of the copy, and the caller sets it before playing.
            var copy = SceneObject.AddComponent<AudioSource>();
            copy.PlayOnAwake = source.PlayOnAwake;
            copy.Loop = source.Loop;
            copy.Mute = source.Mute;
            copy.IgnoreListenerPause = source.IgnoreListenerPause;
            copy.IgnoreListenerVolume = source.IgnoreListenerVolume;
            copy.UseUnscaledTime = source.UseUnscaledTime;
            copy.OutputAudioMixerGroup = source.OutputAudioMixerGroup;
            copy.Volume = source.Volume;
            copy.Pitch = source.Pitch;
            copy.SpatialBlend = source.SpatialBlend;
            return copy;
        }
    }
}
