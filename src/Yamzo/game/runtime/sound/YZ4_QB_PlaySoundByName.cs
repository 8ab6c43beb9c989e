// The series-4 player: a clip named by a tag (a game folder or a language) and a name, played in
// the chosen group at the main camera. The eight languages these games once voiced in English speak
// their own clips where they have them (numbers, foods) and English where they do not (the English
// letters their letter games teach).
// With muteOnExit, leaving the state pauses the last sound (it is not stopped). A voice line waits
// for a voice prompt that is being said.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

public class YZ4_QB_PlaySoundByName : FsmStateAction
{
    public const string MissingClipMessage = "Missing Audio Clip! ";

    /// <summary>Tags of the languages whose missing clips these games take from English.</summary>
    public static readonly string[] EnglishVoicedTags = { "uk", "zh", "ko", "ja", "hi", "msMY", "zhTW", "id" };

    private static readonly ILog log = LogFactory.Create(typeof(YZ4_QB_PlaySoundByName), null);

    public FsmString clipName = "";
    public FsmString tag = "";
    public FsmEnum mixerGroup = new(typeof(SoundMixerGroup));
    public FsmFloat volume;
    public FsmFloat speed;
    public FsmBool loop;
    public FsmBool waitForEnd;
    public FsmBool muteOnExit;

    private AudioSource? source;
    private Sound? sound;

    public YZ4_QB_PlaySoundByName()
    {
        volume = 1f;
        speed = 1f;
        loop = false;
        waitForEnd = false;
        muteOnExit = false;
    }

    /// <summary>The audio source of the last play.</summary>
    public AudioSource? Source => source;

    public override void Reset()
    {
        clipName = "";
        tag = "";
        mixerGroup = new FsmEnum(typeof(SoundMixerGroup));
        volume = 1f;
        speed = 1f;
        loop = false;
        waitForEnd = false;
        muteOnExit = false;
    }

    public override void OnEnter()
    {
        string t = tag.Value ?? "";
        var group = mixerGroup.Value is SoundMixerGroup g ? g : SoundMixerGroup.sfx;
        // The last entry's source has stopped: a voice line still waiting for an instruction would seem said.
        source = null;
        DoPlaySound(t, clipName.Value ?? "", group.ToString());
        if (!waitForEnd.Value) Finish();
    }

    public override void OnUpdate()
    {
        if (source is not null && waitForEnd.Value && !(source.IsAlive() && source.IsPlaying)) Finish();
    }

    public override void OnExit()
    {
        if (!muteOnExit.Value || !source.IsAlive()) return;
        // Through the toolkit's sound, so that a sound paused at its start is not taken for stopped.
        if (sound is not null && ReferenceEquals(sound.Source, source)) sound.Paused = true;
        else source!.Pause();
    }

    /// <summary>The tag whose clip stands in for a missing one of a language tag: English for the languages these games
    /// voiced in English, the voice language for the current one; null when none does.</summary>
    private static string? EnglishStandIn(string tag)
    {
        string? standIn = Array.IndexOf(EnglishVoicedTags, tag) >= 0 ? "en"
            : SoundActionKit.LanguageName == tag ? SoundActionKit.VoiceLanguageName : null;
        return standIn == tag ? null : standIn;
    }

    /// <summary>Plays tag + name in the group at the main camera; a missing clip is logged and the action finishes.</summary>
    public void DoPlaySound(string tag, string clipName, string groupName)
    {
        var clip = Loader.GetAudioClip(tag + clipName);
        // A child hears its own language where it has the clip: English only stands in for a missing one.
        if (!clip.IsAlive() && EnglishStandIn(tag) is { } english)
        {
            tag = english;
            clip = Loader.GetAudioClip(tag + clipName);
        }
        if (!clip.IsAlive())
        {
            log.Warning(MissingClipMessage + tag + clipName);
            if (Fsm is not null) Finish();
            return;
        }
        void Say()
        {
            sound = Audio.PlaySound(clip, volume.Value, speed.Value, false, loop.Value, null, groupName);
            source = SoundActionKit.PlaceAtMainCamera(sound);
        }
        // A voice line of the game follows the instruction being said; effects and music start at once.
        if (groupName == nameof(SoundMixerGroup.voice_main)) SoundActionKit.AfterInstruction(Owner, Say);
        else Say();
    }
}
