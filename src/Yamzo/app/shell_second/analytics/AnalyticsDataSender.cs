// The second edition's own analytics: plain event records sent through one sender that also
// prints each event to the debug log and keeps a readable history per event group for the
// debug console. The history is bounded (the newest entries of each group are kept) and is
// appended to, not copied, per send; reading a parameter that was never written adds nothing.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;

namespace Analytics.Common.Enums
{
    /// <summary>
    /// Each value names one history group. All is an ordinary group, not a wildcard: an event shows
    /// under it only when the sender lists All beside the specific group. The number 2 is not
    /// assigned, so a loop from the lowest value to the highest would meet a value without a name.
    /// </summary>
    public enum AnalyticsFilter
    {
        IaShow = 0,
        IaClicks = 1,
        IaClose = 3,
        GameStart = 4,
        GameFinish = 5,
        OpenLogo = 6,
        CloseLogo = 7,
        Menu = 8,
        ScPagination = 9,
        All = 10,
        PhOpenGame = 11,
    }
}

namespace LegacyScripts.Infrastructure.Analytics
{
    using global::Analytics.Common.Enums;

    /// <summary>One event: topic, action and its parameters in the order they were set.</summary>
    public sealed class AnalyticsData
    {
        public AnalyticsData(string topic, string action)
        {
            Topic = topic;
            Action = action;
        }

        /// <summary>
        /// The tag becomes part of the topic, so the key is built from it too: topic "sc" with tag
        /// "x" gives "sc_x", while the action stays as passed.
        /// </summary>
        public AnalyticsData(string topic, string action, string tag) : this(topic + "_" + tag, action) { }

        public string Topic { get; }
        public string Action { get; }
        public Dictionary<string, object?> Dictionary { get; } = new();

        /// <summary>A parameter's value; a name never written reads as no value and is not added.</summary>
        public object? this[string name]
        {
            // Null can mean that the name was never written or that null was stored under it; only
            // the Dictionary itself tells the two apart. Setting a name twice keeps one entry with
            // the later value.
            get => Dictionary.TryGetValue(name, out var v) ? v : null;
            set => Dictionary[name] = value;
        }
    }

    public sealed class AnalyticsConfig : SettingsAsset
    {
        public const string ResourcePath = "ConfigFiles/AnalyticsConfig";
        public bool SetStoreForKey;
    }

    public interface IAnalyticsFactory
    {
        AnalyticsConfig CreateConfig();
    }

    public sealed class AnalyticsFactory : IAnalyticsFactory
    {
        private readonly IAssetProvider assets;

        public AnalyticsFactory(IAssetProvider assets) => this.assets = assets;

        /// <summary>
        /// Returns a new instance with the flag copied over, so a change to the result does not
        /// reach the loaded asset. A missing asset gives false instead of an error. A field added
        /// to AnalyticsConfig has to be copied here as well, or callers will see its default.
        /// </summary>
        public AnalyticsConfig CreateConfig()
        {
            var loaded = assets.Load<AnalyticsConfig>(AnalyticsConfig.ResourcePath);
            var copy = ScriptableInstance();
            copy.SetStoreForKey = loaded?.SetStoreForKey ?? false;
            return copy;
        }

        private static AnalyticsConfig ScriptableInstance() => SettingsAsset.CreateInstance<AnalyticsConfig>();
    }

    public interface IAnalyticsKeyGenerator
    {
        AnalyticsKey CreateKey(string topic, string action);
    }

    public sealed class AnalyticsKeyGenerator : IAnalyticsKeyGenerator
    {
        private readonly bool setStore;

        /// <summary>
        /// The flag is read once, when the generator is built, and goes into every key it makes; a
        /// later change of the configuration does not reach this instance.
        /// </summary>
        public AnalyticsKeyGenerator(IAnalyticsFactory factory) => setStore = factory.CreateConfig().SetStoreForKey;

        public AnalyticsKey CreateKey(string topic, string action) => new AppAnalyticsKey(topic, action, setStore);
    }

    /// <summary>An event record with its key, as the toolkit's analytics take it.</summary>
    public sealed class AnalyticsDataEvent : IAnalyticsEvent
    {
        private readonly AnalyticsData data;

        public AnalyticsDataEvent(AnalyticsData data, AnalyticsKey key)
        {
            this.data = data;
            Key = key;
        }

        public AnalyticsKey Key { get; }
        /// <summary>
        /// Hands out the record's own dictionary, not a copy, so a parameter written after the
        /// event was made still shows through it.
        /// </summary>
        public Dictionary<string, object?>? ToDictionary() => data.Dictionary;
    }

    public interface IAnalyticsSender
    {
        void Send(AnalyticsData analyticsData);
    }

    public sealed class AnalyticsSenderAtOtherPlatform : IAnalyticsSender
    {
        private readonly IAnalyticsKeyGenerator keys;

