// A linear volume fade, embedded in every sound and every group. Advancing it moves the owner's
// volume along the fade and answers whether the owner lives on: a fade to a negative target ends
// by destroying its owner; a zero-length fade ends without touching the volume.
using System;
using Engine;

namespace Tiko.ToolKit.Audio;

public struct FadeInfo
{
    public bool Active;
    public bool SelfDestruct;
    public float TimeStart;
    public float Duration;
    public float VolumeStart;
    public float VolumeEnd;

    /// <summary>A negative duration leaves the fade inactive; a negative end volume fades to 0 and destroys the owner.</summary>
    public void Initialize(float volumeStart, float volumeEnd, float duration)
    {
        Active = duration >= 0f;
        SelfDestruct = volumeEnd < 0f;
        TimeStart = Time.Now;
        Duration = Math.Abs(duration);
        VolumeStart = Math.Clamp(volumeStart, 0f, 1f);
        VolumeEnd = Math.Clamp(volumeEnd, 0f, 1f);
    }

    /// <summary>Moves <paramref name="volume"/> along the fade; false when the owner is to be destroyed.</summary>
    public bool Advance(ref float volume)
    {
        if (!Active) return true;
        if (Duration > float.Epsilon)
        {
            float t = Math.Clamp((Time.Now - TimeStart) / Duration, 0f, 1f);
            volume = VolumeStart + (VolumeEnd - VolumeStart) * t;
            if (t < 1f) return true;
        }
        Active = false;
        return !SelfDestruct;
    }
}
