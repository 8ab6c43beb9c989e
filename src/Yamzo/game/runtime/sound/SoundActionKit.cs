// What the sound actions share: the mixer group names they route to, the audio sources of the
// toolkit's audio controller (where every sound played through Audio has its source), and
// placing a played source at the main camera.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Audio;
using Zoriri.SoundLoader;

namespace Zoriri.Runtime;

public enum SoundMixerGroup
{
    sfx = 0,
    voice_main = 1,
    music = 2,
    voice_back = 3,
    Master = 4,
}

/// <summary>How a sound or voice name is taken from the scene.</summary>
public enum MuteTypes
{
    FoodName = 0,
    PersName = 1,
    SizeName = 2,
    Purity = 3,
    ColorName = 4,
}

/// <summary>Frame time counted against a clip's length: when a voice has had time to end.</summary>
internal struct ClipClock
{
    public float Length;
    public float Counted;

    public void Start(float length)
    {
        Length = length;
        Counted = 0f;
    }

    /// <summary>Adds this frame's time; true once the count exceeds the length.</summary>
    public bool Advance()
    {
        Counted += Time.DeltaTime;
        return Counted > Length;
    }
}

internal static class SoundActionKit
{
    /// <summary>Once the clip's length has passed: sends the event (when set) and finishes.</summary>
    public static void FinishWhenClipPassed(this Engine.StateMachines.FsmStateAction action, ref ClipClock clock, Engine.StateMachines.FsmEvent? finishEvent)
    {
        if (!clock.Advance()) return;
        if (finishEvent is not null) action.SendEvent(finishEvent);
        action.Finish();
    }

    /// <summary>Routes the source to the first mixer group matching the name; without one it keeps its output.</summary>
    public static void Route(AudioSource? source, AudioMixer? mixer, string groupName)
    {
        if (!source.IsAlive() || mixer is null) return;
        var groups = mixer.FindMatchingGroups(groupName);
        if (groups.Length > 0) source!.OutputAudioMixerGroup = groups[0];
    }

    public static AudioMixer? Mixer() => Resources.Load<AudioMixer>(QBExtensions.MixerPath);

    /// <summary>The audio sources on the audio controller's object, in order; none when there is no controller.</summary>
    public static AudioSource[] ControllerSources()
    {
        var found = EngineObject.FindObjectsOfType<AudioController>();
        if (found.Count == 0 || !found[0].IsAlive()) return System.Array.Empty<AudioSource>();
        var list = new List<AudioSource>();
        found[0].SceneObject.GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Moves the object of the sound's source to the main camera's position.</summary>
    public static AudioSource? PlaceAtMainCamera(Sound? sound)
    {
        var source = sound?.Source;
        if (!source.IsAlive()) return null;
        var camera = Zoriri.SceneCamera.GetMainCamera();
        if (camera.IsAlive()) source!.SceneObject.Transform.Position = camera!.SceneObject.Transform.Position;
        return source;
    }

    public static string GroupName(Zoriri.SoundLoader.SoundLoader.MixerGroup group) => group.ToString();

    /// <summary>The longest a voice line waits for a spoken instruction to end.</summary>
    public const float InstructionWaitSeconds = 6f;

    /// <summary>Says a game's voice line (a number, a letter) now, or once its scene is the active one (the change of
    /// the active scene stops every sound) and the game's instruction has been said, so the child hears the
    /// instruction and then the task, not both at once nor a line cut off.</summary>
    public static void AfterInstruction(SceneObject owner, System.Action say)
    {
        var scene = owner.Scene;
        if (!MustWait(scene)) say();
        else Tiko.ToolKit.Multithreading.RoutineHelper.StartRoutine(WaitForInstruction(scene, say));
    }

    private static bool MustWait(Scene? scene) =>
        SayGameInstruction.StartPending || Common.Scripts.Modules.VoicePrompts.Scripts.VoicePromptService.Speaking
        || (scene is not null && !ReferenceEquals(SceneManager.GetActiveScene(), scene) && scene.IsLoaded);

    private static System.Collections.IEnumerator WaitForInstruction(Scene? scene, System.Action say)
    {
        float waited = 0f;
        while (MustWait(scene) && waited < InstructionWaitSeconds)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        say();
    }

    /// <summary>The current language's name ("ru", "msMY").</summary>
    public static string LanguageName => SoundLoaderState.CurrentLangStr;

    /// <summary>The voice language of the current language ("en" for the languages without voices).</summary>
    public static string VoiceLanguageName => CheckUnsupportedLangYZ4.GetSupportLangDependOnGame().ToString();
}
