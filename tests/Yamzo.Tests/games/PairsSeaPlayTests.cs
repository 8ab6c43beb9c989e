using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Independent.MiniGames;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Common.Scripts.Modules.MiniGameLoading;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Yamzo.Games.Tests;

/// <summary>What a code-written game asks of the application besides the fanfares: the voice prompts and the loading flag.</summary>
public sealed class CodeGameShellInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IMiniGameLoading>().To<MiniGameLoading>().AsSingle();
        Container.Bind<IVoicePrompt>().FromInstance(HeardPrompts.Instance);
    }
}

/// <summary>The voice prompts the game asks for, in order (the prompt service's own queueing is tested on its own).</summary>
public sealed class HeardPrompts : IVoicePrompt
{
    public static readonly HeardPrompts Instance = new();

    public readonly List<string> Said = new();

    public void Initialize() { }

    public bool TryPlaySound(string name, Action? onComplete = null) => TryPlaySound(name, 1f, 1f, false, onComplete);

    public bool TryPlaySound(string name, float volume, float speed = 1f, bool doNotScheduleOtherSounds = false, Action? onComplete = null)
    {
        Said.Add(name);
        return true;
    }

    public bool CheckSoundIsPlaying(string soundName) => false;

    public void ForceStopSound(string name) { }
}

public static class PairsWorld
{
    /// <summary>A shipped game scene whose project container also has the voice prompts and the loading flag.</summary>
    public static GameSceneWorld Make(string scene)
    {
        var world = new GameSceneWorld(scene);
        HeardPrompts.Instance.Said.Clear();
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller), nameof(CodeGameShellInstaller) };
        return world;
    }
}

/// <summary>A pairs room played headless by taps on its containers at their screen positions: the game's container and
/// phase, the containers still in play and their lids, and one level played the way a child would (a wrong pair first
/// if asked, then every pair: heard, its letters shown, its foods off the screen).</summary>
public sealed class PairsRound
{
    private readonly GameSceneWorld world;

    public PairsRound(GameSceneWorld world) => this.world = world;

    public static DiContainer Container => FsmInjectSceneContext.Container ?? throw new InvalidOperationException("no game container is published");

    public static IExitableState? Phase => ((GamePhasesStateMachine)Container.ResolveId<IGameStateMachine>(PairsIds.StateMachine)).CurrentState;

    public static List<FoodContainerParams> Shells => Container.Resolve<FoodContainerService>().FoodContainers.Cast<FoodContainerParams>().ToList();

    private static bool VeilUp => SceneObject.Find("Fader")!.GetComponent<BoxCollider2D>()!.Enabled;

    public static bool Touchable(FoodContainerParams s) => s.shellCollider!.Enabled;

    public static string LidState(FoodContainerParams s)
    {
        var a = s.GetComponent<Animator>()!;
        foreach (var name in new[] { "Closed", "Opening", "Open", "Closing" })
            if (a.GetCurrentAnimatorStateInfo(0).IsName(name)) return name;
        return "?";
    }

    private static bool TurnReady(Func<int, bool> count) => Phase is GameplayState && count(Shells.Count) && Shells.All(Touchable) && !VeilUp;

    public void WaitForTurn(int shells) =>
        Assert.True(world.Until(() => TurnReady(n => n == shells), 1200),
            $"the child's turn comes with {shells} containers (phase {Phase?.GetType().Name}, {Shells.Count} containers)");

    /// <summary>Waits for the next level's turn, however many containers it has, and returns how many.</summary>
    public int WaitForLevel(int level)
    {
        Assert.True(world.Until(() => TurnReady(n => n > 0), 1200), $"level {level}'s turn comes (phase {Phase?.GetType().Name}, {SceneObject.Find("FoodCollector")!.Transform.ChildCount} foods loaded, {Shells.Count} containers)");
        return Shells.Count;
    }

    private static bool VoicePlaying(IEnumerable<string> names) => HeardPrompts.Instance.Said.Count > 0 && names.Contains(HeardPrompts.Instance.Said[^1]);

    public void Tap(FoodContainerParams shell) => world.TapAt(shell.Transform.Position + new System.Numerics.Vector3(0, 20, 0));

