using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>What a child hears in a game: the voices of the child's language (the clips under its sound folder) started
/// since the last telling was found, each with the time of the frame it started in. A telling is clips heard one right
/// after the other, none said over the one before it. It turns the engine's start log on while it listens.</summary>
public sealed class VoiceTellings : IDisposable
{
    private readonly List<(string Path, float At)> heard = new();
    private int seen;

    public VoiceTellings(VorlinAppUILang lang)
    {
        Folder = $"Sounds/{lang.ToString().ToUpperInvariant()}/";
        AudioStartLog.Enabled = true;
        seen = AudioStartLog.Total;
        EngineLoop.AddHook(FramePhase.EndOfFrame, Listen);
    }

    public void Dispose()
    {
        EngineLoop.RemoveHook(FramePhase.EndOfFrame, Listen);
        AudioStartLog.Enabled = false;
    }

    private void Listen()
    {
        var log = AudioStartLog.Entries;
        int total = AudioStartLog.Total, first = total - log.Count;
        // The engine's reset empties the log.
        if (total < seen) seen = 0;
        for (int i = Math.Max(seen, first); i < total; i++)
            if (log[i - first].Path is { } path && path.StartsWith(Folder, StringComparison.Ordinal)) heard.Add((path, Time.UnscaledTime));
        seen = total;
    }

    /// <summary>"Sounds/EN/".</summary>
    public string Folder { get; }

    public Func<string, bool> Prompt(string id) => Clip(Folder + "VoicePrompt/" + id);

    public Func<string, bool> Letter(string translit) => Clip(Folder + "_LETTERS/" + translit);

    /// <summary>The name of a food: the object's name or its part before an underscore, straight under the folder.</summary>
    public Func<string, bool> NameOf(SceneObject food)
    {
        string name = food.Name;
        return p => p.StartsWith(Folder, StringComparison.Ordinal) && p.IndexOf('/', Folder.Length) < 0 && name.StartsWith(p[Folder.Length..], StringComparison.Ordinal);
    }

    public static Func<string, bool> Clip(string path) => p => p == path;

    /// <summary>What was heard since the last telling found, for a failure's message.</summary>
    public string Said => string.Join(", ", heard.Select(h => h.Path));

    /// <summary>True (and what was heard forgotten, so ask once) once the telling is among the clips heard. A telling whose clip
    /// starts before the one before it has ended fails the test.</summary>
    public bool Told(params Func<string, bool>[] clips)
    {
        for (int start = 0; start + clips.Length <= heard.Count; start++)
        {
            if (!clips.Select((c, k) => c(heard[start + k].Path)).All(m => m)) continue;
            for (int k = 1; k < clips.Length; k++)
            {
                var (before, at) = heard[start + k - 1];
                float length = Zoriri.SoundLoader.SoundLoader.GetAudioClip(before["Sounds/".Length..])!.Length;
                // An end noticed in a frame lets the next clip start in it: a frame's time early at most.
                Assert.True(heard[start + k].At >= at + length - 0.12f,
                    $"{heard[start + k].Path} starts {heard[start + k].At - at:0.00} s after {before}, which lasts {length:0.00} s");
            }
            heard.Clear();
            return true;
        }
        return false;
    }
}
