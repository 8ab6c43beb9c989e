using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.MiniGameLoading;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.State;
using Xunit;
using Zoriri.Runtime;

namespace Yamzo.Games.Tests;

/// <summary>The shipped voice prompts, switched on as the remote switch does in the program: a game's instructions and
/// praises are real clips in the child's language, heard among the game's own voice lines.</summary>
public sealed class SpokenPromptsInstaller : Installer
{
    private sealed class AlwaysOn : IVoicePromptRemoteSettings
    {
        public event Action<bool>? OnReadRemoteSettings;

        public bool Enabled { get; set; } = true;

        public void ReadRemoteSettings() => OnReadRemoteSettings?.Invoke(Enabled);
    }

    public override void InstallBindings()
    {
        var prompts = new VoicePromptService(AppState.Instance!, new AlwaysOn());
        prompts.Initialize();
        Container.Bind<IVoicePrompt>().FromInstance(prompts);
        // The code-written games ask for the loading flag too.
        Container.Bind<IMiniGameLoading>().To<MiniGameLoading>().AsSingle();
    }
}

/// <summary>Every clip heard from the start, in order, with the times it began and stopped being heard; made before a
/// game's scene is loaded and kept across loads.</summary>
public sealed class HeardVoices : Behaviour
{
    public sealed class Heard
    {
        public required string Name { get; init; }
        /// <summary>Where the clip was loaded from ("Sounds/EN/_LETTERS/S"), if from the content.</summary>
        public string? Path { get; init; }
        public required float Length { get; init; }
        public required double Start { get; init; }
        public double? End { get; set; }
    }

    private readonly List<Heard> heard = new();
    private readonly Dictionary<AudioSource, Heard> playing = new();

    /// <summary>Makes the listener and puts the child's language where the program puts it: the application state, the
    /// language global the machines name their clips by, and the voice prompts.</summary>
    public static HeardVoices Speaking(VorlinAppUILang lang)
    {
        AppState.Instance!.currentLang = lang;
        FsmVariables.Global.GetOrAdd<FsmString>("Roror/GameLang").Value = lang.ToString();
        if (!ProjectContext.InstallerNames.Contains(nameof(SpokenPromptsInstaller))) ProjectContext.InstallerNames.Add(nameof(SpokenPromptsInstaller));
        var carrier = new SceneObject(nameof(HeardVoices));
        EngineObject.DontDestroyOnLoad(carrier);
        return carrier.AddComponent<HeardVoices>();
    }

    protected internal override void LateUpdate()
    {
        double now = Time.RealtimeDouble;
        var sources = SoundActionKit.ControllerSources();
        foreach (var (source, h) in playing.ToArray())
            if (!source.IsAlive() || !source.IsPlaying || source.Clip?.Name != h.Name)
            {
                h.End = now;
                playing.Remove(source);
            }
        foreach (var source in sources)
        {
            if (!source.IsPlaying || source.Clip is not { } clip || playing.ContainsKey(source)) continue;
            var h = new Heard { Name = clip.Name, Path = clip.ResourcePath, Length = clip.Length, Start = now };
            heard.Add(h);
            playing[source] = h;
        }
    }

    /// <summary>The hint hand's praises, said in turn after each success.</summary>
    public static readonly string[] Praises = { "BRAVO", "WELL_DONE", "GREAT", "THATS_RIGHT", "EXCELLENT", "GOOD_WORK", "SUPER_DUPER", "YOU_DID_IT" };

    /// <summary>How many times the clip has begun to be heard so far.</summary>
    public int Times(string name) => heard.Count(h => h.Name == name);

    private static readonly HashSet<string> PromptNames = Enum.GetNames<AudioClipNames>().ToHashSet();

    /// <summary>A number, a word of the lift's comparison or a voice prompt: what is said, not an effect.</summary>
    public static bool IsVoice(string name) =>
        int.TryParse(name, out _) || PromptNames.Contains(name) || name is "more than" or "less than" or "equal to"
        || Zoriri.GameActions.Lift.QC_LIFT_BuildCompareString.TurkishForms.Contains(name);

    /// <summary>Every clip heard so far, effects included, in order.</summary>
    public IReadOnlyList<Heard> All => heard;

    /// <summary>The voice lines heard so far, in order.</summary>
    public IReadOnlyList<Heard> Voices => heard.Where(h => IsVoice(h.Name)).ToList();

    public string[] VoiceNames => Voices.Select(h => h.Name).ToArray();

    /// <summary>The voice lines as the child hears them, with the praises (any of the hand's praises) shown as "praise".</summary>
    public string[] Said(IReadOnlyCollection<string> praises) => VoiceNames.Select(n => praises.Contains(n) ? "praise" : n).ToArray();

    /// <summary>Asserts that no voice line began while another was heard, and that each one ended (or goes on) whole.</summary>
    public void NothingSaidOverAnotherOrCutOff()
    {
        var voices = Voices;
        for (int i = 1; i < voices.Count; i++)
        {
            var before = voices[i - 1];
            Assert.True(before.End is { } end && end <= voices[i].Start + 1e-6,
                $"\"{voices[i].Name}\" began at {voices[i].Start:0.00} s while \"{before.Name}\" (from {before.Start:0.00} s) was heard; heard: {string.Join(", ", VoiceNames)}");
        }
        foreach (var v in voices)
            if (v.End is { } end)
                Assert.True(end - v.Start >= v.Length - 0.05, $"\"{v.Name}\" was cut off after {end - v.Start:0.00} of its {v.Length:0.00} s");
    }
}
