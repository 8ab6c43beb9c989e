/*
 * Drives the shell's console commands by their path, as a user of the console would, and checks
 * the effect on the game. The banner cases run against a container holding a recording service, so
 * the mode a command sets can be read back. The finishing case runs against a small state machine
 * whose active state shows which global event reached it last.
 */
using System;
using Engine;
using Engine.DebugConsole;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Zoriri.Ads.Banner;
using Xunit;
using Zoriri.Infrastructure.Edition;

namespace Common.Scripts.DebugConsoleExtensions.Tests;

/// <summary>The shell's console commands: the banner modes through the container, and finishing the game.</summary>
public sealed class ShellConsoleCommandsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Zoriri/BannerAds/OFF", BannerAdsMode.disabled)]
    [InlineData("Zoriri/BannerAds/ON", BannerAdsMode.enabledAlways)]
    [InlineData("Zoriri/BannerAds/Normal", BannerAdsMode.remotes)]
    public void TheBannerCommandsSetTheModeAndHideTheConsole(string path, BannerAdsMode mode)
    {
        // The console makes its commands before the shell's container exists.
        ConsoleWindow.RegisterCommands(typeof(FinishGame).Assembly);
        var banners = new ModeRecorder();
        // The starting mode must differ from the expected one, or a command that did nothing would
        // pass: the enabledAlways case starts from disabled, the other two from enabledAlways.
        banners.SetBannerAdsMode(BannerAdsMode.enabledAlways == mode ? BannerAdsMode.disabled : BannerAdsMode.enabledAlways);
        var container = new DiContainer();
        container.Bind<IBannerAdsService>().FromInstance(banners);
        container.Bind<DebugConsoleCommandFactory>().AsSingle().NonLazy();
        container.Build();
        // Opened first so that the closed console at the end is the command's doing.
        ConsoleWindow.Show();

        Assert.True(ConsoleWindow.Execute(path).Success);
        Assert.Equal(mode, banners.Mode);
        Assert.False(ConsoleWindow.IsOpen);
    }

    [Fact]
    public void FinishingTheGameWarnsTheScenesAFrameBeforeItFinishesThem()
    {
        using var content = new ContentFolder().Use();
        // Each global event leads to its own state from wherever the machine is, so the active
        // state's name identifies the last event received.
        content.Write("Resources/Fsm/Finish.fsm.yaml", """
            events:
              - { name: Roror/CheatPrepareToFinish, global: true }
              - { name: Roror/FinishGame, global: true }
              - { name: YZ2/FinishGame, global: true }
              - { name: Zoriri/StartBubbles, global: true }
            globalTransitions: { Roror/CheatPrepareToFinish: Prepared, Roror/FinishGame: Finished, YZ2/FinishGame: Series, Zoriri/StartBubbles: Bubbles }
            states:
              - name: Playing
              - name: Prepared
              - name: Finished
              - name: Series
              - name: Bubbles
            """);
        var game = new SceneObject("game").AddComponent<FsmComponent>();
        game.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Finish"));
        host.Step();
        ConsoleWindow.RegisterCommands(typeof(FinishGame).Assembly);

        Assert.True(ConsoleWindow.Execute("Zoriri/FinishGame").Success);
        // No frame has been stepped since Execute, so the prepare event is sent within the command
        // itself. The finishing events follow within two frames, and ending in Bubbles shows that
        // Zoriri/StartBubbles came last.
        Assert.Equal("Prepared", game.ActiveStateName);
        host.Step(2);
        Assert.Equal("Bubbles", game.ActiveStateName);
    }

    private sealed class ModeRecorder : IBannerAdsService
    {
        public BannerAdsMode Mode { get; private set; } = BannerAdsMode.remotes;

        public bool IsShown => false;

        public void SetBannerAdsMode(BannerAdsMode mode) => Mode = mode;
    }
}
