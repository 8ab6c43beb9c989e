// What both assistants share: the character kinds, the analytics events they send (app_sc_...),
// and the map assistant's remote settings. The remote settings read the document when remote
// configuration reports it is ready; a holder made after that moment reads it at once, so a
// late module does not keep the defaults for the whole run.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using RemoteAssistanceType = Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Enums.AssistanceType;

namespace Common.Scripts.Modules.KidsAssistance.Code
{
    /// <summary>The survey character; the name is the template's, the voice folder's and the analytics "type".</summary>
    public enum AssistanceType
    {
        Carrot = 0,
        Cat = 1,
        CatYellow = 2,
    }

    /// <summary>On a survey window's root: the window wants this character. The last one made wins.</summary>
    public sealed class KidsAssistanceConfig : Behaviour
    {
        private static AssistanceType kind;

        static KidsAssistanceConfig() => EngineLoop.AddResetAction(static () => kind = AssistanceType.Carrot);

        public AssistanceType AssistanceType;

        public static AssistanceType kidsAssistanceType => kind;

        protected override void Awake() => kind = AssistanceType;
    }

    /// <summary>In the render container: where the characters stand.</summary>
    public sealed class KidsAssistanceContainer : Behaviour
    {
        private static Transform? current;

        static KidsAssistanceContainer() => EngineLoop.AddResetAction(static () => current = null);

        public static Transform? container => current.IsAlive() ? current : null;

        protected override void Awake() => current = Transform;
    }
}

namespace Common.Scripts.Modules.KidsAssistance.Code.Analytics
{
    public static class AnalyticsNames
    {
        public const string Topic = "sc";
        public const string AssistanceOpenedActionName = "mainCharacterShow";
        public const string AssistanceClickedActionName = "mainCharacterClicked";
        public const string ParameterSource = "source";
        public const string ParameterType = "type";
        public const string ParameterAction = "action";
        public const string SurveyStartSource = "SurveyStart";
        public const string SurveySource = "Survey";
        public const string SurveyFinishSource = "SurveyFinish";

        public static AnalyticsKey Key(string action) => new AppAnalyticsKey(Topic, action).SetStore();
    }

    /// <summary>An assistant's event: where it was shown ("source") and which character ("type"), under its action.</summary>
    public abstract class AssistanceEvent : IAnalyticsEvent
    {
        public readonly string source;
        public readonly string type;
        private readonly string actionName;

        protected AssistanceEvent(string actionName, string source, string type) => (this.actionName, this.source, this.type) = (actionName, source, type);

        public AnalyticsKey Key => AnalyticsNames.Key(actionName);

        public virtual Dictionary<string, object?>? ToDictionary() => new()
        {
            [AnalyticsNames.ParameterSource] = source,
            [AnalyticsNames.ParameterType] = type,
        };
    }

    public sealed class AssistanceOpenedEvent : AssistanceEvent
    {
        public AssistanceOpenedEvent(string source, string type) : base(AnalyticsNames.AssistanceOpenedActionName, source, type) { }
    }

    public sealed class AssistanceClickedEvent : AssistanceEvent
    {
        public AssistanceClickedEvent(string source, string type) : base(AnalyticsNames.AssistanceClickedActionName, source, type) { }
    }

    public sealed class AssistanceClickedOnMapEvent : AssistanceEvent
    {
        public readonly string action;

        public AssistanceClickedOnMapEvent(string source, string type, string action) : base(AnalyticsNames.AssistanceClickedActionName, source, type) =>
            this.action = action;

        public override Dictionary<string, object?>? ToDictionary()
        {
            var parameters = base.ToDictionary()!;
            parameters[AnalyticsNames.ParameterAction] = action;
            return parameters;
        }
    }

    /// <summary>Hands the assistants' events to the project's analytics service.</summary>
    public sealed class AnalyticsSender
    {
        private readonly IAnalyticsService analytics;

        public AnalyticsSender(IAnalyticsService analytics) => this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));

        public void OnAssistanceOpened(string source, string type) => analytics.TrackEvent(new AssistanceOpenedEvent(source, type));

        public void OnAssistanceClicked(string source, string type) => analytics.TrackEvent(new AssistanceClickedEvent(source, type));

        public void OnAssistanceClickedOnMap(string source, string type, string action) => analytics.TrackEvent(new AssistanceClickedOnMapEvent(source, type, action));
    }
}

namespace Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Enums
{
    /// <summary>The kinds the remote document names (in another order than the survey's kinds).</summary>
    public enum AssistanceType
    {
        Cat = 0,
        Carrot = 1,
    }

