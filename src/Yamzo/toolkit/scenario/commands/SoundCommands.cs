// Sound commands: sound / voice (play, optionally wait some clip lengths; a voice line cuts the
// previous ones short and is picked by the interface language), soundfade, soundstop, the group
// and master volumes, and syncto (which clock the scenario follows).
using System;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands;

/// <summary>
/// Init starts the sound, and without a sync value the stage is finished at once. With one it stays
/// open, and Update follows the playback position until the requested number of clip lengths has
/// passed.
/// </summary>
[Stage("sound")]
[Stage("voice")]
public sealed class StageSound : Stage.Stage
{
    public bool isReplay;
    /// <summary>
    /// How often the playback position has been seen to jump back, that is, the number of loops
    /// completed.
    /// </summary>
    public int loopCounter;
    /// <summary>
    /// Position counted in clip lengths, completed loops included; 2.25 is a quarter of the way
    /// through the third pass.
    /// </summary>
    public float loopTime;
    public float prevTime;
    public Sound? sound;
    /// <summary>
    /// Clip lengths to wait for; a negative value means that the scenario does not wait.
    /// </summary>
    public float syncTime = -1;

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source)
    {
        var s = new StageSound();
        s.Setup(stage, source);
        // Replay is recognised by the name of the player's object, with case respected. Init then
        // finishes the stage without playing anything or cutting off a running voice.
        s.isReplay = s.ScenarioPlayer is { } p && p.SceneObject.Name.Contains("REPEATING", StringComparison.Ordinal);
        return s;
    }

    public override void Init(string commandName, string[] args)
    {
        if (isReplay)
        {
            IsFinished = true;
            return;
        }
        var clip = MainObject<AudioClip>();
        string path = ArgAt(args, 0);
        string group = FindArg(args, "group");
        if (commandName == "voice")
        {
            float fade = ScenarioUtils.VoiceFadeTime;
            // Earlier voice lines are faded before the new one starts, so the new line is not
            // caught by the fade. A negative fade time leaves them playing.
            if (fade >= 0) AudioController.GetGroup("voice_main").FadeAll(fade, -1);
            var state = AppState.Instance ?? throw new InvalidOperationException("voice: no application state is installed");
            path = state.currentLangStr + "/" + path;
            // A regional language speaks its base language's line where it has none of its own.
            if (Audio.Audio.LoadClip(Audio.Audio.SoundsFolder + path) is null
                && Zoriri.SoundLoader.SoundLoader.ToBaseLanguage(path, state.currentLangStr.Length) is { } inBase) path = inBase;
            group = "voice_main";
            // Dropping the clip forces the path branch below, so a voice line always comes from
            // the language folder, even if the line lists an AudioClip. The group= option is
            // overridden in the same way.
            clip = null;
        }
        float volume = FindFloatArg(args, "V", 1);
        syncTime = FindFloatArg(args, "sync", -1);
        bool loop = ArgsContain(args, "loop", 1);
        string t = FindArg(args, "T");
        float speed;
        // T= gives a duration and S= a speed factor. T=2 becomes speed 0.5 with speedIsTime set
        // and is not scaled by AnimSpeed, while S is.
        bool speedIsTime = t.Length > 0;
        if (!speedIsTime) speed = FindFloatArg(args, "S", 1) * ScenarioUtils.AnimSpeed;
        else speed = 1 / ParseFloatDefault(t, 1);
        // Null tells PlaySound that no start was given, which keeps "From=0" distinct from a line
        // without From.
        float? start = null;
        if (HasArg(args, "From")) start = FindFloatArg(args, "From", 1);
        sound = clip is not null && clip
            ? ScenarioUtils.PlaySound(clip, volume, speed, speedIsTime, loop, start, group)
            : ScenarioUtils.PlaySound(path, volume, speed, speedIsTime, loop, start, group);
        if (syncTime < 0 || sound is null) IsFinished = true;
    }

    private static bool HasArg(string[] args, string key)
    {
        // The character right after the key must be '=', so "From=2" matches but "Fromage=2" does
        // not. The length test comes first to keep that index inside the string.
        foreach (var a in args)
            if (a.Length > key.Length && a[key.Length] == '=' && a.StartsWith(key, StringComparison.Ordinal)) return true;
        return false;
    }

    public override void Update()
    {
        if (IsFinished || sound is null) return;
        var clip = sound.Clip;
        // A sound that has stopped finishes the stage, but while its source and clip still exist
        // the code goes on, so that the last position reaches the variable below.
        if (!sound || !sound.IsPlaying)
        {
            IsFinished = true;
            if (sound.Source is null || !sound.Source || clip is null) return;
        }
        // Leaves before the division below, which needs a clip length above zero.
        if (clip is null || clip.Length <= 0)
        {
            IsFinished = true;
            return;
        }
        float t = sound.Time / clip.Length;
        // A sound that does not loop counts as finished within one percent of its end: 9.95 s of a
        // 10 s clip gives 0.995.
        if (!sound.Loop && Math.Abs(t - 1) < 0.01f) IsFinished = true;
        // A fraction lower than the last one means that the clip has wrapped. With sync=2.5 on a
        // looping 4 s clip, the wait ends once two wraps are counted and t passes 0.5, about 10 s
        // in.
        if (t < prevTime) loopCounter++;
        loopTime = t + loopCounter;
        prevTime = t;
        ScenarioThread?.RootStage.SetFloatVar("[SoundSyncTime]", loopTime * clip.Length);
        if (loopTime > syncTime) IsFinished = true;
    }
}

