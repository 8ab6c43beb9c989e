// Plays a named animation of an object together with the built-in sound clip of the same name
// ("Sounds/" + the name), the sound optionally stretched to last as long as the animation, and
// sets an animation's time with the pose applied at once. A missing object, component or
// animation gives none; a missing sound only means silence.
using System;
using Engine;

namespace Tiko.ToolKit.Utilities.Animation;

/// <summary>Plays a built-in clip by its path under "Sounds/" in the default group: (path, volume,
/// speed, speed is the wanted duration in seconds, loop) → the playing sound, or null when there is no such clip.</summary>
public delegate object? AnimationSoundPlayer(string clipPath, float volume, float speed, bool speedIsTime, bool loop);

public static class Anim
{
    static Anim()
    {
        EngineLoop.AddResetAction(static () => SoundPlayer = null);
    }

    /// <summary>How the animations' sounds are played: the toolkit's sound front end, set when the
    /// application starts. While none is set, animations play silently.</summary>
    public static AnimationSoundPlayer? SoundPlayer { get; set; }

    public static void SetAnimTime(SceneObject? obj, string? animName, float time, bool isNormalized = true)
    {
        var anim = AnimBasic.Create(obj, animName);
        if (anim is null) return;
        if (isNormalized) anim.NormalizedTime = time;
        else anim.Time = time;
        anim.Update();
    }

    public static AnimBasic? PlayWithSound(SceneObject? obj, string? animName, float animSpeed = 1f, bool speedIsTime = false,
        WrapMode wrapMode = WrapMode.Default, float soundVolume = 1f, float? timeStart = null, bool alignSound = true)
        => PlayWithSound(out _, obj, animName, animSpeed, speedIsTime, wrapMode, soundVolume, timeStart, alignSound);

    /// <summary>Plays the animation (with <paramref name="speedIsTime"/>, <paramref name="animSpeed"/> is its
    /// wanted duration in seconds) and its sound; <paramref name="sound"/> is the playing sound or null.</summary>
    public static AnimBasic? PlayWithSound(out object? sound, SceneObject? obj, string? animName, float animSpeed = 1f, bool speedIsTime = false,
        WrapMode wrapMode = WrapMode.Default, float soundVolume = 1f, float? timeStart = null, bool alignSound = true)
    {
        sound = null;
        var anim = AnimBasic.Create(obj, animName);
        if (anim is null) return null;
        anim.Enabled = true;
        anim.WrapMode = wrapMode;
        float speed = speedIsTime ? 1f / animSpeed : animSpeed;
        anim.Play(speed, speedIsTime);
        if (timeStart is { } start) anim.Time = start;

        bool loop = wrapMode == WrapMode.Loop;
        if (SoundPlayer is { } player && !string.IsNullOrEmpty(animName))
        {
            sound = alignSound
                ? player(animName, soundVolume, speedIsTime ? animSpeed : anim.Length / speed, true, loop)
                : player(animName, soundVolume, 1f, false, loop);
        }
        return anim;
    }
}
