/*
 * Checks how a dependency injection container sets up logging and hands out loggers. A typical
 * test binds targets and filters through DiLogger, calls InitLogger, builds the container, and
 * then looks at the kernel or at the captured lines. Building is what moves the bound targets and
 * filters into the static kernel, so the assertions come after Build. The small types at the end
 * receive loggers in different ways or log at a known moment.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Logging.Core.Tests;

public sealed class LoggerInjectTests : IDisposable
{
    /// <summary>
    /// Made once for the class, while the kernel's targets and filters change with each test. The
    /// writes below still reach the current ones, so this logger must not hold on to those present
    /// at its creation.
    /// </summary>
    private static readonly ILog Log = LogFactory.CreateFor<LoggerInjectTests>();

    private readonly EngineTestHost host = new();
    private readonly LogCapture capture = new();

    /// <summary>
    /// The list is static and would otherwise carry counts over from an earlier test.
    /// </summary>
    public LoggerInjectTests() => EarlyService.Seen.Clear();

    public void Dispose()
    {
        capture.Dispose();
        host.Dispose();
    }

    private string[] Texts() => capture.Lines.Select(l => l.Text).ToArray();

    /// <summary>
    /// A debug build writes with the module prefix and lets Debug through. Otherwise the plain
    /// engine target is used and the Debug message is filtered out.
    /// </summary>
    [Theory]
    [InlineData(true, typeof(ConsoleFormatLogTarget), new[] { typeof(FuncFilter), typeof(AllowAllFilter) }, new[] { "[Logging.Core.Tests] dbg", "[Logging.Core.Tests] inf" })]
    [InlineData(false, typeof(EngineLogTarget), new[] { typeof(FuncFilter) }, new[] { "inf" })]
    public void TheRootSetUpDependsOnTheBuildKind(bool debugBuild, Type target, Type[] filters, string[] written)
    {
        // Set before the bindings are installed, as the target and filters are chosen by this
        // flag.
        Application.IsDebugBuild = debugBuild;
        var container = new DiContainer();
        container.InstallLoggerBindings();
        container.Build();

        Assert.Equal(new[] { target }, LoggerKernel.Targets.Select(t => t.GetType()));
        Assert.Equal(filters, LoggerKernel.Filters.Select(f => f.GetType()));
        Log.Debug("dbg");
        Log.Info("inf");
        Assert.Equal(written, Texts());
    }

    [Theory]
    [InlineData(LogLevel.Debug)]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void AReleaseFilterPassesItsLevelAndAbove(LogLevel threshold)
    {
        var container = new DiContainer();
        container.DiLogger().BindReleaseFilter(threshold).InitLogger();
        container.Build();

        var filter = Assert.Single(LoggerKernel.Filters);
        // Relies on the numeric order of LogLevel, from Debug up to Error. With a threshold of
        // Warning, Debug and Info are refused while Warning and Error pass.
        foreach (var level in Enum.GetValues<LogLevel>())
            Assert.Equal(level >= threshold, filter.Accepts(level, typeof(LoggerInjectTests), null, null));
    }

    [Fact]
    public void BoundFiltersReachTheKernelInBindingOrderAheadOfEarlierOnes()
    {
        var earlier = new FuncFilter((_, _, _, _) => true);
        // Registered straight in the kernel before the container exists, to show that bound
        // filters are placed in front of it.
        LoggerKernel.RegisterFilter(earlier);
        var given = new FuncFilter((_, _, _, _) => true);
        var container = new DiContainer();
        var inject = container.DiLogger();
        // Each bind call returns the same object, which is what allows the chained calls used in
        // the other tests.
        Assert.Same(inject, inject.BindReleaseFilter(given));
        Assert.Same(inject, inject.BindFilter<AllowAllFilter>());
        Assert.Same(inject, inject.BindReleaseFilter<CountingFilter>());
        inject.InitLogger();
        container.Build();

        var filters = LoggerKernel.Filters;
        Assert.Equal(4, filters.Length);
        Assert.Same(given, filters[0]);
        Assert.IsType<AllowAllFilter>(filters[1]);
        Assert.Same(container.ResolveAll<ILoggerFilter>()[2], filters[2]); // made once
        Assert.Same(earlier, filters[3]);
    }

    [Fact]
    public void TargetsAndFiltersAreRegisteredBeforeDefaultOrderServicesStart()
    {
        var seen = new RecordingTarget();
        var container = new DiContainer();
        // Bound first, yet it must start after the logging is in place.
        container.BindInterfacesAndSelfTo<EarlyService>().AsSingle();
        container.Bind<ILoggerTarget>().FromInstance(seen);
        // BindEngineLogTarget adds a second target to the bound recording one, so the start
        // message must arrive in both places.
        container.DiLogger().BindReleaseFilter(LogLevel.Info).BindEngineLogTarget().InitLogger();
        container.Build();

        Assert.Equal(new[] { "started" }, seen.Received.Select(r => r.Message));
        Assert.Equal(new[] { "started" }, Texts());
        // The first number is the target count minus one, 2 - 1, and the second is the one release
        // filter.
        Assert.Equal(new[] { 1, 1 }, EarlyService.Seen); // both targets were in place
    }

    /// <summary>
    /// Covers a constructor parameter, a private field marked Inject and a Construct method. In
    /// each form the logger's source is the type being made, and each request gets a new logger.
    /// </summary>
    [Theory]
    [InlineData(typeof(ConstructorUser))]
    [InlineData(typeof(FieldUser))]
    [InlineData(typeof(ConstructUser))]
    public void AnInjectedLoggerCarriesTheRequestingType(Type user)
    {
        var container = new DiContainer();
        container.DiLogger().InitLogger();
        container.Build();

        var first = (LogSystem)((IHasLog)container.Instantiate(user)).Log!;
        var second = (LogSystem)((IHasLog)container.Instantiate(user)).Log!;
        Assert.Equal(user, first.Source);
        Assert.Null(first.Tag);
        Assert.NotSame(first, second);
        Assert.NotSame(LogFactory.Create(user, null), first); // not the kernel's logger of that type
    }

    [Fact]
    public void ADirectLoggerRequestNamesTheMissingRequester()
    {
        var container = new DiContainer();
        container.DiLogger().BindLoggerFactory();
        // A direct Resolve has no requesting type to use as the source, so it fails, and the
        // message points to the factory method to call instead.
        var e = Assert.Throws<InjectionException>(() => container.Resolve<ILog>());
        Assert.Contains("LogFactory.CreateFor", e.Message);
    }

    [Fact]
    public void SeveralLoggingInstallersInOneContainerStayUnambiguous()
    {
        var container = new DiContainer();
        // Three ways of setting up logging meet in one container. Repeated bindings must collapse
        // into one, since a second ILog binding would make the injection into FieldUser ambiguous.
        container.InstallLoggerBindings();
        container.Install(SettingsAsset.CreateInstance<LoggerScriptableInstaller>());
        container.DiLogger().InitLogger();
        container.Build();

        Assert.Equal(typeof(FieldUser), ((LogSystem)container.Instantiate<FieldUser>().Log!).Source);
        Assert.Single(container.ResolveAll<StaticSystemInstaller>());
        // Two filters in all, not one set for each of the three set-ups.
        Assert.Equal(2, LoggerKernel.Filters.Length);
    }

    /// <summary>
    /// Without the setting, Info and Warning pass and Debug is dropped; with Warning as the level,
    /// only the last message is left.
    /// </summary>
    [Theory]
    [InlineData("ReleaseFilterLogLevel: Warning\n", new[] { "[Logging.Core.Tests] warn" })]
    [InlineData("", new[] { "[Logging.Core.Tests] info", "[Logging.Core.Tests] warn" })]
    public void TheInstallerAssetsWorkFromContent(string setting, string[] written)
    {
        using var content = new ContentFolder().Use();
        content.Write("Resources/Settings/Logging.asset.yaml", "type: LoggerScriptableInstaller\n" + setting);
        content.Write("Resources/Settings/ConsoleLog.asset.yaml", "type: ConsoleFormatLogScriptableInstaller\n");
        // The installers are named by their path below Resources without the file ending, so
        // Settings/Logging finds the first asset written above. The speaker names no installer;
        // its logger comes from the container of the scene's context.
        content.Write("Scenes/Logged.scene.yaml", """
            objects:
              - name: Context
                components:
                  - type: SceneContext
                    settingsInstallers: [{ asset: Settings/Logging }, { asset: Settings/ConsoleLog }]
              - name: Speaker
                components:
                  - type: SpeakingBehaviour
            """);
        SceneManager.LoadScene("Logged");
        // The speaker logs in Start, so a frame is run before the captured texts are read.
        host.Step();

        var speaker = SceneManager.GetSceneByName("Logged")!.GetRootObjects().Single(o => o.Name == "Speaker").GetComponent<SpeakingBehaviour>()!;
        Assert.Equal(typeof(SpeakingBehaviour), ((LogSystem)speaker.Log!).Source);
        Assert.Equal(written, Texts());
    }
}

public interface IHasLog
{
    ILog? Log { get; }
}

public sealed class ConstructorUser : IHasLog
{
    public ConstructorUser(ILog log) => Log = log;

    public ILog? Log { get; }
}

public sealed class FieldUser : IHasLog
{
    [Inject] private ILog? log = null;

    public ILog? Log => log;
}

public sealed class ConstructUser : IHasLog
{
    public ILog? Log { get; private set; }

    /// <summary>
    /// Carries no Inject attribute; the container finds this method by its name.
    /// </summary>
    public void Construct(ILog log) => Log = log;
}

/// <summary>
/// Accepts everything and keeps no count; the test looks only at its position and that a single
/// instance is made.
/// </summary>
public sealed class CountingFilter : ILoggerFilter
{
    public bool Accepts(LogLevel level, Type source, string? tag, Exception? exception) => true;
}

/// <summary>A default-order service that logs as it starts.</summary>
public sealed class EarlyService : IInitializable
{
    public static readonly List<int> Seen = new();
    private static readonly ILog Log = LogFactory.CreateFor<EarlyService>();

    public void Initialize()
    {
        // Stored less one, so 1 here means that two targets were registered when the service
        // started.
        Seen.Add(LoggerKernel.Targets.Length - 1);
        Seen.Add(LoggerKernel.Filters.Length);
        // Below the Info threshold bound by the test, so it must not show up among the received
        // messages.
        Log.Debug("dropped");
        Log.Info("started");
    }
}

/// <summary>Logs from Start with the logger the scene's container gave it.</summary>
public sealed class SpeakingBehaviour : Behaviour
{
    [Inject] private ILog? log = null;

    public ILog? Log => log;

    protected internal override void Start()
    {
        // One message for each of three rising levels, so the lines that arrive show where the
        // filter's threshold lies. The field must have been injected before Start runs.
        log!.Debug("debug");
        log.Info("info");
        log.Warning("warn");
    }
}
