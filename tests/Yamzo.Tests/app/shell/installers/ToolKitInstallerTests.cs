/*
 * Starts the whole toolkit through its project container and checks what it binds, starts, stores
 * and reports. Start names the installers and builds the container; the cloud services then finish
 * over later frames, so tests step the host until they are ready. Values that the start-up reads,
 * such as the version, the debug flag and the environment id, must be set before Start.
 * TestEnvironmentInstaller supplies that environment id and also serves the advertising tests.
 */
using System;
using System.IO;
using Engine;
using Engine.External;
using Engine.External.Analytics;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Logging.Core;
using Xunit;
using Zoriri.Infrastructure.RemoteSettings;

namespace Zoriri.Infrastructure.Installers.Tests;

/// <summary>What the edition's installers give the toolkit's bootstrap: the environment of remote configuration.</summary>
public sealed class TestEnvironmentInstaller : Installer
{
    /// <summary>
    /// Static because the container makes the installer from its name, which leaves a test no other
    /// way to pass a value. It outlives a test, so the test classes clear it in their constructors.
    /// </summary>
    public static string DevelopmentId = "";

    public override void InstallBindings() => Container.Bind<IRemoteConfigEnvironmentId>().FromInstance(new FixedEnvironmentId(DevelopmentId)).AsSingle();

    private sealed class FixedEnvironmentId : IRemoteConfigEnvironmentId
    {
        /// <summary>
        /// Here the name means this class's own property, not the static field outside. The id is
        /// taken when the binding is made, so changing the static later does not affect a container
        /// already built.
        /// </summary>
        public FixedEnvironmentId(string id) => DevelopmentId = id;

        public string DevelopmentId { get; }
    }
}

public sealed class ToolKitInstallerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    // The toolkit's settings assets are the program's own content.
    private readonly Yamzo.Tests.ShippedContent content = new();

    public ToolKitInstallerTests()
    {
        // The version that a first run stores; the first-version test expects exactly this one.
        Application.Version = "2.0.0";
        TestEnvironmentInstaller.DevelopmentId = "";
    }

    public void Dispose()
    {
        // The installer registers the logging targets and filters of a run: the next test starts without them.
        LoggerKernel.ResetForTests();
        LoggingTargetsBootstrap.ResetForTests();
        ConsoleFormatLogTargetBootstrap.ResetForTests();
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The names are set first, as reading Instance builds the container from them.
    /// </summary>
    private static DiContainer Start()
    {
        ProjectContext.InstallerNames = new() { nameof(ToolKitInstaller), nameof(TestEnvironmentInstaller) };
        return ProjectContext.Instance.Container;
    }

    /// <summary>
    /// Gives null for a property that has not been reported, which lets a test tell not yet sent
    /// from sent empty.
    /// </summary>
    private static string? UserProperty(string name)
        => ((DesktopCloudAnalytics)DesktopServices.CloudAnalytics).UserProperties.TryGetValue(name, out var v) ? v : null;

    [Fact]
    public void TheProjectContainerMakesThePromotionManagerWithTheBoundSettingsWhenItStarts()
    {
        var container = Start();
        var made = Tiko.CrossPromotion.CrossManager.Instance;
        Assert.NotNull(made);
        // The static instance and the container must hold the same manager, or settings given to
        // one would be missing in the other.
        Assert.Same(made, container.Resolve<Tiko.CrossPromotion.CrossManager>());
        Assert.Same(container.Resolve<Tiko.CrossPromotion.PromoSettings>(), made!.Settings);
    }

    [Fact]
    public void TheProjectContainerStartsTheToolkitAndItsCloudServices()
    {
        var container = Start();
        Assert.NotNull(container.Resolve<AppState>());
        Assert.NotNull(container.Resolve<Tiko.ToolKit.Core.Engine.Threading.Routines.IRoutineRunner>());
        Assert.NotNull(CloudRemoteConfigBootstrap.Client);

        // Start-up runs over several frames. The limit of 120 keeps a failed start from hanging
        // the test, and the asserts below then show which part was not ready.
        host.StepUntil(() => RemoteConfig.IsInitialized && CloudBootstrap.Initialized, 120);
        Assert.True(RemoteConfig.IsInitialized);
        Assert.True(CloudBootstrap.Initialized);

        AnalyticsService.TrackEvent("shell_test_event", 1);
        // The event is written while frames run, so a few pass before the file is read.
        host.Step(5);
        Assert.True(File.Exists(AnalyticsLog.FilePath), "no analytics file at " + AnalyticsLog.FilePath);
        Assert.Contains("shell_test_event", File.ReadAllText(AnalyticsLog.FilePath));
    }

    /// <summary>
    /// With nothing stored, the current 2.0.0 is written as the first version. A stored 1.5.0 stays
    /// as it is, although the program is now 2.0.0.
    /// </summary>
    [Theory]
    [InlineData(null, "2.0.0")]
    [InlineData("1.5.0", "1.5.0")]
    public void TheFirstVersionIsStoredOnceAndReportedAfterTheCheck(string? stored, string expected)
    {
        if (stored is not null) PlayerPrefs.SetString(CloudServicesBootstrap.FirstVersionKey, stored);
        Start();
        Assert.Equal(expected, PlayerPrefs.GetString(CloudServicesBootstrap.FirstVersionKey, ""));
        // Storing happens during Start, but reporting waits for the cloud check, which needs
        // frames that have not run yet.
        Assert.Null(UserProperty(CloudServicesBootstrap.VersionProperty));

        host.StepUntil(() => CloudBootstrap.Initialized, 120);
        Assert.Equal(expected, UserProperty(CloudServicesBootstrap.VersionProperty));
    }

    /// <summary>
    /// The same development id is bound in both cases. A release build has to ignore it, which
    /// shows as a null environment, while the debug flag is reported as text either way.
    /// </summary>
    [Theory]
    [InlineData(true, "True", "dev-environment")]
    [InlineData(false, "False", null)]
    public void OnlyADebugBuildUsesTheDevelopmentEnvironment(bool debug, string isDebug, string? environment)
    {
        Application.IsDebugBuild = debug;
        TestEnvironmentInstaller.DevelopmentId = "dev-environment";
        Start();
        host.StepUntil(() => CloudBootstrap.Initialized, 120);
        Assert.Equal(isDebug, UserProperty(CloudServicesBootstrap.IsDebugProperty));
        Assert.Equal(environment, DesktopServices.EngineConfig.EnvironmentId);
    }

    [Fact]
    public void TheGuiKitsEffectSettingsAreTheShippedOnesAndTheFadersToo()
    {
        var settings = Start().Resolve<Tiko.Modules.ToolKit.Utilities.Gui.Settings.EffectSettings>();
        // The shipped desktop asset, not a fresh one with the type's defaults.
        Assert.Equal("Settings/EffectSettings_editor_std", Resources.PathOf(settings), ignoreCase: true);
        // The same object and not merely equal values: the screen faders have to use the settings
        // the container resolved.
        Assert.Same(settings, Tiko.ToolKit.Utilities.Gui.Effects.VrlScreenFaderController.Settings);
    }
}
