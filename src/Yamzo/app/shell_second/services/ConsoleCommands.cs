// The second edition's debug-console commands: a page with a button that finishes the running
// game with its fanfare, a page that forces rate-the-app beside its current settings, and the
// promotion objects the manager holds (the crash-test commands under the edition's labels are the
// toolkit's, which stand in both folders). A page is made through the shell's container the first time its command runs (the console makes
// its commands before that container exists) and kept; its command leaves the console open.
using Engine;
using Engine.DebugConsole;
using LegacyScripts.UI.RateUs;
using Tiko.ToolKit.StandardMenus.RateApp;
using Zoriri;
using Zoriri.Infrastructure.Edition;

namespace Pivra.Orvel.YamzoDebugConsole
{
    /// <summary>Shows its page, made once through the shell's container; the console stays open for it.</summary>
    public abstract class PageCommand<TPage> : ConsoleCommand where TPage : ConsoleView
    {
        private TPage? viewBuilder;

        public TPage? ViewBuilder => viewBuilder;

        public override void Execute(CommandArguments arguments)
        {
            viewBuilder ??= DebugConsoleCommandFactory.CreateCommand<TPage>();
            Description.HideConsoleAfterRun = false;
            ConsoleWindow.PushView(viewBuilder);
        }

        /// <summary>Closes every page and the console before a button acts on the game.</summary>
        public static void CloseConsole()
        {
            ConsoleWindow.CloseAllViews();
            ConsoleWindow.Hide();
        }
    }

    public sealed class FinishGameViewBuilder : ConsoleView
    {
        public FinishGameViewBuilder(ITotal_fanfares_controller totalFanfaresController) : base("FinishGame")
        {
            AddCategory("Actions").AddButton("FinishGame", _ =>
            {
                PageCommand<FinishGameViewBuilder>.CloseConsole();
                totalFanfaresController.PlayFanfare();
            });
        }
    }

    public sealed class RateUsViewBuilder : ConsoleView
    {
        private readonly ConsoleCategory settingsGroup;
        private ConsoleText? node;

        public RateUsViewBuilder(IApplicationRateUsController rateUsController) : base("RateUs settings")
        {
            AddCategory("Actions").AddButton("Force show Rate Us", _ =>
            {
                PageCommand<RateUsViewBuilder>.CloseConsole();
                rateUsController.ConsoleShowRateUs();
            });
            settingsGroup = AddCategory("Settings");
        }

        public override void OnPrepareToShow()
        {
            DrawResults();
            base.OnPrepareToShow();
        }

        private void DrawResults()
        {
            node?.Remove();
            node = settingsGroup.AddText(RateAppEngine.Settings.ToExtendedSettings(), resizable: true);
        }
    }

    /// <summary>The promotion objects the manager holds (its direct children, banners left out), one name a line.</summary>
    public sealed class CrossPromoViewBuilder : ConsoleView
    {
        private readonly Tiko.CrossPromotion.CrossManager crossManager;
        private readonly System.Text.StringBuilder log = new();
        private ConsoleText? node;

        public CrossPromoViewBuilder(Tiko.CrossPromotion.CrossManager crossManager) : base("Cross Promo Icon Name") => this.crossManager = crossManager;

        public override void OnPrepareToShow()
        {
            if (crossManager.IsAlive())
                foreach (var child in crossManager.Transform.Children)
                    if (!child.SceneObject.Name.Contains("banner", System.StringComparison.Ordinal)) log.Append(child.SceneObject.Name).Append('\n');
            DrawResults();
            base.OnPrepareToShow();
        }

        private void DrawResults()
        {
            node?.Remove();
            node = AddText(log.ToString(), resizable: true);
            log.Clear();
        }
    }

    [ConsoleCommand("Yamzo/Cross Promo Icon Name")]
    public sealed class CrossPromoIconForDebugConsole : PageCommand<CrossPromoViewBuilder> { }

    [ConsoleCommand("Yamzo/FinishGame")]
    public sealed class FinishGameForDebugConsole : PageCommand<FinishGameViewBuilder> { }

    [ConsoleCommand("Yamzo/RateUs settings")]
    public sealed class RateUsSettingsForDebugConsole : PageCommand<RateUsViewBuilder> { }
}
