// The sounds started, newest last, for a test of what a child hears and in what order (the
// program's --control "clips"). Off unless asked for; it keeps the newest entries only.
using System.Collections.Generic;

namespace Engine;

public static class AudioStartLog
{
    /// <summary>A sound started: its clip, mixer group, the frame and the unscaled time (seconds) it started at, and its
    /// resource path.</summary>
    public readonly record struct Entry(string Clip, string Group, int Frame, string? Path = null, double Time = 0);

    private const int Capacity = 512;
    private static readonly List<Entry> entries = new();

    static AudioStartLog() => EngineLoop.AddResetAction(() => { entries.Clear(); Total = 0; });

    public static bool Enabled { get; set; }

    /// <summary>The kept entries, oldest first: the last <see cref="Capacity"/> of <see cref="Total"/>.</summary>
    public static IReadOnlyList<Entry> Entries => entries;

    /// <summary>Every entry ever recorded, the dropped ones included.</summary>
    public static int Total { get; private set; }

    internal static void Record(AudioClip clip, AudioSource source)
    {
        if (!Enabled) return;
        if (entries.Count == Capacity) entries.RemoveAt(0);
        entries.Add(new Entry(clip.Name, source.OutputAudioMixerGroup?.Name ?? "", Time.FrameCount, clip.ResourcePath, Time.UnscaledDouble));
        Total++;
    }
}