[Stage("soundfade")]
public sealed class StageSoundFade : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageSoundFade().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        string name = ArgAt(args, 0);
        float d = FloatArgAt(args, 1, 0);
        float target, duration;
        // With two words the sign gives the direction: "x 2" fades to 1 over 2, and "x -2" fades
        // to 0 over 2. A third word is the target itself, and the second is then used as the
        // duration unchanged.
        if (ArgAt(args, 2).Length == 0)
        {
            target = d > 0 ? 1 : 0;
            duration = Math.Abs(d);
        }
        else
        {
            target = FloatArgAt(args, 2, 0);
            duration = d;
        }
        Audio.Audio.FindSound(name)?.Fade(duration, target);
    }
}

public static class ScenarioStages
{
    [Stage("soundstop")]
    public sealed class StageSoundStop : Stage.Stage
    {
        public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageSoundStop().Setup(stage, source);

        public override void Init(string commandName, string[] args)
        {
            Audio.Audio.AbortSound(ArgAt(args, 0));
            IsFinished = true;
        }
    }
}

[Stage("soundvolume")]
[Stage("voicevolume")]
[Stage("musicvolume")]
[Stage("mastervolume")]
public sealed class StageSoundvolume : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageSoundvolume().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        // A missing number is read as 0, so the bare command sets its volume to zero.
        float v = FloatArgAt(args, 0, 0);
        switch (commandName)
        {
            case "soundvolume": Audio.Audio.SoundVolume = v; break;
            case "voicevolume": Audio.Audio.VoiceVolume = v; break;
            case "musicvolume": Audio.Audio.MusicVolume = v; break;
            default: AudioListener.Volume = v; break;
        }
        IsFinished = true;
    }
}

[Stage("syncto")]
public sealed class StageSyncTo : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageSyncTo().Setup(stage, source);

    public static void OnScenarioInit() { }

    public override void Init(string commandName, string[] args)
    {
        bool gametime = ArgsContain(args, "gametime", 0), realtime = ArgsContain(args, "realtime", 0);
        // When both words are present gametime wins; when neither is, the current setting stays.
        if (gametime || realtime) ScenarioPlayer.SyncTimeRealtime = !gametime;
        string name = FindArg(args, "sound");
        if (name.Length > 0 && Camera.Main is { } cam)
        {
            // The sound is looked for under the main camera, first by its plain name and then with
            // the prefix: sound=theme tries "theme", then "Audio:theme".
            var child = cam.Transform.Find(name) ?? cam.Transform.Find("Audio:" + name);
            if (child is not null) ScenarioPlayer.SyncTimeSound = child.SceneObject.GetComponent<AudioSource>();
        }
        // Must come after the changes above, so that the variable starts from the newly chosen
        // clock.
        ScenarioPlayer.SetFloatVar("[Time.time]", ScenarioPlayer.SyncTime);
        IsFinished = true;
    }
}
