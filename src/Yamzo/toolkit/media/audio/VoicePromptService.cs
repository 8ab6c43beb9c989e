// Voice prompts: short spoken lines played one after another in the voice group. At most two
// wait at a time; a prompt may ask that nothing else be accepted until it has finished; the
// remote switch turns the whole service off; a change of the active scene drops what waits.
// Each accepted prompt runs a small routine on the shared runner: wait for its turn, play,
// watch for the end, call back.
using System;
using System.Collections;
using System.Collections.Generic;
using Common.Scripts.Modules.VoicePrompts.Scripts.Analytics;
using Engine;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.State;
using Zoriri.SoundLoader;
using ToolkitAudio = Tiko.ToolKit.Audio.Audio;

namespace Common.Scripts.Modules.VoicePrompts.Scripts;

public interface IVoicePrompt
{
    void Initialize();
    bool TryPlaySound(string name, Action? onComplete = null);
    bool TryPlaySound(string name, float volume, float speed = 1f, bool doNotScheduleOtherSounds = false, Action? onComplete = null);
    bool CheckSoundIsPlaying(string soundName);
    void ForceStopSound(string name);
}

public sealed class VoicePromptService : IVoicePrompt, IDisposable
{
    public const string FolderName = "VoicePrompt";
    public const int MaxQueued = 2;

    private readonly AppState appState;
    private readonly IVoicePromptRemoteSettings voicePromptRemoteSettings;
    private readonly AnalyticsSender analyticsSender = new();
    private readonly Queue<AudioClipInfo> audioClipsQueue = new();
    private readonly Action<Scene, Scene> activeSceneChanged;
    private bool doNotScheduleOtherSounds;
    private bool subscribed;
    private static AudioSource? speaking;

    static VoicePromptService() => EngineLoop.AddResetAction(static () => speaking = null);

    /// <summary>A prompt is being said now: a game's own voice line waits for it rather than talk over it.</summary>
    public static bool Speaking => speaking.IsAlive() && speaking!.IsPlaying;

    public VoicePromptService(AppState appState, IVoicePromptRemoteSettings voicePromptRemoteSettings)
    {
        this.appState = appState ?? throw new ArgumentNullException(nameof(appState));
        this.voicePromptRemoteSettings = voicePromptRemoteSettings ?? throw new ArgumentNullException(nameof(voicePromptRemoteSettings));
        activeSceneChanged = (_, _) => audioClipsQueue.Clear();
    }

    public sealed class AudioClipInfo
    {
        public AudioClipInfo(AudioClip audioClip) => AudioClip = audioClip;

        public AudioClip AudioClip { get; }

        /// <summary>The source playing the clip; null until it starts.</summary>
        public AudioSource? AudioSource { get; set; }
    }

    /// <summary>The number of accepted prompts that wait or play.</summary>
    public int QueuedCount => audioClipsQueue.Count;

    public void Initialize()
    {
        voicePromptRemoteSettings.ReadRemoteSettings();
        analyticsSender.Start();
        if (subscribed) return;
        subscribed = true;
        SceneManager.ActiveSceneChanged += activeSceneChanged;
    }

    public void Dispose()
    {
        analyticsSender.Dispose();
        if (!subscribed) return;
        subscribed = false;
        SceneManager.ActiveSceneChanged -= activeSceneChanged;
    }

    public bool TryPlaySound(string name, Action? onComplete = null) => TryPlaySound(name, 1f, 1f, false, onComplete);

    public bool TryPlaySound(string name, float volume, float speed = 1f, bool doNotScheduleOtherSounds = false, Action? onComplete = null)
    {
        if (!voicePromptRemoteSettings.Enabled) return false;
        if (this.doNotScheduleOtherSounds) return false;
        if (string.IsNullOrEmpty(name)) return false;
        if (speed == 0f || volume == 0f || string.IsNullOrWhiteSpace(name)) return false;
        if (audioClipsQueue.Count >= MaxQueued) return false;
        var clip = SoundLoader.GetAudioClip(ClipPath(name));
        if (!clip.IsAlive()) return false;
        RoutineHelper.StartRoutine(QueueRoutine(clip!, volume, speed, doNotScheduleOtherSounds, onComplete));
        return true;
    }

    /// <summary>EN/VoicePrompt/BRAVO for BRAVO in English.</summary>
    public string ClipPath(string name) => appState.currentLangStr.ToUpperInvariant() + "/" + FolderName + "/" + name;

    public bool CheckSoundIsPlaying(string soundName)
    {
        if (string.IsNullOrWhiteSpace(soundName) || audioClipsQueue.Count == 0) return false;
        var source = audioClipsQueue.Peek().AudioSource;
        return source.IsAlive() && source!.Clip is { } clip && string.Equals(clip.Name, soundName, StringComparison.Ordinal) && source.IsPlaying;
    }

    public void ForceStopSound(string name)
    {
        if (audioClipsQueue.Count == 0) return;
        var head = audioClipsQueue.Peek();
        if (!string.Equals(head.AudioClip.Name, name, StringComparison.InvariantCultureIgnoreCase)) return;
        audioClipsQueue.Dequeue();
        if (head.AudioSource.IsAlive()) head.AudioSource!.Stop();
    }

    private IEnumerator QueueRoutine(AudioClip clip, float volume, float speed, bool noSchedule, Action? onComplete)
    {
        // The prompt accepted last decides, also when its flag is off.
        doNotScheduleOtherSounds = noSchedule;
        var entry = new AudioClipInfo(clip);
        audioClipsQueue.Enqueue(entry);
        // A prompt that left the queue meanwhile (scene change, forced stop) is dropped.
        while (audioClipsQueue.Contains(entry) && !ReferenceEquals(audioClipsQueue.Peek(), entry)) yield return null;
        if (audioClipsQueue.Count == 0 || !ReferenceEquals(audioClipsQueue.Peek(), entry))
        {
            if (noSchedule && doNotScheduleOtherSounds) doNotScheduleOtherSounds = false;
            yield break;
        }
        var sound = ToolkitAudio.PlaySound(clip, volume, speed, groupName: ToolkitAudio.GroupNameVoice);
        entry.AudioSource = sound?.Source;
        speaking = entry.AudioSource;
        RoutineHelper.StartRoutine(EndWatch(entry, noSchedule, onComplete));
    }

    private IEnumerator EndWatch(AudioClipInfo entry, bool noSchedule, Action? onComplete)
    {
        var source = entry.AudioSource;
        while (source.IsAlive() && !source!.IsPlaying) yield return null;
        while (source.IsAlive() && source!.IsPlaying) yield return null;
        if (audioClipsQueue.Count > 0 && ReferenceEquals(audioClipsQueue.Peek(), entry)) audioClipsQueue.Dequeue();
        onComplete?.Invoke();
        if (noSchedule && doNotScheduleOtherSounds) doNotScheduleOtherSounds = false;
    }
}
