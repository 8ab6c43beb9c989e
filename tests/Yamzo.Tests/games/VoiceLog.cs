using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Injection;
using Tiko.ToolKit;
using Tiko.ToolKit.State;

namespace Yamzo.Games.Tests;

/// <summary>What a child hears of a game played headless in a language: the voice lines started, each as the resource
/// it came from ("Sounds/RU/VoicePrompt/FEED_LITTLE_ONE", "Sounds/RU/3"), in order.</summary>
public sealed class VoiceLog : IDisposable
{
    private readonly List<string> heard = new();
    private int seen;

    /// <summary>Call after the world is made and before its scene loads.</summary>
    public VoiceLog(VorlinAppUILang lang)
    {
        AppState.Instance!.currentLang = lang;
        Folder = lang.ToString().ToUpperInvariant();
        ProjectContext.InstallerNames = new() { nameof(Zoriri.Tests.FanfaresInstaller), nameof(SpokenPromptsInstaller) };
        AudioStartLog.Enabled = true;
    }

    public void Dispose() => AudioStartLog.Enabled = false;

    /// <summary>The language's voice folder ("EN", "RU").</summary>
    public string Folder { get; }

    /// <summary>The resource of a voice prompt in this language.</summary>
    public string Prompt(string id) => $"Sounds/{Folder}/{VoicePromptService.FolderName}/{id}";

    /// <summary>The resource of a spoken number in this language.</summary>
    public string Number(int n) => $"Sounds/{Folder}/{n}";

    /// <summary>Every voice line started so far.</summary>
    public IReadOnlyList<string> All
    {
        get
        {
            var log = AudioStartLog.Entries;
            int total = AudioStartLog.Total;
            for (int i = Math.Max(seen, total - log.Count); i < total; i++)
            {
                var e = log[i - (total - log.Count)];
                if (e.Group == Tiko.ToolKit.Audio.Audio.GroupNameVoice && e.Path is not null) heard.Add(e.Path);
            }
            seen = total;
            return heard;
        }
    }

    /// <summary>How many times the line was started from the mark on (a count of <see cref="All"/>).</summary>
    public int Count(string line, int from = 0) => All.Skip(from).Count(p => string.Equals(p, line, StringComparison.OrdinalIgnoreCase));

    /// <summary>The real time the line last started at, read back from its frame (the test host's frames are all
    /// alike).</summary>
    public double StartedAt(string line)
    {
        var last = AudioStartLog.Entries.Last(e => e.Group == Tiko.ToolKit.Audio.Audio.GroupNameVoice && string.Equals(e.Path, line, StringComparison.OrdinalIgnoreCase));
        return Time.RealtimeDouble - (Time.FrameCount - last.Frame) * (double)Time.UnscaledDeltaTime;
    }

    public string Said(int from = 0) => string.Join(", ", All.Skip(from));
}
