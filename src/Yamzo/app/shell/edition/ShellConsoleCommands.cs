// The shell's debug-console commands: the banner modes, and finishing the running game (the
// scenes' machines react to the finishing events). A banner command makes its view, which the
// shell's container injects, when it first runs: the console makes its commands before the
// shell's container exists.
using System.Collections;
using Engine;
using Engine.DebugConsole;
using Engine.StateMachines;
using Zoriri.Ads.Banner;
using Tiko.ToolKit.Multithreading;
using Zoriri.Infrastructure.Edition;

namespace Common.Scripts.DebugConsoleExtensions
{
    /// <summary>The injected side of the banner commands.</summary>
    public sealed class BannerAdsView
    {
        private readonly IBannerAdsService bannerAdsService;

        public BannerAdsView(IBannerAdsService bannerAdsService) => this.bannerAdsService = bannerAdsService;

        public void SetMode(BannerAdsMode mode) => bannerAdsService.SetBannerAdsMode(mode);
    }

    public abstract class BannerAdsCommand : ConsoleCommand
    {
        private readonly BannerAdsMode mode;
        private BannerAdsView? view;

        protected BannerAdsCommand(BannerAdsMode mode) => this.mode = mode;

        public override void Execute(CommandArguments arguments)
        {
            view ??= DebugConsoleCommandFactory.CreateCommand<BannerAdsView>();
            view.SetMode(mode);
            ConsoleWindow.CloseAllViews();
            ConsoleWindow.Hide();
        }
    }

    [ConsoleCommand("Zoriri/BannerAds/OFF")]
    public sealed class DisableBannerAds : BannerAdsCommand
    {
        public DisableBannerAds() : base(BannerAdsMode.disabled) { }
    }

    [ConsoleCommand("Zoriri/BannerAds/ON")]
    public sealed class EnableBannerAds : BannerAdsCommand
    {
        public EnableBannerAds() : base(BannerAdsMode.enabledAlways) { }
    }

    [ConsoleCommand("Zoriri/BannerAds/Normal")]
    public sealed class NormalBannerAds : BannerAdsCommand
    {
        public NormalBannerAds() : base(BannerAdsMode.remotes) { }
    }

    [ConsoleCommand("Zoriri/FinishGame")]
    public sealed class FinishGame : ConsoleCommand
    {
        public const string PrepareEvent = "Roror/CheatPrepareToFinish";
        public static readonly string[] FinishEvents = { "Roror/FinishGame", "YZ2/FinishGame", "Zoriri/StartBubbles" };

        public override void Execute(CommandArguments arguments)
        {
            RoutineHelper.StartRoutine(Finish());
            ConsoleWindow.CloseAllViews();
            ConsoleWindow.Hide();
        }

        private static IEnumerator Finish()
        {
            Fsm.Broadcast(PrepareEvent);
            yield return null;
            foreach (var e in FinishEvents) Fsm.Broadcast(e);
        }
    }
}
