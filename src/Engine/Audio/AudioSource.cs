// Plays a clip on an object. Its position is kept in sample frames and moved on once per frame
// by engine time (scaled; unscaled with UseUnscaledTime) times the pitch, so it keeps time with
// no device: a one-shot ends when its length / pitch has passed, a looping one wraps around, a
// negative pitch plays backwards (from the end when started at 0), pause keeps the position,
// mute keeps time. While the listener is paused only sources that ignore the pause move on.
// Play sets the source going from its position (0 after a stop or an end); PlayOneShot adds
// an independent voice of another clip. Volume heard = volume x mixer group gain x listener
// volume (unless ignored); mute makes it 0.
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>One read position in a clip.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public bool Active;
    public bool Loop;
    public double Delay;
    public float VolumeScale = 1f;

    /// <summary>Raised on every jump (play, seek), so the output mixer re-reads the position.</summary>
    public int Generation;
}

public sealed class AudioSource : Behaviour
{
    // Content fields (scenes set them, copies keep them); values content wrote out of range are
    // brought into range when the source wakes, as the setters would.
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1f, pitch = 1f, spatialBlend;
    [SerializeField] private bool loop;
    private bool paused;
    internal readonly AudioVoice MainVoice = new();
    internal readonly List<AudioVoice> OneShots = new();

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            StopMain();
        }
    }

    /// <summary>Play when the source becomes enabled on an active object (true by default).</summary>
    public bool PlayOnAwake = true;

    public bool Loop
    {
        get => MainVoice.Loop;
        set => MainVoice.Loop = loop = value;
    }

    public bool Mute;

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is on.</summary>
    public bool IgnoreListenerPause;

    /// <summary>Not scaled by <see cref="AudioListener.Volume"/>.</summary>
    public bool IgnoreListenerVolume;

    /// <summary>Moves on by unscaled time, so Time.TimeScale does not slow or stop it.</summary>
    public bool UseUnscaledTime;

    public AudioMixerGroup? OutputAudioMixerGroup;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The volume is a number from 0 to 1.") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed factor; negative plays backwards; 0 holds the position.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The pitch must be a finite number.");
    }

    /// <summary>0 flat (2D) to 1 placed in the scene; kept for callers, the desktop output is not spatial.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>True while the clip or a one-shot plays (false when paused, stopped or ended).</summary>
    public bool IsPlaying => (MainVoice.Active && !paused) || OneShots.Count > 0;

    /// <summary>Paused with Pause (resumed by UnPause).</summary>
    public bool IsPaused => paused;

    /// <summary>Position in seconds of the clip.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(MainVoice.Position / clip.Frequency);
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A playback position is zero or more seconds.");
            if (clip is null) return;
            Seek(Math.Min(value * (double)clip.Frequency, clip.Samples - 1));
        }
    }

    /// <summary>Position in sample frames.</summary>
    public int TimeSamples
    {
        get => clip is null ? 0 : Math.Clamp((int)MainVoice.Position, 0, clip.Samples - 1);
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A sample position is zero or more.");
            if (clip is null) return;
            Seek(Math.Min(value, clip.Samples - 1));
        }
    }

    /// <summary>What is heard: volume x mixer group gain x listener volume; 0 when muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (Mute) return 0f;
            float v = volume * (OutputAudioMixerGroup.IsAlive() ? OutputAudioMixerGroup!.Gain : 1f);
            return IgnoreListenerVolume ? v : v * AudioListener.Volume;
        }
    }

    /// <summary>Starts the clip from its position (from the end for a negative pitch at 0); restarts a playing or paused one.
    /// Without a clip: a warning, and nothing plays.</summary>
    public void Play() => Play(0.0);

    /// <summary>Starts after <paramref name="delay"/> seconds of the source's time.</summary>
    public void PlayDelayed(float delay) => Play(Math.Max(0f, delay));

    private void Play(double delay)
    {
        if (clip is null)
        {
            EngineLog.Warning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }
        if (MainVoice.Active || paused) MainVoice.Position = 0;
        if (pitch < 0f && MainVoice.Position <= 0) MainVoice.Position = clip.Samples - 1;
        MainVoice.Clip = clip;
        MainVoice.Active = true;
        MainVoice.Delay = delay;
        MainVoice.Generation++;
        paused = false;
        AudioStartLog.Record(clip, this);
        AudioOutput.Register(this);
    }

    /// <summary>Plays another clip once on this source, over what it plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            EngineLog.Warning("PlayOneShot was given no clip; nothing plays.");
            return;
        }
        OneShots.Add(new AudioVoice
        {
            Clip = oneShot,
            Active = true,
            Position = pitch < 0f ? oneShot.Samples - 1 : 0,
            VolumeScale = Math.Clamp(volumeScale, 0f, 1f),
        });
        AudioStartLog.Record(oneShot, this);
        AudioOutput.Register(this);
    }

    public void Pause()
    {
        if (MainVoice.Active) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Stops the clip and one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        OneShots.Clear();
    }

    private void StopMain()
    {
        MainVoice.Active = false;
        MainVoice.Position = 0;
        MainVoice.Delay = 0;
        MainVoice.Generation++;
        paused = false;
    }

    private void Seek(double frames)
    {
        MainVoice.Position = frames;
        MainVoice.Generation++;
    }

    internal void Advance(float scaled, float unscaled)
    {
        if (AudioListener.Pause && !IgnoreListenerPause) return;
        double dt = UseUnscaledTime ? unscaled : scaled;
        if (MainVoice.Active && !paused) Move(MainVoice, dt);
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            Move(OneShots[i], dt);
            if (!OneShots[i].Active) OneShots.RemoveAt(i);
        }
    }

    private void Move(AudioVoice v, double dt)
    {
        if (v.Delay > 0)
        {
            v.Delay -= dt;
            if (v.Delay > 0) return;
            dt = -v.Delay;
            v.Delay = 0;
        }
        var c = v.Clip;
        if (c is null) { v.Active = false; return; }
        int n = c.Samples;
        double p = v.Position + dt * pitch * c.Frequency;
        if (p >= n || p < 0)
        {
            if (v.Loop)
            {
                p %= n;
                if (p < 0) p += n;
            }
            else
            {
                v.Active = false;
                p = 0;
            }
        }
        v.Position = p;
    }

    protected internal override void Awake()
    {
        MainVoice.Loop = loop;
        volume = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        if (!float.IsFinite(pitch)) pitch = 1f;
        spatialBlend = Math.Clamp(float.IsNaN(spatialBlend) ? 0f : spatialBlend, 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        AudioOutput.Register(this);
        if (PlayOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => AudioOutput.Unregister(this);
}
