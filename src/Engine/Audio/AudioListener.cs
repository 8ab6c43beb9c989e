// The ears of the scene: one on the main camera. Volume scales every source (except those that
// ignore it); Pause holds every source's clock (except those that ignore the pause).
using System;

namespace Engine;

public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    /// <summary>Master volume, 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The listener volume is a number from 0 to 1.") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every source that does not ignore the pause.</summary>
    public static bool Pause { get; set; }

    internal static void ResetStatics()
    {
        volume = 1f;
        Pause = false;
    }
}
