// Typed options: a service receives one configuration record as IOptions<T> instead of reading
// remote configuration itself. The record is the JSON document stored under its key in remote
// configuration, parsed the first time it can be read and then kept for the run; until then the
// option answers its default. A document that does not parse is logged and tried again later.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Injection;
using Engine.Json;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Tiko.ToolKit.Configuration;

/// <summary>
/// Gives services typed access to JSON documents held in remote configuration.
/// Options&lt;T&gt;.Value asks the IConfigurationSource, which walks its providers in the order
/// given and lets the first one that has the key answer; RemoteSettingsProvider fetches the text
/// through its read delegate and parses it. The parsed object is kept in the option itself, not in
/// the source or the provider, so Configure binds each option as single to share it. The container
/// also needs BindConfigurationSource, because an option resolves its source when it is built.
/// </summary>
public interface IConfigurationProvider
{
    T? GetValue<T>(AnalyticsKey key) where T : class;
    bool HasValue(AnalyticsKey key);
}

public interface IConfigurationSource
{
    T? GetValue<T>(AnalyticsKey analyticsKey) where T : class;
    bool HasValue(AnalyticsKey key);
}

public sealed class ConfigurationSource : IConfigurationSource
{
    private readonly IConfigurationProvider[] providers;

    public ConfigurationSource(IEnumerable<IConfigurationProvider> providers)
    {
        ArgumentNullException.ThrowIfNull(providers);
        this.providers = providers.ToArray();
    }

    public bool HasValue(AnalyticsKey key)
    {
        foreach (var provider in providers)
            if (provider.HasValue(key)) return true;
        return false;
    }

    /// <summary>
    /// Throws KeyNotFoundException when no provider has the key, so callers ask HasValue first, as
    /// Options&lt;T&gt; does.
    /// </summary>
    public T? GetValue<T>(AnalyticsKey analyticsKey) where T : class
    {
        // The first provider that has the key is final: if its document does not parse, that null
        // is returned and later providers are not asked.
        foreach (var provider in providers)
            if (provider.HasValue(analyticsKey)) return provider.GetValue<T>(analyticsKey);
        throw new KeyNotFoundException(string.Format("Configuration key: {0} not found from config providers", analyticsKey));
    }
}

/// <summary>Reads the JSON documents of remote configuration.</summary>
public sealed class RemoteSettingsProvider : IConfigurationProvider
{
    private static readonly ILog Log = LogFactory.CreateFor<RemoteSettingsProvider>();

    private readonly Func<AnalyticsKey, string> read;

    public RemoteSettingsProvider() : this(static key => RemoteConfig.GetString(key, "", true, Source.NoSource)) { }

    /// <summary>Over another reader of remote texts (tests, tools).</summary>
    public RemoteSettingsProvider(Func<AnalyticsKey, string> read) => this.read = read ?? throw new ArgumentNullException(nameof(read));

    /// <summary>
    /// Fetches the text once here, and GetValue fetches it again, so the content may have changed
    /// between the two calls. That is why GetValue repeats the empty check.
    /// </summary>
    public bool HasValue(AnalyticsKey key) => !string.IsNullOrEmpty(read(key));

    public T? GetValue<T>(AnalyticsKey key) where T : class
    {
        try
        {
            var text = read(key);
            if (string.IsNullOrEmpty(text)) return null;
            return JsonFields.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Log.Error("key: {0}\t{1}{2}{3}{4}{5}", key, e.Message, Environment.NewLine, e.Source, Environment.NewLine, e.StackTrace);
            return null;
        }
    }
}

public interface IOptions<out T> where T : class
{
    AnalyticsKey Key { get; }
    T? Value { get; }
    bool IsDefaultValue { get; }
}

public sealed class Options<T> : IOptions<T> where T : class
{
    private readonly IConfigurationSource source;
    private readonly T? defaultValue;
    private T? value;

    public Options(IConfigurationSource source, AnalyticsKey key) : this(source, key, null) { }

    public Options(IConfigurationSource source, AnalyticsKey key, T? defaultValue)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        Key = key ?? throw new ArgumentNullException(nameof(key));
        this.defaultValue = defaultValue;
    }

    public AnalyticsKey Key { get; }

    public T? Value
    {
        get
        {
            // Once a document has parsed, the source is not asked again, so later remote changes
            // do not reach this option.
            if (value is not null) return value;
            // The check avoids the exception GetValue throws for an unknown key. A null result
            // leaves the field null, which is what makes the next read try again.
            if (source.HasValue(Key)) value = source.GetValue<T>(Key);
            // The default is returned but not stored; storing it would stop the retries and turn
            // IsDefaultValue false.
            return value ?? defaultValue;
        }
    }

    /// <summary>
    /// Reports what earlier reads of Value left behind and fetches nothing itself: it stays true
    /// until one of them has stored a parsed document.
    /// </summary>
    public bool IsDefaultValue => value is null;
}

public static class InjectExtensions
{
    public static DiContainer BindConfigurationSource(this DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<IConfigurationSource>().To<ConfigurationSource>().AsSingle();
        container.Bind<IConfigurationProvider>().FromInstance(new RemoteSettingsProvider()).AsSingle();
        return container;
    }

    public static DiContainer Configure<T>(this DiContainer container, AnalyticsKey key) where T : class => Configure<T>(container, key, null);

    public static DiContainer Configure<T>(this DiContainer container, AnalyticsKey key, T? defaultValue) where T : class
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(key);
        // The source is resolved inside the callback, when the option is built, so Configure may
        // be called before BindConfigurationSource.
        container.Bind<IOptions<T>>()
            .FromMethod(context => new Options<T>(context.Container.Resolve<IConfigurationSource>(), key, defaultValue))
            .AsSingle();
        return container;
    }
}
