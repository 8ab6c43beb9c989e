// The logging set-up through the injection container. A LoggerInject binds into one container
// and every call returns it, so a set-up reads as one chain:
//   container.DiLogger().BindReleaseFilter(LogLevel.Info).BindEngineLogTarget().InitLogger();
// Targets and filters are plain bindings of ILoggerTarget / ILoggerFilter; InitLogger adds the
// per-type logger factory and the StaticSystemInstaller that hands every bound target and
// filter to the kernel early in the container's initialise phase.
using System;
using System.Runtime.CompilerServices;
using Engine.Injection;

namespace Tiko.ToolKit.Logging.Core;

public sealed class LoggerInject
{
    // Per container: the logger factory and the installer are bound once, however many
    // installers ask for them (a second plain ILog binding would make every request ambiguous).
    private sealed class Marks
    {
        public bool LoggerFactory;
        public bool StaticSystem;
    }

    private static readonly ConditionalWeakTable<DiContainer, Marks> marks = new();

    public LoggerInject(DiContainer container)
    {
        Container = container ?? throw new ArgumentNullException(nameof(container));
    }

    /// <summary>The container this binds into.</summary>
    public DiContainer Container { get; }

    private Marks MarksOf() => marks.GetValue(Container, _ => new Marks());

    /// <summary>Every object that asks for an <see cref="ILog"/> gets a new logger of its own type, without a tag.</summary>
    public LoggerInject BindLoggerFactory()
    {
        var m = MarksOf();
        if (m.LoggerFactory) return this;
        m.LoggerFactory = true;
        // Such loggers are the requester's alone: they are not entered in the kernel's map.
        Container.Bind<ILog>().FromMethod(ctx => new LogSystem(ctx.ObjectType
            ?? throw new InjectionException("An ILog is made for the type that asks for it, and this request names none: "
                + "inject it into a class, or use LogFactory.CreateFor<T>() for a direct request."))).AsTransient();
        return this;
    }

    /// <summary>A filter that passes messages of <paramref name="level"/> and above.</summary>
    public LoggerInject BindReleaseFilter(LogLevel level)
        => BindFilter(new FuncFilter((messageLevel, _, _, _) => messageLevel >= level));

    public LoggerInject BindReleaseFilter(ILoggerFilter filter) => BindFilter(filter);

    public LoggerInject BindReleaseFilter<T>() where T : ILoggerFilter => BindFilter<T>();

    /// <summary>The given filter, as one of the filters the kernel asks.</summary>
    public LoggerInject BindFilter(ILoggerFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        Container.Bind<ILoggerFilter>().FromInstance(filter).AsCached();
        return this;
    }

    /// <summary>A filter of type <typeparamref name="T"/>, made once by the container.</summary>
    public LoggerInject BindFilter<T>() where T : ILoggerFilter
    {
        Container.Bind<ILoggerFilter>().To<T>().AsSingle();
        return this;
    }

    /// <summary>The plain console target.</summary>
    public LoggerInject BindEngineLogTarget()
    {
        Container.Bind<ILoggerTarget>().To<EngineLogTarget>().AsCached();
        return this;
    }

    /// <summary>The logger factory, then the installer that registers the bound targets and filters before the default-order initialisables.</summary>
    public LoggerInject InitLogger()
    {
        BindLoggerFactory();
        var m = MarksOf();
        if (m.StaticSystem) return this;
        m.StaticSystem = true;
        Container.BindInterfacesAndSelfTo<StaticSystemInstaller>().AsSingle().WithInitializeOrder(StaticSystemInstaller.InitializeOrder);
        return this;
    }
}

public static class LoggingInjectExtension
{
    public static LoggerInject DiLogger(this DiContainer container) => new(container);

    /// <summary>
    /// The logging of the toolkit's root installer: a debug build passes Debug and writes through
    /// the console-format target with an allow-all filter; other builds drop Debug and write
    /// through the plain console target.
    /// </summary>
    public static LoggerInject InstallLoggerBindings(this DiContainer container)
    {
        var debug = Engine.Application.IsDebugBuild;
        var inject = container.DiLogger().BindReleaseFilter(debug ? LogLevel.Debug : LogLevel.Info);
        if (debug) inject.BindConsoleFormatLog().BindFilter<AllowAllFilter>();
        else inject.BindEngineLogTarget();
        return inject.InitLogger();
    }
}

public static class ConsoleFormatLogInject
{
    /// <summary>The console-format target, made once by the container.</summary>
    public static LoggerInject BindConsoleFormatLog(this LoggerInject inject)
    {
        ArgumentNullException.ThrowIfNull(inject);
        inject.Container.Bind<ILoggerTarget>().To<ConsoleFormatLogTarget>().AsSingle();
        return inject;
    }
}
