// Access to the application's one mixer asset: its groups by name (the first group of a name
// wins; a duplicate is reported) and its exposed parameters, optionally as linear volumes.
// A missing mixer resource is looked for again on every use.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Extensions.Code;

namespace Tiko.ToolKit.Audio;

/// <summary>
/// Wraps the mixer resource behind static calls that first run Initialize, which loads the asset
/// and indexes its groups while no live one is cached. Without a mixer the lookups return null and
/// the parameter calls return false, so callers must expect failure. The reset action empties the
/// cache, and the next use loads afresh.
/// </summary>
public static class VorlinAudioMixer
{
    public const string ResourcePath = "AudioMixers/VorlinAudioMixer";
    public const string DuplicateGroupMessage = "Audio mixer groups must have unique names";
    private const float SilenceDb = -144f;

    public static EngineObject? mixerController;
    public static AudioMixer? mixer;
    public static readonly Dictionary<string, AudioMixerGroup> Groups = new(StringComparer.Ordinal);

    static VorlinAudioMixer()
    {
        EngineLoop.AddResetAction(static () =>
        {
            mixerController = null;
            mixer = null;
            Groups.Clear();
        });
    }

    public static AudioMixer? Mixer
    {
        get
        {
            Initialize();
            return mixer;
        }
    }

    public static AudioMixerGroup? GetGroup(string name)
    {
        Initialize();
        return Groups.TryGetValue(name, out var g) ? g : null;
    }

    public static bool GetFloat(string name, out float value, bool convertDB = false)
    {
        Initialize();
        if (mixer is null)
        {
            value = 0f;
            return false;
        }
        bool ok = mixer.GetFloat(name, out value);
        // Converts whatever the mixer gave, even when ok is false, so the result must be checked
        // before the value is used. A reading of -20 dB becomes 0.1.
        if (convertDB) value = DecibelToAudioVolume(value);
        return ok;
    }

    public static bool SetFloat(string name, float value, bool convertDB = false)
    {
        Initialize();
        if (convertDB) value = AudioVolumeToDecibel(value);
        return mixer is not null && mixer.SetFloat(name, value);
    }

    public static bool ClearFloat(string name)
    {
        Initialize();
        return mixer is not null && mixer.ClearFloat(name);
    }

    private static void Initialize()
    {
        // This reference alone decides whether to load; it is set only after a successful load, so
        // a failed one is retried, and its error logged, at the next use.
        if (mixerController.IsAlive()) return;
        EngineObject? loaded;
        try { loaded = Resources.Load(ResourcePath, typeof(AudioMixer)); }
        catch (ContentException e)
        {
            EngineLog.Error(("Audio mixer '" + ResourcePath + "' cannot be read: " + e.Message).WithTime());
            return;
        }
        if (loaded is not AudioMixer m) return;
        mixerController = m;
        mixer = m;
        // Groups of an earlier mixer must go first, or TryAdd would keep them over the new ones of
        // the same name.
        Groups.Clear();
        foreach (var g in m.FindMatchingGroups(""))
            if (!Groups.TryAdd(g.Name, g)) EngineLog.Error(DuplicateGroupMessage.WithTime());
    }

    /// <summary>
    /// 1 gives 0 dB and 0.5 about -6 dB; zero and below take the floor, as the logarithm has no
    /// finite value there.
    /// </summary>
    private static float AudioVolumeToDecibel(float volume) => volume > 0f ? 20f * MathF.Log10(volume) : SilenceDb;

    /// <summary>
    /// The floor of -144 dB comes back as about 0.00000006, not exactly 0.
    /// </summary>
    private static float DecibelToAudioVolume(float db) => MathF.Pow(10f, db / 20f);
}