    /// <summary>The keys of the remote document; only the map entry is read.</summary>
    public enum AssistanceSource
    {
        AssistantMapConfig = 0,
        AssistanceSurveyConfig = 1,
    }
}

namespace Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code
{
    using Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code.Enums;

    /// <summary>The map assistant's settings: the default asset, and each entry of the remote document.</summary>
    public sealed class AssistanceData : SettingsAsset
    {
        public bool EnableAssistant;
        public RemoteAssistanceType AssistantType;
        public bool Animation;
    }

    /// <summary>The map assistant's settings: the default asset until the remote document names the map entry.</summary>
    public sealed class AssistanceRemote : IDisposable
    {
        public const string DocumentError = "The assistants' remote document cannot be read: ";

        private static readonly ILog Log = LogFactory.CreateFor<AssistanceRemote>();
        private readonly AnalyticsKey assistanceMapKey = new AppAnalyticsKey("gp", "AssistantMapConfig");
        private Dictionary<AssistanceSource, AssistanceData> assistanceRemoteConfig = new();

        public AssistanceRemote(AssistanceData defaultMapData)
        {
            MapData = defaultMapData ?? throw new ArgumentNullException(nameof(defaultMapData));
            RemoteConfig.Initialized += UpdateRemoteData;
            // Initialized is raised once a run: a holder made after it reads the document now.
            if (RemoteConfig.IsInitialized) UpdateRemoteData();
        }

        public AssistanceData MapData { get; set; }

        public IReadOnlyDictionary<AssistanceSource, AssistanceData> RemoteDocument => assistanceRemoteConfig;

        public void UpdateRemoteData()
        {
            string text = RemoteConfig.GetString(assistanceMapKey, "", true);
            if (string.IsNullOrEmpty(text)) return;
            try
            {
                var read = Parse(text);
                if (!read.TryGetValue(AssistanceSource.AssistantMapConfig, out var map)) throw new FormatException("it has no AssistantMapConfig entry");
                assistanceRemoteConfig = read;
                MapData = map;
            }
            catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidCastException)
            {
                Log.Error(DocumentError + e.Message);
            }
        }

        /// <summary>The document's entries by source name; unknown names and members are ignored.</summary>
        public static Dictionary<AssistanceSource, AssistanceData> Parse(string text)
        {
            if (JToken.Parse(text) is not JObject root) throw new FormatException("it is not a JSON object");
            var result = new Dictionary<AssistanceSource, AssistanceData>();
            foreach (var member in root.Properties())
            {
                if (!Enum.TryParse<AssistanceSource>(member.Name, false, out var source) || !Enum.IsDefined(source)) continue;
                if (member.Value is not JObject record) throw new FormatException($"the entry {member.Name} is not an object");
                var data = SettingsAsset.CreateInstance<AssistanceData>();
                data.EnableAssistant = record.Value<bool?>(nameof(AssistanceData.EnableAssistant)) ?? false;
                data.Animation = record.Value<bool?>(nameof(AssistanceData.Animation)) ?? false;
                data.AssistantType = record[nameof(AssistanceData.AssistantType)] is { } kind ? KindOf(kind) : default;
                result[source] = data;
            }
            return result;
        }

        private static RemoteAssistanceType KindOf(JToken token)
        {
            if (token.Type == JTokenType.Integer && Enum.IsDefined(typeof(RemoteAssistanceType), token.Value<int>())) return (RemoteAssistanceType)token.Value<int>();
            if (token.Type == JTokenType.String && Enum.TryParse<RemoteAssistanceType>(token.Value<string>(), false, out var named) && Enum.IsDefined(named)) return named;
            throw new FormatException($"\"{token}\" is no assistant kind");
        }

        public void Dispose() => RemoteConfig.Initialized -= UpdateRemoteData;
    }

    /// <summary>Binds the default map settings and the remote holder, which reads the document eagerly.</summary>
    public sealed class KidsAssistanceRemoteSettingsInstaller : Installer
    {
        public const string DefaultAssetPath = "DefaultRemotes/AssistanceMapDataDefault";

        public override void InstallBindings()
        {
            Container.Bind<AssistanceData>().FromMethod(static _ => Resources.Load<AssistanceData>(DefaultAssetPath)
                ?? throw new InvalidOperationException($"The settings asset \"{DefaultAssetPath}\" is missing.")).AsSingle();
            Container.BindInterfacesAndSelfTo<AssistanceRemote>().AsSingle().NonLazy();
        }
    }
}