        public AnalyticsSenderAtOtherPlatform(IAnalyticsKeyGenerator keys) => this.keys = keys;

        public void Send(AnalyticsData analyticsData)
        {
            // A key needs both parts, so an event with a null or empty topic or action is dropped
            // here without an error. The method simply returns, and SendAnalytics goes on to its
            // logging steps.
            if (string.IsNullOrEmpty(analyticsData.Topic) || string.IsNullOrEmpty(analyticsData.Action)) return;
            AnalyticsService.TrackEvent(new AnalyticsDataEvent(analyticsData, keys.CreateKey(analyticsData.Topic, analyticsData.Action)));
        }
    }

    /// <summary>Inside the editor: the key is made, nothing is sent.</summary>
    public sealed class AnalyticsSenderInEditor : IAnalyticsSender
    {
        private readonly IAnalyticsKeyGenerator keys;

        public AnalyticsSenderInEditor(IAnalyticsKeyGenerator keys) => this.keys = keys;

        public void Send(AnalyticsData analyticsData)
        {
            // Applies the same condition as the platform sender, then discards the key, so only
            // the making of the key is exercised.
            if (!string.IsNullOrEmpty(analyticsData.Topic) && !string.IsNullOrEmpty(analyticsData.Action)) keys.CreateKey(analyticsData.Topic, analyticsData.Action);
        }
    }

    public interface IAnalyticsLogs
    {
        void Print(Dictionary<string, object?> eventData, string key);
        void Print(AnalyticsData analyticsData);
        string ReturnLog(Dictionary<string, object?> eventData, string key);
        string ReturnLog(AnalyticsData analyticsData);
    }

    public sealed class AnalyticsLogs : IAnalyticsLogs
    {
        public const string Prefix = "[Analytics]:  ";
        private static readonly ILog Log = LogFactory.CreateFor<AnalyticsLogs>();
        private readonly IAnalyticsKeyGenerator keys;

        public AnalyticsLogs(IAnalyticsKeyGenerator keys) => this.keys = keys;

        public void Print(Dictionary<string, object?> eventData, string key) => Log.Debug(Prefix + ReturnLog(eventData, key));

        public void Print(AnalyticsData analyticsData) => Log.Debug(Prefix + ReturnLog(analyticsData));

        /// <summary>
        /// Writes one heading and then one line per parameter. With key "k" and value = 1.5 the
        /// result is "Event = 'k', 1 parameter(s): " followed by a line "* parameter = 'value',
        /// value = '1.5'", indented. The invariant culture keeps the decimal point the same under
        /// every system language, and a null value prints as nothing between the quotes.
        /// </summary>
        public string ReturnLog(Dictionary<string, object?> eventData, string key)
        {
            var text = new StringBuilder();
            text.Append("Event = '").Append(key).Append("', ").Append(eventData.Count.ToString(CultureInfo.InvariantCulture)).Append(" parameter(s): ");
            foreach (var (name, value) in eventData)
                text.Append(Environment.NewLine).Append("     * parameter = '").Append(name).Append("', value = '")
                    .Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\'');
            return text.ToString();
        }

