// The second edition's menu event (each time the map has loaded), the local-push open-game
// event, and the debug-console pages that show the recorded history of one event group each.
using System;
using Analytics.Common.Enums;
using Engine.DebugConsole;
using LegacyScripts.Infrastructure.Analytics;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using global::Pivra.Orvel;

namespace Analytics
{
    /// <summary>
    /// The fields are read anew at each send, so a value changed here appears from the next menu
    /// event on.
    /// </summary>
    public sealed class ScMenuLogoAnalyticsData
    {
        public string Topic = "sc";
        public string Action = "menu";
        public string ValueName = "value";
        public string Value = string.Empty;
    }

    public sealed class AnalyticsMetaSceneDataLocator
    {
        public ScMenuLogoAnalyticsData ScMenuLogoAnalyticsData { get; } = new();
    }

    public sealed class AnalyticsDataLocator
    {
        public AnalyticsMetaSceneDataLocator MetaSceneData { get; } = new();
    }

    public sealed class PhOpenGameData
    {
        public readonly string Topic = "ph", Action = "openGame";
        /// <summary>
        /// The parameter names for the four values below, in the order ConfigureAndSend writes
        /// them; each name must stay paired with its value there.
        /// </summary>
        public readonly string NumberName = "number", LastNotificationName = "lastNotification", SourceName = "source", MenuTypeName = "menuType";
        public ulong Number;
        public double LastNotification;
        public string? Source;
        public string? MenuType;
    }

    public sealed class AnalyticsLocalPushDataLocator
    {
        private static AnalyticsLocalPushDataLocator? instance;

        static AnalyticsLocalPushDataLocator() => Engine.EngineLoop.AddResetAction(static () => instance = null);

        public AnalyticsLocalPushDataLocator()
        {
            // Only the first instance gets a PhOpenGameData; on a later one the property stays
            // null, so the shared record is reached through Instance. After the reset action has
            // cleared the field, the next one constructed becomes the shared one.
            if (instance is not null) return;
            instance = this;
            PhOpenGameData = new PhOpenGameData();
        }

        public static AnalyticsLocalPushDataLocator? Instance => instance;
        public PhOpenGameData? PhOpenGameData { get; }
    }

    public sealed class PhOpenGameAnalytics
    {
        public const string Push = "push";
        public const string FromIcon = "icon/tray";

        private readonly IAnalyticsDataSender sender;

        public PhOpenGameAnalytics(IAnalyticsDataSender sender) => this.sender = sender;

        /// <summary>
        /// All four parameters are written each time, so the log always reports 4 parameter(s); a
        /// null Source or MenuType stays in the event as null and prints as empty.
        /// </summary>
        public void ConfigureAndSend(PhOpenGameData data)
        {
            var e = new AnalyticsData(data.Topic, data.Action);
            e[data.NumberName] = data.Number;
            e[data.LastNotificationName] = data.LastNotification;
            e[data.SourceName] = data.Source;
            e[data.MenuTypeName] = data.MenuType;
            // The history files an event only under the groups named here, so All has to be listed
            // for it to appear on the page of all events.
            sender.SendAnalytics(e, AnalyticsFilter.All, AnalyticsFilter.PhOpenGame);
        }
    }

    public interface ISendMenuLogoAnalytics
    {
        void Destroy();
        void SendAnalytics();
    }

    public sealed class SendMenuLogoAnalytics : ISendMenuLogoAnalytics
    {
        private readonly IAnalyticsDataSender sender;
        private readonly AnalyticsDataLocator locator;
        private readonly ISceneInfo sceneInfo;
        /// <summary>
        /// The delegate is kept so that Destroy takes off exactly what the constructor added.
        /// </summary>
        private readonly Action send;

        public SendMenuLogoAnalytics(IAnalyticsDataSender sender, AnalyticsDataLocator locator, ISceneInfo sceneInfo)
        {
            this.sender = sender;
            this.locator = locator;
            this.sceneInfo = sceneInfo;
            send = SendAnalytics;
            // Listening starts with construction, and from here on the scene service holds a
            // reference to this object until Destroy is called.
            sceneInfo.MapSceneLoaded += send;
        }

        /// <summary>
        /// Ends only the automatic sending; a direct call of SendAnalytics still works afterwards.
        /// </summary>
        public void Destroy() => sceneInfo.MapSceneLoaded -= send;

        public void SendAnalytics()
        {
            var d = locator.MetaSceneData.ScMenuLogoAnalyticsData;
            var e = new AnalyticsData(d.Topic, d.Action);
            e[d.ValueName] = d.Value;
            sender.SendAnalytics(e, AnalyticsFilter.All, AnalyticsFilter.Menu);
        }
    }

