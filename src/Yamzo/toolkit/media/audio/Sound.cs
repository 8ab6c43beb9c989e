// One playing clip: the audio source that plays it, its own volume and fade, and the group it
// belongs to. A handle stays usable after the sound ended and left its group; it then reports
// Stopped and neutral values, and its setters change nothing. A handle tests true while it
// exists and is not stopped.
using System;
using Engine;

namespace Tiko.ToolKit.Audio;

public sealed class Sound
{
    public FadeInfo fade;
    public float volume = 1f;

    internal Sound(Group group, AudioSource source, bool hasOwnObjectToPlay)
    {
        Group = group;
        Source = source;
        HasOwnObjectToPlay = hasOwnObjectToPlay;
    }

    public bool DontDestroy { get; set; }

    public Group Group { get; }

    /// <summary>Destroying the sound destroys the whole object that carries the source.</summary>
    public bool HasOwnObjectToPlay { get; }

    /// <summary>Null after Destroy.</summary>
    public AudioSource? Source { get; private set; }

    /// <summary>Fade-out length when the active listener goes away; negative keeps the sound playing.</summary>
    public float UnloadFade { get; set; }

    private AudioSource? Live => Source.IsAlive() ? Source : null;

    public AudioClip? Clip => Live?.Clip;

    public string? Name => Clip?.Name;

    public bool IsPlaying => Live?.IsPlaying ?? false;

    public bool Loop
    {
        get => Live?.Loop ?? false;
        set { if (Live is { } s) s.Loop = value; }
    }

    public bool Stopped
    {
        get
        {
            var s = Live;
            return s is null || s.Clip is null || (!s.IsPlaying && s.TimeSamples == 0);
        }
    }

    public bool Paused
    {
        get => Live is not { } s || !s.IsPlaying;
        set
        {
            if (Live is not { } s || value == !s.IsPlaying) return;
            if (value)
            {
                s.Pause();
                // A sound paused at its first sample would count as stopped and be removed.
                if (s.TimeSamples == 0 && s.Clip is { Samples: > 1 }) s.TimeSamples = 1;
            }
            else s.UnPause();
        }
    }

    public float Pitch
    {
        get => Live?.Pitch ?? 0f;
        set { if (Live is { } s) s.Pitch = value; }
    }

    public float Length => Clip?.Length ?? 0f;

    /// <summary>Length / pitch; +infinity when that is not a number.</summary>
    public float PlayLength
    {
        get
        {
            float q = Length / Pitch;
            return float.IsNaN(q) ? float.PositiveInfinity : q;
        }
        set
        {
            if (Length <= 0f) Pitch = value < 0f ? -1f : 1f;
            else
            {
                float p = Length / value;
                Pitch = float.IsNaN(p) ? 0f : p;
            }
        }
    }

    public float Time
    {
        get => Live?.Time ?? 0f;
        set { if (Live is { } s && s.Clip is not null) s.Time = Math.Max(0f, value); }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            Update();
        }
    }

    /// <summary>Destroys the source (or its whole object) after <paramref name="time"/> seconds; the sound is stopped at once.</summary>
    public void Destroy(float time = 0f)
    {
        var s = Source;
        if (s is null) return;
        Source = null;
        if (!s.IsAlive()) return;
        EngineObject.Destroy(HasOwnObjectToPlay ? s.SceneObject : s, time);
    }

    /// <summary>Fades the own volume from where it is; a negative volume destroys the sound at the end.</summary>
    public void Fade(float duration, float volume) => fade.Initialize(this.volume, volume, duration);

    internal void Update()
    {
        var s = Live;
        if (s is null) return;
        if (!fade.Advance(ref volume))
        {
            Destroy(0f);
            return;
        }
        s.Volume = Math.Clamp(volume * Group.volume, 0f, 1f);
        s.Mute = !Group.enabled;
    }

    public static implicit operator bool(Sound? sound) => sound is not null && !sound.Stopped;
}
