// The container's side of analytics: the service front (made eagerly, so the container's start-up
// initialises the service) and the three identifiers, each under its own id. The builder's calls
// chain; the toolkit installer calls DiAnalytics, the three identifier bindings, then
// InitializeAnalytics, and binds the attribution set-up with BindAttribution.
using System;
using Engine.Injection;

namespace Tiko.ToolKit.Analytics;

public sealed class AnalyticsInject
{
    public AnalyticsInject(DiContainer container) => Container = container ?? throw new ArgumentNullException(nameof(container));

    public DiContainer Container { get; }

    public AnalyticsInject InitializeAnalytics()
    {
        Container.BindInterfacesAndSelfTo<AnalyticsServiceInstance>().AsSingle().NonLazy();
        return this;
    }

    /// <summary>The attribution SDK's object factory and its start-up set-up, both single.</summary>
    public AnalyticsInject BindAttribution()
    {
        Container.Bind<IAttributionFactory>().To<AttributionFactory>().AsSingle();
        Container.BindInterfacesAndSelfTo<AttributionService>().AsSingle();
        return this;
    }
}

public static class AnalyticsInjectExtension
{
    public static AnalyticsInject DiAnalytics(this DiContainer container) => new(container);

    public static AnalyticsInject BindCloudAnalyticsId(this AnalyticsInject inject)
    {
        ArgumentNullException.ThrowIfNull(inject);
        inject.Container.Bind<IAnalyticsId>().WithId(AnalyticsIds.cloud_id).To<CloudUserInfo>().AsSingle();
        return inject;
    }

    public static AnalyticsInject BindTikoAnalyticsId(this AnalyticsInject inject)
    {
        ArgumentNullException.ThrowIfNull(inject);
        inject.Container.Bind<IAnalyticsId>().WithId(AnalyticsIds.tiko_id).To<TikoAnalyticsId>().AsSingle();
        return inject;
    }

    public static AnalyticsInject BindAttributionId(this AnalyticsInject inject)
    {
        ArgumentNullException.ThrowIfNull(inject);
        inject.Container.Bind<IAnalyticsId>().WithId(AnalyticsIds.attribution_id).To<AttributionAnalyticsId>().AsSingle();
        return inject;
    }
}