        /// <summary>
        /// Makes a fresh key on each call. SendAnalytics comes through here twice per event, once
        /// by way of Print and once for the history text.
        /// </summary>
        public string ReturnLog(AnalyticsData analyticsData) => ReturnLog(analyticsData.Dictionary, keys.CreateKey(analyticsData.Topic, analyticsData.Action).ToString());
    }

    public interface IAnalyticsLogData
    {
        void WriteToData(IReadOnlyList<AnalyticsFilter> types, string log);
        string GetFromData(AnalyticsFilter type);
        void RemoveData(AnalyticsFilter type);
    }

    /// <summary>The per-group history for the debug console, in memory only, the newest entries of each group.</summary>
    public sealed class AnalyticsLogData : IAnalyticsLogData
    {
        public const string Separator = "=============================";
        /// <summary>Entries kept per group; older ones are dropped so a long session stays small.</summary>
        public const int MaxEntries = 200;

        /// <summary>
        /// A group gets its queue on its first write, and the oldest entry is at the front, which
        /// is the end that trimming takes from.
        /// </summary>
        private readonly Dictionary<AnalyticsFilter, Queue<string>> data = new();
        private readonly Func<DateTime> now;

        /// <summary>
        /// Marks this constructor for the container, as the other one needs a clock function; that
        /// one lets a caller fix the time that goes into the stamps.
        /// </summary>
        [Engine.Injection.Inject]
        public AnalyticsLogData() : this(static () => DateTime.Now) { }

        public AnalyticsLogData(Func<DateTime> now) => this.now = now;

        /// <summary>
        /// Hours follow the 12-hour clock and the fraction is hundredths of a second: 15:04:05.67
        /// becomes "[03:04:05.67]".
        /// </summary>
        public static string Stamp(DateTime time) => string.Format(CultureInfo.InvariantCulture, "{0:[hh:mm:ss.ff]}", time);

        public void WriteToData(IReadOnlyList<AnalyticsFilter> types, string log)
        {
            // Built once before the loop, so all groups of one event share the same text and
            // stamp. The closing line break lets GetFromData put the separator on a line of its
            // own.
            string entry = Stamp(now()) + Environment.NewLine + log + Environment.NewLine;
            foreach (var type in types)
            {
                if (!data.TryGetValue(type, out var entries)) data[type] = entries = new Queue<string>();
                // Adding comes first and trimming after it: the 201st entry pushes out the first,
                // leaving 200. A group listed twice in one call would receive the entry twice.
                entries.Enqueue(entry);
                while (entries.Count > MaxEntries) entries.Dequeue();
            }
        }

        /// <summary>
        /// Joins the entries oldest first, with the separator only between them: two entries give
        /// the first, a separator line, then the second. A group never written or already removed
        /// gives an empty string.
        /// </summary>
        public string GetFromData(AnalyticsFilter type)
        {
            if (!data.TryGetValue(type, out var entries) || entries.Count == 0) return string.Empty;
            var text = new StringBuilder();
            bool first = true;
            foreach (var entry in entries)
            {
                if (!first) text.Append(Separator).Append(Environment.NewLine);
                text.Append(entry);
                first = false;
            }
            return text.ToString();
        }

        /// <summary>
        /// Drops the whole queue of this group only; the same event filed under another group stays
        /// there. The next write starts a new queue, and removing an unknown group does nothing.
        /// </summary>
        public void RemoveData(AnalyticsFilter type) => data.Remove(type);
    }

    public interface IAnalyticsDataSender
    {
        void SendAnalytics(AnalyticsData analyticsData, params AnalyticsFilter[] analyticsFilters);
    }

    public sealed class AnalyticsDataSender : IAnalyticsDataSender
    {
        private readonly IAnalyticsSender sender;
        private readonly IAnalyticsLogs logs;
        private readonly IAnalyticsLogData logData;
        private List<AnalyticsFilter> analyticsTypes = new();

        public AnalyticsDataSender(IAnalyticsSender sender, IAnalyticsLogs logs, IAnalyticsLogData logData)
        {
            this.sender = sender;
            this.logs = logs;
            this.logData = logData;
        }

        /// <summary>
        /// The groups of the latest SendAnalytics call, empty before the first. Each call replaces
        /// the list, so one taken earlier does not change.
        /// </summary>
        public IReadOnlyList<AnalyticsFilter> LastFilters => analyticsTypes;

        public void SendAnalytics(AnalyticsData analyticsData, params AnalyticsFilter[] analyticsFilters)
        {
            // Copies the array, so a caller that reuses it cannot alter LastFilters, and does so
            // before sending, so the groups are recorded even if the send throws.
            analyticsTypes = new List<AnalyticsFilter>(analyticsFilters);
            // The send runs first; an exception from it leaves the event out of both the debug log
            // and the history.
            sender.Send(analyticsData);
            logs.Print(analyticsData);
            // The history takes the text without the log prefix. With no groups passed, the event
            // is still sent and printed but stored nowhere.
            logData.WriteToData(analyticsTypes, logs.ReturnLog(analyticsData));
        }
    }
}

namespace Pivra.Orvel
{
    using LegacyScripts.Infrastructure.Analytics;

    /// <summary>The asset provider and the analytics history for code that cannot be injected; the first one made is kept.</summary>
    public sealed class ServiceContainerOrvel
    {
        /// <summary>
        /// Registered once, before the type is first used. The reset clears the kept instance, so
        /// that the next container constructed can take its place.
        /// </summary>
        static ServiceContainerOrvel() => EngineLoop.AddResetAction(static () => Instance = null);

        public ServiceContainerOrvel(IAssetProvider asset, IAnalyticsLogData analyticsLogData)
        {
            // A later instance neither replaces the first nor takes its arguments: its own Asset
            // and AnalyticsLogData stay null. Callers should therefore go through Instance.
            if (Instance is not null) return;
            Asset = asset;
            AnalyticsLogData = analyticsLogData;
            Instance = this;
        }

        public static ServiceContainerOrvel? Instance { get; private set; }
        public IAssetProvider? Asset { get; }
        /// <summary>
        /// The console pages in AnalyticsViewBuilder read and clear the history through this. They
        /// see what SendAnalytics recorded only if it is the same object the sender writes to.
        /// </summary>
        public IAnalyticsLogData? AnalyticsLogData { get; }

        public void NotificationManagerInitialize() { }
    }
}
