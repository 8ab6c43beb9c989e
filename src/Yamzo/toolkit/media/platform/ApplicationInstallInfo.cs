// Whether another application is installed, for the container: the device's answer through the
// system queries, or a simulated set (every application, or the ones given) for tests and the
// editor. The binder puts either in the container as a single instance.
using System;
using System.Collections.Generic;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.Links;

namespace Tiko.ToolKit.Utilities.SystemInfo;

public interface IApplicationInstallInfo
{
    bool IsInstalled(string applicationId);
}

public sealed class ApplicationInstallInfo : IApplicationInstallInfo
{
    private static readonly ILog Log = LogFactory.CreateFor<ApplicationInstallInfo>();

    public bool IsInstalled(string applicationId)
    {
        if (string.IsNullOrEmpty(applicationId)) return false;
        try
        {
            return SystemUtilitiesProxy.AppIsInstalled(UriUtilities.GetAppLocalUri(applicationId));
        }
        catch (Exception e)
        {
            Log.Error(e, "IsInstalled " + applicationId);
            return false;
        }
    }
}

public sealed class SimulatedApplicationInfo : IApplicationInstallInfo
{
    /// <summary>Empty: nothing is installed. The container makes it this way.</summary>
    [Inject]
    public SimulatedApplicationInfo() { }

    public SimulatedApplicationInfo(bool allApplicationsInstalled) => AllApplicationsInstalled = allApplicationsInstalled;

    public SimulatedApplicationInfo(IEnumerable<string> installedApplications) => InstalledApplications = new HashSet<string>(installedApplications, StringComparer.Ordinal);

    public HashSet<string> InstalledApplications { get; } = new(StringComparer.Ordinal);

    public bool AllApplicationsInstalled { get; set; }

    public bool IsInstalled(string applicationId) => AllApplicationsInstalled || InstalledApplications.Contains(applicationId);
}

public sealed class UtilitiesSystemInject
{
    private readonly DiContainer container;

    public UtilitiesSystemInject(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    public UtilitiesSystemInject BindInstalledInfo() => BindApplicationInstallInfo();

    public UtilitiesSystemInject BindApplicationInstallInfo()
    {
        container.BindInterfacesAndSelfTo<ApplicationInstallInfo>().AsSingle();
        return this;
    }

    public UtilitiesSystemInject BindSimulatedApplicationInfo()
    {
        container.BindInterfacesAndSelfTo<SimulatedApplicationInfo>().AsSingle();
        return this;
    }
}

public static class UtilitiesSystemInjectExtension
{
    public static UtilitiesSystemInject DiApplicationInstallInfo(this DiContainer container) => new(container);
}
