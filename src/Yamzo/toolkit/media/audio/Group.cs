// A named sound group: its sounds in play order, a volume factor, a mute switch, a fade of the
// group volume and the mixer group of its name. Each sound gets an audio source of its own on
// the carrier object, routed to the clip's assigned mixer group or else to the group's. The
// per-frame update walks the list from its end, so finished sounds leave without disturbing it.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Audio;

public sealed class Group
{
    public readonly List<Sound> sounds = new();
    public bool enabled = true;
    public FadeInfo fade;
    public float volume = 1f;

    internal Group(string name, AudioMixerGroup? mixerGroup)
    {
        Name = name;
        MixerGroup = mixerGroup;
    }

    public string Name { get; }

    public AudioMixerGroup? MixerGroup { get; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            Update();
        }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            Update();
        }
    }

    /// <summary>The list size: finished sounds not yet removed count.</summary>
    public int SoundsCount => sounds.Count;

    /// <summary>Every sound that is not stopped, in play order.</summary>
    public IEnumerable<Sound> Sounds
    {
        get
        {
            foreach (var s in sounds)
                if (!s.Stopped) yield return s;
        }
    }

    public Sound? Play(AudioClip? clip, float speed = 1f, bool loop = false, bool dontDestroy = false) =>
        Play(clip, null, 0f, speed, loop, dontDestroy);

    /// <summary>On the target object placed in the scene (spatial 1); without one on the controller's object, flat.</summary>
    public Sound? Play(SceneObject? targetObject, AudioClip? clip, float speed = 1f, bool loop = false, bool dontDestroy = false) =>
        Play(clip, targetObject, targetObject.IsAlive() ? 1f : 0f, speed, loop, dontDestroy);

    public Sound? Play(AudioClip? clip, SceneObject? targetObject, float spatial, float speed = 1f, bool loop = false, bool dontDestroy = false)
    {
        if (!clip.IsAlive()) return null;
        var carrier = targetObject.IsAlive() ? targetObject! : AudioController.Instance.SceneObject;
        var source = carrier.AddComponent<AudioSource>();
        string? assigned = AudioMixerGroupSettings.Instance.GetAudioMixerGroupName(clip!);
        source.OutputAudioMixerGroup = !string.IsNullOrEmpty(assigned) ? VorlinAudioMixer.GetGroup(assigned) : MixerGroup;
        source.PlayOnAwake = false;
        source.SpatialBlend = spatial;
        source.Clip = clip;
        source.TimeSamples = speed >= 0f ? 0 : clip!.Samples - 1;
        source.Loop = loop;
        source.Pitch = speed;
        source.Play();
        var sound = new Sound(this, source, hasOwnObjectToPlay: false) { DontDestroy = dontDestroy };
        sounds.Add(sound);
        sound.Update();
        return sound;
    }

    public IEnumerable<Sound> Find(AudioClip clip)
    {
        foreach (var s in sounds)
            if (!s.Stopped && ReferenceEquals(s.Clip, clip)) yield return s;
    }

    /// <summary>By exact, case-sensitive clip name.</summary>
    public IEnumerable<Sound> Find(string clipName)
    {
        foreach (var s in sounds)
            if (!s.Stopped && string.Equals(s.Name, clipName, StringComparison.Ordinal)) yield return s;
    }

    /// <summary>Destroys and removes every sound, except those marked DontDestroy unless forced.</summary>
    public void StopAll(bool force = false)
    {
        for (int i = sounds.Count - 1; i >= 0; i--)
        {
            var s = sounds[i];
            if (!force && s.DontDestroy) continue;
            s.Destroy(0f);
            sounds.RemoveAt(i);
        }
    }

    /// <summary>Fades the group volume.</summary>
    public void Fade(float duration, float volume) => fade.Initialize(this.volume, volume, duration);

    /// <summary>Fades each sound of the list.</summary>
    public void FadeAll(float duration, float volume)
    {
        foreach (var s in sounds) s.Fade(duration, volume);
    }

    internal void Update()
    {
        // A group never ends: the answer of its fade is not used.
        fade.Advance(ref volume);
        for (int i = sounds.Count - 1; i >= 0; i--)
        {
            var s = sounds[i];
            s.Update();
            if (!s.Stopped) continue;
            s.Destroy(0f);
            sounds.RemoveAt(i);
        }
    }

    /// <summary>Every sound still playing that may be unloaded fades out over its UnloadFade and is then destroyed.</summary>
    internal void StartUnloadFades()
    {
        foreach (var s in sounds)
        {
            if (s.Stopped || s.DontDestroy || s.UnloadFade < 0f) continue;
            s.fade.Active = true;
            s.fade.SelfDestruct = true;
            s.fade.TimeStart = Time.Now;
            s.fade.Duration = s.UnloadFade;
            s.fade.VolumeStart = Math.Clamp(s.volume, 0f, 1f);
            s.fade.VolumeEnd = 0f;
        }
    }
}