    public interface IApplicationAnalytics
    {
        void Configure();
    }

    public sealed class ApplicationAnalytics : IApplicationAnalytics
    {
        private readonly IAnalyticsDataSender sender;
        private readonly ISceneInfo sceneInfo;

        public ApplicationAnalytics(IAnalyticsDataSender sender, ISceneInfo sceneInfo)
        {
            this.sender = sender;
            this.sceneInfo = sceneInfo;
        }

        /// <summary>
        /// Null until Configure has run; whoever needs to stop the menu event calls Destroy on
        /// this.
        /// </summary>
        public ISendMenuLogoAnalytics? SendMenuLogoAnalytics { get; private set; }

        /// <summary>
        /// Nothing listens for the map before this call, so it must come before the first map load
        /// that should be counted. Call it once: each call makes another subscribed sender, and the
        /// one it replaces in the property keeps its subscription.
        /// </summary>
        public void Configure() => InitializeAnalyticsServices();

        private void InitializeAnalyticsServices() => SendMenuLogoAnalytics = new SendMenuLogoAnalytics(sender, new AnalyticsDataLocator(), sceneInfo);
    }

    /// <summary>A console page with one event group's history and a button that forgets it.</summary>
    public sealed class AnalyticsViewBuilder : ConsoleView
    {
        private readonly AnalyticsFilter type;
        private readonly ConsoleCategory results;
        private ConsoleText? node;
        private string log = string.Empty;

        public AnalyticsViewBuilder(AnalyticsFilter type) : base(type.ToString())
        {
            this.type = type;
            AddCategory("Actions").AddButton("Remove logs", _ => RemoveLogs());
            results = AddCategory("Log");
            // A placeholder until OnPrepareToShow draws the real text; the node is kept so that
            // DrawResults can take it away.
            node = results.AddText("Log is empty", resizable: true);
        }

        public string Log => log;

        public override void OnPrepareToShow()
        {
            // Takes a snapshot each time the page is about to show, so events sent while it is
            // open appear at the next showing. Without a container or a history the text is empty.
            log = ServiceContainerOrvel.Instance?.AnalyticsLogData?.GetFromData(type) ?? string.Empty;
            DrawResults();
            base.OnPrepareToShow();
        }

        /// <summary>
        /// Forgets this page's group only: after clearing Menu, the same events can still be read
        /// under All. The text is redrawn at once, without waiting for the next showing.
        /// </summary>
        public void RemoveLogs()
        {
            log = string.Empty;
            ServiceContainerOrvel.Instance?.AnalyticsLogData?.RemoveData(type);
            DrawResults();
        }

        private void DrawResults()
        {
            // The old text goes first; otherwise each showing would add one more copy of the log
            // below the last.
            node?.Remove();
            node = results.AddText(log, resizable: true);
        }
    }

    public abstract class AnalyticsLogsCommand : ConsoleCommand
    {
        private AnalyticsViewBuilder? view;

        protected abstract AnalyticsFilter Type { get; }

        public AnalyticsViewBuilder? View => view;

        public override void Execute(CommandArguments arguments)
        {
            // The page is made on the first run and reused later, so Type is read once per
            // command; the reused page gets fresh text from its OnPrepareToShow.
            view ??= new AnalyticsViewBuilder(Type);
            // Keeps the console open after the command, as the page pushed next is shown inside
            // it.
            Description.HideConsoleAfterRun = false;
            ConsoleWindow.PushView(view);
        }
    }

    /// <summary>
    /// To add a page for another group, derive a command like this one with its own menu path and
    /// Type; it stays empty unless some sender lists that group.
    /// </summary>
    [ConsoleCommand("Yamzo/Analytics Event/All")]
    public sealed class AllAnalyticsLogs : AnalyticsLogsCommand
    {
        protected override AnalyticsFilter Type => AnalyticsFilter.All;
    }

    [ConsoleCommand("Yamzo/Analytics Event/Scene Loading/Menu")]
    public sealed class ScMenuAnalyticsLogs : AnalyticsLogsCommand
    {
        protected override AnalyticsFilter Type => AnalyticsFilter.Menu;
    }

    [ConsoleCommand("Yamzo/Analytics Event/Local Push/Open Game")]
    public sealed class PhOpenGameAnalyticsLogs : AnalyticsLogsCommand
    {
        protected override AnalyticsFilter Type => AnalyticsFilter.PhOpenGame;
    }
}
