// The static front end every scene plays its sounds through: a clip (or a built-in clip under
// "Sounds/") in a named group, "sfx" unless told; the interface click, which never overlaps a
// click still playing; lookups and aborts by clip or name; and the standard groups' volumes.
using System;
using Engine;

namespace Tiko.ToolKit.Audio;

public static class Audio
{
    public const string GroupNameSound = "sfx";
    public const string GroupNameVoice = "voice_main";
    public const string GroupNameMusic = "music";
    public const string PathToClickAudio = "UI/Sounds/SingleClick";
    public const string SoundsFolder = "Sounds/";

    private static AudioClip? click;

    static Audio()
    {
        EngineLoop.AddResetAction(static () =>
        {
            click = null;
            ClickSound = null;
        });
    }

    /// <summary>The last click played by PlayClick.</summary>
    public static Sound? ClickSound { get; set; }

    public static Sound? PlaySound(string clipPath, float volume = 1f, float speed = 1f, bool speedIsTime = false, bool loop = false, float? timeStart = null, string? groupName = null) =>
        PlaySound(LoadClip(SoundsFolder + clipPath), volume, speed, speedIsTime, loop, timeStart, groupName);

    /// <summary>Plays in the group (or "sfx"); with <paramref name="speedIsTime"/> the speed is the wanted duration in seconds.</summary>
    public static Sound? PlaySound(AudioClip? clip, float volume = 1f, float speed = 1f, bool speedIsTime = false, bool loop = false, float? timeStart = null, string? groupName = null)
    {
        if (!clip.IsAlive()) return null;
        string group = string.IsNullOrEmpty(groupName) ? GroupNameSound : groupName;
        if (speedIsTime) speed = clip!.Length / speed;
        var sound = AudioController.Play(group, clip, speed, loop, dontDestroy: false);
        if (sound is null) return null;
        if (timeStart is { } t) sound.Time = t;
        sound.volume = volume;
        sound.Update();
        return sound;
    }

    /// <summary>Plays the interface click unless one is still playing; a silent or paused click is replaced.</summary>
    public static void PlayClick(float volume = 1f)
    {
        var last = ClickSound;
        if (last is not null)
        {
            if (last.volume <= 0f) last.Destroy();
            else if (last.Paused) last.Destroy();
        }
        if (last is not null && !last.Stopped) return;
        if (!click.IsAlive()) click = LoadClip(PathToClickAudio);
        ClickSound = PlaySound(click, volume, 1f);
    }

    public static void AbortSound(AudioClip clip)
    {
        foreach (var s in AudioController.Find(clip)) s.Destroy(0f);
    }

    public static void AbortSound(string clipName)
    {
        foreach (var s in AudioController.Find(clipName)) s.Destroy(0f);
    }

    public static Sound? FindSound(AudioClip clip)
    {
        foreach (var s in AudioController.Find(clip)) return s;
        return null;
    }

    public static Sound? FindSound(string clipName)
    {
        foreach (var s in AudioController.Find(clipName)) return s;
        return null;
    }

    public static void AbortAllSounds() => AudioController.StopAll();

    public static float SoundVolume
    {
        get => AudioController.GetGroup(GroupNameSound).Volume;
        set => AudioController.GetGroup(GroupNameSound).Volume = value;
    }

    public static float VoiceVolume
    {
        get => AudioController.GetGroup(GroupNameVoice).Volume;
        set => AudioController.GetGroup(GroupNameVoice).Volume = value;
    }

    public static float MusicVolume
    {
        get => AudioController.GetGroup(GroupNameMusic).Volume;
        set => AudioController.GetGroup(GroupNameMusic).Volume = value;
    }

    /// <summary>A built-in clip; anything else at the path (or a file that cannot be read) counts as none.</summary>
    internal static AudioClip? LoadClip(string path)
    {
        try { return Resources.Load(path, typeof(AudioClip)) as AudioClip; }
        catch (ContentException e)
        {
            EngineLog.Warning("Sound '" + path + "' cannot be read: " + e.Message);
            return null;
        }
    }
}
