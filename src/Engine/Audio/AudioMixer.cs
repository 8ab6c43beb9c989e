// A mixer asset: a tree of groups, each with a volume in decibels, and exposed parameters
// that set a group's volume by name at run time. Group volumes along the path from the root
// add in dB (multiply as gains). Content: `NAME.mixer.yaml` under Resources:
//   groups:
//     - name: Master
//       volume: 0                 # dB, optional (0)
//       children:
//         - { name: sfx }
//         - { name: music, volume: -6 }
//   exposed:
//     - { name: MusicVolume, group: music }
// Group paths run from the root ("Master/music"); FindMatchingGroups("music") gives every
// group whose path contains that text, in tree order ("" gives all).
using System;
using System.Collections.Generic;
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Engine;

public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, AudioMixerGroup? parent, string name, float volumeDb)
    {
        AudioMixer = mixer;
        Parent = parent;
        Name = name;
        AuthoredVolumeDb = volumeDb;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer AudioMixer { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>From the root group, slash-separated.</summary>
    public string Path { get; }

    public float AuthoredVolumeDb { get; }

    /// <summary>The group's own volume: an exposed parameter's value when set, else the authored one.</summary>
    public float VolumeDb => AudioMixer.OverrideOf(this) ?? AuthoredVolumeDb;

    /// <summary>The group's volume with its parents', in dB.</summary>
    public float TotalVolumeDb
    {
        get
        {
            float db = 0f;
            for (var g = this; g is not null; g = g.Parent) db += g.VolumeDb;
            return db;
        }
    }

    /// <summary>The linear gain of <see cref="TotalVolumeDb"/>.</summary>
    public float Gain => AudioMixer.DecibelsToLinear(TotalVolumeDb);
}

public sealed class AudioMixer : EngineObject
{
    /// <summary>The dB given for silence.</summary>
    public const float SilenceDb = -80f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioMixerGroup, float> overrides = new();
    private static readonly List<AudioMixer> live = new();

    public AudioMixer(string name) { Name = name; }

    /// <summary>Every group, parents before children, in authored order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (null: a root).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A mixer group needs a name.", nameof(name));
        if (parent is not null && parent.AudioMixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        if (!float.IsFinite(volumeDb)) throw new ArgumentOutOfRangeException(nameof(volumeDb), volumeDb, "A volume in dB must be finite.");
        var g = new AudioMixerGroup(this, parent, name, volumeDb);
        int at = groups.Count;
        if (parent is not null)
        {
            // After the parent's last descendant, so the list stays in tree order.
            at = groups.IndexOf(parent) + 1;
            while (at < groups.Count && IsUnder(groups[at], parent)) at++;
        }
        groups.Insert(at, g);
        return g;
    }

    private static bool IsUnder(AudioMixerGroup g, AudioMixerGroup ancestor)
    {
        for (var p = g.Parent; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as a parameter.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrWhiteSpace(parameter)) throw new ArgumentException("An exposed parameter needs a name.", nameof(parameter));
        if (group.AudioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (!exposed.TryAdd(parameter, group)) throw new ArgumentException($"The parameter '{parameter}' is exposed twice.", nameof(parameter));
    }

    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        var found = new List<AudioMixerGroup>();
        foreach (var g in groups) if (g.Path.Contains(subPath, StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>Sets an exposed parameter (dB); false when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposed.TryGetValue(name, out var g) || !float.IsFinite(value)) return false;
        overrides[g] = value;
        return true;
    }

    /// <summary>Reads an exposed parameter (dB): the value set, else the authored one.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!exposed.TryGetValue(name, out var g)) { value = 0f; return false; }
        value = g.VolumeDb;
        return true;
    }

    /// <summary>Back to the authored value.</summary>
    public bool ClearFloat(string name)
    {
        if (!exposed.TryGetValue(name, out var g)) return false;
        overrides.Remove(g);
        return true;
    }

    internal float? OverrideOf(AudioMixerGroup g) => overrides.TryGetValue(g, out var v) ? v : null;

    public static float DecibelsToLinear(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDecibels(float linear) => linear <= 0f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(linear));

    /// <summary>Parameters set at run time are not kept across engine resets (tests).</summary>
    internal static void ResetStatics()
    {
        foreach (var m in live) m.overrides.Clear();
        live.Clear();
    }

    internal static void Track(AudioMixer m) { if (!live.Contains(m)) live.Add(m); }

    /// <summary>Reads a mixer file's text; errors name the file and line.</summary>
    public static AudioMixer Parse(string text, string file, string name)
    {
        var mixer = new AudioMixer(name);
        var root = ContentYaml.Parse(text, file);
        if (root is null) throw new ContentException(file, "a mixer file needs 'groups'");
        var map = ContentYaml.ExpectMap(file, root, "a mixer");
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            if (key == "groups") ReadGroups(mixer, file, value, null);
            else if (key == "exposed") { }
            else throw ContentYaml.Error(file, keyNode, $"unknown mixer key '{key}' (known: groups, exposed)");
        }
        if (mixer.groups.Count == 0) throw ContentYaml.Error(file, map, "a mixer needs at least one group");
        if (ContentYaml.Get(map, "exposed") is { } ex)
        {
            foreach (var item in ContentYaml.ExpectList(file, ex, "the exposed parameters"))
            {
                var p = ContentYaml.ExpectMap(file, item, "an exposed parameter");
                string pname = ContentYaml.ExpectText(file, ContentYaml.Get(p, "name") ?? throw ContentYaml.Error(file, p, "missing 'name'"), "a name");
                var gnode = ContentYaml.Get(p, "group") ?? throw ContentYaml.Error(file, p, "missing 'group'");
                string gname = ContentYaml.ExpectText(file, gnode, "a group name");
                var g = mixer.groups.Find(x => x.Name == gname || x.Path == gname) ?? throw ContentYaml.Error(file, gnode, $"no group '{gname}' in the mixer");
                try { mixer.Expose(pname, g); }
                catch (ArgumentException e) { throw ContentYaml.Error(file, p, e.Message); }
            }
        }
        return mixer;
    }

    private static void ReadGroups(AudioMixer mixer, string file, YamlNode node, AudioMixerGroup? parent)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in ContentYaml.ExpectList(file, node, "a list of groups"))
        {
            var g = ContentYaml.ExpectMap(file, item, "a group");
            var nameNode = ContentYaml.Get(g, "name") ?? throw ContentYaml.Error(file, g, "a group needs a 'name'");
            string gname = ContentYaml.ExpectText(file, nameNode, "a group name");
            if (string.IsNullOrWhiteSpace(gname)) throw ContentYaml.Error(file, nameNode, "a group name cannot be blank");
            if (!seen.Add(gname)) throw ContentYaml.Error(file, nameNode, $"two groups named '{gname}' under one parent");
            float db = 0f;
            if (ContentYaml.Get(g, "volume") is { } v)
            {
                string t = ContentYaml.ExpectText(file, v, "a volume in dB");
                if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out db) || !float.IsFinite(db))
                    throw ContentYaml.Error(file, v, $"a volume in dB is a number, got '{t}'");
            }
            foreach (var (key, keyNode, _) in ContentYaml.Entries(file, g))
                if (key is not ("name" or "volume" or "children")) throw ContentYaml.Error(file, keyNode, $"unknown group key '{key}' (known: name, volume, children)");
            var group = mixer.AddGroup(gname, parent, db);
            if (ContentYaml.Get(g, "children") is { } children) ReadGroups(mixer, file, children, group);
        }
    }
}
