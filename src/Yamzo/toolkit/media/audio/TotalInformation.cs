// The sound settings the analytics report: music on or off (off in silent mode or at volume 0)
// and the music volume; a change of the status raises MusicStatusChanged.
using System;
using Engine;

namespace Common.Scripts.Modules.VoicePrompts.Scripts.Analytics.Data;

public static class TotalInformation
{
    public enum Music
    {
        on = 0,
        off = 1,
    }

    public static Music musicStatus = Music.on;
    public static float musicVolume = 1f;
    public static bool silentMode;

    public static event Action? MusicStatusChanged;

    static TotalInformation()
    {
        EngineLoop.AddResetAction(Reset);
    }

    public static Music MusicStatus
    {
        get => silentMode || musicVolume <= 0f ? Music.off : Music.on;
        set
        {
            if (musicStatus == value) return;
            musicStatus = value;
            MusicStatusChanged?.Invoke();
        }
    }

    public static bool SilentMode
    {
        get => silentMode;
        set
        {
            if (silentMode == value) return;
            silentMode = value;
            MusicStatus = MusicStatus;
        }
    }

    public static float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = value;
            if (!silentMode) MusicStatus = value <= 0f ? Music.off : Music.on;
        }
    }

    internal static void Reset()
    {
        musicStatus = Music.on;
        musicVolume = 1f;
        silentMode = false;
        MusicStatusChanged = null;
    }
}