    /// <summary>One level from its first turn to its last pair; <paramref name="onFirstTap"/> sees the first container open.</summary>
    public void PlayLevel(int count, bool wrongPairFirst, Action? onFirstTap = null)
    {
        WaitForTurn(count);
        var shells = Shells;
        // The level's foods went into its containers, and no second load of them is left behind.
        Assert.Equal(0, SceneObject.Find("FoodCollector")!.Transform.ChildCount);
        // Two containers of each food, each with its letter.
        Assert.All(shells.GroupBy(s => s.ContainerIndex), g => Assert.Equal(2, g.Count()));
        Assert.All(shells, s => Assert.False(string.IsNullOrEmpty(s.FoodLetterOriginalLetter)));
        Assert.All(shells, s => Assert.Equal("Closed", LidState(s)));

        if (wrongPairFirst)
        {
            // A wrong pair: both open, the wrong voice is heard, both shut again, and the turn comes back.
            var first = shells[0];
            var other = shells.First(s => s.ContainerIndex != first.ContainerIndex);
            Tap(first);
            Assert.False(Touchable(first), "an open container takes no second touch");
            onFirstTap?.Invoke();
            onFirstTap = null;
            Tap(other);
            Assert.True(world.Until(() => VoicePlaying(PairsVoicePromptService.WrongPairVoices), 120), "a wrong pair is heard");
            Assert.True(world.Until(() => LidState(first) == "Closing" && LidState(other) == "Closing", 30), "both containers of a wrong pair shut");
            WaitForTurn(count);
        }

        foreach (var pair in shells.GroupBy(s => s.ContainerIndex).ToList())
        {
            var (a, b) = (pair.First(), pair.Last());
            int left = Shells.Count;
            Tap(a);
            onFirstTap?.Invoke();
            onFirstTap = null;
            Tap(b);
            Assert.True(world.Until(() => VoicePlaying(PairsVoicePromptService.CorrectPairVoices), 120), "a pair is heard");
            Assert.True(world.Until(() => a.letterBehaviour!.letter is { } l && l && l.SceneObject.ActiveSelf && l.Text == a.FoodLetterOriginalLetter, 120),
                "the pair's letter shows");
            Assert.Equal(left - 2, Shells.Count);
            Assert.True(world.Until(() => Math.Abs(a.pers!.Position.X) > 1500f && Math.Abs(b.pers!.Position.X) > 1500f, 600), "the pair's foods jump off the screen");
            if (Shells.Count > 0) WaitForTurn(left - 2);
        }
    }

    /// <summary>After the last level: the fanfares, the game's last phase, and the program's end of the game.</summary>
    public void FanfaresEndTheGame(Func<int> ended)
    {
        Assert.True(world.Until(() => GameSceneWorld.Game.ActiveStateName == "Cheer", 900), $"the fanfares start (phase {Phase?.GetType().Name})");
        Assert.IsType<Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.FinishState>(Phase);
        world.FanfaresEndTheGame(ended);
    }
}

/// <summary>The sea pairs played headless by taps on the shells at their screen positions: every shell peeks open and
/// shuts, then the child opens two at a time; a wrong pair is heard and both shells shut again and the game goes on; each
/// pair shows its letters and its foods jump away; the second level comes behind the veil; then the fanfares and the
/// shell's end.</summary>
public sealed class PairsSeaPlayTests : IDisposable
{
    private readonly GameSceneWorld world = PairsWorld.Make("PairsSea");
    private readonly PairsRound round;

    public PairsSeaPlayTests() => round = new PairsRound(world);

    public void Dispose() => world.Dispose();

    private static DiContainer Container => PairsRound.Container;

    private static List<FoodContainerParams> Shells => PairsRound.Shells;

    private void WaitForTurn(int shells) => round.WaitForTurn(shells);

    private void Tap(FoodContainerParams shell) => round.Tap(shell);

    [Fact]
    public void TwoLevelsOfPairsAWrongPairIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(11);
        world.Load();

        foreach (int count in new[] { 4, 6 })
            round.PlayLevel(count, wrongPairFirst: count == 4);

        round.FanfaresEndTheGame(() => ended);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeftMidTurnAndOpenedAgainTheFirstVisitIsGone(bool oneShellOpen)
    {
        var errors = new List<string>();
        void Logged(LogType type, string message, string _)
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert) errors.Add(message);
        }
        EngineLog.MessageLogged += Logged;
        try
        {
            world.Load();
            WaitForTurn(4);
            var firstContainer = Container;
            var firstIdle = (IdleAnimationService)Container.Resolve<IIdleAnimationService>();
            var firstPairs = Container.Resolve<PairsService>();
            if (oneShellOpen)
            {
                Tap(Shells[0]);
                Assert.NotNull(firstPairs.FirstOpenedContainer);
            }
            var opened = firstPairs.FirstOpenedContainer;

            // The child leaves for another scene and stays there past every wait the game had running.
            SceneManager.LoadScene("ScenarioDemo");
            world.Host.Step(3);
            Assert.True(firstContainer.IsDisposed, "the game's container ends with its scene");
            Assert.Null(FsmInjectSceneContext.Container);
            FsmVariables.Global.GetOrAdd<FsmBool>(DefaultHelper.ForceHandVariable).Value = false;
            world.Host.StepSeconds(25f);
            Assert.Null(firstIdle.CurrentShell);
            Assert.False(FsmVariables.Global.GetOrAdd<FsmBool>(DefaultHelper.ForceHandVariable).Value, "the hand of the first visit is not aimed again");

            // Opened again: the new scene's own container, and a touch reaches only the new visit's turn.
            world.Load();
            WaitForTurn(4);
            Assert.NotSame(firstContainer, Container);
            Assert.Same(SceneContext.ContainerFor(SceneManager.GetActiveScene()), Container);
            var shell = Shells[1];
            Tap(shell);
            Assert.Same(shell, Container.Resolve<PairsService>().FirstOpenedContainer);
            Assert.Same(opened, firstPairs.FirstOpenedContainer);
            world.Host.StepSeconds(12f);
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
        finally { EngineLog.MessageLogged -= Logged; }
    }
}
