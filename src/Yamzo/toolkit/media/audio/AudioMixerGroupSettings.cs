// A settings asset that assigns single clips to mixer groups: a clip listed here plays through
// its group's mixer group whatever sound group plays it. A clip listed under two groups belongs
// to the first; a missing asset behaves as an empty one.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Configuration;

namespace Tiko.ToolKit.Audio;

public sealed class AudioMixerGroupSettings : SettingsAsset
{
    public const string ResourceFolder = "AudioMixers/";
    public const string AssetName = "AudioMixerGroupSettings";

    private static AudioMixerGroupSettings? instance;

    public LabeledAudioClipGroup[]? audioGroups;
    private readonly Dictionary<AudioClip, string> clipsToGroupName = new(ReferenceEqualityComparer.Instance);

    static AudioMixerGroupSettings()
    {
        EngineLoop.AddResetAction(static () => instance = null);
    }

    [Serializable]
    public struct LabeledAudioClipGroup
    {
        public string groupName;
        public AudioClip[]? clips;
    }

    public static AudioMixerGroupSettings Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            instance = ConfigSettingsAssetCreator.CreateFromResources<AudioMixerGroupSettings>(ResourceFolder, AssetName);
            instance.BuildMap();
            return instance;
        }
    }

    /// <summary>The mixer-group name assigned to the clip, or null.</summary>
    public string? GetAudioMixerGroupName(AudioClip clip) => clipsToGroupName.TryGetValue(clip, out var name) ? name : null;

    protected override void OnAfterLoad() => BuildMap();

    /// <summary>Rebuilds the clip map from the authored groups.</summary>
    public void BuildMap()
    {
        if (audioGroups is null) return;
        clipsToGroupName.Clear();
        foreach (var group in audioGroups)
        {
            if (group.clips is null || group.clips.Length == 0) continue;
            foreach (var clip in group.clips)
                if (clip.IsAlive()) clipsToGroupName.TryAdd(clip, group.groupName);
        }
    }
}
