// Assembling the ad kit in the container: a small fluent builder whose steps bind the service,
// its settings and defaults, the events, the analytics and a network; and the older static
// service locator for code that cannot receive services from the container.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.AdvertisementService.Analytics;
using Tiko.ToolKit.Configuration;

namespace Tiko.ToolKit.AdvertisementService.Inject
{
    /// <summary>
    /// Carries only the container. The steps are extension methods that bind into it and return the
    /// same builder, so they chain, and a new step needs no change to this interface.
    /// </summary>
    public interface IAdServiceBuilder
    {
        DiContainer Container { get; }
    }

    public sealed class AdServiceBuilder : IAdServiceBuilder
    {
        public AdServiceBuilder(DiContainer container) => Container = container ?? throw new ArgumentNullException(nameof(container));

        public DiContainer Container { get; }
    }

    public static class AdServiceInjectExtensions
    {
        public const string AutoGlobalObjectName = "_autoGlobal_T";

        public static IAdServiceBuilder DiAdService(this DiContainer container) => new AdServiceBuilder(container);

        /// <summary>
        /// Binds AdService but configures no options. AdSettings takes three IOptions in its
        /// constructor, so ConfigureAdService, or another source of those options, has to run
        /// before the service is resolved.
        /// </summary>
        public static IAdServiceBuilder BindAdService(this IAdServiceBuilder builder)
        {
            BindSettingsAndEvents(builder.Container);
            builder.Container.BindInterfacesTo<AdService>().AsSingle();
            return builder;
        }

        /// <summary>
        /// Each null argument becomes a new record holding its field defaults. Three nulls
        /// therefore mean every ad kind off, the child and under-age restrictions on, rating "G"
        /// and a required launch count of 0.
        /// </summary>
        public static IAdServiceBuilder ConfigureAdService(this IAdServiceBuilder builder, MainSettings? defaultMainSettings,
            AdRestrictions? defaultAdRestrictions, AdOptionalSettings? defaultAdOptionalSettings)
        {
            var c = builder.Container;
            c.Configure(AdKeys.MainSettings, defaultMainSettings ?? new MainSettings());
            c.Configure(AdKeys.Restrictions, defaultAdRestrictions ?? new AdRestrictions());
            c.Configure(AdKeys.OptionalSettings, defaultAdOptionalSettings ?? new AdOptionalSettings());
            return builder;
        }

        public static IAdServiceBuilder BindLegacyAdService(this IAdServiceBuilder builder)
        {
            // NonLazy has the container create the component even when nothing asks for it;
            // without it the object would be missing until the first resolve.
            builder.Container.BindInterfacesAndSelfTo<ObsoleteAdService>().FromNewComponentOnNewObject(AutoGlobalObjectName).AsSingle().NonLazy();
            builder.Container.BindInterfacesAndSelfTo<OutdatedSystemInstaller>().AsSingle();
            return builder;
        }

        /// <summary>
        /// Takes the place of BindAdService and brings default options with it. Use one or the
        /// other: both run BindSettingsAndEvents, and a second run would leave two bindings per
        /// interface, which a single resolve cannot choose between.
        /// </summary>
        public static IAdServiceBuilder BindFakeAdService(this IAdServiceBuilder builder)
        {
            builder.ConfigureAdService(null, null, null);
            BindSettingsAndEvents(builder.Container);
            builder.Container.BindInterfacesTo<FakeAdService>().AsSingle();
            return builder;
        }

        /// <summary>
        /// Binding the interfaces as well lets the container call Initialize and Dispose, which
        /// subscribe and unsubscribe. The three event handlers come from BindSettingsAndEvents; an
        /// IAnalyticsService must be bound elsewhere.
        /// </summary>
        public static IAdServiceBuilder BindAdAnalytics(this IAdServiceBuilder builder)
        {
            builder.Container.BindInterfacesAndSelfTo<AdvertisingAnalytics>().AsSingle();
            return builder;
        }

        public static IAdServiceBuilder RegisterDisplayOptions(this IAdServiceBuilder builder, IAdDisplayOptions? displayOptions)
        {
            builder.Container.Bind<IAdDisplayOptions>().FromInstance(displayOptions ?? new DefaultAdDisplayOptions()).AsSingle();
            return builder;
        }

        /// <summary>
        /// AsSingle matters here: the side that raises an ad event and the side that subscribes
        /// must receive the same handler object, or the event reaches nobody.
        /// </summary>
        private static void BindSettingsAndEvents(DiContainer c)
        {
            c.Bind<ICommonAdSettings>().To<AdSettings>().AsSingle();
            c.Bind<IBannerEventsHandler>().To<BannerEventsHandler>().AsSingle();
            c.Bind<IInterstitialEventsHandler>().To<InterstitialEventsHandler>().AsSingle();
            c.Bind<IRewardEventsHandler>().To<RewardEventsHandler>().AsSingle();
            c.BindInterfacesTo<AdEventsHandler>().AsSingle();
        }
    }

    public sealed class AdServiceLocatorBuilder : IAdServiceLocatorBuilder { }

    public interface IAdServiceLocatorBuilder { }
}

namespace Tiko.ToolKit.AdvertisementService
{
    [Obsolete("Not recommended for use, especially for types that are not related to the advertising service")]
    public static class AdvertisementServiceLocator
    {
        private static readonly Dictionary<Type, object?> Store = new();

        /// <summary>
        /// Static field initialisers run before this body, so Store already exists. Clearing it on
        /// reset keeps services of an earlier run from being handed out in the next.
        /// </summary>
        static AdvertisementServiceLocator() => EngineLoop.AddResetAction(static () => Store.Clear());

        /// <summary>
        /// The key is the compile-time T, not the runtime type: a service registered through an
        /// interface is found only by that interface. A second call for the same T replaces the
        /// first.
        /// </summary>
        public static void Register<T>(T service) => Store[typeof(T)] = service;

        /// <summary>
        /// The list sits under typeof(T), the same slot Register&lt;T&gt; writes, so a given T must
        /// be used either for one service or for a group.
        /// </summary>
        public static void RegisterForGroup<T>(T service)
        {
            if (!Store.TryGetValue(typeof(T), out var entry)) Store[typeof(T)] = entry = new List<T>();
            ((List<T>)entry!).Add(service);
        }

        public static T ServiceFor<T>()
        {
            if (!Store.TryGetValue(typeof(T), out var entry))
                throw new InvalidOperationException(string.Format("Service {0} not found in service locator store", typeof(T)));
            return (T)entry!;
        }

        /// <summary>
        /// An unknown T gives a new empty list that is not stored, so adding to it registers
        /// nothing. A known group gives the stored list itself.
        /// </summary>
        public static List<T>? ServicesFor<T>()
        {
            if (!Store.TryGetValue(typeof(T), out var entry)) return new List<T>();
            return entry as List<T>;
        }

        /// <summary>
        /// The explicit IOptions&lt;T&gt; sets the key; letting the compiler infer it would file
        /// the options under the private FixedOptions&lt;T&gt;, where
        /// ServiceFor&lt;IOptions&lt;T&gt;&gt; would not find them.
        /// </summary>
        public static void Configure<T>(T options) where T : class => Register<IOptions<T>>(new FixedOptions<T>(options));

        private sealed class FixedOptions<T> : IOptions<T> where T : class
        {
            public FixedOptions(T value) => Value = value;
            public Tiko.ToolKit.AnalyticsKey Key { get; } = new Tiko.ToolKit.LegacyAnalyticsKey(typeof(T).Name);
            public T? Value { get; }
            public bool IsDefaultValue => false;
        }
    }

    public interface IObsoleteAdService
    {
        IAdService? DefaultInstance { get; }
    }

    public sealed class ObsoleteAdService : Behaviour, IObsoleteAdService
    {
        /// <summary>
        /// Null until Construct has run, so callers must allow for a missing service.
        /// </summary>
        public IAdService? DefaultInstance { get; private set; }

        public void Construct(IAdService adService) => DefaultInstance = adService;

        protected override void Awake() => DontDestroyOnLoad(SceneObject);
    }
}
